using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;

namespace Vorn.Engine.Tests.Text;

public sealed class TextLayoutTests
{
    private static readonly FixedFonts Fonts = new();

    private static TextLayoutResult Lay(string text, Vector2 box, TextSettings? settings = null)
    {
        var result = new TextLayoutResult();
        var s = settings ?? new TextSettings { FontSize = 10 };
        TextLayout.Build(text, s, box, Fonts, result, sheet: null);
        return result;
    }

    public static TheoryData<string, float, string[]> WrapCases => new()
    {
        // text, box width (size 10: Latin and space 5 wide, Chinese 10), expected lines without spaces
        { "aaa bbb ccc", 40, ["aaabbb", "ccc"] },                 // between words
        { "aaa bbb ccc", 35, ["aaabbb", "ccc"] },                 // "aaa bbb" is exactly 35: it fits
        { "aaaaaaaaaaaa", 40, ["aaaaaaaa", "aaaa"] },             // one long word is cut where it must be
        { "中文字符测试", 35, ["中文字", "符测试"] },                // Chinese breaks between any two characters
        { "你好，世界", 20, ["你", "好，", "世界"] },                // a comma never starts a line
        { "得分（高）", 30, ["得分", "（高）"] },                    // an opening bracket never ends one
        { "Hi 世界 ok", 35, ["Hi世界", "ok"] },                    // mixed: Chinese after a space
        { "Hi 世界 ok", 30, ["Hi世", "界ok"] },                    // and a break between the two Chinese
        { "ab\ncd", 100, ["ab", "cd"] },                          // explicit line break
        { "ab\n\ncd", 100, ["ab", "cd"] },                        // an empty line between
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrapping_breaks_latin_between_words_and_chinese_between_characters(string text, float width, string[] expected)
    {
        var layout = Lay(text, new Vector2(width, 1000));

        Assert.Equal(expected, FixedFonts.Lines(text, layout));
        foreach (var q in layout.Quads)
        {
            Assert.True(q.Rect.XMax <= width + 0.01f, $"glyph {text[q.SourceIndex]} ends at {q.Rect.XMax}, past {width}");
        }
    }

    [Fact]
    public void Empty_lines_still_take_their_height()
    {
        Assert.Equal(30f, Lay("ab\n\ncd", new Vector2(100, 100)).UsedSize.Y, 3);
        Assert.Equal(3, Lay("ab\n\ncd", new Vector2(100, 100)).LineCount);
    }

    [Fact]
    public void Without_wrapping_a_line_runs_past_the_box()
    {
        var layout = Lay("aaa bbb ccc", new Vector2(20, 100), new TextSettings { FontSize = 10, Wrap = false });

        Assert.Equal(1, layout.LineCount);
        Assert.Equal(55f, layout.UsedSize.X, 3);
    }

    public static TheoryData<TextAnchor, float, float> AlignCases => new()
    {
        // alignment, expected x of the first glyph, expected top of the line ("ab" is 10×10 in a 100×100 box)
        { TextAnchor.UpperLeft, 0, 0 },
        { TextAnchor.UpperRight, 90, 0 },
        { TextAnchor.MiddleCenter, 45, 45 },
        { TextAnchor.MiddleLeft, 0, 45 },
        { TextAnchor.LowerCenter, 45, 90 },
        { TextAnchor.LowerRight, 90, 90 },
    };

    [Theory]
    [MemberData(nameof(AlignCases))]
    public void Alignment_places_the_block_in_its_box(TextAnchor anchor, float x, float top)
    {
        var layout = Lay("ab", new Vector2(100, 100), new TextSettings { FontSize = 10, Alignment = anchor });

        Assert.Equal(x, layout.Quads[0].Rect.X, 3);
        Assert.Equal(top, layout.Quads[0].Rect.Y, 3);
    }

    [Fact]
    public void Lines_of_a_centred_block_are_centred_one_by_one()
    {
        var layout = Lay("aaaa bb", new Vector2(20, 100), new TextSettings { FontSize = 10, Alignment = TextAnchor.UpperCenter });

        Assert.Equal(0f, layout.Quads[0].Rect.X, 3);   // "aaaa" fills the width
        Assert.Equal(5f, layout.Quads[4].Rect.X, 3);   // "bb" is 10 wide in 20
    }

    public static TheoryData<string, float, float> BestFitCases => new()
    {
        // text, box width, box height
        { "Best fit", 200, 60 },
        { "最佳适配 Best fit text", 160, 56 },
        { "A long sentence that has to wrap over several lines to fit at all", 150, 80 },
        { "x", 1000, 1000 },                                     // room for everything: the maximum size
        { "这一段文字无论如何也放不进这么小的框里面", 20, 10 },       // never fits: the minimum size
    };

    [Theory]
    [MemberData(nameof(BestFitCases))]
    public void Best_fit_picks_the_largest_size_that_fits(string text, float w, float h)
    {
        var box = new Vector2(w, h);
        var fit = new TextSettings { FontSize = 28, BestFit = true, MinSize = 8, MaxSize = 40 };
        int used = Lay(text, box, fit).UsedFontSize;

        Assert.InRange(used, 8, 40);
        bool Fits(int size)
        {
            var r = Lay(text, box, new TextSettings { FontSize = size });
            return r.UsedSize.X <= w + 0.01f && r.UsedSize.Y <= h + 0.01f;
        }

        if (used > 8)
        {
            Assert.True(Fits(used), $"size {used} does not fit");
        }

        if (used < 40)
        {
            Assert.False(Fits(used + 1), $"size {used + 1} would also fit");
        }
    }

    [Fact]
    public void Truncation_drops_the_lines_below_the_box_but_keeps_the_first()
    {
        var settings = new TextSettings { FontSize = 10, VerticalOverflow = TextOverflow.Truncate };

        Assert.Equal(2, Lay("a\nb\nc\nd", new Vector2(100, 25), settings).LineCount);
        Assert.Equal(1, Lay("a\nb", new Vector2(100, 4), settings).LineCount);
    }

    [Fact]
    public void Rich_tags_colour_size_and_embolden_without_being_drawn()
    {
        string text = "<color=#FF0000>红</color>a<size=20>b</size><b>c</b>";
        var layout = Lay(text, new Vector2(500, 100));

        Assert.Equal(4, layout.Quads.Count);
        Assert.True(layout.Quads[0].HasColor);
        Assert.Equal(new Color32(255, 0, 0), layout.Quads[0].Color);
        Assert.False(layout.Quads[1].HasColor);
        Assert.Equal(20f, layout.Quads[2].Rect.Height, 3);      // the sized glyph is twice as tall
        Assert.Equal(10f, layout.Quads[3].Rect.Height, 3);
        Assert.Equal(text.IndexOf("<b>c", StringComparison.Ordinal) + 3, layout.Quads[3].SourceIndex);

        // The bold glyph advances further than the plain one would; the line is 10 + 5 + 10 + 5 (+1 bold) wide.
        Assert.Equal(31f, layout.UsedSize.X, 3);
    }

    [Fact]
    public void Sprites_come_from_the_glyph_sheet_one_line_high()
    {
        var tex = new Texture2D("digits", 20, 10);
        var sheet = new GlyphSheet("digits", [new Sprite("0", tex, new RectF(0, 0, 10, 10)), new Sprite("1", tex, new RectF(10, 0, 5, 10))]);
        var result = new TextLayoutResult();

        TextLayout.Build("x<sprite=1>y<sprite=9>", new TextSettings { FontSize = 20 }, new Vector2(500, 100), Fonts, result, sheet);

        // x, the sprite (half as wide as high, 20 high), y; sprite 9 does not exist and draws nothing.
        Assert.Equal(3, result.Quads.Count);
        var sprite = result.Quads[1];
        Assert.Equal(tex.Id, sprite.TextureId);
        Assert.Equal(new RectF(10, 0, 5, 10), sprite.Source);
        Assert.Equal(new Vector2(10, 20), sprite.Rect.Size);
    }

    public static TheoryData<string, string> LiteralCases => new()
    {
        // text, what is drawn
        { "<i>x</i>", "<i>x</i>" },                 // not in the subset: kept as typed
        { "<size=abc>x", "<size=abc>x" },          // a bad value is no tag
        { "<color=nope>x", "<color=nope>x" },
        { "a < b > c", "a<b>c" },                   // comparison signs, not a tag
        { "<b>bold", "bold" },                      // unclosed tags run to the end
    };

    [Theory]
    [MemberData(nameof(LiteralCases))]
    public void Anything_outside_the_tag_subset_is_drawn_as_text(string text, string drawn)
    {
        var layout = Lay(text, new Vector2(1000, 100));

        Assert.Equal(drawn, string.Concat(FixedFonts.Lines(text, layout)));
    }

    [Fact]
    public void With_rich_text_off_tags_are_literal()
    {
        const string text = "<b>x</b>";
        var layout = Lay(text, new Vector2(1000, 100), new TextSettings { FontSize = 10, RichText = false });

        Assert.Equal(text, string.Concat(FixedFonts.Lines(text, layout)));
    }

    [Fact]
    public void Missing_glyphs_are_counted_and_still_take_room()
    {
        var layout = Lay("a\uE000b", new Vector2(1000, 100));

        Assert.Equal(1, layout.MissingGlyphs);
        Assert.Equal(3, layout.Quads.Count);
        Assert.Equal(20f, layout.UsedSize.X, 3);
    }

    [Fact]
    public void Caret_stops_follow_the_source_including_surrogate_pairs()
    {
        const string text = "a😀b";
        var layout = Lay(text, new Vector2(1000, 100));

        var stops = layout.Carets.Select(c => c.SourceIndex).ToArray();
        Assert.Equal([0, 1, 3, 4], stops);
        Assert.Equal(layout.GetCaret(3).X, layout.Quads[2].Rect.X, 3);
    }
}
