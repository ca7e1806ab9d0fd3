using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Quillmark.UI;

/// <summary>
/// Press feedback of a button: while held it shrinks to (<see cref="scaleX"/>, <see cref="scaleY"/>) and moves by
/// <see cref="offset"/>; on release it goes back. A press also stops the scroll view of <see cref="dragTarget"/>,
/// and drags that start on the button are passed on to it, so a list still scrolls from one of its buttons.
/// </summary>
public sealed class UIBtnEffect : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float scaleX = 0.94f;
    public float scaleY = 0.94f;
    public Vector3 pos;
    public Vector3 offset;
    public bool downDealed;

    /// <summary>The button watched; taken from the same object when not set.</summary>
    public Selectable? btn;

    /// <summary>Usually the scroll view that holds the button.</summary>
    public GameObject? dragTarget;

    protected override void Awake() => btn ??= GetComponent<Selectable>();

    public void OnPointerDown(PointerEventData data)
    {
        dragTarget?.GetComponent<ScrollRect>()?.Velocity = Vector2.Zero;
        if (IsBlocked())
        {
            return;
        }

        pos = Transform.LocalPosition;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scaleX, scaleY, scale.Z);
        Transform.LocalPosition = pos + offset;
        downDealed = true;
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (IsBlocked())
        {
            return;
        }

        Transform.LocalScale = Vector3.One;
        if (downDealed)
        {
            Transform.LocalPosition = pos;
            downDealed = false;
        }
    }

    public void OnBeginDrag(PointerEventData data) => Forward<IBeginDragHandler>(data, static (h, d) => h.OnBeginDrag(d));

    public void OnDrag(PointerEventData data) => Forward<IDragHandler>(data, static (h, d) => h.OnDrag(d));

    public void OnEndDrag(PointerEventData data) => Forward<IEndDragHandler>(data, static (h, d) => h.OnEndDrag(d));

    private bool IsBlocked() => btn is not null && (!btn.IsActiveAndEnabled || !btn.IsInteractableInHierarchy);

    private void Forward<T>(PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (dragTarget is null || dragTarget.IsDestroyed)
        {
            return;
        }

        for (int i = 0; i < dragTarget.ComponentCount; i++)
        {
            if (dragTarget.GetComponentAt(i) is T handler && dragTarget.GetComponentAt(i).IsActiveAndEnabled)
            {
                call(handler, data);
            }
        }
    }
}
