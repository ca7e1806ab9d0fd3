using System.Numerics;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// A busy battle in steady state feeds the garbage collector nothing: monsters walking, touching the role, being
/// hit, flashing, frozen and poisoned, dying, dropping gems, splitting and being replaced from their pools; gems
/// flying in and being collected; nearest-monster look-ups.
/// </summary>
public sealed class BattleAllocationTests
{
    [Theory]
    [InlineData(720, 1280)]  // the portrait screen
    [InlineData(1920, 1080)] // a landscape window: the wide view
    public void A_churning_battle_allocates_nothing_per_frame(int windowWidth, int windowHeight)
    {
        using var b = new BattleFixture(endless: true);
        (b.Flow.Engine.Backend.HeadlessWindow.Width, b.Flow.Engine.Backend.HeadlessWindow.Height) = (windowWidth, windowHeight);
        b.Frames(1);
        b.Data.level = 10_000; // past the last level row: collecting experience raises no offers
        b.Data.appealRadius = 100f; // every drop flies in: the drops in the world stay about their number
        var ids = new[] { 2, 6, 501, 31 };
        for (int i = 0; i < 1500; i++)
        {
            Place(b, ids[i % ids.Length], i);
        }

        var found = new MonsterBase[10];
        int frame = 0;
        void Churn()
        {
            var live = b.Monsters.MonstersActive;
            for (int i = 0; i < 30; i++)
            {
                var m = live[((frame * 37) + (i * 53)) % live.Length];
                switch (i % 5)
                {
                    case 0:
                        if (!m.bDeath)
                        {
                            m.GetHurt(m.HP); // dies: fades, drops
                            Place(b, m.Id, (frame * 31) + i);
                        }

                        break;
                    case 1:
                        m.GetHurt(1);
                        break;
                    case 2:
                        m.AddBuff(BuffType.Frozen, 0.5f);
                        break;
                    case 3:
                        m.AddBuff(BuffType.Poison, 0.3f);
                        break;
                    default:
                        b.Monsters.FindNearestMosnter(new Vector3(i, 0, 0), found);
                        break;
                }
            }

            // A split monster killed outright, and its children at once: the crowd keeps its size.
            var split = b.Monsters.CreateMonsterInPos(601, new Vector3(3, 3, 0))!;
            split.HP = 0;
            int before = b.Monsters.LiveCount - 1;
            b.Monsters.KillMonster(split);
            while (b.Monsters.LiveCount > before)
            {
                b.Monsters.KillMonster(b.Monsters.MonstersActive[^1]);
            }

            b.Level.LevelRunTime = 1f; // inside the first wave: no new kinds, no wave's extra monsters
            b.Flow.Engine.Backend.SilentAudio.Played.Clear(); // the headless device's own record of every sound
            b.Frames(1);
            frame++;
        }

        // Pools grown past the peak that the dying (each busy for its fade) and the flying drops can reach.
        var gems = new List<FallItem>();
        for (int i = 0; i < 1200; i++)
        {
            gems.Add(b.Drops.SpawnFallItem(1 + (i % 2), new Vector3(50, 50, 0))!);
        }

        foreach (var g in gems)
        {
            b.Drops.DespawnFallItem(g.id, g);
        }

        foreach (int id in ids)
        {
            var extra = new List<MonsterBase>();
            for (int i = 0; i < 250; i++)
            {
                extra.Add(b.Monsters.CreateMonsterInPos(id, new Vector3(40, 40, 0))!);
            }

            foreach (var m in extra)
            {
                m.AddBuff(BuffType.Frozen, 0.01f);
                m.AddBuff(BuffType.Poison, 0.01f);
                b.Monsters.KillMonster(m);
            }
        }

        // Warm-up: pools grown to the peak, and every copy has made its status visuals (made on a kind's first use).
        for (int i = 0; i < 300; i++)
        {
            foreach (var m in b.Monsters.MonstersActive)
            {
                m.AddBuff(BuffType.Frozen, 0.01f);
                m.AddBuff(BuffType.Poison, 0.01f);
            }

            Churn();
        }

        // A copy's status root allocates its list of children when it first holds a visual: let the pools'
        // rotation bring those first uses in before measuring.
        for (int i = 0; i < 600; i++)
        {
            Churn();
        }

        int kills = b.Level.MonsterKillNum;
        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                Churn();
            }
        });
        Assert.True(BattleSound.Played > 0, "no battle sound was played");
        Assert.True(b.Level.MonsterKillNum - kills > 2000, "the battle did not churn");
        Assert.True(b.Drops.ItemCount > 0, "no drops in the world");
        Assert.Equal(0, allocated);
    }

    private static void Place(BattleFixture b, int id, int n)
    {
        float angle = n * 2.399f;
        float r = 1f + (n % 12);
        b.Monsters.CreateMonsterInPos(id, new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0));
    }
}
