namespace Vorn.Engine.Physics;

/// <summary>
/// The fourth stage of a step: puts the lookup's compact pair keys in order and widens them to the 32+32 bit form
/// of <see cref="PairSet"/> keys (the order is the same in both), so that two steps compare by one merge. Pairs lie
/// thin over the slots in a battle, so one counting pass on the lower slot and an insertion pass do it; a radix
/// sort takes over when slots far outnumber pairs or some slot is the lower side of very many.
/// </summary>
internal sealed class PairSort
{
    private const int RadixBits = 11;
    private const int RadixBuckets = 1 << RadixBits;

    // Runs of keys with one lower slot longer than this are sorted apart from the insertion pass.
    private const int LongestRun = 32;

    private ulong[] _sortScratch = new ulong[1024];
    private int[] _lowerCounts = new int[1024];
    private readonly int[] _longRuns = new int[TriggerGrid.MaxLarge];
    private readonly int[] _histograms = new int[RadixBuckets * 6];

    /// <summary>Gives the sorts' scratch room for this many pairs.</summary>
    internal void ReservePairs(int pairs)
    {
        if (_sortScratch.Length < pairs)
        {
            _sortScratch = new ulong[pairs];
        }
    }

    // The compact keys (low slot above high slot, each in SlotBits bits) are sorted by LSD radix passes, then
    // widened to the 32+32 bit form of PairSet keys. Ordering is the same in both forms.
    public void Run(PairSet output, int slotCount)
    {
        int n = output.Count;
        if (n == 0)
        {
            return;
        }

        int slotBits = PairLookup.SlotBits(slotCount);
        var keys = output.Keys;
        if (n < 256)
        {
            keys.AsSpan(0, n).Sort();
        }
        else if (slotCount <= 8 * n && SortByLowerSlot(keys, n, slotBits, slotCount))
        {
            return;
        }
        else
        {
            int totalBits = 2 * slotBits;
            int passes = (totalBits + RadixBits - 1) / RadixBits;
            if (_sortScratch.Length < n)
            {
                _sortScratch = new ulong[Math.Max(n, _sortScratch.Length * 2)];
            }

            var hist = _histograms;
            Array.Clear(hist, 0, passes * RadixBuckets);
            if (passes == 3)
            {
                // The usual case (up to 65,536 slots): the three histograms in one pass, unrolled.
                for (int i = 0; i < n; i++)
                {
                    ulong k = keys[i];
                    hist[(int)(k & (RadixBuckets - 1))]++;
                    hist[RadixBuckets + (int)((k >> RadixBits) & (RadixBuckets - 1))]++;
                    hist[(2 * RadixBuckets) + (int)((k >> (2 * RadixBits)) & (RadixBuckets - 1))]++;
                }
            }
            else
            {
                for (int i = 0; i < n; i++)
                {
                    ulong k = keys[i];
                    for (int p = 0; p < passes; p++)
                    {
                        hist[(p * RadixBuckets) + (int)((k >> (p * RadixBits)) & (RadixBuckets - 1))]++;
                    }
                }
            }

            // The last pass scatters into the key array itself and widens the keys as it goes.
            ulong widenMask = (1UL << slotBits) - 1;
            var src = keys;
            var dst = _sortScratch;
            if (passes % 2 == 1)
            {
                // An odd number of passes would end in the scratch array: start from a copy there instead.
                Array.Copy(keys, dst, n);
                (src, dst) = (dst, src);
            }

            for (int p = 0; p < passes; p++)
            {
                int shift = p * RadixBits;
                var h = hist.AsSpan(p * RadixBuckets, RadixBuckets);
                int sum = 0;
                for (int b = 0; b < RadixBuckets; b++)
                {
                    int c = h[b];
                    h[b] = sum;
                    sum += c;
                }

                if (p == passes - 1)
                {
                    for (int i = 0; i < n; i++)
                    {
                        ulong k = src[i];
                        dst[h[(int)((k >> shift) & (RadixBuckets - 1))]++] = PairSet.Key((int)(k >> slotBits), (int)(k & widenMask));
                    }
                }
                else
                {
                    for (int i = 0; i < n; i++)
                    {
                        ulong k = src[i];
                        dst[h[(int)((k >> shift) & (RadixBuckets - 1))]++] = k;
                    }
                }

                (src, dst) = (dst, src);
            }

            return;
        }

        ulong hiMask = (1UL << slotBits) - 1;
        for (int i = 0; i < n; i++)
        {
            ulong k = keys[i];
            keys[i] = PairSet.Key((int)(k >> slotBits), (int)(k & hiMask));
        }
    }

    // Pairs lie thin over the slots (a slot is the lower side of about one pair), so one stable counting pass by
    // the lower slot leaves the keys in short runs, which an insertion pass puts in order while widening them.
    // False (keys untouched) when some run is too long for that.
    private bool SortByLowerSlot(ulong[] keys, int n, int slotBits, int slotCount)
    {
        if (_sortScratch.Length < n)
        {
            _sortScratch = new ulong[Math.Max(n, _sortScratch.Length * 2)];
        }

        if (_lowerCounts.Length < slotCount + 1)
        {
            _lowerCounts = new int[Math.Max(slotCount + 1, _lowerCounts.Length * 2)];
        }

        var counts = _lowerCounts;
        var sorted = _sortScratch;
        Array.Clear(counts, 0, slotCount + 1);
        for (int i = 0; i < n; i++)
        {
            counts[(int)(keys[i] >> slotBits)]++;
        }

        // Runs too long for insertion (a large shape is the lower side of many pairs) are noted and sorted apart,
        // so that the insertion pass finds them in order; with too many of them, the radix sort takes over.
        // When the long runs hold a good part of the keys (large shapes deep in a crowd), sorting them one by one
        // costs more than the radix passes over everything.
        var longRuns = _longRuns;
        int longCount = 0, sum = 0, inLong = 0;
        for (int s = 0; s <= slotCount; s++)
        {
            int c = counts[s];
            counts[s] = sum;
            if (c > LongestRun)
            {
                inLong += c;
                if (longCount == longRuns.Length || inLong > n / 4)
                {
                    return false;
                }

                longRuns[longCount++] = s;
            }

            sum += c;
        }

        for (int i = 0; i < n; i++)
        {
            ulong k = keys[i];
            sorted[counts[(int)(k >> slotBits)]++] = k;
        }

        for (int r = 0; r < longCount; r++)
        {
            // After the scatter each count is its run's end; the run before it ends at its start.
            int s = longRuns[r];
            int start = s == 0 ? 0 : counts[s - 1];
            sorted.AsSpan(start, counts[s] - start).Sort();
        }

        // Widening keeps the order, so the runs are put in order in the wide form straight into the key array.
        ulong hiMask = (1UL << slotBits) - 1;
        for (int i = 0; i < n; i++)
        {
            ulong k = sorted[i];
            ulong w = PairSet.Key((int)(k >> slotBits), (int)(k & hiMask));
            int j = i;
            while (j > 0 && keys[j - 1] > w)
            {
                keys[j] = keys[j - 1];
                j--;
            }

            keys[j] = w;
        }

        return true;
    }
}
