/*
 * Drives the on-screen stick of the battle HUD by calling its drag handlers directly, in the order
 * begin, drag, end. The constructor opens the HUD, takes its stick and listens to the drag and end
 * events, so the tests can check both what the stick shows and what it sends out.
 */
using System.Numerics;
using Quillmark.EventManager;
using Vorn.Engine.UI;
using Vorn.Game.Tests.Framework.UI;

namespace Vorn.Game.Tests.Battle;

public sealed class JoyStickTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly JoyStick _stick;
    /// <summary>
    /// Directions in the order they were sent; the tests read the latest with [^1].
    /// </summary>
    private readonly List<Vector2> _dirs = new();
    private int _ends;

    public JoyStickTests()
    {
        VornGameUI.Register();
        var hud = (VornGameUI)_ui.Run(() => Quillmark.UI.UIHelp.Open(UIName.VornGameUI))!;
        _stick = hud.joyStick!;
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornOnJoyStickDrag, p =>
        {
            var d = ((VornOnJoyStickDragParams)p!).dir!;
            _dirs.Add(new Vector2(d.x, d.y));
        });
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornOnJoyStickEndDrag, _ => _ends++);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Turns canvas units into a screen position, so the tests can state points in the units that
    /// the stick's anchored positions use.
    /// </summary>
    private static PointerEventData At(float x, float y) => new() { Position = UIUtility.CanvasToScreen(new Vector2(x, y)) };

    [Fact]
    public void The_stick_appears_where_the_drag_begins_and_the_knob_stops_at_50_units()
    {
        Assert.False(_stick.joyStickShow!.ActiveSelf);
        _stick.OnBeginDrag(At(200, 300));
        Assert.True(_stick.joyStickShow.ActiveSelf);
        Assert.Equal(new Vector2(200, 300), _stick.joyStickShowRectTrans!.AnchoredPosition);

        _stick.OnDrag(At(280, 300));
        // The pointer is 80 units to the right, but the knob stays at 50 while the direction sent
        // has length 1.
        Assert.Equal(new Vector2(50, 0), _stick.coreRectTrans!.AnchoredPosition);
        Assert.Equal(new Vector2(1, 0), _dirs[^1]);

        _stick.OnDrag(At(200, 300)); // back on the start point: no direction, nothing normalised
        Assert.Equal(Vector2.Zero, _dirs[^1]);

        _stick.OnEndDrag(At(200, 300));
        Assert.Equal(Vector2.Zero, _stick.coreRectTrans.AnchoredPosition);
        Assert.False(_stick.joyStickShow.ActiveSelf);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void Closing_the_hud_mid_drag_ends_the_drag()
    {
        _stick.OnBeginDrag(At(100, 100));
        _stick.OnDrag(At(100, 180));
        Assert.Equal(new Vector2(0, 1), _dirs[^1]);
        // No OnEndDrag is called here, so the single end event must come from closing the window.
        _ui.Run(() => Quillmark.UI.UIHelp.Close(UIName.VornGameUI));
        _ui.Frames(30);
        Assert.Equal(1, _ends);
        Assert.False(_stick.dragging);
    }
}
