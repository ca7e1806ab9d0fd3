/*
 * Plays one daily run through the real menus on a FlowFixture: it opens the stage page, clicks the
 * daily button, starts and finishes the run, and checks that the same window then lists it.
 * Simulated seconds after each step let its effects arrive before the next assertion.
 */
using Quillmark.UI;
using Vorn.Engine.UI;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Menus;

/// <summary>The daily run reached the way a player does: the stage page's button, the daily window, its Start.</summary>
public sealed class DailyWindowTests : IDisposable
{
    private readonly FlowFixture _f = new(realMenus: true);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Start_from_the_stage_page_plays_today_s_run_and_the_window_comes_back_with_it_on_the_board_and_practice_next()
    {
        _f.Seconds(1f);
        var stages = _f.Run(() => UIHelp.Open(UIName.VornStageUI))!;
        _f.Seconds(0.5f);
        var buttons = new List<Button>();
        stages.GameObject.GetComponentsInChildren(buttons);
        // Single fails on a duplicate button as well as on a missing one.
        var dailyButton = Assert.Single(buttons, b => b.GameObject.Name == "DailyBtn");
        _f.Run(() => dailyButton.OnClick.Invoke());
        _f.Seconds(0.5f);
        var window = Assert.IsType<VornDailyUI>(_f.Windows.GetUIByName(UIName.VornDailyUI));
        // Read once, so the window, the running game and the stored entry are all held to the same
        // seed and hero.
        var today = DailyRun.Today();
        Assert.Equal(today, window.Challenge);
        Assert.False(window.Attempted);
        Assert.Empty(window.Board);
        Assert.Equal(MenuStrings.Get(DailyStrings.Start), window.startCaption!.GetComponent<Text>()!.Value);

        _f.Run(window.OnClickStart);
        _f.Seconds(1f);
        Assert.Equal(GameState.Endless, _f.Game.state);
        Assert.Equal((today.Seed, today.Hero), (_f.Game.RunSeed, DataMng.Instance.RoleData.type));
        Assert.True(DailyRun.Counted);
        _f.Seconds(3f);

        _f.Run(_f.Game.FinishGame);
        _f.Seconds(1.5f);

        // Back in the menus the window the run was started from is open again, read afresh.
        Assert.Same(window, _f.Windows.GetUIByName(UIName.VornDailyUI));
        Assert.True(window.Attempted);
        // The board was empty before the start, so a single entry must come from this run.
        var entry = Assert.Single(window.Board);
        Assert.Equal((today.DayText, false, today.Hero, today.Seed), (entry.Daily, entry.Practice, entry.Hero, entry.Seed));
        Assert.Equal(MenuStrings.Get(DailyStrings.Practice), window.startCaption!.GetComponent<Text>()!.Value);
    }
}
