using Vorn.Engine.Physics;

namespace Vorn.Engine;

public static partial class StandardSystems
{
    private static readonly Action PhysicsStep = StepPhysicsWhenTimeRuns;
    private static readonly Action PhysicsReset = Physics2D.ResetState;

    static partial void InstallPhysics(EngineHost host)
    {
        host.AddSystem(FramePhase.Physics, 0, "physics-2d", PhysicsStep);
        EngineReset.Register(PhysicsReset);
    }

    // A paused game (scale 0) moves nothing, so no step runs and no stay is reported while paused.
    private static void StepPhysicsWhenTimeRuns()
    {
        if (Time.ScaledDeltaSeconds > 0f)
        {
            Physics2D.Step();
        }
    }
}
