/*
 * Throws axes from the role's centre and moves them under a constant pull against the throw. The
 * spawner picks a random throw vector and hands it to the track, whose length sets both launch
 * speed and time to the turn. Move then changes that velocity each step, while the two animators
 * only spin the picture.
 */
using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Animation;

namespace Vorn;

/// <summary>The axe's emitter: every axe is thrown upward from the role's centre with a random sideways part.</summary>
public sealed class AxeSpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public const string Sound = "Axe";

    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
        int theta = GameRandom.Range(0, 360);
        float t = theta * BulletMath.Deg2Rad;
        // (1, 1, 1) turned about the vertical axis keeps its length √3.
        float inv = 1f / MathF.Sqrt(3f);
        // Y is fixed at about 0.58 while X swings between about -0.82 and 0.82: 45 degrees gives
        // length 1 and a turn after 1.67 s, 135 degrees gives 0.58 and 0.96 s.
        var v = new Vector2((MathF.Cos(t) + MathF.Sin(t)) * inv, inv);
        if (bulletGo.TryGetComponent<AxeTrack>(out var track))
        {
            track.SetPosition(WeaponWorld.RoleCenter);
            track.SetForward(v.X, v.Y);
        }

        BattleSound.Play(Sound);
    }
}

/// <summary>Slows along its throw, turns back after |throw| ÷ 0.6 seconds and flies back past its start, spinning.</summary>
public sealed class AxeTrack : BulletTrack
{
    public const float Pull = 0.6f;
    public const float SpeedScale = 10f;
    public const string SpinState = "Spin";

    public Vector3 dir;
    public Vector3 dirOrgin;

    private Animator? _baseSpin;
    private Animator? _powerSpin;

    public new void SetPosition(Vector3 p) => base.SetPosition(p);

    public void SetForward(float x, float y)
    {
        dir = dirOrgin = new Vector3(x, y, 0f);
        Transform.Rotation = BulletMath.AngleOf(new Vector2(x, y));
    }

    /// <summary>
    /// Empty because Move reads the weapon's speed afresh on each step.
    /// </summary>
    public override void UpdateSpeed()
    {
    }

    public override void StartMove()
    {
        base.StartMove();
        float s = bulletData?.FSpeed ?? 1f;
        Spin(_baseSpin, s * 12f);
        Spin(_powerSpin, s * 16f);
    }

    public override void Move(float dt)
    {
        // The pull's axis comes from the unchanged dirOrgin; taken from dir, it would flip once
        // the axe turned back.
        var back = BulletMath.Normalize(new Vector2(dirOrgin.X, dirOrgin.Y), Vector2.Zero);
        dir -= new Vector3(back.X, back.Y, 0f) * (Pull * dt);
        float k = (bulletData?.FSpeed ?? 1f) * dt * SpeedScale;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (dir.X * k), p.Y + (dir.Y * k), p.Z);
    }

    public override void BindParts()
    {
        base.BindParts();
        _baseSpin = baseShow?.GetComponent<Animator>();
        _powerSpin = powerShow?.GetComponent<Animator>();
    }

    private static void Spin(Animator? a, float speed)
    {
        if (a is null)
        {
            return;
        }

        a.Speed = speed;
        // An axe already spinning only takes the new speed, so its animation does not restart.
        if (a.CurrentStateName != SpinState && a.HasState(SpinState))
        {
            a.Play(SpinState);
        }
    }
}
