/*
 * Drives ZelButton and UIBtnEffect by calling their pointer and drag handlers directly, without
 * going through input or hit testing. The first tests cover the one-click state of ZelButton. The
 * others cover the press effect, which depends on the Button beside it and can pass drags on to a
 * list set as dragTarget. The tests use one PointerEventData per instance, and only the drag test
 * fills it in.
 */
using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Tests.Framework.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly PointerEventData _pointer = new();

    public void Dispose() => _ui.Dispose();

    public static TheoryData<bool, int, int, int> OneClickCases => new()
    {
        // oneClick, clicks, normal clicks, gray clicks
        { true, 1, 1, 0 },
        { true, 3, 1, 2 },
        { false, 3, 3, 0 },
    };

    /// <summary>
    /// With oneClick set, three clicks give one normal call and two gray ones. Without it all three
    /// are normal and the gray handler stays silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneClickCases))]
    public void A_one_click_button_reacts_once_and_then_only_runs_its_gray_handler(bool oneClick, int clicks, int normal, int gray)
    {
        var button = new GameObject("b").AddComponent<ZelButton>();
        button.oneClick = oneClick;
        int normalCount = 0, grayCount = 0;
        button.OnClick.AddListener(() => normalCount++);
        button.ButtonGrayHandler.AddListener(() => grayCount++);
        for (int i = 0; i < clicks; i++)
        {
            button.OnPointerClick(_pointer);
        }

        Assert.Equal(normal, normalCount);
        Assert.Equal(gray, grayCount);
    }

    [Fact]
    public void Resetting_a_spent_button_makes_the_next_click_normal_again()
    {
        var button = new GameObject("b").AddComponent<ZelButton>();
        int normalCount = 0;
        button.OnClick.AddListener(() => normalCount++);
        button.OnPointerClick(_pointer);
        // This click is swallowed because oneClick is on by default here: of the three clicks only
        // the first and the one after the reset count, which gives 2.
        button.OnPointerClick(_pointer);
        button.ResetButton();
        button.OnPointerClick(_pointer);
        Assert.Equal(2, normalCount);
        Assert.True(button.IsClick);
    }

    [Fact]
    public void The_press_effect_shrinks_and_offsets_and_the_release_restores()
    {
        var go = RectTransform.Create("b").GameObject;
        go.Transform.LocalPosition = new Vector3(10, 20, 0);
        var button = go.AddComponent<Button>();
        // Keeps the button's own press scaling neutral, so that the 0.94 measured below comes from
        // the effect alone.
        button.PressScale = 1f;
        var effect = go.AddComponent<UIBtnEffect>();
        effect.offset = new Vector3(0, -4, 0);
        // The effect finds the Button on its own object, which is why the button is added first.
        Assert.Same(button, effect.btn);

        effect.OnPointerDown(_pointer);
        Assert.Equal(new Vector3(0.94f, 0.94f, 1f), go.Transform.LocalScale);
        // The offset is added to the resting position: 20 - 4 = 16 on Y, with X unchanged.
        Assert.Equal(new Vector3(10, 16, 0), go.Transform.LocalPosition);
        effect.OnPointerUp(_pointer);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(new Vector3(10, 20, 0), go.Transform.LocalPosition);
        Assert.False(effect.downDealed);
    }

    [Fact]
    public void A_non_interactable_button_gets_no_press_effect_but_still_stops_its_list()
    {
        var list = RectTransform.Create("list").GameObject;
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Velocity = new Vector2(0, 300);
        var go = RectTransform.Create("b", list.Transform).GameObject;
        var button = go.AddComponent<Button>();
        button.Interactable = false;
        var effect = go.AddComponent<UIBtnEffect>();
        effect.dragTarget = list;

        effect.OnPointerDown(_pointer);
        // Stopping the list does not depend on the button being interactable. Only the scale and
        // offset are held back, and downDealed stays false to record that no press was applied.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.False(effect.downDealed);
    }

    [Fact]
    public void A_drag_that_starts_on_the_button_scrolls_its_list()
    {
        // The content is 1000 high in a viewport of 200, so there is room to scroll.
        var view = RectTransform.Create("view").Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        view.GameObject.AddComponent<Image>();
        var content = RectTransform.Create("content", view.Transform).Place(new Vector2(0.5f, 1f), new Vector2(200, 1000), Vector2.Zero);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        // Without inertia the content moves only through the drag events themselves.
        scroll.Inertia = false;
        var buttonRect = RectTransform.Create("b", content.Transform).Place(new Vector2(0.5f, 1f), new Vector2(100, 60), new Vector2(0, -20));
        buttonRect.GameObject.AddComponent<Image>();
        buttonRect.GameObject.AddComponent<Button>();
        var effect = buttonRect.GameObject.AddComponent<UIBtnEffect>();
        effect.dragTarget = view.GameObject;
        // One frame runs before the starting position is read, so that any change made by the
        // first update is not mistaken for the effect of the drag.
        _ui.Frames(1);

        float before = content.AnchoredPosition.Y;
        // The pointer goes from Y 600 to 520, matching the delta of -80. The handlers are called
        // in the order begin, drag, end, as the event system would do it.
        _pointer.Position = new Vector2(360, 600);
        _pointer.PressPosition = _pointer.Position;
        _pointer.Delta = new Vector2(0, -80);
        effect.OnBeginDrag(_pointer);
        _pointer.Position = new Vector2(360, 520);
        effect.OnDrag(_pointer);
        effect.OnEndDrag(_pointer);
        // Only a change is required, so the test does not fix the direction or the distance.
        Assert.NotEqual(before, content.AnchoredPosition.Y);
    }
}
