using Vorn.Engine;
using Vorn.Engine.Backend.Headless;

namespace Vorn.Game.Tests.Framework.Async;

/// <summary>A clean engine with a headless host per test, plus the framework statics of this folder; dispose resets both.</summary>
public sealed class GameEngine : IDisposable
{
    public const float Step = 1f / 60f;

    public GameEngine()
    {
        EngineReset.All();
        Quillmark.UnitThreadUtil.ResetStatics();
        Quillmark.AsyncHelp.ResetStatics();
        Backend = new HeadlessBackend(Path.Combine(Path.GetTempPath(), "vorn-game-tests", Guid.NewGuid().ToString("N")));
        Host = new EngineHost(Backend);
        LoopContext = SynchronizationContext.Current;
    }

    /// <summary>The main-thread context the host installed; game code runs under it.</summary>
    public SynchronizationContext? LoopContext { get; }

    /// <summary>
    /// Starts an async step the way game code on the main thread does: under the loop's context, so awaited tasks
    /// continue inline in the frame they complete (the test runner's own context would add a frame per await).
    /// </summary>
    public T Start<T>(Func<T> start) => GameFixture.RunUnder(LoopContext, start);

    public HeadlessBackend Backend { get; }

    public EngineHost Host { get; }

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
        Quillmark.AsyncHelp.ResetStatics();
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
