using Quillmark.UI;

namespace Vorn.Game.Tests.Core;

/// <summary>The flow driven through the game's own main menu: its start button, its leave animation, its reopening.</summary>
public sealed class MainMenuFlowTests : IDisposable
{
    private readonly FlowFixture _f = new(realMenus: true);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Start_button_enters_the_stored_stage_and_finishing_brings_the_same_menu_back()
    {
        _f.Seconds(1f); // the menu's open animation
        var menu = Assert.IsType<VornMainUI>(_f.Windows.GetUIByName("VornMainUI"));
        Assert.Same(menu, _f.Game.VornMainUIPanel);
        Assert.True(menu.CanClick);
        _f.Slot.CurLevelId = 3;

        _f.Await(menu.OnClickStartGame);

        Assert.Equal(GameState.Gaming, _f.Game.state);
        Assert.Equal(["VornGameUI"], _f.OpenWindows);
        Assert.Equal(3, _f.Level.CurLevelInfo!.id);
        _f.Seconds(2f);
        _f.Game.PauseGame();
        _f.Seconds(1f);
        _f.Game.ResumeGame();
        Assert.Equal((1, 2), (_f.Pauses, _f.Resumes));
        Assert.Equal(2f, _f.Level.LevelRunTime, 2);

        _f.Run(_f.Game.FinishGame);

        // Stage 4 reached unlocks an achievement as the run's records are kept; its tip fades within 1.5 s.
        _f.Seconds(2f);

        Assert.Equal(GameState.Waiting, _f.Game.state);
        Assert.Equal(["VornMainUI"], _f.OpenWindows);
        Assert.Same(menu, _f.Game.VornMainUIPanel); // parked and reused, never made twice
        Assert.Equal(2, _f.SavedPlayer().launchGameTimes);
    }

    [Fact]
    public void A_second_click_while_entering_starts_nothing_more()
    {
        _f.Seconds(1f);
        var menu = (VornMainUI)_f.Windows.GetUIByName("VornMainUI")!;
        int resumes = _f.Resumes;

        Task? first = null;
        _f.Run(() => first = menu.OnClickStartGame());
        _f.Await(menu.OnClickStartGame);
        _f.Await(() => first!);

        Assert.Equal(resumes + 1, _f.Resumes);
        Assert.Equal(GameState.Gaming, _f.Game.state);
    }

    /// <summary>The windows on the stack that are drawn as windows (tips and the waiting mark pass input through and fade on their own).</summary>
    private List<string> Windows()
    {
        var names = new List<string>();
        foreach (var ui in _f.Windows.Stack)
        {
            if (!ui.EscapePassesThrough)
            {
                names.Add(ui.uiName);
            }
        }

        return names;
    }

    public static TheoryData<string> RunStarts => new() { "start button", "stage window", "stage land window", "endless button" };

    /// <summary>Opens what the player opens before starting a run that way, and returns the click that starts it.</summary>
    private (Func<Task> start, string[] menuLeft, MainPageType pageLeft) Prepare(string way, VornMainUI menu)
    {
        switch (way)
        {
            case "start button":
                return (menu.OnClickStartGame, [UIName.VornMainUI], MainPageType.Main);
            case "stage window":
                _f.Run(() => menu.OnClickTab(MainPageType.Level));
                _f.Seconds(0.5f);
                _f.Run(menu.OnClickStage);
                _f.Seconds(0.5f);
                var stages = _f.Windows.GetUIByName(UIName.VornStageUI)!.GetComponent<VornStageUI>()!;
                return (() => stages.stageItems[0].OnClick(), [UIName.VornMainUI, UIName.VornStageUI], MainPageType.Level);
            case "stage land window":
                var land = (VornStageLandUI)_f.Run(() => UIHelp.Open(UIName.VornStageLandUI))!;
                _f.Seconds(0.5f);
                return (() => land.stageItems[0].OnClick(), [UIName.VornMainUI, UIName.VornStageLandUI], MainPageType.Main);
            default:
                _f.Slot.CurLevelId = VornMainUI.ENDLESS_NEEDS_LEVEL;
                return (menu.OnClickEndlessGame, [UIName.VornMainUI], MainPageType.Main);
        }
    }

    [Theory]
    [MemberData(nameof(RunStarts))]
    public void A_run_entered_from_a_menu_window_has_no_menu_window_over_it_and_the_menu_comes_back_as_it_was_left(string way)
    {
        _f.Seconds(1f);
        var menu = (VornMainUI)_f.Windows.GetUIByName(UIName.VornMainUI)!;
        var (start, menuLeft, pageLeft) = Prepare(way, menu);
        Assert.Equal(menuLeft, Windows());

        _f.Run(() => _ = start());
        _f.Seconds(1.5f);

        Assert.True(_f.Game.IsGameRunning());
        Assert.Equal([UIName.VornGameUI], Windows());
        foreach (var name in menuLeft)
        {
            // Parked windows are inactive, so nothing of them is drawn over the battle.
            Assert.False(_f.Windows.FetchUIInHiddenList(name)?.GameObject.ActiveInHierarchy ?? true, name + " is still shown over the battle");
        }

        _f.Run(_f.Game.FinishGame);
        _f.Seconds(1.5f);

        Assert.Equal(menuLeft, Windows());
        Assert.Equal(pageLeft, menu.selectPage);
        Assert.True(menu.pageItems[(int)pageLeft].ActiveSelf);

        // The windows that came back close as ever, and a run started later from the main page has nothing over it.
        while (Windows().Count > 1)
        {
            _f.Run(() => _f.Windows.HandleEscape());
            _f.Seconds(0.6f);
        }

        _f.Run(() => menu.OnClickTab(MainPageType.Main));
        _f.Seconds(0.5f);
        _f.Await(menu.OnClickStartGame);
        _f.Seconds(0.5f);
        Assert.Equal([UIName.VornGameUI], Windows());
        _f.Run(_f.Game.FinishGame);
        _f.Seconds(1f);
        Assert.Equal([UIName.VornMainUI], Windows());
    }
}
