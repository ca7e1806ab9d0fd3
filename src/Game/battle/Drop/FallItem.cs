using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// A drop lying in the world (a gem, coin or chest) and its flight to the role: it jerks toward the role, backs off
/// to <see cref="RecoilDistance"/> behind where it lay, then flies to the role at <see cref="AnimSpeed"/> and is
/// collected within the pick radius. No Update of its own: <see cref="FallItemManager"/> runs the flight.
/// </summary>
public class FallItem : Component, IPoolable
{
    public const int StatusLying = 0;
    public const int StatusRecoil = 1;
    public const int StatusFlying = 2;
    public const int StatusCollected = 3;

    public const float DefaultAnimSpeed = 9f;
    public const float RecoilDistance = 0.8f;

    public int id;
    public int AnimStatus;
    public float AnimSpeed = DefaultAnimSpeed;
    public Vector2 AnimPos;

    // Places in the manager's lists: the kind's list of items in the world and the list of flying items (-1: not in it).
    internal int Kind = -1;
    internal int Slot = -1;
    internal int FlySlot = -1;

    /// <summary>Bumped every time the copy is taken from its pool.</summary>
    public int Generation { get; private set; }

    /// <summary>True while the item is in the world (lying or flying) and not yet collected.</summary>
    public bool InWorld => Slot >= 0;

    public void Initialize(int ItemId)
    {
        id = ItemId;
        AnimStatus = StatusLying;
    }

    public bool CanPlayAnimation() => AnimStatus == StatusLying;

    /// <summary>
    /// One step of the flight toward <paramref name="rolePosition"/> over <paramref name="scaledDeltaSeconds"/>;
    /// collects the item through the manager once it is within <paramref name="pickRadius"/> in the flying phase.
    /// </summary>
    public void PlayPickUpAnim(float scaledDeltaSeconds, Vector2 rolePosition, float pickRadius)
    {
        var t = Transform;
        var q = t.Position2D;
        Vector2 target;
        switch (AnimStatus)
        {
            case StatusLying:
                AnimStatus = StatusRecoil;
                AnimPos = q + (RecoilDistance * UnitOrZero(q - rolePosition));
                target = rolePosition;
                break;
            case StatusRecoil:
                target = AnimPos;
                break;
            case StatusFlying:
                if (Vector2.Distance(rolePosition, q) < pickRadius)
                {
                    AnimStatus = StatusCollected;
                    FallItemManager.Instance?.ObtainItem(id, this);
                    return;
                }

                target = rolePosition;
                break;
            default:
                return;
        }

        float stepLength = AnimSpeed * scaledDeltaSeconds;
        var step = stepLength * UnitOrZero(target - q);
        var local = t.LocalPosition;
        t.LocalPosition = new Vector3(local.X + step.X, local.Y + step.Y, local.Z);
        if (stepLength >= Vector2.Distance(q, AnimPos))
        {
            AnimStatus = StatusFlying;
        }
    }

    public virtual void Spawn() => Generation++;

    public virtual void Despawn() => AnimStatus = StatusLying;

    /// <summary>
    /// The item's look played on by <paramref name="scaledDeltaSeconds"/> of battle time (gems turn their frames);
    /// returns the battle seconds until its picture next changes, when the manager steps it again (infinity for a
    /// still item). A picture turned is written to the renderer and to <paramref name="look"/>, the quad the
    /// manager's batch draws.
    /// </summary>
    internal virtual float StepLook(float scaledDeltaSeconds, ref SpriteBatch.Quad look) => float.PositiveInfinity;

    /// <summary>
    /// Hands the item's look to the manager's batch: its renderer goes off and <paramref name="look"/> takes its
    /// picture, tint, mirroring and place. A pooled copy keeps its renderer off between uses, each of which is in
    /// the world, where the batch draws it.
    /// </summary>
    internal void HandLookTo(ref SpriteBatch.Quad look)
    {
        var t = Transform;
        if (_look is not { Size: null } sp)
        {
            // A look sized by hand draws itself; the quad keeps only the place.
            look.Position = t.Position2D;
            look.Sprite = null;
            return;
        }

        sp.Enabled = false;
        look.Take(sp, t.Position2D, t.LossyScale, t.Rotation);
    }

    private SpriteRenderer? _look;

    protected override void Awake() => _look = GetComponent<SpriteRenderer>();

    private static Vector2 UnitOrZero(Vector2 v)
    {
        float len = v.Length();
        return len > 0f ? v / len : Vector2.Zero;
    }
}

/// <summary>An experience gem: turns through <see cref="LoopFrames"/>, one every <see cref="FrameTime"/> seconds of battle time.</summary>
public sealed class FallExp : FallItem
{
    public const float DefaultFrameTime = 0.2f;

    public Sprite[] LoopFrames = [];
    public SpriteRenderer? Render;
    public float FrameTime = DefaultFrameTime;
    public float timeCur;

    private int _shown = -1;

    internal override float StepLook(float scaledDeltaSeconds, ref SpriteBatch.Quad look)
    {
        int n = LoopFrames.Length;
        if (n == 0 || Render is null || FrameTime <= 0f)
        {
            return float.PositiveInfinity;
        }

        timeCur += scaledDeltaSeconds;
        float turns = MathF.Floor(timeCur / FrameTime);
        int frame = (int)turns % n;
        if (frame != _shown)
        {
            _shown = frame;
            Render.Sprite = LoopFrames[frame];
            if (look.Sprite is not null)
            {
                look.Sprite = Render.Sprite;
            }
        }

        // The next picture is due when the time reaches the next whole frame.
        return ((turns + 1f) * FrameTime) - timeCur;
    }

    public override void Spawn()
    {
        base.Spawn();
        timeCur = 0f;
    }

    protected override void Awake()
    {
        base.Awake();
        Render = GetComponent<SpriteRenderer>();
        // The gem turns its own frames; the template's clip player would only fight it.
        if (GetComponent<SpriteAnimation>() is { } anim)
        {
            anim.Enabled = false;
        }
    }
}
