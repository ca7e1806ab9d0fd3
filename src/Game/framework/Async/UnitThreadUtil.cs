using Vorn.Engine;
using Vorn.Engine.Async;

namespace Quillmark;

/// <summary>A callback to run on the main thread once the game time reaches <see cref="time"/>.</summary>
public struct DelayedQueueItem
{
    public float time;
    public Action action;
}

/// <summary>
/// The main-thread queue ("Loom"): callbacks queued from any thread run on the main thread during this
/// component's Update, once per frame. Untimed callbacks run in the next frame in queue order; timed ones once
/// the scaled game time has reached their moment. The component makes its own object, named "Loom", on first use
/// of <see cref="Current"/> and keeps it across scene loads.
/// </summary>
public sealed class UnitThreadUtil : Component
{
    public const int MaxThreads = 8;

    public static int numThreads;

    private static readonly object ActionsLock = new();
    private static readonly object DelayedLock = new();

    // The waiting lists are static so that a thread may queue before the instance exists; each has its own lock.
    private static readonly List<Action> _actions = new();
    private static readonly List<DelayedQueueItem> _delayed = new();

    private static UnitThreadUtil? _current;
    private static bool initialized;

    private readonly List<Action> _currentActions = new();
    private readonly List<DelayedQueueItem> _currentDelayed = new();

    static UnitThreadUtil()
    {
        EngineReset.Register(ResetStatics);
    }

    /// <summary>Makes the instance if needed (on the main thread, while the loop runs), then returns it; null after it was disabled.</summary>
    public static UnitThreadUtil? Current
    {
        get
        {
            Initialize();
            return _current;
        }
    }

    /// <summary>
    /// Makes the "Loom" object once, when the loop is running. Called from another thread it hands the making to
    /// the main thread, because scene objects belong to it.
    /// </summary>
    public static void Initialize()
    {
        if (initialized || EngineHost.Current is null)
        {
            return;
        }

        if (!MainThread.IsMainThread)
        {
            MainThread.Post(Initialize);
            return;
        }

        initialized = true;
        new GameObject("Loom").AddComponent<UnitThreadUtil>();
    }

    /// <summary>Queues <paramref name="action"/> for the next frame. Safe from any thread.</summary>
    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>
    /// With <paramref name="time"/> 0 the callback runs in the next frame; otherwise once <paramref name="time"/>
    /// seconds of scaled game time have passed. Only the untimed form may be used from other threads, because the
    /// timed one reads the game clock.
    /// </summary>
    public static void QueueOnMainThread(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        Initialize();
        if (time != 0f)
        {
            lock (DelayedLock)
            {
                _delayed.Add(new DelayedQueueItem { time = (float)Time.ScaledTimeSeconds + time, action = action });
            }
        }
        else
        {
            lock (ActionsLock)
            {
                _actions.Add(action);
            }
        }
    }

    /// <summary>Runs <paramref name="a"/> on a thread-pool thread, pausing 1 ms at a time while <see cref="MaxThreads"/> jobs already run.</summary>
    public static void RunAsync(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        while (Volatile.Read(ref numThreads) >= MaxThreads)
        {
            Thread.Sleep(1);
        }

        Interlocked.Increment(ref numThreads);
        ThreadPool.QueueUserWorkItem(RunAction, a);
    }

    protected override void Awake()
    {
        _current = this;
        initialized = true;
        if (Transform.Parent is null)
        {
            GameObject.KeepAcrossSceneLoads = true;
        }
    }

    protected override void OnDisable()
    {
        if (_current == this)
        {
            _current = null;
        }
    }

    protected override void Update()
    {
        lock (ActionsLock)
        {
            _currentActions.Clear();
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }

        // Each callback is guarded on its own so one failure does not hold back the rest of this frame's queue.
        for (int i = 0; i < _currentActions.Count; i++)
        {
            Run(_currentActions[i]);
        }

        _currentActions.Clear();

        float now = (float)Time.ScaledTimeSeconds;
        lock (DelayedLock)
        {
            _currentDelayed.Clear();
            int keep = 0;
            for (int i = 0; i < _delayed.Count; i++)
            {
                var item = _delayed[i];
                if (item.time <= now)
                {
                    _currentDelayed.Add(item);
                }
                else
                {
                    _delayed[keep++] = item;
                }
            }

            _delayed.RemoveRange(keep, _delayed.Count - keep);
        }

        for (int i = 0; i < _currentDelayed.Count; i++)
        {
            Run(_currentDelayed[i].action);
        }

        _currentDelayed.Clear();
    }

    internal static void ResetStatics()
    {
        lock (ActionsLock)
        {
            _actions.Clear();
        }

        lock (DelayedLock)
        {
            _delayed.Clear();
        }

        _current = null;
        initialized = false;
        Interlocked.Exchange(ref numThreads, 0);
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Vorn.Engine.Diagnostics.Log.Error($"UnitThreadUtil callback threw: {ex}");
        }
    }

    private static void RunAction(object? state)
    {
        try
        {
            ((Action)state!)();
        }
        catch (Exception ex)
        {
            Vorn.Engine.Diagnostics.Log.Error($"UnitThreadUtil job threw: {ex}");
        }
        finally
        {
            Interlocked.Decrement(ref numThreads);
        }
    }
}
