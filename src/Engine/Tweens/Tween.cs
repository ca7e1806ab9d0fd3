using System.Numerics;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tweens;

/// <summary>
/// Makes and runs tweens. Tweens advance once per frame in <see cref="FramePhase.PostLateUpdate"/> on their clock
/// (<see cref="TweenClock.Scaled"/> by default, so they freeze while <see cref="Time.TimeScale"/> is 0). A tween
/// counts from the clock value of the frame it was made in, reads its start value when its delay has passed (unless
/// one was given with <c>SetFrom</c>), and ends exactly on its end value before <c>OnComplete</c> fires. A tween
/// whose target is a destroyed scene object stops quietly. Exceptions from setters and callbacks are logged and
/// stop that tween. Tween state is pooled: a steady state allocates nothing besides the caller's own delegates;
/// handles stay safe after their tween ended (they then do nothing).
/// </summary>
public static class Tween
{
    private static readonly List<TweenCore> Active = new();
    private static readonly Stack<TweenCore> Pool = new();
    private static readonly Dictionary<int, TweenCore> ById = new();
    private static int _nextId;

    /// <summary>Tweens and sequences running at the top level (children of sequences are not counted).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Active.Count; i++)
            {
                if (Active[i].IsLive && Active[i].Parent is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Tween state objects waiting in the pool for reuse.</summary>
    public static int PooledCount => Pool.Count;

    public static TweenHandle To(Func<float> getter, Action<float> setter, float to, float durationSeconds)
    {
        var c = Make(TweenKind.Float, null, durationSeconds);
        c.FloatGet = getter ?? throw new ArgumentNullException(nameof(getter));
        c.FloatSet = setter ?? throw new ArgumentNullException(nameof(setter));
        c.To = new Vector4(to, 0, 0, 0);
        return new TweenHandle(c);
    }

    /// <summary>
    /// A float tween over a property of <paramref name="target"/> through static accessors, so nothing is captured
    /// (for example a fill amount or a scroll value: <c>Tween.To(bar, static o =&gt; ((Bar)o).Fill, static (o, v) =&gt; ((Bar)o).Fill = v, 1f, 0.3f)</c>).
    /// <see cref="KillTarget"/> finds it by <paramref name="target"/>.
    /// </summary>
    public static TweenHandle To(object target, Func<object, float> getter, Action<object, float> setter, float to, float durationSeconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Make(TweenKind.FloatOnTarget, target, durationSeconds);
        c.TargetGet = getter ?? throw new ArgumentNullException(nameof(getter));
        c.TargetSet = setter ?? throw new ArgumentNullException(nameof(setter));
        c.To = new Vector4(to, 0, 0, 0);
        return new TweenHandle(c);
    }

    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float durationSeconds)
    {
        var c = Make(TweenKind.Vector2, null, durationSeconds);
        c.Vector2Get = getter ?? throw new ArgumentNullException(nameof(getter));
        c.Vector2Set = setter ?? throw new ArgumentNullException(nameof(setter));
        c.To = new Vector4(to.X, to.Y, 0, 0);
        return new TweenHandle(c);
    }

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float durationSeconds)
    {
        var c = Make(TweenKind.Vector3, null, durationSeconds);
        c.Vector3Get = getter ?? throw new ArgumentNullException(nameof(getter));
        c.Vector3Set = setter ?? throw new ArgumentNullException(nameof(setter));
        c.To = new Vector4(to, 0);
        return new TweenHandle(c);
    }

    public static TweenHandle To(Func<Color32> getter, Action<Color32> setter, Color32 to, float durationSeconds)
    {
        var c = Make(TweenKind.Color, null, durationSeconds);
        c.ColorGet = getter ?? throw new ArgumentNullException(nameof(getter));
        c.ColorSet = setter ?? throw new ArgumentNullException(nameof(setter));
        c.To = TweenCore.FromColor(to);
        return new TweenHandle(c);
    }

    /// <summary>Moves the world position; the target is the transform.</summary>
    public static TweenHandle Move(Transform transform, Vector3 to, float durationSeconds) => Transformed(TweenKind.Position, transform, to, durationSeconds);

    /// <summary>Moves the world position in x and y, keeping z.</summary>
    public static TweenHandle Move(Transform transform, Vector2 to, float durationSeconds)
        => Transformed(TweenKind.Position, transform, new Vector3(to, transform.Position.Z), durationSeconds);

    /// <summary>Moves the local position; the target is the transform.</summary>
    public static TweenHandle MoveLocal(Transform transform, Vector3 to, float durationSeconds) => Transformed(TweenKind.LocalPosition, transform, to, durationSeconds);

    /// <summary>Moves the local position in x and y, keeping z.</summary>
    public static TweenHandle MoveLocal(Transform transform, Vector2 to, float durationSeconds)
        => Transformed(TweenKind.LocalPosition, transform, new Vector3(to, transform.LocalPosition.Z), durationSeconds);

    public static TweenHandle Scale(Transform transform, Vector3 to, float durationSeconds) => Transformed(TweenKind.LocalScale, transform, to, durationSeconds);

    /// <summary>Scales x and y to <paramref name="to"/>, keeping z.</summary>
    public static TweenHandle Scale(Transform transform, float to, float durationSeconds)
        => Transformed(TweenKind.LocalScale, transform, new Vector3(to, to, transform.LocalScale.Z), durationSeconds);

    /// <summary>Fades an alpha target (a sprite renderer, a canvas group); the target is <paramref name="alphaTarget"/>.</summary>
    public static TweenHandle Fade(IAlphaTarget alphaTarget, float to, float durationSeconds)
    {
        ArgumentNullException.ThrowIfNull(alphaTarget);
        var c = Make(TweenKind.Alpha, alphaTarget, durationSeconds);
        c.To = new Vector4(to, 0, 0, 0);
        return new TweenHandle(c);
    }

    /// <summary>Fills an image (its fill amount, 0–1); the target is the image.</summary>
    public static TweenHandle Fill(Image image, float to, float durationSeconds)
    {
        ArgumentNullException.ThrowIfNull(image);
        return To(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, to, durationSeconds);
    }

    /// <summary>Scrolls a scroll view up or down (0 shows the bottom, 1 the top); the target is the scroll view.</summary>
    public static TweenHandle ScrollVertical(ScrollRect scroll, float to, float durationSeconds)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        return To(scroll, static o => ((ScrollRect)o).VerticalNormalizedPosition, static (o, v) => ((ScrollRect)o).VerticalNormalizedPosition = v, to, durationSeconds);
    }

    /// <summary>Scrolls a scroll view sideways (0 shows the left end, 1 the right); the target is the scroll view.</summary>
    public static TweenHandle ScrollHorizontal(ScrollRect scroll, float to, float durationSeconds)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        return To(scroll, static o => ((ScrollRect)o).HorizontalNormalizedPosition, static (o, v) => ((ScrollRect)o).HorizontalNormalizedPosition = v, to, durationSeconds);
    }

    /// <summary>An empty sequence, running from this frame; fill it with Append, Join, Insert and callbacks.</summary>
    public static SequenceHandle Sequence()
    {
        var c = Make(TweenKind.Sequence, null, 0f);
        return new SequenceHandle(c);
    }

    /// <summary>Stops the tween of that id without its end callbacks (or, with <paramref name="complete"/>, after jumping to the end). True when it was running.</summary>
    public static bool Kill(int id, bool complete = false)
    {
        if (!ById.TryGetValue(id, out var c) || !c.IsLive)
        {
            return false;
        }

        if (complete)
        {
            Guard(c, static x => x.CompleteNow());
        }

        c.Killed = true;
        return true;
    }

    /// <summary>Stops every running tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int KillTarget(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            if (Active[i].Parent is null)
            {
                n += KillTargetIn(Active[i], target, complete);
            }
        }

        return n;
    }

    /// <summary>Jumps the tween of that id to its end, firing the callbacks it passes and its OnComplete.</summary>
    public static bool Complete(int id)
    {
        if (!ById.TryGetValue(id, out var c) || !c.IsLive)
        {
            return false;
        }

        Guard(c, static x => x.CompleteNow());
        return true;
    }

    public static bool IsActive(int id) => ById.TryGetValue(id, out var c) && c.IsLive;

    public static void KillAll()
    {
        for (int i = 0; i < Active.Count; i++)
        {
            Active[i].Killed = true;
        }
    }

    /// <summary>Advances every tween on its clock. Called by the loop once per frame.</summary>
    internal static void Tick()
    {
        int count = Active.Count;
        double scaledNow = Time.ScaledTimeSeconds;
        double unscaledNow = Time.UnscaledTimeSeconds;
        for (int i = 0; i < count; i++)
        {
            var c = Active[i];
            if (!c.IsLive || c.Parent is not null)
            {
                continue;
            }

            if (c.TargetGone)
            {
                c.Killed = true;
                continue;
            }

            double now = c.Clock == TweenClock.Unscaled ? unscaledNow : scaledNow;
            try
            {
                c.Goto(now - c.StartTime);
            }
            catch (Exception ex)
            {
                Log.Error($"tween {c.Id} threw and was stopped: {ex}");
                c.Killed = true;
            }
        }

        int keep = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            var c = Active[i];
            if (c.Parent is not null)
            {
                // Adopted by a sequence: the sequence drives it and releases it with itself.
                continue;
            }

            if (c.IsLive)
            {
                Active[keep++] = c;
            }
            else
            {
                Release(c);
            }
        }

        Active.RemoveRange(keep, Active.Count - keep);
    }

    internal static void Reset()
    {
        Active.Clear();
        Pool.Clear();
        ById.Clear();
        _nextId = 0;
    }

    internal static void Adopt(TweenCore sequence, TweenCore child)
    {
        if (child == sequence || child.Parent is not null)
        {
            throw new InvalidOperationException("a tween can belong to one sequence only");
        }

        child.Parent = sequence;
    }

    internal static double ClockNow(TweenClock clock) => clock == TweenClock.Unscaled ? Time.UnscaledTimeSeconds : Time.ScaledTimeSeconds;

    internal static void Guard(TweenCore c, Action<TweenCore> step)
    {
        try
        {
            step(c);
        }
        catch (Exception ex)
        {
            Log.Error($"tween {c.Id} threw and was stopped: {ex}");
            c.Killed = true;
        }
    }

    private static int KillTargetIn(TweenCore c, object target, bool complete)
    {
        if (!c.IsLive)
        {
            return 0;
        }

        if (c.Target is not null && ReferenceEquals(c.Target, target) && c.Parent is null)
        {
            if (complete)
            {
                Guard(c, static x => x.CompleteNow());
            }

            c.Killed = true;
            return 1;
        }

        int n = 0;
        for (int i = 0; i < c.Elements.Count; i++)
        {
            var child = c.Elements[i].Child;
            if (child is null || !child.IsLive)
            {
                continue;
            }

            if (ReferenceEquals(child.Target, target))
            {
                if (complete)
                {
                    Guard(child, static x => x.CompleteNow());
                }

                child.Killed = true;
                n++;
            }
            else
            {
                n += KillTargetIn(child, target, complete);
            }
        }

        return n;
    }

    private static TweenHandle Transformed(TweenKind kind, Transform transform, Vector3 to, float durationSeconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Make(kind, transform, durationSeconds);
        c.To = new Vector4(to, 0);
        return new TweenHandle(c);
    }

    private static TweenCore Make(TweenKind kind, object? target, float durationSeconds)
    {
        var c = Pool.Count > 0 ? Pool.Pop() : new TweenCore();
        c.Id = ++_nextId;
        c.Kind = kind;
        c.Target = target;
        c.DurationSeconds = float.IsFinite(durationSeconds) ? Math.Max(0f, durationSeconds) : 0f;
        c.StartTime = ClockNow(TweenClock.Scaled);
        Active.Add(c);
        ById[c.Id] = c;
        return c;
    }

    private static void Release(TweenCore c)
    {
        for (int i = 0; i < c.Elements.Count; i++)
        {
            if (c.Elements[i].Child is { } child)
            {
                Release(child);
            }
        }

        ById.Remove(c.Id);
        c.Clear();
        Pool.Push(c);
    }
}
