using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;

namespace Vorn;

/// <summary>What kind of object a generated resource path holds.</summary>
public enum ArtKind
{
    /// <summary>A <see cref="Prefab"/> (template).</summary>
    Template,

    /// <summary>A <see cref="SpriteAtlas"/> under "Textures/".</summary>
    Atlas,

    /// <summary>A single <see cref="Engine.Rendering.Sprite"/>.</summary>
    Sprite,

    /// <summary>A <see cref="SpriteClip"/> under "Clips/".</summary>
    Clip,

    /// <summary>An <see cref="AudioClip"/>.</summary>
    Sound,

    /// <summary>The damage-number <see cref="Engine.Text.GlyphSheet"/>.</summary>
    GlyphSheet,
}

/// <summary>One generated resource: its path, what it holds, and the gallery page it shows on.</summary>
public sealed record ArtAsset(string Path, ArtKind Kind, string Group);

/// <summary>
/// Every generated picture, animation, template and sound, registered by resource path in this one place.
/// <see cref="Install"/> registers lazy factories only, so start-up draws nothing; each group (heroes, one monster,
/// all bullets, drops, a ground, an atlas, a sound) is drawn on its first load and kept. Call it at start-up and
/// after every <see cref="Resources.Reset"/> (engine resets clear registrations; the drawings themselves are kept).
/// </summary>
public static class ArtRegistry
{
    /// <summary>Name of the damage-number glyph sheet (also its resource path under "Textures/").</summary>
    public const string DamageSheetName = "DamageNumber";

    public const string RoleCameraPath = "Prefab/Camera/RoleCamera";

    public const string ChainLinkPath = "Prefab/Bullet/FlashChain_Link";

    public const string ChainLinkPowerPath = "Prefab/Bullet/FlashChain_LinkPower";

    private static readonly List<(string Prefix, Action<string, GameObject> Add)> Behaviours = new();
    private static List<ArtAsset>? _assets;
    private static HashSet<string>? _paths;

    static ArtRegistry()
    {
        EngineReset.Register(Behaviours.Clear);
        // The bullets' templates, clips, icons and sounds are listed from the weapon kinds, so the list follows them.
        WeaponKinds.Changed += () =>
        {
            _assets = null;
            _paths = null;
        };
    }

    /// <summary>Every generated resource in gallery order.</summary>
    public static IReadOnlyList<ArtAsset> Assets => _assets ??= List();

    /// <summary>True when <paramref name="path"/> names a generated resource (no drawing happens).</summary>
    public static bool Exists(string path) => (_paths ??= new HashSet<string>(PathsOf(Assets), StringComparer.Ordinal)).Contains(path);

    /// <summary>
    /// Registers every path with the engine's resources, registers the damage glyph sheet (and makes it the default
    /// sheet when none is set), and gives the content checker its resource lookup.
    /// </summary>
    public static void Install()
    {
        foreach (var a in Assets)
        {
            Resources.RegisterLazy(a.Path, Factory(a));
        }

        var sheet = ArtLibrary.DamageSheet;
        GlyphSheet.Register(sheet);
        GlyphSheet.Default ??= sheet;
        ContentValidator.ResourceExists = Exists;
    }

    /// <summary>
    /// Adds behaviour to every template whose path starts with <paramref name="pathPrefix"/> ("Prefab/Monster/",
    /// "Prefab/Bullet/Arrow"): <paramref name="add"/> gets the path and the freshly built visual object and adds
    /// colliders and logic to it. Runs on every instantiation, after the visuals, in the order added; unaffected by
    /// when <see cref="Install"/> runs. Cleared by an engine reset.
    /// </summary>
    public static void AddBehaviour(string pathPrefix, Action<string, GameObject> add) => Behaviours.Add((pathPrefix, add));

    private static GameObject WithBehaviour(string path, GameObject go)
    {
        for (int i = 0; i < Behaviours.Count; i++)
        {
            if (path.StartsWith(Behaviours[i].Prefix, StringComparison.Ordinal))
            {
                Behaviours[i].Add(path, go);
            }
        }

        return go;
    }

    private static IEnumerable<string> PathsOf(IReadOnlyList<ArtAsset> assets)
    {
        foreach (var a in assets)
        {
            yield return a.Path;
        }
    }

    private static List<ArtAsset> List()
    {
        var l = new List<ArtAsset>();
        foreach (var r in HeroArt.Roles)
        {
            l.Add(new("Prefab/Role/Role_" + r, ArtKind.Template, "Heroes"));
        }

        foreach (var r in HeroArt.Roles)
        {
            l.Add(new($"Prefab/Role/Res/{r}/{r}", ArtKind.Template, "Hero showcase"));
        }

        l.Add(new("Textures/Role_ShowA", ArtKind.Atlas, "Hero showcase"));
        foreach (var r in HeroArt.Roles)
        {
            l.Add(new($"Clips/Role/{r}/{ArtTemplates.IdleState}", ArtKind.Clip, "Clips"));
            l.Add(new($"Clips/Role/{r}/{ArtTemplates.WalkState}", ArtKind.Clip, "Clips"));
            l.Add(new($"Clips/Role/{r}/{ArtTemplates.BlinkState}", ArtKind.Clip, "Clips"));
        }

        foreach (var m in ArtLibrary.MonsterNames)
        {
            string group = m.StartsWith("Boss", StringComparison.Ordinal) ? "Bosses" : m.StartsWith("Elite", StringComparison.Ordinal) ? "Elites" : "Monsters";
            l.Add(new("Prefab/Monster/" + m, ArtKind.Template, group));
        }

        foreach (var m in ArtLibrary.MonsterNames)
        {
            l.Add(new($"Clips/Monster/{m}/Walk", ArtKind.Clip, "Clips"));
        }

        foreach (var k in BulletArt.HeroKinds)
        {
            l.Add(new("Prefab/Bullet/" + k, ArtKind.Template, "Bullets"));
        }

        l.Add(new(ChainLinkPath, ArtKind.Template, "Bullets"));
        l.Add(new(ChainLinkPowerPath, ArtKind.Template, "Bullets"));
        foreach (var k in BulletArt.MonsterKinds)
        {
            l.Add(new("Prefab/Bullet/" + k, ArtKind.Template, "Bullets"));
        }

        foreach (var k in BulletArt.HeroKinds)
        {
            l.Add(new($"Clips/Bullet/{k}/base", ArtKind.Clip, "Clips"));
            l.Add(new($"Clips/Bullet/{k}/power", ArtKind.Clip, "Clips"));
        }

        foreach (var k in BulletArt.MonsterKinds)
        {
            l.Add(new($"Clips/Bullet/{k}/base", ArtKind.Clip, "Clips"));
        }

        foreach (var i in ItemArt.Items)
        {
            l.Add(new("Prefab/Item/" + i, ArtKind.Template, "Drops and effects"));
            l.Add(new("Clips/Item/" + i, ArtKind.Clip, "Clips"));
        }

        foreach (var b in ItemArt.Buffs)
        {
            l.Add(new("Prefab/Buff/" + b, ArtKind.Template, "Drops and effects"));
            l.Add(new("Clips/Buff/" + b, ArtKind.Clip, "Clips"));
        }

        l.Add(new(RoleCameraPath, ArtKind.Template, "-"));
        for (int i = 0; i < GroundArt.Names.Length; i++)
        {
            l.Add(new("VornTextures/" + GroundArt.Names[i], ArtKind.Sprite, "Grounds"));
        }

        for (int i = 0; i < GroundArt.Names.Length; i++)
        {
            // The stage table names the same five pictures by its own names.
            l.Add(new($"VornTextures/Ground_{i + 1}", ArtKind.Sprite, "-"));
        }

        l.Add(new("Textures/UI", ArtKind.Atlas, "UI"));
        l.Add(new("Textures/Achievement", ArtKind.Atlas, "UI"));
        l.Add(new("Textures/Icon", ArtKind.Atlas, "Icons"));
        foreach (var r in HeroArt.Roles)
        {
            l.Add(new("Textures/Icon/Role_" + r, ArtKind.Sprite, "-"));
        }

        foreach (var k in BulletArt.HeroKinds)
        {
            l.Add(new("Textures/Icon/Weapon_" + k, ArtKind.Sprite, "-"));
        }

        foreach (var a in UiArt.AwardIcons)
        {
            l.Add(new("Textures/Icon/Award_" + a, ArtKind.Sprite, "-"));
        }

        foreach (var t in UiArt.TalentIcons)
        {
            l.Add(new("Textures/Icon/Talent_" + t, ArtKind.Sprite, "-"));
        }

        foreach (var k in BulletArt.HeroKinds)
        {
            l.Add(new("Textures/Icon/Talent_Evolve_" + k, ArtKind.Sprite, "-"));
        }

        l.Add(new("Textures/" + DamageSheetName, ArtKind.GlyphSheet, "UI"));
        foreach (var s in SoundArt.Sounds)
        {
            l.Add(new("Audio/Sound/" + s, ArtKind.Sound, "Sounds"));
        }

        l.Add(new("Audio/Music/" + SoundArt.Music, ArtKind.Sound, "Sounds"));
        return l;
    }

    private static Func<string, object?> Factory(ArtAsset a)
    {
        string p = a.Path;
        string last = p[(p.LastIndexOf('/') + 1)..];
        if (p.StartsWith("Prefab/Role/Role_", StringComparison.Ordinal))
        {
            string role = p["Prefab/Role/Role_".Length..];
            return _ => new Prefab("Role_" + role, () => WithBehaviour(p, ArtTemplates.Role(role)));
        }

        if (p.StartsWith("Prefab/Role/Res/", StringComparison.Ordinal))
        {
            return _ => new Prefab(last, () => WithBehaviour(p, ArtTemplates.RoleShow(last)));
        }

        if (p.StartsWith("Prefab/Monster/", StringComparison.Ordinal))
        {
            return _ => new Prefab(last, () => WithBehaviour(p, ArtTemplates.Monster(last)));
        }

        if (p == ChainLinkPath || p == ChainLinkPowerPath)
        {
            bool power = p == ChainLinkPowerPath;
            return _ => new Prefab(last, () => WithBehaviour(p, ArtTemplates.ChainLink(power)));
        }

        if (p.StartsWith("Prefab/Bullet/", StringComparison.Ordinal))
        {
            bool hero = Array.IndexOf(BulletArt.HeroKinds, last) >= 0;
            return _ => new Prefab(last, () => WithBehaviour(p, hero ? ArtTemplates.Bullet(last) : ArtTemplates.MonsterBullet(last)));
        }

        if (p.StartsWith("Prefab/Item/", StringComparison.Ordinal))
        {
            return _ => new Prefab(last, () => WithBehaviour(p, ArtTemplates.Item(last)));
        }

        if (p.StartsWith("Prefab/Buff/", StringComparison.Ordinal))
        {
            return _ => new Prefab(last, () => WithBehaviour(p, ArtTemplates.Buff(last)));
        }

        if (p == RoleCameraPath)
        {
            return _ => new Prefab(last, () => WithBehaviour(p, ArtTemplates.RoleCamera()));
        }

        if (p.StartsWith("Clips/", StringComparison.Ordinal))
        {
            return _ => ClipOf(p);
        }

        if (p.StartsWith("VornTextures/", StringComparison.Ordinal))
        {
            int index = last.StartsWith("Ground_", StringComparison.Ordinal) ? int.Parse(last["Ground_".Length..]) - 1 : Array.IndexOf(GroundArt.Names, last);
            return _ => ArtLibrary.Ground(index);
        }

        if (p.StartsWith("Textures/Icon/", StringComparison.Ordinal))
        {
            return _ => ArtLibrary.Icons.GetSprite(last);
        }

        if (p.StartsWith("Audio/Music/", StringComparison.Ordinal))
        {
            return _ => ArtLibrary.MusicClip;
        }

        if (p.StartsWith("Audio/Sound/", StringComparison.Ordinal))
        {
            return _ => ArtLibrary.Sound(last);
        }

        return p switch
        {
            "Textures/Role_ShowA" => _ => ArtLibrary.Heroes.ShowAtlas,
            "Textures/UI" => _ => ArtLibrary.Ui,
            "Textures/Achievement" => _ => ArtLibrary.Achievements,
            "Textures/Icon" => _ => ArtLibrary.Icons,
            "Textures/" + DamageSheetName => _ => GlyphSheet.Find(DamageSheetName),
            _ => throw new InvalidOperationException($"no factory for {p}"),
        };
    }

    private static SpriteClip? ClipOf(string p)
    {
        var parts = p.Split('/');
        switch (parts[1])
        {
            case "Role":
                string key = parts[3] switch
                {
                    ArtTemplates.IdleState => "idle",
                    ArtTemplates.WalkState => "walk",
                    _ => "Idle Blinking",
                };
                return ArtLibrary.Heroes.Clips.GetValueOrDefault(parts[2] + "/" + key);
            case "Monster":
                return ArtLibrary.Monster(parts[2]).Walk;
            case "Bullet":
                return ArtLibrary.Bullets.GetValueOrDefault(parts[2] + "/" + parts[3]);
            default:
                return ArtLibrary.Items.GetValueOrDefault(parts[1] + "/" + parts[2]);
        }
    }
}
