using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Vorn.Engine.Raylib;

/// <summary>
/// The window's last screen after a crash: what happened, where the report is, and keys to open its folder or
/// copy its path. Drawn with raylib's own font and nothing of the engine, which may be what broke; letters that
/// font lacks (a Chinese folder name) come from the game's shipped Chinese font when it loads. Stays until the
/// player closes the window or presses Esc or Enter.
/// </summary>
public static class CrashScreen
{
    /// <summary>The screen's texts in one language.</summary>
    public sealed record Texts(
        string Title, string WrittenTo, string PleaseSend, string Keys, string NoReport, string CloseOnly,
        string Copied, string Opened, string NotOpened)
    {
        public static readonly Texts English = new(
            "Vorn stopped because of an error.",
            "A crash report was written to:",
            "Please send it, with what you were doing, to the game's developers. It holds no saves and no account.",
            "O: open the folder    C: copy the path    Esc or Enter: close",
            "No crash report could be written; the terminal shows it.",
            "Esc or Enter: close",
            "The report's path was copied.",
            "The folder was opened.",
            "The folder could not be opened.");

        public static readonly Texts Chinese = new(
            "Vorn 因为一个错误停止了。",
            "崩溃报告已写入：",
            "请把它和你当时在做的事一起发给游戏的开发者。报告里没有存档，也没有账号。",
            "O：打开文件夹    C：复制路径    Esc 或 Enter：关闭",
            "崩溃报告没能写入；终端里有它的全文。",
            "Esc 或 Enter：关闭",
            "报告的路径已复制。",
            "文件夹已打开。",
            "文件夹没能打开。");

        public string All => string.Concat(Title, WrittenTo, PleaseSend, Keys, NoReport, CloseOnly, Copied, Opened, NotOpened);
    }

    private const int Margin = 32;
    private const int Size = 20;

    private static Font? _wide;

    public static void Show(string error, string? reportPath, Texts texts)
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            return;
        }

        // A frame may have stopped half-way: leave any render target and start the screen's own frames.
        Raylib_cs.Raylib.EndTextureMode();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.SetTargetFPS(30);
        Raylib_cs.Raylib.EnableCursor();
        string? folder = reportPath is null ? null : Path.GetDirectoryName(reportPath);
        _wide = LoadWideFont(texts.All + error + reportPath);
        string note = "";
        while (!Raylib_cs.Raylib.WindowShouldClose())
        {
            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter))
            {
                break;
            }

            if (reportPath is not null && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.C))
            {
                Raylib_cs.Raylib.SetClipboardText(reportPath);
                note = texts.Copied;
            }

            if (folder is not null && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.O))
            {
                note = OpenFolder(folder) ? texts.Opened : texts.NotOpened;
            }

            int width = Raylib_cs.Raylib.GetScreenWidth();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Color(24, 26, 36, 255));
            float y = Margin;
            y = Paragraph(texts.Title, 28, new Color(236, 168, 64, 255), width, y) + 12;
            y = Paragraph(error, Size, new Color(230, 230, 230, 255), width, y) + 20;
            if (reportPath is not null)
            {
                y = Paragraph(texts.WrittenTo, Size, new Color(230, 230, 230, 255), width, y) + 4;
                y = Paragraph(reportPath, Size, new Color(140, 200, 255, 255), width, y) + 20;
                y = Paragraph(texts.PleaseSend, Size, new Color(200, 200, 200, 255), width, y) + 20;
                y = Paragraph(texts.Keys, Size, new Color(200, 200, 200, 255), width, y) + 12;
            }
            else
            {
                y = Paragraph(texts.NoReport, Size, new Color(230, 230, 230, 255), width, y) + 20;
                y = Paragraph(texts.CloseOnly, Size, new Color(200, 200, 200, 255), width, y) + 12;
            }

            Paragraph(note, Size, new Color(120, 220, 140, 255), width, y);
            Raylib_cs.Raylib.EndDrawing();
        }

        if (_wide is { } loaded)
        {
            Raylib_cs.Raylib.UnloadFont(loaded);
            _wide = null;
        }
    }

    /// <summary>The shipped Chinese font with just the letters of <paramref name="text"/> past ASCII, or null.</summary>
    private static Font? LoadWideFont(string text)
    {
        var codepoints = new SortedSet<int>();
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value > 0x7E)
            {
                codepoints.Add(r.Value);
            }
        }

        if (codepoints.Count == 0)
        {
            return null;
        }

        foreach (string path in Text.SystemFonts.BundledCjkPaths())
        {
            try
            {
                // Read here rather than by raylib, whose file opening does not take every path Windows allows.
                byte[] data = File.ReadAllBytes(path);
                int[] wanted = [.. codepoints];
                // Made at the title's size: smaller lines scale it down, which stays sharp.
                var font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", data, 28, wanted, wanted.Length);
                if (font.GlyphCount > 0)
                {
                    return font;
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        return null;
    }

    private static bool IsWide(char c) => c > 0x7E;

    /// <summary>Width of <paramref name="text"/>: ASCII in raylib's font, the rest in the wide font (when loaded).</summary>
    private static float Measure(string text, int size, float spacing)
    {
        float width = 0;
        for (int i = 0; i < text.Length;)
        {
            int end = RunEnd(text, i);
            var font = IsWide(text[i]) && _wide is { } wide ? wide : Raylib_cs.Raylib.GetFontDefault();
            width += Raylib_cs.Raylib.MeasureTextEx(font, text[i..end], size, spacing).X + (i > 0 ? spacing : 0);
            i = end;
        }

        return width;
    }

    private static void Draw(string text, Vector2 at, int size, float spacing, Color colour)
    {
        for (int i = 0; i < text.Length;)
        {
            int end = RunEnd(text, i);
            var font = IsWide(text[i]) && _wide is { } wide ? wide : Raylib_cs.Raylib.GetFontDefault();
            string run = text[i..end];
            Raylib_cs.Raylib.DrawTextEx(font, run, at, size, spacing, colour);
            at.X += Raylib_cs.Raylib.MeasureTextEx(font, run, size, spacing).X + spacing;
            i = end;
        }
    }

    private static int RunEnd(string text, int start)
    {
        bool wide = IsWide(text[start]);
        int end = start + 1;
        while (end < text.Length && IsWide(text[end]) == wide)
        {
            end++;
        }

        return end;
    }

    /// <summary>Draws <paramref name="text"/> wrapped to the window's width; returns the y below it.</summary>
    private static float Paragraph(string text, int size, Color colour, int width, float y)
    {
        float spacing = size / 10f;
        int max = Math.Max(80, width - 2 * Margin);
        int start = 0;
        while (start < text.Length)
        {
            // The longest piece that fits, broken at a space or a path separator where one is near.
            int end = text.Length;
            while (end > start + 1 && Measure(text[start..end], size, spacing) > max)
            {
                int cut = text.LastIndexOfAny([' ', '/', '\\'], end - 2, end - 1 - start);
                end = cut > start ? cut + 1 : end - 1;
            }

            Draw(text[start..end].TrimEnd(), new Vector2(Margin, y), size, spacing, colour);
            y += size + 6;
            start = end;
        }

        return y;
    }

    private static bool OpenFolder(string folder)
    {
        string tool = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var info = new ProcessStartInfo(tool) { UseShellExecute = false };
            info.ArgumentList.Add(folder);
            using var p = Process.Start(info);
            return p is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
