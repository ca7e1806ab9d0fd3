/*
 * Checks when timers fire as frames of chosen length are stepped through a headless engine. A
 * timer's callback runs inside a frame, so the tests register it, step frames and then look at
 * counters, frame numbers or the handle. Repeats, one-shots, cancelling, time scale, throwing
 * callbacks and destroyed owners are covered.
 */
using Vorn.Engine.Timing;

namespace Vorn.Engine.Tests.Runtime;

[Collection("engine")]
public sealed class TimerTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// In the second case the time reaches 0.12 and fires, then 0.205 and fires again; restarting
    /// from zero at the first fire would leave 0.085 and lose one. In the stalled case 0.5 s would
    /// hold ten periods of 0.05, but the clamp leaves room for two.
    /// </summary>
    public static TheoryData<float, float[], int> RepeatingTimerCases => new()
    {
        // period, frame deltas, expected fires
        { 0.1f, [0.05f, 0.05f], 1 },               // lands exactly on the boundary
        { 0.1f, [0.09f, 0.03f, 0.085f], 2 },       // overshoot is carried, no drift
        { 0.03f, [0.1f], 3 },                      // one long frame passes three boundaries
        { 0.25f, [0.1f, 0.1f, 0.1f, 0.1f, 0.1f], 2 },
        { 0.05f, [0.5f], 2 },                      // a stalled frame is clamped to the longest frame first
        { 0.1f, [0.099f], 0 },
    };

    [Theory]
    [MemberData(nameof(RepeatingTimerCases))]
    public void Repeating_timer_fires_once_per_period_elapsed(float period, float[] deltas, int expected)
    {
        int fires = 0;
        Timers.Every(period, () => fires++);
        foreach (var dt in deltas)
        {
            _engine.Frames(1, dt);
        }

        Assert.Equal(expected, fires);
    }

    [Fact]
    public void One_shot_at_half_a_second_fires_on_the_thirtieth_sixtieth_not_a_frame_late()
    {
        long firedOnFrame = -1;
        Timers.After(0.5f, () => firedOnFrame = Time.FrameCount);
        _engine.Frames(29);
        Assert.Equal(-1, firedOnFrame);
        // Steps beyond the due frame, so a late fire would be recorded with a higher number than
        // 30, which is 0.5 s in sixtieths.
        _engine.Frames(5);
        Assert.Equal(30, firedOnFrame);
    }

    [Fact]
    public void Timer_made_mid_run_counts_from_its_own_frame()
    {
        // Puts a full second on the clock first; a timer counted from the engine's start would
        // already be due at its first frame.
        _engine.Frames(10, 0.1f);
        bool fired = false;
        var handle = Timers.After(0.3f, () => fired = true);
        _engine.Frames(2, 0.1f);
        Assert.False(fired);
        Assert.True(handle.IsActive);
        _engine.Frames(1, 0.1f);
        Assert.True(fired);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void Cancelled_timer_never_fires_and_cancel_from_its_own_callback_stops_the_repeat()
    {
        int a = 0, b = 0;
        var first = Timers.After(0.1f, () => a++);
        Assert.True(first.Cancel());
        // Cancel returns true only when it ended a live timer, so the second call returns false.
        Assert.False(first.Cancel());

        // The callback uses the handle that Every returns, so the variable must have a value
        // before the lambda captures it. By the time a frame runs the callback, it holds the real
        // handle.
        TimerHandle self = default;
        self = Timers.Every(0.1f, () =>
        {
            b++;
            self.Cancel();
        });

        // One long-enough frame would fire three times without the cancel.
        _engine.Frames(1, 0.1f);
        // Three more periods pass, each of which would raise b if the repeat had survived its own
        // cancel.
        _engine.Frames(3, 0.1f);
        Assert.Equal(0, a);
        Assert.Equal(1, b);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_timers_while_unscaled_ones_fire()
    {
        bool scaled = false, unscaled = false;
        Timers.After(0.2f, () => scaled = true);
        Timers.AfterUnscaled(0.2f, () => unscaled = true);
        Time.TimeScale = 0f;
        // Half a second of unscaled time passes, more than the 0.2 s both timers wait for, while
        // scaled time stands still.
        _engine.Frames(30);
        Assert.True(unscaled);
        Assert.False(scaled);

        Time.TimeScale = 1f;
        // Twelve sixtieths are exactly 0.2 s, so the scaled timer needs its whole wait after the
        // freeze.
        _engine.Frames(12);
        Assert.True(scaled);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_repeating_timer_keeps_going()
    {
        int calls = 0;
        var errors = new List<string>();
        Diagnostics.Log.MessageReceived += (m, _, type) =>
        {
            if (type == Diagnostics.LogType.Error)
            {
                errors.Add(m);
            }
        };

        Timers.Every(0.1f, () =>
        {
            calls++;
            // Thrown on each call, so three calls and three logged errors show that a failure
            // neither ends the repeat nor escapes the frame.
            throw new InvalidOperationException("boom");
        });
        _engine.Frames(3, 0.1f);
        Assert.Equal(3, calls);
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void Timer_of_a_destroyed_owner_is_dropped_without_firing()
    {
        var owner = new GameObject("owner");
        bool fired = false;
        var handle = Timers.After(0.2f, () => fired = true, owner);
        // The owner is destroyed before the timer is due. The 0.5 s stepped next passes the due
        // time, so silence means the timer was dropped, not still waiting.
        GameObject.Destroy(owner);
        _engine.Frames(5, 0.1f);
        Assert.False(fired);
        Assert.False(handle.IsActive);
    }
}
