using System.Numerics;

namespace Vorn;

/// <summary>
/// What the weapons read of the battle: the role's object position, its centre, its facing, and the monsters
/// nearest a point (written into one shared scratch array, so aiming allocates nothing).
/// </summary>
public static class WeaponWorld
{
    /// <summary>The most monsters one look-up returns.</summary>
    public const int MaxNearest = 64;

    private static readonly MonsterBase[] Scratch = new MonsterBase[MaxNearest];

    /// <summary>The playing role's controller, or null while there is none.</summary>
    public static RoleController? Role => RoleManager.Instance?.roleController is { IsDestroyed: false } c ? c : null;

    /// <summary>World position of the role object (zero without a role).</summary>
    public static Vector3 RolePosition => Role?.Transform.Position ?? Vector3.Zero;

    /// <summary>World position of the role's centre point (its object position when it has none).</summary>
    public static Vector3 RoleCenter
    {
        get
        {
            var c = Role;
            if (c is null)
            {
                return Vector3.Zero;
            }

            return c.centerTrans is { } t ? t.Position : c.Transform.Position;
        }
    }

    /// <summary>The role's unit facing; a zero or missing facing reads as facing left, the role's first facing.</summary>
    public static Vector2 Forward
    {
        get
        {
            var f = Role?.forward ?? Vector2.Zero;
            return BulletMath.Normalize(f, new Vector2(-1f, 0f));
        }
    }

    /// <summary>The facing in degrees (the role controller's angle).</summary>
    public static float ForwardAngle => Role?.GetForwardAngle() ?? 180f;

    /// <summary>
    /// The living monsters nearest (x, y) of <paramref name="from"/>, nearest first, at most <paramref name="count"/>
    /// (and at most <see cref="MaxNearest"/>). The span is shared scratch: read it before the next look-up.
    /// </summary>
    public static ReadOnlySpan<MonsterBase> Nearest(Vector3 from, int count)
    {
        if (count <= 0 || MonsterManager.Instance is not { } manager)
        {
            return ReadOnlySpan<MonsterBase>.Empty;
        }

        int n = manager.FindNearestMosnter(from, Scratch.AsSpan(0, Math.Min(count, MaxNearest)));
        return Scratch.AsSpan(0, n);
    }

    /// <summary>The n monsters nearest the role object, nearest first.</summary>
    public static ReadOnlySpan<MonsterBase> NearestToRole(int count) => Nearest(RolePosition, count);
}
