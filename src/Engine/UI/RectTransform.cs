using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed inside its parent's rectangle by anchors (0–1 of the parent), a pivot
/// (0–1 of its own rectangle), a size delta and an anchored position. Canvas space is the design area
/// (<see cref="DesignArea"/>: 720x1280 design units in portrait, wider in a wide window) with the origin at the
/// bottom-left corner, x right and y up; a UI object with no parent rectangle (the root canvas) covers all of it. The anchored position lives in <see cref="Transform.LocalPosition"/> x/y and the
/// scale in <see cref="Transform.LocalScale"/> (about the pivot), so transform tweens move and scale UI.
/// Rotation is ignored.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The canvas's width: the design area's, which a wide window widens.</summary>
    public static float CanvasWidth => DesignArea.Width;

    public const float CanvasHeight = RenderFrame.DesignHeight;

    private static int _layoutStamp;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private long _cachedVersion = -1;
    private int _cachedStamp = -1;
    private int _cachedArea = -1;
    private Transform? _cachedParent;
    private RectTransform? _parentRect;
    private Vector2 _size;
    private Vector2 _origin;
    private Vector2 _scale = Vector2.One;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>Size added to the anchors' span; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>The pivot's offset from the anchor reference point, stored in the transform's local x/y.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Size in the parent's units (before this object's scale).</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return _size;
        }
    }

    /// <summary>The rectangle relative to the pivot, unscaled.</summary>
    public RectF Rect
    {
        get
        {
            Refresh();
            return new RectF(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>The rectangle in canvas space (y up), scales of this object and its ancestors applied.</summary>
    public RectF CanvasRect
    {
        get
        {
            Refresh();
            var min = _origin - _pivot * _size * _scale;
            return new RectF(min.X, min.Y, _size.X * _scale.X, _size.Y * _scale.Y);
        }
    }

    /// <summary>Product of the local scales from the canvas down to this object.</summary>
    public Vector2 CanvasScale
    {
        get
        {
            Refresh();
            return _scale;
        }
    }

    /// <summary>The rectangle in design (screen) units, y down, as the UI draw list wants it.</summary>
    public RectF ScreenRect
    {
        get
        {
            var r = CanvasRect;
            return new RectF(r.X, CanvasHeight - r.YMax, r.Width, r.Height);
        }
    }

    /// <summary>Makes a UI object with a rectangle, under <paramref name="parent"/> when given.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        return go.AddComponent<RectTransform>();
    }

    /// <summary>The object's rectangle, added when missing.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Stretches over the parent with insets (left, bottom, right, top) in design units.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0–1 each), with a fixed size and an offset.</summary>
    public RectTransform Place(Vector2 anchorAndPivot, Vector2 size, Vector2 offset)
    {
        AnchorMin = anchorAndPivot;
        AnchorMax = anchorAndPivot;
        Pivot = anchorAndPivot;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>True when a design (screen) point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => CanvasRect.Contains(UIUtility.ScreenToCanvas(screen));

    internal static void ResetStamp() => _layoutStamp = 0;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            _layoutStamp++;
        }
    }

    private void Refresh()
    {
        var parent = Transform.Parent;
        if (parent != _cachedParent)
        {
            _cachedParent = parent;
            _parentRect = parent?.GameObject.GetComponent<RectTransform>();
            _cachedVersion = -1;
        }

        if (_parentRect is not null && _parentRect.IsDestroyed)
        {
            _parentRect = null;
        }

        // An ancestor's anchors or size may have changed without touching this transform: the global stamp covers that.
        // So does the design area's version for a window that changed shape.
        if (_cachedVersion == Transform.Version && _cachedStamp == _layoutStamp && _cachedArea == DesignArea.Version)
        {
            return;
        }

        if (_parentRect is null)
        {
            _size = new Vector2(CanvasWidth, CanvasHeight);
            _scale = Vector2.One;
            _origin = _pivot * _size;
        }
        else
        {
            var p = _parentRect;
            p.Refresh();
            var pSize = p._size;
            var pMin = -p._pivot * pSize;
            _size = (_anchorMax - _anchorMin) * pSize + _sizeDelta;
            var anchorRef = pMin + (_anchorMin + (_anchorMax - _anchorMin) * _pivot) * pSize;
            var pivotLocal = anchorRef + AnchoredPosition;
            var ls = Transform.LocalScale;
            _scale = p._scale * new Vector2(ls.X, ls.Y);
            _origin = p._origin + pivotLocal * p._scale;
        }

        _cachedVersion = Transform.Version;
        _cachedStamp = _layoutStamp;
        _cachedArea = DesignArea.Version;
    }
}
