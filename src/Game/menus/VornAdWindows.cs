/*
 * Two reward windows share an abstract base, and a third window shows a running sponsored break.
 * The base wires the buttons, asks the ad manager for a rewarded ad and prints a number; the
 * subclasses say which ad source, event and number to use. A click on the add button does not
 * touch the number: it is read again when the change event calls Refresh, so whoever raises that
 * event must store the new value first. The handler is registered in Awake and removed in
 * DestoryHandler. The break window instead polls the desktop ad service each frame and leaves its
 * own closing to that service. The static template builders create the object trees and fill the
 * public fields the instance code reads.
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
/// The two ad reward windows: one rewarded ad for 500 money (<see cref="VornAdCashUI"/>) or for 3 ad-free passes
/// (<see cref="VornAdFreeUI"/>). The window stays open; the grant's own event refreshes the number shown. With no
/// ad available the facade's tip says so.
/// </summary>
public abstract class VornAdRewardUI : BaseUI
{
    public Button? returnBtn;
    public Button? addBtn;
    public Text? numberText;

    /// <summary>
    /// Holds the registered delegate, because unregistering needs the same one; a second lambda
    /// with the same body would not be equal to it.
    /// </summary>
    private ZelEventHandle? _onChanged;

    /// <summary>
    /// Read once to register and once to unregister, so an override must return the same name for
    /// the window's whole life.
    /// </summary>
    protected abstract string ChangedEvent { get; }

    protected abstract RewardedAdFrom Source { get; }

    /// <summary>
    /// Evaluated anew at each Refresh, so an override should read the live value and not a copy
    /// taken at opening.
    /// </summary>
    protected abstract int Number { get; }

    protected override void Awake()
    {
        base.Awake();
        IsPlaySound = true;
        IsShowBanner = true;
        returnBtn?.OnClick.AddListener(() => _ = OnClickReturn());
        // A click drops the result of OnClickAdd; the bool is there for callers that want to know
        // whether the request was accepted.
        addBtn?.OnClick.AddListener(() => OnClickAdd());
        _onChanged = _ => Refresh();
        ZelEventManager.Instance.RegisterEventMessage(ChangedEvent, _onChanged);
    }

    /// <summary>
    /// The null check covers a window destroyed before its Awake ran, when nothing has been
    /// registered yet.
    /// </summary>
    public override void DestoryHandler()
    {
        if (_onChanged is not null)
        {
            ZelEventManager.Instance.UnRegisterEventMessage(ChangedEvent, _onChanged);
        }
    }

    public override void Init(object? data)
    {
        base.Init(data);
        // The event only covers changes made after registration, so each opening also reads the
        // number itself.
        Refresh();
    }

    public void ShowUI() => Refresh();

    public void Refresh()
    {
        if (numberText is not null)
        {
            numberText.Value = Number.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Asks for the ad; a refusal (none ready, one already running) changes nothing.</summary>
    public bool OnClickAdd() => AdMng.Instance.ShowRewarded(Source);

    /// <summary>
    /// Resumes the game first and then waits for the close. The button's listener discards the
    /// task, so only a direct caller can await the end of the closing.
    /// </summary>
    public async Task OnClickReturn()
    {
        GameManager.Instance?.ResumeGame();
        await Close();
    }

    /// <summary>
    /// Builds the layout both reward windows share and fills the base class's fields. A helpId of 0
    /// leaves the help row out, as the cash window does.
    /// </summary>
    protected static T BuildTemplate<T>(string name, int titleId, int introId, string icon, int helpId) where T : VornAdRewardUI, new()
    {
        var ui = Build<T>(name, titleId, new Vector2(620, 700), out var panel, out var back);
        ui.returnBtn = back;
        // Gives the back button the Watch button's size and height, with the opposite x offset.
        // Measured from the same anchor, widths of 250 centred on -150 and 150 leave a gap of 50
        // between the two, so change both together.
        RectTransform.Of(back.GameObject).AnchoredPosition = new Vector2(-150, 34);
        RectTransform.Of(back.GameObject).SizeDelta = new Vector2(250, 92);
        // The children below pass a zero offset because this container places them; their order of
        // creation is therefore their order on screen.
        var rows = Rows(panel.Transform, "Rows", Top, 560, new Vector2(0, -90), 16).Transform;
        var badge = Box(rows, "Badge", Top, new Vector2(150, 150), Vector2.Zero);
        Image(badge, MenuArt.Circle, MenuTheme.VioletDark);
        Image(Fill(badge.Transform, "Icon", 30, 30, 30, 30), icon, Color32.White).PreserveAspect = true;
        Label(rows, "Intro", Top, new Vector2(560, 90), Vector2.Zero, 30, MenuTheme.TextMain, strId: introId);
        var have = Panel(rows, "Have", Top, new Vector2(400, 90), Vector2.Zero, MenuTheme.PanelDeep);
        Label(have.Transform, "Caption", Left, new Vector2(180, 90), new Vector2(24, 0), 28, MenuTheme.TextMuted, TextAnchor.MiddleLeft, MenuStrings.YouHave);
        ui.numberText = Label(have.Transform, "Number", Right, new Vector2(180, 90), new Vector2(-24, 0), 44, MenuTheme.GoldLight, TextAnchor.MiddleRight, bold: true);
        ui.numberText.Wrap = false;
        // With wrapping off, a long number stays on one line and the best-fit range of 20 to 44
        // lets it shrink. The upper bound repeats the label's own font size.
        var fit = ui.numberText.GameObject.AddComponent<BMFontBestFit>();
        (fit.minFontSize, fit.maxFontSize, fit.textCom) = (20, 44, ui.numberText);
        if (helpId != 0)
        {
            Label(rows, "Help", Top, new Vector2(560, 70), Vector2.Zero, 22, MenuTheme.TextMuted, strId: helpId);
        }

        ui.addBtn = Button(panel.Transform, "WatchBtn", Bottom, new Vector2(250, 92), new Vector2(150, 34), MenuTheme.Gold, MenuTheme.GoldDark,
            MenuStrings.Watch, MenuTheme.Ink, MenuArt.IconAdFree, 34);
        return ui;
    }
}

/// <summary>
/// Supplies the base window with the money balance, its change event and the ad source that grants
/// cash.
/// </summary>
public sealed class VornAdCashUI : VornAdRewardUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        MenuStrings.GetCoins,
        MenuStrings.AdCashIntro,
        MenuStrings.Watch,
        MenuStrings.YouHave,
    ];

    protected override string ChangedEvent => ZelEventName.VornOnCashChanged;

    protected override RewardedAdFrom Source => RewardedAdFrom.GetCash;

    protected override int Number => DataMng.Instance.RoleSlotData.moneyNum;

    /// <summary>
    /// Another name for the shared number label, so both refer to the same object.
    /// </summary>
    public Text? moneyText => numberText;

    public bool OnClickAddCash() => OnClickAdd();

    internal static GameObject BuildTemplate()
        => BuildTemplate<VornAdCashUI>(UIName.VornAdCashUI, MenuStrings.GetCoins, MenuStrings.AdCashIntro, MenuArt.Coin, 0).GameObject;
}

/// <summary>
/// Supplies the base window with the count of ad-free passes, and is the variant that passes a help
/// text.
/// </summary>
public sealed class VornAdFreeUI : VornAdRewardUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        MenuStrings.AdFree,
        MenuStrings.AdFreeIntro,
        MenuStrings.AdFreeHelp,
        MenuStrings.Watch,
        MenuStrings.YouHave,
    ];

    protected override string ChangedEvent => ZelEventName.VornOnAdFreeChanged;

    protected override RewardedAdFrom Source => RewardedAdFrom.AdFree;

    protected override int Number => DataMng.Instance.VornPlayerData.adFreeCount;

    public Text? freeCountText => numberText;

    public bool OnClickAddFree() => OnClickAdd();

    internal static GameObject BuildTemplate()
        => BuildTemplate<VornAdFreeUI>(UIName.VornAdFreeUI, MenuStrings.AdFree, MenuStrings.AdFreeIntro, MenuArt.IconAdFree, MenuStrings.AdFreeHelp).GameObject;
}

/// <summary>
/// The desktop's sponsored break: a clearly labelled window with a countdown. It ends by itself with the reward
/// when the countdown runs out (the service closes it), or without the reward when the player closes it (its
/// button or Esc).
/// </summary>
public sealed class VornAdBreakUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.SponsoredBreak,
        MenuStrings.RewardIn,
        MenuStrings.CloseNoReward,
        MenuStrings.BreakNote,
    ];

    public Text? countText;
    public Text? rewardText;
    public Image? bar;
    public Button? closeBtn;
    /// <summary>
    /// The whole second last written to the texts; -1 means none yet, which makes the next Refresh
    /// write them.
    /// </summary>
    private int _shownSeconds = -1;

    /// <summary>
    /// Looked up at each use and null when another kind of ad service is active. The window then
    /// shows 0 and its close button does nothing.
    /// </summary>
    private static DesktopAdService? Service => AdMng.Instance.Service as DesktopAdService;

    protected override void Awake()
    {
        base.Awake();
        IsPlaySound = false;
        // Back is handled in Update instead, because ending the break has to go through the
        // service; the base class's own closing would bypass it.
        EscapeCloses = false;
        closeBtn?.OnClick.AddListener(OnClickClose);
    }

    public override void Init(object? data)
    {
        base.Init(data);
        // Forgets the last second, so a reopened window writes its texts even if the new countdown
        // starts on the same number.
        _shownSeconds = -1;
        Refresh();
    }

    /// <summary>
    /// Only tells the service to end the break; the window does not close itself here.
    /// </summary>
    public void OnClickClose() => Service?.CloseBreak();

    protected override void Update()
    {
        // Back counts only while this window is on top for input, so a press meant for a window
        // above it does not give up the reward.
        if (InputSystem.BackPressed && UIManager.Instance?.GetInputTopUI() == this)
        {
            OnClickClose();
            return;
        }

        Refresh();
    }

    /// <summary>
    /// Runs once per frame. The bar moves smoothly at each call, while the texts are rebuilt only
    /// when the whole second changes.
    /// </summary>
    private void Refresh()
    {
        var service = Service;
        float left = service?.RemainingSeconds ?? 0f;
        // Rounds up, so 4.2 seconds left reads 5 and the display reaches 0 only when no time is
        // left.
        int seconds = (int)MathF.Ceiling(left);
        if (bar is not null && service is not null)
        {
            // The bar fills as time passes: with 12 of 30 seconds left it is 1 - 12/30 = 0.6 full.
            // A break of zero length shows a full bar and avoids the division by zero.
            bar.FillAmount = service.BreakSeconds > 0f ? 1f - left / service.BreakSeconds : 1f;
        }

        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        string s = seconds.ToString(CultureInfo.InvariantCulture);
        if (countText is not null)
        {
            countText.Value = s;
        }

        if (rewardText is not null)
        {
            // The RewardIn text is a format string whose {0} takes the seconds.
            rewardText.Value = string.Format(CultureInfo.InvariantCulture, MenuStrings.Get(MenuStrings.RewardIn), s);
        }
    }

    internal static GameObject BuildTemplate()
    {
        // No game-time animations: a break also runs over the paused battle (a revive from the fail window).
        var ui = WindowRoot<VornAdBreakUI>(UIName.VornAdBreakUI, out var root);
        // The backdrop covers the whole root and takes raycasts, so clicks beside the button do
        // not reach what lies below.
        Image(Fill(root.Transform, "Backdrop"), null, new Color32(6, 4, 14, 240), raycast: true);
        var badge = Box(root.Transform, "Label", Top, new Vector2(360, 70), new Vector2(0, -120));
        Image(badge, MenuArt.Pill, MenuTheme.Gold);
        FillLabel(badge, 34, MenuTheme.Ink, TextAnchor.MiddleCenter, MenuStrings.SponsoredBreak, bold: true);
        Label(root.Transform, "Note", Top, new Vector2(620, 50), new Vector2(0, -206), 24, MenuTheme.TextMuted, strId: MenuStrings.BreakNote);
        var stage = Panel(root.Transform, "Stage", Centre, new Vector2(560, 560), new Vector2(0, 40), MenuTheme.VioletDark);
        Image(Box(stage.Transform, "Art", Centre, new Vector2(260, 260), new Vector2(0, 80)), MenuArt.IconInfinity, MenuTheme.Teal).PreserveAspect = true;
        ui.countText = Label(stage.Transform, "Count", Bottom, new Vector2(300, 150), new Vector2(0, 60), 120, MenuTheme.GoldLight, bold: true);
        var barBack = Box(root.Transform, "Bar", Centre, new Vector2(560, 20), new Vector2(0, -270));
        Image(barBack, null, MenuTheme.LockedDark);
        var bar = Image(Fill(barBack.Transform, "Fill"), null, MenuTheme.Gold);
        // Refresh drives the bar through FillAmount, which needs the filled image type; the
        // rectangle itself keeps its full size.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        ui.bar = bar;
        ui.rewardText = Label(root.Transform, "Reward", Centre, new Vector2(600, 50), new Vector2(0, -320), 30, MenuTheme.TextMain);
        ui.closeBtn = Button(root.Transform, "CloseBtn", Bottom, new Vector2(440, 92), new Vector2(0, 120), MenuTheme.Locked, MenuTheme.LockedDark,
            MenuStrings.CloseNoReward, MenuTheme.TextMain, null, 30);
        return root.GameObject;
    }
}
