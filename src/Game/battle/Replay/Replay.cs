using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Vorn;

/// <summary>What a tape entry tells; each is tied to the battle step it happened in.</summary>
public enum TapeEvent : byte
{
    /// <summary>The hero's steering wish from this step on (<see cref="Replay.PackMove"/>).</summary>
    Move = 1,

    /// <summary>Battle time runs (1) or stands (0) from the end of this step.</summary>
    TimeScale = 2,

    /// <summary>The award window's card (0–2) taken at the end of this step.</summary>
    Award = 3,

    /// <summary>A card (0–2) taken the moment its offer came (the autoplay bot).</summary>
    AwardAtOnce = 4,

    /// <summary>The award window's cards drawn afresh at the end of this step.</summary>
    Reroll = 5,

    /// <summary>The fallen hero rose at the end of this step.</summary>
    Revive = 6,

    /// <summary>The frame-rate skill's bonus from this step on, in halves (0, 1, 2, 4).</summary>
    FpsBonus = 7,

    /// <summary>The run was left at the end of this step.</summary>
    End = 8,
}

/// <summary>One entry of a run's tape.</summary>
public readonly record struct TapeEntry(int Step, TapeEvent Kind, int Value);

/// <summary>The battle's figures at a step, with their digest; playback compares them to say where and why it parted.</summary>
public readonly record struct TapeCheck(int Step, ulong Hash, int Kills, int Level, int Hp, int Monsters, long Draws)
{
    public static TapeCheck Take(int step)
    {
        var data = DataMng.Instance.RoleData;
        return new TapeCheck(step, BattleStateHash.Compute(), LevelManager.Instance?.MonsterKillNum ?? 0, data.level, data.hp,
            MonsterManager.Instance?.LiveCount ?? 0, Quillmark.GameRandom.Draws);
    }

    /// <summary>What differs from <paramref name="played"/>, in words; the digest alone when every figure agrees.</summary>
    public string Difference(TapeCheck played)
    {
        var parts = new List<string>();
        void Add(string name, long recorded, long now)
        {
            if (recorded != now)
            {
                parts.Add($"{name} {now} (recorded {recorded})");
            }
        }

        Add("kills", Kills, played.Kills);
        Add("level", Level, played.Level);
        Add("hp", Hp, played.Hp);
        Add("monsters", Monsters, played.Monsters);
        Add("random draws", Draws, played.Draws);
        return parts.Count > 0 ? string.Join(", ", parts) : $"state hash {played.Hash:x16} (recorded {Hash:x16})";
    }
}

/// <summary>
/// A recorded run: what it needs to start the same (build, content, seed, mode, the hero and the player's record of
/// heroes, stars, skills and talents) and its tape (input events by step, and checks every few seconds). Stored as
/// a small Brotli-compressed binary file.
/// </summary>
public sealed class Replay
{
    public const string Magic = "VORNRPL";
    public const int FormatVersion = 2;

    /// <summary>The oldest format this build still reads (1 has no daily fields).</summary>
    public const int OldestFormatVersion = 1;
    public const string Extension = ".vrp";

    /// <summary>Steps between two checks (5 s).</summary>
    public const int CheckEvery = 300;

    public string Build = "";
    public string ContentHash = "";
    public int Seed;
    public bool Endless;

    /// <summary>Stage number (1-based); 0 for endless.</summary>
    public int Stage;

    public int Role;
    public int Stars;
    public int[] Skills = [];

    /// <summary>The player's record of heroes, skills and talents as the run began (the save's JSON).</summary>
    public string SlotJson = "";

    public long RecordedUnixSeconds;

    /// <summary>The autoplay bot played the run.</summary>
    public bool Bot;

    /// <summary>The bot's skill level ("novice", "fair", "expert") when <see cref="Bot"/>; "" otherwise.</summary>
    public string BotSkill = "";

    /// <summary>The UTC day ("yyyy-MM-dd") of a daily run; "" for any other run.</summary>
    public string Daily = "";

    /// <summary>A daily run played after that day's first attempt.</summary>
    public bool Practice;

    /// <summary>The last step of the run.</summary>
    public int Steps;

    /// <summary>"won", "lost" or "abandoned" (left before it ended), "" while recording.</summary>
    public string Outcome = "";

    public readonly List<TapeEntry> Events = new();
    public readonly List<TapeCheck> Checks = new();

    /// <summary>This build's version, as <c>vorn --version</c> prints it.</summary>
    public static string CurrentBuild { get; } = typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Replay).Assembly.GetName().Version?.ToString() ?? "unknown";

    private static string? _contentHash;
    private static string? _contentHashRoot;

    /// <summary>SHA-256 (first 16 hex digits) of every data table under the content folder, by path and bytes.</summary>
    public static string CurrentContentHash()
    {
        string root = Vorn.Engine.Resources.ContentRoot;
        if (_contentHash is not null && _contentHashRoot == root)
        {
            return _contentHash;
        }

        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        string data = Path.Combine(root, "Data");
        if (Directory.Exists(data))
        {
            var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(data, f).Replace('\\', '/')));
                sha.AppendData(File.ReadAllBytes(f));
            }
        }

        _contentHash = Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
        _contentHashRoot = root;
        return _contentHash;
    }

    /// <summary>A steering wish in 12 bits: its angle in 1/256 turns (the eight key directions exactly) and its length in 15ths (0 stands still).</summary>
    private static readonly Vector2[] KeyDirections =
    [
        new(1f, 0f), Vector2.Normalize(new(1f, 1f)), new(0f, 1f), Vector2.Normalize(new(-1f, 1f)),
        new(-1f, 0f), Vector2.Normalize(new(-1f, -1f)), new(0f, -1f), Vector2.Normalize(new(1f, -1f)),
    ];

    public static int PackMove(Vector2 wish)
    {
        float len = MathF.Min(1f, wish.Length());
        int mag = (int)MathF.Round(len * 15f);
        if (mag == 0)
        {
            return 0;
        }

        float turn = MathF.Atan2(wish.Y, wish.X) / (2f * MathF.PI);
        int angle = (int)MathF.Round(turn * 256f) & 255;
        return (mag << 8) | angle;
    }

    public static Vector2 UnpackMove(int packed)
    {
        int mag = (packed >> 8) & 15;
        if (mag == 0)
        {
            return Vector2.Zero;
        }

        int angle = packed & 255;
        float len = mag / 15f;
        if ((angle & 31) == 0)
        {
            // The eight key directions come back exact (no cosine of a right angle that is almost 0).
            return KeyDirections[angle >> 5] * len;
        }

        float a = angle / 256f * 2f * MathF.PI;
        return new Vector2(MathF.Cos(a) * len, MathF.Sin(a) * len);
    }

    public void Write(Stream to)
    {
        using var brotli = new BrotliStream(to, CompressionLevel.SmallestSize, leaveOpen: true);
        using var w = new BinaryWriter(brotli, Encoding.UTF8);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(Build);
        w.Write(ContentHash);
        w.Write(Seed);
        w.Write(Endless);
        w.Write(Stage);
        w.Write(Role);
        w.Write(Stars);
        w.Write7BitEncodedInt(Skills.Length);
        foreach (int s in Skills)
        {
            w.Write(s);
        }

        w.Write(SlotJson);
        w.Write(RecordedUnixSeconds);
        w.Write(Bot);
        w.Write(Steps);
        w.Write(Outcome);
        w.Write(BotSkill);
        w.Write(Daily);
        w.Write(Practice);

        // Events in three columns (steps since the last, kinds, values), which compress far better than rows: most
        // are moves a step or a few apart.
        w.Write7BitEncodedInt(Events.Count);
        int last = 0;
        foreach (var e in Events)
        {
            w.Write7BitEncodedInt(e.Step - last);
            last = e.Step;
        }

        foreach (var e in Events)
        {
            w.Write((byte)e.Kind);
        }

        foreach (var e in Events)
        {
            w.Write7BitEncodedInt(e.Value);
        }

        w.Write7BitEncodedInt(Checks.Count);
        foreach (var c in Checks)
        {
            w.Write(c.Step);
            w.Write(c.Hash);
            w.Write(c.Kills);
            w.Write(c.Level);
            w.Write(c.Hp);
            w.Write(c.Monsters);
            w.Write(c.Draws);
        }
    }

    /// <summary>Reads a replay; throws <see cref="InvalidDataException"/> when the file is not one this build reads.</summary>
    public static Replay Read(Stream from)
    {
        try
        {
            using var brotli = new BrotliStream(from, CompressionMode.Decompress, leaveOpen: true);
            using var r = new BinaryReader(brotli, Encoding.UTF8);
            if (r.ReadString() != Magic)
            {
                throw new InvalidDataException("not a replay file");
            }

            int version = r.ReadInt32();
            if (version < OldestFormatVersion || version > FormatVersion)
            {
                throw new InvalidDataException($"replay format {version}, this build reads {OldestFormatVersion} to {FormatVersion}");
            }

            var rp = new Replay
            {
                Build = r.ReadString(),
                ContentHash = r.ReadString(),
                Seed = r.ReadInt32(),
                Endless = r.ReadBoolean(),
                Stage = r.ReadInt32(),
                Role = r.ReadInt32(),
                Stars = r.ReadInt32(),
            };
            var skills = new int[r.Read7BitEncodedInt()];
            for (int i = 0; i < skills.Length; i++)
            {
                skills[i] = r.ReadInt32();
            }

            rp.Skills = skills;
            rp.SlotJson = r.ReadString();
            rp.RecordedUnixSeconds = r.ReadInt64();
            rp.Bot = r.ReadBoolean();
            rp.Steps = r.ReadInt32();
            rp.Outcome = r.ReadString();
            rp.BotSkill = r.ReadString();
            if (version >= 2)
            {
                rp.Daily = r.ReadString();
                rp.Practice = r.ReadBoolean();
            }
            int n = r.Read7BitEncodedInt();
            var steps = new int[n];
            int step = 0;
            for (int i = 0; i < n; i++)
            {
                step += r.Read7BitEncodedInt();
                steps[i] = step;
            }

            var kinds = r.ReadBytes(n);
            if (kinds.Length != n)
            {
                throw new EndOfStreamException();
            }

            for (int i = 0; i < n; i++)
            {
                rp.Events.Add(new TapeEntry(steps[i], (TapeEvent)kinds[i], r.Read7BitEncodedInt()));
            }

            int checks = r.Read7BitEncodedInt();
            for (int i = 0; i < checks; i++)
            {
                rp.Checks.Add(new TapeCheck(r.ReadInt32(), r.ReadUInt64(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt64()));
            }

            return rp;
        }
        catch (Exception ex) when (ex is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException("the replay file is damaged: " + ex.Message, ex);
        }
    }

    public static Replay Load(string path)
    {
        using var f = File.OpenRead(path);
        return Read(f);
    }

    /// <summary>
    /// Why this build should not play the replay (a daily run that is not its day's run, another build or other
    /// content), or null when it may.
    /// </summary>
    public string? Mismatch()
    {
        if (DailyRun.Refusal(this) is { } daily)
        {
            return daily;
        }

        if (Build != CurrentBuild)
        {
            return $"the replay was recorded by build {Build}, this is {CurrentBuild}";
        }

        string content = CurrentContentHash();
        if (ContentHash != content)
        {
            return $"the replay was recorded with other content (tables {ContentHash}, these are {content})";
        }

        return null;
    }
}
