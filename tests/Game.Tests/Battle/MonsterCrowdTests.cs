/*
 * Puts the monster crowd through 60 rounds of random spawns, kills and direct boss destruction,
 * runs one frame after each round and then checks that the parallel collections still agree by
 * index. A last clearing must leave them aligned and empty.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// The crowd's records, the monsters' slots, the batch's quads and the live list stay one to one through any mix of
/// creations, kills, bosses destroyed in the run and clearings.
/// </summary>
public sealed class MonsterCrowdTests : IDisposable
{
    private readonly BattleFixture _b = new();

    public MonsterCrowdTests() => _b.QuietStage();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void Records_slots_quads_and_the_live_list_stay_aligned_through_random_churn()
    {
        // The fixed seed repeats the same random choices on each run, so a failure can be
        // replayed.
        var rng = new Random(5);
        var bosses = new List<GameObject>();
        for (int round = 0; round < 60; round++)
        {
            for (int i = rng.Next(12); i > 0; i--)
            {
                _b.Spawn(rng.Next(2) == 0 ? 1 : 601, rng.Next(-12, 12), rng.Next(-12, 12));
            }

            if (rng.Next(6) == 0 && _b.Monsters.CreateBoss(2001) is { } boss)
            {
                bosses.Add(boss);
            }

            // This is a copy, so kills do not shift it during the loop. The same monster may be
            // picked twice, which also tries KillMonster on one already killed.
            var live = _b.Monsters.MonstersActive.ToArray();
            for (int i = rng.Next(Math.Min(8, live.Length + 1)); i > 0; i--)
            {
                var m = live[rng.Next(live.Length)];
                // Only a monster that is not from the pool is destroyed directly, and not a second
                // time.
                if (rng.Next(8) == 0 && !m.FromPool && !m.IsDestroyed)
                {
                    GameObject.Destroy(m.GameObject);
                }
                else
                {
                    _b.Monsters.KillMonster(m);
                }
            }

            _b.Frames(1);
            AssertAligned();
        }

        // No frame runs after the clearing, so the collections must agree at once.
        _b.Monsters.ClearMonsterInfo();
        AssertAligned();
        Assert.Equal(0, _b.Monsters.LiveCount);
    }

    private void AssertAligned()
    {
        var crowd = _b.Monsters.Crowd;
        var live = _b.Monsters.MonstersActive;
        Assert.Equal(live.Length, crowd.Looks.Batch!.Count);
        for (int i = 0; i < live.Length; i++)
        {
            var m = live[i];
            Assert.Equal(i, m.Slot);
            Assert.True(m.IsInRun);
            Assert.Same(m.Transform, crowd[i].Transform);

            // The quad the batch draws is this monster's, where it stands.
            var p = m.Transform.LocalPosition;
            Assert.Equal(new Vector2(p.X, p.Y), crowd.Looks.QuadAt(i).Position);
        }

        // The crowd may hold more slots than there are live monsters, but the live ones must fill
        // the front without gaps.
        for (int s = live.Length; s < crowd.Count; s++)
        {
            Assert.False(crowd.IsLive(s));
        }
    }
}
