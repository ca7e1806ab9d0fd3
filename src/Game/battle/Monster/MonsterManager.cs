using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Spatial;

namespace Vorn;

/// <summary>
/// Puts monsters into the world and keeps the living ones: the component the scene holds, in front of the two that
/// do the work. The director (<see cref="MonsterDirector"/>) plays the stage's timeline and boss or the endless
/// waves and reports the win; the crowd (<see cref="MonsterCrowd"/>) owns every monster's per-frame state and steps
/// the ones in the run in one pass, refilling the nearest-monster index and the crowd's batch as it goes. The
/// manager itself makes monsters from their pools, removes them (drops, the kill count, a split kind's split),
/// clears the run, and once a second asks the crowd's pass to pull far monsters back.
/// Main thread only.
/// </summary>
public sealed class MonsterManager : Component
{
    public const float CreateBounds = 15f;
    public const float DragDis = 20f;
    public const float DragInteval = 1.0f;

    /// <summary>The revive's clearing kills non-boss monsters closer than this to the role.</summary>
    public const float PlayerRangeKillDis = 3.0f;

    /// <summary>Pool size of the stage timeline's monsters, made when the stage is loaded.</summary>
    public const int TimelinePoolSize = 50;

    /// <summary>Pool size of other kinds, made on a kind's first use.</summary>
    public const int PoolSize = 300;

    public const string MonsterFolder = "Prefab/Monsters/";

    private static MonsterManager? _instance;

    /// <summary>Every row of the monster table by id, rebuilt for each run.</summary>
    public readonly Dictionary<int, MonsterInfo> MonsterInfoDic = new();

    /// <summary>The template whose pool serves each monster id.</summary>
    public Dictionary<int, Prefab> MonsterPools = new();

    /// <summary>Seconds of battle time toward the next pull-back.</summary>
    public float lastDragTime;

    /// <summary>
    /// How far from the role a monster must be to be pulled back, and where it is put: <see cref="DragDis"/> in the
    /// game. A benchmark that spreads a larger crowd over a wider field widens it with the field.
    /// </summary>
    public float DragDistance = DragDis;

    private readonly MonsterCrowd _crowd = MonsterCrowd.Instance;
    private readonly MonsterDirector _director;
    private MonsterBase[] _scratch = new MonsterBase[64];
    private PendingSplit[] _splits = new PendingSplit[8];
    private int _splitCount;
    private MonsterBase? _killing;
    private bool _clearing;

    private readonly record struct PendingSplit(int MonsterId, int Count, Vector3 Position, float Radius);

    static MonsterManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public MonsterManager() => _director = new MonsterDirector(this);

    public static MonsterManager? Instance => _instance;

    /// <summary>The nearest-neighbour index of the living monsters' centres, refilled every frame.</summary>
    public NearestIndex2D MonstersTree => _crowd.Nearest;

    /// <summary>Stage runs: monsters owed by the timeline and not yet created, by id (fractions accumulate).</summary>
    public Dictionary<int, float> createDic => _director.Owed;

    /// <summary>The last monster made by <see cref="CreateBoss"/>.</summary>
    public GameObject? _BossMonster => _director.BossMonster;

    /// <summary>Stage runs: the stage boss has been created.</summary>
    public bool bBossCreate => _director.BossCreated;

    /// <summary>Monster ids given to a successful <see cref="CreateBoss"/> since the last clearing, in order.</summary>
    public List<int> CreatedBossIds => _director.CreatedBossIds;

    /// <summary>Every object <see cref="CreateBoss"/> made in this run, oldest first (a dead one stays until the run is cleared).</summary>
    public IReadOnlyList<GameObject> Bosses => _director.Bosses;

    /// <summary>Monsters set up and not yet killed or cleared (dying ones included).</summary>
    public int LiveCount => _crowd.LiveCount;

    /// <summary>The live monsters; valid until the next creation or kill.</summary>
    public ReadOnlySpan<MonsterBase> MonstersActive => _crowd.Live;

    /// <summary>True while <see cref="ClearMonsterInfo"/> runs: returning monsters then never split.</summary>
    public bool IsClearing => _clearing;

    internal MonsterCrowd Crowd => _crowd;

    public MonsterInfo? GetTemplById(int id) => MonsterInfoDic.GetValueOrDefault(id);

    public void InitMonsterInfos()
    {
        MonsterInfoDic.Clear();
        var table = TemplateManager.Instance?.GetTemp<MonsterTemplate>();
        if (table is null)
        {
            VornDebug.Error("MonsterManager InitMonsterInfos: the monster table is not loaded");
            return;
        }

        foreach (var row in table.Rows)
        {
            MonsterInfoDic[row.id] = row;
        }
    }

    /// <summary>A fresh map of pools, with one pool of <see cref="TimelinePoolSize"/> for every monster of the stage's timeline.</summary>
    public void InitMonsterPools()
    {
        MonsterPools = new Dictionary<int, Prefab>();
        var nodes = LevelManager.Instance?._monsterCreateNodes;
        if (nodes is null || ObjectPooler.Instance is not { } pooler)
        {
            return;
        }

        for (int i = 0; i < nodes.Count; i++)
        {
            int id = nodes[i]._MonsterId;
            if (MonsterPools.ContainsKey(id) || GetTemplById(id) is not { } row)
            {
                continue;
            }

            if (ZelResManager.Instance.LoadGameObject(row._PrefabPath) is { } template && pooler.CreateObjectPool(template, TimelinePoolSize) is not null)
            {
                MonsterPools[id] = template;
            }
        }
    }

    /// <summary>Creates one monster of <paramref name="key"/> from its pool at <paramref name="CreatePos"/>; null when its row or template is missing.</summary>
    public MonsterBase? CreateMonsterInPos(int key, Vector3 CreatePos)
    {
        if (ObjectPooler.Instance is not { } pooler)
        {
            VornDebug.Error("MonsterManager: no object pooler in the scene");
            return null;
        }

        if (!MonsterPools.TryGetValue(key, out var template))
        {
            if (GetTemplById(key) is not { } row)
            {
                VornDebug.Error("MonsterManager: no monster row " + key);
                return null;
            }

            template = ZelResManager.Instance.LoadGameObject(MonsterFolder + row._PrefabPath) ?? ZelResManager.Instance.LoadGameObject(row._PrefabPath);
            if (template is null || pooler.CreateObjectPool(template, PoolSize) is null)
            {
                VornDebug.Error("MonsterManager: no template for monster " + key + " at " + row._PrefabPath);
                return null;
            }

            MonsterPools[key] = template;
        }

        var go = pooler.Spawn(template, CreatePos);
        if (go is null || !go.TryGetComponent<MonsterBase>(out var monster))
        {
            return null;
        }

        monster.FromPool = true;
        // Found once per copy: its kill hands it straight back (a crowd's hundreds of kills a frame). The pooler
        // checks that the record is the copy's before it trusts it.
        monster.PoolEntry ??= pooler.GetContainer(go.InstanceId);

        monster.InitInfo(key, MonsterType.NormalMonster);
        AddLive(monster);
        return monster;
    }

    /// <summary>
    /// Creates the boss or special monster <paramref name="id"/> near the role (not pooled); it is tracked and
    /// destroyed when the run is cleared. Null, and nothing marked, when its row or template is missing.
    /// </summary>
    public GameObject? CreateBoss(int id) => _director.CreateBoss(id);

    /// <summary>Creates <paramref name="MonsterNum"/> monsters of <paramref name="MonsterId"/>, each at a random point on the circle of <paramref name="Radius"/> around <paramref name="CreatePos"/>.</summary>
    public void RandomSplitMonster(int MonsterId, int MonsterNum, Vector3 CreatePos, float Radius)
    {
        for (int i = 0; i < MonsterNum; i++)
        {
            CreateMonsterInPos(MonsterId, CalculationRadian(CreatePos, Radius));
        }
    }

    /// <summary>A random point on the circle of radius <paramref name="r"/> around <paramref name="point"/> (whole degrees), z kept.</summary>
    public static Vector3 CalculationRadian(Vector3 point, float r)
    {
        float angle = GameRandom.Range(0, 360) * (MathF.PI / 180f);
        return new Vector3(point.X + (MathF.Cos(angle) * r), point.Y + (MathF.Sin(angle) * r), point.Z);
    }

    public void KillMonster(GameObject? monster)
    {
        if (monster is not null && monster.TryGetComponent<MonsterBase>(out var m))
        {
            KillMonster(m);
        }
        else if (EngineObject.IsAlive(monster))
        {
            ObjectPooler.Instance?.Despawn(monster);
        }
    }

    /// <summary>
    /// Removes a monster for good: back to its pool (a boss is only deactivated), its drops when it died of its
    /// wounds, one kill counted, and a split kind's split. A monster not in the run (already killed or cleared) is
    /// left alone, so a second call changes nothing.
    /// </summary>
    public void KillMonster(MonsterBase? monster)
    {
        if (monster is null || !monster.IsInRun)
        {
            return;
        }

        // A boss's renderer takes over its look again; a pooled copy keeps it off between uses (see MonsterLooks.Left).
        _crowd.Leave(monster, handBack: false);
        var previous = _killing;
        _killing = monster;
        int splitsBefore = _splitCount;
        if (monster.FromPool && ObjectPooler.Instance is { } pooler)
        {
            pooler.Despawn(monster.GameObject, monster.PoolEntry);
        }
        else
        {
            // Not pooled (a boss): nothing hears a return, so its effects and their visuals are let go here.
            monster.ClearBuffs();
            monster.GameObject.SetActive(false);
        }

        // Switched on once the object is off, so it is not listed for nothing.
        if (!monster.FromPool)
        {
            monster.HandLookTo(false);
        }

        _killing = previous;
        monster.SpawnFallItem();
        if (LevelManager.Instance is { } level)
        {
            level.MonsterKillNum++;
        }

        // The split is made once the copy is back in its pool, so that its own return cannot hand it out again.
        while (_splitCount > splitsBefore)
        {
            var s = _splits[--_splitCount];
            RandomSplitMonster(s.MonsterId, s.Count, s.Position, s.Radius);
        }
    }

    /// <summary>
    /// A split kind asks for its split while it is returned. Granted only while that monster is being killed: a
    /// return for any other reason (a run being cleared, pools being reset) makes no monsters.
    /// </summary>
    internal void QueueSplit(MonsterBase from, int monsterId, int count, Vector3 position, float radius)
    {
        if (_clearing || !ReferenceEquals(_killing, from) || count <= 0)
        {
            return;
        }

        if (_splitCount == _splits.Length)
        {
            Array.Resize(ref _splits, _splits.Length * 2);
        }

        _splits[_splitCount++] = new PendingSplit(monsterId, count, position, radius);
    }

    /// <summary>The revive's clearing: kills every monster within 3 units of the role that is neither a boss nor already dying.</summary>
    public void KillMonsterPlayerRange()
    {
        var role = RolePosition();
        int n = 0;
        var live = _crowd.Live;
        for (int i = 0; i < live.Length; i++)
        {
            var m = live[i];
            if (m.bDeath || m.Type == MonsterType.Boss || Vector3.Distance(m.Transform.Position, role) >= PlayerRangeKillDis)
            {
                continue;
            }

            if (n == _scratch.Length)
            {
                Array.Resize(ref _scratch, n * 2);
            }

            _scratch[n++] = m;
        }

        for (int i = 0; i < n; i++)
        {
            KillMonster(_scratch[i]);
            _scratch[i] = null!;
        }
    }

    /// <summary>
    /// Up to <paramref name="FindCount"/> living monsters nearest to (x, y) of <paramref name="FindPos"/>, nearest
    /// first, as of the last index refill. Allocates its answer; per-frame callers use the span form.
    /// </summary>
    public GameObject[] FindNearestMosnter(Vector3 FindPos, int FindCount)
    {
        if (FindCount <= 0)
        {
            return [];
        }

        var found = new MonsterBase[FindCount];
        int n = FindNearestMosnter(FindPos, found);
        var result = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            result[i] = found[i].GameObject;
        }

        return result;
    }

    /// <summary>
    /// Writes the living monsters nearest to (x, y) of <paramref name="FindPos"/> into <paramref name="results"/>,
    /// nearest first, and returns how many; allocates nothing. Monsters that died or went since the last refill are
    /// left out.
    /// </summary>
    public int FindNearestMosnter(Vector3 FindPos, Span<MonsterBase> results) => _crowd.FindNearest(new Vector2(FindPos.X, FindPos.Y), results);

    /// <summary>
    /// Removes every monster of the run: pooled ones go back to their pools (without splitting), every boss and
    /// special made in the run is destroyed; the owed counts, the index and the boss flag are reset.
    /// </summary>
    public void ClearMonsterInfo()
    {
        _clearing = true;
        try
        {
            var live = _crowd.Live;
            int n = live.Length;
            EnsureScratch(n);
            live.CopyTo(_scratch);
            for (int i = 0; i < n; i++)
            {
                var m = _scratch[i];
                _scratch[i] = null!;
                if (!m.IsInRun)
                {
                    continue;
                }

                _crowd.Leave(m, handBack: false);
                if (m.FromPool && EngineObject.IsAlive(m.GameObject))
                {
                    ObjectPooler.Instance?.Despawn(m.GameObject);
                }

                // Once the object is off, so its renderer is not listed for nothing.
                m.HandLookTo(false);
            }

            // Monsters a returning copy made during the walk (none split while clearing, but a kind's return may
            // still create) go with the rest.
            var left = _crowd.Live;
            EnsureScratch(left.Length);
            int k = left.Length;
            left.CopyTo(_scratch);
            for (int i = 0; i < k; i++)
            {
                _crowd.Leave(_scratch[i], handBack: true);
                _scratch[i] = null!;
            }

            _crowd.Clear();
            _director.Clear();
            _splitCount = 0;
            lastDragTime = 0f;
        }
        finally
        {
            _clearing = false;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        BattleLayers.Configure();
        BattleBehaviours.Install();
        _crowd.Looks.DrawUnder(Transform);
        MonstersTree.Build();
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        var level = LevelManager.Instance;
        if (game is null || level is null || !game.IsBattleStepping)
        {
            return;
        }

        BattleDisplay.Refresh(DataMng.Instance.VornPlayerData.desktop);
        float dt = Time.ScaledDeltaSeconds;
        _director.Step(game, level, dt);
        var p = RolePosition();
        _crowd.Step(dt, Time.UnscaledDeltaSeconds, new Vector2(p.X, p.Y), PullBackDue(dt), DragDistance);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    internal void AddOwed(int id, float amount) => _director.AddOwed(id, amount);

    // Once a second of battle time the monsters beyond the pull-back distance are brought back to it.
    private bool PullBackDue(float dt)
    {
        lastDragTime += dt;
        if (lastDragTime < DragInteval)
        {
            return false;
        }

        lastDragTime -= DragInteval;
        return true;
    }

    /// <summary>Brings a set-up monster into the run: the crowd steps and draws it from now on.</summary>
    internal void AddLive(MonsterBase m)
    {
        if (m.IsInRun)
        {
            return;
        }

        _crowd.Looks.DrawUnder(Transform);
        _crowd.Join(m);

        // Twenty thousand clip players would each take a turn in the update pass to show a walk frame that changes
        // a few times a second; the crowd's pass moves the monster's clip instead.
        m.DriveClips();
    }

    private void EnsureScratch(int n)
    {
        if (_scratch.Length < n)
        {
            _scratch = new MonsterBase[Math.Max(n, _scratch.Length * 2)];
        }
    }

    internal static Vector3 RolePosition() => GameManager.Instance?.GetPlayerPos() ?? Vector3.Zero;
}
