/*
 * Checks the talent panel and the achievements against live player data, the text on screen and
 * the saved slot. Tests boot the menus first, then change RoleSlotData, then open a window or call
 * a method on the game's thread of frames through MenuFixture. A saved slot is checked by loading
 * a new RoleSlotData from storage, which separates a stored change from one held in memory. The
 * theories keep their thresholds and prices in tables, with rows on both sides of a limit.
 */
using Quillmark.EventManager;
using Quillmark.UI;

namespace Vorn.Game.Tests.Menus;

public sealed class TalentPanelTests : IDisposable
{
    private readonly MenuFixture _menu = new();
    /// <summary>
    /// Counts cash events through the handler registered in the constructor. The unlock test sets
    /// it back to zero just before the click, so earlier events do not count.
    /// </summary>
    private int _cashEvents;

    public TalentPanelTests() => ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornOnCashChanged, _ => _cashEvents++);

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Falls back to a readable text when no tip window exists, so a missing tip shows up as a
    /// failed comparison instead of a null reference.
    /// </summary>
    private string TipText => ((TipUI?)_menu.Ui.GetUIByName(UIName.TipUI))?.ShowMsgText?.Value ?? "(no tip)";

    /// <summary>
    /// Needs a booted menu. Tests that arrange player data do so before this call, so the cards are
    /// first drawn from that data.
    /// </summary>
    private RoleSkillUIPanel Open()
    {
        var ui = _menu.Run(() => UIHelp.Open(UIName.RoleSkillUIPanel))!;
        _menu.Frames(30);
        return ui.GetComponent<RoleSkillUIPanel>()!;
    }

    [Fact]
    public void Cards_come_in_display_order_with_their_price_or_how_they_are_earned()
    {
        _menu.Boot();
        var panel = Open();

        // List position and skill id differ: index 2 holds skill 14, the one earned by ads, which
        // is why its text is checked below. Index 0 is skill 1, which starts selected.
        Assert.Equal([1, 16, 14, 15, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13], panel.items.Select(i => i.skillId));
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuStrings.Get(MenuStrings.Price), 3000), panel.items[0].PriceTxt!.Value);
        Assert.Equal("Locked: 0/10 ads", panel.items[2].PriceTxt!.Value);
        Assert.True(panel.items[0].selectNode!.ActiveSelf);
        Assert.True(panel.UnlockBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Every_talent_card_shows_an_icon_of_its_own()
    {
        ArtRegistry.Install(); // as start-up does: the generated art by resource path
        _menu.Boot();
        var panel = Open();
        // Maps a picture's pixels to the first skill that used it, so a repeated icon can name
        // both cards.
        var pictures = new Dictionary<string, int>();
        foreach (var card in panel.items)
        {
            var sprite = card.IconImg!.Sprite;
            Assert.NotNull(sprite);
            Assert.True(ArtRegistry.Exists(SkillUnlock.IconPath(card._info!)), SkillUnlock.IconPath(card._info!));
            Assert.Same(Vorn.Engine.Resources.Load<Vorn.Engine.Rendering.Sprite>(SkillUnlock.IconPath(card._info!)), sprite);

            // Tell the pictures apart by their pixels, not their names.
            var pixels = new System.Text.StringBuilder();
            for (int y = 0; y < (int)sprite!.Rect.Height; y++)
            {
                // Reads from the sprite's own rectangle, so sprites sharing one texture are
                // compared by their own area.
                for (int x = 0; x < (int)sprite.Rect.Width; x++)
                {
                    // The comma keeps neighbouring hashes apart: without it 1 then 23 would read
                    // the same as 12 then 3.
                    pixels.Append(sprite.Texture.GetPixel((int)sprite.Rect.X + x, (int)sprite.Rect.Y + y).GetHashCode()).Append(',');
                }
            }

            // The message is built after TryAdd has run, so the key is present by then; on a clash
            // the lookup gives the earlier card's skill.
            Assert.True(pictures.TryAdd(pixels.ToString(), card.skillId), $"skill {card.skillId} has the same icon as skill {pictures.GetValueOrDefault(pixels.ToString())}");
        }

        // Every card added one entry or failed above, so this pins the number of cards at 16.
        Assert.Equal(16, pictures.Count);
    }

    /// <summary>
    /// Reaching the count does not grant the skill: 12 ads without ownership still reads as ready
    /// to unlock. Ownership wins over the counters, as skill 15 with 0 falls reads as owned.
    /// </summary>
    public static TheoryData<int, int, int, bool, string, string> StateCases => new()
    {
        // skill, ads watched, times fallen, owned, English, Chinese
        { 14, 3, 0, false, "Locked: 3/10 ads", "广告解锁 3/10" },
        { 14, 12, 0, false, "Ready to unlock", "可以解锁" },
        { 14, 12, 0, true, "Owned", "已拥有" },
        { 15, 0, 9, false, "Locked: 9/10 falls", "阵亡解锁 9/10" },
        { 15, 0, 10, false, "Ready to unlock", "可以解锁" },
        { 15, 0, 0, true, "Owned", "已拥有" },
        { 1, 0, 0, false, "Price: 3000", "价格：3000" },
        { 1, 0, 0, true, "Owned", "已拥有" },
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void Each_card_says_what_is_true_of_its_skill_in_both_languages(int skill, int ads, int deaths, bool owned, string en, string zh)
    {
        _menu.Boot();
        var slot = DataMng.Instance.RoleSlotData;
        slot.playerWatchADTime = ads;
        slot.playerDeathTime = deaths;
        if (owned)
        {
            slot.AddSkill(skill);
        }

        var panel = Open();
        var card = panel.items.Single(i => i.skillId == skill);
        Assert.Equal(en, card.PriceTxt!.Value);
        Assert.Equal(!owned, card.lockNode!.ActiveSelf);

        // Sets the language field directly, so the list is refreshed by hand before the Chinese
        // text is read.
        StringManager.Instance!.languageType = LanguageType.Chinese;
        _menu.Run(panel.RefreshSkillList);
        Assert.Equal(zh, card.PriceTxt.Value);
    }

    /// <summary>
    /// Pairs of rows sit either side of a limit: 2999 fails and 3000 buys skill 1, leaving 0. Skill
    /// 2 costs 1500, so 9000 becomes 7500 once the stars suffice. Skills 14 and 15 leave the money
    /// at 10.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool, int> UnlockCases => new()
    {
        // skill, money, warrior stars, ads watched, deaths, unlocked, money after
        { 1, 2999, 1, 0, 0, false, 2999 },   // frame-rate skill: short of money
        { 1, 3000, 1, 0, 0, true, 0 },
        { 2, 9000, 2, 0, 0, false, 9000 },   // weapon skill: the warrior needs 3 stars whatever the money
        { 2, 9000, 3, 0, 0, true, 7500 },
        { 14, 10, 1, 9, 0, false, 10 },      // ad skill: free after 10 ads
        { 14, 10, 1, 10, 0, true, 10 },
        { 15, 10, 1, 0, 10, true, 10 },      // death skill: free after 10 deaths
        { 15, 10, 1, 0, 9, false, 10 },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void Unlocking_pays_or_earns_and_the_panel_shows_the_new_state_at_once(int skill, int money, int warriorStars, int ads, int deaths, bool unlocked, int moneyAfter)
    {
        _menu.Boot();
        var slot = DataMng.Instance.RoleSlotData;
        slot.moneyNum = money;
        slot.PlayerOwn[1] = warriorStars;
        slot.playerWatchADTime = ads;
        slot.playerDeathTime = deaths;
        var panel = Open();
        _menu.Run(() => panel.SetSelectId(skill));
        _cashEvents = 0;

        _menu.Run(panel.OnClickUnlockBtn);
        _menu.Frames(1);

        Assert.Equal(unlocked, slot.CheckSkillUnlock(skill));
        Assert.Equal(moneyAfter, slot.moneyNum);
        // One text covers each refusal, whether money, stars, ads or deaths fall short; another
        // covers each success.
        Assert.Equal(MenuStrings.Get(unlocked ? 5002 : 5001), TipText);
        Assert.Equal(!unlocked, panel.UnlockBtn!.GameObject.ActiveSelf);
        var card = panel.items.Single(i => i.skillId == skill);
        Assert.Equal(!unlocked, card.lockNode!.ActiveSelf);
        // An event is due just when money changed hands. Skill 1 bought for 3000 expects one,
        // while skill 14 earned with 10 ads expects none.
        Assert.Equal(unlocked && money != moneyAfter ? 1 : 0, _cashEvents);
        var saved = new RoleSlotData();
        StorageHelp.Load(ref saved);
        Assert.Equal(unlocked, saved.PlayerOwnSkill.Contains(skill));
        // The test assigned the money directly, so storage is held to that amount only where a
        // successful unlock has saved the slot.
        if (unlocked)
        {
            Assert.Equal(moneyAfter, saved.moneyNum);
        }
    }

    [Fact]
    public void Opening_selects_skill_one_every_time()
    {
        _menu.Boot();
        var panel = Open();
        _menu.Run(() => panel.SetSelectId(9));
        _menu.Run(() => UIHelp.Close(UIName.RoleSkillUIPanel));
        _menu.Frames(30);
        Open();
        // Reads the panel object from the first opening, so the test also relies on that same
        // object being back at skill 1 after the window was closed and reopened.
        Assert.Equal(1, panel.selectId);
    }
}

public sealed class AchievementTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    private string TipText => ((TipUI?)_menu.Ui.GetUIByName(UIName.TipUI))?.ShowMsgText?.Value ?? "(no tip)";

    /// <summary>
    /// Builds the expected tip from the achievement table and the string table, so it can be called
    /// only once the menus are booted.
    /// </summary>
    private static string UnlockTip(int id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, MenuStrings.Get(5156),
        MenuStrings.Get(TemplateManager.Instance!.GetTemp<Achievement>()!.GetAchievementInfo(id)!.name));

    /// <summary>
    /// The money rows rest on a starting balance of 1000: adding 4000 gives 5000 and adding 999
    /// gives 1999. The latter is one short of the 2000 that unlocks achievement 10.
    /// </summary>
    public static TheoryData<string, int[]> TriggerCases => new()
    {
        // what changes, achievements unlocked in order
        { "money 5000", [10, 11] },
        { "money 1999", [] },
        { "run with 1000 kills", [1, 2] },
        { "death", [6] },
        { "stage index 1", [14] },
        { "stage index 9", [14, 15, 16] },
        { "second hero", [20] },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void Each_kind_unlocks_at_its_threshold_in_table_order_and_is_saved_at_once(string change, int[] expected)
    {
        _menu.Boot();
        var slot = DataMng.Instance.RoleSlotData;
        Assert.Empty(slot.PlayerOwnAchievement);
        _menu.Run(() =>
        {
            // A label with no case here changes nothing, so a new table row needs a case of its
            // own; with an empty expected list it would otherwise pass untested.
            switch (change)
            {
                case "money 5000":
                    slot.AddMoney(4000);
                    break;
                case "money 1999":
                    slot.AddMoney(999);
                    break;
                case "run with 1000 kills":
                    slot.RecordRunEnd(new RunSummary(true, 0, 60f, 1000, false, 1, 0, 0));
                    break;
                case "death":
                    // The battle counts a death on the record; the next change runs the checks.
                    slot.playerDeathTime++;
                    slot.SetSelectRole(1);
                    break;
                case "stage index 1":
                    slot.SetLevel(1);
                    break;
                case "stage index 9":
                    slot.SetLevel(9);
                    break;
                case "second hero":
                    slot.AddRole(4);
                    break;
            }
        });

        // Compares sequences, so the order of unlocking counts as well as the set.
        Assert.Equal(expected, slot.PlayerOwnAchievement);
        // The test never asks for a save, so the change itself must have stored the unlocks.
        var saved = new RoleSlotData();
        StorageHelp.Load(ref saved);
        Assert.Equal(expected, saved.PlayerOwnAchievement);
    }

    [Fact]
    public void Several_unlocks_show_their_tips_one_after_another_in_table_order()
    {
        _menu.Boot();
        _menu.Run(() => DataMng.Instance.RoleSlotData.SetLevel(9));
        // One SetLevel call earns 14, 15 and 16 together, and the tips queue up. After each 100
        // frames the next one must be showing; with the third on screen the queue is empty.
        _menu.Frames(2);
        Assert.Equal(UnlockTip(14), TipText);
        _menu.Frames(100);
        Assert.Equal(UnlockTip(15), TipText);
        _menu.Frames(100);
        Assert.Equal(UnlockTip(16), TipText);
        Assert.Equal(0, AchievementManager.Instance!.PendingTips);
    }

    [Fact]
    public void Spending_money_never_locks_an_achievement_again()
    {
        _menu.Boot();
        var slot = DataMng.Instance.RoleSlotData;
        _menu.Run(() => slot.AddMoney(1000));
        Assert.Contains(10, slot.PlayerOwnAchievement);
        // 1000 plus 1000 reaches the 2000 that achievement 10 needs; spending 1500 leaves 500,
        // well below it, and the unlock must stay.
        _menu.Run(() => slot.SpendMoney(1500));
        Assert.Contains(10, slot.PlayerOwnAchievement);
    }

    [Fact]
    public void The_window_lists_each_achievement_once_however_often_it_opens_and_marks_the_locked_ones()
    {
        _menu.Boot();
        _menu.Run(() => DataMng.Instance.RoleSlotData.SetLevel(1));
        VornAchievementUI? ui = null;
        // Two full open and close rounds come before the opening that is checked. If rows were
        // added afresh each time, the third opening would show 72 instead of 24.
        for (int i = 0; i < 2; i++)
        {
            ui = (VornAchievementUI)_menu.Run(() => UIHelp.Open(UIName.VornRoleAchievement))!;
            _menu.Frames(30);
            _menu.Run(() => UIHelp.Close(UIName.VornRoleAchievement));
            _menu.Frames(30);
        }

        ui = (VornAchievementUI)_menu.Run(() => UIHelp.Open(UIName.VornRoleAchievement))!;
        _menu.Frames(5);
        Assert.Equal(24, ui.items.Count);
        // Counting the children as well catches row objects left in the window but dropped from
        // the list.
        Assert.Equal(24, ui.root!.Transform.ChildCount);
        Assert.Equal(Enumerable.Range(1, 24), ui.items.Select(i => i.info!.id));
        // Ids start at 1, so index 13 is achievement 14, which stage index 1 unlocked, and index
        // 14 is achievement 15, still locked.
        Assert.False(ui.items[13].LockImage!.ActiveSelf);
        Assert.True(ui.items[14].LockImage!.ActiveSelf);
    }
}
