using Vorn.Engine.Rendering;

namespace Vorn.Engine.Animation;

/// <summary>
/// A sprite clip played on its owner's clock, for crowds whose owner steps thousands of them from one loop instead
/// of a <see cref="SpriteAnimation"/> each: the owner advances it by clip seconds, and the renderer's sprite is set
/// only when the picture changes. Held as a field and stepped in place.
/// </summary>
public struct ClipClock
{
    /// <summary>The clip played, or null for none (stepping does nothing).</summary>
    public SpriteClip? Clip { get; private set; }

    /// <summary>Clip seconds played; within one turn of a looping clip.</summary>
    public float Seconds { get; private set; }

    /// <summary>The picture last shown.</summary>
    public Sprite? Shown { get; private set; }

    // The span of the clip's frame count (seconds times frames a second) over which the due picture is the one
    // found last: a step that stays inside it needs no look at the clip. Empty until the first look.
    private double _spanFrom;
    private double _spanTo;
    private float _wrapAt;

    /// <summary>Starts <paramref name="clip"/> from its beginning, with <paramref name="shown"/> as the picture on screen now.</summary>
    public void Start(SpriteClip? clip, Sprite? shown)
    {
        Clip = clip;
        Seconds = 0f;
        Shown = shown;
        _spanFrom = 0d;
        _spanTo = 0d;
        _wrapAt = 0f;
    }

    /// <summary>Plays on by <paramref name="clipSeconds"/> and shows the picture then due on <paramref name="renderer"/>.</summary>
    public void Advance(float clipSeconds, SpriteRenderer renderer)
    {
        if (Advance(clipSeconds))
        {
            renderer.Sprite = Shown;
        }
    }

    /// <summary>Plays on by <paramref name="clipSeconds"/>; true when the picture due has changed (it is then <see cref="Shown"/>).</summary>
    public bool Advance(float clipSeconds)
    {
        if (Clip is not { } clip)
        {
            return false;
        }

        Seconds += clipSeconds;
        double at = Seconds * (double)clip.FramesPerSecond;
        if (Seconds < _wrapAt && at >= _spanFrom && at < _spanTo)
        {
            // Most steps of a crowd's walk: the same picture, and still inside the loop's turn.
            return false;
        }

        if (clip.Loop && Seconds >= clip.LengthSeconds)
        {
            // Kept within one turn of the loop, so the clock never loses precision in a long run.
            Seconds %= clip.LengthSeconds;
            at = Seconds * (double)clip.FramesPerSecond;
        }

        // The span over which the clip shows the frame due now: the first also before the start, and a clip that
        // does not loop holds its last.
        double index = Math.Floor(at);
        _spanFrom = index <= 0d ? double.NegativeInfinity : index;
        _spanTo = !clip.Loop && index >= clip.Frames.Length - 1 ? double.PositiveInfinity : index + 1d;
        _wrapAt = clip.Loop ? clip.LengthSeconds : float.PositiveInfinity;

        var frame = clip.FrameAt(Seconds);
        if (frame == Shown)
        {
            return false;
        }

        Shown = frame;
        return true;
    }
}
