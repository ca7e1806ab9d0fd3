using System.Numerics;
using Vorn.Engine.Spatial;

namespace Vorn.Engine.Tests.Spatial;

public sealed class NearestIndex2DTests
{
    public static TheoryData<int, int, string> RandomSetCases => new()
    {
        // seed, point count, layout
        { 1, 500, "disc" },
        { 2, 2000, "ring" },
        { 3, 300, "duplicates" },   // many points share positions: ties go by insertion order
        { 4, 400, "line" },         // all on one horizontal line: a degenerate grid
        { 5, 250, "clusters" },     // two tight clusters far apart plus an outlier
        { 6, 7, "disc" },           // fewer points than asked for
        { 7, 1, "disc" },
    };

    [Theory]
    [MemberData(nameof(RandomSetCases))]
    public void Nearest_query_matches_brute_force(int seed, int count, string layout)
    {
        var rng = new Random(seed);
        var points = MakePoints(rng, count, layout);
        var index = new NearestIndex2D();
        // Fill twice to check that a clear and refill behaves like a fresh index.
        for (int fill = 0; fill < 2; fill++)
        {
            index.Clear();
            for (int i = 0; i < points.Length; i++)
            {
                index.Add(points[i], 1000 + i);
            }

            index.Build();
        }

        Span<int> results = stackalloc int[64];
        for (int q = 0; q < 300; q++)
        {
            var p = q % 10 == 0
                ? points[rng.Next(points.Length)]                                    // exactly on a point
                : new Vector2((float)(rng.NextDouble() * 80 - 40), (float)(rng.NextDouble() * 80 - 40)); // also outside the bounds
            int k = q % 3 == 0 ? 1 : q % 3 == 1 ? 10 : 40;
            int n = index.QueryNearest(p, k, results);
            Assert.Equal(Brute(points, p, k), results[..n].ToArray());
        }
    }

    [Fact]
    public void Count_is_limited_by_the_span_and_empty_or_unbuilt_indexes_behave()
    {
        var index = new NearestIndex2D();
        index.Build();
        Span<int> results = stackalloc int[3];
        Assert.Equal(0, index.QueryNearest(Vector2.Zero, 5, results));

        for (int i = 0; i < 10; i++)
        {
            index.Add(new Vector2(i, 0), i);
        }

        var unbuilt = index;
        Assert.Throws<InvalidOperationException>(() => unbuilt.QueryNearest(Vector2.Zero, 1, new int[1]));
        index.Build();
        Assert.Equal(3, index.QueryNearest(new Vector2(4.2f, 0), 5, results));
        Assert.Equal([4, 5, 3], results.ToArray());
        Assert.Equal(0, index.QueryNearest(new Vector2(float.NaN, 0), 5, results));
    }

    [Theory]
    [InlineData(11, 0.5f)]
    [InlineData(12, 3f)]
    [InlineData(13, 100f)]
    public void Radius_query_finds_exactly_the_points_within_reach(int seed, float radius)
    {
        var rng = new Random(seed);
        var points = MakePoints(rng, 800, "disc");
        var index = new NearestIndex2D();
        for (int i = 0; i < points.Length; i++)
        {
            index.Add(points[i], i);
        }

        index.Build();
        var results = new int[points.Length];
        for (int q = 0; q < 50; q++)
        {
            var p = new Vector2((float)(rng.NextDouble() * 40 - 20), (float)(rng.NextDouble() * 40 - 20));
            int n = index.QueryRadius(p, radius, results);
            var expected = Enumerable.Range(0, points.Length).Where(i => Vector2.DistanceSquared(points[i], p) <= radius * radius).ToHashSet();
            Assert.True(expected.SetEquals(results.Take(n)));
            Assert.Equal(expected.Count, n);
        }
    }

    private static int[] Brute(Vector2[] points, Vector2 p, int k)
        => Enumerable.Range(0, points.Length)
            .Select(i => (i, d: Sq(points[i].X - p.X) + Sq(points[i].Y - p.Y)))
            .OrderBy(x => x.d).ThenBy(x => x.i)
            .Take(k).Select(x => 1000 + x.i).ToArray();

    private static float Sq(float v) => v * v;

    private static Vector2[] MakePoints(Random rng, int count, string layout)
    {
        var pts = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            double a = rng.NextDouble() * Math.PI * 2;
            pts[i] = layout switch
            {
                "ring" => Polar(a, 12 + rng.NextDouble() * 3),
                "duplicates" => new Vector2(rng.Next(6) * 0.5f, rng.Next(6) * 0.5f),
                "line" => new Vector2((float)(rng.NextDouble() * 30 - 15), 2f),
                "clusters" => i == 0 ? new Vector2(300f, -250f) : Polar(a, rng.NextDouble() * 0.3) + (i % 2 == 0 ? new Vector2(-20, 5) : new Vector2(18, -9)),
                _ => Polar(a, Math.Sqrt(rng.NextDouble()) * 15),
            };
        }

        return pts;

        static Vector2 Polar(double angle, double r) => new((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
    }
}
