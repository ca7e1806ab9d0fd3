using System.Globalization;

namespace Vorn.Game.Tests.Core;

/// <summary>Runs only when the CI script asks for a zone and culture (VORN_EXPECT_TZ): skipped otherwise.</summary>
public sealed class ExpectedZoneFactAttribute : FactAttribute
{
    public ExpectedZoneFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VORN_EXPECT_TZ")))
        {
            Skip = "only in the run under a chosen time zone and culture";
        }
    }
}

public sealed class RunEnvironmentTests
{
    /// <summary>
    /// The second CI run exists to catch faults of local time and number formatting; without the zone data or the
    /// culture it would quietly run under UTC or a decimal point and pass for the wrong reason.
    /// </summary>
    [ExpectedZoneFact]
    public void The_zone_and_culture_the_run_asks_for_are_in_force()
    {
        var zone = TimeZoneInfo.Local;
        Assert.Equal(Environment.GetEnvironmentVariable("VORN_EXPECT_TZ"), zone.Id);
        Assert.True(zone.SupportsDaylightSavingTime, $"{zone.Id} has no daylight saving here: is the zone data installed?");
        Assert.NotEqual(0, zone.BaseUtcOffset.Minutes);
        Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
    }
}
