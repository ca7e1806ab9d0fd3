using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// Restarts the object's <see cref="SpriteAnimation"/> default clip every time the object becomes active, so a
/// pooled bullet or drop taken again plays its frames from the start instead of holding its last one.
/// </summary>
public sealed class ReplayOnEnable : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<SpriteAnimation>() is { DefaultClip: { } clip } anim)
        {
            anim.Play(clip);
        }
    }
}

/// <summary>
/// Fades every sprite renderer under its object together (itself and its children, inactive ones too, gathered
/// once when it wakes): a property clip's alpha curve on an object whose pictures sit on child objects.
/// </summary>
public sealed class SpriteAlphaGroup : Component, IAlphaTarget
{
    private readonly List<SpriteRenderer> _renderers = new();
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0f, 1f);
            if (_renderers.Count == 0 && GameObject is not null)
            {
                GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
            }

            for (int i = 0; i < _renderers.Count; i++)
            {
                _renderers[i].Alpha = _alpha;
            }
        }
    }

    protected override void Awake() => GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
}

/// <summary>
/// A world-space polyline drawn as textured quads after the sorted sprites: a glow band in <see cref="Color"/> and
/// a thinner core in <see cref="CoreColor"/>. Points are world positions; setting them allocates nothing once the
/// point array has grown. Listed for drawing while enabled and active.
/// </summary>
public sealed class LineRenderer2D : Component, IWorldDrawer
{
    private Vector3[] _points = new Vector3[16];

    /// <summary>The picture stretched along each segment; its middle row should be the brightest.</summary>
    public Sprite? Sprite { get; set; }

    public Color32 Color { get; set; } = Color32.White;

    public Color32 CoreColor { get; set; } = Color32.White;

    /// <summary>Width in world units at the first point.</summary>
    public float StartWidth { get; set; } = 0.5f;

    /// <summary>Width in world units at the last point.</summary>
    public float EndWidth { get; set; } = 0.5f;

    /// <summary>Core width as a share of the band width.</summary>
    public float CoreShare { get; set; } = 0.35f;

    public int PositionCount { get; private set; }

    public void SetPositionCount(int count)
    {
        if (count > _points.Length)
        {
            Array.Resize(ref _points, Math.Max(count, _points.Length * 2));
        }

        PositionCount = Math.Max(0, count);
    }

    public void SetPosition(int index, Vector3 point)
    {
        if ((uint)index < (uint)PositionCount)
        {
            _points[index] = point;
        }
    }

    public Vector3 GetPosition(int index) => _points[index];

    public void Draw(DrawList world)
    {
        if (PositionCount < 2 || Sprite is not { } sprite)
        {
            return;
        }

        for (int i = 0; i + 1 < PositionCount; i++)
        {
            float t = PositionCount <= 2 ? 0f : i / (float)(PositionCount - 2);
            float w = StartWidth + (EndWidth - StartWidth) * t;
            Segment(world, sprite, _points[i], _points[i + 1], w, Color);
            Segment(world, sprite, _points[i], _points[i + 1], w * CoreShare, CoreColor);
        }
    }

    protected override void OnEnable() => WorldRenderer.Drawers.Add(this);

    protected override void OnDisable() => WorldRenderer.Drawers.Remove(this);

    private static void Segment(DrawList world, Sprite sprite, Vector3 a3, Vector3 b3, float width, Color32 color)
    {
        var a = new Vector2(a3.X, a3.Y);
        var d = new Vector2(b3.X, b3.Y) - a;
        float len = d.Length();
        if (len <= 0f || width <= 0f)
        {
            return;
        }

        // Overlap the joints by half a width so bends show no gaps.
        var dir = d / len;
        a -= dir * width * 0.25f;
        len += width * 0.5f;
        ref var c = ref world.Add();
        c.TextureId = sprite.Texture.Id;
        c.Source = sprite.Rect;
        c.Position = a;
        c.Size = new Vector2(len, width);
        c.Origin = new Vector2(0, width * 0.5f);
        c.RotationDegrees = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        c.Color = color;
    }
}

/// <summary>
/// What the art knows about a template's body, for the code that adds colliders and effects: the radius of the
/// body and its height, both in world units at a scale of 1.
/// </summary>
public sealed class ArtBounds : Component
{
    public float BodyRadiusUnits { get; set; } = 0.4f;

    public float HeightUnits { get; set; } = 1f;
}
