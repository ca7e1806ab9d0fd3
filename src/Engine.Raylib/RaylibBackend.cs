using Raylib_cs;
using Vorn.Engine.Backend;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Platform;
using Vorn.Engine.Rendering;
using Texture2D = Vorn.Engine.Rendering.Texture2D;

namespace Vorn.Engine.Raylib;

/// <summary>How the desktop window starts.</summary>
public sealed record RaylibBackendOptions
{
    public int Width { get; init; } = LaunchOptions.DefaultWindowWidth;

    public int Height { get; init; } = LaunchOptions.DefaultWindowHeight;

    /// <summary>
    /// True when <see cref="Width"/> and <see cref="Height"/> were asked for (the command line's window size):
    /// they then win over the size remembered from the last run, whose position is still used.
    /// </summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Restore the window rectangle kept in the data folder and keep it again on close; benchmarks and tests turn it off.</summary>
    public bool RememberPlacement { get; init; } = true;

    /// <summary>Wait for the display's refresh; benchmarks turn it off.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frame cap; 0 runs unlimited.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Open the sound device; off gives a silent game.</summary>
    public bool Audio { get; init; } = true;

    public string? DataFolder { get; init; }

    /// <summary>"zh" or "en", overriding the system language.</summary>
    public string? Language { get; init; }

    /// <summary>Screenshots save the render texture at the layout's size instead of the window as shown.</summary>
    public bool DesignSizeScreenshots { get; init; }
}

/// <summary>The desktop backend: one raylib window drawing the 720×1280 design area letterboxed, with sound and input.</summary>
public sealed class RaylibBackend : IBackend
{
    public const int MinWindowWidth = 270;
    public const int MinWindowHeight = 480;

    private readonly RaylibGraphics _graphics;
    private readonly RaylibAudio _audio;
    private readonly bool _rememberPlacement;
    private bool _disposed;

    private RaylibBackend(RaylibBackendOptions options)
    {
        // The platform services come first: the remembered placement lives in their data folder.
        var platform = new DesktopPlatformServices(options.DataFolder) { LanguageOverride = options.Language };
        var saved = options.RememberPlacement ? WindowPlacement.Load(platform.DataFolder) : null;
        _rememberPlacement = options.RememberPlacement;
        int width = options.SizeGiven || saved is null ? options.Width : saved.Value.Width;
        int height = options.SizeGiven || saved is null ? options.Height : saved.Value.Height;

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // No HighDpiWindow flag: with it the framebuffer, the window size and the mouse disagree on some systems.
        // The design area is drawn into its own texture and scaled to the window, so a dense screen only changes
        // that scale, and the pointer goes back through the same letterbox.
        // Without AlwaysRunWindow raylib stops the loop inside its event poll for as long as the window is
        // minimised, so the game would never see the minimise (nor save before being killed from the taskbar).
        // The host rests between frames in the background instead.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib_cs.Raylib.SetConfigFlags(flags);

        // raylib crashes instead of returning when it cannot reach the display, so that is checked first.
        if (!DisplayProbe.CanOpenWindow(out string? noDisplay))
        {
            throw new InvalidOperationException(noDisplay);
        }

        Raylib_cs.Raylib.InitWindow(width, height, "Vorn");
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no display?)");
        }

        Raylib_cs.Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        SetWindowIcon(MakeDefaultIcon());

        // On a tall monitor the design area can be drawn well above its own size (fullscreen); glyphs made at
        // twice their size keep text sharp there. The atlas takes this when it is first made, before any text.
        if (Raylib_cs.Raylib.GetMonitorHeight(Raylib_cs.Raylib.GetCurrentMonitor()) >= RenderFrame.DesignHeight * 1.25f)
        {
            Text.FontLibrary.Supersample = 2;
        }

        // Esc is a game key (back, pause); only the close button ends the program.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(options.TargetFps);
        LoadControllerMappings();

        platform.ClipboardGetter = () => Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty;
        platform.ClipboardSetter = text => Raylib_cs.Raylib.SetClipboardText(text);
        Platform = platform;
        RaylibWindow = new RaylibWindow(options.VSync, options.TargetFps);
        _graphics = new RaylibGraphics { DesignSizeScreenshots = options.DesignSizeScreenshots };
        _audio = new RaylibAudio(options.Audio);
        Input = new RaylibInput(this);
        if (!GlfwMouseHook.TryInstall())
        {
            Log.Info("input: clicks are read once per frame (a click shorter than a frame may be missed)");
        }

        Rlgl.DisableBackfaceCulling();

        if (saved is { } place)
        {
            place = (place with { Width = width, Height = height }).FitTo(Monitors(), MinWindowWidth, MinWindowHeight);
            Raylib_cs.Raylib.SetWindowSize(place.Width, place.Height);
            Raylib_cs.Raylib.SetWindowPosition(place.X, place.Y);
        }
        else if (!options.SizeGiven)
        {
            FitFirstWindow(width, height);
        }

        // A size asked for on the command line means a window of that size, whatever the last run ended in.
        if (options.Fullscreen || (saved?.Fullscreen == true && !options.SizeGiven))
        {
            RaylibWindow.ToggleFullscreen();
        }
    }

    /// <summary>
    /// The first launch's window (no size asked for, none kept): the default landscape size, shrunk to at most nine
    /// tenths of a smaller monitor, and centred on the monitor it opened on.
    /// </summary>
    private static void FitFirstWindow(int width, int height)
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int mw = Raylib_cs.Raylib.GetMonitorWidth(monitor), mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            return;
        }

        float k = MathF.Min(1f, MathF.Min(mw * 0.9f / width, mh * 0.9f / height));
        int w = Math.Max(MinWindowWidth, (int)(width * k)), h = Math.Max(MinWindowHeight, (int)(height * k));
        if (w != width || h != height)
        {
            Raylib_cs.Raylib.SetWindowSize(w, h);
        }

        var origin = Raylib_cs.Raylib.GetMonitorPosition(monitor);
        Raylib_cs.Raylib.SetWindowPosition((int)origin.X + ((mw - w) / 2), (int)origin.Y + ((mh - h) / 2));
    }

    public string Name => "raylib";

    public bool IsHeadless => false;

    public RaylibWindow RaylibWindow { get; }

    public IWindowDevice Window => RaylibWindow;

    public IGraphicsDevice Graphics => _graphics;

    public IInputDevice Input { get; }

    public IAudioDevice Audio => _audio;

    public IPlatformServices Platform { get; }

    /// <summary>
    /// Opens the window. Returns null and a one-line reason when the native library cannot be loaded (an older
    /// system library than it needs, a missing file), no window can be opened or the data folder cannot be made.
    /// </summary>
    public static RaylibBackend? TryCreate(RaylibBackendOptions options, out string? error)
    {
        try
        {
            error = null;
            return new RaylibBackend(options);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            error = $"the raylib native library could not be loaded ({ex.GetBaseException().Message}); this system may be too old for it";
            return null;
        }
        catch (InvalidOperationException ex)
        {
            error = ex.Message;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The data folder is made before the window opens, so nothing is left half open.
            error = $"cannot use the data folder: {ex.Message}";
            return null;
        }
    }

    /// <summary>Saves a timestamped PNG under the data folder's screenshots/ after the coming frame.</summary>
    public void RequestScreenshot() =>
        _graphics.PendingScreenshotPath = Path.Combine(Platform.DataFolder, "screenshots", $"vorn-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_rememberPlacement)
        {
            RaylibWindow.CurrentPlacement().Save(Platform.DataFolder);
        }

        _audio.Close();
        _graphics.Unload();
        GlfwMouseHook.Uninstall();
        Raylib_cs.Raylib.CloseWindow();
    }

    /// <summary>Shows <paramref name="icon"/> (RGBA, square works best) in the title bar and the task bar.</summary>
    public static unsafe void SetWindowIcon(Texture2D icon)
    {
        fixed (Color32* pixels = icon.Pixels)
        {
            var image = new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

            // The window library copies the pixels, so the pin may end here.
            Raylib_cs.Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>A stand-in icon until the game sets its own: an amber V on a dark round plate.</summary>
    private static Texture2D MakeDefaultIcon()
    {
        const int N = 64;
        var icon = new Texture2D("window-icon", N, N);
        var plate = new Color32(24, 26, 36);
        var amber = new Color32(236, 168, 64);
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                float dx = x + 0.5f - N / 2f, dy = y + 0.5f - N / 2f;
                float edge = Math.Clamp(N / 2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);

                // Two strokes meeting at the bottom: distance to the lines x = ±(y - top) * slope.
                float v = MathF.Abs(MathF.Abs(dx) - (N * 0.78f - y) * 0.42f);
                bool stroke = y > N * 0.2f && y < N * 0.8f && v < N * 0.07f;
                icon.SetPixel(x, y, (stroke ? amber : plate).WithAlpha((byte)(edge * 255)));
            }
        }

        return icon;
    }

    /// <summary>Our own controller mapping table (one mapping line per pad; see the file's header).</summary>
    public static string ControllerMappings() => GamepadMappings.Embedded("controllers.txt");

    /// <summary>
    /// Hands the community database, and our own table for the pads it lacks, to the native library, on top of the
    /// mappings built into it: a pad found there is read by position (bottom face button is confirm).
    /// </summary>
    private static void LoadControllerMappings()
    {
        string table = GamepadMappings.ForThisPlatform(out int count, out int skipped);
        if (skipped > 0)
        {
            Log.Warning("controller mappings: " + skipped + " malformed lines skipped");
        }

        if (table.Length > 0 && Raylib_cs.Raylib.SetGamepadMappings(table) <= 0)
        {
            Log.Warning("the controller mapping tables were not accepted; pads use their raw button numbers");
        }
        else
        {
            Log.Info("controller mappings: " + count + " pads for " + GamepadMappings.CurrentPlatform);
        }
    }

    private static RectF[] Monitors()
    {
        int n = Raylib_cs.Raylib.GetMonitorCount();
        var list = new RectF[Math.Max(0, n)];
        for (int i = 0; i < list.Length; i++)
        {
            var at = Raylib_cs.Raylib.GetMonitorPosition(i);
            list[i] = new RectF(at.X, at.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i));
        }

        return list;
    }
}

/// <summary>The raylib window: close state, size in window pixels, borderless fullscreen, frame time, minimised.</summary>
public sealed class RaylibWindow : IWindowDevice
{
    /// <summary>Longest frame reported; a minimised or dragged window can stall for many seconds.</summary>
    public const float MaxReportedFrameSeconds = 1f;

    private int _restoreX, _restoreY, _restoreWidth, _restoreHeight;

    private bool _vsync;
    private int _frameCap;

    internal RaylibWindow(bool vsync, int frameCap)
    {
        _vsync = vsync;
        _frameCap = Math.Max(0, frameCap);
    }

    public bool VSync
    {
        get => _vsync;
        set
        {
            if (_vsync == value)
            {
                return;
            }

            _vsync = value;

            // The hint also works after the window is made: GLFW changes the swap interval.
            if (value)
            {
                Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    public int FrameCap
    {
        get => _frameCap;
        set
        {
            _frameCap = Math.Max(0, value);
            Raylib_cs.Raylib.SetTargetFPS(_frameCap);
        }
    }

    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();

    public int Width => Raylib_cs.Raylib.GetScreenWidth();

    public int Height => Raylib_cs.Raylib.GetScreenHeight();

    public bool IsFullscreen { get; private set; }

    /// <summary>Minimised (iconified) or hidden. An unfocused window that is still on screen stays in the foreground.</summary>
    public bool IsInBackground => Raylib_cs.Raylib.IsWindowMinimized() || Raylib_cs.Raylib.IsWindowHidden();

    public bool IsFocused => Raylib_cs.Raylib.IsWindowFocused();

    public float FrameSeconds
    {
        get
        {
            float dt = Raylib_cs.Raylib.GetFrameTime();
            return float.IsFinite(dt) ? Math.Clamp(dt, 0f, MaxReportedFrameSeconds) : 0f;
        }
    }

    /// <summary>The windowed rectangle (the one to come back to while fullscreen) and the fullscreen state.</summary>
    public WindowPlacement CurrentPlacement()
    {
        if (IsFullscreen)
        {
            return new WindowPlacement(_restoreX, _restoreY, _restoreWidth, _restoreHeight, true);
        }

        var pos = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, Width, Height, false);
    }

    /// <summary>Borderless window over the whole monitor; toggling back restores the window's last rectangle.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            var pos = Raylib_cs.Raylib.GetWindowPosition();
            (_restoreX, _restoreY) = ((int)pos.X, (int)pos.Y);
            (_restoreWidth, _restoreHeight) = (Width, Height);
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            var origin = Raylib_cs.Raylib.GetMonitorPosition(monitor);
            Raylib_cs.Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            Raylib_cs.Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
            Raylib_cs.Raylib.SetWindowSize(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
            IsFullscreen = true;
        }
        else
        {
            Raylib_cs.Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            Raylib_cs.Raylib.SetWindowSize(_restoreWidth, _restoreHeight);
            Raylib_cs.Raylib.SetWindowPosition(_restoreX, _restoreY);
            IsFullscreen = false;
        }
    }
}
