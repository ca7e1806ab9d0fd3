using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Reads and writes records as Base64 of AES-128-CBC of their compact UTF-8 JSON, one file per record in the
/// persistent data folder. A save goes to a new temporary file of a fresh name, is flushed to disk and renamed over
/// the old file (and the folder synced), so an interrupted or failed save leaves the old file as it was; the last good file is kept as "name.dat.bak" and is
/// loaded when the main file is damaged. A damaged file (the record's or its backup's) is never overwritten: it is
/// moved aside as "name.dat.yyyyMMdd-HHmmss-fff.corrupt" (or "name.dat.bak.….corrupt"), and the newest
/// <see cref="KeptDamagedCopies"/> of each are kept, so a damage in a later launch does not replace the first.
/// </summary>
public static class StorageHelp
{
    public const string Extension = ".dat";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt";
    public const string TempSuffix = ".tmp";

    /// <summary>How many damaged copies of one file are kept; older ones are deleted when another is moved aside.</summary>
    public const int KeptDamagedCopies = 3;

    /// <summary>The clock that stamps damaged copies; tests set their own.</summary>
    internal static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Maps and lists that the constructor filled are filled further by the file, as the defaults require.
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
    };

    static StorageHelp()
    {
        EngineReset.Register(() =>
        {
            FileSystem = DiskSaveFileSystem.Instance;
            UtcNow = () => DateTime.UtcNow;
            FailedSaves = 0;
            LastSaveFailure = null;
            SavesHeld = false;
            NeverSaved = null;
        });
    }

    /// <summary>The cipher key, 16 ASCII characters, from the save settings.</summary>
    public static string StorageKey => SaveSettings.StorageKey;

    /// <summary>Saves that failed since start (or the last engine reset); a headless run reports them in its outcome.</summary>
    public static int FailedSaves { get; private set; }

    /// <summary>The record and the reason of the last failed save, or null.</summary>
    public static string? LastSaveFailure { get; private set; }

    internal static ISaveFileSystem FileSystem { get; set; } = DiskSaveFileSystem.Instance;

    public static string GetDataFilePath(Storage data) => Application.PersistentDataPath + "/" + data.GetName() + Extension;

    internal static string ToJson<T>(T data) where T : Storage => JsonSerializer.Serialize(data, data.GetType(), JsonOptions);

    internal static T FromJson<T>(string json) where T : Storage, new()
        => JsonSerializer.Deserialize<T>(json, JsonOptions) ?? throw new JsonException("the file holds null");

    internal static JsonObject ToJsonObject(Storage data)
        => JsonSerializer.SerializeToNode(data, data.GetType(), JsonOptions) as JsonObject ?? new JsonObject();

    internal static T ReadJsonMember<T>(JsonNode node) where T : Storage, new()
        => node.Deserialize<T>(JsonOptions) ?? throw new JsonException("the member holds null");

    /// <summary>
    /// Replaces <paramref name="data"/> (a default record on entry) by the record in its file, or by the backup when
    /// the file is damaged; leaves the default when neither loads. Every failure is logged, none is thrown.
    /// </summary>
    public static void Load<T>(ref T data) where T : Storage, new()
    {
        string name = data.GetName();
        Storage.LoadingName = name;
        try
        {
            string path = GetDataFilePath(data);
            data.BeforeLoad();

            var fs = FileSystem;
            DropStaleTemps(fs, path);
            string backup = path + BackupSuffix;
            bool hasMain = fs.FileExists(path);
            if (!hasMain && !fs.FileExists(backup))
            {
                return;
            }

            // Without a key nothing can be read; the files are left alone, not taken for damaged.
            string key = StorageKey;
            bool kept = true;
            if (hasMain)
            {
                if (TryRead(path, key, name, out T? loaded))
                {
                    data = loaded;
                    data.AfterLoad();
                    return;
                }

                kept &= MoveAside(path);
            }

            bool hadBackup = fs.FileExists(backup);
            if (hadBackup)
            {
                if (TryRead(backup, key, name + Extension + BackupSuffix, out T? restored))
                {
                    data = restored;
                    data.AfterLoad();
                    VornDebug.Warning("DataMng restored " + name + " from its backup");
                    return;
                }

                // The next save would write the defaults over it: keep it with the damaged record instead.
                kept &= MoveAside(backup);
            }

            string what = hasMain && hadBackup ? "the record and its backup are" : hasMain ? "the record is" : "its backup is";
            VornDebug.Error("DataMng reset " + name + " to defaults: " + what + " damaged"
                + (kept ? " (kept beside it as *" + CorruptSuffix + ")" : " (and could not be moved aside)"));
        }
        catch (Exception ex)
        {
            VornDebug.Error("DataMng Load Fail: " + ex.Message + ",FileName:" + name);
        }
        finally
        {
            Storage.LoadingName = "";
        }
    }

    /// <summary>While true no record is written (a replay plays on a copy of the player's records).</summary>
    public static bool SavesHeld { get; set; }

    /// <summary>
    /// A record in use that is not the player's and is never written (the daily run's standard record, which would
    /// otherwise be saved over the player's own file); null for none. Every other record saves as usual.
    /// </summary>
    public static Storage? NeverSaved { get; set; }

    /// <summary>
    /// Writes the record's whole file. On any failure (full or read-only disk) the old file stays byte for byte as
    /// it was, the failure is logged and the record in memory is unchanged, to be written again at its next save.
    /// </summary>
    public static void Save<T>(T data) where T : Storage
    {
        if (SavesHeld || ReferenceEquals(data, NeverSaved))
        {
            return;
        }

        string path;
        string text;
        var fs = FileSystem;
        try
        {
            path = GetDataFilePath(data);
            text = SecurityUtil.Encrypt(ToJson(data), StorageKey);
            int slash = path.LastIndexOf('/');
            if (slash > 0)
            {
                fs.CreateDirectory(path[..slash]);
            }

            WriteReplacing(fs, path, text);
        }
        catch (Exception ex)
        {
            VornDebug.Error("DataMng Save Fail: " + ex.Message);
            FailedSaves++;
            LastSaveFailure = data.GetName() + ": " + ex.Message;
            return;
        }

        try
        {
            WriteReplacing(fs, path + BackupSuffix, text);
        }
        catch (Exception ex)
        {
            // The main file is saved; only the spare copy is stale until the next save.
            VornDebug.Warning("DataMng Backup Fail: " + ex.Message + ",FileName:" + data.GetName());
        }

        data.AfterSave();
    }

    /// <summary>
    /// Writes <paramref name="text"/> to a new temporary file beside <paramref name="path"/> and renames it over
    /// the path. The temporary name is fresh for each write and made by an exclusive create, so a file or link
    /// planted under a temporary name is never written through; the rename then replaces whatever sat at the path
    /// (a link included) by that plain file, and the folder is synced so the new name survives a power loss.
    /// </summary>
    private static void WriteReplacing(ISaveFileSystem fs, string path, string text)
    {
        string temp = TempPathFor(path);
        try
        {
            fs.WriteAllTextDurable(temp, text);
            fs.Move(temp, path);
        }
        catch
        {
            TryDelete(fs, temp);
            throw;
        }

        if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
        {
            fs.SyncFolder(folder);
        }
    }

    /// <summary>"name.dat.1f3a9c0e.tmp": a temporary name no earlier save used.</summary>
    internal static string TempPathFor(string path)
        => path + "." + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)) + TempSuffix;

    /// <summary>
    /// Removes temporary files a save cut short (a killed process) left beside the record. The data folder is held
    /// by one process at a time, so none of them belongs to a save still under way.
    /// </summary>
    private static void DropStaleTemps(ISaveFileSystem fs, string path)
    {
        if (Path.GetDirectoryName(path) is not { Length: > 0 } folder)
        {
            return;
        }

        string stem = Path.GetFileName(path);
        foreach (string file in fs.ListFiles(folder, stem + "*" + TempSuffix))
        {
            string rest = Path.GetFileName(file)[stem.Length..];
            // The record's own ("name.dat.…tmp") and its backup's ("name.dat.bak.…tmp"); never another record's.
            if (rest.StartsWith('.'))
            {
                TryDelete(fs, file);
            }
        }
    }

    private static bool TryRead<T>(string path, string key, string logName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record)
        where T : Storage, new()
    {
        try
        {
            string crypted = FileSystem.ReadAllText(path);
            record = FromJson<T>(SecurityUtil.Decrypt(crypted, key));
            return true;
        }
        catch (Exception ex)
        {
            VornDebug.Error("DataMng Load Fail: " + ex.Message + ",FileName:" + logName);
            record = null;
            return false;
        }
    }

    /// <summary>The name a damaged copy of <paramref name="path"/> is kept under, stamped with the time it was found.</summary>
    internal static string DamagedCopyPath(string path, DateTime utc)
        => path + "." + utc.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + CorruptSuffix;

    /// <summary>Moves a damaged file to its stamped name; false (logged) when the disk refuses.</summary>
    private static bool MoveAside(string path)
    {
        var fs = FileSystem;
        try
        {
            string target = DamagedCopyPath(path, UtcNow());
            for (int n = 2; fs.FileExists(target); n++)
            {
                // Two damages found within one millisecond (a load retried at once) each keep their copy.
                target = DamagedCopyPath(path, UtcNow())[..^CorruptSuffix.Length] + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + CorruptSuffix;
            }

            fs.Move(path, target);
            DropOldDamagedCopies(fs, path);
            return true;
        }
        catch (Exception ex)
        {
            VornDebug.Warning("DataMng could not move the damaged file aside: " + ex.Message);
            return false;
        }
    }

    private static void DropOldDamagedCopies(ISaveFileSystem fs, string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        // "name.dat.*.corrupt" would also match the backup's copies ("name.dat.bak.*.corrupt"): tell them apart.
        string stem = Path.GetFileName(path) + ".";
        var copies = new List<string>();
        foreach (string file in fs.ListFiles(folder, stem + "*" + CorruptSuffix))
        {
            string rest = Path.GetFileName(file)[stem.Length..];
            if (rest.Length > 0 && char.IsAsciiDigit(rest[0]))
            {
                copies.Add(file);
            }
        }

        // The stamps sort in time order as text.
        copies.Sort(StringComparer.Ordinal);
        for (int i = 0; i < copies.Count - KeptDamagedCopies; i++)
        {
            TryDelete(fs, copies[i]);
        }
    }

    private static void TryDelete(ISaveFileSystem fs, string path)
    {
        try
        {
            if (fs.FileExists(path))
            {
                fs.Delete(path);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
