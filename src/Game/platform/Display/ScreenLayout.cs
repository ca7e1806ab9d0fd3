using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// The screen settings of the player record put into effect each frame: whether the screen may widen with a
/// landscape window (always between runs, where the menus keep their portrait column on the dimmed ground; in a run
/// only with the wide battle view chosen), the text size multiplied into every text, and the HUD's size.
/// </summary>
public static class ScreenLayout
{
    /// <summary>
    /// The smallest font size, in design units, any text is laid out at (best fit included). The capitals and digits
    /// of the game's font are 0.71 of its size tall, so at 27 units they are at least 12 pixels tall in a window
    /// 800 pixels high, where the 1280-unit screen is drawn at 0.625 pixels a unit.
    /// </summary>
    public const int MinimumTextSize = 27;

    /// <summary>The text size in force (1 = 100 %).</summary>
    public static float TextScale => Text.SizeScale;

    /// <summary>
    /// The HUD's figures grow with the text size as far as the screen's width allows: their strip is laid out for the
    /// portrait width, so it is never narrower than that (a portrait screen keeps them at their size, where each
    /// text still grows inside its own box).
    /// </summary>
    public static float HudScale() => HudScaleFor(Text.SizeScale, DesignArea.Width);

    public static float HudScaleFor(float textScale, int areaWidth) => Math.Clamp(areaWidth / (float)RenderFrame.DesignWidth, 1f, Math.Max(1f, textScale));

    /// <summary>Whether the screen may widen: between runs always, in a run (<paramref name="inRun"/>) when the wide battle view is chosen.</summary>
    public static bool AllowsWide(bool wideBattle, bool inRun) => wideBattle || !inRun;

    public static void Apply(DesktopSettings d, bool inRun)
    {
        DesignArea.AllowWide = AllowsWide(d.wideBattle, inRun);
        Text.SizeScale = d.textSize / 100f;
        Text.MinimumSize = MinimumTextSize;
    }
}
