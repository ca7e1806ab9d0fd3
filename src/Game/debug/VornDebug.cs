using System.Globalization;
using System.Text;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;

namespace Vorn;

/// <summary>The game's log wrapper: a fixed tag, a colour per level, and in debug builds a per-launch log file.</summary>
public static class VornDebug
{
    public const string TAG = "[Quib] ";

    private static readonly object FileLock = new();
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static string? _logPath;
    private static bool _hooked;

    /// <summary>Fixed at first use: the data folder + "/Log" + "_yyyy_MM_dd_HH_mm.txt" of the local time.</summary>
    public static string LogPath => _logPath ??= Application.PersistentDataPath + "/Log" + string.Format(CultureInfo.InvariantCulture, "_{0:yyyy_MM_dd_HH_mm}.txt", DateTime.Now);

    public static void Log(object? obj) => Engine.Diagnostics.Log.Info(LogText(obj));

    /// <summary>The line <see cref="Log"/> writes for <paramref name="obj"/>, for a caller that makes its lines ahead of time.</summary>
    public static string LogText(object? obj) => string.Format("<color=EEEEE0>{0}</color>", TAG + obj);

    /// <summary>Writes a line made by <see cref="LogText"/>.</summary>
    public static void LogMade(string line) => Engine.Diagnostics.Log.Info(line);

    public static void Warning(object? obj) => Engine.Diagnostics.Log.Warning(string.Format("<color=green>{0}</color>", TAG + obj));

    public static void Error(object? obj) => Engine.Diagnostics.Log.Error(string.Format("<color=red>{0}</color>", TAG + obj));

    /// <summary>Starts appending every engine log message to <see cref="LogPath"/>. Repeated calls subscribe once.</summary>
    public static void Init()
    {
        if (_hooked)
        {
            return;
        }

        _hooked = true;
        Engine.Diagnostics.Log.MessageReceived += LogCallback;
    }

    /// <summary>
    /// Appends the message and "\r\n" to the log file (UTF-8, opened and closed per message); the stack trace and
    /// type are not written. Messages from other threads wait their turn, so lines never interleave.
    /// </summary>
    public static void LogCallback(string condition, string stackTrace, LogType type)
    {
        try
        {
            lock (FileLock)
            {
                string path = LogPath;
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }

                File.AppendAllText(path, condition + "\r\n", Utf8NoBom);
            }
        }
        catch (Exception ex)
        {
            // Logging the failure through the engine log would re-enter this callback.
            Console.Error.WriteLine("VornDebug.LogCallback failed: " + ex.Message);
        }
    }

    /// <summary>Forgets the log path and the subscription (process reset between tests).</summary>
    internal static void Reset()
    {
        if (_hooked)
        {
            Engine.Diagnostics.Log.MessageReceived -= LogCallback;
        }

        _hooked = false;
        _logPath = null;
    }
}
