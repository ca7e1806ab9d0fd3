using System.Numerics;
using Quillmark;
using Vorn.Engine;

namespace Vorn;

/// <summary>The boar's emitter: a boar starts at a random point around the role and charges toward a random point near it.</summary>
public sealed class BoarSpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public const string Sound = "Boar";

    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
        float r1 = GameRandom.Range(-5f, 5f);
        float r2 = GameRandom.Range(-5f, 5f);
        float r3 = GameRandom.Range(-3f, 3f);
        float r4 = GameRandom.Range(-3f, 3f);
        var c = WeaponWorld.RoleCenter;
        if (bulletGo.TryGetComponent<BoarTrack>(out var track))
        {
            track.SetPosition(new Vector3(c.X + r1, c.Y + r2, 0f));
            // Start and aim may coincide; the boar then runs along the facing.
            track.SetDir(BulletMath.Normalize(new Vector2(r3 - r1, r4 - r2), WeaponWorld.Forward));
        }

        BattleSound.Play(Sound);
    }
}

/// <summary>Runs straight along its direction at five times the weapon's speed, mirrored when running leftward.</summary>
public sealed class BoarTrack : BulletTrack
{
    public const float SpeedScale = 5f;

    public Vector3 dir;
    public Vector3 dirOrgin;

    public new void SetPosition(Vector3 p) => base.SetPosition(p);

    public void SetDir(Vector2 d)
    {
        dir = new Vector3(d.X, d.Y, 0f);
        Transform.Rotation = BulletMath.AngleOf(d);
    }

    public override void UpdateSpeed()
    {
    }

    public override void UpdateScale()
    {
        float s = bulletData?.FScale ?? 1f;
        float a = BulletMath.AngleOf(new Vector2(dir.X, dir.Y));
        Transform.LocalScale = new Vector3(s, a > 90f && a < 270f ? -s : s, s);
    }

    public override void Move(float dt)
    {
        float k = (bulletData?.FSpeed ?? 1f) * dt * SpeedScale;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (dir.X * k), p.Y + (dir.Y * k), p.Z);
    }
}
