namespace Vorn.Game.Tests.Layout;

/// <summary>A folder that must not use another.</summary>
/// <param name="From">The folders the rule holds for.</param>
/// <param name="To">The folder they must not use.</param>
/// <param name="Why">Shown beside every break of the rule, so whoever broke it knows what to do instead.</param>
public sealed record FolderRule(IReadOnlySet<string> From, string To, string Why)
{
    public bool Forbids(TypeArrow arrow) =>
        arrow.ToFolder == To && arrow.FromFolder != To && From.Contains(arrow.FromFolder);
}

/// <summary>The arrows the game's folders may not draw, and the check of a list of arrows against them.</summary>
public static class FolderRules
{
    /// <summary>Every first-level folder of the game's source.</summary>
    public static readonly IReadOnlySet<string> GameFolders = new HashSet<string>
    {
        "core", "framework", "tables", "persistence", "battle", "weapons", "menus", "platform", "debug", "widgets", "art",
    };

    /// <summary>The composition root: the start-up is the one place that may wire the debug tools in.</summary>
    public static readonly IReadOnlySet<string> CompositionRoot = new HashSet<string> { "core" };

    /// <summary>The engine's log: its folder in the arrows is its namespace.</summary>
    public const string EngineLogSpace = "Vorn.Engine.Diagnostics";

    /// <summary>Types of other assemblies whose users the rules look at.</summary>
    public static readonly IReadOnlySet<string> Watched = new HashSet<string> { EngineLogSpace + ".Log" };

    public static readonly IReadOnlyList<FolderRule> Game = Build();

    static IReadOnlyList<FolderRule> Build()
    {
        var lower = new HashSet<string> { "persistence", "tables", "framework", "widgets" };
        const string lowerWhy = "saving, tables, the framework and widgets sit below the game; "
            + "reach up through an interface the lower folder declares";
        var notRoot = new HashSet<string>(GameFolders);
        notRoot.ExceptWith(CompositionRoot);
        var gameLines = new HashSet<string>(GameFolders);
        gameLines.ExceptWith(["framework", "debug"]);
        return
        [
            new FolderRule(lower, "battle", lowerWhy),
            new FolderRule(lower, "menus", lowerWhy),
            new FolderRule(notRoot, "debug",
                "only the start-up wires the debug tools in; the game logs through framework/Logging/VornDebug"),
            new FolderRule(new HashSet<string> { "art" }, "battle",
                "art draws pictures for the battle but knows nothing of it"),
            new FolderRule(gameLines, EngineLogSpace,
                "the game's own lines go through VornDebug (its tag and colours); only the framework and the debug "
                + "tools write to the engine's Log"),
        ];
    }

    /// <summary>The arrows some rule forbids, with the rule, in the order of their text.</summary>
    public static IReadOnlyList<(TypeArrow Arrow, FolderRule Rule)> Breaks(IEnumerable<TypeArrow> arrows,
        IReadOnlyList<FolderRule> rules) =>
        arrows.SelectMany(a => rules.Where(r => r.Forbids(a)).Select(r => (a, r)))
            .OrderBy(b => b.a.ToString(), StringComparer.Ordinal)
            .ToList();

    /// <summary>One line per break: "from-folder/FromType -> to-folder/ToType  (why)".</summary>
    public static string Describe(IEnumerable<(TypeArrow Arrow, FolderRule Rule)> breaks) =>
        string.Join("\n", breaks.Select(b => $"{b.Arrow}  ({b.Rule.Why})"));
}
