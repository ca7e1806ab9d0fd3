using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>The common frame of the menus' windows: a dimmed backdrop, a panel with a ribbon title and a back button.</summary>
internal static class WindowFrame
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>
    /// A window root with the component <typeparamref name="T"/>, its backdrop and a panel of <paramref name="size"/>
    /// titled by string <paramref name="titleId"/>; <paramref name="back"/> is the panel's back button at its bottom.
    /// </summary>
    /// <remarks>
    /// Windows that open during a battle pause pass <paramref name="animated"/> false: the window animations and
    /// their waits run on game time, so an animated window would stay invisible and closed to clicks until the game
    /// resumed.
    /// </remarks>
    public static T Build<T>(string name, int titleId, Vector2 size, out RectTransform panel, out Button back, Vector2? offset = null, bool animated = true) where T : BaseUI, new()
    {
        var ui = WindowRoot<T>(name, out var root);
        ui.EscapeCloses = true;
        if (animated)
        {
            AddWindowAnimator(root.GameObject);
        }

        Image(Fill(root.Transform, "Backdrop"), null, MenuTheme.Backdrop, raycast: true);
        panel = Panel(root.Transform, "Panel", Centre, size, offset ?? new Vector2(0, -10), new Color32(37, 27, 62, 255));
        var ribbon = Box(panel.Transform, "Ribbon", Top, new Vector2(440, 86), new Vector2(0, 36));
        Image(Fill(ribbon.Transform, "Lip", 0, -6, 0, 6), MenuArt.Button, MenuTheme.GoldDark);
        Image(Fill(ribbon.Transform, "Face"), MenuArt.Button, MenuTheme.Gold);
        FillLabel(Fill(ribbon.Transform, "Title", 20, 0, 20, 0), MenuTheme.HeadSize, MenuTheme.Ink, TextAnchor.MiddleCenter, titleId, bold: true);
        back = Button(panel.Transform, "ReturnBtn", Bottom, new Vector2(300, 92), new Vector2(0, 34), MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.Back, MenuTheme.TextMain, MenuArt.IconBack, 34);
        return ui;
    }

    /// <summary>A money pill (coin and amount) that follows the money; for the shop windows.</summary>
    public static void MoneyPill(Transform parent, Vector2 anchor, Vector2 offset)
    {
        var money = Box(parent, "Money", anchor, new Vector2(220, 60), offset);
        Image(money, MenuArt.Pill, MenuTheme.PanelDeep);
        Image(Box(money.Transform, "Coin", Left, new Vector2(48, 48), new Vector2(6, 0)), MenuArt.Coin, Color32.White);
        var amount = Label(money.Transform, "MoneyNum", Left, new Vector2(156, 50), new Vector2(60, 0), 30, MenuTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);
        money.GameObject.AddComponent<MoneyInfoPanel>().MoneyNum = amount;
    }

    /// <summary>A switch with a caption at its left: knob, closed and open backgrounds.</summary>
    public static Switch SwitchRow(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, int captionId)
    {
        var row = Box(parent, name, anchor, size, offset);
        Label(row.Transform, "Caption", Left, new Vector2(size.X - 120, size.Y), Vector2.Zero, 26, MenuTheme.TextMain, TextAnchor.MiddleLeft, captionId);
        var body = Box(row.Transform, "Switch", Right, new Vector2(104, 50), Vector2.Zero);
        var closed = Fill(body.Transform, "CloseBG");
        Image(closed, MenuArt.Pill, MenuTheme.Locked);
        var open = Fill(body.Transform, "OpenBG");
        Image(open, MenuArt.Pill, MenuTheme.Teal);
        var hit = Image(Fill(body.Transform, "Hit"), null, new Color32(0, 0, 0, 0), raycast: true);
        var knob = Box(body.Transform, "Knob", Centre, new Vector2(42, 42), Vector2.Zero);
        Image(knob, MenuArt.Circle, MenuTheme.TextMain);
        var sw = body.GameObject.AddComponent<Switch>();
        sw.TargetGraphic = hit;
        sw.IconObj = knob;
        sw.ClosePos = new Vector2(-26, 0);
        sw.OpenPos = new Vector2(26, 0);
        sw.CloseBG = closed.GameObject;
        sw.OpenBG = open.GameObject;
        sw.Status = false;
        return sw;
    }

    /// <summary>A slider with a caption and its percentage.</summary>
    public static ValueSlider SliderRow(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, int captionId, out Text percent)
    {
        var row = Box(parent, name, anchor, size, offset);
        Label(row.Transform, "Caption", Left, new Vector2(220, size.Y), Vector2.Zero, 26, MenuTheme.TextMain, TextAnchor.MiddleLeft, captionId);
        percent = Label(row.Transform, "Percent", Right, new Vector2(80, size.Y), Vector2.Zero, 24, MenuTheme.TextMuted, TextAnchor.MiddleRight);
        var track = Box(row.Transform, "Track", Left, new Vector2(size.X - 330, 40), new Vector2(230, 0));
        var hit = Image(track, null, new Color32(0, 0, 0, 0), raycast: true);
        Image(Box(track.Transform, "Rail", Centre, new Vector2(size.X - 330, 12), Vector2.Zero), null, MenuTheme.LockedDark);
        var fillRect = Box(track.Transform, "Fill", Centre, new Vector2(size.X - 330, 12), Vector2.Zero);
        var fill = Image(fillRect, null, MenuTheme.Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var knob = Box(track.Transform, "Knob", Centre, new Vector2(34, 34), Vector2.Zero);
        Image(knob, MenuArt.Circle, MenuTheme.GoldLight);
        var slider = track.GameObject.AddComponent<ValueSlider>();
        slider.TargetGraphic = hit;
        slider.Fill = fill;
        slider.Knob = knob;
        return slider;
    }
}
