using System.Runtime.InteropServices;
using System.Text;

namespace Vorn;

/// <summary>The file operations the save files use; replaced in tests to simulate a full or read-only disk.</summary>
internal interface ISaveFileSystem
{
    bool FileExists(string path);

    /// <summary>
    /// The whole text of a record. Refuses (with an <see cref="IOException"/>) anything but a plain file of at most
    /// <see cref="DiskSaveFileSystem.MaxRecordBytes"/>: a link, a device, a folder or an oversized file.
    /// </summary>
    string ReadAllText(string path);

    /// <summary>
    /// Creates <paramref name="path"/> as a new file, writes the whole text and flushes it to the device before
    /// returning. Fails when anything already sits at the path, a link included, so a planted link is never
    /// followed and an existing file never reused.
    /// </summary>
    void WriteAllTextDurable(string path, string text);

    /// <summary>Renames a file, replacing the target; a rename within a folder is atomic.</summary>
    void Move(string from, string to);

    void Delete(string path);

    void CreateDirectory(string path);

    /// <summary>Flushes a folder's entries (a rename into it) to the device where the platform allows; never throws.</summary>
    void SyncFolder(string folder);

    /// <summary>The files of <paramref name="folder"/> whose names match <paramref name="pattern"/> ("*" wildcards); none when the folder is missing.</summary>
    string[] ListFiles(string folder, string pattern);
}

internal sealed partial class DiskSaveFileSystem : ISaveFileSystem
{
    public static readonly DiskSaveFileSystem Instance = new();

    /// <summary>The most a record may hold: far above any real save (a few kilobytes), far below what hurts to load.</summary>
    public const int MaxRecordBytes = 4 * 1024 * 1024;

    public bool FileExists(string path) => File.Exists(path) || new FileInfo(path).LinkTarget is not null;

    public string ReadAllText(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            throw new IOException("the record is a link, not a plain file");
        }

        if (!info.Exists)
        {
            throw new IOException("the record is not a plain file");
        }

        if (info.Length > MaxRecordBytes)
        {
            throw new IOException($"the record is larger than {MaxRecordBytes} bytes");
        }

        // A device reports no length: read no more than the cap allows, whatever it says.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[Math.Min(MaxRecordBytes, Math.Max(4096, (int)info.Length)) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > MaxRecordBytes)
                {
                    throw new IOException($"the record is larger than {MaxRecordBytes} bytes");
                }

                Array.Resize(ref buffer, Math.Min(MaxRecordBytes + 1, buffer.Length * 2));
            }

            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        return new UTF8Encoding(false).GetString(buffer, 0, total);
    }

    public void WriteAllTextDurable(string path, string text)
    {
        byte[] bytes = new UTF8Encoding(false).GetBytes(text);
        var options = new FileStreamOptions
        {
            // CreateNew is an exclusive create: it fails on any existing entry and never follows a link.
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            Options = FileOptions.WriteThrough,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(path, options);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void SyncFolder(string folder)
    {
        // Windows journals a rename with the file system's metadata; there is no folder handle to flush.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            int fd = Open(folder, 0 /* O_RDONLY */);
            if (fd < 0)
            {
                return;
            }

            _ = FSync(fd);
            _ = Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without these: the rename stays, only its durability across a power loss is weaker.
        }
    }

    public string[] ListFiles(string folder, string pattern) => Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
