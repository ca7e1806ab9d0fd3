using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The pages every monster kind is drawn onto as it is first asked for. A battle mixes kinds in one sorting order,
/// and the backend starts a new draw call at every texture change, so kinds that each had a texture of their own
/// would cost a call per monster; on shared pages a crowd of any mix stays one run. A stage still pays only for
/// the kinds it shows: frames are drawn when first wanted and packed onto the current page in shelves (1 px gaps);
/// a kind that does not fit starts the next page. All frames of one kind go on one page.
/// </summary>
internal sealed class MonsterSheet
{
    /// <summary>Side of a page in pixels: the normal kinds of several stages, their elites and a boss fit on one.</summary>
    public const int PageSize = 1024;

    private readonly string _name;
    private Texture2D? _page;
    private int _pages;
    private int _x = 1, _y = 1, _shelf;

    public MonsterSheet(string name)
    {
        _name = name;
    }

    /// <summary>Pages made so far.</summary>
    public int PageCount => _pages;

    /// <summary>Packs the frames (kept in order) and returns their sprites; the page is marked changed for the backend.</summary>
    public Sprite[] Add(IReadOnlyList<(string Name, PixelCanvas Canvas, Vector2 Pivot)> frames)
    {
        if (_page is null || !Fits(frames))
        {
            _page = new Texture2D(_pages == 0 ? _name : $"{_name} {_pages + 1}", PageSize, PageSize);
            _pages++;
            _x = 1;
            _y = 1;
            _shelf = 0;
            if (!Fits(frames))
            {
                throw new InvalidOperationException("a monster's frames do not fit on an empty sheet page");
            }
        }

        var sprites = new Sprite[frames.Count];
        for (int i = 0; i < frames.Count; i++)
        {
            var (name, c, pivot) = frames[i];
            var (px, py) = Place(c.Width, c.Height, ref _x, ref _y, ref _shelf);
            for (int row = 0; row < c.Height; row++)
            {
                Array.Copy(c.Pixels, row * c.Width, _page.Pixels, (py + row) * PageSize + px, c.Width);
            }

            sprites[i] = new Sprite(name, _page, new RectF(px, py, c.Width, c.Height), pivot, AtlasBuilder.PixelsPerUnit);
        }

        _page.MarkChanged();
        return sprites;
    }

    private bool Fits(IReadOnlyList<(string Name, PixelCanvas Canvas, Vector2 Pivot)> frames)
    {
        int x = _x, y = _y, shelf = _shelf;
        foreach (var f in frames)
        {
            if (f.Canvas.Width + 2 > PageSize)
            {
                return false;
            }

            var (_, py) = Place(f.Canvas.Width, f.Canvas.Height, ref x, ref y, ref shelf);
            if (py + f.Canvas.Height + 1 > PageSize)
            {
                return false;
            }
        }

        return true;
    }

    private static (int X, int Y) Place(int w, int h, ref int x, ref int y, ref int shelf)
    {
        if (x + w + 1 > PageSize)
        {
            x = 1;
            y += shelf + 1;
            shelf = 0;
        }

        var at = (x, y);
        x += w + 1;
        shelf = Math.Max(shelf, h);
        return at;
    }
}
