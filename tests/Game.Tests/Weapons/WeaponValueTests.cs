/*
 * Checks how a weapon's effective cooldown, damage, track count and hit cap come out of its table
 * row, the role's rates and the weapon's own rates. Give on the fixture gains a weapon and returns
 * the live object; the tests change the role data or call the weapon's Add methods, then read the
 * computed values back. Other tests ask BulletHelper and BulletDefines directly for rows, damage
 * spread and emitter classes. xUnit makes a new class instance for each case, so each one gets its
 * own fixture.
 */
namespace Vorn.Game.Tests.Weapons;

/// <summary>Effective weapon values from the table rows of each kind and level, the role's rates and the weapon's own.</summary>
public sealed class WeaponValueTests : IDisposable
{
    private readonly WeaponFixture _w = new();

    public void Dispose() => _w.Dispose();

    public static TheoryData<BulletType, int, float, float> RowCases => new()
    {
        // kind, level, the row's cooldown, the row's damage (as in the weapon table)
        { BulletType.SwordSlash, 1, 1.2f, 31f },
        { BulletType.SwordSlash, 10, 0.7f, 60f },
        { BulletType.Fireball, 1, 1.3f, 35f },
        { BulletType.Fireball, 10, 1.0f, 45f },
        { BulletType.FrostRay, 1, 2.2f, 22f },
        { BulletType.FrostRay, 10, 1.4f, 40f },
        { BulletType.Poison, 1, 2.6f, 22f },
        { BulletType.Poison, 10, 1.6f, 44f },
        { BulletType.ShellBlast, 1, 1.8f, 48f },
        { BulletType.ShellBlast, 10, 1.0f, 85f },
        { BulletType.Arrow, 1, 1.0f, 26f },
        { BulletType.Arrow, 10, 0.5f, 44f },
        { BulletType.BlackShadow, 1, 1.6f, 66f },
        { BulletType.BlackShadow, 10, 0.9f, 120f },
        { BulletType.FearEddy, 1, 1.0f, 14f },
        { BulletType.FearEddy, 10, 1.0f, 30f },
        { BulletType.FlashChain, 1, 1.8f, 40f },
        { BulletType.FlashChain, 10, 1.0f, 70f },
        { BulletType.DevilFire, 1, 3.2f, 32f },
        { BulletType.DevilFire, 10, 2.4f, 70f },
        { BulletType.Axe, 1, 1.6f, 53f },
        { BulletType.Axe, 10, 1.0f, 90f },
        { BulletType.Boar, 1, 2.2f, 44f },
        { BulletType.Boar, 10, 1.3f, 80f },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void Every_kind_reads_its_own_row_and_applies_the_rates_in_order(BulletType kind, int level, float cd, float damage)
    {
        var w = _w.Give(kind, level);
        Assert.Equal(cd, w.FCd, 4);
        Assert.Equal(damage, w.FDamage, 3);

        // Star cooldown rate −0.2 (role rate +0.2) and a talent's +0.2: 0.6 of the row, never under 0.1.
        _w.Data.bCdRate = 0.2f;
        // Both rates are subtracted from 1 together, not multiplied in turn: SwordSlash at level 1
        // gives 1.2 × (1 − 0.2 − 0.2) = 0.72, where 0.8 × 0.8 would give 0.768.
        w.AddCd(0.2f);
        Assert.Equal(MathF.Max(0.1f, cd * 0.6f), w.FCd, 4);
        // With the weapon's 0.2 still in place the factor is 1 − 0.9 − 0.2 = −0.1, so the floor of
        // 0.1 holds whatever the row says.
        _w.Data.bCdRate = 0.9f;
        Assert.Equal(0.1f, w.FCd, 5);

        // Damage: frame-rate bonus 2 + (role rate 0.5 + 1) + the weapon's own 0.25.
        _w.Data.bDamageRate = 0.5f;
        _w.Data.attackRateTemp = 2f;
        // The bonuses add up before they meet the row: 2 + 1.5 + 0.25 = 3.75, so SwordSlash at
        // level 1 deals 31 × 3.75 = 116.25.
        w.AddDamageRate(0.25f);
        Assert.Equal(damage * 3.75f, w.FDamage, 2);
    }

    [Fact]
    public void A_level_up_keeps_the_weapons_own_rates_and_drops_a_changed_hit_cap()
    {
        var w = _w.Give(BulletType.Arrow);
        w.AddSpeedRate(0.5f);
        w.AddTrackCountAdd(2);
        w.AddHurtCount(4);
        // The cap starts at 1 for this level, and the 4 is added to it.
        Assert.Equal(5, w.hurtCount);

        // A level of −1 asks for the next level, here 1 to 2. The same object is updated in place,
        // so references held elsewhere stay valid.
        _w.Logic.StarUpBullet(BulletType.Arrow, -1);
        Assert.Same(w, _w.Data.GetBullet(BulletType.Arrow));
        Assert.Equal(2, w.level);
        Assert.Equal(0.5f, w.speedRate);
        Assert.Equal(2, w.trackCountAdd);
        Assert.Equal(1, w.hurtCount);

        // One track award plus the talent's two on a base of 2 (level 2's row).
        _w.Data.bTrackCount = 1;
        Assert.Equal(1 + w.trackCount + 2, w.FTrackCount);
    }

    [Fact]
    public void A_level_the_table_lacks_is_refused_with_a_log_line_and_the_weapon_stays_as_it_was()
    {
        var w = _w.Give(BulletType.Axe, 10);
        var logged = new List<string>();
        void Listen(string m, string stack, Vorn.Engine.Diagnostics.LogType t)
        {
            if (t == Vorn.Engine.Diagnostics.LogType.Error)
            {
                logged.Add(m);
            }
        }

        // The event is static, so the listener must come off in the finally block, or it would go
        // on collecting after a failed assertion.
        Vorn.Engine.Diagnostics.Log.MessageReceived += Listen;
        try
        {
            // The weapon is at level 10, so −1 asks for a level 11 that has no row. That call
            // still returns the held weapon, while an unknown kind returns null; each logs one
            // error, hence the count of 2.
            Assert.Same(w, _w.Data.StarUpBullet(BulletType.Axe, -1));
            Assert.Null(_w.Data.StarUpBullet(BulletType.None, 3));
        }
        finally
        {
            Vorn.Engine.Diagnostics.Log.MessageReceived -= Listen;
        }

        Assert.Equal(10, w.level);
        Assert.Equal(2, logged.Count);
        Assert.Null(BulletHelper.GetBulletTemp(BulletType.Boar, 11));
    }

    /// <summary>
    /// The pairs fit whole-number bounds cut down before the draw, with the upper one left out: 5
    /// gives 4 up to but not including 5, so only 4; 10 gives 9 up to 11, so 9 or 10; 1 gives 0 up
    /// to 1, so only 0.
    /// </summary>
    public static TheoryData<int, int, int> SpreadCases => new()
    {
        // computed damage, lowest, highest
        { 10, 9, 10 },
        { 5, 4, 4 },
        { 1, 0, 0 },
        { 0, 0, 0 },
        { 100, 90, 109 },
    };

    [Theory]
    [MemberData(nameof(SpreadCases))]
    public void A_hit_varies_from_nine_tenths_to_just_under_eleven_tenths(int d, int lo, int hi)
    {
        int seenLo = int.MaxValue, seenHi = int.MinValue;
        // Both ends must turn up, not merely bound the results. The widest case has 20 possible
        // values, so 2000 draws all but rule out missing one.
        for (int i = 0; i < 2000; i++)
        {
            int v = BulletHelper.CalcFinalDamage(d);
            seenLo = Math.Min(seenLo, v);
            seenHi = Math.Max(seenHi, v);
        }

        Assert.Equal(lo, seenLo);
        Assert.Equal(hi, seenHi);
    }

    [Fact]
    public void Every_hero_kind_has_rows_for_levels_one_to_ten_and_its_own_emitter_class()
    {
        foreach (var weapon in WeaponKinds.All)
        {
            var kind = weapon.Id;
            for (int level = 1; level <= BulletDefines.BulletPowerLevel; level++)
            {
                var row = BulletHelper.GetBulletTemp(kind, level);
                Assert.NotNull(row);
                // The row's own kind and level are compared with the ones asked for, so a row
                // filed under the wrong key fails here.
                Assert.Equal((int)kind, row!.bulletType);
                Assert.Equal(level, row.level);
            }

            Assert.IsType(BulletDefines.BulletSpawners[kind], BulletDefines.NewSpawner(kind));
        }

        // Monster weapons fire from monsters, never from a role's weapon list.
        Assert.Null(BulletDefines.CreateSpawner(BulletType.MonsterPoint));
        Assert.False(BulletDefines.BulletSpawners.ContainsKey(BulletType.MonsterPoint_Big));
    }
}
