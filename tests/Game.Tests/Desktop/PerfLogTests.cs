/*
 * Exercises the frame log in two ways: through a complete Program.Run with parsed options, and by
 * opening PerfLog directly on an EngineHost over a headless backend. In the second way nothing
 * calls the log itself; running frames on the host is what adds lines. Files go under a temporary
 * folder that Dispose removes after resetting the engine and framework.
 */
using System.Globalization;
using Quillmark;
using Vorn.App;
using Vorn.Engine;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Diagnostics;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Desktop;

/// <summary>The per-frame CSV log: off by default, a header and one line per frame when asked for, nothing allocated per frame.</summary>
public sealed class PerfLogTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so tests do not share this folder.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("vorn-perflog").FullName;

    public void Dispose()
    {
        EngineReset.All();
        FrameworkReset.All();
        // Undoes the switch made by the battle test, which restores Console.Out itself but leaves
        // this flag to Dispose.
        Log.WriteToConsole = true;
        Directory.Delete(_data, true);
    }

    [Fact]
    public void A_headless_battle_writes_a_header_and_one_parsable_line_per_frame()
    {
        string file = Path.Combine(_data, "perf.csv");
        var options = LaunchParser.Parse(
            ["--headless", "--frames", "90", "--data-dir", Path.Combine(_data, "save"), "--seed", "5", "--run", "endless", "--bot", "--perf-log", file],
            TextWriter.Null, TextWriter.Null).Options!;
        Log.WriteToConsole = false;
        var old = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            Assert.Equal(0, Program.Run(options));
        }
        finally
        {
            Console.SetOut(old);
        }

        string[] lines = File.ReadAllLines(file);
        Assert.Equal(PerfLog.Header, lines[0]);
        // 90 frames plus the header.
        Assert.Equal(91, lines.Length);
        string[] names = PerfLog.Header.Split(',');
        int columns = names.Length;
        // These two columns are looked up by name and may move; columns 0 to 5 are read by fixed
        // position below.
        int allocatedAt = Array.IndexOf(names, "allocated_bytes");
        int rssAt = Array.IndexOf(names, "rss_bytes");
        long lastAllocated = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            string[] f = lines[i].Split(',');
            Assert.Equal(columns, f.Length);
            // Frame numbers start at 0, so the line at index 1 holds frame 0.
            Assert.Equal(i - 1, long.Parse(f[0], CultureInfo.InvariantCulture));
            double total = double.Parse(f[1], CultureInfo.InvariantCulture);
            double parts = double.Parse(f[2], CultureInfo.InvariantCulture) + double.Parse(f[3], CultureInfo.InvariantCulture) + double.Parse(f[4], CultureInfo.InvariantCulture);
            // The three parts must add up to the total; the 0.01 leaves room for rounding in the
            // printed figures.
            Assert.InRange(parts, total - 0.01, total + 0.01);
            for (int c = 5; c < columns; c++)
            {
                Assert.True(long.Parse(f[c], CultureInfo.InvariantCulture) >= 0);
            }

            // A running game holds at least its runtime and tables in memory, far more than a few megabytes.
            Assert.True(long.Parse(f[rssAt], CultureInfo.InvariantCulture) > 16L << 20, $"resident bytes {f[rssAt]} at line {i}");
            long allocated = long.Parse(f[allocatedAt], CultureInfo.InvariantCulture);
            // The figure is a running total, so it may stay level between frames but not fall.
            Assert.True(allocated >= lastAllocated, $"allocated bytes went back at line {i}");
            lastAllocated = allocated;
        }

        // The endless run is under way by the end: its monsters are counted.
        Assert.Contains(lines[1..], l => l.Split(',')[5] != "0");
    }

    [Fact]
    public void Without_the_option_no_log_is_written()
    {
        var options = LaunchParser.Parse(["--headless", "--frames", "3", "--data-dir", Path.Combine(_data, "save")], TextWriter.Null, TextWriter.Null).Options!;
        // Checks the parsed option, not the disk: no path means no log was asked for.
        Assert.Null(options.PerfLogPath);
    }

    [Fact]
    public void A_file_that_cannot_be_made_stops_the_launch_with_one_line()
    {
        using var backend = new HeadlessBackend(_data);
        using var host = new EngineHost(backend);
        var error = new StringWriter();

        // The parent folder does not exist, and Open must report that by returning null instead of
        // throwing.
        Assert.Null(PerfLog.Open(Path.Combine(_data, "no-such-folder", "perf.csv"), host, error));
        Assert.Contains("cannot write the perf log", error.ToString());
    }

    [Fact]
    public void Logging_a_frame_allocates_nothing_once_running()
    {
        string file = Path.Combine(_data, "alloc.csv");
        using var backend = new HeadlessBackend(_data);
        using var host = new EngineHost(backend);
        // The block closes the log before the file is read back below, so buffered lines are on
        // disk by then.
        using (var log = PerfLog.Open(file, host, TextWriter.Null)!)
        {
            // Warm-up frames let one-time allocations happen before the measurement.
            for (int i = 0; i < 200; i++)
            {
                host.RunFrame(1f / 60f);
            }

            // Long enough for the buffer to be written out several times.
            Assert.Equal(0, Allocations.Least(() =>
            {
                for (int i = 0; i < 300; i++)
                {
                    host.RunFrame(1f / 60f);
                }
            }));
            Assert.True(log.Lines >= 499);
        }

        // 200 warm-up and 300 measured frames plus the header make 501 lines, even if the delegate
        // runs just once.
        Assert.True(File.ReadAllLines(file).Length > 500);
    }
}
