namespace Vorn;

/// <summary>A monster that leaves <see cref="SplitMonsterNum"/> monsters of <see cref="SplitMonsterId"/> around the place where it was removed.</summary>
public class SplitMonster : MonsterBase
{
    public const float DefaultSplitRadius = 0.3f;

    public int SplitMonsterId;
    public int SplitMonsterNum;
    public float SplitRadius = DefaultSplitRadius;
}

/// <summary>A monster that turns into others when removed; it splits exactly as <see cref="SplitMonster"/> does.</summary>
public sealed class TransferMonster : SplitMonster
{
}

/// <summary>
/// The splitting kinds' row: set up with the row's split, and on going back to the pool they ask for it (the
/// manager makes it only for a kill, never for a clearing).
/// </summary>
internal class SplitterBehaviour : MonsterBehaviour
{
    public override string Name => "Splitter";

    public override string[] Families => ["Split_"];

    public override MonsterType? Kind => MonsterType.SplitMonster;

    public override bool LeavesMonsters => true;

    public override MonsterBase NewComponent() => new SplitMonster();

    public override void SetUp(MonsterBase m)
    {
        var s = (SplitMonster)m;
        s.SplitMonsterId = m.MonsterInfo?._SplitMonsterId ?? 0;
        s.SplitMonsterNum = m.MonsterInfo?._SplitNum ?? 0;
    }

    public override void Returned(MonsterBase m)
    {
        var s = (SplitMonster)m;
        MonsterManager.Instance?.QueueSplit(m, s.SplitMonsterId, s.SplitMonsterNum, m.Transform.Position, s.SplitRadius);
    }
}

/// <summary>The transferring kind's row: the phantoms, which split as the splitters do under their own kind.</summary>
internal sealed class TransferBehaviour : SplitterBehaviour
{
    public override string Name => "Transfer";

    public override string[] Families => ["Phantom_"];

    public override MonsterType? Kind => MonsterType.TransferMonster;

    public override MonsterBase NewComponent() => new TransferMonster();
}
