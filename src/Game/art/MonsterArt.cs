/*
 * Turns a table of monster looks into animated sprites by drawing each walk frame in code.
 * Templates lists names and looks; Build packs many looks into one atlas, while BuildOnSheet adds
 * a single look to a shared sheet. Both call Draw for each frame and ResultOf for the clip and
 * anchors. Draw wraps a canvas in a Pen that maps monster units to pixels, lets the painter for
 * the look's Kind draw the body, then adds crown, outline, glow and shadow in that order. Painters
 * keep no state: the pose comes from the look and from s, a sine between -1 and 1.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// Monsters of every template: ten normal families in three tiers, the splitting and teleporting kinds, the ranged
/// shooters, five elites and ten bosses. All face right and walk in four frames; the feet sit on the sprite's pivot.
/// </summary>
internal static class MonsterArt
{
    /// <summary>
    /// Draw receives phases 0, 0.25, 0.5 and 0.75, so s runs 0, 1, 0, -1 and the first and third
    /// frames show the same pose. Build also slices its sprite array by this count.
    /// </summary>
    public const int WalkFrames = 4;

    public enum Kind { Slime, Bat, Skeleton, Goblin, Mushroom, Wolf, Spider, Ghost, Golem, Imp, Split, Phantom, Archer, Caster }

    /// <summary>
    /// The order matters: Templates numbers the bosses by position here, so Slime is Boss_1 and
    /// Imp, at index 9, is Boss_10. Reordering would hand the boss names to other families.
    /// </summary>
    public static readonly Kind[] NormalFamilies = { Kind.Slime, Kind.Bat, Kind.Skeleton, Kind.Goblin, Kind.Mushroom, Kind.Wolf, Kind.Spider, Kind.Ghost, Kind.Golem, Kind.Imp };

    /// <summary>What sets one template apart: body size in pixels, two colour ramps, the glow of its eyes and extra parts.</summary>
    public sealed record Look(Kind Kind, int SizePx, Ramp Main, Ramp Accent, Color32 Eye, int Tier, bool Crown = false, bool Glow = false, bool Boss = false);

    /// <summary>One template's frames and the two anchor points (world units above its feet).</summary>
    public sealed record Result(SpriteClip Walk, Vector2 Center, Vector2 BuffRoot);

    /// <summary>The template names with their looks, in a fixed order.</summary>
    public static IEnumerable<(string Name, Look Look)> Templates()
    {
        foreach (var f in NormalFamilies)
        {
            for (int t = 1; t <= 3; t++)
            {
                yield return ($"{f}_{t}", Normal(f, t));
            }
        }

        for (int t = 1; t <= 3; t++)
        {
            yield return ($"Split_{t}", new Look(Kind.Split, 26 + t * 3, Tiered(t, Palette.Lime, Palette.Teal, Palette.Violet), Palette.Yellow, Palette.Ink, t));
        }

        for (int t = 1; t <= 3; t++)
        {
            yield return ($"Phantom_{t}", new Look(Kind.Phantom, 28 + t * 3, Tiered(t, Palette.Purple, Palette.Navy, Palette.Crimson), Palette.Ghost, Tiered(t, Palette.Violet, Palette.Ice, Palette.Fire).Light, t));
        }

        yield return ("Archer_1", new Look(Kind.Archer, 32, Palette.Green, Palette.Leather, Palette.Yellow.Light, 1));
        yield return ("Archer_2", new Look(Kind.Archer, 35, Palette.Teal, Palette.Charcoal, Palette.Red.Light, 2));
        yield return ("Caster_1", new Look(Kind.Caster, 32, Palette.Purple, Palette.Violet, Palette.Violet.Light, 1));
        yield return ("Caster_2", new Look(Kind.Caster, 35, Palette.Crimson, Palette.Fire, Palette.Fire.Light, 2));

        // Paired by index with eliteGlow, so both arrays must keep the same length and order.
        // Elite_2 is the tier 3 wolf at 51 pixels with an Ice accent, which colours its accented
        // body parts as well as the glow.
        var elite = new[] { Kind.Goblin, Kind.Wolf, Kind.Skeleton, Kind.Ghost, Kind.Golem };
        var eliteGlow = new[] { Palette.Gold, Palette.Ice, Palette.Violet, Palette.Teal, Palette.Fire };
        for (int e = 0; e < elite.Length; e++)
        {
            var baseLook = Normal(elite[e], 3);
            yield return ($"Elite_{e + 1}", baseLook with { SizePx = 50 + e, Accent = eliteGlow[e], Crown = true, Glow = true, Tier = 3 });
        }

        for (int b = 0; b < NormalFamilies.Length; b++)
        {
            var baseLook = Normal(NormalFamilies[b], 3);
            // Bosses keep their family's accent, which also tints the glow in Draw. Sizes climb by
            // 3 from 96 to 120, and the last one gets 5 more: 96 + 27 + 5 = 128.
            yield return ($"Boss_{b + 1}", baseLook with { SizePx = 96 + b * 3 + (b == 9 ? 5 : 0), Crown = true, Glow = true, Boss = true, Tier = 3 });
        }
    }

    private static Ramp Tiered(int t, Ramp a, Ramp b, Ramp c) => t == 1 ? a : t == 2 ? b : c;

    /// <summary>
    /// An Ink eye makes Pen.Eyes draw whites and pupils, while another colour gives plain glowing
    /// squares. The default arm serves the Imp; a kind outside NormalFamilies would get the Imp's
    /// colours but keep its own Kind.
    /// </summary>
    internal static Look Normal(Kind f, int t)
    {
        int size = 26 + t * 3;
        return f switch
        {
            Kind.Slime => new(f, size, Tiered(t, Palette.Lime, Palette.Blue, Palette.Violet), Palette.White, Palette.Ink, t),
            Kind.Bat => new(f, size, Tiered(t, Palette.Purple, Palette.Charcoal, Palette.Crimson), Palette.Pink, Tiered(t, Palette.Yellow, Palette.Red, Palette.Fire).Light, t),
            Kind.Skeleton => new(f, size, Palette.Bone, Tiered(t, Palette.Brown, Palette.Steel, Palette.Gold), Tiered(t, Palette.Charcoal, Palette.Red, Palette.Ice).Light, t),
            Kind.Goblin => new(f, size, Tiered(t, Palette.Green, Palette.Lime, Palette.Teal), Tiered(t, Palette.Leather, Palette.Steel, Palette.Crimson), Palette.Yellow.Light, t),
            Kind.Mushroom => new(f, size, Tiered(t, Palette.Red, Palette.Blue, Palette.Violet), Palette.Bone, Palette.Ink, t),
            Kind.Wolf => new(f, size, Tiered(t, Palette.Stone, Palette.Brown, Palette.Charcoal), Palette.Bone, Tiered(t, Palette.Yellow, Palette.Orange, Palette.Red).Light, t),
            Kind.Spider => new(f, size, Tiered(t, Palette.Charcoal, Palette.Purple, Palette.Crimson), Palette.Orange, Palette.Red.Light, t),
            Kind.Ghost => new(f, size, Tiered(t, Palette.Ghost, Palette.Ice, Palette.Violet), Palette.Ghost, Palette.Ink, t),
            Kind.Golem => new(f, size, Tiered(t, Palette.Stone, Palette.Brown, Palette.Charcoal), Tiered(t, Palette.Green, Palette.Ice, Palette.Fire), Tiered(t, Palette.Yellow, Palette.Ice, Palette.Fire).Light, t),
            _ => new(f, size, Tiered(t, Palette.Red, Palette.Orange, Palette.Crimson), Palette.Charcoal, Palette.Yellow.Light, t),
        };
    }

    /// <summary>Draws the walk frames of each look into one atlas.</summary>
    public static Dictionary<string, Result> Build(string atlasName, IEnumerable<(string Name, Look Look)> looks)
    {
        // Two passes are needed because the sprites exist only after atlas.Build: the first draws
        // the frames and records where each look begins, the second cuts the sprite array into
        // clips.
        var atlas = new AtlasBuilder(atlasName);
        var items = new List<(string Name, Look Look, int First, float GroundPx, int Height)>();
        foreach (var (name, look) in looks)
        {
            int first = -1;
            float ground = 0;
            int h = 0;
            for (int f = 0; f < WalkFrames; f++)
            {
                var c = Draw(look, f / (float)WalkFrames, out ground);
                h = c.Height;
                // Draw counts the ground row from the top, while the pivot's y counts from the
                // bottom, hence the subtraction. A 32-pixel look has height 53 and ground 48.5, so
                // y is 4.5 / 53, about 0.085.
                int i = atlas.Add($"{name}_walk_{f}", c, new Vector2(0.5f, (c.Height - ground) / c.Height));
                first = f == 0 ? i : first;
            }

            items.Add((name, look, first, ground, h));
        }

        var sprites = atlas.Build(out _);
        var result = new Dictionary<string, Result>(StringComparer.Ordinal);
        foreach (var (name, look, first, _, _) in items)
        {
            // The slice relies on Add handing out consecutive indexes, so a look's frames must be
            // added with nothing in between. If a name comes twice, the later result replaces the
            // earlier one.
            result[name] = ResultOf(name, look, sprites[first..(first + WalkFrames)]);
        }

        return result;
    }

    /// <summary>Draws one look's walk frames onto the shared monster sheet, so every kind draws from one texture.</summary>
    public static Result BuildOnSheet(MonsterSheet sheet, string name, Look look)
    {
        var frames = new (string Name, PixelCanvas Canvas, Vector2 Pivot)[WalkFrames];
        for (int f = 0; f < WalkFrames; f++)
        {
            var c = Draw(look, f / (float)WalkFrames, out float ground);
            // The pivot formula has to match the one in Build, or a look would stand at a
            // different height depending on which path made it.
            frames[f] = ($"{name}_walk_{f}", c, new Vector2(0.5f, (c.Height - ground) / c.Height));
        }

        return ResultOf(name, look, sheet.Add(frames));
    }

    private static Result ResultOf(string name, Look look, Sprite[] walk)
    {
        float units = look.SizePx / AtlasBuilder.PixelsPerUnit;
        // These three are painted above the ground, so their anchors rise by 0.3 of the body size.
        // Center then lies 0.75 and BuffRoot 1.25 sizes above the feet, against 0.45 and 0.95 for
        // the others.
        float hover = look.Kind is Kind.Bat or Kind.Ghost or Kind.Phantom ? 0.3f * units : 0f;
        var clip = new SpriteClip(name + " walk", walk, look.Kind is Kind.Slime or Kind.Split ? 6f : 8f);
        return new Result(clip, new Vector2(0, units * 0.45f + hover), new Vector2(0, units * 0.95f + hover));
    }

    /// <summary>One frame; <paramref name="groundPx"/> is the row of the feet, counted from the top.</summary>
    public static PixelCanvas Draw(Look look, float phase, out float groundPx)
    {
        // Painters work in the units of a 32-pixel monster, and k scales them. At 128 pixels k is
        // 4, the canvas is 211 by 192 and the ground row 183, so a figure has about 45 units of
        // height before the canvas ends.
        float k = look.SizePx / 32f;
        int w = (int)MathF.Ceiling(look.SizePx * 1.6f) + 6, h = (int)MathF.Ceiling(look.SizePx * 1.45f) + 6;
        var c = new PixelCanvas(w, h);
        var p = new Pen(c, w * 0.5f, h - 3 - k * 1.5f, k);
        groundPx = p.Ground;
        float s = MathF.Sin(phase * MathF.Tau);
        switch (look.Kind)
        {
            case Kind.Slime: Slime(p, look, s); break;
            case Kind.Bat: Bat(p, look, s); break;
            case Kind.Skeleton: Skeleton(p, look, s); break;
            case Kind.Goblin: Goblin(p, look, s, false); break;
            case Kind.Mushroom: Mushroom(p, look, s); break;
            case Kind.Wolf: Wolf(p, look, s); break;
            case Kind.Spider: Spider(p, look, s); break;
            case Kind.Ghost: Ghost(p, look, s); break;
            case Kind.Golem: Golem(p, look, s); break;
            case Kind.Imp: Imp(p, look, s); break;
            case Kind.Split: Split(p, look, s); break;
            case Kind.Phantom: Phantom(p, look, s); break;
            case Kind.Archer: Goblin(p, look, s, true); break;
            case Kind.Caster: Caster(p, look, s); break;
        }

        // The crown goes on before the outline so that it is inked together with the body, and so
        // that its search for the top row meets the figure itself and not the outline.
        if (look.Crown)
        {
            Crown(p, look);
        }

        c.Outline(Palette.Ink, look.Boss ? 2 : 1);
        if (look.Glow)
        {
            c.Glow(look.Accent.Light.WithAlpha(150), look.Boss ? 5 : 3);
        }

        float shadowW = look.Kind is Kind.Wolf or Kind.Spider ? 15 : 11;
        // The shadow comes after outline and glow, so neither pass traces its edge. The wide
        // stance of wolf and spider gets 15 units in place of 11.
        c.Under(p.Cx, p.Ground, shadowW * k, 3 * k, Palette.Shadow);
        return c;
    }

    /// <summary>Draws in a 32-pixel monster's units: x right of centre, y up from the ground, scaled to the look's size.</summary>
    private readonly struct Pen(PixelCanvas c, float cx, float ground, float k)
    {
        /// <summary>
        /// Exposed for shapes the pen has no helper for, such as arcs and the crown; those calls
        /// must convert points with X and Y and radii with K themselves. The pen is passed by
        /// value, yet its copies paint on the canvas that Draw finishes.
        /// </summary>
        public PixelCanvas C { get; } = c;

        public float Cx { get; } = cx;

        public float Ground { get; } = ground;

        public float K { get; } = k;

        public float X(float dx) => Cx + dx * K;

        /// <summary>
        /// Canvas rows grow downward, so height is subtracted: with Ground 48.5 and K 1, 10 units
        /// up is row 38.5.
        /// </summary>
        public float Y(float up) => Ground - up * K;

        public void Ellipse(float x, float up, float rx, float ry, Ramp r) => C.FillEllipse(X(x), Y(up), rx * K, ry * K, r);

        public void Ellipse(float x, float up, float rx, float ry, Color32 col) => C.FillEllipse(X(x), Y(up), rx * K, ry * K, col);

        /// <summary>
        /// up0 is the lower edge and up1 the upper one; they swap places here because the canvas
        /// takes the top row first. Callers keep x0 below x1 and up0 below up1.
        /// </summary>
        public void Rect(float x0, float up0, float x1, float up1, Ramp r, float radius = 0) => C.FillRect(X(x0), Y(up1), X(x1), Y(up0), r, radius * K);

        public void Rect(float x0, float up0, float x1, float up1, Color32 col, float radius = 0) => C.FillRect(X(x0), Y(up1), X(x1), Y(up0), col, radius * K);

        /// <summary>
        /// The floor of one pixel keeps thin strokes visible on small looks, such as the archer's
        /// 0.8 bowstring at K 1.
        /// </summary>
        public void Line(float x0, float up0, float x1, float up1, float t, Color32 col) => C.Line(X(x0), Y(up0), X(x1), Y(up1), MathF.Max(1f, t * K), col);

        public void Tri(float ax, float au, float bx, float bu, float cx2, float cu, Color32 col) => C.Triangle(X(ax), Y(au), X(bx), Y(bu), X(cx2), Y(cu), col);

        /// <summary>Two eyes looking right; a pupil-less glow when <paramref name="eye"/> is not ink.</summary>
        public void Eyes(float x, float up, float gap, float size, Color32 eye)
        {
            for (int i = 0; i < 2; i++)
            {
                float ex = x + i * gap;
                // Ink selects open eyes: a white box whose right half holds the pupil, which turns
                // the gaze to the right. With size 2.4 the white reaches 1.2 to each side, 2.4
                // down and 1.44 up from the given point.
                if (eye == Palette.Ink)
                {
                    Rect(ex - size * 0.5f, up - size, ex + size * 0.5f, up + size * 0.6f, Palette.EyeWhite);
                    Rect(ex, up - size, ex + size * 0.5f, up + size * 0.2f, Palette.Pupil);
                }
                else
                {
                    Rect(ex - size * 0.5f, up - size * 0.5f, ex + size * 0.5f, up + size * 0.5f, eye);
                }
            }
        }
    }

    private static void Slime(Pen p, Look L, float s)
    {
        // Squash and stretch: the radii are 15.68 by 9.68 at s 1 and 12.32 by 12.32 at s -1.
        // Centring the ellipse at height ry keeps its bottom on the ground, and the face and crest
        // are placed from ry so that they ride along.
        float sq = s * 0.12f;
        float rx = 14 * (1 + sq), ry = 11 * (1 - sq);
        p.Ellipse(0, ry, rx, ry, L.Main);
        p.Ellipse(-5, ry * 1.45f, 3, 2, L.Main.Light);
        p.Eyes(3, ry + 1, 5, 2.4f, L.Eye);
        p.Line(4, ry - 4, 8, ry - 4, 1, L.Main.Dark);
        if (L.Tier >= 2)
        {
            p.Tri(-4, ry * 1.9f, 0, ry * 2f + 5, 4, ry * 1.9f, L.Main.Mid);
        }

        if (L.Tier >= 3)
        {
            p.Ellipse(-8, ry * 0.6f, 2, 2, L.Main.Light);
            p.Ellipse(10, ry * 0.5f, 1.5f, 1.5f, L.Main.Light);
        }
    }

    private static void Bat(Pen p, Look L, float s)
    {
        float h = 10 + s * 2;
        float flap = s * 7;
        var wing = L.Main.Dark;
        // Each wing is two triangles sharing the edge from shoulder to elbow, so both must use the
        // same elbow point or a gap opens. The tip moves by the full flap, up to 7 units, and the
        // elbow by half, which bends the wing.
        p.Tri(-3, h + 10, -19, h + 14 + flap, -14, h + 4 + flap * 0.5f, wing);
        p.Tri(-3, h + 10, -14, h + 4 + flap * 0.5f, -6, h + 3, wing);
        p.Tri(3, h + 10, 19, h + 14 + flap, 14, h + 4 + flap * 0.5f, L.Main.Mid);
        p.Tri(3, h + 10, 14, h + 4 + flap * 0.5f, 6, h + 3, L.Main.Mid);
        p.Ellipse(0, h + 8, 7, 6.5f, L.Main);
        p.Tri(-5, h + 12, -4, h + 19, -1, h + 13, L.Main.Mid);
        p.Tri(1, h + 13, 4, h + 19, 5, h + 12, L.Main.Mid);
        p.Eyes(1, h + 9, 3.5f, 1.6f, L.Eye);
        p.Tri(2, h + 5, 3, h + 3, 4, h + 5, Palette.EyeWhite);
        if (L.Tier >= 2)
        {
            p.Ellipse(0, h + 5, 3, 1.5f, L.Accent);
        }

        if (L.Tier >= 3)
        {
            p.Tri(-18, h + 14 + flap, -21, h + 17 + flap, -17, h + 12 + flap, L.Accent.Light);
            p.Tri(18, h + 14 + flap, 21, h + 17 + flap, 17, h + 12 + flap, L.Accent.Light);
        }
    }

    private static void Skeleton(Pen p, Look L, float s)
    {
        var bone = L.Main;
        p.Line(-3 - s * 3, 10, -3 - s * 4, 1, 2.2f, bone.Dark);
        p.Line(3 + s * 3, 10, 3 + s * 4, 1, 2.2f, bone.Mid);
        p.Rect(-5, 9, 5, 12, bone, 1);
        p.Line(0, 12, 0, 21, 2, bone.Mid);
        for (int i = 0; i < 3; i++)
        {
            p.Line(-5, 14 + i * 2.5f, 5, 14 + i * 2.5f, 1.5f, bone.Light);
        }

        // The far arm is painted before the skull, the near arm and its weapon after it, so that
        // the near side overlaps the head.
        p.Line(-4, 20, -7 + s * 2, 12, 2, bone.Dark);
        p.Ellipse(1, 25, 7, 6.5f, bone);
        p.Rect(0, 18, 7, 21, bone.Mid, 1);
        p.Ellipse(2.5f, 25, 1.8f, 2, Palette.Ink);
        p.Ellipse(6, 25, 1.6f, 2, Palette.Ink);
        if (L.Eye != Palette.Ink && L.Tier >= 2)
        {
            p.Ellipse(2.5f, 25, 0.8f, 0.9f, L.Eye);
            p.Ellipse(6, 25, 0.8f, 0.9f, L.Eye);
        }

        p.Line(4, 20, 9 + s * 2, 13, 2, bone.Light);
        if (L.Tier >= 2)
        {
            p.Rect(-6, 27, 8, 32, L.Accent, 3);
            p.Rect(-6, 27, 8, 28.5f, L.Accent.Dark);
        }

        if (L.Tier >= 3)
        {
            // The weapon starts at the near arm's end point, x 9 + s * 2 at height 13. These
            // offsets have to change together, or the weapon leaves the hand as the arm swings.
            p.Line(9 + s * 2, 13, 14 + s * 2, 27, 2, Palette.Steel.Light);
            p.Line(7 + s * 2, 15, 11 + s * 2, 14, 1.5f, Palette.Gold.Mid);
        }
        else
        {
            p.Line(9 + s * 2, 13, 12 + s * 2, 22, 2.5f, Palette.Bone.Mid);
        }
    }

    /// <summary>
    /// Serves goblins and archers. The archer branch reads no tier, so Archer_1 and Archer_2 differ
    /// only in size and colours, while a goblin gains a steel cap at tier 2 and a bigger, spiked
    /// club at tier 3.
    /// </summary>
    private static void Goblin(Pen p, Look L, float s, bool archer)
    {
        var skin = L.Main;
        p.Rect(-5 - s * 3, 0, -1 - s * 3, 8, skin.Dark);
        p.Rect(1 + s * 3, 0, 5 + s * 3, 8, skin.Mid);
        p.Ellipse(0, 12, 8, 7, L.Accent);
        p.Rect(-7, 9, 7, 10.5f, L.Accent.Dark);
        p.Ellipse(1, 22, 8.5f, 7.5f, skin);
        p.Tri(-6, 24, -15, 28, -7, 20, skin.Mid);
        p.Tri(7, 24, 15, 28, 8, 20, skin.Light);
        p.Eyes(3, 23, 4, 1.8f, L.Eye);
        p.Line(4, 18, 8, 18.5f, 1, skin.Dark);
        if (archer)
        {
            p.Ellipse(0, 26, 9, 5, L.Accent.Mid);
            p.C.Arc(p.X(9), p.Y(14), 9 * p.K, 10.5f * p.K, -80, 80, Palette.Leather);
            // The string runs 9.5 units either side of height 14, the centre of the bow's arc, so
            // its ends meet the tips of the bow. Moving one means moving the other.
            p.Line(10.5f, 4.5f, 10.5f, 23.5f, 0.8f, Palette.Bone.Light);
            p.Line(4, 14, 10.5f, 14, 2, skin.Mid);
        }
        else
        {
            p.Line(5, 13, 10 + s, 22, 3, Palette.Brown.Mid);
            p.Ellipse(10 + s, 23, 3 * (L.Tier >= 3 ? 1.3f : 1f), 3, Palette.Brown);
            if (L.Tier >= 3)
            {
                p.Tri(12 + s, 25, 15 + s, 27, 13 + s, 22, Palette.Steel.Light);
            }

            if (L.Tier >= 2)
            {
                p.C.Arc(p.X(1), p.Y(23), 0, 9 * p.K, 0, 180, Palette.Steel);
            }
        }
    }

    private static void Mushroom(Pen p, Look L, float s)
    {
        p.Ellipse(-4 - s * 2, 2, 3, 2, L.Accent.Dark);
        p.Ellipse(4 + s * 2, 2, 3, 2, L.Accent.Mid);
        p.Rect(-6, 2, 6, 14, L.Accent, 3);
        p.Eyes(1, 9, 3.5f, 1.6f, Palette.Ink);
        // The absolute value lifts the cap twice per loop, while the feet slide apart and together
        // once.
        float bob = MathF.Abs(s);
        p.Ellipse(0, 17 + bob, 15, 8, L.Main);
        p.Rect(-14, 14 + bob, 14, 15.5f + bob, L.Main.Dark);
        // Tiers 1 to 3 give 3, 4 and 5 spots spread evenly from x -10 to 10; tier 1 lands on -10,
        // 0 and 10. The spacing divides by spots - 1, so there must be at least two.
        int spots = 2 + L.Tier;
        for (int i = 0; i < spots; i++)
        {
            float sx = -10 + i * (20f / (spots - 1));
            p.Ellipse(sx, 19 + bob + (i % 2) * 2.5f, 2, 1.6f, Palette.EyeWhite);
        }
    }

    private static void Wolf(Pen p, Look L, float s)
    {
        var fur = L.Main;
        // Legs 0 and 3 swing together against 1 and 2, which makes a diagonal gait. The hip at
        // height 9 stays fixed and only the foot moves, by up to 3 units.
        float[] phases = { s, -s, -s, s };
        float[] xs = { -10, -7, 6, 9 };
        for (int i = 0; i < 4; i++)
        {
            var col = i % 2 == 0 ? fur.Dark : fur.Mid;
            p.Line(xs[i], 9, xs[i] + phases[i] * 3, 1, 2.6f, col);
        }

        p.Line(-12, 13, -19, 17 + s * 2, 3, fur.Mid);
        p.Ellipse(-1, 12, 13, 6, fur);
        p.Ellipse(-1, 9, 9, 2.5f, L.Accent);
        p.Ellipse(12, 16, 6, 5, fur);
        p.Rect(14, 12, 20, 16, fur.Mid, 1.5f);
        p.Ellipse(20, 15, 1.2f, 1.2f, Palette.Ink);
        p.Tri(8, 19, 9, 25, 12, 20, fur.Light);
        p.Tri(11, 19, 14, 24, 15, 19, fur.Mid);
        p.Rect(13, 16, 15, 18, L.Eye);
        p.Line(15, 12, 19, 12, 1, Palette.EyeWhite);
        if (L.Tier >= 3)
        {
            for (int i = 0; i < 3; i++)
            {
                p.Tri(-9 + i * 4, 17, -7 + i * 4, 21, -5 + i * 4, 17, fur.Light);
            }
        }
    }

    private static void Spider(Pen p, Look L, float s)
    {
        var body = L.Main;
        for (int i = 0; i < 4; i++)
        {
            // Neighbouring leg pairs move in opposite directions, and the right side mirrors the
            // left by subtracting sw. With s 1, pair 0 has its left knee at x -9 and foot at -13,
            // its right knee at 3 and foot at 7.
            float sw = (i % 2 == 0 ? s : -s) * 2;
            float bx = -3 + i * 3;
            p.Line(bx, 8, bx - 8 + sw, 13 - i * 0.5f, 1.5f, body.Dark);
            p.Line(bx - 8 + sw, 13 - i * 0.5f, bx - 12 + sw, 0, 1.5f, body.Dark);
            p.Line(bx, 8, bx + 8 - sw, 13 - i * 0.5f, 1.5f, body.Mid);
            p.Line(bx + 8 - sw, 13 - i * 0.5f, bx + 12 - sw, 0, 1.5f, body.Mid);
        }

        p.Ellipse(-5, 11, 9, 8, body);
        p.Ellipse(6, 8, 5, 4.5f, body.Lerp(L.Accent, 0.2f));
        p.Ellipse(-6, 13, 3, 3, L.Accent);
        if (L.Tier >= 2)
        {
            p.Ellipse(-6, 13, 1.5f, 3.5f, L.Accent.Light);
        }

        p.Rect(6, 8, 7.5f, 9.5f, L.Eye);
        p.Rect(9, 8, 10.5f, 9.5f, L.Eye);
        p.Rect(8, 10.5f, 9, 11.5f, L.Eye);
        p.Line(9, 5, 11, 3, 1, Palette.Bone.Light);
    }

    private static void Ghost(Pen p, Look L, float s)
    {
        // Body, hem, arm and face are all placed from h, so the ghost floats 2 to 6 units up while
        // the ground row and shadow stay put.
        float h = 4 + s * 2;
        var sheet = L.Main;
        p.Ellipse(0, h + 17, 10, 10, sheet);
        p.Rect(-10, h + 3, 10, h + 17, sheet);
        for (int i = 0; i < 4; i++)
        {
            float x = -10 + i * 5;
            float wave = (i % 2 == 0 ? s : -s) * 1.5f;
            // Four strips of 5 units cover the hem from x -10 to 10. Their bases at h + 4 reach
            // one unit into the sheet, which ends at h + 3, so no gap shows when the tips wave.
            p.Tri(x, h + 4, x + 2.5f, h - 1 + wave, x + 5, h + 4, i % 2 == 0 ? sheet.Mid : sheet.Dark);
        }

        p.Line(8, h + 12, 14 + s * 2, h + 9, 3, sheet.Light);
        p.Ellipse(3, h + 18, 2, 2.8f, Palette.Ink);
        p.Ellipse(8, h + 18, 1.8f, 2.6f, Palette.Ink);
        p.Ellipse(5.5f, h + 12, 1.8f, 1.4f, Palette.Ink);
        if (L.Tier >= 3)
        {
            p.Ellipse(3, h + 18, 0.9f, 1.1f, Palette.Violet.Light);
            p.Ellipse(8, h + 18, 0.9f, 1.1f, Palette.Violet.Light);
        }
    }

    private static void Golem(Pen p, Look L, float s)
    {
        var rock = L.Main;
        // The left limbs are mixed 30 percent towards Charcoal so that they read as the far side,
        // and they go in before the torso, which covers the inner edge of the arm.
        p.Rect(-8 - s * 2, 0, -2 - s * 2, 8, rock.Lerp(Palette.Charcoal, 0.3f), 1);
        p.Rect(2 + s * 2, 0, 8 + s * 2, 8, rock, 1);
        p.Rect(-16, 9 - s, -10, 20, rock.Lerp(Palette.Charcoal, 0.3f), 2);
        p.Rect(-11, 7, 11, 24, rock, 3);
        p.Rect(-6, 23, 8, 31, rock, 2);
        p.Rect(10, 9 + s, 17, 21, rock, 2);
        p.Rect(1, 26, 7, 28, L.Eye);
        p.Line(-6, 18, -1, 13, 1.2f, L.Accent.Mid);
        p.Line(-1, 13, 3, 15, 1.2f, L.Accent.Mid);
        if (L.Tier >= 2)
        {
            p.Line(4, 21, 8, 11, 1.2f, L.Accent.Light);
            p.Ellipse(-3, 24, 3, 1.5f, L.Accent);
        }

        if (L.Tier >= 3)
        {
            p.Tri(-8, 24, -6, 30, -3, 24, L.Accent.Light);
            p.Tri(-4, 31, -1, 36, 2, 31, L.Accent.Light);
        }
    }

    private static void Imp(Pen p, Look L, float s)
    {
        var skin = L.Main;
        p.Tri(-3, 18, -16, 26 + s * 3, -12, 13, L.Accent.Mid);
        p.Tri(-3, 18, -12, 13, -5, 11, L.Accent.Dark);
        p.Line(-5, 8, -13, 5 + s * 2, 1.5f, skin.Dark);
        p.Tri(-13, 3 + s * 2, -16, 7 + s * 2, -12, 8 + s * 2, skin.Dark);
        p.Line(-2 - s * 2, 8, -3 - s * 3, 0, 2.5f, skin.Dark);
        p.Line(2 + s * 2, 8, 3 + s * 3, 0, 2.5f, skin.Mid);
        p.Ellipse(0, 11, 6, 6, skin);
        p.Ellipse(1, 20, 7, 6.5f, skin);
        p.Tri(-4, 24, -6, 31, -1, 26, Palette.Bone.Mid);
        p.Tri(3, 25, 7, 31, 6, 24, Palette.Bone.Light);
        p.Eyes(3, 21, 3.5f, 1.6f, L.Eye);
        p.Line(3, 16.5f, 7, 17, 1, skin.Dark);
        if (L.Tier >= 2)
        {
            // The hand slides one unit up and down the shaft at x 11 while the fork stays still;
            // the tier 3 flame is centred just above the fork's tip at height 26.
            p.Line(5, 11, 11, 12 + s, 2, skin.Mid);
            p.Line(11, 4, 11, 22, 1.5f, Palette.Charcoal.Light);
            p.Tri(9, 22, 11, 26, 13, 22, Palette.Steel.Light);
        }

        if (L.Tier >= 3)
        {
            p.Ellipse(11, 27, 2, 2.5f, Palette.Fire);
        }
    }

    private static void Split(Pen p, Look L, float s)
    {
        // Pinch runs from 0 to 1, so the lobe centres lie 10 to 12 units apart. With a radius of 8
        // they still overlap by at least 4 units, which keeps the body one shape for the outline.
        float pinch = 0.5f + 0.5f * s;
        var cell = L.Main;
        p.Ellipse(-5 - pinch, 9, 8, 8, cell);
        p.Ellipse(5 + pinch, 9, 8, 8, cell);
        p.Ellipse(-5 - pinch, 10, 2.5f, 2.5f, L.Accent);
        p.Ellipse(5 + pinch, 10, 2.5f, 2.5f, L.Accent);
        p.Ellipse(-8, 13, 2, 1.4f, cell.Light);
        p.Ellipse(2, 13, 2, 1.4f, cell.Light);
        p.Rect(7 + pinch, 11, 8.5f + pinch, 13, Palette.Ink);
        p.Rect(10 + pinch, 11, 11.5f + pinch, 13, Palette.Ink);
        for (int i = 0; i < L.Tier; i++)
        {
            p.Ellipse(-10 + i * 4, 4 + i, 1, 1, cell.Light);
        }
    }

    private static void Phantom(Pen p, Look L, float s)
    {
        float h = 5 + s * 2;
        var robe = L.Main;
        p.Tri(-10, h + 20, -15 - s * 2, h + 2, -2, h + 4, Palette.A(robe.Dark, 170));
        p.Tri(-9, h + 22, 10, h + 22, 0, h - 2, robe.Mid);
        p.Tri(-9, h + 22, 0, h + 22, -4, h, robe.Dark);
        p.Ellipse(0, h + 24, 8, 8, robe);
        p.Ellipse(3, h + 23, 5, 5, Color32.FromHex(0x100818));
        p.Rect(2, h + 23, 3.5f, h + 25, L.Eye);
        p.Rect(5.5f, h + 23, 7, h + 25, L.Eye);
        // The hand moves with s twice, through h and directly, so it swings from 13 to 21 units up
        // while the body shifts only 2 either way. The orb repeats the arm's end height to stay in
        // the hand.
        p.Line(7, h + 14, 13, h + 12 + s * 2, 2, robe.Light);
        p.Ellipse(14, h + 12 + s * 2, 2.5f, 2.5f, L.Accent);
        if (L.Tier >= 2)
        {
            p.Tri(-4, h + 30, -2, h + 35, 0, h + 31, robe.Light);
        }

        if (L.Tier >= 3)
        {
            p.Ellipse(-12, h + 10, 1.5f, 1.5f, Palette.A(L.Eye, 200));
            p.Ellipse(-9, h + 4, 1, 1, Palette.A(L.Eye, 200));
        }
    }

    private static void Caster(Pen p, Look L, float s)
    {
        var robe = L.Main;
        p.Tri(-9, 0, 9, 0, 0, 24, robe.Mid);
        p.Tri(-9, 0, 0, 0, -2, 22, robe.Dark);
        // The hem is the only part that uses s: it widens and narrows by one unit on each side,
        // which stands in for a walk, as the robe hides the legs.
        p.Rect(-9 - s, 0, 9 + s, 3, robe.Dark);
        p.Ellipse(1, 23, 6.5f, 6.5f, Palette.SkinDark);
        p.C.Arc(p.X(0), p.Y(24), 5 * p.K, 8 * p.K, 20, 260, robe);
        p.Tri(-5, 28, -1, 36, 3, 29, robe.Mid);
        p.Rect(2, 22, 3.5f, 24, L.Eye);
        p.Rect(5, 22, 6.5f, 24, L.Eye);
        p.Line(11, 0, 11, 30, 2, Palette.Brown.Mid);
        p.Ellipse(11, 32, 3.2f, 3.2f, L.Accent);
        p.Ellipse(10, 33, 1.2f, 1.2f, L.Accent.Light);
        p.Line(4, 14, 11, 16, 2.5f, robe.Light);
        if (L.Tier >= 2)
        {
            p.Line(-9, 10, 9, 10, 1.5f, Palette.Gold.Mid);
        }
    }

    private static void Crown(Pen p, Look L)
    {
        // The crown sits on the top of the figure; find the first opaque row near the centre column.
        var c = p.C;
        // The canvas height doubles as the "not found" mark, and the outer loop ends as soon as
        // top changes.
        int top = c.Height;
        for (int y = 0; y < c.Height && top == c.Height; y++)
        {
            // The search spans 4 units left to 6 units right of the centre, so parts beyond it,
            // such as the imp's horn tips at x -6 and 7, do not raise the crown. The alpha test
            // below skips translucent pixels for the same reason.
            for (int x = (int)(p.Cx - 4 * p.K); x <= (int)(p.Cx + 6 * p.K); x++)
            {
                if (c.Get(x, y).A > 200)
                {
                    top = y;
                    break;
                }
            }
        }

        // The band runs from top to 3 units below it, so it bites into the figure and does not
        // float above it. The middle point then reaches 5 units above top.
        float k = p.K, cx = p.Cx + 1 * k, baseY = top + 2 * k;
        var gold = Palette.Gold;
        c.FillRect(cx - 6 * k, baseY - 2 * k, cx + 6 * k, baseY + 1 * k, gold);
        for (int i = 0; i < 3; i++)
        {
            // Three points spread over the band, the middle one tallest.
            float x = cx - 6 * k + i * 4 * k;
            // The points start 6 and 2 units left and 2 units right of cx; at 4 units each they
            // fill the 12-unit band exactly.
            float tip = i == 1 ? 7 * k : 5.5f * k;
            c.Triangle(x, baseY - 1.5f * k, x + 2 * k, baseY - tip, x + 4 * k, baseY - 1.5f * k, gold.Mid);
            c.FillEllipse(x + 2 * k, baseY - tip, 0.9f * k, 0.9f * k, gold.Light);
        }

        c.FillEllipse(cx, baseY - 0.5f * k, 1.2f * k, 1.2f * k, Palette.Red.Light);
    }
}
