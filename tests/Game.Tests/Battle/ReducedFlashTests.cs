/*
 * Runs each flashing effect with the reducedFlash setting on and off, and compares the colour or
 * alpha it shows with BattleDisplay.ReducedFlashMaxAlpha or with its full strength. The setting is
 * written into the player data after the fixture is up and before the effect starts. Effects that
 * repeat are hit a second time soon after, to see whether the flash is held back. One further test
 * looks at the pixels of the hurt cue's sprite and does not touch the setting.
 */
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Battle;

/// <summary>The reduced-flash switch caps every flash of the battle: the monsters' hit flash, the hurt cue, the helper's flash.</summary>
public sealed class ReducedFlashTests
{
    // How far a tint has gone from white towards pure red, 0 to 1, read from its green channel.
    private static float RedShare(Color32 c) => 1f - (c.G / 255f);

    /// <summary>
    /// Three hits, at 0 s, 0.2 s and 0.8 s. Under reduced flash the second must leave the look
    /// alone and the third must show, so the spacing has to end somewhere between those times.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_monster_s_hit_flash_is_capped_and_spaced_under_reduced_flash(bool reduced)
    {
        using var b = new BattleFixture();
        b.QuietStage();
        DataMng.Instance.VornPlayerData.desktop.reducedFlash = reduced;
        b.Frames(1);
        var m = b.Spawn(1, 8, 0);

        m.GetHurt(1);
        float first = RedShare(m.LookColor);
        Assert.Equal(255, m.LookColor.R);
        if (reduced)
        {
            // The lower bound proves that a capped flash is still visible. The 0.01 on top covers
            // rounding to a byte channel, where one step is 1/255, about 0.004.
            Assert.InRange(first, 0.05f, BattleDisplay.ReducedFlashMaxAlpha + 0.01f);
        }
        else
        {
            Assert.Equal(1f, first, 2);
        }

        // The flash is over; a hit soon after flashes again only without reduced flash.
        b.Seconds(0.2f);
        Assert.Equal(m._normalColor, m.LookColor);
        m.GetHurt(1);
        // Comparing two booleans covers both cases: with reduced flash the look must equal the
        // normal colour, without it the look must differ.
        Assert.Equal(reduced, m.LookColor == m._normalColor);

        // Past the pause a hit flashes in both.
        b.Seconds(0.6f);
        m.GetHurt(1);
        Assert.NotEqual(m._normalColor, m.LookColor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hurt_cue_is_capped_and_spaced_under_reduced_flash(bool reduced)
    {
        using var b = new BattleWindowFixture();
        DataMng.Instance.VornPlayerData.desktop.reducedFlash = reduced;
        var data = BattleWindowFixture.Data;
        // With 1000 points a hit of 600 leaves the hero alive. The points are filled up again
        // before the second hit, since the 400 that may be left would not cover it.
        data.hp = data.hpMax = 1000;

        b.F.Run(() => data.Gethur(600));
        Assert.Equal(reduced ? BattleDisplay.ReducedFlashMaxAlpha : HudMath.HurtAlphaMax, b.Hud.HurtAlpha, 2);

        // Once the cue has faded, a hit just after shows again only without reduced flash.
        data.hp = 1000;
        b.F.Seconds(0.46f);
        // The fade has to end at exactly zero, because the check after the second hit tells a
        // shown cue from a hidden one by comparing with 0.
        Assert.Equal(0f, b.Hud.HurtAlpha);
        b.F.Run(() => data.Gethur(600));
        Assert.Equal(reduced, b.Hud.HurtAlpha == 0f);
    }

    [Fact]
    public void The_hurt_cue_lies_at_the_screen_s_edges_and_leaves_the_middle_clear()
    {
        using var b = new BattleFixture();
        ArtRegistry.Install();
        var hud = VornGameUI.BuildTemplate().GetComponent<VornGameUI>()!;
        var cue = hud.RoleGetHurt!;
        Assert.Equal(255, cue.Color.R);
        var sprite = cue.Sprite!;
        var r = sprite.Rect;
        // Positions are counted from the sprite's rectangle, as it need not start at the texture's
        // corner. The centre must be fully transparent, while a pixel just inside the left edge at
        // half height must be clearly opaque.
        Assert.Equal(0, sprite.Texture.GetPixel((int)(r.X + (r.Width / 2)), (int)(r.Y + (r.Height / 2))).A);
        Assert.True(sprite.Texture.GetPixel((int)r.X + 1, (int)(r.Y + (r.Height / 2))).A > 150);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_helper_s_colour_flash_is_capped_under_reduced_flash(bool reduced)
    {
        using var b = new BattleFixture();
        DataMng.Instance.VornPlayerData.desktop.reducedFlash = reduced;
        var sprite = new Vorn.Engine.GameObject("Flashing").AddComponent(new SpriteRenderer { Color = Color32.White });

        // No frame runs between this call and the reading of the colour, so the tint has to be set
        // within the call itself.
        VornHelper.FlashColor(sprite, Color32.Red, 0.1f, () => { });
        float share = RedShare(sprite.Color);
        Assert.Equal(reduced ? BattleDisplay.ReducedFlashMaxAlpha : 1f, share, 0.01f);
        // The cap weakens the tint by keeping it nearer white; the sprite must not turn
        // see-through instead.
        Assert.Equal(255, sprite.Color.A);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shell_blast_skips_its_white_flash_frame_under_reduced_flash(bool reduced)
    {
        using var b = new BattleFixture();
        DataMng.Instance.VornPlayerData.desktop.reducedFlash = reduced;
        b.Frames(1);
        var blast = Vorn.Engine.Resources.Load<Vorn.Engine.Prefab>("Prefab/Bullet/ShellBlast")!.Instantiate();
        b.Frames(1);

        var look = blast.Transform.Find("showRoot")!.Find("baseShow")!.GameObject;
        var flash = ArtLibrary.Bullets["ShellBlast/base"].Frames[0];
        Assert.Equal(reduced ? ArtTemplates.CalmClip : "Loop", look.GetComponent<Vorn.Engine.Animation.SpriteAnimation>()!.CurrentClipName);
        // The clip's name alone would not show what is drawn, so the sprite on screen is compared
        // with the first frame of the base animation.
        Assert.Equal(reduced, look.GetComponent<SpriteRenderer>()!.Sprite != flash);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chain_s_white_core_is_capped_under_reduced_flash(bool reduced)
    {
        using var b = new BattleFixture();
        DataMng.Instance.VornPlayerData.desktop.reducedFlash = reduced;
        b.Frames(1);
        var link = Vorn.Engine.Resources.Load<Vorn.Engine.Prefab>(ArtRegistry.ChainLinkPath)!.Instantiate();
        var chain = link.GetComponent<UVFlashChain>() ?? link.AddComponent<UVFlashChain>();
        chain.BindParts();
        chain.SetShown(true);

        var lines = new List<LineRenderer>();
        link.GetComponents(lines);
        // The core is taken as the second line renderer on the link, so this depends on the order
        // in which the components were added.
        var core = lines[1];
        Assert.Equal(reduced ? BattleDisplay.ReducedFlashMaxAlpha : 1f, core.StartColor.A / 255f, 0.01f);
        Assert.Equal(core.StartColor.A, core.EndColor.A);
    }
}
