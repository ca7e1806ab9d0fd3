namespace Vorn;

/// <summary>The battle's window templates (HUD, awards, pause, results), registered by their resource path "UI/" + window name.</summary>
public static class BattleWindows
{
    public static void Register()
    {
        VornGameUI.Register();
        VornAwardPanel.Register();
        VornPauseUI.Register();
        VornLevelSuccessUI.Register();
        VornLevelFailUI.Register();
    }
}
