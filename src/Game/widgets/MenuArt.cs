/*
 * Draws the menu sprites from shape functions and packs them into one atlas. Register hands the
 * resource system a lazy factory, Build fills the atlas when that factory runs, and Get looks up
 * one sprite by the same name constants that Build uses. Each fill takes a function of the point p
 * that is negative inside the shape, so MathF.Max intersects two shapes, MathF.Min joins them and
 * a minus sign cuts one out. Y grows downwards, and later fills paint over earlier ones, so the
 * order of fills within a picture matters.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using static Vorn.ShapeCanvas;

namespace Vorn;

/// <summary>
/// The menus' stand-in art: white 9-sliced panels and buttons for tinting, icons, stars, the lock, the coin and
/// the menu background, made in code as the atlas "Textures/MenuKit". Windows look sprites up by path
/// ("MenuKit/panel" and so on), so a drawn atlas registered under the same path replaces all of it.
/// </summary>
public static class MenuArt
{
    public const string AtlasPath = "Textures/MenuKit";
    /// <summary>
    /// Look-up prefix, which omits the "Textures/" folder of the registration path. The atlas name
    /// in both constants has to stay the same, or Get asks for an atlas other than the one
    /// registered.
    /// </summary>
    public const string Atlas = "MenuKit/";

    public const string Panel = "panel";
    public const string PanelLine = "panel_line";

    /// <summary>The keyboard and pad focus ring, a rounded outline six units thick.</summary>
    public const string FocusRing = "focus_ring";
    public const string Button = "button";
    public const string Pill = "pill";
    /// <summary>
    /// Shares its name with the imported Circle shape function. A call such as Circle(p, ...) still
    /// finds the function, because C# ignores members that cannot be invoked when it resolves a
    /// call.
    /// </summary>
    public const string Circle = "circle";
    public const string Star = "star";
    public const string Lock = "lock";
    public const string Coin = "coin";
    public const string Background = "bg_menu";
    public const string IconTalent = "icon_talent";
    public const string IconRole = "icon_role";
    public const string IconMain = "icon_main";
    public const string IconLevel = "icon_level";
    public const string IconOthers = "icon_others";
    public const string IconSettings = "icon_settings";
    public const string IconRank = "icon_rank";
    public const string IconAdFree = "icon_adfree";
    public const string IconBack = "icon_back";
    public const string IconAchieve = "icon_achieve";
    public const string IconInfinity = "icon_infinity";

    /// <summary>Registers the generated atlas unless art has already registered one at the same path.</summary>
    public static void Register()
    {
        // The check sees only what is registered already, so a drawn atlas has to be registered
        // before this runs to take precedence.
        if (!Resources.Exists<SpriteAtlas>(AtlasPath))
        {
            Resources.RegisterLazy(AtlasPath, static _ => Build());
        }
    }

    /// <summary>A sprite of the menu atlas by name; null when absent.</summary>
    public static Sprite? Get(string name) => Quillmark.ZelResManager.Instance.LoadSprite(Atlas + name);

    internal static SpriteAtlas Build()
    {
        var atlas = new SpriteAtlas("MenuKit");
        var white = Color32.White;

        // The border of 22 exceeds the corner radius of 18, so the rounded corners stay inside the
        // unstretched slices and 64 - 2 × 22 = 20 units are left to stretch. A larger radius needs
        // a larger border.
        Add(atlas, Panel, new ShapeCanvas(64, 64).Fill(p => RoundBox(p, new(32, 32), new(32, 32), 18), white), 22);
        Add(atlas, PanelLine, new ShapeCanvas(64, 64).Fill(p => Ring(RoundBox(p, new(32, 32), new(32, 32), 18), 3f), white), 22);
        Add(atlas, FocusRing, new ShapeCanvas(64, 64).Fill(p => Ring(RoundBox(p, new(32, 32), new(32, 32), 26), 6f), white), 30);
        Add(atlas, Button, new ShapeCanvas(64, 64).Fill(p => RoundBox(p, new(32, 32), new(32, 32), 22), white), 26);
        // A radius of half the canvas makes the ends semicircles. The border is 31, not 32, so
        // that a strip of 2 units remains in the middle to stretch.
        Add(atlas, Pill, new ShapeCanvas(64, 64).Fill(p => RoundBox(p, new(32, 32), new(32, 32), 32), white), 31);
        Add(atlas, Circle, new ShapeCanvas(64, 64).Fill(p => Circle(p, new(32, 32), 31), white));
        // Computed once outside the lambda, so the points are not rebuilt each time the shape is
        // evaluated.
        var star = StarPoints(new(32, 34), 30, 13, 5);
        Add(atlas, Star, new ShapeCanvas(64, 64).Fill(p => Polygon(p, star), white));
        Add(atlas, Lock, LockShape());
        Add(atlas, Coin, CoinShape());
        Add(atlas, Background, BackgroundPicture(), smooth: false);
        Add(atlas, IconTalent, TalentIcon());
        // The shoulders are a rounded box reaching from y 50 to 110, cut flat at y 86 by the
        // second term.
        Add(atlas, IconRole, new ShapeCanvas(96, 96)
            .Fill(p => Circle(p, new(48, 30), 17), white)
            .Fill(p => MathF.Max(RoundBox(p, new(48, 80), new(32, 30), 26), p.Y - 86), white));
        Add(atlas, IconMain, SwordIcon());
        Add(atlas, IconLevel, new ShapeCanvas(96, 96)
            .Fill(p => RoundBox(p, new(26, 50), new(4, 38), 3), white)
            .Fill(p => Polygon(p, [new(30, 14), new(80, 30), new(30, 50)]), white)
            .Fill(p => RoundBox(p, new(26, 88), new(16, 4), 3), white));
        Add(atlas, IconOthers, new ShapeCanvas(96, 96)
            .Fill(p => RoundBox(p, new(28, 28), new(17, 17), 6), white)
            .Fill(p => RoundBox(p, new(68, 28), new(17, 17), 6), white)
            .Fill(p => RoundBox(p, new(28, 68), new(17, 17), 6), white)
            .Fill(p => Circle(p, new(68, 68), 17), white));
        Add(atlas, IconSettings, GearIcon());
        Add(atlas, IconRank, TrophyIcon());
        Add(atlas, IconAdFree, new ShapeCanvas(96, 96).Fill(p =>
        {
            // The ticket is a box with a half-circle bitten out of its left and right edges: the
            // two circles are centred on x 6 and x 90, exactly where the box ends.
            float ticket = MathF.Max(RoundBox(p, new(48, 48), new(42, 28), 8), -MathF.Min(Circle(p, new(6, 48), 10), Circle(p, new(90, 48), 10)));
            return MathF.Max(ticket, -Polygon(p, [new(40, 32), new(64, 48), new(40, 64)]));
        }, white));
        Add(atlas, IconBack, new ShapeCanvas(96, 96).Fill(p => MathF.Min(Capsule(p, new(60, 18), new(32, 48), 8), Capsule(p, new(32, 48), new(60, 78), 8)), white));
        Add(atlas, IconAchieve, new ShapeCanvas(96, 96)
            .Fill(p => Polygon(p, [new(28, 6), new(44, 6), new(52, 40), new(36, 40)]), white)
            .Fill(p => Polygon(p, [new(52, 6), new(68, 6), new(60, 40), new(44, 40)]), white)
            .Fill(p => Circle(p, new(48, 62), 28), white));
        // The circles have radius 20 and centres 40 apart, so their outlines meet at x 48 and the
        // two rings read as one figure.
        Add(atlas, IconInfinity, new ShapeCanvas(96, 96)
            .Fill(p => MathF.Min(Ring(Circle(p, new(28, 48), 20), 9), Ring(Circle(p, new(68, 48), 20), 9)), white));
        return atlas;
    }

    /// <summary>
    /// Gives each sprite a texture of its own, covered whole by the sprite's rectangle. One border
    /// width serves all four sides, and the default 0 leaves nothing to slice.
    /// </summary>
    private static void Add(SpriteAtlas atlas, string name, ShapeCanvas canvas, float border = 0f, bool smooth = true)
    {
        var tex = canvas.ToTexture("menukit-" + name);
        tex.Smooth = smooth;
        atlas.Add(new Sprite(name, tex, new RectF(0, 0, canvas.Width, canvas.Height)) { Border = (border, border, border, border) });
    }

    private static ShapeCanvas LockShape()
    {
        var c = new ShapeCanvas(64, 64);
        // Keeps only the part of the ring above y 30. The body starts at y 27 and is painted next,
        // so it hides the cut ends.
        c.Fill(p => MathF.Max(Ring(Circle(p, new(32, 26), 16), 6), p.Y - 30), Color32.White);
        c.Fill(p => RoundBox(p, new(32, 44), new(22, 17), 5), Color32.White);
        c.Fill(p => MathF.Min(Circle(p, new(32, 41), 5), RoundBox(p, new(32, 48), new(2.5f, 6), 2)), new Color32(40, 30, 60));
        return c;
    }

    private static ShapeCanvas CoinShape()
    {
        var c = new ShapeCanvas(64, 64);
        // The dark disc sits 2 units lower and is 2 wider than the one painted over it. Both start
        // at y 4, but they end at y 62 and y 58, so the rim shows as a thickness at the bottom
        // only.
        c.Fill(p => Circle(p, new(32, 33), 29), Palette.Gold.Dark);
        c.Fill(p => Circle(p, new(32, 31), 27), Palette.Gold.Mid);
        c.Fill(p => Ring(Circle(p, new(32, 31), 20), 3), Palette.Gold.Light);
        c.Fill(p => RoundBox(p, new(32, 31), new(4, 11), 2), Palette.Gold.Light);
        c.Fill(p => Circle(p, new(22, 20), 4), new Color32(255, 255, 240, 200));
        return c;
    }

    private static ShapeCanvas TalentIcon()
    {
        var c = new ShapeCanvas(96, 96);
        var big = StarPoints(new(44, 50), 38, 11, 4);
        c.Fill(p => Polygon(p, big), Color32.White);
        var small = StarPoints(new(78, 18), 14, 4, 4);
        c.Fill(p => Polygon(p, small), Color32.White);
        c.Fill(p => Circle(p, new(80, 76), 6), Color32.White);
        return c;
    }

    private static ShapeCanvas SwordIcon()
    {
        var c = new ShapeCanvas(96, 96);
        c.Fill(p => Polygon(p, [new(84, 8), new(88, 12), new(38, 64), new(30, 58)]), Color32.White);
        c.Fill(p => Capsule(p, new(22, 50), new(46, 74), 6), Color32.White);
        c.Fill(p => Capsule(p, new(30, 66), new(14, 82), 6), Color32.White);
        c.Fill(p => Circle(p, new(11, 85), 8), Color32.White);
        return c;
    }

    private static ShapeCanvas GearIcon()
    {
        var c = new ShapeCanvas(96, 96);
        var centre = new Vector2(48, 48);
        c.Fill(p =>
        {
            float body = Circle(p, centre, 30);
            var d = p - centre;
            float a = MathF.Atan2(d.Y, d.X);
            float sector = MathF.PI / 4f;
            // Snaps the point's angle to the nearest of eight directions 45° apart, so one tooth
            // shape serves for all eight. A point at 50° gives 50 / 45 ≈ 1.1, rounds to 1 and is
            // tested against the tooth at 45°.
            float snapped = MathF.Round(a / sector) * sector;
            // Turns the point into the tooth's own axes, X outwards and Y across. The tooth then
            // spans 28 to 44 from the centre, overlapping the body of radius 30 by 2 so that no
            // gap opens between them.
            var local = new Vector2(Vector2.Dot(d, new(MathF.Cos(snapped), MathF.Sin(snapped))), Vector2.Dot(d, new(-MathF.Sin(snapped), MathF.Cos(snapped))));
            float tooth = RoundBox(local, new(36, 0), new(8, 8), 3);
            return MathF.Max(MathF.Min(body, tooth), -Circle(p, centre, 13));
        }, Color32.White);
        return c;
    }

    private static ShapeCanvas TrophyIcon()
    {
        var c = new ShapeCanvas(96, 96);
        // Keeps the half of the disc below y 14, which makes the bowl; the rim is painted over its
        // flat edge.
        c.Fill(p => MathF.Max(Circle(p, new(48, 14), 32), 14 - p.Y), Color32.White);
        c.Fill(p => RoundBox(p, new(48, 14), new(32, 4), 2), Color32.White);
        c.Fill(p => MathF.Max(Ring(Circle(p, new(20, 34), 14), 6), p.X - 22), Color32.White);
        c.Fill(p => MathF.Max(Ring(Circle(p, new(76, 34), 14), 6), 74 - p.X), Color32.White);
        c.Fill(p => RoundBox(p, new(48, 66), new(7, 12), 2), Color32.White);
        c.Fill(p => RoundBox(p, new(48, 84), new(24, 7), 3), Color32.White);
        return c;
    }

    /// <summary>Night sky over two hill ranges, wide enough for the menu's five-page parallax (300×256, drawn ×5).</summary>
    private static ShapeCanvas BackgroundPicture()
    {
        const int W = 300, H = 256;
        var c = new ShapeCanvas(W, H);
        c.Gradient(Color32.FromHex(0x0E0A1E), Color32.FromHex(0x2A1A48));
        // The fixed seed repeats the same stars on each build. Every star draws x, y and alpha in
        // that order, so another draw in the loop would move all the later ones.
        var rng = new System.Random(7);
        for (int i = 0; i < 140; i++)
        {
            // Stars fall in rows 0 to 169, while the rear ridge can rise to y 136; the hills are
            // painted afterwards and cover those behind them.
            int x = rng.Next(W), y = rng.Next(H * 2 / 3);
            byte a = (byte)rng.Next(40, 150);
            c.Blend(x, y, new Color32(230, 225, 255, a), 1f);
        }

        // A crescent: the moon's disc with a disc of sky over one side.
        var sky = Lerp(Color32.FromHex(0x0E0A1E), Color32.FromHex(0x2A1A48), 26f / (H - 1));
        // The sky-coloured disc has to match the gradient around it. Its colour is the gradient's
        // at row 26, close to the disc's centre at y 27, so a change to the gradient's two colours
        // must be repeated there.
        c.Fill(p => Circle(p, new(252, 30), 11), new Color32(250, 236, 200, 255));
        c.Fill(p => Circle(p, new(247, 27), 10), sky);
        // Negative below a ridge line made of sine waves, so everything under it is filled. The
        // three layers go from rear to front, each with a lower base line (170, 196, 222), and
        // each covers the foot of the one before.
        c.Fill(p => 170 + 22 * MathF.Sin(p.X * 0.035f) + 12 * MathF.Sin(p.X * 0.09f + 1.3f) - p.Y, Color32.FromHex(0x3A2660));
        c.Fill(p => 196 + 16 * MathF.Sin(p.X * 0.05f + 2f) + 7 * MathF.Sin(p.X * 0.13f) - p.Y, Color32.FromHex(0x281A46));
        c.Fill(p => 222 + 5 * MathF.Sin(p.X * 0.07f + 0.5f) - p.Y, Color32.FromHex(0x1A1230));
        return c;
    }
}
