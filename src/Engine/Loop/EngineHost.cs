using System.Diagnostics;
using Vorn.Engine.Backend;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Input;
using Vorn.Engine.Rendering;

namespace Vorn.Engine;

/// <summary>Where in the frame a system runs. Phases run in this order, once per frame.</summary>
public enum FramePhase
{
    /// <summary>After the backend was polled: input state, UI pointer events.</summary>
    Input = 0,

    /// <summary>Before the scene's Update pass (the scene pass itself sits between this and <see cref="Physics"/>).</summary>
    PreUpdate = 1,

    /// <summary>After Update: trigger physics.</summary>
    Physics = 2,

    /// <summary>After LateUpdate: tweens, timers, frame-loop awaitables, main-thread queues.</summary>
    PostLateUpdate = 3,

    /// <summary>End of frame: end-of-frame awaitables, before destruction is carried out.</summary>
    EndOfFrame = 4,

    /// <summary>Collecting what to draw into the <see cref="RenderFrame"/>, after destruction.</summary>
    Render = 5,
}

/// <summary>
/// Runs frames: advances <see cref="Time"/>, polls input, runs the systems and the scene passes, carries out
/// destruction, collects the draw lists and hands them to the backend. One host is current at a time.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? _current;
    private readonly List<(FramePhase Phase, int Order, string Name, Action Run)> _systems = new();
    private bool _sorted = true;

    public EngineHost(IBackend backend)
    {
        Backend = backend;
        _current = this;
        StandardSystems.Install(this);
    }

    /// <summary>The running host; null before one is made.</summary>
    public static EngineHost? Current => _current;

    public IBackend Backend { get; }

    /// <summary>This frame's raw input, filled by the backend at the start of the frame.</summary>
    public InputFrame Input { get; } = new();

    /// <summary>The draw lists of the frame being built; cleared before the Render phase.</summary>
    public RenderFrame RenderFrame { get; } = new();

    /// <summary>
    /// Where the last finished frame spent its time (real seconds, measured with the high-resolution clock). Filled
    /// at the end of <see cref="RunFrame"/>; reading it allocates nothing.
    /// </summary>
    public FrameTimings LastTimings { get; private set; }

    /// <summary>Set by game code to end the loop after the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>
    /// Adds a system to a phase. Lower <paramref name="order"/> runs first within the phase; equal orders keep
    /// the order of adding. Adding a system of a name already present replaces it.
    /// </summary>
    public void AddSystem(FramePhase phase, int order, string name, Action run)
    {
        _systems.RemoveAll(s => s.Name == name);
        _systems.Add((phase, order, name, run));
        _sorted = false;
    }

    public bool HasSystem(string name) => _systems.Exists(s => s.Name == name);

    /// <summary>Length of one fixed step, in seconds.</summary>
    public const float StepSeconds = 1f / 60f;

    /// <summary>
    /// Most fixed steps one drawn frame runs to catch up. Time beyond that is let go, so a stall (a load, a dragged
    /// window) slows the battle down for a moment instead of making every later frame longer.
    /// </summary>
    public const int MaxStepsPerFrame = 5;

    private readonly InputFrame _polled = new();
    private readonly InputFrame _pending = new();
    private bool _pendingHeld;
    private double _accumulator;
    private bool _fixedSteps;

    /// <summary>
    /// While true, <see cref="RunPacedFrame"/> advances the world in steps of exactly <see cref="StepSeconds"/>
    /// (as many as the real time allows, at most <see cref="MaxStepsPerFrame"/> per drawn frame, possibly none) and
    /// draws once, so the same input per step gives the same world at any frame rate. The game turns it on for the
    /// battle; menus keep real time. Changing it starts the step clock afresh.
    /// </summary>
    public bool FixedSteps
    {
        get => _fixedSteps;
        set
        {
            if (_fixedSteps != value)
            {
                _fixedSteps = value;
                _accumulator = 0;
                _pendingHeld = false;
                if (value && InStep)
                {
                    Time.UseStepForRestOfFrame(StepSeconds);
                }
            }
        }
    }

    private float _stepSpeed = 1f;

    /// <summary>The fastest <see cref="StepSpeed"/>: a replay seeking along its run.</summary>
    public const float MaxStepSpeed = 60f;

    /// <summary>
    /// How many steps' worth of time each real second holds while <see cref="FixedSteps"/> is on: 1 plays in real
    /// time, 2 and 4 fast forward (the catch-up bound grows alike; up to <see cref="MaxStepSpeed"/> to seek), 0 holds
    /// the steps while the frames are still drawn.
    /// </summary>
    public float StepSpeed
    {
        get => _stepSpeed;
        set => _stepSpeed = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxStepSpeed) : 1f;
    }

    /// <summary>The input polled for the frame being drawn (also in frames that run no step).</summary>
    public InputFrame LastPoll => _fixedSteps ? _polled : Input;

    /// <summary>True from the clock's advance to the end of the EndOfFrame phase of a frame or step: game code running now runs inside a step.</summary>
    public bool InStep { get; private set; }

    /// <summary>Steps the last drawn frame ran: 1 outside fixed steps, 0 to <see cref="MaxStepsPerFrame"/> in them.</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>Runs one frame of <paramref name="rawDeltaSeconds"/> real seconds (clamped by <see cref="Time"/>).</summary>
    public void RunFrame(float rawDeltaSeconds)
    {
        EnsureSorted();
        long start = Stopwatch.GetTimestamp();
        Time.SetRealFrame(rawDeltaSeconds, 0);
        Time.Advance(rawDeltaSeconds);

        // Before input and the scene: a game that learns it went to the background saves before anything else runs.
        Application.SetInBackground(Backend.Window.IsInBackground);
        Application.SetFocused(Backend.Window.IsFocused);
        Backend.Audio.Suspended = Application.IsInBackground || (Application.MuteWhenUnfocused && !Application.IsFocused);

        // The area first: the pointer is mapped into it and this frame's layouts are made for it.
        DesignArea.Update(Backend.Window.Width, Backend.Window.Height);
        Backend.Input.Poll(Input);
        long physics = Simulate();
        Backend.Audio.Update();
        StepsLastFrame = 1;
        Draw(start, physics);
    }

    /// <summary>
    /// Runs one drawn frame of <paramref name="realSeconds"/>: with <see cref="FixedSteps"/> off that is
    /// <see cref="RunFrame"/>; with it on, the real time is added to the step clock, the input is polled once (a poll
    /// that no step reads is folded into the next), the steps that are due run, then the frame is drawn.
    /// </summary>
    public void RunPacedFrame(float realSeconds)
    {
        if (!_fixedSteps)
        {
            RunFrame(realSeconds);
            return;
        }

        EnsureSorted();
        long start = Stopwatch.GetTimestamp();
        float real = float.IsFinite(realSeconds) ? Math.Clamp(realSeconds, 0f, MaxStepsPerFrame * StepSeconds) : 0f;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(MaxStepsPerFrame * _stepSpeed));
        _accumulator += real * _stepSpeed;

        Application.SetInBackground(Backend.Window.IsInBackground);
        Application.SetFocused(Backend.Window.IsFocused);
        Backend.Audio.Suspended = Application.IsInBackground || (Application.MuteWhenUnfocused && !Application.IsFocused);

        // The area first: the pointer is mapped into it and this frame's layouts are made for it.
        DesignArea.Update(Backend.Window.Width, Backend.Window.Height);
        Backend.Input.Poll(_polled);
        if (_pendingHeld)
        {
            _pending.MergeFrom(_polled);
        }
        else
        {
            _pending.CopyFrom(_polled);
            _pendingHeld = true;
        }

        long physics = 0;
        int steps = 0;
        while (_accumulator >= StepSeconds && steps < maxSteps)
        {
            Input.CopyFrom(steps == 0 ? _pending : _polled);
            _pendingHeld = false;
            Time.SetRealFrame(realSeconds, steps);
            Time.Advance(StepSeconds);
            physics += Simulate();
            _accumulator -= StepSeconds;
            steps++;

            // Game code may end the fixed steps (the battle is over): the rest of the frame keeps real time.
            if (!_fixedSteps)
            {
                break;
            }
        }

        if (_accumulator >= StepSeconds)
        {
            _accumulator = 0;
        }

        Backend.Audio.Update();
        StepsLastFrame = steps;
        Draw(start, physics);
    }

    private void EnsureSorted()
    {
        if (!_sorted)
        {
            // Stable: ties keep insertion order.
            var ordered = _systems.Select((s, i) => (s, i)).OrderBy(x => x.s.Phase).ThenBy(x => x.s.Order).ThenBy(x => x.i).Select(x => x.s).ToList();
            _systems.Clear();
            _systems.AddRange(ordered);
            _sorted = true;
        }
    }

    /// <summary>One step of the world with the clock already advanced and the input in place; returns the physics phase's ticks.</summary>
    private long Simulate()
    {
        InStep = true;
        var scene = Scene.Current;
        RunPhase(FramePhase.Input);
        RunPhase(FramePhase.PreUpdate);
        scene.RunUpdate();
        long physicsStart = Stopwatch.GetTimestamp();
        RunPhase(FramePhase.Physics);
        long physicsEnd = Stopwatch.GetTimestamp();
        scene.RunLateUpdate();
        RunPhase(FramePhase.PostLateUpdate);
        RunPhase(FramePhase.EndOfFrame);
        InStep = false;
        scene.RunEndOfFrame();
        return physicsEnd - physicsStart;
    }

    private void Draw(long start, long physicsTicks)
    {
        long drawStart = Stopwatch.GetTimestamp();
        RenderFrame.Clear();
        RunPhase(FramePhase.Render);
        Backend.Graphics.Render(RenderFrame);
        long end = Stopwatch.GetTimestamp();
        LastTimings = new FrameTimings(
            Seconds(drawStart - start - physicsTicks),
            Seconds(physicsTicks),
            Seconds(end - drawStart),
            Seconds(end - start));
    }

    private static float Seconds(long ticks) => (float)(ticks / (double)Stopwatch.Frequency);

    /// <summary>
    /// Real milliseconds the loop rests after each frame while <see cref="Application.IsInBackground"/> (measured
    /// frame times only): a minimised game keeps its clock, sounds and saves going at about 20 frames a second
    /// instead of drawing full speed into a window nobody sees. Short enough that streamed music is refilled in time.
    /// </summary>
    public const int BackgroundRestMilliseconds = 50;

    /// <summary>
    /// Runs frames until the window closes, <see cref="QuitRequested"/> is set or <paramref name="maxFrames"/> ran
    /// (0: no limit). With <paramref name="fixedStepSeconds"/> each frame counts that many seconds (headless
    /// runs, which never rest); otherwise each frame is <see cref="RunPacedFrame"/> of the backend's measured frame
    /// time (fixed steps while <see cref="FixedSteps"/> is on), and the loop rests
    /// <see cref="BackgroundRestMilliseconds"/> after each frame spent in the background.
    /// </summary>
    public long Run(long maxFrames = 0, float? fixedStepSeconds = null)
    {
        long frames = 0;
        while (!QuitRequested && !Backend.Window.ShouldClose && (maxFrames <= 0 || frames < maxFrames))
        {
            if (fixedStepSeconds is { } fixedStep)
            {
                RunFrame(fixedStep);
            }
            else
            {
                RunPacedFrame(Backend.Window.FrameSeconds);
            }

            frames++;
            if (fixedStepSeconds is null && Application.IsInBackground)
            {
                Thread.Sleep(BackgroundRestMilliseconds);
            }
        }

        return frames;
    }

    public void Dispose()
    {
        if (_current == this)
        {
            _current = null;
        }
    }

    private void RunPhase(FramePhase phase)
    {
        var systems = _systems;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s.Phase != phase)
            {
                continue;
            }

            try
            {
                s.Run();
            }
            catch (Exception ex)
            {
                Log.Error($"system {s.Name} threw: {ex}");
            }
        }
    }
}

/// <summary>
/// Real seconds one frame of <see cref="EngineHost.RunFrame"/> spent, by part: <see cref="UpdateSeconds"/> is
/// everything but physics and drawing (input, the scene's passes, tweens, timers, destruction, audio),
/// <see cref="PhysicsSeconds"/> the physics phase, <see cref="DrawSeconds"/> collecting the draw lists and the
/// backend's drawing (presenting included, so a synchronised display shows its wait here), and
/// <see cref="TotalSeconds"/> the whole frame.
/// </summary>
public readonly record struct FrameTimings(float UpdateSeconds, float PhysicsSeconds, float DrawSeconds, float TotalSeconds);

/// <summary>
/// One place that puts every engine static back to its first state, so each test (and each headless run)
/// starts from a clean engine. Subsystems with statics register their reset here.
/// </summary>
public static class EngineReset
{
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset callback; adding the same delegate twice keeps one.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
        {
            if (!Resets.Contains(reset))
            {
                Resets.Add(reset);
            }
        }
    }

    /// <summary>Resets time, resources, the scene and every registered subsystem.</summary>
    public static void All()
    {
        Action[] copy;
        lock (Resets)
        {
            copy = Resets.ToArray();
        }

        foreach (var r in copy)
        {
            r();
        }

        Scene.ResetCurrent();
        Resources.Reset();
        Time.Reset();
        Application.Reset();
        Log.ClearSubscribers();
        Log.ConsoleLevel = LogType.Log;
    }
}
