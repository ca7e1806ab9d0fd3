/*
 * Checks the calendar arithmetic of DateTimeUtil and where it takes the current time from. The
 * first tests compare pure calculations with fixed dates. The later ones set the static
 * TrustedUtcNow and IsDebug switches, or use the wiring the fixture installs, and then read UtcNow
 * and Now. Device times are compared within a minute either way, because the clock moves on
 * between two readings.
 */
using Quillmark;
using Vorn.Engine.Diagnostics;

namespace Vorn.Game.Tests.Framework.Utils;

public sealed class DateTimeUtilTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Columns are begin, end and the expected day difference. Two minutes across midnight count as
    /// 1, almost a whole day without a midnight counts as 0, and a begin later than the end gives a
    /// negative number.
    /// </summary>
    public static TheoryData<DateTime, DateTime, int> DiffDayCases => new()
    {
        { new DateTime(2024, 3, 1, 23, 59, 0), new DateTime(2024, 3, 2, 0, 1, 0), 1 },
        { new DateTime(2024, 3, 1, 0, 0, 0), new DateTime(2024, 3, 1, 23, 59, 59), 0 },
        { new DateTime(2024, 3, 2, 0, 1, 0), new DateTime(2024, 3, 1, 23, 59, 0), -1 },
        // Before the reference day the day boundary is still midnight.
        { new DateTime(2019, 5, 5, 23, 0, 0), new DateTime(2019, 5, 6, 1, 0, 0), 1 },
        { new DateTime(2019, 5, 5, 1, 0, 0), new DateTime(2019, 5, 5, 23, 0, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(DiffDayCases))]
    public void Day_difference_counts_midnights(DateTime begin, DateTime end, int expected)
        => Assert.Equal(expected, DateTimeUtil.CalcDiffDay(begin, end));

    /// <summary>
    /// Day 31 becomes 28 in February 2023 and 29 in the leap year 2024, while a day that exists is
    /// taken as it is. The time of day, 8:30, is kept.
    /// </summary>
    [Theory]
    [InlineData(2023, 2, 31, 28)]
    [InlineData(2024, 2, 31, 29)]
    [InlineData(2024, 4, 15, 15)]
    [InlineData(2024, 1, 31, 31)]
    public void SetDay_clamps_to_the_last_day_of_the_month(int year, int month, int day, int expectedDay)
    {
        var moved = DateTimeUtil.SetDay(new DateTime(year, month, 10, 8, 30, 0), day);
        Assert.Equal(new DateTime(year, month, expectedDay, 8, 30, 0), moved);
    }

    [Fact]
    public void Month_difference_and_time_stamps()
    {
        // Only year and month count: 2 * 12 + (1 - 11) = 14. The days are ignored, so the last
        // step from 30 November does not need a full month.
        Assert.Equal(14, DateTimeUtil.CalcDiffMonth(new DateTime(2023, 11, 30), new DateTime(2025, 1, 1)));
        Assert.Equal(0, DateTimeUtil.GetTimeStamp(DateTime.UnixEpoch));
        // Time stamps are milliseconds since the Unix epoch, and the 123 at the end shows that
        // fractions of a second are kept.
        Assert.Equal(1704067200123, DateTimeUtil.GetTimeStamp(new DateTime(2024, 1, 1, 0, 0, 0, 123, DateTimeKind.Utc)));
        // January and July: one of them is under daylight saving in any zone that has it.
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), DateTimeUtil.GetLocalDateTime(1704067200000).ToUniversalTime());
        Assert.Equal(new DateTime(2024, 7, 3, 10, 0, 0, 250, DateTimeKind.Utc), DateTimeUtil.GetLocalDateTime(1720000800250).ToUniversalTime());
        Assert.Equal(29, DateTimeUtil.GetDaysInMonth(new DateTime(2024, 2, 3)));
    }

    /// <summary>
    /// A fixed instant, so that readings from this source can be compared exactly. It must be of
    /// UTC kind for ToLocalTime to convert it properly.
    /// </summary>
    private static readonly DateTime Trusted = new(2031, 7, 4, 10, 30, 0, DateTimeKind.Utc);

    public static TheoryData<string, bool> SourceCases => new()
    {
        // source, expect the trusted time (else the device clock)
        { "trusted", true },
        { "none", false },
        { "not ready", false },
        { "throws", false },
    };

    [Theory]
    [MemberData(nameof(SourceCases))]
    public void Now_comes_from_the_trusted_clock_and_falls_back_to_the_device(string source, bool expectTrusted)
    {
        // "not ready" is a source that exists but returns null, while "none" falls through to
        // having no source at all. Both lead to the device clock without a warning.
        DateTimeUtil.TrustedUtcNow = source switch
        {
            "trusted" => () => Trusted,
            "not ready" => () => null,
            "throws" => () => throw new InvalidOperationException("clock broken"),
            _ => null,
        };

        var utc = DateTimeUtil.UtcNow;
        var local = DateTimeUtil.Now;

        if (expectTrusted)
        {
            Assert.Equal(Trusted, utc);
            Assert.Equal(Trusted.ToLocalTime(), local);
            Assert.Equal(DateTimeUtil.GetTimeStamp(Trusted), DateTimeUtil.GetCurrentMillisecondsInUTC());
        }
        else
        {
            Assert.InRange(utc, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
            // The fallback must still be marked as UTC, or later conversions to local time would
            // go wrong.
            Assert.Equal(DateTimeKind.Utc, utc.Kind);
            Assert.InRange(local, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
        }

        // Both UtcNow and Now were read above, yet a throwing source leaves a single warning, so
        // repeated failures do not fill the log.
        Assert.Equal(source == "throws" ? 1 : 0, _game.LogCount("DateTimeUtil trusted clock failed", LogType.Warning));
    }

    [Fact]
    public void Debug_switch_reads_the_device_clock_even_with_a_trusted_clock()
    {
        DateTimeUtil.TrustedUtcNow = () => Trusted;
        // The source stays set, so only the switch can explain that the readings follow the
        // device.
        DateTimeUtil.IsDebug = true;

        Assert.InRange(DateTimeUtil.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.InRange(DateTimeUtil.Now, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
    }

    [Fact]
    public void Start_up_wiring_leads_to_the_trusted_clock()
    {
        // The fixture installs the wiring as start-up does; the first reading makes the clock object.
        Assert.Null(Vorn.Engine.GameObject.Find("NTPLocalTimeSingleton"));
        var utc = DateTimeUtil.UtcNow;
        Assert.NotNull(Vorn.Engine.GameObject.Find("NTPLocalTimeSingleton"));
        Assert.InRange(utc, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        // The same start-up path also has to supply AsyncHelp with its source for network time
        // stamps.
        Assert.NotNull(AsyncHelp.NetworkTimestampSource);
    }
}
