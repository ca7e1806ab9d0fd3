using Quillmark.EventManager;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// A text of the menus from the string table: shows string <see cref="StrId"/> (formatted with
/// <see cref="Args"/> when given) on the text of its object when it becomes active and whenever the language
/// changes. An id the table does not have shows nothing.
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
/// Texts of the menus by string id in the current language, from the string table (rows 9101 to 9130 are the
/// menus' own labels; the content check requires each of them).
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

    public static LanguageType Language => StringManager.Instance?.languageType ?? LanguageType.English;

    /// <summary>The text of <paramref name="id"/> in the current language from the string table; "" when the table has no such row.</summary>
    public static string Get(int id) => StringManager.Instance?.GetStr(id) ?? "";
}
