/*
 * Serves as the debug-folder target of one allowed and one forbidden arrow.
 */
namespace Vorn.Game.Tests.Layout.Fixture.Debug;

public static class FixtureConsole
{
    public static int Lines { get; private set; }

    public static void Open() => Lines++;
}
