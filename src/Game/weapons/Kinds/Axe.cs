/*
 * Throws axes that rise, slow down, turn and fall back along the same line. The spawner picks a
 * random throw vector and hands it to the track, which keeps it twice: dir is the velocity that
 * Move wears down, dirOrgin the fixed line of the pull. Start and turning point thus depend on the
 * throw alone, while the weapon's speed scales the distance covered.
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
        // Only x and y are kept, so throws differ in length: 45° gives (0.82, 0.58), length 1, and
        // 135° gives (0, 0.58). The longer one turns after about 1.67 seconds, the shorter after
        // 0.96.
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

    public override void UpdateSpeed()
    {
    }

    /// <summary>
    /// The spin rate is taken once here, whereas Move rereads the weapon's speed at each step.
    /// </summary>
    public override void StartMove()
    {
        base.StartMove();
        float s = bulletData?.FSpeed ?? 1f;
        Spin(_baseSpin, s * 12f);
        Spin(_powerSpin, s * 16f);
    }

    public override void Move(float dt)
    {
        // The pull follows the original throw, not dir, because dir reverses at the turn and a
        // pull against it would then brake the return. A zero throw yields no pull, and the axe
        // stays put.
        var back = BulletMath.Normalize(new Vector2(dirOrgin.X, dirOrgin.Y), Vector2.Zero);
        dir -= new Vector3(back.X, back.Y, 0f) * (Pull * dt);
        float k = (bulletData?.FSpeed ?? 1f) * dt * SpeedScale;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (dir.X * k), p.Y + (dir.Y * k), p.Z);
    }

    /// <summary>
    /// The base call must come first, since it finds the two looks whose animators are fetched
    /// here.
    /// </summary>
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
        // An animator already spinning is not restarted, and one without the state gets only the
        // new speed.
        if (a.CurrentStateName != SpinState && a.HasState(SpinState))
        {
            a.Play(SpinState);
        }
    }
}

/// <summary>The Axe kind: its emitter, track, hit circle, look and sound.</summary>
internal sealed class AxeKind : WeaponKind<AxeSpawner, AxeTrack>
{
    public override BulletType Id => BulletType.Axe;

    public override BulletSpawner NewSpawner() => new AxeSpawner(Id);

    public override float HitRadius => 0.55f;

    public override string? Sound => AxeSpawner.Sound;

    public override void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
        s.NoiseSweep(0, 0.11f, 0.7f, ref rnd, 0.3f, 0.8f);
        // The second sweep begins at 0.11, where the first ends, and brings the noise back from
        // 0.8 to 0.3.
        s.NoiseSweep(0.11f, 0.12f, 0.5f, ref rnd, 0.8f, 0.3f);
        s.Tone(0, 0.2f, 220, 300, SoundArt.Wave.Triangle, 0.25f, 0.01f);
    }

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add("Axe/base", BulletArt.Spin(BulletArt.Axe(40, Palette.Steel, Palette.Brown, false), 8), BulletArt.Mid, 4f);
        sheet.Add("Axe/power", BulletArt.Spin(BulletArt.Axe(48, Palette.Gold, Palette.Crimson, true), 8), BulletArt.Mid, 4f);
    }

    public override bool Spins => true;

    public override float PictureAge => 0.4f;
}
