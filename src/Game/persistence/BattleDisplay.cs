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
