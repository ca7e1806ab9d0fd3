using System.Numerics;
using Quillmark;

namespace Vorn;

/// <summary>A straight drift at one unit per second: near the facing (<see cref="isForward"/>) or in a random direction.</summary>
public sealed class PointTrack : BulletTrack
{
    public bool isForward;
    public Vector2 dir;

    public override void StartMove()
    {
        base.StartMove();
        if (isForward)
        {
            var f = WeaponWorld.Forward;
            dir = BulletMath.Normalize(new Vector2(GameRandom.Range(f.X - 0.1f, f.X + 0.1f), GameRandom.Range(f.Y - 0.1f, f.Y + 0.1f)), f);
        }
        else
        {
            dir = RandomDir();
        }
    }

    public override void Move(float dt)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (dir.X * dt), p.Y + (dir.Y * dt), p.Z);
    }

    /// <summary>A direction from two whole numbers 0..179 each, centred on 90; never the zero vector.</summary>
    internal static Vector2 RandomDir()
    {
        int i = GameRandom.Range(0, 180);
        int j = GameRandom.Range(0, 180);
        return BulletMath.Normalize(new Vector2((i - 90) / 90f, (j - 90) / 90f), new Vector2(1f, 0f));
    }
}

/// <summary>A slow outward curl of growing radius, driven by the weapon's base speed (not the effective one).</summary>
public sealed class SpiralTrack : BulletTrack
{
    public Vector2 dir;
    public float alpha = 1f;
    public float beta = 1f;
    public float time;
    public float r;

    public override void StartMove()
    {
        base.StartMove();
        dir = PointTrack.RandomDir();
        time = 0f;
        r = 0f;
    }

    public override void Move(float dt)
    {
        time += dt * (bulletData?.speed ?? 1f);
        r = alpha + (time * beta);
        // Written as a step per 60th of a second.
        float k = Frames(dt) / 300f;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (r * MathF.Cos(time) * k), p.Y + (r * MathF.Sin(time) * k), p.Z);
    }

    public override float StopMove()
    {
        float linger = base.StopMove();
        time = 0f;
        r = 0f;
        return linger;
    }
}
