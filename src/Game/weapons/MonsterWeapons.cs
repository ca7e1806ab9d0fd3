using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// A shooting monster's weapon: on a repeating clock of the row's cooldown (battle time), while the player is
/// closer than its reach, a fan of the row's track count aimed from the shooter's centre at the role's centre,
/// 15° between neighbours. Its numbers
/// come straight from the weapon-table row whose id is the kind. The clock is stepped by <see cref="BulletManager"/>
/// and stops for good when the monster cancels it (dying, going back to its pool, destroyed) or the run is cleared.
/// </summary>
public class MBulletEmitter : MBulletSpawner, ISlotted
{
    public const float DefaultAttackDis = 20f;

    /// <summary>Degrees between neighbouring bullets of a fan.</summary>
    public static float angel = 15f;

    public MonsterBase? Owner;
    public BulletType bType;
    public Prefab? prefab;
    public float attackDis = DefaultAttackDis;

    /// <summary>The weapon-table row the weapon fires by; its cooldown is the clock's period.</summary>
    public TBulletInfo? row
    {
        get => _row;
        set
        {
            _row = value;
            if (IsTimerRunning)
            {
                BulletManager.Instance?.EmitterRowChanged(this);
            }
        }
    }

    private TBulletInfo? _row;

    // Place in the manager's list of running clocks; -1 while stopped.
    internal int ListSlot = -1;

    int ISlotted.ListSlot { get => ListSlot; set => ListSlot = value; }
    private BulletType _loadedType;

    /// <summary>True while the shot clock runs.</summary>
    public bool IsTimerRunning => ListSlot >= 0;

    public virtual void Prepare(MonsterBase owner, BulletType bType, float attackDis)
    {
        Owner = owner;
        this.attackDis = attackDis;
        if (this.bType != bType || prefab is null)
        {
            this.bType = bType;
            LoadPrefab();
        }

        row = TemplateManager.Instance?.GetTemp<BulletTemplate>()?.GetTBulletInfo((int)bType);
        if (row is null)
        {
            VornDebug.Error("MBulletSpawner: no weapon row " + (int)bType);
            CancelTimer();
            return;
        }

        BulletManager.Instance?.AddEmitter(this);
    }

    public void LoadPrefab()
    {
        if (prefab is not null && _loadedType == bType)
        {
            return;
        }

        _loadedType = bType;
        string path = PathOf(bType);
        prefab = ZelResManager.Instance.LoadGameObject(path);
        if (prefab is null)
        {
            VornDebug.Error("加载子弹资源失败" + path);
        }
    }

    private static readonly Dictionary<BulletType, string> Paths = new();

    // The template path of a kind, made once per kind: every shooter of a crowd asks for it when it is set up.
    private static string PathOf(BulletType type)
    {
        if (!Paths.TryGetValue(type, out var path))
        {
            path = string.Format(BulletSpawner.BulletPathFormat, type);
            Paths[type] = path;
        }

        return path;
    }

    public float GetIntervalTime() => row?.spawnCd ?? 0f;

    public bool CheckSpawn()
    {
        if (Owner is null || Owner.IsDestroyed)
        {
            return false;
        }

        var o = Owner.Transform.Position;
        var p = GameManager.Instance?.GetPlayerPos() ?? Vector3.Zero;
        return Vector2.Distance(new Vector2(o.X, o.Y), new Vector2(p.X, p.Y)) < attackDis;
    }

    /// <summary>One shot: a fan of n bullets from n ÷ −2 (rounded toward zero) steps of 15° round the line to the player.</summary>
    public virtual void Spawn()
    {
        if (!CheckSpawn() || row is null || Owner is null)
        {
            return;
        }

        int n = row.trackCount;
        // Body to body: the role's hit box sits on its centre, so a line between the two feet would pass under it.
        var o = Owner.CenterPosition;
        var p = WeaponWorld.RoleCenter;
        var d = BulletMath.Normalize(new Vector2(p.X - o.X, p.Y - o.Y), new Vector2(Owner.Transform.LocalScale.X < 0f ? -1f : 1f, 0f));
        int a = n / -2;
        for (int i = 0; i < n; i++)
        {
            var rot = Matrix3x2.CreateRotation(a * angel * BulletMath.Deg2Rad);
            SpawnOne(Vector2.TransformNormal(d, rot));
            a++;
        }
    }

    public virtual GameObject? SpawnOne(Vector2 dir)
    {
        if (prefab is null || ObjectPooler.Instance is not { } pooler)
        {
            return null;
        }

        var go = pooler.Spawn(prefab, Vector3.Zero, 0f);
        if (go is null)
        {
            return null;
        }

        OnSpawnOne(go, dir);
        if (go.TryGetComponent<MBulletController>(out var controller))
        {
            controller.ownerMonsterId = Owner?.Id ?? 0;
            controller.InitData(bType);
        }

        return go;
    }

    public virtual void OnSpawnOne(GameObject bulletGo, Vector2 dir)
    {
        if (bulletGo.TryGetComponent<MPointTrack>(out var track) && Owner is not null)
        {
            var c = Owner.CenterPosition;
            track.SetMonsterPos(new Vector3(c.X, c.Y, 0f), dir);
        }
    }

    public virtual void Recycle(GameObject? go)
    {
        if (go is not null)
        {
            ObjectPooler.Instance?.Despawn(go);
        }
    }

    public void CancelTimer() => BulletManager.Instance?.RemoveEmitter(this);
}

/// <summary>The archer's weapon: the plain weapon with a twang and a normalised aim. Monsters are given the plain weapon, so it is for templates that ask.</summary>
public sealed class MArrowSpawner : MBulletEmitter
{
    public const string Sound = "Arrow";

    public override void OnSpawnOne(GameObject bulletGo, Vector2 dir)
    {
        var d = BulletMath.Normalize(dir, new Vector2(1f, 0f));
        if (bulletGo.TryGetComponent<MPointTrack>(out var track) && Owner is not null)
        {
            var c = Owner.CenterPosition;
            track.SetMonsterPos(new Vector3(c.X, c.Y, 0f), d);
        }

        BattleSound.Play(Sound);
    }
}

/// <summary>
/// A monster bullet's straight flight: one unit ahead of the shooter, then along its direction at the row's speed.
/// A flying bullet's <see cref="MBulletController"/> moves it along the direction and speed set here, in the bullet
/// manager's loop; <see cref="Move"/> is the same step for a track moved on its own.
/// </summary>
public sealed class MPointTrack : Component
{
    public Vector2 dir;
    public bool canMove;
    public float speed;
    public float existTime;

    public void Initialize(float speed) => this.speed = speed;

    public void SetMonsterPos(Vector3 monsterPos, Vector2 dir)
    {
        this.dir = dir;
        Transform.Position = new Vector3(monsterPos.X + dir.X, monsterPos.Y + dir.Y, 0f);
        Transform.Rotation = BulletMath.AngleOf(dir);
    }

    public void StartMove() => canMove = true;

    public void StopMove()
    {
        canMove = false;
        existTime = 0f;
    }

    public void Move(float dt)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (dir.X * dt * speed), p.Y + (dir.Y * dt * speed), p.Z);
    }
}

/// <summary>
/// A monster bullet: hurts the role once by the row's damage when it touches the role's hit box, then is spent; a
/// spent bullet or one whose lifetime is over hurts nobody and goes back to its pool 0.2 s (battle time) later,
/// once. Its contact clock starts afresh on every use. Stepped by <see cref="BulletManager"/>.
/// A crowd's shots are aimed at one target, so they do not enter the trigger physics: each step the bullet tests
/// its own hit circle (<see cref="hitRadius"/> at the object's scale) against the role's hit box, after the step's
/// trigger reports, and hears a contact begin and stay as a trigger would tell it.
/// </summary>
public sealed class MBulletController : Component, IPoolable, ISlotted
{
    public const float StopDelaySeconds = 0.2f;

    public BulletType bulletType;
    public MPointTrack? track;
    public BulletInfo? bulletInfo;
    public float hurtCd = 1f;
    public float lastHurtTime;

    /// <summary>Radius of the hit circle at a scale of 1, in world units (set on the template).</summary>
    public float hitRadius = 0.25f;

    /// <summary>The shooter's monster id, for the run's figures of damage taken.</summary>
    public int ownerMonsterId;

    internal int ListSlot = -1;

    int ISlotted.ListSlot { get => ListSlot; set => ListSlot = value; }

    // While the bullet flies, what its step reads every frame lives in the manager's array of flights, at the
    // bullet's place in the live list: the step walks that array and comes to the bullet itself only when
    // something happens to it (it touches the role, its life ends, it goes back). These hold the rest of the time.
    private BulletUnitState _state = BulletUnitState.Idle;
    private bool _colliderEnable = true;
    private float _duration;
    private TBulletInfo? _bulletData;
    private Vector2 _at;

    // The look, its clip (played from the step on the bullet's own clock from the start of each flight) and the
    // clip player it was taken from.
    private SpriteRenderer? _look;
    private SpriteClip? _clipOf;
    private float _clipRate = 1f;
    private SpriteAnimation? _clips;

    public BulletUnitState state
    {
        get => _state;
        set
        {
            _state = value;
            if (IsFlying && BulletManager.Instance is { } m)
            {
                m.FlightAt(ListSlot).Spent = value == BulletUnitState.Disabled;
            }
        }
    }

    /// <summary>Whether the bullet tests its contact with the role's hit box.</summary>
    public bool colliderEnable
    {
        get => _colliderEnable;
        set
        {
            _colliderEnable = value;
            if (IsFlying && BulletManager.Instance is { } m)
            {
                m.FlightAt(ListSlot).Tests = value;
            }
        }
    }

    /// <summary>Seconds of battle time since the flight began.</summary>
    public float duration
    {
        get => IsFlying && BulletManager.Instance is { } m ? m.FlightAt(ListSlot).Duration : _duration;
        set
        {
            _duration = value;
            if (IsFlying && BulletManager.Instance is { } m)
            {
                m.FlightAt(ListSlot).Duration = value;
            }
        }
    }

    /// <summary>The weapon row: damage, speed, life and hit interval.</summary>
    public TBulletInfo? bulletData
    {
        get => _bulletData;
        set
        {
            _bulletData = value;
            if (IsFlying && BulletManager.Instance is { } m)
            {
                m.FlightAt(ListSlot).Life = value?.duration ?? 0f;
            }
        }
    }

    /// <summary>True from <see cref="InitData"/> until the bullet is back in its pool.</summary>
    public bool IsFlying => ListSlot >= 0;

    /// <summary>
    /// Where the bullet is. While it flies this is the flight's own place, and its transform stays where the flight
    /// began: a swarm's thousands of shots would otherwise each write a transform every step that nobody reads (the
    /// batch draws them from their quads). The transform is brought to the bullet's place when it goes back.
    /// </summary>
    public Vector2 Position => IsFlying && BulletManager.Instance is { } m ? m.FlightAt(ListSlot).At : Transform.Position2D;

    /// <summary>The picture the bullet shows now: the quad's in the shots' batch while flying, else its renderer's.</summary>
    public Sprite? Picture => IsFlying && BulletManager.Instance is { } m && m.FlightAt(ListSlot).Batched ? m.ShotLook(ListSlot).Sprite : _look?.Sprite;

    public void InitData(BulletType bulletType)
    {
        this.bulletType = bulletType;
        var row = TemplateManager.Instance?.GetTemp<BulletTemplate>()?.GetTBulletInfo((int)bulletType);
        _bulletData = row;
        bulletInfo = RoleManager.Instance?.roleLogic?.GetBulletInfo(bulletType);
        _state = BulletUnitState.Idle;
        hurtCd = row is { hurtCd: > 0f } r ? r.hurtCd : 1f;
        _duration = 0f;
        lastHurtTime = 0f;
        if (track is not null)
        {
            track.speed = row?.speed ?? 0f;
            track.StartMove();
        }

        if (_clipOf is { } clip)
        {
            if (_clips is { Enabled: true } player)
            {
                player.Enabled = false;
            }

            _look!.Sprite = clip.Frames[0];
        }

        var p = Transform.Position;
        _at = new Vector2(p.X, p.Y);
        var manager = BulletManager.Instance;
        if (manager is null)
        {
            return;
        }

        manager.AddLive(this);
        var scale = Transform.LossyScale;
        ref var f = ref manager.FlightAt(ListSlot);
        f = default;
        f.At = _at;
        f.Velocity = track is { canMove: true } t ? t.dir * t.speed : Vector2.Zero;
        f.Radius = hitRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        f.Life = row?.duration ?? 0f;
        f.Tests = _colliderEnable;
        f.ClipRate = _clipRate;
        f.Clip.Start(_clipOf, _clipOf?.Frames[0] ?? _look?.Sprite);
        Batch(manager, ref f);
    }

    // A swarm's shots are thousands, and each drawn by its own renderer would be a renderer and a transform for the
    // world pass to read every frame: a flying shot is drawn by the manager's batch, from the quad its step
    // writes. The look's settings are taken as the flight starts; a look sized by hand keeps its own renderer.
    private void Batch(BulletManager manager, ref ShotFlight f)
    {
        var look = _look;
        f.Batched = look is { Size: null };
        if (look is null)
        {
            return;
        }

        look.Enabled = !f.Batched;
        ref var q = ref manager.ShotLook(ListSlot);
        if (!f.Batched)
        {
            q = default;
            return;
        }

        var t = Transform;
        q.Take(look, f.At, t.LossyScale, t.Rotation);
    }

    public bool CheckHurt() => state == BulletUnitState.Idle;

    public void SetDisabled() => state = BulletUnitState.Disabled;

    public void RefreshState()
    {
        if (state == BulletUnitState.Disabled)
        {
            BeginStop();
        }
    }

    /// <summary>The role takes the row's damage (its fraction dropped) and the bullet is spent.</summary>
    public void OnColliderSuccess()
    {
        int damage = (int)(bulletData?.damage ?? 0f);
        DataMng.Instance.RoleData.Gethur(damage);
        RunStats.AddHeroDamageTaken(ownerMonsterId, damage, LevelManager.Instance?.LevelRunTime ?? 0f);
        state = BulletUnitState.Disabled;
    }

    /// <summary>The flight's life ran out in the step: the bullet is spent.</summary>
    internal void LifeOver() => _state = BulletUnitState.Disabled;

    /// <summary>The step's touch of the role's hit box: a first touch is a contact begin, a touch held a stay.</summary>
    internal void Touch(bool began)
    {
        if (began)
        {
            OnEnter();
        }
        else
        {
            OnStay();
        }
    }

    /// <summary>The step turned the picture of a bullet that draws itself.</summary>
    internal void Show(Sprite? picture)
    {
        if (_look is not null)
        {
            _look.Sprite = picture;
        }
    }

    /// <summary>Leaving the live list: the flight's last time stays with the bullet, and its transform is brought to the flight's last place.</summary>
    internal void Landed(Vector2 at, float duration)
    {
        _at = at;
        _duration = duration;
        Transform.Position = new Vector3(at, 0f);
    }

    /// <summary>After the manager took the bullet out of its array: the flight stops and the copy goes back to its pool.</summary>
    internal void Finish()
    {
        track?.StopMove();
        ObjectPooler.Instance?.Despawn(GameObject);
    }

    public void Spawn()
    {
    }

    public void Despawn()
    {
        BulletManager.Instance?.RemoveLive(this);
        _state = BulletUnitState.Idle;
    }

    protected override void Awake()
    {
        track ??= GetComponent<MPointTrack>();

        // A crowd's shots turn their own pictures from the step: thousands of clip players each taking a turn in
        // the update pass cost more than the turning. The clip player is switched off when the shot first flies,
        // so a shot shown outside a battle (the asset gallery) still plays its clip.
        _look = GetComponent<SpriteRenderer>();
        if (_look is not null && GetComponent<SpriteAnimation>() is { DefaultClip: { } name } clips)
        {
            clips.Play(name);
            _clipOf = clips.CurrentClip;
            _clipRate = clips.Speed * clips.CurrentClipSpeed;
            _clips = clips;
        }
    }

    protected override void OnDestroy() => BulletManager.Instance?.RemoveLive(this);

    private void BeginStop()
    {
        if (IsFlying && BulletManager.Instance is { } m)
        {
            ref var f = ref m.FlightAt(ListSlot);
            if (!f.Stopping)
            {
                f.Stopping = true;
                f.StopLeft = StopDelaySeconds;
            }
        }
    }

    private void OnEnter()
    {
        if (state == BulletUnitState.Idle)
        {
            OnColliderSuccess();
        }
    }

    private void OnStay()
    {
        if (state != BulletUnitState.Idle)
        {
            return;
        }

        lastHurtTime += Time.ScaledDeltaSeconds;
        if (lastHurtTime >= hurtCd)
        {
            lastHurtTime -= hurtCd;
            OnColliderSuccess();
        }
    }
}
