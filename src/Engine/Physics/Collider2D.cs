using System.Numerics;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Physics;

/// <summary>
/// A 2D trigger area on its object. Every collider is a trigger: overlaps are reported to
/// <see cref="ITriggerListener"/> components, nothing is pushed apart. The shape's centre is the object's
/// world transform applied to <see cref="Offset"/> (so the offset turns and scales with the object); sizes scale
/// with the absolute lossy scale of the object. A collider takes part in the physics step while it is enabled on
/// an object active in the hierarchy. When it stops (disabled, deactivated, destroyed) while touching something,
/// the end of each contact is reported to both sides from its disable, before it goes.
/// </summary>
public abstract class Collider2D : Component
{
    internal const byte CircleKind = 0;
    internal const byte BoxKind = 1;

    internal readonly byte Kind;
    internal int Slot = -1;
    internal int WorldGeneration;

    private ITriggerListener[] _listeners = new ITriggerListener[2];
    private int _listenerCount;
    private int _listenersVersion = -1;
    private Vector2 _offset;

    private protected Collider2D(byte kind)
    {
        Kind = kind;
    }

    /// <summary>
    /// Whatever the game says this collider stands for (the monster whose body it is, say); the engine never reads
    /// it. A report can then reach the game's object from the collider it names, without searching its components.
    /// </summary>
    public object? UserData { get; set; }

    /// <summary>
    /// Whether the collider's listeners are told of its contacts, from the next step on (true unless set). While
    /// false it counts as a collider without listeners: its contacts with silent colliders are neither looked for
    /// nor kept, and those end without a report to it; a contact with a collider that listens goes on for that one
    /// alone, with its begins, stays and end as ever. Set back to true, it hears every overlap with a silent
    /// collider begin anew at the next step (those it overlapped all along too), and stays and ends of the contacts
    /// kept meanwhile. For an owner that knows its listeners can do nothing for a while (a shot past its last hit,
    /// a cooldown), so their contacts cost nothing in the meantime. Kept while the collider is disabled.
    /// </summary>
    public bool Listening
    {
        get => _listening;
        set
        {
            if (_listening != value)
            {
                _listening = value;
                Physics2D.ListeningChanged(this);
            }
        }
    }

    private bool _listening = true;

    /// <summary>Shape centre relative to the object, in the object's local units and axes.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Physics2D.ShapeChanged(this);
        }
    }

    /// <summary>World position of the shape's centre, computed now from the transform.</summary>
    public Vector2 WorldCenter => Transform.TransformPoint(Offset);

    /// <summary>Axis-aligned world bounds of the shape, computed now from the transform.</summary>
    public RectF WorldBounds
    {
        get
        {
            var c = WorldCenter;
            var h = WorldHalfExtents;
            return new RectF(c.X - h.X, c.Y - h.Y, h.X * 2f, h.Y * 2f);
        }
    }

    /// <summary>Half width and half height of <see cref="WorldBounds"/>.</summary>
    public abstract Vector2 WorldHalfExtents { get; }

    protected internal override void OnEnable() => Physics2D.Register(this);

    protected internal override void OnDisable() => Physics2D.Unregister(this);

    private void RefreshListeners(GameObject go)
    {
        if (_listenersVersion == go.ComponentsVersion)
        {
            return;
        }

        _listenersVersion = go.ComponentsVersion;
        Array.Clear(_listeners, 0, _listenerCount);
        _listenerCount = 0;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ITriggerListener l)
            {
                if (_listenerCount == _listeners.Length)
                {
                    Array.Resize(ref _listeners, _listenerCount * 2);
                }

                _listeners[_listenerCount++] = l;
            }
        }
    }

    /// <summary>Absolute lossy scale in x and y.</summary>
    private protected Vector2 AbsScale
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>True when a component of the object listens for trigger reports; refreshes the cached list when components changed.</summary>
    internal bool HasListeners()
    {
        var go = GameObject;
        if (go is null || go.IsDestroyed)
        {
            return false;
        }

        RefreshListeners(go);
        return _listenerCount > 0;
    }

    /// <summary><see cref="HasListeners"/> for the step's gather, which has the object at hand: the common case (components unchanged) inline.</summary>
    internal bool HasListenersOn(GameObject go) =>
        !go.IsDestroyed && (_listenersVersion == go.ComponentsVersion ? _listenerCount > 0 : HasListeners());

    /// <summary>Reports to the listeners, refreshing them first if the object's components changed.</summary>
    internal void Report(int kind, Collider2D other)
    {
        var go = GameObject;
        if (go is null || go.IsDestroyed)
        {
            return;
        }

        RefreshListeners(go);
        ReportToCached(kind, other);
    }

    /// <summary>
    /// Reports to the listeners found when this step gathered the collider (the step's own reports use this: a
    /// listener added by a report joins at the next step). The collider is registered, so its object is alive.
    /// </summary>
    internal void ReportToCached(int kind, Collider2D other)
    {
        // Index loop over the cached array: a report may change it (a refresh from a nested report).
        for (int i = 0; i < _listenerCount; i++)
        {
            Deliver(_listeners[i], kind, this, other);
        }
    }

    /// <summary>Copies the cached listeners (as of the last refresh) to <paramref name="into"/> from <paramref name="at"/>, growing it when full; returns the new end.</summary>
    internal int CopyListeners(ref ITriggerListener[] into, int at)
    {
        if (at + _listenerCount > into.Length)
        {
            Array.Resize(ref into, Math.Max(at + _listenerCount, into.Length * 2));
        }

        Array.Copy(_listeners, 0, into, at, _listenerCount);
        return at + _listenerCount;
    }

    /// <summary>Copies the cached listeners (as of the last refresh) into <paramref name="into"/>, growing it when short, clearing what is left of the old copy; returns how many.</summary>
    internal int SnapshotListeners(ref ITriggerListener[]? into, int oldCount)
    {
        if (_listenerCount > 0 && (into is null || into.Length < _listenerCount))
        {
            into = new ITriggerListener[Math.Max(_listenerCount, 2)];
        }

        if (into is not null)
        {
            Array.Copy(_listeners, 0, into, 0, _listenerCount);
            if (oldCount > _listenerCount)
            {
                Array.Clear(into, _listenerCount, Math.Min(oldCount, into.Length) - _listenerCount);
            }
        }

        return _listenerCount;
    }

    /// <summary>One report to one listener of <paramref name="owner"/>; a destroyed listener hears nothing, and a throw is logged.</summary>
    internal static void Deliver(ITriggerListener l, int kind, Collider2D owner, Collider2D other)
    {
        // Every listener was found among an object's components, so it is one; no checked cast on this hot path.
        if (System.Runtime.CompilerServices.Unsafe.As<Component>(l).IsDestroyed)
        {
            return;
        }

        try
        {
            switch (kind)
            {
                case Physics2D.EnterReport:
                    l.OnTriggerEnter2D(other);
                    break;
                case Physics2D.StayReport:
                    l.OnTriggerStay2D(other);
                    break;
                default:
                    l.OnTriggerExit2D(other);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{l.GetType().Name} on '{owner.GameObject?.Name}' threw in a trigger report: {ex}");
        }
    }
}

/// <summary>A trigger circle; its world radius is <see cref="Radius"/> times the larger absolute lossy scale axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public CircleCollider2D()
        : base(CircleKind)
    {
    }

    /// <summary>Radius in the object's local units; negative values count as 0.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Physics2D.ShapeChanged(this);
        }
    }

    private float _radius = 0.5f;

    /// <summary>World radius used by the physics step.</summary>
    public float WorldRadius
    {
        get
        {
            var s = AbsScale;
            return MathF.Max(Radius, 0f) * MathF.Max(s.X, s.Y);
        }
    }

    public override Vector2 WorldHalfExtents => new(WorldRadius);
}

/// <summary>
/// A trigger rectangle that stays aligned with the world axes: the object's rotation moves its centre (through
/// <see cref="Collider2D.Offset"/>) but does not turn the box.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    public BoxCollider2D()
        : base(BoxKind)
    {
    }

    /// <summary>Width and height in the object's local units; negative values count as 0.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            Physics2D.ShapeChanged(this);
        }
    }

    private Vector2 _size = Vector2.One;

    public override Vector2 WorldHalfExtents => Vector2.Max(Size, Vector2.Zero) * AbsScale * 0.5f;
}
