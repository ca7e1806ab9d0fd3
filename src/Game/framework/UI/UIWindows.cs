using Vorn.Engine;

namespace Quillmark.UI;

/// <summary>
/// How a window name becomes a window: its template is the resource at "UI/" + name, registered here by the game's
/// window list with the builder of that template. The manager knows no window of its own but the two that
/// <see cref="UIHelp"/> opens (the tip and the waiting indicator), and those only by name.
/// </summary>
public static class UIWindows
{
    /// <summary>The short message box <see cref="UIHelp.ShowTip"/> opens.</summary>
    public const string TipUI = "TipUI";

    /// <summary>The waiting indicator of <see cref="UIHelp.OpenWaiting"/>.</summary>
    public const string WaitingUI = "WaitingUI";

    /// <summary>The resource path of a window's template.</summary>
    public static string TemplatePath(string uiName) => "UI/" + uiName;

    /// <summary>Registers <paramref name="build"/> as the template of the window <paramref name="uiName"/> (a later registration replaces it).</summary>
    public static Prefab Register(string uiName, Func<GameObject> build) => Resources.RegisterPrefab(TemplatePath(uiName), build);

    /// <summary>Whether the window <paramref name="uiName"/> has a template to be made from.</summary>
    public static bool Exists(string uiName) => ZelResManager.Instance.LoadGameObject(TemplatePath(uiName)) is not null;
}
