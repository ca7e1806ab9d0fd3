/*
 * Drives a scrolling list that shows many entries on a few reused row objects. Build sets up a
 * canvas, viewport, content and LoopListMini without needing a frame step, and logs the list's
 * refresh and recycle callbacks in _calls. Tests then move the scroll position, change the entry
 * count or rebind a row, and compare the bound indices, row places and logged calls. For the
 * top-to-bottom list, a normalized position of 1 is the start and 0 the end. Only the animated
 * scroll needs the game fixture's frames to advance.
 */
using System.Numerics;
using OrvoFramework.UILoopListMini;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Widgets;

public sealed class LoopListTests : IDisposable
{
    private readonly GameFixture _game = new();
    /// <summary>
    /// One log for both callbacks, so their relative order can be checked. Row identifies the row
    /// object and Id the entry it was bound to. Building a list also adds calls, so a test that
    /// inspects the log clears it first.
    /// </summary>
    private readonly List<(string Kind, int Row, int Id)> _calls = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A list of <paramref name="view"/> units in a canvas, rows of <paramref name="item"/> units spaced by <paramref name="spacing"/>.</summary>
    private (LoopListMini List, ScrollRect Scroll) Build(float view, float item, float spacing, int count, LoopType type = LoopType.UpToBottom)
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        bool vertical = type is LoopType.UpToBottom or LoopType.BottomToUp;
        // The view length lies along the scroll axis; the other side is a fixed 400 or 300.
        var viewport = RectTransform.Create("List", canvas.Transform)
            .Place(new Vector2(0.5f, 0.5f), vertical ? new Vector2(400, view) : new Vector2(view, 300), Vector2.Zero);
        var content = RectTransform.Create("Content", viewport.Transform);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.MovementType = ScrollMovement.Clamped;
        var list = viewport.GameObject.AddComponent<LoopListMini>();
        list.loopType = type;
        list.offset = spacing;
        list.item = new Prefab("Row", () => RectTransform.Create("Row").Place(new Vector2(0.5f, 0.5f), new Vector2(item, item), Vector2.Zero).GameObject);
        // Direction, spacing and prefab are set before this call because Init makes and binds the
        // rows: callers read allLoopItem straight after Build.
        list.Init(count, null, r => _calls.Add(("refresh", r.instanceId, r.id)), r => _calls.Add(("recycle", r.instanceId, r.id)));
        return (list, scroll);
    }

    /// <summary>
    /// The count is ceil(view / (row + spacing)) + 1, so 510 / 50 = 10.2 becomes 11 and then 12.
    /// The extra row covers a scroll that cuts a row at both edges. A pitch of zero or less gives
    /// 1, as does an empty view.
    /// </summary>
    public static TheoryData<float, float, float, int> RowCountCases => new()
    {
        // viewport, row, spacing, rows made
        { 500, 40, 10, 11 },     // 500 / 50 = 10 exactly, plus one
        { 510, 40, 10, 12 },     // a part row at the edge takes a whole one
        { 100, 300, 0, 2 },      // one row taller than the view
        { 500, 0, 0, 1 },        // rows of no size: no division by zero
        { 500, 10, -10, 1 },     // spacing eating the row: the same
        { 500, -5, 0, 1 },
        { 0, 40, 10, 1 },
    };

    [Theory]
    [MemberData(nameof(RowCountCases))]
    public void Rows_made_are_the_view_over_row_and_spacing_rounded_up_plus_one(float view, float item, float spacing, int expected)
    {
        Assert.Equal(expected, LoopListBase.ShowCountFor(view, item, spacing));
        // A thousand entries are more than any case needs, so the data cannot be what limits the
        // number of rows.
        var (list, _) = Build(view, item, spacing, 1000);
        Assert.Equal(expected, list.allLoopItem.Count);
    }

    /// <summary>Every index whose row would be on screen at this scroll, bound to exactly one shown row at its place.</summary>
    private static void AssertVisibleRangeBound(LoopListMini list, ScrollRect scroll, int count, float step, float view)
    {
        float scrolled = scroll.Content!.AnchoredPosition.Y;
        int first = Math.Max(0, (int)MathF.Floor(scrolled / step));
        // The last index is the one whose row starts before the view's lower edge. With a step of
        // 50 and a view of 500, scroll 0 gives 0 to 9, and scroll 120 gives 2 to ceil(12.4) − 1 =
        // 12, which takes all eleven rows.
        int last = Math.Min(count - 1, (int)MathF.Ceiling((scrolled + view) / step) - 1);
        var shown = new Dictionary<int, LoopItem>();
        foreach (var row in list.allLoopItem)
        {
            // Hidden rows are skipped since they stand for no entry; a shown one must have a valid
            // index that no other shown row has.
            if (row.go.ActiveSelf)
            {
                Assert.InRange(row.id, 0, count - 1);
                Assert.True(shown.TryAdd(row.id, row), $"index {row.id} is on two rows");
                Assert.Equal(-step * row.id, row.rect.AnchoredPosition.Y, 3);
            }
        }

        // Only missing indices fail here. A spare row bound just outside the view is allowed.
        for (int id = first; id <= last; id++)
        {
            Assert.True(shown.ContainsKey(id), $"index {id} should be on screen at scroll {scrolled} but no row shows it");
        }
    }

    [Fact]
    public void A_thousand_entries_scroll_end_to_end_on_the_same_eleven_rows()
    {
        var (list, scroll) = Build(500, 40, 10, 1000);
        var rows = list.allLoopItem.ToArray();
        Assert.Equal(11, rows.Length);
        // Spacing lies between rows only, so there is one gap fewer than rows: 40000 + 9990 =
        // 49990.
        Assert.Equal(1000 * 40 + 999 * 10, scroll.Content!.SizeDelta.Y, 3);

        // Top to bottom in uneven steps, then a jump back to the top: the range is covered after each move.
        scroll.VerticalNormalizedPosition = 1;
        AssertVisibleRangeBound(list, scroll, 1000, 50, 500);
        // Each step moves 0.0137 × (49990 − 500), about 678 units. That is more than the 500 in
        // view, so no row on screen before a step is still there after it. The loop stops short of
        // exactly 0, which is why the end is set separately below.
        for (float p = 1; p >= 0; p -= 0.0137f)
        {
            scroll.VerticalNormalizedPosition = p;
            AssertVisibleRangeBound(list, scroll, 1000, 50, 500);
        }

        scroll.VerticalNormalizedPosition = 0;
        AssertVisibleRangeBound(list, scroll, 1000, 50, 500);
        Assert.Contains(list.allLoopItem, r => r.id == 999);
        scroll.VerticalNormalizedPosition = 1;
        AssertVisibleRangeBound(list, scroll, 1000, 50, 500);
        Assert.Contains(list.allLoopItem, r => r.id == 0);

        // Re-bound, never made again.
        Assert.Equal(rows, list.allLoopItem.ToArray());
        // Counting the content's children also catches a row that was created but not put in
        // allLoopItem.
        Assert.Equal(11, CountRowsUnder(scroll.Content.Transform));
    }

    private static int CountRowsUnder(Transform content)
    {
        int n = 0;
        for (int i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i).GameObject.GetComponent<LoopItem>() is not null)
            {
                n++;
            }
        }

        return n;
    }

    [Fact]
    public void A_bound_row_is_recycled_before_it_is_refreshed_and_no_data_hides_and_recycles_every_row()
    {
        var (list, scroll) = Build(500, 40, 10, 30);
        _calls.Clear();
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.NotEmpty(_calls);
        // Calls must come in pairs for the same row object, the recycle first, so a handler can
        // release the old entry before the new one is bound. An odd count would fail on the index
        // i + 1.
        for (int i = 0; i < _calls.Count; i += 2)
        {
            Assert.Equal("recycle", _calls[i].Kind);
            Assert.Equal(("refresh", _calls[i].Row), (_calls[i + 1].Kind, _calls[i + 1].Row));
        }

        _calls.Clear();
        list.UpdateData(0);
        Assert.All(list.allLoopItem, r => Assert.False(r.go.ActiveSelf));
        // An index of −1 marks a row bound to nothing.
        Assert.All(list.allLoopItem, r => Assert.Equal(-1, r.id));
        Assert.Equal(list.allLoopItem.Count, _calls.Count(c => c.Kind == "recycle"));
        // Empty data is a case of its own: the usual sum of rows and gaps would give 0 × 40 − 10 =
        // −10.
        Assert.Equal(0, scroll.Content!.SizeDelta.Y);
    }

    [Fact]
    public void Fewer_entries_than_rows_show_each_once_and_hide_the_rest()
    {
        var (list, _) = Build(500, 40, 10, 3);
        // Sorted because the order of the row objects need not follow the order of the entries.
        var shown = list.allLoopItem.Where(r => r.go.ActiveSelf).Select(r => r.id).OrderBy(i => i).ToArray();
        Assert.Equal(new[] { 0, 1, 2 }, shown);
    }

    public static TheoryData<int, int> ShrinkCases => new()
    {
        // rows before, rows after (non-zero, fewer than the eleven row objects)
        { 8, 3 },
        { 11, 1 },
        { 1000, 5 },
    };

    [Theory]
    [MemberData(nameof(ShrinkCases))]
    public void A_list_that_shrinks_hides_the_rows_past_its_new_end_and_names_each_row_after_its_index(int before, int after)
    {
        var (list, _) = Build(500, 40, 10, before);

        list.UpdateData(after);

        var shown = list.allLoopItem.Where(r => r.go.ActiveSelf).ToList();
        Assert.Equal(Enumerable.Range(0, after), shown.Select(r => r.id).Order());
        Assert.All(shown, r => Assert.Equal("Item" + r.id, r.go.Name));
        Assert.All(list.allLoopItem.Where(r => !r.go.ActiveSelf), r => Assert.Equal(-1, r.id));
    }

    [Theory]
    [InlineData(0f, true)]     // at the end: new rows keep it at the end
    [InlineData(0.5f, false)]  // elsewhere: it stays where it was
    public void Adding_rows_keeps_a_list_at_its_end_only_when_it_was_there(float position, bool sticks)
    {
        var (list, scroll) = Build(500, 40, 10, 100);
        scroll.VerticalNormalizedPosition = position;
        // The content offset is compared, not the normalized position, since that shifts as the
        // content grows. Here 0.5 of 4990 − 500 is 2245 units, which would be about 0.68 once
        // there are 150 entries.
        float before = scroll.Content!.AnchoredPosition.Y;

        list.UpdateData(150);

        if (sticks)
        {
            Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
            Assert.Contains(list.allLoopItem, r => r.id == 149 && r.go.ActiveSelf);
        }
        else
        {
            Assert.Equal(before, scroll.Content.AnchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void An_index_past_the_data_leaves_a_row_as_it_was()
    {
        var (list, _) = Build(500, 40, 10, 20);
        var row = list.allLoopItem.First(r => r.id == 2);
        var place = row.rect.AnchoredPosition;
        _calls.Clear();

        // Twenty entries have indices 0 to 19, so 20 is the first one past the end. Both calls
        // must return before any recycle or refresh.
        row.RefreshId(20);
        row.RefreshId(-7);

        Assert.Equal(2, row.id);
        Assert.Equal(place, row.rect.AnchoredPosition);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Animated_scroll_reaches_its_clamped_target_within_its_time_and_a_negative_time_does_nothing()
    {
        var (list, scroll) = Build(500, 40, 10, 200);
        scroll.VerticalNormalizedPosition = 0;

        list.ScrollToTarget(0.3f, -1);
        Assert.False(list.isScrolling);

        // The target of 1.5 is clamped to 1, so the list travels from its end to its start.
        list.ScrollToTarget(1.5f, 0.5f);
        Assert.True(list.isScrolling);
        _game.Frames(15);   // a quarter second: part way
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.3f, 0.7f);
        // Makes 31 frames in all, just over the half second asked for, so the scroll has to be
        // finished.
        _game.Frames(16);
        Assert.False(list.isScrolling);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 4);
        Assert.Contains(list.allLoopItem, r => r.id == 0 && r.go.ActiveSelf);
    }

    [Theory]
    [InlineData(LoopType.BottomToUp)]
    [InlineData(LoopType.LeftToRight)]
    [InlineData(LoopType.RightToLeft)]
    public void Other_directions_place_rows_along_their_axis(LoopType type)
    {
        var (list, _) = Build(500, 40, 10, 50, type);
        // Row 3 lies three pitches of 50 from the start, so 150 along the axis; the direction
        // decides the axis and the sign.
        var row = list.allLoopItem.First(r => r.id == 3);
        var expected = type switch
        {
            LoopType.BottomToUp => new Vector2(0, 150),
            LoopType.LeftToRight => new Vector2(150, 0),
            _ => new Vector2(-150, 0),
        };
        Assert.Equal(expected, row.rect.AnchoredPosition);
    }
}
