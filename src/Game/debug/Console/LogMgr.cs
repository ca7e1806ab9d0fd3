using Vorn.Engine.Diagnostics;
using EngineLog = Vorn.Engine.Diagnostics.Log;

namespace OrvoFramework.Console;

/// <summary>One captured engine log message: its text, stack trace, kind and arrival number (from 0, since the last clear).</summary>
public sealed class Log
{
    public Log(string condition, string stackTrace, LogType type, int index)
    {
        this.condition = condition;
        this.stackTrace = stackTrace;
        this.type = type;
        this.index = index;
    }

    public readonly string condition;
    public readonly string stackTrace;
    public readonly LogType type;
    public readonly int index;
}

/// <summary>
/// Captures every engine log message from any thread and hands them to the main thread once a frame. History and
/// counts live under one lock, the messages waiting for the main thread under a second one, always taken in that
/// order. <see cref="Update"/> takes the waiting messages out under the second lock and passes them on after
/// letting it go, so a message logged while they are shown (from the main thread or any other) just waits for
/// the next frame. The history keeps at most <see cref="MaxEntries"/> messages (the oldest go first); so does the
/// waiting queue, should the main thread stop draining it.
/// </summary>
public sealed class LogMgr : IDisposable
{
    private readonly object _allLock = new();
    private readonly object _tmpLock = new();
    private readonly LogRing<Log> _AllLogs;
    private readonly Queue<Log> _TmpLogs = new();
    private readonly List<Log> _drained = new();
    private readonly Action<Log> _sink;
    private readonly Action<string, string, LogType> _callback;
    private int _AllLogIndex = -1;
    private int _AllLog;
    private int _AllWarring;
    private int _AllError;
    private long _dropped;

    /// <param name="maxEntries">How many messages the history and the waiting queue each keep at most.</param>
    /// <param name="sink">Called on the main thread, in arrival order, with every message <see cref="Update"/> takes out.</param>
    /// <param name="subscribe">Whether to listen to the engine log (off for tests that feed <see cref="LogCallback"/>).</param>
    public LogMgr(int maxEntries, Action<Log> sink, bool subscribe = true)
    {
        MaxEntries = Math.Max(1, maxEntries);
        _AllLogs = new LogRing<Log>(MaxEntries);
        _sink = sink;
        _callback = LogCallback;
        if (subscribe)
        {
            EngineLog.MessageReceived -= _callback;
            EngineLog.MessageReceived += _callback;
        }
    }

    public int MaxEntries { get; }

    public int allLog
    {
        get
        {
            lock (_allLock)
            {
                return _AllLog;
            }
        }
    }

    public int allWarring
    {
        get
        {
            lock (_allLock)
            {
                return _AllWarring;
            }
        }
    }

    public int allError
    {
        get
        {
            lock (_allLock)
            {
                return _AllError;
            }
        }
    }

    /// <summary>Messages kept in the history now (at most <see cref="MaxEntries"/>).</summary>
    public int HistoryCount
    {
        get
        {
            lock (_allLock)
            {
                return _AllLogs.Count;
            }
        }
    }

    /// <summary>Messages the waiting queue had to drop because the main thread did not take them in time.</summary>
    public long DroppedWaiting => Interlocked.Read(ref _dropped);

    /// <summary>Raised by <see cref="ClearLog"/> on the thread that cleared (the badge zeroes its counts).</summary>
    public event Action? Cleared;

    /// <summary>Any thread: numbers, keeps and counts the message, then queues it for the main thread.</summary>
    public void LogCallback(string condition, string stackTrace, LogType type)
    {
        if (string.IsNullOrEmpty(stackTrace))
        {
            stackTrace = CallerStack();
        }

        lock (_allLock)
        {
            var log = new Log(condition ?? string.Empty, stackTrace, type, ++_AllLogIndex);
            _AllLogs.Add(log);
            switch (type)
            {
                case LogType.Error:
                    _AllError++;
                    break;
                case LogType.Warning:
                    _AllWarring++;
                    break;
                default:
                    _AllLog++;
                    break;
            }

            lock (_tmpLock)
            {
                if (_TmpLogs.Count >= MaxEntries)
                {
                    _TmpLogs.Dequeue();
                    Interlocked.Increment(ref _dropped);
                }

                _TmpLogs.Enqueue(log);
            }
        }
    }

    /// <summary>The current stack from the first frame outside this callback and the engine log, so it starts at the caller.</summary>
    private static string CallerStack()
    {
        // Frames 0 and 1 are this method and the callback; then come the engine log's own.
        const int Own = 2;
        var frames = new System.Diagnostics.StackTrace(Own, false).GetFrames();
        int skip = 0;
        while (skip < frames.Length && frames[skip].GetMethod()?.DeclaringType == typeof(EngineLog))
        {
            skip++;
        }

        return new System.Diagnostics.StackTrace(Own + skip, false).ToString();
    }

    /// <summary>Main thread, once a frame: passes every waiting message to the sink, oldest first, outside the locks.</summary>
    public void Update()
    {
        lock (_tmpLock)
        {
            if (_TmpLogs.Count == 0)
            {
                return;
            }

            while (_TmpLogs.Count > 0)
            {
                _drained.Add(_TmpLogs.Dequeue());
            }
        }

        for (int i = 0; i < _drained.Count; i++)
        {
            try
            {
                _sink(_drained[i]);
            }
            catch (Exception ex)
            {
                // Not through the engine log: a sink that always fails would feed itself a message every frame.
                global::System.Console.Error.WriteLine("console: showing a message failed: " + ex.Message);
            }
        }

        _drained.Clear();
    }

    /// <summary>Empties the history and zeroes the counts; the next message is number 0. Messages still waiting are shown.</summary>
    public void ClearLog()
    {
        lock (_allLock)
        {
            _AllLogs.Clear();
            _AllLog = 0;
            _AllWarring = 0;
            _AllError = 0;
            _AllLogIndex = -1;
        }

        Cleared?.Invoke();
    }

    /// <summary>The kept messages, oldest first, copied under the lock.</summary>
    public void CopyHistory(List<Log> into)
    {
        into.Clear();
        lock (_allLock)
        {
            for (int i = 0; i < _AllLogs.Count; i++)
            {
                into.Add(_AllLogs[i]);
            }
        }
    }

    public void Dispose() => EngineLog.MessageReceived -= _callback;
}
