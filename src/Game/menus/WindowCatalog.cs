using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;

namespace Vorn;

/// <summary>The names of the windows; each is also the last part of the window template's path "UI/" + name.</summary>
public static class UIName
{
    public static readonly string WaitingUI = UIWindows.WaitingUI;
    public static readonly string TipUI = UIWindows.TipUI;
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
    public static readonly string RoleSkillUIPanel = "RoleSkillUIPanel";
    public static readonly string VornRankUI = "VornRankUI";
    public static readonly string VornRoleAchievement = "VornRoleAchievement";
    public static readonly string VornGiftKeyUI = "VornGiftKeyUI";
    public static readonly string VornAdBreakUI = "VornAdBreakUI";
    public static readonly string VornHistoryUI = "VornHistoryUI";
    public static readonly string VornDailyUI = "VornDailyUI";

    /// <summary>The resource path of a window's template.</summary>
    public static string TemplatePath(string uiName) => UIWindows.TemplatePath(uiName);
}

/// <summary>A template a window builds its rows or parts from, registered with the window at its own resource path.</summary>
public readonly record struct WindowPart(string Path, Func<GameObject> Build);

/// <summary>
/// One window of the game: the name it is opened by, the builder of its template, the string ids of its texts (each
/// must exist in both languages) and the templates of its parts. <see cref="InBattle"/> marks the run's own windows,
/// which are built on the battle's frame and opened by the run rather than from the menus; <see cref="HoldsPause"/>
/// those that keep the run paused while they are open, so nothing under them (an ad's end) resumes it.
/// </summary>
public sealed record WindowEntry(string Name, Func<GameObject> Template, IReadOnlyList<int> Strings)
{
    public IReadOnlyList<WindowPart> Parts { get; init; } = [];

    public bool InBattle { get; init; }

    public bool HoldsPause { get; init; }

    /// <summary>Registers the window's parts and its template, so <see cref="UIManager.OpenUI"/> can make it by name.</summary>
    public void Register()
    {
        foreach (var part in Parts)
        {
            Resources.RegisterPrefab(part.Path, part.Build);
        }

        UIWindows.Register(Name, Template);
    }
}

/// <summary>
/// Every window of the game, one entry each. Start-up registers them from here, the review switch
/// <c>VORN_OPEN_WINDOW</c> opens any of them by name, and the tests go through them all; a new window is its own
/// file, its texts' rows in the string table, and one entry below.
/// </summary>
public static class WindowCatalog
{
    private static readonly List<WindowEntry> List =
    [
        new(UIName.TipUI, TipUI.BuildTemplate, TipUI.Texts),
        new(UIName.WaitingUI, WaitingTemplate.Build, WaitingTemplate.Texts),
        new(UIName.VornMainUI, MainMenuTemplate.Build, MainMenuTemplate.Texts),
        new(UIName.VornStageUI, VornStageUI.BuildTemplate, VornStageUI.Texts)
        {
            Parts = [new(VornStageUI.ItemTemplatePath, static () => VornStageItem.BuildTemplate<VornStageItem>(new Vector2(108, 108)))],
        },
        new(UIName.VornStageLandUI, VornStageLandUI.BuildTemplate, VornStageLandUI.Texts)
        {
            Parts = [new(VornStageLandUI.ItemTemplatePath, static () => VornStageItem.BuildTemplate<VornStageLandItem>(new Vector2(96, 96)))],
        },
        new(UIName.VornRoleShop, VornRoleShop.BuildTemplate, VornRoleShop.Texts)
        {
            Parts = [new(VornRoleShop.ItemTemplatePath, VornRoleItem.BuildTemplate), new(StarInfoUI.TemplatePath, StarInfoUI.BuildTemplate)],
        },
        new(UIName.VornRoleInfoPanel, VornRoleInfoPanel.BuildTemplate, VornRoleInfoPanel.Texts),
        new(UIName.RoleSkillUIPanel, RoleSkillUIPanel.BuildTemplate, RoleSkillUIPanel.Texts)
        {
            Parts = [new(RoleSkillUIPanel.ItemTemplatePath, RoleSkillUIItem.BuildTemplate)],
        },
        new(UIName.VornSettingsUI, VornSettingsUI.BuildTemplate, VornSettingsUI.Texts),
        new(UIName.VornGiftKeyUI, VornGiftKeyUI.BuildTemplate, VornGiftKeyUI.Texts),
        new(UIName.VornOthersUI, VornOthersUI.BuildTemplate, VornOthersUI.Texts),
        new(UIName.VornAdCashUI, VornAdCashUI.BuildTemplate, VornAdCashUI.Texts),
        new(UIName.VornAdFreeUI, VornAdFreeUI.BuildTemplate, VornAdFreeUI.Texts),
        new(UIName.VornAdBreakUI, VornAdBreakUI.BuildTemplate, VornAdBreakUI.Texts),
        new(UIName.VornRoleAchievement, VornAchievementUI.BuildTemplate, VornAchievementUI.Texts)
        {
            Parts = [new(VornAchievementUI.ItemTemplatePath, VornAchievementItem.BuildTemplate)],
        },
        new(UIName.VornRankUI, VornRankUI.BuildTemplate, VornRankUI.Texts)
        {
            Parts = [new(VornRankItemUI.TemplatePath, VornRankItemUI.BuildTemplate)],
        },
        new(UIName.VornHistoryUI, VornHistoryUI.BuildTemplate, VornHistoryUI.Texts),
        new(UIName.VornDailyUI, VornDailyUI.BuildTemplate, VornDailyUI.Texts),
        .. BattleWindows.Entries,
    ];

    // The windows the game ships: the list's start, which Remove never touches.
    private static readonly int Shipped = List.Count;

    public static IReadOnlyList<WindowEntry> All => List;

    /// <summary>The entry named <paramref name="name"/> (exact case), or null.</summary>
    public static WindowEntry? Named(string? name)
    {
        foreach (var entry in List)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>Registers the menus' art and every window with its parts.</summary>
    public static void Register()
    {
        MenuArt.Register();
        foreach (var entry in List)
        {
            entry.Register();
        }
    }

    /// <summary>Registers the menus' art and the windows opened outside a run (the run's own windows are left out).</summary>
    public static void RegisterMenus()
    {
        MenuArt.Register();
        foreach (var entry in List)
        {
            if (!entry.InBattle)
            {
                entry.Register();
            }
        }
    }

    /// <summary>Adds a window to the list and registers it (tools and tests); a name already listed is refused.</summary>
    public static void Add(WindowEntry entry)
    {
        if (Named(entry.Name) is not null)
        {
            throw new ArgumentException("a window named " + entry.Name + " is listed already", nameof(entry));
        }

        List.Add(entry);
        entry.Register();
    }

    /// <summary>Takes a window added by <see cref="Add"/> out of the list again; the shipped windows stay.</summary>
    public static void Remove(WindowEntry entry)
    {
        int index = List.IndexOf(entry);
        if (index >= Shipped)
        {
            List.RemoveAt(index);
        }
    }
}
