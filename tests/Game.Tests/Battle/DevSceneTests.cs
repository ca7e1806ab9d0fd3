namespace Vorn.Game.Tests.Battle;

/// <summary>The review switch that crowds the hero with a swarm keeps it standing for the picture.</summary>
public sealed class DevSceneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_swarm_scene_keeps_the_hero_alive_through_regeneration_and_a_crowd(bool endless)
    {
        // Made before the run, as at start-up, so it steps before the role's regeneration each frame.
        using var b = new BattleFixture(endless, beforeRun: () => BattleDevStart.Start("swarm", at: 0.2f, swarm: 1500));
        // A hero as a run starts it, regenerating: each tick's heal caps hit points at the maximum.
        b.Data.hpMax = 160;
        b.Data.hp = 160;
        b.Data.recoverRate = 1f;
        int lowest = int.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            b.Frames(1);
            lowest = Math.Min(lowest, b.Data.hp);
        }


        Assert.True(b.Monsters.MonstersActive.Length >= 1000);
        Assert.True(lowest > 0, $"the hero fell to {lowest} hit points");
        Assert.False(b.Data.bDeathLatched);
        Assert.True(b.Data.bAlive);
        Assert.False(b.Level.bLevelFinish);
    }
}
