namespace Vorn.Engine.Physics;

/// <summary>
/// Finds a slot's contacts in the sorted contact list, so that a collider that stops while touching ends them from
/// its disable without a pass over every pair. Its pairs as the lower side are one binary search away; its pairs
/// as the higher side are chained (from <c>_highHead</c> through <c>_nextOfHigh</c>, as indices into the list) by the
/// dispatch as it walks the pairs. Until that walk is done (a stop from inside a report, or after a step that
/// failed) the full adjacency of every pair is built once for the rest of the frame instead.
/// </summary>
internal sealed class ContactIndex
{
    private int[] _highHead = new int[256];
    private int[] _nextOfHigh = new int[512];
    private int _chainSlots;

    // Pairs of each slot (as indices into the list), built on the first stop while the walk is not done.
    private int[] _adjStart = new int[257];
    private int[] _adjList = new int[512];
    private int _adjSlots;
    private bool _adjValid;

    /// <summary>True once the dispatch's walk has chained every pair of the step.</summary>
    public bool ChainsReady { get; set; }

    /// <summary>The pair list changed: the adjacency, if built, no longer holds.</summary>
    public void Invalidate() => _adjValid = false;

    public void Forget()
    {
        _adjValid = false;
        ChainsReady = false;
    }

    /// <summary>Room for a contact per slot, taken as the slots grow (see the world's reserve).</summary>
    public void Reserve(int slots, int pairs)
    {
        if (_nextOfHigh.Length < pairs)
        {
            _nextOfHigh = new int[pairs];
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

    /// <summary>Empties the chains for a walk over <paramref name="pairs"/> pairs of <paramref name="slots"/> slots; returns the arrays the walk links.</summary>
    public (int[] Head, int[] Next) PrepareChains(int slots, int pairs)
    {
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
        return (_highHead, _nextOfHigh);
    }

    /// <summary>Ends every contact of <paramref name="slot"/> in <paramref name="set"/>, telling the sides that heard its begin; returns how many.</summary>
    public int EndContactsOf(int slot, PairSet set, Collider2D?[] owners, int slotCount)
    {
        if (set.Count == 0)
        {
            return 0;
        }

        int ended = 0;
        if (ChainsReady)
        {
            if (slot >= _chainSlots)
            {
                return 0;
            }

            for (int d = set.LowerBound(slot), to = set.LowerBound(slot + 1); d < to; d++)
            {
                ended += EndPair(set, d, owners);
            }

            for (int d = _highHead[slot]; d >= 0; d = _nextOfHigh[d])
            {
                ended += EndPair(set, d, owners);
            }

            return ended;
        }

        if (!_adjValid)
        {
            BuildAdjacency(set, slotCount);
        }

        if (slot >= _adjSlots)
        {
            return 0;
        }

        int from = _adjStart[slot], end = _adjStart[slot + 1];
        for (int i = from; i < end; i++)
        {
            ended += EndPair(set, _adjList[i], owners);
        }

        return ended;
    }

    private static int EndPair(PairSet set, int d, Collider2D?[] owners)
    {
        byte st = set.States[d];
        if ((st & PairSet.Dropped) != 0)
        {
            return 0;
        }

        set.States[d] = (byte)(st | PairSet.Dropped);
        ulong key = set.Keys[d];
        var a = owners[PairSet.First(key)];
        var b = owners[PairSet.Second(key)];
        if (a is null || b is null)
        {
            return 1;
        }

        // Only a side that heard the begin hears the end.
        if ((st & PairSet.EnteredLow) != 0)
        {
            a.Report(Physics2D.ExitReport, b);
        }

        if ((st & PairSet.EnteredHigh) != 0)
        {
            b.Report(Physics2D.ExitReport, a);
        }

        return 1;
    }

    private void BuildAdjacency(PairSet set, int slots)
    {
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
