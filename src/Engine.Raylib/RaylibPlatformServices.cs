using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vorn.Engine.Backend;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Desktop services: the per-user data folder of the operating system, a hashed machine id, the UI language,
/// the clipboard through the window library and a browser for web addresses. No vibration on a desktop.
/// </summary>
public sealed class RaylibPlatformServices : IPlatformServices
{
    private string? _deviceId;

    /// <param name="dataFolderOverride">Folder to use instead of the OS one (the command line's data folder).</param>
    /// <param name="languageOverride">"zh" or "en" to override the system language; null follows the system.</param>
    public RaylibPlatformServices(string? dataFolderOverride = null, string? languageOverride = null)
    {
        DataFolder = Path.GetFullPath(dataFolderOverride ?? DefaultDataFolder());
        Directory.CreateDirectory(DataFolder);
        SystemLanguage = languageOverride is null ? LanguageOf(SystemLanguageTag()) : LanguageOf(languageOverride);
    }

    public string DataFolder { get; }

    public string DeviceId => _deviceId ??= ComputeDeviceId(ReadMachineId());

    public string SystemLanguage { get; }

    public void Vibrate(int milliseconds)
    {
    }

    public string GetClipboard() => Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty;

    public void SetClipboard(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? string.Empty);

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            return false;
        }

        // The address goes to the opener as one argument, never through a shell.
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            start.FileName = "open";
        }
        else
        {
            start.FileName = "xdg-open";
        }

        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var p = Process.Start(start);
            return p is not null;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            Diagnostics.Log.Warning($"could not open a browser: {ex.Message}");
            return false;
        }
    }

    /// <summary>True for absolute http and https addresses only.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return true;
        }

        uri = null!;
        return false;
    }

    /// <summary>The OS's per-user application data folder for Vorn.</summary>
    public static string DefaultDataFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Vorn");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Vorn");
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.IsPathRooted(xdg) ? Path.Combine(xdg, "Vorn") : Path.Combine(home, ".local", "share", "Vorn");
    }

    /// <summary>"Chinese" for any zh tag ("zh", "zh-CN", "zh_TW.UTF-8"), otherwise "English".</summary>
    public static string LanguageOf(string? tag) =>
        tag is not null && tag.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? "Chinese" : "English";

    /// <summary>Lowercase hex SHA-256 of the trimmed machine id; "unknown-device" hashed when there is none.</summary>
    public static string ComputeDeviceId(string? machineId)
    {
        string source = string.IsNullOrWhiteSpace(machineId) ? "unknown-device" : machineId.Trim();
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(source)));
    }

    private static string SystemLanguageTag()
    {
        // An invariant UI culture says nothing; LANG is what a Linux desktop sets.
        var culture = CultureInfo.CurrentUICulture;
        return culture.Name.Length > 0 ? culture.Name : Environment.GetEnvironmentVariable("LANG") ?? "en";
    }

    private static string? ReadMachineId()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path))
                {
                    return File.ReadAllText(path);
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        // Elsewhere the machine name is the steadiest id available without extra privileges.
        return Environment.MachineName;
    }
}
