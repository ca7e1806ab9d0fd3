using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>The drop kinds the colour-blind palette tints.</summary>
public enum DropTint
{
    Experience = 0,
    Coin = 1,
    Chest = 2,
    Heal = 3,
}

/// <summary>
/// What the display settings of the player record mean for the battle's drawing, in one place the battle reads:
/// the reduced-flash caps and the colour-blind-safe tints for drops and enemy shots (blue, orange, reddish purple
/// and yellow, told apart with any common colour-vision deficiency; white means the art's own colours).
/// </summary>
public static class BattleDisplay
{
    static BattleDisplay()
    {
        Vorn.Engine.EngineReset.Register(() =>
        {
            ReducedFlash = false;
            ColorBlind = false;
        });
    }

    /// <summary>Highest alpha of the hurt flash and hit flashes with reduced flash on.</summary>
    public const float ReducedFlashMaxAlpha = 0.25f;

    /// <summary>Shortest time between two flashes of one target with reduced flash on.</summary>
    public const float ReducedFlashMinSeconds = 0.5f;

    /// <summary>A flash's alpha as drawn: capped when reduced flash is on.</summary>
    public static float FlashAlpha(float alpha, bool reducedFlash)
    {
        float a = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 0f;
        return reducedFlash ? Math.Min(a, ReducedFlashMaxAlpha) : a;
    }

    /// <summary>
    /// The player's reduced-flash switch, as the battle last read it: the monster manager reads the record once a
    /// frame, so the hot paths (a crowd's hits) look at one static instead of the save.
    /// </summary>
    public static bool ReducedFlash { get; set; }

    /// <summary>The player's colour-blind switch, as the battle last read it (with <see cref="ReducedFlash"/>).</summary>
    public static bool ColorBlind { get; set; }

    /// <summary>
    /// Reads both switches from the player record (once a frame in a battle, and whenever a switch changes) and
    /// puts the colour-blind palette on the art or takes it off when the switch moved.
    /// </summary>
    public static void Refresh(DesktopSettings settings)
    {
        ReducedFlash = settings.reducedFlash;
        ColorBlind = settings.colorBlindPalette;
        if (ColorBlind != ColorBlindArt.IsOn)
        {
            ColorBlindArt.Apply(ColorBlind);
        }
    }

    /// <summary>
    /// The tint a hit flash shows on a look whose own colour is <paramref name="normal"/>: the flash colour itself, or
    /// with reduced flash only the capped share of the way to it (alpha kept from <paramref name="normal"/>).
    /// </summary>
    public static Color32 FlashTint(Color32 normal, Color32 flash, bool reducedFlash)
    {
        var c = Color32.Lerp(normal, flash, FlashAlpha(1f, reducedFlash));
        return c.WithAlpha(normal.A);
    }

    /// <summary>Whether a target that last flashed <paramref name="secondsSinceLast"/> ago may flash again.</summary>
    public static bool MayFlash(float secondsSinceLast, bool reducedFlash) => !reducedFlash || secondsSinceLast >= ReducedFlashMinSeconds;

    /// <summary>The tint of a drop: white (the art's colours) unless the colour-blind palette is on.</summary>
    public static Color32 Drop(DropTint kind, bool colorBlind) => !colorBlind ? Color32.White : kind switch
    {
        DropTint.Experience => Color32.FromHex(0x56B4E9),
        DropTint.Coin => Color32.FromHex(0xF0E442),
        DropTint.Chest => Color32.FromHex(0xE69F00),
        _ => Color32.FromHex(0xCC79A7),
    };

    /// <summary>The tint of enemy shots: white unless the colour-blind palette is on, then vermilion against the blue gems.</summary>
    public static Color32 EnemyShot(bool colorBlind) => colorBlind ? Color32.FromHex(0xD55E00) : Color32.White;
}
