/*
 * Builds debug UI pieces in code as small object trees under a given parent. Each control starts
 * with a rectangle from TopLeft, gets a flat background from Paint, and holds its texts in child
 * rectangles made by Fill and Label. The control component is then added to the background's
 * object and returned, so callers can wire it further. The class keeps no state beyond its shared
 * colours, and each call adds new objects.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>Builders for the debug tools' screens: plain flat panels, small texts, buttons, toggles and a text field.</summary>
public static class DebugUi
{
    public static readonly Color32 Backdrop = new(12, 14, 20, 245);
    public static readonly Color32 Bar = new(28, 32, 44);
    /// <summary>
    /// Shares its name with the Button component: in an expression the name means this colour,
    /// while as a return type or type argument it means the component.
    /// </summary>
    public static readonly Color32 Button = new(54, 62, 84, 255);
    public static readonly Color32 Ink = new(232, 234, 242);
    public static readonly Color32 Muted = new(150, 156, 176);
    public static readonly Color32 Accent = new(236, 168, 64);
    public static readonly Color32 LogColor = new(120, 200, 255);
    public static readonly Color32 WarningColor = new(240, 200, 60);
    public static readonly Color32 ErrorColor = new(240, 80, 80);

    /// <summary>A rectangle hung from the parent's top-left corner: <paramref name="x"/> right, <paramref name="y"/> down, in design units.</summary>
    public static RectTransform TopLeft(Transform parent, string name, float x, float y, float w, float h)
        => RectTransform.Create(name, parent).Place(new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y));

    /// <summary>
    /// The four numbers are margins from the parent's edges, so all zeros cover it whole. With 6,
    /// 0, 6, 0 inside a 200 by 40 parent, the result is 188 by 40.
    /// </summary>
    public static RectTransform Fill(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
        => RectTransform.Create(name, parent).Stretch(left, bottom, right, top);

    /// <summary>
    /// Raycasts are off by default, so only the control backgrounds, which pass true, are pointer
    /// targets.
    /// </summary>
    public static Image Paint(RectTransform rect, Color32 color, bool raycast = false)
        => rect.GameObject.AddComponent(new Image { Color = color, RaycastTarget = raycast });

    /// <summary>A one-line text filling <paramref name="rect"/> (no wrapping; lines past the box are dropped).</summary>
    public static Text Label(RectTransform rect, string value, int size, Color32 color, TextAnchor align = TextAnchor.MiddleLeft, bool wrap = false)
        => rect.GameObject.AddComponent(new Text
        {
            Value = value,
            FontSize = size,
            Color = color,
            Alignment = align,
            Wrap = wrap,
            VerticalOverflow = TextOverflow.Truncate,
        });

    public static Button MakeButton(Transform parent, string name, string caption, float x, float y, float w, float h, Action? onClick, int size = 22)
    {
        var rect = TopLeft(parent, name, x, y, w, h);
        Paint(rect, Button, raycast: true);
        Label(Fill(rect.Transform, "Caption", 6, 0, 6, 0), caption, size, Ink, TextAnchor.MiddleCenter);
        var button = rect.GameObject.AddComponent<Button>();
        button.PressScale = 0.96f;
        // With a null handler the button is still built, and the caller can add listeners to the
        // returned one.
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A toggle drawn as a pill: bright while on; its caption text is returned for counts.</summary>
    public static Toggle MakeToggle(Transform parent, string name, float x, float y, float w, float h, Color32 onColor, out Text caption)
    {
        var rect = TopLeft(parent, name, x, y, w, h);
        Paint(rect, Button, raycast: true);
        // The 3-unit margin leaves a rim of the button colour around the mark when the toggle is
        // on.
        var mark = Paint(Fill(rect.Transform, "On", 3, 3, 3, 3), onColor);
        caption = Label(Fill(rect.Transform, "Caption", 6, 0, 6, 0), string.Empty, 20, Ink, TextAnchor.MiddleCenter);
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        toggle.PressScale = 1f;
        return toggle;
    }

    public static InputField MakeInput(Transform parent, string name, float x, float y, float w, float h, string placeholder, int limit = 40)
    {
        var rect = TopLeft(parent, name, x, y, w, h);
        Paint(rect, new Color32(16, 18, 26), raycast: true);
        // Clips the texts below to the field's box, since long input does not wrap.
        rect.GameObject.AddComponent<Mask>();
        var field = rect.GameObject.AddComponent<InputField>();
        field.PressScale = 1f;
        field.CharacterLimit = limit;
        field.CaretColor = Accent;
        var hint = Label(Fill(rect.Transform, "Placeholder", 12, 0, 12, 0), placeholder, 22, Muted);
        // Same margins and size as the placeholder, so typed text starts where the hint stood.
        var shown = Label(Fill(rect.Transform, "Text", 12, 0, 12, 0), string.Empty, 22, Ink);
        // Typed markup is shown literally instead of being read as formatting.
        shown.RichText = false;
        field.TextComponent = shown;
        field.Placeholder = hint;
        return field;
    }
}
