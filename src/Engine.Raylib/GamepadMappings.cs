using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Vorn.Engine.Raylib;

/// <summary>One pad's line of a mapping table: its GUID, name, platform and the line as written.</summary>
public readonly record struct GamepadMapping(string Guid, string Name, string Platform, string Line);

/// <summary>
/// The gamepad mapping tables in the standard mapping-line text format (<c>GUID,name,element:source,…,platform:NAME,</c>):
/// the community database bundled as <c>gamecontrollerdb.txt</c>, and our own <c>controllers.txt</c> for pads it
/// lacks. Both are read line by line; a line that is not a well-formed mapping is skipped and counted for the log,
/// so a damaged table shows up as a number instead of pads that quietly keep their raw button numbers.
/// </summary>
public static partial class GamepadMappings
{
    /// <summary>The platform names the native library compares the <c>platform:</c> field with.</summary>
    public static string CurrentPlatform =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows"
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "Mac OS X"
        : "Linux";

    private static readonly HashSet<string> Elements = new(StringComparer.Ordinal)
    {
        "a", "b", "x", "y", "back", "guide", "start", "leftstick", "rightstick", "leftshoulder", "rightshoulder",
        "dpup", "dpdown", "dpleft", "dpright", "leftx", "lefty", "rightx", "righty", "lefttrigger", "righttrigger",
        "misc1", "paddle1", "paddle2", "paddle3", "paddle4", "touchpad",
    };

    [GeneratedRegex("^[0-9a-fA-F]{32}$")]
    private static partial Regex GuidPattern();

    // Buttons (b3), axes with an optional half and inversion (a2, +a2, -a2, a2~) and hat directions (h0.4).
    [GeneratedRegex(@"^([+-]?a\d+~?|b\d+|h\d+\.(1|2|4|8))$")]
    private static partial Regex SourcePattern();

    /// <summary>The well-formed mapping lines of <paramref name="text"/> in order; <paramref name="skipped"/> counts the others (comments, blank lines and the XInput alias are not counted).</summary>
    public static List<GamepadMapping> Parse(string text, out int skipped)
    {
        var list = new List<GamepadMapping>();
        skipped = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            // "xinput" stands for every XInput pad in the database's other users; the native library here sees
            // those pads under GUIDs of their own (our table's XInput lines).
            if (line.Length == 0 || line[0] == '#' || line.StartsWith("xinput,", StringComparison.Ordinal))
            {
                continue;
            }

            if (TryParseLine(line, out var mapping))
            {
                list.Add(mapping);
            }
            else
            {
                skipped++;
            }
        }

        return list;
    }

    /// <summary>Reads one mapping line; false for anything the format does not allow.</summary>
    public static bool TryParseLine(string line, out GamepadMapping mapping)
    {
        mapping = default;
        var fields = line.TrimEnd(',').Split(',');
        if (fields.Length < 3 || !GuidPattern().IsMatch(fields[0]) || fields[1].Length == 0)
        {
            return false;
        }

        string? platform = null;
        int elements = 0;
        for (int i = 2; i < fields.Length; i++)
        {
            int colon = fields[i].IndexOf(':');
            if (colon <= 0)
            {
                return false;
            }

            string key = fields[i][..colon];
            string value = fields[i][(colon + 1)..];
            if (key == "platform")
            {
                platform = value;
                continue;
            }

            // A half-axis element (+leftx, -lefty) maps like the whole one.
            string element = key.Length > 1 && key[0] is '+' or '-' ? key[1..] : key;
            if (key == "hint" || key == "crc" || key == "sdk>=" || key == "sdk<=")
            {
                continue;
            }

            if (!Elements.Contains(element) || !SourcePattern().IsMatch(value))
            {
                return false;
            }

            elements++;
        }

        if (platform is null || elements == 0)
        {
            return false;
        }

        mapping = new GamepadMapping(fields[0].ToLowerInvariant(), fields[1], platform, line.EndsWith(',') ? line : line + ",");
        return true;
    }

    /// <summary>
    /// The table handed to the native library for <paramref name="platform"/>: every line of <paramref name="primary"/>
    /// for it, then the lines of <paramref name="fallback"/> for pads (GUID and platform) that <paramref name="primary"/>
    /// lacks. A pad listed twice in one table keeps its first line.
    /// </summary>
    public static string Merge(IReadOnlyList<GamepadMapping> primary, IReadOnlyList<GamepadMapping> fallback, string platform, out int count)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var text = new StringBuilder();
        count = 0;
        foreach (var table in new[] { primary, fallback })
        {
            foreach (var m in table)
            {
                if (m.Platform == platform && seen.Add(m.Guid))
                {
                    text.Append(m.Line).Append('\n');
                    count++;
                }
            }
        }

        return text.ToString();
    }

    /// <summary>The text of a table embedded in this assembly ("controllers.txt", "gamecontrollerdb.txt"); empty when missing.</summary>
    public static string Embedded(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Vorn.Engine.Raylib." + file);
        if (stream is null)
        {
            return string.Empty;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The community database over our own table, for this platform.</summary>
    public static string ForThisPlatform(out int count, out int skipped)
    {
        var community = Parse(Embedded("gamecontrollerdb.txt"), out int skippedCommunity);
        var own = Parse(Embedded("controllers.txt"), out int skippedOwn);
        skipped = skippedCommunity + skippedOwn;
        return Merge(community, own, CurrentPlatform, out count);
    }
}
