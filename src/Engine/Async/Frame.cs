using System.Runtime.CompilerServices;
using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Async;

/// <summary>
/// Waits tied to the frame loop, for <c>await</c> on the main thread. Every continuation runs on the main thread
/// inside the loop, never inline from the awaiting call:
/// <list type="bullet">
/// <item><see cref="EndOfFrame"/>: in the <see cref="FramePhase.EndOfFrame"/> phase of the current frame (of the
/// next one when awaited during that phase, or of the first frame when awaited before any frame ran).</item>
/// <item><see cref="NextFrame"/>: in <see cref="FramePhase.PostLateUpdate"/> of the next frame.</item>
/// <item><see cref="Seconds"/> / <see cref="SecondsUnscaled"/>: in the first <see cref="FramePhase.PostLateUpdate"/>
/// at which that clock has moved the given span past the moment of the await; the scaled clock does not move
/// while <see cref="Time.TimeScale"/> is 0. A span of 0 or less completes at once.</item>
/// <item><see cref="Until"/>: the condition is checked once per frame in <see cref="FramePhase.PostLateUpdate"/>,
/// starting with the current frame; the wait ends in the first frame it returns true.</item>
/// </list>
/// A cancelled token ends the wait at the next check and the await throws <see cref="OperationCanceledException"/>.
/// A condition that throws ends the wait and the await rethrows it. Exceptions escaping continuations are logged.
/// </summary>
public static class Frame
{
    /// <summary>Slack when comparing clock values that were summed from float frame deltas.</summary>
    internal const double Epsilon = 1e-5;

    private static readonly List<Waiter> EndOfFrameWaiters = new();
    private static readonly List<Waiter> LoopWaiters = new();
    private static readonly List<Waiter> Ready = new();
    private static bool _inEndOfFrame;

    public static FrameWait EndOfFrame(CancellationToken cancellation = default) => new(WaitKind.EndOfFrame, 0, null, cancellation);

    public static FrameWait NextFrame(CancellationToken cancellation = default) => new(WaitKind.NextFrame, 0, null, cancellation);

    /// <summary>Waits <paramref name="seconds"/> of scaled game time.</summary>
    public static FrameWait Seconds(float seconds, CancellationToken cancellation = default) => new(WaitKind.ScaledSeconds, seconds, null, cancellation);

    /// <summary>Waits <paramref name="seconds"/> of real time; runs through a pause.</summary>
    public static FrameWait SecondsUnscaled(float seconds, CancellationToken cancellation = default) => new(WaitKind.UnscaledSeconds, seconds, null, cancellation);

    public static FrameWait Until(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new FrameWait(WaitKind.Until, 0, condition, cancellation);
    }

    /// <summary>Waits still pending (all kinds).</summary>
    public static int PendingCount => EndOfFrameWaiters.Count + LoopWaiters.Count;

    internal static void Register(in FrameWait wait, Action continuation)
    {
        var w = new Waiter { Continuation = continuation, Kind = wait.Kind, Condition = wait.Condition, Cancellation = wait.Cancellation, Box = wait.Box };
        switch (wait.Kind)
        {
            case WaitKind.EndOfFrame:
                w.Frame = _inEndOfFrame ? Time.FrameCount + 1 : Time.FrameCount;
                EndOfFrameWaiters.Add(w);
                return;
            case WaitKind.NextFrame:
                w.Frame = Time.FrameCount + 1;
                break;
            case WaitKind.ScaledSeconds:
                w.Deadline = Time.ScaledTimeSeconds + wait.SecondsSpan;
                break;
            case WaitKind.UnscaledSeconds:
                w.Deadline = Time.UnscaledTimeSeconds + wait.SecondsSpan;
                break;
        }

        LoopWaiters.Add(w);
    }

    /// <summary>Resumes loop waits that are due. Called by the loop in <see cref="FramePhase.PostLateUpdate"/>.</summary>
    internal static void RunLoopWaits()
    {
        if (LoopWaiters.Count == 0)
        {
            return;
        }

        int keep = 0;
        for (int i = 0; i < LoopWaiters.Count; i++)
        {
            var w = LoopWaiters[i];
            if (IsDue(ref w))
            {
                Ready.Add(w);
            }
            else
            {
                LoopWaiters[keep++] = w;
            }
        }

        LoopWaiters.RemoveRange(keep, LoopWaiters.Count - keep);
        RunReady();
    }

    /// <summary>Resumes end-of-frame waits of this frame. Called by the loop in <see cref="FramePhase.EndOfFrame"/>.</summary>
    internal static void RunEndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            int keep = 0;
            for (int i = 0; i < EndOfFrameWaiters.Count; i++)
            {
                var w = EndOfFrameWaiters[i];
                if (w.Frame <= Time.FrameCount || w.Cancellation.IsCancellationRequested)
                {
                    Ready.Add(w);
                }
                else
                {
                    EndOfFrameWaiters[keep++] = w;
                }
            }

            EndOfFrameWaiters.RemoveRange(keep, EndOfFrameWaiters.Count - keep);
            RunReady();
        }
        finally
        {
            _inEndOfFrame = false;
        }
    }

    internal static void Reset()
    {
        EndOfFrameWaiters.Clear();
        LoopWaiters.Clear();
        Ready.Clear();
        _inEndOfFrame = false;
    }

    private static bool IsDue(ref Waiter w)
    {
        if (w.Cancellation.IsCancellationRequested)
        {
            return true;
        }

        switch (w.Kind)
        {
            case WaitKind.NextFrame:
                return Time.FrameCount >= w.Frame;
            case WaitKind.ScaledSeconds:
                return Time.ScaledTimeSeconds + Epsilon >= w.Deadline;
            case WaitKind.UnscaledSeconds:
                return Time.UnscaledTimeSeconds + Epsilon >= w.Deadline;
            default:
                try
                {
                    return w.Condition!();
                }
                catch (Exception ex)
                {
                    w.Box!.Error = ex;
                    return true;
                }
        }
    }

    private static void RunReady()
    {
        // Continuations may await again; those registrations land in the wait lists, not in Ready.
        var outer = MainThreadContext.Enter();
        for (int i = 0; i < Ready.Count; i++)
        {
            try
            {
                Ready[i].Continuation();
            }
            catch (Exception ex)
            {
                Log.Error($"frame-loop continuation threw: {ex}");
            }
        }

        Ready.Clear();
        MainThreadContext.Leave(outer);
    }

    private struct Waiter
    {
        public Action Continuation;
        public WaitKind Kind;
        public long Frame;
        public double Deadline;
        public Func<bool>? Condition;
        public CancellationToken Cancellation;
        public ErrorBox? Box;
    }
}

internal enum WaitKind : byte
{
    EndOfFrame,
    NextFrame,
    ScaledSeconds,
    UnscaledSeconds,
    Until,
}

/// <summary>Carries an exception thrown by an <see cref="Frame.Until"/> condition to the awaiting code.</summary>
internal sealed class ErrorBox
{
    public Exception? Error;
}

/// <summary>One wait of <see cref="Frame"/>; await it once, on the main thread.</summary>
public readonly struct FrameWait
{
    internal readonly WaitKind Kind;
    internal readonly float SecondsSpan;
    internal readonly Func<bool>? Condition;
    internal readonly CancellationToken Cancellation;
    internal readonly ErrorBox? Box;

    internal FrameWait(WaitKind kind, float seconds, Func<bool>? condition, CancellationToken cancellation)
    {
        Kind = kind;
        SecondsSpan = float.IsFinite(seconds) ? seconds : 0f;
        Condition = condition;
        Cancellation = cancellation;
        Box = condition is null ? null : new ErrorBox();
    }

    public FrameAwaiter GetAwaiter() => new(this);
}

/// <summary>Awaiter of <see cref="FrameWait"/>; queues the continuation into the frame loop.</summary>
public readonly struct FrameAwaiter : ICriticalNotifyCompletion
{
    private readonly FrameWait _wait;

    internal FrameAwaiter(FrameWait wait) => _wait = wait;

    /// <summary>True only for a timed wait of no length (or an already cancelled token): those go on without a frame.</summary>
    public bool IsCompleted => _wait.Cancellation.IsCancellationRequested
        || (_wait.Kind is WaitKind.ScaledSeconds or WaitKind.UnscaledSeconds && _wait.SecondsSpan <= 0f);

    public void OnCompleted(Action continuation) => Frame.Register(_wait, continuation);

    public void UnsafeOnCompleted(Action continuation) => Frame.Register(_wait, continuation);

    public void GetResult()
    {
        if (_wait.Box?.Error is { } error)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
        }

        _wait.Cancellation.ThrowIfCancellationRequested();
    }
}
