namespace Vorn.Engine;

/// <summary>Process-wide facts the game asks for: where its data lives and how to quit.</summary>
public static class Application
{
    private static string? _dataPath;

    /// <summary>
    /// The persistent data folder (saves, logs, screenshots). Set from the command line or the backend's
    /// platform services at start; falls back to a "vorn-data" folder under the temp folder.
    /// </summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= EngineHost.Current?.Backend.Platform.DataFolder ?? Path.Combine(Path.GetTempPath(), "vorn-data");
        set => _dataPath = value;
    }

    /// <summary>The system language name ("Chinese", "English", ...), from the backend's platform services.</summary>
    public static string SystemLanguage => EngineHost.Current?.Backend.Platform.SystemLanguage ?? "English";

    /// <summary>How the process was started; <see cref="LaunchOptions.Default"/> until the executable sets it.</summary>
    public static LaunchOptions Launch { get; set; } = LaunchOptions.Default;

    /// <summary>Ends the loop after the current frame.</summary>
    public static void Quit()
    {
        if (EngineHost.Current is { } host)
        {
            host.QuitRequested = true;
        }
    }

    internal static void Reset()
    {
        _dataPath = null;
        Launch = LaunchOptions.Default;
    }
}
