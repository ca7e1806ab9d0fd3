/*
 * Shows the daily run's window and starts that run. Each opening goes from Init to ShowUI, which
 * takes today's challenge, asks the run history whether the attempt is used and which daily runs
 * exist, fills the labels and then rebuilds the board rows from the Board property. When the
 * history cannot be read, the window still opens, with a warning logged and whatever had not been
 * read left at its default. Starting does not use the stored challenge: DailyRun works out the day
 * again at the click. The template builder must give the labels a MenuLabel, since ShowUI sets
 * texts by string id through it.
 */
using System.Globalization;
using System.Numerics;
using Microsoft.Data.Sqlite;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;
using static Vorn.WindowFrame;

namespace Vorn;

/// <summary>
/// The daily run's window (from the stage page): today's date and hero, the rules, "Start" (or "Practice" once
/// today's attempt is used) and the board of the daily runs played, newest first, practice runs marked. Each opening
/// reads the day from the trusted clock and the board from the run history afresh.
/// </summary>
public sealed class VornDailyUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        DailyStrings.DayUtc,
        DailyStrings.TodaysHero,
        DailyStrings.Rules,
        DailyStrings.AttemptUsed,
        DailyStrings.FirstCounts,
        DailyStrings.Practice,
        DailyStrings.Start,
        DailyStrings.Result,
        DailyStrings.PracticeMark,
        DailyStrings.NoRuns,
        DailyStrings.Title,
        DailyStrings.Intro,
        DailyStrings.PastDays,
    ];

    /// <summary>
    /// The distance from one row's top to the next; the drawn row is 6 units shorter, which leaves
    /// the gap between rows.
    /// </summary>
    public const float RowHeight = 70f;

    public Button? returnBtn;
    public Button? startBtn;
    public MenuLabel? startCaption;
    public MenuLabel? dateLabel;
    public MenuLabel? heroLabel;
    public MenuLabel? rulesLabel;
    public MenuLabel? statusLabel;
    public Image? heroPicture;
    /// <summary>
    /// The scrolled content. ShowBoard destroys every child of it on each opening, so nothing
    /// lasting may be parented here.
    /// </summary>
    public RectTransform? boardRoot;

    /// <summary>The day and run shown (set by the last opening).</summary>
    public DailyChallenge Challenge { get; private set; }

    /// <summary>True when today's attempt was used when the window last opened: the button says "Practice".</summary>
    public bool Attempted { get; private set; }

    /// <summary>The board's rows as last shown, newest first.</summary>
    public IReadOnlyList<RunRecord> Board { get; private set; } = [];

    protected override void Awake()
    {
        base.Awake();
        returnBtn?.OnClick.AddListener(() => _ = Close());
        startBtn?.OnClick.AddListener(OnClickStart);
    }

    public override void Init(object? data)
    {
        base.Init(data);
        ShowUI();
    }

    /// <summary>
    /// Reads everything afresh and fills the window; it can be called again on an open window to
    /// bring it up to date.
    /// </summary>
    public void ShowUI()
    {
        Challenge = DailyRun.Today();
        // Board and Attempted are reset before the read, so a failure cannot leave the previous
        // opening's rows or button caption on show.
        Board = [];
        Attempted = false;
        try
        {
            using var history = RunHistory.Open(Application.PersistentDataPath);
            // Read before the board, so if only the second query fails the button still says
            // "Practice" correctly above an empty board.
            Attempted = history.AttemptedDaily(Challenge.DayText);
            Board = history.DailyRuns();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            VornDebug.Warning("VornDailyUI: the daily board could not be read: " + ex.Message);
        }

        // Null when the role table is not loaded or lacks this hero. The name then falls back to
        // the number, such as "#7", and the picture is hidden.
        var role = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(Challenge.Hero);
        dateLabel?.Set(DailyStrings.DayUtc, Challenge.DayText);
        heroLabel?.Set(DailyStrings.TodaysHero, role is null ? "#" + Challenge.Hero.ToString(CultureInfo.InvariantCulture) : MenuStrings.Get(role.name));
        rulesLabel?.Set(DailyStrings.Rules, DailyRun.Stars);
        statusLabel?.Set(Attempted ? DailyStrings.AttemptUsed : DailyStrings.FirstCounts);
        startCaption?.Set(Attempted ? DailyStrings.Practice : DailyStrings.Start);
        if (heroPicture is not null)
        {
            var picture = role is null ? null : MainMenuPages.RolePicture(role);
            heroPicture.Sprite = picture;
            // Without a sprite the object is switched off, and a later opening that finds a
            // picture switches it on again.
            heroPicture.GameObject.SetActive(picture is not null);
        }

        ShowBoard();
    }

    public void OnClickStart()
    {
        // Does nothing without a game manager or while a game is running, so a second click cannot
        // start another run over the first.
        if (GameManager.Instance is not { } game || game.IsGameRunning())
        {
            return;
        }

        // Today as the trusted clock says now: a window left open over midnight starts the new day's run.
        DailyRun.Start(game);
    }

    /// <summary>A board row's result: the wave reached, the time and the kills.</summary>
    public static string ResultText(RunRecord run)
    {
        // The translated text carries the placeholders: {0} is the wave, {1} the time and {2} the
        // kills.
        string format = MenuStrings.Get(DailyStrings.Result);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, run.StageOrWave, VornRankUI.FormatTime((float)run.Seconds), run.Kills);
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder shows its raw text in the row, so one bad
            // string does not stop the board from being built.
            return format;
        }
    }

    /// <summary>
    /// Replaces all rows with the current Board and sizes the content to match, which is what gives
    /// the scroll view its range.
    /// </summary>
    private void ShowBoard()
    {
        if (boardRoot is null)
        {
            return;
        }

        // Goes from the last child to the first, so the indexes still to be visited stay valid
        // even if a child leaves the list at once.
        for (int i = boardRoot.Transform.ChildCount - 1; i >= 0; i--)
        {
            GameObject.Destroy(boardRoot.Transform.GetChild(i).GameObject);
        }

        var roles = TemplateManager.Instance?.GetTemp<RoleTemplate>();
        // Runs downward from 0: the rows sit at 0, -70, -140 and so on. After three rows it is
        // -210, and its negation is the content height of 210.
        float y = 0f;
        for (int i = 0; i < Board.Count; i++)
        {
            var run = Board[i];
            var row = Box(boardRoot.Transform, "Row" + i.ToString(CultureInfo.InvariantCulture), Top, new Vector2(600, RowHeight - 6), new Vector2(0, y));
            Image(row, MenuArt.Button, run.Practice ? MenuTheme.PanelDeep : new Color32(58, 44, 96, 255));
            // The same fallback to "#" and the id as in the hero label, here for each run's own
            // hero.
            string hero = roles?.GetTRoleInfo(run.Hero) is { } info ? MenuStrings.Get(info.name) : "#" + run.Hero.ToString(CultureInfo.InvariantCulture);
            // A day's runs share its hero: a practice row names itself in the hero's place. The day and the name take a
            // line each, so a long name never wraps into the row's edge.
            string left = run.Daily + "\n" + (run.Practice ? MenuStrings.Get(DailyStrings.PracticeMark) : hero);
            Label(row.Transform, "Day", Left, new Vector2(290, RowHeight - 10), new Vector2(16, 0), 22,
                run.Practice ? MenuTheme.TextMuted : MenuTheme.GoldLight, TextAnchor.MiddleLeft).Value = left;
            Label(row.Transform, "Result", Right, new Vector2(290, RowHeight - 10), new Vector2(-16, 0), 22,
                run.Practice ? MenuTheme.TextMuted : MenuTheme.TextMain, TextAnchor.MiddleRight).Value = ResultText(run);
            y -= RowHeight;
        }

        if (Board.Count == 0)
        {
            Label(boardRoot.Transform, "Empty", Top, new Vector2(600, 50), new Vector2(0, 0), 26, MenuTheme.TextMuted, TextAnchor.MiddleCenter, DailyStrings.NoRuns);
            // The 50-unit message counts as 56 units of content, so the height is not zero when
            // the board is empty.
            y -= 56f;
        }

        // Only the height changes; the width stays as the template set it.
        boardRoot.SizeDelta = new Vector2(boardRoot.SizeDelta.X, -y);
    }

    /// <summary>
    /// Returns the text's MenuLabel, adding one if the label was built without a string id. ShowUI
    /// needs it to set a string id together with its arguments.
    /// </summary>
    private static MenuLabel Caption(Text text) => text.GameObject.GetComponent<MenuLabel>() ?? text.GameObject.AddComponent<MenuLabel>();

    internal static GameObject BuildTemplate()
    {
        var ui = Build<VornDailyUI>(UIName.VornDailyUI, DailyStrings.Title, new Vector2(660, 1150), out var panel, out var back);
        ui.returnBtn = back;
        Label(panel.Transform, "Intro", Top, new Vector2(600, 50), new Vector2(0, -92), MenuTheme.BodySize, MenuTheme.TextMuted, strId: DailyStrings.Intro);
        ui.dateLabel = Caption(Label(panel.Transform, "Date", Top, new Vector2(600, 44), new Vector2(0, -152), 30, MenuTheme.GoldLight, bold: true));

        var card = Panel(panel.Transform, "Hero", Top, new Vector2(600, 190), new Vector2(0, -206), MenuTheme.PanelDeep);
        ui.heroPicture = Image(Box(card.Transform, "Picture", Left, new Vector2(160, 160), new Vector2(16, 0)), null, Color32.White);
        ui.heroPicture.PreserveAspect = true;
        ui.heroLabel = Caption(Label(card.Transform, "Name", TopLeft, new Vector2(390, 60), new Vector2(194, -30), 32, MenuTheme.TextMain, TextAnchor.MiddleLeft, bold: true));
        var stars = Box(card.Transform, "Stars", TopLeft, new Vector2(390, 36), new Vector2(194, -84));
        // Draws one star per possible level, the first DailyRun.Stars of them gold. The step of 38
        // with a width of 32 leaves a gap of 6.
        for (int i = 0; i < RoleSlotData.ROLE_MAX_STAR; i++)
        {
            Image(Box(stars.Transform, "Star" + i.ToString(CultureInfo.InvariantCulture), Left, new Vector2(32, 32), new Vector2(i * 38, 0)), MenuArt.Star,
                i < DailyRun.Stars ? MenuTheme.Gold : MenuTheme.StarEmpty);
        }

        ui.rulesLabel = Caption(Label(card.Transform, "Rules", TopLeft, new Vector2(390, 56), new Vector2(194, -132), 24, MenuTheme.TextMuted, TextAnchor.MiddleLeft));

        ui.statusLabel = Caption(Label(panel.Transform, "Status", Top, new Vector2(600, 44), new Vector2(0, -412), MenuTheme.BodySize, MenuTheme.TextMain));
        ui.startBtn = Button(panel.Transform, "StartBtn", Top, new Vector2(380, 100), new Vector2(0, -470), MenuTheme.Gold, MenuTheme.GoldDark,
            DailyStrings.Start, MenuTheme.Ink, MenuArt.IconInfinity, 38);
        // The button creates its own caption, so it is looked up here for ShowUI to switch between
        // "Start" and "Practice".
        ui.startCaption = ui.startBtn.GameObject.GetComponentInChildren<MenuLabel>();

        Label(panel.Transform, "PastDays", Top, new Vector2(600, 44), new Vector2(0, -600), 30, MenuTheme.GoldLight, TextAnchor.MiddleLeft, DailyStrings.PastDays, bold: true);
        var view = Box(panel.Transform, "View", Top, new Vector2(620, 370), new Vector2(0, -650));
        view.GameObject.AddComponent<Mask>();
        // Almost invisible, with an alpha of 1 out of 255, but it takes raycasts, so the view also
        // receives the pointer in the gaps between rows.
        Image(view, null, new Color32(0, 0, 0, 1), raycast: true);
        // The height of 100 is only a starting value; ShowBoard sets the real one.
        var content = Box(view.Transform, "BoardRoot", Top, new Vector2(620, 100), Vector2.Zero);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.MovementType = ScrollMovement.Clamped;
        ui.boardRoot = content;
        return ui.GameObject;
    }
}
