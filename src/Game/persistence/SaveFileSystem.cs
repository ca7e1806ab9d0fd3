using System.Text;

namespace Vorn;

/// <summary>The file operations the save files use; replaced in tests to simulate a full or read-only disk.</summary>
internal interface ISaveFileSystem
{
    bool FileExists(string path);

    string ReadAllText(string path);

    /// <summary>Writes the whole text and flushes it to the device before returning.</summary>
    void WriteAllTextDurable(string path, string text);

    /// <summary>Renames a file, replacing the target; a rename within a folder is atomic.</summary>
    void Move(string from, string to);

    void Delete(string path);

    void CreateDirectory(string path);

    /// <summary>The files of <paramref name="folder"/> whose names match <paramref name="pattern"/> ("*" wildcards); none when the folder is missing.</summary>
    string[] ListFiles(string folder, string pattern);
}

internal sealed class DiskSaveFileSystem : ISaveFileSystem
{
    public static readonly DiskSaveFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public void WriteAllTextDurable(string path, string text)
    {
        byte[] bytes = new UTF8Encoding(false).GetBytes(text);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public string[] ListFiles(string folder, string pattern) => Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];
}
