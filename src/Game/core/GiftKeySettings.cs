using System.Text.Json;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The gift-key codes: the values of "Config/GiftKeys" in the game's resources (members named after
/// <see cref="GiftKeyType"/>), each replaceable by the environment variables VORN_GIFTKEY_COIN and
/// VORN_GIFTKEY_ADFREECOUNT. A code is exactly 8 characters of digits and lowercase letters; a value of another
/// form is ignored with a warning. Resolved on first use.
/// </summary>
public static class GiftKeySettings
{
    public const string AssetPath = "Config/GiftKeys";
    public const string VariablePrefix = "VORN_GIFTKEY_";
    public const int CodeLength = 8;

    private static Dictionary<GiftKeyType, string>? _codes;

    static GiftKeySettings()
    {
        EngineReset.Register(Reset);
    }

    public static IReadOnlyDictionary<GiftKeyType, string> Codes => _codes ??= Resolve();

    public static string VariableOf(GiftKeyType type) => VariablePrefix + type.ToString().ToUpperInvariant();

    public static bool IsValid(string? code)
    {
        if (code is null || code.Length != CodeLength)
        {
            return false;
        }

        foreach (char c in code)
        {
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'z'))
            {
                return false;
            }
        }

        return true;
    }

    public static void Reset() => _codes = null;

    private static Dictionary<GiftKeyType, string> Resolve()
    {
        var fromFile = new Dictionary<GiftKeyType, string?>();
        var asset = Resources.Load<DataAsset>(AssetPath);
        if (asset is not null)
        {
            try
            {
                using var doc = JsonDocument.Parse(asset.Bytes);
                foreach (GiftKeyType type in Enum.GetValues<GiftKeyType>())
                {
                    if (doc.RootElement.TryGetProperty(type.ToString(), out var v) && v.ValueKind == JsonValueKind.String)
                    {
                        fromFile[type] = v.GetString();
                    }
                }
            }
            catch (JsonException ex)
            {
                VornDebug.Error("GiftKeySettings: " + AssetPath + " is not valid JSON: " + ex.Message);
            }
        }

        var codes = new Dictionary<GiftKeyType, string>();
        foreach (GiftKeyType type in Enum.GetValues<GiftKeyType>())
        {
            string variable = VariableOf(type);
            string? overrideValue = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(overrideValue))
            {
                if (IsValid(overrideValue))
                {
                    codes[type] = overrideValue;
                    continue;
                }

                VornDebug.Warning(variable + " is ignored: it must be 8 digits or lowercase letters");
            }

            if (fromFile.TryGetValue(type, out var fileValue) && IsValid(fileValue))
            {
                codes[type] = fileValue!;
            }
            else
            {
                VornDebug.Error("GiftKeySettings: no valid code for " + type + " in " + AssetPath + " or " + variable);
            }
        }

        return codes;
    }
}
