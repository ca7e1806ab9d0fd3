using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;
using static Vorn.WindowFrame;

namespace Vorn;

/// <summary>
/// Buying or earning a permanent skill in the talent panel. A weapon skill needs 3 stars on the role whose first
/// weapon it is and then costs its price; the ad skill is free after 10 watched ads, the death skill after 10
/// deaths; the frame-rate and pick-up skills cost their price. A price is paid through the one spending operation.
/// A refusal plays "ErrorTip" with the tip `RequirementsNotMet`; a success shows `UnlockDone`.
/// </summary>
public static class SkillUnlock
{
    /// <summary>
    /// These are values of a row's type, not skill ids; UnlockSkill takes an id and finds the type
    /// through the row.
    /// </summary>
    public const int BULLET = 0, FPS = 1, AD = 2, DEATH = 3, PICK = 4;
    public const int NEEDED_STARS = 3;
    public const int NEEDED_ADS = 10;
    public const int NEEDED_DEATHS = 10;

    /// <summary>Whether the skill is paid with money (otherwise it is earned).</summary>
    public static bool IsBought(RoleSkillItemInfo row) => row.type is BULLET or FPS or PICK;

    /// <summary>The path of the skill's own icon: the evolved shot for a weapon skill, a picture of its own for the others.</summary>
    public static string IconPath(RoleSkillItemInfo row) => "Textures/Icon/Talent_" + row.type switch
    {
        BULLET => "Evolve_" + ((BulletType)row.bulletType).ToString(),
        FPS => "LastStand",
        AD => "Bargain",
        DEATH => "Defier",
        _ => "Vacuum",
    };

    /// <summary>Shows the skill's icon on <paramref name="image"/>; the menu's talent mark stays when the art has none.</summary>
    public static void ShowIcon(Image? image, RoleSkillItemInfo? row)
    {
        if (image is null || row is null || Resources.Load<Sprite>(IconPath(row)) is not { } sprite)
        {
            return;
        }

        image.Sprite = sprite;
        image.Type = ImageType.Simple;
        image.Color = Color32.White;
        image.PreserveAspect = true;
    }

    /// <summary>Whether a skill earned by a count (ads watched, times fallen) has reached it; false for skills that are bought.</summary>
    public static bool ConditionMet(RoleSkillItemInfo row)
    {
        var slot = DataMng.Instance.RoleSlotData;
        return row.type switch
        {
            AD => slot.playerWatchADTime >= NEEDED_ADS,
            DEATH => slot.playerDeathTime >= NEEDED_DEATHS,
            _ => false,
        };
    }

    /// <summary>Tries to gain skill <paramref name="id"/>; true when it was gained now.</summary>
    public static bool UnlockSkill(int id)
    {
        var slot = DataMng.Instance.RoleSlotData;
        if (slot.CheckSkillUnlock(id))
        {
            return false;
        }

        var row = TemplateManager.Instance?.GetTemp<VornRoleSkillTemplate>()?.GetRoleSkillItemInfo(id);
        bool granted = row is not null && row.type switch
        {
            BULLET => slot.GetRoleStar(RoleOfWeapon(row.bulletType)) >= NEEDED_STARS && slot.SpendMoney(row.moneyCost),
            AD => slot.playerWatchADTime >= NEEDED_ADS,
            DEATH => slot.playerDeathTime >= NEEDED_DEATHS,
            FPS or PICK => slot.SpendMoney(row.moneyCost),
            _ => false,
        };

        if (!granted)
        {
            _ = AudioMng.PlaySound("ErrorTip", 0.02);
            UIHelp.ShowTip(MenuStrings.Get(MenuStrings.RequirementsNotMet));
            return false;
        }

        UIHelp.ShowTip(MenuStrings.Get(MenuStrings.UnlockDone));
        slot.AddSkill(id);
        return true;
    }

    /// <summary>The role whose first weapon is <paramref name="bulletType"/>; 0 when none.</summary>
    public static int RoleOfWeapon(int bulletType)
    {
        // The list is filled anew on each call. If several roles share the weapon, the first in
        // table order wins; without a role table the list stays empty and the result is 0.
        var rows = new List<TRoleInfo>();
        TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfoItems(rows);
        foreach (var r in rows)
        {
            if (r.bulletType == bulletType)
            {
                return r.id;
            }
        }

        return 0;
    }
}

/// <summary>
/// The talent panel: every skill as a card in display order (<c>_Sort</c>, ties in table order) with its price or
/// how it is earned, the selected card, and an unlock button shown only while the selected skill is not owned.
/// </summary>
public sealed class RoleSkillUIPanel : Component
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        MenuStrings.LearnTalent,
        MenuStrings.GetCoins,
        MenuStrings.Unlock,
        MenuStrings.Owned,
        MenuStrings.Price,
        MenuStrings.LockedAds,
        MenuStrings.LockedDeaths,
        MenuStrings.ReadyToUnlock,
        MenuStrings.RequirementsNotMet,
        MenuStrings.UnlockDone,
    ];

    public const string ItemTemplatePath = "UI/SkillItem";
    public const float CARD_HEIGHT = 212f;
    public const float CARD_GAP = 12f;

    public Button? closeBtn;
    public Button? adCashBtn;
    public Button? UnlockBtn;
    public RectTransform? SkillList;
    public int selectId = -1;
    public readonly List<RoleSkillUIItem> items = new();
    /// <summary>
    /// False until Start has built the cards, so an earlier OnEnable does nothing and the first
    /// selection is left to Start.
    /// </summary>
    private bool _started;

    protected override void Awake()
    {
        closeBtn?.OnClick.AddListener(OnClickCloseUI);
        UnlockBtn?.OnClick.AddListener(OnClickUnlockBtn);
        adCashBtn?.OnClick.AddListener(OnClickAdCashBtn);
    }

    protected override void Start()
    {
        var rows = new List<RoleSkillItemInfo>();
        TemplateManager.Instance?.GetTemp<VornRoleSkillTemplate>()?.GetRoleSkillItemInfoItems(rows);
        var sorted = SortedForDisplay(rows);
        var template = Resources.Load<Prefab>(ItemTemplatePath);
        if (template is not null && SkillList is not null)
        {
            foreach (var row in sorted)
            {
                var item = template.Instantiate(SkillList.Transform).GetComponent<RoleSkillUIItem>()!;
                // The card reports clicks through this reference; without it a click would select
                // nothing.
                item.panel = this;
                item.SetId(row.id);
                items.Add(item);
            }

            // The content's height must follow the number of cards, or the scroll range would be
            // wrong. Each card counts 150 + 12 = 162 units: 5 cards give 810 and fit the 830
            // viewport, 6 give 972 and scroll.
            SkillList.SizeDelta = new Vector2(SkillList.SizeDelta.X, items.Count * (CARD_HEIGHT + CARD_GAP));
        }

        _started = true;
        // The 1 is a skill id, not a position in the sorted list, so the highlighted card need not
        // be the top one.
        SetSelectId(1);
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            // Showing the window again drops the earlier selection and rereads what is owned.
            SetSelectId(1);
        }
    }

    /// <summary>The rows ordered by <c>_Sort</c>, smallest first; equal sorts keep their table order.</summary>
    public static List<RoleSkillItemInfo> SortedForDisplay(List<RoleSkillItemInfo> rows)
    {
        // Sorting a copy leaves the caller's list in table order.
        var sorted = new List<RoleSkillItemInfo>(rows);
        // List.Sort is not stable, so the table index is recorded to break ties. Rows with sorts
        // 2, 1, 2 come out as indices 1, 0, 2.
        var order = new Dictionary<RoleSkillItemInfo, int>();
        for (int i = 0; i < rows.Count; i++)
        {
            order[rows[i]] = i;
        }

        sorted.Sort((a, b) => a.sort != b.sort ? a.sort.CompareTo(b.sort) : order[a].CompareTo(order[b]));
        return sorted;
    }

    /// <summary>
    /// The one place where the selection changes. It sets the unlock button, the back button and
    /// the cards together, so assigning selectId directly would leave them out of step.
    /// </summary>
    public void SetSelectId(int Id)
    {
        selectId = Id;
        bool locked = !DataMng.Instance.RoleSlotData.CheckSkillUnlock(Id);
        UnlockBtn?.GameObject.SetActive(locked);
        if (closeBtn is not null)
        {
            // While the unlock button shows at x -160, the back button stands at 160; once it is
            // hidden, the back button moves to 0.
            RectTransform.Of(closeBtn.GameObject).AnchoredPosition = new Vector2(locked ? 160 : 0, 34);
        }

        RefreshSkillList();
    }

    public void RefreshSkillList()
    {
        // Every card is repainted, because the one losing the selection has to drop its highlight
        // too.
        foreach (var item in items)
        {
            item.UpdateShowInfo(selectId);
        }
    }

    /// <summary>Tries the selected skill, then shows the new state at once (an unlocked skill loses its button).</summary>
    public void OnClickUnlockBtn()
    {
        SkillUnlock.UnlockSkill(selectId);
        // The result of the attempt is not needed: ownership is read again, so the button stays
        // after a refusal and goes after a success.
        SetSelectId(selectId);
    }

    public void OnClickAdCashBtn() => UIHelp.Open(UIName.VornAdCashUI);

    public void OnClickCloseUI()
    {
    }

    public void ShowUI()
    {
    }

    internal static GameObject BuildTemplate()
    {
        var ui = Build<BaseUI>(UIName.RoleSkillUIPanel, MenuStrings.LearnTalent, new Vector2(680, 1150), out var panel, out var back);
        var skills = ui.GameObject.AddComponent<RoleSkillUIPanel>();
        back.OnClick.AddListener(() => UIHelp.Close(UIName.RoleSkillUIPanel));
        skills.closeBtn = back;
        var rows = Rows(panel.Transform, "Rows", Top, 640, new Vector2(0, -98), 16).Transform;
        var head = Row(rows, "Head", 64).Transform;
        MoneyPill(head, TopLeft, new Vector2(4, -2));
        skills.adCashBtn = Button(head, "AdCashBtn", new Vector2(1, 1), new Vector2(230, 64), new Vector2(-4, 0), MenuTheme.Teal, MenuTheme.TealDark,
            MenuStrings.GetCoins, MenuTheme.TextMain, MenuArt.Coin, 26);

        skills.SkillList = VerticalList(rows, new Vector2(640, 830), Vector2.Zero, "SkillList", CARD_HEIGHT, CARD_GAP);

        skills.UnlockBtn = Button(panel.Transform, "UnlockBtn", Bottom, new Vector2(300, 92), new Vector2(-160, 34), MenuTheme.Gold, MenuTheme.GoldDark,
            MenuStrings.Unlock, MenuTheme.Ink, MenuArt.IconTalent, 34);
        RectTransform.Of(back.GameObject).AnchoredPosition = new Vector2(160, 34);
        return ui.GameObject;
    }
}

/// <summary>One skill card: name, description, its state (owned, its price, or how far it is from being earned), lock and selection.</summary>
public sealed class RoleSkillUIItem : Component
{
    public int skillId;
    public RoleSkillItemInfo? _info;
    public Text? NameTxt;
    public Text? TipsTxt;
    public Text? PriceTxt;
    public Image? IconImg;
    public GameObject? lockNode;
    public GameObject? selectNode;
    public Button? button;
    internal RoleSkillUIPanel? panel;

    protected override void Awake() => button?.OnClick.AddListener(OnClickBtnSelect);

    public void SetId(int id)
    {
        skillId = id;
        // Passing -1 draws the card unselected; the panel's SetSelectId sets the highlight
        // afterwards.
        UpdateShowInfo(-1);
    }

    public void UpdateShowInfo(int selectId)
    {
        _info = TemplateManager.Instance?.GetTemp<VornRoleSkillTemplate>()?.GetRoleSkillItemInfo(skillId);
        if (_info is null)
        {
            return;
        }

        bool owned = DataMng.Instance.RoleSlotData.CheckSkillUnlock(skillId);
        if (TipsTxt is not null)
        {
            TipsTxt.Value = MenuStrings.Get(_info.tipsId);
        }

        if (NameTxt is not null)
        {
            NameTxt.Value = MenuStrings.Get(_info.nameId);
        }

        SkillUnlock.ShowIcon(IconImg, _info);

        if (PriceTxt is not null)
        {
            PriceTxt.Value = StateText(_info, owned, DataMng.Instance.RoleSlotData);
            PriceTxt.Color = owned || SkillUnlock.ConditionMet(_info) ? new Color32(120, 220, 140) : MenuTheme.GoldLight;
        }

        lockNode?.SetActive(!owned);
        selectNode?.SetActive(selectId == skillId);
    }

    /// <summary>
    /// What is true of the skill, for its card: owned; its price while it is for sale; or, for a skill earned by
    /// a count (ads watched, times fallen), locked with the count so far, or ready once the count is reached.
    /// </summary>
    public static string StateText(RoleSkillItemInfo info, bool owned, RoleSlotData slot)
    {
        if (owned)
        {
            return MenuStrings.Get(MenuStrings.Owned);
        }

        if (SkillUnlock.IsBought(info))
        {
            return Format(MenuStrings.Price, info.moneyCost, 0);
        }

        if (SkillUnlock.ConditionMet(info))
        {
            return MenuStrings.Get(MenuStrings.ReadyToUnlock);
        }

        return info.type == SkillUnlock.AD
            ? Format(MenuStrings.LockedAds, slot.playerWatchADTime, SkillUnlock.NEEDED_ADS)
            : Format(MenuStrings.LockedDeaths, slot.playerDeathTime, SkillUnlock.NEEDED_DEATHS);
    }

    private static string Format(int id, long a, long b)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuStrings.Get(id), a, b);
        }
        catch (FormatException)
        {
            return MenuStrings.Get(id);
        }
    }

    public void OnClickBtnSelect()
    {
        if (_info is not null)
        {
            // The card does not highlight itself; the panel calls back into UpdateShowInfo on its
            // cards with the new id.
            panel?.SetSelectId(_info.id);
        }
    }

    internal static GameObject BuildTemplate()
    {
        var root = RectTransform.Create("SkillItem");
        root.SizeDelta = new Vector2(640, RoleSkillUIPanel.CARD_HEIGHT);
        var item = root.GameObject.AddComponent<RoleSkillUIItem>();
        var select = Fill(root.Transform, "Select");
        Image(select, MenuArt.Panel, MenuTheme.GoldLight);
        item.selectNode = select.GameObject;
        var face = Fill(root.Transform, "Face", 4, 4, 4, 4);
        var faceImage = Image(face, MenuArt.Panel, MenuTheme.PanelDeep, raycast: true);
        var badge = Box(root.Transform, "Badge", Left, new Vector2(72, 72), new Vector2(20, 0));
        Image(badge, MenuArt.Circle, MenuTheme.VioletDark);
        item.IconImg = Image(Fill(badge.Transform, "Icon", 8, 8, 8, 8), MenuArt.IconTalent, MenuTheme.GoldLight);
        item.IconImg.PreserveAspect = true;
        var lockIcon = Box(badge.Transform, "Lock", new Vector2(1, 0), new Vector2(32, 32), new Vector2(6, -6));
        Image(lockIcon, MenuArt.Lock, MenuTheme.TextMuted).PreserveAspect = true;
        item.lockNode = lockIcon.GameObject;
        item.NameTxt = Label(root.Transform, "Name", TopLeft, new Vector2(296, 64), new Vector2(108, -8), 28, MenuTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);
        item.PriceTxt = Label(root.Transform, "Price", new Vector2(1, 1), new Vector2(214, 64), new Vector2(-20, -8), 24, MenuTheme.GoldLight, TextAnchor.MiddleRight, bold: true);
        item.TipsTxt = Label(root.Transform, "Tips", TopLeft, new Vector2(516, 128), new Vector2(108, -74), 20, MenuTheme.TextMuted, TextAnchor.UpperLeft);
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        item.button = button;
        return root.GameObject;
    }
}
