/*
 * Checks the direction BattleBot.Steer returns against a scripted list of monsters and an optional
 * gem. The constructor resets the engine, puts the fake into the static BattleBot.Senses and only
 * then creates the bot, so a test just fills the fake's fields and calls Steer.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

public sealed class BattleBotTests : IDisposable
{
    private readonly FakeSenses _senses = new();
    private readonly BattleBot _bot;

    public BattleBotTests()
    {
        EngineReset.All();
        BattleBot.Senses = _senses;
        _bot = new GameObject("bot").AddComponent<BattleBot>();
    }

    public void Dispose() => EngineReset.All();

    [Fact]
    public void It_runs_from_the_denser_side()
    {
        // Three monsters within about 2.5 units on the right outweigh one 4 units to the left, so
        // the bot must run toward the lone one.
        _senses.Monsters.AddRange([new(2, 0), new(2.5f, 0.3f), new(1.8f, -0.4f), new(-4, 0)]);
        var dir = _bot.Steer(Vector2.Zero, 1f / 60f);
        Assert.True(dir.X < -0.9f, $"went {dir}");
        Assert.Equal(1f, dir.Length(), 3);
    }

    [Fact]
    public void With_nothing_close_it_goes_for_the_gem_and_a_monster_on_top_of_it_does_not_give_nan()
    {
        _senses.Gem = new Vector2(0, 5);
        Assert.Equal(new Vector2(0, 1), _bot.Steer(Vector2.Zero, 1f / 60f));

        _senses.Gem = null;
        // The offset to this monster is zero, and normalizing a zero vector gives NaN.
        _senses.Monsters.Add(Vector2.Zero);
        var dir = _bot.Steer(Vector2.Zero, 1f / 60f);
        Assert.False(float.IsNaN(dir.X) || float.IsNaN(dir.Y));
        Assert.Equal(1f, dir.Length(), 3);
    }

    [Fact]
    public void Wandering_follows_the_seeded_stream()
    {
        Quillmark.GameRandom.SetSeed(5);
        var first = _bot.Steer(Vector2.Zero, 1f / 60f);
        var bot2 = new GameObject("bot2").AddComponent<BattleBot>();
        // Seeding again replays the numbers the first bot drew; without it the second bot would
        // continue further along the stream.
        Quillmark.GameRandom.SetSeed(5);
        Assert.Equal(first, bot2.Steer(Vector2.Zero, 1f / 60f));
        Assert.Equal(1f, first.Length(), 3);
    }

    private sealed class FakeSenses : IBotSenses
    {
        public readonly List<Vector2> Monsters = new();
        public Vector2? Gem;

        public int NearbyMonsters(Vector2 at, float radius, Span<Vector2> into)
        {
            int n = 0;
            foreach (var m in Monsters)
            {
                if (n < into.Length && Vector2.Distance(m, at) <= radius)
                {
                    into[n++] = m;
                }
            }

            return n;
        }

        /// <summary>
        /// Ignores the position and radius: a gem that is set is found at any distance.
        /// </summary>
        public bool NearestPickup(Vector2 at, float radius, out Vector2 where)
        {
            where = Gem ?? default;
            return Gem is not null;
        }
    }
}
