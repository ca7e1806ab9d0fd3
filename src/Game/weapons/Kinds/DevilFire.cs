using System.Numerics;
using Vorn.Engine;

namespace Vorn;

/// <summary>The devil fire's emitter: fire n of a volley of N starts n ÷ N of a turn round the role.</summary>
public sealed class DevilFireSpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public const string Sound = "Fire";

    public int trackCount = 1;
    public int index;

    public override void StartSpawn()
    {
        trackCount = BulletData?.FTrackCount ?? 1;
        base.StartSpawn();
    }

    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
        float angle = trackCount > 0 ? (float)spawnIndex / trackCount * 360f : 0f;
        if (bulletGo.TryGetComponent<DevilFireTrack>(out var track))
        {
            track.angle = angle;
            track.dir = BulletMath.FromAngle(angle);
        }

        BattleSound.Play(Sound);
    }
}

/// <summary>
/// Circles the role, following it, at the weapon's speed in radians per second, on a spiral that starts
/// <see cref="alpha"/> units out and widens by <see cref="beta"/> per radian.
/// </summary>
public sealed class DevilFireTrack : BulletTrack
{
    public float angle;
    public Vector2 dir;
    public float alpha = 1f;
    public float beta = 0.2f;
    public float time;
    public float r;

    // The start angle in radians, from dir; dir does not change in flight.
    private float _startRadians;

    public override void StartMove()
    {
        base.StartMove();
        time = 0f;
        r = alpha;
        _startRadians = BulletMath.AngleOf(dir) * BulletMath.Deg2Rad;
        SetPosition(WeaponWorld.RoleCenter);
    }

    public override void Move(float dt)
    {
        time += dt * (bulletData?.FSpeed ?? 1f);
        r = alpha + (time * beta);
        float phi = _startRadians + time;
        var c = WeaponWorld.RoleCenter;
        SetPosition(new Vector3(c.X + (r * MathF.Cos(phi)), c.Y + (r * MathF.Sin(phi)), 0f));
    }

    public override float StopMove()
    {
        float linger = base.StopMove();
        time = 0f;
        r = 0f;
        return linger;
    }
}
