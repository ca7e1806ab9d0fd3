using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Weapons;

/// <summary>
/// A battle with the weapons firing, hitting and ending allocates nothing per frame once warm. The two kinds that put
/// status effects on monsters stay out: a monster's first effect of a kind builds its visual once, which is the
/// monster side's warm-up and, with random puddles, takes long to reach every monster.
/// </summary>
public sealed class WeaponAllocationTests : IDisposable
{
    private readonly WeaponFixture _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Ten_kinds_evolved_firing_into_a_crowd_with_shooters_allocate_nothing_once_warm()
    {
        foreach (var weapon in WeaponKinds.All)
        {
            var kind = weapon.Id;
            if (kind is not (BulletType.Poison or BulletType.FrostRay))
            {
                _w.Give(kind, 10);
            }
        }

        for (int i = 0; i < 80; i++)
        {
            float a = i * 0.7f, r = 1.5f + (i % 7);
            _w.Monster(MathF.Cos(a) * r, MathF.Sin(a) * r, hp: 1_000_000_000, id: i % 10 == 0 ? 502 : 1 + (i % 6));
        }

        // Long enough for the engine's high-water marks (draw list, physics grids) to meet this battle's peaks.
        _w.Seconds(90f);
        Assert.True(_w.Bullets.LiveCount > 10);
        Span<(int MonsterId, int Amount)> top = stackalloc (int, int)[4];
        Assert.True(RunStats.TopHurters(0f, top) > 0); // the shooters' shots reached the role

        long allocated = Allocations.Least(() => _w.Seconds(5f));
        Assert.Equal(80, _w.B.Monsters.LiveCount);
        Assert.Equal(0, allocated);
        foreach (var weapon in WeaponKinds.All)
        {
            var kind = weapon.Id;
            Assert.Equal(kind is not (BulletType.Poison or BulletType.FrostRay), RunStats.GetWeaponDamage(kind) > 0);
        }
    }
}
