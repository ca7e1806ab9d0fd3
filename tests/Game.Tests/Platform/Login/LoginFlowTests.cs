/*
 * Runs the platform login from start to finish against fake SDK, login and limitation modules, and
 * checks what the game does with each way it can end. Harness passes its setup to FlowFixture as a
 * callback, which picks the platform, plugs in the fakes and listens for the finish event, and
 * then runs one frame. On TapTap the login then waits until a test settles Login.Result through
 * Finish; on the other platforms tested, the result is read straight after construction. The fakes
 * record their calls as ordered strings, so one list comparison checks both which calls were made
 * and their order.
 */
using Quillmark.EventManager;
using Vorn.Engine;
using Vorn.Game.Tests.Core;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Platform.Login;

public sealed class LoginFlowTests
{
    private sealed class Harness : IDisposable
    {
        /// <summary>
        /// The callback reads Sdk, Login and Anti through this instance. Property initialisers run
        /// before the constructor body, so the fakes exist however early the callback is invoked.
        /// </summary>
        public Harness(string platform, string lang = "en")
        {
            Flow = new FlowFixture(() =>
            {
                Application.Launch = LaunchOptions.Default with { Platform = platform, Language = lang };
                TapTapServices.CreateSdk = () => Sdk;
                TapTapServices.CreateLogin = () => Login;
                TapTapServices.CreateAnti = () => Anti;
                // Registered within the setup because on "Common" the event has already been sent
                // by the time the constructor returns; a listener added by the test itself would
                // miss it.
                ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornLoginFinish, p =>
                {
                    Events.Add(((LoginFinishParams)p!).success);
                    AntiCallsAtEvent = Anti.Calls.Count;
                });
            }, realMenus: true);
            Flow.Frames(1);
        }

        public FlowFixture Flow { get; }

        public FakeSdk Sdk { get; } = new();

        public FakeLogin Login { get; } = new();

        public FakeAnti Anti { get; } = new();

        public List<bool> Events { get; } = new();

        /// <summary>
        /// Stays at -1 until an event arrives, which keeps "no event" apart from "event sent before
        /// any limitation call" (0). A later event overwrites the value.
        /// </summary>
        public int AntiCallsAtEvent { get; private set; } = -1;

        public bool QuitAsked => Flow.Engine.Host.QuitRequested;

        /// <summary>
        /// Gives null when no tip window is found or it has no text yet, so a null expectation in a
        /// test means that no tip was shown.
        /// </summary>
        public string? Tip => (Flow.Windows.GetUIByName(UIName.TipUI) as TipUI)?.ShowMsgText?.Value;

        public TapTapAntiAddiction Component => TapTapAntiAddiction.Instance!;

        /// <summary>
        /// Settles the pending login, then runs two frames so that the code waiting on it can act
        /// before the test asserts. A TaskCompletionSource can be set only once, so use this once
        /// per harness.
        /// </summary>
        public void Finish(Action<TaskCompletionSource<TapLoginResult>> outcome)
        {
            outcome(Login.Result);
            Flow.Frames(2);
        }

        public void Dispose() => Flow.Dispose();
    }

    public enum Outcome
    {
        User,
        Cancelled,
        Nobody,
        PlatformError,
        PlatformCancel,
        OtherFault,
    }

    /// <summary>
    /// A cancel can arrive as a result or as an exception with code 80002. Both quit the game, but
    /// only the exception also leaves a tip, built from its code and message. An exception that is
    /// not a TapException ends the login without a tip.
    /// </summary>
    public static TheoryData<Outcome, bool, string?, bool> Outcomes => new()
    {
        // outcome, success sent, tip shown (null: none), game quits
        { Outcome.User, true, "Signed in", false },
        { Outcome.Cancelled, false, null, true },
        { Outcome.Nobody, false, null, false },
        { Outcome.PlatformError, false, "encounter exception:50010 message:network down", false },
        { Outcome.PlatformCancel, false, "encounter exception:80002 message:backed out", true },
        { Outcome.OtherFault, false, null, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Every_end_of_the_login_sends_one_finish_event_with_its_tip(Outcome outcome, bool success, string? tip, bool quits)
    {
        using var h = new Harness("TapTap");
        Assert.True(h.Sdk.IsInit);
        // The limitation module is initialised before the player answers, but not started:
        // "startup" needs an account id, which is known only after the login.
        Assert.Equal(new[] { "init:True" }, h.Anti.Calls);
        Assert.Empty(h.Events);   // waiting for the player

        // Set before Finish, because the profile is fetched as soon as the login result is in.
        h.Login.Profile = new TapProfile("Mei", "", "open-mei", "union-mei", "");
        h.Finish(r =>
        {
            switch (outcome)
            {
                case Outcome.User: r.SetResult(new TapLoginResult(new TapUser("Mei", "open-mei", false), false)); break;
                case Outcome.Cancelled: r.SetResult(new TapLoginResult(null, true)); break;
                case Outcome.Nobody: r.SetResult(new TapLoginResult(null, false)); break;
                case Outcome.PlatformError: r.SetException(new TapException(50010, "network down")); break;
                case Outcome.PlatformCancel: r.SetException(new TapException(80002, "backed out")); break;
                default: r.SetException(new InvalidOperationException("bug in the SDK")); break;
            }
        });

        // Comparing the whole list also catches a second event, which a check of the last value
        // would miss.
        Assert.Equal(new[] { success }, h.Events);
        Assert.Equal(tip, h.Tip);
        Assert.Equal(quits, h.QuitAsked);
        Assert.Equal(success, h.Component.bLoginSuccessful);
        // Holds for the exception cases too: the flow handles the fault itself instead of letting
        // its task fail.
        Assert.True(h.Component.LoginTask!.IsCompletedSuccessfully);
        if (success)
        {
            // The profile names the account the limitation is started for.
            Assert.Equal("open-mei", h.Component.GetUserId());
            Assert.Equal(new[] { "init:True", "startup:open-mei", "enter" }, h.Anti.Calls);
            Assert.Equal(new[] { "init", "login", "profile", "name", "save" }, h.Login.Calls);
        }
        else
        {
            Assert.Equal(new[] { "init:True" }, h.Anti.Calls);
        }
    }

    /// <summary>
    /// No profile is set here, so the test also relies on the tip appearing when the profile fetch
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("zh", "登录成功")]
    [InlineData("en", "Signed in")]
    public void The_success_tip_is_its_own_text_in_the_current_language_not_the_locked_stage_tip(string lang, string expected)
    {
        using var h = new Harness("TapTap", lang);
        h.Finish(r => r.SetResult(new TapLoginResult(new TapUser("Mei", "open-mei", true), false)));
        Assert.Equal(expected, h.Tip);
        Assert.NotEqual(StringManager.Instance!.GetStr(5006), h.Tip);
    }

    /// <summary>
    /// Login.Profile is left unset, which makes the fetch fail. The login still counts as
    /// successful, but without an account id the calls stop at "init:True".
    /// </summary>
    [Fact]
    public void A_failing_profile_fetch_still_finishes_the_login_but_starts_no_limitation()
    {
        using var h = new Harness("TapTap");
        h.Finish(r => r.SetResult(new TapLoginResult(new TapUser("Mei", "open-mei", false), false)));
        Assert.Equal(new[] { true }, h.Events);
        Assert.Equal(new[] { "init:True" }, h.Anti.Calls);
        Assert.Equal(string.Empty, h.Component.GetUserId());
        Assert.True(h.Component.AntiTask!.IsCompletedSuccessfully);
    }

    [Fact]
    public void No_name_id_or_profile_reaches_the_log()
    {
        using var h = new Harness("TapTap");
        h.Login.Profile = new TapProfile("Zhang Wei", "https://avatar.example/zw.png", "open-7f3a", "union-7f3a", "zw@example.com");
        h.Finish(r => r.SetResult(new TapLoginResult(new TapUser("Zhang Wei", "open-7f3a", false), false)));
        Assert.Equal(new[] { true }, h.Events);

        // Holds the lock during the loop so that a writer taking the same lock cannot add a line
        // while the list is being enumerated.
        lock (h.Flow.Engine.Lines)
        {
            foreach (var (_, message) in h.Flow.Engine.Lines)
            {
                foreach (string secret in new[] { "Zhang Wei", "open-7f3a", "union-7f3a", "zw@example.com", "avatar.example" })
                {
                    Assert.DoesNotContain(secret, message, StringComparison.Ordinal);
                }
            }
        }

        // Shows that the success path did write to the log; otherwise the loop above could pass on
        // a log that never mentioned the login.
        Assert.Equal(1, h.Flow.Engine.LogCount("TapTap 获取用户信息成功"));
    }

    [Fact]
    public void On_the_desktop_platform_the_device_is_limited_before_the_login_event_and_no_login_is_asked()
    {
        using var h = new Harness("Common");
        Assert.False(h.Sdk.IsInit);
        Assert.Empty(h.Login.Calls);
        Assert.Equal(new[] { "init:False", "startup:headless-device", "enter" }, h.Anti.Calls);
        Assert.Equal(new[] { true }, h.Events);
        // All three calls (init, startup, enter) were already recorded when the event arrived, so
        // the limitation was in force before the game went on.
        Assert.Equal(3, h.AntiCallsAtEvent);
        Assert.Null(TapLoginWindow.Current);
    }

    [Theory]
    [InlineData("Google", true)]
    [InlineData("MiniGame", true)]
    [InlineData("IOS", false)]
    public void Other_platforms_finish_the_login_at_once_or_not_at_all(string platform, bool sends)
    {
        using var h = new Harness(platform);
        Assert.Equal(sends ? new[] { true } : Array.Empty<bool>(), h.Events);
        Assert.Null(TapTapAntiAddiction.Instance);
        Assert.Empty(h.Anti.Calls);
    }

    public static TheoryData<int, string[], bool> ResultCodes => new()
    {
        // code, what the module is asked after the start, game quits
        { AntiAddictionCodes.StartupSucceeded, [], false },
        { AntiAddictionCodes.Exited, ["exit"], false },
        { AntiAddictionCodes.SwitchAccount, ["exit"], false },
        { AntiAddictionCodes.PeriodRestrict, [], false },
        { AntiAddictionCodes.DurationLimit, [], false },
        { AntiAddictionCodes.RealNameStop, [], true },
    };

    [Theory]
    [MemberData(nameof(ResultCodes))]
    public void Each_result_code_of_the_limitation_is_logged_and_handled(int code, string[] after, bool quits)
    {
        using var h = new Harness("Common");
        // The desktop start has already made three calls. Skipping them leaves only what the
        // result code itself triggers, such as "exit".
        int before = h.Anti.Calls.Count;

        // Calls the handler as the module would. No frame runs afterwards, so the handling must be
        // complete when the call returns.
        h.Anti.Callback!(code, "module says " + code);

        Assert.Equal(after, h.Anti.Calls.Skip(before));
        Assert.Equal(quits, h.QuitAsked);
        Assert.Equal(1, h.Flow.Engine.LogCount("code: " + code + " error Message: module says " + code));
    }

    [Fact]
    public void A_limit_reached_during_a_run_pauses_the_battle()
    {
        using var h = new Harness("Common");
        // The limit can only pause a battle that is under way, so a run is entered first and
        // checked to be unpaused.
        h.Flow.Run(h.Flow.Game.EnterEndlessGame);
        Assert.False(h.Flow.Game.IsGamePause);

        h.Anti.Callback!(AntiAddictionCodes.DurationLimit, "quota");

        Assert.True(h.Flow.Game.IsGamePause);
        Assert.Equal(1, h.Flow.Pauses);
    }

    [Fact]
    public void A_login_left_open_when_a_run_ends_leaks_nothing_into_the_next_run()
    {
        var h = new Harness("TapTap");
        // Disposed by hand while its login is still pending, so that the next game starts before
        // the old answer arrives.
        h.Dispose();
        using var next = new GameFixture();

        // A platform login that comes back ("cancelled") only once the next run is under way.
        h.Login.Result.SetResult(new TapLoginResult(null, true));
        // Gives a leftover continuation the chance to run. A cancelled login normally quits the
        // game, so a leak would show up as a quit request in the new host.
        next.Frames(3);

        Assert.False(next.Host.QuitRequested);
        Assert.Equal(0, next.LogCount("登录取消"));
    }
}
