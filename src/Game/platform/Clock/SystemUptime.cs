using System.Globalization;

namespace Quillmark.NativeSDK;

/// <summary>
/// Time since the device started, which the player cannot set. On Linux it is read from /proc/uptime (boot time,
/// counting suspend); elsewhere the OS's monotonic tick count since boot is used.
/// </summary>
public static class SystemUptime
{
    private const string ProcUptime = "/proc/uptime";

    /// <summary>Replaces the OS source (tests, platforms with a native plug-in); null restores it.</summary>
    internal static Func<long>? Override { get; set; }

    /// <summary>Whole seconds since boot, or -1 when the device offers no such count.</summary>
    public static long GetSysUptime()
    {
        if (Override is { } source)
        {
            return source();
        }

        if (OperatingSystem.IsLinux() && TryReadProcUptime(out long seconds))
        {
            return seconds;
        }

        long ticks = Environment.TickCount64;
        return ticks >= 0 ? ticks / 1000 : -1;
    }

    private static bool TryReadProcUptime(out long seconds)
    {
        seconds = 0;
        try
        {
            string text = File.ReadAllText(ProcUptime);
            int space = text.IndexOf(' ');
            string first = space > 0 ? text[..space] : text.Trim();
            if (double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value >= 0)
            {
                seconds = (long)value;
                return true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return false;
    }
}
