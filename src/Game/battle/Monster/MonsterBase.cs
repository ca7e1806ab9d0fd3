using System.Numerics;
using System.Runtime.CompilerServices;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Physics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// A monster: walks straight at the role, faces it, hurts it when their colliders begin to touch and every
/// <see cref="_hurtRoleCd"/> seconds of contact after, flashes red when hit and fades out when its hit points reach
/// 0. It has no Update of its own and keeps no per-frame state: it is a handle to its record in the crowd
/// (<see cref="MonsterCrowd"/>: its slot there and the generation of its use), and the crowd's pass steps it (effects,
/// walking, facing, and the flash and fade, which run on unscaled time so they finish during a pause). What its kind
/// adds comes from its row of the step table (<see cref="MonsterBehaviours"/>). Monsters are pooled:
/// <see cref="InitInfo"/> sets a copy up afresh each time it is taken, with no status effect, its normal speed and
/// colour, and a new <see cref="Generation"/>.
/// </summary>
public class MonsterBase : VornEntity, IPoolable
{
    public const float LeavePlayerDis = 0.2f;
    public const float _hurtFlashTime = 0.1f;
    public const float _deathAnimTime = 0.3f;
    public const float _hurtRoleCd = 0.8f;

    /// <summary>Range at which a monster's weapon fires at the role.</summary>
    public const float BulletAttackDis = 20f;

    public const string DeathSound = "MonsterDeath";

    /// <summary>Makes the weapon of a monster object whose row names one (filled by the weapon side); null leaves monsters unarmed.</summary>
    public static Func<MonsterBase, MBulletSpawner?>? BulletSpawnerFactory;

    /// <summary>Told of every hit a monster takes (damage, world x, world y): the HUD's damage numbers.</summary>
    public static Action<int, float, float>? DamageShown;

    public int Id;
    public MonsterType Type;
    public int HP;

    /// <summary>Hit points as this use of the monster began (its row's, raised for an endless wave).</summary>
    public int MaxHP;
    public int Attack;
    public MonsterInfo? MonsterInfo;

    public float Speed
    {
        get => S.Speed;
        set => S.Speed = value;
    }

    public float speedRate
    {
        get => S.SpeedRate;
        set => S.SpeedRate = value;
    }

    public bool bCanMove
    {
        get => S.CanMove;
        set => S.CanMove = value;
    }

    public bool bDeath
    {
        get => S.Death;
        set => S.Death = value;
    }
    public Color32 _normalColor = Color32.White;
    public Color32 _hurtColor = Color32.Red;
    public SpriteRenderer? _sp;
    public float lastHurtTime;
    public MBulletSpawner? _bulletSpawner;

    // Real time of the last hit flash: with reduced flash a monster flashes again only after a pause.
    private double _lastFlashAt = double.NegativeInfinity;
    public Transform? centerTrans;
    public SpriteAnimation? animation;
    public Collider2D? _collider;

    // The record's place in the crowd; -1 before waking and once destroyed. Kept up by the crowd as records move.
    internal int Slot = -1;

    // The crowd holding the record, and what the record held when the monster was destroyed.
    private MonsterCrowd? _crowd;
    private MonsterState _gone = MonsterState.Fresh;

    // The monster's row in the step table, given by the row that made the component.
    internal byte BehaviourRow;

    // True for copies taken from a pool (their return splits); false for bosses, which are only deactivated.
    internal bool FromPool;

    // The pool's record of this copy, kept from its first use.
    internal GameObjectContainer? PoolEntry;

    private Color32 _templateColor = Color32.White;
    private bool _frozen;
    private bool _poisoned;
    private float _poisonSlow;
    private MBulletSpawner? _ownSpawner;

    /// <summary>The monster's record in the crowd: every per-frame value it has.</summary>
    internal ref MonsterState S
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (Slot >= 0)
            {
                return ref _crowd![Slot];
            }

            return ref Unplaced();
        }
    }

    // Read before waking, the monster takes its record at once; once destroyed it reads what the record last held.
    private ref MonsterState Unplaced()
    {
        if (IsDestroyed)
        {
            return ref _gone;
        }

        Place();
        return ref _crowd![Slot];
    }

    private void Place()
    {
        _crowd = MonsterCrowd.Instance;
        Slot = _crowd.Add(this);
        ref var st = ref _crowd[Slot];
        st.Transform = Transform;
        st.Behaviour = BehaviourRow;
        st.OwnStep = MonsterBehaviours.Of(BehaviourRow).HasStep;
    }

    /// <summary>The monster's row of the step table.</summary>
    internal MonsterBehaviour Behaviour => MonsterBehaviours.Of(BehaviourRow);

    static MonsterBase()
    {
        EngineReset.Register(() =>
        {
            BulletSpawnerFactory = null;
            DamageShown = null;
        });
    }

    /// <summary>Bumped every time the copy is taken from its pool; a <see cref="MonsterRef"/> holding an older value is stale.</summary>
    public int Generation { get; private set; }

    private static int _serials;

    /// <summary>
    /// Hands the monster's look to the crowd's batch while it is in the run (<paramref name="batched"/>), or back to
    /// its renderer (see <see cref="MonsterLooks"/>).
    /// </summary>
    internal void HandLookTo(bool batched) => MonsterLooks.Hand(this, ref S, batched);

    /// <summary>The tint the monster shows now, drawn by the crowd's batch or by its renderer.</summary>
    public Color32 LookColor => S.LookColor;

    /// <summary>The picture the monster shows now (its walk's frame while the batch draws it).</summary>
    public Sprite? LookSprite => MonsterLooks.PictureOf(this, ref S);

    /// <summary>
    /// Switches the clip player off and lets the crowd's pass turn the walk's pictures instead (a monster in the
    /// run): twenty thousand players each read every frame, with their objects and renderers, cost more than
    /// the walk itself. The monster plays the player's clip on its own clock and sets its renderer's sprite only when
    /// the picture changes.
    /// </summary>
    internal void DriveClips()
    {
        if (animation is not { } clips)
        {
            return;
        }

        clips.Enabled = false;
        ref var st = ref S;
        st.Walk.Start(_sp is null ? null : clips.CurrentClip, _sp?.Sprite);
        st.WalkClipSpeed = clips.CurrentClipSpeed;
        st.WalkSpeed = clips.Speed;
    }

    /// <summary>The monster whose body <paramref name="other"/> is, or null: monsters name themselves on their colliders.</summary>
    public static MonsterBase? Of(Collider2D other) => other.UserData as MonsterBase ?? other.GetComponent<MonsterBase>();

    /// <summary>A number of this copy alone, never reused (bullets remember the monsters they hit by it).</summary>
    public readonly int Serial = Interlocked.Increment(ref _serials) & int.MaxValue;

    /// <summary>True from being set up in a run until killed or cleared.</summary>
    public bool IsInRun => _crowd is { } crowd && crowd.IsLive(Slot);

    /// <summary>A handle to this use of the monster.</summary>
    public MonsterRef Ref => new(this, Generation);

    /// <summary>True while frost holds the monster.</summary>
    public bool IsFrozen => _frozen;

    /// <summary>The monster's point in the spatial index and the weapons' target: its "Center" child.</summary>
    public Vector2 CenterPosition
    {
        get
        {
            // Monsters sit under holders that neither move, turn nor scale (the pools' and the world root), and the
            // root itself only moves and flips along x: the child's world point is the root's local place plus its
            // flipped offset, with no world matrix to work out.
            ref var st = ref S;
            var p = st.Transform.LocalPosition;
            return new Vector2(p.X + (st.CenterOffset.X * st.Facing), p.Y + st.CenterOffset.Y);
        }
    }

    public MonsterType GetMonsterType() => Type;

    /// <summary>Sets the monster up for a new use: row values (raised by the wave in an endless run), weapon, full colour, collider on, default clip from its start.</summary>
    public virtual void InitInfo(int id, MonsterType type)
    {
        // A copy that went back mid-flash or mid-fade comes back in its template's colour.
        S.FlashLeft = 0f;
        S.FadeLeft = 0f;
        _lastFlashAt = double.NegativeInfinity;
        _normalColor = _templateColor.WithAlpha(255);
        if (_sp is not null)
        {
            MonsterLooks.Tint(this, ref S, _normalColor);
        }

        ClearBuffs();
        _frozen = false;
        _poisoned = false;
        _poisonSlow = 0f;
        speedRate = 0f;
        ChangeAnimationSpeed(1f);

        var behaviour = Behaviour;
        Id = id;
        Type = behaviour.Kind ?? type;
        bCanMove = true;
        bDeath = false;
        MonsterInfo = MonsterManager.Instance?.GetTemplById(id);
        HP = MonsterInfo?._Hp ?? 0;
        Attack = MonsterInfo?._Attack ?? 0;
        Speed = MonsterInfo?._Speed ?? 0f;
        if (GameManager.Instance?.state == GameState.Endless && LevelManager.Instance is { } level)
        {
            var plan = level.MonsterCreateInfo;
            if (Id <= 999)
            {
                HP = plan.upgradeHp;
                Attack += plan.upgradeAttack;
            }
            else
            {
                HP += 3 * plan.upgradeHp;
                Attack += 2 * plan.upgradeAttack;
            }

            Speed += plan.upgradeSpeed;
        }

        MaxHP = HP;

        lastHurtTime = 0f;
        _bulletSpawner = null;
        if (MonsterInfo is { _BulletType: not 0 } row)
        {
            _ownSpawner ??= BulletSpawnerFactory?.Invoke(this);
            _bulletSpawner = _ownSpawner;
            _bulletSpawner?.Prepare(this, (BulletType)row._BulletType, BulletAttackDis);
        }

        if (_collider is not null)
        {
            _collider.Enabled = true;
        }

        if (animation is { DefaultClip: { } clip })
        {
            animation.Play(clip);
        }

        behaviour.SetUp(this);
    }

    /// <summary>Monsters whose wounds started their death since the process started; read by the battle benchmark.</summary>
    internal static long DeathsByHits;

    /// <summary>Takes <paramref name="damage"/> from a weapon: a flash while hit points remain, else the death sound and the fade. Ignored while dying.</summary>
    public void GetHurt(int damage)
    {
        if (bDeath)
        {
            return;
        }

        HP = Math.Max(0, HP - damage);
        if (DamageShown is { } show)
        {
            var p = Transform.Position2D;
            show(damage, p.X, p.Y);
        }

        if (HP > 0)
        {
            // With reduced flash a hit tints only part of the way to red, and one monster flashes at most twice a
            // second however many shots land on it; otherwise every hit shows the full red.
            bool reduced = BattleDisplay.ReducedFlash;
            double now = Time.UnscaledTimeSeconds;
            if (!reduced || BattleDisplay.MayFlash((float)(now - _lastFlashAt), true))
            {
                _lastFlashAt = now;
                MonsterLooks.Flash(this, ref S, reduced);
            }
        }
        else
        {
            DeathsByHits++;
            BattleSound.Play(DeathSound);
            Evanish();
        }
    }

    /// <summary>Starts dying (once): no more walking or contact, the weapon stops, and the picture fades out over <see cref="_deathAnimTime"/> seconds of real time.</summary>
    public void Evanish()
    {
        bCanMove = false;
        if (bDeath)
        {
            return;
        }

        bDeath = true;
        S.FadeLeft = _deathAnimTime;
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }

        _bulletSpawner?.CancelTimer();
    }

    /// <summary>The fade has ended: the manager removes the monster for good.</summary>
    public void Death() => MonsterManager.Instance?.KillMonster(this);

    /// <summary>Drops the monster's items when it died of its wounds; one removed with hit points left drops nothing.</summary>
    public void SpawnFallItem()
    {
        if (HP <= 0)
        {
            FallItemManager.Instance?.SpawnFallItemByMonster(Id, Transform.Position);
        }
    }

    public void ChangeAnimationSpeed(float speed)
    {
        S.WalkSpeed = speed;
        if (animation is not null && animation.Speed != speed)
        {
            animation.Speed = speed;
        }
    }

    public void AddSpeed(float add) => speedRate += add;

    /// <summary>Frost's hold: while it holds the monster neither walks nor hurts; letting go does not wake a dying monster.</summary>
    public void SetFrozen(bool frozen)
    {
        _frozen = frozen;
        bCanMove = !frozen && !bDeath;
        RefreshAnimationSpeed();
    }

    /// <summary>Poison's slowdown: replaces its own earlier share of <see cref="speedRate"/> only; 0 lifts it.</summary>
    public void SetPoisonSlow(float slow)
    {
        speedRate += _poisonSlow - slow;
        _poisonSlow = slow;
        _poisoned = slow != 0f;
        RefreshAnimationSpeed();
    }

    public virtual void Spawn() => Generation++;

    /// <summary>Returned to the pool: the weapon stops, every status effect is lifted, then the kind's own return (a split).</summary>
    public virtual void Despawn()
    {
        _bulletSpawner?.CancelTimer();
        ClearBuffs();
        Behaviour.Returned(this);
    }

    /// <summary>
    /// The role's hit box began to touch this monster (told by the hit box, so that monsters need no trigger
    /// listener of their own and the many shots touching a crowd tell them nothing): one hit at once.
    /// </summary>
    public void OnRoleContactBegin(Collider2D roleBox)
    {
        if (CountsContact(roleBox))
        {
            HurtRole();
        }
    }

    /// <summary>Another step of touching the role: a hit each time the kept contact time reaches 0.8 s.</summary>
    public void OnRoleContactStay(Collider2D roleBox)
    {
        if (!CountsContact(roleBox))
        {
            return;
        }

        lastHurtTime += Time.ScaledDeltaSeconds;
        if (lastHurtTime >= _hurtRoleCd)
        {
            lastHurtTime -= _hurtRoleCd;
            HurtRole();
        }
    }

    /// <summary>Places the effects' visuals with the monster (from the crowd's pass).</summary>
    internal void PlaceEffectShows(Vector3 rootLocal, float facing) => PlaceShows(rootLocal, facing);

    protected override void Awake()
    {
        if (Slot < 0)
        {
            Place();
        }

        AwakeEntity();
        animation = GetComponent<SpriteAnimation>();
        _collider = GetComponent<Collider2D>();
        if (_collider is not null)
        {
            // Shots and the role's hit box find the monster from its body in every report they get.
            _collider.UserData = this;
        }

        _sp = GetComponent<SpriteRenderer>();
        if (_sp is not null)
        {
            // The record holds the tint from now on; the renderer shows it while it draws the monster.
            _templateColor = _sp.Color;
            S.LookColor = _sp.Color;
        }

        // The copy's weapon is made with the copy (it is armed only when its row names one), so a shooter's first
        // use in a battle allocates nothing.
        _ownSpawner ??= BulletSpawnerFactory?.Invoke(this);

        centerTrans = Transform.Find("Center");
        if (centerTrans is not null)
        {
            var c = centerTrans.LocalPosition;
            S.CenterOffset = new Vector2(c.X, c.Y);
        }

        S.Facing = Transform.LocalScale.X < 0f ? -1f : 1f;
    }

    protected override void OnDestroy()
    {
        _bulletSpawner?.CancelTimer();

        // A boss destroyed in a run leaves it; the record goes with the monster.
        if (_crowd is { } crowd && Slot >= 0)
        {
            _gone = crowd.Remove(this);
            Slot = -1;
        }
    }

    private bool CountsContact(Collider2D other)
    {
        // Shots touching the crowd report here too, many thousands a step: the layer, one number, turns them away
        // before the parent and its tag are looked at.
        if (bDeath || !bCanMove || other.GameObject.Layer != BattleLayers.Role)
        {
            return false;
        }

        var parent = other.Transform.Parent;
        return parent is not null && parent.GameObject.CompareTag(BattleLayers.PlayerTag);
    }

    private void HurtRole()
    {
        // Counted for the fail window's "what hurt you" list, as monster shots are.
        RunStats.AddHeroDamageTaken(Id, Attack, LevelManager.Instance?.LevelRunTime ?? 0f);
        DataMng.Instance.RoleData.Gethur(Attack);
    }

    protected override void EffectCountsChanged()
    {
        ref var st = ref S;
        st.Effects = RunningBuffCount > 0;
        st.Shows = ShownBuffCount > 0;
    }

    private void RefreshAnimationSpeed() => ChangeAnimationSpeed(_frozen ? 0f : _poisoned ? 0.5f : 1f);
}
