using Quillmark.EventManager;
using Quillmark.UI;
using Vorn.Game.Tests.Framework;
using Vorn.Game.Tests.Framework.UI;

namespace Vorn.Game.Tests.Core;

/// <summary>
/// The game's scene booted on a headless host, with probe windows standing in for the flow's windows (the probe main
/// menu leaves with a 0.25 s close animation, so entering a stage spans frames), or the game's own main menu. Counts
/// the pause and resume events.
/// </summary>
public sealed class FlowFixture : IDisposable
{
    public const float MainMenuCloseSeconds = 0.25f;

    private readonly UiFixture _ui;

    /// <param name="beforeBoot">Runs after the windows are registered and before the scene is built.</param>
    /// <param name="realMenus">The game's own menu windows (the real main menu) in place of the main-menu probe.</param>
    public FlowFixture(Action? beforeBoot = null, bool realMenus = false)
    {
        _ui = new UiFixture();
        // As start-up does: the generated art (monsters, drops, ground) by resource path.
        ArtRegistry.Install();
        if (realMenus)
        {
            MenuTemplates.Register();
        }
        else
        {
            UiFixture.RegisterProbe(UIName.VornMainUI, closeSeconds: MainMenuCloseSeconds);
        }

        UiFixture.RegisterProbe(UIName.VornGameUI);
        UiFixture.RegisterProbe(UIName.VornLevelSuccessUI);
        UiFixture.RegisterProbe(UIName.VornLevelFailUI);
        beforeBoot?.Invoke();
        Game = _ui.Run(GameScene.Boot);
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.OnVornGamePause, _ => Pauses++);
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.OnVornGameResume, _ => Resumes++);
    }

    public GameManager Game { get; }

    public GameFixture Engine => _ui.Game;

    public UIManager Windows => UIManager.Instance!;

    public LevelManager Level => LevelManager.Instance!;

    public int Pauses { get; private set; }

    public int Resumes { get; private set; }

    public VornPlayerData Player => DataMng.Instance.VornPlayerData;

    public RoleSlotData Slot => DataMng.Instance.RoleSlotData;

    public string? TopWindow => Windows.GetTopUIName();

    public List<string> OpenWindows => Windows.GetStackUINames();

    /// <summary>Runs frames of <paramref name="dt"/> seconds, 1/60 s unless told (scaled by the time scale).</summary>
    public void Frames(int count, float dt = GameFixture.Step) => _ui.Frames(count, dt);

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    /// <summary>Starts an async flow step on the loop's context and runs frames until it has finished (at most 5 s).</summary>
    public void Await(Func<Task> start)
    {
        var task = _ui.Run(start);
        for (int i = 0; i < 300 && !task.IsCompleted; i++)
        {
            Frames(1);
        }

        Assert.True(task.IsCompleted, "the flow step did not finish within 5 s of frames");
        task.GetAwaiter().GetResult();
    }

    public void Run(Action action) => _ui.Run(action);

    public T Run<T>(Func<T> start) => _ui.Run(start);

    /// <summary>The player record as saved on disk (not the one in memory).</summary>
    public VornPlayerData SavedPlayer()
    {
        var saved = new VornPlayerData();
        StorageHelp.Load(ref saved);
        return saved;
    }

    public void Dispose() => _ui.Dispose();
}
