using Vorn.Engine;

namespace Vorn;

/// <summary>Builds the screen that shows every UI widget and sample texts in both languages.</summary>
public static class WidgetGallery
{
    /// <summary>Fills the current scene with the gallery.</summary>
    public static void Build()
    {
        _ = new GameObject("Gallery");
    }
}
