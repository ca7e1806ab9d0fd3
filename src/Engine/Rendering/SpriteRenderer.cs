using System.Numerics;

namespace Vorn.Engine.Rendering;

/// <summary>Something whose opacity can be set from 0 to 1 (sprites, canvas groups); tweens and clips drive it.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>
/// Draws a sprite at its object's world placement, sorted with the other world renderers (see <see cref="Renderer"/>).
/// </summary>
public sealed class SpriteRenderer : Renderer, IAlphaTarget
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's pixels; alpha fades it.</summary>
    public Color32 Color { get; set; } = Color32.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size in world units; null uses the sprite's own size. Scales with the transform.</summary>
    public Vector2? Size { get; set; }

    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color.WithAlpha((byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f));
    }

    internal override bool IsVisible(Vector2 center, float halfWidth, float halfHeight)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A == 0)
        {
            return false;
        }

        // The margin grows with the picture, so a large tile whose centre is off screen still draws its visible part.
        var t = Transform;
        var p = t.Position2D;
        var extent = WorldExtent(sprite, t.LossyScale);
        float reach = MathF.Max(extent.X, extent.Y);
        return MathF.Abs(p.X - center.X) <= halfWidth + reach && MathF.Abs(p.Y - center.Y) <= halfHeight + reach;
    }

    internal override void Draw(DrawList world)
    {
        var s = Sprite!;
        var t = Transform;
        var scale = t.LossyScale;
        bool flipX = FlipX ^ (scale.X < 0);
        bool flipY = FlipY ^ (scale.Y < 0);
        AddQuad(world, s, t.Position2D, WorldExtent(s, scale), t.Rotation, Color, (flipX ? DrawFlags.FlipX : 0) | (flipY ? DrawFlags.FlipY : 0));
    }

    /// <summary>One sprite's quad in the world list: <paramref name="size"/> in world units, turned about its pivot at <paramref name="position"/>.</summary>
    internal static void AddQuad(DrawList world, Sprite s, Vector2 position, Vector2 size, float rotationDegrees, Color32 color, DrawFlags flags)
    {
        ref var cmd = ref world.Add();
        cmd.TextureId = s.TextureId;
        cmd.Source = s.Rect;
        cmd.Position = position;
        cmd.Size = size;
        cmd.Origin = new Vector2(s.Pivot.X * size.X, s.Pivot.Y * size.Y);
        cmd.RotationDegrees = rotationDegrees;
        cmd.Color = color;
        cmd.Flags = flags;
    }

    // The drawn size in world units: the sprite's (or the set) size times the transform's scale, mirrored or not.
    private Vector2 WorldExtent(Sprite sprite, Vector3 scale) =>
        (Size ?? sprite.WorldSize) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}

/// <summary>A sequence of sprites played at a fixed rate: the frames of a walk, a spin, a sparkle.</summary>
public sealed class SpriteClip
{
    public SpriteClip(string name, Sprite[] frames, float framesPerSecond = 10f, bool loop = true)
    {
        if (frames.Length == 0)
        {
            throw new ArgumentException("a clip needs at least one frame", nameof(frames));
        }

        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    public string Name { get; }

    public Sprite[] Frames { get; }

    public float FramesPerSecond { get; }

    public bool Loop { get; }

    public float LengthSeconds => Frames.Length / FramesPerSecond;

    /// <summary>The frame shown <paramref name="seconds"/> after the clip began (held on the last one when not looping).</summary>
    public Sprite FrameAt(double seconds)
    {
        int i = (int)Math.Floor(seconds * FramesPerSecond);
        if (i < 0)
        {
            i = 0;
        }

        return Frames[Loop ? i % Frames.Length : Math.Min(i, Frames.Length - 1)];
    }
}

/// <summary>Named sorting layers, bottom first. "Default" is 0.</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Default" };

    /// <summary>The index of a layer name, adding it on top when new.</summary>
    public static int Get(string name)
    {
        int i = Names.IndexOf(name);
        if (i >= 0)
        {
            return i;
        }

        Names.Add(name);
        return Names.Count - 1;
    }

    public static string NameOf(int index) => index >= 0 && index < Names.Count ? Names[index] : "Default";

    internal static void Reset()
    {
        Names.Clear();
        Names.Add("Default");
    }
}

/// <summary>The camera of the world pass: shows <see cref="UnitsAcross"/> world units across the area's width (<see cref="DesignArea"/>), centred on its object.</summary>
public sealed class Camera2D : Component
{
    /// <summary>The camera used for the world pass: the last one enabled.</summary>
    public static Camera2D? Main { get; private set; }

    public float UnitsAcross { get; set; } = 12f;

    public Color32 Background { get; set; } = new(24, 26, 32);

    /// <summary>World units per design unit.</summary>
    public float UnitsPerDesignUnit => UnitsAcross / DesignArea.Width;

    /// <summary>World units shown from the centre to the top (or bottom) edge.</summary>
    public float HalfHeight => UnitsAcross * 0.5f * DesignArea.Height / DesignArea.Width;

    /// <summary>Design point (y down) to world point (y up).</summary>
    public Vector2 ScreenToWorld(Vector2 design)
    {
        var c = Transform.Position2D;
        float k = UnitsPerDesignUnit;
        return new Vector2(c.X + (design.X - DesignArea.Width * 0.5f) * k, c.Y - (design.Y - DesignArea.Height * 0.5f) * k);
    }

    /// <summary>World point (y up) to design point (y down).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = Transform.Position2D;
        float k = UnitsPerDesignUnit;
        return new Vector2((world.X - c.X) / k + DesignArea.Width * 0.5f, DesignArea.Height * 0.5f - (world.Y - c.Y) / k);
    }

    protected internal override void OnEnable() => Main = this;

    protected internal override void OnDisable()
    {
        if (Main == this)
        {
            Main = null;
        }
    }

    internal static void Reset() => Main = null;
}
