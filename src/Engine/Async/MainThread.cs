using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Async;

/// <summary>
/// The thread that runs the frame loop, and a queue that brings work onto it from any thread. Posted work runs
/// once per frame in <see cref="FramePhase.PostLateUpdate"/>, in the order it was posted; work posted while the
/// queue is being drained waits for the next frame. Exceptions thrown by posted work are logged, not rethrown.
/// </summary>
public static class MainThread
{
    private static readonly object Gate = new();
    private static List<Item> _pending = new();
    private static List<Item> _running = new();
    private static int _mainThreadId = -1;

    /// <summary>True on the thread that made the current <see cref="EngineHost"/>.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Queues <paramref name="action"/> for the next drain. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate)
        {
            _pending.Add(new Item(action, null, null));
        }
    }

    /// <summary>Queues a callback with its state (the form a <see cref="SynchronizationContext"/> posts). Safe from any thread.</summary>
    public static void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (Gate)
        {
            _pending.Add(new Item(null, callback, state));
        }
    }

    /// <summary>Number of items waiting for the next drain.</summary>
    public static int PendingCount
    {
        get
        {
            lock (Gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>Makes the calling thread the main thread and installs <see cref="MainThreadContext"/> on it.</summary>
    internal static void Bind()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        if (SynchronizationContext.Current is not MainThreadContext)
        {
            MainThreadContext.Previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        }
    }

    /// <summary>Runs everything posted before this call. Called by the loop once per frame.</summary>
    internal static void Drain()
    {
        lock (Gate)
        {
            if (_pending.Count == 0)
            {
                return;
            }

            // Swap so posting during the run (from this or another thread) goes to a fresh list for the next frame.
            (_pending, _running) = (_running, _pending);
        }

        var items = _running;
        var outer = MainThreadContext.Enter();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            try
            {
                if (item.Action is not null)
                {
                    item.Action();
                }
                else
                {
                    item.Callback!(item.State);
                }
            }
            catch (Exception ex)
            {
                Log.Error($"main-thread work threw: {ex}");
            }
        }

        items.Clear();
        MainThreadContext.Leave(outer);
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            _pending.Clear();
            _running.Clear();
        }

        if (SynchronizationContext.Current is MainThreadContext)
        {
            SynchronizationContext.SetSynchronizationContext(MainThreadContext.Previous);
        }

        MainThreadContext.Previous = null;
        _mainThreadId = -1;
    }

    private readonly record struct Item(Action? Action, SendOrPostCallback? Callback, object? State);
}

/// <summary>
/// The synchronization context of the main thread: awaits of ordinary tasks started on the main thread come back
/// through <see cref="MainThread.Post(SendOrPostCallback, object?)"/>, so they continue inside the frame loop, and
/// exceptions escaping <c>async void</c> methods are logged by the drain instead of ending the process.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    internal static readonly MainThreadContext Instance = new();
    internal static SynchronizationContext? Previous;

    /// <summary>
    /// Makes this the current context while loop work runs (a test runner or a host may have put its own in place),
    /// so async methods started from loop work come back through the loop. Returns what to restore.
    /// </summary>
    internal static SynchronizationContext? Enter()
    {
        var outer = Current;
        if (outer != Instance)
        {
            SetSynchronizationContext(Instance);
        }

        return outer;
    }

    internal static void Leave(SynchronizationContext? outer)
    {
        if (outer != Instance)
        {
            SetSynchronizationContext(outer);
        }
    }

    public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(d, state);

    /// <summary>Runs inline on the main thread; from another thread, posts and blocks until the next drain ran it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        MainThread.Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                error = ex;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error is not null)
        {
            throw new InvalidOperationException("work sent to the main thread failed", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;
}
