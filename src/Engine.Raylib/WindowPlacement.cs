using System.Globalization;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Where the window was when the game last closed: its windowed rectangle in desktop pixels and whether it was
/// fullscreen. Kept in the data folder as one line of text ("x y width height fullscreen") so a hand edit or a
/// damaged file is easy to see; a file that does not parse is ignored.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.txt";

    /// <summary>Pixels of the window's top strip (where the title bar is) that must lie on a monitor.</summary>
    public const int GripPixels = 32;

    /// <summary>The saved placement in <paramref name="dataFolder"/>, or null when none was saved or it is unreadable.</summary>
    public static WindowPlacement? Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            return File.Exists(path) ? Parse(File.ReadAllText(path)) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not read {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Writes the placement to <paramref name="dataFolder"/>; a failure is logged, never thrown.</summary>
    public void Save(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            File.WriteAllText(path, Format());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not keep the window placement in {path}: {ex.Message}");
        }
    }

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{X} {Y} {Width} {Height} {(Fullscreen ? 1 : 0)}");

    /// <summary>Reads <see cref="Format"/>'s output; null for anything else, including non-positive sizes.</summary>
    public static WindowPlacement? Parse(string text)
    {
        var parts = text.Split([' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 5)
        {
            return null;
        }

        Span<int> v = stackalloc int[5];
        for (int i = 0; i < 5; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i]))
            {
                return null;
            }
        }

        if (v[2] <= 0 || v[3] <= 0 || v[4] is not (0 or 1))
        {
            return null;
        }

        return new WindowPlacement(v[0], v[1], v[2], v[3], v[4] == 1);
    }

    /// <summary>
    /// The placement made safe for the monitors present now: at least the minimum size, no larger than the
    /// monitor it lands on, and moved onto that monitor when its top strip would be out of reach (a monitor that
    /// was unplugged, a changed resolution). With no monitor information the size is only clamped to the minimum.
    /// </summary>
    public WindowPlacement FitTo(ReadOnlySpan<RectF> monitors, int minWidth, int minHeight)
    {
        int w = Math.Max(Width, minWidth), h = Math.Max(Height, minHeight);
        if (monitors.Length == 0)
        {
            return this with { Width = w, Height = h };
        }

        // The monitor holding most of the top strip, else the first one.
        var grip = new RectF(X, Y, w, GripPixels);
        int best = 0;
        var bestOverlap = default(RectF);
        for (int i = 0; i < monitors.Length; i++)
        {
            var o = grip.Overlaps(monitors[i]) ? grip.Intersect(monitors[i]) : default;
            if (o.Width * o.Height > bestOverlap.Width * bestOverlap.Height)
            {
                bestOverlap = o;
                best = i;
            }
        }

        var mon = monitors[best];
        w = Math.Min(w, Math.Max(minWidth, (int)mon.Width));
        h = Math.Min(h, Math.Max(minHeight, (int)mon.Height));
        int x = X, y = Y;

        // Enough of the strip to grab: a few grip widths across (all of it on a narrow window), half its height.
        bool reachable = bestOverlap.Width >= Math.Min(w, GripPixels * 3) && bestOverlap.Height >= GripPixels / 2;
        if (!reachable)
        {
            x = (int)(mon.X + (mon.Width - w) / 2);
            y = (int)(mon.Y + (mon.Height - h) / 2);
        }

        // Keep the title strip inside the monitor vertically so the window can still be grabbed.
        y = (int)Math.Clamp(y, mon.Y, MathF.Max(mon.Y, mon.YMax - GripPixels));
        return new WindowPlacement(x, y, w, h, Fullscreen);
    }
}
