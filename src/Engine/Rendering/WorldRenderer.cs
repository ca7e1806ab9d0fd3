using System.Numerics;

namespace Vorn.Engine.Rendering;

/// <summary>
/// Collects the enabled world renderers (sprites, lines, particle emitters) into the world draw list each frame,
/// culled and sorted all together, without allocating once its arrays have grown.
/// </summary>
public static class WorldRenderer
{
    private static Renderer?[] _renderers = new Renderer?[256];
    private static int _count;
    private static int _holes;
    private static SortKey[] _keys = new SortKey[256];
    private static int[] _order = new int[256];

    /// <summary>Renderers currently listed (enabled and active).</summary>
    public static int Count => _count - _holes;

    internal static void Add(Renderer r)
    {
        if (r.ListSlot >= 0)
        {
            return;
        }

        if (_count == _renderers.Length)
        {
            Compact();
            if (_count == _renderers.Length)
            {
                Array.Resize(ref _renderers, _renderers.Length * 2);
            }
        }

        r.ListSlot = _count;
        _renderers[_count++] = r;
    }

    internal static void Remove(Renderer r)
    {
        if (r.ListSlot < 0)
        {
            return;
        }

        _renderers[r.ListSlot] = null;
        r.ListSlot = -1;
        _holes++;
    }

    /// <summary>Fills <paramref name="frame"/>'s world list and camera. Runs in the render phase.</summary>
    public static void Collect(RenderFrame frame)
    {
        var cam = Camera2D.Main;
        frame.Camera.Center = cam is null ? Vector2.Zero : cam.Transform.Position2D;
        frame.Camera.UnitsAcross = cam?.UnitsAcross ?? 12f;
        frame.Camera.Background = cam?.Background ?? new Color32(24, 26, 32);

        Compact();
        if (_keys.Length < _count)
        {
            Array.Resize(ref _keys, _renderers.Length);
            Array.Resize(ref _order, _renderers.Length);
        }

        // Cull against a generous view rectangle so off-screen monsters cost only the test.
        float halfW = frame.Camera.UnitsAcross * 0.5f + 2f;
        float halfH = halfW * RenderFrame.DesignHeight / RenderFrame.DesignWidth;
        var c = frame.Camera.Center;

        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = _renderers[i]!;
            if (!r.IsVisible(c, halfW, halfH))
            {
                continue;
            }

            // The list index is the order of enabling (compaction keeps it), so equal keys fall back to it.
            _keys[n] = new SortKey(r.SortingLayer, r.SortingOrder, r.Transform.Position.Z, i);
            _order[n] = i;
            n++;
        }

        // Every key is distinct (the index settles ties), so the unstable sort still gives one order.
        Array.Sort(_keys, _order, 0, n);
        var list = frame.World;
        for (int k = 0; k < n; k++)
        {
            _renderers[_order[k]]!.Draw(list);
        }
    }

    internal static void Reset()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_renderers[i] is { } r)
            {
                r.ListSlot = -1;
            }
        }

        Array.Clear(_renderers);
        _count = 0;
        _holes = 0;
    }

    private static void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var x = _renderers[r];
            if (x is null)
            {
                continue;
            }

            x.ListSlot = w;
            _renderers[w++] = x;
        }

        Array.Clear(_renderers, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private readonly struct SortKey(int layer, int order, float z, int seq) : IComparable<SortKey>
    {
        private readonly int _layer = layer;
        private readonly int _order = order;
        private readonly float _z = z;
        private readonly int _seq = seq;

        public int CompareTo(SortKey o)
        {
            if (_layer != o._layer)
            {
                return _layer.CompareTo(o._layer);
            }

            if (_order != o._order)
            {
                return _order.CompareTo(o._order);
            }

            // CompareTo, not !=, so a NaN depth still falls through to the enabling order.
            int byDepth = o._z.CompareTo(_z);
            if (byDepth != 0)
            {
                return byDepth;
            }

            return _seq.CompareTo(o._seq);
        }
    }
}
