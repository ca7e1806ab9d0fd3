/*
 * Plays the battle windows with a scripted pad and checks focus, pausing, rebinding and button
 * hints. Bring opens a window through the game's own route and confirms that it takes the input;
 * the tests then press buttons through PadWalk, which advances the fixture's frames itself. The
 * focus tests change the headless window's state instead of pressing anything. Settings are
 * altered on the player data that the running battle reads.
 */
using Quillmark.UI;
using Vorn.Engine.Input;
using Vorn.Game.Tests.Menus;

namespace Vorn.Game.Tests.Battle;

public sealed class PadBattleTests : IDisposable
{
    private readonly BattleWindowFixture _b = new();
    private readonly PadWalk _pad;

    public PadBattleTests()
    {
        // The walker gets the fixture's frame stepper because a press only takes effect when
        // frames run.
        _pad = new PadWalk(_b.F.Engine.Backend.ScriptedInput, n => _b.F.Frames(n));
    }

    public void Dispose() => _b.Dispose();

    public static TheoryData<string> Windows => new()
    {
        UIName.VornPauseUI,
        UIName.VornAwardSelect,
        UIName.VornLevelFailUI,
        UIName.VornLevelSuccessUI,
    };

    /// <summary>
    /// Opens the named window by causing what leads to it: the Start button, a queued award offer,
    /// damage of 100000 to the role, or a won level. A name outside the first three falls through
    /// to the won level.
    /// </summary>
    private BaseUI Bring(string name)
    {
        if (name == UIName.VornPauseUI)
        {
            _pad.Press(PadButton.Start);
        }
        else if (name == UIName.VornAwardSelect)
        {
            _b.F.Run(() => AwardOffers.Enqueue(new AwardOffer(true, BattleWindowFixture.Data.level)));
        }
        else if (name == UIName.VornLevelFailUI)
        {
            _b.F.Run(() => BattleWindowFixture.Data.Gethur(100000));
        }
        else
        {
            _b.F.Run(() => LevelManager.Instance!.LevelFinish(true));
        }

        // The window gets 30 frames to open and settle before it must be the one on top for input.
        _b.F.Frames(30);
        var ui = _b.F.Windows.GetUIByName(name)!;
        Assert.Same(ui, _b.F.Windows.GetInputTopUI());
        return ui;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_d_pad_reaches_every_button_of_the_battle_window(string name)
    {
        var ui = Bring(name);
        var pressable = PadWalk.Pressable(ui);
        // Without this check, a window with no buttons found would pass with nothing tested.
        Assert.NotEmpty(pressable);
        var reached = _pad.Reachable();
        var missed = pressable.Where(s => !reached.Contains(s)).ToList();
        Assert.True(missed.Count == 0, "not reached: " + PadWalk.Describe(missed));
    }

    [Fact]
    public void The_hud_takes_no_focus_so_the_stick_and_d_pad_only_steer()
    {
        _b.F.Frames(2);
        Assert.Equal(UIName.VornGameUI, _b.F.TopWindow);
        _pad.Press(PadButton.DpadDown);
        Assert.Null(PadWalk.Nav.Focused);
        // South is the button that takes an award by default; with nothing focused it must neither
        // open a window nor pause.
        _pad.Press(PadButton.South);
        Assert.Equal(UIName.VornGameUI, _b.F.TopWindow);
        Assert.False(_b.F.Game.IsGamePause);
    }

    [Fact]
    public void Start_pauses_and_B_resumes_as_Esc_does()
    {
        var pause = Bring(UIName.VornPauseUI);
        Assert.True(_b.F.Game.IsGamePause);
        // Focus starts on the resume button, before any direction is pressed.
        Assert.True(PadWalk.Nav.Focused == ((VornPauseUI)pause).resumeBtn);
        _pad.Press(PadButton.East);
        _b.F.Frames(30);
        Assert.Null(_b.F.Windows.GetUIByName(UIName.VornPauseUI));
        Assert.False(_b.F.Game.IsGamePause);
    }

    [Fact]
    public void Rebound_pad_buttons_pause_and_reroll_and_a_reset_brings_the_defaults_back()
    {
        var desktop = DataMng.Instance.VornPlayerData.desktop;
        Assert.True(desktop.SetPad(VornPadAction.Pause, PadButton.Back));
        Assert.True(desktop.SetPad(VornPadAction.Reroll, PadButton.West));

        // The old button must stop working once the action has moved to Back.
        _pad.Press(PadButton.Start);
        Assert.False(_b.F.Game.IsGamePause);
        _pad.Press(PadButton.Back);
        Assert.NotNull(_b.F.Windows.GetUIByName(UIName.VornPauseUI));
        // The rebound button works both ways: the first press opens the pause window and this one
        // closes it.
        _pad.Press(PadButton.Back);
        _b.F.Frames(30);
        Assert.False(_b.F.Game.IsGamePause);

        // A pass pays for the reroll: one is spent for West, none for North, which now does nothing.
        var panel = (VornAwardPanel)Bring(UIName.VornAwardSelect);
        // Adding the difference brings the count to exactly 5 whatever it was before: from 2 it
        // adds 3.
        _b.F.Run(() => DataMng.Instance.VornPlayerData.AddFreeCount(5 - DataMng.Instance.VornPlayerData.adFreeCount));
        _pad.Press(PadButton.North);
        Assert.Equal(5, DataMng.Instance.VornPlayerData.adFreeCount);
        _pad.Press(PadButton.West);
        Assert.Equal(4, DataMng.Instance.VornPlayerData.adFreeCount);
        // A reroll keeps the same panel instance open instead of opening a new one.
        Assert.Same(panel, _b.F.Windows.GetUIByName(UIName.VornAwardSelect));

        // TakeAward was never rebound, so checking it too shows that the reset leaves an untouched
        // action at its default.
        desktop.ResetKeys();
        Assert.Equal(PadButton.Start, desktop.GetPad(VornPadAction.Pause));
        Assert.Equal(PadButton.North, desktop.GetPad(VornPadAction.Reroll));
        Assert.Equal(PadButton.South, desktop.GetPad(VornPadAction.TakeAward));
    }

    public static TheoryData<bool, bool> FocusCases => new()
    {
        // pause when unfocused, the battle paused after another window took the focus
        { true, true },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(FocusCases))]
    public void Losing_the_window_focus_pauses_the_battle_when_the_setting_says_so(bool setting, bool paused)
    {
        DataMng.Instance.VornPlayerData.desktop.pauseOnFocusLoss = setting;
        _b.F.Frames(2);
        var window = (Vorn.Engine.Backend.Headless.HeadlessWindow)_b.F.Engine.Backend.Window;
        // Losing focus is only a flag on the headless window; the game notices it in the frames
        // that follow.
        window.IsFocused = false;
        _b.F.Frames(2);
        Assert.Equal(paused, _b.F.Game.IsGamePause);
        Assert.Equal(paused, _b.F.Windows.GetUIByName(UIName.VornPauseUI) is not null);

        // Coming back does not resume by itself: the player resumes from the pause window.
        window.IsFocused = true;
        _b.F.Frames(2);
        // With the setting off this still expects a running battle, so regaining focus must not
        // change the state in either case.
        Assert.Equal(paused, _b.F.Game.IsGamePause);
    }

    [Fact]
    public void The_award_hint_names_the_pad_buttons_after_the_pad_and_the_keys_after_the_keyboard()
    {
        var panel = (VornAwardPanel)Bring(UIName.VornAwardSelect);
        DataMng.Instance.VornPlayerData.desktop.SetKey(VornKeyAction.Reroll, Key.Q);
        // Digit0 is not among the keys the hint names; pressing it makes the keyboard the last
        // device used, which selects the key wording.
        _pad.Press(Key.Digit0);
        Assert.Equal("Choose: 1 2 3, or arrows + Enter · Q rerolls", panel.hintText!.Value);

        DataMng.Instance.VornPlayerData.desktop.SetPad(VornPadAction.Reroll, PadButton.West);
        // A pad press switches the wording back. The rebound West button appears as X, and South,
        // still the default for taking an award, as A.
        _pad.Press(PadButton.DpadRight);
        Assert.Equal("Choose: d-pad + A · X rerolls", panel.hintText.Value);
    }

    [Fact]
    public void Pause_on_focus_loss_is_on_by_default()
    {
        // Fresh settings are read here, so no saved or changed player data plays a part.
        Assert.True(new DesktopSettings().pauseOnFocusLoss);
        Assert.False(new DesktopSettings().muteInBackground);
    }
}
