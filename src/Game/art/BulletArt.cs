/*
 * Paints every projectile look in code and returns the looks as clips by key, packed into one
 * texture named "Bullets". Build is the entry point: it runs Frames or Spin for each clip, queues
 * the finished canvases on a ClipSheet and lets the sheet pack them. Frames hands a painter a
 * phase t from 0 up to, but not including, 1, and the painter returns a new canvas for that
 * moment, so painters share no state and can be changed one at a time. Most paint the body first
 * and call Outline and then Glow last, because ink and halo must follow the finished shape.
 * Variation between frames comes from t and from random generators seeded inside the painter.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// Projectiles: the twelve hero weapons in a normal and an evolved look, the chain's lightning band and the five
/// monster shots. Everything points right (+x), the way the weapons turn them; bright colours against the muted
/// grounds. Clip keys: "{Kind}/base", "{Kind}/power", "{MonsterKind}/base".
/// </summary>
internal static class BulletArt
{
    /// <summary>
    /// The names here and the key literals in Build are written separately, so a kind that is
    /// renamed or added has to change in both places.
    /// </summary>
    public static readonly string[] HeroKinds =
        ["SwordSlash", "Fireball", "FrostRay", "Poison", "ShellBlast", "Arrow", "BlackShadow", "FearEddy", "FlashChain", "DevilFire", "Axe", "Boar"];

    /// <summary>
    /// ColorBlindArt appends "/base" to each name and looks the clip up, so each entry needs a
    /// matching clip in Build. "MonsterPoint_power" is a kind of its own with the key
    /// "MonsterPoint_power/base", not the evolved look of "MonsterPoint".
    /// </summary>
    public static readonly string[] MonsterKinds =
        ["MonsterPoint", "MonsterPoint_power", "MonsterPoint_small", "MonsterPoint_Big", "MonsterPoint_Archer"];

    /// <summary>Code scales the evolved fireball's look by 5 and the evolved frost ray's by 2; those looks are drawn that much denser.</summary>
    public const float FireballPowerScale = 5f;

    /// <summary>
    /// The 192 px evolved ray at 32 * 2 = 64 pixels per unit is 3 units long; scaled by 2 it covers
    /// 6 units, the same as the base ray's 192 / 32.
    /// </summary>
    public const float FrostRayPowerScale = 2f;

    /// <summary>
    /// Pivots are fractions of the picture's size. This one suits looks that sit on, or turn about,
    /// their centre.
    /// </summary>
    private static readonly Vector2 Mid = new(0.5f, 0.5f);
    /// <summary>
    /// Puts the origin on the left edge at half height, so a beam, tendril or band reaches right
    /// from its position and stretching it leaves the near end in place.
    /// </summary>
    private static readonly Vector2 LeftMid = new(0f, 0.5f);

    /// <summary>
    /// Each call paints everything again and makes a new texture, since the sheet's cache lives
    /// only as long as the sheet created here. If a key were added twice, the later clip would win
    /// in the dictionary while both sets of frames took up atlas space.
    /// </summary>
    public static Dictionary<string, SpriteClip> Build()
    {
        var s = new ClipSheet("Bullets");
        // The cut plays once: 4 frames at 12 per second last a third of a second. The pivot at 0.2
        // of the width lies near the centre of the arc, which Slash puts at 0.1.
        s.Add("SwordSlash/base", Frames(4, f => Slash(f, 40, 64, Palette.Steel, Palette.White, false)), new Vector2(0.2f, 0.5f), 12f, false);
        s.Add("SwordSlash/power", Frames(4, f => Slash(f, 48, 80, Palette.Gold, Palette.Red, true)), new Vector2(0.2f, 0.5f), 12f, false);
        s.Add("Fireball/base", Frames(4, f => Fireball(f, 30, 20, Palette.Fire, false)), Mid, 12f);
        // The density is 32 * 5 = 160 pixels per unit, so the 48 px picture is 0.3 units wide and
        // becomes 1.5 units once scaled by 5.
        s.Add("Fireball/power", Frames(4, f => Fireball(f, 48, 32, Palette.Fire, true)), Mid, 12f, true, AtlasBuilder.PixelsPerUnit * FireballPowerScale);
        s.Add("FrostRay/base", Frames(3, f => Ray(f, 192, 14, Palette.Ice, false)), LeftMid, 10f);
        s.Add("FrostRay/power", Frames(3, f => Ray(f, 192, 18, Palette.Blue, true)), LeftMid, 10f, true, AtlasBuilder.PixelsPerUnit * FrostRayPowerScale);
        s.Add("Poison/base", Frames(4, f => Puddle(f, 40, 28, Palette.Poison, false)), Mid, 6f);
        s.Add("Poison/power", Frames(4, f => Puddle(f, 48, 32, Palette.Violet, true)), Mid, 6f);
        // The five frames match the five stages in Blast, which turns the phase back into a stage
        // number by multiplying by 5; change both together.
        s.Add("ShellBlast/base", Frames(5, f => Blast(f, 48, false)), Mid, 12f, false);
        s.Add("ShellBlast/power", Frames(5, f => Blast(f, 64, true)), Mid, 12f, false);
        s.Add("Arrow/base", Frames(1, _ => Arrow(30, 8, Palette.Brown, Palette.Steel, Palette.White, false, 0)), Mid);
        s.Add("Arrow/power", Frames(2, f => Arrow(40, 12, Palette.Gold, Palette.Yellow, Palette.Yellow, true, f)), Mid, 10f);
        s.Add("BlackShadow/base", Frames(4, f => Tendril(f, 96, 18, Palette.Shade, Palette.Purple, false)), LeftMid, 8f);
        s.Add("BlackShadow/power", Frames(4, f => Tendril(f, 96, 22, Palette.Purple, Palette.Violet, true)), LeftMid, 8f);
        s.Add("FearEddy/base", Frames(4, f => Aura(f, 96, Palette.Crimson, Palette.Shade, false)), Mid, 8f);
        s.Add("FearEddy/power", Frames(4, f => Aura(f, 96, Palette.Hellfire, Palette.Gold, true)), Mid, 8f);
        s.Add("FlashChain/base", Frames(3, f => Spark(f, 24, Palette.Ice)), Mid, 12f);
        s.Add("FlashChain/power", Frames(3, f => Spark(f, 32, Palette.Yellow)), Mid, 12f);
        s.Add("FlashChain/band", Frames(1, _ => Band(8, 16)), LeftMid);
        // The hero's own flames: warm fire and, evolved, gold, never the monsters' greens, blues and violets.
        s.Add("DevilFire/base", Frames(4, f => Wisp(f, 24, 32, Palette.Fire, false)), Mid, 10f);
        s.Add("DevilFire/power", Frames(4, f => Wisp(f, 32, 40, Palette.Gold, true)), Mid, 10f);
        // Eight steps at 4 frames per second make one full turn in two seconds.
        s.Add("Axe/base", Spin(Axe(40, Palette.Steel, Palette.Brown, false), 8), Mid, 4f);
        s.Add("Axe/power", Spin(Axe(48, Palette.Gold, Palette.Crimson, true), 8), Mid, 4f);
        s.Add("Boar/base", Frames(4, f => Boar(f, 44, 30, Palette.Brown, false)), Mid, 10f);
        s.Add("Boar/power", Frames(4, f => Boar(f, 52, 36, Palette.Orange, true)), Mid, 10f);

        s.Add("MonsterPoint/base", Frames(2, f => Orb(f, 14, Palette.Violet, 0)), Mid, 6f);
        s.Add("MonsterPoint_power/base", Frames(2, f => Orb(f, 18, Palette.Red, 6)), Mid, 6f);
        s.Add("MonsterPoint_small/base", Frames(1, _ => Needle(16, 6, Palette.Lime)), Mid);
        s.Add("MonsterPoint_Big/base", Frames(2, f => Orb(f, 16, Palette.Shade, 0, Palette.Red)), Mid, 6f);
        s.Add("MonsterPoint_Archer/base", Frames(1, _ => Arrow(22, 6, Palette.Charcoal, Palette.Stone, Palette.Red, false, 0)), Mid);
        return s.Build();
    }

    /// <summary>
    /// Calls the painter at once for phases i / n. With n = 4 these are 0, 0.25, 0.5 and 0.75;
    /// phase 1 is left out because it equals phase 0 in a cyclic motion and would show the same
    /// picture twice in a row. A single frame gets phase 0.
    /// </summary>
    public static PixelCanvas[] Frames(int n, Func<float, PixelCanvas> draw)
    {
        var r = new PixelCanvas[n];
        for (int i = 0; i < n; i++)
        {
            // The cast keeps the division in floating point; with integers each phase would be 0.
            r[i] = draw(i / (float)n);
        }

        return r;
    }

    /// <summary>One picture turned through a full circle in <paramref name="n"/> steps (clockwise on screen, as a thrown axe turns).</summary>
    public static PixelCanvas[] Spin(PixelCanvas picture, int n)
    {
        var r = new PixelCanvas[n];
        for (int i = 0; i < n; i++)
        {
            // With n = 8 the angles are 0, -45, -90 and so on to -315, leaving out the full turn
            // that would repeat the first frame.
            r[i] = picture.Rotated(-360f * i / n);
            // Inked after turning, so the edge is drawn afresh for each angle. Axe returns its
            // picture without an outline for this reason.
            r[i].Outline(Palette.Ink);
        }

        return r;
    }

    /// <summary>
    /// The blade is a crescent: pixels inside a circle of radius r around (cx, cy) but outside an
    /// equal circle shifted left by off. For the 40 by 64 look, r is about 30 and off is 13.6, so
    /// the crescent is 13.6 px thick at mid height.
    /// </summary>
    private static PixelCanvas Slash(float t, int w, int h, Ramp edge, Ramp core, bool power)
    {
        var c = new PixelCanvas(w, h);
        float cx = w * 0.1f, cy = h * 0.5f, r = h * 0.47f, off = w * (power ? 0.4f : 0.34f);
        // The cut sweeps from the top down over the first frames, then thins out.
        float from = 80f - 160f * Math.Min(1f, t * 1.6f + 0.25f);
        // Only the last of four frames (t = 0.75) passes this test. It shrinks the shift between
        // the circles, and with it the thickness, from 13.6 to about 8.2 px in the base look.
        float thin = t > 0.7f ? 0.6f : 1f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Measured from pixel centres, with dy flipped because rows count downwards; a
                // positive angle below therefore means the upper half.
                float dx = x + 0.5f - cx, dy = cy - (y + 0.5f);
                float d1 = MathF.Sqrt(dx * dx + dy * dy);
                float ex = dx + off * thin;
                float d2 = MathF.Sqrt(ex * ex + dy * dy);
                if (d1 > r || d2 <= r || dx < 0)
                {
                    continue;
                }

                float a = MathF.Atan2(dy, dx) * 180f / MathF.PI;
                // The upper end stays at 80 degrees while the lower bound falls through 40, -24,
                // -80 and -80 over the four frames, which makes the cut grow from top to bottom.
                if (a < from || a > 80f)
                {
                    continue;
                }

                // Depth is zero on the outer arc, so the core colour lines the leading edge and
                // the edge ramp lies behind it. The floor of 1 keeps the divisor from shrinking to
                // nothing near the crescent's tips.
                float depth = (r - d1) / MathF.Max(1f, d2 - d1 + r - d1);
                var col = depth < 0.3f ? core.Light : depth < 0.65f ? edge.Light : edge.Mid;
                c.Set(x, y, col);
            }
        }

        if (power)
        {
            // The seed follows the phase (17, 19, 21, 23), so the sparks jump to new places each
            // frame.
            var rnd = new ArtRandom(17 + (uint)(t * 8));
            for (int i = 0; i < 6; i++)
            {
                int sx = (int)(cx + r * rnd.Range(0.4f, 0.95f)), sy = rnd.Range(4, h - 4);
                // A spark is kept only if the blade is already painted near it, which ties the
                // sparks to the part of the cut shown in this frame.
                if (c.Get(sx - 3, sy).A == 0)
                {
                    continue;
                }

                Twinkle(c, sx + 3, sy, Palette.Yellow.Light);
            }
        }

        c.Outline(power ? Palette.Crimson.Dark : Palette.Navy.Dark);
        return c;
    }

    /// <summary>
    /// Paints a five-pixel plus: a bright centre with four arms in the given colour.
    /// </summary>
    private static void Twinkle(PixelCanvas c, int x, int y, Color32 col)
    {
        c.Set(x, y, Palette.EyeWhite);
        c.Set(x - 1, y, col);
        c.Set(x + 1, y, col);
        c.Set(x, y - 1, col);
        c.Set(x, y + 1, col);
    }

    private static PixelCanvas Fireball(float t, int w, int h, Ramp fire, bool power)
    {
        var c = new PixelCanvas(w, h);
        // Sizes below are in units of a sixteenth of the height: k is 1.25 for the 20 px look and
        // 2 for the 32 px one. Both canvases leave room for the longest tongue: at k = 2 the head
        // sits at x = 32 and 14 units of flame reach back 28 px, to x = 4.
        float k = h / 16f;
        float bx = w - 8 * k, by = h * 0.5f;
        // The phase gives each frame its own tongue lengths, and the extra 50 makes the evolved
        // look flicker differently from the base one.
        var rnd = new ArtRandom(101 + (uint)(t * 16) + (power ? 50u : 0u));
        // Flame tongues trail to the left and flicker frame to frame.
        for (int i = 0; i < 5; i++)
        {
            float len = (9 + rnd.Range(0f, 5f)) * k;
            float spread = (i - 2) * 1.6f * k;
            c.Triangle(bx, by - 4.5f * k + spread * 0.3f, bx, by + 4.5f * k + spread * 0.3f, bx - len, by + spread, i % 2 == 0 ? fire.Dark : fire.Mid);
        }

        c.FillEllipse(bx, by, 5.5f * k, 5.5f * k, fire.Mid);
        // Each hotter disc is smaller and sits further right and up, so the heat gathers at the
        // front of the flight.
        c.FillEllipse(bx + 0.8f * k, by - 0.5f * k, 3.8f * k, 3.8f * k, fire.Light);
        c.FillEllipse(bx + 1.4f * k, by - 0.8f * k, 2f * k, 2f * k, power ? Palette.White.Light : Palette.Yellow.Light);
        c.Outline(Palette.Crimson.Dark);
        if (power)
        {
            // Comes after Outline so the dark edge hugs the flame and not the halo.
            c.Glow(fire.Mid.WithAlpha(130), 3);
        }

        return c;
    }

    /// <summary>
    /// Fills column by column around the middle row, using half as the beam's half thickness. The
    /// ripple's sine moves by one whole cycle over the clip, so the last frame leads back into the
    /// first; at the far end the taper leaves 45 percent of the starting width.
    /// </summary>
    private static PixelCanvas Ray(float t, int w, int h, Ramp ice, bool power)
    {
        var c = new PixelCanvas(w, h);
        float mid = h * 0.5f;
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w;
            // Widest near the caster, tapering, with a ripple that moves outward frame by frame.
            float half = (h * 0.42f) * (1f - 0.55f * u) * (0.85f + 0.15f * MathF.Sin(u * 40f - t * MathF.Tau));
            for (int y = 0; y < h; y++)
            {
                float d = MathF.Abs(y + 0.5f - mid);
                if (d > half)
                {
                    continue;
                }

                // Dividing by the local half thickness lets the white core and the two ice tones
                // narrow together with the beam. The floor of 0.5 guards the division where the
                // beam is thin.
                float q = d / MathF.Max(half, 0.5f);
                c.Set(x, y, q < 0.35f ? Palette.White.Light : q < 0.7f ? ice.Light : ice.Mid);
            }
        }

        var rnd = new ArtRandom(23 + (uint)(t * 9));
        // A 192 px ray gets 13 shards. Their tips lie at a fixed 0.3 of the height from the
        // middle, so they are buried in the wide near end and stick out as spikes where the beam
        // has tapered.
        for (int i = 0; i < w / 14; i++)
        {
            float x = rnd.Range(6f, w - 6f), y = rnd.Float() < 0.5f ? mid - h * 0.3f : mid + h * 0.3f;
            c.Triangle(x - 2, mid, x + 2, mid, x + (power ? 3 : 1), y, Palette.Ice.Light);
        }

        c.Outline(power ? Palette.Navy.Mid : Palette.Blue.Dark);
        return c;
    }

    private static PixelCanvas Puddle(float t, int w, int h, Ramp goo, bool power)
    {
        var c = new PixelCanvas(w, h);
        float cx = w * 0.5f, cy = h * 0.5f;
        c.FillEllipse(cx, cy, w * 0.47f, h * 0.42f, goo.Dark.WithAlpha(235));
        c.FillEllipse(cx - 1, cy - 1, w * 0.38f, h * 0.32f, goo.Mid.WithAlpha(235));
        c.FillEllipse(cx - w * 0.15f, cy - h * 0.12f, w * 0.12f, h * 0.08f, goo.Light);
        // The seed ignores t, so each bubble keeps its place through the clip and only its phase
        // changes. Both random numbers are drawn before the phase test, so a hidden bubble does
        // not move the others.
        var rnd = new ArtRandom(power ? 77u : 55u);
        for (int i = 0; i < (power ? 6 : 4); i++)
        {
            float bx = cx + rnd.Range(-w * 0.3f, w * 0.3f), by = cy + rnd.Range(-h * 0.2f, h * 0.2f);
            // The 0.37 step staggers the bubbles and the remainder wraps them round. Bubble 1 has
            // phase 0.87 at t = 0.5 and is not drawn, having burst; at t = 0.75 it is back at 0.12
            // as a small new one.
            float phase = (t + i * 0.37f) % 1f;
            float r = 1f + phase * (power ? 3.2f : 2.6f);
            if (phase < 0.85f)
            {
                c.FillEllipse(bx, by - phase * 3, r, r, goo.Light);
                c.Set((int)(bx - r * 0.4f), (int)(by - phase * 3 - r * 0.4f), Palette.EyeWhite);
            }
        }

        if (power)
        {
            // A skull floats in the evolved brew.
            c.FillEllipse(cx + 2, cy - 1, 4, 3.5f, Palette.Bone.Light);
            c.FillRect(cx, cy + 1.5f, cx + 4, cy + 3.5f, Palette.Bone.Mid);
            c.Set((int)cx + 1, (int)cy - 1, Palette.Ink);
            c.Set((int)cx + 3, (int)cy - 1, Palette.Ink);
        }

        c.Outline(Palette.Ink.WithAlpha(200));
        return c;
    }

    private static PixelCanvas Blast(float t, int size, bool power)
    {
        var c = new PixelCanvas(size, size);
        float cx = size * 0.5f, cy = size * 0.5f, R = size * 0.46f;
        // Turns phases 0, 0.2, 0.4, 0.6 and 0.8 into stages 0 to 4: flash, two of fire, two of
        // smoke. Rounding is needed because a product just under a whole number would be cut down
        // to the stage before.
        int f = (int)MathF.Round(t * 5);
        // The same seed for each stage gives both fire stages the same lobe angles, so the ball
        // swells from 0.75 to 0.95 of R without its lobes jumping about.
        var rnd = new ArtRandom(power ? 909u : 303u);
        switch (f)
        {
            case 0:
                c.FillEllipse(cx, cy, R * 0.45f, R * 0.45f, Palette.Yellow.Light);
                c.FillEllipse(cx, cy, R * 0.25f, R * 0.25f, Palette.White.Light);
                break;
            case 1:
            case 2:
                float rr = R * (f == 1 ? 0.75f : 0.95f);
                for (int i = 0; i < 9; i++)
                {
                    // Nine lobes 40 degrees apart, each pushed on by up to 0.3 radians (about 17
                    // degrees) to break the regular ring.
                    float a = i / 9f * MathF.Tau + rnd.Range(0f, 0.3f);
                    c.FillEllipse(cx + MathF.Cos(a) * rr * 0.55f, cy + MathF.Sin(a) * rr * 0.55f, rr * 0.42f, rr * 0.42f, Palette.Fire.Mid);
                }

                c.FillEllipse(cx, cy, rr * 0.62f, rr * 0.62f, Palette.Fire.Light);
                c.FillEllipse(cx, cy, rr * 0.32f, rr * 0.32f, Palette.Yellow.Light);
                if (power)
                {
                    for (int i = 0; i < 8; i++)
                    {
                        float a = i / 8f * MathF.Tau + 0.2f;
                        c.Line(cx + MathF.Cos(a) * rr * 0.7f, cy + MathF.Sin(a) * rr * 0.7f, cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr, 2, Palette.Steel.Light);
                    }
                }

                break;
            default:
                // In the last stage the smoke puffs drift out from 0.5 to 0.62 of R while their
                // alpha drops from 220 to about 121.
                float fade = f == 3 ? 1f : 0.55f;
                for (int i = 0; i < 7; i++)
                {
                    float a = i / 7f * MathF.Tau;
                    float d = R * (f == 3 ? 0.5f : 0.62f);
                    c.FillEllipse(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, R * 0.3f, R * 0.3f, Palette.Stone.Mid.WithAlpha((byte)(220 * fade)));
                    c.FillEllipse(cx + MathF.Cos(a) * d - 1, cy + MathF.Sin(a) * d - 1, R * 0.16f, R * 0.16f, Palette.Stone.Light.WithAlpha((byte)(220 * fade)));
                }

                if (f == 3)
                {
                    c.FillEllipse(cx, cy, R * 0.3f, R * 0.3f, Palette.Orange.Mid);
                }

                break;
        }

        // The outline thins to alpha 120 in the last stage, close to that of the smoke, so no hard
        // ring is left around fading puffs.
        c.Outline(Palette.Ink.WithAlpha(f >= 4 ? (byte)120 : (byte)255));
        return c;
    }

    /// <summary>
    /// The phase t matters only for the evolved look, where it dims the trail; plain arrows pass 0.
    /// The head keeps a fixed length of 6.5 px whatever the width, and the fletching scales with
    /// it.
    /// </summary>
    private static PixelCanvas Arrow(int w, int h, Ramp shaft, Ramp head, Ramp fletch, bool power, float t)
    {
        var c = new PixelCanvas(w, h);
        float mid = h * 0.5f;
        if (power)
        {
            for (int x = 0; x < w / 2; x++)
            {
                // Alpha climbs from 40 at the tail towards the middle. Multiplying before the
                // integer division keeps the steps fine: for w = 40 the last trail column, x = 19,
                // gets 40 + 114 = 154, or about 119 in the dimmed frame.
                byte a = (byte)(40 + 120 * x / (w / 2) * (t < 0.5f ? 1f : 0.7f));
                c.Set(x, (int)mid, Palette.Yellow.Light.WithAlpha(a));
                c.Set(x, (int)mid - 1, Palette.Yellow.Mid.WithAlpha((byte)(a / 2)));
            }
        }

        c.Line(w * 0.12f, mid, w - 6, mid, power ? 2 : 1.2f, shaft.Mid);
        c.Triangle(w - 7, mid - h * 0.38f, w - 7, mid + h * 0.38f, w - 0.5f, mid, head.Light);
        // Covers the lower half of the head in the darker tone, so the arrow looks lit from above;
        // the fletching is split the same way.
        c.Triangle(w - 7, mid, w - 7, mid + h * 0.38f, w - 0.5f, mid, head.Mid);
        c.Triangle(w * 0.08f, mid - h * 0.42f, w * 0.28f, mid, w * 0.08f, mid, fletch.Light);
        c.Triangle(w * 0.08f, mid + h * 0.42f, w * 0.28f, mid, w * 0.08f, mid, fletch.Mid);
        c.Outline(Palette.Ink);
        if (power)
        {
            c.Glow(Palette.Yellow.Light.WithAlpha(120), 2);
        }

        return c;
    }

    private static PixelCanvas Tendril(float t, int w, int h, Ramp body, Ramp glow, bool power)
    {
        var c = new PixelCanvas(w, h);
        float mid = h * 0.5f;
        // Stops 8 px short of the right edge to leave that space to the claw.
        for (int x = 0; x < w - 8; x++)
        {
            float u = x / (float)w;
            // The final factor u holds the root still at the pivot and lets the swing grow to 0.18
            // of the height at the tip. One whole sine cycle passes per clip, so the motion loops.
            float wave = MathF.Sin(u * 9f - t * MathF.Tau) * h * 0.18f * u;
            float half = h * 0.32f * (1f - 0.6f * u) + 1f;
            for (int y = 0; y < h; y++)
            {
                float d = y + 0.5f - (mid + wave);
                if (MathF.Abs(d) > half)
                {
                    continue;
                }

                c.Set(x, y, d < -half * 0.4f ? glow.Mid : d < half * 0.3f ? body.Mid : body.Dark);
            }
        }

        // A claw at the far end grips the target.
        float tipY = mid + MathF.Sin(9f - t * MathF.Tau) * h * 0.18f;
        // tipY is the body's wave formula taken at u = 1. If the wave changes above, it must
        // change there too, or the claw comes away from the arm.
        c.FillEllipse(w - 9, tipY, 4, 4, body);
        c.Triangle(w - 8, tipY - 3, w - 1, tipY - 6, w - 4, tipY, glow.Light);
        c.Triangle(w - 8, tipY + 3, w - 1, tipY + 6, w - 4, tipY, glow.Mid);
        c.Set(w - 9, (int)tipY - 1, power ? Palette.Red.Light : glow.Light);
        if (power)
        {
            c.Set(w - 11, (int)tipY - 1, Palette.Red.Light);
        }

        c.Outline(Palette.Ink);
        c.Glow(glow.Light.WithAlpha(power ? (byte)120 : (byte)80), 2);
        return c;
    }

    private static PixelCanvas Aura(float t, int size, Ramp swirl, Ramp rim, bool power)
    {
        var c = new PixelCanvas(size, size);
        float cx = size * 0.5f, cy = size * 0.5f, R = size * 0.48f;
        // Reaches a quarter turn at t = 1, the angle after which the four arms look the same
        // again.
        float turn = t * MathF.PI * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // Distance as a fraction of R, so the rim and alpha limits below hold for any
                // canvas size.
                float d = MathF.Sqrt(dx * dx + dy * dy) / R;
                if (d > 1f)
                {
                    continue;
                }

                // Four spiral arms that repeat every quarter turn, so four frames loop smoothly.
                float a = MathF.Atan2(dy, dx) + turn - d * 3.2f;
                float arm = MathF.Cos(a * 4f);
                // Alpha rises from 40 at the centre to 112 at d = 0.9 and jumps to 190 for the
                // rim, which leaves the middle see-through and the edge of the area clear.
                byte alpha = (byte)(d > 0.9f ? 190 : 40 + 80 * d);
                Color32 col;
                if (d > 0.92f)
                {
                    col = rim.Mid;
                }
                else if (arm > 0.55f)
                {
                    col = swirl.Light;
                }
                else if (arm > -0.1f)
                {
                    col = swirl.Mid;
                }
                else
                {
                    col = swirl.Dark;
                    alpha = (byte)(alpha * 0.6f);
                }

                c.Set(x, y, col.WithAlpha(alpha));
            }
        }

        if (power)
        {
            for (int i = 0; i < 8; i++)
            {
                // Minus turn moves the sparkles the same way as the arms. They stand 45 degrees
                // apart, so a quarter turn shifts them by exactly two places and the loop closes.
                float a = i / 8f * MathF.Tau - turn;
                Twinkle(c, (int)(cx + MathF.Cos(a) * R * 0.8f), (int)(cy + MathF.Sin(a) * R * 0.8f), Palette.Gold.Light);
            }
        }

        return c;
    }

    private static PixelCanvas Spark(float t, int size, Ramp col)
    {
        var c = new PixelCanvas(size, size);
        float cx = size * 0.5f, cy = size * 0.5f;
        // A new seed for each phase draws a fresh set of bolts per frame, which gives the crackle.
        var rnd = new ArtRandom(5 + (uint)(t * 12));
        for (int i = 0; i < 5; i++)
        {
            float a = i / 5f * MathF.Tau + rnd.Range(0f, 0.9f);
            // At most 0.46 of the size, so a bolt from the centre stays on the canvas: about 11 px
            // where 12 are free for size 24.
            float len = size * rnd.Range(0.28f, 0.46f);
            // The elbow lies halfway out but 0.4 radians off the bolt's direction, which bends
            // each bolt once.
            float mx = cx + MathF.Cos(a + 0.4f) * len * 0.5f, my = cy + MathF.Sin(a + 0.4f) * len * 0.5f;
            c.Line(cx, cy, mx, my, 1.5f, col.Light);
            c.Line(mx, my, cx + MathF.Cos(a) * len, cy + MathF.Sin(a) * len, 1.2f, col.Mid);
        }

        c.FillEllipse(cx, cy, size * 0.14f, size * 0.14f, Palette.White.Light);
        c.Glow(col.Mid.WithAlpha(140), 2);
        return c;
    }

    /// <summary>The lightning band stretched along each link: bright in the middle row, fading to the edges.</summary>
    private static PixelCanvas Band(int w, int h)
    {
        var c = new PixelCanvas(w, h);
        for (int y = 0; y < h; y++)
        {
            float d = MathF.Abs(y + 0.5f - h * 0.5f) / (h * 0.5f);
            // For h = 16 this gives steps of two rows on each side of the middle: 255, 200, 110
            // and 40. Columns are all alike, so stretching the band lengthwise does not distort
            // it.
            byte a = (byte)(d < 0.25f ? 255 : d < 0.55f ? 200 : d < 0.8f ? 110 : 40);
            for (int x = 0; x < w; x++)
            {
                c.Set(x, y, Color32.White.WithAlpha(a));
            }
        }

        return c;
    }

    // A tongued flame, not a blob: a round body with a face would read as one more slime in the crowd.
    private static PixelCanvas Wisp(float t, int w, int h, Ramp fire, bool power)
    {
        var c = new PixelCanvas(w, h);
        // The base sits at 0.74 of the height so that the middle tongue, 21 units tall, still
        // fits: in the 32 px look its tip is near row 2.7.
        float cx = w * 0.5f, by = h * 0.74f, k = w / 24f;
        float sway = MathF.Sin(t * MathF.Tau) * 2f * k;
        // Cosine against the sway's sine puts the side tongues a quarter cycle off the middle one,
        // so the flame never moves as a single piece.
        float flick = MathF.Cos(t * MathF.Tau) * 1.5f * k;
        // Outer flame: a tall middle tongue and two shorter side tongues over a low base.
        c.FillEllipse(cx, by, 6.5f * k, 4.5f * k, fire.Dark);
        c.Triangle(cx - 6 * k, by, cx + 6 * k, by, cx + sway, by - 21 * k, fire.Dark);
        c.Triangle(cx - 7 * k, by + 1 * k, cx - 1 * k, by - 2 * k, cx - 7 * k - flick, by - 12 * k, fire.Dark);
        c.Triangle(cx + 1 * k, by - 2 * k, cx + 7 * k, by + 1 * k, cx + 7 * k + flick, by - 13 * k, fire.Dark);
        // Inner flame and the white-hot heart.
        c.FillEllipse(cx, by + 0.5f * k, 4.5f * k, 3.5f * k, fire.Mid);
        // The inner tongues follow the sway by 0.7 and 0.4, so the tip whips while the heart stays
        // nearly still.
        c.Triangle(cx - 4 * k, by, cx + 4 * k, by, cx + (sway * 0.7f), by - 15 * k, fire.Mid);
        c.FillEllipse(cx, by + 1 * k, 2.8f * k, 2.4f * k, fire.Light);
        c.Triangle(cx - 2.5f * k, by, cx + 2.5f * k, by, cx + (sway * 0.4f), by - 9 * k, fire.Light);
        c.FillEllipse(cx, by + 1.2f * k, (power ? 1.8f : 1.4f) * k, (power ? 1.6f : 1.2f) * k, Palette.White.Light);
        // Edged in its own darkest flame and haloed rather than inked: every monster wears the ink outline.
        c.Outline(fire.Dark);
        c.Glow(fire.Mid.WithAlpha(120), 3);
        return c;
    }

    /// <summary>
    /// Paints the axe once, without an outline, for Spin to turn and ink. Lengths are in fortieths
    /// of the size.
    /// </summary>
    private static PixelCanvas Axe(int size, Ramp blade, Ramp handle, bool power)
    {
        var c = new PixelCanvas(size, size);
        float k = size / 40f, cx = size * 0.5f, cy = size * 0.5f;
        // Haft from lower left to upper right, the bit a broad half-moon across its top end.
        c.Line(cx - 12 * k, cy + 12 * k, cx + 8 * k, cy - 8 * k, 3.5f * k, handle.Mid);
        c.Line(cx - 12 * k, cy + 12 * k, cx + 8 * k, cy - 8 * k, 1, handle.Light);
        // The blade is cut on a canvas of its own, because clearing the inner circle on the main
        // one would also wipe out the haft.
        var bit = new PixelCanvas(size, size);
        bit.FillEllipse(cx + 6 * k, cy - 6 * k, 10 * k, 10 * k, blade);
        for (int i = 0; i < bit.Pixels.Length; i++)
        {
            int x = i % size, y = i / size;
            // Keep only the outer crescent, beyond the inner circle.
            float dx = x + 0.5f - (cx - 1 * k), dy = y + 0.5f - (cy + 1 * k);
            // Compares squared distances, which spares a root. The cutting circle lies down and to
            // the left of the blade's disc, so what remains is the upper right side, about 10
            // units thick on the diagonal.
            if (dx * dx + dy * dy < (9.5f * k) * (9.5f * k))
            {
                bit.Pixels[i] = Color32.Clear;
            }
        }

        c.Draw(bit, 0, 0);
        c.Line(cx + 2 * k, cy - 12 * k, cx + 12 * k, cy - 2 * k, 1.5f, blade.Light);
        if (power)
        {
            c.FillEllipse(cx - 12 * k, cy + 12 * k, 3 * k, 3 * k, Palette.Red);
            c.Set((int)(cx + 10 * k), (int)(cy - 10 * k), Palette.EyeWhite);
        }

        // Painted last, over the place where haft and blade meet, as the socket joining them.
        c.FillRect(cx + 2 * k, cy - 5 * k, cx + 5 * k, cy - 2 * k, handle.Dark);
        return c;
    }

    private static PixelCanvas Boar(float t, int w, int h, Ramp fur, bool power)
    {
        var c = new PixelCanvas(w, h);
        // Positions are in units of a 44 px wide boar, with heights counted up from ground. The
        // four frames give s = 0, 1, 0, -1.
        float k = w / 44f, s = MathF.Sin(t * MathF.Tau), ground = h - 3;
        // The absolute value lifts the body on both halves of the stride, so it bobs twice per
        // loop and never sinks below its resting height.
        float bob = MathF.Abs(s) * 1.2f * k;
        // Legs, far pair darker, in a gallop.
        float[] xs = [12, 16, 28, 32];
        for (int i = 0; i < 4; i++)
        {
            float sw = (i % 2 == 0 ? s : -s) * 3 * k;
            // The hip rises with the body while the foot stays on the ground line, and
            // neighbouring legs swing opposite ways. The comparison reads as (i < 2) == (i is
            // even), which makes legs 0 and 3 dark and legs 1 and 2 mid.
            c.Line(xs[i] * k, ground - 8 * k - bob, xs[i] * k + sw, ground - 1, 3 * k, i < 2 == (i % 2 == 0) ? fur.Dark : fur.Mid);
        }

        c.FillEllipse(20 * k, ground - 13 * k - bob, 15 * k, 8.5f * k, fur);
        for (int i = 0; i < 5; i++)
        {
            c.Triangle((10 + i * 4) * k, ground - 19 * k - bob, (12 + i * 4) * k, ground - 24 * k - bob, (14 + i * 4) * k, ground - 19 * k - bob, fur.Dark);
        }

        c.FillEllipse(35 * k, ground - 12 * k - bob, 7 * k, 6 * k, fur);
        c.FillRect(38 * k, ground - 12 * k - bob, 43 * k, ground - 7 * k - bob, Palette.Pink.Mid, 1.5f * k);
        c.Set((int)(41 * k), (int)(ground - 10 * k - bob), Palette.Ink);
        c.Line(37 * k, ground - 7 * k - bob, 41 * k, ground - 11 * k - bob, 1.6f * k, Palette.Bone.Light);
        c.FillRect(34 * k, ground - 16 * k - bob, 36 * k, ground - 14 * k - bob, power ? Palette.Yellow.Light : Palette.Ink);
        c.Triangle(31 * k, ground - 16 * k - bob, 33 * k, ground - 21 * k - bob, 35 * k, ground - 16 * k - bob, fur.Mid);
        // Adding s * 2 to the tip alone flicks the tail up and down with the stride.
        c.Line(6 * k, ground - 15 * k - bob, 3 * k, ground - 17 * k - bob + s * 2, 1.5f * k, fur.Dark);
        if (power)
        {
            c.FillRect(14 * k, ground - 18 * k - bob, 26 * k, ground - 14 * k - bob, Palette.Steel, 2 * k);
            for (int i = 0; i < 3; i++)
            {
                c.Triangle((2 + i * 3) * k, ground - (10 + i * 3) * k - bob, (9 + i * 3) * k, ground - (13 + i * 3) * k - bob, (8 + i * 3) * k, ground - (8 + i * 3) * k - bob, Palette.Fire.Light);
            }
        }

        c.Outline(Palette.Ink);
        // The hero's charge wears the hero side's warm halo, so among wolves and imps it reads as a friend.
        c.Glow((power ? Palette.Fire.Mid : Palette.Gold.Light).WithAlpha(power ? (byte)120 : (byte)100), 2);
        // Added after Outline and Glow so that the ground shadow gets neither ink nor halo.
        c.Under(20 * k, ground, 14 * k, 2, Palette.Shadow);

        return c;
    }

    /// <summary>
    /// The canvas is 4 px larger than size to make room for spikes and halo: at size 18 the spikes
    /// reach about 10 px from a centre with 11 px around it. The second frame shrinks the ball to
    /// 90 percent, which makes it pulse.
    /// </summary>
    private static PixelCanvas Orb(float t, int size, Ramp col, int spikes, Ramp? core = null)
    {
        var c = new PixelCanvas(size + 4, size + 4);
        float cx = c.Width * 0.5f, cy = c.Height * 0.5f, r = size * 0.36f * (t < 0.5f ? 1f : 0.9f);
        for (int i = 0; i < spikes; i++)
        {
            // With no spikes the loop does not run, so the division by zero spikes is never
            // reached. The phase term turns them by 0.25 radians in the second frame.
            float a = i / (float)spikes * MathF.Tau + t * 0.5f;
            c.Triangle(cx + MathF.Cos(a + 0.35f) * r, cy + MathF.Sin(a + 0.35f) * r, cx + MathF.Cos(a - 0.35f) * r, cy + MathF.Sin(a - 0.35f) * r, cx + MathF.Cos(a) * r * 1.55f, cy + MathF.Sin(a) * r * 1.55f, col.Mid);
        }

        c.FillEllipse(cx, cy, r, r, col);
        // A given core replaces the small off-centre highlight with a disc in the middle.
        if (core is { } k)
        {
            c.FillEllipse(cx, cy, r * 0.5f, r * 0.5f, k.Light);
        }
        else
        {
            c.FillEllipse(cx - r * 0.3f, cy - r * 0.3f, r * 0.35f, r * 0.35f, Palette.EyeWhite);
        }

        c.Outline(Palette.Ink);
        c.Glow(col.Light.WithAlpha(110), 2);
        return c;
    }

    /// <summary>
    /// A sliver 3 px thick at the back that narrows to a point on the right. For h = 6 it covers
    /// 1.5 to 4.5, which leaves space above and below for the outline.
    /// </summary>
    private static PixelCanvas Needle(int w, int h, Ramp col)
    {
        var c = new PixelCanvas(w, h);
        float mid = h * 0.5f;
        c.Triangle(1, mid - 1.5f, 1, mid + 1.5f, w - 1, mid, col.Mid);
        c.Line(2, mid - 0.5f, w - 3, mid - 0.5f, 1, col.Light);
        c.Outline(Palette.Ink);
        return c;
    }
}
