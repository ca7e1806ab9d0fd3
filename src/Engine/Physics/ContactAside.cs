namespace Vorn.Engine.Physics;

/// <summary>
/// Contacts a listener has put aside (<see cref="Physics2D.PutContactAside"/>): per slot, the other slots whose
/// contact its listener has no use for, until a time or for as long as the contact lasts. Between the lookup and the
/// sort a step drops every pair whose listening sides all put it aside, so a crowd's contacts that nobody will act
/// on are neither sorted, merged nor reported; such a contact ends for the side without an end report. An entry
/// holds only while the pair is found in every step: the first step the two do not overlap (or either slot changes
/// hands, or the time is up) it lapses, and if they overlap then, the contact begins again. Each slot's entries sit
/// in one small table of its own, sized to what it holds: the pairs of one shape come out of the lookup together, so
/// its table stays at hand while they are sifted.
/// </summary>
internal sealed class ContactAside
{
    private Table?[] _tables = new Table?[256];

    // Per slot: 1 while its table holds entries (one byte, read for both sides of every pair).
    private byte[] _has = new byte[256];

    // Per slot: how many times it was claimed, so that an entry naming a slot's earlier collider lapses.
    private int[] _stamp = new int[256];
    private int _step;

    // The live entries while a table is swept, as large as the largest table swept.
    private Entry[] _scratch = new Entry[16];

    /// <summary>Per slot, 1 while it has contacts put aside.</summary>
    public byte[] Has => _has;

    /// <summary>Slots with contacts put aside (while none, a step has nothing to sift).</summary>
    public int SlotsAside { get; private set; }

    public void EnsureCapacity(int slots)
    {
        if (_has.Length < slots)
        {
            int n = Math.Max(slots, _has.Length * 2);
            Array.Resize(ref _tables, n);
            Array.Resize(ref _has, n);
            Array.Resize(ref _stamp, n);
        }
    }

    /// <summary>A collider takes the slot: entries naming the slot's earlier collider lapse.</summary>
    public void Claim(int slot)
    {
        _stamp[slot]++;
        Clear(slot);
    }

    /// <summary>Forgets what the slot put aside.</summary>
    public void Clear(int slot)
    {
        if (_has[slot] != 0)
        {
            _tables[slot]!.Clear();
            _has[slot] = 0;
            SlotsAside--;
        }
    }

    public void Forget()
    {
        for (int i = 0; i < _has.Length; i++)
        {
            Clear(i);
        }

        SlotsAside = 0;
    }

    /// <summary>A new step begins: entries not found again in it lapse.</summary>
    public void BeginStep() => _step++;

    /// <summary>Puts the contact of <paramref name="slot"/> with <paramref name="other"/>, found this step, aside for it until <paramref name="until"/> (clock ticks), or for as long as it lasts.</summary>
    public void Put(int slot, int other, uint until, bool whileItLasts)
    {
        var t = _tables[slot] ??= new Table();
        if ((t.Count + 1) * 2 > t.Entries.Length)
        {
            // Full: first let go of the entries that lapsed (not found this step, or naming a slot's earlier
            // collider), so a long-lived shape sweeping a crowd keeps room for what it holds now, not all it met.
            t.Sweep(_step, _stamp, ref _scratch);
        }

        t.Put(other, _stamp[other], _step, until, whileItLasts);
        if (_has[slot] == 0)
        {
            _has[slot] = 1;
            SlotsAside++;
        }
    }

    /// <summary>
    /// Drops from the first <paramref name="count"/> compact keys (each slot in <paramref name="slotBits"/> bits)
    /// every pair that no listening side still wants; returns how many are kept, in their order.
    /// </summary>
    public int Sift(ulong[] keys, int count, int slotBits, byte[] ears, uint now)
    {
        EnsureMarks(ears.Length);
        var has = _has;
        ulong highMask = (1UL << slotBits) - 1;
        _marked = -1;
        _last = -1;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ulong k = keys[i];
            int lo = (int)(k >> slotBits), hi = (int)(k & highMask);
            if ((has[lo] | has[hi]) != 0)
            {
                bool loListens = (ears[lo] & ListenerTable.Listening) != 0, hiListens = (ears[hi] & ListenerTable.Listening) != 0;
                bool loWants = loListens && !(has[lo] != 0 && IsAside(lo, hi, now));
                bool hiWants = hiListens && !(has[hi] != 0 && IsAside(hi, lo, now));
                if (!loWants && !hiWants)
                {
                    continue;
                }
            }

            keys[kept++] = k;
        }

        return kept;
    }

    // The slot whose entries are marked in _markRun/_markAt (its shape's pairs come out of the lookup together),
    // and the last slot asked about: a slot asked about twice running has its table marked, so each of its pairs
    // then costs one read of a small dense array instead of a probe of its table.
    private int _marked = -1, _last = -1;
    private int _run;
    private int[] _markRun = new int[256];
    private int[] _markAt = new int[256];

    private void EnsureMarks(int slots)
    {
        if (_markRun.Length < slots)
        {
            _markRun = new int[slots];
            _markAt = new int[slots];
            _run = 0;
        }
    }

    private bool IsAside(int slot, int other, uint now)
    {
        if (slot != _marked)
        {
            if (slot != _last)
            {
                _last = slot;
                return Holds(slot, other, now);
            }

            Mark(slot, now);
        }

        if (_markRun[other] != _run)
        {
            return false;
        }

        _tables[slot]!.Entries[_markAt[other]].Seen = _step;
        return true;
    }

    // Marks the others of the slot's entries that hold this step (the lapsed ones wait for the next sweep).
    private void Mark(int slot, uint now)
    {
        if (_run == int.MaxValue)
        {
            Array.Clear(_markRun);
            _run = 0;
        }

        _run++;
        _marked = slot;
        var e = _tables[slot]!.Entries;
        for (int at = 0; at < e.Length; at++)
        {
            ref var x = ref e[at];
            if (x.Other != 0)
            {
                int other = x.Other - 1;
                if (x.Stamp == _stamp[other] && (x.Seen == _step - 1 || x.Seen == _step) && (x.WhileItLasts || unchecked((int)(x.Until - now)) > 0))
                {
                    _markRun[other] = _run;
                    _markAt[other] = at;
                }
            }
        }
    }

    /// <summary>Whether <paramref name="slot"/> put its contact with <paramref name="other"/> aside and found it so this step (so that side hears nothing of it now, its end included).</summary>
    public bool AsideNow(int slot, int other) => _has[slot] != 0 && _tables[slot]!.SeenAt(other, _stamp[other]) == _step;

    // Whether the entry still holds this step; marks it found again, or lets it lapse.
    private bool Holds(int slot, int other, uint now)
    {
        var t = _tables[slot]!;
        int at = t.Find(other);
        if (at < 0)
        {
            return false;
        }

        ref var e = ref t.Entries[at];
        bool holds = e.Stamp == _stamp[other] && (e.Seen == _step - 1 || e.Seen == _step)
            && (e.WhileItLasts || unchecked((int)(e.Until - now)) > 0);
        if (!holds)
        {
            if (slot == _marked)
            {
                _marked = -1;
            }

            t.RemoveAt(at);
            if (t.Count == 0)
            {
                _has[slot] = 0;
                SlotsAside--;
            }

            return false;
        }

        e.Seen = _step;
        return true;
    }

    internal struct Entry
    {
        public int Other; // slot + 1; 0 for a free entry
        public int Stamp;
        public int Seen;
        public uint Until;
        public bool WhileItLasts;
    }

    // Open addressing by the other slot, linear probing, at most half full; a removal shifts the probe run back, so
    // no tombstones build up. Grows by doubling and keeps its room (a slot's shapes meet crowds of much one size).
    private sealed class Table
    {
        public Entry[] Entries = new Entry[16];
        public int Count;

        public void Clear()
        {
            Array.Clear(Entries);
            Count = 0;
        }

        public int Find(int other)
        {
            var e = Entries;
            int mask = e.Length - 1, key = other + 1;
            for (int at = Home(other, mask); ; at = (at + 1) & mask)
            {
                int k = e[at].Other;
                if (k == key)
                {
                    return at;
                }

                if (k == 0)
                {
                    return -1;
                }
            }
        }

        public int SeenAt(int other, int stamp)
        {
            int at = Find(other);
            return at >= 0 && Entries[at].Stamp == stamp ? Entries[at].Seen : int.MinValue;
        }

        public void Put(int other, int stamp, int step, uint until, bool whileItLasts)
        {
            if ((Count + 1) * 2 > Entries.Length)
            {
                Grow();
            }

            var e = Entries;
            int mask = e.Length - 1, key = other + 1;
            int at = Home(other, mask);
            while (e[at].Other != 0 && e[at].Other != key)
            {
                at = (at + 1) & mask;
            }

            if (e[at].Other == 0)
            {
                Count++;
            }

            e[at] = new Entry { Other = key, Stamp = stamp, Seen = step, Until = until, WhileItLasts = whileItLasts };
        }

        public void RemoveAt(int at)
        {
            var e = Entries;
            int mask = e.Length - 1;
            int hole = at;
            for (int next = (hole + 1) & mask; e[next].Other != 0; next = (next + 1) & mask)
            {
                int home = Home(e[next].Other - 1, mask);
                bool movable = hole <= next ? home <= hole || home > next : home <= hole && home > next;
                if (movable)
                {
                    e[hole] = e[next];
                    hole = next;
                }
            }

            e[hole] = default;
            Count--;
        }

        /// <summary>Drops the entries not found in <paramref name="step"/> or naming a slot's earlier collider.</summary>
        public void Sweep(int step, int[] stamps, ref Entry[] scratch)
        {
            if (scratch.Length < Entries.Length)
            {
                scratch = new Entry[Entries.Length];
            }

            int live = 0;
            foreach (var x in Entries)
            {
                if (x.Other != 0 && x.Seen == step && x.Stamp == stamps[x.Other - 1])
                {
                    scratch[live++] = x;
                }
            }

            Clear();
            for (int i = 0; i < live; i++)
            {
                ref var x = ref scratch[i];
                Put(x.Other - 1, x.Stamp, x.Seen, x.Until, x.WhileItLasts);
            }
        }

        private void Grow()
        {
            var old = Entries;
            Entries = new Entry[old.Length * 2];
            Count = 0;
            foreach (var x in old)
            {
                if (x.Other != 0)
                {
                    Put(x.Other - 1, x.Stamp, x.Seen, x.Until, x.WhileItLasts);
                }
            }
        }

        private static int Home(int other, int mask) => (int)(((uint)other * 0x9E3779B1u) >> 8) & mask;
    }
}
