using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Timing;

/// <summary>Names a timer made by <see cref="Timers"/>; the default value names none.</summary>
public readonly record struct TimerHandle(int Id)
{
    /// <summary>True while the timer is waiting to fire (a one-shot that fired or a cancelled timer is not).</summary>
    public bool IsActive => Timers.IsActive(this);

    /// <summary>Same as <see cref="Timers.Cancel"/>.</summary>
    public bool Cancel() => Timers.Cancel(this);
}

/// <summary>
/// Callbacks after a delay or on a period, checked once per frame in <see cref="FramePhase.PostLateUpdate"/>.
/// A timer is due when its clock (scaled game time, or real time for the <c>Unscaled</c> forms) reaches the moment
/// of its making plus its delay, so a timer made in the middle of a frame counts from that frame's clock value.
/// A repeating timer carries its overshoot forward (the next moment is the previous plus the period), so it does not
/// drift; a frame that passes several moments fires it once for each, in that frame, so the number of fires always
/// equals the number of whole periods elapsed. Timers made from a callback are first checked in the next frame.
/// A timer with an owner is dropped without firing once the owner is destroyed. Callback exceptions are logged;
/// a repeating timer keeps running after one.
/// </summary>
public static class Timers
{
    private static readonly List<Entry> Entries = new();
    private static int _nextId;

    /// <summary>Calls <paramref name="callback"/> once, <paramref name="delaySeconds"/> of scaled game time from now.</summary>
    public static TimerHandle After(float delaySeconds, Action callback, EngineObject? owner = null)
        => Add(delaySeconds, 0f, false, callback, owner);

    /// <summary>Calls <paramref name="callback"/> once, <paramref name="delaySeconds"/> of real time from now (runs through a pause).</summary>
    public static TimerHandle AfterUnscaled(float delaySeconds, Action callback, EngineObject? owner = null)
        => Add(delaySeconds, 0f, true, callback, owner);

    /// <summary>
    /// Calls <paramref name="callback"/> every <paramref name="periodSeconds"/> of scaled game time; the first call
    /// comes after <paramref name="firstDelaySeconds"/> (one period when null).
    /// </summary>
    public static TimerHandle Every(float periodSeconds, Action callback, float? firstDelaySeconds = null, EngineObject? owner = null)
        => AddRepeating(periodSeconds, callback, firstDelaySeconds, false, owner);

    /// <summary>The real-time form of <see cref="Every"/>.</summary>
    public static TimerHandle EveryUnscaled(float periodSeconds, Action callback, float? firstDelaySeconds = null, EngineObject? owner = null)
        => AddRepeating(periodSeconds, callback, firstDelaySeconds, true, owner);

    /// <summary>Stops a timer; true when it was active. Safe from inside any timer callback, its own included.</summary>
    public static bool Cancel(TimerHandle handle)
    {
        int i = IndexOf(handle.Id);
        if (i < 0)
        {
            return false;
        }

        var e = Entries[i];
        e.Cancelled = true;
        Entries[i] = e;
        return true;
    }

    public static bool IsActive(TimerHandle handle) => IndexOf(handle.Id) >= 0;

    /// <summary>Timers waiting to fire.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Entries.Count; i++)
            {
                if (!Entries[i].Cancelled)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Fires due timers. Called by the loop once per frame.</summary>
    internal static void Tick()
    {
        if (Entries.Count == 0)
        {
            return;
        }

        // Timers added by callbacks sit past this count and wait for the next frame.
        int count = Entries.Count;
        for (int i = 0; i < count; i++)
        {
            FireDue(i);
        }

        int keep = 0;
        for (int i = 0; i < Entries.Count; i++)
        {
            if (!Entries[i].Cancelled)
            {
                Entries[keep++] = Entries[i];
            }
        }

        Entries.RemoveRange(keep, Entries.Count - keep);
    }

    internal static void Reset()
    {
        Entries.Clear();
        _nextId = 0;
    }

    private static void FireDue(int i)
    {
        while (true)
        {
            var e = Entries[i];
            if (e.Cancelled)
            {
                return;
            }

            if (e.Owner is not null && e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                Entries[i] = e;
                return;
            }

            double now = e.Unscaled ? Time.UnscaledTimeSeconds : Time.ScaledTimeSeconds;
            if (now + Async.Frame.Epsilon < e.Next)
            {
                return;
            }

            if (e.Period > 0f)
            {
                e.Next += e.Period;
            }
            else
            {
                e.Cancelled = true;
            }

            // Written back before the call so a Cancel from inside the callback sees the current entry.
            Entries[i] = e;
            try
            {
                e.Callback();
            }
            catch (Exception ex)
            {
                Log.Error($"timer callback threw: {ex}");
            }

            if (e.Period <= 0f)
            {
                return;
            }
        }
    }

    private static TimerHandle AddRepeating(float periodSeconds, Action callback, float? firstDelaySeconds, bool unscaled, EngineObject? owner)
    {
        if (!(periodSeconds > 0f) || !float.IsFinite(periodSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(periodSeconds), "a repeating timer needs a positive period");
        }

        return Add(firstDelaySeconds ?? periodSeconds, periodSeconds, unscaled, callback, owner);
    }

    private static TimerHandle Add(float delaySeconds, float periodSeconds, bool unscaled, Action callback, EngineObject? owner)
    {
        ArgumentNullException.ThrowIfNull(callback);
        double now = unscaled ? Time.UnscaledTimeSeconds : Time.ScaledTimeSeconds;
        float delay = float.IsFinite(delaySeconds) ? Math.Max(0f, delaySeconds) : 0f;
        int id = ++_nextId;
        Entries.Add(new Entry { Id = id, Next = now + delay, Period = periodSeconds, Unscaled = unscaled, Callback = callback, Owner = owner });
        return new TimerHandle(id);
    }

    private static int IndexOf(int id)
    {
        if (id <= 0)
        {
            return -1;
        }

        for (int i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Id == id)
            {
                return Entries[i].Cancelled ? -1 : i;
            }
        }

        return -1;
    }

    private struct Entry
    {
        public int Id;
        public double Next;
        public float Period;
        public bool Unscaled;
        public bool Cancelled;
        public Action Callback;
        public EngineObject? Owner;
    }
}
