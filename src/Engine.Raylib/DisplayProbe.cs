using System.Runtime.InteropServices;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: the bundled raylib carries on after its window
/// library fails to reach the display or finds no OpenGL driver and then crashes in its GL set-up, so on Linux we
/// look for the libraries, open the X display and make a direct OpenGL context on it ourselves first. The probe's
/// connection is kept for the life of the process: an X server with no client left resets itself (Xvfb does), and
/// a window opened during that reset would fail.
/// </summary>
public static class DisplayProbe
{
    private const int Attempts = 5;

    // GLX attribute names and values (GLX 1.3).
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRgbaType = 0x8014;

    private static readonly object Gate = new();
    private static nint _display;

    private enum GlxSupport
    {
        NoFramebuffer,
        IndirectOnly,
        Direct,
    }

    /// <summary>True when a window can be opened; otherwise false and a one-line reason.</summary>
    public static bool CanOpenWindow(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        lock (Gate)
        {
            if (_display != 0)
            {
                return true;
            }

            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                reason = "no display to open a window on (DISPLAY is not set); start it from a desktop session, under xvfb-run, or with --headless";
                return false;
            }

            reason = LinuxWindowLibraries.MissingReason(static name => NativeLibrary.TryLoad(name, out _));
            if (reason is not null)
            {
                return false;
            }

            var x11 = LoadFirst(LinuxWindowLibraries.Required[0]);

            unsafe
            {
                var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
                for (int i = 0; i < Attempts && _display == 0; i++)
                {
                    if (i > 0)
                    {
                        // A server resetting after its last client left refuses connections for a moment.
                        Thread.Sleep(100 * i);
                    }

                    _display = open(null);
                }
            }

            if (_display == 0)
            {
                reason = $"cannot open the display {display}; check that the X server is running and allows this user, or use --headless";
                return false;
            }

            var glx = ProbeGlx(x11, LoadFirst(LinuxWindowLibraries.Required[1]), _display);
            if (glx != GlxSupport.Direct)
            {
                unsafe
                {
                    ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(_display);
                }

                _display = 0;
                reason = glx == GlxSupport.NoFramebuffer
                    ? LinuxWindowLibraries.NoDriverReason(display)
                    : LinuxWindowLibraries.IndirectOnlyReason(display);
                return false;
            }

            return true;
        }
    }

    private static nint LoadFirst(LinuxWindowLibraries.Library library)
    {
        foreach (string name in library.FileNames)
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                return handle;
            }
        }

        return 0;
    }

    /// <summary>
    /// What OpenGL offers on the display's default screen. The dispatch library loads without any driver behind it
    /// and then offers no framebuffer; a driver that cannot load its renderer (Mesa without its DRI drivers) offers
    /// only indirect contexts, which stop at an OpenGL older than raylib's. raylib crashes on either.
    /// </summary>
    private static unsafe GlxSupport ProbeGlx(nint x11, nint glx, nint display)
    {
        if (glx == 0
            || !NativeLibrary.TryGetExport(glx, "glXChooseFBConfig", out var chooseConfig)
            || !NativeLibrary.TryGetExport(glx, "glXCreateNewContext", out var createContext)
            || !NativeLibrary.TryGetExport(glx, "glXIsDirect", out var isDirect)
            || !NativeLibrary.TryGetExport(glx, "glXDestroyContext", out var destroyContext))
        {
            return GlxSupport.NoFramebuffer;
        }

        var xFree = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree");
        var xSync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var setErrorHandler = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        int screen = ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen"))(display);

        // A double-buffered RGBA window framebuffer, as the window library asks for.
        int* wanted = stackalloc int[] { GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        nint configs = ((delegate* unmanaged<nint, int, int*, int*, nint>)chooseConfig)(display, screen, wanted, &count);
        if (configs == 0 || count <= 0)
        {
            if (configs != 0)
            {
                xFree(configs);
            }

            return GlxSupport.NoFramebuffer;
        }

        // The X library's default error handler ends the process; a refused context is an answer here, not a crash.
        nint previous = setErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreXError);
        bool direct = false;
        try
        {
            nint context = ((delegate* unmanaged<nint, nint, int, nint, int, nint>)createContext)(display, *(nint*)configs, GlxRgbaType, 0, 1);
            if (context != 0)
            {
                direct = ((delegate* unmanaged<nint, nint, int>)isDirect)(display, context) != 0;
                ((delegate* unmanaged<nint, nint, void>)destroyContext)(display, context);
            }

            xSync(display, 0);
        }
        finally
        {
            setErrorHandler(previous);
            xFree(configs);
        }

        return direct ? GlxSupport.Direct : GlxSupport.IndirectOnly;
    }

    [UnmanagedCallersOnly]
    private static int IgnoreXError(nint display, nint error) => 0;
}
