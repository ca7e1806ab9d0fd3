/*
 * Fixed strings that select a window: UIManager compares them ordinally with the uiName of its
 * parked and open windows, and only when neither matches does it load the template at "UI/" plus
 * the name. A spelling that differs even in case therefore finds no existing window.
 */
namespace Quillmark.UI;

/// <summary>The names of the windows; each is also the last part of the window template's path "UI/" + name.</summary>
public static class UIName
{
    /// <summary>
    /// Must stay equal to UIWindows.WaitingUI, the name UIHelp opens and closes the indicator by;
    /// otherwise a lookup by this one misses the window opened there.
    /// </summary>
    public static readonly string WaitingUI = "WaitingUI";
    public static readonly string TipUI = "TipUI";
    public static readonly string VornMainUI = "VornMainUI";
    public static readonly string VornGameUI = "VornGameUI";
    public static readonly string VornAwardSelect = "VornAwardSelect";
    public static readonly string VornRoleShop = "VornRoleShop";
    public static readonly string VornLevelFailUI = "VornLevelFailUI";
    public static readonly string VornLevelSuccessUI = "VornLevelSuccessUI";
    public static readonly string VornStageUI = "VornStageUI";
    public static readonly string VornStageLandUI = "VornStageLandUI";
    public static readonly string VornSettingsUI = "VornSettingsUI";
    public static readonly string VornPauseUI = "VornPauseUI";
    public static readonly string VornOthersUI = "VornOthersUI";
    public static readonly string VornAdFreeUI = "VornAdFreeUI";
    public static readonly string VornAdCashUI = "VornAdCashUI";
    public static readonly string VornRoleInfoPanel = "VornRoleInfoPanel";
    /// <summary>
    /// Has no "Vorn" prefix, so its template path is "UI/RoleSkillUIPanel"; the lookup adds nothing
    /// but "UI/".
    /// </summary>
    public static readonly string RoleSkillUIPanel = "RoleSkillUIPanel";
    public static readonly string VornRankUI = "VornRankUI";
    public static readonly string VornRoleAchievement = "VornRoleAchievement";
    public static readonly string VornGiftKeyUI = "VornGiftKeyUI";
    public static readonly string VornAdBreakUI = "VornAdBreakUI";
    public static readonly string VornHistoryUI = "VornHistoryUI";
    public static readonly string VornDailyUI = "VornDailyUI";

    /// <summary>The resource path of a window's template.</summary>
    public static string TemplatePath(string uiName) => "UI/" + uiName;
}
