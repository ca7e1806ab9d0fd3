using Vorn.Engine.Backend.Headless;

[assembly: CollectionBehavior(DisableTestParallelization = true)]


namespace Vorn.Engine.Tests;

/// <summary>A clean engine with a headless host per test; dispose resets every static.</summary>
public sealed class HeadlessEngine : IDisposable
{
    public HeadlessEngine()
    {
        EngineReset.All();
        Backend = new HeadlessBackend(Path.Combine(Path.GetTempPath(), "vorn-tests", Guid.NewGuid().ToString("N")));
        Host = new EngineHost(Backend);
    }

    public HeadlessBackend Backend { get; }

    public EngineHost Host { get; }

    public const float Step = 1f / 60f;

    /// <summary>
    /// Bytes the calling thread allocates running <paramref name="window"/>, the least of up to three runs: work an
    /// earlier test left behind (a continuation posted to the loop) can land in one run, while a steady state that
    /// allocates does so in every run.
    /// </summary>
    public static long LeastAllocated(Action window)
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

    public void Frames(int count, float dt = Step)
    {
        for (int i = 0; i < count; i++)
        {
            Host.RunFrame(dt);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        EngineReset.All();
        try
        {
            Directory.Delete(Backend.Platform.DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
