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

/// <summary>The Boar kind: its emitter, track, hit circle, look and sound.</summary>
internal sealed class BoarKind : WeaponKind<BoarSpawner, BoarTrack>
{
    public override BulletType Id => BulletType.Boar;

    public override BulletSpawner NewSpawner() => new BoarSpawner(Id);

    public override float HitRadius => 0.55f;

    public override string? Sound => BoarSpawner.Sound;

    public override void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
        s.Tone(0, 0.26f, 130, 85, SoundArt.Wave.Saw, 0.7f, 0.01f, vibrato: 18f);
        s.Noise(0, 0.2f, 0.3f, ref rnd, 0.2f);
        s.LowPass(0.35f);
    }

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add("Boar/base", BulletArt.Frames(4, f => BulletArt.Boar(f, 44, 30, Palette.Brown, false)), BulletArt.Mid, 10f);
        sheet.Add("Boar/power", BulletArt.Frames(4, f => BulletArt.Boar(f, 52, 36, Palette.Orange, true)), BulletArt.Mid, 10f);
    }

    public override float PictureAge => 0.4f;
}
