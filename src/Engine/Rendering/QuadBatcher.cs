using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vorn.Engine.Rendering;

/// <summary>One corner of a quad as the GPU reads it: design units (y down), texture coordinates, tint, texture slot.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct QuadVertex
{
    public float X;
    public float Y;
    public float U;
    public float V;
    public Color32 Color;

    /// <summary>Which of the run's textures the corner samples (0 to <see cref="QuadBatcher.MaxTexturesPerRun"/> − 1).</summary>
    public float Slot;

    public const int Stride = 24;
    public const int OffsetTexCoord = 8;
    public const int OffsetColor = 16;
    public const int OffsetSlot = 20;
}

/// <summary>
/// Quads <see cref="FirstQuad"/> to <see cref="FirstQuad"/> + <see cref="QuadCount"/> − 1 of a frame, drawn with one
/// call: up to <see cref="QuadBatcher.MaxTexturesPerRun"/> textures bound at once, one clip rectangle.
/// </summary>
public struct QuadRun
{
    public int FirstQuad;
    public int QuadCount;

    /// <summary>Where this run's texture ids start in <see cref="QuadBatcher.RunTextureIds"/>.</summary>
    public int FirstTexture;
    public int TextureCount;

    /// <summary>False for an unclipped run.</summary>
    public bool Clipped;

    /// <summary>The clip in design units (y down), world clips already seen through the camera.</summary>
    public RectF Clip;

    // Which list's clip it came from, to pick the run up again after an empty one is dropped.
    internal int ClipIndex;
    internal bool ClipWorld;
}

/// <summary>
/// Turns a frame's draw lists into one array of vertices (four a quad, in order) and the runs a backend draws them
/// in. Consecutive quads share a run while they share a clip, their textures fit in one run's slots and the run
/// stays under <see cref="MaxQuadsPerRun"/>; so a frame whose pictures alternate between a few textures (glyphs and
/// icons in the HUD, crowds and their shots in the world) still goes out in a few calls. The arrays are reused
/// frame after frame; nothing is allocated once they have grown.
/// </summary>
public sealed class QuadBatcher
{
    /// <summary>Textures one run may sample from (the shader's slots).</summary>
    public const int MaxTexturesPerRun = 8;

    /// <summary>Quads of one run: 65,536 corners, what 16-bit indices reach.</summary>
    public const int MaxQuadsPerRun = 16384;

    private QuadVertex[] _vertices = new QuadVertex[4 * 1024];
    private QuadRun[] _runs = new QuadRun[16];
    private int[] _runTextures = new int[16 * MaxTexturesPerRun];
    private int _runCount;

    // The texture of the last quad: its slot in the open run and its inverse size.
    private int _lastTexture;
    private int _lastSlot;
    private float _lastInvWidth, _lastInvHeight;
    private readonly float[] _slotInvWidth = new float[MaxTexturesPerRun];
    private readonly float[] _slotInvHeight = new float[MaxTexturesPerRun];

    // The open run's clip: which list and index it came from.
    private bool _clipWorld;
    private int _clipIndex;

    /// <summary>Off, runs are counted and no vertex is written (what a headless frame needs for its draw calls).</summary>
    public bool WriteVertices { get; set; } = true;

    public int QuadCount { get; private set; }

    /// <summary>Four corners a quad: top-left, bottom-left, bottom-right, top-right of its picture.</summary>
    public ReadOnlySpan<QuadVertex> Vertices => _vertices.AsSpan(0, WriteVertices ? QuadCount * 4 : 0);

    public ReadOnlySpan<QuadRun> Runs => _runs.AsSpan(0, _runCount);

    public ReadOnlySpan<int> RunTextureIds => _runTextures;

    /// <summary>The texture ids of <paramref name="run"/>, by slot.</summary>
    public ReadOnlySpan<int> TexturesOf(in QuadRun run) => _runTextures.AsSpan(run.FirstTexture, run.TextureCount);

    /// <summary>The whole frame: the world pass, then the UI pass.</summary>
    public void Build(RenderFrame frame)
    {
        Begin();
        Add(frame.World, true, frame.Camera);
        Add(frame.Ui, false, frame.Camera);
    }

    public void Begin()
    {
        QuadCount = 0;
        _runCount = 0;
        _lastTexture = -1;
        _clipWorld = false;
        _clipIndex = -1;
    }

    /// <summary>Appends <paramref name="list"/>'s quads; world lists are seen through <paramref name="camera"/>.</summary>
    public void Add(DrawList list, bool world, in CameraView camera)
    {
        var commands = list.Commands;
        var clips = list.Clips;
        EnsureVertices(QuadCount + commands.Length);

        // The camera's mapping of world units into design units, worked out as the corners' reference does.
        var area = camera.AreaOrDesign;
        float across = camera.UnitsAcross > 0f ? camera.UnitsAcross : 12f;
        float s = area.X / across;
        float cx = area.X * 0.5f, cy = area.Y * 0.5f;
        float camX = camera.Center.X, camY = camera.Center.Y;
        bool write = WriteVertices;
        var vertices = _vertices;

        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            int clip = c.ClipIndex >= 0 && c.ClipIndex < clips.Length ? c.ClipIndex : -1;
            if (_runCount == 0 || clip != _clipIndex || (clip >= 0 && world != _clipWorld))
            {
                if (!OpenRun(world, clip, clips, camera))
                {
                    continue;
                }
            }

            if (c.TextureId != _lastTexture || _runs[_runCount - 1].QuadCount == MaxQuadsPerRun)
            {
                if (!UseTexture(c.TextureId, world, clips, camera))
                {
                    DropEmptyRun();
                    continue;
                }
            }

            _runs[_runCount - 1].QuadCount++;
            int q = QuadCount++;
            if (!write)
            {
                continue;
            }

            float iw = _lastInvWidth, ih = _lastInvHeight;
            float u0 = c.Source.X * iw, u1 = c.Source.XMax * iw;
            float vTop = c.Source.Y * ih, vBottom = c.Source.YMax * ih;
            if ((c.Flags & DrawFlags.FlipX) != 0)
            {
                (u0, u1) = (u1, u0);
            }

            if ((c.Flags & DrawFlags.FlipY) != 0)
            {
                (vTop, vBottom) = (vBottom, vTop);
            }

            float w = c.Size.X, h = c.Size.Y;
            float x0 = -c.Origin.X, x1 = w - c.Origin.X;
            float yTop = world ? h - c.Origin.Y : -c.Origin.Y;
            float yBottom = world ? -c.Origin.Y : h - c.Origin.Y;
            float ax = c.Position.X, ay = c.Position.Y;

            // Corners before the camera: TL, BL, BR, TR.
            float p0x, p0y, p1x, p1y, p2x, p2y, p3x, p3y;
            if (c.RotationDegrees != 0f)
            {
                var (sin, cos) = MathF.SinCos(c.RotationDegrees * (MathF.PI / 180f));
                p0x = ax + x0 * cos - yTop * sin;
                p0y = ay + x0 * sin + yTop * cos;
                p1x = ax + x0 * cos - yBottom * sin;
                p1y = ay + x0 * sin + yBottom * cos;
                p2x = ax + x1 * cos - yBottom * sin;
                p2y = ay + x1 * sin + yBottom * cos;
                p3x = ax + x1 * cos - yTop * sin;
                p3y = ay + x1 * sin + yTop * cos;
            }
            else
            {
                p0x = ax + x0;
                p0y = ay + yTop;
                p1x = ax + x0;
                p1y = ay + yBottom;
                p2x = ax + x1;
                p2y = ay + yBottom;
                p3x = ax + x1;
                p3y = ay + yTop;
            }

            if (world)
            {
                p0x = (p0x - camX) * s + cx;
                p0y = cy - (p0y - camY) * s;
                p1x = (p1x - camX) * s + cx;
                p1y = cy - (p1y - camY) * s;
                p2x = (p2x - camX) * s + cx;
                p2y = cy - (p2y - camY) * s;
                p3x = (p3x - camX) * s + cx;
                p3y = cy - (p3y - camY) * s;
            }

            float slot = _lastSlot;
            var color = c.Color;
            ref var v = ref vertices[q * 4];
            v = new QuadVertex { X = p0x, Y = p0y, U = u0, V = vTop, Color = color, Slot = slot };
            Unsafe.Add(ref v, 1) = new QuadVertex { X = p1x, Y = p1y, U = u0, V = vBottom, Color = color, Slot = slot };
            Unsafe.Add(ref v, 2) = new QuadVertex { X = p2x, Y = p2y, U = u1, V = vBottom, Color = color, Slot = slot };
            Unsafe.Add(ref v, 3) = new QuadVertex { X = p3x, Y = p3y, U = u1, V = vTop, Color = color, Slot = slot };
        }
    }

    // Starts a run for quads of this clip; the texture is chosen by the quad.
    private bool OpenRun(bool world, int clip, ReadOnlySpan<RectF> clips, in CameraView camera)
    {
        if (_runCount == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
            Array.Resize(ref _runTextures, _runs.Length * MaxTexturesPerRun);
        }

        ref var run = ref _runs[_runCount];
        run = default;
        run.FirstQuad = QuadCount;
        run.FirstTexture = _runCount * MaxTexturesPerRun;
        run.ClipIndex = clip;
        run.ClipWorld = world;
        if (clip >= 0)
        {
            run.Clipped = true;
            run.Clip = world ? QuadMath.WorldRectToDesign(clips[clip], camera) : clips[clip];
        }

        _runCount++;
        _clipWorld = world;
        _clipIndex = clip;
        _lastTexture = -1;
        return true;
    }

    // A run opened for a quad that could not be drawn is taken back, so no empty call goes out.
    private void DropEmptyRun()
    {
        if (_runs[_runCount - 1].QuadCount == 0)
        {
            _runCount--;
            _lastTexture = -1;
            if (_runCount > 0)
            {
                ref var last = ref _runs[_runCount - 1];
                _clipIndex = last.ClipIndex;
                _clipWorld = last.ClipWorld;
            }
        }
    }

    // Finds the texture's slot in the open run, taking a free one or opening a new run when none is left.
    private bool UseTexture(int textureId, bool world, ReadOnlySpan<RectF> clips, in CameraView camera)
    {
        ref var run = ref _runs[_runCount - 1];
        if (run.QuadCount == MaxQuadsPerRun)
        {
            OpenRun(world, _clipIndex, clips, camera);
            run = ref _runs[_runCount - 1];
        }

        var ids = _runTextures.AsSpan(run.FirstTexture, run.TextureCount);
        int slot = ids.IndexOf(textureId);
        if (slot < 0)
        {
            var tex = Texture2D.Get(textureId);
            if (tex is null)
            {
                return false;
            }

            if (run.TextureCount == MaxTexturesPerRun)
            {
                OpenRun(world, _clipIndex, clips, camera);
                run = ref _runs[_runCount - 1];
            }

            slot = run.TextureCount++;
            _runTextures[run.FirstTexture + slot] = textureId;
            _slotInvWidth[slot] = 1f / tex.Width;
            _slotInvHeight[slot] = 1f / tex.Height;
        }

        _lastInvWidth = _slotInvWidth[slot];
        _lastInvHeight = _slotInvHeight[slot];
        _lastTexture = textureId;
        _lastSlot = slot;
        return true;
    }

    private void EnsureVertices(int quads)
    {
        if (WriteVertices && _vertices.Length < quads * 4)
        {
            Array.Resize(ref _vertices, Math.Max(quads * 4, _vertices.Length * 2));
        }
    }
}
