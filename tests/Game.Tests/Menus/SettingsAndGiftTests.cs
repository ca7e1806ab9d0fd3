/*
 * Tests the settings window in the menu and during a run, the gift codes, the rank list and the
 * rule that picks a text size. The window tests boot the headless scene first, open a window, run
 * some frames and then work its controls or handlers. They compare up to three places: the
 * headless backend, the data held by DataMng, and a fresh object loaded from storage, so a change
 * that stops halfway is noticed. The run test uses FlowFixture, as it needs a battle to quit from,
 * and the text size test calls a plain function without a scene.
 */
using Quillmark.EventManager;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Menus;

public sealed class SettingsWindowTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Needs a booted menu, which the tests do themselves so that they can change stored values or
    /// register listeners before the window reads them.
    /// </summary>
    private VornSettingsUI Open()
    {
        var ui = (VornSettingsUI)_menu.Run(() => UIHelp.Open(UIName.VornSettingsUI))!;
        _menu.Frames(30);
        return ui;
    }

    /// <summary>
    /// Reads storage into a new object; the data in DataMng would show a change even if nobody had
    /// saved it.
    /// </summary>
    private static VornPlayerData Saved()
    {
        var p = new VornPlayerData();
        StorageHelp.Load(ref p);
        return p;
    }

    [Fact]
    public void Every_change_takes_effect_at_once_and_is_saved()
    {
        _menu.Boot();
        var ui = Open();
        var backend = _menu.Game.Backend;

        // 0.42 lies between two steps of the slider: it is rounded to 0.4 before it is applied,
        // shown as 40% and saved.
        _menu.Run(() => ui.masterSlider!.SetByPlayer(0.42f));
        _menu.Run(() => ui.musicSlider!.SetByPlayer(0.3f));
        _menu.Run(() => ui.soundSlider!.SetByPlayer(0.6f));
        _menu.Run(() => ui.vsyncSwitch!.Change());
        // Two clicks take the frame cap from its default to 0.
        _menu.Run(ui.OnClickFrameCap);
        _menu.Run(ui.OnClickFrameCap);
        _menu.Run(() => ui.fullscreenSwitch!.Change());
        _menu.Run(() => ui.damageNumberSwitch!.Change());
        _menu.Run(() => ui.reducedFlashSwitch!.Change());
        _menu.Run(() => ui.colorBlindSwitch!.Change());
        // The switch says whether music plays and the data says whether it is muted, so turning it
        // off stores musicMute as true.
        _menu.Run(() => ui.musicSwitch!.Change());

        Assert.Equal(0.4f, backend.SilentAudio.MasterVolume, 3);
        Assert.Equal(0.3f, AudioMng.Instance.musicAudioSource!.Volume, 3);
        Assert.Equal(0.6f, AudioMng.Instance.soundVolume, 3);
        Assert.True(AudioMng.Instance.musicAudioSource.Mute);
        Assert.False(backend.HeadlessWindow.VSync);
        Assert.Equal(0, backend.HeadlessWindow.FrameCap);
        Assert.True(backend.HeadlessWindow.IsFullscreen);
        Assert.Equal("40%", ui.masterText!.Value);

        var saved = Saved();
        // Compared without a tolerance, unlike the live volumes above, so the rounded slider
        // values must be exactly the floats written here.
        Assert.Equal((0.4f, 0.3f, 0.6f), (saved.desktop.masterVolume, saved.desktop.musicVolume, saved.desktop.soundVolume));
        Assert.Equal((false, 0, true), (saved.desktop.vsync, saved.desktop.frameCap, saved.desktop.fullscreen));
        Assert.Equal((false, true, true, true), (saved.ShowDamageNumbers, saved.ReducedFlash, saved.ColorBlindPalette, saved.musicMute));
    }

    [Fact]
    public void The_fullscreen_switch_follows_the_window_keys_while_the_window_is_open()
    {
        _menu.Boot();
        var ui = Open();
        var window = _menu.Game.Backend.HeadlessWindow;
        Assert.False(ui.fullscreenSwitch!.Status);

        // What F11 does: the window changes, not the switch.
        window.ToggleFullscreen();
        // The switch picks up the window's state while frames run, so it needs some before it can
        // be read.
        _menu.Frames(2);
        Assert.True(ui.fullscreenSwitch.Status);

        window.ToggleFullscreen();
        _menu.Frames(2);
        Assert.False(ui.fullscreenSwitch.Status);
        Assert.False(window.IsFullscreen); // showing the state is not a click: nothing toggles back
    }

    [Fact]
    public void Reopening_shows_the_stored_values_without_firing_their_handlers()
    {
        _menu.Boot();
        var p = DataMng.Instance.VornPlayerData;
        // Written straight into the data without saving, so storage still holds the defaults. That
        // difference is what the last assertion relies on.
        p.musicMute = true;
        p.desktop.frameCap = 120;
        p.desktop.masterVolume = 0.75f;
        int languageEvents = 0;
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornChangeLanguage, _ => languageEvents++);

        var ui = Open();

        // Shown as off because musicMute is true; the sound was not muted and stays on.
        Assert.False(ui.musicSwitch!.Status);
        Assert.True(ui.soundSwitch!.Status);
        Assert.Equal("120", ui.frameCapText!.Value);
        Assert.Equal(0.75f, ui.masterSlider!.Value);
        Assert.Equal(0, languageEvents);

        // Set in memory only: a handler run by the showing would have saved it.
        Assert.Equal(DesktopSettings.DefaultFrameCap, Saved().desktop.frameCap);
    }

    [Fact]
    public void Choosing_a_language_tells_the_texts_once_and_stores_it()
    {
        _menu.Boot();
        var ui = Open();
        // Picks the language that is not in use, so the switch really changes whichever one the
        // game started with.
        var other = StringManager.Instance!.languageType == LanguageType.English ? LanguageType.Chinese : LanguageType.English;
        int languageEvents = 0;
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornChangeLanguage, _ => languageEvents++);

        // The switch's value is the number of the LanguageType; assigning it runs the same handler
        // as a choice by the player.
        _menu.Run(() => ui.languageSwitch!.Value = (int)other);

        Assert.Equal(1, languageEvents);
        Assert.Equal(other, StringManager.Instance!.languageType);
        Assert.Equal(other, Saved().languageUse);
        var labels = new List<MenuLabel>();
        // Inactive labels are included, as the search covers hidden pages too. The title is then
        // found by its string id, since its text has just changed.
        ui.GameObject.GetComponentsInChildren(labels, includeInactive: true);
        var title = labels.First(l => l.StrId == MenuStrings.Settings).GetComponent<Vorn.Engine.UI.Text>()!;
        Assert.Equal(StringManager.Instance.GetStr(MenuStrings.Settings), title.Value);
    }

    [Fact]
    public void A_key_is_rebound_by_pressing_it_and_reset_to_the_defaults()
    {
        _menu.Boot();
        var ui = Open();
        var pause = ui.keyButtons.Single(k => k.action == VornKeyAction.Pause);
        var input = _menu.Game.Backend.ScriptedInput;
        _menu.Run(() => ui.keysTab!.OnClick.Invoke());
        Assert.True(ui.keysPage!.ActiveSelf);
        Assert.False(ui.generalPage!.ActiveSelf);

        _menu.Run(() => pause.button!.OnClick.Invoke());
        Assert.True(pause.IsListening);
        // Down for one frame and up in the next, so the listening button sees a complete key press
        // within the three frames that follow.
        input.Enqueue(f => f.KeysDown[(int)Key.W] = true);
        input.Enqueue(f => f.KeysDown[(int)Key.W] = false);
        _menu.Frames(3);

        Assert.False(pause.IsListening);
        Assert.Equal(Key.W, DataMng.Instance.VornPlayerData.GetKeyBinding(VornKeyAction.Pause));
        // W belonged to MoveUp, so the two actions swap keys: Pause gets W and MoveUp gets the P
        // that Pause gave up. No key ends up on both.
        Assert.Equal(Key.P, DataMng.Instance.VornPlayerData.GetKeyBinding(VornKeyAction.MoveUp));
        Assert.Equal("W", pause.keyText!.Value);
        Assert.Equal(Key.W, Saved().GetKeyBinding(VornKeyAction.Pause));

        // Esc while listening stops listening and leaves the window open.
        _menu.Run(() => pause.button!.OnClick.Invoke());
        _menu.Frames(1);
        input.Enqueue(f => f.KeysDown[(int)Key.Escape] = true);
        input.Enqueue(f => f.KeysDown[(int)Key.Escape] = false);
        _menu.Frames(3);
        // Esc normally closes the top window, so the window still being there shows that the
        // listening button used up the key press.
        Assert.Equal(UIName.VornSettingsUI, _menu.Ui.GetTopUIName());
        Assert.Equal(Key.W, DataMng.Instance.VornPlayerData.GetKeyBinding(VornKeyAction.Pause));

        _menu.Run(ui.OnClickResetKeys);
        // The reset is looked up in storage, so it has to save as well as restore the keys.
        Assert.Equal(Key.P, Saved().GetKeyBinding(VornKeyAction.Pause));
        Assert.Equal("P", pause.keyText!.Value);
    }

    [Fact]
    public void The_main_menu_settings_offer_no_quit()
    {
        _menu.Boot();
        var ui = Open();
        // The button is part of the window in both places and is merely hidden here; during a run
        // it is active.
        Assert.False(ui.quitBtn!.GameObject.ActiveSelf);
    }
}

/// <summary>The settings window during a run: quit is offered and ends the run with the time running.</summary>
public sealed class SettingsInRunTests : IDisposable
{
    /// <summary>
    /// Real menus are needed because the test casts the windows to their own types and calls their
    /// handlers.
    /// </summary>
    private readonly FlowFixture _f = new(realMenus: true);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Quit_from_the_battle_settings_ends_the_run_keeps_its_kills_once_and_returns_to_the_menu()
    {
        _f.Seconds(1f);
        var menu = (VornMainUI)_f.Windows.GetUIByName(UIName.VornMainUI)!;
        _f.Await(menu.OnClickStartGame);
        // Sets the kills by hand, so the amount added on quitting is known without fighting.
        _f.Level.MonsterKillNum = 37;
        _f.Game.PauseGame();
        var settings = (VornSettingsUI)_f.Windows.OpenUI(new UIOpenEventParams(UIName.VornSettingsUI))!;
        _f.Frames(2);
        Assert.True(settings.quitBtn!.GameObject.ActiveSelf);

        // Usable at once over the paused battle.
        Assert.Equal(0f, Time.TimeScale);
        // Time stands still while the battle is paused, so a fade that counted scaled time would
        // not advance. Two frames after opening, the window must already be opaque and take
        // clicks.
        Assert.True(settings.CanClick);
        Assert.Equal(1f, settings.GetComponent<Vorn.Engine.UI.CanvasGroup>()!.Alpha);
        // Read before quitting, so that the 37 kills can be told apart from those already in the
        // slot.
        int kills = _f.Slot.playerKillMonsterNum;

        _f.Await(settings.OnClickQuit);
        _f.Seconds(2f);

        Assert.Equal(GameState.Waiting, _f.Game.state);
        // Quitting must undo the pause; with the scale left at 0 the menu would come back with its
        // time stopped.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(UIName.VornMainUI, _f.TopWindow);
        Assert.Equal(kills + 37, _f.Slot.playerKillMonsterNum);
        _f.Run(_f.Game.FinishGame); // outside a run: nothing more is counted
        Assert.Equal(kills + 37, _f.Slot.playerKillMonsterNum);
    }
}

public sealed class GiftKeyWindowTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public GiftKeyWindowTests()
    {
        // The accepted codes come from the environment, so the test supplies its own. These
        // variables belong to the whole process, which is why Dispose removes them again by
        // setting null.
        Environment.SetEnvironmentVariable("VORN_GIFTKEY_COIN", "coin2026");
        Environment.SetEnvironmentVariable("VORN_GIFTKEY_ADFREECOUNT", "free2026");
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("VORN_GIFTKEY_COIN", null);
        Environment.SetEnvironmentVariable("VORN_GIFTKEY_ADFREECOUNT", null);
        _menu.Dispose();
    }

    /// <summary>
    /// Spaces and line breaks around a code are dropped, but upper and lower case differ. Each kind
    /// remembers its own use: in the last row the passes rise by 5, the money by 500, and the third
    /// code is reported as used and adds nothing, although another kind came between.
    /// </summary>
    public static TheoryData<string[], int, int, int> RedeemCases => new()
    {
        // codes typed in order, tip of the last one, money gained, ad-free passes gained
        { ["coin2026"], MenuStrings.GiftDone, 500, 0 },
        { ["coin2026", "coin2026"], MenuStrings.GiftUsed, 500, 0 },
        { ["free2026"], MenuStrings.GiftDone, 0, 5 },
        { ["  coin2026 \n"], MenuStrings.GiftDone, 500, 0 },
        { ["coin2027"], MenuStrings.GiftFailed, 0, 0 },
        { ["COIN2026"], MenuStrings.GiftFailed, 0, 0 },
        { [""], MenuStrings.GiftFailed, 0, 0 },
        { ["free2026", "coin2026", "free2026"], MenuStrings.GiftUsed, 500, 5 },
    };

    [Theory]
    [MemberData(nameof(RedeemCases))]
    public void A_code_works_once_per_kind_and_a_wrong_or_empty_one_never(string[] typed, int tipId, int money, int passes)
    {
        _menu.Boot();
        var ui = (VornGiftKeyUI)_menu.Run(() => UIHelp.Open(UIName.VornGiftKeyUI))!;
        _menu.Frames(20);
        var slot = DataMng.Instance.RoleSlotData;
        var player = DataMng.Instance.VornPlayerData;
        (int money0, int passes0) = (slot.moneyNum, player.adFreeCount);
        string tip = "";
        foreach (string code in typed)
        {
            _menu.Run(() => ui.input!.Text = code);
            // Overwritten on each pass, so the tip of the last code is the one compared; the gains
            // below are totals over all of them.
            tip = _menu.Run(ui.OnConfirm);
        }

        Assert.Equal(MenuStrings.Get(tipId), tip);
        Assert.Equal(money0 + money, slot.moneyNum);
        Assert.Equal(passes0 + passes, player.adFreeCount);
        // Confirming leaves the input as typed, including the spaces that are ignored when the
        // code is compared.
        Assert.Equal(typed[^1], ui.input!.Text);
        var saved = new VornPlayerData();
        StorageHelp.Load(ref saved);
        // A gain above zero means that the kind was redeemed at least once, so the saved mark must
        // be set exactly then.
        Assert.Equal(money > 0, saved.GetGiftKeyState(GiftKeyType.Coin));
        Assert.Equal(passes > 0, saved.GetGiftKeyState(GiftKeyType.AdFreeCount));
    }
}

public sealed class RankWindowTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void The_return_button_is_bound_once_however_often_the_window_opens_and_rows_follow_the_records()
    {
        _menu.Boot();
        var slot = DataMng.Instance.RoleSlotData;
        slot.RecordRunEnd(new RunSummary(true, 0, 430f, 0, false, 2, 0, 0));
        slot.RecordRunEnd(new RunSummary(true, 0, 75f, 0, false, 1, 0, 0));
        slot.RecordRunEnd(new RunSummary(false, 4, 200f, 0, true, 1, 0, 0));
        VornRankUI ui = null!;
        // Opens the window three times but closes it twice, which leaves the last one open for the
        // click that is counted below.
        for (int i = 0; i < 3; i++)
        {
            ui = (VornRankUI)_menu.Run(() => UIHelp.Open(UIName.VornRankUI))!;
            _menu.Frames(30);
            if (i < 2)
            {
                _menu.Run(() => ui.returnBtn!.OnClick.Invoke());
                _menu.Frames(30);
            }
        }

        Assert.Equal(3, ui.rankItems.Count);
        Assert.Equal(RankItemTime(430f), ui.rankItems[0].levelTimeText!.Value);
        Assert.True(ui.rankItems[0].first!.ActiveSelf);
        Assert.True(ui.rankItems[1].second!.ActiveSelf);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuStrings.Get(5149), 4), ui.rankItems[2].rankIndexText!.Value);

        // Counts the lines logged so far, because the two closes in the loop have written some
        // already.
        int closes = _menu.Game.LogCount("BaseUI - VornRankUI Close");
        _menu.Run(() => ui.returnBtn!.OnClick.Invoke());
        Assert.Equal(closes + 1, _menu.Game.LogCount("BaseUI - VornRankUI Close"));
        // One listener after three openings: binding on each opening without removing the old one
        // would leave three.
        Assert.Equal(1, ui.returnBtn!.OnClick.Count);
    }

    private static string RankItemTime(float seconds) => VornRankUI.FormatTime(seconds);

    /// <summary>
    /// Below a minute the seconds stand alone and fractions are cut off, so 59.9 gives 59 and not
    /// 60. From the minute form, 430 is 7 × 60 + 10. The last number is unused in the seconds form.
    /// </summary>
    [Theory]
    [InlineData(0f, 5154, 0, 0)]
    [InlineData(59.9f, 5154, 59, 0)]
    [InlineData(430f, 5153, 7, 10)]
    public void Times_are_written_with_the_string_table(float seconds, int strId, int a, int b)
    {
        _menu.Boot();
        string expected = strId == 5154
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuStrings.Get(strId), a)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuStrings.Get(strId), a, b);
        Assert.Equal(expected, VornRankUI.FormatTime(seconds));
    }
}

public sealed class TextFitTests
{
    /// <summary>
    /// The size scales with the room, and the tighter direction decides. In the first row the width
    /// gives 40 × 200 / 400 = 20 and the height 40 × 50 / 40 = 50, so 20 wins. With two lines, 40 ×
    /// 30 / (2 × 40) gives 15. The result is then held within the limits, and a width that is not a
    /// number is treated like empty text.
    /// </summary>
    public static TheoryData<float, float, float, float, int, int, int, int, int> FitCases => new()
    {
        // rect w, rect h, measured width, line height, lines, measured at, min, max, expected size
        { 200, 50, 400, 40, 1, 40, 10, 40, 20 },   // twice too wide: half the size
        { 200, 50, 0, 40, 1, 40, 10, 40, 40 },     // empty text: the largest size, no division by zero
        { 200, 50, 24, 40, 1, 40, 10, 40, 40 },    // one character: capped at the largest size
        { 200, 50, 40000, 40, 1, 40, 10, 40, 10 }, // very long: held at the smallest size
        { 200, 30, 100, 40, 2, 40, 10, 40, 15 },   // two lines: the height decides
        { 0, 0, 100, 40, 1, 40, 0, 40, 1 },        // no room: a minimum of 0 counts as 1
        { 200, 50, float.NaN, 40, 1, 40, 10, 40, 40 },
        { 200, 50, 400, 40, 1, 40, 30, 20, 30 },   // limits the wrong way round: the minimum wins
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void Best_size_fits_the_rectangle_within_the_limits(float w, float h, float measured, float line, int lines, int at, int min, int max, int expected)
        => Assert.Equal(expected, TextFit.BestSize(w, h, measured, line, lines, at, min, max));
}
