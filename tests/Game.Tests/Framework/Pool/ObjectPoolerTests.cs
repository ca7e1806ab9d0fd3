/*
 * Checks ObjectPooler, which keeps copies of a prefab in pools, hands them out with Spawn and
 * takes them back with Despawn, ReturnAll or Reset. The constructor makes a pooler and a "Bat"
 * prefab whose copies carry a PoolProbe, and the probe counts how often a copy is told of its
 * spawns and despawns. The tests compare those counts with the pool's own figures (Items, Created,
 * Expands, IdleCount) and with Map, which finds a copy's record by instance id. Destroying objects
 * and loading scenes are followed by a frame, so that the engine can finish its work.
 */
using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;

namespace Vorn.Game.Tests.Framework.Pool;

public sealed class ObjectPoolerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly ObjectPooler _pooler;
    private readonly Prefab _bat;

    public ObjectPoolerTests()
    {
        // The pooler must outlive the scene load in Loading_a_scene_resets_the_pools, whereas its
        // copies do not.
        var host = new GameObject("Pooler") { KeepAcrossSceneLoads = true };
        _pooler = host.AddComponent<ObjectPooler>();
        _bat = new Prefab("Bat", static () =>
        {
            var go = new GameObject("Bat");
            go.AddComponent<PoolProbe>();
            return go;
        });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Counts the calls a copy receives. ActiveWhenSpawned is sampled inside Spawn, which proves
    /// that the copy is switched on before it is told.
    /// </summary>
    private sealed class PoolProbe : Component, IPoolable
    {
        public int Spawns;
        public int Despawns;
        public bool ActiveWhenSpawned;

        public void Spawn()
        {
            Spawns++;
            ActiveWhenSpawned = GameObject.ActiveInHierarchy;
        }

        public void Despawn() => Despawns++;
    }

    /// <summary>
    /// Spawns without returning, so the copies are all out at once. The null-forgiving mark relies
    /// on the pool being allowed to grow, as the one made by a first Spawn is.
    /// </summary>
    private List<GameObject> SpawnMany(int count)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            list.Add(_pooler.Spawn(_bat, Vector3.Zero)!);
        }

        return list;
    }

    [Fact]
    public void First_spawn_makes_a_pool_of_25_logs_once_and_hands_out_a_placed_active_copy()
    {
        var copy = _pooler.Spawn(_bat, new Vector3(3f, 4f, 1f), 30f);
        _pooler.Spawn(_bat, Vector3.Zero);

        Assert.NotNull(copy);
        Assert.Equal(1, _game.LogCount("Dynamically creating pool for prefab Bat"));
        var pool = Assert.Single(_pooler.Pools);
        // Recycles counts copies handed out, so it is 2 after two spawns. Both came from the first
        // 25, so Expands stays 0.
        Assert.Equal((25, 25, 0, 2), (pool.Items.Count, pool.Created, pool.Expands, pool.Recycles));
        Assert.Equal(_bat.InstanceId, pool.Id);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(3f, 4f, 1f), copy.Transform.Position);
        Assert.Equal(30f, copy.Transform.Rotation, 3);
        Assert.Equal("Bat", copy.Transform.Parent!.GameObject.Name);
        // Copies hang below a group named after the prefab, which itself hangs below the common
        // root.
        Assert.Equal("Pooled Objects", copy.Transform.Parent.Parent!.GameObject.Name);
        var probe = copy.GetComponent<PoolProbe>()!;
        Assert.Equal(1, probe.Spawns);
        Assert.True(probe.ActiveWhenSpawned);
        // Idle copies have records too, so the map holds 25 and not 2.
        Assert.Equal(25, _pooler.Map.Count);
    }

    [Fact]
    public void Spawn_beyond_the_copies_expands_and_a_despawned_copy_is_reused()
    {
        var first = SpawnMany(25);
        Assert.Equal(25, first.Distinct().Count());

        var extra = _pooler.Spawn(_bat, Vector3.Zero)!;
        var pool = _pooler.Pools[0];
        Assert.DoesNotContain(extra, first);
        // The pool grows by the one copy that was missing: 25 + 1 = 26.
        Assert.Equal((1, 26, 26), (pool.Expands, pool.Created, pool.Items.Count));

        _pooler.Despawn(extra);
        Assert.False(extra.ActiveSelf);
        Assert.Equal(1, extra.GetComponent<PoolProbe>()!.Despawns);
        // The other 25 are still out, so the returned copy is the only idle one and must come back
        // without another expansion.
        Assert.Same(extra, _pooler.Spawn(_bat, Vector3.Zero));
        Assert.Equal(1, pool.Expands);
        Assert.Equal(2, extra.GetComponent<PoolProbe>()!.Spawns);
    }

    public static TheoryData<string> KeptRecords => new() { "its own", "none", "another copy's" };

    [Theory]
    [MemberData(nameof(KeptRecords))]
    public void Despawning_with_a_kept_record_returns_the_copy_it_is_given_once(string record)
    {
        var copies = SpawnMany(3);
        var copy = copies[1];
        // A caller may keep a record and pass it back with the copy. The cases pass the right
        // record, none, and one belonging to copies[2].
        var kept = record switch
        {
            "its own" => _pooler.GetContainer(copy.InstanceId),
            "another copy's" => _pooler.GetContainer(copies[2].InstanceId),
            _ => null,
        };

        // The copy decides what is returned, not the record, so copies[2] must stay out in the
        // third case. The second call finds the copy already back and does nothing.
        _pooler.Despawn(copy, kept);
        _pooler.Despawn(copy, kept);

        // The copy given goes back, heard once; the other copy whose record was passed is still out.
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, copy.GetComponent<PoolProbe>()!.Despawns);
        Assert.False(_pooler.GetContainer(copy.InstanceId)!.InUse);
        Assert.True(copies[2].ActiveSelf);
        Assert.True(_pooler.GetContainer(copies[2].InstanceId)!.InUse);
        Assert.Equal(0, copies[2].GetComponent<PoolProbe>()!.Despawns);
        // The returned copy is taken again ahead of the 22 that were never used.
        Assert.Same(copy, _pooler.Spawn(_bat, Vector3.Zero));
    }

    [Fact]
    public void A_pool_that_may_not_grow_returns_nothing_when_exhausted()
    {
        var pool = _pooler.CreateObjectPool(_bat, 2)!;
        // Growth is switched off after the two copies exist, so the third spawn has nothing to
        // give and returns null.
        pool.ShouldExpand = false;

        Assert.NotNull(_pooler.Spawn(_bat, Vector3.Zero));
        Assert.NotNull(_pooler.Spawn(_bat, Vector3.Zero));
        Assert.Null(_pooler.Spawn(_bat, Vector3.Zero));
        Assert.Equal(2, pool.Created);
    }

    [Fact]
    public void A_copy_that_deactivates_itself_counts_as_idle()
    {
        var pool = _pooler.CreateObjectPool(_bat, 1)!;
        var copy = _pooler.Spawn(_bat, Vector3.Zero)!;
        // Idleness follows the object's active state, so a copy can go back without Despawn. With
        // a pool of one, the next spawn must either reuse it or expand.
        copy.SetActive(false);

        Assert.Same(copy, _pooler.Spawn(_bat, Vector3.Zero));
        Assert.Equal(0, pool.Expands);
    }

    [Fact]
    public void Despawning_an_object_no_pool_made_only_deactivates_it()
    {
        var stranger = new GameObject("Stranger");
        var probe = stranger.AddComponent<PoolProbe>();

        // No record exists for this object, so it is switched off but its probe is not told. Null
        // is accepted and ignored.
        _pooler.Despawn(stranger);
        _pooler.Despawn(null);

        Assert.False(stranger.ActiveSelf);
        Assert.Equal(0, probe.Despawns);
        Assert.Null(_pooler.GetContainer(stranger.InstanceId));
    }

    [Fact]
    public void A_destroyed_copy_is_dropped_when_the_pool_is_next_searched()
    {
        var all = SpawnMany(25);
        var victim = all[7];
        GameObject.Destroy(victim);
        _game.Frames(1);
        // Destroying a copy does not inform the pool; its record stays until a search comes across
        // it.
        Assert.NotNull(_pooler.GetContainer(victim.InstanceId));

        var replacement = _pooler.Spawn(_bat, Vector3.Zero)!;

        var pool = _pooler.Pools[0];
        Assert.Null(_pooler.GetContainer(victim.InstanceId));
        Assert.Equal(25, pool.Items.Count);
        // The search drops the destroyed copy, finds the other 24 in use and makes one more, which
        // brings the pool back to 25.
        Assert.Equal(1, pool.Expands);
        Assert.False(replacement.IsDestroyed);
    }

    [Fact]
    public void Reset_returns_handed_out_copies_destroys_nothing_and_keeps_every_copy()
    {
        // 27 is two more than the first fill, so copies added by expansion are covered too. With
        // the 3 gems the map holds 30.
        var handedOut = SpawnMany(27);
        var small = new Prefab("Gem", static () => new GameObject("Gem"));
        _pooler.CreateObjectPool(small, 3);

        _pooler.Reset();
        // Gives any pending destruction a frame to take effect before the copies are checked.
        _game.Frames(1);

        Assert.All(handedOut, o => Assert.False(o.IsDestroyed));
        Assert.All(handedOut, o => Assert.False(o.ActiveSelf));
        Assert.All(handedOut, o => Assert.Equal(1, o.GetComponent<PoolProbe>()!.Despawns));
        Assert.Equal(27, _pooler.Pools[0].Items.Count);
        Assert.Equal(27, _pooler.Pools[0].IdleCount);
        Assert.Equal(3, _pooler.Pools[1].Items.Count);
        Assert.Equal(30, _pooler.Map.Count);
        foreach (var container in _pooler.Map.Values)
        {
            Assert.False(container.InUse);
            Assert.False(container.Object!.ActiveSelf);
        }

        // The next run takes the same copies: no new one is made for the first 27.
        var again = SpawnMany(27);
        // Compared as sets, because the order in which copies come out again does not matter here.
        Assert.Equal(handedOut.ToHashSet(), again.ToHashSet());
        Assert.Equal(27, _pooler.Pools[0].Created);
        Assert.NotNull(_pooler.Spawn(small, Vector3.Zero));
        Assert.Equal(0, _pooler.Pools[1].Expands);
    }

    [Fact]
    public void Reset_fills_up_a_pool_whose_copies_were_destroyed_from_outside()
    {
        var all = SpawnMany(25);
        GameObject.Destroy(all[3]);
        GameObject.Destroy(all[20]);
        _game.Frames(1);

        _pooler.Reset();

        var pool = _pooler.Pools[0];
        // 23 copies survive the two destructions and Reset makes two new ones, so the pool is
        // ready at its full size with nothing in use.
        Assert.Equal(25, pool.Items.Count);
        Assert.Equal(25, pool.IdleCount);
        Assert.Null(_pooler.GetContainer(all[3].InstanceId));
        Assert.All(pool.Items, c => Assert.False(c.Object!.IsDestroyed));
        // IsDestroyed is tested first, so the probe is read only on the 23 survivors.
        Assert.Equal(23, all.Count(o => !o.IsDestroyed && o.GetComponent<PoolProbe>()!.Despawns == 1));
    }

    public static TheoryData<string, int[]> UseSequences => new()
    {
        // steps: t = take, r = return the oldest copy in use, R = ReturnAll; expected generation of each take
        { "t t r t", [1, 1, 2] },
        { "t r t r t", [1, 2, 3] },
        { "t t t R t t t", [1, 1, 1, 2, 2, 2] },
        { "t R R t", [1, 2] },
    };

    /// <summary>
    /// In "t t r t" copies A and B are taken at generation 1. A goes back and is taken again at
    /// generation 2, so A's first use is stale although A is out. A PoolUse is therefore current
    /// only while its copy is in use and its generation is the latest.
    /// </summary>
    [Theory]
    [MemberData(nameof(UseSequences))]
    public void Taking_bumps_the_copy_generation_and_old_uses_stop_being_current(string steps, int[] generations)
    {
        var pool = _pooler.CreateObjectPool(_bat, 3)!;
        var inUse = new List<GameObject>();
        var uses = new List<(PoolUse Use, GameObject Copy)>();
        var taken = new List<int>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "t":
                    var copy = _pooler.Spawn(_bat, Vector3.Zero)!;
                    var marker = copy.GetComponent<PooledCopy>()!;
                    Assert.True(marker.CurrentUse.IsCurrent);
                    taken.Add(marker.Generation);
                    uses.Add((marker.CurrentUse, copy));
                    inUse.Add(copy);
                    break;
                case "r":
                    // inUse is kept in the order of taking, so index 0 is the oldest copy still
                    // out.
                    _pooler.Despawn(inUse[0]);
                    inUse.RemoveAt(0);
                    break;
                case "R":
                    _pooler.ReturnAll();
                    inUse.Clear();
                    break;
            }
        }

        Assert.Equal(generations, taken);
        // Only the uses of copies still out, and only their latest, are current.
        foreach (var (use, copy) in uses)
        {
            // A copy taken twice appears twice in uses, and being in inUse does not tell the two
            // apart; the generation does.
            bool latest = inUse.Contains(copy) && use.Generation == copy.GetComponent<PooledCopy>()!.Generation;
            Assert.Equal(latest, use.IsCurrent);
        }

        // No sequence has more than three copies out at once, so the pool must not have grown.
        Assert.Equal(3, pool.Created);
        Assert.All(pool.Items, c => Assert.False(c.Object!.IsDestroyed));
    }

    [Fact]
    public void ReturnAll_tells_each_copy_in_use_once_and_leaves_idle_copies_alone()
    {
        var copies = SpawnMany(6);
        _pooler.Despawn(copies[1]);
        copies[2].SetActive(false);   // went idle by itself: not despawned, not told

        _pooler.ReturnAll();
        _pooler.ReturnAll();
        _pooler.Despawn(copies[0]);   // already back: not told again

        int[] despawns = copies.Select(c => c.GetComponent<PoolProbe>()!.Despawns).ToArray();
        // Index 1 was told by its own Despawn and not again by ReturnAll. Index 2 went idle by
        // itself and stays at 0, and the others were told by the first ReturnAll alone.
        Assert.Equal([1, 1, 0, 1, 1, 1], despawns);
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.Equal(25, _pooler.Pools[0].IdleCount);
    }

    [Fact]
    public void A_copy_switched_on_from_outside_is_in_use_and_not_handed_out()
    {
        var pool = _pooler.CreateObjectPool(_bat, 2)!;
        var first = _pooler.Spawn(_bat, Vector3.Zero)!;
        _pooler.Despawn(first);
        // Active means in use, even without a spawn. The next Spawn must take the other copy,
        // which leaves none idle.
        first.SetActive(true);   // someone revives it without the pooler

        var second = _pooler.Spawn(_bat, Vector3.Zero)!;

        Assert.NotSame(first, second);
        Assert.True(_pooler.GetContainer(first.InstanceId)!.InUse);
        Assert.Equal(0, pool.IdleCount);
        _pooler.ReturnAll();
        Assert.Equal(2, pool.IdleCount);
        // One despawn came from the explicit call and one from ReturnAll, which treats the revived
        // copy like one that was handed out.
        Assert.Equal(2, first.GetComponent<PoolProbe>()!.Despawns);
    }

    [Fact]
    public void Loading_a_scene_resets_the_pools()
    {
        var before = _pooler.Spawn(_bat, Vector3.Zero)!;

        Scene.Current.Load("Next");
        _game.Frames(1);

        Assert.Equal(1, _game.LogCount("Resetting Object Pools"));
        Assert.True(before.IsDestroyed);
        // The old copies went with the scene and their records with them; the map holds 25 new
        // ones, not 50.
        Assert.Equal(25, _pooler.Map.Count);
        var copy = _pooler.Spawn(_bat, Vector3.Zero)!;
        Assert.False(copy.IsDestroyed);
        Assert.Equal("Pooled Objects", copy.Transform.Parent!.Parent!.GameObject.Name);
    }

    [Fact]
    public void A_pool_without_a_template_logs_the_error_and_makes_nothing()
    {
        // Built by hand, because a pool without a template cannot come from a spawn. The error
        // names the pool, while a spawn without a template has its own message.
        var broken = new ObjectPool(null, "Broken", 3, expandable: true);

        Assert.Null(_pooler.CreatePooledObject(broken));
        Assert.Null(_pooler.Spawn(null!, Vector3.Zero));

        Assert.Equal(1, _game.LogCount("Object pool entry 'Broken' needs a prefab attached", LogType.Error));
        Assert.Equal(1, _game.LogCount("ObjectPooler Spawn: missing template", LogType.Error));
        Assert.Empty(_pooler.Map);
    }

    [Fact]
    public void Preset_pools_are_filled_when_the_pooler_wakes_and_found_by_template()
    {
        var scene = Scene.Current;
        ObjectPooler? preset = null;
        // Construct lets the pool be added after AddComponent and still be there when the pooler
        // wakes and fills it.
        scene.Construct(() =>
        {
            var go = new GameObject("PresetPooler");
            preset = go.AddComponent<ObjectPooler>();
            preset.Pools.Add(new ObjectPool(_bat, "Bats", 4, expandable: true));
            return go;
        });

        // The constructor has already made a pooler, so Instance must point to the one that woke
        // last.
        Assert.Same(preset, ObjectPooler.Instance);
        Assert.Equal(4, preset!.Map.Count);
        // The template already has a pool, so that pool is returned and the requested size of 25
        // is ignored.
        Assert.Same(preset.Pools[0], preset.CreateObjectPool(_bat, 25));
        Assert.Equal(0, _game.LogCount("Dynamically creating pool"));
    }

    [Fact]
    public void Steady_spawning_and_returning_allocates_nothing()
    {
        var live = new GameObject[10];
        // Called directly and not turned into a delegate, so the measured loop makes no closure
        // object of its own.
        void Cycle()
        {
            for (int i = 0; i < live.Length; i++)
            {
                live[i] = _pooler.Spawn(_bat, new Vector3(i, 0f, 0f))!;
            }

            for (int i = 0; i < live.Length; i++)
            {
                _pooler.Despawn(live[i]);
            }
        }

        // A first round outside the measurement creates the pool and its 25 copies. Ten at a time
        // stay within that number, so later rounds need no expansion.
        Cycle();
        // Counts this thread's allocations only, so work on other test threads does not disturb
        // the result. Even one allocation in the 2000 spawns and returns would show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 200; n++)
        {
            Cycle();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
