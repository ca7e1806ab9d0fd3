using System.Diagnostics;
using System.Numerics;
using Vorn.Engine.Spatial;

namespace Vorn.Bench;

/// <summary>
/// Quick harness for the nearest-neighbour index alone, on the layout of the physics harness's spread rows:
/// monsters uniform over a disc whose area grows with the count (the density of 1,000 monsters on radius 15),
/// rebuilt every frame, then 1,000 queries of the 10 nearest, one in four from the hero at the origin and the rest
/// from monster positions. Positions stay fixed; the index is still cleared, refilled and built every frame.
/// Between frames a buffer larger than a core's cache is walked, as the rest of a frame (the trigger step) would,
/// so the index starts each frame from a cold cache as it does in the game.
/// </summary>
internal static class NearestBench
{
    private const int Queries = 1000;
    private const int K = 10;
    private const int WarmFrames = 200;
    private const int MeasuredFrames = 1000;

    public static void Run()
    {
        Measure(1_000, false);
        Console.WriteLine($"nearest index, one core, {MeasuredFrames} measured frames after {WarmFrames} warm-up, {Queries} queries of the {K} nearest per frame");
        Console.WriteLine("| points | fill ms | build ms | queries ms | total ms | bytes/frame |");
        Console.WriteLine("|-------:|--------:|---------:|-----------:|---------:|------------:|");
        foreach (int n in new[] { 1_000, 10_000, 20_000 })
        {
            Measure(n, true);
        }
    }

    private static void Measure(int count, bool print)
    {
        var rng = new Random(4321 + count);
        float field = 15f * MathF.Sqrt(count / 1000f);
        var pos = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            double a = rng.NextDouble() * Math.Tau, r = Math.Sqrt(rng.NextDouble()) * field;
            pos[i] = new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
        }

        var index = new NearestIndex2D();
        var queryPoints = new Vector2[Queries];
        var results = new int[K];
        var flush = new byte[8 << 20];
        double fill = 0, build = 0, query = 0;
        long bytes = 0, check = 0;
        for (int s = 0; s < WarmFrames + MeasuredFrames; s++)
        {
            for (int q = 0; q < Queries; q++)
            {
                queryPoints[q] = q % 4 == 0 ? Vector2.Zero : pos[(q * 7919 + s) % count];
            }

            for (int i = 0; i < flush.Length; i += 64)
            {
                flush[i]++;
            }

            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            index.Clear();
            for (int i = 0; i < count; i++)
            {
                index.Add(pos[i], i);
            }

            long t1 = Stopwatch.GetTimestamp();
            index.Build();
            long t2 = Stopwatch.GetTimestamp();
            for (int q = 0; q < Queries; q++)
            {
                check += index.QueryNearest(queryPoints[q], K, results) + results[K - 1];
            }

            long t3 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            if (s >= WarmFrames)
            {
                fill += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                build += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                query += Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
                bytes += b1 - b0;
            }
        }

        if (print)
        {
            double f = fill / MeasuredFrames, b = build / MeasuredFrames, q = query / MeasuredFrames;
            Console.WriteLine($"| {count,6} | {f,7:F3} | {b,8:F3} | {q,10:F3} | {f + b + q,8:F3} | {(double)bytes / MeasuredFrames,11:F1} |");
        }

        GC.KeepAlive(check);
    }
}
