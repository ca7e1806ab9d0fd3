/*
 * Puts BattleBot into small scenes and checks the direction that one or more calls of Steer
 * return. The hero stands at the origin, and the monsters, shots and gem are points that
 * FakeSenses reports through the static BattleBot.Senses. A bot can hold its plan over several
 * calls, so a test that changes the scene mostly makes a second bot for the new answer. Most
 * checks are bounds on X and Y rather than exact vectors, which leaves room to tune the bot's
 * weights.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>The bot's choices in small fixed scenes.</summary>
public sealed class BattleBotTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly FakeSenses _senses = new();
    private readonly BattleBot _bot;

    public BattleBotTests()
    {
        EngineReset.All();
        // The senses are static, shared by every bot in a test. Each test puts in its own fake,
        // which works because the tests of this assembly do not run in parallel.
        BattleBot.Senses = _senses;
        _bot = new GameObject("bot").AddComponent<BattleBot>();
    }

    public void Dispose() => EngineReset.All();

    [Theory]
    [InlineData(BotSkill.Fair)]
    [InlineData(BotSkill.Expert)]
    public void Just_before_a_facing_weapon_swings_it_turns_to_the_threat_in_front(BotSkill skill)
    {
        _bot.Skill = skill;
        _senses.Monsters.AddRange([new(2.2f, 0.1f), new(2.6f, -0.2f)]);
        // Zero means the swing is due now, the moment when facing matters more than moving.
        _senses.NextShot = 0f;
        var dir = _bot.Steer(Vector2.Zero, Dt);

        Assert.True(dir.X > 0f && MathF.Abs(dir.Y) < 0.3f * dir.X, $"turned {dir}");
        Assert.True(dir.Length() < 0.1f, $"a turn is a nudge, not a walk into the monsters: {dir}");

        // With the swing far off it walks again, not toward them.
        _senses.NextShot = 1f;
        // A new bot, since the first may still be holding its turn as its plan.
        var walk = new GameObject("bot2").AddComponent<BattleBot>();
        walk.Skill = skill;
        var away = walk.Steer(Vector2.Zero, Dt);
        Assert.Equal(1f, away.Length(), 3);
        Assert.True(away.X < 0.5f, $"walked {away}");
    }

    [Fact]
    public void A_novice_turns_only_once_the_threat_is_close()
    {
        _bot.Skill = BotSkill.Novice;
        _senses.NextShot = 0f;
        _senses.Monsters.Add(new(4f, 0f));
        // Full length means walking: at 4 units the threat does not yet draw the short turning
        // nudge, even with the swing due.
        Assert.Equal(1f, _bot.Steer(Vector2.Zero, Dt).Length(), 3);
    }

    [Fact]
    public void It_circles_round_a_crowd_instead_of_backing_straight_away()
    {
        for (int i = 0; i < 9; i++)
        {
            // Nine monsters on an arc 3 units off, from -0.72 to 0.72 radians, so the crowd fills
            // the right-hand side and the ways up and down are open.
            float a = (i - 4) * 0.18f;
            _senses.Monsters.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3f);
        }

        var dir = _bot.Steer(Vector2.Zero, Dt);
        Assert.Equal(1f, dir.Length(), 3);
        Assert.True(dir.X < 0.2f, $"went into the crowd: {dir}");
        Assert.True(MathF.Abs(dir.Y) > 0.5f, $"backed straight off: {dir}");
    }

    [Fact]
    public void Between_two_crowds_it_leaves_by_the_open_side()
    {
        // Crowds to the right and left and one monster below leave up as the open side.
        _senses.Monsters.AddRange([new(2.5f, 0), new(2.5f, 0.6f), new(-2.5f, 0), new(-2.5f, -0.6f), new(0, -2.5f)]);
        var dir = _bot.Steer(Vector2.Zero, Dt);
        Assert.True(dir.Y > 0.7f, $"went {dir}");
    }

    [Fact]
    public void With_nothing_close_it_takes_the_gem()
    {
        _senses.Gem = new Vector2(0, 5);
        // An exact unit vector: with no monster in the scene nothing bends the way to the gem.
        Assert.Equal(new Vector2(0, 1), _bot.Steer(Vector2.Zero, Dt));
    }

    [Fact]
    public void It_takes_a_gem_with_a_monster_far_off_but_not_one_a_monster_stands_on()
    {
        _senses.Gem = new Vector2(0, 4);
        _senses.Monsters.Add(new Vector2(0, -6));
        var dir = _bot.Steer(Vector2.Zero, Dt);
        Assert.True(dir.Y > 0.8f, $"went {dir}");

        var wary = new GameObject("bot2").AddComponent<BattleBot>();
        _senses.Monsters.Clear();
        // The gem is still 4 units up; these two stand 1.2 and about 1.4 units off, between it and
        // the hero.
        _senses.Monsters.AddRange([new(0, 1.2f), new(0.3f, 1.4f)]);
        var back = wary.Steer(Vector2.Zero, Dt);
        Assert.True(back.Y < 0f, $"walked into the monsters for the gem: {back}");
    }

    [Fact]
    public void A_wounded_hero_runs_from_the_crowd_until_it_has_healed()
    {
        // A crowd on one side, close enough that a sound hero circles it to keep fighting.
        for (int i = 0; i < 5; i++)
        {
            _senses.Monsters.Add(new Vector2(2f, (i - 2) * 0.4f));
        }

        _senses.Kills = 10;
        var fighting = _bot.Steer(Vector2.Zero, Dt);
        // At full length, an X above -0.85 leaves a sideways share of at least 0.53, which is
        // circling rather than backing off.
        Assert.True(fighting.X > -0.85f, $"a sound hero backed straight off: {fighting}");

        _senses.Health = 0.3f;
        var wounded = new GameObject("bot2").AddComponent<BattleBot>();
        var run = wounded.Steer(Vector2.Zero, Dt);
        Assert.True(run.X < -0.9f, $"a wounded hero stayed by the crowd: {run}");

        // Healing past the running line is not enough; it runs on until it is well again.
        _senses.Health = 0.6f;
        for (int i = 0; i < 10; i++)
        {
            // Called several times, since a single call could just return the plan already held.
            run = wounded.Steer(Vector2.Zero, Dt);
        }

        Assert.True(run.X < -0.9f, $"stopped running half healed: {run}");
    }

    [Fact]
    public void Running_from_a_crowd_beyond_its_kiting_distance_it_circles_rather_than_leaving()
    {
        for (int i = 0; i < 5; i++)
        {
            // The same wound as in the test above, but the crowd is 5 units off instead of 2, and
            // now sideways movement is expected.
            _senses.Monsters.Add(new Vector2(5f, (i - 2) * 0.5f));
        }

        _senses.Health = 0.3f;
        var dir = _bot.Steer(Vector2.Zero, Dt);
        Assert.True(MathF.Abs(dir.Y) > 0.7f && dir.X < 0.3f, $"did not circle the crowd: {dir}");
    }

    [Fact]
    public void It_snatches_a_gem_a_step_away_from_the_edge_of_a_crowd()
    {
        _senses.Monsters.AddRange([new(1.1f, 0f), new(1.3f, 0.4f), new(1.3f, -0.4f)]);
        // About 1.4 units away and off to the side of the crowd, whose nearest monster is 1.1
        // units from the hero.
        _senses.Gem = new Vector2(-0.3f, 1.4f);
        _senses.Kills = 10;
        var dir = _bot.Steer(Vector2.Zero, Dt);
        Assert.True(dir.Y > 0.3f, $"left the gem lying: {dir}");

        // One with a monster on it stays where it lies.
        var wary = new GameObject("bot2").AddComponent<BattleBot>();
        // Only 0.2 units from the gem, so reaching the gem means touching the monster.
        _senses.Monsters.Add(new Vector2(-0.3f, 1.6f));
        var away = wary.Steer(Vector2.Zero, Dt);
        Assert.True(away.Y < 0.3f, $"walked into a monster for the gem: {away}");
    }

    [Fact]
    public void It_steps_out_of_a_shot_coming_at_it()
    {
        _senses.Monsters.Add(new Vector2(7.5f, 0));
        // From 2 units away at 4 units a second the shot reaches the hero in half a second, along
        // the X axis; only a step in Y gets out of its path.
        _senses.Shots.Add((new Vector2(2f, 0), new Vector2(-4f, 0)));
        var dir = _bot.Steer(Vector2.Zero, Dt);
        Assert.Equal(1f, dir.Length(), 3);
        Assert.True(MathF.Abs(dir.Y) > 0.6f, $"stayed in the shot's path: {dir}");
    }

    [Fact]
    public void A_monster_on_top_of_it_does_not_give_nan()
    {
        // The offset to this monster has length zero, and normalizing it would give NaN. The bot
        // must still pick some direction at full speed.
        _senses.Monsters.Add(Vector2.Zero);
        var dir = _bot.Steer(Vector2.Zero, Dt);
        Assert.False(float.IsNaN(dir.X) || float.IsNaN(dir.Y));
        Assert.Equal(1f, dir.Length(), 3);
    }

    [Fact]
    public void Wandering_follows_the_seeded_stream()
    {
        Quillmark.GameRandom.SetSeed(5);
        var first = _bot.Steer(Vector2.Zero, Dt);
        var bot2 = new GameObject("bot2").AddComponent<BattleBot>();
        // Seeded after the second bot is made, so that nothing drawn while making it can shift the
        // stream.
        Quillmark.GameRandom.SetSeed(5);
        Assert.Equal(first, bot2.Steer(Vector2.Zero, Dt));
        Assert.Equal(1f, first.Length(), 3);
    }

    [Fact]
    public void A_hero_whose_weapon_reaches_only_close_by_keeps_the_crowd_nearer()
    {
        // A crowd some way off on one side, killing steadily: the flames circle two units round the hero, so it
        // heads in where a hero whose weapon reaches the crowd's edge from further off still circles.
        for (int i = 0; i < 5; i++)
        {
            _senses.Monsters.Add(new Vector2(7.6f, (i - 2) * 0.4f));
        }

        _senses.Kills = 10;
        var holding = _bot.Steer(Vector2.Zero, Dt);

        // Only the engage room differs from the first bot's scene, so the difference in X comes
        // from the weapon's reach alone.
        _senses.Room = BattleSenses.EngageRoomOf(BulletType.DevilFire, 1.5f);
        var close = new GameObject("bot2").AddComponent<BattleBot>();
        var closing = close.Steer(Vector2.Zero, Dt);

        Assert.True(closing.X > holding.X + 0.2f, $"the short reach did not close in: {closing} against {holding}");
        Assert.True(closing.X > 0f, $"walked away from the crowd its flames need: {closing}");
    }

    [Fact]
    public void The_fleeing_yardstick_runs_straight_away_and_never_turns_to_aim()
    {
        _bot.Skill = BotSkill.Flee;
        _senses.NextShot = 0f;
        _senses.Monsters.Add(new Vector2(2f, 0f));
        var dir = _bot.Steer(Vector2.Zero, Dt);
        // Exactly away from the monster, though a swing is due: this skill neither circles nor
        // turns to aim.
        Assert.Equal(-1f, dir.X, 3);
        Assert.Equal(0f, dir.Y, 3);

        // Beyond its reach a monster does not move it: it walks to the gem.
        _senses.Monsters[0] = new Vector2(7f, 0f);
        _senses.Gem = new Vector2(0f, 3f);
        // The same bot answers the changed scene on its next call, so this skill is expected to
        // hold no old plan here.
        Assert.Equal(new Vector2(0, 1), _bot.Steer(Vector2.Zero, Dt));
    }

    [Fact]
    public void A_plan_is_held_for_the_skill_levels_reaction_time()
    {
        _bot.Skill = BotSkill.Novice;
        _senses.Gem = new Vector2(0, 5);
        var first = _bot.Steer(Vector2.Zero, Dt);
        _senses.Gem = new Vector2(5, 0);
        // The gem has moved to the right, but the plan made for the old place still stands.
        Assert.Equal(first, _bot.Steer(Vector2.Zero, Dt));
        // Uses up the rest of the hold, so the call after the loop must have planned anew.
        for (int i = 0; i < BotProfile.Of(BotSkill.Novice).ReplanFrames; i++)
        {
            _bot.Steer(Vector2.Zero, Dt);
        }

        Assert.Equal(new Vector2(1, 0), _bot.Steer(Vector2.Zero, Dt));
    }

    /// <summary>
    /// Holds a scene as plain fields that a test may change between calls. The defaults describe a
    /// sound hero with nothing around it and no kills.
    /// </summary>
    private sealed class FakeSenses : IBotSenses
    {
        public readonly List<Vector2> Monsters = new();
        public readonly List<(Vector2 At, Vector2 Velocity)> Shots = new();
        public Vector2? Gem;
        /// <summary>
        /// No swing is ever due unless a test sets one, so aiming stays out of the other scenes.
        /// </summary>
        public float NextShot = float.PositiveInfinity;
        public float Health = 1f;
        public int Kills;
        public float Room = BattleBot.EngageGap;

        public float EngageRoom => Room;

        public float NextAimedShot => NextShot;

        public float HeroHealth => Health;

        /// <summary>
        /// Written as an explicit member because the settable field already has the name Kills.
        /// </summary>
        int IBotSenses.Kills => Kills;

        public int NearbyMonsters(Vector2 at, float radius, Span<Vector2> into)
        {
            int n = 0;
            foreach (var m in Monsters)
            {
                // Fills the span in list order, not nearest first, and leaves out whatever no
                // longer fits. A monster exactly on the radius counts.
                if (n < into.Length && Vector2.Distance(m, at) <= radius)
                {
                    into[n++] = m;
                }
            }

            return n;
        }

        /// <summary>
        /// Reports the gem at any distance, as position and radius are not looked at. Without a gem
        /// the out value is the origin, so callers must go by the result.
        /// </summary>
        public bool NearestPickup(Vector2 at, float radius, out Vector2 where)
        {
            where = Gem ?? default;
            return Gem is not null;
        }

        public int NearbyShots(Vector2 at, float radius, Span<Vector2> where, Span<Vector2> velocity)
        {
            int n = 0;
            foreach (var (p, v) in Shots)
            {
                where[n] = p;
                // Both spans are filled in step: index n is one shot's place and velocity.
                // Distance is not looked at here either.
                velocity[n] = v;
                n++;
            }

            return n;
        }
    }
}
