using System.Numerics;
using Quillmark;
using Quillmark.EventManager;
using Quillmark.UI;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The game flow: the main menu, entering, restarting and leaving a stage or endless run, and pausing the battle.
/// Battle pause is the engine's time scale at 0 with the events "OnVornGamePause"/"OnVornGameResume"; the state
/// does not change. Main thread only.
/// </summary>
public sealed class GameManager : Component
{
    public const string MainMusic = "BGM3";
    public const string MusicFolder = "Audio/Music/";
    public const string SoundFolder = "Audio/Sound/";
    public const string RuntimeConsolePath = "Prefab/RuntimeConsole";

    private static GameManager? _instance;

    public TemplateManager? templManager;
    public RoleManager? roleManager;
    public WorldManager? worldManager;
    public MonsterManager? monsterManager;
    public LevelManager? levelManager;
    public FallItemManager? fallItemManager;

    /// <summary>The runtime log console, made once in debug builds.</summary>
    public GameObject? RuntimeConsole;

    public GameState state = GameState.Waiting;

    /// <summary>The hero of the runs entered from now on, in place of the chosen one (never saved); null for the chosen one.</summary>
    public int? RunRoleOverride;

    /// <summary>The main-menu window returned by the last opening of it.</summary>
    public BaseUI? VornMainUIPanel;

    /// <summary>
    /// The menu as the last run found it: the windows that were open over the main menu (bottom first) and its
    /// page. A run takes them off the screen; going back to the menu opens them again.
    /// </summary>
    private readonly List<string> _menuWindowsLeft = new();
    private MainPageType? _menuPageLeft;

    static GameManager()
    {
        EngineReset.Register(() =>
        {
            _instance = null;
            RunLeft = null;
        });
    }

    public static GameManager? Instance => _instance;

    private float? _pendingScale;
    private long _enteredFrame = -1;

    /// <summary>
    /// True when the battle is paused or a pause was asked for in this step. A pause or resume asked for inside a
    /// step takes effect at the step's end (<see cref="EndStep"/>), so every part of the battle sees one time scale
    /// through a whole step, whichever phase the ask came from; outside a step it takes effect at once.
    /// </summary>
    public bool IsGamePause => (_pendingScale ?? Time.TimeScale) == 0f;

    /// <summary>True when the current step runs with battle time stopped (the engine's time scale is 0).</summary>
    public static bool IsStepPaused => Time.TimeScale == 0f;

    /// <summary>
    /// A run is on and its world steps: false in the rest of the frame the run was entered in, whose first step is
    /// the next, whichever phase the entry came from.
    /// </summary>
    public bool IsBattleStepping => IsGameRunning() && Time.FrameCount != _enteredFrame;

    private readonly List<bool> _pendingEvents = new();

    /// <summary>
    /// The end of a step: a pause or resume asked for during it takes effect, and its events ("OnVornGamePause",
    /// "OnVornGameResume", one per ask, in order) are sent, so what listens to them (the weapons' emitters) changes at
    /// a step's edge too.
    /// </summary>
    public void EndStep()
    {
        if (_pendingScale is { } scale)
        {
            _pendingScale = null;
            Time.TimeScale = scale;
        }

        for (int i = 0; i < _pendingEvents.Count; i++)
        {
            SendPauseEvent(_pendingEvents[i]);
        }

        _pendingEvents.Clear();
    }

    private void SetTimeScale(float scale)
    {
        if (EngineHost.Current is { InStep: true })
        {
            _pendingScale = scale;
            _pendingEvents.Add(scale == 0f);
        }
        else
        {
            _pendingScale = null;
            Time.TimeScale = scale;
            SendPauseEvent(scale == 0f);
        }
    }

    private static void SendPauseEvent(bool paused) =>
        ZelEventManager.Instance.SendEventMessage(paused ? ZelEventName.OnVornGamePause : ZelEventName.OnVornGameResume, null);

    public bool IsGameRunning() => state is GameState.Gaming or GameState.Endless;

    /// <summary>Debug builds: makes the runtime console from its template under this object (once).</summary>
    public void LoadConsole()
    {
        if (!AppConfig.isDebug || RuntimeConsole is not null)
        {
            return;
        }

        var template = ZelResManager.Instance.LoadGameObject(RuntimeConsolePath);
        if (template is null)
        {
            VornDebug.Warning("GameManager LoadConsole: no template at " + RuntimeConsolePath);
            return;
        }

        RuntimeConsole = GameObject.Instantiate(template, Transform);
    }

    /// <summary>Enters the main menu: music, launch count (saved), the menu window; state <see cref="GameState.Waiting"/>.</summary>
    public void StartGame()
    {
        AudioMng.Init(MusicFolder, SoundFolder);
        var player = DataMng.Instance.VornPlayerData;
        if (!player.musicMute)
        {
            AudioMng.PlayMusic(MainMusic);
        }

        AudioMng.SetSoundMute(player.soundMute);
        player.AddLaunchTime();
        VornMainUIPanel = UIHelp.Open(UIName.VornMainUI);
        state = GameState.Waiting;
        RestoreMenu();
    }

    /// <summary>
    /// Takes the menu off the screen as a run starts: every window over the main menu is parked at once (the main
    /// menu leaves by its own animation), and what was open is kept for the way back.
    /// </summary>
    private void LeaveMenu()
    {
        if (UIManager.Instance is not { } windows || windows.GetUIByName(UIName.VornMainUI) is not { } menu)
        {
            return;
        }

        _menuWindowsLeft.Clear();
        _menuWindowsLeft.AddRange(windows.ParkWindowsAbove(UIName.VornMainUI));
        _menuPageLeft = (menu as VornMainUI)?.selectPage;
    }

    /// <summary>Opens the menu as the last run left it: its page and the windows that were open over it.</summary>
    private void RestoreMenu()
    {
        if (_menuPageLeft is { } page && VornMainUIPanel is VornMainUI menu)
        {
            menu.ShowPageAtOnce(page);
        }

        _menuPageLeft = null;
        foreach (var name in _menuWindowsLeft)
        {
            UIHelp.Open(name);
        }

        _menuWindowsLeft.Clear();
    }

    /// <summary>
    /// Enters stage number <paramref name="level"/> (1-based; −1 for the stored stage). Completes once the run has
    /// started; frames pass while the main menu leaves. A step that throws fails the task and leaves the state.
    /// </summary>
    public async Task EnterGame(int level)
    {
        BeginRunStream(false, level == -1 ? DataMng.Instance.RoleSlotData.CurLevelId + 1 : level);
        Level().ClearLevelInfo();
        AudioMng.PauseMusic();
        LeaveMenu();
        if (UIManager.Instance?.GetUIByName(UIName.VornMainUI) is { } mainMenu)
        {
            await mainMenu.PlayLeaveAnim();
        }

        UIHelp.Open(UIName.VornGameUI);
        Level().LoadLevel(level);
        int stageNumber = level == -1 ? DataMng.Instance.RoleSlotData.CurLevelId + 1 : level;
        LevelManager.Require(MapManager.Instance, nameof(MapManager))?.RefreshMap(stageNumber);
        Roles().LoadRole(RunRoleOverride ?? DataMng.Instance.RoleSlotData.selectRoleId);
        ResumeGame();
        state = GameState.Gaming;
        SetBattleSteps(true);
    }

    /// <summary>Enters an endless run; the ground keeps the picture it had last.</summary>
    public void EnterEndlessGame()
    {
        BeginRunStream(true, 0);
        Level().ClearLevelInfo();
        AudioMng.PauseMusic();
        LeaveMenu();
        UIHelp.Close(UIName.VornMainUI);
        UIHelp.Open(UIName.VornGameUI);
        Level().InitEndlessGameInfo();
        Roles().LoadRole(RunRoleOverride ?? DataMng.Instance.RoleSlotData.selectRoleId);
        ResumeGame();
        state = GameState.Endless;
        SetBattleSteps(true);
    }

    /// <summary>The seed the next run's random stream starts from (used once); null draws one.</summary>
    public int? NextRunSeed;

    /// <summary>The seed the current (or last) run's random stream started from.</summary>
    public int RunSeed { get; private set; }

    /// <summary>
    /// Every run's draws come from a stream restarted at its entry, so a seed and the input of each step give the
    /// same run whatever happened in the menus before it.
    /// </summary>
    private void BeginRunStream(bool endless, int stage)
    {
        RunSeed = NextRunSeed ?? GameRandom.NextSeed();
        NextRunSeed = null;
        GameRandom.SetSeed(RunSeed);
        BattleTape.BeginRun(RunSeed, endless, stage, RunRoleOverride ?? DataMng.Instance.RoleSlotData.selectRoleId);
    }

    /// <summary>How the run stands for its replay: "won", "lost" (the hero is down) or "abandoned".</summary>
    public string RunOutcomeWord()
    {
        if (levelManager?.bLevelFinish == true)
        {
            return "won";
        }

        return DataMng.Instance.RoleData.GetCurHp() <= 0 ? "lost" : "abandoned";
    }

    /// <summary>The battle steps in fixed steps in every mode; the menus keep real time.</summary>
    private void SetBattleSteps(bool on)
    {
        if (on)
        {
            _enteredFrame = Time.FrameCount;
        }

        if (EngineHost.Current is { } host)
        {
            host.FixedSteps = on;
        }
    }

    /// <summary>Starts the same kind of run again (a stage run plays the stored stage, a daily run its day's run as practice); nothing outside a run.</summary>
    public void ReplayGame()
    {
        if (DailyRun.Active is { } daily && IsGameRunning())
        {
            // Another try at the day's run: practice, on a fresh standard record.
            DailyRun.Begin(this, daily);
        }
        else if (state == GameState.Endless)
        {
            EnterEndlessGame();
        }
        else if (state == GameState.Gaming)
        {
            _ = ObserveFailure(EnterGame(-1));
        }
    }

    /// <summary>Ends the run and goes back to the main menu. Leaves the time scale alone: callers resume first.</summary>
    public void FinishGame()
    {
        if (IsGameRunning())
        {
            BattleTape.EndRun(RunOutcomeWord());
            DataMng.Instance.RoleSlotData.RecordRunEnd(new RunSummary(state == GameState.Endless, Level().CurLevelIndex + 1, Level().LevelRunTime, Level().MonsterKillNum, Level().bLevelFinish, DataMng.Instance.RoleSlotData.selectRoleId, DataMng.Instance.RoleData.GetPowerBullet(), DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        }

        if (state == GameState.Endless)
        {
            _ = LogicMng.Instance.RankLogic.UpdateRankInfo(DataMng.Instance.RoleData.GetPowerBullet(), Level().LevelRunTime);
        }

        DailyRun.RunLeft(this);
        state = GameState.Pause;
        SetBattleSteps(false);
        AudioMng.UnPauseMusic();
        DataMng.Instance.RoleData.Reset();
        Level().ClearLevelInfo();
        UIHelp.Close(UIName.VornGameUI);
        RunLeft?.Invoke();

        StartGame();
    }

    /// <summary>Told when a run has been left and just before the menu opens again (a watched replay puts the player's records back here).</summary>
    public static event Action? RunLeft;

    /// <summary>
    /// Stops battle time and sends "OnVornGamePause" (at the end of the step when asked inside one); not guarded, so
    /// pausing twice sends twice.
    /// </summary>
    public void PauseGame()
    {
        SetTimeScale(0f);
    }

    /// <summary>Restarts battle time and sends "OnVornGameResume".</summary>
    public void ResumeGame()
    {
        SetTimeScale(1f);
    }

    public GameObject? GetWorldRoot() => worldManager?.worldRoot;

    /// <summary>The world position of the role's controller, or zero when no role is loaded.</summary>
    public Vector3 GetPlayerPos()
    {
        var role = roleManager?.roleController;
        return role is not null && !role.IsDestroyed ? role.Transform.Position : Vector3.Zero;
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static async Task ObserveFailure(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception ex)
        {
            VornDebug.Error("GameManager ReplayGame: " + ex.Message);
        }
    }

    private LevelManager Level() => levelManager ?? LevelManager.Instance ?? throw new InvalidOperationException("no level manager in the scene");

    private RoleManager Roles() => roleManager ?? RoleManager.Instance ?? throw new InvalidOperationException("no role manager in the scene");
}
