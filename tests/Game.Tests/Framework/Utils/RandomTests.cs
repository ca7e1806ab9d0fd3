/*
 * Checks that random numbers repeat for a given seed and stay within their bounds, for the
 * Quillmark.Random generator, the game-wide GameRandom stream and the weighted picks of
 * RandomHelper. A Quillmark.Random object carries its own state, while GameRandom is static and
 * shared, so the tests that compare its draws call SetSeed first. The test runner builds a new
 * instance, and with it a new GameFixture, for each test case and disposes it afterwards.
 */
using Quillmark;

namespace Vorn.Game.Tests.Framework.Utils;

public sealed class RandomTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    // The first five states of each seed, worked out apart from the code (by hand for seed 0: 49297 × 9301 + 49297 =
    // 458560694 = 1965 × 233280 + 165494); a negative seed keeps the sign of the remainder and then drops it.
    public static TheoryData<int, int[]> LcgSequences => new()
    {
        { 0, [49297, 165494, 127551, 172348, 191165] },
        { -1000000, [77103, 81580, 198317, 50754, 186811] },
        { 12345, [96382, 3239, 82116, 51493, 61850] },
    };

    [Theory]
    [MemberData(nameof(LcgSequences))]
    public void Lcg_sequence_is_fixed_by_the_seed(int seed, int[] states)
    {
        // Each state is (previous × 9301 + 49297) mod 233280. From 12345 the sum is 114870142 =
        // 492 × 233280 + 96382, so the first value is 96382 / 233280. For seed -1000000 the
        // product is -9301000000, which an int cannot hold, so the step needs a wider type to
        // arrive at 77103. The full type name keeps the class apart from System.Random.
        var r = new Quillmark.Random(seed);
        foreach (int state in states)
        {
            Assert.Equal(state / 233280.0, r.rnd());
        }
    }

    [Fact]
    public void Lcg_values_stay_below_one_from_a_negative_seed()
    {
        var negative = new Quillmark.Random(-1000000);
        for (int i = 0; i < 100; i++)
        {
            double v = negative.rnd();
            Assert.InRange(v, 0.0, 1.0 - double.Epsilon);
        }
    }

    [Fact]
    public void Lcg_range_includes_both_ends_and_nothing_outside()
    {
        var r = new Quillmark.Random(12345);
        var seen = new HashSet<int>();
        for (int i = 0; i < 3000; i++)
        {
            // Both ends count here, so -1 to 1 has three outcomes; the integer GameRandom.Range
            // leaves its upper end out.
            seen.Add(r.Range(-1, 1));
            Assert.Equal(3, r.Range(3, 3));
        }

        Assert.Equal([-1, 0, 1], seen.Order());
    }

    [Fact]
    public void Lcg_shuffle_permutes_in_place_and_repeats_for_a_seed()
    {
        var list = Enumerable.Range(0, 20).ToList();
        var same = new Quillmark.Random(9).Shuffle(list);
        var again = new Quillmark.Random(9).Shuffle(Enumerable.Range(0, 20).ToList());

        // Shuffle reorders the list it is given and returns that same list, so a caller that still
        // needs the old order must copy it first.
        Assert.Same(list, same);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);
        Assert.Equal(again, list);
        Assert.Empty(new Quillmark.Random(1).Shuffle(new List<int>()));
    }

    [Fact]
    public void Game_stream_repeats_after_the_same_seed()
    {
        GameRandom.SetSeed(42);
        var first = Draws();
        GameRandom.SetSeed(42);
        Assert.Equal(first, Draws());
        GameRandom.SetSeed(43);
        Assert.NotEqual(first, Draws());

        // Integer, float and helper draws are mixed in one sequence, so a helper that took its
        // number from outside the seeded stream would make the lists differ.
        static List<float> Draws()
        {
            var d = new List<float>();
            for (int i = 0; i < 20; i++)
            {
                d.Add(GameRandom.Range(0, 1000));
                d.Add(GameRandom.Value);
                d.Add(RandomHelper.GetRandomSeed());
            }

            return d;
        }
    }

    [Fact]
    public void Game_integer_range_excludes_its_upper_end_and_equal_bounds_give_the_bound()
    {
        GameRandom.SetSeed(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(GameRandom.Range(0, 3));
            Assert.Equal(7, GameRandom.Range(7, 7));
            Assert.InRange(GameRandom.Value, 0f, 1f);
            Assert.InRange(GameRandom.Range(-2f, 2f), -2f, 2f);
        }

        Assert.Equal([0, 1, 2], seen.Order());
    }

    /// <summary>
    /// A value that is missing or not a number gives false and leaves Seed null instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "10", "--seed", "77" }, true, 77)]
    [InlineData(new[] { "--seed", "x" }, false, 0)]
    [InlineData(new[] { "--seed" }, false, 0)]
    public void Seed_is_read_from_the_command_line(string[] args, bool applied, int seed)
    {
        Assert.Equal(applied, GameRandom.ApplyCommandLine(args));
        Assert.Equal(applied ? seed : null, GameRandom.Seed);
    }

    [Fact]
    public void Weighted_list_never_picks_a_zero_weight_while_others_remain()
    {
        for (int seed = 0; seed < 300; seed++)
        {
            // The result holds positions in the weight list, not weights: for 5, 0, 5 the two
            // picks are 0 and 2, in either order.
            var picked = RandomHelper.GetRandomList([5, 0, 5], 2, seed);
            Assert.Equal([0, 2], picked.Order());
        }

        Assert.Equal([0, 2], RandomHelper.GetRandomList([5, 0, 5], 2, 7).Order());
    }

    [Fact]
    public void Weighted_list_puts_heavy_positions_first_and_repeats_for_a_seed()
    {
        int heavyFirst = 0;
        for (int seed = 0; seed < 200; seed++)
        {
            // One pick is made per seed, and the limit of 190 below leaves room for ten seeds in
            // which a light position comes first.
            if (RandomHelper.GetRandomList([1, 100, 1], 1, seed)[0] == 1)
            {
                heavyFirst++;
            }
        }

        Assert.True(heavyFirst >= 190, "heavy weight came first " + heavyFirst + " times of 200");
        var weights = new List<int> { 3, 9, 1, 7, 2, 8 };
        Assert.Equal(RandomHelper.GetRandomList(weights, 6, 11), RandomHelper.GetRandomList(weights, 6, 11));
        Assert.Equal(6, RandomHelper.GetRandomList(weights, 6, 11).Distinct().Count());

        // With -1 as the seed, the game stream is reset before both calls, so a seed taken from
        // that stream is the same each time.
        GameRandom.SetSeed(1);
        var drawnSeed = RandomHelper.GetRandomList(weights, 3, -1);
        GameRandom.SetSeed(1);
        Assert.Equal(drawnSeed, RandomHelper.GetRandomList(weights, 3, -1));
    }

    [Fact]
    public void Weighted_list_returns_its_input_when_the_request_cannot_be_met()
    {
        // When the count is zero or larger than the list, the caller gets its own list back, so
        // the result then holds weights instead of positions and changing it changes the input.
        // Asking for exactly as many as there are still works, even with negative weights.
        var two = new List<int> { 1, 2 };
        Assert.Same(two, RandomHelper.GetRandomList(two, 3, 1));
        Assert.Same(two, RandomHelper.GetRandomList(two, 0, 1));
        Assert.Null(RandomHelper.GetRandomList(null!, 1, 1));
        Assert.Equal(2, RandomHelper.GetRandomList([-5, -3], 2, 1).Count);
    }
}
