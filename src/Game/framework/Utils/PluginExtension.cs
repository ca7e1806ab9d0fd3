/*
 * Adds shortcuts to transforms, numbers and alpha targets, mostly to change one axis of a vector
 * and keep the others. Position is a property holding a struct, so the setters read a copy, build
 * a new vector and assign it back. The Local variants do the same on the local position and scale.
 * Delta and DeltaPercent draw from GameRandom, so each call moves the shared stream on, and the
 * results repeat after a seed is set.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Quillmark;

/// <summary>Transform and number shortcuts.</summary>
public static class PluginExtension
{
    public static void SetX(this Transform transform, float value)
    {
        var p = transform.Position;
        transform.Position = new Vector3(value, p.Y, p.Z);
    }

    public static void SetY(this Transform transform, float value)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, value, p.Z);
    }

    public static void SetZ(this Transform transform, float value)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y, value);
    }

    /// <summary>World position = (target.x, target.y, current z).</summary>
    public static void SetPosition2D(this Transform transform, Vector2 target)
        => transform.Position = new Vector3(target.X, target.Y, transform.Position.Z);

    /// <summary>
    /// The target's z is ignored, so a 3D point can be passed without changing the transform's
    /// depth.
    /// </summary>
    public static void SetPosition2D(this Transform transform, Vector3 target)
        => transform.Position = new Vector3(target.X, target.Y, transform.Position.Z);

    public static void SetLocalX(this Transform transform, float value)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(value, p.Y, p.Z);
    }

    public static void SetLocalY(this Transform transform, float value)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, value, p.Z);
    }

    public static void SetLocalZ(this Transform transform, float value)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, p.Y, value);
    }

    /// <summary>
    /// The delta is added once per call and is not scaled by time, so a caller moving something
    /// each frame must scale it first.
    /// </summary>
    public static void MoveLocalX(this Transform transform, float delta) => transform.LocalPosition += new Vector3(delta, 0f, 0f);

    public static void MoveLocalY(this Transform transform, float delta) => transform.LocalPosition += new Vector3(0f, delta, 0f);

    public static void MoveLocalZ(this Transform transform, float delta) => transform.LocalPosition += new Vector3(0f, 0f, delta);

    /// <summary>
    /// Moves the three axes in one assignment, where chaining the single-axis methods would write
    /// the position three times.
    /// </summary>
    public static void MoveLocalXYZ(this Transform transform, float deltaX, float deltaY, float deltaZ)
        => transform.LocalPosition += new Vector3(deltaX, deltaY, deltaZ);

    public static void SetLocalScaleX(this Transform transform, float value)
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(value, s.Y, s.Z);
    }

    public static void SetLocalScaleY(this Transform transform, float value)
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(s.X, value, s.Z);
    }

    public static void SetLocalScaleZ(this Transform transform, float value)
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(s.X, s.Y, value);
    }

    /// <summary>Calls <paramref name="action"/> <paramref name="count"/> times; none when the count is below 1.</summary>
    public static void Times(this int count, Action action)
    {
        // A missing action is skipped quietly, whatever the count.
        if (action is null)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            action();
        }
    }

    /// <summary>Sets the opacity of a sprite, a canvas group or any other alpha target.</summary>
    public static void SetColorAlpha(this IAlphaTarget graphic, float a)
    {
        // An extension method can be called on a null reference, so this check lets callers pass a
        // missing graphic.
        if (graphic is not null)
        {
            graphic.Alpha = a;
        }
    }

    /// <summary>Turns the transform about z to face <paramref name="target"/>, plus <paramref name="angle"/> degrees, with its up axis as the facing.</summary>
    public static void LookAt2D(this Transform transform, Vector2 target, float angle)
    {
        var p = transform.Position2D;
        // Atan2 measures from the x axis, while a rotation of 0 faces up, hence the 90 taken off
        // below. With angle 0, a target straight above gives 90 - 90 = 0 and one to the right
        // gives 0 - 90 = -90. A target at the same point gives Atan2(0, 0) = 0, so it also ends at
        // -90.
        float degrees = MathF.Atan2(target.Y - p.Y, target.X - p.X) * (180f / MathF.PI);
        transform.Rotation = degrees + angle - 90f;
    }

    public static void LookAt2D(this Transform transform, Transform target, float angle)
    {
        // Without a target the present rotation is kept.
        if (target is null)
        {
            return;
        }

        transform.LookAt2D(target.Position2D, angle);
    }

    /// <summary><paramref name="number"/> plus a uniform draw in [-delta, delta] from <see cref="GameRandom"/>.</summary>
    public static float Delta(this float number, float delta) => number + GameRandom.Range(-delta, delta);

    /// <summary><paramref name="number"/> plus a uniform draw in [-number × percent, number × percent].</summary>
    public static float DeltaPercent(this float number, float percent)
    {
        // The percent is a fraction: 10 with 0.2 gives a spread of 2 and a result from 8 to 12. A
        // negative number makes the spread negative, which is fine because the float Range takes
        // its bounds in either order.
        float spread = number * percent;
        return number + GameRandom.Range(-spread, spread);
    }
}
