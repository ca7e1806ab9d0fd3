/*
 * Tests the balance simulator from its command line to its output files. Parsing and planning are
 * checked directly, while whole sweeps run in child processes that write run and summary files
 * under a folder private to the test. Those files are then merged and compared as text with an
 * unsharded sweep. The last test plays one seed twice in this process and once through the
 * simulator, and expects the identical outcome line each time.
 */
using Vorn.App;
using Vorn.App.Simulate;
using Vorn.Engine;

namespace Vorn.Game.Tests.Desktop;

/// <summary>The simulator's command line, its split into shards and their merge, and the replay of a seed.</summary>
public sealed class SimulateTests : IDisposable
{
    /// <summary>
    /// The Guid keeps tests that run at the same time apart. The folder is only named here, so
    /// tests that write nothing leave Dispose with nothing to delete, and it accepts that.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vorn-sim-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// The test reads these with bounds 1 to 25. "10,1,5,5" shows both rules at once: it is sorted
    /// and the second 5 is dropped.
    /// </summary>
    public static TheoryData<string, int[]> Lists => new()
    {
        { "1-3,7", [1, 2, 3, 7] },
        { "5", [5] },
        { "10,1,5,5", [1, 5, 10] },
        { "1-12", Enumerable.Range(1, 12).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Lists_and_ranges_are_read_sorted_without_repeats(string text, int[] expected)
    {
        Assert.Equal(expected, SimOptions.ParseList(text, 1, 25, "--stages"));
    }

    /// <summary>
    /// Each case pairs arguments with a fragment the error must contain. Stages run from 1 to 25
    /// and roles from 1 to 12, so 0, 26 and 13 lie just outside.
    /// </summary>
    public static TheoryData<string[], string> BadArgs => new()
    {
        { ["--stages", "0-3"], "from 1 to 25" },
        { ["--stages", "26"], "from 1 to 25" },
        { ["--roles", "1-13", "--endless"], "from 1 to 12" },
        { ["--stages", "a"], "numbers and ranges" },
        { ["--endless", "--seeds", "0"], "at least 1" },
        { ["--endless", "--bot", "pro"], "novice, fair, expert" },
        { ["--endless", "--shard", "3/2"], "I/N" },
        { ["--roles", "1"], "nothing to play" },
        { ["--endless", "--frob"], "unknown option" },
        { ["--stages"], "needs a value" },
    };

    [Theory]
    [MemberData(nameof(BadArgs))]
    public void A_bad_command_line_says_what_is_wrong_on_one_line(string[] args, string mentions)
    {
        var error = new StringWriter();
        int code = Simulator.Run(args, TextWriter.Null, error);
        Assert.Equal(LaunchParser.UsageError, code);
        Assert.Contains(mentions, error.ToString(), StringComparison.Ordinal);
        // Fails if the error spills onto a second line, such as a usage text or a stack trace.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Shards_together_hold_every_unit_once()
    {
        // Three roles by three modes (stage 1, stage 5, endless) by four seeds give 36 units, and
        // the career adds one for each seed: 40 in all.
        var o = SimOptions.Parse(["--roles", "1-3", "--stages", "1,5", "--endless", "--career", "--seeds", "4"], out _)!;
        var all = Simulator.Plan(o);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Splits by remainder, giving 0, 3, 6 and so on, then 1, 4, 7. The indices must
            // therefore be sorted before they are compared with 0 to 39, which shows no gap or
            // repeat.
            seen.AddRange(all.Where(u => u.Index % 3 == i).Select(u => u.Index));
        }

        Assert.Equal(3 * 3 * 4 + 4, all.Count);
        Assert.Equal(Enumerable.Range(0, all.Count), seen.Order());
    }

    [Fact]
    public void Two_shards_merged_give_the_summary_and_runs_of_one_whole_sweep()
    {
        string whole = Path.Combine(_root, "whole");
        // One role in two modes with two seeds makes four runs, hence the four lines expected
        // below.
        string[] sweep = ["--roles", "1", "--stages", "1", "--endless", "--seeds", "2", "--jobs", "2", "--no-charts"];
        Assert.Equal(0, Simulate([.. sweep, "--out", whole]));
        Assert.Equal(0, Simulate([.. sweep, "--shard", "1/2", "--out", Path.Combine(_root, "a")]));
        Assert.Equal(0, Simulate([.. sweep, "--shard", "2/2", "--out", Path.Combine(_root, "b")]));
        string merged = Path.Combine(_root, "merged");
        Assert.Equal(0, Simulator.Run(["--merge", Path.Combine(_root, "a"), Path.Combine(_root, "b"), "--out", merged], TextWriter.Null, TextWriter.Null));

        string runs = File.ReadAllText(Path.Combine(whole, SimFiles.Runs));
        Assert.Equal(4, runs.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // Guards the test itself: if a shard had played the whole sweep, the comparison of the
        // merged files would prove little.
        Assert.NotEqual(File.ReadAllText(Path.Combine(_root, "a", SimFiles.Runs)), runs);
        Assert.Equal(runs, File.ReadAllText(Path.Combine(merged, SimFiles.Runs)));
        Assert.Equal(File.ReadAllText(Path.Combine(whole, SimFiles.Summary)), File.ReadAllText(Path.Combine(merged, SimFiles.Summary)));
        Assert.Contains("| Warrior |", File.ReadAllText(Path.Combine(merged, SimFiles.Summary)), StringComparison.Ordinal);
        // The sweeps ran with --no-charts but the merge did not, so the merge has to draw the
        // chart.
        Assert.True(File.Exists(Path.Combine(merged, "winrate.png")));
    }

    [Fact]
    public void A_seed_gives_the_same_outcome_line_in_one_process_and_across_processes()
    {
        string[] run = ["--run", "endless", "--role", "2", "--own-role", "--bot", "fair", "--seed", "11"];
        string first = InProcess(run);
        string second = InProcess(run);
        // The bot comes from the options and the seed is its own argument, so neither is repeated
        // in the run arguments. A fresh data folder keeps earlier saves from affecting the result.
        var (child, _) = Simulator.PlayOne(new SimOptions { Bot = "fair" }, ["--run", "endless", "--role", "2", "--own-role"], 11, Fresh());

        Assert.StartsWith("{\"run\":\"endless\"", first, StringComparison.Ordinal);
        Assert.Equal(first, second);
        Assert.Equal(first, child);
    }

    private string Fresh()
    {
        string dir = Path.Combine(_root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Runs the game inside the test process and picks its outcome line from the captured console.
    /// Console.Out and the engine state are process-wide, so both are put back in the finally block
    /// even when the exit code check fails. Single throws unless exactly one outcome line was
    /// printed.
    /// </summary>
    private string InProcess(string[] run)
    {
        var outcome = LaunchParser.Parse([.. run, "--headless", "--data-dir", Fresh()], TextWriter.Null, TextWriter.Null);
        var saved = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            EngineReset.All();
            Assert.Equal(0, Program.Run(outcome.Options!));
        }
        finally
        {
            Console.SetOut(saved);
            EngineReset.All();
        }

        return captured.ToString().Split('\n').Single(l => l.StartsWith("{\"run\"", StringComparison.Ordinal)).Trim();
    }

    /// <summary>Runs the simulator as a user would, from the built executable beside the tests.</summary>
    private static int Simulate(string[] args)
    {
        var (code, _, stderr) = VornProcess.Run(TimeSpan.FromMinutes(2), null, ["simulate", .. args]);
        // A failed child stops the test here with its stderr as the message, so a returned code is
        // 0.
        Assert.True(code == 0, stderr);
        return code;
    }
}
