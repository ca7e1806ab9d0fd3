using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Tests.Weapons;

/// <summary>
/// A weapon kind the game does not ship, declared the way a shipped one is: a dart that flies along the facing, with
/// its own look, sound and kill count. Registered by the tests that play it.
/// </summary>
internal sealed class ThirteenthKind(BulletType id) : WeaponKind<DartSpawner, DartTrack>
{
    public const string DartName = "TestDart";

    public override BulletType Id { get; } = id;

    public override string Name => DartName;

    public override BulletSpawner NewSpawner() => new DartSpawner(Id);

    public override float HitRadius => 0.4f;

    public override string? Sound => DartName;

    public override void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
        s.Tone(0, 0.12f, 900, 400, SoundArt.Wave.Square, 0.6f, 0.001f);
        s.Noise(0, 0.08f, 0.3f, ref rnd, 0.6f);
    }

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add(DartName + "/base", BulletArt.Frames(1, _ => BulletArt.Arrow(20, 8, Palette.Lime, Palette.Steel, Palette.White, false, 0)), BulletArt.Mid);
        sheet.Add(DartName + "/power", BulletArt.Frames(2, f => BulletArt.Arrow(28, 10, Palette.Gold, Palette.Lime, Palette.White, true, f)), BulletArt.Mid, 10f);
    }

    /// <summary>Monsters the darts have killed.</summary>
    public int Kills { get; private set; }

    public override void OnKill(bool power) => Kills++;
}

/// <summary>Puts each dart at the role's centre heading along the facing.</summary>
internal sealed class DartSpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
        if (bulletGo.TryGetComponent<DartTrack>(out var track))
        {
            track.Launch(WeaponWorld.RoleCenter, WeaponWorld.Forward);
        }

        BattleSound.Play(ThirteenthKind.DartName);
    }
}

/// <summary>Flies straight at four times the weapon's speed.</summary>
internal sealed class DartTrack : BulletTrack
{
    private Vector2 _dir;

    public void Launch(Vector3 from, Vector2 dir)
    {
        SetPosition(from);
        _dir = dir;
    }

    public override void UpdateSpeed()
    {
    }

    public override void Move(float dt)
    {
        float k = (bulletData?.FSpeed ?? 1f) * dt * 4f;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (_dir.X * k), p.Y + (_dir.Y * k), p.Z);
    }
}
