/*
 * Checks the HistoryStats calculations on plain run records, with no battle or window behind them.
 * The tests share one static list of eight runs, newest first, and only read it; edge cases build
 * small lists of their own. A change to a shared run can therefore alter the expected filters,
 * best times, last runs and damage shares together.
 */
namespace Vorn.Game.Tests.Battle;

/// <summary>The history window's figures, from a small set of runs whose answers are worked out by hand.</summary>
public sealed class HistoryStatsTests
{
    /// <summary>
    /// One id drives the seed, the end time and the kills, so a higher id is a newer run: id 5
    /// gives seed 5 and 50 kills. Without weapons the list is empty, not null.
    /// </summary>
    private static RunRecord Run(int id, bool endless, int stage, int hero, double seconds, string outcome, params (string Kind, long Damage)[] weapons) => new()
    {
        EndedUnixSeconds = 1_700_000_000 + id,
        Seed = id,
        Endless = endless,
        StageOrWave = stage,
        Hero = hero,
        Seconds = seconds,
        Kills = id * 10,
        Outcome = outcome,
        Weapons = weapons.Select(w => new WeaponRecord(w.Kind, 1, w.Damage)).ToList(),
    };

    // Newest first, as the history gives them; the seed is the run's id.
    private static readonly List<RunRecord> Runs =
    [
        Run(8, false, 1, 2, 300, "won", ("Fireball", 400)),
        Run(7, true, 12, 2, 900, "lost", ("Fireball", 200), ("Arrow", 300)) with { Daily = "2023-11-14" },
        Run(6, false, 2, 1, 50, "abandoned"),
        Run(5, false, 1, 1, 250, "won", ("SwordSlash", 100)),
        Run(4, false, 1, 3, 100, "lost"),
        Run(3, false, 3, 1, 400, "won"),
        Run(2, true, 3, 1, 200, "lost"),
        Run(1, false, 3, 2, 400, "won"),
    ];

    /// <summary>
    /// Each row holds a hero, a mode and the expected seeds; a null hero keeps the runs of all
    /// heroes. Hero 2 in all modes gives 8, 7 and 1, and a hero without runs gives an empty result.
    /// </summary>
    public static TheoryData<int?, HistoryMode, int[]> Filters => new()
    {
        { null, HistoryMode.All, [8, 7, 6, 5, 4, 3, 2, 1] },
        { 2, HistoryMode.All, [8, 7, 1] },
        { null, HistoryMode.Stage, [8, 6, 5, 4, 3, 1] },
        { null, HistoryMode.Endless, [2] },     // the daily run is endless, but shown apart
        { null, HistoryMode.Daily, [7] },
        { 1, HistoryMode.Daily, [] },
        { 1, HistoryMode.Endless, [2] },
        { 3, HistoryMode.Endless, [] },
        { 9, HistoryMode.All, [] },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void The_filters_keep_the_runs_of_the_hero_and_mode_newest_first(int? hero, HistoryMode mode, int[] seeds)
    {
        // The sequences are compared in order, so a right set of runs in the wrong order fails
        // too.
        Assert.Equal(seeds, HistoryStats.Filter(Runs, hero, mode).Select(r => r.Seed));
    }

    [Fact]
    public void The_heroes_of_the_history_are_listed_once_each_by_id()
    {
        // The list meets the heroes as 2, 1, 3, so this result needs sorting as well as removal of
        // repeats.
        Assert.Equal([1, 2, 3], HistoryStats.Heroes(Runs));
    }

    [Fact]
    public void The_best_time_of_a_stage_is_its_fastest_clear_and_unfinished_runs_never_count()
    {
        // Stage 1: won in 300 and 250, lost in 100 (not a clear). Stage 2: only abandoned. Stage 3: two clears of
        // 400, the newer (hero 1) kept; the endless "wave 3" is no stage.
        var best = HistoryStats.BestTimes(Runs);
        Assert.Equal([new StageBest(1, 250, 1), new StageBest(3, 400, 1)], best);
    }

    [Fact]
    public void The_last_runs_are_the_newest_ones_drawn_oldest_first()
    {
        var last = HistoryStats.LastRuns(Runs, 3);
        // The newest three are runs 8, 7 and 6, turned round to 6, 7, 8. The abandoned and the
        // daily run count here like any other.
        Assert.Equal([(50d, 60), (900d, 70), (300d, 80)], last.Select(p => (p.Seconds, p.Kills)));
        // Asking for more runs than exist gives all eight, without padding.
        Assert.Equal(8, HistoryStats.LastRuns(Runs, 20).Count);
        Assert.Empty(HistoryStats.LastRuns([], 20));
    }

    [Fact]
    public void The_damage_share_sums_each_weapon_over_the_runs_and_groups_the_rest()
    {
        // Fireball 400 + 200 = 600, Arrow 300, SwordSlash 100: 1000 in all.
        var shares = HistoryStats.DamageShare(Runs, 2);
        // With a limit of 2 the two largest kinds keep their names, and the remaining 100 of
        // SwordSlash goes into a closing entry.
        Assert.Equal(["Fireball", "Arrow", ""], shares.Select(s => s.Kind));
        Assert.Equal([600L, 300L, 100L], shares.Select(s => s.Damage));
        Assert.Equal([0.6, 0.3, 0.1], shares.Select(s => Math.Round(s.Share, 6)));

        var all = HistoryStats.DamageShare(Runs, 5);
        // Three kinds fit within the limit of 5, so no closing entry is added.
        Assert.Equal(["Fireball", "Arrow", "SwordSlash"], all.Select(s => s.Kind));
    }

    [Fact]
    public void Runs_without_damage_give_no_share_and_equal_damage_goes_by_name()
    {
        // The total here is 0, so no share can be worked out and the list stays empty.
        Assert.Empty(HistoryStats.DamageShare([Run(1, false, 1, 1, 10, "lost", ("Axe", 0))], 5));
        // Poison is given first, so Axe can only lead through the ordering by name.
        var tied = HistoryStats.DamageShare([Run(1, false, 1, 1, 10, "won", ("Poison", 50), ("Axe", 50))], 5);
        Assert.Equal(["Axe", "Poison"], tied.Select(s => s.Kind));
        Assert.All(tied, s => Assert.Equal(0.5, s.Share));
    }
}
