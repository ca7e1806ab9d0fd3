using System.Globalization;

namespace Quillmark;

/// <summary>Conversions between date-times and Unix time stamps in seconds.</summary>
public static class TimeHelper
{
    private const long UnixEpochTicks = 621355968000000000L;

    /// <summary>Seconds since 1970-01-01 00:00 UTC of <paramref name="time"/> converted to UTC, rounded toward zero.</summary>
    public static long ConvertDateTimep(DateTime time) => (time.ToUniversalTime().Ticks - UnixEpochTicks) / 10000000;

    /// <summary>
    /// The local date-time of a Unix time stamp in seconds given as text: the first 10 characters are read, seven
    /// zeros appended and the result taken as 100-nanosecond ticks after 1970-01-01 00:00 UTC, then shown in the
    /// local zone with the offset that holds at that instant (not the one of 1970, which differs under daylight
    /// saving). Throws <see cref="FormatException"/> when those characters are not a number.
    /// </summary>
    public static DateTime GetTime(string timeStamp)
    {
        ArgumentNullException.ThrowIfNull(timeStamp);
        string head = timeStamp.Length > 10 ? timeStamp[..10] : timeStamp;
        long ticks = long.Parse(head + "0000000", NumberStyles.Integer, CultureInfo.InvariantCulture);
        return DateTime.UnixEpoch.AddTicks(ticks).ToLocalTime();
    }

    /// <summary>The current UTC time in seconds since 1970.</summary>
    public static long GetTime() => ConvertDateTimep(DateTime.UtcNow);
}
