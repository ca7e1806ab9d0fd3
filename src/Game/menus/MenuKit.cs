using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>The menus' palette and type sizes.</summary>
public static class MenuTheme
{
    public static readonly Color32 Backdrop = new(8, 6, 18, 200);
    public static readonly Color32 PanelFill = new(37, 27, 62, 235);
    public static readonly Color32 PanelLine = new(104, 88, 160, 255);
    public static readonly Color32 PanelDeep = new(22, 16, 40, 235);
    public static readonly Color32 Ink = Color32.FromHex(0x1A1424);
    public static readonly Color32 TextMain = Color32.FromHex(0xF4F1E8);
    public static readonly Color32 TextMuted = Color32.FromHex(0xB4AED0);
    public static readonly Color32 Gold = Color32.FromHex(0xF0BC3C);
    public static readonly Color32 GoldDark = Color32.FromHex(0x9C6418);
    public static readonly Color32 GoldLight = Color32.FromHex(0xFFE27A);
    public static readonly Color32 Teal = Color32.FromHex(0x2FA8A4);
    public static readonly Color32 TealDark = Color32.FromHex(0x1A6266);
    public static readonly Color32 Violet = Color32.FromHex(0x5C46A0);
    public static readonly Color32 VioletDark = Color32.FromHex(0x2E2258);
    public static readonly Color32 Locked = Color32.FromHex(0x3A3450);
    public static readonly Color32 LockedDark = Color32.FromHex(0x221E30);
    public static readonly Color32 TabBar = new(16, 11, 30, 250);
    public static readonly Color32 StarEmpty = Color32.FromHex(0x4A3E6E);

    public const int TitleSize = 72;
    public const int HeadSize = 40;
    public const int ButtonSize = 34;
    public const int BodySize = 26;
    public const int SmallSize = 22;
}

/// <summary>Builders for the menus' window templates: rectangles, panels, labels and buttons in the menu style.</summary>
public static class MenuKit
{
    /// <summary>A child rectangle anchored and pivoted at <paramref name="anchor"/> of the parent.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
        => RectTransform.Create(name, parent).Place(anchor, size, offset);

    /// <summary>
    /// A masked, clamped vertical scroll list at <paramref name="offset"/> under the parent's top: the viewport of
    /// <paramref name="size"/> and, returned, its content (named <paramref name="contentName"/>) laying out one column
    /// of rows <paramref name="rowHeight"/> tall with <paramref name="gap"/> between them.
    /// </summary>
    public static RectTransform VerticalList(Transform parent, Vector2 size, Vector2 offset, string contentName, float rowHeight, float gap)
    {
        var top = new Vector2(0.5f, 1f);
        var view = Box(parent, "View", top, size, offset);
        view.GameObject.AddComponent<Mask>();
        Image(view, null, new Color32(0, 0, 0, 1), raycast: true);
        var content = Box(view.Transform, contentName, top, new Vector2(size.X, 100), Vector2.Zero);
        var layout = content.GameObject.AddComponent<GridLayout>();
        layout.Columns = 1;
        layout.CellSize = new Vector2(size.X, rowHeight);
        layout.Spacing = new Vector2(0, gap);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.MovementType = ScrollMovement.Clamped;
        return content;
    }

    /// <summary>
    /// A column <paramref name="width"/> wide whose top sits at <paramref name="offset"/> from the parent's point
    /// <paramref name="anchor"/> (the top middle, usually; anchored to the parent's bottom edge, its bottom sits
    /// there and it grows upwards): the rows put in it are stacked top to bottom by a <see cref="RowLayout"/>,
    /// <paramref name="spacing"/> apart, each at its own height and horizontal place.
    /// </summary>
    public static RectTransform Rows(Transform parent, string name, Vector2 anchor, float width, Vector2 offset, float spacing)
    {
        var rows = RectTransform.Create(name, parent);
        rows.AnchorMin = anchor;
        rows.AnchorMax = anchor;
        rows.Pivot = new Vector2(0.5f, anchor.Y == 0f ? 0f : 1f);
        rows.SizeDelta = new Vector2(width, 0);
        rows.AnchoredPosition = offset;
        var layout = rows.GameObject.AddComponent<RowLayout>();
        layout.Vertical = true;
        layout.Spacing = spacing;
        layout.Arrange();
        return rows;
    }

    /// <summary>A row of a <see cref="Rows"/> column across its whole width, for parts side by side (anchored to its left and right).</summary>
    public static RectTransform Row(Transform rows, string name, float height)
    {
        var row = RectTransform.Create(name, rows);
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, height);
        return row;
    }

    /// <summary>Room of <paramref name="height"/> between two rows of a <see cref="Rows"/> column (on top of its spacing).</summary>
    public static RectTransform Gap(Transform rows, float height) => Row(rows, "Gap", height);

    public static RectTransform Fill(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
        => RectTransform.Create(name, parent).Stretch(left, bottom, right, top);

    public static Image Image(RectTransform rect, string? sprite, Color32 color, bool raycast = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite is null ? null : MenuArt.Get(sprite);
        image.Type = image.Sprite is { Border.Left: > 0 } ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A rounded panel with an outline.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color32? fill = null, Color32? line = null)
    {
        var rect = Box(parent, name, anchor, size, offset);
        Image(rect, MenuArt.Panel, fill ?? MenuTheme.PanelFill, raycast: true);
        Image(Fill(rect.Transform, "Line"), MenuArt.PanelLine, line ?? MenuTheme.PanelLine);
        return rect;
    }

    /// <summary>A text; with <paramref name="strId"/> it shows that string and follows the language.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, int fontSize, Color32 color,
        TextAnchor align = TextAnchor.MiddleCenter, int strId = 0, bool bold = false)
        => AddText(Box(parent, name, anchor, size, offset), fontSize, color, align, strId, bold);

    public static Text FillLabel(RectTransform parent, int fontSize, Color32 color, TextAnchor align = TextAnchor.MiddleCenter, int strId = 0, bool bold = false)
        => AddText(Fill(parent.Transform, "Label"), fontSize, color, align, strId, bold);

    /// <summary>A wrapping, best-fit text on <paramref name="rect"/> (shrinking to 60 % at most), showing the string <paramref name="strId"/> when given.</summary>
    private static Text AddText(RectTransform rect, int fontSize, Color32 color, TextAnchor align, int strId, bool bold)
    {
        var text = rect.GameObject.AddComponent(new Text { FontSize = fontSize, Color = color, Alignment = align, Bold = bold, Wrap = true });
        text.BestFit = true;
        text.MinSize = Math.Max(12, fontSize * 6 / 10);
        text.MaxSize = fontSize;
        if (strId != 0)
        {
            // Outside a template's construction the label has woken already: show the string now.
            var label = rect.GameObject.AddComponent<MenuLabel>();
            label.StrId = strId;
            label.Refresh();
        }

        return text;
    }

    /// <summary>
    /// A raised button: a darker lip under a rounded face, an optional icon at the left and a caption. It presses
    /// down by 4 units while held (<see cref="UIBtnEffect"/>).
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color32 face, Color32 lip,
        int strId, Color32 textColor, string? icon = null, int fontSize = MenuTheme.ButtonSize)
    {
        var root = Box(parent, name, anchor, size, offset);
        Image(Fill(root.Transform, "Lip", 0, -6, 0, 6), MenuArt.Button, lip);
        var faceRect = Fill(root.Transform, "Face");
        var faceImage = Image(faceRect, MenuArt.Button, face, raycast: true);
        Image(Fill(faceRect.Transform, "Shine", 10, size.Y * 0.55f, 10, 6), MenuArt.Pill, new Color32(255, 255, 255, 36));
        float textLeft = 16;
        if (icon is not null)
        {
            float side = Math.Min(size.Y - 28, 56);
            Image(Box(faceRect.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(side, side), new Vector2(22, 0)), icon, textColor).PreserveAspect = true;
            textLeft = 22 + side + 6;
        }

        var label = Fill(faceRect.Transform, "Caption", textLeft, 4, 16, 4);
        var text = label.GameObject.AddComponent(new Text { FontSize = fontSize, Color = textColor, Alignment = TextAnchor.MiddleCenter, Bold = true });
        text.BestFit = true;
        text.MinSize = Math.Max(12, fontSize / 2);
        text.MaxSize = fontSize;
        if (strId != 0)
        {
            label.GameObject.AddComponent<MenuLabel>().StrId = strId;
        }

        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.PressScale = 1f;
        var effect = root.GameObject.AddComponent<UIBtnEffect>();
        effect.btn = button;
        effect.scaleX = 0.97f;
        effect.scaleY = 0.97f;
        effect.offset = new Vector3(0, -4, 0);
        return button;
    }

    /// <summary>A round icon button (settings, back).</summary>
    public static Button IconButton(Transform parent, string name, Vector2 anchor, float side, Vector2 offset, string icon, Color32 face, Color32 lip)
    {
        var root = Box(parent, name, anchor, new Vector2(side, side), offset);
        Image(Fill(root.Transform, "Lip", 0, -5, 0, 5), MenuArt.Circle, lip);
        var faceImage = Image(Fill(root.Transform, "Face"), MenuArt.Circle, face, raycast: true);
        Image(Fill(root.Transform, "Icon", side * 0.2f, side * 0.2f, side * 0.2f, side * 0.2f), icon, MenuTheme.TextMain).PreserveAspect = true;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.PressScale = 1f;
        var effect = root.GameObject.AddComponent<UIBtnEffect>();
        effect.btn = button;
        effect.offset = new Vector3(0, -3, 0);
        return button;
    }

    /// <summary>The root of a window template: full screen, its own canvas and fade group, the window component.</summary>
    public static T WindowRoot<T>(string name, out RectTransform root) where T : BaseUI, new()
    {
        root = RectTransform.Create(name).Stretch();
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<CanvasGroup>();
        return root.GameObject.AddComponent<T>();
    }

    /// <summary>
    /// The portrait column of a window that lays its parts out against the screen's edges (the main menu, the stage
    /// map): 720 × 1280 in the middle of <paramref name="root"/>, which is the whole screen and wider than the column
    /// in a wide window. Parts placed in the column keep the portrait layout in any window.
    /// </summary>
    public static RectTransform Column(RectTransform root)
        => Box(root.Transform, "Column", new Vector2(0.5f, 0.5f), new Vector2(RenderFrame.DesignWidth, RenderFrame.DesignHeight), Vector2.Zero);

    /// <summary>The ground picture, dimmed, over the whole screen behind a window's column (<see cref="ScreenBackdrop"/>).</summary>
    public static ScreenBackdrop GroundBackdrop(RectTransform root)
    {
        var rect = Box(root.Transform, "GroundBackdrop", new Vector2(0.5f, 0.5f), new Vector2(RenderFrame.DesignHeight, RenderFrame.DesignHeight), Vector2.Zero);
        var image = Image(rect, null, ScreenBackdrop.Dim, raycast: true);
        var backdrop = rect.GameObject.AddComponent<ScreenBackdrop>();
        backdrop.image = image;
        return backdrop;
    }

    /// <summary>
    /// The windows' animation controller: "Open" fades in while growing from 0.94, "Close" fades out, and "Enter"
    /// (the main menu's leave animation, followed by its close) gives a short push. The idle state holds the open pose.
    /// </summary>
    public static AnimatorController WindowAnimations(float openSeconds = 0.22f, float closeSeconds = 0.16f)
    {
        var controller = new AnimatorController("window");
        controller.AddState("Idle", new PropertyClip("idle", loop: true, lengthSeconds: 1f));
        controller.AddState("Open", new PropertyClip("open")
            .AddCurve(AnimatedProperty.Alpha, new Keyframe(0, 0), new Keyframe(openSeconds, 1, Engine.Tweens.Ease.OutQuad))
            .AddCurve(AnimatedProperty.Scale, new Keyframe(0, 0.94f), new Keyframe(openSeconds, 1, Engine.Tweens.Ease.OutBack)));
        controller.AddState("Close", new PropertyClip("close")
            .AddCurve(AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(closeSeconds, 0, Engine.Tweens.Ease.InQuad))
            .AddCurve(AnimatedProperty.Scale, new Keyframe(0, 1), new Keyframe(closeSeconds, 0.96f)));
        controller.AddState("Enter", new PropertyClip("enter")
            .AddCurve(AnimatedProperty.Scale, new Keyframe(0, 1), new Keyframe(0.12f, 1.04f, Engine.Tweens.Ease.OutQuad), new Keyframe(0.3f, 1f, Engine.Tweens.Ease.InOutQuad)));
        return controller;
    }

    public static Animator AddWindowAnimator(GameObject root, float openSeconds = 0.22f, float closeSeconds = 0.16f)
    {
        var animator = root.AddComponent<Animator>();
        animator.Controller = WindowAnimations(openSeconds, closeSeconds);
        return animator;
    }
}
