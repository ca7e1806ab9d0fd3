using Vorn.Engine;
using Vorn.Engine.Backend;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Raylib;

namespace Vorn.App;

public static class Program
{
    /// <summary>Exit code when the window or the native library cannot be opened.</summary>
    public const int NoWindow = 3;

    /// <summary>Exit code when a requested tool is not part of this build.</summary>
    public const int NotAvailable = 2;

    public static int Main(string[] args)
    {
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
        TrustedClockSetup.Install();
        if (options.ValidateContent)
        {
            // Rows, cross-references and texts; resource paths once the game registers its lookup.
            return Vorn.ContentValidator.Run(options.ContentDirectory, Console.Out);
        }

        if (options.Gallery == GalleryKind.Assets)
        {
            Console.Error.WriteLine("vorn: asset gallery not available in this build");
            return NotAvailable;
        }

        if (options.ContentDirectory is not null)
        {
            Resources.ContentRoot = options.ContentDirectory;
        }

        using var backend = CreateBackend(options, out string? error);
        if (backend is null)
        {
            Console.Error.WriteLine($"vorn: {error}");
            return NoWindow;
        }

        Application.PersistentDataPath = backend.Platform.DataFolder;
        using var host = new EngineHost(backend);
        if (options.Gallery == GalleryKind.Widgets)
        {
            WidgetGallery.Build();
        }
        else
        {
            TestScene.Build(options.Seed ?? Environment.TickCount);
        }

        float? step = options.Headless ? 1f / 60f : null;
        long ran = host.Run(options.Frames, step);
        if (options.ScreenshotPath is { } shot && !backend.Graphics.SaveScreenshot(shot))
        {
            Console.Error.WriteLine($"vorn: could not save the screenshot {shot}");
            return 1;
        }

        if (options.Headless)
        {
            Console.WriteLine($"ran {ran} frames headless");
        }

        return 0;
    }

    private static IBackend? CreateBackend(LaunchOptions options, out string? error)
    {
        if (options.Headless)
        {
            error = null;
            var headless = new HeadlessBackend(options.DataDirectory);
            if (options.Language is { } lang)
            {
                ((HeadlessPlatformServices)headless.Platform).SystemLanguage = RaylibPlatformServices.LanguageOf(lang);
            }

            return headless;
        }

        return RaylibBackend.TryCreate(
            new RaylibBackendOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                Fullscreen = options.Fullscreen,
                DataFolder = options.DataDirectory,
                Language = options.Language,
            },
            out error);
    }
}
