/*
 * Checks how rectangles are computed from anchors, pivot, size, position and scale, and how points
 * convert between screen, canvas, local and world space. Most tests hang children under the
 * rectangle from Panel, change properties and read the result straight away, without running a
 * frame. Canvas coordinates start at the bottom-left with y up; screen coordinates start at the
 * top-left with y down. Rectangles are cached, so some tests read one before changing an ancestor
 * to prove that the old value is dropped.
 */
using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

[Collection("engine")]
public sealed class RectLayoutTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A 400×200 panel whose bottom-left corner sits at canvas (100, 300).</summary>
    private RectTransform Panel()
    {
        var canvas = _ui.Canvas();
        // Place uses its first vector as both anchor and pivot, so the position is the offset of
        // the panel's bottom-left corner from the canvas's.
        return RectTransform.Create("Panel", canvas.Transform).Place(Vector2.Zero, new Vector2(400, 200), new Vector2(100, 300));
    }

    /// <summary>
    /// The anchors span a part of the parent, SizeDelta is added to that span, and the pivot lands
    /// at its own fraction of the span plus the position. In the last case the span is half of 400,
    /// starting at 100 + 100, and the offset of 5 gives x = 205. In the top-left case the top edge
    /// is 500 - 20 = 480, so a height of 50 puts the bottom at 430.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> PlacementCases => new()
    {
        // anchor min, anchor max, pivot, size delta, anchored position, expected canvas rectangle (y up)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new RectF(250, 375, 100, 50) },   // centred
        { new(0, 1), new(0, 1), new(0, 1), new(100, 50), new(10, -20), new RectF(110, 430, 100, 50) },                    // top-left, inset
        { new(1, 0), new(1, 0), new(1, 0), new(100, 50), Vector2.Zero, new RectF(400, 300, 100, 50) },                    // bottom-right
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new RectF(100, 300, 400, 200) },        // stretched
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -20), Vector2.Zero, new RectF(120, 310, 360, 180) },       // stretched with margins
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 60), Vector2.Zero, new RectF(100, 440, 400, 60) },                   // a top bar
        { new(0.25f, 0), new(0.75f, 1), new(0, 0), new(0, 0), new(5, 5), new RectF(205, 305, 200, 200) },                 // middle half, pivot bottom-left
    };

    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void A_rect_is_placed_in_its_parent_by_anchors_pivot_size_and_position(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, RectF expected)
    {
        var r = RectTransform.Create("Child", Panel().Transform);
        r.AnchorMin = aMin;
        r.AnchorMax = aMax;
        r.Pivot = pivot;
        r.SizeDelta = size;
        r.AnchoredPosition = pos;

        Assert.Equal(expected, r.CanvasRect);
        // The flip uses the top edge, because a screen rectangle starts there: a YMax of 480
        // becomes 1280 - 480 = 800.
        Assert.Equal(new RectF(expected.X, RectTransform.CanvasHeight - expected.YMax, expected.Width, expected.Height), r.ScreenRect);
    }

    [Fact]
    public void A_change_to_an_ancestor_moves_and_resizes_the_whole_subtree()
    {
        var panel = Panel();
        var bar = RectTransform.Create("Bar", panel.Transform).Stretch(10, 10, 10, 10);
        var icon = RectTransform.Create("Icon", bar.Transform).Place(new Vector2(1, 1), new Vector2(20, 20), Vector2.Zero);
        // The bar's top-right corner is (490, 490) and the icon hangs 20 units inwards from it.
        // Reading here also fills the cache before the panel changes.
        Assert.Equal(new RectF(470, 470, 20, 20), icon.CanvasRect);

        panel.SizeDelta = new Vector2(200, 100);
        panel.AnchoredPosition = new Vector2(0, 0);

        // The margins of 10 stay fixed while the panel shrinks to 200×100, so the bar loses size
        // and the icon follows its new corner at (190, 90).
        Assert.Equal(new RectF(10, 10, 180, 80), bar.CanvasRect);
        Assert.Equal(new RectF(170, 70, 20, 20), icon.CanvasRect);
    }

    [Fact]
    public void Moving_only_a_grandparent_moves_a_grandchild_read_before()
    {
        // No anchor or size changes, so only the transforms' versions can tell the grandchild's cache it is stale.
        var panel = Panel();
        var bar = RectTransform.Create("Bar", panel.Transform).Stretch(10, 10, 10, 10);
        var icon = RectTransform.Create("Icon", bar.Transform).Place(new Vector2(1, 1), new Vector2(20, 20), Vector2.Zero);
        // This read is essential: without a cached value there would be nothing stale to detect.
        var before = icon.CanvasRect;

        panel.AnchoredPosition += new Vector2(-30, 25);
        Assert.Equal(new RectF(before.X - 30, before.Y + 25, 20, 20), icon.CanvasRect);

        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // The scale is set two levels up, and the bar between has a scale of 1, so the icon
        // reports the panel's 2 unchanged.
        Assert.Equal(new Vector2(2, 2), icon.CanvasScale);
    }

    [Fact]
    public void Scale_applies_about_the_pivot_and_passes_down_to_children()
    {
        var panel = Panel();
        var button = RectTransform.Create("Button", panel.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(100, 40), Vector2.Zero);
        var label = RectTransform.Create("Label", button.Transform).Stretch();
        button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        // The pivot stays at the panel's centre (300, 400), and the halved 50×20 rectangle spreads
        // evenly around it.
        Assert.Equal(new RectF(275, 390, 50, 20), button.CanvasRect);
        // The label has no scale of its own; it fills the button's unscaled 100×40 and inherits
        // the half.
        Assert.Equal(button.CanvasRect, label.CanvasRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), label.CanvasScale);
    }

    [Fact]
    public void Screen_canvas_and_local_points_convert_both_ways()
    {
        var panel = Panel();
        var screen = new Vector2(150, 900);   // y down: canvas y is 1280 - 900 = 380

        Assert.Equal(new Vector2(150, 380), UIUtility.ScreenToCanvas(screen));
        Assert.Equal(screen, UIUtility.CanvasToScreen(UIUtility.ScreenToCanvas(screen)));
        Assert.True(panel.ContainsScreenPoint(screen));
        // Same height as the point above, but x = 50 is left of the panel's edge at 100.
        Assert.False(panel.ContainsScreenPoint(new Vector2(50, 900)));

        // The panel's pivot is its bottom-left corner: local (50, 80).
        Assert.Equal(new Vector2(50, 80), UIUtility.ScreenToLocal(panel, screen));
    }

    [Fact]
    public void World_points_convert_through_the_main_camera()
    {
        // The conversions below take no camera argument, so they depend on this one being the main
        // camera.
        var cam = new GameObject("Camera").AddComponent<Camera2D>();
        cam.Transform.LocalPosition = new Vector3(10, 5, 0);
        _ui.Frames();

        // 12 units across 720: 60 design units per world unit; the camera centre is the screen centre.
        Assert.Equal(new Vector2(360, 640), UIUtility.WorldToScreen(new Vector2(10, 5)));
        // One unit right adds 60 to x, and two units up take 120 from y, since screen y runs down.
        Assert.Equal(new Vector2(420, 520), UIUtility.WorldToScreen(new Vector2(11, 7)));
        Assert.Equal(new Vector2(420, 760), UIUtility.WorldToCanvas(new Vector2(11, 7)));
        var back = UIUtility.CanvasToWorld(new Vector2(420, 760));
        // Compared to four decimals because the round trip goes through float arithmetic.
        Assert.Equal(11f, back.X, 4);
        Assert.Equal(7f, back.Y, 4);
    }
}
