using Vorn.Engine.Diagnostics;

namespace Quillmark;

/// <summary>
/// Date and time conversions. The current time comes from the trusted clock unless <see cref="IsDebug"/> is set;
/// the clock is reached through <see cref="TrustedUtcNow"/>, which start-up installs, so this utility does not
/// depend on the platform code that keeps the clock.
/// </summary>
public static class DateTimeUtil
{
    private static readonly DateTime DayReference = new(2020, 12, 21, 0, 0, 0, DateTimeKind.Local);
    private static bool _warned;

    /// <summary>When true the device clock is read directly instead of the trusted clock.</summary>
    public static bool IsDebug;

    /// <summary>
    /// The trusted clock's UTC now, installed at start-up. While it is unset, answers null (the clock is not ready)
    /// or throws, the device clock is used instead.
    /// </summary>
    public static Func<DateTime?>? TrustedUtcNow { get; set; }

    /// <summary>Local time of <see cref="UtcNow"/>; the device's local time when <see cref="IsDebug"/> is set.</summary>
    public static DateTime Now => IsDebug ? DateTime.Now : UtcNow.ToLocalTime();

    public static DateTime UtcNow => IsDebug ? DateTime.UtcNow : TrustedOrDevice();

    public static long GetCurrentMillisecondsInUTC() => GetTimeStamp(UtcNow);

    public static long GetCurrentSecondsInUTC() => GetCurrentMillisecondsInUTC() / 1000;

    /// <summary>Milliseconds from the Unix epoch to <paramref name="dateTime"/> taken as UTC, rounded toward zero.</summary>
    public static long GetTimeStamp(DateTime dateTime) => (dateTime.ToUniversalTime().Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// The local date-time <paramref name="timeStamp"/> milliseconds after the Unix epoch, with the zone's offset at
    /// that instant (adding to the epoch's local time would carry the offset of 1970 and be an hour off in summer).
    /// </summary>
    public static DateTime GetLocalDateTime(long timeStamp) => DateTime.UnixEpoch.AddMilliseconds(timeStamp).ToLocalTime();

    public static int GetDaysInMonth(DateTime date) => DateTime.DaysInMonth(date.Year, date.Month);

    /// <summary>Calendar days from <paramref name="begin"/> to <paramref name="end"/>, the day boundary at midnight.</summary>
    public static int CalcDiffDay(DateTime begin, DateTime end)
        => (int)Math.Floor((end - DayReference).TotalDays) - (int)Math.Floor((begin - DayReference).TotalDays);

    public static int CalcDiffMonth(DateTime begin, DateTime end) => ((end.Year - begin.Year) * 12) + end.Month - begin.Month;

    /// <summary><paramref name="dt"/> moved to day <paramref name="day"/> of its month, or to the month's last day when larger.</summary>
    public static DateTime SetDay(DateTime dt, int day)
    {
        int clamped = Math.Clamp(day, 1, GetDaysInMonth(dt));
        return dt.AddDays(clamped - dt.Day);
    }

    /// <summary>Back to the first state: not debugging, no trusted clock installed.</summary>
    internal static void Reset()
    {
        IsDebug = false;
        TrustedUtcNow = null;
        _warned = false;
    }

    private static DateTime TrustedOrDevice()
    {
        var source = TrustedUtcNow;
        if (source is not null)
        {
            try
            {
                if (source() is { } trusted)
                {
                    return trusted.Kind == DateTimeKind.Utc ? trusted : trusted.ToUniversalTime();
                }
            }
            catch (Exception ex)
            {
                if (!_warned)
                {
                    _warned = true;
                    Log.Warning("DateTimeUtil trusted clock failed, using the device clock: " + ex.Message);
                }
            }
        }

        return DateTime.UtcNow;
    }
}
