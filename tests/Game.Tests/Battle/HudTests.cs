using System.Numerics;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Battle;

/// <summary>The battle HUD: its numbers, the hurt flash, the damage digits and their pool, the pause entries.</summary>
public sealed class HudTests
{
    public static TheoryData<float, float, float> HurtCases => new()
    {
        // damage, hit points before, alpha: by the share of hit points lost
        { 30f, 100f, 0.54f },
        { 1f, 100f, 0.163f },   // a graze: faint
        { 5f, 100f, 0.215f },
        { 0f, 100f, 0.15f },    // the floor
        { 90f, 100f, 0.8f },    // the cap
        { 10f, 0f, 0.8f },      // a role already at 0: no division
        { 10f, -20f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(HurtCases))]
    public void Hurt_alpha_follows_the_share_of_hit_points_lost(float damage, float hp, float alpha) => Assert.Equal(alpha, HudMath.HurtAlpha(damage, hp), 4);

    public static TheoryData<int, int, int?, int?, float> ExpCases => new()
    {
        // level, experience, need to leave this level, need to leave the level before, fill
        { 1, 0, 7, null, 0f },        // level 1 starts empty: it has no row before it
        { 1, 7, 7, null, 1f },
        { 2, 11, 15, 7, 0.5f },
        { 3, 14, 15, 15, 1f },        // a table with no room between two rows shows full, never a division by 0
        { 60, 99999, null, 9000, 1f },// the last level: full
        { 5, 2, 40, null, 1f },       // a missing row below a later level: full, nothing to measure from
    };

    [Theory]
    [MemberData(nameof(ExpCases))]
    public void Experience_fill(int level, int exp, int? need, int? before, float fill) => Assert.Equal(fill, HudMath.ExpFill(level, exp, need, before), 4);

    public static TheoryData<int, int, int[]> GlyphCases => new()
    {
        // damage, size class, glyphs
        { 499, 1, [14, 19, 19] },
        { 500, 2, [5, 0, 0] },
        { 1234, 3, [21, 22, 23, 24] },
        { 7, 1, [17] },
        { 0, 1, [] },
        { -4, 0, [] },
        { 123456789, 3, [29, 29, 29, 29, 29, 29, 29] }, // too long: the widest number drawn
    };

    [Theory]
    [MemberData(nameof(GlyphCases))]
    public void Damage_digits_pick_their_set_by_size(int damage, int sizeClass, int[] glyphs)
    {
        Span<int> into = stackalloc int[HudMath.MaxDigits];
        int n = HudMath.DamageGlyphs(damage, into, out int size);
        Assert.Equal(sizeClass, size);
        Assert.Equal(glyphs, into[..n].ToArray());
    }

    public static TheoryData<float, float, float> AngleCases => new()
    {
        // x, y, degrees
        { -1f, -1f, 225f },
        { 1f, -1f, 315f },
        { 1f, 0f, 0f },
        { 0f, 1f, 90f },
        { 0f, -2f, 270f },
        { -1f, 0f, 180f },
        { 0f, 0f, 0f },        // no direction: 0, not NaN
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void Angles_of_vectors_are_in_0_to_360(float x, float y, float degrees)
    {
        float a = VornHelper.GetAngleByVector(new Vector2(x, y));
        Assert.Equal(degrees, a, 3);
        if (x != 0f || y != 0f)
        {
            var back = VornHelper.GetVector2ByAngle(a);
            Assert.Equal(Vector2.Normalize(new Vector2(x, y)).X, back.X, 3);
            Assert.Equal(Vector2.Normalize(new Vector2(x, y)).Y, back.Y, 3);
        }
    }

    public static TheoryData<float, string, float> ProgressCases => new()
    {
        // run seconds of a 120 s stage, text, fill
        { 30f, "25%", 0.25f },
        { 119.5f, "99%", 0.9958f },
        { 120f, "100%", 1f },       // the boss comes
        { 143f, "100%", 1f },       // the boss is out: the bar stays full
        { 440f, "100%", 1f },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void Stage_progress_leads_to_the_boss_and_stays_full_once_it_is_out(float seconds, string text, float fill)
    {
        using var b = new BattleWindowFixture();
        var level = LevelManager.Instance!;
        level.CurLevelInfo = new LevelInfoStub(120).Row;
        level.LevelRunTime = seconds;
        b.F.Frames(1);
        Assert.Equal(text, b.Hud.progressText!.Value);
        Assert.Equal(fill, b.Hud.progressImage!.FillAmount, 3);
        Assert.True(b.Hud.progressRoot!.ActiveSelf);
        Assert.Equal(StringManager.Instance!.GetStr(BattleStrings.Stage)!.Replace("{0}", "1"), b.Hud.levelText!.Value);
    }

    [Fact]
    public void An_endless_run_shows_the_wave_and_no_progress()
    {
        using var b = new BattleWindowFixture(endless: true);
        b.F.Frames(1);
        Assert.Equal(StringManager.Instance!.GetStr(BattleStrings.Wave)!.Replace("{0}", "1"), b.Hud.levelText!.Value);
        Assert.False(b.Hud.progressRoot!.ActiveSelf);

        // A later wave with a number of two digits.
        LevelManager.Instance!.LevelRunTime = (LevelManager.UPGRADE_TIME * 11) + 0.5f;
        b.F.Frames(1);
        Assert.Equal(12, LevelManager.Instance.CurLevelIndex);
        Assert.Equal(StringManager.Instance!.GetStr(BattleStrings.Wave)!.Replace("{0}", "12"), b.Hud.levelText!.Value);
    }

    [Fact]
    public void The_bars_start_full_health_and_empty_experience_and_follow_the_run()
    {
        using var b = new BattleWindowFixture();
        b.F.Frames(2);
        Assert.Equal(1f, b.Hud.healthyBar!.healthImg!.FillAmount, 3);
        Assert.Equal(0f, b.Hud.expBar!.expImg!.FillAmount, 3);

        var data = BattleWindowFixture.Data;
        b.F.Run(() => data.Gethur(data.GetCurMaxHp() / 4));
        b.F.Run(() => data.AddExp(3)); // 3 of the 5 level 1 needs
        b.F.Seconds(0.6f);
        Assert.Equal(0.75f, b.Hud.healthyBar.healthImg.FillAmount, 2);
        Assert.Equal(3f / 5f, b.Hud.expBar.expImg.FillAmount, 3);
    }

    [Fact]
    public void A_hit_flashes_vibrates_and_fades_on_real_time_even_when_paused()
    {
        using var b = new BattleWindowFixture();
        var data = BattleWindowFixture.Data;
        data.hp = 100;
        int vibrations = ((Vorn.Engine.Backend.Headless.HeadlessPlatformServices)b.F.Engine.Backend.Platform).Vibrations;
        b.F.Run(() => data.Gethur(30));
        Assert.Equal(0.54f, b.Hud.HurtAlpha, 1);
        Assert.Equal(vibrations + 1, ((Vorn.Engine.Backend.Headless.HeadlessPlatformServices)b.F.Engine.Backend.Platform).Vibrations);

        b.F.Run(b.F.Game.PauseGame);
        b.F.Seconds(0.2f);
        Assert.InRange(b.Hud.HurtAlpha, 0.22f, 0.36f);
        b.F.Seconds(0.3f);
        Assert.Equal(0f, b.Hud.HurtAlpha);

        DataMng.Instance.VornPlayerData.vibrateMute = true;
        b.F.Run(() => data.Gethur(5));
        Assert.Equal(vibrations + 1, ((Vorn.Engine.Backend.Headless.HeadlessPlatformServices)b.F.Engine.Backend.Platform).Vibrations);
    }

    [Fact]
    public void A_crowd_s_burst_of_hits_shows_at_most_the_cap_and_leaves_no_hit_waiting()
    {
        using var b = new BattleWindowFixture();
        for (int i = 0; i < RunStats.HitCapacity; i++)
        {
            RunStats.QueueHit(10 + i, false, new Vector2(i * 0.01f, 0));
        }

        b.F.Frames(1);
        Assert.Equal(VornGameUI.MaxDamageShown, b.Hud.DamageTexts_Used.Count);
        Assert.False(RunStats.TryTakeHit(out _));

        RunStats.QueueHit(7, false, Vector2.Zero);
        b.F.Frames(1);
        Assert.Equal(VornGameUI.MaxDamageShown, b.Hud.DamageTexts_Used.Count); // still full: the new hit shows none
    }

    [Fact]
    public void Damage_numbers_come_from_the_pool_grow_it_for_a_burst_and_return_after_their_life()
    {
        using var b = new BattleWindowFixture();
        var hud = b.Hud;
        Assert.Equal(VornGameUI.DamagePoolSize, hud.DamageTexts_UnUsed.Count);
        for (int i = 0; i < 60; i++)
        {
            RunStats.QueueHit(100 + i, false, new Vector2(i * 0.1f, 0));
        }

        b.F.Frames(1);
        Assert.Equal(60, hud.DamageTexts_Used.Count);
        Assert.Empty(hud.DamageTexts_UnUsed);
        var first = hud.DamageTexts_Used[0];
        Assert.Equal([11, 10, 10], Enumerable.Range(0, first.GlyphCount).Select(first.Glyph));

        b.F.Run(b.F.Game.PauseGame); // real time: they leave during a pause too
        b.F.Seconds(2.6f);
        Assert.Empty(hud.DamageTexts_Used);
        Assert.Equal(60, hud.DamageTexts_UnUsed.Count);
        Assert.All(hud.DamageTexts_UnUsed, d => Assert.Equal(1f, d.Alpha));

        RunStats.QueueHit(5, false, Vector2.Zero);
        b.F.Frames(1);
        Assert.Equal(59, hud.DamageTexts_UnUsed.Count); // reused, not made
    }

    [Fact]
    public void Damage_numbers_can_be_switched_off()
    {
        using var b = new BattleWindowFixture();
        DataMng.Instance.VornPlayerData.desktop.damageNumbers = false;
        RunStats.QueueHit(100, false, Vector2.Zero);
        b.F.Frames(1);
        Assert.Empty(b.Hud.DamageTexts_Used);
        Assert.False(RunStats.TryTakeHit(out _)); // taken and dropped, so none pile up
    }

    [Fact]
    public void The_pause_button_does_nothing_while_the_role_is_down()
    {
        using var b = new BattleWindowFixture();
        BattleWindowFixture.Data.hp = 0;
        b.F.Run(b.Hud.OnClickSetting);
        Assert.Null(b.F.Windows.GetUIByName(UIName.VornPauseUI));
        Assert.False(b.F.Game.IsGamePause);

        BattleWindowFixture.Data.hp = 5;
        b.F.Run(b.Hud.OnClickSetting);
        Assert.NotNull(b.F.Windows.GetUIByName(UIName.VornPauseUI));
        Assert.True(b.F.Game.IsGamePause);
    }

    [Fact]
    public void The_hud_allocates_nothing_per_frame_while_its_figures_move()
    {
        // The battle is held still so that only the HUD runs: its clock, kills, level and bars change every few
        // frames, a hit flashes and damage numbers rise and go back to the pool.
        using var b = new BattleWindowFixture(stage: 2);
        var level = LevelManager.Instance!;
        var data = BattleWindowFixture.Data;
        b.F.Run(b.F.Game.PauseGame);
        void Step(int frame)
        {
            level.LevelRunTime += 0.25f;
            level.MonsterKillNum++;
            data.exp = frame % 7;
            data.hp = 60 + (frame % 90);
            if (frame % 20 == 0)
            {
                RunStats.QueueHit(10 + (frame * 37), false, new Vector2(frame % 5, 0));
                b.Hud.ShowRoleHurt(20, data.hp);
            }

            b.F.Frames(1);
        }

        // A first pass shows every text value once (the text layer keeps what it learns of new glyph pairs); the
        // second pass over the same values must cost nothing.
        for (int i = 0; i < 300; i++)
        {
            Step(i);
        }

        Assert.Equal(0, Allocations.Least(() =>
        {
            level.LevelRunTime = 0f;
            level.MonsterKillNum = 0;
            for (int i = 0; i < 300; i++)
            {
                Step(i);
            }
        }));
        Assert.NotEmpty(b.Hud.DamageTexts_Used);
    }

    /// <summary>A stage row of a given length, read through the table's own reader.</summary>
    private sealed class LevelInfoStub
    {
        public LevelInfoStub(int seconds)
        {
            Row = System.Text.Json.JsonSerializer.Deserialize<LevelInfo>(
                "{\"_Id\":0,\"_MapPath\":\"\",\"_LevelTime\":" + seconds + ",\"_BossId\":2001}")!;
        }

        public LevelInfo Row { get; }
    }
}
