/*
 * Checks the order in which the engine calls component hooks, and how transforms, time and
 * destruction behave around them. Small private components write each hook call as "tag.hook" into
 * one static list, and the tests compare that list with the full expected sequence. Awake and
 * OnEnable can run straight from AddComponent or SetActive, while Start and the updates need a
 * frame, so where a test calls Frames decides what it can see. Several tests clear the list after
 * setting up, to leave only the calls under test.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Scene;

[Collection("engine")]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    /// <summary>
    /// Static so that the nested components can reach it. It therefore outlives a test, and the
    /// constructor empties it before each one.
    /// </summary>
    private static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();

    public void Dispose() => _engine.Dispose();

    private sealed class Probe : Component
    {
        /// <summary>
        /// Set through an initializer before AddComponent, because Awake already uses it.
        /// </summary>
        public string Tag = "p";

        protected internal override void Awake() => Calls.Add(Tag + ".Awake");

        protected internal override void OnEnable() => Calls.Add(Tag + ".OnEnable");

        protected internal override void Start() => Calls.Add(Tag + ".Start");

        protected internal override void Update() => Calls.Add(Tag + ".Update");

        protected internal override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");

        protected internal override void OnDisable() => Calls.Add(Tag + ".OnDisable");

        protected internal override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    }

    /// <summary>
    /// Overrides no update hook, to show that Start does not depend on a component having an
    /// Update.
    /// </summary>
    private sealed class StartOnly : Component
    {
        protected internal override void Start() => Calls.Add("s.Start");
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Limits the spawning to one object; otherwise each frame would add another set of "late"
        /// calls.
        /// </summary>
        public bool Done;

        protected internal override void Update()
        {
            if (!Done)
            {
                Done = true;
                var go = new GameObject("child-made-in-update");
                go.AddComponent(new Probe { Tag = "late" });
            }
        }
    }

    [Fact]
    public void Active_object_wakes_enables_then_starts_before_first_update()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        _engine.Frames(2);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate" }, Calls);
    }

    [Fact]
    public void Component_that_only_starts_still_starts_once()
    {
        new GameObject("a").AddComponent<StartOnly>();
        _engine.Frames(3);
        Assert.Equal(new[] { "s.Start" }, Calls);
    }

    /// <summary>
    /// Adding a component to an inactive object calls no hook at all. Awake comes with the first
    /// activation, and switching on again repeats only OnEnable. No frame follows, so Start does
    /// not appear.
    /// </summary>
    [Fact]
    public void Inactive_object_wakes_on_first_activation_only()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>();
        _engine.Frames(1);
        Assert.Empty(Calls);

        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable" }, Calls);
    }

    /// <summary>
    /// Only two steps change the effective state: the first disabling, and the parent's return once
    /// the probe is enabled again. Repeating a value, or switching off a parent above a disabled
    /// probe, is silent.
    /// </summary>
    [Fact]
    public void Enable_and_disable_fire_only_on_real_changes_including_through_the_parent()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        Calls.Clear();

        probe.Enabled = false;
        probe.Enabled = false;
        parent.SetActive(false);
        probe.Enabled = true;   // still inactive through the parent: no OnEnable
        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, Calls);
        Assert.True(child.ActiveInHierarchy);
    }

    /// <summary>
    /// The spawned probe wakes at once, inside the spawner's Update, but Start, Update and
    /// LateUpdate all wait for the following frame.
    /// </summary>
    [Fact]
    public void Object_made_during_update_first_updates_next_frame()
    {
        new GameObject("spawner").AddComponent<Spawner>();
        _engine.Frames(1);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Calls);
        _engine.Frames(1);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, Calls);
    }

    [Fact]
    public void Destruction_waits_for_end_of_frame_and_disables_first()
    {
        var go = new GameObject("a");
        var child = new GameObject("b");
        child.Transform.SetParent(go.Transform);
        go.AddComponent<Probe>();
        child.AddComponent(new Probe { Tag = "c" });
        _engine.Frames(1);
        Calls.Clear();

        GameObject.Destroy(go);
        // Destroy only schedules the removal: until the frame has run, the object can still be
        // found and does not count as destroyed.
        Assert.False(go.IsDestroyed);
        Assert.Same(go, GameObject.Find("a"));
        _engine.Frames(1);

        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(GameObject.Find("a"));
        // The frame still updated both; then disable (parent first), then destroy (children first).
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy" }, Calls);
    }

    [Fact]
    public void Updates_run_in_enable_order_deterministically()
    {
        var a = new GameObject("a").AddComponent(new Probe { Tag = "a" });
        var b = new GameObject("b").AddComponent(new Probe { Tag = "b" });
        a.Enabled = false;
        a.Enabled = true; // now after b
        // Uses up the Start calls, so that the list compared below holds only updates.
        _engine.Frames(1);
        Calls.Clear();
        _engine.Frames(1);
        Assert.Equal(new[] { "b.Update", "a.Update", "b.LateUpdate", "a.LateUpdate" }, Calls);
        Assert.NotNull(b);
    }

    /// <summary>
    /// Finder is added before the Probe it looks for. If Awake ran inside AddComponent, as it does
    /// outside a prefab, it would find nothing and seen would stay null.
    /// </summary>
    [Fact]
    public void Construct_defers_wake_until_the_batch_is_whole()
    {
        string? seen = null;
        var prefab = new Prefab("thing", () =>
        {
            var go = new GameObject("thing");
            go.AddComponent(new Finder(() => seen = go.GetComponent<Probe>()?.Tag));
            go.AddComponent(new Probe { Tag = "second" });
            return go;
        });

        prefab.Instantiate();
        Assert.Equal("second", seen);
    }

    private sealed class Finder(Action onAwake) : Component
    {
        protected internal override void Awake() => onAwake();
    }

    /// <summary>
    /// Keeping the world placement solves for the local one: x is (4 - 10) / 2 = -3 and y is 2 / 2
    /// = 1. Keeping the local placement moves the child in the world: x is 10 + 2 * 4 = 18 and y is
    /// 2 * 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_or_local_placement(bool worldStays)
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.LocalPosition = new Vector3(4, 2, 1);

        child.Transform.SetParent(parent.Transform, worldStays);

        if (worldStays)
        {
            Assert.Equal(new Vector3(4, 2, 1), child.Transform.Position);
            Assert.Equal(new Vector3(-3, 1, 1), child.Transform.LocalPosition);
        }
        else
        {
            Assert.Equal(new Vector3(4, 2, 1), child.Transform.LocalPosition);
            Assert.Equal(new Vector3(18, 4, 1), child.Transform.Position);
        }
    }

    /// <summary>
    /// A quarter turn maps the parent's local x axis onto world y, so local (1, 0) lies at world
    /// (0, 1). Writing world (0, 3) has to apply the inverse and gives local (3, 0). The
    /// comparisons are rounded because the rotation is not exact in floats.
    /// </summary>
    [Fact]
    public void World_position_follows_rotated_parent_and_can_be_written()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalRotation = 90;
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(0f, child.Transform.Position.X, 4);
        Assert.Equal(1f, child.Transform.Position.Y, 4);

        child.Transform.Position = new Vector3(0, 3, 0);
        Assert.Equal(3f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, child.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// 30 frames of 1/60 s give 0.5 s of unscaled time while scaled time stays at 0. The long frame
    /// is cut to MaxFrameSeconds first and then doubled by the scale. Frames count even while time
    /// is stopped, hence 30 + 1.
    /// </summary>
    [Fact]
    public void Time_scale_zero_stops_scaled_time_only()
    {
        Time.TimeScale = 0;
        _engine.Frames(30);
        Assert.Equal(0, Time.ScaledTimeSeconds);
        Assert.Equal(0.5, Time.UnscaledTimeSeconds, 3);
        Time.TimeScale = 2;
        _engine.Frames(1, 0.5f); // longer than the clamp
        Assert.Equal(Time.MaxFrameSeconds * 2, Time.ScaledDeltaSeconds, 5);
        Assert.Equal(31, Time.FrameCount);
    }

    [Fact]
    public void Hook_that_throws_is_logged_and_frame_goes_on()
    {
        var errors = new List<string>();
        Diagnostics.Log.WriteToConsole = false;
        // Keeps errors only, so other log messages cannot upset the check for exactly one.
        Diagnostics.Log.MessageReceived += (m, _, t) => { if (t == Diagnostics.LogType.Error) errors.Add(m); };
        // Added before the good object so that its Update throws first; the probe's update then
        // proves that the frame went on.
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Probe>();
        _engine.Frames(1);
        Diagnostics.Log.WriteToConsole = true;
        Assert.Single(errors);
        Assert.Contains("p.Update", Calls);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
