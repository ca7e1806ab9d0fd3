using Vorn.Engine.Tests.Text;
using UiText = Vorn.Engine.UI.Text;

namespace Vorn.Engine.Tests.UI;

/// <summary>The player's text size and the smallest size, on texts laid out with fonts of round metrics (a Latin letter is half the size wide).</summary>
[Collection("engine")]
public sealed class TextSizeScaleTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private UiText Label(float width, bool bestFit = false)
    {
        var canvas = _ui.Canvas();
        var text = UiFixture.Box(canvas.Transform, "Label", 0, 0, width, 60).GameObject.AddComponent(new UiText { Fonts = new FixedFonts(), FontSize = 20, Wrap = false });
        if (bestFit)
        {
            text.BestFit = true;
            text.MinSize = 10;
            text.MaxSize = 20;
        }

        text.Value = "abcdefghij"; // ten letters: five times the size wide
        return text;
    }

    public static TheoryData<float, bool, float, int, int> Cases => new()
    {
        // box width, best fit (10 to 20), text size, smallest size, size laid out at
        { 400, false, 1f, 0, 20 },
        { 400, false, 1.5f, 0, 30 },   // room for the whole growth
        { 120, false, 1.5f, 0, 24 },   // grows as far as the box allows
        { 80, false, 1.5f, 0, 20 },    // never below its own size, even when it did not fit before
        { 400, false, 1f, 25, 25 },    // the smallest size lifts a small text
        { 80, false, 1f, 25, 25 },     // also past its box: the floor is a floor
        { 80, true, 1f, 0, 16 },
        { 80, true, 1.5f, 0, 16 },     // best fit still fits the box
        { 400, true, 1.5f, 0, 30 },    // and its top grows with the text size
        { 80, true, 1.5f, 18, 18 },    // and never shrinks under the smallest size
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_grows_with_the_text_size_as_far_as_its_box_allows_and_never_under_the_smallest_size(float width, bool bestFit, float scale, int minimum, int expected)
    {
        var text = Label(width, bestFit);
        UiText.SizeScale = scale;
        UiText.MinimumSize = minimum;
        Assert.Equal(expected, text.Layout.UsedFontSize);
    }

    [Fact]
    public void Changing_the_text_size_lays_an_unchanged_text_out_again()
    {
        var text = Label(400);
        Assert.Equal(20, text.Layout.UsedFontSize);
        UiText.SizeScale = 1.25f;
        Assert.Equal(25, text.Layout.UsedFontSize);
        UiText.SizeScale = 1f;
        Assert.Equal(20, text.Layout.UsedFontSize);
    }
}
