/*
 * Plans a simulation as a list of units and plays them in parallel, each run in a child process of
 * this same program. Run either merges the runs.jsonl files of earlier shards or takes its shard
 * of Plan's units and plays them. A sweep unit is one PlayOne call, while a career unit is a chain
 * of them in PlayCareer, where each run builds on the data folder the last one left. Worker
 * threads share a concurrent bag, counters changed through Interlocked, and a Progress object with
 * its own lock. Both paths end in Finish, which sorts the records and writes the results.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vorn.App.Simulate;

/// <summary>
/// <c>vorn simulate</c>: plays the runs asked for, each in a child <c>vorn --headless</c> with its own throw-away data
/// folder (a career keeps one folder for all its runs), so no save, lock or static state is shared between runs;
/// writes runs.jsonl in a fixed order, the summary and the charts.
/// </summary>
public static class Simulator
{
    /// <summary>One unit of work: a sweep run, or a whole career.</summary>
    public sealed record Unit(int Index, int Role, int Stage, bool Endless, int Seed, int Career);

    /// <summary>
    /// Returns 0 on success or help, the launcher's usage code when the options do not parse, and 1
    /// when a sweep run gave no outcome line. In that last case the files have still been written
    /// from the runs that worked.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length > 0 && args[0] is "--help" or "-h")
        {
            output.WriteLine(SimOptions.Usage);
            return 0;
        }

        var options = SimOptions.Parse(args, out string? problem);
        if (options is null)
        {
            error.WriteLine(problem);
            return LaunchParser.UsageError;
        }

        Directory.CreateDirectory(options.Out);
        // Merging plays nothing. The folders are read completely before Finish writes its own
        // runs.jsonl.
        if (options.Merge.Length > 0)
        {
            var merged = new List<SimRecord>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var dir in options.Merge)
            {
                foreach (var line in File.ReadLines(Path.Combine(dir, SimFiles.Runs)))
                {
                    // Records are told apart by their exact line text, so a shard listed twice
                    // counts once. Lines that are not outcome lines are dropped.
                    if (SimRecord.Parse(line) is { } r && seen.Add(r.Line))
                    {
                        merged.Add(r);
                    }
                }
            }

            Finish(options, merged, null, output);
            return 0;
        }

        var units = Plan(options);
        // Shard numbers start at 1 and unit indexes at 0. With three shards, shard 1 takes units
        // 0, 3, 6 and shard 2 takes 1, 4, 7, which spreads heroes and stages over the shards. This
        // works when every shard is started with the same plan options.
        var mine = units.Where(u => u.Index % options.ShardCount == options.ShardIndex - 1).ToList();
        var progress = new Progress(mine.Count(u => u.Career < 0), mine.Count(u => u.Career >= 0), output);
        var results = new ConcurrentBag<SimRecord>();
        var clock = Stopwatch.StartNew();
        long runTicks = 0;
        int failed = 0;
        Parallel.ForEach(
            mine,
            new ParallelOptions { MaxDegreeOfParallelism = options.Jobs },
            unit =>
            {
                // A career is one unit and runs on one worker from start to end, because its runs
                // share a save and must follow each other.
                if (unit.Career >= 0)
                {
                    foreach (var r in PlayCareer(options, unit, ref runTicks, progress))
                    {
                        results.Add(r);
                    }

                    progress.CareerDone();
                    return;
                }

                string[] run = ["--run", unit.Endless ? "endless" : "stage:" + unit.Stage.ToString(CultureInfo.InvariantCulture),
                    "--role", unit.Role.ToString(CultureInfo.InvariantCulture), "--own-role"];
                // Each sweep run gets an empty folder and so starts from a fresh save. The finally
                // block removes it even when the child cannot be started.
                string data = FreshFolder(options);
                try
                {
                    var (line, ticks) = PlayOne(options, run, unit.Seed, data);
                    Interlocked.Add(ref runTicks, ticks);
                    if (line is not null && SimRecord.Parse(line) is { } r)
                    {
                        results.Add(r);
                    }
                    else
                    {
                        // Several workers may get here at once, so a plain increment could lose
                        // counts.
                        Interlocked.Increment(ref failed);
                    }
                }
                finally
                {
                    TryDelete(data);
                }

                progress.RunDone();
            });
        progress.End();

        // The bag has no useful order; Finish sorts the list before anything is written from it.
        var all = results.ToList();
        double wall = clock.Elapsed.TotalSeconds;
        // This adds up the time of all children, so with several jobs it exceeds the wall time.
        // Eight runs of 10 s on 4 jobs take about 20 s of wall time and 80 s of run time: 0.4 runs
        // per second, 0.1 per core.
        double busy = TimeSpan.FromTicks(runTicks).TotalSeconds;
        double gameSeconds = all.Sum(r => r.Seconds);
        var speed = new Dictionary<string, object>
        {
            ["runs"] = all.Count,
            ["failed"] = failed,
            ["jobs"] = options.Jobs,
            ["wallSeconds"] = Math.Round(wall, 1),
            ["runSeconds"] = Math.Round(busy, 1),
            ["runsPerSecond"] = Math.Round(all.Count / Math.Max(wall, 1e-3), 3),
            ["runsPerSecondPerCore"] = Math.Round(all.Count / Math.Max(busy, 1e-3), 3),
            ["gameSecondsPerSecondPerCore"] = Math.Round(gameSeconds / Math.Max(busy, 1e-3), 1),
        };
        File.WriteAllText(Path.Combine(options.Out, SimFiles.Speed), JsonSerializer.Serialize(speed) + "\n");
        Finish(options, all, speed, output);
        if (failed > 0)
        {
            error.WriteLine($"vorn simulate: {failed} runs gave no outcome line");
            return 1;
        }

        return 0;
    }

    /// <summary>Every unit of the whole simulation in a fixed order, so shards of it are disjoint and together whole.</summary>
    public static List<Unit> Plan(SimOptions o)
    {
        // The index is the list's length before the unit is added, so it runs from 0 without gaps.
        // Two heroes, three stages and four seeds give 24 units; endless mode adds 8, and careers
        // add 4.
        var units = new List<Unit>();
        foreach (int role in o.Roles)
        {
            foreach (int stage in o.Stages)
            {
                for (int s = 1; s <= o.Seeds; s++)
                {
                    // Career −1 marks a sweep unit; Run and the progress counts tell the two kinds
                    // apart by that sign.
                    units.Add(new Unit(units.Count, role, stage, false, s, -1));
                }
            }

            if (o.Endless)
            {
                for (int s = 1; s <= o.Seeds; s++)
                {
                    units.Add(new Unit(units.Count, role, 0, true, s, -1));
                }
            }
        }

        if (o.Career)
        {
            for (int c = 1; c <= o.Seeds; c++)
            {
                // The career number is the seed number, counted from 1. The role and stage given
                // here are not used: PlayCareer starts at stage 1 and passes no role to the child.
                units.Add(new Unit(units.Count, 1, 0, false, c, c));
            }
        }

        return units;
    }

    /// <summary>
    /// One career from a fresh save: the next stage until it is won (at most <see cref="SimOptions.MaxRunsPerStage"/>
    /// tries), coins spent by the career rule before every run; an endless run once stage 10 is cleared and one at the end.
    /// </summary>
    private static List<SimRecord> PlayCareer(SimOptions o, Unit unit, ref long runTicks, Progress progress)
    {
        var records = new List<SimRecord>();
        // One folder serves the whole career, so coins and progress carry over from run to run. It
        // must not be removed before the last run.
        string data = FreshFolder(o);
        try
        {
            int attempt = 0;
            int stage = 1;
            int triesHere = 0;
            // triesHere counts the runs on the current stage and goes back to 0 on a win, so the
            // limit applies to each stage and not to the career as a whole.
            while (stage <= VornGameConfig.LevelCount && triesHere < o.MaxRunsPerStage)
            {
                attempt++;
                triesHere++;
                // Each run of a career gets its own seed, the same on every machine: career 2,
                // attempt 5 gives 200006 + 5 = 200011. The wide factor keeps the seeds of
                // neighbouring careers apart.
                int seed = (unit.Career * 100_003) + attempt;
                var (line, ticks) = PlayOne(o, ["--run", "stage:" + stage.ToString(CultureInfo.InvariantCulture), "--spend"], seed, data);
                Interlocked.Add(ref runTicks, ticks);
                progress.RunDone();
                // A run without a usable outcome line ends the career, but the records gathered so
                // far are kept and returned.
                if (line is null || SimRecord.Parse(SimRecord.WithCareer(line, unit.Career, attempt, null)) is not { } r)
                {
                    break;
                }

                records.Add(r);
                // The lost run is already recorded; the loop plays the same stage again with the
                // next attempt number and thus a new seed.
                if (!r.Won)
                {
                    continue;
                }

                triesHere = 0;
                stage++;
                // stage has already moved on, so stage − 1 is the one just won: winning stage 10
                // sets stage to 11 and starts the endless run here.
                if (stage - 1 is 10 or VornGameConfig.LevelCount)
                {
                    // The endless run takes an attempt number too. That gives it its own seed and
                    // its place after the winning run when the records are sorted.
                    attempt++;
                    string checkpoint = stage - 1 == 10 ? "stage10" : "end";
                    var (eline, eticks) = PlayOne(o, ["--run", "endless", "--spend"], (unit.Career * 100_003) + attempt, data);
                    Interlocked.Add(ref runTicks, eticks);
                    progress.RunDone();
                    // Unlike a missing stage result, a missing endless result does not stop the
                    // career.
                    if (eline is not null && SimRecord.Parse(SimRecord.WithCareer(eline, unit.Career, attempt, checkpoint)) is { } e)
                    {
                        records.Add(e);
                    }
                }
            }
        }
        finally
        {
            TryDelete(data);
        }

        return records;
    }

    /// <summary>Runs one child; returns its outcome line (null when it printed none) and how long it took.</summary>
    public static (string? Line, long Ticks) PlayOne(SimOptions o, string[] run, int seed, string data)
    {
        // ChildStart may already have put the assembly's path in the argument list. The game's
        // options have to come after it, so they are appended and never inserted in front.
        var start = ChildStart();
        foreach (var a in new[] { "--headless", "--bot", o.Bot, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data })
        {
            start.ArgumentList.Add(a);
        }

        foreach (var a in run)
        {
            start.ArgumentList.Add(a);
        }

        if (o.Content is { } content)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(content);
        }

        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        // Closing the pipe gives the child end of input at once, so it cannot wait for input that
        // never comes.
        p.StandardInput.Close();
        string? found = null;
        // Stderr is drained in the background while the loop below reads stdout. Otherwise a child
        // that fills the stderr pipe would block, and this side would wait for it forever.
        var stderr = p.StandardError.ReadToEndAsync();
        string? l;
        while ((l = p.StandardOutput.ReadLine()) is not null)
        {
            // Other output is skipped, and the last matching line wins. The prefix requires "run"
            // to be the first property, with no space after the brace.
            if (l.StartsWith("{\"run\"", StringComparison.Ordinal))
            {
                found = l.Trim();
            }
        }

        if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            p.Kill(entireProcessTree: true);
            return (null, clock.Elapsed.Ticks);
        }

        _ = stderr.Result;
        // An outcome line counts just when the child also exited with 0; after any other exit code
        // it is dropped and the run has no result.
        return (p.ExitCode == 0 ? found : null, clock.Elapsed.Ticks);
    }

    /// <summary>How to start this same executable again: the apphost itself, or the .NET host with this assembly.</summary>
    public static ProcessStartInfo ChildStart()
    {
        string exe = Environment.ProcessPath ?? "vorn";
        // The child's input is its own too, so a run never touches the terminal the progress bar is drawn on.
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Under the .NET host the process path names the host, not the program, so the assembly
        // has to be passed as the first argument.
        string name = Path.GetFileNameWithoutExtension(exe);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Started as "dotnet vorn.dll": the assembly sits beside the rest of the build.
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vorn.dll"));
        }

        return start;
    }

    /// <summary>
    /// The random name keeps parallel workers, and several simulations on one machine, out of each
    /// other's folders.
    /// </summary>
    private static string FreshFolder(SimOptions o)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorn-sim", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Called from finally blocks, so a file that is still locked must not turn a finished run into
    /// an error or hide the exception already on its way. The folder then stays in the temp
    /// directory.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Writes runs.jsonl in its fixed order, the summary and the charts; prints the summary.</summary>
    private static void Finish(SimOptions o, List<SimRecord> records, Dictionary<string, object>? speed, TextWriter output)
    {
        // Sorts the caller's list in place. Everything below uses this order, so runs.jsonl does
        // not depend on which worker finished first.
        records.Sort(SimRecord.Compare);
        var sb = new StringBuilder();
        foreach (var r in records)
        {
            sb.Append(r.Line).Append('\n');
        }

        File.WriteAllText(Path.Combine(o.Out, SimFiles.Runs), sb.ToString());
        string summary = SimSummary.Build(records, o.Bot);
        File.WriteAllText(Path.Combine(o.Out, SimFiles.Summary), summary);
        output.WriteLine(summary);
        // A merge passes null, since it played nothing and has no speed to report.
        if (speed is not null)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{speed["runs"]} runs in {speed["wallSeconds"]} s on {speed["jobs"]} jobs: {speed["runsPerSecond"]} runs/s, {speed["runsPerSecondPerCore"]} runs/s per core ({speed["gameSecondsPerSecondPerCore"]} game seconds per second per core)"));
        }

        if (!o.NoCharts)
        {
            foreach (var file in SimCharts.Draw(records, o.Out))
            {
                output.WriteLine("chart: " + file);
            }
        }
    }

    /// <summary>A bar on a terminal, a plain line every tenth of the way when the output is redirected.</summary>
    private sealed class Progress(int runs, int careers, TextWriter output)
    {
        /// <summary>
        /// Guards the counters and the output. Show takes no lock itself and must be called with
        /// this one held.
        /// </summary>
        private readonly object _gate = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        /// <summary>
        /// The bar needs a real terminal and the console's own writer; any other writer gets plain
        /// lines without carriage returns.
        /// </summary>
        private readonly bool _terminal = !Console.IsOutputRedirected && ReferenceEquals(output, Console.Out);
        private int _runs;
        private int _careers;
        /// <summary>
        /// Starts at −1 so that the first finished run prints a line even though it is still in
        /// tenth 0.
        /// </summary>
        private int _lastTenth = -1;

        public void RunDone()
        {
            lock (_gate)
            {
                _runs++;
                Show();
            }
        }

        public void CareerDone()
        {
            lock (_gate)
            {
                _careers++;
                Show();
            }
        }

        /// <summary>
        /// The bar is redrawn on one line without a line break, so this moves on before the summary
        /// is printed.
        /// </summary>
        public void End()
        {
            if (_terminal)
            {
                output.WriteLine();
            }
        }

        private void Show()
        {
            double rate = _runs / Math.Max(_clock.Elapsed.TotalSeconds, 1e-3);
            string careerPart = careers > 0 ? $", careers {_careers}/{careers}" : "";
            if (_terminal)
            {
                // runs counts the sweep runs planned, but _runs also counts the runs inside
                // careers, whose number is not known beforehand. The cap keeps the bar within its
                // 30 cells; with careers alone the share comes from finished careers.
                double share = runs > 0 ? Math.Min(1.0, (double)_runs / runs) : careers > 0 ? (double)_careers / careers : 1.0;
                int filled = (int)(share * 30);
                string eta = runs > 0 && _runs < runs && rate > 0 ? $", about {TimeSpan.FromSeconds((runs - _runs) / rate):m\\:ss} left" : "";
                // The carriage return draws over the previous bar, and the spaces at the end cover
                // what is left of a slightly longer one.
                output.Write(string.Create(CultureInfo.InvariantCulture,
                    $"\r[{new string('#', filled)}{new string('-', 30 - filled)}] {_runs}{(runs > 0 ? "/" + runs : "")} runs{careerPart}, {rate:0.0} runs/s{eta}   "));
                return;
            }

            // Integer division gives the tenth: with 40 runs it becomes 1 at run 4 and 2 at run 8,
            // and the runs in between print nothing.
            int tenth = runs > 0 ? _runs * 10 / runs : _careers * 10 / Math.Max(careers, 1);
            if (tenth != _lastTenth)
            {
                _lastTenth = tenth;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"simulate: {_runs} runs done{careerPart} ({rate:0.0} runs/s)"));
            }
        }
    }
}
