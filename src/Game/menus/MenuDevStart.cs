using System.Globalization;
using Quillmark.UI;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Developer start-up switches for looking at the menus (screenshots, layout work), read from the environment
/// once the main menu is open:
/// <list type="bullet">
/// <item><c>VORN_MENU_PAGE</c>: the main menu page to show, by name (talent, role, main, level, others) or 0–4;</item>
/// <item><c>VORN_STAGE_PROGRESS</c>: stores this stage index as the player's progress (0–24; it is saved);</item>
/// <item><c>VORN_OPEN_WINDOW</c>: a window of <see cref="WindowCatalog"/> to open over the menu, by name (such as VornStageUI);</item>
/// <item><c>VORN_SETTINGS_PAGE=keys</c>: with the settings window, shows its key bindings page;</item>
/// <item><c>VORN_SAMPLE_RECORDS=1</c>: stores a few sample runs, heroes, money and achievements (saved; use a throw-away data folder).</item>
/// </list>
/// Without any of them it does nothing.
/// </summary>
public sealed class MenuDevStart : Component
{
    public const string PageVariable = "VORN_MENU_PAGE";
    public const string ProgressVariable = "VORN_STAGE_PROGRESS";
    public const string WindowVariable = "VORN_OPEN_WINDOW";
    public const string SampleVariable = "VORN_SAMPLE_RECORDS";

    private bool _done;

    /// <summary>Adds the switches to the scene when any of the variables is set.</summary>
    public static void Install()
    {
        if (Environment.GetEnvironmentVariable(PageVariable) is null && Environment.GetEnvironmentVariable(ProgressVariable) is null
            && Environment.GetEnvironmentVariable(WindowVariable) is null && Environment.GetEnvironmentVariable(SampleVariable) is null)
        {
            return;
        }

        new GameObject("MenuDevStart").AddComponent<MenuDevStart>();
    }

    private bool _breakPending;

    protected override void Update()
    {
        // The sponsored break is opened through the ad service once its first ad has loaded.
        if (_breakPending && AdMng.Instance.IsRewardedAvailable())
        {
            _breakPending = false;
            AdMng.Instance.ShowRewarded(RewardedAdFrom.AdFree);
        }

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

        if (Environment.GetEnvironmentVariable(SampleVariable) == "1")
        {
            StoreSamples(DataMng.Instance.RoleSlotData);
            menu.pages?.Refresh();
        }

        if (ParsePage(Environment.GetEnvironmentVariable(PageVariable)) is { } page)
        {
            menu.OnClickTab(page);
        }

        if (Environment.GetEnvironmentVariable(WindowVariable) == UIName.VornAdBreakUI)
        {
            _breakPending = true;
        }
        else if (Environment.GetEnvironmentVariable(WindowVariable) is { Length: > 0 } window)
        {
            Open(window);
        }
    }

    private static void Open(string window)
    {
        if (WindowCatalog.Named(window) is null)
        {
            VornDebug.Warning(WindowVariable + "=" + window + " names no window; the windows are " + string.Join(", ", WindowCatalog.All.Select(e => e.Name)));
            return;
        }

        VornDebug.Log("MenuDevStart opens " + window);
        if (UIHelp.Open(window) is VornSettingsUI settings && Environment.GetEnvironmentVariable("VORN_SETTINGS_PAGE") == "keys")
        {
            settings.keysTab?.OnClick.Invoke();
        }
    }

    /// <summary>A player some way into the game: heroes with stars, money, a skill, runs on the board.</summary>
    public static void StoreSamples(RoleSlotData slot)
    {
        slot.PlayerOwn[2] = 3;
        slot.PlayerOwn[6] = 5;
        slot.PlayerOwn[9] = 1;
        slot.moneyNum = 5600;
        slot.playerDeathTime = 12;
        if (!slot.PlayerOwnSkill.Contains(1))
        {
            slot.PlayerOwnSkill.Add(1);
        }

        float[] endless = [1534f, 1012f, 845f, 611f, 402f, 95f];
        int[] roles = [6, 2, 1, 6, 9, 1];
        for (int i = 0; i < endless.Length; i++)
        {
            slot.RecordRunEnd(new RunSummary(true, 0, endless[i], 400 + i * 150, false, roles[i], 0, 1766000000 + i));
        }

        for (int stage = 1; stage <= 6; stage++)
        {
            slot.RecordRunEnd(new RunSummary(false, stage, 250f + stage * 41f, 600, true, stage % 2 == 0 ? 2 : 1, 0, 1766100000 + stage));
        }

        slot.SetLevel(Math.Max(slot.CurLevelId, 6));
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
