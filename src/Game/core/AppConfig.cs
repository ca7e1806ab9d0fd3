using System.Text.Json;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The build's platform and debug flag. Read from the data asset "Config/PlatformInfo" at start; the command line's
/// "--platform NAME" and "--debug true|false" override the asset.
/// </summary>
public static class AppConfig
{
    public const string PlatformInfoPath = "Config/PlatformInfo";

    public static PlatformType platform = PlatformType.Common;

    public static bool isDebug = true;

    static AppConfig()
    {
        EngineReset.Register(Reset);
    }

    public static bool IsDebug => isDebug;

    /// <summary>
    /// Loads "Config/PlatformInfo" (a missing or unreadable asset keeps the current values), then applies the launch
    /// options. A platform name that names no <see cref="PlatformType"/> (exact case) falls back to
    /// <see cref="PlatformType.Common"/> with a warning.
    /// </summary>
    public static void LoadPlatformInfo()
    {
        var asset = Resources.Load<DataAsset>(PlatformInfoPath);
        if (asset is not null)
        {
            try
            {
                var info = JsonSerializer.Deserialize<PlatformInfo>(asset.Bytes, PlatformInfo.JsonOptions);
                if (info is not null)
                {
                    platform = ParsePlatform(info.platform, PlatformInfoPath);
                    isDebug = info.isDebug;
                }
            }
            catch (JsonException ex)
            {
                VornDebug.Error(PlatformInfoPath + " is not valid: " + ex.Message);
            }
        }

        var launch = Application.Launch;
        if (launch.Platform is { } fromCommandLine)
        {
            platform = ParsePlatform(fromCommandLine, "--platform");
        }

        if (launch.Debug is { } debug)
        {
            isDebug = debug;
        }
    }

    /// <summary>
    /// The debug flag this launch will run with (the command line's, else the asset's, else the default), read
    /// ahead of start-up without changing anything or logging: the terminal's quietness is chosen before the
    /// first line is logged.
    /// </summary>
    public static bool PeekDebug()
    {
        if (Application.Launch.Debug is { } fromCommandLine)
        {
            return fromCommandLine;
        }

        var asset = Resources.Load<DataAsset>(PlatformInfoPath);
        if (asset is null)
        {
            return isDebug;
        }

        try
        {
            return JsonSerializer.Deserialize<PlatformInfo>(asset.Bytes, PlatformInfo.JsonOptions)?.isDebug ?? isDebug;
        }
        catch (JsonException)
        {
            return isDebug;
        }
    }

    /// <summary>The platform of that exact name, or <see cref="PlatformType.Common"/> with a warning naming <paramref name="source"/>.</summary>
    public static PlatformType ParsePlatform(string? name, string source)
    {
        // Enum.TryParse would also take "1" or " TapTap": only a declared name counts.
        if (name is not null && Enum.IsDefined(typeof(PlatformType), name))
        {
            return Enum.Parse<PlatformType>(name);
        }

        VornDebug.Warning("Unknown platform \"" + name + "\" in " + source + ", using " + nameof(PlatformType.Common));
        return PlatformType.Common;
    }

    internal static void Reset()
    {
        platform = PlatformType.Common;
        isDebug = true;
    }
}

/// <summary>The build data asset "Config/PlatformInfo": the platform's name and the debug flag.</summary>
public sealed class PlatformInfo
{
    internal static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    public string platform = nameof(PlatformType.Common);

    public bool isDebug = true;
}
