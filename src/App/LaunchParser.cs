/*
 * Turns the command line into a ParseOutcome, which holds either the LaunchOptions to run with or
 * the exit code to stop with. Parse declares the options, and their validators and custom parsers
 * check one value at a time and record errors on the parse result instead of throwing. Parse then
 * reports the first error, lets help or version print, checks the rules that span several options,
 * and only after that builds the options. The order matters: the later steps read values without
 * checking them again, because a bad one has already ended the launch with UsageError.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Vorn.Engine;
using Vorn.Engine.Raylib;

namespace Vorn.App;

/// <summary>What parsing the command line decided: the options to run with, or an exit code to stop with now.</summary>
public sealed record ParseOutcome(LaunchOptions? Options, int? ExitCode)
{
    /// <summary>
    /// Parse fills exactly one of the two: options with a null code, or a code with null options.
    /// Help is a stop too, so a null Options does not by itself mean a bad command line.
    /// </summary>
    public bool ShouldRun => Options is not null && ExitCode is null;
}

/// <summary>The <c>vorn</c> command line.</summary>
public static class LaunchParser
{
    /// <summary>Exit code of a bad command line.</summary>
    public const int UsageError = 2;

    /// <summary>The slowest and fastest frame cap <c>--fps</c> takes (besides 0, no cap).</summary>
    public const int MinFps = 10, MaxFps = 1000;

    /// <summary>
    /// The largest width or height --window takes, itself included; the smallest ones come from
    /// RaylibBackend.
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Parses <paramref name="args"/>. Help goes to <paramref name="output"/>; a bad value writes one line to
    /// <paramref name="error"/> and gives <see cref="UsageError"/>.
    /// </summary>
    public static ParseOutcome Parse(string[] args, TextWriter output, TextWriter error)
    {
        // The option objects are kept in locals because they are also the keys by which the values
        // are read from the parse result further down.
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed 1/60 s step" };
        var frames = new Option<long>("--frames")
        {
            Description = "Exit after N frames (default: run until closed)",
            HelpName = "N",
            CustomParser = ParseFrames,
        };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame before exit as a PNG (needs a window)", HelpName = "FILE" };
        var designShot = new Option<bool>("--screenshot-design")
        {
            Description = "Save screenshots (--screenshot, F9) at the layout's own size (720x1280 in portrait) instead of the window's",
        };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for saves, logs and screenshots", HelpName = "DIR" };
        var content = new Option<string>("--content") { Description = "Resource folder to load content from (must exist)", HelpName = "DIR" };
        // Checked during parsing, so a wrong folder ends the launch with a usage error before any
        // content is loaded. A path that names a file is refused too, since Directory.Exists is
        // false for it.
        content.Validators.Add(r =>
        {
            string? dir = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(dir) || !Directory.Exists(dir))
            {
                r.AddError($"--content folder does not exist: {dir}");
            }
        });
        // Nullable, so that a seed left out (null) stays different from --seed 0.
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's random numbers", HelpName = "N", CustomParser = ParseSeed };
        var lang = new Option<string>("--lang") { Description = "Language of the texts, overriding the system's", HelpName = "zh|en" };
        lang.Validators.Add(r => OneOf(r, "--lang", "zh", "en"));
        // Nullable, so that a size left out can be told from one that was given; the default size
        // is filled in after parsing.
        var window = new Option<(int Width, int Height)?>("--window")
        {
            Description = $"Window size in pixels, such as {LaunchOptions.DefaultWindowWidth}x{LaunchOptions.DefaultWindowHeight} (default: the size kept from the last run)",
            HelpName = "WxH",
            CustomParser = ParseWindow,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen" };
        // With an arity of zero or one, --gallery alone is valid and has a null value, which is
        // later read as the widgets gallery.
        var gallery = new Option<string?>("--gallery")
        {
            Description = "Show a debug gallery instead of the game: the UI widgets (alone) or the art",
            HelpName = "widgets|assets",
            Arity = ArgumentArity.ZeroOrOne,
        };
        gallery.Validators.Add(r => OneOf(r, "--gallery", "widgets", "assets"));
        var validate = new Option<bool>("--validate-content") { Description = "Check the content files and exit" };
        // The help text and the validator both take their names from PlatformNames, so a new
        // PlatformType member is listed and accepted without a change here.
        var platform = new Option<string>("--platform") { Description = "Platform services to use: " + string.Join(", ", PlatformNames), HelpName = "NAME" };
        platform.Validators.Add(r => OneOf(r, "--platform", PlatformNames));

        // Read as text: a typed option would leave a word it cannot read ("yes") as a stray argument.
        var debug = new Option<string?>("--debug")
        {
            Description = "Debug tools and extra logging (alone means true)",
            HelpName = "true|false",
            Arity = ArgumentArity.ZeroOrOne,
        };
        // No token means --debug stood alone, which is allowed. bool.TryParse ignores case, so
        // "True" passes and "yes" is refused; this check is what lets the bool.Parse further down
        // run without throwing.
        debug.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && !bool.TryParse(r.Tokens[0].Value, out _))
            {
                r.AddError($"--debug must be true or false; got '{r.Tokens[0].Value}'");
            }
        });

        // The value stays text: ParseRun only checks that it can be read and hands the same string
        // on.
        var run = new Option<string>("--run")
        {
            Description = $"Start a run at once: stage:N (1-{Vorn.VornGameConfig.LevelCount}), endless or daily (today's daily run); prints its outcome as one JSON line when it ends",
            HelpName = "stage:N|endless|daily",
            CustomParser = ParseRun,
        };
        var role = new Option<int?>("--role")
        {
            Description = "The hero (role id 1-12) for the run started with --run, for that run only",
            HelpName = "ID",
            CustomParser = ParseRole,
        };
        // Alone it has a null value, which becomes "fair" when the options are built; OneOf lets
        // the missing word through.
        var bot = new Option<string?>("--bot")
        {
            Description = "Let the autoplay bot steer the hero and take the awards, at a skill level (alone means fair) in the run started with --run",
            HelpName = "novice|fair|expert|flee",
            Arity = ArgumentArity.ZeroOrOne,
        };
        bot.Validators.Add(r => OneOf(r, "--bot", "novice", "fair", "expert", "flee"));
        var ownRole = new Option<bool>("--own-role") { Description = "With --role: own that hero (one star) in the save first, for throw-away data folders such as the simulator's" };
        var perfLog = new Option<string>("--perf-log") { Description = "Write one CSV line per frame (times, counts, collections) to FILE", HelpName = "FILE" };
        var spend = new Option<bool>("--spend") { Description = "With --run: spend the saved coins by the career rule first and play the owned hero it ranks best (the simulator's career)" };

        // Replays: play a recorded run back.
        var replay = new Option<string>("--replay") { Description = "Play a recorded run back (headless: prints its outcome line)", HelpName = "FILE" };
        var force = new Option<bool>("--force") { Description = "With --replay: play a replay of another build or other content anyway" };
        var fps = new Option<int?>("--fps")
        {
            Description = $"Hold the window to N frames a second for this launch (0: no cap; {MinFps}-{MaxFps}), over the saved frame cap",
            HelpName = "N",
            CustomParser = ParseFps,
        };

        // The parser knows only the options listed in this initializer, so a new option must be
        // added here as well as read below.
        var root = new RootCommand(
            "Vorn: survive the swarm.\n" +
            "Keys: F9 saves a screenshot under the data folder's screenshots/; F11 or Alt+Enter toggles fullscreen.\n" +
            "The window's place and size are kept in the data folder between runs.")
        {
            headless, frames, screenshot, designShot, dataDir, content, seed, lang, window, fullscreen, gallery, validate, platform, debug,
            run, role, bot, ownRole, spend,
            perfLog,
            replay, force, fps,
        };

        var result = root.Parse(args);
        // This comes before the action check so that a bad command line gives one line and
        // UsageError. Only the first error is shown, however many values are wrong.
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"vorn: {OneLine(result.Errors[0].Message)} (see --help)");
            return new ParseOutcome(null, UsageError);
        }

        // No action is set on the root command, so an ordinary launch has none here and goes on.
        if (result.Action is not null)
        {
            // Help and version print and stop.
            int code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new ParseOutcome(null, code);
        }

        // From here on come the rules a single option's validator cannot judge, because they
        // depend on what else was given. The first broken rule ends the parse, so the user sees
        // one message at a time.
        bool isHeadless = result.GetValue(headless);
        string? shot = result.GetValue(screenshot);
        if (shot is not null && isHeadless)
        {
            error.WriteLine("vorn: --screenshot needs a window; it cannot be used with --headless (see --help)");
            return new ParseOutcome(null, UsageError);
        }

        // Null means the option was left out, which is fine; a blank name is refused here, before
        // Path.GetFullPath, which throws on an empty path.
        if (shot is not null && string.IsNullOrWhiteSpace(shot))
        {
            error.WriteLine("vorn: --screenshot needs a file name (see --help)");
            return new ParseOutcome(null, UsageError);
        }

        string? data = result.GetValue(dataDir);
        if (data is not null && string.IsNullOrWhiteSpace(data))
        {
            error.WriteLine("vorn: --data-dir needs a folder name (see --help)");
            return new ParseOutcome(null, UsageError);
        }

        // GetResult tells whether an option was given at all, whatever its value.
        if (result.GetResult(role) is not null && result.GetResult(run) is null)
        {
            error.WriteLine("vorn: --role picks the hero of a run started with --run; give --run too (see --help)");
            return new ParseOutcome(null, UsageError);
        }

        // Presence has to be asked of GetResult here: --bot alone has a null value, the same as no
        // --bot.
        if (result.GetResult(bot) is not null && result.GetResult(run) is null)
        {
            error.WriteLine("vorn: --bot plays a run started with --run; give --run too (see --help)");
            return new ParseOutcome(null, UsageError);
        }

        // The flags are read by value, so --own-role false asks for nothing. --own-role needs only
        // the --role check, since --role without --run was already turned away above.
        if ((result.GetValue(ownRole) && result.GetResult(role) is null) || (result.GetValue(spend) && result.GetResult(run) is null))
        {
            error.WriteLine("vorn: --own-role needs --role, and --spend needs --run (see --help)");
            return new ParseOutcome(null, UsageError);
        }

        // For example, --run daily --seed 5 stops with UsageError, while --run daily --bot is
        // accepted.
        if (result.GetValue(run) == Vorn.AutoRun.DailyMode && (result.GetResult(seed) is not null || result.GetResult(role) is not null))
        {
            error.WriteLine("vorn: --run daily plays the day's own seed and hero; leave out --seed and --role (see --help)");
            return new ParseOutcome(null, UsageError);
        }

        string? perfPath = result.GetValue(perfLog);
        if (perfPath is not null && string.IsNullOrWhiteSpace(perfPath))
        {
            error.WriteLine("vorn: --perf-log needs a file name (see --help)");
            return new ParseOutcome(null, UsageError);
        }

        // The default size stands in when --window is missing; WindowSizeGiven below records
        // whether these numbers came from the user.
        var size = result.GetValue(window) ?? (LaunchOptions.DefaultWindowWidth, LaunchOptions.DefaultWindowHeight);
        // Left out gives None, "assets" gives Assets, and both "widgets" and the option alone give
        // Widgets. Any other word was already refused by the validator.
        var galleryKind = result.GetResult(gallery) is null
            ? GalleryKind.None
            : result.GetValue(gallery) == "assets" ? GalleryKind.Assets : GalleryKind.Widgets;

        // Paths are made absolute now, against the current directory, so a later change of
        // directory cannot move them. Debug has three states: null when left out, true when alone,
        // otherwise the given word. BotSkill is null without --bot and "fair" when --bot stands
        // alone.
        var options = new LaunchOptions
        {
            Headless = isHeadless,
            Frames = result.GetValue(frames),
            ScreenshotPath = shot is null ? null : Path.GetFullPath(shot),
            DesignSizeScreenshots = result.GetValue(designShot),
            DataDirectory = data is null ? null : Path.GetFullPath(data),
            ContentDirectory = result.GetValue(content) is { } c ? Path.GetFullPath(c) : null,
            Seed = result.GetValue(seed),
            Language = result.GetValue(lang),
            WindowWidth = size.Width,
            WindowHeight = size.Height,
            WindowSizeGiven = result.GetResult(window) is not null,
            Fullscreen = result.GetValue(fullscreen),
            Gallery = galleryKind,
            ValidateContent = result.GetValue(validate),
            Platform = result.GetValue(platform),
            Debug = result.GetResult(debug) is null ? null : result.GetValue(debug) is { } d ? bool.Parse(d) : true,
            Run = result.GetValue(run),
            Role = result.GetValue(role),
            Bot = result.GetResult(bot) is not null,
            BotSkill = result.GetResult(bot) is null ? null : result.GetValue(bot) ?? "fair",
            OwnRole = result.GetValue(ownRole),
            Spend = result.GetValue(spend),
            PerfLogPath = perfPath is null ? null : Path.GetFullPath(perfPath),
            Replay = result.GetValue(replay) is { } rp ? Path.GetFullPath(rp) : null,
            Force = result.GetValue(force),
            FrameCap = result.GetValue(fps),
        };
        return new ParseOutcome(options, null);
    }

    /// <summary>"540x960" (or with a capital X) to a size; both sides whole numbers within the allowed range.</summary>
    public static bool TryParseWindowSize(string text, out int width, out int height)
    {
        // Callers must go by the return value: a size that reads well but is out of range, such as
        // "20000x20000", returns false with the parsed numbers still in width and height.
        width = height = 0;
        // The first x splits the text: in "540x960" it is at index 3, leaving "540" and "960". The
        // check below refuses a missing x (-1), "x960" (0) and "540x" (the last index).
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == text.Length - 1)
        {
            return false;
        }

        // Digits only: signs, spaces and separators are refused, so "-540x960" and "540 x 960"
        // both fail. A second x, as in "540x960x2", fails as well, because "960x2" is not a
        // number.
        const NumberStyles digits = NumberStyles.None;
        return int.TryParse(text.AsSpan(0, x), digits, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), digits, CultureInfo.InvariantCulture, out height)
            && width >= RaylibBackend.MinWindowWidth && height >= RaylibBackend.MinWindowHeight
            && width <= MaxWindowSide && height <= MaxWindowSide;
    }

    /// <summary>The parser's messages may list choices on lines of their own; the user gets one line.</summary>
    private static string OneLine(string message)
    {
        // Breaks and tabs become single spaces and empty pieces are dropped, so "a\r\n\tb" comes
        // out as "a b".
        var parts = message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Zero is refused as input, so a Frames of 0 in the options can only mean that --frames was
    /// left out. The 0 returned after an error never gets that far, because Parse stops on the
    /// recorded error.
    /// </summary>
    private static long ParseFrames(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= 1)
        {
            return n;
        }

        r.AddError($"--frames must be a whole number of at least 1; got '{text}'");
        return 0;
    }

    /// <summary>
    /// Takes the whole range of int, negative numbers included. Null goes with a recorded error, so
    /// it is never mistaken for a seed left out.
    /// </summary>
    private static int? ParseSeed(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            return n;
        }

        // Reached only when int could not hold the text; BigInteger is used just to choose the
        // message. "3000000000" is a whole number and is called out of range, while "1.5" or "abc"
        // gets the message below.
        if (System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            r.AddError($"--seed is out of range: it must lie from {int.MinValue} to {int.MaxValue}; got '{text}'");
            return null;
        }

        r.AddError($"--seed must be a whole number from {int.MinValue} to {int.MaxValue}; got '{text}'");
        return null;
    }

    private static string? ParseRun(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        // Only the yes or no of AutoRun.TryParse is used, so the accepted forms are defined there
        // and not here.
        if (AutoRun.TryParse(text, out _, out _))
        {
            return text;
        }

        r.AddError($"--run must be stage:N with N from 1 to {Vorn.VornGameConfig.LevelCount}, endless or daily; got '{text}'");
        return null;
    }

    private static int? ParseFps(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        // Zero is let through apart from the range: 0 and 60 pass, 5 and 1001 do not. It stays
        // distinct from null, which means --fps was left out.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && (n == 0 || (n >= MinFps && n <= MaxFps)))
        {
            return n;
        }

        r.AddError($"--fps must be 0 or from {MinFps} to {MaxFps}; got {text}");
        return null;
    }

    private static int? ParseRole(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        // The accepted ids follow RoleType, and id > 0 keeps zero out even if the enum defines it.
        // The 1 to 12 in the error and help texts is written by hand and does not follow the enum.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && Enum.IsDefined((RoleType)id) && id > 0)
        {
            return id;
        }

        r.AddError($"--role must be a role id from 1 to 12; got '{text}'");
        return null;
    }

    /// <summary>The names <c>--platform</c> accepts: the platform kinds, exact case.</summary>
    public static string[] PlatformNames => Enum.GetNames<Vorn.PlatformType>();

    private static void OneOf(OptionResult r, string option, params string[] allowed)
    {
        // An option given alone has no token to check. This is what lets --gallery and --bot stand
        // without a word.
        if (r.Tokens.Count == 0)
        {
            return;
        }

        string text = r.Tokens[0].Value;
        // The comparison is exact, case included: --lang zh passes and --lang ZH is refused.
        if (Array.IndexOf(allowed, text) < 0)
        {
            r.AddError($"{option} must be one of {string.Join(", ", allowed)}; got '{text}'");
        }
    }

    /// <summary>
    /// Wraps TryParseWindowSize for the parser; all the limits are checked there, and this adds
    /// only the message that names them.
    /// </summary>
    private static (int Width, int Height)? ParseWindow(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
        if (TryParseWindowSize(text, out int w, out int h))
        {
            return (w, h);
        }

        r.AddError($"--window must be WIDTHxHEIGHT in pixels, such as 540x960, at least {RaylibBackend.MinWindowWidth}x{RaylibBackend.MinWindowHeight} and at most {MaxWindowSide} a side; got '{text}'");
        return null;
    }
}
