using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vorn.Engine.Physics;

/// <summary>
/// Finds overlapping collider pairs with a uniform grid rebuilt every step by one counting sort. Within each cell
/// the entries are grouped by layer, so whole groups of layers that do not collide are skipped. A shape spanning
/// several cells is entered in each; a pair is kept only in the cell holding the minimum corner of the two boxes'
/// intersection, which removes duplicates without any lookup. Cells are walked in memory order (crowds stay in
/// cache), and the pair keys found are then put in order by a radix sort, so that two steps compare by a merge.
/// </summary>
internal sealed class BroadPhase
{
    private const int MinCellBudget = 1024;
    private const int MaxCellsPerAxis = ushort.MaxValue;
    // Cell side relative to the mean shape side. Large cells mean fewer entries per shape (each entry is a scattered
    // write, the dearest part of the step) at the price of more candidates per cell; 3 was fastest on the
    // benchmark's spread battles and no slower on its crowd.
    private const float CellSizeFactor = 3f;
    private const int RadixBits = 11;
    private const int RadixBuckets = 1 << RadixBits;

    private Shape[] _shapes = new Shape[256];
    private int[] _order = new int[256];
    private readonly int[] _layerCount = new int[33];
    private bool[] _listens = new bool[256];
    private int[] _cellStart = new int[1025];
    private int[] _cursor = new int[1025];
    private Entry[] _entries = new Entry[1024];
    private ulong[] _sortScratch = new ulong[1024];
    private readonly int[] _histograms = new int[RadixBuckets * 6];
    private readonly int[] _layerIndexOf = new int[32];
    private readonly int[] _layerOfIndex = new int[32];
    private readonly uint[] _indexMasks = new uint[32];
    private int _shapeCount;

    public float CellSize { get; private set; } = 1f;

    /// <summary>Per slot: whether the collider had trigger listeners when the last step gathered it.</summary>
    public bool[] Listens => _listens;

    private struct Shape
    {
        public float MinX, MinY, MaxX, MaxY;
        public float Cx, Cy;
        public float Radius; // negative for a box
        public int Slot;
        public int LayerIndex;
        public int CellMinX, CellMinY, CellMaxX, CellMaxY; // CellMaxX < CellMinX: takes part in nothing
    }

    // A shape's copy in one cell, with everything the pair test needs inline.
    private struct Entry
    {
        public float MinX, MinY, MaxX, MaxY;
        public float Cx, Cy, Radius;
        public int Slot;
        public ushort CellMinX, CellMinY;
        public byte Layer;
    }

    /// <summary>Fills <paramref name="output"/> (empty on entry) with this step's overlapping pairs, keys ascending.</summary>
    public void FindPairs(Collider2D?[] slotOwner, int slotCount, uint[] layerMasks, PairSet output)
    {
        EnsureSlotCapacity(slotCount);
        if (!Gather(slotOwner, slotCount, out float minX, out float minY, out float maxX, out float maxY, out float meanSide, out int layers))
        {
            return;
        }

        int count = _shapeCount;
        float cell = MathF.Max(meanSide * CellSizeFactor, 1e-3f);
        float width = maxX - minX, height = maxY - minY;
        long budget = Math.Max(MinCellBudget, (long)count);
        long gx = (long)(width / cell) + 1, gy = (long)(height / cell) + 1;
        if (gx * gy > budget)
        {
            // Far-flung shapes: coarsen the grid rather than let its size follow the world's extent.
            cell *= MathF.Sqrt((float)(gx * gy) / budget) * 1.01f;
            gx = Math.Min((long)(width / cell) + 1, budget);
            gy = Math.Min((long)(height / cell) + 1, budget);
        }

        // Cell coordinates are kept in 16 bits.
        gx = Math.Min(gx, MaxCellsPerAxis);
        gy = Math.Min(gy, MaxCellsPerAxis);

        CellSize = cell;
        int nx = (int)gx, ny = (int)gy;
        for (int i = 0; i < layers; i++)
        {
            // Which layer groups at or above this one it collides with, as bits of layer indices.
            uint m = 0;
            uint raw = layerMasks[_layerOfIndex[i]];
            for (int j = i; j < layers; j++)
            {
                if ((raw & (1u << _layerOfIndex[j])) != 0)
                {
                    m |= 1u << j;
                }
            }

            _indexMasks[i] = m;
        }

        AssignCells(count, minX, minY, 1f / cell, nx, ny);
        SortIntoCells(count, nx * ny, nx);
        CollectPairs(nx, ny, slotCount, output);
        SortKeys(output, slotCount);
    }

    private void EnsureSlotCapacity(int slotCount)
    {
        if (_shapes.Length < slotCount)
        {
            int n = Math.Max(slotCount, _shapes.Length * 2);
            _shapes = new Shape[n];
            _order = new int[n];
            Array.Resize(ref _listens, n);
        }
    }

    private bool Gather(Collider2D?[] slotOwner, int slotCount, out float minX, out float minY, out float maxX, out float maxY, out float meanSide, out int layers)
    {
        minX = minY = float.PositiveInfinity;
        maxX = maxY = float.NegativeInfinity;
        double sideSum = 0;
        int valid = 0;
        int n = 0;
        uint present = 0;
        var shapes = _shapes;
        for (int slot = 0; slot < slotCount; slot++)
        {
            var c = slotOwner[slot];
            if (c is null)
            {
                _listens[slot] = false;
                continue;
            }

            int layer = c.GameObject.Layer;
            if ((uint)layer > 31)
            {
                layer = 0;
            }

            present |= 1u << layer;
            _listens[slot] = c.HasListeners();

            var t = c.Transform;
            var m = t.LocalToWorld;
            var center = Vector2.Transform(c.Offset, m);
            var scale = t.LossyScale;
            float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
            ref var s = ref shapes[n++];
            s.Slot = slot;
            s.LayerIndex = layer; // raw for now, turned into an index below
            s.Cx = center.X;
            s.Cy = center.Y;
            float hx, hy;
            if (c.Kind == Collider2D.CircleKind)
            {
                float r = MathF.Max(((CircleCollider2D)c).Radius, 0f) * MathF.Max(sx, sy);
                s.Radius = r;
                hx = hy = r;
            }
            else
            {
                var size = ((BoxCollider2D)c).Size;
                s.Radius = -1f;
                hx = MathF.Max(size.X, 0f) * sx * 0.5f;
                hy = MathF.Max(size.Y, 0f) * sy * 0.5f;
            }

            s.MinX = center.X - hx;
            s.MaxX = center.X + hx;
            s.MinY = center.Y - hy;
            s.MaxY = center.Y + hy;
            if (!(float.IsFinite(s.MinX) && float.IsFinite(s.MaxX) && float.IsFinite(s.MinY) && float.IsFinite(s.MaxY)))
            {
                // A shape at an undefined place takes part in nothing this step.
                s.CellMinX = 0;
                s.CellMaxX = -1;
                continue;
            }

            s.CellMaxX = 0; // placed; real cells are assigned once the grid is known
            valid++;
            sideSum += MathF.Max(hx, hy) * 2f;
            minX = MathF.Min(minX, s.MinX);
            minY = MathF.Min(minY, s.MinY);
            maxX = MathF.Max(maxX, s.MaxX);
            maxY = MathF.Max(maxY, s.MaxY);
        }

        _shapeCount = n;
        layers = 0;
        for (int l = 0; l < 32; l++)
        {
            if ((present & (1u << l)) != 0)
            {
                _layerIndexOf[l] = layers;
                _layerOfIndex[layers++] = l;
            }
        }

        // Stable counting sort by layer into an order of shapes: cells are filled in that order, so every cell's
        // entries come out grouped by layer (and in slot order within a layer).
        var lc = _layerCount;
        Array.Clear(lc);
        for (int i = 0; i < n; i++)
        {
            int li = _layerIndexOf[shapes[i].LayerIndex];
            shapes[i].LayerIndex = li;
            lc[li + 1]++;
        }

        for (int l = 1; l <= layers; l++)
        {
            lc[l] += lc[l - 1];
        }

        var order = _order;
        for (int i = 0; i < n; i++)
        {
            order[lc[shapes[i].LayerIndex]++] = i;
        }

        meanSide = valid > 0 ? (float)(sideSum / valid) : 1f;
        return valid >= 2;
    }

    private void AssignCells(int count, float originX, float originY, float inv, int nx, int ny)
    {
        var shapes = _shapes;
        for (int k = 0; k < count; k++)
        {
            ref var s = ref shapes[k];
            if (s.CellMaxX < 0)
            {
                continue;
            }

            // The cell function is monotonic and clamped, so intersections of cell ranges match those of boxes.
            s.CellMinX = Math.Clamp((int)((s.MinX - originX) * inv), 0, nx - 1);
            s.CellMaxX = Math.Clamp((int)((s.MaxX - originX) * inv), 0, nx - 1);
            s.CellMinY = Math.Clamp((int)((s.MinY - originY) * inv), 0, ny - 1);
            s.CellMaxY = Math.Clamp((int)((s.MaxY - originY) * inv), 0, ny - 1);
        }
    }

    // Buckets are cells; shapes go in in layer order, so each cell's entries are grouped by layer.
    private void SortIntoCells(int count, int cells, int nx)
    {
        if (_cellStart.Length < cells + 1)
        {
            int n = Math.Max(cells + 1, _cellStart.Length * 2);
            _cellStart = new int[n];
            _cursor = new int[n];
        }

        var start = _cellStart;
        Array.Clear(start, 0, cells + 1);
        var shapes = _shapes;
        var order = _order;
        int total = 0;
        for (int k = 0; k < count; k++)
        {
            ref var s = ref shapes[k]; // counting needs no order
            if (s.CellMaxX < s.CellMinX)
            {
                continue;
            }

            for (int y = s.CellMinY; y <= s.CellMaxY; y++)
            {
                int row = (y * nx) + 1;
                for (int x = s.CellMinX; x <= s.CellMaxX; x++)
                {
                    start[row + x]++;
                }
            }

            total += (s.CellMaxX - s.CellMinX + 1) * (s.CellMaxY - s.CellMinY + 1);
        }

        for (int c = 1; c <= cells; c++)
        {
            start[c] += start[c - 1];
        }

        if (_entries.Length < total)
        {
            _entries = new Entry[Math.Max(total, _entries.Length * 2)];
        }

        var cursor = _cursor;
        Array.Copy(start, cursor, cells + 1);
        var entries = _entries;
        for (int k = 0; k < count; k++)
        {
            ref var s = ref shapes[order[k]];
            if (s.CellMaxX < s.CellMinX)
            {
                continue;
            }

            for (int y = s.CellMinY; y <= s.CellMaxY; y++)
            {
                int row = y * nx;
                for (int x = s.CellMinX; x <= s.CellMaxX; x++)
                {
                    ref var e = ref entries[cursor[row + x]++];
                    e.MinX = s.MinX;
                    e.MinY = s.MinY;
                    e.MaxX = s.MaxX;
                    e.MaxY = s.MaxY;
                    e.Cx = s.Cx;
                    e.Cy = s.Cy;
                    e.Radius = s.Radius;
                    e.Slot = s.Slot;
                    e.Layer = (byte)s.LayerIndex;
                    e.CellMinX = (ushort)s.CellMinX;
                    e.CellMinY = (ushort)s.CellMinY;
                }
            }
        }
    }

    private void CollectPairs(int nx, int ny, int slotCount, PairSet output)
    {
        var start = _cellStart;
        var entries = _entries;
        int slotBits = SlotBits(slotCount);
        Span<int> runStart = stackalloc int[33];
        Span<int> runLayer = stackalloc int[32];
        for (int cy = 0; cy < ny; cy++)
        {
            for (int cx = 0; cx < nx; cx++)
            {
                int cell = (cy * nx) + cx;
                int from = start[cell], to = start[cell + 1];
                if (to - from < 2)
                {
                    continue;
                }

                int runs = 0;
                int last = -1;
                for (int e = from; e < to; e++)
                {
                    int layer = entries[e].Layer;
                    if (layer != last)
                    {
                        runStart[runs] = e;
                        runLayer[runs] = layer;
                        runs++;
                        last = layer;
                    }
                }

                runStart[runs] = to;
                for (int ra = 0; ra < runs; ra++)
                {
                    uint mask = _indexMasks[runLayer[ra]];
                    int aFrom = runStart[ra], aTo = runStart[ra + 1];
                    for (int rb = ra; rb < runs; rb++)
                    {
                        if ((mask & (1u << runLayer[rb])) == 0)
                        {
                            continue;
                        }

                        bool sameLayer = ra == rb;
                        int bFrom = runStart[rb], bTo = runStart[rb + 1];
                        for (int ea = aFrom; ea < aTo; ea++)
                        {
                            ref var a = ref entries[ea];
                            for (int eb = sameLayer ? ea + 1 : bFrom; eb < bTo; eb++)
                            {
                                ref var b = ref entries[eb];

                                // One branch for the common rejections: bounds apart, or the pair's first common cell
                                // is another one (it is found there).
                                bool keep = (a.MinX < b.MaxX) & (b.MinX < a.MaxX) & (a.MinY < b.MaxY) & (b.MinY < a.MaxY)
                                    & (Math.Max(a.CellMinX, b.CellMinX) == cx) & (Math.Max(a.CellMinY, b.CellMinY) == cy);
                                if (!keep || !Overlaps(ref a, ref b))
                                {
                                    continue;
                                }

                                int lo = Math.Min(a.Slot, b.Slot), hi = Math.Max(a.Slot, b.Slot);
                                output.Add(((ulong)(uint)lo << slotBits) | (uint)hi);
                            }
                        }
                    }
                }
            }
        }
    }

    private static int SlotBits(int slotCount) => Math.Max(1, 32 - BitOperations.LeadingZeroCount((uint)Math.Max(slotCount - 1, 1)));

    // The compact keys (low slot above high slot, each in SlotBits bits) are sorted by LSD radix passes, then
    // widened to the 32+32 bit form of PairSet keys. Ordering is the same in both forms.
    private void SortKeys(PairSet output, int slotCount)
    {
        int n = output.Count;
        if (n == 0)
        {
            return;
        }

        int slotBits = SlotBits(slotCount);
        var keys = output.Keys;
        if (n < 256)
        {
            keys.AsSpan(0, n).Sort();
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
            for (int i = 0; i < n; i++)
            {
                ulong k = keys[i];
                for (int p = 0; p < passes; p++)
                {
                    hist[(p * RadixBuckets) + (int)((k >> (p * RadixBits)) & (RadixBuckets - 1))]++;
                }
            }

            var src = keys;
            var dst = _sortScratch;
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

                for (int i = 0; i < n; i++)
                {
                    ulong k = src[i];
                    dst[h[(int)((k >> shift) & (RadixBuckets - 1))]++] = k;
                }

                (src, dst) = (dst, src);
            }

            if (!ReferenceEquals(src, keys))
            {
                Array.Copy(src, keys, n);
            }
        }

        ulong hiMask = (1UL << slotBits) - 1;
        for (int i = 0; i < n; i++)
        {
            ulong k = keys[i];
            keys[i] = PairSet.Key((int)(k >> slotBits), (int)(k & hiMask));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overlaps(ref Entry a, ref Entry b)
    {
        if (a.Radius >= 0f)
        {
            if (b.Radius >= 0f)
            {
                float dx = a.Cx - b.Cx, dy = a.Cy - b.Cy, r = a.Radius + b.Radius;
                return dx * dx + dy * dy < r * r;
            }

            return CircleBox(ref a, ref b);
        }

        // Two boxes: the bounds test already decided.
        return b.Radius < 0f || CircleBox(ref b, ref a);
    }

    private static bool CircleBox(ref Entry circle, ref Entry box)
    {
        float px = Math.Clamp(circle.Cx, box.MinX, box.MaxX);
        float py = Math.Clamp(circle.Cy, box.MinY, box.MaxY);
        float dx = circle.Cx - px, dy = circle.Cy - py;
        return dx * dx + dy * dy < circle.Radius * circle.Radius;
    }
}
