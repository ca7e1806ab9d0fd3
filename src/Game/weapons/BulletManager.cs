using Vorn.Engine;

namespace Vorn;

/// <summary>The weapon index. For now a seam that only holds the instance the scene gives it.</summary>
public sealed class BulletManager : Component
{
    private static BulletManager? _instance;

    static BulletManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static BulletManager? Instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
