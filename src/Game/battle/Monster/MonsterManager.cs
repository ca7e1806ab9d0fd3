using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Monster spawning. For now a seam with what the run flow calls: the monster rows of the run
/// (<see cref="InitMonsterInfos"/>), the boss or special monster of a wave or stage (<see cref="CreateBoss"/>, an
/// empty object named after the monster) and clearing. Timeline spawning, pools and behaviour come with the
/// monster feature.
/// </summary>
public sealed class MonsterManager : Component
{
    private static MonsterManager? _instance;

    static MonsterManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static MonsterManager? Instance => _instance;

    /// <summary>Every row of the monster table by id, rebuilt for each run.</summary>
    public readonly Dictionary<int, MonsterInfo> MonsterInfoDic = new();

    /// <summary>The last monster made by <see cref="CreateBoss"/>; destroyed when the run is cleared.</summary>
    public GameObject? _BossMonster;

    /// <summary>Monster ids given to <see cref="CreateBoss"/> since the last clearing, in order.</summary>
    public readonly List<int> CreatedBossIds = new();

    public bool bBossCreate;

    public void InitMonsterInfos()
    {
        MonsterInfoDic.Clear();
        var table = TemplateManager.Instance?.GetTemp<MonsterTemplate>();
        if (table is null)
        {
            return;
        }

        foreach (var row in table.Rows)
        {
            MonsterInfoDic[row.id] = row;
        }
    }

    /// <summary>Pools of the stage's timeline monsters; nothing to pool until monsters are spawned.</summary>
    public void InitMonsterPools()
    {
    }

    /// <summary>Puts the boss or special monster <paramref name="id"/> into the run; a missing row does nothing.</summary>
    public void CreateBoss(int id)
    {
        if (!MonsterInfoDic.ContainsKey(id))
        {
            return;
        }

        CreatedBossIds.Add(id);
        var go = new GameObject("Monster_" + id);
        go.Transform.SetParent(GameManager.Instance?.GetWorldRoot()?.Transform, false);
        go.Transform.LocalPosition = GameManager.Instance?.GetPlayerPos() ?? default;
        _BossMonster = go;
    }

    /// <summary>Kills the non-boss monsters close to the role (the revive's clearing).</summary>
    public void KillMonsterPlayerRange()
    {
    }

    public void ClearMonsterInfo()
    {
        if (_BossMonster is not null)
        {
            GameObject.Destroy(_BossMonster);
            _BossMonster = null;
        }

        CreatedBossIds.Clear();
        bBossCreate = false;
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
