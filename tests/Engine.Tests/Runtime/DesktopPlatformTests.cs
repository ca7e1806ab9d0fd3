/*
 * Exercises the desktop services for opening web addresses, device identity, language names, the
 * clipboard and the data folder. Most tests build the services through one helper that puts a
 * recording launcher in place of real process starts and may supply a machine id. Services made
 * within one test share a temporary folder, which is how an id kept by one instance is found by
 * the next. The folder is removed after each test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vorn.Engine.Platform;

namespace Vorn.Engine.Tests.Runtime;

public sealed class DesktopPlatformTests : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each test its own folder, so a fallback id kept by one test cannot
    /// reach another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorn-platform-tests", Guid.NewGuid().ToString("N"));
    private readonly List<ProcessStartInfo> _launched = new();

    public void Dispose()
    {
        try
        {
            // Tests that write nothing never create the folder. The resulting
            // DirectoryNotFoundException is an IOException, so it is swallowed below.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The launcher records the start info and reports success without starting a process, so a
    /// test can inspect exactly what would have been run.
    /// </summary>
    private DesktopPlatformServices Make(Func<string?>? machineId = null) =>
        new(_folder, machineId) { Launcher = psi => { _launched.Add(psi); return true; } };

    /// <summary>
    /// Covers other schemes, relative paths, a missing scheme, blank text, a web scheme without a
    /// host and shell text.
    /// </summary>
    public static TheoryData<string> RefusedAddresses => new()
    {
        "file:///etc/passwd",
        "javascript:alert(1)",
        "ftp://example.org/x",
        "mailto:someone@example.org",
        "/relative/path",
        "example.org",
        "",
        "   ",
        "http:///nohost",
        "; rm -rf ~",
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void Open_url_refuses_anything_but_absolute_web_addresses(string url)
    {
        Assert.False(Make().OpenUrl(url));
        // The refusal must come before the launcher is reached; a false result alone would not
        // show that.
        Assert.Empty(_launched);
    }

    [Fact]
    public void Open_url_starts_the_opener_without_a_shell_with_the_address_as_one_argument()
    {
        Assert.True(Make().OpenUrl("https://example.org/a b?q=1&r=\"x\""));
        var psi = Assert.Single(_launched);
        Assert.False(psi.UseShellExecute);
        Assert.Empty(psi.Arguments);
        var arg = Assert.Single(psi.ArgumentList);
        // The space becomes %20 and the quotes %22, while the query separators stay. The address
        // travels in ArgumentList, so it remains one argument whatever it contains.
        Assert.Equal("https://example.org/a%20b?q=1&r=%22x%22", arg);
    }

    [Fact]
    public void Device_id_is_the_hash_of_the_machine_id_never_the_raw_id_and_stable()
    {
        const string raw = "4c4c4544004e3610804bb4c04f473532";
        string expected = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(raw)));
        // The trailing newline, as a file read would leave it, must be trimmed before hashing;
        // otherwise this would differ from the hash of the bare id.
        var first = Make(() => raw + "\n").DeviceId;
        Assert.Equal(expected, first);
        Assert.DoesNotContain(raw, first, StringComparison.Ordinal);
        Assert.Equal(first, Make(() => raw).DeviceId);
    }

    [Fact]
    public void Without_a_machine_id_a_random_id_is_kept_in_the_data_folder()
    {
        var first = Make(() => null).DeviceId;
        // A reader that throws counts the same as one that returns null. This second instance uses
        // the same folder, so it finds the id the first one kept.
        var second = Make(() => throw new IOException("no id")).DeviceId;
        // SHA-256 gives 32 bytes, written as 64 hex digits.
        Assert.Equal(64, first.Length);
        Assert.Equal(first, second);
        string kept = File.ReadAllText(Path.Combine(_folder, DesktopPlatformServices.FallbackIdFileName));
        Assert.Equal(DesktopPlatformServices.HashId(kept), first);

        // With the kept file gone a new random id is drawn, which shows that the file alone
        // carried the identity.
        File.Delete(Path.Combine(_folder, DesktopPlatformServices.FallbackIdFileName));
        Assert.NotEqual(first, Make(() => null).DeviceId);
    }

    [Fact]
    public void Real_machine_id_of_this_os_hashes_to_a_stable_value()
    {
        var a = new DesktopPlatformServices(_folder).DeviceId;
        // No id reader is passed, so the default one runs; both instances share the folder, so a
        // fallback id would match too.
        var b = new DesktopPlatformServices(_folder).DeviceId;
        Assert.Matches("^[0-9a-f]{64}$", a);
        Assert.Equal(a, b);
    }

    /// <summary>
    /// LANG counts only when the UI culture is the invariant one: en-US with zh_CN.UTF-8 stays
    /// English, while an empty culture with the same LANG gives Chinese. With neither usable, or
    /// LANG set to C, the answer is English.
    /// </summary>
    public static TheoryData<string, string?, string> LanguageCases => new()
    {
        // UI culture, LANG, expected
        { "zh-CN", null, "Chinese" },
        { "zh-Hant-TW", null, "Chinese" },
        { "en-US", "zh_CN.UTF-8", "English" },
        { "fr-FR", null, "French" },
        { "", "zh_CN.UTF-8", "Chinese" },
        { "", null, "English" },
        { "", "C", "English" },
    };

    [Theory]
    [MemberData(nameof(LanguageCases))]
    public void System_language_is_named_in_english(string culture, string? lang, string expected)
    {
        var ci = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, DesktopPlatformServices.LanguageName(ci, lang));
    }

    [Fact]
    public void Clipboard_uses_the_plugged_in_pair_and_falls_back_to_memory()
    {
        var services = Make();
        // Nothing is plugged in yet, so this text can only come back from memory.
        services.SetClipboard("kept");
        Assert.Equal("kept", services.GetClipboard());

        string system = "from system";
        services.ClipboardGetter = () => system;
        services.ClipboardSetter = s => system = s;
        services.SetClipboard("copied");
        Assert.Equal("copied", system);
        Assert.Equal("copied", services.GetClipboard());

        services.ClipboardGetter = () => throw new InvalidOperationException("no display");
        // Memory held "kept" before, so reading "copied" here shows that it was brought up to date
        // while the plugged-in pair was working.
        Assert.Equal("copied", services.GetClipboard());
    }

    [Fact]
    public void Data_folder_defaults_to_a_vorn_folder_per_user()
    {
        string folder = DesktopPlatformServices.DefaultDataFolder();
        Assert.Equal("Vorn", Path.GetFileName(folder));
        Assert.True(Path.IsPathRooted(folder));
    }
}
