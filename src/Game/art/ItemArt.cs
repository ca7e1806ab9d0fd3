/*
 * Paints the drops and status-effect visuals in code and packs them into one sheet of named clips.
 * Build registers each clip with a frame count and a painter; BulletArt.Frames runs the painter
 * and ClipSheet collects the canvases. The animated painters take a loop position t, start from a
 * fresh canvas and keep nothing between frames, so whatever moves has to be computed from t.
 * Shapes are laid down back to front, which makes the order of the calls part of the picture.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// Drops (experience gems with a looping glint, coin, coin bag, award chest) and the two status-effect visuals
/// worn at a monster's "BuffRoot". Clip keys: "Item/{Name}", "Buff/{Kind}".
/// </summary>
internal static class ItemArt
{
    /// <summary>
    /// Names without the "Item/" prefix. They are kept in step with the keys in Build by hand, so a
    /// new drop has to be added in both places.
    /// </summary>
    public static readonly string[] Items = ["ExpGem_Small", "ExpGem_Large", "Coin", "CoinBag", "AwardChest"];

    public static readonly string[] Buffs = ["Frozen", "Poison"];

    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    public static Dictionary<string, SpriteClip> Build()
    {
        var s = new ClipSheet("Items");
        s.Add("Item/ExpGem_Small", BulletArt.Frames(6, f => Gem(f, 12, 14, Palette.Blue)), Mid, 5f);
        s.Add("Item/ExpGem_Large", BulletArt.Frames(6, f => Gem(f, 16, 19, Palette.Lime)), Mid, 5f);
        s.Add("Item/Coin", BulletArt.Frames(4, Coin), Mid, 6f);
        s.Add("Item/CoinBag", BulletArt.Frames(1, _ => Bag()), Mid);
        s.Add("Item/AwardChest", BulletArt.Frames(4, Chest), Mid, 5f);
        s.Add("Buff/Frozen", BulletArt.Frames(3, Ice), Mid, 4f);
        s.Add("Buff/Poison", BulletArt.Frames(4, Bubbles), Mid, 6f);
        return s.Build();
    }

    private static PixelCanvas Gem(float t, int w, int h, Ramp col)
    {
        var c = new PixelCanvas(w + 4, h + 4);
        float cx = c.Width * 0.5f, top = 2, bottom = h + 1, belt = 2 + h * 0.36f;
        c.Triangle(cx - w * 0.5f, belt, cx + w * 0.5f, belt, cx, bottom, col.Mid);
        // Covers the right half of the lower body just painted in Mid; swapping the two calls
        // would lose the shaded facet.
        c.Triangle(cx, belt, cx + w * 0.5f, belt, cx, bottom, col.Dark);
        c.Triangle(cx - w * 0.5f, belt, cx - w * 0.25f, top, cx + w * 0.25f, top, col.Light);
        c.Triangle(cx - w * 0.5f, belt, cx + w * 0.25f, top, cx + w * 0.5f, belt, col.Light);
        c.Triangle(cx - w * 0.2f, belt, cx, top, cx + w * 0.2f, belt, Palette.EyeWhite.WithAlpha(170));
        c.Outline(Palette.Ink);
        // The glint walks across the facets, then rests for two frames.
        int step = (int)MathF.Round(t * 6);
        if (step < 4)
        {
            // For the small gem, 12 wide, the four steps land at x 4, 6, 9 and 11, on row 6 just
            // above the belt.
            int gx = (int)(cx - w * 0.3f + step * w * 0.2f), gy = (int)(belt - 1);
            c.Set(gx, gy, Palette.EyeWhite);
            c.Set(gx - 1, gy, Palette.EyeWhite.WithAlpha(180));
            c.Set(gx + 1, gy, Palette.EyeWhite.WithAlpha(180));
            c.Set(gx, gy - 1, Palette.EyeWhite.WithAlpha(180));
            c.Set(gx, gy + 1, Palette.EyeWhite.WithAlpha(180));
        }

        return c;
    }

    private static PixelCanvas Coin(float t)
    {
        var c = new PixelCanvas(16, 16);
        // The absolute cosine gives half a turn per loop: t 0, 0.25, 0.5 and 0.75 yield
        // half-widths of 6, 4.24, 1.2 and 4.24. Without the 1.2 floor the edge-on coin would
        // vanish.
        float squash = MathF.Abs(MathF.Cos(t * MathF.PI));
        float rx = MathF.Max(1.2f, 6f * squash);
        c.FillEllipse(8, 8, rx, 6, Palette.Gold);
        // The inner face is inset by 2, so it is skipped on the thin edge, where rx - 2 would be
        // negative.
        if (rx > 3)
        {
            c.FillEllipse(8, 8, rx - 2, 4, Palette.Gold.Mid);
            c.FillRect(8 - rx * 0.2f, 5, 8 + rx * 0.2f, 11, Palette.Gold.Light);
        }

        c.Outline(Palette.Ink);
        return c;
    }

    private static PixelCanvas Bag()
    {
        var c = new PixelCanvas(20, 20);
        c.FillEllipse(10, 12.5f, 7.5f, 6, Palette.Leather);
        c.FillRect(7, 4, 13, 8, Palette.Leather.Mid);
        c.Line(6, 7, 14, 7, 1.5f, Palette.Gold.Mid);
        c.FillEllipse(10, 13, 3, 3, Palette.Gold);
        c.Set(10, 13, Palette.Gold.Light);
        c.Outline(Palette.Ink);
        return c;
    }

    private static PixelCanvas Chest(float t)
    {
        var c = new PixelCanvas(32, 28);
        c.FillRect(3, 11, 29, 25, Palette.Brown, 1);
        c.FillRect(3, 5, 29, 12, Palette.Leather, 3);
        c.FillRect(3, 11, 29, 13, Palette.Gold.Mid);
        c.FillRect(8, 5, 10, 25, Palette.Gold.Mid);
        c.FillRect(22, 5, 24, 25, Palette.Gold.Mid);
        c.FillRect(14, 10, 18, 16, Palette.Gold.Light, 1);
        c.Set(16, 14, Palette.Ink);
        c.Outline(Palette.Ink);
        // A soft pulse of light around the lid says "open me".
        float pulse = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau);
        // The alpha stays between 70 and 160, so the cast to byte cannot overflow. It peaks at t
        // 0.25 and is lowest at 0.75.
        c.Glow(Palette.Yellow.Light.WithAlpha((byte)(70 + 90 * pulse)), 2);
        if (t < 0.3f)
        {
            c.Set(26, 6, Palette.EyeWhite);
            c.Set(25, 6, Palette.Yellow.Light);
            c.Set(27, 6, Palette.Yellow.Light);
            c.Set(26, 5, Palette.Yellow.Light);
            c.Set(26, 7, Palette.Yellow.Light);
        }

        return c;
    }

    private static PixelCanvas Ice(float t)
    {
        var c = new PixelCanvas(40, 40);
        var glass = Palette.Ice;
        c.FillRect(6, 8, 34, 36, glass.Mid.WithAlpha(120), 4);
        c.FillRect(9, 10, 22, 22, glass.Light.WithAlpha(110), 2);
        c.Triangle(6, 14, 12, 2, 16, 12, glass.Light.WithAlpha(200));
        c.Triangle(26, 10, 31, 1, 35, 13, glass.Light.WithAlpha(200));
        c.Triangle(14, 8, 20, -1, 24, 9, glass.Mid.WithAlpha(210));
        c.Line(10, 30, 16, 24, 1, Palette.EyeWhite.WithAlpha(200));
        c.Line(24, 16, 30, 12, 1, Palette.EyeWhite.WithAlpha(200));
        c.Outline(Palette.Blue.Dark.WithAlpha(220));
        // Rounding keeps a t such as 1/3 on its step even if the float product falls just short of
        // a whole number. Steps 0, 1 and 2 put the sparkle at (12, 14), (28, 26) and (20, 6).
        int k = (int)MathF.Round(t * 3);
        int sx = k switch { 0 => 12, 1 => 28, _ => 20 }, sy = k switch { 0 => 14, 1 => 26, _ => 6 };
        c.Set(sx, sy, Palette.EyeWhite);
        c.Set(sx - 1, sy, Palette.Ice.Light);
        c.Set(sx + 1, sy, Palette.Ice.Light);
        c.Set(sx, sy - 1, Palette.Ice.Light);
        c.Set(sx, sy + 1, Palette.Ice.Light);
        return c;
    }

    private static PixelCanvas Bubbles(float t)
    {
        var c = new PixelCanvas(32, 36);
        // Seeded afresh on each call, so bubble i gets the same x and speed in each frame and only
        // t moves it. An extra draw inside the loop would shift the bubbles that follow.
        var rnd = new ArtRandom(4242);
        for (int i = 0; i < 6; i++)
        {
            float x = rnd.Range(6f, 26f), speed = rnd.Range(0.8f, 1.2f);
            // The i / 6 term staggers the bubbles, and the remainder sends one that reached the
            // top back to the bottom. With speed 1, bubble 3 at t 0.25 has phase 0.75, so y is
            // 12.5, the radius 1.95 and the alpha 126.
            float phase = (t * speed + i / 6f) % 1f;
            float y = 32 - phase * 26;
            float r = 1.5f + (1 - phase) * 1.8f;
            c.FillEllipse(x, y, r, r, Palette.Poison.Mid.WithAlpha((byte)(230 * (1 - phase * 0.6f))));
            c.Set((int)(x - r * 0.4f), (int)(y - r * 0.4f), Palette.Poison.Light);
        }

        // A small skull over the head names the effect at a glance.
        c.FillEllipse(16, 6, 3.5f, 3, Palette.Poison.Light);
        c.FillRect(14, 8, 18, 10, Palette.Poison.Mid);
        c.Set(15, 6, Palette.Ink);
        c.Set(17, 6, Palette.Ink);
        c.Outline(Palette.Ink.WithAlpha(200));
        return c;
    }
}
