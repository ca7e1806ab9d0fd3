using Vorn.Engine;

namespace Vorn;

/// <summary>Why a replay could not be watched.</summary>
public enum WatchRefusal
{
    None = 0,

    /// <summary>The file is gone (pruned, moved or deleted), or its name points outside the replays folder.</summary>
    Missing,

    /// <summary>The file is not a replay this build reads.</summary>
    Damaged,

    /// <summary>Recorded by another version of the game.</summary>
    OtherBuild,

    /// <summary>Recorded with other content tables.</summary>
    OtherContent,

    /// <summary>Not from the menu (a run is on, or the game has no menu yet).</summary>
    Busy,
}

/// <summary>
/// Watching a kept replay from the menus: the run is played back in this game as <c>vorn --replay FILE</c> plays it
/// (on a copy of the player's records as they were when it began, nothing saved, the tape in place of the input, the
/// viewer's keys and bar), and when it is left (its tape played to the step it was left at, Esc or the pad's Start,
/// or a result window's way back) the player's own records, input and saving come back and the menu opens with the
/// windows that were open over it. A replay that is gone, damaged, or from another build or other content is refused
/// with a reason and nothing changes.
/// </summary>
public sealed class ReplayWatch : Component
{
    private static ReplayWatch? _instance;

    private Replay? _replay;
    private RoleSlotData? _ownRecords;
    private IAwardOfferPresenter? _ownPresenter;
    private int? _ownRoleOverride;
    private bool _entered;
    private bool _leaving;
    private Action? _onRunLeft;
    private Action? _onTapeEnded;
    private Action<string>? _onDiverged;
    private bool _tapeEnded;

    static ReplayWatch() => EngineReset.Register(() => _instance = null);

    public static ReplayWatch? Instance => _instance;

    /// <summary>True from the start of a watch until the player's records are back.</summary>
    public static bool Watching => _instance?._replay is not null;

    /// <summary>The replay being watched, or null.</summary>
    public static Replay? Current => _instance?._replay;

    /// <summary>
    /// The path of the history's replay name (a file of the replays folder, or "kept/" and one of the kept folder),
    /// or null when the name is empty or leads out of the replays folder.
    /// </summary>
    public static string? PathOf(string replayName)
    {
        if (string.IsNullOrWhiteSpace(replayName))
        {
            return null;
        }

        string folder = Path.GetFullPath(ReplayStore.Folder);
        string full = Path.GetFullPath(Path.Combine(folder, replayName));
        string inside = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return full.StartsWith(inside, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Reads and checks the replay of <paramref name="replayName"/> as <c>--replay</c> does, without playing it.</summary>
    public static WatchRefusal Check(string replayName, out Replay? replay, out string detail)
    {
        replay = null;
        detail = "";
        if (PathOf(replayName) is not { } path || !File.Exists(path))
        {
            return WatchRefusal.Missing;
        }

        try
        {
            replay = Replay.Load(path);
        }
        catch (FileNotFoundException)
        {
            return WatchRefusal.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return WatchRefusal.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            detail = ex.Message;
            return WatchRefusal.Damaged;
        }

        if (replay.Mismatch() is { } why)
        {
            detail = why;
            var refusal = replay.Build != Replay.CurrentBuild ? WatchRefusal.OtherBuild : WatchRefusal.OtherContent;
            replay = null;
            return refusal;
        }

        return WatchRefusal.None;
    }

    /// <summary>Starts watching the replay of <paramref name="replayName"/>; the reason when it cannot.</summary>
    public static WatchRefusal Start(string replayName)
    {
        var refusal = Check(replayName, out var replay, out string detail);
        if (refusal != WatchRefusal.None)
        {
            VornDebug.Warning($"ReplayWatch: {replayName} cannot be watched ({refusal}) {detail}".TrimEnd());
            return refusal;
        }

        if (GameManager.Instance is not { state: GameState.Waiting } game || Watching || EngineHost.Current is not { } host)
        {
            return WatchRefusal.Busy;
        }

        _instance ??= new GameObject("ReplayWatch").AddComponent<ReplayWatch>();
        _instance.Begin(replay!, game, host);
        return WatchRefusal.None;
    }

    /// <summary>The text a refusal shows to the player (the other build named).</summary>
    public static string Describe(WatchRefusal refusal, string replayName)
    {
        switch (refusal)
        {
            case WatchRefusal.Missing:
                return MenuStrings.Get(MenuStrings.ReplayMissing);
            case WatchRefusal.Damaged:
                return MenuStrings.Get(MenuStrings.ReplayDamaged);
            case WatchRefusal.OtherBuild:
                string build = "?";
                if (PathOf(replayName) is { } path)
                {
                    try
                    {
                        build = Replay.Load(path).Build;
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
                    {
                        // Gone since the check: the build stays unnamed.
                    }
                }

                return MenuStrings.Format(MenuStrings.ReplayOtherBuild, ShortBuild(build), null);
            case WatchRefusal.OtherContent:
                return MenuStrings.Get(MenuStrings.ReplayOtherContent);
            default:
                return "";
        }
    }

    /// <summary>A build as a player reads it: the version and the first seven digits of its commit ("0.1.0+2d92030").</summary>
    public static string ShortBuild(string build)
    {
        int plus = build.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 && build.Length > plus + 8 ? build[..(plus + 8)] : build;
    }

    protected override void Awake()
    {
        _onRunLeft = OnRunLeft;
        GameManager.RunLeft += _onRunLeft;
        _onTapeEnded = () => _tapeEnded = true;
        BattleTape.ReplayEnded += _onTapeEnded;
        _onDiverged = text => VornDebug.Warning("ReplayWatch: the replay diverges at " + text);
        BattleTape.Diverged += _onDiverged;
    }

    protected override void OnDestroy()
    {
        GameManager.RunLeft -= _onRunLeft;
        BattleTape.ReplayEnded -= _onTapeEnded;
        BattleTape.Diverged -= _onDiverged;
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void Begin(Replay replay, GameManager game, EngineHost host)
    {
        _replay = replay;
        _entered = false;
        _leaving = false;
        _tapeEnded = false;
        _ownRecords = DataMng.Instance.RoleSlotData;
        _ownPresenter = AwardOffers.Presenter;
        _ownRoleOverride = game.RunRoleOverride;

        StorageHelp.SavesHeld = true;

        // What the copy of the records unlocks while it plays was the player's long ago: no tips for it.
        AchievementManager.Instance?.HoldTips();
        BattleTape.Play(replay);
        ReplayViewer.Begin(host, MenuStrings.WatchKeys);
        DataMng.Instance.RoleSlotData = StorageHelp.FromJson<RoleSlotData>(replay.SlotJson);
        AwardOffers.Presenter = ReplayAwardPresenter.Instance;
        game.NextRunSeed = replay.Seed;
        game.RunRoleOverride = replay.Role;
        if (replay.Endless)
        {
            game.EnterEndlessGame();
        }
        else
        {
            _ = EnterStage(game, replay.Stage);
        }
    }

    private async Task EnterStage(GameManager game, int stage)
    {
        try
        {
            await game.EnterGame(stage);
        }
        catch (Exception ex)
        {
            VornDebug.Error("ReplayWatch: the replay's run could not start: " + ex.Message);
            GiveBack();
        }
    }

    protected override void Update()
    {
        if (_replay is null || GameManager.Instance is not { } game)
        {
            return;
        }

        if (!game.IsGameRunning())
        {
            return;
        }

        _entered = true;

        // A run entered again (the result window's restart, a jump back) plays the same tape from the same seed.
        game.NextRunSeed ??= _replay.Seed;
        if (_leaving)
        {
            return;
        }

        // The tape reached the step its player left the run at, or the watcher asks to go back.
        if (_tapeEnded || VornPauseUI.PausePressed())
        {
            _leaving = true;
            game.ResumeGame();
            game.FinishGame();
        }
    }

    private void OnRunLeft()
    {
        if (_replay is not null && _entered)
        {
            GiveBack();
        }
    }

    /// <summary>The player's own records, award window, hero choice and saving back; the viewer put away.</summary>
    private void GiveBack()
    {
        if (_replay is null)
        {
            return;
        }

        if (_ownRecords is not null)
        {
            DataMng.Instance.RoleSlotData = _ownRecords;
        }

        AwardOffers.Presenter = _ownPresenter;
        if (GameManager.Instance is { } game)
        {
            game.RunRoleOverride = _ownRoleOverride;
            game.NextRunSeed = null;
        }

        BattleTape.StopPlaying();
        ReplayViewer.End(EngineHost.Current);
        if (AchievementManager.Instance is { } achievements)
        {
            achievements.DiscardTips();
            achievements.ReleaseTips();
        }

        StorageHelp.SavesHeld = false;
        _replay = null;
        _ownRecords = null;
        _ownPresenter = null;
        _entered = false;
        _leaving = false;
        _tapeEnded = false;
    }
}
