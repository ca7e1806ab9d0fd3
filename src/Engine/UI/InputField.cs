using System.Text;
using Vorn.Engine.Input;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it focuses it (a press elsewhere ends the focus). While focused it reads
/// the frame's typed code points and the Backspace, Delete, Left, Right, Home, End and Enter keys (held keys
/// repeat); Enter calls <see cref="OnSubmit"/> and ends the focus; Ctrl+V pastes the clipboard's first line.
/// A value wider than its text box slides sideways to keep the caret in view (put a <see cref="Mask"/> on the
/// field to cut off the rest). The caret blinks on the unscaled clock.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler, ITextProperty
{
    private const float RepeatDelaySeconds = 0.45f;
    private const float RepeatPeriodSeconds = 0.05f;
    private static readonly Key[] EditKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Enter };
    private readonly bool[] _wasDown = new bool[EditKeys.Length];
    private bool _pasteWasDown;
    private float _textBaseX;
    private float _scrollX;
    private readonly float[] _heldSeconds = new float[EditKeys.Length];
    private readonly StringBuilder _builder = new();
    private string _text = string.Empty;
    private int _caret;
    private double _focusTime;
    private Caret? _caretGraphic;

    /// <summary>Shows the value; made rich-text free by the field.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most UTF-16 units the value may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color32 CaretColor { get; set; } = Color32.White;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The value. Setting it moves the caret to the end and calls <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
            {
                value = value[..CharacterLimit];
            }

            if (value == _text)
            {
                return;
            }

            _text = value;
            _caret = _text.Length;
            Changed();
        }
    }

    /// <summary>Caret index in UTF-16 units (never inside a surrogate pair).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = SnapCaret(Math.Clamp(value, 0, _text.Length));
    }

    private long _submittedFrame = -1;

    public bool IsFocused => EventSystem.Current.Selected == GameObject;

    public void Focus()
    {
        EventSystem.Current.Selected = GameObject;
        _focusTime = Time.UnscaledTimeSeconds;
        Array.Clear(_wasDown);
    }

    public void Unfocus()
    {
        if (IsFocused)
        {
            EventSystem.Current.Selected = null;
        }
    }

    /// <summary>Focuses the field with the caret at the gap nearest the click (at the end when there is no text to aim at).</summary>
    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractableInHierarchy)
        {
            return;
        }

        Focus();
        _caret = _text.Length;
        var text = TextComponent;
        if (text is null || _text.Length == 0)
        {
            return;
        }

        var carets = text.Layout.Carets;
        float x = data.Position.X - text.RectTransform.ScreenRect.X;
        float best = float.MaxValue;
        for (int i = 0; i < carets.Count; i++)
        {
            float d = MathF.Abs(carets[i].X - x);
            if (d < best)
            {
                best = d;
                _caret = SnapCaret(Math.Clamp(carets[i].SourceIndex, 0, _text.Length));
            }
        }
    }

    /// <summary>Inserts a code point at the caret (refused past the limit or for control characters).</summary>
    public bool Insert(int codePoint)
    {
        if (codePoint < 32 || codePoint == 127 || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF))
        {
            return false;
        }

        int units = codePoint > 0xFFFF ? 2 : 1;
        if (CharacterLimit > 0 && _text.Length + units > CharacterLimit)
        {
            return false;
        }

        _builder.Clear().Append(_text, 0, _caret);
        if (units == 2)
        {
            _builder.Append(char.ConvertFromUtf32(codePoint));
        }
        else
        {
            _builder.Append((char)codePoint);
        }

        _builder.Append(_text, _caret, _text.Length - _caret);
        _text = _builder.ToString();
        _caret += units;
        Changed();
        return true;
    }

    /// <summary>Removes the code point before the caret; nothing at position 0.</summary>
    public void Backspace()
    {
        if (_caret == 0)
        {
            return;
        }

        int n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
        _text = _text.Remove(_caret - n, n);
        _caret -= n;
        Changed();
    }

    /// <summary>Removes the code point after the caret; nothing at the end.</summary>
    public void DeleteForward()
    {
        if (_caret >= _text.Length)
        {
            return;
        }

        int n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
        _text = _text.Remove(_caret, n);
        Changed();
    }

    /// <summary>Moves the caret by whole code points.</summary>
    public void MoveCaret(int steps)
    {
        for (; steps > 0 && _caret < _text.Length; steps--)
        {
            _caret += char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1;
        }

        for (; steps < 0 && _caret > 0; steps++)
        {
            _caret -= _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1;
        }
    }

    /// <summary>
    /// Inserts the first line of <paramref name="text"/> at the caret, code point by code point, dropping control
    /// characters and stopping at the character limit.
    /// </summary>
    public void Paste(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is '\n' or '\r')
            {
                break;
            }

            if (!Insert(rune.Value) && CharacterLimit > 0 && _text.Length >= CharacterLimit)
            {
                break;
            }
        }
    }

    /// <summary>Confirmed from the keys or the pad: starts typing with the caret at the end, or ends it as Enter does.</summary>
    void ISubmitHandler.OnSubmit()
    {
        if (!IsInteractableInHierarchy)
        {
            return;
        }

        if (IsFocused)
        {
            Submit();
            return;
        }

        Focus();
        _caret = _text.Length;

        // The Space that confirmed the field is not its first letter.
        _submittedFrame = Time.FrameCount;
    }

    /// <summary>Calls <see cref="OnSubmit"/> with the value and ends the focus.</summary>
    public void Submit()
    {
        OnSubmit.Invoke(_text);
        Unfocus();
    }

    protected internal override void Start()
    {
        base.Start();
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Value = _text;
            _textBaseX = TextComponent.RectTransform.AnchoredPosition.X;
            _caretGraphic = TextComponent.GameObject.AddComponent<Caret>();
            _caretGraphic.Field = this;
        }

        RefreshView();
    }

    protected internal override void Update()
    {
        if (!IsFocused || !IsInteractableInHierarchy)
        {
            return;
        }

        var input = EngineHost.Current?.Input;
        if (input is null)
        {
            return;
        }

        bool control = input.KeysDown[(int)Key.LeftControl] || input.KeysDown[(int)Key.RightControl];
        bool paste = control && input.KeysDown[(int)Key.V];
        if (paste && !_pasteWasDown)
        {
            Paste(EngineHost.Current?.Backend.Platform.GetClipboard());
        }

        _pasteWasDown = paste;

        var typed = input.TypedText;
        for (int i = 0; i < typed.Count && _submittedFrame != Time.FrameCount; i++)
        {
            Insert(typed[i]);
        }

        float dt = Time.UnscaledDeltaSeconds;
        for (int k = 0; k < EditKeys.Length; k++)
        {
            bool down = input.KeysDown[(int)EditKeys[k]];
            bool fire = false;
            if (down && !_wasDown[k])
            {
                fire = true;
                _heldSeconds[k] = 0;
            }
            else if (down && EditKeys[k] != Key.Enter)
            {
                // Repeats start after the delay, then come one per period (the overshoot carries).
                _heldSeconds[k] += dt;
                if (_heldSeconds[k] >= RepeatDelaySeconds)
                {
                    fire = true;
                    _heldSeconds[k] -= RepeatPeriodSeconds;
                }
            }

            _wasDown[k] = down;
            if (!fire)
            {
                continue;
            }

            _focusTime = Time.UnscaledTimeSeconds;
            switch (EditKeys[k])
            {
                case Key.Backspace: Backspace(); break;
                case Key.Delete: DeleteForward(); break;
                case Key.Left: MoveCaret(-1); break;
                case Key.Right: MoveCaret(1); break;
                case Key.Home: _caret = 0; break;
                case Key.End: _caret = _text.Length; break;
                case Key.Enter: Submit(); return;
            }
        }
    }

    /// <summary>How far the shown text is slid left to keep the caret in view, design units (0 or negative).</summary>
    public float TextScrollX => _scrollX;

    protected internal override void LateUpdate() => KeepCaretVisible();

    private void KeepCaretVisible()
    {
        var text = TextComponent;
        if (text is null)
        {
            return;
        }

        var layout = text.Layout;
        float width = text.RectTransform.Size.X;
        float scroll = _scrollX;
        if (layout.UsedSize.X <= width || layout.Carets.Count == 0)
        {
            scroll = 0;
        }
        else
        {
            // Caret stops are relative to the text box, which is itself slid by the current scroll.
            const float Margin = 2f;
            float caretX = layout.GetCaret(_caret).X;
            float lastX = layout.Carets[^1].X;
            if (caretX + scroll > width - Margin)
            {
                scroll = width - Margin - caretX;
            }
            else if (caretX + scroll < 0)
            {
                scroll = -caretX;
            }

            // No empty room after the end once the value is long.
            scroll = Math.Clamp(scroll, MathF.Min(0, width - Margin - lastX), 0);
        }

        if (scroll != _scrollX)
        {
            _scrollX = scroll;
            var at = text.RectTransform.AnchoredPosition;
            text.RectTransform.AnchoredPosition = new System.Numerics.Vector2(_textBaseX + scroll, at.Y);
        }
    }

    private int SnapCaret(int index) => index > 0 && index < _text.Length && char.IsLowSurrogate(_text[index]) ? index - 1 : index;

    private void Changed()
    {
        RefreshView();
        OnValueChanged.Invoke(_text);
    }

    private void RefreshView()
    {
        if (TextComponent is not null)
        {
            TextComponent.Value = _text;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }

    /// <summary>Draws the blinking caret of a focused field on its text object.</summary>
    internal sealed class Caret : Graphic
    {
        public InputField? Field;

        public Caret()
        {
            RaycastTarget = false;
        }

        protected internal override void Populate(ref UiDrawContext context)
        {
            var field = Field;
            var text = field?.TextComponent;
            if (field is null || text is null || !field.IsFocused)
            {
                return;
            }

            // On for the first half of every second since the last edit.
            if ((Time.UnscaledTimeSeconds - field._focusTime) % 1.0 >= 0.5)
            {
                return;
            }

            var layout = text.Layout;
            var screen = text.RectTransform.ScreenRect;
            var stop = layout.Carets.Count > 0 ? layout.GetCaret(field._caret) : default;
            float height = stop.LineHeight > 0 ? stop.LineHeight : text.FontSize;
            float top = layout.Carets.Count > 0 ? stop.LineTop : (screen.Height - height) * 0.5f;
            float x = layout.Carets.Count > 0 ? stop.X : AlignX(text, screen.Width);
            context.AddScreenQuad(new RectF(screen.X + x, screen.Y + top, 2f, height), Texture2D.WhitePixel.Id, new RectF(0, 0, 1, 1), field.CaretColor.Fade(context.Alpha));
        }

        private static float AlignX(Text text, float width) => ((int)text.Alignment % 3) switch { 1 => width * 0.5f, 2 => width, _ => 0 };
    }
}
