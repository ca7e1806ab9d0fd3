using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Vorn.Engine.Physics;

/// <summary>
/// The third stage of a step, and the only one with vector code: finds the overlapping pairs in the grids. For each
/// pair of layers that collide, the shapes of the smaller layer look up the other layer's grid within their bounds
/// widened by the largest half size in that layer; a layer that collides with itself looks up its own grid,
/// forwards only, so each candidate pair is tested once. A circle looking up a layer of circles tests each row's
/// candidates four at a time and writes their keys without a branch. Only pairs with a listener on at least one
/// side are looked for: a layer pair neither of which has a listening shape is skipped, a layer with no listener
/// is looked up only by the other layer's listeners, and a silent shape keeps only the candidates that listen. A
/// collider that does not listen for now (<see cref="Collider2D.Listening"/>) counts as silent here, so its pairs
/// with silent shapes are never found. The large shapes look up the grids of the layers they collide with
/// themselves, and are tested against each other directly. Keys come out compact (lower slot above higher, each in
/// <see cref="SlotBits"/> bits) and unordered; the sort puts them in order.
/// </summary>
internal sealed class PairLookup
{
    /// <summary>Vector tests of circles against layers of circles.</summary>
    internal const int VectorTests = 1;

    /// <summary>Keys of those tests built four at a time (needs AVX2 and at most 65,536 slots).</summary>
    internal const int PackedKeys = 2;

    internal const int AllPaths = VectorTests | PackedKeys;

    /// <summary>Which fast paths the look-ups may take when the machine has them; tests turn them off to check the plain loops give the same pairs.</summary>
    internal static int Paths = AllPaths;

    private readonly TriggerGrid _grid;
    private Shape[] _shapes = [];
    private byte[] _ears = [];

    public PairLookup(TriggerGrid grid)
    {
        _grid = grid;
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

    /// <summary>Appends this step's overlapping pairs in the built grids to <paramref name="output"/> (empty on entry), as compact keys in no order.</summary>
    public void Run(Shape[] shapes, byte[] ears, int slotCount, PairSet output)
    {
        _shapes = shapes;
        _ears = ears;
        int layers = _grid.Layers;
        int slotBits = SlotBits(slotCount);
        for (int i = 0; i < layers; i++)
        {
            uint mask = _grid.IndexMasks[i];
            for (int j = i; j < layers; j++)
            {
                if ((mask & (1u << j)) == 0)
                {
                    continue;
                }

                ref var gi = ref _grid.Grids[i];
                ref var gj = ref _grid.Grids[j];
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

        if (_grid.LargeCount > 0)
        {
            LargePairs(slotBits, output);
        }
    }

    // Every gridded shape of layer `ask` looks up the grid of layer `into`. Within one layer, only later shapes
    // are tested (a shape's own row and those above), so each pair is met once. Only pairs somebody hears are
    // kept: an asker with a listener keeps every candidate it touches; a silent one asks only when the layer looked
    // up has listeners, and keeps only those candidates unless every shape there listens.
    private void LookUp(int ask, int into, bool sameLayer, int slotBits, PairSet output)
    {
        var start = _grid.BucketStart;
        ref var a0 = ref _grid.Grids[ask];
        ref var g = ref _grid.Grids[into];
        int from = start[a0.Base], to = start[a0.Base + (a0.Nx * a0.Ny)];
        bool silentAsk = g.Heard > 0; // silent askers ask at all
        bool silentTakeAll = g.Heard == g.Count; // ... and keep every candidate they touch
        bool filtered = silentAsk && !silentTakeAll && a0.Heard < a0.Count;
        int[] iheard = _grid.Heard;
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
        float[] ix = _grid.X, iy = _grid.Y, ir = _grid.R;
        ref float x0Ref = ref MemoryMarshal.GetArrayDataReference(ix);
        ref float y0Ref = ref MemoryMarshal.GetArrayDataReference(iy);
        ref float r0Ref = ref MemoryMarshal.GetArrayDataReference(ir);
        ref int s0Ref = ref MemoryMarshal.GetArrayDataReference(_grid.Slots);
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

            int x0 = TriggerGrid.CellOf(aMinX - reach, ox, inv, nx), x1 = TriggerGrid.CellOf(aMaxX + reach, ox, inv, nx);
            int y0 = TriggerGrid.CellOf(aMinY - reach, oy, inv, ny), y1 = TriggerGrid.CellOf(aMaxY + reach, oy, inv, ny);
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
    private int LookUpPacked<TKeep>(int p, int to, ref TriggerGrid.Grid g, bool sameLayer, bool silentAsk, int slotBits, PairSet output)
        where TKeep : struct
    {
        var start = _grid.BucketStart;
        float reach = g.Reach;
        float ox = g.OriginX, oy = g.OriginY, inv = g.Inv;
        int nx = g.Nx, ny = g.Ny, gBase = g.Base;
        float gMinX = g.MinX - reach, gMinY = g.MinY - reach, gMaxX = g.MaxX + reach, gMaxY = g.MaxY + reach;
        float[] ix = _grid.X, iy = _grid.Y, ir = _grid.R;
        int[] islot = _grid.Slots;
        ref float x0Ref = ref MemoryMarshal.GetArrayDataReference(ix);
        ref float y0Ref = ref MemoryMarshal.GetArrayDataReference(iy);
        ref float r0Ref = ref MemoryMarshal.GetArrayDataReference(ir);
        ref int s0Ref = ref MemoryMarshal.GetArrayDataReference(islot);
        int[] iheard = _grid.Heard;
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

            int x0 = TriggerGrid.CellOf(ax - ar - reach, ox, inv, nx), x1 = TriggerGrid.CellOf(ax + ar + reach, ox, inv, nx);
            int y0 = TriggerGrid.CellOf(ay - ar - reach, oy, inv, ny), y1 = TriggerGrid.CellOf(ay + ar + reach, oy, inv, ny);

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
        var g = _grid;
        float r = g.R[i];
        return new Item
        {
            Cx = g.X[i],
            Cy = g.Y[i],
            Radius = r,
            Hx = r >= 0f ? r : g.HalfX[i],
            Hy = r >= 0f ? r : g.HalfY[i],
            Slot = g.Slots[i],
        };
    }

    // Large shapes look up the grids of the layers they collide with, then are tested against each other. A
    // silent one looks only at layers with listeners and keeps only the candidates that listen.
    private void LargePairs(int slotBits, PairSet output)
    {
        var shapes = _shapes;
        var start = _grid.BucketStart;
        var ears = _ears;
        var iheard = _grid.Heard;
        Item a = default, b = default;
        for (int k = 0; k < _grid.LargeCount; k++)
        {
            ref var s = ref shapes[_grid.LargeSlots[k]];
            ToItem(ref s, ref a);
            int need = -(ears[a.Slot] & ListenerTable.Listening);
            int layer = _grid.LayerIndexOf[s.Layer];
            uint mask = _grid.IndexMasks[layer];
            while (mask != 0)
            {
                int l = BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                ref var g = ref _grid.Grids[l];
                if (g.Count == 0 || (need == 0 && g.Heard == 0))
                {
                    continue;
                }

                float reach = g.Reach;
                if (a.MaxX < g.MinX - reach || a.MinX > g.MaxX + reach || a.MaxY < g.MinY - reach || a.MinY > g.MaxY + reach)
                {
                    continue;
                }

                int x0 = TriggerGrid.CellOf(a.MinX - reach, g.OriginX, g.Inv, g.Nx), x1 = TriggerGrid.CellOf(a.MaxX + reach, g.OriginX, g.Inv, g.Nx);
                int y0 = TriggerGrid.CellOf(a.MinY - reach, g.OriginY, g.Inv, g.Ny), y1 = TriggerGrid.CellOf(a.MaxY + reach, g.OriginY, g.Inv, g.Ny);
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

            for (int k2 = k + 1; k2 < _grid.LargeCount; k2++)
            {
                ref var s2 = ref shapes[_grid.LargeSlots[k2]];
                if ((_grid.IndexMasks[layer] & (1u << _grid.LayerIndexOf[s2.Layer])) == 0 || (need | ears[s2.Slot]) == 0)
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
    private void LargeCircleRows(ref Item a, ref TriggerGrid.Grid g, int x0, int x1, int y0, int y1, int need, int slotBits, PairSet output)
    {
        var start = _grid.BucketStart;
        ref float x0Ref = ref MemoryMarshal.GetArrayDataReference(_grid.X);
        ref float y0Ref = ref MemoryMarshal.GetArrayDataReference(_grid.Y);
        ref float r0Ref = ref MemoryMarshal.GetArrayDataReference(_grid.R);
        ref int s0Ref = ref MemoryMarshal.GetArrayDataReference(_grid.Slots);
        ref int h0Ref = ref MemoryMarshal.GetArrayDataReference(_grid.Heard);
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
    internal static ulong PairKey(int slotA, int slotB, int slotBits)
    {
        // Lower and higher slot without a branch (slots are small and non-negative, so the difference cannot overflow).
        int d = slotA - slotB;
        int lower = d & (d >> 31);
        int lo = slotB + lower, hi = slotA - lower;
        return ((ulong)(uint)lo << slotBits) | (uint)hi;
    }

    internal static int SlotBits(int slotCount) => Math.Max(1, 32 - BitOperations.LeadingZeroCount((uint)Math.Max(slotCount - 1, 1)));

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
