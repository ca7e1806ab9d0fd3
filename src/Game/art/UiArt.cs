/*
 * Draws the menu and HUD pictures in code and packs them into sprite atlases. Every build method
 * follows one path: a drawing method fills a small PixelCanvas, the canvas is enlarged, an
 * AtlasBuilder takes it under a name, and the built sprites are returned in a SpriteAtlas or, for
 * the digits, as a plain array. Simple marks are painters handed to Icon, which supplies the
 * canvas and the ink outline. BuildIcons also copies finished hero and shot sprites back into
 * canvases, so those have to be built before it runs. Nothing is kept between calls; the static
 * fields hold only names, digit shapes and a pivot.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// Menu and HUD pictures. UI art is drawn on a coarse grid and enlarged by <see cref="UiScale"/>, so one art pixel
/// is four design units wherever it shows (nine-slice borders included). Atlases: "UI" (panels, buttons, tabs, marks,
/// bars, overlay), "Achievement" (one mark per achievement kind), "Icon" (role, weapon and award icons), and the
/// damage-number glyph sheet.
/// </summary>
internal static class UiArt
{
    public const int UiScale = 4;

    /// <summary>
    /// These names have to match the sprite names written out in BuildUi; nothing derives one from
    /// the other, so a renamed tab must be changed in both places.
    /// </summary>
    public static readonly string[] Tabs = ["Tab_Talent", "Tab_Role", "Tab_Main", "Tab_Level", "Tab_Others"];

    /// <summary>
    /// BuildAchievements writes the same names out by hand, so a new kind needs an entry here and a
    /// drawing there.
    /// </summary>
    public static readonly string[] AchievementKinds = ["KillNum", "DeathTime", "MaxMoney", "PassLevel", "UnlockHero"];

    /// <summary>The talents with a picture of their own (the weapon evolutions use "Talent_Evolve_{kind}").</summary>
    public static readonly string[] TalentIcons = ["LastStand", "Vacuum", "Bargain", "Defier"];

    /// <summary>
    /// BuildIcons makes one "Award_" sprite per entry, and Award picks the drawing by the same
    /// string. A name without a case of its own gets the magnet of the default branch, which is how
    /// AppealRange is drawn.
    /// </summary>
    public static readonly string[] AwardIcons =
        ["HP", "Attack", "AttackLowAdd", "BulletDuration", "BulletRange", "BulletSpeed", "BulletTrackCount", "CD", "ExpRate", "GetMoney", "PickRate", "Recover", "Speed", "AppealRange"];

    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    // 3 × 5 digits of our own, one string per row, '#' set.
    private static readonly string[][] Digits =
    [
        ["###", "#.#", "#.#", "#.#", "###"], [".#.", "##.", ".#.", ".#.", "###"], ["###", "..#", "###", "#..", "###"],
        ["###", "..#", ".##", "..#", "###"], ["#.#", "#.#", "###", "..#", "..#"], ["###", "#..", "###", "..#", "###"],
        ["###", "#..", "###", "#.#", "###"], ["###", "..#", ".#.", ".#.", ".#."], ["###", "#.#", "###", "#.#", "###"],
        ["###", "#.#", "###", "..#", "###"],
    ];

    public static SpriteAtlas BuildUi()
    {
        var b = new AtlasBuilder("UI");
        // Borders are given in enlarged pixels, because Add scales the canvas but passes the
        // border through as it is. Five art pixels become 20, and of a 14-pixel panel 14 - 5 - 5 =
        // 4 art pixels are left in the middle to stretch.
        var border = (5f * UiScale, 5f * UiScale, 5f * UiScale, 5f * UiScale);
        Add(b, "Panel", Panel(Palette.Navy, Palette.Gold), border);
        Add(b, "Panel_Light", Panel(Palette.Stone, Palette.Bone), border);
        Add(b, "Panel_Item", Panel(Palette.Charcoal, Palette.Stone), border);
        // One side is an art pixel deeper than the others, 24 against 20, so along that axis only
        // 14 - 6 - 5 = 3 art pixels stretch.
        var buttonBorder = (5f * UiScale, 6f * UiScale, 5f * UiScale, 5f * UiScale);
        Add(b, "Button_Yellow", Button(Palette.Gold), buttonBorder);
        Add(b, "Button_Blue", Button(Palette.Blue), buttonBorder);
        Add(b, "Button_Green", Button(Palette.Green), buttonBorder);
        Add(b, "Button_Red", Button(Palette.Red), buttonBorder);
        Add(b, "Button_Grey", Button(Palette.Stone), buttonBorder);
        Add(b, "TabBack", Tab(false), border);
        Add(b, "TabBack_Selected", Tab(true), border);
        Add(b, "Tab_Talent", Icon(Book));
        Add(b, "Tab_Role", Icon(Helmet));
        Add(b, "Tab_Main", Icon(Swords));
        Add(b, "Tab_Level", Icon(Flag));
        Add(b, "Tab_Others", Icon(Gear));
        // Both stars come from the same painter with another ramp, so the full and the empty one
        // cover exactly the same pixels and can replace each other in place.
        Add(b, "Star", Icon(c => Star(c, Palette.Gold)));
        Add(b, "Star_Empty", Icon(c => Star(c, Palette.Charcoal)));
        Add(b, "Lock", Icon(Lock));
        Add(b, "Ad", Icon(AdMark));
        Add(b, "Coin", Icon(CoinIcon));
        Add(b, "Close", Icon(Cross));
        Add(b, "Setting", Icon(Gear));
        Add(b, "Back", Icon(BackArrow));
        // Bars are only 10 × 8 art pixels, so the border is 3 instead of 5: that leaves 4 columns
        // and 2 rows to stretch, where a border of 5 would leave no column at all.
        var barBorder = (3f * UiScale, 3f * UiScale, 3f * UiScale, 3f * UiScale);
        Add(b, "Bar_Back", Bar(Palette.Charcoal, true), barBorder);
        Add(b, "Bar_Hp", Bar(Palette.Red, false), barBorder);
        Add(b, "Bar_Exp", Bar(Palette.Blue, false), barBorder);
        Add(b, "Bar_Progress", Bar(Palette.Gold, false), barBorder);
        Add(b, "Joystick_Base", JoystickBase());
        Add(b, "Joystick_Knob", JoystickKnob());
        // Goes to the builder directly, without the enlargement in Add: the picture is stretched
        // over the screen anyway, and scaling it would make it 360 × 640 on the atlas.
        b.Add("HurtOverlay", HurtOverlay(), Mid);
        return Atlas("UI", b);
    }

    public static SpriteAtlas BuildAchievements()
    {
        var b = new AtlasBuilder("Achievement");
        Add(b, "KillNum", Icon(Skull));
        Add(b, "DeathTime", Icon(Tomb));
        Add(b, "MaxMoney", Icon(CoinPile));
        Add(b, "PassLevel", Icon(Flag));
        Add(b, "UnlockHero", Icon(HeroPlus));
        return Atlas("Achievement", b);
    }

    /// <summary>Role portraits, weapon icons (the weapon's own shot on a tile) and award icons.</summary>
    public static SpriteAtlas BuildIcons(HeroArt.Set heroes, Dictionary<string, SpriteClip> bullets)
    {
        // Needs a show sprite for every role and both a "/base" and a "/power" clip for every hero
        // weapon kind; a missing clip key throws at the dictionary lookup.
        var b = new AtlasBuilder("Icon");
        foreach (var role in HeroArt.Roles)
        {
            // Doubled only, not enlarged by UiScale, because the portrait is a copy of a finished
            // sprite and not art on the coarse UI grid.
            b.Add("Role_" + role, CanvasOf(heroes.ShowAtlas.GetSprite(role)!).Scaled(2), Mid);
        }

        foreach (var kind in BulletArt.HeroKinds)
        {
            var clip = bullets[kind + "/base"];
            // The fullest frame of the shot; long shots show their business end.
            var shot = CanvasOf(clip.Frames[Math.Min(2, clip.Frames.Length - 1)]);
            // Cutting a long shot keeps its detail, since WeaponIcon thins out whatever is longer
            // than 16 pixels. A 40-pixel piece is sampled at every third pixel, while a 100-pixel
            // shot would be sampled at every seventh. The FrostRay keeps its left end and the
            // BlackShadow its right end, for which its base frame has to be at least 44 pixels
            // wide.
            shot = kind switch
            {
                "FrostRay" => Crop(shot, 0, 40),
                "BlackShadow" => Crop(shot, shot.Width - 44, 44),
                _ => shot,
            };
            b.Add("Weapon_" + kind, WeaponIcon(shot).Scaled(UiScale), Mid);
        }

        for (int i = 0; i < AwardIcons.Length; i++)
        {
            // A lambda captures the variable and not its value, and a for loop has a single
            // counter for all its rounds. Icon runs the painter at once, so the copy only comes to
            // matter if drawing is ever put off until after the loop.
            int k = i;
            Add(b, "Award_" + AwardIcons[i], Icon(c => Award(c, AwardIcons[k])));
        }

        // Talents: the four of their own, and one per weapon evolution showing the evolved shot on a gold tile.
        foreach (var talent in TalentIcons)
        {
            string t = talent;
            Add(b, "Talent_" + t, Icon(c => Talent(c, t)));
        }

        foreach (var kind in BulletArt.HeroKinds)
        {
            var clip = bullets[kind + "/power"];
            var shot = CanvasOf(clip.Frames[Math.Min(2, clip.Frames.Length - 1)]);
            // The cuts are bounded by the width of the frame, so a short one is taken whole. A
            // BlackShadow frame 70 wide gives columns 22 to 69, and one 30 wide gives all 30.
            shot = kind switch
            {
                "FrostRay" => Crop(shot, 0, Math.Min(shot.Width, 60)),
                "BlackShadow" => Crop(shot, Math.Max(0, shot.Width - 48), Math.Min(shot.Width, 48)),
                _ => shot,
            };
            b.Add("Talent_Evolve_" + kind, EvolveIcon(shot).Scaled(UiScale), Mid);
        }

        return Atlas("Icon", b);
    }

    /// <summary>
    /// The damage digits: glyphs 0–9 for middling hits (orange), 10–19 for ordinary ones (white), 20–29 for the
    /// biggest (red on gold). Each glyph is a sprite of the sheet, indexed as the damage text's <c>&lt;sprite=N&gt;</c>.
    /// </summary>
    public static Sprite[] BuildDigits()
    {
        var b = new AtlasBuilder("DamageDigits");
        // The position in this array is the tens digit of the glyph number, so reordering the sets
        // would give hits the wrong colour.
        var sets = new (Ramp Fill, Color32 Edge)[] { (Palette.Orange, Palette.Ink), (Palette.White, Palette.Ink), (Palette.Red, Palette.Gold.Light) };
        for (int set = 0; set < 3; set++)
        {
            for (int d = 0; d < 10; d++)
            {
                // The number in the name follows the order of adding: digit 7 of the third set is
                // 2 * 10 + 7 = 27. Glyphs are enlarged by 3 and not by UiScale, which makes each
                // one 21 × 27 pixels, and their pivot lies on an edge instead of in the middle.
                b.Add($"Digit_{set * 10 + d}", Digit(d, sets[set].Fill, sets[set].Edge).Scaled(3), new Vector2(0.5f, 0f));
            }
        }

        return b.Build(out _);
    }

    /// <summary>
    /// The common way in for art on the coarse grid: enlarges it by UiScale and pivots it at the
    /// centre. Callers that need another scale or pivot use the builder directly. Without a border
    /// the default of four zeros is passed.
    /// </summary>
    private static void Add(AtlasBuilder b, string name, PixelCanvas art, (float, float, float, float) border = default)
        => b.Add(name, art.Scaled(UiScale), Mid, border);

    /// <summary>
    /// Builds the packed sprites and files them in a named atlas. It comes last in each caller,
    /// after every sprite has been added to the builder.
    /// </summary>
    private static SpriteAtlas Atlas(string name, AtlasBuilder b)
    {
        var atlas = new SpriteAtlas(name);
        foreach (var s in b.Build(out _))
        {
            atlas.Add(s);
        }

        return atlas;
    }

    /// <summary>
    /// A sprite is only a rectangle on a shared texture, so its pixels are copied out one by one
    /// into a canvas of their own, which can then be cropped, scaled or sampled. The rectangle is
    /// taken as whole pixels; fractions would be cut off by the casts.
    /// </summary>
    private static PixelCanvas CanvasOf(Sprite s)
    {
        var c = new PixelCanvas((int)s.Rect.Width, (int)s.Rect.Height);
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                c.Set(x, y, s.Texture.GetPixel((int)s.Rect.X + x, (int)s.Rect.Y + y));
            }
        }

        return c;
    }

    /// <summary>Art pixels of a damage glyph, outlines included; digits stand <see cref="DigitAdvance"/> apart, so neighbours share their outlines.</summary>
    public const int DigitWidth = 7, DigitHeight = 9, DigitAdvance = 5;

    // A 3 × 5 digit in two rings of edge: numbers float over every ground (white over snow, red over lava), so each
    // carries a band of dark ink two art pixels thick that reads against light and dark alike; the big set's inner
    // ring is gold, inside the ink.
    private static PixelCanvas Digit(int d, Ramp fill, Color32 edge)
    {
        // The 3 × 5 face starts at (2, 2), which leaves two clear pixels on each side for the two
        // outlines: 2 + 3 + 2 = 7 wide and 2 + 5 + 2 = 9 high. At an advance of 5, two
        // neighbouring glyphs overlap by 7 - 5 = 2 columns, which hold outline only and never a
        // face.
        var c = new PixelCanvas(DigitWidth, DigitHeight);
        var rows = Digits[d];
        for (int y = 0; y < 5; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (rows[y][x] == '#')
                {
                    // The top two of the five rows take the light tone, so the digit looks lit
                    // from above.
                    c.Set(2 + x, 2 + y, y < 2 ? fill.Light : fill.Mid);
                }
            }
        }

        // The order sets the rings: the first outline hugs the face and the second goes around the
        // first. Swapped, the gold of the big set would end up outside the ink.
        c.Outline(edge);
        c.Outline(Palette.Ink);
        return c;
    }

    /// <summary>
    /// Painted from the outside in, each rectangle covering all but a one-pixel ring of the last:
    /// ink at 0, trim at 1, dark body at 2, then the face. The right and lower bounds are
    /// exclusive, so a rectangle from y 2 to 3 is a single lit row. The corner glints lie inside
    /// the five-pixel border, where stretching does not smear them.
    /// </summary>
    private static PixelCanvas Panel(Ramp body, Ramp trim)
    {
        var c = new PixelCanvas(14, 14);
        c.FillRect(0, 0, 14, 14, Palette.Ink, 2);
        c.FillRect(1, 1, 13, 13, trim.Mid, 1.5f);
        c.FillRect(2, 2, 12, 12, body.Dark, 1);
        c.FillRect(3, 3, 11, 11, body.Mid);
        c.FillRect(2, 2, 12, 3, body.Light);
        c.Set(1, 1, trim.Light);
        c.Set(12, 1, trim.Light);
        return c;
    }

    private static PixelCanvas Button(Ramp r)
    {
        var c = new PixelCanvas(14, 14);
        c.FillRect(0, 0, 14, 14, Palette.Ink, 2);
        c.FillRect(1, 1, 13, 13, r.Dark, 1.5f);
        // Stops two rows above the dark fill beneath it, so rows 11 and 12 stay dark and form the
        // lower lip that gives the button its thickness.
        c.FillRect(1, 1, 13, 11, r.Mid, 1.5f);
        c.FillRect(2, 2, 12, 3, r.Light);
        return c;
    }

    /// <summary>
    /// The two states differ in colour only; with the same shape and border, a tab can switch
    /// between them without its contents moving.
    /// </summary>
    private static PixelCanvas Tab(bool selected)
    {
        var r = selected ? Palette.Gold : Palette.Navy;
        var c = new PixelCanvas(14, 14);
        c.FillRect(0, 0, 14, 14, Palette.Ink, 2);
        c.FillRect(1, 1, 13, 13, r.Mid, 1.5f);
        c.FillRect(1, 1, 13, 3, r.Light);
        c.FillRect(1, 11, 13, 13, r.Dark);
        return c;
    }

    /// <summary>
    /// Draws either the trough or a filling. Both have the same canvas size and border, so a
    /// filling laid over its trough at equal size lines up with the inside of the frame.
    /// </summary>
    private static PixelCanvas Bar(Ramp r, bool back)
    {
        var c = new PixelCanvas(10, 8);
        if (back)
        {
            c.FillRect(0, 0, 10, 8, Palette.Ink, 1);
            c.FillRect(1, 1, 9, 7, r.Dark);
            c.FillRect(1, 1, 9, 2, Palette.Ink);
        }
        else
        {
            // The outermost ring of pixels is left clear, so the ink frame of the trough shows
            // around the filling. The lit rows 1 and 2 and the dark row 6 fall within the
            // three-pixel borders, and only mid-tone rows stretch.
            c.FillRect(1, 1, 9, 7, r.Mid);
            c.FillRect(1, 1, 9, 3, r.Light);
            c.FillRect(1, 6, 9, 7, r.Dark);
        }

        return c;
    }

    /// <summary>
    /// Runs the painter on a clear 18 × 18 canvas. The outline comes after the whole drawing, so
    /// overlapping shapes get one common contour; a painter that wants it complete has to leave the
    /// outermost pixels free.
    /// </summary>
    private static PixelCanvas Icon(Action<PixelCanvas> draw)
    {
        var c = new PixelCanvas(18, 18);
        draw(c);
        c.Outline(Palette.Ink);
        return c;
    }

    /// <summary>
    /// Copies a strip of the full height, starting at column x0. Callers choose x0 and width so
    /// that the strip lies within the source.
    /// </summary>
    private static PixelCanvas Crop(PixelCanvas c, int x0, int width)
    {
        var r = new PixelCanvas(width, c.Height);
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                r.Set(x, y, c.Get(x0 + x, y));
            }
        }

        return r;
    }

    /// <summary>
    /// Draws a shot centred on a 20 × 20 navy tile. Whatever its size, the shot takes up at most 16
    /// pixels each way, which keeps at least two pixels of tile around it.
    /// </summary>
    private static PixelCanvas WeaponIcon(PixelCanvas shot)
    {
        const int S = 20;
        var c = new PixelCanvas(S, S);
        c.FillRect(0, 0, S, S, Palette.Ink, 3);
        c.FillRect(1, 1, S - 1, S - 1, Palette.Navy.Dark, 2);
        c.FillRect(2, 2, S - 2, 4, Palette.Navy.Mid);
        // Fit the shot into the tile by whole steps so its pixels stay square (small shots are doubled).
        int max = Math.Max(shot.Width, shot.Height);
        // The longer side decides the step for both axes, so proportions hold. A side of 16 gives
        // step 1, 17 gives step 2, and 40 gives step 3.
        int step = Math.Max(1, (int)MathF.Ceiling(max / 16f));
        int up = max <= 8 ? 2 : 1;
        // Whole-number division drops the remainder: a 40 × 12 shot at step 3 becomes 13 × 4 and
        // is placed at (3, 8). A 8 × 6 shot is doubled to 16 × 12 instead.
        int w = shot.Width / step * up, h = shot.Height / step * up;
        int ox = (S - w) / 2, oy = (S - h) / 2;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Maps a tile pixel back to its source. The division by up comes first, so when
                // doubling, x 0 and 1 both read column 0; at step 3, x 12 reads column 36.
                var p = shot.Get(x / up * step, y / up * step);
                // Faint pixels such as glows are dropped and all others made fully opaque, so the
                // icon has hard edges and the tile does not show through the shot.
                if (p.A > 40)
                {
                    c.Blend(ox + x, oy + y, p.WithAlpha(255));
                }
            }
        }

        return c;
    }

    /// <summary>An evolved weapon's shot on a violet tile framed in gold, with a rising chevron in the corner.</summary>
    private static PixelCanvas EvolveIcon(PixelCanvas shot)
    {
        // The tile is the same navy one the plain weapon icon uses; only the frame and the chevron
        // drawn over it mark the evolution. Both come after the shot, so the chevron stays visible
        // where they overlap.
        var c = WeaponIcon(shot);
        const int S = 20;
        for (int i = 0; i < S; i++)
        {
            // Writes over the outermost pixels, where the tile has its ink edge, so the gold frame
            // costs the shot no room.
            c.Set(i, 0, Palette.Gold.Light);
            c.Set(i, S - 1, Palette.Gold.Dark);
            c.Set(0, i, Palette.Gold.Mid);
            c.Set(S - 1, i, Palette.Gold.Mid);
        }

        // The chevron: two stacked carets at the top right, lit gold on ink.
        c.Line(13, 6, 15.5f, 3.5f, 1.2f, Palette.Ink);
        // The ink strokes are wider and lie under the gold ones, so a dark rim is left that
        // separates the mark from a bright shot.
        c.Line(15.5f, 3.5f, 18, 6, 1.2f, Palette.Ink);
        c.Line(13.5f, 5.5f, 15.5f, 3.5f, 1, Palette.Gold.Light);
        c.Line(15.5f, 3.5f, 17.5f, 5.5f, 1, Palette.Gold.Light);
        c.Line(13.5f, 8, 15.5f, 6, 1, Palette.Yellow.Light);
        c.Line(15.5f, 6, 17.5f, 8, 1, Palette.Yellow.Light);
        return c;
    }

    /// <summary>
    /// Paints one talent mark for Icon, which adds the outline. Later shapes cover earlier ones, so
    /// the order of the calls is the order of depth. Defier has no case and is drawn by the default
    /// branch, as would be any name added to TalentIcons without a drawing.
    /// </summary>
    private static void Talent(PixelCanvas c, string talent)
    {
        switch (talent)
        {
            case "LastStand":
                // A sword standing in flames: the harder the going, the harder it hits.
                c.FillEllipse(9, 11, 6, 5.5f, Palette.Fire);
                c.Triangle(3.5f, 11, 8, 11, 5, 3, Palette.Fire.Mid);
                c.Triangle(10, 11, 14.5f, 11, 13, 2.5f, Palette.Fire.Mid);
                c.Triangle(6.5f, 10, 11.5f, 10, 9, 4, Palette.Yellow.Light);
                c.Line(9, 1.5f, 9, 12, 2, Palette.Steel.Light);
                c.Line(5.5f, 12, 12.5f, 12, 1.5f, Palette.Gold.Mid);
                c.Line(9, 12.5f, 9, 16, 1.5f, Palette.Brown.Mid);
                c.Set(9, 16, Palette.Gold.Light);
                break;
            case "Vacuum":
                // A whirl drawing gems and a coin into its eye.
                c.Arc(9, 9, 5.5f, 7.5f, -160, 60, Palette.Teal);
                c.Arc(9, 9, 2.5f, 4.2f, 20, 240, Palette.Violet);
                c.FillEllipse(9, 9, 1.6f, 1.6f, Palette.White);
                c.Triangle(1.5f, 13, 4.5f, 13, 3, 16.5f, Palette.Blue.Light);
                c.Triangle(1.5f, 13, 3, 11, 4.5f, 13, Palette.Blue.Mid);
                c.Triangle(13, 2, 16, 2, 14.5f, 5.5f, Palette.Green.Light);
                c.FillEllipse(15, 14, 2.2f, 2.2f, Palette.Gold);
                break;
            case "Bargain":
                // A horned devil's face over a coin.
                c.Triangle(3, 8, 6, 5, 2.5f, 1.5f, Palette.Bone.Light);
                c.Triangle(15, 8, 12, 5, 15.5f, 1.5f, Palette.Bone.Light);
                c.FillEllipse(9, 9, 6, 5.5f, Palette.Crimson);
                c.Triangle(5, 7, 8, 8.5f, 5.5f, 9.5f, Palette.Yellow.Light);
                c.Triangle(13, 7, 10, 8.5f, 12.5f, 9.5f, Palette.Yellow.Light);
                c.Line(6, 12, 12, 12, 1, Palette.Ink);
                c.Set(7, 13, Palette.EyeWhite);
                c.Set(11, 13, Palette.EyeWhite);
                c.FillEllipse(14, 14.5f, 3, 3, Palette.Gold);
                c.Line(14, 13, 14, 16, 1, Palette.Gold.Dark);
                break;
            default:
                // A skull that outruns death: speed streaks behind it.
                c.FillEllipse(10.5f, 8, 5.5f, 5, Palette.Bone);
                c.FillRect(7.5f, 11, 13.5f, 15, Palette.Bone.Mid, 1);
                c.FillEllipse(8.5f, 8.5f, 1.6f, 1.8f, Palette.Ink);
                c.FillEllipse(12.5f, 8.5f, 1.6f, 1.8f, Palette.Ink);
                c.Set(10, 11, Palette.Ink);
                c.Set(11, 11, Palette.Ink);
                c.Line(9, 13, 9, 15, 1, Palette.Bone.Dark);
                c.Line(11, 13, 11, 15, 1, Palette.Bone.Dark);
                c.Line(1, 5, 4.5f, 5, 1, Palette.Ice.Light);
                c.Line(0.5f, 8.5f, 4, 8.5f, 1, Palette.Ice.Mid);
                c.Line(1, 12, 5.5f, 12, 1, Palette.Ice.Light);
                c.Set(15, 3, Palette.Green.Light);
                break;
        }
    }

    private static void Book(PixelCanvas c)
    {
        c.FillRect(2, 3, 9, 15, Palette.Red, 1);
        c.FillRect(9, 3, 16, 15, Palette.Red, 1);
        c.FillRect(3, 4, 8.5f, 13, Palette.Bone.Light);
        c.FillRect(9.5f, 4, 15, 13, Palette.Bone.Mid);
        c.Line(4, 6, 8, 6, 1, Palette.Stone.Mid);
        c.Line(4, 8, 8, 8, 1, Palette.Stone.Mid);
        c.Line(10.5f, 6, 14, 6, 1, Palette.Stone.Mid);
        c.Set(12, 9, Palette.Gold.Light);
        c.Set(11, 10, Palette.Gold.Mid);
        c.Set(13, 10, Palette.Gold.Mid);
    }

    private static void Helmet(PixelCanvas c)
    {
        c.Arc(9, 10, 0, 7, 0, 180, Palette.Steel);
        c.FillRect(2, 9, 16, 15, Palette.Steel.Mid);
        c.FillRect(4, 10, 14, 12, Palette.Ink);
        // Drawn after the visor, so the bar splits the dark slit into two eye holes of four pixels
        // each.
        c.FillRect(8, 3, 10, 15, Palette.Steel.Light);
        c.FillEllipse(9, 2.5f, 3, 2, Palette.Red);
    }

    private static void Swords(PixelCanvas c)
    {
        c.Line(3, 15, 14, 3, 2, Palette.Steel.Light);
        c.Line(15, 15, 4, 3, 2, Palette.Steel.Mid);
        c.Line(2, 12, 6, 16, 2, Palette.Gold.Mid);
        c.Line(16, 12, 12, 16, 2, Palette.Gold.Mid);
    }

    private static void Flag(PixelCanvas c)
    {
        c.Line(4, 2, 4, 16, 1.5f, Palette.Brown.Light);
        c.Triangle(5, 3, 15, 6, 5, 10, Palette.Red.Mid);
        c.Triangle(5, 3, 15, 6, 5, 6, Palette.Red.Light);
        c.FillEllipse(5, 16, 4, 1.5f, Palette.Green);
    }

    private static void Gear(PixelCanvas c)
    {
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart, each a 3 × 3 square centred 6 pixels from the middle.
            // The squares are not turned: the second is centred at about (13.2, 13.2) with its
            // sides still upright.
            float a = i / 8f * MathF.Tau;
            c.FillRect(9 + MathF.Cos(a) * 6 - 1.5f, 9 + MathF.Sin(a) * 6 - 1.5f, 9 + MathF.Cos(a) * 6 + 1.5f, 9 + MathF.Sin(a) * 6 + 1.5f, Palette.Steel.Mid);
        }

        // Drawn over the teeth: with a radius of 5.5 it hides their inner parts, which start at
        // 4.5, and joins them into one wheel.
        c.FillEllipse(9, 9, 5.5f, 5.5f, Palette.Steel);
        c.FillEllipse(9, 9, 2, 2, Palette.Ink);
    }

    private static void Star(PixelCanvas c, Ramp r)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Corners alternate between radius 8 for the tips and 3.4 for the notches, 36 degrees
            // apart. The start at -90 degrees points up, because y grows downwards: corner 0 is
            // (9, 1.5) and corner 1 about (11, 6.7).
            float a = -MathF.PI / 2 + i * MathF.PI / 5, rr = i % 2 == 0 ? 8 : 3.4f;
            pts[i] = new Vector2(9 + MathF.Cos(a) * rr, 9.5f + MathF.Sin(a) * rr);
        }

        for (int i = 0; i < 10; i++)
        {
            var p = pts[i];
            // The remainder closes the shape, joining corner 9 back to corner 0.
            var q = pts[(i + 1) % 10];
            // The star is a fan of ten triangles around its centre. The first five run from the
            // top tip down the right side to the bottom notch, so the right half is light and the
            // left half darker.
            c.Triangle(9, 9.5f, p.X, p.Y, q.X, q.Y, i < 5 ? r.Light : r.Mid);
        }
    }

    private static void Lock(PixelCanvas c)
    {
        c.Arc(9, 8, 3, 5, 0, 180, Palette.Steel);
        c.FillRect(3, 8, 15, 16, Palette.Gold, 1);
        c.FillRect(8, 10, 10, 14, Palette.Ink);
    }

    private static void AdMark(PixelCanvas c)
    {
        c.FillRect(1, 3, 17, 15, Palette.Orange, 2);
        c.Triangle(7, 6, 7, 12, 12.5f, 9, Palette.EyeWhite);
    }

    private static void CoinIcon(PixelCanvas c)
    {
        c.FillEllipse(9, 9, 7, 7, Palette.Gold);
        c.FillEllipse(9, 9, 4.5f, 4.5f, Palette.Gold.Mid);
        c.FillRect(8, 6, 10, 12, Palette.Gold.Light);
    }

    private static void Cross(PixelCanvas c)
    {
        c.FillEllipse(9, 9, 8, 8, Palette.Red);
        c.Line(5.5f, 5.5f, 12.5f, 12.5f, 2.5f, Palette.EyeWhite);
        c.Line(12.5f, 5.5f, 5.5f, 12.5f, 2.5f, Palette.EyeWhite);
    }

    private static void BackArrow(PixelCanvas c)
    {
        c.Triangle(2, 9, 9, 3, 9, 15, Palette.Gold.Light);
        c.FillRect(8, 7, 16, 11, Palette.Gold.Mid);
    }

    private static void Skull(PixelCanvas c)
    {
        c.Line(2, 3, 16, 16, 2, Palette.Steel.Mid);
        c.Line(16, 3, 2, 16, 2, Palette.Steel.Mid);
        c.FillEllipse(9, 8, 6, 5.5f, Palette.Bone);
        c.FillRect(6, 11, 12, 15, Palette.Bone.Mid);
        c.FillEllipse(6.5f, 8, 1.6f, 1.8f, Palette.Ink);
        c.FillEllipse(11.5f, 8, 1.6f, 1.8f, Palette.Ink);
        c.Set(8, 14, Palette.Ink);
        c.Set(10, 14, Palette.Ink);
    }

    private static void Tomb(PixelCanvas c)
    {
        c.Arc(9, 8, 0, 6, 0, 180, Palette.Stone);
        c.FillRect(3, 8, 15, 16, Palette.Stone);
        c.Line(9, 5, 9, 12, 1.5f, Palette.Charcoal.Mid);
        c.Line(6.5f, 7.5f, 11.5f, 7.5f, 1.5f, Palette.Charcoal.Mid);
        c.FillRect(1, 15, 17, 17, Palette.Green.Mid);
    }

    private static void CoinPile(PixelCanvas c)
    {
        for (int i = 0; i < 4; i++)
        {
            // The coins rise by 2.5 pixels each, from y 15 to 7.5, and swing between x 5 and 7
            // with alternating tones, so the flat ellipses read as separate coins.
            c.FillEllipse(5 + (i % 2) * 2, 15 - i * 2.5f, 4, 1.8f, i % 2 == 0 ? Palette.Gold.Mid : Palette.Gold.Dark);
        }

        c.FillEllipse(12, 10, 4.5f, 4.5f, Palette.Gold);
        c.FillRect(11, 8, 13, 12, Palette.Gold.Light);
        c.FillEllipse(13, 15, 4, 1.8f, Palette.Gold.Mid);
    }

    private static void HeroPlus(PixelCanvas c)
    {
        // Reuses the helmet of the role tab, so a change to that drawing shows here too; the plus
        // badge then covers its lower right corner.
        Helmet(c);
        c.FillEllipse(14, 14, 4, 4, Palette.Green);
        c.Line(14, 11.5f, 14, 16.5f, 1.5f, Palette.EyeWhite);
        c.Line(11.5f, 14, 16.5f, 14, 1.5f, Palette.EyeWhite);
    }

    /// <summary>
    /// Paints one award icon by its name in AwardIcons, with the coin, the heart and the arrow
    /// shared between kinds. Names are compared exactly, and any unknown one falls through to the
    /// magnet.
    /// </summary>
    private static void Award(PixelCanvas c, string kind)
    {
        switch (kind)
        {
            case "HP":
                Heart(c, Palette.Red);
                break;
            case "Recover":
                Heart(c, Palette.Pink);
                c.Line(13, 3, 13, 9, 2, Palette.Green.Light);
                c.Line(10, 6, 16, 6, 2, Palette.Green.Light);
                break;
            case "Attack":
                c.Line(3, 15, 14, 4, 2.5f, Palette.Steel.Light);
                c.Line(3, 11, 7, 15, 2, Palette.Gold.Mid);
                break;
            case "AttackLowAdd":
                c.Line(3, 15, 12, 6, 2.5f, Palette.Steel.Light);
                c.Line(3, 11, 7, 15, 2, Palette.Gold.Mid);
                UpArrow(c, 14, Palette.Green);
                break;
            case "BulletDuration":
                c.Triangle(4, 3, 14, 3, 9, 9, Palette.Gold.Light);
                c.Triangle(4, 15, 14, 15, 9, 9, Palette.Gold.Mid);
                c.FillRect(3, 2, 15, 3, Palette.Brown.Mid);
                c.FillRect(3, 15, 15, 16, Palette.Brown.Mid);
                break;
            case "BulletRange":
                c.Arc(9, 9, 5.5f, 7, -180, 180, Palette.Teal);
                c.FillEllipse(9, 9, 2.5f, 2.5f, Palette.Fire);
                break;
            case "BulletSpeed":
                c.FillEllipse(12, 9, 3.5f, 3.5f, Palette.Fire);
                c.Line(2, 6, 8, 6, 1, Palette.EyeWhite);
                c.Line(1, 9, 8, 9, 1, Palette.EyeWhite);
                c.Line(2, 12, 8, 12, 1, Palette.EyeWhite);
                break;
            case "BulletTrackCount":
                for (int i = 0; i < 3; i++)
                {
                    // The arrows lie 5 pixels apart at y 4, 9 and 14. Each head is 4 high, which
                    // leaves a gap of one pixel between them for the outline.
                    c.Line(3, 4 + i * 5, 13, 4 + i * 5, 1.5f, Palette.Brown.Light);
                    c.Triangle(12, 2 + i * 5, 12, 6 + i * 5, 16, 4 + i * 5, Palette.Steel.Light);
                }

                break;
            case "CD":
                c.FillEllipse(9, 9, 7, 7, Palette.White);
                c.Line(9, 9, 9, 4, 1.5f, Palette.Ink);
                c.Line(9, 9, 12.5f, 10.5f, 1.5f, Palette.Ink);
                break;
            case "ExpRate":
                c.Triangle(3, 7, 11, 7, 7, 15, Palette.Blue.Mid);
                c.Triangle(3, 7, 5, 3, 9, 3, Palette.Blue.Light);
                c.Triangle(3, 7, 9, 3, 11, 7, Palette.Blue.Light);
                UpArrow(c, 14, Palette.Green);
                break;
            case "GetMoney":
                CoinIcon(c);
                break;
            case "PickRate":
                CoinIcon(c);
                UpArrow(c, 14, Palette.Green);
                break;
            case "Speed":
                c.FillRect(5, 3, 10, 12, Palette.Leather);
                c.FillRect(5, 11, 15, 15, Palette.Leather.Mid, 1);
                c.Triangle(11, 4, 16, 2, 14, 7, Palette.EyeWhite);
                break;
            default:
                // A horseshoe magnet pulling in sparks.
                c.Line(5, 4, 5, 10, 3, Palette.Red.Mid);
                c.Line(13, 4, 13, 10, 3, Palette.Red.Mid);
                c.Line(5, 10, 7, 14, 3, Palette.Red.Mid);
                c.Line(13, 10, 11, 14, 3, Palette.Red.Mid);
                c.Line(7, 14, 11, 14, 3, Palette.Red.Dark);
                c.FillRect(3.5f, 2, 6.5f, 5, Palette.Steel.Light);
                c.FillRect(11.5f, 2, 14.5f, 5, Palette.Steel.Light);
                c.Set(9, 2, Palette.Yellow.Light);
                c.Set(8, 5, Palette.Yellow.Light);
                c.Set(10, 4, Palette.Yellow.Mid);
                break;
        }
    }

    /// <summary>
    /// Two circles of radius 4 span x 2 to 16 together, and the triangle starts just below their
    /// centres and nearly as wide, so the sides run down to the point without a step.
    /// </summary>
    private static void Heart(PixelCanvas c, Ramp r)
    {
        c.FillEllipse(6, 7, 4, 4, r);
        c.FillEllipse(12, 7, 4, 4, r);
        c.Triangle(2.2f, 8.5f, 15.8f, 8.5f, 9, 16, r.Mid);
        c.Set(5, 5, Palette.EyeWhite);
    }

    /// <summary>
    /// Only the horizontal centre can be chosen; the arrow always spans y 3 to 13 and three pixels
    /// to either side. At x 14 it ends at 17, which leaves one column of an 18-pixel icon for the
    /// outline.
    /// </summary>
    private static void UpArrow(PixelCanvas c, float x, Ramp r)
    {
        c.Triangle(x - 3, 8, x + 3, 8, x, 3, r.Light);
        c.FillRect(x - 1, 8, x + 1, 13, r.Mid);
    }

    /// <summary>
    /// Translucent throughout, so the battle stays visible beneath it, and without the ink outline
    /// the knob gets. Enlarged, the disc is 38 * 4 = 152 pixels across and the knob 16 * 4 = 64.
    /// </summary>
    private static PixelCanvas JoystickBase()
    {
        var c = new PixelCanvas(40, 40);
        c.FillEllipse(20, 20, 19, 19, Palette.Ink.WithAlpha(120));
        c.FillEllipse(20, 20, 17, 17, Palette.Navy.Mid.WithAlpha(110));
        c.Arc(20, 20, 15, 17, -180, 180, new Ramp(Palette.White.Mid.WithAlpha(90), Palette.White.Mid.WithAlpha(120), Palette.White.Light.WithAlpha(150)));
        return c;
    }

    private static PixelCanvas JoystickKnob()
    {
        var c = new PixelCanvas(18, 18);
        c.FillEllipse(9, 9, 8, 8, Palette.White);
        c.FillEllipse(7, 7, 2.5f, 2.5f, Palette.EyeWhite);
        c.Outline(Palette.Ink);
        return c;
    }

    /// <summary>Red at the screen's edges, clear in the middle, in four bands; stretched over the whole screen.</summary>
    private static PixelCanvas HurtOverlay()
    {
        var c = new PixelCanvas(90, 160);
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                // Maps pixel centres to -1 to 1 on each axis by itself. The half pixel keeps the
                // picture symmetric, and the band takes the same share of the width as of the
                // height.
                float dx = (x + 0.5f) / c.Width * 2 - 1, dy = (y + 0.5f) / c.Height * 2 - 1;
                // Blends a rectangular distance with a round one, so the clear middle is a box
                // with softened corners. Half-way along any edge the value is about 1, and in the
                // corners about 1.17, which the clamp below cuts to full strength.
                float d = MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) * 0.6f + MathF.Sqrt(dx * dx + dy * dy) * 0.4f;
                // A band along the edges only: the middle of the screen, where the hero fights, stays clear.
                float a = Math.Clamp((d - 0.72f) / 0.28f, 0f, 1f);
                // Squaring keeps the inner part faint, and rounding up to fifths makes hard steps,
                // with even the weakest tint at one fifth. For d = 0.86, a is 0.5, its square
                // 0.25, times five 1.25, rounded up to 2: strength 0.4.
                a = MathF.Ceiling(a * a * 5f) / 5f;
                // The five strengths give alphas of 47, 94, 141, 188 and 235, so even the
                // outermost band lets a little of the screen through; where the strength is 0 the
                // pixel is fully clear.
                c.Set(x, y, Palette.Red.Mid.WithAlpha((byte)(235 * a)));
            }
        }

        return c;
    }
}
