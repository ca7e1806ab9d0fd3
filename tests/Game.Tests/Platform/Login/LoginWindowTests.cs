/*
 * Exercises the local login window, the play-time notice and the local account logic, without the
 * platform SDK. TapLoginWindow.Ask opens the window and returns a task; the tests then act on
 * TapLoginWindow.Current as a player would and read the answer from that task. The task must stay
 * un-awaited until the window has been answered, or the test would wait forever. Gamepad tests go
 * through PadWalk, which advances the game's frames between presses.
 */
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Platform.Login;

public sealed class LoginWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every case starts with its own
    /// game.
    /// </summary>
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The long name has 23 characters and is cut to its first 20. Control characters are dropped
    /// wherever they stand, while the space inside "Li Na" survives because only the ends are
    /// trimmed.
    /// </summary>
    [Theory]
    [InlineData("  Mei  ", "Mei")]
    [InlineData("Li\u0000\u0007 Na\n", "Li Na")]
    [InlineData("   ", "")]
    [InlineData(null, "")]
    [InlineData("一二三四五六七八九十一二三四五六七八九十多出来", "一二三四五六七八九十一二三四五六七八九十")]
    public void Names_are_kept_without_control_characters_trimmed_and_short(string? typed, string kept)
        => Assert.Equal(kept, TapLoginWindow.CleanName(typed));

    [Fact]
    public async Task An_empty_name_is_refused_with_a_hint_and_the_answer_carries_the_name_and_the_adult_box()
    {
        var answer = TapLoginWindow.Ask();
        var window = TapLoginWindow.Current!;

        // The field is still empty, so the window must stay open with its task pending and explain
        // itself through the hint.
        window.SignIn();
        Assert.False(answer.IsCompleted);
        Assert.Equal("Please enter a profile name", window.hint!.Value);

        window.nameField!.Text = " Mei ";
        window.adultToggle!.IsOn = true;
        window.SignIn();

        Assert.True(answer.IsCompletedSuccessfully);
        Assert.Equal(new TapLoginAnswer(false, "Mei", true), await answer);
        // The answer is ready at once, but Current is only expected to be cleared after a frame.
        _game.Frames(1);
        Assert.Null(TapLoginWindow.Current);
    }

    [Fact]
    public async Task Enter_in_the_name_field_signs_in_and_cancel_answers_cancelled()
    {
        var first = TapLoginWindow.Ask();
        TapLoginWindow.Current!.nameField!.Text = "Ana";
        TapLoginWindow.Current.nameField.Submit();
        // Checked before the await so that a broken submit fails here instead of hanging the test.
        Assert.True(first.IsCompleted);
        Assert.Equal(new TapLoginAnswer(false, "Ana", false), await first);

        // No frame has run since the first answer, so Current must already point at the new window
        // and not at the one just closed.
        var second = TapLoginWindow.Ask();
        TapLoginWindow.Current!.Cancel();
        Assert.True(second.IsCompleted);
        Assert.True((await second).Cancelled);
    }

    [Fact]
    public async Task The_pad_reaches_every_control_of_the_login_and_B_cancels()
    {
        var answer = TapLoginWindow.Ask();
        _game.Frames(1);
        var pad = new Menus.PadWalk(_game.Backend.ScriptedInput, n => _game.Frames(n));
        var root = TapLoginWindow.Current!.GameObject;
        var all = new List<Vorn.Engine.UI.Selectable>();
        root.GetComponentsInChildren(all);
        var pressable = all.Where(s => s.IsActiveAndEnabled && s.IsInteractableInHierarchy && s.Navigable).ToList();
        // Assert.All passes on an empty list, so this minimum keeps the reachability check from
        // succeeding with nothing to reach.
        Assert.True(pressable.Count >= 4, Menus.PadWalk.Describe(pressable));

        var reached = pad.Reachable();
        Assert.All(pressable, s => Assert.Contains(s, reached));

        pad.Press(Vorn.Engine.Input.PadButton.East);
        Assert.True(answer.IsCompleted);
        Assert.True((await answer).Cancelled);
    }

    [Fact]
    public void The_play_time_notice_holds_the_focus_and_its_button_quits()
    {
        int quits = 0;
        _game.Run(() => new LimitNoticeWindow().Show(AntiAddictionCodes.PeriodRestrict, () => quits++));
        _game.Frames(1);
        var pad = new Menus.PadWalk(_game.Backend.ScriptedInput, n => _game.Frames(n));
        // Pressing down must leave the focus on the notice's own button and not move it to
        // anything behind the notice.
        pad.Press(Vorn.Engine.Input.PadButton.DpadDown);
        Assert.Equal("Quit", Menus.PadWalk.Nav.Focused?.GameObject.Name);
        // East, which cancels the login window, must do nothing here; only South on the focused
        // button may quit.
        pad.Press(Vorn.Engine.Input.PadButton.East);
        Assert.Equal(0, quits);
        pad.Press(Vorn.Engine.Input.PadButton.South);
        Assert.Equal(1, quits);
    }

    [Fact]
    public async Task The_local_login_gives_the_same_name_the_same_account_and_records_its_age()
    {
        var login = new LocalTapLogin { AskPlayer = () => Task.FromResult(new TapLoginAnswer(false, "Mei", false)) };
        var result = await login.LoginWithTapTap();

        // "mei " and "Mei" give the same id, so letter case and outer spaces do not create a
        // second account, while a different name such as "Meiko" does.
        Assert.Equal(LocalTapLogin.OpenIdOf("mei "), result.User!.openId);
        Assert.Equal(32, result.User.openId.Length);
        // The answer left the adult box unticked, and the age is recorded under the account id.
        Assert.True(LocalAgeRecords.IsMinor(result.User.openId));
        Assert.Equal("Mei", (await login.FetchProfile()).name);
        Assert.NotEqual(LocalTapLogin.OpenIdOf("Meiko"), result.User.openId);
    }
}
