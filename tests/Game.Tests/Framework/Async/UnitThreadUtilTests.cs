/*
 * Checks how UnitThreadUtil carries callbacks to the main thread and jobs away from it. Callbacks
 * are queued, then the fixture runs frames by hand, and Time.FrameCount or a counter shows when
 * they ran. The tests that read Current before their first frame have the instance in place from
 * the start, so their frame numbers are exact.
 */
using Quillmark;
using Vorn.Engine;

namespace Vorn.Game.Tests.Framework.Async;

public sealed class UnitThreadUtilTests : IDisposable
{
    private readonly GameEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Callback_queued_from_another_thread_runs_once_in_the_next_frame_on_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        _engine.Frames(1);
        var runs = new List<(int Thread, long Frame)>();
        // Join ends the worker before a frame runs, so the list is not touched by two threads at
        // once.
        var worker = new Thread(() => UnitThreadUtil.QueueOnMainThread(() => runs.Add((Environment.CurrentManagedThreadId, Time.FrameCount)), 0f));
        worker.Start();
        worker.Join();

        // The first frame after queueing makes the "Loom" object; it drains from its first update on.
        _engine.Frames(5);
        var run = Assert.Single(runs);
        Assert.Equal(mainThread, run.Thread);
        // Frame 1 ran before queueing, so frame 2 can make the object and frame 3 can drain the
        // queue.
        Assert.True(run.Frame <= 3, $"ran in frame {run.Frame}");
        var loom = GameObject.Find("Loom");
        Assert.NotNull(loom);
        Assert.True(loom.KeepAcrossSceneLoads);
        Assert.Same(UnitThreadUtil.Current, loom.GetComponent<UnitThreadUtil>());
    }

    [Fact]
    public void Untimed_callbacks_run_in_queue_order_and_those_queued_while_running_wait_a_frame()
    {
        Assert.NotNull(UnitThreadUtil.Current);
        _engine.Frames(1);
        var log = new List<string>();
        UnitThreadUtil.QueueOnMainThread(() =>
        {
            log.Add($"a{Time.FrameCount}");
            UnitThreadUtil.QueueOnMainThread(() => log.Add($"c{Time.FrameCount}"));
        });
        // Frame 2 runs a and then b. The callback a queued lands behind them and waits for frame
        // 3, hence a2, b2, c3.
        UnitThreadUtil.QueueOnMainThread(() => log.Add($"b{Time.FrameCount}"));
        _engine.Frames(2);
        Assert.Equal(["a2", "b2", "c3"], log);
    }

    [Fact]
    public void Timed_callback_runs_once_game_time_reaches_its_moment_and_holds_during_a_pause()
    {
        Assert.NotNull(UnitThreadUtil.Current);
        _engine.Frames(1, 0.1f);
        int runs = 0;
        UnitThreadUtil.QueueOnMainThread(() => runs++, 0.5f);
        Time.TimeScale = 0f;
        _engine.Frames(10, 0.1f);
        Assert.Equal(0, runs);
        Time.TimeScale = 1f;
        // The ten paused frames added nothing, so four frames bring 0.4 of the 0.5 seconds. Three
        // more reach 0.7, which leaves slack for float rounding.
        _engine.Frames(4, 0.1f);
        Assert.Equal(0, runs);
        _engine.Frames(3, 0.1f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_throwing_callback_does_not_hold_back_the_rest()
    {
        Assert.NotNull(UnitThreadUtil.Current);
        bool after = false;
        UnitThreadUtil.QueueOnMainThread(() => throw new InvalidOperationException("sdk"));
        UnitThreadUtil.QueueOnMainThread(() => after = true);
        _engine.Frames(2);
        Assert.True(after);
    }

    [Fact]
    public void Disabled_instance_is_no_longer_current()
    {
        var current = UnitThreadUtil.Current!;
        // Current must give null here rather than make a replacement instance.
        current.GameObject.SetActive(false);
        Assert.Null(UnitThreadUtil.Current);
    }

    [Fact]
    public void Run_async_runs_the_job_off_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        using var done = new ManualResetEventSlim();
        // Starts as the main thread's id, so the last assertion holds only if the job wrote
        // another one. The wait blocks the main thread, so a job that needed it would time out.
        int ranOn = mainThread;
        UnitThreadUtil.RunAsync(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(mainThread, ranOn);
    }
}
