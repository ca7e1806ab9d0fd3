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
