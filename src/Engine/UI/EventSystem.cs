using System.Numerics;
using Vorn.Engine.Input;

namespace Vorn.Engine.UI;

/// <summary>
/// Turns the raw pointer into UI events once per frame (in the input phase): the topmost raycast target under
/// the pointer (canvas order, then hierarchy and sibling order) gets pointer-down; pointer-up goes to the object
/// that got the down; a click needs down and up on the same object with no drag between. A drag starts after
/// the pointer moved more than <see cref="DragThresholdUnits"/> from the press and goes to the nearest object up
/// the parent chain that handles drags, so a button inside a scroll view lets the view scroll. Every event is
/// passed up the parent chain to the nearest object with a handler for it.
/// </summary>
public sealed class EventSystem
{
    private static EventSystem? _current;
    private readonly PointerEventData _data = new();
    private bool _wasDown;
    private bool _eligibleForClick;
    private bool _pressStartedOverUi;
    private GameObject? _clickTarget;
    private Vector2 _lastPosition;

    /// <summary>The process's event system; made on first use.</summary>
    public static EventSystem Current => _current ??= new EventSystem();

    /// <summary>Design units the pointer must travel from the press before a drag begins.</summary>
    public float DragThresholdUnits { get; set; } = 10f;

    /// <summary>The topmost raycast target under the pointer this frame, or null.</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>The object last pressed (focus for input fields); null after a press on nothing.</summary>
    public GameObject? Selected { get; set; }

    /// <summary>True while the pointer is over a raycast target, or while a press that began on one is held.</summary>
    public bool IsPointerOverUI => Hovered is not null || (_wasDown && _pressStartedOverUi);

    /// <summary>The shared event data (last state).</summary>
    public PointerEventData Data => _data;

    internal static void Reset() => _current = null;

    /// <summary>Dispatches this frame's pointer events from the raw input.</summary>
    public void Process(InputFrame input)
    {
        var pos = input.PointerPosition;
        bool down = input.PointerDown;
        _data.Delta = pos - _lastPosition;
        _data.Position = pos;
        _data.ScrollDelta = input.WheelDelta;
        var hit = down || _wasDown || input.PointerInside ? UIRenderer.Raycast(pos) : null;
        Hovered = hit;
        _data.Hovered = hit;

        if (down && !_wasDown)
        {
            Press(hit, pos);
        }
        else if (down && _wasDown)
        {
            Hold(pos);
        }
        else if (!down && _wasDown)
        {
            Release(hit);
        }

        if (input.WheelDelta != 0 && hit is not null)
        {
            var target = FindHandler<IScrollHandler>(hit);
            if (target is not null)
            {
                Execute<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
            }
        }

        _wasDown = down;
        _lastPosition = pos;
    }

    private void Press(GameObject? hit, Vector2 pos)
    {
        _data.PressPosition = pos;
        _data.IsDragging = false;
        _pressStartedOverUi = hit is not null;
        _eligibleForClick = true;
        var downTarget = hit is null ? null : FindHandler<IPointerDownHandler>(hit);
        _clickTarget = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        _data.PointerPress = downTarget ?? _clickTarget;
        _data.PointerDrag = hit is null ? null : FindHandler<IDragHandler>(hit);
        Selected = _data.PointerPress ?? hit;
        if (downTarget is not null)
        {
            Execute<IPointerDownHandler>(downTarget, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void Hold(Vector2 pos)
    {
        var drag = _data.PointerDrag;
        if (drag is null || !EngineObject.IsAlive(drag))
        {
            return;
        }

        if (!_data.IsDragging && Vector2.Distance(pos, _data.PressPosition) > DragThresholdUnits)
        {
            _data.IsDragging = true;
            _eligibleForClick = false;
            Execute<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
            var press = _data.PointerPress;
            if (press is not null && press != drag)
            {
                // The drag belongs to someone else: the pressed widget lets go now.
                Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
                _data.PointerPress = null;
            }
        }

        if (_data.IsDragging && _data.Delta != Vector2.Zero)
        {
            Execute<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(GameObject? hit)
    {
        var press = _data.PointerPress;
        if (press is not null && EngineObject.IsAlive(press))
        {
            Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        }

        if (_eligibleForClick && _clickTarget is not null && hit is not null && EngineObject.IsAlive(_clickTarget) && FindHandler<IPointerClickHandler>(hit) == _clickTarget)
        {
            Execute<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
        }

        if (_data.IsDragging && _data.PointerDrag is { } drag && EngineObject.IsAlive(drag))
        {
            Execute<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        }

        _data.IsDragging = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _clickTarget = null;
        _pressStartedOverUi = false;
    }

    /// <summary>The nearest object from <paramref name="start"/> up the parent chain with an enabled component implementing T.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            for (int i = 0; i < go.ComponentCount; i++)
            {
                var c = go.GetComponentAt(i);
                if (c is T && c.IsActiveAndEnabled)
                {
                    return go;
                }
            }
        }

        return null;
    }

    private void Execute<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (c is T handler && c.IsActiveAndEnabled)
            {
                call(handler, _data);
            }
        }
    }
}
