using Vorn.Engine.Rendering;

namespace Vorn.Engine.Text;

/// <summary>One code point or one sprite of a text, with the style the tags in force gave it.</summary>
public struct TextElement
{
    /// <summary>The code point; -1 for a sprite.</summary>
    public int CodePoint;

    /// <summary>Sprite index into the text's glyph sheet; -1 for characters.</summary>
    public int SpriteIndex;

    /// <summary>Font size in design units.</summary>
    public int Size;

    /// <summary>Colour from a colour tag; meaningful only when <see cref="HasColor"/>.</summary>
    public Color32 Color;

    public bool HasColor;

    public bool Bold;

    /// <summary>Index of the first UTF-16 unit of this element in the source string.</summary>
    public int SourceIndex;

    /// <summary>Number of UTF-16 units it covers (2 for a surrogate pair, the tag's length for a sprite).</summary>
    public int SourceLength;

    public readonly bool IsSprite => CodePoint < 0;
}

/// <summary>
/// The rich-text subset: <c>&lt;color=#RRGGBB&gt;</c> or <c>&lt;color=name&gt;</c>, <c>&lt;size=N&gt;</c>,
/// <c>&lt;b&gt;</c> (each closed by its <c>&lt;/…&gt;</c>; unclosed ones run to the end) and <c>&lt;sprite=N&gt;</c>.
/// Anything else between angle brackets is kept as plain text.
/// </summary>
public static class RichText
{
    private const int MaxTagLength = 32;

    [ThreadStatic]
    private static List<(Color32 Color, bool Has)>? _colors;

    [ThreadStatic]
    private static List<int>? _sizes;

    /// <summary>
    /// Appends the elements of <paramref name="text"/> to <paramref name="output"/> (cleared first). With
    /// <paramref name="rich"/> off every character is literal.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, bool rich, int baseSize, bool baseBold, List<TextElement> output)
    {
        output.Clear();
        var colors = _colors ??= new List<(Color32, bool)>();
        var sizes = _sizes ??= new List<int>();
        colors.Clear();
        sizes.Clear();
        Color32 color = Color32.White;
        bool hasColor = false;
        int size = baseSize;
        int boldDepth = baseBold ? 1 : 0;

        for (int i = 0; i < text.Length;)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int found = text[(i + 1)..].IndexOf('>');
                int close = found < 0 ? -1 : i + 1 + found;
                if (close > i + 1 && close - i <= MaxTagLength)
                {
                    var tag = text.Slice(i + 1, close - i - 1);
                    if (TryApplyTag(tag, colors, sizes, ref color, ref hasColor, ref size, ref boldDepth, out int sprite))
                    {
                        if (sprite >= 0)
                        {
                            output.Add(new TextElement
                            {
                                CodePoint = -1,
                                SpriteIndex = sprite,
                                Size = size,
                                Color = color,
                                HasColor = hasColor,
                                Bold = boldDepth > 0,
                                SourceIndex = i,
                                SourceLength = close - i + 1,
                            });
                        }

                        i = close + 1;
                        continue;
                    }
                }
            }

            int cp = ch;
            int len = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                len = 2;
            }

            output.Add(new TextElement
            {
                CodePoint = cp,
                SpriteIndex = -1,
                Size = size,
                Color = color,
                HasColor = hasColor,
                Bold = boldDepth > 0,
                SourceIndex = i,
                SourceLength = len,
            });
            i += len;
        }
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, List<(Color32 Color, bool Has)> colors, List<int> sizes,
        ref Color32 color, ref bool hasColor, ref int size, ref int boldDepth, out int sprite)
    {
        sprite = -1;
        if (tag.SequenceEqual("b"))
        {
            boldDepth++;
            return true;
        }

        if (tag.SequenceEqual("/b"))
        {
            boldDepth = Math.Max(0, boldDepth - 1);
            return true;
        }

        if (tag.SequenceEqual("/color"))
        {
            if (colors.Count > 0)
            {
                (color, hasColor) = colors[^1];
                colors.RemoveAt(colors.Count - 1);
            }

            return true;
        }

        if (tag.SequenceEqual("/size"))
        {
            if (sizes.Count > 0)
            {
                size = sizes[^1];
                sizes.RemoveAt(sizes.Count - 1);
            }

            return true;
        }

        int eq = tag.IndexOf('=');
        if (eq <= 0)
        {
            return false;
        }

        var name = tag[..eq];
        var value = tag[(eq + 1)..].Trim().Trim('"');
        if (name.SequenceEqual("color"))
        {
            if (!Color32.TryParse(value, out var c))
            {
                return false;
            }

            colors.Add((color, hasColor));
            color = c;
            hasColor = true;
            return true;
        }

        if (name.SequenceEqual("size"))
        {
            if (!int.TryParse(value, out int s) || s <= 0 || s > 1000)
            {
                return false;
            }

            sizes.Add(size);
            size = s;
            return true;
        }

        if (name.SequenceEqual("sprite"))
        {
            if (!int.TryParse(value, out int n) || n < 0)
            {
                return false;
            }

            sprite = n;
            return true;
        }

        return false;
    }
}
