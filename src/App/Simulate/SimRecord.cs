using System.Globalization;
using System.Text.Json;

namespace Vorn.App.Simulate;

/// <summary>One line of runs.jsonl: a run's outcome line as the game printed it, with the career fields in front for a career's runs.</summary>
public sealed record SimRecord
{
    public required string Line { get; init; }
    public bool Endless { get; init; }
    public int Stage { get; init; }
    public int Wave { get; init; }
    public int Role { get; init; }
    public int Seed { get; init; }
    public double Seconds { get; init; }
    public int Kills { get; init; }
    public int Level { get; init; }
    public string Outcome { get; init; } = "";

    /// <summary>The career's number for a career's run; −1 for a sweep run.</summary>
    public int Career { get; init; } = -1;

    /// <summary>The run's place in its career (1 up); 0 for a sweep run.</summary>
    public int Attempt { get; init; }

    /// <summary>For a career's endless run: "stage10" (played once stage 10 is cleared) or "end" (after the last stage).</summary>
    public string? Checkpoint { get; init; }

    public bool Won => Outcome == "won";

    public bool IsCareer => Career >= 0;

    /// <summary>Reads one line; null when it is not an outcome line.</summary>
    public static SimRecord? Parse(string line)
    {
        line = line.Trim();
        if (!line.StartsWith('{'))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (!o.TryGetProperty("run", out var run))
            {
                return null;
            }

            return new SimRecord
            {
                Line = line,
                Endless = run.GetString() == "endless",
                Stage = Int(o, "stage"),
                Wave = Int(o, "wave"),
                Role = Int(o, "role"),
                Seed = Int(o, "seed"),
                Seconds = o.TryGetProperty("seconds", out var s) ? s.GetDouble() : 0,
                Kills = Int(o, "kills"),
                Level = Int(o, "level"),
                Outcome = o.TryGetProperty("outcome", out var oc) ? oc.GetString() ?? "" : "",
                Career = o.TryGetProperty("career", out var c) ? c.GetInt32() : -1,
                Attempt = Int(o, "attempt"),
                Checkpoint = o.TryGetProperty("checkpoint", out var cp) ? cp.GetString() : null,
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The game's outcome line with the career's fields put in front.</summary>
    public static string WithCareer(string line, int career, int attempt, string? checkpoint)
    {
        var inv = CultureInfo.InvariantCulture;
        string head = "{\"career\":" + career.ToString(inv) + ",\"attempt\":" + attempt.ToString(inv)
            + (checkpoint is null ? "" : ",\"checkpoint\":\"" + checkpoint + "\"") + ",";
        return head + line.Trim()[1..];
    }

    /// <summary>The order runs.jsonl keeps, whatever order the runs finished in or the shards they came from.</summary>
    public static int Compare(SimRecord a, SimRecord b)
    {
        int c = a.Career.CompareTo(b.Career);
        if (c != 0)
        {
            return c;
        }

        if (a.IsCareer)
        {
            return a.Attempt.CompareTo(b.Attempt);
        }

        c = a.Role.CompareTo(b.Role);
        if (c != 0)
        {
            return c;
        }

        c = (a.Endless ? 1000 : a.Stage).CompareTo(b.Endless ? 1000 : b.Stage);
        return c != 0 ? c : a.Seed.CompareTo(b.Seed);
    }

    private static int Int(JsonElement o, string name) => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
}
