/*
 * Lets the player pick a stage, as a grid (VornStageUI) or as spots on a map (VornStageLandUI).
 * The static BuildTemplate methods assemble the objects and wire their fields; at run time each
 * window copies its button template once per stage, then gives the copies their numbers and has
 * them redraw. Progress comes from CurLevelId in DataMng's slot record, which buttons read afresh
 * rather than keep. The grid redraws when the level-changed event arrives, the map when it is
 * initialised. A click on an unlocked button ends in GameManager.EnterGame.
 */
using System.Globalization;
using System.Numerics;
using Quillmark.EventManager;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// One stage button: its number, a lock while the stage is beyond the player's progress, and a click that starts
/// the stage (or, while locked, shows the locked tip).
/// </summary>
public class VornStageItem : Component
{
    public Button? btn;
    public Text? levelText;
    public GameObject? starGroup;
    public GameObject? lockNode;
    public Image? face;
    /// <summary>
    /// The 1-based stage number; SetData must set it before RefreshShow or a click reads it.
    /// </summary>
    public int level;

    /// <summary>A stage number n is unlocked when n ≤ the stored stage index + 1.</summary>
    public static bool IsUnlocked(int level) => level <= DataMng.Instance.RoleSlotData.CurLevelId + 1;

    /// <summary>
    /// Worked out on each read, so a click is judged by the progress at that moment, not by what
    /// was last drawn.
    /// </summary>
    public bool IsLocked => !IsUnlocked(level);

    /// <summary>
    /// The lambda calls the virtual OnClick, so a subclass changes what a click does by overriding
    /// that method and needs no listener of its own.
    /// </summary>
    protected override void Awake() => btn?.OnClick.AddListener(() => _ = OnClick());

    /// <summary>
    /// Only stores the number; the button looks the same until RefreshShow is called.
    /// </summary>
    public void SetData(int level) => this.level = level;

    public void RefreshShow()
    {
        if (levelText is not null)
        {
            levelText.Value = level.ToString(CultureInfo.InvariantCulture);
        }

        bool locked = IsLocked;
        lockNode?.SetActive(locked);
        // The stars are hidden for locked and unlocked stages alike, at each refresh.
        starGroup?.SetActive(false);
        if (face is not null)
        {
            // The current stage is the furthest unlocked one. With CurLevelId 3, stage 4 is gold,
            // 1 to 3 are violet and 5 onwards are dark; with CurLevelId 25, no button of a
            // 25-stage list is gold.
            bool current = level == DataMng.Instance.RoleSlotData.CurLevelId + 1;
            face.Color = locked ? MenuTheme.LockedDark : current ? MenuTheme.Gold : MenuTheme.Violet;
            // The number's colour is paired with the face colour (ink on gold, for instance), so
            // it changes only when there is a face to colour.
            if (levelText is not null)
            {
                levelText.Color = locked ? MenuTheme.TextMuted : current ? MenuTheme.Ink : MenuTheme.TextMain;
            }
        }
    }

    public virtual async Task OnClick()
    {
        // A locked button is not disabled here: it still takes the click, and this test is what
        // keeps the stage from starting.
        if (IsLocked)
        {
            UIHelp.ShowTip(MenuStrings.Get(MenuStrings.StageLocked));
            return;
        }

        // Without a GameManager instance the click does nothing.
        if (GameManager.Instance is { } game)
        {
            await game.EnterGame(level);
        }
    }

    /// <summary>The stage button's template: a rounded tile with the number, three hidden stars and a lock cover.</summary>
    internal static GameObject BuildTemplate<T>(Vector2 size) where T : VornStageItem, new()
    {
        var root = RectTransform.Create("StageItem");
        root.SizeDelta = size;
        // T decides the click behaviour, so both windows share this one layout and differ only in
        // the component and the size passed in.
        var item = root.GameObject.AddComponent<T>();
        Image(Fill(root.Transform, "Lip", 0, -6, 0, 6), MenuArt.Button, new Color32(12, 8, 24, 200));
        var faceRect = Fill(root.Transform, "Face");
        item.face = Image(faceRect, MenuArt.Button, MenuTheme.Violet, raycast: true);
        item.levelText = Label(faceRect.Transform, "Level", new Vector2(0.5f, 0.5f), new Vector2(size.X - 8, size.Y * 0.6f), new Vector2(0, 4), 44, MenuTheme.TextMain, bold: true);
        var stars = Box(faceRect.Transform, "Stars", new Vector2(0.5f, 0f), new Vector2(78, 24), new Vector2(0, 8));
        // Stars 24 wide at steps of 27 start at 0, 27 and 54, so the last ends at 78, the width of
        // the box.
        for (int i = 0; i < 3; i++)
        {
            Image(Box(stars.Transform, "Star" + i, new Vector2(0f, 0.5f), new Vector2(24, 24), new Vector2(i * 27, 0)), MenuArt.Star, MenuTheme.Gold);
        }

        item.starGroup = stars.GameObject;
        var lockRect = Fill(faceRect.Transform, "Lock");
        Image(lockRect, MenuArt.Button, new Color32(10, 8, 20, 110));
        Image(Box(lockRect.Transform, "Icon", new Vector2(1f, 0f), new Vector2(34, 34), new Vector2(-6, 6)), MenuArt.Lock, MenuTheme.TextMuted).PreserveAspect = true;
        item.lockNode = lockRect.GameObject;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = item.face;
        button.PressScale = 1f;
        var effect = root.GameObject.AddComponent<UIBtnEffect>();
        effect.btn = button;
        effect.offset = new Vector3(0, -4, 0);
        item.btn = button;
        return root.GameObject;
    }
}

/// <summary>
/// The stage list: one button per stage, 1 to 25, locked beyond the player's progress, and the daily run's button
/// beside the back button. It listens to the reached
/// stage's changes for the whole life of the window object, so its locks stay right while it is parked.
/// </summary>
public sealed class VornStageUI : Component
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.ChooseStage,
        MenuStrings.Back,
        DailyStrings.Title,
        MenuStrings.StageProgress,
        MenuStrings.StagesIntro,
        MenuStrings.StageLocked,
    ];

    /// <summary>
    /// WindowCatalog registers the button template under this same path, and BuildTemplate loads it
    /// from there, so both must keep using the constant.
    /// </summary>
    public const string ItemTemplatePath = "UI/Parts/VornStageItem";

    public Button? returnBtn;
    public Transform? stageRoot;

    /// <summary>The button template. (The engine copies templates, not scene objects, so it is a template rather than a hidden child.)</summary>
    public Prefab? stageGo;

    /// <summary>
    /// Stage n sits at index n - 1; the list is filled once by RefreshStateList and then reused.
    /// </summary>
    public readonly List<VornStageItem> stageItems = new();

    /// <summary>"Cleared n / 25" under the list.</summary>
    public MenuLabel? progress;

    /// <summary>
    /// Kept in a field so that OnDestroy unregisters the same delegate that Awake registered.
    /// </summary>
    private ZelEventHandle? _onLevelChanged;

    protected override void Awake()
    {
        returnBtn?.OnClick.AddListener(OnClickReturn);
        _onLevelChanged = OnLevelChanged;
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornMaxLevelChanged, _onLevelChanged);
        // The event only reports later changes, so the first drawing has to be asked for here.
        RefreshStateList();
    }

    protected override void OnDestroy()
    {
        // Null means Awake never registered the handler, so there is nothing to take back.
        if (_onLevelChanged is not null)
        {
            ZelEventManager.Instance.UnRegisterEventMessage(ZelEventName.VornMaxLevelChanged, _onLevelChanged);
        }
    }

    /// <summary>
    /// The event's data is ignored because the refresh reads the progress from the slot record
    /// itself.
    /// </summary>
    public void OnLevelChanged(BaseEventParams? eventParams) => RefreshStateList();

    /// <summary>Does nothing: the template's own return handler closes the window.</summary>
    public void OnClickReturn()
    {
    }

    public void RefreshStateList()
    {
        int count = VornGameConfig.LevelCount;
        // True only while buttons are missing, so later calls just redraw. Without a template or a
        // parent no button is made, and the loop below stops at the list's length.
        if (stageItems.Count < count && stageGo is not null && stageRoot is not null)
        {
            for (int i = 0; i < count; i++)
            {
                var go = stageGo.Instantiate(stageRoot);
                go.SetActive(true);
                go.Transform.LocalScale = Vector3.One;
                // The template's root must carry a VornStageItem; a null stored here would fail at
                // SetData below.
                stageItems.Add(go.GetComponent<VornStageItem>()!);
            }
        }

        for (int n = 1; n <= count && n <= stageItems.Count; n++)
        {
            stageItems[n - 1].SetData(n);
            stageItems[n - 1].RefreshShow();
        }

        // CurLevelId itself is shown as the cleared count: at 3 the text gets 3 and 25, while
        // stage 4 is the one in gold.
        progress?.Set(MenuStrings.StageProgress, DataMng.Instance.RoleSlotData.CurLevelId, count);
    }

    internal static GameObject BuildTemplate()
    {
        // The window component is a plain BaseUI; the stage list is a separate component added to
        // the same root further down.
        var ui = WindowRoot<BaseUI>(UIName.VornStageUI, out var root);
        ui.EscapeCloses = true;
        AddWindowAnimator(root.GameObject);
        Image(Fill(root.Transform, "Backdrop"), null, MenuTheme.Backdrop, raycast: true);
        var panel = Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(680, 1000), new Vector2(0, -10), new Color32(37, 27, 62, 255));
        var ribbon = Box(panel.Transform, "Ribbon", new Vector2(0.5f, 1f), new Vector2(420, 86), new Vector2(0, 36));
        Image(Fill(ribbon.Transform, "Lip", 0, -6, 0, 6), MenuArt.Button, MenuTheme.GoldDark);
        Image(Fill(ribbon.Transform, "Face"), MenuArt.Button, MenuTheme.Gold);
        FillLabel(ribbon, MenuTheme.HeadSize, MenuTheme.Ink, TextAnchor.MiddleCenter, MenuStrings.ChooseStage, bold: true);
        var rows = Rows(panel.Transform, "Rows", new Vector2(0.5f, 1f), 620, new Vector2(0, -70), 26).Transform;
        Label(rows, "Intro", new Vector2(0.5f, 1f), new Vector2(600, 44), Vector2.Zero, MenuTheme.BodySize, MenuTheme.TextMuted, strId: MenuStrings.StagesIntro);

        var grid = Box(rows, "StageRoot", new Vector2(0.5f, 1f), new Vector2(620, 640), Vector2.Zero);
        var layout = grid.GameObject.AddComponent<GridLayout>();
        // Five columns of 108 with four gaps of 19 take 616 of the 620 width, and 25 stages make
        // five rows taking 628 of the 640 height. More stages or larger cells need a larger box.
        layout.Columns = 5;
        // Matches the 108 by 108 size that WindowCatalog passes when it builds the button
        // template.
        layout.CellSize = new Vector2(108, 108);
        layout.Spacing = new Vector2(19, 22);

        var progress = Label(panel.Transform, "Progress", new Vector2(0.5f, 0f), new Vector2(600, 40), new Vector2(0, 156), 28, MenuTheme.TextMain);
        var progressLabel = progress.GameObject.AddComponent<MenuLabel>();
        var back = Button(panel.Transform, "ReturnBtn", new Vector2(0.5f, 0f), new Vector2(290, 96), new Vector2(-160, 40), MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.Back, MenuTheme.TextMain, MenuArt.IconBack, 36);
        // This listener does the closing. OnClickReturn is also attached to the button in Awake,
        // so anything put there would run as well.
        back.OnClick.AddListener(() => UIHelp.Close(UIName.VornStageUI));
        var daily = Button(panel.Transform, "DailyBtn", new Vector2(0.5f, 0f), new Vector2(290, 96), new Vector2(160, 40), MenuTheme.Gold, MenuTheme.GoldDark,
            DailyStrings.Title, MenuTheme.Ink, MenuArt.Star, 36);
        daily.OnClick.AddListener(() => UIHelp.Open(UIName.VornDailyUI));

        var stages = root.GameObject.AddComponent<VornStageUI>();
        stages.returnBtn = back;
        stages.stageRoot = grid.Transform;
        // The path has to be registered before this load; WindowEntry.Register therefore registers
        // a window's parts ahead of its template.
        stages.stageGo = Resources.Load<Prefab>(ItemTemplatePath);
        stages.progress = progressLabel;
        return root.GameObject;
    }
}

/// <summary>A stage button of the land window: the same, but a click starts the run without waiting and closes the window.</summary>
public sealed class VornStageLandItem : VornStageItem
{
    public override Task OnClick()
    {
        if (IsLocked)
        {
            UIHelp.ShowTip(MenuStrings.Get(MenuStrings.StageLocked));
            return Task.CompletedTask;
        }

        // The window closes even when there is no GameManager to start a run.
        _ = GameManager.Instance?.EnterGame(level);
        UIHelp.Close(UIName.VornStageLandUI);
        return Task.CompletedTask;
    }
}

/// <summary>The stage land window: the same list with each button on its spot of a map picture.</summary>
public sealed class VornStageLandUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.ChooseStage,
        MenuStrings.Back,
        MenuStrings.StageLocked,
    ];

    public const string ItemTemplatePath = "UI/Parts/VornStageLandItem";

    public Button? returnBtn;
    public Transform? posRoot;
    public Prefab? stageGo;
    /// <summary>
    /// Index i holds the spot of stage i + 1, in the child order of posRoot.
    /// </summary>
    public readonly List<Transform> posInfos = new();
    public readonly List<VornStageLandItem> stageItems = new();

    protected override void Awake()
    {
        base.Awake();
        returnBtn?.OnClick.AddListener(() => _ = OnClickReturn());
    }

    public override void Init(object? data)
    {
        base.Init(data);
        if (posRoot is not null)
        {
            // Stops at the smaller of the stage count and the number of children, so GetChild
            // stays in range.
            for (int i = 0; i < VornGameConfig.LevelCount && i < posRoot.ChildCount; i++)
            {
                posInfos.Add(posRoot.GetChild(i));
            }
        }

        // Must follow the collecting of the spots, as no button is made until there is a spot for
        // every stage.
        RefreshStateList();
    }

    public Task OnClickReturn() => Close();

    public void RefreshStateList()
    {
        int count = VornGameConfig.LevelCount;
        // All or nothing: with even one spot too few, no buttons are made.
        if (stageItems.Count < count && stageGo is not null && posInfos.Count >= count)
        {
            for (int i = 0; i < count; i++)
            {
                // The spot is the button's parent, so the map position comes from the spot and
                // none is set here.
                var go = stageGo.Instantiate(posInfos[i]);
                go.SetActive(true);
                stageItems.Add(go.GetComponent<VornStageLandItem>()!);
            }
        }

        for (int n = 1; n <= count && n <= stageItems.Count; n++)
        {
            stageItems[n - 1].SetData(n);
            stageItems[n - 1].RefreshShow();
        }
    }

    /// <summary>The spots of the map: a path winding up the screen in rows of five.</summary>
    public static Vector2 SpotPosition(int index)
    {
        int row = index / 5, col = index % 5;
        // Odd rows run right to left, so the path climbs instead of jumping back across the map:
        // index 4 is at (240, -420) and index 5 right above it at (240, -230).
        if (row % 2 == 1)
        {
            col = 4 - col;
        }

        // Columns 1 and 3 are raised by 36 to make the path wavy. Index 6 is row 1, column 1
        // mirrored to 3, which gives (120, -194).
        return new Vector2(-240 + col * 120, -420 + row * 190 + (col % 2 == 0 ? 0 : 36));
    }

    internal static GameObject BuildTemplate()
    {
        var ui = WindowRoot<VornStageLandUI>(UIName.VornStageLandUI, out var screen);
        ui.EscapeCloses = true;
        AddWindowAnimator(screen.GameObject);
        GroundBackdrop(screen);
        var root = Column(screen);
        Image(Fill(root.Transform, "Map"), MenuArt.Background, Color32.White, raycast: true);
        Image(Fill(root.Transform, "Shade"), null, new Color32(8, 6, 18, 90));
        var header = Box(root.Transform, "Ribbon", new Vector2(0.5f, 1f), new Vector2(420, 86), new Vector2(0, -60));
        Image(Fill(header.Transform, "Lip", 0, -6, 0, 6), MenuArt.Button, MenuTheme.GoldDark);
        Image(Fill(header.Transform, "Face"), MenuArt.Button, MenuTheme.Gold);
        FillLabel(header, MenuTheme.HeadSize, MenuTheme.Ink, TextAnchor.MiddleCenter, MenuStrings.ChooseStage, bold: true);

        // Same size and anchor as PosRoot, so one set of coordinates fits both. The dots need this
        // separate parent because Init takes the children of PosRoot as stage spots.
        var path = Box(root.Transform, "Path", new Vector2(0.5f, 0.5f), new Vector2(720, 1280), Vector2.Zero);
        var spots = Box(root.Transform, "PosRoot", new Vector2(0.5f, 0.5f), new Vector2(720, 1280), Vector2.Zero);
        for (int i = 0; i < VornGameConfig.LevelCount; i++)
        {
            var p = SpotPosition(i);
            if (i > 0)
            {
                // Dots along the path between this spot and the previous one.
                var q = SpotPosition(i - 1);
                // Dots lie at a quarter, half and three quarters of the way. From (-240, -420) to
                // (-120, -384) they fall at (-210, -411), (-180, -402) and (-150, -393).
                for (int k = 1; k <= 3; k++)
                {
                    var at = Vector2.Lerp(q, p, k / 4f);
                    Image(Box(path.Transform, "Dot", new Vector2(0.5f, 0.5f), new Vector2(12, 12), at), MenuArt.Circle, new Color32(240, 188, 60, 120));
                }
            }

            // Spots must be created in stage order, since Init matches them to stages by child
            // index and not by name.
            Box(spots.Transform, "Spot" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(96, 96), p);
        }

        var back = Button(root.Transform, "ReturnBtn", new Vector2(0.5f, 0f), new Vector2(340, 96), new Vector2(0, 40), MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.Back, MenuTheme.TextMain, MenuArt.IconBack, 36);
        ui.returnBtn = back;
        ui.posRoot = spots.Transform;
        ui.stageGo = Resources.Load<Prefab>(ItemTemplatePath);
        return screen.GameObject;
    }
}
