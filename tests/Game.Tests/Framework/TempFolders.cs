namespace Vorn.Game.Tests;

/// <summary>Throw-away folders under the system's temporary folder, removed when the owner is disposed.</summary>
internal sealed class TempFolders(string prefix) : IDisposable
{
    private readonly List<string> _folders = new();

    /// <summary>A fresh path (made when <paramref name="create"/>); safe to call from several threads.</summary>
    public string New(bool create = true)
    {
        string dir = Path.Combine(Path.GetTempPath(), prefix, Guid.NewGuid().ToString("N"));
        if (create)
        {
            Directory.CreateDirectory(dir);
        }

        lock (_folders)
        {
            _folders.Add(dir);
        }

        return dir;
    }

    public void Dispose()
    {
        foreach (var f in _folders)
        {
            try
            {
                Directory.Delete(f, true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
