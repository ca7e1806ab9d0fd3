using System.Text.Json;
using Vorn.Engine;

namespace Vorn;

/// <summary>Where the trusted clock keeps its reference point between runs.</summary>
public interface INTPLocalTimeStore
{
    /// <summary>The saved record, or null when none was saved (or it could not be read; the failure is logged).</summary>
    NTPLocalTimeData? Load();

    /// <summary>Writes the record in full; failures are logged, never thrown.</summary>
    void Save(NTPLocalTimeData data);
}

/// <summary>Keeps the record as plain JSON in "NTPLocalTimeData.json" under the persistent data folder.</summary>
public sealed class JsonFileNTPLocalTimeStore : INTPLocalTimeStore
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>The folder of the file; null means <see cref="Application.PersistentDataPath"/> at each call.</summary>
    public string? Folder { get; init; }

    public string FilePath => Path.Combine(Folder ?? Application.PersistentDataPath, "NTPLocalTimeData.json");

    public NTPLocalTimeData? Load()
    {
        string path = FilePath;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            return JsonSerializer.Deserialize<NTPLocalTimeData>(File.ReadAllText(path), Options);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            VornDebug.Error("NTPLocalTime Load Fail: " + ex.Message);
            return null;
        }
    }

    public void Save(NTPLocalTimeData data)
    {
        if (data is null)
        {
            return;
        }

        string path = FilePath;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            File.WriteAllText(path, JsonSerializer.Serialize(data, Options));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            VornDebug.Error("NTPLocalTime Save Fail: " + ex.Message);
        }
    }
}
