using Vorn.Engine.Animation;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Tests.Runtime;

/// <summary>
/// The clip clock skips the clip between picture changes; it must still show, step for step, what the clip shows
/// at the clock's time, wrap the loop where the plain rule does and tell a change exactly when the picture changes.
/// </summary>
public sealed class ClipClockTests
{
    private static SpriteClip Clip(int frames, float fps, bool loop)
    {
        var tex = new Texture2D("clip", frames * 4, 4);
        var sprites = new Sprite[frames];
        for (int i = 0; i < frames; i++)
        {
            sprites[i] = new Sprite($"f{i}", tex, new RectF(i * 4, 0, 4, 4));
        }

        return new SpriteClip("clip", sprites, fps, loop);
    }

    public static TheoryData<int, float, bool, string> Cases() => new()
    {
        // frames, frames a second, loops, the steps (clip seconds; "x" repeats)
        { 4, 10f, true, "0.0166667x200" },
        { 4, 10f, true, "0.1x30" },                       // every step lands on a frame's edge
        { 4, 10f, true, "0.025x3,0.075,0.1,0.2,0.4x5,0.0001x40" },
        { 4, 10f, true, "1.37,0,0,2.9,0.05x20" },         // steps of whole turns and more
        { 7, 12f, true, "0.0069444x300,0.0222222x100" },  // 144 Hz, then 45 Hz
        { 3, 8f, false, "0.0166667x100,5,0.01x10" },      // held on its last frame
        { 3, 8f, false, "0.125x6" },
        { 1, 10f, true, "0.05x50" },
        { 5, 6f, true, "0.02x10,-0.01x30,0.04x40" },      // played backwards for a while
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ShowsWhatTheClipShowsAtItsTime(int frames, float fps, bool loop, string steps)
    {
        var clip = Clip(frames, fps, loop);
        var clock = default(ClipClock);
        clock.Start(clip, clip.Frames[0]);

        // The plain rule: add the step, keep a loop within one turn, show the frame due.
        float seconds = 0f;
        var shown = clip.Frames[0];
        int step = 0;
        foreach (var d in Expand(steps))
        {
            seconds += d;
            if (loop && seconds >= clip.LengthSeconds)
            {
                seconds %= clip.LengthSeconds;
            }

            var due = clip.FrameAt(seconds);
            bool changed = due != shown;
            shown = due;

            Assert.True(clock.Advance(d) == changed, $"step {step}: change told {!changed}, at {seconds} s");
            Assert.Same(due, clock.Shown);
            Assert.Equal(seconds, clock.Seconds);
            step++;
        }
    }

    [Fact]
    public void ANewStartLooksAgainFromTheBeginning()
    {
        var walk = Clip(4, 10f, true);
        var other = Clip(2, 4f, true);
        var clock = default(ClipClock);
        clock.Start(walk, walk.Frames[0]);
        clock.Advance(0.15f);
        Assert.Same(walk.Frames[1], clock.Shown);

        // The same clip again, shown from its first frame: the span found for frame 1 must not hold.
        clock.Start(walk, walk.Frames[0]);
        Assert.True(clock.Advance(0.11f));
        Assert.Same(walk.Frames[1], clock.Shown);

        clock.Start(other, other.Frames[1]);
        Assert.True(clock.Advance(0.01f));
        Assert.Same(other.Frames[0], clock.Shown);
    }

    private static IEnumerable<float> Expand(string steps)
    {
        foreach (var part in steps.Split(','))
        {
            var bits = part.Split('x');
            float d = float.Parse(bits[0], System.Globalization.CultureInfo.InvariantCulture);
            int n = bits.Length > 1 ? int.Parse(bits[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            for (int i = 0; i < n; i++)
            {
                yield return d;
            }
        }
    }
}
