using System.Numerics;

namespace Vorn.Engine.Rendering;

/// <summary>
/// Many sprites drawn by one renderer, for crowds whose owner already steps every member from one loop (a swarm's
/// shots): the owner keeps one <see cref="Quad"/> per member up to date in place, and the world pass lists this one
/// renderer instead of one per member. It draws at its own place in the world order (its layer, order and z) and
/// there draws its visible items in their order in the batch. Item places are in world units, not relative to the
/// batch's object. Removing an item moves the last one into its place, so owners can keep an item's index beside
/// their own swap-removed lists.
/// </summary>
public sealed class SpriteBatch : Renderer
{
    /// <summary>One sprite of the batch.</summary>
    public struct Quad
    {
        /// <summary>Drawn at its own size; null draws nothing.</summary>
        public Sprite? Sprite;

        /// <summary>Where the sprite's pivot lands, in world units.</summary>
        public Vector2 Position;

        /// <summary>The sprite's size is multiplied by its magnitude; a negative axis mirrors the picture.</summary>
        public Vector2 Scale;

        public float RotationDegrees;

        public Color32 Color;

        /// <summary>
        /// Takes <paramref name="renderer"/>'s picture, tint and mirroring, placed at <paramref name="position"/>
        /// with the world <paramref name="scale"/> and turn of its object: the quad the renderer would draw.
        /// </summary>
        public void Take(SpriteRenderer renderer, Vector2 position, Vector3 scale, float rotationDegrees)
        {
            Sprite = renderer.Sprite;
            Position = position;
            Scale = Mirrored(scale, renderer.FlipX, renderer.FlipY);
            RotationDegrees = rotationDegrees;
            Color = renderer.Color;
        }

        /// <summary>A quad's scale for an object of <paramref name="scale"/> whose picture is flipped as given.</summary>
        public static Vector2 Mirrored(Vector3 scale, bool flipX, bool flipY) =>
            new(flipX ? -scale.X : scale.X, flipY ? -scale.Y : scale.Y);
    }

    /// <summary>A batch on a new child of <paramref name="parent"/> named <paramref name="name"/>, drawn at <paramref name="sortingOrder"/>.</summary>
    public static SpriteBatch Create(string name, Transform parent, int sortingOrder)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent(new SpriteBatch { SortingOrder = sortingOrder });
    }

    private Quad[] _items = new Quad[64];
    private Vector2 _viewCenter;
    private float _viewHalfWidth;
    private float _viewHalfHeight;

    public int Count { get; private set; }

    /// <summary>The item at <paramref name="index"/>, to write in place; valid below <see cref="Count"/> until the next add or removal.</summary>
    public ref Quad this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _items[index];
        }
    }

    /// <summary>Appends an item (cleared) and returns it to be written; its index is the count before the call.</summary>
    public ref Quad Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }

    /// <summary>Takes out the item at <paramref name="index"/>; the last item moves into its place.</summary>
    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        int last = --Count;
        _items[index] = _items[last];
        _items[last] = default;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>Room for <paramref name="capacity"/> items without growing.</summary>
    public void Reserve(int capacity)
    {
        if (_items.Length < capacity)
        {
            Array.Resize(ref _items, capacity);
        }
    }

    // The items are culled one by one when drawn, against the view of this pass.
    internal override bool IsVisible(Vector2 center, float halfWidth, float halfHeight)
    {
        _viewCenter = center;
        _viewHalfWidth = halfWidth;
        _viewHalfHeight = halfHeight;
        return Count > 0;
    }

    internal override void Draw(DrawList world)
    {
        var items = _items;
        var c = _viewCenter;
        float hw = _viewHalfWidth, hh = _viewHalfHeight;
        for (int i = 0, n = Count; i < n; i++)
        {
            ref var it = ref items[i];
            var s = it.Sprite;
            if (s is null || it.Color.A == 0)
            {
                continue;
            }

            var size = s.WorldSize * new Vector2(MathF.Abs(it.Scale.X), MathF.Abs(it.Scale.Y));
            float reach = MathF.Max(size.X, size.Y);
            if (MathF.Abs(it.Position.X - c.X) > hw + reach || MathF.Abs(it.Position.Y - c.Y) > hh + reach)
            {
                continue;
            }

            SpriteRenderer.AddQuad(world, s, it.Position, size, it.RotationDegrees, it.Color,
                (it.Scale.X < 0 ? DrawFlags.FlipX : 0) | (it.Scale.Y < 0 ? DrawFlags.FlipY : 0));
        }
    }
}
