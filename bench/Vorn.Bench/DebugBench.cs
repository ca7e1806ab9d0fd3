/*
 * Measures the debug console on a headless engine in three parts: idle frames with and without the
 * tools, a burst of messages from several threads, and scrolling a long list. Each part builds its
 * own engine through NewHost, brings it to a settled state with untimed frames, times its work and
 * disposes the host. Frames are run by hand with a fixed step, so nothing advances between
 * RunFrame calls.
 */
using System.Diagnostics;
using OrvoFramework.Console;
using Vorn.Engine;
using Vorn.Engine.Backend.Headless;
using EngineLog = Vorn.Engine.Diagnostics.Log;

namespace Vorn.Bench;

/// <summary>
/// The debug tools on the headless backend: what the console (badge, overlay and stats panel shown) adds to an
/// idle frame, how fast eight threads can log into it, what showing a burst of messages costs the main thread,
/// and a frame of the console's list scrolling through 5,000 rows. One run, wall-clock figures.
/// </summary>
internal static class DebugBench
{
    public static void Run()
    {
        // Keeps the 25,000 messages logged by Burst and Scroll from being echoed to the terminal,
        // which would swamp the timings and the report.
        EngineLog.WriteToConsole = false;
        double bare = IdleFrames(withTools: false, out long bareBytes);
        double tools = IdleFrames(withTools: true, out long toolBytes);
        Console.WriteLine("debug tools, headless, one run");
        // Times are in milliseconds, hence the factor 1000: 0.05 prints as 50 µs.
        Console.WriteLine($"idle frame: {bare * 1000:F1} µs without the tools, {tools * 1000:F1} µs with badge, overlay and stats panel ({toolBytes - bareBytes} bytes/frame more)");
        Burst();
        Scroll();
    }

    /// <summary>
    /// Resets the engine before building the host, so no state carries over from the previous part.
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static (EngineHost Host, HeadlessBackend Backend) NewHost()
    {
        EngineReset.All();
        var backend = new HeadlessBackend(Path.Combine(Path.GetTempPath(), "vorn-bench-debug"));
        var host = new EngineHost(backend);
        return (host, backend);
    }

    private static RuntimeConsole AddConsole() => new Prefab("RuntimeConsole", ConsoleTemplate.Build).Instantiate().GetComponent<RuntimeConsole>()!;

    /// <summary>Mean ms of an idle frame (2,000 measured after 600 warm), and bytes allocated per frame.</summary>
    private static double IdleFrames(bool withTools, out long bytesPerFrame)
    {
        var (host, _) = NewHost();
        if (withTools)
        {
            var console = AddConsole();
            console.GetComponentInChildren<PerfOverlay>()!.SetShown(true);
            console.GetComponentInChildren<TestDebugPanel>()!.b_show = true;
        }

        // Lets start-up work, first layouts and JIT compiling happen before the clock and the byte
        // counter start.
        for (int i = 0; i < 600; i++)
        {
            host.RunFrame(1f / 60f);
        }

        const int Frames = 2000;
        // Counts this thread's allocations only, which suits a loop that runs its frames here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            host.RunFrame(1f / 60f);
        }

        watch.Stop();
        // Integer division drops fractions: 3,000 bytes over the 2,000 frames reports 1, and
        // anything below 2,000 reports 0.
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
        host.Dispose();
        return watch.Elapsed.TotalMilliseconds / Frames;
    }

    private static void Burst()
    {
        var (host, _) = NewHost();
        var console = AddConsole();
        host.RunFrame(1f / 60f);
        // Opened and given a frame before the burst, so the cost of opening the page stays out of
        // the timed frame.
        console.ShowConsoleAll();
        host.RunFrame(1f / 60f);

        const int Threads = 8, PerThread = 2500;
        var workers = new Thread[Threads];
        var watch = Stopwatch.StartNew();
        for (int t = 0; t < Threads; t++)
        {
            // The lambda needs its own copy: the loop variable is shared, and a thread starting
            // late would read a later value.
            int id = t;
            workers[t] = new Thread(() =>
            {
                for (int i = 0; i < PerThread; i++)
                {
                    // Of every five messages one is a warning, one an error and three are plain,
                    // so each thread writes 500, 500 and 1,500.
                    EngineLog.Write("bench " + id + " line " + i, (i % 5) switch { 1 => Engine.Diagnostics.LogType.Warning, 3 => Engine.Diagnostics.LogType.Error, _ => Engine.Diagnostics.LogType.Log });
                }
            });
            workers[t].Start();
        }

        // All messages must be in before the next frame is timed; the capture time therefore
        // covers starting the threads and waiting for the slowest.
        foreach (var w in workers)
        {
            w.Join();
        }

        double capture = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        host.RunFrame(1f / 60f);
        double drain = watch.Elapsed.TotalMilliseconds;
        int total = Threads * PerThread;
        // Messages per millisecond times 1000: 20,000 in 100 ms would print 200,000 a second.
        Console.WriteLine($"capture: {total:N0} messages from {Threads} threads in {capture:F0} ms ({total / capture * 1000:N0} a second, stack traces taken)");
        Console.WriteLine($"showing them: one frame of {drain:F1} ms for {total:N0} messages with the list page open ({drain / total * 1000:F2} µs each); {console.consoleAll!.AllRows.Count:N0} rows kept");
        host.Dispose();
    }

    private static void Scroll()
    {
        var (host, _) = NewHost();
        var console = AddConsole();
        for (int i = 0; i < 5000; i++)
        {
            EngineLog.Info("row " + i);
        }

        // A frame with the page still closed comes between logging and opening, so the rows are
        // not taken in during the scroll.
        host.RunFrame(1f / 60f);
        console.ShowConsoleAll();
        host.RunFrame(1f / 60f);
        var list = console.consoleAll!.loopListMini!;
        const int Frames = 1000;
        // Two untimed passes from 1 down to 0 warm up the list and leave it at 0, where the timed
        // pass begins its way back up to 1.
        for (int warm = 0; warm < 2; warm++)
        {
            for (int i = 0; i <= Frames; i++)
            {
                // The cast matters: integer division would give 0 for every step but the last.
                // With it, each step moves the target by 0.001.
                list.ScrollToTarget(1f - i / (float)Frames);
                host.RunFrame(1f / 60f);
            }
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i <= Frames; i++)
        {
            list.ScrollToTarget(i / (float)Frames);
            host.RunFrame(1f / 60f);
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"list: 5,000 rows on {list.allLoopItem.Count} row objects, scrolled end to end over {Frames} frames: {watch.Elapsed.TotalMilliseconds / Frames * 1000:F0} µs a frame, {bytes / Frames} bytes a frame");
        host.Dispose();
    }
}
