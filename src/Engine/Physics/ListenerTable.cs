using System.Runtime.CompilerServices;

namespace Vorn.Engine.Physics;

/// <summary>
/// Per slot, who hears the reports: the collider in the slot, its listeners as its settings were last read, which
/// of them hear stays, and one byte (<see cref="Ears"/>) telling whether anybody listens at all. Written by the
/// refresh when a collider's settings are read (and when a slot is claimed or let go), read by the grid, the
/// lookup and the dispatch. A collider told not to listen (<see cref="Collider2D.Listening"/>) keeps its listeners
/// here but shows no ears, so it is looked up and told as a silent one until it listens again.
/// </summary>
internal sealed class ListenerTable
{
    /// <summary>What a slot's <see cref="Ears"/> entry holds: some listener.</summary>
    internal const byte Listening = 1;

    /// <summary>What a slot's <see cref="Ears"/> entry holds: some listener that hears stays.</summary>
    internal const byte HearingStays = 2;

    /// <summary>Per slot: who hears the reports (see <see cref="Hearing"/>).</summary>
    public Hearing[] Hearings = new Hearing[256];

    /// <summary>
    /// Per slot, as the step last read the listeners and the collider's wish to listen: <see cref="Listening"/> and
    /// <see cref="HearingStays"/>. One byte a slot, so the walk over a crowd's pairs reads it for both sides without
    /// touching the records.
    /// </summary>
    public byte[] Ears = new byte[256];

    /// <summary>The ears the listeners give, whether or not the collider listens now.</summary>
    private byte[] _own = new byte[256];

    /// <summary>Per slot: the collider does not listen for now.</summary>
    private bool[] _quiet = new bool[256];

    // Each slot keeps a small array for its listeners from the start: a slot first taken by a listening collider
    // late in a battle (slots cycle among shots, monsters and drops) must not allocate then.
    private ITriggerListener[]?[] _heard = NewHeard(256, null);

    /// <summary>Per slot: the collider in it (the world's own slot table, copied beside the listeners so that a report reads one cache line per side) and its first listeners.</summary>
    internal struct Hearing
    {
        /// <summary>The collider in the slot, null for a free slot.</summary>
        public Collider2D? Owner;

        /// <summary>The first of the slot's listeners (most colliders have one).</summary>
        public ITriggerListener? First;

        /// <summary>How many listeners; the rest are in <see cref="Heard"/>.</summary>
        public int Count;

        /// <summary>Which of the listeners hear stays (see <see cref="StayBit"/>).</summary>
        public uint Stays;
    }

    /// <summary>The listeners of every slot as the step last read them (the first <see cref="Hearing.Count"/> of each).</summary>
    public ITriggerListener[]?[] Heard => _heard;

    /// <summary>The bit of <see cref="Hearing.Stays"/> for the listener at <paramref name="index"/>: one each for the first 31, the last shared by all the rest (set when any of them hears stays).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint StayBit(int index) => 1u << Math.Min(index, 31);

    public void EnsureCapacity(int slots)
    {
        if (Hearings.Length < slots)
        {
            int n = Math.Max(slots, Hearings.Length * 2);
            Array.Resize(ref Hearings, n);
            Array.Resize(ref Ears, n);
            Array.Resize(ref _own, n);
            Array.Resize(ref _quiet, n);
            _heard = NewHeard(n, _heard);
        }
    }

    /// <summary>A collider takes the slot; its listeners are read with its settings.</summary>
    public void Claim(int slot, Collider2D c, bool listening)
    {
        Hearings[slot].Owner = c;
        _quiet[slot] = !listening;
    }

    /// <summary>The slot is free again: forget who owned it and who listened there.</summary>
    public void LetGo(int slot)
    {
        ref var h = ref Hearings[slot];
        if (h.Count > 0)
        {
            Array.Clear(_heard[slot]!, 0, h.Count);
        }

        h = default;
        Ears[slot] = 0;
        _own[slot] = 0;
        _quiet[slot] = false;
    }

    /// <summary>Reads the collider's listeners (and which hear stays) into the slot.</summary>
    public void Read(int slot, Collider2D c, GameObject go)
    {
        bool listens = c.HasListenersOn(go);
        ref var h = ref Hearings[slot];
        int heard = c.SnapshotListeners(ref _heard[slot], h.Count);
        h.Count = heard;
        h.First = heard > 0 ? _heard[slot]![0] : null;
        uint stays = 0;
        if (listens)
        {
            var all = _heard[slot]!;
            for (int i = 0; i < heard; i++)
            {
                if (all[i].HearsStays)
                {
                    stays |= StayBit(i);
                }
            }
        }

        h.Stays = stays;
        _own[slot] = (byte)((listens ? Listening : 0) | (stays != 0 ? HearingStays : 0));
        Ears[slot] = _quiet[slot] ? (byte)0 : _own[slot];
    }

    /// <summary>
    /// Whether the slot's collider listens, from the next step on: the step's reports read <see cref="Ears"/>, and
    /// a change asked for by a report waits until <see cref="ApplyChanges"/>, so one step tells each side alike.
    /// </summary>
    public void SetListening(int slot, bool listening)
    {
        if (_quiet[slot] == !listening)
        {
            return;
        }

        _quiet[slot] = !listening;
        if (_changedCount == _changed.Length)
        {
            Array.Resize(ref _changed, _changedCount * 2);
        }

        _changed[_changedCount++] = slot;
    }

    /// <summary>The changes of <see cref="SetListening"/> since the last step, into <see cref="Ears"/>; run as a step begins.</summary>
    public void ApplyChanges()
    {
        for (int i = 0; i < _changedCount; i++)
        {
            int slot = _changed[i];
            Ears[slot] = _quiet[slot] ? (byte)0 : _own[slot];
        }

        _changedCount = 0;
    }

    // Slots whose wish to listen changed since the last step.
    private int[] _changed = new int[64];
    private int _changedCount;

    /// <summary>Lets go of every slot's listeners (for a reset of the world).</summary>
    public void Forget()
    {
        foreach (var heard in _heard)
        {
            if (heard is not null)
            {
                Array.Clear(heard);
            }
        }

        Array.Clear(Hearings);
        Array.Clear(Ears);
        Array.Clear(_own);
        Array.Clear(_quiet);
        _changedCount = 0;
    }

    /// <summary>A listener table of <paramref name="n"/> slots keeping the arrays of <paramref name="old"/>, every new slot with room for two.</summary>
    private static ITriggerListener[]?[] NewHeard(int n, ITriggerListener[]?[]? old)
    {
        var heard = new ITriggerListener[]?[n];
        int kept = 0;
        if (old is not null)
        {
            kept = Math.Min(old.Length, n);
            Array.Copy(old, heard, kept);
        }

        for (int i = 0; i < n; i++)
        {
            heard[i] ??= new ITriggerListener[2];
        }

        return heard;
    }
}
