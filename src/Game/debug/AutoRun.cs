using System.Globalization;
using System.Text;
using Quillmark.UI;
using Vorn.Engine;

namespace Vorn;

/// <summary>How a run started from the command line ended.</summary>
public enum RunOutcomeKind
{
    Unfinished,
    Won,
    Lost,
}

/// <summary>
/// Starts the run the command line asked for (<c>--run stage:N|endless</c>, <c>--role</c>, <c>--bot</c>) as soon as the
/// main menu is up, and reports how it ended as one JSON line. Headless, or with a frame limit, the game quits when
/// the run ends; in a window without one it goes on to the result window.
/// </summary>
public sealed class AutoRun : Component
{
    /// <summary>The <c>--run</c> word for today's daily run.</summary>
    public const string DailyMode = "daily";

    private static AutoRun? _current;
    private string _mode = "";
    private int _stage;
    private bool _started;
    private bool _quitOnEnd;
    private int _seed;
    private string? _report;
    private Action<bool>? _onEnded;
    private RunOutcomeKind? _ended;
    private long _endedFrame;
    private string? _window;
    private List<string>? _spent;
    private Replay? _replay;
    private bool _replayEnded;
    private bool _replayRunning;
    private Action? _onReplayEnded;
    private Action<string>? _onDiverged;
    private string? _day;
    private bool _practice;

    static AutoRun() => EngineReset.Register(() => _current = null);

    /// <summary>The JSON line of the run (null until it ended or was cut short).</summary>
    public string? Report => _report;

    /// <summary>The installed auto-run, or null.</summary>
    public static AutoRun? Current => _current;

    /// <summary>Reads "stage:N" (N from 1 to the stage count), "endless" or "daily" (today's daily run, endless); stage is 0 for both.</summary>
    public static bool TryParse(string? text, out bool endless, out int stage)
    {
        endless = false;
        stage = 0;
        if (text is "endless" or DailyMode)
        {
            endless = true;
            return true;
        }

        const string prefix = "stage:";
        return text is not null && text.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out stage)
            && stage >= 1 && stage <= VornGameConfig.LevelCount;
    }

    /// <summary>Adds the auto-run to the scene when the launch options ask for a run; returns it (or null).</summary>
    public static AutoRun? Install(LaunchOptions options)
    {
        if (!TryParse(options.Run, out bool endless, out int stage))
        {
            return null;
        }

        var run = new GameObject("AutoRun").AddComponent<AutoRun>();
        run._mode = options.Run == DailyMode ? DailyMode : endless ? "endless" : "stage";
        run._stage = stage;
        run._quitOnEnd = options.Headless || options.Frames > 0;
        // The run's stream starts from its seed at this point whether or not one was given, so the seed in the
        // report replays the run. The daily run's seed is its day's.
        run._seed = run._mode == DailyMode ? DailyRun.Today().Seed : options.Seed ?? Quillmark.GameRandom.NextSeed();
        Quillmark.GameRandom.SetSeed(run._seed);
        if (options.Bot)
        {
            var bot = run.GameObject.AddComponent<BattleBot>();
            bot.Skill = BattleBot.TryParseSkill(options.BotSkill ?? "fair", out var skill) ? skill : BotSkill.Fair;
        }

        var slot = DataMng.Instance.RoleSlotData;
        if (options.Role is { } role && options.OwnRole && slot.GetRoleStar(role) <= 0)
        {
            slot.AddRole(role);
        }

        if (options.Spend)
        {
            run._spent = CareerRule.Spend(slot);
            if (options.Role is null && GameManager.Instance is { } chooser)
            {
                int hero = CareerRule.PickHero(slot);
                slot.SetSelectRole(hero);
                chooser.RunRoleOverride = hero;
            }
        }

        if (GameManager.Instance is { } game)
        {
            game.NextRunSeed = run._seed;
            if (options.Role is { } role2)
            {
                game.RunRoleOverride = role2;
            }
        }

        _current = run;
        return run;
    }

    /// <summary>
    /// Plays <paramref name="replay"/> back: its run starts as soon as the main menu is up, on a copy of the player's
    /// records as they were (nothing is saved while it plays), with the tape in place of the player's input; the
    /// outcome line is written when the tape reaches the step its run was left at, and a check that disagrees is
    /// written to the error output at once.
    /// </summary>
    public static AutoRun InstallReplay(Replay replay, LaunchOptions options)
    {
        var run = new GameObject("AutoRun").AddComponent<AutoRun>();
        run._mode = replay.Daily.Length > 0 ? DailyMode : replay.Endless ? "endless" : "stage";
        run._stage = replay.Stage;
        run._quitOnEnd = options.Headless || options.Frames > 0;
        run._seed = replay.Seed;
        run._replay = replay;
        BattleTape.Play(replay);
        StorageHelp.SavesHeld = true;
        if (!options.Headless && EngineHost.Current is { } host)
        {
            ReplayViewer.Install(host);
        }
        if (GameManager.Instance is { } game)
        {
            game.NextRunSeed = replay.Seed;
            game.RunRoleOverride = replay.Role;
        }

        _current = run;
        return run;
    }

    /// <summary>Writes the report of a run cut short (frame limit, window closed) if none was written; null when it was.</summary>
    public string? FinishReport()
    {
        if (_report is not null || !_started)
        {
            return null;
        }

        _report = Describe(_ended ?? RunOutcomeKind.Unfinished);
        return _report;
    }

    /// <summary>The outcome line for the run as it stands now.</summary>
    public string Describe(RunOutcomeKind outcome)
    {
        var level = LevelManager.Instance;
        var data = DataMng.Instance.RoleData;
        var sb = new StringBuilder(192);
        var inv = CultureInfo.InvariantCulture;
        sb.Append("{\"run\":\"").Append(_mode).Append('"');
        if ((_replay?.Daily ?? DailyRun.Active?.DayText ?? _day) is { Length: > 0 } day)
        {
            // The daily run's day and whether it counted, as its replay and the board keep them.
            sb.Append(",\"day\":\"").Append(day).Append("\",\"practice\":").Append((_replay?.Practice ?? _practice) ? "true" : "false");
        }

        if (_mode == "stage")
        {
            sb.Append(",\"stage\":").Append(_stage.ToString(inv));
        }
        else
        {
            sb.Append(",\"wave\":").Append((level?.CurWaveNum ?? 0).ToString(inv));
        }

        sb.Append(",\"role\":").Append(data.type.ToString(inv));
        sb.Append(",\"seed\":").Append(_seed.ToString(inv));
        sb.Append(",\"seconds\":").Append((level?.LevelRunTime ?? 0f).ToString("0.###", inv));
        sb.Append(",\"kills\":").Append((level?.MonsterKillNum ?? 0).ToString(inv));
        sb.Append(",\"level\":").Append(data.level.ToString(inv));
        sb.Append(",\"hp\":").Append(data.GetCurHp().ToString(inv));
        sb.Append(",\"damage\":{");
        bool firstWeapon = true;
        foreach (var weapon in WeaponKinds.All)
        {
            var kind = weapon.Id;
            long dealt = RunStats.GetWeaponDamage(kind);
            if (dealt == 0 && data.GetBullet(kind) is null)
            {
                continue;
            }

            sb.Append(firstWeapon ? "\"" : ",\"").Append(weapon.Name).Append("\":").Append(dealt.ToString(inv));
            firstWeapon = false;
        }

        sb.Append('}');
        sb.Append(",\"outcome\":\"").Append(outcome switch
        {
            RunOutcomeKind.Won => "won",
            RunOutcomeKind.Lost => "lost",
            _ => "unfinished",
        }).Append('"');
        if (GetComponent<BattleBot>() is { } bot)
        {
            sb.Append(",\"awards\":").Append(bot.TakenAwards.ToString(inv));
            sb.Append(",\"bot\":\"").Append(BattleBot.SkillName(bot.Skill)).Append('"');
        }
        else if (_replay is { Bot: true } played)
        {
            // A replay of a bot's run reports what the bot's own line said of it.
            sb.Append(",\"awards\":").Append(BattleTape.AwardsTaken.ToString(inv));
            sb.Append(",\"bot\":\"").Append(played.BotSkill.Length > 0 ? played.BotSkill : "fair").Append('"');
        }

        var slot = DataMng.Instance.RoleSlotData;
        sb.Append(",\"stars\":").Append(slot.GetRoleStar(data.type).ToString(inv));
        sb.Append(",\"coins\":").Append(slot.moneyNum.ToString(inv));
        if (_spent is not null)
        {
            sb.Append(",\"bought\":[");
            for (int i = 0; i < _spent.Count; i++)
            {
                sb.Append(i == 0 ? "\"" : ",\"").Append(_spent[i]).Append('"');
            }

            sb.Append(']');
        }

        if (_window is not null)
        {
            sb.Append(",\"window\":\"").Append(_window).Append('"');
        }

        if (StorageHelp.FailedSaves > 0)
        {
            // Progress the run believes kept was not written: say so where the run's result is read.
            sb.Append(",\"failedSaves\":").Append(StorageHelp.FailedSaves.ToString(inv));
        }

        sb.Append('}');
        return sb.ToString();
    }

    protected override void Awake()
    {
        _onEnded = OnRunEnded;
        LevelManager.RunEnded += _onEnded;
        _onReplayEnded = () => _replayEnded = true;
        BattleTape.ReplayEnded += _onReplayEnded;
        _onDiverged = text => Console.Error.WriteLine("vorn: the replay diverges at " + text);
        BattleTape.Diverged += _onDiverged;
    }

    protected override void Update()
    {
        // Watching a replay is all this launch does: once its run is left (back to the menu), the game closes.
        if (_replay is not null && GameManager.Instance is { } watched)
        {
            if (watched.IsGameRunning())
            {
                _replayRunning = true;
            }
            else if (_replayRunning)
            {
                // A replay left before its end is reported as cut short when the game closes.
                Application.Quit();
                return;
            }
        }

        if (_replay is not null && _replayEnded && _report is null)
        {
            // A run that ended names its result window, as its own line did; one left mid-run named none.
            _window = _replay.Outcome is "won" or "lost" ? UIManager.Instance?.GetTopUIName() : null;
            _report = Describe(_ended ?? RunOutcomeKind.Unfinished);
            Console.WriteLine(_report);
            if (_quitOnEnd)
            {
                Application.Quit();
            }

            return;
        }

        if (_replay is null && _ended is { } outcome && Time.FrameCount > _endedFrame && _report is null)
        {
            // A frame after the end, so the line names the result window the run ended in.
            _window = UIManager.Instance?.GetTopUIName();
            _report = Describe(outcome);
            Console.WriteLine(_report);
            if (_quitOnEnd)
            {
                Application.Quit();
            }

            return;
        }

        if (_started || GameManager.Instance is not { } game || game.state != GameState.Waiting
            || UIManager.Instance?.GetUIByName(UIName.VornMainUI) is null)
        {
            return;
        }

        _started = true;
        if (_replay is not null)
        {
            // The records as the run began: its hero, stars, skills and talents.
            DataMng.Instance.RoleSlotData = StorageHelp.FromJson<RoleSlotData>(_replay.SlotJson);
            AwardOffers.Presenter = ReplayAwardPresenter.Instance;
        }

        if (_mode == DailyMode && _replay is null)
        {
            DailyRun.Start(game);
            _day = DailyRun.Active?.DayText;
            _practice = !DailyRun.Counted;
        }
        else if (_mode is "endless" or DailyMode)
        {
            game.EnterEndlessGame();
        }
        else
        {
            _ = Enter(game, _stage);
        }
    }

    protected override void OnDestroy()
    {
        if (_onEnded is not null)
        {
            LevelManager.RunEnded -= _onEnded;
        }

        BattleTape.ReplayEnded -= _onReplayEnded;
        BattleTape.Diverged -= _onDiverged;

        if (_current == this)
        {
            _current = null;
        }
    }

    private static async Task Enter(GameManager game, int stage)
    {
        try
        {
            await game.EnterGame(stage);
        }
        catch (Exception ex)
        {
            VornDebug.Error("AutoRun: the run could not start: " + ex.Message);
            Application.Quit();
        }
    }

    private void OnRunEnded(bool won)
    {
        if (_report is not null || _ended is not null)
        {
            return;
        }

        _ended = won ? RunOutcomeKind.Won : RunOutcomeKind.Lost;
        _endedFrame = Time.FrameCount;
    }
}
