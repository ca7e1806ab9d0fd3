using System.Numerics;
using Quillmark;

namespace Vorn;

/// <summary>Weapon-table lookups and the random spread of one hit.</summary>
public static class BulletHelper
{
    /// <summary>The weapon-table row of <paramref name="bulletType"/> at <paramref name="level"/>; null (logged) when the index or the table has none.</summary>
    public static TBulletInfo? GetBulletTemp(BulletType bulletType, int level)
    {
        int id = BulletManager.Instance?.GetBulletInfoId(bulletType, level) ?? -1;
        return id < 0 ? null : TemplateManager.Instance?.GetTemp<BulletTemplate>()?.GetTBulletInfo(id);
    }

    /// <summary>
    /// The damage of one hit: a uniform integer from ⌊0.9·d⌋ up to but excluding ⌊1.1·d⌋, or ⌊0.9·d⌋ when the two
    /// are equal (10 gives 9 or 10, 5 gives 4, 1 gives 0).
    /// </summary>
    public static int CalcFinalDamage(int damage)
    {
        int lo = (int)MathF.Floor(0.9f * damage);
        int hi = (int)MathF.Floor(1.1f * damage);
        return hi <= lo ? lo : GameRandom.Range(lo, hi);
    }
}

/// <summary>Plane geometry the weapons share: angles in degrees and normalising that never divides by zero.</summary>
public static class BulletMath
{
    public const float Deg2Rad = 0.017453292f;

    /// <summary>The angle of <paramref name="v"/> in degrees, from 0 up to but excluding 360; 0 for the zero vector.</summary>
    public static float AngleOf(Vector2 v)
    {
        if (v.X == 0f && v.Y == 0f)
        {
            return 0f;
        }

        float a = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);
        if (a < 0f)
        {
            a += 360f;
        }

        return a >= 360f ? 0f : a;
    }

    /// <summary><paramref name="v"/> at unit length, or <paramref name="fallback"/> when it has no length to keep.</summary>
    public static Vector2 Normalize(Vector2 v, Vector2 fallback)
    {
        float sq = v.LengthSquared();
        return sq > 1e-12f ? v / MathF.Sqrt(sq) : fallback;
    }

    /// <summary>The unit vector at <paramref name="degrees"/>.</summary>
    public static Vector2 FromAngle(float degrees)
    {
        float r = degrees * Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
