using System.Runtime.CompilerServices;

namespace Vorn.Engine.Physics;

/// <summary>
/// The second stage of a step: one uniform grid per layer present over its shapes' centres (cell side half the mean
/// shape size), and one counting sort that puts every gridded shape, by layer and cell, into flat arrays, one per
/// field, so that a row of candidates loads as vectors. One pass over the refreshed shapes gathers every layer's
/// figures and, while last step's grids still suit, counts the shapes into their buckets as it goes. The few
/// shapes much larger than a cell are kept out of the grids (they would widen every lookup) and listed apart.
/// The hot loops call nothing and read no fields: the JIT then keeps their figures in registers.
/// </summary>
internal sealed class TriggerGrid
{
    // Cell side relative to the mean shape side. Small cells keep look-ups tight in crowds (the shapes that then
    // count as large are few, and past MaxLarge the bar rises); on the benchmark 0.5 beat 0.8-2 in crowds and tied
    // on spread battles.
    private const float CellSizeFactor = 0.5f;

    // A shape whose half size exceeds this many cells is kept out of the grids.
    private const float LargeInCells = 1f;

    /// <summary>At most this many large shapes (they are tested against each other pair by pair); past it, the bar rises.</summary>
    public const int MaxLarge = 128;

    /// <summary>Entries of padding past the sorted shapes, so a vector load that starts at the last one stays inside.</summary>
    public const int Pad = 8;

    // A layer's grid has at most this many cells per shape in it, or this few cells however few its shapes.
    private const int CellsPerShape = 2;
    private const int FewestCells = 64;

    // The gridded shapes sorted by layer and cell, one array per field. Half sizes are kept for boxes only (a
    // circle's are its radius). Heard: -1 for a shape with a listener, 0 for one without.
    public float[] X = new float[256 + Pad], Y = new float[256 + Pad], R = new float[256 + Pad];
    public float[] HalfX = new float[256 + Pad], HalfY = new float[256 + Pad];
    public int[] Slots = new int[256 + Pad];
    public int[] Heard = new int[256 + Pad];

    /// <summary>Per bucket (a cell of some layer's grid), where its shapes start in the sorted arrays; one entry past the last bucket.</summary>
    public int[] BucketStart = new int[1025];

    /// <summary>The slots of the large shapes (the first <see cref="LargeCount"/>).</summary>
    public readonly int[] LargeSlots = new int[MaxLarge];

    /// <summary>By layer index (0 to <see cref="Layers"/>), the grids of the layers present.</summary>
    public readonly Grid[] Grids = new Grid[32];

    /// <summary>By layer index, which layer indices it collides with.</summary>
    public readonly uint[] IndexMasks = new uint[32];

    /// <summary>The layer index of each raw layer present.</summary>
    public readonly int[] LayerIndexOf = new int[32];

    private readonly int[] _layerOfIndex = new int[32];
    private readonly Grid[] _rawStats = new Grid[32];

    // Last step's grids by raw layer: reused while they fit, so that the gather can count shapes into buckets.
    private readonly Grid[] _plan = new Grid[32];
    private bool _hasPlan;
    private bool _planCounted; // this step's gather counted with the plan and found nothing amiss
    private uint _planPresent, _present;
    private float _planCellWanted, _planBar;
    private int _planBuckets;
    private int _shapeCount;

    /// <summary>Layers present this step.</summary>
    public int Layers { get; private set; }

    /// <summary>Large shapes this step.</summary>
    public int LargeCount { get; private set; }

    /// <summary>Side of a grid cell in the last step, in world units.</summary>
    public float CellSize { get; private set; } = 1f;

    // One layer's grid over the centres of its gridded shapes.
    internal struct Grid
    {
        public int Count; // gridded shapes
        public int Heard; // gridded shapes with a listener
        public int Boxes; // gridded boxes
        public int Shapes; // every shape of the layer at a defined place
        public float MinX, MinY, MaxX, MaxY; // centres' bounds
        public float Reach; // largest half size of a gridded shape, plus a margin for rounding
        public float OriginX, OriginY, Inv, Cell;
        public int Nx, Ny, Base;
    }

    /// <summary>Forgets last step's grids (for a reset of the world).</summary>
    public void Forget() => _hasPlan = false;

    /// <summary>Room for this many slots: the sorted arrays and the table of buckets.</summary>
    public void EnsureCapacity(int slots)
    {
        if (Slots.Length < slots + Pad)
        {
            int n = Math.Max(slots, (Slots.Length - Pad) * 2);
            X = new float[n + Pad];
            Y = new float[n + Pad];
            R = new float[n + Pad];
            HalfX = new float[n + Pad];
            HalfY = new float[n + Pad];
            Slots = new int[n + Pad];
            Heard = new int[n + Pad];

            // The grids' cells are bounded by the shapes (see PlanGrids), so their table is sized with the slots:
            // a crowd spreading out never grows it in the middle of a step.
            int cells = BucketBound(n);
            if (BucketStart.Length < cells + 1)
            {
                BucketStart = new int[cells + 1];
            }
        }
    }

    /// <summary>
    /// Lays this step's grids over the refreshed shapes and sorts the gridded ones into them; false when fewer than
    /// two shapes take part (nothing to pair).
    /// </summary>
    public bool Build(Shape[] shapes, byte[] ears, int slotCount, uint[] layerMasks)
    {
        EnsureCapacity(slotCount);
        if (!Gather(shapes, ears, slotCount, out float meanSide, out int layers))
        {
            return false;
        }

        Layers = layers;
        for (int i = 0; i < layers; i++)
        {
            // Which layers it collides with, as bits of layer indices.
            uint m = 0;
            uint raw = layerMasks[_layerOfIndex[i]];
            for (int j = 0; j < layers; j++)
            {
                if ((raw & (1u << _layerOfIndex[j])) != 0)
                {
                    m |= 1u << j;
                }
            }

            IndexMasks[i] = m;
        }

        float cell = MathF.Max(meanSide * CellSizeFactor, 1e-3f);
        int buckets;
        if (_planCounted && PlanStillFits(cell, layers))
        {
            // Last step's grids still suit the shapes, and the gather has already counted them into buckets.
            buckets = _planBuckets;
            for (int l = 0; l < layers; l++)
            {
                ref var g = ref Grids[l];
                ref var p = ref _plan[_layerOfIndex[l]];
                g.OriginX = p.OriginX;
                g.OriginY = p.OriginY;
                g.Inv = p.Inv;
                g.Cell = p.Cell;
                g.Nx = p.Nx;
                g.Ny = p.Ny;
                g.Base = p.Base;
            }

            AddReachMargins(layers);
        }
        else
        {
            CellSize = cell;
            buckets = PlanGrids(cell, layers);
            float bar = cell * LargeInCells;
            while (!CountIntoBuckets(shapes, ears, buckets, bar, layers))
            {
                bar *= 2f;
            }

            SavePlan(layers, buckets, bar);
        }

        SortIntoBuckets(shapes, ears, buckets);
        return true;
    }

    /// <summary>The cell of a place along one axis, <paramref name="last"/> the last cell as a float (hoisted where a loop can).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CellOf(float v, float origin, float inv, float last) =>
        // Clamped as a float first, so the plain truncation that follows never leaves the int range (the checked
        // conversion and the library's NaN-aware min and max cost several instructions each in the hot loops;
        // every place reaching here is finite).
        float.ConvertToIntegerNative<int>(float.MinNative(float.MaxNative((v - origin) * inv, 0f), last));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CellOf(float v, float origin, float inv, int n) => CellOf(v, origin, inv, (float)(n - 1));

    // Whether last step's grids serve this step: same layers, a cell size near the one this step would pick,
    // every layer's centres still inside its grid (give or take a tenth) and not much more crowded.
    private bool PlanStillFits(float cell, int layers)
    {
        if (_planPresent != _present || cell < _planCellWanted * 0.8f || cell > _planCellWanted * 1.25f)
        {
            return false;
        }

        for (int l = 0; l < layers; l++)
        {
            ref var g = ref Grids[l];
            ref var p = ref _plan[_layerOfIndex[l]];
            if (p.Nx == 0 || g.Shapes > (2 * p.Shapes) + 16)
            {
                return false;
            }

            float w = p.Nx * p.Cell, h = p.Ny * p.Cell;
            float slackX = (w * 0.1f) + p.Cell, slackY = (h * 0.1f) + p.Cell;
            if (g.MinX < p.OriginX - slackX || g.MaxX > p.OriginX + w + slackX || g.MinY < p.OriginY - slackY || g.MaxY > p.OriginY + h + slackY)
            {
                return false;
            }
        }

        return true;
    }

    private void SavePlan(int layers, int buckets, float bar)
    {
        for (int l = 0; l < 32; l++)
        {
            _plan[l].Nx = 0;
        }

        for (int l = 0; l < layers; l++)
        {
            _plan[_layerOfIndex[l]] = Grids[l];
        }

        _planPresent = _present;
        _planCellWanted = CellSize;
        _planBar = bar;
        _planBuckets = buckets;
        _hasPlan = true;
    }

    private bool Gather(Shape[] shapes, byte[] ears, int slotCount, out float meanSide, out int layers)
    {
        // One pass over the dense records alone: the layers' statistics and, with a plan, the bucket counts.
        var stats = _rawStats;
        for (int l = 0; l < 32; l++)
        {
            ref var g = ref stats[l];
            g.Shapes = 0;
            g.Count = 0;
            g.Heard = 0;
            g.Boxes = 0;
            g.Reach = 0f;
            g.MinX = g.MinY = float.PositiveInfinity;
            g.MaxX = g.MaxY = float.NegativeInfinity;
        }

        bool counting = _hasPlan && BucketStart.Length > _planBuckets;
        if (counting)
        {
            Array.Clear(BucketStart, 0, _planBuckets + 1);
        }

        counting = Survey(shapes, ears, slotCount, counting, out double sideSum, out uint present, out int large);
        LargeCount = large;
        int valid = 0;
        for (int l = 0; l < 32; l++)
        {
            valid += stats[l].Shapes;
        }

        _planCounted = counting;
        _present = present;
        _shapeCount = slotCount;
        layers = 0;
        for (int l = 0; l < 32; l++)
        {
            if ((present & (1u << l)) != 0)
            {
                LayerIndexOf[l] = layers;
                _layerOfIndex[layers] = l;
                Grids[layers] = stats[l];
                layers++;
            }
        }

        meanSide = valid > 0 ? (float)(2.0 * sideSum / valid) : 1f;
        return valid >= 2;
    }

    // Gathers each layer's figures (shapes, centres' bounds, the sum of half sizes) and, while counting, counts every
    // shape into its bucket of last step's grids and lists the large ones. Counting stops (false) at a layer the
    // plan lacks or at one large shape too many; the figures are gathered to the end regardless. Slots of one layer
    // mostly come in runs (objects of a kind are made together), so the figures of the current layer stay in
    // locals until the layer changes; with no calls and no fields in the loop the JIT keeps them in registers.
    private bool Survey(Shape[] shapes, byte[] ears, int slotCount, bool counting, out double sideSum, out uint present, out int large)
    {
        var stats = _rawStats;
        var plan = _plan;
        var start = BucketStart;
        var largeSlots = LargeSlots;
        float bar = _planBar;
        large = 0;
        sideSum = 0;
        present = 0;
        int cur = -1, n = 0, count = 0, heard = 0, boxes = 0, nx = 0, gBase = 0;
        float minX = 0f, minY = 0f, maxX = 0f, maxY = 0f, side = 0f, reach = 0f;
        float ox = 0f, oy = 0f, inv = 0f, lastX = 0f, lastY = 0f;
        for (int slot = 0; slot < slotCount; slot++)
        {
            ref var s = ref shapes[slot];
            if (s.Bucket == Shape.Invalid)
            {
                continue;
            }

            int layer = s.Layer;
            if (layer != cur)
            {
                if (cur >= 0)
                {
                    PutStats(ref stats[cur], n, count, heard, boxes, minX, minY, maxX, maxY, reach);
                    sideSum += side;
                }

                cur = layer;
                present |= 1u << layer;
                ref var st = ref stats[layer];
                (n, count, heard, boxes, reach, side) = (st.Shapes, st.Count, st.Heard, st.Boxes, st.Reach, 0f);
                (minX, minY, maxX, maxY) = (st.MinX, st.MinY, st.MaxX, st.MaxY);
                ref var pg = ref plan[layer];
                counting &= pg.Nx > 0; // a layer new since the plan: count again once the grids are laid
                (ox, oy, inv, nx, gBase) = (pg.OriginX, pg.OriginY, pg.Inv, pg.Nx, pg.Base);
                (lastX, lastY) = (pg.Nx - 1, pg.Ny - 1);
            }

            float cx = s.Cx, cy = s.Cy;
            float half = float.MaxNative(s.Hx, s.Hy);
            side += half;
            n++;
            minX = float.MinNative(minX, cx);
            minY = float.MinNative(minY, cy);
            maxX = float.MaxNative(maxX, cx);
            maxY = float.MaxNative(maxY, cy);
            if (!counting)
            {
                continue;
            }

            if (half > bar)
            {
                if (large == MaxLarge)
                {
                    counting = false;
                    continue;
                }

                largeSlots[large++] = slot;
                s.Bucket = Shape.Large;
                continue;
            }

            int b = gBase + (CellOf(cy, oy, inv, lastY) * nx) + CellOf(cx, ox, inv, lastX);
            s.Bucket = b;
            start[b]++;
            count++;
            heard += ears[slot] & ListenerTable.Listening;
            boxes += s.Radius < 0f ? 1 : 0;
            reach = float.MaxNative(reach, half);
        }

        if (cur >= 0)
        {
            PutStats(ref stats[cur], n, count, heard, boxes, minX, minY, maxX, maxY, reach);
            sideSum += side;
        }

        return counting;
    }

    private static void PutStats(ref Grid st, int shapes, int count, int heard, int boxes, float minX, float minY, float maxX, float maxY, float reach)
    {
        st.Shapes = shapes;
        st.Count = count;
        st.Heard = heard;
        st.Boxes = boxes;
        st.MinX = minX;
        st.MinY = minY;
        st.MaxX = maxX;
        st.MaxY = maxY;
        st.Reach = reach;
    }

    // The most cells PlanGrids hands out for this many shapes over every layer.
    private int BucketBound(int shapes) => (CellsPerShape * shapes) + (FewestCells * Grids.Length);

    // Sizes each layer's grid (coarser where a layer is thinly spread) over the bounds of all its shapes' centres
    // (a superset of the gridded ones) and lays the grids end to end.
    private int PlanGrids(float cell, int layers)
    {
        int total = 0;
        for (int l = 0; l < layers; l++)
        {
            ref var g = ref Grids[l];
            g.Base = total;
            if (g.Shapes == 0)
            {
                g.Nx = g.Ny = 0;
                continue;
            }

            float width = g.MaxX - g.MinX, height = g.MaxY - g.MinY;
            float c = cell;
            long budget = Math.Max(FewestCells, (long)CellsPerShape * g.Shapes);
            long gx = (long)(width / c) + 1, gy = (long)(height / c) + 1;
            while (gx * gy > budget)
            {
                // Never let a far-flung layer own a huge table.
                c *= MathF.Max(MathF.Sqrt((float)(gx * gy) / budget) * 1.01f, 1.1f);
                gx = Math.Min((long)(width / c) + 1, budget);
                gy = Math.Min((long)(height / c) + 1, budget);
            }

            g.OriginX = g.MinX;
            g.OriginY = g.MinY;
            g.Cell = c;
            g.Inv = 1f / c;
            g.Nx = (int)gx;
            g.Ny = (int)gy;
            total += g.Nx * g.Ny;
        }

        return total;
    }

    // Counts each gridded shape into its bucket and lists the large ones; false when there are too many of those
    // (the caller raises the bar and counts again).
    private bool CountIntoBuckets(Shape[] shapes, byte[] ears, int buckets, float bar, int layers)
    {
        if (BucketStart.Length < buckets + 1)
        {
            BucketStart = new int[Math.Max(buckets + 1, BucketStart.Length * 2)];
        }

        var start = BucketStart;
        Array.Clear(start, 0, buckets + 1);
        for (int l = 0; l < layers; l++)
        {
            Grids[l].Count = 0;
            Grids[l].Heard = 0;
            Grids[l].Boxes = 0;
            Grids[l].Reach = 0f;
        }

        var grids = Grids;
        var indexOf = LayerIndexOf;
        int n = _shapeCount;
        int large = 0;
        LargeCount = 0;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref shapes[i];
            if (s.Bucket == Shape.Invalid)
            {
                continue;
            }

            float half = float.MaxNative(s.Hx, s.Hy);
            if (half > bar)
            {
                if (large == MaxLarge)
                {
                    return false;
                }

                LargeSlots[large++] = i;
                LargeCount = large;
                s.Bucket = Shape.Large;
                continue;
            }

            ref var g = ref grids[indexOf[s.Layer]];
            int b = g.Base + (CellOf(s.Cy, g.OriginY, g.Inv, g.Ny) * g.Nx) + CellOf(s.Cx, g.OriginX, g.Inv, g.Nx);
            s.Bucket = b;
            start[b]++;
            g.Count++;
            g.Heard += ears[i] & ListenerTable.Listening;
            g.Boxes += s.Radius < 0f ? 1 : 0;
            g.Reach = float.MaxNative(g.Reach, half);
        }

        AddReachMargins(layers);
        return true;
    }

    private void AddReachMargins(int layers)
    {
        for (int l = 0; l < layers; l++)
        {
            // Rounding margin: the bounds, their widening and the cell function all round.
            ref var g = ref Grids[l];
            float magnitude = MathF.Abs(g.MinX) + MathF.Abs(g.MinY) + MathF.Abs(g.MaxX) + MathF.Abs(g.MaxY);
            g.Reach = (g.Reach * 1.0001f) + (magnitude * 1e-6f) + (g.Cell * 1e-3f);
        }
    }

    // The counting sort by layer and cell; within a cell, shapes stay in slot order.
    private void SortIntoBuckets(Shape[] shapes, byte[] ears, int buckets)
    {
        // Counts become each bucket's end (the count past the last bucket is 0, so its entry becomes the total).
        // The running sum stays in a register: adding the entry just stored would wait on that store every step.
        var start = BucketStart;
        int sum = 0;
        for (int b = 0; b <= buckets; b++)
        {
            sum += start[b];
            start[b] = sum;
        }

        // Fill backwards from each end, which leaves every bucket's entry at its start.
        float[] ix = X, iy = Y, ir = R, ihx = HalfX, ihy = HalfY;
        int[] islot = Slots, iheard = Heard;
        for (int i = _shapeCount - 1; i >= 0; i--)
        {
            ref var s = ref shapes[i];
            if (s.Bucket < 0)
            {
                continue;
            }

            int d = --start[s.Bucket];
            ix[d] = s.Cx;
            iy[d] = s.Cy;
            ir[d] = s.Radius;
            islot[d] = s.Slot;
            iheard[d] = -(ears[i] & ListenerTable.Listening);
            if (s.Radius < 0f)
            {
                ihx[d] = s.Hx;
                ihy[d] = s.Hy;
            }
        }
    }
}
