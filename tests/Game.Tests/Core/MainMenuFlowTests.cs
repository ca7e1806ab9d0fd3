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
}
