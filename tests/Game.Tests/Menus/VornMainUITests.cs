/*
 * Drives the main menu through a fixture and checks its page tabs, slides, shoulder and key
 * switching, run entry, feature windows, taps and money label. A test usually takes the window
 * from Boot, calls a handler through _menu.Run or queues scripted input, advances some frames and
 * reads the window's public parts. The frame counts matter, because too few leave a slide running
 * with two pages active. xUnit creates and disposes an instance per test case, so _menu is not
 * shared. Page lists are indexed by MainPageType: 0 Talent, 1 Role, 2 Main, 3 Level, 4 Others.
 */
using System.Numerics;
using Quillmark.UI;
using Vorn.Engine.Input;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn.Game.Tests.Menus;

public sealed class VornMainUITests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Returns the indexes of the active pages in ascending order. One index means the menu rests
    /// on that page; two mean a slide is under way, such as [2, 4] while Main replaces Others.
    /// Tests compare the whole list, so a page left on by mistake fails them too.
    /// </summary>
    private static List<int> ActivePages(VornMainUI ui)
    {
        var active = new List<int>();
        for (int i = 0; i < ui.pageItems.Count; i++)
        {
            if (ui.pageItems[i].ActiveSelf)
            {
                active.Add(i);
            }
        }

        return active;
    }

    [Fact]
    public void The_game_starts_on_the_main_page_with_its_tab_raised()
    {
        var ui = _menu.Boot();
        Assert.Equal(MainPageType.Main, ui.selectPage);
        Assert.Equal([2], ActivePages(ui));
        Assert.Equal(VornMainUI.SelectedTabSize, RectTransform.Of(ui.pageTabs[2]).SizeDelta);
        Assert.Equal(VornMainUI.TabSize, RectTransform.Of(ui.pageTabs[0]).SizeDelta);
        // The selected tab's icon sits 80 units up; the tab click test expects it back at 0 once
        // another page is chosen.
        Assert.Equal(80f, RectTransform.Of(ui.pageIcons[2]).AnchoredPosition.Y);
        Assert.True(ui.pageTexts[2].ActiveSelf);
        Assert.False(ui.pageTexts[1].ActiveSelf);
        Assert.False(ui.rankBtn!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Main's offset is -440, so the background moves 160 units per page: -120 - 160 * index, which
    /// gives -120 - 480 = -600 for Level. Main has no row because Boot already shows it and a click
    /// on its tab starts no slide.
    /// </summary>
    public static TheoryData<MainPageType, float> BackgroundCases => new()
    {
        { MainPageType.Talent, -120f },
        { MainPageType.Role, -280f },
        { MainPageType.Level, -600f },
        { MainPageType.Others, -760f },
    };

    [Theory]
    [MemberData(nameof(BackgroundCases))]
    public void A_tab_click_slides_to_its_page_and_moves_the_background_and_tab_bar(MainPageType page, float backgroundX)
    {
        var ui = _menu.Boot();
        _menu.Run(() => ui.OnClickTab(page));
        Assert.Equal(1, _menu.Game.LogCount("切换页  " + (int)page));
        _menu.Frames(40);
        Assert.Equal([(int)page], ActivePages(ui));
        Assert.Equal(new Vector3(0, VornMainUI.PAGE_Y, 0), ui.pageItems[(int)page].Transform.LocalPosition);
        Assert.Equal(backgroundX, ui.bgTrans!.AnchoredPosition.X, 2);
        Assert.Equal(VornMainUI.SelectedTabSize, RectTransform.Of(ui.pageTabs[(int)page]).SizeDelta);
        // Index 2 is the page just left. Its tab must shrink, its icon drop and its text hide, or
        // two tabs would look selected.
        Assert.Equal(VornMainUI.TabSize, RectTransform.Of(ui.pageTabs[2]).SizeDelta);
        Assert.Equal(0f, RectTransform.Of(ui.pageIcons[2]).AnchoredPosition.Y);
        Assert.False(ui.pageTexts[2].ActiveSelf);
    }

    public static TheoryData<MainPageType, MainPageType> Slides => new()
    {
        { MainPageType.Main, MainPageType.Level },
        { MainPageType.Main, MainPageType.Talent },
        { MainPageType.Role, MainPageType.Others },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_slide_ends_within_a_third_of_a_second_with_the_screen_covered_by_the_two_pages_throughout(MainPageType from, MainPageType to)
    {
        var ui = _menu.Boot();
        // Boot leaves the menu on Main, so another start page needs a slide of its own, finished
        // before the measured one begins.
        if (from != ui.selectPage)
        {
            _menu.Run(() => ui.OnClickTab(from));
            _menu.Frames(40);
        }

        var area = RectTransform.Of(ui.MainUIPanel!).CanvasRect;
        _menu.Run(() => ui.OnClickTab(to));
        int frames = 0;
        // Two active pages mark a running slide, so the loop follows it frame by frame until the
        // old page is switched off. The click must already have activated the target; otherwise
        // the loop would end at once and the check for more than 3 frames would fail.
        while (ActivePages(ui).Count > 1)
        {
            // At 60 frames a second, 18 frames are the 0.3 s of the message. The check also stops
            // the loop if the old page never goes off.
            Assert.True(frames < 18, "the slide lasts longer than 0.3 s");
            var old = RectTransform.Of(ui.pageItems[(int)from]).CanvasRect;
            var next = RectTransform.Of(ui.pageItems[(int)to]).CanvasRect;
            // Edge to edge: together they span the page area with no gap between them.
            Assert.Equal(old.Width, MathF.Abs(next.X - old.X), 1);
            Assert.True(Math.Min(old.X, next.X) <= area.X + 0.5f && Math.Max(old.XMax, next.XMax) >= area.XMax - 0.5f,
                $"frame {frames}: pages at {old.X:0} and {next.X:0} leave part of the screen blank");
            _menu.Frames(1);
            frames++;
        }

        Assert.True(frames > 3, "the slide should be seen, not a jump");
        Assert.Equal([(int)to], ActivePages(ui));
        Assert.Equal(area.X, RectTransform.Of(ui.pageItems[(int)to]).CanvasRect.X, 1);
    }

    [Theory]
    [InlineData(MainPageType.Talent)]
    [InlineData(MainPageType.Main)]
    [InlineData(MainPageType.Others)]
    public void Every_tab_is_whole_inside_the_screen_whichever_page_is_shown(MainPageType page)
    {
        var ui = _menu.Boot();
        _menu.Run(() => ui.OnClickTab(page));
        _menu.Frames(40);
        var screen = RectTransform.Of(ui.GameObject).CanvasRect;
        // Stays null for the first tab, which has no neighbour to compare with. The overlap check
        // relies on pageTabs running from left to right, so reordering that list can fail the test
        // even when no tabs overlap.
        RectF? last = null;
        foreach (var tab in ui.pageTabs)
        {
            var r = RectTransform.Of(tab).CanvasRect;
            Assert.True(r.X >= screen.X - 0.5f && r.XMax <= screen.XMax + 0.5f, $"{tab.Name} at {r.X:0}..{r.XMax:0} is cut by the screen's edge {screen.X:0}..{screen.XMax:0}");
            if (last is { } previous)
            {
                Assert.True(r.X >= previous.XMax - 0.5f, $"{tab.Name} overlaps the tab before it");
            }

            last = r;
        }
    }

    [Fact]
    public void Clicking_the_tab_of_the_page_shown_does_nothing_and_logs_nothing()
    {
        var ui = _menu.Boot();
        _menu.Run(() => ui.OnClickTab(MainPageType.Main));
        _menu.Frames(5);
        Assert.Equal(0, _menu.Game.LogCount("切换页"));
        Assert.Equal([2], ActivePages(ui));
        Assert.Equal(new Vector3(0, VornMainUI.PAGE_Y, 0), ui.pageItems[2].Transform.LocalPosition);
    }

    [Fact]
    public void A_second_tab_click_during_a_slide_takes_over_and_ends_on_the_last_page()
    {
        var ui = _menu.Boot();
        _menu.Run(() => ui.OnClickTab(MainPageType.Level));
        _menu.Frames(20);
        _menu.Run(() => ui.OnClickTab(MainPageType.Talent));
        _menu.Frames(70);
        Assert.Equal([0], ActivePages(ui));
        Assert.Equal(-120f, ui.bgTrans!.AnchoredPosition.X, 2);
    }

    [Fact]
    public void The_shoulders_and_A_D_switch_pages_while_the_menu_is_on_top()
    {
        var ui = _menu.Boot();
        var input = _menu.Game.Backend.ScriptedInput;
        // Each queued step changes the input state for one frame, so a press and its release need
        // two frames. Without the release the button would stay held into the later checks.
        // PadConnected is set once and still holds for the other pad presses.
        input.Enqueue(f => { f.PadConnected = true; f.PadButtonsDown[(int)PadButton.RightShoulder] = true; });
        input.Enqueue(f => f.PadButtonsDown[(int)PadButton.RightShoulder] = false);
        _menu.Frames(2);
        Assert.Equal(MainPageType.Level, ui.selectPage);

        input.Enqueue(f => f.KeysDown[(int)Key.A] = true);
        input.Enqueue(f => f.KeysDown[(int)Key.A] = false);
        _menu.Frames(2);
        Assert.Equal(MainPageType.Main, ui.selectPage);

        input.Enqueue(f => f.PadButtonsDown[(int)PadButton.LeftShoulder] = true);
        input.Enqueue(f => f.PadButtonsDown[(int)PadButton.LeftShoulder] = false);
        _menu.Frames(2);
        Assert.Equal(MainPageType.Role, ui.selectPage);

        // With the stage list over the menu the keys do nothing to it.
        _menu.Frames(70);
        _menu.Run(() => UIHelp.Open(UIName.VornStageUI));
        _menu.Frames(30);
        input.Enqueue(f => f.KeysDown[(int)Key.D] = true);
        input.Enqueue(f => f.KeysDown[(int)Key.D] = false);
        input.Enqueue(f => f.PadButtonsDown[(int)PadButton.RightShoulder] = true);
        input.Enqueue(f => f.PadButtonsDown[(int)PadButton.RightShoulder] = false);
        _menu.Frames(4);
        Assert.Equal(MainPageType.Role, ui.selectPage);
    }

    /// <summary>
    /// The two sides of the limit. Stages count from 0, so index 9 means the tenth is still to be
    /// cleared, while index 10 means ten are done.
    /// </summary>
    public static TheoryData<int, bool> EndlessCases => new()
    {
        // stored stage index, enters the endless mode
        { 9, false },
        { 10, true },
    };

    [Theory]
    [MemberData(nameof(EndlessCases))]
    public void The_endless_button_needs_the_first_ten_stages(int curLevelId, bool enters)
    {
        var ui = _menu.Boot();
        DataMng.Instance.RoleSlotData.CurLevelId = curLevelId;
        var task = _menu.Run(() => ui.OnClickEndlessGame());
        _menu.Frames(40);
        Assert.True(task.IsCompletedSuccessfully);
        var tip = (TipUI?)_menu.Ui.GetUIByName(UIName.TipUI);
        if (enters)
        {
            Assert.Null(tip);
            Assert.Null(_menu.Ui.GetUIByName(UIName.VornMainUI));
            Assert.Equal(GameState.Endless, GameManager.Instance!.state);
        }
        else
        {
            Assert.Equal(MenuStrings.Get(5003), tip!.ShowMsgText!.Value);
            Assert.Same(ui, _menu.Ui.GetUIByName(UIName.VornMainUI));
            Assert.Equal(GameState.Waiting, GameManager.Instance!.state);
        }
    }

    [Fact]
    public void The_start_button_does_nothing_during_the_open_animation_or_while_a_run_is_being_entered()
    {
        // Builds the scene directly and passes only two frames, to catch the window while CanClick
        // is still false. A refused click returns a task that is already complete and leaves
        // IsEnteringRun unset.
        GameScene.Build();
        _menu.Frames(2);
        var ui = (VornMainUI)_menu.Ui.GetUIByName(UIName.VornMainUI)!;
        Assert.False(ui.CanClick);
        var early = _menu.Run(() => ui.OnClickStartGame());
        Assert.True(early.IsCompleted);
        Assert.False(ui.IsEnteringRun);

        _menu.Frames(40);
        var first = _menu.Run(() => ui.OnClickStartGame());
        Assert.True(ui.IsEnteringRun);
        var second = _menu.Run(() => ui.OnClickStartGame());
        Assert.True(second.IsCompleted);
        _menu.Frames(90);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(GameState.Gaming, GameManager.Instance!.state);
        Assert.DoesNotContain(UIName.VornMainUI, _menu.Ui.GetStackUINames());
        // The window leaves the stack but is parked rather than destroyed, which lets a later Open
        // return the same object.
        Assert.Contains(ui, _menu.Ui.Parked);
    }

    [Fact]
    public void Reopening_after_a_run_shows_the_main_page_sliding_in_from_the_page_shown_last()
    {
        var ui = _menu.Boot();
        _menu.Run(() => ui.OnClickTab(MainPageType.Others));
        _menu.Frames(70);
        _ = _menu.Run(() => ui.Close());
        _menu.Frames(30);
        Assert.Contains(ui, _menu.Ui.Parked);
        // Closing keeps the last page in selectPage. Opening sets it to Main, and the page shown
        // last is where the slide then starts.
        Assert.Equal(MainPageType.Others, ui.selectPage);

        var again = (VornMainUI)_menu.Run(() => UIHelp.Open(UIName.VornMainUI))!;
        Assert.Same(ui, again);
        Assert.Equal(MainPageType.Main, ui.selectPage);
        Assert.Equal([2, 4], ActivePages(ui));
        _menu.Frames(70);
        Assert.Equal([2], ActivePages(ui));
        Assert.Equal(-440f, ui.bgTrans!.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// Handlers are named by strings for the reflection call below; nameof turns a renamed handler
    /// into a compile error instead of a null from GetMethod.
    /// </summary>
    public static TheoryData<string, string> FeatureButtons => new()
    {
        // button handler, window it opens
        { nameof(VornMainUI.OnClickShop), UIName.VornRoleShop },
        { nameof(VornMainUI.OnClickSkillLearn), UIName.RoleSkillUIPanel },
        { nameof(VornMainUI.OnClickOpenSettingUI), UIName.VornSettingsUI },
        { nameof(VornMainUI.OnClickAddFree), UIName.VornAdFreeUI },
        { nameof(VornMainUI.OnClickOthers), UIName.VornOthersUI },
        { nameof(VornMainUI.OnClickAchievement), UIName.VornRoleAchievement },
        { nameof(VornMainUI.OnClickRank), UIName.VornRankUI },
        { nameof(VornMainUI.OnClickStage), UIName.VornStageUI },
    };

    [Theory]
    [MemberData(nameof(FeatureButtons))]
    public void Every_feature_button_opens_its_window_over_the_paused_menu_and_back_closes_it(string handler, string window)
    {
        var ui = _menu.Boot();
        // GetMethod without flags finds public methods only, and the null argument list requires a
        // handler without parameters. An overload of the same name would make the lookup
        // ambiguous.
        _menu.Run(() => typeof(VornMainUI).GetMethod(handler)!.Invoke(ui, null));
        _menu.Frames(30);

        Assert.Equal(window, _menu.Ui.GetTopUIName());
        Assert.True(ui.IsUiPause);
        Assert.Equal(0, _menu.Game.LogCount("UIManager OpenUI Fail"));
        _menu.Run(() => _menu.Ui.HandleEscape());
        _menu.Frames(30);
        Assert.Equal(UIName.VornMainUI, _menu.Ui.GetTopUIName());
        Assert.False(ui.IsUiPause);
    }

    /// <summary>
    /// Taps the centre of the target as it lies on the screen now. The point is read before the
    /// steps are queued, so the target must have stopped moving, which is why the test below waits
    /// out the slide before it taps the stage button. Position, press and release take three
    /// frames, so the pointer is already over the target when it goes down.
    /// </summary>
    private void Tap(RectTransform target)
    {
        var at = target.ScreenRect.Center;
        var input = _menu.Game.Backend.ScriptedInput;
        input.Enqueue(f =>
        {
            f.PointerInside = true;
            f.PointerPosition = at;
        });
        input.Enqueue(f => f.PointerDown = true);
        input.Enqueue(f => f.PointerDown = false);
        _menu.Frames(3);
    }

    [Fact]
    public void The_tabs_and_the_page_buttons_answer_real_taps_through_the_masks()
    {
        var ui = _menu.Boot();
        Tap(RectTransform.Of(ui.pageTabs[3]));
        Assert.Equal(MainPageType.Level, ui.selectPage);
        _menu.Frames(70);

        var stageButton = ui.pageItems[3].Transform.Find("StageBtn")!.GameObject.GetComponent<RectTransform>()!;
        Tap(stageButton);
        Assert.Equal(UIName.VornStageUI, _menu.Ui.GetTopUIName());
        _menu.Frames(30);

        // The list covers the menu: a tap on a tab of the menu lands on the list's backdrop.
        Tap(RectTransform.Of(ui.pageTabs[2]));
        Assert.Equal(MainPageType.Level, ui.selectPage);
        Assert.Equal(UIName.VornStageUI, _menu.Ui.GetTopUIName());

        var stages = _menu.Ui.GetUIByName(UIName.VornStageUI)!.GetComponent<VornStageUI>()!;
        Tap(RectTransform.Of(stages.returnBtn!.GameObject));
        _menu.Frames(30);
        Assert.Equal(UIName.VornMainUI, _menu.Ui.GetTopUIName());
        Assert.Equal(MainPageType.Level, ui.selectPage);
    }

    [Fact]
    public void The_money_panel_follows_the_money()
    {
        var ui = _menu.Boot();
        var label = ui.GetComponentInChildren<MoneyInfoPanel>()!.MoneyNum!;
        Assert.Equal("1000", label.Value);
        // The test touches only the stored money, so the label has to pick up 1000 + 234 = 1234 by
        // itself within one frame.
        DataMng.Instance.RoleSlotData.AddMoney(234);
        _menu.Frames(1);
        Assert.Equal("1234", label.Value);
    }
}
