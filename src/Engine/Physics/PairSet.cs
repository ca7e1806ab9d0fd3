namespace Vorn.Engine.Physics;

/// <summary>
/// The overlapping pairs of one step, sorted by key, with a state byte per pair. A key packs the lower slot of the
/// pair above the higher one; the broad phase sorts the keys, so two steps are compared by one merge, without
/// hashing (a hash set of a crowd's pairs misses the cache on nearly every lookup). The arrays only grow, so once warm a clear and refill allocates nothing. Pairs are never removed one by one: a
/// pair ended early is flagged in its state and the whole list is cleared before it is filled again.
/// </summary>
internal sealed class PairSet
{
    // Pair states: which side has been told of the begin, whether last step's pair was found again, and a drop
    // flag for pairs ended early by a disable.
    public const byte EnteredLow = 1;
    public const byte EnteredHigh = 2;
    public const byte EnteredBoth = EnteredLow | EnteredHigh;
    public const byte SeenAgain = 4;
    public const byte Dropped = 8;

    // Which side put the contact aside (Physics2D.PutContactAside), and which of those for as long as it lasts
    // rather than until its mute runs out; carried from step to step with the pair.
    public const byte AsideLow = 16;
    public const byte AsideHigh = 32;
    public const byte LastingLow = 64;
    public const byte LastingHigh = 128;
    public const byte AsideBits = AsideLow | AsideHigh | LastingLow | LastingHigh;

    public ulong[] Keys = new ulong[512];
    public byte[] States = new byte[512];

    // Per pair and side, the clock tick until which the side is not told the pair's stays (see
    // Physics2D.MuteStays); carried from step to step with the pair, written for every pair by the step's merge.
    public uint[] MuteLow = new uint[512];
    public uint[] MuteHigh = new uint[512];
    public int Count;

    public static ulong Key(int lowSlot, int highSlot) => ((ulong)(uint)lowSlot << 32) | (uint)highSlot;

    public static int First(ulong key) => (int)(key >> 32);

    public static int Second(ulong key) => (int)(uint)key;

    public void Clear() => Count = 0;

    /// <summary>Appends a key; the caller puts the keys in order before the list is searched or merged.</summary>
    public void Add(ulong key)
    {
        if (Count == Keys.Length)
        {
            Grow(Count * 2);
        }

        Keys[Count] = key;
        States[Count] = 0;
        MuteLow[Count] = 0;
        MuteHigh[Count] = 0;
        Count++;
    }

    /// <summary>Grows the arrays so that <paramref name="more"/> keys can be written past <see cref="Count"/> directly.</summary>
    public void EnsureRoom(int more)
    {
        if (Count + more > Keys.Length)
        {
            Grow(Math.Max(Count + more, Keys.Length * 2));
        }
    }

    /// <summary>Grows the arrays to hold at least <paramref name="capacity"/> keys.</summary>
    public void Reserve(int capacity)
    {
        if (Keys.Length < capacity)
        {
            Grow(capacity);
        }
    }

    private void Grow(int n)
    {
        Array.Resize(ref Keys, n);
        Array.Resize(ref States, n);
        Array.Resize(ref MuteLow, n);
        Array.Resize(ref MuteHigh, n);
    }

    /// <summary>Index of the key, or -1.</summary>
    public int Find(ulong key)
    {
        int i = Array.BinarySearch(Keys, 0, Count, key);
        return i >= 0 ? i : -1;
    }

    /// <summary>Index of the first pair whose first side is <paramref name="slot"/> or above.</summary>
    public int LowerBound(int slot)
    {
        ulong key = Key(slot, 0);
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Keys[mid] < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
