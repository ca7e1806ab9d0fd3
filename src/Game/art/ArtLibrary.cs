using Vorn.Engine.Audio;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The generated pictures and sounds, each made on first use and kept for the process (the drawings do not depend
/// on any game state, so they survive engine resets and are shared by every registration). Everything here is a
/// pure function of the code: no clock, no shared random, no files.
/// </summary>
internal static class ArtLibrary
{
    private static readonly Dictionary<string, MonsterArt.Result> Monsters = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, MonsterArt.Look> MonsterLooks = LoadLooks();
    private static readonly MonsterSheet MonsterPages = new("Monsters");
    private static readonly Sprite?[] Grounds = new Sprite?[GroundArt.Names.Length];
    private static readonly Dictionary<string, AudioClip> Sounds = new(StringComparer.Ordinal);
    private static HeroArt.Set? _heroes;
    private static Dictionary<string, SpriteClip>? _bullets;
    private static Dictionary<string, SpriteClip>? _items;
    private static SpriteAtlas? _ui;
    private static SpriteAtlas? _achievements;
    private static SpriteAtlas? _icons;
    private static Sprite[]? _digits;
    private static AudioClip? _music;
    private static Engine.Text.GlyphSheet? _damageSheet;

    /// <summary>Monster template names (the last part of their resource paths), in drawing order.</summary>
    public static IEnumerable<string> MonsterNames => MonsterLooks.Keys;

    // The bullets' clips and the icons are drawn from the weapon kinds' list, so they follow it.
    static ArtLibrary() => WeaponKinds.Changed += () =>
    {
        _bullets = null;
        _icons = null;
    };

    public static HeroArt.Set Heroes => _heroes ??= HeroArt.Build();

    public static Dictionary<string, SpriteClip> Bullets => _bullets ??= BulletArt.Build();

    public static Dictionary<string, SpriteClip> Items => _items ??= ItemArt.Build();

    public static SpriteAtlas Ui => _ui ??= UiArt.BuildUi();

    public static SpriteAtlas Achievements => _achievements ??= UiArt.BuildAchievements();

    public static SpriteAtlas Icons => _icons ??= UiArt.BuildIcons(Heroes, Bullets);

    public static Sprite[] Digits => _digits ??= UiArt.BuildDigits();

    public static AudioClip MusicClip => _music ??= SoundArt.BuildMusic();

    public static Engine.Text.GlyphSheet DamageSheet => _damageSheet ??= new Engine.Text.GlyphSheet(ArtRegistry.DamageSheetName, Digits);

    public static bool HasMonster(string name) => MonsterLooks.ContainsKey(name);

    public static MonsterArt.Look MonsterLook(string name) => MonsterLooks[name];

    /// <summary>
    /// One monster's frames, drawn when first asked for (so a stage only pays for the monsters it shows) onto the
    /// shared monster pages, so a crowd of mixed kinds draws from one texture.
    /// </summary>
    public static MonsterArt.Result Monster(string name)
    {
        if (!Monsters.TryGetValue(name, out var r))
        {
            r = MonsterArt.BuildOnSheet(MonsterPages, name, MonsterLooks[name]);
            Monsters[name] = r;
        }

        return r;
    }

    public static Sprite Ground(int index) => Grounds[index] ??= GroundArt.Sprite(index);

    public static AudioClip Sound(string name)
    {
        if (!Sounds.TryGetValue(name, out var clip))
        {
            clip = SoundArt.BuildSound(name);
            Sounds[name] = clip;
        }

        return clip;
    }

    private static Dictionary<string, MonsterArt.Look> LoadLooks()
    {
        var d = new Dictionary<string, MonsterArt.Look>(StringComparer.Ordinal);
        foreach (var (name, look) in MonsterArt.Templates())
        {
            d[name] = look;
        }

        return d;
    }
}
