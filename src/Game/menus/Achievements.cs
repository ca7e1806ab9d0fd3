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

/// <summary>The kind of milestone an achievement counts.</summary>
public enum AchievementType
{
    /// <summary>
    /// The numbers are matched against the type of a table row, and the member names end up in the
    /// icon paths, so renumbering or renaming a member breaks one or the other.
    /// </summary>
    KillNum = 0,
    DeathTime = 1,
    /// <summary>
    /// Compared with the money held at the time of the check, not with a running total.
    /// </summary>
    MaxMoney = 2,
    PassLevel = 3,
    UnlockHero = 4,
}

/// <summary>
/// Unlocks achievements: after every change of the slot record it walks the table in order and unlocks each row
/// whose threshold is reached (kills, deaths, money held, stage reached, heroes owned). An unlock is saved at once
/// (the record itself only appends it) and shows its tip; several unlocks of one pass show their tips one after
/// another in table order instead of replacing each other. Nothing is granted and nothing locks again.
/// </summary>
public sealed class AchievementManager : Component
{
    private static AchievementManager? _instance;

    public Achievement? templ;
    public List<AchievementInfo> infos = new();

    /// <summary>Unlock tips not shown yet, oldest first.</summary>
    private readonly Queue<string> _tips = new();
    /// <summary>
    /// True while a pass runs; CheckAchievementUnlock returns at once when it is set.
    /// </summary>
    private bool _checking;

    static AchievementManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static AchievementManager? Instance => _instance;

    /// <summary>Unlock tips waiting to be shown.</summary>
    public int PendingTips => _tips.Count;

    private int _holds;

    /// <summary>
    /// Keeps unlock tips waiting until <see cref="ReleaseTips"/>: a reveal that is still playing (the hero roll) shows
    /// what was won before the achievement that celebrates it. Holds nest.
    /// </summary>
    public void HoldTips() => _holds++;

    public void ReleaseTips()
    {
        if (_holds > 0)
        {
            _holds--;
        }
    }

    public bool TipsHeld => _holds > 0;

    /// <summary>Forgets the unlock tips waiting (unlocks of a replay's copy of the records, which are not the player's).</summary>
    public void DiscardTips() => _tips.Clear();

    protected override void Awake() => _instance = this;

    /// <summary>
    /// Rows and hooks are set up here and not in Awake, so between the two Instance is already set
    /// but its list is still empty.
    /// </summary>
    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        // Only the current instance clears the shared state; an older manager destroyed after a
        // newer one took over must not remove the newer one's hooks.
        if (_instance == this)
        {
            _instance = null;
            AchievementHooks.CheckAll = null;
            AchievementHooks.Unlocked = null;
        }
    }

    public void Init()
    {
        // Without a template manager or table the list stays empty and the hooks are still
        // installed, so checks run and unlock nothing.
        templ = TemplateManager.Instance?.GetTemp<Achievement>();
        infos = new List<AchievementInfo>();
        templ?.GetAchievementInfoItems(infos);
        AchievementHooks.CheckAll = CheckAchievementUnlock;
        AchievementHooks.Unlocked = UnlockAchievement;
    }

    /// <summary>
    /// Hands out the live list, not a copy; callers must not change it, and a later Init replaces
    /// it with a new one.
    /// </summary>
    public List<AchievementInfo> GetInfos() => infos;

    public void CheckAchievementUnlock()
    {
        // Saving below runs no check, but a check must never start another one inside itself.
        if (_checking)
        {
            return;
        }

        _checking = true;
        try
        {
            var slot = DataMng.Instance.RoleSlotData;
            // Unlocking appends to this collection, so comparing its count after the loop tells
            // whether anything was unlocked, and one save covers the whole pass.
            int before = slot.PlayerOwnAchievement.Count;
            foreach (var row in infos)
            {
                if (slot.IsAchievementUnLock(row.id))
                {
                    continue;
                }

                // A row whose type matches no case is passed over and stays locked.
                switch ((AchievementType)row.type)
                {
                    case AchievementType.KillNum:
                        CheckAchievement_KillNum(row);
                        break;
                    case AchievementType.DeathTime:
                        CheckAchievement_DeathTime(row);
                        break;
                    case AchievementType.MaxMoney:
                        CheckAchievement_MaxMoney(row);
                        break;
                    case AchievementType.PassLevel:
                        CheckAchievement_PassLevel(row);
                        break;
                    case AchievementType.UnlockHero:
                        CheckAchievement_UnlockHero(row);
                        break;
                }
            }

            if (slot.PlayerOwnAchievement.Count != before)
            {
                slot.Save();
            }
        }
        finally
        {
            // Reset in finally because an exception that left the flag set would make every later
            // check return early.
            _checking = false;
        }
    }

    public void CheckAchievement_KillNum(AchievementInfo row) => UnlockWhen(row, DataMng.Instance.RoleSlotData.playerKillMonsterNum >= row.num);

    public void CheckAchievement_DeathTime(AchievementInfo row) => UnlockWhen(row, DataMng.Instance.RoleSlotData.playerDeathTime >= row.num);

    public void CheckAchievement_MaxMoney(AchievementInfo row) => UnlockWhen(row, DataMng.Instance.RoleSlotData.moneyNum >= row.num);

    /// <summary>
    /// CurLevelId is raised by one before comparing, so a row with num 5 is reached at CurLevelId
    /// 4.
    /// </summary>
    public void CheckAchievement_PassLevel(AchievementInfo row) => UnlockWhen(row, DataMng.Instance.RoleSlotData.CurLevelId + 1 >= row.num);

    public void CheckAchievement_UnlockHero(AchievementInfo row) => UnlockWhen(row, DataMng.Instance.RoleSlotData.PlayerOwn.Count >= row.num);

    /// <summary>Called by the slot record when <paramref name="id"/> was just unlocked: queues its tip.</summary>
    public void UnlockAchievement(int id)
    {
        var row = templ?.GetAchievementInfo(id);
        string name = row is null ? "" : MenuStrings.Get(row.name);
        _tips.Enqueue(string.Format(CultureInfo.InvariantCulture, MenuStrings.Get(MenuStrings.AchievementUnlocked), name));
        ShowNextTip();
    }

    /// <summary>
    /// Type 0 gives "Achievement/KillNum"; a number outside the enum is formatted as digits, so 9
    /// gives "Achievement/9".
    /// </summary>
    public static string GetRoleShowSpritePath(int type) => string.Format(CultureInfo.InvariantCulture, "Achievement/{0}", (AchievementType)type);

    protected override void Update()
    {
        // Shows at most one tip per frame, picking up those that had to wait when they were
        // queued.
        if (_tips.Count > 0)
        {
            ShowNextTip();
        }
    }

    private static void UnlockWhen(AchievementInfo row, bool reached)
    {
        if (reached)
        {
            DataMng.Instance.RoleSlotData.UnlockAchievement(row.id);
        }
    }

    private void ShowNextTip()
    {
        if (UIManager.Instance is not { } ui || _tips.Count == 0 || _holds > 0 || ui.GetUIByName(UIName.TipUI) is not null)
        {
            return;
        }

        UIHelp.ShowTip(_tips.Dequeue());
    }
}

/// <summary>The achievement window: every achievement in table order with its icon, and a lock mark on those not yet earned.</summary>
public sealed class VornAchievementUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        MenuStrings.Achievements,
        MenuStrings.AchievedCount,
        MenuStrings.AchievementUnlocked,
    ];

    public const string ItemTemplatePath = "UI/VornAchievementItem";
    public const float ITEM_HEIGHT = 96f;
    public const float ITEM_GAP = 10f;

    public RectTransform? root;
    public Button? closeBtn;
    public Text? countText;
    public readonly List<VornAchievementItem> items = new();

    protected override void Awake()
    {
        base.Awake();
        IsPlaySound = true;
        IsShowBanner = true;
        closeBtn?.OnClick.AddListener(() => UIHelp.Close(UIName.VornRoleAchievement));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Rebuilt at each enabling, so unlocks earned since the last showing appear.
        Build();
    }

    /// <summary>Clears the items of an earlier showing and makes one per achievement.</summary>
    public void Build()
    {
        foreach (var item in items)
        {
            GameObject.Destroy(item.GameObject);
        }

        // Cleared before the early return below, so the list does not keep destroyed items when
        // the template or rows are missing.
        items.Clear();
        var template = Resources.Load<Prefab>(ItemTemplatePath);
        var infos = AchievementManager.Instance?.GetInfos();
        if (template is null || infos is null || root is null)
        {
            return;
        }

        int unlocked = 0;
        foreach (var row in infos)
        {
            // The item template must carry a VornAchievementItem; without it the next line throws
            // on null.
            var item = template.Instantiate(root.Transform).GetComponent<VornAchievementItem>()!;
            item.UpdateShow(row);
            items.Add(item);
            if (DataMng.Instance.RoleSlotData.IsAchievementUnLock(row.id))
            {
                unlocked++;
            }
        }

        // Fits the height to the rows and keeps the width. One gap is counted per row, the last
        // included: 3 rows give 3 × (96 + 10) = 318.
        root.SizeDelta = new Vector2(root.SizeDelta.X, infos.Count * (ITEM_HEIGHT + ITEM_GAP));
        if (countText is not null)
        {
            countText.Value = string.Format(CultureInfo.InvariantCulture, MenuStrings.Get(MenuStrings.AchievedCount), unlocked, infos.Count);
        }
    }

    internal static GameObject BuildTemplate()
    {
        var ui = Build<VornAchievementUI>(UIName.VornRoleAchievement, MenuStrings.Achievements, new Vector2(660, 1150), out var panel, out var back);
        ui.closeBtn = back;
        var rows = Rows(panel.Transform, "Rows", Top, 620, new Vector2(0, -96), 10).Transform;
        ui.countText = Label(rows, "Count", Top, new Vector2(600, 44), Vector2.Zero, 28, MenuTheme.TextMuted);
        ui.root = VerticalList(rows, new Vector2(620, 860), Vector2.Zero, "Root", ITEM_HEIGHT, ITEM_GAP);
        return ui.GameObject;
    }
}

/// <summary>One achievement of the list: icon, name and the lock mark.</summary>
public sealed class VornAchievementItem : Component
{
    public GameObject? LockImage;
    public Image? IconImage;
    public Text? NameTxt;
    public Image? Face;
    public AchievementInfo? info;

    public void UpdateShow(AchievementInfo row)
    {
        info = row;
        if (NameTxt is not null)
        {
            NameTxt.Value = MenuStrings.Get(row.name);
        }

        // When no sprite loads, the icon set by the template stays.
        if (IconImage is not null && ZelResManager.Instance.LoadSprite(AchievementManager.GetRoleShowSpritePath(row.type)) is { } sprite)
        {
            IconImage.Sprite = sprite;
        }

        // Both states are written out below, so calling this again after an unlock also removes
        // the locked look.
        bool locked = !DataMng.Instance.RoleSlotData.IsAchievementUnLock(row.id);
        LockImage?.SetActive(locked);
        if (IconImage is not null)
        {
            IconImage.Color = locked ? new Color32(120, 112, 150, 255) : Color32.White;
        }

        if (NameTxt is not null)
        {
            NameTxt.Color = locked ? MenuTheme.TextMuted : MenuTheme.GoldLight;
        }

        if (Face is not null)
        {
            Face.Color = locked ? MenuTheme.PanelDeep : MenuTheme.VioletDark;
        }
    }

    internal static GameObject BuildTemplate()
    {
        var root = RectTransform.Create("VornAchievementItem");
        root.SizeDelta = new Vector2(620, VornAchievementUI.ITEM_HEIGHT);
        var item = root.GameObject.AddComponent<VornAchievementItem>();
        item.Face = Image(Fill(root.Transform, "Face"), MenuArt.Panel, MenuTheme.PanelDeep);
        var icon = Box(root.Transform, "Icon", Left, new Vector2(72, 72), new Vector2(14, 0));
        item.IconImage = Image(icon, MenuArt.IconAchieve, Color32.White);
        item.IconImage.PreserveAspect = true;
        item.NameTxt = Label(root.Transform, "Name", Left, new Vector2(440, 80), new Vector2(102, 0), 26, MenuTheme.GoldLight, TextAnchor.MiddleLeft);
        var lockRect = Box(root.Transform, "Lock", Right, new Vector2(44, 44), new Vector2(-22, 0));
        Image(lockRect, MenuArt.Lock, MenuTheme.TextMuted).PreserveAspect = true;
        // Keeps the whole lock object, not its image, because UpdateShow switches it on and off
        // with SetActive.
        item.LockImage = lockRect.GameObject;
        return root.GameObject;
    }
}
