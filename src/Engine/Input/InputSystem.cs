using System.Numerics;

namespace Vorn.Engine.Input;

/// <summary>
/// This frame's input with its transitions, read from <see cref="EngineHost.Input"/> once per frame at the start of
/// <see cref="FramePhase.Input"/>. "Pressed" and "Released" are true during exactly one frame: the first frame a
/// key or button is down, the first frame it is up again. The pointer (mouse or touch, in design units, y down)
/// becomes a drag once it has moved more than <see cref="DragThresholdUnits"/> from where it was pressed; a release
/// that never became a drag is a click. Before the first frame every query answers "nothing".
/// </summary>
public static class InputSystem
{
    /// <summary>Stick deflection past which the stick counts as pushed for menus and for <see cref="LastDevice"/>.</summary>
    public const float StickPushThreshold = 0.5f;

    /// <summary>Distance from the press point, in design units, beyond which a held pointer is dragging.</summary>
    public const float DefaultDragThresholdUnits = 10f;

    /// <summary>Stick deflection below which the pad stick counts as centred.</summary>
    public const float StickDeadZone = 0.2f;

    // Own copies: the host refills one InputFrame every frame, so the previous state must be kept here.
    private static readonly InputFrame Current = new();
    private static readonly InputFrame Previous = new();
    private static bool _hasFrame;

    /// <summary>A copy of this frame's raw state; read only.</summary>
    public static InputFrame Raw => Current;

    public static float DragThresholdUnits { get; set; } = DefaultDragThresholdUnits;

    public static bool GetKey(Key key) => Current.KeysDown[(int)key];

    public static bool GetKeyPressed(Key key) => Current.KeysDown[(int)key] && !Previous.KeysDown[(int)key];

    public static bool GetKeyReleased(Key key) => !Current.KeysDown[(int)key] && Previous.KeysDown[(int)key];

    public static bool GetPadButton(PadButton button) => Current.PadButtonsDown[(int)button];

    public static bool GetPadButtonPressed(PadButton button) => Current.PadButtonsDown[(int)button] && !Previous.PadButtonsDown[(int)button];

    public static bool GetPadButtonReleased(PadButton button) => !Current.PadButtonsDown[(int)button] && Previous.PadButtonsDown[(int)button];

    public static bool PadConnected => Current.PadConnected;

    /// <summary>The left stick with the dead zone applied, y down as on the screen.</summary>
    public static Vector2 PadStick => Current.PadLeftStick.LengthSquared() < StickDeadZone * StickDeadZone ? Vector2.Zero : Current.PadLeftStick;

    /// <summary>Pointer position in design units (y down).</summary>
    public static Vector2 PointerPosition => Current.PointerPosition;

    /// <summary>Movement of the pointer since the previous frame, design units.</summary>
    public static Vector2 PointerDelta { get; private set; }

    public static bool PointerInside => Current.PointerInside;

    public static bool PointerHeld => Current.PointerDown;

    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerPressed { get; private set; }

    /// <summary>The pointer went up this frame (click or end of drag).</summary>
    public static bool PointerReleased { get; private set; }

    /// <summary>Where the current (or last) press began.</summary>
    public static Vector2 PressPosition { get; private set; }

    /// <summary>True from the frame the held pointer passed the drag threshold until the frame it is released (inclusive).</summary>
    public static bool IsDragging { get; private set; }

    /// <summary>The held pointer passed the drag threshold this frame.</summary>
    public static bool DragStarted { get; private set; }

    /// <summary>A drag ended this frame (the pointer was released while dragging).</summary>
    public static bool DragEnded { get; private set; }

    /// <summary>While dragging: the pointer's movement this frame; in the frame the drag starts, the whole way from the press point.</summary>
    public static Vector2 DragDelta { get; private set; }

    /// <summary>The pointer was released this frame without having become a drag.</summary>
    public static bool Clicked { get; private set; }

    /// <summary>Wheel movement this frame (positive away from the player).</summary>
    public static float WheelDelta => Current.WheelDelta;

    /// <summary>Unicode code points typed this frame, in order.</summary>
    public static IReadOnlyList<int> TypedText => Current.TypedText;

    /// <summary>
    /// The device the player used last: a key press or typed text is the keyboard, a pad button or a pushed stick
    /// the pad, a press, move or wheel of the pointer the pointer. Prompts show that device's buttons, and the
    /// menus' focus is drawn only while it is not the pointer. The pointer until anything is used.
    /// </summary>
    public static InputDevice LastDevice { get; private set; }

    /// <summary>The back action went down this frame: Esc, or the pad's right face button.</summary>
    public static bool BackPressed => GetKeyPressed(Key.Escape) || GetPadButtonPressed(PadButton.East);

    /// <summary>
    /// The movement wish of this frame, y up as in the world: WASD, the arrow keys and the pad's d-pad (a diagonal is
    /// normalised) plus the pad stick, the sum clamped to length 1.
    /// </summary>
    public static Vector2 MoveAxis => MoveAxisFor(Key.A, Key.D, Key.W, Key.S);

    /// <summary>
    /// <see cref="MoveAxis"/> with other keys in place of W A S D (rebound controls); the arrow keys, the d-pad and the
    /// pad stick count as well.
    /// </summary>
    public static Vector2 MoveAxisFor(Key left, Key right, Key up, Key down)
    {
        var keys = Vector2.Zero;
        if (GetKey(left) || GetKey(Key.Left) || GetPadButton(PadButton.DpadLeft))
        {
            keys.X -= 1f;
        }

        if (GetKey(right) || GetKey(Key.Right) || GetPadButton(PadButton.DpadRight))
        {
            keys.X += 1f;
        }

        if (GetKey(up) || GetKey(Key.Up) || GetPadButton(PadButton.DpadUp))
        {
            keys.Y += 1f;
        }

        if (GetKey(down) || GetKey(Key.Down) || GetPadButton(PadButton.DpadDown))
        {
            keys.Y -= 1f;
        }

        if (keys != Vector2.Zero)
        {
            keys = Vector2.Normalize(keys);
        }

        var stick = PadStick;
        var sum = keys + new Vector2(stick.X, -stick.Y);
        float len = sum.Length();
        return len > 1f ? sum / len : sum;
    }

    /// <summary>Takes this frame's raw state and works out the transitions. Called by the loop once per frame.</summary>
    internal static void Update(InputFrame frame)
    {
        Previous.CopyFrom(Current);
        Current.CopyFrom(frame);
        bool first = !_hasFrame;
        _hasFrame = true;

        PointerDelta = first ? Vector2.Zero : frame.PointerPosition - Previous.PointerPosition;
        PointerPressed = frame.PointerDown && !Previous.PointerDown;
        PointerReleased = !frame.PointerDown && Previous.PointerDown;
        DragStarted = false;
        DragEnded = false;
        Clicked = false;
        DragDelta = Vector2.Zero;

        if (PointerPressed)
        {
            PressPosition = frame.PointerPosition;
            IsDragging = false;
        }

        if (frame.PointerDown)
        {
            if (IsDragging)
            {
                DragDelta = PointerDelta;
            }
            else if (Vector2.DistanceSquared(frame.PointerPosition, PressPosition) > DragThresholdUnits * DragThresholdUnits)
            {
                IsDragging = true;
                DragStarted = true;
                DragDelta = frame.PointerPosition - PressPosition;
            }
        }
        else if (PointerReleased)
        {
            if (IsDragging)
            {
                DragEnded = true;
                DragDelta = PointerDelta;
            }
            else
            {
                Clicked = true;
            }
        }
        else
        {
            IsDragging = false;
        }

        if (!first)
        {
            TrackDevice(frame);
        }
    }

    private static void TrackDevice(InputFrame frame)
    {
        for (int k = 1; k < frame.KeysDown.Length; k++)
        {
            if (frame.KeysDown[k] && !Previous.KeysDown[k])
            {
                LastDevice = InputDevice.Keyboard;
                return;
            }
        }

        if (frame.TypedText.Count > 0)
        {
            LastDevice = InputDevice.Keyboard;
            return;
        }

        for (int b = 0; b < frame.PadButtonsDown.Length; b++)
        {
            if (frame.PadButtonsDown[b] && !Previous.PadButtonsDown[b])
            {
                LastDevice = InputDevice.Pad;
                return;
            }
        }

        float push = StickPushThreshold * StickPushThreshold;
        if (frame.PadLeftStick.LengthSquared() >= push && Previous.PadLeftStick.LengthSquared() < push)
        {
            LastDevice = InputDevice.Pad;
            return;
        }

        if (PointerPressed || frame.WheelDelta != 0 || (frame.PointerInside && PointerDelta != Vector2.Zero))
        {
            LastDevice = InputDevice.Pointer;
        }
    }

    internal static void Reset()
    {
        Current.Clear();
        Previous.Clear();
        Current.PointerPosition = Previous.PointerPosition = Vector2.Zero;
        _hasFrame = false;
        PointerDelta = Vector2.Zero;
        PointerPressed = PointerReleased = IsDragging = DragStarted = DragEnded = Clicked = false;
        PressPosition = Vector2.Zero;
        DragDelta = Vector2.Zero;
        DragThresholdUnits = DefaultDragThresholdUnits;
        LastDevice = InputDevice.Pointer;
    }
}

/// <summary>The kinds of device a player steers with.</summary>
public enum InputDevice
{
    Pointer = 0,
    Keyboard,
    Pad,
}
