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
    private BulletController[] _live = new BulletController[256];
    private int _liveCount;
    private MBulletController[] _monsterLive = new MBulletController[256];
    private int _monsterLiveCount;
    private MBulletEmitter[] _emitters = new MBulletEmitter[64];
    private int _emitterCount;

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
    public int LiveCount => _liveCount;

    /// <summary>Monster bullets flying (or winding down).</summary>
    public int MonsterLiveCount => _monsterLiveCount;

    /// <summary>Monster weapons whose shot clock runs.</summary>
    public int EmitterCount => _emitterCount;

    /// <summary>The hero bullets flying now.</summary>
    public ReadOnlySpan<BulletController> Live => _live.AsSpan(0, _liveCount);

    /// <summary>The monster bullets flying now.</summary>
    public ReadOnlySpan<MBulletController> MonsterLive => _monsterLive.AsSpan(0, _monsterLiveCount);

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

        for (int i = _emitterCount - 1; i >= 0; i--)
        {
            if (i < _emitterCount)
            {
                _emitters[i].Tick(dt);
            }
        }

        for (int i = _liveCount - 1; i >= 0; i--)
        {
            if (i >= _liveCount)
            {
                continue;
            }

            var b = _live[i];
            if (b.Step(dt))
            {
                RemoveLive(b);
                b.Finish();
            }
        }

        for (int i = _monsterLiveCount - 1; i >= 0; i--)
        {
            if (i >= _monsterLiveCount)
            {
                continue;
            }

            var b = _monsterLive[i];
            if (b.Step(dt))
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
        for (int i = 0; i < _emitterCount; i++)
        {
            _emitters[i].ListSlot = -1;
            _emitters[i] = null!;
        }

        _emitterCount = 0;
        while (_liveCount > 0)
        {
            var b = _live[_liveCount - 1];
            RemoveLive(b);
            ObjectPooler.Instance?.Despawn(b.GameObject);
        }

        while (_monsterLiveCount > 0)
        {
            var b = _monsterLive[_monsterLiveCount - 1];
            RemoveLive(b);
            ObjectPooler.Instance?.Despawn(b.GameObject);
        }
    }

    internal void AddLive(BulletController b)
    {
        if (b.ListSlot >= 0)
        {
            return;
        }

        if (_liveCount == _live.Length)
        {
            Array.Resize(ref _live, _liveCount * 2);
        }

        b.ListSlot = _liveCount;
        _live[_liveCount++] = b;
    }

    internal void RemoveLive(BulletController b)
    {
        int i = b.ListSlot;
        if (i < 0 || i >= _liveCount || !ReferenceEquals(_live[i], b))
        {
            return;
        }

        var last = _live[--_liveCount];
        _live[i] = last;
        last.ListSlot = i;
        _live[_liveCount] = null!;
        b.ListSlot = -1;
    }

    internal void AddLive(MBulletController b)
    {
        if (b.ListSlot >= 0)
        {
            return;
        }

        if (_monsterLiveCount == _monsterLive.Length)
        {
            Array.Resize(ref _monsterLive, _monsterLiveCount * 2);
        }

        b.ListSlot = _monsterLiveCount;
        _monsterLive[_monsterLiveCount++] = b;
    }

    internal void RemoveLive(MBulletController b)
    {
        int i = b.ListSlot;
        if (i < 0 || i >= _monsterLiveCount || !ReferenceEquals(_monsterLive[i], b))
        {
            return;
        }

        var last = _monsterLive[--_monsterLiveCount];
        _monsterLive[i] = last;
        last.ListSlot = i;
        _monsterLive[_monsterLiveCount] = null!;
        b.ListSlot = -1;
    }

    internal void AddEmitter(MBulletEmitter e)
    {
        if (e.ListSlot >= 0)
        {
            return;
        }

        if (_emitterCount == _emitters.Length)
        {
            Array.Resize(ref _emitters, _emitterCount * 2);
        }

        e.ListSlot = _emitterCount;
        _emitters[_emitterCount++] = e;
    }

    internal void RemoveEmitter(MBulletEmitter e)
    {
        int i = e.ListSlot;
        if (i < 0 || i >= _emitterCount || !ReferenceEquals(_emitters[i], e))
        {
            e.ListSlot = -1;
            return;
        }

        var last = _emitters[--_emitterCount];
        _emitters[i] = last;
        last.ListSlot = i;
        _emitters[_emitterCount] = null!;
        e.ListSlot = -1;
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
