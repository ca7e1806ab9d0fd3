using Vorn.Game.Tests.Layout.Fixture.Framework;

namespace Vorn.Game.Tests.Layout.Fixture.Battle;

/// <summary>A battle type: it may use the framework, and it meets the framework through the framework's interface.</summary>
public sealed class FixtureMonster : IFixtureTarget
{
    public int Hp { get; set; }

    public int Count() => FixturePool.Count(this);
}
