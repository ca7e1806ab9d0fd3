/*
 * Drives the debug console with a headless game: messages go in through the engine log, a frame is
 * run, and the tests then read the list page, the badge and the counters. The test class is built
 * anew for each test, so each starts with one new console on its own game fixture, and Dispose
 * tears that game down. Logged messages reach the console only when a frame runs, so a test has to
 * call Frames between logging and asserting. Filter, search, expand and clear act at once and are
 * checked without a frame.
 */
using System.Numerics;
using OrvoFramework.Console;
using Vorn.Engine;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Input;
using Vorn.Game.Tests.Framework;
using EngineLog = Vorn.Engine.Diagnostics.Log;

namespace Vorn.Game.Tests.Debug;

public sealed class RuntimeConsoleTests : IDisposable
{
    private readonly GameFixture _game = new();

    public RuntimeConsoleTests()
    {
        // The _game field is initialised before this body runs, so a game already exists when the
        // template is instantiated. The frame after it runs before any test logs a message.
        Console = new Prefab("RuntimeConsole", ConsoleTemplate.Build).Instantiate().GetComponent<RuntimeConsole>()!;
        _game.Frames(1);
    }

    private RuntimeConsole Console { get; }

    private ConsoleAll All => Console.consoleAll!;

    private ConsoleMini Badge => Console.consoleMini!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Copies the message texts of the rows that pass the current toggles and search, in list
    /// order, so a test can compare the whole filtered list at once.
    /// </summary>
    private string[] Shown()
    {
        var rows = new string[All.ShownRows.Count];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = All.ShownRows[i].log.condition;
        }

        return rows;
    }

    [Fact]
    public void A_warning_from_another_thread_reaches_the_badge_and_the_list_on_the_next_frame()
    {
        var worker = new Thread(() => EngineLog.Warning("from a worker"));
        worker.Start();
        // Join makes sure the warning has been logged before the count is read. The zero therefore
        // shows that the message waits for a frame, not that the worker was slow.
        worker.Join();
        Assert.Equal(0, Badge.WarningCount);

        _game.Frames(1);

        Assert.Equal(1, Badge.WarningCount);
        Assert.Equal(new[] { "from a worker" }, Shown());
        Assert.Equal(1, Console.logMgr!.allWarring);
    }

    [Fact]
    public void With_logs_switched_off_and_a_search_only_matching_warnings_and_errors_show_in_arrival_order()
    {
        EngineLog.Info("boss appears");                // a log: switched off
        EngineLog.Warning("The BOSS is near");
        EngineLog.Error("no match here");
        EngineLog.Error("bOsS hit the hero");
        EngineLog.Warning("boss");
        _game.Frames(1);

        All.togLog!.IsOn = false;
        // The search ignores case, so "boss" finds "BOSS" and "bOsS". "no match here" is dropped
        // by the search and "boss appears" by the toggle.
        All.iptSearch!.Text = "boss";

        Assert.Equal(new[] { "The BOSS is near", "bOsS hit the hero", "boss" }, Shown());
        Assert.Equal(ConsoleAll.ColTxtGray, All.txtLogNum!.Color);

        // Emptying the search brings back everything the toggles allow.
        All.iptSearch.Text = string.Empty;
        Assert.Equal(new[] { "The BOSS is near", "no match here", "bOsS hit the hero", "boss" }, Shown());
        All.togLog.IsOn = true;
        // One log, two warnings and two errors make five rows. The labels count what was received,
        // by kind.
        Assert.Equal(5, Shown().Length);
        Assert.Equal("Log 1", All.txtLogNum.Chars.ToString());
        Assert.Equal("Error 2", All.txtErrorNum!.Chars.ToString());
    }

    [Fact]
    public void The_list_page_shows_its_rows_on_recycled_row_objects_and_follows_new_messages_at_the_end()
    {
        for (int i = 0; i < 300; i++)
        {
            EngineLog.Info("line " + i);
        }

        _game.Frames(1);
        Console.ShowConsoleAll();
        var list = All.loopListMini!;
        int rowsMade = list.allLoopItem.Count;
        // 300 messages must not make 300 row objects; the list makes a few and reuses them. The
        // lower bound shows that it did fill.
        Assert.InRange(rowsMade, 2, 40);

        list.ScrollToTarget(0);
        _game.Frames(1);
        EngineLog.Info("newest");
        _game.Frames(1);

        // Pooled rows that are not in use stay in allLoopItem but are inactive, and may hold old
        // text, so only active ones are read.
        var texts = list.allLoopItem.Where(r => r.go.ActiveSelf).Select(r => r.GetComponent<LogView>()!.txtContent!.Value).ToList();
        Assert.Contains("newest", texts);
        Assert.Equal(rowsMade, list.allLoopItem.Count);
    }

    [Fact]
    public void Tapping_rows_expands_one_at_a_time_and_copy_puts_message_and_trace_on_the_clipboard()
    {
        EngineLog.Info("first");
        EngineLog.Error("second");
        _game.Frames(1);
        var first = All.AllRows[0];
        var second = All.AllRows[1];

        All.ShowFullLog(null, first.index);
        Assert.True(first.isFull);
        Assert.Equal(first.index, All.SelectLogIndex);
        // Expanding the second row has to collapse the first, because SelectLogIndex holds a
        // single row.
        All.ShowFullLog(null, second.index);
        Assert.False(first.isFull);
        Assert.True(second.isFull);
        Assert.True(Console.consoleBottom!.goLogFull!.ActiveSelf);

        Console.consoleBottom.OnClickCopy();
        var clipboard = ((HeadlessPlatformServices)_game.Backend.Platform).GetClipboard();
        Assert.Equal("second\n" + second.log.stackTrace, clipboard);
        // The error was logged in this method, so its name in the copied text shows that the stack
        // trace came along with the message.
        Assert.Contains(nameof(Tapping_rows_expands_one_at_a_time_and_copy_puts_message_and_trace_on_the_clipboard), clipboard, StringComparison.Ordinal);

        // The same call on a row that is already expanded collapses it, resets the selection to -1
        // and hides the full-text panel.
        All.ShowFullLog(null, second.index);
        Assert.False(second.isFull);
        Assert.Equal(-1, All.SelectLogIndex);
        Assert.False(Console.consoleBottom.goLogFull.ActiveSelf);
    }

    [Fact]
    public void Clear_empties_the_list_and_every_count_and_the_next_message_counts_from_one()
    {
        for (int i = 0; i < 5; i++)
        {
            EngineLog.Warning("w" + i);
        }

        _game.Frames(1);
        // A row is expanded before clearing, so the -1 asserted below proves that the clear also
        // drops the selection.
        All.ShowFullLog(null, All.AllRows[2].index);

        All.OnClickDelete();

        Assert.Equal(0, All.AllRows.Count);
        Assert.Equal(0, All.ShownRows.Count);
        Assert.Equal((0, 0, 0), (Console.logMgr!.allLog, Console.logMgr.allWarring, Console.logMgr.allError));
        Assert.Equal((0, 0, 0), (Badge.LogCount, Badge.WarningCount, Badge.ErrorCount));
        Assert.Equal("Warn 0", All.txtWarringNum!.Chars.ToString());
        Assert.Equal(-1, All.SelectLogIndex);

        EngineLog.Warning("again");
        _game.Frames(1);
        Assert.Equal(1, Badge.WarningCount);
        // Row indexes start again at 0 after a clear; they do not continue from the five deleted
        // rows.
        Assert.Equal(0, All.AllRows[0].index);
        Assert.Equal("Warn 1", All.txtWarringNum.Chars.ToString());
    }

    [Fact]
    public void Scroll_to_the_expanded_row_does_nothing_when_nothing_is_shown_and_scrolls_there_otherwise()
    {
        for (int i = 0; i < 200; i++)
        {
            EngineLog.Info(i == 20 ? "target" : "row " + i);
        }

        _game.Frames(1);
        Console.ShowConsoleAll();
        var list = All.loopListMini!;
        All.ShowFullLog(null, All.AllRows[20].index);

        // Filtered down to nothing: the expanded row is not shown, the list does not move.
        All.togLog!.IsOn = false;
        All.OnClickSelect();
        Assert.False(list.isScrolling);

        All.togLog.IsOn = true;
        // Moves the list to row 0 first, so that there is a distance to scroll to row 20 and
        // isScrolling can turn true.
        list.ScrollToTarget(0);
        All.OnClickSelect();
        Assert.True(list.isScrolling);
        _game.Frames(70);
        Assert.False(list.isScrolling);
        Assert.Contains(list.allLoopItem, r => r.go.ActiveSelf && r.id == 20);
    }

    [Fact]
    public void The_list_keeps_at_most_its_bound_and_drops_the_oldest_rows()
    {
        int max = DebugToolSettings.Current.ConsoleMaxEntries;
        for (int i = 0; i < max + 50; i++)
        {
            EngineLog.Info(i % 2 == 0 ? "even " + i : "odd " + i);
        }

        _game.Frames(1);
        Assert.Equal(max, All.AllRows.Count);
        // max + 50 messages push out the 50 oldest, numbers 0 to 49, so the first row left is
        // number 50.
        Assert.Equal("even 50", All.AllRows[0].log.condition);

        All.iptSearch!.Text = "odd";
        Assert.Equal(max / 2, All.ShownRows.Count);
        EngineLog.Info("even last");
        EngineLog.Info("odd last");
        _game.Frames(1);
        Assert.Equal(max, All.AllRows.Count);
        Assert.Equal(max / 2, All.ShownRows.Count);   // one odd row dropped off the front, one came in
        Assert.Equal("odd last", All.ShownRows[All.ShownRows.Count - 1].log.condition);
        // The two new messages push out "even 50" and "odd 51". The oldest odd row left is 53, and
        // the filtered count stays the same.
        Assert.Equal("odd 53", All.ShownRows[0].log.condition);
    }

    [Fact]
    public void Badge_counts_stop_at_999_and_the_worst_kind_colours_it()
    {
        for (int i = 0; i < 1005; i++)
        {
            EngineLog.Info("n");
        }

        _game.Frames(1);
        Assert.Equal("L 999", Badge.txtLog!.Chars.ToString());
        // The background follows the worst kind present, not the most frequent: a single warning
        // outranks 1005 logs, and a single error outranks both.
        Assert.Equal(ConsoleMini.colLog, Badge.imgLogBg!.Color);
        EngineLog.Warning("w");
        _game.Frames(1);
        Assert.Equal(ConsoleMini.colWarring, Badge.imgLogBg.Color);
        EngineLog.Error("e");
        _game.Frames(1);
        Assert.Equal(ConsoleMini.colError, Badge.imgLogBg.Color);
        Assert.Equal("E 1", Badge.txtError!.Chars.ToString());
    }

    [Fact]
    public void The_registered_template_is_the_console_the_game_manager_loads_in_debug_builds()
    {
        DebugTemplates.Register();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.LoadConsole();

        var made = manager.RuntimeConsole!.GetComponent<RuntimeConsole>();
        Assert.NotNull(made);
        // The constructor has already made one console, so this also checks that Instance points
        // to the one the manager loaded.
        Assert.Same(made, RuntimeConsole.Instance);
        Assert.True(manager.RuntimeConsole.KeepAcrossSceneLoads);
    }

    [Fact]
    public void F1_opens_and_closes_the_list_page()
    {
        // Holds the key for one frame and releases it for the next. Without the release frame the
        // second Press would find the key still down and would not be a new press.
        void Press()
        {
            _game.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)Key.F1] = true);
            _game.Frames(1);
            _game.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)Key.F1] = false);
            _game.Frames(1);
        }

        Press();
        Assert.True(Console.IsListShown);
        Assert.False(Badge.GameObject.ActiveSelf);
        Press();
        Assert.False(Console.IsListShown);
        Assert.True(Badge.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The limits are half the canvas less half the badge: 360 - 116 = 244 across and 640 - 59 =
    /// 581 up and down. For (-300, 100) the left edge is 60 away and the top 540, so only x
    /// changes, to -244.
    /// </summary>
    public static TheoryData<Vector2, Vector2> SnapCases => new()
    {
        // badge centre from the canvas centre, where it settles (badge 232x118, canvas 720x1280)
        { new Vector2(-300, 100), new Vector2(-244, 100) },   // nearest the left edge: flush left, same height
        { new Vector2(330, -200), new Vector2(244, -200) },   // right edge
        { new Vector2(50, 600), new Vector2(50, 581) },       // top edge, same x
        { new Vector2(-20, -630), new Vector2(-20, -581) },   // bottom edge
    };

    /// <summary>
    /// SnapTarget takes half the badge size but the full canvas size, and needs no running game.
    /// </summary>
    [Theory]
    [MemberData(nameof(SnapCases))]
    public void A_dropped_badge_snaps_to_the_nearest_edge(Vector2 dropped, Vector2 expected)
        => Assert.Equal(expected, ConsoleMini.SnapTarget(dropped, new Vector2(116, 59), new Vector2(720, 1280)));

    [Fact]
    public void The_badge_settles_then_fades_to_forty_percent_three_seconds_later()
    {
        Badge.OnBeginDrag(new Vorn.Engine.UI.PointerEventData());
        Assert.Equal(1f, Badge.Alpha);
        // The position is set by hand because the empty event data carries no pointer movement.
        Badge.GetComponent<Vorn.Engine.UI.RectTransform>()!.AnchoredPosition = new Vector2(-300, 100);
        Badge.OnEndDrag(new Vorn.Engine.UI.PointerEventData());
        _game.Frames(13);   // 0.2 s slide
        // Half the canvas less half of this badge is 360 - 150 = 210.
        Assert.Equal(new Vector2(-210, 100), Badge.Position);   // flush left: the badge is 300 wide
        // 183 frames after the drop, just over three seconds at 60 a second, the badge is still
        // opaque: the wait starts when the slide ends, not at the drop.
        _game.Frames(170);
        Assert.Equal(1f, Badge.Alpha);
        _game.Frames(120);
        Assert.Equal(ConsoleMini.FadedAlpha, Badge.Alpha, 3);
    }
}
