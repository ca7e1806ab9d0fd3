using System.Numerics;
using Raylib_cs;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;
using EngineTexture = Vorn.Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderFrame"/> into a render texture of the design area with rlgl quads, then scales that
/// texture into the window's letterbox. The texture is the area's size (720×1280 in portrait, wider in a wide
/// window) for windows up to 1280 pixels tall and grows with a taller window (a dense or big screen in
/// fullscreen), in quarter steps, so the picture stays sharp; the draw lists stay in design units either way.
/// Engine textures are uploaded on first use and again when their version moves.
/// </summary>
public sealed unsafe class RaylibGraphics : Backend.IGraphicsDevice
{
    // Our own rlgl batch, larger than the default 8192 quads so a crowded battle still goes out in one call per
    // texture; a full buffer is flushed as one more draw call.
    private const int BatchQuadCapacity = 16384;
    private const int QuadsMode = 0x0007;

    private static readonly Color BarColor = new(8, 8, 10, 255);

    /// <summary>Largest factor the render texture grows by over the design size.</summary>
    public const float MaxTargetScale = 3f;

    private RenderTexture2D _target;
    private float _targetScale;
    private int _targetAreaWidth;
    private int _windowWidth, _windowHeight;
    private readonly RenderBatch* _batch;
    private GpuTexture[] _gpu = new GpuTexture[64];
    private int[] _gpuVersion = new int[64];
    private bool[] _gpuSmooth = new bool[64];
    private bool[] _gpuLoaded = new bool[64];
    private int _boundTexture;
    private int _activeClip;
    private int _quadsInBuffer;
    private int _drawCalls;
    private bool _scissorOn;
    private readonly Vector2[] _corners = new Vector2[4];

    internal RaylibGraphics()
    {
        LoadTarget(1f, RenderFrame.DesignWidth);

        // rlgl keeps the pointer to the active batch, so it lives in native memory, not on the managed heap.
        _batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(1, BatchQuadCapacity);
        Rlgl.SetRenderBatchActive(_batch);
    }

    public int LastDrawCalls { get; private set; }

    /// <summary>Where to save the next presented frame (set by the screenshot key); cleared once saved.</summary>
    internal string? PendingScreenshotPath { get; set; }

    /// <summary>
    /// Screenshots save the render texture (the design area at its own resolution: 720×1280 for a portrait area
    /// in a window up to that size) instead of the window as the player sees it; for reviews that compare
    /// pictures of the layout.
    /// </summary>
    public bool DesignSizeScreenshots { get; set; }

    /// <summary>The design area in window pixels used by the last frame (and by the pointer mapping).</summary>
    public RectF Area { get; private set; }

    /// <summary>Render-texture pixels per design unit: 1 up to a 720×1280 area, more in a bigger window.</summary>
    public float TargetScale => _targetScale;

    /// <summary>
    /// The render-texture scale for a letterboxed area of <paramref name="areaHeight"/> window pixels: 1 until
    /// the area is taller than the design, then the area's own scale rounded up to a quarter, at most
    /// <see cref="MaxTargetScale"/>. Rounding keeps a window being dragged larger from remaking the texture
    /// every frame.
    /// </summary>
    public static float TargetScaleFor(float areaHeight)
    {
        float s = areaHeight / RenderFrame.DesignHeight;
        return s <= 1f ? 1f : MathF.Min(MaxTargetScale, MathF.Ceiling(s * 4f - 1e-3f) / 4f);
    }

    public void Render(RenderFrame frame)
    {
        _drawCalls = 0;
        _boundTexture = -1;
        _activeClip = int.MinValue;
        _quadsInBuffer = 0;

        int areaWidth = (int)frame.Camera.AreaOrDesign.X;
        _windowWidth = Raylib_cs.Raylib.GetScreenWidth();
        _windowHeight = Raylib_cs.Raylib.GetScreenHeight();
        Area = Letterbox.Fit(_windowWidth, _windowHeight, areaWidth);
        float scale = TargetScaleFor(Area.Height);
        if (scale != _targetScale || areaWidth != _targetAreaWidth)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_target);
            LoadTarget(scale, areaWidth);
        }

        var bg = frame.Camera.Background;
        Raylib_cs.Raylib.BeginTextureMode(_target);
        Raylib_cs.Raylib.ClearBackground(new Color(bg.R, bg.G, bg.B, (byte)255));

        // Quads stay in design units; the view matrix scales them to the texture.
        Raylib_cs.Raylib.BeginMode2D(new Raylib_cs.Camera2D { Zoom = _targetScale });
        DrawList(frame.World, true, frame.Camera);
        DrawList(frame.Ui, false, frame.Camera);
        Rlgl.SetTexture(0);
        if (_scissorOn)
        {
            Raylib_cs.Raylib.EndScissorMode();
            _scissorOn = false;
        }

        Raylib_cs.Raylib.EndMode2D();
        Raylib_cs.Raylib.EndTextureMode();
        LastDrawCalls = _drawCalls;

        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(BarColor);
        if (Area.Width > 0f)
        {
            // Render textures are stored bottom-up; the negative source height turns the image upright.
            var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            var dest = new Rectangle(Area.X, Area.Y, Area.Width, Area.Height);
            // The frame is opaque; translucent quads drawn into it lowered its stored alpha, which must not
            // let the bars show through when it is copied to the window.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib_cs.Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        Raylib_cs.Raylib.EndDrawing();

        if (PendingScreenshotPath is { } path)
        {
            PendingScreenshotPath = null;
            if (SaveScreenshot(path))
            {
                Log.Info($"screenshot saved to {path}");
            }
        }
    }

    /// <summary>
    /// Writes the last drawn frame as PNG to <paramref name="path"/>, whatever its extension; the folder is made
    /// when missing. The picture is the window as the player sees it, at the window's size (the area scaled into
    /// it, bars where there are any), or the render texture at its own resolution with
    /// <see cref="DesignSizeScreenshots"/>. The image is encoded in memory and written with .NET's file API, so
    /// any path the OS accepts works.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        byte[] png;
        var image = Raylib_cs.Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib_cs.Raylib.ImageFlipVertical(ref image);

            // Saved without the frame's alpha channel, which translucent widgets lower (the frame itself is opaque).
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!DesignSizeScreenshots && _windowWidth > 0 && _windowHeight > 0 && Area.Width >= 1f && Area.Height >= 1f)
            {
                image = AsWindow(image);
            }

            png = EncodePng(image);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }

        if (png.Length == 0)
        {
            Log.Warning($"could not encode the screenshot {path}");
            return false;
        }

        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            File.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }

    // The render texture as the window shows it: scaled into the letterbox with a smooth filter, on the bars' colour.
    private Image AsWindow(Image frame)
    {
        var window = Raylib_cs.Raylib.GenImageColor(_windowWidth, _windowHeight, BarColor);
        Raylib_cs.Raylib.ImageFormat(ref window, PixelFormat.UncompressedR8G8B8);
        var source = new Rectangle(0, 0, frame.Width, frame.Height);
        var dest = new Rectangle(Area.X, Area.Y, Area.Width, Area.Height);
        Raylib_cs.Raylib.ImageDraw(ref window, frame, source, dest, Color.White);
        Raylib_cs.Raylib.UnloadImage(frame);
        return window;
    }

    private static byte[] EncodePng(Image image)
    {
        int size = 0;
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        byte* data = Raylib_cs.Raylib.ExportImageToMemory(image, type, &size);
        if (data is null)
        {
            return [];
        }

        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(data);
        }
    }

    internal void Unload()
    {
        for (int i = 0; i < _gpuLoaded.Length; i++)
        {
            if (_gpuLoaded[i])
            {
                Raylib_cs.Raylib.UnloadTexture(_gpu[i]);
                _gpuLoaded[i] = false;
            }
        }

        Raylib_cs.Raylib.UnloadRenderTexture(_target);
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        System.Runtime.InteropServices.NativeMemory.Free(_batch);
    }

    private void LoadTarget(float scale, int areaWidth)
    {
        _targetScale = scale;
        _targetAreaWidth = areaWidth;
        _target = Raylib_cs.Raylib.LoadRenderTexture((int)MathF.Round(areaWidth * scale), (int)MathF.Round(RenderFrame.DesignHeight * scale));

        // The image is scaled by a non-whole factor into the window; bilinear keeps that even.
        Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    private void DrawList(DrawList list, bool world, in CameraView camera)
    {
        var commands = list.Commands;
        var clips = list.Clips;
        var corners = _corners.AsSpan();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.ClipIndex != _activeClip)
            {
                SetClip(c.ClipIndex, clips, world, camera);
            }

            if (c.TextureId != _boundTexture)
            {
                if (!Bind(c.TextureId))
                {
                    continue;
                }
            }
            else if (_quadsInBuffer == BatchQuadCapacity)
            {
                // rlgl flushes a full buffer by itself; that flush is one more draw call of the same texture.
                _drawCalls++;
                _quadsInBuffer = 0;
            }

            var gpu = _gpu[c.TextureId];
            float iw = 1f / gpu.Width, ih = 1f / gpu.Height;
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

            QuadMath.Corners(c, world, camera, corners);
            Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            Rlgl.TexCoord2f(u0, vTop);
            Rlgl.Vertex2f(corners[0].X, corners[0].Y);
            Rlgl.TexCoord2f(u0, vBottom);
            Rlgl.Vertex2f(corners[1].X, corners[1].Y);
            Rlgl.TexCoord2f(u1, vBottom);
            Rlgl.Vertex2f(corners[2].X, corners[2].Y);
            Rlgl.TexCoord2f(u1, vTop);
            Rlgl.Vertex2f(corners[3].X, corners[3].Y);
            _quadsInBuffer++;
        }

        // The next list may not share this one's clip rectangles.
        if (_activeClip >= 0)
        {
            SetClip(-1, clips, world, camera);
        }
    }

    private void SetClip(int clipIndex, ReadOnlySpan<RectF> clips, bool world, in CameraView camera)
    {
        if (_scissorOn)
        {
            Raylib_cs.Raylib.EndScissorMode();
            _scissorOn = false;
        }

        _activeClip = clipIndex;
        _quadsInBuffer = 0;

        // Scissor changes flush the batch, so the quads after it are a new draw call even of the same texture.
        _boundTexture = -1;
        if (clipIndex < 0 || clipIndex >= clips.Length)
        {
            return;
        }

        // Scissor rectangles are in texture pixels: the view matrix does not apply to them.
        var r = world ? QuadMath.WorldRectToDesign(clips[clipIndex], camera) : clips[clipIndex];
        float k = _targetScale;
        int x = (int)MathF.Floor(r.X * k), y = (int)MathF.Floor(r.Y * k);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax * k) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax * k) - y);
        Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
        _scissorOn = true;
    }

    private bool Bind(int textureId)
    {
        var tex = EngineTexture.Get(textureId);
        if (tex is null)
        {
            return false;
        }

        EnsureUploaded(tex);
        Rlgl.SetTexture(_gpu[textureId].Id);
        Rlgl.Begin(QuadsMode);
        _boundTexture = textureId;
        _drawCalls++;
        _quadsInBuffer = _quadsInBuffer == BatchQuadCapacity ? 0 : _quadsInBuffer;
        return true;
    }

    private void EnsureUploaded(EngineTexture tex)
    {
        int id = tex.Id;
        if (id >= _gpu.Length)
        {
            int n = Math.Max(id + 1, _gpu.Length * 2);
            Array.Resize(ref _gpu, n);
            Array.Resize(ref _gpuVersion, n);
            Array.Resize(ref _gpuSmooth, n);
            Array.Resize(ref _gpuLoaded, n);
        }

        if (_gpuLoaded[id] && _gpuVersion[id] == tex.Version && _gpuSmooth[id] == tex.Smooth)
        {
            return;
        }

        fixed (Color32* pixels = tex.Pixels)
        {
            if (!_gpuLoaded[id])
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = tex.Width,
                    Height = tex.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                _gpu[id] = Raylib_cs.Raylib.LoadTextureFromImage(image);
                _gpuLoaded[id] = true;
            }
            else if (_gpuVersion[id] != tex.Version)
            {
                Raylib_cs.Raylib.UpdateTexture(_gpu[id], pixels);
            }
        }

        Raylib_cs.Raylib.SetTextureFilter(_gpu[id], tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _gpuVersion[id] = tex.Version;
        _gpuSmooth[id] = tex.Smooth;
    }
}
