using System.Numerics;
using Raylib_cs;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;
using EngineTexture = Vorn.Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderFrame"/> into a render texture of the design area, then scales that texture into the
/// window's letterbox. The frame's quads are turned into vertices in bulk (<see cref="QuadBatcher"/>), uploaded in
/// one go and drawn a run at a time: each run binds up to eight textures and its corners say which one they sample,
/// so glyphs, icons and crowds of different sheets share a call. The texture is the area's size (720×1280 in
/// portrait, wider in a wide window) for windows up to 1280 pixels tall and grows with a taller window (a dense or
/// big screen in fullscreen), in quarter steps, so the picture stays sharp; the draw lists stay in design units
/// either way. Engine textures are uploaded on first use and again when their version moves.
/// </summary>
public sealed unsafe class RaylibGraphics : Backend.IGraphicsDevice
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int UniformInt = 4;

    // The same sampling and tint as the default shader, with the texture picked per quad from the run's slots.
    // The slot is flat, so a quad's fragments all take the same branch.
    private const string VertexShader = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec4 vertexColor;
        layout(location = 3) in float vertexSlot;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int fragSlot;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragSlot = int(vertexSlot + 0.5);
            gl_Position = mvp * vec4(vertexPosition, -0.5, 1.0);
        }
        """;

    // A program per count of textures a run binds: the one-texture program is the default shader's, and a run of
    // few textures tests no more slots than it has (a software rasteriser samples every slot the chain names).
    private static string FragmentShader(int slots)
    {
        var src = new System.Text.StringBuilder("#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nflat in int fragSlot;\n");
        for (int i = 0; i < slots; i++)
        {
            src.Append("uniform sampler2D slot").Append(i).Append(";\n");
        }

        src.Append("out vec4 finalColor;\nvoid main()\n{\n    vec4 texel;\n");
        for (int i = 0; i < slots - 1; i++)
        {
            src.Append(i == 0 ? "    if" : "    else if").Append(" (fragSlot == ").Append(i).Append(") texel = texture(slot").Append(i).Append(", fragTexCoord);\n");
        }

        src.Append(slots == 1 ? "    " : "    else ").Append("texel = texture(slot").Append(slots - 1).Append(", fragTexCoord);\n");
        src.Append("    finalColor = texel * fragColor;\n}\n");
        return src.ToString();
    }

    private static readonly Color BarColor = new(8, 8, 10, 255);

    /// <summary>Largest factor the render texture grows by over the design size.</summary>
    public const float MaxTargetScale = 3f;

    private RenderTexture2D _target;
    private float _targetScale;
    private int _targetAreaWidth;
    private int _windowWidth, _windowHeight;
    private GpuTexture[] _gpu = new GpuTexture[64];
    private int[] _gpuVersion = new int[64];
    private bool[] _gpuSmooth = new bool[64];
    private bool[] _gpuLoaded = new bool[64];
    private readonly QuadBatcher _batcher = new();
    private readonly uint[] _shaders = new uint[QuadBatcher.MaxTexturesPerRun + 1];
    private readonly int[] _mvpLocations = new int[QuadBatcher.MaxTexturesPerRun + 1];
    private readonly int[] _mvpFrame = new int[QuadBatcher.MaxTexturesPerRun + 1];
    private int _frameNumber;
    private readonly uint _vao;
    private readonly uint _indices;
    // Frames take turns over a few vertex buffers, so writing one never waits for the GPU to finish reading the
    // one the frame before drew from.
    private const int VertexBufferCount = 3;
    private readonly uint[] _vbos = new uint[VertexBufferCount];
    private readonly int[] _vboQuads = new int[VertexBufferCount];
    private int _vboTurn;
    private uint _vbo;
    private bool _scissorOn;
    private RectF _scissor;

    internal RaylibGraphics()
    {
        LoadTarget(1f, RenderFrame.DesignWidth);

        for (int n = 1; n <= QuadBatcher.MaxTexturesPerRun; n++)
        {
            _shaders[n] = LoadShader(n, out _mvpLocations[n]);
        }

        // Two triangles a quad (TL-BL-BR, TL-BR-TR), the split the default quads take, for one run's most quads.
        var indices = new ushort[QuadBatcher.MaxQuadsPerRun * 6];
        for (int q = 0, j = 0; q < QuadBatcher.MaxQuadsPerRun; q++, j += 6)
        {
            int v = q * 4;
            indices[j] = (ushort)v;
            indices[j + 1] = (ushort)(v + 1);
            indices[j + 2] = (ushort)(v + 2);
            indices[j + 3] = (ushort)v;
            indices[j + 4] = (ushort)(v + 2);
            indices[j + 5] = (ushort)(v + 3);
        }

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        for (int i = 0; i < VertexBufferCount; i++)
        {
            _vboTurn = i;
            GrowVertexBuffer(4096);
        }
        fixed (ushort* p = indices)
        {
            _indices = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }

        for (uint a = 0; a < 4; a++)
        {
            Rlgl.EnableVertexAttribute(a);
        }

        Rlgl.DisableVertexArray();
    }

    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// CPU seconds the last frame spent turning its lists into vertices, uploading them and issuing its draw calls
    /// (not the copy into the window nor the wait for the display).
    /// </summary>
    public double LastSubmitSeconds { get; private set; }

    /// <summary>The part of <see cref="LastSubmitSeconds"/> spent writing the vertices, before any GL call.</summary>
    public double LastVertexSeconds { get; private set; }

    /// <summary>CPU seconds of the whole last <see cref="Render"/>, the copy into the window and the present included.</summary>
    public double LastRenderSeconds { get; private set; }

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
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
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
        long submit = System.Diagnostics.Stopwatch.GetTimestamp();
        _batcher.Build(frame);
        LastVertexSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(submit).TotalSeconds;
        DrawRuns();
        LastSubmitSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(submit).TotalSeconds;
        if (_scissorOn)
        {
            Raylib_cs.Raylib.EndScissorMode();
            _scissorOn = false;
        }

        Raylib_cs.Raylib.EndMode2D();
        Raylib_cs.Raylib.EndTextureMode();
        LastDrawCalls = _batcher.Runs.Length;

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
        LastRenderSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;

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
        foreach (uint vbo in _vbos)
        {
            Rlgl.UnloadVertexBuffer(vbo);
        }

        Rlgl.UnloadVertexBuffer(_indices);
        Rlgl.UnloadVertexArray(_vao);
        for (int n = 1; n <= QuadBatcher.MaxTexturesPerRun; n++)
        {
            Rlgl.UnloadShaderProgram(_shaders[n]);
        }
    }

    private void LoadTarget(float scale, int areaWidth)
    {
        _targetScale = scale;
        _targetAreaWidth = areaWidth;
        _target = Raylib_cs.Raylib.LoadRenderTexture((int)MathF.Round(areaWidth * scale), (int)MathF.Round(RenderFrame.DesignHeight * scale));

        // The image is scaled by a non-whole factor into the window; bilinear keeps that even.
        Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    private static uint LoadShader(int slots, out int mvpLocation)
    {
        uint program;
        fixed (byte* vs = System.Text.Encoding.UTF8.GetBytes(VertexShader + "\0"), fs = System.Text.Encoding.UTF8.GetBytes(FragmentShader(slots) + "\0"))
        {
            program = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        }

        if (program == 0)
        {
            throw new InvalidOperationException("the quad shader did not compile");
        }

        mvpLocation = Uniform(program, "mvp");
        Rlgl.EnableShader(program);
        for (int i = 0; i < slots; i++)
        {
            int unit = i;
            Rlgl.SetUniform(Uniform(program, "slot" + i), &unit, UniformInt, 1);
        }

        Rlgl.DisableShader();
        return program;
    }

    private static int Uniform(uint program, string name)
    {
        fixed (byte* n = System.Text.Encoding.UTF8.GetBytes(name + "\0"))
        {
            return Rlgl.GetLocationUniform(program, (sbyte*)n);
        }
    }

    // This turn's vertex buffer made for that many quads (a bigger one replaces it); the VAO must be bound.
    private void GrowVertexBuffer(int quads)
    {
        if (_vbos[_vboTurn] != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbos[_vboTurn]);
        }

        _vboQuads[_vboTurn] = quads;
        _vbos[_vboTurn] = Rlgl.LoadVertexBuffer(null, quads * 4 * QuadVertex.Stride, true);
    }

    // One upload of the frame's vertices, then a call per run with its textures bound to the slots.
    private void DrawRuns()
    {
        var runs = _batcher.Runs;
        if (runs.Length == 0)
        {
            return;
        }

        // Textures first: an upload binds textures of its own, so none may happen between the calls.
        var ids = _batcher.RunTextureIds;
        foreach (ref readonly var run in runs)
        {
            for (int i = 0; i < run.TextureCount; i++)
            {
                EnsureUploaded(EngineTexture.Get(ids[run.FirstTexture + i])!);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableVertexArray(_vao);
        int quads = _batcher.QuadCount;
        _vboTurn = (_vboTurn + 1) % VertexBufferCount;
        if (quads > _vboQuads[_vboTurn])
        {
            GrowVertexBuffer(Math.Max(quads, _vboQuads[_vboTurn] * 2));
        }

        _vbo = _vbos[_vboTurn];
        Rlgl.EnableVertexBuffer(_vbo);
        fixed (QuadVertex* v = _batcher.Vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, v, quads * 4 * QuadVertex.Stride, 0);
        }

        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _frameNumber++;
        int program = 0;
        foreach (ref readonly var run in runs)
        {
            if (SetClip(run))
            {
                // A scissor change flushes the default batch, which leaves no program or vertex array bound.
                program = 0;
                Rlgl.EnableVertexArray(_vao);
                Rlgl.EnableVertexBuffer(_vbo);
            }

            if (program != run.TextureCount)
            {
                program = run.TextureCount;
                Rlgl.EnableShader(_shaders[program]);
                if (_mvpFrame[program] != _frameNumber)
                {
                    _mvpFrame[program] = _frameNumber;
                    Rlgl.SetUniformMatrix(_mvpLocations[program], mvp);
                }
            }

            for (int i = 0; i < run.TextureCount; i++)
            {
                Rlgl.ActiveTextureSlot(i);
                Rlgl.EnableTexture(_gpu[ids[run.FirstTexture + i]].Id);
            }

            // The run's corners start the attributes, so its indices count from zero.
            int at = run.FirstQuad * 4 * QuadVertex.Stride;
            Rlgl.SetVertexAttribute(0, 2, GlFloat, false, QuadVertex.Stride, at);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, QuadVertex.Stride, at + QuadVertex.OffsetTexCoord);
            Rlgl.SetVertexAttribute(2, 4, GlUnsignedByte, true, QuadVertex.Stride, at + QuadVertex.OffsetColor);
            Rlgl.SetVertexAttribute(3, 1, GlFloat, false, QuadVertex.Stride, at + QuadVertex.OffsetSlot);
            Rlgl.DrawVertexArrayElements(0, run.QuadCount * 6, null);
        }

        for (int i = QuadBatcher.MaxTexturesPerRun - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }

        Rlgl.DisableShader();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    // True when the scissor changed.
    private bool SetClip(in QuadRun run)
    {
        if (!run.Clipped)
        {
            if (!_scissorOn)
            {
                return false;
            }

            Raylib_cs.Raylib.EndScissorMode();
            _scissorOn = false;
            return true;
        }

        if (_scissorOn && run.Clip == _scissor)
        {
            return false;
        }

        // Scissor rectangles are in texture pixels: the view matrix does not apply to them.
        var r = run.Clip;
        float k = _targetScale;
        int x = (int)MathF.Floor(r.X * k), y = (int)MathF.Floor(r.Y * k);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax * k) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax * k) - y);
        Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
        _scissorOn = true;
        _scissor = r;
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
