/*
 * Checks that input whose press and release arrive between two frames still reaches the game as a
 * press and then a release. Each test sends fake pointer or key events over its own X connection,
 * calls XSync so the server has handled them, then runs frames of a fixed 1/60 s and reads the
 * static InputSystem after each one. The constructor opens the connection, the backend window and
 * the host the test uses, and Dispose closes them and resets the engine's shared state. The two
 * attributes at the end mark tests as skipped where X or its test library is missing.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Engine.Raylib;

namespace Vorn.Game.Tests.Desktop;

/// <summary>
/// Clicks and key taps whose press and release the X server delivers between two frames (a touchpad tap, a fast
/// click, a short click while the frame rate drops), made with the X test extension in a real window and read back
/// through the backend's input reading and the engine's input state.
/// </summary>
public sealed partial class QuickInputTests : IDisposable
{
    private readonly IntPtr _display;
    private readonly RaylibBackend? _backend;
    private readonly EngineHost? _host;
    private readonly string _data = Directory.CreateTempSubdirectory("vorn-quick-input").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own window and a
    /// freshly reset engine. Without X the fields stay null or zero, which is why Dispose checks
    /// them.
    /// </summary>
    public QuickInputTests()
    {
        if (!X11FactAttribute.Available)
        {
            return;
        }

        EngineReset.All();
        _display = XOpenDisplay(IntPtr.Zero);
        // The exact size matters: the click test scales window pixels to design units by 720/540
        // and 1280/960, and a remembered placement could change the window.
        _backend = RaylibBackend.TryCreate(new RaylibBackendOptions { Audio = false, DataFolder = _data, RememberPlacement = false, Width = 540, Height = 960, SizeGiven = true }, out string? error);
        Assert.True(_backend is not null, error);
        _host = new EngineHost(_backend);
        // Runs three frames before any test sends input, so the events meet a window that is
        // already up and being polled.
        Frames(3);
    }

    /// <summary>
    /// The host goes before the backend it was built on, and the data folder goes last because the
    /// backend was given it to use.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        _backend?.Dispose();
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
        }

        EngineReset.All();
        Directory.Delete(_data, true);
    }

    private record struct Seen(bool Pressed, bool Released, bool Clicked, bool Held, Vector2 At);

    /// <summary>
    /// Takes a snapshot after every frame, because the next frame overwrites InputSystem's flags.
    /// An entry's index in the list is its frame number, which the click test uses to compare
    /// order.
    /// </summary>
    private List<Seen> Frames(int count)
    {
        var seen = new List<Seen>();
        for (int i = 0; i < count; i++)
        {
            _host!.RunFrame(1f / 60f);
            seen.Add(new Seen(InputSystem.PointerPressed, InputSystem.PointerReleased, InputSystem.Clicked, InputSystem.PointerHeld, InputSystem.PointerPosition));
        }

        return seen;
    }

    /// <summary>Window pixel (x, y) in root coordinates.</summary>
    private (int X, int Y) Root(int x, int y)
    {
        // Fake motion is given in root coordinates, so the window's position is added: with the
        // window at (100, 50), pixel (270, 480) becomes (370, 530).
        var at = Raylib_cs.Raylib.GetWindowPosition();
        return ((int)at.X + x, (int)at.Y + y);
    }

    public static TheoryData<int[]> ClickCases => new()
    {
        // window pixels of the clicks, in pairs, all delivered before one frame
        { [270, 480] },                 // the centre: design (360, 640)
        { [54, 96, 486, 864] },         // two quick clicks in one frame: each reaches the UI, in order
    };

    [X11Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_pressed_and_released_between_two_frames_reaches_the_ui_once_where_it_happened(int[] pixels)
    {
        for (int i = 0; i < pixels.Length; i += 2)
        {
            var (x, y) = Root(pixels[i], pixels[i + 1]);
            // Screen -1 means the screen the pointer is on, button 1 is the left button, and a
            // delay of 0 sends each event at once.
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            XTestFakeButtonEvent(_display, 1, true, 0);
            XTestFakeButtonEvent(_display, 1, false, 0);
        }

        // Sends the buffered requests and waits until the server has processed them. Without it
        // the events could still be in the client's buffer while the frames run.
        XSync(_display, false);
        // There are two numbers per click, so one click gets 10 frames and two clicks get 14,
        // leaving room for presses and releases spread over separate frames.
        var seen = Frames(6 + (2 * pixels.Length));

        var presses = seen.Where(s => s.Pressed).ToList();
        var clicks = seen.Where(s => s.Clicked).ToList();
        Assert.Equal(pixels.Length / 2, presses.Count);
        Assert.Equal(pixels.Length / 2, clicks.Count);
        for (int i = 0; i < presses.Count; i++)
        {
            // Scales the window pixel to design units: (54, 96) becomes (72, 128) and (486, 864)
            // becomes (648, 1152). The tolerance of 2 units absorbs rounding.
            var expected = new Vector2(pixels[2 * i] * 720f / 540f, pixels[(2 * i) + 1] * 1280f / 960f);
            Assert.True(Vector2.Distance(expected, presses[i].At) < 2f, $"press {i} at {presses[i].At}, expected {expected}");
            Assert.True(Vector2.Distance(expected, clicks[i].At) < 2f, $"release {i} at {clicks[i].At}, expected {expected}");
            Assert.True(seen.IndexOf(clicks[i]) > seen.IndexOf(presses[i]), "the release comes in a later frame than its press");
        }

        Assert.False(seen[^1].Held);
    }

    [X11Fact]
    public void A_key_tapped_between_two_frames_is_down_for_one_frame()
    {
        // 0x20 is the keysym for space. The keycode depends on the server's keyboard map, so it is
        // looked up.
        uint space = XKeysymToKeycode(_display, 0x20);
        XTestFakeKeyEvent(_display, space, true, 0);
        XTestFakeKeyEvent(_display, space, false, 0);
        XSync(_display, false);

        int pressed = 0;
        int released = 0;
        // Summing over eight frames catches both a lost tap (0) and one reported twice (2).
        for (int i = 0; i < 8; i++)
        {
            _host!.RunFrame(1f / 60f);
            pressed += InputSystem.GetKeyPressed(Key.Space) ? 1 : 0;
            released += InputSystem.GetKeyReleased(Key.Space) ? 1 : 0;
        }

        Assert.Equal((1, 1), (pressed, released));
        Assert.False(InputSystem.GetKey(Key.Space));
    }

    [X11Fact]
    public void A_key_held_past_the_auto_repeat_delay_stays_down_until_released()
    {
        uint space = XKeysymToKeycode(_display, 0x20);
        XTestFakeKeyEvent(_display, space, true, 0);
        XSync(_display, false);

        // The X server starts repeating a held key after about half a second; the repeats must not read as taps.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int pressed = 0;
        int released = 0;
        int frames = 0;
        // Uses real time, since the server's repeat timer does not follow the 1/60 s handed to
        // RunFrame.
        while (clock.ElapsedMilliseconds < 900)
        {
            _host!.RunFrame(1f / 60f);
            pressed += InputSystem.GetKeyPressed(Key.Space) ? 1 : 0;
            released += InputSystem.GetKeyReleased(Key.Space) ? 1 : 0;
            frames++;
        }

        // Read before the release is sent, as the frames after it clear the state.
        bool heldAtEnd = InputSystem.GetKey(Key.Space);
        XTestFakeKeyEvent(_display, space, false, 0);
        XSync(_display, false);
        for (int i = 0; i < 4; i++)
        {
            _host!.RunFrame(1f / 60f);
            released += InputSystem.GetKeyReleased(Key.Space) ? 1 : 0;
        }

        // Makes sure the key was sampled many times while held, so that a few slow frames cannot
        // pass as a steady hold.
        Assert.True(frames > 20, $"only {frames} frames ran");
        Assert.True(heldAtEnd);
        Assert.Equal((1, 1), (pressed, released));
    }

    [X11Fact]
    public void A_held_click_still_reads_as_held_then_released()
    {
        var (x, y) = Root(270, 480);
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XTestFakeButtonEvent(_display, 1, true, 0);
        XSync(_display, false);
        // The frames run between two separately synced events, so here the press and the release
        // cannot fall into the same frame.
        var held = Frames(4);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XSync(_display, false);
        var after = Frames(4);

        Assert.Single(held, s => s.Pressed);
        Assert.True(held[^1].Held);
        Assert.Single(after, s => s.Clicked);
        Assert.False(after[^1].Held);
    }

    /// <summary>
    /// The runtime binds these imports on first call, so the class still loads on a machine without
    /// the X libraries.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Xlib's Bool is a C int, hence the four-byte marshalling.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
}

/// <summary>Needs an X display with the test extension (Xvfb has it).</summary>
public sealed class X11FactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped with this reason.
    /// </summary>
    public X11FactAttribute()
    {
        if (!Available)
        {
            Skip = "needs an X display and libXtst (run under xvfb-run on Linux)";
        }
    }

    /// <summary>
    /// The checks run in order, so the library is only probed on Linux with DISPLAY set.
    /// </summary>
    public static bool Available => OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && NativeLibrary.TryLoad("libXtst.so.6", out _);
}

/// <summary>The theory form of <see cref="X11FactAttribute"/>.</summary>
public sealed class X11TheoryAttribute : TheoryAttribute
{
    public X11TheoryAttribute()
    {
        if (!X11FactAttribute.Available)
        {
            Skip = "needs an X display and libXtst (run under xvfb-run on Linux)";
        }
    }
}
