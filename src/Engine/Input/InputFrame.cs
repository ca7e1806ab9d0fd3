using System.Numerics;

namespace Vorn.Engine.Input;

/// <summary>Keys the game reads. Values are the engine's own, not any backend's.</summary>
public enum Key
{
    None = 0,
    Escape, Enter, Space, Backspace, Delete, Tab,
    Left, Right, Up, Down, Home, End,
    W, A, S, D, Q, E, R, P, M,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    V, C, X, Z,
    Count,
}

/// <summary>Gamepad buttons in a layout-neutral naming (South is A on most pads, Cross on others).</summary>
public enum PadButton
{
    South = 0, East, West, North, LeftShoulder, RightShoulder, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>
/// Raw device state of one frame, filled by the backend's <c>Poll</c>. Reused every frame; nothing in it is
/// allocated per frame once the typed-text list has grown.
/// </summary>
public sealed class InputFrame
{
    public readonly bool[] KeysDown = new bool[(int)Key.Count];
    public readonly bool[] PadButtonsDown = new bool[(int)PadButton.Count];

    /// <summary>Unicode code points typed this frame, in order.</summary>
    public readonly List<int> TypedText = new();

    /// <summary>Pointer (mouse or touch) in design units, y down.</summary>
    public Vector2 PointerPosition;

    public bool PointerDown;

    /// <summary>False when the pointer is outside the design area (in the letterbox bars or outside the window).</summary>
    public bool PointerInside;

    public float WheelDelta;

    public bool PadConnected;

    /// <summary>Left stick, each axis -1..1, y down as on the screen.</summary>
    public Vector2 PadLeftStick;

    public void Clear()
    {
        Array.Clear(KeysDown);
        Array.Clear(PadButtonsDown);
        TypedText.Clear();
        PointerDown = false;
        PointerInside = false;
        WheelDelta = 0;
        PadConnected = false;
        PadLeftStick = Vector2.Zero;
    }

    public void CopyFrom(InputFrame other)
    {
        Array.Copy(other.KeysDown, KeysDown, KeysDown.Length);
        Array.Copy(other.PadButtonsDown, PadButtonsDown, PadButtonsDown.Length);
        TypedText.Clear();
        TypedText.AddRange(other.TypedText);
        PointerPosition = other.PointerPosition;
        PointerDown = other.PointerDown;
        PointerInside = other.PointerInside;
        WheelDelta = other.WheelDelta;
        PadConnected = other.PadConnected;
        PadLeftStick = other.PadLeftStick;
    }

    /// <summary>
    /// Folds a later poll into this one, for frames drawn without a battle step in between: a key or button down in
    /// either poll is down, typed text and wheel add up, the pointer keeps the place it was pressed at when the later
    /// poll let it go, and the stick and connection are the later poll's. So a tap between two steps still shows.
    /// </summary>
    public void MergeFrom(InputFrame later)
    {
        for (int i = 0; i < KeysDown.Length; i++)
        {
            KeysDown[i] |= later.KeysDown[i];
        }

        for (int i = 0; i < PadButtonsDown.Length; i++)
        {
            PadButtonsDown[i] |= later.PadButtonsDown[i];
        }

        TypedText.AddRange(later.TypedText);
        if (!PointerDown || later.PointerDown)
        {
            PointerPosition = later.PointerPosition;
            PointerInside = later.PointerInside;
        }

        PointerDown |= later.PointerDown;
        WheelDelta += later.WheelDelta;
        PadConnected = later.PadConnected;
        PadLeftStick = later.PadLeftStick;
    }
}
