/*
 * Boots the game in-process through Program.Run, headless and for ten frames, and judges it by the
 * exit code, the captured log lines and the launch count read back from storage. Launch resets the
 * engine and framework before each run, and the temporary data folder carries the saved count from
 * one launch to the next. _lines is not emptied between the launches of a test. Dispose resets the
 * same globals and deletes the folder.
 */
using Quillmark;
using Vorn.App;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;

namespace Vorn.Game.Tests.Core;

/// <summary>The executable's own headless run boots the game: tables, start-up, the main menu request, the saved launch count.</summary>
public sealed class HeadlessBootTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vorn-boot-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = new();

    public void Dispose()
    {
        EngineReset.All();
        FrameworkReset.All();
        Log.WriteToConsole = true;
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, true);
        }
    }

    private int Launch(params string[] extra)
    {
        EngineReset.All();
        FrameworkReset.All();
        Log.WriteToConsole = false;
        // Subscribed after the resets and before Program.Run, so the lines written during start-up
        // are caught too.
        Log.MessageReceived += (message, _, _) => _lines.Add(message);
        var options = LaunchOptions.Default with { Headless = true, Frames = 10, DataDirectory = _data };
        if (extra.Length > 0)
        {
            options = options with { Platform = extra[0] };
        }

        var outWriter = new StringWriter();
        var old = Console.Out;
        Console.SetOut(outWriter);
        try
        {
            // Console.Out belongs to the whole process, so the finally block puts it back even
            // when the run throws.
            return Program.Run(options);
        }
        finally
        {
            Console.SetOut(old);
        }
    }

    [Fact]
    public void Each_launch_boots_the_game_and_counts_itself()
    {
        Assert.Equal(0, Launch());
        Assert.Contains(_lines, l => l.Contains("平台：Common  debug模式False", StringComparison.Ordinal));
        Assert.Contains(_lines, l => l.Contains("UI/VornMainUI", StringComparison.Ordinal) || l.Contains("BaseUI - VornMainUI Open", StringComparison.Ordinal));
        Assert.Equal(1, SavedLaunches());

        // Same data folder as the first launch, so the count goes from 1 to 2. The TapTap line
        // cannot be satisfied by an old entry in _lines, since the first launch logged Common.
        Assert.Equal(0, Launch("TapTap"));
        Assert.Contains(_lines, l => l.Contains("平台：TapTap", StringComparison.Ordinal));
        Assert.Equal(2, SavedLaunches());
    }

    [Fact]
    public void An_unknown_platform_falls_back_to_common_with_a_warning()
    {
        Assert.Equal(0, Launch("Steam"));
        Assert.Contains(_lines, l => l.Contains("Unknown platform \"Steam\"", StringComparison.Ordinal));
        Assert.Contains(_lines, l => l.Contains("平台：Common", StringComparison.Ordinal));
    }

    private int SavedLaunches()
    {
        Application.PersistentDataPath = _data;
        var saved = new VornPlayerData();
        StorageHelp.Load(ref saved);
        return saved.launchGameTimes;
    }
}
