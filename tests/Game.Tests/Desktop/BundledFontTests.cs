using System.Text;
using Vorn.Engine;
using Vorn.Engine.Text;

namespace Vorn.Game.Tests.Desktop;

/// <summary>
/// The Chinese font the game ships sits in the build's Resources/Fonts (tools/setup.sh installs the package it comes
/// from) and draws every Chinese character of the game's texts, so no machine shows boxes.
/// </summary>
public sealed class BundledFontTests
{
    private static string BundledPath => Path.Combine(Resources.DefaultContentRoot, "Fonts", SystemFonts.BundledCjkFile);

    [Fact]
    public void The_build_carries_the_font_and_draws_every_chinese_character_of_the_texts()
    {
        Assert.True(File.Exists(BundledPath), $"no {BundledPath}: install fonts-droid-fallback (bash tools/setup.sh) and build again");
        var face = FontFace.Load(BundledPath);
        Assert.NotNull(face);

        var missing = new SortedSet<string>(StringComparer.Ordinal);
        int checkedCount = 0;
        foreach (string file in Directory.EnumerateFiles(Resources.DefaultContentRoot, "*.json", SearchOption.AllDirectories))
        {
            foreach (Rune r in File.ReadAllText(file).EnumerateRunes())
            {
                // CJK ideographs and punctuation, full-width forms: what a Latin-only system would draw as boxes.
                bool cjk = r.Value is >= 0x3000 and <= 0x9FFF or >= 0xFF00 and <= 0xFFEF;
                if (!cjk)
                {
                    continue;
                }

                checkedCount++;
                if (!face.HasGlyph(r.Value))
                {
                    missing.Add($"{r} U+{r.Value:X4} in {Path.GetFileName(file)}");
                }
            }
        }

        Assert.True(checkedCount > 1000, $"only {checkedCount} Chinese characters found in the texts");
        Assert.True(missing.Count == 0, "the bundled font lacks: " + string.Join(", ", missing.Take(40)));
    }

    [Fact]
    public void The_shipped_font_comes_before_the_systems()
    {
        Assert.Equal(BundledPath, SystemFonts.BundledCjkPaths().First());
        var face = SystemFonts.FindCjk();
        Assert.NotNull(face);
        Assert.Equal(BundledPath, face.Path);
    }
}
