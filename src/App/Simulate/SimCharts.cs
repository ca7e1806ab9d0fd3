/*
 * Splits simulation records by kind and writes one PNG for each chart that has data. Draw is the
 * entry point: it sets career records apart, then divides the rest into stage and endless runs and
 * hands each group to its chart method. Those methods start from NewPlot, add their series and end
 * in Save, which returns the path that Draw collects. They expect a non-empty list, which Draw's
 * count checks ensure, and no state is kept between calls.
 */
using ScottPlot;

namespace Vorn.App.Simulate;

/// <summary>
/// The simulation's pictures, drawn with ScottPlot (pure managed plotting over Skia's CPU raster, so it needs no
/// display or GPU and runs the same in CI): win rate per stage for each hero, survival curves per stage, kills
/// against survival time, and a career's runs per stage.
/// </summary>
public static class SimCharts
{
    public const int Width = 1000;
    public const int Height = 620;

    /// <summary>Writes the charts the records allow into <paramref name="dir"/>; returns the files written.</summary>
    public static List<string> Draw(List<SimRecord> records, string dir)
    {
        var files = new List<string>();
        var sweep = records.Where(r => !r.IsCareer).ToList();
        var stageRuns = sweep.Where(r => !r.Endless).ToList();
        // The kills chart needs at least one stage run to be drawn, but it is given the whole
        // sweep, so endless runs appear on it beside the stages.
        if (stageRuns.Count > 0)
        {
            files.Add(WinRates(stageRuns, Path.Combine(dir, "winrate.png")));
            files.Add(Survival(stageRuns, Path.Combine(dir, "survival.png")));
            files.Add(Kills(sweep, Path.Combine(dir, "kills.png")));
        }

        var endless = sweep.Where(r => r.Endless).ToList();
        if (endless.Count > 0)
        {
            files.Add(EndlessWaves(endless, Path.Combine(dir, "endless.png")));
        }

        var careers = records.Where(r => r.IsCareer).ToList();
        if (careers.Count > 0)
        {
            files.Add(Career(careers, Path.Combine(dir, "career.png")));
        }

        return files;
    }

    private static Plot NewPlot(string title, string x, string y)
    {
        // Twenty colours, so twelve heroes never share one.
        var plot = new Plot();
        // Set before any series is added, because a series takes its colour from the palette at
        // the moment it is added.
        plot.Add.Palette = new ScottPlot.Palettes.Category20();
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        return plot;
    }

    private static string Save(Plot plot, string path)
    {
        plot.SavePng(path, Width, Height);
        return path;
    }

    private static string WinRates(List<SimRecord> runs, string path)
    {
        var plot = NewPlot("Win rate per stage, each hero (fresh save)", "Stage", "Win rate (%)");
        var stages = runs.Select(r => r.Stage).Distinct().Order().ToArray();
        foreach (int role in runs.Select(r => r.Role).Distinct().Order())
        {
            double[] xs = stages.Select(s => (double)s).ToArray();
            double[] ys = stages.Select(s =>
            {
                var cell = runs.Where(r => r.Role == role && r.Stage == s).ToList();
                // A hero with no runs on a stage gives NaN, not 0, so missing data is not read as
                // a stage never won. The 100.0 keeps the division in floating point: 3 wins in 4
                // runs give 75.
                return cell.Count == 0 ? double.NaN : 100.0 * cell.Count(r => r.Won) / cell.Count;
            }).ToArray();
            var line = plot.Add.Scatter(xs, ys);
            line.LegendText = SimSummary.HeroName(role);
            line.LineWidth = 2;
            line.MarkerSize = 6;
        }

        // A little room beyond 0 and 100 keeps lines at either extreme clear of the frame.
        plot.Axes.SetLimitsY(-3, 103);
        plot.ShowLegend(Edge.Right);
        return Save(plot, path);
    }

    private static string Survival(List<SimRecord> runs, string path)
    {
        var plot = NewPlot("Survival: share of runs still going (won runs count as alive to the end), all heroes", "Seconds", "Still alive (%)");
        // The longest run of any stage ends the time axis for each stage, so all curves cover the
        // same span.
        double end = runs.Max(r => r.Seconds);
        foreach (int stage in runs.Select(r => r.Stage).Distinct().Order())
        {
            var cell = runs.Where(r => r.Stage == stage).ToList();
            var xs = new List<double>();
            var ys = new List<double>();
            // About 200 samples, but never closer than a second: an end of 600 steps by 3, an end
            // of 100 steps by 1. The floor of 1 also lets the loop finish when every run lasted 0
            // seconds.
            for (double t = 0; t <= end; t += Math.Max(1, end / 200))
            {
                xs.Add(t);
                // A won run counts at every t, even after its own end; a lost one counts up to and
                // including its last second. With one win and losses at 100, 200 and 300 seconds,
                // t = 200 gives 75.
                ys.Add(100.0 * cell.Count(r => r.Won || r.Seconds >= t) / cell.Count);
            }

            var line = plot.Add.ScatterLine(xs.ToArray(), ys.ToArray());
            line.LegendText = "Stage " + stage;
            line.LineWidth = 2;
            double boss = SimSummary.BossSeconds(stage);
            // The dashed boss line borrows the curve's colour to show which stage it belongs to; a
            // stage without a positive boss time gets none.
            if (boss > 0)
            {
                var mark = plot.Add.VerticalLine(boss, 1, line.Color.WithAlpha(0.35));
                mark.LinePattern = LinePattern.Dashed;
            }
        }

        plot.Axes.SetLimitsY(-3, 103);
        plot.ShowLegend(Edge.Right);
        return Save(plot, path);
    }

    private static string Kills(List<SimRecord> runs, string path)
    {
        var plot = NewPlot("Kills against time survived, one dot a run", "Seconds survived", "Kills");
        // Key 0 stands for endless runs; sorting it as 1000 puts them after the stages in the
        // legend.
        foreach (var group in runs.GroupBy(r => r.Endless ? 0 : r.Stage).OrderBy(g => g.Key == 0 ? 1000 : g.Key))
        {
            var dots = plot.Add.ScatterPoints(group.Select(r => r.Seconds).ToArray(), group.Select(r => (double)r.Kills).ToArray());
            dots.LegendText = group.Key == 0 ? "Endless" : "Stage " + group.Key;
            dots.MarkerSize = 5;
        }

        // The top is at least 10, so the axis keeps a range when no run has a kill; otherwise it
        // leaves 5% headroom, 210 for 200 kills.
        plot.Axes.SetLimitsY(0, Math.Max(10, runs.Max(r => r.Kills) * 1.05));
        plot.ShowLegend(Edge.Right);
        return Save(plot, path);
    }

    private static string EndlessWaves(List<SimRecord> runs, string path)
    {
        var plot = NewPlot("Endless mode: wave reached per hero (bar: median; dots: runs)", "", "Wave");
        var roles = runs.Select(r => r.Role).Distinct().Order().ToList();
        var ticks = new List<Tick>();
        // Bars stand at the index, not the role number, so roles 2, 5 and 9 sit side by side at 0,
        // 1 and 2. The manual ticks put the hero names back under them.
        for (int i = 0; i < roles.Count; i++)
        {
            var waves = runs.Where(r => r.Role == roles[i]).Select(r => (double)r.Wave).Order().ToList();
            var bar = plot.Add.Bar(i, SimSummary.Quantile(waves, 0.5));
            bar.Color = Colors.SteelBlue;
            // All dots of a hero share the bar's x, so equal waves overlap and show darker through
            // the half-transparent colour.
            var spread = plot.Add.ScatterPoints(waves.Select(_ => (double)i).ToArray(), waves.ToArray());
            spread.Color = Colors.Black.WithAlpha(0.5);
            spread.MarkerSize = 5;
            ticks.Add(new Tick(i, SimSummary.HeroName(roles[i])));
        }

        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Bottom.TickLabelStyle.FontSize = 11;
        plot.Axes.Margins(bottom: 0);
        return Save(plot, path);
    }

    private static string Career(List<SimRecord> careers, string path)
    {
        var plot = NewPlot("Career from a fresh save: runs needed to clear each stage", "Stage", "Runs to clear");
        // The table is read by stage number first, then by career position; ids holds the career
        // number for each position.
        var table = SimSummary.CareerRuns(careers, out var ids);
        for (int c = 0; c < ids.Count; c++)
        {
            var xs = new List<double>();
            var ys = new List<double>();
            for (int s = 1; s <= VornGameConfig.LevelCount; s++)
            {
                // A stage with no value adds no point, so the line joins the stages on either side
                // of it.
                if (table[s][c] is { } n)
                {
                    xs.Add(s);
                    ys.Add(n);
                }
            }

            // A career without a single value would only add an empty legend entry.
            if (xs.Count == 0)
            {
                continue;
            }

            var line = plot.Add.Scatter(xs.ToArray(), ys.ToArray());
            line.LegendText = "Career " + ids[c];
            line.LineWidth = 1.5f;
            line.MarkerSize = 5;
        }

        plot.ShowLegend(Edge.Right);
        return Save(plot, path);
    }
}
