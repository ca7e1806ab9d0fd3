namespace Vorn;

/// <summary>Constants and kind tables of the weapons.</summary>
public static class BulletDefines
{
    /// <summary>The level of a weapon's evolved (power) form.</summary>
    public const int BulletPowerLevel = 10;

    /// <summary>Bullet classes by kind; kept empty, as no kind needs its own.</summary>
    public static readonly Dictionary<BulletType, Type> BulletClasses = new();

    /// <summary>
    /// The emitter class of each kind. The three monster entries name monster weapons, not hero emitters, so a
    /// <see cref="BulletInfo"/> made for them gets no emitter; MonsterPoint_small and MonsterPoint_Big have none.
    /// </summary>
    public static readonly IReadOnlyDictionary<BulletType, Type> BulletSpawners = new Dictionary<BulletType, Type>
    {
        [BulletType.SwordSlash] = typeof(SwordSlashSpawner),
        [BulletType.Fireball] = typeof(FireballSpawner),
        [BulletType.FrostRay] = typeof(FrostRaySpawner),
        [BulletType.Poison] = typeof(PoisonSpawner),
        [BulletType.ShellBlast] = typeof(PointSpawner),
        [BulletType.Arrow] = typeof(ArrowSpawner),
        [BulletType.BlackShadow] = typeof(BlackShadowSpawner),
        [BulletType.FearEddy] = typeof(FearEddySpawner),
        [BulletType.FlashChain] = typeof(FlashChainSpawner),
        [BulletType.DevilFire] = typeof(DevilFireSpawner),
        [BulletType.Axe] = typeof(AxeSpawner),
        [BulletType.Boar] = typeof(BoarSpawner),
        [BulletType.MonsterPoint] = typeof(MBulletEmitter),
        [BulletType.MonsterPoint_power] = typeof(MBulletEmitter),
        [BulletType.MonsterPoint_Archer] = typeof(MArrowSpawner),
    };

    /// <summary>A new, unprepared emitter of <paramref name="type"/>'s class, or null when the class is not a hero emitter.</summary>
    public static BulletSpawner? NewSpawner(BulletType type) => type switch
    {
        BulletType.SwordSlash => new SwordSlashSpawner(type),
        BulletType.Fireball => new FireballSpawner(type),
        BulletType.FrostRay => new FrostRaySpawner(type),
        BulletType.Poison => new PoisonSpawner(type),
        BulletType.ShellBlast => new PointSpawner(type),
        BulletType.Arrow => new ArrowSpawner(type),
        BulletType.BlackShadow => new BlackShadowSpawner(type),
        BulletType.FearEddy => new FearEddySpawner(type),
        BulletType.FlashChain => new FlashChainSpawner(type),
        BulletType.DevilFire => new DevilFireSpawner(type),
        BulletType.Axe => new AxeSpawner(type),
        BulletType.Boar => new BoarSpawner(type),
        _ => null,
    };

    /// <summary>What a <see cref="BulletInfo"/> runs for a held kind: its emitter, prepared; null for kinds without one.</summary>
    public static IBulletEmitter? CreateSpawner(BulletType type)
    {
        var spawner = NewSpawner(type);
        spawner?.Prepare();
        return spawner;
    }
}
