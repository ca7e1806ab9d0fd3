using System.Runtime.InteropServices;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: the bundled raylib carries on after its window
/// library fails to reach the display or finds no OpenGL driver and then crashes in its GL set-up, so on Linux we
/// look for the libraries, open the X display and ask it for an OpenGL framebuffer ourselves first. The probe's
/// connection is kept for the life of the process: an X server with no client left resets itself (Xvfb does), and
/// a window opened during that reset would fail.
/// </summary>
public static class DisplayProbe
{
    private const int Attempts = 5;
    private static readonly object Gate = new();
    private static nint _display;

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

            if (!GlxHasFramebuffers(x11, LoadFirst(LinuxWindowLibraries.Required[1]), _display))
            {
                unsafe
                {
                    ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(_display);
                }

                _display = 0;
                reason = LinuxWindowLibraries.NoDriverReason(display);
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
    /// True when the display's default screen offers at least one GLX framebuffer configuration. The dispatch
    /// library loads without any driver behind it and then offers none; raylib would crash on that.
    /// </summary>
    private static unsafe bool GlxHasFramebuffers(nint x11, nint glx, nint display)
    {
        if (glx == 0 || !NativeLibrary.TryGetExport(glx, "glXGetFBConfigs", out var getConfigs))
        {
            return false;
        }

        int screen = ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen"))(display);
        int count = 0;
        nint configs = ((delegate* unmanaged<nint, int, int*, nint>)getConfigs)(display, screen, &count);
        if (configs != 0)
        {
            ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree"))(configs);
        }

        return configs != 0 && count > 0;
    }
}
