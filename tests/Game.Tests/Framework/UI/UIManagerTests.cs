/*
 * Exercises the window manager through probe windows that count their hooks: stacking, pausing,
 * parking, animated closing, the input mask and the Escape key. A window is opened by name, takes
 * a place in the stack that decides its sorting order, and on closing moves to the parked list,
 * from which the next opening takes it again. Windows without animation finish closing inside the
 * call, while animated ones need frames to be run. Templates must be registered before a window
 * can be opened, which the constructor does for the common ones.
 */
using Quillmark.EventManager;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;

namespace Vorn.Game.Tests.Framework.UI;

public sealed class UIManagerTests : IDisposable
{
    private readonly UiFixture _ui = new();

    /// <summary>
    /// Runs before each test, since the test framework makes a new instance for every one. A, B and
    /// C have no animator, so they open and close within the call.
    /// </summary>
    public UIManagerTests()
    {
        foreach (var name in new[] { "A", "B", "C" })
        {
            UiFixture.RegisterProbe(name);
        }

        UiFixture.RegisterProbe("Anim", openSeconds: 0.5f, closeSeconds: 0.5f);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Opening_b_over_a_pauses_a_and_closing_b_resumes_it_with_orders_by_position()
    {
        var a = _ui.Open("A");
        var b = _ui.Open("B");
        // The sorting order follows the place in the stack: 200 for the bottom window and 100 more
        // for each one above it.
        Assert.Equal(200, UiFixture.Order(a));
        Assert.Equal(300, UiFixture.Order(b));
        Assert.True(a.Paused);
        Assert.False(b.Paused);
        Assert.Equal(["A", "B"], _ui.Manager.GetStackUINames());
        Assert.Equal("B", _ui.Manager.GetTopUIName());

        var closing = _ui.Close("B");
        Assert.True(closing.IsCompletedSuccessfully); // no animation: parked in the same call
        Assert.False(a.Paused);
        Assert.Equal(1, a.ResumeCount);
        Assert.Equal(200, UiFixture.Order(a));
        Assert.Equal(["A"], _ui.Manager.GetStackUINames());
        Assert.Contains(b, _ui.Manager.Parked);
        Assert.False(b.GameObject.ActiveSelf);
        // Lookup by name covers open windows only, so a parked window is not found even though its
        // object still exists.
        Assert.Null(_ui.Manager.GetUIByName("B"));
    }

    [Fact]
    public void Opening_a_window_twice_keeps_one_object_and_one_entry_on_top_and_runs_init_twice()
    {
        var a = _ui.Open("A");
        _ui.Open("B");
        // Opening a window that is already open moves its entry to the top and calls Init again.
        // The orders are then given out anew: B drops from 300 to 200 and A rises to 300.
        var again = _ui.Open("A");
        Assert.Same(a, again);
        Assert.Equal(["B", "A"], _ui.Manager.GetStackUINames());
        Assert.Equal(2, a.InitCount);
        Assert.Equal(300, UiFixture.Order(a));
        Assert.Equal(200, UiFixture.Order(_ui.Manager.GetUIByName("B")!));
    }

    [Fact]
    public void A_parked_window_is_reused_and_init_sees_the_open_arguments()
    {
        var a = _ui.Open("A");
        // The returned task can be ignored because A has no close animation and is parked before
        // the call returns.
        _ = _ui.Close("A");
        var args = new UIOpenEventParams("A", 7, "msg", "title", null, null);
        var again = (ProbeWindow)_ui.Run(() => UIHelp.Open(args))!;
        Assert.Same(a, again);
        // The very argument object passed to Open reaches Init, not a copy of it.
        Assert.Same(args, again.LastData);
        Assert.Empty(_ui.Manager.Parked);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Same(_ui.Manager.ShowUIRoot, a.Transform.Parent);
    }

    [Fact]
    public void Closing_the_middle_of_three_resumes_the_closing_window_itself_and_leaves_the_bottom_paused()
    {
        var a = _ui.Open("A");
        var b = _ui.Open("B");
        _ui.Open("C");
        Assert.True(a.Paused);
        Assert.True(b.Paused);

        // The resume goes to the topmost window below C that is not closing. With B removed from
        // the middle, it is B that gets the call, and A stays paused because C still covers it.
        _ = _ui.Close("B");
        Assert.Equal(1, b.ResumeCount);
        Assert.Equal(0, a.ResumeCount);
        Assert.True(a.Paused);
        Assert.Equal(["A", "C"], _ui.Manager.GetStackUINames());
        Assert.Equal(300, UiFixture.Order(_ui.Manager.GetUIByName("C")!));
    }

    [Fact]
    public void Resume_skips_windows_that_are_closing()
    {
        var a = _ui.Open("A");
        var anim = _ui.Open("Anim");
        _ui.Open("C");
        // Enough frames for the half-second open animation to end, so that the close below starts
        // from a settled window.
        _ui.Frames(40);

        // Anim starts a slow close, then C (on top) closes: the walk passes the closing Anim and resumes A.
        _ = _ui.Close("Anim");
        Assert.True(anim.IsClosing);
        // Compared as a difference, so that resumes from earlier steps do not matter.
        int before = a.ResumeCount;
        _ = _ui.Close("C");
        Assert.Equal(before + 1, a.ResumeCount);
        Assert.False(a.Paused);
    }

    [Fact]
    public void Reopening_a_window_during_its_close_animation_keeps_it_open_and_the_close_ends_without_parking()
    {
        _ui.Open("A");
        var anim = _ui.Open("Anim");
        _ui.Frames(40);
        var closing = _ui.Close("Anim");
        _ui.Frames(5);
        Assert.True(anim.IsClosing);
        Assert.True(UiFixture.MaskShown(anim));

        // Opening during the close clears IsClosing on the same object. The close task still runs
        // to its end, but it then finds the window open again and leaves it in the stack, active
        // and unmasked.
        var again = _ui.Open("Anim");
        Assert.Same(anim, again);
        Assert.False(anim.IsClosing);
        _ui.Frames(60);
        Assert.True(closing.IsCompletedSuccessfully);
        Assert.Equal(["A", "Anim"], _ui.Manager.GetStackUINames());
        Assert.Empty(_ui.Manager.Parked);
        Assert.True(anim.GameObject.ActiveSelf);
        Assert.False(UiFixture.MaskShown(anim));
    }

    [Fact]
    public void A_second_close_while_closing_finishes_at_once_and_parks_once()
    {
        _ui.Open("Anim");
        _ui.Frames(40);
        var first = _ui.Close("Anim");
        // The second call returns a completed task of its own and does not wait for the first. The
        // running close alone parks the window, hence one parked entry and one log line.
        var second = _ui.Close("Anim");
        Assert.True(second.IsCompletedSuccessfully);
        Assert.False(first.IsCompleted);
        _ui.Frames(60);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Single(_ui.Manager.Parked);
        Assert.Equal(1, _ui.Game.LogCount("BaseUI - Anim Close"));
    }

    [Fact]
    public void The_close_animation_holds_while_the_time_scale_is_zero()
    {
        var anim = _ui.Open("Anim");
        _ui.Frames(40);
        // Scaled time stands still, so no number of frames can end the animation. The window keeps
        // its place in the stack until time runs again.
        Time.TimeScale = 0f;
        var closing = _ui.Close("Anim");
        _ui.Frames(200);
        Assert.False(closing.IsCompleted);
        Assert.Equal(["Anim"], _ui.Manager.GetStackUINames());

        Time.TimeScale = 1f;
        _ui.Frames(40);
        Assert.True(closing.IsCompletedSuccessfully);
        Assert.Contains(anim, _ui.Manager.Parked);
    }

    [Fact]
    public void The_open_animation_blocks_clicks_and_input_until_it_has_run()
    {
        var anim = _ui.Open("Anim");
        // Clicks are blocked from the moment of opening, before any frame has run.
        Assert.False(anim.CanClick);
        _ui.Frames(1);
        Assert.False(anim.CanClick);
        Assert.True(UiFixture.MaskShown(anim));
        _ui.Frames(40);
        Assert.True(anim.CanClick);
        Assert.False(UiFixture.MaskShown(anim));
    }

    [Fact]
    public void A_close_during_the_open_animation_keeps_the_window_masked_until_it_is_parked()
    {
        // The close lasts longer than the opening, so that the end of the open animation falls
        // inside the close. That end must not lift the mask or allow clicks while the window is
        // still on its way out.
        UiFixture.RegisterProbe("Slow", openSeconds: 0.5f, closeSeconds: 1f);
        _ui.Open("A");
        var anim = _ui.Open("Slow");
        _ui.Frames(5);
        var closing = _ui.Close("Slow");
        _ui.Frames(40); // the open animation has ended, the close runs on
        Assert.False(closing.IsCompleted);
        Assert.True(anim.IsClosing);
        Assert.True(UiFixture.MaskShown(anim));
        Assert.False(anim.CanClick);
        // Together with the 40 frames before, this outlasts the one-second close.
        _ui.Frames(30);
        Assert.True(closing.IsCompletedSuccessfully);
        Assert.Contains(anim, _ui.Manager.Parked);
    }

    [Fact]
    public void A_window_without_animation_is_parked_with_its_mask_shown_and_init_hides_it_at_the_next_opening()
    {
        var a = _ui.Open("A");
        Assert.False(UiFixture.MaskShown(a));
        _ = _ui.Close("A");
        Assert.Contains(a, _ui.Manager.Parked);
        // The mask goes up on every close, even one that finishes at once, and parking does not
        // take it down. Init has to do that, or a reused window would stay blocked.
        Assert.True(UiFixture.MaskShown(a));
        _ui.Open("A");
        Assert.False(UiFixture.MaskShown(a));
    }

    [Fact]
    public void The_mask_lies_between_its_window_and_the_next_one_also_after_a_reorder()
    {
        var a = _ui.Open("A");
        var b = _ui.Open("B");
        var c = _ui.Open("C");
        b.SetInteractable(false);
        c.SetInteractable(false);
        // C is third in the stack and has order 400. Its mask sits 98 above that, which leaves it
        // below the next window's 500.
        Assert.Equal(498, c.GetMuskObject().GetComponent<Vorn.Engine.UI.Canvas>()!.SortingOrder);

        _ = _ui.Close("B");
        Assert.Equal(300, UiFixture.Order(c));
        // After B has gone, C moves to 300 and its mask must follow to 398. A mask left at 498
        // would cover the window opened next at 400.
        Assert.Equal(398, c.Transform.Find("Musk")!.GameObject.GetComponent<Vorn.Engine.UI.Canvas>()!.SortingOrder);
        var d = _ui.Open("B");
        Assert.Equal(400, UiFixture.Order(d));
        Assert.Equal(200, UiFixture.Order(a));
    }

    [Fact]
    public void Closing_sends_finish_close_with_the_window_name()
    {
        var closed = new List<string>();
        // The payload is cast without a check, so an event of another type would also fail the
        // test.
        ZelEventManager.Instance.RegisterEventMessage(Quillmark.EventManager.ZelEventName.FinishCloseUI, p => closed.Add(((FinishCloseUIEvent)p!).CloseUIName));
        _ui.Open("A");
        _ = _ui.Close("A");
        Assert.Equal(["A"], closed);
    }

    [Fact]
    public void Closing_parked_or_unknown_names_through_the_shortcut_does_nothing()
    {
        var a = _ui.Open("A");
        _ = _ui.Close("A");
        // UIHelp.Close is used here because the fixture's own Close calls a method on the window
        // it looks up, and a parked or unknown name gives null.
        _ui.Run(() => UIHelp.Close("A"));
        _ui.Run(() => UIHelp.Close("Never"));
        _ui.Manager.CloseUI(new UICloseEventParams("Never"));
        Assert.Single(_ui.Manager.Parked);
        Assert.Empty(_ui.Manager.Stack);
        Assert.Equal(0, _ui.Game.LogCount("Fail"));
        Assert.False(a.GameObject.ActiveSelf);
    }

    [Fact]
    public void Wrong_arguments_and_missing_templates_log_and_change_nothing()
    {
        _ui.Open("A");
        // Each method is given null and then the argument type of the other one. Each of the four
        // calls logs one error, and the stack stays as it was.
        Assert.Null(_ui.Manager.OpenUI(null));
        Assert.Null(_ui.Manager.OpenUI(new UICloseEventParams("A")));
        _ui.Manager.CloseUI(new UIOpenEventParams("A"));
        _ui.Manager.CloseUI(null);
        Assert.Equal(2, _ui.Game.LogCount("UIManager OpenUI Fail", LogType.Error));
        Assert.Equal(2, _ui.Game.LogCount("UIManager CloseUI Fail", LogType.Error));

        Assert.Null(_ui.Run(() => UIHelp.Open("NoSuchWindow")));
        // The message contains the full template path, with "UI/" put before the window name.
        Assert.Equal(1, _ui.Game.LogCount("UI/NoSuchWindow", LogType.Error));
        Assert.Equal(["A"], _ui.Manager.GetStackUINames());
    }

    [Fact]
    public void Names_are_case_sensitive()
    {
        _ui.Open("A");
        Assert.Null(_ui.Manager.GetUIByName("a"));
        _ui.Run(() => UIHelp.Close("a"));
        Assert.Equal(["A"], _ui.Manager.GetStackUINames());
    }

    [Fact]
    public void Escape_opens_the_battle_settings_once_they_exist_and_closes_closable_windows()
    {
        var battle = _ui.Open("A");
        battle.EscapeOpens = "Settings";
        // The template for "Settings" is not registered yet, so Escape gives null and leaves the
        // stack alone.
        Assert.Null(_ui.Run(() => _ui.Manager.HandleEscape()));
        Assert.Equal(["A"], _ui.Manager.GetStackUINames());

        UiFixture.RegisterProbe("Settings");
        // One entry presses the key and the next releases it, so two frames take in a full key
        // stroke and Escape acts once.
        _ui.Game.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)Vorn.Engine.Input.Key.Escape] = true);
        _ui.Game.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)Vorn.Engine.Input.Key.Escape] = false);
        _ui.Run(() => _ui.Frames(2));
        Assert.Equal(["A", "Settings"], _ui.Manager.GetStackUINames());

        var settings = _ui.Manager.GetUIByName("Settings")!;
        Assert.Null(_ui.Run(() => _ui.Manager.HandleEscape())); // not closable unless the template says so
        settings.EscapeCloses = true;
        // HandleEscape returns the window it acted on. Settings closes within the call, so A is on
        // top again and no longer paused.
        Assert.Same(settings, _ui.Run(() => _ui.Manager.HandleEscape()));
        Assert.Equal(["A"], _ui.Manager.GetStackUINames());
        Assert.False(battle.Paused);
    }

    [Fact]
    public void Escape_while_the_top_window_is_closing_does_nothing_more()
    {
        var a = _ui.Open("A");
        a.EscapeCloses = true;
        var anim = _ui.Open("Anim");
        anim.EscapeCloses = true;
        _ui.Frames(40);

        // Esc twice in quick succession: the first closes the top window; the second comes while it is closing
        // and must not reach the window below.
        var input = _ui.Game.Backend.ScriptedInput;
        // Two strokes of press and release, one entry for each of the four frames run below. The
        // release between them makes the second press count as a new one.
        foreach (bool down in new[] { true, false, true, false })
        {
            input.Enqueue(f => f.KeysDown[(int)Vorn.Engine.Input.Key.Escape] = down);
        }

        _ui.Run(() => _ui.Frames(4));
        Assert.True(anim.IsClosing);
        // The closing window still holds the top place, so a direct call finds nothing to do. A
        // would close here if Escape were passed down, since its EscapeCloses is set.
        Assert.Null(_ui.Run(() => _ui.Manager.HandleEscape()));
        _ui.Frames(60);

        Assert.Equal(["A"], _ui.Manager.GetStackUINames());
        Assert.False(a.IsClosing);
        Assert.Contains(anim, _ui.Manager.Parked);
    }

    [Fact]
    public void Canvas_local_position_of_a_centred_child_is_its_offset_from_the_canvas_centre()
    {
        var panel = Vorn.Engine.UI.RectTransform.Create("p", _ui.Manager.ShowUIRoot);
        panel.Place(new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(100, 50), new System.Numerics.Vector2(20, -30));
        var p = _ui.Manager.GetTransformInUiPosition(panel);

        // Top-left anchored 100x50 box at (20, -30) from the top-left corner; canvas pivot at its centre (360, 640).
        Assert.Equal(new System.Numerics.Vector2(20 + 50 - 360, 1280 - 30 - 25 - 640), p);
    }
}
