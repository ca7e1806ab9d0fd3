using Vorn.Engine.Animation;
using Vorn.Engine.Async;

namespace Quillmark;

/// <summary>
/// The waiting steps the game's asynchronous sequences are written with. Every wait resumes on the main thread
/// inside the frame loop; timed waits count scaled game time, so they hold while the time scale is 0.
/// </summary>
public static class AsyncHelp
{
    /// <summary>
    /// Where <see cref="GetTimestamp"/> gets the network time stamp; the trusted clock installs its fetch here.
    /// While unset the answer is 0, which every caller reads as "no network time".
    /// </summary>
    public static Func<Task<long>>? NetworkTimestampSource { get; set; }

    /// <summary>
    /// Plays <paramref name="stateName"/> (from its start when <paramref name="reset"/>, else without restarting a
    /// state already playing) and completes once it has had time to run once: the state's length divided by the
    /// animator's speed, counted after two frame ends. A speed of 0 or a state the animator did not enter waits no
    /// time beyond the two frame ends.
    /// </summary>
    public static async Task PlayAnim(Animator animator, string stateName, bool reset)
    {
        ArgumentNullException.ThrowIfNull(animator);
        if (reset)
        {
            animator.Play(stateName, 0f);
        }
        else
        {
            animator.PlayWithoutRestart(stateName);
        }

        float length = await AnimUtil.GetStateLength(animator, stateName);
        length = animator.Speed == 0f ? 0f : length / animator.Speed;
        await Delay(length);
    }

    /// <summary>Completes after <paramref name="seconds"/> of scaled game time (at once for 0 or less).</summary>
    public static async Task Delay(float seconds) => await Frame.Seconds(seconds);

    /// <summary>Completes in the first frame in which <paramref name="predicate"/> returns true; it is evaluated once per frame.</summary>
    public static async Task WaitUntil(Func<bool> predicate) => await new WaitUtilPredicate(predicate);

    /// <summary>The network time stamp of <see cref="NetworkTimestampSource"/>, passed through; 0 without a source.</summary>
    public static Task<long> GetTimestamp() => NetworkTimestampSource?.Invoke() ?? Task.FromResult(0L);

    internal static void ResetStatics() => NetworkTimestampSource = null;
}

/// <summary>A per-frame wait that keeps waiting while its predicate returns false. Await it on the main thread.</summary>
public sealed class WaitUtilPredicate
{
    public readonly Func<bool> m_Predicate;

    public WaitUtilPredicate(Func<bool> predicate)
    {
        m_Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    public bool keepWaiting => !m_Predicate();

    public FrameAwaiter GetAwaiter() => Frame.Until(m_Predicate).GetAwaiter();
}

/// <summary>Reads animation state facts once a state change has been applied.</summary>
public static class AnimUtil
{
    /// <summary>
    /// Waits for the end of the frame twice, then returns the length in seconds of the animator's current state
    /// when it is <paramref name="stateName"/> (0 when that length is infinite or not a number), and 0 when another
    /// state is current. Never fails for a state the controller lacks.
    /// </summary>
    public static async Task<float> GetStateLength(Animator animator, string stateName)
    {
        await Frame.EndOfFrame();
        await Frame.EndOfFrame();
        if (animator.CurrentStateName != stateName)
        {
            return 0f;
        }

        float length = animator.CurrentStateLength;
        return float.IsFinite(length) ? length : 0f;
    }
}
