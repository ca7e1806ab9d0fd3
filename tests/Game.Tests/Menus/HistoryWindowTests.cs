/*
 * Checks the run history window against records written through RunHistory into the data folder of
 * a MenuFixture. A test usually stores its runs, boots and opens the window with Open, then clicks
 * or sets filters and reads back rows, chart bars and texts. Storing comes before opening, so that
 * the window finds the runs when it loads. The tests cover order, filters, empty states, charts,
 * replays that cannot be played, and scrolling by wheel and pad.
 */
using Quillmark.UI;
using Vorn.Engine.Input;
using Vorn.Engine.UI;

namespace Vorn.Game.Tests.Menus;

/// <summary>The run history window over a small history written to the data folder.</summary>
public sealed class HistoryWindowTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Seconds, level and the single weapon are the same for each record, so a test sets only what
    /// it checks and changes the rest using "with". An empty replay name stands for a run with no
    /// replay kept.
    /// </summary>
    private static RunRecord Run(long ended, bool endless, int stage, int hero, string outcome, string replay = "", int kills = 100) => new()
    {
        EndedUnixSeconds = ended,
        Endless = endless,
        StageOrWave = stage,
        Hero = hero,
        Seconds = 200,
        Kills = kills,
        Level = 9,
        Outcome = outcome,
        Replay = replay,
        Weapons = [new WeaponRecord("Fireball", 3, 500)],
    };

    /// <summary>
    /// The history is disposed when this returns, so the records are written and the store closed
    /// before a test opens the window.
    /// </summary>
    private void Store(params RunRecord[] runs)
    {
        using var history = RunHistory.Open(_menu.Game.DataFolder);
        foreach (var r in runs)
        {
            history.Add(r);
        }
    }

    /// <summary>
    /// Boots the game as well, so a test calls it once; reopening later goes through UIHelp
    /// directly. The 30 frames give the list time to build and bind its rows.
    /// </summary>
    private VornHistoryUI Open()
    {
        _menu.Boot();
        var ui = Assert.IsType<VornHistoryUI>(_menu.Run(() => UIHelp.Open(UIName.VornHistoryUI)));
        _menu.Frames(30);
        return ui;
    }

    /// <summary>The rows on show, by the data index they are bound to, with their title.</summary>
    private static List<(int Index, string Title)> Rows(VornHistoryUI ui) => ui.list!.allLoopItem
        .Where(r => r.GameObject.ActiveSelf && r.id >= 0)
        .OrderBy(r => r.id)
        .Select(r => (r.id, r.GameObject.GetComponent<VornHistoryItem>()!.titleText!.Value))
        .ToList();

    [Fact]
    public void The_runs_are_listed_newest_first_whatever_order_they_were_written_in()
    {
        // Written out of order: the stage 2 run ended last, the endless one first.
        Store(Run(1_700_000_200, false, 1, 1, "won"), Run(1_700_000_900, false, 2, 2, "lost"), Run(1_700_000_100, true, 7, 1, "lost"));
        var ui = Open();

        var rows = Rows(ui);
        // Rows sorts by index, so this shows only that each run has one row. The titles below show
        // the order: end times closing in 900, 200 and 100 give stage 2, stage 1 and wave 7.
        Assert.Equal([0, 1, 2], rows.Select(r => r.Index));
        Assert.StartsWith(BattleStrings.Format(BattleStrings.Stage, 2), rows[0].Title, StringComparison.Ordinal);
        Assert.StartsWith(BattleStrings.Format(BattleStrings.Stage, 1), rows[1].Title, StringComparison.Ordinal);
        Assert.StartsWith(BattleStrings.Format(BattleStrings.Wave, 7), rows[2].Title, StringComparison.Ordinal);
        var first = ui.list!.allLoopItem.Single(r => r.id == 0).GameObject.GetComponent<VornHistoryItem>()!;
        Assert.Equal(MenuStrings.Get(MenuStrings.OutcomeLost), first.outcomeText!.Value);
        Assert.False(ui.emptyText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hero_and_mode_buttons_filter_the_list_and_come_round_to_everything()
    {
        // Hero 1 has the stage run 100 and the endless run 400; hero 2 has the endless run 200 and
        // the stage run 300. Each pair of hero and mode therefore picks out exactly one run.
        Store(Run(100, false, 1, 1, "won"), Run(200, true, 5, 2, "lost"), Run(300, false, 3, 2, "won"), Run(400, true, 2, 1, "lost"));
        var ui = Open();
        Assert.Equal(4, Rows(ui).Count);

        _menu.Run(() => ui.heroBtn!.OnClick.Invoke());
        Assert.Equal(1, ui.HeroFilter);
        Assert.Equal([400L, 100L], ui.Shown.Select(r => r.EndedUnixSeconds));
        Assert.Equal(2, Rows(ui).Count);

        // The hero button steps from all heroes to 1, then 2, and the last click of the test wraps
        // round to all. The hero filter stays at 2 while the mode button is clicked.
        _menu.Run(() => ui.heroBtn!.OnClick.Invoke());
        Assert.Equal(2, ui.HeroFilter);
        _menu.Run(() => ui.modeBtn!.OnClick.Invoke());
        Assert.Equal(HistoryMode.Stage, ui.ModeFilter);
        Assert.Equal([300L], ui.Shown.Select(r => r.EndedUnixSeconds));
        Assert.Equal(MenuStrings.Get(MenuStrings.StageRuns), ui.modeText!.Value);

        _menu.Run(() => ui.modeBtn!.OnClick.Invoke());
        Assert.Equal([200L], ui.Shown.Select(r => r.EndedUnixSeconds));

        // Stage runs of hero 2 exist, endless ones of hero 1 too, but no stage runs of a hero that played none.
        _menu.Run(() => ui.SetFilters(1, HistoryMode.Stage));
        Assert.Equal([100L], ui.Shown.Select(r => r.EndedUnixSeconds));

        // The mode goes back to All first, so that clearing the hero filter brings all four runs
        // back.
        _menu.Run(() => ui.SetFilters(2, HistoryMode.All));
        _menu.Run(() => ui.heroBtn!.OnClick.Invoke());
        Assert.Null(ui.HeroFilter);
        Assert.Equal(MenuStrings.Get(MenuStrings.AllHeroes), ui.heroText!.Value);
        Assert.Equal(4, ui.Shown.Count);
    }

    [Fact]
    public void A_filter_that_leaves_nothing_says_so_and_an_empty_history_greets_the_player()
    {
        var empty = Open();
        Assert.True(empty.emptyText!.GameObject.ActiveInHierarchy);
        Assert.Equal(MenuStrings.Get(MenuStrings.HistoryEmpty), empty.emptyText.Value);
        // With no history at all the filled part is hidden. When only a filter leaves nothing it
        // stays visible, as checked at the end, so the player can still change the filter.
        Assert.False(empty.filled!.ActiveSelf);
        Assert.Empty(Rows(empty));

        // The run is stored while the window is closed, and opening it again must show the new row
        // without another boot.
        _menu.Run(() => UIHelp.Close(UIName.VornHistoryUI));
        _menu.Frames(30);
        Store(Run(100, false, 1, 1, "won"));
        var ui = Assert.IsType<VornHistoryUI>(_menu.Run(() => UIHelp.Open(UIName.VornHistoryUI)));
        _menu.Frames(30);
        Assert.Single(Rows(ui));
        _menu.Run(() => ui.SetFilters(null, HistoryMode.Endless));
        Assert.Empty(Rows(ui));
        Assert.True(ui.emptyText!.GameObject.ActiveInHierarchy);
        Assert.Equal(MenuStrings.Get(MenuStrings.HistoryNoMatch), ui.emptyText.Value);
        Assert.True(ui.filled!.ActiveSelf);
    }

    [Fact]
    public void The_charts_draw_the_figures_of_the_runs_shown()
    {
        Store(
            Run(100, false, 1, 1, "won") with { Seconds = 300 },
            Run(200, false, 1, 1, "won") with { Seconds = 150 },
            Run(300, false, 2, 2, "won") with { Seconds = 600 },
            Run(400, false, 2, 2, "lost") with { Seconds = 60 });
        var ui = Open();

        // Best times: stage 1 in 2:30, stage 2 in 10:00 (the lost minute is no clear); bars as long as the times.
        var bars = Bars(ui);
        Assert.Equal(["Best1", "Best2"], bars.Select(b => b.What));
        // The best times are 150 and 600 seconds, and 150 / 600 = 0.25. Comparing a ratio keeps
        // the test independent of the plot's size.
        Assert.Equal(0.25f, bars[0].Size.Y / bars[1].Size.Y, 3);
        Assert.Contains(Texts(ui), t => t == "2:30");
        Assert.Contains(Texts(ui), t => t == "10:00");

        _menu.Run(() => ui.SetFilters(1, HistoryMode.All));
        // Both runs of hero 1 are on stage 1, so the bar for stage 2 goes.
        Assert.Equal(["Best1"], Bars(ui).Select(b => b.What));

        _menu.Run(() => ui.SetFilters(null, HistoryMode.Endless));
        Assert.Empty(Bars(ui));
        Assert.Contains(MenuStrings.Get(MenuStrings.NoStageCleared), Texts(ui));

        // The last runs: a time and a kills bar per run, oldest on the left.
        _menu.Run(() => ui.SetFilters(null, HistoryMode.All));
        _menu.Run(() => ui.chartTabs[(int)HistoryChart.LastRuns]!.OnClick.Invoke());
        // TimeKey shares the prefix but belongs to no run, so it is left out of the count of four.
        var time = Bars(ui).Where(b => b.What.StartsWith("Time", StringComparison.Ordinal) && b.What != "TimeKey").ToList();
        Assert.Equal(4, time.Count);
        // Sorted by name the bars run from oldest to newest: 300, 150, 600 and 60 seconds. Index 2
        // is the longest run and serves as the measure for the others.
        var heights = time.OrderBy(b => b.What).Select(b => b.Size.Y).ToList();
        Assert.Equal(300f / 600f, heights[0] / heights[2], 3);
        Assert.Equal(150f / 600f, heights[1] / heights[2], 3);

        // Damage share: the one weapon has all of it.
        _menu.Run(() => ui.chartTabs[(int)HistoryChart.DamageShare]!.OnClick.Invoke());
        Assert.Equal(["Fireball"], Bars(ui).Select(b => b.What));
        Assert.Contains("100%", Texts(ui));
    }

    /// <summary>
    /// Bars that are in the plot but hidden are dropped, so a test compares only what the chart on
    /// show draws.
    /// </summary>
    private static List<ChartBar> Bars(VornHistoryUI ui)
    {
        var bars = new List<ChartBar>();
        ui.chartPlot!.GameObject.GetComponentsInChildren(bars);
        return bars.Where(b => b.GameObject.ActiveInHierarchy).ToList();
    }

    private static List<string> Texts(VornHistoryUI ui)
    {
        var texts = new List<Text>();
        ui.chartPlot!.GameObject.GetComponentsInChildren(texts);
        return texts.Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Value).ToList();
    }

    /// <summary>
    /// The contents "other-build" and "other-content" are markers for which the test writes a real
    /// Replay; other text goes into the file as it is. A name in a subfolder or one leading out of
    /// the replay folder is expected to be reported as missing.
    /// </summary>
    public static TheoryData<string, string?, int> Refused => new()
    {
        // The replay's name in the history, what the file holds (null: no file), the toast's string.
        { "gone.vrp", null, MenuStrings.ReplayMissing },
        { "kept/gone.vrp", null, MenuStrings.ReplayMissing },
        { "../history.db", null, MenuStrings.ReplayMissing },
        { "junk.vrp", "not a replay at all", MenuStrings.ReplayDamaged },
        { "old.vrp", "other-build", MenuStrings.ReplayOtherBuild },
        { "tables.vrp", "other-content", MenuStrings.ReplayOtherContent },
        { "", null, MenuStrings.NoReplayKept },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_replay_that_cannot_play_says_why_in_a_toast_and_the_menu_stays(string name, string? content, int tipId)
    {
        string folder = Path.Combine(_menu.Game.DataFolder, ReplayStore.FolderName);
        Directory.CreateDirectory(folder);
        if (content is not null)
        {
            string path = Path.Combine(folder, name);
            if (content.StartsWith("other-", StringComparison.Ordinal))
            {
                // Both marker cases write the same ContentHash and only Build differs, so the
                // expected tips also show that a foreign build is reported ahead of foreign
                // content.
                var replay = new Replay
                {
                    Build = content == "other-build" ? "0.0.1+0123456789abcdef" : Replay.CurrentBuild,
                    ContentHash = "0000000000000000",
                    Seed = 4,
                    Stage = 1,
                    Role = 1,
                    SlotJson = "{}",
                };
                // The stream closes at the end of this block, before the window is opened and the
                // row clicked.
                using var f = File.Create(path);
                replay.Write(f);
            }
            else
            {
                File.WriteAllText(path, content);
            }
        }

        Store(Run(100, false, 1, 1, "won", replay: name));
        var ui = Open();
        var row = ui.list!.allLoopItem.Single(r => r.id == 0).GameObject.GetComponent<VornHistoryItem>()!;
        // The chip depends on the name alone: it shows even when the file is missing or damaged,
        // and the reason comes only after the click.
        Assert.Equal(name.Length > 0, row.watchChip!.ActiveSelf);

        _menu.Run(() => row.button!.OnClick.Invoke());
        _menu.Frames(2);

        // The tip shortens the part after the plus sign to seven characters, so 0123456789abcdef
        // becomes 0123456.
        string expected = tipId == MenuStrings.ReplayOtherBuild ? MenuStrings.Format(tipId, "0.0.1+0123456", null) : MenuStrings.Get(tipId);
        Assert.Equal(expected, ui.LastTip);
        Assert.NotNull(_menu.Ui.GetUIByName(UIName.TipUI));
        // These checks show that the refused replay left nothing half started: the game still
        // waits, the tape still records, and saves are not held back.
        Assert.Equal(GameState.Waiting, GameManager.Instance!.state);
        Assert.Equal(BattleTape.TapeMode.Recording, BattleTape.Mode);
        Assert.False(StorageHelp.SavesHeld);
        Assert.False(ReplayWatch.Watching);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_and_the_rows_follow()
    {
        // The end times rise with i, so the newest run, i = 29, is at index 0.
        var runs = Enumerable.Range(0, 30).Select(i => Run(1000 + i, false, 1 + (i % 5), 1, "won", kills: i)).ToArray();
        Store(runs);
        var ui = Open();
        Assert.Contains(Rows(ui), r => r.Index == 0);
        var view = RectTransform.Of(ui.list!.GameObject);
        var content = ui.list.scrollRect!.Content!;
        float before = content.AnchoredPosition.Y;

        var at = view.ScreenRect.Center;
        var input = _menu.Game.Backend.ScriptedInput;
        // The pointer is placed over the middle of the list before the wheel turns. Together with
        // six wheel steps and the reset that makes eight queued inputs, which the ten frames below
        // leave room for.
        input.Enqueue(f =>
        {
            f.PointerInside = true;
            f.PointerPosition = at;
        });
        for (int i = 0; i < 6; i++)
        {
            input.Enqueue(f => f.WheelDelta = -1f);
        }

        input.Enqueue(f => f.WheelDelta = 0f);
        _menu.Frames(10);

        Assert.True(content.AnchoredPosition.Y > before + VornHistoryUI.ROW_HEIGHT, $"the list moved from {before} to {content.AnchoredPosition.Y}");
        var rows = Rows(ui);
        Assert.DoesNotContain(rows, r => r.Index == 0);
        Assert.True(rows.Count >= 4, "a scrolled list still fills its view");
        // The indices must follow on without a gap or repeat: 5, 6, 7, 8 passes and 5, 7, 8 does
        // not.
        Assert.Equal(Enumerable.Range(rows[0].Index, rows.Count), rows.Select(r => r.Index));
    }

    [Fact]
    public void Down_walks_the_pad_focus_through_every_run_in_order_and_on_to_the_back_button()
    {
        // The end times fall as i rises, so the run with i kills sits at row i and the kills can
        // stand for the position in the list.
        Store(Enumerable.Range(0, 12).Select(i => Run(1000 - i, false, 1, 1, "won", kills: i)).ToArray());
        var ui = Open();
        var pad = new PadWalk(_menu.Game.Backend.ScriptedInput, n => _menu.Frames(n));
        pad.Press(PadButton.DpadDown);
        Assert.Same(ui.heroBtn, PadWalk.Nav.Focused);
        pad.Press(PadButton.DpadDown);
        Assert.Same(ui.chartTabs[0], PadWalk.Nav.Focused);

        var visited = new List<int>();
        // Twelve runs and the back button need 13 presses; the limit of 20 ends the loop if the
        // focus gets stuck.
        for (int i = 0; i < 20 && PadWalk.Nav.Focused != ui.returnBtn; i++)
        {
            pad.Press(PadButton.DpadDown);
            _menu.Frames(2);
            if (PadWalk.Nav.Focused?.GameObject.GetComponent<VornHistoryItem>() is { Run: { } run } item)
            {
                visited.Add(run.Kills);
                var rect = RectTransform.Of(item.GameObject).ScreenRect;
                var view = RectTransform.Of(ui.list!.GameObject).ScreenRect;
                // The row must lie wholly inside the view, with one unit of slack at each edge.
                Assert.True(rect.Y >= view.Y - 1 && rect.YMax <= view.YMax + 1, $"the focused run {run.Kills} is scrolled into view");
            }
        }

        // An exact match shows that no run was skipped, visited twice or reached out of order.
        Assert.Equal(Enumerable.Range(0, 12), visited);
        Assert.Same(ui.returnBtn, PadWalk.Nav.Focused);
    }
}
