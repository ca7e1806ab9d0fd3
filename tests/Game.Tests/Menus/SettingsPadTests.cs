/*
 * Drives the settings window with scripted pad buttons and keys and checks what ends up in
 * storage. Each test calls Open, which boots the menus and shows the window, then places the focus
 * and presses through the shared PadWalk. Saved reads the settings back from storage into a fresh
 * object, so asserts on it cover the write as well as the change on screen. The last two tests set
 * the headless platform or window instead, to stand for a device that can vibrate or a window that
 * lost its focus.
 */
using Quillmark.UI;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Input;

namespace Vorn.Game.Tests.Menus;

public sealed class SettingsPadTests : IDisposable
{
    private readonly MenuFixture _menu = new();
    /// <summary>
    /// Built in the constructor, because a C# field initialiser cannot refer to another instance
    /// field such as _menu.
    /// </summary>
    private readonly PadWalk _pad;

    public SettingsPadTests()
    {
        _pad = new PadWalk(_menu.Game.Backend.ScriptedInput, n => _menu.Frames(n));
    }

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Boots the menus itself, so a test must set anything the boot should see before calling it.
    /// The 30 frames run before the keys tab is clicked or a test presses anything.
    /// </summary>
    private VornSettingsUI Open(bool keysPage = false)
    {
        _menu.Boot();
        var ui = (VornSettingsUI)_menu.Run(() => UIHelp.Open(UIName.VornSettingsUI))!;
        _menu.Frames(30);
        if (keysPage)
        {
            _menu.Run(() => ui.keysTab!.OnClick.Invoke());
        }

        return ui;
    }

    private static VornPlayerData Saved()
    {
        var p = new VornPlayerData();
        StorageHelp.Load(ref p);
        return p;
    }

    [Fact]
    public void A_pad_button_is_bound_with_the_pad_alone_and_the_reset_restores_every_default()
    {
        var ui = Open(keysPage: true);
        var reroll = ui.keyButtons.Single(k => k.forPad && k.padAction == VornPadAction.Reroll);
        var pauseKey = ui.keyButtons.Single(k => !k.forPad && k.action == VornKeyAction.Pause);
        // Moves pause off its default key first; otherwise the check for "P" at the end would pass
        // even if the reset left the keyboard alone.
        _menu.Run(() => ui.OnKeyChosen(VornKeyAction.Pause, Key.Q));

        _pad.Press(PadButton.DpadDown);
        // Setting the focus after the first press makes the next press land on this button,
        // wherever the first one moved to.
        _menu.Run(() => PadWalk.Nav.SetFocus(reroll.button));
        _pad.Press(PadButton.South);
        Assert.True(reroll.IsListening);

        // The press that binds moves nothing and closes nothing; Start (pause's) swaps over to the old button.
        _pad.Press(PadButton.Start);
        Assert.False(reroll.IsListening);
        Assert.Equal(PadButton.Start, Saved().desktop.GetPad(VornPadAction.Reroll));
        // Binding swaps rather than duplicates: reroll held North and pause held Start, so giving
        // Start to reroll hands North to pause.
        Assert.Equal(PadButton.North, Saved().desktop.GetPad(VornPadAction.Pause));
        Assert.Equal("Start", reroll.keyText!.Value);
        Assert.Same(reroll.button, PadWalk.Nav.Focused);

        // Esc stops listening without a change and leaves the window open.
        _pad.Press(PadButton.South);
        Assert.True(reroll.IsListening);
        _pad.Press(Key.Escape);
        Assert.False(reroll.IsListening);
        Assert.Equal(UIName.VornSettingsUI, _menu.Ui.GetTopUIName());
        Assert.Equal(PadButton.Start, Saved().desktop.GetPad(VornPadAction.Reroll));

        _menu.Run(() => PadWalk.Nav.SetFocus(ui.resetKeysBtn));
        _pad.Press(PadButton.South);
        // Looping over the enum values brings a newly added action under this check without an
        // edit here.
        var saved = Saved().desktop;
        foreach (var action in Enum.GetValues<VornKeyAction>())
        {
            Assert.Equal(DesktopSettings.DefaultKey(action), saved.GetKey(action));
        }

        foreach (var action in Enum.GetValues<VornPadAction>())
        {
            Assert.Equal(DesktopSettings.DefaultPad(action), saved.GetPad(action));
        }

        // The labels must follow the reset too, not just the stored bindings.
        Assert.Equal("Y", reroll.keyText!.Value);
        Assert.Equal("P", pauseKey.keyText!.Value);
    }

    [Fact]
    public void A_key_is_bound_after_confirming_with_Enter_and_the_Enter_is_not_taken()
    {
        var ui = Open(keysPage: true);
        var award1 = ui.keyButtons.Single(k => !k.forPad && k.action == VornKeyAction.Award1);
        _pad.Press(Key.Down);
        _menu.Run(() => PadWalk.Nav.SetFocus(award1.button));
        _pad.Press(Key.Enter);
        // Still listening here shows that the Enter which pressed the button was not bound as the
        // new key; the E that follows is.
        Assert.True(award1.IsListening);
        _pad.Press(Key.E);
        Assert.Equal(Key.E, Saved().desktop.GetKey(VornKeyAction.Award1));
    }

    [Fact]
    public void The_d_pad_steps_a_volume_slider_and_up_and_down_leave_it()
    {
        var ui = Open();
        _pad.Press(PadButton.DpadDown);
        _menu.Run(() => PadWalk.Nav.SetFocus(ui.musicSlider));
        float before = DataMng.Instance.VornPlayerData.desktop.musicVolume;
        _pad.Press(PadButton.DpadLeft);
        _pad.Press(PadButton.DpadLeft);
        // The two presses together take off 0.1, compared to three decimals because the volume is
        // a float. Focus stays on the slider, since left and right change its value while down
        // moves on.
        Assert.Equal(before - 0.1f, Saved().desktop.musicVolume, 3);
        Assert.Same(ui.musicSlider, PadWalk.Nav.Focused);
        _pad.Press(PadButton.DpadDown);
        Assert.Same(ui.soundSlider, PadWalk.Nav.Focused);
    }

    [Fact]
    public void The_language_list_opens_picks_and_closes_with_the_pad()
    {
        var ui = Open();
        _pad.Press(PadButton.DpadDown);
        _menu.Run(() => PadWalk.Nav.SetFocus(ui.languageSwitch));
        int before = ui.languageSwitch!.Value;
        _pad.Press(PadButton.South);
        Assert.True(ui.languageSwitch.IsOpen);

        // B closes the list, not the window.
        _pad.Press(PadButton.East);
        Assert.False(ui.languageSwitch.IsOpen);
        Assert.Equal(UIName.VornSettingsUI, _menu.Ui.GetTopUIName());
        _menu.Frames(2);
        Assert.Same(ui.languageSwitch, PadWalk.Nav.Focused);

        _pad.Press(PadButton.South);
        // Steps to the other of two entries: from 0 down to 1, from 1 up to 0. That is why the
        // saved language must equal 1 - before.
        _pad.Press(before == 0 ? PadButton.DpadDown : PadButton.DpadUp);
        _pad.Press(PadButton.South);
        Assert.False(ui.languageSwitch.IsOpen);
        Assert.Equal(1 - before, (int)Saved().languageUse);
    }

    public static TheoryData<bool, bool> VibrationCases => new()
    {
        // something can vibrate, the switch is shown
        { true, true },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(VibrationCases))]
    public void The_vibration_switch_shows_only_where_something_can_vibrate(bool canVibrate, bool shown)
    {
        ((HeadlessPlatformServices)_menu.Game.Backend.Platform).CanVibrate = canVibrate;
        // The platform flag is set before this call, so the window is built with it already in
        // place.
        var ui = Open();
        Assert.Equal(shown, ui.vibrationSwitch!.GameObject.ActiveInHierarchy);
        // A hidden switch must also be missing from what the pad can reach, or the focus could
        // land on something the player cannot see.
        Assert.Equal(shown, PadWalk.Pressable(ui).Contains(ui.vibrationSwitch));
    }

    /// <summary>
    /// Sound is suspended when muting is on and the focus is gone; the last row shows that losing
    /// the focus alone does not suspend it.
    /// </summary>
    public static TheoryData<bool, bool, bool> MuteCases => new()
    {
        // mute in background, the window focused, the sound suspended
        { true, false, true },
        { true, true, false },
        { false, false, false },
    };

    [Theory]
    [MemberData(nameof(MuteCases))]
    public void Mute_in_background_silences_the_game_while_another_window_has_the_focus(bool mute, bool focused, bool suspended)
    {
        var ui = Open();
        // Change flips the switch, so it is called just for the rows that want muting. The saved
        // value checked next also proves that the switch starts off.
        if (mute)
        {
            _menu.Run(() => ui.backgroundMuteSwitch!.Change());
        }

        Assert.Equal(mute, Saved().desktop.muteInBackground);
        ((HeadlessWindow)_menu.Game.Backend.Window).IsFocused = focused;
        // The focus flag is set straight on the headless window, so frames must run for the game
        // to notice it.
        _menu.Frames(2);
        Assert.Equal(suspended, _menu.Game.Backend.Audio.Suspended);
    }
}
