namespace Vorn.Engine.Physics;

/// <summary>
/// Set of collider pairs keyed by two slot ids packed into 64 bits, with a dense list of the members in insertion
/// order and a state byte per member. Open addressing with linear probing; the table only grows, so once warm a
/// clear and refill allocates nothing. Members are never deleted one by one: a dropped pair is flagged in its
/// state and the whole set is cleared before it is filled again.
/// </summary>
internal sealed class PairSet
{
    private const ulong Empty = ulong.MaxValue;

    private ulong[] _table = NewTable(1024);
    private int[] _tableDense = new int[1024];
    private int _shift = 64 - 10;

    public ulong[] Keys = new ulong[512];
    public byte[] States = new byte[512];
    private int[] _tablePos = new int[512];

    public int Count;

    public static ulong Key(int slotA, int slotB)
        => slotA < slotB ? ((ulong)(uint)slotA << 32) | (uint)slotB : ((ulong)(uint)slotB << 32) | (uint)slotA;

    public static int Low(ulong key) => (int)(key >> 32);

    public static int High(ulong key) => (int)(uint)key;

    /// <summary>Empties the set, touching only the table entries in use.</summary>
    public void Clear()
    {
        var table = _table;
        for (int i = 0; i < Count; i++)
        {
            table[_tablePos[i]] = Empty;
        }

        Count = 0;
    }

    /// <summary>Adds a key the caller knows is absent; returns its dense index.</summary>
    public int AddNew(ulong key, byte state)
    {
        if ((Count + 1) * 2 > _table.Length)
        {
            Grow();
        }

        if (Count == Keys.Length)
        {
            int n = Keys.Length * 2;
            Array.Resize(ref Keys, n);
            Array.Resize(ref States, n);
            Array.Resize(ref _tablePos, n);
        }

        int mask = _table.Length - 1;
        int pos = Hash(key);
        while (_table[pos] != Empty)
        {
            pos = (pos + 1) & mask;
        }

        int d = Count++;
        _table[pos] = key;
        _tableDense[pos] = d;
        Keys[d] = key;
        States[d] = state;
        _tablePos[d] = pos;
        return d;
    }

    /// <summary>Dense index of the key, or -1.</summary>
    public int Find(ulong key)
    {
        var table = _table;
        int mask = table.Length - 1;
        int pos = Hash(key);
        while (true)
        {
            ulong k = table[pos];
            if (k == key)
            {
                return _tableDense[pos];
            }

            if (k == Empty)
            {
                return -1;
            }

            pos = (pos + 1) & mask;
        }
    }

    /// <summary>Pre-sizes for <paramref name="count"/> members.</summary>
    public void Reserve(int count)
    {
        while (count * 2 > _table.Length)
        {
            Grow();
        }
    }

    private int Hash(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

    private void Grow()
    {
        int size = _table.Length * 2;
        _table = NewTable(size);
        _tableDense = new int[size];
        _shift--;
        int mask = size - 1;
        for (int d = 0; d < Count; d++)
        {
            int pos = Hash(Keys[d]);
            while (_table[pos] != Empty)
            {
                pos = (pos + 1) & mask;
            }

            _table[pos] = Keys[d];
            _tableDense[pos] = d;
            _tablePos[d] = pos;
        }
    }

    private static ulong[] NewTable(int size)
    {
        var t = new ulong[size];
        Array.Fill(t, Empty);
        return t;
    }
}
