/*
 * Starts the built game as a child process and judges it by its exit code and by the one JSON
 * outcome line on its standard output. Play does the launching, waiting and filtering and returns
 * that line; the tests compare it as text or parse its fields. Each play notes its data folder in
 * a list, which Dispose works through after the test.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Vorn.Game.Tests.Battle;

/// <summary>Whole runs played by the bot through the real executable, headless, each in a throwaway data folder.</summary>
public sealed class WholeRunTests : IDisposable
{
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var f in _folders)
        {
            // A folder that is still in use or was never created raises an IOException. Swallowing
            // it per folder lets the others be deleted and keeps clean-up from failing the test.
            try
            {
                Directory.Delete(f, true);
            }
            catch (IOException)
            {
            }
        }
    }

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
        string data = Path.Combine(Path.GetTempPath(), "vorn-run-tests", Guid.NewGuid().ToString("N"));
        // Two plays may add their folders at the same moment, and List is not made for concurrent
        // writes.
        lock (_folders)
        {
            _folders.Add(data);
        }

        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "vorn.exe" : "vorn");
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--run", run, "--bot", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data })
        {
            start.ArgumentList.Add(a);
        }

        foreach (var a in extra)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        // Both streams are read from the start. If one were left unread, its pipe could fill up,
        // the child would block on writing and the wait below would run into its limit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"vorn --run {run} did not end within 3 minutes");
        }

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");
        string[] lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Other output lines are allowed and ignored here, as long as none contains the word
        // Exception, which is checked below.
        var outcome = lines.Where(l => l.StartsWith("{\"run\"", StringComparison.Ordinal)).ToList();
        // The message shows at most the last 2000 characters; Math.Min keeps the range valid when
        // the output is shorter.
        Assert.True(outcome.Count == 1, "expected one outcome line in:\n" + output.Result[^Math.Min(2000, output.Result.Length)..]);
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
        return outcome[0];
    }
}
