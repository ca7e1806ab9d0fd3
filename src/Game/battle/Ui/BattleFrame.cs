using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// The frame of the battle's windows: a dimmed backdrop, a panel and a ribbon title. These windows open while the
/// battle is paused, so they carry no open or close animation (window animations run on battle time and would
/// never finish at a time scale of 0).
/// </summary>
internal static class BattleFrame
{
    // The anchors are the menus' windows' own, so both kinds of window place their parts alike.
    public static readonly Vector2 Top = WindowFrame.Top;
    public static readonly Vector2 Bottom = WindowFrame.Bottom;
    public static readonly Vector2 Centre = WindowFrame.Centre;
    public static readonly Vector2 Left = WindowFrame.Left;
    public static readonly Vector2 Right = WindowFrame.Right;
    public static readonly Vector2 TopLeft = WindowFrame.TopLeft;
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A window root with its backdrop and a panel of <paramref name="size"/>; <paramref name="title"/> is the ribbon's text.</summary>
    public static T Build<T>(string name, Vector2 size, Vector2 offset, Color32 ribbon, Color32 ribbonLip, out RectTransform panel, out Text title)
        where T : BaseUI, new()
    {
        var ui = WindowRoot<T>(name, out var root);
        ui.IsPlaySound = true;
        ui.IsShowBanner = true;
        Image(Fill(root.Transform, "Backdrop"), null, MenuTheme.Backdrop, raycast: true);
        panel = Panel(root.Transform, "Panel", Centre, size, offset, new Color32(37, 27, 62, 250));
        var band = Box(panel.Transform, "Ribbon", Top, new Vector2(480, 86), new Vector2(0, 40));
        Image(Fill(band.Transform, "Lip", 0, -6, 0, 6), MenuArt.Button, ribbonLip);
        Image(Fill(band.Transform, "Face"), MenuArt.Button, ribbon);
        title = FillLabel(Fill(band.Transform, "Title", 20, 0, 20, 0), MenuTheme.HeadSize, MenuTheme.Ink, TextAnchor.MiddleCenter, bold: true);
        return ui;
    }

    /// <summary>A caption at the left and a value at the right of one row.</summary>
    public static Text FigureRow(Transform parent, string name, Vector2 offset, float width, int captionId)
    {
        var row = Box(parent, name, Top, new Vector2(width, 44), offset);
        Label(row.Transform, "Caption", Left, new Vector2(width * 0.55f, 44), Vector2.Zero, MenuTheme.BodySize, MenuTheme.TextMuted, TextAnchor.MiddleLeft, captionId);
        return Label(row.Transform, "Value", Right, new Vector2(width * 0.45f, 44), Vector2.Zero, MenuTheme.BodySize, MenuTheme.TextMain, TextAnchor.MiddleRight, bold: true);
    }
}
