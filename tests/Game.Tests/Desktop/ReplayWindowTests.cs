namespace Vorn.Game.Tests.Desktop;

/// <summary>A run recorded in a real window held to 30 frames a second, played back headless.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private const int Frames = 300;

    private readonly TempFolders _folders = new("vorn-replay-window-tests");

    public void Dispose() => _folders.Dispose();

    [DisplayFact]
    public void A_run_recorded_in_a_window_at_30_frames_a_second_plays_back_headless_to_the_same_outcome_line()
    {
        string data = _folders.New();

        // The bot steers for ten seconds of a window at 30 Hz; the frame limit leaves the run mid-way.
        var (code, recorded, err) = VornProcess.Run(TimeSpan.FromSeconds(60), null,
            "--window", "540x960", "--fps", "30", "--run", "stage:1", "--bot", "fair", "--role", "2", "--own-role", "--seed", "4",
            "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data);
        Assert.True(code == 0, $"vorn exited {code}: {err}");
        string line = OutcomeLine(recorded);
        string file = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.vrp"));

        // At 30 frames a second every drawn frame holds two battle steps (more on a slow frame, never fewer on
        // average): a window left at 60 Hz would have run at most one step a frame.
        var tape = Replay.Load(file);
        Assert.Equal("abandoned", tape.Outcome);
        Assert.True(tape.Steps > Frames * 3 / 2, $"{tape.Steps} battle steps in {Frames} frames: the window did not run at 30 Hz");
        Assert.Contains(tape.Events, e => e.Kind == TapeEvent.Move && e.Value != 0);

        var (code2, played, err2) = VornProcess.Run(TimeSpan.FromSeconds(60), null, "--headless", "--replay", file, "--data-dir", _folders.New());
        Assert.True(code2 == 0, $"the replay exited {code2}: {err2}");
        Assert.DoesNotContain("diverges", err2, StringComparison.Ordinal);
        Assert.Equal(line, OutcomeLine(played));
        Assert.Contains("\"outcome\":\"unfinished\"", line, StringComparison.Ordinal);
    }

    private static string OutcomeLine(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("{\"run\"", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, "expected one outcome line in:\n" + output[^Math.Min(2000, output.Length)..]);
        return lines[0];
    }
}
