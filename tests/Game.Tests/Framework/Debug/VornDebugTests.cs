/*
 * Checks that VornDebug tags and colours lines by level, and that after Init engine messages also
 * reach a text file without the colour markup. Each test gets its own GameFixture, which resets
 * the wrapper's statics when made and when disposed, so no Init carries over. The fixture collects
 * lines from the engine's log event, while the file tests read VornDebug.LogPath.
 */
using System.Text.RegularExpressions;
using Vorn.Engine.Diagnostics;

namespace Vorn.Game.Tests.Framework.Debug;

public sealed class VornDebugTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, LogType, string> LevelCases => new()
    {
        // wrapper level, engine level, expected line for the object 5
        { "log", LogType.Log, "<color=EEEEE0>[Quib] 5</color>" },
        { "warning", LogType.Warning, "<color=green>[Quib] 5</color>" },
        { "error", LogType.Error, "<color=red>[Quib] 5</color>" },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Each_level_tags_and_colours_the_line(string level, LogType type, string expected)
    {
        // A level without its own case falls to Error, so a new row in LevelCases needs a case
        // here.
        switch (level)
        {
            case "log":
                VornDebug.Log(5);
                break;
            case "warning":
                VornDebug.Warning(5);
                break;
            default:
                VornDebug.Error(5);
                break;
        }

        // Comparing the whole list also proves that one call logs one line.
        Assert.Equal([(type, expected)], _game.Lines);
    }

    [Fact]
    public void Every_engine_message_goes_to_the_launch_file_as_plain_text_with_its_time_and_level()
    {
        VornDebug.Init();
        VornDebug.Init(); // a second call must not write each line twice
        VornDebug.Warning("first");
        VornDebug.Warning("second");
        Log.Info("from the engine");

        string path = VornDebug.LogPath;
        Assert.Equal(_game.DataFolder, Path.GetDirectoryName(path));
        Assert.Matches(new Regex(@"^Log_\d{4}_\d{2}_\d{2}_\d{2}_\d{2}\.txt$"), Path.GetFileName(path));
        // Read straight after logging, with no frame run, so each line must be on disk when its
        // log call returns.
        string text = File.ReadAllText(path);
        Assert.EndsWith("\r\n", text, StringComparison.Ordinal);
        Assert.Matches(
            new Regex(@"^\d{2}:\d{2}:\d{2}\.\d{3} W \[Quib\] first\r\n\d{2}:\d{2}:\d{2}\.\d{3} W \[Quib\] second\r\n\d{2}:\d{2}:\d{2}\.\d{3} I from the engine\r\n$"),
            text);
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive_whole()
    {
        VornDebug.Init();
        Parallel.For(0, 200, i => Log.Info("line " + i));

        var lines = File.ReadAllText(VornDebug.LogPath).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // Every line in the file is whole (a line of another thread's work may land among them, whole too), and each
        // of the 200 arrived exactly once.
        Assert.All(lines, l => Assert.Matches(new Regex(@"^\d{2}:\d{2}:\d{2}\.\d{3} [IWE] \S"), l));
        var ours = lines.Where(l => Regex.IsMatch(l, @" I line \d+$")).Select(l => l[(l.LastIndexOf(' ') + 1)..]).ToList();
        Assert.Equal(200, ours.Count);
        Assert.Equal(200, ours.Distinct().Count());
    }

    [Fact]
    public void An_unwritable_log_file_does_not_stop_the_game()
    {
        // Init must not create the file itself, or CreateDirectory would throw on the taken path.
        VornDebug.Init();
        // A folder where the file should be makes every append fail.
        Directory.CreateDirectory(VornDebug.LogPath);

        VornDebug.Error("still running");

        Assert.Equal(1, _game.LogCount("still running", LogType.Error));
    }
}
