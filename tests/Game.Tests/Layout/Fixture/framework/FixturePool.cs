using Vorn.Game.Tests.Layout.Fixture.Battle;

namespace Vorn.Game.Tests.Layout.Fixture.Framework;

/// <summary>What the framework knows of a battle object, the allowed way up.</summary>
public interface IFixtureTarget
{
    int Hp { get; }
}

/// <summary>A framework type that reaches up into the battle inside a method body: a forbidden arrow.</summary>
public static class FixturePool
{
    public static int Count(IFixtureTarget target) => target is FixtureMonster monster ? monster.Hp : target.Hp;

    /// <summary>The framework writes to the engine's log itself: allowed.</summary>
    public static void Fail() => Vorn.Engine.Diagnostics.Log.Error("FixturePool Fail");
}
