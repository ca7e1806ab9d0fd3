/*
 * Runs tweens and sequences against a headless engine that is stepped a chosen number of frames,
 * then checks values, callbacks and handle state. Most tests pick a frame length that divides the
 * tween's duration evenly, so the expected value at each step can be worked out by hand. Frames
 * called without a length steps 1/60 s at a time. Tweens advance only inside Frames, apart from
 * calls such as Complete, which act at once. Time and Tween are static, so a test that changes the
 * time scale does so for the whole process, not just its own engine.
 */
using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.Tweens;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.Runtime;

/// <summary>
/// Engine state is static, and xUnit does not run tests of one collection in parallel, so the
/// shared name keeps engine tests from stepping each other's clock.
/// </summary>
[Collection("engine")]
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own engine and
    /// disposes it afterwards.
    /// </summary>
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A plain reference target for the overloads that take the object as an argument. The static
    /// lambdas cast it back and capture nothing.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    private sealed class Fader : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// 15 frames are 0.25 s, half the length. OutQuad has then covered 0.75 of the way, so v is
    /// near 2 + 8 * 0.75 = 8. The next 20 frames run well past 0.5 s, which would expose an
    /// overshoot or a second completion.
    /// </summary>
    [Fact]
    public void Float_tween_ends_exactly_on_its_value_and_completes_once()
    {
        float v = 2f;
        int completes = 0;
        var t = Tween.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.OutQuad).OnComplete(() => completes++);
        _engine.Frames(15);
        Assert.InRange(v, 2.01f, 9.99f);
        _engine.Frames(20);
        Assert.Equal(10f, v);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    public static TheoryData<float, float, float[], int> FrameBoundaryCases => new()
    {
        // delay, length, value after each 1/16 s frame (linear from 0 to 1), frame whose end completes it
        { 0f, 0.25f, [0.25f, 0.5f, 0.75f, 1f, 1f], 4 },               // ends exactly at the end of frame 4, not one later
        { 0.125f, 0.25f, [0f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1f], 6 },   // the delay also ends on a frame boundary
        { 0.0625f, 0.0625f, [0f, 1f, 1f], 2 },
    };

    [Theory]
    [MemberData(nameof(FrameBoundaryCases))]
    public void A_tween_ending_exactly_on_a_frame_boundary_completes_in_that_frame(float delay, float length, float[] values, int completeFrame)
    {
        var box = new Box();
        int completedIn = 0;
        // Declared outside the loop because the completion callback captures it and must read the
        // frame being stepped.
        int frame = 0;
        // The first completion stores the frame number and a repeat turns it into -1, so the final
        // assertion catches both a late and a double completion.
        Tween.To(box, static o => ((Box)o).Value, static (o, x) => ((Box)o).Value = x, 1f, length)
            .SetEase(Ease.Linear).SetDelay(delay).OnComplete(() => completedIn = completedIn == 0 ? frame : -1);

        for (frame = 1; frame <= values.Length; frame++)
        {
            _engine.Frames(1, 0.0625f);
            Assert.Equal(values[frame - 1], box.Value, 5);
        }

        Assert.Equal(completeFrame, completedIn);
    }

    /// <summary>
    /// Callbacks sitting at the very start of the timeline must wait for the delay too, so "start"
    /// is logged in frame 3 and not when the sequence is built.
    /// </summary>
    [Fact]
    public void A_delayed_sequence_waits_its_delay_then_keeps_its_timeline()
    {
        var log = new List<string>();
        var box = new Box();
        int frame = 0;
        Tween.Sequence()
            .AppendCallback(() => log.Add($"start@{frame}"))
            .Append(Tween.To(box, static o => ((Box)o).Value, static (o, x) => ((Box)o).Value = x, 1f, 0.125f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"end@{frame}"))
            .SetDelay(0.1875f)
            .OnComplete(() => log.Add($"done@{frame}"));

        var values = new List<float>();
        for (frame = 1; frame <= 7; frame++)
        {
            _engine.Frames(1, 0.0625f);
            values.Add(box.Value);
        }

        // Delay 3 frames, then 2 frames of tween ending exactly on the boundary of frame 5.
        Assert.Equal([0f, 0f, 0f, 0.5f, 1f, 1f, 1f], values);
        Assert.Equal(["start@3", "end@5", "done@5"], log);
    }

    /// <summary>
    /// The object is moved to x = 5 halfway through the delay. If the start were read at creation,
    /// the halfway value would be 5; read when the delay ends, it is 5 + (10 - 5) * 0.5 = 7.5.
    /// </summary>
    [Fact]
    public void Delay_reads_the_start_value_when_the_delay_ends()
    {
        var go = new GameObject("mover");
        Tween.MoveLocal(go.Transform, new Vector2(10f, 0f), 0.2f).SetDelay(0.2f);
        _engine.Frames(1, 0.1f);
        go.Transform.LocalPosition = new Vector3(5f, 0f, 3f);
        _engine.Frames(1, 0.1f);
        _engine.Frames(1, 0.1f);
        Assert.Equal(7.5f, go.Transform.LocalPosition.X, 3);
        _engine.Frames(2, 0.1f);
        Assert.Equal(new Vector3(10f, 0f, 0f), go.Transform.LocalPosition);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_while_unscaled_ones_finish()
    {
        var scaled = new Box();
        var unscaled = new Box();
        Tween.To(scaled, static o => ((Box)o).Value, static (o, x) => ((Box)o).Value = x, 1f, 0.3f);
        Tween.To(unscaled, static o => ((Box)o).Value, static (o, x) => ((Box)o).Value = x, 1f, 0.3f).SetClock(TweenClock.Unscaled);
        Time.TimeScale = 0f;
        _engine.Frames(30);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(1f, unscaled.Value);

        Time.TimeScale = 1f;
        // 18 frames make up the 0.3 s; the extra one absorbs rounding in the summed frame times.
        _engine.Frames(19);
        Assert.Equal(1f, scaled.Value);
    }

    /// <summary>
    /// The timeline is start at 0, the first tween to 0.2, a gap to 0.3, "after-gap" at 0.3 and the
    /// second tween to 0.5. InsertCallback takes an absolute time, so "at-0.1" fires while the
    /// first tween is running and adds nothing to the total.
    /// </summary>
    [Fact]
    public void Sequence_runs_tweens_and_callbacks_in_timeline_order()
    {
        var log = new List<string>();
        var box = new Box();
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Tween.To(box, static o => ((Box)o).Value, static (o, x) => ((Box)o).Value = x, 1f, 0.2f).OnComplete(() => log.Add("up")))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("after-gap"))
            .Append(Tween.To(box, static o => ((Box)o).Value, static (o, x) => ((Box)o).Value = x, 0f, 0.2f))
            .InsertCallback(0.1f, () => log.Add("at-0.1"))
            .OnComplete(() => log.Add("done"));

        Assert.Equal(0.5, seq.TotalSeconds, 5);
        _engine.Frames(1, 0.1f);
        Assert.Equal(["start", "at-0.1"], log);
        _engine.Frames(2, 0.1f);
        Assert.Equal(["start", "at-0.1", "up", "after-gap"], log);
        Assert.Equal(1f, box.Value);
        // At 0.4 s the second tween is halfway from 1 back to 0. It has to take its start value
        // when its turn comes, since the box held 0 when the sequence was built.
        _engine.Frames(1, 0.1f);
        Assert.Equal(0.5f, box.Value, 3);
        _engine.Frames(1, 0.1f);
        Assert.Equal(["start", "at-0.1", "up", "after-gap", "done"], log);
        Assert.Equal(0f, box.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_fires_every_pending_callback_in_order()
    {
        var log = new List<string>();
        var box = new Box();
        var seq = Tween.Sequence()
            .Append(Tween.To(box, static o => ((Box)o).Value, static (o, x) => ((Box)o).Value = x, 4f, 1f))
            .AppendCallback(() => log.Add("a"))
            .AppendInterval(1f)
            .AppendCallback(() => log.Add("b"))
            .OnComplete(() => log.Add("done"));
        _engine.Frames(1, 0.1f);

        Assert.True(seq.Complete());
        Assert.Equal(["a", "b", "done"], log);
        Assert.Equal(4f, box.Value);
        // Stepping on after Complete shows that the callbacks it already fired do not fire again.
        _engine.Frames(5, 0.1f);
        Assert.Equal(3, log.Count);
    }

    /// <summary>
    /// Both tweens are stopped at 0.3 s of 1 s. The 2 s that follow would carry a to 1 if the kill
    /// had not held, and only the second tween, killed with complete, counts a completion.
    /// </summary>
    [Fact]
    public void Kill_stops_without_callbacks_and_kill_with_complete_fires_them()
    {
        float a = 0f, b = 0f;
        int completes = 0;
        var first = Tween.To(() => a, x => a = x, 1f, 1f).OnComplete(() => completes++);
        var second = Tween.To(() => b, x => b = x, 1f, 1f).OnComplete(() => completes++);
        _engine.Frames(3, 0.1f);

        Assert.True(Tween.Kill(first.Id));
        Assert.False(first.IsActive);
        Assert.True(second.Kill(complete: true));
        _engine.Frames(20, 0.1f);

        Assert.InRange(a, 0.1f, 0.4f);
        Assert.Equal(1f, b);
        Assert.Equal(1, completes);
        // Killing an id that is already dead reports false.
        Assert.False(Tween.Kill(first.Id));
    }

    /// <summary>
    /// KillTarget returns how many tweens it stopped. The scale tween is taken out of its sequence
    /// while the one joined to it, on another target, runs on to 1 and lets the sequence finish.
    /// </summary>
    [Fact]
    public void Kill_target_stops_its_tweens_including_those_inside_sequences()
    {
        var go = new GameObject("target");
        var fader = go.AddComponent<Fader>();
        var other = new Box();
        Tween.Fade(fader, 0f, 1f);
        var seq = Tween.Sequence()
            .Append(Tween.Scale(go.Transform, 2f, 1f))
            .Join(Tween.To(other, static o => ((Box)o).Value, static (o, x) => ((Box)o).Value = x, 1f, 1f));
        _engine.Frames(2, 0.1f);

        Assert.Equal(1, Tween.KillTarget(fader));
        Assert.Equal(1, Tween.KillTarget(go.Transform));
        float alpha = fader.Alpha;
        var scale = go.Transform.LocalScale;
        _engine.Frames(20, 0.1f);

        Assert.Equal(alpha, fader.Alpha);
        Assert.Equal(scale, go.Transform.LocalScale);
        Assert.Equal(1f, other.Value);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// The tween has 0.4 s left when its object is destroyed, and 1 s follows. It must end without
    /// completing and without logging an error.
    /// </summary>
    [Fact]
    public void Tween_on_a_destroyed_object_stops_quietly()
    {
        var go = new GameObject("gone");
        var fader = go.AddComponent<Fader>();
        int completes = 0;
        var errors = 0;
        Diagnostics.Log.MessageReceived += (_, _, type) => errors += type == Diagnostics.LogType.Error ? 1 : 0;
        var t = Tween.Fade(fader, 0f, 0.5f).OnComplete(() => completes++);
        _engine.Frames(1, 0.1f);
        GameObject.Destroy(go);
        _engine.Frames(10, 0.1f);
        Assert.False(t.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(0, errors);
    }

    /// <summary>
    /// Each leg lasts 0.2 s: v is 1 at 0.2 s, 0.5 on the way back at 0.3 s and 0 from 0.4 s on. The
    /// last check has no tolerance, so the end value must be set exactly.
    /// </summary>
    [Fact]
    public void Yoyo_loops_end_back_at_the_start_after_an_even_count()
    {
        float v = 0f;
        Tween.To(() => v, x => v = x, 1f, 0.2f).SetLoops(2, LoopType.Yoyo);
        _engine.Frames(2, 0.1f);
        Assert.Equal(1f, v, 4);
        _engine.Frames(1, 0.1f);
        Assert.Equal(0.5f, v, 4);
        _engine.Frames(2, 0.1f);
        Assert.Equal(0f, v);
    }

    /// <summary>
    /// The first tween ends and its state goes back to the pool, where the next tween can pick it
    /// up. Calls through the old handle must then do nothing: a kill would deactivate the fresh
    /// tween, and a 10 s delay would leave b at 0 after the 0.6 s that follow.
    /// </summary>
    [Fact]
    public void An_old_handle_does_not_reach_the_tween_that_reuses_its_pooled_state()
    {
        float a = 0f, b = 0f;
        var old = Tween.To(() => a, x => a = x, 1f, 0.1f);
        _engine.Frames(2, 0.1f);
        Assert.True(Tween.PooledCount > 0);

        var fresh = Tween.To(() => b, x => b = x, 1f, 0.5f);
        old.Kill();
        old.SetDelay(10f);
        Assert.True(fresh.IsActive);
        _engine.Frames(6, 0.1f);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void A_throwing_setter_stops_that_tween_only()
    {
        float ok = 0f;
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 0.3f);
        var good = Tween.To(() => ok, x => ok = x, 1f, 0.3f);
        _engine.Frames(5, 0.1f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, ok);
        Assert.False(good.IsActive);
    }

    /// <summary>
    /// At half time the channels are 100, 50, 25 and 127.5. The expected 128 shows that the blend
    /// rounds instead of cutting off the fraction.
    /// </summary>
    [Fact]
    public void Color_tween_blends_each_channel()
    {
        var c = new Color32(0, 0, 0, 0);
        Tween.To(() => c, x => c = x, new Color32(200, 100, 50, 255), 0.2f);
        _engine.Frames(1, 0.1f);
        Assert.Equal(new Color32(100, 50, 25, 128), c);
    }

    [Fact]
    public void Steady_state_of_pooled_tweens_allocates_nothing()
    {
        var boxes = new Box[8];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = new Box();
        }

        // Even boxes get a new tween on every call, whether or not earlier ones are still running;
        // at 0.05 s each spans about three frames, so several overlap on one box.
        void Churn()
        {
            for (int i = 0; i < boxes.Length; i++)
            {
                if (!Tween.IsActive(i + 1) || i % 2 == 0)
                {
                    Tween.To(boxes[i], static o => ((Box)o).Value, static (o, x) => ((Box)o).Value = x, 1f, 0.05f).SetEase(Ease.OutBack);
                }
            }

            _engine.Frames(1);
        }

        // The warm-up lets pools and lists reach their working size, so that the measured rounds
        // below show only what each further tween costs.
        for (int i = 0; i < 200; i++)
        {
            Churn();
        }

        Assert.Equal(0, HeadlessEngine.LeastAllocated(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                Churn();
            }
        }));
    }

    /// <summary>
    /// At 15 frames the unscaled fill is about half done although the time scale is 0. The second
    /// fill lasts 1 s and sees only 12 frames, so it can be inactive only because its image was
    /// destroyed.
    /// </summary>
    [Fact]
    public void Fill_tween_runs_on_unscaled_time_through_a_pause_and_stops_when_the_image_goes()
    {
        var image = new GameObject("Bar").AddComponent(new Image { FillAmount = 0f });
        Time.TimeScale = 0f;
        Tween.Fill(image, 1f, 0.5f).SetClock(TweenClock.Unscaled);
        _engine.Frames(15);
        Assert.InRange(image.FillAmount, 0.3f, 0.7f);
        _engine.Frames(20);
        Assert.Equal(1f, image.FillAmount);

        var other = new GameObject("Other").AddComponent(new Image { FillAmount = 1f });
        var t = Tween.Fill(other, 0f, 1f);
        Time.TimeScale = 1f;
        _engine.Frames(10);
        GameObject.Destroy(other.GameObject);
        // Destruction takes effect at the end of a frame, so a second frame gives the tween a
        // chance to notice it.
        _engine.Frames(2);
        Assert.False(t.IsActive);
    }
}
