/*
 * Holds the state of one tween or sequence and moves it to a given time. Tween.Tick calls Goto on
 * top-level cores with the time since their start; a plain tween reads its start value once, then
 * writes an eased blend through Apply until Finish ends it. A sequence passes the time on to its
 * child cores and fires its callbacks in list order. CompleteNow takes the short way to the same
 * end. Clear must run before a core is reused from the pool.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Tweens;

/// <summary>Which clock moves a tween: scaled game time (stops while paused) or real time.</summary>
public enum TweenClock
{
    Scaled,
    Unscaled,
}

/// <summary>How a looping tween starts its next round: from the start again, or back the way it came.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}

/// <summary>
/// Decides which accessor pair, or which member of Target, Read and Apply use; a Sequence works
/// through Elements instead.
/// </summary>
internal enum TweenKind : byte
{
    Float,
    FloatOnTarget,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    LocalScale,
    Alpha,
    Sequence,
}

/// <summary>The pooled state of one tween or sequence. Handles refer to it by id, so a reused core never answers an old handle.</summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Zero while pooled. Handles compare their own id with this one, which is how they notice that
    /// the core was released or reused.
    /// </summary>
    public int Id;
    public TweenKind Kind;
    public TweenClock Clock;
    public float DelaySeconds;
    public float DurationSeconds;
    /// <summary>
    /// Number of rounds, at least 1, or -1 for endless; TweenHandle.SetLoops keeps it in that
    /// range.
    /// </summary>
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    /// <summary>
    /// Reading of the chosen clock from which Tick counts. A child ignores it, since its sequence
    /// hands it a time directly.
    /// </summary>
    public double StartTime;
    public bool Started;
    public bool Completed;
    public bool Killed;
    public bool HasFrom;
    /// <summary>
    /// Set by Tween.Adopt. Tick then neither advances this core itself nor keeps it in the active
    /// list.
    /// </summary>
    public TweenCore? Parent;
    public object? Target;
    /// <summary>
    /// Both ends of the blend, whatever the value type: a float uses X only, a color all four
    /// components, and unused components stay 0.
    /// </summary>
    public Vector4 From;
    public Vector4 To;
    public Action? OnComplete;

    /// <summary>
    /// Only the pair that matches Kind is set; kinds that work on a Target member leave these null.
    /// </summary>
    public Func<float>? FloatGet;
    public Action<float>? FloatSet;
    public Func<object, float>? TargetGet;
    public Action<object, float>? TargetSet;
    public Func<Vector2>? Vector2Get;
    public Action<Vector2>? Vector2Set;
    public Func<Vector3>? Vector3Get;
    public Action<Vector3>? Vector3Set;
    public Func<Color32>? ColorGet;
    public Action<Color32>? ColorSet;

    public readonly List<Element> Elements = new();
    /// <summary>
    /// Append point in seconds, without the sequence's delay. LastStart is where the last appended
    /// tween begins, which Join reuses.
    /// </summary>
    public float Cursor;
    public float LastStart;

    /// <summary>
    /// An ended core stays in place until Tick sweeps it, or until its sequence is released, so
    /// code that walks cores has to check this.
    /// </summary>
    public bool IsLive => !Completed && !Killed;

    /// <summary>Delay plus every round; infinite for endless loops.</summary>
    public double TotalSeconds
    {
        get
        {
            if (Kind == TweenKind.Sequence)
            {
                // Starting from Cursor lets a trailing interval count. With delay 1, Cursor 2 and
                // a 3 second child at 1.5, the total is 1 + 4.5 = 5.5. Killed children still
                // count, and an endless child makes the total infinite.
                double end = Cursor;
                for (int i = 0; i < Elements.Count; i++)
                {
                    var e = Elements[i];
                    if (e.Child is not null)
                    {
                        end = Math.Max(end, e.At + e.Child.TotalSeconds);
                    }
                    else
                    {
                        end = Math.Max(end, e.At);
                    }
                }

                return DelaySeconds + end;
            }

            return Loops < 0 ? double.PositiveInfinity : DelaySeconds + (double)DurationSeconds * Loops;
        }
    }

    /// <summary>True when the target is a scene thing that was destroyed; the tween then stops quietly.</summary>
    public bool TargetGone => Target switch
    {
        EngineObject o => o.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Puts the tween at <paramref name="time"/> seconds after its start (delay included), firing what that passes.</summary>
    public void Goto(double time)
    {
        // Returning before the start value is read means changes made to the target during the
        // delay are picked up.
        if (!IsLive || time < DelaySeconds)
        {
            return;
        }

        double local = time - DelaySeconds;
        if (Kind == TweenKind.Sequence)
        {
            GotoSequence(local);
            return;
        }

        if (!Started)
        {
            Started = true;
            if (!HasFrom)
            {
                From = Read();
            }
        }

        // The clock is a sum of float deltas: allow a little slack so the last frame is not missed by a rounding.
        double rounds = DurationSeconds <= 0f ? 0 : local / DurationSeconds;
        // A zero duration ends on the first advance past the delay, unless the tween is endless.
        if (Loops >= 0 && (DurationSeconds <= 0f || local + Async.Frame.Epsilon >= (double)DurationSeconds * Loops))
        {
            Finish();
            return;
        }

        // The whole part is the round, the fraction the place within it. With duration 2 at 2.5
        // seconds, rounds is 1.25: round 1, p 0.25, which Yoyo turns into 0.75 because odd rounds
        // run backwards.
        double round = Math.Floor(rounds);
        float p = (float)(rounds - round);
        if (LoopType == LoopType.Yoyo && ((long)round & 1) == 1)
        {
            p = 1f - p;
        }

        Apply(p);
    }

    /// <summary>Jumps to the end: every callback not yet fired fires, children complete, then this completes.</summary>
    public void CompleteNow()
    {
        if (!IsLive)
        {
            return;
        }

        if (Kind == TweenKind.Sequence)
        {
            for (int i = 0; i < Elements.Count; i++)
            {
                var e = Elements[i];
                if (e.Child is not null)
                {
                    e.Child.CompleteNow();
                }
                else if (!e.Fired)
                {
                    // Element is a struct, so the flag must be written back to the list. Doing
                    // that before the call keeps a callback that completes this sequence again
                    // from firing itself twice.
                    e.Fired = true;
                    Elements[i] = e;
                    e.Callback!();
                }
            }

            // Set before OnComplete so that the callback already sees this core as ended and
            // cannot complete it again.
            Completed = true;
            OnComplete?.Invoke();
            return;
        }

        // A tween completed during its delay has no start value yet, and a Yoyo with an even
        // number of rounds ends on it.
        if (!Started)
        {
            Started = true;
            if (!HasFrom)
            {
                From = Read();
            }
        }

        Finish();
    }

    /// <summary>
    /// Returns each field to its initial value; a new field must be reset here too, or it leaks
    /// into the next tween. Dropping delegates and Target also stops the pool from keeping them
    /// alive. Tween.Release releases the children first, because this empties Elements.
    /// </summary>
    public void Clear()
    {
        Id = 0;
        Kind = TweenKind.Float;
        Clock = TweenClock.Scaled;
        DelaySeconds = 0f;
        DurationSeconds = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Linear;
        StartTime = 0;
        Started = Completed = Killed = HasFrom = false;
        Parent = null;
        Target = null;
        From = To = Vector4.Zero;
        OnComplete = null;
        FloatGet = null;
        FloatSet = null;
        TargetGet = null;
        TargetSet = null;
        Vector2Get = null;
        Vector2Set = null;
        Vector3Get = null;
        Vector3Set = null;
        ColorGet = null;
        ColorSet = null;
        Elements.Clear();
        Cursor = 0f;
        LastStart = 0f;
    }

    /// <summary>
    /// An even number of Yoyo rounds ends back at the start: 2 rounds go out and return, 3 finish
    /// at To. An endless tween completed by hand ends at To.
    /// </summary>
    private void Finish()
    {
        bool backAtStart = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
        Apply(backAtStart ? 0f : 1f);
        Completed = true;
        OnComplete?.Invoke();
    }

    private void GotoSequence(double local)
    {
        Started = true;
        // IsLive is checked again for each element because a setter or callback may kill or
        // complete this sequence midway.
        for (int i = 0; i < Elements.Count && IsLive; i++)
        {
            var e = Elements[i];
            if (local + Async.Frame.Epsilon < e.At)
            {
                continue;
            }

            if (e.Child is not null)
            {
                // The child gets time counted from its own place and applies its own delay, loops
                // and end to it; an ended child ignores the call.
                e.Child.Goto(local - e.At);
            }
            else if (!e.Fired)
            {
                e.Fired = true;
                Elements[i] = e;
                e.Callback!();
            }
        }

        // TotalSeconds includes the delay but local does not, so the delay is taken off. An
        // infinite total is never reached.
        if (IsLive && local + Async.Frame.Epsilon >= TotalSeconds - DelaySeconds)
        {
            // Children ending with the sequence may sit a rounding short of their end; finish them exactly.
            CompleteNow();
        }
    }

    /// <summary>
    /// Blends From and To by eased progress: 10 to 20 with InQuad at 0.5 writes 12.5. Back and
    /// Elastic can push the result outside both ends.
    /// </summary>
    private void Apply(float progress)
    {
        float e = Ease == Ease.Linear ? progress : Easing.Evaluate(Ease, progress);
        var v = From + (To - From) * e;
        switch (Kind)
        {
            case TweenKind.Float: FloatSet!(v.X); break;
            case TweenKind.FloatOnTarget: TargetSet!(Target!, v.X); break;
            case TweenKind.Vector2: Vector2Set!(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: Vector3Set!(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: ColorSet!(ToColor(v)); break;
            case TweenKind.Position: ((Transform)Target!).Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalPosition: ((Transform)Target!).LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalScale: ((Transform)Target!).LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Alpha: ((IAlphaTarget)Target!).Alpha = v.X; break;
        }
    }

    /// <summary>
    /// Counterpart of Apply: a new kind needs a case in both, with its components in the same
    /// order.
    /// </summary>
    private Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.Float: return new Vector4(FloatGet!(), 0, 0, 0);
            case TweenKind.FloatOnTarget: return new Vector4(TargetGet!(Target!), 0, 0, 0);
            case TweenKind.Vector2: var v2 = Vector2Get!(); return new Vector4(v2.X, v2.Y, 0, 0);
            case TweenKind.Vector3: return new Vector4(Vector3Get!(), 0);
            case TweenKind.Color: return FromColor(ColorGet!());
            case TweenKind.Position: return new Vector4(((Transform)Target!).Position, 0);
            case TweenKind.LocalPosition: return new Vector4(((Transform)Target!).LocalPosition, 0);
            case TweenKind.LocalScale: return new Vector4(((Transform)Target!).LocalScale, 0);
            case TweenKind.Alpha: return new Vector4(((IAlphaTarget)Target!).Alpha, 0, 0, 0);
            default: return Vector4.Zero;
        }
    }

    internal static Vector4 FromColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private static Color32 ToColor(Vector4 v) => new(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W));

    /// <summary>
    /// Rounds to the nearest whole number and clamps before the cast, since an overshooting curve
    /// can leave the byte range: 260.4 becomes 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f), 0f, 255f);

    /// <summary>A sequence entry: a child tween or a callback, placed at <see cref="At"/> seconds into the sequence.</summary>
    internal struct Element
    {
        public float At;
        public TweenCore? Child;
        public Action? Callback;
        /// <summary>
        /// Used for callbacks only; a child core tracks its own end.
        /// </summary>
        public bool Fired;
    }
}
