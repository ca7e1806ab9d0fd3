using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vorn.Engine.Backend;
using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Platform;

/// <summary>
/// Operating-system services of the desktop build (Linux, Windows, macOS). The data folder is made on first use.
/// The device id is the lower-case hex SHA-256 of the OS machine id, computed once; when the OS has none, a random
/// id is made once and kept in the data folder. Clipboard access goes through <see cref="ClipboardGetter"/> and
/// <see cref="ClipboardSetter"/> (the window backend plugs its own in) and falls back to memory. This is the one
/// implementation of platform services for desktop builds; the window backend makes it and plugs in what only
/// the window library can do.
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    /// <summary>File in the data folder that keeps the random fallback id.</summary>
    public const string FallbackIdFileName = "device-id";

    private readonly Func<string?> _machineIdSource;
    private string? _deviceId;
    private string _clipboard = string.Empty;

    /// <param name="dataFolder">Overrides the per-user folder (tests, portable runs).</param>
    /// <param name="machineIdSource">Overrides where the raw machine id comes from; null reads the OS.</param>
    public DesktopPlatformServices(string? dataFolder = null, Func<string?>? machineIdSource = null)
    {
        DataFolder = dataFolder ?? DefaultDataFolder();
        Directory.CreateDirectory(DataFolder);
        _machineIdSource = machineIdSource ?? ReadOsMachineId;
    }

    public string DataFolder { get; }

    public string DeviceId => _deviceId ??= MakeDeviceId();

    /// <summary>The language the UI should start in: <see cref="LanguageOverride"/> when set, otherwise the OS's.</summary>
    public string SystemLanguage => LanguageOverride is { } tag
        ? LanguageOfTag(tag)
        : LanguageName(CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable("LANG"));

    /// <summary>A language tag from the command line ("zh", "en") that replaces the OS's language; null follows the OS.</summary>
    public string? LanguageOverride { get; set; }

    /// <summary>Vibration requests so far; a desktop has no motor, so they are only counted.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Reads the system clipboard; null uses the in-memory fallback.</summary>
    public Func<string>? ClipboardGetter { get; set; }

    /// <summary>Writes the system clipboard; null uses the in-memory fallback.</summary>
    public Action<string>? ClipboardSetter { get; set; }

    /// <summary>Starts the browser process; replaceable so tests never open one. Returns false when it could not start.</summary>
    public Func<ProcessStartInfo, bool> Launcher { get; set; } = StartProcess;

    /// <summary>The desktop backend reads pads without their rumble motors, and a computer has none of its own.</summary>
    public bool CanVibrate => false;

    public void Vibrate(int milliseconds) => VibrationCount++;

    public string GetClipboard()
    {
        if (ClipboardGetter is { } get)
        {
            try
            {
                return get() ?? string.Empty;
            }
            catch (Exception ex)
            {
                Log.Warning($"clipboard read failed: {ex.Message}");
            }
        }

        return _clipboard;
    }

    public void SetClipboard(string text)
    {
        text ??= string.Empty;
        _clipboard = text;
        if (ClipboardSetter is { } set)
        {
            try
            {
                set(text);
            }
            catch (Exception ex)
            {
                Log.Warning($"clipboard write failed: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Opens an absolute http or https address in the browser. The opener (xdg-open, open, explorer) is started
    /// directly, never through a shell, with the normalised address as its one argument. False for any other
    /// scheme, a relative or malformed address, or when the opener cannot start.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            return false;
        }

        var psi = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            return Launcher(psi);
        }
        catch (Exception ex)
        {
            Log.Warning($"could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>"Chinese" for any Chinese culture; otherwise the English name of the neutral language ("English", "French").</summary>
    public static string LanguageName(CultureInfo uiCulture, string? langVariable)
    {
        string code = uiCulture.TwoLetterISOLanguageName;
        if (uiCulture.Equals(CultureInfo.InvariantCulture) || code == "iv")
        {
            // Invariant globalisation or no locale set: fall back to the LANG variable, e.g. "zh_CN.UTF-8".
            code = string.IsNullOrEmpty(langVariable) || langVariable.Length < 2 ? "en" : langVariable[..2].ToLowerInvariant();
            if (code == "zh")
            {
                return "Chinese";
            }

            try
            {
                return CultureInfo.GetCultureInfo(code).EnglishName is { Length: > 0 } name && !name.StartsWith("Unknown", StringComparison.Ordinal) ? NeutralName(name) : "English";
            }
            catch (CultureNotFoundException)
            {
                return "English";
            }
        }

        if (code == "zh")
        {
            return "Chinese";
        }

        var neutral = uiCulture.IsNeutralCulture ? uiCulture : uiCulture.Parent;
        return string.IsNullOrEmpty(neutral.EnglishName) || neutral.Equals(CultureInfo.InvariantCulture) ? "English" : NeutralName(neutral.EnglishName);
    }

    /// <summary>"Chinese" for any zh tag ("zh", "zh-CN", "zh_TW.UTF-8"), otherwise "English".</summary>
    public static string LanguageOfTag(string? tag) =>
        tag is not null && tag.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? "Chinese" : "English";

    /// <summary>Lower-case hex SHA-256 of the trimmed id's UTF-8 bytes.</summary>
    public static string HashId(string rawId) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawId.Trim())));

    /// <summary>The per-user data folder of this OS, ending in "Vorn".</summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Vorn");
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Vorn");
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules ignore a relative value.
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "Vorn");
    }

    private static string NeutralName(string englishName)
    {
        int paren = englishName.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? englishName[..paren] : englishName;
    }

    private string MakeDeviceId()
    {
        string? raw = null;
        try
        {
            raw = _machineIdSource();
        }
        catch (Exception ex)
        {
            Log.Warning($"machine id unavailable: {ex.Message}");
        }

        if (string.IsNullOrWhiteSpace(raw))
        {
            raw = FallbackId();
        }

        return HashId(raw);
    }

    private string FallbackId()
    {
        string path = Path.Combine(DataFolder, FallbackIdFileName);
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path).Trim();
                if (kept.Length > 0)
                {
                    return kept;
                }
            }
        }
        catch (IOException ex)
        {
            Log.Warning($"could not read {path}: {ex.Message}");
        }

        string made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            File.WriteAllText(path, made);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not keep the device id in {path}: {ex.Message}");
        }

        return made;
    }

    private static string? ReadOsMachineId()
    {
        if (OperatingSystem.IsLinux())
        {
            foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
            {
                if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } id)
                {
                    return id;
                }
            }

            return null;
        }

        if (OperatingSystem.IsWindows())
        {
            string output = RunForOutput("reg", "query", @"HKLM\SOFTWARE\Microsoft\Cryptography", "/v", "MachineGuid");
            foreach (var line in output.Split('\n'))
            {
                int at = line.IndexOf("REG_SZ", StringComparison.Ordinal);
                if (line.Contains("MachineGuid", StringComparison.Ordinal) && at >= 0)
                {
                    return line[(at + "REG_SZ".Length)..].Trim();
                }
            }

            return null;
        }

        if (OperatingSystem.IsMacOS())
        {
            string output = RunForOutput("ioreg", "-rd1", "-c", "IOPlatformExpertDevice");
            foreach (var line in output.Split('\n'))
            {
                if (line.Contains("IOPlatformUUID", StringComparison.Ordinal))
                {
                    int eq = line.IndexOf('=');
                    return eq < 0 ? null : line[(eq + 1)..].Trim().Trim('"');
                }
            }
        }

        return null;
    }

    private static string RunForOutput(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, CreateNoWindow = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi);
        if (p is null)
        {
            return string.Empty;
        }

        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return text;
    }

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p is not null;
    }
}
