using System.Buffers.Binary;
using System.IO.Compression;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The game's icon: the Warrior's shop picture (64 × 64 art pixels) at any size, and the icon files the builds
/// carry: a Windows .ico, a macOS .icns and a PNG for Linux desktops. Sizes that are whole multiples of the art
/// keep its pixels square; smaller sizes are area averages.
/// </summary>
public static class GameIcon
{
    public const string Role = "Warrior";

    /// <summary>Sizes in the .ico: what Explorer, the task bar and the title bar ask for.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns elements and their sizes (the @2x kinds hold the double size of their point size).</summary>
    public static readonly (string Kind, int Size)[] IcnsElements =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    ];

    public const int LinuxSize = 256;

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, RGBA, top row first.</summary>
    public static Color32[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var art = HeroArt.PortraitOf(Role);
        int n = art.Width;
        var result = new Color32[size * size];
        if (size % n == 0)
        {
            int f = size / n;
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    result[y * size + x] = art.Pixels[(y / f) * n + x / f];
                }
            }

            return result;
        }

        // Area average with premultiplied alpha, so transparent corners do not darken the plate's edge.
        float scale = n / (float)size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float x0 = x * scale, x1 = x0 + scale, y0 = y * scale, y1 = y0 + scale;
                float r = 0, g = 0, b = 0, a = 0, area = 0;
                for (int sy = (int)y0; sy < Math.Min(n, (int)MathF.Ceiling(y1)); sy++)
                {
                    float wy = Math.Min(y1, sy + 1) - Math.Max(y0, sy);
                    for (int sx = (int)x0; sx < Math.Min(n, (int)MathF.Ceiling(x1)); sx++)
                    {
                        float w = wy * (Math.Min(x1, sx + 1) - Math.Max(x0, sx));
                        var c = art.Pixels[sy * n + sx];
                        float ca = c.A / 255f * w;
                        r += c.R * ca;
                        g += c.G * ca;
                        b += c.B * ca;
                        a += ca;
                        area += w;
                    }
                }

                result[y * size + x] = a <= 0 ? Color32.Clear : new Color32(
                    (byte)MathF.Round(r / a), (byte)MathF.Round(g / a), (byte)MathF.Round(b / a), (byte)MathF.Round(a / area * 255f));
            }
        }

        return result;
    }

    /// <summary>The icon at <paramref name="size"/> as a texture (the window's title bar and task bar).</summary>
    public static Texture2D Texture(int size) => new("game-icon", size, size, Pixels(size));

    /// <summary>A PNG of the icon at <paramref name="size"/>.</summary>
    public static byte[] Png(int size) => IconFiles.EncodePng(size, size, Pixels(size));

    /// <summary>A Windows icon file holding <see cref="IcoSizes"/>, each as a PNG (Windows Vista and later read those).</summary>
    public static byte[] Ico()
    {
        var images = new List<(int Size, byte[] Png)>();
        foreach (int s in IcoSizes)
        {
            images.Add((s, Png(s)));
        }

        return IconFiles.Ico(images);
    }

    /// <summary>A macOS icon file holding <see cref="IcnsElements"/>, each as a PNG.</summary>
    public static byte[] Icns()
    {
        var elements = new List<(string Kind, byte[] Png)>();
        foreach (var (kind, size) in IcnsElements)
        {
            elements.Add((kind, Png(size)));
        }

        return IconFiles.Icns(elements);
    }

    /// <summary>Writes vorn.ico, vorn.icns and vorn.png into <paramref name="folder"/>.</summary>
    public static void WriteFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "vorn.ico"), Ico());
        File.WriteAllBytes(Path.Combine(folder, "vorn.icns"), Icns());
        File.WriteAllBytes(Path.Combine(folder, "vorn.png"), Png(LinuxSize));
    }
}

/// <summary>The few image containers the icon needs: PNG (RGBA, 8 bits), ICO and ICNS, and a PNG reader for checks.</summary>
public static class IconFiles
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] EncodePng(int width, int height, Color32[] pixels)
    {
        var raw = new byte[(width * 4 + 1) * height];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            raw[o++] = 0; // filter: none
            for (int x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                raw[o++] = c.R;
                raw[o++] = c.G;
                raw[o++] = c.B;
                raw[o++] = c.A;
            }
        }

        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Reads a PNG written by <see cref="EncodePng"/> (RGBA, 8 bits, not interlaced; any row filter).</summary>
    public static (int Width, int Height, Color32[] Pixels) DecodePng(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG");
        }

        int width = 0, height = 0;
        using var idat = new MemoryStream();
        for (int p = 8; p + 8 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            string type = System.Text.Encoding.ASCII.GetString(png, p + 4, 4);
            var data = png.AsSpan(p + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit RGBA PNGs without interlacing are read");
                }
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }

            p += 12 + length;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var pixels = new Color32[width * height];
        var prev = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (int i = 0; i < stride; i++)
            {
                int left = i >= 4 ? row[i - 4] : 0, up = prev[i], upLeft = i >= 4 ? prev[i - 4] : 0;
                int pred = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException("bad PNG row filter " + filter),
                };
                row[i] = (byte)(src[i] + pred);
            }

            for (int x = 0; x < width; x++)
            {
                pixels[y * width + x] = new Color32(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], row[x * 4 + 3]);
            }

            (prev, row) = (row, prev);
        }

        return (width, height, pixels);
    }

    /// <summary>An .ico file: the directory, then each image as stored (PNG data).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, data) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }

        foreach (var (_, data) in images)
        {
            w.Write(data);
        }

        w.Flush();
        return s.ToArray();
    }

    /// <summary>An .icns file: "icns", its length, then each element's kind, length (header included) and data, big-endian.</summary>
    public static byte[] Icns(IReadOnlyList<(string Kind, byte[] Png)> elements)
    {
        int total = 8;
        foreach (var (_, data) in elements)
        {
            total += 8 + data.Length;
        }

        var file = new byte[total];
        System.Text.Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
        int p = 8;
        foreach (var (kind, data) in elements)
        {
            System.Text.Encoding.ASCII.GetBytes(kind, file.AsSpan(p));
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(p + 4), 8 + data.Length);
            data.CopyTo(file, p + 8);
            p += 8 + data.Length;
        }

        return file;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        s.Write(word);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
