/*
 * Shows the stored runs as a filtered list with a chart above it. Data goes one way: Load keeps
 * the full history in _all, Refresh derives _shown from it and the two filters, and both the list
 * rows and the charts read only _shown. A change of filter therefore goes through Refresh, while a
 * change of chart needs only DrawChart. Rows are recycled: the list asks for a row by id, the
 * window fills it from _shown, and a click comes back to the window as an index into that same
 * list. HistoryStats does the filtering and the sums; the code here turns them into bars and
 * labels.
 */
using System.Globalization;
using System.Numerics;
using OrvoFramework.UILoopListMini;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;
using static Vorn.WindowFrame;

namespace Vorn;

/// <summary>Which chart the history window shows.</summary>
public enum HistoryChart
{
    /// <summary>
    /// The values double as indexes into chartTabs and are cast from them, so they must run from 0
    /// without gaps, in the order of the tab captions in BuildTemplate.
    /// </summary>
    BestTimes = 0,
    LastRuns = 1,
    DamageShare = 2,
}

/// <summary>
/// The run history window: the kept runs newest first in a recycling list (date, hero, stage or wave, result, time,
/// kills, level; a run with a kept replay offers "Watch"), filters by hero and by mode, and a chart of the runs
/// shown: each stage's fastest clear, the last runs' survival and kills, or each weapon's part of the damage. The
/// history is read from the data folder each time the window opens, so a run just finished is in it.
/// </summary>
public sealed class VornHistoryUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        MenuStrings.NoReplayKept,
        MenuStrings.HistoryNoMatch,
        MenuStrings.HistoryEmpty,
        MenuStrings.AllHeroes,
        MenuStrings.StageRuns,
        MenuStrings.EndlessRuns,
        MenuStrings.DailyRuns,
        MenuStrings.AllModes,
        MenuStrings.RunCount,
        MenuStrings.RunCountOne,
        MenuStrings.OtherWeapons,
        MenuStrings.ChartBestTimes,
        MenuStrings.NoStageCleared,
        MenuStrings.LastRunsNote,
        MenuStrings.LongestTime,
        MenuStrings.MostKills,
        MenuStrings.ChartDamageShare,
        MenuStrings.History,
        MenuStrings.ChartLastRuns,
        MenuStrings.ChartWeapons,
        MenuStrings.OutcomeWon,
        MenuStrings.OutcomeLost,
        MenuStrings.OutcomeAbandoned,
        MenuStrings.KillCount,
        MenuStrings.KillCountOne,
        MenuStrings.LevelShort,
        MenuStrings.WatchReplay,
        BattleStrings.NoDamage,
        BattleStrings.Wave,
        BattleStrings.Stage,
    ];

    public const float ROW_HEIGHT = 116f;
    /// <summary>
    /// Handed to the list as the offset between rows.
    /// </summary>
    public const float ROW_GAP = 8f;

    /// <summary>Runs on the chart of the last runs.</summary>
    public const int LastRunsShown = 20;

    /// <summary>Weapons named on the damage chart; the rest share one bar.</summary>
    public const int WeaponsShown = 5;

    public Button? returnBtn;
    public Button? heroBtn;
    public Button? modeBtn;
    public Text? heroText;
    public Text? modeText;
    public Text? countText;
    /// <summary>
    /// One tab per HistoryChart value, at that value's index; a new chart needs a longer array and
    /// another caption.
    /// </summary>
    public readonly Button?[] chartTabs = new Button?[3];
    public RectTransform? chartPlot;
    public Text? chartNote;
    public LoopListMini? list;
    public Text? emptyText;
    public GameObject? emptyIcon;
    public GameObject? filled;

    /// <summary>
    /// The list given to Load is kept as it is, not copied, so a caller should not change it
    /// afterwards.
    /// </summary>
    private List<RunRecord> _all = new();
    /// <summary>
    /// Replaced as a whole by Refresh. Row ids are indexes into it, so they hold only until the
    /// next Refresh.
    /// </summary>
    private List<RunRecord> _shown = new();
    /// <summary>
    /// The heroes found in the full history, in the order in which NextHero steps through them.
    /// </summary>
    private List<int> _heroes = new();

    /// <summary>The hero filter: null for every hero.</summary>
    public int? HeroFilter { get; private set; }

    /// <summary>
    /// Load leaves this filter alone, so it stays as chosen when a new history is loaded into the
    /// same window.
    /// </summary>
    public HistoryMode ModeFilter { get; private set; } = HistoryMode.All;

    public HistoryChart Chart { get; private set; } = HistoryChart.BestTimes;

    /// <summary>The runs the list shows now, newest first.</summary>
    public IReadOnlyList<RunRecord> Shown => _shown;

    /// <summary>The text of the last toast this window showed (a refused replay), or null.</summary>
    public string? LastTip { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        IsPlaySound = true;
        IsShowBanner = true;
        returnBtn?.OnClick.AddListener(() => _ = Close());
        heroBtn?.OnClick.AddListener(NextHero);
        modeBtn?.OnClick.AddListener(NextMode);
        for (int i = 0; i < chartTabs.Length; i++)
        {
            // A fresh local for each pass, so each tab keeps its own chart. Capturing i would give
            // every listener the value 3 that the loop ends with.
            var chart = (HistoryChart)i;
            chartTabs[i]?.OnClick.AddListener(() => ShowChart(chart));
        }
    }

    public override void Init(object? data)
    {
        base.Init(data);
        // The hero and mode filters are not reset here; Load drops only a hero that no longer
        // occurs.
        Load(ReadHistory());
    }

    /// <summary>The data folder's history, newest first; empty (and logged) when it cannot be read.</summary>
    public static List<RunRecord> ReadHistory()
    {
        try
        {
            using var history = RunHistory.Open(Application.PersistentDataPath);
            // The records are fetched into a list before the using declaration closes the history,
            // so the window holds no open database.
            return history.All();
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            VornDebug.Warning("VornHistoryUI: the run history could not be read: " + ex.Message);
            return new List<RunRecord>();
        }
    }

    /// <summary>Shows <paramref name="runs"/> (newest first); a hero filter no run matches any more falls back to every hero.</summary>
    public void Load(List<RunRecord> runs)
    {
        // The heroes are taken from the whole history and not from the filtered runs, so choosing
        // a mode does not shorten the hero cycle.
        _all = runs;
        _heroes = HistoryStats.Heroes(runs);
        if (HeroFilter is { } hero && !_heroes.Contains(hero))
        {
            HeroFilter = null;
        }

        Refresh();
    }

    /// <summary>Sets the filters and shows the runs they leave.</summary>
    public void SetFilters(int? hero, HistoryMode mode)
    {
        HeroFilter = hero;
        ModeFilter = mode;
        Refresh();
    }

    /// <summary>The hero filter steps through every hero of the history, then back to all of them.</summary>
    public void NextHero()
    {
        // No filter gives -1, so the step below lands on the first hero. With heroes 3 and 7 the
        // clicks go from all to 3, to 7 and back to all. A filtered hero missing from the list
        // also gives -1 and leads to the first one.
        int at = HeroFilter is { } h ? _heroes.IndexOf(h) : -1;
        HeroFilter = at + 1 < _heroes.Count ? _heroes[at + 1] : null;
        Refresh();
    }

    /// <summary>The mode filter steps all, stage, endless, all.</summary>
    public void NextMode()
    {
        // Steps through the numeric values 0 to 3 and wraps from 3 to 0, so HistoryMode must use
        // exactly these values. The divisor has to grow with a new mode.
        ModeFilter = (HistoryMode)(((int)ModeFilter + 1) % 4);
        Refresh();
    }

    /// <summary>
    /// Redraws the chart only, so the list keeps its rows and its scroll position.
    /// </summary>
    public void ShowChart(HistoryChart chart)
    {
        Chart = chart;
        DrawChart();
    }

    /// <summary>Watches the replay of the shown run at <paramref name="index"/>; a refusal shows why in a toast.</summary>
    public void Watch(int index)
    {
        // An index outside the shown runs is ignored, including the -1 a row carries before it has
        // been filled.
        if (index < 0 || index >= _shown.Count)
        {
            return;
        }

        var run = _shown[index];
        // Handled before ReplayWatch is asked. Rows without a replay can still be clicked, and
        // this message is their answer.
        if (run.Replay.Length == 0)
        {
            Tip(MenuStrings.Get(MenuStrings.NoReplayKept));
            return;
        }

        var refusal = ReplayWatch.Start(run.Replay);
        // Busy is passed over without a message, like success; the other refusals are explained in
        // a toast.
        if (refusal is not WatchRefusal.None and not WatchRefusal.Busy)
        {
            Tip(ReplayWatch.Describe(refusal, run.Replay));
        }
    }

    private void Tip(string text)
    {
        LastTip = text;
        UIHelp.ShowTip(text);
    }

    /// <summary>
    /// Brings the list, the captions, the empty message and the chart in line with _all and the
    /// filters. Each method that changes one of these has to end here.
    /// </summary>
    private void Refresh()
    {
        _shown = HistoryStats.Filter(_all, HeroFilter, ModeFilter);
        // Tests the whole history and not the filtered part. When only the filters match nothing,
        // the filter buttons stay visible and the player can change them.
        bool any = _all.Count > 0;
        filled?.SetActive(any);
        if (emptyText is not null)
        {
            emptyText.GameObject.SetActive(!any || _shown.Count == 0);
            emptyText.Value = MenuStrings.Get(any ? MenuStrings.HistoryNoMatch : MenuStrings.HistoryEmpty);
            // With a history present the message sits in the list's area, just below its top at
            // -540. Without one it takes the middle of the otherwise bare window, under the icon.
            RectTransform.Of(emptyText.GameObject).AnchoredPosition = any ? new Vector2(0, -560) : new Vector2(0, -420);
        }

        emptyIcon?.SetActive(!any);

        if (heroText is not null)
        {
            heroText.Value = HeroFilter is { } hero ? HeroName(hero) : MenuStrings.Get(MenuStrings.AllHeroes);
        }

        if (modeText is not null)
        {
            modeText.Value = MenuStrings.Get(ModeFilter switch
            {
                HistoryMode.Stage => MenuStrings.StageRuns,
                HistoryMode.Endless => MenuStrings.EndlessRuns,
                HistoryMode.Daily => MenuStrings.DailyRuns,
                _ => MenuStrings.AllModes,
            });
        }

        if (countText is not null)
        {
            countText.Value = MenuStrings.Count(MenuStrings.RunCount, MenuStrings.RunCountOne, _shown.Count);
        }

        if (list is not null)
        {
            // Init may run only once per list and passes the row callback; after that UpdateData
            // alone announces the new count.
            if (!list.isInit)
            {
                list.Init(_shown.Count, null, OnRefreshRow, null);
            }

            // Back to the newest run whenever the runs shown change.
            list.ScrollToTarget(1f);
            list.UpdateData(_shown.Count);
        }

        DrawChart();
    }

    private void OnRefreshRow(LoopItem row)
    {
        // The bounds are checked because a recycled row may still carry an id from a longer list;
        // such a row is left as it is.
        if (row.GameObject.GetComponent<VornHistoryItem>() is { } item && row.id >= 0 && row.id < _shown.Count)
        {
            item.Show(_shown[row.id], row.id, this);
        }
    }

    /// <summary>
    /// Falls back to "#" and the id when the role table is not loaded or no longer has the hero, so
    /// old runs remain readable.
    /// </summary>
    internal static string HeroName(int hero)
    {
        var role = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(hero);
        return role is null ? "#" + hero.ToString(CultureInfo.InvariantCulture) : MenuStrings.Get(role.name);
    }

    /// <summary>A weapon's name as the pause window writes it; its kind's own name when the table lacks it; "Other" for "".</summary>
    internal static string WeaponName(string kind)
    {
        if (kind.Length == 0)
        {
            return MenuStrings.Get(MenuStrings.OtherWeapons);
        }

        // Needs three things in turn: a kind that parses as a BulletType, a table row for it at
        // level 1 and a text that is not empty. If any of them is missing, the stored kind is
        // returned unchanged.
        if (Enum.TryParse<BulletType>(kind, out var type) && ItemInfoPanel.WeaponRow(type, 1) is { } row && BattleStrings.Get(row.name) is { Length: > 0 } name)
        {
            return name;
        }

        return kind;
    }

    /// <summary>"m:ss" (or "h:mm:ss"), the charts' short form of a run's time.</summary>
    public static string ShortTime(double seconds)
    {
        // Cuts off fractions and lifts negative times to 0: 59.9 gives "0:59", 754 gives "12:34"
        // and 3725.9 gives "1:02:05".
        int total = (int)Math.Max(0, Math.Floor(seconds));
        return total >= 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", total / 3600, total / 60 % 60, total % 60)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", total / 60, total % 60);
    }

    // ------------------------------------------------------------------ charts

    private void DrawChart()
    {
        // The tab colours are set before the check for a plot, so they follow the chosen chart
        // even when there is nothing to draw on.
        for (int i = 0; i < chartTabs.Length; i++)
        {
            if (chartTabs[i]?.TargetGraphic is Image face)
            {
                face.Color = i == (int)Chart ? MenuTheme.Teal : MenuTheme.Violet;
            }
        }

        if (chartPlot is null)
        {
            return;
        }

        for (int i = chartPlot.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = chartPlot.Transform.GetChild(i).GameObject;
            // Hidden before it is destroyed, so an old bar does not show among the new ones should
            // its removal come later than this call.
            child.SetActive(false);
            GameObject.Destroy(child);
        }

        switch (Chart)
        {
            case HistoryChart.BestTimes:
                DrawBestTimes(HistoryStats.BestTimes(_shown));
                break;
            case HistoryChart.LastRuns:
                DrawLastRuns(HistoryStats.LastRuns(_shown, LastRunsShown));
                break;
            default:
                DrawDamageShare(HistoryStats.DamageShare(_shown, WeaponsShown));
                break;
        }
    }

    /// <summary>
    /// Falls back to a fixed size while the plot is missing or has no width yet, which keeps the
    /// divisions by slot width below valid.
    /// </summary>
    private Vector2 PlotSize => chartPlot?.Size is { X: > 0 } s ? s : new Vector2(580, 190);

    private void SetNote(string text)
    {
        if (chartNote is not null)
        {
            chartNote.Value = text;
        }
    }

    /// <summary>
    /// Draws one bar per cleared stage, its height relative to the slowest of the best times. A
    /// lower bar is a faster clear.
    /// </summary>
    private void DrawBestTimes(List<StageBest> best)
    {
        SetNote(MenuStrings.Get(MenuStrings.ChartBestTimes));
        if (best.Count == 0)
        {
            PlotLabel("None", new Vector2(0, 0), new Vector2(PlotSize.X, 60), MenuStrings.Get(MenuStrings.NoStageCleared), 24, MenuTheme.TextMuted, Centre);
            return;
        }

        var size = PlotSize;
        double max = 0;
        foreach (var b in best)
        {
            max = Math.Max(max, b.Seconds);
        }

        // Each stage gets an equal slot. On a plot 580 wide, 10 stages give slots of 58 and bars
        // of 40.6, while 5 stages give slots of 116 and bars capped at 44.
        float slot = size.X / best.Count;
        float barWidth = Math.Min(44f, slot * 0.7f);
        float labelRoom = 32f;
        // Times are written above the bars only if a slot is at least 72 wide; otherwise the space
        // goes to the bars and the note names the longest time.
        float valueRoom = slot >= 72f ? 32f : 0f;

        // Stage numbers every few bars when they would run into each other.
        int every = (int)MathF.Ceiling(34f / slot);
        float barMax = size.Y - labelRoom - valueRoom;
        for (int i = 0; i < best.Count; i++)
        {
            var b = best[i];
            // The centre of slot i, counted from the plot's middle: with 10 stages on 580 units
            // the bars run from -261 to 261.
            float x = -size.X / 2f + slot * (i + 0.5f);
            // The longest time gets the full height. The minimum of 4 keeps a very short time
            // visible, and the test for max avoids dividing by zero.
            float h = max > 0 ? MathF.Max(4f, (float)(b.Seconds / max) * barMax) : 4f;
            PlotBar("Best" + b.Stage, new Vector2(x, labelRoom), new Vector2(barWidth, h), MenuTheme.Gold);
            if (i % every == 0)
            {
                // The label may spread over all the slots it stands for, since its neighbours up
                // to the next numbered stage have none.
                PlotLabel("Stage" + b.Stage, new Vector2(x, 0), new Vector2(slot * every, labelRoom), b.Stage.ToString(CultureInfo.InvariantCulture), 22, MenuTheme.TextMuted, Bottom);
            }

            if (valueRoom > 0)
            {
                PlotLabel("Time" + b.Stage, new Vector2(x, labelRoom + h), new Vector2(slot, valueRoom), ShortTime(b.Seconds), 22, MenuTheme.GoldLight, Bottom);
            }
        }

        if (valueRoom == 0)
        {
            // Too many stages to write each time: the longest is named at the top.
            SetNote(MenuStrings.Get(MenuStrings.ChartBestTimes) + " · " + ShortTime(max));
        }
    }

    /// <summary>
    /// Draws a pair of bars for each run, survival time in teal and kills in gold, with a legend
    /// that gives the maximum of each.
    /// </summary>
    private void DrawLastRuns(List<RunPoint> points)
    {
        SetNote(MenuStrings.Format(MenuStrings.LastRunsNote, points.Count, null));
        // Without runs only the note remains; no legend is drawn.
        if (points.Count == 0)
        {
            return;
        }

        var size = PlotSize;
        double longest = 0;
        int most = 0;
        foreach (var p in points)
        {
            longest = Math.Max(longest, p.Seconds);
            most = Math.Max(most, p.Kills);
        }

        float legendRoom = 34f;
        // Keeps the legend strip and 8 more units free above the bars; a plot 194 high leaves 152
        // for them.
        float barMax = size.Y - legendRoom - 8f;
        // Divides by the fixed number of runs and not by points.Count, so the bars keep their
        // width and 5 runs fill just the left quarter.
        float slot = size.X / LastRunsShown;
        float barWidth = Math.Min(14f, slot * 0.36f);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            float x = -size.X / 2f + slot * (i + 0.5f);
            // Time and kills are each scaled to their own maximum, so heights compare between runs
            // of one colour but not between the two colours.
            float ht = longest > 0 ? MathF.Max(3f, (float)(p.Seconds / longest) * barMax) : 3f;
            float hk = most > 0 ? MathF.Max(3f, p.Kills / (float)most * barMax) : 3f;
            // The two bars move 0.55 of a width to either side of the slot's centre, which leaves
            // a tenth of a bar's width between them.
            PlotBar("Time" + i, new Vector2(x - barWidth * 0.55f, 0), new Vector2(barWidth, ht), MenuTheme.Teal);
            PlotBar("Kills" + i, new Vector2(x + barWidth * 0.55f, 0), new Vector2(barWidth, hk), MenuTheme.Gold);
        }

        float half = size.X / 2f;
        // Centres the 18-unit square in the 34-unit legend strip: on a height of 194 the strip
        // starts at 160 and the square spans 168 to 186.
        PlotBar("TimeKey", new Vector2(-half + 10, size.Y - legendRoom / 2f - 9f), new Vector2(18, 18), MenuTheme.Teal);
        PlotLabel("TimeLegend", new Vector2(-half / 2f + 12, size.Y - legendRoom), new Vector2(half - 32, legendRoom),
            MenuStrings.Format(MenuStrings.LongestTime, ShortTime(longest), null), 22, MenuTheme.TextMain, Bottom, TextAnchor.MiddleLeft);
        PlotBar("KillsKey", new Vector2(10, size.Y - legendRoom / 2f - 9f), new Vector2(18, 18), MenuTheme.Gold);
        PlotLabel("KillsLegend", new Vector2(half / 2f + 12, size.Y - legendRoom), new Vector2(half - 32, legendRoom),
            MenuStrings.Format(MenuStrings.MostKills, most.ToString(CultureInfo.InvariantCulture), null), 22, MenuTheme.TextMain, Bottom, TextAnchor.MiddleLeft);
    }

    private void DrawDamageShare(List<WeaponShare> shares)
    {
        SetNote(MenuStrings.Get(MenuStrings.ChartDamageShare));
        if (shares.Count == 0)
        {
            PlotLabel("None", new Vector2(0, 0), new Vector2(PlotSize.X, 60), BattleStrings.Get(BattleStrings.NoDamage), 24, MenuTheme.TextMuted, Centre);
            return;
        }

        var size = PlotSize;
        // Always divides by six, the five named weapons and the shared "other" bar, so rows keep
        // their height when fewer weapons are listed.
        float rowHeight = size.Y / (WeaponsShown + 1);
        float nameWidth = 200f, percentWidth = 80f;
        float barRoom = size.X - nameWidth - percentWidth - 20f;
        // The first entry sets the scale, so the list is expected to start with the largest share;
        // a larger one further down would run past the bar's room. With 280 units of room, shares
        // of 0.4 and 0.1 become bars of 280 and 70.
        double top = shares[0].Share;
        for (int i = 0; i < shares.Count; i++)
        {
            var s = shares[i];
            // The rows are placed by their bottom edge, counted up from the plot's foot, so the
            // first entry ends up at the top.
            float y = size.Y - rowHeight * (i + 1);
            // An empty kind marks the joined remaining weapons and gets its own colour, outside
            // the alternation of gold and teal.
            var colour = s.Kind.Length == 0 ? MenuTheme.Locked : (i % 2 == 0 ? MenuTheme.Gold : MenuTheme.Teal);
            PlotLabel("Weapon" + i, new Vector2(-size.X / 2f + nameWidth / 2f, y), new Vector2(nameWidth, rowHeight), WeaponName(s.Kind), 22, MenuTheme.TextMain, Bottom, TextAnchor.MiddleLeft);
            float w = top > 0 ? MathF.Max(4f, (float)(s.Share / top) * barRoom) : 4f;
            var bar = PlotBar("Share" + i, new Vector2(-size.X / 2f + nameWidth + 10f + w / 2f, y + rowHeight * 0.2f), new Vector2(w, rowHeight * 0.6f), colour);
            // Replaces the object name set by PlotBar, so this bar is identified by its weapon and
            // not by its position.
            bar.What = s.Kind;
            PlotLabel("Percent" + i, new Vector2(size.X / 2f - percentWidth / 2f, y), new Vector2(percentWidth, rowHeight),
                s.Share.ToString("0%", CultureInfo.InvariantCulture), 22, MenuTheme.GoldLight, Bottom, TextAnchor.MiddleRight);
        }
    }

    /// <summary>A bar standing on <paramref name="foot"/> (its bottom centre, from the plot's bottom centre).</summary>
    private ChartBar PlotBar(string name, Vector2 foot, Vector2 size, Color32 colour)
    {
        // The plot cannot be null here: the drawing methods are called only from DrawChart, which
        // returns early without one.
        var rect = Box(chartPlot!.Transform, name, Bottom, size, foot);
        Image(rect, null, colour);
        var bar = rect.GameObject.AddComponent<ChartBar>();
        bar.What = name;
        return bar;
    }

    private void PlotLabel(string name, Vector2 foot, Vector2 size, string text, int fontSize, Color32 colour, Vector2 anchor, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // With the Centre anchor the foot is ignored and the label sits in the middle of the plot,
        // as the messages for an empty chart need.
        var label = Label(chartPlot!.Transform, name, anchor, size, anchor == Centre ? Vector2.Zero : foot, fontSize, colour, align);
        label.Wrap = false;
        label.Value = text;
    }

    // ------------------------------------------------------------------ template

    internal static GameObject BuildTemplate()
    {
        var ui = Build<VornHistoryUI>(UIName.VornHistoryUI, MenuStrings.History, new Vector2(660, 1150), out var panel, out var back);
        ui.returnBtn = back;
        ui.emptyText = Label(panel.Transform, "Empty", Top, new Vector2(580, 140), new Vector2(0, -420), 30, MenuTheme.TextMuted, strId: 0);
        // Starts blank; Refresh writes the text that fits, as it depends on whether there is any
        // history at all.
        ui.emptyText.Value = "";
        var icon = Box(panel.Transform, "EmptyIcon", Top, new Vector2(140, 140), new Vector2(0, -250));
        Image(icon, MenuArt.IconLevel, MenuTheme.TextMuted).PreserveAspect = true;
        ui.emptyIcon = icon.GameObject;

        // Groups the filters, tabs, chart and list so that Refresh can hide them together. The
        // empty text, its icon and the back button stay outside because they are needed when this
        // group is hidden.
        var filled = Box(panel.Transform, "Filled", Top, new Vector2(660, 1000), Vector2.Zero);
        ui.filled = filled.GameObject;
        ui.heroBtn = Button(filled.Transform, "HeroFilter", Top, new Vector2(300, 70), new Vector2(-155, -84), MenuTheme.Violet, MenuTheme.VioletDark,
            0, MenuTheme.TextMain, MenuArt.IconRole, 28);
        ui.heroBtn.FocusFirst = true;
        ui.heroText = Caption(ui.heroBtn);
        ui.modeBtn = Button(filled.Transform, "ModeFilter", Top, new Vector2(300, 70), new Vector2(155, -84), MenuTheme.Violet, MenuTheme.VioletDark,
            0, MenuTheme.TextMain, MenuArt.IconLevel, 28);
        ui.modeText = Caption(ui.modeBtn);

        // The order must follow the HistoryChart values, because Awake turns the array index into
        // the chart.
        int[] tabs = [MenuStrings.ChartBestTimes, MenuStrings.ChartLastRuns, MenuStrings.ChartWeapons];
        for (int i = 0; i < tabs.Length; i++)
        {
            // Three tabs 196 wide at -206, 0 and 206, which leaves 10 units between them.
            ui.chartTabs[i] = Button(filled.Transform, "ChartTab" + i, Top, new Vector2(196, 60), new Vector2(-206 + 206 * i, -170), MenuTheme.Violet, MenuTheme.VioletDark,
                tabs[i], MenuTheme.TextMain, null, 24);
        }

        var chart = Panel(filled.Transform, "Chart", Top, new Vector2(620, 256), new Vector2(0, -242), MenuTheme.PanelDeep);
        ui.chartNote = Label(chart.Transform, "Note", Top, new Vector2(580, 36), new Vector2(0, -8), 24, MenuTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);
        ui.chartPlot = Box(chart.Transform, "Plot", Bottom, new Vector2(580, 194), new Vector2(0, 12));

        ui.countText = Label(filled.Transform, "Count", Top, new Vector2(600, 34), new Vector2(0, -502), 24, MenuTheme.TextMuted, TextAnchor.MiddleRight);
        var view = Box(filled.Transform, "List", Top, new Vector2(620, 480), new Vector2(0, -540));
        view.GameObject.AddComponent<Mask>();
        // Nearly invisible, but it takes raycasts, so the list also receives the pointer between
        // its rows.
        Image(view, null, new Color32(0, 0, 0, 1), raycast: true);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = RectTransform.Create("Content", view.Transform);
        scroll.Viewport = view;
        scroll.MovementType = ScrollMovement.Clamped;
        var list = view.GameObject.AddComponent<LoopListMini>();
        list.loopType = LoopType.UpToBottom;
        list.offset = ROW_GAP;
        // The list gets a builder for its rows; OnRefreshRow relies on the VornHistoryItem
        // component that this builder adds.
        list.item = new Prefab("VornHistoryItem", VornHistoryItem.BuildTemplate);
        ui.list = list;
        return ui.GameObject;
    }

    /// <summary>
    /// Expects a button that was built with a caption; the null-forgiving mark only quiets the
    /// compiler and checks nothing.
    /// </summary>
    private static Text Caption(Button button) => button.GameObject.GetComponentInChildren<Text>()!;
}

/// <summary>A bar of a history chart; its name tells what it stands for (a stage, a run, a weapon's kind).</summary>
public sealed class ChartBar : Component
{
    public string What = "";

    /// <summary>The bar's length along its axis, in design units.</summary>
    public Vector2 Size => RectTransform.Of(GameObject).SizeDelta;
}

/// <summary>One run of the history list: the hero's picture, stage or wave with the result, date and figures, and "Watch" when its replay was kept.</summary>
public sealed class VornHistoryItem : Component
{
    public Image? heroIcon;
    public Text? titleText;
    public Text? outcomeText;
    public Text? dateText;
    public Text? figuresText;
    public GameObject? watchChip;
    public Button? button;

    private VornHistoryUI? _owner;
    /// <summary>
    /// The row's place in the owner's shown runs, renewed by each Show; before the first one it is
    /// -1, which Watch ignores.
    /// </summary>
    private int _index = -1;

    /// <summary>The run shown, or null.</summary>
    public RunRecord? Run { get; private set; }

    protected override void Awake()
    {
        // One listener for the row's whole life. It reads the owner and index at the click, so a
        // recycled row acts on the run it shows at that moment.
        button?.OnClick.AddListener(() => _owner?.Watch(_index));
    }

    /// <summary>
    /// Fills the row for a run. The same row serves many runs in turn, so each part must be set in
    /// both directions, including hiding what this run lacks.
    /// </summary>
    public void Show(RunRecord run, int index, VornHistoryUI owner)
    {
        Run = run;
        _index = index;
        _owner = owner;
        var inv = CultureInfo.InvariantCulture;
        if (titleText is not null)
        {
            // StageOrWave holds one or the other, and Endless decides how it is read.
            titleText.Value = (run.Endless ? BattleStrings.Format(BattleStrings.Wave, run.StageOrWave) : BattleStrings.Format(BattleStrings.Stage, run.StageOrWave))
                + "  " + VornHistoryUI.HeroName(run.Hero);
        }

        // The outcome is matched by its exact stored text; anything except "won" and "lost" is
        // shown as abandoned.
        if (outcomeText is not null)
        {
            (int id, Color32 colour) = run.Outcome switch
            {
                "won" => (MenuStrings.OutcomeWon, Color32.FromHex(0x7CE08A)),
                "lost" => (MenuStrings.OutcomeLost, Color32.FromHex(0xFF7A6A)),
                _ => (MenuStrings.OutcomeAbandoned, MenuTheme.TextMuted),
            };
            outcomeText.Value = MenuStrings.Get(id);
            outcomeText.Color = colour;
        }

        if (dateText is not null)
        {
            // The end is stored in Unix seconds and shown in the player's local time, so its date
            // can differ from the UTC day.
            dateText.Value = DateTimeOffset.FromUnixTimeSeconds(run.EndedUnixSeconds).ToLocalTime().ToString("yyyy-MM-dd HH:mm", inv);
        }

        if (figuresText is not null)
        {
            figuresText.Value = VornHistoryUI.ShortTime(run.Seconds) + " · "
                + MenuStrings.Count(MenuStrings.KillCount, MenuStrings.KillCountOne, run.Kills) + " · "
                + string.Format(inv, MenuStrings.Get(MenuStrings.LevelShort), run.Level);
        }

        if (heroIcon is not null)
        {
            var role = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(run.Hero);
            heroIcon.Sprite = role is null ? null : MainMenuPages.RolePicture(role);
            // Without a picture the image is made fully transparent, leaving only the round badge
            // behind it; the other branch restores white for the next run.
            heroIcon.Color = heroIcon.Sprite is null ? new Color32(0, 0, 0, 0) : Color32.White;
        }

        // The chip is only a sign that a replay exists. The click belongs to the whole row, and
        // Watch explains when there is none.
        watchChip?.SetActive(run.Replay.Length > 0);
    }

    internal static GameObject BuildTemplate()
    {
        var root = RectTransform.Create("VornHistoryItem");
        root.SizeDelta = new Vector2(620, VornHistoryUI.ROW_HEIGHT);
        var item = root.GameObject.AddComponent<VornHistoryItem>();
        // The face takes the raycasts for the whole row, and the button added at the end uses it
        // as its target graphic.
        var face = Image(Fill(root.Transform, "Face"), MenuArt.Panel, MenuTheme.PanelDeep, raycast: true);
        var iconBox = Box(root.Transform, "HeroIcon", Left, new Vector2(76, 76), new Vector2(12, 0));
        Image(iconBox, MenuArt.Circle, MenuTheme.VioletDark);
        item.heroIcon = Image(Fill(iconBox.Transform, "Picture", 4, 4, 4, 4), null, Color32.White);
        item.heroIcon.PreserveAspect = true;
        item.titleText = Label(root.Transform, "Title", TopLeft, new Vector2(340, 40), new Vector2(104, -6), 26, MenuTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);
        item.titleText.Wrap = false;
        // Hung from the top right corner, so the outcome stays at the right edge opposite the
        // title.
        item.outcomeText = Label(root.Transform, "Outcome", new Vector2(1f, 1f), new Vector2(150, 40), new Vector2(-16, -6), 26, MenuTheme.TextMain, TextAnchor.MiddleRight, bold: true);
        item.outcomeText.Wrap = false;
        item.figuresText = Label(root.Transform, "Figures", TopLeft, new Vector2(380, 34), new Vector2(104, -46), 24, MenuTheme.TextMain, TextAnchor.MiddleLeft);
        item.figuresText.Wrap = false;
        item.dateText = Label(root.Transform, "Date", TopLeft, new Vector2(380, 34), new Vector2(104, -78), 22, MenuTheme.TextMuted, TextAnchor.MiddleLeft);
        item.dateText.Wrap = false;
        var chip = Box(root.Transform, "Watch", Right, new Vector2(112, 50), new Vector2(-12, -18));
        Image(chip, MenuArt.Pill, MenuTheme.Gold);
        Label(chip.Transform, "Caption", Centre, new Vector2(96, 44), Vector2.Zero, 24, MenuTheme.Ink, TextAnchor.MiddleCenter, MenuStrings.WatchReplay, bold: true).Wrap = false;
        item.watchChip = chip.GameObject;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // A scale of 1 keeps the row at its full size while it is pressed.
        button.PressScale = 1f;
        item.button = button;
        return root.GameObject;
    }
}
