using Vorn.Game.Tests.Layout.Fixture.Debug;

namespace Vorn.Game.Tests.Layout.Fixture.Platform;

/// <summary>A service that opens a debug tool itself instead of leaving it to the start-up: a forbidden arrow.</summary>
public static class FixtureAds
{
    public static void Show() => FixtureConsole.Open();
}
