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
    /// <summary>Raised for every message: (condition, stack trace, type). Runs on the logging thread.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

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

        var handler = MessageReceived;
        if (handler is null)
        {
            return;
        }

        string stack = type == LogType.Error ? Environment.StackTrace : string.Empty;
        foreach (var d in handler.GetInvocationList())
        {
            try
            {
                ((Action<string, string, LogType>)d)(message, stack, type);
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine("log subscriber failed: " + ex.Message);
            }
        }
    }

    /// <summary>Drops every subscriber; used when the process resets its statics between tests.</summary>
    public static void ClearSubscribers() => MessageReceived = null;
}
