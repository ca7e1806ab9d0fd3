using System.Numerics;
using Quillmark;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Backend;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Raylib;
using Vorn.Engine.Rendering;

namespace Vorn.Bench;

/// <summary>
/// The drawing's CPU side in the real game scene: an endless run with its HUD, held at S monsters spread over the
/// camera's view (tough enough not to fall, so all S stay on screen), the hero's weapons firing. Per frame: the
/// world pass and the HUD's draw lists, the vertices written for them and the draw calls. Headless, the backend
/// is the stand-in that writes every vertex the desktop backend uploads; with <c>--window</c> it is the desktop
/// backend itself (under Xvfb or on a desktop), timed only up to its last draw call, so the figure is the CPU's
/// and not the rasteriser's; there the vertices are timed apart from the upload and the draw calls, which is the
/// driver's share (under Xvfb a software rasteriser, which shades and bins the vertices in those calls).
/// </summary>
internal static class DrawBench
{
    private const float Dt = 1f / 60f;
    private const int Tough = int.MaxValue / 2;

    private readonly record struct Row(int Monsters, double ListsMedian, double ListsP99, double SubmitMedian, double SubmitP99, double DriverMedian, double DriverP99, double TotalMedian, double TotalP99, double DrawCalls, int MaxDrawCalls, double WorldQuads, double UiQuads, double Bytes);

    public static void Run(string[] args)
    {
        bool window = Array.IndexOf(args, "--window") >= 0;
        int frames = 600;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n))
        {
            frames = n;
        }

        int[] counts = [1_000, 5_000, 20_000];
        foreach (var a in args[1..])
        {
            if (a.Contains(',') || (int.TryParse(a, out _) && (at < 0 || a != args[at + 1])))
            {
                counts = Array.ConvertAll(a.Split(','), int.Parse);
            }
        }

        Console.WriteLine(window
            ? "drawing in the desktop backend's window (CPU side: lists, vertices, upload and draw calls; not the present)"
            : "drawing through the headless stand-in that writes the desktop backend's vertices");
        Console.WriteLine($"figures over {frames:N0} frames after warm-up; world + HUD = the render phase's lists plus the vertex work");
        Console.WriteLine("| monsters | world quads | HUD quads | lists median ms | lists p99 | vertices median ms | vertices p99 | upload and calls median ms | upload and calls p99 | world + HUD median ms | world + HUD p99 | draw calls (mean / most) | bound 3 + ceil(S/8192) | bytes/frame |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (int count in counts)
        {
            var r = Measure(count, frames, window);
            int bound = 3 + (int)Math.Ceiling(r.WorldQuads / 8192.0);
            Console.WriteLine($"| {r.Monsters:N0} | {r.WorldQuads:N0} | {r.UiQuads:N0} | {r.ListsMedian:F3} | {r.ListsP99:F3} | {r.SubmitMedian:F3} | {r.SubmitP99:F3} | {r.DriverMedian:F3} | {r.DriverP99:F3} | {r.TotalMedian:F3} | {r.TotalP99:F3} | {r.DrawCalls:F2} / {r.MaxDrawCalls} | {bound} | {r.Bytes:F1} |");
        }
    }

    private static Row Measure(int monsters, int frames, bool window)
    {
        EngineReset.All();
        FrameworkReset.All();
        string data = Directory.CreateTempSubdirectory("vorn-draw-bench").FullName;
        IBackend backend;
        if (window)
        {
            backend = RaylibBackend.TryCreate(new RaylibBackendOptions { Audio = false, DataFolder = data, RememberPlacement = false, VSync = false, TargetFps = 0, Width = 360, Height = 640, SizeGiven = true }, out string? error)
                ?? throw new InvalidOperationException("no window: " + error);
        }
        else
        {
            backend = new HeadlessBackend(data);
            ((HeadlessBackend)backend).HeadlessGraphics.BuildVertices = true;
        }

        try
        {
            Application.Launch = LaunchOptions.Default with { Headless = !window, Seed = 1, DataDirectory = data };
            Application.PersistentDataPath = data;
            using var host = new EngineHost(backend);
            ArtRegistry.Install();
            MenuTemplates.Register();
            VornGameUI.Register();
            var game = GameScene.Boot();
            for (int i = 0; i < 30 && UIManager.Instance?.GetUIByName(UIName.VornMainUI) is null; i++)
            {
                host.RunPacedFrame(Dt);
            }

            game.EnterEndlessGame();
            host.RunPacedFrame(Dt);

            var rng = new System.Random(3);
            var manager = MonsterManager.Instance!;
            var kinds = LevelManager.MONSTER_TEMPL_ID;
            for (int i = 0; i < 60; i++)
            {
                KeepUp(manager, monsters, kinds, rng);
                host.RunPacedFrame(Dt);
            }

            var lists = new double[frames];
            var submit = new double[frames];
            var driver = new double[frames];
            var total = new double[frames];
            long calls = 0, world = 0, ui = 0;
            int most = 0;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long keepUpBytes = 0;
            for (int i = 0; i < frames; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                KeepUp(manager, monsters, kinds, rng);
                keepUpBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                host.RunPacedFrame(Dt);
                double draw = host.LastTimings.DrawSeconds * 1000;
                double sub, render, gl = 0;
                int dc, wq, uq;
                if (backend.Graphics is RaylibGraphics rg)
                {
                    sub = rg.LastVertexSeconds * 1000;
                    gl = (rg.LastSubmitSeconds - rg.LastVertexSeconds) * 1000;
                    render = rg.LastRenderSeconds * 1000;
                    dc = rg.LastDrawCalls;
                    wq = host.RenderFrame.World.Count;
                    uq = host.RenderFrame.Ui.Count;
                }
                else
                {
                    var hg = ((HeadlessBackend)backend).HeadlessGraphics;
                    sub = hg.LastSubmitSeconds * 1000;
                    render = sub;
                    dc = hg.LastDrawCalls;
                    wq = hg.LastWorldCommands;
                    uq = hg.LastUiCommands;
                }

                lists[i] = draw - render;
                submit[i] = sub;
                driver[i] = gl;
                total[i] = lists[i] + sub + gl;
                calls += dc;
                most = Math.Max(most, dc);
                world += wq;
                ui += uq;
            }

            double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes - keepUpBytes) / (double)frames;
            Array.Sort(lists);
            Array.Sort(submit);
            Array.Sort(driver);
            Array.Sort(total);
            int p99 = Math.Min(frames - 1, (int)(frames * 0.99));
            return new Row(monsters, lists[frames / 2], lists[p99], submit[frames / 2], submit[p99], driver[frames / 2], driver[p99], total[frames / 2], total[p99],
                calls / (double)frames, most, world / (double)frames, ui / (double)frames, perFrame);
        }
        finally
        {
            backend.Dispose();
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    // The hero kept alive and below its next level (a level-up opens the award window, which pauses the battle), and
    // the crowd topped up inside the camera's view around the hero.
    private static void KeepUp(MonsterManager manager, int monsters, int[] kinds, System.Random rng)
    {
        var data = DataMng.Instance.RoleData;
        data.hpMax = 100_000_000;
        data.hp = data.GetCurMaxHp();
        data.exp = 0;
        var cam = Camera2D.Main;
        float hw = cam is null ? 6f : cam.UnitsAcross * 0.5f, hh = cam is null ? 10f : cam.HalfHeight;
        var hero = GameManager.Instance!.GetPlayerPos();
        while (manager.LiveCount < monsters)
        {
            var at = new Vector3(hero.X + ((rng.NextSingle() * 2f) - 1f) * hw * 0.95f, hero.Y + ((rng.NextSingle() * 2f) - 1f) * hh * 0.95f, 0f);
            var m = manager.CreateMonsterInPos(kinds[rng.Next(kinds.Length)], at);
            if (m is null)
            {
                break;
            }

            m.HP = Tough;
        }
    }
}
