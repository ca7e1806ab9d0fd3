/*
 * Checks the two debug read-outs that live inside the console: the role stats panel on Tab and the
 * performance overlay on F3. Each test gets its own game and console; keys are fed through
 * scripted input, frames are run, and the text on screen is compared. The battle figures come from
 * static BattleStats fields and callbacks that a test sets itself. Two tests skip the keys and
 * call the text writer or the graph directly.
 */
using OrvoFramework.Console;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Debug;

public sealed class StatsOverlayTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly RuntimeConsole _console;

    public StatsOverlayTests()
    {
        _console = new Prefab("RuntimeConsole", ConsoleTemplate.Build).Instantiate().GetComponent<RuntimeConsole>()!;
        _game.Frames(1);
    }

    public void Dispose() => _game.Dispose();

    private PerfOverlay Overlay => _console.GetComponentInChildren<PerfOverlay>()!;

    private TestDebugPanel Panel => _console.GetComponentInChildren<TestDebugPanel>()!;

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that a later Press of the
    /// same key counts as new. Tests that count frames have to include both.
    /// </summary>
    private void Press(Key key)
    {
        _game.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)key] = true);
        _game.Frames(1);
        _game.Backend.ScriptedInput.Enqueue(f => f.KeysDown[(int)key] = false);
        _game.Frames(1);
    }

    [Fact]
    public void Tab_twice_shows_and_hides_the_role_stats_and_the_hidden_panel_is_empty()
    {
        // The role data is filled before the panel opens, so the empty text shows that a hidden
        // panel writes nothing even when it has something to show.
        DataMng.Instance.RoleData.Init(3);
        Assert.Equal(string.Empty, Panel.text!.Chars.ToString());

        Press(Key.Tab);
        Assert.True(Panel.b_show);
        Assert.StartsWith("role_type: 3 \t\tlevel: 1 \t\t", Panel.text.Chars.ToString(), StringComparison.Ordinal);
        Assert.True(Panel.background!.ActiveSelf);

        Press(Key.Tab);
        Assert.False(Panel.b_show);
        Assert.Equal(string.Empty, Panel.text.Chars.ToString());
        Assert.False(Panel.background.ActiveSelf);
    }

    [Fact]
    public void The_stats_text_lists_the_figures_in_order_with_the_weapon_rates_after_a_blank_line()
    {
        var stats = new RoleStats
        {
            type = 2,
            level = 7,
            hp = 80,
            hpMax = 120,
            hpRate = 0.25f,
            recover = 1,
            recoverRate = 1.5f,
            pickRate = 0.1f,
            pickRadius = 0.5f,
            speed = 1.2f,
            speedRate = 0.08f,
            bCdRate = 0.06f,
            bDamageRate = 0.3f,
            bDurationRate = 0.1f,
            bScaleRate = 0.2f,
            bSpeedRate = 0.15f,
            bTrackCount = 2,
        };
        var line = new CharLine();
        // Write needs only a line buffer and the figures, so the exact layout is checked without
        // the panel. The blank line separates speed_rate from the bullet figures, and bTrackCount
        // is printed under the label bullet_track_rate.
        TestDebugPanel.Write(line, in stats);
        Assert.Equal(
            "role_type: 2 \t\tlevel: 7 \t\thp: 80 \t\thp_max: 120 \t\thp_rate: 0.25 \t\trecover: 1 \t\trecover_rate: 1.5 \t\t"
            + "pick_rate: 0.1 \t\tpick_radius: 0.5 \t\tspeed: 1.2 \t\tspeed_rate: 0.08 \t\t\n\n"
            + "bullet_cd_rate: 0.06 \t\tbullet_damage_rate: 0.3 \t\tbullet_duration_rate: 0.1 \t\tbullet_scale_rate: 0.2 \t\t"
            + "bullet_speed_rate: 0.15 \t\tbullet_track_rate: 2 \t\t",
            line.ToString());
    }

    [Fact]
    public void F3_shows_the_overlay_with_the_battle_counts_and_the_frame_graph()
    {
        Assert.False(Overlay.IsShown);
        BattleStats.Monsters = 1200;
        int bullets = 0;
        // The overlay gets a callback here, not a number. Changing the local variable after the
        // overlay has opened shows that the count is asked for again while it is on screen.
        BattleStats.BulletCountSource = () => bullets;
        BattleStats.Drops = 35;

        Press(Key.F3);
        Assert.True(Overlay.IsShown);
        bullets = 4321;
        // 29 frames here and one more below make 30. The draw calls are read in between, so they
        // belong to the frame just before the one whose text is checked.
        _game.Frames(29);

        // The overlay shows the draw calls of the frame before its own: its text can change the count of its own frame.
        int drawCalls = _game.Backend.HeadlessGraphics.LastDrawCalls;
        _game.Frames(1);
        Assert.Equal("monsters 1200   bullets 4321   drops 35   draw calls " + drawCalls, Overlay.txtCounts!.Chars.ToString());
        Assert.StartsWith("FPS ", Overlay.txtFrame!.Chars.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("update ", Overlay.txtSplit!.Chars.ToString(), StringComparison.Ordinal);
        Assert.Equal(32, Overlay.graph!.Count);   // from the frame the key went down: that one, the release and 30 more

        Press(Key.F3);
        Assert.False(Overlay.IsShown);
    }

    [Fact]
    public void The_graph_keeps_the_last_frames_newest_first()
    {
        // With room for four, pushing 1 to 6 ms overwrites 1 and 2. Sample(0) is the newest, 6 ms,
        // and Sample(3) the oldest left, 3 ms.
        var graph = Overlay.graph!;
        graph.Capacity = 4;
        for (int i = 1; i <= 6; i++)
        {
            graph.Push(i / 1000f);
        }

        Assert.Equal(4, graph.Count);
        Assert.Equal(new[] { 0.006f, 0.005f, 0.004f, 0.003f }, new[] { graph.Sample(0), graph.Sample(1), graph.Sample(2), graph.Sample(3) });
    }

    [Fact]
    public void Overlay_stats_panel_and_badge_allocate_nothing_per_frame()
    {
        DataMng.Instance.RoleData.Init(1);
        // The count changes on every frame, so the overlay has new text to format; a constant
        // number would not exercise that.
        BattleStats.MonsterCountSource = () => (int)(Time.FrameCount % 5000);
        Overlay.SetShown(true);
        Panel.b_show = true;

        // Warm up: every glyph the changing numbers use has been drawn once.
        _game.Frames(600);
        long allocated = Allocations.Least(() => _game.Frames(300));

        // Both texts must hold something, otherwise zero allocation could simply mean that nothing
        // was shown.
        Assert.NotEqual(0, Overlay.txtCounts!.Chars.Length);
        Assert.NotEqual(0, Panel.text!.Chars.Length);
        Assert.Equal(0, allocated);
    }
}
