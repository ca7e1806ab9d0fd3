using System.Text.Json;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The save cipher's key and IV: the values of "Config/SaveSettings" in the game's resources, each replaceable by
/// the environment variables VORN_SAVE_KEY and VORN_SAVE_IV. Each value must be exactly 16 ASCII characters; an
/// override of another form is ignored with a warning. Resolved on first use.
/// </summary>
internal static class SaveSettings
{
    public const string AssetPath = "Config/SaveSettings";
    public const string KeyVariable = "VORN_SAVE_KEY";
    public const string IvVariable = "VORN_SAVE_IV";

    private static string? _key;
    private static string? _iv;

    static SaveSettings()
    {
        EngineReset.Register(Reset);
    }

    /// <summary>The key, or throws when neither the settings nor the environment give a valid one.</summary>
    public static string StorageKey
    {
        get
        {
            Resolve();
            return _key ?? throw new InvalidOperationException("no valid save key: set StorageKey in " + AssetPath + " or " + KeyVariable);
        }
    }

    public static string IvString
    {
        get
        {
            Resolve();
            return _iv ?? throw new InvalidOperationException("no valid save IV: set IvString in " + AssetPath + " or " + IvVariable);
        }
    }

    public static bool IsValid(string? value)
    {
        if (value is null || value.Length != 16)
        {
            return false;
        }

        foreach (char c in value)
        {
            if (c < 0x20 || c > 0x7E)
            {
                return false;
            }
        }

        return true;
    }

    public static void Reset()
    {
        _key = null;
        _iv = null;
    }

    private static void Resolve()
    {
        if (_key is not null && _iv is not null)
        {
            return;
        }

        string? fileKey = null;
        string? fileIv = null;
        var asset = Resources.Load<DataAsset>(AssetPath);
        if (asset is not null)
        {
            try
            {
                using var doc = JsonDocument.Parse(asset.Bytes);
                if (doc.RootElement.TryGetProperty("StorageKey", out var k) && k.ValueKind == JsonValueKind.String)
                {
                    fileKey = k.GetString();
                }

                if (doc.RootElement.TryGetProperty("IvString", out var v) && v.ValueKind == JsonValueKind.String)
                {
                    fileIv = v.GetString();
                }
            }
            catch (JsonException ex)
            {
                VornDebug.Error("SaveSettings: " + AssetPath + " is not valid JSON: " + ex.Message);
            }
        }

        _key ??= Pick(Environment.GetEnvironmentVariable(KeyVariable), KeyVariable, fileKey);
        _iv ??= Pick(Environment.GetEnvironmentVariable(IvVariable), IvVariable, fileIv);
    }

    private static string? Pick(string? overrideValue, string variable, string? fileValue)
    {
        if (!string.IsNullOrEmpty(overrideValue))
        {
            if (IsValid(overrideValue))
            {
                return overrideValue;
            }

            // The value itself is a secret: name the variable, never echo what it holds.
            VornDebug.Warning(variable + " is ignored: it must be exactly 16 ASCII characters");
        }

        return IsValid(fileValue) ? fileValue : null;
    }
}
