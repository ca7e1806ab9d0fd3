/*
 * Pins down DailyRun.For, which derives a seed and a hero from the day, the build and the content
 * hash, and DailyRun.Refusal, which holds a daily replay against that derivation. DailyReplay
 * builds a replay that passes; each Tampered row then spoils one thing in it, and the answer must
 * be a single line that Replay.Mismatch repeats. The tests work on values alone and play no
 * battle.
 */
namespace Vorn.Game.Tests.Battle;

/// <summary>The daily run's seed and hero from the day, and the check of a daily replay against its day.</summary>
public sealed class DailyRunTests
{
    private const string Content = "0123456789abcdef";

    // Worked out apart from the game (SHA-256 of the documented text, by another implementation), so a change to the
    // rule, which would give players of one release different runs on the same day, fails here.
    public static TheoryData<string, string, string, int, int> FixedDays => new()
    {
        { "2027-01-05", "0.1.0+abc", Content, 1254275889, 8 },
        { "2027-01-06", "0.1.0", Content, 833998087, 9 },
        { "2028-02-29", "0.1.0", Content, 954976747, 7 },
        { "2027-01-05", "0.2.0", Content, 1834081380, 3 },
        { "2027-01-05", "0.1.0", "fedcba9876543210", 755257710, 5 },
    };

    /// <summary>
    /// Three rows share 2027-01-05: against the first, one changes the release and one the content,
    /// and each gives another seed and hero.
    /// </summary>
    [Theory]
    [MemberData(nameof(FixedDays))]
    public void A_day_gives_a_fixed_seed_and_hero(string day, string build, string content, int seed, int hero)
    {
        var run = DailyRun.For(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture), build, content);
        Assert.Equal((seed, hero), (run.Seed, run.Hero));
        Assert.Equal(day, run.DayText);
    }

    [Fact]
    public void Builds_of_one_release_share_the_day_and_other_releases_or_content_do_not()
    {
        var day = new DateOnly(2027, 3, 14);
        var release = DailyRun.For(day, "0.3.1+1111111", Content);
        // What follows the plus sign is left out of the derivation, so the whole result is equal,
        // with another suffix or with none.
        Assert.Equal(release, DailyRun.For(day, "0.3.1+2222222", Content));
        Assert.Equal(release, DailyRun.For(day, "0.3.1", Content));
        // Only the seeds are compared: there are few heroes, so two releases may well share one on
        // the same day.
        Assert.NotEqual(release.Seed, DailyRun.For(day, "0.3.2+1111111", Content).Seed);
        Assert.NotEqual(release.Seed, DailyRun.For(day, "0.3.1+1111111", "0000000000000000").Seed);
    }

    [Fact]
    public void A_year_of_days_gives_a_new_seed_each_day_and_every_hero()
    {
        var seeds = new HashSet<int>();
        var heroes = new HashSet<int>();
        for (var day = new DateOnly(2027, 1, 1); day.Year == 2027; day = day.AddDays(1))
        {
            var run = DailyRun.For(day, "0.1.0", Content);
            Assert.True(run.Seed >= 0, $"{day}: seed {run.Seed}");
            seeds.Add(run.Seed);
            heroes.Add(run.Hero);
        }

        // 2027 is no leap year, so 365 seeds mean that no two days collide. The inputs are fixed,
        // so the result does not vary between test runs.
        Assert.Equal(365, seeds.Count);
        Assert.Equal(DailyRun.Heroes.ToHashSet(), heroes);
    }

    /// <summary>
    /// Seed, hero, stars and record all come from DailyRun itself, so a test that changes one field
    /// knows that field is the cause of a refusal.
    /// </summary>
    private static Replay DailyReplay(string day = "2027-01-05")
    {
        var run = DailyRun.For(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture), "0.1.0+abc", Content);
        return new Replay
        {
            Build = "0.1.0+abc",
            ContentHash = Content,
            Seed = run.Seed,
            Endless = true,
            Role = run.Hero,
            Stars = DailyRun.Stars,
            SlotJson = StorageHelp.ToJson(DailyRun.StandardRecord(run.Hero)),
            Daily = day,
        };
    }

    [Fact]
    public void The_day_s_own_replay_passes_and_a_replay_of_no_day_is_not_checked()
    {
        Assert.Null(DailyRun.Refusal(DailyReplay()));
        var other = DailyReplay();
        other.Daily = "";
        // The seed is made wrong as well, so the null shows that the check was skipped, not that
        // it passed.
        other.Seed++;
        Assert.Null(DailyRun.Refusal(other));
    }

    /// <summary>
    /// The hero rows use role % 12 + 1, which stays within 1 to 12 and never gives the same hero: 8
    /// becomes 9, and 12 becomes 1. The last two rows cannot be parsed and must still end in a
    /// refusal, not an exception.
    /// </summary>
    public static TheoryData<string, Action<Replay>> Tampered => new()
    {
        { "another seed", r => r.Seed++ },
        { "another hero", r => r.Role = r.Role % 12 + 1 },
        { "more stars", r => r.Stars = 5 },
        { "a stage run", r => r.Endless = false },
        { "another day", r => r.Daily = "2027-01-06" },
        { "skills in the record", r => r.SlotJson = StorageHelp.ToJson(WithSkill(r.Role)) },
        { "another hero owned at 5 stars", r => r.SlotJson = StorageHelp.ToJson(WithHero(r.Role)) },
        { "a record that is not one", r => r.SlotJson = "{not json" },
        { "a day that is not a date", r => r.Daily = "2027-02-30" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_daily_replay_that_is_not_its_day_s_run_is_refused_in_one_line(string change, Action<Replay> tamper)
    {
        var replay = DailyReplay();
        tamper(replay);
        string? why = DailyRun.Refusal(replay);
        Assert.True(why is not null, change + " was let through");
        Assert.DoesNotContain('\n', why);

        // Every other check says the same first.
        Assert.Equal(why, replay.Mismatch());
    }

    [Fact]
    public void A_refused_daily_replay_names_the_day_and_both_runs()
    {
        var replay = DailyReplay();
        // Kept before the seed is overwritten, since the message must name both: 42 as found and
        // 1254275889 as due.
        int due = replay.Seed;
        replay.Seed = 42;
        string why = DailyRun.Refusal(replay)!;
        Assert.StartsWith("the daily replay of 2027-01-05 is not that day's run", why, StringComparison.Ordinal);
        Assert.Contains("seed 42", why, StringComparison.Ordinal);
        Assert.Contains("seed " + due.ToString(System.Globalization.CultureInfo.InvariantCulture), why, StringComparison.Ordinal);
    }

    private static RoleSlotData WithSkill(int hero)
    {
        var record = DailyRun.StandardRecord(hero);
        record.PlayerOwnSkill.Add(1);
        return record;
    }

    private static RoleSlotData WithHero(int hero)
    {
        var record = DailyRun.StandardRecord(hero);
        // For hero 8 this gives hero 9 five stars, which the standard record of hero 8 does not
        // have.
        record.PlayerOwn[hero % 12 + 1] = 5;
        return record;
    }
}
