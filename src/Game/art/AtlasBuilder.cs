using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// Packs canvases into one texture (rows of shelves, 1 px gaps) and hands back their sprites in order. Every
/// picture of the game is drawn at <see cref="PixelsPerUnit"/>; a look that code scales up by a whole factor is
/// queued at that many times the density so its pixels stay the same size on screen.
/// </summary>
internal sealed class AtlasBuilder
{
    public const float PixelsPerUnit = 32f;

    private readonly List<(string Name, PixelCanvas Canvas, Vector2 Pivot, (float, float, float, float) Border, float Ppu)> _items = new();
    private readonly string _name;

    public AtlasBuilder(string name)
    {
        _name = name;
    }

    /// <summary>Queues a canvas; returns its index, which <see cref="Build"/> keeps.</summary>
    public int Add(string name, PixelCanvas canvas, Vector2 pivot, (float, float, float, float) border = default, float pixelsPerUnit = PixelsPerUnit)
    {
        _items.Add((name, canvas, pivot, border, pixelsPerUnit));
        return _items.Count - 1;
    }

    public Sprite[] Build(out Texture2D texture)
    {
        int widest = 0, area = 0;
        foreach (var it in _items)
        {
            widest = Math.Max(widest, it.Canvas.Width + 2);
            area += (it.Canvas.Width + 2) * (it.Canvas.Height + 2);
        }

        int width = 64;
        while (width < widest || width * width < area)
        {
            width *= 2;
        }

        var places = new (int X, int Y)[_items.Count];
        int x = 1, y = 1, shelf = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i].Canvas;
            if (x + c.Width + 1 > width)
            {
                x = 1;
                y += shelf + 1;
                shelf = 0;
            }

            places[i] = (x, y);
            x += c.Width + 1;
            shelf = Math.Max(shelf, c.Height);
        }

        int height = y + shelf + 1;
        texture = new Texture2D(_name, width, height);
        var sprites = new Sprite[_items.Count];
        for (int i = 0; i < _items.Count; i++)
        {
            var (name, c, pivot, border, ppu) = _items[i];
            var (px, py) = places[i];
            for (int row = 0; row < c.Height; row++)
            {
                Array.Copy(c.Pixels, row * c.Width, texture.Pixels, (py + row) * width + px, c.Width);
            }

            sprites[i] = new Sprite(name, texture, new RectF(px, py, c.Width, c.Height), pivot, ppu) { Border = border };
        }

        texture.MarkChanged();
        return sprites;
    }
}

/// <summary>Frames of many clips packed into one texture; <see cref="Build"/> hands back the clips by key.</summary>
internal sealed class ClipSheet
{
    private readonly AtlasBuilder _atlas;
    private readonly List<(string Key, int First, int Count, float Fps, bool Loop)> _clips = new();
    private Dictionary<string, SpriteClip>? _built;

    public ClipSheet(string name)
    {
        _atlas = new AtlasBuilder(name);
    }

    public Texture2D? Texture { get; private set; }

    /// <summary>Queues the frames of one clip under <paramref name="key"/> (sprite names are key_0, key_1, …).</summary>
    public void Add(string key, IReadOnlyList<PixelCanvas> frames, Vector2 pivot, float fps = 8f, bool loop = true, float pixelsPerUnit = AtlasBuilder.PixelsPerUnit)
    {
        int first = -1;
        for (int i = 0; i < frames.Count; i++)
        {
            int at = _atlas.Add($"{key}_{i}", frames[i], pivot, default, pixelsPerUnit);
            first = i == 0 ? at : first;
        }

        _clips.Add((key, first, frames.Count, fps, loop));
    }

    public Dictionary<string, SpriteClip> Build()
    {
        if (_built is not null)
        {
            return _built;
        }

        var sprites = _atlas.Build(out var texture);
        Texture = texture;
        _built = new Dictionary<string, SpriteClip>(StringComparer.Ordinal);
        foreach (var (key, first, count, fps, loop) in _clips)
        {
            _built[key] = new SpriteClip(key, sprites[first..(first + count)], fps, loop);
        }

        return _built;
    }
}
