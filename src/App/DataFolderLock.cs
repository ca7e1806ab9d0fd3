using Vorn.Engine;
using Vorn.Engine.Platform;

namespace Vorn.App;

/// <summary>
/// Holds a data folder for one process: a lock file opened for exclusive use for the process's life (an advisory
/// lock on Unix, a share lock on Windows; the system drops it when the process dies, so a crash never leaves the
/// folder held). Two games on one folder would delete each other's temporary files and one run's progress would
/// be lost; the second is told the folder is in use instead.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vorn.lock";

    private readonly FileStream _stream;
    private readonly bool _removeFolder;

    private DataFolderLock(string folder, FileStream stream, bool removeFolder)
    {
        Folder = folder;
        _stream = stream;
        _removeFolder = removeFolder;
    }

    /// <summary>The folder held.</summary>
    public string Folder { get; }

    /// <summary>Takes <paramref name="folder"/> (made when missing); null with the reason when it is in use or unusable.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error) => TryAcquire(folder, removeFolder: false, out error);

    /// <summary>
    /// The folder a launch uses, held: the one given by --data-dir or the platform's per-user folder. A headless
    /// run without --data-dir uses a per-user folder in the temporary directory, and when that one is in use
    /// (another headless run of the same user) or cannot be used, a fresh private folder of its own, removed at exit.
    /// </summary>
    public static DataFolderLock? ForLaunch(LaunchOptions options, out string? error)
    {
        if (options.DataDirectory is { } given)
        {
            return TryAcquire(given, out error);
        }

        if (!options.Headless)
        {
            return TryAcquire(DesktopPlatformServices.DefaultDataFolder(), out error);
        }

        if (TryAcquire(HeadlessUserFolder(), out error) is { } shared)
        {
            return shared;
        }

        try
        {
            string own = Directory.CreateTempSubdirectory("vorn-headless-").FullName;
            return TryAcquire(own, removeFolder: true, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot use the data folder: {ex.Message}";
            return null;
        }
    }

    /// <summary>"vorn-headless-NAME" in the temporary directory: one per user, so users never share saves.</summary>
    public static string HeadlessUserFolder()
    {
        string user = Environment.UserName;
        var safe = new System.Text.StringBuilder();
        foreach (char c in user)
        {
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }

        return Path.Combine(Path.GetTempPath(), "vorn-headless-" + (safe.Length > 0 ? safe.ToString() : "user"));
    }

    private static DataFolderLock? TryAcquire(string folder, bool removeFolder, out string? error)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            // A link planted under the lock's name is removed, never opened: opening it could create its target.
            if (new FileInfo(path).LinkTarget is not null)
            {
                File.Delete(path);
            }

            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            error = null;
            return new DataFolderLock(folder, stream, removeFolder);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            error = $"the data folder {folder} is in use by another Vorn; close that one first or give another --data-dir";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot use the data folder: {ex.Message}";
            return null;
        }
    }

    /// <summary>
    /// The lock is taken: EWOULDBLOCK from the advisory lock on Unix (11 on Linux, 35 on macOS and the BSDs), a
    /// sharing or lock violation on Windows. Any other failure (a read-only disk) is reported as itself.
    /// </summary>
    private static bool IsHeldElsewhere(IOException ex)
        => ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        _stream.Dispose();
        if (_removeFolder)
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
