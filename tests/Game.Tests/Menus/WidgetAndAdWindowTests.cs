/*
 * Checks the menu widgets, the display rules for flashes and colours, and the rewarded-ad windows.
 * The widget tests build one control at a time from its factory, act on it and read back both its
 * state and what its listeners received. The ad tests boot a whole menu, start an ad through a
 * window or the ad manager, and then compare counts, money and open windows. Ad results reach the
 * game through a queue only where a test has passed its own to the manager.
 */
using Quillmark.UI;
using Vorn.Engine.UI;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Menus;

public sealed class MenuWidgetTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_switch_shows_a_written_state_silently_and_a_click_reports_the_new_one()
    {
        var sw = WindowFrame.SwitchRow(RectTransform.Create("root").Transform, "Sw", WindowFrame.Centre, new System.Numerics.Vector2(300, 60), System.Numerics.Vector2.Zero, 0)
            .GameObject.GetComponent<Switch>()!;
        var changes = new List<bool>();
        sw.onChange.AddListener(changes.Add);

        // Writing the property updates the two backgrounds and the icon but must not call the
        // listener, or code that loads a saved state would look like a click.
        sw.Status = true;
        Assert.Empty(changes);
        Assert.True(sw.OpenBG!.ActiveSelf);
        Assert.False(sw.CloseBG!.ActiveSelf);
        Assert.Equal(sw.OpenPos, sw.IconObj!.AnchoredPosition);

        // The state was true, so the flip reports false, exactly once.
        sw.Change();
        Assert.Equal([false], changes);
        Assert.True(sw.CloseBG.ActiveSelf);
        Assert.Equal(sw.ClosePos, sw.IconObj.AnchoredPosition);
    }

    [Theory]
    [InlineData(0.42f, 0.4f, true)]
    [InlineData(1.7f, 1f, true)]
    [InlineData(-3f, 0f, true)]
    [InlineData(float.NaN, 0f, true)]
    [InlineData(0.51f, 0.5f, false)] // rounds to the value it has: nothing reported
    public void A_slider_steps_its_value_and_reports_only_changes(float asked, float expected, bool reported)
    {
        var slider = WindowFrame.SliderRow(RectTransform.Create("root").Transform, "S", WindowFrame.Centre, new System.Numerics.Vector2(600, 60), System.Numerics.Vector2.Zero, 0, out _);
        // The starting value is set before the listener is added, so the count below covers the
        // player's input alone.
        slider.Value = 0.5f;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // Input is clamped to 0..1 and stepped: 0.42 becomes 0.4, 1.7 becomes 1, and NaN counts as
        // 0. 0.51 steps back to the current 0.5, so no listener runs.
        slider.SetByPlayer(asked);

        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(reported ? 1 : 0, seen.Count);
        Assert.Equal(expected, slider.Fill!.FillAmount, 4);
    }

    [Theory]
    [InlineData("", 44)]
    [InlineData("7", 44)]
    [InlineData("88888888", 0)]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890", 20)]
    public void The_fit_component_sizes_its_text_once_per_change_and_never_refits_itself(string value, int expected)
    {
        var parent = RectTransform.Create("root").Stretch();
        var rect = RectTransform.Create("fit", parent.Transform).Place(WindowFrame.Centre, new System.Numerics.Vector2(180, 90), System.Numerics.Vector2.Zero);
        var text = rect.GameObject.AddComponent(new Text { FontSize = 44, Wrap = false });
        var fit = rect.GameObject.AddComponent<BMFontBestFit>();
        (fit.minFontSize, fit.maxFontSize, fit.textCom) = (20, 44, text);
        text.Value = value;
        _game.Frames(3);
        // Three frames let the first fit settle. The count taken here must still hold ten frames
        // later, which shows that setting the font size does not itself trigger another fit.
        int fits = fit.FitCount;

        _game.Frames(10);

        // An expected size of 0 means the exact result is left open, and only the range and width
        // checks below apply.
        if (expected != 0)
        {
            Assert.Equal(expected, text.FontSize);
        }

        Assert.InRange(text.FontSize, 20, 44);
        Assert.Equal(fits, fit.FitCount);
        // At the smallest size the text may overflow, as the 110-digit case does at size 20. Half
        // a unit of tolerance is allowed on the width of 180.
        if (text.FontSize > fit.minFontSize)
        {
            // Above the smallest size the text must fit its rectangle.
            Assert.True(text.PreferredSize.X <= 180.5f, $"size {text.FontSize} width {text.PreferredSize.X} rect {text.RectTransform.Size}");
        }

        // One more digit is a change of text, so exactly one further fit is due within two frames.
        text.Value = value + "0";
        _game.Frames(2);
        Assert.Equal(fits + 1, fit.FitCount);
    }

    [Theory]
    [InlineData(5, 3, 5, 3)]
    [InlineData(3, 5, 3, 5)]
    [InlineData(0, 0, 0, 0)]
    public void The_star_row_shows_its_slots_and_fills_its_stars(int max, int shown, int slots, int filled)
    {
        var row = StarInfoUI.BuildTemplate().GetComponent<StarInfoUI>()!;
        row.SetMaxStarNum(max);
        row.SetShowStarNum(shown);

        Assert.Equal(slots, row.Stars.Count(s => s.ActiveSelf));
        Assert.Equal(filled, row.StarImage.Count(s => s.GameObject.ActiveSelf));
        // Together with the count above, this shows that the active slots are the leading ones,
        // without gaps.
        Assert.All(row.Stars.Take(slots), s => Assert.True(s.ActiveSelf));
    }

    /// <summary>
    /// The cap of 0.25 applies only when flashes are reduced: 0.9 is cut to 0.25, while 0.1 is
    /// already below it and passes unchanged. NaN is drawn as 0.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false, 0.9f)]
    [InlineData(0.9f, true, 0.25f)]
    [InlineData(0.1f, true, 0.1f)]
    [InlineData(float.NaN, true, 0f)]
    public void Reduced_flash_caps_the_flash_alpha(float alpha, bool reduced, float drawn)
        => Assert.Equal(drawn, BattleDisplay.FlashAlpha(alpha, reduced));

    [Fact]
    public void The_colour_blind_palette_gives_every_drop_and_the_enemy_shots_their_own_colour()
    {
        var tints = Enum.GetValues<DropTint>().Select(k => BattleDisplay.Drop(k, true)).Append(BattleDisplay.EnemyShot(true)).ToList();
        // Two equal colours would make the distinct list shorter than the full one.
        Assert.Equal(tints.Count, tints.Distinct().Count());
        Assert.All(Enum.GetValues<DropTint>(), k => Assert.Equal(Vorn.Engine.Rendering.Color32.White, BattleDisplay.Drop(k, false)));
        Assert.False(BattleDisplay.MayFlash(0.2f, true));
        Assert.True(BattleDisplay.MayFlash(0.2f, false));
    }
}

public sealed class AdRewardWindowTests : IDisposable
{
    private readonly MenuFixture _menu = new();
    /// <summary>
    /// Receives the actions the ad manager hands over. They run only when a test calls them, so the
    /// test decides when a result reaches the game.
    /// </summary>
    private readonly List<Action> _queue = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Gives a readable placeholder when the tip window is not open, so a failed comparison shows
    /// what was missing.
    /// </summary>
    private string TipText => ((TipUI?)_menu.Ui.GetUIByName(UIName.TipUI))?.ShowMsgText?.Value ?? "(no tip)";

    [Fact]
    public void The_ad_free_window_shows_the_new_count_right_after_a_watched_ad()
    {
        _menu.Boot();
        var service = new DesktopAdService(new AdSettings { LoadSeconds = 0f, BreakSeconds = 1f });
        AdMng.Instance.Init(service, _queue.Add);
        var ui = (VornAdFreeUI)_menu.Run(() => UIHelp.Open(UIName.VornAdFreeUI))!;
        _menu.Frames(20);
        Assert.Equal("0", ui.freeCountText!.Value);

        Assert.True(_menu.Run(ui.OnClickAddFree));
        // The break lasts 1 second, so 1.1 carries it past its end. The reward arrives only when
        // the queued actions run on the next line, and it takes the count from 0 to 3.
        service.Advance(1.1f);
        _menu.Run(() => _queue.ForEach(a => a()));

        Assert.Equal("3", ui.freeCountText.Value);
        Assert.Equal(UIName.VornAdFreeUI, _menu.Ui.GetTopUIName());
    }

    [Fact]
    public void A_tap_with_no_ad_available_shows_the_tip_and_changes_nothing()
    {
        _menu.Boot();
        // With a load time of five seconds, no ad is ready when the button is tapped.
        AdMng.Instance.Init(new DesktopAdService(new AdSettings { LoadSeconds = 5f }), _queue.Add);
        var ui = (VornAdCashUI)_menu.Run(() => UIHelp.Open(UIName.VornAdCashUI))!;
        _menu.Frames(20);
        string before = ui.moneyText!.Value;

        Assert.False(_menu.Run(ui.OnClickAddCash));
        _menu.Frames(1);

        Assert.Equal(MenuStrings.Get(MenuStrings.NoAd), TipText);
        Assert.Equal(before, ui.moneyText.Value);
        // An ad that never started must not post a result either.
        Assert.Empty(_queue);
    }

    [Fact]
    public void Closing_the_break_early_ends_it_without_the_reward()
    {
        _menu.Boot();
        // This test installs no service of its own. It uses the one present after boot, and lets
        // frames pass before asking for an ad.
        _menu.Frames(90);
        var service = (DesktopAdService)AdMng.Instance.Service!;
        int money = DataMng.Instance.RoleSlotData.moneyNum;
        Assert.True(_menu.Run(() => AdMng.Instance.ShowRewarded(RewardedAdFrom.GetCash)));
        _menu.Frames(30);
        var window = (VornAdBreakUI)_menu.Ui.GetUIByName(UIName.VornAdBreakUI)!;
        Assert.NotEqual("", window.countText!.Value);

        _menu.Run(window.OnClickClose);
        _menu.Frames(30);

        Assert.Null(_menu.Ui.GetUIByName(UIName.VornAdBreakUI));
        Assert.False(AdMng.Instance.IsPending);
        Assert.Equal(money, DataMng.Instance.RoleSlotData.moneyNum);
        // A break closed early does not count as a watched ad.
        Assert.Equal(0, DataMng.Instance.RoleSlotData.playerWatchADTime);
    }
}
