using Vorn;

namespace Quillmark;

/// <summary>Date and time conversions; the current time comes from the trusted clock unless <see cref="IsDebug"/> is set.</summary>
public static class DateTimeUtil
{
    private static readonly DateTime DayReference = new(2020, 12, 21, 0, 0, 0, DateTimeKind.Local);

    /// <summary>When true the device clock is read directly instead of the trusted clock.</summary>
    public static bool IsDebug;

    public static DateTime Now => IsDebug ? DateTime.Now : NTPLocalTime.Instance.Now();

    public static DateTime UtcNow => IsDebug ? DateTime.UtcNow : NTPLocalTime.Instance.UtcNow();

    public static long GetCurrentMillisecondsInUTC() => GetTimeStamp(UtcNow);

    public static long GetCurrentSecondsInUTC() => GetCurrentMillisecondsInUTC() / 1000;

    /// <summary>Milliseconds from the Unix epoch to <paramref name="dateTime"/> taken as UTC, rounded toward zero.</summary>
    public static long GetTimeStamp(DateTime dateTime) => NTPLocalTime.GetTimeStamp(dateTime);

    /// <summary>The local date-time <paramref name="timeStamp"/> milliseconds after the Unix epoch.</summary>
    public static DateTime GetLocalDateTime(long timeStamp) => DateTime.UnixEpoch.ToLocalTime().AddMilliseconds(timeStamp);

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

    internal static void Reset() => IsDebug = false;
}
