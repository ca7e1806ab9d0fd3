using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Vorn.Engine;

namespace Vorn;

/// <summary>One day's shared run: its UTC day, the seed its random stream starts from and its hero.</summary>
public readonly record struct DailyChallenge(DateOnly Day, int Seed, int Hero)
{
    /// <summary>The day as the files and the board write it ("yyyy-MM-dd").</summary>
    public string DayText => Day.ToString(DailyRun.DayFormat, CultureInfo.InvariantCulture);
}

/// <summary>
/// The daily run: one endless run a day that everyone on the same release plays alike.
/// <list type="bullet">
/// <item>The day is the UTC date of the trusted clock (<see cref="NTPLocalTime"/>), so a device clock set to another
/// day does not pick another run.</item>
/// <item>Seed and hero come from SHA-256 of the text <c>"vorn-daily\n" + day + "\n" + version + "\n" + content</c>:
/// the day as yyyy-MM-dd, the release's version without its source revision ("0.1.0" of "0.1.0+1a2b…") and the
/// content tables' hash. The seed is the digest's first four bytes (little-endian) with the sign bit cleared; the
/// hero is the next four bytes (little-endian, unsigned) modulo the twelve heroes in id order. A new release or a
/// change to the tables gives every day another run.</item>
/// <item>It is played on a standard record, not the player's: a new player's record with that hero at
/// <see cref="Stars"/> stars (owned or not by the player) and no skills, so every player starts it alike. The player's record comes back when the
/// run is left; the coins it earned are added to it, and nothing else of it (kills, boards, achievements) is kept
/// there.</item>
/// <item>The first attempt of a day counts; every later one that day is practice. Both are kept on the daily board
/// (the run history's database), with their replays in the kept folder, never pruned.</item>
/// <item>A daily replay names its day; a file whose seed, hero, stars or record are not that day's run is refused
/// (<see cref="Refusal"/>).</item>
/// </list>
/// </summary>
public static class DailyRun
{
    /// <summary>The stars of the day's hero.</summary>
    public const int Stars = 3;

    public const string DayFormat = "yyyy-MM-dd";

    private static RoleSlotData? _playerRecord;
    private static int? _roleBefore;
    private static int _moneyAtStart;
    private static long _earned;

    static DailyRun() => EngineReset.Register(Reset);

    /// <summary>The heroes a day may pick, in id order.</summary>
    public static IReadOnlyList<int> Heroes { get; } = Enum.GetValues<RoleType>().Where(r => r != RoleType.None).Select(r => (int)r).Order().ToArray();

    /// <summary>The day's run being played (its tries included); null outside one.</summary>
    public static DailyChallenge? Active { get; private set; }

    /// <summary>True while the run being played is the day's first attempt.</summary>
    public static bool Counted { get; private set; }

    /// <summary>The release's version of a build: the text before its source revision.</summary>
    public static string ReleaseOf(string build)
    {
        int plus = build.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? build : build[..plus];
    }

    /// <summary>The run of <paramref name="day"/> for a build and content (see the class notes for the rule).</summary>
    public static DailyChallenge For(DateOnly day, string build, string contentHash)
    {
        string key = "vorn-daily\n" + day.ToString(DayFormat, CultureInfo.InvariantCulture) + "\n" + ReleaseOf(build) + "\n" + contentHash;
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        int seed = BinaryPrimitives.ReadInt32LittleEndian(digest) & int.MaxValue;
        uint pick = BinaryPrimitives.ReadUInt32LittleEndian(digest.AsSpan(4));
        return new DailyChallenge(day, seed, Heroes[(int)(pick % (uint)Heroes.Count)]);
    }

    /// <summary>Today's UTC day by the trusted clock.</summary>
    public static DateOnly TrustedDay() => DateOnly.FromDateTime(NTPLocalTime.Instance.UtcNow());

    /// <summary>Today's run for this build and content.</summary>
    public static DailyChallenge Today() => For(TrustedDay(), Replay.CurrentBuild, Replay.CurrentContentHash());

    /// <summary>
    /// The record every daily run starts from: a new player's (the first hero at one star, no skills, the first
    /// coins) with the day's hero at <see cref="Stars"/> stars, chosen.
    /// </summary>
    public static RoleSlotData StandardRecord(int hero)
    {
        var record = new RoleSlotData { selectRoleId = hero };
        record.PlayerOwn[hero] = Stars;
        return record;
    }

    /// <summary>Why a daily replay is not its day's run, in one line; null when it is (or the replay is not a daily run's).</summary>
    public static string? Refusal(Replay replay)
    {
        if (replay.Daily.Length == 0)
        {
            return null;
        }

        if (!DateOnly.TryParseExact(replay.Daily, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            return $"the replay calls itself a daily run of '{replay.Daily}', which is not a day";
        }

        var due = For(day, replay.Build, replay.ContentHash);
        if (!replay.Endless || replay.Seed != due.Seed || replay.Role != due.Hero || replay.Stars != Stars || !IsStandard(replay.SlotJson, due.Hero))
        {
            return $"the daily replay of {replay.Daily} is not that day's run (it has seed {replay.Seed.ToString(CultureInfo.InvariantCulture)} and hero "
                + $"{replay.Role.ToString(CultureInfo.InvariantCulture)} at {replay.Stars.ToString(CultureInfo.InvariantCulture)} stars; the day's run is seed "
                + $"{due.Seed.ToString(CultureInfo.InvariantCulture)} and hero {due.Hero.ToString(CultureInfo.InvariantCulture)} at {Stars} stars)";
        }

        return null;
    }

    /// <summary>Starts today's run (the first attempt of the day counts, later ones are practice).</summary>
    public static void Start(GameManager game) => Begin(game, Today());

    /// <summary>Starts <paramref name="challenge"/> on a fresh standard record; a try again keeps the player's record aside.</summary>
    public static void Begin(GameManager game, DailyChallenge challenge)
    {
        var now = DataMng.Instance.RoleSlotData;
        if (_playerRecord is null)
        {
            _playerRecord = now;
            _roleBefore = game.RunRoleOverride;
            _earned = 0;
        }
        else
        {
            _earned += Math.Max(0, now.moneyNum - _moneyAtStart);
        }

        bool counted = NoteAttempt(challenge);

        // The standard record lives only for the run: it is never written over the player's record file (the
        // player's settings and other records save as usual meanwhile).
        var record = StandardRecord(challenge.Hero);
        StorageHelp.NeverSaved = record;
        DataMng.Instance.RoleSlotData = record;
        _moneyAtStart = record.moneyNum;
        Active = challenge;
        Counted = counted;
        game.NextRunSeed = challenge.Seed;
        game.RunRoleOverride = challenge.Hero;
        game.EnterEndlessGame();
        if (BattleTape.Tape is { } tape)
        {
            tape.Daily = challenge.DayText;
            tape.Practice = !counted;
        }
    }

    /// <summary>The daily run was left for the menus: the player's record comes back, with the coins it earned.</summary>
    public static void RunLeft(GameManager game)
    {
        if (_playerRecord is not { } player)
        {
            return;
        }

        long earned = _earned + Math.Max(0, DataMng.Instance.RoleSlotData.moneyNum - _moneyAtStart);
        DataMng.Instance.RoleSlotData = player;
        StorageHelp.NeverSaved = null;
        game.RunRoleOverride = _roleBefore;
        _playerRecord = null;
        Active = null;
        Counted = false;
        if (earned > 0)
        {
            player.moneyNum = SavedValues.SaturatingAdd(player.moneyNum, (int)Math.Min(int.MaxValue, earned));
            player.Save();
        }
    }

    /// <summary>Notes an attempt at the day's run in the history; true when it is the day's first (it counts).</summary>
    private static bool NoteAttempt(DailyChallenge challenge)
    {
        try
        {
            using var history = RunHistory.Open(Application.PersistentDataPath);
            return history.BeginDaily(challenge.DayText, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), Replay.CurrentBuild);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Without the board there is no knowing whether this is the first attempt: it is played as practice.
            VornDebug.Warning("DailyRun: the attempt could not be noted in the history: " + ex.Message);
            return false;
        }
    }

    private static bool IsStandard(string slotJson, int hero)
    {
        try
        {
            var slot = StorageHelp.FromJson<RoleSlotData>(slotJson);
            var standard = StandardRecord(hero).PlayerOwn;
            return slot.PlayerOwnSkill.Count == 0 && slot.PlayerOwn.Count == standard.Count
                && standard.All(owned => slot.GetRoleStar(owned.Key) == owned.Value);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    private static void Reset()
    {
        _playerRecord = null;
        _roleBefore = null;
        _earned = 0;
        Active = null;
        Counted = false;
    }
}
