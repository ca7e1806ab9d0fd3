namespace Vorn.Game.Tests.Persistence;

/// <summary>
/// The real disk with switchable faults: writes can fail as on a full or read-only disk (before or after part of
/// the bytes reached the file), and renames can fail. Counts every write so tests can see what was touched.
/// </summary>
internal sealed class FaultyDisk : ISaveFileSystem
{
    private readonly ISaveFileSystem _disk = DiskSaveFileSystem.Instance;

    /// <summary>When set, every write throws this after writing the first half of the text to the target.</summary>
    public Func<Exception>? FailWrites { get; set; }

    /// <summary>When set, only writes whose target path contains this fail (as <see cref="FailWrites"/> does).</summary>
    public string? FailWritesContaining { get; set; }

    /// <summary>When set, every rename throws this and moves nothing.</summary>
    public Func<Exception>? FailMoves { get; set; }

    /// <summary>Paths written, in order (failed writes included).</summary>
    public List<string> Writes { get; } = new();

    public bool FileExists(string path) => _disk.FileExists(path);

    public string ReadAllText(string path) => _disk.ReadAllText(path);

    public void WriteAllTextDurable(string path, string text)
    {
        Writes.Add(path);
        if (FailWrites is { } fail && (FailWritesContaining is null || path.Contains(FailWritesContaining, StringComparison.Ordinal)))
        {
            // A disk that fills up mid-write leaves a partial file behind.
            File.WriteAllText(path, text[..(text.Length / 2)]);
            throw fail();
        }

        _disk.WriteAllTextDurable(path, text);
    }

    public void Move(string from, string to)
    {
        if (FailMoves is { } fail)
        {
            throw fail();
        }

        _disk.Move(from, to);
    }

    public void Delete(string path) => _disk.Delete(path);

    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public void SyncFolder(string folder)
    {
        Syncs.Add(folder);
        _disk.SyncFolder(folder);
    }

    /// <summary>Folders synced, in order.</summary>
    public List<string> Syncs { get; } = new();

    public string[] ListFiles(string folder, string pattern) => _disk.ListFiles(folder, pattern);
}
