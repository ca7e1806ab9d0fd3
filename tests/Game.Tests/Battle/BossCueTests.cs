/*
 * Tests the boss cue at two levels. The pure geometry in BossCueMath is checked from tables,
 * without a game. The other tests boot the battle windows, mostly through Quiet, which empties the
 * run of monsters, and then Boss, which places a motionless boss at an offset from the hero.
 * Frames must run after a boss is made or hurt before the HUD's cue is read; the allocation test
 * alone calls the cue's Refresh itself.
 */
using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn.Game.Tests.Battle;

/// <summary>The boss cue: the warning and its alarm, the bar while the boss lives, the pointer while it is off screen.</summary>
public sealed class BossCueTests
{
    /// <summary>
    /// Canvas area for the pointer, y upward. With the inset of 44 the pointer's centre stays
    /// within x 44 to 676 and y 44 to 1086.
    /// </summary>
    private static readonly RectF View = new(0f, 0f, 720f, 1130f);

    /// <summary>
    /// The pointer sits where the ray from the hero to the target meets the inset edge. For (1000,
    /// 600) the ray is (640, 35); reaching x 676 takes 316 / 640 of it, so y is 565 + 17.28 =
    /// 582.28 and the angle 3.13 degrees. Being on screen is judged by the whole view, not the
    /// inset one, which is why (719, 1) shows no pointer.
    /// </summary>
    public static TheoryData<float, float, bool, float, float, float> EdgeCases => new()
    {
        // target x, y (hero at 360, 565), shown, pointer x, y, degrees
        { 500f, 700f, false, 0f, 0f, 0f },          // on screen
        { 719f, 1f, false, 0f, 0f, 0f },            // a corner still on screen
        { 2000f, 565f, true, 676f, 565f, 0f },      // right: the right edge, level with the hero
        { 360f, 1500f, true, 360f, 1086f, 90f },    // above the top strip: under it, straight up
        { -1000f, 565f, true, 44f, 565f, 180f },
        { 360f, -3000f, true, 360f, 44f, 270f },
        { -2800f, -4645f, true, 44f, 44f, 238.76f }, // toward the bottom-left corner: in the corner
        { 1000f, 600f, true, 676f, 582.28f, 3.13f },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void The_pointer_stands_at_the_edge_toward_an_off_screen_boss(float x, float y, bool shown, float px, float py, float degrees)
    {
        bool s = BossCueMath.EdgePointer(new Vector2(x, y), new Vector2(360f, 565f), View, 44f, out var at, out float d);
        Assert.Equal(shown, s);
        // A hidden pointer has no meaningful position, so the zeros in those rows are not
        // compared.
        if (shown)
        {
            Assert.Equal(px, at.X, 1);
            Assert.Equal(py, at.Y, 1);
            Assert.Equal(degrees, d, 1);
        }
    }

    /// <summary>
    /// A picture covers 22.5 degrees centred on its direction, so the first border is at 11.25: 11
    /// gives 0 and 12 gives 1. 349 / 22.5 = 15.51 rounds to 16 and wraps to 0, while 348 stays at
    /// 15. Negative angles and full turns wrap too: -90 is 270, picture 12.
    /// </summary>
    public static TheoryData<float, int> DirectionCases => new()
    {
        { 0f, 0 }, { 11f, 0 }, { 12f, 1 }, { 90f, 4 }, { 180f, 8 }, { 225f, 10 }, { 349f, 0 }, { 348f, 15 }, { -90f, 12 }, { 720f, 0 },
    };

    [Theory]
    [MemberData(nameof(DirectionCases))]
    public void The_pointer_takes_the_nearest_of_its_sixteen_pictures(float degrees, int index) => Assert.Equal(index, BossCueMath.DirectionIndex(degrees));

    [Fact]
    public void The_bar_sits_under_the_top_strip_and_the_warning_under_the_bar()
    {
        using var b = new BattleWindowFixture();
        var cue = b.Hud.bossCue!;
        var band = b.Hud.Transform.Find("HudLayer/TopBand")!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        var bar = RectTransform.Of(cue.barRoot!).CanvasRect;
        var warn = cue.warningRoot!.CanvasRect;
        // Canvas y grows upward, so YMax is a top edge and Y a bottom edge.
        Assert.True(bar.YMax <= band.Y, $"bar top {bar.YMax} above the strip's bottom {band.Y}");
        Assert.True(band.Y - bar.YMax < 20f, "the bar sits right under the strip");
        Assert.True(warn.YMax <= bar.Y, "the warning covers the bar");
        Assert.True(warn.Y > 640f, "the warning covers the middle of the screen, where the hero stands");
        // The pointer's area ends at the bar's bottom edge while the bar shows, so the two cannot
        // overlap.
        Assert.Equal(BossCue.View(true).YMax, bar.Y, 1);
    }

    /// <summary>
    /// A run whose timeline and monster info are cleared, so the cue reacts to the bosses a test
    /// makes, with a hero hard to kill. The caller disposes the fixture.
    /// </summary>
    private static BattleWindowFixture Quiet(bool endless)
    {
        var b = new BattleWindowFixture(endless);
        var level = LevelManager.Instance!;
        level._monsterCreateNodes.Clear();
        MonsterManager.Instance!.ClearMonsterInfo();
        var data = BattleWindowFixture.Data;
        data.hp = data.hpMax = 1_000_000;
        return b;
    }

    /// <summary>
    /// Speed is zeroed so that the boss stays on or off screen as placed while frames run.
    /// </summary>
    private static MonsterBase Boss(int id, Vector2 offset)
    {
        var go = MonsterManager.Instance!.CreateBoss(id)!;
        var m = go.GetComponent<MonsterBase>()!;
        m.Speed = 0f;
        var hero = WeaponWorld.RolePosition;
        go.Transform.Position = new Vector3(hero.X + offset.X, hero.Y + offset.Y, 0f);
        return m;
    }

    [Fact]
    public void A_boss_comes_with_a_warning_and_an_alarm_and_its_bar_follows_it_until_it_dies()
    {
        using var b = Quiet(endless: false);
        var cue = b.Hud.bossCue!;
        b.F.Frames(2);
        Assert.False(cue.BarShown);
        Assert.False(cue.WarningShown);

        // Played is a running count, so the alarm is measured as a difference.
        int sounds = BattleSound.Played;
        var boss = Boss(2001, new Vector2(2f, 2f));
        b.F.Frames(2);
        Assert.True(cue.WarningShown);
        Assert.Equal(BattleStrings.Get(BattleStrings.BossComing), cue.warningText!.Value);
        Assert.Equal(1, BattleSound.Played - sounds);
        Assert.True(cue.BarShown);
        Assert.Same(boss, cue.Shown);
        Assert.Equal(BattleStrings.Get(BattleStrings.BossLabel), cue.barLabel!.Value);
        Assert.Equal(1f, cue.barFill!.FillAmount, 3);

        // A quarter of full health lost leaves the bar at 0.75; two decimals leave room for
        // rounding in the division.
        b.F.Run(() => boss.GetHurt(boss.HP / 4));
        b.F.Frames(1);
        Assert.Equal(0.75f, cue.barFill.FillAmount, 2);

        // The warning runs out on its own time while the bar depends on the boss being alive.
        b.F.Seconds(BossCue.WarningSeconds + 0.1f);
        Assert.False(cue.WarningShown);
        Assert.True(cue.BarShown);

        b.F.Run(() => boss.GetHurt(boss.HP));
        b.F.Frames(2);
        Assert.False(cue.BarShown);
        Assert.False(cue.PointerShown);
        Assert.Null(cue.Shown);
    }

    [Fact]
    public void An_endless_elite_gets_the_bar_too_and_a_newer_one_takes_it_while_the_older_lives_on()
    {
        using var b = Quiet(endless: true);
        var cue = b.Hud.bossCue!;
        var first = Boss(2003, new Vector2(1f, 0f));
        b.F.Frames(2);
        Assert.Equal(BattleStrings.Get(BattleStrings.BossLabel), cue.barLabel!.Value);

        // Made second, so it takes the cue from the first, which is still alive; killing it must
        // hand the bar and label back.
        var elite = Boss(1000, new Vector2(-1f, 0f));
        b.F.Frames(2);
        Assert.Same(elite, cue.Shown);
        Assert.Equal(BattleStrings.Get(BattleStrings.EliteComing), cue.warningText!.Value);
        Assert.Equal(BattleStrings.Get(BattleStrings.EliteLabel), cue.barLabel.Value);

        b.F.Run(() => elite.GetHurt(elite.HP));
        b.F.Frames(2);
        Assert.Same(first, cue.Shown);
        Assert.Equal(BattleStrings.Get(BattleStrings.BossLabel), cue.barLabel.Value);
    }

    /// <summary>
    /// Offsets of 30 or 40 units lie well outside the view. (-30, -30) is 225 degrees, and 225 /
    /// 22.5 = 10; -1 stands for no pointer.
    /// </summary>
    public static TheoryData<float, float, bool, int> PointerCases => new()
    {
        // boss offset from the hero (world units), pointer shown, direction picture
        { 2f, 1f, false, -1 },
        { 40f, 0f, true, 0 },
        { 0f, 40f, true, 4 },
        { -30f, -30f, true, 10 },
        { 0f, -40f, true, 12 },
    };

    [Theory]
    [MemberData(nameof(PointerCases))]
    public void The_pointer_shows_only_while_the_boss_is_off_screen_and_points_at_it(float dx, float dy, bool shown, int direction)
    {
        using var b = Quiet(endless: false);
        var cue = b.Hud.bossCue!;
        Boss(2001, new Vector2(dx, dy));
        b.F.Frames(2);
        Assert.Equal(shown, cue.PointerShown);
        Assert.Equal(direction, cue.PointerDirection);
        if (shown)
        {
            // Inside the screen, clear of the top strip and the bar.
            var p = cue.pointer!.AnchoredPosition;
            var view = BossCue.View(true);
            Assert.InRange(p.X, view.X + BossCue.PointerInset - 0.5f, view.XMax - BossCue.PointerInset + 0.5f);
            Assert.InRange(p.Y, view.Y + BossCue.PointerInset - 0.5f, view.YMax - BossCue.PointerInset + 0.5f);
            Assert.Same(cue.arrows[direction], cue.pointerImage!.Sprite);
        }
    }

    [Fact]
    public void The_cue_allocates_nothing_while_a_boss_circles_off_screen_and_takes_hits()
    {
        using var b = Quiet(endless: false);
        var cue = b.Hud.bossCue!;
        var boss = Boss(2001, new Vector2(40f, 0f));
        // Enough to outlast the 330 steps, which take 2,310 in all.
        boss.HP = 1_000_000;
        int frame = 0;
        // Moves the boss, lowers its health so the bar changes, and calls Refresh directly,
        // keeping the rest of the game's frame out of the measurement.
        void Step()
        {
            float a = frame * 0.05f;
            var hero = WeaponWorld.RolePosition;
            boss.Transform.Position = new Vector3(hero.X + (30f * MathF.Cos(a)), hero.Y + (30f * MathF.Sin(a)), 0f);
            boss.HP -= 7;
            cue.Refresh(1f / 60f);
            frame++;
        }

        // Warm-up, so that first-use allocations fall before the count begins.
        for (int i = 0; i < 200; i++)
        {
            Step();
        }

        // Allocated before the first reading so that it is not counted.
        var seen = new bool[BossCueMath.Directions];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // 130 steps of 0.05 radians make 6.5, slightly more than a full turn of 6.28.
        for (int i = 0; i < 130; i++)
        {
            Step();
            seen[Math.Max(0, cue.PointerDirection)] = true;
        }

        // Read before the asserts, whose LINQ and delegates may allocate.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.True(seen.Count(x => x) >= 12, "the boss did not go round the hero");
        Assert.True(cue.BarShown && cue.PointerShown);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_new_run_starts_with_no_cue()
    {
        using var b = Quiet(endless: false);
        var cue = b.Hud.bossCue!;
        Boss(2001, new Vector2(40f, 0f));
        b.F.Frames(2);
        Assert.True(cue.BarShown);
        // The boss is still alive here, so its death cannot be what clears the cue.
        b.F.Await(() => b.F.Game.EnterGame(1));
        b.F.Frames(2);
        Assert.False(cue.BarShown);
        Assert.False(cue.PointerShown);
        Assert.False(cue.WarningShown);
    }
}
