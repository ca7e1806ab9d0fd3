/*
 * Tests the hero shop: what a roll costs and grants, how the roulette runs, how a chosen hero is
 * saved, and the star figures of the radar and the details panel. OpenShop boots the menu and
 * opens the shop; a test then calls the shop's click handlers through the fixture and runs frames
 * to play the roulette. A roll changes the shared role slot at once, while the marker and the tip
 * follow over the next seconds, so data and display are checked at different moments. Tests that
 * need a certain hero replace RoleSlotData.RandomIndex with a constant position in the pool.
 */
using Quillmark.EventManager;
using Quillmark.UI;

namespace Vorn.Game.Tests.Menus;

public sealed class RoleShopTests : IDisposable
{
    private readonly MenuFixture _menu = new();
    private int _cashEvents;

    public RoleShopTests()
    {
        ArtRegistry.Install();
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornOnCashChanged, _ => _cashEvents++);
    }

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Falls back to a marker text when the tip window is not open or has no text yet, so a test
    /// can compare it without null checks.
    /// </summary>
    private string TipText => ((TipUI?)_menu.Ui.GetUIByName(UIName.TipUI))?.ShowMsgText?.Value ?? "(no tip)";

    private VornRoleShop OpenShop()
    {
        _menu.Boot();
        var ui = _menu.Run(() => UIHelp.Open(UIName.VornRoleShop))!;
        _menu.Frames(30);
        return ui.GetComponent<VornRoleShop>()!;
    }

    /// <summary>
    /// Loads into a fresh object, so the answer comes from storage and not from the slot in memory.
    /// </summary>
    private static int SavedMoney()
    {
        var saved = new RoleSlotData();
        StorageHelp.Load(ref saved);
        return saved.moneyNum;
    }

    /// <summary>
    /// The first two rows stand on either side of the price: 499 is refused and 500 is just enough.
    /// 1200 leaves 700, so one click pays once. With nothing left to roll, even 5000 stays
    /// untouched.
    /// </summary>
    public static TheoryData<int, bool, int, int, int> RollCases => new()
    {
        // money, every hero at five stars, tip id (0: none), money after, money events
        { 499, false, 5004, 499, 0 },
        { 500, false, 0, 0, 1 },
        { 1200, false, 0, 700, 1 },
        { 5000, true, 5005, 5000, 0 },
    };

    [Theory]
    [MemberData(nameof(RollCases))]
    public void A_roll_is_refused_with_its_tip_or_paid_once_through_the_spending_operation(int money, bool allMaxed, int tipId, int moneyAfter, int events)
    {
        var shop = OpenShop();
        var slot = DataMng.Instance.RoleSlotData;
        slot.moneyNum = money;
        if (allMaxed)
        {
            // The stars are written after the shop has opened, so the refusal must follow the slot
            // as it is at the click.
            for (int id = 1; id <= 12; id++)
            {
                slot.PlayerOwn[id] = RoleSlotData.ROLE_MAX_STAR;
            }
        }

        // The sum rises by one whether the roll grants a new hero (0 to 1 star) or another star
        // for an owned one, so the drawn hero need not be known.
        int stars = slot.PlayerOwn.Values.Sum();
        // Cleared just before the click, so money events from booting and opening do not count.
        _cashEvents = 0;
        _menu.Run(shop.OnClickBuyRole);
        _menu.Frames(2);

        Assert.Equal(moneyAfter, slot.moneyNum);
        Assert.Equal(events, _cashEvents);
        Assert.Equal(tipId != 0 ? stars : stars + 1, slot.PlayerOwn.Values.Sum());
        Assert.Equal(tipId == 0, shop.bShowAnim);
        if (tipId != 0)
        {
            Assert.Equal(MenuStrings.Get(tipId), TipText);
            Assert.Contains(_menu.Game.Backend.SilentAudio.Played, n => n.Contains("ErrorTip", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(moneyAfter, SavedMoney());
        }
    }

    /// <summary>
    /// The marker moves on every 0.4 seconds. At 5.95 seconds 14 steps are done, and 14 − 12 gives
    /// position 2 of the second lap; at 6.01 it is 15 steps, which is position 3, the drawn one,
    /// and the roll ends.
    /// </summary>
    public static TheoryData<float, int, int, int, bool> RouletteCases => new()
    {
        // seconds into the roll, rollable heroes, drawn position, marked position, roll ended
        { 0f, 12, 3, 0, false },
        { 0.39f, 12, 3, 0, false },
        { 0.41f, 12, 3, 1, false },
        { 4.8f, 12, 3, 11, false },   // the end of the first lap stays on the last hero
        { 4.85f, 12, 3, 0, false },   // second lap
        { 5.95f, 12, 3, 2, false },
        { 6.01f, 12, 3, 3, true },    // (12 + 3) × 0.4: on the drawn hero
        { 0.2f, 1, 0, 0, false },
        { 0.41f, 1, 0, 0, true },     // one hero left: the roll ends right after the first lap
    };

    [Theory]
    [MemberData(nameof(RouletteCases))]
    public void The_marker_runs_one_lap_then_stops_on_the_drawn_hero(float t, int n, int drawn, int mark, bool ended)
    {
        Assert.Equal(mark, VornRoleShop.RouletteMark(t, n, drawn, out bool end));
        Assert.Equal(ended, end);
    }

    [Fact]
    public void A_roll_grants_at_once_and_ends_with_the_hero_tip_after_the_roulette_time()
    {
        var shop = OpenShop();
        RoleSlotData.RandomIndex = _ => 2; // the third hero below five stars: role 3
        int n = shop._rollRoleItems.Count;

        _menu.Run(shop.OnClickBuyRole);
        Assert.Equal(1, DataMng.Instance.RoleSlotData.GetRoleStar(3));
        _menu.Frames(1);
        Assert.False(shop.RollRoleBtn!.Interactable);
        // The draw at position 2 ends after n + 2 steps. With twelve heroes and 0.4 seconds a step
        // that is about 336 frames at 60 a second; the wait stops 7 short, and the 12 frames after
        // the check carry it past the end.
        _menu.Frames((int)((n + 2) * VornRoleShop._animSelectNextSpeed * 60) - 7);
        Assert.True(shop.bShowAnim);
        _menu.Frames(12);

        Assert.False(shop.bShowAnim);
        var name = MenuStrings.Get(TemplateManager.Instance!.GetTemp<RoleTemplate>()!.GetTRoleInfo(3)!.name);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuStrings.Get(1001), name), TipText);
        Assert.True(shop.RollRoleBtn!.Interactable);
        Assert.Equal(3, shop._selectRoleId);
    }

    [Fact]
    public void The_achievement_a_new_hero_completes_shows_after_the_roll_reveals_the_hero()
    {
        var shop = OpenShop();
        var slot = DataMng.Instance.RoleSlotData;
        Assert.Single(slot.PlayerOwn); // the Warrior alone: a second hero completes "Company"
        RoleSlotData.RandomIndex = _ => 2;
        var row = TemplateManager.Instance!.GetTemp<Achievement>()!.GetAchievementInfo(20)!;
        string company = string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuStrings.Get(5156), MenuStrings.Get(row.name));
        string hero = string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuStrings.Get(1001),
            MenuStrings.Get(TemplateManager.Instance.GetTemp<RoleTemplate>()!.GetTRoleInfo(3)!.name));

        _menu.Run(shop.OnClickBuyRole);
        Assert.True(slot.IsAchievementUnLock(20)); // earned and saved at once
        var seen = new List<string>();
        // Runs 720 frames one at a time, because a longer jump could miss a tip that comes and
        // goes in between.
        for (int i = 0; i < 60 * 12; i++)
        {
            _menu.Frames(1);
            // Notes the text when it changes, so a tip that stays up counts once, while one that
            // returned after a gap would be listed twice and fail the comparison.
            if (seen.Count == 0 || seen[^1] != TipText)
            {
                seen.Add(TipText);
            }
        }

        seen.RemoveAll(t => t == "(no tip)");
        Assert.Equal([hero, company], seen);
    }

    [Fact]
    public void Choosing_saves_only_an_owned_hero_and_a_roll_to_five_stars_marks_it_for_good()
    {
        var shop = OpenShop();
        var slot = DataMng.Instance.RoleSlotData;
        // Items are in role order from 0, so item 1 is role 2, which is not owned yet. The button
        // is disabled, and calling the handler directly must be refused as well.
        _menu.Run(() => shop._roleItems[1].OnClickSelect());
        Assert.False(shop.ChooseRoleBtn!.Interactable);
        _menu.Run(shop.ChooseRole);
        Assert.Equal(1, slot.selectRoleId);

        // One star below the limit, so a single roll completes the hero, and 500 pays for exactly
        // that roll.
        slot.PlayerOwn[2] = 4;
        slot.moneyNum = 500;
        RoleSlotData.RandomIndex = count => 1; // role 2 is second in the pool
        _menu.Run(shop.OnClickBuyRole);
        // Position 1 ends after 13 steps of 0.4 seconds, about 312 frames, so 600 are enough for
        // the roulette to finish.
        _menu.Frames(600);
        Assert.Equal(5, slot.GetRoleStar(2));
        Assert.DoesNotContain(shop._roleItems[1], shop._rollRoleItems);
        Assert.True(shop._roleItems[1].animImage!.ActiveSelf);

        _menu.Run(() => shop._roleItems[1].OnClickSelect());
        Assert.True(shop.ChooseRoleBtn!.Interactable);
        _menu.Run(shop.ChooseRole);
        var saved = new RoleSlotData();
        StorageHelp.Load(ref saved);
        Assert.Equal(2, saved.selectRoleId);
        Assert.True(shop._roleItems[1].chooseImage!.ActiveSelf);
        Assert.False(shop._roleItems[0].chooseImage!.ActiveSelf);
    }

    [Fact]
    public void Closing_the_shop_during_a_roll_stops_the_roulette_but_keeps_the_hero()
    {
        var shop = OpenShop();
        RoleSlotData.RandomIndex = _ => 4;
        _menu.Run(shop.OnClickBuyRole);
        _menu.Frames(30);
        _menu.Run(shop.OnClickCloseUI);
        // Position 4 would end after 16 steps, about 384 frames. With the 30 before closing, 430
        // have run, so a roulette that was still going would have shown its tip by now.
        _menu.Frames(400);

        Assert.False(shop.bShowAnim);
        Assert.Equal(0f, shop._animTime);
        Assert.Equal(1, DataMng.Instance.RoleSlotData.GetRoleStar(5));
        Assert.Equal("(no tip)", TipText);
        Assert.Null(_menu.Ui.GetUIByName(UIName.VornRoleShop));
    }

    [Fact]
    public void Item_clicks_during_a_roll_change_nothing()
    {
        var shop = OpenShop();
        _menu.Run(shop.OnClickBuyRole);
        int selected = shop._selectRoleId;
        _menu.Run(() => shop._roleItems[7].OnClickSelect());
        Assert.Equal(selected, shop._selectRoleId);
        _menu.Run(shop.OnClickBuyRole);
        // The first roll has paid 500 of a starting 1000; a second one accepted during the
        // animation would leave 0.
        Assert.Equal(500, DataMng.Instance.RoleSlotData.moneyNum);
    }

    [Fact]
    public void The_radar_stays_within_range_and_the_cooldown_axis_rises_with_the_stars()
    {
        _menu.Boot();
        var values = new float[RoleRadar.AXES];
        bool formulaLeavesRange = false;
        var stars = new List<TRoleStarInfo>();
        TemplateManager.Instance!.GetTemp<RoleStarTemplate>()!.GetTRoleStarInfoItems(stars);
        float largest5 = stars.Where(r => r.starNum == 5).Max(r => r.cdRate + 1f);
        for (int role = 1; role <= 12; role++)
        {
            // Starts below the range so that the first star passes; both records begin anew for
            // each hero, as heroes are not compared with one another.
            float lastCd = -1f;
            float[] lastAll = new float[RoleRadar.AXES];
            for (int s = 1; s <= 5; s++)
            {
                Assert.True(RoleRadar.TryCompute(role, s, values));
                foreach (float v in values)
                {
                    Assert.InRange(v, 0f, 1f);
                }

                Assert.True(values[0] >= lastCd, $"role {role} cooldown axis fell at {s} stars");
                for (int a = 1; a < RoleRadar.AXES; a++)
                {
                    Assert.True(values[a] >= lastAll[a] - 1e-5f, $"role {role} axis {a} fell at {s} stars");
                }

                lastCd = values[0];
                values.CopyTo(lastAll, 0);
                // Takes the last row when a hero and star number occur more than once.
                var row = stars.Last(r => r.roleType == role && r.starNum == s);
                formulaLeavesRange |= (row.cdRate + 1f) / largest5 > 1f;
            }
        }

        // The straight formula (cooldown over the largest five-star cooldown) leaves 0–1 with the shipped data.
        Assert.True(formulaLeavesRange);
        Assert.False(RoleRadar.TryCompute(1, 6, values));
        // One line in the whole test: the lookup of six stars logs it, so the sixty lookups in the
        // loop found their rows.
        Assert.Equal(1, _menu.Game.LogCount("Can Not Find RoleStar Info"));
    }

    [Fact]
    public void The_details_preview_one_to_five_stars_and_buy_nothing()
    {
        _menu.Boot();
        var panel = (VornRoleInfoPanel)_menu.Run(() => UIHelp.Open(UIName.VornRoleInfoPanel))!;
        _menu.Frames(20);
        // Zero stars, a hero not owned, is shown as one star, the lowest step of the preview.
        _menu.Run(() => panel.SetParam(5, 0));
        Assert.Equal((5, 1), (panel.showRoleId, panel.roleStarNum));
        Assert.False(panel.DelStarBtn!.Interactable);
        Assert.Equal("1 star", panel.RoleStar!.Value);
        StringManager.Instance!.languageType = LanguageType.Chinese;
        _menu.Run(() => panel.SetParam(5, 1));
        Assert.Equal("1 星", panel.RoleStar.Value);
        StringManager.Instance.languageType = LanguageType.English;
        // Copied, because the one-star values are compared after the panel has moved on to five.
        var atOne = (float[])panel.Distances.Clone();
        // Four clicks lead from one star to five; the other two must be held at the limit.
        for (int i = 0; i < 6; i++)
        {
            _menu.Run(panel.OnClickAddRoleStar);
        }

        Assert.Equal(5, panel.roleStarNum);
        Assert.Equal("5 stars", panel.RoleStar!.Value);
        Assert.False(panel.AddStarBtn!.Interactable);
        Assert.True(panel.DelStarBtn.Interactable);
        Assert.NotEqual(atOne, panel.Distances);
        Assert.Equal(panel.Distances[0], panel.Distances[5]);
        Assert.Equal(0, DataMng.Instance.RoleSlotData.GetRoleStar(5));
    }
}
