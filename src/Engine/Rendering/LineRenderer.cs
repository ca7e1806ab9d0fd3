using System.Numerics;

namespace Vorn.Engine.Rendering;

/// <summary>
/// A polyline of flat segments in the world pass (chain lightning, aiming guides, range rings). Points are in
/// world units, or relative to the object when <see cref="UseWorldSpace"/> is off. Sorted with the sprites by its
/// sorting layer, order and its object's z (see <see cref="Renderer"/>); the colour runs from <see cref="StartColor"/> at the first point to <see cref="EndColor"/> at the last.
/// Setting points copies them into the renderer's own buffer, which only grows. With a <see cref="Sprite"/> each
/// segment stretches that picture along its length (a glow band, a rope); without one it is a solid strip.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector2[] _points = new Vector2[8];

    public int PointCount { get; private set; }

    /// <summary>Width in world units.</summary>
    public float WidthUnits { get; set; } = 0.1f;

    public Color32 StartColor { get; set; } = Color32.White;

    public Color32 EndColor { get; set; } = Color32.White;

    /// <summary>Stretched along every segment, its middle row on the line; null draws solid strips.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>
    /// How far each segment reaches past both of its ends, as a share of the width: a quarter closes the gaps a
    /// sharp bend leaves between flat strips. Zero ends each strip at its point.
    /// </summary>
    public float JointOverlap { get; set; }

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

    // Lines are not culled: a bolt between two far targets crosses the view with both ends outside it.
    internal override bool IsVisible(Vector2 center, float halfWidth, float halfHeight) =>
        PointCount >= 2 && WidthUnits > 0f && (StartColor.A != 0 || EndColor.A != 0);

    internal override void Draw(DrawList world)
    {
        int n = PointCount;

        var toWorld = UseWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld;
        int tex = Sprite?.Texture.Id ?? Texture2D.WhitePixel.Id;
        var src = Sprite?.Rect ?? new RectF(0, 0, 1, 1);
        float width = WidthUnits;
        float reach = width * MathF.Max(0f, JointOverlap);
        int segments = Loop && n > 2 ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = Vector2.Transform(_points[i], toWorld);
            var b = Vector2.Transform(_points[(i + 1) % n], toWorld);
            var ext = reach > 0f && b != a ? Vector2.Normalize(b - a) * reach : Vector2.Zero;
            float t = segments == 1 ? 0f : i / (float)(segments - 1);
            world.AddLine(a - ext, b + ext, width, Color32.Lerp(StartColor, EndColor, t), tex, src);
        }
    }
}
