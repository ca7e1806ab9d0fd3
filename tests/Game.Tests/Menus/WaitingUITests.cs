/*
 * Opens the waiting window over a probe window and checks how the two share the UI stack: the
 * lower one stays paused until the upper one closes. Opening and closing go through UIHelp inside
 * the fixture's Run.
 */
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Game.Tests.Framework.UI;

namespace Vorn.Game.Tests.Menus;

public sealed class WaitingUITests : IDisposable
{
    private readonly UiFixture _ui = new();

    public WaitingUITests() => MenuTemplates.Register();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_waiting_indicator_opens_over_everything_ignores_escape_and_closes_by_its_shortcut()
    {
        UiFixture.RegisterProbe("Under");
        var under = _ui.Open("Under");
        under.EscapeCloses = true;
        _ui.Run(UIHelp.OpenWaiting);
        Assert.Equal(UIName.WaitingUI, _ui.Manager.GetTopUIName());
        Assert.True(under.Paused);

        // Under would accept escape, so the null result and the unchanged stack show that the key
        // is not passed down.
        Assert.Null(_ui.Run(() => _ui.Manager.HandleEscape()));
        Assert.Equal(["Under", UIName.WaitingUI], _ui.Manager.GetStackUINames());

        // Its dots keep moving during a pause.
        Time.TimeScale = 0f;
        var dot = _ui.Manager.GetUIByName(UIName.WaitingUI)!.Transform.Find("Panel/Dot0")!.GameObject.GetComponent<Vorn.Engine.UI.CanvasGroup>()!;
        float before = dot.Alpha;
        // With the time scale at zero, the alpha can change only if the animation ignores scaled
        // time.
        _ui.Frames(15);
        Assert.NotEqual(before, dot.Alpha);

        _ui.Run(UIHelp.CloseWaiting);
        Assert.Equal(["Under"], _ui.Manager.GetStackUINames());
        Assert.False(under.Paused);
    }
}
