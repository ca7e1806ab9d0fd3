/*
 * Plays the menus with a gamepad and checks where the focus goes, what confirm and back do, and
 * how lists scroll. A test calls Open, which boots the game scene, opens a window or turns the
 * main menu to a page, and runs frames before handing it over. Presses then go through PadWalk,
 * which queues them on the headless backend and runs two frames for each. Results are read from
 * the shared FocusNavigator and the fixture's UIManager.
 */
using Quillmark.UI;
using Vorn.Engine.Input;
using Vorn.Engine.UI;

namespace Vorn.Game.Tests.Menus;

public sealed class PadNavigationTests : IDisposable
{
    private readonly MenuFixture _menu = new();
    private readonly PadWalk _pad;

    public PadNavigationTests()
    {
        _pad = new PadWalk(_menu.Game.Backend.ScriptedInput, n => _menu.Frames(n));
    }

    public void Dispose() => _menu.Dispose();

    // Window, the settings window's second page (key bindings) or a page of the main menu.
    public static TheoryData<string, int> Windows => new()
    {
        { UIName.VornMainUI, (int)MainPageType.Main },
        { UIName.VornMainUI, (int)MainPageType.Talent },
        { UIName.VornMainUI, (int)MainPageType.Role },
        { UIName.VornMainUI, (int)MainPageType.Level },
        { UIName.VornMainUI, (int)MainPageType.Others },
        { UIName.VornRoleShop, 0 },
        { UIName.VornRoleInfoPanel, 0 },
        { UIName.RoleSkillUIPanel, 0 },
        { UIName.VornStageUI, 0 },
        { UIName.VornSettingsUI, 0 },
        { UIName.VornSettingsUI, 1 },
        { UIName.VornGiftKeyUI, 0 },
        { UIName.VornOthersUI, 0 },
        { UIName.VornAdCashUI, 0 },
        { UIName.VornAdFreeUI, 0 },
        { UIName.VornRoleAchievement, 0 },
        { UIName.VornRankUI, 0 },
        { UIName.VornHistoryUI, 0 },
    };

    /// <summary>
    /// The page is a MainPageType for the main menu, and 1 selects the key bindings of the
    /// settings; for the other windows it has no effect.
    /// </summary>
    private BaseUI Open(string name, int page)
    {
        var main = _menu.Boot();
        if (name == UIName.VornMainUI)
        {
            _menu.Run(() => main.ChangePage((MainPageType)page));
            _menu.Frames(70);
            return main;
        }

        if (name == UIName.VornHistoryUI)
        {
            // A few runs, each with a row of its own (a longer list re-binds its rows as it scrolls).
            using var history = RunHistory.Open(_menu.Game.DataFolder);
            // The history is closed when this block ends, before the window below opens, so its
            // rows have to come from what was stored in the data folder.
            for (int i = 0; i < 3; i++)
            {
                history.Add(new RunRecord { EndedUnixSeconds = 100 + i, StageOrWave = 1 + i, Hero = 1, Outcome = "won", Replay = "r.vrp" });
            }
        }

        var ui = _menu.Run(() => UIHelp.Open(name))!;
        _menu.Frames(40);
        if (ui is VornSettingsUI settings && page == 1)
        {
            _menu.Run(() => settings.keysTab!.OnClick.Invoke());
        }

        // Presses go to the window that holds the input, so a test would be walking some other
        // window if this did not hold.
        Assert.Same(ui, _menu.Ui.GetInputTopUI());
        return ui;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_d_pad_reaches_every_button_of_the_window(string name, int page)
    {
        var ui = Open(name, page);
        // Collected before the walk, whose presses move the focus and can scroll lists. An empty
        // list would let the comparison below pass without checking anything.
        var pressable = PadWalk.Pressable(ui);
        Assert.NotEmpty(pressable);

        var reached = _pad.Reachable();
        var missed = pressable.Where(s => !reached.Contains(s)).ToList();
        Assert.True(missed.Count == 0, "not reached: " + PadWalk.Describe(missed));
        Assert.All(reached, s => Assert.True(s.Transform.IsChildOf(ui.Transform), s.GameObject.Name + " lies outside the window"));
    }

    /// <summary>
    /// Opens the same window in two separate games, closes one with Esc and the other with the pad,
    /// and compares the window names left on the stack.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_pad_back_button_does_what_Esc_does(string name, int page)
    {
        var ui = Open(name, page);
        _pad.Press(Key.Escape);
        _menu.Frames(40);
        var afterEsc = _menu.Ui.GetStackUINames();

        // The first game is taken down before the second is built, as both are reached through
        // UIManager.Instance. The test's own Dispose releases this fixture once more at the end,
        // so disposing it twice must stay harmless.
        _menu.Dispose();
        using var again = new MenuFixture();
        var pad = new PadWalk(again.Game.Backend.ScriptedInput, n => again.Frames(n));
        var main = again.Boot();
        if (name == UIName.VornMainUI)
        {
            again.Run(() => main.ChangePage((MainPageType)page));
            again.Frames(70);
        }
        else
        {
            var reopened = again.Run(() => UIHelp.Open(name))!;
            again.Frames(40);
            if (reopened is VornSettingsUI settings && page == 1)
            {
                again.Run(() => settings.keysTab!.OnClick.Invoke());
            }
        }

        pad.Press(PadButton.East);
        again.Frames(40);
        Assert.Equal(afterEsc, again.Ui.GetStackUINames());
        // Two presses that both did nothing would also leave equal stacks, so a window other than
        // the main menu must have gone from the stack too.
        if (name != UIName.VornMainUI)
        {
            Assert.DoesNotContain(name, afterEsc);
        }
    }

    [Fact]
    public void The_bottom_button_confirms_the_focus_and_opens_the_window_it_names()
    {
        var main = (VornMainUI)Open(UIName.VornMainUI, (int)MainPageType.Others);
        // The first pad press shows the ring where the focus already is, so this checks the page's
        // opening focus and not a move.
        _pad.Press(PadButton.DpadDown);
        var settingsBtn = PadWalk.Pressable(main).Single(s => s.GameObject.Name == "SettingsBtn" && s.Transform.IsChildOf(main.pageItems[(int)MainPageType.Others].Transform));
        Assert.Same(settingsBtn, PadWalk.Nav.Focused);

        _pad.Press(PadButton.South);
        _menu.Frames(40);
        Assert.Equal(UIName.VornSettingsUI, _menu.Ui.GetTopUIName());

        // Closing it with B gives the focus back to the button that opened it.
        _pad.Press(PadButton.East);
        _menu.Frames(40);
        Assert.Equal(UIName.VornMainUI, _menu.Ui.GetTopUIName());
        _menu.Frames(2);
        Assert.Same(settingsBtn, PadWalk.Nav.Focused);
    }

    [Fact]
    public void A_page_turned_with_the_shoulders_takes_the_focus_to_its_main_button_unless_it_is_on_the_tabs()
    {
        var main = (VornMainUI)Open(UIName.VornMainUI, (int)MainPageType.Main);
        _pad.Press(PadButton.DpadDown);
        Assert.Equal("StartBtn", PadWalk.Nav.Focused!.GameObject.Name);
        _pad.Press(PadButton.RightShoulder);
        Assert.Equal(MainPageType.Level, main.selectPage);
        Assert.Equal("StageBtn", PadWalk.Nav.Focused!.GameObject.Name);

        _menu.Frames(70);
        // The second half starts from a tab: turning from Level back to Main must then leave the
        // focus where it is.
        _menu.Run(() => PadWalk.Nav.SetFocus(main.tabButtons[3]));
        _pad.Press(PadButton.LeftShoulder);
        Assert.Equal(MainPageType.Main, main.selectPage);
        Assert.Same(main.tabButtons[3], PadWalk.Nav.Focused);
    }

    [Fact]
    public void The_ring_is_shown_after_the_pad_or_keys_and_hidden_after_the_pointer()
    {
        Open(UIName.VornMainUI, (int)MainPageType.Main);
        Assert.False(PadWalk.Nav.ShowsFocus);
        _pad.Press(PadButton.DpadUp);
        Assert.True(PadWalk.Nav.ShowsFocus);
        Assert.True(PadWalk.Nav.Focused!.FocusFirst); // the start button: the first press only showed it

        var input = _menu.Game.Backend.ScriptedInput;
        input.Enqueue(f => { f.PointerInside = true; f.PointerPosition = new System.Numerics.Vector2(5, 5); });
        _menu.Frames(2);
        Assert.False(PadWalk.Nav.ShowsFocus);

        _pad.Press(Key.Down);
        Assert.True(PadWalk.Nav.ShowsFocus);
    }

    [Fact]
    public void Moving_down_a_list_scrolls_it_to_its_last_item()
    {
        var ui = Open(UIName.RoleSkillUIPanel, 0);
        var scroll = ui.GetComponentInChildren<ScrollRect>()!;
        Assert.True(scroll.VerticalNormalizedPosition > 0.95f);
        var items = PadWalk.Pressable(ui).Where(s => s.Transform.IsChildOf(scroll.Content!.Transform)).ToList();
        // Screen Y grows downwards, so the largest Y is the lowest item. The widget is remembered
        // and not its rectangle, which changes as the list scrolls.
        var lowest = items.MaxBy(s => RectTransform.Of(s.GameObject).ScreenRect.Y)!;

        _pad.Press(PadButton.DpadDown);
        // Limited to 30 presses, so that a focus that gets stuck ends in the failed assertion
        // below and not in an endless loop.
        for (int i = 0; i < 30 && PadWalk.Nav.Focused != lowest; i++)
        {
            _pad.Press(PadButton.DpadDown);
        }

        Assert.Same(lowest, PadWalk.Nav.Focused);
        Assert.True(scroll.VerticalNormalizedPosition < 0.05f, $"the list stopped at {scroll.VerticalNormalizedPosition}");
        // Both rectangles are read after the scrolling: the focused item must lie in the viewport
        // with its top and its bottom edge.
        var view = RectTransform.Of(scroll.Viewport!.GameObject).ScreenRect;
        var shown = RectTransform.Of(lowest.GameObject).ScreenRect;
        Assert.True(shown.Y >= view.Y && shown.YMax <= view.YMax, $"{shown} lies outside the view {view}");
    }

    [Fact]
    public void A_list_without_buttons_scrolls_with_the_d_pad()
    {
        var ui = Open(UIName.VornRoleAchievement, 0);
        var scroll = ui.GetComponentInChildren<ScrollRect>()!;
        float top = scroll.VerticalNormalizedPosition;
        _pad.Press(PadButton.DpadDown);
        // The press before the loop can be spent on showing the ring, so four more follow to move
        // the list by over a twentieth of its range.
        for (int i = 0; i < 4; i++)
        {
            _pad.Press(PadButton.DpadDown);
        }

        Assert.True(scroll.VerticalNormalizedPosition < top - 0.05f, $"{top} -> {scroll.VerticalNormalizedPosition}");
        float down = scroll.VerticalNormalizedPosition;
        _pad.Press(PadButton.DpadUp);
        Assert.True(scroll.VerticalNormalizedPosition > down);
    }
}
