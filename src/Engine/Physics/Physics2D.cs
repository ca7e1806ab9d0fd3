using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Physics;

/// <summary>
/// The trigger world: every enabled <see cref="Collider2D"/> on an active object, the layer collision matrix and
/// the per-frame step that finds overlapping pairs and reports their begin, stay and end to
/// <see cref="ITriggerListener"/> components. Main thread only. The step runs once per frame in
/// <see cref="FramePhase.Physics"/> (after the scene's Update) and is skipped in frames whose scaled delta is 0,
/// so nothing is reported while game time is paused; contacts that end by a disable are still reported at once.
/// After warm-up (arrays grown to the peak number of colliders and pairs) a step allocates nothing.
/// <para>
/// Only contacts somebody hears are found and kept: a pair is a contact when at least one side's object has an
/// <see cref="ITriggerListener"/> (as the step last read the listeners). Two silent colliders are never paired,
/// so a listener added to an object that already overlaps a silent collider hears that contact begin at the next
/// step. A contact whose listeners all answer false to <see cref="ITriggerListener.HearsStays"/> is kept for its
/// begin and end and costs nothing in the steps between.
/// </para>
/// </summary>
public static class Physics2D
{
    internal const int EnterReport = 0;
    internal const int StayReport = 1;
    internal const int ExitReport = 2;

    // Pair states: which side has been told of the begin, whether last step's pair was found again, and a drop
    // flag for pairs ended early by a disable.
    private const byte EnteredLow = 1;
    private const byte EnteredHigh = 2;
    private const byte EnteredBoth = EnteredLow | EnteredHigh;
    private const byte SeenAgain = 4;
    private const byte Dropped = 8;

    private static readonly uint[] LayerMasks = new uint[32];

    private static int _generation;

    // Slots: stable small ids of the colliders, packed into pair keys. A freed slot is recycled only at the next
    // step, so pair keys met during the rest of the frame still name the collider they were made with.
    private static Collider2D?[] _slotOwner = new Collider2D?[256];
    private static int _slotCount;
    private static int[] _freeSlots = new int[256];
    private static int _freeCount;
    private static int[] _pendingFree = new int[64];
    private static int _pendingFreeCount;
    private static int _activeCount;

    private static PairSet _touching = new();
    private static PairSet _next = new();
    private static ulong[] _ended = new ulong[256];
    private static int _endedCount;
    private static bool _stepping;

    // Pairs of each slot in _touching as its higher side, chained from _highHead through _nextOfHigh (as indices
    // into it), linked while the step walks the pairs; its pairs as the lower side are one binary search away.
    // Ready once the walk is done: a collider that stops later ends its contacts without a pass over the pairs.
    private static int[] _highHead = new int[256];
    private static int[] _nextOfHigh = new int[512];
    private static int _chainSlots;
    private static bool _chainsReady;

    // Pairs of each slot in _touching (as indices into it), built on the first disable while the walk is not done.
    private static int[] _adjStart = new int[257];
    private static int[] _adjList = new int[512];
    private static int _adjSlots;
    private static bool _adjValid;

    private const int DispatchAhead = 8;
    private const int RecordsAhead = 16;

    private static readonly BroadPhase Broad = new();

    static Physics2D()
    {
        ResetState();
        GameObject.SettingsChanged = ObjectChanged;
    }

    /// <summary>Colliders currently taking part (enabled, on active objects).</summary>
    public static int ColliderCount => _activeCount;

    /// <summary>
    /// Heard contacts: pairs with a listener on at least one side found overlapping by the last step, less those
    /// ended since by a disable. Overlaps of two silent colliders are not counted (they are never looked for).
    /// </summary>
    public static int ContactCount { get; private set; }

    /// <summary>Side of a broad-phase grid cell in the last step, in world units; for diagnostics.</summary>
    public static float LastCellSize => Broad.CellSize;

    /// <summary>
    /// Sets whether objects on layers <paramref name="layerA"/> and <paramref name="layerB"/> (0–31) touch. Applies
    /// from the next step; pairs that stop colliding then report their end. All pairs collide after a reset.
    /// </summary>
    public static void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            LayerMasks[layerA] |= 1u << layerB;
            LayerMasks[layerB] |= 1u << layerA;
        }
        else
        {
            LayerMasks[layerA] &= ~(1u << layerB);
            LayerMasks[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>Whether layers <paramref name="layerA"/> and <paramref name="layerB"/> (0–31) touch.</summary>
    public static bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (LayerMasks[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>
    /// Finds this step's overlapping pairs and reports ends (pairs of the last step no longer overlapping), then
    /// for each overlapping pair its begin (when new) and its stay. Called by the frame loop; tests and benchmarks
    /// may call it directly. A call from inside a report is ignored. Colliders enabled by a report join at the next
    /// step; colliders disabled by a report end their contacts at once and get no further reports this step.
    /// Objects on layers outside 0–31 count as layer 0.
    /// </summary>
    public static void Step()
    {
        if (_stepping)
        {
            return;
        }

        _stepping = true;
        try
        {
            _chainsReady = false;
            RecycleSlots();
            if (_next.Keys.Length < _slotCount)
            {
                ReservePairs(_slotOwner.Length);
            }

            _next.Clear();
            Broad.FindPairs(_slotOwner, _slotCount, LayerMasks, _next);
            Diff();
            (_touching, _next) = (_next, _touching);
            _adjValid = false;
            ContactCount = _touching.Count;
            Dispatch();
            _chainsReady = true;
        }
        finally
        {
            _stepping = false;
            _muting = null;
        }
    }

    internal static void Register(Collider2D c)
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
        Broad.Claim(slot, c);
        c.Slot = slot;
        c.WorldGeneration = _generation;
        _activeCount++;
    }

    internal static void Unregister(Collider2D c)
    {
        if (c.Slot < 0 || c.WorldGeneration != _generation)
        {
            c.Slot = -1;
            return;
        }

        int slot = c.Slot;
        EndContactsOf(slot);
        c.Slot = -1;
        _activeCount--;
        if (_pendingFreeCount == _pendingFree.Length)
        {
            Array.Resize(ref _pendingFree, _pendingFreeCount * 2);
        }

        // The owner stays set until the next step recycles the slot, so reports later in this frame still find it;
        // the step skips it because recycling runs first.
        _pendingFree[_pendingFreeCount++] = slot;
    }

    /// <summary>
    /// Has the listeners of <paramref name="go"/>'s colliders, and whether each hears stays, read again at the next
    /// step. Needed only when <see cref="ITriggerListener.HearsStays"/> changes while the collider takes part;
    /// enabling a collider and changing the object's components or layer read them anyway.
    /// </summary>
    public static void RefreshListeners(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        ObjectChanged(go);
    }

    /// <summary>The collider's offset or size changed: its place is worked out again at the next step.</summary>
    internal static void ShapeChanged(Collider2D c)
    {
        if (c.Slot >= 0 && c.WorldGeneration == _generation)
        {
            Broad.Invalidate(c.Slot);
        }
    }

    /// <summary>The object's layer or components changed: its colliders are read again at the next step.</summary>
    internal static void ObjectChanged(GameObject go)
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

    /// <summary>Forgets every collider and contact and makes all layers collide again.</summary>
    internal static void ResetState()
    {
        _generation++;
        Array.Fill(LayerMasks, uint.MaxValue);
        Array.Clear(_slotOwner);
        _slotCount = 0;
        _freeCount = 0;
        _pendingFreeCount = 0;
        _activeCount = 0;
        _touching.Clear();
        _next.Clear();
        _endedCount = 0;
        _adjValid = false;
        _chainsReady = false;
        _stepping = false;
        ContactCount = 0;
        Broad.Forget();
    }

    /// <summary>
    /// Lets go of the arrays the pair lists grew (a reset keeps them, so a new world of the same size allocates
    /// nothing); the next steps grow them again. Only between steps with no contacts, as right after a reset.
    /// </summary>
    internal static void ShrinkPairLists()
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
    private static void ReservePairs(int slots)
    {
        int pairs = slots;
        _touching.Reserve(pairs);
        _next.Reserve(pairs);
        Broad.ReservePairs(pairs);
        if (_nextOfHigh.Length < pairs)
        {
            _nextOfHigh = new int[pairs];
        }

        if (_ended.Length < pairs / 4)
        {
            Array.Resize(ref _ended, pairs / 4);
        }

        // The adjacency a stop inside the reports builds: a start per slot, and each pair listed from both sides.
        if (_adjStart.Length < slots + 1)
        {
            _adjStart = new int[slots + 1];
        }

        if (_adjList.Length < 2 * pairs)
        {
            _adjList = new int[2 * pairs];
        }
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0-31");
        }
    }

    private static void RecycleSlots()
    {
        if (_freeCount + _pendingFreeCount > _freeSlots.Length)
        {
            Array.Resize(ref _freeSlots, Math.Max(_freeSlots.Length * 2, _freeCount + _pendingFreeCount));
        }

        for (int i = 0; i < _pendingFreeCount; i++)
        {
            int s = _pendingFree[i];
            _slotOwner[s] = null;
            Broad.LetGo(s);
            _freeSlots[_freeCount++] = s;
        }

        _pendingFreeCount = 0;
    }

    // Both lists are sorted by key, so one merge tells pairs that go on, begin and end. In a battle most pairs go
    // on from step to step, so the merge's branches are well guessed (a merge without branches measured slower).
    private static void Diff()
    {
        var prev = _touching;
        var cur = _next;
        var prevKeys = prev.Keys;
        var prevStates = prev.States;
        var curKeys = cur.Keys;
        var curStates = cur.States;
        var prevLow = prev.MuteLow;
        var prevHigh = prev.MuteHigh;
        var curLow = cur.MuteLow;
        var curHigh = cur.MuteHigh;
        int pc = prev.Count, cc = cur.Count;
        int i = 0, j = 0;
        _endedCount = 0;
        while (i < pc)
        {
            ulong pk = prevKeys[i];
            while (j < cc && curKeys[j] < pk)
            {
                curLow[j] = 0;
                curHigh[j] = 0;
                j++;
            }

            if (j < cc && curKeys[j] == pk)
            {
                // A contact going on keeps its muted stays; one dropped by a disable begins anew, unmuted.
                if ((prevStates[i] & Dropped) == 0)
                {
                    curStates[j] = EnteredBoth;
                    curLow[j] = prevLow[i];
                    curHigh[j] = prevHigh[i];
                }
                else
                {
                    curLow[j] = 0;
                    curHigh[j] = 0;
                }

                j++;
            }
            else if ((prevStates[i] & Dropped) == 0)
            {
                if (_endedCount == _ended.Length)
                {
                    Array.Resize(ref _ended, _endedCount * 2);
                }

                _ended[_endedCount++] = pk;
            }

            i++;
        }

        if (j < cc)
        {
            Array.Clear(curLow, j, cc - j);
            Array.Clear(curHigh, j, cc - j);
        }
    }

    private static void Dispatch()
    {
        // Ends, like begins and stays, go to the listeners gathered by this step (the gather reads them again
        // after any change of components, and nothing has run since). Each side's record is one entry of one
        // array, and both the records and the listeners they name are asked for a few pairs ahead: they lie
        // scattered, and waiting for each in turn would be most of the cost. Whether a side listens, and hears
        // stays, is one byte of a dense array: a contact going on with no stays to tell is passed over without
        // touching either record.
        var hearing = Broad.Hearings;
        var ears = Broad.Ears;
        var ended = _ended;
        for (int e = 0; e < _endedCount; e++)
        {
            Ahead(hearing, ended, e, _endedCount);
            ulong key = ended[e];
            int sa = PairSet.First(key), sb = PairSet.Second(key);
            bool la = (ears[sa] & BroadPhase.Listening) != 0, lb = (ears[sb] & BroadPhase.Listening) != 0;
            if (!la && !lb)
            {
                continue;
            }

            ref var ha = ref hearing[sa];
            ref var hb = ref hearing[sb];
            var a = ha.Owner;
            var b = hb.Owner;
            if (a is null || b is null)
            {
                continue;
            }

            if (la)
            {
                Tell(ref ha, sa, ExitReport, a, b);
            }

            if (lb)
            {
                Tell(ref hb, sb, ExitReport, b, a);
            }
        }

        var set = _touching;
        int count = set.Count;
        PrepareChains(count);
        var keys = set.Keys;
        var states = set.States;
        var muteLow = set.MuteLow;
        var muteHigh = set.MuteHigh;
        uint now = Now;
        var head = _highHead;
        var nextOfHigh = _nextOfHigh;
        for (int d = 0; d < count; d++)
        {
            Ahead(hearing, keys, d, count);
            ulong key = keys[d];
            int sa = PairSet.First(key), sb = PairSet.Second(key);
            nextOfHigh[d] = head[sb];
            head[sb] = d;

            // States are re-read after every report: a report may disable either side and drop the pair.
            byte st = states[d];
            if ((st & Dropped) != 0)
            {
                continue;
            }

            int ea = ears[sa], eb = ears[sb];
            bool begun = (st & EnteredBoth) == EnteredBoth;
            if (begun && ((ea | eb) & BroadPhase.HearingStays) == 0)
            {
                continue;
            }

            ref var ha = ref hearing[sa];
            ref var hb = ref hearing[sb];
            var a = ha.Owner;
            var b = hb.Owner;
            if (a is null || b is null)
            {
                continue;
            }

            if (!begun)
            {
                states[d] |= EnteredLow;
                if ((ea & BroadPhase.Listening) != 0)
                {
                    Tell(ref ha, sa, EnterReport, a, b, d);
                    if ((states[d] & Dropped) != 0)
                    {
                        continue;
                    }
                }

                states[d] |= EnteredHigh;
                if ((eb & BroadPhase.Listening) != 0)
                {
                    Tell(ref hb, sb, EnterReport, b, a, d);
                    if ((states[d] & Dropped) != 0)
                    {
                        continue;
                    }
                }
            }

            if ((ea & BroadPhase.HearingStays) != 0 && !Muted(muteLow[d], now))
            {
                _muting = ha.Count == 1 ? muteLow : null;
                _mutingPair = d;
                Tell(ref ha, sa, StayReport, a, b, d);
                _muting = null;
                if ((states[d] & Dropped) != 0)
                {
                    continue;
                }
            }

            if ((eb & BroadPhase.HearingStays) != 0 && !Muted(muteHigh[d], now))
            {
                _muting = hb.Count == 1 ? muteHigh : null;
                _mutingPair = d;
                Tell(ref hb, sb, StayReport, b, a, d);
                _muting = null;
            }
        }
    }

    // Clock ticks of a ten-thousandth of a second of scaled time. They wrap after about 119 hours; a mute is a short
    // span ahead of the clock, so it is compared as a signed difference and a wrap between the two changes nothing.
    private const double TicksPerSecond = 10_000.0;

    private static uint Now => unchecked((uint)(long)(Time.ScaledTimeSeconds * TicksPerSecond));

    private static bool Muted(uint until, uint now) => unchecked((int)(until - now)) > 0;

    // The side's mute list and the pair of the stay being told, while a stay is told to a side of one listener.
    private static uint[]? _muting;
    private static int _mutingPair;

    /// <summary>
    /// From inside a stay report: the listener is told no more stays of the contact being reported for
    /// <paramref name="seconds"/> of scaled time (the stays of the first step at or past that time reach it again).
    /// Its end is still told, and a contact that ends and begins again starts unmuted. For a listener that only
    /// waits out a cooldown between stays, so the steps in between cost it nothing. Ignored anywhere else, and
    /// when the listener shares its object's reports with other listeners (a mute would silence them too).
    /// </summary>
    public static void MuteStays(float seconds)
    {
        var mutes = _muting;
        if (mutes is null || !(seconds > 0f))
        {
            return;
        }

        double ticks = Math.Min(seconds * TicksPerSecond, int.MaxValue / 2);
        mutes[_mutingPair] = unchecked(Now + (uint)ticks);
    }

    private static void PrepareChains(int pairs)
    {
        int slots = _slotCount;
        if (_highHead.Length < slots)
        {
            _highHead = new int[Math.Max(slots, _highHead.Length * 2)];
        }

        if (_nextOfHigh.Length < pairs)
        {
            _nextOfHigh = new int[Math.Max(pairs, _nextOfHigh.Length * 2)];
        }

        Array.Fill(_highHead, -1, 0, slots);
        _chainSlots = slots;
    }

    // Two distances: the records of both sides far ahead, the listeners they name (by then at hand) nearer.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Ahead(BroadPhase.Hearing[] hearing, ulong[] keys, int at, int count)
    {
        if (at + RecordsAhead < count)
        {
            ulong far = keys[at + RecordsAhead];
            CacheHint.Entry(hearing, PairSet.First(far));
            CacheHint.Entry(hearing, PairSet.Second(far));
        }

        if (at + DispatchAhead < count)
        {
            ulong near = keys[at + DispatchAhead];
            CacheHint.Head(hearing[PairSet.First(near)].First);
            CacheHint.Head(hearing[PairSet.Second(near)].First);
        }
    }

    // The step's own reports go to the listeners gathered for the slot (a listener added by a report joins at the
    // next step): no walk through the collider to its list. Stays go only to the listeners that hear them; a slot
    // of one listener is told a stay only when that one does. A listener may end the pair (disable either side):
    // the pair's end has then been told to everyone, so the slot's later listeners hear nothing more of it.
    private static void Tell(ref BroadPhase.Hearing h, int slot, int kind, Collider2D owner, Collider2D other, int pair = -1)
    {
        if (h.Count == 1)
        {
            Collider2D.Deliver(h.First!, kind, owner, other);
            return;
        }

        var heard = Broad.Heard[slot];
        for (int i = 0, end = h.Count; i < end; i++)
        {
            if (kind == StayReport && (h.Stays & BroadPhase.StayBit(i)) == 0)
            {
                continue;
            }

            Collider2D.Deliver(heard![i], kind, owner, other);
            if (pair >= 0 && (_touching.States[pair] & Dropped) != 0)
            {
                return;
            }
        }
    }

    private static void EndContactsOf(int slot)
    {
        var set = _touching;
        if (set.Count == 0)
        {
            return;
        }

        if (_chainsReady)
        {
            if (slot >= _chainSlots)
            {
                return;
            }

            for (int d = set.LowerBound(slot), to = set.LowerBound(slot + 1); d < to; d++)
            {
                EndPair(set, d);
            }

            for (int d = _highHead[slot]; d >= 0; d = _nextOfHigh[d])
            {
                EndPair(set, d);
            }

            return;
        }

        // Stopped from inside the step's reports (the chains are not whole yet), or outside a step after one that
        // failed: by the adjacency of every pair, built once for the rest of the frame.
        if (!_adjValid)
        {
            BuildAdjacency();
        }

        if (slot >= _adjSlots)
        {
            return;
        }

        int from = _adjStart[slot], end = _adjStart[slot + 1];
        for (int i = from; i < end; i++)
        {
            EndPair(set, _adjList[i]);
        }
    }

    private static void EndPair(PairSet set, int d)
    {
        byte st = set.States[d];
        if ((st & Dropped) != 0)
        {
            return;
        }

        set.States[d] = (byte)(st | Dropped);
        ContactCount--;
        ulong key = set.Keys[d];
        var a = _slotOwner[PairSet.First(key)];
        var b = _slotOwner[PairSet.Second(key)];
        if (a is null || b is null)
        {
            return;
        }

        // Only a side that heard the begin hears the end.
        if ((st & EnteredLow) != 0)
        {
            a.Report(ExitReport, b);
        }

        if ((st & EnteredHigh) != 0)
        {
            b.Report(ExitReport, a);
        }
    }

    private static void BuildAdjacency()
    {
        var set = _touching;
        int slots = _slotCount;
        if (_adjStart.Length < slots + 1)
        {
            _adjStart = new int[Math.Max(slots + 1, _adjStart.Length * 2)];
        }

        var start = _adjStart;
        Array.Clear(start, 0, slots + 1);
        var keys = set.Keys;
        for (int d = 0; d < set.Count; d++)
        {
            start[PairSet.First(keys[d])]++;
            start[PairSet.Second(keys[d])]++;
        }

        int sum = 0;
        for (int s = 0; s <= slots; s++)
        {
            int c = start[s];
            start[s] = sum;
            sum += c;
        }

        if (_adjList.Length < sum)
        {
            _adjList = new int[Math.Max(sum, _adjList.Length * 2)];
        }

        // Fill by advancing each slot's start, then shift the starts back one place.
        for (int d = 0; d < set.Count; d++)
        {
            _adjList[start[PairSet.First(keys[d])]++] = d;
            _adjList[start[PairSet.Second(keys[d])]++] = d;
        }

        for (int s = slots; s > 0; s--)
        {
            start[s] = start[s - 1];
        }

        start[0] = 0;
        _adjSlots = slots;
        _adjValid = true;
    }
}
