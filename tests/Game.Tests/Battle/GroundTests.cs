/*
 * Checks the block of three by three ground tiles that MapManager keeps under the role. The
 * constructor makes the tiles 10 units wide and runs one frame, so the block has settled before a
 * test reads its centre. Tests then place the role relative to that centre, step frames and
 * compare the new centre, while helpers check the tiles' layout and mirroring. Two small classes
 * at the end cover the ground of an endless run and a scene without the manager.
 */
using System.Numerics;

namespace Vorn.Game.Tests.Battle;

public sealed class GroundTests : IDisposable
{
    private readonly BattleFixture _b = new();

    public GroundTests()
    {
        _b.QuietStage();
        MapManager.Instance!.SetBlockSize(30f, 30f); // tiles of 10, for round figures
        _b.Frames(1); // the block snaps to the role's tile
    }

    public void Dispose() => _b.Dispose();

    private MapManager Map => MapManager.Instance!;

    /// <summary>
    /// The edge differs by side: exactly 10 out moves the block to the left and down, but not to
    /// the right. Upward only 10.5 is tried.
    /// </summary>
    public static TheoryData<float, float, float, float> MoveCases => new()
    {
        // role x, y relative to the centre, centre's move x, y after one frame (tiles of 10)
        { 10.5f, 0f, 10f, 0f },
        { 10f, 0f, 0f, 0f },
        { -10f, 0f, -10f, 0f },
        { 0f, 10.5f, 0f, 10f },
        { 0f, -10f, 0f, -10f },
        { 12f, 11f, 10f, 0f }, // one move a frame: right first
    };

    [Theory]
    // role x, y relative to the centre, as tiles: the farthest the role can stand before the block moves
    [InlineData(0.99f, 0.99f)]
    [InlineData(-0.99f, 0.99f)]
    [InlineData(0.99f, -0.99f)]
    [InlineData(-0.99f, -0.99f)]
    public void The_game_s_block_covers_the_whole_view_wherever_the_role_stands(float u, float v)
    {
        // Replaces the constructor's small block with the game's own size, which is what this test
        // measures.
        Map.SetBlockSize(MapManager.DefaultMapSize, MapManager.DefaultMapSize);
        var view = new Vector2(12f, 12f * 1280f / 720f); // the follow camera's 12 units across the portrait screen
        var role = Map.MapCenterPos + new Vector2(u * Map.CellWidth, v * Map.CellHeight);
        Assert.True(MathF.Abs(role.X - Map.MapCenterPos.X) + (view.X / 2) <= Map.MapWidth / 2, "the view leaves the block sideways");
        // The height is the tighter limit: half the view is about 10.67, and with a cell a third
        // of the block, 0.33 H + 10.67 must not exceed H / 2, so H has to be at least about 62.8.
        Assert.True(MathF.Abs(role.Y - Map.MapCenterPos.Y) + (view.Y / 2) <= Map.MapHeight / 2, "the view leaves the block at the top or bottom");
    }

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void The_block_moves_a_tile_toward_a_role_more_than_a_tile_from_its_centre(float x, float y, float moveX, float moveY)
    {
        var centre = Map.MapCenterPos;
        _b.PlaceRole(centre.X + x, centre.Y + y);
        _b.Frames(1);
        Assert.Equal(centre + new Vector2(moveX, moveY), Map.MapCenterPos);
        AssertTilesAroundCentre();
        AssertNeighboursMirror();
    }

    [Theory]
    [InlineData(10.5f, 0f)]
    [InlineData(-10f, 0f)]
    [InlineData(0f, 10.5f)]
    [InlineData(0f, -10f)]
    public void Each_move_of_the_block_writes_its_tile_and_neighbour_to_the_log(float x, float y)
    {
        var lines = new List<string>();
        Action<string, string, Vorn.Engine.Diagnostics.LogType> hear = (m, _, _) =>
        {
            if (m.Contains("当前中心index", StringComparison.Ordinal))
            {
                lines.Add(m);
            }
        };
        Vorn.Engine.Diagnostics.Log.MessageReceived += hear;
        try
        {
            var centre = Map.MapCenterPos;
            _b.PlaceRole(centre.X + x, centre.Y + y);
            _b.Frames(1);
        }
        finally
        {
            // The event is static, so the handler must go even when the test fails, or it would
            // keep hearing later tests.
            Vorn.Engine.Diagnostics.Log.MessageReceived -= hear;
        }

        // Worked out from the state after the move: a row counts three indices, a column one.
        // Comparing with a list of one also proves that a move logs a single line.
        int c = Map.playerMapIndex + (3 * Map.indexOffsetY) - Map.indexOffsetX;
        Assert.Equal([$"<color=EEEEE0>[Quib] 当前中心index {Map.playerMapIndex}  {c}</color>"], lines);
    }

    [Fact]
    public void The_tile_under_the_role_keeps_its_look_across_moves()
    {
        for (int step = 0; step < 6; step++)
        {
            var centre = Map.MapCenterPos;
            // Even steps go 10.5 right and odd ones 10.5 down, so each forces exactly one move.
            // The look is compared at the same world point before and after it.
            var p = centre + new Vector2(step % 2 == 0 ? 10.5f : 0f, step % 2 == 1 ? -10.5f : 0f);
            _b.PlaceRole(p.X, p.Y);
            var (fx, fy) = LookAt(p);
            _b.Frames(1);
            Assert.NotEqual(centre, Map.MapCenterPos);
            Assert.Equal((fx, fy), LookAt(p));
            AssertNeighboursMirror();
        }
    }

    [Fact]
    public void A_role_that_jumps_far_is_caught_up_one_tile_a_frame()
    {
        var start = Map.MapCenterPos;
        _b.PlaceRole(start.X + 95f, start.Y - 42f);
        _b.Frames(1);
        Assert.Equal(start + new Vector2(10f, 0), Map.MapCenterPos);
        _b.Frames(20);

        var c = Map.MapCenterPos;
        Assert.InRange(start.X + 95f - c.X, -10f, 10f);
        Assert.InRange(start.Y - 42f - c.Y, -10f, 10f);
        // From 95 the distance falls by 10 a frame until 5 is left, which takes 9 moves; from -42
        // it reaches -2 after 4. The 21 frames leave room to spare, and the snap in the
        // constructor is not counted.
        Assert.Equal(13, Map.swapTime); // 9 right, 4 down: the block moves only while the role is more than a tile out
        AssertTilesAroundCentre();
    }

    [Fact]
    public void A_new_run_snaps_the_block_to_the_role()
    {
        // At one tile a frame the block covers at most 300 units in 30 frames, so it is still
        // trailing the role when the new run starts.
        _b.PlaceRole(480f, -300f);
        _b.Frames(30);
        Assert.NotEqual(new Vector2(0, 0), Map.MapCenterPos);

        _b.Flow.Await(() => _b.Flow.Game.EnterGame(6));
        _b.Frames(1);
        var role = RoleManager.Instance!.roleController!.Transform.Position;
        // Within half a tile on both axes, so the role stands on the centre tile.
        Assert.InRange(role.X - Map.MapCenterPos.X, -5f, 5f);
        Assert.InRange(role.Y - Map.MapCenterPos.Y, -5f, 5f);
        Assert.Equal("Map2", Map.CurMapName);
        Assert.Same(Map.CurMapSprite, Map.Tile(0).Sprite);
        Assert.Same(Map.CurMapSprite, Map.Tile(8).Sprite);
    }

    /// <summary>
    /// The half width of 5 fits only the 10-unit tiles set in the constructor. A point on a shared
    /// edge takes the tile with the lower index.
    /// </summary>
    private (bool, bool) LookAt(Vector2 p)
    {
        for (int i = 0; i < 9; i++)
        {
            var t = Map.MapChilds[i].Transform.Position2D;
            if (MathF.Abs(t.X - p.X) <= 5f && MathF.Abs(t.Y - p.Y) <= 5f)
            {
                return (Map.Tile(i).FlipX, Map.Tile(i).FlipY);
            }
        }

        throw new Xunit.Sdk.XunitException("no tile under " + p);
    }

    private void AssertTilesAroundCentre()
    {
        for (int i = 0; i < 9; i++)
        {
            // Tiles count from the top left, row by row: tile 0 sits at (-10, 10) from the centre,
            // tile 4 on it and tile 8 at (10, -10).
            var expected = Map.MapCenterPos + new Vector2(((i % 3) - 1) * Map.CellWidth, (1 - (i / 3)) * Map.CellHeight);
            Assert.Equal(expected, Map.MapChilds[i].Transform.Position2D);
        }
    }

    /// <summary>
    /// Neighbours in a row differ in FlipX and share FlipY; those in a column do the reverse.
    /// Looking only right and down covers each pair once.
    /// </summary>
    private void AssertNeighboursMirror()
    {
        for (int i = 0; i < 9; i++)
        {
            if (i % 3 < 2)
            {
                Assert.NotEqual(Map.Tile(i).FlipX, Map.Tile(i + 1).FlipX);
                Assert.Equal(Map.Tile(i).FlipY, Map.Tile(i + 1).FlipY);
            }

            if (i / 3 < 2)
            {
                Assert.NotEqual(Map.Tile(i).FlipY, Map.Tile(i + 3).FlipY);
                Assert.Equal(Map.Tile(i).FlipX, Map.Tile(i + 3).FlipX);
            }
        }
    }
}

public sealed class EndlessGroundTests
{
    [Fact]
    public void An_endless_run_before_any_stage_shows_the_first_ground()
    {
        using var b = new BattleFixture(endless: true);
        b.Frames(1);
        Assert.Equal("Map1", MapManager.Instance!.CurMapName);
        Assert.NotNull(MapManager.Instance.Tile(4).Sprite);
    }
}

public sealed class MissingManagerTests
{
    [Fact]
    public void A_manager_missing_from_the_scene_at_run_start_is_an_error_in_the_log()
    {
        using var f = new Vorn.Game.Tests.Core.FlowFixture();
        f.Frames(1);
        Vorn.Engine.GameObject.Destroy(MapManager.Instance!.GameObject);
        f.Frames(1);
        f.Await(() => f.Game.EnterGame(1));
        // The run still starts without its ground: the missing manager costs one error line and
        // does not stop the game from reaching Gaming.
        Assert.Equal(GameState.Gaming, f.Game.state);
        Assert.Equal(1, f.Engine.LogCount("MapManager is missing from the scene", Vorn.Engine.Diagnostics.LogType.Error));
    }
}
