/*
 * Tests the drops of a battle: their chances, how they are drawn and animated, when they set off
 * for the role and what they pay. xUnit makes a new instance, and so a new BattleFixture, for each
 * test. A test places items with Drop, steps the battle with Frames or Seconds, then reads the
 * manager's counts, the role's data or the draws. An item lies, may fly, and leaves the world once
 * collected; appealRadius and pickRadius, set before the first step, decide which of these comes
 * next.
 */
using System.Numerics;
using Quillmark;

namespace Vorn.Game.Tests.Battle;

public sealed class DropTests : IDisposable
{
    /// <summary>
    /// These are row ids of the drop table, so renumbering the table breaks the tests.
    /// </summary>
    private const int SmallGem = 1;
    private const int LargeGem = 2;
    private const int Coin = 3;
    private const int Chest = 5;

    private readonly BattleFixture _b = new();

    public DropTests()
    {
        _b.QuietStage();
        // The queue is static: offers left by another test would be counted here.
        AwardOffers.Clear();
    }

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// SpawnFallItem returns null for an id without a row, so pass only ids that the table has.
    /// </summary>
    private FallItem Drop(int id, float x, float y) => _b.Drops.SpawnFallItem(id, new Vector3(x, y, 0))!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drop_chances_over_a_seeded_sample(bool endless)
    {
        // Monster 1 drops a small gem at 0.8 and a coin at 0.018, each scaled by 0.7; endless runs drop no coins.
        _b.Flow.Game.state = endless ? GameState.Endless : GameState.Gaming;
        GameRandom.SetSeed(99);
        const int N = 10_000;
        for (int i = 0; i < N; i++)
        {
            // No frame is stepped in this test, so nothing is collected and CountOf still sees
            // each drop made.
            _b.Drops.SpawnFallItemByMonster(1, new Vector3(500, 500, 0));
        }

        AssertNear(N * 0.8 * 0.7, _b.Drops.CountOf(SmallGem), N);
        if (endless)
        {
            Assert.Equal(0, _b.Drops.CountOf(Coin));
        }
        else
        {
            AssertNear(N * 0.018 * 0.7, _b.Drops.CountOf(Coin), N);
        }
    }

    [Fact]
    public void A_gem_in_reach_flies_off_backs_away_and_is_collected_once()
    {
        _b.Data.appealRadius = 2.5f;
        _b.Data.pickRadius = 0.5f;
        _b.Data.expRate = 0f; // the hero's talent may raise it
        // At 2 the gem is inside the appeal radius of 2.5 but outside the pick radius of 0.5, so
        // it has to fly and cannot be picked up where it lies.
        var gem = Drop(LargeGem, 2f, 0);
        int exp = _b.Data.exp;
        _b.Frames(1);
        Assert.Equal(1, _b.Drops.FlyingCount);

        float farthest = 0f;
        // The limit of 120 frames makes a gem that is never collected fail the test instead of
        // hanging it.
        for (int i = 0; i < 120 && gem.InWorld; i++)
        {
            farthest = MathF.Max(farthest, gem.Transform.Position.X);
            _b.Frames(1);
        }

        Assert.False(gem.InWorld);
        Assert.InRange(farthest, 2.7f, 2.8f + (FallItem.DefaultAnimSpeed / 60f)); // backed off 0.8 (a step at most past it) before flying in
        Assert.Equal(exp + 20, _b.Data.exp);
        Assert.Equal(0, _b.Drops.ItemCount);
        // A further second shows that the 20 points are not paid again.
        _b.Seconds(1f);
        Assert.Equal(exp + 20, _b.Data.exp);
    }

    // The world pass's draws of a drop: quads of the picture it shows where it is.
    private static Vorn.Engine.Rendering.DrawCommand[] DrawsOf(FallExp gem) => BattleFixture.DrawsOf(gem.Render!.Sprite!, gem.Transform.Position2D);

    [Fact]
    public void A_gem_is_drawn_once_with_the_picture_it_shows_where_it_lies_and_flies_and_not_once_collected()
    {
        _b.Data.appealRadius = 2.5f;
        _b.Data.pickRadius = 0.5f;
        // About 3.64 from the role, beyond the appeal radius of 2.5, so it stays lying for the 30
        // frames.
        var gem = (FallExp)Drop(LargeGem, 3.5f, 1f);
        var shown = new HashSet<Vorn.Engine.Rendering.Sprite?>();
        for (int i = 0; i < 30; i++)
        {
            _b.Frames(1);
            Assert.Single(DrawsOf(gem));
            shown.Add(gem.Render!.Sprite);
        }

        Assert.True(shown.Count > 1);
        // The gem's own renderer stays off, so the single quad counted above comes from the world
        // pass; switched on, it could draw the gem a second time.
        Assert.False(gem.Render!.Enabled);

        // Brought within reach it flies in, drawn where it is at every step, until it is collected.
        _b.PlaceRole(3f, 1f);
        for (int i = 0; i < 120 && gem.InWorld; i++)
        {
            _b.Frames(1);
            // The step just run may have collected the gem, and then no draw is due.
            if (gem.InWorld)
            {
                Assert.Single(DrawsOf(gem));
            }
        }

        Assert.False(gem.InWorld);
        Assert.Empty(DrawsOf(gem));
    }

    [Fact]
    public void The_nearest_lying_drop_is_found_among_every_kind_and_a_drop_flying_in_or_collected_is_not()
    {
        _b.Data.appealRadius = 2.5f;
        _b.Data.pickRadius = 0.5f;
        Drop(Coin, 9f, 0f);
        Drop(SmallGem, -6f, 0f);
        var flying = Drop(LargeGem, 2f, 0f);
        // No step has run, so all three still lie: the large gem at 2 beats the small one at 6,
        // and the coin at 9 is beyond the range of 8.
        Assert.True(_b.Drops.NearestLying(new Vector2(0f, 0f), 8f, out var where));
        Assert.Equal(new Vector2(2f, 0f), where);

        // The gem in reach sets off for the role: the small gem is then the nearest, and out of range none is.
        _b.Frames(1);
        Assert.Equal(1, _b.Drops.FlyingCount);
        Assert.True(_b.Drops.NearestLying(new Vector2(0f, 0f), 8f, out where));
        Assert.Equal(new Vector2(-6f, 0f), where);
        // The range is measured from the point given, not from the role: from (8, 0) the coin is 1
        // away and the small gem 14.
        Assert.True(_b.Drops.NearestLying(new Vector2(8f, 0f), 8f, out where));
        Assert.Equal(new Vector2(9f, 0f), where);
        Assert.False(_b.Drops.NearestLying(new Vector2(0f, 30f), 8f, out _));
        _b.Seconds(2f);
        Assert.False(flying.InWorld);
    }

    [Fact]
    public void Lying_gems_turn_through_their_pictures_near_the_role_or_far_away()
    {
        _b.Data.appealRadius = 2.5f;
        _b.Data.pickRadius = 0.5f;
        var far = (FallExp)Drop(LargeGem, 30f, 0);
        var near = (FallExp)Drop(LargeGem, 2f, 0);
        Assert.True(far.LoopFrames.Length > 1);
        var seenFar = new HashSet<Vorn.Engine.Rendering.Sprite?>();
        var seenNear = new HashSet<Vorn.Engine.Rendering.Sprite?>();
        for (int i = 0; i < 90; i++)
        {
            _b.Frames(1);
            seenFar.Add(far.Render!.Sprite);
            if (near.InWorld)
            {
                seenNear.Add(near.Render!.Sprite);
            }
        }

        // The 90 frames must cover a whole loop for this count to be reached; a longer loop or
        // frame time needs more of them.
        Assert.Equal(far.LoopFrames.Length, seenFar.Count);
        Assert.True(seenNear.Count > 1, "the gem flying in showed one picture all along");
    }

    [Fact]
    public void A_gem_keeps_its_own_frame_time_when_the_manager_moves_it_in_its_list()
    {
        // With no appeal neither gem flies, so a gem goes only when the role stands within 0.5 of
        // it.
        _b.Data.appealRadius = 0f;
        _b.Data.pickRadius = 0.5f;
        var first = (FallExp)Drop(LargeGem, 1.5f, 0);
        // Gives the older gem a head start, so the two are at different points of their loops and
        // a time taken over from the other would show.
        _b.Frames(7);
        var gem = (FallExp)Drop(LargeGem, 0.5f, 2f);
        int n = gem.LoopFrames.Length;
        float t = 0f;
        for (int i = 0; i < 100; i++)
        {
            if (i == 20)
            {
                // The older gem is collected: the younger one takes its place in the manager's list.
                _b.PlaceRole(1.5f, 0f);
            }

            _b.Frames(1);
            t += Vorn.Game.Tests.Framework.GameFixture.Step;
            // The summed time may round to either side of a picture change, so the pictures due
            // 0.0001 s earlier and later are both accepted. The remainder by n starts the loop
            // again after its last picture.
            int early = (int)MathF.Floor((t - 1e-4f) / gem.FrameTime) % n;
            int late = (int)MathF.Floor((t + 1e-4f) / gem.FrameTime) % n;
            var shown = gem.Render!.Sprite;
            Assert.True(shown == gem.LoopFrames[early] || shown == gem.LoopFrames[late], $"frame {i}: the gem shows a picture out of time");
            Assert.Single(DrawsOf(gem));
        }

        Assert.False(first.InWorld);
    }

    [Fact]
    public void A_near_get_item_waits_until_the_role_is_within_the_pick_radius()
    {
        _b.Data.pickRadius = 0.5f;
        Drop(Chest, 2f, 0);
        _b.Seconds(1f);
        Assert.Equal(1, _b.Drops.ItemCount);
        Assert.Equal(0, _b.Drops.FlyingCount);
        Assert.Equal(0, AwardOffers.Count);

        // Now 0.4 from the chest, inside the pick radius of 0.5.
        _b.PlaceRole(1.6f, 0);
        _b.Frames(1);
        Assert.Equal(0, _b.Drops.ItemCount);
        Assert.True(AwardOffers.TryPeek(out var offer));
        Assert.False(offer.LevelUp);
    }

    [Fact]
    public void A_chest_and_a_level_up_in_the_same_frame_both_queue_their_offers()
    {
        _b.Data.exp = 0;
        _b.Data.level = 1;
        Drop(Chest, 0.1f, 0);
        Drop(LargeGem, 0.1f, 0.1f);
        Drop(LargeGem, -0.1f, 0.1f);
        Drop(LargeGem, -0.1f, -0.1f);
        _b.Seconds(0.5f);

        Assert.True(_b.Data.level > 1);
        // One offer for each level gained and one for the chest: reaching level 2 makes two. The
        // levels are read from the role, as the experience rate may change how many the three gems
        // give.
        int levels = _b.Data.level - 1;
        Assert.Equal(levels + 1, AwardOffers.Count);
    }

    [Fact]
    public void An_item_already_flying_is_collected_once()
    {
        // A pick radius wider than the attraction: a flying item is also in reach of the direct pick.
        _b.Data.appealRadius = 0.2f;
        _b.Data.pickRadius = 1.5f;
        Drop(Chest, 1f, 0);
        // Sends the chest flying before any step could pick it up directly.
        _b.Drops.PickUpAllItem();
        _b.Seconds(1f);
        Assert.Equal(1, AwardOffers.Count);
        Assert.Equal(0, _b.Drops.ItemCount);
        Assert.Equal(0, _b.Drops.FlyingCount);
    }

    [Fact]
    public void A_gem_dropped_right_on_the_role_is_collected_without_a_direction_to_fly()
    {
        int exp = _b.Data.exp;
        var gem = Drop(SmallGem, 0f, 0f);
        _b.Frames(3);
        Assert.False(gem.InWorld);
        Assert.Equal(exp + 2, _b.Data.exp);
        // Normalising a zero offset gives NaN, which would spoil the position and every distance
        // worked out from it.
        Assert.False(float.IsNaN(gem.Transform.Position.X));
    }

    /// <summary>
    /// The limit is strict: 100 lying items stay where they are, and 101 all set off, not just the
    /// one too many.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(101, 101)]
    public void With_the_pickup_skill_more_than_100_lying_items_all_fly_at_once(int lying, int flying)
    {
        _b.Data.autoPick = true;
        for (int i = 0; i < lying; i++)
        {
            // At least 50 from the role, so only the skill can move them, and one step is too
            // short for any to arrive.
            Drop(i % 2 == 0 ? SmallGem : Chest, 40f + (i * 0.1f), 30f);
        }

        _b.Frames(1);
        Assert.Equal(flying, _b.Drops.FlyingCount);
        Assert.Equal(lying, _b.Drops.ItemCount);
    }

    [Fact]
    public void A_coin_pays_its_value_times_the_money_rate_into_the_player_records()
    {
        _b.Data.pickRate = 0.5f;
        int before = _b.Flow.Slot.moneyNum;
        Drop(Coin, 0.1f, 0);
        _b.Seconds(1f);
        Assert.Equal(before + 15, _b.Flow.Slot.moneyNum);
    }

    [Fact]
    public void A_dying_monster_drops_at_its_place_and_a_cleared_run_forgets_every_item()
    {
        var m = _b.Spawn(1000, 20, 0); // an elite: gem, chest and coin bag, each at 0.7
        // Held still, so the drops must lie at x = 20, where it was spawned.
        m.Speed = 0f;
        // Seeded after the spawn, so random numbers used by spawning cannot shift the drop rolls.
        GameRandom.SetSeed(1);
        m.GetHurt(m.HP);
        _b.Seconds(0.4f);
        Assert.True(_b.Drops.ItemCount > 0);

        // Copied first, because ClearItem empties the manager's list and the same items are looked
        // at again afterwards.
        var items = _b.Drops.ItemsOf(2).ToArray();
        foreach (var item in items)
        {
            Assert.Equal(20f, item.Transform.Position.X, 3);
        }

        _b.Drops.ClearItem();
        Assert.Equal(0, _b.Drops.ItemCount);
        foreach (var item in items)
        {
            Assert.False(item.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Every_drop_row_has_a_pool_of_its_template()
    {
        foreach (var row in TemplateManager.Instance!.GetTemp<FallItemTemplate>()!.Rows)
        {
            Assert.True(_b.Drops.FallItemObjectPool.ContainsKey(row._Id), row._PrefabPath);
            var item = Drop(row._Id, 60, 60);
            Assert.Equal(row._Id, item.id);
            Assert.Equal(row._Type == FallItemManager.TypeExp, item is FallExp);
        }

        // An unknown id gives null and one logged error, not an exception.
        Assert.Null(_b.Drops.SpawnFallItem(424242, Vector3.Zero));
        Assert.Equal(1, _b.Flow.Engine.LogCount("Error Exp item id"));
    }

    /// <summary>
    /// Allows four standard deviations of a binomial count on either side. For the small gem,
    /// 10,000 rolls at 0.56 expect 5600 with a deviation of about 49.6, so roughly 5402 to 5798
    /// passes; for the coin, 126 allows about 82 to 170.
    /// </summary>
    private static void AssertNear(double expected, int actual, int n)
    {
        double p = expected / n;
        double sigma = Math.Sqrt(n * p * (1 - p));
        Assert.InRange(actual, expected - (4 * sigma), expected + (4 * sigma));
    }
}
