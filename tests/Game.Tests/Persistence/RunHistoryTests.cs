/*
 * Runs RunHistory against real SQLite files in a temporary folder that is unique to each test
 * instance. Most tests write through one RunHistory, dispose it and open another on the same
 * folder, so that what they read has been through the file. Where a test needs a state RunHistory
 * would not produce itself, such as an old schema, a broken header or an unfinished transaction,
 * it builds that state with a raw connection or raw bytes and then lets RunHistory.Open deal with
 * it. MovedAside tells whether Open took the file for damaged.
 */
using System.Text.Json;

namespace Vorn.Game.Tests.Persistence;

/// <summary>The run history's database: written and read back, its schema, a damaged file, a kill mid-write.</summary>
public sealed class RunHistoryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorn-history-tests", Guid.NewGuid().ToString("N"));

    public RunHistoryTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Pooled connections can hold the file open after they are disposed, which would block the
        // delete on Windows, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that cannot be deleted is left behind in the temporary directory instead of
        // failing a test that has passed.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The seed also picks the mode: even seeds are endless runs and odd ones stage runs, so seed 2
    /// is endless and seed 1 is not. It also ends up in the replay name, which keeps runs
    /// distinguishable.
    /// </summary>
    private static RunRecord Run(int seed, long ended, string outcome = "lost", string cause = "") => new()
    {
        EndedUnixSeconds = ended,
        Endless = seed % 2 == 0,
        StageOrWave = 3,
        Hero = 2,
        Stars = 4,
        Seed = seed,
        Seconds = 123.5,
        Kills = 456,
        Level = 12,
        Coins = 70,
        Outcome = outcome,
        Cause = cause,
        Build = "0.1.0+abc",
        Replay = "20270101-000000-000-endless-" + seed + ".vrp",
        Weapons = [new WeaponRecord("Fireball", 5, 9000), new WeaponRecord("Axe", 2, 1200)],
    };

    [Fact]
    public void A_run_is_written_and_read_back_newest_first_with_its_weapons()
    {
        // A name with a quote and SQL in it is only ever a parameter.
        var older = Run(1, 1_700_000_000, cause: "O'Brien'); DROP TABLE runs; --");
        var newer = Run(2, 1_700_000_500, "won");
        // The block closes the first history before the second opens, so the runs below are read
        // from the file.
        using (var h = RunHistory.Open(_folder))
        {
            h.Add(older);
            h.Add(newer);
        }

        using var again = RunHistory.Open(_folder);
        var runs = again.All();
        Assert.Equal(2, runs.Count);
        // Record equality compares the weapon collection by reference, and a list read from the
        // database is a different object. The list read back is put into the expected run to
        // compare the other members; the weapons are compared by content below.
        Assert.Equal(newer with { Weapons = runs[0].Weapons }, runs[0]);
        Assert.Equal(older with { Weapons = runs[1].Weapons }, runs[1]);
        Assert.Equal(older.Weapons, runs[1].Weapons);
        Assert.Null(again.MovedAside);

        using var json = JsonDocument.Parse(RunHistory.ToJson(runs));
        var first = json.RootElement[0];
        Assert.Equal("won", first.GetProperty("outcome").GetString());
        // Seed 2 is an endless run, so its StageOrWave of 3 is written under the name wave.
        Assert.Equal(3, first.GetProperty("wave").GetInt32());
        Assert.Equal("0.1.0+abc", first.GetProperty("build").GetString());
        Assert.Equal(9000, first.GetProperty("weapons")[0].GetProperty("damage").GetInt64());
        Assert.Equal(older.Cause, json.RootElement[1].GetProperty("cause").GetString());
    }

    [Fact]
    public void A_fresh_database_carries_the_schema_version()
    {
        // Opening and closing is enough to create the file and its schema; no run has to be added.
        using (RunHistory.Open(_folder))
        {
        }

        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(_folder, RunHistory.FileName) + ";Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA user_version;";
        // SQLite integers come back as a boxed long, and a boxed int would not equal one, hence
        // the cast.
        Assert.Equal((long)RunHistory.SchemaVersion, cmd.ExecuteScalar());
    }

    [Fact]
    public void A_database_of_the_first_schema_keeps_its_runs_and_gains_the_daily_board()
    {
        // The first schema as the earliest builds wrote it, with one run in it.
        string path = Path.Combine(_folder, RunHistory.FileName);
        // The user_version of 1 set at the end of this script is what marks the file as the first
        // schema. Pooling is off so that the file is released before RunHistory opens it.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            old.Open();
            using var cmd = old.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE runs (id INTEGER PRIMARY KEY, ended_utc INTEGER NOT NULL, endless INTEGER NOT NULL, stage_or_wave INTEGER NOT NULL,
                    hero INTEGER NOT NULL, stars INTEGER NOT NULL, seed INTEGER NOT NULL, seconds REAL NOT NULL, kills INTEGER NOT NULL,
                    level INTEGER NOT NULL, coins INTEGER NOT NULL, outcome TEXT NOT NULL, cause TEXT NOT NULL, build TEXT NOT NULL, replay TEXT NOT NULL);
                CREATE INDEX runs_by_end ON runs (ended_utc);
                CREATE TABLE run_weapons (run_id INTEGER NOT NULL REFERENCES runs (id) ON DELETE CASCADE, kind TEXT NOT NULL,
                    level INTEGER NOT NULL, damage INTEGER NOT NULL, PRIMARY KEY (run_id, kind));
                INSERT INTO runs VALUES (1, 1700000000, 0, 4, 3, 2, 77, 61.5, 90, 7, 12, 'lost', 'Bat', '0.1.0+old', 'a.vrp');
                INSERT INTO run_weapons VALUES (1, 'Axe', 3, 500);
                PRAGMA user_version = 1;
                """;
            cmd.ExecuteNonQuery();
        }

        using var h = RunHistory.Open(_folder);
        Assert.Null(h.MovedAside);
        var kept = Assert.Single(h.All());
        // The old row has no daily or practice value, so the upgrade must make them read as an
        // empty string and false. The empty daily also keeps the run off the daily board.
        Assert.Equal((4, 77, "lost", "Bat", "a.vrp", "", false), (kept.StageOrWave, kept.Seed, kept.Outcome, kept.Cause, kept.Replay, kept.Daily, kept.Practice));
        Assert.Equal([new WeaponRecord("Axe", 3, 500)], kept.Weapons);
        Assert.Empty(h.DailyRuns());

        // This run ends 100,000 seconds after the old one, so newest first puts it at index 0 of
        // the JSON and the old run at index 1.
        var daily = Run(8, 1_700_100_000) with { Daily = "2027-01-05", Practice = true };
        h.Add(daily);
        Assert.Equal(2, h.All().Count);
        var board = Assert.Single(h.DailyRuns());
        Assert.Equal(("2027-01-05", true, 8), (board.Daily, board.Practice, board.Seed));
        using var json = JsonDocument.Parse(RunHistory.ToJson(h.All()));
        Assert.Equal("2027-01-05", json.RootElement[0].GetProperty("daily").GetString());
        Assert.True(json.RootElement[0].GetProperty("practice").GetBoolean());
        // A run without a day has no daily member at all in the JSON, rather than an empty one.
        Assert.False(json.RootElement[1].TryGetProperty("daily", out _));
    }

    [Fact]
    public void The_first_attempt_of_a_day_counts_and_later_ones_are_practice_even_across_reopening()
    {
        using (var h = RunHistory.Open(_folder))
        {
            Assert.False(h.AttemptedDaily("2027-01-05"));
            // BeginDaily answers whether this attempt counts and records it in the same call: the
            // first call for a day returns true, and one 100 seconds later returns false.
            Assert.True(h.BeginDaily("2027-01-05", 1_800_000_000, "0.1.0+a"));
            Assert.True(h.AttemptedDaily("2027-01-05"));
            Assert.False(h.BeginDaily("2027-01-05", 1_800_000_100, "0.1.0+a"));
        }

        using var again = RunHistory.Open(_folder);
        // A new build the same day does not give another counting attempt; the next day does.
        Assert.False(again.BeginDaily("2027-01-05", 1_800_000_200, "0.2.0+b"));
        // AttemptedDaily only looks. It does not use up the day, as the BeginDaily after it still
        // returns true.
        Assert.False(again.AttemptedDaily("2027-01-06"));
        Assert.True(again.BeginDaily("2027-01-06", 1_800_090_000, "0.2.0+b"));
    }

    [Fact]
    public void A_damaged_database_is_moved_aside_and_started_afresh_without_touching_the_records()
    {
        string db = Path.Combine(_folder, RunHistory.FileName);
        using (var h = RunHistory.Open(_folder))
        {
            h.Add(Run(1, 1_700_000_000));
        }

        // A save record beside it, and the database's header scribbled over.
        string record = Path.Combine(_folder, "RoleSlotData.dat");
        File.WriteAllText(record, "the player's record");
        var bytes = File.ReadAllBytes(db);
        // A SQLite file begins with a fixed signature, so overwriting the first 64 bytes makes the
        // engine reject it as not being a database.
        for (int i = 0; i < 64; i++)
        {
            bytes[i] = 0x5A;
        }

        File.WriteAllBytes(db, bytes);

        using var fresh = RunHistory.Open(_folder);
        Assert.NotNull(fresh.MovedAside);
        Assert.True(File.Exists(fresh.MovedAside));
        // The damaged file must be moved byte for byte, so that nothing that might still be
        // recovered from it is lost.
        Assert.Equal(bytes, File.ReadAllBytes(fresh.MovedAside!));
        Assert.Empty(fresh.All());
        fresh.Add(Run(3, 1_700_000_900));
        Assert.Single(fresh.All());
        Assert.Equal("the player's record", File.ReadAllText(record));
    }

    [Fact]
    public void A_kill_in_the_middle_of_a_write_leaves_the_runs_written_before()
    {
        using (var h = RunHistory.Open(_folder))
        {
            h.Add(Run(1, 1_700_000_000));
        }

        // A write far bigger than the page cache, so pages reach the file before the commit; the files as they lie
        // on disk at that moment are what a kill leaves behind (the database and its hot journal).
        string db = Path.Combine(_folder, RunHistory.FileName);
        string killed = Path.Combine(_folder, "killed");
        Directory.CreateDirectory(killed);
        using (var writer = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + db + ";Pooling=False"))
        {
            writer.Open();
            using (var small = writer.CreateCommand())
            {
                // With room for only two pages, SQLite has to spill changed pages into the
                // database file before the commit, which is the half-written state wanted here.
                small.CommandText = "PRAGMA cache_size = 2;";
                small.ExecuteNonQuery();
            }

            using var tx = writer.BeginTransaction();
            using (var cmd = writer.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT INTO runs (ended_utc, endless, stage_or_wave, hero, stars, seed, seconds, kills, level, coins, outcome, cause, build, replay) VALUES (2, 0, 1, 1, 1, 99, 1, 1, 1, 1, 'lost', $cause, '', '');";
                cmd.Parameters.AddWithValue("$cause", new string('x', 3000));
                // 300 rows of 3000 characters are about 900,000 bytes, far above the 100,000
                // asserted below.
                for (int i = 0; i < 300; i++)
                {
                    cmd.ExecuteNonQuery();
                }
            }

            // These two checks guard the setup: without an open journal and spilled pages, the
            // copy would be an ordinary database and the test would prove nothing.
            Assert.True(File.Exists(db + "-journal"), "the write should have a journal open");
            Assert.True(new FileInfo(db).Length > 100_000, "the write should have reached the database file");
            // The copy must be made while the transaction is open, since disposing it rolls back
            // and removes the journal. File names are kept because SQLite finds a journal by the
            // database's name plus -journal.
            foreach (var f in Directory.GetFiles(_folder, RunHistory.FileName + "*"))
            {
                File.Copy(f, Path.Combine(killed, Path.GetFileName(f)));
            }
        }

        using var after = RunHistory.Open(killed);
        // Opening the copy rolls the hot journal back, which is normal recovery and not damage, so
        // nothing is moved aside and none of the rows with seed 99 remain.
        Assert.Null(after.MovedAside);
        var runs = after.All();
        Assert.Equal(1, Assert.Single(runs).Seed);
    }
}
