/*
 * Checks UI text filled from a caller's character buffer, the allocation cost of rewriting it, the
 * width of a tab and the split of frame timings. The first two tests put a label on a headless
 * canvas and change it through SetChars or Value, reading back both the value and the layout. The
 * tab test calls the layout builder directly, without a label. The timing test runs a frame with a
 * deliberately slow physics system.
 */
using Vorn.Engine.Tests.Text;
using UiText = Vorn.Engine.UI.Text;

namespace Vorn.Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, so no other test in "engine" runs
/// beside these.
/// </summary>
[Collection("engine")]
public sealed class TextCharsTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private UiText Label()
    {
        var canvas = _ui.Canvas();
        return UiFixture.Box(canvas.Transform, "Label", 0, 0, 400, 60).GameObject.AddComponent(new UiText { Fonts = new FixedFonts(), FontSize = 20 });
    }

    [Fact]
    public void Characters_set_from_a_buffer_lay_out_like_the_same_string_and_only_a_change_rebuilds()
    {
        var text = Label();
        Span<char> buffer = stackalloc char[16];
        "FPS 60".AsSpan().CopyTo(buffer);
        text.SetChars(buffer[..6]);
        var first = text.Layout;
        int quads = first.Quads.Count;
        Assert.Equal(6 - 1, quads);   // the blank draws nothing
        Assert.Equal("FPS 60", text.Value);

        // The caller's buffer changing does not reach the text until it is set again.
        buffer[4] = '5';
        Assert.Equal("FPS 60", text.Value);
        text.SetChars(buffer[..6]);
        Assert.Equal("FPS 50", text.Value);

        text.SetChars("FPS 5");
        Assert.Equal("FPS 5", text.Value);
        // Five characters less the blank leave four quads, so nothing of the longer text before it
        // remains.
        Assert.Equal(4, text.Layout.Quads.Count);

        text.Value = "plain";
        Assert.Equal("plain", text.Chars.ToString());
        Assert.Equal(5, text.Layout.Quads.Count);
    }

    [Fact]
    public void A_number_rewritten_every_frame_draws_without_allocating()
    {
        var text = Label();
        var buffer = new char[32];
        // Formats into the one reused array and passes on only the written part, so no string is
        // made for the number.
        void Show(int n)
        {
            n.TryFormat(buffer, out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
            text.SetChars(buffer.AsSpan(0, written));
        }

        // Counting from 0 to 199 uses all ten digits and reaches three characters, so the measured
        // numbers, 200 to 399, need no new glyph and no longer text.
        for (int i = 0; i < 200; i++)
        {
            Show(i);
            _ui.Frames();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 400; i++)
        {
            Show(i);
            _ui.Frames();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("399", text.Chars.ToString());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_tab_is_blank_space_four_blanks_wide()
    {
        var fonts = new FixedFonts();
        var tab = new Vorn.Engine.Text.TextLayoutResult();
        var blanks = new Vorn.Engine.Text.TextLayoutResult();
        var settings = new Vorn.Engine.Text.TextSettings { FontSize = 20, Wrap = false };
        Vorn.Engine.Text.TextLayout.Build("a\tb", settings, new System.Numerics.Vector2(600, 100), fonts, tab);
        Vorn.Engine.Text.TextLayout.Build("a    b", settings, new System.Numerics.Vector2(600, 100), fonts, blanks);

        Assert.Equal(2, tab.Quads.Count);
        Assert.Equal(0, tab.MissingGlyphs);
        // Blanks and tabs make no quad, so quad 1 is the "b" in both layouts, and its x shows how
        // wide the gap was.
        Assert.Equal(blanks.Quads[1].Rect.X, tab.Quads[1].Rect.X, 3);
    }

    [Fact]
    public void Frame_timings_split_the_frame_into_parts_that_add_up()
    {
        _ui.Canvas();
        // Sleeps for 5 ms while the check asks for 4, which leaves room for timer inaccuracy.
        _ui.Engine.Host.AddSystem(FramePhase.Physics, 0, "slow-physics", () => Thread.Sleep(5));
        _ui.Frames();
        var t = _ui.Engine.Host.LastTimings;
        Assert.True(t.PhysicsSeconds >= 0.004f, $"physics took {t.PhysicsSeconds}");
        Assert.True(t.UpdateSeconds >= 0 && t.DrawSeconds >= 0);
        Assert.Equal(t.TotalSeconds, t.UpdateSeconds + t.PhysicsSeconds + t.DrawSeconds, 4);
    }
}
