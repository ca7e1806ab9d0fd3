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
/// set or the glyph sheet change; drawing an unchanged text allocates nothing. Numbers that change every frame
/// (counters, timings) go in through <see cref="SetChars"/>, which copies characters into a buffer the text owns
/// instead of making a string per change.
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
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private bool _fromChars;
    private int _charsVersion;
    private int _builtCharsVersion = -1;
    private int _valueVersion = -1;
    private int _builtSizing = -1;
    private static float _sizeScale = 1f;
    private static int _minimumSize;
    private static int _sizing;

    static Text()
    {
        EngineReset.Register(() =>
        {
            _sizeScale = 1f;
            _minimumSize = 0;
            _sizing++;
        });
    }

    /// <summary>
    /// The player's text size, multiplied into every text's font size (1 = as authored). A text grows only as far as
    /// its box allows: one that would no longer fit is laid out at the largest size between its own and the scaled
    /// one that fits, so a larger text size never makes a text overflow that fitted before.
    /// </summary>
    public static float SizeScale
    {
        get => _sizeScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
            if (v != _sizeScale)
            {
                _sizeScale = v;
                _sizing++;
            }
        }
    }

    /// <summary>The smallest font size, in design units, any text is laid out at (best fit included); 0 for none.</summary>
    public static int MinimumSize
    {
        get => _minimumSize;
        set
        {
            int v = Math.Max(0, value);
            if (v != _minimumSize)
            {
                _minimumSize = v;
                _sizing++;
            }
        }
    }

    /// <summary>
    /// The settings a text is laid out with under <paramref name="scale"/> and <paramref name="minimum"/>: the font
    /// size and best-fit bounds scaled and held at the minimum; a text without best fit gets one from its own
    /// size (or the minimum) up to the scaled size, so it takes the largest of those that fits its box.
    /// </summary>
    public static TextSettings Effective(in TextSettings settings, float scale, int minimum)
    {
        var s = settings;
        if (scale == 1f && minimum <= 0)
        {
            return s;
        }

        int scaled = Math.Max(minimum, (int)MathF.Round(s.FontSize * scale));
        if (s.BestFit)
        {
            s.MinSize = Math.Max(s.MinSize, minimum);
            s.MaxSize = Math.Max(s.MinSize, (int)MathF.Round(s.MaxSize * scale));
            s.FontSize = scaled;
            return s;
        }

        int floor = Math.Max(s.FontSize, minimum);
        s.FontSize = scaled;
        if (scaled > floor)
        {
            s.BestFit = true;
            s.MinSize = floor;
            s.MaxSize = scaled;
        }

        return s;
    }

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The string shown; rich-text tags apply when <see cref="RichText"/> is on.</summary>
    public string Value
    {
        get
        {
            if (_fromChars && _valueVersion != _charsVersion)
            {
                _text = new string(_chars, 0, _charCount);
                _valueVersion = _charsVersion;
            }

            return _text;
        }

        set
        {
            _text = value ?? string.Empty;
            _fromChars = false;
        }
    }

    string ITextProperty.Text { get => Value; set => Value = value; }

    /// <summary>The characters shown, whichever way they were set; valid until the next change.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>
    /// Shows <paramref name="chars"/>, copied into the text's own buffer (grown when needed, never shrunk). The
    /// same characters again change nothing; once the buffer is large enough, a change allocates nothing. Reading
    /// <see cref="Value"/> afterwards makes one string.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (_fromChars && chars.SequenceEqual(_chars.AsSpan(0, _charCount)))
        {
            return;
        }

        if (chars.Length > _chars.Length)
        {
            Array.Resize(ref _chars, Math.Max(chars.Length, Math.Max(16, _chars.Length * 2)));
        }

        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _fromChars = true;
        _text = string.Empty;
        _charsVersion++;
    }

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
        bool sameText = _fromChars ? _builtText is null && _builtCharsVersion == _charsVersion : ReferenceEquals(_builtText, _text);
        if (sameText && _builtSettings == _settings && _builtBox == box && _builtFonts == fonts && _builtSheet == sheet && _builtSizing == _sizing)
        {
            return;
        }

        var settings = Effective(_settings, _sizeScale, _minimumSize);
        TextLayout.Build(Chars, settings, box, fonts, _layout, sheet);
        _builtSizing = _sizing;
        _builtText = _fromChars ? null : _text;
        _builtCharsVersion = _charsVersion;
        _builtSettings = _settings;
        _builtBox = box;
        _builtFonts = fonts;
        _builtSheet = sheet;
    }

    protected internal override void Populate(ref UiDrawContext context)
    {
        var baseColor = DrawColor(context.Alpha);
        if (baseColor.A == 0 || Chars.Length == 0)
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
