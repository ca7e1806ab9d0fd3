using Vorn.Engine;
using Vorn.Engine.Backend;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Platform;
using Vorn.Engine.Raylib;
using Vorn.Engine.Rendering;

namespace Vorn.App;

public static class Program
{
    /// <summary>Exit code when the window or the native library cannot be opened.</summary>
    public const int NoWindow = 3;

    /// <summary>Exit code when a requested tool is not part of this build.</summary>
    public const int NotAvailable = 2;

    /// <summary>Exit code of a headless run in which a save could not be written.</summary>
    public const int SaveFailed = 4;

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        if (args.Length > 0 && args[0] == "simulate")
        {
            return Simulate.Simulator.Run(args[1..], Console.Out, Console.Error);
        }

        if (args.Length > 0 && args[0] == "history")
        {
            return History(args[1..], Console.Out, Console.Error);
        }

        var outcome = LaunchParser.Parse(args, Console.Out, Console.Error);
        if (!outcome.ShouldRun)
        {
            return outcome.ExitCode ?? LaunchParser.UsageError;
        }

        return Run(outcome.Options!);
    }

    /// <summary>Runs the game (or the chosen tool) with parsed options; returns the process exit code.</summary>
    public static int Run(LaunchOptions options)
    {
        Application.Launch = options;
        CrashGuard.InstallProcessHandlers();
        LaunchLog.BeginLaunch();
        TrustedClockSetup.Install();
        if (options.ValidateContent)
        {
            // Rows, cross-references and texts; resource paths through the generated art's registry.
            Vorn.ArtRegistry.Install();
            Vorn.BattleBehaviours.Install();
            return Vorn.ContentValidator.Run(options.ContentDirectory, Console.Out);
        }

        // Before any window or save: a folder without the tables or the settings would start a game with no data,
        // no save key and the debug tools on.
        string content = options.ContentDirectory ?? Resources.ContentRoot;
        if (options.Gallery == GalleryKind.None && Vorn.ContentFolder.Missing(content) is { Count: > 0 } missing)
        {
            string which = options.ContentDirectory is null ? "the content folder" : "the --content folder";
            Console.Error.WriteLine($"vorn: {which} {content} lacks {string.Join(", ", missing)}");
            return LaunchParser.UsageError;
        }

        // A table or setting that cannot be read would start a game without it (no monsters, a hero of 0 HP, no saves).
        if (options.Gallery == GalleryKind.None && Vorn.ContentValidator.CheckStartable(content) is [var first, ..])
        {
            string which = options.ContentDirectory is null ? "the content folder" : "the --content folder";
            Console.Error.WriteLine($"vorn: {which} {content} cannot be used: {first.File} row {first.Row} field {first.Field}: {first.Message}");
            return LaunchParser.UsageError;
        }

        if (options.ContentDirectory is not null)
        {
            Resources.ContentRoot = options.ContentDirectory;
        }

        // A replay is read and checked before any window opens: another build or other content would not play the same run.
        Vorn.Replay? replay = null;
        if (options.Replay is { } replayFile)
        {
            try
            {
                replay = Vorn.Replay.Load(replayFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Console.Error.WriteLine($"vorn: cannot read the replay {replayFile}: {ex.Message}");
                return LaunchParser.UsageError;
            }

            // A daily replay that is not its day's run is refused even with --force: it would pass for a run it is not.
            if (Vorn.DailyRun.Refusal(replay) is { } notThatDay)
            {
                Console.Error.WriteLine($"vorn: replay refused: {notThatDay}");
                return LaunchParser.UsageError;
            }

            if (replay.Mismatch() is { } why && !options.Force)
            {
                Console.Error.WriteLine($"vorn: replay refused: {why} (--force plays it anyway)");
                return LaunchParser.UsageError;
            }
        }

        // One process per data folder, held for the whole run.
        using var folderLock = DataFolderLock.ForLaunch(options, out string? lockError);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"vorn: {lockError}");
            return NoWindow;
        }

        options = options with { DataDirectory = folderLock.Folder };
        Application.Launch = options;
        LaunchLog.QuietTerminal(AppConfig.PeekDebug());
        using var backend = CrashDrill.Apply(CreateBackend(options, out string? error));
        if (backend is null)
        {
            Console.Error.WriteLine($"vorn: {error}");
            return NoWindow;
        }

        Application.PersistentDataPath = backend.Platform.DataFolder;
        LaunchLog.UseFolder(backend.Platform.DataFolder);
        CrashGuard.Watch(backend);
        if (!backend.IsHeadless)
        {
            UseScreenshotFolderAsWorkingDirectory(backend.Platform.DataFolder);
            RaylibBackend.SetWindowIcon(GameIcon.Texture(64));
        }

        using var host = new EngineHost(backend);

        // Off unless asked for: one line per frame from the first frame to the last.
        using var perfLog = options.PerfLogPath is { } perfPath ? PerfLog.Open(perfPath, host, Console.Error) : null;
        if (options.PerfLogPath is not null && perfLog is null)
        {
            return LaunchParser.UsageError;
        }

        // The galleries are laid out on the portrait screen in any window.
        DesignArea.AllowWide = options.Gallery == GalleryKind.None;
        if (options.Gallery == GalleryKind.Widgets)
        {
            WidgetGallery.Build();
        }
        else if (options.Gallery == GalleryKind.Assets)
        {
            AssetGallery.Build();
        }
        else
        {
            ArtRegistry.Install();
            WindowCatalog.Register();
            DebugTemplates.Register();
            TapTapStart.Register();
            GameScene.Boot();
            MenuDevStart.Install();
            DebugDevStart.Install();
            LoginDevStart.Install();
            if (replay is not null)
            {
                AutoRun.InstallReplay(replay, options);
            }
            else
            {
                AutoRun.Install(options);
            }

            BattleDevStart.Install();
            SoakStart.Install();
            WeaponStage.Install();
        }

        float? step = options.Headless ? 1f / 60f : null;
        long ran = 0;
        if (CrashGuard.Run(() => ran = host.Run(options.Frames, step), backend, Console.Error) is { } crashed)
        {
            return crashed;
        }

        perfLog?.Dispose();

        if (AutoRun.Current?.FinishReport() is { } cutShort)
        {
            Console.WriteLine(cutShort);
        }

        GameScene.Quit();
        if (options.ScreenshotPath is { } shot && !backend.Graphics.SaveScreenshot(shot))
        {
            Console.Error.WriteLine($"vorn: could not save the screenshot {shot}");
            return 1;
        }

        if (options.Headless)
        {
            Console.WriteLine($"ran {ran} frames headless");
            if (Vorn.StorageHelp.FailedSaves > 0)
            {
                Console.Error.WriteLine($"vorn: {Vorn.StorageHelp.FailedSaves} save(s) could not be written; the last: {Vorn.StorageHelp.LastSaveFailure}");
                return SaveFailed;
            }
        }

        return 0;
    }

    /// <summary>
    /// <c>vorn history [--json] [--data-dir DIR]</c>: the finished runs kept in the data folder's history, newest
    /// first; as a JSON array with <c>--json</c>, else one line a run.
    /// </summary>
    public static int History(string[] args, TextWriter output, TextWriter error)
    {
        bool json = false;
        string? folder = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--json")
            {
                json = true;
            }
            else if (args[i] == "--data-dir" && i + 1 < args.Length && !string.IsNullOrWhiteSpace(args[i + 1]))
            {
                folder = Path.GetFullPath(args[++i]);
            }
            else
            {
                error.WriteLine($"vorn: history takes --json and --data-dir DIR; got '{args[i]}'");
                return LaunchParser.UsageError;
            }
        }

        try
        {
            using var history = Vorn.RunHistory.Open(folder ?? DesktopPlatformServices.DefaultDataFolder());
            if (history.MovedAside is { } aside)
            {
                error.WriteLine($"vorn: the run history was damaged; it was moved to {aside}");
            }

            var runs = history.All();
            if (json)
            {
                output.WriteLine(Vorn.RunHistory.ToJson(runs));
                return 0;
            }

            foreach (var r in runs)
            {
                var inv = System.Globalization.CultureInfo.InvariantCulture;
                string when = DateTimeOffset.FromUnixTimeSeconds(r.EndedUnixSeconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm", inv);
                string mode = r.Endless ? $"endless wave {r.StageOrWave}" : $"stage {r.StageOrWave}";
                string daily = r.Daily.Length == 0 ? "" : r.Practice ? $"  daily {r.Daily} (practice)" : $"  daily {r.Daily}";
                output.WriteLine(string.Create(inv, $"{when}  {mode,-16} hero {r.Hero} ({r.Stars}*)  {r.Outcome,-9} {r.Seconds,8:0.0} s  {r.Kills,6} kills  level {r.Level}{daily}"));
            }

            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            error.WriteLine($"vorn: cannot read the run history: {ex.Message}");
            return NoWindow;
        }
    }

    /// <summary>
    /// The bundled raylib saves its own F12 capture into the working directory; pointing that at the data folder's
    /// screenshots/ keeps those files out of wherever the game was started from. Every path the command line
    /// gives is already absolute, and resources are found beside the executable, so nothing else depends on it.
    /// </summary>
    private static void UseScreenshotFolderAsWorkingDirectory(string dataFolder)
    {
        try
        {
            string folder = Path.Combine(dataFolder, "screenshots");
            Directory.CreateDirectory(folder);
            Directory.SetCurrentDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vorn: could not use the screenshots folder: {ex.Message}");
        }
    }

    private static IBackend? CreateBackend(LaunchOptions options, out string? error)
    {
        if (options.Headless)
        {
            error = null;
            HeadlessBackend headless;
            try
            {
                headless = new HeadlessBackend(options.DataDirectory);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = $"cannot use the data folder: {ex.Message}";
                return null;
            }

            if (options.Language is { } lang)
            {
                ((HeadlessPlatformServices)headless.Platform).SystemLanguage = DesktopPlatformServices.LanguageOfTag(lang);
            }

            return headless;
        }

        return RaylibBackend.TryCreate(
            new RaylibBackendOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                SizeGiven = options.WindowSizeGiven,
                Fullscreen = options.Fullscreen,
                DataFolder = options.DataDirectory,
                Language = options.Language,
                DesignSizeScreenshots = options.DesignSizeScreenshots,
                TargetFps = options.FrameCap ?? 60,
            },
            out error);
    }
}
