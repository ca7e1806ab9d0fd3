using System.Text;
using StbTrueTypeSharp;

namespace Vorn.Engine.Text;

/// <summary>
/// One face of a TrueType or OpenType file (a .ttc collection holds several). Metrics are in font units until
/// scaled by <see cref="ScaleForSize"/>; rasterizing is done by <see cref="GlyphAtlas"/>. The face keeps its own
/// copy of the file bytes for as long as it lives.
/// </summary>
public sealed class FontFace
{
    private static int _nextId;
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly Dictionary<int, int> _glyphIndexCache = new();

    private FontFace(string path, int faceIndex, StbTrueType.stbtt_fontinfo info)
    {
        _info = info;
        Path = path;
        FaceIndex = faceIndex;
        Id = Interlocked.Increment(ref _nextId);
        unsafe
        {
            int ascent, descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
            Ascent = ascent;
            Descent = descent;
            LineGap = lineGap;
        }

        FamilyName = ReadName(1);
        FullName = ReadName(4);
    }

    /// <summary>Unique per loaded face; atlas entries are keyed by it.</summary>
    public int Id { get; }

    public string Path { get; }

    public int FaceIndex { get; }

    public string FamilyName { get; }

    public string FullName { get; }

    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascent { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    internal StbTrueType.stbtt_fontinfo Info => _info;

    /// <summary>Number of faces in a file's bytes: 1 for a plain font, more for a collection, 0 when not a font.</summary>
    public static unsafe int CountFaces(byte[] data)
    {
        fixed (byte* p = data)
        {
            return StbTrueType.stbtt_GetNumberOfFonts(p);
        }
    }

    /// <summary>Loads face <paramref name="faceIndex"/> of a font file; null when the file is missing or not a font.</summary>
    public static FontFace? Load(string path, int faceIndex = 0)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return FromBytes(path, data, faceIndex);
    }

    /// <summary>
    /// Loads the face of a collection whose family or full name contains <paramref name="name"/> (ignoring
    /// case); null when none matches.
    /// </summary>
    public static FontFace? LoadByName(string path, string name)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        int count = CountFaces(data);
        for (int i = 0; i < count; i++)
        {
            var face = FromBytes(path, data, i);
            if (face is not null && (face.FamilyName.Contains(name, StringComparison.OrdinalIgnoreCase) || face.FullName.Contains(name, StringComparison.OrdinalIgnoreCase)))
            {
                return face;
            }
        }

        return null;
    }

    /// <summary>Parses face <paramref name="faceIndex"/> of font bytes; null when they are not a font or the index is out of range.</summary>
    public static unsafe FontFace? FromBytes(string path, byte[] data, int faceIndex = 0)
    {
        int offset;
        fixed (byte* p = data)
        {
            offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, faceIndex);
        }

        if (offset < 0)
        {
            return null;
        }

        var info = StbTrueType.CreateFont(data, offset);
        return info is null ? null : new FontFace(path, faceIndex, info);
    }

    /// <summary>The face's glyph index for a code point; 0 means the face has no glyph for it.</summary>
    public int GlyphIndex(int codePoint)
    {
        if (!_glyphIndexCache.TryGetValue(codePoint, out int index))
        {
            index = StbTrueType.stbtt_FindGlyphIndex(_info, codePoint);
            _glyphIndexCache[codePoint] = index;
        }

        return index;
    }

    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>Scale from font units to pixels for a font size given as the em height in pixels.</summary>
    public float ScaleForSize(float pixelSize) => StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixelSize);

    public unsafe int AdvanceUnits(int glyphIndex)
    {
        int advance, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyphIndex, &advance, &lsb);
        return advance;
    }

    public int KernUnits(int glyphA, int glyphB) => StbTrueType.stbtt_GetGlyphKernAdvance(_info, glyphA, glyphB);

    public override string ToString() => $"{FullName} ({System.IO.Path.GetFileName(Path)}#{FaceIndex})";

    private unsafe string ReadName(int nameId)
    {
        int length;
        // Windows Unicode (UTF-16 big endian), US English first; then the Mac Roman record.
        sbyte* s = StbTrueType.stbtt_GetFontNameString(_info, &length, 3, 1, 0x409, nameId);
        if (s != null && length > 0)
        {
            return Encoding.BigEndianUnicode.GetString((byte*)s, length);
        }

        s = StbTrueType.stbtt_GetFontNameString(_info, &length, 1, 0, 0, nameId);
        return s != null && length > 0 ? Encoding.Latin1.GetString((byte*)s, length) : string.Empty;
    }
}
