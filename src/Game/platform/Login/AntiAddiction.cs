using Vorn.Engine;

namespace Vorn;

/// <summary>The limitation module's configuration.</summary>
public sealed record AntiAddictionConfig(string gameId, bool showSwitchAccount, bool useTapLogin);

/// <summary>The result codes the limitation module reports to the game.</summary>
public static class AntiAddictionCodes
{
    public const int StartupSucceeded = 500;
    public const int Exited = 1000;
    public const int SwitchAccount = 1001;
    public const int PeriodRestrict = 1030;
    public const int DurationLimit = 1050;
    public const int RealNameStop = 9002;
}

/// <summary>The platform's play-time limitation module for minors.</summary>
public interface IAntiAddiction
{
    void Init(AntiAddictionConfig config, Action<int, string> callback);

    /// <summary>Starts the limitation for an account: reports 500 when it may play, else the limit that holds.</summary>
    void Startup(string userId);

    /// <summary>The game has begun: play time counts from here.</summary>
    void EnterGame();

    /// <summary>The game tells the module to stop: no more counting or reports.</summary>
    void Exit();

    /// <summary>Once a frame: counts the play time and reports a limit reached.</summary>
    void Tick();
}

/// <summary>The notice the limitation module puts over the game when a limit is reached.</summary>
public interface ILimitNotice
{
    /// <summary>Shows the notice for <paramref name="code"/> over everything; <paramref name="onQuit"/> runs when the player leaves through it.</summary>
    void Show(int code, Action onQuit);
}

/// <summary>
/// The desktop's play-time limitation module. Accounts the platform knows to be under 18
/// (<see cref="LocalAgeRecords"/>) may play <see cref="PlayTimeLimits.MinorDailyMinutes"/> a day within the allowed
/// hours; adults and unknown accounts are never limited. Play time counts from <see cref="EnterGame"/> by the
/// play clock, a frame's step taken only when it is between 0 and <see cref="MaxStepSeconds"/> (a sleeping
/// machine or a clock jump adds nothing), and is kept per account and day, so a restart does not give the time
/// back. At the moment a limit holds (the quota reached exactly counts, as does the end of the allowed hours),
/// the module reports 1050 or 1030 once, shows its notice over the game and counts no more; leaving through the
/// notice reports 1000.
/// </summary>
public sealed class LocalAntiAddiction : IAntiAddiction
{
    public const double MaxStepSeconds = 5;
    public const double SaveEverySeconds = 30;

    private readonly Func<PlayTimeLimits> _limits;
    private readonly IPlayClock _clock;
    private readonly IPlayTimeStore _store;
    private readonly ILimitNotice _notice;
    private Action<int, string>? _callback;
    private string? _user;
    private bool _minor;
    private bool _entered;
    private bool _stopped;
    private DateTime _last;
    private DateTime _day;
    private double _used;
    private double _unsaved;

    public LocalAntiAddiction(IPlayClock clock, IPlayTimeStore store, ILimitNotice notice, Func<PlayTimeLimits>? limits = null)
    {
        _clock = clock;
        _store = store;
        _notice = notice;
        _limits = limits ?? (() => PlayTimeLimits.Current);
    }

    public AntiAddictionConfig? Config { get; private set; }

    /// <summary>Seconds the current account has played today.</summary>
    public double UsedSeconds => _used;

    public bool IsLimitedAccount => _minor;

    /// <summary>True once a limit stopped play.</summary>
    public bool IsStopped => _stopped;

    public void Init(AntiAddictionConfig config, Action<int, string> callback)
    {
        Config = config;
        _callback = callback;
    }

    public void Startup(string userId)
    {
        _user = userId ?? string.Empty;
        _minor = LocalAgeRecords.IsMinor(_user);
        _stopped = false;
        _entered = false;
        _used = 0;
        _unsaved = 0;

        // Only a limited account needs the clock and the kept time; an unlimited one touches neither.
        if (_minor)
        {
            var now = _clock.Now;
            _day = now.Date;
            _used = _store.Load(_user, _day);
            if (LimitAt(now) is { } code)
            {
                Stop(code);
                return;
            }
        }

        Report(AntiAddictionCodes.StartupSucceeded, "start-up succeeded");
    }

    public void EnterGame()
    {
        if (_user is null)
        {
            return;
        }

        _entered = true;
        if (_minor)
        {
            _last = _clock.Now;
        }
    }

    public void Exit()
    {
        if (_entered && _minor && _user is not null)
        {
            _store.Save(_user, _day, _used);
        }

        _entered = false;
    }

    public void Tick()
    {
        if (!_entered || !_minor || _stopped || _user is null)
        {
            return;
        }

        var now = _clock.Now;
        double step = (now - _last).TotalSeconds;
        _last = now;
        if (now.Date != _day)
        {
            // A new day: the quota starts again; the time across midnight counts for the new day.
            _store.Save(_user, _day, _used);
            _day = now.Date;
            _used = 0;
            step = Math.Min(step, now.TimeOfDay.TotalSeconds);
        }

        if (step > 0 && step <= MaxStepSeconds)
        {
            _used += step;
            _unsaved += step;
        }

        if (LimitAt(now) is { } code)
        {
            Stop(code);
            return;
        }

        if (_unsaved >= SaveEverySeconds)
        {
            _unsaved = 0;
            _store.Save(_user, _day, _used);
        }
    }

    /// <summary>The limit that holds at <paramref name="now"/> with the time used so far, or null.</summary>
    private int? LimitAt(DateTime now)
    {
        var limits = _limits();
        if (!limits.InAllowedHours(now))
        {
            return AntiAddictionCodes.PeriodRestrict;
        }

        return _used >= limits.DailySeconds ? AntiAddictionCodes.DurationLimit : null;
    }

    private void Stop(int code)
    {
        _stopped = true;
        if (_user is not null)
        {
            _store.Save(_user, _day, _used);
        }

        Report(code, code == AntiAddictionCodes.PeriodRestrict ? "outside the allowed play period" : "play-time quota used up");
        _notice.Show(code, () =>
        {
            Report(AntiAddictionCodes.Exited, "the player left");
            Application.Quit();
        });
    }

    private void Report(int code, string message) => _callback?.Invoke(code, message);
}
