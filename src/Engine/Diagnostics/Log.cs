namespace Vorn.Engine.Diagnostics;

/// <summary>Severity of an engine log message.</summary>
public enum LogType
{
    Log = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The engine's log. Messages go to every subscriber of <see cref="MessageReceived"/> on the calling thread,
/// and to the console sink unless it is switched off. A subscriber that throws is reported once to stderr and
/// never takes down the caller. The console shows rich-text colour tags as terminal colours (or drops them when
/// the stream is redirected); subscribers get the message unchanged.
/// </summary>
public static class Log
{
    // The subscribers as an array made anew on each change (rare), so a message walks them without the array of
    // handlers a multicast delegate hands out on every call. Read without the lock: a reference swap is atomic.
    private static readonly object Gate = new();
    private static Action<string, string, LogType>[] _subscribers = [];

    /// <summary>Raised for every message: (condition, stack trace, type). Runs on the logging thread.</summary>
    public static event Action<string, string, LogType>? MessageReceived
    {
        add
        {
            if (value is null)
            {
                return;
            }

            lock (Gate)
            {
                var old = _subscribers;
                var now = new Action<string, string, LogType>[old.Length + 1];
                old.CopyTo(now, 0);
                now[^1] = value;
                Volatile.Write(ref _subscribers, now);
            }
        }

        remove
        {
            if (value is null)
            {
                return;
            }

            lock (Gate)
            {
                var old = _subscribers;
                int i = Array.LastIndexOf(old, value);
                if (i < 0)
                {
                    return;
                }

                var now = new Action<string, string, LogType>[old.Length - 1];
                Array.Copy(old, 0, now, 0, i);
                Array.Copy(old, i + 1, now, i, old.Length - i - 1);
                Volatile.Write(ref _subscribers, now);
            }
        }
    }

    /// <summary>When true (the default) messages are also written to stdout/stderr.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Lowest severity written to the console; messages below it still reach subscribers.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    // Whether each stream takes colours, asked once: the answer does not change while the process runs.
    private static bool? _outputColours;
    private static bool? _errorColours;

    /// <summary>Colours on the console: null decides per stream (<see cref="ConsoleMarkup.SupportsColour"/>); true or false forces it.</summary>
    public static bool? ConsoleColours { get; set; }

    public static void Info(string message) => Write(message, LogType.Log);

    public static void Warning(string message) => Write(message, LogType.Warning);

    public static void Error(string message) => Write(message, LogType.Error);

    public static void Write(string message, LogType type)
    {
        if (WriteToConsole && type >= ConsoleLevel)
        {
            bool toError = type == LogType.Error;
            var writer = toError ? Console.Error : Console.Out;
            bool colour = ConsoleColours ?? (toError
                ? _errorColours ??= ConsoleMarkup.SupportsColour(Console.IsErrorRedirected)
                : _outputColours ??= ConsoleMarkup.SupportsColour(Console.IsOutputRedirected));
            writer.WriteLine(ConsoleMarkup.Render(message, colour));
        }

        var subscribers = Volatile.Read(ref _subscribers);
        if (subscribers.Length == 0)
        {
            return;
        }

        string stack = type == LogType.Error ? Environment.StackTrace : string.Empty;
        foreach (var d in subscribers)
        {
            try
            {
                d(message, stack, type);
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine("log subscriber failed: " + ex.Message);
            }
        }
    }

    /// <summary>Drops every subscriber; used when the process resets its statics between tests.</summary>
    public static void ClearSubscribers()
    {
        lock (Gate)
        {
            Volatile.Write(ref _subscribers, []);
        }
    }
}
