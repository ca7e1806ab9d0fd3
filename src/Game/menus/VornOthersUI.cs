/*
 * Builds two menu windows, one that redeems gift codes and one that lists links to other features,
 * along with the link lookup and text input they need. Each window has a static BuildTemplate that
 * creates the objects and stores the buttons in fields, and an Awake that connects those fields to
 * handlers, so the fields have to be filled before Awake runs. A typed code passes from the input
 * through OnConfirm to Redeem, which changes the saved player data and shows a tip. The second
 * window opens its neighbours by name through UIHelp and reads its outside addresses from
 * GameLinks at each click.
 */
using System.Numerics;
using System.Text.Json;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;
using static Vorn.WindowFrame;

namespace Vorn;

/// <summary>
/// Redeems a typed gift code once per kind: Coin gives 500 money (through the money rule), AdFreeCount 5 ad-free
/// passes. The code is matched against the salted hashes of the settings (<see cref="GiftKeySettings.Match"/>):
/// surrounding white space is dropped and an empty code never matches.
/// </summary>
public sealed class VornGiftKeyUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        MenuStrings.GiftCode,
        MenuStrings.GiftHint,
        MenuStrings.Redeem,
        MenuStrings.GiftFailed,
        MenuStrings.GiftUsed,
        MenuStrings.GiftDone,
    ];

    public const int CoinGift = 500;
    public const int AdFreeGift = 5;

    public Button? returnBtn;
    public Button? confirmBtn;
    public InputField? input;

    protected override void Awake()
    {
        // The listeners below skip a field that is still null, and nothing later connects it, so
        // such a button would stay dead.
        base.Awake();
        IsPlaySound = true;
        IsShowBanner = true;
        returnBtn?.OnClick.AddListener(() => _ = OnClickReturn());
        confirmBtn?.OnClick.AddListener(() => OnConfirm());
        // Submitting from the input takes the same path as the confirm button, so both give the
        // same checks and tip.
        input?.OnSubmit.AddListener(_ => OnConfirm());
    }

    /// <summary>
    /// Only state is reset here. Listeners stay in Awake, because adding them in a repeated Init
    /// would make one click redeem several times.
    /// </summary>
    public override void Init(object? data)
    {
        SetInteractable(true);
        canClick = true;
        isUIPause = false;
    }

    public Task OnClickReturn() => Close();

    /// <summary>Redeems what the input holds; the input keeps its text whatever the outcome. Returns the tip shown.</summary>
    public string OnConfirm() => Redeem(input?.Text);

    /// <summary>
    /// Static and free of window state, so it can run without the window being open. Exactly one of
    /// three outcomes applies: no match, kind already used, or gift given. For example, a first
    /// Coin code adds 500 money and returns the GiftDone text; another code of the same kind then
    /// returns the GiftUsed text and adds nothing.
    /// </summary>
    public static string Redeem(string? typed)
    {
        string tip;
        var player = DataMng.Instance.VornPlayerData;
        if (GiftKeySettings.Match(typed) is not { } kind)
        {
            tip = MenuStrings.Get(MenuStrings.GiftFailed);
        }
        else if (player.GetGiftKeyState(kind))
        {
            tip = MenuStrings.Get(MenuStrings.GiftUsed);
        }
        else
        {
            // The used mark belongs to the kind, not to the typed code, so two different codes of
            // one kind still pay once.
            player.SetGiftKeyState(kind);
            if (kind == GiftKeyType.Coin)
            {
                DataMng.Instance.RoleSlotData.AddMoney(CoinGift);
            }
            else
            {
                // Every kind other than Coin lands here, so a new gift kind needs its own branch
                // or it would pay ad-free passes.
                player.AddFreeCount(AdFreeGift);
            }

            tip = MenuStrings.Get(MenuStrings.GiftDone);
        }

        UIHelp.ShowTip(tip);
        return tip;
    }

    internal static GameObject BuildTemplate()
    {
        var ui = Build<VornGiftKeyUI>(UIName.VornGiftKeyUI, MenuStrings.GiftCode, new Vector2(620, 440), out var panel, out var back);
        ui.returnBtn = back;
        // Back and confirm sit at x -150 and 150 and are both 250 wide. With the same anchor and
        // pivot, their centres are 300 apart, which leaves a gap of 50.
        RectTransform.Of(back.GameObject).AnchoredPosition = new Vector2(-150, 34);
        RectTransform.Of(back.GameObject).SizeDelta = new Vector2(250, 92);
        ui.input = InputBox.Build(panel.Transform, "Input", Top, new Vector2(520, 84), new Vector2(0, -150), MenuStrings.GiftHint, 32);
        ui.confirmBtn = Button(panel.Transform, "ConfirmBtn", Bottom, new Vector2(250, 92), new Vector2(150, 34), MenuTheme.Gold, MenuTheme.GoldDark,
            MenuStrings.Redeem, MenuTheme.Ink, null, 34);
        return ui.GameObject;
    }
}

/// <summary>The game's two outside addresses (store page, player community), from "Config/Links".</summary>
public static class GameLinks
{
    public const string AssetPath = "Config/Links";

    /// <summary>
    /// Looks the name up by exact, case-sensitive match and parses the asset anew on each call. A
    /// missing asset, malformed JSON, an absent name or a value that is not a string gives an empty
    /// string. The root has to be a JSON object, since TryGetProperty throws on other kinds.
    /// </summary>
    public static string Get(string name)
    {
        if (Resources.Load<DataAsset>(AssetPath) is not { } asset)
        {
            return "";
        }

        try
        {
            // GetString makes a separate string, so the result stays valid after the document is
            // disposed.
            using var doc = JsonDocument.Parse(asset.Bytes);
            return doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}

/// <summary>
/// The others window: share the game (on the desktop the store link goes to the clipboard, with a tip), the
/// player community page, the gift-key window, the achievements, the local board and the run history.
/// </summary>
public sealed class VornOthersUI : Component
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Back,
        MenuStrings.History,
        MenuStrings.MoreGames,
        MenuStrings.Share,
        MenuStrings.Community,
        MenuStrings.GiftCode,
        MenuStrings.Achievements,
        MenuStrings.Rank,
        MenuStrings.LinkCopied,
    ];

    public Button? returnBtn;
    public Button? shareBtn;
    public Button? achievementBtn;
    public Button? giftKeyBtn;
    public Button? communityBtn;

    /// <summary>The local leaderboard (the main menu keeps its own leaderboard button hidden).</summary>
    public Button? rankBtn;

    /// <summary>The run history with its charts.</summary>
    public Button? historyBtn;

    protected override void Awake()
    {
        // The return button is absent from this list because BuildTemplate connects it.
        shareBtn?.OnClick.AddListener(OnShareUrl);
        giftKeyBtn?.OnClick.AddListener(() => UIHelp.Open(UIName.VornGiftKeyUI));
        achievementBtn?.OnClick.AddListener(() => UIHelp.Open(UIName.VornRoleAchievement));
        communityBtn?.OnClick.AddListener(OnClickConnectUrl1);
        rankBtn?.OnClick.AddListener(() => UIHelp.Open(UIName.VornRankUI));
        historyBtn?.OnClick.AddListener(() => UIHelp.Open(UIName.VornHistoryUI));
    }

    public void OnShareUrl()
    {
        string link = GameLinks.Get("StorePage");
        EngineHost.Current?.Backend.Platform.SetClipboard(link);
        UIHelp.ShowTip(MenuStrings.Get(MenuStrings.LinkCopied));
    }

    /// <summary>
    /// Without a current host the whole call is skipped, including the address lookup.
    /// </summary>
    public void OnClickConnectUrl1() => EngineHost.Current?.Backend.Platform.OpenUrl(GameLinks.Get("Community"));

    public void InitData()
    {
    }

    public void ShowUI()
    {
    }

    internal static GameObject BuildTemplate()
    {
        // The window itself is a plain BaseUI and VornOthersUI is a component beside it, so
        // closing goes through UIHelp by window name.
        var ui = Build<BaseUI>(UIName.VornOthersUI, MenuStrings.MoreGames, new Vector2(620, 1000), out var panel, out var back);
        var others = ui.GameObject.AddComponent<VornOthersUI>();
        back.OnClick.AddListener(() => UIHelp.Close(UIName.VornOthersUI));
        others.returnBtn = back;
        var rows = Rows(panel.Transform, "Buttons", Top, 520, new Vector2(0, -100), 20).Transform;
        others.shareBtn = Button(rows, "ShareBtn", Top, new Vector2(520, 100), Vector2.Zero, MenuTheme.Teal, MenuTheme.TealDark,
            MenuStrings.Share, MenuTheme.TextMain, MenuArt.IconOthers, 34);
        others.communityBtn = Button(rows, "CommunityBtn", Top, new Vector2(520, 100), Vector2.Zero, MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.Community, MenuTheme.TextMain, MenuArt.IconRole, 34);
        others.giftKeyBtn = Button(rows, "GiftKeyBtn", Top, new Vector2(520, 100), Vector2.Zero, MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.GiftCode, MenuTheme.TextMain, MenuArt.Coin, 34);
        others.achievementBtn = Button(rows, "AchievementBtn", Top, new Vector2(520, 100), Vector2.Zero, MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.Achievements, MenuTheme.TextMain, MenuArt.IconAchieve, 34);
        others.rankBtn = Button(rows, "RankBtn", Top, new Vector2(520, 100), Vector2.Zero, MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.Rank, MenuTheme.TextMain, MenuArt.IconRank, 34);
        // This button stands outside the row container, so its offset is worked out by hand. Five
        // rows of 100 with four gaps of 20 start at -100 and end at -680; one more gap gives -700.
        // Another row would have to push it down by 120.
        others.historyBtn = Button(panel.Transform, "HistoryBtn", Top, new Vector2(520, 100), new Vector2(0, -700), MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.History, MenuTheme.TextMain, MenuArt.IconLevel, 34);
        return ui.GameObject;
    }
}

/// <summary>A one-line text input in the menu style: a framed box, a placeholder from the string table, the typed text.</summary>
public static class InputBox
{
    public static InputField Build(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, int placeholderId, int fontSize)
    {
        var box = Box(parent, name, anchor, size, offset);
        // The frame takes the raycast, so a click anywhere on the box can reach the field, not
        // only one on the text.
        Image(box, MenuArt.Button, MenuTheme.PanelDeep, raycast: true);
        Image(Fill(box.Transform, "Line"), MenuArt.PanelLine, MenuTheme.PanelLine);
        var clip = Fill(box.Transform, "Clip", 20, 0, 20, 0);
        // The text does not wrap, so the mask cuts a long entry at the inset instead of letting it
        // run over the frame.
        clip.GameObject.AddComponent<Mask>();
        var placeholder = FillLabel(clip, fontSize, MenuTheme.TextMuted, TextAnchor.MiddleLeft, placeholderId);
        placeholder.Wrap = false;
        var shown = RectTransform.Create("Text", clip.Transform).Stretch();
        var text = shown.GameObject.AddComponent(new Text { FontSize = fontSize, Color = MenuTheme.TextMain, Alignment = TextAnchor.MiddleLeft, Wrap = false });
        var field = box.GameObject.AddComponent<InputField>();
        field.PressScale = 1f;
        // Longer entries cannot be typed, so a gift code has to fit into 32 characters.
        field.CharacterLimit = 32;
        field.CaretColor = MenuTheme.GoldLight;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        return field;
    }
}
