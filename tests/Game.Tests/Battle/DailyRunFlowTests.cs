/*
 * Checks the daily run from two sides. The first test starts the executable against temporary data
 * folders and reads its JSON outcome line, its history and its replay files; the other two drive
 * the game in process through a fixture. Vorn runs the program and demands exit code 0, Line picks
 * the outcome line out of its output, and Saved reads the role record back from storage. The
 * in-process tests keep one order: Begin, ReplayGame for practice, then FinishGame, which clears
 * the static DailyRun.Active again.
 */
using System.Text.Json;
using Vorn.Engine;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Battle;

/// <summary>The daily run played by the real executable, its board and replays; and in the game, the player's record kept aside.</summary>
public sealed class DailyRunFlowTests : IDisposable
{
    private readonly TempFolders _folders = new("vorn-daily-tests");

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void The_first_daily_run_counts_the_next_is_practice_and_both_are_kept_and_replay_alike()
    {
        // Both runs get this one folder: they are separate processes, so it is what lets the
        // second know that the day was already played.
        string data = _folders.New();
        var first = Line(Vorn("--headless", "--run", "daily", "--bot", "--frames", "420", "--data-dir", data));
        var second = Line(Vorn("--headless", "--run", "daily", "--bot", "--frames", "300", "--data-dir", data));
        using var a = JsonDocument.Parse(first);
        using var b = JsonDocument.Parse(second);
        Assert.False(a.RootElement.GetProperty("practice").GetBoolean());
        Assert.True(b.RootElement.GetProperty("practice").GetBoolean());
        foreach (var field in new[] { "day", "seed", "role" })
        {
            Assert.Equal(a.RootElement.GetProperty(field).ToString(), b.RootElement.GetProperty(field).ToString());
        }

        Assert.Equal(DailyRun.Stars, a.RootElement.GetProperty("stars").GetInt32());

        // Both replays are in the kept folder, never pruned, and the board lists both, the practice one marked.
        var kept = Directory.GetFiles(Path.Combine(data, "replays", "kept"), "*-daily-*.vrp");
        Assert.Equal(2, kept.Length);
        // GetFiles looks in the top folder only by default, so the two files under kept do not
        // count here.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "replays"), "*.vrp"));
        var (code, history, _) = VornProcess.Run(TimeSpan.FromSeconds(30), null, "history", "--json", "--data-dir", data);
        Assert.Equal(0, code);
        using var board = JsonDocument.Parse(history);
        var practice = board.RootElement.EnumerateArray().Select(r => r.GetProperty("practice").GetBoolean()).ToList();
        // The board lists the later run first, so the practice mark leads.
        Assert.Equal([true, false], practice);
        var (_, listed, _) = VornProcess.Run(TimeSpan.FromSeconds(30), null, "history", "--data-dir", data);
        string day = a.RootElement.GetProperty("day").GetString()!;
        // Each line is cut from "  daily" on, which drops the columns before it. A line without
        // that text gives index -1 and throws, so a heading in the listing would fail the test
        // too.
        Assert.Equal(["  daily " + day + " (practice)", "  daily " + day],
            listed.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()[l.IndexOf("  daily", StringComparison.Ordinal)..]).ToArray());

        // The counted run's file, shared with another player (a fresh data folder), plays to the same line.
        Array.Sort(kept, StringComparer.Ordinal);
        // GetFiles promises no order; after the sort the counted run must come first, so its file
        // name has to sort before the practice one.
        Assert.Equal(first, Line(Vorn("--headless", "--replay", kept[0], "--data-dir", _folders.New())));

        // The same file with the seed changed is refused with one line, even when forced.
        var replay = Replay.Load(kept[0]);
        // Flips eight low bits: the seed is certain to differ, and its sign stays as it was.
        replay.Seed ^= 0x5A5A;
        string tampered = Path.Combine(data, "tampered.vrp");
        using (var f = File.Create(tampered))
        {
            replay.Write(f);
        }

        // Run directly and not through Vorn, which would fail the test on any exit code but 0.
        var (refused, output, err) = VornProcess.Run(TimeSpan.FromSeconds(60), null, "--headless", "--replay", tampered, "--force", "--data-dir", _folders.New());
        Assert.Equal(2, refused);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("vorn: replay refused: the daily replay of " + a.RootElement.GetProperty("day").GetString() + " is not that day's run", line, StringComparison.Ordinal);
        Assert.DoesNotContain("{\"run\"", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_daily_run_plays_on_the_standard_record_and_the_player_s_comes_back_with_the_coins_earned()
    {
        Replay? tape = null;
        using var f = new FlowFixture(beforeBoot: () =>
        {
            MenuArt.Register();
            Resources.RegisterPrefab(UIName.TemplatePath(UIName.TipUI), TipUI.BuildTemplate);
            BattleWindows.Register();
        });
        // Called as each run ends, so the variable holds the counted run after ReplayGame and the
        // practice run after FinishGame.
        BattleTape.Finished = r => tape = r;
        var player = DataMng.Instance.RoleSlotData;
        // Stars, a skill and coins each leave their own mark in the player's record, and the save
        // gives Saved something to compare with while the daily run is on.
        player.PlayerOwn[2] = 5;
        player.PlayerOwnSkill.Add(1);
        player.moneyNum = 777;
        player.Save();
        // The day is fixed but the build and content hash are the current ones, so seed and hero
        // may change with a release; the checks below compare with the challenge and not with
        // written numbers.
        var challenge = DailyRun.For(new DateOnly(2027, 1, 5), Replay.CurrentBuild, Replay.CurrentContentHash());
        f.Frames(1);

        f.Run(() => DailyRun.Begin(f.Game, challenge));
        var standard = DataMng.Instance.RoleSlotData;
        Assert.NotSame(player, standard);
        // The standard record saves as the game goes (coins, kills), but never over the player's file; the other
        // records still save.
        Assert.Same(standard, StorageHelp.NeverSaved);
        int start = standard.moneyNum;
        standard.AddMoney(5);
        Assert.Equal(5, Saved().GetRoleStar(2));
        Assert.Equal(777, Saved().moneyNum);
        // Flipped, not set, so a file left from before cannot pass for a new save.
        f.Player.musicMute = !f.Player.musicMute;
        f.Player.Save();
        Assert.Equal(f.Player.musicMute, f.SavedPlayer().musicMute);
        Assert.Equal(DailyRun.Stars, standard.GetRoleStar(challenge.Hero));
        Assert.Empty(standard.PlayerOwnSkill);
        Assert.Equal(challenge.Hero, DataMng.Instance.RoleData.type);
        Assert.Equal(challenge.Seed, f.Game.RunSeed);
        f.Frames(30);

        // A second try is practice, and what the first earned is carried over.
        standard.moneyNum += 35;
        // A difference, so coins earned during the 30 frames count as well as those added by hand.
        // It must be taken before ReplayGame, which puts another record in this one's place.
        int firstEarned = standard.moneyNum - start;
        f.Run(f.Game.ReplayGame);
        Assert.NotNull(tape);
        Assert.Equal(("2027-01-05", false, challenge.Seed, challenge.Hero), (tape.Daily, tape.Practice, tape.Seed, tape.Role));
        Assert.True(DailyRun.Active is not null && !DailyRun.Counted);
        Assert.NotSame(standard, DataMng.Instance.RoleSlotData);
        // The final sum allows exactly 25 for the practice run, so the 30 frames after this must
        // pay no coin of their own.
        DataMng.Instance.RoleSlotData.moneyNum += 25;
        f.Frames(30);

        f.Run(f.Game.FinishGame);
        Assert.True(tape.Practice);
        Assert.Same(player, DataMng.Instance.RoleSlotData);
        Assert.Null(DailyRun.Active);
        Assert.Null(StorageHelp.NeverSaved);
        Assert.Null(f.Game.RunRoleOverride);
        // With 40 earned in the first run, for example, this is 777 + 40 + 25 = 842, both in
        // memory and in the file.
        Assert.Equal(777 + firstEarned + 25, player.moneyNum);
        Assert.Equal(777 + firstEarned + 25, Saved().moneyNum);
        Assert.Equal(5, player.GetRoleStar(2));
        Assert.Equal([1], player.PlayerOwnSkill);
    }

    [Fact]
    public void The_hud_names_the_daily_run_and_a_try_again_as_practice_at_the_same_wave()
    {
        using var b = new BattleWindowFixture(endless: true);
        b.F.Frames(1);
        string Shown() => b.Hud.levelText!.Value;
        string Expected(int id) => StringManager.Instance!.GetStr(id)!.Replace("{0}", "1");
        Assert.Equal(Expected(BattleStrings.Wave), Shown());

        var challenge = DailyRun.For(new DateOnly(2027, 1, 5), Replay.CurrentBuild, Replay.CurrentContentHash());
        b.F.Run(() => DailyRun.Begin(b.F.Game, challenge));
        b.F.Frames(2);
        Assert.Equal(Expected(DailyStrings.DailyWave), Shown());

        b.F.Run(b.F.Game.ReplayGame);
        b.F.Frames(2);
        Assert.Equal(Expected(DailyStrings.PracticeWave), Shown());

        // Leaves the daily run, as its state is static and would outlive this test.
        b.F.Run(b.F.Game.FinishGame);
        Assert.Null(DailyRun.Active);
    }

    /// <summary>
    /// Loads into a new record, so the answer comes from storage and not from the object the game
    /// holds.
    /// </summary>
    private static RoleSlotData Saved()
    {
        var saved = new RoleSlotData();
        StorageHelp.Load(ref saved);
        return saved;
    }

    private static string Line(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("{\"run\"", StringComparison.Ordinal)).ToList();
        // None or several outcome lines fail alike. Math.Min keeps the slice in range when the
        // output is shorter than 2000 characters.
        Assert.True(lines.Count == 1, "expected one outcome line in:\n" + output[^Math.Min(2000, output.Length)..]);
        return lines[0];
    }

    private static string Vorn(params string[] args)
    {
        var (code, output, err) = VornProcess.Run(TimeSpan.FromMinutes(2), null, args);
        Assert.True(code == 0, $"vorn {string.Join(' ', args)} exited {code}: {err}");
        return output;
    }
}
