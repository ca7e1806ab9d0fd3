/*
 * Plays endless runs on BattleFixture, with SoakStart's hold set up before the run or without it.
 * Play samples the crowd and the hero's health after every frame and keeps the extremes, so a
 * breach lasting one frame still shows.
 */
namespace Vorn.Game.Tests.Battle;

/// <summary>The long-run switch holds an endless run's crowd at its count and keeps the hero standing.</summary>
public sealed class SoakStartTests
{
    private const int Held = 8;

    private static (int Most, int LowestHp) Play(bool soak)
    {
        using var b = new BattleFixture(endless: true, beforeRun: soak ? () => SoakStart.Start(Held) : null);
        b.Data.hpMax = 40;
        b.Data.hp = 40;
        int most = 0, lowest = int.MaxValue;
        for (int i = 0; i < 1_800; i++)
        {
            b.Frames(1);
            most = Math.Max(most, b.Monsters.LiveCount);
            lowest = Math.Min(lowest, b.Data.hp);
        }

        return (most, lowest);
    }

    [Fact]
    public void The_crowd_stops_at_its_count_where_the_plain_run_grows_past_it()
    {
        var plain = Play(soak: false);
        var held = Play(soak: true);

        // The plain crowd must pass 14, well above the 10 allowed to the held one, or the
        // comparison would prove nothing.
        Assert.True(plain.Most > Held + 6, $"the plain run's crowd peaked at {plain.Most}: too few to show the hold");
        Assert.InRange(held.Most, Held, Held + 2);
        Assert.True(held.LowestHp > 0, $"the held run's hero fell to {held.LowestHp} hit points");
    }

    [Fact]
    public void A_hero_under_millions_of_damage_a_frame_stands()
    {
        using var b = new BattleFixture(endless: true, beforeRun: () => SoakStart.Start(Held));
        b.Frames(1);
        // Each hit is 12,000,000, which fits an int, and a frame follows each so that a death
        // would be acted on.
        for (int i = 0; i < 30; i++)
        {
            // A late wave's crowd touching the hero all at once.
            b.Data.Gethur(20_000 * 600);
            b.Frames(1);
        }

        Assert.False(b.Data.bDeathLatched);
        Assert.True(b.Data.hp > 0);
        Assert.False(b.Level.bLevelFinish);
    }
}
