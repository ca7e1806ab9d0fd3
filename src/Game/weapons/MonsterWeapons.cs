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
    public TBulletInfo? row;

    // Place in the manager's list of running clocks; -1 while stopped.
    internal int ListSlot = -1;

    int ISlotted.ListSlot { get => ListSlot; set => ListSlot = value; }
    private float _elapsed;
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

        _elapsed = 0f;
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

    /// <summary>One step of the shot clock; the overshoot is carried, and a long step fires once per whole period passed.</summary>
    internal void Tick(float dt)
    {
        float interval = GetIntervalTime();
        if (interval <= 0f)
        {
            return;
        }

        _elapsed += dt;
        while (_elapsed >= interval && IsTimerRunning)
        {
            _elapsed -= interval;
            Spawn();
        }
    }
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
    public BulletUnitState state = BulletUnitState.Idle;
    public bool colliderEnable = true;
    public MPointTrack? track;
    public TBulletInfo? bulletData;
    public BulletInfo? bulletInfo;
    public float hurtCd = 1f;
    public float lastHurtTime;
    public float duration;

    /// <summary>Radius of the hit circle at a scale of 1, in world units (set on the template).</summary>
    public float hitRadius = 0.25f;

    /// <summary>The shooter's monster id, for the run's figures of damage taken.</summary>
    public int ownerMonsterId;

    internal int ListSlot = -1;

    int ISlotted.ListSlot { get => ListSlot; set => ListSlot = value; }
    private bool _stopping;
    private float _stopLeft;

    // The flight, taken from the track when the bullet starts and kept here so a step touches the bullet alone:
    // where it is, its velocity, its hit circle's radius at its scale, and whether it touched the role at the last
    // test. The transform is not moved while the bullet flies (see Position).
    private Vector2 _at;
    private Vector2 _velocity;
    private float _radius;
    private bool _touching;

    // The look's clip, played from the step on the bullet's own clock from the start of each flight, and the clip
    // player it was taken from.
    private SpriteRenderer? _look;
    private ClipClock _clip;
    private float _clipRate = 1f;
    private SpriteAnimation? _clips;

    // Whether this flight's look is drawn by the manager's batch of shots (its own renderer off), from the quad
    // of the bullet's place in the live list, which the step keeps up to date.
    private bool _batched;

    /// <summary>True from <see cref="InitData"/> until the bullet is back in its pool.</summary>
    public bool IsFlying => ListSlot >= 0;

    /// <summary>
    /// Where the bullet is. While it flies this is the flight's own place, and its transform stays where the flight
    /// began: a swarm's thousands of shots would otherwise each write a transform every step that nobody reads (the
    /// batch draws them from their quads). The transform is brought to the bullet's place when it goes back.
    /// </summary>
    public Vector2 Position => IsFlying ? _at : Transform.Position2D;

    /// <summary>The picture the bullet shows now: the quad's in the shots' batch while flying, else its renderer's.</summary>
    public Sprite? Picture => _batched && IsFlying && BulletManager.Instance is { } m ? m.ShotLook(ListSlot).Sprite : _look?.Sprite;

    public void InitData(BulletType bulletType)
    {
        this.bulletType = bulletType;
        bulletData = TemplateManager.Instance?.GetTemp<BulletTemplate>()?.GetTBulletInfo((int)bulletType);
        bulletInfo = RoleManager.Instance?.roleLogic?.GetBulletInfo(bulletType);
        state = BulletUnitState.Idle;
        hurtCd = bulletData is { hurtCd: > 0f } r ? r.hurtCd : 1f;
        duration = 0f;
        lastHurtTime = 0f;
        _stopping = false;
        _touching = false;
        if (track is not null)
        {
            track.speed = bulletData?.speed ?? 0f;
            track.StartMove();
        }

        var p = Transform.Position;
        _at = new Vector2(p.X, p.Y);
        _velocity = track is { canMove: true } t ? t.dir * t.speed : Vector2.Zero;
        var scale = Transform.LossyScale;
        _radius = hitRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (_clip.Clip is { } clip)
        {
            if (_clips is { Enabled: true } player)
            {
                player.Enabled = false;
            }

            _clip.Start(clip, clip.Frames[0]);
            _look!.Sprite = clip.Frames[0];
        }

        var manager = BulletManager.Instance;
        manager?.AddLive(this);
        Batch(manager);
    }

    // A swarm's shots are thousands, and each drawn by its own renderer would be a renderer and a transform for the
    // world pass to read every frame: a flying shot is drawn by the manager's batch, from the quad its step
    // writes. The look's settings are taken as the flight starts; a look sized by hand keeps its own renderer.
    private void Batch(BulletManager? manager)
    {
        var look = _look;
        _batched = manager is not null && IsFlying && look is { Size: null };
        if (look is null)
        {
            return;
        }

        look.Enabled = !_batched;
        if (!_batched)
        {
            return;
        }

        var t = Transform;
        var scale = t.LossyScale;
        ref var q = ref manager!.ShotLook(ListSlot);
        q.Sprite = look.Sprite;
        q.Position = _at;
        q.Scale = new Vector2(look.FlipX ? -scale.X : scale.X, look.FlipY ? -scale.Y : scale.Y);
        q.RotationDegrees = t.Rotation;
        q.Color = look.Color;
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

    /// <summary>One step, from the manager's loop, writing the look's quad; true when the bullet has gone back to its pool.</summary>
    internal bool Step(float dt, ref SpriteBatch.Quad look)
    {
        duration += dt;
        if (state != BulletUnitState.Disabled && bulletData is { duration: > 0f } row && duration >= row.duration)
        {
            state = BulletUnitState.Disabled;
        }

        if (state == BulletUnitState.Disabled)
        {
            BeginStop();
        }

        if (_velocity != Vector2.Zero)
        {
            _at += _velocity * dt;
            look.Position = _at;
        }

        if (_clip.Clip is not null)
        {
            if (!_batched)
            {
                _clip.Advance(dt * _clipRate, _look!);
            }
            else if (_clip.Advance(dt * _clipRate))
            {
                look.Sprite = _clip.Shown;
            }
        }

        if (!_stopping)
        {
            return false;
        }

        _stopLeft -= dt;
        return _stopLeft <= 0f;
    }

    /// <summary>
    /// The step's contact with the role's hit box, a circle at <paramref name="role"/> of <paramref name="roleRadius"/>
    /// (a negative radius: no hit box to touch). A first touch is a contact begin, a touch held a stay.
    /// </summary>
    internal void TestContact(Vector2 role, float roleRadius)
    {
        if (!colliderEnable)
        {
            return;
        }

        var d = _at - role;
        float r = _radius + roleRadius;
        bool touching = roleRadius >= 0f && (d.X * d.X) + (d.Y * d.Y) < r * r;
        bool began = touching && !_touching;
        _touching = touching;
        if (!touching)
        {
            return;
        }

        if (began)
        {
            OnEnter();
        }
        else
        {
            OnStay();
        }
    }

    /// <summary>After the manager took the bullet out of its array: the flight stops and the copy goes back to its pool.</summary>
    internal void Finish()
    {
        _stopping = false;
        Transform.Position = new Vector3(_at, 0f);
        track?.StopMove();
        ObjectPooler.Instance?.Despawn(GameObject);
    }

    public void Spawn()
    {
    }

    public void Despawn()
    {
        if (IsFlying)
        {
            Transform.Position = new Vector3(_at, 0f);
        }

        BulletManager.Instance?.RemoveLive(this);
        _stopping = false;
        state = BulletUnitState.Idle;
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
            _clip.Start(clips.CurrentClip, _look.Sprite);
            _clipRate = clips.Speed * clips.CurrentClipSpeed;
            _clips = clips;
        }
    }

    protected override void OnDestroy() => BulletManager.Instance?.RemoveLive(this);

    private void BeginStop()
    {
        if (_stopping || !IsFlying)
        {
            return;
        }

        _stopping = true;
        _stopLeft = StopDelaySeconds;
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
