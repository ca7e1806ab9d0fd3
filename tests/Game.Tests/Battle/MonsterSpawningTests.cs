/*
 * Steps a BattleFixture frame by frame and checks how many monsters come, when, where and with
 * what stats. The tests set the clock or the owed amount by hand, often just short of a threshold,
 * so that the next frames cross it. LiveOf gives the monsters alive for an id, createDic the
 * fraction still owed for it. xUnit builds a new instance for each test case, so _b starts fresh
 * and Dispose ends it; the endless tests open a fixture of their own beside it.
 */
using System.Numerics;
using Vorn.Engine.Diagnostics;

namespace Vorn.Game.Tests.Battle;

public sealed class MonsterSpawningTests : IDisposable
{
    private readonly BattleFixture _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Creation waits until at least one monster is owed and then rounds to the nearest whole
    /// number. So 0.99 stays owed although it would round to 1, while 1.5 gives 2 and leaves a debt
    /// of -0.5 to be made up first.
    /// </summary>
    public static TheoryData<float, int, float> OwedCases => new()
    {
        // owed before the frame, monsters created, owed left
        { 1.5f, 2, -0.5f },
        { 2.5f, 2, 0.5f },   // a half rounds to the even neighbour
        { 0.99f, 0, 0.99f }, // below one nothing is created yet
        { 1.0f, 1, 0f },
        { 3.5f, 4, -0.5f },
    };

    [Theory]
    [MemberData(nameof(OwedCases))]
    public void Owed_counts_are_created_in_whole_numbers_and_the_rest_is_kept(float owed, int created, float left)
    {
        _b.QuietStage();
        _b.Monsters.AddOwed(1, owed);
        _b.Frames(1);

        Assert.Equal(created, _b.LiveOf(1));
        Assert.Equal(left, _b.Monsters.createDic[1], 4);
    }

    [Fact]
    public void A_timeline_row_creates_at_the_rate_rising_over_its_window()
    {
        _b.QuietStage();
        // 10–40 s from 1 to 4 a second: 2.5 a second at 25 s.
        _b.Level._monsterCreateNodes.Add(Node(9001, 10, 40, 1f, 4f, 1));
        // The clock runs from 24.5 to 25.5 s, where the rate climbs from 2.45 to 2.55 a second, so
        // this second yields 2.5.
        _b.Level.LevelRunTime = 24.5f;
        _b.Seconds(1f);

        int created = _b.LiveOf(1);
        Assert.InRange(created, 2, 3);
        // Rounding can shift a monster between made and owed, hence the range above, but the sum
        // of the two stays at 2.5.
        Assert.Equal(2.5f, created + _b.Monsters.createDic[1], 1);
        foreach (var m in _b.Monsters.MonstersActive)
        {
            // on the spawn circle around the role (they have walked at most a second toward it)
            float d = Vector2.Distance(m.Transform.Position2D, Vector2.Zero);
            Assert.InRange(d, MonsterManager.CreateBounds - 2f, MonsterManager.CreateBounds + 0.01f);
        }
    }

    [Fact]
    public void An_elite_row_creates_one_monster_once_and_the_row_after_it_still_runs_that_frame()
    {
        _b.QuietStage();
        // Equal start and end times make a row that fires once and then leaves the list. Its place
        // before the stream row matters, since removing an entry in mid-loop can make a loop miss
        // the next one.
        _b.Level._monsterCreateNodes.Add(Node(9001, 30, 30, 0f, 0f, 1000));
        _b.Level._monsterCreateNodes.Add(Node(9002, 0, 100, 5f, 5f, 1));
        _b.Level.LevelRunTime = 29.99f;
        _b.Frames(1); // t passes 30 during this frame's clock, after the monsters' step
        Assert.Equal(0, _b.LiveOf(1000));

        _b.Frames(1);
        Assert.Equal(1, _b.LiveOf(1000));
        Assert.Single(_b.Level._monsterCreateNodes);
        Assert.True(_b.Monsters.createDic[1] > 0f, "the stream row after the elite was skipped");

        _b.Seconds(2f);
        Assert.Equal(1, _b.LiveOf(1000));
        // LiveOf would miss a second elite that had already gone, so the creation log is counted
        // too.
        Assert.Equal(1, _b.Flow.Engine.LogCount("生成精英怪"));
    }

    [Fact]
    public void The_boss_comes_at_the_stage_time_and_the_win_is_reported_once()
    {
        _b.QuietStage();
        var stage = _b.Level.CurLevelInfo!;
        stage._LevelTime = 50;
        // Three frames leave the clock short of 50; the 0.2 s after them carry it past.
        _b.Level.LevelRunTime = 49.9f;
        int storedStage = _b.Flow.Slot.CurLevelId;
        _b.Frames(3);
        Assert.False(_b.Monsters.bBossCreate);

        _b.Seconds(0.2f);
        Assert.True(_b.Monsters.bBossCreate);
        var boss = _b.Monsters._BossMonster!.GetComponent<MonsterBase>()!;
        Assert.Equal(stage._BossId, boss.Id);
        Assert.Equal(MonsterType.Boss, boss.GetMonsterType());

        // A living boss keeps the stage open. After the killing hit the finish waits for the fade:
        // not yet at 0.2 s, done by 0.5 s.
        _b.Seconds(1f);
        Assert.False(_b.Level.bLevelFinish);
        boss.GetHurt(boss.HP + 1);
        _b.Seconds(0.2f);
        Assert.False(_b.Level.bLevelFinish); // still fading
        _b.Seconds(0.3f);
        Assert.True(_b.Level.bLevelFinish);
        // The extra seconds give a repeated win time to show; the stored stage must have moved by
        // exactly one.
        _b.Seconds(2f);
        Assert.Equal(storedStage + 1, _b.Flow.Slot.CurLevelId);
        Assert.Single(_b.Monsters.CreatedBossIds);
    }

    [Fact]
    public void A_boss_that_cannot_be_created_is_not_marked_created_and_the_stage_is_not_won()
    {
        _b.QuietStage();
        // This id leads to no monster. Creation stays due for many frames after 2 s, yet the error
        // is logged once.
        _b.Level.CurLevelInfo!._BossId = 987654;
        _b.Level.CurLevelInfo._LevelTime = 2;
        _b.Level.LevelRunTime = 1.9f;
        _b.Seconds(1f);

        Assert.False(_b.Monsters.bBossCreate);
        Assert.False(_b.Level.bLevelFinish);
        Assert.Null(_b.Monsters._BossMonster);
        Assert.Equal(1, _b.Flow.Engine.LogCount("could not be created", LogType.Error));
    }

    [Fact]
    public void Endless_wave_one_spreads_its_monsters_over_the_wave()
    {
        using var b = new BattleFixture(endless: true);
        b.Frames(1); // the first frame of the run plans wave 1
        var plan = b.Level.MonsterCreateInfo;
        // Jumping the clock makes one frame catch up on the whole backlog. The counts fit 40
        // monsters over 45 s: 22.5 / 45 × 40 = 20, and 44.9 / 45 × 40 = 39.9, cut to 39.
        b.Level.LevelRunTime = 22.5f;
        b.Frames(1);
        Assert.Equal(20, b.LiveOf(plan.monsterId));
        Assert.Equal(1, b.LiveOf(plan.farMonsterId));

        b.Level.LevelRunTime = 44.9f;
        b.Frames(1);
        Assert.Equal(39, b.LiveOf(plan.monsterId)); // the 40th never comes
        Assert.Equal(1, b.LiveOf(plan.farMonsterId));
        // The far monster is left out of this count: 40 are alive, 39 are counted.
        Assert.Equal(39, b.Level.CurWaveCreateNum);
    }

    [Fact]
    public void Endless_monsters_are_raised_by_the_wave()
    {
        using var b = new BattleFixture(endless: true);
        // The argument is elapsed time, so the present clock is subtracted to land one second
        // before wave 10 ends.
        b.Level.UpdateEndlessGameInfo((10 * LevelManager.UPGRADE_TIME) - 1f - b.Level.LevelRunTime); // into wave 10
        Assert.Equal(10, b.Level.CurWaveNum);
        var normal = b.Spawn(11, 5, 0);
        var special = b.Spawn(1003, -5, 0);
        var rows = b.Monsters.MonsterInfoDic;

        Assert.Equal(750, normal.HP);
        Assert.Equal(rows[11]._Attack + 40, normal.Attack);
        Assert.Equal(rows[11]._Speed + 0.03f, normal.Speed, 4);
        Assert.Equal(rows[1003]._Hp + 2250, special.HP);
        Assert.Equal(rows[1003]._Attack + 80, special.Attack);
    }

    /// <summary>
    /// A monster 20 or more away is set down 20 from the role on the opposite side, not mirrored at
    /// its own distance: 25 on the left becomes 20 on the right.
    /// </summary>
    public static TheoryData<float, float> PullBackCases => new()
    {
        // distance left of the role, x after the next pull-back pass
        { 25f, 20f },
        { 20f, 20f },
        { 19.9f, -19.9f },
    };

    [Theory]
    [MemberData(nameof(PullBackCases))]
    public void Far_monsters_are_pulled_to_the_far_side_of_the_role_once_a_second(float left, float xAfter)
    {
        _b.QuietStage();
        var m = _b.Spawn(1, -left, 0);
        // With no speed, x can change through the pull alone; the timer at 0.99 s makes the pass
        // due in the next frame.
        m.Speed = 0f;
        _b.Monsters.lastDragTime = 0.99f;
        _b.Frames(1);

        Assert.Equal(xAfter, m.Transform.Position.X, 3);
        Assert.Equal(0f, m.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_nearest_monsters_come_nearest_first_and_dying_ones_are_left_out()
    {
        _b.QuietStage();
        var far = _b.Spawn(1, 6, 0);
        var near = _b.Spawn(1, 2, 0);
        var mid = _b.Spawn(1, -4, 0);
        var dying = _b.Spawn(1, 1, 0);
        foreach (var m in _b.Monsters.MonstersActive)
        {
            m.Speed = 0f;
        }

        _b.Frames(1);
        // At distance 1 this monster would come first if dying ones counted.
        dying.GetHurt(dying.HP);
        Span<MonsterBase> found = new MonsterBase[3];
        int n = _b.Monsters.FindNearestMosnter(Vector3.Zero, found);

        Assert.Equal(3, n);
        Assert.Same(near, found[0]);
        Assert.Same(mid, found[1]);
        Assert.Same(far, found[2]);
        Assert.Equal([near.GameObject, mid.GameObject], _b.Monsters.FindNearestMosnter(Vector3.Zero, 2));
    }

    internal static MonsterCreateNodeInfo Node(int id, int start, int end, float min, float max, int monster) => new()
    {
        _Id = id,
        _StartTime = start,
        _EndTime = end,
        _MinSpeed = min,
        _MaxSpeed = max,
        _MonsterId = monster,
    };
}
