using Vorn.Engine.Backend;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Raylib;

namespace Vorn.App;

/// <summary>
/// The game never disappears without a word: an exception that escapes the frame loop writes a crash report
/// beside the logs, says where it is on the terminal and, with a window, in the window until the player closes
/// it; the process then ends with <see cref="ExitCode"/>. An exception on another thread cannot be caught, but its
/// report is written and named on the terminal before the runtime ends the process.
/// </summary>
public static class CrashGuard
{
    /// <summary>Exit code after a crash (the report was written or printed).</summary>
    public const int ExitCode = 70;

    private static int _installed;
    private static int _mainThread;
    private static IBackend? _backend;

    /// <summary>The backend of this launch: a failure on the main thread before the frame loop shows in its window too.</summary>
    public static void Watch(IBackend backend) => _backend = backend;

    /// <summary>Reports exceptions of other threads and background tasks; once per process.</summary>
    public static void InstallProcessHandlers()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1)
        {
            return;
        }

        _mainThread = Environment.CurrentManagedThreadId;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                // On the main thread (a failure while the game boots) the window is still usable and says it too;
                // another thread must not draw.
                var backend = _backend;
                Report(ex, backend, Console.Error, window: backend is { IsHeadless: false } && Environment.CurrentManagedThreadId == _mainThread);
            }
        };

        // A failed task nobody awaited would otherwise vanish; it is logged, and the game goes on.
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Error("a background task failed: " + e.Exception);
            e.SetObserved();
        };
    }

    /// <summary>
    /// Runs <paramref name="run"/> (the frame loop). Returns null when it ended normally, or <see cref="ExitCode"/>
    /// after reporting the exception that escaped it.
    /// </summary>
    public static int? Run(Action run, IBackend backend, TextWriter terminal)
    {
        try
        {
            run();
            return null;
        }
        catch (Exception ex)
        {
            Report(ex, backend, terminal, window: backend is not null && !backend.IsHeadless);
            return ExitCode;
        }
    }

    /// <summary>Writes the report and tells the player where it is: the terminal always, the window when there is one.</summary>
    public static string? Report(Exception error, IBackend? backend, TextWriter terminal, bool window)
    {
        // Into the log first, so the report's last lines and the log itself both hold the exception.
        Log.Error("unhandled exception: " + error);
        string? path = CrashReport.Write(error);
        terminal.WriteLine(path is null
            ? "vorn: the game stopped because of an error (no report could be written; it is printed above)"
            : "vorn: the game stopped because of an error; a crash report was written to " + path);
        terminal.Flush();
        if (window && (backend is CrashDrill drill ? drill.Inner : backend) is RaylibBackend)
        {
            try
            {
                var texts = StringManager.Instance?.languageType == LanguageType.Chinese ? CrashScreen.Texts.Chinese : CrashScreen.Texts.English;
                CrashScreen.Show(error.GetType().Name + ": " + error.Message, path, texts);
            }
            catch (Exception screenFailed)
            {
                // The window itself may be what broke; the terminal line and the report stand.
                terminal.WriteLine("vorn: could not show the error in the window: " + screenFailed.Message);
            }
        }

        return path;
    }
}
