using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Diagnostics;

namespace Vorn.Game.Tests.Framework;

/// <summary>
/// A clean engine and framework with a headless host per test, and the log lines written while it lives.
/// Dispose resets every static again and removes the data folder.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly Action<string, string, LogType> _capture;

    public GameFixture()
    {
        ResetStatics();
        Log.WriteToConsole = false;
        DataFolder = Path.Combine(Path.GetTempPath(), "vorn-game-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(DataFolder);
        Host = new EngineHost(Backend);
        LoopContext = SynchronizationContext.Current;
        Application.PersistentDataPath = DataFolder;

        // As start-up does: the framework's clock seams lead to the trusted clock.
        TrustedClockSetup.Install();
        _capture = (message, _, type) =>
        {
            lock (Lines)
            {
                Lines.Add((type, message));
            }
        };
        Log.MessageReceived += _capture;
    }

    public HeadlessBackend Backend { get; }

    public EngineHost Host { get; }

    public string DataFolder { get; }

    /// <summary>The main-thread context the host installed; game code runs under it.</summary>
    public SynchronizationContext? LoopContext { get; }

    /// <summary>
    /// Runs a step the way game code on the main thread does: under the loop's context, so awaited tasks continue
    /// inside the frame they complete (the test runner's own context would add a frame per await).
    /// </summary>
    public T Run<T>(Func<T> start) => RunUnder(LoopContext, start);

    /// <summary>Runs <paramref name="start"/> with <paramref name="context"/> as the current context, then puts the old one back.</summary>
    public static T RunUnder<T>(SynchronizationContext? context, Func<T> start)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            return start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    public void Run(Action start) => Run(() =>
    {
        start();
        return 0;
    });

    /// <summary>Every engine log message since the fixture was made, from any thread.</summary>
    public List<(LogType Type, string Message)> Lines { get; } = new();

    public void Frames(int count, float dt = Step)
    {
        for (int i = 0; i < count; i++)
        {
            Host.RunFrame(dt);
        }
    }

    /// <summary>How many logged messages contain <paramref name="text"/>.</summary>
    public int LogCount(string text, LogType? type = null)
    {
        lock (Lines)
        {
            int n = 0;
            foreach (var (t, m) in Lines)
            {
                if (m.Contains(text, StringComparison.Ordinal) && (type is null || t == type))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The engine, the framework, the trusted clock and the log wrapper back to their first state.</summary>
    public static void ResetStatics()
    {
        EngineReset.All();
        FrameworkReset.All();
        NTPLocalTime.Reset();
        NetworkTime.Reset();
        VornDebug.Reset();
    }

    public void Dispose()
    {
        Log.MessageReceived -= _capture;
        Host.Dispose();
        ResetStatics();
        Log.WriteToConsole = true;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
