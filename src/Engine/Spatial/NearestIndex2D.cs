using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Vorn.Engine.Spatial;

/// <summary>
/// Exact nearest-neighbour index over 2D points that each carry an int id. Meant to be refilled every frame:
/// <see cref="Clear"/>, <see cref="Add"/> each point, <see cref="Build"/>, then any number of queries until the
/// next clear. Points are kept in a uniform grid made by counting sort. A query for a few points gathers every
/// point within a radius guessed from the grid's density (widened until it holds enough), eight points at a time
/// where the processor allows, and ranks them without branches; large counts, or crowds too big to gather, search
/// rings of cells outward until no unsearched cell can hold a nearer point. Distances are Euclidean; equal
/// distances are ordered by the order in which the points were added. Once its arrays have grown to the peak
/// point count, the index allocates nothing. Not thread-safe; queries may run concurrently only with other
/// queries (each keeps its working state on its own stack).
/// </summary>
// Scratch on the stack is written before it is read, so clearing it first would be wasted work on every query.
[SkipLocalsInit]
public sealed class NearestIndex2D
{
    // Aim for about this many points per cell. Queries scan whole rows of cells, so larger cells mean fewer rows
    // for a few more points; on the benchmark 3-4 beat 1-2 for the 10 nearest, and the build gets a smaller grid.
    private const float PointsPerCell = 3f;
    private const int MaxCellsPerPoint = 4;
    // The first gathering radius holds about this many times k points at the mean density of the grid. A tight
    // guess gathers and ranks fewer points, at the price of a second, wider gathering now and then; on the
    // benchmark 0.9-1.1 beat 0.7 and 1.6.
    private const float GuessFactor = 1f;
    // Queries for up to this many points gather and rank candidates; more search rings with a sorted best list.
    private const int MaxRankedK = 32;
    // Gatherings, each twice as wide as the last, before a query searches rings instead (a query far from every
    // point would otherwise widen many times).
    private const int MaxGathers = 8;
    // Gathered candidates: past this many, a query searches rings instead.
    private const int CandidateCap = 256;
    // Up to this many candidates are ranked by counting; more go through a sorted best list.
    private const int MaxRanked = 64;
    // Ring searches keep up to this many distances on the stack; more use a per-thread array.
    private const int StackBest = 32;
    // Rows of cells measured before any is scanned.
    private const int RowBatch = 16;
    private const int Lanes = 8;

    // For each mask of kept lanes, the lanes to gather so that the kept ones come out first once unpacked into
    // keys (the unpacking interleaves halves: the four keys of the low half come from lanes 0, 1, 4, 5).
    private static readonly int[] s_packLanes = MakePackLanes();

    [ThreadStatic]
    private static float[]? t_best;

    private Vector2[] _points = new Vector2[256];
    private int[] _ids = new int[256];
    private int _count;

    // The points in the grid's order and their insertion indexes: two arrays, so that the build scatters each
    // point with two stores and queries load eight of each at a time. Both are longer than the point count by
    // a vector, so loads that run past a row's end stay inside.
    private Vector2[] _sortedPos = new Vector2[256 + Lanes];
    private int[] _sortedSeq = new int[256 + Lanes];
    private int[] _cellOf = new int[256];
    private int[] _cellStart = new int[258];
    private int _builtCount = -1;
    private int _builtFinite;
    private float _pointArea; // the grid's area per finite point
    private float _originX, _originY, _cell = 1f, _inv = 1f;
    private int _nx, _ny;
    private bool _vectorGather = Avx2.IsSupported;

    // The k best so far, nearest first: squared distances and insertion indexes.
    private ref struct Best(Span<float> d, Span<int> seq)
    {
        public readonly Span<float> D = d;
        public readonly Span<int> Seq = seq;
        public readonly int K = d.Length;
        public int Found;
        public float Worst = float.PositiveInfinity;
    }

    /// <summary>Points added since the last <see cref="Clear"/>.</summary>
    public int Count => _count;

    /// <summary>True when <see cref="Build"/> has run since the last change.</summary>
    public bool IsBuilt => _builtCount == _count;

    /// <summary>
    /// Whether queries gather eight points a step; on wherever the processor has the instructions for it, and
    /// never on where it has not. Tests turn it off to check the plain path.
    /// </summary>
    internal bool VectorGather
    {
        get => _vectorGather;
        set => _vectorGather = value && Avx2.IsSupported;
    }

    /// <summary>Removes every point. Keeps the arrays for the next fill.</summary>
    public void Clear()
    {
        _count = 0;
        _builtCount = -1;
    }

    /// <summary>Adds a point; it is found by queries after the next <see cref="Build"/>. Non-finite points are ignored by queries.</summary>
    public void Add(Vector2 point, int id)
    {
        // Kept to two stores: the game adds every monster every frame. The build is only marked stale through
        // the count, which it no longer matches.
        int i = _count;
        var points = _points;
        var ids = _ids;
        if ((uint)i >= (uint)points.Length || (uint)i >= (uint)ids.Length)
        {
            Grow();
            points = _points;
            ids = _ids;
        }

        points[i] = point;
        ids[i] = id;
        _count = i + 1;
    }

    /// <summary>Sorts the added points into the grid. Must be called after adding and before querying.</summary>
    public void Build()
    {
        int n = _count;
        if (_cellOf.Length < n)
        {
            int size = Math.Max(n, _cellOf.Length * 2);
            _sortedPos = new Vector2[size + Lanes];
            _sortedSeq = new int[size + Lanes];
            _cellOf = new int[size];
            // The grid never has more cells than its budget for this many points (see below), so points that
            // spread out never grow the table once the points fit.
            int room = Math.Max(64, size * MaxCellsPerPoint) + 2;
            if (_cellStart.Length < room)
            {
                _cellStart = new int[room];
            }
        }

        int finite = Bounds(_points.AsSpan(0, n), out float minX, out float minY, out float maxX, out float maxY);
        if (finite == 0)
        {
            minX = minY = maxX = maxY = 0f;
        }

        // Sized in doubles: the span of far-apart points, or its area, can overflow a float.
        double w = (double)maxX - minX, h = (double)maxY - minY;
        double area = Math.Max(w * h, Math.Max(w, h) * 1e-3);
        double cell = area > 0 && finite > 0 ? Math.Sqrt(area * PointsPerCell / finite) : 1;
        long budget = Math.Max(64L, (long)finite * MaxCellsPerPoint);
        while (((w / cell) + 1) * ((h / cell) + 1) > budget)
        {
            cell *= 1.5;
        }

        cell = Math.Min(cell, float.MaxValue);
        long gx = (long)(w / cell) + 1, gy = (long)(h / cell) + 1;

        _originX = minX;
        _originY = minY;
        _cell = (float)cell;
        _inv = 1f / _cell;
        _nx = (int)gx;
        _ny = (int)gy;
        int cells = _nx * _ny;
        // One bucket past the grid takes the non-finite points, which no query looks at: no pass has to skip them.
        if (_cellStart.Length < cells + 2)
        {
            _cellStart = new int[Math.Max(cells + 2, _cellStart.Length * 2)];
        }

        var start = _cellStart;
        Array.Clear(start, 0, cells + 2);
        var points = _points;
        var cellOf = _cellOf;
        float ox = _originX, oy = _originY, inv = _inv;
        int nx = _nx, lastX = _nx - 1, lastY = _ny - 1;
        for (int i = AssignCells(points.AsSpan(0, n), cellOf, start, cells); i < n; i++)
        {
            var p = points[i];
            int c = cells;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                int cx = (int)((p.X - ox) * inv), cy = (int)((p.Y - oy) * inv);
                cx = cx < 0 ? 0 : cx > lastX ? lastX : cx;
                cy = cy < 0 ? 0 : cy > lastY ? lastY : cy;
                c = cy * nx + cx;
            }

            start[c]++;
            cellOf[i] = c;
        }

        // Counts become each cell's end (the entry past the last bucket stays 0, so it becomes the total).
        for (int c = 1; c <= cells + 1; c++)
        {
            start[c] += start[c - 1];
        }

        // Fill backwards from each end, which keeps insertion order within a cell and leaves every entry at its
        // cell's start.
        var sortedPos = _sortedPos;
        var sortedSeq = _sortedSeq;
        for (int i = n - 1; i >= 0; i--)
        {
            int j = --start[cellOf[i]];
            sortedPos[j] = points[i];
            sortedSeq[j] = i;
        }

        _builtFinite = finite;
        _pointArea = finite > 0 ? _cell * _cell * cells / finite : 0f;
        _builtCount = n;
    }

    /// <summary>
    /// Writes the ids of the up to <paramref name="maxCount"/> points nearest to <paramref name="point"/> into
    /// <paramref name="results"/>, nearest first (ties by insertion order), and returns how many were written:
    /// the smallest of <paramref name="maxCount"/>, the span's length and the number of points.
    /// </summary>
    /// <exception cref="InvalidOperationException">Points were added since the last <see cref="Build"/>.</exception>
    public int QueryNearest(Vector2 point, int maxCount, Span<int> results)
    {
        EnsureBuilt();
        int k = Math.Min(Math.Min(maxCount, results.Length), _builtFinite);
        if (k <= 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return 0;
        }

        if (k <= MaxRankedK)
        {
            // Gather every point within a guessed radius, widening it until it holds k; the k nearest of those
            // are then the k nearest of all. The guess holds about GuessFactor * k points at the mean density.
            Span<long> keys = stackalloc long[CandidateCap + 3];
            // At least the smallest float, so that doubling grows it even when the grid's cells are so small that
            // their area rounds to nothing.
            float r2 = MathF.Max(_pointArea * k * (GuessFactor / MathF.PI), float.Epsilon);
            for (int attempt = 0; attempt < MaxGathers; attempt++)
            {
                int n = Gather(point, r2, keys[..CandidateCap]);
                if (n < 0)
                {
                    break;
                }

                if (n >= k)
                {
                    TakeNearest(keys, n, k, results);
                    for (int i = 0; i < k; i++)
                    {
                        results[i] = _ids[results[i]];
                    }

                    return k;
                }

                r2 *= 2f;
            }
        }

        // Many points (or a large k) near the query, or none near it: keep a sorted best list while searching rings
        // of cells. The kept distances live on the stack (or in a per-thread array for large k), so that concurrent
        // queries do not share them; the kept insertion indexes live in the caller's span until they become ids.
        Span<float> bestD = k <= StackBest ? stackalloc float[StackBest] : ThreadBest(k);
        var best = new Best(bestD[..k], results[..k]);
        SearchRings(point, ref best);
        for (int i = 0; i < best.Found; i++)
        {
            results[i] = _ids[results[i]];
        }

        return best.Found;
    }

    /// <summary>
    /// Writes the ids of points within <paramref name="radius"/> of <paramref name="point"/> (inclusive) into
    /// <paramref name="results"/> in no promised order, stopping when the span is full; returns how many were written.
    /// </summary>
    /// <exception cref="InvalidOperationException">Points were added since the last <see cref="Build"/>.</exception>
    public int QueryRadius(Vector2 point, float radius, Span<int> results)
    {
        EnsureBuilt();
        if (_builtCount == 0 || results.Length == 0 || !(radius >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return 0;
        }

        float r2 = radius * radius;
        // Widened by the rounding margin, as for the nearest points.
        float reach = radius + CellMargin(point) * _cell;
        int cx0 = CellX(point.X - reach), cx1 = CellX(point.X + reach);
        int cy0 = CellY(point.Y - reach), cy1 = CellY(point.Y + reach);
        int written = 0;
        for (int y = cy0; y <= cy1; y++)
        {
            for (int x = cx0; x <= cx1; x++)
            {
                int c = y * _nx + x;
                for (int i = _cellStart[c], end = _cellStart[c + 1]; i < end; i++)
                {
                    float dx = _sortedPos[i].X - point.X, dy = _sortedPos[i].Y - point.Y;
                    if (dx * dx + dy * dy <= r2)
                    {
                        results[written++] = _ids[_sortedSeq[i]];
                        if (written == results.Length)
                        {
                            return written;
                        }
                    }
                }
            }
        }

        return written;
    }

    /// <summary>
    /// Puts points in cells (non-finite ones in the bucket past the grid) and counts each cell, four points to a
    /// vector, with the same arithmetic as the one-at-a-time loop that finishes the tail. Returns how many points
    /// it did.
    /// </summary>
    private int AssignCells(ReadOnlySpan<Vector2> points, int[] cellOf, int[] start, int cells)
    {
        if (!Vector256.IsHardwareAccelerated)
        {
            return 0;
        }

        var floats = MemoryMarshal.Cast<Vector2, float>(points);
        var origin = Vector256.Create(_originX, _originY, _originX, _originY, _originX, _originY, _originX, _originY);
        var inv = Vector256.Create(_inv);
        float lastX = _nx - 1, lastY = _ny - 1;
        var last = Vector256.Create(lastX, lastY, lastX, lastY, lastX, lastY, lastX, lastY);
        // A point's cell is x + y * nx: multiply the y lanes, then add each point's pair of lanes as one long.
        var rowScale = Vector256.Create(1, _nx, 1, _nx, 1, _nx, 1, _nx);
        var outside = Vector256.Create((long)cells);
        int i = 0;
        for (; i + 4 <= points.Length; i += 4)
        {
            var v = Vector256.Create(floats.Slice(2 * i, 8));
            var finite = Vector256.Equals(Vector256.Equals(v - v, Vector256<float>.Zero).AsInt64(), Vector256<long>.AllBitsSet);
            var f = Vector256.MinNative(Vector256.MaxNative((v - origin) * inv, Vector256<float>.Zero), last);
            var xy = (Vector256.ConvertToInt32Native(f) * rowScale).AsInt64();
            var cell = Vector256.ConditionalSelect(finite, (xy & Vector256.Create(0xFFFFFFFFL)) + Vector256.ShiftRightLogical(xy, 32), outside);
            long c0 = cell[0], c1 = cell[1], c2 = cell[2], c3 = cell[3];
            cellOf[i] = (int)c0;
            cellOf[i + 1] = (int)c1;
            cellOf[i + 2] = (int)c2;
            cellOf[i + 3] = (int)c3;
            start[c0]++;
            start[c1]++;
            start[c2]++;
            start[c3]++;
        }

        return i;
    }

    private void Grow()
    {
        Array.Resize(ref _points, Math.Max(256, _count * 2));
        Array.Resize(ref _ids, _points.Length);
    }

    /// <summary>Bounds of the finite points, and how many there are, four points to a vector.</summary>
    private static int Bounds(ReadOnlySpan<Vector2> points, out float minX, out float minY, out float maxX, out float maxY)
    {
        var floats = MemoryMarshal.Cast<Vector2, float>(points);
        var lo = Vector256.Create(float.PositiveInfinity);
        var hi = Vector256.Create(float.NegativeInfinity);
        var count = Vector256<long>.Zero;
        int i = 0;
        for (; i + 8 <= floats.Length; i += 8)
        {
            var v = Vector256.Create(floats.Slice(i, 8));
            // v - v is 0 for a finite value and NaN otherwise; a point counts when both its halves do.
            var finite = Vector256.Equals(Vector256.Equals(v - v, Vector256<float>.Zero).AsInt64(), Vector256<long>.AllBitsSet);
            lo = Vector256.MinNative(lo, Vector256.ConditionalSelect(finite.AsSingle(), v, Vector256.Create(float.PositiveInfinity)));
            hi = Vector256.MaxNative(hi, Vector256.ConditionalSelect(finite.AsSingle(), v, Vector256.Create(float.NegativeInfinity)));
            count -= finite;
        }

        minX = MathF.Min(MathF.Min(lo[0], lo[2]), MathF.Min(lo[4], lo[6]));
        minY = MathF.Min(MathF.Min(lo[1], lo[3]), MathF.Min(lo[5], lo[7]));
        maxX = MathF.Max(MathF.Max(hi[0], hi[2]), MathF.Max(hi[4], hi[6]));
        maxY = MathF.Max(MathF.Max(hi[1], hi[3]), MathF.Max(hi[5], hi[7]));
        int finiteCount = (int)Vector256.Sum(count);
        for (int p = i / 2; p < points.Length; p++)
        {
            var q = points[p];
            if (float.IsFinite(q.X) && float.IsFinite(q.Y))
            {
                finiteCount++;
                minX = MathF.Min(minX, q.X);
                minY = MathF.Min(minY, q.Y);
                maxX = MathF.Max(maxX, q.X);
                maxY = MathF.Max(maxY, q.Y);
            }
        }

        return finiteCount;
    }

    private void EnsureBuilt()
    {
        if (_builtCount != _count)
        {
            throw new InvalidOperationException("NearestIndex2D: call Build after adding points and before querying");
        }
    }

    private int CellX(float x) => ToCell((x - _originX) * _inv, _nx - 1);

    private int CellY(float y) => ToCell((y - _originY) * _inv, _ny - 1);

    /// <summary>
    /// Writes a key for every point within <paramref name="r2"/> (squared) of <paramref name="p"/> into
    /// <paramref name="keys"/> and returns how many, or -1 when they do not fit. A key orders by distance, then by
    /// insertion index, in one compare: the squared distance's bits (a non-negative float orders as its bits do)
    /// above the insertion index.
    /// </summary>
    private int Gather(Vector2 p, float r2, Span<long> keys)
    {
        float px = p.X, py = p.Y;
        float fx = (px - _originX) * _inv, fy = (py - _originY) * _inv;
        // The radius in cells, widened by the rounding margin so that every cell that may hold a point within it
        // is scanned.
        float rc = MathF.Sqrt(r2) * _inv + CellMargin(p);
        float rc2 = rc * rc;
        int nx = _nx, lastX = nx - 1, lastY = _ny - 1;
        int y0 = ToCell(fy - rc, lastY), y1 = ToCell(fy + rc, lastY);
        var start = _cellStart;
        // Rows are measured a batch at a time before any is scanned, so that the measuring (a square root and
        // two look-ups per row) of one row does not wait on the scanning of the one before.
        Span<int> ranges = stackalloc int[2 * RowBatch];
        int n = 0;
        for (int batch = y0; batch <= y1; batch += RowBatch)
        {
            int rows = Math.Min(RowBatch, y1 - batch + 1), total = 0;
            for (int r = 0; r < rows; r++)
            {
                // Half the chord this row cuts from the circle; the row holding the query gets the full radius.
                int y = batch + r;
                float gy = float.MaxNative(float.MaxNative(y - fy, fy - (y + 1)), 0f);
                float half = MathF.Sqrt(float.MaxNative(rc2 - gy * gy, 0f));
                int row = y * nx;
                // Cells of a row lie end to end in the grid's order, so the row's part of the circle is one range.
                int from = start[row + ToCell(fx - half, lastX)], end = start[row + ToCell(fx + half, lastX) + 1];
                ranges[2 * r] = from;
                ranges[2 * r + 1] = end;
                total += end - from;
            }

            if (n + total + Lanes > keys.Length)
            {
                return -1;
            }

            var batchRanges = ranges[..(2 * rows)];
            n = VectorGather ? GatherVector(batchRanges, px, py, r2, keys, n) : GatherScalar(batchRanges, px, py, r2, keys, n);
        }

        return n;
    }

    // Eight points a step: the kept ones are moved to the front of the vector and stored as keys together.
    private int GatherVector(ReadOnlySpan<int> ranges, float px, float py, float r2, Span<long> keys, int n)
    {
        ref float pos = ref Unsafe.As<Vector2, float>(ref MemoryMarshal.GetArrayDataReference(_sortedPos));
        ref int seqs = ref MemoryMarshal.GetArrayDataReference(_sortedSeq);
        ref int pack = ref MemoryMarshal.GetArrayDataReference(s_packLanes);
        ref long key = ref MemoryMarshal.GetReference(keys);
        var q = Vector256.Create(px, py, px, py, px, py, px, py);
        var reach = Vector256.Create(r2);
        // Adding the squares pairwise across two vectors of four points gives the eight distances in this order
        // of points; the insertion indexes are put in the same order.
        var order = Vector256.Create(0, 1, 4, 5, 2, 3, 6, 7);
        for (int r = 0; r < ranges.Length; r += 2)
        {
            int end = ranges[r + 1];
            for (int i = ranges[r]; i < end; i += Lanes)
            {
                var a = Vector256.LoadUnsafe(ref pos, (nuint)(2 * i)) - q;
                var b = Vector256.LoadUnsafe(ref pos, (nuint)(2 * i + 8)) - q;
                var d = Avx.HorizontalAdd(a * a, b * b);
                var kept = Vector256.LessThanOrEqual(d, reach).AsInt32() & Vector256.LessThan(order, Vector256.Create(end - i));
                uint mask = kept.ExtractMostSignificantBits();
                var packed = Vector256.LoadUnsafe(ref pack, mask * Lanes);
                var dBits = Avx2.PermuteVar8x32(d.AsInt32(), packed);
                var seq = Avx2.PermuteVar8x32(Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref seqs, (nuint)i), order), packed);
                Avx2.UnpackLow(seq, dBits).AsInt64().StoreUnsafe(ref key, (nuint)n);
                Avx2.UnpackHigh(seq, dBits).AsInt64().StoreUnsafe(ref key, (nuint)n + 4);
                n += BitOperations.PopCount(mask);
            }
        }

        return n;
    }

    private int GatherScalar(ReadOnlySpan<int> ranges, float px, float py, float r2, Span<long> keys, int n)
    {
        var pos = _sortedPos;
        var seqs = _sortedSeq;
        for (int r = 0; r < ranges.Length; r += 2)
        {
            for (int i = ranges[r], end = ranges[r + 1]; i < end; i++)
            {
                float dx = pos[i].X - px, dy = pos[i].Y - py;
                float d = dx * dx + dy * dy;
                // Written always, kept only when near enough: no branch to mispredict.
                keys[n] = ((long)BitConverter.SingleToInt32Bits(d) << 32) | (uint)seqs[i];
                n += d <= r2 ? 1 : 0;
            }
        }

        return n;
    }

    private static int[] MakePackLanes()
    {
        // Where the unpacked keys come from: key j of the stored eight is lane source[j] of the gathered vector.
        ReadOnlySpan<int> source = [0, 1, 4, 5, 2, 3, 6, 7];
        var table = new int[256 * Lanes];
        for (int mask = 0; mask < 256; mask++)
        {
            int kept = 0;
            for (int l = 0; l < Lanes; l++)
            {
                if ((mask & (1 << l)) != 0)
                {
                    table[mask * Lanes + source[kept++]] = l;
                }
            }
        }

        return table;
    }

    // Truncation is the floor for the cells that matter: anything below 1 clamps to the first cell.
    private static int ToCell(float f, int last) => Math.Min(Math.Max((int)f, 0), last);

    /// <summary>
    /// Writes the insertion indexes of the <paramref name="k"/> smallest of the first <paramref name="n"/> keys
    /// into <paramref name="results"/>, smallest first. Each key's place is the count of keys below it (keys are
    /// unique), found without branches; past a few dozen keys, a sorted best list is cheaper.
    /// </summary>
    private static void TakeNearest(Span<long> keys, int n, int k, Span<int> results)
    {
        if (n <= MaxRanked)
        {
            // Four keys at a time count the keys below them. Padding keys (the largest; the buffer has room for a
            // vector past the last key) are below nothing and land past the real ones.
            int padded = (n + 3) & ~3;
            Vector256.Create(long.MaxValue).StoreUnsafe(ref MemoryMarshal.GetReference(keys), (nuint)n);
            Span<int> byPlace = stackalloc int[MaxRanked + 3];
            ref long first = ref MemoryMarshal.GetReference(keys);
            for (int i = 0; i < padded; i += 4)
            {
                var four = Vector256.LoadUnsafe(ref first, (nuint)i);
                var below = Vector256<long>.Zero;
                for (int j = 0; j < n; j++)
                {
                    below -= Vector256.LessThan(Vector256.Create(Unsafe.Add(ref first, j)), four);
                }

                for (int lane = 0; lane < 4; lane++)
                {
                    byPlace[(int)below.GetElement(lane)] = (int)four.GetElement(lane);
                }
            }

            byPlace[..k].CopyTo(results);
            return;
        }

        // The k smallest keys so far, in order.
        Span<long> kept = stackalloc long[MaxRankedK];
        int found = 0;
        for (int i = 0; i < n; i++)
        {
            long key = keys[i];
            if (found == k && key >= kept[k - 1])
            {
                continue;
            }

            int j = found < k ? found++ : k - 1;
            while (j > 0 && key < kept[j - 1])
            {
                kept[j] = kept[j - 1];
                j--;
            }

            kept[j] = key;
        }

        for (int i = 0; i < k; i++)
        {
            results[i] = (int)kept[i];
        }
    }

    /// <summary>Searches square rings of cells outward until no unsearched cell can hold a nearer point.</summary>
    private void SearchRings(Vector2 p, ref Best best)
    {
        int qx = CellX(p.X), qy = CellY(p.Y);
        int maxRing = Math.Max(Math.Max(qx, _nx - 1 - qx), Math.Max(qy, _ny - 1 - qy));
        for (int r = 0; r <= maxRing; r++)
        {
            int x0 = qx - r, x1 = qx + r, y0 = qy - r, y1 = qy + r;
            for (int y = Math.Max(y0, 0); y <= Math.Min(y1, _ny - 1); y++)
            {
                int row = y * _nx;
                if (y == y0 || y == y1)
                {
                    // A whole row of the ring: its cells lie end to end in the sorted array.
                    Scan(ref best, _cellStart[row + Math.Max(x0, 0)], _cellStart[row + Math.Min(x1, _nx - 1) + 1], p);
                }
                else
                {
                    if (x0 >= 0)
                    {
                        Scan(ref best, _cellStart[row + x0], _cellStart[row + x0 + 1], p);
                    }

                    if (x1 < _nx && r > 0)
                    {
                        Scan(ref best, _cellStart[row + x1], _cellStart[row + x1 + 1], p);
                    }
                }
            }

            if (best.Found == best.K)
            {
                float bound = UnsearchedDistance(p, x0, x1, y0, y1);
                if (best.Worst < bound * bound)
                {
                    break;
                }
            }
        }
    }

    private void Scan(ref Best best, int from, int end, Vector2 p)
    {
        var sortedPos = _sortedPos;
        float px = p.X, py = p.Y;
        // Farthest kept distance once k are kept (infinity before): anything farther is turned away by one compare.
        float worst = best.Worst;
        int k = best.K;
        var bestD = best.D;
        var bestSeq = best.Seq;
        for (int i = from; i < end; i++)
        {
            float dx = sortedPos[i].X - px, dy = sortedPos[i].Y - py;
            float d = dx * dx + dy * dy;
            if (d > worst)
            {
                continue;
            }

            int seq = _sortedSeq[i];
            int found = best.Found;
            if (found == k && !Before(d, seq, bestD[k - 1], bestSeq[k - 1]))
            {
                continue;
            }

            int j = found < k ? best.Found = found + 1 : k;
            j--;
            while (j > 0 && Before(d, seq, bestD[j - 1], bestSeq[j - 1]))
            {
                bestD[j] = bestD[j - 1];
                bestSeq[j] = bestSeq[j - 1];
                j--;
            }

            bestD[j] = d;
            bestSeq[j] = seq;
            if (best.Found == k)
            {
                worst = bestD[k - 1];
            }
        }

        best.Worst = worst;
    }

    private static bool Before(float d, int seq, float otherD, int otherSeq) => d < otherD || (d == otherD && seq < otherSeq);

    // Cell assignment rounds (x - origin) * inv, so a point may sit a hair outside its cell's edges; bounds shrink
    // by a margin well above that rounding to stay exact. In cells.
    private float CellMargin(Vector2 p)
        => 1e-3f + (MathF.Abs(p.X) + MathF.Abs(p.Y) + MathF.Abs(_originX) + MathF.Abs(_originY)) * 1e-6f * _inv;

    private static Span<float> ThreadBest(int k)
    {
        if (t_best is null || t_best.Length < k)
        {
            t_best = new float[Math.Max(k, (t_best?.Length ?? 0) * 2)];
        }

        return t_best;
    }

    /// <summary>
    /// A lower bound of the distance from <paramref name="p"/> to any point in a cell outside the searched block;
    /// infinity when the block covers the grid. Sides on the grid's border have nothing beyond them.
    /// </summary>
    private float UnsearchedDistance(Vector2 p, int x0, int x1, int y0, int y1)
    {
        float bound = float.PositiveInfinity;
        if (x0 > 0)
        {
            bound = MathF.Min(bound, p.X - (_originX + x0 * _cell));
        }

        if (x1 < _nx - 1)
        {
            bound = MathF.Min(bound, _originX + (x1 + 1) * _cell - p.X);
        }

        if (y0 > 0)
        {
            bound = MathF.Min(bound, p.Y - (_originY + y0 * _cell));
        }

        if (y1 < _ny - 1)
        {
            bound = MathF.Min(bound, _originY + (y1 + 1) * _cell - p.Y);
        }

        if (float.IsPositiveInfinity(bound))
        {
            return bound;
        }

        bound -= CellMargin(p) * _cell;
        return bound > 0f ? bound : 0f;
    }
}
