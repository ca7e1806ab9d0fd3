using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>The frost ray's emitter: bullet n of a volley of N rays points n ÷ N of a full turn past the facing, so the rays share the circle.</summary>
public sealed class FrostRaySpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public const string Sound = "Freeze";

    public int trackCount = 1;

    public override void StartSpawn()
    {
        base.StartSpawn();
        trackCount = BulletData?.FTrackCount ?? 1;
    }

    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
        BattleSound.Play(Sound);
        if (bulletGo.TryGetComponent<FrostRayTrack>(out var track))
        {
            track.angleOffset = trackCount > 0 ? (float)spawnIndex / trackCount * 360f : 0f;
        }
    }
}

/// <summary>
/// A ray one unit out from the role's centre that stays where it was cast; after a quarter second its hit area
/// sweeps outward along it (half as fast when evolved, on a ray drawn twice as long). Each cast starts from the
/// template's own near hit area at the ray's base, so a monster pressed against the hero is caught, and runs out
/// from there to where the sweep begins within that first quarter second.
/// </summary>
public sealed class FrostRayTrack : BulletTrack
{
    public const float SweepDelay = 0.25f;
    public const float SweepStart = 5f;

    public Vector2 forward;
    public float moveSpeed;
    public float angleOffset;
    public CircleCollider2D? hitArea;

    private Vector2 _nearOffset;
    private readonly List<(ParticleEmitter Emitter, float Size)> _particles = new();

    public override void UpdateSpeed() => moveSpeed = bulletData?.FSpeed ?? 1f;

    public override void StartMove()
    {
        base.StartMove();
        forward = WeaponWorld.Forward;
        float a = WeaponWorld.ForwardAngle + angleOffset;
        var c = WeaponWorld.RoleCenter;
        var d = BulletMath.FromAngle(a);
        SetPosition(new Vector3(c.X + d.X, c.Y + d.Y, 0f));
        Transform.Rotation = a;
        float s = bulletData?.FScale ?? 1f;
        for (int i = 0; i < _particles.Count; i++)
        {
            _particles[i].Emitter.StartSize = _particles[i].Size * s;
        }

        if (showRoot is not null)
        {
            float k = IsPower ? BulletArt.FrostRayPowerScale : 1f;
            showRoot.LocalScale = new Vector3(k, k, k);
        }

        if (hitArea is not null)
        {
            hitArea.Offset = _nearOffset;
        }
    }

    public override void Move(float dt)
    {
        if (hitArea is null)
        {
            return;
        }

        float x;
        if (existTime <= SweepDelay)
        {
            x = _nearOffset.X + ((SweepStart - _nearOffset.X) * (existTime / SweepDelay));
        }
        else
        {
            float k = IsPower ? 10f : 20f;
            x = (k * (existTime - SweepDelay)) + SweepStart;
        }

        hitArea.Offset = new Vector2(x, _nearOffset.Y);
    }

    public override void BindParts()
    {
        base.BindParts();
        hitArea ??= GetComponent<CircleCollider2D>();
        if (hitArea is not null)
        {
            _nearOffset = hitArea.Offset;
        }

        var emitters = new List<ParticleEmitter>();
        GameObject.GetComponentsInChildren(emitters, includeInactive: true);
        for (int i = 0; i < emitters.Count; i++)
        {
            _particles.Add((emitters[i], emitters[i].StartSize));
        }
    }
}

/// <summary>The FrostRay kind: its emitter, track, hit circle, look and sound.</summary>
internal sealed class FrostRayKind : WeaponKind<FrostRaySpawner, FrostRayTrack>
{
    public override BulletType Id => BulletType.FrostRay;

    public override BulletSpawner NewSpawner() => new FrostRaySpawner(Id);

    public override float HitRadius => 0.6f;

    public override float PowerLookScale => BulletArt.FrostRayPowerScale;

    public override void BindHitCircle(BulletTrack track, GameObject part, CircleCollider2D circle) => ((FrostRayTrack)track).hitArea = circle;

    public override string? Sound => FrostRaySpawner.Sound;

    public override void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
        for (int i = 0; i < 4; i++)
        {
            float f = 1600 + i * 370;
            s.Tone(i * 0.03f, 0.3f, f, f * 1.02f, SoundArt.Wave.Sine, 0.3f, 0.002f, tremolo: 28f);
        }

        s.NoiseSweep(0, 0.2f, 0.25f, ref rnd, 0.95f, 0.7f);
    }

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add("FrostRay/base", BulletArt.Frames(3, f => BulletArt.Ray(f, 192, 14, Palette.Ice, false)), BulletArt.LeftMid, 10f);
        sheet.Add("FrostRay/power", BulletArt.Frames(3, f => BulletArt.Ray(f, 192, 18, Palette.Blue, true)), BulletArt.LeftMid, 10f, true, AtlasBuilder.PixelsPerUnit * BulletArt.FrostRayPowerScale);
    }

    public override PixelCanvas IconShot(PixelCanvas shot, bool power) =>
        power ? UiArt.Crop(shot, 0, Math.Min(shot.Width, 60)) : UiArt.Crop(shot, 0, 40);

    public override void Dress(GameObject root, GameObject baseShow, GameObject powerShow)
    {
        // The ray's sprite runs 6 units from its pivot; the evolved look is drawn at half that and scaled up.
        ArtTemplates.Sparkle(baseShow, 3f, Palette.Ice);
        ArtTemplates.Sparkle(powerShow, 3f / BulletArt.FrostRayPowerScale, Palette.Blue);
    }

    public override float PictureAge => 0.3f;
}
