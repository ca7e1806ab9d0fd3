namespace Vorn;

/// <summary>
/// What a content folder must hold for the game to start: one data asset per table class under "Data/" and the
/// settings the game cannot run without under "Config/" (the platform, the save cipher and the gift codes). The time
/// server's settings are optional: a built-in host stands in for them.
/// </summary>
public static class ContentFolder
{
    public const string ConfigFolder = "Config";

    /// <summary>Settings assets a content folder must hold, by resource path.</summary>
    public static readonly string[] RequiredSettings = [AppConfig.PlatformInfoPath, SaveSettings.AssetPath, GiftKeySettings.AssetPath];

    /// <summary>The file a missing asset is expected at, relative to the content folder ("Data/BulletTemplate.json").</summary>
    public static string ExpectedFile(string resourcePath) => resourcePath + ".json";

    /// <summary>
    /// The expected files (relative, '/'-separated) that <paramref name="contentDir"/> lacks, tables first, in a fixed
    /// order; empty when everything is there. A folder that does not exist lacks everything.
    /// </summary>
    public static List<string> Missing(string contentDir)
    {
        var missing = new List<string>();
        var tables = new HashSet<string>(StringComparer.Ordinal);
        string data = Path.Combine(contentDir, TemplateManager.DataFolder);
        if (Directory.Exists(data))
        {
            foreach (string file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
            {
                tables.Add(TableRegistry.ClassNameOf(file));
            }
        }

        foreach (string name in TableRegistry.Names)
        {
            if (!tables.Contains(name))
            {
                missing.Add(ExpectedFile(TemplateManager.DataFolder + "/" + name));
            }
        }

        foreach (string setting in RequiredSettings)
        {
            if (FindFile(contentDir, setting) is null)
            {
                missing.Add(ExpectedFile(setting));
            }
        }

        return missing;
    }

    /// <summary>The file behind a resource path in <paramref name="contentDir"/> ("path" or "path.*"), or null.</summary>
    public static string? FindFile(string contentDir, string resourcePath)
    {
        string full = Path.Combine(contentDir, resourcePath);
        if (File.Exists(full))
        {
            return full;
        }

        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir))
        {
            return null;
        }

        foreach (string file in Directory.EnumerateFiles(dir, Path.GetFileName(full) + ".*"))
        {
            return file;
        }

        return null;
    }
}
