using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// The battle's pause window ("VornPauseUI"): the run's figures so far and the hero's weapons with their levels and
/// damage, with resume, settings and quit. Opened by the HUD's pause button, Esc, the pad's Start or the pause key,
/// and by the game window going to the background. It pauses the battle while it is open; resume (the same keys
/// again) closes it and lets the battle go on. Settings hands over to the settings window, which resumes the battle
/// when it closes.
/// </summary>
public sealed class VornPauseUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        BattleStrings.Paused,
        BattleStrings.Resume,
        BattleStrings.Time,
        BattleStrings.Kills,
        BattleStrings.Level,
        BattleStrings.Coins,
        BattleStrings.DamageByWeapon,
        BattleStrings.WeaponLevel,
        BattleStrings.WeaponEvolved,
        BattleStrings.NoDamage,
        MenuStrings.Settings,
        MenuStrings.QuitRun,
    ];

    public RunSummaryView? summary;
    public Button? resumeBtn;
    public Button? settingsBtn;
    public Button? quitBtn;

    private static long _toggledFrame = -1;

    static VornPauseUI() => EngineReset.Register(() => _toggledFrame = -1);

    /// <summary>Esc, the pad's pause button (Start unless rebound) or the bound pause key went down this frame.</summary>
    public static bool PausePressed()
    {
        var keys = DataMng.Instance.VornPlayerData.desktop;
        return InputSystem.GetKeyPressed(Key.Escape) || InputSystem.GetPadButtonPressed(keys.GetPad(VornPadAction.Pause))
            || InputSystem.GetKeyPressed(keys.GetKey(VornKeyAction.Pause));
    }

    /// <summary>A key press this frame has been used for the pause already (a window it closed); it must not open this one too.</summary>
    public static void MarkToggled() => _toggledFrame = Time.FrameCount;

    /// <summary>Pauses the battle and opens the window; at most one toggle a frame, so one key press never opens and closes it.</summary>
    public static VornPauseUI? OpenPause()
    {
        if (_toggledFrame == Time.FrameCount || UIManager.Instance?.GetUIByName(UIName.VornPauseUI) is { IsClosing: false })
        {
            return null;
        }

        // A replay's pauses are on its tape; the watcher holds it with its own key instead.
        if (BattleTape.Mode == BattleTape.TapeMode.Playing)
        {
            return null;
        }

        _toggledFrame = Time.FrameCount;
        return UIHelp.Open(UIName.VornPauseUI) as VornPauseUI;
    }

    public override void Init(object? data)
    {
        base.Init(data);
        if (GameManager.Instance is { IsGamePause: false } game)
        {
            game.PauseGame();
        }

        bool settings = ZelResManagerHasSettings();
        settingsBtn?.GameObject.SetActive(settings);
        if (quitBtn is not null)
        {
            RectTransform.Of(quitBtn.GameObject).AnchoredPosition = new Vector2(settings ? 135 : 0, 0);
        }
        summary?.Show(RunFigures.Current(), withHurters: false);
    }

    /// <summary>Closes the window and lets the battle go on.</summary>
    public void OnClickResume()
    {
        if (IsClosing)
        {
            return;
        }

        _toggledFrame = Time.FrameCount;
        _ = Close();
        GameManager.Instance?.ResumeGame();
    }

    /// <summary>Swaps this window for the settings window; the battle stays paused until settings closes.</summary>
    public void OnClickSettings()
    {
        if (IsClosing)
        {
            return;
        }

        _ = Close();
        UIHelp.Open(UIName.VornSettingsUI);
    }

    /// <summary>Ends the run and goes back to the main menu (nothing is paid for a run given up).</summary>
    public void OnClickQuit()
    {
        if (IsClosing)
        {
            return;
        }

        _ = Close();
        var game = GameManager.Instance;
        game?.ResumeGame();
        game?.FinishGame();
    }

    protected override void Update()
    {
        // The pad's back button resumes as Esc does.
        if (!IsClosing && UIManager.Instance?.GetInputTopUI() == this && _toggledFrame != Time.FrameCount && (PausePressed() || InputSystem.GetPadButtonPressed(PadButton.East)))
        {
            OnClickResume();
        }
    }

    private static bool ZelResManagerHasSettings() => Quillmark.ZelResManager.Instance.LoadGameObject(UIName.TemplatePath(UIName.VornSettingsUI)) is not null;

    public static GameObject BuildTemplate()
    {
        var ui = BattleFrame.Build<VornPauseUI>(UIName.VornPauseUI, new Vector2(640, 1000), new Vector2(0, -10), MenuTheme.Gold, MenuTheme.GoldDark, out var panel, out var title);
        title.GameObject.AddComponent<MenuLabel>().StrId = BattleStrings.Paused;
        ui.summary = RunSummaryView.Build(panel.Transform, 560, -70, withHurters: false);
        var actions = Rows(panel.Transform, "Actions", BattleFrame.Bottom, 520, new Vector2(0, 40), 30).Transform;
        ui.resumeBtn = Button(actions, "ResumeBtn", BattleFrame.Top, new Vector2(520, 88), Vector2.Zero, MenuTheme.Gold, MenuTheme.GoldDark,
            BattleStrings.Resume, MenuTheme.Ink);
        var more = Row(actions, "More", 80).Transform;
        ui.settingsBtn = Button(more, "SettingsBtn", BattleFrame.Top, new Vector2(250, 80), new Vector2(-135, 0), MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.Settings, MenuTheme.TextMain, MenuArt.IconSettings, 30);
        ui.quitBtn = Button(more, "QuitBtn", BattleFrame.Top, new Vector2(250, 80), new Vector2(135, 0), new Vorn.Engine.Rendering.Color32(160, 60, 70, 255),
            new Vorn.Engine.Rendering.Color32(90, 30, 40, 255), MenuStrings.QuitRun, MenuTheme.TextMain, fontSize: 30);
        ui.resumeBtn.FocusFirst = true;
        ui.resumeBtn.OnClick.AddListener(ui.OnClickResume);
        ui.settingsBtn.OnClick.AddListener(ui.OnClickSettings);
        ui.quitBtn.OnClick.AddListener(ui.OnClickQuit);
        return ui.GameObject;
    }
}
