using System.ComponentModel;
using System.Diagnostics;
using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Text;

/// <summary>Where a font lives: a file and either a face index or a face name inside a collection.</summary>
public readonly record struct FontLocation(string Path, int FaceIndex = 0, string? FaceName = null)
{
    /// <summary>
    /// Without a name the face is picked by index. With one, the name is tried first and the index
    /// is used only when that lookup gives null.
    /// </summary>
    public FontFace? Load() => FaceName is null ? FontFace.Load(Path, FaceIndex) : FontFace.LoadByName(Path, FaceName) ?? FontFace.Load(Path, FaceIndex);
}

/// <summary>
/// Finds the desktop's fonts: a Latin sans-serif and a font with Chinese glyphs. Linux asks fontconfig, Windows
/// and macOS look in their font folders. Nothing here throws when a font or the tool is missing.
/// </summary>
public static class SystemFonts
{
    /// <summary>A code point every usable Chinese font has (中).</summary>
    public const int CjkProbe = 0x4E2D;

    /// <summary>A Latin sans-serif face, or null.</summary>
    public static FontFace? FindLatin()
    {
        foreach (var loc in LatinCandidates())
        {
            var face = loc.Load();
            // A file that loads may still lack Latin letters, so the glyph check decides, and a
            // failure moves on to the next candidate.
            if (face is not null && face.HasGlyph('A'))
            {
                return face;
            }
        }

        return null;
    }

    /// <summary>A face that has Chinese glyphs, or null.</summary>
    public static FontFace? FindCjk()
    {
        foreach (var loc in CjkCandidates())
        {
            var face = loc.Load();
            // fontconfig answers with its closest match even when no installed font covers the
            // language, so a face without the probe glyph must be passed over here.
            if (face is not null && face.HasGlyph(CjkProbe))
            {
                return face;
            }
        }

        return null;
    }

    private static IEnumerable<FontLocation> LatinCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            string dir = WindowsFontFolder();
            yield return new FontLocation(Path.Combine(dir, "segoeui.ttf"));
            yield return new FontLocation(Path.Combine(dir, "arial.ttf"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return new FontLocation("/System/Library/Fonts/Helvetica.ttc", 0, "Helvetica");
            yield return new FontLocation("/System/Library/Fonts/Supplemental/Arial.ttf");
        }
        else
        {
            var match = FontConfigMatch("sans-serif");
            if (match is { } m)
            {
                yield return m;
            }

            yield return new FontLocation("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
            yield return new FontLocation("/usr/share/fonts/TTF/DejaVuSans.ttf");
        }
    }

    /// <summary>The Chinese font the game ships, in Fonts/ of the content folder (and of the folder beside the executable).</summary>
    public const string BundledCjkFile = "DroidSansFallbackFull.ttf";

    /// <summary>Where the shipped Chinese font may be: the content folder in use, then the one beside the executable.</summary>
    public static IEnumerable<string> BundledCjkPaths()
    {
        string mine = Path.Combine(Resources.ContentRoot, "Fonts", BundledCjkFile);
        yield return mine;
        string beside = Path.Combine(Resources.DefaultContentRoot, "Fonts", BundledCjkFile);
        if (beside != mine)
        {
            yield return beside;
        }
    }

    private static IEnumerable<FontLocation> CjkCandidates()
    {
        // The shipped font first: Chinese then looks the same on every machine, with or without fonts of its own.
        foreach (string bundled in BundledCjkPaths())
        {
            if (File.Exists(bundled))
            {
                yield return new FontLocation(bundled);
            }
        }

        if (OperatingSystem.IsWindows())
        {
            string dir = WindowsFontFolder();
            yield return new FontLocation(Path.Combine(dir, "msyh.ttc"), 0, "Microsoft YaHei");
            yield return new FontLocation(Path.Combine(dir, "simhei.ttf"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return new FontLocation("/System/Library/Fonts/PingFang.ttc", 0, "PingFang SC");
            yield return new FontLocation("/System/Library/Fonts/STHeiti Medium.ttc");
        }
        else
        {
            var match = FontConfigMatch("sans-serif:lang=zh-cn");
            if (match is { } m)
            {
                yield return m;
            }

            yield return new FontLocation("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf");
            yield return new FontLocation("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc");
            yield return new FontLocation("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 0, "Noto Sans CJK SC");
            yield return new FontLocation("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc");
        }
    }

    private static string WindowsFontFolder()
    {
        string win = Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows";
        return Path.Combine(win, "Fonts");
    }

    /// <summary>Asks fontconfig for the best file for a pattern; null when fc-match is missing or answers nothing.</summary>
    private static FontLocation? FontConfigMatch(string pattern)
    {
        var info = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // ArgumentList passes each entry as one argument, so the bar and braces in the format need
        // no quoting.
        info.ArgumentList.Add("-f");
        info.ArgumentList.Add("%{file}|%{index}");
        info.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }

            // Reading to the end before waiting keeps the child from blocking on a full output
            // pipe.
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            // Splitting at the last bar keeps a path that itself contains one intact:
            // "/f/a|b.ttc|2" gives file "/f/a|b.ttc" and index 2.
            int bar = output.LastIndexOf('|');
            string file = (bar >= 0 ? output[..bar] : output).Trim();
            // A missing or unreadable index becomes face 0.
            int index = bar >= 0 && int.TryParse(output[(bar + 1)..].Trim(), out int i) ? i : 0;
            return file.Length > 0 && File.Exists(file) ? new FontLocation(file, index) : null;
        }
        catch (Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for example when it is
            // not installed; null sends the caller on to the fixed paths.
            return null;
        }
        catch (InvalidOperationException ex)
        {
            Log.Warning("fc-match failed: " + ex.Message);
            return null;
        }
    }
}
