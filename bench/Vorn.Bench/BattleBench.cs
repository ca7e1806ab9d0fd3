using System.Diagnostics;
using System.Numerics;
using Quillmark;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Backend;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Physics;

namespace Vorn.Bench;

/// <summary>
/// The real game scene, headless, in an endless run held at M living monsters of the endless kinds, B bullets and D
/// drops (a fifth of them flying to the hero at any time), the autoplay bot steering and the hero kept alive and
/// from levelling up (each level would open the award window and pause the battle). Every bullet is a real one and
/// can hit. Each measured frame is the harness's upkeep (marking, topping up) plus one whole
/// <see cref="EngineHost.RunPacedFrame"/> of 1/60 s, the way a window runs the battle (one fixed step: input,
/// updates, triggers, tweens and timers; then the world pass and the HUD filling the draw lists); the backend's
/// drawing is missing, as headless has none, unless <see cref="DrawingStandIn"/> gives a device doing its CPU work.
/// The HUD is open with its damage numbers, and the sounds are on, as a player has them.
/// <para>
/// By default the hero holds five evolved weapons, their volleys raised until about B hero bullets fly, and one
/// monster in eight is a shooter firing at its own pace. The crowd is too tough to die except that 1 % of it a frame
/// is marked to fall to its next hit: those die of the hit through the real death path (the fade, the sound, the
/// collider switched off, the drop roll) and new monsters take their places. With <c>--real</c> the hero keeps its
/// weapons' own volleys with the awards' extra projectiles, the shooters' clocks are quickened until hero and
/// monster bullets make about B, no monster dies of a hit and the harness removes 1 % a frame through the pools;
/// <c>--dense</c> (with or without <c>--real</c>) raises the hero's volleys as the default does but keeps that
/// immortal crowd and the harness's removals, a stress case of how a hit per contact scales.
/// </para>
/// <para>
/// The crowd spawns over a disc of radius 19 around the hero. Crowds above 20,000 spread over a disc whose area grows
/// with their count, and the pull-back distance grows alike, so they keep the density of 20,000 (a crowd that large
/// coming in from the spawn circle would spread so; held in a fixed disc, its pairs would grow with the square).
/// </para>
/// <para>
/// A row is refused, and says why, when the hero died or the run stopped, the HUD was not open, or when the
/// monsters, the bullets, the drops, the damage numbers or the deaths by hits drifted from their targets over the
/// measured window (1,800 frames; 36,000 with <c>--long</c>, for the bytes and the collections of ten minutes).
/// </para>
/// </summary>
internal static class BattleBench
{
    private const float Dt = 1f / 60f;
    private const int WarmFrames = 240;
    private const int DefaultMeasuredFrames = 1_800;

    // With --long: ten minutes of battle, long enough for arrays that grow to new peaks now and then, and for the
    // collector's rarer generations, to show.
    private const int LongMeasuredFrames = 36_000;

    /// <summary>
    /// The drawing stand-in, once one is built: makes a graphics device that does the desktop backend's CPU work for
    /// a frame's draw lists (no GPU). Set it before <see cref="Run"/>; every measured frame is then drawn through it,
    /// the frame times include it, and the time spent in its <c>Render</c> is the row's "drawing CPU" column.
    /// While it is null the headless device only counts the lists' batches and the column says n/a.
    /// </summary>
    internal static Func<IGraphicsDevice>? DrawingStandIn { get; set; }

    private enum Mode
    {
        Hits,
        Real,
        Dense,
    }

    private static readonly BulletType[] Held = [BulletType.SwordSlash, BulletType.DevilFire, BulletType.Arrow, BulletType.Boar, BulletType.ShellBlast];

    private sealed record Row(int Monsters, double HeroBullets, double MonsterBullets, double Drops, double MedianMs, double P99Ms, double MeanMs, double BytesPerFrame, int Gen0, int Gen2,
        double Contacts, double Hits, double DeathsByHits, double Removed, long WorkingSetMb, double? DrawCpuMs, double DamageNumbers, string? Refused);

    public static void Run(string[] args)
    {
        var mode = Array.IndexOf(args, "--dense") >= 0 ? Mode.Dense : Array.IndexOf(args, "--real") >= 0 ? Mode.Real : Mode.Hits;
        int measured = Array.IndexOf(args, "--long") >= 0 ? LongMeasuredFrames : DefaultMeasuredFrames;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length)
        {
            measured = int.Parse(args[at + 1]);
            args = [.. args[..at], .. args[(at + 2)..]];
        }

        // Switches are read where they are wanted (another benchmark's, such as the drawing stand-in's, too): the counts
        // are the words that are not switches.
        args = Array.FindAll(args, a => !a.StartsWith("--", StringComparison.Ordinal));
        int[] counts = args.Length > 1 ? Array.ConvertAll(args[1].Split(','), int.Parse) : [5_000, 10_000, 20_000];
        int bullets = args.Length > 2 ? int.Parse(args[2]) : 10_000;
        int drops = args.Length > 3 ? int.Parse(args[3]) : 5_000;
        Log.WriteToConsole = false;

        // A throwaway run so the first row does not pay for compiling the hot paths.
        Measure(1_000, 1_000, 500, warm: 60, measured: 60, mode);
        Console.WriteLine(mode switch
        {
            Mode.Hits => "bullets: five evolved hero weapons, volleys raised to about the bullet count; shots of one monster in eight at their own pace; 1 % of the monsters a frame marked to die of their next hit",
            Mode.Dense => "bullets: five evolved hero weapons, volleys raised to about the bullet count; shots of one monster in eight at their own pace; monsters too tough to die of hits, 1 % a frame removed by the harness",
            _ => "bullets: five evolved hero weapons with the awards' projectiles; shots of one monster in eight, quickened to make up the bullet count; monsters too tough to die of hits, 1 % a frame removed by the harness",
        });
        Console.WriteLine(DrawingStandIn is null
            ? $"figures over {measured:N0} measured frames; counts are per-frame means; the headless backend writes every vertex the desktop backend would upload (VORN_BENCH_VERTICES=0 leaves them unwritten), so the frames hold the drawing's CPU side, and its column is the world and HUD lists with that vertex work"
            : $"figures over {measured:N0} measured frames; counts are per-frame means; every frame is drawn through the drawing stand-in, whose CPU time the frame times include");
        Console.WriteLine($"monsters spawn over a disc of radius {World.SpawnRadius:0} around the hero; above {World.DensityCount:N0} its area grows with the count (radius x sqrt(M / {World.DensityCount:N0}), the pull-back distance widened alike), keeping the density of {World.DensityCount:N0}, as a crowd that large would spread while coming in");

        // Each row as it is measured (a long run shows its first rows early); the weapons' rules and the table's head
        // come with the first.
        var rows = new List<Row>();
        foreach (int m in counts)
        {
            var r = Measure(m, bullets, drops, WarmFrames, measured, mode);
            if (rows.Count == 0)
            {
                Console.WriteLine(_heldKinds);
                Console.WriteLine("| monsters | hero bullets | monster shots | drops | median ms | p99 ms | mean ms | drawing CPU ms | contacts found | hits acted on | deaths by hits | removed by harness | damage numbers | bytes/frame | gen0 | gen2 | working set MB |");
                Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
            }

            rows.Add(r);
            if (r.Refused is { } why)
            {
                Console.WriteLine($"| {r.Monsters:N0} | refused: {why} | | | | | | | | | | | | | | | |");
                continue;
            }

            string draw = r.DrawCpuMs is { } d ? d.ToString("F2") : "n/a";
            Console.WriteLine($"| {r.Monsters:N0} | {r.HeroBullets:N0} | {r.MonsterBullets:N0} | {r.Drops:N0} | {r.MedianMs:F2} | {r.P99Ms:F2} | {r.MeanMs:F2} | {draw} | {r.Contacts:N0} | {r.Hits:N0} | {r.DeathsByHits:N1} | {r.Removed:N1} | {r.DamageNumbers:N0} | {r.BytesPerFrame:F2} | {r.Gen0} | {r.Gen2} | {r.WorkingSetMb:N0} |");
        }

        for (int i = 1; i < rows.Count; i++)
        {
            if (rows[i].Monsters == rows[i - 1].Monsters * 2 && rows[i].Refused is null && rows[i - 1].Refused is null)
            {
                Console.WriteLine($"doubling {rows[i - 1].Monsters:N0} -> {rows[i].Monsters:N0} monsters: x{rows[i].MedianMs / rows[i - 1].MedianMs:F2} median time");
            }
        }
    }

    // The held weapons' hit rules as the last measured run's tables gave them.
    private static string _heldKinds = "";

    private static Row Measure(int monsters, int bullets, int drops, int warm, int measured, Mode mode)
    {
        EngineReset.All();
        FrameworkReset.All();
        string data = Directory.CreateTempSubdirectory("vorn-battle-bench").FullName;
        try
        {
            using var headless = new HeadlessBackend(data);
            using var backend = new BenchBackend(headless, DrawingStandIn is { } make ? new TimedGraphics(make()) : null);
            Application.Launch = LaunchOptions.Default with { Headless = true, Seed = 1, DataDirectory = data };
            Application.PersistentDataPath = data;
            using var host = new EngineHost(backend);
            var drawing = new DrawMeter(headless);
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

            var world = new World(game, monsters, drops, mode);
            MonsterManager.Instance!.DragDistance = MonsterManager.DragDis * world.Spread;
            world.Fill();
            HoldWeapons(host, world, bullets, mode != Mode.Real);
            _heldKinds = DescribeHeld();
            world.Marking = mode == Mode.Hits;

            for (int i = 0; i < warm; i++)
            {
                world.Tick();
                host.RunPacedFrame(Dt);
                CheckMemory(i);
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
            // the kind meets, and a crowd pressed on the hero takes a while to show its largest.
            for (int i = 0; i < warm * 3; i++)
            {
                world.Tick();
                host.RunPacedFrame(Dt);
                CheckMemory(i);
            }

            var times = new double[measured];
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
            var bm = BulletManager.Instance!;
            var mm = MonsterManager.Instance!;
            var items = FallItemManager.Instance!;
            long heroSum = 0, shotSum = 0, dropSum = 0, contactSum = 0, numberSum = 0, worldLists = 0, uiLists = 0;
            var hud = UIManager.Instance?.GetUIByName(UIName.VornGameUI) as VornGameUI;
            backend.Timed?.Reset();
            int fewest = int.MaxValue, most = 0;
            string? stopped = null;
            long hits = BulletController.HitsLanded;
            int sounds = BattleSound.Played;
            long deaths = MonsterBase.DeathsByHits;
            long removed = world.Removed;
            double updates = 0, physics = 0, draws = 0;
            int gen0 = GC.CollectionCount(0);
            int gen2 = GC.CollectionCount(2);
            var sw = new Stopwatch();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long crowdTicks = mm.Crowd.StepTicks;
            for (int i = 0; i < measured; i++)
            {
                // The marking, the new monsters and the drops topped up are game work of the frame too.
                sw.Restart();
                world.Tick();
                host.RunPacedFrame(Dt);
                sw.Stop();
                times[i] = sw.Elapsed.TotalMilliseconds;
                var split = host.LastTimings;
                drawing.Frame(host);
                updates += split.UpdateSeconds;
                physics += split.PhysicsSeconds;
                draws += split.DrawSeconds;
                heroSum += bm.LiveCount;
                shotSum += bm.MonsterLiveCount;
                dropSum += items.ItemCount;
                contactSum += Physics2D.ContactCount;
                numberSum += hud?.DamageTexts_Used.Count ?? 0;
                worldLists += headless.HeadlessGraphics.LastWorldCommands;
                uiLists += headless.HeadlessGraphics.LastUiCommands;
                fewest = Math.Min(fewest, mm.LiveCount);
                most = Math.Max(most, mm.LiveCount);
                if (stopped is null && (game.state != GameState.Endless || Time.TimeScale == 0f || DataMng.Instance.RoleData.hp <= 0))
                {
                    stopped = $"the hero died or the run stopped at measured frame {i} ({game.state}, time scale {Time.TimeScale})";
                }

                if (stopped is null && hud is not { IsDestroyed: false, GameObject.ActiveInHierarchy: true })
                {
                    stopped = $"the battle's HUD was not open at measured frame {i}";
                }
            }

            // The harness's own upkeep allocates nothing either, so the figure is the game's.
            double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)measured;
            int g0 = GC.CollectionCount(0) - gen0;
            int g2 = GC.CollectionCount(2) - gen2;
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

            Array.Sort(times);
            double crowdMs = (mm.Crowd.StepTicks - crowdTicks) * 1000.0 / Stopwatch.Frequency / measured;
            Console.WriteLine(drawing.Describe(monsters));
            Console.WriteLine($"(at {monsters:N0}, means of the frame's parts: updates {updates * 1000 / measured:F2} ms (of which the crowd's pass {crowdMs:F2} ms), triggers {physics * 1000 / measured:F2} ms, world pass and draw lists {draws * 1000 / measured:F2} ms; battle sounds started {(BattleSound.Played - sounds) / (double)measured:F1} a frame{(backend.Timed is null ? $"; draw commands {worldLists / (double)measured:N0} in the world, {uiLists / (double)measured:N0} in the HUD" : "")})");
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
            double hero = heroSum / (double)measured;
            double shots = shotSum / (double)measured;
            double dropped = dropSum / (double)measured;
            double byHits = (MonsterBase.DeathsByHits - deaths) / (double)measured;
            var row = new Row(monsters, hero, shots, dropped, times[measured / 2], times[(int)(measured * 0.99)], times.Average(), perFrame, g0, g2,
                contactSum / (double)measured, (BulletController.HitsLanded - hits) / (double)measured, byHits, (world.Removed - removed) / (double)measured,
                Environment.WorkingSet >> 20, backend.Timed is { } timed ? timed.Seconds * 1000 / measured : drawing.MsPerFrame, numberSum / (double)measured, null);
            return row with { Refused = stopped ?? Drift(row, fewest, most, bullets, drops, mode) };
        }
        catch (MemoryCeilingException ex)
        {
            return new Row(monsters, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, ex.Mb, null, 0, $"the working set passed {ex.Mb:N0} MB while warming up (limit {CeilingMb:N0} MB, VORN_BENCH_MAX_MB)");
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

    // A crowd whose bullets remember every monster they hit can take the machine's memory: the row stops instead.
    private static readonly long CeilingMb = long.TryParse(Environment.GetEnvironmentVariable("VORN_BENCH_MAX_MB"), out long mb) ? mb : 6_144;

    private sealed class MemoryCeilingException(long mb) : Exception
    {
        public long Mb { get; } = mb;
    }

    // Read between frames of the warm-up only (the reading allocates), every 30th frame.
    private static void CheckMemory(int frame)
    {
        if (frame % 30 == 0 && Environment.WorkingSet >> 20 is var mb && mb > CeilingMb)
        {
            throw new MemoryCeilingException(mb);
        }
    }

    // Why a row's counts are not the ones asked for, or null when they are: monsters within 2 % of the target all the
    // time; hero bullets (or, with --real, all bullets) within 10 % on average; drops at least 90 % of theirs; damage
    // numbers on screen where hits land; and where monsters die of hits, at least 90 % of the 1 % a frame.
    private static string? Drift(Row r, int fewest, int most, int bullets, int drops, Mode mode)
    {
        if (fewest < r.Monsters * 0.98 || most > r.Monsters * 1.02)
        {
            return $"live monsters ranged {fewest:N0}..{most:N0}";
        }

        double flying = mode == Mode.Real ? r.HeroBullets + r.MonsterBullets : r.HeroBullets;
        if (Math.Abs(flying - bullets) > bullets * 0.1)
        {
            return $"{(mode == Mode.Real ? "bullets" : "hero bullets")} averaged {flying:N0} for {bullets:N0}";
        }

        if (r.Drops < drops * 0.9)
        {
            return $"drops averaged {r.Drops:N0} for {drops:N0}";
        }

        if (r.Hits > 0 && r.DamageNumbers < 1)
        {
            return $"hits landed but damage numbers averaged {r.DamageNumbers:N1} on screen";
        }

        if (mode == Mode.Hits && r.DeathsByHits < Math.Max(1, r.Monsters / 100) * 0.9)
        {
            return $"deaths by hits averaged {r.DeathsByHits:N1} a frame for {Math.Max(1, r.Monsters / 100):N0}";
        }

        return null;
    }

    // How each held weapon repeats its hits and how many monsters one bullet may hit, as this run's tables give them.
    private static string DescribeHeld()
    {
        var data = DataMng.Instance.RoleData;
        var parts = new List<string>();
        foreach (var kind in Held)
        {
            if (data.GetBullet(kind) is { } b)
            {
                string rule = b.hurtType == (int)BulletHurtType.Once ? "Once" : $"Interval {b.hurtCd:0.##} s";
                parts.Add($"{kind} {rule}, cap {(b.hurtCount > 0 ? b.hurtCount.ToString() : "none")}");
            }
        }

        return $"hero weapons (evolved, volleys of {data.bTrackCount} extra): {string.Join("; ", parts)}";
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

        // The sounds stay on, as a player has them: the deaths' and the weapons' sounds are part of the frame.
        if (!dense)
        {
            data.bTrackCount = MostTrackCount();
        }

        var rows = ShotRows();
        var own = Array.ConvertAll(rows, r => r._SpawnCd);
        float quicken = 1f;
        for (int round = 0; round < 16; round++)
        {
            // Longer than any shot lives, so the count read is the pace's own; the volleys come in waves, so the
            // count is the mean of the round's second half, as the measured window will average it.
            var bm = BulletManager.Instance!;
            long sum = 0;
            for (int i = 0; i < 300; i++)
            {
                world.Tick();
                host.RunPacedFrame(Dt);
                CheckMemory(i);
                if (i >= 150)
                {
                    sum += dense ? bm.LiveCount : bm.LiveCount + bm.MonsterLiveCount;
                }
            }

            int live = (int)(sum / 150);
            if (Math.Abs(live - target) <= target * 0.05f)
            {
                break;
            }

            if (dense)
            {
                // Half the step the shortfall asks for: the longest-lived kinds take a few rounds to fill the field.
                data.bTrackCount = Math.Max(0, data.bTrackCount + (int)(0.5f * (target - live) / Math.Max(live, 50) * (data.bTrackCount + 8)));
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

    /// <summary>
    /// Keeps the counts level: marks monsters to die of their next hit (or removes them, for the immortal crowds),
    /// replaces the dead, tops up the drops, keeps the hero alive and from levelling up.
    /// </summary>
    private sealed class World
    {
        private static readonly int[] Kinds = LevelManager.MONSTER_TEMPL_ID;
        public static readonly int[] Shooters = LevelManager.FAR_TEMPL_ID;

        // Tough enough never to fall to shots in a benchmark's minutes; a marked monster is brought down to 1.
        private const int Tough = int.MaxValue / 2;
        private readonly GameManager _game;
        private readonly int _monsters;
        private readonly int _drops;
        private readonly System.Random _rng = new(7);
        private readonly Mode _mode;
        private int _spawned;

        /// <summary>The outer radius of the disc the crowd spawns over, up to <see cref="DensityCount"/> monsters.</summary>
        public const float SpawnRadius = 19f;

        /// <summary>The crowd whose density larger ones keep.</summary>
        public const int DensityCount = 20_000;

        public World(GameManager game, int monsters, int drops, Mode mode)
        {
            _game = game;
            _mode = mode;
            _monsters = monsters;
            _drops = drops;
            Spread = monsters > DensityCount ? MathF.Sqrt(monsters / (float)DensityCount) : 1f;
        }

        /// <summary>How much wider than the 20,000 crowd's this crowd's disc (and the pull-back distance) is.</summary>
        public float Spread { get; }

        /// <summary>1 % of the crowd a frame is marked to die of its next hit (set once the hero's weapons are held).</summary>
        public bool Marking { get; set; }

        /// <summary>Monsters the harness itself removed through the pools (the immortal crowds' churn).</summary>
        public long Removed { get; private set; }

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

            // A crowd pressed on the hero for minutes: no health survives one frame of it, and the run must go on.
            data.hpMax = 100_000_000;
            data.hp = data.GetCurMaxHp();

            // A level passed opens the award window, which pauses the battle; a battle held at its counts has none.
            // With hundreds of gems picked a frame the hero would otherwise pass a level every frame, each queueing
            // an offer nobody takes and writing its level text again.
            data.exp = 0;
            var manager = MonsterManager.Instance!;
            int quota = Math.Max(1, _monsters / 100);
            if (Marking)
            {
                // Marked monsters not hit yet stay marked, so deaths settle at the marking's pace whatever share of
                // the crowd the bullets reach in a frame.
                for (int i = 0, tries = 0; i < quota && tries < quota * 4 && manager.LiveCount > 0; tries++)
                {
                    var live = manager.MonstersActive;
                    var m = live[_rng.Next(live.Length)];
                    if (!m.bDeath && m.HP > 1)
                    {
                        m.HP = 1;
                        i++;
                    }
                }
            }
            else if (_mode != Mode.Hits)
            {
                for (int i = 0; i < quota && manager.LiveCount > 0; i++)
                {
                    var live = manager.MonstersActive;
                    manager.KillMonster(live[_rng.Next(live.Length)]);
                    Removed++;
                }
            }

            while (manager.LiveCount < _monsters)
            {
                Spawn(manager);
            }

            TopUpDrops();
        }

        private void Spawn(MonsterManager manager)
        {
            var hero = Hero();
            float a = (float)(_rng.NextDouble() * Math.PI * 2);
            float r = (2f + ((float)Math.Sqrt(_rng.NextDouble()) * (SpawnRadius - 2f))) * Spread;
            int kind = ++_spawned % 8 == 0 ? Shooters[(_spawned / 8) % Shooters.Length] : Kinds[_rng.Next(Kinds.Length)];
            var m = manager.CreateMonsterInPos(kind, new Vector3(hero.X + (MathF.Cos(a) * r), hero.Y + (MathF.Sin(a) * r), 0f));
            if (m is not null)
            {
                m.HP = Tough;
            }
        }

        // The deaths' drops pile up where the hero's magnet never reaches: past a twentieth over the target, lying
        // items go back to their pools, as if picked up, so the drops stay at their count.
        private void TrimDrops(FallItemManager items)
        {
            if (items.ItemCount <= _drops + (_drops / 20) || items._fallItemTemplate is not { } table)
            {
                return;
            }

            foreach (var row in table._FallItemInfoItems)
            {
                var list = items.ItemsOf(row._Id);
                for (int i = list.Length - 1; i >= 0 && items.ItemCount > _drops; i--)
                {
                    if (list[i].AnimStatus == FallItem.StatusLying)
                    {
                        items.DespawnFallItem(row._Id, list[i]);
                        list = items.ItemsOf(row._Id);
                        i = Math.Min(i, list.Length);
                    }
                }
            }
        }

        private void TopUpDrops()
        {
            var items = FallItemManager.Instance!;
            TrimDrops(items);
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
    }
}
