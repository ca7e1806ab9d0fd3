using System.Numerics;
using Raylib_cs;
using Vorn.Engine.Rendering;
using Vorn.Engine.Backend;
using Vorn.Engine.Input;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Reads keyboard, mouse (as the touch pointer, mapped through the letterbox), typed text and the first gamepad.
/// Also handles the window keys: F11 or Alt+Enter toggles fullscreen, the screenshot key saves a PNG.
/// Every press the window system delivers reaches the game: a click or a key tap whose press and release both
/// arrive between two frames is shown as down for one frame and up in the next, the click at the places it was
/// pressed and released; a second change of the same button within one frame waits for the next frame.
/// </summary>
public sealed class RaylibInput : IInputDevice
{
    /// <summary>The key that saves a screenshot under the data folder; F12 is left to the native library.</summary>
    public const KeyboardKey ScreenshotKey = KeyboardKey.F9;

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private static readonly Key[] KeyOfRaylib = BuildReverseMap();

    private static readonly (PadButton Pad, GamepadButton Button)[] PadMap =
    {
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    private readonly RaylibBackend _backend;

    // Presses heard this poll per key, and what the game was shown last frame.
    private readonly int[] _pressedNow = new int[(int)Key.Count];
    private readonly bool[] _keyShown = new bool[(int)Key.Count];
    private readonly bool[] _keyTapWaiting = new bool[(int)Key.Count];
    private bool _pointerShown;
    private Vector2 _pointerWindowPosition;

    internal RaylibInput(RaylibBackend backend)
    {
        _backend = backend;
    }

    public void Poll(InputFrame frame)
    {
        frame.Clear();
        bool alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        Array.Clear(_pressedNow);
        bool f11 = false;
        bool enter = false;
        bool screenshot = false;
        int raw;
        while ((raw = Raylib_cs.Raylib.GetKeyPressed()) != 0)
        {
            f11 |= raw == (int)KeyboardKey.F11;
            enter |= raw == (int)KeyboardKey.Enter;
            screenshot |= raw == (int)ScreenshotKey;
            if ((uint)raw < (uint)KeyOfRaylib.Length && KeyOfRaylib[raw] != Key.None)
            {
                _pressedNow[(int)KeyOfRaylib[raw]]++;
            }
        }

        if (f11 || (alt && enter))
        {
            _backend.RaylibWindow.ToggleFullscreen();
        }

        if (screenshot)
        {
            _backend.RequestScreenshot();
        }

        var keys = frame.KeysDown;
        for (int k = 1; k < keys.Length; k++)
        {
            keys[k] = ShowKey(k, Raylib_cs.Raylib.IsKeyDown(KeyMap[k]));
        }

        // Alt+Enter belongs to the window; the game should not also see a confirm.
        if (alt)
        {
            keys[(int)Key.Enter] = false;
        }

        int ch;
        while ((ch = Raylib_cs.Raylib.GetCharPressed()) != 0)
        {
            frame.TypedText.Add(ch);
        }

        ReadPointer();
        var area = Letterbox.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), DesignArea.Width);
        frame.PointerPosition = Letterbox.WindowToDesign(_pointerWindowPosition, area, out bool inside);
        frame.PointerInside = inside && Raylib_cs.Raylib.IsCursorOnScreen();
        frame.PointerDown = _pointerShown;
        frame.WheelDelta = Raylib_cs.Raylib.GetMouseWheelMove();

        if (Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            frame.PadConnected = true;
            frame.PadLeftStick = new System.Numerics.Vector2(
                Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            for (int i = 0; i < PadMap.Length; i++)
            {
                frame.PadButtonsDown[(int)PadMap[i].Pad] = Raylib_cs.Raylib.IsGamepadButtonDown(0, PadMap[i].Button);
            }
        }
    }

    /// <summary>
    /// What the game sees of key <paramref name="k"/> this frame: its state, except that a press heard since the
    /// last frame is always shown as one frame down after a frame up, even when the key is already up again.
    /// </summary>
    private bool ShowKey(int k, bool down)
    {
        int presses = _pressedNow[k];
        bool shown;
        if (!_keyShown[k])
        {
            bool waiting = _keyTapWaiting[k];
            shown = down || presses > 0 || waiting;

            // Taps beyond the one shown now wait for the next down frame.
            _keyTapWaiting[k] = shown && (presses >= 2 || (waiting && presses >= 1));
        }
        else if (presses > 0)
        {
            // Released and pressed again since the last frame: show the release now and the press next frame.
            shown = false;
            _keyTapWaiting[k] |= !down;
        }
        else
        {
            shown = down;
        }

        _keyShown[k] = shown;
        return shown;
    }

    /// <summary>
    /// The left button's state and place for this frame: from the changes the window layer reported, one change per
    /// frame so a press and release in one poll become two frames; once none wait, the device's own state and place.
    /// </summary>
    private void ReadPointer()
    {
        if (!GlfwMouseHook.IsInstalled)
        {
            _pointerShown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
            _pointerWindowPosition = Raylib_cs.Raylib.GetMousePosition();
            return;
        }

        bool changed = false;
        while (GlfwMouseHook.Count > 0)
        {
            var e = GlfwMouseHook.Peek();
            if (e.Button != (int)MouseButton.Left || e.Down == _pointerShown)
            {
                GlfwMouseHook.Drop();
                continue;
            }

            if (changed)
            {
                break;
            }

            _pointerShown = e.Down;
            _pointerWindowPosition = e.Position;
            changed = true;
            GlfwMouseHook.Drop();
        }

        if (GlfwMouseHook.Count == 0 && !changed)
        {
            // Nothing waiting: follow the device (this also mends a change the layer never reported).
            _pointerShown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
            _pointerWindowPosition = Raylib_cs.Raylib.GetMousePosition();
        }
    }

    private static Key[] BuildReverseMap()
    {
        var map = new Key[512];
        for (int k = 1; k < KeyMap.Length; k++)
        {
            if ((int)KeyMap[k] is > 0 and < 512)
            {
                map[(int)KeyMap[k]] = (Key)k;
            }
        }

        return map;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        void Set(Key k, KeyboardKey r) => map[(int)k] = r;
        Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Enter, KeyboardKey.Enter);
        Set(Key.Space, KeyboardKey.Space);
        Set(Key.Backspace, KeyboardKey.Backspace);
        Set(Key.Delete, KeyboardKey.Delete);
        Set(Key.Tab, KeyboardKey.Tab);
        Set(Key.Left, KeyboardKey.Left);
        Set(Key.Right, KeyboardKey.Right);
        Set(Key.Up, KeyboardKey.Up);
        Set(Key.Down, KeyboardKey.Down);
        Set(Key.Home, KeyboardKey.Home);
        Set(Key.End, KeyboardKey.End);
        Set(Key.W, KeyboardKey.W);
        Set(Key.A, KeyboardKey.A);
        Set(Key.S, KeyboardKey.S);
        Set(Key.D, KeyboardKey.D);
        Set(Key.Q, KeyboardKey.Q);
        Set(Key.E, KeyboardKey.E);
        Set(Key.R, KeyboardKey.R);
        Set(Key.P, KeyboardKey.P);
        Set(Key.M, KeyboardKey.M);
        Set(Key.V, KeyboardKey.V);
        Set(Key.C, KeyboardKey.C);
        Set(Key.X, KeyboardKey.X);
        Set(Key.Z, KeyboardKey.Z);
        for (int i = 0; i < 12; i++)
        {
            Set(Key.F1 + i, KeyboardKey.F1 + i);
        }

        for (int i = 0; i < 10; i++)
        {
            Set(Key.Digit0 + i, KeyboardKey.Zero + i);
        }

        Set(Key.LeftShift, KeyboardKey.LeftShift);
        Set(Key.RightShift, KeyboardKey.RightShift);
        Set(Key.LeftControl, KeyboardKey.LeftControl);
        Set(Key.RightControl, KeyboardKey.RightControl);
        Set(Key.LeftAlt, KeyboardKey.LeftAlt);
        Set(Key.RightAlt, KeyboardKey.RightAlt);
        return map;
    }
}
