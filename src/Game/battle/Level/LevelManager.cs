using Quillmark.UI;
using Vorn.Engine;

namespace Vorn;

/// <summary>An endless wave's plan: how many monsters of which kinds, and how much stronger than their table values.</summary>
public struct MonsterCreateInfo
{
    public int createNum;
    public int monsterId;
    public int farMonsterId;
    public int farCreateNum;
    public int upgradeHp;
    public int upgradeAttack;
    public float upgradeSpeed;
}

/// <summary>
/// The clock and the plan of the current run. A stage run loads its stage row and spawn timeline; an endless run is
/// cut into waves of <see cref="UPGRADE_TIME"/> seconds of battle time, each planned when it begins. The clock runs
/// on scaled time, so a paused battle does not count.
/// </summary>
public sealed class LevelManager : Component
{
    public const int UPGRADE_TIME = 45;
    public const int CREATE_BOSS_TIME = 5;
    public const int CREATE_SPECIAL_TIME = 1;
    public const int UPGRADE_CreateNum = 25;
    public const int UPGRADE_FarCreateNum = 1;
    public const int MAX_CREATE_NUM = 2000;
    public const float UPGRADE_Speed = 0.003f;
    public const int UPGRADE_HpMax = 50;
    public const int UPGRADE_Attack = 4;
    public const float UPGRADE_BASE_EACH_TEN = 0.3f;
    public const float ENDLESS_FALL_PROP_PROBABLITY = 0.7f;

    /// <summary>The first wave that brings a special monster when it brings no boss.</summary>
    public const int FIRST_SPECIAL_WAVE = 7;

    public static readonly int[] MONSTER_TEMPL_ID = [2, 6, 11, 16, 21, 26, 31, 36, 41, 46, 51, 56];
    public static readonly int[] SPECIAL_TEMPL_ID = [1000, 1003, 1009, 1012, 1015, 1018, 1021, 1024, 1027, 1030];
    public static readonly int[] FAR_TEMPL_ID = [501, 502];
    public static readonly int[] BOSS_TEMPL_ID = [2003, 2008];

    private static LevelManager? _instance;

    public float LevelRunTime;

    /// <summary>Stage run: the stage row id (stage number − 1); endless run: the current wave number.</summary>
    public int CurLevelIndex;

    public bool bLevelFinish;

    public LevelInfo? CurLevelInfo;

    public int MonsterKillNum;

    public int CurWaveNum;

    public int LastWaveNum;

    public int CurWaveCreateNum;

    public int CurWaveFarCreateNum;

    public bool CurWaveCreateBoss;

    public MonsterCreateInfo _monsterCreateInfo;

    public List<MonsterCreateNodeInfo> _monsterCreateNodes = new();

    static LevelManager()
    {
        EngineReset.Register(() =>
        {
            _instance = null;
            RunEnded = null;
        });
    }

    public static LevelManager? Instance => _instance;

    public MonsterCreateInfo MonsterCreateInfo => _monsterCreateInfo;

    public IReadOnlyList<MonsterCreateNodeInfo> MonsterCreateNodes => _monsterCreateNodes;

    /// <summary>Prepares a stage run: <paramref name="LevelId"/> is the stage number (1-based), or −1 for the stored stage.</summary>
    public void LoadLevel(int LevelId)
    {
        int rowId = LevelId == -1 ? DataMng.Instance.RoleSlotData.CurLevelId : LevelId - 1;
        LevelRunTime = 0f;
        CurLevelIndex = rowId;
        MonsterKillNum = 0;
        bLevelFinish = false;
        CurLevelInfo = TemplateManager.Instance?.GetTemp<VornLevelTemplate>()?.GetLevelInfo(rowId);

        _monsterCreateNodes.Clear();
        var timeline = TemplateManager.Instance?.GetTemp<MonsterCreateNodeTemplate>();
        if (CurLevelInfo is not null && timeline is not null)
        {
            // Stage row r owns the timeline rows r*100+101, r*100+102, … up to the first missing id.
            for (int id = (CurLevelInfo.id * 100) + 101; ; id++)
            {
                var node = timeline.GetMonsterCreateNodeInfo(id);
                if (node is null)
                {
                    break;
                }

                _monsterCreateNodes.Add(node);
            }
        }

        InitMonsters();
    }

    /// <summary>Resets the run counters and the monster tables for an endless run (or a cleared run).</summary>
    public void InitEndlessGameInfo()
    {
        MonsterKillNum = 0;
        bLevelFinish = false;
        LevelRunTime = 0f;
        CurWaveCreateBoss = false;
        CurWaveNum = 0;
        LastWaveNum = 0;
        CurWaveCreateNum = 0;
        CurWaveFarCreateNum = 0;
        InitMonsters();
    }

    /// <summary>Advances endless time by this frame's scaled delta and plans a new wave when one begins.</summary>
    public void UpdateEndlessGameInfo() => UpdateEndlessGameInfo(Time.ScaledDeltaSeconds);

    /// <summary>Advances endless time by <paramref name="scaledDeltaSeconds"/> and plans a new wave when one begins.</summary>
    public void UpdateEndlessGameInfo(float scaledDeltaSeconds)
    {
        LevelRunTime += scaledDeltaSeconds;
        CurWaveNum = ((int)LevelRunTime / UPGRADE_TIME) + 1;
        if (CurWaveNum != LastWaveNum)
        {
            int w = CurWaveNum;
            int previousMonster = _monsterCreateInfo.monsterId;
            int previousFar = _monsterCreateInfo.farMonsterId;
            _monsterCreateNodes.Clear();

            _monsterCreateInfo = PlanWave(w);
            _monsterCreateInfo.monsterId = GetRandomMonsterId(previousMonster, MONSTER_TEMPL_ID);
            _monsterCreateInfo.farMonsterId = GetRandomMonsterId(previousFar, FAR_TEMPL_ID);

            CurWaveCreateNum = 0;
            CurWaveFarCreateNum = 0;
            LastWaveNum = w;
            CurWaveCreateBoss = false;

            int[]? extra = ExtraMonstersOf(w);
            if (extra is not null)
            {
                MonsterManager.Instance?.CreateBoss(GetRandomMonsterId(previousMonster, extra));
            }
        }

        CurLevelIndex = CurWaveNum;
    }

    /// <summary>The counts and strength of wave <paramref name="w"/> (monster kinds left 0).</summary>
    public static MonsterCreateInfo PlanWave(int w)
    {
        int createNum = (w * UPGRADE_CreateNum) + 15;
        return new MonsterCreateInfo
        {
            upgradeSpeed = w * UPGRADE_Speed,
            upgradeAttack = w * UPGRADE_Attack,
            farCreateNum = (w * UPGRADE_FarCreateNum) + 1,
            // In double: in float, 1.3f × 550 falls just below 715 and the truncation would lose a point.
            upgradeHp = (int)((1.0 + ((double)UPGRADE_BASE_EACH_TEN * (w / 10))) * (w * UPGRADE_HpMax)) + 100,
            createNum = Math.Min(createNum, MAX_CREATE_NUM),
        };
    }

    /// <summary>The ids a boss or special monster of wave <paramref name="w"/> is drawn from, or null when it brings none.</summary>
    public static int[]? ExtraMonstersOf(int w)
    {
        if (w % CREATE_BOSS_TIME == 0)
        {
            return BOSS_TEMPL_ID;
        }

        return w >= FIRST_SPECIAL_WAVE && w % CREATE_SPECIAL_TIME == 0 ? SPECIAL_TEMPL_ID : null;
    }

    /// <summary>Tears a run down: role, monsters, drops, pools, awards, counters; then plans wave 1.</summary>
    public void ClearLevelInfo()
    {
        _finishPending = false;
        AwardOffers.Clear();
        // The run's own windows go with it (a level-up and a death in one frame leave the award window under the fail window).
        UIHelp.Close(UIName.VornAwardSelect);
        UIHelp.Close(UIName.VornPauseUI);
        RunStats.Clear();
        RoleManager.Instance?.DestroyRole();
        BulletManager.Instance?.ClearBullets();
        Require(MonsterManager.Instance, nameof(MonsterManager))?.ClearMonsterInfo();
        Require(FallItemManager.Instance, nameof(FallItemManager))?.ClearItem();
        Require(Quillmark.ObjectPooler.Instance, nameof(Quillmark.ObjectPooler))?.Reset();
        AwardManager.Instance?.ClearAwardState();
        InitEndlessGameInfo();
        UpdateEndlessGameInfo(0f);
    }

    /// <summary>Told of every end of a run (true: the stage was won), before its window opens.</summary>
    public static event Action<bool>? RunEnded;

    /// <summary>
    /// Ends the run: a won stage moves the stored stage on and opens the success window; otherwise the fail window.
    /// When the window cannot be opened the run is finished in the next frame (back to the main menu), so a run never
    /// goes on with nobody to end it.
    /// </summary>
    public void LevelFinish(bool bSuccess)
    {
        if (bSuccess)
        {
            bLevelFinish = true;
            var slot = DataMng.Instance.RoleSlotData;
            slot.SetLevel(slot.CurLevelId + 1);
        }

        RunEnded?.Invoke(bSuccess);
        if (UIHelp.Open(bSuccess ? UIName.VornLevelSuccessUI : UIName.VornLevelFailUI) is null)
        {
            VornDebug.Warning("LevelManager LevelFinish: no result window; the run is finished");
            _finishPending = true;
        }
    }

    private bool _finishPending;

    /// <summary>A uniformly drawn element of <paramref name="ids"/> other than the first equal to <paramref name="except"/>.</summary>
    public static int GetRandomMonsterId(int except, int[] ids)
    {
        // The list without that one element, read in place: a wave begins in the middle of a battle.
        int skip = Array.IndexOf(ids, except);
        int count = skip >= 0 ? ids.Length - 1 : ids.Length;
        if (count == 0)
        {
            return except;
        }

        int i = Quillmark.GameRandom.Range(0, count);
        return ids[skip >= 0 && i >= skip ? i + 1 : i];
    }

    protected override void Awake()
    {
        _instance = this;
        bLevelFinish = false;
        _monsterCreateNodes = new List<MonsterCreateNodeInfo>();
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        if (game is null)
        {
            return;
        }

        if (_finishPending)
        {
            // Finishing clears the run, which must not happen inside the physics report that ended it.
            _finishPending = false;
            if (game.IsGameRunning())
            {
                game.ResumeGame();
                game.FinishGame();
            }

            return;
        }

        if (!game.IsBattleStepping)
        {
            return;
        }

        if (game.state == GameState.Gaming)
        {
            LevelRunTime += Time.ScaledDeltaSeconds;
        }
        else if (game.state == GameState.Endless)
        {
            UpdateEndlessGameInfo();
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static void InitMonsters()
    {
        var monsters = Require(MonsterManager.Instance, nameof(MonsterManager));
        monsters?.InitMonsterInfos();
        monsters?.InitMonsterPools();
    }

    /// <summary>A battle manager the run needs; its absence from the scene is logged as an error rather than skipped quietly.</summary>
    internal static T? Require<T>(T? manager, string name) where T : class
    {
        if (manager is null)
        {
            VornDebug.Error(name + " is missing from the scene; the run goes on without it");
        }

        return manager;
    }
}
