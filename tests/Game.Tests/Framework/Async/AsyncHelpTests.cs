/*
 * Checks the async helpers for animations, delays, conditions and timestamps against an engine
 * whose frames are stepped by hand. The timing tests start a task, advance a set number of frames,
 * and assert that it is unfinished one frame early and finished on the expected one. xunit builds
 * the class anew for each test, so each gets its own `GameEngine`, disposed afterwards.
 * `WindowAnimator` supplies the animator for the `PlayAnim` tests.
 */
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Framework.Async;

public sealed class AsyncHelpTests : IDisposable
{
    private readonly GameEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private static Animator WindowAnimator(float openSeconds)
    {
        var tex = new Texture2D("w", 4, 4);
        var frame = new Sprite("w0", tex, new RectF(0, 0, 4, 4));
        var controller = new AnimatorController("window");
        controller.AddState("Idle", new SpriteClip("idle", [frame], 1f, loop: true));
        // Four frames at 4 / openSeconds frames per second last openSeconds: for 2 s the rate is 2
        // and 4 / 2 = 2.
        controller.AddState("Open", new SpriteClip("open", [frame, frame, frame, frame], 4f / openSeconds, loop: false));
        var go = new GameObject("window");
        go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Play_anim_of_a_state_the_animator_lacks_ends_after_two_frame_ends()
    {
        var animator = WindowAnimator(1f);
        // An unknown state costs the same two frame ends as a known one, then finishes without an
        // error and leaves the animator in "Idle".
        var task = _engine.Start(() => AsyncHelp.PlayAnim(animator, "Missing", reset: true));
        _engine.Frames(1);
        Assert.False(task.IsCompleted);
        _engine.Frames(1);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// At 0.05 s a frame, 1 s takes 20 frames, giving 2 + 20 = 22; at double speed it is 2 + 10 =
    /// 12. Speed 0 must skip the wait, not divide by zero and wait for ever.
    /// </summary>
    public static TheoryData<float, float, int> PlayAnimCases => new()
    {
        // clip seconds, animator speed, frames of 0.05 s until done (2 frame ends, then length / speed)
        { 1f, 1f, 22 },
        { 1f, 2f, 12 },
        { 1f, 0f, 2 },
    };

    [Theory]
    [MemberData(nameof(PlayAnimCases))]
    public void Play_anim_waits_the_state_length_divided_by_the_animator_speed(float clipSeconds, float speed, int frames)
    {
        var animator = WindowAnimator(clipSeconds);
        animator.Speed = speed;
        var task = _engine.Start(() => AsyncHelp.PlayAnim(animator, "Open", reset: true));
        // No frame has run yet, so the state change must happen in the call itself.
        Assert.Equal("Open", animator.CurrentStateName);
        _engine.Frames(frames - 1, 0.05f);
        Assert.False(task.IsCompleted);
        _engine.Frames(1, 0.05f);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Play_anim_without_reset_does_not_restart_a_state_already_playing()
    {
        var animator = WindowAnimator(1f);
        animator.Play("Open");
        // Advances 0.2 s into a 1 s clip, so "Open" is still playing and its time is not zero.
        _engine.Frames(4, 0.05f);
        float before = animator.CurrentStateSeconds;
        _ = AsyncHelp.PlayAnim(animator, "Open", reset: false);
        Assert.Equal(before, animator.CurrentStateSeconds);
        _ = AsyncHelp.PlayAnim(animator, "Open", reset: true);
        Assert.Equal(0f, animator.CurrentStateSeconds);
    }

    [Fact]
    public void Delay_started_during_a_pause_ends_a_second_of_game_time_after_the_pause()
    {
        Time.TimeScale = 0f;
        var task = AsyncHelp.Delay(1f);
        // Fifty frames would be 2.5 s unscaled, well past the delay, so a helper that ignored the
        // time scale would finish here.
        _engine.Frames(50, 0.05f);
        Assert.False(task.IsCompleted);

        Time.TimeScale = 1f;
        // Nineteen frames make 0.95 s; the twentieth completes the second.
        _engine.Frames(19, 0.05f);
        Assert.False(task.IsCompleted);
        _engine.Frames(1, 0.05f);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Wait_until_ends_in_the_first_frame_the_predicate_holds()
    {
        long frameOpen = 3;
        var task = AsyncHelp.WaitUntil(() => Time.FrameCount >= frameOpen);
        // After two frames the count is still below 3, and the third frame reaches it.
        _engine.Frames(2);
        Assert.False(task.IsCompleted);
        _engine.Frames(1);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task Get_timestamp_passes_the_network_source_through_and_is_zero_without_one()
    {
        // Must come before the assignment below, because the source is static and affects later
        // calls.
        Assert.Equal(0L, await AsyncHelp.GetTimestamp());
        AsyncHelp.NetworkTimestampSource = () => Task.FromResult(1_700_000_000L);
        Assert.Equal(1_700_000_000L, await AsyncHelp.GetTimestamp());
    }

    [Fact]
    public async Task Get_state_length_of_a_state_with_infinite_length_is_zero()
    {
        var tex = new Texture2D("w", 4, 4);
        var controller = new AnimatorController();
        // A state speed of 0 makes the length infinite, which must be reported as 0 so that
        // callers do not wait for ever.
        controller.AddState("Frozen", new SpriteClip("f", [new Sprite("f0", tex, new RectF(0, 0, 4, 4))], 1f), speed: 0f);
        var animator = new GameObject("frozen").AddComponent<Animator>();
        animator.Controller = controller;
        var task = AnimUtil.GetStateLength(animator, "Frozen");
        // Frames advance just through this call, so the task has to be complete before it is
        // awaited; awaiting an unfinished one would hang.
        _engine.Frames(2);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(0f, await task);
    }
}
