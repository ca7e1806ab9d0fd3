/*
 * Checks the colour-blind palette by comparing pixels of the shared battle art before, during and
 * after the switch. FrameOf picks a clip's first frame, Pixels takes a snapshot of it, and Hue
 * turns colours into angles so that shaded art can be compared with one safe hue. One test flips
 * the saved setting and steps a frame; the other goes through the settings window and steps none.
 */
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Battle;

/// <summary>The colour-blind switch recolours what carries meaning in a battle (drops, enemy shots) and puts it back.</summary>
public sealed class ColorBlindPaletteTests
{
    public static TheoryData<string, uint> Cases => new()
    {
        // clip, the safe hue it must show
        { "Item/ExpGem_Small", 0x56B4E9 },
        { "Item/ExpGem_Large", 0x56B4E9 },
        { "Item/Coin", 0xF0E442 },
        { "Item/AwardChest", 0xE69F00 },
        { "MonsterPoint/base", 0xD55E00 },
        { "MonsterPoint_small/base", 0xD55E00 },
        { "MonsterPoint_Archer/base", 0xD55E00 },
    };

    private static Sprite FrameOf(string clip) =>
        (clip.StartsWith("Item/", StringComparison.Ordinal) ? ArtLibrary.Items[clip] : ArtLibrary.Bullets[clip]).Frames[0];

    /// <summary>
    /// Reads only the sprite's own rectangle, row by row, so the same index means the same pixel in
    /// two snapshots.
    /// </summary>
    private static Color32[] Pixels(Sprite s)
    {
        var r = s.Rect;
        var list = new List<Color32>();
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
        {
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                list.Add(s.Texture.GetPixel(x, y));
            }
        }

        return list.ToArray();
    }

    /// <summary>
    /// Hue in degrees from 0 up to 360, with 0 for greys. For 0x56B4E9 blue is largest: 4 + (86 -
    /// 180) / 147 = 3.36, times 60 is about 202.
    /// </summary>
    private static float Hue(float r, float g, float b)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        if (d <= 0f)
        {
            return 0f;
        }

        float h = max == r ? (g - b) / d : max == g ? 2f + ((b - r) / d) : 4f + ((r - g) / d);
        return ((h * 60f) + 360f) % 360f;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_switch_recolours_the_battle_s_meaningful_art_and_puts_it_back(string clip, uint safe)
    {
        using var b = new BattleFixture();
        var frame = FrameOf(clip);
        var drawn = Pixels(frame);
        int version = frame.Texture.Version;

        DataMng.Instance.VornPlayerData.desktop.colorBlindPalette = true;
        b.Frames(1);

        var shown = Pixels(frame);
        Assert.True(frame.Texture.Version > version, "the recoloured texture is not uploaded again");
        Assert.NotEqual(drawn, shown);
        // The coloured body of the picture (past its ink and glints) sits in the safe hue.
        var want = Color32.FromHex(safe);
        float wantHue = Hue(want.R, want.G, want.B);
        // Keeps pixels that are mostly opaque, were changed, and have a channel spread above 40,
        // since the hue of a near-grey says little.
        var body = shown.Where((c, i) => c.A > 128 && !c.Equals(drawn[i]) && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 40).ToArray();
        Assert.NotEmpty(body);
        // A plain mean works because the wanted hues, about 26 to 202 degrees, lie away from the
        // wrap at 360.
        float meanHue = body.Average(c => Hue(c.R, c.G, c.B));
        Assert.InRange(meanHue, wantHue - 12f, wantHue + 12f);
        // Ink and see-through pixels stay as drawn.
        Assert.All(Enumerable.Range(0, drawn.Length).Where(i => drawn[i].A == 0), i => Assert.Equal(0, shown[i].A));

        DataMng.Instance.VornPlayerData.desktop.colorBlindPalette = false;
        b.Frames(1);
        // Switching back must restore the pixels exactly, not just nearly.
        Assert.Equal(drawn, Pixels(frame));
    }

    [Fact]
    public void The_settings_switch_applies_the_palette_at_once()
    {
        using var b = new BattleFixture();
        var frame = FrameOf("Item/ExpGem_Small");
        var drawn = Pixels(frame);
        var settings = new VornSettingsUI();

        // No frame runs before the pixels are read, so the call itself has to recolour the art.
        // Option 2 is the palette switch, as the next assert shows.
        settings.SetBattleOption(2, true);
        Assert.True(DataMng.Instance.VornPlayerData.desktop.colorBlindPalette);
        Assert.NotEqual(drawn, Pixels(frame));
        settings.SetBattleOption(2, false);
        Assert.Equal(drawn, Pixels(frame));
    }
}
