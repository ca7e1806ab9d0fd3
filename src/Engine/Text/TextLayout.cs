using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Text;

/// <summary>Where a text block sits in its box.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What happens to lines below the box.</summary>
public enum TextOverflow
{
    /// <summary>Lines run past the bottom of the box.</summary>
    Overflow,

    /// <summary>Lines that do not fit entirely are dropped (the first line is always kept).</summary>
    Truncate,
}

/// <summary>Everything that shapes a text apart from the string and the box. Compared whole to decide whether to lay out again.</summary>
public record struct TextSettings
{
    public TextSettings()
    {
    }

    /// <summary>Font size in design units (the em height).</summary>
    public int FontSize = 28;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the box width: between words for Latin, between characters for Chinese.</summary>
    public bool Wrap = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing = 1f;

    public TextOverflow VerticalOverflow = TextOverflow.Overflow;

    /// <summary>Picks the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits the box.</summary>
    public bool BestFit = false;

    public int MinSize = 10;

    public int MaxSize = 40;

    public bool RichText = true;

    public bool Bold = false;
}

/// <summary>One quad of laid-out text, relative to the box's top-left corner, y down.</summary>
public struct GlyphQuad
{
    public int TextureId;
    public RectF Rect;
    public RectF Source;

    /// <summary>Tag colour; used instead of the text's own colour when <see cref="HasColor"/>.</summary>
    public Color32 Color;

    public bool HasColor;

    /// <summary>Source string index of the element that made it.</summary>
    public int SourceIndex;
}

/// <summary>A caret position: before the element at <see cref="SourceIndex"/> (or after the last one).</summary>
public struct CaretStop
{
    public int SourceIndex;
    public float X;
    public float LineTop;
    public float LineHeight;
}

/// <summary>What a layout produced. Reused between layouts: its lists are cleared, not reallocated.</summary>
public sealed class TextLayoutResult
{
    public readonly List<GlyphQuad> Quads = new();

    /// <summary>One stop per element plus one after the last, in source order.</summary>
    public readonly List<CaretStop> Carets = new();

    /// <summary>The font size the text was laid out at (differs from the settings under best fit).</summary>
    public int UsedFontSize;

    /// <summary>Size the laid-out lines cover.</summary>
    public Vector2 UsedSize;

    /// <summary>Size the text would take unwrapped at the settings' font size.</summary>
    public Vector2 PreferredSize;

    public int LineCount;

    /// <summary>Code points no font had (drawn as boxes).</summary>
    public int MissingGlyphs;

    /// <summary>The caret stop for a source index (the nearest stop at or after it).</summary>
    public CaretStop GetCaret(int sourceIndex)
    {
        for (int i = 0; i < Carets.Count; i++)
        {
            if (Carets[i].SourceIndex >= sourceIndex)
            {
                return Carets[i];
            }
        }

        return Carets.Count > 0 ? Carets[^1] : default;
    }
}

/// <summary>
/// Text layout as a pure function of the string, the settings, the box and the fonts: no scene and no graphics
/// device involved. The only side effect is that glyphs get rasterized into the font set's atlas.
/// </summary>
public static class TextLayout
{
    [ThreadStatic]
    private static Scratch? _scratch;

    /// <summary>
    /// Lays <paramref name="text"/> out in a box of <paramref name="boxSize"/> design units into
    /// <paramref name="result"/>. <paramref name="sheet"/> supplies <c>&lt;sprite=N&gt;</c> pictures (null:
    /// <see cref="GlyphSheet.Default"/>).
    /// </summary>
    public static void Build(ReadOnlySpan<char> text, in TextSettings settings, Vector2 boxSize, IGlyphProvider fonts, TextLayoutResult result, GlyphSheet? sheet = null)
    {
        var s = _scratch ??= new Scratch();
        sheet ??= GlyphSheet.Default;
        int baseSize = Math.Max(1, settings.FontSize);
        RichText.Parse(text, settings.RichText, baseSize, settings.Bold, s.Elements);

        // Unwrapped, at the nominal size: the preferred size.
        Measure(s, settings, baseSize, baseSize, float.PositiveInfinity, false, fonts, sheet);
        result.PreferredSize = new Vector2(s.MaxWidth, s.TotalHeight);

        int used = baseSize;
        if (settings.BestFit)
        {
            int lo = Math.Max(1, Math.Min(settings.MinSize, settings.MaxSize));
            int hi = Math.Max(lo, settings.MaxSize);
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                Measure(s, settings, baseSize, mid, boxSize.X, settings.Wrap, fonts, sheet);
                if (Fits(s, boxSize))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid - 1;
                }
            }

            used = lo;
        }

        Measure(s, settings, baseSize, used, boxSize.X, settings.Wrap, fonts, sheet);
        Emit(s, settings, boxSize, result, sheet);
        result.UsedFontSize = used;
    }

    private static bool Fits(Scratch s, Vector2 box) => s.TotalHeight <= box.Y + 0.01f && s.MaxWidth <= box.X + 0.01f;

    private static void Measure(Scratch s, in TextSettings settings, int baseSize, int usedSize, float width, bool wrap, IGlyphProvider fonts, GlyphSheet? sheet)
    {
        var elements = s.Elements;
        int n = elements.Count;
        s.EnsureCapacity(n);
        float ratio = usedSize / (float)baseSize;
        s.Missing = 0;
        for (int i = 0; i < n; i++)
        {
            var e = elements[i];
            int size = Math.Max(1, (int)MathF.Round(e.Size * ratio));
            s.Sizes[i] = size;
            if (e.IsSprite)
            {
                var sprite = sheet?.Get(e.SpriteIndex);
                float h = size * (sheet?.Scale ?? 1f);
                float w = sprite is null || sprite.Rect.Height <= 0 ? 0 : h * sprite.Rect.Width / sprite.Rect.Height;
                s.Glyphs[i] = new GlyphInfo { Size = new Vector2(w, h), Advance = w + size * 0.05f };
            }
            else if (e.CodePoint == '\n')
            {
                s.Glyphs[i] = default;
            }
            else if (e.CodePoint == '\t')
            {
                // A tab is blank space four blanks wide; fonts have no picture for it.
                fonts.TryGetGlyph(' ', size, e.Bold, out var blank);
                s.Glyphs[i] = new GlyphInfo { Advance = blank.Advance * 4 };
            }
            else
            {
                if (!fonts.TryGetGlyph(e.CodePoint, size, e.Bold, out s.Glyphs[i]))
                {
                    s.Missing++;
                }
            }
        }

        s.Lines.Clear();
        int lineStart = 0;
        float x = 0;
        int lastBreak = -1;
        for (int i = 0; i < n; i++)
        {
            int cp = elements[i].CodePoint;
            if (cp == '\n')
            {
                AddLine(s, lineStart, i, i + 1, settings, usedSize, fonts);
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }

            if (i > lineStart && CanBreakBefore(elements, i))
            {
                lastBreak = i;
            }

            float adv = s.Glyphs[i].Advance;
            if (wrap && i > lineStart && x + adv > width && !IsSpace(cp))
            {
                int at = lastBreak > lineStart ? lastBreak : i;
                AddLine(s, lineStart, at, at, settings, usedSize, fonts);
                lineStart = at;
                while (lineStart < n && IsSpace(elements[lineStart].CodePoint))
                {
                    lineStart++;
                }

                lastBreak = -1;
                x = 0;
                for (int k = lineStart; k <= i; k++)
                {
                    x += s.Glyphs[k].Advance;
                }

                continue;
            }

            x += adv;
        }

        AddLine(s, lineStart, n, n, settings, usedSize, fonts);

        s.MaxWidth = 0;
        s.TotalHeight = 0;
        for (int l = 0; l < s.Lines.Count; l++)
        {
            s.MaxWidth = MathF.Max(s.MaxWidth, s.Lines[l].Width);
            s.TotalHeight += s.Lines[l].Height;
        }

        // The last line needs no spacing below it.
        if (s.Lines.Count > 0)
        {
            var last = s.Lines[^1];
            s.TotalHeight -= last.Height - (last.Ascent + last.Descent);
        }
    }

    private static void AddLine(Scratch s, int start, int end, int next, in TextSettings settings, int emptyLineSize, IGlyphProvider fonts)
    {
        int visibleEnd = end;
        while (visibleEnd > start && IsSpace(s.Elements[visibleEnd - 1].CodePoint))
        {
            visibleEnd--;
        }

        float width = 0;
        for (int i = start; i < visibleEnd; i++)
        {
            width += s.Glyphs[i].Advance;
        }

        var metrics = fonts.GetLineMetrics(start < end ? s.Sizes[start] : emptyLineSize);
        float ascent = metrics.Ascent, descent = metrics.Descent, height = metrics.Height;
        for (int i = start; i < end; i++)
        {
            var m = fonts.GetLineMetrics(s.Sizes[i]);
            ascent = MathF.Max(ascent, m.Ascent);
            descent = MathF.Max(descent, m.Descent);
            height = MathF.Max(height, m.Height);
            if (s.Elements[i].IsSprite)
            {
                ascent = MathF.Max(ascent, s.Glyphs[i].Size.Y);
            }
        }

        s.Lines.Add(new Line(start, end, visibleEnd, next, width, ascent, descent, MathF.Max(height, ascent + descent) * settings.LineSpacing));
    }

    private static void Emit(Scratch s, in TextSettings settings, Vector2 box, TextLayoutResult result, GlyphSheet? sheet)
    {
        result.Quads.Clear();
        result.Carets.Clear();
        result.MissingGlyphs = s.Missing;
        int h = (int)settings.Alignment % 3;
        int v = (int)settings.Alignment / 3;

        int lineCount = s.Lines.Count;
        float total = s.TotalHeight;
        if (settings.VerticalOverflow == TextOverflow.Truncate)
        {
            float y = 0;
            for (int l = 0; l < s.Lines.Count; l++)
            {
                var line = s.Lines[l];
                if (l > 0 && y + line.Ascent + line.Descent > box.Y + 0.01f)
                {
                    lineCount = l;
                    total = y - (s.Lines[l - 1].Height - (s.Lines[l - 1].Ascent + s.Lines[l - 1].Descent));
                    break;
                }

                y += line.Height;
            }
        }

        float top = v == 0 ? 0 : v == 1 ? (box.Y - total) * 0.5f : box.Y - total;
        float usedWidth = 0;
        var elements = s.Elements;
        for (int l = 0; l < lineCount; l++)
        {
            var line = s.Lines[l];
            float x = h == 0 ? 0 : h == 1 ? (box.X - line.Width) * 0.5f : box.X - line.Width;
            float baseline = top + line.Ascent;
            usedWidth = MathF.Max(usedWidth, line.Width);
            for (int i = line.Start; i < line.Next && i < elements.Count; i++)
            {
                var e = elements[i];
                var g = s.Glyphs[i];
                result.Carets.Add(new CaretStop { SourceIndex = e.SourceIndex, X = x, LineTop = top, LineHeight = line.Ascent + line.Descent });
                if (i >= line.End)
                {
                    continue;
                }

                if (e.IsSprite)
                {
                    var sprite = sheet?.Get(e.SpriteIndex);
                    if (sprite is not null && g.Size.X > 0)
                    {
                        result.Quads.Add(new GlyphQuad
                        {
                            TextureId = sprite.Texture.Id,
                            Rect = new RectF(x, baseline + s.Sizes[i] * 0.12f - g.Size.Y, g.Size.X, g.Size.Y),
                            Source = sprite.Rect,
                            Color = e.HasColor ? e.Color : Color32.White,
                            HasColor = true,
                            SourceIndex = e.SourceIndex,
                        });
                    }
                }
                else if (g.TextureId != 0 && i < line.VisibleEnd)
                {
                    result.Quads.Add(new GlyphQuad
                    {
                        TextureId = g.TextureId,
                        Rect = new RectF(x + g.Offset.X, baseline + g.Offset.Y, g.Size.X, g.Size.Y),
                        Source = g.Source,
                        Color = e.Color,
                        HasColor = e.HasColor,
                        SourceIndex = e.SourceIndex,
                    });
                }

                x += g.Advance;
            }

            if (l == lineCount - 1)
            {
                int endIndex = line.Next < elements.Count ? elements[line.Next - 1].SourceIndex + elements[line.Next - 1].SourceLength : SourceEnd(elements);
                result.Carets.Add(new CaretStop { SourceIndex = endIndex, X = x, LineTop = top, LineHeight = line.Ascent + line.Descent });
            }

            top += line.Height;
        }

        result.LineCount = lineCount;
        result.UsedSize = new Vector2(usedWidth, total);
    }

    private static int SourceEnd(List<TextElement> elements) => elements.Count == 0 ? 0 : elements[^1].SourceIndex + elements[^1].SourceLength;

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>East Asian characters that may break on either side.</summary>
    public static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF);

    /// <summary>Punctuation that must not start a line.</summary>
    public static bool IsClosingPunctuation(int cp) => cp switch
    {
        '，' or '。' or '！' or '？' or '、' or '）' or '；' or '：' or '」' or '』' or '》' or '〉' or '】' or '”' or '’' or '…' or '～' => true,
        ',' or '.' or '!' or '?' or ')' or ';' or ':' or ']' or '}' or '%' => true,
        _ => false,
    };

    /// <summary>Punctuation that must not end a line.</summary>
    public static bool IsOpeningPunctuation(int cp) => cp switch
    {
        '（' or '「' or '『' or '《' or '〈' or '【' or '“' or '‘' or '(' or '[' or '{' => true,
        _ => false,
    };

    private static bool CanBreakBefore(List<TextElement> elements, int i)
    {
        int a = elements[i - 1].CodePoint;
        int b = elements[i].CodePoint;
        if (IsClosingPunctuation(b) || IsOpeningPunctuation(a))
        {
            return false;
        }

        if (IsSpace(a) && !IsSpace(b))
        {
            return true;
        }

        bool aEast = a < 0 || IsCjk(a);
        bool bEast = b < 0 || IsCjk(b);
        return (aEast || bEast) && !IsSpace(b);
    }

    private readonly record struct Line(int Start, int End, int VisibleEnd, int Next, float Width, float Ascent, float Descent, float Height);

    private sealed class Scratch
    {
        public readonly List<TextElement> Elements = new();
        public readonly List<Line> Lines = new();
        public GlyphInfo[] Glyphs = new GlyphInfo[64];
        public int[] Sizes = new int[64];
        public float MaxWidth;
        public float TotalHeight;
        public int Missing;

        public void EnsureCapacity(int n)
        {
            if (Glyphs.Length < n)
            {
                int size = Math.Max(n, Glyphs.Length * 2);
                Glyphs = new GlyphInfo[size];
                Sizes = new int[size];
            }
        }
    }
}
