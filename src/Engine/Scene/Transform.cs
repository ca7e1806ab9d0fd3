using System.Numerics;
using System.Runtime.InteropServices;

namespace Vorn.Engine;

/// <summary>
/// Placement of a scene object: local position (z orders drawing), rotation about z in degrees and local scale,
/// relative to the parent. World values are derived lazily and cached until this transform or an ancestor moves.
/// </summary>
/// <remarks>
/// A change touches only the transform changed: it takes a fresh stamp from one counter shared by all transforms.
/// The largest stamp along the chain to the root is the effective <see cref="Version"/>, so it moves whenever this
/// transform or an ancestor changes, and a reader of world values recomputes only the links of the chain whose
/// effective version differs from the one their cache was made at. Moving a monster thus costs nothing for its
/// children until something reads them.
/// </remarks>
// The fields a moving crowd's step reads and writes (parent, stamps, local position, turn and scale, and the feed
// and slot a move writes) are laid out together at the front, so that each visit to a transform, among
// thousands scattered over the heap, loads one or two cache lines rather than two or three. The trigger step reads
// them again only for the shapes it cannot place from its feed.
[StructLayout(LayoutKind.Explicit)]
public sealed class Transform
{
    private static readonly Transform?[] NoChildren = [];

    [FieldOffset(0)]
    private Transform? _parent;

    // This transform's own stamp (its last local change or re-parenting) and the effective version its world values
    // were worked out at; 0 is never a stamp, so a new transform computes them at the first read.
    [FieldOffset(8)]
    private long _stamp;

    // The value of the change counter when the world values were last found current. While it has not moved, no
    // transform anywhere has changed, so a read is one comparison: a pass over thousands of sprites that reads
    // each one's place several times, all under the same few holders, walks each chain once.
    [FieldOffset(16)]
    private long _checkedAt;

    [FieldOffset(24)]
    private Vector3 _localPosition;

    [FieldOffset(36)]
    private float _localRotation;

    [FieldOffset(40)]
    private Vector3 _localScale = Vector3.One;

    // The slot whose entry of the feed below this transform's moves write, plus one (0: none).
    [FieldOffset(52)]
    private int _feedSlot;

    // Where the moves are written: the trigger world's feed, handed over with the slot.
    [FieldOffset(56)]
    private IPlaceFeed? _feed;

    [FieldOffset(64)]
    private long _worldVersion;

    [FieldOffset(72)]
    private Matrix3x2 _world = Matrix3x2.Identity;

    [FieldOffset(96)]
    private float _worldZ;

    [FieldOffset(100)]
    private float _worldRotation;

    [FieldOffset(104)]
    private Vector3 _worldScale = Vector3.One;

    [FieldOffset(116)]
    private int _childHoles;

    // Children in order with holes where children left; closed up (order kept) when the holes are a real share or
    // when something asks for a child by its index. Each child knows its slot, so leaving costs nothing.
    [FieldOffset(120)]
    private Transform?[] _children = NoChildren;

    [FieldOffset(128)]
    private readonly GameObject _gameObject;

    [FieldOffset(136)]
    private int _siblingSlot = -1;

    [FieldOffset(140)]
    private int _childSlots;

    // 64 bits: at a hundred million changes a second it would take thousands of years to wrap. Never reset, so a
    // stamp is never handed out twice in a process. Only the main thread touches the scene: a plain increment does.
    private static long _changeCounter;

    internal Transform(GameObject owner)
    {
        _gameObject = owner;
        _stamp = ++_changeCounter;
    }

    public GameObject GameObject => _gameObject;

    public Transform? Parent => _parent;

    public int ChildCount => _childSlots - _childHoles;

    /// <summary>
    /// Moves (to a larger value) on every change of this transform or an ancestor and on every re-parenting along
    /// the chain, and only then; lets caches see movement cheaply by comparing with the value they were made at.
    /// Reading it walks up the chain, stopping early at a transform whose world values were read since the last
    /// change anywhere.
    /// </summary>
    public long Version
    {
        get
        {
            // Up the chain until a transform checked since the last change anywhere, whose effective version holds.
            long counter = _changeCounter;
            long v = 0;
            for (var t = this; t is not null; t = t.Parent)
            {
                if (t._checkedAt == counter)
                {
                    return t._worldVersion > v ? t._worldVersion : v;
                }

                if (t._stamp > v)
                {
                    v = t._stamp;
                }
            }

            return v;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            _stamp = ++_changeCounter;
            if (_feedSlot != 0)
            {
                _feed!.Moved(_feedSlot - 1, value.X, value.Y);
            }
        }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>World position; z is the parent's world z plus the local z.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return new Vector3(_world.M31, _world.M32, _worldZ);
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Parent.EnsureWorld();
            ref readonly var pw = ref Parent._world;
            Vector2 local;
            if (OnlyMoves(pw))
            {
                // Most holders only move (the world root, the pools): the inverse is the opposite shift, and the
                // sums are the ones the full inverse would make.
                local = new Vector2(value.X - pw.M31, value.Y - pw.M32);
            }
            else
            {
                Matrix3x2.Invert(pw, out var inv);
                local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            }

            LocalPosition = new Vector3(local, value.Z - Parent._worldZ);
        }
    }

    /// <summary>World position without z.</summary>
    public Vector2 Position2D
    {
        get
        {
            EnsureWorld();
            return new Vector2(_world.M31, _world.M32);
        }
        set => Position = new Vector3(value, Position.Z);
    }

    /// <summary>World rotation in degrees (sum of the chain's local rotations).</summary>
    public float Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }

        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>Product of the chain's local scales (ignores skew from rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _worldScale;
        }
    }

    /// <summary>The local-to-world matrix of the x/y plane.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _world;
        }
    }

    public Vector2 Right
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    public Vector2 Up
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    public Transform GetChild(int index)
    {
        CloseChildHoles();
        if ((uint)index >= (uint)_childSlots)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _children[index]!;
    }

    /// <summary>Position among the parent's children (or among the scene roots).</summary>
    public int GetSiblingIndex()
    {
        if (Parent is null)
        {
            return GameObject.Scene.RootIndexOf(GameObject);
        }

        Parent.CloseChildHoles();
        return _siblingSlot;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }

        var p = Parent;
        p.CloseChildHoles();
        int from = _siblingSlot;
        int to = Math.Clamp(index, 0, p._childSlots - 1);
        if (to < from)
        {
            Array.Copy(p._children, to, p._children, to + 1, from - to);
        }
        else if (to > from)
        {
            Array.Copy(p._children, from + 1, p._children, from, to - from);
        }

        p._children[to] = this;
        for (int i = Math.Min(from, to), hi = Math.Max(from, to); i <= hi; i++)
        {
            p._children[i]!._siblingSlot = i;
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a descendant by a path of names separated by '/'. Inactive ones are found too.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null)
            {
                return null;
            }

            Transform? next = null;
            for (int i = 0; i < current._childSlots; i++)
            {
                var c = current._children[i];
                if (c is not null && c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            current = next;
        }

        return current;
    }

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept; otherwise the local ones.
    /// Parenting under a descendant is refused.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent || parent == this || (parent is not null && parent.IsChildOf(this)))
        {
            return;
        }

        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        if (Parent is null)
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
        else
        {
            Parent.RemoveChild(this);
        }

        _parent = parent;
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent.AppendChild(this);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
            _localRotation = parent is null ? worldRot : worldRot - parent.Rotation;
            MarkDirty();
            Position = worldPos;
        }
        else
        {
            MarkDirty();
        }

        GameObject.OnParentChanged();
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>Slots of the children in order, holes included (read <see cref="ChildSlot"/> up to this).</summary>
    internal int ChildSlotCount => _childSlots;

    /// <summary>The child in that slot, or null for a hole (or past the end, where slots went while iterating).</summary>
    internal Transform? ChildSlot(int slot) => slot < _childSlots ? _children[slot] : null;

    /// <summary>Takes a child out of the list in constant time: its slot becomes a hole.</summary>
    internal void RemoveChild(Transform child)
    {
        int slot = child._siblingSlot;
        if (slot < 0 || slot >= _childSlots || _children[slot] != child)
        {
            return;
        }

        child._siblingSlot = -1;
        if (slot == _childSlots - 1)
        {
            _children[--_childSlots] = null;
            return;
        }

        _children[slot] = null;
        _childHoles++;
    }

    /// <summary>Places a newborn object's transform under <paramref name="parent"/>, before it has any component.</summary>
    internal void AttachAtBirth(Transform parent)
    {
        _parent = parent;
        parent.AppendChild(this);
        MarkDirty();
    }

    private void AppendChild(Transform child)
    {
        if (_childSlots == _children.Length)
        {
            // Full: close the holes when they are a real share, else grow.
            if (_childHoles > 0 && _childHoles * 8 >= _childSlots)
            {
                CloseChildHoles();
            }

            if (_childSlots == _children.Length)
            {
                Array.Resize(ref _children, Math.Max(4, _children.Length * 2));
            }
        }

        child._siblingSlot = _childSlots;
        _children[_childSlots++] = child;
    }

    private void CloseChildHoles()
    {
        if (_childHoles == 0)
        {
            return;
        }

        int w = 0;
        for (int r = 0; r < _childSlots; r++)
        {
            var c = _children[r];
            if (c is null)
            {
                continue;
            }

            c._siblingSlot = w;
            _children[w++] = c;
        }

        Array.Clear(_children, w, _childSlots - w);
        _childSlots = w;
        _childHoles = 0;
    }

    // A fresh stamp is larger than every stamp handed out before, so the effective version of this transform and of
    // each descendant moves past the one their caches were made at; nothing below is touched now.
    // A fed transform also tells the trigger world to read it whole: only a move is in its feed.
    private void MarkDirty()
    {
        _stamp = ++_changeCounter;
        if (_feedSlot != 0)
        {
            _feed!.Unplaced(_feedSlot - 1);
        }
    }

    /// <summary>Starts writing moves into <paramref name="feed"/>'s entry for <paramref name="slot"/>; false when this transform feeds another slot.</summary>
    internal bool AttachFeed(IPlaceFeed feed, int slot)
    {
        if (_feedSlot != 0 && (_feedSlot != slot + 1 || !ReferenceEquals(_feed, feed)))
        {
            return false;
        }

        _feed = feed;
        _feedSlot = slot + 1;
        feed.Moved(slot, _localPosition.X, _localPosition.Y);
        feed.Unplaced(slot);
        return true;
    }

    /// <summary>Stops writing into <paramref name="feed"/>'s entry for <paramref name="slot"/> (nothing when it feeds another or none).</summary>
    internal void DetachFeed(IPlaceFeed feed, int slot)
    {
        if (_feedSlot == slot + 1 && ReferenceEquals(_feed, feed))
        {
            _feedSlot = 0;
            _feed = null;
        }
    }

    /// <summary>
    /// How a shape with <paramref name="offset"/> on this transform is placed from the local x and y alone while
    /// nothing else changes: 1, at them (a root object's shape centred on it); 2, at them plus the parent's shift
    /// and the scaled offset (a transform that does not turn, under a parent that only moves); 3, at them plus the
    /// scaled offset (a root that does not turn); 0, not at all. The sums are those of the placement from the
    /// transform, so the places are the same to the bit. <paramref name="parentVersion"/> is the parent's
    /// effective version, which moves with anything that would change the shift.
    /// </summary>
    internal int FeedPlacement(Vector2 offset, out Vector2 shift, out Vector2 scaledOffset, out long parentVersion)
    {
        shift = default;
        scaledOffset = default;
        parentVersion = 0;
        var parent = _parent;
        if (parent is null && offset.X == 0f && offset.Y == 0f)
        {
            return 1;
        }

        if (_localRotation != 0f)
        {
            return 0;
        }

        scaledOffset = new Vector2(offset.X * _localScale.X, offset.Y * _localScale.Y);
        if (parent is null)
        {
            return 3;
        }

        parentVersion = parent.EnsureWorld();
        ref readonly var pw = ref parent._world;
        if (!OnlyMoves(pw))
        {
            return 0;
        }

        shift = new Vector2(pw.M31, pw.M32);
        return 2;
    }

    /// <summary>The effective version, bringing the world values up to date (cheap when read again before a change).</summary>
    internal long CurrentVersion() => EnsureWorld();

    /// <summary>
    /// The world point of <paramref name="offset"/> (in this transform's units) and the world scale, worked out
    /// without this transform's world matrix when it does not turn and its parent's world only moves (a crowd under
    /// the world root or a pool's holder): the same sums the matrix would do, so the same values. False otherwise.
    /// </summary>
    internal bool TryShiftedPoint(Vector2 offset, out Vector2 point, out Vector3 scale)
    {
        var parent = Parent;
        if (_localRotation != 0f)
        {
            point = default;
            scale = default;
            return false;
        }

        float m31 = _localPosition.X, m32 = _localPosition.Y;
        scale = _localScale;
        if (parent is not null)
        {
            parent.EnsureWorld();
            ref readonly var pw = ref parent._world;
            if (!OnlyMoves(pw))
            {
                point = default;
                return false;
            }

            m31 += pw.M31;
            m32 += pw.M32;
            scale = parent._worldScale * _localScale;
        }

        point = new Vector2((offset.X * _localScale.X) + m31, (offset.Y * _localScale.Y) + m32);
        return true;
    }

    // A world matrix that neither turns nor scales: its inverse is the opposite shift and a product with it is a shift.
    private static bool OnlyMoves(in Matrix3x2 m) => m.M11 == 1f && m.M12 == 0f && m.M21 == 0f && m.M22 == 1f;

    /// <summary>Brings the cached world values up to date along the chain; returns the effective version.</summary>
    private long EnsureWorld()
    {
        long counter = _changeCounter;
        if (_checkedAt == counter)
        {
            return _worldVersion;
        }

        _checkedAt = counter;
        var parent = Parent;
        long v = _stamp;
        if (parent is not null)
        {
            long pv = parent.EnsureWorld();
            if (pv > v)
            {
                v = pv;
            }
        }

        if (v == _worldVersion)
        {
            return v;
        }

        // Most objects never turn; skip the sine and cosine for them.
        float c = 1f, s = 0f;
        if (_localRotation != 0f)
        {
            (s, c) = MathF.SinCos(_localRotation * (MathF.PI / 180f));
        }

        var local = new Matrix3x2(
            c * _localScale.X, s * _localScale.X,
            -s * _localScale.Y, c * _localScale.Y,
            _localPosition.X, _localPosition.Y);
        // Rotation and scale are kept with the matrix, summed and multiplied down the chain as they always were.
        if (parent is null)
        {
            _world = local;
            _worldZ = _localPosition.Z;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            ref readonly var pw = ref parent._world;
            if (OnlyMoves(pw))
            {
                // Under a parent that only moves (the world root, the pools' holders) the product is a shift.
                local.M31 += pw.M31;
                local.M32 += pw.M32;
                _world = local;
            }
            else
            {
                _world = local * pw;
            }

            _worldZ = parent._worldZ + _localPosition.Z;
            _worldRotation = parent._worldRotation + _localRotation;
            _worldScale = parent._worldScale * _localScale;
        }

        _worldVersion = v;
        return v;
    }
}
