using System.Net.NetworkInformation;
using System.Text;
using System.Text.Json;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;

namespace Quillmark;

public enum IapProvider
{
    Apple = 0,
    GP = 1,
    Amazon = 2,
}

/// <summary>Identifiers, random strings, JSON printing and small environment queries.</summary>
public static class Util
{
    private const string RandomChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    private const string EmptyDeviceId = "00000000-0000-0000-0000-000000000000";

    private static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions Indented = new() { IncludeFields = true, WriteIndented = true };

#if DEBUG
    private const bool BuildIsDebug = true;
#else
    private const bool BuildIsDebug = false;
#endif

    /// <summary>Whether this is a debug build; start-up may overwrite it from the platform settings.</summary>
    public static bool DebugBuild { get; set; } = BuildIsDebug;

    public static IapProvider GetIapProvider() => IapProvider.GP;

    /// <summary>The device's identifier, or a fresh random one when the device has none.</summary>
    public static string GetUniqueId()
    {
        string? id = DeviceId();
        return string.IsNullOrEmpty(id) || id == EmptyDeviceId ? GenUniqueId() : id;
    }

    public static string GenUniqueId() => GenRandomStr(24, 24).ToLowerInvariant();

    /// <summary>
    /// Upper-case letters and digits; the length is drawn from [<paramref name="minCharAmount"/>,
    /// <paramref name="maxCharAmount"/>) and equal bounds give exactly that length.
    /// </summary>
    public static string GenRandomStr(int minCharAmount, int maxCharAmount)
    {
        int length = GameRandom.Range(minCharAmount, maxCharAmount);
        if (length <= 0)
        {
            return string.Empty;
        }

        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            sb.Append(RandomChars[GameRandom.Range(0, RandomChars.Length)]);
        }

        return sb.ToString();
    }

    /// <summary>24 characters mixing a random string with the device identifier's characters, position by position.</summary>
    public static string GenUUID()
    {
        string random = GenRandomStr(24, 24);
        string device = DeviceId() ?? string.Empty;
        var sb = new StringBuilder(24);
        for (int i = 0; i < 24; i++)
        {
            bool fromDevice = GameRandom.Range(0, 2) == 1 && i < device.Length && device[i] != '-';
            sb.Append(fromDevice ? device[i] : random[i]);
        }

        return sb.ToString();
    }

    public static string ToJsonStr(object? o) => JsonSerializer.Serialize(o, o?.GetType() ?? typeof(object), Compact);

    public static void PrintJsonStrTight(object? o, string desc) => Log.Info(desc + ToJsonStr(o));

    public static void PrintJsonStr(object? o, string desc)
        => Log.Info(desc + JsonSerializer.Serialize(o, o?.GetType() ?? typeof(object), Indented));

    /// <summary>A deep copy of <paramref name="o"/> as a <typeparamref name="T"/>, through JSON; default when it does not fit.</summary>
    public static T? ConvertObj<T>(object? o)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(ToJsonStr(o), Compact);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            Log.Error("Util ConvertObj Fail: " + ex.Message);
            return default;
        }
    }

    public static bool IsInternetReachable()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    /// <summary>The entries whose value is neither null nor the smallest date-time, in the source's order.</summary>
    public static OrderedDictionary<string, object> FilterOutNullValue(IDictionary<string, object?> dict)
    {
        var result = new OrderedDictionary<string, object>();
        if (dict is null)
        {
            return result;
        }

        foreach (var pair in dict)
        {
            if (pair.Value is null || (pair.Value is DateTime dt && dt == DateTime.MinValue))
            {
                continue;
            }

            result.Add(pair.Key, pair.Value);
        }

        return result;
    }

    public static bool IsDebug() => DebugBuild;

    private static string? DeviceId() => EngineHost.Current?.Backend.Platform.DeviceId;

    internal static void Reset() => DebugBuild = BuildIsDebug;
}
