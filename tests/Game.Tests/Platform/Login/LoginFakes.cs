/*
 * Stands in for the login SDK, the limitation module, the clock, the play time store and the limit
 * notice, so that tests can drive the login and the play time rules without a real platform. The
 * fakes record what they are asked in the order of the calls, and tests compare those lists. Where
 * the real part would answer later, the fake keeps a task source or a callback that the test
 * completes or calls itself.
 */
namespace Vorn.Game.Tests.Platform.Login;

/// <summary>A login module whose outcome the test decides: a user, a cancel, nobody, or an exception, now or later.</summary>
internal sealed class FakeLogin : ITapLogin
{
    /// <summary>
    /// Can be completed only once, and repeated logins on one instance share its task. Until a test
    /// sets an outcome the login stays pending.
    /// </summary>
    public TaskCompletionSource<TapLoginResult> Result { get; } = new();

    public TapProfile? Profile { get; set; }

    public List<string> Calls { get; } = new();

    public void Init(string clientId) => Calls.Add("init");

    public Task<TapLoginResult> LoginWithTapTap()
    {
        Calls.Add("login");
        return Result.Task;
    }

    public Task<TapProfile> FetchProfile()
    {
        Calls.Add("profile");
        // Without a profile the error travels in the returned task and is not thrown by the call,
        // so the caller meets it at its await.
        return Profile is null ? Task.FromException<TapProfile>(new TapException(80003, "no profile")) : Task.FromResult(Profile);
    }

    public void SetUserName(string name) => Calls.Add("name");

    public Task SaveUser()
    {
        Calls.Add("save");
        return Task.CompletedTask;
    }
}

internal sealed class FakeSdk : ITapTapSdk
{
    public bool IsInit { get; private set; }

    public void Init(TapTapSdkConfig config) => IsInit = true;
}

/// <summary>A limitation module that records what the game asked of it.</summary>
internal sealed class FakeAnti : IAntiAddiction
{
    public List<string> Calls { get; } = new();

    public AntiAddictionConfig? Config { get; private set; }

    /// <summary>
    /// Kept so that a test can report result codes as the module would. It is null until Init has
    /// run.
    /// </summary>
    public Action<int, string>? Callback { get; private set; }

    public void Init(AntiAddictionConfig config, Action<int, string> callback)
    {
        Config = config;
        Callback = callback;
        Calls.Add("init:" + config.useTapLogin);
    }

    public void Startup(string userId) => Calls.Add("startup:" + userId);

    public void EnterGame() => Calls.Add("enter");

    public void Exit() => Calls.Add("exit");

    /// <summary>
    /// Records nothing, so running frames does not change the call lists that tests compare as a
    /// whole.
    /// </summary>
    public void Tick()
    {
    }
}

internal sealed class ManualClock : IPlayClock
{
    public ManualClock(DateTime now)
    {
        Now = now;
    }

    public DateTime Now { get; set; }

    /// <summary>
    /// Accepts negative seconds, which turns the clock back.
    /// </summary>
    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}

internal sealed class MemoryPlayTimeStore : IPlayTimeStore
{
    /// <summary>
    /// Keyed by the date alone, so the time of day passed in does not matter. Save replaces the
    /// stored total and does not add to it.
    /// </summary>
    public Dictionary<(string User, DateTime Day), double> Seconds { get; } = new();

    public double Load(string userId, DateTime day) => Seconds.TryGetValue((userId, day.Date), out double s) ? s : 0;

    public void Save(string userId, DateTime day, double seconds) => Seconds[(userId, day.Date)] = seconds;
}

internal sealed class RecordingNotice : ILimitNotice
{
    public List<int> Shown { get; } = new();

    public Action? Quit { get; private set; }

    public void Show(int code, Action onQuit)
    {
        Shown.Add(code);
        Quit = onQuit;
    }
}
