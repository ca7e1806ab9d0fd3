/*
 * Pins how frost and poison act on a monster: each runs for a time, changes its movement or
 * animation, then puts that back. The tests add buffs to monsters spawned through a BattleFixture
 * and step frames before they look, because effects advance with the game's frames and not with
 * real time. For frost the value given to AddBuff is the duration in seconds; for poison it is the
 * slowdown, and the duration does not follow from it. The last test also follows the visuals as
 * they pass from one monster to another.
 */
namespace Vorn.Game.Tests.Battle;

public sealed class StatusEffectTests : IDisposable
{
    private readonly BattleFixture _b = new();

    public StatusEffectTests() => _b.QuietStage();

    public void Dispose() => _b.Dispose();

    private MonsterBase Far() => _b.Spawn(1, 12, 0);

    /// <summary>
    /// The times stay clear of an effect's end, so the extra frame the test runs for the walk does
    /// not cross it: frost of 2 s is checked at 1.9 s and walks at about 1.917 s.
    /// </summary>
    public static TheoryData<BuffType, float, float, bool, bool, float, float> EffectCases => new()
    {
        // kind, value, seconds after the start, still running, can move, speed factor (1 + speedRate), animation speed
        { BuffType.Frozen, 2f, 1.9f, true, false, 1f, 0f },
        { BuffType.Frozen, 2f, 2.1f, false, true, 1f, 1f },
        { BuffType.Frozen, 0.5f, 0.6f, false, true, 1f, 1f },
        { BuffType.Poison, 0.4f, 0.4f, true, true, 0.6f, 0.5f },
        { BuffType.Poison, 0.4f, 0.6f, false, true, 1f, 1f },
        { BuffType.Poison, 0.9f, 0.3f, true, true, 0.1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(EffectCases))]
    public void Each_effect_holds_for_its_time_and_then_undoes_its_change(BuffType kind, float value, float seconds, bool running, bool canMove, float speedFactor, float animSpeed)
    {
        var m = Far();
        m.AddBuff(kind, value);
        _b.Seconds(seconds);

        Assert.Equal(running, m.GetBuff(kind) is not null);
        Assert.Equal(canMove, m.bCanMove);
        // speedRate is an offset from 1, so poison of 0.4 sets it to -0.4 and leaves a factor of
        // 0.6. Frost does not touch it and stops the monster through bCanMove alone.
        Assert.Equal(speedFactor, 1f + m.speedRate, 4);
        Assert.Equal(animSpeed, m.animation!.Speed);
        Assert.Equal(running, m.IsBuffShown(kind));

        // The walk agrees: one more frame covers speed × factor of a frame (nothing while frozen).
        var x = m.Transform.Position.X;
        _b.Frames(1);
        // The monster walks towards smaller x, so old minus new gives a positive distance.
        float moved = x - m.Transform.Position.X;
        // A frozen monster has a speed factor of 1, so the expected zero has to come from canMove.
        // With poison of 0.4 the step is Speed × 0.6 / 60.
        Assert.Equal(canMove ? m.Speed * speedFactor / 60f : 0f, moved, 1e-4f);
    }

    [Fact]
    public void Frost_again_restarts_the_time_and_poison_again_keeps_its_first_slowdown()
    {
        var m = Far();
        m.AddBuff(BuffType.Frozen, 2f);
        _b.Seconds(1.5f);
        // The second frost asks for only 0.1 s, yet the monster is still frozen 1.9 s later and
        // free after 2.1 s: the clock starts again, but the first length of 2 s stays.
        m.AddBuff(BuffType.Frozen, 0.1f);
        _b.Seconds(1.9f);
        Assert.True(m.IsFrozen); // 3.4 s after the first hit, 1.9 after the second
        _b.Seconds(0.2f);
        Assert.False(m.IsFrozen);

        m.AddBuff(BuffType.Poison, 0.4f);
        _b.Seconds(0.4f);
        m.AddBuff(BuffType.Poison, 0.8f);
        _b.Seconds(0.4f);
        // This is 0.8 s after the first poison, longer than one poison lasts, so the second hit
        // did restart the time. The rate is still -0.4 and not -0.8, so the slowdowns neither
        // replace each other nor add up.
        Assert.Equal(-0.4f, m.speedRate, 4);
        _b.Seconds(0.2f);
        Assert.Equal(0f, m.speedRate, 4);
    }

    [Fact]
    public void Frozen_and_poisoned_shows_both_and_walks_poisoned_once_the_frost_ends()
    {
        var m = Far();
        m.AddBuff(BuffType.Frozen, 0.3f);
        m.AddBuff(BuffType.Poison, 0.5f);
        _b.Frames(1);
        Assert.True(m.IsBuffShown(BuffType.Frozen));
        Assert.True(m.IsBuffShown(BuffType.Poison));
        // Frost's standstill wins over the 0.5 that poison alone would give.
        Assert.Equal(0f, m.animation!.Speed);

        // With the frame before, about 0.37 s have passed: beyond the frost's 0.3 s but within the
        // poison's time. The animation must therefore return to the poisoned 0.5, not to the
        // normal 1.
        _b.Seconds(0.35f);
        Assert.False(m.IsFrozen);
        Assert.False(m.IsBuffShown(BuffType.Frozen));
        Assert.True(m.bCanMove);
        Assert.Equal(0.5f, m.animation.Speed);
        Assert.Equal(0.5f, 1f + m.speedRate, 4);
    }

    [Fact]
    public void Frost_ending_on_a_dying_monster_does_not_make_it_walk()
    {
        var m = Far();
        m.AddBuff(BuffType.Frozen, 0.1f);
        _b.Frames(1);
        // The monster starts to die while the frost still runs. On a living monster the end of
        // frost gives bCanMove back; here it has to stay false.
        m.Evanish();
        _b.Seconds(0.2f);
        Assert.False(m.IsFrozen);
        Assert.False(m.bCanMove);
    }

    [Fact]
    public void No_effect_advances_while_the_game_is_paused()
    {
        var m = Far();
        m.AddBuff(BuffType.Frozen, 0.5f);
        m.AddBuff(BuffType.Poison, 0.3f);
        _b.Frames(1);
        _b.Flow.Game.PauseGame();
        // Two seconds is longer than both effects last, so either would be gone if it counted
        // paused time.
        _b.Seconds(2f);
        Assert.True(m.IsFrozen);
        Assert.NotNull(m.GetBuff(BuffType.Poison));
        _b.Flow.Game.ResumeGame();
        _b.Seconds(0.6f);
        Assert.False(m.IsFrozen);
        Assert.Null(m.GetBuff(BuffType.Poison));
    }

    [Fact]
    public void An_effect_that_ends_does_not_hold_up_or_repeat_the_one_after_it()
    {
        var m = Far();
        m.AddBuff(BuffType.Poison, 0.2f); // ends first, started first
        m.AddBuff(BuffType.Frozen, 2f);
        _b.Seconds(0.5f);
        var frost = m.GetBuff(BuffType.Frozen)!;
        float before = frost.totalTime;
        Assert.Null(m.GetBuff(BuffType.Poison)); // ended this frame or earlier
        _b.Frames(1);
        // The frost was added after the poison, so it is the one that could be skipped or advanced
        // twice when the poison is removed. Exactly one step of 1/60 s rules out both.
        Assert.Equal(before + (1f / 60f), frost.totalTime, 5);
    }

    [Fact]
    public void Visuals_are_lent_while_an_effect_runs_and_a_cleared_run_leaves_no_stale_loan()
    {
        var first = new List<MonsterBase>();
        var seen = new HashSet<Vorn.Engine.GameObject>();
        for (int i = 0; i < 20; i++)
        {
            var m = _b.Spawn(1, 12, i);
            m.AddBuff(BuffType.Frozen, 0.1f);
            first.Add(m);
        }

        _b.Frames(1);
        foreach (var m in first)
        {
            Assert.True(m.IsBuffShown(BuffType.Frozen));
            AssertOnBuffRoot(m, BuffType.Frozen);
            seen.Add(m.buffShows[(int)BuffType.Frozen]!);
        }

        // Twenty different objects for twenty monsters frozen at once: no visual is shared between
        // two holders.
        Assert.Equal(20, seen.Count);
        _b.Seconds(0.2f); // the frost ends: the visuals go back
        var second = new List<MonsterBase>();
        for (int i = 0; i < 20; i++)
        {
            var m = _b.Spawn(1, -12, i);
            m.AddBuff(BuffType.Frozen, 5f);
            second.Add(m);
        }

        _b.Frames(1);
        foreach (var m in second)
        {
            Assert.Contains(m.buffShows[(int)BuffType.Frozen]!, seen); // the same objects, lent again
            AssertOnBuffRoot(m, BuffType.Frozen);
        }

        // The pools take every copy back (a run being cleared) while a boss, which no pool tells, still holds its
        // loan; the visual goes to another monster, and the boss letting go of its stale loan must not hide it.
        var boss = _b.Monsters.CreateBoss(2001)!.GetComponent<MonsterBase>()!;
        boss.Speed = 0f;
        boss.AddBuff(BuffType.Frozen, 5f);
        _b.Frames(1);
        var lent = boss.buffShows[(int)BuffType.Frozen];
        Assert.NotNull(lent);
        // Returned behind the boss's back: the pool may lend the visual again while the boss's
        // buffShows still points to it.
        Quillmark.ObjectPooler.Instance!.Despawn(lent);
        var third = _b.Spawn(1, 5, 5);
        // Called directly, without AddBuff, so only the lending of the visual is exercised and no
        // effect runs on this monster.
        third.ShowBuff(BuffType.Frozen, true);
        Assert.Same(lent, third.buffShows[(int)BuffType.Frozen]);
        boss.ShowBuff(BuffType.Frozen, false);
        Assert.True(third.IsBuffShown(BuffType.Frozen));
        _b.Frames(1);
        AssertOnBuffRoot(third, BuffType.Frozen);
    }

    /// <summary>
    /// Needs a visual that is being shown, since buffShows is read without a null check. The root's
    /// scale is compared by its absolute value because its X may be negative, while the visual's
    /// must stay positive.
    /// </summary>
    private static void AssertOnBuffRoot(MonsterBase m, BuffType kind)
    {
        var visual = m.buffShows[(int)kind]!.Transform;
        var root = m.buffRoot!.Transform;
        Assert.Equal(root.Position2D.X, visual.Position2D.X, 3);
        Assert.Equal(root.Position2D.Y, visual.Position2D.Y, 3);
        Assert.Equal(MathF.Abs(root.LossyScale.X), visual.LossyScale.X, 3);
    }
}
