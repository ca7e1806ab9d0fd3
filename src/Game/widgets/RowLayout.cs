using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// Lays its active children out left to right, bottom-aligned, each at its current width (so widths that are being
/// tweened push their neighbours along), and sizes itself to their total width. Runs after the frame's updates.
/// </summary>
public sealed class RowLayout : Component
{
    public float Spacing;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var self = RectTransform.Of(GameObject);
        float x = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(x, 0);
            x += rect.SizeDelta.X + Spacing;
        }

        if (x > 0)
        {
            x -= Spacing;
        }

        self.SizeDelta = new Vector2(x, self.SizeDelta.Y);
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
