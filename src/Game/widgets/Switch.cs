using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// A two-state on/off button: a knob that sits at its open or closed place and two backgrounds. A click plays
/// "ui_button", flips the state and raises <see cref="onChange"/>; writing <see cref="Status"/> only shows the
/// state. (The engine's button is sealed, so this is a selectable of its own.)
/// </summary>
public sealed class Switch : Selectable, IPointerClickHandler
{
    public RectTransform? IconObj;
    public Vector2 ClosePos;
    public Vector2 OpenPos;
    public GameObject? CloseBG;
    public GameObject? OpenBG;
    public bool isOpen;

    public UiEvent<bool> onChange { get; } = new();

    public bool Status
    {
        get => isOpen;
        set
        {
            isOpen = value;
            Show();
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractableInHierarchy)
        {
            Change();
        }
    }

    public void Change()
    {
        _ = AudioMng.PlaySound("ui_button", 0.02);
        isOpen = !isOpen;
        Show();
        onChange.Invoke(isOpen);
    }

    private void Show()
    {
        CloseBG?.SetActive(!isOpen);
        OpenBG?.SetActive(isOpen);
        if (IconObj is not null)
        {
            IconObj.AnchoredPosition = isOpen ? OpenPos : ClosePos;
        }
    }
}

/// <summary>
/// A horizontal slider from 0 to 1: press or drag on it to set the value; the fill and the knob follow.
/// <see cref="OnValueChanged"/> fires on every change made by the player, not when <see cref="Value"/> is written.
/// </summary>
public sealed class ValueSlider : Selectable, IDragHandler, IBeginDragHandler, IMoveHandler
{
    private float _value;

    public Image? Fill;
    public RectTransform? Knob;

    /// <summary>The value is rounded to this step (0.05: twenty steps).</summary>
    public float Step = 0.05f;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Show();
        }
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        SetFromPointer(data);
    }

    public void OnBeginDrag(PointerEventData data) => SetFromPointer(data);

    public void OnDrag(PointerEventData data) => SetFromPointer(data);

    /// <summary>Left and right with the keys or the pad step the value; up and down move the focus on.</summary>
    public bool OnMove(NavDirection direction)
    {
        if (direction is not (NavDirection.Left or NavDirection.Right) || !IsInteractableInHierarchy)
        {
            return false;
        }

        SetByPlayer(_value + (direction == NavDirection.Right ? Step : -Step));
        return true;
    }

    /// <summary>Sets the value as the player does: rounded to the step, and reported when it changed.</summary>
    public void SetByPlayer(float value)
    {
        float stepped = Step > 0f ? MathF.Round(value / Step) * Step : value;
        float old = _value;
        Value = stepped;
        if (_value != old)
        {
            OnValueChanged.Invoke(_value);
        }
    }

    private void SetFromPointer(PointerEventData data)
    {
        if (!IsInteractableInHierarchy)
        {
            return;
        }

        var rect = RectTransform.Of(GameObject).CanvasRect;
        if (rect.Width > 0f)
        {
            SetByPlayer((data.CanvasPosition.X - rect.X) / rect.Width);
        }
    }

    private void Show()
    {
        if (Fill is not null)
        {
            Fill.FillAmount = _value;
        }

        if (Knob is not null)
        {
            Knob.AnchorMin = new Vector2(_value, 0.5f);
            Knob.AnchorMax = new Vector2(_value, 0.5f);
        }
    }
}

/// <summary>
/// A binding's button, for a key (<see cref="action"/>) or, with <see cref="forPad"/>, a pad button
/// (<see cref="padAction"/>). A click or a confirm starts listening, the next key or pad button pressed becomes the
/// binding (reported through <see cref="OnKeyChosen"/> or <see cref="OnPadChosen"/>); Esc (or, for a pad button,
/// the d-pad) or a second click stops listening without a change. While it listens the keyboard and pad focus
/// stands still, so the press that is being bound moves nothing.
/// </summary>
public sealed class KeyBindButton : Component
{
    public VornKeyAction action;
    public VornPadAction padAction;
    public bool forPad;
    public Button? button;
    public Text? keyText;

    /// <summary>Raised with the action and the key pressed; the owner decides whether it is taken.</summary>
    public Action<VornKeyAction, Key>? OnKeyChosen;

    /// <summary>Raised with the pad action and the button pressed.</summary>
    public Action<VornPadAction, PadButton>? OnPadChosen;

    private long _listenedFrom = -1;

    public bool IsListening { get; private set; }

    /// <summary>Listening buttons (at most one) hold Esc for themselves, so the window under them does not close.</summary>
    public static bool AnyListening { get; private set; }

    protected override void Awake() => button?.OnClick.AddListener(() => SetListening(!IsListening));

    protected override void OnDisable()
    {
        if (IsListening)
        {
            SetListening(false);
        }
    }

    public void SetListening(bool listening)
    {
        IsListening = listening;
        AnyListening = listening;
        FocusNavigator.Current.Suspended = listening;

        // The confirm that started listening is still down this frame; it is not the binding.
        _listenedFrom = Time.FrameCount;
        Refresh();
    }

    public void Refresh()
    {
        if (keyText is null)
        {
            return;
        }

        var player = DataMng.Instance.VornPlayerData;
        keyText.Value = IsListening ? MenuStrings.Get(forPad ? MenuStrings.PressAPadButton : MenuStrings.PressAKey)
            : forPad ? InputPrompts.PadName(player.desktop.GetPad(padAction)) : KeyName(player.GetKeyBinding(action));
    }

    protected override void Update()
    {
        if (!IsListening || Time.FrameCount == _listenedFrom)
        {
            return;
        }

        if (forPad)
        {
            ListenPad();
            return;
        }

        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (!InputSystem.GetKeyPressed(key))
            {
                continue;
            }

            SetListening(false);
            if (key != Key.Escape)
            {
                OnKeyChosen?.Invoke(action, key);
            }

            Refresh();
            return;
        }
    }

    private void ListenPad()
    {
        if (InputSystem.GetKeyPressed(Key.Escape) || InputSystem.GetPadButtonPressed(PadButton.DpadUp) || InputSystem.GetPadButtonPressed(PadButton.DpadDown)
            || InputSystem.GetPadButtonPressed(PadButton.DpadLeft) || InputSystem.GetPadButtonPressed(PadButton.DpadRight))
        {
            SetListening(false);
            return;
        }

        for (int b = 0; b < (int)PadButton.Count; b++)
        {
            var pad = (PadButton)b;
            if (DesktopSettings.IsPadBindable(pad) && InputSystem.GetPadButtonPressed(pad))
            {
                SetListening(false);
                OnPadChosen?.Invoke(padAction, pad);
                Refresh();
                return;
            }
        }
    }

    /// <summary>How a key is written on its button: digits as the digit, the rest by name.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        _ => key.ToString(),
    };
}
