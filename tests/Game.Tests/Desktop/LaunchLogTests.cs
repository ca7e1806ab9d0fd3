/*
 * Follows a launch's log from its first line to its crash report: what reaches the file, what the
 * terminal shows, how many old files stay and what happens when something throws. Launch runs the
 * program's own start inside the test process with the console redirected, while tests of the real
 * exit code and error stream start a child process. Log, engine and framework state is static, so
 * it is reset around every launch and again in Dispose. Each test writes to a data folder of its
 * own.
 */
using Quillmark;
using Vorn.App;
using Vorn.Engine;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Diagnostics;

namespace Vorn.Game.Tests.Desktop;

/// <summary>The executable's log files, its quiet terminal and its crash reports.</summary>
public sealed class LaunchLogTests : IDisposable
{
    /// <summary>
    /// Only a path at this point. The folder is not created here, because one test checks that
    /// logging alone does not create it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vorn-log-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Static state is reset before the folder is deleted, so the next test does not inherit
        // this one's log settings. The folder may be missing if a test failed early, hence the
        // check.
        EngineReset.All();
        FrameworkReset.All();
        Log.WriteToConsole = true;
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, true);
        }
    }

    /// <summary>One headless launch of the executable's own start in this process; returns the exit code and what the terminal showed.</summary>
    private (int Code, string Terminal) Launch(LaunchOptions? options = null)
    {
        // Resets first, so that a second Launch in the same test begins like a new process and
        // does not continue the first one.
        EngineReset.All();
        FrameworkReset.All();
        Log.WriteToConsole = true;
        // Without colours no control codes can come between the words that the tests look for.
        Log.ConsoleColours = false;
        var terminal = new StringWriter();
        var (oldOut, oldError) = (Console.Out, Console.Error);
        // Output and errors go to the same writer, so the returned text is everything a user would
        // see, in order.
        Console.SetOut(terminal);
        Console.SetError(terminal);
        try
        {
            int code = Program.Run(options ?? LaunchOptions.Default with { Headless = true, Frames = 10, DataDirectory = _data });
            return (code, terminal.ToString());
        }
        finally
        {
            // Restored even when the start throws; otherwise later tests would go on writing into
            // this closed-off buffer.
            Console.SetOut(oldOut);
            Console.SetError(oldError);
            Log.ConsoleColours = null;
        }
    }

    /// <summary>
    /// Sorted by name, and limited to .txt files so that Log_notes.md is not counted as a log.
    /// </summary>
    private string[] Logs() => Directory.GetFiles(_data, "Log_*.txt").Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_second_launch_keeps_the_first_launchs_log_and_writes_its_own()
    {
        Assert.Equal(0, Launch().Code);
        var first = Assert.Single(Logs());
        string firstText = File.ReadAllText(first);
        Assert.Contains(" I Vorn " + LaunchLog.Version + ", " + LaunchLog.SystemDescription, firstText, StringComparison.Ordinal);
        Assert.Contains("平台：Common  debug模式False", firstText, StringComparison.Ordinal);

        Assert.Equal(0, Launch().Code);
        var both = Logs();
        Assert.Equal(2, both.Length);
        // The first file is unchanged to the character: the second launch neither appended to it
        // nor replaced it.
        Assert.Equal(firstText, File.ReadAllText(first));
        string second = Assert.Single(both, f => f != first);
        Assert.Contains("平台：Common  debug模式False", File.ReadAllText(second), StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_newest_logs_are_kept_and_nothing_else_is_touched()
    {
        Directory.CreateDirectory(_data);
        // The old files are dated a month back and one minute apart, so a higher number is newer
        // and this launch's log is newer than all of them.
        var old = DateTime.UtcNow.AddDays(-30);
        // Two files over the limit, and the launch adds a third. With a limit of 10, for example,
        // 12 old files and 1 new make 13, so numbers 00, 01 and 02 have to go.
        for (int i = 0; i < LaunchLog.KeptLaunches + 2; i++)
        {
            string f = Path.Combine(_data, $"Log_2020_01_01_00_{i:00}.txt");
            File.WriteAllText(f, "launch " + i);
            File.SetLastWriteTimeUtc(f, old.AddMinutes(i));
        }

        // It shares the prefix but not the extension, so the clean-up must leave it alone.
        File.WriteAllText(Path.Combine(_data, "Log_notes.md"), "mine");

        Assert.Equal(0, Launch().Code);

        var kept = Logs();
        Assert.Equal(LaunchLog.KeptLaunches, kept.Length);
        // The three oldest went; the newest old ones and this launch's stay.
        var names = kept.Select(Path.GetFileName).ToList();
        Assert.DoesNotContain("Log_2020_01_01_00_00.txt", names);
        Assert.DoesNotContain("Log_2020_01_01_00_01.txt", names);
        Assert.DoesNotContain("Log_2020_01_01_00_02.txt", names);
        Assert.Contains("Log_2020_01_01_00_03.txt", names);
        Assert.Contains("Log_2020_01_01_00_11.txt", names);
        Assert.Contains(names, n => !n!.StartsWith("Log_2020", StringComparison.Ordinal)); // this launch's
        Assert.True(File.Exists(Path.Combine(_data, "Log_notes.md")));
        Assert.True(File.Exists(Path.Combine(_data, "VornPlayerData.dat")));
    }

    /// <summary>
    /// null stands for a launch without the option and has to behave like false.
    /// </summary>
    public static TheoryData<bool?, bool> TerminalCases => new()
    {
        // --debug, diagnostic lines shown on the terminal
        { null, false },
        { false, false },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(TerminalCases))]
    public void The_terminal_shows_the_diagnostic_lines_only_in_debug_builds(bool? debug, bool shown)
    {
        var (code, terminal) = Launch(LaunchOptions.Default with { Headless = true, Frames = 10, DataDirectory = _data, Debug = debug });

        Assert.Equal(0, code);
        Assert.Contains("ran 10 frames headless", terminal, StringComparison.Ordinal); // what scripts read stays
        // Comparing with the flag checks both directions: the line must be there in debug mode and
        // must be absent otherwise.
        Assert.Equal(shown, terminal.Contains("Dynamically creating pool", StringComparison.Ordinal));
        Assert.Equal(shown, terminal.Contains("code: 500 error Message: start-up succeeded", StringComparison.Ordinal));

        // The file has them either way.
        string log = File.ReadAllText(Assert.Single(Logs()));
        Assert.Contains("Dynamically creating pool", log, StringComparison.Ordinal);
        Assert.Contains("code: 500 error Message: start-up succeeded", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_logged_before_the_data_folder_is_known_reach_the_file()
    {
        // From here on lines are collected although no folder is known. UseFolder must come later,
        // or there would be nothing to carry over.
        LaunchLog.BeginLaunch();
        Log.WriteToConsole = false;
        Log.Warning("<color=red>before the folder</color>");
        Assert.False(Directory.Exists(_data));

        // Creates the folder and the file, and writes the waiting lines ahead of anything logged
        // afterwards.
        LaunchLog.UseFolder(_data);
        Log.Info("after it");

        var lines = File.ReadAllLines(Assert.Single(Logs()));
        // The header, the early warning and the later line, in that order.
        Assert.Equal(3, lines.Length);
        Assert.Contains(" I Vorn ", lines[0], StringComparison.Ordinal);
        // The colour tags are for display and are removed in the file.
        Assert.EndsWith(" W before the folder", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" I after it", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void An_exception_thrown_in_a_frame_writes_a_crash_report_and_the_terminal_names_it()
    {
        EngineReset.All();
        FrameworkReset.All();
        Log.WriteToConsole = false;
        LaunchLog.BeginLaunch();
        // Wraps the headless backend and throws when frame 5 is drawn, which gives the crash a
        // known place.
        using var backend = new CrashDrill(new HeadlessBackend(_data), atFrame: 5);
        Application.PersistentDataPath = _data;
        LaunchLog.UseFolder(_data);
        using var host = new EngineHost(backend);
        long frames = 0;
        // Counts in PreUpdate, before drawing, so the failing frame is still counted and logged.
        host.AddSystem(FramePhase.PreUpdate, 0, "count", () => Log.Info("frame " + ++frames));
        var terminal = new StringWriter();

        // 20 frames are asked for, but the guard catches the exception in the fifth, writes the
        // report and returns its exit code instead of letting the exception out.
        int? code = CrashGuard.Run(() => host.Run(20, 1f / 60f), backend, terminal);

        Assert.Equal(CrashGuard.ExitCode, code);
        Assert.Equal(5, frames); // the fifth frame's drawing threw; no frame ran after it
        string report = Assert.Single(Directory.GetFiles(_data, "Crash_*.txt"));
        Assert.Contains("a crash report was written to " + report, terminal.ToString(), StringComparison.Ordinal);
        string text = File.ReadAllText(report);
        Assert.Contains("Version: " + LaunchLog.Version, text, StringComparison.Ordinal);
        Assert.Contains("System: " + LaunchLog.SystemDescription, text, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: crash drill: frame 5 was asked to fail", text, StringComparison.Ordinal);
        Assert.Contains("at Vorn.Engine.EngineHost.RunFrame", text, StringComparison.Ordinal); // the stack
        // Frame 4 is looked for with its line ending, which is \r\n in the report on every system.
        Assert.Contains(" I frame 4\r\n", text, StringComparison.Ordinal); // the last log lines
        Assert.Contains("Log file: " + LaunchLog.Path, text, StringComparison.Ordinal);

        // The log itself ends with the exception too.
        Assert.Contains("E unhandled exception: System.InvalidOperationException", File.ReadAllText(LaunchLog.Path), StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_newest_crash_reports_are_kept()
    {
        Directory.CreateDirectory(_data);
        // Three over the limit, and the new report makes four, so numbers 00 to 03 go and 04 is
        // the oldest one left.
        for (int i = 0; i < CrashReport.Kept + 3; i++)
        {
            string f = Path.Combine(_data, $"Crash_2020_01_01_00_00_{i:00}.txt");
            File.WriteAllText(f, "crash " + i);
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddDays(-1).AddMinutes(i));
        }

        // Write removes the surplus reports itself; no launch is needed for that.
        string? path = CrashReport.Write(new InvalidOperationException("again"), _data);

        Assert.NotNull(path);
        var left = Directory.GetFiles(_data, "Crash_*.txt");
        Assert.Equal(CrashReport.Kept, left.Length);
        Assert.Contains(path, left);
        Assert.DoesNotContain(Path.Combine(_data, "Crash_2020_01_01_00_00_03.txt"), left);
        Assert.Contains(Path.Combine(_data, "Crash_2020_01_01_00_00_04.txt"), left);
    }

    [Fact]
    public void The_game_crashing_headless_ends_with_its_exit_code_and_says_where_the_report_is()
    {
        // A real process is needed here, because the exit code and the error stream are what is
        // being tested. The environment variable tells the drill to fail at frame 20.
        var (code, printed, error) = VornProcess.Run(TimeSpan.FromMinutes(1), p => p.Environment[CrashDrill.Variable] = "20",
            "--headless", "--frames", "600", "--data-dir", _data);

        Assert.Equal(CrashGuard.ExitCode, code);
        string report = Assert.Single(Directory.GetFiles(_data, "Crash_*.txt"));
        Assert.Contains("vorn: the game stopped because of an error; a crash report was written to " + report, error, StringComparison.Ordinal);
        // The closing "ran ... frames" line belongs to a completed run, so a script cannot take a
        // crash for a success.
        Assert.DoesNotContain("ran ", printed, StringComparison.Ordinal);
        Assert.Contains("frame 20 was asked to fail", File.ReadAllText(report), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_of_a_signed_in_launch_holds_neither_the_account_nor_the_save_settings()
    {
        var (code, output, err) = VornProcess.Run(TimeSpan.FromMinutes(1), p =>
        {
            // The child is told which account to sign in as, so the test knows the exact name that
            // must not turn up in the log.
            p.Environment["VORN_LOGIN_AS"] = "Zedmund7";
            p.Environment["VORN_SAMPLE_RECORDS"] = "1";
        }, "--headless", "--frames", "120", "--platform", "TapTap", "--data-dir", _data);
        Assert.True(code == 0, err + output);

        string log = File.ReadAllText(Assert.Single(Directory.GetFiles(_data, "Log_*.txt")));
        Assert.Contains("TapTap 登录成功", log, StringComparison.Ordinal); // the login did happen
        Assert.DoesNotContain("Zedmund7", log, StringComparison.OrdinalIgnoreCase);
        // The values are read from the settings file itself, so a setting added there is checked
        // as well. Each value has to be a JSON string, because GetString throws on a number or an
        // object.
        var saving = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.DefaultContentRoot, "Config", "SaveSettings.json"))).RootElement;
        foreach (var secret in saving.EnumerateObject())
        {
            Assert.DoesNotContain(secret.Value.GetString()!, log, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_report_that_cannot_be_written_goes_to_the_terminal_whole()
    {
        Directory.CreateDirectory(_data);
        string blocked = Path.Combine(_data, "not-a-folder");
        // A file sits where the folder should be, so creating the folder or a report in it fails
        // on any system.
        File.WriteAllText(blocked, "a file where the folder should be");
        var terminal = new StringWriter();
        var old = Console.Error;
        Console.SetError(terminal);
        try
        {
            // Returns null and does not throw, so a failed report cannot hide the error that it
            // was meant to describe.
            Assert.Null(CrashReport.Write(new InvalidOperationException("nowhere to write"), blocked));
        }
        finally
        {
            Console.SetError(old);
        }

        Assert.Contains("could not write a crash report", terminal.ToString(), StringComparison.Ordinal);
        // With no file to point to, the terminal gets the report's own content: the exception and
        // the version.
        Assert.Contains("InvalidOperationException: nowhere to write", terminal.ToString(), StringComparison.Ordinal);
        Assert.Contains("Version: " + LaunchLog.Version, terminal.ToString(), StringComparison.Ordinal);
    }
}
