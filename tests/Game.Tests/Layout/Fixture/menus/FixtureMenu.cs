namespace Vorn.Game.Tests.Layout.Fixture.Menus;

/// <summary>A window that writes its own line to the engine's log, past the game's wrapper: a forbidden arrow.</summary>
public sealed class FixtureMenu
{
    public string Title { get; set; } = "";

    public void Open() => Vorn.Engine.Diagnostics.Log.Info("FixtureMenu opens " + Title);
}
