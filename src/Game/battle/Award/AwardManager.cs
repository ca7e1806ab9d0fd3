using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Level-up awards: how often each award was taken in this run, the three pools of awards allowed right now (general
/// boosts, weapon gains and level-ups, weapon evolutions), rebuilt at every draw, and the draw itself. A scene
/// component; the award rows are read on first use, so the manager works before its first frame too.
/// </summary>
public sealed class AwardManager : Component
{
    /// <summary>Chance of a place going to a weapon gain or level-up (when one is allowed).</summary>
    public const float STAR_UP_AWARD_PROBABILITY = 0.5f;

    /// <summary>The highest level a weapon reaches by level-up awards; the next level is its evolved form.</summary>
    public const int MaxStarUpLevel = BulletDefines.BulletPowerLevel - 1;

    private static AwardManager? _instance;

    /// <summary>Chance of a place going to a weapon evolution (while one is allowed and none was drawn yet).</summary>
    public float POWER_AWARD_PROBABILITY = 0.04f;

    /// <summary>How often each award id was taken in this run; every row has an entry once the rows are read.</summary>
    public readonly Dictionary<int, int> _awardState = new();

    private readonly List<AwardInfo> _awardInfos = new();
    private readonly List<AwardInfo> _awardPool = new();
    private readonly List<AwardInfo> _starUpWeaponAwardPool = new();
    private readonly List<AwardInfo> _powerWeaponAwardPool = new();
    private AwardTemplate? _awardTempl;

    static AwardManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static AwardManager? Instance => _instance;

    /// <summary>Random numbers from 0 to 1 (both included) for the draw; the game's seeded stream unless a test sets one.</summary>
    public Func<float> RandomValue { get; set; } = static () => Quillmark.GameRandom.Value;

    /// <summary>Random integers from 0 to the argument (excluded) for picking inside a pool.</summary>
    public Func<int, int> RandomIndex { get; set; } = static n => Quillmark.GameRandom.Range(0, n);

    /// <summary>General awards allowed at the last pool build.</summary>
    public IReadOnlyList<AwardInfo> AwardPool => _awardPool;

    /// <summary>Weapon gain and level-up awards allowed at the last pool build.</summary>
    public IReadOnlyList<AwardInfo> StarUpWeaponAwardPool => _starUpWeaponAwardPool;

    /// <summary>Weapon evolution awards allowed at the last pool build.</summary>
    public IReadOnlyList<AwardInfo> PowerWeaponAwardPool => _powerWeaponAwardPool;

    /// <summary>The award that gives the role's first weapon counts as taken once.</summary>
    public void SetInitialWeapon(int awardId)
    {
        EnsureRows();
        _awardState[awardId] = 1;
    }

    /// <summary>Times award <paramref name="awardId"/> was taken in this run; 0 when it has no entry.</summary>
    public int GetWeaponStarNum(int awardId) => _awardState.GetValueOrDefault(awardId);

    /// <summary>Every entry back to 0 (a run is cleared); the entries stay.</summary>
    public void ClearAwardState()
    {
        EnsureRows();
        foreach (int key in _awardState.Keys.ToArray())
        {
            _awardState[key] = 0;
        }
    }

    /// <summary>The award row of <paramref name="id"/>, or null.</summary>
    public AwardInfo? GetAwardInfo(int id)
    {
        EnsureRows();
        return _awardTempl?.GetAwardInfo(id);
    }

    /// <summary>
    /// A weapon gain or level-up award is allowed when the player owns a hero whose first weapon is its kind, and the
    /// weapon is not held yet or is held below <see cref="MaxStarUpLevel"/> and not evolved, so the award never asks
    /// for a level the weapon table has no row for and never evolves a weapon by the back door.
    /// </summary>
    public bool CanStarUpWeapon(int id)
    {
        if (GetAwardInfo(id) is not { } row)
        {
            return false;
        }

        int kind = (int)row.value;
        if (!DataMng.Instance.RoleSlotData.OwnBullet(kind))
        {
            return false;
        }

        var held = DataMng.Instance.RoleData.GetBullet((BulletType)kind);
        return held is null || (held.level < MaxStarUpLevel && !held.IsPower());
    }

    /// <summary>An evolution is allowed when the weapon's hero and its evolution skill are owned and the weapon is held at level 5 to 9.</summary>
    public bool CanPowerWeapon(int id)
    {
        if (GetAwardInfo(id) is not { } row)
        {
            return false;
        }

        int kind = (int)row.value;
        var slot = DataMng.Instance.RoleSlotData;
        if (!slot.OwnBullet(kind) || !slot.CanPowerBullet(kind))
        {
            return false;
        }

        return DataMng.Instance.RoleData.GetBullet((BulletType)kind) is { } held && held.IsBaseMaxLevel();
    }

    /// <summary>Rebuilds the three pools from the award state and the role's weapons.</summary>
    public void UpdateAwardPool()
    {
        EnsureRows();
        _awardPool.Clear();
        _starUpWeaponAwardPool.Clear();
        _powerWeaponAwardPool.Clear();
        var data = DataMng.Instance.RoleData;
        int held = data.GetUnlockBulletNum();
        foreach (var row in _awardInfos)
        {
            if (GetWeaponStarNum(row.id) >= row.maxGetNum)
            {
                continue;
            }

            switch ((AwardType)row.type)
            {
                case AwardType.AT_BulletPower:
                    if (CanPowerWeapon(row.id))
                    {
                        _powerWeaponAwardPool.Add(row);
                    }

                    break;
                case AwardType.AT_BulletObtain:
                    if (CanStarUpWeapon(row.id)
                        && (held < VornGameConfig.MaxBulletGetCount || data.GetBullet((BulletType)(int)row.value) is not null))
                    {
                        _starUpWeaponAwardPool.Add(row);
                    }

                    break;
                default:
                    _awardPool.Add(row);
                    break;
            }
        }
    }

    /// <summary>
    /// Draws up to <paramref name="Count"/> different awards: each place is an evolution with
    /// <see cref="POWER_AWARD_PROBABILITY"/> (at most one per draw), else a weapon award with
    /// <see cref="STAR_UP_AWARD_PROBABILITY"/>, else a general award. A pool that has run dry gives way to the others,
    /// so the draw is short only when every allowed award is already on the cards.
    /// </summary>
    public AwardInfo[] GetRandomAwardInfo(int Count)
    {
        UpdateAwardPool();
        var drawn = new List<AwardInfo>(Count);
        bool powerDrawn = false;
        for (int i = 0; i < Count; i++)
        {
            float r = RandomValue();
            List<AwardInfo>? pool;
            if (!powerDrawn && r <= POWER_AWARD_PROBABILITY && _powerWeaponAwardPool.Count > 0)
            {
                pool = _powerWeaponAwardPool;
            }
            else if (r <= STAR_UP_AWARD_PROBABILITY && _starUpWeaponAwardPool.Count > 0)
            {
                pool = _starUpWeaponAwardPool;
            }
            else if (_awardPool.Count > 0)
            {
                pool = _awardPool;
            }
            else if (_starUpWeaponAwardPool.Count > 0)
            {
                pool = _starUpWeaponAwardPool;
            }
            else if (!powerDrawn && _powerWeaponAwardPool.Count > 0)
            {
                pool = _powerWeaponAwardPool;
            }
            else
            {
                VornDebug.Warning("AwardManager: every allowed award is drawn; " + drawn.Count + " of " + Count + " cards");
                break;
            }

            int at = RandomIndex(pool.Count);
            drawn.Add(pool[at]);
            pool.RemoveAt(at);
            powerDrawn |= pool == _powerWeaponAwardPool;
        }

        return drawn.ToArray();
    }

    /// <summary>Applies award <paramref name="Id"/> with <paramref name="AwardValue"/> and counts it as taken.</summary>
    public void RoleObtainAward(int Id, float AwardValue, BulletObject? bullet)
    {
        if (GetAwardInfo(Id) is not { } row)
        {
            VornDebug.Error("AwardManager RoleObtainAward: no award " + Id);
            return;
        }

        AwardObtainFuncFactory.AwardObtain(row, AwardValue, bullet);
        _awardState[Id] = GetWeaponStarNum(Id) + 1;
    }

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        POWER_AWARD_PROBABILITY = 0.04f;
        EnsureRows();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void EnsureRows()
    {
        var table = TemplateManager.Instance?.GetTemp<AwardTemplate>();
        if (table is null || ReferenceEquals(table, _awardTempl))
        {
            return;
        }

        _awardTempl = table;
        _awardInfos.Clear();
        table.GetAwardInfoItems(_awardInfos);
        foreach (var row in _awardInfos)
        {
            _awardState.TryAdd(row.id, 0);
        }
    }
}
