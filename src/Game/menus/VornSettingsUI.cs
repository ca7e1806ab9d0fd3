/*
 * Builds the settings window in code, fills it from the player's stored data and turns a change to
 * a control into a stored value, a save and, where something outside the window must follow, an
 * apply call. BuildTemplate creates the controls and puts them in the component's fields; Awake
 * hooks handlers to those fields, so they must be filled before it runs. Init then picks the
 * general page and calls ShowUI, which copies the stored values into the controls while _showing
 * is set, so that the language and volume handlers ignore what it writes. Both ways out, return
 * and quit, resume the game before the window closes.
 */
using System.Globalization;
using System.Numerics;
using Quillmark.EventManager;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;
using static Vorn.WindowFrame;

namespace Vorn;

/// <summary>
/// The settings window: sound, music and vibration switches (on = not muted), the language, the desktop's volumes,
/// fullscreen, vsync, frame cap, what the battle shows, and the key bindings on a second page. Every change takes
/// effect and is saved at once. Quit, which ends the run, is offered only while a run is on.
/// </summary>
public sealed class VornSettingsUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        MenuStrings.Settings,
        MenuStrings.General,
        MenuStrings.Display,
        MenuStrings.Audio,
        MenuStrings.SectionBattle,
        MenuStrings.SectionWindow,
        MenuStrings.Sound,
        MenuStrings.Music,
        MenuStrings.Vibration,
        MenuStrings.LanguageLabel,
        MenuStrings.LanguageChinese,
        MenuStrings.LanguageEnglish,
        MenuStrings.QuitRun,
        MenuStrings.MasterVolume,
        MenuStrings.MusicVolume,
        MenuStrings.SoundVolume,
        MenuStrings.Fullscreen,
        MenuStrings.VSync,
        MenuStrings.FrameCap,
        MenuStrings.Unlimited,
        MenuStrings.DamageNumbers,
        MenuStrings.ReducedFlash,
        MenuStrings.ColorBlind,
        MenuStrings.BattleView,
        MenuStrings.ViewWide,
        MenuStrings.ViewPortrait,
        MenuStrings.TextSize,
        MenuStrings.PauseOnFocusLoss,
        MenuStrings.MuteInBackground,
        MenuStrings.KeyBindings,
        MenuStrings.ResetKeys,
        MenuStrings.KeyboardSection,
        MenuStrings.PadSection,
        MenuStrings.TakeAward,
        MenuStrings.RerollAction,
        .. KeyCaptions(),
    ];

    // One caption per key action, in the actions' order from the first; the reroll has its own (RerollAction).
    private static IEnumerable<int> KeyCaptions()
    {
        // Walks the enum itself, so a new key action gets its caption id listed here without an
        // edit, provided that its string stands at the matching offset from KeyActionFirst.
        foreach (var action in Enum.GetValues<VornKeyAction>())
        {
            // Skipping the reroll leaves a hole and shifts nothing: the actions after it keep the
            // offset of their own enum value.
            if (action != VornKeyAction.Reroll)
            {
                // The id is an offset by the enum's value, so an action with the value 2 uses
                // KeyActionFirst + 2. Reordering the actions therefore swaps captions unless the
                // strings move with them.
                yield return MenuStrings.KeyActionFirst + (int)action;
            }
        }
    }

    /// <summary>
    /// The controls are nullable and each use in this class checks for null, so a window built
    /// without one of them still opens and works with the rest. BuildTemplate fills them.
    /// </summary>
    public Button? returnBtn;
    public Button? quitBtn;
    public Switch? soundSwitch;
    public Switch? musicSwitch;
    public Switch? vibrationSwitch;
    public Dropdown? languageSwitch;
    public ValueSlider? masterSlider;
    public ValueSlider? musicSlider;
    public ValueSlider? soundSlider;
    /// <summary>
    /// The percent captions beside the three sliders. SetSlider writes each one together with its
    /// slider, so the two can't drift apart.
    /// </summary>
    public Text? masterText;
    public Text? musicText;
    public Text? soundText;
    public Switch? fullscreenSwitch;
    public Switch? vsyncSwitch;
    public Button? frameCapBtn;
    public Text? frameCapText;
    public Switch? damageNumberSwitch;
    public Switch? reducedFlashSwitch;
    public Switch? colorBlindSwitch;
    public Button? battleViewBtn;
    public Text? battleViewText;
    public Button? textSizeBtn;
    public Text? textSizeText;
    public Switch? focusPauseSwitch;
    public Switch? backgroundMuteSwitch;
    /// <summary>
    /// Holds the keyboard rows first and then the pad rows. Both kinds share the list so that one
    /// loop in Awake hooks them and one loop refreshes them after a binding changes.
    /// </summary>
    public readonly List<KeyBindButton> keyButtons = new();
    public Button? resetKeysBtn;
    /// <summary>
    /// ShowPage switches the two pages in opposite directions, so one is active while the other is
    /// hidden.
    /// </summary>
    public GameObject? generalPage;
    public GameObject? keysPage;
    public Button? generalTab;
    public Button? keysTab;

    /// <summary>
    /// True only while ShowUI writes into the controls. The language and volume handlers return at
    /// once when it is set; the other handlers don't look at it.
    /// </summary>
    private bool _showing;

    /// <summary>
    /// Looked up from DataMng at each use and not kept in a field, so the handlers work on the data
    /// that is current when they run.
    /// </summary>
    private static VornPlayerData Player => DataMng.Instance.VornPlayerData;

    /// <summary>
    /// Hooks up whatever controls exist by now. A control or key row put in place after this call
    /// would show its value but have no handler.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        // The listener takes no result, so the task is dropped on purpose: nothing waits for the
        // window to finish closing.
        returnBtn?.OnClick.AddListener(() => _ = OnClickReturn());
        quitBtn?.OnClick.AddListener(() => _ = OnClickQuit());
        soundSwitch?.onChange.AddListener(OnSoundValueChanged);
        musicSwitch?.onChange.AddListener(OnMusicValueChanged);
        vibrationSwitch?.onChange.AddListener(OnVibrationValueChanged);
        languageSwitch?.OnValueChanged.AddListener(OnLanguageValueChanged);
        // The numbers 0, 1 and 2 are the channels that OnVolumeChanged switches on, so a change to
        // the order must be made in both places.
        masterSlider?.OnValueChanged.AddListener(v => OnVolumeChanged(0, v));
        musicSlider?.OnValueChanged.AddListener(v => OnVolumeChanged(1, v));
        soundSlider?.OnValueChanged.AddListener(v => OnVolumeChanged(2, v));
        fullscreenSwitch?.onChange.AddListener(OnFullscreenChanged);
        vsyncSwitch?.onChange.AddListener(OnVSyncChanged);
        frameCapBtn?.OnClick.AddListener(OnClickFrameCap);
        battleViewBtn?.OnClick.AddListener(OnClickBattleView);
        textSizeBtn?.OnClick.AddListener(OnClickTextSize);
        // As with the volumes, the option numbers must match the cases in SetBattleOption.
        damageNumberSwitch?.onChange.AddListener(on => SetBattleOption(0, on));
        reducedFlashSwitch?.onChange.AddListener(on => SetBattleOption(1, on));
        colorBlindSwitch?.onChange.AddListener(on => SetBattleOption(2, on));
        focusPauseSwitch?.onChange.AddListener(OnFocusPauseChanged);
        backgroundMuteSwitch?.onChange.AddListener(OnBackgroundMuteChanged);
        resetKeysBtn?.OnClick.AddListener(OnClickResetKeys);
        generalTab?.OnClick.AddListener(() => ShowPage(false));
        keysTab?.OnClick.AddListener(() => ShowPage(true));
        foreach (var key in keyButtons)
        {
            // A row gets both callbacks whether it binds a key or a pad button, so the loop
            // needn't tell the kinds apart.
            key.OnKeyChosen = OnKeyChosen;
            key.OnPadChosen = OnPadChosen;
        }
    }

    /// <summary>
    /// Each opening starts on the general page and reads the values afresh, since some of them,
    /// fullscreen for one, can change while the window is closed.
    /// </summary>
    public override void Init(object? data)
    {
        base.Init(data);
        ShowPage(false);
        ShowUI();
    }

    /// <summary>Shows the stored values without firing any change handler.</summary>
    public void ShowUI()
    {
        // Must be set before the first control is written and cleared at the end. An early return
        // added in between would leave the language list and the sliders ignoring the player.
        _showing = true;
        var p = Player;
        var d = p.desktop;
        if (soundSwitch is not null)
        {
            soundSwitch.Status = !p.soundMute;
        }

        if (musicSwitch is not null)
        {
            musicSwitch.Status = !p.musicMute;
        }

        if (vibrationSwitch is not null)
        {
            vibrationSwitch.Status = !p.vibrateMute;

            // Nothing on this machine can vibrate (the desktop's pads give no rumble here): no switch for it, and
            // the language takes its place at the left.
            bool canVibrate = EngineHost.Current?.Backend.Platform.CanVibrate ?? true;
            // Hides the switch's parent, the box it stands in, and not just the switch. Without an
            // engine host the answer above is true, so the switch stays visible.
            vibrationSwitch.Transform.Parent?.GameObject.SetActive(canVibrate);
            if (languageSwitch?.Transform.Parent is { } language)
            {
                var corner = canVibrate ? new Vector2(1, 1) : TopLeft;
                // The size repeats the one BuildTemplate gives the language box, so a change there
                // has to be made here as well or this call undoes it.
                RectTransform.Of(language.GameObject).Place(corner, new Vector2(290, 64), Vector2.Zero);
            }
        }

        if (languageSwitch is not null)
        {
            // The entries are rebuilt each time because their names are themselves translated
            // texts. They must stand in the order of LanguageType, as the list's index is cast
            // straight to and from that enum.
            languageSwitch.Options.Clear();
            languageSwitch.Options.Add(MenuStrings.Get(MenuStrings.LanguageChinese));
            languageSwitch.Options.Add(MenuStrings.Get(MenuStrings.LanguageEnglish));
            // The language in use (a language named on the command line holds for its launch without being stored).
            languageSwitch.Value = (int)(StringManager.Instance?.languageType ?? p.languageUse);
            // Clearing and refilling the options replaces the text behind the chosen index, so the
            // caption is refreshed even when the index stays the same.
            languageSwitch.RefreshCaption();
        }

        SetSlider(masterSlider, masterText, d.masterVolume);
        SetSlider(musicSlider, musicText, d.musicVolume);
        SetSlider(soundSlider, soundText, d.soundVolume);
        if (fullscreenSwitch is not null)
        {
            // The real window wins over the stored flag, as the two can differ after a keyboard
            // shortcut; the stored one is used only when there is no engine host.
            fullscreenSwitch.Status = EngineHost.Current?.Backend.Window.IsFullscreen ?? d.fullscreen;
        }

        if (vsyncSwitch is not null)
        {
            vsyncSwitch.Status = d.vsync;
        }

        ShowFrameCap();
        ShowScreenOptions();
        if (damageNumberSwitch is not null)
        {
            damageNumberSwitch.Status = d.damageNumbers;
        }

        if (reducedFlashSwitch is not null)
        {
            reducedFlashSwitch.Status = d.reducedFlash;
        }

        if (colorBlindSwitch is not null)
        {
            colorBlindSwitch.Status = d.colorBlindPalette;
        }

        if (focusPauseSwitch is not null)
        {
            focusPauseSwitch.Status = d.pauseOnFocusLoss;
        }

        if (backgroundMuteSwitch is not null)
        {
            backgroundMuteSwitch.Status = d.muteInBackground;
        }

        foreach (var key in keyButtons)
        {
            key.Refresh();
        }

        // A missing GameManager counts as no run: null == true is false, so quit is hidden.
        bool inRun = GameManager.Instance?.IsGameRunning() == true;
        quitBtn?.GameObject.SetActive(inRun);
        if (returnBtn is not null)
        {
            // With quit hidden the return button moves to the middle; during a run it stands at
            // -160, mirroring quit at +160.
            RectTransform.Of(returnBtn.GameObject).AnchoredPosition = new Vector2(inRun ? -160 : 0, 30);
        }

        // From here on, changes to the language and the volumes are taken as the player's own.
        _showing = false;
    }

    public void OnSoundValueChanged(bool on)
    {
        AudioMng.SetSoundMute(!on);
        Player.soundMute = !on;
        Player.Save();
    }

    public void OnMusicValueChanged(bool on)
    {
        AudioMng.SetMusicMute(!on);
        Player.musicMute = !on;
        Player.Save();

        // Start-up plays the menu music only when it is not muted; switching it on later must start it.
        if (on && GameManager.Instance is { } game && !game.IsGameRunning())
        {
            // Reached after the mute has been lifted, and only outside a run, so that the menu
            // music doesn't start during a battle. Without a GameManager nothing is started.
            AudioMng.PlayMusic(GameManager.MainMusic);
        }
    }

    public void OnVibrationValueChanged(bool on)
    {
        Player.vibrateMute = !on;
        Player.Save();
    }

    /// <summary>
    /// Switches the language in use, stores it and tells the rest of the game through an event. The
    /// closing ShowUI call redraws this window's own values, such as the language names and the
    /// word for an unlimited frame cap.
    /// </summary>
    public void OnLanguageValueChanged(int index)
    {
        // ShowUI sets the list's value itself, so without the _showing check its own call at the
        // end of this method could lead back in here. The range check keeps an index outside the
        // enum from being cast and saved.
        if (_showing || index is < 0 or > (int)LanguageType.English)
        {
            return;
        }

        if (StringManager.Instance is { } strings)
        {
            // Must come before the event and before ShowUI, which reads this field to choose the
            // list's entry; set later, the list would jump back to the old language.
            strings.languageType = (LanguageType)index;
        }

        Player.languageUse = (LanguageType)index;
        Player.Save();
        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornChangeLanguage, null);
        ShowUI();
    }

    /// <summary>Channel 0 master, 1 music, 2 effects: stored, saved and heard at once.</summary>
    public void OnVolumeChanged(int channel, float value)
    {
        if (_showing)
        {
            return;
        }

        var d = Player.desktop;
        switch (channel)
        {
            case 0:
                d.masterVolume = value;
                break;
            case 1:
                d.musicVolume = value;
                break;
            // Takes channel 2 and any other number too, so a new channel needs its own case above
            // this one.
            default:
                d.soundVolume = value;
                break;
        }

        // Runs before the save and the apply call, so that both work with the validated numbers
        // and not with the raw slider value.
        d.Validate();
        Player.Save();
        DesktopSettingsApplier.ApplyAudio(Player);
        // Reads the volumes back from the settings, so the sliders and percentages show what was
        // stored, even where that differs from the value passed in.
        SetSlider(masterSlider, masterText, d.masterVolume);
        SetSlider(musicSlider, musicText, d.musicVolume);
        SetSlider(soundSlider, soundText, d.soundVolume);
    }

    /// <summary>
    /// Stores the wish and then asks for the change. If the window ends up in another state, Update
    /// sets the switch to what the window reports.
    /// </summary>
    public void OnFullscreenChanged(bool on)
    {
        Player.desktop.fullscreen = on;
        Player.Save();
        DesktopSettingsApplier.ApplyFullscreen(on);
    }

    public void OnVSyncChanged(bool on)
    {
        Player.desktop.vsync = on;
        Player.Save();
        DesktopSettingsApplier.ApplyVideo(Player);
    }

    /// <summary>Steps through 30, 60, 120 and no cap.</summary>
    public void OnClickFrameCap()
    {
        var d = Player.desktop;
        // IndexOf gives -1 for a cap that isn't in the list, for example one from a hand-edited
        // save. The next line then picks entry 0, so an odd value joins the cycle at its start and
        // causes no error.
        int at = Array.IndexOf(DesktopSettings.FrameCaps, d.frameCap);
        // The remainder wraps the end round to the start: with four entries, the last at index 3,
        // (3 + 1) % 4 is 0.
        d.frameCap = DesktopSettings.FrameCaps[(at + 1) % DesktopSettings.FrameCaps.Length];
        Player.Save();
        DesktopSettingsApplier.ApplyVideo(Player);
        ShowFrameCap();
    }

    /// <summary>Switches the battle view between wide (the battle fills a landscape window) and portrait.</summary>
    public void OnClickBattleView()
    {
        var d = Player.desktop;
        d.wideBattle = !d.wideBattle;
        Player.Save();
        // Stored first and applied second, as ApplyScreen reads the settings again through Player.
        ApplyScreen();
        ShowScreenOptions();
    }

    /// <summary>Steps the text size through 100 %, 125 % and 150 %; every text and the HUD follow at once.</summary>
    public void OnClickTextSize()
    {
        var d = Player.desktop;
        int at = Array.IndexOf(DesktopSettings.TextSizes, d.textSize);
        // Wraps like the frame cap: with three sizes, 150 at index 2 gives (2 + 1) % 3 = 0 and so
        // 100. A size missing from the list gives index -1 and also leads to the first entry.
        d.textSize = DesktopSettings.TextSizes[(at + 1) % DesktopSettings.TextSizes.Length];
        Player.Save();
        ApplyScreen();
        ShowScreenOptions();
    }

    /// <summary>
    /// The layout depends on whether a run is on as well as on the settings, so both are passed;
    /// without a GameManager it is laid out as outside a run.
    /// </summary>
    private static void ApplyScreen() => ScreenLayout.Apply(Player.desktop, GameManager.Instance?.IsGameRunning() == true);

    private void ShowScreenOptions()
    {
        var d = Player.desktop;
        if (battleViewText is not null)
        {
            battleViewText.Value = MenuStrings.Get(d.wideBattle ? MenuStrings.ViewWide : MenuStrings.ViewPortrait);
        }

        if (textSizeText is not null)
        {
            // The size is stored as a whole percentage, so it is shown as it is, unlike the
            // volumes, which are fractions. The invariant culture keeps the system's number format
            // out of the text.
            textSizeText.Value = d.textSize.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>0 damage numbers, 1 reduced flash, 2 colour-blind palette.</summary>
    public void SetBattleOption(int option, bool on)
    {
        var d = Player.desktop;
        switch (option)
        {
            case 0:
                d.damageNumbers = on;
                break;
            case 1:
                d.reducedFlash = on;
                break;
            // Takes option 2 and any other number, so a further option needs a case of its own
            // before this one.
            default:
                d.colorBlindPalette = on;
                break;
        }

        // The battle behind the pause window shows the change at once.
        BattleDisplay.Refresh(d);
        Player.Save();
    }

    public void OnFocusPauseChanged(bool on)
    {
        Player.desktop.pauseOnFocusLoss = on;
        Player.Save();
    }

    public void OnBackgroundMuteChanged(bool on)
    {
        Player.desktop.muteInBackground = on;
        Player.Save();
        // Applied at once, so that the audio follows the new rule without waiting for another
        // audio setting to change.
        DesktopSettingsApplier.ApplyAudio(Player);
    }

    public void OnPadChosen(VornPadAction action, PadButton button)
    {
        // SetPad reports whether the binding was taken, and only then is there something to save.
        // The rows are refreshed in both cases, all of them, so that none is left showing an
        // outdated binding.
        if (Player.desktop.SetPad(action, button))
        {
            Player.Save();
        }

        foreach (var b in keyButtons)
        {
            b.Refresh();
        }
    }

    public void OnKeyChosen(VornKeyAction action, Key key)
    {
        // Works as OnPadChosen does, for the keyboard: saved only on true, refreshed either way.
        if (Player.desktop.SetKey(action, key))
        {
            Player.Save();
        }

        foreach (var button in keyButtons)
        {
            button.Refresh();
        }
    }

    public void OnClickResetKeys()
    {
        Player.desktop.ResetKeys();
        Player.Save();
        // A reset can touch any binding, so each row is refreshed, the pad's included.
        foreach (var button in keyButtons)
        {
            button.Refresh();
        }
    }

    public async Task OnClickReturn()
    {
        // The game is resumed before the close is awaited, so it already runs again while the
        // window goes away.
        ResumeRun();
        await Close();
    }

    public async Task OnClickQuit()
    {
        ResumeRun();
        // The run is ended only once the window has finished closing. Resuming first means that
        // FinishGame meets a game that is no longer paused by this window.
        await Close();
        GameManager.Instance?.FinishGame();
    }

    /// <summary>
    /// Keeps two things in step with state that changes outside this class. The fullscreen switch
    /// is written only when it differs from the window, not on each frame, and is left alone when
    /// there is no engine host.
    /// </summary>
    protected override void Update()
    {
        // A key button waiting for its key takes Esc for itself.
        EscapeCloses = !KeyBindButton.AnyListening;

        // F11 and Alt+Enter switch fullscreen behind the window's back: the switch shows the window as it is.
        if (fullscreenSwitch is not null && EngineHost.Current?.Backend.Window.IsFullscreen is { } fullscreen && fullscreenSwitch.Status != fullscreen)
        {
            fullscreenSwitch.Status = fullscreen;
        }
    }

    private static void ResumeRun() => GameManager.Instance?.ResumeGame();

    /// <summary>
    /// The open page's tab gets the bright violet and the other the dark one. BuildTemplate gives
    /// the tabs the matching starting colours for the general page.
    /// </summary>
    private void ShowPage(bool keys)
    {
        generalPage?.SetActive(!keys);
        keysPage?.SetActive(keys);
        if (generalTab?.TargetGraphic is { } g)
        {
            g.Color = keys ? MenuTheme.VioletDark : MenuTheme.Violet;
        }

        if (keysTab?.TargetGraphic is { } k)
        {
            k.Color = keys ? MenuTheme.Violet : MenuTheme.VioletDark;
        }
    }

    private void ShowFrameCap()
    {
        if (frameCapText is not null)
        {
            int cap = Player.desktop.frameCap;
            // A stored cap of 0 means no cap and is shown as a word; any other value is shown as a
            // plain number.
            frameCapText.Value = cap == 0 ? MenuStrings.Get(MenuStrings.Unlimited) : cap.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetSlider(ValueSlider? slider, Text? text, float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }

        if (text is not null)
        {
            // A volume is a fraction, so 0.8 reads as 80%. The rounding comes before the cast,
            // which would otherwise cut a product just under a whole number down by one; exact
            // halves go to the even number, so 0.125 gives 12% and 0.375 gives 38%.
            text.Value = ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    // The general page's rows are this far apart, and a section heading has this much more room above it; the
    // bindings' rows are a little further apart, as their buttons stand right above one another.
    private const float RowSpacing = 4f;
    private const float SectionGap = 10f;
    private const float BindSpacing = 6f;

    private static void Section(Transform rows, int strId)
        => Label(rows, "Section" + strId, Top, new Vector2(600, 40), Vector2.Zero, 26, MenuTheme.GoldLight, TextAnchor.MiddleLeft, strId, bold: true);

    // A caption at the left and, at the right, a button that steps through the setting's values and shows the one chosen.
    private static Button CycleRow(Transform parent, string name, Vector2 anchor, Vector2 offset, int captionId, out Text? value)
    {
        // Half a line wide, for two rows side by side: the 150 wide caption and the 130 wide
        // button leave 10 of the 290 between them.
        var row = Box(parent, name, anchor, new Vector2(290, 64), offset);
        Label(row.Transform, "Caption", Left, new Vector2(150, 64), Vector2.Zero, 26, MenuTheme.TextMain, TextAnchor.MiddleLeft, captionId);
        // Passes 0 where other buttons pass a string id, because the text is the current value,
        // which ShowScreenOptions writes when the window is shown.
        var button = Button(row.Transform, "CycleBtn", Right, new Vector2(130, 54), Vector2.Zero, MenuTheme.Violet, MenuTheme.VioletDark, 0, MenuTheme.TextMain, null, 26);
        // Finds the text by the names of the button's inner objects, Face and Caption. If the
        // helper that builds buttons renames either, this throws while the window is being built.
        value = button.Transform.Find("Face")!.Find("Caption")!.GameObject.GetComponent<Text>();
        return button;
    }

    /// <summary>A binding's row: its caption on the left, the button showing the key or pad button on the right.</summary>
    private static KeyBindButton BindRow(Transform rows, string name, int captionId)
    {
        var row = Box(rows, name, Top, new Vector2(620, 52), Vector2.Zero);
        Label(row.Transform, "Caption", Left, new Vector2(360, 52), Vector2.Zero, 26, MenuTheme.TextMain, TextAnchor.MiddleLeft, captionId);
        var button = Button(row.Transform, "Bind", Right, new Vector2(220, 48), Vector2.Zero, MenuTheme.Violet, MenuTheme.VioletDark, 0, MenuTheme.GoldLight, null, 26);
        // The component sits on the row and not on the button, and gets the button and its text
        // here. The caller still has to set the action, or forPad and padAction.
        var bind = row.GameObject.AddComponent<KeyBindButton>();
        bind.button = button;
        bind.keyText = button.Transform.Find("Face")!.Find("Caption")!.GameObject.GetComponent<Text>();
        return bind;
    }

    internal static GameObject BuildTemplate()
    {
        // Opened over the paused battle too, so without the game-time animations.
        var ui = Build<VornSettingsUI>(UIName.VornSettingsUI, MenuStrings.Settings, new Vector2(680, 1180), out var panel, out var back, animated: false);
        ui.returnBtn = back;
        // Makes room for the quit button on the right; ShowUI moves this one to the middle when no
        // run is on.
        RectTransform.Of(back.GameObject).AnchoredPosition = new Vector2(-160, 30);
        ui.quitBtn = Button(panel.Transform, "QuitBtn", Bottom, new Vector2(300, 92), new Vector2(160, 30), new Color32(200, 70, 70, 255), new Color32(120, 36, 40, 255),
            MenuStrings.QuitRun, MenuTheme.TextMain, null, 32);

        ui.generalTab = Button(panel.Transform, "GeneralTab", Top, new Vector2(300, 70), new Vector2(-160, -80), MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.General, MenuTheme.TextMain, MenuArt.IconSettings, 28);
        ui.keysTab = Button(panel.Transform, "KeysTab", Top, new Vector2(300, 70), new Vector2(160, -80), MenuTheme.VioletDark, MenuTheme.VioletDark,
            MenuStrings.KeyBindings, MenuTheme.TextMain, null, 28);

        // The keys page below has the same size and offset, so the tabs swap the two in place. The
        // heights asked for on this page add up to 806, and at most 16 spacings of 4 bring that to
        // 870 of the 900 available; another 64 high row wouldn't fit.
        var general = Box(panel.Transform, "General", Top, new Vector2(620, 900), new Vector2(0, -166));
        ui.generalPage = general.GameObject;
        var g = Rows(general.Transform, "Rows", Top, 620, Vector2.Zero, RowSpacing).Transform;
        Section(g, MenuStrings.Audio);
        var audio = Row(g, "SoundMusic", 64).Transform;
        ui.soundSwitch = SwitchRow(audio, "Sound", TopLeft, new Vector2(290, 64), Vector2.Zero, MenuStrings.Sound);
        ui.musicSwitch = SwitchRow(audio, "Music", new Vector2(1, 1), new Vector2(290, 64), Vector2.Zero, MenuStrings.Music);
        var vibrationAndLanguage = Row(g, "VibrationLanguage", 64).Transform;
        ui.vibrationSwitch = SwitchRow(vibrationAndLanguage, "Vibration", TopLeft, new Vector2(290, 64), Vector2.Zero, MenuStrings.Vibration);
        // The list stands in a box of its own because ShowUI moves the list's parent to the left
        // when the vibration switch is hidden; caption and list then move together.
        var lang = Box(vibrationAndLanguage, "Language", new Vector2(1, 1), new Vector2(290, 64), Vector2.Zero);
        Label(lang.Transform, "Caption", Left, new Vector2(150, 64), Vector2.Zero, 26, MenuTheme.TextMain, TextAnchor.MiddleLeft, MenuStrings.LanguageLabel);
        var drop = Box(lang.Transform, "Dropdown", Right, new Vector2(134, 54), Vector2.Zero);
        var dropFace = Image(drop, MenuArt.Button, MenuTheme.Violet, raycast: true);
        var caption = FillLabel(Fill(drop.Transform, "Caption", 10, 0, 10, 0), 26, MenuTheme.TextMain);
        var dropdown = drop.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = dropFace;
        dropdown.CaptionText = caption;
        dropdown.RowHeight = 60;
        dropdown.ListColor = MenuTheme.VioletDark;
        dropdown.RowHighlight = MenuTheme.Violet;
        ui.languageSwitch = dropdown;
        ui.masterSlider = SliderRow(g, "Master", Top, new Vector2(620, 56), Vector2.Zero, MenuStrings.MasterVolume, out ui.masterText);
        ui.musicSlider = SliderRow(g, "MusicVolume", Top, new Vector2(620, 56), Vector2.Zero, MenuStrings.MusicVolume, out ui.musicText);
        ui.soundSlider = SliderRow(g, "SoundVolume", Top, new Vector2(620, 56), Vector2.Zero, MenuStrings.SoundVolume, out ui.soundText);

        Gap(g, SectionGap);
        Section(g, MenuStrings.Display);
        var screen = Row(g, "FullscreenVSync", 64).Transform;
        ui.fullscreenSwitch = SwitchRow(screen, "Fullscreen", TopLeft, new Vector2(290, 64), Vector2.Zero, MenuStrings.Fullscreen);
        ui.vsyncSwitch = SwitchRow(screen, "VSync", new Vector2(1, 1), new Vector2(290, 64), Vector2.Zero, MenuStrings.VSync);
        var capAndView = Row(g, "FrameCapView", 64).Transform;
        var cap = Box(capAndView, "FrameCap", TopLeft, new Vector2(290, 64), Vector2.Zero);
        Label(cap.Transform, "Caption", Left, new Vector2(150, 64), Vector2.Zero, 26, MenuTheme.TextMain, TextAnchor.MiddleLeft, MenuStrings.FrameCap);
        // Built like a CycleRow, with the text looked up by name in the same way; ShowFrameCap
        // fills it.
        ui.frameCapBtn = Button(cap.Transform, "CapBtn", Right, new Vector2(130, 54), Vector2.Zero, MenuTheme.Violet, MenuTheme.VioletDark, 0, MenuTheme.TextMain, null, 26);
        ui.frameCapText = ui.frameCapBtn.Transform.Find("Face")!.Find("Caption")!.GameObject.GetComponent<Text>();
        ui.battleViewBtn = CycleRow(capAndView, "BattleView", new Vector2(1, 1), Vector2.Zero, MenuStrings.BattleView, out ui.battleViewText);
        var sizeAndColours = Row(g, "TextSizeColorBlind", 64).Transform;
        ui.textSizeBtn = CycleRow(sizeAndColours, "TextSize", TopLeft, Vector2.Zero, MenuStrings.TextSize, out ui.textSizeText);
        ui.colorBlindSwitch = SwitchRow(sizeAndColours, "ColorBlind", new Vector2(1, 1), new Vector2(290, 64), Vector2.Zero, MenuStrings.ColorBlind);

        Gap(g, SectionGap);
        Section(g, MenuStrings.SectionBattle);
        var battle = Row(g, "DamageFlash", 64).Transform;
        ui.damageNumberSwitch = SwitchRow(battle, "DamageNumbers", TopLeft, new Vector2(290, 64), Vector2.Zero, MenuStrings.DamageNumbers);
        ui.reducedFlashSwitch = SwitchRow(battle, "ReducedFlash", new Vector2(1, 1), new Vector2(290, 64), Vector2.Zero, MenuStrings.ReducedFlash);

        // What the game does while another window has the focus, in a section of its own.
        Gap(g, SectionGap);
        Section(g, MenuStrings.SectionWindow);
        var focus = Row(g, "FocusMute", 64).Transform;
        ui.focusPauseSwitch = SwitchRow(focus, "FocusPause", TopLeft, new Vector2(290, 64), Vector2.Zero, MenuStrings.PauseOnFocusLoss);
        ui.backgroundMuteSwitch = SwitchRow(focus, "BackgroundMute", new Vector2(1, 1), new Vector2(290, 64), Vector2.Zero, MenuStrings.MuteInBackground);

        var keys = Box(panel.Transform, "Keys", Top, new Vector2(620, 900), new Vector2(0, -166));
        ui.keysPage = keys.GameObject;
        // Each binding takes 52 for its row and 6 for the spacing, so every action added to either
        // enum lengthens this page by 58.
        var k = Rows(keys.Transform, "Rows", Top, 620, Vector2.Zero, BindSpacing).Transform;
        Section(k, MenuStrings.KeyboardSection);
        var actions = Enum.GetValues<VornKeyAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            // Adds the index where KeyCaptions adds the enum's value. The two agree only as long
            // as the actions are numbered from 0 without gaps, since GetValues returns them sorted
            // by value.
            int keyCaption = actions[i] == VornKeyAction.Reroll ? MenuStrings.RerollAction : MenuStrings.KeyActionFirst + i;
            var bind = BindRow(k, "Key" + actions[i], keyCaption);
            bind.action = actions[i];
            ui.keyButtons.Add(bind);
        }

        Gap(k, BindSpacing);
        Section(k, MenuStrings.PadSection);
        var padActions = Enum.GetValues<VornPadAction>();
        for (int i = 0; i < padActions.Length; i++)
        {
            // The pad's pause borrows the keyboard's pause caption. The last arm covers whatever
            // isn't named, so a new pad action would be labelled as the reroll until it gets an
            // arm here.
            int padCaption = padActions[i] switch
            {
                VornPadAction.Pause => MenuStrings.KeyActionFirst + (int)VornKeyAction.Pause,
                VornPadAction.TakeAward => MenuStrings.TakeAward,
                _ => MenuStrings.RerollAction,
            };
            var bind = BindRow(k, "Pad" + padActions[i], padCaption);
            // Marks the row as a pad binding, so that padAction counts for it; the keyboard rows
            // above leave this unset and set action instead.
            bind.forPad = true;
            bind.padAction = padActions[i];
            ui.keyButtons.Add(bind);
        }

        Gap(k, 4);
        // Stands in the same column as the bindings, below the pad's rows, so it moves down by
        // itself when actions are added.
        ui.resetKeysBtn = Button(k, "ResetKeys", Top, new Vector2(300, 56), Vector2.Zero, MenuTheme.Teal, MenuTheme.TealDark,
            MenuStrings.ResetKeys, MenuTheme.TextMain, null, 28);
        return ui.GameObject;
    }
}
