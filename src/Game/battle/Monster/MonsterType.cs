namespace Vorn;

/// <summary>What a monster does when it goes: nothing, split, transfer; or a boss (never pooled).</summary>
public enum MonsterType
{
    NormalMonster = 0,
    SplitMonster = 1,
    TransferMonster = 2,
    Boss = 3,
    MonsterTypeNum = 4,
}

/// <summary>
/// A monster's weapon. The monster side makes one per monster object whose row names a weapon, prepares it at every
/// set-up and cancels its timer whenever the monster stops fighting (dying, returned to its pool, destroyed).
/// </summary>
public interface MBulletSpawner
{
    /// <summary>Prepares the weapon <paramref name="bType"/> for <paramref name="owner"/>, firing at the role within <paramref name="attackDis"/> units.</summary>
    void Prepare(MonsterBase owner, BulletType bType, float attackDis);

    /// <summary>Stops the weapon's firing timer; safe to call when it is not running.</summary>
    void CancelTimer();
}

/// <summary>A reference to one use of a pooled monster: stale once the monster has gone back to its pool or been taken again.</summary>
public readonly record struct MonsterRef(MonsterBase Monster, int Generation)
{
    public bool IsAlive => Monster is not null && Monster.Generation == Generation && Monster.IsInRun && !Monster.bDeath;
}
