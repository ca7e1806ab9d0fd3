/*
 * Paints the battle ground tiles pixel by pixel and wraps them as sprites. Draw looks up a Mood by
 * index, fills the canvas from two layers of Noise, then hands the canvas, the Mood and one random
 * generator to the painter for that ground. The painters lay details over one another, partly
 * through the shared Patches and Stones helpers, so later calls cover earlier ones. Noise and
 * generator are both seeded from the Mood, so adding, removing or reordering a single random draw
 * changes whatever is painted after it.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The five battle grounds, one 10 × 10 unit tile each (320 px). The ground lays each tile mirrored against its
/// neighbours, so edges always meet; the pictures only have to stay calm and muted so that monsters, drops and
/// shots read on top. Meadow, desert, snow, swamp, lava.
/// </summary>
internal static class GroundArt
{
    /// <summary>
    /// The sprite spans 10 units only while this stays ten times AtlasBuilder.PixelsPerUnit.
    /// </summary>
    public const int Size = 320;

    /// <summary>
    /// Paired by index with Moods and with the switch in Draw. A sixth ground needs an entry in
    /// each, otherwise Draw paints it with the default case.
    /// </summary>
    public static readonly string[] Names = ["Map1", "Map2", "Map3", "Map4", "Map5"];

    /// <summary>
    /// Low, Base and High are the three noise shades. Patch and PatchEdge are the fill and rim used
    /// by Patches, and the lava cracks reuse them as ember and dark border.
    /// </summary>
    private sealed record Mood(uint Seed, Color32 Low, Color32 Base, Color32 High, Color32 Speck, Color32 Patch, Color32 PatchEdge);

    private static readonly Mood[] Moods =
    [
        new(11, Color32.FromHex(0x3C5A34), Color32.FromHex(0x4A6A3C), Color32.FromHex(0x587A44), Color32.FromHex(0x6E8C4C), Color32.FromHex(0x6A5A40), Color32.FromHex(0x54482F)),
        new(22, Color32.FromHex(0xA88C5C), Color32.FromHex(0xB89C68), Color32.FromHex(0xC6AC78), Color32.FromHex(0x9A7E50), Color32.FromHex(0x8C7450), Color32.FromHex(0x7A6444)),
        new(33, Color32.FromHex(0xAEBCCC), Color32.FromHex(0xC0CCDA), Color32.FromHex(0xD2DCE8), Color32.FromHex(0x9EAEC2), Color32.FromHex(0x8EB4CC), Color32.FromHex(0x7094AE)),
        new(44, Color32.FromHex(0x323C2C), Color32.FromHex(0x3C4834), Color32.FromHex(0x48563C), Color32.FromHex(0x56643E), Color32.FromHex(0x26383A), Color32.FromHex(0x1E2C2E)),
        new(55, Color32.FromHex(0x241C20), Color32.FromHex(0x2E2428), Color32.FromHex(0x3A2E30), Color32.FromHex(0x4A3A38), Color32.FromHex(0xB0401C), Color32.FromHex(0x601C14)),
    ];

    public static PixelCanvas Draw(int index)
    {
        // An index outside 0–4 throws here, so the default case below is reached only by 4.
        var m = Moods[index];
        var c = new PixelCanvas(Size, Size);
        // Large soft blotches in three close shades, quantised so the ground stays pixel art.
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // The weights add up to 1, so n stays in 0–1: broad 48 px shapes dominate and 14
                // px ones roughen their borders. The seed offset gives the second layer its own
                // lattice. A value of 0.5, for example, falls between the two thresholds and
                // becomes Base.
                float n = Noise(x / 48f, y / 48f, m.Seed) * 0.65f + Noise(x / 14f, y / 14f, m.Seed + 7) * 0.35f;
                c.Set(x, y, n < 0.4f ? m.Low : n < 0.63f ? m.Base : m.High);
            }
        }

        // Passed by ref from here on, so the draws made inside a helper carry on the same sequence
        // for the caller.
        var rnd = new ArtRandom(m.Seed * 7919);
        switch (index)
        {
            case 0: Meadow(c, m, ref rnd); break;
            case 1: Desert(c, m, ref rnd); break;
            case 2: Snow(c, m, ref rnd); break;
            case 3: Swamp(c, m, ref rnd); break;
            default: Lava(c, m, ref rnd); break;
        }

        return c;
    }

    private static void Meadow(PixelCanvas c, Mood m, ref ArtRandom rnd)
    {
        Patches(c, m, ref rnd, 5, 10, 22, 0.55f);
        for (int i = 0; i < 420; i++)
        {
            int x = rnd.Range(0, Size), y = rnd.Range(0, Size);
            // Grass tufts: three blades.
            c.Set(x, y, m.Speck);
            // A tuft at x = 0 or on the bottom row reaches past the canvas, so this relies on Set
            // accepting such coordinates.
            c.Set(x - 1, y + 1, m.Speck);
            c.Set(x + 1, y + 1, m.Speck);
            c.Set(x, y + 1, m.High);
        }

        var flowers = new[] { Color32.FromHex(0xC8B860), Color32.FromHex(0xB87890), Color32.FromHex(0xD8D0C0) };
        for (int i = 0; i < 60; i++)
        {
            int x = rnd.Range(2, Size - 2), y = rnd.Range(2, Size - 2);
            // Cycling by index gives exactly 20 flowers of each of the three colours.
            var f = flowers[i % 3];
            c.Set(x, y, f);
            c.Set(x + 1, y, f.WithAlpha(200));
            c.Set(x, y + 1, m.Low);
        }

        Stones(c, ref rnd, 14, Color32.FromHex(0x6C6A62), Color32.FromHex(0x8A887C));
    }

    private static void Desert(PixelCanvas c, Mood m, ref ArtRandom rnd)
    {
        // Wind ripples: gentle waves of a darker shade.
        for (int y = 4; y < Size; y += 9)
        {
            // One phase per ripple, covering about a full sine turn, keeps neighbouring ripples
            // from running parallel.
            float phase = rnd.Range(0f, 6.28f);
            for (int x = 0; x < Size; x++)
            {
                // The sine moves the ripple at most 2 px up or down after rounding. The last row
                // starts at y = 319, so its troughs can fall below the canvas.
                int yy = y + (int)MathF.Round(MathF.Sin(x / 17f + phase) * 2.5f);
                // Sampled at the straight row y, not at yy. Where the noise is 0.45 or less the
                // ripple is left out, which breaks it into separate strokes.
                if (Noise(x / 30f, y / 30f, m.Seed + 3) > 0.45f)
                {
                    c.Set(x, yy, m.Speck);
                }
            }
        }

        Patches(c, m, ref rnd, 3, 8, 16, 0.5f);
        Stones(c, ref rnd, 22, Color32.FromHex(0x8A7048), Color32.FromHex(0xA88C60));
        for (int i = 0; i < 6; i++)
        {
            // Dry shrubs.
            int x = rnd.Range(8, Size - 8), y = rnd.Range(8, Size - 8);
            for (int k = 0; k < 5; k++)
            {
                // All five twigs share one root and lean up to about 5 px sideways. The margin of
                // 8 around the root keeps their tips on the tile.
                c.Line(x, y, x + rnd.Range(-5, 6), y - rnd.Range(2, 6), 1, Color32.FromHex(0x7A6038));
            }
        }
    }

    private static void Snow(PixelCanvas c, Mood m, ref ArtRandom rnd)
    {
        Patches(c, m, ref rnd, 4, 12, 26, 0.6f);
        for (int i = 0; i < 300; i++)
        {
            int x = rnd.Range(0, Size), y = rnd.Range(0, Size);
            c.Set(x, y, i % 3 == 0 ? Color32.FromHex(0xE8EEF4) : m.Speck);
        }

        for (int i = 0; i < 10; i++)
        {
            // Frozen twigs poking through.
            int x = rnd.Range(6, Size - 6), y = rnd.Range(6, Size - 6);
            // The tip is 5 px above the root, so the margin of 6 keeps it inside the canvas.
            c.Line(x, y, x + rnd.Range(-4, 5), y - 5, 1, Color32.FromHex(0x6C625C));
        }

        Stones(c, ref rnd, 10, Color32.FromHex(0x7C8494), Color32.FromHex(0xA0A8B8));
    }

    private static void Swamp(PixelCanvas c, Mood m, ref ArtRandom rnd)
    {
        // The pools have to be painted before the lily pads, which find water by reading the
        // canvas back.
        Patches(c, m, ref rnd, 7, 12, 28, 0.6f);
        for (int i = 0; i < 40; i++)
        {
            // Reeds at the water's edges.
            int x = rnd.Range(4, Size - 4), y = rnd.Range(6, Size - 2);
            for (int k = 0; k < 3; k++)
            {
                c.Line(x + k * 2, y, x + k * 2 + rnd.Range(-1, 2), y - rnd.Range(4, 8), 1, m.Speck);
            }
        }

        for (int i = 0; i < 30; i++)
        {
            int x = rnd.Range(0, Size), y = rnd.Range(0, Size);
            // An exact colour match: the pool's rim, reeds and bare ground fail it, so 30 tries
            // usually give fewer than 30 pads.
            if (c.Get(x, y) == m.Patch)
            {
                // Lily pads on the pools.
                c.FillEllipse(x, y, 3, 2, Color32.FromHex(0x4E6A3A));
                // One pixel of pool colour beside the centre cuts a notch into the pad.
                c.Set(x + 1, y, m.Patch);
            }
        }

        for (int i = 0; i < 250; i++)
        {
            c.Set(rnd.Range(0, Size), rnd.Range(0, Size), m.Low);
        }
    }

    private static void Lava(PixelCanvas c, Mood m, ref ArtRandom rnd)
    {
        // Glowing cracks: random walks of ember between plates of basalt.
        var glow = Color32.FromHex(0xE07028);
        for (int i = 0; i < 26; i++)
        {
            float x = rnd.Range(0f, Size), y = rnd.Range(0f, Size), a = rnd.Range(0f, 6.28f);
            int len = rnd.Range(20, 60);
            for (int k = 0; k < len; k++)
            {
                // The heading drifts by at most half a radian per 2 px step, so a crack bends
                // gradually instead of zigzagging. With 20 to 60 steps it runs for roughly 40 to
                // 120 px, and nothing holds it inside the tile.
                a += rnd.Range(-0.5f, 0.5f);
                float nx = x + MathF.Cos(a) * 2, ny = y + MathF.Sin(a) * 2;
                // The wide dark stroke goes first so that the thin ember lies along its middle.
                c.Line(x, y, nx, ny, 2.2f, m.PatchEdge);
                // Steps 0, 7, 14 and so on use the brighter colour, which dots the crack with hot
                // spots.
                c.Line(x, y, nx, ny, 1, k % 7 == 0 ? glow : m.Patch);
                x = nx;
                y = ny;
            }
        }

        Patches(c, m, ref rnd, 3, 6, 12, 0.5f);
        for (int i = 0; i < 140; i++)
        {
            c.Set(rnd.Range(0, Size), rnd.Range(0, Size), m.Speck);
        }

        Stones(c, ref rnd, 12, Color32.FromHex(0x1A1418), Color32.FromHex(0x403438));
    }

    /// <summary>Irregular pools or bare patches with a one-pixel darker rim.</summary>
    private static void Patches(PixelCanvas c, Mood m, ref ArtRandom rnd, int count, int rMin, int rMax, float squash)
    {
        for (int i = 0; i < count; i++)
        {
            float cx = rnd.Range(0f, Size), cy = rnd.Range(0f, Size), r = rnd.Range(rMin, rMax);
            // The height shrinks with squash like the lobes do, and the 4 px spare leaves room for
            // the rim. A radius of 12 with squash 0.6 gives a 35 × 22 canvas.
            var blob = new PixelCanvas((int)(r * 2.6f) + 4, (int)(r * 2.6f * squash) + 4);
            float bx = blob.Width * 0.5f, by = blob.Height * 0.5f;
            for (int k = 0; k < 4; k++)
            {
                blob.FillEllipse(bx + rnd.Range(-r * 0.5f, r * 0.5f), by + rnd.Range(-r * 0.3f, r * 0.3f) * squash, r * rnd.Range(0.55f, 0.9f), r * squash * rnd.Range(0.55f, 0.9f), m.Patch);
            }

            // Outlined on its own canvas after all four lobes are in, so the rim follows their
            // joined shape and not each ellipse.
            blob.Outline(m.PatchEdge);
            // The centre may lie anywhere on the tile, so a patch can hang over an edge; the
            // mirrored neighbour then continues the cut shape.
            c.Draw(blob, (int)(cx - bx), (int)(cy - by));
        }
    }

    private static void Stones(PixelCanvas c, ref ArtRandom rnd, int count, Color32 dark, Color32 light)
    {
        var ramp = new Ramp(dark, Color32.Lerp(dark, light, 0.5f), light);
        for (int i = 0; i < count; i++)
        {
            // The largest stone is 4.5 by about 3.8 in radius around (6, 5), which leaves at least
            // one free pixel on each side for the outline.
            var s = new PixelCanvas(12, 10);
            float rx = rnd.Range(2f, 4.5f), ry = rx * rnd.Range(0.6f, 0.85f);
            s.FillEllipse(6, 5, rx, ry, ramp);
            s.Outline(Color32.Lerp(dark, Palette.Ink, 0.5f));
            // Limiting the corner by the stone canvas's own size keeps stones whole, unlike
            // patches.
            c.Draw(s, rnd.Range(0, Size - 12), rnd.Range(0, Size - 10));
        }
    }

    /// <summary>Smooth value noise in 0–1 from a hashed integer lattice; the same inputs always give the same value.</summary>
    public static float Noise(float x, float y, uint seed)
    {
        // Floor rather than a plain cast, because a cast rounds toward zero and would fold the
        // cells on either side of 0 together.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the slope at cell borders, so the lattice does not show as creases:
        // 0.25 becomes about 0.156, while 0, 0.5 and 1 stay put.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed), c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        // Bilinear blend of the four corners: at fx = fy = 0 it yields a, at fx = fy = 1
        // everything but d cancels out.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, uint seed)
    {
        // Relies on unchecked uint arithmetic, the C# default: negative coordinates and large
        // products simply wrap.
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, and divides by their maximum, so both 0 and
        // 1 can occur.
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>The tile as a sprite at the common density (10 units across).</summary>
    public static Sprite Sprite(int index)
    {
        // Each call paints the tile again and creates a new texture, so callers should hold on to
        // the result.
        var canvas = Draw(index);
        var tex = new Texture2D("Ground " + Names[index], Size, Size, canvas.Pixels);
        tex.MarkChanged();
        return new Sprite(Names[index], tex, new RectF(0, 0, Size, Size), new Vector2(0.5f, 0.5f), AtlasBuilder.PixelsPerUnit);
    }
}
