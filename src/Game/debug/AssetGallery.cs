/*
 * Builds a paged, on-screen catalogue of the game's generated art and sounds, and can also time
 * loading the registered assets. Build installs the art registry and puts a GalleryPager on a
 * lasting host object; its Show method throws away the old page, makes a new world root, camera
 * and canvas, and hands them, wrapped in a Page, to the chosen entry of the page table. The page
 * methods place things through Page's helpers, mostly at points worked out by Grid, and register
 * per-frame steps that run as GalleryDriver components on the world root, so they go when the page
 * goes. World things use units with y up, while labels, images and buttons use design points from
 * the top left with y down. A page that changes the camera width must do so before it places
 * anything, because captions and grid cells are computed once from the camera.
 */
using System.Diagnostics;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Input;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using Text = Vorn.Engine.UI.Text;

namespace Vorn;

/// <summary>
/// Every generated picture, animation, template and sound on pages that fit the portrait screen, each with its
/// resource path under it. Left/Right (or the buttons at the bottom) turn pages; sounds play on a click. The page
/// to open first can be given in the environment variable <see cref="PageVariable"/> (0-based), for screenshots.
/// </summary>
public static class AssetGallery
{
    public const string PageVariable = "VORN_GALLERY_PAGE";

    private static readonly Color32 Ink = new(236, 234, 242);
    private static readonly Color32 Muted = new(170, 172, 190);
    private static readonly Color32 Backdrop = new(14, 12, 20, 190);

    /// <summary>
    /// The position here is the page number that Show and the environment variable use, and the
    /// title is printed in the head bar. Kinds that need two pages pass a start offset: monsters
    /// take 0 to 23 and then 24 to 39, bullets 0 to 5 and then 6 to 11. Inserting an entry shifts
    /// the number of each page after it.
    /// </summary>
    private static readonly (string Title, Action<Page> Build)[] Pages =
    [
        ("A staged battle at game scale (12 units across)", Staged),
        ("Heroes: idle facing right, walking facing left", Heroes),
        ("Hero showcase: \"Idle Blinking\" and shop pictures", Showcase),
        ("Monsters (1/2): families by strength", p => Monsters(p, 0, 24)),
        ("Monsters (2/2): families, splitters, phantoms, ranged", p => Monsters(p, 24, 16)),
        ("Elites, drops and status effects", ElitesAndDrops),
        ("Bosses", Bosses),
        ("Bullets (1/2): normal | evolved", p => Bullets(p, 0)),
        ("Bullets (2/2): normal | evolved", p => Bullets(p, 6)),
        ("Chain links, frost and fire particles, monster shots", ChainAndMonsterShots),
        ("Grounds, each laid 2 × 2 mirrored", Grounds),
        ("UI atlas, achievements, damage digits", UiPage),
        ("Icons: roles, weapons, awards", IconsPage),
        ("Sounds: click to play", Sounds),
    ];

    public static int PageCount => Pages.Length;

    /// <summary>Registers the art (when the registry is not installed yet) and fills the current scene with the gallery.</summary>
    public static void Build(int? page = null)
    {
        var sw = Stopwatch.StartNew();
        ArtRegistry.Install();
        double install = sw.Elapsed.TotalMilliseconds;
        // An explicit argument wins over the environment variable, and a variable that is unset or
        // not a whole number falls back to page 0.
        int first = page ?? (int.TryParse(Environment.GetEnvironmentVariable(PageVariable), out int p) ? p : 0);
        var host = new GameObject("AssetGallery");
        var gallery = host.AddComponent<GalleryPager>();
        // The first page is clamped, not wrapped as page turns are: with 14 pages, 99 opens page
        // 13 and -3 opens page 0.
        gallery.Show(Math.Clamp(first, 0, Pages.Length - 1));
        // The stopwatch is never restarted, so the first page's share is the total minus the
        // install time taken earlier.
        Log.Info($"asset gallery: install {install:F1} ms, first page {sw.Elapsed.TotalMilliseconds - install:F1} ms");
    }

    /// <summary>Draws every group once and returns the milliseconds it took (the cost of having all the art).</summary>
    public static double MeasureFullBuild()
    {
        // The timer spans only the load loop. This method does not install the registry itself, so
        // installation is not part of the figure.
        var sw = Stopwatch.StartNew();
        foreach (var a in ArtRegistry.Assets)
        {
            // Each kind is requested by the type its consumers ask for, and the result is
            // discarded because only the elapsed time matters. The object arm catches the
            // remaining kinds and also gives the switch a common type; without it the discard
            // would have no type to settle on.
            _ = a.Kind switch
            {
                ArtKind.Template => Resources.Load<Prefab>(a.Path),
                ArtKind.Atlas => Resources.Load<SpriteAtlas>(a.Path),
                ArtKind.Sprite => Resources.Load<Sprite>(a.Path),
                ArtKind.Clip => Resources.Load<SpriteClip>(a.Path),
                ArtKind.Sound => Resources.Load<AudioClip>(a.Path),
                _ => Resources.Load<object>(a.Path),
            };
        }

        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>One page being built: its world root, its canvas and helpers to place things.</summary>
    internal sealed class Page(GameObject world, RectTransform canvas, Camera2D camera)
    {
        public GameObject World { get; } = world;

        public RectTransform Canvas { get; } = canvas;

        public Camera2D Camera { get; } = camera;

        /// <summary>
        /// Read from the camera on each call, so a page that sets UnitsAcross to 16 gets 8 here
        /// from then on instead of 6.
        /// </summary>
        public float HalfWidth => Camera.UnitsAcross * 0.5f;

        public float HalfHeight => Camera.HalfHeight;

        public GameObject Spawn(string path, Vector2 at)
        {
            // A missing template stops the page with its path in the message, which is easier to
            // trace than a null reference further on.
            var prefab = Resources.Load<Prefab>(path) ?? throw new InvalidOperationException($"missing template {path}");
            var go = prefab.Instantiate(World.Transform);
            // The position is local to the world root, which the pager leaves where it was
            // created, so page coordinates and the points passed to Caption agree.
            go.Transform.LocalPosition = new Vector3(at, 0);
            return go;
        }

        public GameObject SpriteAt(Sprite sprite, Vector2 at, float scale = 1f, int order = 0)
        {
            var go = new GameObject(sprite.Name);
            go.Transform.SetParent(World.Transform, false);
            go.Transform.LocalPosition = new Vector3(at, 0);
            go.Transform.LocalScale = new Vector3(scale, scale, 1);
            go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
            return go;
        }

        /// <summary>A caption centred under a world point, on a dark strip so it reads over any ground.</summary>
        public Text Caption(Vector2 world, string text, int size = 13, float width = 0)
        {
            // The point is converted once, while the page is being built. Changing the camera
            // width afterwards would leave the caption behind the thing it names.
            var c = Camera.WorldToScreen(world);
            // Without a given width the strip is estimated from the text length, at 0.56 of the
            // font size per character plus 10 of padding: 20 characters at size 13 give 145.6 + 10
            // = 155.6.
            float w = width > 0 ? width : text.Length * size * 0.56f + 10;
            return Label(new Vector2(c.X - w * 0.5f, c.Y), new Vector2(w, size + 8), text, size, Muted, true);
        }

        /// <summary>A text box at a design point (top-left, y down).</summary>
        public Text Label(Vector2 topLeft, Vector2 box, string text, int size, Color32 color, bool backdrop = false)
        {
            // The box is anchored to the canvas's top-left corner, where layout y grows upwards,
            // so the downward design y is negated. ImageAt and ButtonAt do the same.
            var r = RectTransform.Create("Label", Canvas.Transform).Place(new Vector2(0, 1), box, new Vector2(topLeft.X, -topLeft.Y));
            if (backdrop)
            {
                r.GameObject.AddComponent(new Image { Color = Backdrop, RaycastTarget = false });
                // With a backdrop the strip stays on the outer object and the text moves to a
                // stretched child. The returned Text is then on that child, so moving its object
                // would not move the strip.
                r = RectTransform.Create("Text", r.Transform).Stretch();
            }

            var t = r.GameObject.AddComponent(new Text { Value = text, FontSize = size, Color = color, Alignment = TextAnchor.MiddleCenter });
            return t;
        }

        public Image ImageAt(Sprite sprite, Vector2 topLeft, Vector2 size, ImageType type = ImageType.Simple)
        {
            // The sprite's name is read here, so a sprite missing from its atlas fails at this
            // line even though callers silence the null warning on GetSprite.
            var r = RectTransform.Create(sprite.Name, Canvas.Transform).Place(new Vector2(0, 1), size, new Vector2(topLeft.X, -topLeft.Y));
            return r.GameObject.AddComponent(new Image { Sprite = sprite, Type = type, RaycastTarget = false });
        }

        public Button ButtonAt(Vector2 topLeft, Vector2 size, string caption, Action onClick)
        {
            var ui = ArtLibrary.Ui;
            var r = RectTransform.Create("Button " + caption, Canvas.Transform).Place(new Vector2(0, 1), size, new Vector2(topLeft.X, -topLeft.Y));
            // Unlike the gallery's plain images, this one keeps its default raycast setting, since
            // the button needs a surface that can be hit.
            r.GameObject.AddComponent(new Image { Sprite = ui.GetSprite("Button_Blue"), Type = ImageType.Sliced });
            var b = r.GameObject.AddComponent<Button>();
            b.OnClick.AddListener(onClick);
            var t = RectTransform.Create("Caption", r.Transform).Stretch();
            t.GameObject.AddComponent(new Text { Value = caption, FontSize = 18, Color = Ink, Bold = true, Alignment = TextAnchor.MiddleCenter });
            return b;
        }

        /// <summary>Runs <paramref name="step"/> every frame while the page is shown (unscaled seconds since it opened).</summary>
        public void Every(Action<float> step) => World.AddComponent(new GalleryDriver(step));

        /// <summary>Lays the ground picture under the whole view, 3 × 3 tiles mirrored like the battle lays them.</summary>
        public void Ground(int index, float shade = 1f)
        {
            var sprite = ArtLibrary.Ground(index);
            for (int row = -1; row <= 1; row++)
            {
                for (int col = -1; col <= 1; col++)
                {
                    // Tile centres are 10 units apart, so the sheet is centred on the origin with
                    // one ring of tiles around the middle one.
                    var go = SpriteAt(sprite, new Vector2(col * 10, row * 10), 1f, ArtOrder.Ground);
                    var r = go.GetComponent<SpriteRenderer>()!;
                    // Only the outer columns and rows are flipped, so each tile meets a mirror
                    // image of itself and the edges line up. The middle tile stays as drawn.
                    r.FlipX = col != 0;
                    r.FlipY = row != 0;
                    // The shade is a grey tint and should stay within 0 to 1: 0.8 gives 204, while
                    // a larger value than 1 would not fit in a byte.
                    byte v = (byte)(255 * shade);
                    r.Color = new Color32(v, v, v);
                }
            }
        }
    }

    /// <summary>Everything together as a run shows it: does each thing read at phone scale against the ground?</summary>
    private static void Staged(Page p)
    {
        p.Ground(0);
        // The seed is a constant, so the layout does not depend on the moment of the run. The
        // crowd and the drops share this generator, and an extra draw in the first loop would
        // shift the positions in the second.
        var rnd = new ArtRandom(99);
        var hero = p.Spawn("Prefab/Role/Role_Warrior", new Vector2(0, -0.5f));
        hero.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.SetBool(ArtTemplates.MoveParameter, true);
        string[] crowd = ["Slime_1", "Slime_2", "Bat_1", "Skeleton_1", "Goblin_2", "Mushroom_1", "Wolf_1", "Spider_2", "Ghost_1", "Imp_1", "Archer_1", "Caster_1"];
        for (int i = 0; i < 26; i++)
        {
            // The monsters are spread evenly round the hero with a small jitter in angle. The x
            // part is squeezed by 0.8 below, so the largest radius, 7.5, reaches 6 units sideways,
            // which is half of the 12-unit view.
            float a = i / 26f * MathF.Tau + rnd.Range(-0.1f, 0.1f), r = rnd.Range(2.6f, 7.5f);
            var m = p.Spawn("Prefab/Monster/" + crowd[i % crowd.Length], new Vector2(MathF.Cos(a) * r * 0.8f, MathF.Sin(a) * r));
            if (MathF.Cos(a) > 0)
            {
                // Figures are drawn facing right, so those on the right half are mirrored to look
                // towards the hero.
                m.Transform.LocalScale = new Vector3(-1, 1, 1);
            }
        }

        p.Spawn("Prefab/Monster/Elite_2", new Vector2(-3.5f, 6.5f)).Transform.LocalScale = new Vector3(-1, 1, 1);
        for (int i = 0; i < 14; i++)
        {
            // The coin test comes first, so it beats the large gem where both match: drops 4 and 9
            // are coins, 0, 3, 6 and 12 are large gems and the other eight are small.
            p.Spawn(i % 5 == 4 ? "Prefab/Item/Coin" : i % 3 == 0 ? "Prefab/Item/ExpGem_Large" : "Prefab/Item/ExpGem_Small", new Vector2(rnd.Range(-5f, 5f), rnd.Range(-8f, 8f)));
        }

        p.Spawn("Prefab/Item/AwardChest", new Vector2(3.6f, -6.8f));
        var slash = p.Spawn("Prefab/Bullet/SwordSlash", new Vector2(1.9f, 0.1f));
        _ = slash;
        for (int i = 0; i < 3; i++)
        {
            var fb = p.Spawn("Prefab/Bullet/Fireball", new Vector2(-1.2f - i * 1.3f, 0.6f + i * 0.9f));
            fb.Transform.LocalRotation = 150f;
        }

        var arrow = p.Spawn("Prefab/Bullet/Arrow", new Vector2(0.8f, -2.4f));
        arrow.Transform.LocalRotation = -60f;
        var poison = p.Spawn("Prefab/Bullet/Poison", new Vector2(-2.2f, -3f));
        _ = poison;
        p.Spawn("Prefab/Bullet/MonsterPoint", new Vector2(3.2f, 3.1f)).Transform.LocalRotation = 220f;
        var frozen = p.Spawn("Prefab/Monster/Wolf_2", new Vector2(2.6f, -4.2f));
        // The effect is parented to the monster's BuffRoot so that it takes its place from the
        // monster, and the zero speed on the next line holds the animation still to match.
        Resources.Load<Prefab>("Prefab/Buff/Frozen")!.Instantiate(frozen.Transform.Find("BuffRoot"));
        frozen.GetComponent<SpriteAnimation>()!.Speed = 0;
    }

    private static void Heroes(Page p)
    {
        p.Ground(0, 0.8f);
        var roles = HeroArt.Roles;
        for (int i = 0; i < roles.Length; i++)
        {
            // Three columns by four rows hold 12 roles; a thirteenth would fall in a fifth row,
            // below the area Grid lays out.
            var at = Grid(p, i, 3, 4, 0.2f);
            var idle = p.Spawn("Prefab/Role/Role_" + roles[i], at + new Vector2(-0.8f, -0.6f));
            var walk = p.Spawn("Prefab/Role/Role_" + roles[i], at + new Vector2(0.8f, -0.6f));
            walk.Transform.LocalScale = new Vector3(-1, 1, 1);
            // The animator sits on the first child of the role template, not on its root. The move
            // flag is what switches this copy from idle to walking.
            walk.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.SetBool(ArtTemplates.MoveParameter, true);
            p.Caption(at + new Vector2(0, -1.1f), "Prefab/Role/Role_" + roles[i]);
        }
    }

    private static void Showcase(Page p)
    {
        var roles = HeroArt.Roles;
        var show = ArtLibrary.Heroes.ShowAtlas;
        for (int i = 0; i < roles.Length; i++)
        {
            var at = Grid(p, i, 3, 4, 0f);
            var fig = p.Spawn($"Prefab/Role/Res/{roles[i]}/{roles[i]}", at + new Vector2(-0.7f, -1.9f));
            fig.GetComponent<Animator>()!.Speed = 0.5f;
            p.SpriteAt(show.GetSprite(roles[i])!, at + new Vector2(1.15f, 0.6f), 0.75f);
            p.Caption(at + new Vector2(0, -2.25f), $"Prefab/Role/Res/{roles[i]}/{roles[i]}", 12);
            p.Caption(at + new Vector2(1.0f, -0.5f), $"Role_ShowA/{roles[i]}", 10);
        }
    }

    /// <summary>
    /// Filled by MonsterList on first use and then kept, so both monster pages slice the same list
    /// and turning back to them does not filter the names again.
    /// </summary>
    private static readonly List<string> MonsterOrder = new();

    private static List<string> MonsterList()
    {
        if (MonsterOrder.Count == 0)
        {
            foreach (var m in ArtLibrary.MonsterNames)
            {
                // Elites and bosses have pages of their own, so they are left out here. What
                // remains keeps the order of ArtLibrary.MonsterNames, and that order decides which
                // monsters land on which page.
                if (!m.StartsWith("Elite", StringComparison.Ordinal) && !m.StartsWith("Boss", StringComparison.Ordinal))
                {
                    MonsterOrder.Add(m);
                }
            }
        }

        return MonsterOrder;
    }

    private static void Monsters(Page p, int from, int count)
    {
        p.Ground(from == 0 ? 3 : 1, 0.85f);
        var list = MonsterList();
        // The second test ends the page early when the list runs out: with 30 names, the page
        // starting at 24 draws six. Names from position 40 on are reached by neither page.
        for (int i = 0; i < count && from + i < list.Count; i++)
        {
            string name = list[from + i];
            var at = Grid(p, i, 3, 8, 0.3f);
            p.Spawn("Prefab/Monster/" + name, at + new Vector2(0, -0.7f));
            p.Caption(at + new Vector2(0, -0.95f), "Prefab/Monster/" + name, 12);
        }
    }

    private static void ElitesAndDrops(Page p)
    {
        p.Ground(2, 0.85f);
        for (int e = 0; e < 5; e++)
        {
            // This page shares one grid of 15 cells: elites use 0 to 4, the flashing monster 5,
            // the two effects 6 and 7, and the items start at 9, so cell 8 stays empty and there
            // is room for six items.
            var at = Grid(p, e, 3, 5, 0.3f);
            p.Spawn($"Prefab/Monster/Elite_{e + 1}", at + new Vector2(0, -1.4f));
            p.Caption(at + new Vector2(0, -1.75f), $"Prefab/Monster/Elite_{e + 1}", 12);
        }

        // Hit flash and death fade on one monster, frozen and poisoned ones wearing their visuals.
        var flash = p.Spawn("Prefab/Monster/Goblin_2", Grid(p, 5, 3, 5, 0.3f) + new Vector2(0, -1.2f));
        var flashRenderer = flash.GetComponent<SpriteRenderer>()!;
        p.Caption(Grid(p, 5, 3, 5, 0.3f) + new Vector2(0, -1.75f), "hit flash, death fade", 12);
        p.Every(t =>
        {
            float k = t % 2f;
            // A two-second loop: red for the first 0.1 s, plain until 1.4 s, then a linear fade
            // over 0.3 s and invisible until the loop restarts. At 1.55 s the alpha is 255 × 0.5,
            // cut to 127. The lower bound of 0 matters after 1.7 s, when the fade would otherwise
            // go negative before the cast to a byte.
            flashRenderer.Color = k < 0.1f ? new Color32(255, 0, 0) : Color32.White.WithAlpha((byte)(k > 1.4f ? 255 * Math.Max(0f, 1f - (k - 1.4f) / 0.3f) : 255));
        });
        for (int b = 0; b < 2; b++)
        {
            var at = Grid(p, 6 + b, 3, 5, 0.3f);
            var m = p.Spawn(b == 0 ? "Prefab/Monster/Wolf_2" : "Prefab/Monster/Slime_3", at + new Vector2(-0.6f, -1.2f));
            Resources.Load<Prefab>("Prefab/Buff/" + ItemArt.Buffs[b])!.Instantiate(m.Transform.Find("BuffRoot"));
            // The first effect stops the animation and the second halves its speed, so the pairing
            // of monster, speed and visual depends on the order of ItemArt.Buffs.
            m.GetComponent<SpriteAnimation>()!.Speed = b == 0 ? 0f : 0.5f;
            p.Spawn("Prefab/Buff/" + ItemArt.Buffs[b], at + new Vector2(0.9f, -0.5f));
            p.Caption(at + new Vector2(0, -1.75f), "Prefab/Buff/" + ItemArt.Buffs[b], 12);
        }

        for (int i = 0; i < ItemArt.Items.Length; i++)
        {
            var at = Grid(p, 9 + i, 3, 5, 0.3f);
            var item = p.Spawn("Prefab/Item/" + ItemArt.Items[i], at + new Vector2(0, -0.9f));
            item.Transform.LocalScale = new Vector3(2, 2, 1);
            p.Caption(at + new Vector2(0, -1.75f), "Prefab/Item/" + ItemArt.Items[i] + " (×2)", 12);
        }
    }

    private static void Bosses(Page p)
    {
        // The wider view must be set first, because Grid and Caption below both read the camera.
        p.Camera.UnitsAcross = 16f;
        p.Ground(4, 0.8f);
        for (int b = 0; b < 10; b++)
        {
            var at = Grid(p, b, 3, 4, 0.3f);
            p.Spawn($"Prefab/Monster/Boss_{b + 1}", at + new Vector2(0, -2.6f));
            p.Caption(at + new Vector2(0, -2.9f), $"Prefab/Monster/Boss_{b + 1}", 13);
        }
    }

    private static void Bullets(Page p, int from)
    {
        p.Camera.UnitsAcross = 16f;
        p.Ground(from == 0 ? 0 : 3, 0.7f);
        // Animator speeds for the axe, indexed by power: 7.2 for the normal look and 12.8 for the
        // evolved one.
        var axeSpeed = new[] { 0.6f * 12, 0.8f * 16 };
        for (int row = 0; row < 6; row++)
        {
            // Six rows are drawn without a bounds check, so HeroKinds needs at least 12 entries
            // for the second bullet page to build.
            string kind = BulletArt.HeroKinds[from + row];
            float y = p.HalfHeight - 2.2f - row * 4.2f;
            for (int power = 0; power < 2; power++)
            {
                float x = power == 0 ? -4f : 4f;
                bool longShot = kind is "FrostRay" or "BlackShadow";
                // These two reach to the right from their origin, so they start 3 units further
                // left to sit over their caption, which stays at x.
                var at = new Vector2(longShot ? x - 3f : x, y);
                var go = Shot(p, kind, at, power == 1);
                var holder = go.Transform.GetChild(0);

                if (kind == "Axe")
                {
                    // The look is picked by child index here, 0 for normal and 1 for evolved,
                    // while Shot finds the same children by name. Reordering the template's
                    // children would break only this line.
                    holder.GetChild(power).GameObject.GetComponent<Animator>()!.Speed = axeSpeed[power];
                }

                if (kind == "BlackShadow")
                {
                    var anim = go.GetComponent<Animator>()!;
                    float phase = power * 0.5f;
                    p.Every(t =>
                    {
                        // The evolved copy runs half a second ahead, so the two are seen at
                        // different stages: at 1.2 s the normal one is at 1.2 and the evolved one
                        // at 1.7 % 1.6 = 0.1. The length grows at 1.4 per second and is capped at
                        // 1, which it reaches after about 0.71 s.
                        float k = (t + phase) % 1.6f;
                        holder.LocalScale = new Vector3(Math.Min(1f, k * 1.4f), 1, 1);
                        if (k < 0.02f)
                        {
                            anim.Play("Show");
                        }
                        else if (k > 1.3f && anim.CurrentStateName != "Disappear")
                        {
                            // The state name is checked first so that the closing animation is not
                            // asked for again on each frame from 1.3 s to the end of the loop.
                            anim.Play("Disappear");
                        }
                    });
                }

                p.Caption(new Vector2(x, y - 1.55f), $"Prefab/Bullet/{kind} · {(power == 0 ? "baseShow" : "powerShow")}", 13);
            }
        }
    }

    /// <summary>A hero shot showing its normal or evolved look, the evolved one scaled the way its weapon scales it.</summary>
    private static GameObject Shot(Page p, string kind, Vector2 at, bool power)
    {
        var go = p.Spawn("Prefab/Bullet/" + kind, at);
        var holder = go.Transform.GetChild(0);
        if (power)
        {
            // The two looks are swapped as a pair so that only one shows. The normal case changes
            // nothing and relies on how the template is set up.
            holder.Find("baseShow")!.GameObject.SetActive(false);
            holder.Find("powerShow")!.GameObject.SetActive(true);
            // The scale comes from the weapon's own entry, so the gallery follows a change made
            // there. An evolved shot therefore needs a kind that WeaponKinds knows by name.
            float scale = WeaponKinds.Named(kind)!.PowerLookScale;
            holder.LocalScale = new Vector3(scale, scale, 1);
        }

        return go;
    }

    private static void ChainAndMonsterShots(Page p)
    {
        p.Ground(1, 0.75f);
        for (int power = 0; power < 2; power++)
        {
            float y = p.HalfHeight - 3f - power * 4.5f;
            // The link stays at the origin and its shape comes wholly from the points set each
            // frame, which run from a to b in page coordinates.
            var link = p.Spawn(power == 0 ? ArtRegistry.ChainLinkPath : ArtRegistry.ChainLinkPowerPath, Vector2.Zero);
            var lines = new List<LineRenderer>();
            link.GetComponents(lines);
            var rnd = new ArtRandom(7 + (uint)power);
            var a = new Vector2(-4.5f, y);
            var b = new Vector2(4.5f, y + 0.5f);
            var zigzag = new Vector2[9];
            p.Every(_ =>
            {
                // Jitter like the chain's own midpoint displacement: a new zigzag every frame.
                for (int i = 0; i < zigzag.Length; i++)
                {
                    // The two end points get no jitter, so the chain stays fixed at both ends
                    // while the seven points between move up or down by at most 0.45.
                    float j = i == 0 || i == zigzag.Length - 1 ? 0f : rnd.Range(-0.45f, 0.45f);
                    zigzag[i] = Vector2.Lerp(a, b, i / (float)(zigzag.Length - 1)) + new Vector2(0, j);
                }

                foreach (var line in lines)
                {
                    // Both lines receive the same points, which keeps the thin core inside the
                    // wide glow.
                    line.SetPoints(zigzag);
                }
            });
            float width = power == 0 ? 0.5f : 0.8f;
            lines[0].WidthUnits = width;
            // The template must carry at least two line renderers in a set order: the first takes
            // the full width and the second the narrower core share of it.
            lines[1].WidthUnits = width * ArtTemplates.ChainCoreShare;
            Shot(p, "FlashChain", a, power == 1);
            p.Caption(new Vector2(0, y - 1.2f), (power == 0 ? ArtRegistry.ChainLinkPath : ArtRegistry.ChainLinkPowerPath) + " with Prefab/Bullet/FlashChain", 13);
        }

        // Particles: the frost ray's glints along its length and the devil fire's rising embers.
        for (int power = 0; power < 2; power++)
        {
            float y = -0.3f - power * 2.7f;
            Shot(p, "FrostRay", new Vector2(-5.6f, y), power == 1);
            p.Caption(new Vector2(-2.6f, y - 0.85f), "Prefab/Bullet/FrostRay · " + (power == 0 ? "baseShow" : "powerShow"), 13);
            Shot(p, "DevilFire", new Vector2(power == 0 ? -4.2f : -1.4f, -6.2f), power == 1);
        }

        p.Caption(new Vector2(-2.8f, -7.3f), "Prefab/Bullet/DevilFire · base | power", 13);

        for (int i = 0; i < BulletArt.MonsterKinds.Length; i++)
        {
            string kind = BulletArt.MonsterKinds[i];
            var at = new Vector2(3.7f, 0.1f - i * 1.85f);
            var go = p.Spawn("Prefab/Bullet/" + kind, at);
            if (kind == "MonsterPoint_Big")
            {
                // This kind is enlarged by the page after spawning, so the doubled size shown here
                // is not in the template itself.
                go.Transform.LocalScale = new Vector3(2, 2, 1);
            }

            p.Caption(at + new Vector2(0, -0.75f), "Prefab/Bullet/" + kind, 13);
        }
    }

    private static void Grounds(Page p)
    {
        p.Camera.UnitsAcross = 14f;
        for (int g = 0; g < GroundArt.Names.Length; g++)
        {
            var at = Grid(p, g, 2, 3, 0.1f) + new Vector2(0, 0.3f);
            var sprite = ArtLibrary.Ground(g);
            for (int k = 0; k < 4; k++)
            {
                // The halving of k is whole-number division and gives the row, 0 on top. Scaled to
                // 0.3, a tile of the 10-unit step used by Ground spans 3 units, so the four
                // centres lie 1.5 units from the middle: k = 3 lands at (1.5, -1.5) and is flipped
                // both ways.
                var go = p.SpriteAt(sprite, at + new Vector2((k % 2 - 0.5f) * 3f, (0.5f - k / 2) * 3f), 0.3f, ArtOrder.Ground);
                var r = go.GetComponent<SpriteRenderer>()!;
                r.FlipX = k % 2 == 1;
                r.FlipY = k / 2 == 1;
            }

            p.Caption(at + new Vector2(0, -3.3f), "VornTextures/" + GroundArt.Names[g] + $" (= Ground_{g + 1})", 13);
        }
    }

    private static void UiPage(Page p)
    {
        p.Camera.Background = new Color32(34, 30, 44);
        var ui = ArtLibrary.Ui;
        // A running top edge for the sections below. Each later step must cover the rows it
        // follows: ten panels in rows of five take 2 × 110, so 230 is added, and fourteen marks in
        // rows of seven take 2 × 104, so 216 is added.
        float y = 60;
        p.Label(new Vector2(20, y), new Vector2(680, 24), "Textures/UI (nine-slice panels and buttons shown stretched)", 16, Ink);
        y += 30;
        string[] sliced = ["Panel", "Panel_Light", "Panel_Item", "Button_Yellow", "Button_Blue", "Button_Green", "Button_Red", "Button_Grey", "TabBack", "TabBack_Selected"];
        for (int i = 0; i < sliced.Length; i++)
        {
            float x = 20 + (i % 5) * 138;
            float yy = y + (i / 5) * 110;
            p.ImageAt(ui.GetSprite(sliced[i])!, new Vector2(x, yy), new Vector2(126, i < 3 ? 80 : 64), ImageType.Sliced);
            p.Label(new Vector2(x - 4, yy + 82), new Vector2(134, 20), sliced[i], 12, Muted);
        }

        y += 230;
        string[] marks = ["Tab_Talent", "Tab_Role", "Tab_Main", "Tab_Level", "Tab_Others", "Star", "Star_Empty", "Lock", "Ad", "Coin", "Close", "Setting", "Back", "Joystick_Knob"];
        for (int i = 0; i < marks.Length; i++)
        {
            float x = 20 + (i % 7) * 98;
            float yy = y + (i / 7) * 104;
            p.ImageAt(ui.GetSprite(marks[i])!, new Vector2(x + 13, yy), new Vector2(72, 72));
            p.Label(new Vector2(x - 4, yy + 74), new Vector2(104, 20), marks[i], 12, Muted);
        }

        y += 216;
        string[] bars = ["Bar_Back", "Bar_Hp", "Bar_Exp", "Bar_Progress"];
        for (int i = 0; i < bars.Length; i++)
        {
            float x = 20 + (i % 2) * 340;
            float yy = y + (i / 2) * 56;
            if (i > 0)
            {
                // The empty bar is laid first so that the fill, 210 wide against 300, draws over
                // it and shows as 70 percent full. Entry 0 is the empty bar itself and needs none
                // beneath it.
                p.ImageAt(ui.GetSprite("Bar_Back")!, new Vector2(x, yy), new Vector2(300, 28), ImageType.Sliced);
            }

            var img = p.ImageAt(ui.GetSprite(bars[i])!, new Vector2(x, yy), new Vector2(i == 0 ? 300 : 210, 28), ImageType.Sliced);
            _ = img;
            p.Label(new Vector2(x, yy + 28), new Vector2(300, 20), bars[i], 12, Muted);
        }

        p.ImageAt(ui.GetSprite("Joystick_Base")!, new Vector2(560, y + 110), new Vector2(120, 120));
        p.Label(new Vector2(540, y + 232), new Vector2(160, 20), "Joystick_Base", 12, Muted);
        p.ImageAt(ui.GetSprite("HurtOverlay")!, new Vector2(20, y + 120), new Vector2(90, 160));
        p.Label(new Vector2(0, y + 282), new Vector2(130, 20), "HurtOverlay", 12, Muted);

        var ach = ArtLibrary.Achievements;
        p.Label(new Vector2(130, y + 106), new Vector2(400, 20), "Achievement/{kind} (atlas Textures/Achievement)", 12, Ink);
        for (int i = 0; i < UiArt.AchievementKinds.Length; i++)
        {
            float x = 140 + i * 78;
            p.ImageAt(ach.GetSprite(UiArt.AchievementKinds[i])!, new Vector2(x, y + 130), new Vector2(64, 64));
            p.Label(new Vector2(x - 10, y + 196), new Vector2(84, 20), UiArt.AchievementKinds[i], 11, Muted);
        }

        float dy = y + 300;
        p.Label(new Vector2(20, dy), new Vector2(680, 22), "Textures/DamageNumber: <sprite=10..19> small, <sprite=0..9> middle, <sprite=20..29> big", 14, Ink);
        // Digits are addressed as sprite numbers, with the tens choosing the size: these samples
        // read 499 in small, 500 in middle and 1234 in big digits.
        string[] samples = ["<sprite=14><sprite=19><sprite=19>", "<sprite=5><sprite=0><sprite=0>", "<sprite=21><sprite=22><sprite=23><sprite=24>"];
        int[] sizes = [30, 40, 50];
        for (int i = 0; i < 3; i++)
        {
            var t = p.Label(new Vector2(20 + i * 230, dy + 28), new Vector2(220, 60), samples[i], sizes[i], Color32.White);
            // The sprite tags are only read as pictures with rich text on; otherwise the tags
            // would show as plain text.
            t.RichText = true;
        }

        var all = new System.Text.StringBuilder();
        for (int i = 0; i < 30; i++)
        {
            all.Append("<sprite=").Append(i).Append('>');
        }

        p.Label(new Vector2(20, dy + 94), new Vector2(680, 34), all.ToString(), 24, Color32.White).RichText = true;
    }

    private static void IconsPage(Page p)
    {
        p.Camera.Background = new Color32(34, 30, 44);
        var icons = ArtLibrary.Icons;
        // Atlas names are put together from a prefix and the art lists, so a new role, weapon or
        // award appears here without an edit, but it must have an icon under that exact name or
        // the page fails to build.
        var names = new List<string>();
        foreach (var r in HeroArt.Roles)
        {
            names.Add("Role_" + r);
        }

        foreach (var k in BulletArt.HeroKinds)
        {
            names.Add("Weapon_" + k);
        }

        foreach (var a in UiArt.AwardIcons)
        {
            names.Add("Award_" + a);
        }

        p.Label(new Vector2(20, 56), new Vector2(680, 24), "Textures/Icon/…", 16, Ink);
        for (int i = 0; i < names.Count; i++)
        {
            // Six icons to a row: entry 13 goes to column 1 of row 2, at x = 131 and y = 390.
            float x = 14 + (i % 6) * 117;
            float y = 90 + (i / 6) * 150;
            p.ImageAt(icons.GetSprite(names[i])!, new Vector2(x + 18, y), new Vector2(80, 80));
            p.Label(new Vector2(x - 2, y + 84), new Vector2(120, 18), names[i], 11, Muted);
        }
    }

    private static void Sounds(Page p)
    {
        p.Camera.Background = new Color32(34, 30, 44);
        var status = p.Label(new Vector2(20, 60), new Vector2(680, 28), "Click a sound", 18, Ink);
        // The source belongs to the page's world root, so it is removed with the page and a return
        // to this page starts with a new one.
        var music = p.World.AddComponent(new AudioSource { Loop = true });
        for (int i = 0; i < SoundArt.Sounds.Length; i++)
        {
            // Declared inside the loop so that each button's handler keeps its own path. The clip
            // is loaded on the click, not while the page is built.
            string path = "Audio/Sound/" + SoundArt.Sounds[i];
            float x = 20 + (i % 3) * 230;
            float y = 110 + (i / 3) * 116;
            p.ButtonAt(new Vector2(x, y), new Vector2(216, 64), SoundArt.Sounds[i], () =>
            {
                var clip = Resources.Load<AudioClip>(path)!;
                AudioOut.PlayOneShot(clip);
                status.Value = $"{path}  ({clip.LengthSeconds:F2} s)";
            });
            p.Label(new Vector2(x, y + 68), new Vector2(216, 20), path, 12, Muted);
        }

        string musicPath = "Audio/Music/" + SoundArt.Music;
        // Adding 2 before dividing rounds the number of rows up, which puts the music button under
        // the last row: 10 sounds make 4 rows and y = 574, 9 make 3 rows and y = 458.
        float my = 110 + ((SoundArt.Sounds.Length + 2) / 3 * 116);
        p.ButtonAt(new Vector2(20, my), new Vector2(676, 64), "Music BGM3: play / stop", () =>
        {
            if (music.IsPlaying)
            {
                music.Stop();
                status.Value = "music stopped";
                return;
            }

            // The clip is set before playing and before its length is read for the status line.
            music.Clip = Resources.Load<AudioClip>(musicPath);
            music.Play();
            status.Value = $"{musicPath}  ({music.ClipLengthSeconds:F1} s loop)";
        });
        p.Label(new Vector2(20, my + 68), new Vector2(676, 20), musicPath, 12, Muted);
    }

    /// <summary>Centre of cell <paramref name="i"/> in a grid of <paramref name="cols"/> × <paramref name="rows"/> filling the view below the title.</summary>
    private static Vector2 Grid(Page p, int i, int cols, int rows, float top)
    {
        // Worked for a view 12 wide and 20 high with 3 × 4 cells and top 0.2: cells are 4 wide,
        // 1.4 is kept free at both top and bottom, and each row is (20 - 2.8 - 0.2) / 4 = 4.25
        // high.
        float w = p.HalfWidth * 2 / cols;
        float title = p.HalfHeight * 2 * 0.07f;
        float h = (p.HalfHeight * 2 - title * 2 - top) / rows;
        int c = i % cols, r = i / cols;
        // The last term lifts the point a quarter of a row above the true middle, which leaves
        // more room below for a figure and its caption. In the worked view, cell 0 gives x = -4
        // and y = 7.34 rather than 6.28.
        return new Vector2(-p.HalfWidth + w * (c + 0.5f), p.HalfHeight - title - top - h * (r + 0.5f) + h * 0.25f);
    }

    /// <summary>Owns the shown page; rebuilds on page keys and buttons.</summary>
    internal sealed class GalleryPager : Component
    {
        /// <summary>
        /// Set and destroyed together with the canvas object, so testing this one for null is
        /// enough for both.
        /// </summary>
        private GameObject? _world;
        private GameObject? _ui;

        public int Current { get; private set; }

        public void Show(int index)
        {
            // Wraps at both ends. The remainder of a negative number is negative in C#, so the
            // count is added before the second remainder: from page 0, Prev gives -1, then 13, the
            // last page.
            Current = (index % Pages.Length + Pages.Length) % Pages.Length;
            if (_world is not null)
            {
                GameObject.Destroy(_world);
                GameObject.Destroy(_ui);
            }

            _world = new GameObject("GalleryWorld");
            var camGo = new GameObject("GalleryCamera");
            camGo.Transform.SetParent(_world.Transform, false);
            // The camera must exist before the page is built, since captions are placed through
            // it. A new one is made for each page, so a width or background set by one page does
            // not carry over to the next.
            var cam = camGo.AddComponent(new Camera2D { UnitsAcross = 12f, Background = new Color32(20, 18, 28) });
            _ui = new GameObject("GalleryUi");
            _ui.AddComponent<Canvas>();
            var canvas = RectTransform.Of(_ui);
            var page = new Page(_world, canvas, cam);
            Pages[Current].Build(page);

            // One-shot clips (slash, blast) play again every second so the page keeps showing them move.
            var anims = new List<SpriteAnimation>();
            // Collected after the page has been built, so the list holds what the page spawned.
            // Inactive objects are included and then skipped at replay time unless they are active
            // by then.
            _world.GetComponentsInChildren(anims, includeInactive: true);
            float next = 1f;
            page.Every(t =>
            {
                if (t < next)
                {
                    return;
                }

                next += 1f;
                foreach (var a in anims)
                {
                    // Only clips that have run out are started again; an animation still playing
                    // is left alone, so loops are not cut short.
                    if (!a.IsPlaying && a.DefaultClip is { } clip && a.IsActiveAndEnabled)
                    {
                        a.Play(clip);
                    }
                }
            });

            var ui = ArtLibrary.Ui;
            // The head bar and the page buttons are added after the page's own content, so they
            // come later on the canvas and lie over it.
            var head = RectTransform.Create("Head", canvas.Transform).Place(new Vector2(0, 1), new Vector2(720, 48), Vector2.Zero);
            head.GameObject.AddComponent(new Image { Sprite = ui.GetSprite("Panel"), Type = ImageType.Sliced });
            var title = RectTransform.Create("Title", head.Transform).Stretch(12, 0, 12, 0);
            title.GameObject.AddComponent(new Text { Value = $"{Current + 1}/{Pages.Length}  {Pages[Current].Title}", FontSize = 19, Color = Ink, Bold = true, Alignment = TextAnchor.MiddleCenter });
            page.ButtonAt(new Vector2(12, 1218), new Vector2(150, 52), "◀ Prev", () => Show(Current - 1));
            page.ButtonAt(new Vector2(558, 1218), new Vector2(150, 52), "Next ▶", () => Show(Current + 1));
            page.Label(new Vector2(200, 1230), new Vector2(320, 30), "Left / Right keys turn pages", 14, Muted, true);
        }

        /// <summary>
        /// The pager sits on the host object, outside the world it rebuilds, so it survives its own
        /// page turns. The keys are tested in one chain, so a frame turns at most one page and the
        /// forward keys win over the back keys.
        /// </summary>
        protected override void Update()
        {
            if (InputSystem.GetKeyPressed(Key.Right) || InputSystem.GetKeyPressed(Key.D))
            {
                Show(Current + 1);
            }
            else if (InputSystem.GetKeyPressed(Key.Left) || InputSystem.GetKeyPressed(Key.A))
            {
                Show(Current - 1);
            }
        }
    }

    /// <summary>Calls a step with the unscaled seconds since it woke; the gallery's small demonstrations.</summary>
    internal sealed class GalleryDriver(Action<float> step) : Component
    {
        private float _t;

        protected override void Update()
        {
            // Time is added before the step runs, so the first value a step sees is that frame's
            // length, not zero. Unscaled time keeps the demonstrations moving when the game's time
            // scale is changed.
            _t += Time.UnscaledDeltaSeconds;
            step(_t);
        }
    }
}
