using System.Runtime.InteropServices;

namespace Vorn.Engine.Rendering;

/// <summary>An 8-bit RGBA colour, laid out as four bytes so pixel buffers can be handed to a backend as they are.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);
    public static readonly Color32 Red = new(255, 0, 0);

    /// <summary>From 0xRRGGBB or 0xRRGGBBAA (when <paramref name="hasAlpha"/>).</summary>
    public static Color32 FromHex(uint hex, bool hasAlpha = false) => hasAlpha
        ? new((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex)
        : new((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);

    /// <summary>Parses "#RRGGBB", "RRGGBB", "#RRGGBBAA" or a few colour names ("red", "green", ...); false when it cannot.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color32 color)
    {
        color = White;
        var t = text.Trim();
        if (t.Length > 0 && t[0] == '#')
        {
            t = t[1..];
        }

        if ((t.Length == 6 || t.Length == 8) && uint.TryParse(t, System.Globalization.NumberStyles.HexNumber, null, out uint v))
        {
            color = FromHex(v, t.Length == 8);
            return true;
        }

        switch (text.Trim().ToString().ToLowerInvariant())
        {
            case "red": color = new(255, 0, 0); return true;
            case "green": color = new(0, 128, 0); return true;
            case "blue": color = new(0, 0, 255); return true;
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "yellow": color = new(255, 235, 4); return true;
            case "orange": color = new(255, 165, 0); return true;
            case "grey":
            case "gray": color = new(128, 128, 128); return true;
            default: return false;
        }
    }

    public Color32 WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>Alpha multiplied by <paramref name="factor"/> (clamped to 0–1).</summary>
    public Color32 Fade(float factor) => new(R, G, B, (byte)(A * Math.Clamp(factor, 0f, 1f)));

    /// <summary>Component-wise product (tinting).</summary>
    public Color32 Multiply(Color32 o) => new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }
}
