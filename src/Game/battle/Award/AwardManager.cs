using Vorn.Engine;

namespace Vorn;

/// <summary>Level-up awards. For now a seam: the per-award counts of a run and their clearing; drawing awards comes later.</summary>
public sealed class AwardManager : Component
{
    private static AwardManager? _instance;

    static AwardManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static AwardManager? Instance => _instance;

    /// <summary>How often each award id was taken in this run.</summary>
    public readonly Dictionary<int, int> _awardState = new();

    /// <summary>The award that gives the role's first weapon counts as taken once.</summary>
    public void SetInitialWeapon(int awardId) => _awardState[awardId] = 1;

    public int GetWeaponStarNum(int awardId) => _awardState.GetValueOrDefault(awardId);

    public void ClearAwardState()
    {
        // Keys stay: every entry goes back to 0.
        foreach (int key in _awardState.Keys.ToArray())
        {
            _awardState[key] = 0;
        }
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
