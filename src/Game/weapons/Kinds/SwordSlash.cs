using System.Numerics;
using Vorn.Engine.Physics;
using Vorn.Engine;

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

    /// <summary>Distance ahead of the role's centre, in world units, where the slash's hit area begins.</summary>
    public const float NearFrom = 0.3f;

    /// <summary>How far the near circle runs into the crescent's circle, in world units, so the two leave no seam.</summary>
    public const float Overlap = 0.15f;

    public Vector2 moveForward;

    /// <summary>The hit circle over the drawn crescent (its offset and radius are the template's, in local units).</summary>
    public CircleCollider2D? cutArea;

    /// <summary>The hit circle from the hero's body to the crescent.</summary>
    public CircleCollider2D? nearArea;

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
        PlaceNearArea(s);
    }

    /// <summary>
    /// Sizes the near circle for scale <paramref name="s"/>: along the facing it spans from <see cref="NearFrom"/>
    /// ahead of the role's centre into the crescent's circle. The slash stands <see cref="Reach"/> ahead, and the
    /// object's scale applies to both offset and radius, so world lengths are divided by it.
    /// </summary>
    private void PlaceNearArea(float s)
    {
        if (nearArea is null || cutArea is null || s <= 0f)
        {
            return;
        }

        float cutNear = Reach + (s * (cutArea.Offset.X - cutArea.Radius)); // world distance ahead of the centre
        float from = NearFrom, to = MathF.Max(cutNear + Overlap, from + (2f * Overlap));
        float radius = (to - from) * 0.5f, centre = from + radius;
        var offset = new Vector2((centre - Reach) / s, 0f);
        if (nearArea.Offset != offset)
        {
            nearArea.Offset = offset;
            nearArea.Radius = radius / s;
        }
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

/// <summary>The SwordSlash kind: its emitter, track, hit circle, look and sound.</summary>
internal sealed class SwordSlashKind : WeaponKind<SwordSlashSpawner, SwordSlashTrack>
{
    public override BulletType Id => BulletType.SwordSlash;

    public override BulletSpawner NewSpawner() => new SwordSlashSpawner(Id);

    public override float HitRadius => 1.0f;

    public override Vector2 HitOffset => new(0.45f, 0f);

    public override void BindHitCircle(BulletTrack track, GameObject part, CircleCollider2D circle)
    {
        // The cut's circle alone starts more than a body ahead of the hero; a second circle fills the ground
        // between the hero and the crescent (sized by the slash for its scale).
        var slash = (SwordSlashTrack)track;
        slash.cutArea = circle;
        slash.nearArea = part.AddComponent(new CircleCollider2D { Radius = 0.5f, Offset = new Vector2(-1f, 0f) });
    }

    public override string? Sound => SwordSlashSpawner.Sound;

    public override void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
        s.NoiseSweep(0, 0.17f, 0.9f, ref rnd, 0.9f, 0.15f);
        s.Tone(0, 0.08f, 1800, 900, SoundArt.Wave.Sine, 0.15f, 0.001f);
    }

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add("SwordSlash/base", BulletArt.Frames(4, f => BulletArt.Slash(f, 40, 64, Palette.Steel, Palette.White, false)), new Vector2(0.2f, 0.5f), 12f, false);
        sheet.Add("SwordSlash/power", BulletArt.Frames(4, f => BulletArt.Slash(f, 48, 80, Palette.Gold, Palette.Red, true)), new Vector2(0.2f, 0.5f), 12f, false);
    }

    public override float PictureAge => 0.1f;
}
