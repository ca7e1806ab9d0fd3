using System.Reflection;
using Raylib_cs;
using Vorn.Engine.Backend;

namespace Vorn.Engine.Raylib;

/// <summary>How the desktop window starts.</summary>
public sealed record RaylibBackendOptions
{
    public int Width { get; init; } = LaunchOptions.DefaultWindowWidth;

    public int Height { get; init; } = LaunchOptions.DefaultWindowHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Wait for the display's refresh; benchmarks turn it off.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frame cap; 0 runs unlimited.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Open the sound device; off gives a silent game.</summary>
    public bool Audio { get; init; } = true;

    public string? DataFolder { get; init; }

    /// <summary>"zh" or "en", overriding the system language.</summary>
    public string? Language { get; init; }
}

/// <summary>The desktop backend: one raylib window drawing the 720×1280 design area letterboxed, with sound and input.</summary>
public sealed class RaylibBackend : IBackend
{
    public const int MinWindowWidth = 270;
    public const int MinWindowHeight = 480;

    private readonly RaylibGraphics _graphics;
    private readonly RaylibAudio _audio;
    private bool _disposed;

    private RaylibBackend(RaylibBackendOptions options)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, "Vorn");
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no display?)");
        }

        Raylib_cs.Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);

        // Esc is a game key (back, pause); only the close button ends the program.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(options.TargetFps);
        LoadControllerMappings();

        Platform = new RaylibPlatformServices(options.DataFolder, options.Language);
        RaylibWindow = new RaylibWindow();
        _graphics = new RaylibGraphics();
        _audio = new RaylibAudio(options.Audio);
        Input = new RaylibInput(this);
        Rlgl.DisableBackfaceCulling();
        if (options.Fullscreen)
        {
            RaylibWindow.ToggleFullscreen();
        }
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
    /// system library than it needs, a missing file) or no window can be opened.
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
        _audio.Close();
        _graphics.Unload();
        Raylib_cs.Raylib.CloseWindow();
    }

    private static void LoadControllerMappings()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Vorn.Engine.Raylib.gamecontrollerdb.txt");
        if (stream is null)
        {
            return;
        }

        using var reader = new StreamReader(stream);
        Raylib_cs.Raylib.SetGamepadMappings(reader.ReadToEnd());
    }
}

/// <summary>The raylib window: close state, size in window pixels, borderless fullscreen, frame time.</summary>
public sealed class RaylibWindow : IWindowDevice
{
    /// <summary>Longest frame reported; a minimised or dragged window can stall for many seconds.</summary>
    public const float MaxReportedFrameSeconds = 1f;

    private int _restoreX, _restoreY, _restoreWidth, _restoreHeight;

    internal RaylibWindow()
    {
    }

    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();

    public int Width => Raylib_cs.Raylib.GetScreenWidth();

    public int Height => Raylib_cs.Raylib.GetScreenHeight();

    public bool IsFullscreen { get; private set; }

    public float FrameSeconds
    {
        get
        {
            float dt = Raylib_cs.Raylib.GetFrameTime();
            return float.IsFinite(dt) ? Math.Clamp(dt, 0f, MaxReportedFrameSeconds) : 0f;
        }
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
