/*
 * Turns a list of run records into one Markdown text. Build splits the records into sweep runs and
 * career runs and hands each non-empty group to its own writer; both writers append to the same
 * StringBuilder. Medians and quartiles go through Quantile, which needs ascending input, so the
 * writers sort each cell before they call it. CareerRuns condenses the career runs into a
 * stage-by-career table, which WriteCareers then reads stage by stage. BossSeconds reads the level
 * table from disk on first use and keeps the times in a static field for later calls.
 */
using System.Globalization;
using System.Text;

namespace Vorn.App.Simulate;

/// <summary>The summary of a simulation as Markdown: computed from the run records alone, so shards merged give the same text as one run.</summary>
public static class SimSummary
{
    /// <summary>
    /// A role number that RoleType does not define is shown as the number itself, so a record with
    /// an unknown role still gets its row.
    /// </summary>
    public static string HeroName(int role) => Enum.IsDefined((RoleType)role) ? ((RoleType)role).ToString() : "Role " + role;

    /// <summary>Linear interpolation between the closest ranks (q from 0 to 1); 0 for no values.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        // Without this check an empty list would lead to an index of −1 below and throw.
        if (sorted.Count == 0)
        {
            return 0;
        }

        // The list must already be ascending. For 10, 20, 40 and q = 0.25 the position is 0.25 × 2
        // = 0.5, so lo is 0, hi is 1 and the result is 10 + 10 × 0.5 = 15.
        double pos = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(pos);
        // At q = 1 lo is already the last index. The cap keeps hi inside the list, and since the
        // fraction is then 0 the last value comes back unchanged.
        int hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (pos - lo));
    }

    /// <summary>
    /// The caller need not sort the records, because the sections order heroes, stages, careers and
    /// values themselves.
    /// </summary>
    public static string Build(List<SimRecord> records, string bot)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var sweep = records.Where(r => !r.IsCareer).ToList();
        var careers = records.Where(r => r.IsCareer).ToList();
        sb.Append("# Simulation summary\n\n");
        sb.Append(inv, $"Bot: {bot}. Runs: {records.Count} ({sweep.Count} single runs, {careers.Count} in {careers.Select(r => r.Career).Distinct().Count()} careers).\n\n");
        if (sweep.Count > 0)
        {
            WriteSweep(sb, sweep);
        }

        if (careers.Count > 0)
        {
            WriteCareers(sb, careers);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Rows and columns come from the runs, not from the options: a stage nobody played has no
    /// column, while a hero with endless runs alone still gets a row of dashes in the stage tables.
    /// </summary>
    private static void WriteSweep(StringBuilder sb, List<SimRecord> runs)
    {
        var inv = CultureInfo.InvariantCulture;
        var roles = runs.Select(r => r.Role).Distinct().Order().ToList();
        var stages = runs.Where(r => !r.Endless).Select(r => r.Stage).Distinct().Order().ToList();
        bool endless = runs.Any(r => r.Endless);

        sb.Append("Every hero from a fresh save (owned at one star, no talents), one run per seed.\n\n");
        if (stages.Count > 0)
        {
            sb.Append("## Win rate per hero and stage (%)\n\n| Hero |");
            foreach (int s in stages)
            {
                sb.Append(inv, $" {s} |");
            }

            sb.Append('\n').Append("|---|").Append(string.Concat(Enumerable.Repeat("---|", stages.Count))).Append('\n');
            foreach (int role in roles)
            {
                sb.Append("| ").Append(HeroName(role)).Append(" |");
                foreach (int s in stages)
                {
                    // A hero may have no run on a stage that another hero played. The dash stands
                    // in for 0 / 0, which would print as NaN.
                    var cell = runs.Where(r => r.Role == role && !r.Endless && r.Stage == s).ToList();
                    sb.Append(cell.Count == 0 ? " – |" : string.Create(inv, $" {100.0 * cell.Count(r => r.Won) / cell.Count:0} |"));
                }

                sb.Append('\n');
            }

            sb.Append("| All |");
            foreach (int s in stages)
            {
                // No empty check is needed here, since stages holds just the stages seen in
                // non-endless runs, so each cell has at least one. Two wins in three runs print as
                // 67.
                var cell = runs.Where(r => !r.Endless && r.Stage == s).ToList();
                sb.Append(inv, $" {100.0 * cell.Count(r => r.Won) / cell.Count:0} |");
            }

            sb.Append("\n\n");
            Table(sb, "Survival time (s): median (quartiles)", roles, stages, runs, r => r.Seconds);
            Table(sb, "Kills: median (quartiles)", roles, stages, runs, r => r.Kills);

            sb.Append("## Where runs died\n\nLost runs by the minute they ended in (all heroes), and how many fell once the boss was due.\n\n");
            sb.Append("| Stage | Runs | Lost | 0–1 min | 1–2 | 2–3 | 3–5 | 5+ | Lost after the boss came | Median level at the end |\n|---|---|---|---|---|---|---|---|---|---|\n");
            foreach (int s in stages)
            {
                var cell = runs.Where(r => !r.Endless && r.Stage == s).ToList();
                // Lost means any outcome other than "won", an empty one included.
                var lost = cell.Where(r => !r.Won).ToList();
                double boss = BossSeconds(s);
                // The lower bound is included and the upper one is not, so a run lost at exactly
                // 60 s counts under 1–2 and no run lands in two columns. The 1e9 minutes of the
                // last bucket serve as an open end.
                int Bucket(double lo, double hi) => lost.Count(r => r.Seconds >= lo * 60 && r.Seconds < hi * 60);
                var levels = cell.Select(r => (double)r.Level).Order().ToList();
                // BossSeconds gives 0 for an unknown time. Comparing against that would count
                // every lost run as lost after the boss, so the cell shows "?" instead.
                sb.Append(inv, $"| {s} | {cell.Count} | {lost.Count} | {Bucket(0, 1)} | {Bucket(1, 2)} | {Bucket(2, 3)} | {Bucket(3, 5)} | {Bucket(5, 1e9)} | {(boss > 0 ? lost.Count(r => r.Seconds >= boss).ToString(inv) : "?")} | {Quantile(levels, 0.5):0} |\n");
            }

            sb.Append('\n');
        }

        if (endless)
        {
            sb.Append("## Endless mode: wave reached\n\n| Hero | Runs | Median wave (quartiles) | Best | Median survival s | Median kills |\n|---|---|---|---|---|---|\n");
            foreach (int role in roles)
            {
                // Unlike the stage tables, a hero without endless runs is left out here and gets
                // no row of dashes.
                var cell = runs.Where(r => r.Role == role && r.Endless).ToList();
                if (cell.Count == 0)
                {
                    continue;
                }

                var waves = cell.Select(r => (double)r.Wave).Order().ToList();
                var secs = cell.Select(r => r.Seconds).Order().ToList();
                var kills = cell.Select(r => (double)r.Kills).Order().ToList();
                // waves is ascending, so its last element is the best wave.
                sb.Append(inv, $"| {HeroName(role)} | {cell.Count} | {Quantile(waves, 0.5):0.#} ({Quantile(waves, 0.25):0.#}–{Quantile(waves, 0.75):0.#}) | {waves[^1]:0} | {Quantile(secs, 0.5):0} | {Quantile(kills, 0.5):0} |\n");
            }

            sb.Append('\n');
        }
    }

    /// <summary>
    /// Writes one hero-by-stage table; value picks the number taken from each run. The cells are
    /// sorted here because Quantile relies on it.
    /// </summary>
    private static void Table(StringBuilder sb, string title, List<int> roles, List<int> stages, List<SimRecord> runs, Func<SimRecord, double> value)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append("## ").Append(title).Append("\n\n| Hero |");
        foreach (int s in stages)
        {
            sb.Append(inv, $" {s} |");
        }

        sb.Append('\n').Append("|---|").Append(string.Concat(Enumerable.Repeat("---|", stages.Count))).Append('\n');
        foreach (int role in roles)
        {
            sb.Append("| ").Append(HeroName(role)).Append(" |");
            foreach (int s in stages)
            {
                var v = runs.Where(r => r.Role == role && !r.Endless && r.Stage == s).Select(value).Order().ToList();
                sb.Append(v.Count == 0 ? " – |" : string.Create(inv, $" {Quantile(v, 0.5):0} ({Quantile(v, 0.25):0}–{Quantile(v, 0.75):0}) |"));
            }

            sb.Append('\n');
        }

        sb.Append('\n');
    }

    /// <summary>Runs each career needed to clear each stage; null where a career never cleared it.</summary>
    public static Dictionary<int, int?[]> CareerRuns(List<SimRecord> careers, out List<int> ids)
    {
        // The sorted career numbers fix the columns: index c in every row of the table belongs to
        // ids[c]. Career numbers may have gaps, as in a single shard, so they cannot serve as
        // indexes themselves.
        var order = careers.Select(r => r.Career).Distinct().Order().ToList();
        ids = order;
        var table = new Dictionary<int, int?[]>();
        // Each stage from 1 up gets its row in advance, with null in every slot, so a caller can
        // index any stage even when no career reached it.
        for (int s = 1; s <= VornGameConfig.LevelCount; s++)
        {
            table[s] = new int?[ids.Count];
        }

        for (int c = 0; c < ids.Count; c++)
        {
            int tries = 0;
            int id = order[c];
            // Endless runs use up attempt numbers but are no try at a stage, so they are filtered
            // out. Counting the runs in attempt order, rather than subtracting attempt numbers,
            // keeps them from inflating the result.
            foreach (var r in careers.Where(r => r.Career == id && !r.Endless).OrderBy(r => r.Attempt))
            {
                tries++;
                // A win stores the tries since the previous win and starts the count again. Lost
                // on stage 1, won on stage 1, won on stage 2 gives 2 for stage 1 and 1 for stage
                // 2.
                if (r.Won && r.Stage >= 1 && r.Stage <= VornGameConfig.LevelCount)
                {
                    table[r.Stage][c] = tries;
                    tries = 0;
                }
            }
        }

        return table;
    }

    private static void WriteCareers(StringBuilder sb, List<SimRecord> careers)
    {
        var inv = CultureInfo.InvariantCulture;
        var table = CareerRuns(careers, out var ids);
        sb.Append("## Career from a fresh save\n\nStages in order with the coins earned, spent by the career rule; a lost stage is played again. ");
        sb.Append("Runs to clear each stage (median over careers, fewest–most), and the runs played in all up to it.\n\n");
        sb.Append("| Stage | Careers that cleared it | Runs to clear: median (fewest–most) | Runs in all up to it (median) | Step over the stage before |\n|---|---|---|---|---|\n");
        double? before = null;
        // One running total per career. It must live outside the stage loop, because each row adds
        // to the sums of the rows before it.
        var totals = new double[ids.Count];
        for (int s = 1; s <= VornGameConfig.LevelCount; s++)
        {
            var cleared = table[s].Where(v => v is not null).Select(v => (double)v!.Value).Order().ToList();
            for (int c = 0; c < ids.Count; c++)
            {
                // NaN marks a career that has missed a stage, and it stays NaN from then on. Tries
                // of 2, 1, none give 2, 3, NaN, so a career that stopped does not pull down the
                // later medians.
                totals[c] = table[s][c] is { } t && !double.IsNaN(totals[c]) ? totals[c] + t : double.NaN;
            }

            if (cleared.Count == 0)
            {
                // The first stage no career cleared ends the table.
                sb.Append(inv, $"| {s} | 0 of {ids.Count} | – | – | – |\n");
                break;
            }

            var sum = totals.Where(t => !double.IsNaN(t)).Order().ToList();
            double median = Quantile(cleared, 0.5);
            // The factor compares this median with the one of the stage before: 1 run, then 2.5
            // runs, prints ×2.5. The first row has nothing to compare with and shows a dash.
            string step = before is { } b && b > 0 ? string.Create(inv, $"×{median / b:0.0}") : "–";
            sb.Append(inv, $"| {s} | {cleared.Count} of {ids.Count} | {median:0.#} ({cleared[0]:0}–{cleared[^1]:0}) | {(sum.Count > 0 ? Quantile(sum, 0.5).ToString("0", inv) : "–")} | {step} |\n");
            before = median;
        }

        sb.Append('\n');
        var endless = careers.Where(r => r.Endless).ToList();
        if (endless.Count > 0)
        {
            sb.Append("| Career's endless run | Runs | Median wave (fewest–most) | Heroes played |\n|---|---|---|---|\n");
            // These keys must match the checkpoint strings Simulator.PlayCareer writes; an endless
            // run with any other checkpoint does not appear in this table.
            foreach (var (cp, label) in new[] { ("stage10", "once stage 10 is cleared"), ("end", "after the last stage") })
            {
                var cell = endless.Where(r => r.Checkpoint == cp).ToList();
                if (cell.Count == 0)
                {
                    continue;
                }

                var waves = cell.Select(r => (double)r.Wave).Order().ToList();
                string heroes = string.Join(", ", cell.Select(r => HeroName(r.Role)).Distinct().Order(StringComparer.Ordinal));
                sb.Append(inv, $"| {label} | {cell.Count} | {Quantile(waves, 0.5):0.#} ({waves[0]:0}–{waves[^1]:0}) | {heroes} |\n");
            }

            sb.Append('\n');
        }
    }

    /// <summary>
    /// Null until the first call of BossSeconds. The array is assigned after it has been filled,
    /// and the file is not read again in this process.
    /// </summary>
    private static double[]? _bossSeconds;

    /// <summary>When stage <paramref name="stage"/>'s boss comes, from the shipped level table; 0 when unknown.</summary>
    public static double BossSeconds(int stage)
    {
        if (_bossSeconds is null)
        {
            // Indexed by stage number, hence one slot more than there are levels. Slot 0 and
            // stages without a row keep 0, which callers read as unknown.
            var times = new double[VornGameConfig.LevelCount + 1];
            try
            {
                string path = Path.Combine(Vorn.Engine.Resources.ContentRoot, "Data", "VornLevelTemplate.json");
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
                foreach (var prop in doc.RootElement.EnumerateObject())
                {
                    // Rows are taken from whichever top-level properties hold arrays, whatever
                    // their names; other values are skipped.
                    if (prop.Value.ValueKind != System.Text.Json.JsonValueKind.Array)
                    {
                        continue;
                    }

                    foreach (var row in prop.Value.EnumerateArray())
                    {
                        int id = row.GetProperty("_Id").GetInt32();
                        // The file counts levels from 0 and stages count from 1, so _Id 0 fills
                        // slot 1. Ids outside the range are ignored.
                        if (id >= 0 && id < VornGameConfig.LevelCount)
                        {
                            times[id + 1] = row.GetProperty("_LevelTime").GetDouble();
                        }
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
            {
            }

            // This also runs after a caught read error: times read before the failure are kept,
            // the rest stay 0, and later calls do not try again.
            _bossSeconds = times;
        }

        return stage >= 0 && stage < _bossSeconds.Length ? _bossSeconds[stage] : 0;
    }
}
