namespace Vorn;

/// <summary>Which runs the history window shows by their mode.</summary>
public enum HistoryMode
{
    All = 0,
    Stage = 1,
    Endless = 2,
    Daily = 3,
}

/// <summary>The fastest clear of one stage.</summary>
public readonly record struct StageBest(int Stage, double Seconds, int Hero);

/// <summary>One run on the chart of the last runs: how long it lasted and how many it felled.</summary>
public readonly record struct RunPoint(double Seconds, int Kills, string Outcome);

/// <summary>A weapon's part of the damage of the runs shown; <see cref="Kind"/> is "" for the weapons past the top ones, taken together.</summary>
public readonly record struct WeaponShare(string Kind, long Damage, double Share);

/// <summary>
/// The figures of the history window, from the kept runs (newest first, as <see cref="RunHistory.All"/> gives them):
/// the filters, the fastest clear per stage, the last runs' survival and kills, each weapon's part of the damage.
/// </summary>
public static class HistoryStats
{
    /// <summary>The runs of <paramref name="hero"/> (null: every hero) in <paramref name="mode"/>, in the order given.</summary>
    public static List<RunRecord> Filter(IReadOnlyList<RunRecord> runs, int? hero, HistoryMode mode)
    {
        var shown = new List<RunRecord>(runs.Count);
        foreach (var r in runs)
        {
            if (hero is { } h && r.Hero != h)
            {
                continue;
            }

            // The daily runs are endless runs of their own kind: apart from the endless runs the player chose.
            bool daily = r.Daily.Length > 0;
            if ((mode == HistoryMode.Stage && r.Endless) || (mode == HistoryMode.Endless && (!r.Endless || daily))
                || (mode == HistoryMode.Daily && !daily))
            {
                continue;
            }

            shown.Add(r);
        }

        return shown;
    }

    /// <summary>The heroes that played any of the runs, by id.</summary>
    public static List<int> Heroes(IReadOnlyList<RunRecord> runs)
    {
        var set = new SortedSet<int>();
        foreach (var r in runs)
        {
            set.Add(r.Hero);
        }

        return [.. set];
    }

    /// <summary>
    /// Each stage's fastest clear among the won stage runs, by stage. A tie keeps the newer run's hero (the runs come
    /// newest first). Lost and abandoned runs never count: leaving a stage early is not a fast clear.
    /// </summary>
    public static List<StageBest> BestTimes(IReadOnlyList<RunRecord> runs)
    {
        var best = new SortedDictionary<int, StageBest>();
        foreach (var r in runs)
        {
            if (r.Endless || r.Outcome != "won")
            {
                continue;
            }

            if (!best.TryGetValue(r.StageOrWave, out var b) || r.Seconds < b.Seconds)
            {
                best[r.StageOrWave] = new StageBest(r.StageOrWave, r.Seconds, r.Hero);
            }
        }

        return [.. best.Values];
    }

    /// <summary>The newest <paramref name="count"/> runs, oldest of them first (left to right on a chart).</summary>
    public static List<RunPoint> LastRuns(IReadOnlyList<RunRecord> runs, int count)
    {
        int n = Math.Clamp(count, 0, runs.Count);
        var points = new List<RunPoint>(n);
        for (int i = n - 1; i >= 0; i--)
        {
            var r = runs[i];
            points.Add(new RunPoint(r.Seconds, r.Kills, r.Outcome));
        }

        return points;
    }

    /// <summary>
    /// Every weapon's damage over the runs and its part of the whole, most first (equal damage by name); past the
    /// first <paramref name="top"/> the rest are summed into one entry of kind "". Weapons that dealt nothing are left
    /// out, and runs with no damage at all give an empty list.
    /// </summary>
    public static List<WeaponShare> DamageShare(IReadOnlyList<RunRecord> runs, int top)
    {
        var sums = new Dictionary<string, long>(StringComparer.Ordinal);
        long total = 0;
        foreach (var r in runs)
        {
            foreach (var w in r.Weapons)
            {
                if (w.Damage <= 0)
                {
                    continue;
                }

                sums[w.Kind] = sums.GetValueOrDefault(w.Kind) + w.Damage;
                total += w.Damage;
            }
        }

        var shares = new List<WeaponShare>(sums.Count);
        if (total <= 0)
        {
            return shares;
        }

        var ordered = sums.ToList();
        ordered.Sort((a, b) => a.Value != b.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.Key, b.Key));
        long rest = 0;
        for (int i = 0; i < ordered.Count; i++)
        {
            if (i < Math.Max(0, top))
            {
                shares.Add(new WeaponShare(ordered[i].Key, ordered[i].Value, ordered[i].Value / (double)total));
            }
            else
            {
                rest += ordered[i].Value;
            }
        }

        if (rest > 0)
        {
            shares.Add(new WeaponShare("", rest, rest / (double)total));
        }

        return shares;
    }
}
