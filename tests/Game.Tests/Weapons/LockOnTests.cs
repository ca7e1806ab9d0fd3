using Quillmark.EventManager;

namespace Vorn.Game.Tests.Weapons;

/// <summary>The kinds that lock onto monsters or stay with the role: shadows, the chain and the aura.</summary>
public sealed class LockOnTests : IDisposable
{
    private readonly WeaponFixture _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Null once the monster has left, even though the reference still points at its object.
    /// </summary>
    private MonsterBase? TargetOf(BulletController b) => b.GetComponent<BlackShadowTrack>()!.target is { IsAlive: true } t ? t.Monster : null;

    [Fact]
    public void Shadows_take_monsters_no_other_shadow_holds_and_the_nearest_when_all_are_held()
    {
        _w.Give(BulletType.BlackShadow);
        var near = _w.Monster(2f, 0f);
        var far = _w.Monster(3f, 0f);
        _w.Frames(1);
        var spawner = _w.Spawner<BlackShadowSpawner>(BulletType.BlackShadow);

        var a = _w.Emit(BulletType.BlackShadow)!;
        var b = _w.Emit(BulletType.BlackShadow)!;
        var c = _w.Emit(BulletType.BlackShadow)!;
        Assert.Same(near, TargetOf(a));
        Assert.Same(far, TargetOf(b));
        // Both monsters are held by now, so the choice falls back to the nearest, which then
        // carries two shadows.
        Assert.Same(near, TargetOf(c));
        Assert.Equal(3, spawner.HeldCount);

        // Ended shadows hold nothing, and a monster that left holds no shadow's place.
        _w.Seconds(1.5f);
        Assert.Equal(0, spawner.HeldCount);
        var d = _w.Emit(BulletType.BlackShadow)!;
        _w.B.Monsters.KillMonster(near);
        Assert.False(spawner.IsHeld(near));
        // The shadow still points at the dead monster, so IsHeld has to judge by whether the
        // reference is alive and not by the object alone.
        Assert.Same(near, d.GetComponent<BlackShadowTrack>()!.target.Monster);
    }

    [Fact]
    public void Without_a_monster_in_reach_no_shadow_or_chain_is_spent()
    {
        _w.Give(BulletType.BlackShadow);
        _w.Give(BulletType.FlashChain);
        _w.Monster(9f, 0f); // beyond 5 × scale
        // The counter is shared and keeps running, so only its change during the test is
        // meaningful.
        int sounds = BattleSound.Played;
        _w.Seconds(4f);
        Assert.Empty(_w.Flying(BulletType.BlackShadow));
        Assert.Empty(_w.Flying(BulletType.FlashChain));
        Assert.Equal(sounds, BattleSound.Played);
    }

    public static TheoryData<float, bool> ShadowReachCases => new()
    {
        // range award taken (as the award's value), whether a monster at 1.2 × the unwidened reach draws a shadow
        { 0f, false },
        { 0.1f, false },
        { 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(ShadowReachCases))]
    public void Range_awards_widen_the_reach_at_which_a_shadow_goes_out(float award, bool goesOut)
    {
        var w = _w.Give(BulletType.BlackShadow);
        float reach = 5f * w.scale;
        _w.Monster(1.2f * reach, 0f);
        if (award > 0f)
        {
            var row = new AwardInfo { _Id = 109, _Type = (int)AwardType.AT_BulletRange, _Value = award };
            AwardObtainFuncFactory.AwardObtain(row, award, null);
        }

        _w.Seconds(4f);

        Assert.Equal(goesOut, _w.Flying(BulletType.BlackShadow).Count > 0);
    }

    public static TheoryData<float[], int, int> ChainCases => new()
    {
        // monsters along x, track count (hit cap 0), links
        { [2f, 4f, 6f, 8f], 3, 3 },
        { [2f, 4f, 6f, 10f], 4, 3 },
        { [2f, 4f, 8f, 9f], 4, 2 },
        { [2f], 3, 1 },
        { [2f, 4f, -2.5f, 6.6f], 4, 2 },   // past the gap to -2.5 lies 6.6, within reach of 4: the chain still ends at the gap
    };

    [Theory]
    [MemberData(nameof(ChainCases))]
    public void A_chain_links_monsters_within_three_times_its_scale_and_breaks_at_the_first_wider_gap(float[] xs, int tracks, int links)
    {
        var w = _w.Give(BulletType.FlashChain);
        w.trackCount = tracks;
        w.hurtCount = 0;
        foreach (float x in xs)
        {
            _w.Monster(x, 0f);
        }

        _w.Frames(1);
        var chain = _w.Emit(BulletType.FlashChain)!;
        var track = chain.GetComponent<FlashChainTrack>()!;
        Assert.Equal(links, track.targetMonsters.Length);
        Assert.Equal(links, track.LinkCount);
        // Links run outward from the nearest monster. For 2, 4, 8, 9 the step from 4 to 8 is wider
        // than 3, so the chain ends at 4 and the monster at 9 is not reached although it stands
        // close to 8.
        for (int i = 0; i < links; i++)
        {
            Assert.Equal(xs[i], track.targetMonsters[i].Monster.Transform.Position.X);
        }

        // Links strike 0.2 s apart; the bullet ends 0.2 s after the last and its links hide 0.2 s later.
        _w.Seconds((0.2f * (links + 2)) + 0.05f);
        Assert.False(chain.IsFlying);
    }

    [Fact]
    public void A_once_chain_with_a_cap_of_two_damages_its_first_two_links_only()
    {
        var w = _w.Give(BulletType.FlashChain);
        w.trackCount = 2;
        w.hurtCount = 2;
        var ms = new[] { _w.Monster(2f, 0f), _w.Monster(4f, 0f), _w.Monster(6f, 0f), _w.Monster(8f, 0f) };
        _w.Frames(1);
        var chain = _w.Emit(BulletType.FlashChain)!;
        Assert.Equal(4, chain.GetComponent<FlashChainTrack>()!.targetMonsters.Length);
        // Long enough for all four links to take their turn 0.2 s apart, so the last two are
        // unhurt because of the cap and not for lack of time.
        _w.Seconds(1.2f);
        Assert.Equal([true, true, false, false], ms.Select(m => m.HP < 1_000_000).ToArray());
    }

    [Fact]
    public void A_chain_never_strikes_a_monster_that_went_back_to_its_pool_and_came_out_again()
    {
        _w.Give(BulletType.FlashChain);
        var first = _w.Monster(2f, 0f);
        var second = _w.Monster(4f, 0f);
        _w.Frames(1);
        var chain = _w.Emit(BulletType.FlashChain)!;
        Assert.Equal(2, chain.GetComponent<FlashChainTrack>()!.targetMonsters.Length);

        // Before its turn the second monster dies and its object is handed out again as a new monster.
        second.Spawn();
        // Set after Spawn, so that any strike on the new monster shows as a loss from a known
        // value.
        second.HP = 1_000_000;
        _w.Seconds(0.8f);
        // Shows that the chain did strike, so the second monster's full health is not just a chain
        // that never ran.
        Assert.True(first.HP < 1_000_000);
        Assert.Equal(1_000_000, second.HP);
    }

    private int Auras() => _w.Flying(BulletType.FearEddy).Count;

    [Fact]
    public void The_aura_appears_when_gained_and_each_of_its_level_changes_replaces_it_by_one_new_aura()
    {
        _w.Give(BulletType.FearEddy);
        _w.Give(BulletType.Arrow);
        var spawner = _w.Spawner<FearEddySpawner>(BulletType.FearEddy);
        // No frame has run in between: gaining the weapon puts the aura out at once, without a
        // cooldown.
        Assert.Equal(1, Auras());
        var first = spawner.bulletGo;

        _w.Logic.StarUpBullet(BulletType.Arrow, -1);
        // Each weapon hears of every level change, so the aura must ignore those of other kinds.
        Assert.Equal(first, spawner.bulletGo);

        _w.Logic.StarUpBullet(BulletType.FearEddy, -1);
        Assert.Equal(1, Auras());
        Assert.NotEqual(first, spawner.bulletGo);
        Assert.False(first.IsAlive);
        Assert.True(spawner.HasAura);
        _w.Seconds(3f);
        Assert.Equal(1, Auras());
        Assert.True(spawner.HasAura);

        // An aura that already went back (its hit cap) is not returned a second time by the next rebuild.
        var w = _w.Data.GetBullet(BulletType.FearEddy)!;
        var gone = spawner.bulletGo;
        gone.Bullet!.StopBullet();
        // A stopped bullet goes back to its pool in a later frame, not within StopBullet.
        _w.Frames(2);
        Assert.False(gone.IsAlive);
        var container = Quillmark.ObjectPooler.Instance!.GetContainer(gone.Bullet.GameObject.InstanceId)!;
        // The pool's count of returns is the witness: if the rebuild gave the dead aura back
        // again, it would rise.
        int despawns = container.Despawns;
        _w.Logic.StarUpBullet(BulletType.FearEddy, -1);
        Assert.Equal(despawns, container.Despawns);
        Assert.Equal(1, Auras());
        Assert.Equal(3, w.level);
    }

    [Fact]
    public void One_aura_across_two_runs_and_the_first_runs_weapons_stop_listening()
    {
        _w.Give(BulletType.FearEddy);
        // Taken while one aura weapon listens. The same count after the second run shows that the
        // old weapon unsubscribed and the new one subscribed once.
        int listeners = ZelEventManager.Instance.HandlerCount(ZelEventName.VornBulletStarUp);
        Assert.Equal(1, Auras());

        // The next run: the old role goes (its weapons released at once) and a new role gains the aura again.
        var flow = _w.B.Flow;
        flow.Await(() => flow.Game.EnterGame(1));
        Assert.Equal(0, Auras());
        var logic = RoleManager.Instance!.roleLogic!;
        // Clears whatever the new role started with, so the aura is the only weapon when listeners
        // are counted.
        logic.ReleaseBullets();
        DataMng.Instance.RoleData.LockAllBullet();
        logic.StarUpBullet(BulletType.FearEddy, 1);
        // The second level change makes the new weapon rebuild its aura, which must still leave
        // just one.
        logic.StarUpBullet(BulletType.FearEddy, 2);
        _w.Frames(2);
        Assert.Equal(1, Auras());
        Assert.Equal(listeners, ZelEventManager.Instance.HandlerCount(ZelEventName.VornBulletStarUp));
    }
}
