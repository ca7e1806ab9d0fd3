using System.Numerics;
using StbTrueTypeSharp;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Text;

/// <summary>A glyph ready to draw: where it sits in an atlas and how it is placed relative to the pen.</summary>
public struct GlyphInfo
{
    /// <summary>Atlas page texture; 0 for glyphs with nothing to draw (spaces).</summary>
    public int TextureId;

    /// <summary>Pixel rectangle in the page (top-left origin).</summary>
    public RectF Source;

    /// <summary>From the pen on the baseline to the quad's top-left corner, in design units, y down.</summary>
    public Vector2 Offset;

    /// <summary>Quad size in design units.</summary>
    public Vector2 Size;

    /// <summary>How far the pen moves after this glyph, in design units.</summary>
    public float Advance;

    /// <summary>Face the glyph came from (0: no face had it).</summary>
    public int FaceId;

    /// <summary>No font had the code point; the glyph is the missing-glyph box.</summary>
    public bool Missing;
}

/// <summary>Vertical metrics of a font size, in design units; <see cref="Descent"/> is positive below the baseline.</summary>
public readonly record struct LineMetrics(float Ascent, float Descent, float LineGap)
{
    public float Height => Ascent + Descent + LineGap;
}

/// <summary>What text layout needs from fonts. The engine's implementation is <see cref="FontSet"/>; tests may use a fixed-metric one.</summary>
public interface IGlyphProvider
{
    /// <summary>The glyph for a code point at a font size (design units). Returns false when no font has it; <paramref name="glyph"/> then is the missing-glyph box.</summary>
    bool TryGetGlyph(int codePoint, int size, bool bold, out GlyphInfo glyph);

    LineMetrics GetLineMetrics(int size);
}

/// <summary>
/// Pages of glyph bitmaps (white, coverage in alpha, so the quad tint colours them), filled on demand per face,
/// pixel size and weight. When a page is full a new one is started. Entries are never evicted: the atlas is a
/// cache that stays valid for the life of the process.
/// </summary>
public sealed class GlyphAtlas
{
    private const int Padding = 1;
    private readonly Dictionary<GlyphKey, GlyphInfo> _glyphs = new();
    private readonly List<Texture2D> _pages = new();
    private byte[] _scratch = new byte[64 * 64];
    private byte[] _scratchBold = new byte[64 * 64];
    private int _penX;
    private int _penY;
    private int _shelfHeight;

    public GlyphAtlas(int pageSize = 1024, int supersample = 1)
    {
        PageSize = pageSize;
        Supersample = Math.Clamp(supersample, 1, 4);
    }

    public int PageSize { get; }

    /// <summary>Glyphs are rasterized this many times larger than drawn, for crisper edges when the backend scales up.</summary>
    public int Supersample { get; }

    public int PageCount => _pages.Count;

    public Texture2D GetPage(int index) => _pages[index];

    /// <summary>Number of glyphs rasterized so far.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>The glyph of a face, rasterizing it into a page the first time it is asked for.</summary>
    public GlyphInfo GetGlyph(FontFace face, int glyphIndex, int size, bool bold)
    {
        var key = new GlyphKey(face.Id, glyphIndex, size, bold);
        if (_glyphs.TryGetValue(key, out var info))
        {
            return info;
        }

        info = Rasterize(face, glyphIndex, size, bold);
        _glyphs[key] = info;
        return info;
    }

    /// <summary>The hollow box drawn for code points no font has, sized for a font size.</summary>
    public GlyphInfo GetMissingBox(int size)
    {
        var key = new GlyphKey(0, -1, size, false);
        if (_glyphs.TryGetValue(key, out var info))
        {
            return info;
        }

        int ss = Supersample;
        int w = Math.Max(3, (int)(size * 0.5f * ss));
        int h = Math.Max(4, (int)(size * 0.7f * ss));
        int line = Math.Max(1, size * ss / 14);
        EnsureScratch(ref _scratch, w * h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool edge = x < line || y < line || x >= w - line || y >= h - line;
                _scratch[y * w + x] = edge ? (byte)255 : (byte)0;
            }
        }

        info = Place(_scratch, w, h);
        info.Offset = new Vector2(size * 0.1f, -h / (float)ss);
        info.Advance = size * 0.7f;
        info.Missing = true;
        _glyphs[key] = info;
        return info;
    }

    private unsafe GlyphInfo Rasterize(FontFace face, int glyphIndex, int size, bool bold)
    {
        int ss = Supersample;
        float scale = face.ScaleForSize(size * ss);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(face.Info, glyphIndex, scale, scale, &x0, &y0, &x1, &y1);
        float advance = face.AdvanceUnits(glyphIndex) * scale / ss;
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            return new GlyphInfo { Advance = advance, FaceId = face.Id };
        }

        EnsureScratch(ref _scratch, w * h);
        fixed (byte* p = _scratch)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(face.Info, p, w, h, w, scale, scale, glyphIndex);
        }

        byte[] pixels = _scratch;
        int outW = w;
        if (bold)
        {
            // Fake bold: smear the coverage to the right by a few percent of the size.
            int extra = Math.Max(1, (int)MathF.Round(size * ss / 20f));
            outW = w + extra;
            EnsureScratch(ref _scratchBold, outW * h);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < outW; x++)
                {
                    byte best = 0;
                    for (int k = 0; k <= extra; k++)
                    {
                        int sx = x - k;
                        if (sx >= 0 && sx < w && _scratch[y * w + sx] > best)
                        {
                            best = _scratch[y * w + sx];
                        }
                    }

                    _scratchBold[y * outW + x] = best;
                }
            }

            pixels = _scratchBold;
            advance += extra / (float)ss;
        }

        var info = Place(pixels, outW, h);
        info.Offset = new Vector2(x0 / (float)ss, y0 / (float)ss);
        info.Advance = advance;
        info.FaceId = face.Id;
        return info;
    }

    private GlyphInfo Place(byte[] coverage, int w, int h)
    {
        if (w + Padding * 2 > PageSize || h + Padding * 2 > PageSize)
        {
            return default;
        }

        if (_pages.Count == 0 || _penX + w + Padding > PageSize)
        {
            _penX = Padding;
            _penY += _shelfHeight + Padding;
            _shelfHeight = 0;
        }

        if (_pages.Count == 0 || _penY + h + Padding > PageSize)
        {
            var page = new Texture2D($"glyphs-{_pages.Count}", PageSize, PageSize) { Smooth = true };
            Array.Fill(page.Pixels, new Color32(255, 255, 255, 0));
            _pages.Add(page);
            _penX = Padding;
            _penY = Padding;
            _shelfHeight = 0;
        }

        var target = _pages[^1];
        var dst = target.Pixels;
        for (int y = 0; y < h; y++)
        {
            int row = (_penY + y) * PageSize + _penX;
            for (int x = 0; x < w; x++)
            {
                dst[row + x] = new Color32(255, 255, 255, coverage[y * w + x]);
            }
        }

        target.MarkChanged();
        var info = new GlyphInfo
        {
            TextureId = target.Id,
            Source = new RectF(_penX, _penY, w, h),
            Size = new Vector2(w / (float)Supersample, h / (float)Supersample),
        };
        _penX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return info;
    }

    private static void EnsureScratch(ref byte[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new byte[Math.Max(length, buffer.Length * 2)];
        }
    }

    private readonly record struct GlyphKey(int FaceId, int GlyphIndex, int Size, bool Bold);
}

/// <summary>
/// Faces tried in order for every code point (e.g. a Latin face first, then a Chinese one), sharing one
/// <see cref="GlyphAtlas"/>. A code point no face has is drawn as a box.
/// </summary>
public sealed class FontSet : IGlyphProvider
{
    private readonly List<FontFace> _faces = new();

    public FontSet(GlyphAtlas atlas, params FontFace?[] faces)
    {
        Atlas = atlas;
        foreach (var f in faces)
        {
            if (f is not null)
            {
                _faces.Add(f);
            }
        }
    }

    public GlyphAtlas Atlas { get; }

    /// <summary>Faces in fallback order; the first gives the line metrics.</summary>
    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The face that would draw a code point, or null when none has it.</summary>
    public FontFace? FaceFor(int codePoint)
    {
        for (int i = 0; i < _faces.Count; i++)
        {
            if (_faces[i].HasGlyph(codePoint))
            {
                return _faces[i];
            }
        }

        return null;
    }

    public bool TryGetGlyph(int codePoint, int size, bool bold, out GlyphInfo glyph)
    {
        var face = FaceFor(codePoint);
        if (face is null)
        {
            if (codePoint == ' ' || codePoint == '\u3000')
            {
                glyph = new GlyphInfo { Advance = codePoint == ' ' ? size * 0.3f : size };
                return true;
            }

            glyph = Atlas.GetMissingBox(size);
            return false;
        }

        glyph = Atlas.GetGlyph(face, face.GlyphIndex(codePoint), size, bold);
        return true;
    }

    public LineMetrics GetLineMetrics(int size)
    {
        if (_faces.Count == 0)
        {
            return new LineMetrics(size * 0.8f, size * 0.2f, size * 0.1f);
        }

        var f = _faces[0];
        float s = f.ScaleForSize(size);
        return new LineMetrics(f.Ascent * s, -f.Descent * s, f.LineGap * s);
    }
}
