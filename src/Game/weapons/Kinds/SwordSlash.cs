using System.Numerics;

namespace Vorn;

/// <summary>The sword's emitter: base timing; each slash rings out.</summary>
public sealed class SwordSlashSpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public const string Sound = "Sword";

    public override void OnSpawnOne(Engine.GameObject bulletGo, int spawnIndex) => BattleSound.Play(Sound);
}

/// <summary>
/// A slash two units ahead of the role's centre along its facing, mirrored when the role looks left. The normal
/// slash stays where it was cut; the evolved one slides forward, slowing by a fixed amount per 60th of a second,
/// and stops after about 2.9 units. The slide runs in whole 60th-of-a-second steps on battle time, so it covers
/// the same ground at any frame rate.
/// </summary>
public sealed class SwordSlashTrack : BulletTrack
{
    public const float Reach = 2f;
    public const float SlideStart = 0.4f;
    public const float SlideSlowdown = 0.03f;

    public Vector2 moveForward;

    private float _stepClock;

    public override void StartMove()
    {
        base.StartMove();
        moveForward = WeaponWorld.Forward;
        var c = WeaponWorld.RoleCenter;
        SetPosition(new Vector3(c.X + (Reach * moveForward.X), c.Y + (Reach * moveForward.Y), 0f));
        Transform.Rotation = WeaponWorld.ForwardAngle;
        speed = SlideStart;
        _stepClock = 0f;
    }

    public override void UpdateScale()
    {
        float s = bulletData?.FScale ?? 1f;
        Transform.LocalScale = new Vector3(s, WeaponWorld.Forward.X < 0f ? -s : s, s);
    }

    public override void UpdateSpeed()
    {
    }

    public override void Move(float dt)
    {
        if (!IsPower || speed <= 0f)
        {
            return;
        }

        const float step = 1f / StepsPerSecond;
        _stepClock += dt;
        var p = Transform.Position;
        while (_stepClock >= step && speed > 0f)
        {
            _stepClock -= step;
            p = new Vector3(p.X + (speed * moveForward.X), p.Y + (speed * moveForward.Y), p.Z);
            speed = MathF.Max(0f, speed - SlideSlowdown);
        }

        Transform.Position = p;
    }
}
