using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Where the design area (720×1280 in portrait, wider in a wide window: <see cref="DesignArea"/>) sits in a window
/// of any size, and how window pixels map back to design units. The area is scaled uniformly (any real factor, not
/// only whole ones) and centred; the rest are bars (none, or under a pixel, when the area took the window's shape).
/// </summary>
public static class Letterbox
{
    /// <summary>The portrait area in window pixels.</summary>
    public static RectF Fit(int windowWidth, int windowHeight) => Fit(windowWidth, windowHeight, RenderFrame.DesignWidth);

    /// <summary>
    /// An area <paramref name="areaWidth"/> design units wide (and the design height tall) in window pixels. The
    /// offset is floored to a whole pixel so a 1:1 scale samples the render texture exactly. An empty window
    /// (minimised) gives an empty rectangle.
    /// </summary>
    public static RectF Fit(int windowWidth, int windowHeight, int areaWidth)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || areaWidth <= 0)
        {
            return default;
        }

        float scale = MathF.Min(windowWidth / (float)areaWidth, windowHeight / (float)RenderFrame.DesignHeight);
        float w = areaWidth * scale;
        float h = RenderFrame.DesignHeight * scale;
        return new RectF(MathF.Floor((windowWidth - w) * 0.5f), MathF.Floor((windowHeight - h) * 0.5f), w, h);
    }

    /// <summary>
    /// Maps a window pixel to design units (y down) through <paramref name="area"/> from <see cref="Fit(int, int, int)"/>.
    /// <paramref name="inside"/> is false in the bars, outside the window and when the area is empty.
    /// </summary>
    public static Vector2 WindowToDesign(Vector2 windowPixel, RectF area, out bool inside)
    {
        if (area.Width <= 0f || area.Height <= 0f)
        {
            inside = false;
            return Vector2.Zero;
        }

        float scale = area.Height / RenderFrame.DesignHeight;
        var design = (windowPixel - area.Min) / scale;
        float width = area.Width / scale;
        inside = design.X >= 0f && design.Y >= 0f && design.X < width - 1e-3f && design.Y < RenderFrame.DesignHeight;
        return design;
    }
}
