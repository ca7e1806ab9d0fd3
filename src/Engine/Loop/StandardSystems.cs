using Vorn.Engine.Rendering;

namespace Vorn.Engine;

/// <summary>
/// Installs the engine's per-frame systems into a new host. Each subsystem contributes its part in its own file
/// through one of the partial methods below, so this list is the one place that shows what runs each frame.
/// </summary>
public static partial class StandardSystems
{
    public static void Install(EngineHost host)
    {
        InstallRuntime(host);   // input, tweens, timers, frame-loop awaitables, main-thread queue
        InstallPhysics(host);   // trigger physics
        InstallUi(host);        // UI event system and UI drawing
        host.AddSystem(FramePhase.Render, 0, "world-renderer", () => WorldRenderer.Collect(host.RenderFrame));
        EngineReset.Register(ResetRendering);
    }

    static partial void InstallRuntime(EngineHost host);

    static partial void InstallPhysics(EngineHost host);

    static partial void InstallUi(EngineHost host);

    private static void ResetRendering()
    {
        WorldRenderer.Reset();
        SortingLayers.Reset();
        Camera2D.Reset();
    }
}
