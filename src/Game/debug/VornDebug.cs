using Vorn.Engine.Diagnostics;

namespace Vorn;

/// <summary>
/// The game's log wrapper: a fixed tag and a colour per level. Every launch's messages also go to its log file in
/// the data folder (<see cref="LaunchLog"/>).
/// </summary>
public static class VornDebug
{
    public const string TAG = "[Quib] ";

    /// <summary>This launch's log file (see <see cref="LaunchLog.Path"/>).</summary>
    public static string LogPath => LaunchLog.Path;

    public static void Log(object? obj) => Engine.Diagnostics.Log.Info(LogText(obj));

    /// <summary>The line <see cref="Log"/> writes for <paramref name="obj"/>, for a caller that makes its lines ahead of time.</summary>
    public static string LogText(object? obj) => string.Format("<color=EEEEE0>{0}</color>", TAG + obj);

    /// <summary>Writes a line made by <see cref="LogText"/>.</summary>
    public static void LogMade(string line) => Engine.Diagnostics.Log.Info(line);

    public static void Warning(object? obj) => Engine.Diagnostics.Log.Warning(string.Format("<color=green>{0}</color>", TAG + obj));

    public static void Error(object? obj) => Engine.Diagnostics.Log.Error(string.Format("<color=red>{0}</color>", TAG + obj));

    /// <summary>Starts appending every engine log message to <see cref="LogPath"/>. Repeated calls subscribe once.</summary>
    public static void Init() => LaunchLog.Start();

    /// <summary>Appends the message to the log file (see <see cref="LaunchLog.Write"/>); the stack trace is not written.</summary>
    public static void LogCallback(string condition, string stackTrace, LogType type) => LaunchLog.Write(condition, stackTrace, type);

    /// <summary>Forgets the log file and the subscription (process reset between tests).</summary>
    internal static void Reset() => LaunchLog.Reset();
}
