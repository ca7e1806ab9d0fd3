using System.Globalization;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The replays folder of the data folder: every finished run's replay is written there as
/// <c>YYYYMMDD-HHMMSS-fff-MODE-SEED.vrp</c> (UTC; MODE is stageN, endless or daily), the newest <see cref="KeepLast"/> are kept, and replays marked to
/// keep (and every daily run's) are moved to <c>replays/kept/</c>, which is never pruned.
/// </summary>
public static class ReplayStore
{
    public const int KeepLast = 50;
    public const string FolderName = "replays";
    public const string KeptFolderName = "kept";

    static ReplayStore() => EngineReset.Register(() => LastWritten = null);

    /// <summary>The file the last finished run was written to, or null.</summary>
    public static string? LastWritten { get; private set; }

    public static string Folder => Path.Combine(Application.PersistentDataPath, FolderName);

    public static string KeptFolder => Path.Combine(Folder, KeptFolderName);

    /// <summary>Writes <paramref name="replay"/> into the folder and prunes the oldest beyond <see cref="KeepLast"/>.</summary>
    public static void Keep(Replay replay)
    {
        Directory.CreateDirectory(Folder);
        var when = DateTimeOffset.FromUnixTimeSeconds(replay.RecordedUnixSeconds).UtcDateTime;
        string mode = replay.Daily.Length > 0 ? "daily" : replay.Endless ? "endless" : "stage" + replay.Stage.ToString(CultureInfo.InvariantCulture);
        string stamp = when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + DateTime.UtcNow.ToString("fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, $"{stamp}-{mode}-{replay.Seed.ToString(CultureInfo.InvariantCulture)}{Replay.Extension}");
        string temp = path + ".tmp";
        using (var f = File.Create(temp))
        {
            replay.Write(f);
        }

        File.Move(temp, path, overwrite: true);
        LastWritten = path;
        Prune();
    }

    /// <summary>Moves a replay into the kept folder (never pruned); returns its new path.</summary>
    public static string Mark(string path)
    {
        Directory.CreateDirectory(KeptFolder);
        string to = Path.Combine(KeptFolder, Path.GetFileName(path));
        File.Move(path, to, overwrite: true);
        if (LastWritten == path)
        {
            LastWritten = to;
        }

        return to;
    }

    /// <summary>The replays not marked, oldest first (the names sort by time).</summary>
    public static string[] Unmarked()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        var files = Directory.GetFiles(Folder, "*" + Replay.Extension, SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private static void Prune()
    {
        var files = Unmarked();
        for (int i = 0; i < files.Length - KeepLast; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                VornDebug.Warning("ReplayStore: could not remove an old replay: " + ex.Message);
            }
        }
    }
}
