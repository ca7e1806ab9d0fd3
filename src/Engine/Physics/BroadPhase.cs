using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Physics;

/// <summary>
/// Finds overlapping collider pairs. A step refreshes each slot's world shape (only for colliders whose transform
/// or settings changed), then one pass gathers every layer's figures and counts the shapes into buckets of last
/// step's grids while those still suit. Every layer present has its own uniform grid over its shapes' centres, and
/// one counting sort puts every shape, by layer and cell, into flat arrays, one per field. For each pair of layers
/// that collide, the shapes of the smaller layer look up the other layer's grid within their bounds widened by the
/// largest half size in that layer; a layer that collides with itself looks up its own grid, forwards only. A
/// circle looking up a layer of circles tests each row's candidates four at a time. Layers that collide with
/// nothing are never looked at, and each candidate pair is tested once. Only pairs with a listener on at least one
/// side are looked for: a layer pair neither of which has a listening shape is skipped, a layer with no listener
/// is looked up only by the other layer's listeners, and a silent shape keeps only the candidates that listen. The few shapes much larger than a cell
/// are kept out of the grids (they would widen every lookup): they look up the grids of the layers they collide
/// with themselves, and are tested against each other directly. The pair keys found are then put in order (a
/// counting pass on the lower slot and an insertion pass, or a radix sort), so that two steps compare by a merge.
/// The hot loops call nothing and read no fields: the JIT then keeps their figures in registers.
/// </summary>
internal sealed class BroadPhase
{
    // Cell side relative to the mean shape side. Small cells keep look-ups tight in crowds (the shapes that then
    // count as large are few, and past MaxLarge the bar rises); on the benchmark 0.5 beat 0.8-2 in crowds and tied
    // on spread battles.
    private const float CellSizeFactor = 0.5f;
    // A shape whose half size exceeds this many cells is kept out of the grids.
    private const float LargeInCells = 1f;
    // At most this many large shapes (they are tested against each other pair by pair); past it, the bar rises.
    private const int MaxLarge = 128;
    private const int RadixBits = 11;
    private const int RadixBuckets = 1 << RadixBits;
    // Runs of keys with one lower slot longer than this are sorted apart from the insertion pass.
    private const int LongestRun = 32;

    /// <summary>Vector tests of circles against layers of circles.</summary>
    internal const int VectorTests = 1;

    /// <summary>Keys of those tests built four at a time (needs AVX2 and at most 65,536 slots).</summary>
    internal const int PackedKeys = 2;

    internal const int AllPaths = VectorTests | PackedKeys;

    /// <summary>Which fast paths the look-ups may take when the machine has them; tests turn them off to check the plain loops give the same pairs.</summary>
    internal static int Paths = AllPaths;

    private Shape[] _shapes = new Shape[256];
    private Track[] _track = new Track[256];
    private FeedPlace[] _feed = new FeedPlace[256];

    // The gridded shapes sorted by layer and cell, one array per field so that a row of candidates loads as
    // vectors. Half sizes are kept for boxes only (a circle's are its radius). Padded past the end, so a vector
    // load that starts at the last entry stays inside.
    private const int Pad = 8;
    private float[] _ix = new float[256 + Pad], _iy = new float[256 + Pad], _ir = new float[256 + Pad];
    private float[] _ihx = new float[256 + Pad], _ihy = new float[256 + Pad];
    private int[] _islot = new int[256 + Pad];
    // -1 for a shape with a listener, 0 for one without: a silent shape keeps only the candidates that listen.
    private int[] _iheard = new int[256 + Pad];
    private readonly int[] _large = new int[MaxLarge];
    private Hearing[] _hearing = new Hearing[256];
    private byte[] _ears = new byte[256];
    // Each slot keeps a small array for its listeners from the start: a slot first taken by a listening collider
    // late in a battle (slots cycle among shots, monsters and drops) must not allocate then.
    private ITriggerListener[]?[] _heard = NewHeard(256, null);
    private int[] _bucketStart = new int[1025];
    private ulong[] _sortScratch = new ulong[1024];
    private int[] _lowerCounts = new int[1024];
    private readonly int[] _longRuns = new int[MaxLarge];
    private readonly int[] _histograms = new int[RadixBuckets * 6];
    private readonly int[] _layerIndexOf = new int[32];
    private readonly int[] _layerOfIndex = new int[32];
    private readonly uint[] _indexMasks = new uint[32];
    private readonly Grid[] _grids = new Grid[32];
    private readonly Grid[] _rawStats = new Grid[32];
    // Last step's grids by raw layer: reused while they fit, so that the gather can count shapes into buckets.
    private readonly Grid[] _plan = new Grid[32];
    private bool _hasPlan;
    private bool _planCounted; // this step's gather counted with the plan and found nothing amiss
    private uint _planPresent, _present;
    private float _planCellWanted, _planBar;
    private int _planBuckets;
    private const int Invalid = -2;
    private const int Large = -1;
    private int _shapeCount;
    private int _largeCount;

    public float CellSize { get; private set; } = 1f;

    /// <summary>Per slot: who hears the reports (the listeners as the collider's settings were last read).</summary>
    internal struct Hearing
    {
        /// <summary>
        /// The collider in the slot, null for a free slot: the world's own slot table, copied beside the listeners
        /// so that a report reads one cache line per side.
        /// </summary>
        public Collider2D? Owner;

        /// <summary>The first of the slot's listeners (most colliders have one).</summary>
        public ITriggerListener? First;

        /// <summary>How many listeners; the rest are in <see cref="Heard"/>.</summary>
        public int Count;

        /// <summary>Which of the listeners hear stays (see <see cref="StayBit"/>).</summary>
        public uint Stays;
    }

    /// <summary>The bit of <see cref="Hearing.Stays"/> for the listener at <paramref name="index"/>: one each for the first 31, the last shared by all the rest (set when any of them hears stays).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint StayBit(int index) => 1u << Math.Min(index, 31);

    /// <summary>What a slot's <see cref="Ears"/> entry holds: some listener.</summary>
    internal const byte Listening = 1;

    /// <summary>What a slot's <see cref="Ears"/> entry holds: some listener that hears stays.</summary>
    internal const byte HearingStays = 2;

    /// <summary>Per slot: who hears the reports (see <see cref="Hearing"/>).</summary>
    public Hearing[] Hearings => _hearing;

    /// <summary>
    /// Per slot, as the step last read the listeners: <see cref="Listening"/> and <see cref="HearingStays"/>. One
    /// byte a slot, so the walk over a crowd's pairs reads it for both sides without touching the records.
    /// </summary>
    public byte[] Ears => _ears;

    /// <summary>The listeners of every slot as the step last read them (the first <see cref="Hearing.Count"/> of each).</summary>
    public ITriggerListener[]?[] Heard => _heard;

    // One per slot, kept from step to step: the collider's settings as last read (read again after a change of its
    // shape, object layer or components) and its world shape as of the transform version last seen, so a step
    // reads only the transform of each collider, and works out the place only of those that moved.
    private struct Shape
    {
        public float Cx, Cy, Hx, Hy;
        public float Radius; // negative for a box
        public int Slot;
        public int Layer; // raw layer, 0-31
        public int Bucket; // Invalid: at an undefined place or no collider; Large: in no grid
    }

    // The rest of a slot's record, kept apart so the arrays the grids stream through stay small.
    private struct Track
    {
        public Transform? T;
        public long Seen; // transform version the world shape was worked out at
        public bool Stale; // settings to be read again from the collider
        public bool Finite;
        public bool Circle;
        public bool ScaleFinite; // the world scale of the last placement from the transform had no infinity or NaN
        public bool Fed; // the transform writes its moves into this slot's feed entry
        public float Ox, Oy, Sx, Sy; // offset; local radius (Sx) or size
    }

    // What a placement from the feed adds to the transform's x and y, noted at the last reading of the transform;
    // apart from the track so a crowd's refresh streams through small records.
    private struct FeedPlace
    {
        public Transform? Parent; // the parent the shift was taken from, and its effective version then
        public long ParentSeen;
        public float ShiftX, ShiftY, OffX, OffY; // the parent's shift and the scaled offset
    }

    // A shape as the pair test reads it, in the flat array sorted by layer and cell. Bounds are worked out when
    // read (the same sums as ever, so the same results): the record stays small for the scatter and the scans.
    private struct Item
    {
        public float Cx, Cy, Hx, Hy, Radius;
        public int Slot;

        public readonly float MinX => Cx - Hx;

        public readonly float MinY => Cy - Hy;

        public readonly float MaxX => Cx + Hx;

        public readonly float MaxY => Cy + Hy;
    }

    // One layer's grid over the centres of its gridded shapes.
    private struct Grid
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

    /// <summary>Lets go of the listeners gathered by the last step and of its grids (for a reset of the world).</summary>
    public void Forget()
    {
        for (int slot = 0; slot < _track.Length; slot++)
        {
            ref var k = ref _track[slot];
            if (k.Fed)
            {
                k.T?.DetachFeed(slot);
            }
        }

        foreach (var heard in _heard)
        {
            if (heard is not null)
            {
                Array.Clear(heard);
            }
        }

        Array.Clear(_hearing);
        Array.Clear(_ears);
        Array.Clear(_shapes);
        Array.Clear(_track);
        _hasPlan = false;
    }

    /// <summary>A collider takes the slot: everything about it is read at the next step.</summary>
    public void Claim(int slot, Collider2D c)
    {
        EnsureSlotCapacity(slot + 1);
        ref var k = ref _track[slot];
        if (k.Fed)
        {
            k.T?.DetachFeed(slot);
        }

        k = default;
        k.T = c.Transform;
        k.Stale = true;
        _feed[slot] = default;
        PlaceFeed.Ways[slot] = 0;
        _hearing[slot].Owner = c;
    }

    /// <summary>The slot is free again: forget who owned it and who listened there.</summary>
    public void LetGo(int slot)
    {
        ref var k = ref _track[slot];
        if (k.Fed)
        {
            k.T?.DetachFeed(slot);
            k.Fed = false;
        }

        ref var h = ref _hearing[slot];
        if (h.Count > 0)
        {
            Array.Clear(_heard[slot]!, 0, h.Count);
        }

        h = default;
        _ears[slot] = 0;
    }

    /// <summary>The slot's collider, its object's layer or components changed.</summary>
    public void Invalidate(int slot)
    {
        _track[slot].Stale = true;
        PlaceFeed.Ways[slot] = 0;
    }

    /// <summary>Fills <paramref name="output"/> (empty on entry) with this step's overlapping pairs, keys ascending.</summary>
    public void FindPairs(Collider2D?[] slotOwner, int slotCount, uint[] layerMasks, PairSet output)
    {
        EnsureSlotCapacity(slotCount);
        if (!Gather(slotOwner, slotCount, out float meanSide, out int layers))
        {
            return;
        }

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

            _indexMasks[i] = m;
        }

        float cell = MathF.Max(meanSide * CellSizeFactor, 1e-3f);
        int buckets;
        if (_planCounted && PlanStillFits(cell, layers))
        {
            // Last step's grids still suit the shapes, and the gather has already counted them into buckets.
            buckets = _planBuckets;
            for (int l = 0; l < layers; l++)
            {
                ref var g = ref _grids[l];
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
            while (!CountIntoBuckets(buckets, bar, layers))
            {
                bar *= 2f;
            }

            SavePlan(layers, buckets, bar);
        }

        SortIntoBuckets(buckets);

        int slotBits = SlotBits(slotCount);
        for (int i = 0; i < layers; i++)
        {
            uint mask = _indexMasks[i];
            for (int j = i; j < layers; j++)
            {
                if ((mask & (1u << j)) == 0)
                {
                    continue;
                }

                ref var gi = ref _grids[i];
                ref var gj = ref _grids[j];
                if (i == j)
                {
                    if (gi.Count > 1 && gi.Heard > 0)
                    {
                        LookUp(i, i, true, slotBits, output);
                    }
                }
                else if (gi.Count > 0 && gj.Count > 0 && (gi.Heard | gj.Heard) != 0)
                {
                    // Only pairs somebody hears are looked for. When one layer has no listener, the other's
                    // listeners ask (its silent shapes skip); otherwise the smaller layer asks, the larger one is
                    // looked up, and its silent shapes keep only the candidates that listen.
                    if (gj.Heard == 0 || (gi.Heard != 0 && gi.Count <= gj.Count))
                    {
                        LookUp(i, j, false, slotBits, output);
                    }
                    else
                    {
                        LookUp(j, i, false, slotBits, output);
                    }
                }
            }
        }

        if (_largeCount > 0)
        {
            LargePairs(slotBits, output);
        }

        SortKeys(output, slotCount);
        // Look-ups write keys directly; every pair starts the step with no state.
        Array.Clear(output.States, 0, output.Count);
    }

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
            ref var g = ref _grids[l];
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
            _plan[_layerOfIndex[l]] = _grids[l];
        }

        _planPresent = _present;
        _planCellWanted = CellSize;
        _planBar = bar;
        _planBuckets = buckets;
        _hasPlan = true;
    }

    private void EnsureSlotCapacity(int slotCount)
    {
        if (_shapes.Length < slotCount)
        {
            int n = Math.Max(slotCount, _shapes.Length * 2);
            Array.Resize(ref _shapes, n);
            Array.Resize(ref _track, n);
            Array.Resize(ref _feed, n);
            PlaceFeed.EnsureCapacity(n);
            _ix = new float[n + Pad];
            _iy = new float[n + Pad];
            _ir = new float[n + Pad];
            _ihx = new float[n + Pad];
            _ihy = new float[n + Pad];
            _islot = new int[n + Pad];
            Array.Resize(ref _hearing, n);
            Array.Resize(ref _ears, n);
            _iheard = new int[n + Pad];
            _heard = NewHeard(n, _heard);
            // The grids' cells are bounded by the shapes (see PlanGrids), so their table is sized with the slots:
            // a crowd spreading out never grows it in the middle of a step.
            int cells = BucketBound(n);
            if (_bucketStart.Length < cells + 1)
            {
                _bucketStart = new int[cells + 1];
            }
        }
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

    private bool Gather(Collider2D?[] slotOwner, int slotCount, out float meanSide, out int layers)
    {
        Refresh(slotOwner, slotCount);

        // Then one pass over the dense records alone: the layers' statistics and, with a plan, the bucket counts.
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

        bool counting = _hasPlan && _bucketStart.Length > _planBuckets;
        if (counting)
        {
            Array.Clear(_bucketStart, 0, _planBuckets + 1);
        }

        counting = Survey(slotCount, counting, out double sideSum, out uint present, out _largeCount);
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
                _layerIndexOf[l] = layers;
                _layerOfIndex[layers] = l;
                _grids[layers] = stats[l];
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
    private bool Survey(int slotCount, bool counting, out double sideSum, out uint present, out int large)
    {
        var shapes = _shapes;
        var stats = _rawStats;
        var plan = _plan;
        var start = _bucketStart;
        var largeSlots = _large;
        var ears = _ears;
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
            if (s.Bucket == Invalid)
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
                s.Bucket = Large;
                continue;
            }

            int b = gBase + (CellOf(cy, oy, inv, lastY) * nx) + CellOf(cx, ox, inv, lastX);
            s.Bucket = b;
            start[b]++;
            count++;
            heard += ears[slot] & Listening;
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

    // Brings every slot's world shape up to date: reads again the settings of colliders marked stale and works out
    // the place of those whose transform moved. Slots with no collider or at an undefined place are marked Invalid
    // (they take part in nothing this step), the rest 0.

    private void Refresh(Collider2D?[] slotOwner, int slotCount)
    {
        var shapes = _shapes;
        var track = _track;
        var feed = _feed;
        var points = PlaceFeed.Points;
        var ways = PlaceFeed.Ways;
        for (int slot = 0; slot < slotCount; slot++)
        {
            if (slot + PrefetchAhead < slotCount && ways[slot + PrefetchAhead] == 0)
            {
                CacheHint.Lines(track[slot + PrefetchAhead].T, 3);
            }

            ref var s = ref shapes[slot];
            var c = slotOwner[slot];
            if (c is null)
            {
                s.Bucket = Invalid;
                continue;
            }

            int way = ways[slot];
            if (way != 0)
            {
                ref var f = ref feed[slot];
                if (f.Parent is null || f.Parent.CurrentVersion() == f.ParentSeen)
                {
                    // Only the local x and y changed, if anything: placed from the feed without reading the transform.
                    s.Bucket = PlaceFed(ref s, ref f, way, points[slot]) ? 0 : Invalid;
                    continue;
                }
            }

            ref var k = ref track[slot];
            var t = k.T!;
            long version = t.Version;
            if (k.Stale)
            {
                ReadSettings(ref s, ref k, c, slot);
                Place(ref s, ref k, t);
                k.Seen = version;
            }
            else if (version != k.Seen)
            {
                // Placements from the feed leave the version seen as it was: any change since moved it.
                Place(ref s, ref k, t);
                k.Seen = version;
            }

            if (k.Fed)
            {
                ways[slot] = NoteFeedPlace(ref feed[slot], ref k, t);
            }

            s.Bucket = k.Finite ? 0 : Invalid;
        }
    }

    // After a placement from the transform: how the next ones can be made from the feed (the slot's way).
    private static byte NoteFeedPlace(ref FeedPlace f, ref Track k, Transform t)
    {
        int kind = t.FeedPlacement(new Vector2(k.Ox, k.Oy), out var shift, out var off, out long parentVersion);
        var parent = kind == 2 ? t.Parent : null;
        if (!ReferenceEquals(f.Parent, parent))
        {
            f.Parent = parent;
        }

        f.ParentSeen = parentVersion;
        f.ShiftX = shift.X;
        f.ShiftY = shift.Y;
        f.OffX = off.X;
        f.OffY = off.Y;
        return kind == 0 ? (byte)0 : (byte)(kind | (k.ScaleFinite ? PlaceFeed.ScaleFinite : 0));
    }

    // The same sums as the placement from the transform for the same kind, so the same place to the bit; the
    // half sizes stay those worked out last (the scale has not changed). True when the place is finite.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool PlaceFed(ref Shape s, ref FeedPlace f, int way, Vector2 p)
    {
        float cx, cy;
        switch (way & 3)
        {
            case 1:
                cx = p.X;
                cy = p.Y;
                break;
            case 2:
                cx = f.OffX + (p.X + f.ShiftX);
                cy = f.OffY + (p.Y + f.ShiftY);
                break;
            default:
                cx = f.OffX + p.X;
                cy = f.OffY + p.Y;
                break;
        }

        s.Cx = cx;
        s.Cy = cy;
        float hx = s.Hx, hy = s.Hy;
        return (way & PlaceFeed.ScaleFinite) != 0 && float.IsFinite(cx - hx) && float.IsFinite(cx + hx) && float.IsFinite(cy - hy) && float.IsFinite(cy + hy);
    }

    // Transforms lie scattered over the heap and nearly all are read every step: asking for them a few slots
    // ahead keeps many loads in flight instead of waiting for each.
    private const int PrefetchAhead = 12;

    // Reads the collider's settings: layer, kind, offset, size and listeners.
    private void ReadSettings(ref Shape s, ref Track k, Collider2D c, int slot)
    {
        var go = c.GameObject;
        int layer = go.Layer;
        s.Layer = (uint)layer > 31 ? 0 : layer;
        s.Slot = slot;
        k.Stale = false;
        k.T = go.Transform;
        if (!k.Fed)
        {
            k.Fed = k.T.AttachFeed(slot);
        }

        bool listens = c.HasListenersOn(go);
        // Who hears the reports changes only here (and when the slot is claimed or let go), so the refresh of
        // the slots that did not change leaves these records untouched.
        ref var h = ref _hearing[slot];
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
        _ears[slot] = (byte)((listens ? Listening : 0) | (stays != 0 ? HearingStays : 0));
        var offset = c.Offset;
        k.Ox = offset.X;
        k.Oy = offset.Y;
        if (c.Kind == Collider2D.CircleKind)
        {
            k.Circle = true;
            k.Sx = MathF.Max(((CircleCollider2D)c).Radius, 0f);
            k.Sy = 0f;
        }
        else
        {
            k.Circle = false;
            var size = ((BoxCollider2D)c).Size;
            k.Sx = MathF.Max(size.X, 0f) * 0.5f;
            k.Sy = MathF.Max(size.Y, 0f) * 0.5f;
        }
    }

    // Works out the world shape from the transform.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Place(ref Shape s, ref Track k, Transform t)
    {
        Vector2 center;
        Vector3 scale;
        if (t.Parent is null && k.Ox == 0f && k.Oy == 0f)
        {
            // A root object's shape centred on it: its world place is its local one, no matrix needed.
            var at = t.LocalPosition;
            center = new Vector2(at.X, at.Y);
            scale = t.LocalScale;
        }
        else if (!t.TryShiftedPoint(new Vector2(k.Ox, k.Oy), out center, out scale))
        {
            center = Vector2.Transform(new Vector2(k.Ox, k.Oy), t.LocalToWorld);
            scale = t.LossyScale;
        }

        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        s.Cx = center.X;
        s.Cy = center.Y;
        float hx, hy;
        if (k.Circle)
        {
            float r = k.Sx * float.MaxNative(sx, sy);
            s.Radius = r;
            hx = hy = r;
        }
        else
        {
            s.Radius = -1f;
            hx = k.Sx * sx;
            hy = k.Sy * sy;
        }

        s.Hx = hx;
        s.Hy = hy;
        // The scale is checked on its own: the native max above would drop a NaN axis.
        k.ScaleFinite = float.IsFinite(sx + sy);
        k.Finite = k.ScaleFinite && float.IsFinite(center.X - hx) && float.IsFinite(center.X + hx) && float.IsFinite(center.Y - hy) && float.IsFinite(center.Y + hy);
    }

    /// <summary>Gives the sorts' scratch room for this many pairs.</summary>
    internal void ReservePairs(int pairs)
    {
        if (_sortScratch.Length < pairs)
        {
            _sortScratch = new ulong[pairs];
        }
    }

    // A layer's grid has at most this many cells per shape in it, or this few cells however few its shapes.
    private const int CellsPerShape = 2;
    private const int FewestCells = 64;

    // The most cells PlanGrids hands out for this many shapes over every layer.
    private int BucketBound(int shapes) => (CellsPerShape * shapes) + (FewestCells * _grids.Length);

    // Sizes each layer's grid (coarser where a layer is thinly spread) over the bounds of all its shapes' centres
    // (a superset of the gridded ones) and lays the grids end to end.
    private int PlanGrids(float cell, int layers)
    {
        int total = 0;
        for (int l = 0; l < layers; l++)
        {
            ref var g = ref _grids[l];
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
    private bool CountIntoBuckets(int buckets, float bar, int layers)
    {
        if (_bucketStart.Length < buckets + 1)
        {
            _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
        }

        var start = _bucketStart;
        Array.Clear(start, 0, buckets + 1);
        for (int l = 0; l < layers; l++)
        {
            _grids[l].Count = 0;
            _grids[l].Heard = 0;
            _grids[l].Boxes = 0;
            _grids[l].Reach = 0f;
        }

        var shapes = _shapes;
        var grids = _grids;
        var indexOf = _layerIndexOf;
        int n = _shapeCount;
        _largeCount = 0;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref shapes[i];
            if (s.Bucket == Invalid)
            {
                continue;
            }

            float half = float.MaxNative(s.Hx, s.Hy);
            if (half > bar)
            {
                if (_largeCount == MaxLarge)
                {
                    return false;
                }

                _large[_largeCount++] = i;
                s.Bucket = Large;
                continue;
            }

            ref var g = ref grids[indexOf[s.Layer]];
            int b = g.Base + (CellOf(s.Cy, g.OriginY, g.Inv, g.Ny) * g.Nx) + CellOf(s.Cx, g.OriginX, g.Inv, g.Nx);
            s.Bucket = b;
            start[b]++;
            g.Count++;
            g.Heard += _ears[i] & Listening;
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
            ref var g = ref _grids[l];
            float magnitude = MathF.Abs(g.MinX) + MathF.Abs(g.MinY) + MathF.Abs(g.MaxX) + MathF.Abs(g.MaxY);
            g.Reach = (g.Reach * 1.0001f) + (magnitude * 1e-6f) + (g.Cell * 1e-3f);
        }
    }

    // The cell of a place along one axis, `last` the last cell as a float (hoisted where a loop can).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellOf(float v, float origin, float inv, float last) =>
        // Clamped as a float first, so the plain truncation that follows never leaves the int range (the checked
        // conversion and the library's NaN-aware min and max cost several instructions each in the hot loops;
        // every place reaching here is finite).
        float.ConvertToIntegerNative<int>(float.MinNative(float.MaxNative((v - origin) * inv, 0f), last));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellOf(float v, float origin, float inv, int n) => CellOf(v, origin, inv, (float)(n - 1));

    // The counting sort by layer and cell; within a cell, shapes stay in slot order.
    private void SortIntoBuckets(int buckets)
    {
        // Counts become each bucket's end (the count past the last bucket is 0, so its entry becomes the total).
        // The running sum stays in a register: adding the entry just stored would wait on that store every step.
        var start = _bucketStart;
        int sum = 0;
        for (int b = 0; b <= buckets; b++)
        {
            sum += start[b];
            start[b] = sum;
        }

        // Fill backwards from each end, which leaves every bucket's entry at its start.
        var shapes = _shapes;
        var ears = _ears;
        float[] ix = _ix, iy = _iy, ir = _ir, ihx = _ihx, ihy = _ihy;
        int[] islot = _islot, iheard = _iheard;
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
            iheard[d] = -(ears[i] & Listening);
            if (s.Radius < 0f)
            {
                ihx[d] = s.Hx;
                ihy[d] = s.Hy;
            }
        }
    }

    // Every gridded shape of layer `ask` looks up the grid of layer `into`. Within one layer, only later shapes
    // are tested (a shape's own row and those above), so each pair is met once. Only pairs somebody hears are
    // kept: an asker with a listener keeps every candidate it touches; a silent one asks only when the layer looked
    // up has listeners, and keeps only those candidates unless every shape there listens.
    private void LookUp(int ask, int into, bool sameLayer, int slotBits, PairSet output)
    {
        var start = _bucketStart;
        ref var a0 = ref _grids[ask];
        ref var g = ref _grids[into];
        int from = start[a0.Base], to = start[a0.Base + (a0.Nx * a0.Ny)];
        bool silentAsk = g.Heard > 0; // silent askers ask at all
        bool silentTakeAll = g.Heard == g.Count; // ... and keep every candidate they touch
        bool filtered = silentAsk && !silentTakeAll && a0.Heard < a0.Count;
        int[] iheard = _iheard;
        bool vectors = g.Boxes == 0 && Vector128.IsHardwareAccelerated && (Paths & VectorTests) != 0;
        // Keys built four at a time need them to fit 32 bits, and the lane moves of AVX2.
        bool packed = vectors && slotBits <= 16 && Avx2.IsSupported && (Paths & PackedKeys) != 0;
        if (packed)
        {
            // Circles of a layer of circles: the loop of their own, which the JIT can keep in registers. It
            // stops where the keys might run out of room, and goes on once there is more. Only a lookup with
            // silent askers that must sift their candidates takes the loop with the extra mask.
            int p = from;
            while ((p = filtered
                ? LookUpPacked<OnlyHeard>(p, to, ref g, sameLayer, silentAsk, slotBits, output)
                : LookUpPacked<Everyone>(p, to, ref g, sameLayer, silentAsk, slotBits, output)) < to)
            {
                // Room for at least as many keys again as the arrays hold now; asked as "past the count", so
                // that it grows even when the circle that stopped was the first and nothing was found yet.
                output.EnsureRoom(output.Keys.Length - output.Count + Math.Max(output.Keys.Length, 1024));
            }

            if (a0.Boxes == 0)
            {
                return;
            }

            // The boxes of the asking layer take the plain loop below.
        }

        float reach = g.Reach;
        float ox = g.OriginX, oy = g.OriginY, inv = g.Inv;
        int nx = g.Nx, ny = g.Ny, gBase = g.Base;
        float gMinX = g.MinX - reach, gMinY = g.MinY - reach, gMaxX = g.MaxX + reach, gMaxY = g.MaxY + reach;
        float[] ix = _ix, iy = _iy, ir = _ir;
        ref float x0Ref = ref MemoryMarshal.GetArrayDataReference(ix);
        ref float y0Ref = ref MemoryMarshal.GetArrayDataReference(iy);
        ref float r0Ref = ref MemoryMarshal.GetArrayDataReference(ir);
        ref int s0Ref = ref MemoryMarshal.GetArrayDataReference(_islot);
        ref int h0Ref = ref MemoryMarshal.GetArrayDataReference(iheard);
        var keys = output.Keys;
        int found = output.Count;
        for (int p = from; p < to; p++)
        {
            // -1: every candidate touched is kept; 0: only those with a listener.
            int need = iheard[p];
            if (need == 0)
            {
                if (!silentAsk)
                {
                    continue;
                }

                need = silentTakeAll ? -1 : 0;
            }

            var a = ItemAt(p);
            float aMinX = a.MinX, aMinY = a.MinY, aMaxX = a.MaxX, aMaxY = a.MaxY;
            if (aMaxX < gMinX || aMinX > gMaxX || aMaxY < gMinY || aMinY > gMaxY)
            {
                continue;
            }

            int x0 = CellOf(aMinX - reach, ox, inv, nx), x1 = CellOf(aMaxX + reach, ox, inv, nx);
            int y0 = CellOf(aMinY - reach, oy, inv, ny), y1 = CellOf(aMaxY + reach, oy, inv, ny);
            int first = sameLayer ? p + 1 : 0;
            int aSlot = a.Slot;
            if (packed && a.Radius >= 0f)
            {
                continue; // met above
            }

            if (vectors && a.Radius >= 0f)
            {
                // A circle against a layer of circles: each row's candidates four at a time, every test and every
                // key written without a branch (a key is kept only on a hit). Rows hold two candidates on
                // average, so a branch per candidate or per empty row would mostly be a guess.
                var vx = Vector128.Create(a.Cx);
                var vy = Vector128.Create(a.Cy);
                var vr = Vector128.Create(a.Radius);
                var vneed = Vector128.Create(need);
                for (int y = y0; y <= y1; y++)
                {
                    int row = gBase + (y * nx);
                    int e = Math.Max(start[row + x0], first), n = start[row + x1 + 1] - e;
                    if (found + n + 8 > keys.Length)
                    {
                        output.Count = found;
                        output.EnsureRoom(n + 4);
                        keys = output.Keys;
                    }

                    found = CircleRow(ref MemoryMarshal.GetArrayDataReference(keys), found, ref x0Ref, ref y0Ref, ref r0Ref, ref s0Ref, ref h0Ref, e, n, vx, vy, vr, vneed, aSlot, slotBits);
                }

                continue;
            }

            for (int y = y0; y <= y1; y++)
            {
                int row = gBase + (y * nx);
                int e = Math.Max(start[row + x0], first), end = start[row + x1 + 1];
                if (e >= end)
                {
                    continue;
                }

                if (found + (end - e) > keys.Length)
                {
                    output.Count = found;
                    output.EnsureRoom(end - e);
                    keys = output.Keys;
                }

                for (; e < end; e++)
                {
                    var b = ItemAt(e);
                    keys[found] = PairKey(aSlot, b.Slot, slotBits);
                    found += (Touch(ref a, ref b) ? 1 : 0) & (need | iheard[e]);
                }
            }
        }

        output.Count = found;
    }

    // The circles of the asking layer, from the one at `p` on, against a layer of circles: each row's candidates
    // four at a time, every test and every key written without a branch (a key is kept only on a hit; rows hold
    // two candidates on average, so a branch per candidate or per empty row would mostly be a guess). The four
    // keys of a load are built at once (lower slot above higher), widened, the hits moved to the front and all
    // four stored; the next store overwrites what was not kept. No calls and no fields in the loop. Returns where
    // it stopped: `to`, or the circle whose candidates might not fit the keys left. Silent askers are skipped
    // unless `silentAsk`; with OnlyHeard they keep only the candidates that listen (the JIT compiles the loop once
    // for each kind, so the loop without the mask carries no trace of it).
    private int LookUpPacked<TKeep>(int p, int to, ref Grid g, bool sameLayer, bool silentAsk, int slotBits, PairSet output)
        where TKeep : struct
    {
        var start = _bucketStart;
        float reach = g.Reach;
        float ox = g.OriginX, oy = g.OriginY, inv = g.Inv;
        int nx = g.Nx, ny = g.Ny, gBase = g.Base;
        float gMinX = g.MinX - reach, gMinY = g.MinY - reach, gMaxX = g.MaxX + reach, gMaxY = g.MaxY + reach;
        float[] ix = _ix, iy = _iy, ir = _ir;
        int[] islot = _islot;
        ref float x0Ref = ref MemoryMarshal.GetArrayDataReference(ix);
        ref float y0Ref = ref MemoryMarshal.GetArrayDataReference(iy);
        ref float r0Ref = ref MemoryMarshal.GetArrayDataReference(ir);
        ref int s0Ref = ref MemoryMarshal.GetArrayDataReference(islot);
        int[] iheard = _iheard;
        ref int h0Ref = ref MemoryMarshal.GetArrayDataReference(iheard);
        ref int order0 = ref MemoryMarshal.GetArrayDataReference(HitOrder);
        var keys = output.Keys;
        ref ulong key = ref MemoryMarshal.GetArrayDataReference(keys);
        int found = output.Count, room = keys.Length;
        for (; p < to; p++)
        {
            float ar = ir[p];
            if (ar < 0f)
            {
                continue; // a box: the plain loop takes it
            }

            int need = iheard[p];
            if (need == 0 && !silentAsk)
            {
                continue;
            }

            float ax = ix[p], ay = iy[p];
            if (ax + ar < gMinX || ax - ar > gMaxX || ay + ar < gMinY || ay - ar > gMaxY)
            {
                continue;
            }

            int x0 = CellOf(ax - ar - reach, ox, inv, nx), x1 = CellOf(ax + ar + reach, ox, inv, nx);
            int y0 = CellOf(ay - ar - reach, oy, inv, ny), y1 = CellOf(ay + ar + reach, oy, inv, ny);

            // At most every candidate from the first row's first cell to the last row's last, and a load's
            // worth of padding per row.
            if (found + (start[gBase + (y1 * nx) + x1 + 1] - start[gBase + (y0 * nx) + x0]) + (4 * (y1 - y0 + 1)) + 8 > room)
            {
                break;
            }

            int first = sameLayer ? p + 1 : 0;
            var vx = Vector128.Create(ax);
            var vy = Vector128.Create(ay);
            var vr = Vector128.Create(ar);
            var va = Vector128.Create(islot[p]);
            var vneed = Vector128.Create(need);
            for (int y = y0; y <= y1; y++)
            {
                int row = gBase + (y * nx);
                int e = Math.Max(start[row + x0], first), n = start[row + x1 + 1] - e;
                do
                {
                    uint hits = CircleHits(ref x0Ref, ref y0Ref, ref r0Ref, e, n, vx, vy, vr);
                    if (typeof(TKeep) == typeof(OnlyHeard))
                    {
                        hits &= (vneed | Vector128.LoadUnsafe(ref h0Ref, (nuint)e)).ExtractMostSignificantBits();
                    }

                    var other = Vector128.LoadUnsafe(ref s0Ref, (nuint)e);
                    var k = Vector128.ShiftLeft(Vector128.Min(va, other), slotBits) | Vector128.Max(va, other);
                    var wide = Avx2.ConvertToVector256Int64(k.AsUInt32()).AsInt32();
                    var order = Vector256.LoadUnsafe(ref order0, (nuint)(hits * 8));
                    Avx2.PermuteVar8x32(wide, order).AsUInt64().StoreUnsafe(ref key, (nuint)found);
                    found += BitOperations.PopCount(hits);
                    e += 4;
                    n -= 4;
                }
                while (n > 0);
            }
        }

        output.Count = found;
        return p;
    }

    // The two kinds of packed look-up: every candidate touched is kept, or a silent asker keeps the listening ones.
    private struct Everyone
    {
    }

    private struct OnlyHeard
    {
    }

    // For each mask of four hits, the 32-bit lanes that bring the hit keys (two lanes each) to the front.
    private static readonly int[] HitOrder = MakeHitOrder();

    private static int[] MakeHitOrder()
    {
        var order = new int[16 * 8];
        for (int mask = 0; mask < 16; mask++)
        {
            int at = 0;
            for (int lane = 0; lane < 4; lane++)
            {
                if ((mask & (1 << lane)) != 0)
                {
                    order[(mask * 8) + at++] = 2 * lane;
                    order[(mask * 8) + at++] = (2 * lane) + 1;
                }
            }

            while (at < 8)
            {
                order[(mask * 8) + at] = at;
                at++;
            }
        }

        return order;
    }

    // One row's n candidates from `e` against the circle at (vx, vy) of radius vr, four at a time: every key is
    // written and kept (the count moved past it) only on a hit that `vneed` or the candidate's ear allows. Writes
    // up to four keys past the count it returns, so the caller leaves room for n + 4. With n <= 0 it keeps none.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CircleRow(ref ulong key, int found, ref float x0, ref float y0, ref float r0, ref int s0, ref int h0, int e, int n, Vector128<float> vx, Vector128<float> vy, Vector128<float> vr, Vector128<int> vneed, int aSlot, int slotBits)
    {
        do
        {
            uint hits = CircleHits(ref x0, ref y0, ref r0, e, n, vx, vy, vr)
                & (vneed | Vector128.LoadUnsafe(ref h0, (nuint)e)).ExtractMostSignificantBits();
            Unsafe.Add(ref key, found) = PairKey(aSlot, Unsafe.Add(ref s0, e), slotBits);
            found += (int)(hits & 1);
            Unsafe.Add(ref key, found) = PairKey(aSlot, Unsafe.Add(ref s0, e + 1), slotBits);
            found += (int)((hits >> 1) & 1);
            Unsafe.Add(ref key, found) = PairKey(aSlot, Unsafe.Add(ref s0, e + 2), slotBits);
            found += (int)((hits >> 2) & 1);
            Unsafe.Add(ref key, found) = PairKey(aSlot, Unsafe.Add(ref s0, e + 3), slotBits);
            found += (int)(hits >> 3);
            e += 4;
            n -= 4;
        }
        while (n > 0);

        return found;
    }

    // Which of the four sorted circles from `e` a circle at (vx, vy) of radius vr overlaps, among the n candidates
    // left of a row. e stays within the items and their padding: n > 0 means e is below the row's end.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint CircleHits(ref float x0, ref float y0, ref float r0, int e, int n, Vector128<float> vx, Vector128<float> vy, Vector128<float> vr)
    {
        var dx = vx - Vector128.LoadUnsafe(ref x0, (nuint)e);
        var dy = vy - Vector128.LoadUnsafe(ref y0, (nuint)e);
        var r = vr + Vector128.LoadUnsafe(ref r0, (nuint)e);
        return Vector128.LessThan((dx * dx) + (dy * dy), r * r).ExtractMostSignificantBits() & LaneMask(n);
    }

    // Lanes of a four-wide load that hold one of the n candidates left (none when n <= 0).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint LaneMask(int n)
    {
        int m = n & ~(n >> 31); // max(n, 0)
        m = 4 + ((m - 4) & ((m - 4) >> 31)); // min(m, 4)
        return (1u << m) - 1u;
    }

    // The sorted shape at index i as a record for the general tests.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Item ItemAt(int i)
    {
        float r = _ir[i];
        return new Item
        {
            Cx = _ix[i],
            Cy = _iy[i],
            Radius = r,
            Hx = r >= 0f ? r : _ihx[i],
            Hy = r >= 0f ? r : _ihy[i],
            Slot = _islot[i],
        };
    }

    // Large shapes look up the grids of the layers they collide with, then are tested against each other. A
    // silent one looks only at layers with listeners and keeps only the candidates that listen.
    private void LargePairs(int slotBits, PairSet output)
    {
        var shapes = _shapes;
        var start = _bucketStart;
        var ears = _ears;
        var iheard = _iheard;
        Item a = default, b = default;
        for (int k = 0; k < _largeCount; k++)
        {
            ref var s = ref shapes[_large[k]];
            ToItem(ref s, ref a);
            int need = -(ears[a.Slot] & Listening);
            int layer = _layerIndexOf[s.Layer];
            uint mask = _indexMasks[layer];
            while (mask != 0)
            {
                int l = BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                ref var g = ref _grids[l];
                if (g.Count == 0 || (need == 0 && g.Heard == 0))
                {
                    continue;
                }

                float reach = g.Reach;
                if (a.MaxX < g.MinX - reach || a.MinX > g.MaxX + reach || a.MaxY < g.MinY - reach || a.MinY > g.MaxY + reach)
                {
                    continue;
                }

                int x0 = CellOf(a.MinX - reach, g.OriginX, g.Inv, g.Nx), x1 = CellOf(a.MaxX + reach, g.OriginX, g.Inv, g.Nx);
                int y0 = CellOf(a.MinY - reach, g.OriginY, g.Inv, g.Ny), y1 = CellOf(a.MaxY + reach, g.OriginY, g.Inv, g.Ny);
                if (a.Radius >= 0f && g.Boxes == 0 && Vector128.IsHardwareAccelerated && (Paths & VectorTests) != 0)
                {
                    // A large circle (an aura over a crowd) against a layer of circles: its rows hold many
                    // candidates, so they go four at a time, as in the grids' own lookup.
                    LargeCircleRows(ref a, ref g, x0, x1, y0, y1, need, slotBits, output);
                    continue;
                }

                for (int y = y0; y <= y1; y++)
                {
                    int row = g.Base + (y * g.Nx);
                    for (int e = start[row + x0], end = start[row + x1 + 1]; e < end; e++)
                    {
                        var c = ItemAt(e);
                        if ((need | iheard[e]) != 0 && Touch(ref a, ref c))
                        {
                            output.Add(PairKey(a.Slot, c.Slot, slotBits));
                        }
                    }
                }
            }

            for (int k2 = k + 1; k2 < _largeCount; k2++)
            {
                ref var s2 = ref shapes[_large[k2]];
                if ((_indexMasks[layer] & (1u << _layerIndexOf[s2.Layer])) == 0 || (need | ears[s2.Slot]) == 0)
                {
                    continue;
                }

                ToItem(ref s2, ref b);
                if (Touch(ref a, ref b))
                {
                    output.Add(PairKey(a.Slot, b.Slot, slotBits));
                }
            }
        }
    }

    // The candidates of a large circle's rows of a circles' grid, four at a time: the same tests and keys as the
    // pair-by-pair loop, with every key written and kept only on a hit.
    private void LargeCircleRows(ref Item a, ref Grid g, int x0, int x1, int y0, int y1, int need, int slotBits, PairSet output)
    {
        var start = _bucketStart;
        ref float x0Ref = ref MemoryMarshal.GetArrayDataReference(_ix);
        ref float y0Ref = ref MemoryMarshal.GetArrayDataReference(_iy);
        ref float r0Ref = ref MemoryMarshal.GetArrayDataReference(_ir);
        ref int s0Ref = ref MemoryMarshal.GetArrayDataReference(_islot);
        ref int h0Ref = ref MemoryMarshal.GetArrayDataReference(_iheard);
        var vx = Vector128.Create(a.Cx);
        var vy = Vector128.Create(a.Cy);
        var vr = Vector128.Create(a.Radius);
        var vneed = Vector128.Create(need);
        int aSlot = a.Slot;
        var keys = output.Keys;
        int found = output.Count;
        for (int y = y0; y <= y1; y++)
        {
            int row = g.Base + (y * g.Nx);
            int e = start[row + x0], n = start[row + x1 + 1] - e;
            if (n <= 0)
            {
                continue;
            }

            if (found + n + 8 > keys.Length)
            {
                output.Count = found;
                output.EnsureRoom(n + 8);
                keys = output.Keys;
            }

            found = CircleRow(ref MemoryMarshal.GetArrayDataReference(keys), found, ref x0Ref, ref y0Ref, ref r0Ref, ref s0Ref, ref h0Ref, e, n, vx, vy, vr, vneed, aSlot, slotBits);
        }

        output.Count = found;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ToItem(ref Shape s, ref Item e)
    {
        e.Hx = s.Hx;
        e.Hy = s.Hy;
        e.Cx = s.Cx;
        e.Cy = s.Cy;
        e.Radius = s.Radius;
        e.Slot = s.Slot;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Touch(ref Item a, ref Item b)
    {
        // One branch for the common rejection: bounds apart.
        bool near = (a.MinX < b.MaxX) & (b.MinX < a.MaxX) & (a.MinY < b.MaxY) & (b.MinY < a.MaxY);
        return near && Overlaps(ref a, ref b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong PairKey(int slotA, int slotB, int slotBits)
    {
        // Lower and higher slot without a branch (slots are small and non-negative, so the difference cannot overflow).
        int d = slotA - slotB;
        int lower = d & (d >> 31);
        int lo = slotB + lower, hi = slotA - lower;
        return ((ulong)(uint)lo << slotBits) | (uint)hi;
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overlaps(ref Item a, ref Item b)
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

    private static bool CircleBox(ref Item circle, ref Item box)
    {
        float px = Math.Clamp(circle.Cx, box.MinX, box.MaxX);
        float py = Math.Clamp(circle.Cy, box.MinY, box.MaxY);
        float dx = circle.Cx - px, dy = circle.Cy - py;
        return dx * dx + dy * dy < circle.Radius * circle.Radius;
    }
}
