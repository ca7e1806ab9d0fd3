using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Spatial;

namespace Vorn;

/// <summary>
/// Puts monsters into the world and keeps the living ones. A stage run plays its spawn timeline (each row creates a
/// monster kind at a rate rising over its window, or one elite when the window has no length) and creates the boss
/// at the stage's boss time; the stage is won once the boss is gone. An endless run spreads each wave's monsters
/// over the wave's 45 seconds. All monsters appear on a circle of <see cref="CreateBounds"/> around the role.
/// Every frame the manager steps the live monsters from one contiguous array, refilling the nearest-monster index
/// from their centres in the same pass, applies the deaths found in that loop after it, and once a second pulls far
/// monsters back.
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

    /// <summary>The nearest-neighbour index of the living monsters' centres, refilled every frame.</summary>
    public readonly NearestIndex2D MonstersTree = new();

    /// <summary>The template whose pool serves each monster id.</summary>
    public Dictionary<int, Prefab> MonsterPools = new();

    public float lastDragTime;

    /// <summary>Stage runs: monsters owed by the timeline and not yet created, by id (fractions accumulate).</summary>
    public readonly Dictionary<int, float> createDic = new();

    /// <summary>The last monster made by <see cref="CreateBoss"/>.</summary>
    public GameObject? _BossMonster;

    /// <summary>Stage runs: the stage boss has been created.</summary>
    public bool bBossCreate;

    /// <summary>Monster ids given to a successful <see cref="CreateBoss"/> since the last clearing, in order.</summary>
    public readonly List<int> CreatedBossIds = new();

    // Ids of createDic in the order they first owed, so the owed counts are walked without touching the map's order.
    private readonly List<int> _createOrder = new();

    // Every object CreateBoss made in this run (the stage boss and endless bosses and specials); destroyed at clearing.
    private readonly List<GameObject> _bosses = new();

    /// <summary>Every object <see cref="CreateBoss"/> made in this run, oldest first (a dead one stays until the run is cleared).</summary>
    public IReadOnlyList<GameObject> Bosses => _bosses;

    private MonsterBase[] _live = new MonsterBase[256];
    // The live monsters' steps in the same places (see MonsterStep): the pass over them reads no monster object.
    private MonsterStep[] _steps = new MonsterStep[256];

    // The bodies of the live monsters, one quad per monster at its place in the live array, drawn in one renderer.
    private SpriteBatch? _looks;
    private int _liveCount;
    private MonsterBase[] _dead = new MonsterBase[64];
    private int _deadCount;
    // The indexed monsters by their id in the index. Wrapped in a struct: an array of a class with subclasses checks
    // the type of every monster stored into it, twenty thousand times a frame.
    private Indexed[] _indexed = new Indexed[256];
    private int _indexedCount;
    private MonsterBase[] _scratch = new MonsterBase[64];
    private int[] _queryIds = new int[64];
    private PendingSplit[] _splits = new PendingSplit[8];
    private int _splitCount;
    private MonsterBase? _killing;
    private bool _clearing;
    private bool _winReported;
    private bool _bossFailLogged;

    private readonly record struct PendingSplit(int MonsterId, int Count, Vector3 Position, float Radius);

    static MonsterManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static MonsterManager? Instance => _instance;

    /// <summary>Monsters set up and not yet killed or cleared (dying ones included).</summary>
    public int LiveCount => _liveCount;

    /// <summary>The live monsters; valid until the next creation or kill.</summary>
    public ReadOnlySpan<MonsterBase> MonstersActive => _live.AsSpan(0, _liveCount);

    /// <summary>True while <see cref="ClearMonsterInfo"/> runs: returning monsters then never split.</summary>
    public bool IsClearing => _clearing;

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
    public GameObject? CreateBoss(int id)
    {
        var pos = CalculationRadian(RolePosition(), CreateBounds);
        if (GetTemplById(id) is not { } row)
        {
            return null;
        }

        var template = ZelResManager.Instance.LoadGameObject(row._PrefabPath);
        if (template is null)
        {
            VornDebug.Error("MonsterManager CreateBoss: no template for monster " + id + " at " + row._PrefabPath);
            return null;
        }

        var go = template.Instantiate(GameManager.Instance?.GetWorldRoot()?.Transform);
        go.Transform.Position = pos;
        _BossMonster = go;
        _bosses.Add(go);
        CreatedBossIds.Add(id);
        if (go.TryGetComponent<MonsterBase>(out var monster))
        {
            monster.FromPool = false;
            monster.InitInfo(id, MonsterType.Boss);
            AddLive(monster);
        }

        return go;
    }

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
        if (monster is null || monster.ListSlot < 0)
        {
            return;
        }

        RemoveLive(monster);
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

        // A boss's renderer takes over its look again, switched on once the object is off so it is not listed for
        // nothing. A pooled copy keeps it off between uses: each use is in a run, where the batch draws it, and a
        // crowd's kills and spawns would otherwise list a renderer the world pass then drops, twice each.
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
        for (int i = 0; i < _liveCount; i++)
        {
            var m = _live[i];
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
    public int FindNearestMosnter(Vector3 FindPos, Span<MonsterBase> results)
    {
        if (results.Length == 0 || !MonstersTree.IsBuilt)
        {
            return 0;
        }

        int k = Math.Min(results.Length, _indexedCount);
        int n = 0;
        while (k > 0)
        {
            if (_queryIds.Length < k)
            {
                _queryIds = new int[Math.Max(k, _queryIds.Length * 2)];
            }

            int got = MonstersTree.QueryNearest(new Vector2(FindPos.X, FindPos.Y), k, _queryIds);
            n = 0;
            for (int i = 0; i < got && n < results.Length; i++)
            {
                var m = _indexed[_queryIds[i]].Monster;
                if (m is not null && m.IsInRun && !m.bDeath)
                {
                    results[n++] = m;
                }
            }

            // Entries that died since the refill were skipped: ask for more until the answer is full or all were seen.
            if (n == results.Length || got < k || k == _indexedCount)
            {
                break;
            }

            k = Math.Min(_indexedCount, k * 2);
        }

        return n;
    }

    /// <summary>
    /// Removes every monster of the run: pooled ones go back to their pools (without splitting), every boss and
    /// special made in the run is destroyed; the owed counts, the index and the boss flag are reset.
    /// </summary>
    public void ClearMonsterInfo()
    {
        _clearing = true;
        try
        {
            int n = _liveCount;
            EnsureScratch(n);
            Array.Copy(_live, _scratch, n);
            for (int i = 0; i < n; i++)
            {
                var m = _scratch[i];
                _scratch[i] = null!;
                if (m.ListSlot < 0)
                {
                    continue;
                }

                RemoveLive(m);
                if (m.FromPool && EngineObject.IsAlive(m.GameObject))
                {
                    ObjectPooler.Instance?.Despawn(m.GameObject);
                }

                m.HandLookTo(false);
            }

            for (int i = 0; i < _liveCount; i++)
            {
                _live[i].KeepStep(_steps[i]);
                _live[i].ListSlot = -1;
                _steps[i] = default;
                _live[i].HandLookTo(false);
                _live[i] = null!;
            }

            _liveCount = 0;
            _looks?.Clear();
            for (int i = 0; i < _bosses.Count; i++)
            {
                GameObject.Destroy(_bosses[i]);
            }

            _bosses.Clear();
            _BossMonster = null;
            bBossCreate = false;
            CreatedBossIds.Clear();
            createDic.Clear();
            _createOrder.Clear();
            _splitCount = 0;
            _deadCount = 0;
            Array.Clear(_indexed, 0, _indexedCount);
            _indexedCount = 0;
            MonstersTree.Clear();
            MonstersTree.Build();
            lastDragTime = 0f;
            _winReported = false;
            _bossFailLogged = false;
        }
        finally
        {
            _clearing = false;
        }
    }

    /// <summary>Drops a destroyed monster from the live array (a boss destroyed in a run).</summary>
    internal void Forget(MonsterBase monster)
    {
        if (monster.ListSlot >= 0)
        {
            RemoveLive(monster);
        }
    }

    protected override void Awake()
    {
        _instance = this;
        BattleLayers.Configure();
        BattleBehaviours.Install();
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
        if (game.state == GameState.Endless)
        {
            EndlessCreation(level);
        }
        else
        {
            TimelineCreation(level, dt);
            BossCheck(level);
        }

        StepMonsters(dt, Time.UnscaledDeltaSeconds, PullBackDue(dt));
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void TimelineCreation(LevelManager level, float dt)
    {
        float t = level.LevelRunTime;
        var nodes = level._monsterCreateNodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node._StartTime < t && t < node._EndTime)
            {
                float rate = node._MinSpeed + ((node._MaxSpeed - node._MinSpeed) / (node._EndTime - node._StartTime) * (t - node._StartTime));
                AddOwed(node._MonsterId, rate * dt);
            }
            else if (t > node._StartTime && node._StartTime == node._EndTime)
            {
                CreateMonsterInPos(node._MonsterId, CalculationRadian(RolePosition(), CreateBounds));
                nodes.RemoveAt(i);
                i--; // the row that moved into this place is walked next
                VornDebug.Log("生成精英怪");
            }
        }

        for (int i = 0; i < _createOrder.Count; i++)
        {
            int id = _createOrder[i];
            float owed = createDic[id];
            if (owed < 1f)
            {
                continue;
            }

            int n = (int)MathF.Round(owed, MidpointRounding.ToEven);
            var role = RolePosition();
            for (int k = 0; k < n; k++)
            {
                CreateMonsterInPos(id, CalculationRadian(role, CreateBounds));
            }

            createDic[id] = owed - n;
        }
    }

    internal void AddOwed(int id, float amount)
    {
        if (createDic.TryGetValue(id, out float owed))
        {
            createDic[id] = owed + amount;
        }
        else
        {
            createDic[id] = amount;
            _createOrder.Add(id);
        }
    }

    private void BossCheck(LevelManager level)
    {
        if (!bBossCreate)
        {
            if (level.CurLevelInfo is { } stage && level.LevelRunTime >= stage._LevelTime)
            {
                if (CreateBoss(stage._BossId) is not null)
                {
                    bBossCreate = true;
                }
                else if (!_bossFailLogged)
                {
                    _bossFailLogged = true;
                    VornDebug.Error("MonsterManager: the stage boss " + stage._BossId + " could not be created");
                }
            }

            return;
        }

        if (!_winReported && !level.bLevelFinish && (_BossMonster is null || _BossMonster.IsDestroyed || !_BossMonster.ActiveInHierarchy))
        {
            _winReported = true;
            level.LevelFinish(true);
        }
    }

    private void EndlessCreation(LevelManager level)
    {
        int w = level.CurWaveNum;
        if (w <= 0)
        {
            return;
        }

        var plan = level.MonsterCreateInfo;
        float progress = (level.LevelRunTime - ((LevelManager.UPGRADE_TIME * w) - LevelManager.UPGRADE_TIME)) / LevelManager.UPGRADE_TIME;
        var role = RolePosition();
        int owed = (int)(progress * plan.createNum) - level.CurWaveCreateNum;
        for (int i = 0; i < owed; i++)
        {
            CreateMonsterInPos(plan.monsterId, CalculationRadian(role, CreateBounds));
            level.CurWaveCreateNum++;
        }

        int farOwed = (int)(progress * plan.farCreateNum) - level.CurWaveFarCreateNum;
        for (int i = 0; i < farOwed; i++)
        {
            CreateMonsterInPos(plan.farMonsterId, CalculationRadian(role, CreateBounds));
            level.CurWaveFarCreateNum++;
        }
    }

    private const int StepAhead = 8;

    // One pass over the live monsters: each takes its step (and, once a second, the pull-back), and the living ones
    // go into the nearest-monster index from where they were left (touching every monster once: at 20,000 the
    // passes cost their memory reads). Removal moves the last live monster into the gap, so deaths wait until the
    // pass is over.
    private void StepMonsters(float dt, float unscaledDt, bool pullBack)
    {
        var p = RolePosition();
        var role = new Vector2(p.X, p.Y);
        var tree = MonstersTree;
        tree.Clear();
        if (_indexed.Length < _liveCount)
        {
            Array.Resize(ref _indexed, Math.Max(_liveCount, _indexed.Length * 2));
        }

        var live = _live;
        var indexed = _indexed;
        int n = _liveCount;
        int old = _indexedCount;
        int count = 0;
        var steps = _steps;
        var looks = Looks();
        for (int i = 0; i < n; i++)
        {
            // The step's records lie one after another; the transforms they move are scattered: ask for those early.
            if (i + StepAhead < n)
            {
                CacheHint.Prefetch(steps[i + StepAhead].Transform);
            }

            var m = live[i];
            ref var st = ref steps[i];
            if (MonsterBase.Step(m, ref st, dt, unscaledDt, role))
            {
                if (_deadCount == _dead.Length)
                {
                    Array.Resize(ref _dead, _dead.Length * 2);
                }

                _dead[_deadCount++] = m;
            }
            else
            {
                // The pull-back rides on the step's pass, which has the monster and its transform at hand; the
                // index then holds the place the monster was brought back to.
                if (pullBack)
                {
                    PullIn(st.Transform, role);
                }

                MonsterBase.WriteLook(ref st, ref looks[i]);
                if (st.Death)
                {
                    continue;
                }

                // Mostly the same monster as last frame's in this place: skip the store's write barrier.
                if (!ReferenceEquals(indexed[count].Monster, m))
                {
                    indexed[count].Monster = m;
                }

                tree.Add(MonsterBase.CenterOf(ref st), count);
                count++;
            }
        }

        if (old > count)
        {
            Array.Clear(indexed, count, old - count);
        }

        _indexedCount = count;
        tree.Build();

        for (int i = 0; i < _deadCount; i++)
        {
            var m = _dead[i];
            _dead[i] = null!;
            m.Death();
        }

        _deadCount = 0;
    }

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

    private static void PullIn(Transform t, Vector2 role)
    {
        var d = role - t.Position2D;
        float dist = d.Length();
        if (dist >= DragDis)
        {
            var to = role + (d * (DragDis / dist));
            t.Position = new Vector3(to, 0f);
        }
    }

    private void AddLive(MonsterBase m)
    {
        if (m.ListSlot >= 0)
        {
            return;
        }

        if (_liveCount == _live.Length)
        {
            Array.Resize(ref _live, _live.Length * 2);
            Array.Resize(ref _steps, _live.Length);
        }

        _steps[_liveCount] = m.TakeStep(this);
        m.ListSlot = _liveCount;
        _live[_liveCount++] = m;

        // Drawn from now on by the batch, in the look the monster has as it comes in.
        m.HandLookTo(true);
        MonsterBase.WriteLook(ref m.S, ref Looks().Add());

        // Twenty thousand clip players would each take a turn in the update pass to show a walk frame that changes
        // a few times a second; the monster's own step in this manager's loop moves its clip instead.
        m.DriveClips();
    }

    private void RemoveLive(MonsterBase m)
    {
        int i = m.ListSlot;
        m.KeepStep(_steps[i]);
        var last = _live[--_liveCount];
        _live[i] = last;
        _steps[i] = _steps[_liveCount];
        _steps[_liveCount] = default;
        last.ListSlot = i;
        _live[_liveCount] = null!;
        m.ListSlot = -1;
        Looks().RemoveAt(i);
    }

    /// <summary>The step of the monster at <paramref name="slot"/> of the live list.</summary>
    internal ref MonsterStep StepAt(int slot) => ref _steps[slot];

    private SpriteBatch Looks() => _looks ??= SpriteBatch.Create("MonsterLooks", Transform, ArtOrder.Monster);

    private void EnsureScratch(int n)
    {
        if (_scratch.Length < n)
        {
            _scratch = new MonsterBase[Math.Max(n, _scratch.Length * 2)];
        }
    }

    private static Vector3 RolePosition() => GameManager.Instance?.GetPlayerPos() ?? Vector3.Zero;

    private struct Indexed
    {
        public MonsterBase Monster;
    }
}
