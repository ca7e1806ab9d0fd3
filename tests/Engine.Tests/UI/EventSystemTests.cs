/*
 * Plays pointer presses, drags and releases through a UI fixture and checks which object receives
 * them and in what order. A typical test builds canvases and boxes, attaches recorders through
 * Handler, runs frames, sends a click or gesture, then compares the shared journal with the exact
 * sequence expected. The scroll and button tests read positions and count clicks instead. Box
 * positions count from the parent's top-left corner with y down, like the pointer coordinates,
 * while a content's AnchoredPosition.Y grows upwards.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so tests marked "engine" never overlap
/// with these.
/// </summary>
[Collection("engine")]
public sealed class EventSystemTests : IDisposable
{
    private readonly UiFixture _ui = new();
    /// <summary>
    /// Shared by the recorders of a test, so the list also proves the order of events between
    /// different objects. xUnit builds a new instance for each test case, so it starts empty.
    /// </summary>
    private readonly List<string> _journal = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Adds the component and, for the two recorder types, points it at the shared journal. A
    /// component of another type is returned without one, so its events would not show up in the
    /// assertions.
    /// </summary>
    private T Handler<T>(RectTransform r) where T : Component, new()
    {
        var c = r.GameObject.AddComponent<T>();
        if (c is EventRecorder e)
        {
            e.Journal = _journal;
        }
        else if (c is ClickRecorder k)
        {
            k.Journal = _journal;
        }

        return c;
    }

    [Fact]
    public void The_topmost_target_gets_the_press_by_canvas_order_then_hierarchy()
    {
        // Made first but sorted above: the high canvas wins wherever it covers.
        var high = _ui.Canvas(sortingOrder: 5, name: "High");
        var low = _ui.Canvas(sortingOrder: 0, name: "Low");
        // Under spans 100 to 400 on both axes, Over 200 to 500 and Top 350 to 450, so each click
        // point picks out a different overlap.
        var under = UiFixture.Box(low.Transform, "Under", 100, 100, 300, 300);
        var over = UiFixture.Box(low.Transform, "Over", 200, 200, 300, 300);   // later sibling draws on top
        var top = UiFixture.Box(high.Transform, "Top", 350, 350, 100, 100);
        foreach (var r in new[] { under, over, top })
        {
            Handler<ClickRecorder>(r);
        }

        _ui.Frames();
        _ui.Click(150, 150);   // only Under is there
        _ui.Click(250, 250);   // both: Over is later
        _ui.Click(400, 400);   // all three: Top's canvas sorts highest
        _ui.Click(600, 600);   // nothing

        // The whole list is compared, so a press that also reached an object underneath would fail
        // the test, as would an entry from the click at (600, 600).
        Assert.Equal(
            ["Under:down", "Under:up", "Under:click", "Over:down", "Over:up", "Over:click", "Top:down", "Top:up", "Top:click"],
            _journal);
    }

    [Fact]
    public void Non_targets_groups_that_let_rays_through_and_masks_do_not_take_the_press()
    {
        var canvas = _ui.Canvas();
        // Back fills the 720×1280 canvas and is the first sibling, so it catches whatever the
        // objects above it let through.
        var back = UiFixture.Box(canvas.Transform, "Back", 0, 0, 720, 1280);
        Handler<ClickRecorder>(back);

        // A decoration on top that is not a raycast target.
        UiFixture.Box(canvas.Transform, "Decor", 0, 0, 200, 200).GetComponent<Image>()!.RaycastTarget = false;

        // A group that lets rays through, with a would-be target inside.
        var group = UiFixture.Box(canvas.Transform, "Group", 300, 0, 200, 200);
        // Covers the group's own image as well as InGroup: the click at (400, 100) lies over both
        // and must still reach Back.
        group.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        Handler<ClickRecorder>(UiFixture.Box(group.Transform, "InGroup", 0, 0, 200, 200));

        // A masked viewport whose child reaches outside it: only the part inside can be hit.
        var view = UiFixture.Box(canvas.Transform, "View", 0, 400, 200, 200);
        // With the view's own image out of the way, a hit at (100, 500) can only come from the
        // child, and a clipped one falls through to Back.
        view.GetComponent<Image>()!.RaycastTarget = false;
        view.GameObject.AddComponent<Mask>();
        var child = UiFixture.Box(view.Transform, "Child", 0, 0, 400, 200);
        // The child spans x 0 to 400 but the mask ends at 200, so x = 300 is inside its rectangle
        // and outside the visible part.
        Handler<ClickRecorder>(child);

        _ui.Frames();
        _ui.Click(100, 100);
        _ui.Click(400, 100);
        _ui.Click(100, 500);   // inside the mask: the child
        _ui.Click(300, 500);   // the child's rectangle, but clipped away

        Assert.Equal(
            ["Back:down", "Back:up", "Back:click", "Back:down", "Back:up", "Back:click", "Child:down", "Child:up", "Child:click", "Back:down", "Back:up", "Back:click"],
            _journal);
    }

    /// <summary>
    /// The cases bracket the threshold: 8 units of travel is still a click, 40 is a drag. When the
    /// drag starts, the parent gets its begin before the button gets its up, and returning to the
    /// start does not bring the click back.
    /// </summary>
    public static TheoryData<float[], string[]> GestureCases => new()
    {
        // x of each pointer frame (press first, release last, y fixed), journal of the button and its scrolling parent
        { [300f, 300f], ["Button:down", "Button:up", "Button:click"] },
        { [300f, 305f, 308f], ["Button:down", "Button:up", "Button:click"] },    // a wobble is still a click
        {
            [300f, 340f, 380f],                                                  // a real drag: the parent scrolls
            ["Button:down", "List:begin", "Button:up", "List:drag", "List:drag", "List:end"]
        },
        {
            [300f, 340f, 300f],                                                  // dragged away and back: no click
            ["Button:down", "List:begin", "Button:up", "List:drag", "List:drag", "List:end"]
        },
    };

    [Theory]
    [MemberData(nameof(GestureCases))]
    public void A_press_is_a_click_until_it_moves_past_the_threshold_then_the_drag_goes_to_the_parent(float[] xs, string[] expected)
    {
        var canvas = _ui.Canvas();
        var list = UiFixture.Box(canvas.Transform, "List", 100, 100, 500, 500);
        Handler<EventRecorder>(list);
        // On screen the button covers x 200 to 500 and y 200 to 300. Every point of the cases
        // stays on it, so a lost click is due to the distance moved and not to leaving the button.
        var button = UiFixture.Box(list.Transform, "Button", 100, 100, 300, 100);
        Handler<ClickRecorder>(button);
        _ui.Frames();

        var points = new Vector2[xs.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            points[i] = new Vector2(xs[i], 250);
        }

        _ui.Gesture(points);

        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void Release_over_another_object_is_no_click_and_the_up_still_goes_to_the_pressed_one()
    {
        var canvas = _ui.Canvas();
        Handler<ClickRecorder>(UiFixture.Box(canvas.Transform, "A", 0, 0, 100, 100));
        Handler<ClickRecorder>(UiFixture.Box(canvas.Transform, "B", 200, 0, 100, 100));
        _ui.Frames();

        // Pressed in A and released in B, which ends up with no entry at all: neither an up nor a
        // click.
        _ui.Gesture(new Vector2(50, 50), new Vector2(250, 50));

        Assert.Equal(["A:down", "A:up"], _journal);
    }

    [Fact]
    public void A_button_in_a_scroll_view_scrolls_the_view_and_keeps_its_click_for_a_tap()
    {
        var canvas = _ui.Canvas();
        var view = UiFixture.Box(canvas.Transform, "View", 0, 0, 400, 400);
        view.GameObject.AddComponent<Mask>();
        // Without inertia the content stops where the pointer leaves it, so the positions below
        // can be checked exactly.
        var scroll = view.GameObject.AddComponent(new ScrollRect { Inertia = false, MovementType = ScrollMovement.Clamped });
        var content = RectTransform.Create("Content", view.Transform);
        // Anchors and pivot on the top edge make SizeDelta.Y the full height, and
        // AnchoredPosition.Y the distance scrolled down from the top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 2000);
        scroll.Content = content;
        var row = UiFixture.Box(content.Transform, "Row", 0, 0, 400, 100);
        int clicks = 0;
        row.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        _ui.Frames();
        // 1 is the top of the content and 0 its end.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        _ui.Click(200, 50);
        Assert.Equal(1, clicks);

        // Drag up by 150: the content follows the pointer, the row is not clicked and is let go.
        _ui.Gesture(new Vector2(200, 300), new Vector2(200, 250), new Vector2(200, 150));
        Assert.Equal(1, clicks);
        // The full 300 - 150 counts, including the travel before the drag was recognised.
        Assert.Equal(150f, content.AnchoredPosition.Y, 1);
        Assert.False(row.GetComponent<Button>()!.IsPressed);
        // The content is 2000 high in a 400 high view, which leaves 1600 to scroll; 150 of that
        // gives 0.90625.
        Assert.Equal(1f - 150f / 1600f, scroll.VerticalNormalizedPosition, 3);

        // Clamped: dragging far past the end stops at the end.
        _ui.Gesture(new Vector2(200, 390), new Vector2(200, 300), new Vector2(200, -3000));
        // The pointer travels 3390 but only 1450 of scrolling is left.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_flung_scroll_view_keeps_moving_and_slows_down_after_release()
    {
        var canvas = _ui.Canvas();
        var view = UiFixture.Box(canvas.Transform, "View", 0, 0, 400, 400);
        var scroll = view.GameObject.AddComponent(new ScrollRect { MovementType = ScrollMovement.Clamped });
        var content = RectTransform.Create("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Leaves 4600 to scroll against a drag of 110, so there is plenty of room to coast before
        // the clamp at the end.
        content.SizeDelta = new Vector2(0, 5000);
        scroll.Content = content;
        _ui.Frames();

        // The last steps are 30 units a frame with no pause before the release, so the pointer is
        // still moving when it lets go.
        _ui.Gesture(new Vector2(200, 390), new Vector2(200, 370), new Vector2(200, 340), new Vector2(200, 310), new Vector2(200, 280));
        float atRelease = content.AnchoredPosition.Y;
        _ui.Frames(5);
        // A distance, not a speed, but both windows last five frames, so comparing the two
        // compares the average speeds.
        float speedEarly = content.AnchoredPosition.Y - atRelease;
        float before = content.AnchoredPosition.Y;
        _ui.Frames(5);
        float speedLater = content.AnchoredPosition.Y - before;

        Assert.True(speedEarly > 0, "the content should coast on after release");
        Assert.True(speedLater < speedEarly, $"coasting should slow down: {speedEarly} then {speedLater}");
    }

    [Fact]
    public void A_group_that_is_not_interactable_keeps_its_buttons_from_clicking_but_still_blocks()
    {
        var canvas = _ui.Canvas();
        var back = UiFixture.Box(canvas.Transform, "Back", 0, 0, 720, 1280);
        Handler<ClickRecorder>(back);
        var panel = UiFixture.Box(canvas.Transform, "Panel", 0, 0, 200, 200);
        var group = panel.GameObject.AddComponent(new CanvasGroup { Interactable = false });
        int clicks = 0;
        var button = UiFixture.Box(panel.Transform, "Button", 0, 0, 200, 200).GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        _ui.Frames();

        _ui.Click(100, 100);
        Assert.Equal(0, clicks);
        // Back lies under the same point, so an empty journal shows that the panel swallowed the
        // press instead of passing it on.
        Assert.Empty(_journal);

        // Changed on the live group, with the same click repeated, so the flag alone accounts for
        // the different result.
        group.Interactable = true;
        _ui.Click(100, 100);
        Assert.Equal(1, clicks);
    }
}
