using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// The battle HUD window, open during every run: the joystick's touch area under everything (the stick shows only
/// while a drag lasts), the experience bar with the level, the stage or wave with the stage's progress, the run's
/// time, kills and coins, the health bar under the role, a red flash when the role is hurt, floating damage numbers
/// and the pause button. Esc, the pad's Start and the pause key open the pause window too, and so does the game
/// window going to the background. Frames at rest allocate nothing: texts change only when their number does, from
/// cached strings, and damage numbers come from a pool made once.
/// </summary>
public sealed class VornGameUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        BattleStrings.Wave,
        BattleStrings.Stage,
        BattleStrings.WeaponLevel,
        BattleStrings.BossComing,
        BattleStrings.EliteComing,
        BattleStrings.BossLabel,
        BattleStrings.EliteLabel,
        BattleStrings.ReplaySpeed,
        BattleStrings.ReplayHeld,
        BattleStrings.ReplayKeys,
    ];

    /// <summary>Seconds of the hurt cue's fade (real time): short, so a crowd's touches do not keep the edges lit.</summary>
    public const float RoleHurtTime = 0.45f;

    /// <summary>Damage numbers made when the HUD is first opened; more are made when a burst needs them.</summary>
    public const int DamagePoolSize = 50;

    /// <summary>
    /// The most damage numbers on screen at once. A crowd can take hundreds of hits a frame; more numbers than this
    /// are unreadable and would cost more to draw than the battle itself, so the hits past it show none.
    /// </summary>
    public const int MaxDamageShown = 160;

    /// <summary>Height of the hero's middle over its feet, in world units.</summary>
    public const float RoleBodyMiddle = 0.6f;

    public JoyStick? joyStick;
    public Button? settingBtn;
    public Text? levelText;
    public Text? progressText;

    // A dark copy of the share just behind it, so the figure reads over the gold fill as well as the dark track.
    public Text? progressShadow;
    public Image? progressImage;
    public GameObject? progressRoot;
    public Image? RoleGetHurt;
    public Text? timeText;
    public Text? killText;
    public Text? coinText;
    public Text? roleLevelText;
    public HealthyBar? healthyBar;
    public ExpBar? expBar;
    public RectTransform? damageRoot;
    public BossCue? bossCue;

    public readonly Stack<DamageText> DamageTexts_UnUsed = new();
    public readonly List<DamageText> DamageTexts_Used = new();

    private readonly Action<int, int> _onRoleHurt;
    private readonly Action _onBackground;
    private readonly Quillmark.EventManager.ZelEventHandle _onWindowClosed;
    private float _hurtAlpha;
    private float _hurtLeft;
    private double _lastHurtAt = double.NegativeInfinity;
    private int _shownSeconds = -1;
    private int _shownKills = -1;
    private int _shownCoins = -1;
    private int _shownLevel = -1;
    private int _shownLevelIndex = -1;
    private int _shownDaily = -1;
    private int _shownPercent = -1;
    private GameState _shownState = (GameState)(-1);
    private int _coinsAtStart;
    private readonly Action _onLostFocus;

    public VornGameUI()
    {
        _onRoleHurt = (damage, before) => ShowRoleHurt(damage, before);
        _onBackground = OnWentToBackground;
        _onLostFocus = OnLostFocus;
        _onWindowClosed = OnWindowClosed;
    }

    /// <summary>The hurt overlay's alpha now (0 when it is hidden).</summary>
    public float HurtAlpha => RoleGetHurt is { } img && img.GameObject.ActiveSelf ? img.Color.A / 255f : 0f;

    /// <summary>Coins gained in this run so far.</summary>
    public int RunCoins => DataMng.Instance.RoleSlotData.moneyNum - _coinsAtStart;

    /// <summary>Registers the HUD alone, for a run without the other windows.</summary>
    public static void Register() => UIWindows.Register(UIName.VornGameUI, BuildTemplate);

    public override void Init(object? data)
    {
        base.Init(data);
        isUIPause = false;
        canClick = true;
        NumberText.Warm();
        while (DamageTexts_UnUsed.Count + DamageTexts_Used.Count < DamagePoolSize)
        {
            DamageTexts_UnUsed.Push(MakeDamageText());
        }

        ClearDamage();
        _hurtLeft = 0f;
        _lastHurtAt = double.NegativeInfinity;
        RoleGetHurt?.GameObject.SetActive(false);
        _coinsAtStart = DataMng.Instance.RoleSlotData.moneyNum;
        _shownSeconds = _shownKills = _shownCoins = _shownLevel = _shownLevelIndex = _shownPercent = _shownDaily = -1;
        _shownState = (GameState)(-1);
        expBar?.Snap();
        bossCue?.ResetCue();
        AwardOffers.Presenter ??= AwardWindowPresenter.Instance;
    }

    public override void RegisterEventMessage()
    {
        RoleData.RoleHurt -= _onRoleHurt;
        RoleData.RoleHurt += _onRoleHurt;
        Application.WentToBackground -= _onBackground;
        Application.WentToBackground += _onBackground;
        Application.LostFocus -= _onLostFocus;
        Application.LostFocus += _onLostFocus;
        Quillmark.EventManager.ZelEventManager.Instance.UnRegisterEventMessage(Quillmark.EventManager.ZelEventName.FinishCloseUI, _onWindowClosed);
        Quillmark.EventManager.ZelEventManager.Instance.RegisterEventMessage(Quillmark.EventManager.ZelEventName.FinishCloseUI, _onWindowClosed);
    }

    public override void UnRegisterEventMessage()
    {
        RoleData.RoleHurt -= _onRoleHurt;
        Application.WentToBackground -= _onBackground;
        Application.LostFocus -= _onLostFocus;
        Quillmark.EventManager.ZelEventManager.Instance.UnRegisterEventMessage(Quillmark.EventManager.ZelEventName.FinishCloseUI, _onWindowClosed);
        ClearDamage();
        if (AwardOffers.Presenter == AwardWindowPresenter.Instance)
        {
            AwardOffers.Presenter = null;
        }
    }

    /// <summary>The pause window may open while the role's shown hit points are above 0.</summary>
    public bool CanOpenSettingsUI() => DataMng.Instance.RoleData.GetCurHp() > 0;

    /// <summary>The pause button: pauses the battle and opens the pause window; nothing while the role is down.</summary>
    public void OnClickSetting()
    {
        if (CanOpenSettingsUI())
        {
            VornPauseUI.OpenPause();
        }
    }

    /// <summary>Shows <paramref name="Damage"/> rising from <paramref name="ScreenPosition"/> (a world point), from the idle numbers or a new one.</summary>
    public DamageText ShowDamage(int Damage, Vector2 ScreenPosition)
    {
        var number = DamageTexts_UnUsed.Count > 0 ? DamageTexts_UnUsed.Pop() : MakeDamageText();
        number.GameObject.SetActive(true);
        number.ShowValue(Damage, ScreenPosition);
        DamageTexts_Used.Add(number);
        return number;
    }

    /// <summary>A number's life is over: back to the idle ones.</summary>
    public void ReturnDamageText(DamageText number)
    {
        int at = DamageTexts_Used.IndexOf(number);
        if (at < 0)
        {
            return;
        }

        int last = DamageTexts_Used.Count - 1;
        DamageTexts_Used[at] = DamageTexts_Used[last];
        DamageTexts_Used.RemoveAt(last);
        DamageTexts_UnUsed.Push(number);
    }

    /// <summary>
    /// The hurt cue for a hit of <paramref name="damage"/> on <paramref name="CurHp"/> hit points (before the hit):
    /// the device vibrates unless muted, and a red glow at the screen's edges (never over the middle, where the
    /// hero is) shows at <see cref="HudMath.HurtAlpha"/>, by the share of hit points lost, and fades out over
    /// <see cref="RoleHurtTime"/> s of real time. A stronger cue already fading is not cut down by a graze. With
    /// reduced flash the cue is capped at <see cref="BattleDisplay.ReducedFlashMaxAlpha"/> and shows at most twice
    /// a second.
    /// </summary>
    public void ShowRoleHurt(float damage, float CurHp)
    {
        var player = DataMng.Instance.VornPlayerData;
        if (!player.vibrateMute)
        {
            EngineHost.Current?.Backend.Platform.Vibrate(80);
        }

        bool reduced = player.desktop.reducedFlash;
        double now = Time.UnscaledTimeSeconds;
        if (reduced && !BattleDisplay.MayFlash((float)(now - _lastHurtAt), true))
        {
            return;
        }

        float alpha = BattleDisplay.FlashAlpha(HudMath.HurtAlpha(damage, CurHp), reduced);
        float showing = _hurtLeft > 0f ? _hurtAlpha * (_hurtLeft / RoleHurtTime) : 0f;
        if (alpha < showing)
        {
            return;
        }

        _lastHurtAt = now;
        _hurtAlpha = alpha;
        _hurtLeft = RoleHurtTime;
        if (RoleGetHurt is { } overlay)
        {
            overlay.GameObject.SetActive(true);
            SetOverlayAlpha(overlay, _hurtAlpha);
        }
    }

    protected override void Update()
    {
        StepHurt(Time.UnscaledDeltaSeconds);
        StepDamage();
        RefreshTexts();

        if (!IsClosing && UIManager.Instance?.GetInputTopUI() == this && VornPauseUI.PausePressed() && CanOpenSettingsUI())
        {
            VornPauseUI.OpenPause();
        }
    }

    private void OnWentToBackground()
    {
        // Only a battle that is actually running needs holding: the award and result windows pause it already.
        if (GameManager.Instance is { } game && game.IsGameRunning() && !game.IsGamePause && UIManager.Instance?.GetInputTopUI() == this && CanOpenSettingsUI())
        {
            VornPauseUI.OpenPause();
        }
    }

    /// <summary>Another window took the focus: the running battle waits in the pause window, unless the player turned that off.</summary>
    private void OnLostFocus()
    {
        if (DataMng.Instance.VornPlayerData.desktop.pauseOnFocusLoss)
        {
            OnWentToBackground();
        }
    }

    /// <summary>
    /// The settings window, opened from the pause window, can also be closed by Esc, which does not resume the
    /// battle: with nothing else holding the pause (no award offer, no ad, no window above the HUD) the battle goes on
    /// rather than staying paused with no window to resume it.
    /// </summary>
    private void OnWindowClosed(Quillmark.EventManager.BaseEventParams? p)
    {
        if (p is not Quillmark.EventManager.FinishCloseUIEvent { CloseUIName: var name } || name != UIName.VornSettingsUI)
        {
            return;
        }

        // The Esc that closed it must not open the pause window again in the same frame.
        VornPauseUI.MarkToggled();
        if (GameManager.Instance is { IsGamePause: true } game && game.IsGameRunning() && !AwardOffers.IsShowing && !AdMng.Instance.IsPending
            && UIManager.Instance?.GetInputTopUI() == this)
        {
            game.ResumeGame();
        }
    }

    private void StepHurt(float dt)
    {
        if (_hurtLeft <= 0f || RoleGetHurt is not { } overlay)
        {
            return;
        }

        _hurtLeft -= dt;
        if (_hurtLeft <= 0f)
        {
            overlay.GameObject.SetActive(false);
            return;
        }

        SetOverlayAlpha(overlay, _hurtAlpha * (_hurtLeft / RoleHurtTime));
    }

    private void StepDamage()
    {
        bool show = DataMng.Instance.VornPlayerData.desktop.damageNumbers;
        while (RunStats.TryTakeHit(out var hit))
        {
            if (show && hit.Amount > 0 && DamageTexts_Used.Count < MaxDamageShown)
            {
                ShowDamage(hit.Amount, hit.WorldPosition);
            }
        }

        float unscaled = Time.UnscaledDeltaSeconds;
        float scaled = Time.ScaledDeltaSeconds;
        // The hero's middle, where numbers rising over it go faint; far away when there is no hero.
        var hero = new Vector2(float.MaxValue / 4f, 0f);
        if (RoleManager.Instance?.roleController is { IsDestroyed: false } role)
        {
            var p = role.Transform.Position;
            hero = new Vector2(p.X, p.Y + RoleBodyMiddle);
        }

        for (int i = DamageTexts_Used.Count - 1; i >= 0; i--)
        {
            if (i < DamageTexts_Used.Count)
            {
                DamageTexts_Used[i].Step(unscaled, scaled, hero);
            }
        }
    }

    private void RefreshTexts()
    {
        var level = LevelManager.Instance;
        var game = GameManager.Instance;
        if (level is null || game is null)
        {
            return;
        }

        var state = game.state;
        // The daily run says so where the wave is shown, and whether this try counts.
        int daily = DailyRun.Active is null ? 0 : DailyRun.Counted ? 1 : 2;
        if (state != _shownState || level.CurLevelIndex != _shownLevelIndex || daily != _shownDaily)
        {
            _shownState = state;
            _shownLevelIndex = level.CurLevelIndex;
            _shownDaily = daily;
            bool stage = state == GameState.Gaming;
            int label = stage ? BattleStrings.Stage : daily switch { 1 => DailyStrings.DailyWave, 2 => DailyStrings.PracticeWave, _ => BattleStrings.Wave };
            SetFormatted(levelText, label, stage ? level.CurLevelIndex + 1 : level.CurLevelIndex);
            progressRoot?.SetActive(stage);
            // Coins drop only in stage runs; an endless run is paid at its end instead.
            coinText?.Transform.Parent?.GameObject.SetActive(stage);
            _shownPercent = -1;
        }

        if (state == GameState.Gaming && level.CurLevelInfo is { } info)
        {
            float x = HudMath.Progress(level.LevelRunTime, info.levelTime);
            int percent = HudMath.ProgressPercent(x);
            if (percent != _shownPercent)
            {
                _shownPercent = percent;
                string shown = NumberText.Percent(percent);
                SetText(progressShadow, shown);
                SetText(progressText, shown);
            }

            if (progressImage is not null)
            {
                progressImage.FillAmount = x;
            }
        }

        int seconds = (int)level.LevelRunTime;
        if (seconds != _shownSeconds && timeText is not null)
        {
            _shownSeconds = seconds;
            timeText.Value = TimeString(seconds);
        }

        if (level.MonsterKillNum != _shownKills)
        {
            _shownKills = level.MonsterKillNum;
            SetNumber(killText, _shownKills);
        }

        int coins = RunCoins;
        if (coins != _shownCoins)
        {
            _shownCoins = coins;
            SetNumber(coinText, Math.Max(0, coins));
        }

        int roleLevel = DataMng.Instance.RoleData.level;
        if (roleLevel != _shownLevel)
        {
            _shownLevel = roleLevel;
            SetText(roleLevelText, BattleStrings.Format(BattleStrings.WeaponLevel, roleLevel));
        }
    }

    private static string TimeString(int seconds) => NumberText.Clock(seconds);

    private void ClearDamage()
    {
        for (int i = DamageTexts_Used.Count - 1; i >= 0; i--)
        {
            if (i < DamageTexts_Used.Count)
            {
                DamageTexts_Used[i].Despawn();
            }
        }

        while (RunStats.TryTakeHit(out _))
        {
        }
    }

    private DamageText MakeDamageText()
    {
        var rect = Box(damageRoot?.Transform ?? Transform, "Damage", Vector2.Zero, new Vector2(200, 50), Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0f);
        var number = rect.GameObject.AddComponent<DamageText>();
        number.rect = rect;
        number.owner = this;
        for (int i = 0; i < number.digits.Length; i++)
        {
            var d = Box(rect.Transform, "D" + i, new Vector2(0.5f, 0f), new Vector2(20, 30), Vector2.Zero);
            d.Pivot = new Vector2(0.5f, 0f);
            var image = d.GameObject.AddComponent<Image>();
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            number.digits[i] = image;
        }

        rect.GameObject.SetActive(false);
        return number;
    }

    private static void SetOverlayAlpha(Image overlay, float alpha)
    {
        var c = overlay.Color;
        overlay.Color = new Color32(c.R, c.G, c.B, (byte)Math.Clamp(alpha * 255f, 0f, 255f));
    }

    // Counts change every frame in a big battle and pass any table of cached strings: written as characters, they
    // make no string.
    private static void SetNumber(Text? text, int value)
    {
        if (text is null)
        {
            return;
        }

        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        text.SetChars(digits[..n]);
    }

    // A text of one number, such as "Wave 12", written as characters where its format is a plain "{0}" in words, so a
    // new wave in the middle of a battle makes no string; any other format goes through the usual formatting.
    private static void SetFormatted(Text? text, int id, int value)
    {
        if (text is null)
        {
            return;
        }

        string format = BattleStrings.Get(id);
        int at = format.IndexOf("{0}", StringComparison.Ordinal);
        int tail = at + 3;
        if (at < 0 || format.AsSpan(0, at).IndexOfAny('{', '}') >= 0 || format.AsSpan(tail).IndexOfAny('{', '}') >= 0 || format.Length > 100)
        {
            SetText(text, BattleStrings.Format(id, value));
            return;
        }

        Span<char> line = stackalloc char[112];
        format.AsSpan(0, at).CopyTo(line);
        value.TryFormat(line[at..], out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        format.AsSpan(tail).CopyTo(line[(at + n)..]);
        text.SetChars(line[..(at + n + format.Length - tail)]);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null && !ReferenceEquals(text.Value, value))
        {
            text.Value = value;
        }
    }

    // A strip of the given height along the parent's top edge, as wide as the parent.
    private static RectTransform TopStrip(Transform parent, string name, float height)
    {
        var strip = RectTransform.Create(name, parent);
        strip.AnchorMin = new Vector2(0f, 1f);
        strip.AnchorMax = new Vector2(1f, 1f);
        strip.Pivot = new Vector2(0.5f, 1f);
        strip.SizeDelta = new Vector2(0f, height);
        strip.AnchoredPosition = Vector2.Zero;
        return strip;
    }

    public static GameObject BuildTemplate()
    {
        var ui = WindowRoot<VornGameUI>(UIName.VornGameUI, out var root);
        ui.FocusNavigation = false;
        ui.IsPlaySound = false;
        ui.IsShowBanner = false;

        var area = Fill(root.Transform, "JoyStickArea");
        // Invisible, but it must take touches so drags reach the joystick.
        Image(area, null, new Color32(0, 0, 0, 0), raycast: true);

        var show = Box(area.Transform, "JoyStickShow", Vector2.Zero, new Vector2(150, 150), Vector2.Zero);
        show.Pivot = new Vector2(0.5f, 0.5f);
        Image(show, MenuArt.Circle, new Color32(255, 255, 255, 46));
        var ring = Fill(show.Transform, "Ring", 6, 6, 6, 6);
        Image(ring, MenuArt.Circle, new Color32(20, 16, 34, 90));
        var core = Box(show.Transform, "Core", new Vector2(0.5f, 0.5f), new Vector2(64, 64), Vector2.Zero);
        Image(core, MenuArt.Circle, new Color32(244, 241, 232, 200));

        var stick = area.GameObject.AddComponent<JoyStick>();
        stick.joyStickShow = show.GameObject;
        stick.joyStickShowRectTrans = show;
        stick.coreRectTrans = core;
        ui.joyStick = stick;

        // Health bar, moved under the role each frame.
        var hp = Box(root.Transform, "HealthyBar", Vector2.Zero, new Vector2(96, 14), Vector2.Zero);
        hp.Pivot = new Vector2(0.5f, 0.5f);
        Image(hp, MenuArt.Pill, new Color32(20, 10, 16, 200));
        var hpFill = Image(Fill(hp.Transform, "Fill", 2, 2, 2, 2), MenuArt.Pill, new Color32(226, 58, 64, 255));
        hpFill.Type = ImageType.Filled;
        hpFill.FillMethod = FillMethod.Horizontal;
        var hb = hp.GameObject.AddComponent<HealthyBar>();
        hb.healthImg = hpFill;
        hb.follow = hp;
        ui.healthyBar = hb;

        ui.damageRoot = Fill(root.Transform, "DamageRoot");

        // Top band: experience across the screen, then the run's figures, from edge to edge of a wide screen too;
        // the layer under it grows with the player's text size.
        var layer = Fill(root.Transform, "HudLayer");
        layer.GameObject.AddComponent<ScaledLayer>().Source = ScreenLayout.HudScale;
        var band = TopStrip(layer.Transform, "TopBand", 150);
        // A solid backing: monsters walking under the top of the screen must not show through the timer and counts.
        Image(band, null, new Color32(14, 11, 26, 238));
        var edge = RectTransform.Create("Edge", band.Transform);
        edge.AnchorMin = Vector2.Zero;
        edge.AnchorMax = new Vector2(1f, 0f);
        edge.Pivot = new Vector2(0.5f, 0f);
        edge.SizeDelta = new Vector2(0f, 3f);
        Image(edge, null, new Color32(240, 188, 60, 150));
        var exp = TopStrip(band.Transform, "ExpBar", 22);
        Image(exp, null, new Color32(16, 20, 40, 230));
        var expFill = Image(Fill(exp.Transform, "Fill", 0, 3, 0, 3), null, new Color32(70, 170, 255, 255));
        expFill.Type = ImageType.Filled;
        expFill.FillMethod = FillMethod.Horizontal;
        var eb = exp.GameObject.AddComponent<ExpBar>();
        eb.expImg = expFill;
        ui.expBar = eb;
        ui.roleLevelText = Label(band.Transform, "RoleLevel", BattleFrame.TopLeft, new Vector2(140, 40), new Vector2(14, -26), 28, MenuTheme.GoldLight,
            TextAnchor.MiddleLeft, bold: true);

        ui.levelText = Label(band.Transform, "LevelText", BattleFrame.TopLeft, new Vector2(220, 40), new Vector2(14, -66), 28, MenuTheme.TextMain, TextAnchor.MiddleLeft, bold: true);
        var progress = Box(band.Transform, "Progress", BattleFrame.TopLeft, new Vector2(220, 26), new Vector2(14, -110));
        ui.progressRoot = progress.GameObject;
        Image(progress, MenuArt.Pill, new Color32(52, 44, 80, 255));
        var progressFill = Image(Fill(progress.Transform, "Fill", 3, 3, 3, 3), MenuArt.Pill, MenuTheme.Gold);
        progressFill.Type = ImageType.Filled;
        progressFill.FillMethod = FillMethod.Horizontal;
        ui.progressImage = progressFill;
        ui.progressShadow = Label(progress.Transform, "LabelShadow", BattleFrame.Centre, new Vector2(220, 34), new Vector2(2, -2), 20, new Color32(20, 12, 36, 235),
            TextAnchor.MiddleCenter, bold: true);
        ui.progressText = Label(progress.Transform, "Label", BattleFrame.Centre, new Vector2(220, 34), Vector2.Zero, 20, MenuTheme.TextMain, TextAnchor.MiddleCenter, bold: true);

        // As wide as the longest time needs, so a larger text size keeps it clear of the kills at the right.
        ui.timeText = Label(band.Transform, "Time", BattleFrame.Top, new Vector2(160, 64), new Vector2(0, -30), 52, MenuTheme.TextMain, TextAnchor.MiddleCenter, bold: true);

        var kills = Box(band.Transform, "Kills", BattleFrame.TopRight, new Vector2(180, 40), new Vector2(-100, -30));
        var killIcon = Image(Box(kills.Transform, "Icon", BattleFrame.Left, new Vector2(34, 34), Vector2.Zero), null, Color32.White);
        killIcon.Sprite = Resources.Load<Sprite>("Textures/Icon/Award_Attack");
        killIcon.PreserveAspect = true;
        ui.killText = Label(kills.Transform, "Value", BattleFrame.Left, new Vector2(140, 40), new Vector2(40, 0), 28, MenuTheme.TextMain, TextAnchor.MiddleLeft, bold: true);

        var coins = Box(band.Transform, "Coins", BattleFrame.TopRight, new Vector2(180, 40), new Vector2(-100, -72));
        Image(Box(coins.Transform, "Icon", BattleFrame.Left, new Vector2(34, 34), Vector2.Zero), MenuArt.Coin, Color32.White).PreserveAspect = true;
        ui.coinText = Label(coins.Transform, "Value", BattleFrame.Left, new Vector2(140, 40), new Vector2(40, 0), 28, MenuTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);

        var setting = IconButton(band.Transform, "SettingBtn", BattleFrame.TopRight, 72, new Vector2(-16, -34), MenuArt.IconSettings, MenuTheme.Violet, MenuTheme.VioletDark);
        ui.settingBtn = setting;
        setting.OnClick.AddListener(ui.OnClickSetting);

        ui.bossCue = BossCue.Build(root.Transform, layer.Transform);

        // The hurt cue: red at the screen's edges only, clear in the middle where the hero stands.
        var hurt = Fill(root.Transform, "RoleGetHurt");
        var edges = Resources.Load<SpriteAtlas>("Textures/UI")?.GetSprite("HurtOverlay");
        // Without the art (a bare test scene) the cue falls back to a plain red wash.
        ui.RoleGetHurt = Image(hurt, null, edges is null ? new Color32(220, 20, 30, 0) : new Color32(255, 255, 255, 0));
        ui.RoleGetHurt.Sprite = edges;
        hurt.GameObject.SetActive(false);
        return root.GameObject;
    }
}
