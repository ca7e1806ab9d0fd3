using Vorn.Engine;

namespace Vorn;

/// <summary>Drops of a run. For now a seam: the run flow only clears it; drops and pickup come with the drop feature.</summary>
public sealed class FallItemManager : Component
{
    private static FallItemManager? _instance;

    static FallItemManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static FallItemManager? Instance => _instance;

    /// <summary>Times the drops were cleared (each run's start and end clears them).</summary>
    public int ClearCount { get; private set; }

    /// <summary>Forgets every item of the run.</summary>
    public void ClearItem() => ClearCount++;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
