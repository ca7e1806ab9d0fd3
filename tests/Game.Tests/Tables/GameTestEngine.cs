using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Diagnostics;

namespace Vorn.Game.Tests.Tables;

/// <summary>A clean engine and framework with a headless host and its own data folder per test; captures log lines.</summary>
public sealed class GameTestEngine : IDisposable
{
    public GameTestEngine()
    {
        EngineReset.All();
        FrameworkReset.All();
        Log.WriteToConsole = false;
        DataFolder = Path.Combine(Path.GetTempPath(), "vorn-game-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(DataFolder);
        Host = new EngineHost(Backend);
        Application.PersistentDataPath = DataFolder;
        Log.MessageReceived += Capture;
    }

    public string DataFolder { get; }

    public HeadlessBackend Backend { get; }

    public EngineHost Host { get; }

    public List<string> Lines { get; } = new();

    /// <summary>The shipped content folder beside the test assembly.</summary>
    public static string ShippedContent => Resources.DefaultContentRoot;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.RunFrame(1f / 60f);
        }
    }

    /// <summary>A fresh copy of the shipped content folder that a test may edit.</summary>
    public string CopyShippedContent()
    {
        string target = Path.Combine(DataFolder, "content-" + Guid.NewGuid().ToString("N")[..8]);
        foreach (string file in Directory.EnumerateFiles(ShippedContent, "*", SearchOption.AllDirectories))
        {
            string dest = Path.Combine(target, Path.GetRelativePath(ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }

        return target;
    }

    /// <summary>Loads the shipped tables into a table manager on a scene object.</summary>
    public TemplateManager LoadShippedTables()
    {
        var go = new GameObject("tables");
        return go.AddComponent<TemplateManager>();
    }

    public void Dispose()
    {
        Log.MessageReceived -= Capture;
        Host.Dispose();
        EngineReset.All();
        FrameworkReset.All();
        Log.WriteToConsole = true;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Capture(string message, string stackTrace, LogType type) => Lines.Add(message);
}
