/*
 * Builds and fills the local leaderboard window. Init calls ShowUI, which destroys the old rows,
 * asks RankLogic for its records and lays out two sections, endless runs and then stage clears.
 * The layout is one running offset y: Section, Row and Empty place something at y and return the
 * next free offset, and the last value becomes the scroll content's height. Row instantiates the
 * row prefab and hands finished strings to VornRankItemUI.Show, which only displays them. The two
 * BuildTemplate methods create the object trees and set the fields that the instance methods read.
 */
using System.Globalization;
using System.Numerics;
using Quillmark;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;
using static Vorn.WindowFrame;

namespace Vorn;

/// <summary>
/// The leaderboard as a local board: this player's longest endless runs and fastest stage clears, from the slot
/// record. The return button is bound once, when the window is made, however often it opens; each opening rebuilds
/// the rows.
/// </summary>
public sealed class VornRankUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        MenuStrings.Rank,
        MenuStrings.LocalRuns,
        MenuStrings.EndlessBest,
        MenuStrings.StageBest,
        MenuStrings.NoRuns,
        MenuStrings.StageNumber,
        MenuStrings.MinutesSeconds,
        MenuStrings.Seconds,
    ];

    /// <summary>
    /// Distance from the top of one row to the next. The row itself is 6 units shorter, 56, which
    /// leaves the gap.
    /// </summary>
    public const float ROW_HEIGHT = 62f;

    public Button? returnBtn;
    public RectTransform? itemRoot;
    public Prefab? rankItemPrefab;
    public VornRankItemUI? selfRankItem;
    public List<VornRankItemUI> rankItems = new();

    protected override void Awake()
    {
        base.Awake();
        // The lambda drops the task from Close, so the click does not wait for the closing to
        // finish.
        returnBtn?.OnClick.AddListener(() => _ = OnClickClose());
    }

    public override void Init(object? data)
    {
        base.Init(data);
        rankItems = new List<VornRankItemUI>();
        ShowUI();
    }

    public void ShowUI()
    {
        // Section, Empty and Row use itemRoot with the null-forgiving operator and rely on this
        // check.
        if (itemRoot is null)
        {
            return;
        }

        // Runs backwards so the indexes still to visit stay valid whether Destroy detaches a child
        // at once or later.
        for (int i = itemRoot.Transform.ChildCount - 1; i >= 0; i--)
        {
            GameObject.Destroy(itemRoot.Transform.GetChild(i).GameObject);
        }

        // The entries belong to the rows destroyed above.
        rankItems.Clear();
        // The return value is dropped; the rows come from LocalEndless and LocalStages, read after
        // this call.
        _ = LogicMng.Instance.RankLogic.GetAllRankInfos();
        var logic = LogicMng.Instance.RankLogic;
        // Offsets go down from 0 into negative values. With two endless runs and no stage clears,
        // y goes 0, -56 (heading), -118, -180 (rows), -196 (gap), -252 (heading), -308 (the empty
        // line), so the content becomes 308 high.
        float y = 0f;
        y = Section(MenuStrings.EndlessBest, y);
        var endless = logic.LocalEndless;
        for (int i = 0; i < endless.Count; i++)
        {
            // The place is the list position plus one; nothing is sorted here, so the order of
            // LocalEndless decides it.
            y = Row(i + 1, endless[i], y, stage: false);
        }

        if (endless.Count == 0)
        {
            y = Empty(y);
        }

        y = Section(MenuStrings.StageBest, y - 16f);
        var stages = logic.LocalStages;
        for (int i = 0; i < stages.Count; i++)
        {
            // Rank 0 because a stage row shows its stage number instead of a place and gets no
            // medal.
            y = Row(0, stages[i], y, stage: true);
        }

        if (stages.Count == 0)
        {
            y = Empty(y);
        }

        // The template's height of 100 is only a start value; the scroll range needs the real
        // height, which is y with its sign turned.
        itemRoot.SizeDelta = new Vector2(itemRoot.SizeDelta.X, -y);
    }

    public Task OnClickClose() => Close();

    public void Refresh()
    {
    }

    /// <summary>A run's time as the string table writes it ("{0}分{1}秒", or seconds alone under a minute).</summary>
    public static string FormatTime(float seconds)
    {
        // Negative times count as 0 and fractions are cut, not rounded: 59.9 gives 59 and the
        // seconds text, 125.7 gives 125 and so 2 minutes 5 seconds.
        int total = (int)Math.Max(0f, seconds);
        return total >= 60
            ? string.Format(CultureInfo.InvariantCulture, MenuStrings.Get(MenuStrings.MinutesSeconds), total / 60, total % 60)
            : string.Format(CultureInfo.InvariantCulture, MenuStrings.Get(MenuStrings.Seconds), total);
    }

    /// <summary>
    /// Places a heading at y and returns the offset below it: 50 for the label and 6 of space. The
    /// string id in the object name keeps the two headings apart.
    /// </summary>
    private float Section(int strId, float y)
    {
        Label(itemRoot!.Transform, "Section" + strId, Top, new Vector2(600, 50), new Vector2(0, y), 30, MenuTheme.GoldLight, TextAnchor.MiddleLeft, strId, bold: true);
        return y - 56f;
    }

    private float Empty(float y)
    {
        Label(itemRoot!.Transform, "Empty", Top, new Vector2(600, 50), new Vector2(0, y), 26, MenuTheme.TextMuted, TextAnchor.MiddleLeft, MenuStrings.NoRuns);
        return y - 56f;
    }

    /// <summary>
    /// Adds one row at y and returns the offset for the next. The rank is used only when stage is
    /// false; otherwise run.stage supplies the first column.
    /// </summary>
    private float Row(int rank, VornRunRecord run, float y, bool stage)
    {
        // Without the prefab the offset comes back unchanged, so missing rows take up no height.
        if (rankItemPrefab is null)
        {
            return y;
        }

        var go = rankItemPrefab.Instantiate(itemRoot!.Transform);
        var rect = RectTransform.Of(go);
        rect.Place(Top, new Vector2(600, ROW_HEIGHT - 6), new Vector2(0, y));
        var item = go.GetComponent<VornRankItemUI>()!;
        // An unknown role id, or a missing role table, leaves the name blank; the time is still
        // shown.
        var role = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(run.roleId);
        item.Show(stage ? string.Format(CultureInfo.InvariantCulture, MenuStrings.Get(MenuStrings.StageNumber), run.stage) : rank.ToString(CultureInfo.InvariantCulture),
            role is null ? "" : MenuStrings.Get(role.name), FormatTime(run.seconds), stage ? 0 : rank);
        rankItems.Add(item);
        return y - ROW_HEIGHT;
    }

    internal static GameObject BuildTemplate()
    {
        var ui = Build<VornRankUI>(UIName.VornRankUI, MenuStrings.Rank, new Vector2(660, 1150), out var panel, out var back);
        ui.returnBtn = back;
        var rows = Rows(panel.Transform, "Rows", Top, 620, new Vector2(0, -96), 10).Transform;
        Label(rows, "Local", Top, new Vector2(600, 44), Vector2.Zero, 26, MenuTheme.TextMuted, strId: MenuStrings.LocalRuns);
        var view = Box(rows, "View", Top, new Vector2(620, 860), Vector2.Zero);
        view.GameObject.AddComponent<Mask>();
        // Almost transparent, but it takes pointer input, so a drag that starts between two rows
        // still hits the view.
        Image(view, null, new Color32(0, 0, 0, 1), raycast: true);
        var content = Box(view.Transform, "ItemRoot", Top, new Vector2(620, 100), Vector2.Zero);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.MovementType = ScrollMovement.Clamped;
        ui.itemRoot = content;
        ui.rankItemPrefab = Resources.Load<Prefab>(VornRankItemUI.TemplatePath);
        return ui.GameObject;
    }
}

/// <summary>One row of the board: place (or stage), hero and time, with a mark for the top three.</summary>
public sealed class VornRankItemUI : Component
{
    public const string TemplatePath = "UI/Parts/VornRankItem";

    public Text? rankIndexText;
    public Text? nameText;
    public Text? levelTimeText;
    public GameObject? first;
    public GameObject? second;
    public GameObject? third;

    /// <summary>
    /// Ranks 1 to 3 switch on exactly one medal; 0, used for stage rows, and 4 upwards switch off
    /// all three.
    /// </summary>
    public void Show(string place, string name, string time, int rank)
    {
        if (rankIndexText is not null)
        {
            rankIndexText.Value = place;
        }

        if (nameText is not null)
        {
            nameText.Value = name;
        }

        if (levelTimeText is not null)
        {
            levelTimeText.Value = time;
        }

        first?.SetActive(rank == 1);
        second?.SetActive(rank == 2);
        third?.SetActive(rank == 3);
    }

    internal static GameObject BuildTemplate()
    {
        var root = RectTransform.Create("VornRankItem");
        // Must agree with the size Row gives the instance, ROW_HEIGHT - 6.
        root.SizeDelta = new Vector2(600, VornRankUI.ROW_HEIGHT - 6);
        var item = root.GameObject.AddComponent<VornRankItemUI>();
        Image(Fill(root.Transform, "Face"), MenuArt.Panel, MenuTheme.PanelDeep);
        Color32[] medals = [MenuTheme.Gold, new Color32(200, 204, 220, 255), new Color32(205, 127, 50, 255)];
        var marks = new GameObject[3];
        // The three medals share one spot, centred behind the place text (43 + 22 and 10 + 55 are
        // both 65). They start active, and Show picks which one stays.
        for (int i = 0; i < 3; i++)
        {
            var m = Box(root.Transform, "Medal" + (i + 1), Left, new Vector2(44, 44), new Vector2(43, 0));
            Image(m, MenuArt.Circle, medals[i]);
            marks[i] = m.GameObject;
        }

        (item.first, item.second, item.third) = (marks[0], marks[1], marks[2]);
        item.rankIndexText = Label(root.Transform, "Rank", Left, new Vector2(110, 50), new Vector2(10, 0), 24, MenuTheme.TextMain, bold: true);
        item.nameText = Label(root.Transform, "Name", Left, new Vector2(250, 50), new Vector2(130, 0), 24, MenuTheme.TextMain, TextAnchor.MiddleLeft);
        item.levelTimeText = Label(root.Transform, "Time", Right, new Vector2(200, 50), new Vector2(-16, 0), 24, MenuTheme.GoldLight, TextAnchor.MiddleRight, bold: true);
        return root.GameObject;
    }
}
