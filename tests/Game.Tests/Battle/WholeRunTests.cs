using System.Text.Json;

namespace Vorn.Game.Tests.Battle;

/// <summary>Whole runs played by the bot through the real executable, headless, each in a throwaway data folder.</summary>
public sealed class WholeRunTests : IDisposable
{
    private readonly TempFolders _folders = new("vorn-run-tests");

    public void Dispose() => _folders.Dispose();

    [Theory]
    [InlineData("stage:1", 21)]
    [InlineData("endless", 8)]
    public async Task A_bot_run_ends_and_the_same_seed_replays_it(string run, int seed)
    {
        // Two plays of the same seed at once: the outcome lines must match to the character.
        var first = Task.Run(() => Play(run, seed));
        // Play blocks until its process ends, so each call gets its own task; called directly, the
        // two would run one after the other.
        var second = Task.Run(() => Play(run, seed));
        string a = await first;
        string b = await second;
        Assert.Equal(a, b);

        using var json = JsonDocument.Parse(a);
        var o = json.RootElement;
        Assert.Equal(run == "endless" ? "endless" : "stage", o.GetProperty("run").GetString());
        Assert.Equal(seed, o.GetProperty("seed").GetInt32());
        Assert.Contains(o.GetProperty("outcome").GetString(), new[] { "won", "lost" });
        Assert.True(o.GetProperty("seconds").GetDouble() > 5, a);
        if (o.GetProperty("outcome").GetString() == "lost")
        {
            Assert.Equal(0, o.GetProperty("hp").GetInt32());
        }
    }

    [Theory]
    // run, hero, seed, outcome, the window the run ended in
    [InlineData("stage:1", 2, 1, "won", "VornLevelSuccessUI")]
    [InlineData("endless", 2, 1, "lost", "VornLevelFailUI")]
    public void The_bot_takes_awards_and_plays_to_the_result_window(string run, int role, int seed, string outcome, string window)
    {
        string line = Play(run, seed, "--role", role.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var json = JsonDocument.Parse(line);
        var o = json.RootElement;
        Assert.Equal(outcome, o.GetProperty("outcome").GetString());
        Assert.Equal(window, o.GetProperty("window").GetString());
        Assert.True(o.GetProperty("damage").GetProperty("Fireball").GetInt64() > 0, line);
        if (outcome == "won")
        {
            // A stage is won only by levelling the build: the bot took the awards it was offered.
            Assert.True(o.GetProperty("awards").GetInt32() > 0, line);
            Assert.True(o.GetProperty("level").GetInt32() > 1, line);
        }
    }

    /// <summary>The recorded runs: the launch options and the outcome line they printed.</summary>
    public static TheoryData<string, string> RecordedRuns()
    {
        var data = new TheoryData<string, string>();
        string[] lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Battle", "outcome-lines.txt"));
        var cases = lines.Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();
        for (int i = 0; i + 1 < cases.Length; i += 2)
        {
            data.Add(cases[i], cases[i + 1]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RecordedRuns))]
    public void A_recorded_run_plays_to_the_same_outcome_line(string options, string recorded)
    {
        // Stages with split and transfer monsters, frost and poison, a boss won and lost, and an endless run: any
        // change to the crowd's step, its order or the randomness it draws shows here as a different line.
        Assert.Equal(recorded, PlayWith(["--headless", .. options.Split(' ', StringSplitOptions.RemoveEmptyEntries)]));
    }

    [Fact]
    public void A_run_cut_short_by_the_frame_limit_is_reported_unfinished_with_the_role_asked_for()
    {
        string line = Play("endless", 3, "--frames", "120", "--role", "4");
        using var json = JsonDocument.Parse(line);
        Assert.Equal("unfinished", json.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(4, json.RootElement.GetProperty("role").GetInt32());
        Assert.Equal(1, json.RootElement.GetProperty("level").GetInt32());
    }

    private string Play(string run, int seed, params string[] extra)
    {
        return PlayWith(["--headless", "--run", run, "--bot", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra]);
    }

    private string PlayWith(string[] options)
    {
        string data = _folders.New(create: false);
        string[] args = [.. options, "--data-dir", data];
        var (code, stdout, stderr) = VornProcess.Run(TimeSpan.FromMinutes(3), null, args);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        string[] lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var outcome = lines.Where(l => l.StartsWith("{\"run\"", StringComparison.Ordinal)).ToList();
        Assert.True(outcome.Count == 1, "expected one outcome line in:\n" + stdout[^Math.Min(2000, stdout.Length)..]);
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
        return outcome[0];
    }
}
