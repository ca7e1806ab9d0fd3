using System.Diagnostics;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Physics;
using Vorn.Engine.Spatial;

namespace Vorn.Bench;

/// <summary>
/// Console harness for the trigger step, the nearest-monster index and per-frame allocation. Two layouts:
/// <list type="bullet">
/// <item>spread: monsters and bullets on a disc around the hero whose area grows with the monster count, so the
/// density stays that of 1,000 monsters on the spawn circle (radius 15) whatever the count; doubling every count
/// then doubles the work, which is what the scaling check looks at;</item>
/// <item>crowd: every monster inside the spawn circle (radius 15) whatever the count, bullets leaving the hero
/// out to 25 units; at 20,000 monsters each bullet overlaps dozens of monsters, so the pair count (and with it
/// the bookkeeping) is set by the crowd, not by the broad phase.</item>
/// </list>
/// Both have a few bosses, large areas (auras at the hero, puddles) and some monster bullets. Monsters circle the
/// hero (one in 50 walks in and is sent back to the edge) and bullets fly out and start again near the hero, so
/// the layout, and with it the pair count, stays level over the run. Who listens: nobody (no contact is heard, so
/// none is looked for), the shots and the hero as in the game (monsters are silent), the same with shots that
/// hear no stays (shots that hit once), or everyone. VORN_BENCH_LAYOUT (spread or crowd) and VORN_BENCH_MONSTERS
/// (a monster count) keep only the rows asked for.
/// </summary>
internal static class PhysicsBench
{
    private const int MonsterLayer = 8;
    private const int BulletLayer = 9;
    private const int HeroLayer = 10;
    private const int MonsterBulletLayer = 11;
    private const int DefaultBullets = 10_000;
    private const float Dt = 1f / 60f;
    private const int WarmSteps = 120;
    private const int MeasuredSteps = 300;
    private const int Queries = 1000;

    private enum Ears
    {
        None,
        Shots,
        ShotsWithoutStays,
        All,
    }

    private sealed class Listener : Component, ITriggerListener
    {
        public static long Reports;

        public bool HearsStays { get; init; } = true;

        public void OnTriggerEnter2D(Collider2D other) => Reports++;

        public void OnTriggerStay2D(Collider2D other) => Reports++;

        public void OnTriggerExit2D(Collider2D other) => Reports++;
    }

    private sealed class Idle : Component
    {
        public int Frames;

        protected internal override void Update() => Frames++;
    }

    private readonly record struct Row(string Layout, int Monsters, int Bullets, Ears Listeners, double StepMs, double StepP95Ms, double Pairs, double NearestMs, double BytesPerStep);

    private static string Name(Ears ears) => ears switch
    {
        Ears.None => "none",
        Ears.Shots => "shots",
        Ears.ShotsWithoutStays => "shots, no stays",
        _ => "all",
    };

    public static void Run()
    {
        // One throwaway run first, so that the first measured row does not pay for compiling the hot paths.
        Measure(true, 1_000, 1_000, Ears.All);
        var rows = new List<Row>();
        string only = Environment.GetEnvironmentVariable("VORN_BENCH_LAYOUT") ?? "";
        int onlyMonsters = int.TryParse(Environment.GetEnvironmentVariable("VORN_BENCH_MONSTERS"), out int m) ? m : 0;
        foreach (bool spread in new[] { true, false })
        {
            if ((only == "spread" && !spread) || (only == "crowd" && spread))
            {
                continue;
            }

            foreach (var (monsters, bullets) in new[] { (1_000, DefaultBullets), (10_000, DefaultBullets), (20_000, DefaultBullets), (20_000, 2 * DefaultBullets) })
            {
                if ((!spread && bullets != DefaultBullets) || (onlyMonsters > 0 && monsters != onlyMonsters))
                {
                    continue;
                }

                foreach (var listeners in new[] { Ears.None, Ears.Shots, Ears.ShotsWithoutStays, Ears.All })
                {
                    rows.Add(Measure(spread, monsters, bullets, listeners));
                }
            }
        }

        var (idleBytes, idleMs) = MeasureIdleScene();

        Console.WriteLine();
        Console.WriteLine($"trigger step + nearest index, one core, {MeasuredSteps} measured steps after {WarmSteps} warm-up");
        Console.WriteLine("| layout | monsters | bullets | listeners | step mean ms | step p95 ms | heard pairs | nearest build+1000x10 ms | step+nearest ms | bytes/step |");
        Console.WriteLine("|:-------|---------:|--------:|:----------------|-------------:|------------:|------------:|-------------------------:|----------------:|-----------:|");
        foreach (var r in rows)
        {
            Console.WriteLine($"| {r.Layout,-6} | {r.Monsters,8} | {r.Bullets,7} | {Name(r.Listeners),-15} | {r.StepMs,12:F3} | {r.StepP95Ms,11:F3} | {r.Pairs,11:F0} | {r.NearestMs,24:F3} | {r.StepMs + r.NearestMs,15:F3} | {r.BytesPerStep,10:F1} |");
        }

        foreach (var listeners in new[] { Ears.Shots, Ears.All })
        {
            var a = rows.Find(r => r.Layout == "spread" && r.Monsters == 10_000 && r.Bullets == DefaultBullets && r.Listeners == listeners);
            var b = rows.Find(r => r.Layout == "spread" && r.Monsters == 20_000 && r.Bullets == 2 * DefaultBullets && r.Listeners == listeners);
            if (a.StepMs > 0 && b.StepMs > 0)
            {
                Console.WriteLine($"spread, every count doubled (10k+10k -> 20k+20k), listeners {Name(listeners)}: step+nearest x{(b.StepMs + b.NearestMs) / (a.StepMs + a.NearestMs):F2}");
            }
        }

        Console.WriteLine($"idle scene, 1000 objects, EngineHost + headless backend: {idleBytes:F1} bytes/frame, {idleMs:F4} ms/frame");
    }

    private static Row Measure(bool spread, int monsterCount, int bulletCount, Ears listeners)
    {
        using var engine = new Engine();
        Physics2D.SetLayerCollision(MonsterLayer, MonsterLayer, false);
        Physics2D.SetLayerCollision(BulletLayer, BulletLayer, false);
        Physics2D.SetLayerCollision(BulletLayer, HeroLayer, false);
        Physics2D.SetLayerCollision(BulletLayer, MonsterBulletLayer, false);
        Physics2D.SetLayerCollision(MonsterLayer, MonsterBulletLayer, false);
        Physics2D.SetLayerCollision(MonsterBulletLayer, MonsterBulletLayer, false);

        var rng = new Random(1234 + monsterCount + bulletCount);
        // Spread: the disc grows with the count so the density stays that of 1,000 monsters on the spawn circle.
        float field = spread ? 15f * MathF.Sqrt(monsterCount / 1000f) : 15f;
        float bulletRange = spread ? field : 25f;
        var hero = Make("hero", HeroLayer, Vector2.Zero, 0.4f, listeners != Ears.None, true);

        var monsters = new Transform[monsterCount];
        var monsterPos = new Vector2[monsterCount];
        for (int i = 0; i < monsterCount; i++)
        {
            bool boss = i < 10;
            monsterPos[i] = Polar(rng.NextDouble() * Math.Tau, Math.Sqrt(rng.NextDouble()) * field);
            float radius = boss ? 1.5f : 0.3f + 0.2f * (float)rng.NextDouble();
            monsters[i] = Make("monster", MonsterLayer, monsterPos[i], radius, listeners == Ears.All, true);
        }

        var bullets = new Transform[bulletCount];
        var bulletDist = new float[bulletCount];
        var bulletDir = new Vector2[bulletCount];
        for (int i = 0; i < bulletCount; i++)
        {
            double a = rng.NextDouble() * Math.Tau;
            bulletDir[i] = Polar(a, 1);
            // Crowd: distance uniform from the hero (bullets thin out with distance); spread: uniform over the disc.
            bulletDist[i] = spread ? 0.5f + MathF.Sqrt((float)rng.NextDouble()) * (bulletRange - 0.5f) : 0.5f + (float)rng.NextDouble() * (bulletRange - 0.5f);
            int layer = i % 50 == 0 ? MonsterBulletLayer : BulletLayer;
            float radius = i < 5 ? 2.5f                         // auras around the hero
                : i < 25 ? 1.5f                                 // poison puddles
                : 0.1f + 0.4f * (float)(rng.NextDouble() * rng.NextDouble());
            if (i < 5)
            {
                bulletDist[i] = 0f;
            }

            bullets[i] = Make("bullet", layer, bulletDir[i] * bulletDist[i], radius, listeners != Ears.None, listeners != Ears.ShotsWithoutStays);
        }

        var index = new NearestIndex2D();
        var queryPoints = new Vector2[Queries];
        var results = new int[10];
        var stepTimes = new double[MeasuredSteps];
        double nearestTotal = 0, pairsTotal = 0;
        long bytes = 0;
        for (int s = 0; s < WarmSteps + MeasuredSteps; s++)
        {
            Move(rng, monsters, monsterPos, bullets, bulletDist, bulletDir, s, field, bulletRange);
            for (int q = 0; q < Queries; q++)
            {
                // The hero's weapons ask from the hero; chain and shadow weapons from monsters near it.
                queryPoints[q] = q % 4 == 0 ? Vector2.Zero : monsterPos[(q * 7919 + s) % monsterCount];
            }

            bool measured = s >= WarmSteps;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Physics2D.Step();
            long t1 = Stopwatch.GetTimestamp();
            index.Clear();
            for (int i = 0; i < monsterCount; i++)
            {
                index.Add(monsterPos[i], i);
            }

            index.Build();
            for (int q = 0; q < Queries; q++)
            {
                index.QueryNearest(queryPoints[q], 10, results);
            }

            long t2 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            if (measured)
            {
                stepTimes[s - WarmSteps] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                nearestTotal += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                pairsTotal += Physics2D.ContactCount;
                bytes += b1 - b0;
            }
        }

        GC.KeepAlive(hero);
        double mean = stepTimes.Average();
        Array.Sort(stepTimes);
        return new Row(spread ? "spread" : "crowd", monsterCount, bulletCount, listeners, mean, stepTimes[(int)(MeasuredSteps * 0.95)], pairsTotal / MeasuredSteps, nearestTotal / MeasuredSteps, (double)bytes / MeasuredSteps);
    }

    private static void Move(Random rng, Transform[] monsters, Vector2[] monsterPos, Transform[] bullets, float[] bulletDist, Vector2[] bulletDir, int step, float field, float bulletRange)
    {
        for (int i = 0; i < monsters.Length; i++)
        {
            // Circle the hero at 2 units/s with a little jitter, so the crowd keeps its spread (and the pair count
            // stays level) over the run; one monster in 50 heads for the hero and is sent back out on arrival.
            var p = monsterPos[i];
            float len = p.Length();
            if (len < 0.8f || len > field * 1.05f)
            {
                p = Polar(rng.NextDouble() * Math.Tau, field);
            }
            else if (i % 50 == 0)
            {
                p -= p / len * (2f * Dt);
            }
            else
            {
                p += new Vector2(-p.Y, p.X) / len * (2f * Dt);
                p += new Vector2(MathF.Sin(i + step * 0.1f), MathF.Cos(i * 1.3f + step * 0.1f)) * 0.01f;
            }

            monsterPos[i] = p;
            monsters[i].LocalPosition = new Vector3(p, 0f);
        }

        for (int i = 5; i < bullets.Length; i++)
        {
            float d = bulletDist[i] + (i < 25 ? 0f : 10f * Dt);
            if (d > bulletRange)
            {
                d = 0.5f;
            }

            bulletDist[i] = d;
            bullets[i].LocalPosition = new Vector3(bulletDir[i] * d, 0f);
        }
    }

    private static Transform Make(string name, int layer, Vector2 at, float radius, bool listens, bool hearsStays)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.AddComponent(new CircleCollider2D { Radius = radius });
        if (listens)
        {
            go.AddComponent(new Listener { HearsStays = hearsStays });
        }

        return go.Transform;
    }

    private static (double BytesPerFrame, double MsPerFrame) MeasureIdleScene()
    {
        using var engine = new Engine();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("idle" + i);
            go.Transform.LocalPosition = new Vector3(i % 40, i / 40, 0f);
            go.AddComponent<Idle>();
        }

        for (int f = 0; f < WarmSteps; f++)
        {
            engine.Host.RunFrame(Dt);
        }

        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < MeasuredSteps; f++)
        {
            engine.Host.RunFrame(Dt);
        }

        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / MeasuredSteps;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        return ((double)bytes / MeasuredSteps, ms);
    }

    private static Vector2 Polar(double angle, double r) => new((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));

    /// <summary>A clean engine with a headless host; disposing resets every engine static.</summary>
    private sealed class Engine : IDisposable
    {
        public Engine()
        {
            EngineReset.All();
            Host = new EngineHost(new HeadlessBackend(Path.Combine(Path.GetTempPath(), "vorn-bench")));
        }

        public EngineHost Host { get; }

        public void Dispose()
        {
            Host.Dispose();
            EngineReset.All();
        }
    }
}
