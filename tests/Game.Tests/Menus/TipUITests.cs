/*
 * Pins down the life of a tip: fading in, holding, fading out and being parked, with and without a
 * pause. Tests advance a bare UI fixture in fixed steps and read the panel's alpha and whether the
 * manager still finds the tip. There is a single tip window, so a later message reuses the
 * instance and restarts its timing.
 */
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Game.Tests.Framework.UI;

namespace Vorn.Game.Tests.Menus;

public sealed class TipUITests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame, 5 frames make the 0.25 s fade-in and 30 make the 1.5 s life; checks of
    /// closing run to 31 frames to be past the limit.
    /// </summary>
    private const float Dt = 0.05f;
    private readonly UiFixture _ui = new();

    public TipUITests() => MenuTemplates.Register();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Runs no frames, so the caller gets the tip at time zero. The lookup returns null if the tip
    /// failed to open, and the first use of the result then throws.
    /// </summary>
    private TipUI Show(string msg)
    {
        _ui.Run(() => UIHelp.ShowTip(msg));
        return (TipUI)_ui.Manager.GetUIByName(UIName.TipUI)!;
    }

    private bool TipOpen => _ui.Manager.GetUIByName(UIName.TipUI) is not null;

    [Fact]
    public void A_tip_is_opaque_after_a_quarter_second_and_closes_after_one_and_a_half()
    {
        var tip = Show("兑换成功");
        Assert.Equal("兑换成功", tip.ShowMsgText!.Value);
        // 0.1 s of a 0.25 s fade-in gives an alpha of 0.4.
        _ui.Frames(2, Dt);
        Assert.Equal(0.4f, tip.ShowPanel!.Alpha, 3);
        _ui.Frames(3, Dt);
        Assert.Equal(1f, tip.ShowPanel.Alpha);
        _ui.Frames(15, Dt); // 1.0 s: still fully shown
        Assert.Equal(1f, tip.ShowPanel.Alpha);
        _ui.Frames(8, Dt); // 1.4 s: fading out
        Assert.True(TipOpen);
        // The ranges in these tests fit an even fade from 1.0 s to 1.5 s: about 0.6 at 1.2 s and
        // 0.2 at 1.4 s.
        Assert.InRange(tip.ShowPanel.Alpha, 0.1f, 0.3f);
        _ui.Frames(3, Dt); // 1.55 s
        Assert.False(TipOpen);
        Assert.Contains(tip, _ui.Manager.Parked);
    }

    [Fact]
    public void A_second_tip_during_the_fade_out_restarts_from_transparent_and_the_first_close_is_dropped()
    {
        var tip = Show("first");
        _ui.Frames(24, Dt); // 1.2 s: fading out
        Assert.InRange(tip.ShowPanel!.Alpha, 0.5f, 0.7f);

        var again = Show("second");
        Assert.Same(tip, again);
        Assert.Equal("second", tip.ShowMsgText!.Value);
        Assert.Equal(0f, tip.ShowPanel.Alpha);
        _ui.Frames(8, Dt); // 1.6 s after the first: the first tip would have closed by now
        Assert.True(TipOpen);
        Assert.Equal(1f, tip.ShowPanel.Alpha);
        _ui.Frames(20, Dt); // 1.4 s after the second
        Assert.True(TipOpen);
        _ui.Frames(3, Dt);
        Assert.False(TipOpen);
    }

    [Fact]
    public void A_tip_stays_on_screen_while_the_game_is_paused_and_finishes_after_the_resume()
    {
        var tip = Show("paused before");
        _ui.Frames(6, Dt);
        Time.TimeScale = 0f;
        _ui.Frames(200, Dt);
        Assert.True(TipOpen);
        Assert.Equal(1f, tip.ShowPanel!.Alpha);

        Time.TimeScale = 1f;
        // With the 6 frames before the pause this makes 28 running frames, when an unpaused tip is
        // still open. Part of the tip's schedule therefore goes on during the pause.
        _ui.Frames(22, Dt);
        Assert.False(TipOpen);
    }

    [Fact]
    public void A_tip_shown_during_a_pause_becomes_visible_and_waits_for_the_resume()
    {
        Time.TimeScale = 0f;
        var tip = Show("paused");
        // The fade-in completes although the time scale is 0; closing is what waits, and it falls
        // between 19 and 22 frames after the resume.
        _ui.Frames(10, Dt);
        Assert.Equal(1f, tip.ShowPanel!.Alpha);
        _ui.Frames(200, Dt);
        Assert.True(TipOpen);
        Assert.Equal(1f, tip.ShowPanel.Alpha);

        Time.TimeScale = 1f;
        _ui.Frames(19, Dt);
        Assert.True(TipOpen);
        _ui.Frames(3, Dt);
        Assert.False(TipOpen);
    }

    [Fact]
    public void An_empty_message_shows_an_empty_tip_for_the_same_time_and_a_reopened_tip_works_again()
    {
        var tip = Show("");
        Assert.Equal("", tip.ShowMsgText!.Value);
        _ui.Frames(28, Dt);
        Assert.True(TipOpen);
        _ui.Frames(3, Dt);
        Assert.False(TipOpen);

        var reopened = Show("again");
        Assert.Same(tip, reopened);
        // The alpha starts from 0 again, so nothing is left over from the earlier fade-out.
        Assert.Equal(0f, tip.ShowPanel!.Alpha);
        _ui.Frames(6, Dt);
        Assert.Equal(1f, tip.ShowPanel.Alpha);
    }

    [Fact]
    public void A_tip_over_a_window_leaves_the_keys_to_the_window_below()
    {
        UiFixture.RegisterProbe("Under");
        var under = _ui.Open("Under");
        under.EscapeCloses = true;
        Show("hello");
        Assert.Same(under, _ui.Manager.GetInputTopUI());
        // Escape goes to the window below and leaves the tip open, even though the tip was opened
        // later.
        Assert.Same(under, _ui.Run(() => _ui.Manager.HandleEscape()));
        Assert.True(TipOpen);
    }
}
