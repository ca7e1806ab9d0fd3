/*
 * Sets off stationary blasts scattered around the role. The spawner only plays the sound for each
 * bullet and hands nothing to the track, which picks its own spot when it starts moving. The kind
 * class ties the two together and supplies the art and the synthesized boom under the names they
 * use.
 */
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
        // The angle and the two whole-number half-axes are drawn separately, so the spot lies on
        // an ellipse around the role's centre. With a = 3, c = 4 and theta = π/2 the offset is (0,
        // 4); with both at 0 the blast sits on the centre itself.
        float theta = GameRandom.Range(0f, 6.2831855f);
        // The integer range leaves out its upper end, so each half-axis is 0 to 4.
        int a = GameRandom.Range(0, MaxReach);
        int c = GameRandom.Range(0, MaxReach);
        var o = WeaponWorld.RoleCenter;
        SetPosition(new Vector3(o.X + (a * MathF.Cos(theta)), o.Y + (c * MathF.Sin(theta)), 0f));
        float s = bulletData?.FScale ?? 1f;
        Transform.LocalScale = new Vector3(s, s, 0f);
    }
}

/// <summary>The ShellBlast kind: its emitter, track, hit circle, look and sound.</summary>
internal sealed class ShellBlastKind : WeaponKind<PointSpawner, ShellBlastTrack>
{
    public override BulletType Id => BulletType.ShellBlast;

    public override BulletSpawner NewSpawner() => new PointSpawner(Id);

    public override float HitRadius => 0.75f;

    public override string? Sound => PointSpawner.Sound;

    /// <summary>
    /// Leaves room for the longest layer in Synth, the 0.5 s noise sweep.
    /// </summary>
    public override float SoundSeconds => 0.55f;

    public override void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
        s.Tone(0, 0.35f, 110, 35, SoundArt.Wave.Sine, 0.9f, 0.001f);
        s.NoiseSweep(0, 0.5f, 0.9f, ref rnd, 0.6f, 0.05f);
    }

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add("ShellBlast/base", BulletArt.Frames(5, f => BulletArt.Blast(f, 48, false)), BulletArt.Mid, 12f, false);
        sheet.Add("ShellBlast/power", BulletArt.Frames(5, f => BulletArt.Blast(f, 64, true)), BulletArt.Mid, 12f, false);
    }

    public override void Dress(GameObject root, GameObject baseShow, GameObject powerShow)
    {
        // The keys are built from Name, so they must match the clip names given in AddClips.
        var clips = ArtLibrary.Bullets;
        ArtTemplates.Calm(baseShow, clips[Name + "/base"]);
        ArtTemplates.Calm(powerShow, clips[Name + "/power"]);
    }

    public override float PictureAge => 0.15f;
}
