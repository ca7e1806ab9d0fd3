/*
 * Feeds small draw lists to a QuadBatcher and checks the vertices and runs that come out. A batch
 * starts with Begin, takes one Add per list in drawing order, and is then read through Vertices,
 * Runs and TexturesOf. Geometry is compared with QuadMath.Corners and texture coordinates worked
 * out in the test, splitting with run boundaries counted by hand. Commands refer to textures by id
 * and to clips by index into their own list, so textures and clips must exist before the batch is
 * built.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Tests.Rendering;

/// <summary>The bulk vertex writer against the plain per-quad corners, and how it splits a frame into draw calls.</summary>
[Collection("engine")]
public sealed class QuadBatcherTests : IDisposable
{
    /// <summary>
    /// Created once and shared by the cases, while EngineReset.All runs around every test, so their
    /// ids have to stay valid across resets. Neither is square, so mixing up width and height would
    /// show in the texture coordinates.
    /// </summary>
    private static readonly Texture2D Sheet = new("sheet", 64, 32);
    private static readonly Texture2D Tall = new("tall", 16, 128);

    /// <summary>
    /// xUnit builds a new instance for each case, so the constructor and Dispose put a reset on
    /// both sides of every one.
    /// </summary>
    public QuadBatcherTests() => EngineReset.All();

    public void Dispose() => EngineReset.All();

    public static TheoryData<string, bool, DrawCommand, CameraView> Quads()
    {
        var camera = new CameraView { Center = new Vector2(3.5f, -2f), UnitsAcross = 14, Area = new Vector2(1152, 1280) };
        // Area is left at its default as well, so the batcher and QuadMath must treat an unset
        // view in the same way.
        var portrait = new CameraView { Center = new Vector2(-40.25f, 17f), UnitsAcross = 0 };
        var data = new TheoryData<string, bool, DrawCommand, CameraView>();
        // A clip of -1 means none, while 0 names the first clip of the list, which the test adds
        // before the command.
        void Add(string name, bool world, CameraView cam, Texture2D tex, RectF src, Vector2 at, Vector2 size, Vector2 origin, float rot, Color32 color, DrawFlags flags, int clip = -1) =>
            data.Add(name, world, new DrawCommand
            {
                TextureId = tex.Id,
                Source = src,
                Position = at,
                Size = size,
                Origin = origin,
                RotationDegrees = rot,
                Color = color,
                Flags = flags,
                ClipIndex = clip,
            }, cam);

        Add("world, plain", true, camera, Sheet, new RectF(0, 0, 16, 16), new Vector2(1, 2), new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0.25f), 0, Color32.White, DrawFlags.None);
        // 30 by 11 pixels at 32 to the unit give the size 0.9375 by 0.34375. Across the 64-pixel
        // sheet the region runs from 17/64 to 47/64, so a dropped source offset would be noticed.
        Add("world, atlas region off the origin", true, camera, Sheet, new RectF(17, 3, 30, 11), new Vector2(-7.3f, 4.1f), new Vector2(0.9375f, 0.34375f), new Vector2(0.47f, 0f), 0, Color32.White, DrawFlags.None);
        Add("world, turned", true, camera, Sheet, new RectF(0, 16, 16, 16), new Vector2(0.3f, -0.7f), new Vector2(1, 2), new Vector2(0.5f, 1f), 37.5f, Color32.White, DrawFlags.None);
        Add("world, turned backwards past a half turn", true, camera, Tall, new RectF(2, 5, 12, 100), new Vector2(12f, 9f), new Vector2(0.4f, 3.1f), new Vector2(0.2f, 0.1f), -211f, Color32.White, DrawFlags.None);
        Add("world, flipped x", true, camera, Sheet, new RectF(32, 0, 16, 16), new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0f), 0, Color32.White, DrawFlags.FlipX);
        Add("world, flipped y and turned", true, camera, Sheet, new RectF(32, 16, 16, 16), new Vector2(2, 2), new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0.25f), 90f, Color32.White, DrawFlags.FlipY);
        Add("world, flipped both, tinted", true, camera, Sheet, new RectF(48, 16, 16, 16), new Vector2(-1, 5), new Vector2(0.5f, 0.75f), new Vector2(0.25f, 0.375f), 0, new Color32(255, 80, 10, 128), DrawFlags.FlipX | DrawFlags.FlipY);
        Add("world, clipped, portrait camera with no width set", true, portrait, Tall, new RectF(0, 64, 16, 64), new Vector2(-41f, 15f), new Vector2(0.5f, 2f), new Vector2(0.25f, 0f), 12f, Color32.Red, DrawFlags.None, 0);
        Add("ui, plain", false, camera, Sheet, new RectF(0, 0, 64, 32), new Vector2(100, 200), new Vector2(128, 64), Vector2.Zero, 0, Color32.White, DrawFlags.None);
        Add("ui, glyph-sized, tinted and faded", false, camera, Tall, new RectF(3, 7, 5, 9), new Vector2(611.5f, 40.25f), new Vector2(2.5f, 4.5f), Vector2.Zero, 0, new Color32(20, 200, 90, 30), DrawFlags.None);
        // The origin is half of the 40 by 80 size, which makes the middle the point of turning.
        Add("ui, turned about its middle and flipped", false, camera, Sheet, new RectF(16, 0, 16, 32), new Vector2(360, 640), new Vector2(40, 80), new Vector2(20, 40), -45f, Color32.White, DrawFlags.FlipX);
        Add("ui, clipped", false, camera, Sheet, new RectF(8, 8, 8, 8), new Vector2(10, 1200), new Vector2(300, 30), new Vector2(0, 30), 0, Color32.Black, DrawFlags.FlipY, 0);
        return data;
    }

    /// <summary>
    /// Sends one command through the batcher and rebuilds its four corners the slow way. Flags
    /// change only the texture coordinates in the expected values; the corner positions are
    /// compared as QuadMath gives them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Quads))]
    public void Bulk_vertices_equal_the_plain_corners_and_texture_rectangle(string name, bool world, DrawCommand c, CameraView camera)
    {
        var list = new DrawList();
        var clipRect = new RectF(-42f, 14f, 3f, 2.5f);
        // Added for every case, but used only by commands whose ClipIndex is 0. World clips are
        // given in world units, UI clips in design units.
        list.AddClip(world ? clipRect : new RectF(0, 1180, 200, 100));
        list.Add(c);

        var batcher = new QuadBatcher();
        batcher.Begin();
        batcher.Add(list, world, camera);
        var v = batcher.Vertices;
        Assert.Equal(4, v.Length);

        // The plain path: the quad's corners one at a time, then its rectangle of the texture, mirrored by its flags.
        Span<Vector2> corners = stackalloc Vector2[4];
        QuadMath.Corners(c, world, camera, corners);
        var tex = Texture2D.Get(c.TextureId)!;
        // Pixels divided by the texture's size: for the 12 by 100 region at (2, 5) of Tall, left
        // is 2/16 = 0.125 and right 14/16 = 0.875.
        float left = c.Source.X / tex.Width, right = c.Source.XMax / tex.Width;
        float top = c.Source.Y / tex.Height, bottom = c.Source.YMax / tex.Height;
        // A flip swaps the two edges: pixels 32 to 48 of Sheet go from 0.5 and 0.75 to 0.75 and
        // 0.5.
        if (c.Flags.HasFlag(DrawFlags.FlipX))
        {
            (left, right) = (right, left);
        }

        if (c.Flags.HasFlag(DrawFlags.FlipY))
        {
            (top, bottom) = (bottom, top);
        }

        // Follows the corner order top left, bottom left, bottom right, top right, which must
        // match that of QuadMath.Corners and the vertices.
        var uv = new[] { new Vector2(left, top), new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top) };
        for (int i = 0; i < 4; i++)
        {
            // Positions must be exactly equal, so a change to the batcher's arithmetic that alters
            // only the last bit fails here; texture coordinates may differ beyond the sixth
            // decimal.
            Assert.True(corners[i] == new Vector2(v[i].X, v[i].Y), $"{name}: corner {i} at {v[i].X}, {v[i].Y}, not {corners[i]}");
            Assert.Equal(uv[i].X, v[i].U, 6);
            Assert.Equal(uv[i].Y, v[i].V, 6);
            Assert.Equal(c.Color, v[i].Color);
            Assert.Equal(0f, v[i].Slot);
        }

        var run = Assert.Single(batcher.Runs.ToArray());
        Assert.Equal(c.ClipIndex >= 0, run.Clipped);
        if (c.ClipIndex >= 0)
        {
            // A world clip reaches the run converted to design units by the camera, a UI clip as
            // it was given.
            Assert.Equal(world ? QuadMath.WorldRectToDesign(clipRect, camera) : new RectF(0, 1180, 200, 100), run.Clip);
        }
    }

    /// <summary>
    /// Builds a world list one run and five quads long, then a UI list that forces the other
    /// breaks, and checks runs, texture lists and vertex slots together.
    /// </summary>
    [Fact]
    public void Runs_break_at_a_ninth_texture_a_clip_change_and_the_quad_limit_and_slots_follow_the_textures()
    {
        var textures = new Texture2D[10];
        for (int i = 0; i < textures.Length; i++)
        {
            textures[i] = new Texture2D("t" + i, 4, 4);
        }

        var world = new DrawList();
        // The two textures alternate and share a run, so only the quad limit can split this list,
        // leaving five quads over.
        for (int i = 0; i < QuadBatcher.MaxQuadsPerRun + 5; i++)
        {
            Quad(world, textures[i % 2]);
        }

        var ui = new DrawList();
        int clip = ui.AddClip(new RectF(0, 0, 100, 100));
        for (int i = 0; i < 10; i++)
        {
            Quad(ui, textures[i]);
        }

        // The same two textures are drawn under a clip and then one of them without it, so the
        // last two breaks come from the clip alone.
        Quad(ui, textures[0]).ClipIndex = clip;
        Quad(ui, textures[1]).ClipIndex = clip;
        Quad(ui, textures[1]);

        var b = new QuadBatcher();
        b.Begin();
        b.Add(world, true, new CameraView { UnitsAcross = 12 });
        b.Add(ui, false, default);

        var runs = b.Runs.ToArray();
        // The five world quads left over share a run with UI textures 0 to 7, since 0 and 1 are
        // already in it: 5 + 8 = 13 quads with eight textures. Texture 8 would be the ninth and
        // opens a run with 9, followed by two clipped quads and one unclipped.
        Assert.Equal(
            [(0, QuadBatcher.MaxQuadsPerRun, false), (QuadBatcher.MaxQuadsPerRun, 5 + 8, false), (QuadBatcher.MaxQuadsPerRun + 13, 2, false), (QuadBatcher.MaxQuadsPerRun + 15, 2, true), (QuadBatcher.MaxQuadsPerRun + 17, 1, false)],
            runs.Select(r => (r.FirstQuad, r.QuadCount, r.Clipped)).ToArray());
        Assert.Equal(new[] { textures[0].Id, textures[1].Id, textures[2].Id, textures[3].Id, textures[4].Id, textures[5].Id, textures[6].Id, textures[7].Id }, b.TexturesOf(runs[1]).ToArray());
        Assert.Equal(new[] { textures[8].Id, textures[9].Id }, b.TexturesOf(runs[2]).ToArray());

        // Each corner names its texture's slot in its own run.
        var v = b.Vertices;
        for (int r = 0; r < runs.Length; r++)
        {
            var ids = b.TexturesOf(runs[r]);
            for (int q = runs[r].FirstQuad; q < runs[r].FirstQuad + runs[r].QuadCount; q++)
            {
                // Quads are numbered across both lists, so the world count is taken off to find a
                // UI command. This works because no quad here is skipped.
                int expected = q < world.Count ? textures[q % 2].Id : ui.Commands[q - world.Count].TextureId;
                Assert.Equal(expected, ids[(int)v[q * 4].Slot]);
                Assert.Equal(v[q * 4].Slot, v[(q * 4) + 3].Slot);
            }
        }

        // Counting alone gives the same runs and writes nothing.
        var counting = new QuadBatcher { WriteVertices = false };
        counting.Begin();
        counting.Add(world, true, new CameraView { UnitsAcross = 12 });
        counting.Add(ui, false, default);
        Assert.Equal(runs.Select(r => (r.FirstQuad, r.QuadCount)), counting.Runs.ToArray().Select(r => (r.FirstQuad, r.QuadCount)));
        Assert.True(counting.Vertices.IsEmpty);
    }

    /// <summary>
    /// Missing textures stand first, in the middle and under a clip. If the clipped one opened a
    /// run, the last Sheet quad would be split from the others.
    /// </summary>
    [Fact]
    public void Quads_of_a_texture_that_no_longer_exists_are_skipped()
    {
        var list = new DrawList();
        int clip = list.AddClip(new RectF(0, 0, 10, 10));
        // Assigning a whole new command overwrites what Add handed out, so ClipIndex must be set
        // to -1; left at 0 it would name the first clip.
        list.Add() = new DrawCommand { TextureId = 999_999, Size = Vector2.One, Color = Color32.White, ClipIndex = -1 };
        Quad(list, Sheet);
        list.Add() = new DrawCommand { TextureId = 999_999, Size = Vector2.One, Color = Color32.White, ClipIndex = -1 };
        Quad(list, Sheet);
        list.Add() = new DrawCommand { TextureId = 999_998, Size = Vector2.One, Color = Color32.White, ClipIndex = clip };
        Quad(list, Sheet);

        var b = new QuadBatcher();
        b.Begin();
        b.Add(list, false, default);
        Assert.Equal(3, b.QuadCount);

        // Neither the missing first quad nor the clipped one leaves an empty call behind.
        var run = Assert.Single(b.Runs.ToArray());
        Assert.Equal((0, 3, 1, false), (run.FirstQuad, run.QuadCount, run.TextureCount, run.Clipped));
    }

    /// <summary>
    /// Returns a reference into the list so that callers can still set ClipIndex on the stored
    /// command. It sets no clip itself and relies on list.Add handing out an unclipped command.
    /// </summary>
    private static ref DrawCommand Quad(DrawList list, Texture2D tex)
    {
        ref var c = ref list.Add();
        c.TextureId = tex.Id;
        c.Source = new RectF(0, 0, tex.Width, tex.Height);
        c.Size = Vector2.One;
        c.Color = Color32.White;
        return ref c;
    }
}
