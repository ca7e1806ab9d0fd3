using System.Numerics;

namespace Vorn.Engine.Rendering;

/// <summary>
/// A polyline of flat segments in the world pass (chain lightning, aiming guides, range rings). Points are in
/// world units, or relative to the object when <see cref="UseWorldSpace"/> is off. Drawn after the sorted sprites;
/// the colour runs from <see cref="StartColor"/> at the first point to <see cref="EndColor"/> at the last.
/// Setting points copies them into the renderer's own buffer, which only grows.
/// </summary>
public sealed class LineRenderer : Component, IWorldDrawer
{
    private Vector2[] _points = new Vector2[8];
    private bool _listed;

    public int PointCount { get; private set; }

    /// <summary>Width in world units.</summary>
    public float WidthUnits { get; set; } = 0.1f;

    public Color32 StartColor { get; set; } = Color32.White;

    public Color32 EndColor { get; set; } = Color32.White;

    /// <summary>Join the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Points are world positions (true) or offsets from the object, turned and scaled with it (false).</summary>
    public bool UseWorldSpace { get; set; } = true;

    public Vector2 GetPoint(int index) => _points[index];

    public void SetPoint(int index, Vector2 point)
    {
        if (index >= PointCount)
        {
            SetPointCount(index + 1);
        }

        _points[index] = point;
    }

    /// <summary>Keeps the first points, drops the rest or adds new ones at the origin.</summary>
    public void SetPointCount(int count)
    {
        count = Math.Max(0, count);
        if (count > _points.Length)
        {
            Array.Resize(ref _points, Math.Max(count, _points.Length * 2));
        }

        for (int i = PointCount; i < count; i++)
        {
            _points[i] = Vector2.Zero;
        }

        PointCount = count;
    }

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        SetPointCount(points.Length);
        points.CopyTo(_points);
    }

    void IWorldDrawer.Draw(DrawList world)
    {
        int n = PointCount;
        if (n < 2 || WidthUnits <= 0f || (StartColor.A == 0 && EndColor.A == 0))
        {
            return;
        }

        var toWorld = UseWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld;
        int segments = Loop && n > 2 ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = Vector2.Transform(_points[i], toWorld);
            var b = Vector2.Transform(_points[(i + 1) % n], toWorld);
            float t = segments == 1 ? 0f : i / (float)(segments - 1);
            world.AddLine(a, b, WidthUnits, Color32.Lerp(StartColor, EndColor, t));
        }
    }

    protected internal override void OnEnable()
    {
        if (!_listed)
        {
            WorldRenderer.Drawers.Add(this);
            _listed = true;
        }
    }

    protected internal override void OnDisable()
    {
        if (_listed)
        {
            WorldRenderer.Drawers.Remove(this);
            _listed = false;
        }
    }
}
