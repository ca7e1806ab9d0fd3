/*
 * Builds a crowded screen and checks that dragging its list allocates no managed memory on the
 * test's thread once warm. The screen mixes rich text, a radial fill, a masked list of 200 button
 * rows and a focused input field. The same drag runs twice to fill caches and a third time between
 * two readings of the allocation counter. Later checks make sure the measured frames really drew
 * and scrolled.
 */
using System.Numerics;
using Vorn.Engine.Tests.Text;
using Vorn.Engine.UI;
using UiText = Vorn.Engine.UI.Text;

namespace Vorn.Engine.Tests.UI;

[Collection("engine")]
public sealed class UiAllocationTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_busy_screen_draws_hit_tests_and_scrolls_without_allocating()
    {
        var fonts = new FixedFonts();
        var canvas = _ui.Canvas();
        UiText Label(Transform parent, string value)
        {
            var t = RectTransform.Create("Label", parent).Stretch().GameObject.AddComponent(new UiText { Value = value, Fonts = fonts, FontSize = 20 });
            return t;
        }

        Label(UiFixture.Box(canvas.Transform, "Title", 0, 0, 720, 80).Transform, "<b>Title</b> <color=red>red</color> 标题");
        var fill = UiFixture.Box(canvas.Transform, "Radial", 0, 100, 100, 100).GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0.6f;

        var view = UiFixture.Box(canvas.Transform, "View", 0, 300, 400, 400);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("Content", view.Transform);
        // The content spans the view's width and hangs from its top edge; its 200 rows of 40 make
        // it 8000 units tall inside a view of 400.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 40 * 200);
        scroll.Content = content;
        for (int i = 0; i < 200; i++)
        {
            var row = UiFixture.Box(content.Transform, "Row", 0, i * 40, 400, 38);
            row.GameObject.AddComponent<Button>();
            Label(row.Transform, "第 " + i + " 行 Row " + i);
        }

        var field = UiFixture.Box(canvas.Transform, "Field", 0, 800, 400, 60);
        var input = field.GameObject.AddComponent<InputField>();
        input.TextComponent = Label(field.Transform, string.Empty);
        input.Text = "勇者 Hero";
        _ui.Frames(2);
        input.Focus();

        // Warm up: every glyph and list has been made once.
        float scrolledTo = 0;
        // Drags up from y 600 to 400, lets the list settle for 30 frames, then drags back down, so
        // each run starts from about the same scroll position.
        void Drag()
        {
            _ui.PointerInPlace(true, 200, 600);
            for (int k = 0; k < 20; k++)
            {
                _ui.PointerInPlace(true, 200, 600 - k * 10);
            }

            _ui.PointerInPlace(false, 200, 400);
            _ui.Frames(30);
            // Read halfway, because the second drag takes the list back.
            scrolledTo = content.AnchoredPosition.Y;
            _ui.PointerInPlace(true, 200, 400);
            for (int k = 0; k < 20; k++)
            {
                _ui.PointerInPlace(true, 200, 400 + k * 10);
            }

            _ui.PointerInPlace(false, 200, 600);
            _ui.Frames(30);
        }

        Drag();
        Drag();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drag();
        // Read before the assertions, since building their interpolated message allocates too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(_ui.Engine.Host.RenderFrame.Ui.Count > 100, "the screen should have drawn something");
        // The pointer travels 200 units, so the content has to follow it nearly all the way.
        Assert.True(scrolledTo > 190, $"the list should have scrolled with the drag, reached {scrolledTo}");
        Assert.Equal(0, allocated);
    }
}
