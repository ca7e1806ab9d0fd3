using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;

namespace Vorn.Engine.UI;

/// <summary>Something that shows a string (text widgets, input fields); lets tools and tweens set text without knowing the widget.</summary>
public interface ITextProperty
{
    string Text { get; set; }
}

/// <summary>
/// A text in its rectangle (its string is <see cref="Value"/>, also reachable as <see cref="ITextProperty.Text"/>). The layout is rebuilt only when the string, the settings, the box size, the font
/// set or the glyph sheet change; drawing an unchanged text allocates nothing.
/// </summary>
public sealed class Text : Graphic, ITextProperty
{
    private readonly TextLayoutResult _layout = new();
    private string _text = string.Empty;
    private TextSettings _settings = new();
    private string? _builtText;
    private TextSettings _builtSettings;
    private Vector2 _builtBox;
    private IGlyphProvider? _builtFonts;
    private GlyphSheet? _builtSheet;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The string shown; rich-text tags apply when <see cref="RichText"/> is on.</summary>
    public string Value { get => _text; set => _text = value ?? string.Empty; }

    string ITextProperty.Text { get => _text; set => _text = value ?? string.Empty; }

    public TextSettings Settings { get => _settings; set => _settings = value; }

    public int FontSize { get => _settings.FontSize; set => _settings.FontSize = value; }

    public TextAnchor Alignment { get => _settings.Alignment; set => _settings.Alignment = value; }

    public bool Wrap { get => _settings.Wrap; set => _settings.Wrap = value; }

    public float LineSpacing { get => _settings.LineSpacing; set => _settings.LineSpacing = value; }

    public TextOverflow VerticalOverflow { get => _settings.VerticalOverflow; set => _settings.VerticalOverflow = value; }

    public bool BestFit { get => _settings.BestFit; set => _settings.BestFit = value; }

    public int MinSize { get => _settings.MinSize; set => _settings.MinSize = value; }

    public int MaxSize { get => _settings.MaxSize; set => _settings.MaxSize = value; }

    public bool RichText { get => _settings.RichText; set => _settings.RichText = value; }

    public bool Bold { get => _settings.Bold; set => _settings.Bold = value; }

    /// <summary>Fonts to draw with; null uses <see cref="FontLibrary.Default"/>.</summary>
    public IGlyphProvider? Fonts { get; set; }

    /// <summary>Pictures for <c>&lt;sprite=N&gt;</c>; null uses <see cref="GlyphSheet.Default"/>.</summary>
    public GlyphSheet? Sheet { get; set; }

    /// <summary>The current layout (built on demand); owned by the text, valid until the next change.</summary>
    public TextLayoutResult Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>The size the text would take unwrapped at its font size.</summary>
    public Vector2 PreferredSize => Layout.PreferredSize;

    /// <summary>Lays out again now if anything changed.</summary>
    public void EnsureLayout()
    {
        var box = RectTransform.Size;
        var fonts = Fonts ?? FontLibrary.Default;
        var sheet = Sheet ?? GlyphSheet.Default;
        if (ReferenceEquals(_builtText, _text) && _builtSettings == _settings && _builtBox == box && _builtFonts == fonts && _builtSheet == sheet)
        {
            return;
        }

        TextLayout.Build(_text, _settings, box, fonts, _layout, sheet);
        _builtText = _text;
        _builtSettings = _settings;
        _builtBox = box;
        _builtFonts = fonts;
        _builtSheet = sheet;
    }

    protected internal override void Populate(ref UiDrawContext context)
    {
        var baseColor = DrawColor(context.Alpha);
        if (baseColor.A == 0 || _text.Length == 0)
        {
            return;
        }

        EnsureLayout();
        var screen = RectTransform.ScreenRect;
        var scale = RectTransform.CanvasScale;
        var quads = _layout.Quads;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var color = q.HasColor ? q.Color.Multiply(new Color32(255, 255, 255, baseColor.A)) : baseColor;
            var r = new RectF(screen.X + q.Rect.X * scale.X, screen.Y + q.Rect.Y * scale.Y, q.Rect.Width * scale.X, q.Rect.Height * scale.Y);
            context.AddScreenQuad(r, q.TextureId, q.Source, color);
        }
    }
}
