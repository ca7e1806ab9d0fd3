namespace Vorn.Game.Tests.Framework;

/// <summary>Allocation checks of frame windows, measured as the engine suite measures them.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes the calling thread allocates running <paramref name="window"/>, the least of up to three runs: work an
    /// earlier test left behind (a continuation posted to the loop, a timer of its own) can land in one run, while a
    /// steady state that allocates does so in every run.
    /// </summary>
    public static long Least(Action window)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3 && least != 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
