/*
 * Sends arrows out from the role's centre, each along the facing plus a random deviation that
 * grows with the volley size. For each copy the spawner sets position and direction on its track;
 * the inherited step then calls Move, which adds direction times the weapon's current speed while
 * the bullet may move. The kind class ties emitter and track to one id and supplies hit circle,
 * sound and pictures.
 */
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
        // Each axis shifts by at most 0.4 × n × 0.1, so 0.04 for one arrow and 0.8 at the cap of
        // 20. Missing weapon data counts as one arrow.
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

    /// <summary>
    /// The base method is protected, so this public form lets the spawner place the arrow.
    /// </summary>
    public new void SetPosition(Vector3 p) => base.SetPosition(p);

    /// <summary>Stores the direction (z 0) and turns the arrow to it.</summary>
    public void SetDir(Vector2 d)
    {
        dir = new Vector3(d.X, d.Y, 0f);
        Transform.Rotation = BulletMath.AngleOf(d);
    }

    /// <summary>
    /// Left empty because Move reads the weapon's speed at each step, so a speed change also
    /// reaches arrows in flight.
    /// </summary>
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

/// <summary>The Arrow kind: its emitter, track, hit circle, look and sound.</summary>
internal sealed class ArrowKind : WeaponKind<ArrowSpawner, ArrowTrack>
{
    public override BulletType Id => BulletType.Arrow;

    public override BulletSpawner NewSpawner() => new ArrowSpawner(Id);

    public override float HitRadius => 0.25f;

    public override Vector2 HitOffset => new(0.2f, 0f);

    public override string? Sound => ArrowSpawner.Sound;

    public override void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
        s.Tone(0, 0.09f, 700, 320, SoundArt.Wave.Triangle, 0.6f, 0.001f);
        s.NoiseSweep(0.01f, 0.12f, 0.4f, ref rnd, 0.7f, 0.3f);
    }

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add("Arrow/base", BulletArt.Frames(1, _ => BulletArt.Arrow(30, 8, Palette.Brown, Palette.Steel, Palette.White, false, 0)), BulletArt.Mid);
        sheet.Add("Arrow/power", BulletArt.Frames(2, f => BulletArt.Arrow(40, 12, Palette.Gold, Palette.Yellow, Palette.Yellow, true, f)), BulletArt.Mid, 10f);
    }

    public override float PictureAge => 0.1f;
}
