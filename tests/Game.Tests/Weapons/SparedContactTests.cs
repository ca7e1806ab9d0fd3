namespace Vorn.Game.Tests.Weapons;

/// <summary>
/// Bullets that put aside the contacts they cannot act on (and stop listening while they end) land exactly the
/// hits of bullets that hear every contact: the same damage on every monster of a moving crowd, for each hit rule.
/// </summary>
public sealed class SparedContactTests
{
    public static TheoryData<BulletType, int> Kinds => new()
    {
        { BulletType.SwordSlash, 1 }, // once, no cap, short-lived
        { BulletType.Boar, 8 }, // once, no cap, charging through the crowd
        { BulletType.Axe, 3 }, // once, with a cap
        { BulletType.Arrow, 6 }, // once, a cap of a few
        { BulletType.DevilFire, 8 }, // interval
        { BulletType.Poison, 4 }, // interval, standing puddles
    };

    private static (int[] Damage, long Hits) Play(BulletType kind, int level, bool spare)
    {
        bool was = BulletController.SparesContacts;
        BulletController.SparesContacts = spare;
        try
        {
            using var w = new WeaponFixture(seed: 77);
            w.Give(kind, level);
            var crowd = new List<MonsterBase>();
            for (int i = 0; i < 60; i++)
            {
                // A ring closing in on the role (slowly: a heap of monsters on one spot makes the fixture crawl),
                // so contacts begin, go on and end all the time.
                float a = i * 0.618f * MathF.Tau, r = 2f + (i % 5);
                var m = w.Monster(MathF.Cos(a) * r, MathF.Sin(a) * r);
                m.Speed = 0.1f + (i % 3 * 0.1f);
                crowd.Add(m);
            }

            long before = BulletController.HitsLanded;
            w.Frames(300);
            return (crowd.ConvertAll(m => 1_000_000 - m.HP).ToArray(), BulletController.HitsLanded - before);
        }
        finally
        {
            BulletController.SparesContacts = was;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Bullets_sparing_contacts_land_the_same_hits_as_bullets_hearing_all(BulletType kind, int level)
    {
        var (plainDamage, plainHits) = Play(kind, level, spare: false);
        var (spareDamage, spareHits) = Play(kind, level, spare: true);

        Assert.True(plainHits >= 20, $"{kind} landed only {plainHits} hits: the fixture tests too little");
        Assert.Equal(plainHits, spareHits);
        Assert.Equal(plainDamage, spareDamage);
    }
}
