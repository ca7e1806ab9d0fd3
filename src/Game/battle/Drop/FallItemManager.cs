using System.Numerics;
using System.Runtime.CompilerServices;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The drops of a run: rolls a dead monster's drops, places them from pools, starts the flight of items within the
/// role's attraction radius (or of all of them, with the pickup skill, once more than <see cref="AUTO_PICK_NUM"/>
/// lie about), steps the flights and applies what is collected: experience to the role, money to the player's
/// records, an award offer for a chest. Items live in one array per kind and one array of flying items; removal
/// swaps with the last, so collecting hundreds a frame costs nothing per item left. Runs only while a run goes,
/// on battle time (flights freeze during a pause). Main thread only.
/// </summary>
public sealed class FallItemManager : Component
{
    public const int AUTO_PICK_NUM = 100;
    public const int PoolSize = 50;
    public const int TypeExp = 1;
    public const int TypeMoney = 2;
    public const int TypeChest = 3;
    public const string GetCoinSound = "GetCoin";
    public const string GetExpSound = "GetExp";

    private static FallItemManager? _instance;

    /// <summary>The template whose pool serves each drop id.</summary>
    public readonly Dictionary<int, Prefab> FallItemObjectPool = new();

    public FallItemTemplate? _fallItemTemplate;

    // Per drop kind (in table order): its row, its template and the items of that kind in the world.
    private readonly List<FallItemInfo> _rows = new();
    private readonly Dictionary<int, int> _kindOf = new();
    private FallItem[][] _fallItems = [];
    private SpriteBatch[] _looks = [];

    // Per kind, beside the list: what the passes read of each item without reading the item.
    private Beside[][] _beside = [];

    // Battle seconds the looks have turned through.
    private double _lookClock;
    private int[] _counts = [];
    private FallItem[] _AnimItems = new FallItem[64];
    private int _animCount;
    private int _total;

    static FallItemManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static FallItemManager? Instance => _instance;

    /// <summary>Times the drops were cleared (each run's start and end clears them).</summary>
    public int ClearCount { get; private set; }

    /// <summary>Items in the world, lying or flying.</summary>
    public int ItemCount => _total;

    /// <summary>Items lying still.</summary>
    public int LyingCount => _total - _animCount;

    /// <summary>Items flying to the role.</summary>
    public int FlyingCount => _animCount;

    /// <summary>Items of drop id <paramref name="dropId"/> in the world.</summary>
    public int CountOf(int dropId) => _kindOf.TryGetValue(dropId, out int k) ? _counts[k] : 0;

    /// <summary>The items of drop id <paramref name="dropId"/> in the world; valid until the next change.</summary>
    public ReadOnlySpan<FallItem> ItemsOf(int dropId) => _kindOf.TryGetValue(dropId, out int k) ? _fallItems[k].AsSpan(0, _counts[k]) : default;

    /// <summary>The flying items; valid until the next change.</summary>
    public ReadOnlySpan<FallItem> AnimItems => _AnimItems.AsSpan(0, _animCount);

    /// <summary>Makes one pool of <see cref="PoolSize"/> per drop row, in table order; called when the component starts.</summary>
    public void Initialize()
    {
        _fallItemTemplate = TemplateManager.Instance?.GetTemp<FallItemTemplate>();
        _rows.Clear();
        _kindOf.Clear();
        FallItemObjectPool.Clear();
        if (_fallItemTemplate is null)
        {
            VornDebug.Error("FallItemManager: the drop table is not loaded");
            return;
        }

        foreach (var row in _fallItemTemplate.Rows)
        {
            _kindOf[row._Id] = _rows.Count;
            _rows.Add(row);
            var template = ZelResManager.Instance.LoadGameObject(row._PrefabPath);
            if (template is not null && ObjectPooler.Instance?.CreateObjectPool(template, PoolSize) is not null)
            {
                FallItemObjectPool[row._Id] = template;
            }
        }

        _fallItems = new FallItem[_rows.Count][];
        _counts = new int[_rows.Count];
        _looks = new SpriteBatch[_rows.Count];
        _beside = new Beside[_rows.Count][];
        for (int k = 0; k < _rows.Count; k++)
        {
            _fallItems[k] = new FallItem[64];
            _beside[k] = new Beside[64];

            // Each kind's items are drawn by one renderer, from a quad per item at its place in the kind's list.
            _looks[k] = SpriteBatch.Create("Drops_" + _rows[k]._Id, Transform, ArtOrder.Drop);
        }
    }

    /// <summary>
    /// Rolls each drop of monster <paramref name="id"/> on its own and places those that come up at
    /// <paramref name="AddPosition"/>. Every chance is scaled by the endless drop factor; an endless run drops no
    /// money, and a chance of 0 never comes up.
    /// </summary>
    public void SpawnFallItemByMonster(int id, Vector3 AddPosition)
    {
        var row = MonsterManager.Instance?.GetTemplById(id) ?? TemplateManager.Instance?.GetTemp<MonsterTemplate>()?.GetMonsterInfo(id);
        if (row is null)
        {
            return;
        }

        bool endless = GameManager.Instance?.state == GameState.Endless;
        var drops = row._FallItem;
        var chances = row._FallProbablity;
        int n = Math.Min(drops.Length, chances.Length);
        for (int i = 0; i < n; i++)
        {
            float chance = chances[i];
            if (endless && TypeOf(drops[i]) == TypeMoney)
            {
                chance = 0f;
            }
            else
            {
                chance *= LevelManager.ENDLESS_FALL_PROP_PROBABLITY;
            }

            float r = GameRandom.Value;
            if (chance > 0f && r <= chance)
            {
                SpawnFallItem(drops[i], AddPosition);
            }
        }
    }

    /// <summary>Places one item of drop id <paramref name="Id"/>; an id without a pool logs "Error Exp item id".</summary>
    public FallItem? SpawnFallItem(int Id, Vector3 AddPosition)
    {
        if (!FallItemObjectPool.TryGetValue(Id, out var template) || !_kindOf.TryGetValue(Id, out int k))
        {
            VornDebug.Error("Error Exp item id");
            return null;
        }

        var go = ObjectPooler.Instance?.Spawn(template, AddPosition);
        if (go is null || !go.TryGetComponent<FallItem>(out var item))
        {
            return null;
        }

        item.Initialize(Id);
        if (item.Slot >= 0)
        {
            // A copy still listed (returned behind the manager's back) leaves its old place first.
            Unlist(item);
        }

        ref var list = ref _fallItems[k];
        if (_counts[k] == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
            Array.Resize(ref _beside[k], list.Length);
        }

        item.Kind = k;
        item.Slot = _counts[k];
        _beside[k][item.Slot] = new Beside { Lying = item.AnimStatus == FallItem.StatusLying, LookAt = _lookClock, LookDue = _lookClock };
        list[_counts[k]++] = item;
        item.HandLookTo(ref _looks[k].Add());
        _total++;
        return item;
    }

    /// <summary>Applies a collected item (experience, money, or a chest's award offer) and returns it to its pool; an item already collected is left alone.</summary>
    public void ObtainItem(int itemId, FallItem? Item)
    {
        if (Item is null || !Item.InWorld)
        {
            return;
        }

        Item.AnimStatus = FallItem.StatusCollected;
        var row = _kindOf.TryGetValue(itemId, out int k) ? _rows[k] : null;
        switch (row?._Type)
        {
            case TypeChest:
                AwardOffers.Enqueue(new AwardOffer(LevelUp: false, DataMng.Instance.RoleData.level));
                break;
            case TypeMoney:
                DataMng.Instance.RoleSlotData.AddMoney(row._Value);
                BattleSound.Play(GetCoinSound);
                break;
            case TypeExp:
                DataMng.Instance.RoleData.AddExp(row._Value);
                BattleSound.Play(GetExpSound);
                break;
        }

        DespawnFallItem(itemId, Item);
    }

    /// <summary>Makes every lying item fly to the role, whatever its distance and kind.</summary>
    public void PickUpAllItem()
    {
        for (int k = 0; k < _counts.Length; k++)
        {
            var list = _fallItems[k];
            for (int i = 0; i < _counts[k]; i++)
            {
                StartFlying(list[i]);
            }
        }
    }

    /// <summary>Returns an item to its pool and forgets it.</summary>
    public void DespawnFallItem(int itemId, FallItem? Item)
    {
        if (Item is null)
        {
            return;
        }

        Unlist(Item);
        ObjectPooler.Instance?.Despawn(Item.GameObject);
    }

    /// <summary>Forgets every item of the run and returns each to its pool.</summary>
    public void ClearItem()
    {
        ClearCount++;
        for (int k = 0; k < _counts.Length; k++)
        {
            var list = _fallItems[k];
            for (int i = _counts[k] - 1; i >= 0; i--)
            {
                var item = list[i];
                list[i] = null!;
                item.Slot = -1;
                item.FlySlot = -1;
                if (EngineObject.IsAlive(item.GameObject))
                {
                    ObjectPooler.Instance?.Despawn(item.GameObject);
                }
            }

            Array.Clear(_beside[k], 0, _counts[k]);
            _counts[k] = 0;
            _looks[k].Clear();
        }

        Array.Clear(_AnimItems, 0, _animCount);
        _animCount = 0;
        _total = 0;
    }

    /// <summary>Writes the places of up to <c>into.Length</c> lying drops within <paramref name="radius"/> of <paramref name="at"/> (in no order); returns how many.</summary>
    public int LyingWithin(Vector2 at, float radius, Span<Vector2> into)
    {
        float r2 = radius * radius;
        int n = 0;
        for (int k = 0; k < _counts.Length; k++)
        {
            var beside = _beside[k];
            var looks = _looks[k];
            for (int i = 0, count = _counts[k]; i < count && n < into.Length; i++)
            {
                if (beside[i].Lying && Vector2.DistanceSquared(looks[i].Position, at) <= r2)
                {
                    into[n++] = looks[i].Position;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// The lying item nearest to <paramref name="at"/> within <paramref name="radius"/>, kinds in table order and
    /// the last of equals winning; read from the places kept beside the lists, no item touched.
    /// </summary>
    public bool NearestLying(Vector2 at, float radius, out Vector2 where)
    {
        where = default;
        float best = radius * radius;
        bool found = false;
        for (int k = 0; k < _counts.Length; k++)
        {
            var beside = _beside[k];
            var looks = _looks[k];
            for (int i = 0, n = _counts[k]; i < n; i++)
            {
                if (!beside[i].Lying)
                {
                    continue;
                }

                var p = looks[i].Position;
                float d2 = Vector2.DistanceSquared(p, at);
                if (d2 <= best)
                {
                    best = d2;
                    where = p;
                    found = true;
                }
            }
        }

        return found;
    }

    /// <summary>The drop row's type (1 experience, 2 money, 3 chest), or 0 for an unknown id.</summary>
    public int TypeOf(int dropId) => _kindOf.TryGetValue(dropId, out int k) ? _rows[k]._Type : 0;

    protected override void Awake()
    {
        _instance = this;
        BattleBehaviours.Install();
    }

    protected override void Start() => Initialize();

    protected override void Update()
    {
        if (GameManager.Instance is not { } game || !game.IsBattleStepping)
        {
            return;
        }

        var data = DataMng.Instance.RoleData;
        var p3 = game.GetPlayerPos();
        var role = new Vector2(p3.X, p3.Y);
        float dt = Time.ScaledDeltaSeconds;
        if (dt > 0f)
        {
            _lookClock += dt;
        }

        if (!PickupCheck(data, role, dt) && dt > 0f)
        {
            // Everything was sent flying at once; the looks still turn.
            for (int k = 0; k < _counts.Length; k++)
            {
                for (int i = 0; i < _counts[k]; i++)
                {
                    StepLook(k, i);
                }
            }
        }

        FlightStep(dt, role, data.pickRadius);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    // One pass over the lying items: each is sent flying or collected when the role is near enough, and the look
    // of each one left turns (a pass of its own would read the thousands of items again). False when the pickup
    // skill sent them all flying instead, and nothing was looked at.
    private bool PickupCheck(RoleData data, Vector2 role, float dt)
    {
        if (data.autoPick && _total > AUTO_PICK_NUM)
        {
            PickUpAllItem();
            return false;
        }

        float appeal = data.appealRadius;
        float pick = data.pickRadius;
        float appealSq = appeal * appeal;
        float pickSq = pick * pick;
        for (int k = 0; k < _counts.Length; k++)
        {
            bool nearGet = _rows[k]._NearGet != 0;
            int id = _rows[k]._Id;
            var list = _fallItems[k];
            var looks = _looks[k];
            // Backwards: collecting swaps the last item into the gap, and that one has been looked at already.
            for (int i = _counts[k] - 1; i >= 0; i--)
            {
                if (i >= _counts[k])
                {
                    continue;
                }

                // Each quad holds its item's place: set as it joins the list and after each step of its flight,
                // the only moves a listed item makes.
                var item = list[i];
                float d2 = Vector2.DistanceSquared(looks[i].Position, role);
                if (d2 <= appealSq && !nearGet)
                {
                    StartFlying(item);
                }
                else if (d2 <= pickSq)
                {
                    ObtainItem(id, item);
                    continue;
                }

                if (dt > 0f)
                {
                    StepLook(k, i);
                }
            }
        }

        return true;
    }

    // The look of the item at i of kind k, when it is due: told the battle time since its last step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void StepLook(int k, int i)
    {
        ref var b = ref _beside[k][i];
        if (_lookClock < b.LookDue)
        {
            return;
        }

        float wait = _fallItems[k][i].StepLook((float)(_lookClock - b.LookAt), ref _looks[k][i]);
        b.LookAt = _lookClock;
        b.LookDue = _lookClock + wait;
    }

    private void FlightStep(float dt, Vector2 role, float pickRadius)
    {
        int i = 0;
        while (i < _animCount)
        {
            var item = _AnimItems[i];
            item.PlayPickUpAnim(dt, role, pickRadius);
            if (item.Slot >= 0)
            {
                // It lies no more once its flight has begun (its first step backs it away).
                _looks[item.Kind][item.Slot].Position = item.Transform.Position2D;
                _beside[item.Kind][item.Slot].Lying = item.AnimStatus == FallItem.StatusLying;
            }

            // A collected item has left the list and the last one took its place: step that one next.
            if (i < _animCount && ReferenceEquals(_AnimItems[i], item))
            {
                i++;
            }
        }
    }

    private void StartFlying(FallItem item)
    {
        if (item.AnimStatus != FallItem.StatusLying || item.FlySlot >= 0)
        {
            return;
        }

        if (_animCount == _AnimItems.Length)
        {
            Array.Resize(ref _AnimItems, _AnimItems.Length * 2);
        }

        item.FlySlot = _animCount;
        _AnimItems[_animCount++] = item;
    }

    private void Unlist(FallItem item)
    {
        int k = item.Kind;
        if (item.Slot >= 0 && k >= 0 && k < _counts.Length)
        {
            var list = _fallItems[k];
            int i = item.Slot;
            var last = list[--_counts[k]];
            list[i] = last;
            last.Slot = i;
            list[_counts[k]] = null!;
            _beside[k][i] = _beside[k][_counts[k]];
            _beside[k][_counts[k]] = default;
            _looks[k].RemoveAt(i);
            _total--;
        }

        item.Slot = -1;
        if (item.FlySlot >= 0)
        {
            int f = item.FlySlot;
            var last = _AnimItems[--_animCount];
            _AnimItems[f] = last;
            last.FlySlot = f;
            _AnimItems[_animCount] = null!;
            item.FlySlot = -1;
        }
    }

    // Kept beside each listed item at its place in its kind's list, and moved with it.
    private struct Beside
    {
        // Still where it landed (its quad holds that place).
        public bool Lying;

        // The look clock when the item's look last stepped, and when it is next due (its picture changes then):
        // most frames most items' pictures stay, and the pass leaves the item itself unread.
        public double LookAt;
        public double LookDue;
    }
}
