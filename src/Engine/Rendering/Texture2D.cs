namespace Vorn.Engine.Rendering;

/// <summary>
/// An RGBA image kept in memory. Backends upload it on first use and again whenever <see cref="Version"/> moves
/// (call <see cref="MarkChanged"/> after writing pixels). Every texture is listed by id (see <see cref="Get"/>).
/// Pixel (0,0) is the top-left corner.
/// </summary>
public sealed class Texture2D
{
    private static readonly List<Texture2D?> All = new() { null };

    public Texture2D(string name, int width, int height, Color32[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new Color32[width * height];
        if (Pixels.Length != width * height)
        {
            throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        }

        lock (All)
        {
            Id = All.Count;
            All.Add(this);
        }
    }

    /// <summary>Positive, unique id; backends key their GPU copies by it.</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, top row first.</summary>
    public Color32[] Pixels { get; }

    /// <summary>Moves on every <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling instead of nearest; pixel art keeps it off.</summary>
    public bool Smooth { get; set; }

    public void MarkChanged() => Version++;

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    /// <summary>The texture of that id, or null.</summary>
    public static Texture2D? Get(int id)
    {
        lock (All)
        {
            return id > 0 && id < All.Count ? All[id] : null;
        }
    }

    /// <summary>One opaque white pixel; solid colour quads draw with it.</summary>
    public static Texture2D WhitePixel { get; } = new("white", 1, 1, new[] { Color32.White });
}

/// <summary>A rectangle of a texture with a pivot, drawn at <see cref="PixelsPerUnit"/> pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, RectF rect, System.Numerics.Vector2? pivot = null, float pixelsPerUnit = 32f)
    {
        Name = name;
        Texture = texture;
        TextureId = texture?.Id ?? 0;
        Rect = rect;
        Pivot = pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        WorldSize = new(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit);
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    // Kept beside the texture so the world pass need not visit it for every sprite it draws.
    internal int TextureId { get; }

    /// <summary>Pixel rectangle inside the texture (top-left origin).</summary>
    public RectF Rect { get; }

    /// <summary>0–1 within the rectangle; (0.5, 0.5) is the centre, (0.5, 0) the bottom middle.</summary>
    public System.Numerics.Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 WorldSize { get; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for plain sprites.</summary>
    public (float Left, float Bottom, float Right, float Top) Border { get; init; }

    public override string ToString() => Name;
}

/// <summary>A named set of sprites that share textures; looked up by sprite name.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Count => _sprites.Count;

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);
}
