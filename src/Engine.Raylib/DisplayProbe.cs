using System.Runtime.InteropServices;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: the bundled raylib carries on after its window
/// library fails to reach the display and then crashes in its GL set-up, so on Linux we open the X display
/// ourselves first. The probe's connection is kept for the life of the process: an X server with no client left
/// resets itself (Xvfb does), and a window opened during that reset would fail.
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

            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
            {
                reason = "the X11 client library (libX11.so.6) is missing; install it to open a window, or use --headless";
                return false;
            }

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

            return true;
        }
    }
}
