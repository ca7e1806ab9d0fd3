/*
 * Checks RunStats' static counters, a ranking of recent damage and a bounded queue of damage
 * numbers, with a reset on both sides of each test because static state outlives a test instance.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

public sealed class RunStatsTests : IDisposable
{
    public RunStatsTests() => EngineReset.All();

    public void Dispose() => EngineReset.All();

    [Fact]
    public void Top_hurters_count_only_the_window_and_rank_by_damage_then_id()
    {
        RunStats.AddHeroDamageTaken(11, 50, 1f);   // too old
        RunStats.AddHeroDamageTaken(6, 10, 12f);
        RunStats.AddHeroDamageTaken(2, 10, 13f);
        RunStats.AddHeroDamageTaken(6, 15, 14f);
        RunStats.AddHeroDamageTaken(501, 30, 15f);
        RunStats.AddHeroDamageTaken(9, 1, 16f);

        Span<(int, int)> top = stackalloc (int, int)[3];
        // The hit at 1 s drops out while those from 12 s to 16 s count. Id 6 sums to 10 + 15 = 25,
        // and id 9 finds no room in the three slots.
        int n = RunStats.TopHurters(5f, top);

        Assert.Equal(3, n);
        Assert.Equal([(501, 30), (6, 25), (2, 10)], top.ToArray());
    }

    [Fact]
    public void Damage_numbers_wait_in_order_and_the_oldest_go_when_the_queue_is_full()
    {
        for (int i = 1; i <= RunStats.HitCapacity + 2; i++)
        {
            RunStats.AddWeaponDamage(BulletType.Fireball, i, i % 2 == 0, new Vector2(i, 0));
        }

        Assert.True(RunStats.TryTakeHit(out var first));
        // Two hits more than the queue holds push out amounts 1 and 2.
        Assert.Equal(3, first.Amount);
        Assert.True(first.Critical == false);
        // Dropped numbers still count in the total, which is n(n + 1) / 2 for n = HitCapacity + 2.
        Assert.Equal((long)(RunStats.HitCapacity + 2) * (RunStats.HitCapacity + 3) / 2, RunStats.GetWeaponDamage(BulletType.Fireball));
        RunStats.Clear();
        Assert.False(RunStats.TryTakeHit(out _));
        Assert.Equal(0, RunStats.GetWeaponDamage(BulletType.Fireball));
    }
}
