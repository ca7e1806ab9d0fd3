using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Runs start-up when it starts (after the tables have loaded and the string manager has picked the language): the
/// platform settings, the debug console in debug builds, the log file, the start-up log line, the platform services,
/// then the game flow's main menu.
/// </summary>
public sealed class VornGameStart : Component
{
    protected override void Start()
    {
        AppConfig.LoadPlatformInfo();
        if (AppConfig.isDebug)
        {
            GameManager.Instance?.LoadConsole();
        }

        // Every launch keeps a log, debug build or not: it is what a player sends when something goes wrong.
        VornDebug.Init();

        VornDebug.Log(string.Format("平台：{0}  debug模式{1}", AppConfig.platform, AppConfig.isDebug));
        PlatformMng.Instance.Init();
        GameManager.Instance?.StartGame();
        DesktopSettingsApplier.Install();
        DesktopSettingsApplier.ApplyAll();
    }
}
