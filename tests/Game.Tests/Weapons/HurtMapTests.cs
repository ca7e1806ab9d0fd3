namespace Vorn.Game.Tests.Weapons;

/// <summary>The map of monsters a flying bullet has hit: found by monster, a reused monster counts as new, clearing forgets all.</summary>
public sealed class HurtMapTests : IDisposable
{
    private readonly WeaponFixture _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Random_adds_lookups_reuses_and_clears_agree_with_a_plain_dictionary(int seed, bool crowded)
    {
        var made = new MonsterBase[600];
        for (int i = 0; i < made.Length; i++)
        {
            made[i] = _w.Monster(i * 0.005f, 40f);
        }

        // Serials made one after another spread evenly over the slots, so a crowd of them seldom shares one: the
        // crowded case picks monsters whose home slots in the smallest table lie around its end, so runs collide,
        // wrap past the end and shift back on removal. The other case lets the table grow while in use.
        var monsters = crowded ? Array.FindAll(made, m => BulletHurtMap.Home(m.Serial, 31) is >= 29 or <= 1)[..14] : made;

        var rng = new Random(seed);
        var map = BulletHurtMap.Rent(BulletType.Poison);
        var expected = new Dictionary<MonsterBase, int>(ReferenceEqualityComparer.Instance);
        for (int step = 0; step < 60_000; step++)
        {
            var m = monsters[rng.Next(monsters.Length)];
            int op = rng.Next(1000);
            if (op < 600)
            {
                if (map.IndexOf(m) < 0)
                {
                    map.Add(m);
                    expected[m] = m.Generation;
                }
            }
            else if (op < 700)
            {
                // The monster went back to its pool and came out again: a new monster for every bullet.
                m.Spawn();
            }
            else if (op < 702)
            {
                map.Clear();
                expected.Clear();
            }
            else
            {
                bool held = expected.TryGetValue(m, out int gen) && gen == m.Generation;
                int at = map.IndexOf(m);
                Assert.Equal(held, at >= 0);
                if (held)
                {
                    Assert.Same(m, map.Entries[at].Monster);
                }
                else
                {
                    expected.Remove(m);
                }
            }
        }

        // Every entry still held is found where it says, and nothing else is.
        foreach (var m in monsters)
        {
            bool held = expected.TryGetValue(m, out int gen) && gen == m.Generation;
            Assert.Equal(held, map.Peek(m) >= 0);
        }

        BulletHurtMap.Return(map);
    }

    [Fact]
    public void A_map_given_back_after_a_big_crowd_is_small_again_and_the_next_crowd_grows_into_the_same_arrays()
    {
        var crowd = new MonsterBase[300];
        var others = new MonsterBase[300];
        for (int i = 0; i < crowd.Length; i++)
        {
            crowd[i] = _w.Monster(i * 0.01f, 30f);
            others[i] = _w.Monster(i * 0.01f, 35f);
        }

        var map = BulletHurtMap.Rent(BulletType.Axe);
        foreach (var m in crowd)
        {
            map.Add(m);
        }

        Assert.True(map.Entries.Length >= crowd.Length);
        BulletHurtMap.Return(map);

        // The next flight starts small and forgets the last one's monsters...
        var again = BulletHurtMap.Rent(BulletType.DevilFire);
        Assert.Same(map, again);
        Assert.Equal(BulletHurtMap.SmallestRoom, again.Entries.Length);
        Assert.All(crowd, m => Assert.Equal(-1, again.Peek(m)));

        // ... and meeting the same crowd again takes the grown arrays back from the pools instead of making new ones.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var m in crowd)
        {
            again.Add(m);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.All(crowd, m => Assert.Same(m, again.Entries[again.Peek(m)].Monster));
        BulletHurtMap.Return(again);

        // A third flight through another crowd, in tables that served both before, finds only its own monsters.
        var third = BulletHurtMap.Rent(BulletType.Boar);
        foreach (var m in others)
        {
            Assert.Equal(-1, third.IndexOf(m));
            third.Add(m);
        }

        Assert.All(crowd, m => Assert.Equal(-1, third.Peek(m)));
        Assert.All(others, m => Assert.Same(m, third.Entries[third.Peek(m)].Monster));
        BulletHurtMap.Return(third);
    }
}
