using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;

namespace Vorn;

/// <summary>
/// The log of this launch: every engine log message, as plain text with its time and level, appended to a file
/// in the data folder (opened and closed per line, so a crash loses nothing). Each launch writes its own file; the
/// newest <see cref="KeptLaunches"/> are kept and older ones are deleted when a launch opens its file. The last
/// <see cref="RecentCount"/> lines are also held in memory for a crash report. Lines logged before the data
/// folder is known are held and written once it is.
/// The terminal shows only warnings and errors in player builds; debug builds show every line there too.
/// </summary>
public static class LaunchLog
{
    /// <summary>Log files kept in the data folder, this launch's included.</summary>
    public const int KeptLaunches = 10;

    /// <summary>Lines held in memory for a crash report.</summary>
    public const int RecentCount = 200;

    /// <summary>At most this many lines wait for the data folder; older ones are dropped from the file.</summary>
    private const int HeldMax = 2000;

    public const string FilePrefix = "Log_";

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static readonly string[] Recent = new string[RecentCount];
    private static readonly Queue<string> Held = new();
    private static int _recentNext;
    private static int _recentCount;
    private static bool _hooked;
    private static bool _holding;
    private static string? _path;

    static LaunchLog()
    {
        EngineReset.Register(Reset);
    }

    /// <summary>The file this launch writes; chosen at first use in <see cref="Application.PersistentDataPath"/>.</summary>
    public static string Path
    {
        get
        {
            lock (Gate)
            {
                return _path ??= ChoosePath(Application.PersistentDataPath, DateTime.Now);
            }
        }
    }

    /// <summary>The build's version as <c>vorn --version</c> prints it (with the commit when the build knew it).</summary>
    public static string Version =>
        typeof(LaunchLog).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(LaunchLog).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The system the game runs on, for the log's first line and crash reports.</summary>
    public static string SystemDescription =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}";

    /// <summary>
    /// Starts logging to the file. With <paramref name="holdUntilFolder"/> lines wait in memory until
    /// <see cref="UseFolder"/> names the data folder (the executable starts logging before the folder is made).
    /// Repeated calls subscribe once.
    /// </summary>
    public static void Start(bool holdUntilFolder = false)
    {
        lock (Gate)
        {
            if (holdUntilFolder && _path is null)
            {
                _holding = true;
            }

            if (_hooked)
            {
                return;
            }

            _hooked = true;
        }

        Log.MessageReceived += Write;
    }

    /// <summary>
    /// A new launch in this process: forgets the last launch's file and holds lines until <see cref="UseFolder"/>
    /// names this one's data folder.
    /// </summary>
    public static void BeginLaunch()
    {
        lock (Gate)
        {
            _path = null;
            Held.Clear();
        }

        Start(holdUntilFolder: true);
    }

    /// <summary>
    /// Player builds show only warnings and errors on the terminal; every line still goes to the file.
    /// <paramref name="debug"/> builds show every line.
    /// </summary>
    public static void QuietTerminal(bool debug) => Log.ConsoleLevel = debug ? LogType.Log : LogType.Warning;

    /// <summary>
    /// Chooses this launch's file in <paramref name="folder"/>, deletes the oldest logs past
    /// <see cref="KeptLaunches"/>, writes a first line naming the build and the system, then the held lines.
    /// </summary>
    public static void UseFolder(string folder)
    {
        lock (Gate)
        {
            _path ??= ChoosePath(folder, DateTime.Now);
            _holding = false;
            try
            {
                Directory.CreateDirectory(folder);
                Prune(folder, FilePrefix, ".txt", KeptLaunches - 1);
                var text = new StringBuilder();
                text.Append(Stamp(DateTime.Now)).Append(" I Vorn ").Append(Version).Append(", ").Append(SystemDescription)
                    .Append(", started ").Append(DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)).Append("\r\n");
                foreach (string line in Held)
                {
                    text.Append(line).Append("\r\n");
                }

                File.AppendAllText(_path, text.ToString(), Utf8NoBom);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("vorn: cannot write the log file " + _path + ": " + ex.Message);
            }

            Held.Clear();
        }
    }

    /// <summary>The last lines logged (oldest first), at most <see cref="RecentCount"/>.</summary>
    public static string[] RecentLines()
    {
        lock (Gate)
        {
            var lines = new string[_recentCount];
            for (int i = 0; i < _recentCount; i++)
            {
                lines[i] = Recent[(_recentNext - _recentCount + i + RecentCount) % RecentCount];
            }

            return lines;
        }
    }

    /// <summary>Appends one message as "HH:mm:ss.fff L text" (L: I, W or E; colour tags removed) with "\r\n".</summary>
    public static void Write(string message, string stackTrace, LogType type)
    {
        string line = Stamp(DateTime.Now) + (type switch { LogType.Error => " E ", LogType.Warning => " W ", _ => " I " })
            + ConsoleMarkup.Render(message, false);
        lock (Gate)
        {
            Recent[_recentNext] = line;
            _recentNext = (_recentNext + 1) % RecentCount;
            _recentCount = Math.Min(_recentCount + 1, RecentCount);
            if (_holding)
            {
                if (Held.Count == HeldMax)
                {
                    Held.Dequeue();
                }

                Held.Enqueue(line);
                return;
            }

            string path = _path ??= ChoosePath(Application.PersistentDataPath, DateTime.Now);
            try
            {
                string? dir = System.IO.Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }

                File.AppendAllText(path, line + "\r\n", Utf8NoBom);
            }
            catch (Exception ex)
            {
                // Logging the failure through the engine log would come back here.
                Console.Error.WriteLine("vorn: log line not written to " + path + ": " + ex.Message);
            }
        }
    }

    /// <summary>
    /// "Log_yyyy_MM_dd_HH_mm.txt" in <paramref name="folder"/>; a launch in the same minute as an earlier one adds
    /// "_2", "_3", … so the earlier launch's log is kept whole.
    /// </summary>
    public static string ChoosePath(string folder, DateTime now)
    {
        string stem = System.IO.Path.Combine(folder, FilePrefix + now.ToString("yyyy_MM_dd_HH_mm", CultureInfo.InvariantCulture));
        string path = stem + ".txt";
        for (int n = 2; File.Exists(path); n++)
        {
            path = stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
        }

        return path;
    }

    /// <summary>Deletes the oldest files named prefix*suffix in the folder until <paramref name="keep"/> are left.</summary>
    internal static void Prune(string folder, string prefix, string suffix, int keep)
    {
        var files = new DirectoryInfo(folder).GetFiles(prefix + "*" + suffix)
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).ToList();
        for (int i = Math.Max(0, keep); i < files.Count; i++)
        {
            try
            {
                files[i].Delete();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Another copy of the game may still have it open; the next launch tries again.
            }
        }
    }

    private static string Stamp(DateTime t) => t.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);

    /// <summary>Forgets the file, the held and recent lines and the subscription (process reset between tests).</summary>
    internal static void Reset()
    {
        Log.MessageReceived -= Write;
        lock (Gate)
        {
            _hooked = false;
            _holding = false;
            _path = null;
            _recentCount = 0;
            _recentNext = 0;
            Held.Clear();
        }
    }
}
