using Quillmark.UI;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Menus;

/// <summary>
/// The whole game scene booted headless with the menus' templates: after <see cref="Boot"/> the main menu is open
/// and the game waits, as at a real start. Async steps run under the frame loop's context.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public MenuFixture()
    {
        Game = new GameFixture();
        MenuTemplates.Register();
    }

    public GameFixture Game { get; }

    public UIManager Ui => UIManager.Instance!;

    /// <summary>Builds the game scene and runs frames until the main menu has opened and its first slide has ended.</summary>
    public VornMainUI Boot(int frames = 70)
    {
        GameScene.Build();
        Game.Frames(frames);
        return (VornMainUI)Ui.GetUIByName(UIName.VornMainUI)!;
    }

    public T Run<T>(Func<T> start) => Game.Run(start);

    public void Run(Action start) => Game.Run(start);

    public void Frames(int count, float dt = GameFixture.Step) => Game.Frames(count, dt);

    public void Dispose() => Game.Dispose();
}
