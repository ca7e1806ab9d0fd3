/*
 * Runs the role shop window, its role cards, the role details panel and a small star row.
 * VornRoleShop.Start makes one card per role row, and UpdateRoleItems fills the cards from the
 * slot record and collects those that can still be rolled. OnClickBuyRole pays, draws and copies
 * that list; Update then moves the marker over the copy until RouletteMark reports the end, and
 * only then refreshes the cards. The flag bShowAnim ties this together: while it is set, new
 * rolls, card clicks and refreshes are refused. Cards report clicks through their shop field, and
 * the details panel gets its role and star count through SetParam.
 */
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
/// The role shop: a roll for 500 money draws one role below five stars (owned with one star, or one more star),
/// shown by a marker running over the rollable roles like a roulette (one full lap, then on to the drawn role,
/// 0.4 s a step). The roll is paid and granted at once; the animation only shows it. The shop also picks the role
/// for the next run and opens the role details.
/// </summary>
public sealed class VornRoleShop : Component
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        MenuStrings.RoleShop,
        MenuStrings.Roll,
        MenuStrings.UseRole,
        MenuStrings.Chosen,
        MenuStrings.Details,
        MenuStrings.GetCoins,
        MenuStrings.ShopIntro,
        MenuStrings.StarCount,
        MenuStrings.StarCountOne,
        MenuStrings.NotEnoughCoins,
        MenuStrings.AllHeroesFull,
        MenuStrings.YouGot,
    ];

    public const string ItemTemplatePath = "UI/VornRoleItem";
    /// <summary>
    /// Seconds the marker rests on one card; a full lap takes this times the number of rollable
    /// cards.
    /// </summary>
    public const float _animSelectNextSpeed = 0.4f;
    /// <summary>
    /// Used both for the balance check and for the payment, so the two cannot differ.
    /// </summary>
    public const int _roleRollCost = 500;

    public Button? closeBtn;
    public Button? adCashBtn;
    public Button? RollRoleBtn;
    public Button? ChooseRoleBtn;
    public Button? ShowInfoRoleBtn;
    public Transform? roleList;

    /// <summary>The highlighted role's name under the list.</summary>
    public Text? selectName;

    /// <summary>
    /// Runs parallel to _roleItems: card i shows row i. UpdateRoleItems pairs them by index.
    /// </summary>
    public readonly List<TRoleInfo> _roleInfo = new();
    public readonly List<VornRoleItem> _roleItems = new();
    /// <summary>
    /// The cards whose role CanRoll accepts, in card order. UpdateRoleItems rebuilds it, and it can
    /// shrink after a roll that brings a role to five stars.
    /// </summary>
    public readonly List<VornRoleItem> _rollRoleItems = new();

    /// <summary>The roll list as it was when the running roll began.</summary>
    private readonly List<VornRoleItem> _animItems = new();

    /// <summary>
    /// The highlighted role, which may be one the player does not own. The role for the next run is
    /// the slot record's selectRoleId.
    /// </summary>
    public int _selectRoleId = 1;
    /// <summary>
    /// Seconds since the running roll began.
    /// </summary>
    public float _animTime;
    /// <summary>
    /// The role already granted by the running roll, where the marker has to stop.
    /// </summary>
    public int _obtainRoleId;
    /// <summary>
    /// Starts true, so rolls, card clicks and refreshes are refused until Start has built the
    /// cards.
    /// </summary>
    public bool bShowAnim = true;
    /// <summary>
    /// The last position that played a tick; -1 means none yet.
    /// </summary>
    public int _lastRollIndex = -1;
    /// <summary>
    /// True while this shop has a HoldTips call that still needs its ReleaseTips.
    /// </summary>
    private bool _holdingTips;
    /// <summary>
    /// Lets OnEnable tell a reopening from the first enabling, when no cards exist yet.
    /// </summary>
    private bool _started;

    protected override void Awake() => adCashBtn?.OnClick.AddListener(OnClickAdCashBtn);

    protected override void Start()
    {
        var slot = DataMng.Instance.RoleSlotData;
        if (slot.GetRoleStar(slot.selectRoleId) > 0)
        {
            slot.SetSelectRole(slot.selectRoleId);
        }

        // Has to come before UpdateRoleItems below, which returns at once while the flag is set
        // and would leave the cards without ids.
        bShowAnim = false;
        _roleInfo.Clear();
        TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfoItems(_roleInfo);
        var template = Resources.Load<Prefab>(ItemTemplatePath);
        if (template is not null && roleList is not null)
        {
            // The loop uses only the number of rows; UpdateRoleItems gives the cards their ids
            // later.
            foreach (var _ in _roleInfo)
            {
                var item = template.Instantiate(roleList).GetComponent<VornRoleItem>()!;
                item.shop = this;
                _roleItems.Add(item);
            }
        }

        // Cleared first so that one click reaches OnClickBuyRole once and pays once.
        RollRoleBtn?.OnClick.RemoveAllListeners();
        RollRoleBtn?.OnClick.AddListener(OnClickBuyRole);
        closeBtn?.OnClick.AddListener(OnClickClose);
        _selectRoleId = slot.selectRoleId;
        _started = true;
        // The card template leaves its badges active, and UpdateRoleItems switches the highlight
        // and chosen badges on but not off, so they are cleared before it runs.
        ClearAnimTar();
        ClearSelect();
        ClearChoose();
        UpdateRoleItems();
        SetSelect(_selectRoleId);
    }

    /// <summary>
    /// On a reopening the cards are read again from the slot record, since stars and the chosen
    /// role may have changed meanwhile.
    /// </summary>
    protected override void OnEnable()
    {
        if (_started)
        {
            UpdateRoleItems();
            SetSelect(_selectRoleId);
        }
    }

    /// <summary>
    /// Cards ask this before they take a click. The highlight stays put during a roll, because the
    /// end of the roll moves it to the drawn role.
    /// </summary>
    public bool CanSelectRole() => !bShowAnim;

    public void OnClickClose()
    {
    }

    /// <summary>
    /// Closing during a roll only cuts the animation short, together with its closing tip; the role
    /// was granted at the click. The flag must be cleared here, or the refresh at the next opening
    /// would be refused.
    /// </summary>
    public void OnClickCloseUI()
    {
        bShowAnim = false;
        _animTime = 0f;
        ReleaseAchievementTips();
        UIHelp.Close(UIName.VornRoleShop);
    }

    /// <summary>The achievement tips a roll held back (a new hero can complete one) may show again.</summary>
    private void ReleaseAchievementTips()
    {
        // Releases only a hold this shop took, so closing, disabling, a failed draw and the end of
        // a roll may all call this in any order.
        if (_holdingTips)
        {
            _holdingTips = false;
            AchievementManager.Instance?.ReleaseTips();
        }
    }

    /// <summary>
    /// Covers a window that is hidden without its close button; the tips would otherwise stay held.
    /// </summary>
    protected override void OnDisable() => ReleaseAchievementTips();

    public void OnClickAdCashBtn() => UIHelp.Open(UIName.VornAdCashUI);

    /// <summary>
    /// The roll: refused with the error sound and the tip `NotEnoughCoins` when money is short, or `AllHeroesFull` when every role has
    /// five stars (nothing charged); otherwise pays through the one spending operation and draws.
    /// </summary>
    public void OnClickBuyRole()
    {
        // A second roll would overwrite the drawn role and the copied list while the marker is
        // still running over them.
        if (bShowAnim)
        {
            return;
        }

        var slot = DataMng.Instance.RoleSlotData;
        // Exactly 500 is enough; 499 is refused.
        if (slot.moneyNum < _roleRollCost)
        {
            _ = AudioMng.PlaySound("ErrorTip", 0.02);
            UIHelp.ShowTip(MenuStrings.Get(MenuStrings.NotEnoughCoins));
            return;
        }

        // Checked before the payment, so that an empty pool costs nothing.
        if (slot.GetSlotPool().Count == 0)
        {
            _ = AudioMng.PlaySound("ErrorTip", 0.02);
            UIHelp.ShowTip(MenuStrings.Get(MenuStrings.AllHeroesFull));
            return;
        }

        // The draw is made and saved now, but an achievement it completes waits for the roll to show the hero.
        if (!_holdingTips && AchievementManager.Instance is { } achievements)
        {
            achievements.HoldTips();
            _holdingTips = true;
        }

        // Evaluated left to right: if the payment fails, no role is drawn. The hold is given back
        // here because no animation will follow to release it.
        if (!slot.SpendMoney(_roleRollCost) || slot.RandomGetRole() is not { } drawn)
        {
            ReleaseAchievementTips();
            return;
        }

        // The draw may just have brought its role to five stars, so a rebuilt list could lack it.
        // _rollRoleItems still dates from before the draw; copying it now keeps the drawn role
        // findable.
        _animItems.Clear();
        _animItems.AddRange(_rollRoleItems);
        bShowAnim = true;
        // Reset so that the first position ticks even if the last roll ended on the same index.
        _lastRollIndex = -1;
        _animTime = 0f;
        _obtainRoleId = drawn.id;
    }

    /// <summary>
    /// Stores the highlighted role as the one for the next run if it has at least one star.
    /// Otherwise the stored choice stays, and the badge goes back to that role.
    /// </summary>
    public void ChooseRole()
    {
        var slot = DataMng.Instance.RoleSlotData;
        if (slot.GetRoleStar(_selectRoleId) > 0)
        {
            slot.SetSelectRole(_selectRoleId);
        }

        ClearChoose();
        foreach (var item in _roleItems)
        {
            item.ShowChooseImage(item.GetRoleId() == slot.selectRoleId);
        }
    }

    /// <summary>
    /// Opens the details on the highlighted role. An unowned role passes 0 stars, which SetParam
    /// raises to 1.
    /// </summary>
    public void ShowInfoRole()
    {
        if (UIHelp.Open(UIName.VornRoleInfoPanel) is VornRoleInfoPanel panel)
        {
            panel.SetParam(_selectRoleId, DataMng.Instance.RoleSlotData.GetRoleStar(_selectRoleId));
        }
    }

    /// <summary>
    /// Moves the highlight, the name line and the state of the choose button to this role. It does
    /// not store a choice; ChooseRole does that.
    /// </summary>
    public void SetSelect(int Id)
    {
        _selectRoleId = Id;
        if (ChooseRoleBtn is not null)
        {
            ChooseRoleBtn.Interactable = DataMng.Instance.RoleSlotData.GetRoleStar(Id) > 0;
        }

        foreach (var item in _roleItems)
        {
            item.ShowSelectImage(item.GetRoleId() == Id);
        }

        if (selectName is not null)
        {
            var row = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(Id);
            selectName.Value = row is null ? "" : MenuStrings.Get(row.name);
        }
    }

    public void ClearSelect()
    {
        foreach (var item in _roleItems)
        {
            item.ShowSelectImage(false);
        }
    }

    public void ClearChoose()
    {
        foreach (var item in _roleItems)
        {
            item.ShowChooseImage(false);
        }
    }

    public void ClearAnimTar()
    {
        foreach (var item in _roleItems)
        {
            item.SetAnimTar(false);
        }
    }

    /// <summary>
    /// Stores the id as given; the star check and the badges are handled in ChooseRole.
    /// </summary>
    public void SetChooseRoleId(int Id) => DataMng.Instance.RoleSlotData.SetSelectRole(Id);

    public void UpdateRoleItems()
    {
        // During a roll, UpdateInfo would reset the markers that Update is moving.
        if (bShowAnim)
        {
            return;
        }

        var slot = DataMng.Instance.RoleSlotData;
        _rollRoleItems.Clear();
        for (int i = 0; i < _roleItems.Count && i < _roleInfo.Count; i++)
        {
            var item = _roleItems[i];
            // The id goes first because UpdateInfo and GetRoleId below read it.
            item.SetRoleId(_roleInfo[i].id);
            item.UpdateInfo();
            if (slot.CanRoll(item.GetRoleId()))
            {
                _rollRoleItems.Add(item);
            }
        }

        // Only switches badges on. Callers clear old ones beforehand or call SetSelect afterwards,
        // which sets the highlight both ways.
        foreach (var item in _roleItems)
        {
            if (item.GetRoleId() == _selectRoleId)
            {
                item.ShowSelectImage(true);
            }

            if (item.GetRoleId() == slot.selectRoleId)
            {
                item.ShowChooseImage(true);
            }
        }
    }

    /// <summary>Marks the roll-list position <paramref name="index"/> (none when out of range), with one tick per new position.</summary>
    public void SetAnimTar(int index) => Mark(_rollRoleItems, index);

    /// <summary>
    /// Where the marker is <paramref name="t"/> seconds into a roll over <paramref name="n"/> roles whose drawn role
    /// sits at <paramref name="drawnIndex"/>: the first lap marks ⌊t / 0.4⌋, the second lap marks on until it
    /// reaches the drawn role, where the roll ends (<paramref name="ended"/>) at the position returned.
    /// </summary>
    public static int RouletteMark(float t, int n, int drawnIndex, out bool ended)
    {
        ended = false;
        // With n = 5 a lap is 2 s. For drawnIndex 2, t = 0.9 marks 2 and t = 1.9 marks 4; then the
        // second lap marks 0 at 2.1 and 1 at 2.5, and at 2.9 k is 2, which ends the roll there.
        float lap = n * _animSelectNextSpeed;
        // At t equal to the lap the division can give n, one past the last card, so the result is
        // capped at n - 1.
        if (t <= lap)
        {
            return Math.Min(n - 1, (int)(t / _animSelectNextSpeed));
        }

        int k = (int)((t - lap) / _animSelectNextSpeed);
        // Reaching n also ends the roll, so a drawnIndex of -1 stops after the second lap instead
        // of running on. The position returned is then outside the list, and the caller has to
        // check it.
        if (k < n && k != drawnIndex)
        {
            return k;
        }

        ended = true;
        return k;
    }

    protected override void Update()
    {
        // Set on every update, roll or not, so the button follows the flag without the places that
        // change it having to touch the button.
        if (RollRoleBtn is not null)
        {
            RollRoleBtn.Interactable = !bShowAnim;
        }

        if (!bShowAnim)
        {
            return;
        }

        // Counts scaled time, so the marker slows down or stops with the time scale.
        _animTime += Time.ScaledDeltaSeconds;
        // Position of the drawn role in the copied list. If it is not found, -1 lets RouletteMark
        // run out its second lap.
        int drawn = -1;
        for (int i = 0; i < _animItems.Count && drawn < 0; i++)
        {
            if (_animItems[i].GetRoleId() == _obtainRoleId)
            {
                drawn = i;
            }
        }

        int mark = RouletteMark(_animTime, _animItems.Count, drawn, out bool ended);
        if (!ended)
        {
            Mark(_animItems, mark);
            return;
        }

        var row = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(_obtainRoleId);
        UIHelp.ShowTip(string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuStrings.Get(MenuStrings.YouGot), row is null ? "" : MenuStrings.Get(row.name)));
        ReleaseAchievementTips(); // after the hero's own tip, which they queue behind
        // Must be cleared before UpdateRoleItems, which would otherwise skip the refresh that
        // shows the new star or removes the lock.
        bShowAnim = false;
        UpdateRoleItems();
        _ = AudioMng.PlaySound("Victory", 0.02);
        // Switches off the marker on the cards that took part, including one that has just reached
        // five stars; Mark lights that one again below.
        foreach (var item in _animItems)
        {
            item.SetAnimTar(false);
        }

        // The index comes from the copied list, but the rebuilt one may be shorter. If the last of
        // five cards reached five stars, mark is 4 with four cards left, so -1 is passed and no
        // position is marked.
        Mark(_rollRoleItems, mark < _rollRoleItems.Count ? mark : -1);
        // Highlights the drawn role, so the choose and details buttons act on it straight away.
        SetSelect(_obtainRoleId);
    }

    /// <summary>
    /// Lights the card at index in the given list and turns its others off; an index outside the
    /// list, such as -1, lights none. Update passes the copied list during a roll and the rebuilt
    /// one afterwards.
    /// </summary>
    private void Mark(List<VornRoleItem> items, int index)
    {
        for (int i = 0; i < items.Count; i++)
        {
            items[i].SetAnimTar(i == index);
        }

        // Roles at five stars keep their marker.
        foreach (var item in _roleItems)
        {
            if (!DataMng.Instance.RoleSlotData.CanRoll(item.GetRoleId()))
            {
                item.SetAnimTar(true);
            }
        }

        // The marker rests on a card for many frames, so the sound plays only when the position
        // changes.
        if (index >= 0 && index != _lastRollIndex)
        {
            _lastRollIndex = index;
            _ = AudioMng.PlaySound("ui_open", 0.02);
        }
    }

    /// <summary>
    /// The window object carries a plain BaseUI with the shop as a second component. The back,
    /// choose and details buttons are bound here; the roll and coin buttons are bound in Start and
    /// Awake.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var ui = Build<BaseUI>(UIName.VornRoleShop, MenuStrings.RoleShop, new Vector2(680, 1150), out var panel, out var back);
        var shop = ui.GameObject.AddComponent<VornRoleShop>();
        back.OnClick.AddListener(shop.OnClickCloseUI);
        shop.closeBtn = back;
        var rows = Rows(panel.Transform, "Rows", Top, 640, new Vector2(0, -98), 16).Transform;
        var head = Row(rows, "Head", 64).Transform;
        MoneyPill(head, TopLeft, new Vector2(4, -2));
        shop.adCashBtn = Button(head, "AdCashBtn", new Vector2(1, 1), new Vector2(230, 64), new Vector2(-4, 0), MenuTheme.Teal, MenuTheme.TealDark,
            MenuStrings.GetCoins, MenuTheme.TextMain, MenuArt.Coin, 26);
        Label(rows, "Intro", Top, new Vector2(620, 40), Vector2.Zero, MenuTheme.SmallSize, MenuTheme.TextMuted, strId: MenuStrings.ShopIntro);

        var grid = Box(rows, "RoleList", Top, new Vector2(636, 540), Vector2.Zero);
        // Four cells of 153 with three gaps of 8 fill the width of 636, and three rows of 170 with
        // two gaps of 15 fill the height of 540, so twelve cards fit.
        var layout = grid.GameObject.AddComponent<GridLayout>();
        layout.Columns = 4;
        layout.CellSize = new Vector2(153, 170);
        layout.Spacing = new Vector2(8, 15);
        shop.roleList = grid.Transform;

        shop.selectName = Label(panel.Transform, "SelectName", Bottom, new Vector2(600, 46), new Vector2(0, 328), 34, MenuTheme.GoldLight, bold: true);
        shop.RollRoleBtn = Button(panel.Transform, "RollBtn", Bottom, new Vector2(600, 92), new Vector2(0, 230), MenuTheme.Gold, MenuTheme.GoldDark,
            MenuStrings.Roll, MenuTheme.Ink, null, 38);
        // Two buttons of 290 centred at -155 and 155 span 600, the width of the roll button above,
        // with 20 between them.
        shop.ChooseRoleBtn = Button(panel.Transform, "ChooseBtn", Bottom, new Vector2(290, 84), new Vector2(-155, 130), MenuTheme.Teal, MenuTheme.TealDark,
            MenuStrings.UseRole, MenuTheme.TextMain, MenuArt.IconMain, 32);
        shop.ChooseRoleBtn.OnClick.AddListener(shop.ChooseRole);
        shop.ShowInfoRoleBtn = Button(panel.Transform, "InfoBtn", Bottom, new Vector2(290, 84), new Vector2(155, 130), MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.Details, MenuTheme.TextMain, MenuArt.IconRole, 32);
        shop.ShowInfoRoleBtn.OnClick.AddListener(shop.ShowInfoRole);
        // Overrides the size and place that Build gave the back button. Its top edge at 114 stays
        // below the pair that starts at 130.
        RectTransform.Of(back.GameObject).SizeDelta = new Vector2(300, 84);
        RectTransform.Of(back.GameObject).AnchoredPosition = new Vector2(0, 30);
        return ui.GameObject;
    }
}

/// <summary>One role card of the shop: picture, name, stars, and its lock, highlight, roll-marker and chosen badges.</summary>
public sealed class VornRoleItem : Component
{
    public Image? charImage;
    public GameObject? selectImage;
    /// <summary>
    /// Serves two purposes: the running marker of a roll, and a steady mark on roles that can no
    /// longer be rolled.
    /// </summary>
    public GameObject? animImage;
    public GameObject? chooseImage;
    public Text? charText;
    /// <summary>
    /// In order from left to right; UpdateInfo fills them by index.
    /// </summary>
    public readonly List<Image> starImage = new();
    public GameObject? lockPanel;
    public int roleId;
    public bool bLock = true;
    public TRoleInfo? roleInfo;
    public Button? selectButton;
    /// <summary>
    /// Set by the shop when it creates the card. Without it a click plays its sound and does
    /// nothing more.
    /// </summary>
    internal VornRoleShop? shop;

    protected override void Awake() => selectButton?.OnClick.AddListener(OnClickSelect);

    public void SetRoleId(int Id) => roleId = Id;

    public int GetRoleId() => roleId;

    /// <summary>
    /// Redraws the card from the role table and the slot record for the current roleId, so
    /// SetRoleId has to be called first.
    /// </summary>
    public void UpdateInfo()
    {
        roleInfo = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(roleId);
        // If no picture is found, the card keeps the sprite it had.
        if (roleInfo is not null && charImage is not null && MainMenuPages.RolePicture(roleInfo) is { } picture)
        {
            charImage.Sprite = picture;
        }

        var slot = DataMng.Instance.RoleSlotData;
        // Zero stars means the role is not owned and shows the lock. With 3 stars, indexes 0 to 2
        // turn gold and the rest stay empty.
        int s = slot.GetRoleStar(roleId);
        bLock = s <= 0;
        lockPanel?.SetActive(bLock);
        if (charText is not null)
        {
            charText.Value = roleInfo is null ? "" : MenuStrings.Get(roleInfo.name);
        }

        for (int i = 0; i < starImage.Count; i++)
        {
            starImage[i].Color = i < s ? MenuTheme.Gold : MenuTheme.StarEmpty;
        }

        // Puts the marker back to its resting state: on for roles that cannot be rolled, off for
        // the others.
        SetAnimTar(!slot.CanRoll(roleId));
    }

    public void SetAnimTar(bool bTar) => animImage?.SetActive(bTar);

    public void ShowSelectImage(bool bShow) => selectImage?.SetActive(bShow);

    public void ShowChooseImage(bool bShow) => chooseImage?.SetActive(bShow);

    public void UseRole() => ShowChooseImage(!bLock);

    public void OnClickSelect()
    {
        _ = AudioMng.PlaySound("ui_button", 0.02);
        // Tested after the sound, so a click during a roll is heard but does not move the
        // highlight.
        if (shop is null || !shop.CanSelectRole())
        {
            return;
        }

        shop.ClearSelect();
        shop.SetSelect(roleId);
        ShowSelectImage(true);
    }

    internal static GameObject BuildTemplate()
    {
        var root = RectTransform.Create("VornRoleItem");
        root.SizeDelta = new Vector2(153, 170);
        var item = root.GameObject.AddComponent<VornRoleItem>();
        // Reaches 6 units past the card on every side and is made before the face, so only a rim
        // shows around it.
        var select = Fill(root.Transform, "Select", -6, -6, -6, -6);
        Image(select, MenuArt.Panel, MenuTheme.GoldLight);
        item.selectImage = select.GameObject;
        var face = Fill(root.Transform, "Face");
        // The face takes the pointer input for the card and is also the button's target graphic.
        var faceImage = Image(face, MenuArt.Panel, MenuTheme.VioletDark, raycast: true);
        var anim = Fill(root.Transform, "Marker", 3, 3, 3, 3);
        Image(anim, MenuArt.PanelLine, MenuTheme.Teal);
        item.animImage = anim.GameObject;
        var picture = Image(Box(root.Transform, "Char", Top, new Vector2(72, 72), new Vector2(0, -6)), null, Color32.White);
        picture.PreserveAspect = true;
        item.charImage = picture;
        // The card's whole width and two lines' height: the longest names still fit at the smallest text size.
        item.charText = Label(root.Transform, "Name", Bottom, new Vector2(151, 64), new Vector2(0, 30), 22, MenuTheme.TextMain);
        var stars = Box(root.Transform, "Stars", Bottom, new Vector2(125, 24), new Vector2(0, 8));
        for (int i = 0; i < RoleSlotData.ROLE_MAX_STAR; i++)
        {
            // With five stars, four steps of 25.5 plus one star of 23 make 125, the width of the
            // box.
            item.starImage.Add(Image(Box(stars.Transform, "Star" + i, Left, new Vector2(23, 23), new Vector2(i * 25.5f, 0)), MenuArt.Star, MenuTheme.StarEmpty));
        }

        // Made after the picture, name and stars so that its half-transparent sheet dims them.
        var lockPanel = Fill(root.Transform, "Lock");
        Image(lockPanel, MenuArt.Panel, new Color32(10, 8, 20, 150));
        Image(Box(lockPanel.Transform, "Icon", Top, new Vector2(44, 44), new Vector2(0, -36)), MenuArt.Lock, MenuTheme.TextMuted).PreserveAspect = true;
        item.lockPanel = lockPanel.GameObject;
        // A tab across the card's top edge: wide enough for the word at the smallest text size.
        var choose = Box(root.Transform, "Chosen", new Vector2(0.5f, 1f), new Vector2(140, 32), new Vector2(0, 12));
        Image(choose, MenuArt.Pill, MenuTheme.Gold);
        FillLabel(choose, 18, MenuTheme.Ink, TextAnchor.MiddleCenter, MenuStrings.Chosen, bold: true);
        item.chooseImage = choose.GameObject;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        item.selectButton = button;
        return root.GameObject;
    }
}

/// <summary>The role details: name, star count, descriptions and the star radar, previewable from 1 to 5 stars (buys nothing).</summary>
public sealed class VornRoleInfoPanel : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        MenuStrings.HeroDetails,
        MenuStrings.AxisCooldown,
        MenuStrings.AxisSpeed,
        MenuStrings.AxisHp,
        MenuStrings.AxisAttack,
        MenuStrings.AxisRecover,
    ];

    public const int ROLE_STAR_MAX = 5;
    public const int ROLE_ABALITY_NUM = 5;
    public const float MIN_ABALITY = 0f;

    public Text? RoleStar;
    /// <summary>The role's name (the component's own Name is the object's name).</summary>
    public Text? NameText;
    public Text? roleDescText;
    public Text? roleTalentDescText;
    public Button? AddStarBtn;
    public Button? DelStarBtn;
    public UIPolygon? polygon;
    public Image? roleShowImg;
    /// <summary>
    /// The star count being previewed, which need not be the count the player owns.
    /// </summary>
    public int roleStarNum = 1;
    public int showRoleId = 1;

    /// <summary>The last radar values shown (the sixth repeats the first).</summary>
    public readonly float[] Distances = new float[ROLE_ABALITY_NUM + 1];

    protected override void Awake()
    {
        base.Awake();
        AddStarBtn?.OnClick.AddListener(OnClickAddRoleStar);
        DelStarBtn?.OnClick.AddListener(OnClickDelRoleStar);
    }

    /// <summary>Opens on the role and star count shown last (the shop then sets its own with <see cref="SetParam"/>).</summary>
    public override void Init(object? data)
    {
        base.Init(data);
        SetParam(showRoleId, roleStarNum);
    }

    /// <summary>
    /// Shows a role at a star count. Both values are raised to at least 1, so an unowned role with
    /// 0 stars is previewed at 1. The picture and texts do not depend on the stars and are set only
    /// here; ShowStats handles what does.
    /// </summary>
    public void SetParam(int roleId, int starNum)
    {
        roleStarNum = Math.Max(1, starNum);
        showRoleId = Math.Max(1, roleId);
        ShowStats();
        var row = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(showRoleId);
        // For an unknown role the former picture and texts stay.
        if (row is not null)
        {
            if (roleShowImg is not null)
            {
                roleShowImg.Sprite = MainMenuPages.RolePicture(row);
            }

            if (roleDescText is not null)
            {
                roleDescText.Value = MenuStrings.Get(row.desc);
            }

            if (roleTalentDescText is not null)
            {
                roleTalentDescText.Value = MenuStrings.Get(row.talentDesc);
            }
        }
    }

    public void OnClickAddRoleStar()
    {
        // Stepping is limited to the preview range: 4 becomes 5, and at 5 nothing happens.
        if (roleStarNum <= ROLE_STAR_MAX - 1)
        {
            roleStarNum++;
            ShowStats();
        }
    }

    public void OnClickDelRoleStar()
    {
        if (roleStarNum > 1)
        {
            roleStarNum--;
            ShowStats();
        }
    }

    public void OnClickCloseUI() => UIHelp.Close(UIName.VornRoleInfoPanel);

    /// <summary>
    /// Redraws the radar, name, star text and step buttons from showRoleId and roleStarNum, so it
    /// is called after either changes.
    /// </summary>
    private void ShowStats()
    {
        var values = new float[ROLE_ABALITY_NUM];
        // If no values can be computed, the method leaves before touching anything, and the panel
        // keeps what it last showed.
        if (!RoleRadar.TryCompute(showRoleId, roleStarNum, values))
        {
            return;
        }

        for (int i = 0; i < ROLE_ABALITY_NUM; i++)
        {
            Distances[i] = values[i] + MIN_ABALITY;
        }

        Distances[ROLE_ABALITY_NUM] = Distances[0];
        var row = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(showRoleId);
        if (NameText is not null)
        {
            NameText.Value = row is null ? "" : MenuStrings.Get(row.name);
        }

        if (RoleStar is not null)
        {
            RoleStar.Value = MenuStrings.Count(MenuStrings.StarCount, MenuStrings.StarCountOne, roleStarNum);
        }

        polygon?.DrawPolygon(ROLE_ABALITY_NUM, Distances, 55f);
        if (AddStarBtn is not null)
        {
            // The same limits as in the click handlers: no step up at 5, no step down at 1.
            AddStarBtn.Interactable = roleStarNum < ROLE_STAR_MAX;
        }

        if (DelStarBtn is not null)
        {
            DelStarBtn.Interactable = roleStarNum > 1;
        }
    }

    internal static GameObject BuildTemplate()
    {
        var ui = Build<VornRoleInfoPanel>(UIName.VornRoleInfoPanel, MenuStrings.HeroDetails, new Vector2(660, 1120), out var panel, out var back);
        back.OnClick.AddListener(ui.OnClickCloseUI);
        // The hero's picture, name and stars, the radar of its figures, its texts: rows down the panel.
        var rows = Rows(panel.Transform, "Rows", Top, 600, new Vector2(0, -96), 6).Transform;
        var head = Row(rows, "Head", 180).Transform;
        var portrait = Box(head, "Portrait", TopLeft, new Vector2(180, 180), Vector2.Zero);
        Image(portrait, MenuArt.Panel, MenuTheme.VioletDark);
        var show = Image(Fill(portrait.Transform, "Show", 10, 10, 10, 10), null, Color32.White);
        show.PreserveAspect = true;
        ui.roleShowImg = show;
        ui.NameText = Label(head, "Name", TopLeft, new Vector2(400, 60), new Vector2(204, -8), 42, MenuTheme.TextMain, TextAnchor.MiddleLeft, bold: true);
        ui.DelStarBtn = IconButton(head, "DelStar", TopLeft, 64, new Vector2(204, -94), MenuArt.IconBack, MenuTheme.Violet, MenuTheme.VioletDark);
        ui.RoleStar = Label(head, "Stars", TopLeft, new Vector2(200, 60), new Vector2(274, -96), 32, MenuTheme.GoldLight, bold: true);
        ui.AddStarBtn = IconButton(head, "AddStar", TopLeft, 64, new Vector2(480, -94), MenuArt.Star, MenuTheme.Gold, MenuTheme.GoldDark);

        Gap(rows, 12);
        var radarBox = Box(rows, "Radar", Top, new Vector2(420, 420), Vector2.Zero);
        // Two fixed shapes form the background, the second at half size as a guide for the middle
        // of the scale. The value polygon is made last to lie on top, and it is the only one
        // ShowStats redraws.
        var bg = Box(radarBox.Transform, "Back", Centre, new Vector2(300, 300), Vector2.Zero).GameObject.AddComponent<UIPolygon>();
        bg.Color = new Color32(70, 56, 120, 255);
        var mid = Box(radarBox.Transform, "Mid", Centre, new Vector2(150, 150), Vector2.Zero).GameObject.AddComponent<UIPolygon>();
        mid.Color = new Color32(84, 68, 140, 255);
        var poly = Box(radarBox.Transform, "Polygon", Centre, new Vector2(300, 300), Vector2.Zero).GameObject.AddComponent<UIPolygon>();
        poly.Color = new Color32(240, 188, 60, 200);
        ui.polygon = poly;
        // The order has to match the values RoleRadar.TryCompute writes, or the labels would name
        // the wrong corners.
        int[] axes = [MenuStrings.AxisCooldown, MenuStrings.AxisSpeed, MenuStrings.AxisHp, MenuStrings.AxisAttack, MenuStrings.AxisRecover];
        for (int i = 0; i < axes.Length; i++)
        {
            // Starts at the top and goes clockwise in steps of 72 degrees: label 0 is at 90
            // degrees, (0, 185), and label 1 at 18 degrees, about (176, 57). The radius of 185
            // keeps labels outside the polygon's half width of 150.
            float angle = (90f - i * 72f) * MathF.PI / 180f;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 185f;
            Label(radarBox.Transform, "Axis" + i, Centre, new Vector2(170, 64), at, 24, MenuTheme.TextMain, strId: axes[i]);
        }

        var text = Panel(rows, "Texts", Top, new Vector2(600, 250), Vector2.Zero, MenuTheme.PanelDeep);
        // The offset of 16, the two texts of 100 and 110 and the gap of 12 add up to 238, within
        // the panel's 250.
        var lines = Rows(text.Transform, "Lines", Top, 560, new Vector2(0, -16), 12).Transform;
        ui.roleDescText = Label(lines, "Desc", Top, new Vector2(560, 100), Vector2.Zero, 26, MenuTheme.TextMain, TextAnchor.UpperLeft);
        ui.roleTalentDescText = Label(lines, "Talent", Top, new Vector2(560, 110), Vector2.Zero, 24, MenuTheme.GoldLight, TextAnchor.UpperLeft);
        return ui.GameObject;
    }
}

/// <summary>A small row of stars: <see cref="SetMaxStarNum"/> shows that many slots, <see cref="SetShowStarNum"/> fills that many.</summary>
public sealed class StarInfoUI : BaseUI
{
    public const int MaxCreateStar = 5;
    public const string TemplatePath = "UI/Parts/StarInfoUI";

    public int MaxStarNum = 5;
    public int ShowStarNum = 3;
    public readonly List<Image> StarImage = new();
    public readonly List<GameObject> Stars = new();

    /// <summary>
    /// Only switches existing slots: a number above the slot count shows them all, and 0 or less
    /// hides them all.
    /// </summary>
    public void SetMaxStarNum(int maxStar)
    {
        MaxStarNum = maxStar;
        for (int i = 0; i < Stars.Count; i++)
        {
            Stars[i].SetActive(i < maxStar);
        }
    }

    /// <summary>
    /// The fills are children of the slots, so a fill in a hidden slot is not seen: with a maximum
    /// of 3, asking for 5 shows 3.
    /// </summary>
    public void SetShowStarNum(int showNum)
    {
        ShowStarNum = showNum;
        for (int i = 0; i < StarImage.Count; i++)
        {
            StarImage[i].GameObject.SetActive(i < showNum);
        }
    }

    internal static GameObject BuildTemplate()
    {
        var root = RectTransform.Create("StarInfoUI");
        root.SizeDelta = new Vector2(MaxCreateStar * 34, 32);
        var ui = root.GameObject.AddComponent<StarInfoUI>();
        for (int i = 0; i < MaxCreateStar; i++)
        {
            var slot = Box(root.Transform, "Star" + i, Left, new Vector2(30, 30), new Vector2(i * 34, 0));
            Image(slot, MenuArt.Star, MenuTheme.StarEmpty);
            ui.Stars.Add(slot.GameObject);
            ui.StarImage.Add(Image(Fill(slot.Transform, "Fill"), MenuArt.Star, MenuTheme.Gold));
        }

        // Applies the default field values to the new slots: five shown, three of them filled.
        ui.SetMaxStarNum(ui.MaxStarNum);
        ui.SetShowStarNum(ui.ShowStarNum);
        return root.GameObject;
    }
}
