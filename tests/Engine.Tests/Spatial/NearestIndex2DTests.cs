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
        // Both ways of gathering points, eight at a time and one at a time, where the processor has the first.
        var index = new NearestIndex2D { VectorGather = seed % 2 == 0 };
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

    public static TheoryData<int, int, string> TrickyLayoutCases => new()
    {
        // seed, point count, layout
        { 21, 900, "lattice" },        // integer lattice: many equal distances, points on cell edges
        { 22, 1200, "fine-lattice" },  // lattice of 1/64 steps far from the origin: cell assignment rounds
        { 23, 1000, "blobs" },         // tight clusters with empty space between them
        { 24, 600, "outliers" },       // a disc plus a few points a million units out
        { 25, 500, "tiny" },           // coordinates around 1e-20
        { 26, 500, "huge" },           // coordinates around 1e15
        { 29, 300, "subnormal" },      // coordinates around 1e-39: squared distances round to zero, all ties
        { 30, 300, "vast" },           // coordinates around 1e30: squared distances overflow, all ties
        { 27, 400, "non-finite" },     // a disc with NaN and infinite points mixed in
        { 28, 3000, "disc" },          // dense enough that queries near the middle stop early
    };

    [Theory]
    [MemberData(nameof(TrickyLayoutCases))]
    public void Nearest_query_matches_brute_force_on_tricky_layouts(int seed, int count, string layout)
    {
        var rng = new Random(seed);
        var points = MakePoints(rng, count, layout);
        var index = new NearestIndex2D();
        var plain = new NearestIndex2D { VectorGather = false };
        for (int i = 0; i < points.Length; i++)
        {
            index.Add(points[i], 1000 + i);
            plain.Add(points[i], 1000 + i);
        }

        index.Build();
        plain.Build();
        var finite = points.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Y)).ToArray();
        float minX = finite.Min(p => p.X), maxX = finite.Max(p => p.X), minY = finite.Min(p => p.Y), maxY = finite.Max(p => p.Y);
        float spanX = maxX - minX, spanY = maxY - minY;
        Span<int> results = stackalloc int[64];
        int[] ks = [1, 2, 10, 11, 40];
        for (int q = 0; q < 400; q++)
        {
            var near = finite[rng.Next(finite.Length)];
            var p = (q % 5) switch
            {
                0 => near,                                                                   // exactly on a point
                1 => near + new Vector2(0.5f, -0.25f) * (layout == "lattice" ? 1f : 1f / 64), // halfway between lattice points
                2 => new Vector2(minX + spanX * (float)rng.NextDouble(), minY + spanY * (float)rng.NextDouble()),
                3 => new Vector2(minX + spanX * (float)(rng.NextDouble() * 1.6 - 0.3), minY + spanY * (float)(rng.NextDouble() * 1.6 - 0.3)),
                _ => new Vector2(minX - spanX * 3, maxY + spanY * (float)rng.NextDouble()),      // far outside the bounds
            };
            int k = ks[q % ks.Length];
            var expected = Brute(points, p, k);
            int n = index.QueryNearest(p, k, results);
            Assert.Equal(expected, results[..n].ToArray());
            n = plain.QueryNearest(p, k, results);
            Assert.Equal(expected, results[..n].ToArray());
        }
    }

    [Fact]
    public void Queries_from_several_threads_at_once_each_get_their_own_answer()
    {
        var rng = new Random(31);
        var points = MakePoints(rng, 2000, "disc");
        var index = new NearestIndex2D();
        for (int i = 0; i < points.Length; i++)
        {
            index.Add(points[i], 1000 + i);
        }

        index.Build();
        var queries = Enumerable.Range(0, 4000).Select(_ => new Vector2((float)(rng.NextDouble() * 30 - 15), (float)(rng.NextDouble() * 30 - 15))).ToArray();
        var expected = queries.Select((p, q) => Brute(points, p, q % 2 == 0 ? 10 : 40)).ToArray();
        var wrong = new int[1];
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ =>
        {
            var results = new int[40];
            for (int q = 0; q < queries.Length; q++)
            {
                int n = index.QueryNearest(queries[q], q % 2 == 0 ? 10 : 40, results);
                if (!results.AsSpan(0, n).SequenceEqual(expected[q]))
                {
                    Interlocked.Increment(ref wrong[0]);
                }
            }
        });
        Assert.Equal(0, wrong[0]);
    }

    [Fact]
    public void A_warm_refill_and_every_kind_of_query_allocate_nothing()
    {
        var rng = new Random(41);
        // A disc plus a crowd of duplicates, so that queries take every path: a few nearest from the disc, many
        // nearest, a crowd too big to gather, far outside, and radius queries.
        var points = MakePoints(rng, 3000, "disc").Concat(Enumerable.Repeat(new Vector2(40, 40), 400)).ToArray();
        var index = new NearestIndex2D();
        var results = new int[400];
        var queries = new[] { Vector2.Zero, new Vector2(3, -4), new Vector2(40, 40), new Vector2(-900, 25) };

        void Frame()
        {
            index.Clear();
            for (int i = 0; i < points.Length; i++)
            {
                index.Add(points[i], i);
            }

            index.Build();
            foreach (var q in queries)
            {
                index.QueryNearest(q, 10, results);
                index.QueryNearest(q, 40, results);
                index.QueryNearest(q, 300, results);
                index.QueryRadius(q, 2f, results);
            }
        }

        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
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

    public static TheoryData<float, int[]> BoundaryCases => new()
    {
        // radius around (1, 1), ids found; points lie exactly 5 away (3-4-5 triangles, exact in float), 2 away and 7 away
        { 5f, [0, 1, 2, 3, 4] },                 // a point exactly at the radius is within it
        { 4.9999995f, [4] },                     // one float step less leaves the rim out
        { 2f, [4] },
        { 1.9999999f, [] },
        { 7f, [0, 1, 2, 3, 4, 5] },
        { 0f, [] },
    };

    [Theory]
    [MemberData(nameof(BoundaryCases))]
    public void A_radius_query_includes_points_exactly_at_the_radius(float radius, int[] expected)
    {
        var centre = new Vector2(1f, 1f);
        Vector2[] offsets = [new(3, 4), new(-4, 3), new(0, -5), new(5, 0), new(0, 2), new(-7, 0)];
        var index = new NearestIndex2D();
        for (int i = 0; i < offsets.Length; i++)
        {
            index.Add(centre + offsets[i], i);
        }

        index.Build();
        var results = new int[offsets.Length];
        int n = index.QueryRadius(centre, radius, results);

        Assert.Equal(expected, results.Take(n).Order());
    }

    private static int[] Brute(Vector2[] points, Vector2 p, int k)
        => Enumerable.Range(0, points.Length)
            .Where(i => float.IsFinite(points[i].X) && float.IsFinite(points[i].Y))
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
                "lattice" => i == 0 ? Vector2.Zero : i == 1 ? new Vector2(30, 30) : new Vector2(rng.Next(31), rng.Next(31)),
                "fine-lattice" => new Vector2(100_000 + rng.Next(40) / 64f, -50_000 + rng.Next(30) / 64f),
                "blobs" => Polar(a, rng.NextDouble() * 0.01) + new Vector2(i % 20 * 5.5f, i % 7 * -3.25f),
                "outliers" => i < 4 ? Polar(i * Math.PI / 2, 1e6) : Polar(a, Math.Sqrt(rng.NextDouble()) * 15),
                "tiny" => Polar(a, Math.Sqrt(rng.NextDouble()) * 1e-20),
                "huge" => Polar(a, Math.Sqrt(rng.NextDouble()) * 1e15) + new Vector2(3e15f, 0),
                "subnormal" => Polar(a, Math.Sqrt(rng.NextDouble()) * 1e-39),
                "vast" => Polar(a, Math.Sqrt(rng.NextDouble()) * 1e30),
                "non-finite" => i % 9 == 0 ? new Vector2(float.NaN, 1) : i % 9 == 1 ? new Vector2(2, float.PositiveInfinity) : Polar(a, Math.Sqrt(rng.NextDouble()) * 15),
                _ => Polar(a, Math.Sqrt(rng.NextDouble()) * 15),
            };
        }

        return pts;

        static Vector2 Polar(double angle, double r) => new((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
    }
}
