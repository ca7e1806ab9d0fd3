namespace Vorn.Game.Tests.Layout;

public class FolderArrowTests
{
    static string GameAssembly => typeof(Vorn.GameManager).Assembly.Location;

    [Fact]
    public void The_game_draws_no_forbidden_arrow()
    {
        var arrows = TypeArrows.Read(GameAssembly, "src/Game/");
        var breaks = FolderRules.Breaks(arrows, FolderRules.Game);
        Assert.True(breaks.Count == 0,
            $"{breaks.Count} forbidden arrows (from-type -> to-type):\n" + string.Join("\n", breaks));
    }
}
