/*
 * Checks that RowLayout stacks a column's rows downwards and sizes the column to fit them. Build
 * makes a fresh column of three rows, and each test steps a frame before reading positions, then
 * hides, moves or resizes a row and steps again. Vertical places, spacing and column height belong
 * to the layout, while a row's anchors and horizontal place stay its own.
 */
using System.Numerics;
using Vorn.Engine.UI;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Widgets;

/// <summary>The vertical rows of a window: stacked from the top at their own heights, hidden ones taking no room.</summary>
public sealed class RowLayoutTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    // A column of three rows 40, 64 and 20 tall, 6 apart; the middle one sits at the column's right edge.
    private (RowLayout Layout, RectTransform Column, RectTransform[] Rows) Build()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var column = RectTransform.Create("Column", canvas.Transform).Place(new Vector2(0.5f, 1f), new Vector2(300, 0), new Vector2(0, -50));
        var layout = column.GameObject.AddComponent<RowLayout>();
        layout.Vertical = true;
        layout.Spacing = 6;
        // The row starts at −500 so that ending at 0 proves the layout placed it.
        var top = RectTransform.Create("Top", column.Transform).Place(new Vector2(0.5f, 1f), new Vector2(200, 40), new Vector2(0, -500));
        var middle = RectTransform.Create("Middle", column.Transform).Place(new Vector2(1f, 1f), new Vector2(120, 64), new Vector2(-10, 0));
        var bottom = RectTransform.Create("Bottom", column.Transform).Place(new Vector2(0.5f, 1f), new Vector2(200, 20), Vector2.Zero);
        return (layout, column, [top, middle, bottom]);
    }

    [Fact]
    public void Rows_stack_from_the_top_keeping_their_own_horizontal_place()
    {
        var (_, column, rows) = Build();
        _game.Frames(1);

        // Each row starts below the heights and gaps before it: 40 + 6 = 46, then 46 + 64 + 6 =
        // 116. The column is 116 + 20 = 136 tall, with no gap after the last row.
        Assert.Equal([0f, -46f, -116f], rows.Select(r => r.AnchoredPosition.Y));
        Assert.Equal(136f, column.SizeDelta.Y);
        Assert.Equal(new Vector2(1f, 1f), rows[1].AnchorMin);
        Assert.Equal(-10f, rows[1].AnchoredPosition.X);
        // Nothing hangs below the column.
        Assert.Equal(column.CanvasRect.Y, rows[2].CanvasRect.Y, 3);
    }

    [Fact]
    public void A_hidden_row_takes_no_room_and_the_rows_close_up_and_open_again()
    {
        var (_, column, rows) = Build();
        _game.Frames(1);

        rows[1].GameObject.SetActive(false);
        _game.Frames(1);
        Assert.Equal(-46f, rows[2].AnchoredPosition.Y);
        // One gap goes with the hidden row: 40 + 6 + 20 = 66.
        Assert.Equal(66f, column.SizeDelta.Y);

        rows[1].GameObject.SetActive(true);
        _game.Frames(1);
        Assert.Equal(-116f, rows[2].AnchoredPosition.Y);
        Assert.Equal(136f, column.SizeDelta.Y);
    }

    [Fact]
    public void A_pressed_button_s_offset_stays_until_the_rows_themselves_change()
    {
        var (_, _, rows) = Build();
        _game.Frames(1);

        // As a button held down moves by a few units.
        rows[1].AnchoredPosition += new Vector2(0, -4);
        _game.Frames(3);
        Assert.Equal(-50f, rows[1].AnchoredPosition.Y);

        // A taller first row triggers a new layout, which drops the offset: the middle row lands
        // at −(50 + 6) = −56, not −60, and the bottom one at −(56 + 64 + 6) = −126.
        rows[0].SizeDelta = new Vector2(200, 50);
        _game.Frames(1);
        Assert.Equal(-56f, rows[1].AnchoredPosition.Y);
        Assert.Equal(-126f, rows[2].AnchoredPosition.Y);
    }
}
