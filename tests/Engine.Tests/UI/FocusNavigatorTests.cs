/*
 * Drives keyboard focus movement with scripted input over a small canvas of buttons and checks
 * which widget ends up focused or clicked. The constructor builds the scene, makes the canvas the
 * scope of the shared FocusNavigator.Current and runs frames, so a test starts with the focus on A
 * and its ring hidden. Tests then queue key states, step frames to consume them, and read back the
 * focused name or the recorded clicks.
 */
using Vorn.Engine.Input;
using Vorn.Engine.UI;
using UiText = Vorn.Engine.UI.Text;

namespace Vorn.Engine.Tests.UI;

/// <summary>
/// FocusNavigator.Current is shared static state, and xUnit does not run tests of one collection in
/// parallel, so other classes in "engine" cannot move the focus mid-test.
/// </summary>
[Collection("engine")]
public sealed class FocusNavigatorTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Dictionary<string, Button> _buttons = new();
    private readonly List<string> _clicked = new();
    private readonly RectTransform _canvas;

    // Two rows of three, and a narrow button under the middle of the lower row:
    //   A B C
    //   D E F
    //     W
    public FocusNavigatorTests()
    {
        _canvas = _ui.Canvas();
        Add("A", 100, 100, 150, 80);
        Add("B", 300, 100, 150, 80);
        Add("C", 500, 100, 150, 80);
        Add("D", 100, 250, 150, 80);
        Add("E", 300, 250, 150, 80);
        Add("F", 500, 250, 150, 80);
        Add("W", 320, 420, 110, 80);
        FocusNavigator.Current.ScopeProvider = () => _canvas.Transform;
        _ui.Frames();
    }

    public void Dispose() => _ui.Dispose();

    private void Add(string name, float x, float y, float w, float h)
    {
        var b = UiFixture.Box(_canvas.Transform, name, x, y, w, h).GameObject.AddComponent<Button>();
        b.OnClick.AddListener(() => _clicked.Add(name));
        _buttons[name] = b;
    }

    /// <summary>
    /// Queues the key down for one frame and up for the next, then runs both. Without the release,
    /// a second Press of the same key would count as holding it.
    /// </summary>
    private void Press(Key key)
    {
        _ui.Engine.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)key] = true);
        _ui.Engine.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)key] = false);
        _ui.Frames(2);
    }

    private static string? Focused => FocusNavigator.Current.Focused?.GameObject.Name;

    /// <summary>
    /// Y grows downwards. W spans x 320 to 430, so going up it overlaps only E (300 to 450). Going
    /// left, E shares its centre at 375 and does not count; of A and D, D is the nearer.
    /// </summary>
    public static TheoryData<string, Key, string> Moves => new()
    {
        // from, arrow, where the focus lands (the same widget: nothing that way)
        { "A", Key.Right, "B" },
        { "C", Key.Right, "C" },
        { "A", Key.Down, "D" },
        { "D", Key.Up, "A" },
        { "F", Key.Left, "E" },
        { "E", Key.Down, "W" },   // under it
        { "F", Key.Down, "W" },   // the only one below, though off to the side
        { "W", Key.Up, "E" },     // the one overlapping it across, not the nearer corner of D or F
        { "W", Key.Left, "D" },   // nothing in its row: the nearest that lies left at all
        { "B", Key.Up, "B" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_focus_moves_to_the_nearest_widget_that_way(string from, Key arrow, string to)
    {
        Press(Key.Down); // shows the ring
        FocusNavigator.Current.SetFocus(_buttons[from]);
        Press(arrow);
        Assert.Equal(to, Focused);
    }

    [Fact]
    public void The_first_focus_is_the_top_left_widget_and_the_first_press_after_the_pointer_only_shows_it()
    {
        Assert.Equal("A", Focused);
        Assert.False(FocusNavigator.Current.ShowsFocus);
        Press(Key.Right);
        Assert.Equal("A", Focused);
        Assert.True(FocusNavigator.Current.ShowsFocus);
        Press(Key.Right);
        Assert.Equal("B", Focused);
        Press(Key.Enter);
        Assert.Equal(["B"], _clicked);
    }

    [Fact]
    public void A_widget_pressed_with_the_pointer_takes_the_focus_and_a_disabled_one_is_passed_over()
    {
        // The point lies inside E, which covers x 300 to 450 and y 250 to 330.
        _ui.Click(370, 290);
        Assert.Equal(["E"], _clicked);
        Assert.Equal("E", Focused);

        _buttons["F"].Interactable = false;
        // With the ring still hidden, the first press only shows it. The second leaves E, and with
        // F disabled the nearest enabled widget to the right is C, one row up.
        Press(Key.Right);
        Press(Key.Right);
        Assert.Equal("C", Focused);
    }

    [Fact]
    public void A_held_arrow_repeats_after_the_delay()
    {
        Press(Key.Down);
        FocusNavigator.Current.SetFocus(_buttons["A"]);
        var input = _ui.Engine.Backend.ScriptedInput;
        // Queued without a release, so the key stays down through the following frames.
        input.Enqueue(f => f.KeysDown[(int)Key.Right] = true);
        _ui.Frames(1);
        Assert.Equal("B", Focused);
        _ui.Frames(18); // 0.3 s: still waiting
        Assert.Equal("B", Focused);
        // Now 30 frames (0.5 s) after the press, so the repeat has started. Nothing lies right of
        // C, so further repeats could not overshoot.
        _ui.Frames(12);
        Assert.Equal("C", Focused);
        input.Enqueue(f => f.KeysDown[(int)Key.Right] = false);
        _ui.Frames(1);
    }

    [Fact]
    public void Space_that_starts_typing_in_a_field_is_not_typed_into_it()
    {
        var box = UiFixture.Box(_canvas.Transform, "Field", 100, 600, 400, 60);
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = RectTransform.Create("Value", box.Transform).Stretch().GameObject.AddComponent<UiText>();
        _ui.Frames();
        Press(Key.Down);
        FocusNavigator.Current.SetFocus(field);
        // One key stroke arrives both as a key and as a typed character: the key must start
        // editing and the character must be dropped.
        _ui.Engine.Backend.ScriptedInput.Enqueue(f => { f.KeysDown[(int)Key.Space] = true; f.TypedText.Add(' '); });
        _ui.Engine.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)Key.Space] = false);
        _ui.Frames(2);
        Assert.True(field.IsFocused);
        Assert.Equal(string.Empty, field.Text);

        // Typing now goes in, and the arrows move the caret, not the focus.
        _ui.Engine.Backend.ScriptedInput.Enqueue(f => f.TypedText.Add('x'));
        _ui.Frames(1);
        // W lies above the field, so this press would move the focus there if the arrows still
        // navigated.
        Press(Key.Up);
        Assert.Equal("x", field.Text);
        Assert.Same(field, FocusNavigator.Current.Focused);
    }

    [Fact]
    public void Without_a_scope_nothing_takes_the_focus()
    {
        // Drops the scope after the constructor's frames had already focused A, so the existing
        // focus must be cleared too.
        FocusNavigator.Current.ScopeProvider = null;
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Null(FocusNavigator.Current.Focused);
        Assert.Empty(_clicked);
    }
}
