/*
 * Checks in which frame, and where within it, code awaiting the engine's frame waits resumes, and
 * on which thread posted work runs. An async method runs up to its first await when called, and
 * then moves on only as the test steps frames, so the returned task can be inspected between
 * steps. Marks and recorded frame numbers give the order. Cancellation, failing conditions and
 * exceptions without a task to hold them are covered as well.
 */
using Vorn.Engine.Async;

namespace Vorn.Engine.Tests.Runtime;

[Collection("engine")]
public sealed class FrameAwaitTests : IDisposable
{
    /// <summary>
    /// Static so that the nested component and the static async methods can write to it. It
    /// outlives a test instance, so the constructor must clear it.
    /// </summary>
    private static readonly List<string> Marks = new();
    private readonly HeadlessEngine _engine = new();

    public FrameAwaitTests() => Marks.Clear();

    public void Dispose() => _engine.Dispose();

    /// <summary>Marks the scene passes so a test can see where in the frame a continuation ran.</summary>
    private sealed class PassMarker : Component
    {
        protected internal override void Update() => Marks.Add($"update{Time.FrameCount}");

        protected internal override void LateUpdate() => Marks.Add($"late{Time.FrameCount}");
    }

    /// <summary>
    /// The first mark is added during the call itself, before a frame is stepped; the other two
    /// need one end of frame each.
    /// </summary>
    private static async Task EndOfFrameTwice()
    {
        Marks.Add($"begin{Time.FrameCount}");
        await Frame.EndOfFrame();
        Marks.Add($"eof{Time.FrameCount}");
        await Frame.EndOfFrame();
        Marks.Add($"eof{Time.FrameCount}");
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_the_same_frame_then_of_the_next()
    {
        new GameObject("marker").AddComponent<PassMarker>();
        _engine.Frames(1);
        // Drops the marks of frame 1, so the expected list starts with the async method's own.
        Marks.Clear();
        var task = EndOfFrameTwice();
        _engine.Frames(2);
        // The wait begun after frame 1 ends behind late2. The second one starts at the end of
        // frame 2 and must not finish there at once, so it ends behind late3.
        Assert.Equal(["begin1", "update2", "late2", "eof2", "update3", "late3", "eof3"], Marks);
        Assert.True(task.IsCompletedSuccessfully);
    }

    private static async Task NextFrameThenSeconds()
    {
        await Frame.NextFrame();
        Marks.Add($"next{Time.FrameCount}");
        await Frame.Seconds(0.5f);
        Marks.Add($"seconds{Time.FrameCount}");
    }

    [Fact]
    public void Next_frame_and_scaled_seconds_resume_in_the_right_frame()
    {
        _engine.Frames(1);
        var task = NextFrameThenSeconds();
        _engine.Frames(1);
        Assert.Equal(["next2"], Marks);
        // The half-second wait starts in frame 2 and needs 30 steps of a sixtieth. These 29 reach
        // frame 31, one short, and the next step completes it in frame 32.
        _engine.Frames(29);
        Assert.Equal(["next2"], Marks);
        _engine.Frames(1);
        Assert.Equal(["next2", "seconds32"], Marks);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_while_unscaled_waits_finish()
    {
        var scaled = Wait(() => Frame.Seconds(1f));
        var unscaled = Wait(() => Frame.SecondsUnscaled(1f));
        Time.TimeScale = 0f;
        // A hundred steps of 0.05 s are 5 s unscaled, well past the 1 s wait, but add nothing to
        // scaled time.
        _engine.Frames(100, 0.05f);
        Assert.True(unscaled.IsCompletedSuccessfully);
        Assert.False(scaled.IsCompleted);

        Time.TimeScale = 1f;
        // Nineteen steps give 0.95 s and the twentieth reaches 1 s, so none of the frozen time was
        // counted.
        _engine.Frames(19, 0.05f);
        Assert.False(scaled.IsCompleted);
        _engine.Frames(1, 0.05f);
        Assert.True(scaled.IsCompletedSuccessfully);

        // Turns the awaitable into a Task whose completion can be inspected. The wait is created
        // by the delegate during the call, before the time scale changes.
        static async Task Wait(Func<FrameWait> make) => await make();
    }

    [Fact]
    public void Until_checks_once_per_frame_and_ends_in_the_first_frame_it_holds()
    {
        int checks = 0;
        long endedOn = -1;
        async Task Run()
        {
            // The condition is not tried at the await itself. It is false in frames 1 and 2 and
            // true in frame 3, and the two frames after that must not call it again.
            await Frame.Until(() => ++checks >= 3);
            endedOn = Time.FrameCount;
        }

        var task = Run();
        Assert.Equal(0, checks);
        _engine.Frames(5);
        Assert.Equal(3, checks);
        Assert.Equal(3, endedOn);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Continuations_run_on_the_main_thread_inside_the_loop()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        async Task Run()
        {
            // Moves into the loop first, so the next await starts from code the loop resumed.
            // Coming back from the pool thread must then land on the main thread.
            await Frame.NextFrame();
            await Task.Run(() => Thread.Sleep(1));
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var task = Run();
        // The pool work takes real time, so frames are stepped with short sleeps until it is done;
        // the limit of 200 keeps a lost continuation from hanging the test.
        for (int i = 0; i < 200 && !task.IsCompleted; i++)
        {
            _engine.Frames(1);
            Thread.Sleep(1);
        }

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void Exception_escaping_an_async_void_continuation_is_logged()
    {
        var errors = new List<string>();
        Diagnostics.Log.MessageReceived += (m, _, type) =>
        {
            if (type == Diagnostics.LogType.Error)
            {
                errors.Add(m);
            }
        };

        // Started from loop work, as game code is; a test runner's own context would otherwise catch it first.
        MainThread.Post(Fire);
        _engine.Frames(4);
        Assert.Contains(errors, e => e.Contains("lost-not", StringComparison.Ordinal));

        // An async void method has no task to carry its exception, so the log is the place where a
        // test can see it.
        static async void Fire()
        {
            await Frame.NextFrame();
            throw new InvalidOperationException("lost-not");
        }
    }

    [Fact]
    public void Cancelled_wait_throws_at_the_next_check()
    {
        using var cts = new CancellationTokenSource();
        async Task Run() => await Frame.Seconds(10f, cts.Token);
        var task = Run();
        _engine.Frames(2);
        Assert.False(task.IsCompleted);
        cts.Cancel();
        // Cancelling does not complete the task by itself; the wait notices the token in the next
        // frame, long before its 10 s are up.
        _engine.Frames(1);
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void Throwing_condition_fails_the_awaiting_task()
    {
        async Task Run() => await Frame.Until(() => throw new FormatException("bad condition"));
        var task = Run();
        _engine.Frames(1);
        Assert.True(task.IsFaulted);
        // Task.Exception is an AggregateException, so the condition's own exception is its inner
        // one.
        Assert.IsType<FormatException>(task.Exception!.InnerException);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_once_in_the_next_frame_on_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<(int Thread, long Frame)>();
        _engine.Frames(1);
        var poster = new Thread(() => MainThread.Post(() => ranOn.Add((Environment.CurrentManagedThreadId, Time.FrameCount))));
        poster.Start();
        // Joining makes sure the work is queued before the check below, so the empty list means
        // waiting work and not a slow thread.
        poster.Join();
        Assert.Empty(ranOn);
        _engine.Frames(3);
        // Frame 1 had already run, so the work falls in frame 2. A single entry after three frames
        // shows it ran once.
        Assert.Equal([(mainThread, 2L)], ranOn);
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_waits_for_the_next_frame()
    {
        var frames = new List<long>();
        MainThread.Post(() =>
        {
            frames.Add(Time.FrameCount);
            // Posted during the drain of frame 1 and run in frame 2. If it ran in the same drain,
            // work that reposts itself would never let the frame finish.
            MainThread.Post(() => frames.Add(Time.FrameCount));
        });
        _engine.Frames(2);
        Assert.Equal([1L, 2L], frames);
    }
}
