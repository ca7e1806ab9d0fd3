using System.Numerics;

namespace Vorn.Engine.Rendering;

/// <summary>
/// Collects the enabled sprite renderers into the world draw list each frame, sorted, without allocating once
/// its arrays have grown. Other world drawers (lines, particles) add themselves through <see cref="Drawers"/>.
/// </summary>
public static class WorldRenderer
{
    private static SpriteRenderer?[] _renderers = new SpriteRenderer?[256];
    private static int _count;
    private static int _holes;
    private static SortKey[] _keys = new SortKey[256];
    private static int[] _order = new int[256];

    /// <summary>Extra world drawers run after the sprites are sorted; each appends to the world list with its own key.</summary>
    public static readonly List<IWorldDrawer> Drawers = new();

    /// <summary>Renderers currently listed (enabled and active).</summary>
    public static int Count => _count - _holes;

    internal static void Add(SpriteRenderer r)
    {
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

    internal static void Remove(SpriteRenderer r)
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
            if (r.Sprite is null || r.Color.A == 0)
            {
                continue;
            }

            // The margin grows with the picture, so a large tile whose centre is off screen still draws its visible part.
            var p = r.Transform.Position;
            var extent = (r.Size ?? r.Sprite.WorldSize) * new Vector2(MathF.Abs(r.Transform.LossyScale.X), MathF.Abs(r.Transform.LossyScale.Y));
            float reach = MathF.Max(extent.X, extent.Y);
            if (MathF.Abs(p.X - c.X) > halfW + reach || MathF.Abs(p.Y - c.Y) > halfH + reach)
            {
                continue;
            }

            _keys[n] = new SortKey(r.SortingLayer, r.SortingOrder, p.Z, i);
            _order[n] = i;
            n++;
        }

        Array.Sort(_keys, _order, 0, n);
        var list = frame.World;
        for (int k = 0; k < n; k++)
        {
            var r = _renderers[_order[k]]!;
            var s = r.Sprite!;
            var t = r.Transform;
            var scale = t.LossyScale;
            var size = (r.Size ?? s.WorldSize) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            ref var cmd = ref list.Add();
            cmd.TextureId = s.Texture.Id;
            cmd.Source = s.Rect;
            cmd.Position = t.Position2D;
            cmd.Size = size;
            cmd.Origin = new Vector2(s.Pivot.X * size.X, s.Pivot.Y * size.Y);
            cmd.RotationDegrees = t.Rotation;
            cmd.Color = r.Color;
            bool flipX = r.FlipX ^ (scale.X < 0);
            bool flipY = r.FlipY ^ (scale.Y < 0);
            cmd.Flags = (flipX ? DrawFlags.FlipX : 0) | (flipY ? DrawFlags.FlipY : 0);
        }

        for (int i = 0; i < Drawers.Count; i++)
        {
            Drawers[i].Draw(frame.World);
        }
    }

    internal static void Reset()
    {
        Array.Clear(_renderers);
        _count = 0;
        _holes = 0;
        Drawers.Clear();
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

            if (_z != o._z)
            {
                return o._z.CompareTo(_z);
            }

            return _seq.CompareTo(o._seq);
        }
    }
}

/// <summary>A world-space drawer other than sprites (lines, particles); appends its quads after the sorted sprites.</summary>
public interface IWorldDrawer
{
    void Draw(DrawList world);
}
