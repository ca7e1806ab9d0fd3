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

    /// <summary>
    /// Alpha of the hurt flash for a hit of <paramref name="damage"/> on <paramref name="hpBefore"/> hit points:
    /// damage / hp + 0.3, held between 0.4 and 0.75. A hit on a role already at 0 or below flashes at the cap instead of
    /// dividing by it.
    /// </summary>
    public static float HurtAlpha(float damage, float hpBefore)
    {
        if (!(hpBefore > 0f))
        {
            return 0.75f;
        }

        return Math.Clamp((damage / hpBefore) + 0.3f, 0.4f, 0.75f);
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
