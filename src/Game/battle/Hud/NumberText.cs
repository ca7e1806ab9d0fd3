using System.Globalization;

namespace Vorn;

/// <summary>
/// Strings of small whole numbers made once, so HUD texts that change every second (time, kills, coins) do not feed
/// the garbage collector; larger numbers are formatted as they come.
/// </summary>
public static class NumberText
{
    public const int Cached = 10000;

    private static string[]? _numbers;
    private static string[]? _twoDigits;
    private static string[]? _percents;
    private static string[]? _clock;

    /// <summary>Run times up to this many seconds have a cached "m:ss".</summary>
    public const int ClockCached = 6000;

    /// <summary>Makes the tables (once; the HUD calls it when it is built).</summary>
    public static void Warm()
    {
        if (_numbers is not null)
        {
            return;
        }

        var numbers = new string[Cached];
        for (int i = 0; i < Cached; i++)
        {
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        var two = new string[100];
        for (int i = 0; i < 100; i++)
        {
            two[i] = i.ToString("00", CultureInfo.InvariantCulture);
        }

        var percents = new string[1000];
        for (int i = 0; i < percents.Length; i++)
        {
            percents[i] = numbers[i] + "%";
        }

        var clock = new string[ClockCached];
        for (int i = 0; i < clock.Length; i++)
        {
            clock[i] = numbers[i / 60] + ":" + two[i % 60];
        }

        _clock = clock;
        _twoDigits = two;
        _percents = percents;
        _numbers = numbers;
    }

    public static string Of(int value)
    {
        var numbers = _numbers;
        return numbers is not null && value >= 0 && value < numbers.Length ? numbers[value] : value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>0 to 99 with a leading zero.</summary>
    public static string TwoDigits(int value)
    {
        var two = _twoDigits;
        return two is not null && value >= 0 && value < 100 ? two[value] : value.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>"m:ss" for a run time in whole seconds.</summary>
    public static string Clock(int seconds)
    {
        var clock = _clock;
        if (clock is not null && seconds >= 0 && seconds < clock.Length)
        {
            return clock[seconds];
        }

        seconds = Math.Max(0, seconds);
        return Of(seconds / 60) + ":" + TwoDigits(seconds % 60);
    }

    /// <summary>"{0}%" for a whole percent.</summary>
    public static string Percent(int value)
    {
        var percents = _percents;
        return percents is not null && value >= 0 && value < percents.Length ? percents[value] : value.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
