using System.Globalization;
using System.Text;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// What an unhandled exception leaves behind: a plain-text file beside the logs naming the build, the system,
/// the exception with its stack and the last log lines. The newest <see cref="Kept"/> reports are kept. Nothing of
/// the saves or the account goes in: the log lines are the game's own diagnostics.
/// </summary>
public static class CrashReport
{
    public const string FilePrefix = "Crash_";

    /// <summary>Crash reports kept in the data folder.</summary>
    public const int Kept = 10;

    /// <summary>
    /// Writes the report for <paramref name="error"/> into <paramref name="folder"/> (the data folder by default)
    /// and returns its path, or null when it could not be written (the report then goes to stderr whole).
    /// </summary>
    public static string? Write(Exception error, string? folder = null)
    {
        var now = DateTimeOffset.Now;
        string text = Compose(error, now);
        try
        {
            folder ??= Application.PersistentDataPath;
            Directory.CreateDirectory(folder);
            LaunchLog.Prune(folder, FilePrefix, ".txt", Kept - 1);
            string stem = Path.Combine(folder, FilePrefix + now.ToString("yyyy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture));
            string path = stem + ".txt";
            for (int n = 2; File.Exists(path); n++)
            {
                path = stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
            }

            File.WriteAllText(path, text, new UTF8Encoding(false));
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("vorn: could not write a crash report (" + ex.Message + "):");
            Console.Error.WriteLine(text);
            return null;
        }
    }

    /// <summary>The report's text (CRLF line ends, as the log files).</summary>
    public static string Compose(Exception error, DateTimeOffset when)
    {
        var s = new StringBuilder();
        s.Append("Vorn crash report\r\n");
        s.Append("Version: ").Append(LaunchLog.Version).Append("\r\n");
        s.Append("System: ").Append(LaunchLog.SystemDescription).Append("\r\n");
        s.Append("Time: ").Append(when.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)).Append("\r\n");
        s.Append("Log file: ").Append(LaunchLog.Path).Append("\r\n\r\n");
        s.Append("Exception:\r\n").Append(error.ToString().ReplaceLineEndings("\r\n")).Append("\r\n\r\n");
        string[] lines = LaunchLog.RecentLines();
        s.Append("Last ").Append(lines.Length.ToString(CultureInfo.InvariantCulture)).Append(" log lines:\r\n");
        foreach (string line in lines)
        {
            s.Append(line.ReplaceLineEndings("\r\n")).Append("\r\n");
        }

        return s.ToString();
    }
}
