/*
 * Names the string-table entries by number, 9380 to 9395 without gaps or repeats; a number changed
 * here must change in the table too, and as constants they are compiled into callers, which then
 * need rebuilding.
 */
namespace Vorn;

/// <summary>The daily run's texts in the string table.</summary>
public static class DailyStrings
{
    public const int Title = 9380;
    public const int Intro = 9381;
    public const int DayUtc = 9382;
    public const int TodaysHero = 9383;
    public const int Rules = 9384;
    public const int Start = 9385;
    public const int Practice = 9386;
    public const int FirstCounts = 9387;
    public const int AttemptUsed = 9388;
    public const int PastDays = 9389;
    public const int NoRuns = 9390;
    public const int Result = 9391;
    public const int PracticeMark = 9392;
    public const int Daily = 9393;
    public const int DailyWave = 9394;
    public const int PracticeWave = 9395;
}
