using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

/// <summary>A headless engine with helpers to build UI and to press, move and release the pointer frame by frame.</summary>
public sealed class UiFixture : IDisposable
{
    public HeadlessEngine Engine { get; } = new();

    public void Dispose() => Engine.Dispose();

    /// <summary>A root canvas covering the 720×1280 design area.</summary>
    public RectTransform Canvas(int sortingOrder = 0, string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent(new Canvas { SortingOrder = sortingOrder });
        return RectTransform.Of(go);
    }

    /// <summary>A solid image placed by its top-left corner in design units (y down), like a layout tool shows it.</summary>
    public static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var r = RectTransform.Create(name, parent).Place(new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y));
        r.GameObject.AddComponent(new Image { Color = Color32.White });
        return r;
    }

    public void Frames(int n = 1) => Engine.Frames(n);

    /// <summary>Runs one frame with the pointer at (x, y) in design units, held or not.</summary>
    public void Pointer(bool down, float x, float y)
    {
        Engine.Backend.ScriptedInput.Enqueue(f =>
        {
            f.PointerDown = down;
            f.PointerInside = true;
            f.PointerPosition = new Vector2(x, y);
        });
        Engine.Frames(1);
    }

    /// <summary>Like <see cref="Pointer"/> but sets the scripted state in place, so the call itself allocates nothing.</summary>
    public void PointerInPlace(bool down, float x, float y)
    {
        var state = Engine.Backend.ScriptedInput.State;
        state.PointerDown = down;
        state.PointerInside = true;
        state.PointerPosition = new Vector2(x, y);
        Engine.Frames(1);
    }

    /// <summary>Press at the first point, move through the rest while held, release at the last.</summary>
    public void Gesture(params Vector2[] points)
    {
        Pointer(true, points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++)
        {
            Pointer(true, points[i].X, points[i].Y);
        }

        Pointer(false, points[^1].X, points[^1].Y);
    }

    public void Click(float x, float y) => Gesture(new Vector2(x, y));
}

/// <summary>Writes every pointer event it gets into a shared journal as "name:event".</summary>
public sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string>? Journal;

    private void Note(string what) => Journal?.Add($"{GameObject.Name}:{what}");

    public void OnPointerDown(PointerEventData data) => Note("down");

    public void OnPointerUp(PointerEventData data) => Note("up");

    public void OnPointerClick(PointerEventData data) => Note("click");

    public void OnBeginDrag(PointerEventData data) => Note("begin");

    public void OnDrag(PointerEventData data) => Note("drag");

    public void OnEndDrag(PointerEventData data) => Note("end");
}

/// <summary>Handles only clicks (no drag handlers), like a plain button.</summary>
public sealed class ClickRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string>? Journal;

    private void Note(string what) => Journal?.Add($"{GameObject.Name}:{what}");

    public void OnPointerDown(PointerEventData data) => Note("down");

    public void OnPointerUp(PointerEventData data) => Note("up");

    public void OnPointerClick(PointerEventData data) => Note("click");
}
