/*
 * Checks the game's window, rendering, screenshots and sound start-up on a real display. Some
 * tests start the built executable through RunVorn and judge it by its exit code, output and saved
 * PNG. The others create a RaylibBackend in the test process, fill a RenderFrame with quads
 * through AddQuad, render it and compare single pixels read back by ReadPixels. The in-process
 * tests share the engine's static state, so they call EngineReset before creating a backend and
 * again after disposing of the last one. The attributes at the top skip tests that the machine
 * cannot run.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.Raylib;
using Vorn.Engine.Rendering;
using EngineTexture = Vorn.Engine.Rendering.Texture2D;

namespace Vorn.Game.Tests.Desktop;

/// <summary>A fact that needs a display: skipped when DISPLAY (or WAYLAND_DISPLAY) is not set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// The check runs when xUnit creates the attribute, and a set Skip keeps the test body from
    /// starting.
    /// </summary>
    public DisplayFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = "needs a display (run under xvfb-run)";
        }
    }

    /// <summary>
    /// Either variable is enough, and an empty value counts as not set.
    /// </summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>A theory that needs a display, skipped as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
        {
            Skip = "needs a display (run under xvfb-run)";
        }
    }
}

/// <summary>A fact for Linux only.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    /// <summary>
    /// Asks for no display, because the test that uses it takes the display away from the child
    /// process itself.
    /// </summary>
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only";
        }
    }
}

public class WindowTests
{
    [DisplayFact]
    public void The_vorn_executable_opens_a_window_and_saves_a_non_blank_last_frame()
    {
        using var dir = new TempDir();
        string png = Path.Combine(dir.Path, "last.png");

        // The window is 540x960, but --screenshot-design saves the picture at the design size,
        // which is what the size check below expects. --frames ends the run without any input.
        var (code, stderr) = RunVorn("--frames", "30", "--window", "540x960", "--screenshot", png, "--screenshot-design", "--data-dir", Path.Combine(dir.Path, "data"), "--seed", "1");

        Assert.True(code == 0, $"vorn exited {code}: {stderr}");
        var (width, height, colors) = ReadPng(png);
        Assert.Equal((RenderFrame.DesignWidth, RenderFrame.DesignHeight), (width, height));
        // A blank frame would hold a single colour, so more than eight shows that something was
        // drawn.
        Assert.True(colors.Count > 8, $"the frame looks blank: {colors.Count} distinct colours");
    }

    public static TheoryData<int, int> WindowSizes => new()
    {
        { 540, 960 },   // the portrait layout, scaled down
        { 1280, 720 },  // a landscape window: the screen takes its shape
    };

    [DisplayTheory]
    [MemberData(nameof(WindowSizes))]
    public void A_screenshot_is_the_window_as_shown_at_the_window_s_size(int w, int h)
    {
        using var dir = new TempDir();
        string png = Path.Combine(dir.Path, "window.png");

        // Leaves out --screenshot-design, so the PNG must have the window's own size and not the
        // design size.
        var (code, stderr) = RunVorn("--frames", "30", "--screenshot", png, "--window", $"{w}x{h}", "--data-dir", Path.Combine(dir.Path, "data"), "--seed", "1");

        Assert.True(code == 0, $"vorn exited {code}: {stderr}");
        var (width, height, colors) = ReadPng(png);
        Assert.Equal((w, h), (width, height));
        Assert.True(colors.Count > 8, $"the frame looks blank: {colors.Count} distinct colours");
    }

    [DisplayFact]
    public void The_widget_gallery_runs_in_a_window_and_saves_its_last_frame()
    {
        using var dir = new TempDir();
        string png = Path.Combine(dir.Path, "gallery.png");

        var (code, stderr) = RunVorn("--gallery", "--frames", "30", "--screenshot", png, "--screenshot-design", "--data-dir", Path.Combine(dir.Path, "data"));

        Assert.True(code == 0, $"vorn exited {code}: {stderr}");
        var (width, height, colors) = ReadPng(png);
        Assert.Equal((RenderFrame.DesignWidth, RenderFrame.DesignHeight), (width, height));

        // Panels alone give a dozen colours; anti-aliased text in several colours gives hundreds.
        Assert.True(colors.Count > 200, $"the gallery shows too little: {colors.Count} distinct colours");
    }

    /// <summary>
    /// Draws one two-colour texture in the world and in the UI, and tells orientation, flipping and
    /// clipping apart by the colour found at chosen pixels. The camera shows 12 units across 720
    /// design pixels, so a unit is 60 pixels and the world origin lies at (360, 640). World y = 6
    /// is therefore design y 640 - 6 * 60 = 280.
    /// </summary>
    [DisplayFact]
    public void World_is_drawn_y_up_and_ui_y_down_with_flips_clips_and_batching()
    {
        EngineReset.All();
        using var dir = new TempDir();
        // With DesignSizeScreenshots the saved picture uses design coordinates even though the
        // window is half that size, so the pixel positions below need no scaling.
        var backend = RaylibBackend.TryCreate(new RaylibBackendOptions { Audio = false, DataFolder = dir.Path, Width = 360, Height = 640, DesignSizeScreenshots = true }, out string? error);
        Assert.True(backend is not null, error);
        try
        {
            // Left half red, right half green: shows which way a quad was flipped.
            var tex = new EngineTexture("halves", 2, 1, [new Color32(255, 0, 0), new Color32(0, 255, 0)]);
            var frame = new RenderFrame();
            frame.Camera = new CameraView { Center = Vector2.Zero, UnitsAcross = 12, Background = new Color32(0, 0, 40) };

            // World: a 2x2 quad whose bottom-left is at world (0, 6), so it covers design x 360..480, y 160..280.
            AddQuad(frame.World, tex, new Vector2(0, 6), new Vector2(2, 2), DrawFlags.None);

            // UI: the same texture flipped horizontally at the bottom left, then one clipped to its left half.
            AddQuad(frame.Ui, tex, new Vector2(0, 1180), new Vector2(100, 100), DrawFlags.FlipX);
            // The clip covers x 600 to 650, the left half of the quad drawn next, which spans 600
            // to 700.
            int clip = frame.Ui.AddClip(new RectF(600, 1180, 50, 100));
            AddQuad(frame.Ui, tex, new Vector2(600, 1180), new Vector2(100, 100), DrawFlags.None).ClipIndex = clip;
            // This quad spans x 300 to 320, wholly outside the clip, so none of it may appear. It
            // still counts towards the second batch.
            AddQuad(frame.Ui, tex, new Vector2(300, 600), new Vector2(20, 20), DrawFlags.None).ClipIndex = clip;

            backend.Graphics.Render(frame);
            string png = Path.Combine(dir.Path, "frame.png");
            Assert.True(backend.Graphics.SaveScreenshot(png));
            // The world quad and the unclipped UI quad share texture and clip, so they go out as one batch;
            // the two clipped quads are the second.
            Assert.Equal(2, backend.Graphics.LastDrawCalls);

            // The points are the middles of each half, well away from edges: the world quad splits
            // at x = 420, so 390 and 450 are sampled.
            var px = ReadPixels(png);
            Assert.Equal(new Color32(255, 0, 0), px(390, 220));   // world: left half at the left, above the centre
            Assert.Equal(new Color32(0, 255, 0), px(450, 220));
            Assert.Equal(new Color32(0, 0, 40), px(390, 300));    // below it: background (y up, not down)
            Assert.Equal(new Color32(0, 255, 0), px(25, 1230));   // flipped UI quad: green on the left
            Assert.Equal(new Color32(255, 0, 0), px(75, 1230));
            Assert.Equal(new Color32(255, 0, 0), px(625, 1230));  // clipped quad: left half drawn
            Assert.Equal(new Color32(0, 0, 40), px(675, 1230));   // right half cut away
            Assert.Equal(new Color32(0, 0, 40), px(310, 610));    // outside its clip entirely

            // A texture changed after upload is uploaded again.
            tex.SetPixel(0, 0, new Color32(0, 0, 255));
            // SetPixel changes the texture's pixels in memory, and MarkChanged is called before
            // the next render so that the new pixels are uploaded. The same frame is rendered
            // again without being refilled, so Render has to leave its draw lists intact.
            tex.MarkChanged();
            backend.Graphics.Render(frame);
            Assert.True(backend.Graphics.SaveScreenshot(png));
            Assert.Equal(new Color32(0, 0, 255), ReadPixels(png)(390, 220));
        }
        finally
        {
            // The backend goes before the reset, and both happen even when an assertion fails, so
            // that the next test starts from clean static state.
            backend!.Dispose();
            EngineReset.All();
        }
    }

    /// <summary>
    /// Covers both limits of a draw call: the number of quads in a run and the eight textures it
    /// can hold. The draw-call count shows how quads were grouped, and the pixel checks show that
    /// each quad still sampled its own texture.
    /// </summary>
    [DisplayFact]
    public void Quads_of_up_to_eight_textures_share_a_draw_call_and_each_samples_its_own_texture()
    {
        EngineReset.All();
        using var dir = new TempDir();
        var backend = RaylibBackend.TryCreate(new RaylibBackendOptions { Audio = false, DataFolder = dir.Path, Width = 360, Height = 640, DesignSizeScreenshots = true }, out string? error);
        Assert.True(backend is not null, error);
        try
        {
            // Ten one-colour textures, some smooth and some not; the UI row alternates through them twice.
            var colours = new Color32[10];
            var textures = new EngineTexture[10];
            for (int i = 0; i < 10; i++)
            {
                // Gives ten distinct colours that all fit a byte, from (20, 240, 0) at i = 0 to
                // (227, 60, 225) at i = 9. None is the black background, so a missing quad shows
                // up.
                colours[i] = new Color32((byte)(20 + i * 23), (byte)(240 - i * 20), (byte)(i * 25));
                // All four texels share one colour, so smoothing cannot change the sampled result.
                // Textures 0, 3, 6 and 9 are smooth, which mixes both filter kinds within one
                // call.
                textures[i] = new EngineTexture($"colour {i}", 2, 2, [colours[i], colours[i], colours[i], colours[i]]) { Smooth = i % 3 == 0 };
            }

            var frame = new RenderFrame { Camera = new CameraView { UnitsAcross = 12, Background = new Color32(0, 0, 0) } };

            // A crowd of one texture over the run's limit of quads: the last quad still shows.
            for (int i = 0; i < QuadBatcher.MaxQuadsPerRun + 100; i++)
            {
                // Lays the crowd out in rows of 100. The integer division i / 100 runs before the
                // multiplication, so every quad of a row has the same y. The rows overlap
                // slightly, which is harmless with one colour.
                AddQuad(frame.World, textures[0], new Vector2(i % 100 * 0.06f - 6, -10 + i / 100 * 0.04f), new Vector2(0.05f, 0.05f), DrawFlags.None);
            }

            // Stands at x = 5, clear of the crowd, which ends left of x = 0. Its texture takes the
            // second slot of the crowd's last call.
            AddQuad(frame.World, textures[1], new Vector2(5, -10), new Vector2(0.5f, 0.5f), DrawFlags.None);

            // The twenty UI quads come in the order 0 to 9, twice. With textures 0 and 1 already
            // in the open call, 0 to 7 of the first pass fit there. The next call takes 8, 9 and 0
            // to 5, which is eight textures again, and the last takes 6 to 9.
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < 10; i++)
                {
                    AddQuad(frame.Ui, textures[i], new Vector2(i * 70 + 5, 100 + pass * 100), new Vector2(60, 60), DrawFlags.None);
                }
            }

            backend.Graphics.Render(frame);
            string png = Path.Combine(dir.Path, "frame.png");
            Assert.True(backend.Graphics.SaveScreenshot(png));

            // The crowd takes two calls, the second also holding the one-off quad; the UI row fills that call's
            // free slots with textures 2 to 7 and needs two more calls for the rest of its twenty quads.
            Assert.Equal(4, backend.Graphics.LastDrawCalls);

            var px = ReadPixels(png);
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < 10; i++)
                {
                    // This is the quad's centre: its corner (i * 70 + 5, 100 + pass * 100) plus
                    // half of its 60 pixel size.
                    Assert.Equal(colours[i], px(i * 70 + 35, 130 + pass * 100));
                }
            }

            // The loop added MaxQuadsPerRun + 100 quads counted from zero, so this is the index of
            // the last one, which lies past the run's limit.
            var last = QuadBatcher.MaxQuadsPerRun + 99;
            // Repeats the crowd's layout formula, adds half a quad (0.025) to reach the centre and
            // converts it to design pixels at 60 per unit with y turned over. For quad 0 this
            // gives (1.5, 1238.5).
            var design = new Vector2((last % 100 * 0.06f - 6 + 0.025f) * 60 + 360, 640 - (-10 + last / 100 * 0.04f + 0.025f) * 60);
            Assert.Equal(colours[0], px((int)design.X, (int)design.Y));
            // The corner (5, -10) maps to (660, 1240), and the quad is 30 pixels wide, so its
            // centre is at (675, 1225).
            Assert.Equal(colours[1], px(5 * 60 + 360 + 15, 640 + 10 * 60 - 15));
        }
        finally
        {
            backend!.Dispose();
            EngineReset.All();
        }
    }

    [DisplayFact]
    public void Without_a_sound_device_the_window_runs_silent_and_every_audio_call_is_harmless()
    {
        EngineReset.All();
        using var dir = new TempDir();

        // Under Xvfb there is no sound card; asking for one must not fail.
        foreach (bool open in new[] { false, true })
        {
            // The loop runs once with audio not asked for and once with it asked for. The backend
            // has to be created in both cases.
            var backend = RaylibBackend.TryCreate(new RaylibBackendOptions { Audio = open, DataFolder = dir.Path, RememberPlacement = false }, out string? error);
            Assert.True(backend is not null, error);
            try
            {
                // Declared inside the try block, so the host is disposed of at its end, before the
                // finally block disposes of the backend.
                using var host = new EngineHost(backend);
                var samples = new short[4410];
                for (int i = 0; i < samples.Length; i++)
                {
                    // The peak of 8000 lies well inside the range of a short, so the cast cannot
                    // overflow.
                    samples[i] = (short)(MathF.Sin(i * 0.1f) * 8000);
                }

                var clip = new Vorn.Engine.Audio.AudioClip("beep", samples);
                var audio = backend.Audio;
                int voice = audio.Play(clip, 0.5f, loop: false);
                int music = audio.Play(clip, 0.3f, loop: true);
                // Without a device Play returns 0 as its voice. On a machine with sound this check
                // is passed over, and only the calls below are exercised.
                if (!audio.IsAvailable)
                {
                    Assert.Equal(0, voice);
                    Assert.Equal(0, music);
                }

                // These calls must not throw whether the voices are real or 0. The id 12345 did
                // not come from Play, so it stands for a voice the audio does not know.
                audio.Pause(music);
                audio.Resume(music);
                audio.SetVolume(voice, 0.1f);
                audio.Stop(voice);
                audio.Stop(12345);
                host.Run(5);
                audio.Stop(music);
                // The voice was stopped before the five frames ran, so it must not count as alive,
                // with or without a device.
                Assert.False(audio.IsAlive(voice));
            }
            finally
            {
                backend!.Dispose();
                EngineReset.All();
            }
        }
    }

    [DisplayFact]
    public void Without_a_sound_device_the_terminal_gets_one_line_and_none_of_the_sound_library_noise()
    {
        using var dir = new TempDir();
        var (code, stdout, stderr) = RunVornWithOutput(null, "--frames", "5", "--data-dir", Path.Combine(dir.Path, "data"));

        Assert.True(code == 0, $"vorn exited {code}: {stderr}");
        // Joins both streams, so that noise is caught whichever one the native library writes to.
        string all = stdout + stderr;
        Assert.DoesNotContain("ALSA lib", all);
        Assert.DoesNotContain("AUDIO:", all);
        int soundLines = all.Split('\n').Count(l => l.Contains(RaylibAudio.NoDeviceLine, StringComparison.Ordinal));
        // Holds on any machine: no such line where a device opens, one where none does. The check
        // for exactly one needs a machine known to have no card.
        Assert.True(soundLines <= 1, all);

        // A machine without a sound card (as under Xvfb in CI) must say so, once.
        if (OperatingSystem.IsLinux() && !HasSoundCard())
        {
            Assert.Equal(1, soundLines);
        }
    }

    /// <summary>A display name no X server on this machine answers to (another run's Xvfb may hold any fixed one).</summary>
    private static string UnusedDisplay()
    {
        // A running X server normally leaves a lock file and a socket named after its number, so a
        // number with neither is taken as free. The search goes from 97 down to 11, and if all of
        // them are in use it falls back to :97.
        for (int n = 97; n > 10; n--)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return ":" + n;
            }
        }

        return ":97";
    }

    /// <summary>
    /// True only if the kernel's card list exists, has some text and does not say "no soundcards".
    /// A missing file therefore counts as having no card.
    /// </summary>
    private static bool HasSoundCard()
        => File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal)
            && File.ReadAllText("/proc/asound/cards").Trim().Length > 0;

    /// <summary>
    /// Returns a reference to the command inside the list rather than a copy, so a caller can set
    /// ClipIndex on the stored command. Callers use it within the same statement and do not keep it
    /// across another Add. The source rectangle covers the whole texture, and the position is the
    /// quad's bottom left in the world but its top left in the UI.
    /// </summary>
    private static ref DrawCommand AddQuad(DrawList list, EngineTexture tex, Vector2 at, Vector2 size, DrawFlags flags)
    {
        ref var c = ref list.Add();
        c.TextureId = tex.Id;
        c.Source = new RectF(0, 0, tex.Width, tex.Height);
        c.Position = at;
        c.Size = size;
        c.Color = Color32.White;
        c.Flags = flags;
        return ref c;
    }

    [DisplayFact]
    public void Fullscreen_covers_the_monitor_and_leaving_it_restores_the_window_which_is_kept_for_next_time()
    {
        EngineReset.All();
        using var dir = new TempDir();
        // RememberPlacement is not turned off here, unlike in other tests, because the second half
        // depends on the placement kept in this data folder.
        var backend = RaylibBackend.TryCreate(new RaylibBackendOptions { Audio = false, DataFolder = dir.Path, Width = 400, Height = 700 }, out string? error);
        Assert.True(backend is not null, error);
        var frame = new RenderFrame { Camera = new CameraView { UnitsAcross = 12 } };
        try
        {
            var window = backend.RaylibWindow;
            // A frame is rendered before each reading of the placement or size, here and after
            // every switch.
            backend.Graphics.Render(frame);
            var before = window.CurrentPlacement();
            Assert.Equal((400, 700, false), (before.Width, before.Height, before.Fullscreen));

            window.ToggleFullscreen();
            backend.Graphics.Render(frame);
            int monitor = Raylib.GetCurrentMonitor();
            Assert.True(window.IsFullscreen);
            Assert.Equal((Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)), (window.Width, window.Height));
            // While fullscreen, the placement keeps the windowed position and size and changes
            // only the flag. Storing the monitor's size instead would lose the window to go back
            // to.
            Assert.Equal(before with { Fullscreen = true }, window.CurrentPlacement());
        }
        finally
        {
            backend!.Dispose();
        }

        // Closed while fullscreen: the next start is fullscreen again, and leaving it gives back the 400×700 window.
        var again = RaylibBackend.TryCreate(new RaylibBackendOptions { Audio = false, DataFolder = dir.Path }, out error);
        Assert.True(again is not null, error);
        try
        {
            // The second backend was given no size, so both the fullscreen state and the 400 by
            // 700 that follow can only come from the remembered placement.
            Assert.True(again.RaylibWindow.IsFullscreen);
            again.RaylibWindow.ToggleFullscreen();
            again.Graphics.Render(frame);
            Assert.Equal((400, 700), (again.RaylibWindow.Width, again.RaylibWindow.Height));
        }
        finally
        {
            again!.Dispose();
            EngineReset.All();
        }
    }

    [DisplayFact]
    public void The_screenshot_key_saves_a_timestamped_png_under_the_data_folder()
    {
        EngineReset.All();
        using var dir = new TempDir();
        var backend = RaylibBackend.TryCreate(new RaylibBackendOptions { Audio = false, DataFolder = dir.Path, RememberPlacement = false, Width = 540, Height = 960, SizeGiven = true }, out string? error);
        Assert.True(backend is not null, error);
        try
        {
            var frame = new RenderFrame { Camera = new CameraView { UnitsAcross = 12, Background = new Color32(10, 200, 30) } };
            // The request comes before the render, and the saved picture has to show the
            // background of that frame.
            backend.RequestScreenshot();
            backend.Graphics.Render(frame);

            string shot = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "screenshots")));
            // The name carries eight, six and three digits, such as vorn-20300102-030405-678.png.
            Assert.Matches(@"vorn-\d{8}-\d{6}-\d{3}\.png$", shot);
            Assert.Equal(new Color32(10, 200, 30), ReadPixels(shot)(360, 640));
            // raylib's built-in screenshot key writes screenshot*.png to the working directory, so
            // this checks that no such file turned up.
            Assert.Empty(Directory.GetFiles(Environment.CurrentDirectory, "screenshot*.png"));
        }
        finally
        {
            backend!.Dispose();
            EngineReset.All();
        }
    }

    [LinuxFact]
    public void Without_a_display_the_game_stops_with_one_line_instead_of_crashing()
    {
        using var dir = new TempDir();
        // Covers two ways of having no display: DISPLAY missing altogether, and DISPLAY naming a
        // server that does not answer.
        foreach (string? display in new[] { null, UnusedDisplay() })
        {
            var (code, stderr) = RunVorn(
                p =>
                {
                    // Removed in both cases, or a Wayland session on the machine could still give
                    // the child a window.
                    p.Environment.Remove("WAYLAND_DISPLAY");
                    if (display is null)
                    {
                        p.Environment.Remove("DISPLAY");
                    }
                    else
                    {
                        p.Environment["DISPLAY"] = display;
                    }
                },
                "--frames", "2", "--data-dir", Path.Combine(dir.Path, "data"));

            Assert.Equal(Vorn.App.Program.NoWindow, code);
            // Native libraries may write their own lines to stderr, so only those with the game's
            // prefix are counted.
            var ours = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("vorn: ", StringComparison.Ordinal)).ToList();
            Assert.Single(ours);
            Assert.Contains("--headless", ours[0]);
            // .NET starts each stack trace line with this text, so finding it would mean that an
            // exception reached the terminal.
            Assert.DoesNotContain("   at ", stderr);
        }
    }

    private static (int Code, string Stderr) RunVorn(params string[] args) => RunVorn(null, args);

    private static (int Code, string Stderr) RunVorn(Action<ProcessStartInfo>? prepare, params string[] args)
    {
        var (code, _, stderr) = RunVornWithOutput(prepare, args);
        return (code, stderr);
    }

    /// <summary>
    /// The child gets 20 seconds. The prepare callback can change its start information, such as
    /// the environment, and null leaves it as it is.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) RunVornWithOutput(Action<ProcessStartInfo>? prepare, params string[] args)
        => VornProcess.Run(TimeSpan.FromSeconds(20), prepare, args);

    /// <summary>
    /// Returns the picture's size and its set of distinct colours, which the callers use to judge
    /// whether a frame is blank.
    /// </summary>
    private static unsafe (int Width, int Height, HashSet<Color32> Colors) ReadPng(string path)
    {
        Assert.True(File.Exists(path), $"no PNG at {path}");
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable image");
        // Forces four bytes per pixel in RGBA order, whatever the PNG holds, so that the data can
        // be read as Color32 values through the pointer below.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var colors = new HashSet<Color32>();
        var data = (Color32*)image.Data;
        for (int i = 0; i < image.Width * image.Height; i++)
        {
            colors.Add(data[i]);
        }

        // Size and colours are gathered before UnloadImage frees the native pixels, after which
        // the data pointer must not be used.
        var result = (image.Width, image.Height, colors);
        Raylib.UnloadImage(image);
        return result;
    }

    /// <summary>
    /// Returns a lookup over a managed copy of the pixels, so it stays valid after the native image
    /// is freed and even after the file is overwritten, as the batching test does.
    /// </summary>
    private static unsafe Func<int, int, Color32> ReadPixels(string path)
    {
        var image = Raylib.LoadImage(path);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var copy = new Color32[image.Width * image.Height];
        new ReadOnlySpan<Color32>(image.Data, copy.Length).CopyTo(copy);
        int w = image.Width;
        Raylib.UnloadImage(image);
        // Pixels are stored row by row: in a 720 wide picture (390, 220) is at 220 * 720 + 390 =
        // 158790. Alpha is set to 255, so comparisons depend on red, green and blue only. x must
        // stay below the width, or the index lands in a later row.
        return (x, y) => copy[y * w + x] with { A = 255 };
    }

    /// <summary>
    /// Tests declare this with using ahead of their try block, so the folder is deleted only after
    /// the backend that writes to it has been disposed of.
    /// </summary>
    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("vorn-window").FullName;

        public void Dispose()
        {
            try
            {
                // A file still in use raises an IOException, which is swallowed so that clean-up
                // does not fail a test that passed.
                Directory.Delete(Path, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
