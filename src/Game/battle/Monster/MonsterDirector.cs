using Quillmark;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Decides when monsters come and when the stage is won. A stage run plays its spawn timeline (each row creates a
/// monster kind at a rate rising over its window, or one elite when the window has no length) and creates the boss
/// at the stage's boss time; the stage is won once the boss is gone. An endless run spreads each wave's monsters
/// over the wave's 45 seconds. It keeps the bosses and specials made in the run. All monsters come through the
/// manager's <see cref="MonsterManager.CreateMonsterInPos"/> on the circle of <see cref="MonsterManager.CreateBounds"/>
/// around the role. Main thread only.
/// </summary>
internal sealed class MonsterDirector
{
    private readonly MonsterManager _manager;

    // Ids of Owed in the order they first owed, so the owed counts are walked without touching the map's order.
    private readonly List<int> _createOrder = new();

    // Every object CreateBoss made in this run (the stage boss and endless bosses and specials); destroyed at clearing.
    private readonly List<GameObject> _bosses = new();
    private bool _winReported;
    private bool _bossFailLogged;

    public MonsterDirector(MonsterManager manager) => _manager = manager;

    /// <summary>Stage runs: monsters owed by the timeline and not yet created, by id (fractions accumulate).</summary>
    public readonly Dictionary<int, float> Owed = new();

    /// <summary>Monster ids given to a successful <see cref="CreateBoss"/> since the last clearing, in order.</summary>
    public readonly List<int> CreatedBossIds = new();

    /// <summary>The last monster made by <see cref="CreateBoss"/>.</summary>
    public GameObject? BossMonster;

    /// <summary>Stage runs: the stage boss has been created.</summary>
    public bool BossCreated;

    /// <summary>Every object <see cref="CreateBoss"/> made in this run, oldest first.</summary>
    public IReadOnlyList<GameObject> Bosses => _bosses;

    /// <summary>The frame's creation: the endless wave's in an endless run, else the timeline's and the boss check.</summary>
    public void Step(GameManager game, LevelManager level, float dt)
    {
        if (game.state == GameState.Endless)
        {
            EndlessCreation(level);
        }
        else
        {
            TimelineCreation(level, dt);
            BossCheck(level);
        }
    }

    /// <summary>Creates the boss or special monster <paramref name="id"/> near the role (not pooled); null, and nothing marked, when its row or template is missing.</summary>
    public GameObject? CreateBoss(int id)
    {
        var pos = MonsterManager.CalculationRadian(MonsterManager.RolePosition(), MonsterManager.CreateBounds);
        if (_manager.GetTemplById(id) is not { } row)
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
        BossMonster = go;
        _bosses.Add(go);
        CreatedBossIds.Add(id);
        if (go.TryGetComponent<MonsterBase>(out var monster))
        {
            monster.FromPool = false;
            monster.InitInfo(id, MonsterType.Boss);
            _manager.AddLive(monster);
        }

        return go;
    }

    internal void AddOwed(int id, float amount)
    {
        if (Owed.TryGetValue(id, out float owed))
        {
            Owed[id] = owed + amount;
        }
        else
        {
            Owed[id] = amount;
            _createOrder.Add(id);
        }
    }

    /// <summary>Destroys the run's bosses and forgets the timeline's debts and the boss.</summary>
    public void Clear()
    {
        for (int i = 0; i < _bosses.Count; i++)
        {
            GameObject.Destroy(_bosses[i]);
        }

        _bosses.Clear();
        BossMonster = null;
        BossCreated = false;
        CreatedBossIds.Clear();
        Owed.Clear();
        _createOrder.Clear();
        _winReported = false;
        _bossFailLogged = false;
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
                _manager.CreateMonsterInPos(node._MonsterId, MonsterManager.CalculationRadian(MonsterManager.RolePosition(), MonsterManager.CreateBounds));
                nodes.RemoveAt(i);
                i--; // the row that moved into this place is walked next
                VornDebug.Log("生成精英怪");
            }
        }

        for (int i = 0; i < _createOrder.Count; i++)
        {
            int id = _createOrder[i];
            float owed = Owed[id];
            if (owed < 1f)
            {
                continue;
            }

            int n = (int)MathF.Round(owed, MidpointRounding.ToEven);
            var role = MonsterManager.RolePosition();
            for (int k = 0; k < n; k++)
            {
                _manager.CreateMonsterInPos(id, MonsterManager.CalculationRadian(role, MonsterManager.CreateBounds));
            }

            Owed[id] = owed - n;
        }
    }

    private void BossCheck(LevelManager level)
    {
        if (!BossCreated)
        {
            if (level.CurLevelInfo is { } stage && level.LevelRunTime >= stage._LevelTime)
            {
                if (CreateBoss(stage._BossId) is not null)
                {
                    BossCreated = true;
                }
                else if (!_bossFailLogged)
                {
                    _bossFailLogged = true;
                    VornDebug.Error("MonsterManager: the stage boss " + stage._BossId + " could not be created");
                }
            }

            return;
        }

        if (!_winReported && !level.bLevelFinish && (BossMonster is null || BossMonster.IsDestroyed || !BossMonster.ActiveInHierarchy))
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
        var role = MonsterManager.RolePosition();
        int owed = (int)(progress * plan.createNum) - level.CurWaveCreateNum;
        for (int i = 0; i < owed; i++)
        {
            _manager.CreateMonsterInPos(plan.monsterId, MonsterManager.CalculationRadian(role, MonsterManager.CreateBounds));
            level.CurWaveCreateNum++;
        }

        int farOwed = (int)(progress * plan.farCreateNum) - level.CurWaveFarCreateNum;
        for (int i = 0; i < farOwed; i++)
        {
            _manager.CreateMonsterInPos(plan.farMonsterId, MonsterManager.CalculationRadian(role, MonsterManager.CreateBounds));
            level.CurWaveFarCreateNum++;
        }
    }
}
