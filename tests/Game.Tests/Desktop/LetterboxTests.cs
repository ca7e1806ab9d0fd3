using System.Numerics;
using Vorn.Engine.Raylib;
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Desktop;

public class LetterboxTests
{
    public static TheoryData<int, int, RectF> FitCases => new()
    {
        // window width, height, expected design area in window pixels
        { 720, 1280, new RectF(0, 0, 720, 1280) },      // exact fit, no bars
        { 540, 960, new RectF(0, 0, 540, 960) },        // the default window, 0.75 scale
        { 1920, 1080, new RectF(656, 0, 607.5f, 1080) }, // landscape: bars left and right, fractional scale
        { 720, 2000, new RectF(0, 360, 720, 1280) },    // tall: bars above and below
        { 721, 1280, new RectF(0, 0, 720, 1280) },      // odd spare pixel: offset floored to a whole pixel
        { 1921, 1080, new RectF(656, 0, 607.5f, 1080) }, // offset 656.75: floored (rounding would give 657)
        { 720, 1283, new RectF(0, 1, 720, 1280) },      // offset 1.5: floored (rounding would give 2)
        { 270, 480, new RectF(0, 0, 270, 480) },        // the minimum window
        { 0, 0, default },                              // minimised
        { 500, 0, default },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void Fit_places_the_design_area_centred_at_a_uniform_scale(int width, int height, RectF expected)
    {
        var area = Letterbox.Fit(width, height);

        Assert.Equal(expected.X, area.X, 3);
        Assert.Equal(expected.Y, area.Y, 3);
        Assert.Equal(expected.Width, area.Width, 3);
        Assert.Equal(expected.Height, area.Height, 3);
        if (area.Width > 0)
        {
            Assert.Equal(area.Width / RenderFrame.DesignWidth, area.Height / RenderFrame.DesignHeight, 5);
        }
    }

    public static TheoryData<int, int, float, float, float, float, bool> PointerCases => new()
    {
        // window w, h, pointer x, y, expected design x, y, inside
        { 540, 960, 0, 0, 0, 0, true },
        { 540, 960, 270, 480, 360, 640, true },        // window centre is the design centre
        { 540, 960, 539.9f, 959.9f, 719.87f, 1279.87f, true },
        { 540, 960, 540, 960, 720, 1280, false },      // the far edge is outside
        { 1920, 1080, 100, 500, -658.96f, 592.59f, false }, // in the left bar
        { 1920, 1080, 656, 540, 0, 640, true },        // first column after the bar
        { 1920, 1080, 1263.5f, 540, 720, 640, false }, // just past the right edge of the area
        { 720, 2000, 360, 200, 360, -160, false },     // in the top bar
        { 720, 2000, 360, 1000, 360, 640, true },
        { 720, 2000, 360, 1639.5f, 360, 1279.5f, true }, // the last row of the area
        { 720, 2000, 360, 1640, 360, 1280, false },     // its bottom edge is the first row of the bottom bar
        { 540, 960, -5, 100, -6.67f, 133.33f, false }, // outside the window
        { 0, 0, 10, 10, 0, 0, false },                 // minimised: nothing is inside
    };

    [Theory]
    [MemberData(nameof(PointerCases))]
    public void Window_pixels_map_to_design_units_through_the_letterbox(int width, int height, float px, float py, float dx, float dy, bool inside)
    {
        var design = Letterbox.WindowToDesign(new Vector2(px, py), Letterbox.Fit(width, height), out bool isInside);

        Assert.Equal(inside, isInside);
        Assert.Equal(dx, design.X, 1);
        Assert.Equal(dy, design.Y, 1);
    }

    public static TheoryData<int, int, bool, int> AreaCases => new()
    {
        // window width, height, wide allowed, the design area's width
        { 540, 960, true, 720 },     // the portrait shape: the portrait area
        { 720, 2000, true, 720 },    // narrower than portrait: still the portrait area, bars above and below
        { 1920, 1080, true, 2276 },  // 16:9
        { 1280, 800, true, 2048 },   // 16:10
        { 2560, 1080, true, 3034 },  // 21:9
        { 5120, 1080, true, 4096 },  // past 3.2:1 the area stops widening
        { 1920, 1080, false, 720 },  // held to portrait
        { 0, 0, true, 720 },
    };

    [Theory]
    [MemberData(nameof(AreaCases))]
    public void The_design_area_takes_a_wide_window_s_shape_at_the_design_height(int width, int height, bool wide, int expected)
    {
        Assert.Equal(expected, DesignArea.WidthFor(width, height, wide));
    }

    public static TheoryData<int, int, RectF> WideFitCases => new()
    {
        // window width, height, the area (of the window's own shape, to the pixel) in window pixels
        { 1920, 1080, new RectF(0, 0, 1920, 1080) },
        { 1280, 800, new RectF(0, 0, 1280, 800) },
        { 5120, 1080, new RectF(832, 0, 3456, 1080) }, // wider than 3.2:1: 4096 units at 1080 / 1280, bars at the sides
    };

    [Theory]
    [MemberData(nameof(WideFitCases))]
    public void A_wide_area_fills_its_window_and_the_pointer_maps_across_all_of_it(int width, int height, RectF expected)
    {
        int areaWidth = DesignArea.WidthFor(width, height, true);
        var area = Letterbox.Fit(width, height, areaWidth);
        Assert.InRange(area.X, expected.X - 1, expected.X + 1);
        Assert.InRange(area.Width, expected.Width - 1, expected.Width + 1);
        Assert.InRange(area.Height, expected.Height - 1, expected.Height + 1);

        var topLeft = Letterbox.WindowToDesign(area.Min, area, out bool inTopLeft);
        var right = Letterbox.WindowToDesign(new Vector2(area.XMax - 0.5f, area.Y + (area.Height / 2)), area, out bool inRight);
        var past = Letterbox.WindowToDesign(new Vector2(area.XMax + 1, area.Y + 10), area, out bool inPast);
        Assert.True(inTopLeft && inRight && !inPast);
        Assert.Equal(Vector2.Zero, topLeft);
        Assert.InRange(right.X, areaWidth - 1.5f, areaWidth);
        Assert.Equal(RenderFrame.DesignHeight / 2f, right.Y, 1);
        Assert.True(past.X > areaWidth);
    }

    public static TheoryData<int, int, float> TargetScaleCases => new()
    {
        // window width, height, render-texture pixels per design unit
        { 540, 960, 1f },       // smaller than the design: drawn at design size, scaled down
        { 720, 1280, 1f },
        { 1920, 1080, 1f },     // a landscape monitor: the area is 1080 high
        { 1080, 1920, 1.5f },   // a tall window at one and a half times
        { 1100, 1950, 1.75f },  // rounded up to the next quarter, never drawn below the window's detail
        { 2160, 3840, 3f },     // a 4K portrait screen
        { 4320, 7680, 3f },     // capped
        { 0, 0, 1f },           // minimised
    };

    [Theory]
    [MemberData(nameof(TargetScaleCases))]
    public void The_render_texture_grows_with_big_windows_in_quarter_steps(int width, int height, float expected)
    {
        Assert.Equal(expected, RaylibGraphics.TargetScaleFor(Letterbox.Fit(width, height).Height));
    }

    [Fact]
    public void World_quads_land_where_the_camera_shows_them()
    {
        var camera = new CameraView { Center = new Vector2(10, 5), UnitsAcross = 12 };

        // A 2x1 quad pivoted at its bottom middle, standing on the camera centre: 60 design units per world unit.
        var cmd = new DrawCommand { Position = new Vector2(10, 5), Size = new Vector2(2, 1), Origin = new Vector2(1, 0) };
        Span<Vector2> c = stackalloc Vector2[4];
        QuadMath.Corners(cmd, true, camera, c);

        AssertNear(new Vector2(300, 580), c[0]); // top-left is above the centre on screen (world y up)
        AssertNear(new Vector2(300, 640), c[1]);
        AssertNear(new Vector2(420, 640), c[2]);
        AssertNear(new Vector2(420, 580), c[3]);
    }

    [Fact]
    public void Rotation_turns_world_quads_counter_clockwise_and_ui_quads_clockwise_on_screen()
    {
        // A unit-wide bar from its origin, turned 90 degrees: in the world it points up, in the UI (y down) it points down.
        var camera = new CameraView { Center = Vector2.Zero, UnitsAcross = 720 };
        var cmd = new DrawCommand { Position = Vector2.Zero, Size = new Vector2(10, 2), RotationDegrees = 90 };
        Span<Vector2> c = stackalloc Vector2[4];

        QuadMath.Corners(cmd, true, camera, c);
        var worldFarEnd = (c[2] + c[3]) * 0.5f;
        AssertNear(new Vector2(359, 630), worldFarEnd);

        QuadMath.Corners(cmd, false, camera, c);
        var uiFarEnd = (c[2] + c[3]) * 0.5f;
        AssertNear(new Vector2(-1, 10), uiFarEnd);
    }

    [Fact]
    public void World_clip_rectangles_become_the_design_rectangle_they_cover()
    {
        var camera = new CameraView { Center = Vector2.Zero, UnitsAcross = 12 };

        var r = QuadMath.WorldRectToDesign(new RectF(-1, 0, 2, 1), camera);

        Assert.Equal(new RectF(300, 580, 120, 60), r);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
