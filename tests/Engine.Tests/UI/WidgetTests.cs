/*
 * Checks buttons, toggles, drop-downs, filled and sliced images, group alpha and nested canvases
 * by running them in a headless engine and looking at the outcome. A test builds a tree from a
 * canvas and boxes placed in design units with y down, sets the widget up and runs frames; the
 * pointer helpers of the fixture run frames of their own. It then asserts on widget state, on
 * values collected by listeners or on the draw commands. A test that edits an image runs another
 * frame before it reads the commands again.
 */
using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps this class
/// apart from the others marked "engine". It also builds a new instance for each test case, so no
/// canvas or pointer state carries over through the fixture.
/// </summary>
[Collection("engine")]
public sealed class WidgetTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Fetched from the host at each access, so run the frame first and read afterwards. A span
    /// cannot be captured by a lambda or passed as an IEnumerable, hence the ToArray copies in the
    /// tests that use LINQ; loops and indexes work on it directly.
    /// </summary>
    private ReadOnlySpan<DrawCommand> Drawn => _ui.Engine.Host.RenderFrame.Ui.Commands;

    [Fact]
    public void A_held_button_shrinks_and_darkens_then_clicks_on_release_and_a_disabled_one_does_nothing()
    {
        var canvas = _ui.Canvas();
        var rect = UiFixture.Box(canvas.Transform, "Button", 100, 100, 200, 80);
        var button = rect.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _ui.Frames();

        // The box spans 100 to 300 across and 100 to 180 down, so (200, 140) is its centre. This
        // runs one frame with the pointer held, and the asserts below see the button mid-press:
        // the look has changed but the click has not been counted.
        _ui.Pointer(true, 200, 140);
        Assert.True(button.IsPressed);
        Assert.Equal(0.92f, rect.Transform.LocalScale.X, 3);
        Assert.Equal(button.PressedTint, rect.GetComponent<Image>()!.StateTint);
        Assert.Equal(0, clicks);

        _ui.Pointer(false, 200, 140);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, rect.Transform.LocalScale.X, 3);
        Assert.Equal(Color32.White, rect.GetComponent<Image>()!.StateTint);

        // Click runs a press frame and a release frame. The count staying at 1 and the scale at 1
        // show that neither had an effect, while the tint tells the disabled look from the normal
        // white.
        button.Interactable = false;
        _ui.Click(200, 140);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, rect.Transform.LocalScale.X, 3);
        Assert.Equal(button.DisabledTint, rect.GetComponent<Image>()!.StateTint);
    }

    [Fact]
    public void A_switch_flips_on_click_and_a_group_keeps_exactly_one_on()
    {
        var canvas = _ui.Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var marks = new Image[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var row = UiFixture.Box(canvas.Transform, "T" + i, 0, i * 100, 100, 80);
            marks[i] = UiFixture.Box(row.Transform, "Mark", 0, 0, 20, 20).GetComponent<Image>()!;
            toggles[i] = row.GameObject.AddComponent(new Toggle { Checkmark = marks[i] });
            // The listener needs its own copy: a for loop has a single i, which the lambdas would
            // share and read as 3 once the loop is over.
            int index = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
        }

        var lone = UiFixture.Box(canvas.Transform, "Lone", 300, 0, 100, 80).GameObject.AddComponent<Toggle>();
        // Switched on while it has no group yet but with its listener attached, which accounts for
        // the "0:True" at the head of the expected changes. Joining the group afterwards must add
        // no entry.
        toggles[0].IsOn = true;
        foreach (var t in toggles)
        {
            t.Group = group;
        }

        _ui.Frames();
        Assert.Equal([true, false, false], marks.Select(m => m.Enabled));

        // The rows start at y 0, 100 and 200 and are 80 high, so y 140 falls in the second. Its
        // second click must leave no trace in the changes, which therefore end at three entries.
        _ui.Click(50, 140);   // the second
        _ui.Click(50, 140);   // again: the one that is on cannot be switched off in the group
        _ui.Click(350, 40);   // a switch on its own flips both ways
        _ui.Click(350, 40);

        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Equal([false, true, false], marks.Select(m => m.Enabled));
        Assert.Same(toggles[1], group.ActiveToggle);
        // The old one is off before the new one reports, so every listener sees one switch on.
        Assert.Equal(["0:True", "0:False", "1:True"], changes);
        Assert.False(lone.IsOn);
    }

    [Fact]
    public void A_drop_down_opens_above_everything_picks_an_option_and_closes_on_a_press_elsewhere()
    {
        var low = _ui.Canvas(sortingOrder: 0);
        var high = _ui.Canvas(sortingOrder: 100);
        // The box covers x 100 to 400 and y 100 to 160, so the clicks at (250, 130) land in its
        // middle. The cover on the higher canvas takes y 160 to 360, just where the rows appear,
        // and its button would receive the click if the list opened beneath it.
        var box = UiFixture.Box(low.Transform, "Dropdown", 100, 100, 300, 60);
        var dropdown = box.GameObject.AddComponent(new Dropdown { RowHeight = 50 });
        dropdown.Options.AddRange(["简单 Easy", "普通 Normal", "困难 Hard"]);
        var caption = RectTransform.Create("Caption", box.Transform).Stretch().GameObject.AddComponent<Vorn.Engine.UI.Text>();
        dropdown.CaptionText = caption;
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);

        // Something on a higher canvas covers where the list opens.
        UiFixture.Box(high.Transform, "Cover", 100, 160, 300, 200).GameObject.AddComponent<Button>();
        _ui.Frames();
        // With nothing picked yet, the caption already shows the first option.
        Assert.Equal("简单 Easy", caption.Value);

        _ui.Click(250, 130);
        _ui.Frames();
        Assert.True(dropdown.IsOpen);

        // The rows start just under the box: the third row is at 160 + 4 + 2 * 50.
        _ui.Click(250, 4 + 160 + 2 * 50 + 25);
        _ui.Frames();
        Assert.False(dropdown.IsOpen);
        // Values are zero-based option indexes. The click was at y 289, the middle of the row from
        // 264 to 314, which is the third one, so the value is 2.
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("困难 Hard", caption.Value);

        // Opens the list again and presses far from both box and rows. The list must close without
        // reporting, so the picked values still hold just the one from before.
        _ui.Click(250, 130);
        _ui.Frames();
        _ui.Click(650, 1200);
        _ui.Frames();
        Assert.False(dropdown.IsOpen);
        Assert.Equal([2], picked);
    }

    /// <summary>
    /// The filled share is cut along one axis and the other keeps its full length. From the right,
    /// 0.25 of 200 leaves 50 units, starting at 300 - 50 = 250; from the bottom, 0.3 of 100 leaves
    /// 30, starting at 200 - 30 = 170.
    /// </summary>
    public static TheoryData<FillMethod, int, float, RectF> FillCases => new()
    {
        // method, origin, amount, expected screen rectangle of a 200×100 image at (100, 100)
        { FillMethod.Horizontal, 0, 0.25f, new RectF(100, 100, 50, 100) },   // from the left
        { FillMethod.Horizontal, 1, 0.25f, new RectF(250, 100, 50, 100) },   // from the right
        { FillMethod.Vertical, 0, 0.3f, new RectF(100, 170, 200, 30) },      // from the bottom (screen y grows down)
        { FillMethod.Vertical, 1, 0.3f, new RectF(100, 100, 200, 30) },      // from the top
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void Bar_fills_show_their_amount_from_their_origin(FillMethod method, int origin, float amount, RectF expected)
    {
        var canvas = _ui.Canvas();
        var image = UiFixture.Box(canvas.Transform, "Fill", 100, 100, 200, 100).GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        _ui.Frames();

        // A filled image without a sprite must come out as a single rectangle, so its position and
        // size can be compared directly with the expected one.
        var c = Assert.Single(Drawn.ToArray());
        Assert.Equal(expected.X, c.Position.X, 3);
        Assert.Equal(expected.Y, c.Position.Y, 3);
        Assert.Equal(expected.Width, c.Size.X, 3);
        Assert.Equal(expected.Height, c.Size.Y, 3);
    }

    /// <summary>
    /// The amounts give filled widths of 100, 20 and 200. Even the smallest is wider than the
    /// 16-unit border, so in each case the start column keeps its whole 16; at 0.1 just 4 units
    /// remain between it and the cut.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    public void A_rounded_bar_fills_with_its_rounded_start_and_a_square_cut_end(float amount)
    {
        // A 64 × 64 pill sliced 16 from every side, filling a 200 × 40 bar from the left.
        var texture = new Texture2D("pill", 64, 64);
        var pill = new Sprite("pill", texture, new RectF(0, 0, 64, 64)) { Border = (16, 16, 16, 16) };
        var canvas = _ui.Canvas();
        var image = UiFixture.Box(canvas.Transform, "Bar", 100, 100, 200, 40).GetComponent<Image>()!;
        image.Sprite = pill;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = amount;
        _ui.Frames();

        var cells = Drawn.ToArray();
        // The outer edges over all the cells give the extent of the fill, however many slices it
        // was split into.
        float left = cells.Min(c => c.Position.X), right = cells.Max(c => c.Position.X + c.Size.X);
        Assert.Equal(100f, left, 2);
        Assert.Equal(100f + (200f * amount), right, 2);
        // The rounded start keeps its own width instead of the whole pill squeezed into the filled share.
        var start = cells.Where(c => c.Position.X < 101f).ToArray();
        Assert.All(start, c => Assert.Equal(Math.Min(16f, 200f * amount), c.Size.X, 2));
        Assert.All(start, c => Assert.Equal(0f, c.Source.X, 2));
        // The end is cut square: every slice that reaches the cut runs the bar's full height between them.
        var end = cells.Where(c => Math.Abs(c.Position.X + c.Size.X - right) < 0.01f).ToArray();
        // The bar is 40 high, more than the two borders of 16, so the slices at the cut are rows
        // of 16, 8 and 16 that must add up to the full height.
        Assert.Equal(40f, end.Sum(c => c.Size.Y), 2);
        Assert.All(end, c => Assert.Equal(right - c.Position.X, c.Size.X, 2));
    }

    [Fact]
    public void A_pill_sliced_into_a_bar_lower_than_its_borders_keeps_round_ends()
    {
        // The pill's ends are half circles of 16; in a bar 20 high they shrink to half circles of 10, not to
        // 16-wide, 10-high points.
        var texture = new Texture2D("pill", 34, 34);
        // Borders of 16 on a 34-pixel sprite leave a 2-pixel middle to stretch.
        var pill = new Sprite("pill", texture, new RectF(0, 0, 34, 34)) { Border = (16, 16, 16, 16) };
        var canvas = _ui.Canvas();
        var image = UiFixture.Box(canvas.Transform, "Bar", 100, 100, 200, 20).GetComponent<Image>()!;
        image.Sprite = pill;
        image.Type = ImageType.Sliced;
        _ui.Frames();

        // Two borders of 16 need 32 units but the bar is 20 high, so they scale by 20 / 32 to 10.
        // The width has room to spare, yet the border widths must shrink by the same factor or the
        // round ends would be distorted. The areas adding up to 200 × 20 guards against gaps and
        // overlaps between the slices.
        var cells = Drawn.ToArray();
        Assert.All(cells.Where(c => c.Position.X < 100.01f), c => Assert.Equal(10f, c.Size.X, 2));
        Assert.All(cells.Where(c => c.Position.X + c.Size.X > 299.99f), c => Assert.Equal(10f, c.Size.X, 2));
        Assert.Equal(200f * 20f, cells.Sum(c => c.Size.X * c.Size.Y), 1);
    }

    public static TheoryData<int, bool, float, float, float> RadialCases => new()
    {
        // origin, clockwise, amount, expected sign of x and of y (screen, from the centre) of the filled part
        { 0, true, 0.25f, -1, 1 },    // from the bottom, clockwise: the lower left quarter
        { 0, false, 0.25f, 1, 1 },    // from the bottom, counter-clockwise: the lower right
        { 2, true, 0.25f, 1, -1 },    // from the top, clockwise: the upper right
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void A_radial_fill_covers_its_share_of_the_turn_from_its_origin(int origin, bool clockwise, float amount, float signX, float signY)
    {
        var canvas = _ui.Canvas();
        var image = UiFixture.Box(canvas.Transform, "Dial", 100, 100, 200, 200).GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        _ui.Frames();

        // The wedge arrives as a set of rectangles, so it is judged by their total area and by
        // where their centres lie. Multiplying by the expected sign makes the wanted side positive
        // on both axes; the 4 units of slack allow for cells that straddle a quarter's edge. A
        // quarter should cover 10000 square units, give or take 800.
        float area = 0;
        var centre = new Vector2(200, 200);
        foreach (var c in Drawn)
        {
            area += c.Size.X * c.Size.Y;
            var mid = c.Position + c.Size * 0.5f - centre;
            Assert.True(mid.X * signX >= -4 && mid.Y * signY >= -4, $"a cell at {mid} is outside the expected quarter");
        }

        Assert.Equal(200 * 200 * amount, area, 200 * 200 * 0.02);

        // The same image at a full turn must cover the whole square, so the area has no slack for
        // a missing or doubled cell.
        image.FillAmount = 1f;
        _ui.Frames();
        float full = 0;
        foreach (var c in Drawn)
        {
            full += c.Size.X * c.Size.Y;
        }

        Assert.Equal(200 * 200, full, 1);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_hides_at_zero()
    {
        var canvas = _ui.Canvas();
        var outer = UiFixture.Box(canvas.Transform, "Outer", 0, 0, 400, 400);
        var outerGroup = outer.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var inner = UiFixture.Box(outer.Transform, "Inner", 0, 0, 100, 100);
        inner.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        inner.GetComponent<Image>()!.Color = new Color32(255, 255, 255, 200);
        _ui.Frames();

        // The parent is drawn before its child, so index 0 is Outer. A group also dims the image
        // on its own object: 255 × 0.5 is 127.5 and comes out as 127, and Inner gets 200 × 0.5 ×
        // 0.5 = 50.
        Assert.Equal(2, Drawn.Length);
        Assert.Equal(127, Drawn[0].Color.A);
        Assert.Equal(50, Drawn[1].Color.A);

        // At zero nothing is emitted at all, for the child either, instead of commands with a
        // transparent colour.
        outerGroup.Alpha = 0;
        _ui.Frames();
        Assert.Equal(0, Drawn.Length);
    }

    [Fact]
    public void A_nested_canvas_draws_in_its_parent_unless_it_overrides_the_sorting()
    {
        var low = _ui.Canvas(sortingOrder: 0, name: "Low");
        var high = _ui.Canvas(sortingOrder: 5, name: "High");
        var highBox = UiFixture.Box(high.Transform, "HighBox", 0, 0, 200, 200);
        var popup = UiFixture.Box(low.Transform, "Popup", 0, 0, 200, 200);
        // An order of 10 would beat High's 5, but without OverrideSorting it does not count and
        // the popup stays at Low's level, under HighBox.
        var nested = popup.GameObject.AddComponent(new Canvas { SortingOrder = 10 });
        highBox.GameObject.AddComponent<Button>();
        popup.GameObject.AddComponent<Button>();
        _ui.Frames();

        Assert.Same(highBox.GameObject, UIRenderer.Raycast(new Vector2(100, 100)));
        Assert.Equal(highBox.GameObject.GetComponent<Image>()!.Color, Drawn[^1].Color);

        nested.OverrideSorting = true;
        // The two boxes share one area and were both white; red makes the popup's command
        // recognisable. The last command is painted on top, so it should agree with what the
        // raycast hits.
        popup.GetComponent<Image>()!.Color = Color32.Red;
        _ui.Frames();
        Assert.Same(popup.GameObject, UIRenderer.Raycast(new Vector2(100, 100)));
        Assert.Equal(Color32.Red, Drawn[^1].Color);
    }
}
