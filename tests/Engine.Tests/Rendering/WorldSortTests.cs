/*
 * Builds sprites, lines and particle emitters on a headless engine, runs frames, then reads the
 * world pass's draw commands to check sort order, batching, culling and allocation. The helpers
 * colour each renderer through Tag, which stores its name under the colour's red value; Drawn
 * looks up the red of each command again, so tests compare names in draw order. Objects must be
 * made or changed before the call to Frames whose commands are to be read.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Tests.Rendering;

/// <summary>Sprites, lines and particle emitters share one sort in the world pass.</summary>
[Collection("engine")]
public sealed class WorldSortTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly Texture2D _atlas = new("atlas", 8, 8);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so names and tags start afresh along
    /// with the engine.
    /// </summary>
    private readonly Dictionary<byte, string> _names = new();
    private byte _nextTag = 1;

    public void Dispose() => _engine.Dispose();

    private ReadOnlySpan<DrawCommand> World => _engine.Host.RenderFrame.World.Commands;

    [Fact]
    public void Lines_and_particles_sort_among_sprites_by_layer_order_depth_then_enabling()
    {
        int top = SortingLayers.Get("Top");

        // Made in an order unlike the one expected, so neither kind nor creation order can pass for the sort.
        var sprite = MakeSprite("sprite", 0, 0, 0);
        // Ties on layer, order and z with the sprites made before and after it, so only the order
        // of enabling can place it between them.
        Emitter("emitter-tie", 0, 0, 0);
        MakeSprite("sprite-after-emitter", 0, 0, 0);
        // Order -50 would draw this first if order were compared before layer.
        Emitter("emitter-top", top, -50, 0);
        Line("line-behind", 0, 0, 1);       // same order as the sprite but further back
        Line("line-below", 0, -1, -5);      // a lower order wins over a nearer z

        _engine.Frames(1);
        Assert.Equal(["line-below", "line-behind", "sprite", "emitter-tie", "sprite-after-emitter", "emitter-top"], Drawn());

        // Enabled again, it is the newest of its ties and draws after them.
        sprite.GameObject.SetActive(false);
        sprite.GameObject.SetActive(true);
        _engine.Frames(1);
        Assert.Equal(["line-below", "line-behind", "emitter-tie", "sprite-after-emitter", "sprite", "emitter-top"], Drawn());
    }

    [Fact]
    public void Consecutive_sprites_of_one_atlas_stay_one_batch_around_a_line_sorted_above_them()
    {
        for (int i = 0; i < 5; i++)
        {
            MakeSprite("monster" + i, 0, 0, 0, new Vector3(i * 0.5f, 0, 0));
        }

        Line("bolt", 0, 1, 0);
        // Returns to the atlas after the line, so the single draw call below spans sprites, a line
        // and a sprite again.
        MakeSprite("shot", 0, 2, 0);

        _engine.Frames(1);

        Assert.Equal(["monster0", "monster1", "monster2", "monster3", "monster4", "bolt", "shot"], Drawn());
        Assert.Equal(1, _engine.Backend.HeadlessGraphics.LastDrawCalls);   // atlas and white pixel share the call
    }

    [Fact]
    public void Off_screen_sprites_are_still_culled_and_lines_crossing_the_view_are_not()
    {
        MakeSprite("far", 0, 0, 0, new Vector3(100, 0, 0));
        var across = Line("across", 0, 0, 0);
        // Replaces the visible points set by Line. A cull that looked at the end points alone
        // would drop this line.
        across.SetPoints([new(-50, 0), new(50, 0)]);   // both ends outside the view

        _engine.Frames(1);

        Assert.Equal(["across"], Drawn());
    }

    [Fact]
    public void A_frame_of_mixed_renderers_allocates_nothing_once_warm()
    {
        int top = SortingLayers.Get("Top");
        for (int i = 0; i < 300; i++)
        {
            // Two layers, seven orders and three depths give 42 sort keys, so about seven sprites
            // tie on each.
            MakeSprite("s" + i, i % 2 == 0 ? 0 : top, i % 7, i % 3, new Vector3(i % 10, i % 13, i % 3));
        }

        var lines = new List<LineRenderer>();
        for (int i = 0; i < 20; i++)
        {
            lines.Add(Line("l" + i, i % 2, i % 5, 0));
            var e = Emitter("e" + i, i % 2, i % 5, 0);
            e.IsEmitting = true;
            e.RatePerSecond = 30;
        }

        // Lets buffers grow and first-call costs pass before the count is read.
        _engine.Frames(30);
        // Counts this thread's allocations only, so work on other threads would not show in the
        // difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 30; f++)
        {
            lines[f % lines.Count].SortingOrder = -f;   // the order changes from frame to frame
            _engine.Frames(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 300 sprites and 20 lines give at most one command each, 320 together, so a higher
        // count means particles were drawn too.
        Assert.True(World.Length > 320);
    }

    private SpriteRenderer MakeSprite(string name, int layer, int order, float z, Vector3? at = null)
    {
        var go = new GameObject(name);
        // A given position replaces the whole vector, so z counts only when at is null.
        go.Transform.LocalPosition = at ?? new Vector3(0, 0, z);
        var sprite = new Sprite(name, _atlas, new RectF(0, 0, 8, 8), pixelsPerUnit: 8);
        return go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = layer, SortingOrder = order, Color = Tag(name) });
    }

    private LineRenderer Line(string name, int layer, int order, float z)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        var tag = Tag(name);
        var line = go.AddComponent(new LineRenderer { SortingLayer = layer, SortingOrder = order, StartColor = tag, EndColor = tag });
        line.SetPoints([new(0, 0), new(1, 0)]);
        return line;
    }

    private ParticleEmitter Emitter(string name, int layer, int order, float z)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        var tag = Tag(name);
        // One long-lived particle without speed stays where the emitter is, and equal start and
        // end colours keep its red value constant, so the emitter shows up as one recognisable
        // command.
        var e = go.AddComponent(new ParticleEmitter
        {
            SortingLayer = layer,
            SortingOrder = order,
            IsEmitting = false,
            MinSpeed = 0,
            MaxSpeed = 0,
            MinLifeSeconds = 10,
            MaxLifeSeconds = 10,
            StartColor = tag,
            EndColor = tag,
        });
        e.Burst(1);
        return e;
    }

    // Each renderer is known by a red value of its own; the draw list gives it back.
    private Color32 Tag(string name)
    {
        // With C#'s default unchecked arithmetic the byte wraps after 255, and later names replace
        // earlier ones. Use Drawn only in tests with fewer renderers than that; the allocation
        // test makes 340 and reads just the length.
        byte tag = _nextTag++;
        _names[tag] = name;
        return new Color32(tag, 0, 0);
    }

    private List<string> Drawn()
    {
        var drawn = new List<string>();
        foreach (var c in World)
        {
            // The indexer throws for a red value that was never handed out, so an unexpected
            // command fails the test.
            drawn.Add(_names[c.Color.R]);
        }

        return drawn;
    }
}
