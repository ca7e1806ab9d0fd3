/*
 * Builds game objects with sprites, lines, particle emitters or a following camera, runs whole
 * frames in a headless engine and checks the result. Most tests set up the objects, step the
 * engine with Frames, then read the draw commands through World or the emitter's AliveCount.
 * Nothing is drawn until a frame has run, so every change needs another Frames call before it can
 * be checked. Expected numbers follow from a frame length of 1/60 second unless a test passes its
 * own.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Tests.Rendering;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because they touch static
/// state such as Time.TimeScale. Each test gets its own instance, and so its own engine.
/// </summary>
[Collection("engine")]
public sealed class WorldEffectsTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Looks up the render frame again at each use, so read it anew after Frames instead of keeping
    /// an earlier span.
    /// </summary>
    private ReadOnlySpan<DrawCommand> World => _engine.Host.RenderFrame.World.Commands;

    [Fact]
    public void Sprites_draw_by_layer_then_order_then_depth_then_when_they_were_enabled()
    {
        var tex = new Texture2D("atlas", 8, 8);
        var sprite = new Sprite("s", tex, new RectF(0, 0, 8, 8), pixelsPerUnit: 8);
        int top = SortingLayers.Get("Top");
        // Each entry tests one rule: order-1 has the greatest depth but is drawn after all of
        // order 0, and front-top comes last although its order and depth are 0, because its layer
        // outranks them.
        var made = new List<(string Name, int Layer, int Order, float Z)>
        {
            ("front-top", top, 0, 0),
            ("back-default", 0, 0, 5),      // higher z is further back
            ("front-default", 0, 0, 0),
            ("order-1", 0, 1, 9),
            ("also-front-default", 0, 0, 0), // same keys: enabled later, drawn later
            ("order-minus", 0, -3, 0),
        };
        // The draw list carries no names, so each sprite gets its own red value, counted from 1,
        // and is looked up by it afterwards.
        var byColor = new Dictionary<byte, string>();
        byte tag = 1;
        foreach (var (name, layer, order, z) in made)
        {
            var go = new GameObject(name);
            go.Transform.LocalPosition = new Vector3(0, 0, z);
            go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = layer, SortingOrder = order, Color = new Color32(tag, 0, 0) });
            byColor[tag++] = name;
        }

        _engine.Frames(1);

        var drawn = new List<string>();
        foreach (var c in World)
        {
            drawn.Add(byColor[c.Color.R]);
        }

        Assert.Equal(["order-minus", "back-default", "front-default", "also-front-default", "order-1", "front-top"], drawn);
    }

    /// <summary>
    /// Three sprites are made but only one may be drawn: Far lies outside the view and the last has
    /// no alpha. The single command is then checked field by field.
    /// </summary>
    [Fact]
    public void Tint_alpha_flips_and_culling_reach_the_draw_list()
    {
        var tex = new Texture2D("atlas", 8, 8);
        var sprite = new Sprite("s", tex, new RectF(0, 0, 8, 8), pixelsPerUnit: 8);
        var mirrored = new GameObject("Mirrored");
        mirrored.Transform.LocalScale = new Vector3(-2, 1, 1);
        var r = mirrored.AddComponent(new SpriteRenderer { Sprite = sprite, FlipY = true, Color = new Color32(255, 128, 0) });
        r.Alpha = 0.5f;
        var far = new GameObject("Far");
        far.Transform.LocalPosition = new Vector3(100, 0, 0);
        far.AddComponent(new SpriteRenderer { Sprite = sprite });
        var gone = new GameObject("Invisible").AddComponent(new SpriteRenderer { Sprite = sprite });
        gone.Alpha = 0;

        _engine.Frames(1);

        // Half of 255 is 127.5, which arrives as 128. Eight pixels at 8 to the unit make one unit,
        // and the scale of -2 gives a width of 2 with its sign turned into FlipX.
        var c = Assert.Single(World.ToArray());
        Assert.Equal(new Color32(255, 128, 0, 128), c.Color);
        Assert.Equal(DrawFlags.FlipX | DrawFlags.FlipY, c.Flags);   // a negative scale mirrors like a flip
        Assert.Equal(new Vector2(2, 1), c.Size);
        Assert.Equal(tex.Id, c.TextureId);
    }

    /// <summary>
    /// Four points have three gaps; closing the loop adds a fourth from the last point back to the
    /// first.
    /// </summary>
    public static TheoryData<bool, bool, int> SegmentCases => new()
    {
        // loop, world space, expected segments for the square's four corners
        { false, true, 3 },
        { true, true, 4 },
        { true, false, 4 },
    };

    /// <summary>
    /// The object stands at x = 10 to tell the two spaces apart: world points ignore it, local
    /// points are moved by it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SegmentCases))]
    public void A_line_draws_one_segment_between_each_pair_of_points(bool loop, bool worldSpace, int segments)
    {
        var go = new GameObject("Line");
        go.Transform.LocalPosition = new Vector3(10, 0, 0);
        var line = go.AddComponent(new LineRenderer { Loop = loop, UseWorldSpace = worldSpace, WidthUnits = 0.2f, StartColor = Color32.Red, EndColor = Color32.White });
        line.SetPoints([new(0, 0), new(2, 0), new(2, 2), new(0, 2)]);
        _engine.Frames(1);

        Assert.Equal(segments, World.Length);
        var first = World[0];
        // A segment's position is its starting point, its size is length by width, and its
        // rotation points towards the next point.
        Assert.Equal(worldSpace ? Vector2.Zero : new Vector2(10, 0), first.Position);
        Assert.Equal(new Vector2(2, 0.2f), first.Size);
        Assert.Equal(0f, first.RotationDegrees, 3);
        Assert.Equal(90f, World[1].RotationDegrees, 3);   // straight up the world
        Assert.Equal(Color32.Red, first.Color);
        // The colour runs from start to end along the line, so the last segment has the full end
        // colour, even when it is the one closing the loop.
        Assert.Equal(Color32.White, World[segments - 1].Color);

        // An inactive line must leave the draw list in the next frame.
        go.SetActive(false);
        _engine.Frames(1);
        Assert.Equal(0, World.Length);
    }

    [Fact]
    public void A_textured_line_stretches_its_picture_and_overlaps_the_bends()
    {
        var tex = new Texture2D("band", 8, 16);
        var band = new Sprite("band", tex, new RectF(0, 4, 8, 8), pixelsPerUnit: 8);
        var line = new GameObject("Bolt").AddComponent(new LineRenderer { Sprite = band, WidthUnits = 0.4f, JointOverlap = 0.25f });
        line.SetPoints([new(0, 0), new(2, 0), new(2, 2), new(2, 2), new(0, 2)]);
        _engine.Frames(1);

        // The repeated point makes an empty segment, which draws nothing.
        Assert.Equal(3, World.Length);
        foreach (var c in World)
        {
            Assert.Equal(tex.Id, c.TextureId);
            Assert.Equal(band.Rect, c.Source);
            // The overlap is a share of the width: 0.25 × 0.4 = 0.1 at each end, so a 2-unit
            // segment becomes 2.2 long.
            Assert.Equal(2.2f, c.Size.X, 4);   // a tenth of a unit past each end
            Assert.Equal(0.4f, c.Size.Y, 4);
        }

        // The start moves back by the same 0.1 against the segment's own direction: left for the
        // first, down for the second.
        Assert.Equal(new Vector2(-0.1f, 0), World[0].Position);
        Assert.Equal(new Vector2(2, -0.1f), World[1].Position);
        // A segment pointing left may be reported as 180 or -180 degrees, so the sign is ignored.
        Assert.Equal(180f, MathF.Abs(World[2].RotationDegrees), 3);
    }

    /// <summary>
    /// Speed 0 keeps the particles where they were born, so their drawn positions show the shape of
    /// the emitting box.
    /// </summary>
    [Fact]
    public void Particles_start_inside_the_turned_box_and_a_disabled_emitter_drops_them()
    {
        var go = new GameObject("Beam");
        go.Transform.LocalPosition = new Vector3(5, 5, 0);
        go.Transform.LocalRotation = 90f;
        var sparkle = go.AddComponent(new ParticleEmitter
        {
            IsEmitting = false,
            EmitHalfExtents = new Vector2(3, 0.1f),
            MinSpeed = 0,
            MaxSpeed = 0,
            MinLifeSeconds = 1,
            MaxLifeSeconds = 1,
        });
        sparkle.Burst(40);
        _engine.Frames(1);

        // Starting from the opposite extremes lets the first particle set both bounds. The box is
        // 6 units long, so the spread must cover more than half of it.
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in World)
        {
            // Turned a quarter: the box's long side runs up the world.
            Assert.InRange(c.Position.X, 4.9f, 5.1f);
            Assert.InRange(c.Position.Y, 2f, 8f);
            minY = MathF.Min(minY, c.Position.Y);
            maxY = MathF.Max(maxY, c.Position.Y);
        }

        Assert.True(maxY - minY > 3f, "particles should spread along the box");

        // Off and on again without a frame between: the particles must be gone even so, and with
        // IsEmitting false no new ones take their place.
        go.SetActive(false);
        go.SetActive(true);
        _engine.Frames(1);
        Assert.Equal(0, sparkle.AliveCount);
        Assert.Equal(0, World.Length);
    }

    [Fact]
    public void Particles_out_of_view_are_not_drawn_wherever_their_emitter_is_and_drawn_once_they_drift_in()
    {
        // The view without a camera: 12 units across about the origin, its edges padded by 2.
        ParticleEmitter Still(float x, float speed = 0f, float direction = 0f)
        {
            var go = new GameObject("Sparks");
            go.Transform.LocalPosition = new Vector3(x, 0, 0);
            var e = go.AddComponent(new ParticleEmitter
            {
                IsEmitting = false,
                MinSpeed = speed,
                MaxSpeed = speed,
                DirectionDegrees = direction,
                SpreadDegrees = 0,
                MinLifeSeconds = 5,
                MaxLifeSeconds = 5,
                StartSize = 0.2f,
                EndSize = 0.2f,
            });
            e.Burst(10);
            return e;
        }

        // At 30 units it is far beyond the padded edge at 6 + 2 = 8. The particles live on
        // undrawn, and their 5 seconds outlast the test, so they must stay out of the later counts
        // too.
        var far = Still(30f);
        _engine.Frames(1);
        Assert.Equal(10, far.AliveCount);
        Assert.Equal(0, World.Length);

        // Particles fly free of the emitter: moving it away leaves them, and they still show.
        var left = Still(0f);
        _engine.Frames(1);
        left.Transform.LocalPosition = new Vector3(100, 0, 0);
        _engine.Frames(1);
        Assert.Equal(10, World.Length);

        // Removes the ten particles near the origin, so the ten counted below can only be the
        // drifting ones.
        left.Clear();
        var drifting = Still(12f, speed: 4f, direction: 180f);
        _engine.Frames(1);
        Assert.Equal(0, World.Length);
        // Leaving x = 12 at 4 units a second, after 61 frames in all they have covered about 4.07
        // units and stand near 7.93, just inside the edge at 8.
        _engine.Frames(60);
        Assert.Equal(10, World.Length);
        Assert.All(World.ToArray(), c => Assert.InRange(c.Position.X, 7f, 8.2f));
    }

    /// <summary>
    /// Follows one burst through its life of half a second, which is 30 frames: just born, nearly
    /// over, and gone.
    /// </summary>
    [Fact]
    public void A_burst_lives_for_its_lifetime_moves_and_fades()
    {
        var go = new GameObject("Sparks");
        go.Transform.LocalPosition = new Vector3(3, 4, 0);
        var sparks = go.AddComponent(new ParticleEmitter
        {
            IsEmitting = false,
            MinLifeSeconds = 0.5f,
            MaxLifeSeconds = 0.5f,
            MinSpeed = 2,
            MaxSpeed = 2,
            StartColor = Color32.White,
            EndColor = Color32.White.WithAlpha(0),
            StartSize = 0.4f,
            EndSize = 0.2f,
        });
        sparks.Seed(7);
        sparks.Burst(20);
        _engine.Frames(1);

        Assert.Equal(20, sparks.AliveCount);
        Assert.Equal(20, World.Length);
        foreach (var c in World)
        {
            // One frame at 2 units a second: 1/30 of a unit from the emitter, in some direction.
            Assert.Equal(2f / 60f, Vector2.Distance(new Vector2(3, 4), c.Position), 3);
            // One thirtieth of the fade is done, leaving an alpha of about 246.
            Assert.True(c.Color.A is < 255 and > 200);
        }

        // 28 of 30 frames have passed, so the size is 0.4 - 0.2 × 28/30, about 0.213.
        _engine.Frames(27);
        Assert.Equal(20, sparks.AliveCount);
        Assert.True(World[0].Size.X < 0.25f, "particles should shrink towards their end size");
        // Goes to frame 31, one past the lifetime, so the result does not hang on how 30 frame
        // lengths add up.
        _engine.Frames(3);
        Assert.Equal(0, sparks.AliveCount);
    }

    [Fact]
    public void Emission_follows_the_rate_across_frames_and_a_full_emitter_does_not_grow()
    {
        var go = new GameObject("Smoke");
        var smoke = go.AddComponent(new ParticleEmitter { RatePerSecond = 30, MinLifeSeconds = 10, MaxLifeSeconds = 10, Capacity = 50 });
        // 30 a second is half a particle a frame, so without carrying the fraction over none would
        // ever appear.
        _engine.Frames(60);
        Assert.InRange(smoke.AliveCount, 29, 30);   // fractions carried over: 30 a second, give or take the last frame

        // Another 60 particles would make about 90. None dies within its 10 seconds, so only the
        // capacity can hold the count at 50.
        _engine.Frames(120);
        Assert.Equal(50, smoke.AliveCount);

        // With the emitter full, further frames must run without allocating memory.
        Assert.Equal(0, HeadlessEngine.LeastAllocated(() => _engine.Frames(60)));
    }

    [Fact]
    public void Particles_on_the_scaled_clock_stop_in_a_pause_and_unscaled_ones_carry_on()
    {
        var scaled = new GameObject("Scaled").AddComponent(new ParticleEmitter { IsEmitting = false, MinLifeSeconds = 0.2f, MaxLifeSeconds = 0.2f });
        var unscaled = new GameObject("Unscaled").AddComponent(new ParticleEmitter { IsEmitting = false, MinLifeSeconds = 0.2f, MaxLifeSeconds = 0.2f, UseUnscaledTime = true });
        scaled.Burst(5);
        unscaled.Burst(5);
        // 30 frames are half a second of real time, well past the 0.2 seconds of life, but no time
        // at all on the scaled clock.
        Time.TimeScale = 0;
        _engine.Frames(30);

        Assert.Equal(5, scaled.AliveCount);
        Assert.Equal(0, unscaled.AliveCount);
    }

    /// <summary>
    /// Four smooth times (2 seconds at 0.5) leave e^(-4) = 0.01832 of the gap, hence 0.98168. A
    /// smooth time of 0 cannot go through the formula and stands for an immediate snap.
    /// </summary>
    public static TheoryData<float, int, float, float> FollowCases => new()
    {
        // smooth seconds, frames, frame length, expected fraction of the 10-unit gap closed (worked by hand: the gap
        // left after t seconds is e^(-t / smooth), e = 2.71828, so 1/e = 0.36788 of it after one smooth time)
        { 0f, 1, 1f / 60f, 1f },
        { 0.5f, 30, 1f / 60f, 0.63212f },
        { 0.5f, 15, 1f / 30f, 0.63212f },    // half the frame rate, the same place after the same time
        { 0.5f, 120, 1f / 60f, 0.98168f },
        { 0.25f, 1, 1f / 60f, 0.06449f },    // one frame: 1 - e^(-1/15)
    };

    /// <summary>
    /// The camera starts 10 units from its goal in x and, through the offset, 1 unit in y, so the
    /// expected y is the closed fraction itself: 0.63212 gives x = 6.3212 and y = 0.63212.
    /// </summary>
    [Theory]
    [MemberData(nameof(FollowCases))]
    public void The_camera_follows_its_target_snapping_or_easing(float smooth, int frames, float dt, float closed)
    {
        var target = new GameObject("Hero");
        target.Transform.LocalPosition = new Vector3(10, 0, 0);
        var cam = new GameObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera2D>();
        cam.AddComponent(new CameraFollow { Target = target.Transform, SmoothSeconds = smooth, Offset = new Vector2(0, 1) });

        _engine.Frames(frames, dt);

        Assert.Equal(10f * closed, cam.Transform.Position.X, 3);
        Assert.Equal(closed, cam.Transform.Position.Y, 3);
        // Following must leave the camera's own depth alone, although the target is at z = 0.
        Assert.Equal(-10f, cam.Transform.Position.Z);
        // The frame must be drawn with the position reached in that same frame, so the follow step
        // has to run before the camera is recorded.
        Assert.Equal(cam.Transform.Position2D, _engine.Host.RenderFrame.Camera.Center);
    }
}
