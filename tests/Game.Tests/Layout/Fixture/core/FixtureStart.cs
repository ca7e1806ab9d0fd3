using Vorn.Game.Tests.Layout.Fixture.Debug;

namespace Vorn.Game.Tests.Layout.Fixture.Core;

/// <summary>The start-up wires the debug tools in: allowed.</summary>
public static class FixtureStart
{
    public static void Boot() => FixtureConsole.Open();
}
