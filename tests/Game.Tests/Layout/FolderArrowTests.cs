namespace Vorn.Game.Tests.Layout;

/// <summary>
/// The game's folders draw only the arrows the layout allows: the lower folders (saving, tables, the framework,
/// widgets) never use the battle or the menus, only the start-up uses the debug tools, and the art never uses the
/// battle; the game's own lines go through its log wrapper. Arrows are read from the built assembly, so every kind of use counts, not only what a text search sees
/// (a constant is copied where it is used and leaves no trace, so an arrow made of constants alone is not seen).
/// </summary>
public class FolderArrowTests
{
    [Fact]
    public void The_game_draws_no_forbidden_arrow()
    {
        var arrows = TypeArrows.Read(typeof(GameManager).Assembly.Location, "src/Game/", FolderRules.Watched);
        var breaks = FolderRules.Breaks(arrows, FolderRules.Game);
        Assert.True(breaks.Count == 0,
            $"{breaks.Count} forbidden arrows (from-type -> to-type):\n{FolderRules.Describe(breaks)}");
    }

    [Fact]
    public void The_engines_scene_never_calls_the_trigger_world()
    {
        var arrows = TypeArrows.Read(typeof(Vorn.Engine.GameObject).Assembly.Location, "src/Engine/");
        FolderRule[] rules =
        [
            new(new HashSet<string> { "Scene" }, "Physics",
                "colliders are components, so the trigger world builds on the scene; the scene tells it of changes "
                + "through GameObject.SettingsChanged and the place feed it hands the transforms (IPlaceFeed)"),
        ];
        var breaks = FolderRules.Breaks(arrows, rules);
        Assert.True(breaks.Count == 0, FolderRules.Describe(breaks));
        Assert.Contains(arrows, a => a.FromFolder == "Physics" && a.ToFolder == "Scene");
    }

    [Fact]
    public void Every_folder_of_the_game_is_known_to_the_rules()
    {
        var arrows = TypeArrows.Read(typeof(GameManager).Assembly.Location, "src/Game/");
        var unknown = arrows.SelectMany(a => new[] { a.FromFolder, a.ToFolder })
            .Where(f => !FolderRules.GameFolders.Contains(f)).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.Empty(unknown);
    }

    [Fact]
    public void The_fixture_reports_each_wrong_arrow_by_its_types()
    {
        var arrows = TypeArrows.Read(typeof(FolderArrowTests).Assembly.Location, "tests/Game.Tests/Layout/Fixture/",
            FolderRules.Watched);
        var breaks = FolderRules.Breaks(arrows, FolderRules.Game).Select(b => b.Arrow.ToString()).ToList();
        Assert.Equal(
        [
            "art/FixtureArt -> battle/FixtureMonster",
            "framework/FixturePool -> battle/FixtureMonster",
            "menus/FixtureMenu -> Vorn.Engine.Diagnostics/Log",
            "platform/FixtureAds -> debug/FixtureConsole",
            "widgets/FixtureList -> menus/FixtureMenu",
        ], breaks);

        // The allowed arrows were read too: the check is not quiet for want of seeing them.
        Assert.Contains(new TypeArrow("FixtureMonster", "battle", "IFixtureTarget", "framework"), arrows);
        Assert.Contains(new TypeArrow("FixtureMonster", "battle", "FixturePool", "framework"), arrows);
        Assert.Contains(new TypeArrow("FixtureStart", "core", "FixtureConsole", "debug"), arrows);
        Assert.Contains(new TypeArrow("FixturePool", "framework", "Log", "Vorn.Engine.Diagnostics"), arrows);
    }

    public static TheoryData<string, string, bool> Arrows => new()
    {
        { "tables", "menus", true },
        { "persistence", "battle", true },
        { "widgets", "battle", true },
        { "framework", "menus", true },
        { "battle", "debug", true },
        { "menus", "debug", true },
        { "art", "battle", true },
        { "core", "debug", false },
        { "debug", "debug", false },
        { "debug", "battle", false },
        { "battle", "battle", false },
        { "weapons", "battle", false },
        { "art", "menus", false },
        { "menus", "battle", false },
        { "battle", "framework", false },
        { "menus", FolderRules.EngineLogSpace, true },
        { "weapons", FolderRules.EngineLogSpace, true },
        { "framework", FolderRules.EngineLogSpace, false },
        { "debug", FolderRules.EngineLogSpace, false },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_rules_forbid_exactly_the_layouts_arrows(string from, string to, bool forbidden)
    {
        var arrow = new TypeArrow("From", from, "To", to);
        var breaks = FolderRules.Breaks([arrow], FolderRules.Game);
        Assert.Equal(forbidden, breaks.Count > 0);
        if (forbidden)
            Assert.Contains($"{from}/From -> {to}/To  (", FolderRules.Describe(breaks), StringComparison.Ordinal);
    }
}
