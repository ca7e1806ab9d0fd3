namespace Vorn;

/// <summary>The battle's windows (HUD, awards, pause, results): their entries of <see cref="WindowCatalog"/>.</summary>
public static class BattleWindows
{
    public static readonly IReadOnlyList<WindowEntry> Entries =
    [
        new(UIName.VornGameUI, VornGameUI.BuildTemplate, VornGameUI.Texts) { InBattle = true },
        new(UIName.VornAwardSelect, VornAwardPanel.BuildTemplate, VornAwardPanel.Texts) { InBattle = true, HoldsPause = true },
        new(UIName.VornPauseUI, VornPauseUI.BuildTemplate, VornPauseUI.Texts) { InBattle = true },
        new(UIName.VornLevelSuccessUI, VornLevelSuccessUI.BuildTemplate, VornLevelSuccessUI.Texts) { InBattle = true, HoldsPause = true },
        new(UIName.VornLevelFailUI, VornLevelFailUI.BuildTemplate, VornLevelFailUI.Texts) { InBattle = true, HoldsPause = true },
    ];

    /// <summary>Registers the battle's windows only (tools and tests that run a battle without the menus).</summary>
    public static void Register()
    {
        foreach (var entry in Entries)
        {
            entry.Register();
        }
    }
}
