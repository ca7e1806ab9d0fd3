using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.UI;

/// <summary>
/// Root of a UI tree. Canvases draw (and take the pointer) in <see cref="SortingOrder"/>, then hierarchy order;
/// a nested canvas is part of its parent's tree unless <see cref="OverrideSorting"/> gives it its own place.
/// </summary>
public sealed class Canvas : Component
{
    internal static readonly List<Canvas> LiveCanvases = new();

    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: sort by its own <see cref="SortingOrder"/> instead of drawing inside its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    internal bool DrawsSeparately => OverrideSorting || IsRootCanvas;

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled)
            {
                return c;
            }
        }

        return null;
    }

    protected internal override void Awake() => RectTransform.Of(GameObject);

    protected internal override void OnEnable() => LiveCanvases.Add(this);

    protected internal override void OnDisable() => LiveCanvases.Remove(this);
}

/// <summary>Fades and switches off the interaction of a whole subtree. Nested groups multiply.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    /// <summary>0–1, multiplied into every widget below.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>When false, widgets below ignore presses (they still block the pointer if <see cref="BlocksRaycasts"/>).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips everything below it to its rectangle (drawing and pointer hits).</summary>
public sealed class Mask : Component
{
    protected internal override void Awake() => RectTransform.Of(GameObject);
}

/// <summary>What a widget draws into: the UI draw list with the alpha and clip rectangle in force.</summary>
public struct UiDrawContext
{
    public DrawList List;

    /// <summary>Product of the canvas groups above.</summary>
    public float Alpha;

    /// <summary>Index into the list's clip rectangles, -1 for none.</summary>
    public int ClipIndex;

    /// <summary>The clip in design units (meaningful when <see cref="ClipIndex"/> is not -1).</summary>
    public RectF Clip;

    /// <summary>Adds a quad given in canvas space (y up); skips it when it falls outside the clip.</summary>
    public readonly void AddCanvasQuad(RectF canvasRect, int textureId, RectF source, Color32 color)
    {
        var screen = new RectF(canvasRect.X, RectTransform.CanvasHeight - canvasRect.YMax, canvasRect.Width, canvasRect.Height);
        AddScreenQuad(screen, textureId, source, color);
    }

    /// <summary>Adds a quad given in design units (y down); skips it when it falls outside the clip.</summary>
    public readonly void AddScreenQuad(RectF screenRect, int textureId, RectF source, Color32 color)
    {
        if (color.A == 0 || screenRect.Width <= 0 || screenRect.Height <= 0)
        {
            return;
        }

        if (ClipIndex >= 0 && !screenRect.Overlaps(Clip))
        {
            return;
        }

        ref var c = ref List.Add();
        c.TextureId = textureId;
        c.Source = source;
        c.Position = screenRect.Min;
        c.Size = screenRect.Size;
        c.Color = color;
        c.ClipIndex = ClipIndex;
    }
}

/// <summary>
/// Something visible in the UI. Drawn in hierarchy order (parents before children) with its colour times the
/// canvas groups' alpha; the pointer hits the topmost one with <see cref="RaycastTarget"/> set.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Whether the pointer can hit this widget.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplied in by a selectable's state (pressed, disabled); white when idle.</summary>
    public Color32 StateTint { get; set; } = Color32.White;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(GameObject);

    /// <summary>The colour to draw with: colour, state tint and group alpha.</summary>
    protected Color32 DrawColor(float alpha) => Color.Multiply(StateTint).Fade(alpha);

    protected internal override void Awake() => _rect = RectTransform.Of(GameObject);

    /// <summary>Emits this widget's quads. Called once per frame in the render phase while visible.</summary>
    protected internal abstract void Populate(ref UiDrawContext context);

    /// <summary>True when a canvas-space point hits the widget (its rectangle by default).</summary>
    protected internal virtual bool HitTest(Vector2 canvasPoint) => RectTransform.CanvasRect.Contains(canvasPoint);
}

/// <summary>Conversions between design (screen) points, canvas points and world points.</summary>
public static class UIUtility
{
    /// <summary>Design point (y down) to canvas point (y up, origin bottom-left).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X, RectTransform.CanvasHeight - screen.Y);

    public static Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X, RectTransform.CanvasHeight - canvas.Y);

    /// <summary>World point through <see cref="Camera2D.Main"/> to a design point; the point itself when there is no camera.</summary>
    public static Vector2 WorldToScreen(Vector2 world) => Camera2D.Main?.WorldToScreen(world) ?? world;

    public static Vector2 ScreenToWorld(Vector2 screen) => Camera2D.Main?.ScreenToWorld(screen) ?? screen;

    public static Vector2 WorldToCanvas(Vector2 world) => ScreenToCanvas(WorldToScreen(world));

    public static Vector2 CanvasToWorld(Vector2 canvas) => ScreenToWorld(CanvasToScreen(canvas));

    /// <summary>A design point in <paramref name="rect"/>'s local space (relative to its pivot, unscaled).</summary>
    public static Vector2 ScreenToLocal(RectTransform rect, Vector2 screen)
    {
        var c = ScreenToCanvas(screen);
        var r = rect.CanvasRect;
        var s = rect.CanvasScale;
        var pivotCanvas = new Vector2(r.X + rect.Pivot.X * r.Width, r.Y + rect.Pivot.Y * r.Height);
        return new Vector2(s.X == 0 ? 0 : (c.X - pivotCanvas.X) / s.X, s.Y == 0 ? 0 : (c.Y - pivotCanvas.Y) / s.Y);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) => rect.ContainsScreenPoint(screen);

    /// <summary>True while the pointer is over a UI raycast target (or a press that began on one is held).</summary>
    public static bool IsPointerOverUI => EventSystem.Current.IsPointerOverUI;
}
