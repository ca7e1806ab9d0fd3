/*
 * Checks what a battle pause stops and what it leaves running, using an endless run that the
 * constructor starts before each test. The tests move time by stepping frames through the
 * FlowFixture, so no real waiting is involved. They compare timers, awaited delays, the level
 * clock and the wave number across PauseGame and ResumeGame.
 */
using Quillmark.EventManager;
using Vorn.Engine;
using Vorn.Engine.Timing;

namespace Vorn.Game.Tests.Core;

/// <summary>Battle pause is the time scale at 0: scaled-time work stops, unscaled visuals run to their end.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly FlowFixture _f = new();

    public PauseTests()
    {
        _f.Frames(1);
        _f.Run(_f.Game.EnterEndlessGame);
        _f.Frames(1);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Scaled_work_stops_and_unscaled_visuals_finish_during_a_pause()
    {
        int scaledFired = 0, unscaledFired = 0;
        // All four waits last 0.5 s, well inside the 1 s pause, so whatever is still pending
        // afterwards was held by the time scale and not by its length.
        Timers.After(0.5f, () => scaledFired++);
        Timers.AfterUnscaled(0.5f, () => unscaledFired++);
        var scaledWait = Run(async () => await Vorn.Engine.Async.Frame.Seconds(0.5f));
        var unscaledWait = Run(async () => await Vorn.Engine.Async.Frame.SecondsUnscaled(0.5f));
        float runTime = _f.Level.LevelRunTime;

        _f.Game.PauseGame();
        _f.Seconds(1f);

        Assert.Equal((0, 1), (scaledFired, unscaledFired));
        Assert.False(scaledWait.IsCompleted);
        Assert.True(unscaledWait.IsCompleted);
        Assert.Equal(runTime, _f.Level.LevelRunTime);
        Assert.True(_f.Game.IsGameRunning()); // the state does not change

        _f.Game.ResumeGame();
        _f.Seconds(0.6f);
        Assert.Equal(1, scaledFired);
        Assert.True(scaledWait.IsCompleted);
        Assert.Equal(runTime + 0.6f, _f.Level.LevelRunTime, 3);
    }

    [Fact]
    public void Pause_and_resume_set_the_time_scale_before_telling_the_listeners()
    {
        var seen = new List<(string, float)>();
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.OnVornGamePause, _ => seen.Add(("pause", Time.TimeScale)));
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.OnVornGameResume, _ => seen.Add(("resume", Time.TimeScale)));

        _f.Game.PauseGame();
        _f.Game.ResumeGame();
        // A second resume without a pause still reaches the listeners, hence two resume entries
        // below.
        _f.Game.ResumeGame();

        Assert.Equal([("pause", 0f), ("resume", 1f), ("resume", 1f)], seen);
    }

    [Fact]
    public void An_endless_wave_does_not_turn_while_paused()
    {
        // Half a second before the 45-second wave ends. The 2 s spent paused would carry the clock
        // to 46.5 if it ran; after resuming, 1 s takes it to 45.5 and wave 2 begins.
        _f.Level.LevelRunTime = 44.5f;
        _f.Game.PauseGame();
        _f.Seconds(2f);
        Assert.Equal(1, _f.Level.CurWaveNum);

        _f.Game.ResumeGame();
        _f.Seconds(1f);
        Assert.Equal(2, _f.Level.CurWaveNum);
    }

    /// <summary>
    /// Starts the work inside the fixture's Run and hands back its task unawaited, so a test can
    /// look at IsCompleted while it steps frames.
    /// </summary>
    private Task Run(Func<Task> start)
    {
        Task? task = null;
        _f.Run(() => task = start());
        return task!;
    }
}
