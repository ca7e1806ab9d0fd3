using System.Numerics;
using Quillmark.EventManager;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// The award window ("VornAwardSelect"): three award cards under the level-up or the reward title, and a reroll
/// button that spends one ad-free count or, with none, asks for a rewarded ad that grants counts (the window stays
/// open and the new count shows when it arrives). A card is chosen by a click, by its key (1, 2, 3 unless rebound),
/// by the arrows or the pad's d-pad and Enter, Space or the pad's bottom button. Choosing applies the award, closes
/// the window and hands the next offer over (the battle resumes after the last).
/// </summary>
public sealed class VornAwardPanel : BaseUI, IAwardReroll
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        BattleStrings.LevelUpTitle,
        BattleStrings.RewardTitle,
        BattleStrings.RerollCount,
        BattleStrings.Reroll,
        BattleStrings.New,
        BattleStrings.Evolve,
        MenuStrings.AwardHintKeys,
        MenuStrings.AwardHintPad,
    ];

    public const int CardCount = 3;

    public readonly ItemInfoPanel?[] ItemPanels = new ItemInfoPanel?[CardCount];
    public Text? getRewardText;
    public Text? levelUpText;
    public Button? ResetBtn;
    public GameObject? reviveAdImg;
    public Text? reviveCountText;

    /// <summary>How to choose, with the keys or the pad's buttons as bound, for the device used last.</summary>
    public Text? hintText;

    private InputDevice _hintDevice = (InputDevice)(-1);
    private LanguageType _hintLanguage = (LanguageType)(-1);
    public bool isLevelUp;

    private ZelEventHandle? _onAdFreeChanged;
    private int _highlight;
    private bool _chosen;
    private int _shown;

    /// <summary>The card the keys and the pad point at.</summary>
    public int Highlight => _highlight;

    /// <summary>How many cards hold an award now.</summary>
    public int ShownCount => _shown;

    protected override void Awake()
    {
        base.Awake();
        ResetBtn?.OnClick.AddListener(OnClickReset);
        _onAdFreeChanged = _ => RefreshResetState();
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornOnAdFreeChanged, _onAdFreeChanged);
        foreach (var card in ItemPanels)
        {
            if (card is not null)
            {
                card.OnSelect = OnCardSelected;
            }
        }
    }

    public override void Init(object? data)
    {
        base.Init(data);
        isLevelUp = data is UIOpenEventParams { data: bool b } ? b : data is bool direct && direct;
        levelUpText?.GameObject.SetActive(isLevelUp);
        getRewardText?.GameObject.SetActive(!isLevelUp);
        RefreshResetState();
    }

    /// <summary>Gives card i the award <paramref name="Ids"/>[i]; cards beyond the ids are hidden.</summary>
    public void SetItems(int[] Ids)
    {
        _chosen = false;
        _shown = Math.Min(Ids.Length, CardCount);
        for (int i = 0; i < CardCount; i++)
        {
            if (ItemPanels[i] is not { } card)
            {
                continue;
            }

            card.GameObject.SetActive(i < _shown);
            if (i < _shown)
            {
                card.SetItemId(Ids[i]);
            }
        }

        SetHighlight(0);

        // A new draw (a reroll too) starts the focus on the first card again.
        if (ItemPanels[0]?.SelectButton is { } first && FocusNavigator.Current.Scope == Transform)
        {
            FocusNavigator.Current.SetFocus(first);
        }

        _hintDevice = (InputDevice)(-1);
    }

    /// <summary>Draws three awards into the cards.</summary>
    public void DrawNew()
    {
        var drawn = AwardManager.Instance?.GetRandomAwardInfo(CardCount) ?? [];
        var ids = new int[drawn.Length];
        for (int i = 0; i < drawn.Length; i++)
        {
            ids[i] = drawn[i].id;
        }

        SetItems(ids);
    }

    /// <summary>Reroll text and the ad mark: the mark shows when a reroll would need an ad.</summary>
    public void RefreshResetState()
    {
        int count = DataMng.Instance.VornPlayerData.adFreeCount;
        if (reviveCountText is not null)
        {
            reviveCountText.Value = BattleStrings.Format(BattleStrings.RerollCount, count);
        }

        reviveAdImg?.SetActive(count <= 0);
    }

    /// <summary>
    /// The reroll button: one ad-free count buys three fresh awards at once (nothing counts as taken); with none a
    /// rewarded ad is asked for, whose reward is ad-free counts. A refused ad (none ready, one already running)
    /// spends nothing and leaves the cards.
    /// </summary>
    public void OnClickReset()
    {
        if (_chosen)
        {
            return;
        }

        var player = DataMng.Instance.VornPlayerData;
        if (player.adFreeCount <= 0)
        {
            AdMng.Instance.ShowRewarded(RewardedAdFrom.AdFree);
            return;
        }

        player.AddFreeCount(-1);
        if (!BattleTape.Defer(TapeEvent.Reroll, 0))
        {
            DrawNew();
        }
    }

    /// <summary>An ad granted a reroll: three fresh awards.</summary>
    public void RerollByAd()
    {
        if (!_chosen && !BattleTape.Defer(TapeEvent.Reroll, 0))
        {
            DrawNew();
        }
    }

    /// <summary>
    /// Takes the award on card <paramref name="index"/> (at the end of the step when chosen inside one); ignored when
    /// that card is empty or a card was already taken.
    /// </summary>
    public void Choose(int index)
    {
        if (_chosen || index < 0 || index >= _shown || ItemPanels[index] is not { } card || card.awardInfo is null)
        {
            return;
        }

        if (!BattleTape.Defer(TapeEvent.Award, index))
        {
            ApplyChoice(index);
        }
    }

    /// <summary>Carries the choice of card <paramref name="index"/> out: the award, the window's close, the next offer.</summary>
    public void ApplyChoice(int index)
    {
        if (_chosen || index < 0 || index >= _shown || ItemPanels[index] is not { } card || card.awardInfo is null)
        {
            return;
        }

        _chosen = true;
        AudioMng.PlaySound("ui_button", 0.02f);
        AwardManager.Instance?.RoleObtainAward(card.AwardID, card.AwardValue, null);
        _ = Close();
        AwardOffers.Done();
    }

    public void SetHighlight(int index)
    {
        _highlight = _shown == 0 ? 0 : ((index % _shown) + _shown) % _shown;
        for (int i = 0; i < CardCount; i++)
        {
            ItemPanels[i]?.SetHighlighted(i == _highlight && _shown > 0);
        }
    }

    public override void DestoryHandler()
    {
        if (_onAdFreeChanged is not null)
        {
            ZelEventManager.Instance.UnRegisterEventMessage(ZelEventName.VornOnAdFreeChanged, _onAdFreeChanged);
        }
    }

    protected override void Update()
    {
        if (_chosen || IsClosing || UIManager.Instance?.GetInputTopUI() != this)
        {
            return;
        }

        RefreshHint();

        // The focus picks the card (arrows, d-pad, stick) and confirms it (Enter, Space, the pad's A); the highlight follows it.
        for (int i = 0; i < _shown; i++)
        {
            if (ItemPanels[i]?.SelectButton is { } b && FocusNavigator.Current.Focused == b && i != _highlight)
            {
                SetHighlight(i);
            }
        }

        var keys = DataMng.Instance.VornPlayerData.desktop;
        var take = keys.GetPad(VornPadAction.TakeAward);
        if (InputSystem.GetKeyPressed(keys.GetKey(VornKeyAction.Award1)))
        {
            Choose(0);
        }
        else if (InputSystem.GetKeyPressed(keys.GetKey(VornKeyAction.Award2)))
        {
            Choose(1);
        }
        else if (InputSystem.GetKeyPressed(keys.GetKey(VornKeyAction.Award3)))
        {
            Choose(2);
        }
        else if (take != PadButton.South && InputSystem.GetPadButtonPressed(take))
        {
            // On A the focus's confirm takes the card already.
            Choose(_highlight);
        }
        else if (InputSystem.GetKeyPressed(keys.GetKey(VornKeyAction.Reroll)) || InputSystem.GetPadButtonPressed(keys.GetPad(VornPadAction.Reroll)))
        {
            OnClickReset();
        }
    }

    private void RefreshHint()
    {
        var language = StringManager.Instance?.languageType ?? LanguageType.English;
        if (hintText is null || (InputSystem.LastDevice == _hintDevice && language == _hintLanguage))
        {
            return;
        }

        _hintDevice = InputSystem.LastDevice;
        _hintLanguage = language;
        hintText.Value = InputPrompts.AwardHint();
    }

    private void OnCardSelected(ItemInfoPanel card) => Choose(Array.IndexOf(ItemPanels, card));

    public static GameObject BuildTemplate()
    {
        var ui = BattleFrame.Build<VornAwardPanel>(UIName.VornAwardSelect, new Vector2(660, 1000), new Vector2(0, -20),
            MenuTheme.Gold, MenuTheme.GoldDark, out var panel, out var title);
        ui.EscapePassesThrough = false;
        // Both titles share the ribbon; the opening shows one of them.
        ui.levelUpText = title;
        title.GameObject.AddComponent<MenuLabel>().StrId = BattleStrings.LevelUpTitle;
        var reward = FillLabel(Fill(title.Transform.Parent!, "RewardTitle"), MenuTheme.HeadSize, MenuTheme.Ink, TextAnchor.MiddleCenter, BattleStrings.RewardTitle, bold: true);
        ui.getRewardText = reward;

        // The cards and the keys' hint, which keeps clear of the reroll button below it.
        var rows = Rows(panel.Transform, "Cards", BattleFrame.Top, 600, new Vector2(0, -110), 12).Transform;
        for (int i = 0; i < CardCount; i++)
        {
            ui.ItemPanels[i] = BuildCard(rows, i, Vector2.Zero);
        }

        ui.hintText = Label(rows, "Hint", BattleFrame.Top, new Vector2(600, 36), Vector2.Zero, MenuTheme.SmallSize, MenuTheme.TextMuted,
            TextAnchor.MiddleCenter);

        var reset = Button(panel.Transform, "ResetBtn", BattleFrame.Bottom, new Vector2(300, 84), new Vector2(-110, 30), MenuTheme.Teal, MenuTheme.TealDark,
            BattleStrings.Reroll, MenuTheme.TextMain, MenuArt.IconAdFree, 32);
        ui.ResetBtn = reset;
        ui.reviveAdImg = reset.Transform.Find("Face")?.Find("Icon")?.GameObject;
        ui.reviveCountText = Label(panel.Transform, "ReviveCount", BattleFrame.Bottom, new Vector2(270, 84), new Vector2(175, 30), MenuTheme.SmallSize,
            MenuTheme.GoldLight, TextAnchor.MiddleLeft);
        return ui.GameObject;
    }

    private static ItemInfoPanel BuildCard(Transform parent, int index, Vector2 offset)
    {
        var root = Box(parent, "Item" + (index + 1), BattleFrame.Top, new Vector2(600, 230), offset);
        var card = root.GameObject.AddComponent<ItemInfoPanel>();
        var face = Image(root, MenuArt.Panel, MenuTheme.PanelDeep, raycast: true);
        card.frame = Image(Fill(root.Transform, "Line"), MenuArt.PanelLine, MenuTheme.PanelLine);
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressScale = 0.98f;
        card.SelectButton = button;
        button.FocusFirst = index == 0;
        button.ShowsOwnFocus = true;

        var iconBack = Box(root.Transform, "IconBack", BattleFrame.Left, new Vector2(132, 132), new Vector2(22, 4));
        Image(iconBack, MenuArt.Circle, MenuTheme.VioletDark);
        card.icon = Image(Fill(iconBack.Transform, "Icon", 14, 14, 14, 14), null, Color32.White);
        card.icon.PreserveAspect = true;

        var key = Box(root.Transform, "Key", BattleFrame.TopLeft, new Vector2(44, 44), new Vector2(10, -10));
        Image(key, MenuArt.Circle, MenuTheme.Gold);
        card.keyText = FillLabel(key, 26, MenuTheme.Ink, TextAnchor.MiddleCenter, bold: true);
        card.keyText.Value = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

        card.AwardTittle = Label(root.Transform, "Title", BattleFrame.TopLeft, new Vector2(330, 52), new Vector2(172, -16), 34, MenuTheme.GoldLight,
            TextAnchor.MiddleLeft, bold: true);
        card.powerText = Label(root.Transform, "PowerText", BattleFrame.TopLeft, new Vector2(330, 52), new Vector2(172, -16), 34, new Color32(255, 150, 90, 255),
            TextAnchor.MiddleLeft, bold: true);
        card.AwardTips = Label(root.Transform, "Tips", BattleFrame.TopLeft, new Vector2(408, 110), new Vector2(172, -70), MenuTheme.BodySize - 2, MenuTheme.TextMain,
            TextAnchor.UpperLeft);

        var badge = Box(root.Transform, "New", BattleFrame.TopRight, new Vector2(84, 40), new Vector2(-14, -14));
        Image(badge, MenuArt.Pill, new Color32(220, 70, 70, 255));
        FillLabel(badge, 22, MenuTheme.TextMain, TextAnchor.MiddleCenter, BattleStrings.New, bold: true);
        card.NewLockIcon = badge.GameObject;

        var power = Box(root.Transform, "PowerImg", BattleFrame.TopRight, new Vector2(120, 40), new Vector2(-110, -14));
        Image(power, MenuArt.Pill, new Color32(200, 90, 30, 255));
        FillLabel(power, 22, MenuTheme.TextMain, TextAnchor.MiddleCenter, BattleStrings.Evolve, bold: true);
        card.powerImg = power.GameObject;

        var starsRect = Box(root.Transform, "Stars", new Vector2(0f, 0f), new Vector2(400, 30), new Vector2(172, 14));
        var stars = starsRect.GameObject.AddComponent<StarRow>();
        for (int i = 0; i < StarRow.Capacity; i++)
        {
            stars.stars[i] = Image(Box(starsRect.Transform, "Star" + i, new Vector2(0f, 0.5f), new Vector2(30, 30), new Vector2(i * 34, 0)), MenuArt.Star, MenuTheme.StarEmpty);
        }

        card.starUI = stars;
        return card;
    }
}

/// <summary>Shows each award offer in the award window: opens it under the right title and draws three awards.</summary>
public sealed class AwardWindowPresenter : IAwardOfferPresenter
{
    private static readonly AwardWindowPresenter _instance = new();

    public static AwardWindowPresenter Instance => _instance;

    public void Present(AwardOffer offer)
    {
        var ui = UIHelp.Open(new UIOpenEventParams(UIName.VornAwardSelect) { data = offer.LevelUp }) as VornAwardPanel;
        if (ui is null)
        {
            // No window to choose in: the offer is let go so the battle is not left paused with nothing on screen.
            VornDebug.Error("AwardWindowPresenter: the award window could not open; the offer is skipped");
            AwardOffers.Done();
            return;
        }

        ui.DrawNew();
    }
}
