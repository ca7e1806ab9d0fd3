using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;

namespace Vorn;

/// <summary>The menus' window templates, registered by their resource path "UI/" + window name, and the art they use.</summary>
public static class MenuTemplates
{
    public static void Register()
    {
        MenuArt.Register();
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.TipUI), TipUI.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.WaitingUI), WaitingTemplate.Build);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornMainUI), MainMenuTemplate.Build);
        Resources.RegisterPrefab(VornStageUI.ItemTemplatePath, static () => VornStageItem.BuildTemplate<VornStageItem>(new Vector2(108, 108)));
        Resources.RegisterPrefab(VornStageLandUI.ItemTemplatePath, static () => VornStageItem.BuildTemplate<VornStageLandItem>(new Vector2(96, 96)));
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornStageUI), VornStageUI.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornStageLandUI), VornStageLandUI.BuildTemplate);
        Resources.RegisterPrefab(VornRoleShop.ItemTemplatePath, VornRoleItem.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornRoleShop), VornRoleShop.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornRoleInfoPanel), VornRoleInfoPanel.BuildTemplate);
        Resources.RegisterPrefab(StarInfoUI.TemplatePath, StarInfoUI.BuildTemplate);
        Resources.RegisterPrefab(RoleSkillUIPanel.ItemTemplatePath, RoleSkillUIItem.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.RoleSkillUIPanel), RoleSkillUIPanel.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornSettingsUI), VornSettingsUI.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornGiftKeyUI), VornGiftKeyUI.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornOthersUI), VornOthersUI.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornAdCashUI), VornAdCashUI.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornAdFreeUI), VornAdFreeUI.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornAdBreakUI), VornAdBreakUI.BuildTemplate);
        Resources.RegisterPrefab(VornAchievementUI.ItemTemplatePath, VornAchievementItem.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornRoleAchievement), VornAchievementUI.BuildTemplate);
        Resources.RegisterPrefab(VornRankItemUI.TemplatePath, VornRankItemUI.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornRankUI), VornRankUI.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornHistoryUI), VornHistoryUI.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornDailyUI), VornDailyUI.BuildTemplate);
    }
}
