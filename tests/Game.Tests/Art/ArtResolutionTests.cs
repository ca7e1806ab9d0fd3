/*
 * Checks that the paths used by the shipped data tables and by lists of names kept here or in the
 * game's code load as usable art and sound. The constructor installs the art registry, after which
 * the tests load by path through Resources, mostly by way of Make, which also instantiates the
 * template. They then look at what the game relies on: named child objects, components, animator
 * states, sprites, clip lengths and digit pixels. The last two tests approach the same paths from
 * the registry's own list and from the content validator.
 */
using System.Text.Json;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Game.Tests.Tables;

namespace Vorn.Game.Tests.Art;

/// <summary>Every resource path the tables and the game's code name resolves to generated art of the right shape.</summary>
public sealed class ArtResolutionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time Install
    /// is called. xUnit builds a new instance per test case, so both steps are repeated for each
    /// and Dispose ends that engine.
    /// </summary>
    private readonly GameTestEngine _engine = new();

    public ArtResolutionTests() => ArtRegistry.Install();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Collects one string field from the rows of a shipped table. The root must be an object; each
    /// of its properties that holds an array is read as a list of rows and the others are skipped.
    /// Values keep file order and duplicates, and a row that lacks the field throws. GetString
    /// returns ordinary strings, so the result outlives the disposed document.
    /// </summary>
    private static List<string> TableStrings(string table, string field)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameTestEngine.ShippedContent, "Data", table + ".json")));
        var result = new List<string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Array)
            {
                foreach (var row in p.Value.EnumerateArray())
                {
                    result.Add(row.GetProperty(field).GetString()!);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Fails with the path in the message when nothing loads there, so a caller looping over many
    /// paths can tell which one broke. Each call makes a separate instance.
    /// </summary>
    private static GameObject Make(string path)
    {
        var prefab = Resources.Load<Prefab>(path);
        Assert.True(prefab is not null, $"no template at {path}");
        return prefab!.Instantiate();
    }

    [Fact]
    public void EveryMonsterRowHasAWalkingTemplateWithItsPoints()
    {
        // Several rows may name the same template; the set has each one built once. The check for
        // emptiness matters because a loop over no paths would pass without testing anything.
        var paths = new HashSet<string>(TableStrings("MonsterTemplate", "_PrefabPath"));
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            var go = Make(path);
            Assert.NotNull(go.Transform.Find("Center"));
            Assert.NotNull(go.Transform.Find("BuffRoot"));
            var renderer = go.GetComponent<SpriteRenderer>();
            Assert.True(renderer?.Sprite is not null, $"{path} draws nothing");
            var anim = go.GetComponent<SpriteAnimation>();
            // The pattern demands a default clip that is not null and binds it, so HasClip asks
            // about that very name. The next assert runs no frame first: the clip must already be
            // the current one right after instantiation.
            Assert.True(anim is { DefaultClip: { } clip } && anim.HasClip(clip), $"{path} has no default clip");
            Assert.Equal(anim!.DefaultClip, anim.CurrentClipName);
        }
    }

    [Fact]
    public void BossesAndElitesStandTallerThanTheMonstersTheyLead()
    {
        // Measures the sprite's height in world units, which is what the player sees, and not its
        // pixel size.
        float Height(string name) => Make("Prefab/Monster/" + name).GetComponent<SpriteRenderer>()!.Sprite!.WorldSize.Y;

        float tallestNormal = 0;
        foreach (var m in new[] { "Slime_3", "Goblin_3", "Golem_3", "Wolf_3", "Caster_2" })
        {
            tallestNormal = Math.Max(tallestNormal, Height(m));
        }

        // The bar is the tallest of the five normal monsters above. An elite just has to exceed
        // it, while a boss must be more than twice as tall: with a tallest of 1.5, an elite of 1.6
        // passes but a boss needs over 3.
        for (int e = 1; e <= 5; e++)
        {
            Assert.True(Height($"Elite_{e}") > tallestNormal, $"Elite_{e} is not larger");
        }

        for (int b = 1; b <= 10; b++)
        {
            Assert.True(Height($"Boss_{b}") > 2 * tallestNormal, $"Boss_{b} is not clearly larger");
        }
    }

    [Fact]
    public void EveryRoleWalksOnTheMoveFlagAndHasAShowcaseAndPicture()
    {
        var shop = Resources.Load<SpriteAtlas>("Textures/Role_ShowA");
        Assert.NotNull(shop);
        foreach (var role in ContentValidator.RoleNames)
        {
            var go = Make("Prefab/Role/Role_" + role);
            Assert.NotNull(go.Transform.Find("Center"));
            // The animator sits on the first child, not on the root, so the order of children in
            // the role template matters.
            var animator = go.Transform.GetChild(0).GameObject.GetComponent<Animator>();
            Assert.NotNull(animator);
            Assert.Equal(ArtTemplates.IdleState, animator!.CurrentStateName);
            // Setting the flag alone does not switch the state within this test's checks; a frame
            // runs after each change, and one frame must be enough in both directions.
            animator.SetBool("move", true);
            _engine.Frames(1);
            Assert.Equal(ArtTemplates.WalkState, animator.CurrentStateName);
            animator.SetBool("move", false);
            _engine.Frames(1);
            Assert.Equal(ArtTemplates.IdleState, animator.CurrentStateName);

            // The showcase is a separate template that carries its animator on the root. The role
            // name serves as the message, to tell which role failed.
            var show = Make($"Prefab/Role/Res/{role}/{role}");
            Assert.True(show.GetComponent<Animator>()!.HasState("Idle Blinking"), role);
            Assert.NotNull(shop!.GetSprite(role));
            Assert.NotNull(Resources.Load<Sprite>("Textures/Icon/Role_" + role));
        }
    }

    [Fact]
    public void EveryWeaponKindHasItsTemplateWithBothLooks()
    {
        foreach (var kind in ContentValidator.HeroWeaponNames)
        {
            var go = Make("Prefab/Bullet/" + kind);
            // Both looks are expected under the root's first child. Just the base look may be
            // active at the start; the sprite of the inactive one is still checked through its
            // component.
            var holder = go.Transform.GetChild(0);
            var baseShow = holder.Find("baseShow");
            var powerShow = holder.Find("powerShow");
            Assert.True(baseShow is not null && powerShow is not null, kind);
            Assert.True(baseShow!.GameObject.ActiveSelf && !powerShow!.GameObject.ActiveSelf, $"{kind} starts in its evolved look");
            Assert.NotNull(baseShow.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.NotNull(powerShow!.GameObject.GetComponent<SpriteRenderer>()!.Sprite);
        }

        // Monster weapons have no pair of looks to check, so a sprite on the root or anywhere
        // below it is enough.
        foreach (var kind in ContentValidator.MonsterWeaponNames)
        {
            Assert.NotNull(Make("Prefab/Bullet/" + kind).GetComponentInChildren<SpriteRenderer>()?.Sprite);
        }
    }

    [Fact]
    public void KindsWithSpecialPartsCarryThem()
    {
        var shadow = Make("Prefab/Bullet/BlackShadow");
        Assert.NotNull(shadow.Transform.Find("shadowTrans"));
        var animator = shadow.GetComponent<Animator>()!;
        Assert.True(animator.HasState("Show") && animator.HasState("Disappear"));
        // Half a second's worth at 60 frames a second, 30 frames must be enough for the fade to
        // finish, since the alpha is compared with exactly 0.
        animator.Play("Disappear");
        _engine.Frames(30);
        Assert.Equal(0f, shadow.Transform.Find("shadowTrans/baseShow")!.GameObject.GetComponent<SpriteRenderer>()!.Alpha);

        // For the axe the animators belong to the two looks themselves, so each look animates on
        // its own under the shared holder.
        var axe = Make("Prefab/Bullet/Axe").Transform.GetChild(0);
        Assert.NotNull(axe.Find("baseShow")!.GameObject.GetComponent<Animator>());
        Assert.NotNull(axe.Find("powerShow")!.GameObject.GetComponent<Animator>());

        Assert.NotNull(Make("Prefab/Bullet/FlashChain").Transform.Find("flashRoot"));
        Assert.NotNull(Make(ArtRegistry.ChainLinkPath).GetComponent<LineRenderer>()?.Sprite);
        Assert.NotNull(Make(ArtRegistry.RoleCameraPath).GetComponent<Camera2D>());
    }

    [Fact]
    public void DropsEffectsGroundsAndAchievementsResolve()
    {
        foreach (var path in TableStrings("FallItemTemplate", "_PrefabPath"))
        {
            Assert.NotNull(Make(path).GetComponent<SpriteRenderer>()?.Sprite);
        }

        var gem = Resources.Load<SpriteClip>("Clips/Item/ExpGem_Small");
        // Looping a single frame would show no motion, so both the flag and more than one frame
        // are required.
        Assert.True(gem is { Loop: true } && gem.Frames.Length > 1, "the gem needs looping frames");
        foreach (var buff in new[] { "Frozen", "Poison" })
        {
            Assert.NotNull(Make("Prefab/Buff/" + buff).GetComponent<SpriteRenderer>()?.Sprite);
        }

        for (int i = 1; i <= 5; i++)
        {
            Assert.NotNull(Resources.Load<Sprite>($"VornTextures/Map{i}"));
        }

        foreach (var path in TableStrings("VornLevelTemplate", "_MapPath"))
        {
            Assert.NotNull(Resources.Load<Sprite>(path));
        }

        var achievements = Resources.Load<SpriteAtlas>("Textures/Achievement")!;
        foreach (var kind in new[] { "KillNum", "DeathTime", "MaxMoney", "PassLevel", "UnlockHero" })
        {
            Assert.NotNull(achievements.GetSprite(kind));
        }

        var ui = Resources.Load<SpriteAtlas>("Textures/UI")!;
        foreach (var name in new[] { "Panel", "Button_Yellow", "Star", "Star_Empty", "Lock", "Ad", "Bar_Hp", "Bar_Exp", "HurtOverlay", "Tab_Talent", "Tab_Role", "Tab_Main", "Tab_Level", "Tab_Others" })
        {
            Assert.NotNull(ui.GetSprite(name));
        }
    }

    [Fact]
    public void TheDamageSheetHoldsThreeSetsOfTenDigits()
    {
        // Glyph indexes run set by set: 0 to 9, 10 to 19 and 20 to 29, so digit d of a set is at
        // the set's start plus d, and 30 is the first index past the end.
        var sheet = GlyphSheet.Find(ArtRegistry.DamageSheetName);
        Assert.NotNull(sheet);
        Assert.Same(sheet, GlyphSheet.Default);
        Assert.Equal(30, sheet!.Count);
        // Every glyph shares one box, so a number's digits stand at one advance and share their outlines.
        Assert.Equal(sheet.Get(10)!.Rect.Width, sheet.Get(20)!.Rect.Width);
        Assert.Equal(sheet.Get(10)!.Rect.Height, sheet.Get(0)!.Rect.Height);
        Assert.Null(sheet.Get(30));
        // Each digit wears two rings round its strokes (the 8 fills its 3 × 5 cell), the outer one dark ink, so
        // numbers read on snow as on lava; the big set's inner ring is gold.
        foreach (int set in new[] { 0, 10, 20 })
        {
            // At treats the glyph as blocks of 3 × 3 texture pixels and samples the middle of one:
            // block (1, 4) is read at offset (4, 13) from the glyph's corner. Along row 4, block 0
            // is the outer ring, block 1 the inner ring and block 2 the stroke of the 8, whose
            // colour is left open as long as it is visible.
            var eight = sheet.Get(set + 8)!;
            Color32 At(int artX, int artY) => eight.Texture.GetPixel((int)eight.Rect.X + (artX * 3) + 1, (int)eight.Rect.Y + (artY * 3) + 1);
            Assert.Equal(Palette.Ink, At(0, 4));
            Assert.Equal(set == 20 ? Palette.Gold.Light : Palette.Ink, At(1, 4));
            Assert.NotEqual(0, At(2, 4).A);
        }
    }

    [Fact]
    public void EverySoundTheGamePlaysExists()
    {
        string[] names =
        [
            "ui_button", "ui_open", "ui_close", "ErrorTip", "Victory", "Fail", "LevelUp", "GetCoin", "GetExp", "MonsterDeath",
            "Sword", "MagicBall", "Freeze", "Posion", "ShellBlast", "Arrow", "Shadow", "FlashChain", "Fire", "Axe", "Boar",
        ];
        // The names go into the path exactly as written, unusual spellings included, so one can
        // change only together with the asset's path. A clip without samples counts as missing.
        foreach (var n in names)
        {
            var clip = Resources.Load<AudioClip>("Audio/Sound/" + n);
            Assert.True(clip is { Samples.Length: > 0 }, n);
        }

        var music = Resources.Load<AudioClip>("Audio/Music/BGM3");
        Assert.True(music!.LengthSeconds >= 60f, $"music lasts {music.LengthSeconds} s");
    }

    [Fact]
    public void EveryRegisteredPathLoadsAsWhatItDeclares()
    {
        foreach (var a in ArtRegistry.Assets)
        {
            // Loads each asset as the type its kind stands for. Kinds not listed fall to the last
            // arm and are loaded as a glyph sheet, so a new kind with another type needs an arm of
            // its own.
            object? loaded = a.Kind switch
            {
                ArtKind.Template => Resources.Load<Prefab>(a.Path),
                ArtKind.Atlas => Resources.Load<SpriteAtlas>(a.Path),
                ArtKind.Sprite => Resources.Load<Sprite>(a.Path),
                ArtKind.Clip => Resources.Load<SpriteClip>(a.Path),
                ArtKind.Sound => Resources.Load<AudioClip>(a.Path),
                _ => Resources.Load<GlyphSheet>(a.Path),
            };
            Assert.True(loaded is not null, $"{a.Path} ({a.Kind}) does not load");
            Assert.True(ArtRegistry.Exists(a.Path));
        }

        // The counterpart to the loop: an Exists that answered true to everything would pass above
        // but fail here.
        Assert.False(ArtRegistry.Exists("Prefab/Monster/Nope"));
    }

    [Fact]
    public void TheContentCheckFindsEveryTablePath()
    {
        var report = ContentValidator.Check(GameTestEngine.ShippedContent, ContentValidator.ResourceExists);
        // Other kinds of failure in the report do not concern this test. The second assert gives
        // the first its meaning, since a validator that skipped the paths would report none
        // unresolved. Both match on message text, so keep these phrases in step with the
        // validator's wording.
        Assert.DoesNotContain(report.Failures, f => f.Message.Contains("does not resolve", StringComparison.Ordinal));
        Assert.DoesNotContain(report.Notes, n => n.StartsWith("Resource paths not checked", StringComparison.Ordinal));
    }
}
