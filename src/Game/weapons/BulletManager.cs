using Quillmark;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The weapon index, (kind, level) to the weapon-table row id, built once from the hero rows of the table; and the
/// one loop that steps every flying bullet, hero and monster, and every monster weapon's shot clock, so no bullet
/// has an Update of its own. Nothing is stepped while battle time stands still.
/// </summary>
public sealed class BulletManager : Component
{
    private readonly SlotList<BulletController> _live = new(256);
    private readonly SlotList<MBulletController> _monsterLive = new(256);
    private readonly SlotList<MBulletEmitter> _emitters = new(64);

    private static BulletManager? _instance;

    /// <summary>Row id by kind and level; monster weapon rows (ids of 1000 and above) are left out.</summary>
    public readonly Dictionary<BulletType, Dictionary<int, int>> bulletInfoDic = new();

    static BulletManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static BulletManager? Instance => _instance;

    /// <summary>Rebuilds the index from the weapon table; a later row of the same kind and level wins.</summary>
    public void Init()
    {
        bulletInfoDic.Clear();
        var table = TemplateManager.Instance?.GetTemp<BulletTemplate>();
        if (table is null)
        {
            return;
        }

        foreach (var row in table.Rows)
        {
            if (row.id >= 1000)
            {
                continue;
            }

            var kind = (BulletType)row.bulletType;
            if (!bulletInfoDic.TryGetValue(kind, out var levels))
            {
                levels = new Dictionary<int, int>();
                bulletInfoDic[kind] = levels;
            }

            levels[row.level] = row.id;
        }
    }

    /// <summary>The row id of (<paramref name="type"/>, <paramref name="level"/>), or −1 (logged) when the index has none.</summary>
    public int GetBulletInfoId(BulletType type, int level)
    {
        if (bulletInfoDic.Count == 0)
        {
            Init();
        }

        if (bulletInfoDic.TryGetValue(type, out var levels) && levels.TryGetValue(level, out int id))
        {
            return id;
        }

        VornDebug.Error("BulletManager: no weapon row for " + type + " level " + level);
        return -1;
    }

    /// <summary>Hero bullets flying (or winding down).</summary>
    public int LiveCount => _live.Count;

    /// <summary>Monster bullets flying (or winding down).</summary>
    public int MonsterLiveCount => _monsterLive.Count;

    /// <summary>Monster weapons whose shot clock runs.</summary>
    public int EmitterCount => _emitters.Count;

    /// <summary>The hero bullets flying now.</summary>
    public ReadOnlySpan<BulletController> Live => _live.Items;

    /// <summary>The monster bullets flying now.</summary>
    public ReadOnlySpan<MBulletController> MonsterLive => _monsterLive.Items;

    /// <summary>
    /// Steps every bullet and shot clock by <paramref name="dt"/> seconds of battle time (the frame's, from Update).
    /// Bullets that finish go back to their pools inside the pass; each removal swaps the last entry in, which the
    /// backward walk has already stepped.
    /// </summary>
    public void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        for (int i = _emitters.Count - 1; i >= 0; i--)
        {
            if (i < _emitters.Count)
            {
                _emitters[i].Tick(dt);
            }
        }

        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (i < _live.Count && _live[i] is var b && b.Step(dt))
            {
                RemoveLive(b);
                b.Finish();
            }
        }

        for (int i = _monsterLive.Count - 1; i >= 0; i--)
        {
            if (i < _monsterLive.Count && _monsterLive[i] is var b && b.Step(dt))
            {
                RemoveLive(b);
                b.Finish();
            }
        }
    }

    /// <summary>
    /// Ends the run's bullets: every shot clock stops and every flying bullet, hero or monster, goes back to its
    /// pool at once. Called when a run is cleared, before the pools are rebuilt.
    /// </summary>
    public void ClearBullets()
    {
        while (_emitters.Count > 0)
        {
            _emitters.Remove(_emitters[_emitters.Count - 1]);
        }

        while (_live.Count > 0)
        {
            var b = _live[_live.Count - 1];
            RemoveLive(b);
            ObjectPooler.Instance?.Despawn(b.GameObject);
        }

        while (_monsterLive.Count > 0)
        {
            var b = _monsterLive[_monsterLive.Count - 1];
            RemoveLive(b);
            ObjectPooler.Instance?.Despawn(b.GameObject);
        }
    }

    internal void AddLive(BulletController b) => _live.Add(b);

    internal void RemoveLive(BulletController b) => _live.Remove(b);

    internal void AddLive(MBulletController b) => _monsterLive.Add(b);

    internal void RemoveLive(MBulletController b) => _monsterLive.Remove(b);

    internal void AddEmitter(MBulletEmitter e) => _emitters.Add(e);

    internal void RemoveEmitter(MBulletEmitter e)
    {
        if (!_emitters.Remove(e))
        {
            e.ListSlot = -1;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        WeaponBehaviours.Install();
    }

    protected override void Start() => Init();

    protected override void Update()
    {
        if (GameManager.Instance is { IsGamePause: true })
        {
            return;
        }

        Step(Time.ScaledDeltaSeconds);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
