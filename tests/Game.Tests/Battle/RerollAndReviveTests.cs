
namespace Vorn.Game.Tests.Battle;

/// <summary>The reroll of the award window and the revive of the fail window, paid with ad-free counts or through the ad facade.</summary>
public sealed class RerollAndReviveTests : IDisposable
{
    private readonly BattleWindowFixture _b = new();
    private readonly FakeAds _ads;

    public RerollAndReviveTests()
    {
        _ads = new FakeAds();
        _b.F.Run(() => _ads.Install());
    }

    public void Dispose() => _b.Dispose();

    private static VornPlayerData Player => DataMng.Instance.VornPlayerData;

    private static RoleSlotData Slot => DataMng.Instance.RoleSlotData;

    private string? Tip => (_b.F.Windows.GetUIByName(UIName.TipUI) as TipUI)?.ShowMsgText?.Value;

    private VornAwardPanel OpenAwards()
    {
        _b.F.Run(() => AwardOffers.Enqueue(new AwardOffer(true, 2)));
        _b.F.Frames(1);
        return Assert.IsType<VornAwardPanel>(_b.F.Windows.GetUIByName(UIName.VornAwardSelect));
    }

    /// <summary>Counts the award draws from now on (each draw asks for one number per card).</summary>
    private Func<int> CountDraws()
    {
        int numbers = 0;
        _b.Awards.RandomValue = () =>
        {
            numbers++;
            return 0.9f;
        };
        return () => numbers / VornAwardPanel.CardCount;
    }

    public static TheoryData<int, bool, bool?, int, int, int> RerollCases => new()
    {
        // ad-free counts, an ad ready, the ad watched to the end (null: no ad), counts after, fresh draws, ads shown
        { 2, true, null, 1, 1, 0 },      // a count pays: fresh cards at once, no ad
        { 1, false, null, 0, 1, 0 },
        { 0, true, true, 3, 0, 1 },      // no count: the ad grants three, the cards stay
        { 0, true, false, 0, 0, 1 },     // closed early: nothing
        { 0, false, null, 0, 0, 0 },     // no ad to show: refused with a tip, nothing spent
    };

    [Theory]
    [MemberData(nameof(RerollCases))]
    public void Reroll_spends_a_count_or_asks_for_an_ad(int counts, bool ready, bool? watched, int countsAfter, int draws, int shows)
    {
        var panel = OpenAwards();
        Player.adFreeCount = counts;
        _ads.IsReady = ready;
        var drawn = CountDraws();

        _b.F.Run(panel.OnClickReset);
        if (watched is { } w)
        {
            _ads.End(w);
            _b.F.Run(_ads.RunQueue);
        }

        _b.F.Frames(1);
        Assert.Equal(countsAfter, Player.adFreeCount);
        Assert.Equal(draws, drawn());
        Assert.Equal(shows, _ads.Shows);
        Assert.Same(panel, _b.F.Windows.GetUIByName(UIName.VornAwardSelect)); // the window stays for the choice
        Assert.True(_b.F.Game.IsGamePause);                                    // and so does the pause, ad or not
        Assert.Equal(VornAwardPanel.CardCount, panel.ShownCount);
        Assert.False(AdMng.Instance.IsPending);
        Assert.Equal(countsAfter <= 0, panel.reviveAdImg!.ActiveSelf);
        if (!ready && counts <= 0)
        {
            Assert.Equal(StringManager.Instance!.GetStr(AdMng.NoAdTipId), Tip);
        }
    }

    [Fact]
    public void An_ad_that_grants_a_reroll_draws_fresh_cards_into_the_open_window()
    {
        var panel = OpenAwards();
        var drawn = CountDraws();
        _b.F.Run(() => AdMng.Instance.ShowRewarded(RewardedAdFrom.ResetAward));
        _ads.End(true);
        _b.F.Run(_ads.RunQueue);
        Assert.Equal(1, drawn());
        Assert.True(_b.F.Game.IsGamePause);
        Assert.Same(panel, _b.F.Windows.GetUIByName(UIName.VornAwardSelect));
    }

    private VornLevelFailUI Die()
    {
        _b.F.Run(() => BattleWindowFixture.Data.Gethur(10000));
        _b.F.Frames(1);
        return Assert.IsType<VornLevelFailUI>(_b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
    }

    public static TheoryData<int, bool, bool?, bool, int, int> ReviveCases => new()
    {
        // ad-free counts, an ad ready, the ad watched (null: none shown), revived, counts after, ads counted
        { 3, true, null, true, 0, 0 },    // three counts pay at once
        { 5, false, null, true, 2, 0 },
        { 2, true, true, true, 2, 1 },    // too few: the ad pays, the counts stay
        { 2, true, false, false, 2, 0 },  // closed early: still down, the window waits
        { 0, false, null, false, 0, 0 },  // no ad: a tip, nothing spent
    };

    [Theory]
    [MemberData(nameof(ReviveCases))]
    public void Revive_pays_with_counts_or_an_ad_and_never_leaves_the_battle_paused_without_a_window(
        int counts, bool ready, bool? watched, bool revived, int countsAfter, int adsCounted)
    {
        var fail = Die();
        Player.adFreeCount = counts;
        _b.F.Run(fail.RefreshReviveState);
        Assert.Equal(counts < 3, fail.reviveAdImg!.ActiveSelf);
        _ads.IsReady = ready;
        int watchedBefore = Slot.playerWatchADTime;

        _b.F.Run(fail.OnRevive);
        if (watched is { } w)
        {
            Assert.True(fail.WaitingForAd);
            Assert.Same(fail, _b.F.Windows.GetUIByName(UIName.VornLevelFailUI)); // open until the outcome arrives
            Assert.True(_b.F.Game.IsGamePause);
            _ads.End(w);
            _b.F.Run(_ads.RunQueue);
        }

        _b.F.Frames(2);
        var data = BattleWindowFixture.Data;
        Assert.Equal(countsAfter, Player.adFreeCount);
        Assert.Equal(adsCounted, Slot.playerWatchADTime - watchedBefore);
        if (revived)
        {
            Assert.Equal(data.GetCurMaxHp(), data.hp);
            Assert.Null(_b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
            Assert.False(_b.F.Game.IsGamePause);
        }
        else
        {
            Assert.True(data.hp <= 0);
            Assert.Same(fail, _b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
            Assert.True(_b.F.Game.IsGamePause);
            Assert.True(fail.ButtonsEnabled); // the player may try again, restart or return
            Assert.False(fail.WaitingForAd);
        }
    }

    [Fact]
    public void A_second_revive_click_while_the_ad_runs_asks_for_nothing_more()
    {
        var fail = Die();
        Player.adFreeCount = 0;
        _b.F.Run(fail.OnRevive);
        _b.F.Run(fail.OnRevive);
        _b.F.Run(fail.OnClickRestart); // buttons are off while waiting
        Assert.Equal(1, _ads.Shows);
        Assert.Same(fail, _b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
    }

    [Fact]
    public void A_revived_role_can_fall_again_and_the_window_comes_back()
    {
        var fail = Die();
        Player.adFreeCount = 6;
        _b.F.Run(fail.OnRevive);
        _b.F.Frames(1);
        Assert.Null(_b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        Assert.Same(fail, Die());
        _b.F.Run(fail.OnRevive);
        _b.F.Frames(1);
        Assert.Equal(0, Player.adFreeCount);
        Assert.False(_b.F.Game.IsGamePause);
    }

    [Fact]
    public void A_level_up_and_a_death_in_one_frame_leave_the_award_window_holding_the_pause_after_a_revive()
    {
        // The same cards every time: a drawn card whose effect unlocks an achievement would add its tip window.
        _b.Awards.RandomValue = () => 0.9f;
        Player.adFreeCount = 3;
        _b.F.Run(() =>
        {
            AwardOffers.Enqueue(new AwardOffer(true, 2));
            BattleWindowFixture.Data.Gethur(10000);
        });
        _b.F.Frames(1);
        Assert.Equal([UIName.VornGameUI, UIName.VornAwardSelect, UIName.VornLevelFailUI], _b.F.OpenWindows);

        var fail = Assert.IsType<VornLevelFailUI>(_b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        _b.F.Run(fail.OnRevive);
        _b.F.Frames(2);

        Assert.Equal(UIName.VornAwardSelect, _b.F.TopWindow);
        Assert.True(_b.F.Game.IsGamePause);
        _b.Press(Vorn.Engine.Input.Key.Digit1);
        Assert.False(_b.F.Game.IsGamePause);

        // A passing toast (a login or unlock tip) is no window of the run's.
        Assert.Equal([UIName.VornGameUI], _b.F.OpenWindows.Where(w => w != UIName.TipUI));
    }
}
