/*
 * Measures frame cost in a real stage run under a controlled load of monsters and bullets. Each
 * measurement resets the engine, boots the game, swaps the hero's weapons, places the monsters,
 * then raises the track count in a feedback loop before warming up and timing. The order matters,
 * because the role logic and the managers are reached through singletons that the running stage
 * provides. An optional event listener names the allocated types during the timed frames only.
 */
using System.Diagnostics;
using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Backend.Headless;

namespace Vorn.Bench;

/// <summary>
/// The weapons at scale in the game's own scene: a stage run on the headless host with standing monsters spread over
/// the field (one in forty a shooter), the hero holding five evolved weapons whose track counts are raised until the
/// flying hero bullets reach the target, and monster shots. Times whole frames (update, physics with every hit,
/// late update, render lists) after a warm-up, and counts bytes and gen2 collections over the measured frames.
/// </summary>
internal static class WeaponsBench
{
    /// <summary>
    /// At the fixed step of 1/60 s this is 20 s of game time, followed by 15 s measured.
    /// </summary>
    private const int WarmFrames = 1200;
    private const int MeasuredFrames = 900;

    private static readonly BulletType[] Held = [BulletType.SwordSlash, BulletType.DevilFire, BulletType.Axe, BulletType.Boar, BulletType.ShellBlast];

    public static void Run(string[] args)
    {
        // A numeric argument gives one run with half as many bullets as monsters; without one, two
        // sizes run so that their ratio shows how the cost scales.
        if (args.Length > 1 && int.TryParse(args[1], out int only))
        {
            Console.WriteLine("| monsters | hero bullets (mean) | monster shots (mean) | median ms | p99 ms | bytes/frame | gen2 |");
            Measure(only, only / 2);
            return;
        }

        Console.WriteLine("| monsters | hero bullets (mean) | monster shots (mean) | median ms | p99 ms | bytes/frame | gen2 |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|");
        var small = Measure(10_000, 5_000);
        var big = Measure(20_000, 10_000);
        Console.WriteLine($"doubling monsters and bullets: median ×{big.Median / small.Median:F2}, p99 ×{big.P99 / small.P99:F2}");
    }

    private static (double Median, double P99) Measure(int monsters, int bulletTarget)
    {
        EngineReset.All();
        using var host = new EngineHost(new HeadlessBackend(Path.Combine(Path.GetTempPath(), "vorn-bench-weapons")));
        ArtRegistry.Install();
        var game = GameScene.Boot();
        Frames(host, 5);
        _ = game.EnterGame(1);
        // Entering the stage takes several frames, so the state is polled for at most 600 of them
        // (10 s of game time) before giving up.
        for (int i = 0; i < 600 && game.state != GameState.Gaming; i++)
        {
            host.RunFrame(1f / 60f);
        }

        if (game.state != GameState.Gaming)
        {
            throw new InvalidOperationException("the stage run did not start");
        }

        // The hit points are topped up again before each settling round and each measured frame,
        // so that monster shots don't end the run.
        DataMng.Instance.RoleData.hp = DataMng.Instance.RoleData.hpMax = 1_000_000_000;
        var level = LevelManager.Instance!;
        level._monsterCreateNodes.Clear();
        level.CurLevelInfo!._LevelTime = 1_000_000;
        var data = DataMng.Instance.RoleData;
        var logic = RoleManager.Instance!.roleLogic!;
        Frames(host, 2); // the role logic has started
        logic.ReleaseBullets();
        data.LockAllBullet();
        foreach (var kind in Held)
        {
            logic.StarUpBullet(kind, 1);
            logic.StarUpBullet(kind, BulletDefines.BulletPowerLevel);
            var w = data.GetBullet(kind)!;
            w.spawnOnceTime = 0f;
        }

        AudioMng.SetSoundMute(true);
        var rng = new System.Random(7);
        // The field's side grows with the square root of the count, which keeps the density
        // constant: 10,000 monsters get 90 × 90 units and 20,000 get about 127 × 127, both near
        // 1.23 per square unit.
        float half = MathF.Sqrt(monsters) * 0.45f;
        var manager = MonsterManager.Instance!;
        for (int i = 0; i < monsters; i++)
        {
            var at = new Vector3(rng.NextSingle() * 2f * half - half, rng.NextSingle() * 2f * half - half, 0f);
            var m = manager.CreateMonsterInPos(i % 40 == 0 ? 502 : 1 + (i % 6), at);
            // Creation can yield null, so the result row prints the manager's live count and not
            // the number asked for.
            if (m is not null)
            {
                m.Speed = 0f;
                m.HP = int.MaxValue / 2;
            }
        }

        // Raise the volleys until the flying bullets settle near the target.
        for (int round = 0; round < 12; round++)
        {
            data.hp = data.hpMax = 1_000_000_000;
            Frames(host, 240);
            int live = BulletManager.Instance!.LiveCount;
            if (live >= bulletTarget * 0.95f)
            {
                break;
            }

            // The step scales with the relative shortfall. With a target of 5,000, 1,000 live and
            // a track count of 2, it is 4000 / 1000 × 10 = 40. The floor of 50 avoids dividing by
            // zero, the 8 lets a zero track count grow, and the minimum of 1 guarantees progress.
            int extra = Math.Max(1, (int)((bulletTarget - live) / (float)Math.Max(live, 50) * (data.bTrackCount + 8)));
            data.bTrackCount += extra;
        }

        data.hp = data.hpMax = 1_000_000_000;
        Frames(host, WarmFrames);
        var times = new double[MeasuredFrames];
        long liveSum = 0, shotSum = 0;
        // These are baselines taken after the warm-up; subtracting them later leaves only what the
        // measured frames made.
        int created = CopiesMade();
        int maps = BulletHurtMap.Made;
        int logs = 0;
        string? firstLog = null;
        // Kept in a variable so that the same delegate can be unsubscribed after the loop; the
        // event is static and would otherwise carry it into the next measurement.
        Action<string, string, Vorn.Engine.Diagnostics.LogType> count = (m, _, _) =>
        {
            logs++;
            firstLog ??= m;
        };
        Vorn.Engine.Diagnostics.Log.MessageReceived += count;
        using var sampler = Environment.GetEnvironmentVariable("VORN_BENCH_ALLOC") == "1" ? new AllocationSampler() : null;
        if (sampler is not null)
        {
            sampler.On = true;
        }

        int gen2 = GC.CollectionCount(2);
        // Counts this thread's allocations only, and is read again before any result is printed so
        // that the formatting stays out of the figure.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            data.hp = data.hpMax = 1_000_000_000;
            // The clock starts after the refill and stops before the live counts are read, so
            // neither is timed.
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            liveSum += BulletManager.Instance!.LiveCount;
            shotSum += BulletManager.Instance.MonsterLiveCount;
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (sampler is not null)
        {
            sampler.On = false;
            foreach (var (type, n) in sampler.Types)
            {
                Console.WriteLine($"(sampled allocation: {type} ×{n})");
            }
        }

        gen2 = GC.CollectionCount(2) - gen2;
        Array.Sort(times);
        // In the sorted 900 times the median is index 450 and p99 is index 891, with eight slower
        // frames above it.
        double median = times[MeasuredFrames / 2];
        double p99 = times[(int)(MeasuredFrames * 0.99)];
        Vorn.Engine.Diagnostics.Log.MessageReceived -= count;
        Console.WriteLine($"(hit map arrays made so far: {HurtArrays.Made})");

        // Finds the bullet holding the most monsters after the last frame; a tie keeps the earlier
        // one, and with no live bullets the line is left out.
        BulletController? most = null;
        foreach (var b in BulletManager.Instance!.Live)
        {
            if (most is null || b.HurtCount > most.HurtCount)
            {
                most = b;
            }
        }

        if (most is not null)
        {
            Console.WriteLine($"(most monsters held by one bullet: {most.HurtCount}, a {most.bulletType} {most.duration:F2} s out at {most.Transform.Position}, speed {most.bulletData!.FSpeed}, life {most.bulletData.FDuration}, scale {most.bulletData.FScale})");
        }

        Console.WriteLine($"(while measured: {BulletHurtMap.Made - maps} hit maps made, {logs} log lines{(firstLog is null ? "" : ", first: " + firstLog)})");
        created = CopiesMade() - created;
        if (created > 0)
        {
            Console.WriteLine($"(pools grew by {created} copies while measured)");
        }

        Console.WriteLine($"| {manager.LiveCount:N0} | {liveSum / MeasuredFrames:N0} | {shotSum / MeasuredFrames:N0} | {median:F2} | {p99:F2} | {bytes / (double)MeasuredFrames:F1} | {gen2} |");
        return (median, p99);
    }

    /// <summary>
    /// Sums the copies created over the pools, so a rise between two calls means that a pool ran
    /// short and had to grow.
    /// </summary>
    private static int CopiesMade()
    {
        int n = 0;
        foreach (var pool in ObjectPooler.Instance!.Pools)
        {
            n += pool.Created;
        }

        return n;
    }

    private static void Frames(EngineHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.RunFrame(1f / 60f);
        }
    }
}

/// <summary>Names the types behind sampled allocations (the runtime samples one about every 100 KB).</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Events can arrive on different threads, so updates take a lock on this dictionary. Its
    /// initializer runs before the base constructor, which may already call back into this class.
    /// </summary>
    public readonly Dictionary<string, int> Types = new();
    /// <summary>
    /// Volatile because the benchmark thread switches it while callbacks on other threads read it.
    /// </summary>
    public volatile bool On;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // Allocation ticks are raised at the verbose level, so a lower one would deliver none.
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        // Matches by prefix because the runtime adds a version suffix to the event name.
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
        {
            return;
        }

        // The field is looked up by name, since its position depends on the event's layout; a
        // missing or null name is counted under "?".
        int i = e.PayloadNames!.IndexOf("TypeName");
        string name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (Types)
        {
            Types[name] = Types.GetValueOrDefault(name) + 1;
        }
    }
}
