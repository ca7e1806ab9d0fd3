/*
 * Checks how window focus and background state reach the game as Application events, flags and
 * suspended audio. The constructor subscribes to the four events and writes each one with its
 * frame number into a shared list. Tests set the headless window's state, run one frame so that
 * the engine reads it, and compare the list; the state must be set before the frame in which the
 * change is expected.
 */
namespace Vorn.Engine.Tests.Runtime;

/// <summary>
/// Application and Time are static, so these tests must not overlap with others that use the
/// engine; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("engine")]
public sealed class BackgroundTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly List<string> _heard = new();

    public BackgroundTests()
    {
        Application.WentToBackground += () => _heard.Add($"went@{Time.FrameCount}");
        Application.CameFromBackground += () => _heard.Add($"came@{Time.FrameCount}");
        Application.LostFocus += () => _heard.Add($"lost@{Time.FrameCount}");
        Application.GainedFocus += () => _heard.Add($"gained@{Time.FrameCount}");
    }

    public static TheoryData<bool[], string[]> FocusStates => new()
    {
        // window focused at frames 1, 2, ...; what the game hears
        { [true, false, false, true], ["lost@2", "gained@4"] },
        { [false, false, true, false], ["gained@3", "lost@4"] },  // opened behind another window: nothing was lost
    };

    [Theory]
    [MemberData(nameof(FocusStates))]
    public void Listeners_hear_each_change_of_the_focus_once_and_not_the_first_reading(bool[] focused, string[] expected)
    {
        foreach (bool state in focused)
        {
            _engine.Backend.HeadlessWindow.IsFocused = state;
            _engine.Frames(1);
            Assert.Equal(state, Application.IsFocused);
        }

        Assert.Equal(expected, _heard);
    }

    public void Dispose() => _engine.Dispose();

    public static TheoryData<bool[], string[]> WindowStates => new()
    {
        // window in the background at frames 1, 2, ...; what the game hears
        { [false, false, false], [] },
        { [false, true, true, true, false, false], ["went@2", "came@5"] },  // once per change, not per frame
        { [true, false], ["went@1", "came@2"] },                             // started minimised
        { [false, true, false, true, false], ["went@2", "came@3", "went@4", "came@5"] },
    };

    [Theory]
    [MemberData(nameof(WindowStates))]
    public void Listeners_hear_each_change_of_the_window_once(bool[] inBackground, string[] expected)
    {
        foreach (bool state in inBackground)
        {
            _engine.Backend.HeadlessWindow.IsInBackground = state;
            _engine.Frames(1);
            Assert.Equal(state, Application.IsInBackground);
        }

        Assert.Equal(expected, _heard);
    }

    [Fact]
    public void Sound_is_suspended_only_while_the_window_is_in_the_background()
    {
        // The cast gives access to Suspended, read after each frame to pair it with that frame's
        // window state.
        var audio = (Backend.Headless.SilentAudio)_engine.Backend.Audio;
        var seen = new List<bool>();
        foreach (bool state in new[] { false, true, true, false })
        {
            _engine.Backend.HeadlessWindow.IsInBackground = state;
            _engine.Frames(1);
            seen.Add(audio.Suspended);
        }

        Assert.Equal([false, true, true, false], seen);
    }

    [Fact]
    public void The_change_is_known_before_the_scene_updates_in_that_frame()
    {
        var probe = new GameObject("probe").AddComponent<BackgroundProbe>();
        // The probe writes to the same list as the event handlers, so the list shows which came
        // first within a frame.
        probe.Heard = _heard;
        _engine.Frames(1);

        _engine.Backend.HeadlessWindow.IsInBackground = true;
        _engine.Frames(1);

        // "went@2" stands before "update@2", and the update already reads the new flag.
        Assert.Equal(["update@1 foreground", "went@2", "update@2 background"], _heard);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        var errors = new List<string>();
        Diagnostics.Log.MessageReceived += (m, _, t) =>
        {
            if (t == Diagnostics.LogType.Error)
            {
                errors.Add(m);
            }
        };
        // Subscribed between the constructor's handler and the next one. A plain invocation of the
        // event would stop at this exception and never reach the last handler.
        Application.WentToBackground += () => throw new InvalidOperationException("save failed");
        bool lastHeard = false;
        Application.WentToBackground += () => lastHeard = true;

        _engine.Backend.HeadlessWindow.IsInBackground = true;
        _engine.Frames(1);

        Assert.True(lastHeard);
        Assert.Equal(["went@1"], _heard);
        Assert.Single(errors);
        Assert.Contains("save failed", errors[0], StringComparison.Ordinal);
        Assert.True(Application.IsInBackground);
    }

    [Fact]
    public void Reset_forgets_the_listeners_and_the_state()
    {
        _engine.Backend.HeadlessWindow.IsInBackground = true;
        _engine.Frames(1);
        // Drops the handlers added in the constructor while the window is still in the background.
        EngineReset.All();
        Assert.False(Application.IsInBackground);

        // Goes to the foreground and back again, which would add "came" and "went" entries if a
        // handler had survived the reset.
        _engine.Backend.HeadlessWindow.IsInBackground = false;
        _engine.Frames(1);
        _engine.Backend.HeadlessWindow.IsInBackground = true;
        _engine.Frames(1);

        Assert.Equal(["went@1"], _heard);
    }

    private sealed class BackgroundProbe : Component
    {
        public List<string>? Heard { get; set; }

        /// <summary>
        /// Adds nothing while Heard is null, so the list must be set before the first frame that
        /// matters.
        /// </summary>
        protected internal override void Update() => Heard?.Add($"update@{Time.FrameCount} {(Application.IsInBackground ? "background" : "foreground")}");
    }
}
