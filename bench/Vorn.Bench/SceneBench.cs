using System.Diagnostics;
using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Rendering;

namespace Vorn.Bench;

/// <summary>
/// Console harness for the scene at battle scale: 20,000 monster-like objects (a sprite and a four-frame
/// animation each and two empty children, eight kinds cut from one atlas) all inside the camera's view, every one
/// moving a little each frame with its depth following its height (lower on screen draws in front), and 1 % of
/// them leaving and coming back every frame. Three churn modes: objects switched off and on with <c>SetActive</c>,
/// copies returned to and taken from the game's object pools, and (the way without pools) objects destroyed and
/// new ones made from their templates. A frame is the whole
/// <see cref="EngineHost.RunFrame"/>: the update pass (the animations), end of frame, and the world pass into
/// the headless backend's draw list. Also times building the objects (as templates made under a holder, the way
/// the pools make them) and making as many plain roots.
/// </summary>
internal static class SceneBench
{
    private const float Dt = 1f / 60f;
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 600;
    private const int Kinds = 8;

    private readonly record struct Row(string Mode, int Objects, int Churn, double BuildMs, double MedianMs, double P99Ms, double MeanMs, double EngineMedianMs, double EngineP99Ms, double BytesPerFrame, int Gen0, int Gen1, int Gen2, int WorldCommands, int DrawCalls);

    public static void Run()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("VORN_BENCH_OBJECTS"), out int n) ? n : 20_000;

        // One small throwaway run so the first row does not pay for compiling the hot paths.
        Measure(Churn.SetActive, 2_000);
        var rows = new List<Row>
        {
            Measure(Churn.SetActive, count),
            Measure(Churn.Pool, count),
            Measure(Churn.Destroy, count),
        };

        double rootsMs = MeasureRoots(count);

        Console.WriteLine();
        Console.WriteLine($"scene frame, one core, {MeasuredFrames} measured frames after {WarmFrames} warm-up; frame = churn + moving every object + RunFrame (update pass, end of frame, world pass into the headless draw list); engine = RunFrame alone");
        Console.WriteLine("| churn by  | objects | churn/frame | build ms | frame median ms | frame p99 ms | frame mean ms | engine median ms | engine p99 ms | bytes/frame | gen0 | gen1 | gen2 | world cmds | draw calls |");
        Console.WriteLine("|:----------|--------:|------------:|---------:|----------------:|-------------:|--------------:|-----------------:|--------------:|------------:|-----:|-----:|-----:|-----------:|-----------:|");
        foreach (var r in rows)
        {
            Console.WriteLine($"| {r.Mode,-9} | {r.Objects,7} | {r.Churn,11} | {r.BuildMs,8:F1} | {r.MedianMs,15:F3} | {r.P99Ms,12:F3} | {r.MeanMs,13:F3} | {r.EngineMedianMs,16:F3} | {r.EngineP99Ms,13:F3} | {r.BytesPerFrame,11:F1} | {r.Gen0,4} | {r.Gen1,4} | {r.Gen2,4} | {r.WorldCommands,10} | {r.DrawCalls,10} |");
        }

        Console.WriteLine($"{count} plain roots made one after another, each then parented under a holder: {rootsMs:F1} ms");
    }

    private enum Churn
    {
        SetActive,
        Pool,
        Destroy,
    }

    private static Row Measure(Churn mode, int count)
    {
        bool pooled = mode == Churn.Pool;
        EngineReset.All();
        var backend = new HeadlessBackend(Path.Combine(Path.GetTempPath(), "vorn-bench"));
        using var host = new EngineHost(backend);
        try
        {
            var camera = new GameObject("Camera");
            camera.AddComponent<Camera2D>();

            var templates = MakeTemplates();
            var rng = new System.Random(4321);
            const float halfW = 5.5f, halfH = 10f;

            long b0 = Stopwatch.GetTimestamp();
            var objects = new GameObject[count];
            ObjectPooler? pooler = null;
            GameObject? holder = null;
            if (pooled)
            {
                pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
                for (int k = 0; k < Kinds; k++)
                {
                    pooler.CreateObjectPool(templates[k], count / Kinds);
                }

                for (int i = 0; i < count; i++)
                {
                    var at = new Vector3((float)(rng.NextDouble() * 2 - 1) * halfW, (float)(rng.NextDouble() * 2 - 1) * halfH, 0f);
                    objects[i] = pooler.Spawn(templates[i % Kinds], at)!;
                }
            }
            else
            {
                holder = new GameObject("Monsters");
                for (int i = 0; i < count; i++)
                {
                    var go = templates[i % Kinds].Instantiate(holder.Transform);
                    go.Transform.LocalPosition = new Vector3((float)(rng.NextDouble() * 2 - 1) * halfW, (float)(rng.NextDouble() * 2 - 1) * halfH, 0f);
                    objects[i] = go;
                }
            }

            double buildMs = Stopwatch.GetElapsedTime(b0).TotalMilliseconds;

            var transforms = new Transform[count];
            var basePos = new Vector3[count];
            for (int i = 0; i < count; i++)
            {
                transforms[i] = objects[i].Transform;
                basePos[i] = transforms[i].LocalPosition;
            }

            int churn = Math.Max(1, count / 100);
            var away = new int[churn];
            int awayCount = 0;
            int next = 0;
            var times = new double[MeasuredFrames];
            var engineTimes = new double[MeasuredFrames];
            long bytes0 = 0;
            int g0 = 0, g1 = 0, g2 = 0;
            for (int f = 0; f < WarmFrames + MeasuredFrames; f++)
            {
                if (f == WarmFrames)
                {
                    bytes0 = GC.GetAllocatedBytesForCurrentThread();
                    g0 = GC.CollectionCount(0);
                    g1 = GC.CollectionCount(1);
                    g2 = GC.CollectionCount(2);
                }

                long t0 = Stopwatch.GetTimestamp();

                // Those sent away last frame come back; then the next 1 % leave, walking through the crowd.
                for (int a = 0; a < awayCount; a++)
                {
                    int i = away[a];
                    if (pooled)
                    {
                        objects[i] = pooler!.Spawn(templates[i % Kinds], basePos[i])!;
                        transforms[i] = objects[i].Transform;
                    }
                    else if (mode == Churn.Destroy)
                    {
                        objects[i] = templates[i % Kinds].Instantiate(holder!.Transform);
                        transforms[i] = objects[i].Transform;
                    }
                    else
                    {
                        objects[i].SetActive(true);
                    }
                }

                awayCount = 0;
                for (int a = 0; a < churn; a++)
                {
                    int i = next;
                    next = (next + 97) % count;   // 97 is prime to any count the bench uses, so every object takes turns
                    if (pooled)
                    {
                        pooler!.Despawn(objects[i]);
                    }
                    else if (mode == Churn.Destroy)
                    {
                        GameObject.Destroy(objects[i]);
                    }
                    else
                    {
                        objects[i].SetActive(false);
                    }

                    away[awayCount++] = i;
                }

                float phase = f * 0.05f;
                for (int i = 0; i < count; i++)
                {
                    var p = basePos[i];
                    float y = p.Y + 0.05f * MathF.Cos(phase * 0.7f + i);
                    transforms[i].LocalPosition = new Vector3(p.X + 0.1f * MathF.Sin(phase + i), y, y * 0.01f);
                }

                long tf = Stopwatch.GetTimestamp();
                host.RunFrame(Dt);
                if (f >= WarmFrames)
                {
                    long t1 = Stopwatch.GetTimestamp();
                    times[f - WarmFrames] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                    engineTimes[f - WarmFrames] = Stopwatch.GetElapsedTime(tf, t1).TotalMilliseconds;
                }
            }

            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            int d0 = GC.CollectionCount(0) - g0, d1 = GC.CollectionCount(1) - g1, d2 = GC.CollectionCount(2) - g2;
            double mean = times.Average();
            Array.Sort(times);
            Array.Sort(engineTimes);
            int p99 = (int)(MeasuredFrames * 0.99);
            var gfx = backend.HeadlessGraphics;
            return new Row(mode.ToString(), count, churn, buildMs, times[MeasuredFrames / 2], times[p99], mean, engineTimes[MeasuredFrames / 2], engineTimes[p99], (double)bytes / MeasuredFrames, d0, d1, d2, gfx.LastWorldCommands, gfx.LastDrawCalls);
        }
        finally
        {
            Scene.ResetCurrent();
            EngineReset.All();
        }
    }

    private static double MeasureRoots(int count)
    {
        EngineReset.All();
        try
        {
            var holder = new GameObject("Holder");
            var filler = new GameObject[count];
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++)
            {
                filler[i] = new GameObject("root");
            }

            for (int i = count - 1; i >= 0; i--)
            {
                filler[i].Transform.SetParent(holder.Transform, worldPositionStays: false);
            }

            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        finally
        {
            Scene.ResetCurrent();
            EngineReset.All();
        }
    }

    // Eight kinds of monster, four frames each, all cut from one atlas as the game's generated art is.
    private static Prefab[] MakeTemplates()
    {
        var atlas = new Texture2D("monsters", 256, 256);
        var templates = new Prefab[Kinds];
        for (int k = 0; k < Kinds; k++)
        {
            var frames = new Sprite[4];
            for (int f = 0; f < frames.Length; f++)
            {
                frames[f] = new Sprite($"m{k}_{f}", atlas, new RectF(f * 32, k * 32, 32, 32), pixelsPerUnit: 64f);
            }

            var clip = new SpriteClip("walk" + k, frames, 8f + k);
            string name = "Monster" + k;
            templates[k] = new Prefab(name, () =>
            {
                var go = new GameObject(name);
                go.AddComponent(new SpriteRenderer { Sprite = frames[0], SortingOrder = 10 });
                var anim = go.AddComponent<SpriteAnimation>();
                anim.AddClip("walk", clip);
                anim.DefaultClip = "walk";
                new GameObject("Center").Transform.SetParent(go.Transform, worldPositionStays: false);
                new GameObject("BuffRoot").Transform.SetParent(go.Transform, worldPositionStays: false);
                return go;
            });
        }

        return templates;
    }
}
