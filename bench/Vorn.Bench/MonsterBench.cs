using System.Diagnostics;
using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Backend.Headless;

namespace Vorn.Bench;

/// <summary>
/// Console harness for the battle world's own managers in the real game scene, headless: an endless run held at
/// M living monsters of the real kinds (walkers and ranged ones) spread around a standing role,
/// 1 % of them killed every frame (each fades on real time, drops its gems and is replaced from its pool), about
/// D drops in the world (some flying in), a few frost and poison hits and ten nearest-monster look-ups a frame. A
/// frame is the whole <see cref="EngineHost.RunFrame"/> (monster and drop managers, physics with the role's hit
/// box in the crowd, the world pass into the headless draw list) plus the test's own kills; bullets and the bot
/// are not part of it.
/// </summary>
internal static class MonsterBench
{
    private const float Dt = 1f / 60f;
    private const int WarmFrames = 600;
    private const int MeasuredFrames = 600;
    private const int Drops = 5_000;
    // Walkers and ranged monsters. Split monsters are left out, because their children would slowly change the
    // crowd's make-up and keep its pools growing, and elites, whose chests would queue award offers with no window
    // to take them (both paths are in the tests' allocation churn).
    private static readonly int[] Kinds = [2, 6, 11, 16, 21, 26, 31, 36, 501, 502];

    private readonly record struct Row(int Monsters, double MedianMs, double P99Ms, double MeanMs, double BytesPerFrame, int Gen0, int Gen2, int Live, int Items, int Flying);

    public static void Run()
    {
        Measure(2_000, 120); // compiles the hot paths before the rows
        var rows = new List<Row>();
        foreach (int m in new[] { 5_000, 10_000, 20_000 })
        {
            rows.Add(Measure(m, MeasuredFrames));
        }

        Console.WriteLine();
        Console.WriteLine($"battle world managers, one core, {MeasuredFrames} measured frames after {WarmFrames} warm-up; 1 % of the monsters killed and replaced per frame; ~{Drops} drops");
        Console.WriteLine("| monsters | frame median ms | frame p99 ms | frame mean ms | bytes/frame | gen0 | gen2 | live | drops | flying |");
        Console.WriteLine("|---------:|----------------:|-------------:|--------------:|------------:|-----:|-----:|-----:|------:|-------:|");
        foreach (var r in rows)
        {
            Console.WriteLine($"| {r.Monsters,8} | {r.MedianMs,15:F3} | {r.P99Ms,12:F3} | {r.MeanMs,13:F3} | {r.BytesPerFrame,11:F1} | {r.Gen0,4} | {r.Gen2,4} | {r.Live,4} | {r.Items,5} | {r.Flying,6} |");
        }
    }

    private static Row Measure(int count, int measured)
    {
        EngineReset.All();
        FrameworkReset.All();
        var backend = new HeadlessBackend(Path.Combine(Path.GetTempPath(), "vorn-bench-monsters"));
        using var host = new EngineHost(backend);
        Application.PersistentDataPath = backend.Platform.DataFolder;
        ArtRegistry.Install();
        RoleTemplates.Register();
        GameRandom.SetSeed(77);
        GameManager? game = null;
        Scene.Current.Load(GameScene.SceneName, () => game = GameScene.Build());
        host.RunFrame(Dt);
        game!.EnterEndlessGame();
        host.RunFrame(Dt);

        RoleManager.Instance?.roleLogic?.ReleaseBullets(); // no shots: the weapons have a benchmark of their own ("battle")
        var data = DataMng.Instance.RoleData;
        data.hpMax = int.MaxValue / 4;
        data.hp = data.hpMax;
        data.level = 10_000; // no award offers: nobody takes them here
        data.appealRadius = 3f;
        var monsters = MonsterManager.Instance!;
        var drops = FallItemManager.Instance!;
        var level = LevelManager.Instance!;
        var rng = new System.Random(5);
        for (int i = 0; i < count; i++)
        {
            Place(monsters, rng, Kinds[i % Kinds.Length]);
        }

        // Pools grown past the peaks a long run reaches: the dying (each copy busy for its fade) and either gem kind.
        var extra = new List<MonsterBase>();
        for (int i = 0; i < count * 3 / 10; i++)
        {
            extra.Add(monsters.CreateMonsterInPos(Kinds[i % Kinds.Length], new Vector3(60, 60, 0))!);
        }

        foreach (var m in extra)
        {
            monsters.KillMonster(m);
        }

        var gems = new List<FallItem>();
        for (int i = 0; i < 2 * Drops; i++)
        {
            gems.Add(drops.SpawnFallItem(1 + (i % 2), new Vector3(60, 60, 0))!);
        }

        foreach (var g in gems)
        {
            drops.DespawnFallItem(g.id, g);
        }

        var found = new MonsterBase[10];
        var times = new double[measured];
        long bytes0 = 0;
        int g0 = 0, g2 = 0;
        int kill = Math.Max(1, count / 100);
        for (int f = 0; f < WarmFrames + measured; f++)
        {
            if (f == WarmFrames)
            {
                bytes0 = GC.GetAllocatedBytesForCurrentThread();
                g0 = GC.CollectionCount(0);
                g2 = GC.CollectionCount(2);
            }

            long t0 = Stopwatch.GetTimestamp();
            var live = monsters.MonstersActive;
            for (int i = 0; i < kill && live.Length > 0; i++)
            {
                var m = live[rng.Next(live.Length)];
                if (!m.bDeath)
                {
                    m.GetHurt(m.HP);
                    Place(monsters, rng, m.Id);
                    live = monsters.MonstersActive;
                }
            }

            for (int i = 0; i < 10; i++)
            {
                live[rng.Next(live.Length)].AddBuff(i % 2 == 0 ? BuffType.Frozen : BuffType.Poison, 0.5f);
                monsters.FindNearestMosnter(new Vector3(rng.Next(-10, 10), rng.Next(-10, 10), 0), found);
            }

            // Splits add monsters and kills add drops: trim both back to the figures being measured.
            while (monsters.LiveCount > count + (count / 50))
            {
                monsters.KillMonster(monsters.MonstersActive[^1]);
            }

            for (int id = 1; id <= 2 && drops.ItemCount > Drops; id++)
            {
                var items = drops.ItemsOf(id);
                for (int i = items.Length - 1; i >= 0 && drops.ItemCount > Drops; i--)
                {
                    if (items[i].AnimStatus == FallItem.StatusLying)
                    {
                        drops.DespawnFallItem(id, items[i]);
                        items = drops.ItemsOf(id);
                    }
                }
            }

            level.LevelRunTime = 1f; // stays in the first wave: the crowd is the harness's
            backend.SilentAudio.Played.Clear();
            host.RunFrame(Dt);
            if (f >= WarmFrames)
            {
                times[f - WarmFrames] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var row = new Row(count, Percentile(times, 0.5), Percentile(times, 0.99), times.Average(), bytes / (double)measured, GC.CollectionCount(0) - g0, GC.CollectionCount(2) - g2, monsters.LiveCount, drops.ItemCount, drops.FlyingCount);
        Scene.Current.Load("empty", () => { });
        return row;
    }

    private static void Place(MonsterManager monsters, System.Random rng, int id)
    {
        double a = rng.NextDouble() * Math.PI * 2;
        double r = 1.5 + (rng.NextDouble() * 14);
        monsters.CreateMonsterInPos(id, new Vector3((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r), 0));
    }

    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
