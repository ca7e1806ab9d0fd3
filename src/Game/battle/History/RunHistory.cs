using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Vorn;

/// <summary>One weapon of a finished run: its kind, the level it ended at and the damage it dealt.</summary>
public sealed record WeaponRecord(string Kind, int Level, long Damage);

/// <summary>A finished run (won, lost or abandoned) as the history keeps it.</summary>
public sealed record RunRecord
{
    public long EndedUnixSeconds { get; init; }
    public bool Endless { get; init; }

    /// <summary>Stage number for a stage run; the wave reached for an endless one.</summary>
    public int StageOrWave { get; init; }

    public int Hero { get; init; }
    public int Stars { get; init; }
    public int Seed { get; init; }
    public double Seconds { get; init; }
    public int Kills { get; init; }
    public int Level { get; init; }
    public int Coins { get; init; }

    /// <summary>"won", "lost" or "abandoned".</summary>
    public string Outcome { get; init; } = "";

    /// <summary>The monster that hurt the hero most at the end of a lost run; "" otherwise.</summary>
    public string Cause { get; init; } = "";

    /// <summary>The game's version that played it.</summary>
    public string Build { get; init; } = "";

    /// <summary>The replay file's name in the replays folder; "" when none was kept.</summary>
    public string Replay { get; init; } = "";

    public IReadOnlyList<WeaponRecord> Weapons { get; init; } = [];

    /// <summary>The UTC day ("yyyy-MM-dd") of a daily run; "" for any other run.</summary>
    public string Daily { get; init; } = "";

    /// <summary>A daily run played after that day's first attempt.</summary>
    public bool Practice { get; init; }
}

/// <summary>
/// The run history: an SQLite database (<c>history.db</c>) in the data folder. Its schema carries its version
/// (<c>PRAGMA user_version</c>) and is brought up to date by the migrations in order; each run is written in one
/// transaction, so a kill in the middle of a write leaves the runs written before it (SQLite's journal rolls the
/// half-written one back). A file that is not a sound database is moved aside (<c>history.db.STAMP.corrupt</c>) and
/// a fresh one started; the player's records are separate files and never touched. SQL is parameterised throughout.
/// </summary>
public sealed class RunHistory : IDisposable
{
    public const string FileName = "history.db";

    /// <summary>Each entry brings the schema from its index to the next version.</summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE runs (
            id INTEGER PRIMARY KEY,
            ended_utc INTEGER NOT NULL,
            endless INTEGER NOT NULL,
            stage_or_wave INTEGER NOT NULL,
            hero INTEGER NOT NULL,
            stars INTEGER NOT NULL,
            seed INTEGER NOT NULL,
            seconds REAL NOT NULL,
            kills INTEGER NOT NULL,
            level INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            outcome TEXT NOT NULL,
            cause TEXT NOT NULL,
            build TEXT NOT NULL,
            replay TEXT NOT NULL
        );
        CREATE INDEX runs_by_end ON runs (ended_utc);
        CREATE TABLE run_weapons (
            run_id INTEGER NOT NULL REFERENCES runs (id) ON DELETE CASCADE,
            kind TEXT NOT NULL,
            level INTEGER NOT NULL,
            damage INTEGER NOT NULL,
            PRIMARY KEY (run_id, kind)
        );
        """,

        // The daily run: its runs are marked with their day (practice after the day's first attempt), and every
        // attempt is noted as it starts, so leaving one half-way still uses up the day's counting attempt.
        """
        ALTER TABLE runs ADD COLUMN daily TEXT NOT NULL DEFAULT '';
        ALTER TABLE runs ADD COLUMN practice INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX runs_by_daily ON runs (daily) WHERE daily <> '';
        CREATE TABLE daily_attempts (
            id INTEGER PRIMARY KEY,
            day TEXT NOT NULL,
            started_utc INTEGER NOT NULL,
            build TEXT NOT NULL
        );
        CREATE INDEX daily_attempts_by_day ON daily_attempts (day);
        """,
    ];

    // Texts as JSON strings with only what JSON itself needs escaped (the build's "+" and Chinese names stay readable).
    private static readonly JsonSerializerOptions JsonText = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _db;

    private RunHistory(SqliteConnection db, string path, string? movedAside)
    {
        _db = db;
        Path = path;
        MovedAside = movedAside;
    }

    /// <summary>The schema version this build writes.</summary>
    public static int SchemaVersion => Migrations.Length;

    public string Path { get; }

    /// <summary>Where a damaged database was moved when this one was opened; null when none was.</summary>
    public string? MovedAside { get; }

    /// <summary>Opens (or makes) the history in <paramref name="folder"/>; a damaged file is moved aside first.</summary>
    public static RunHistory Open(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, FileName);
        string? aside = null;
        var db = TryOpen(path);
        if (db is null)
        {
            aside = MoveAside(path);
            db = TryOpen(path) ?? throw new IOException("could not start a fresh run history at " + path);
        }

        return new RunHistory(db, path, aside);
    }

    /// <summary>Writes one finished run with its weapons, all or nothing; returns its row id.</summary>
    public long Add(RunRecord run)
    {
        using var tx = _db.BeginTransaction();
        long id;
        using (var cmd = _db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO runs (ended_utc, endless, stage_or_wave, hero, stars, seed, seconds, kills, level, coins, outcome, cause, build, replay, daily, practice)
                VALUES ($ended, $endless, $stage, $hero, $stars, $seed, $seconds, $kills, $level, $coins, $outcome, $cause, $build, $replay, $daily, $practice);
                SELECT last_insert_rowid();
                """;
            cmd.Parameters.AddWithValue("$ended", run.EndedUnixSeconds);
            cmd.Parameters.AddWithValue("$endless", run.Endless ? 1 : 0);
            cmd.Parameters.AddWithValue("$stage", run.StageOrWave);
            cmd.Parameters.AddWithValue("$hero", run.Hero);
            cmd.Parameters.AddWithValue("$stars", run.Stars);
            cmd.Parameters.AddWithValue("$seed", run.Seed);
            cmd.Parameters.AddWithValue("$seconds", run.Seconds);
            cmd.Parameters.AddWithValue("$kills", run.Kills);
            cmd.Parameters.AddWithValue("$level", run.Level);
            cmd.Parameters.AddWithValue("$coins", run.Coins);
            cmd.Parameters.AddWithValue("$outcome", run.Outcome);
            cmd.Parameters.AddWithValue("$cause", run.Cause);
            cmd.Parameters.AddWithValue("$build", run.Build);
            cmd.Parameters.AddWithValue("$replay", run.Replay);
            cmd.Parameters.AddWithValue("$daily", run.Daily);
            cmd.Parameters.AddWithValue("$practice", run.Practice ? 1 : 0);
            id = (long)cmd.ExecuteScalar()!;
        }

        foreach (var w in run.Weapons)
        {
            using var cmd = _db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO run_weapons (run_id, kind, level, damage) VALUES ($run, $kind, $level, $damage);";
            cmd.Parameters.AddWithValue("$run", id);
            cmd.Parameters.AddWithValue("$kind", w.Kind);
            cmd.Parameters.AddWithValue("$level", w.Level);
            cmd.Parameters.AddWithValue("$damage", w.Damage);
            cmd.ExecuteNonQuery();
        }

        tx.Commit();
        return id;
    }

    /// <summary>Every run, newest first.</summary>
    public List<RunRecord> All() => Runs(dailyOnly: false);

    /// <summary>The daily board: every daily run (counted and practice), newest first.</summary>
    public List<RunRecord> DailyRuns() => Runs(dailyOnly: true);

    /// <summary>
    /// Notes an attempt at the daily run of <paramref name="day"/> as it starts; true when it is that day's first
    /// (the one that counts), false for practice.
    /// </summary>
    public bool BeginDaily(string day, long startedUnixSeconds, string build)
    {
        using var tx = _db.BeginTransaction();
        long before;
        using (var cmd = _db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT COUNT(*) FROM daily_attempts WHERE day = $day;";
            cmd.Parameters.AddWithValue("$day", day);
            before = (long)cmd.ExecuteScalar()!;
        }

        using (var cmd = _db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO daily_attempts (day, started_utc, build) VALUES ($day, $started, $build);";
            cmd.Parameters.AddWithValue("$day", day);
            cmd.Parameters.AddWithValue("$started", startedUnixSeconds);
            cmd.Parameters.AddWithValue("$build", build);
            cmd.ExecuteNonQuery();
        }

        tx.Commit();
        return before == 0;
    }

    /// <summary>True when the daily run of <paramref name="day"/> was attempted (so the next attempt is practice).</summary>
    public bool AttemptedDaily(string day)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT EXISTS (SELECT 1 FROM daily_attempts WHERE day = $day);";
        cmd.Parameters.AddWithValue("$day", day);
        return (long)cmd.ExecuteScalar()! != 0;
    }

    private List<RunRecord> Runs(bool dailyOnly)
    {
        var weapons = new Dictionary<long, List<WeaponRecord>>();
        using (var cmd = _db.CreateCommand())
        {
            cmd.CommandText = "SELECT run_id, kind, level, damage FROM run_weapons ORDER BY run_id, damage DESC, kind;";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                long run = r.GetInt64(0);
                if (!weapons.TryGetValue(run, out var list))
                {
                    weapons[run] = list = new List<WeaponRecord>();
                }

                list.Add(new WeaponRecord(r.GetString(1), r.GetInt32(2), r.GetInt64(3)));
            }
        }

        var runs = new List<RunRecord>();
        using (var cmd = _db.CreateCommand())
        {
            cmd.CommandText = """
                SELECT id, ended_utc, endless, stage_or_wave, hero, stars, seed, seconds, kills, level, coins, outcome, cause, build, replay, daily, practice
                FROM runs WHERE $all OR daily <> '' ORDER BY ended_utc DESC, id DESC;
                """;
            cmd.Parameters.AddWithValue("$all", dailyOnly ? 0 : 1);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                runs.Add(new RunRecord
                {
                    EndedUnixSeconds = r.GetInt64(1),
                    Endless = r.GetInt64(2) != 0,
                    StageOrWave = r.GetInt32(3),
                    Hero = r.GetInt32(4),
                    Stars = r.GetInt32(5),
                    Seed = r.GetInt32(6),
                    Seconds = r.GetDouble(7),
                    Kills = r.GetInt32(8),
                    Level = r.GetInt32(9),
                    Coins = r.GetInt32(10),
                    Outcome = r.GetString(11),
                    Cause = r.GetString(12),
                    Build = r.GetString(13),
                    Replay = r.GetString(14),
                    Weapons = weapons.TryGetValue(r.GetInt64(0), out var w) ? w : [],
                    Daily = r.GetString(15),
                    Practice = r.GetInt64(16) != 0,
                });
            }
        }

        return runs;
    }

    /// <summary>The runs as a JSON array, newest first (for <c>vorn history --json</c>).</summary>
    public static string ToJson(IReadOnlyList<RunRecord> runs)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("[");
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("{\"ended\":\"").Append(DateTimeOffset.FromUnixTimeSeconds(r.EndedUnixSeconds).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", inv)).Append('"');
            sb.Append(",\"mode\":\"").Append(r.Endless ? "endless" : "stage").Append('"');
            sb.Append(r.Endless ? ",\"wave\":" : ",\"stage\":").Append(r.StageOrWave.ToString(inv));
            sb.Append(",\"hero\":").Append(r.Hero.ToString(inv));
            sb.Append(",\"stars\":").Append(r.Stars.ToString(inv));
            sb.Append(",\"seed\":").Append(r.Seed.ToString(inv));
            sb.Append(",\"seconds\":").Append(r.Seconds.ToString("0.###", inv));
            sb.Append(",\"kills\":").Append(r.Kills.ToString(inv));
            sb.Append(",\"level\":").Append(r.Level.ToString(inv));
            sb.Append(",\"coins\":").Append(r.Coins.ToString(inv));
            sb.Append(",\"outcome\":").Append(JsonSerializer.Serialize(r.Outcome, JsonText));
            sb.Append(",\"cause\":").Append(JsonSerializer.Serialize(r.Cause, JsonText));
            sb.Append(",\"build\":").Append(JsonSerializer.Serialize(r.Build, JsonText));
            sb.Append(",\"replay\":").Append(JsonSerializer.Serialize(r.Replay, JsonText));
            if (r.Daily.Length > 0)
            {
                sb.Append(",\"daily\":").Append(JsonSerializer.Serialize(r.Daily, JsonText)).Append(",\"practice\":").Append(r.Practice ? "true" : "false");
            }

            sb.Append(",\"weapons\":[");
            for (int k = 0; k < r.Weapons.Count; k++)
            {
                var w = r.Weapons[k];
                sb.Append(k == 0 ? "" : ",").Append("{\"kind\":").Append(JsonSerializer.Serialize(w.Kind, JsonText))
                    .Append(",\"level\":").Append(w.Level.ToString(inv)).Append(",\"damage\":").Append(w.Damage.ToString(inv)).Append('}');
            }

            sb.Append("]}");
        }

        sb.Append(runs.Count > 0 ? "\n]" : "]");
        return sb.ToString();
    }

    public void Dispose() => _db.Dispose();

    /// <summary>
    /// Keeps the run now ending in the data folder's history, with its replay file's name. A history that cannot be
    /// written is logged and the game goes on.
    /// </summary>
    public static void RecordRunEnd(Replay tape, string replayFile)
    {
        try
        {
            var level = LevelManager.Instance;
            var data = DataMng.Instance.RoleData;
            var figures = RunFigures.Current();
            var weapons = new List<WeaponRecord>();
            foreach (var kind in data.BulletOrder)
            {
                weapons.Add(new WeaponRecord(kind.ToString(), data.GetBullet(kind)?.level ?? 0, RunStats.GetWeaponDamage(kind)));
            }

            var run = new RunRecord
            {
                EndedUnixSeconds = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                Endless = tape.Endless,
                StageOrWave = tape.Endless ? level?.CurWaveNum ?? 0 : tape.Stage,
                Hero = tape.Role,
                Stars = tape.Stars,
                Seed = tape.Seed,
                Seconds = level?.LevelRunTime ?? 0f,
                Kills = level?.MonsterKillNum ?? 0,
                Level = data.level,
                Coins = figures.Coins,
                Outcome = tape.Outcome,
                Cause = tape.Outcome == "lost" && figures.Hurters.Count > 0 ? figures.Hurters[0].Name : "",
                Build = tape.Build,
                Replay = replayFile,
                Weapons = weapons,
                Daily = tape.Daily,
                Practice = tape.Practice,
            };
            using var history = Open(Vorn.Engine.Application.PersistentDataPath);
            history.Add(run);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            VornDebug.Warning("RunHistory: the run could not be kept in the history: " + ex.Message);
        }
    }

    /// <summary>Opens and checks the file and brings its schema up to date; null when the file is not a sound database.</summary>
    private static SqliteConnection? TryOpen(string path)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            db.Open();
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                if (check.ExecuteScalar() as string != "ok")
                {
                    db.Dispose();
                    return null;
                }
            }

            Migrate(db);
            return db;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            db.Dispose();
            return null;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static void Migrate(SqliteConnection db)
    {
        long version;
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "PRAGMA user_version;";
            version = (long)cmd.ExecuteScalar()!;
        }

        if (version > Migrations.Length)
        {
            // Written by a newer build: read what it can, never downgrade it.
            return;
        }

        for (long v = version; v < Migrations.Length; v++)
        {
            using var tx = db.BeginTransaction();
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;

            // The version is a whole number from our own table of migrations, never outside text.
            cmd.CommandText = Migrations[v] + $"\nPRAGMA user_version = {(v + 1).ToString(CultureInfo.InvariantCulture)};";
            cmd.ExecuteNonQuery();
            tx.Commit();
        }
    }

    private static string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string aside = $"{path}.{stamp}.corrupt";
        SqliteConnection.ClearAllPools();
        if (!File.Exists(path))
        {
            return null;
        }

        File.Move(path, aside);
        foreach (string extra in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(path + extra))
            {
                File.Move(path + extra, aside + extra);
            }
        }

        VornDebug.Warning($"RunHistory: the run history was damaged; it was moved to {aside} and a fresh one started");
        return aside;
    }
}
