using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Tweens;

/// <summary>
/// Names one tween. The setters return the handle so they chain; they take effect on the next advance and are
/// meant for the frame the tween is made in. Every member is a no-op (or false) once the tween ended or was killed.
/// </summary>
public readonly struct TweenHandle
{
    internal readonly TweenCore? Core;

    internal TweenHandle(TweenCore core)
    {
        Core = core;
        Id = core.Id;
    }

    /// <summary>Unique among all tweens of the run; 0 for the default handle.</summary>
    public int Id { get; }

    /// <summary>True while the tween still runs (waiting on its delay included).</summary>
    public bool IsActive => Valid && Core!.IsLive;

    /// <summary>Seconds from start to end, delay and loops included; infinite for endless loops.</summary>
    public double TotalSeconds => Valid ? Core!.TotalSeconds : 0;

    private bool Valid => Core is not null && Core.Id == Id && Id != 0;

    public TweenHandle SetEase(Ease ease)
    {
        if (Valid)
        {
            Core!.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits this many seconds of the tween's clock before reading the start value and moving.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Valid)
        {
            Core!.DelaySeconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        }

        return this;
    }

    /// <summary>Runs <paramref name="loops"/> rounds (-1: without end; such a tween only ends by Kill or Complete).</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Valid)
        {
            Core!.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            Core.LoopType = type;
        }

        return this;
    }

    /// <summary>Chooses the clock; the tween counts from this clock's current value.</summary>
    public TweenHandle SetClock(TweenClock clock)
    {
        if (Valid && Core!.Clock != clock)
        {
            Core.Clock = clock;
            Core.StartTime = Tween.ClockNow(clock);
        }

        return this;
    }

    /// <summary>The object <see cref="Tween.KillTarget"/> finds this tween by; a destroyed scene object as target stops it.</summary>
    public TweenHandle SetTarget(object target)
    {
        if (Valid)
        {
            Core!.Target = target;
        }

        return this;
    }

    /// <summary>Starts from this value instead of the one read when the delay has passed.</summary>
    public TweenHandle SetFrom(float from) => SetFromVector(new Vector4(from, 0, 0, 0));

    public TweenHandle SetFrom(Vector2 from) => SetFromVector(new Vector4(from.X, from.Y, 0, 0));

    public TweenHandle SetFrom(Vector3 from) => SetFromVector(new Vector4(from, 0));

    public TweenHandle SetFrom(Color32 from) => SetFromVector(TweenCore.FromColor(from));

    /// <summary>Called once when the tween reaches its end (also through <see cref="Complete"/>); not after a plain kill.</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (Valid)
        {
            Core!.OnComplete = callback;
        }

        return this;
    }

    public bool Kill(bool complete = false) => Valid && Tween.Kill(Id, complete);

    public bool Complete() => Valid && Tween.Complete(Id);

    private TweenHandle SetFromVector(Vector4 from)
    {
        if (Valid)
        {
            Core!.From = from;
            Core.HasFrom = true;
        }

        return this;
    }
}

/// <summary>
/// Names one sequence: tweens and callbacks placed on a timeline. <see cref="Append"/> places after everything
/// appended so far, <see cref="Join"/> at the start of the last appended tween, <see cref="Insert"/> at a given time.
/// A tween placed in a sequence no longer runs on its own; its clock is the sequence's. Callbacks placed at the same
/// time as a tween run before it moves. Add the contents in the frame the sequence is made.
/// </summary>
public readonly struct SequenceHandle
{
    internal readonly TweenCore? Core;

    internal SequenceHandle(TweenCore core)
    {
        Core = core;
        Id = core.Id;
    }

    public int Id { get; }

    public bool IsActive => Valid && Core!.IsLive;

    public double TotalSeconds => Valid ? Core!.TotalSeconds : 0;

    private bool Valid => Core is not null && Core.Id == Id && Id != 0;

    /// <summary>Lets a sequence be placed inside another one.</summary>
    public static implicit operator TweenHandle(SequenceHandle s) => s.Valid ? new TweenHandle(s.Core!) : default;

    public SequenceHandle Append(TweenHandle tween)
    {
        if (Valid && TryAdopt(tween, out var child))
        {
            float at = Core!.Cursor;
            Place(at, child, null);
            Core.LastStart = at;
            Core.Cursor = at + (float)child.TotalSeconds;
        }

        return this;
    }

    public SequenceHandle Join(TweenHandle tween)
    {
        if (Valid && TryAdopt(tween, out var child))
        {
            float at = Core!.LastStart;
            Place(at, child, null);
            Core.Cursor = Math.Max(Core.Cursor, at + (float)child.TotalSeconds);
        }

        return this;
    }

    /// <summary>Places a tween at <paramref name="atSeconds"/> into the sequence; does not move the append point.</summary>
    public SequenceHandle Insert(float atSeconds, TweenHandle tween)
    {
        if (Valid && TryAdopt(tween, out var child))
        {
            Place(Math.Max(0f, atSeconds), child, null);
        }

        return this;
    }

    /// <summary>Moves the append point on by <paramref name="seconds"/>.</summary>
    public SequenceHandle AppendInterval(float seconds)
    {
        if (Valid && float.IsFinite(seconds))
        {
            Core!.Cursor += Math.Max(0f, seconds);
        }

        return this;
    }

    public SequenceHandle AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Valid)
        {
            Place(Core!.Cursor, null, callback);
        }

        return this;
    }

    public SequenceHandle InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Valid)
        {
            Place(Math.Max(0f, atSeconds), null, callback);
        }

        return this;
    }

    public SequenceHandle SetDelay(float seconds)
    {
        ((TweenHandle)this).SetDelay(seconds);
        return this;
    }

    public SequenceHandle SetClock(TweenClock clock)
    {
        ((TweenHandle)this).SetClock(clock);
        return this;
    }

    public SequenceHandle SetTarget(object target)
    {
        ((TweenHandle)this).SetTarget(target);
        return this;
    }

    public SequenceHandle OnComplete(Action callback)
    {
        ((TweenHandle)this).OnComplete(callback);
        return this;
    }

    public bool Kill(bool complete = false) => Valid && Tween.Kill(Id, complete);

    /// <summary>Jumps to the end: callbacks not yet fired fire in timeline order, tweens complete, then OnComplete.</summary>
    public bool Complete() => Valid && Tween.Complete(Id);

    private static bool TryAdopt(TweenHandle tween, out TweenCore child)
    {
        child = tween.Core!;
        if (!tween.IsActive)
        {
            return false;
        }

        return true;
    }

    private void Place(float at, TweenCore? child, Action? callback)
    {
        if (child is not null)
        {
            Tween.Adopt(Core!, child);
        }

        // Keep the timeline sorted by time; equal times keep the order of placing, callbacks before tweens.
        var list = Core!.Elements;
        int index = list.Count;
        while (index > 0 && (list[index - 1].At > at || (callback is not null && list[index - 1].At == at && list[index - 1].Child is not null)))
        {
            index--;
        }

        list.Insert(index, new TweenCore.Element { At = at, Child = child, Callback = callback });
    }
}
