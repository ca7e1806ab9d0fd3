namespace Vorn;

/// <summary>What the role logic drives for each held weapon: one emitter of timed volleys.</summary>
public interface IBulletEmitter
{
    /// <summary>One frame of the emitter's clock (battle time).</summary>
    void Update();

    void Pause();

    void Resume();

    /// <summary>Gives back everything the emitter holds (bullets, timers); it is not used again.</summary>
    void Release();
}

/// <summary>One running weapon of the role: its kind, the row of the level it was made at, and its emitter.</summary>
public sealed class BulletInfo
{
    /// <summary>Makes the emitter of a kind; null (no emitter) for kinds that fire nothing from the role.</summary>
    public static Func<BulletType, IBulletEmitter?>? SpawnerFactory;

    public BulletType type;
    public IBulletEmitter? spawner;
    public int level;
    public int id;

    public BulletInfo(BulletType type, int level)
    {
        this.type = type;
        id = BulletManager.Instance?.GetBulletInfoId(type, level) ?? -1;
        spawner = SpawnerFactory?.Invoke(type);
    }

    public void Release()
    {
        spawner?.Release();
        spawner = null;
    }
}
