using System.Numerics;
using Quillmark;
using Quillmark.EventManager;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// The floating joystick on the battle HUD's touch area: a drag anywhere shows the stick where it began and sends
/// the knob's direction. One parameter object is reused for every drag event, so dragging allocates nothing.
/// </summary>
public sealed class JoyStick : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The knob's reach from the stick's centre, in canvas units.</summary>
    public const float MaxOffset = 50f;

    /// <summary>The visible stick (base and knob); hidden while not dragging.</summary>
    public GameObject? joyStickShow;

    public RectTransform? coreRectTrans;

    public RectTransform? joyStickShowRectTrans;

    public bool dragging;

    public Vector2 beginDragPosition;

    public Vector3 beginCoreLocalPosition;

    private readonly VornOnJoyStickDragParams _dragParams = new() { dir = new SerializableVector2() };

    /// <summary>The direction last sent (zero while not dragging).</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>The knob's offset for a pointer at <paramref name="canvasPoint"/>: at most <see cref="MaxOffset"/> long.</summary>
    public static Vector2 KnobOffset(Vector2 canvasBegin, Vector2 canvasPoint)
    {
        var offset = canvasPoint - canvasBegin;
        float len = offset.Length();
        return len > MaxOffset ? offset * (MaxOffset / len) : offset;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        var canvas = data.CanvasPosition;
        joyStickShow?.SetActive(true);
        if (joyStickShowRectTrans is not null)
        {
            joyStickShowRectTrans.AnchoredPosition = canvas;
        }

        dragging = true;
        beginDragPosition = canvas;
        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornOnJoyStickBeginDrag, null);
        OnDrag(data);
    }

    public void OnDrag(PointerEventData data)
    {
        if (!dragging)
        {
            return;
        }

        var offset = KnobOffset(beginDragPosition, data.CanvasPosition);
        if (coreRectTrans is not null)
        {
            coreRectTrans.AnchoredPosition = new Vector2(beginCoreLocalPosition.X + offset.X, beginCoreLocalPosition.Y + offset.Y);
        }

        Direction = offset.LengthSquared() > 0f ? Vector2.Normalize(offset) : Vector2.Zero;
        _dragParams.dir!.x = Direction.X;
        _dragParams.dir.y = Direction.Y;
        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornOnJoyStickDrag, _dragParams);
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (coreRectTrans is not null)
        {
            coreRectTrans.AnchoredPosition = new Vector2(beginCoreLocalPosition.X, beginCoreLocalPosition.Y);
        }

        joyStickShow?.SetActive(false);
        dragging = false;
        Direction = Vector2.Zero;
        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornOnJoyStickEndDrag, null);
    }

    protected override void Awake()
    {
        if (joyStickShow is not null)
        {
            joyStickShowRectTrans ??= joyStickShow.GetComponent<RectTransform>();
            joyStickShow.SetActive(false);
        }

        if (coreRectTrans is not null)
        {
            var p = coreRectTrans.AnchoredPosition;
            beginCoreLocalPosition = new Vector3(p.X, p.Y, 0f);
        }
    }

    protected override void OnDisable()
    {
        // A window closed mid-drag must not leave the role walking.
        if (dragging)
        {
            dragging = false;
            Direction = Vector2.Zero;
            joyStickShow?.SetActive(false);
            ZelEventManager.Instance.SendEventMessage(ZelEventName.VornOnJoyStickEndDrag, null);
        }
    }
}
