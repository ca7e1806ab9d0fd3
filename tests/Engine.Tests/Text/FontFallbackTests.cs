/*
 * Checks how text finds its glyphs across several real font faces, from the choice of face through
 * layout to the atlas pages that hold the glyphs. The fact attributes look for installed fonts
 * once, in static fields, and skip their tests when the fonts are missing, so the test bodies can
 * use the faces without null checks. Most tests build a FontSet over a small GlyphAtlas, ask it
 * for faces or pass it to TextLayout.Build, and then read the result and the atlas counters.
 */
using System.Numerics;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Text;

namespace Vorn.Engine.Tests.Text;

/// <summary>A fact that needs a Latin and a Chinese system font: skipped when either is missing.</summary>
public sealed class SystemFontsFactAttribute : FactAttribute
{
    public static readonly FontFace? Latin = SystemFonts.FindLatin();
    public static readonly FontFace? Cjk = SystemFonts.FindCjk();

    public SystemFontsFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped without running its body.
        if (Latin is null || Cjk is null)
        {
            Skip = "needs a Latin and a Chinese system font (tools/setup.sh installs them)";
        }
    }
}

/// <summary>A fact that needs the system's Chinese font to be a collection (.ttc) of several faces.</summary>
public sealed class FontCollectionFactAttribute : FactAttribute
{
    /// <summary>
    /// Null both when no Chinese font was found, since the pattern then fails before the file is
    /// read, and when its file holds a single face.
    /// </summary>
    public static readonly string? Collection =
        SystemFontsFactAttribute.Cjk is { } f && FontFace.CountFaces(File.ReadAllBytes(f.Path)) > 1 ? f.Path : null;

    public FontCollectionFactAttribute()
    {
        if (Collection is null)
        {
            Skip = "the system's Chinese font is not a collection";
        }
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because one test
/// listens to the shared log and expects exactly one warning.
/// </summary>
[Collection("engine")]
public sealed class FontFallbackTests
{
    /// <summary>
    /// The null-forgiving operator holds only in tests marked SystemFontsFact, which are skipped
    /// when either face is null.
    /// </summary>
    private static FontFace Latin => SystemFontsFactAttribute.Latin!;

    private static FontFace Cjk => SystemFontsFactAttribute.Cjk!;

    [SystemFontsFact]
    public void Each_glyph_comes_from_the_first_face_that_has_it_both_ways()
    {
        // Latin first: Chinese falls through to the Chinese face.
        var latinFirst = new FontSet(new GlyphAtlas(256), Latin, Cjk);
        Assert.Same(Latin, latinFirst.FaceFor('A'));
        Assert.Same(Cjk, latinFirst.FaceFor('中'));
        // No face has this private-use code point, so the set answers null and not its last face.
        Assert.Null(latinFirst.FaceFor(0xE000));

        // Chinese first: a Latin letter the Chinese face lacks still falls back to the Latin face.
        var cjkFirst = new FontSet(new GlyphAtlas(256), Cjk, Latin);
        // Which letters the Chinese face lacks depends on the installed font, so one is searched
        // for instead of being written in.
        int latinOnly = FirstCodePoint(cp => Latin.HasGlyph(cp) && !Cjk.HasGlyph(cp), 0x00A0, 0x2FFF);
        Assert.Same(Latin, cjkFirst.FaceFor(latinOnly));
        Assert.Same(Cjk, cjkFirst.FaceFor('中'));
    }

    [SystemFontsFact]
    public void A_mixed_string_lays_out_with_no_missing_glyphs_and_one_shared_atlas()
    {
        var atlas = new GlyphAtlas(512);
        var fonts = new FontSet(atlas, Latin, Cjk);
        var result = new TextLayoutResult();

        TextLayout.Build("Vorn 幸存者 Lv.3！", new TextSettings { FontSize = 24 }, new Vector2(600, 100), fonts, result);

        Assert.Equal(0, result.MissingGlyphs);
        // Spaces produce no quads: 4 + 3 + 5 characters leave 12.
        Assert.Equal("Vorn幸存者Lv.3！".Length, result.Quads.Count);
        Assert.All(result.Quads, q => Assert.Equal(atlas.GetPage(0).Id, q.TextureId));
        Assert.True(result.UsedSize.Y is > 20 and < 40, $"line height {result.UsedSize.Y}");
    }

    [SystemFontsFact]
    public void Glyphs_are_rasterized_once_on_demand_and_new_pages_open_when_one_is_full()
    {
        var atlas = new GlyphAtlas(64);
        var fonts = new FontSet(atlas, Latin, Cjk);
        var result = new TextLayoutResult();

        TextLayout.Build("aa", new TextSettings { FontSize = 20 }, new Vector2(600, 100), fonts, result);
        // Two equal letters share one atlas entry.
        Assert.Equal(1, atlas.GlyphCount);
        var page = atlas.GetPage(0);
        int version = page.Version;

        TextLayout.Build("a", new TextSettings { FontSize = 20 }, new Vector2(600, 100), fonts, result);
        Assert.Equal(1, atlas.GlyphCount);
        Assert.Equal(version, page.Version);   // nothing new: the page is not uploaded again

        TextLayout.Build("一二三四五六七八九十百千万", new TextSettings { FontSize = 20 }, new Vector2(600, 100), fonts, result);
        // At a full 20-pixel square each, a 64-pixel page takes three rows of three, nine glyphs,
        // so thirteen need a second page.
        Assert.True(atlas.PageCount > 1, "thirteen 20-pixel glyphs cannot share one 64×64 page");
        Assert.True(page.Version > version);
        Assert.Equal(0, result.MissingGlyphs);
    }

    [FontCollectionFact]
    public void A_face_is_picked_out_of_a_collection_by_index_or_name()
    {
        string collection = FontCollectionFactAttribute.Collection!;
        int faces = FontFace.CountFaces(File.ReadAllBytes(collection));

        var last = FontFace.Load(collection, faces - 1)!;
        Assert.Equal(faces - 1, last.FaceIndex);
        Assert.NotEqual(FontFace.Load(collection, 0)!.FullName, last.FullName);
        Assert.Equal(last.FullName, FontFace.LoadByName(collection, last.FullName)!.FullName);
        // Valid indices run from 0 to faces - 1; the count itself is already out of range and
        // gives null, not an exception.
        Assert.Null(FontFace.Load(collection, faces));
        Assert.Null(FontFace.LoadByName(collection, "no such face"));
    }

    [SystemFontsFact]
    public void Without_a_chinese_font_text_still_lays_out_and_one_hint_is_logged()
    {
        var warnings = new List<string>();
        void Listen(string message, string stack, LogType type)
        {
            if (type == LogType.Warning)
            {
                warnings.Add(message);
            }
        }

        Log.MessageReceived += Listen;
        FontSet fonts;
        try
        {
            // The lookup that returns null plays a system with no Chinese font, whatever is really
            // installed.
            fonts = FontLibrary.CreateSystemSet(Latin, () => null, new GlyphAtlas(256));
        }
        finally
        {
            // Unsubscribing in the finally block keeps the handler from outliving this test, even
            // if creating the set throws.
            Log.MessageReceived -= Listen;
        }

        // The listener is gone before any layout, so the one hint must come from creating the set.
        Assert.Equal([FontLibrary.MissingCjkHint], warnings);
        var result = new TextLayoutResult();
        TextLayout.Build("Start 开始", new TextSettings { FontSize = 24 }, new Vector2(600, 100), fonts, result);
        Assert.Equal(2, result.MissingGlyphs);
        Assert.Equal("Start开始".Length, result.Quads.Count);   // boxes stand in for the two Chinese characters
    }

    [SystemFontsFact]
    public void A_latin_font_that_has_chinese_needs_no_second_face()
    {
        // Records whether the lookup ran: a first face that covers Chinese must make the search
        // unnecessary.
        bool asked = false;
        var set = FontLibrary.CreateSystemSet(Cjk, () =>
        {
            asked = true;
            return null;
        }, new GlyphAtlas(256));

        Assert.False(asked);
        Assert.Same(Cjk, Assert.Single(set.Faces));
    }

    /// <summary>
    /// Both ends of the range are included; finding nothing throws, which fails the calling test
    /// instead of handing it a made-up code point.
    /// </summary>
    private static int FirstCodePoint(Func<int, bool> match, int from, int to)
    {
        for (int cp = from; cp <= to; cp++)
        {
            if (match(cp))
            {
                return cp;
            }
        }

        throw new InvalidOperationException("no such code point");
    }
}
