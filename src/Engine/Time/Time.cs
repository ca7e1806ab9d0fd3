namespace Vorn.Engine;

/// <summary>
/// The frame clock. The loop advances it once per frame before any update runs.
/// Scaled values stop while <see cref="TimeScale"/> is 0; unscaled values never stop.
/// </summary>
public static class Time
{
    /// <summary>Longest frame the loop will accept; a minimised window or a debugger stop is clamped to this.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private static float _timeScale = 1f;

    /// <summary>Seconds of game time this frame: unscaled delta times <see cref="TimeScale"/>.</summary>
    public static float ScaledDeltaSeconds { get; private set; }

    /// <summary>Real seconds this frame, clamped to <see cref="MaxFrameSeconds"/>.</summary>
    public static float UnscaledDeltaSeconds { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses everything driven by scaled time. Negative values are taken as 0.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Game seconds since start (sum of scaled deltas).</summary>
    public static double ScaledTimeSeconds { get; private set; }

    /// <summary>Real seconds since start (sum of unscaled deltas).</summary>
    public static double UnscaledTimeSeconds { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>
    /// Real seconds of the drawn frame this step belongs to (as measured, before any clamp). While the loop steps in
    /// fixed steps one drawn frame may hold several steps, or none; otherwise it equals the frame's real delta.
    /// </summary>
    public static float RealFrameSeconds { get; private set; }

    /// <summary>0 for the first step of a drawn frame, 1 for the second, …; always 0 outside fixed steps.</summary>
    public static int StepInFrame { get; private set; }

    internal static void SetRealFrame(float realSeconds, int stepInFrame)
    {
        RealFrameSeconds = float.IsFinite(realSeconds) ? Math.Max(0f, realSeconds) : 0f;
        StepInFrame = stepInFrame;
    }

    /// <summary>
    /// Makes the rest of the current frame count as one step of <paramref name="stepSeconds"/> (the loop turned to
    /// fixed steps in the middle of it), so what starts in that frame ticks the same at any frame rate.
    /// </summary>
    internal static void UseStepForRestOfFrame(float stepSeconds)
    {
        ScaledTimeSeconds += (stepSeconds * _timeScale) - ScaledDeltaSeconds;
        UnscaledTimeSeconds += stepSeconds - UnscaledDeltaSeconds;
        UnscaledDeltaSeconds = stepSeconds;
        ScaledDeltaSeconds = stepSeconds * _timeScale;
    }

    /// <summary>Moves the clock one frame forward. Called by the loop only.</summary>
    internal static void Advance(float rawDeltaSeconds)
    {
        float dt = float.IsFinite(rawDeltaSeconds) ? Math.Clamp(rawDeltaSeconds, 0f, MaxFrameSeconds) : 0f;
        UnscaledDeltaSeconds = dt;
        ScaledDeltaSeconds = dt * _timeScale;
        UnscaledTimeSeconds += dt;
        ScaledTimeSeconds += ScaledDeltaSeconds;
        FrameCount++;
    }

    /// <summary>Back to a fresh start: scale 1, all counters 0.</summary>
    public static void Reset()
    {
        _timeScale = 1f;
        ScaledDeltaSeconds = 0f;
        UnscaledDeltaSeconds = 0f;
        ScaledTimeSeconds = 0;
        UnscaledTimeSeconds = 0;
        FrameCount = 0;
        RealFrameSeconds = 0f;
        StepInFrame = 0;
    }
}
