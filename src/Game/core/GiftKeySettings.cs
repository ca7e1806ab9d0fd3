using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The gift keys as build settings. The shipped "Config/GiftKeys" holds a salt and, per <see cref="GiftKeyType"/>,
/// the SHA-256 of the salt followed by the code (64 lowercase hex digits), never the code itself; the environment
/// variables VORN_GIFTKEY_COIN and VORN_GIFTKEY_ADFREECOUNT may give a code in the clear instead (8 digits or
/// lowercase letters), which is hashed at once. A value of another form is ignored with a warning that does not echo
/// it. Resolved on first use.
/// </summary>
public static class GiftKeySettings
{
    public const string AssetPath = "Config/GiftKeys";
    public const string VariablePrefix = "VORN_GIFTKEY_";
    public const int CodeLength = 8;
    public const int HashLength = 64;

    private static Dictionary<GiftKeyType, string>? _hashes;
    private static string _salt = "";

    static GiftKeySettings()
    {
        EngineReset.Register(Reset);
    }

    /// <summary>The hash of each kind's code; a kind without a valid setting is absent (cannot be redeemed).</summary>
    public static IReadOnlyDictionary<GiftKeyType, string> Hashes
    {
        get
        {
            _hashes ??= Resolve();
            return _hashes;
        }
    }

    public static string VariableOf(GiftKeyType type) => VariablePrefix + type.ToString().ToUpperInvariant();

    /// <summary>True for a code of the form the game hands out: exactly 8 digits or lowercase letters.</summary>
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

    public static bool IsValidHash(string? hash)
    {
        if (hash is null || hash.Length != HashLength)
        {
            return false;
        }

        foreach (char c in hash)
        {
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The salted hash of <paramref name="code"/> with <paramref name="salt"/>.</summary>
    public static string HashOf(string salt, string code) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(salt + code)));

    /// <summary>
    /// The kind whose code was typed: surrounding white space is dropped (a pasted code often carries some); an
    /// empty or malformed text never matches. Compared in constant time.
    /// </summary>
    public static GiftKeyType? Match(string? typed)
    {
        string code = (typed ?? "").Trim();
        if (!IsValid(code))
        {
            return null;
        }

        var hashes = Hashes;
        byte[] candidate = Encoding.ASCII.GetBytes(HashOf(_salt, code));
        foreach (var pair in hashes)
        {
            if (CryptographicOperations.FixedTimeEquals(candidate, Encoding.ASCII.GetBytes(pair.Value)))
            {
                return pair.Key;
            }
        }

        return null;
    }

    public static void Reset()
    {
        _hashes = null;
        _salt = "";
    }

    private static Dictionary<GiftKeyType, string> Resolve()
    {
        var fromFile = new Dictionary<GiftKeyType, string?>();
        string salt = "";
        var asset = Resources.Load<DataAsset>(AssetPath);
        if (asset is not null)
        {
            try
            {
                using var doc = JsonDocument.Parse(asset.Bytes);
                if (doc.RootElement.TryGetProperty("Salt", out var s) && s.ValueKind == JsonValueKind.String)
                {
                    salt = s.GetString() ?? "";
                }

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

        if (salt.Length == 0)
        {
            VornDebug.Warning("GiftKeySettings: " + AssetPath + " has no salt");
        }

        _salt = salt;
        var hashes = new Dictionary<GiftKeyType, string>();
        foreach (GiftKeyType type in Enum.GetValues<GiftKeyType>())
        {
            string variable = VariableOf(type);
            string? overrideValue = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(overrideValue))
            {
                if (IsValid(overrideValue))
                {
                    hashes[type] = HashOf(salt, overrideValue);
                    continue;
                }

                VornDebug.Warning(variable + " is ignored: it must be 8 digits or lowercase letters");
            }

            if (fromFile.TryGetValue(type, out var fileValue) && IsValidHash(fileValue))
            {
                hashes[type] = fileValue!;
            }
            else
            {
                VornDebug.Error("GiftKeySettings: no valid code hash for " + type + " in " + AssetPath + " or " + variable);
            }
        }

        return hashes;
    }
}
