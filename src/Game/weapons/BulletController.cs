using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn;

/// <summary>How a bullet repeats hits: once per monster, or again every <c>hurtCd</c> seconds of contact.</summary>
public enum BulletHurtType
{
    Once = 1,
    Interval = 2,
}

/// <summary>A bullet's life: not running, flying and able to hit, or finished and stopping on the next step.</summary>
public enum BulletUnitState
{
    Idle = 1,
    Enabled = 2,
    Disabled = 3,
}

/// <summary>Forwards the trigger reports of the collider on its own object (which may be a child of the bullet).</summary>
public sealed class BulletColliderController : Component, ITriggerListener
{
    public delegate void ColliderDelegate(Collider2D other);

    public ColliderDelegate? onTriggerEnter;
    public ColliderDelegate? onTriggerStay;
    public ColliderDelegate? onTriggerExit;

    private bool _hearsStays = true;

    /// <summary>Whether the bullet acts on stays; a bullet that hits only as contact begins says no, so a crowd's stays are never sent.</summary>
    public bool HearsStays => _hearsStays;

    /// <summary>Sets <see cref="HearsStays"/>; a change has the physics read this object's listeners again.</summary>
    public void SetHearsStays(bool hears)
    {
        if (hears != _hearsStays)
        {
            _hearsStays = hears;
            Physics2D.RefreshListeners(GameObject);
        }
    }

    // The colliders on this object, found on first use (a pooled copy's first flight, in warm-up).
    private Collider2D[]? _colliders;

    /// <summary>
    /// Whether the bullet can still act on contacts: while it cannot (stopping, or past its last hit) its colliders
    /// do not listen, so their contacts with the crowd are not looked for. From the next step.
    /// </summary>
    public void SetCanHit(bool canHit)
    {
        if (_colliders is null)
        {
            var found = new List<Collider2D>();
            GameObject.GetComponents(found);
            _colliders = found.ToArray();
        }

        foreach (var c in _colliders)
        {
            c.Listening = canHit;
        }
    }

    public void OnTriggerEnter2D(Collider2D other) => onTriggerEnter?.Invoke(other);

    public void OnTriggerStay2D(Collider2D other) => onTriggerStay?.Invoke(other);

    public void OnTriggerExit2D(Collider2D other) => onTriggerExit?.Invoke(other);
}

/// <summary>
/// The life of one hero bullet. Started by its emitter (<see cref="InitData"/>), it counts its lifetime, decides from
/// the trigger reports which monsters it damages and how often (<see cref="OnColliderSuccess"/>), applies the
/// weapon's status effect, and when it ends stops its motion and goes back through its emitter to the pool. It has
/// no Update of its own: <see cref="BulletManager"/> steps every live bullet from one array. Every monster it has hit
/// is remembered with the generation of that use, so a monster reused from its pool counts as a new one.
/// </summary>
public class BulletController : Component, IPoolable, ISlotted
{
    public BulletType bulletType;
    public BulletUnitState state = BulletUnitState.Idle;
    public bool colliderEnable = true;
    public BulletColliderController? colliderController;
    public BulletTrack? track;
    public BulletObject? bulletData;
    public BulletInfo? bulletInfo;

    /// <summary>Seconds the bullet has been Enabled.</summary>
    public float duration;

    // Place in the manager's live array; -1 while not flying.
    internal int ListSlot = -1;

    int ISlotted.ListSlot { get => ListSlot; set => ListSlot = value; }

    // The map of hit monsters is rented while the bullet flies: maps in quick rotation grow to the crowds their
    // kind meets once, where one per pooled copy would each grow on its own first crowd.
    private BulletHurtMap? _map;
    private BulletSpawner? _spawner;
    private bool _stopping;
    private float _stopLeft;
    private readonly BulletColliderController.ColliderDelegate _onEnter;
    private readonly BulletColliderController.ColliderDelegate _onStay;

    /// <summary>Bumped every time the copy is taken from its pool; a <see cref="BulletRef"/> holding an older value is stale.</summary>
    public int Generation { get; private set; }

    /// <summary>The emitter that put this use of the bullet out (null for a bullet started by hand).</summary>
    public BulletSpawner? Spawner => _spawner;

    /// <summary>Monsters in the map of hit monsters.</summary>
    public int HurtCount => _map?.Count ?? 0;

    /// <summary>True from <see cref="InitData"/> until the bullet is back in its pool.</summary>
    public bool IsFlying => ListSlot >= 0;

    /// <summary>A handle to this use of the bullet.</summary>
    public BulletRef Ref => new(this, Generation);

    /// <summary>
    /// Seconds since <paramref name="monster"/> was last hit by this bullet, or null when it is not in the map. Kept
    /// for bullets that hit at intervals; a bullet that hits once never looks at the time, so it reads 0.
    /// </summary>
    public float? HurtSecondsOf(MonsterBase monster)
    {
        int i = _map?.Peek(monster) ?? -1;
        return i >= 0 ? _map!.Entries[i].Seconds : null;
    }

    /// <summary>Ties this use to the emitter that made it; called before the kind's placement.</summary>
    public void Bind(BulletSpawner spawner) => _spawner = spawner;

    /// <summary>Starts the bullet: the held weapon of the kind, Enabled, lifetime 0, an empty map of hit monsters, and its motion.</summary>
    public virtual void InitData(BulletType bulletType)
    {
        this.bulletType = bulletType;
        bulletData = DataMng.Instance.RoleData.GetBullet(bulletType);
        bulletInfo = RoleManager.Instance?.roleLogic?.GetBulletInfo(bulletType);
        state = BulletUnitState.Enabled;
        duration = 0f;
        _stopping = false;
        // A copy serves one kind, so this changes only on its first flight.
        colliderController?.SetHearsStays(bulletData is not { hurtType: (int)BulletHurtType.Once });
        colliderController?.SetCanHit(true);

        ClearHurt();
        _map = BulletHurtMap.Rent(bulletType);
        if (track is not null)
        {
            track.InitData(bulletType);
            track.StartMove();
        }

        BulletManager.Instance?.AddLive(this);
    }

    /// <summary>The hit rule for one report of contact with <paramref name="monster"/> (also called by the chain for each link).</summary>
    public virtual void OnColliderSuccess(MonsterBase? monster)
    {
        var data = bulletData;
        var map = _map;
        if (monster is null || data is null || map is null || state != BulletUnitState.Enabled)
        {
            return;
        }

        int cap = data.hurtCount;
        int at = IndexOf(monster);
        if (at < 0)
        {
            if (cap > 0 && map.Count >= cap)
            {
                return;
            }

            HurtMonster(monster);
            AddHurt(monster);
            if (data.hurtType == (int)BulletHurtType.Once && cap > 0 && map.Count >= cap)
            {
                state = BulletUnitState.Disabled;
            }
        }
        else if (data.hurtType == (int)BulletHurtType.Interval && map.Entries[at].Seconds >= data.hurtCd)
        {
            map.Entries[at].Seconds = 0f;
            HurtMonster(monster);
        }
    }

    /// <summary>The damage and effect of one hit: the weapon's damage with its spread, the evolved chain's fixed strike, the status effect, the shadow's heal.</summary>
    public void HurtMonster(MonsterBase monster)
    {
        var data = bulletData;
        if (state != BulletUnitState.Enabled || data is null || monster.bDeath)
        {
            return;
        }

        bool power = data.IsPower();
        bool boss = monster.GetMonsterType() == MonsterType.Boss;
        var kind = WeaponKinds.Of(data.type);
        int damage = BulletHelper.CalcFinalDamage((int)data.FDamage);
        if (kind is not null)
        {
            damage = kind.HitDamage(damage, power, boss);
        }

        monster.GetHurt(damage);
        HitsLanded++;
        RunStats.AddWeaponDamage(data.type, damage, false, monster.CenterPosition);
        if (!monster.bDeath && data.buffType != 0)
        {
            float v = data.FBuffValue;
            if (!boss)
            {
                monster.AddBuff((BuffType)data.buffType, v);
            }
            else if (power)
            {
                monster.AddBuff((BuffType)data.buffType, 0.1f * v);
            }
        }

        if (monster.bDeath)
        {
            kind?.OnKill(power);
        }
    }

    /// <summary>
    /// Whether bullets put aside the contacts they cannot act on and stop listening while they end (true). Off, they
    /// hear every contact and ignore what they cannot use: the same hits, found the slow way; tests compare the two.
    /// </summary>
    internal static bool SparesContacts = true;

    /// <summary>Hits hero bullets have landed since the process started (contacts acted on); read by the battle benchmark.</summary>
    internal static long HitsLanded;

    public bool CheckHurt() => state == BulletUnitState.Enabled;

    public void SetDisabled() => state = BulletUnitState.Disabled;

    public void RefreshState()
    {
        if (state == BulletUnitState.Disabled)
        {
            StopBullet();
            state = BulletUnitState.Idle;
        }
    }

    /// <summary>Ends the bullet: the map is cleared and the motion stopped; after the motion's ending it goes back to the pool.</summary>
    public void StopBullet()
    {
        if (_stopping || !IsFlying)
        {
            return;
        }

        ClearHurt();
        _stopping = true;
        _stopLeft = track?.StopMove() ?? 0f;
        if (SparesContacts)
        {
            colliderController?.SetCanHit(false);
        }
    }

    /// <summary>
    /// One step of the bullet, from the manager's loop: lifetime, a due stop, the hit timers, the motion, and the
    /// ending. True when the bullet has finished and must leave the live array.
    /// </summary>
    internal bool Step(float dt)
    {
        var data = bulletData;
        if (state == BulletUnitState.Enabled)
        {
            duration += dt;
            if (data is not null)
            {
                float life = data.FDuration;
                if (life > 0f && duration >= life)
                {
                    state = BulletUnitState.Disabled;
                }
            }
        }

        if (state == BulletUnitState.Disabled)
        {
            StopBullet();
            state = BulletUnitState.Idle;
        }

        // Only a bullet hitting at intervals reads the time since a hit: a piercing shot in a crowd holds hundreds.
        if (_map is { Count: > 0 } aging && data is { hurtType: (int)BulletHurtType.Interval })
        {
            aging.Age(dt, data);
        }

        track?.Step(dt);
        if (_stopping)
        {
            _stopLeft -= dt;
            return _stopLeft <= 0f;
        }

        return false;
    }

    /// <summary>After the manager took the bullet out of its array: back to the pool through its emitter.</summary>
    internal void Finish()
    {
        _stopping = false;
        state = BulletUnitState.Idle;
        ClearHurt();
        var spawner = _spawner;
        _spawner = null;
        if (spawner is not null)
        {
            spawner.Recycle(GameObject);
        }
        else
        {
            ObjectPooler.Instance?.Despawn(GameObject);
        }
    }

    public void Spawn() => Generation++;

    public void Despawn()
    {
        // Back in the pool by any road (a stop, an aura rebuilt, a cleared run): it is no longer flying.
        BulletManager.Instance?.RemoveLive(this);
        state = BulletUnitState.Idle;
        _stopping = false;
        ClearHurt();
    }

    public BulletController()
    {
        // Made with the copy, so its first use allocates nothing.
        _onEnter = OnEnter;
        _onStay = OnStay;
    }

    protected override void Awake()
    {
        track ??= GetComponent<BulletTrack>();
        if (colliderEnable && colliderController is not null)
        {
            colliderController.onTriggerEnter = _onEnter;
            colliderController.onTriggerStay = _onStay;
        }
    }

    protected override void OnDestroy() => BulletManager.Instance?.RemoveLive(this);

    // Every contact is reported as it begins and then once per step while it lasts. A Once bullet hits a monster at
    // most once and a cap it reaches ends it, so for it the first report is the only one that can do anything:
    // it listens to beginnings alone and then puts the contact aside for as long as it lasts (its end is of no use
    // to it either), so the crowd it flies through reaches it only as the monsters it meets anew. Interval bullets hit again while contact lasts, so they take
    // the stays (the first stay comes in the same step as the beginning) and put each contact aside until its
    // monster's next hit is due.
    private void OnEnter(Collider2D other)
    {
        if (bulletData is not { hurtType: (int)BulletHurtType.Once })
        {
            return;
        }

        if (state == BulletUnitState.Enabled && MonsterBase.Of(other) is { } monster)
        {
            OnColliderSuccess(monster);
        }

        // Hit now, met before, or the bullet past hitting: this contact has nothing more for it.
        if (SparesContacts)
        {
            Physics2D.PutContactAside(float.PositiveInfinity);
        }
    }

    private void OnStay(Collider2D other)
    {
        if (state == BulletUnitState.Enabled && bulletData is { hurtType: not (int)BulletHurtType.Once } data && MonsterBase.Of(other) is { } monster)
        {
            OnColliderSuccess(monster);

            // Until the monster's interval is up its stays change nothing (a fire over a crowd touches hundreds each
            // step): the contact is put aside until a little before the next hit is due, so that step's stay still
            // comes.
            if (state == BulletUnitState.Enabled && data.hurtType == (int)BulletHurtType.Interval && _map is { } map
                && map.Peek(monster) is var at and >= 0)
            {
                float left = data.hurtCd - map.Entries[at].Seconds - MuteMarginSeconds;
                if (left > 0f && SparesContacts)
                {
                    Physics2D.PutContactAside(left);
                }
            }
        }
    }

    // The hit clock sums the frames' steps in single precision while the aside reads the battle clock: this much
    // earlier, the first stay a hit is due at is never put aside, and an early stay only finds the time not yet up.
    private const float MuteMarginSeconds = 0.002f;

    private int IndexOf(MonsterBase monster) => _map?.IndexOf(monster) ?? -1;

    private void AddHurt(MonsterBase monster) => _map?.Add(monster);

    private void ClearHurt()
    {
        if (_map is { } map)
        {
            _map = null;
            BulletHurtMap.Return(map);
        }
    }
}

/// <summary>
/// The monsters one flying bullet has hit, each with the generation of that use of it and the seconds since its last
/// hit; found by monster in constant time. Rented for a flight and given back cleared. A map holds room for what it
/// holds: it grows by doubling as its bullet meets a crowd, and goes back to the smallest room when it is given back.
/// The arrays it grows into and lets go of are shared among all maps by size (<see cref="HurtArrays"/>), so a
/// battle's maps reuse the same few large arrays instead of each keeping the largest crowd it ever met: the memory
/// follows the crowds hit now, and once every size is in the pools growing allocates nothing.
/// </summary>
internal sealed class BulletHurtMap
{
    /// <summary>The room of a map that has not grown.</summary>
    internal const int SmallestRoom = 16;

    private static Stack<BulletHurtMap> Free = new();

    public HurtEntry[] Entries;
    public int Count;

    // Entry places by monster serial: open addressing with linear probing, at most half full. Slots hold serial + 1
    // (0 is free) and the entry's place; a removal shifts the probe run back, so no tombstones build up.
    private int[] _keys;
    private int[] _places;

    static BulletHurtMap()
    {
        EngineReset.Register(() =>
        {
            Free = new Stack<BulletHurtMap>();
            HurtArrays.Forget();
            Made = 0;
        });
    }

    private BulletHurtMap()
    {
        Entries = HurtArrays.RentEntries(SmallestRoom);
        _keys = HurtArrays.RentSlots(2 * SmallestRoom);
        _places = HurtArrays.RentSlots(2 * SmallestRoom);
    }

    /// <summary>Maps made since the last engine reset (each flight rents one; a new one only when none is free).</summary>
    public static int Made { get; private set; }

    /// <summary>A map for a flight of a bullet of <paramref name="kind"/>: empty, with the smallest room.</summary>
    public static BulletHurtMap Rent(BulletType kind)
    {
        _ = kind;
        if (Free.TryPop(out var map))
        {
            return map;
        }

        Made++;
        return new BulletHurtMap();
    }

    /// <summary>Gives the map back: cleared, and its grown arrays back to the shared pools.</summary>
    public static void Return(BulletHurtMap map)
    {
        map.Clear();
        if (map.Entries.Length > SmallestRoom)
        {
            map.Resize(SmallestRoom);
        }

        Free.Push(map);
    }

    /// <summary>The entry of <paramref name="monster"/>, or −1; an entry of an earlier use of that monster is dropped (it is a new monster now).</summary>
    public int IndexOf(MonsterBase monster)
    {
        int i = Find(monster.Serial);
        if (i < 0)
        {
            return -1;
        }

        if (Entries[i].Generation != monster.Generation)
        {
            RemoveAt(i);
            return -1;
        }

        return i;
    }

    /// <summary>The entry of this use of <paramref name="monster"/>, or −1; changes nothing.</summary>
    public int Peek(MonsterBase monster)
    {
        int i = Find(monster.Serial);
        return i >= 0 && Entries[i].Generation == monster.Generation ? i : -1;
    }

    public void Add(MonsterBase monster)
    {
        if (Count == Entries.Length)
        {
            Resize(Count * 2);
        }

        Entries[Count] = new HurtEntry { Monster = monster, Generation = monster.Generation, Seconds = 0f };
        Put(monster.Serial, Count);
        Count++;
    }

    /// <summary>Adds the step's time to every entry; an Interval bullet forgets monsters not hit again within its interval.</summary>
    public void Age(float dt, BulletObject? data)
    {
        bool interval = data is not null && data.hurtType == (int)BulletHurtType.Interval;
        float cd = data?.hurtCd ?? 0f;
        for (int i = Count - 1; i >= 0; i--)
        {
            Entries[i].Seconds += dt;
            if (interval && Entries[i].Seconds > cd)
            {
                RemoveAt(i);
            }
        }
    }

    public void Clear()
    {
        if (Count == 0)
        {
            return;
        }

        // Only the slots in use are cleared: a roomy map given a short flight costs that flight's size.
        int mask = _keys.Length - 1;
        for (int i = 0; i < Count; i++)
        {
            int at = Home(Entries[i].Monster.Serial, mask);
            while (_keys[at] != 0)
            {
                _keys[at] = 0;
                at = (at + 1) & mask;
            }
        }

        Array.Clear(Entries, 0, Count);
        Count = 0;
    }

    /// <summary>Room for <paramref name="room"/> entries (at least the count), with a slot table twice that: arrays from the pools, the old ones back to them.</summary>
    private void Resize(int room)
    {
        var entries = HurtArrays.RentEntries(room);
        Array.Copy(Entries, entries, Count);
        HurtArrays.Return(Entries);
        Entries = entries;
        HurtArrays.Return(_keys);
        HurtArrays.Return(_places);
        _keys = HurtArrays.RentSlots(2 * room);
        _places = HurtArrays.RentSlots(2 * room);
        for (int i = 0; i < Count; i++)
        {
            Put(Entries[i].Monster.Serial, i);
        }
    }

    internal static int Home(int serial, int mask) => (int)(((uint)serial * 0x9E3779B1u) >> 8) & mask;

    private int Find(int serial)
    {
        var keys = _keys;
        int mask = keys.Length - 1, key = serial + 1;
        for (int at = Home(serial, mask); ; at = (at + 1) & mask)
        {
            int k = keys[at];
            if (k == key)
            {
                return _places[at];
            }

            if (k == 0)
            {
                return -1;
            }
        }
    }

    private void Put(int serial, int place)
    {
        var keys = _keys;
        int mask = keys.Length - 1, key = serial + 1;
        int at = Home(serial, mask);
        while (keys[at] != 0 && keys[at] != key)
        {
            at = (at + 1) & mask;
        }

        keys[at] = key;
        _places[at] = place;
    }

    private void Unput(int serial)
    {
        var keys = _keys;
        int mask = keys.Length - 1, key = serial + 1;
        int at = Home(serial, mask);
        while (keys[at] != key)
        {
            if (keys[at] == 0)
            {
                return;
            }

            at = (at + 1) & mask;
        }

        // Backward-shift deletion: later members of the run move into the hole when the hole lies on their way home.
        int hole = at;
        for (int next = (hole + 1) & mask; keys[next] != 0; next = (next + 1) & mask)
        {
            int home = Home(keys[next] - 1, mask);
            bool movable = hole <= next ? home <= hole || home > next : home <= hole && home > next;
            if (movable)
            {
                keys[hole] = keys[next];
                _places[hole] = _places[next];
                hole = next;
            }
        }

        keys[hole] = 0;
    }

    private void RemoveAt(int i)
    {
        Unput(Entries[i].Monster.Serial);
        int last = --Count;
        if (i != last)
        {
            Entries[i] = Entries[last];
            Put(Entries[i].Monster.Serial, i);
        }

        Entries[last] = default;
    }

    internal struct HurtEntry
    {
        public MonsterBase Monster;
        public int Generation;
        public float Seconds;
    }
}

/// <summary>
/// The arrays of the hit maps, pooled by size (powers of two): a map that grows takes the next size from here and
/// gives its old arrays back, and a map given back returns its grown ones. Entry arrays come back cleared (they
/// name monsters), and so do the int arrays (a map's slot table must start empty).
/// </summary>
internal static class HurtArrays
{
    private const int Sizes = 31;

    private static Stack<BulletHurtMap.HurtEntry[]>?[] _entries = new Stack<BulletHurtMap.HurtEntry[]>?[Sizes];
    private static Stack<int[]>?[] _slots = new Stack<int[]>?[Sizes];

    /// <summary>Arrays made since the last reset (a new one only when the pool of its size is empty).</summary>
    public static int Made { get; private set; }

    // Arrays made of each size: when a size runs out, a quarter as many again are made at once, so a crowd that
    // keeps nudging its peak makes arrays now and then in a batch instead of one at every new high.
    private static int[] _madeEntries = new int[Sizes];
    private static int[] _madeSlots = new int[Sizes];

    public static BulletHurtMap.HurtEntry[] RentEntries(int n)
    {
        int size = SizeOf(n);
        var free = _entries[size] ??= new Stack<BulletHurtMap.HurtEntry[]>();
        if (free.Count == 0)
        {
            for (int more = Math.Max(1, _madeEntries[size] / 4); more > 0; more--)
            {
                free.Push(new BulletHurtMap.HurtEntry[n]);
                _madeEntries[size]++;
                Made++;
            }
        }

        return free.Pop();
    }

    public static int[] RentSlots(int n)
    {
        int size = SizeOf(n);
        var free = _slots[size] ??= new Stack<int[]>();
        if (free.Count == 0)
        {
            for (int more = Math.Max(1, _madeSlots[size] / 4); more > 0; more--)
            {
                free.Push(new int[n]);
                _madeSlots[size]++;
                Made++;
            }
        }

        return free.Pop();
    }

    public static void Return(BulletHurtMap.HurtEntry[] a)
    {
        Array.Clear(a);
        (_entries[SizeOf(a.Length)] ??= new Stack<BulletHurtMap.HurtEntry[]>()).Push(a);
    }

    public static void Return(int[] a)
    {
        // Slot tables and place tables share the pool, and a slot table must come out empty.
        Array.Clear(a);
        (_slots[SizeOf(a.Length)] ??= new Stack<int[]>()).Push(a);
    }

    public static void Forget()
    {
        Array.Clear(_entries);
        Array.Clear(_slots);
        Array.Clear(_madeEntries);
        Array.Clear(_madeSlots);
        Made = 0;
    }

    // Sizes are powers of two, so the size class is the bit's place.
    private static int SizeOf(int n) => System.Numerics.BitOperations.Log2((uint)n);
}

/// <summary>A reference to one use of a pooled hero bullet: stale once it went back to its pool or was taken again.</summary>
public readonly record struct BulletRef(BulletController Bullet, int Generation)
{
    public bool IsAlive => Bullet is not null && Bullet.Generation == Generation && Bullet.IsFlying;
}
