using Vorn.Game.Tests.Layout.Fixture.Menus;

namespace Vorn.Game.Tests.Layout.Fixture.Widgets;

/// <summary>A widget that names a window only as a type argument of a field: still a forbidden arrow.</summary>
public sealed class FixtureList
{
    public readonly List<FixtureMenu> Rows = [];
}
