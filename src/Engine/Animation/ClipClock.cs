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
    public SpriteClip? Clip;

    /// <summary>Clip seconds played; within one turn of a looping clip.</summary>
    public float Seconds;

    /// <summary>The picture last shown.</summary>
    public Sprite? Shown;

    /// <summary>Starts <paramref name="clip"/> from its beginning, with <paramref name="shown"/> as the picture on screen now.</summary>
    public void Start(SpriteClip? clip, Sprite? shown)
    {
        Clip = clip;
        Seconds = 0f;
        Shown = shown;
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
        if (clip.Loop && Seconds >= clip.LengthSeconds)
        {
            // Kept within one turn of the loop, so the clock never loses precision in a long run.
            Seconds %= clip.LengthSeconds;
        }

        var frame = clip.FrameAt(Seconds);
        if (frame == Shown)
        {
            return false;
        }

        Shown = frame;
        return true;
    }
}
