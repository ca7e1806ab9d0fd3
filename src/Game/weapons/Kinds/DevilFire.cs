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

/// <summary>The DevilFire kind: its emitter, track, hit circle, look and sound.</summary>
internal sealed class DevilFireKind : WeaponKind<DevilFireSpawner, DevilFireTrack>
{
    public override BulletType Id => BulletType.DevilFire;

    public override BulletSpawner NewSpawner() => new DevilFireSpawner(Id);

    public override float HitRadius => 0.35f;

    public override string? Sound => DevilFireSpawner.Sound;

    public override void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
        s.NoiseSweep(0, 0.34f, 0.7f, ref rnd, 0.25f, 0.1f);
        s.Tone(0, 0.3f, 90, 60, SoundArt.Wave.Triangle, 0.5f, 0.02f);
        for (int i = 0; i < 6; i++)
        {
            s.Noise(rnd.Range(0f, 0.28f), 0.01f, 0.5f, ref rnd, 0.9f);
        }
    }

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add("DevilFire/base", BulletArt.Frames(4, f => BulletArt.Wisp(f, 24, 32, Palette.Fire, false)), BulletArt.Mid, 10f);
        sheet.Add("DevilFire/power", BulletArt.Frames(4, f => BulletArt.Wisp(f, 32, 40, Palette.Gold, true)), BulletArt.Mid, 10f);
    }

    public override void Dress(GameObject root, GameObject baseShow, GameObject powerShow)
    {
        ArtTemplates.Embers(baseShow, Palette.Fire, Palette.Yellow.Light);
        ArtTemplates.Embers(powerShow, Palette.Gold, Palette.White.Light);
    }

    public override float PictureAge => 0.8f;
}
