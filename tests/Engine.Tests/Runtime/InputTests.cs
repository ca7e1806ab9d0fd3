/*
 * Feeds scripted input to a headless engine and checks what InputSystem reports for pointer, keys,
 * pad, text and wheel. Each queued action edits the input state for one frame, and Frames uses up
 * one action per frame. Keys, buttons and sticks keep their values until a later action changes
 * them, so tests release or clear them explicitly. Flags such as pressed, released and clicked
 * last a single frame and must be read straight after it.
 */
using System.Numerics;
using Vorn.Engine.Input;

namespace Vorn.Engine.Tests.Runtime;

[Collection("engine")]
public sealed class InputTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private void Pointer(bool down, float x, float y) => _engine.Backend.ScriptedInput.Enqueue(f =>
    {
        f.PointerDown = down;
        f.PointerInside = true;
        f.PointerPosition = new Vector2(x, y);
    });

    public static TheoryData<float[], bool, bool> PressMoveReleaseCases => new()
    {
        // x of each held frame after the press at x=100, click?, drag?
        { [100f, 100f], true, false },
        { [104f, 108f], true, false },       // wobble inside the threshold is still a click
        { [110f], true, false },             // exactly on the threshold: not yet beyond it
        { [111f], false, true },
        { [106f, 112f, 90f], false, true },  // once a drag, always a drag until release
    };

    [Theory]
    [MemberData(nameof(PressMoveReleaseCases))]
    public void Release_is_a_click_unless_the_pointer_moved_beyond_the_threshold(float[] heldX, bool click, bool drag)
    {
        Pointer(true, 100f, 500f);
        foreach (var x in heldX)
        {
            Pointer(true, x, 500f);
        }

        // Releases at the last held x, so the release itself adds no movement that could turn a
        // click into a drag.
        Pointer(false, heldX[^1], 500f);
        bool sawDragStart = false;
        // Uses up the press alone; the held frames are then run one at a time.
        _engine.Frames(1);
        Assert.True(InputSystem.PointerPressed);
        for (int i = 0; i < heldX.Length; i++)
        {
            _engine.Frames(1);
            Assert.False(InputSystem.PointerPressed);
            // DragStarted is true for one frame only, so it is gathered over all held frames.
            sawDragStart |= InputSystem.DragStarted;
        }

        _engine.Frames(1);
        Assert.True(InputSystem.PointerReleased);
        Assert.Equal(click, InputSystem.Clicked);
        Assert.Equal(drag, InputSystem.DragEnded);
        Assert.Equal(drag, sawDragStart);

        // Runs with the queue empty: the pointer stays up, and the one-frame flags must be gone.
        _engine.Frames(1);
        Assert.False(InputSystem.PointerReleased);
        Assert.False(InputSystem.Clicked);
        Assert.False(InputSystem.IsDragging);
    }

    [Fact]
    public void Drag_delta_covers_the_whole_way_from_the_press_point()
    {
        Pointer(true, 100f, 100f);
        Pointer(true, 115f, 100f);
        Pointer(true, 120f, 90f);
        // The second frame moves 15 units, past the threshold. The delta is the full 15, not just
        // the part beyond it.
        _engine.Frames(2);
        Assert.True(InputSystem.DragStarted);
        Assert.Equal(new Vector2(15f, 0f), InputSystem.DragDelta);
        _engine.Frames(1);
        Assert.True(InputSystem.IsDragging);
        Assert.False(InputSystem.DragStarted);
        // From (115,100) to (120,90): once the drag runs, the delta is the step since the last
        // frame, while the press position stays put.
        Assert.Equal(new Vector2(5f, -10f), InputSystem.DragDelta);
        Assert.Equal(new Vector2(100f, 100f), InputSystem.PressPosition);
    }

    [Fact]
    public void Key_is_pressed_for_one_frame_held_while_down_and_released_for_one_frame()
    {
        var input = _engine.Backend.ScriptedInput;
        input.Enqueue(f => f.KeysDown[(int)Key.Space] = true);
        // Changes nothing, so Space stays down and must read as held but not pressed again.
        input.Enqueue(_ => { });
        input.Enqueue(f => f.KeysDown[(int)Key.Space] = false);
        var seen = new List<(bool Held, bool Pressed, bool Released)>();
        // The fourth frame has no action left and shows that the release does not repeat.
        for (int i = 0; i < 4; i++)
        {
            _engine.Frames(1);
            seen.Add((InputSystem.GetKey(Key.Space), InputSystem.GetKeyPressed(Key.Space), InputSystem.GetKeyReleased(Key.Space)));
        }

        Assert.Equal([(true, true, false), (true, false, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void Move_axis_combines_keys_and_stick_with_y_up_and_length_at_most_one()
    {
        var input = _engine.Backend.ScriptedInput;
        input.Enqueue(f =>
        {
            f.KeysDown[(int)Key.W] = true;
            f.KeysDown[(int)Key.Right] = true;
        });
        _engine.Frames(1);
        // Up and right together would be (1,1), about 1.41 long, so the axis has to be shortened
        // to 1.
        Assert.Equal(1f, InputSystem.MoveAxis.Length(), 4);
        Assert.True(InputSystem.MoveAxis.X > 0f && InputSystem.MoveAxis.Y > 0f);

        input.Enqueue(f =>
        {
            // W and Right would otherwise still be down and mix with the stick.
            Array.Clear(f.KeysDown);
            f.PadConnected = true;
            f.PadLeftStick = new Vector2(0f, 0.5f);
        });
        _engine.Frames(1);
        // The stick's raw y grows downwards, so 0.5 comes out as -0.5; below full tilt the length
        // is kept, not stretched to 1.
        Assert.Equal(new Vector2(0f, -0.5f), InputSystem.MoveAxis);

        // A tilt of about 0.14 falls within the dead zone and must read as no movement.
        input.Enqueue(f => f.PadLeftStick = new Vector2(0.1f, 0.1f));
        _engine.Frames(1);
        Assert.Equal(Vector2.Zero, InputSystem.MoveAxis);

        // The d-pad steers like the arrow keys, a diagonal as fast as a straight line.
        input.Enqueue(f => { f.PadButtonsDown[(int)PadButton.DpadDown] = true; f.PadButtonsDown[(int)PadButton.DpadLeft] = true; });
        _engine.Frames(1);
        Assert.Equal(1f, InputSystem.MoveAxis.Length(), 4);
        Assert.True(InputSystem.MoveAxis.X < 0f && InputSystem.MoveAxis.Y < 0f);
    }

    public static TheoryData<string, InputDevice> DeviceCases => new()
    {
        // what was used in the frame, the device prompts then show
        { "key", InputDevice.Keyboard },
        { "typed", InputDevice.Keyboard },
        { "pad", InputDevice.Pad },
        { "stick", InputDevice.Pad },
        { "click", InputDevice.Pointer },
        { "wheel", InputDevice.Pointer },
    };

    [Theory]
    [MemberData(nameof(DeviceCases))]
    public void The_last_device_used_is_the_one_that_changed_this_frame(string used, InputDevice expected)
    {
        var input = _engine.Backend.ScriptedInput;
        _engine.Frames(1);

        // Start from another device than the one to be used.
        var other = expected == InputDevice.Pad ? Key.Q : Key.None;
        input.Enqueue(f =>
        {
            if (other != Key.None)
            {
                f.KeysDown[(int)other] = true;
            }
            else
            {
                f.PadConnected = true;
                f.PadButtonsDown[(int)PadButton.Start] = true;
            }
        });
        _engine.Frames(1);
        // Guards the set-up: without another device first, the final check could pass with no
        // switch at all.
        Assert.NotEqual(expected, InputSystem.LastDevice);

        // The key or button from the frame before is still held here, so the device must follow
        // what changed, not what is down.
        input.Enqueue(f =>
        {
            switch (used)
            {
                case "key": f.KeysDown[(int)Key.Enter] = true; break;
                case "typed": f.TypedText.Add('a'); break;
                case "pad": f.PadButtonsDown[(int)PadButton.South] = true; break;
                case "stick": f.PadLeftStick = new Vector2(0.9f, 0f); break;
                case "click": f.PointerDown = true; f.PointerInside = true; break;
                // Takes "wheel" and any name without a case of its own, so a new row in
                // DeviceCases needs a case here.
                default: f.WheelDelta = 1f; break;
            }
        });
        _engine.Frames(1);
        Assert.Equal(expected, InputSystem.LastDevice);
    }

    [Fact]
    public void Typed_text_and_wheel_last_one_frame()
    {
        var input = _engine.Backend.ScriptedInput;
        input.Enqueue(f =>
        {
            f.TypedText.Add('h');
            f.TypedText.Add('i');
            f.WheelDelta = 2f;
        });
        // The wheel is set back by hand, but the typed text is not, so its emptiness in the second
        // frame does not come from the script.
        input.Enqueue(f => f.WheelDelta = 0f);
        _engine.Frames(1);
        Assert.Equal(['h', 'i'], InputSystem.TypedText);
        Assert.Equal(2f, InputSystem.WheelDelta);
        _engine.Frames(1);
        Assert.Empty(InputSystem.TypedText);
        Assert.Equal(0f, InputSystem.WheelDelta);
    }
}
