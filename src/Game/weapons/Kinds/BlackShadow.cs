using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;

namespace Vorn;

/// <summary>
/// The shadow's emitter. A volley starts only when the nearest monster is within 5 × FScale of the role; each shadow
/// locks onto the nearest of the ten nearest monsters that no live shadow holds (the nearest when all are held).
/// A hold lasts while both the shadow and that use of the monster are alive, so no stale hold blocks a target.
/// </summary>
public sealed class BlackShadowSpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public const string Sound = "Shadow";
    public const int Candidates = 10;

    public float attackRange = 5f;

    private (BulletRef Holder, MonsterRef Target)[] _targets = new (BulletRef, MonsterRef)[8];
    private int _targetCount;

    /// <summary>Monsters held by live shadows.</summary>
    public int HeldCount
    {
        get
        {
            Prune();
            return _targetCount;
        }
    }

    public bool IsHeld(MonsterBase monster)
    {
        Prune();
        for (int i = 0; i < _targetCount; i++)
        {
            if (ReferenceEquals(_targets[i].Target.Monster, monster))
            {
                return true;
            }
        }

        return false;
    }

    public override bool CheckSpawn()
    {
        var near = WeaponWorld.NearestToRole(1);
        if (near.Length == 0)
        {
            return false;
        }

        float reach = attackRange * (BulletData?.FScale ?? 1f);
        var p = near[0].Transform.Position;
        var r = WeaponWorld.RolePosition;
        return Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(r.X, r.Y)) <= reach;
    }

    protected override bool CanSpawnOne(int spawnIndex) => WeaponWorld.NearestToRole(1).Length > 0;

    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
        if (!bulletGo.TryGetComponent<BlackShadowTrack>(out var track) || !bulletGo.TryGetComponent<BulletController>(out var controller))
        {
            return;
        }

        // Whatever this copy held in its last use is dropped first.
        track.target = default;
        var near = WeaponWorld.NearestToRole(Candidates);
        if (near.Length == 0)
        {
            return;
        }

        var pick = near[0];
        for (int i = 0; i < near.Length; i++)
        {
            if (!IsHeld(near[i]))
            {
                pick = near[i];
                break;
            }
        }

        track.target = pick.Ref;
        Hold(controller.Ref, pick.Ref);
        BattleSound.Play(Sound);
    }

    public override void Recycle(GameObject? go)
    {
        base.Recycle(go);
        Prune();
    }

    public override void Release()
    {
        base.Release();
        _targetCount = 0;
        Array.Clear(_targets);
    }

    private void Hold(BulletRef holder, MonsterRef target)
    {
        Prune();
        if (_targetCount == _targets.Length)
        {
            Array.Resize(ref _targets, _targetCount * 2);
        }

        _targets[_targetCount++] = (holder, target);
    }

    private void Prune()
    {
        for (int i = _targetCount - 1; i >= 0; i--)
        {
            if (!_targets[i].Holder.IsAlive || !_targets[i].Target.IsAlive)
            {
                _targets[i] = _targets[--_targetCount];
                _targets[_targetCount] = default;
            }
        }
    }
}

/// <summary>
/// A shadow anchored at the role object's position, turned toward its monster, growing toward it by a fixed amount
/// per 60th of a second until its lifetime ends; its hit circle rides the tip. Ends with its "Disappear" animation.
/// </summary>
public sealed class BlackShadowTrack : BulletTrack
{
    public const float GrowthPerStep = 0.04f;

    /// <summary>Length of the shadow's picture at a stretch of 1, in its own units.</summary>
    public const float ReachUnits = 3f;

    public const string ShowState = "Show";
    public const string DisappearState = "Disappear";

    public Transform? shadowTrans;
    public Vector2 forward;
    public float moveSpeed;
    public BulletController? bulletController;
    public Animator? animator;

    /// <summary>The locked monster, as the use it was when locked.</summary>
    public MonsterRef target;

    /// <summary>The child carrying the hit circle, kept at the tip.</summary>
    public Transform? tip;

    public override void UpdateSpeed() => moveSpeed = bulletData?.FSpeed ?? 1f;

    public override void StartMove()
    {
        base.StartMove();
        bulletController ??= GetComponent<BulletController>();
        forward = WeaponWorld.Forward;
        SetPosition(WeaponWorld.RolePosition);
        if (target.IsAlive)
        {
            var m = target.Monster.CenterPosition;
            var p = Transform.Position;
            Transform.Rotation = BulletMath.AngleOf(BulletMath.Normalize(new Vector2(m.X - p.X, m.Y - p.Y), forward));
        }

        if (shadowTrans is not null)
        {
            shadowTrans.LocalScale = new Vector3(0f, 1f, 1f);
        }

        PlaceTip(0f);
        animator?.Play(ShowState, 0f);
    }

    public override void Move(float dt)
    {
        if (shadowTrans is null || bulletController is { state: BulletUnitState.Disabled } || !target.IsAlive)
        {
            return;
        }

        var s = shadowTrans.LocalScale;
        float x = s.X + ((bulletData?.FSpeed ?? 1f) * GrowthPerStep * Frames(dt));
        shadowTrans.LocalScale = new Vector3(x, s.Y, s.Z);
        PlaceTip(x);
    }

    public override float StopMove()
    {
        base.StopMove();
        target = default;
        if (animator is null || !animator.HasState(DisappearState))
        {
            return 0f;
        }

        animator.Play(DisappearState, 0f);
        return animator.CurrentStateLength;
    }

    public override void BindParts()
    {
        base.BindParts();
        shadowTrans ??= Transform.Find("shadowTrans");
        animator ??= GetComponent<Animator>();
        tip ??= Transform.Find("tip");
    }

    private void PlaceTip(float stretch)
    {
        if (tip is not null)
        {
            tip.LocalPosition = new Vector3(ReachUnits * stretch, 0f, 0f);
        }
    }
}

/// <summary>The BlackShadow kind: its emitter, track, hit circle, look and sound.</summary>
internal sealed class BlackShadowKind : WeaponKind<BlackShadowSpawner, BlackShadowTrack>
{
    public override BulletType Id => BulletType.BlackShadow;

    public override BulletSpawner NewSpawner() => new BlackShadowSpawner(Id);

    public override float HitRadius => 0.45f;

    public override HitPart HitPart => HitPart.Tip;

    public override string? Sound => BlackShadowSpawner.Sound;

    public override void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
        s.Tone(0, 0.34f, 120, 70, SoundArt.Wave.Saw, 0.6f, 0.02f, vibrato: 7f);
        s.NoiseSweep(0, 0.3f, 0.3f, ref rnd, 0.15f, 0.05f);
        s.LowPass(0.3f);
    }

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add("BlackShadow/base", BulletArt.Frames(4, f => BulletArt.Tendril(f, 96, 18, Palette.Shade, Palette.Purple, false)), BulletArt.LeftMid, 8f);
        sheet.Add("BlackShadow/power", BulletArt.Frames(4, f => BulletArt.Tendril(f, 96, 22, Palette.Purple, Palette.Violet, true)), BulletArt.LeftMid, 8f);
    }

    public override PixelCanvas IconShot(PixelCanvas shot, bool power) => power
        ? UiArt.Crop(shot, Math.Max(0, shot.Width - 48), Math.Min(shot.Width, 48))
        : UiArt.Crop(shot, shot.Width - 44, 44);

    public override string LookHolder => "shadowTrans";

    public override void Dress(GameObject root, GameObject baseShow, GameObject powerShow)
    {
        root.AddComponent<SpriteAlphaGroup>();
        root.AddComponent<Animator>().Controller = ArtTemplates.ShadowController();
    }

    public override float PictureAge => 0.2f;

    // The evolved shadow heals the role by one for each monster it kills.
    public override void OnKill(bool power)
    {
        if (power)
        {
            DataMng.Instance.RoleData.AddHp(1);
        }
    }
}
