using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>The pointer's state handed to UI handlers. One instance is reused for every event; copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer in design (screen) units, y down.</summary>
    public Vector2 Position;

    /// <summary>Movement since the previous frame, design units, y down.</summary>
    public Vector2 Delta;

    /// <summary>Where the current press began, design units.</summary>
    public Vector2 PressPosition;

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta;

    /// <summary>The topmost raycast target under the pointer, or null.</summary>
    public GameObject? Hovered;

    /// <summary>The object that received the pointer-down (or would receive the click).</summary>
    public GameObject? PointerPress;

    /// <summary>The object that receives drag events for the current press.</summary>
    public GameObject? PointerDrag;

    public bool IsDragging;

    /// <summary>Canvas-space position (y up).</summary>
    public Vector2 CanvasPosition => UIUtility.ScreenToCanvas(Position);

    /// <summary>Movement in canvas space (y up).</summary>
    public Vector2 CanvasDelta => new(Delta.X, -Delta.Y);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>
/// The focused widget was confirmed with the keyboard or the pad (<see cref="FocusNavigator"/>). A widget without
/// it is confirmed as if clicked.
/// </summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>
/// A direction was pressed while this widget has the focus: true when the widget used it itself (a slider's
/// left and right), false to let the focus move on.
/// </summary>
public interface IMoveHandler
{
    bool OnMove(NavDirection direction);
}

/// <summary>The four directions the focus moves in, on the screen (up is towards the top).</summary>
public enum NavDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>Down and up on the same object without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}

/// <summary>A list of listeners called in the order added. Listeners added or removed while it runs take effect on the next call.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        _dirty |= _listeners.Remove(listener);
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        foreach (var l in _snapshot)
        {
            l();
        }
    }
}

/// <summary>A list of listeners taking one value, called in the order added.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        _dirty |= _listeners.Remove(listener);
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }

        foreach (var l in _snapshot)
        {
            l(value);
        }
    }
}
