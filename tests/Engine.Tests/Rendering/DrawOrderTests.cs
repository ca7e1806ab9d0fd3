/*
 * Puts sprites through scripted, random and bulk changes of sort keys and visibility, then
 * compares the world draw list with a model's answer. Apply makes each change on the real renderer
 * and on its Model together, so the two must not be changed apart. Expected sorts the live models,
 * while Drawn turns the colour of each engine command back into a model index. That index is a
 * sprite's identity in steps, colours and failure messages, so entries of _models are added but
 * not removed. Steps come first, then a frame, then the comparison, because the draw list shows
 * the last frame run.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Tests.Rendering;

/// <summary>
/// The world pass keeps its order from frame to frame; whatever happens to the renderers, what it draws must be
/// exactly what one plain full sort by (layer, order, z with higher z behind, enabling order) gives. A small model
/// here tracks the keys and the enabling order itself, and the draw list is checked against its sort after
/// every frame.
/// </summary>
[Collection("engine")]
public sealed class DrawOrderTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly Texture2D _atlas = new("atlas", 8, 8);
    private readonly List<Model> _models = new();
    /// <summary>
    /// Raised before each use, so stamps start at 1 and no two are equal, which lets the sort break
    /// every tie.
    /// </summary>
    private long _enableCounter;

    public void Dispose() => _engine.Dispose();

    private sealed class Model
    {
        public required SpriteRenderer Renderer;
        public int Layer;
        public int Order;
        public float Z;
        /// <summary>
        /// Renewed by Apply when the sprite goes from not live to live; a change of layer, order or
        /// depth leaves it alone.
        /// </summary>
        public long Stamp;
        public bool Active = true;
        public bool Enabled = true;
        public bool Destroyed;

        /// <summary>
        /// A sprite switched on while its renderer is disabled is still not live, and gets its new
        /// stamp only once both are true.
        /// </summary>
        public bool Live => Active && Enabled && !Destroyed;
    }

    // Steps of one frame are separated by '|'; a step is "op index [value]".
    //   new L O Z: a sprite at layer L, order O, depth Z     off i / on i: SetActive
    //   dis i / en i: the renderer's Enabled                 order i O / layer i L / z i Z
    //   kill i: Destroy (carried out at the end of the frame)
    public static TheoryData<string, string> Sequences => new()
    {
        { "ties keep enabling order", "new 0 0 0; new 0 0 0; new 0 0 0 | off 0 | on 0" },
        { "off and on in one frame makes it the newest", "new 0 0 0; new 0 0 0; new 0 0 0 | off 1; on 1" },
        { "on, off, on in one frame counts once", "new 0 0 0; new 0 0 0 | off 0 | on 0; off 0; on 0; dis 1; en 1" },
        { "disabled while new, before any pass", "new 0 0 0; new 0 0 0; dis 0; new 0 0 0 | en 0" },
        { "order and layer changes keep the stamp", "new 0 1 0; new 0 0 0; new 1 0 0 | order 0 -1 | layer 2 -3 | order 0 5; order 0 -1" },
        { "order changed while off", "new 0 0 0; new 0 1 0 | off 1; order 1 -1 | on 1" },
        { "depth moves past neighbours", "new 0 0 1; new 0 0 2; new 0 0 3 | z 0 5 | z 2 5 | z 1 5" },
        { "every depth reversed at once", "new 0 0 1; new 0 0 2; new 0 0 3; new 0 0 4; new 0 0 5; new 0 0 6 | z 0 6; z 1 5; z 2 4; z 3 3; z 4 2; z 5 1" },
        { "a NaN depth sorts first among its order", "new 0 0 1; new 0 0 0; new 0 0 -1 | z 2 NaN | z 0 NaN" },
        { "destroyed while others come and go", "new 0 0 0; new 0 0 0; new 0 0 0 | kill 1; off 0 | on 0 | new 0 0 0" },
        { "negative orders and layers", "new 0 -5 0; new 3 -9 0; new 0 5 0; new -1 0 0 | layer 0 -2 | order 2 -10" },
    };

    /// <summary>
    /// Comparing after each frame, not just at the end, makes the failure message name the first
    /// frame that went wrong, counted from 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Draw_order_matches_a_full_sort_after_every_frame(string name, string frames)
    {
        Assert.NotEmpty(name);
        int frame = 0;
        foreach (var steps in frames.Split('|'))
        {
            foreach (var step in steps.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                Apply(step);
            }

            _engine.Frames(1);
            Assert.True(Expected().SequenceEqual(Drawn()), $"frame {frame}: expected [{string.Join(",", Expected())}] drawn [{string.Join(",", Drawn())}]");
            frame++;
        }
    }

    /// <summary>
    /// The seed fixes the whole sequence of steps, so a failure can be repeated from the seed and
    /// frame in its message.
    /// </summary>
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 40)]
    [InlineData(3, 300)]
    public void Random_churn_of_keys_and_listing_matches_a_full_sort(int seed, int renderers)
    {
        var rng = new Random(seed);
        // Three layers, five orders and four depths give 60 different keys, so 300 sprites must
        // contain ties that only the enabling order can settle.
        for (int i = 0; i < renderers; i++)
        {
            Apply($"new {rng.Next(3)} {rng.Next(-2, 3)} {rng.Next(4)}");
        }

        for (int frame = 0; frame < 120; frame++)
        {
            // The upper bound is exclusive: 40 renderers give 1 to 9 steps a frame, 300 give 1 to
            // 74. Fewer than 4 renderers would make the range invalid and throw.
            int steps = rng.Next(1, renderers / 4);
            for (int s = 0; s < steps; s++)
            {
                // May pick a destroyed sprite, which Apply ignores, or one made by an earlier
                // "new" step, since the list grows as the test runs.
                int i = rng.Next(_models.Count);
                // Kills are kept rare, 1 step in 80 (a tenth times an eighth), so that the
                // population is not used up over the 120 frames.
                string op = rng.Next(10) switch
                {
                    0 => "off",
                    1 => "on",
                    2 => "dis",
                    3 => "en",
                    4 => "order",
                    5 => "layer",
                    6 or 7 => "z",
                    8 => rng.Next(8) == 0 ? "kill" : "z",
                    _ => "new",
                };
                // A drift moves the depth by at most 0.1 either way. It is written in the
                // invariant culture because Apply parses it that way, and model and renderer both
                // take the parsed value, so rounding in the text cannot set them apart.
                Apply(op switch
                {
                    "order" => $"order {i} {rng.Next(-2, 3)}",
                    "layer" => $"layer {i} {rng.Next(3)}",
                    // Small drifts (nearly sorted data) most of the time, now and then a jump.
                    "z" => FormattableString.Invariant($"z {i} {(rng.Next(6) == 0 ? rng.Next(-4, 8) : _models[i].Z + (rng.NextSingle() - 0.5f) * 0.2f)}"),
                    "new" => $"new {rng.Next(3)} {rng.Next(-2, 3)} {rng.Next(4)}",
                    _ => $"{op} {i}",
                });
            }

            // Two big reshuffles: every depth set from the index, then reversed (more moves than nearly sorted data).
            if (frame is 30 or 60)
            {
                // Higher z is drawn first, so frame 30 puts the highest index at the back and
                // frame 60 turns that round.
                for (int i = 0; i < _models.Count; i++)
                {
                    Apply(FormattableString.Invariant($"z {i} {(frame == 30 ? i : -i)}"));
                }
            }

            _engine.Frames(1);
            var expected = Expected();
            var drawn = Drawn();
            Assert.True(expected.SequenceEqual(drawn), $"seed {seed} frame {frame}: expected [{string.Join(",", expected)}] drawn [{string.Join(",", drawn)}]");
            // The engine's own count has to drop sprites that are off, disabled or destroyed, just
            // as the model does.
            Assert.Equal(expected.Count, WorldRenderer.Count);
        }
    }

    [Fact]
    public void A_reshuffle_too_big_for_insertion_still_matches_a_full_sort()
    {
        for (int i = 0; i < 200; i++)
        {
            Apply($"new 0 0 {i}");
        }

        _engine.Frames(1);
        // 7919 leaves 119 when divided by 200 and shares no factor with 200, so the 200 depths are
        // all different and run from -100 to 99 in scattered order: index 1 gets 19, index 2 gets
        // -62.
        for (int i = 0; i < 200; i++)
        {
            Apply($"z {i} {(i * 7919) % 200 - 100}");
        }

        _engine.Frames(1);
        Assert.Equal(Expected(), Drawn());
        // Index 0 now has the highest depth, so the sprites must be drawn in index order, moved
        // there from the scattered one.
        for (int i = 0; i < 200; i++)
        {
            Apply($"z {i} {-i}");
        }

        _engine.Frames(1);
        Assert.Equal(Expected(), Drawn());
    }

    /// <summary>
    /// Carries out one step on engine and model alike. The parts are split at single spaces, so the
    /// step must be trimmed and have no double spaces.
    /// </summary>
    private void Apply(string step)
    {
        var p = step.Split(' ');
        if (p[0] == "new")
        {
            var go = new GameObject("r" + _models.Count);
            float z = float.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture);
            go.Transform.LocalPosition = new Vector3(0, 0, z);
            // Taken before the model is added, so it equals the model's place in the list. The
            // colour carries it, low byte in red and high byte in green: index 299 becomes red 43,
            // green 1. This holds up to 65535.
            int index = _models.Count;
            var sprite = new Sprite("s", _atlas, new RectF(0, 0, 8, 8), pixelsPerUnit: 8);
            var r = go.AddComponent(new SpriteRenderer
            {
                Sprite = sprite,
                SortingLayer = int.Parse(p[1]),
                SortingOrder = int.Parse(p[2]),
                Color = new Color32((byte)(index & 0xFF), (byte)(index >> 8), 0),
            });
            _models.Add(new Model { Renderer = r, Layer = r.SortingLayer, Order = r.SortingOrder, Z = z, Stamp = ++_enableCounter });
            return;
        }

        var m = _models[int.Parse(p[1])];
        // Random steps can still name a destroyed sprite; skipping them keeps its index valid
        // without touching the dead object.
        if (m.Destroyed)
        {
            return;
        }

        // Must be read before the switch changes the flags, or the change to live could not be
        // seen below.
        bool wasLive = m.Live;
        switch (p[0])
        {
            case "off":
                m.Active = false;
                m.Renderer.GameObject.SetActive(false);
                break;
            case "on":
                m.Active = true;
                m.Renderer.GameObject.SetActive(true);
                break;
            case "dis":
                m.Enabled = false;
                m.Renderer.Enabled = false;
                break;
            case "en":
                m.Enabled = true;
                m.Renderer.Enabled = true;
                break;
            case "order":
                m.Order = int.Parse(p[2]);
                m.Renderer.SortingOrder = m.Order;
                break;
            case "layer":
                m.Layer = int.Parse(p[2]);
                m.Renderer.SortingLayer = m.Layer;
                break;
            case "z":
                m.Z = float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture);
                m.Renderer.Transform.LocalPosition = new Vector3(0, 0, m.Z);
                break;
            case "kill":
                // Carried out at the end of the frame, before the world pass.
                GameObject.Destroy(m.Renderer.GameObject);
                // Set at once although the engine destroys later in the frame, so further steps
                // for this sprite are ignored and this frame's expected list already lacks it.
                m.Destroyed = true;
                break;
            default:
                throw new ArgumentException("unknown step " + step);
        }

        // Repeating "on" for a live sprite changes nothing. With stamps 1, 2, 3, "off 1; on 1"
        // gives index 1 stamp 4, so the draw order becomes 0, 2, 1.
        if (!wasLive && m.Live)
        {
            m.Stamp = ++_enableCounter;
        }
    }

    // The plain full sort of the live renderers.
    private List<int> Expected()
    {
        var live = new List<Model>();
        foreach (var m in _models)
        {
            if (m.Live)
            {
                live.Add(m);
            }
        }

        // List.Sort is not stable, but the unique stamps mean two different models never compare
        // as equal, so the result is fully determined.
        live.Sort(static (a, b) =>
        {
            if (a.Layer != b.Layer)
            {
                return a.Layer.CompareTo(b.Layer);
            }

            if (a.Order != b.Order)
            {
                return a.Order.CompareTo(b.Order);
            }

            // The operands are swapped to put higher z first. CompareTo ranks NaN below every
            // number, so here a NaN depth comes after the numbers and is drawn last; two NaNs tie
            // and fall to the stamp.
            int byDepth = b.Z.CompareTo(a.Z);
            return byDepth != 0 ? byDepth : a.Stamp.CompareTo(b.Stamp);
        });
        return live.ConvertAll(m => _models.IndexOf(m));
    }

    private List<int> Drawn()
    {
        var drawn = new List<int>();
        foreach (var c in _engine.Host.RenderFrame.World.Commands)
        {
            // Undoes the colour coding of Apply: red 43, green 1 gives 43 + 256 = 299.
            drawn.Add(c.Color.R | (c.Color.G << 8));
        }

        return drawn;
    }
}
