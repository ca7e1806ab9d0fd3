/*
 * Checks the level manager through a flow fixture: how endless waves are planned from elapsed
 * time, how a numbered stage is loaded, won, lost and cleared, and how random monster ids are
 * drawn. Endless tests call InitEndlessGameInfo first and then feed seconds to
 * UpdateEndlessGameInfo, which moves the wave number and refills MonsterCreateInfo. Stage tests
 * set the stored index in the save slot before LoadLevel or LevelFinish reads it. Tests that
 * depend on chance seed GameRandom first, because the draws come from that shared generator.
 */
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Battle;

public sealed class LevelManagerTests : IDisposable
{
    private readonly FlowFixture _f = new();

    public LevelManagerTests() => _f.Frames(1);

    public void Dispose() => _f.Dispose();

    private LevelManager Level => _f.Level;

    /// <summary>
    /// The rows follow from the wave number w: createNum is 25w + 15 up to 2000, farCreateNum is w
    /// + 1, attack is 4w and speed 0.003w. Hit points are (1 + 0.3 × (w / 10, whole part)) × 50w +
    /// 100, so wave 9 would still have factor 1 and wave 10 gives 1.3 × 500 + 100 = 750.
    /// </summary>
    public static TheoryData<int, int, int, int, int, float, string> WavePlans => new()
    {
        // wave, createNum, farCreateNum, upgradeHp, upgradeAttack, upgradeSpeed, extra monster
        { 1, 40, 2, 150, 4, 0.003f, "none" },
        { 5, 140, 6, 350, 20, 0.015f, "boss" },
        { 6, 165, 7, 400, 24, 0.018f, "none" },
        { 7, 190, 8, 450, 28, 0.021f, "special" },
        { 10, 265, 11, 750, 40, 0.03f, "boss" },
        { 11, 290, 12, 815, 44, 0.033f, "special" },
        { 13, 340, 14, 945, 52, 0.039f, "special" },     // in float, (1 + 0.3) × 650 is 844.99994 and would give 944
        { 15, 390, 16, 1075, 60, 0.045f, "boss" },       // in float 1074
        { 20, 515, 21, 1700, 80, 0.06f, "boss" },
        { 79, 1990, 80, 12345, 316, 0.237f, "special" }, // the last wave under the cap; hp (1 + 0.3 × 7) × 3950 + 100
        { 80, 2000, 81, 13700, 320, 0.24f, "boss" },     // the formula gives 2015: capped; hp (1 + 0.3 × 8) × 4000 + 100
    };

    [Theory]
    [MemberData(nameof(WavePlans))]
    public void Each_wave_is_planned_by_its_number(int w, int createNum, int farCreateNum, int upgradeHp, int upgradeAttack, float upgradeSpeed, string extra)
    {
        // The list of created ids keeps growing, so "none" can only be checked against the count
        // from before the plan.
        var before = MonsterManager.Instance!.CreatedBossIds.Count;
        Level.InitEndlessGameInfo();
        _f.Game.state = GameState.Endless;
        // One step covers all the earlier waves: for wave 6 it is 5 × 45 = 225 seconds. Waves
        // jumped over create nothing, which is why wave 6 expects no new boss although wave 5
        // plans one.
        Level.UpdateEndlessGameInfo((w - 1) * LevelManager.UPGRADE_TIME);

        var plan = Level.MonsterCreateInfo;
        Assert.Equal(w, Level.CurWaveNum);
        Assert.Equal(w, Level.CurLevelIndex);
        Assert.Equal(createNum, plan.createNum);
        Assert.Equal(farCreateNum, plan.farCreateNum);
        Assert.Equal(upgradeHp, plan.upgradeHp);
        Assert.Equal(upgradeAttack, plan.upgradeAttack);
        Assert.Equal(upgradeSpeed, plan.upgradeSpeed, 5);
        Assert.Contains(plan.monsterId, LevelManager.MONSTER_TEMPL_ID);
        Assert.Contains(plan.farMonsterId, LevelManager.FAR_TEMPL_ID);

        var created = MonsterManager.Instance.CreatedBossIds;
        switch (extra)
        {
            case "none":
                Assert.Equal(before, created.Count);
                break;
            case "boss":
                Assert.Contains(created[^1], LevelManager.BOSS_TEMPL_ID);
                break;
            default:
                Assert.Contains(created[^1], LevelManager.SPECIAL_TEMPL_ID);
                break;
        }
    }

    [Fact]
    public void A_wave_lasts_45_seconds_of_battle_time()
    {
        Level.InitEndlessGameInfo();
        Level.UpdateEndlessGameInfo(44.9f);
        Assert.Equal(1, Level.CurWaveNum);
        // The total is now 45 seconds, and reaching the limit is enough: the wave changes at 45,
        // not after it.
        Level.UpdateEndlessGameInfo(0.1f);
        Assert.Equal(2, Level.CurWaveNum);
        Assert.Equal(2, Level.LastWaveNum);
    }

    [Fact]
    public void Waves_in_a_row_never_send_the_same_monster_and_the_ranged_monster_alternates()
    {
        Quillmark.GameRandom.SetSeed(7);
        Level.InitEndlessGameInfo();
        // No wave came before the first one, so -1 gives its comparison nothing to clash with.
        int previousMonster = -1;
        int previousFar = -1;
        for (int w = 1; w <= 40; w++)
        {
            // A leftover count from the previous wave; planning a new wave must set it back to 0,
            // which is asserted below.
            Level.CurWaveCreateNum = 9;
            // Wave 1 is planned by the first update even with 0 seconds. Each later step is
            // exactly one wave long, so w and the wave number stay together.
            Level.UpdateEndlessGameInfo(w == 1 ? 0f : LevelManager.UPGRADE_TIME);
            var plan = Level.MonsterCreateInfo;
            Assert.Equal(w, Level.CurWaveNum);
            Assert.NotEqual(previousMonster, plan.monsterId);
            Assert.NotEqual(previousFar, plan.farMonsterId);
            Assert.Equal(0, Level.CurWaveCreateNum);
            previousMonster = plan.monsterId;
            previousFar = plan.farMonsterId;
        }
    }

    [Fact]
    public void The_clock_allocates_nothing_between_wave_changes()
    {
        Level.InitEndlessGameInfo();
        // The first update plans wave 1 and may allocate, so it has to run before the counter is
        // read.
        Level.UpdateEndlessGameInfo(1f);
        // The counter covers this thread alone, so work on other threads cannot disturb the exact
        // comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            Level.UpdateEndlessGameInfo(0.01f); // 20 s, all inside wave 1
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(1, Level.CurWaveNum);
    }

    [Fact]
    public void Within_a_wave_nothing_is_planned_again()
    {
        Level.InitEndlessGameInfo();
        Level.UpdateEndlessGameInfo(1f);
        // 12 is a marker: planning resets this count to 0, so its survival at 21 seconds shows
        // that no second plan was made.
        Level.CurWaveCreateNum = 12;
        Level.UpdateEndlessGameInfo(20f);
        Assert.Equal(12, Level.CurWaveCreateNum);
    }

    /// <summary>
    /// A stage number is one above its row, and -1 means the index in the save slot, used as it is.
    /// The timeline of row r starts at node (r + 1) × 100 + 1: stored index 3 gives row 3 and node
    /// 401, stage 25 gives row 24 and node 2501 whatever is stored.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 3, 401)]  // the stored index
    [InlineData(1, 3, 0, 101)]   // a stage number
    [InlineData(25, 0, 24, 2501)]
    public void Loading_a_stage_takes_its_row_and_its_timeline_in_order(int levelId, int stored, int rowId, int firstNode)
    {
        _f.Slot.CurLevelId = stored;
        // Values as if left by an earlier run, so that the resets below have something to clear.
        Level.MonsterKillNum = 4;
        Level.LevelRunTime = 30f;

        Level.LoadLevel(levelId);

        Assert.Equal(rowId, Level.CurLevelInfo!.id);
        Assert.Equal(rowId, Level.CurLevelIndex);
        Assert.Equal(0, Level.MonsterKillNum);
        Assert.Equal(0f, Level.LevelRunTime);
        Assert.NotEmpty(Level.MonsterCreateNodes);
        for (int i = 0; i < Level.MonsterCreateNodes.Count; i++)
        {
            Assert.Equal(firstNode + i, Level.MonsterCreateNodes[i].id);
        }

        var timeline = TemplateManager.Instance!.GetTemp<MonsterCreateNodeTemplate>()!;
        // The id after the last loaded node must be missing from the template, which shows that
        // the list ended because the timeline did and was not cut short.
        Assert.Null(timeline.GetMonsterCreateNodeInfo(firstNode + Level.MonsterCreateNodes.Count));
    }

    [Fact]
    public void A_stage_without_a_row_has_no_info_and_an_empty_timeline()
    {
        Level.LoadLevel(99);
        Assert.Null(Level.CurLevelInfo);
        Assert.Empty(Level.MonsterCreateNodes);
    }

    [Theory]
    [InlineData(10, 11)] // an earlier stage won still moves the stored index on
    [InlineData(24, 24)] // capped at the last stage
    public void Winning_moves_the_stored_stage_on_and_opens_the_success_window(int stored, int after)
    {
        _f.Slot.CurLevelId = stored;
        Level.LoadLevel(3);

        _f.Run(() => Level.LevelFinish(true));

        Assert.True(Level.bLevelFinish);
        Assert.Equal(after, _f.Slot.CurLevelId);
        // A fresh slot is filled from storage, so the new index is proved to be saved and not just
        // changed in memory.
        var saved = new RoleSlotData();
        StorageHelp.Load(ref saved);
        Assert.Equal(after, saved.CurLevelId);
        Assert.Equal("VornLevelSuccessUI", _f.TopWindow);
    }

    [Fact]
    public void Losing_opens_the_fail_window_and_keeps_the_stored_stage()
    {
        _f.Slot.CurLevelId = 4;
        _f.Run(() => Level.LevelFinish(false));
        // The flag records a win, not the mere end of a stage, so a loss leaves it false.
        Assert.False(Level.bLevelFinish);
        Assert.Equal(4, _f.Slot.CurLevelId);
        Assert.Equal("VornLevelFailUI", _f.TopWindow);
    }

    [Fact]
    public void Clearing_a_run_tears_it_down_and_plans_wave_one()
    {
        _f.Run(_f.Game.EnterEndlessGame);
        _f.Seconds(2f);
        // Award state, a boss and a kill count are put in place by hand, so each part of the
        // teardown has something to remove.
        AwardManager.Instance!._awardState[7] = 3;
        MonsterManager.Instance!.CreateBoss(2003);
        Level.MonsterKillNum = 12;
        var drops = FallItemManager.Instance!.ClearCount;

        Level.ClearLevelInfo();
        _f.Frames(1);

        Assert.Null(RoleManager.Instance!.roleController);
        Assert.Null(MonsterManager.Instance._BossMonster);
        Assert.Equal(drops + 1, FallItemManager.Instance.ClearCount);
        Assert.Equal(0, AwardManager.Instance._awardState[7]);
        Assert.Equal(0, Level.MonsterKillNum);
        Assert.Equal(1, Level.LastWaveNum);
        // 40 is the createNum of wave 1 in WavePlans: clearing leaves a ready plan, not an empty
        // one.
        Assert.Equal(40, Level.MonsterCreateInfo.createNum);
    }

    [Fact]
    public void The_clock_runs_only_in_a_run_and_only_on_scaled_time()
    {
        Level.LevelRunTime = 0f;
        // The same second is stepped three times, and only the one that is in Gaming and not
        // paused may add to the clock.
        _f.Seconds(1f);
        Assert.Equal(0f, Level.LevelRunTime); // waiting in the main menu

        _f.Game.state = GameState.Gaming;
        _f.Seconds(1f);
        Assert.Equal(1f, Level.LevelRunTime, 3);

        _f.Game.PauseGame();
        _f.Seconds(1f);
        Assert.Equal(1f, Level.LevelRunTime, 3);
    }

    [Theory]
    [InlineData(2, new[] { 2, 6, 11 }, new[] { 6, 11 })]
    [InlineData(99, new[] { 501, 502 }, new[] { 501, 502 })]
    [InlineData(501, new[] { 501, 502 }, new[] { 502 })]
    [InlineData(501, new[] { 501, 502, 501 }, new[] { 501, 502 })]   // only the first equal one is left out
    [InlineData(501, new[] { 501 }, new[] { 501 })]                  // nothing else to draw: the excluded one
    public void Random_monster_never_draws_the_excluded_id(int except, int[] ids, int[] possible)
    {
        Quillmark.GameRandom.SetSeed(3);
        var seen = new HashSet<int>();
        // Comparing the whole set checks both sides: the excluded id never comes up, and each
        // allowed id can. 200 draws are plenty for lists this short.
        for (int i = 0; i < 200; i++)
        {
            seen.Add(LevelManager.GetRandomMonsterId(except, ids));
        }

        Assert.Equal(possible.ToHashSet(), seen);
    }

    /// <summary>
    /// The excluded id is first, last and absent in turn. Excluding 2 leaves { 6, 11, 13 }, so
    /// index 0 means 6; excluding 7 leaves all four ids.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 2, 6, 11, 13 })]
    [InlineData(13, new[] { 2, 6, 11, 13 })]
    [InlineData(7, new[] { 2, 6, 11, 13 })]
    public void Random_monster_draws_as_a_pick_from_the_list_without_the_excluded_id(int except, int[] ids)
    {
        // The same seed gives the same waves: each draw is one pick from that shorter list.
        Quillmark.GameRandom.SetSeed(11);
        var got = Enumerable.Range(0, 100).Select(_ => LevelManager.GetRandomMonsterId(except, ids)).ToArray();
        // Seeding again replays the same random numbers. GetRandomMonsterId must therefore make
        // one Range call over the shortened list per draw; an extra call or another order of ids
        // would shift the sequence.
        Quillmark.GameRandom.SetSeed(11);
        var left = new List<int>(ids);
        left.Remove(except);
        var want = Enumerable.Range(0, 100).Select(_ => left[Quillmark.GameRandom.Range(0, left.Count)]).ToArray();
        Assert.Equal(want, got);
    }
}
