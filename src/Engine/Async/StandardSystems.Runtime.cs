using Vorn.Engine.Async;
using Vorn.Engine.Input;
using Vorn.Engine.Timing;
using Vorn.Engine.Tweens;

namespace Vorn.Engine;

public static partial class StandardSystems
{
    // Within PostLateUpdate: tweens, then timers, then frame waits, then posted main-thread work, so a continuation
    // resumed this frame already sees this frame's tween values and fired timers.
    static partial void InstallRuntime(EngineHost host)
    {
        MainThread.Bind();

        // The whole frame runs under the main-thread context even when the caller of RunFrame has its own (a test
        // runner): a task awaited by frame code and completed by frame code then continues inline, in that frame.
        // A drawn frame may hold several battle steps (each with its own Input phase) or none: the context is
        // entered once, at the first step, and left once, after drawing.
        SynchronizationContext? outer = null;
        bool entered = false;
        host.AddSystem(FramePhase.Input, int.MinValue, "loop-context-enter", () =>
        {
            if (!entered)
            {
                outer = MainThreadContext.Enter();
                entered = true;
            }
        });
        host.AddSystem(FramePhase.Render, int.MaxValue, "loop-context-leave", () =>
        {
            if (entered)
            {
                MainThreadContext.Leave(outer);
                entered = false;
            }
        });
        host.AddSystem(FramePhase.Input, -1000, "input", () => InputSystem.Update(host.Input));
        host.AddSystem(FramePhase.PostLateUpdate, 0, "tweens", Tween.Tick);
        host.AddSystem(FramePhase.PostLateUpdate, 100, "timers", Timers.Tick);
        host.AddSystem(FramePhase.PostLateUpdate, 200, "frame-waits", Frame.RunLoopWaits);
        host.AddSystem(FramePhase.PostLateUpdate, 300, "main-thread-queue", MainThread.Drain);
        host.AddSystem(FramePhase.EndOfFrame, 0, "end-of-frame-waits", Frame.RunEndOfFrame);
        EngineReset.Register(ResetRuntime);
    }

    private static void ResetRuntime()
    {
        InputSystem.Reset();
        Tween.Reset();
        Timers.Reset();
        Frame.Reset();
        MainThread.Reset();
    }
}
