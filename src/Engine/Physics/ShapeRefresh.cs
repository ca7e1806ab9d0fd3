using System.Numerics;
using System.Runtime.CompilerServices;
using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Physics;

/// <summary>
/// A slot's world shape as the step last worked it out, one dense record per slot that the grid streams through.
/// </summary>
internal struct Shape
{
    /// <summary>A <see cref="Bucket"/>: at an undefined place or no collider, taking part in nothing this step.</summary>
    public const int Invalid = -2;

    /// <summary>A <see cref="Bucket"/>: too large for the grids, looked up on its own.</summary>
    public const int Large = -1;

    public float Cx, Cy, Hx, Hy;
    public float Radius; // negative for a box
    public int Slot;
    public int Layer; // raw layer, 0-31
    public int Bucket; // Invalid, Large, or the shape's bucket in the grids
}

/// <summary>
/// The first stage of a step: brings every slot's world shape up to date. Per slot it keeps the collider's settings
/// as last read (read again after a change of its shape, object layer or components, which also reads its
/// listeners into the <see cref="ListenerTable"/>) and its world shape as of the transform version last seen, so a
/// step reads only the transform's version of each collider and works out the place only of those that moved. A
/// transform that only moves writes its local place into the world's <see cref="PlaceFeed"/>, and the shape is then
/// placed from the feed without reading the transform at all. Slots with no collider or at an undefined place are
/// marked <see cref="Shape.Invalid"/>, the rest 0.
/// </summary>
internal sealed class ShapeRefresh
{
    // Transforms lie scattered over the heap and nearly all are read every step: asking for them a few slots
    // ahead keeps many loads in flight instead of waiting for each.
    private const int PrefetchAhead = 12;

    private readonly PlaceFeed _feedIn;
    private readonly ListenerTable _listeners;
    private Shape[] _shapes = new Shape[256];
    private Track[] _track = new Track[256];
    private FeedPlace[] _feed = new FeedPlace[256];

    public ShapeRefresh(PlaceFeed feed, ListenerTable listeners)
    {
        _feedIn = feed;
        _listeners = listeners;
    }

    /// <summary>Per slot, the world shape (see <see cref="Shape"/>).</summary>
    public Shape[] Shapes => _shapes;

    // The rest of a slot's record, kept apart so the arrays the grids stream through stay small.
    private struct Track
    {
        public Transform? T;
        public long Seen; // transform version the world shape was worked out at
        public bool Stale; // settings to be read again from the collider
        public bool Finite;
        public bool Circle;
        public bool ScaleFinite; // the world scale of the last placement from the transform had no infinity or NaN
        public bool Fed; // the transform writes its moves into this slot's feed entry
        public float Ox, Oy, Sx, Sy; // offset; local radius (Sx) or size
    }

    // What a placement from the feed adds to the transform's x and y, noted at the last reading of the transform;
    // apart from the track so a crowd's refresh streams through small records.
    private struct FeedPlace
    {
        public Transform? Parent; // the parent the shift was taken from, and its effective version then
        public long ParentSeen;
        public float ShiftX, ShiftY, OffX, OffY; // the parent's shift and the scaled offset
    }

    public void EnsureCapacity(int slotCount)
    {
        if (_shapes.Length < slotCount)
        {
            int n = Math.Max(slotCount, _shapes.Length * 2);
            Array.Resize(ref _shapes, n);
            Array.Resize(ref _track, n);
            Array.Resize(ref _feed, n);
            _feedIn.EnsureCapacity(n);
        }
    }

    /// <summary>A collider takes the slot: everything about it is read at the next step.</summary>
    public void Claim(int slot, Collider2D c)
    {
        EnsureCapacity(slot + 1);
        ref var k = ref _track[slot];
        if (k.Fed)
        {
            k.T?.DetachFeed(_feedIn, slot);
        }

        k = default;
        k.T = c.Transform;
        k.Stale = true;
        _feed[slot] = default;
        _feedIn.Ways[slot] = 0;
    }

    /// <summary>The slot is free again: its transform stops feeding it.</summary>
    public void LetGo(int slot)
    {
        ref var k = ref _track[slot];
        if (k.Fed)
        {
            k.T?.DetachFeed(_feedIn, slot);
            k.Fed = false;
        }
    }

    /// <summary>The slot's collider, its object's layer or components changed.</summary>
    public void Invalidate(int slot)
    {
        _track[slot].Stale = true;
        _feedIn.Ways[slot] = 0;
    }

    /// <summary>Forgets every slot (for a reset of the world); the transforms stop feeding.</summary>
    public void Forget()
    {
        for (int slot = 0; slot < _track.Length; slot++)
        {
            ref var k = ref _track[slot];
            if (k.Fed)
            {
                k.T?.DetachFeed(_feedIn, slot);
            }
        }

        Array.Clear(_shapes);
        Array.Clear(_track);
    }

    /// <summary>Brings the shapes of the first <paramref name="slotCount"/> slots up to date.</summary>
    public void Run(Collider2D?[] slotOwner, int slotCount)
    {
        EnsureCapacity(slotCount);
        var shapes = _shapes;
        var track = _track;
        var feed = _feed;
        var points = _feedIn.Points;
        var ways = _feedIn.Ways;
        for (int slot = 0; slot < slotCount; slot++)
        {
            if (slot + PrefetchAhead < slotCount && ways[slot + PrefetchAhead] == 0)
            {
                CacheHint.Lines(track[slot + PrefetchAhead].T, 3);
            }

            ref var s = ref shapes[slot];
            var c = slotOwner[slot];
            if (c is null)
            {
                s.Bucket = Shape.Invalid;
                continue;
            }

            int way = ways[slot];
            if (way != 0)
            {
                ref var f = ref feed[slot];
                if (f.Parent is null || f.Parent.CurrentVersion() == f.ParentSeen)
                {
                    // Only the local x and y changed, if anything: placed from the feed without reading the transform.
                    s.Bucket = PlaceFed(ref s, ref f, way, points[slot]) ? 0 : Shape.Invalid;
                    continue;
                }
            }

            ref var k = ref track[slot];
            var t = k.T!;
            long version = t.Version;
            if (k.Stale)
            {
                ReadSettings(ref s, ref k, c, slot);
                Place(ref s, ref k, t);
                k.Seen = version;
            }
            else if (version != k.Seen)
            {
                // Placements from the feed leave the version seen as it was: any change since moved it.
                Place(ref s, ref k, t);
                k.Seen = version;
            }

            if (k.Fed)
            {
                ways[slot] = NoteFeedPlace(ref feed[slot], ref k, t);
            }

            s.Bucket = k.Finite ? 0 : Shape.Invalid;
        }
    }

    // After a placement from the transform: how the next ones can be made from the feed (the slot's way).
    private static byte NoteFeedPlace(ref FeedPlace f, ref Track k, Transform t)
    {
        int kind = t.FeedPlacement(new Vector2(k.Ox, k.Oy), out var shift, out var off, out long parentVersion);
        var parent = kind == 2 ? t.Parent : null;
        if (!ReferenceEquals(f.Parent, parent))
        {
            f.Parent = parent;
        }

        f.ParentSeen = parentVersion;
        f.ShiftX = shift.X;
        f.ShiftY = shift.Y;
        f.OffX = off.X;
        f.OffY = off.Y;
        return kind == 0 ? (byte)0 : (byte)(kind | (k.ScaleFinite ? PlaceFeed.ScaleFinite : 0));
    }

    // The same sums as the placement from the transform for the same kind, so the same place to the bit; the
    // half sizes stay those worked out last (the scale has not changed). True when the place is finite.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool PlaceFed(ref Shape s, ref FeedPlace f, int way, Vector2 p)
    {
        float cx, cy;
        switch (way & 3)
        {
            case 1:
                cx = p.X;
                cy = p.Y;
                break;
            case 2:
                cx = f.OffX + (p.X + f.ShiftX);
                cy = f.OffY + (p.Y + f.ShiftY);
                break;
            default:
                cx = f.OffX + p.X;
                cy = f.OffY + p.Y;
                break;
        }

        s.Cx = cx;
        s.Cy = cy;
        float hx = s.Hx, hy = s.Hy;
        return (way & PlaceFeed.ScaleFinite) != 0 && float.IsFinite(cx - hx) && float.IsFinite(cx + hx) && float.IsFinite(cy - hy) && float.IsFinite(cy + hy);
    }

    // Reads the collider's settings: layer, kind, offset, size and listeners.
    private void ReadSettings(ref Shape s, ref Track k, Collider2D c, int slot)
    {
        var go = c.GameObject;
        int layer = go.Layer;
        s.Layer = (uint)layer > 31 ? 0 : layer;
        s.Slot = slot;
        k.Stale = false;
        k.T = go.Transform;
        if (!k.Fed)
        {
            k.Fed = k.T.AttachFeed(_feedIn, slot);
        }

        // Who hears the reports changes only here (and when the slot is claimed or let go), so the refresh of
        // the slots that did not change leaves those records untouched.
        _listeners.Read(slot, c, go);
        var offset = c.Offset;
        k.Ox = offset.X;
        k.Oy = offset.Y;
        if (c.Kind == Collider2D.CircleKind)
        {
            k.Circle = true;
            k.Sx = MathF.Max(((CircleCollider2D)c).Radius, 0f);
            k.Sy = 0f;
        }
        else
        {
            k.Circle = false;
            var size = ((BoxCollider2D)c).Size;
            k.Sx = MathF.Max(size.X, 0f) * 0.5f;
            k.Sy = MathF.Max(size.Y, 0f) * 0.5f;
        }
    }

    // Works out the world shape from the transform.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Place(ref Shape s, ref Track k, Transform t)
    {
        Vector2 center;
        Vector3 scale;
        if (t.Parent is null && k.Ox == 0f && k.Oy == 0f)
        {
            // A root object's shape centred on it: its world place is its local one, no matrix needed.
            var at = t.LocalPosition;
            center = new Vector2(at.X, at.Y);
            scale = t.LocalScale;
        }
        else if (!t.TryShiftedPoint(new Vector2(k.Ox, k.Oy), out center, out scale))
        {
            center = Vector2.Transform(new Vector2(k.Ox, k.Oy), t.LocalToWorld);
            scale = t.LossyScale;
        }

        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        s.Cx = center.X;
        s.Cy = center.Y;
        float hx, hy;
        if (k.Circle)
        {
            float r = k.Sx * float.MaxNative(sx, sy);
            s.Radius = r;
            hx = hy = r;
        }
        else
        {
            s.Radius = -1f;
            hx = k.Sx * sx;
            hy = k.Sy * sy;
        }

        s.Hx = hx;
        s.Hy = hy;
        // The scale is checked on its own: the native max above would drop a NaN axis.
        k.ScaleFinite = float.IsFinite(sx + sy);
        k.Finite = k.ScaleFinite && float.IsFinite(center.X - hx) && float.IsFinite(center.X + hx) && float.IsFinite(center.Y - hy) && float.IsFinite(center.Y + hy);
    }
}
