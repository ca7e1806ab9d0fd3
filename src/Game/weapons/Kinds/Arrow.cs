using System.Numerics;
using Quillmark;
using Vorn.Engine;

namespace Vorn;

/// <summary>The arrow's emitter: arrows leave along the facing, fanning wider the more a volley holds (up to 20).</summary>
public sealed class ArrowSpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public const string Sound = "Arrow";
    public const int MaxFan = 20;
    public const float FanPerArrow = 0.4f;

    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
        var f = WeaponWorld.Forward;
        int n = Math.Min(BulletData?.FTrackCount ?? 1, MaxFan);
        float r1 = GameRandom.Range(-0.1f, 0.1f);
        float r2 = GameRandom.Range(-0.1f, 0.1f);
        var dir = BulletMath.Normalize(new Vector2(f.X + (FanPerArrow * n * r1), f.Y + (FanPerArrow * n * r2)), f);
        if (bulletGo.TryGetComponent<ArrowTrack>(out var track))
        {
            track.SetPosition(WeaponWorld.RoleCenter);
            track.SetDir(dir);
        }

        BattleSound.Play(Sound);
    }
}

/// <summary>Flies straight along its direction at five times the weapon's speed.</summary>
public sealed class ArrowTrack : BulletTrack
{
    public const float SpeedScale = 5f;

    public Vector3 dir;

    public new void SetPosition(Vector3 p) => base.SetPosition(p);

    /// <summary>Stores the direction (z 0) and turns the arrow to it.</summary>
    public void SetDir(Vector2 d)
    {
        dir = new Vector3(d.X, d.Y, 0f);
        Transform.Rotation = BulletMath.AngleOf(d);
    }

    public override void UpdateSpeed()
    {
    }

    public override void Move(float dt)
    {
        float k = (bulletData?.FSpeed ?? 1f) * dt * SpeedScale;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (dir.X * k), p.Y + (dir.Y * k), p.Z);
    }
}
