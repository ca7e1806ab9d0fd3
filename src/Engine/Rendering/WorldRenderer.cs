using System.Numerics;

namespace Vorn.Engine.Rendering;

/// <summary>
/// Collects the enabled world renderers (sprites, lines, particle emitters) into the world draw list each frame,
/// culled and in draw order, without allocating once its arrays have grown.
/// </summary>
/// <remarks>
/// The order is that of one full sort by (layer, order, z with higher z further back, enabling order), but it is
/// kept from frame to frame rather than made anew. Each pass reads every listed renderer's keys and tests it
/// against the view once, sorts by insertion only when a key has moved past a neighbour's (nearly sorted data costs
/// about one pass), and merges the renderers listed since the last pass in one sweep; then it draws the visible
/// ones in order, so a renderer off screen is touched once a frame. Leaving the list costs nothing there: the renderer
/// forgets it is listed, and the next pass drops its stale entry while reading the keys.
/// </remarks>
public static class WorldRenderer
{
    private static Entry[] _items = new Entry[256];
    private static int _count;
    private static Entry[] _pending = new Entry[64];
    private static int _pendingCount;
    private static int _listed;
    private static long _nextStamp;
    private static int[] _visible = new int[256];
    private static int[] _stale = new int[64];

    /// <summary>Renderers currently listed (enabled and active).</summary>
    public static int Count => _listed;

    internal static void Add(Renderer r)
    {
        if (r.Listed)
        {
            return;
        }

        r.Listed = true;
        r.ListVersion++;
        r.EnableStamp = ++_nextStamp;
        _listed++;
        if (_pendingCount == _pending.Length)
        {
            // Renderers can come and go many times between two passes; drop the stale entries before growing.
            _pendingCount = DropStale(_pending, _pendingCount);
            if (_pendingCount == _pending.Length)
            {
                Array.Resize(ref _pending, _pending.Length * 2);
            }
        }

        _pending[_pendingCount++] = new Entry(r, r.EnableStamp, r.ListVersion);
    }

    internal static void Remove(Renderer r)
    {
        if (!r.Listed)
        {
            return;
        }

        r.Listed = false;
        r.ListVersion++;
        _listed--;
    }

    /// <summary>Fills <paramref name="frame"/>'s world list and camera. Runs in the render phase.</summary>
    public static void Collect(RenderFrame frame)
    {
        var cam = Camera2D.Main;
        frame.Camera.Center = cam is null ? Vector2.Zero : cam.Transform.Position2D;
        frame.Camera.UnitsAcross = cam?.UnitsAcross ?? 12f;
        frame.Camera.Background = cam?.Background ?? new Color32(24, 26, 32);
        frame.Camera.Area = new Vector2(DesignArea.Width, DesignArea.Height);

        // Cull against a generous view rectangle so off-screen monsters cost only the test.
        float halfWidth = frame.Camera.UnitsAcross * 0.5f;
        float tall = DesignArea.Height / (float)DesignArea.Width;
        var view = new View(frame.Camera.Center, halfWidth + 2f, MathF.Max((halfWidth + 2f) * tall, halfWidth * tall + 2f));
        Refresh(view);

        // The visible ones in order first, so that the draw loop can ask for its renderers a few ahead.
        var items = _items;
        int count = _count;
        if (_visible.Length < count)
        {
            _visible = new int[Math.Max(count, _visible.Length * 2)];
        }

        var visible = _visible;
        int shown = 0;
        for (int i = 0; i < count; i++)
        {
            if (items[i].Visible)
            {
                visible[shown++] = i;
            }
        }

        var list = frame.World;
        for (int k = 0; k < shown; k++)
        {
            if (k + PrefetchAhead < shown)
            {
                Prefetch(items[visible[k + PrefetchAhead]]);
            }

            items[visible[k]].Renderer.Draw(list);
        }
    }

    internal static void Reset()
    {
        for (int i = 0; i < _count; i++)
        {
            Forget(_items[i]);
        }

        for (int i = 0; i < _pendingCount; i++)
        {
            Forget(_pending[i]);
        }

        Array.Clear(_items, 0, _count);
        Array.Clear(_pending, 0, _pendingCount);
        _count = 0;
        _pendingCount = 0;
        _listed = 0;
        _nextStamp = 0;
    }

    // Renderers and their transforms lie scattered over the heap and every one is read each pass: asking for
    // them a few entries ahead keeps many loads in flight instead of waiting for each.
    private const int PrefetchAhead = 8;

    private static void Prefetch(in Entry e)
    {
        Diagnostics.CacheHint.Object(e.Renderer);
        Diagnostics.CacheHint.Lines(e.Transform, 3);
    }

    private static void Forget(in Entry e)
    {
        if (IsCurrent(e))
        {
            e.Renderer.Listed = false;
        }
    }

    private static bool IsCurrent(in Entry e) => e.Renderer.Listed && e.Renderer.ListVersion == e.Version;

    /// <summary>Drops stale entries, reads every key and visibility, restores the order and merges the newcomers.</summary>
    private static void Refresh(in View view)
    {
        var items = _items;
        int n = _count;
        int stale = 0;
        int previous = -1;
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            if (i + PrefetchAhead < n)
            {
                Prefetch(items[i + PrefetchAhead]);
            }

            // Keys are written in place; the entries themselves move only in the block copies below.
            ref var e = ref items[i];
            if (!IsCurrent(e))
            {
                if (stale == _stale.Length)
                {
                    Array.Resize(ref _stale, stale * 2);
                }

                _stale[stale++] = i;
                continue;
            }

            e.Read(view);
            if (sorted && previous >= 0 && items[previous].CompareTo(e) > 0)
            {
                sorted = false;
            }

            previous = i;
        }

        int w = stale > 0 ? CloseStale(items, n, _stale, stale) : n;
        _count = w;
        if (!sorted)
        {
            SortNearlySorted(items, w);
        }

        if (_pendingCount > 0)
        {
            MergePending(view);
        }
    }

    // Closes up the gaps of the stale entries (at the ascending indices given), moving the runs between them in
    // one copy each; returns the new count.
    private static int CloseStale(Entry[] items, int n, int[] staleAt, int stale)
    {
        int w = staleAt[0];
        for (int s = 0; s < stale; s++)
        {
            int from = staleAt[s] + 1;
            int to = s + 1 < stale ? staleAt[s + 1] : n;
            if (to > from)
            {
                Array.Copy(items, from, items, w, to - from);
                w += to - from;
            }
        }

        Array.Clear(items, w, n - w);
        return w;
    }

    private static int DropStale(Entry[] entries, int n)
    {
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            if (IsCurrent(entries[i]))
            {
                entries[w++] = entries[i];
            }
        }

        Array.Clear(entries, w, n - w);
        return w;
    }

    private static void MergePending(in View view)
    {
        int p = DropStale(_pending, _pendingCount);
        _pendingCount = 0;
        for (int i = 0; i < p; i++)
        {
            _pending[i].Read(view);
        }

        Array.Sort(_pending, 0, p);
        int n = _count;
        if (_items.Length < n + p)
        {
            Array.Resize(ref _items, Math.Max(_items.Length * 2, n + p));
        }

        // From the back, in place: each newcomer's place is found by a binary search among the entries not moved
        // yet, and the block after it moves in one copy, as far as the newcomers still to come before it. Only the
        // entries after the first newcomer's place move, each once, without a comparison each.
        var items = _items;
        int hi = n;
        for (int j = p - 1; j >= 0; j--)
        {
            var x = _pending[j];
            int at = FirstAfter(items, hi, x);
            if (at < hi)
            {
                Array.Copy(items, at, items, at + j + 1, hi - at);
            }

            items[at + j] = x;
            hi = at;
        }

        _count = n + p;
        Array.Clear(_pending, 0, p);

        // Room for as many newcomers as the list holds: a volley of thousands switched on in one frame then fits, and
        // the pending list grows with the whole list when it meets a new peak, not on its own in a later frame.
        if (_pending.Length < _items.Length)
        {
            Array.Resize(ref _pending, _items.Length);
        }
    }

    /// <summary>The index of the first of the sorted <paramref name="a"/>[0..<paramref name="n"/>) that sorts after <paramref name="x"/>.</summary>
    private static int FirstAfter(Entry[] a, int n, in Entry x)
    {
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (a[mid].CompareTo(x) > 0)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }

    // Insertion sort, which costs about one pass when depths drift a little from frame to frame; past a budget of
    // moves (a big reshuffle, such as many renderers changing order at once) the rest is left to the library sort.
    private static void SortNearlySorted(Entry[] a, int n)
    {
        long budget = 8L * n + 64;
        for (int i = 1; i < n; i++)
        {
            if (a[i - 1].CompareTo(a[i]) <= 0)
            {
                continue;
            }

            var x = a[i];
            int j = i - 1;
            while (j >= 0 && a[j].CompareTo(x) > 0)
            {
                a[j + 1] = a[j];
                j--;
                if (--budget < 0)
                {
                    a[j + 1] = x;
                    Array.Sort(a, 0, n);
                    return;
                }
            }

            a[j + 1] = x;
        }
    }

    /// <summary>The view rectangle renderers are culled against: centre and half extents in world units.</summary>
    private readonly struct View(Vector2 center, float halfWidth, float halfHeight)
    {
        public readonly Vector2 Center = center;
        public readonly float HalfWidth = halfWidth;
        public readonly float HalfHeight = halfHeight;
    }

    /// <summary>A listed renderer with the keys read in the last pass and the listing it was made for.</summary>
    private struct Entry(Renderer renderer, long stamp, int version) : IComparable<Entry>
    {
        public readonly Renderer Renderer = renderer;
        public readonly Transform Transform = renderer.Transform;
        public readonly long Stamp = stamp;
        public readonly int Version = version;
        public int Layer;
        public int Order;
        public float Z;
        public bool Visible;

        // The culling test runs here, while the renderer and its transform are at hand for the keys.
        public void Read(in View view)
        {
            var r = Renderer;
            Layer = r.SortingLayer;
            Order = r.SortingOrder;
            Z = Transform.Position.Z;
            Visible = r.IsVisible(view.Center, view.HalfWidth, view.HalfHeight);
        }

        public readonly int CompareTo(Entry o)
        {
            if (Layer != o.Layer)
            {
                return Layer < o.Layer ? -1 : 1;
            }

            if (Order != o.Order)
            {
                return Order < o.Order ? -1 : 1;
            }

            // CompareTo, not !=, so a NaN depth still falls through to the enabling order.
            int byDepth = o.Z.CompareTo(Z);
            return byDepth != 0 ? byDepth : Stamp.CompareTo(o.Stamp);
        }
    }
}
