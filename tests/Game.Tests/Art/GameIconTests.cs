/*
 * Checks the icon files the builds carry against the art code's present output. Each test reads a
 * file from the Icon folder beside the test binaries, walks its container format by hand and
 * passes every embedded PNG to AssertIsTheArt, which compares it with GameIcon.Pixels at that
 * size. The last tests need no icon file: they check the drawn pixels themselves and the PNG
 * writer against its reader.
 */
using System.Buffers.Binary;
using System.Text;
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Art;

/// <summary>
/// The icon files the builds carry (src/App/Icon) are the game's own art: every image inside them is what the art
/// code draws today, at its size. A change to the art fails here until the files are written again
/// (dotnet run -c Release --project bench/Vorn.Bench -- icons).
/// </summary>
public sealed class GameIconTests
{
    private static byte[] Committed(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Icon", name));

    /// <summary>
    /// Compares decoded pixels rather than file bytes, so a different PNG compression of the same
    /// picture still passes. The size is checked first so that a wrong size is reported as such.
    /// </summary>
    private static void AssertIsTheArt(byte[] png, int size, string where)
    {
        var (width, height, pixels) = IconFiles.DecodePng(png);
        Assert.True(width == size && height == size, $"{where}: {width}x{height}, expected {size}x{size}");
        Assert.True(GameIcon.Pixels(size).AsSpan().SequenceEqual(pixels), $"{where} differs from the art; write the icon files again");
    }

    [Fact]
    public void The_windows_icon_holds_every_size_drawn_from_the_art()
    {
        byte[] ico = Committed("vorn.ico");
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The directory follows a 6-byte header in 16-byte entries, so entry 1 starts at byte
            // 22.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format stores it as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            AssertIsTheArt(ico.AsSpan(offset, length).ToArray(), size, $"vorn.ico {size} px");
            sizes.Add(size);
        }

        Assert.Equal(GameIcon.IcoSizes, sizes);
    }

    [Fact]
    public void The_mac_icon_holds_every_element_drawn_from_the_art()
    {
        byte[] icns = Committed("vorn.icns");
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var kinds = new List<(string, int)>();
        int p = 8;
        while (p < icns.Length)
        {
            string kind = Encoding.ASCII.GetString(icns, p, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(p + 4));
            // An unknown kind finds the default element, whose size 0 then fails the size check.
            int size = Array.Find(GameIcon.IcnsElements, e => e.Kind == kind).Size;
            AssertIsTheArt(icns.AsSpan(p + 8, length - 8).ToArray(), size, $"vorn.icns {kind}");
            kinds.Add((kind, size));
            // An element's length counts its own 8-byte header, which is why the PNG is length - 8
            // bytes but the step is the full length.
            p += length;
        }

        Assert.Equal(icns.Length, p);
        Assert.Equal(GameIcon.IcnsElements, kinds);
    }

    [Fact]
    public void The_linux_icon_is_the_art_at_256_px() => AssertIsTheArt(Committed("vorn.png"), GameIcon.LinuxSize, "vorn.png");

    public static TheoryData<int> Sizes => new() { 16, 24, 48, 64, 256 };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_size_keeps_the_plate_round_cornered_and_opaque_inside(int size)
    {
        var px = GameIcon.Pixels(size);
        // The corners are see-through (the plate is rounded), the middle is solid picture.
        Assert.True(px[0].A < 64, $"top-left corner alpha {px[0].A}");
        Assert.True(px[size * size - 1].A < 64, $"bottom-right corner alpha {px[size * size - 1].A}");
        Assert.Equal(255, px[(size / 2) * size + size / 2].A);
    }

    [Fact]
    public void A_written_png_reads_back_pixel_for_pixel()
    {
        // Three by two, not square, so swapped width and height would show. Pixel 0 has alpha 0
        // but green 255: colour under full transparency must survive too.
        var pixels = new Color32[3 * 2];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32((byte)(i * 40), (byte)(255 - i), (byte)(i * 7), (byte)(i * 50));
        }

        var (w, h, back) = IconFiles.DecodePng(IconFiles.EncodePng(3, 2, pixels));

        Assert.Equal((3, 2), (w, h));
        Assert.Equal(pixels, back);
    }
}
