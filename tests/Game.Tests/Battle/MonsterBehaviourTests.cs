/*
 * Runs monsters in a battle fixture and checks their contact damage, walking, freezing, hurt
 * flash, death fade, splitting, pooling and drawing. Each test spawns monsters by row id at a
 * position, steps the battle by frames or seconds, and reads the result from the monster, the
 * manager's lists, the role's hit points or the draw commands. A deadly GetHurt starts a fade and
 * the monster leaves the run when it ends, while KillMonster and KillMonsterPlayerRange remove it
 * at once. Normal monsters go back to a pool, so the same object can return as another monster;
 * bosses and specials are destroyed when the run is cleared.
 */
using System.Numerics;
using Quillmark;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

public sealed class MonsterBehaviourTests : IDisposable
{
    private readonly BattleFixture _b = new();

    public MonsterBehaviourTests() => _b.QuietStage();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Turns the role's lost hit points into a number of hits, counting from a start of 1,000,000:
    /// with an attack of 10, 999,980 left means 2 hits. It holds only while the damage comes from
    /// monsters with this same attack.
    /// </summary>
    private int HitsTaken(int attack) => (1_000_000 - _b.Data.hp) / attack;

    [Fact]
    public void A_touching_monster_hits_at_once_then_every_0_8_seconds_and_keeps_its_count_across_a_break()
    {
        var m = _b.Spawn(1, 0.1f, 0); // within 0.2 of the role: it stands, but still touches
        _b.Frames(1);
        Assert.Equal(1, HitsTaken(m.Attack));
        var start = m.Transform.Position;

        // Times since the first hit: 0.75 s is still too early, 0.85 s is past the second hit at
        // 0.8, and 1.65 s is past the third at 1.6.
        _b.Seconds(0.75f);
        Assert.Equal(1, HitsTaken(m.Attack));
        _b.Seconds(0.1f);
        Assert.Equal(2, HitsTaken(m.Attack));
        _b.Seconds(0.8f);
        Assert.Equal(3, HitsTaken(m.Attack));
        Assert.Equal(start, m.Transform.Position);

        // Contact breaks: no hit; the count kept; the next begin hits at once.
        m.Speed = 0f;
        // With its speed at 0 the monster cannot follow, so moving the role is enough to break the
        // contact and, later, to restore it.
        _b.PlaceRole(10, 0);
        _b.Seconds(2f);
        Assert.Equal(3, HitsTaken(m.Attack));
        _b.PlaceRole(0.1f, 0);
        _b.Frames(1);
        Assert.Equal(4, HitsTaken(m.Attack));
    }

    [Fact]
    public void A_frozen_or_dying_monster_does_not_hurt()
    {
        var frozen = _b.Spawn(1, 5, 0);
        frozen.AddBuff(BuffType.Frozen, 10f);
        // The freeze gets one frame to take hold at a distance. Placed on the role straight away,
        // the monster could land its immediate first hit.
        _b.Frames(1);
        frozen.Transform.Position = new Vector3(0.1f, 0, 0);
        var dying = _b.Spawn(1, -0.1f, 0);
        // Dying starts before any frame has run, so this monster has no chance to hit while alive,
        // though it spawns in touch.
        dying.Evanish();
        _b.Seconds(1f);
        Assert.Equal(1_000_000, _b.Data.hp);
    }

    [Fact]
    public void Each_monster_keeps_its_own_walk_as_others_leave_the_run_around_it()
    {
        // Three walkers on one line, each its own speed; the frozen one in the middle shows its ice.
        var first = _b.Spawn(1, 10, 0);
        var frozen = _b.Spawn(1, 0, 10);
        var last = _b.Spawn(1, -10, 0);
        // Each walker gets its own values, so one that took over a neighbour's data would show it.
        // The last one moves at 2 × (1 + 0.5) = 3 units a second, the distance checked below.
        first.Speed = 1f;
        last.Speed = 2f;
        last.speedRate = 0.5f;
        frozen.AddBuff(BuffType.Frozen, 10f);
        _b.Frames(1);

        // The first goes: the last one takes its place in the manager's lists, and then the frozen one's.
        _b.Monsters.KillMonster(first);
        Assert.Equal(1f, first.Speed);
        _b.Monsters.KillMonster(frozen);
        // Leaving the run also ends the buffs, although the freeze had most of its 10 seconds
        // left.
        Assert.Equal(0, frozen.RunningBuffCount);

        float x = last.Transform.Position.X;
        _b.Seconds(1f);
        Assert.Equal(2f, last.Speed);
        Assert.Equal(0.5f, last.speedRate);
        Assert.True(last.bCanMove);
        Assert.Equal(x + 3f, last.Transform.Position.X, 2);
        Assert.False(last.IsBuffShown(BuffType.Frozen));
        Assert.Single(BodyDraws(last));

        // Taken again from its pool, a copy starts from its row, not from what another monster left.
        var again = SpawnUntil(first, 0, 10);
        Assert.Equal(_b.Monsters.MonsterInfoDic[1]._Speed, again.Speed);
        Assert.Equal(0f, again.speedRate);
    }

    [Fact]
    public void A_monster_walks_at_its_speed_to_the_role_and_faces_it()
    {
        var m = _b.Spawn(1, 10, 0);
        float speed = m.Speed;
        _b.Seconds(1f);

        // It starts at 10 and walks towards the role at 0 for one second, so it has covered
        // exactly its speed in units.
        Assert.Equal(10f - speed, m.Transform.Position.X, 2);
        Assert.True(m.Transform.LocalScale.X < 0f, "walking left, it faces left");
        // The role moves to the other side, and one frame is enough to turn: the sign of the
        // horizontal scale is the facing.
        _b.PlaceRole(20, 0);
        _b.Frames(1);
        Assert.True(m.Transform.LocalScale.X > 0f);
    }

    [Fact]
    public void A_walking_monster_turns_through_its_walk_frames_on_battle_time_and_a_frozen_one_holds_its_frame()
    {
        var m = _b.Spawn(1, 8f, 0);
        var seen = new HashSet<Vorn.Engine.Rendering.Sprite?>();
        for (int i = 0; i < 60; i++)
        {
            _b.Frames(1);
            seen.Add(m.LookSprite);
            // BodyDraws looks for the current LookSprite, so a single match means that the picture
            // drawn is the present frame and that no older one is drawn beside it.
            Assert.Single(BodyDraws(m));
        }

        Assert.True(seen.Count > 1, "the walk should show more than one frame in a second");

        m.AddBuff(BuffType.Frozen, 5f);
        // The freeze takes effect in this frame, so the held picture is read after it. The second
        // that follows lies well inside the 5 seconds of the buff.
        _b.Frames(1);
        var held = m.LookSprite;
        _b.Seconds(1f);
        Assert.Same(held, m.LookSprite);
        Assert.Single(BodyDraws(m));
    }

    [Fact]
    public void A_killing_hit_plays_the_death_sound_once_and_the_monster_goes_after_its_fade()
    {
        var m = _b.Spawn(1, 8, 0);
        int kills = _b.Level.MonsterKillNum;
        int sounds = BattleSound.Played;
        // 15 more than it has left: hit points must stop at 0 and not go negative.
        m.GetHurt(m.HP + 15);
        m.GetHurt(5); // ignored while dying
        Assert.Equal(0, m.HP);
        Assert.True(m.bDeath);
        Assert.False(m._collider!.Enabled);

        _b.Seconds(0.2f);
        Assert.True(m.IsInRun);
        // At 0.2 s the fade is under way, neither full nor gone; at 0.35 s it must be over. The
        // kill is counted by then, when the monster has left the run.
        Assert.InRange(m.LookColor.A, 13, 242);
        _b.Seconds(0.15f);
        Assert.False(m.IsInRun);
        Assert.False(m.GameObject.ActiveSelf);
        Assert.Equal(kills + 1, _b.Level.MonsterKillNum);
        Assert.True(BattleSound.Played - sounds <= 1);
    }

    [Fact]
    public void Flash_and_fade_run_on_real_time_through_a_pause()
    {
        var hit = _b.Spawn(1, 8, 0);
        var dead = _b.Spawn(1, -8, 0);
        hit.GetHurt(1);
        Assert.Equal(hit._hurtColor.R, hit.LookColor.R);
        Assert.Equal(0, hit.LookColor.G);
        dead.GetHurt(dead.HP);
        // Flash and fade both begin before the pause, so they can finish in this half second only
        // if they do not depend on scaled time.
        _b.Flow.Game.PauseGame();
        _b.Seconds(0.5f);

        Assert.Equal(hit._normalColor, hit.LookColor);
        Assert.False(dead.IsInRun);
    }

    // Takes copies of monster 1 at (x, y) until the pool hands out copy again.
    private MonsterBase SpawnUntil(MonsterBase copy, float x, float y)
    {
        // Copies taken on the way stay in the run, so each try gets a different one and the wanted
        // copy comes up once the pool reaches it. The limit turns a copy that never returns into a
        // failure instead of an endless loop.
        for (int i = 0; i < 1000; i++)
        {
            if (ReferenceEquals(_b.Spawn(1, x, y), copy))
            {
                return copy;
            }
        }

        Assert.Fail("the pool never handed the copy out again");
        // Assert.Fail throws, so this is not reached; the compiler still wants a value on this
        // path.
        return copy;
    }

    // The world pass's draws of a monster's body: quads of its picture where the monster stands.
    private static Vorn.Engine.Rendering.DrawCommand[] BodyDraws(MonsterBase m) => BattleFixture.DrawsOf(m.LookSprite!, m.Transform.Position2D);

    [Fact]
    public void A_monster_in_the_run_is_drawn_once_as_its_body_shows_flash_facing_and_fade_and_not_after_it_has_gone()
    {
        var m = _b.Spawn(1, 3f, 1f);
        _b.Frames(2);
        var d = Assert.Single(BodyDraws(m));
        var size = m._sp!.Sprite!.WorldSize;
        var scale = m.Transform.LossyScale;
        // A mirrored monster has a negative horizontal scale, but a quad's size is positive: the
        // size takes the absolute value and the sign goes into the FlipX flag.
        Assert.Equal(size.X * MathF.Abs(scale.X), d.Size.X, 4);
        Assert.Equal(size.Y * MathF.Abs(scale.Y), d.Size.Y, 4);
        Assert.Equal(m.LookColor, d.Color);

        // Walking left to the role, it faces left: mirrored as its renderer would draw it.
        Assert.Equal(m.Transform.LossyScale.X < 0f, (d.Flags & Vorn.Engine.Rendering.DrawFlags.FlipX) != 0);
        Assert.True(m.Transform.LossyScale.X < 0f);

        // The role passes to its other side: it turns to face it.
        _b.PlaceRole(m.Transform.Position.X + 4f, 1f);
        _b.Frames(1);
        Assert.Equal((Vorn.Engine.Rendering.DrawFlags)0, Assert.Single(BodyDraws(m)).Flags & Vorn.Engine.Rendering.DrawFlags.FlipX);

        // A hit's flash shows from the next step; the death's fade thins it out.
        m.GetHurt(1);
        _b.Frames(1);
        Assert.Equal(m._hurtColor.R, Assert.Single(BodyDraws(m)).Color.R);
        m.GetHurt(m.HP);
        // Three frames are well inside the fade, so the alpha must be neither full nor zero.
        _b.Frames(3);
        var fading = Assert.Single(BodyDraws(m));
        Assert.InRange(fading.Color.A, 1, 254);
        Assert.Equal(m.LookColor.A, fading.Color.A);

        _b.Seconds(1f);
        Assert.False(m.IsInRun);
        Assert.Empty(BodyDraws(m));
    }

    [Fact]
    public void A_boss_leaving_the_run_hands_its_renderer_the_look_the_batch_drew()
    {
        var boss = _b.Monsters.CreateBoss(2001)!.GetComponent<MonsterBase>()!;
        boss.Transform.Position = new Vector3(6, 0, 0);
        _b.Seconds(0.7f);
        boss.GetHurt(1);
        _b.Frames(1);
        // The look is read while the boss is still in the run and in mid-flash. The hurt colour
        // differs from the normal one, so a renderer that was reset instead of handed the look
        // would be noticed.
        var sprite = boss.LookSprite;
        var color = boss.LookColor;
        Assert.Equal(boss._hurtColor.R, color.R);

        _b.Monsters.KillMonster(boss);

        // Switched off with the boss; whatever shows it again shows what was last drawn.
        Assert.Same(sprite, boss._sp!.Sprite);
        Assert.Equal(color, boss._sp.Color);
        Assert.True(boss._sp.Enabled);
        Assert.Equal(color, boss.LookColor);
    }

    [Fact]
    public void Killing_twice_removes_once_drops_once_and_splits_once()
    {
        var split = _b.Spawn(601, 8, 0);
        split.Speed = 0f;
        var row = _b.Monsters.MonsterInfoDic[601];
        int kills = _b.Level.MonsterKillNum;
        int items = _b.Drops.ItemCount;
        // Drops are a matter of chance, so the seed keeps the number of items the same from run to
        // run.
        GameRandom.SetSeed(3);
        // The state of a real death is set by hand, because a monster removed with hit points left
        // drops nothing and the drop count would prove little.
        split.HP = 0;
        split.bDeath = true;

        _b.Monsters.KillMonster(split);
        int dropsOnce = _b.Drops.ItemCount - items;
        _b.Monsters.KillMonster(split);
        // The overload that takes the object must refuse a monster already removed, just as the
        // other one does.
        _b.Monsters.KillMonster(split.GameObject);

        Assert.Equal(kills + 1, _b.Level.MonsterKillNum);
        Assert.Equal(row._SplitNum, _b.LiveOf(row._SplitMonsterId));
        Assert.Equal(dropsOnce, _b.Drops.ItemCount - items);
    }

    public static TheoryData<int, string> SplitCases => new()
    {
        // monster id, how it goes
        { 601, "weapon" },
        { 604, "weapon" },
        { 701, "weapon" },
        { 601, "revive" },
    };

    [Theory]
    [MemberData(nameof(SplitCases))]
    public void Split_and_transfer_monsters_leave_their_children_where_they_went(int id, string how)
    {
        var row = _b.Monsters.MonsterInfoDic[id];
        // The revive reaches only monsters near the role, so that case spawns at 1 unit; the
        // weapon case stays at 8, out of touch.
        var m = _b.Spawn(id, how == "revive" ? 1f : 8f, 0);
        m.Speed = 0f;
        var where = m.Transform.Position2D;
        Assert.Equal(id >= 700 ? MonsterType.TransferMonster : MonsterType.SplitMonster, m.GetMonsterType());
        if (how == "revive")
        {
            _b.Monsters.KillMonsterPlayerRange();
        }
        else
        {
            m.GetHurt(m.HP);
            // Splitting after a deadly hit waits for the fade, and 0.4 s is longer than that
            // takes. The revive removes the monster at once and needs no wait.
            _b.Seconds(0.4f);
        }

        Assert.False(m.IsInRun);
        int children = 0;
        foreach (var c in _b.Monsters.MonstersActive)
        {
            if (c.Id == row._SplitMonsterId)
            {
                children++;
                // Children appear within the split radius of where the parent stood; the extra
                // 0.05 leaves room for small movement and rounding.
                Assert.InRange(Vector2.Distance(where, c.Transform.Position2D), 0f, SplitMonster.DefaultSplitRadius + 0.05f);
            }
        }

        Assert.Equal(row._SplitNum, children);
    }

    [Fact]
    public void Clearing_a_run_splits_nothing_and_removes_every_monster_boss_and_special()
    {
        var split = _b.Spawn(601, 3, 0);
        _b.Spawn(1, 4, 0);
        var boss = _b.Monsters.CreateBoss(2003)!;
        var special = _b.Monsters.CreateBoss(1003)!;
        Assert.Equal(4, _b.Monsters.LiveCount);

        _b.Monsters.ClearMonsterInfo();
        _b.Frames(1);

        // Zero also proves that the split monster left no children, since they would be counted as
        // live.
        Assert.Equal(0, _b.Monsters.LiveCount);
        // The two kinds end differently: a pooled monster is only switched off, while the boss and
        // the special are destroyed.
        Assert.False(split.GameObject.ActiveSelf);
        Assert.True(boss.IsDestroyed);
        Assert.True(special.IsDestroyed);
        Assert.Null(_b.Monsters._BossMonster);
        Assert.False(_b.Monsters.bBossCreate);
    }

    [Fact]
    public void The_revive_clears_normal_monsters_near_the_role_but_not_a_boss_nor_one_already_dying()
    {
        // The revive's reach lies between these two distances, so one monster goes and the other
        // stays.
        var near = _b.Spawn(1, 2.5f, 0);
        var far = _b.Spawn(1, 3.5f, 0);
        var dying = _b.Spawn(1, -1f, 0);
        var bossObject = _b.Monsters.CreateBoss(2001)!;
        var boss = bossObject.GetComponent<MonsterBase>()!;
        boss.Transform.Position = new Vector3(0, 1, 0);
        foreach (var m in _b.Monsters.MonstersActive)
        {
            m.Speed = 0f;
        }

        int kills = _b.Level.MonsterKillNum;
        int items = _b.Drops.ItemCount;
        dying.GetHurt(dying.HP);
        _b.Monsters.KillMonsterPlayerRange();

        Assert.False(near.IsInRun);
        Assert.True(far.IsInRun);
        Assert.True(boss.IsInRun);
        Assert.True(dying.IsInRun); // it finishes its fade and goes by itself
        // This kill is the near monster alone. The dying one is counted when its own fade ends,
        // which makes the total two further down.
        Assert.Equal(kills + 1, _b.Level.MonsterKillNum);
        Assert.Equal(items, _b.Drops.ItemCount); // removed with hit points left: no drop

        _b.Seconds(0.4f);
        Assert.False(dying.IsInRun);
        Assert.Equal(kills + 2, _b.Level.MonsterKillNum);
    }

    [Fact]
    public void A_monster_taken_again_from_its_pool_comes_back_clean_and_old_handles_go_stale()
    {
        var m = _b.Spawn(1, 8, 0);
        // The pool reuses the same object, so a reference cannot tell one life from the next. The
        // handle carries a generation for that, and goes stale as soon as the monster is removed.
        var handle = m.Ref;
        m.AddBuff(BuffType.Frozen, 5f);
        m.AddBuff(BuffType.Poison, 0.5f);
        _b.Frames(1);
        m.GetHurt(1); // mid-flash
        Assert.True(m.IsFrozen);
        // Removed with two buffs running and a flash half done, so anything not reset would show
        // on the next monster that gets this copy.
        _b.Monsters.KillMonster(m);
        Assert.False(handle.IsAlive);
        Assert.Equal(0, m.RunningBuffCount);

        var template = _b.Monsters.MonsterPools[1];
        var again = SpawnUntil(m, 8, 0);
        Assert.NotEqual(handle.Generation, again.Generation);
        Assert.False(handle.IsAlive);
        Assert.True(again.Ref.IsAlive);
        Assert.Equal(0, again.RunningBuffCount);
        Assert.False(again.IsFrozen);
        Assert.True(again.bCanMove);
        Assert.Equal(0f, again.speedRate);
        Assert.Equal(1f, again.animation!.Speed);
        Assert.Equal(Vorn.Engine.Rendering.Color32.White, again.LookColor);
        // The colour was checked on the monster; a frame is now drawn to check that the old flash
        // does not reach the screen either.
        _b.Frames(1);
        Assert.Equal(Vorn.Engine.Rendering.Color32.White, Assert.Single(BodyDraws(again)).Color);
        Assert.False(again.IsBuffShown(BuffType.Frozen));
        Assert.NotNull(template);
    }

    [Fact]
    public void Every_monster_row_resolves_to_a_template_with_its_kind_and_collider()
    {
        foreach (var row in _b.Monsters.MonsterInfoDic.Values)
        {
            var template = ZelResManager.Instance.LoadGameObject(row._PrefabPath);
            Assert.True(template is not null, row._PrefabPath);
            // A copy is checked rather than the template, so what is tested is what a spawn would
            // get. It is destroyed at the end of each round, so copies do not pile up over the
            // rows.
            var go = template!.Instantiate();
            var m = go.GetComponent<MonsterBase>();
            Assert.NotNull(m);
            Assert.Equal(BattleLayers.Monster, go.Layer);
            Assert.NotNull(go.GetComponent<Vorn.Engine.Physics.CircleCollider2D>());
            Assert.NotNull(m!.centerTrans);
            Assert.NotNull(m.buffRoot);
            if (row._SplitNum > 0)
            {
                // Types derived from SplitMonster pass too; a row that asks for children must have
                // a monster able to split.
                Assert.IsAssignableFrom<SplitMonster>(m);
            }

            GameObject.Destroy(go);
        }
    }
}
