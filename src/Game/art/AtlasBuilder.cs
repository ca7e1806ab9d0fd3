using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>Packs canvases into one texture (rows of shelves, 1 px gaps) and hands back their sprites in order.</summary>
internal sealed class AtlasBuilder
{
    public const float PixelsPerUnit = 32f;

    private readonly List<(string Name, PixelCanvas Canvas, Vector2 Pivot, (float, float, float, float) Border)> _items = new();
    private readonly string _name;

    public AtlasBuilder(string name)
    {
        _name = name;
    }

    /// <summary>Queues a canvas; returns its index, which <see cref="Build"/> keeps.</summary>
    public int Add(string name, PixelCanvas canvas, Vector2 pivot, (float, float, float, float) border = default)
    {
        _items.Add((name, canvas, pivot, border));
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
            var (name, c, pivot, border) = _items[i];
            var (px, py) = places[i];
            for (int row = 0; row < c.Height; row++)
            {
                Array.Copy(c.Pixels, row * c.Width, texture.Pixels, (py + row) * width + px, c.Width);
            }

            sprites[i] = new Sprite(name, texture, new RectF(px, py, c.Width, c.Height), pivot, PixelsPerUnit) { Border = border };
        }

        texture.MarkChanged();
        return sprites;
    }
}
