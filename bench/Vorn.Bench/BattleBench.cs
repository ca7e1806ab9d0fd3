using System.Diagnostics;
using System.Numerics;
using Quillmark;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Physics;

namespace Vorn.Bench;

/// <summary>
/// The real game scene, headless, in an endless run held at M living monsters of the endless kinds (1 % killed and
/// replaced through the pools every frame), B stand-in shots flying out from the hero on the hero-shot layer and D
/// drops (a fifth of them flying to the hero at any time), the autoplay bot steering and the hero kept alive and
/// from levelling up (each level would open the award window and pause the battle).
/// Each measured frame is the harness's churn (kills, new monsters, the shots' flight) plus one whole
/// <see cref="EngineHost.RunPacedFrame"/> of 1/60 s, the way a window runs the battle: one fixed step (input,
/// updates, triggers, tweens and timers) and the world pass filling the draw list; only the backend's drawing is
/// missing, as headless has none.
/// With <c>--real</c> the shots are real: the hero holds five weapons at their evolved level with the most
/// projectiles the awards give, and one monster in eight is a shooter of the real kinds, their shot clocks quickened
/// until about B bullets fly in all. With <c>--real --dense</c> the hero's volleys are raised instead until its own
/// bullets are about B, a stress case of how a hit per contact scales. Either way the monsters are too tough to die
/// of the shots, so the harness's churn alone keeps the count level and the crowd stays pressed on the hero.
/// </summary>
internal static class BattleBench
{
    private const float Dt = 1f / 60f;
    private const int WarmFrames = 240;
    private const int MeasuredFrames = 600;
    private const float ShotSpeed = 9f;
    private const float ShotRange = 14f;

    private sealed class Shot : Component
    {
        public Vector2 Velocity;
    }

    private static readonly BulletType[] Held = [BulletType.SwordSlash, BulletType.DevilFire, BulletType.Axe, BulletType.Boar, BulletType.ShellBlast];

    private readonly record struct Row(int Monsters, int Bullets, int MonsterBullets, int Drops, double MedianMs, double P99Ms, double MeanMs, double BytesPerFrame, int Gen0, int Gen2, int LiveMonsters, int LiveDrops, int Pairs);

    public static void Run(string[] args)
    {
        bool real = Array.IndexOf(args, "--real") >= 0;
        bool dense = real && Array.IndexOf(args, "--dense") >= 0;
        args = Array.FindAll(args, a => a is not "--real" and not "--dense");
        int[] counts = args.Length > 1 ? Array.ConvertAll(args[1].Split(','), int.Parse) : [5_000, 10_000, 20_000];
        int bullets = args.Length > 2 ? int.Parse(args[2]) : 10_000;
        int drops = args.Length > 3 ? int.Parse(args[3]) : 5_000;
        Log.WriteToConsole = false;

        // A throwaway run so the first row does not pay for compiling the hot paths.
        Measure(1_000, 1_000, 500, warm: 60, measured: 60, real, dense);
        var rows = new List<Row>();
        foreach (int m in counts)
        {
            rows.Add(Measure(m, bullets, drops, WarmFrames, MeasuredFrames, real, dense));
        }

        Console.WriteLine(!real ? "bullets: stand-in shots"
            : dense ? "bullets: five evolved hero weapons, volleys raised to about the bullet count; shots of one monster in eight at their own pace"
            : "bullets: five evolved hero weapons with the awards' projectiles; shots of one monster in eight, quickened to make up the bullet count");
        Console.WriteLine("| monsters | bullets (hero + monsters) | drops | median ms | p99 ms | mean ms | bytes/frame | gen0 | gen2 | live monsters | live drops | trigger pairs |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            string flying = real ? $"{r.Bullets + r.MonsterBullets:N0} ({r.Bullets:N0} + {r.MonsterBullets:N0})" : $"{r.Bullets:N0}";
            Console.WriteLine($"| {r.Monsters:N0} | {flying} | {r.Drops:N0} | {r.MedianMs:F2} | {r.P99Ms:F2} | {r.MeanMs:F2} | {r.BytesPerFrame:F2} | {r.Gen0} | {r.Gen2} | {r.LiveMonsters:N0} | {r.LiveDrops:N0} | {r.Pairs:N0} |");
        }

        for (int i = 1; i < rows.Count; i++)
        {
            if (rows[i].Monsters == rows[i - 1].Monsters * 2)
            {
                Console.WriteLine($"doubling {rows[i - 1].Monsters:N0} -> {rows[i].Monsters:N0} monsters: x{rows[i].MedianMs / rows[i - 1].MedianMs:F2} median time");
            }
        }
    }

    private static Row Measure(int monsters, int bullets, int drops, int warm, int measured, bool real, bool dense)
    {
        EngineReset.All();
        FrameworkReset.All();
        string data = Directory.CreateTempSubdirectory("vorn-battle-bench").FullName;
        try
        {
            using var backend = new HeadlessBackend(data);
            Application.Launch = LaunchOptions.Default with { Headless = true, Seed = 1, DataDirectory = data };
            Application.PersistentDataPath = data;
            using var host = new EngineHost(backend);
            ArtRegistry.Install();
            MenuTemplates.Register();
            VornGameUI.Register();
            var game = GameScene.Boot();

            // VORN_BENCH_TAPE=0 leaves the run's replay unrecorded, to measure what recording costs.
            if (Environment.GetEnvironmentVariable("VORN_BENCH_TAPE") == "0")
            {
                BattleTape.StopRecording();
            }

            for (int i = 0; i < 30 && UIManager.Instance?.GetUIByName(UIName.VornMainUI) is null; i++)
            {
                host.RunPacedFrame(Dt);
            }

            game.EnterEndlessGame();
            new GameObject("BattleBot").AddComponent<BattleBot>();
            host.RunPacedFrame(Dt);

            var world = new World(game, monsters, real ? 0 : bullets, drops, real);
            world.Fill();
            if (real)
            {
                HoldWeapons(host, world, bullets, dense);
            }

            for (int i = 0; i < warm; i++)
            {
                world.Tick();
                host.RunPacedFrame(Dt);
            }

            // The monsters' kinds are drawn at random, so each kind's count wanders and its pool would keep meeting
            // new peaks: a fourth more copies of everything the warm-up used, as a run's loading would make them.
            var pooler = Quillmark.ObjectPooler.Instance!;
            foreach (var pool in pooler.Pools.ToArray())
            {
                for (int i = pool.Items.Count / 4; i > 0; i--)
                {
                    pooler.CreatePooledObject(pool);
                }
            }

            // Real bullets warm longer: each weapon kind's maps of hit monsters grow to the largest crowd a bullet of
            // the kind meets, and an immortal crowd pressed on the hero takes a while to show its largest.
            for (int i = 0; i < (real ? warm * 3 : warm / 2); i++)
            {
                world.Tick();
                host.RunPacedFrame(Dt);
            }

            var times = new double[measured];
            var updates = new double[measured];
            var physics = new double[measured];
            var draws = new double[measured];
            using var sampler = Environment.GetEnvironmentVariable("VORN_BENCH_ALLOC") == "1" ? new AllocationSampler() : null;
            if (sampler is not null)
            {
                sampler.On = true;
            }

            int logs = 0;
            string? firstLog = null;
            Action<string, string, LogType> count = (m, _, _) =>
            {
                logs++;
                firstLog ??= m;
            };
            Log.MessageReceived += count;
            int gen0 = GC.CollectionCount(0);
            int gen2 = GC.CollectionCount(2);
            var sw = new Stopwatch();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < measured; i++)
            {
                // The kills, the new monsters and the shots' flight are game work of the frame too.
                sw.Restart();
                world.Tick();
                host.RunPacedFrame(Dt);
                sw.Stop();
                times[i] = sw.Elapsed.TotalMilliseconds;
                var split = host.LastTimings;
                updates[i] = split.UpdateSeconds * 1000.0;
                physics[i] = split.PhysicsSeconds * 1000.0;
                draws[i] = split.DrawSeconds * 1000.0;
            }

            // The harness's own tick allocates nothing either, so the figure is the game's.
            double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)measured;
            Log.MessageReceived -= count;
            if (logs > 0)
            {
                Console.WriteLine($"(at {monsters:N0}: {logs} log lines while measured, the first: {firstLog})");
            }

            if (sampler is not null)
            {
                sampler.On = false;
                foreach (var (type, n) in sampler.Types)
                {
                    Console.WriteLine($"(sampled allocation at {monsters:N0}: {type} x{n})");
                }
            }

            int g0 = GC.CollectionCount(0) - gen0;
            int g2 = GC.CollectionCount(2) - gen2;
            Array.Sort(times);
            Array.Sort(updates);
            Array.Sort(physics);
            Array.Sort(draws);
            Console.WriteLine($"(at {monsters:N0}, medians of the frame's parts: updates {updates[measured / 2]:F2} ms, triggers {physics[measured / 2]:F2} ms, world pass and draw lists {draws[measured / 2]:F2} ms)");
            if (BattleTape.Tape is not null)
            {
                // What recording adds to a step: the steering wish packed and noted (a new wish every step, the
                // worst case), and the check of the battle every 300 steps, spread over them.
                const int calls = 20_000;
                int noted = BattleTape.Tape.Events.Count;
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < calls; i++)
                {
                    BattleTape.StepMove(new System.Numerics.Vector2(MathF.Cos(i * 0.01f), MathF.Sin(i * 0.01f)));
                }

                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

                // The measurement's own wishes leave the tape again, so the next count's frames find it as the run left it.
                BattleTape.Tape.Events.RemoveRange(noted, BattleTape.Tape.Events.Count - noted);
                const int checks = 50;
                for (int i = 0; i < checks; i++)
                {
                    _ = TapeCheck.Take(i);
                }

                long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                double f = 1e6 / System.Diagnostics.Stopwatch.Frequency;
                double move = (t1 - t0) * f / calls;
                double check = (t2 - t1) * f / checks;
                double perStep = move + (check / Replay.CheckEvery);
                Console.WriteLine($"(at {monsters:N0}, recording: {move:F3} µs a step for the wish, {check:F1} µs a check every {Replay.CheckEvery} steps: {perStep:F3} µs a step, {perStep / 16_666.7 * 100:F4} % of a 60 Hz frame, {perStep / (times[measured / 2] * 1000) * 100:F3} % of the median frame)");
            }
            if (game.state != GameState.Endless || Time.TimeScale == 0f)
            {
                Console.WriteLine($"(at {monsters:N0} the run was not going on at the end: {game.state}, time scale {Time.TimeScale})");
            }

            int hero = real ? BulletManager.Instance!.LiveCount : bullets;
            int shots = real ? BulletManager.Instance!.MonsterLiveCount : 0;
            return new Row(monsters, hero, shots, drops, times[measured / 2], times[(int)(measured * 0.99)], times.Average(), perFrame, g0, g2,
                MonsterManager.Instance!.LiveCount, FallItemManager.Instance!.ItemCount, Physics2D.ContactCount);
        }
        finally
        {
            EngineReset.All();
            FrameworkReset.All();
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    // The hero holds five evolved weapons. Dense: their volleys grow until about `target` hero bullets fly. Else they
    // keep their own volleys with the awards' extra projectiles, and the shooters' clocks quicken until hero and
    // monster bullets together are about `target`.
    private static void HoldWeapons(EngineHost host, World world, int target, bool dense)
    {
        var data = DataMng.Instance.RoleData;
        var logic = RoleManager.Instance!.roleLogic!;
        logic.ReleaseBullets();
        data.LockAllBullet();
        foreach (var kind in Held)
        {
            logic.StarUpBullet(kind, 1);
            logic.StarUpBullet(kind, BulletDefines.BulletPowerLevel);
            data.GetBullet(kind)!.spawnOnceTime = 0f;
        }

        AudioMng.SetSoundMute(true);
        if (!dense)
        {
            data.bTrackCount = MostTrackCount();
        }

        var rows = ShotRows();
        var own = Array.ConvertAll(rows, r => r._SpawnCd);
        float quicken = 1f;
        for (int round = 0; round < 16; round++)
        {
            // Longer than any shot lives, so the count read is the pace's own.
            for (int i = 0; i < 300; i++)
            {
                world.Tick();
                host.RunPacedFrame(Dt);
            }

            var bm = BulletManager.Instance!;
            int live = dense ? bm.LiveCount : bm.LiveCount + bm.MonsterLiveCount;
            if (dense ? live >= target * 0.95f : Math.Abs(live - target) <= target * 0.05f)
            {
                break;
            }

            if (dense)
            {
                // Half the step the shortfall asks for: the longest-lived kinds take a few rounds to fill the field.
                data.bTrackCount += Math.Max(1, (int)(0.5f * (target - live) / Math.Max(live, 50) * (data.bTrackCount + 8)));
            }
            else
            {
                // Shots in flight follow the clock's pace.
                int shots = Math.Max(bm.MonsterLiveCount, 50);
                quicken *= Math.Clamp((float)(target - bm.LiveCount) / shots, 0.5f, 20f);
                for (int r = 0; r < rows.Length; r++)
                {
                    rows[r]._SpawnCd = own[r] / quicken;
                }
            }
        }
    }

    // The projectiles the awards can add to every weapon, taken as often as they may be.
    private static int MostTrackCount()
    {
        int most = 0;
        foreach (var award in TemplateManager.Instance!.GetTemp<AwardTemplate>()!._AwardInfoItems)
        {
            if (award.type == (int)AwardType.AT_BulletTrackCount)
            {
                most += (int)award.value * award.maxGetNum;
            }
        }

        return most;
    }

    // The shooters' weapon rows (shared by every shooter of a kind), as loaded for this run.
    private static TBulletInfo[] ShotRows()
    {
        var table = TemplateManager.Instance!.GetTemp<BulletTemplate>()!;
        var rows = new List<TBulletInfo>();
        foreach (int kind in World.Shooters)
        {
            int id = TemplateManager.Instance.GetTemp<MonsterTemplate>()!.GetMonsterInfo(kind)!.bulletType;
            if (table.GetTBulletInfo(id) is { } row && !rows.Contains(row))
            {
                rows.Add(row);
            }
        }

        return rows.ToArray();
    }

    /// <summary>Keeps the counts level: kills and replaces monsters, moves the stand-in shots, tops up the drops.</summary>
    private sealed class World
    {
        private static readonly int[] Kinds = LevelManager.MONSTER_TEMPL_ID;
        public static readonly int[] Shooters = [501, 502, 503, 504];
        private readonly GameManager _game;
        private readonly int _monsters;
        private readonly int _drops;
        private readonly Shot[] _shots;
        private readonly System.Random _rng = new(7);
        private readonly bool _real;
        private int _spawned;

        public World(GameManager game, int monsters, int bullets, int drops, bool real)
        {
            _game = game;
            _real = real;
            _monsters = monsters;
            _drops = drops;
            _shots = new Shot[bullets];
            var root = game.GetWorldRoot()!.Transform;
            for (int i = 0; i < bullets; i++)
            {
                var go = new GameObject("Shot");
                go.Transform.SetParent(root, false);
                go.Layer = BattleLayers.HeroBullet;
                go.AddComponent(new CircleCollider2D { Radius = 0.15f });
                _shots[i] = go.AddComponent<Shot>();
                Launch(_shots[i], Hero(), (float)_rng.NextDouble() * ShotRange);
            }
        }

        private Vector2 Hero()
        {
            var p = _game.GetPlayerPos();
            return new Vector2(p.X, p.Y);
        }

        public void Fill()
        {
            var manager = MonsterManager.Instance!;
            while (manager.LiveCount < _monsters)
            {
                Spawn(manager);
            }

            TopUpDrops();
        }

        public void Tick()
        {
            var data = DataMng.Instance.RoleData;
            if (_real)
            {
                // A crowd pressed on the hero for minutes: no health survives one frame of it, and the run must go on.
                data.hpMax = 100_000_000;
            }

            data.hp = data.GetCurMaxHp();

            // A level passed opens the award window, which pauses the battle; a battle held at its counts has none.
            // With hundreds of gems picked a frame the hero would otherwise pass a level every frame, each queueing
            // an offer nobody takes and writing its level text again.
            data.exp = 0;
            var manager = MonsterManager.Instance!;
            int kills = Math.Max(1, _monsters / 100);
            for (int i = 0; i < kills && manager.LiveCount > 0; i++)
            {
                var live = manager.MonstersActive;
                manager.KillMonster(live[_rng.Next(live.Length)]);
            }

            while (manager.LiveCount < _monsters)
            {
                Spawn(manager);
            }

            var hero = Hero();
            for (int i = 0; i < _shots.Length; i++)
            {
                var s = _shots[i];
                var p = s.Transform.Position;
                var next = new Vector2(p.X, p.Y) + (s.Velocity * Dt);
                if (Vector2.DistanceSquared(next, hero) > ShotRange * ShotRange)
                {
                    Launch(s, hero, 0f);
                }
                else
                {
                    s.Transform.Position = new Vector3(next, 0f);
                }
            }

            TopUpDrops();
        }

        private void Spawn(MonsterManager manager)
        {
            var hero = Hero();
            float a = (float)(_rng.NextDouble() * Math.PI * 2);
            float r = 2f + ((float)Math.Sqrt(_rng.NextDouble()) * 17f);
            int kind = _real && ++_spawned % 8 == 0 ? Shooters[(_spawned / 8) % Shooters.Length] : Kinds[_rng.Next(Kinds.Length)];
            var m = manager.CreateMonsterInPos(kind, new Vector3(hero.X + (MathF.Cos(a) * r), hero.Y + (MathF.Sin(a) * r), 0f));
            if (_real && m is not null)
            {
                m.HP = int.MaxValue / 2;
            }
        }

        private void TopUpDrops()
        {
            var items = FallItemManager.Instance!;
            var hero = Hero();
            while (items.ItemCount < _drops)
            {
                // One in five lands within reach of the hero's magnet and flies; the rest lie farther out.
                bool near = _rng.Next(5) == 0;
                float a = (float)(_rng.NextDouble() * Math.PI * 2);
                float r = near ? 1f + ((float)_rng.NextDouble() * 1.4f) : 4f + ((float)_rng.NextDouble() * 14f);
                items.SpawnFallItem(_rng.Next(2) + 1, new Vector3(hero.X + (MathF.Cos(a) * r), hero.Y + (MathF.Sin(a) * r), 0f));
            }
        }

        private void Launch(Shot s, Vector2 hero, float along)
        {
            float a = (float)(_rng.NextDouble() * Math.PI * 2);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            s.Velocity = dir * ShotSpeed;
            s.Transform.Position = new Vector3(hero + (dir * along), 0f);
        }
    }
}
