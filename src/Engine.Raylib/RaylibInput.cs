using Raylib_cs;
using Vorn.Engine.Backend;
using Vorn.Engine.Input;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Reads keyboard, mouse (as the touch pointer, mapped through the letterbox), typed text and the first gamepad.
/// Also handles the window keys: F11 or Alt+Enter toggles fullscreen, the screenshot key saves a PNG.
/// </summary>
public sealed class RaylibInput : IInputDevice
{
    /// <summary>The key that saves a screenshot under the data folder; F12 is left to the native library.</summary>
    public const KeyboardKey ScreenshotKey = KeyboardKey.F9;

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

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

    internal RaylibInput(RaylibBackend backend)
    {
        _backend = backend;
    }

    public void Poll(InputFrame frame)
    {
        frame.Clear();
        bool alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = alt && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter)
        {
            _backend.RaylibWindow.ToggleFullscreen();
        }

        if (Raylib_cs.Raylib.IsKeyPressed(ScreenshotKey))
        {
            _backend.RequestScreenshot();
        }

        var keys = frame.KeysDown;
        for (int k = 1; k < keys.Length; k++)
        {
            keys[k] = Raylib_cs.Raylib.IsKeyDown(KeyMap[k]);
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

        var area = Letterbox.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        frame.PointerPosition = Letterbox.WindowToDesign(Raylib_cs.Raylib.GetMousePosition(), area, out bool inside);
        frame.PointerInside = inside && Raylib_cs.Raylib.IsCursorOnScreen();
        frame.PointerDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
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
