/*
 * Checks TimeHelper's conversions between DateTime values and Unix seconds, in both directions.
 * The theories feed fixed instants and compare exact results, while the last test reads the real
 * clock and so allows a margin. No engine fixture is needed, but local-time results depend on the
 * zone of the machine that runs them.
 */
using Quillmark;

namespace Vorn.Game.Tests.Framework.Async;

public sealed class TimeHelperTests
{
    /// <summary>
    /// Half a second before 1970 is -0.5, which truncates to 0, where rounding down would give -1.
    /// </summary>
    public static TheoryData<DateTime, long> SecondsCases => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), 0L },
        { new DateTime(2021, 6, 1, 12, 30, 15, 999, DateTimeKind.Utc), 1622550615L }, // fraction dropped
        { new DateTime(1969, 12, 31, 23, 59, 59, 500, DateTimeKind.Utc), 0L },        // rounds toward zero
        { new DateTime(1969, 12, 31, 23, 59, 58, DateTimeKind.Utc), -2L },
    };

    [Theory]
    [MemberData(nameof(SecondsCases))]
    public void Convert_date_time_gives_unix_seconds(DateTime time, long expected) => Assert.Equal(expected, TimeHelper.ConvertDateTimep(time));

    [Fact]
    public void Local_time_is_converted_to_utc_first()
    {
        // ToLocalTime marks its result as Local, so the conversion can tell it from UTC and undo
        // the offset.
        var utc = new DateTime(2024, 3, 10, 8, 0, 0, DateTimeKind.Utc);
        Assert.Equal(TimeHelper.ConvertDateTimep(utc), TimeHelper.ConvertDateTimep(utc.ToLocalTime()));
    }

    // One instant in each half of the year, so that in any zone with daylight saving (north or south) one of them
    // falls under an offset other than the one of 1 January 1970.
    public static TheoryData<string, DateTime> LocalTimeCases => new()
    {
        { "1622550615123", new DateTime(2021, 6, 1, 12, 30, 15, DateTimeKind.Utc) },
        { "1704110400", new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc) },
        { "1720000800999", new DateTime(2024, 7, 3, 10, 0, 0, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(LocalTimeCases))]
    public void Get_time_reads_the_first_ten_characters_as_seconds_in_local_time(string stamp, DateTime utc)
    {
        // "1622550615123" is cut to 1622550615, which drops the milliseconds. Kind is asserted
        // separately because DateTime equality ignores it.
        var local = TimeHelper.GetTime(stamp);
        Assert.Equal(DateTimeKind.Local, local.Kind);
        Assert.Equal(utc, local.ToUniversalTime());
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(utc, TimeZoneInfo.Local), local);
    }

    [Fact]
    public void Get_time_rejects_text_that_is_not_a_number() => Assert.Throws<FormatException>(() => TimeHelper.GetTime("12ab567890"));

    [Fact]
    public void Current_time_agrees_with_the_clock()
    {
        // Read before the call, so the range leaves room for the clock to tick on.
        long expected = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.InRange(TimeHelper.GetTime(), expected - 1, expected + 2);
    }
}
