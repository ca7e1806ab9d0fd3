using System.Numerics;
using System.Reflection;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// A behaviour added from outside the game, with only its row of the step table, its component and its monster row,
/// plays like a shipped one: the stage's timeline creates it, the crowd steps its own leap beside the walk, the
/// hero's weapon kills it through the real death path, it drops and is counted, and the shipped kinds stay theirs.
/// </summary>
public sealed class LeaperBehaviourTests : IDisposable
{
    private const int LeaperId = 9001;
    private readonly LeaperBehaviour _leaper = new();
    private readonly BattleFixture _b;

    public LeaperBehaviourTests()
    {
        MonsterBehaviours.Register(_leaper);
        _b = new BattleFixture(beforeRun: AddRow);
        _b.QuietStage();
    }

    public void Dispose()
    {
        _b.Dispose();
        MonsterBehaviours.Unregister(_leaper);
    }

    // The leaper's monster row, copied from the bat that wears the claimed template, under an id of its own.
    private static void AddRow()
    {
        var table = TemplateManager.Instance!.GetTemp<MonsterTemplate>()!;
        var clone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var like = table._MonsterInfoItems.First(r => r._PrefabPath == "Prefab/Monster/" + LeaperBehaviour.Family);
        var copy = (MonsterInfo)clone.Invoke(like, null)!;
        copy._Id = LeaperId;
        copy._Name = "Leaper";
        copy._Hp = 30;
        table._MonsterInfoItems = [.. table._MonsterInfoItems.Where(r => r._Id != LeaperId), copy];
        table._MonsterInfoItems = [.. table._MonsterInfoItems.OrderBy(r => r._Id)];
    }

    [Fact]
    public void The_timeline_creates_the_new_kind_which_leaps_at_the_role_and_dies_of_the_heros_weapon()
    {
        // One elite row of the stage's timeline: the director creates one leaper on the spawn circle.
        _b.Level._monsterCreateNodes.Add(new MonsterCreateNodeInfo { _Id = 999_001, _StartTime = 2, _EndTime = 2, _MonsterId = LeaperId });
        _b.Level.LevelRunTime = 1.5f;
        int kills = _b.Level.MonsterKillNum;
        _b.Seconds(1f);

        var leaper = Assert.IsType<LeaperMonster>(Assert.Single(_b.Monsters.MonstersActive.ToArray(), m => m.Id == LeaperId));
        Assert.Equal(LeaperBehaviour.LeaperKind, leaper.GetMonsterType());
        Assert.True(leaper.IsInRun);

        // Its own step carries it faster than its walk alone could: leaps of a unit twice a second on top.
        float from = Vector2.Distance(leaper.Transform.Position2D, _b.Role.Transform.Position2D);
        _b.Seconds(2f);
        float to = Vector2.Distance(leaper.Transform.Position2D, _b.Role.Transform.Position2D);
        Assert.True(leaper.Leaps >= 3, $"{leaper.Leaps} leaps");
        Assert.True(from - to > (leaper.Speed * 2f) + 2.5f, $"closed {from - to:F2} units in 2 s at speed {leaper.Speed}");

        // Within the hero's reach it falls to the starting weapon, fades and is counted like any monster.
        for (int i = 0; i < 600 && leaper.IsInRun; i++)
        {
            _b.Frames(1);
        }

        Assert.False(leaper.IsInRun);
        Assert.Equal(0, leaper.HP);
        Assert.Equal(kills + 1, _b.Level.MonsterKillNum);
        Assert.Equal(1, _leaper.Returns);
    }

    [Fact]
    public void Only_the_claimed_templates_carry_the_new_row_and_the_shipped_kinds_keep_theirs()
    {
        Assert.IsType<LeaperMonster>(BattleBehaviours.KindOf(LeaperBehaviour.Family));
        Assert.IsType<NormalMonster>(BattleBehaviours.KindOf("Bat_2"));
        Assert.IsType<SplitMonster>(BattleBehaviours.KindOf("Split_1"));
        Assert.IsType<TransferMonster>(BattleBehaviours.KindOf("Phantom_3"));

        var walker = _b.Spawn(1, 6f, 0f);
        var split = _b.Spawn(601, -6f, 0f);
        Assert.Equal(MonsterType.NormalMonster, walker.GetMonsterType());
        Assert.Equal(MonsterType.SplitMonster, split.GetMonsterType());
    }
}
