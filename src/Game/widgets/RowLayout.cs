using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// Lays its active children out in a line, each at its current size, and sizes itself to their total. Across (the
/// default) they go left to right, bottom-aligned, arranged every frame after the updates, so widths that are being
/// tweened push their neighbours along. <see cref="Vertical"/> stacks them top to bottom as the rows of a window,
/// each keeping its own horizontal anchors and place; rows are arranged again only when the shown rows or their
/// heights change, so a pressed button's offset is left alone.
/// </summary>
public sealed class RowLayout : Component
{
    public float Spacing;

    public bool Vertical;

    private int _arrangedCount = -1;
    private float _arrangedHeights = -1f;

    // Rows stand in place from the first frame a window is shown, before any update has run.
    protected override void OnEnable()
    {
        if (Vertical)
        {
            Arrange();
        }
    }

    protected override void LateUpdate()
    {
        if (!Vertical)
        {
            Arrange();
            return;
        }

        int count = 0;
        float heights = 0f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                count++;
                heights += rect.SizeDelta.Y;
            }
        }

        if (count != _arrangedCount || heights != _arrangedHeights)
        {
            Arrange();
            _arrangedCount = count;
            _arrangedHeights = heights;
        }
    }

    public void Arrange()
    {
        var self = RectTransform.Of(GameObject);
        float along = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            if (Vertical)
            {
                rect.AnchorMin = new Vector2(rect.AnchorMin.X, 1);
                rect.AnchorMax = new Vector2(rect.AnchorMax.X, 1);
                rect.Pivot = new Vector2(rect.Pivot.X, 1);
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -along);
                along += rect.SizeDelta.Y + Spacing;
            }
            else
            {
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.Zero;
                rect.Pivot = Vector2.Zero;
                rect.AnchoredPosition = new Vector2(along, 0);
                along += rect.SizeDelta.X + Spacing;
            }
        }

        if (along > 0)
        {
            along -= Spacing;
        }

        self.SizeDelta = Vertical ? new Vector2(self.SizeDelta.X, along) : new Vector2(along, self.SizeDelta.Y);
    }
}

/// <summary>
/// Lays its active children out in a grid of <see cref="Columns"/> from the top-left, the grid centred across.
/// It arranges again only when the children or its size change, so a pressed button's offset is left alone.
/// </summary>
public sealed class GridLayout : Component
{
    public int Columns = 5;
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing = new(10, 10);

    private int _arrangedCount = -1;
    private Vector2 _arrangedSize;

    protected override void LateUpdate()
    {
        int active = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.ActiveSelf)
            {
                active++;
            }
        }

        var size = RectTransform.Of(GameObject).Size;
        if (active != _arrangedCount || size != _arrangedSize)
        {
            Arrange();
            _arrangedCount = active;
            _arrangedSize = size;
        }
    }

    public void Arrange()
    {
        var self = RectTransform.Of(GameObject);
        var size = self.Size;
        int index = 0;
        float rowWidth = Columns * CellSize.X + (Columns - 1) * Spacing.X;
        float left = (size.X - rowWidth) * 0.5f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            int col = index % Columns, row = index / Columns;
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(0, 1);
            rect.Pivot = new Vector2(0, 1);
            rect.SizeDelta = CellSize;
            rect.AnchoredPosition = new Vector2(left + col * (CellSize.X + Spacing.X), -row * (CellSize.Y + Spacing.Y));
            index++;
        }
    }
}
