/*
 * Follows a rewarded ad from request to reward through AdMng and DesktopAdService. Tests that call
 * Start boot the menu, then swap in a service they move with Advance and a dispatcher that only
 * fills _queue; RunQueue then stands for the next frame, where the reward is granted. The last two
 * tests keep the service that the boot installed and let menu frames drive it, so they also cover
 * the break window.
 */
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Game.Tests.Menus;

namespace Vorn.Game.Tests.Platform.Ads;

/// <summary>The ad facade over the desktop service, with the service's clock and the main-thread queue in the test's hands.</summary>
public sealed class AdFlowTests : IDisposable
{
    private readonly MenuFixture _menu = new();
    /// <summary>
    /// Filled by the _queue.Add delegate passed to Init, so a test can look at the state between
    /// the end of an ad and its grant.
    /// </summary>
    private readonly List<Action> _queue = new();
    /// <summary>
    /// Null until Start runs. Tests that only boot the menu take the service from AdMng instead.
    /// </summary>
    private DesktopAdService _service = null!;

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// With the defaults an ad is ready after 1 s and ends 3 s after it is shown. With fill false
    /// each load fails and is tried again 4 s later.
    /// </summary>
    private AdMng Start(bool fill = true, float breakSeconds = 3f)
    {
        _menu.Boot();
        _service = new DesktopAdService(new AdSettings { LoadSeconds = 1f, BreakSeconds = breakSeconds, RetrySeconds = 4f, Fill = fill });
        // The boot has already initialised AdMng with a service of its own, so this call has to
        // come after it to put the test's service and queue in place.
        AdMng.Instance.Init(_service, _queue.Add);
        return AdMng.Instance;
    }

    /// <summary>Runs what the main-thread queue holds, as the next frame would.</summary>
    private int RunQueue()
    {
        // Copied and cleared before running, so an action that queues another does not change the
        // list being walked. The new one waits for the next call and is not in the returned count.
        var items = _queue.ToArray();
        _queue.Clear();
        _menu.Run(() =>
        {
            foreach (var a in items)
            {
                a();
            }
        });
        return items.Length;
    }

    private string TipText => ((TipUI?)_menu.Ui.GetUIByName(UIName.TipUI))?.ShowMsgText?.Value ?? "(no tip)";

    /// <summary>
    /// Registers a bare window root under the template path of the name, so UIHelp.Open can find
    /// it. The factory builds a new object on each call.
    /// </summary>
    private static void RegisterStandIn(string name) => Resources.RegisterPrefab(UIName.TemplatePath(name), () =>
    {
        MenuKit.WindowRoot<BaseUI>(name, out var root);
        return root.GameObject;
    });

    /// <summary>
    /// Every row starts from a paused game, so a final time scale of 0 means still paused and 1
    /// means that closing early resumed it.
    /// </summary>
    public static TheoryData<RewardedAdFrom, bool, string?, int, int, int, float> CompletionCases => new()
    {
        // source, watched to the end, window open during the ad, money gained, ad-free gained, ads counted, time scale after (paused before)
        { RewardedAdFrom.GetCash, true, null, 500, 0, 1, 0f },
        { RewardedAdFrom.AdFree, true, null, 0, 3, 1, 0f },
        { RewardedAdFrom.GetCash, false, null, 0, 0, 0, 1f },               // closed early: resumes, grants nothing
        { RewardedAdFrom.Revive, false, "VornLevelFailUI", 0, 0, 0, 0f },   // never resumes under the fail window
        { RewardedAdFrom.ResetAward, false, "VornAwardSelect", 0, 0, 0, 0f },
        { RewardedAdFrom.ResetAward, true, null, 0, 0, 1, 0f },             // the award window has gone: counted, nothing drawn
    };

    [Theory]
    [MemberData(nameof(CompletionCases))]
    public void Every_accepted_request_completes_once_with_its_reward_or_without(RewardedAdFrom from, bool watched, string? window, int money, int adFree, int counted, float timeScale)
    {
        var ads = Start();
        if (window is not null)
        {
            RegisterStandIn(window);
            _menu.Run(() => UIHelp.Open(window));
        }

        var slot = DataMng.Instance.RoleSlotData;
        var player = DataMng.Instance.VornPlayerData;
        (int money0, int free0, int ads0) = (slot.moneyNum, player.adFreeCount, slot.playerWatchADTime);
        // Lets the 1 s load finish; a request made earlier would be refused.
        _service.Advance(1f);
        _menu.Run(() => GameManager.Instance!.PauseGame());

        Assert.True(_menu.Run(() => ads.ShowRewarded(from)));
        Assert.True(ads.IsPending);
        if (watched)
        {
            // 2.9 s is just short of the 3 s break, so nothing may be queued yet. The next 0.2 s
            // makes 3.1 s and ends it.
            _service.Advance(2.9f);
            Assert.Empty(_queue);
            _service.Advance(0.2f);
        }
        else
        {
            _service.Advance(1f);
            _service.CloseBreak();
            // Closing twice must not complete twice; the count of 1 from RunQueue below checks
            // that.
            _service.CloseBreak();
        }

        // Nothing is granted on the service's side; the grant waits for the main thread.
        Assert.Equal(money0, slot.moneyNum);
        Assert.Equal(1, RunQueue());
        Assert.False(ads.IsPending);
        Assert.Equal(money0 + money, slot.moneyNum);
        Assert.Equal(free0 + adFree, player.adFreeCount);
        Assert.Equal(ads0 + counted, slot.playerWatchADTime);
        Assert.Equal(timeScale, Time.TimeScale);
        // Ten seconds is well past the 3 s break, so a countdown still running after an early
        // close would show up as a second completion.
        _service.Advance(10f);
        Assert.Equal(0, RunQueue());
    }

    [Fact]
    public void A_second_request_while_one_is_pending_is_refused_and_only_the_first_grants()
    {
        var ads = Start();
        _service.Advance(1f);
        int money0 = DataMng.Instance.RoleSlotData.moneyNum;

        Assert.True(_menu.Run(() => ads.ShowRewarded(RewardedAdFrom.GetCash)));
        Assert.False(_menu.Run(() => ads.ShowRewarded(RewardedAdFrom.AdFree)));
        _service.Advance(3f);
        RunQueue();

        // The refused request leaves the source at GetCash, so the ad that ends pays 500 money and
        // no ad-free uses.
        Assert.Equal(RewardedAdFrom.GetCash, ads.from);
        Assert.Equal(money0 + 500, DataMng.Instance.RoleSlotData.moneyNum);
        Assert.Equal(0, DataMng.Instance.VornPlayerData.adFreeCount);
        Assert.Equal(1, DataMng.Instance.RoleSlotData.playerWatchADTime);
    }

    [Fact]
    public void With_no_ad_available_a_tip_says_so_nothing_is_spent_and_a_failed_load_is_tried_again()
    {
        var ads = Start(fill: false);
        _service.Advance(1f);
        Assert.Equal(1, _service.FailedLoads);
        var slot = DataMng.Instance.RoleSlotData;
        int money0 = slot.moneyNum;

        Assert.False(_menu.Run(() => ads.ShowRewarded(RewardedAdFrom.GetCash)));
        _menu.Frames(1);

        Assert.Equal(StringManager.Instance!.GetStr(AdMng.NoAdTipId), TipText);
        // Two empty strings would pass the comparison above, so this makes sure the tip id really
        // has a text.
        Assert.NotEqual("", TipText);
        Assert.False(ads.IsPending);
        Assert.Equal(money0, slot.moneyNum);
        Assert.Equal(0, slot.playerWatchADTime);
        Assert.Empty(_queue);

        // The refused request started a load of its own; failed loads keep being retried.
        _service.Advance(1f);
        Assert.Equal(2, _service.FailedLoads);
        // The second load has just failed. 4.1 s passes the 4 s retry wait and one more second
        // lets the third load fail.
        _service.Advance(4.1f);
        _service.Advance(1f);
        Assert.Equal(3, _service.FailedLoads);
    }

    [Fact]
    public void A_request_before_the_first_load_has_finished_is_refused_and_the_ad_is_ready_once_loaded()
    {
        var ads = Start();
        Assert.False(_menu.Run(() => ads.ShowRewarded(RewardedAdFrom.AdFree)));
        // Half of the 1 s load. The 0.6 s that follows brings it to 1.1 s, past the end.
        _service.Advance(0.5f);
        Assert.False(ads.IsRewardedAvailable());
        _service.Advance(0.6f);
        Assert.True(ads.IsRewardedAvailable());
        Assert.True(_menu.Run(() => ads.ShowRewarded(RewardedAdFrom.AdFree)));
        Assert.False(ads.IsRewardedAvailable());
    }

    [Fact]
    public void A_break_over_the_paused_battle_shows_counts_down_on_real_time_and_closes()
    {
        _menu.Boot();
        var ads = AdMng.Instance;
        var service = (DesktopAdService)ads.Service!;
        // 90 frames are 1.5 s at 60 a second, time for the booted service to load its ad.
        _menu.Frames(90);
        _menu.Run(() => GameManager.Instance!.PauseGame());

        Assert.True(_menu.Run(() => ads.ShowRewarded(RewardedAdFrom.AdFree)));
        _menu.Frames(3);
        var window = _menu.Ui.GetUIByName(UIName.VornAdBreakUI)!;
        Assert.True(window.CanClick);
        Assert.Equal(1f, window.GetComponent<Vorn.Engine.UI.CanvasGroup>()!.Alpha);
        // The time scale is 0 here, so a countdown on game time would never end. The 10 spare
        // frames let the window close.
        _menu.Frames((int)(service.BreakSeconds * 60) + 10);

        Assert.Null(_menu.Ui.GetUIByName(UIName.VornAdBreakUI));
        Assert.Equal(VornGameConfig.AdFreeRewardCount, DataMng.Instance.VornPlayerData.adFreeCount);
        Assert.Equal(0f, Time.TimeScale); // a watched ad grants; it does not resume the game
    }

    [Fact]
    public void The_desktop_break_opens_its_window_counts_down_and_closes_it_at_the_end()
    {
        _menu.Boot();
        var ads = AdMng.Instance;
        Assert.True(ads.IsInit());
        var service = Assert.IsType<DesktopAdService>(ads.Service);
        _menu.Frames(90);
        Assert.True(ads.IsRewardedAvailable());

        Assert.True(_menu.Run(() => ads.ShowRewarded(RewardedAdFrom.AdFree)));
        _menu.Frames(30);
        var window = _menu.Ui.GetUIByName(UIName.VornAdBreakUI);
        Assert.NotNull(window);
        // 30 frames are 0.5 s of the break, with 0.1 s allowed either way.
        Assert.InRange(service.RemainingSeconds, service.BreakSeconds - 0.6f, service.BreakSeconds - 0.4f);

        _menu.Frames((int)(service.BreakSeconds * 60) + 40);
        Assert.Null(_menu.Ui.GetUIByName(UIName.VornAdBreakUI));
        Assert.Equal(VornGameConfig.AdFreeRewardCount, DataMng.Instance.VornPlayerData.adFreeCount);
        Assert.Equal(1, DataMng.Instance.RoleSlotData.playerWatchADTime);
    }
}
