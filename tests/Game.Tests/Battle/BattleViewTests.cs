/*
 * Checks how much of the world the battle camera shows on screens of several shapes. Corners
 * builds a camera for a design width and maps the screen's corners to world units, which two tests
 * hold against the spawn circle and the portrait view. The ground block and setting tests enter a
 * real run instead, resize the headless window and step frames so that the new shape reaches
 * DesignArea and Camera2D.Main.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Battle;

/// <summary>The battle camera's view for screens of several shapes, against the spawn circle and the ground block.</summary>
public sealed class BattleViewTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for a theory row, so this and Dispose reset the engine around it;
    /// the width and camera that Corners leaves behind must not reach the next row.
    /// </summary>
    public BattleViewTests() => EngineReset.All();

    public void Dispose() => EngineReset.All();

    public static TheoryData<string, int> Screens => new()
    {
        // name, design area width at the design height of 1280
        { "portrait 9:16", 720 },
        { "4:5", 1024 },
        { "16:10", 2048 },
        { "16:9", 2276 },
        { "21:9", 2987 },
        { "32:9", 4096 },
    };

    /// <summary>The view's corners in world units, read through the camera's own screen-to-world mapping.</summary>
    private static Vector2[] Corners(int areaWidth)
    {
        // Set before the camera is made, since its UnitsAcross is computed from the design area.
        DesignArea.SetWidth(areaWidth);
        var go = new GameObject("cam");
        var cam = go.AddComponent(new Camera2D { UnitsAcross = BattleView.UnitsAcross(DesignArea.Width, DesignArea.Height) });
        // Top left, top right, bottom left, bottom right. Screen y grows downward and world y
        // upward, so index 0 has the positive y.
        return [cam.ScreenToWorld(Vector2.Zero), cam.ScreenToWorld(new Vector2(DesignArea.Width, 0)),
            cam.ScreenToWorld(new Vector2(0, DesignArea.Height)), cam.ScreenToWorld(new Vector2(DesignArea.Width, DesignArea.Height))];
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_point_of_the_spawn_circle_lies_in_the_view(string screen, int areaWidth)
    {
        var corners = Corners(areaWidth);
        // The camera stands at the origin, so a corner's coordinates are the view's half extents.
        float halfWidth = corners[1].X;
        float halfHeight = corners[0].Y;

        // The corner is the point of the view nearest the circle; it keeps clear of it by the body of a big monster.
        float corner = corners[3].Length();
        // In portrait the view is 12 by 21.33 units and its corner √(6² + 10.67²) = 12.24 out, so
        // the spawn radius must be at least about 13.74.
        Assert.True(corner <= MonsterManager.CreateBounds - 1.5f + 1e-3f, $"{screen}: the corner is {corner:0.00} units out");

        // And along the circle itself, no spawn point falls inside the view.
        for (int i = 0; i < 3600; i++)
        {
            // Steps of 0.1 degree, once round the circle.
            var p = MonsterManager.CreateBounds * new Vector2(MathF.Cos(i * MathF.PI / 1800f), MathF.Sin(i * MathF.PI / 1800f));
            Assert.False(MathF.Abs(p.X) < halfWidth && MathF.Abs(p.Y) < halfHeight, $"{screen}: a monster born at {p} is seen");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_wider_screen_shows_at_least_the_portrait_width_and_no_more_than_its_height(string screen, int areaWidth)
    {
        var corners = Corners(areaWidth);
        float across = corners[1].X - corners[0].X;
        float tall = corners[0].Y - corners[2].Y;
        Assert.True(across >= BattleView.PortraitUnitsAcross - 1e-3f, $"{screen}: {across:0.00} across");
        Assert.True(tall <= BattleView.PortraitHalfHeight * 2f + 1e-3f, $"{screen}: {tall:0.00} tall");
        if (areaWidth == RenderFrame.DesignWidth)
        {
            Assert.Equal(12f, across, 3);
            Assert.Equal(12f * 1280f / 720f, tall, 3);
        }
        else
        {
            Assert.True(across > BattleView.PortraitUnitsAcross, $"{screen}: a wide screen must show more to the sides");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_ground_block_covers_the_view_wherever_the_role_stands(string screen, int areaWidth)
    {
        using var b = new BattleFixture();
        b.QuietStage();
        (b.Flow.Engine.Backend.HeadlessWindow.Width, b.Flow.Engine.Backend.HeadlessWindow.Height) = (areaWidth, 1280);
        // Frames must run for the window's size to reach DesignArea; the next assert confirms it
        // before anything is measured.
        b.Frames(3);
        Assert.Equal(areaWidth, DesignArea.Width);
        var map = MapManager.Instance!;
        var cam = Camera2D.Main!;
        var view = new Vector2(cam.UnitsAcross, cam.HalfHeight * 2f);
        foreach (var (u, v) in new[] { (0.99f, 0.99f), (-0.99f, -0.99f), (0.99f, -0.99f) })
        {
            // The role itself is not moved: these are positions just short of one cell from the
            // block's centre, to which half the view is added.
            var role = map.MapCenterPos + new Vector2(u * map.CellWidth, v * map.CellHeight);
            Assert.True(MathF.Abs(role.X - map.MapCenterPos.X) + (view.X / 2) <= map.MapWidth / 2, $"{screen}: the view leaves the block sideways");
            Assert.True(MathF.Abs(role.Y - map.MapCenterPos.Y) + (view.Y / 2) <= map.MapHeight / 2, $"{screen}: the view leaves the block at the top or bottom");
        }
    }
}

/// <summary>The wide or portrait battle view setting, in a landscape window.</summary>
public sealed class BattleViewSettingTests
{
    [Theory]
    [InlineData(true, 2276)]
    [InlineData(false, 720)]
    public void A_run_takes_the_window_s_shape_only_with_the_wide_view_and_the_menus_always_do(bool wide, int battleWidth)
    {
        using var b = new BattleWindowFixture();
        var window = b.F.Engine.Backend.HeadlessWindow;
        (window.Width, window.Height) = (1920, 1080);
        DataMng.Instance.VornPlayerData.desktop.wideBattle = wide;
        b.F.Frames(3);
        // 1920 by 1080 scaled to a height of 1280 is 2275.6 wide, hence 2276; with the setting off
        // the run keeps 720.
        Assert.Equal(battleWidth, DesignArea.Width);
        Assert.Equal(BattleView.UnitsAcross(battleWidth, 1280), Camera2D.Main!.UnitsAcross, 3);

        b.F.Run(() => GameManager.Instance!.FinishGame());
        b.F.Frames(3);
        Assert.Equal(2276, DesignArea.Width);
    }
}
