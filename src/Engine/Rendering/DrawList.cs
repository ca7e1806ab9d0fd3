using System.Numerics;

namespace Vorn.Engine.Rendering;

[Flags]
public enum DrawFlags : byte
{
    None = 0,
    FlipX = 1,
    FlipY = 2,
}

/// <summary>
/// One textured quad. <see cref="Position"/> is where <see cref="Origin"/> (in destination units, from the quad's
/// top-left in UI space or bottom-left in world space) lands; the quad turns about it by <see cref="RotationDegrees"/>.
/// </summary>
public struct DrawCommand
{
    public int TextureId;
    public RectF Source;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Origin;
    public float RotationDegrees;
    public Color32 Color;
    public DrawFlags Flags;

    /// <summary>Index into <see cref="DrawList.Clips"/>; -1 draws unclipped.</summary>
    public int ClipIndex;
}

/// <summary>
/// An ordered list of quads for one pass, reused frame after frame (cleared, never reallocated once it has grown).
/// Backends draw the commands in order and batch consecutive ones that share a texture.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private RectF[] _clips = new RectF[16];

    public int Count { get; private set; }

    public int ClipCount { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public ReadOnlySpan<RectF> Clips => _clips.AsSpan(0, ClipCount);

    public void Clear()
    {
        Count = 0;
        ClipCount = 0;
    }

    public ref DrawCommand Add()
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        ref var cmd = ref _commands[Count++];
        cmd = default;
        cmd.ClipIndex = -1;
        return ref cmd;
    }

    public void Add(in DrawCommand command) => Add() = command;

    /// <summary>Adds a solid rectangle drawn with the white pixel.</summary>
    public void AddRect(RectF rect, Color32 color, int clipIndex = -1)
    {
        ref var c = ref Add();
        c.TextureId = Texture2D.WhitePixel.Id;
        c.Source = new RectF(0, 0, 1, 1);
        c.Position = rect.Min;
        c.Size = rect.Size;
        c.Color = color;
        c.ClipIndex = clipIndex;
    }

    /// <summary>Adds a line from a to b as a thin rotated quad.</summary>
    public void AddLine(Vector2 a, Vector2 b, float thickness, Color32 color, int clipIndex = -1) =>
        AddLine(a, b, thickness, color, Texture2D.WhitePixel.Id, new RectF(0, 0, 1, 1), clipIndex);

    /// <summary>A strip from a to b with the given picture stretched along it, its middle row on the line.</summary>
    public void AddLine(Vector2 a, Vector2 b, float thickness, Color32 color, int textureId, RectF source, int clipIndex = -1)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0f)
        {
            return;
        }

        ref var c = ref Add();
        c.TextureId = textureId;
        c.Source = source;
        c.Position = a;
        c.Size = new Vector2(len, thickness);
        c.Origin = new Vector2(0, thickness * 0.5f);
        c.RotationDegrees = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        c.Color = color;
        c.ClipIndex = clipIndex;
    }

    /// <summary>Registers a clip rectangle and returns its index for commands to refer to.</summary>
    public int AddClip(RectF rect)
    {
        if (ClipCount == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }

        _clips[ClipCount] = rect;
        return ClipCount++;
    }
}

/// <summary>What the world camera shows: centre in world units and the world width across the area's width.</summary>
public struct CameraView
{
    public Vector2 Center;
    public float UnitsAcross;
    public Color32 Background;

    /// <summary>The area drawn into, in design units; zero means the portrait 720 × 1280.</summary>
    public Vector2 Area;

    /// <summary><see cref="Area"/>, or the portrait area when it is not set.</summary>
    public readonly Vector2 AreaOrDesign => Area.X > 0f && Area.Y > 0f ? Area : new Vector2(RenderFrame.DesignWidth, RenderFrame.DesignHeight);
}

/// <summary>
/// Everything a backend needs to draw one frame. World commands are in world units (y up) seen through
/// <see cref="Camera"/>; UI commands are in design units (y down) over the area of <see cref="CameraView.Area"/>:
/// the portrait <see cref="DesignWidth"/> by <see cref="DesignHeight"/>, or wider in a wide window
/// (<see cref="DesignArea"/>). The world pass is drawn first, then the UI pass.
/// </summary>
public sealed class RenderFrame
{
    public const int DesignWidth = 720;
    public const int DesignHeight = 1280;

    public DrawList World { get; } = new();

    public DrawList Ui { get; } = new();

    public CameraView Camera;

    public void Clear()
    {
        World.Clear();
        Ui.Clear();
    }
}
