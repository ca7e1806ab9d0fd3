/*
 * Starts the game as a separate process and judges it by its exit code, its two output streams and
 * the replay files it leaves in a temporary data folder. A bot's run is recorded first, then its
 * file is handed back with --replay, either as it is, with altered moves, or against altered
 * content. OutcomeLine picks out the one JSON line that two runs are compared by. The folders come
 * from a shared TempFolders, which is disposed after the test.
 */
namespace Vorn.Game.Tests.Battle;

/// <summary>A run recorded by the real executable, headless, and played back from its replay file.</summary>
public sealed class ReplayRunTests : IDisposable
{
    private readonly TempFolders _folders = new("vorn-replay-tests");

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void A_recorded_run_plays_back_to_the_same_outcome_line_and_a_changed_tape_is_caught_where_it_parts()
    {
        string data = Folder();
        var (code, recorded, _) = Vorn("--headless", "--run", "stage:1", "--bot", "--role", "2", "--seed", "5", "--data-dir", data);
        Assert.Equal(0, code);
        // Single also proves that the recording run wrote exactly one replay into its fresh data
        // folder.
        string file = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.vrp"));
        Assert.InRange(new FileInfo(file).Length, 100, 100_000);

        var (code2, played, err) = Vorn("--headless", "--replay", file, "--data-dir", data);
        Assert.Equal(0, code2);
        Assert.Equal(OutcomeLine(recorded), OutcomeLine(played));
        Assert.DoesNotContain("diverges", err, StringComparison.Ordinal);

        // The same tape with the hero steered another way from step 400 on: the first check after it says so.
        var replay = Replay.Load(file);
        Assert.True(replay.Checks.Count > 10, "a stage run is minutes long: it should hold a check every 5 s");
        // Finds the first move at or after step 400. The new entry takes over that step number, so
        // the events stay in step order, and removing the one behind it makes this a replacement.
        int at = replay.Events.FindIndex(e => e.Kind == TapeEvent.Move && e.Step >= 400);
        replay.Events.Insert(at, new TapeEntry(replay.Events[at].Step, TapeEvent.Move, Replay.PackMove(new System.Numerics.Vector2(-1, 0))));
        replay.Events.RemoveAt(at + 1);
        string changed = Path.Combine(data, "changed.vrp");
        using (var f = File.Create(changed))
        {
            replay.Write(f);
        }

        // The exit code is not checked here; the divergence is read from the error stream.
        var (_, _, err3) = Vorn("--headless", "--replay", changed, "--data-dir", data);
        Assert.Contains("vorn: the replay diverges at step ", err3, StringComparison.Ordinal);
        // The phrase searched for is 8 characters long, so the slice starts at the number, and the
        // split cuts it off at the next space: "at step 600 ..." gives 600.
        int step = int.Parse(err3[(err3.IndexOf("at step ", StringComparison.Ordinal) + 8)..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // With a check every 5 s, which is 300 steps at 60 a second, the first one after step 400
        // falls on 600. The upper bound leaves room for two more checks, as the replaced move may
        // come later than 400.
        Assert.InRange(step, 400, 1200);
    }

    [Fact]
    public void A_replay_of_other_content_is_refused_with_one_line_unless_forced()
    {
        string data = Folder();
        var (code, _, _) = Vorn("--headless", "--run", "endless", "--bot", "--seed", "3", "--frames", "240", "--data-dir", data);
        Assert.Equal(0, code);
        string file = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.vrp"));

        // The same content with one table changed by a blank at its end.
        string content = Folder();
        CopyTree(Path.Combine(AppContext.BaseDirectory, "Resources"), content);
        // The order of the files is not fixed, and any table will do.
        string table = Directory.GetFiles(Path.Combine(content, "Data"), "*.json")[0];
        // A blank after the end leaves the JSON valid, so the tables still load and the forced
        // playback below can run; just the bytes differ.
        File.AppendAllText(table, " ");

        var (refused, output, err) = Vorn("--headless", "--replay", file, "--content", content, "--data-dir", data);
        Assert.Equal(2, refused);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string line = Assert.Single(lines);
        Assert.StartsWith("vorn: replay refused: the replay was recorded with other content", line, StringComparison.Ordinal);
        Assert.EndsWith("(--force plays it anyway)", line, StringComparison.Ordinal);
        // A refused replay must stop before any battle is played, so no outcome may appear.
        Assert.DoesNotContain("{\"run\"", output, StringComparison.Ordinal);

        var (forced, forcedOut, _) = Vorn("--headless", "--replay", file, "--content", content, "--force", "--data-dir", data);
        Assert.Equal(0, forced);
        Assert.Contains("{\"run\":\"endless\"", forcedOut, StringComparison.Ordinal);

        // A JSON table serves as a file that is no replay. It ends with the same code 2 as refused
        // content, so the message is what tells the two apart.
        var (damaged, _, damagedErr) = Vorn("--headless", "--replay", table, "--data-dir", data);
        Assert.Equal(2, damaged);
        Assert.Contains("vorn: cannot read the replay", damagedErr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Fails unless there is exactly one outcome line, and then shows the end of the output.
    /// Math.Min keeps the slice within range when the output is shorter than 2000 characters.
    /// </summary>
    private static string OutcomeLine(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("{\"run\"", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, "expected one outcome line in:\n" + output[^Math.Min(2000, output.Length)..]);
        return lines[0];
    }

    private string Folder() => _folders.New();

    /// <summary>
    /// The folders are made before the files, since File.Copy does not create them. It also throws
    /// when a target file exists, so the target must hold none of the same files.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private static (int Code, string Output, string Error) Vorn(params string[] args) => VornProcess.Run(TimeSpan.FromMinutes(3), null, args);
}
