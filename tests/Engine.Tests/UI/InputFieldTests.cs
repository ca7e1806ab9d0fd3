using Vorn.Engine.Input;
using Vorn.Engine.UI;
using UiText = Vorn.Engine.UI.Text;

namespace Vorn.Engine.Tests.UI;

[Collection("engine")]
public sealed class InputFieldTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly InputField _field;
    private readonly UiText _shown;
    private readonly List<string> _submitted = new();

    public InputFieldTests()
    {
        var canvas = _ui.Canvas();
        var box = UiFixture.Box(canvas.Transform, "Field", 100, 100, 400, 60);
        _field = box.GameObject.AddComponent<InputField>();
        _shown = RectTransform.Create("Value", box.Transform).Stretch().GameObject.AddComponent<UiText>();
        _field.TextComponent = _shown;
        _field.OnSubmit.AddListener(_submitted.Add);
        _ui.Frames();
    }

    public void Dispose() => _ui.Dispose();

    private void Type(string text, params Key[] keys)
    {
        _ui.Engine.Backend.ScriptedInput.Enqueue(f =>
        {
            foreach (var rune in text.EnumerateRunes())
            {
                f.TypedText.Add(rune.Value);
            }

            Array.Clear(f.KeysDown);
            foreach (var k in keys)
            {
                f.KeysDown[(int)k] = true;
            }
        });
        _ui.Frames();

        // Let go of the keys so the next press is a new one.
        _ui.Engine.Backend.ScriptedInput.Enqueue(f => Array.Clear(f.KeysDown));
        _ui.Frames();
    }

    [Fact]
    public void Typing_goes_in_only_after_a_click_focuses_the_field_and_shows_in_its_text()
    {
        Type("ignored");
        Assert.Equal(string.Empty, _field.Text);

        _ui.Click(200, 130);
        Assert.True(_field.IsFocused);
        Type("勇者 Hero");

        Assert.Equal("勇者 Hero", _field.Text);
        Assert.Equal("勇者 Hero", _shown.Value);
        Assert.False(_shown.RichText);   // "<b>" typed by a player stays literal
    }

    public static TheoryData<string, Key[], string, int> EditCases => new()
    {
        // typed first, keys then pressed one per frame, expected value, expected caret
        { "abc", [Key.Backspace], "ab", 2 },
        { "abc", [Key.Left, Key.Left, Key.Backspace], "bc", 0 },
        { "abc", [Key.Home, Key.Delete], "bc", 0 },
        { "abc", [Key.Home, Key.Right, Key.End, Key.Backspace], "ab", 2 },
        { "a😀b", [Key.Left, Key.Backspace], "ab", 1 },             // the emoji is one code point of two units
        { "a😀", [Key.Left, Key.Left, Key.Right], "a😀", 1 },        // the caret never lands inside the pair
        { "汉字", [Key.Backspace, Key.Backspace, Key.Backspace], "", 0 },   // nothing left to delete is fine
    };

    [Theory]
    [MemberData(nameof(EditCases))]
    public void Keys_edit_the_value_by_whole_code_points(string typed, Key[] keys, string expected, int caret)
    {
        _ui.Click(200, 130);
        Type(typed);
        foreach (var k in keys)
        {
            Type(string.Empty, k);
        }

        Assert.Equal(expected, _field.Text);
        Assert.Equal(caret, _field.CaretPosition);
    }

    [Fact]
    public void Typing_in_the_middle_inserts_at_the_caret()
    {
        _ui.Click(200, 130);
        Type("Vrn");
        Type(string.Empty, Key.Left);
        Type(string.Empty, Key.Left);
        Type("o");

        Assert.Equal("Vorn", _field.Text);
        Assert.Equal(2, _field.CaretPosition);
    }

    [Fact]
    public void Enter_submits_the_value_once_and_ends_the_focus()
    {
        _ui.Click(200, 130);
        Type("名字");
        Type(string.Empty, Key.Enter);
        Type("x");

        Assert.Equal(["名字"], _submitted);
        Assert.False(_field.IsFocused);
        Assert.Equal("名字", _field.Text);
    }

    [Fact]
    public void The_limit_and_control_characters_are_refused()
    {
        _field.CharacterLimit = 4;
        _ui.Click(200, 130);
        Type("ab\u0007\tc😀d");

        // The bell and the tab are dropped; the emoji needs two units and only one is left.
        Assert.Equal("abcd", _field.Text);
        Assert.False(_field.Insert('e'));
    }

    [Fact]
    public void Ctrl_v_pastes_the_first_line_of_the_clipboard_at_the_caret()
    {
        _field.CharacterLimit = 8;
        _ui.Engine.Backend.Platform.SetClipboard("勇者\tHero\nsecond line");
        _ui.Click(200, 130);
        Type("<>");
        Type(string.Empty, Key.Left);
        Type(string.Empty, Key.LeftControl, Key.V);

        // The tab is dropped, the second line never comes, and the limit cuts the rest.
        Assert.Equal("<勇者Hero>", _field.Text);
        Assert.Equal(7, _field.CaretPosition);

        // Holding the keys pastes once.
        _field.Text = string.Empty;
        _ui.Engine.Backend.ScriptedInput.Enqueue(f =>
        {
            f.KeysDown[(int)Key.LeftControl] = true;
            f.KeysDown[(int)Key.V] = true;
        });
        _ui.Frames(10);
        Assert.Equal("勇者Hero", _field.Text);
    }

    [Fact]
    public void A_long_value_slides_to_keep_the_caret_inside_the_field()
    {
        _shown.Wrap = false;
        _shown.Fonts = new Vorn.Engine.Tests.Text.FixedFonts();
        _shown.FontSize = 20;   // Chinese 20 wide: twenty of them are 400, the field's width
        _ui.Click(200, 130);
        Type("一二三四五六七八九十一二三四五六七八九十一二三四五");
        _ui.Frames();

        var field = _field.GetComponent<RectTransform>()!.ScreenRect;
        float CaretOnScreen() => _shown.RectTransform.ScreenRect.X + _shown.Layout.GetCaret(_field.CaretPosition).X;
        Assert.True(_field.TextScrollX < -90, $"the text should have slid left, slid {_field.TextScrollX}");
        Assert.InRange(CaretOnScreen(), field.X, field.XMax);

        Type(string.Empty, Key.Home);
        _ui.Frames();
        Assert.Equal(0f, _field.TextScrollX, 3);
        Assert.Equal(field.X, CaretOnScreen(), 1);

        // Short again: no slide left over.
        _field.Text = "short";
        _ui.Frames();
        Assert.Equal(0f, _field.TextScrollX, 3);
    }

    public static TheoryData<float, int> ClickCases => new()
    {
        // click x in design units (the field starts at 100; "abcd" at the default 28 is 14 a letter), caret
        { 101, 0 },
        { 120, 1 },     // past the middle of "a"
        { 128, 2 },     // the gap after "b"
        { 390, 4 },     // right of the text: the end
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_puts_the_caret_at_the_nearest_gap(float x, int caret)
    {
        _shown.Fonts = new Vorn.Engine.Tests.Text.FixedFonts();
        _field.Text = "abcd";
        _ui.Frames();

        _ui.Click(x, 130);

        Assert.True(_field.IsFocused);
        Assert.Equal(caret, _field.CaretPosition);
    }

    [Fact]
    public void A_held_key_repeats_after_a_delay()
    {
        _ui.Click(200, 130);
        Type("abcdefghij");
        _ui.Engine.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)Key.Backspace] = true);
        _ui.Frames(1);
        Assert.Equal("abcdefghi", _field.Text);

        // Held for under the delay: still one.
        _ui.Frames(20);
        Assert.Equal("abcdefghi", _field.Text);

        // Held on: it repeats.
        _ui.Frames(20);
        Assert.True(_field.Text.Length < 8, $"no repeat: '{_field.Text}'");
    }

    [Fact]
    public void A_press_elsewhere_ends_the_focus()
    {
        _ui.Click(200, 130);
        Assert.True(_field.IsFocused);

        _ui.Click(600, 1000);
        Type("x");

        Assert.False(_field.IsFocused);
        Assert.Equal(string.Empty, _field.Text);
    }

    [Fact]
    public void The_caret_sits_after_the_last_glyph_of_the_shown_text()
    {
        _ui.Click(200, 130);
        Type("ab");
        var layout = _shown.Layout;
        var end = layout.GetCaret(_field.CaretPosition);
        var lastGlyph = layout.Quads[^1].Rect;

        Assert.True(end.X >= lastGlyph.XMax - 1f, $"caret at {end.X}, last glyph ends at {lastGlyph.XMax}");
        Assert.True(end.LineHeight > 0);
    }
}
