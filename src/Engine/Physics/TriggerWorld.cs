namespace Vorn.Engine.Physics;

/// <summary>
/// The trigger world: the slots of every collider taking part, the layer matrix, the place feed the transforms
/// write to, the listeners, last step's contacts, and the step as a pipeline of stages, each its own type:
/// <see cref="ShapeRefresh"/> (world shapes, settings and listeners), <see cref="TriggerGrid"/> (the layers' grids),
/// <see cref="PairLookup"/> (the overlapping pairs), <see cref="PairSort"/> (their keys in order),
/// <see cref="ContactDiff"/> (what goes on, begins and ends) and <see cref="ReportDispatch"/> (the reports).
/// <see cref="Physics2D"/> is the static face of the one world the engine runs. Main thread only.
/// </summary>
internal sealed class TriggerWorld
{
    private readonly uint[] _layerMasks = new uint[32];
    private readonly PlaceFeed _feed = new();
    private readonly ListenerTable _listeners = new();
    private readonly ShapeRefresh _refresh;
    private readonly TriggerGrid _grid = new();
    private readonly PairLookup _lookup;
    private readonly PairSort _sort = new();
    private readonly ContactDiff _diff = new();
    private readonly ContactIndex _index = new();
    private readonly ReportDispatch _dispatch;

    private int _generation;

    // Slots: stable small ids of the colliders, packed into pair keys. A freed slot is recycled only at the next
    // step, so pair keys met during the rest of the frame still name the collider they were made with.
    private Collider2D?[] _slotOwner = new Collider2D?[256];
    private int _slotCount;
    private int[] _freeSlots = new int[256];
    private int _freeCount;
    private int[] _pendingFree = new int[64];
    private int _pendingFreeCount;

    private PairSet _touching = new();
    private PairSet _next = new();
    private bool _stepping;

    public TriggerWorld()
    {
        _refresh = new ShapeRefresh(_feed, _listeners);
        _lookup = new PairLookup(_grid);
        _dispatch = new ReportDispatch(_listeners, _index);
        Reset();
    }

    /// <summary>Colliders currently taking part.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Heard contacts found by the last step, less those ended since by a disable.</summary>
    public int ContactCount { get; private set; }

    /// <summary>Side of a grid cell in the last step.</summary>
    public float CellSize => _grid.CellSize;

    /// <summary>The feed the colliders' transforms write their moves to.</summary>
    internal IPlaceFeed Feed => _feed;

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if (collide)
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetLayerCollision(int layerA, int layerB) => (_layerMasks[layerA] & (1u << layerB)) != 0;

    /// <summary>One step: the stages in order, then the reports. A call from inside a report is ignored.</summary>
    public void Step()
    {
        if (_stepping)
        {
            return;
        }

        _stepping = true;
        try
        {
            _index.ChainsReady = false;
            RecycleSlots();
            _listeners.ApplyChanges();
            if (_next.Keys.Length < _slotCount)
            {
                ReservePairs(_slotOwner.Length);
            }

            _next.Clear();
            _refresh.Run(_slotOwner, _slotCount);
            var shapes = _refresh.Shapes;
            var ears = _listeners.Ears;
            if (_grid.Build(shapes, ears, _slotCount, _layerMasks))
            {
                _lookup.Run(shapes, ears, _slotCount, _next);
                _sort.Run(_next, _slotCount);

                // Look-ups write keys directly; every pair starts the step with no state.
                Array.Clear(_next.States, 0, _next.Count);
            }

            _diff.Run(_touching, _next, ReportDispatch.Now);
            (_touching, _next) = (_next, _touching);
            _index.Invalidate();
            ContactCount = _touching.Count;
            _dispatch.Run(_touching, _diff.Ended, _diff.EndedStates, _diff.EndedCount, _slotCount);
            _index.ChainsReady = true;
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>See <see cref="Physics2D.MuteStays"/>.</summary>
    public void MuteStays(float seconds) => _dispatch.Mute(seconds);

    /// <summary>See <see cref="Physics2D.PutContactAside"/>.</summary>
    public void PutContactAside(float seconds) => _dispatch.PutAside(seconds);

    public void Register(Collider2D c)
    {
        if (c.Slot >= 0 && c.WorldGeneration == _generation)
        {
            return;
        }

        int slot;
        if (_freeCount > 0)
        {
            slot = _freeSlots[--_freeCount];
        }
        else
        {
            if (_slotCount == _slotOwner.Length)
            {
                Array.Resize(ref _slotOwner, _slotCount * 2);
            }

            slot = _slotCount++;
        }

        _slotOwner[slot] = c;
        _listeners.EnsureCapacity(slot + 1);
        _grid.EnsureCapacity(slot + 1);
        _refresh.Claim(slot, c);
        _listeners.Claim(slot, c, c.Listening);
        c.Slot = slot;
        c.WorldGeneration = _generation;
        ColliderCount++;
    }

    public void Unregister(Collider2D c)
    {
        if (c.Slot < 0 || c.WorldGeneration != _generation)
        {
            c.Slot = -1;
            return;
        }

        int slot = c.Slot;
        ContactCount -= _index.EndContactsOf(slot, _touching, _slotOwner, _slotCount);
        c.Slot = -1;
        ColliderCount--;
        if (_pendingFreeCount == _pendingFree.Length)
        {
            Array.Resize(ref _pendingFree, _pendingFreeCount * 2);
        }

        // The owner stays set until the next step recycles the slot, so reports later in this frame still find it;
        // the step skips it because recycling runs first.
        _pendingFree[_pendingFreeCount++] = slot;
    }

    /// <summary>The collider's offset or size, its object's layer or components changed: read again at the next step.</summary>
    public void ShapeChanged(Collider2D c)
    {
        if (c.Slot >= 0 && c.WorldGeneration == _generation)
        {
            _refresh.Invalidate(c.Slot);
        }
    }

    /// <summary>Whether the collider listens changed (see <see cref="Collider2D.Listening"/>).</summary>
    public void ListeningChanged(Collider2D c)
    {
        if (c.Slot >= 0 && c.WorldGeneration == _generation)
        {
            _listeners.SetListening(c.Slot, c.Listening);
        }
    }

    public void ObjectChanged(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider2D c)
            {
                ShapeChanged(c);
            }
        }
    }

    /// <summary>Forgets every collider and contact and makes all layers collide again; keeps the arrays.</summary>
    public void Reset()
    {
        _generation++;
        Array.Fill(_layerMasks, uint.MaxValue);
        Array.Clear(_slotOwner);
        _slotCount = 0;
        _freeCount = 0;
        _pendingFreeCount = 0;
        ColliderCount = 0;
        _touching.Clear();
        _next.Clear();
        _diff.Forget();
        _index.Forget();
        _stepping = false;
        ContactCount = 0;
        _refresh.Forget();
        _listeners.Forget();
        _grid.Forget();
    }

    /// <summary>Lets go of the arrays the pair lists grew; only between steps with no contacts.</summary>
    public void ShrinkPairLists()
    {
        if (_touching.Count == 0 && _next.Count == 0)
        {
            _touching = new PairSet();
            _next = new PairSet();
        }
    }

    // Room for a contact per slot in every table the pairs fill, taken as the slots grow: a crowd's contacts come
    // and go with its volleys, and a new peak must not grow a table in the middle of a battle. Beyond a contact per
    // shape the tables still double as they need.
    private void ReservePairs(int slots)
    {
        int pairs = slots;
        _touching.Reserve(pairs);
        _next.Reserve(pairs);
        _sort.ReservePairs(pairs);
        _diff.Reserve(pairs / 4);
        _index.Reserve(slots, pairs);
    }

    private void RecycleSlots()
    {
        if (_freeCount + _pendingFreeCount > _freeSlots.Length)
        {
            Array.Resize(ref _freeSlots, Math.Max(_freeSlots.Length * 2, _freeCount + _pendingFreeCount));
        }

        for (int i = 0; i < _pendingFreeCount; i++)
        {
            int s = _pendingFree[i];
            _slotOwner[s] = null;
            _refresh.LetGo(s);
            _listeners.LetGo(s);
            _freeSlots[_freeCount++] = s;
        }

        _pendingFreeCount = 0;
    }
}
