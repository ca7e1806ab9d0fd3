using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;

namespace Vorn.Engine.Tests.Text;

/// <summary>
/// Fonts with round metrics so layouts can be checked by hand: Latin glyphs and spaces advance half the size,
/// Chinese ones the whole size; a line is exactly the size high (ascent 0.8, descent 0.2). Code points in the
/// private-use area are missing.
/// </summary>
public sealed class FixedFonts : IGlyphProvider
{
    public const int TextureId = 1;

    public bool TryGetGlyph(int codePoint, int size, bool bold, out GlyphInfo glyph)
    {
        bool missing = codePoint is >= 0xE000 and <= 0xF8FF;
        float advance = missing || TextLayout.IsCjk(codePoint) ? size : size * 0.5f;
        bool blank = codePoint == ' ';
        glyph = new GlyphInfo
        {
            TextureId = blank ? 0 : TextureId,
            Source = new RectF(codePoint % 64, 0, 1, 1),
            Offset = new Vector2(0, -size * 0.8f),
            Size = new Vector2(advance, size),
            Advance = advance + (bold ? 1 : 0),
            Missing = missing,
        };
        return !missing;
    }

    public LineMetrics GetLineMetrics(int size) => new(size * 0.8f, size * 0.2f, 0);

    /// <summary>The laid-out lines as strings, read back from the quads' source indices (spaces are not drawn).</summary>
    public static List<string> Lines(string text, TextLayoutResult layout)
    {
        var lines = new List<string>();
        float lastTop = float.NaN;
        foreach (var q in layout.Quads)
        {
            if (q.Rect.Y != lastTop)
            {
                lines.Add(string.Empty);
                lastTop = q.Rect.Y;
            }

            lines[^1] += char.IsHighSurrogate(text[q.SourceIndex]) ? text.Substring(q.SourceIndex, 2) : text[q.SourceIndex].ToString();
        }

        return lines;
    }
}
