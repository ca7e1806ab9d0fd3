using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Physics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The weapon index, (kind, level) to the weapon-table row id, built once from the hero rows of the table; and the
/// loops that step every flying bullet, hero and monster, and every monster weapon's shot clock, so no bullet has
/// an Update of its own. Shot clocks and hero bullets are stepped in the update pass; monster bullets after the
/// trigger step, where each tests its contact with the role's hit box. Nothing is stepped while battle time
/// stands still.
/// </summary>
public sealed class BulletManager : Component
{
    private readonly SlotList<BulletController> _live = new(256);
    private readonly SlotList<MBulletController> _monsterLive = new(256);
    private readonly SlotList<MBulletEmitter> _emitters = new(64);

    // Each running shot clock's row and the time on it, at the weapon's place in the list of clocks: the step
    // walks these and comes to a weapon only when it fires.
    private EmitterClock[] _clocks = new EmitterClock[64];

    // The flying monster bullets' looks and flights, one of each per bullet at its place in the live list.
    private SpriteBatch? _shotLooks;
    private ShotFlight[] _flights = new ShotFlight[256];

    private static BulletManager? _instance;

    /// <summary>Row id by kind and level; monster weapon rows (ids of 1000 and above) are left out.</summary>
    public readonly Dictionary<BulletType, Dictionary<int, int>> bulletInfoDic = new();

    static BulletManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static BulletManager? Instance => _instance;

    /// <summary>Rebuilds the index from the weapon table; a later row of the same kind and level wins.</summary>
    public void Init()
    {
        bulletInfoDic.Clear();
        var table = TemplateManager.Instance?.GetTemp<BulletTemplate>();
        if (table is null)
        {
            return;
        }

        foreach (var row in table.Rows)
        {
            if (row.id >= 1000)
            {
                continue;
            }

            var kind = (BulletType)row.bulletType;
            if (!bulletInfoDic.TryGetValue(kind, out var levels))
            {
                levels = new Dictionary<int, int>();
                bulletInfoDic[kind] = levels;
            }

            levels[row.level] = row.id;
        }
    }

    /// <summary>The row id of (<paramref name="type"/>, <paramref name="level"/>), or −1 (logged) when the index has none.</summary>
    public int GetBulletInfoId(BulletType type, int level)
    {
        if (bulletInfoDic.Count == 0)
        {
            Init();
        }

        if (bulletInfoDic.TryGetValue(type, out var levels) && levels.TryGetValue(level, out int id))
        {
            return id;
        }

        VornDebug.Error("BulletManager: no weapon row for " + type + " level " + level);
        return -1;
    }

    /// <summary>Hero bullets flying (or winding down).</summary>
    public int LiveCount => _live.Count;

    /// <summary>Monster bullets flying (or winding down).</summary>
    public int MonsterLiveCount => _monsterLive.Count;

    /// <summary>Monster weapons whose shot clock runs.</summary>
    public int EmitterCount => _emitters.Count;

    /// <summary>The hero bullets flying now.</summary>
    public ReadOnlySpan<BulletController> Live => _live.Items;

    /// <summary>The monster bullets flying now.</summary>
    public ReadOnlySpan<MBulletController> MonsterLive => _monsterLive.Items;

    /// <summary>
    /// Steps the shot clocks and the hero bullets by <paramref name="dt"/> seconds of battle time (the frame's, from
    /// Update). Bullets that finish go back to their pools inside the pass; each removal swaps the last entry in,
    /// which the backward walk has already stepped.
    /// </summary>
    public void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        // The overshoot is carried, and a long step fires once per whole period passed.
        for (int i = _emitters.Count - 1; i >= 0; i--)
        {
            if (i >= _emitters.Count)
            {
                continue;
            }

            float interval = _clocks[i].Row?.spawnCd ?? 0f;
            if (interval <= 0f)
            {
                continue;
            }

            _clocks[i].Elapsed += dt;
            if (_clocks[i].Elapsed < interval)
            {
                continue;
            }

            // A shot may stop clocks (its own among them), which moves others into their places: the clock is
            // found at the weapon's place each time round.
            var e = _emitters[i];
            while (e.ListSlot == i && _clocks[i].Elapsed >= interval)
            {
                _clocks[i].Elapsed -= interval;
                e.Spawn();
            }
        }

        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (i < _live.Count && _live[i] is var b && b.Step(dt))
            {
                RemoveLive(b);
                b.Finish();
            }
        }
    }

    /// <summary>
    /// Steps the monster bullets by <paramref name="dt"/> seconds of battle time (the frame's, after the trigger
    /// step) and tests each one still flying against the role's hit box, as the trigger step would have after
    /// the bullet's move.
    /// </summary>
    public void StepShots(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        float roleRadius = RoleBox(out var role);
        var looks = Looks();
        var flights = _flights;
        for (int i = _monsterLive.Count - 1; i >= 0; i--)
        {
            // A touch may end the run and clear every bullet.
            if (i >= _monsterLive.Count)
            {
                continue;
            }

            // The flights lie in one array; the bullet itself is read only when something happens to it.
            ref var f = ref flights[i];
            f.Duration += dt;
            if (!f.Spent && f.Life > 0f && f.Duration >= f.Life)
            {
                f.Spent = true;
                _monsterLive[i].LifeOver();
            }

            if (f.Spent && !f.Stopping)
            {
                f.Stopping = true;
                f.StopLeft = MBulletController.StopDelaySeconds;
            }

            ref var q = ref looks[i];
            if (f.Velocity != Vector2.Zero)
            {
                f.At += f.Velocity * dt;
                q.Position = f.At;
            }

            if (f.Clip.Clip is not null && f.Clip.Advance(dt * f.ClipRate))
            {
                if (f.Batched)
                {
                    q.Sprite = f.Clip.Shown;
                }
                else
                {
                    _monsterLive[i].Show(f.Clip.Shown);
                }
            }

            if (f.Stopping)
            {
                f.StopLeft -= dt;
                if (f.StopLeft <= 0f)
                {
                    var b = _monsterLive[i];
                    RemoveLive(b);
                    b.Finish();
                    continue;
                }
            }

            // The contact with the role's hit box, as the trigger step would have found it after the move.
            if (f.Tests)
            {
                var d = f.At - role;
                float r = f.Radius + roleRadius;
                bool touching = roleRadius >= 0f && (d.X * d.X) + (d.Y * d.Y) < r * r;
                bool began = touching && !f.Touching;
                f.Touching = touching;
                if (touching)
                {
                    _monsterLive[i].Touch(began);
                }
            }
        }
    }

    private RoleController? _boxOwner;
    private CircleCollider2D? _box;

    // The role's hit box as a world circle: its radius, or -1 without a role or while its box is off or cannot be
    // touched.
    private float RoleBox(out Vector2 center)
    {
        center = default;
        var role = WeaponWorld.Role;
        if (!ReferenceEquals(role, _boxOwner))
        {
            _boxOwner = role;
            _box = role?.Transform.Find(RoleTemplates.HitBoxName)?.GameObject.GetComponent<CircleCollider2D>();
        }

        var box = _box;
        if (box is null || box.IsDestroyed || !box.IsActiveAndEnabled
            || !Physics2D.GetLayerCollision(BattleLayers.MonsterBullet, box.GameObject.Layer))
        {
            return -1f;
        }

        center = box.WorldCenter;
        return box.WorldRadius;
    }

    /// <summary>
    /// Ends the run's bullets: every shot clock stops and every flying bullet, hero or monster, goes back to its
    /// pool at once. Called when a run is cleared, before the pools are rebuilt.
    /// </summary>
    public void ClearBullets()
    {
        while (_emitters.Count > 0)
        {
            RemoveEmitter(_emitters[_emitters.Count - 1]);
        }

        while (_live.Count > 0)
        {
            var b = _live[_live.Count - 1];
            RemoveLive(b);
            ObjectPooler.Instance?.Despawn(b.GameObject);
        }

        while (_monsterLive.Count > 0)
        {
            var b = _monsterLive[_monsterLive.Count - 1];
            RemoveLive(b);
            ObjectPooler.Instance?.Despawn(b.GameObject);
        }
    }

    internal void AddLive(BulletController b) => _live.Add(b);

    internal void RemoveLive(BulletController b) => _live.Remove(b);

    internal void AddLive(MBulletController b)
    {
        if (b.ListSlot < 0)
        {
            _monsterLive.Add(b);
            Looks().Add();
            if (_flights.Length < _monsterLive.Count)
            {
                Array.Resize(ref _flights, _flights.Length * 2);
            }

            _flights[b.ListSlot] = default;
        }
    }

    // The quads and flights move as the live list does: a removal moves the last into the gap.
    internal void RemoveLive(MBulletController b)
    {
        int slot = b.ListSlot;
        if ((uint)slot < (uint)_monsterLive.Count && ReferenceEquals(_monsterLive[slot], b))
        {
            b.Landed(_flights[slot].At, _flights[slot].Duration);
        }

        if (_monsterLive.Remove(b))
        {
            Looks().RemoveAt(slot);
            int last = _monsterLive.Count;
            _flights[slot] = _flights[last];
            _flights[last] = default;
        }
    }

    /// <summary>The flight of the monster bullet at <paramref name="slot"/> of the live list.</summary>
    internal ref ShotFlight FlightAt(int slot)
    {
        if ((uint)slot >= (uint)_monsterLive.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(slot));
        }

        return ref _flights[slot];
    }

    /// <summary>The look of the monster bullet at <paramref name="slot"/> of the live list, drawn by the shots' batch.</summary>
    internal ref SpriteBatch.Quad ShotLook(int slot) => ref Looks()[slot];

    private SpriteBatch Looks() => _shotLooks ??= SpriteBatch.Create("MonsterShots", Transform, ArtOrder.MonsterBullet);

    /// <summary>Starts (or starts again) <paramref name="e"/>'s clock from 0.</summary>
    internal void AddEmitter(MBulletEmitter e)
    {
        _emitters.Add(e);
        if (_clocks.Length < _emitters.Count)
        {
            Array.Resize(ref _clocks, _clocks.Length * 2);
        }

        _clocks[e.ListSlot] = new EmitterClock { Row = e.row };
    }

    internal void EmitterRowChanged(MBulletEmitter e)
    {
        if ((uint)e.ListSlot < (uint)_emitters.Count && ReferenceEquals(_emitters[e.ListSlot], e))
        {
            _clocks[e.ListSlot].Row = e.row;
        }
    }

    internal void RemoveEmitter(MBulletEmitter e)
    {
        int slot = e.ListSlot;
        if (!_emitters.Remove(e))
        {
            e.ListSlot = -1;
            return;
        }

        int last = _emitters.Count;
        _clocks[slot] = _clocks[last];
        _clocks[last] = default;
    }

    protected override void Awake()
    {
        _instance = this;
        WeaponBehaviours.Install();
    }

    protected override void Start() => Init();

    protected override void Update()
    {
        if (GameManager.IsStepPaused)
        {
            return;
        }

        Step(Time.ScaledDeltaSeconds);
    }

    protected override void LateUpdate()
    {
        if (GameManager.IsStepPaused)
        {
            return;
        }

        StepShots(Time.ScaledDeltaSeconds);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}

/// <summary>
/// What the step of a flying monster bullet reads and writes every frame, kept by the bullet manager in one array
/// at the bullet's place in its live list: where it is and how fast it goes, its hit circle, its life and clock,
/// its stop, whether it touched the role at the last test, and its clip.
/// </summary>
internal struct ShotFlight
{
    public Vector2 At;
    public Vector2 Velocity;
    public float Radius;
    public float Duration;
    public float Life;
    public float StopLeft;
    public float ClipRate;
    public ClipClock Clip;
    public bool Spent;
    public bool Stopping;
    public bool Touching;
    public bool Tests;
    public bool Batched;
}

/// <summary>A running shot clock: the row whose cooldown is its period, and the seconds since its last shot.</summary>
internal struct EmitterClock
{
    public TBulletInfo? Row;
    public float Elapsed;
}
