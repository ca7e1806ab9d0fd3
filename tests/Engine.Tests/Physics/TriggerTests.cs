using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Physics;

[Collection("engine")]
public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private static readonly List<string> Log = new();

    public TriggerTests() => Log.Clear();

    public void Dispose() => _engine.Dispose();

    /// <summary>Writes "own:Kind:other" for every report; optional hooks act from inside a report.</summary>
    private sealed class Recorder : Component, ITriggerListener
    {
        public Action<Recorder, string, Collider2D>? OnReport;

        /// <summary>Written in place of the object's name (a second recorder on one object).</summary>
        public string? Label;

        public void OnTriggerEnter2D(Collider2D other) => Note("Enter", other);

        public void OnTriggerStay2D(Collider2D other) => Note("Stay", other);

        public void OnTriggerExit2D(Collider2D other) => Note("Exit", other);

        protected internal override void OnDestroy() => Log.Add(Name + ":Destroyed");

        private void Note(string kind, Collider2D other)
        {
            Log.Add($"{Label ?? Name}:{kind}:{other.Name}");
            OnReport?.Invoke(this, kind, other);
        }
    }

    private static GameObject Circle(string name, float x, float y = 0f, float radius = 0.5f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        go.AddComponent(new CircleCollider2D { Radius = radius });
        go.AddComponent<Recorder>();
        return go;
    }

    private static GameObject Box(string name, float x, float y, float width, float height)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        go.AddComponent(new BoxCollider2D { Size = new Vector2(width, height) });
        go.AddComponent<Recorder>();
        return go;
    }

    private string[] FrameLog()
    {
        Log.Clear();
        _engine.Frames(1);
        return Log.ToArray();
    }

    public static TheoryData<float[], string[]> MovementCases => new()
    {
        // x of b per frame (a sits at 0, both radius 0.5), then what a hears each frame
        { [2f, 0.5f, 0.5f, 2f], ["", "Enter Stay", "Stay", "Exit"] },
        { [0.9f, 1.0f, 0.99f], ["Enter Stay", "Exit", "Enter Stay"] },   // touching edges do not overlap
        { [0.2f, 3f, 0.2f, 0.2f], ["Enter Stay", "Exit", "Enter Stay", "Stay"] },
        { [50f, -0.95f, 0f], ["", "Enter Stay", "Stay"] },
    };

    [Theory]
    [MemberData(nameof(MovementCases))]
    public void Begin_stay_and_end_follow_the_overlap_step_by_step(float[] bX, string[] expectedForA)
    {
        Circle("a", 0f);
        var b = Circle("b", bX[0]);
        for (int f = 0; f < bX.Length; f++)
        {
            b.Transform.LocalPosition = new Vector3(bX[f], 0f, 0f);
            var log = FrameLog();
            var forA = log.Where(l => l.StartsWith("a:", StringComparison.Ordinal)).Select(l => l.Split(':')[1]);
            var forB = log.Where(l => l.StartsWith("b:", StringComparison.Ordinal)).Select(l => l.Split(':')[1]);
            Assert.Equal(expectedForA[f], string.Join(' ', forA));
            Assert.Equal(expectedForA[f], string.Join(' ', forB));
        }
    }

    public static TheoryData<string, bool> ShapeCases => new()
    {
        { "circle r0.5 at (0,0) | box 1x1 at (0.99,0)", true },
        { "circle r0.5 at (0,0) | box 1x1 at (1.01,0)", false },
        { "circle r0.5 at (0,0) | box 1x1 at (0.9,0.9)", false },  // corner region: only the box bounds overlap
        { "circle r0.5 at (0,0) | box 1x1 at (0.8,0.8)", true },
        { "circle r0.5 at (0,0) | box 4x4 at (0,0)", true },       // circle wholly inside
        { "box 1x1 at (0,0) | box 1x1 at (0.99,0.99)", true },
        { "box 1x1 at (0,0) | box 1x1 at (0,1)", false },
        { "box 6x0.2 at (0,0) | circle r0.3 at (2.8,0.35)", true },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Circles_and_boxes_overlap_by_their_true_shapes(string setup, bool touching)
    {
        var parts = setup.Split(" | ");
        var first = Make("p", parts[0]);
        Make("q", parts[1]);
        var log = FrameLog();
        Assert.Equal(touching, log.Contains("p:Enter:q"));
        Assert.Equal(touching, log.Contains("q:Enter:p"));
        Assert.NotNull(first);

        static GameObject Make(string name, string text)
        {
            var w = text.Split(' ');
            var at = w[^1].Trim('(', ')').Split(',');
            float x = float.Parse(at[0], System.Globalization.CultureInfo.InvariantCulture);
            float y = float.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture);
            if (w[0] == "circle")
            {
                return Circle(name, x, y, float.Parse(w[1][1..], System.Globalization.CultureInfo.InvariantCulture));
            }

            var size = w[1].Split('x');
            return Box(name, x, y, float.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void Offset_turns_and_scale_grows_with_the_transform()
    {
        // The offset (2,0) of a box turned by 90 degrees points up: its box sits at (0,2), not (2,0).
        var ray = Box("ray", 0f, 0f, 0.5f, 0.5f);
        ray.GetComponent<BoxCollider2D>()!.Offset = new Vector2(2f, 0f);
        ray.Transform.LocalRotation = 90f;
        Circle("up", 0f, 2f, 0.1f);
        Circle("right", 2f, 0f, 0.1f);
        var big = Circle("scaled", 10f, 0f, 0.5f);
        big.Transform.LocalScale = new Vector3(1f, 4f, 1f); // world radius 2
        Circle("near-scaled", 10f, 2.4f, 0.5f);

        var log = FrameLog();
        Assert.Contains("ray:Enter:up", log);
        Assert.DoesNotContain("ray:Enter:right", log);
        Assert.Contains("scaled:Enter:near-scaled", log);
        Assert.Equal(new Vector2(0f, 2f), ray.GetComponent<BoxCollider2D>()!.WorldCenter, new Vector2Comparer(1e-5f));
    }

    public enum StopKind
    {
        DisableCollider,
        DeactivateObject,
        DeactivateParent,
        DestroyObject,
        DestroyCollider,
    }

    private sealed class Stopper : Component
    {
        public Action? Act;
        public int LogCountAfterAct = -1;

        protected internal override void Update()
        {
            if (Act is not null)
            {
                Act();
                Act = null;
                LogCountAfterAct = Log.Count;
            }
        }
    }

    [Theory]
    [InlineData(StopKind.DisableCollider)]
    [InlineData(StopKind.DeactivateObject)]
    [InlineData(StopKind.DeactivateParent)]
    [InlineData(StopKind.DestroyObject)]
    [InlineData(StopKind.DestroyCollider)]
    public void A_collider_that_stops_while_touching_reports_the_end_to_both_sides_in_that_frame(StopKind kind)
    {
        var root = new GameObject("root");
        var a = Circle("a", 0f);
        var b = Circle("b", 0.5f);
        a.Transform.SetParent(root.Transform);
        _engine.Frames(1);
        Assert.Equal(1, Physics2D.ContactCount);

        var stopper = new GameObject("stopper").AddComponent<Stopper>();
        var collider = a.GetComponent<CircleCollider2D>()!;
        stopper.Act = kind switch
        {
            StopKind.DisableCollider => () => collider.Enabled = false,
            StopKind.DeactivateObject => () => a.SetActive(false),
            StopKind.DeactivateParent => () => root.SetActive(false),
            StopKind.DestroyObject => () => GameObject.Destroy(a),
            _ => () => GameObject.Destroy(collider),
        };
        var log = FrameLog();

        Assert.Contains("a:Exit:b", log);
        Assert.Contains("b:Exit:a", log);
        Assert.Equal(0, Physics2D.ContactCount);
        bool deferred = kind is StopKind.DestroyObject or StopKind.DestroyCollider;
        int exitAt = Math.Max(Array.IndexOf(log, "a:Exit:b"), Array.IndexOf(log, "b:Exit:a"));
        if (deferred)
        {
            // Destruction waits for the end of the frame; the ends come before the components go.
            Assert.True(exitAt >= stopper.LogCountAfterAct);
            int destroyedAt = Array.IndexOf(log, "a:Destroyed");
            Assert.True(destroyedAt < 0 || destroyedAt > exitAt);
        }
        else
        {
            Assert.True(exitAt < stopper.LogCountAfterAct, "the end is reported from the disable itself");
            Assert.Equal(1, log.Count(l => l == "b:Exit:a"));
        }

        // The end is not reported a second time by the next step, and b hears nothing more of a.
        var next = FrameLog();
        Assert.DoesNotContain(next, l => l.Contains(":a", StringComparison.Ordinal) || l.StartsWith("a:", StringComparison.Ordinal));
        Assert.NotNull(b);
    }

    [Fact]
    public void A_listener_added_by_a_report_hears_stays_from_the_next_step_and_the_end()
    {
        var a = Circle("a", 0f);
        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        c.AddComponent(new CircleCollider2D { Radius = 0.5f });
        a.GetComponent<Recorder>()!.OnReport = (_, kind, other) =>
        {
            if (kind == "Enter")
            {
                other.GameObject.AddComponent<Recorder>();
            }
        };

        Assert.Equal(["a:Enter:c", "a:Stay:c"], FrameLog());
        Assert.Equal(["a:Stay:c", "c:Stay:a"], FrameLog());
        c.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        Assert.Equal(["a:Exit:c", "c:Exit:a"], FrameLog());
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(1500)]
    [InlineData(5000)]
    public void One_circle_touching_more_circles_than_the_pair_list_holds_reports_every_contact(int crowd)
    {
        Physics2D.SetLayerCollision(3, 4, true);
        var hub = Circle("hub", 0f, 0f, 0.3f, layer: 3);
        for (int i = 0; i < crowd; i++)
        {
            float a = i * 0.618f;
            var go = new GameObject("c" + i) { Layer = 4 };
            go.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.2f, MathF.Sin(a) * 0.2f, 0f);
            go.AddComponent(new CircleCollider2D { Radius = 0.3f });
        }

        var log = FrameLog();
        int enters = 0;
        foreach (var line in log)
        {
            if (line.StartsWith("hub:Enter:", StringComparison.Ordinal))
            {
                enters++;
            }
        }

        Assert.Equal(crowd, enters);
        Assert.NotNull(hub);
    }

    [Fact]
    public void A_collider_enabled_again_begins_a_new_contact()
    {
        Circle("a", 0f);
        var b = Circle("b", 0.5f);
        _engine.Frames(1);
        var collider = b.GetComponent<CircleCollider2D>()!;
        collider.Enabled = false;
        collider.Enabled = true;
        Assert.Equal(["a:Exit:b", "b:Exit:a"], Log.Skip(4).ToArray());
        Assert.Equal(["a:Enter:b", "b:Enter:a", "a:Stay:b", "b:Stay:a"], FrameLog());
    }

    [Fact]
    public void Reports_that_disable_enable_or_destroy_colliders_leave_the_step_consistent()
    {
        var a = Circle("a", 0f, radius: 2f);
        var b = Circle("b", 1f);
        var c = Circle("c", -1f);
        var d = Circle("d", 0f, 1f);
        GameObject? made = null;
        a.GetComponent<Recorder>()!.OnReport = (_, kind, other) =>
        {
            if (kind != "Enter" || made is not null)
            {
                return;
            }

            // The first begin a hears switches off the others before their turn and makes a new collider.
            foreach (var go in new[] { b, c, d })
            {
                if (go.Name != other.Name)
                {
                    go.GetComponent<CircleCollider2D>()!.Enabled = false;
                }
            }

            var at = other.Transform.Position2D;
            made = Circle("made", at.X, at.Y);
        };

        var log = FrameLog();
        string first = log[0].Split(':')[2];
        // Only the first pair was ever begun, so no other pair hears a begin, a stay or an end.
        Assert.Equal([$"a:Enter:{first}", $"{first}:Enter:a", $"a:Stay:{first}", $"{first}:Stay:a"], log);

        // The collider made during the step joins in the next one.
        var next = FrameLog();
        Assert.Contains("made:Enter:a", next);
        Assert.Contains($"{first}:Enter:made", next);
        Assert.NotNull(made);
    }

    [Fact]
    public void Disabling_the_other_side_between_its_two_begin_reports_ends_only_the_side_that_began()
    {
        var a = Circle("a", 0f);
        var b = Circle("b", 0.5f);
        var bCollider = b.GetComponent<CircleCollider2D>()!;
        var aCollider = a.GetComponent<CircleCollider2D>()!;
        // Whichever side hears the begin first disables the other side's collider.
        a.GetComponent<Recorder>()!.OnReport = (_, kind, _) => { if (kind == "Enter") { bCollider.Enabled = false; } };
        b.GetComponent<Recorder>()!.OnReport = (_, kind, _) => { if (kind == "Enter") { aCollider.Enabled = false; } };

        var log = FrameLog();
        Assert.Equal(2, log.Length);
        var who = log[0].Split(':')[0];
        var other = who == "a" ? "b" : "a";
        Assert.Equal([$"{who}:Enter:{other}", $"{who}:Exit:{other}"], log);
    }

    [Theory]
    [InlineData(false, new[] { "x:Enter:o", "x:Stay:o" })] // nobody heard the contact before: it begins now
    [InlineData(true, new[] { "o:Stay:x", "x:Stay:o" })] // the other side heard it begin: it goes on
    public void A_listener_added_to_an_object_already_overlapping_hears_a_begin_only_if_nobody_heard_one(bool otherListens, string[] expected)
    {
        var x = new GameObject("x");
        x.AddComponent(new CircleCollider2D { Radius = 0.5f });
        var o = new GameObject("o");
        o.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        o.AddComponent(new CircleCollider2D { Radius = 0.5f });
        if (otherListens)
        {
            o.AddComponent<Recorder>();
        }

        _engine.Frames(2);
        Assert.Equal(otherListens ? 1 : 0, Physics2D.ContactCount);
        x.AddComponent<Recorder>();
        Assert.Equal(expected, FrameLog().Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(1, Physics2D.ContactCount);

        o.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        Assert.Contains("x:Exit:o", FrameLog());
    }

    /// <summary>Writes "own:Kind:other" like the recorder; hears stays only when told to.</summary>
    private sealed class BeginEndRecorder : Component, ITriggerListener
    {
        public bool HearsStays { get; set; }

        public void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Name}:Enter:{other.Name}");

        public void OnTriggerStay2D(Collider2D other) => Log.Add($"{Name}:Stay:{other.Name}");

        public void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name}:Exit:{other.Name}");
    }

    [Fact]
    public void A_listener_that_skips_stays_hears_begins_and_ends_while_others_hear_everything()
    {
        // a: one listener without stays and one with; b: without stays only; c: an ordinary recorder.
        var a = new GameObject("a");
        a.AddComponent(new CircleCollider2D { Radius = 0.5f });
        var quiet = a.AddComponent<BeginEndRecorder>();
        a.AddComponent<Recorder>().Label = "a2";
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        b.AddComponent(new CircleCollider2D { Radius = 0.5f });
        b.AddComponent<BeginEndRecorder>();
        var c = Circle("c", 10f);

        Assert.Equal(["a:Enter:b", "a2:Enter:b", "b:Enter:a", "a2:Stay:b"], FrameLog());
        Assert.Equal(["a2:Stay:b"], FrameLog());

        // b meets c, an ordinary listener: c hears its stays, b does not.
        c.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.Equal(["a2:Stay:b", "b:Enter:c", "c:Enter:b", "c:Stay:b"], FrameLog().Order(StringComparer.Ordinal).ToArray());

        // Two sides without stays: the contact is kept (its end is heard) but nothing is said while it lasts.
        GameObject.Destroy(a);
        _engine.Frames(1);
        c.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var d = new GameObject("d");
        d.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        d.AddComponent(new CircleCollider2D { Radius = 0.5f });
        d.AddComponent<BeginEndRecorder>();
        Assert.Equal(["b:Enter:d", "b:Exit:c", "c:Exit:b", "d:Enter:b"], FrameLog().Order(StringComparer.Ordinal).ToArray());
        Assert.Empty(FrameLog());
        Assert.Equal(1, Physics2D.ContactCount);

        // Its wish is read again when asked: d now hears stays.
        var dQuiet = d.GetComponent<BeginEndRecorder>()!;
        dQuiet.HearsStays = true;
        Physics2D.RefreshListeners(d);
        Assert.Equal(["d:Stay:b"], FrameLog());

        // Ends by a disable reach both sides at once.
        dQuiet.HearsStays = false;
        Physics2D.RefreshListeners(d);
        _engine.Frames(1);
        Log.Clear();
        d.SetActive(false);
        Assert.Equal(["b:Exit:d", "d:Exit:b"], Log.Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(0, Physics2D.ContactCount);
        Assert.NotNull(quiet);
    }

    public static TheoryData<bool, int> ManyStopsCases => new()
    {
        // stopped from inside a report of the step (else from an update), every how many-th collider is silent (0: none)
        { false, 0 },
        { false, 3 },
        { true, 0 },
        { true, 4 },
    };

    [Theory]
    [MemberData(nameof(ManyStopsCases))]
    public void Many_colliders_stopping_in_one_frame_end_each_heard_contact_once(bool fromReport, int silentEvery)
    {
        // A crowd where everyone touches everyone: each stopped collider is the lower side of some pairs and the
        // higher side of others.
        const int n = 30;
        var crowd = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * 0.7f;
            crowd[i] = new GameObject("k" + i);
            crowd[i].Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f, 0f);
            crowd[i].AddComponent(new CircleCollider2D { Radius = 0.5f });
            if (silentEvery == 0 || i % silentEvery != 0)
            {
                crowd[i].AddComponent<Recorder>();
            }
        }

        bool Listens(int i) => silentEvery == 0 || i % silentEvery != 0;
        bool Stopped(int i) => i % 3 == 1;
        _engine.Frames(2);
        int heard(Func<int, int, bool> keep)
        {
            int count = 0;
            for (int i = 0; i < n; i++)
            {
                for (int j = i + 1; j < n; j++)
                {
                    count += (Listens(i) || Listens(j)) && keep(i, j) ? 1 : 0;
                }
            }

            return count;
        }

        Assert.Equal(heard((_, _) => true), Physics2D.ContactCount);

        void StopThem()
        {
            for (int i = 0; i < n; i++)
            {
                if (Stopped(i))
                {
                    crowd[i].GetComponent<CircleCollider2D>()!.Enabled = false;
                }
            }
        }

        var log = new List<string>();
        if (fromReport)
        {
            // The first stay of the frame stops them all, in the middle of the walk over the pairs.
            bool done = false;
            crowd[2].GetComponent<Recorder>()!.OnReport = (_, kind, _) =>
            {
                if (kind == "Stay" && !done)
                {
                    done = true;
                    StopThem();
                }
            };
            log.AddRange(FrameLog());
        }
        else
        {
            var stopper = new GameObject("stopper").AddComponent<Stopper>();
            stopper.Act = StopThem;
            log.AddRange(FrameLog());
        }

        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                if (i != j && Listens(i))
                {
                    int exits = log.Count(l => l == $"k{i}:Exit:k{j}");
                    Assert.True((Stopped(i) || Stopped(j) ? 1 : 0) == exits, $"k{i} heard {exits} ends with k{j}");
                }
            }
        }

        Assert.Equal(heard((i, j) => !Stopped(i) && !Stopped(j)), Physics2D.ContactCount);
        Assert.DoesNotContain(FrameLog(), l => l.Contains(":Exit:", StringComparison.Ordinal) || l.Contains(":Enter:", StringComparison.Ordinal));
    }

    public static TheoryData<int, int, (int, int, bool)[], bool> LayerCases => new()
    {
        // layer of a, layer of b, matrix changes, touching
        { 0, 0, [], true },
        { 3, 3, [(3, 3, false)], false },
        { 3, 5, [(5, 3, false)], false },
        { 3, 5, [(3, 5, false), (5, 3, true)], true },
        { 3, 5, [(3, 3, false), (5, 5, false)], true },
        { 31, 0, [(0, 31, false)], false },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void The_layer_matrix_decides_which_pairs_touch(int layerA, int layerB, (int, int, bool)[] changes, bool touching)
    {
        foreach (var (x, y, collide) in changes)
        {
            Physics2D.SetLayerCollision(x, y, collide);
        }

        Circle("a", 0f, layer: layerA);
        Circle("b", 0.5f, layer: layerB);
        Circle("c", -10f, layer: layerB); // a third one far away keeps layers mixed in the grid
        Assert.Equal(touching, FrameLog().Contains("a:Enter:b"));
        Assert.Equal(Physics2D.GetLayerCollision(layerA, layerB), Physics2D.GetLayerCollision(layerB, layerA));
    }

    [Fact]
    public void Switching_a_layer_pair_off_ends_contacts_and_a_reset_makes_all_collide()
    {
        Circle("a", 0f, layer: 8);
        Circle("b", 0.5f, layer: 9);
        _engine.Frames(1);
        Physics2D.SetLayerCollision(8, 9, false);
        Assert.Equal(["a:Exit:b", "b:Exit:a"], FrameLog());
        Assert.Empty(FrameLog());
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.SetLayerCollision(32, 0, true));

        EngineReset.All();
        Assert.True(Physics2D.GetLayerCollision(8, 9));
    }

    [Fact]
    public void Colliders_follow_their_object_as_a_root_as_a_child_and_after_a_reset()
    {
        // Two colliders on one object: a circle on it and a box three units to its right.
        var mover = new GameObject("m");
        mover.AddComponent(new CircleCollider2D { Radius = 0.5f });
        var box = mover.AddComponent(new BoxCollider2D { Size = Vector2.One, Offset = new Vector2(3f, 0f) });
        mover.AddComponent<Recorder>();
        Circle("near", 0f, 0f, 0.3f);
        Circle("far", 3f, 10f, 0.3f);
        Assert.Contains("m:Enter:near", FrameLog());

        // Moved as a root: the circle leaves "near", the box reaches "far".
        mover.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        var log = FrameLog();
        Assert.Contains("m:Exit:near", log);
        Assert.Contains("m:Enter:far", log);

        // Under a parent, which then moves: the object goes with it.
        var parent = new GameObject("parent");
        mover.Transform.SetParent(parent.Transform, true);
        parent.Transform.LocalPosition = new Vector3(0f, -10f, 0f);
        log = FrameLog();
        Assert.Contains("m:Enter:near", log);
        Assert.Contains("m:Exit:far", log);

        // Back at the root, keeping its place, then moved by itself.
        mover.Transform.SetParent(null, true);
        Assert.DoesNotContain(FrameLog(), l => l.Contains("Exit", StringComparison.Ordinal) || l.Contains("Enter", StringComparison.Ordinal));
        mover.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        log = FrameLog();
        Assert.Contains("m:Exit:near", log);
        Assert.Contains("m:Enter:far", log);

        // One collider off: the other still follows the object.
        box.Enabled = false;
        Assert.Contains("m:Exit:far", Log);
        mover.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(1, CountIn(FrameLog(), "m:Enter:near"));
        Assert.Equal(1, Physics2D.ContactCount);

        // After a reset of the world, moving an object of the old one must not move whoever took its slot.
        EngineReset.All();
        Circle("a", 0f);
        Circle("b", 5f);
        _engine.Frames(1);
        mover.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        Assert.DoesNotContain("a:Enter:b", FrameLog());
        Assert.Equal(0, Physics2D.ContactCount);
    }

    private static int CountIn(string[] log, string entry) => log.Count(l => l == entry);

    [Fact]
    public void A_shape_keeps_up_with_every_kind_of_change_of_its_transform_frame_after_frame()
    {
        // Each frame one change, then a marker is put where the probe's shape belongs, as worked out from the
        // transform, and a ghost where it was a frame before. The probe must touch the marker and never the ghost:
        // a shape left at an old place, or moved by a shortcut that misses a kind of change, fails the frame.
        var holder = new GameObject("holder");
        var probe = new GameObject("probe");
        var shape = probe.AddComponent(new CircleCollider2D { Radius = 0.1f });
        probe.AddComponent<Recorder>();
        var marker = Circle("marker", 0f, 0f, 0.1f);
        var ghost = Circle("ghost", 100f, 100f, 0.1f);
        var steps = new (string What, Action Change)[]
        {
            ("settle", () => { }),
            ("move a root", () => probe.Transform.LocalPosition = new Vector3(5f, 0f, 0f)),
            ("move it again", () => probe.Transform.LocalPosition = new Vector3(5f, 7f, 0f)),
            ("give the shape an offset", () => shape.Offset = new Vector2(3f, 0f)),
            ("move the root with an offset", () => probe.Transform.LocalPosition = new Vector3(-6f, 2f, 0f)),
            ("put it under a holder that moves", () => probe.Transform.SetParent(holder.Transform, false)),
            ("move the holder", () => holder.Transform.LocalPosition = new Vector3(20f, -4f, 0f)),
            ("move it under the holder", () => probe.Transform.LocalPosition = new Vector3(1f, 9f, 0f)),
            ("and again", () => probe.Transform.LocalPosition = new Vector3(-8f, 9f, 0f)),
            ("turn it", () => probe.Transform.LocalRotation = 90f),
            ("move it while turned", () => probe.Transform.LocalPosition = new Vector3(4f, -3f, 0f)),
            ("turn it back", () => probe.Transform.LocalRotation = 0f),
            ("move it unturned", () => probe.Transform.LocalPosition = new Vector3(12f, -3f, 0f)),
            ("scale it", () => probe.Transform.LocalScale = new Vector3(3f, 3f, 1f)),
            ("move it scaled", () => probe.Transform.LocalPosition = new Vector3(12f, 6f, 0f)),
            ("scale the holder", () => holder.Transform.LocalScale = new Vector3(2f, 2f, 1f)),
            ("move it under the scaled holder", () => probe.Transform.LocalPosition = new Vector3(-2f, 6f, 0f)),
            ("unscale the holder", () => holder.Transform.LocalScale = Vector3.One),
            ("turn the holder", () => holder.Transform.LocalRotation = 45f),
            ("move it under the turned holder", () => probe.Transform.LocalPosition = new Vector3(-2f, -9f, 0f)),
            ("unturn the holder and move it", () =>
            {
                holder.Transform.LocalRotation = 0f;
                holder.Transform.LocalPosition = new Vector3(-30f, 0f, 0f);
            }),
            ("back to the root where it is", () => probe.Transform.SetParent(null, true)),
            ("move the holder it left", () => holder.Transform.LocalPosition = new Vector3(40f, 40f, 0f)),
            ("move the root once more", () => probe.Transform.LocalPosition = new Vector3(0f, -15f, 0f)),
        };

        var was = new Vector2(100f, 100f);
        foreach (var (what, change) in steps)
        {
            change();
            var now = shape.WorldCenter;
            marker.Transform.LocalPosition = new Vector3(now, 0f);
            ghost.Transform.LocalPosition = new Vector3(was, 0f);
            Log.Clear();
            _engine.Frames(1);
            bool touchesMarker = Log.Contains("probe:Enter:marker") || Log.Contains("probe:Stay:marker");
            bool touchesGhost = Log.Contains("probe:Enter:ghost") || Log.Contains("probe:Stay:ghost");
            Assert.True(touchesMarker, $"{what}: the shape is not at {now}");
            Assert.False(touchesGhost && Vector2.Distance(now, was) > 1f, $"{what}: the shape is still at {was}");
            was = now;
        }
    }

    [Fact]
    public void A_transform_whose_collider_left_its_slot_moves_nothing_of_the_slot_s_next_owner()
    {
        var first = Circle("first", 0f);
        Circle("still", 10f, 0f, 0.2f);
        _engine.Frames(1);
        first.GetComponent<CircleCollider2D>()!.Enabled = false;
        _engine.Frames(2);

        // The freed slot goes to the next collider that starts; the first object then moves about.
        var next = Circle("next", 10f, 0f, 0.2f);
        Assert.Contains("next:Enter:still", FrameLog());
        first.Transform.LocalPosition = new Vector3(-50f, 0f, 0f);
        var log = FrameLog();
        Assert.DoesNotContain("next:Exit:still", log);
        Assert.Contains("next:Stay:still", log);

        // Started again, the first collider follows its own object once more.
        first.GetComponent<CircleCollider2D>()!.Enabled = true;
        first.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        Assert.Contains("first:Enter:next", FrameLog());
        Assert.Contains("next:Stay:still", FrameLog());
        Assert.NotNull(next);
    }

    private sealed class Thrower : Component, ITriggerListener
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("enter");

        public void OnTriggerStay2D(Collider2D other) => throw new InvalidOperationException("stay");

        public void OnTriggerExit2D(Collider2D other) => throw new InvalidOperationException("exit");
    }

    [Theory]
    [InlineData(true, true, true)] // on the lower slot, before another listener
    [InlineData(true, false, true)] // on the lower slot, after another listener
    [InlineData(false, true, false)] // the only listener of the higher slot
    [InlineData(false, false, true)] // on the higher slot, after another listener
    public void A_listener_that_throws_is_logged_and_every_other_report_still_arrives(bool onLower, bool throwerFirst, bool withRecorder)
    {
        var errors = new List<string>();
        Action<string, string, Vorn.Engine.Diagnostics.LogType> onLog = (message, _, type) =>
        {
            if (type == Vorn.Engine.Diagnostics.LogType.Error)
            {
                errors.Add(message);
            }
        };
        Vorn.Engine.Diagnostics.Log.MessageReceived += onLog;
        try
        {
            // "t" carries the thrower; "b" and "c" both touch it. Made first, "t" holds the lower slot.
            GameObject MakeThrower()
            {
                var t = new GameObject("t");
                t.AddComponent(new CircleCollider2D { Radius = 0.5f });
                if (withRecorder && !throwerFirst)
                {
                    t.AddComponent<Recorder>();
                }

                t.AddComponent<Thrower>();
                if (withRecorder && throwerFirst)
                {
                    t.AddComponent<Recorder>();
                }

                return t;
            }

            GameObject? t = onLower ? MakeThrower() : null;
            Circle("b", 0.5f);
            var c = Circle("c", -0.5f);
            t ??= MakeThrower();
            var log = FrameLog();
            var expected = new List<string> { "b:Enter:t", "b:Stay:t", "c:Enter:t", "c:Stay:t" };
            if (withRecorder)
            {
                expected.AddRange(["t:Enter:b", "t:Stay:b", "t:Enter:c", "t:Stay:c"]);
            }

            foreach (var entry in expected)
            {
                Assert.Contains(entry, log);
            }

            Assert.Equal(expected.Count, log.Length);
            Assert.Equal(4, errors.Count); // a begin and a stay with each of the two
            Assert.All(errors, e => Assert.Contains("Thrower on 't'", e, StringComparison.Ordinal));

            c.Transform.LocalPosition = new Vector3(-5f, 0f, 0f);
            log = FrameLog();
            Assert.Contains("c:Exit:t", log);
            Assert.Contains("b:Stay:t", log);
            Assert.Equal(withRecorder, log.Contains("t:Exit:c"));
            Assert.Equal(6, errors.Count); // its end with "c" and its stay with "b"
        }
        finally
        {
            Vorn.Engine.Diagnostics.Log.MessageReceived -= onLog;
        }
    }

    public static TheoryData<bool, bool, string[]> DisableInsideStayCases => new()
    {
        // a second listener on a, which side a's first listener disables, what the step reports
        { false, true, ["a:Stay:b", "a:Exit:b", "b:Exit:a"] },
        { true, true, ["a:Stay:b", "a:Exit:b", "a2:Exit:b", "b:Exit:a"] },    // a's other listener hears the end, not a stay after it
        { true, false, ["a:Stay:b", "a:Exit:b", "a2:Exit:b", "b:Exit:a"] },   // disabling the other side ends the pair just the same
    };

    [Theory]
    [MemberData(nameof(DisableInsideStayCases))]
    public void A_collider_disabled_inside_a_stay_hears_no_stay_after_its_end(bool secondListener, bool disableOwn, string[] expected)
    {
        var a = Circle("a", 0f);
        var b = Circle("b", 0.5f);
        var first = a.GetComponent<Recorder>()!;
        if (secondListener)
        {
            a.AddComponent<Recorder>().Label = "a2";
        }

        _engine.Frames(1);
        first.OnReport = (_, kind, _) =>
        {
            if (kind == "Stay")
            {
                (disableOwn ? a : b).GetComponent<CircleCollider2D>()!.Enabled = false;
            }
        };

        Assert.Equal(expected, FrameLog());
        Assert.Empty(FrameLog());
    }

    [Fact]
    public void Paused_game_time_reports_no_stay_but_a_disable_still_ends_contacts()
    {
        Circle("a", 0f);
        var b = Circle("b", 0.5f);
        _engine.Frames(1);
        Time.TimeScale = 0f;
        Assert.Empty(FrameLog());
        b.SetActive(false);
        Assert.Equal(["a:Exit:b", "b:Exit:a"], Log.ToArray());
        Time.TimeScale = 1f;
        Assert.Empty(FrameLog());
    }

    /// <summary>Which objects of the brute-force layout have no listener.</summary>
    public enum Silence
    {
        None,
        EveryThird, // silent shapes in every layer: they keep only the candidates that listen
        LayerTwo, // all of layer 2 and every second elsewhere: a layer with no listener is looked up only by listeners
        NotListening, // every third has a listener but its collider does not listen: it counts as silent
    }

    [Theory]
    [InlineData(1, false, 0, false, false, PairLookup.AllPaths, Silence.None)]
    [InlineData(2, false, 0, false, false, PairLookup.AllPaths, Silence.EveryThird)]
    [InlineData(3, true, 0, false, false, PairLookup.AllPaths, Silence.LayerTwo)]
    [InlineData(4, false, 300, false, false, PairLookup.AllPaths, Silence.None)] // more large shapes than are kept out of the grids: the bar for large rises
    [InlineData(4, false, 300, false, false, PairLookup.AllPaths, Silence.EveryThird)]
    [InlineData(5, false, 20, true, false, PairLookup.AllPaths, Silence.None)] // the battle's matrix: layers that touch nothing of their own kind
    [InlineData(5, false, 20, true, false, PairLookup.AllPaths, Silence.LayerTwo)]
    // Circles only, half of them in a tight crowd (rows of many candidates): the four-wide tests, with keys built
    // four at a time, one at a time, and the plain loop that boxes take.
    [InlineData(6, false, 20, false, true, PairLookup.AllPaths, Silence.None)]
    [InlineData(7, true, 0, true, true, PairLookup.AllPaths, Silence.None)]
    [InlineData(6, false, 20, false, true, PairLookup.AllPaths & ~PairLookup.PackedKeys, Silence.None)]
    [InlineData(6, false, 20, false, true, 0, Silence.None)]
    [InlineData(6, false, 20, false, true, PairLookup.AllPaths, Silence.EveryThird)]
    [InlineData(6, false, 20, false, true, PairLookup.AllPaths & ~PairLookup.PackedKeys, Silence.EveryThird)]
    [InlineData(6, false, 20, false, true, 0, Silence.EveryThird)]
    [InlineData(7, true, 0, true, true, PairLookup.AllPaths, Silence.LayerTwo)]
    [InlineData(7, true, 0, true, true, 0, Silence.LayerTwo)]
    [InlineData(2, false, 0, false, false, PairLookup.AllPaths, Silence.NotListening)]
    [InlineData(6, false, 20, false, true, 0, Silence.NotListening)]
    public void Step_finds_exactly_the_pairs_a_brute_force_check_finds(int seed, bool farOutlier, int largeCount, bool battleLayers, bool circlesOnly, int paths, Silence silence)
    {
        PairLookup.Paths = paths;
        try
        {
            FindsExactlyTheBruteForcePairs(seed, farOutlier, largeCount, battleLayers, circlesOnly, silence);
        }
        finally
        {
            PairLookup.Paths = PairLookup.AllPaths;
        }
    }

    private void FindsExactlyTheBruteForcePairs(int seed, bool farOutlier, int largeCount, bool battleLayers, bool circlesOnly, Silence silence)
    {
        // From small pair lists, so that the look-ups run out of room for keys and go on once the lists grow.
        Physics2D.ShrinkPairLists();
        var rng = new Random(seed);
        var found = new HashSet<(string, string)>();
        var begun = new HashSet<(string, string)>();
        var ended = new HashSet<(string, string)>();
        var before = new HashSet<(string, string)>();
        var repeats = new List<string>();
        var colliders = new List<Collider2D>();
        var listens = new List<bool>();
        if (battleLayers)
        {
            // 0 hero, 1 monsters, 2 bullets, 3 monster bullets.
            foreach (var (a, b) in new[] { (1, 1), (2, 2), (2, 0), (2, 3), (1, 3), (3, 3) })
            {
                Physics2D.SetLayerCollision(a, b, false);
            }
        }
        else
        {
            Physics2D.SetLayerCollision(1, 1, false);
            Physics2D.SetLayerCollision(1, 3, false);
        }

        for (int i = 0; i < 600; i++)
        {
            var go = new GameObject("o" + i) { Layer = rng.Next(4) };
            float spread = i % 50 == 0 ? 40f : circlesOnly && i % 2 == 0 ? 2.5f : 12f;
            go.Transform.LocalPosition = new Vector3((float)(rng.NextDouble() * 2 - 1) * spread, (float)(rng.NextDouble() * 2 - 1) * spread, 0f);
            float size = i < largeCount ? 1.5f + 2.5f * (float)rng.NextDouble() : i % 97 == 0 ? 3f : (float)(0.05 + rng.NextDouble() * 0.6);
            Collider2D c = !circlesOnly && rng.Next(3) == 0
                ? go.AddComponent(new BoxCollider2D { Size = new Vector2(size * 2, size * (0.5f + (float)rng.NextDouble())) })
                : go.AddComponent(new CircleCollider2D { Radius = size });
            if (rng.Next(5) == 0)
            {
                c.Offset = new Vector2(0.3f, -0.2f);
            }

            bool silent = silence switch
            {
                Silence.EveryThird or Silence.NotListening => i % 3 == 1,
                Silence.LayerTwo => go.Layer == 2 || i % 2 == 1,
                _ => false,
            };
            if (!silent || silence == Silence.NotListening)
            {
                go.AddComponent(new PairCollector(found, begun, ended, repeats));
                c.Listening = !silent;
            }

            listens.Add(!silent);
            if (i % 7 == 3)
            {
                // A child keeps its place and moves with its parent from then on.
                go.Transform.SetParent(colliders[i - 1].Transform, true);
            }

            colliders.Add(c);
        }

        if (farOutlier)
        {
            var far = new GameObject("far");
            far.Transform.LocalPosition = new Vector3(5000f, -3000f, 0f);
            colliders.Add(far.AddComponent(new CircleCollider2D { Radius = 1f }));
            listens.Add(false);
        }

        // More steps after everything moves a little (last step's grids still serve) and then a lot (they are laid
        // anew), then after only some move, only parents move (turned and scaled too), only settings change (radius,
        // size, offset, layer) and nothing changes: nothing of an earlier step lingers, and no shape keeps a stale place.
        for (int round = 0; round < 7; round++)
        {
            if (round > 0)
            {
                found.Clear();
                begun.Clear();
                ended.Clear();
            }

            switch (round)
            {
                case 1:
                case 2:
                    float move = round == 1 ? 0.3f : 3f;
                    foreach (var c in colliders)
                    {
                        c.Transform.LocalPosition += new Vector3((float)(rng.NextDouble() * 2 - 1) * move, (float)(rng.NextDouble() * 2 - 1) * move, 0f);
                    }

                    break;
                case 3:
                    for (int i = 0; i < colliders.Count; i += 3)
                    {
                        colliders[i].Transform.LocalPosition += new Vector3(1.5f, -1f, 0f);
                    }

                    break;
                case 4:
                    for (int i = 2; i + 1 < colliders.Count; i += 7)
                    {
                        var parent = colliders[i].Transform;
                        Assert.Equal(1, parent.ChildCount);
                        parent.LocalPosition += new Vector3(-2f, 1.5f, 0f);
                        if (i % 3 == 0)
                        {
                            parent.LocalRotation += 40f;
                            parent.LocalScale = new Vector3(1.6f, 0.7f, 1f);
                        }
                    }

                    break;
                case 5:
                    for (int i = 1; i < colliders.Count; i += 5)
                    {
                        switch (colliders[i])
                        {
                            case CircleCollider2D circle:
                                circle.Radius *= 1.8f;
                                break;
                            case BoxCollider2D box:
                                box.Size *= new Vector2(0.4f, 2f);
                                break;
                        }

                        if (i % 3 == 0)
                        {
                            colliders[i].Offset += new Vector2(0.8f, 0.5f);
                        }

                        if (i % 4 == 0)
                        {
                            colliders[i].GameObject.Layer = (colliders[i].GameObject.Layer + 1) % 4;
                        }
                    }

                    break;
            }

            _engine.Frames(1);

            // What each listener should hear; contacts are the pairs with a listener on at least one side.
            var expected = new HashSet<(string, string)>();
            int contacts = 0, unheard = 0;
            for (int i = 0; i < colliders.Count; i++)
            {
                for (int j = 0; j < colliders.Count; j++)
                {
                    if (i != j && Physics2D.GetLayerCollision(colliders[i].GameObject.Layer, colliders[j].GameObject.Layer) && BruteOverlap(colliders[i], colliders[j]))
                    {
                        if (listens[i])
                        {
                            expected.Add((colliders[i].Name, colliders[j].Name));
                        }

                        if (i < j)
                        {
                            contacts += listens[i] || listens[j] ? 1 : 0;
                            unheard += listens[i] || listens[j] ? 0 : 1;
                        }
                    }
                }
            }

            Assert.True(repeats.Count == 0, $"round {round}: {string.Join("; ", repeats.Take(3))}");
            Assert.True(expected.Count > 100, "the layout must produce real contacts");
            Assert.True(silence == Silence.None || unheard > 20, "the layout must have overlaps nobody hears");
            Assert.Equal(contacts, Physics2D.ContactCount);
            Assert.True(expected.SetEquals(found), $"round {round}: missing {expected.Except(found).FirstOrDefault()}, extra {found.Except(expected).FirstOrDefault()}");

            // Begins are exactly the pairs new since the last step, ends exactly those gone.
            Assert.True(begun.SetEquals(expected.Except(before)), $"round {round}: begins differ from the new pairs");
            Assert.True(ended.SetEquals(before.Except(expected)), $"round {round}: ends differ from the pairs gone");
            before = expected;
        }
    }

    /// <summary>
    /// Collects the step's reports. A repeated report is written down rather than asserted here: the engine catches
    /// what a listener throws, so an assertion inside a report could never fail the test.
    /// </summary>
    private sealed class PairCollector(HashSet<(string, string)> pairs, HashSet<(string, string)> begun, HashSet<(string, string)> ended, List<string> repeats) : Component, ITriggerListener
    {
        public void OnTriggerEnter2D(Collider2D other) => Once(begun, "begin", other);

        public void OnTriggerStay2D(Collider2D other) => Once(pairs, "stay", other);

        public void OnTriggerExit2D(Collider2D other) => Once(ended, "end", other);

        private void Once(HashSet<(string, string)> set, string kind, Collider2D other)
        {
            if (!set.Add((Name, other.Name)))
            {
                repeats.Add($"a second {kind} of {Name} with {other.Name}");
            }
        }
    }

    private static bool BruteOverlap(Collider2D a, Collider2D b)
    {
        if (a is BoxCollider2D && b is BoxCollider2D)
        {
            return a.WorldBounds.Overlaps(b.WorldBounds);
        }

        if (a is CircleCollider2D ca && b is CircleCollider2D cb)
        {
            float r = ca.WorldRadius + cb.WorldRadius;
            return Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) < r * r;
        }

        var circle = (CircleCollider2D)(a is CircleCollider2D ? a : b);
        var box = (a is BoxCollider2D ? a : b).WorldBounds;
        var c = circle.WorldCenter;
        var closest = Vector2.Clamp(c, box.Min, box.Max);
        float rr = circle.WorldRadius;
        return box.Overlaps(circle.WorldBounds) && Vector2.DistanceSquared(c, closest) < rr * rr;
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector2 obj) => 0;
    }
    [Fact]
    public void A_muted_listener_hears_no_stays_of_that_contact_until_its_time_is_up()
    {
        // a mutes each stay of b for 0.1 s (six steps at 60 Hz) and each stay of c for 1 s; d shares its object
        // with a second listener, so its wish to mute is not taken.
        var a = Circle("a", 0f, radius: 2f);
        a.GetComponent<Recorder>()!.OnReport = (_, kind, other) =>
        {
            if (kind == "Stay" && other.Name != "d")
            {
                Physics2D.MuteStays(other.Name == "c" ? 1f : 0.1f);
            }
        };
        var b = Circle("b", 1f);
        Circle("c", -1f);
        var d = Circle("d", 0f, 1f);
        d.GetComponent<Recorder>()!.OnReport = (_, kind, _) =>
        {
            if (kind == "Stay")
            {
                Physics2D.MuteStays(5f);
            }
        };
        d.AddComponent<Recorder>().Label = "d2";

        var heard = new List<string>();
        for (int f = 0; f < 14; f++)
        {
            heard.Add(string.Join(" ", FrameLog().Where(l => l.StartsWith("a:Stay:", StringComparison.Ordinal) || l.StartsWith("d:Stay:a", StringComparison.Ordinal)).Order(StringComparer.Ordinal)));
        }

        // Stays of b at steps 0, 6 and 12, of c only at step 0; d hears a at every step; outside a report a mute is ignored.
        Physics2D.MuteStays(10f);
        Assert.Equal("a:Stay:b a:Stay:c a:Stay:d d:Stay:a", heard[0]);
        for (int f = 1; f < 14; f++)
        {
            Assert.Equal(f % 6 == 0 ? "a:Stay:b a:Stay:d d:Stay:a" : "a:Stay:d d:Stay:a", heard[f]);
        }

        // The end of a muted contact is still told; met again, the contact begins unmuted.
        b.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        Assert.Contains("a:Exit:b", FrameLog());
        b.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.Contains("a:Stay:b", FrameLog());
        Assert.DoesNotContain("a:Stay:b", FrameLog());

        // A contact ended by a disable and found again in the next step begins unmuted too.
        b.SetActive(false);
        b.SetActive(true);
        Assert.Contains("a:Stay:b", FrameLog());
    }
    public static TheoryData<string> PlaceChangeCases => new()
    {
        "grandparent moved",
        "parent put under a holder elsewhere",
        "moved, then its parent moved",
        "off and on in one frame, then moved",
        "grown",
    };

    [Theory]
    [MemberData(nameof(PlaceChangeCases))]
    public void A_collider_is_found_where_it_is_however_its_place_changed(string how)
    {
        // grand > parent > m, a circle at the origin; t listens five units to the right.
        var grand = new GameObject("grand");
        var parent = new GameObject("parent");
        parent.Transform.SetParent(grand.Transform, false);
        var m = Circle("m", 0f);
        m.Transform.SetParent(parent.Transform, false);
        Circle("t", 5f);
        Assert.Empty(FrameLog());

        switch (how)
        {
            case "grandparent moved":
                grand.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
                break;
            case "parent put under a holder elsewhere":
                var holder = new GameObject("holder");
                holder.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
                parent.Transform.SetParent(holder.Transform, false);
                break;
            case "moved, then its parent moved":
                m.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
                parent.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
                break;
            case "off and on in one frame, then moved":
                m.SetActive(false);
                m.SetActive(true);
                m.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
                break;
            case "grown":
                m.Transform.LocalScale = new Vector3(12f, 12f, 1f);
                break;
        }

        Assert.Contains("m:Enter:t", FrameLog());

        // A step with nothing moved changes nothing; the object moved away by itself ends the contact.
        Assert.DoesNotContain(FrameLog(), l => l.Contains("Exit", StringComparison.Ordinal));
        m.Transform.LocalPosition = new Vector3(-20f, 0f, 0f);
        Assert.Contains("m:Exit:t", FrameLog());
    }
    public static TheoryData<float, float, float, float, float> OffsetPlaceCases => new()
    {
        // holder's rotation, the object's x scale and rotation; where its shape's centre (offset (1, 0.5)) must be
        { 0f, 1f, 0f, 11f, 3f },
        { 0f, -2f, 0f, 8f, 3f },        // mirrored and doubled
        { 0f, 1f, 90f, 9.5f, 3.5f },    // the object turned
        { 90f, 1f, 0f, 9f, 3f },        // the holder turned: its shift is no longer a plain one
        { 180f, -1f, 0f, 11f, 1f },     // turned and mirrored
    };

    [Theory]
    [MemberData(nameof(OffsetPlaceCases))]
    public void A_shape_off_its_objects_centre_lies_where_the_objects_placement_puts_it(float holderTurn, float scaleX, float turn, float x, float y)
    {
        // The holder stands at (10, 2); the object at (0, 0.5) in it with a circle of 0.1 offset by (1, 0.5).
        var holder = new GameObject("holder");
        holder.Transform.LocalPosition = new Vector3(10f, 2f, 0f);
        holder.Transform.LocalRotation = holderTurn;
        var m = new GameObject("m");
        m.Transform.SetParent(holder.Transform, false);
        m.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        m.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        m.Transform.LocalRotation = turn;
        m.AddComponent(new CircleCollider2D { Radius = 0.1f, Offset = new Vector2(1f, 0.5f) });
        m.AddComponent<Recorder>();
        Circle("here", x, y, 0.05f);
        Circle("beside", x + 0.4f, y, 0.05f);
        var log = FrameLog();
        Assert.Contains("m:Enter:here", log);
        Assert.DoesNotContain("m:Enter:beside", log);
    }
}
