namespace Vorn;

/// <summary>Constants and kind tables of the weapons.</summary>
public static class BulletDefines
{
    /// <summary>The level of a weapon's evolved (power) form.</summary>
    public const int BulletPowerLevel = 10;

    /// <summary>Bullet classes by kind; kept empty, as no kind needs its own.</summary>
    public static readonly Dictionary<BulletType, Type> BulletClasses = new();

    /// <summary>
    /// The emitter class of each kind: the hero kinds' from <see cref="WeaponKinds"/>, then the three monster entries,
    /// which name monster weapons, not hero emitters, so a <see cref="BulletInfo"/> made for them gets no emitter;
    /// MonsterPoint_small and MonsterPoint_Big have none.
    /// </summary>
    public static IReadOnlyDictionary<BulletType, Type> BulletSpawners => _spawners ??= SpawnerClasses();

    private static Dictionary<BulletType, Type>? _spawners;

    static BulletDefines() => WeaponKinds.Changed += () => _spawners = null;

    private static Dictionary<BulletType, Type> SpawnerClasses()
    {
        var d = new Dictionary<BulletType, Type>();
        foreach (var kind in WeaponKinds.All)
        {
            d[kind.Id] = kind.SpawnerType;
        }

        d[BulletType.MonsterPoint] = typeof(MBulletEmitter);
        d[BulletType.MonsterPoint_power] = typeof(MBulletEmitter);
        d[BulletType.MonsterPoint_Archer] = typeof(MArrowSpawner);
        return d;
    }

    /// <summary>A new, unprepared emitter of <paramref name="type"/>'s class, or null when the class is not a hero emitter.</summary>
    public static BulletSpawner? NewSpawner(BulletType type) => WeaponKinds.Of(type)?.NewSpawner();

    /// <summary>What a <see cref="BulletInfo"/> runs for a held kind: its emitter, prepared; null for kinds without one.</summary>
    public static IBulletEmitter? CreateSpawner(BulletType type)
    {
        var spawner = NewSpawner(type);
        spawner?.Prepare();
        return spawner;
    }
}
