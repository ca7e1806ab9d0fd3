/*
 * Exercises LogMgr, which takes messages from many threads, keeps a bounded history with a count
 * for each kind, and holds messages in a waiting queue until Update passes them to a callback.
 * Messages enter either through the engine log, which the manager subscribes to by default, or
 * through LogCallback when subscribe is false. The callback runs inside Update, on the thread that
 * calls it. History and queue are separate: ClearLog empties the first, and what is still queued
 * is delivered all the same.
 */
using System.Collections.Concurrent;
using OrvoFramework.Console;
using Vorn.Engine.Diagnostics;
using Log = Vorn.Engine.Diagnostics.Log;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Debug;

public sealed class LogMgrTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Spreads the kinds evenly by remainder: 0 is a log, 1 a warning, 2 an error. A thread's 3000
    /// messages therefore hold 1000 of each.
    /// </summary>
    private static LogType KindOf(int i) => (i % 3) switch { 0 => LogType.Log, 1 => LogType.Warning, _ => LogType.Error };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Eight_threads_logging_while_the_main_thread_drains_and_clears_lose_and_repeat_nothing(bool clearing)
    {
        const int Threads = 8, PerThread = 3000;
        var received = new List<string>();
        // The bound equals the total of 24000 messages, so neither the history nor the queue has
        // cause to drop one.
        using var mgr = new LogMgr(Threads * PerThread, l => received.Add(l.condition));
        // One place more than there are workers: the main thread takes the ninth, so all writers
        // are let go together just as draining begins.
        using var start = new Barrier(Threads + 1);
        var workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            // A copy for each thread. The lambda would otherwise share the loop variable t and
            // could read it after it had moved on.
            int id = t;
            workers[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < PerThread; i++)
                {
                    Log.Write("t" + id + ":" + i, KindOf(i));
                }
            });
            workers[t].Start();
        }

        start.SignalAndWait();
        int frames = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (workers.Any(w => w.IsAlive))
        {
            mgr.Update();
            // In the clearing case every fifth drain also wipes the history, so clears fall
            // between writes from the other threads.
            if (clearing && ++frames % 5 == 0)
            {
                mgr.ClearLog();
            }

            // Turns a deadlock into a failed test instead of a run that hangs.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "logging threads did not finish: a lock is held");
        }

        foreach (var w in workers)
        {
            w.Join();
        }

        // A worker may write its last messages after the loop's final drain, so one more is needed
        // once all have ended.
        mgr.Update();

        // Clearing empties the history, not the messages on their way to the screen: every one arrives once.
        Assert.Equal(Threads * PerThread, received.Count);
        Assert.Equal(Threads * PerThread, received.Distinct().Count());
        Assert.Equal(0, mgr.DroppedWaiting);

        // Each thread's own messages arrive in the order it wrote them.
        for (int t = 0; t < Threads; t++)
        {
            string prefix = "t" + t + ":";
            // Picks out one thread's messages and compares the numbers unsorted, so a swap within
            // a thread fails. The order between threads is left open.
            var mine = received.Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).Select(m => int.Parse(m[prefix.Length..])).ToList();
            Assert.Equal(Enumerable.Range(0, PerThread), mine);
        }

        if (!clearing)
        {
            Assert.Equal(Threads * PerThread, mgr.HistoryCount);
            Assert.Equal(Threads * PerThread, mgr.allLog + mgr.allWarring + mgr.allError);
            // A third of 24000, that is 8000 warnings, as KindOf deals them out.
            Assert.Equal(Threads * PerThread / 3, mgr.allWarring);
        }
        else
        {
            Assert.True(mgr.HistoryCount < Threads * PerThread);
            // The counts restart with the history at each clear, so here they add up to what is
            // kept and not to all that was written.
            Assert.Equal(mgr.HistoryCount, mgr.allLog + mgr.allWarring + mgr.allError);
        }
    }

    [Fact]
    public void With_a_small_bound_the_history_holds_exactly_the_newest_messages_and_the_queue_drops_only_what_it_counts()
    {
        const int Threads = 8, PerThread = 3000, Bound = 500;
        var received = new List<OrvoFramework.Console.Log>();
        // Without a subscription only the direct LogCallback calls below arrive. A plain list will
        // do for received, as Update fills it on the main thread alone.
        using var mgr = new LogMgr(Bound, received.Add, subscribe: false);
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < PerThread; i++)
            {
                mgr.LogCallback("t" + t + ":" + i, "trace", KindOf(i));
            }
        })).ToArray();
        foreach (var w in workers)
        {
            w.Start();
        }

        while (workers.Any(w => w.IsAlive))
        {
            mgr.Update();
        }

        mgr.Update();

        // Nothing shown twice; what the waiting queue dropped is counted, and the rest arrived.
        Assert.Equal(received.Count, received.Select(l => l.condition).Distinct().Count());
        // The small bound also limits the waiting queue, so some messages may never be shown;
        // shown and dropped together must still make 24000.
        Assert.Equal(Threads * PerThread, received.Count + mgr.DroppedWaiting);
        // Indexes are given out on arrival, so the shown ones must rise even where drops leave
        // gaps.
        Assert.Equal(received.Select(l => l.index).OrderBy(i => i), received.Select(l => l.index));

        var kept = new List<OrvoFramework.Console.Log>();
        mgr.CopyHistory(kept);
        // Indexes run from 0 to 23999 over all threads, so the newest 500 are 23500 to 23999
        // without a gap.
        Assert.Equal(Enumerable.Range(Threads * PerThread - Bound, Bound), kept.Select(l => l.index));
        Assert.Equal(Threads * PerThread, mgr.allLog + mgr.allWarring + mgr.allError);
    }

    [Fact]
    public void The_history_keeps_the_newest_messages_up_to_its_bound_and_numbers_them_from_zero_after_a_clear()
    {
        using var mgr = new LogMgr(100, _ => { }, subscribe: false);
        for (int i = 0; i < 250; i++)
        {
            // No Update is called in this test: LogCallback writes to the history at once, and
            // only the display waits for a drain.
            mgr.LogCallback("m" + i, "trace", LogType.Log);
        }

        var kept = new List<OrvoFramework.Console.Log>();
        mgr.CopyHistory(kept);
        Assert.Equal(100, kept.Count);
        Assert.Equal(Enumerable.Range(150, 100).Select(i => "m" + i), kept.Select(l => l.condition));
        Assert.Equal(Enumerable.Range(150, 100), kept.Select(l => l.index));
        // The counts cover every message since the last clear, including the 150 that have left
        // the history.
        Assert.Equal(250, mgr.allLog);

        int cleared = 0;
        mgr.Cleared += () => cleared++;
        mgr.ClearLog();
        mgr.LogCallback("after", "trace", LogType.Warning);
        // The list still holds 100 entries from the first copy. Single below passes only because
        // CopyHistory replaces the contents and does not add to them.
        mgr.CopyHistory(kept);
        Assert.Equal(1, cleared);
        Assert.Equal(0, Assert.Single(kept).index);
        Assert.Equal((0, 1, 0), (mgr.allLog, mgr.allWarring, mgr.allError));
    }

    [Fact]
    public void A_message_logged_while_the_queue_is_shown_waits_for_the_next_frame()
    {
        var shown = new ConcurrentQueue<string>();
        // Declared before it is built because the callback refers to the manager that is being
        // constructed with it.
        LogMgr? mgr = null;
        mgr = new LogMgr(1000, l =>
        {
            shown.Enqueue(l.condition);
            if (l.condition == "first")
            {
                // From the drain itself and from another thread that the drain waits for.
                Log.Info("from the drain");
                var other = Task.Run(() => Log.Warning("from another thread"));
                // The drain is held up until the other thread has logged. If Update kept a lock
                // that logging needs while it calls back, neither could go on, and the timeout
                // reports that.
                Assert.True(other.Wait(TimeSpan.FromSeconds(10)), "logging from another thread blocked while the queue was shown");
                // Clearing in the middle of a drain must not lose the two messages just queued;
                // the second Update still shows them.
                mgr!.ClearLog();
            }
        });
        using (mgr)
        {
            Log.Info("first");
            mgr.Update();
            Assert.Equal(new[] { "first" }, shown);

            mgr.Update();
            Assert.Equal(new[] { "first", "from the drain", "from another thread" }, shown);
        }
    }

    [Fact]
    public void A_message_without_a_trace_gets_the_callers_stack()
    {
        var got = new List<OrvoFramework.Console.Log>();
        using var mgr = new LogMgr(10, got.Add);
        Log.Info("plain");
        Log.Write("direct", LogType.Warning);
        mgr.Update();

        // Either way into the engine log, the trace starts at the caller, not inside the log.
        Assert.Equal(2, got.Count);
        foreach (var log in got)
        {
            // Only the first line of the trace counts: a frame belonging to the logger itself at
            // the top would push this method's name further down.
            string first = log.stackTrace.TrimStart().Split('\n')[0];
            Assert.Contains(nameof(A_message_without_a_trace_gets_the_callers_stack), first, StringComparison.Ordinal);
        }
    }
}
