using System.Numerics;
using Quillmark;
using Vorn.Engine;

namespace Vorn;

/// <summary>The shell blast's emitter: base timing; each blast booms.</summary>
public sealed class PointSpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public const string Sound = "ShellBlast";

    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex) => BattleSound.Play(Sound);
}

/// <summary>A blast at a random point up to five units from the role's centre (whole units on each axis); it does not move.</summary>
public sealed class ShellBlastTrack : BulletTrack
{
    public const int MaxReach = 5;

    public Vector2 forward;
    public float moveSpeed;

    public override void UpdateSpeed() => moveSpeed = bulletData?.FSpeed ?? 1f;

    public override void StartMove()
    {
        base.StartMove();
        forward = WeaponWorld.Forward;
        float theta = GameRandom.Range(0f, 6.2831855f);
        int a = GameRandom.Range(0, MaxReach);
        int c = GameRandom.Range(0, MaxReach);
        var o = WeaponWorld.RoleCenter;
        SetPosition(new Vector3(o.X + (a * MathF.Cos(theta)), o.Y + (c * MathF.Sin(theta)), 0f));
        float s = bulletData?.FScale ?? 1f;
        Transform.LocalScale = new Vector3(s, s, 0f);
    }
}
