/*
 * Paints every hero from fixed shapes: a role's row in Looks picks colours, headgear, weapon and
 * build, and Draw turns that row plus a phase (0 up to, but not including, 1) into one picture.
 * Build runs Draw for each role and pose, passes battle frames through Field, doubles the showcase
 * frames, and packs them with the shop pictures into one atlas that it then cuts into clips.
 * PortraitOf takes a shorter path and paints one shop picture without an atlas. Two orders carry
 * meaning: Roles and Looks are matched by position, and inside Draw whatever is painted later
 * covers what came before.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>The twelve playable heroes: walk and idle frames facing right, a 2x showcase figure and a shop picture.</summary>
internal static class HeroArt
{
    /// <summary>
    /// Side of one drawing in pixels. The coordinates in Draw and its helpers are literals laid out
    /// for 48, so another value moves the canvas edge and the foot pivot but does not scale the
    /// art.
    /// </summary>
    public const int Frame = 48;
    public const int WalkFrames = 4;
    /// <summary>
    /// Sets the frame count of both "idle" and "show_idle"; the blink clip has its own five fixed
    /// phases and does not follow it.
    /// </summary>
    public const int IdleFrames = 4;

    /// <summary>Role names in role-table order (ids 1 to 12).</summary>
    public static readonly string[] Roles =
    {
        "Warrior", "Mage", "FrostKing", "Alchemist", "Captain", "Archer",
        "BlackWizard", "FearLord", "Raymen", "DevilMask", "StrengthMan", "BaYi",
    };

    /// <summary>
    /// Besides the headgear, this choice decides the eye colour, whether a mouth is drawn, and the
    /// bare chest of Headband.
    /// </summary>
    private enum Hat { Helmet, WizardHat, Crown, Goggles, Tricorn, Hood, DarkHood, HornHelm, Spiky, Mask, Headband, Topknot }

    private enum Weapon { Sword, FireStaff, IceStaff, Flask, Blunderbuss, Bow, ShadowStaff, Scythe, ThunderRod, Trident, Axe, Spear }

    /// <summary>
    /// A null Cape means no cape is painted, and hoods and the shop picture's plate take the Tunic
    /// colours instead. Bulk widens the torso by that many pixels on each side and thickens the
    /// arms by half as much: 0 gives a 14 pixel torso, 2 gives 18.
    /// </summary>
    private sealed record Look(Hat Hat, Weapon Weapon, Ramp Tunic, Ramp Pants, Ramp Hair, Ramp Accent, Ramp? Cape, Ramp Skin, int Bulk);

    /// <summary>
    /// Row i belongs to Roles[i], so a row added or moved here needs the same change there.
    /// PortraitOf looks a name up in Roles; an unknown name gives index -1 and throws on this
    /// array.
    /// </summary>
    private static readonly Look[] Looks =
    {
        new(Hat.Helmet, Weapon.Sword, Palette.Red, Palette.Brown, Palette.Brown, Palette.Steel, Palette.Crimson, Palette.Skin, 1),
        new(Hat.WizardHat, Weapon.FireStaff, Palette.Blue, Palette.Navy, Palette.Yellow, Palette.Gold, null, Palette.Skin, 0),
        new(Hat.Crown, Weapon.IceStaff, Palette.Ice, Palette.Blue, Palette.White, Palette.Teal, Palette.Blue, Palette.Skin, 1),
        new(Hat.Goggles, Weapon.Flask, Palette.Lime, Palette.Brown, Palette.Orange, Palette.Leather, null, Palette.Skin, 0),
        new(Hat.Tricorn, Weapon.Blunderbuss, Palette.Navy, Palette.White, Palette.Brown, Palette.Gold, null, Palette.Skin, 1),
        new(Hat.Hood, Weapon.Bow, Palette.Green, Palette.Leather, Palette.Yellow, Palette.Leather, Palette.Green, Palette.Skin, 0),
        new(Hat.DarkHood, Weapon.ShadowStaff, Palette.Purple, Palette.Charcoal, Palette.Charcoal, Palette.Violet, Palette.Shade, Palette.Skin, 0),
        new(Hat.HornHelm, Weapon.Scythe, Palette.Charcoal, Palette.Charcoal, Palette.Bone, Palette.Crimson, Palette.Crimson, Palette.SkinDark, 1),
        new(Hat.Spiky, Weapon.ThunderRod, Palette.Teal, Palette.Navy, Palette.Yellow, Palette.Yellow, null, Palette.Skin, 0),
        new(Hat.Mask, Weapon.Trident, Palette.Crimson, Palette.Charcoal, Palette.Charcoal, Palette.Red, Palette.Charcoal, Palette.Skin, 0),
        new(Hat.Headband, Weapon.Axe, Palette.Skin, Palette.Blue, Palette.Brown, Palette.Red, null, Palette.SkinDark, 2),
        new(Hat.Topknot, Weapon.Spear, Palette.Orange, Palette.Brown, Palette.Charcoal, Palette.Gold, Palette.Red, Palette.Skin, 1),
    };

    /// <summary>
    /// What Build hands out. The clips and ShowAtlas refer to sprites cut from the one Texture, so
    /// it has to live as long as they are drawn.
    /// </summary>
    public sealed class Set
    {
        public required Texture2D Texture { get; init; }

        public required Dictionary<string, SpriteClip> Clips { get; init; }

        /// <summary>
        /// Holds just the twelve shop pictures, each sprite named by its bare role name.
        /// </summary>
        public required SpriteAtlas ShowAtlas { get; init; }
    }

    /// <summary>Draws every hero into one atlas. Clip keys: "{Role}/idle", "{Role}/walk", "{Role}/show_idle", "{Role}/Idle Blinking".</summary>
    public static Set Build()
    {
        var atlas = new AtlasBuilder("HeroAtlas");
        // The pivot sits 3 pixels above the bottom edge, at row 45, where DrawLeg ends a standing
        // foot. As a fraction (3/48) it also fits the doubled figures, where it comes to 6 of 96
        // pixels.
        var feet = new Vector2(0.5f, 3f / Frame);
        // Sprites exist only once the whole atlas is built, so each clip is noted as a start index
        // and a count and cut out afterwards. This needs a clip's frames to be added one after
        // another, with nothing in between.
        var index = new List<(string Role, string Clip, int First, int Count, float Fps)>();
        for (int r = 0; r < Roles.Length; r++)
        {
            var look = Looks[r];
            string role = Roles[r];
            int first = -1;
            for (int f = 0; f < IdleFrames; f++)
            {
                // Four frames give phases 0, 0.25, 0.5 and 0.75. Phase 1 would repeat phase 0, so
                // the loop closes without a doubled frame.
                int i = atlas.Add($"{role}_idle_{f}", Field(Draw(look, f / (float)IdleFrames, false, false)), feet);
                first = f == 0 ? i : first;
            }

            index.Add((role, "idle", first, IdleFrames, 4f));
            for (int f = 0; f < WalkFrames; f++)
            {
                int i = atlas.Add($"{role}_walk_{f}", Field(Draw(look, f / (float)WalkFrames, true, false)), feet);
                first = f == 0 ? i : first;
            }

            index.Add((role, "walk", first, WalkFrames, 8f));
            for (int f = 0; f < IdleFrames; f++)
            {
                // Skips Field, so the showcase figure keeps its soft shadow and has no light rim.
                int i = atlas.Add($"{role}_show_{f}", Draw(look, f / (float)IdleFrames, false, false).Scaled(2), feet);
                first = f == 0 ? i : first;
            }

            index.Add((role, "show_idle", first, IdleFrames, 4f));
            // The shop's blink: open eyes most of the cycle, one closed frame at the end.
            int b0 = atlas.Add($"{role}_blink_0", Draw(look, 0f, false, false).Scaled(2), feet);
            atlas.Add($"{role}_blink_1", Draw(look, 0.25f, false, false).Scaled(2), feet);
            atlas.Add($"{role}_blink_2", Draw(look, 0.5f, false, false).Scaled(2), feet);
            atlas.Add($"{role}_blink_3", Draw(look, 0.75f, false, false).Scaled(2), feet);
            // Repeats phase 0.75 of the frame before, so the body stays still and only the eyes
            // change. At 5 frames per second they are shut for a fifth of a second.
            atlas.Add($"{role}_blink_4", Draw(look, 0.75f, false, true).Scaled(2), feet);
            index.Add((role, "Idle Blinking", b0, 5, 5f));
            // The bare role name is what the filter for ShowAtlas looks for, so other sprites need
            // a suffix such as "_idle_0". The pivot is the centre, since a picture has no feet to
            // stand on.
            atlas.Add(role, Portrait(look), new Vector2(0.5f, 0.5f));
        }

        var sprites = atlas.Build(out var texture);
        var clips = new Dictionary<string, SpriteClip>(StringComparer.Ordinal);
        foreach (var (role, clip, first, count, fps) in index)
        {
            // With first 18 and count 4 this takes sprites 18 to 21; the end of the range is
            // exclusive.
            clips[role + "/" + clip] = new SpriteClip(role + " " + clip, sprites[first..(first + count)], fps);
        }

        var show = new SpriteAtlas("Role_ShowA");
        foreach (var s in sprites)
        {
            // An exact match on the whole name: "Mage" passes, "Mage_walk_0" does not.
            if (Array.IndexOf(Roles, s.Name) >= 0)
            {
                show.Add(s);
            }
        }

        return new Set { Texture = texture, Clips = clips, ShowAtlas = show };
    }

    /// <summary>The shop picture of <paramref name="role"/> (64 × 64, top-left origin), drawn anew.</summary>
    internal static PixelCanvas PortraitOf(string role) => Portrait(Looks[Array.IndexOf(Roles, role)]);

    private static PixelCanvas Portrait(Look look)
    {
        var fig = Draw(look, 0f, false, false);
        var p = new PixelCanvas(64, 64);
        var back = look.Cape ?? look.Tunic;
        p.FillRect(0, 0, 64, 64, back.Dark, 10);
        // The dark slot gets the middle tone as well, so the inner plate stands apart from the 3
        // pixel dark border left around it.
        p.FillRect(3, 3, 61, 61, new Ramp(back.Mid, back.Mid, back.Light), 8);
        var bust = new PixelCanvas(32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // Cuts out columns 9 to 40 and rows 2 to 33, which is head, shoulders and hands.
                // The head's centre at x 25 lands on 16, the middle of the bust, and so on 32 of
                // 64 after doubling.
                bust.Set(x, y, fig.Get(x + 9, y + 2));
            }
        }

        // Shifted down by 2, the last two rows of the 64 pixel bust fall below the picture's
        // bottom edge.
        p.Draw(bust.Scaled(2), 0, 2);
        return p;
    }

    /// <summary>
    /// Paints from back to front: cape, legs, far arm, torso, head and headgear, weapon, near arm,
    /// then outline and shadow. Each call returns a fresh canvas, which lets Field change it in
    /// place.
    /// </summary>
    private static PixelCanvas Draw(Look L, float phase, bool walking, bool blink)
    {
        var c = new PixelCanvas(Frame, Frame);
        float s = MathF.Sin(phase * MathF.Tau);
        // The vertical shift of everything but the feet; y grows downwards, so a negative value
        // lifts the body. Walking at phase 0.25 gives -1.5, which rounds to -2, so the steps run
        // 0, -2, 0, -2. Idle sinks by 1 in the second half of the cycle, which reads as breathing.
        int b = walking ? (int)MathF.Round(-MathF.Abs(s) * 1.5f) : (phase >= 0.5f ? 1 : 0);
        float swing = walking ? s : 0f;
        float bulk = L.Bulk;
        float tx0 = 17 - bulk, tx1 = 31 + bulk;

        if (L.Cape is { } cape)
        {
            float flow = walking ? 2 + MathF.Abs(s) : 1;
            // The cape sticks out behind the back by 1 pixel at rest and 2 to 3 while walking. Its
            // front edge stops short of the torso's, so the tunic painted later hides it.
            c.FillRect(tx0 - flow, 24 + b, tx1 - 3, 41 + b, cape, 3);
        }

        // Legs: the far one a shade darker, feet pointing right.
        var farPants = new Ramp(L.Pants.Dark, L.Pants.Dark, L.Pants.Mid);
        // The legs move in opposite directions, 3 pixels each at full swing: with swing 1 the far
        // one is at 19 and the near one at 29. The leg swinging forward is the lifted one.
        DrawLeg(c, 22 - swing * 3, 36 + b, farPants, walking && swing < 0);
        DrawLeg(c, 26 + swing * 3, 36 + b, L.Pants, walking && swing > 0);

        var skinFar = new Ramp(L.Skin.Dark, L.Skin.Dark, L.Skin.Mid);
        c.Line(tx0 + 4, 27 + b, 19 - swing * 2 - bulk, 35 + b, 4 + bulk * 0.5f, skinFar.Mid);

        // Reaches 2 rows below the hips at 36 + b, so the tops of the legs stay covered while they
        // swing.
        c.FillRect(tx0, 24 + b, tx1, 38 + b, L.Tunic, 4);
        c.FillRect(tx0, 34 + b, tx1, 36 + b, L.Accent.Dark);
        c.FillRect(24, 34 + b, 27, 36 + b, L.Accent.Light);
        if (L.Hat == Hat.Headband)
        {
            // Bare-chested strongman: a chest line and a strap.
            c.Line(19, 28 + b, 29, 28 + b, 1, L.Skin.Dark);
            c.Line(tx0 + 1, 25 + b, tx1 - 2, 33 + b, 2, L.Accent.Mid);
        }

        c.FillEllipse(25, 16 + b, 8.5f, 8f, L.Skin);
        // This pass comes after the head's ellipse, so its shapes paint over the skin; the face
        // then goes on top of them.
        DrawHat(c, L, b, true);
        DrawFace(c, L, b, blink);
        DrawHat(c, L, b, false);

        float hx = 31 + swing * 2 + bulk, hy = 33 + b;
        // The weapon is placed from the hand's position and so follows both swing and bob. The arm
        // and hand come after it, so the fist closes over the grip.
        DrawWeapon(c, L, hx, hy);
        c.Line(tx1 - 4, 27 + b, hx, hy, 4 + bulk * 0.5f, L.Skin.Mid);
        c.FillEllipse(hx, hy, 2.2f, 2.2f, L.Skin);

        // The outline has to come before the shadow, or the ink line would run around the shadow
        // as well.
        c.Outline(Palette.Ink);
        c.Under(24, 45.5f, 12, 3, Palette.Shadow);
        return c;
    }

    /// <summary>Light rim around the ink outline of the battle figure, the hero side's own colour.</summary>
    public static readonly Color32 Rim = Palette.Gold.Light.WithAlpha(235);

    /// <summary>Ground shadow of the battle figure, darker than the showcase's so it reads on snow and sand.</summary>
    public static readonly Color32 FieldShadow = new(10, 8, 20, 150);

    /// <summary>
    /// The battle figure: the drawing with a light rim outside its ink outline and a firm ground shadow, so the
    /// hero stays readable on every ground and in the thick of a crowd and its own effects.
    /// </summary>
    private static PixelCanvas Field(PixelCanvas figure)
    {
        // The showcase's soft shadow goes first: the rim belongs to the body only.
        for (int i = 0; i < figure.Pixels.Length; i++)
        {
            // Clears every pixel below half opacity, not just the shadow, so any shading meant to
            // survive on the body needs an alpha of 128 or more.
            if (figure.Pixels[i].A < 128)
            {
                figure.Pixels[i] = Color32.Clear;
            }
        }

        figure.Outline(Rim);
        figure.Under(24, 45.5f, 13, 3.5f, FieldShadow);
        return figure;
    }

    private static void DrawLeg(PixelCanvas c, float x, float hip, Ramp pants, bool lifted)
    {
        // The foot's height ignores the body's bob, so a standing foot stays on row 45 while the
        // hip moves and the leg stretches or shortens.
        float foot = lifted ? 43 : 45;
        c.FillRect(x - 2.5f, hip, x + 2.5f, foot - 2, pants);
        // Starts one row above the trouser's end, so no gap shows, and reaches further right than
        // left, which makes the foot point forward.
        c.FillRect(x - 2.5f, foot - 3, x + 4f, foot, Palette.Charcoal, 1);
    }

    private static void DrawFace(PixelCanvas c, Look L, int b, bool blink)
    {
        // The mask is painted here and not in the front pass of DrawHat, because that pass runs
        // after the eyes and would cover them.
        if (L.Hat == Hat.Mask)
        {
            c.FillRect(22, 11 + b, 34, 22 + b, Palette.Red, 3);
            c.Triangle(23, 12 + b, 25, 6 + b, 27, 12 + b, Palette.Bone.Light);
            c.Triangle(29, 12 + b, 32, 6 + b, 32, 13 + b, Palette.Bone.Light);
            c.Line(24, 20 + b, 33, 20 + b, 1, Palette.Ink);
        }

        Color32 eye = L.Hat switch
        {
            Hat.DarkHood => Palette.Violet.Light,
            Hat.HornHelm => Palette.Red.Light,
            Hat.Mask => Palette.Yellow.Light,
            _ => Palette.Pupil,
        };
        for (int i = 0; i < 2; i++)
        {
            // Eyes at x 27 and 31 lie right of the head's centre at 25, which turns the face to
            // the right.
            int ex = 27 + i * 4;
            if (blink)
            {
                c.FillRect(ex, 18 + b, ex + 2, 19 + b, Palette.Ink);
            }
            else
            {
                c.FillRect(ex, 16 + b, ex + 2, 19 + b, eye);
                // Only ordinary dark eyes get a white glint; the coloured ones stay one flat
                // colour.
                if (eye == Palette.Pupil)
                {
                    c.Set(ex + 1, 16 + b, Palette.EyeWhite);
                }
            }
        }

        // Mask has its own ink mouth line above, and the two others go without a mouth.
        if (L.Hat is not (Hat.Mask or Hat.DarkHood or Hat.HornHelm))
        {
            c.Set(32, 21 + b, L.Skin.Dark);
            c.Set(33, 21 + b, L.Skin.Dark);
        }
    }

    /// <summary>Headgear in two passes: what sits behind the face first, what covers it after.</summary>
    private static void DrawHat(PixelCanvas c, Look L, int b, bool back)
    {
        var hair = L.Hair;
        // Each "when back" case must stand before its plain twin, so the plain one means the front
        // pass. The empty ones are needed too: without them the front art would be painted in both
        // passes.
        switch (L.Hat)
        {
            case Hat.Helmet when back:
                break;
            case Hat.Helmet:
                c.Arc(25, 16 + b, 0, 9.5f, 0, 180, Palette.Steel);
                // The brim ends at 16 + b, just where the eyes begin. As this pass follows the
                // face, a lower brim would cover them.
                c.FillRect(15.5f, 14 + b, 34.5f, 16 + b, Palette.Steel.Dark);
                c.FillRect(24, 8 + b, 26, 15 + b, Palette.Steel.Light);
                c.FillEllipse(20, 5 + b, 4, 3, Palette.Red);
                break;
            case Hat.WizardHat when back:
                c.FillEllipse(18, 17 + b, 4, 6, hair);
                break;
            case Hat.WizardHat:
                c.FillEllipse(25, 11 + b, 12, 3, L.Tunic);
                // The tip lies at y -2 with b 0, above the top row, so the hat is cut off by the
                // frame's edge.
                c.Triangle(16, 11 + b, 34, 11 + b, 21, -2 + b, L.Tunic.Mid);
                c.Triangle(16, 11 + b, 25, 11 + b, 21, -2 + b, L.Tunic.Dark);
                c.Set(24, 6 + b, Palette.Yellow.Light);
                c.Set(23, 7 + b, Palette.Yellow.Light);
                c.Set(25, 7 + b, Palette.Yellow.Light);
                c.Set(24, 8 + b, Palette.Yellow.Light);
                break;
            case Hat.Crown when back:
                c.FillEllipse(25, 23 + b, 6, 4, Palette.White);
                break;
            case Hat.Crown:
                c.Arc(25, 15 + b, 0, 9f, 10, 170, hair);
                c.FillRect(17, 7 + b, 33, 10 + b, L.Accent);
                for (int i = 0; i < 4; i++)
                {
                    // Four points, each 4 pixels wide, starting at 17, 21, 25 and 29, fill the
                    // band from 17 to 33 exactly.
                    c.Triangle(17 + i * 4, 8 + b, 19 + i * 4, 1 + b, 21 + i * 4, 8 + b, Palette.Ice.Light);
                }

                break;
            case Hat.Goggles when back:
                break;
            case Hat.Goggles:
                c.Arc(25, 16 + b, 0, 9f, 5, 175, hair);
                c.FillRect(17, 10 + b, 34, 12 + b, Palette.Leather.Dark);
                c.FillEllipse(28, 11 + b, 2.5f, 2.5f, Palette.Teal);
                c.FillEllipse(32, 11 + b, 2.5f, 2.5f, Palette.Teal);
                break;
            case Hat.Tricorn when back:
                c.FillEllipse(18, 19 + b, 3, 5, hair);
                break;
            case Hat.Tricorn:
                c.FillEllipse(25, 10 + b, 13, 3.5f, Palette.Charcoal);
                c.Arc(25, 10 + b, 0, 8, 0, 180, Palette.Charcoal);
                c.Line(13, 10 + b, 37, 10 + b, 1, Palette.Gold.Mid);
                c.FillEllipse(25, 6 + b, 2, 2, Palette.Bone);
                break;
            case Hat.Hood when back:
                c.FillEllipse(22, 17 + b, 10, 10, L.Cape ?? L.Tunic);
                break;
            case Hat.Hood:
                // The arc runs from the upper right over the top to the back of the head, which
                // leaves the face side open.
                c.Arc(25, 16 + b, 6, 10f, 20, 200, L.Cape ?? L.Tunic);
                c.Triangle(15, 12 + b, 10, 20 + b, 17, 19 + b, (L.Cape ?? L.Tunic).Dark);
                break;
            case Hat.DarkHood when back:
                c.FillEllipse(24, 16 + b, 11, 11, L.Cape ?? L.Tunic);
                break;
            case Hat.DarkHood:
                c.Arc(25, 16 + b, 7, 11f, 0, 200, L.Cape ?? L.Tunic);
                c.FillEllipse(28, 17 + b, 5, 5, Color32.FromHex(0x2A1840).WithAlpha(160));
                c.Triangle(20, 8 + b, 24, -2 + b, 29, 7 + b, (L.Cape ?? L.Tunic).Mid);
                break;
            case Hat.HornHelm when back:
                break;
            case Hat.HornHelm:
                c.Arc(25, 16 + b, 0, 9.5f, -20, 200, Palette.Charcoal);
                c.FillRect(24, 14 + b, 35, 20 + b, Color32.FromHex(0x140C18));
                c.Line(17, 9 + b, 12, 1 + b, 3, Palette.Bone.Mid);
                c.Line(12, 1 + b, 14, -2 + b, 2, Palette.Bone.Light);
                c.Line(32, 9 + b, 37, 1 + b, 3, Palette.Bone.Mid);
                c.Line(37, 1 + b, 35, -2 + b, 2, Palette.Bone.Light);
                break;
            case Hat.Spiky when back:
                for (int i = 0; i < 5; i++)
                {
                    // Each spike is 6 wide at a step of 4, so neighbours overlap by 2 and leave no
                    // gap. The tips lean 3 pixels back and alternate between rows 2 and 4.
                    c.Triangle(15 + i * 4, 12 + b, 15 + i * 4 - 3, 2 + b + (i % 2) * 2, 21 + i * 4, 10 + b, hair.Mid);
                }

                break;
            case Hat.Spiky:
                c.Arc(25, 16 + b, 0, 9f, 15, 175, hair);
                c.FillRect(17, 12 + b, 34, 13 + b, L.Accent.Dark);
                break;
            case Hat.Mask when back:
                c.FillEllipse(22, 14 + b, 9, 8, hair);
                break;
            // Empty since DrawFace already painted the mask.
            case Hat.Mask:
                break;
            case Hat.Headband when back:
                break;
            case Hat.Headband:
                c.FillRect(16.5f, 10 + b, 33.5f, 12 + b, L.Accent.Mid);
                c.Line(17, 11 + b, 12, 15 + b, 2, L.Accent.Dark);
                break;
            case Hat.Topknot when back:
                c.FillEllipse(24, 5 + b, 3.5f, 3.5f, hair);
                break;
            case Hat.Topknot:
                c.Arc(25, 16 + b, 0, 9f, 20, 175, hair);
                c.FillRect(17, 11 + b, 33, 13 + b, L.Accent.Mid);
                c.Line(17, 12 + b, 13, 17 + b, 2, Palette.Red.Mid);
                break;
        }
    }

    /// <summary>
    /// Every shape is an offset from the hand's centre (hx, hy), and negative y offsets point up.
    /// Only heroes' own weapons get their hx: bulk shifts it by up to 2 and walking by 2 either
    /// way.
    /// </summary>
    private static void DrawWeapon(PixelCanvas c, Look L, float hx, float hy)
    {
        var wood = Palette.Brown;
        switch (L.Weapon)
        {
            case Weapon.Sword:
                c.Line(hx, hy, hx + 6, hy - 17, 3, Palette.Steel.Light);
                c.Line(hx + 1, hy - 1, hx + 6, hy - 16, 1, Palette.Steel.Mid);
                c.Line(hx - 3, hy - 1, hx + 4, hy + 2, 2, Palette.Gold.Mid);
                break;
            case Weapon.FireStaff:
                Staff(c, hx, hy, wood);
                c.FillEllipse(hx + 1, hy - 18, 3.5f, 3.5f, Palette.Fire);
                break;
            case Weapon.IceStaff:
                Staff(c, hx, hy, Palette.Steel);
                c.Triangle(hx - 2, hy - 17, hx + 1, hy - 25, hx + 4, hy - 17, Palette.Ice.Light);
                c.Triangle(hx - 2, hy - 17, hx + 1, hy - 12, hx + 4, hy - 17, Palette.Ice.Mid);
                break;
            case Weapon.Flask:
                c.FillRect(hx - 1, hy - 10, hx + 2, hy - 5, Palette.White);
                c.FillEllipse(hx + 0.5f, hy - 2, 4, 4, Palette.Poison);
                // Set takes whole pixels, so the hand's fractional position is cut to an integer
                // first.
                c.Set((int)hx - 1, (int)hy - 3, Palette.Poison.Light);
                break;
            case Weapon.Blunderbuss:
                c.FillRect(hx - 3, hy - 3, hx + 11, hy, Palette.Steel);
                // The muzzle reaches hx + 14. With bulk 1 and full forward swing hx is 34, so it
                // ends at 48, right at the frame's edge; a longer barrel would be cut off.
                c.FillEllipse(hx + 12, hy - 1.5f, 2, 2.5f, Palette.Steel);
                c.FillRect(hx - 4, hy - 2, hx + 1, hy + 3, wood);
                break;
            case Weapon.Bow:
                // The ends at 80 degrees lie about 1.7 right of the arc's centre and 9.8 above and
                // below it, which is where the string is drawn. Change the two together.
                c.Arc(hx - 2, hy - 2, 9, 11, -80, 80, Palette.Leather);
                c.Line(hx - 0.5f, hy - 12.5f, hx - 0.5f, hy + 8.5f, 1, Palette.Bone.Light);
                break;
            case Weapon.ShadowStaff:
                Staff(c, hx, hy, Palette.Charcoal);
                c.FillEllipse(hx + 1, hy - 18, 3.5f, 3.5f, Palette.Violet);
                break;
            case Weapon.Scythe:
                c.Line(hx - 2, hy + 9, hx + 2, hy - 20, 2, Palette.Charcoal.Light);
                c.Arc(hx - 5, hy - 16, 6, 9, 0, 90, Palette.Steel);
                break;
            case Weapon.ThunderRod:
                Staff(c, hx, hy, Palette.Steel);
                c.Line(hx + 1, hy - 24, hx - 2, hy - 20, 2, Palette.Yellow.Light);
                c.Line(hx - 2, hy - 20, hx + 3, hy - 18, 2, Palette.Yellow.Light);
                c.Line(hx + 3, hy - 18, hx, hy - 14, 2, Palette.Yellow.Mid);
                break;
            case Weapon.Trident:
                Staff(c, hx, hy, Palette.Charcoal);
                c.Line(hx - 3, hy - 17, hx + 5, hy - 17, 2, Palette.Red.Mid);
                c.Line(hx - 3, hy - 17, hx - 3, hy - 22, 2, Palette.Red.Light);
                c.Line(hx + 1, hy - 17, hx + 1, hy - 24, 2, Palette.Red.Light);
                c.Line(hx + 5, hy - 17, hx + 5, hy - 22, 2, Palette.Red.Light);
                break;
            case Weapon.Axe:
                c.Line(hx - 1, hy + 5, hx + 3, hy - 15, 3, wood.Mid);
                c.FillEllipse(hx + 6, hy - 12, 5, 5.5f, Palette.Steel);
                c.FillRect(hx + 1, hy - 16, hx + 5, hy - 8, Palette.Steel.Dark);
                break;
            case Weapon.Spear:
                c.Line(hx - 4, hy + 8, hx + 6, hy - 20, 2, wood.Mid);
                c.Triangle(hx + 4, hy - 18, hx + 8, hy - 27, hx + 9, hy - 17, Palette.Steel.Light);
                c.FillEllipse(hx + 4, hy - 15, 2, 2, Palette.Red);
                break;
        }
    }

    /// <summary>
    /// Shared shaft for five weapons. Its top is at (hx + 1, hy - 16), and callers place their
    /// heads around that point after this call, so moving the top means moving every head.
    /// </summary>
    private static void Staff(PixelCanvas c, float hx, float hy, Ramp wood)
    {
        c.Line(hx - 1, hy + 9, hx + 1, hy - 16, 2, wood.Mid);
        c.Line(hx - 1.5f, hy + 9, hx + 0.5f, hy - 16, 1, wood.Light);
    }
}
