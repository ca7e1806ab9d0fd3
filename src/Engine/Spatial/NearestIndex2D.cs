using System.Numerics;

namespace Vorn.Engine.Spatial;

/// <summary>
/// Exact nearest-neighbour index over 2D points that each carry an int id. Meant to be refilled every frame:
/// <see cref="Clear"/>, <see cref="Add"/> each point, <see cref="Build"/>, then any number of queries until the
/// next clear. Points are kept in a uniform grid made by counting sort; queries search rings of cells outward
/// until no unsearched cell can hold a nearer point. Distances are Euclidean; equal distances are ordered by the
/// order in which the points were added. Once its arrays have grown to the peak point count, the index allocates
/// nothing. Not thread-safe; queries may run concurrently only with other queries.
/// </summary>
public sealed class NearestIndex2D
{
    // Aim for about this many points per cell (on the benchmark 0.8-1.25 beat 2 and 3 for the 10 nearest).
    private const float PointsPerCell = 1f;
    private const int MaxCellsPerPoint = 4;

    private Vector2[] _points = new Vector2[256];
    private int[] _ids = new int[256];
    private int _count;
    private int _finite; // added points with a finite place, and their bounds
    private float _minX = float.PositiveInfinity, _minY = float.PositiveInfinity;
    private float _maxX = float.NegativeInfinity, _maxY = float.NegativeInfinity;

    private Entry[] _sorted = new Entry[256];
    private int[] _cellOf = new int[256];
    private int[] _cellStart = new int[257];
    private int _builtCount = -1;
    private float _originX, _originY, _cell = 1f, _inv = 1f;
    private int _nx, _ny;

    private float[] _bestD = new float[16];

    // A point in the grid's order: place and insertion index.
    private struct Entry
    {
        public float X, Y;
        public int Seq;
    }

    private int[] _bestSeq = new int[16];

    /// <summary>Points added since the last <see cref="Clear"/>.</summary>
    public int Count => _count;

    /// <summary>True when <see cref="Build"/> has run since the last change.</summary>
    public bool IsBuilt => _builtCount == _count;

    /// <summary>Removes every point. Keeps the arrays for the next fill.</summary>
    public void Clear()
    {
        _count = 0;
        _finite = 0;
        _minX = _minY = float.PositiveInfinity;
        _maxX = _maxY = float.NegativeInfinity;
        _builtCount = -1;
    }

    /// <summary>Adds a point; it is found by queries after the next <see cref="Build"/>. Non-finite points are ignored by queries.</summary>
    public void Add(Vector2 point, int id)
    {
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _count * 2);
            Array.Resize(ref _ids, _count * 2);
        }

        _points[_count] = point;
        if (float.IsFinite(point.X) && float.IsFinite(point.Y))
        {
            // Bounds as points come in: Build then needs no pass of its own for them.
            _finite++;
            _minX = MathF.Min(_minX, point.X);
            _minY = MathF.Min(_minY, point.Y);
            _maxX = MathF.Max(_maxX, point.X);
            _maxY = MathF.Max(_maxY, point.Y);
        }

        _ids[_count] = id;
        _count++;
        _builtCount = -1;
    }

    /// <summary>Sorts the added points into the grid. Must be called after adding and before querying.</summary>
    public void Build()
    {
        int n = _count;
        if (_sorted.Length < n)
        {
            int size = Math.Max(n, _sorted.Length * 2);
            _sorted = new Entry[size];
            _cellOf = new int[size];
        }

        float minX = _minX, minY = _minY, maxX = _maxX, maxY = _maxY;
        int finite = _finite;
        if (finite == 0)
        {
            minX = minY = maxX = maxY = 0f;
        }

        float w = maxX - minX, h = maxY - minY;
        float area = MathF.Max(w * h, MathF.Max(w, h) * 1e-3f);
        float cell = area > 0f && finite > 0 ? MathF.Sqrt(area * PointsPerCell / finite) : 1f;
        if (!(cell > 0f) || !float.IsFinite(cell))
        {
            cell = 1f;
        }

        long budget = Math.Max(64L, (long)finite * MaxCellsPerPoint);
        long gx = (long)(w / cell) + 1, gy = (long)(h / cell) + 1;
        while (gx * gy > budget)
        {
            cell *= 1.5f;
            gx = (long)(w / cell) + 1;
            gy = (long)(h / cell) + 1;
        }

        _originX = minX;
        _originY = minY;
        _cell = cell;
        _inv = 1f / cell;
        _nx = (int)gx;
        _ny = (int)gy;
        int cells = _nx * _ny;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        }

        var start = _cellStart;
        Array.Clear(start, 0, cells + 1);
        var points = _points;
        var cellOf = _cellOf;
        float ox = _originX, oy = _originY, inv = _inv;
        int nx = _nx, lastX = _nx - 1, lastY = _ny - 1;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            int c = -1;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                c = (Math.Clamp((int)((p.Y - oy) * inv), 0, lastY) * nx) + Math.Clamp((int)((p.X - ox) * inv), 0, lastX);
                start[c]++;
            }

            cellOf[i] = c;
        }

        // Counts become each cell's end (the entry past the last cell stays 0, so it becomes the total).
        for (int c = 1; c <= cells; c++)
        {
            start[c] += start[c - 1];
        }

        // Fill backwards from each end, which keeps insertion order within a cell and leaves every entry at its
        // cell's start.
        var sorted = _sorted;
        for (int i = n - 1; i >= 0; i--)
        {
            int c = cellOf[i];
            if (c < 0)
            {
                continue;
            }

            ref var e = ref sorted[--start[c]];
            e.X = points[i].X;
            e.Y = points[i].Y;
            e.Seq = i;
        }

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
        int k = Math.Min(Math.Min(maxCount, results.Length), _builtCount);
        if (k <= 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return 0;
        }

        if (_bestD.Length < k)
        {
            int size = Math.Max(k, _bestD.Length * 2);
            _bestD = new float[size];
            _bestSeq = new int[size];
        }

        var bestD = _bestD;
        var bestSeq = _bestSeq;
        int found = 0;
        int qx = CellX(point.X), qy = CellY(point.Y);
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
                    found = ScanRange(_cellStart[row + Math.Max(x0, 0)], _cellStart[row + Math.Min(x1, _nx - 1) + 1], point, k, found, bestD, bestSeq);
                }
                else
                {
                    if (x0 >= 0)
                    {
                        found = ScanRange(_cellStart[row + x0], _cellStart[row + x0 + 1], point, k, found, bestD, bestSeq);
                    }

                    if (x1 < _nx && r > 0)
                    {
                        found = ScanRange(_cellStart[row + x1], _cellStart[row + x1 + 1], point, k, found, bestD, bestSeq);
                    }
                }
            }

            if (found == k)
            {
                float bound = UnsearchedDistance(point, x0, x1, y0, y1);
                if (bestD[k - 1] < bound * bound)
                {
                    break;
                }
            }
        }

        for (int i = 0; i < found; i++)
        {
            results[i] = _ids[bestSeq[i]];
        }

        return found;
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
        int cx0 = CellX(point.X - radius), cx1 = CellX(point.X + radius);
        int cy0 = CellY(point.Y - radius), cy1 = CellY(point.Y + radius);
        int written = 0;
        for (int y = cy0; y <= cy1; y++)
        {
            for (int x = cx0; x <= cx1; x++)
            {
                int c = y * _nx + x;
                for (int i = _cellStart[c], end = _cellStart[c + 1]; i < end; i++)
                {
                    ref var e = ref _sorted[i];
                    float dx = e.X - point.X, dy = e.Y - point.Y;
                    if (dx * dx + dy * dy <= r2)
                    {
                        results[written++] = _ids[e.Seq];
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

    private void EnsureBuilt()
    {
        if (_builtCount != _count)
        {
            throw new InvalidOperationException("NearestIndex2D: call Build after adding points and before querying");
        }
    }

    private int CellX(float x)
    {
        float f = (x - _originX) * _inv;
        return f <= 0f ? 0 : f >= _nx - 1 ? _nx - 1 : (int)f;
    }

    private int CellY(float y)
    {
        float f = (y - _originY) * _inv;
        return f <= 0f ? 0 : f >= _ny - 1 ? _ny - 1 : (int)f;
    }

    private int ScanRange(int from, int end, Vector2 p, int k, int found, float[] bestD, int[] bestSeq)
    {
        var sorted = _sorted;
        float px = p.X, py = p.Y;
        // Farthest kept distance once k are kept: anything farther is turned away by one compare.
        float worst = found == k ? bestD[k - 1] : float.PositiveInfinity;
        for (int i = from; i < end; i++)
        {
            ref var e = ref sorted[i];
            float dx = e.X - px, dy = e.Y - py;
            float d = dx * dx + dy * dy;
            if (d > worst)
            {
                continue;
            }

            int seq = e.Seq;
            if (found == k && !Before(d, seq, bestD[k - 1], bestSeq[k - 1]))
            {
                continue;
            }

            int j = found < k ? found++ : k - 1;
            while (j > 0 && Before(d, seq, bestD[j - 1], bestSeq[j - 1]))
            {
                bestD[j] = bestD[j - 1];
                bestSeq[j] = bestSeq[j - 1];
                j--;
            }

            bestD[j] = d;
            bestSeq[j] = seq;
            if (found == k)
            {
                worst = bestD[k - 1];
            }
        }

        return found;
    }

    private static bool Before(float d, int seq, float otherD, int otherSeq) => d < otherD || (d == otherD && seq < otherSeq);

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

        // Cell assignment rounds (x - origin) * inv, so a point may sit a hair outside its cell's edges; shrink the
        // bound by a margin well above that rounding to stay exact.
        bound -= _cell * 1e-3f + (MathF.Abs(p.X) + MathF.Abs(p.Y) + MathF.Abs(_originX) + MathF.Abs(_originY)) * 1e-6f;
        return bound > 0f ? bound : 0f;
    }
}
