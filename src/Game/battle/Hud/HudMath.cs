namespace Vorn;

/// <summary>The numbers behind the battle HUD's bars, flash and damage digits, apart from any widget.</summary>
public static class HudMath
{
    /// <summary>Longest damage number drawn; larger hits show as this many nines.</summary>
    public const int MaxDigits = 7;

    /// <summary>Thresholds of the damage size classes: a hit below 500 is class 1, below 1000 class 2, else class 3.</summary>
    public static readonly int[] typeArr = [-1, 500, 1000];

    /// <summary>First glyph of each size class's digit set (classes 1, 2, 3).</summary>
    public static readonly int[] spriteAdd = [10, 0, 20];

    /// <summary>Faintest hurt cue: a graze still shows at the screen's edges.</summary>
    public const float HurtAlphaMin = 0.15f;

    /// <summary>Strongest hurt cue, reached by a hit of about half the hit points.</summary>
    public const float HurtAlphaMax = 0.8f;

    /// <summary>
    /// Alpha of the hurt cue at the screen's edges for a hit of <paramref name="damage"/> on
    /// <paramref name="hpBefore"/> hit points: it grows with the share of hit points lost, from a faint
    /// <see cref="HurtAlphaMin"/> for a graze to <see cref="HurtAlphaMax"/> for a hit of half the hit points or more.
    /// A hit on a role already at 0 or below shows the strongest cue instead of dividing by it.
    /// </summary>
    public static float HurtAlpha(float damage, float hpBefore)
    {
        if (!(hpBefore > 0f))
        {
            return HurtAlphaMax;
        }

        float share = Math.Max(0f, damage) / hpBefore;
        return Math.Clamp(HurtAlphaMin + (1.3f * share), HurtAlphaMin, HurtAlphaMax);
    }

    /// <summary>
    /// Fill of the experience bar at <paramref name="level"/> with <paramref name="exp"/> in total, from the total
    /// experience needed to leave this level and the level before (null when the table has no such row). Level 1 has
    /// no row before it and starts from 0, so the bar starts empty; a level with no row of its own (the last) is full.
    /// </summary>
    public static float ExpFill(int level, int exp, int? needThis, int? needBefore)
    {
        if (needThis is not { } top)
        {
            return 1f;
        }

        int bottom = needBefore ?? (level <= 1 ? 0 : -1);
        if (bottom < 0 || top <= bottom)
        {
            return 1f;
        }

        return Math.Clamp((exp - bottom) / (float)(top - bottom), 0f, 1f);
    }

    /// <summary>Stage progress toward the boss: run time over the stage's time, held at 1 once the boss has come; 0 for a stage of no length.</summary>
    public static float Progress(float runSeconds, float levelSeconds) => levelSeconds > 0f ? Math.Clamp(runSeconds / levelSeconds, 0f, 1f) : 0f;

    /// <summary>The whole percent shown for <paramref name="progress"/> (rounded down).</summary>
    public static int ProgressPercent(float progress) => (int)MathF.Floor(progress * 100f + 1e-4f);

    /// <summary>Size class of a damage number: 1 under 500, 2 from 500 under 1000, 3 from 1000.</summary>
    public static int SizeClass(int damage)
    {
        for (int i = 0; i < typeArr.Length; i++)
        {
            if (damage < typeArr[i])
            {
                return i;
            }
        }

        return 3;
    }

    /// <summary>
    /// Writes the glyph index of each decimal digit of <paramref name="damage"/>, most significant first, into
    /// <paramref name="glyphs"/> and returns how many; a damage of 0 or less has none.
    /// </summary>
    public static int DamageGlyphs(int damage, Span<int> glyphs, out int sizeClass)
    {
        sizeClass = SizeClass(damage);
        if (damage <= 0)
        {
            return 0;
        }

        int first = spriteAdd[Math.Clamp(sizeClass, 1, 3) - 1];
        int n = 0;
        Span<int> reversed = stackalloc int[10];
        for (int v = damage; v > 0; v /= 10)
        {
            reversed[n++] = v % 10;
        }

        if (n > glyphs.Length)
        {
            // Too long to draw: every place a nine.
            for (int i = 0; i < glyphs.Length; i++)
            {
                glyphs[i] = first + 9;
            }

            return glyphs.Length;
        }

        for (int i = 0; i < n; i++)
        {
            glyphs[i] = first + reversed[n - 1 - i];
        }

        return n;
    }
}
