using System.Globalization;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;

namespace Vorn;

/// <summary>
/// Developer start-up switches for looking at the menus (screenshots, layout work), read from the environment
/// once the main menu is open:
/// <list type="bullet">
/// <item><c>VORN_MENU_PAGE</c>: the main menu page to show, by name (talent, role, main, level, others) or 0–4;</item>
/// <item><c>VORN_STAGE_PROGRESS</c>: stores this stage index as the player's progress (0–24; it is saved);</item>
/// <item><c>VORN_OPEN_WINDOW</c>: a window to open over the menu, by name (such as VornStageUI).</item>
/// </list>
/// Without any of them it does nothing.
/// </summary>
public sealed class MenuDevStart : Component
{
    public const string PageVariable = "VORN_MENU_PAGE";
    public const string ProgressVariable = "VORN_STAGE_PROGRESS";
    public const string WindowVariable = "VORN_OPEN_WINDOW";

    private bool _done;

    /// <summary>Adds the switches to the scene when any of the variables is set.</summary>
    public static void Install()
    {
        if (Environment.GetEnvironmentVariable(PageVariable) is null && Environment.GetEnvironmentVariable(ProgressVariable) is null
            && Environment.GetEnvironmentVariable(WindowVariable) is null)
        {
            return;
        }

        new GameObject("MenuDevStart").AddComponent<MenuDevStart>();
    }

    protected override void Update()
    {
        if (_done || UIManager.Instance?.GetUIByName(UIName.VornMainUI) is not VornMainUI menu)
        {
            return;
        }

        _done = true;
        if (Environment.GetEnvironmentVariable(ProgressVariable) is { } progress
            && int.TryParse(progress, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            DataMng.Instance.RoleSlotData.SetLevel(Math.Max(0, level));
            menu.pages?.Refresh();
        }

        if (ParsePage(Environment.GetEnvironmentVariable(PageVariable)) is { } page)
        {
            menu.OnClickTab(page);
        }

        if (Environment.GetEnvironmentVariable(WindowVariable) is { Length: > 0 } window)
        {
            Log.Info("MenuDevStart opens " + window);
            UIHelp.Open(window);
        }
    }

    public static MainPageType? ParsePage(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) && index >= 0 && index < VornMainUI.PAGE_COUNT)
        {
            return (MainPageType)index;
        }

        return Enum.TryParse<MainPageType>(value, ignoreCase: true, out var page) ? page : null;
    }
}
