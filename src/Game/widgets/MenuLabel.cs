using Quillmark.EventManager;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// A text of the menus from the string table: shows string <see cref="StrId"/> (formatted with
/// <see cref="Args"/> when given) on the text of its object when it becomes active and whenever the language
/// changes. Ids the table does not have yet show the menus' own wording from <see cref="MenuStrings"/>.
/// </summary>
public sealed class MenuLabel : Component
{
    private ZelEventHandle? _onLanguageChanged;

    public int StrId;

    /// <summary>Values for the string's {0}, {1} placeholders; null for a plain text.</summary>
    public object?[]? Args;

    protected override void Awake()
    {
        _onLanguageChanged = _ => Refresh();
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornChangeLanguage, _onLanguageChanged);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (_onLanguageChanged is not null)
        {
            ZelEventManager.Instance.UnRegisterEventMessage(ZelEventName.VornChangeLanguage, _onLanguageChanged);
        }
    }

    /// <summary>Sets the id and arguments and shows the text now.</summary>
    public void Set(int strId, params object?[]? args)
    {
        StrId = strId;
        Args = args;
        Refresh();
    }

    public void Refresh()
    {
        if (GetComponent<Text>() is not { } text)
        {
            return;
        }

        string format = MenuStrings.Get(StrId);
        text.Value = Args is null || Args.Length == 0 ? format : SafeFormat(format, Args);
    }

    private static string SafeFormat(string format, object?[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}

/// <summary>
/// Texts of the menus by string id in the current language: the string table's row when it has one, otherwise
/// the menus' own wording for the ids listed here (labels the table has not been given yet).
/// </summary>
public static class MenuStrings
{
    public const int Start = 9101;
    public const int Endless = 9102;
    public const int TabTalent = 9103;
    public const int TabRole = 9104;
    public const int TabMain = 9105;
    public const int TabLevel = 9106;
    public const int TabOthers = 9107;
    public const int ChooseStage = 9108;
    public const int Back = 9109;
    public const int RoleShop = 9110;
    public const int LearnTalent = 9111;
    public const int Settings = 9112;
    public const int Rank = 9113;
    public const int AdFree = 9114;
    public const int Achievements = 9115;
    public const int HeroStats = 9116;
    public const int StageProgress = 9117;
    public const int MoreGames = 9118;
    public const int Subtitle = 9119;
    public const int EndlessLocked = 9120;
    public const int TalentsIntro = 9121;
    public const int StagesIntro = 9122;
    public const int Owned = 9123;
    public const int NotOwned = 9124;
    public const int Records = 9125;
    public const int RecordKills = 9126;
    public const int RecordDeaths = 9127;
    public const int RecordLongest = 9128;
    public const int RecordAds = 9129;
    public const int PleaseWait = 9130;

    private static readonly Dictionary<int, (string Zh, string En)> Own = new()
    {
        [Start] = ("开始游戏", "Start"),
        [Endless] = ("无尽模式", "Endless"),
        [TabTalent] = ("天赋", "Talents"),
        [TabRole] = ("英雄", "Heroes"),
        [TabMain] = ("战斗", "Battle"),
        [TabLevel] = ("关卡", "Stages"),
        [TabOthers] = ("更多", "More"),
        [ChooseStage] = ("选择关卡", "Choose a stage"),
        [Back] = ("返回", "Back"),
        [RoleShop] = ("英雄招募", "Recruit heroes"),
        [LearnTalent] = ("学习天赋", "Learn talents"),
        [Settings] = ("设置", "Settings"),
        [Rank] = ("排行榜", "Leaderboard"),
        [AdFree] = ("免广告券", "Ad-free passes"),
        [Achievements] = ("成就", "Achievements"),
        [HeroStats] = ("英雄属性", "Hero stats"),
        [StageProgress] = ("已通关 {0} / {1}", "Cleared {0} / {1}"),
        [MoreGames] = ("其他", "Others"),
        [Subtitle] = ("在兽潮中活下去", "Survive the swarm"),
        [EndlessLocked] = ("通关第10关后开放", "Opens after stage 10"),
        [TalentsIntro] = ("永久天赋，每局生效", "Permanent talents for every run"),
        [StagesIntro] = ("击败首领以解锁下一关", "Defeat the boss to unlock the next stage"),
        [Owned] = ("已拥有", "Owned"),
        [NotOwned] = ("未拥有", "Not owned"),
        [Records] = ("战绩", "Records"),
        [RecordKills] = ("击败怪物：{0}", "Monsters defeated: {0}"),
        [RecordDeaths] = ("阵亡次数：{0}", "Times fallen: {0}"),
        [RecordLongest] = ("最长存活：{0}秒", "Longest survival: {0} s"),
        [RecordAds] = ("观看广告：{0}次", "Ads watched: {0}"),
        [PleaseWait] = ("请稍候", "Please wait"),
    };

    /// <summary>The ids the menus supply their own wording for (the rows to add to the string table).</summary>
    public static IReadOnlyDictionary<int, (string Zh, string En)> OwnTexts => Own;

    public static LanguageType Language => StringManager.Instance?.languageType ?? LanguageType.English;

    /// <summary>The text of <paramref name="id"/>: the table's when it has the row, else the menus' own, else "".</summary>
    public static string Get(int id)
    {
        string? fromTable = StringManager.Instance?.GetStr(id);
        if (!string.IsNullOrEmpty(fromTable))
        {
            return fromTable;
        }

        if (Own.TryGetValue(id, out var own))
        {
            return Language == LanguageType.Chinese ? own.Zh : own.En;
        }

        return fromTable ?? "";
    }
}
