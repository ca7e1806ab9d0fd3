/*
 * Feeds command lines to LaunchParser.Parse and checks what comes back: options to launch with, or
 * an exit code with text on the output or error writer. The Parse helper supplies in-memory
 * writers, so the parsing tests leave the console alone, and the theories take their argument
 * arrays from static tables. Two tests go further and hand the parsed options to Program.Run
 * inside the test process. Those swap Console.Out, which the whole process shares, so they restore
 * it and call EngineReset.All in a finally block, even when an assertion fails.
 */
using Vorn.App;
using Vorn.Engine;

namespace Vorn.Game.Tests.Desktop;

public class LaunchParserTests
{
    /// <summary>
    /// Both writers are new on each call, so the returned text belongs to this one parse. Calling
    /// it with no arguments passes an empty array, not null.
    /// </summary>
    private static (ParseOutcome Outcome, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var outcome = LaunchParser.Parse(args, output, error);
        return (outcome, output.ToString(), error.ToString());
    }

    [Fact]
    public void No_arguments_give_a_window_run_with_the_defaults()
    {
        var (outcome, _, error) = Parse();

        Assert.True(outcome.ShouldRun);
        Assert.Equal(LaunchOptions.Default, outcome.Options);
        Assert.Equal(string.Empty, error);
    }

    [Fact]
    public void Every_option_is_carried_into_the_launch_options()
    {
        // The folder has to exist, because the parser refuses a --content path that is not there
        // (see BadCases).
        string content = Directory.CreateTempSubdirectory("vorn-content").FullName;
        try
        {
            // Some values are chosen to be awkward: -7 starts with a dash yet is the seed's value,
            // 800X1200 has a capital X, and --gallery is followed directly by another option, so
            // it must fall back to Widgets.
            var (outcome, _, error) = Parse(
                "--frames", "30", "--screenshot", "shot.png", "--screenshot-design", "--data-dir", "save", "--content", content, "--seed", "-7",
                "--lang", "zh", "--window", "800X1200", "--fullscreen", "--gallery", "--platform", "TapTap", "--debug", "true");

            Assert.Equal(string.Empty, error);
            var o = outcome.Options!;
            Assert.Equal(30, o.Frames);
            // Relative paths come back absolute, resolved against the current directory.
            Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
            Assert.True(o.DesignSizeScreenshots);
            Assert.Equal(Path.GetFullPath("save"), o.DataDirectory);
            Assert.Equal(content, o.ContentDirectory);
            Assert.Equal(-7, o.Seed);
            Assert.Equal("zh", o.Language);
            Assert.Equal((800, 1200), (o.WindowWidth, o.WindowHeight));
            Assert.True(o.WindowSizeGiven);
            Assert.True(o.Fullscreen);
            Assert.Equal(GalleryKind.Widgets, o.Gallery);
            Assert.Equal("TapTap", o.Platform);
            Assert.Equal(true, o.Debug);
            Assert.False(o.Headless);
        }
        finally
        {
            // This delete is not recursive, so it throws if anything was written into the content
            // folder.
            Directory.Delete(content);
        }
    }

    /// <summary>
    /// Both options work with or without a value, so what follows them decides. In "--debug false
    /// --headless" the word false is taken as the value, while in "--debug --headless" the next
    /// item is an option, so debug becomes true and headless is still read.
    /// </summary>
    public static TheoryData<string[], GalleryKind, bool?> FlagCases => new()
    {
        // arguments, gallery, debug (null: not given, the build's setting holds)
        { ["--gallery"], GalleryKind.Widgets, null },
        { ["--gallery", "assets"], GalleryKind.Assets, null },
        { ["--gallery", "--debug"], GalleryKind.Widgets, true },   // a bare gallery does not swallow the next option
        { ["--debug", "false", "--headless"], GalleryKind.None, false },
        { ["--debug", "--headless"], GalleryKind.None, true },
        { ["--headless", "--debug"], GalleryKind.None, true },
        { ["--debug", "True"], GalleryKind.None, true },
    };

    [Theory]
    [MemberData(nameof(FlagCases))]
    public void Optional_values_default_sensibly(string[] args, GalleryKind gallery, bool? debug)
    {
        var (outcome, _, error) = Parse(args);

        Assert.Equal(string.Empty, error);
        Assert.Equal(gallery, outcome.Options!.Gallery);
        Assert.Equal(debug, outcome.Options.Debug);
    }

    /// <summary>
    /// The second string is a fragment the error line must contain. Several rows sit just outside a
    /// limit: stages 0 and 26 surround 1 to 25, roles 0 and 13 surround 1 to 12, and 2147483648 is
    /// one more than an int holds, which must be reported as out of range and not as a malformed
    /// number. Others are valid alone but refused in combination, such as --role without --run.
    /// </summary>
    public static TheoryData<string[], string> BadCases => new()
    {
        // arguments, part of the message
        { ["--frames", "0"], "--frames" },
        { ["--frames", "ten"], "--frames" },
        { ["--frames", "-3"], "--frames" },
        { ["--window", "540"], "--window" },
        { ["--window", "540x"], "--window" },
        { ["--window", "100x200"], "at least 270x480" },
        { ["--window", "540x960x2"], "--window" },
        { ["--window", "-540x960"], "--window" },
        { ["--lang", "fr"], "--lang must be one of zh, en; got 'fr'" },
        { ["--gallery", "monsters"], "--gallery must be one of widgets, assets; got 'monsters'" },
        { ["--seed", "1.5"], "--seed must be a whole number" },
        { ["--seed", "2147483648"], "--seed is out of range" },
        { ["--seed", "-99999999999"], "--seed is out of range" },
        { ["--debug", "yes"], "--debug must be true or false; got 'yes'" },
        { ["--debug=maybe", "--headless"], "--debug must be true or false; got 'maybe'" },
        { ["--platform", "Steam"], "--platform must be one of Common, TapTap, MiniGame, Google, IOS; got 'Steam'" },
        { ["--platform", "taptap"], "got 'taptap'" },     // exact case, as in the settings file
        { ["--content", "/no/such/folder/for/vorn"], "--content" },
        { ["--screenshot", "a.png", "--headless"], "--headless" },
        { ["--data-dir", " "], "--data-dir" },
        { ["--perf-log", " "], "--perf-log" },
        { ["--unknown"], "--unknown" },
        { ["--run", "stage:0"], "--run" },
        { ["--run", "stage:26"], "--run" },
        { ["--run", "stage:"], "--run" },
        { ["--run", "forever"], "--run" },
        { ["--run", "endless", "--role", "13"], "--role" },
        { ["--run", "endless", "--role", "0"], "--role" },
        { ["--role", "2"], "--run" },
        { ["--bot"], "--bot plays a run started with --run; give --run too" },
        { ["--headless", "--bot", "--frames", "5"], "--run" },
        { ["--run", "daily", "--seed", "3"], "--run daily plays the day's own seed and hero" },
        { ["--run", "daily", "--role", "2"], "--run daily plays the day's own seed and hero" },
        { ["--fps", "5"], "--fps must be 0 or from 10 to 1000; got 5" },
        { ["--fps", "1001"], "--fps must be 0 or from 10 to 1000; got 1001" },
        { ["--fps", "-30"], "--fps" },
        { ["--fps", "thirty"], "--fps" },
    };

    /// <summary>
    /// Null and 0 must stay distinct: null leaves the saved setting in force, while 0 is a value
    /// given for this launch. 10 and 1000 are the accepted ends of the range; BadCases holds 5 and
    /// 1001.
    /// </summary>
    public static TheoryData<string[], int?> FpsCases => new()
    {
        // arguments, the launch's frame cap (null: the saved setting holds)
        { [], null },
        { ["--fps", "30"], 30 },
        { ["--fps", "0"], 0 },
        { ["--fps", "10"], 10 },
        { ["--fps", "1000"], 1000 },
    };

    [Theory]
    [MemberData(nameof(FpsCases))]
    public void A_frame_cap_for_the_launch_is_carried_over(string[] args, int? cap)
    {
        var (outcome, _, error) = Parse(args);

        Assert.Equal(string.Empty, error);
        Assert.Equal(cap, outcome.Options!.FrameCap);
    }

    /// <summary>
    /// Stage 25 and role 12 are the highest accepted values. An omitted role stays null instead of
    /// becoming a number, and --bot counts as given whether or not a word such as expert follows
    /// it.
    /// </summary>
    public static TheoryData<string[], string?, int?, bool> RunCases => new()
    {
        // arguments, run, role, bot
        { [], null, null, false },
        { ["--run", "stage:1"], "stage:1", null, false },
        { ["--run", "stage:25", "--role", "12", "--bot"], "stage:25", 12, true },
        { ["--run", "endless", "--bot"], "endless", null, true },
        { ["--run", "daily", "--bot", "expert"], "daily", null, true },
    };

    [Theory]
    [MemberData(nameof(RunCases))]
    public void A_run_from_the_command_line_is_carried_over(string[] args, string? run, int? role, bool bot)
    {
        var (outcome, _, error) = Parse(args);

        Assert.Equal(string.Empty, error);
        Assert.Equal(run, outcome.Options!.Run);
        Assert.Equal(role, outcome.Options.Role);
        Assert.Equal(bot, outcome.Options.Bot);
    }

    [Theory]
    [MemberData(nameof(BadCases))]
    public void A_bad_value_stops_with_a_usage_code_and_one_line(string[] args, string mentions)
    {
        var (outcome, output, error) = Parse(args);

        Assert.False(outcome.ShouldRun);
        Assert.Equal(LaunchParser.UsageError, outcome.ExitCode);
        // A usage error goes to the error writer alone, leaving standard output empty for whatever
        // reads it.
        Assert.Equal(string.Empty, output);
        // Dropping empty entries keeps the final line break from counting as a second line;
        // Assert.Single then fails on two messages as well as on none.
        string line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("vorn: ", line);
        Assert.Contains(mentions, line);
        // Stack trace lines in .NET begin with this text, so an exception dumped to the user fails
        // here.
        Assert.DoesNotContain("   at ", line);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_cleanly()
    {
        var (outcome, output, _) = Parse("--help");

        Assert.False(outcome.ShouldRun);
        Assert.Equal(0, outcome.ExitCode);
        // The names are written out by hand, so a new option is checked only once it is added to
        // this list.
        foreach (var name in new[] { "--headless", "--frames", "--screenshot", "--screenshot-design", "--data-dir", "--content", "--seed", "--lang", "--window", "--fullscreen", "--gallery", "--validate-content", "--platform", "--debug", "--version", "--run", "--role", "--bot", "--perf-log" })
        {
            Assert.Contains(name, output);
        }
    }

    [Fact]
    public void Version_prints_the_build_version_alone_and_exits_cleanly()
    {
        var (outcome, output, error) = Parse("--version");

        Assert.False(outcome.ShouldRun);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Equal(string.Empty, error);
        string line = Assert.Single(output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // The pattern is anchored at the start only: three dotted numbers must come first, and a
        // suffix such as the one in 1.2.3-beta would still pass.
        Assert.Matches(@"^\d+\.\d+\.\d+", line);
    }

    [Theory]
    [InlineData("--gallery", "assets")]
    public void Tools_run_and_exit_cleanly_on_the_shipped_content(params string[] args)
    {
        // xunit gathers the InlineData strings into the params array, so one row is one whole
        // command line.
        var options = Parse(args).Outcome.Options!;
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            // The with expression copies the parsed options and changes two of them, so the tool
            // runs without a window and is limited to one frame.
            Assert.Equal(0, Program.Run(options with { Headless = true, Frames = 1 }));
        }
        finally
        {
            // Without this, later tests in the process would go on printing into this test's
            // writer.
            Console.SetOut(old);
            EngineReset.All();
        }

        // An exit code of 0 would not reveal that the resource path check had been skipped, so the
        // printed text is searched too.
        Assert.DoesNotContain("Resource paths not checked", output.ToString());
    }

    [Fact]
    public void A_headless_run_stops_after_the_requested_frames()
    {
        string data = Directory.CreateTempSubdirectory("vorn-data").FullName;
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            var options = Parse("--headless", "--frames", "12", "--data-dir", data, "--seed", "3").Outcome.Options!;
            Assert.Equal(0, Program.Run(options));
            // Shows that --data-dir reached the engine. It is read here because the finally block
            // resets the engine.
            Assert.Equal(data, Application.PersistentDataPath);
        }
        finally
        {
            Console.SetOut(old);
            EngineReset.All();
            // Recursive, since the run may have saved files in the folder.
            Directory.Delete(data, true);
        }

        // Its end, not its start, is what tells why a run stopped short (xunit shows the start of a long string).
        string text = output.ToString();
        // Math.Max keeps the slice start from going negative: 2000 characters are shown from 1200,
        // 300 characters from 0. The message is built even when the check passes, so short output
        // would otherwise throw.
        Assert.True(text.Contains("ran 12 frames headless", StringComparison.Ordinal), $"the run's output ends: {text[Math.Max(0, text.Length - 800)..]}");
    }
}
