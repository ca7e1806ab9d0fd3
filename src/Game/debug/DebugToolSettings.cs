using System.Text.Json;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Settings of the debug tools, from "Config/DebugTools" in the game's resources: how many messages the console
/// keeps (<see cref="ConsoleMaxEntries"/>, 100 to 1,000,000; default 5,000) and how many seconds of frames the
/// performance overlay graphs (<see cref="GraphSeconds"/>, 1 to 30; default 5). A missing or broken file keeps
/// the defaults; a value out of range is clamped. Read on first use.
/// </summary>
public sealed class DebugToolSettings
{
    public const string AssetPath = "Config/DebugTools";
    public const int DefaultConsoleMaxEntries = 5000;
    public const int DefaultGraphSeconds = 5;

    private static DebugToolSettings? _current;

    static DebugToolSettings()
    {
        EngineReset.Register(() => _current = null);
    }

    public int ConsoleMaxEntries { get; init; } = DefaultConsoleMaxEntries;

    public int GraphSeconds { get; init; } = DefaultGraphSeconds;

    public static DebugToolSettings Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    private static DebugToolSettings Load()
    {
        var asset = Resources.Load<DataAsset>(AssetPath);
        if (asset is null)
        {
            return new DebugToolSettings();
        }

        try
        {
            var read = JsonSerializer.Deserialize<DebugToolSettings>(asset.Bytes) ?? new DebugToolSettings();
            return new DebugToolSettings
            {
                ConsoleMaxEntries = Math.Clamp(read.ConsoleMaxEntries, 100, 1_000_000),
                GraphSeconds = Math.Clamp(read.GraphSeconds, 1, 30),
            };
        }
        catch (JsonException ex)
        {
            VornDebug.Warning(AssetPath + " is not valid, using the defaults: " + ex.Message);
            return new DebugToolSettings();
        }
    }
}
