using Quillmark.EventManager;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The aura's emitter: one permanent bullet, put out when the weapon is gained and rebuilt on every level change of
/// the aura (the star-up event). Its cooldown runs but never emits. The aura it put out is tracked as one use of its
/// pooled object, so a rebuild returns that use to the pool once and never a copy that has since gone back or been
/// taken by someone else; its release returns the aura and stops listening, so a later run never hears an old one.
/// </summary>
public sealed class FearEddySpawner : BulletSpawner
{
    private readonly ZelEventHandle _onStarUp;
    private bool _listening;

    public FearEddySpawner(BulletType bulletType)
        : base(bulletType)
    {
        _onStarUp = OnBulletStarUp;
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornBulletStarUp, _onStarUp);
        _listening = true;
    }

    /// <summary>The last aura put out, as that use of its object.</summary>
    public BulletRef bulletGo { get; private set; }

    /// <summary>True while the aura put out last is still around the role.</summary>
    public bool HasAura => bulletGo.IsAlive;

    public override void Prepare()
    {
        LoadPrefab();
        var go = SpawnOneGo(1);
        bulletGo = go is not null && go.TryGetComponent<BulletController>(out var c) ? c.Ref : default;
    }

    public override void StartSpawn()
    {
    }

    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
    }

    public void OnBulletStarUp(BaseEventParams? obj)
    {
        if (IsReleased || RoleManager.Instance?.roleLogic is null || obj is not VornBulletStarUpParams p)
        {
            return;
        }

        if (p.bulletType == BulletType.FearEddy)
        {
            ReSpawn();
        }
    }

    /// <summary>Returns the current aura (if it is still that use) and puts out a fresh one with the new level's values.</summary>
    public void ReSpawn()
    {
        ReturnAura();
        Prepare();
    }

    public override void Release()
    {
        base.Release();
        ReturnAura();
        if (_listening)
        {
            _listening = false;
            ZelEventManager.Instance.UnRegisterEventMessage(ZelEventName.VornBulletStarUp, _onStarUp);
        }
    }

    private void ReturnAura()
    {
        var aura = bulletGo;
        bulletGo = default;
        if (aura.IsAlive)
        {
            Recycle(aura.Bullet.GameObject);
        }
    }
}

/// <summary>The aura: kept on the role object's position every step and re-sized every step, so size bonuses apply at once.</summary>
public sealed class FearEddyTrack : BulletTrack
{
    public System.Numerics.Vector2 forward;
    public float moveSpeed;

    public override void UpdateSpeed() => moveSpeed = bulletData?.FSpeed ?? 1f;

    public override void StartMove()
    {
        base.StartMove();
        forward = WeaponWorld.Forward;
        SetPosition(WeaponWorld.RolePosition);
    }

    public override void Move(float dt)
    {
        SetPosition(WeaponWorld.RolePosition);
        UpdateScale();
    }
}

/// <summary>The FearEddy kind: its emitter, track, hit circle, look and sound.</summary>
internal sealed class FearEddyKind : WeaponKind<FearEddySpawner, FearEddyTrack>
{
    public override BulletType Id => BulletType.FearEddy;

    public override BulletSpawner NewSpawner() => new FearEddySpawner(Id);

    public override float HitRadius => 1.4f;

    public override string? Sound => null;

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add("FearEddy/base", BulletArt.Frames(4, f => BulletArt.Aura(f, 96, Palette.Crimson, Palette.Shade, false)), BulletArt.Mid, 8f);
        sheet.Add("FearEddy/power", BulletArt.Frames(4, f => BulletArt.Aura(f, 96, Palette.Hellfire, Palette.Gold, true)), BulletArt.Mid, 8f);
    }

    public override bool OnGround => true;
}
