namespace Vorn.Engine.Rendering;

/// <summary>
/// The size, in design units, of the area the frame is laid out and drawn in. It is always
/// <see cref="RenderFrame.DesignHeight"/> tall. In a window as narrow as the portrait layout or narrower it is the
/// portrait 720 × 1280; in a wider window it widens to the window's shape (up to <see cref="MaxAspect"/>), so the
/// picture fills the window instead of sitting between bars, while the game holds it to the portrait area when
/// <see cref="AllowWide"/> is false. The host sets it from the window once a frame, before input and the scene.
/// </summary>
public static class DesignArea
{
    /// <summary>Widest shape the area takes (width over height); a wider window gets bars at its sides.</summary>
    public const float MaxAspect = 3.2f;

    static DesignArea()
    {
        EngineReset.Register(Reset);
    }

    /// <summary>Width in design units: 720 in portrait, more in a wide window.</summary>
    public static int Width { get; private set; } = RenderFrame.DesignWidth;

    /// <summary>Height in design units; always <see cref="RenderFrame.DesignHeight"/>.</summary>
    public static int Height => RenderFrame.DesignHeight;

    /// <summary>True when the area is wider than the portrait layout.</summary>
    public static bool IsWide => Width > RenderFrame.DesignWidth;

    /// <summary>Whether the area may widen with the window; false keeps the portrait area (and bars) in any window.</summary>
    public static bool AllowWide { get; set; } = true;

    /// <summary>Moves whenever <see cref="Width"/> changes, so layouts cached against the old size can tell.</summary>
    public static int Version { get; private set; }

    /// <summary>
    /// The area's width for a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels:
    /// the portrait width up to the portrait shape (and for an empty window), then the window's shape at the
    /// design height, rounded to whole units and held at <see cref="MaxAspect"/>.
    /// </summary>
    public static int WidthFor(int windowWidth, int windowHeight, bool allowWide)
    {
        if (!allowWide || windowWidth <= 0 || windowHeight <= 0)
        {
            return RenderFrame.DesignWidth;
        }

        float aspect = Math.Min(MaxAspect, windowWidth / (float)windowHeight);
        int width = (int)MathF.Round(aspect * RenderFrame.DesignHeight);
        return Math.Max(RenderFrame.DesignWidth, width);
    }

    /// <summary>
    /// Sets the area for this frame from the window's size in pixels. A minimised (empty) window keeps the area it
    /// had, so nothing is laid out again for it.
    /// </summary>
    public static void Update(int windowWidth, int windowHeight)
    {
        if (windowWidth > 0 && windowHeight > 0)
        {
            SetWidth(WidthFor(windowWidth, windowHeight, AllowWide));
        }
    }

    /// <summary>Sets the area's width directly (tests, tools); values under the portrait width count as it.</summary>
    public static void SetWidth(int width)
    {
        width = Math.Max(RenderFrame.DesignWidth, width);
        if (width != Width)
        {
            Width = width;
            Version++;
        }
    }

    private static void Reset()
    {
        Width = RenderFrame.DesignWidth;
        AllowWide = true;
        Version++;
    }
}
