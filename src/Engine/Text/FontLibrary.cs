using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Text;

/// <summary>
/// The process's default fonts: the system's Latin face with the system's Chinese face as fallback, found on
/// first use. When no Chinese font exists the game still runs; Chinese glyphs are drawn as boxes and one hint
/// is logged. Loaded faces and the shared atlas are caches kept across engine resets; the default set chosen
/// by game code is not.
/// </summary>
public static class FontLibrary
{
    public const string MissingCjkHint = "No Chinese font found (the game's own Resources/Fonts is missing too), so Chinese text shows as boxes; install one (Debian and Ubuntu: fonts-droid-fallback or fonts-noto-cjk) and restart";

    private static FontSet? _system;
    private static FontSet? _override;
    private static GlyphAtlas? _atlas;

    static FontLibrary()
    {
        EngineReset.Register(Reset);
    }

    /// <summary>Rasterizing factor for the shared atlas; set before the first text is drawn.</summary>
    public static int Supersample { get; set; } = 1;

    /// <summary>The atlas every default-font text shares.</summary>
    public static GlyphAtlas Atlas => _atlas ??= new GlyphAtlas(1024, Supersample);

    /// <summary>The font set texts use unless they name their own; settable by the game (null restores the system set).</summary>
    public static FontSet Default => _override ?? System;

    /// <summary>Makes <paramref name="set"/> the default for texts that name no font set; null restores the system set.</summary>
    public static void SetDefault(FontSet? set) => _override = set;

    /// <summary>The system's Latin and Chinese faces, discovered once per process.</summary>
    public static FontSet System => _system ??= CreateSystemSet(SystemFonts.FindLatin(), SystemFonts.FindCjk, Atlas);

    /// <summary>
    /// The Latin face first and a Chinese face after it, unless the Latin face already has Chinese glyphs. Logs
    /// one hint when nothing can draw Chinese; the set still works and draws boxes for what it lacks.
    /// </summary>
    internal static FontSet CreateSystemSet(FontFace? latin, Func<FontFace?> findCjk, GlyphAtlas atlas)
    {
        bool latinHasCjk = latin is not null && latin.HasGlyph(SystemFonts.CjkProbe);
        var cjk = latinHasCjk ? null : findCjk();
        if (latin is null && cjk is null)
        {
            Log.Warning("No system font found; text is drawn as boxes");
        }

        if (cjk is null && !latinHasCjk)
        {
            Log.Warning(MissingCjkHint);
        }

        return new FontSet(atlas, latin, cjk);
    }

    /// <summary>True when the default set can draw Chinese.</summary>
    public static bool HasCjk => Default.FaceFor(SystemFonts.CjkProbe) is not null;

    private static void Reset()
    {
        _override = null;
        GlyphSheet.ResetRegistry();
    }
}

/// <summary>
/// Pictures usable inside text as <c>&lt;sprite=N&gt;</c>: sprite N of the sheet, drawn one line high and
/// tinted by the text colour only when the colour is set by a tag. Damage-number digits are the usual case.
/// </summary>
public sealed class GlyphSheet
{
    private static readonly Dictionary<string, GlyphSheet> Registry = new(StringComparer.Ordinal);
    private readonly List<Sprite> _sprites = new();

    public GlyphSheet(string name, IEnumerable<Sprite>? sprites = null)
    {
        Name = name;
        if (sprites is not null)
        {
            _sprites.AddRange(sprites);
        }
    }

    public string Name { get; }

    public int Count => _sprites.Count;

    /// <summary>Scale of a sprite glyph against the font size (1: as tall as the font size).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The sheet texts use when they name none; null until registered as default.</summary>
    public static GlyphSheet? Default { get; set; }

    public void Add(Sprite sprite) => _sprites.Add(sprite);

    /// <summary>Sprite <paramref name="index"/>, or null when out of range.</summary>
    public Sprite? Get(int index) => index >= 0 && index < _sprites.Count ? _sprites[index] : null;

    /// <summary>Makes a sheet findable by name (replacing one of the same name).</summary>
    public static void Register(GlyphSheet sheet) => Registry[sheet.Name] = sheet;

    public static GlyphSheet? Find(string name) => Registry.GetValueOrDefault(name);

    internal static void ResetRegistry()
    {
        Registry.Clear();
        Default = null;
    }
}
