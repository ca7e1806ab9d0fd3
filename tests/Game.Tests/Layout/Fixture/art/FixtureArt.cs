using Vorn.Game.Tests.Layout.Fixture.Battle;

namespace Vorn.Game.Tests.Layout.Fixture.Art;

/// <summary>An art type whose lambda names a battle type: the arrow counts where the lambda was written.</summary>
public static class FixtureArt
{
    public static readonly Func<object, bool> IsMonster = o => o is FixtureMonster;
}
