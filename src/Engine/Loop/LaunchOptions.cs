namespace Vorn.Engine;

/// <summary>Which debug gallery the command line asked for instead of the game.</summary>
public enum GalleryKind
{
    None = 0,
    Widgets,
    Assets,
}

/// <summary>
/// How the process was started, as parsed from the command line. Set once by the executable before the first
/// frame and only read afterwards (<see cref="Application.Launch"/>); tests may set their own.
/// </summary>
public sealed record LaunchOptions
{
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    public static LaunchOptions Default { get; } = new();

    /// <summary>Run without a window, with a fixed 1/60 s step.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes or the game quits.</summary>
    public long Frames { get; init; }

    /// <summary>PNG written from the last frame before exit; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Screenshots keep the layout's own size (720×1280 in portrait) instead of the window's.</summary>
    public bool DesignSizeScreenshots { get; init; }

    /// <summary>Persistent data folder given on the command line; null uses the platform's folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Resource folder given on the command line; null uses the folder beside the executable.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Seed for the game's random numbers; null lets the game pick one.</summary>
    public int? Seed { get; init; }

    /// <summary>"zh" or "en" to override the system language; null follows the system.</summary>
    public string? Language { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;

    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>True when the window size came from the command line; it then wins over the size kept from the last run.</summary>
    public bool WindowSizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    public GalleryKind Gallery { get; init; }

    /// <summary>Check the content files and exit instead of playing.</summary>
    public bool ValidateContent { get; init; }

    /// <summary>Name of the platform services to pretend to be (store, channel); null for the plain desktop.</summary>
    public string? Platform { get; init; }

    /// <summary>Debug tools and extra logging on or off; null keeps the build's own setting.</summary>
    public bool? Debug { get; init; }

    /// <summary>A run to start at once instead of waiting on the main menu: "stage:N" or "endless"; null for none.</summary>
    public string? Run { get; init; }

    /// <summary>The hero (role id) for the run started by <see cref="Run"/> only; null keeps the chosen one.</summary>
    public int? Role { get; init; }

    /// <summary>Let the autoplay bot steer the hero and take the award offers.</summary>
    public bool Bot { get; init; }

    /// <summary>The bot's skill level ("novice", "fair" or "expert") when <see cref="Bot"/> is set; null otherwise.</summary>
    public string? BotSkill { get; init; }

    /// <summary>Own the hero of <see cref="Role"/> (one star) in the save before the run.</summary>
    public bool OwnRole { get; init; }

    /// <summary>Spend the saved coins by the career rule before the run and play the hero it ranks best.</summary>
    public bool Spend { get; init; }

    /// <summary>CSV file that gets one line of timings and counts per frame; null for none.</summary>
    public string? PerfLogPath { get; init; }

    /// <summary>A replay file to play back instead of starting the game's own flow; null for none.</summary>
    public string? Replay { get; init; }

    /// <summary>Play a replay of another build or other content anyway.</summary>
    public bool Force { get; init; }

    /// <summary>Frames a second the window is held to for this launch (0: no cap), over the saved setting; null keeps the setting.</summary>
    public int? FrameCap { get; init; }
}
