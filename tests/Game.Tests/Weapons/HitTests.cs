using System.Numerics;

namespace Vorn.Game.Tests.Weapons;

/// <summary>Which monsters a bullet damages, how often, for how much, and what else a hit does.</summary>
public sealed class HitTests : IDisposable
{
    private readonly WeaponFixture _w = new();

    public void Dispose() => _w.Dispose();

    private const int Hp = 1_000_000;

    /// <summary>A poison puddle (it never moves) at (x, y) with the given hit rule and no status effect.</summary>
    private BulletController Puddle(float x, float y, BulletHurtType rule, int cap, float hurtCd = 0f, float life = 10f)
    {
        var w = _w.Data.GetBullet(BulletType.Poison) ?? _w.Give(BulletType.Poison);
        w.hurtType = (int)rule;
        w.hurtCount = cap;
        w.hurtCd = hurtCd;
        w.duration = life;
        w.buffType = 0;
        w.spawnCd = 1000f;
        var b = _w.Emit(BulletType.Poison)!;
        b.Transform.Position = new Vector3(x, y, 0f);
        return b;
    }

    private static int Hits(MonsterBase m, int perHit) => (Hp - m.HP + (perHit / 2)) / perHit;

    [Fact]
    public void A_once_bullet_with_a_cap_of_one_hits_the_first_of_two_touching_monsters_and_ends()
    {
        var a = _w.Monster(4f, 0f);
        var b = _w.Monster(4.1f, 0f);
        var bullet = Puddle(4f, 0f, BulletHurtType.Once, cap: 1);
        _w.Frames(1);

        Assert.Equal(1, (Hp - a.HP > 0 ? 1 : 0) + (Hp - b.HP > 0 ? 1 : 0));
        Assert.Equal(BulletUnitState.Disabled, bullet.state);
        _w.Frames(1);
        Assert.False(bullet.IsFlying);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(0, bullet.HurtCount);
    }

    [Fact]
    public void A_once_bullet_without_a_cap_hits_every_touching_monster_exactly_once_until_its_life_ends()
    {
        var ms = new[] { _w.Monster(4f, 0f), _w.Monster(4.2f, 0.1f), _w.Monster(3.9f, -0.1f) };
        var bullet = Puddle(4f, 0f, BulletHurtType.Once, cap: 0, life: 1f);
        _w.Seconds(0.9f);
        Assert.True(bullet.IsFlying);
        int per = (int)_w.Data.GetBullet(BulletType.Poison)!.FDamage;
        foreach (var m in ms)
        {
            Assert.InRange(Hp - m.HP, (int)(0.9f * per), per);
        }

        _w.Seconds(0.2f);
        Assert.False(bullet.IsFlying);
    }

    public static TheoryData<float, float, int> IntervalCases => new()
    {
        // hit interval, seconds resting on the monster, hits (one at contact, then one each interval and a frame)
        { 0.5f, 2.0f, 4 },
        { 0.5f, 0.5f, 1 },
        { 0.25f, 1.0f, 4 },
    };

    [Theory]
    [MemberData(nameof(IntervalCases))]
    public void An_interval_bullet_hits_a_resting_monster_again_every_interval(float hurtCd, float seconds, int hits)
    {
        var m = _w.Monster(4f, 0f);
        Puddle(4f, 0f, BulletHurtType.Interval, cap: 0, hurtCd: hurtCd);
        var w = _w.Data.GetBullet(BulletType.Poison)!;
        w.damage = 100f;
        _w.Seconds(seconds);
        Assert.InRange(Hp - m.HP, hits * 90, hits * 109);
    }

    public static TheoryData<float, float[]> UnevenFrameCases => new()
    {
        // hit interval, the frame times taken in turn
        { 0.4f, [1f / 60f] },
        { 0.4f, [1f / 60f, 1f / 45f, 1f / 144f] },
        { 0.25f, [1f / 30f, 1f / 61f] },
    };

    [Theory]
    [MemberData(nameof(UnevenFrameCases))]
    public void An_interval_bullet_over_a_crowd_hits_each_monster_at_the_first_frame_its_interval_is_up(float hurtCd, float[] steps)
    {
        // Each monster is hit at contact, then at the first frame whose steps since its last hit add up to the
        // interval: none is skipped or hit early, however the frames run.
        var ms = new[] { _w.Monster(4f, 0f), _w.Monster(4.2f, 0.1f), _w.Monster(3.9f, -0.1f), _w.Monster(4.1f, -0.15f), _w.Monster(3.95f, 0.12f) };
        Puddle(4f, 0f, BulletHurtType.Interval, cap: 0, hurtCd: hurtCd);
        _w.Data.GetBullet(BulletType.Poison)!.damage = 100f;

        var expected = new List<int>();
        float since = 0f;
        var hp = ms.Select(m => m.HP).ToArray();
        var hitFrames = ms.Select(_ => new List<int>()).ToArray();
        for (int f = 0; f < 240; f++)
        {
            float dt = steps[f % steps.Length];
            _w.Frames(1, dt);
            if (f > 0)
            {
                since += dt;
            }

            if (f == 0 || since >= hurtCd)
            {
                expected.Add(f);
                since = 0f;
            }

            for (int i = 0; i < ms.Length; i++)
            {
                if (ms[i].HP < hp[i])
                {
                    hitFrames[i].Add(f);
                    hp[i] = ms[i].HP;
                }
            }
        }

        Assert.True(expected.Count > 8);
        foreach (var frames in hitFrames)
        {
            Assert.Equal(expected, frames);
        }
    }

    [Fact]
    public void An_interval_bullet_with_a_cap_of_one_over_two_resting_monsters_hits_one_of_them_each_interval()
    {
        // The map holds one monster at a time; when its interval is up the place frees for whichever is heard first.
        var a = _w.Monster(4f, 0f);
        var b = _w.Monster(4.1f, 0f);
        Puddle(4f, 0f, BulletHurtType.Interval, cap: 1, hurtCd: 0.5f);
        var w = _w.Data.GetBullet(BulletType.Poison)!;
        w.damage = 100f;
        _w.Seconds(2f);
        Assert.InRange((Hp - a.HP) + (Hp - b.HP), 4 * 90, 4 * 109);
    }

    [Fact]
    public void A_copy_that_flew_as_a_once_bullet_hears_stays_again_when_its_weapon_hits_at_intervals()
    {
        // Once bullets hear only beginnings; the same pooled copy flying for an interval rule must hear stays again,
        // or a monster resting under it would be hit never.
        var m = _w.Monster(4f, 0f);
        var first = Puddle(4f, 0f, BulletHurtType.Once, cap: 0, life: 0.3f);
        _w.Seconds(0.6f);
        Assert.False(first.IsFlying);

        var w = _w.Data.GetBullet(BulletType.Poison)!;
        w.damage = 100f;
        int before = m.HP;
        var again = Puddle(4f, 0f, BulletHurtType.Interval, cap: 0, hurtCd: 0.25f);
        Assert.Same(first, again);
        _w.Seconds(1f);
        Assert.InRange(before - m.HP, 4 * 90, 4 * 109);
    }

    [Fact]
    public void A_monster_reused_from_its_pool_is_a_new_monster_to_a_bullet_and_a_reused_bullet_remembers_nobody()
    {
        var m = _w.Monster(20f, 0f);
        var bullet = Puddle(-20f, 0f, BulletHurtType.Once, cap: 0);
        bullet.OnColliderSuccess(m);
        bullet.OnColliderSuccess(m);
        int once = Hp - m.HP;
        Assert.True(once > 0);
        Assert.Equal(1, bullet.HurtCount);

        // Back to the pool and out again (a new use): the bullet hits it as a stranger.
        m.Spawn();
        bullet.OnColliderSuccess(m);
        Assert.True(Hp - m.HP > once);

        bullet.StopBullet();
        _w.Frames(2);
        Assert.Equal(0, bullet.HurtCount);
        Assert.Null(bullet.HurtSecondsOf(m));
    }

    [Fact]
    public void Landed_hits_and_deaths_by_hits_are_counted_once_each_for_the_benchmark()
    {
        var m = _w.Monster(20f, 0f);
        var bullet = Puddle(-20f, 0f, BulletHurtType.Once, cap: 0);
        long hits = BulletController.HitsLanded, deaths = MonsterBase.DeathsByHits;
        m.HP = 1;
        bullet.OnColliderSuccess(m);

        // A repeat on a Once bullet, and a hit on a monster already dying, change nothing and count nothing.
        bullet.OnColliderSuccess(m);
        Puddle(-20f, 0f, BulletHurtType.Once, cap: 0).OnColliderSuccess(m);
        Assert.Equal(1, BulletController.HitsLanded - hits);
        Assert.Equal(1, MonsterBase.DeathsByHits - deaths);
    }

    public static TheoryData<BulletType, int, bool, bool, float> EffectCases => new()
    {
        // kind, level, on a boss, effect expected, strength as a share of the weapon's
        { BulletType.FrostRay, 1, false, true, 1f },
        { BulletType.FrostRay, 1, true, false, 0f },
        { BulletType.FrostRay, 10, true, true, 0.1f },
        { BulletType.Poison, 5, true, false, 0f },
        { BulletType.Poison, 10, true, true, 0.1f },
        { BulletType.Poison, 10, false, true, 1f },
    };

    [Theory]
    [MemberData(nameof(EffectCases))]
    public void Status_effects_reach_bosses_only_from_evolved_weapons_and_then_at_a_tenth(BulletType kind, int level, bool boss, bool expected, float share)
    {
        var w = _w.Give(kind, level);
        var m = boss ? _w.Boss(30f, 0f) : _w.Monster(30f, 0f);
        var bullet = _w.Emit(kind)!;
        bullet.OnColliderSuccess(m);
        var buff = m.GetBuff((BuffType)w.buffType);
        Assert.Equal(expected, buff is not null);
        if (buff is not null)
        {
            Assert.Equal(w.FBuffValue * share, buff.value, 4);
        }
    }

    public static TheoryData<bool, bool, int> ChainStrikeCases => new()
    {
        // evolved, on a boss, damage (0: the weapon's own, with its spread)
        { true, false, 10000 },
        { true, true, 0 },
        { false, false, 0 },
    };

    [Theory]
    [MemberData(nameof(ChainStrikeCases))]
    public void The_evolved_chain_strikes_any_monster_but_a_boss_for_ten_thousand(bool power, bool boss, int damage)
    {
        var w = _w.Give(BulletType.FlashChain, power ? 10 : 1);
        var m = boss ? _w.Boss(3f, 0f) : _w.Monster(3f, 0f, hp: 20_000);
        int before = m.HP;
        _w.Frames(1);
        var bullet = _w.Emit(BulletType.FlashChain)!;
        _w.Seconds(0.25f);
        int dealt = before - m.HP;
        if (damage > 0)
        {
            Assert.Equal(damage, dealt);
        }
        else
        {
            // The spread: 0.9 up to, not including, 1.1 times the damage.
            Assert.InRange(dealt, (int)MathF.Floor(0.9f * (int)w.FDamage), (int)MathF.Floor(1.1f * (int)w.FDamage) - 1);
        }

        Assert.Equal(dealt, RunStats.GetWeaponDamage(BulletType.FlashChain));
        Assert.NotNull(bullet);
    }

    public static TheoryData<int, int, bool, int> ShadowHealCases => new()
    {
        // shadow level, monster HP, whether the hit kills, the role's HP after it (from 10)
        { 10, 5, true, 11 },             // evolved, a kill: heals one
        { 10, 1_000_000, false, 10 },    // evolved, a hit that does not kill: no heal
        { 1, 5, true, 10 },              // not evolved: no heal even on a kill
    };

    [Theory]
    [MemberData(nameof(ShadowHealCases))]
    public void Only_an_evolved_shadows_killing_hit_heals_the_role_by_one(int level, int hp, bool kills, int after)
    {
        _w.Give(BulletType.BlackShadow, level);
        _w.Data.hp = 10;
        var m = _w.Monster(30f, 0f, hp: hp);
        var bullet = _w.Emit(BulletType.BlackShadow);
        Assert.Null(bullet); // no monster in the index yet: a shadow with nothing to lock onto is not put out
        _w.Frames(1);
        bullet = _w.Emit(BulletType.BlackShadow)!;
        bullet.OnColliderSuccess(m);
        Assert.Equal(kills, m.bDeath);
        Assert.True(m.HP < hp, "the shadow did not hit");
        Assert.Equal(after, _w.Data.hp);
    }

    public static TheoryData<float, float, float> LifeCases => new()
    {
        // row duration, duration award, seconds it lives
        { 2f, 0.5f, 3f },
        { 2f, 0f, 2f },
    };

    [Theory]
    [MemberData(nameof(LifeCases))]
    public void A_bullet_lives_its_effective_duration(float row, float award, float lives)
    {
        _w.Data.bDurationRate = award;
        var b = Puddle(-20f, 0f, BulletHurtType.Once, cap: 0, life: row);
        _w.Seconds(lives - 0.05f);
        Assert.True(b.IsFlying);
        _w.Seconds(0.1f);
        Assert.False(b.IsFlying);
    }
}
