using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vorn.Engine.Physics;

/// <summary>
/// Finds overlapping collider pairs with a uniform grid rebuilt every step by counting sort. Colliders are first
/// ordered by layer, so within each cell the entries form runs of one layer and whole runs of layers that do not
/// collide are skipped. A shape spanning several cells is entered in each; a pair is kept only in the cell that
/// holds the minimum corner of the two boxes' intersection, which removes duplicates without any lookup.
/// </summary>
internal sealed class BroadPhase
{
    // Cell side relative to the mean box side of the step's shapes.
    private const float CellSizeFactor = 1.0f;
    private const int MinCellBudget = 1024;

    private Shape[] _shapes = new Shape[256];
    private int[] _layerOf = new int[256];
    private int[] _order = new int[256];
    private int[] _cellStart = new int[1025];
    private int[] _entries = new int[1024];
    private readonly int[] _layerCount = new int[33];

    public float CellSize { get; private set; } = 1f;

    private struct Shape
    {
        public float MinX, MinY, MaxX, MaxY;
        public float Cx, Cy;
        public float Radius; // negative for a box
        public int CellMinX, CellMinY, CellMaxX, CellMaxY;
        public int Slot;
        public int Layer;
    }

    public void FindPairs(Collider2D[] active, int count, uint[] layerMasks, PairSet output)
    {
        if (count < 2)
        {
            return;
        }

        EnsureCapacity(count);
        OrderByLayer(active, count);
        if (!MeasureShapes(active, count, out float minX, out float minY, out float maxX, out float maxY, out float meanSide))
        {
            return;
        }

        float cell = MathF.Max(meanSide * CellSizeFactor, 1e-3f);
        float width = maxX - minX, height = maxY - minY;
        long budget = Math.Max(MinCellBudget, 2L * count);
        long gx = (long)(width / cell) + 1, gy = (long)(height / cell) + 1;
        if (gx * gy > budget)
        {
            // Far-flung shapes: coarsen the grid rather than let its size follow the world's extent.
            cell *= MathF.Sqrt((float)(gx * gy) / budget) * 1.01f;
            gx = Math.Min((long)(width / cell) + 1, budget);
            gy = Math.Min((long)(height / cell) + 1, budget);
        }

        CellSize = cell;
        int nx = (int)gx, ny = (int)gy;
        int cells = nx * ny;
        AssignCells(count, minX, minY, 1f / cell, nx, ny);
        SortIntoCells(count, cells, nx);
        CollectPairs(nx, ny, layerMasks, output);
    }

    private void EnsureCapacity(int count)
    {
        if (_shapes.Length < count)
        {
            int n = Math.Max(count, _shapes.Length * 2);
            _shapes = new Shape[n];
            _layerOf = new int[n];
            _order = new int[n];
        }
    }

    private void OrderByLayer(Collider2D[] active, int count)
    {
        var lc = _layerCount;
        Array.Clear(lc);
        for (int i = 0; i < count; i++)
        {
            int layer = active[i].GameObject.Layer;
            if ((uint)layer > 31)
            {
                layer = 0;
            }

            _layerOf[i] = layer;
            lc[layer + 1]++;
        }

        for (int l = 1; l <= 32; l++)
        {
            lc[l] += lc[l - 1];
        }

        for (int i = 0; i < count; i++)
        {
            _order[lc[_layerOf[i]]++] = i;
        }
    }

    private bool MeasureShapes(Collider2D[] active, int count, out float minX, out float minY, out float maxX, out float maxY, out float meanSide)
    {
        minX = minY = float.PositiveInfinity;
        maxX = maxY = float.NegativeInfinity;
        double sideSum = 0;
        int valid = 0;
        var shapes = _shapes;
        for (int k = 0; k < count; k++)
        {
            var c = active[_order[k]];
            var t = c.Transform;
            var m = t.LocalToWorld;
            var center = Vector2.Transform(c.Offset, m);
            var scale = t.LossyScale;
            float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
            ref var s = ref shapes[k];
            s.Slot = c.Slot;
            s.Layer = _layerOf[_order[k]];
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
                s.CellMinY = 0;
                s.CellMaxY = -1;
                continue;
            }

            s.CellMaxX = 0; // marks the shape as placed; real cells are assigned once the grid is known
            valid++;
            sideSum += MathF.Max(hx, hy) * 2f;
            minX = MathF.Min(minX, s.MinX);
            minY = MathF.Min(minY, s.MinY);
            maxX = MathF.Max(maxX, s.MaxX);
            maxY = MathF.Max(maxY, s.MaxY);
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

    private void SortIntoCells(int count, int cells, int nx)
    {
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        }

        var start = _cellStart;
        Array.Clear(start, 0, cells + 1);
        var shapes = _shapes;
        int total = 0;
        for (int k = 0; k < count; k++)
        {
            ref var s = ref shapes[k];
            for (int y = s.CellMinY; y <= s.CellMaxY; y++)
            {
                int row = y * nx;
                for (int x = s.CellMinX; x <= s.CellMaxX; x++)
                {
                    start[row + x + 1]++;
                }
            }

            if (s.CellMaxX >= s.CellMinX)
            {
                total += (s.CellMaxX - s.CellMinX + 1) * (s.CellMaxY - s.CellMinY + 1);
            }
        }

        for (int c = 1; c <= cells; c++)
        {
            start[c] += start[c - 1];
        }

        if (_entries.Length < total)
        {
            _entries = new int[Math.Max(total, _entries.Length * 2)];
        }

        // Filling advances each cell's start to its end; the starts are shifted back afterwards. Shapes go in
        // in k order, which keeps every cell's entries sorted by layer.
        var entries = _entries;
        for (int k = 0; k < count; k++)
        {
            ref var s = ref shapes[k];
            for (int y = s.CellMinY; y <= s.CellMaxY; y++)
            {
                int row = y * nx;
                for (int x = s.CellMinX; x <= s.CellMaxX; x++)
                {
                    entries[start[row + x]++] = k;
                }
            }
        }

        for (int c = cells; c > 0; c--)
        {
            start[c] = start[c - 1];
        }

        start[0] = 0;
    }

    private void CollectPairs(int nx, int ny, uint[] layerMasks, PairSet output)
    {
        var start = _cellStart;
        var entries = _entries;
        var shapes = _shapes;
        Span<int> runStart = stackalloc int[34];
        Span<int> runLayer = stackalloc int[33];
        for (int cy = 0; cy < ny; cy++)
        {
            for (int cx = 0; cx < nx; cx++)
            {
                int cell = cy * nx + cx;
                int from = start[cell], to = start[cell + 1];
                if (to - from < 2)
                {
                    continue;
                }

                int runs = 0;
                int lastLayer = -1;
                for (int e = from; e < to; e++)
                {
                    int layer = shapes[entries[e]].Layer;
                    if (layer != lastLayer)
                    {
                        runStart[runs] = e;
                        runLayer[runs] = layer;
                        runs++;
                        lastLayer = layer;
                    }
                }

                runStart[runs] = to;
                for (int ra = 0; ra < runs; ra++)
                {
                    uint mask = layerMasks[runLayer[ra]];
                    for (int rb = ra; rb < runs; rb++)
                    {
                        if ((mask & (1u << runLayer[rb])) == 0)
                        {
                            continue;
                        }

                        int aEnd = runStart[ra + 1];
                        int bStart = runStart[rb], bEnd = runStart[rb + 1];
                        for (int ea = runStart[ra]; ea < aEnd; ea++)
                        {
                            int a = entries[ea];
                            int eb = ra == rb ? ea + 1 : bStart;
                            for (; eb < bEnd; eb++)
                            {
                                TestPair(shapes, a, entries[eb], cx, cy, output);
                            }
                        }
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TestPair(Shape[] shapes, int a, int b, int cx, int cy, PairSet output)
    {
        ref var sa = ref shapes[a];
        ref var sb = ref shapes[b];
        if (sa.MinX >= sb.MaxX || sb.MinX >= sa.MaxX || sa.MinY >= sb.MaxY || sb.MinY >= sa.MaxY)
        {
            return;
        }

        if (Math.Max(sa.CellMinX, sb.CellMinX) != cx || Math.Max(sa.CellMinY, sb.CellMinY) != cy)
        {
            return;
        }

        if (!Overlaps(ref sa, ref sb))
        {
            return;
        }

        output.AddNew(PairSet.Key(sa.Slot, sb.Slot), 0);
    }

    private static bool Overlaps(ref Shape a, ref Shape b)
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

    private static bool CircleBox(ref Shape circle, ref Shape box)
    {
        float px = Math.Clamp(circle.Cx, box.MinX, box.MaxX);
        float py = Math.Clamp(circle.Cy, box.MinY, box.MaxY);
        float dx = circle.Cx - px, dy = circle.Cy - py;
        return dx * dx + dy * dy < circle.Radius * circle.Radius;
    }
}
