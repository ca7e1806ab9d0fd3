using System.Numerics;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The fireball's emitter. Bullet n of a volley flies at the n-th nearest monster, so a volley's last bullet takes
/// the nearest; a bullet with no n-th monster is not put out at all. The evolved fireball comes alone.
/// </summary>
public sealed class FireballSpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public const string Sound = "MagicBall";

    public override int GetTrackCount()
    {
        var data = BulletData;
        return data is null ? 0 : data.IsPower() ? 1 : data.FTrackCount;
    }

    protected override bool CanSpawnOne(int spawnIndex) => WeaponWorld.NearestToRole(spawnIndex).Length >= spawnIndex;

    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
        var near = WeaponWorld.NearestToRole(spawnIndex);
        if (near.Length < spawnIndex || !bulletGo.TryGetComponent<FireballTrack>(out var track))
        {
            return;
        }

        var from = WeaponWorld.RolePosition;
        var to = near[spawnIndex - 1].Transform.Position;
        track.dir = BulletMath.Normalize(new Vector2(to.X - from.X, to.Y - from.Y), WeaponWorld.Forward);
        BattleSound.Play(Sound);
    }
}

/// <summary>Flies straight from the role's centre along its aim at twice the weapon's speed; the evolved look is five times larger.</summary>
public sealed class FireballTrack : BulletTrack
{
    public Vector2 forward;
    public float moveSpeed;
    public Vector2 dir;

    public override void UpdateSpeed() => moveSpeed = 2f * (bulletData?.FSpeed ?? 1f);

    public override void StartMove()
    {
        base.StartMove();
        forward = WeaponWorld.Forward;
        SetPosition(WeaponWorld.RoleCenter);
        // The look trails its flames behind it, so it turns to where it flies.
        Transform.Rotation = BulletMath.AngleOf(dir);
        if (showRoot is not null)
        {
            float k = IsPower ? BulletArt.FireballPowerScale : 1f;
            showRoot.LocalScale = new Vector3(k, k, k);
        }
    }

    public override void Move(float dt)
    {
        var p = Transform.Position;
        float step = moveSpeed * dt;
        Transform.Position = new Vector3(p.X + (dir.X * step), p.Y + (dir.Y * step), p.Z);
    }
}

/// <summary>The Fireball kind: its emitter, track, hit circle, look and sound.</summary>
internal sealed class FireballKind : WeaponKind<FireballSpawner, FireballTrack>
{
    public override BulletType Id => BulletType.Fireball;

    public override BulletSpawner NewSpawner() => new FireballSpawner(Id);

    public override float HitRadius => 0.3f;

    public override HitPart HitPart => HitPart.ShowRoot;

    public override float PowerLookScale => BulletArt.FireballPowerScale;

    public override string? Sound => FireballSpawner.Sound;

    public override void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
        s.Tone(0, 0.28f, 260, 820, SoundArt.Wave.Triangle, 0.7f, 0.01f, vibrato: 12f);
        s.NoiseSweep(0, 0.25f, 0.25f, ref rnd, 0.2f, 0.6f);
    }

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add("Fireball/base", BulletArt.Frames(4, f => BulletArt.Fireball(f, 30, 20, Palette.Fire, false)), BulletArt.Mid, 12f);
        sheet.Add("Fireball/power", BulletArt.Frames(4, f => BulletArt.Fireball(f, 48, 32, Palette.Fire, true)), BulletArt.Mid, 12f, true, AtlasBuilder.PixelsPerUnit * BulletArt.FireballPowerScale);
    }

    public override float PictureAge => 0.1f;
}
