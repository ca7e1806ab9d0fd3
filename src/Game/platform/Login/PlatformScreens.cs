using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// The desktop platform layer's own screens (its login window and the limit notice): full-screen overlays on a
/// canvas of their own above the game's windows, which they keep from being touched while shown.
/// </summary>
internal static class PlatformScreens
{
    /// <summary>Above every game window, below the debug console.</summary>
    public const int SortingOrder = 31000;

    public static readonly Color32 Shade = new(6, 4, 14, 215);
    public static readonly Color32 Panel = new(37, 27, 62, 250);
    public static readonly Color32 Line = new(104, 88, 160);
    public static readonly Color32 Field = new(18, 13, 32);
    public static readonly Color32 Ink = Color32.FromHex(0xF4F1E8);
    public static readonly Color32 Muted = Color32.FromHex(0xB4AED0);
    public static readonly Color32 Gold = Color32.FromHex(0xF0BC3C);
    public static readonly Color32 Teal = Color32.FromHex(0x2FA8A4);
    public static readonly Color32 Grey = Color32.FromHex(0x4A4466);
    public static readonly Color32 Warn = Color32.FromHex(0xFF8A70);

    /// <summary>The text of string <paramref name="id"/> in the current language, or <paramref name="fallback"/> before the table is there.</summary>
    public static string Str(int id, string fallback)
    {
        string? s = StringManager.Instance?.GetStr(id);
        return string.IsNullOrEmpty(s) ? fallback : s;
    }

    public static string Format(int id, string fallback, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Str(id, fallback), args);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, fallback, args);
        }
    }

    /// <summary>The overlay's root: its own canvas, a shade that takes every touch, and a centred panel of <paramref name="panelSize"/>.</summary>
    public static RectTransform Root(string name, Vector2 panelSize, out RectTransform panel)
    {
        var root = RectTransform.Create(name).Stretch();
        root.GameObject.AddComponent(new Canvas { SortingOrder = SortingOrder });
        root.GameObject.AddComponent(new Image { Color = Shade });
        var frame = RectTransform.Create("Frame", root.Transform).Place(new Vector2(0.5f, 0.5f), panelSize + new Vector2(6, 6), Vector2.Zero);
        frame.GameObject.AddComponent(new Image { Color = Line });
        panel = RectTransform.Create("Panel", root.Transform).Place(new Vector2(0.5f, 0.5f), panelSize, Vector2.Zero);
        panel.GameObject.AddComponent(new Image { Color = Panel });

        // Above every window: the keys and the pad act on this screen alone while it is up.
        FocusNavigator.Current.PushModal(root.Transform, null);
        return root;
    }

    /// <summary>A rectangle hung from the parent's top-left corner, <paramref name="y"/> measured down.</summary>
    public static RectTransform At(Transform parent, string name, float x, float y, float w, float h)
        => RectTransform.Create(name, parent).Place(new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y));

    public static Text Label(RectTransform rect, string value, int size, Color32 color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = rect.GameObject.AddComponent(new Text { Value = value, FontSize = size, Color = color, Alignment = align, Bold = bold, Wrap = true });
        text.BestFit = true;
        text.MinSize = Math.Max(12, size * 6 / 10);
        text.MaxSize = size;
        return text;
    }

    public static Button Button(Transform parent, string name, string caption, float x, float y, float w, float h, Color32 face, Color32 ink, Action onClick)
    {
        var rect = At(parent, name, x, y, w, h);
        rect.GameObject.AddComponent(new Image { Color = face });
        Label(RectTransform.Create("Caption", rect.Transform).Stretch(12, 6, 12, 6), caption, 34, ink, bold: true);
        var button = rect.GameObject.AddComponent<Button>();
        button.PressScale = 0.96f;
        button.OnClick.AddListener(onClick);
        return button;
    }
}
