/*
 * Checks the stage list and its land variant against the saved progress, using a full menu run
 * frame by frame by the fixture. A test boots the menu, sets the progress on the shared save slot,
 * opens a window and then reads its items or clicks them. Progress has to be written after
 * booting, and frames have to pass after each opening, closing or click, because the windows and
 * tasks advance only when the fixture runs frames.
 */
using Quillmark.UI;

namespace Vorn.Game.Tests.Menus;

public sealed class StageUITests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    private VornStageUI OpenStages()
    {
        var ui = _menu.Run(() => UIHelp.Open(UIName.VornStageUI))!;
        _menu.Frames(30);
        return ui.GetComponent<VornStageUI>()!;
    }

    private static List<int> Locked(IEnumerable<VornStageItem> items)
    {
        var locked = new List<int>();
        foreach (var item in items)
        {
            if (item.lockNode!.ActiveSelf)
            {
                locked.Add(item.level);
            }
        }

        return locked;
    }

    /// <summary>
    /// The fallback text makes an assertion fail with a readable value when no tip is open, instead
    /// of throwing on null.
    /// </summary>
    private string TipText => ((TipUI?)_menu.Ui.GetUIByName(UIName.TipUI))?.ShowMsgText?.Value ?? "(no tip)";

    /// <summary>
    /// A stored index n leaves stages 1 to n + 1 open, so the first locked one is n + 2: index 6
    /// opens stages 1 to 7 and locks from 8. Index 24 gives 26, past the last stage.
    /// </summary>
    public static TheoryData<int, int> ProgressCases => new()
    {
        // stored stage index, first locked stage (26 = none)
        { 0, 2 },
        { 6, 8 },
        { 23, 25 },
        { 24, 26 },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void The_list_locks_exactly_the_stages_beyond_the_saved_progress(int curLevelId, int firstLocked)
    {
        _menu.Boot();
        DataMng.Instance.RoleSlotData.CurLevelId = curLevelId;
        var stages = OpenStages();
        Assert.Equal(VornGameConfig.LevelCount, stages.stageItems.Count);
        for (int n = 1; n <= 25; n++)
        {
            Assert.Equal(n, stages.stageItems[n - 1].level);
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), stages.stageItems[n - 1].levelText!.Value);
            Assert.False(stages.stageItems[n - 1].starGroup!.ActiveSelf);
        }

        // With firstLocked at 26 the loop adds nothing, so the empty list demands that no stage is
        // locked.
        var expected = new List<int>();
        for (int n = firstLocked; n <= 25; n++)
        {
            expected.Add(n);
        }

        Assert.Equal(expected, Locked(stages.stageItems));
    }

    [Fact]
    public void A_click_on_a_locked_stage_shows_the_locked_tip_and_starts_nothing()
    {
        _menu.Boot();
        var stages = OpenStages();
        // Item 1 is stage 2, the first locked one on the progress a fresh boot starts with.
        _menu.Run(() => stages.stageItems[1].OnClick());
        _menu.Frames(1);
        Assert.Equal(MenuStrings.Get(5006), TipText);
        // Without this check, an empty text for 5006 would let a blank tip pass the comparison
        // above.
        Assert.NotEqual("", TipText);
        Assert.Equal(GameState.Waiting, GameManager.Instance!.state);
        Assert.Null(_menu.Ui.GetUIByName(UIName.VornGameUI));
    }

    [Fact]
    public void A_click_on_an_unlocked_stage_enters_that_stage()
    {
        _menu.Boot();
        DataMng.Instance.RoleSlotData.CurLevelId = 3;
        var stages = OpenStages();
        // Index 3 opens stages 1 to 4, and item 2 is stage 3. The click returns a task that is
        // still to be driven, so the frames below carry it to completion.
        var entering = _menu.Run(() => stages.stageItems[2].OnClick());
        _menu.Frames(90);
        Assert.True(entering.IsCompleted);
        Assert.Equal(GameState.Gaming, GameManager.Instance!.state);
        Assert.Equal(2, GameManager.Instance.levelManager!.CurLevelIndex); // stage 3 is row 2
    }

    [Fact]
    public void Winning_a_stage_while_the_list_is_parked_unlocks_the_next_one_at_the_next_opening()
    {
        _menu.Boot();
        var stages = OpenStages();
        _menu.Run(() => UIHelp.Close(UIName.VornStageUI));
        _menu.Frames(30);
        Assert.Contains(stages.GetComponent<BaseUI>()!, _menu.Ui.Parked);

        DataMng.Instance.RoleSlotData.SetLevel(1);
        Assert.Equal(3, Locked(stages.stageItems)[0]); // refreshed through the event while parked

        var again = OpenStages();
        // Reopening brings back the parked instance, so the count of 25 below also shows that a
        // second opening adds no further items.
        Assert.Same(stages, again);
        Assert.Equal(3, Locked(again.stageItems)[0]);
        Assert.Equal(25, again.stageItems.Count);
    }

    [Fact]
    public void The_land_window_keeps_twenty_five_buttons_on_their_spots_across_openings()
    {
        _menu.Boot();
        VornStageLandUI? land = null;
        for (int i = 0; i < 3; i++)
        {
            land = (VornStageLandUI)_menu.Run(() => UIHelp.Open(UIName.VornStageLandUI))!;
            _menu.Frames(30);
            _ = _menu.Run(() => land.Close());
            _menu.Frames(30);
        }

        // Three openings that each appended their buttons would leave 75 here.
        Assert.Equal(25, land!.stageItems.Count);
        for (int i = 0; i < 25; i++)
        {
            Assert.Same(land.posRoot!.GetChild(i), land.stageItems[i].Transform.Parent);
            Assert.Equal(i + 1, land.stageItems[i].level);
        }
    }

    [Fact]
    public void The_return_button_and_escape_close_the_list()
    {
        _menu.Boot();
        var stages = OpenStages();
        stages.returnBtn!.OnPointerClick(new Vorn.Engine.UI.PointerEventData());
        _menu.Frames(30);
        Assert.Null(_menu.Ui.GetUIByName(UIName.VornStageUI));

        // The return button has closed the list, so it is opened again to try the Escape route on
        // its own.
        OpenStages();
        _menu.Run(() => _menu.Ui.HandleEscape());
        _menu.Frames(30);
        Assert.Null(_menu.Ui.GetUIByName(UIName.VornStageUI));
        Assert.Equal(UIName.VornMainUI, _menu.Ui.GetTopUIName());

        // The main menu itself does not close on Escape.
        Assert.Null(_menu.Run(() => _menu.Ui.HandleEscape()));
        Assert.Equal(UIName.VornMainUI, _menu.Ui.GetTopUIName());
    }
}
