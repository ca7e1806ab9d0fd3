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
/// 0. It has no Update of its own: <see cref="MonsterManager"/> steps every live monster from one array (effects,
/// walking, facing, and the flash and fade, which run on unscaled time so they finish during a pause). Monsters are
/// pooled: <see cref="InitInfo"/> sets a copy up afresh each time it is taken, with no status effect, its normal
/// speed and colour, and a new <see cref="Generation"/>.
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

    // Place in the manager's live array; -1 while not in a run (in its pool, killed, cleared).
    internal int ListSlot = -1;

    // True for copies taken from a pool (their return splits); false for bosses, which are only deactivated.
    internal bool FromPool;

    // The pool's record of this copy, kept from its first use.
    internal GameObjectContainer? PoolEntry;

    private Color32 _templateColor = Color32.White;
    private bool _frozen;
    private bool _poisoned;
    private float _poisonSlow;
    private MBulletSpawner? _ownSpawner;

    // What the step reads and writes. While the monster is in a run it lives in the manager's array of steps, at
    // the monster's place in the live list (see MonsterManager.AddLive), so that the step over twenty thousand of
    // them walks one array instead of as many objects; otherwise here.
    private MonsterStep _ownStep = MonsterStep.Fresh;
    private MonsterManager? _stepsOwner;

    internal ref MonsterStep S
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref ListSlot >= 0 ? ref _stepsOwner!.StepAt(ListSlot) : ref _ownStep;
    }

    // The manager takes the step into its array (the monster joins the live list) or hands it back (it leaves).
    internal MonsterStep TakeStep(MonsterManager owner)
    {
        _stepsOwner = owner;
        _ownStep.Transform = Transform;
        return _ownStep;
    }

    internal void KeepStep(in MonsterStep step) => _ownStep = step;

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
    /// Hands the monster's look to the manager's batch while it is in the run (<paramref name="batched"/>), which
    /// draws it from the quad the step writes (<see cref="WriteLook"/>) with its own renderer off, or back to its
    /// renderer: a crowd's thousands of renderers and transforms would otherwise each be read again by the world
    /// pass. A look sized by hand keeps its renderer.
    /// </summary>
    internal void HandLookTo(bool batched)
    {
        ref var st = ref S;
        if (_sp is not { Size: null } sp)
        {
            st.LookBatched = false;
            return;
        }

        if (!batched && st.LookBatched)
        {
            // The renderer missed the tints and walk frames the batch drew: it takes over from the look.
            sp.Color = st.LookColor;
            if (st.Walk.Clip is not null)
            {
                sp.Sprite = st.Walk.Shown;
            }
        }

        if (!st.LookBatched)
        {
            // Until now the renderer held the tint.
            st.LookColor = sp.Color;
        }

        sp.Enabled = !batched;
        st.LookBatched = batched;
        st.LookDirty = true;
        st.LookSprite = sp.Sprite;
        st.LookFlipX = sp.FlipX;
        st.LookFlipY = sp.FlipY;
    }

    /// <summary>The tint the monster shows now, drawn by the monsters' batch or by its renderer.</summary>
    public Color32 LookColor => S.LookBatched || _sp is null ? S.LookColor : _sp.Color;

    /// <summary>The picture the monster shows now (its walk's frame while the batch draws it).</summary>
    public Sprite? LookSprite => !S.LookBatched ? _sp?.Sprite : S.Walk.Clip is not null ? S.Walk.Shown : S.LookSprite;

    // The monster's tint. While the batch draws it the renderer is off and left as it was (its object would be one
    // more read a hit or a flash's end), and it is brought up to date when it draws again (see HandLookTo).
    private void SetLookColor(Color32 color)
    {
        ref var st = ref S;
        st.LookColor = color;
        st.LookDirty = true;
        if (!st.LookBatched)
        {
            _sp!.Color = color;
        }
    }

    /// <summary>
    /// The monster's look as its renderer would draw it now: its picture, tint, mirroring and placement (a
    /// monster's holder neither moves, turns nor scales, so its local placement is its world one).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void WriteLook(ref MonsterStep st, ref SpriteBatch.Quad q)
    {
        // Most frames a walking monster only moves: its picture, tint and facing change a few times a second.
        var p = st.Transform.LocalPosition;
        q.Position = new Vector2(p.X, p.Y);
        if (st.LookDirty)
        {
            WriteWholeLook(ref st, ref q);
        }
    }

    private static void WriteWholeLook(ref MonsterStep st, ref SpriteBatch.Quad q)
    {
        st.LookDirty = false;

        // Batched only with a renderer (see HandLookTo).
        if (!st.LookBatched)
        {
            q.Sprite = null;
            return;
        }

        var t = st.Transform;
        var p = t.LocalPosition;
        var s = t.LocalScale;
        q.Sprite = st.Walk.Clip is not null ? st.Walk.Shown : st.LookSprite;
        q.Position = new Vector2(p.X, p.Y);
        q.Scale = SpriteBatch.Quad.Mirrored(s, st.LookFlipX, st.LookFlipY);
        q.RotationDegrees = t.LocalRotation;
        q.Color = st.LookColor;
    }

    /// <summary>
    /// Switches the clip player off and lets <see cref="Step"/> turn the walk's pictures instead (a monster of the
    /// manager's): twenty thousand players each read every frame, with their objects and renderers, cost more than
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
    public bool IsInRun => ListSlot >= 0;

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
            return CenterOf(ref st);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector2 CenterOf(ref MonsterStep st)
    {
        var p = st.Transform.LocalPosition;
        return new Vector2(p.X + (st.CenterOffset.X * st.Facing), p.Y + st.CenterOffset.Y);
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
            SetLookColor(_normalColor);
        }

        ClearBuffs();
        _frozen = false;
        _poisoned = false;
        _poisonSlow = 0f;
        speedRate = 0f;
        ChangeAnimationSpeed(1f);

        Id = id;
        Type = type;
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
                if (_sp is not null)
                {
                    SetLookColor(BattleDisplay.FlashTint(_normalColor.WithAlpha(S.LookColor.A), _hurtColor, reduced));
                }

                S.FlashLeft = _hurtFlashTime;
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

    /// <summary>Returned to the pool: the weapon stops and every status effect is lifted.</summary>
    public virtual void Despawn()
    {
        _bulletSpawner?.CancelTimer();
        ClearBuffs();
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

    /// <summary>
    /// One frame of the monster, from the manager's loop: status effects on battle time, the flash and fade on real
    /// time, then the walk. True when the death fade has just ended (the manager removes it after the loop).
    /// </summary>
    internal static bool Step(MonsterBase m, ref MonsterStep st, float scaledDeltaSeconds, float unscaledDeltaSeconds, Vector2 rolePosition)
    {
        // The manager switched the clip player off when it took the monster in (see DriveClips); the walk goes on
        // here, on battle time, held by a speed of 0 while frozen.
        if (st.Walk.Clip is not null)
        {
            if (st.Walk.Advance(scaledDeltaSeconds * st.WalkSpeed * st.WalkClipSpeed))
            {
                if (st.LookBatched)
                {
                    st.LookDirty = true;
                }
                else
                {
                    m._sp!.Sprite = st.Walk.Shown;
                }
            }
        }

        // The monster object itself is read only when something happens to it (an effect, the flash's end, the fade):
        // its members reach this same record, as the live list does not grow during the manager's pass.
        if (st.Effects && scaledDeltaSeconds > 0f)
        {
            m.UpdateEntity(scaledDeltaSeconds);
        }

        if (st.FlashLeft > 0f)
        {
            st.FlashLeft -= unscaledDeltaSeconds;
            if (st.FlashLeft <= 0f && m._sp is not null)
            {
                m.SetLookColor(m._normalColor.WithAlpha(st.LookColor.A));
            }
        }

        if (st.Death)
        {
            st.FadeLeft -= unscaledDeltaSeconds;
            if (m._sp is not null)
            {
                float alpha = st.FadeLeft > 0f ? st.FadeLeft / _deathAnimTime : 0f;
                m.SetLookColor(st.LookColor.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f)));
            }

            return st.FadeLeft <= 0f;
        }

        if (!st.CanMove || scaledDeltaSeconds <= 0f)
        {
            if (st.Shows)
            {
                m.PlaceShows(st.Transform.LocalPosition, st.Facing);
            }

            return false;
        }

        // Pool holders and the world root neither move, turn nor scale: local places are world places.
        var t = st.Transform;
        var local = t.LocalPosition;
        float dx = rolePosition.X - local.X, dy = rolePosition.Y - local.Y;
        float sq = (dx * dx) + (dy * dy);
        if (sq <= LeavePlayerDis * LeavePlayerDis)
        {
            return false;
        }

        float k = st.Speed * (1f + st.SpeedRate) * scaledDeltaSeconds / MathF.Sqrt(sq);
        var d = new Vector2(dx, dy);
        t.LocalPosition = new Vector3(local.X + (d.X * k), local.Y + (d.Y * k), local.Z);
        float facing = d.X < 0f ? -1f : 1f;
        if (facing != st.Facing)
        {
            st.Facing = facing;
            st.LookDirty = true;
            var s = t.LocalScale;
            t.LocalScale = new Vector3(facing * MathF.Abs(s.X), s.Y, 1f);
        }

        if (st.Shows)
        {
            m.PlaceShows(t.LocalPosition, st.Facing);
        }

        return false;
    }

    protected override void Awake()
    {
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
            _templateColor = _sp.Color;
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
        S.Transform = Transform;
    }

    protected override void OnDestroy()
    {
        _bulletSpawner?.CancelTimer();
        MonsterManager.Instance?.Forget(this);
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

/// <summary>A monster that leaves <see cref="SplitMonsterNum"/> monsters of <see cref="SplitMonsterId"/> around the place where it was removed.</summary>
public class SplitMonster : MonsterBase
{
    public const float DefaultSplitRadius = 0.3f;

    public int SplitMonsterId;
    public int SplitMonsterNum;
    public float SplitRadius = DefaultSplitRadius;

    protected virtual MonsterType OwnKind => MonsterType.SplitMonster;

    public override void InitInfo(int id, MonsterType type)
    {
        base.InitInfo(id, OwnKind);
        SplitMonsterId = MonsterInfo?._SplitMonsterId ?? 0;
        SplitMonsterNum = MonsterInfo?._SplitNum ?? 0;
    }

    /// <summary>Returned to the pool: after the base clean-up, asks for the split (the manager makes it only for a kill, never for a clearing).</summary>
    public override void Despawn()
    {
        base.Despawn();
        MonsterManager.Instance?.QueueSplit(this, SplitMonsterId, SplitMonsterNum, Transform.Position, SplitRadius);
    }
}

/// <summary>A monster that turns into others when removed; it splits exactly as <see cref="SplitMonster"/> does.</summary>
public sealed class TransferMonster : SplitMonster
{
    protected override MonsterType OwnKind => MonsterType.TransferMonster;
}

/// <summary>A monster with nothing to do when it goes: the plain walkers, the ranged ones, elites and bosses.</summary>
public sealed class NormalMonster : MonsterBase
{
}
