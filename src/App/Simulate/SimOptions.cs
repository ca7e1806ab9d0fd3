/*
 * Turns the words after "simulate" into an immutable options record, or into a one-line error with
 * a null result. Parse walks the words once and replaces the record with a changed copy for each
 * option; its helpers throw FormatException for a bad value, which Parse catches and words as the
 * error. After the loop it settles the mode: merging returns early, while playing needs stages,
 * endless or career to be asked for. SimFiles holds the output names, one of which Parse uses to
 * check the folders to merge.
 */
using System.Globalization;

namespace Vorn.App.Simulate;

/// <summary>The <c>vorn simulate</c> command line.</summary>
public sealed record SimOptions
{
    /// <summary>
    /// Empty means not given; Parse then fills in 1 to 12 when there is something to play, but
    /// leaves it empty for a merge.
    /// </summary>
    public int[] Roles { get; init; } = [];
    /// <summary>
    /// Stays empty when only --endless or --career is given; unlike Roles, it gets no default.
    /// </summary>
    public int[] Stages { get; init; } = [];
    public bool Endless { get; init; }
    public int Seeds { get; init; } = 10;
    public string Bot { get; init; } = "fair";
    public int Jobs { get; init; } = Environment.ProcessorCount;
    /// <summary>
    /// Made absolute when the record is created, so a later change of working directory does not
    /// move the output.
    /// </summary>
    public string Out { get; init; } = Path.GetFullPath("sim-out");
    public bool Career { get; init; }

    /// <summary>The most runs a career spends on one stage before it gives up there.</summary>
    public int MaxRunsPerStage { get; init; } = 60;

    /// <summary>1-based shard and shard count; (1, 1) runs everything.</summary>
    public int ShardIndex { get; init; } = 1;
    /// <summary>
    /// Parse keeps 1 &lt;= ShardIndex &lt;= ShardCount.
    /// </summary>
    public int ShardCount { get; init; } = 1;

    /// <summary>
    /// Filled only when --merge is given, so a non-empty array marks a merge.
    /// </summary>
    public string[] Merge { get; init; } = [];
    public string? Content { get; init; }

    /// <summary>Draw no charts (tests that only compare the summary).</summary>
    public bool NoCharts { get; init; }

    public const string Usage =
        "usage: vorn simulate [--roles 1-12] [--stages 1-25] [--endless] [--career] [--seeds N] [--bot novice|fair|expert|flee]\n" +
        "                     [--jobs N] [--out DIR] [--shard I/N] [--max-runs N] [--content DIR] [--no-charts]\n" +
        "       vorn simulate --merge DIR... [--out DIR]\n" +
        "Plays many headless runs with the autoplay bot, each in its own process and throw-away data folder, and writes\n" +
        "DIR/runs.jsonl (one outcome line a run), DIR/summary.md and PNG charts. --career plays N careers from a fresh save\n" +
        "(stages in order, coins spent by the career rule, a lost stage retried, up to --max-runs a stage).\n" +
        "--shard I/N plays the I-th of N disjoint parts; --merge joins shards' folders into one summary.";

    /// <summary>Parses the words after "simulate"; a bad one gives a one-line error instead.</summary>
    public static SimOptions? Parse(string[] args, out string? error)
    {
        error = null;
        // Options may come in any order. Repeating one replaces its earlier value, except that the
        // folders of several --merge options add up.
        var o = new SimOptions();
        var merge = new List<string>();
        // Set by the three options that name something to play. It is checked only after the loop,
        // since a merge needs none of them.
        bool any = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the following word and moves i past it, so the loop does not read the value as
            // an option. A word starting with "--" is refused: "--out --career" reports that --out
            // needs a value. It throws, so calls belong inside the try below.
            string Next()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{a} needs a value");
                }

                return args[++i];
            }

            try
            {
                switch (a)
                {
                    case "--roles":
                        o = o with { Roles = ParseList(Next(), 1, 12, a) };
                        break;
                    case "--stages":
                        o = o with { Stages = ParseList(Next(), 1, VornGameConfig.LevelCount, a) };
                        any = true;
                        break;
                    case "--endless":
                        o = o with { Endless = true };
                        any = true;
                        break;
                    case "--career":
                        o = o with { Career = true };
                        any = true;
                        break;
                    case "--seeds":
                        o = o with { Seeds = ParseCount(Next(), a) };
                        break;
                    case "--jobs":
                        o = o with { Jobs = ParseCount(Next(), a) };
                        break;
                    case "--max-runs":
                        o = o with { MaxRunsPerStage = ParseCount(Next(), a) };
                        break;
                    case "--bot":
                        {
                            string b = Next();
                            // Parsed here only to reject an unknown name early; the record keeps
                            // the word itself.
                            if (!BattleBot.TryParseSkill(b, out _))
                            {
                                throw new FormatException($"--bot must be one of novice, fair, expert, flee; got '{b}'");
                            }

                            o = o with { Bot = b };
                            break;
                        }

                    case "--out":
                        o = o with { Out = Path.GetFullPath(Next()) };
                        break;
                    case "--content":
                        o = o with { Content = Path.GetFullPath(Next()) };
                        break;
                    case "--no-charts":
                        o = o with { NoCharts = true };
                        break;
                    case "--shard":
                        {
                            string s = Next();
                            int slash = s.IndexOf('/');
                            // A slash at 0 or none at all is refused, as is anything but plain
                            // digits on either side. "2/4" passes, while "/4", "0/4", "5/4" and
                            // "1/2/3" fail.
                            if (slash <= 0 || !int.TryParse(s.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out int si)
                                || !int.TryParse(s.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int sn)
                                || sn < 1 || si < 1 || si > sn)
                            {
                                throw new FormatException($"--shard must be I/N with 1 <= I <= N; got '{s}'");
                            }

                            o = o with { ShardIndex = si, ShardCount = sn };
                            break;
                        }

                    case "--merge":
                        // Takes words up to the next option or the end, so "--merge a b --out c"
                        // merges a and b.
                        while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            merge.Add(Path.GetFullPath(args[++i]));
                        }

                        if (merge.Count == 0)
                        {
                            throw new FormatException("--merge needs at least one folder");
                        }

                        break;
                    default:
                        throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException ex)
            {
                // The first bad word ends parsing, so at most one problem is reported at a time.
                error = "vorn simulate: " + ex.Message + " (see vorn simulate --help)";
                return null;
            }
        }

        // Merging wins over any play options also given. Each folder must already hold its runs
        // file, so a missing shard is reported before merging begins.
        if (merge.Count > 0)
        {
            foreach (var dir in merge)
            {
                if (!File.Exists(Path.Combine(dir, SimFiles.Runs)))
                {
                    error = $"vorn simulate: {dir} holds no {SimFiles.Runs} to merge";
                    return null;
                }
            }

            return o with { Merge = merge.ToArray() };
        }

        if (!any)
        {
            error = "vorn simulate: nothing to play; give --stages, --endless or --career (see vorn simulate --help)";
            return null;
        }

        // ParseList never returns an empty array, so an empty one here can only mean that --roles
        // was not given.
        if (o.Roles.Length == 0)
        {
            o = o with { Roles = Enumerable.Range(1, 12).ToArray() };
        }

        return o;
    }

    /// <summary>"1-12", "1,5,10" or a mix ("1-3,7"), each within [min, max]; sorted, without repeats.</summary>
    public static int[] ParseList(string text, int min, int max, string option)
    {
        // The set does the sorting and drops repeats: "5,1-3,2" gives 1, 2, 3, 5.
        var set = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-');
            int lo, hi;
            // A leading dash is not a range; "-3" goes to the single-number branch, where the sign
            // is refused. Spaces are trimmed around commas only, so "1, 3" passes but "1 - 3" does
            // not.
            if (dash > 0)
            {
                if (!int.TryParse(part.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out lo)
                    || !int.TryParse(part.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out hi))
                {
                    throw new FormatException($"{option} must be numbers and ranges such as 1-3,7; got '{text}'");
                }
            }
            else if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out lo))
            {
                hi = lo;
            }
            else
            {
                throw new FormatException($"{option} must be numbers and ranges such as 1-3,7; got '{text}'");
            }

            // With lo <= hi required, these two bounds cover the whole range: for 1 to 12, "0-3",
            // "10-13" and "5-3" all fail. Checking before the loop also stops a huge range from
            // filling the set.
            if (lo < min || hi > max || lo > hi)
            {
                throw new FormatException($"{option} values must lie from {min} to {max}; got '{text}'");
            }

            for (int v = lo; v <= hi; v++)
            {
                set.Add(v);
            }
        }

        return set.ToArray();
    }

    private static int ParseCount(string text, string option)
    {
        // NumberStyles.None allows digits only, so "0", "-5", "1,000" and a number too large for
        // an int all end in the same error.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1)
        {
            return n;
        }

        throw new FormatException($"{option} must be a whole number of at least 1; got '{text}'");
    }
}

/// <summary>The files a simulation writes into its folder.</summary>
public static class SimFiles
{
    /// <summary>
    /// Parse looks for this name in each --merge folder, so changing it makes folders written under
    /// the old name unmergeable.
    /// </summary>
    public const string Runs = "runs.jsonl";
    public const string Summary = "summary.md";
    public const string Speed = "speed.json";
}
