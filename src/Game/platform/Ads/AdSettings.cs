using System.Text.Json;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The ad settings: the ids that would name the game to an ad network (kept as settings, unused by the desktop
/// service) and the desktop service's timings. Read from "Config/Ads" on first use; a missing asset or a value
/// out of range keeps the default. VORN_AD_BREAK_SECONDS replaces the break's length (reviews, screenshots).
/// </summary>
public sealed class AdSettings
{
    public const string AssetPath = "Config/Ads";
    public const string BreakVariable = "VORN_AD_BREAK_SECONDS";

    private static AdSettings? _current;

    static AdSettings()
    {
        EngineReset.Register(() => _current = null);
    }

    public string AppId { get; init; } = "";

    public string SlotId { get; init; } = "";

    public string ScenarioId { get; init; } = "";

    /// <summary>Length of the sponsored break, in real seconds.</summary>
    public float BreakSeconds { get; init; } = 5f;

    /// <summary>How long a load takes before the ad is ready.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Wait before a failed load is tried again.</summary>
    public float RetrySeconds { get; init; } = 10f;

    /// <summary>Whether loads find an ad (false lets a build show the no-ad path).</summary>
    public bool Fill { get; init; } = true;

    public static AdSettings Current => _current ??= Read();

    private static AdSettings Read()
    {
        var s = new AdSettings();
        if (Resources.Load<DataAsset>(AssetPath) is { } asset)
        {
            try
            {
                s = JsonSerializer.Deserialize<AdSettings>(asset.Bytes) ?? s;
            }
            catch (JsonException ex)
            {
                VornDebug.Error("AdSettings: " + AssetPath + " is not valid: " + ex.Message);
            }
        }

        float breakSeconds = s.BreakSeconds;
        if (Environment.GetEnvironmentVariable(BreakVariable) is { } value
            && float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float fromEnv))
        {
            breakSeconds = fromEnv;
        }

        return new AdSettings
        {
            AppId = s.AppId ?? "",
            SlotId = s.SlotId ?? "",
            ScenarioId = s.ScenarioId ?? "",
            BreakSeconds = Range(breakSeconds, 0.5f, 60f, 5f),
            LoadSeconds = Range(s.LoadSeconds, 0f, 60f, 1f),
            RetrySeconds = Range(s.RetrySeconds, 0.5f, 600f, 10f),
            Fill = s.Fill,
        };
    }

    private static float Range(float value, float min, float max, float fallback)
        => float.IsFinite(value) && value >= min && value <= max ? value : fallback;
}
