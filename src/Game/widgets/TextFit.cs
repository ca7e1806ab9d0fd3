using Vorn.Engine;
using Vorn.Engine.Text;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// The largest font size at which a text fits its rectangle: the text is measured once at a reference size, both
/// scales (rectangle over measured width and over measured height) are taken, and the smaller one sets the size,
/// rounded down and kept within the limits. An empty text, or a rectangle or measure of no size, gives the
/// largest size allowed instead of a division by zero.
/// </summary>
public static class TextFit
{
    /// <param name="rectWidth">The rectangle's width in design units.</param>
    /// <param name="rectHeight">The rectangle's height.</param>
    /// <param name="measuredWidth">The text's unwrapped width at <paramref name="referenceSize"/>.</param>
    /// <param name="lineHeight">One line's height at <paramref name="referenceSize"/>.</param>
    /// <param name="lineCount">Lines of the text (at least one counts).</param>
    /// <param name="referenceSize">The size it was measured at.</param>
    /// <param name="minFontSize">Smallest size; 0 or less counts as 1.</param>
    /// <param name="maxFontSize">Largest size; below the smallest it counts as the smallest.</param>
    public static int BestSize(float rectWidth, float rectHeight, float measuredWidth, float lineHeight, int lineCount, int referenceSize, int minFontSize, int maxFontSize)
    {
        int min = Math.Max(1, minFontSize);
        int max = Math.Max(min, maxFontSize);
        int reference = Math.Max(1, referenceSize);
        float height = lineHeight * Math.Max(1, lineCount);
        if (!(measuredWidth > 0f) || !(height > 0f) || !float.IsFinite(measuredWidth) || !float.IsFinite(height))
        {
            return max;
        }

        float scale = Math.Min(Math.Max(0f, rectWidth) / measuredWidth, Math.Max(0f, rectHeight) / height);
        float size = MathF.Floor(scale * reference);
        if (!float.IsFinite(size))
        {
            return max;
        }

        return (int)Math.Clamp(size, min, max);
    }
}

/// <summary>
/// Fits a one-line text to its rectangle whenever its value, its rectangle or the limits change: the largest size from
/// <see cref="minFontSize"/> to <see cref="maxFontSize"/> at which it fits (<see cref="TextFit.BestSize"/>).
/// Setting the size is not a change it reacts to, so it never re-fits itself.
/// </summary>
public sealed class BMFontBestFit : Component
{
    public int minFontSize = 12;
    public int maxFontSize = 40;
    public Text? textCom;

    private readonly TextLayoutResult _measure = new();

    /// <summary>Fits done so far (one per change of the text or its rectangle).</summary>
    public int FitCount { get; private set; }
    private string? _fittedText;
    private System.Numerics.Vector2 _fittedBox;
    private (int Min, int Max) _fittedLimits;

    protected override void OnEnable()
    {
        textCom ??= GetComponent<Text>();
        doBestFit();
    }

    protected override void LateUpdate()
    {
        if (textCom is not null && (!ReferenceEquals(_fittedText, textCom.Value) || _fittedBox != textCom.RectTransform.Size || _fittedLimits != (minFontSize, maxFontSize)))
        {
            doBestFit();
        }
    }

    public void doBestFit()
    {
        if (textCom is null)
        {
            return;
        }

        if (minFontSize <= 0)
        {
            minFontSize = 1;
        }

        FitCount++;
        _fittedLimits = (minFontSize, maxFontSize);
        _fittedText = textCom.Value;
        _fittedBox = textCom.RectTransform.Size;
        var settings = textCom.Settings;
        settings.FontSize = Math.Max(minFontSize, maxFontSize);
        settings.BestFit = false;
        settings.Wrap = false;
        TextLayout.Build(textCom.Value, settings, System.Numerics.Vector2.Zero, textCom.Fonts ?? FontLibrary.Default, _measure, textCom.Sheet ?? GlyphSheet.Default);
        float lineHeight = _measure.LineCount > 0 ? _measure.PreferredSize.Y / _measure.LineCount : 0f;
        int size = TextFit.BestSize(_fittedBox.X, _fittedBox.Y, _measure.PreferredSize.X, lineHeight, _measure.LineCount, settings.FontSize, minFontSize, maxFontSize);

        // Glyph sizes are whole pixels, so widths do not scale exactly: step down while the estimate still overflows.
        var fonts = textCom.Fonts ?? FontLibrary.Default;
        for (int guard = 0; size > minFontSize && guard < 8; guard++)
        {
            settings.FontSize = size;
            TextLayout.Build(textCom.Value, settings, System.Numerics.Vector2.Zero, fonts, _measure, textCom.Sheet ?? GlyphSheet.Default);
            if (_measure.PreferredSize.X <= _fittedBox.X + 0.01f && _measure.PreferredSize.Y <= _fittedBox.Y + 0.01f)
            {
                break;
            }

            size--;
        }

        textCom.BestFit = false;
        textCom.FontSize = size;
    }
}
