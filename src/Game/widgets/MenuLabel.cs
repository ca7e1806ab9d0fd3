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
/// Texts of the menus by string id in the current language, from the string table (rows 9101 to 9130 and 9201 on are
/// the menus' own labels, the content check requiring the first block; the tips and times below 9000 are the table's own).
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

    // The table's own texts the menus show (tips, times, stage names).
    public const int YouGot = 1001;
    public const int RequirementsNotMet = 5001;
    public const int UnlockDone = 5002;
    public const int EndlessNeedsStages = 5003;
    public const int NotEnoughCoins = 5004;
    public const int AllHeroesFull = 5005;
    public const int StageLocked = 5006;
    public const int StageNumber = 5149;
    public const int MinutesSeconds = 5153;
    public const int Seconds = 5154;
    public const int AchievementUnlocked = 5156;

    // The windows between runs (9201 on).
    public const int Roll = 9201;
    public const int UseRole = 9202;
    public const int Details = 9203;
    public const int GetCoins = 9204;
    public const int ShopIntro = 9205;
    public const int Chosen = 9206;
    public const int HeroDetails = 9207;
    public const int StarCount = 9208;
    public const int StarCountOne = 9461;
    public const int LockedAds = 9462;
    public const int LockedDeaths = 9463;
    public const int ReadyToUnlock = 9464;
    public const int AxisCooldown = 9209;
    public const int AxisSpeed = 9210;
    public const int AxisHp = 9211;
    public const int AxisAttack = 9212;
    public const int AxisRecover = 9213;
    public const int Unlock = 9215;
    public const int Price = 9216;
    public const int Unlocked = 9218;
    public const int Sound = 9220;
    public const int Music = 9221;
    public const int Vibration = 9222;
    public const int LanguageLabel = 9223;
    public const int QuitRun = 9224;
    public const int MasterVolume = 9225;
    public const int MusicVolume = 9226;
    public const int SoundVolume = 9227;
    public const int Fullscreen = 9228;
    public const int VSync = 9229;
    public const int FrameCap = 9230;
    public const int DamageNumbers = 9231;
    public const int ReducedFlash = 9232;
    public const int ColorBlind = 9233;
    public const int KeyBindings = 9234;
    public const int ResetKeys = 9235;
    public const int PressAKey = 9236;
    public const int Unlimited = 9237;
    public const int Display = 9238;
    public const int Audio = 9239;
    public const int NoAd = 9240;
    public const int KeyActionFirst = 9241;
    public const int LanguageChinese = 9249;
    public const int LanguageEnglish = 9250;
    public const int GiftCode = 9251;
    public const int GiftHint = 9252;
    public const int Redeem = 9253;
    public const int GiftFailed = 9254;
    public const int GiftUsed = 9255;
    public const int GiftDone = 9256;
    public const int Share = 9257;
    public const int Community = 9258;
    public const int LinkCopied = 9259;
    public const int AdCashIntro = 9260;
    public const int AdFreeIntro = 9261;
    public const int Watch = 9262;
    public const int AdFreeHelp = 9263;
    public const int YouHave = 9264;
    public const int SponsoredBreak = 9265;
    public const int RewardIn = 9266;
    public const int CloseNoReward = 9267;
    public const int BreakNote = 9268;
    public const int AchievedCount = 9269;
    public const int EndlessBest = 9270;
    public const int StageBest = 9271;
    public const int NoRuns = 9272;
    public const int LocalRuns = 9274;
    public const int On = 9275;
    public const int Off = 9276;
    public const int SectionMore = 9277;
    public const int SectionBattle = 9278;
    public const int General = 9279;
    public const int BattleView = 9280;
    public const int ViewWide = 9281;
    public const int ViewPortrait = 9282;
    public const int TextSize = 9283;

    // The keyboard and pad bindings, and the window's focus.
    public const int RerollAction = 9290;
    public const int KeyboardSection = 9291;
    public const int PadSection = 9292;
    public const int TakeAward = 9293;
    public const int PressAPadButton = 9294;
    public const int PauseOnFocusLoss = 9295;
    public const int MuteInBackground = 9296;
    public const int AwardHintKeys = 9297;
    public const int AwardHintPad = 9298;
    public const int SectionWindow = 9299;

    // The run history window.
    public const int History = 9340;
    public const int AllHeroes = 9341;
    public const int AllModes = 9342;
    public const int StageRuns = 9343;
    public const int EndlessRuns = 9344;
    public const int OutcomeWon = 9345;
    public const int OutcomeLost = 9346;
    public const int OutcomeAbandoned = 9347;
    public const int WatchReplay = 9348;
    public const int HistoryEmpty = 9349;
    public const int HistoryNoMatch = 9350;
    public const int ChartBestTimes = 9351;
    public const int ChartLastRuns = 9352;
    public const int ChartDamageShare = 9353;
    public const int NoStageCleared = 9354;
    public const int KillCount = 9355;
    public const int KillCountOne = 9369;
    public const int LevelShort = 9356;
    public const int ReplayMissing = 9357;
    public const int ReplayOtherBuild = 9358;
    public const int ReplayDamaged = 9359;
    public const int NoReplayKept = 9360;
    public const int LongestTime = 9361;
    public const int MostKills = 9362;
    public const int OtherWeapons = 9363;
    public const int WatchKeys = 9364;
    public const int RunCount = 9365;
    public const int RunCountOne = 9366;
    public const int DailyRuns = 9371;
    public const int ReplayOtherContent = 9367;
    public const int LastRunsNote = 9368;
    public const int ChartWeapons = 9370;

    public static LanguageType Language => StringManager.Instance?.languageType ?? LanguageType.English;

    /// <summary>The text of <paramref name="id"/> in the current language from the string table; "" when the table has no such row.</summary>
    public static string Get(int id) => StringManager.Instance?.GetStr(id) ?? "";

    /// <summary>
    /// A count with its noun: string <paramref name="oneId"/> for exactly one, <paramref name="manyId"/> for any
    /// other number ("1 star", "0 stars", "2 stars"), filled with <paramref name="count"/>.
    /// </summary>
    public static string Count(int manyId, int oneId, long count)
    {
        string format = Get(count == 1 ? oneId : manyId);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, count);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>The text of <paramref name="id"/> with its placeholders filled; the bare text when it does not fit them.</summary>
    public static string Format(int id, object? arg0, object? arg1)
    {
        string format = Get(id);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arg0, arg1);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
