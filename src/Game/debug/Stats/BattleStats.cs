using Vorn.Engine;

namespace Vorn;

/// <summary>The playing role's figures the stats panel shows, filled by <see cref="BattleStats.ReadRoleStats"/>.</summary>
public struct RoleStats
{
    public int type;
    public int level;
    public int hp;
    public int hpMax;
    public float hpRate;
    public int recover;
    public float recoverRate;
    public float pickRate;
    public float pickRadius;
    public float speed;
    public float speedRate;
    public float bCdRate;
    public float bDamageRate;
    public float bDurationRate;
    public float bScaleRate;
    public float bSpeedRate;
    public int bTrackCount;
}

/// <summary>Fills <paramref name="stats"/> from the running battle; called once a frame while the stats panel shows.</summary>
public delegate void RoleStatsReader(ref RoleStats stats);

/// <summary>
/// Where the debug overlays read the battle's figures: by default straight from the battle's managers (live
/// monsters, hero and monster shots, drops lying and flying) and the role's run record; a test or tool may set a
/// fixed count or a source of its own, which wins. A reset puts the defaults back. Reading allocates nothing.
/// Main thread only.
/// </summary>
public static class BattleStats
{
    static BattleStats()
    {
        EngineReset.Register(Reset);
    }

    /// <summary>Live monsters; ignored while <see cref="MonsterCountSource"/> is set.</summary>
    public static int Monsters { get; set; }

    public static int Bullets { get; set; }

    public static int Drops { get; set; }

    public static Func<int>? MonsterCountSource { get; set; }

    public static Func<int>? BulletCountSource { get; set; }

    public static Func<int>? DropCountSource { get; set; }

    /// <summary>Reads the role's figures for the stats panel; by default from the role's run record.</summary>
    public static RoleStatsReader ReadRoleStats { get; set; } = ReadRoleData;

    public static int MonsterCount => MonsterCountSource?.Invoke() ?? (Monsters != 0 ? Monsters : MonsterManager.Instance?.LiveCount ?? 0);

    public static int BulletCount => BulletCountSource?.Invoke()
        ?? (Bullets != 0 ? Bullets : BulletManager.Instance is { } b ? b.LiveCount + b.MonsterLiveCount : 0);

    public static int DropCount => DropCountSource?.Invoke() ?? (Drops != 0 ? Drops : FallItemManager.Instance?.ItemCount ?? 0);

    public static void Reset()
    {
        Monsters = Bullets = Drops = 0;
        MonsterCountSource = BulletCountSource = DropCountSource = null;
        ReadRoleStats = ReadRoleData;
    }

    private static void ReadRoleData(ref RoleStats stats)
    {
        var role = DataMng.Instance.RoleData;
        stats.type = role.type;
        stats.level = role.level;
        stats.hp = role.GetCurHp();
        stats.hpMax = role.GetCurMaxHp();
        stats.hpRate = role.hpRate;
        stats.recover = role.recover;
        stats.recoverRate = role.recoverRate;
        stats.pickRate = role.pickRate;
        stats.pickRadius = role.pickRadius;
        stats.speed = role.speed;
        stats.speedRate = role.speedRate;
        stats.bCdRate = role.bCdRate;
        stats.bDamageRate = role.bDamageRate;
        stats.bDurationRate = role.bDurationRate;
        stats.bScaleRate = role.bScaleRate;
        stats.bSpeedRate = role.bSpeedRate;
        stats.bTrackCount = role.bTrackCount;
    }
}
