using Quillmark;

namespace Vorn.Game.Tests.Framework.Utils;

public sealed class DateTimeUtilTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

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
        Assert.Equal(14, DateTimeUtil.CalcDiffMonth(new DateTime(2023, 11, 30), new DateTime(2025, 1, 1)));
        Assert.Equal(0, DateTimeUtil.GetTimeStamp(DateTime.UnixEpoch));
        Assert.Equal(1704067200123, DateTimeUtil.GetTimeStamp(new DateTime(2024, 1, 1, 0, 0, 0, 123, DateTimeKind.Utc)));
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), DateTimeUtil.GetLocalDateTime(1704067200000).ToUniversalTime());
        Assert.Equal(29, DateTimeUtil.GetDaysInMonth(new DateTime(2024, 2, 3)));
    }
}
