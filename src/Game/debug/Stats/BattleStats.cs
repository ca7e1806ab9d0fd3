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
/// Where the debug overlays read the battle's figures: the battle sets the counts (or a source for each) as it
/// runs, and the role reader. All are 0 until then, and a reset puts them back. Reading allocates nothing.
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

    /// <summary>
    /// Reads the role's figures for the stats panel. By default the fields the role record has so far (the role
    /// played and its money rate); the battle replaces it with a reader of the whole record.
    /// </summary>
    public static RoleStatsReader ReadRoleStats { get; set; } = ReadRoleData;

    public static int MonsterCount => MonsterCountSource?.Invoke() ?? Monsters;

    public static int BulletCount => BulletCountSource?.Invoke() ?? Bullets;

    public static int DropCount => DropCountSource?.Invoke() ?? Drops;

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
        stats.pickRate = role.pickRate;
    }
}
