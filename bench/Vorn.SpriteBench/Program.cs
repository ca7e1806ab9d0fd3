using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Raylib;
using Vorn.Engine.Rendering;

namespace Vorn.SpriteBench;

/// <summary>
/// Draws many sprites from one atlas through the desktop backend with vsync and the frame cap off, and prints
/// draw calls per frame, mean and 95th-percentile frame time and the bytes allocated by the frame loop.
/// "lists" fills the draw list directly (the backend alone); "scene" makes a sprite renderer per sprite and runs
/// whole engine frames (sorting, culling, the world pass and the backend); "monsters" fills the view with the
/// game's own monster templates of every normal kind, the elites and a boss, walking on a ground tile, and can save
/// the last frame (a fifth argument, a PNG path).
/// Usage: Vorn.SpriteBench [sprites=10000] [frames=300] [lists|scene|monsters] [png]
/// </summary>
public static class Program
{
    private const int WarmupFrames = 30;

    public static int Main(string[] args)
    {
        int sprites = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        string mode = args.Length > 2 ? args[2] : "lists";
        bool scene = mode == "scene";

        var backend = RaylibBackend.TryCreate(new RaylibBackendOptions { VSync = false, TargetFps = 0, Audio = false, DataFolder = Path.GetTempPath() }, out string? error);
        if (backend is null)
        {
            Console.Error.WriteLine($"sprite bench: {error}");
            return 3;
        }

        using (backend)
        {
            if (scene)
            {
                return RunScene(backend, sprites, frames);
            }

            if (mode == "monsters")
            {
                return RunMonsters(backend, sprites, frames, args.Length > 3 ? args[3] : null);
            }

            var atlas = MakeAtlas();
            var random = new Random(1);
            var positions = new Vector2[sprites];
            var velocities = new Vector2[sprites];
            for (int i = 0; i < sprites; i++)
            {
                positions[i] = new Vector2(random.NextSingle() * 12f - 6f, random.NextSingle() * 21f - 10.5f);
                velocities[i] = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            }

            var frame = new RenderFrame { Camera = new CameraView { Center = Vector2.Zero, UnitsAcross = 12f, Background = new Color32(20, 22, 28) } };
            Measure(backend, "lists", sprites, frames, f =>
            {
                Fill(frame, atlas, positions, velocities, f);
                backend.Graphics.Render(frame);
            });
        }

        return 0;
    }

    /// <summary>Whole engine frames over a scene of sprite renderers that drift (a component each) and turn.</summary>
    private static int RunScene(RaylibBackend backend, int sprites, int frames)
    {
        using var host = new EngineHost(backend);
        var atlas = MakeAtlas();
        var random = new Random(1);
        new GameObject("Camera").AddComponent<Camera2D>();
        for (int i = 0; i < sprites; i++)
        {
            var go = new GameObject("Sprite");
            go.Transform.LocalPosition = new Vector3(random.NextSingle() * 12f - 6f, random.NextSingle() * 21f - 10.5f, random.NextSingle());
            go.AddComponent(new SpriteRenderer { Sprite = atlas[i % atlas.Length], SortingOrder = i % 4 });
            go.AddComponent(new Drift { Velocity = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) });
        }

        Measure(backend, "scene", sprites, frames, _ => host.RunFrame(1f / 60f));
        return 0;
    }

    /// <summary>
    /// Whole engine frames over the game's monsters: every normal kind, the five elites and a boss, in one sorting
    /// order as a battle has them, some facing left, all walking and drifting inside the view over a ground tile.
    /// </summary>
    private static int RunMonsters(RaylibBackend backend, int count, int frames, string? screenshot)
    {
        using var host = new EngineHost(backend);
        ArtRegistry.Install();
        new GameObject("Camera").AddComponent<Camera2D>();
        var ground = new GameObject("Ground");
        ground.AddComponent(new SpriteRenderer { Sprite = Resources.Load<Sprite>("VornTextures/Ground_1"), SortingOrder = -100 });
        ground.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1f);

        var kinds = new List<string>();
        foreach (var family in new[] { "Slime", "Bat", "Skeleton", "Goblin", "Mushroom", "Wolf", "Spider", "Ghost", "Golem", "Imp" })
        {
            for (int t = 1; t <= 3; t++)
            {
                kinds.Add($"{family}_{t}");
            }
        }

        for (int e = 1; e <= 5; e++)
        {
            kinds.Add($"Elite_{e}");
        }

        var random = new Random(1);
        var boss = Resources.Load<Prefab>("Prefab/Monster/Boss_1")!.Instantiate();
        boss.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        for (int i = 1; i < count; i++)
        {
            var go = Resources.Load<Prefab>("Prefab/Monster/" + kinds[i % kinds.Count])!.Instantiate();
            go.Transform.LocalPosition = new Vector3(random.NextSingle() * 11f - 5.5f, random.NextSingle() * 20f - 10f, 0f);
            if (random.Next(2) == 0)
            {
                go.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            }

            go.AddComponent(new Drift { Velocity = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f), Bounds = new Vector2(5.5f, 10f), TurnDegreesPerSecond = 0f });
        }

        Measure(backend, "monsters", count, frames, _ => host.RunFrame(1f / 60f));
        Console.WriteLine(FormattableString.Invariant($"kinds {kinds.Count + 1}, world commands in the last frame {host.RenderFrame.World.Count}"));
        if (screenshot is not null && !backend.Graphics.SaveScreenshot(screenshot))
        {
            return 1;
        }

        return 0;
    }

    /// <summary>Runs <paramref name="frame"/> for the warm-up frames (negative numbers), then times and reports the rest.</summary>
    private static void Measure(RaylibBackend backend, string mode, int sprites, int frames, Action<int> frame)
    {
        var times = new double[frames];
        long drawCalls = 0, allocated = 0;
        var clock = new Stopwatch();
        for (int f = -WarmupFrames; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            frame(f);
            clock.Stop();
            if (f < 0)
            {
                continue;
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[f] = clock.Elapsed.TotalMilliseconds;
            drawCalls += backend.Graphics.LastDrawCalls;
        }

        Report(mode, sprites, times, drawCalls, allocated);
    }

    private static void Report(string mode, int sprites, double[] times, long drawCalls, long allocated)
    {
        int frames = times.Length;
        Array.Sort(times);
        double mean = 0;
        foreach (var t in times)
        {
            mean += t;
        }

        mean /= frames;
        double p95 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.95) - 1)];
        Console.WriteLine(FormattableString.Invariant($"{mode}: sprites {sprites}, frames {frames} (after {WarmupFrames} warm-up)"));
        Console.WriteLine(FormattableString.Invariant($"draw calls per frame {drawCalls / (double)frames:0.##}"));
        Console.WriteLine(FormattableString.Invariant($"frame time mean {mean:0.###} ms, p95 {p95:0.###} ms, fps {1000 / mean:0}"));
        Console.WriteLine(FormattableString.Invariant($"allocated in the frame loop {allocated} bytes"));
    }

    /// <summary>Moves on the scaled clock, turning as it goes unless told not to (monsters stay upright), and bounces inside the view.</summary>
    private sealed class Drift : Component
    {
        public Vector2 Velocity;
        public Vector2 Bounds = new(6f, 10.5f);
        public float TurnDegreesPerSecond = 30f;

        protected override void Update()
        {
            var t = Transform;
            var p = t.LocalPosition;
            float dt = Time.ScaledDeltaSeconds;
            p.X += Velocity.X * dt;
            p.Y += Velocity.Y * dt;
            if (MathF.Abs(p.X) > Bounds.X)
            {
                Velocity.X = -Velocity.X;
            }

            if (MathF.Abs(p.Y) > Bounds.Y)
            {
                Velocity.Y = -Velocity.Y;
            }

            t.LocalPosition = p;
            if (TurnDegreesPerSecond != 0f)
            {
                t.LocalRotation += TurnDegreesPerSecond * dt;
            }
        }
    }

    private static void Fill(RenderFrame frame, Sprite[] atlas, Vector2[] positions, Vector2[] velocities, int frameIndex)
    {
        frame.Clear();
        const float dt = 1f / 60f;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i] + velocities[i] * dt;
            if (MathF.Abs(p.X) > 6f)
            {
                velocities[i].X = -velocities[i].X;
            }

            if (MathF.Abs(p.Y) > 10.5f)
            {
                velocities[i].Y = -velocities[i].Y;
            }

            positions[i] = p;
            var s = atlas[i % atlas.Length];
            ref var c = ref frame.World.Add();
            c.TextureId = s.Texture.Id;
            c.Source = s.Rect;
            c.Position = p;
            c.Size = s.WorldSize;
            c.Origin = s.WorldSize * 0.5f;
            c.RotationDegrees = (i + frameIndex) % 360;
            c.Color = Color32.White;
        }
    }

    /// <summary>One 128×128 texture cut into sixteen 32×32 sprites of different colours.</summary>
    private static Sprite[] MakeAtlas()
    {
        var tex = new Texture2D("bench-atlas", 128, 128);
        var sprites = new Sprite[16];
        for (int cell = 0; cell < 16; cell++)
        {
            int cx = cell % 4 * 32, cy = cell / 4 * 32;
            var color = new Color32((byte)(64 + cell * 12), (byte)(255 - cell * 10), (byte)(cell * 16));
            for (int y = 0; y < 32; y++)
            {
                for (int x = 0; x < 32; x++)
                {
                    float dx = x - 15.5f, dy = y - 15.5f;
                    tex.SetPixel(cx + x, cy + y, dx * dx + dy * dy < 225f ? color : Color32.Clear);
                }
            }

            sprites[cell] = new Sprite($"cell-{cell}", tex, new RectF(cx, cy, 32, 32), pixelsPerUnit: 64f);
        }

        tex.MarkChanged();
        return sprites;
    }
}
