namespace Vorn.Game.Tests.Layout.Fixture.Menus;

public sealed class FixtureMenu
{
    public string Title { get; set; } = "";
}
