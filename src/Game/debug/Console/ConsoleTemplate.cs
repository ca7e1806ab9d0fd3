/*
 * Assembles the console's whole object tree in code, without an asset. Build makes the root canvas
 * with its RuntimeConsole, then has one helper per part add a subtree and put its texts, toggles
 * and buttons into the fields of that part's component, where the components later find them.
 * Siblings draw in creation order, so the order of the helper calls is also the stacking order.
 * BuildRow stands apart: it is handed to the list as a prefab builder, not called for the tree
 * itself. Positions are design units laid out for a page 720 wide.
 */
using System.Numerics;
using OrvoFramework.UILoopListMini;
using Vorn;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;

namespace OrvoFramework.Console;

/// <summary>The console's template "Prefab/RuntimeConsole": the badge, the list page with its bars and detail panel, the properties page.</summary>
public static class ConsoleTemplate
{
    /// <summary>Above every window and the debug overlays.</summary>
    public const int SortingOrder = 32000;

    /// <summary>
    /// Height of a row as BuildRow makes it; the gap between rows is separate and goes to the list
    /// as its offset.
    /// </summary>
    public const float RowHeight = 40;
    public const float RowSpacing = 2;
    /// <summary>
    /// Must hold both rows of controls: the buttons end at 10 + 64 = 74 and the toggles at 96 + 68
    /// = 164, which leaves 12 below them.
    /// </summary>
    public const float TopBarHeight = 176;
    public const float BottomBarHeight = 64;
    /// <summary>
    /// Used twice, as the detail panel's own height and as the extra inset ConsoleAll gives the
    /// list while a row is expanded. The two must agree, or the panel covers rows or leaves a gap.
    /// </summary>
    public const float DetailHeight = 400;

    public static GameObject Build()
    {
        var root = RectTransform.Create("RuntimeConsole").Stretch();
        root.GameObject.AddComponent(new Canvas { SortingOrder = SortingOrder });
        var console = root.GameObject.AddComponent<RuntimeConsole>();

        // Under the console's own pages, which draw after them.
        BuildStatsPanel(root);
        BuildOverlay(root);

        // RuntimeConsole reaches the badge and the pages through these fields, so each helper
        // returns the component it added.
        console.consoleMini = BuildBadge(root);
        var (all, bottom) = BuildListPage(root);
        console.consoleAll = all;
        console.consoleBottom = bottom;
        console.consoleInfo = BuildInfoPage(root);
        // Hidden only once the wiring is done. A hidden list page still takes messages:
        // ConsoleAll.AddLog stores the rows, Flush leaves the list alone while the page is
        // inactive, and ConsoleAll.SetActive(true) catches up.
        all.GameObject.SetActive(false);
        console.consoleInfo.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>The stats panel (Tab): a text along the bottom of the screen, empty while hidden.</summary>
    private static void BuildStatsPanel(RectTransform root)
    {
        var rect = RectTransform.Create("TestDebugPanel", root.Transform).Place(new Vector2(0.5f, 0), new Vector2(712, 240), new Vector2(0, 16));
        var back = DebugUi.Paint(DebugUi.Fill(rect.Transform, "Back"), new Color32(10, 12, 18, 200));
        back.GameObject.SetActive(false);
        var text = DebugUi.Label(DebugUi.Fill(rect.Transform, "Text", 10, 8, 10, 8), string.Empty, 20, new Color32(255, 255, 255), TextAnchor.LowerLeft, wrap: true);
        // Tags in the stats text are printed as they stand instead of being applied.
        text.RichText = false;
        var panel = rect.GameObject.AddComponent<TestDebugPanel>();
        panel.text = text;
        panel.background = back.GameObject;
    }

    /// <summary>The performance overlay (F3): hidden at start, a panel under the badge with the graph and three lines.</summary>
    private static void BuildOverlay(RectTransform root)
    {
        // The component sits on this holder and only the child panel is switched off, so the
        // overlay's own object stays active while nothing shows.
        var holder = RectTransform.Create("PerfOverlay", root.Transform).Stretch();
        var overlay = holder.GameObject.AddComponent<PerfOverlay>();
        var panel = DebugUi.TopLeft(holder.Transform, "Panel", 10, 134, 700, 250);
        DebugUi.Paint(panel, new Color32(10, 12, 18, 190));
        var graph = DebugUi.TopLeft(panel.Transform, "Graph", 10, 10, 680, 130).GameObject.AddComponent<FrameGraph>();
        // Sixty entries per second of graph, so a setting of 10 seconds gives 600. The setting is
        // read here once, when the tree is built.
        graph.Capacity = DebugToolSettings.Current.GraphSeconds * 60;
        overlay.graph = graph;
        // The three lines stack under the graph, which ends at 140: 146 to 178, 178 to 210 and 210
        // to 242, inside the panel's 250.
        overlay.txtFrame = DebugUi.Label(DebugUi.TopLeft(panel.Transform, "Frame", 12, 146, 676, 32), string.Empty, 22, DebugUi.Ink);
        overlay.txtSplit = DebugUi.Label(DebugUi.TopLeft(panel.Transform, "Split", 12, 178, 676, 32), string.Empty, 22, DebugUi.Ink);
        overlay.txtCounts = DebugUi.Label(DebugUi.TopLeft(panel.Transform, "Counts", 12, 210, 676, 32), string.Empty, 22, DebugUi.Accent);
        overlay.panel = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the draggable badge. Its labels start empty; ConsoleMini writes the version and the
    /// counts in Start and the other texts through its setters.
    /// </summary>
    private static ConsoleMini BuildBadge(RectTransform root)
    {
        // The centre anchor is required: ConsoleMini.OnDrag and SnapTarget both treat the position
        // as an offset from the canvas centre. The offset here is only where the first slide
        // starts. On a 720 by 1280 canvas the nearest edge is the left one (110 away against 200
        // to the top), so x goes from -250 to 150 - 360 = -210.
        var rect = RectTransform.Create("ConsoleMini", root.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(300, 118), new Vector2(-250, 440));
        var bg = DebugUi.Paint(rect, ConsoleMini.colNormal, raycast: true);
        var mini = rect.GameObject.AddComponent<ConsoleMini>();
        mini.imgLogBg = bg;
        mini.txtFps = DebugUi.Label(DebugUi.TopLeft(rect.Transform, "Fps", 10, 4, 150, 26), string.Empty, 20, DebugUi.Ink);
        mini.txtVersion = DebugUi.Label(DebugUi.TopLeft(rect.Transform, "Version", 162, 4, 128, 26), string.Empty, 16, DebugUi.Muted, TextAnchor.MiddleRight);
        mini.txtMono = DebugUi.Label(DebugUi.TopLeft(rect.Transform, "Mono", 10, 30, 280, 26), string.Empty, 20, DebugUi.Ink);
        mini.txtTime = DebugUi.Label(DebugUi.TopLeft(rect.Transform, "Time", 10, 56, 280, 26), string.Empty, 20, DebugUi.Ink);
        // ConsoleMini caps each count at 999, so the longest text here is five characters, such as
        // "L 999".
        mini.txtLog = DebugUi.Label(DebugUi.TopLeft(rect.Transform, "Logs", 10, 84, 70, 28), string.Empty, 20, DebugUi.LogColor);
        mini.txtWarring = DebugUi.Label(DebugUi.TopLeft(rect.Transform, "Warnings", 82, 84, 70, 28), string.Empty, 20, DebugUi.WarningColor);
        mini.txtError = DebugUi.Label(DebugUi.TopLeft(rect.Transform, "Errors", 154, 84, 72, 28), string.Empty, 20, DebugUi.ErrorColor);
        return mini;
    }

    /// <summary>
    /// Builds the list page, its two bars and the detail panel, and links ConsoleAll and
    /// ConsoleBottom to each other, since a tap on a row fills the panel and the panel's close
    /// button collapses the row.
    /// </summary>
    private static (ConsoleAll All, ConsoleBottom Bottom) BuildListPage(RectTransform root)
    {
        var page = DebugUi.Fill(root.Transform, "ConsoleAll");
        DebugUi.Paint(page, DebugUi.Backdrop, raycast: true);
        var all = page.GameObject.AddComponent<ConsoleAll>();
        // These insets are set before the list is placed below and are used again by
        // ConsoleAll.ResetView. With the extra 4 units they come to 180 at the top and 68 at the
        // bottom.
        all.TopInset = TopBarHeight + 4;
        all.listBottomInset = BottomBarHeight + 4;
        all.detailHeight = DetailHeight;

        var top = DebugUi.TopLeft(page.Transform, "TopBar", 0, 0, 720, TopBarHeight);
        DebugUi.Paint(top, DebugUi.Bar);
        DebugUi.MakeButton(top.Transform, "Delete", "Clear", 10, 10, 165, 64, all.OnClickDelete);
        DebugUi.MakeButton(top.Transform, "Info", "Info", 185, 10, 165, 64, all.OnClickInfo);
        DebugUi.MakeButton(top.Transform, "Select", "Go to row", 360, 10, 165, 64, all.OnClickSelect);
        DebugUi.MakeButton(top.Transform, "Close", "Close (F1)", 535, 10, 175, 64, all.OnClickClose);
        // Each toggle's caption doubles as its count text: ConsoleAll rewrites it and greys it
        // while the kind is off. EnsureList hooks the toggles and the search box only once, on
        // Start or the first message, so these fields must be filled before then.
        all.togLog = DebugUi.MakeToggle(top.Transform, "TogLog", 10, 96, 130, 68, new Color32(30, 70, 110), out var logNum);
        all.togWarring = DebugUi.MakeToggle(top.Transform, "TogWarning", 148, 96, 130, 68, new Color32(110, 90, 20), out var warnNum);
        all.togError = DebugUi.MakeToggle(top.Transform, "TogError", 286, 96, 130, 68, new Color32(120, 30, 30), out var errorNum);
        all.txtLogNum = logNum;
        all.txtWarringNum = warnNum;
        all.txtErrorNum = errorNum;
        all.iptSearch = DebugUi.MakeInput(top.Transform, "Search", 426, 96, 284, 68, "Search");

        // Same insets as ResetView computes with no row expanded, so the first call to it does not
        // make the list jump.
        var view = DebugUi.Fill(page.Transform, "List", 0, all.listBottomInset, 0, all.TopInset);
        DebugUi.Paint(view, new Color32(20, 22, 30), raycast: true);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = RectTransform.Create("Content", view.Transform);
        var list = view.GameObject.AddComponent<LoopListMini>();
        list.loopType = LoopType.UpToBottom;
        list.offset = RowSpacing;
        // Item ids run from the oldest shown row to the newest, so starting at the end opens the
        // list on the latest messages.
        list.startAtEnd = true;
        // Each row must carry a LogView, as BuildRow's do: ConsoleAll registers only those rows
        // and skips the others on refresh.
        list.item = new Prefab("ConsoleRow", BuildRow);
        all.loopListMini = list;
        // The masked view, not its content, is what ResetView resizes to make room for the detail
        // panel.
        all.listRect = view;

        var bar = RectTransform.Create("ConsoleBottom", page.Transform).Place(new Vector2(0.5f, 0), new Vector2(720, BottomBarHeight), Vector2.Zero);
        DebugUi.Paint(bar, DebugUi.Bar);
        var bottom = bar.GameObject.AddComponent<ConsoleBottom>();
        bottom.consoleAll = all;
        all.consoleBottom = bottom;
        bottom.togFps = DebugUi.MakeToggle(bar.Transform, "TogFps", 10, 8, 130, 48, new Color32(40, 90, 60), out var fpsCaption);
        fpsCaption.Value = "FPS";
        bottom.togMono = DebugUi.MakeToggle(bar.Transform, "TogMono", 148, 8, 130, 48, new Color32(40, 90, 60), out var monoCaption);
        monoCaption.Value = "Memory";
        DebugUi.Label(DebugUi.TopLeft(bar.Transform, "Hint", 300, 8, 410, 48), "Tap a row for its stack trace", 18, DebugUi.Muted, TextAnchor.MiddleRight);

        // A child of the page, made after the list and the bar, so it draws over them. It spans 64
        // to 464 from the bottom, while the list's inset becomes 68 + 400 = 468, which keeps the 4
        // unit gap.
        var full = RectTransform.Create("LogFull", page.Transform).Place(new Vector2(0.5f, 0), new Vector2(720, DetailHeight), new Vector2(0, BottomBarHeight));
        DebugUi.Paint(full, new Color32(24, 30, 44, 250), raycast: true);
        bottom.goLogFull = full.GameObject;
        bottom.imgLogType = DebugUi.Paint(DebugUi.TopLeft(full.Transform, "Type", 10, 14, 10, 28), DebugUi.LogColor);
        bottom.txtTime = DebugUi.Label(DebugUi.TopLeft(full.Transform, "Time", 28, 10, 130, 36), string.Empty, 18, DebugUi.Muted);
        bottom.txtMono = DebugUi.Label(DebugUi.TopLeft(full.Transform, "Mono", 158, 10, 110, 36), string.Empty, 18, DebugUi.Muted);
        bottom.txtFps = DebugUi.Label(DebugUi.TopLeft(full.Transform, "Fps", 268, 10, 80, 36), string.Empty, 18, DebugUi.Muted);
        bottom.txtScene = DebugUi.Label(DebugUi.TopLeft(full.Transform, "Scene", 348, 10, 120, 36), string.Empty, 18, DebugUi.Muted);
        // The bar hooks these two itself when it wakes.
        bottom.btnCopy = DebugUi.MakeButton(full.Transform, "Copy", "Copy", 476, 6, 110, 44, null, 20);
        bottom.btnClose = DebugUi.MakeButton(full.Transform, "CloseFull", "Close", 596, 6, 114, 44, null, 20);
        // The top inset of 58 clears the header line, whose buttons end at 50. Rich text is left
        // as it is here, because ConsoleBottom.ShowFullLog writes bold and size tags into this
        // text.
        bottom.txtContent = DebugUi.Label(DebugUi.Fill(full.Transform, "Content", 12, 10, 12, 58), string.Empty, 20, DebugUi.Ink, TextAnchor.UpperLeft, wrap: true);
        full.GameObject.SetActive(false);
        return (all, bottom);
    }

    /// <summary>
    /// Builds one list row. Rows are reused for different messages, so what is set here is only a
    /// starting look that ConsoleAll.OnRefresh replaces through LogView.
    /// </summary>
    private static GameObject BuildRow()
    {
        var row = RectTransform.Create("Item").Place(new Vector2(0.5f, 0.5f), new Vector2(720, RowHeight), Vector2.Zero);
        var bg = DebugUi.Paint(row, LogView.ColItemBlack, raycast: true);
        var button = row.GameObject.AddComponent<Button>();
        // A scale of 1 keeps the row at full size while it is pressed.
        button.PressScale = 1f;
        var view = row.GameObject.AddComponent<LogView>();
        view.btnContent = button;
        view.background = bg;
        view.imgType = DebugUi.Paint(RectTransform.Create("Type", row.Transform).Place(new Vector2(0, 0.5f), new Vector2(8, 26), new Vector2(8, 0)), DebugUi.LogColor);
        var content = DebugUi.Fill(row.Transform, "Content", 26, 0, 12, 0);
        view.txtContent = DebugUi.Label(content, string.Empty, 20, DebugUi.Ink);

        // Both badges are placed from the right edge: memory covers 8 to 80 units in from it and
        // frame rate 84 to 140. They are made after the message text, so they draw over the end of
        // a long line.
        var frame = RectTransform.Create("Frame", row.Transform).Place(new Vector2(1, 0.5f), new Vector2(56, 28), new Vector2(-84, 0));
        DebugUi.Paint(frame, new Color32(40, 90, 60));
        view.txtFps = DebugUi.Label(DebugUi.Fill(frame.Transform, "Fps"), string.Empty, 16, DebugUi.Ink, TextAnchor.MiddleCenter);
        view.imgFrame = frame.GameObject;
        var mono = RectTransform.Create("Mono", row.Transform).Place(new Vector2(1, 0.5f), new Vector2(72, 28), new Vector2(-8, 0));
        DebugUi.Paint(mono, new Color32(60, 60, 100));
        view.txtMono = DebugUi.Label(DebugUi.Fill(mono.Transform, "Mono"), string.Empty, 16, DebugUi.Ink, TextAnchor.MiddleCenter);
        view.imgMono = mono.GameObject;
        // Starts hidden to match ConsoleAll, whose two badge flags begin as false.
        frame.GameObject.SetActive(false);
        mono.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>
    /// Builds the properties page with two empty text blocks for ConsoleInfo, one from 100 to 520
    /// and one from 540 to 1140 down the page. Being made last, it draws over the list page.
    /// </summary>
    private static ConsoleInfo BuildInfoPage(RectTransform root)
    {
        var page = DebugUi.Fill(root.Transform, "ConsoleInfo");
        DebugUi.Paint(page, new Color32(12, 14, 20), raycast: true);
        var info = page.GameObject.AddComponent<ConsoleInfo>();
        DebugUi.Label(DebugUi.TopLeft(page.Transform, "Title", 20, 20, 500, 60), "Application and device", 30, DebugUi.Accent);
        DebugUi.MakeButton(page.Transform, "Close", "Close", 560, 18, 150, 64, info.OnClickClose);
        info.txtApp = DebugUi.Label(DebugUi.TopLeft(page.Transform, "App", 20, 100, 680, 420), string.Empty, 22, DebugUi.Ink, TextAnchor.UpperLeft, wrap: true);
        info.txtSys = DebugUi.Label(DebugUi.TopLeft(page.Transform, "Sys", 20, 540, 680, 600), string.Empty, 22, DebugUi.Ink, TextAnchor.UpperLeft, wrap: true);
        return info;
    }
}
