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
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornMainUI), MainMenuTemplate.Build);
        Resources.RegisterPrefab(VornStageUI.ItemTemplatePath, static () => VornStageItem.BuildTemplate<VornStageItem>(new Vector2(108, 108)));
        Resources.RegisterPrefab(VornStageLandUI.ItemTemplatePath, static () => VornStageItem.BuildTemplate<VornStageLandItem>(new Vector2(96, 96)));
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornStageUI), VornStageUI.BuildTemplate);
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornStageLandUI), VornStageLandUI.BuildTemplate);
    }
}
