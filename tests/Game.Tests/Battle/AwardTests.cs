/*
 * Runs the award rules from the data up to the window, on the stage run that BattleWindowFixture
 * sets up. The pool and draw tests write holdings straight into the role and slot data, then ask
 * AwardManager for its pools or for a draw. The effect tests take awards through RoleObtainAward
 * and read the changed data back. The window tests queue an AwardOffer, let a frame open the
 * panel, and then set its cards or press keys and pad buttons until it closes. The holdings, the
 * offer queue and the windows are shared state, so the order of set-up and action matters in each
 * test.
 */
using Vorn.Engine.Input;

namespace Vorn.Game.Tests.Battle;

/// <summary>The award draw, the award effects, the cards and the award window on a stage run (the Warrior holds the sword, award 1).</summary>
public sealed class AwardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each case gets its own fixture,
    /// and Dispose ends it.
    /// </summary>
    private readonly BattleWindowFixture _b = new();

    public void Dispose() => _b.Dispose();

    private static RoleData Data => BattleWindowFixture.Data;

    private AwardManager Awards => _b.Awards;

    private static RoleSlotData Slot => DataMng.Instance.RoleSlotData;

    /// <summary>"kind:level" pairs: owns hero kind (hero n carries weapon kind n) and holds its weapon at that level (0: owned, not held).</summary>
    private static void Hold(string held)
    {
        foreach (var pair in held.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            int kind = int.Parse(parts[0]);
            int level = int.Parse(parts[1]);
            // Ownership is set at level 0 too. "2:0" therefore leaves weapon 2 on offer but not in
            // hand, while "2:1" also puts it in hand.
            Slot.PlayerOwn[kind] = 1;
            if (level > 0)
            {
                Data.StarUpBullet((BulletType)kind, level);
            }
        }
    }

    /// <summary>
    /// Sorted, so the order inside a pool does not matter, while a duplicate id would still show.
    /// </summary>
    private static int[] Ids(IEnumerable<AwardInfo> pool) => pool.Select(r => r.id).Order().ToArray();

    public static TheoryData<string, int[], int[], int[]> PoolCases => new()
    {
        // owned heroes with held weapon levels; skills owned; expected weapon pool; expected evolution pool
        { "1:1 2:0", [], [1, 2], [] },                                  // a held weapon and an owned one not held
        { "1:1 2:1 3:1 4:1 5:1 6:0", [], [1, 2, 3, 4, 5], [] },         // five held: the sixth is never offered
        { "1:5", [2], [1], [13] },                                      // level 5 with its skill: evolution allowed
        { "1:5", [], [1], [] },                                         // no skill, no evolution
        { "1:9", [2], [], [13] },                                       // level 9: no level-up (the next row is the evolved form)
        { "1:10", [2], [], [] },                                        // evolved: neither
        { "1:4", [2], [1], [] },                                        // level 4 is too early to evolve
        { "1:1 7:0", [8], [1, 7], [] },                                 // a skill for a weapon not held evolves nothing
    };

    [Theory]
    [MemberData(nameof(PoolCases))]
    public void The_pools_follow_the_holdings(string held, int[] skills, int[] weaponPool, int[] powerPool)
    {
        // The run starts with the sword in hand. Both the weapons and the owned heroes are emptied
        // so that the case's string is the whole of the holdings.
        Data.LockAllBullet();
        Slot.PlayerOwn.Clear();
        Hold(held);
        Slot.PlayerOwnSkill.AddRange(skills);

        Awards.UpdateAwardPool();

        Assert.Equal(weaponPool, Ids(Awards.StarUpWeaponAwardPool));
        Assert.Equal(powerPool, Ids(Awards.PowerWeaponAwardPool));
        Assert.All(Awards.AwardPool, r => Assert.True(r.id > 100, "general awards only"));
        // The general pool keeps its 14 awards in every case: weapons and skills do not change it.
        Assert.Equal(14, Awards.AwardPool.Count);
    }

    [Fact]
    public void An_award_taken_its_most_times_leaves_the_pool_until_the_next_run()
    {
        var might = Awards.GetAwardInfo(102)!; // +10% damage, five times at most
        for (int i = 0; i < might.maxGetNum; i++)
        {
            // Each pass takes the award once, up to its own limit, so the next pool update has to
            // drop it.
            _b.F.Run(() => Awards.RoleObtainAward(102, might.value, null));
        }

        Awards.UpdateAwardPool();
        Assert.DoesNotContain(Awards.AwardPool, r => r.id == 102);
        // Five times 0.1 gives 0.5. The hero's star bonus sits in the same rate and is taken off
        // first, or counted as 0 when there is no star row; four decimals allow for float
        // rounding.
        Assert.Equal(0.5f, Data.bDamageRate - (Data.roleStarInfo?.attackRate ?? 0f), 4);

        // Clearing the award state forgets how often each award was taken, which is what brings it
        // back into the pool.
        _b.F.Run(() => Awards.ClearAwardState());
        Awards.UpdateAwardPool();
        Assert.Contains(Awards.AwardPool, r => r.id == 102);
    }

    /// <summary>
    /// In the second case 0.03 draws the evolution, 0.9 a general award, and 0.04 would be an
    /// evolution again, but one is already drawn, so that place falls to a weapon.
    /// </summary>
    public static TheoryData<float[], string> DrawCases => new()
    {
        // random numbers for the three places; pools drawn from (P evolution, W weapon, G general)
        { [0.01f, 0.01f, 0.01f], "PWW" },   // at most one evolution: the next places fall to weapons
        { [0.03f, 0.9f, 0.04f], "PGW" },
        { [0.6f, 0.5f, 0.2f], "GWW" },      // 0.5 is still a weapon place (both ends included)
        { [0.05f, 0.05f, 0.05f], "WWW" },
        { [0.9f, 0.9f, 0.9f], "GGG" },
    };

    [Theory]
    [MemberData(nameof(DrawCases))]
    public void Each_place_draws_from_its_pool_with_at_most_one_evolution(float[] randoms, string expected)
    {
        Hold("1:6 2:1 3:1");
        Slot.PlayerOwnSkill.AddRange([2, 3, 4]);
        // Sword and fireball are now both high enough to evolve, with their skills 2 and 3 owned.
        // A second evolution is thus there to be refused, and weapon 3 stays low.
        Data.StarUpBullet(BulletType.Fireball, 7);
        int next = 0;
        // One number is meant for each place; a draw that asked for a fourth would run off the
        // array and throw.
        Awards.RandomValue = () => randoms[next++];
        // Picks the first entry of a pool each time, so the check for three different ids holds
        // only if a drawn award cannot be drawn again.
        Awards.RandomIndex = _ => 0;

        var drawn = Awards.GetRandomAwardInfo(3);

        string kinds = new(drawn.Select(r => (AwardType)r.type switch
        {
            AwardType.AT_BulletPower => 'P',
            AwardType.AT_BulletObtain => 'W',
            _ => 'G',
        }).ToArray());
        Assert.Equal(expected, kinds);
        Assert.Equal(3, drawn.Select(r => r.id).Distinct().Count());
    }

    [Fact]
    public void Seeded_draws_never_repeat_an_award_or_bring_two_evolutions()
    {
        Hold("1:6 2:6 3:6");
        Slot.PlayerOwnSkill.AddRange([2, 3, 4]);
        // Raised far above the usual chance so that second evolutions would be common if nothing
        // stopped them. At one half for each of three places, about 7 draws in 8 bring one, some
        // 262 of 300, which makes 150 a loose floor.
        Awards.POWER_AWARD_PROBABILITY = 0.5f;
        Quillmark.GameRandom.SetSeed(11);
        int withPower = 0;
        for (int i = 0; i < 300; i++)
        {
            var drawn = Awards.GetRandomAwardInfo(3);
            Assert.Equal(3, drawn.Select(r => r.id).Distinct().Count());
            int power = drawn.Count(r => r.type == (int)AwardType.AT_BulletPower);
            Assert.InRange(power, 0, 1);
            withPower += power;
        }

        Assert.InRange(withPower, 150, 300); // the evolutions do come, one at a time
    }

    public static TheoryData<int, float, string, float> EffectCases => new()
    {
        // award id, value passed, the field read back, its change
        { 102, 0.1f, "bDamageRate", 0.1f },
        { 114, 0.5f, "bDamageRate", 0.03f },   // the small boost adds 0.03 whatever its value
        { 110, 1.9f, "bTrackCount", 1f },      // whole projectiles only
        { 103, 0.08f, "speedRate", 0.08f },
        { 104, 0.06f, "bCdRate", 0.06f },
        { 108, 0.5f, "appealRadius", 0.5f },
        { 107, 0.1f, "expRate", 0.1f },
    };

    [Theory]
    [MemberData(nameof(EffectCases))]
    public void An_award_changes_its_rate_and_counts_once(int id, float value, string field, float change)
    {
        // The field is found by its name in the case, so renaming it in RoleData breaks this test
        // only when it runs.
        var info = typeof(RoleData).GetField(field)!;
        // The change is measured from the present value, since the hero may start with a rate of
        // its own. Convert.ToSingle lets whole-number and float fields share the test.
        float before = Convert.ToSingle(info.GetValue(Data));

        _b.F.Run(() => Awards.RoleObtainAward(id, value, null));

        Assert.Equal(before + change, Convert.ToSingle(info.GetValue(Data)), 4);
        Assert.Equal(1, Awards.GetWeaponStarNum(id));
    }

    [Fact]
    public void Weapon_awards_add_a_level_or_evolve_and_the_money_award_pays_through_the_money_rule()
    {
        _b.F.Run(() => Awards.RoleObtainAward(1, 1f, null));
        Assert.Equal(2, Data.GetBullet(BulletType.SwordSlash)!.level);
        // For a weapon award the star number is the weapon's level, not the times taken: the sword
        // began at 1, so one award makes 2.
        Assert.Equal(2, Awards.GetWeaponStarNum(1));

        Slot.PlayerOwn[2] = 1;
        // The value passed is 2, yet the new weapon comes in at level 1: the value does not set
        // the level.
        _b.F.Run(() => Awards.RoleObtainAward(2, 2f, null));
        Assert.Equal(1, Data.GetBullet(BulletType.Fireball)!.level);
        Assert.NotNull(RoleManager.Instance!.roleLogic!.GetBulletInfo(BulletType.Fireball)); // it fires from now on

        // The sword is only at level 2 here, too early for the pool to offer this. Taking the
        // award by id does not ask the pool and goes straight to the evolved level.
        _b.F.Run(() => Awards.RoleObtainAward(13, 1f, null));
        Assert.Equal(BulletDefines.BulletPowerLevel, Data.GetBullet(BulletType.SwordSlash)!.level);

        // A hero's pick rate of one half: the award's 100 coins come in as 150.
        Assert.Equal(0f, Data.moneyRate);
        // With the money rate known to be 0, the pick rate is the one bonus left: 100 * (1 + 0.5)
        // = 150.
        Data.pickRate = 0.5f;
        int money = Slot.moneyNum;
        _b.F.Run(() => Awards.RoleObtainAward(113, 100f, null));
        Assert.Equal(money + 150, Slot.moneyNum);
    }

    /// <summary>
    /// Queues an offer and runs one frame, in which the window opens; the type check fails the test
    /// if it did not. The cards are a random draw, so tests that need certain awards replace them
    /// with SetItems.
    /// </summary>
    private VornAwardPanel OpenOffer(bool levelUp = true)
    {
        _b.F.Run(() => AwardOffers.Enqueue(new AwardOffer(levelUp, Data.level)));
        _b.F.Frames(1);
        return Assert.IsType<VornAwardPanel>(_b.F.Windows.GetUIByName(UIName.VornAwardSelect));
    }

    [Fact]
    public void Cards_show_stars_badges_and_the_evolved_weapon()
    {
        var panel = OpenOffer();
        Slot.PlayerOwnSkill.Add(2);
        Data.StarUpBullet(BulletType.SwordSlash, 5);
        // Taken before the cards are set, so that the card has one star to show.
        _b.F.Run(() => Awards.RoleObtainAward(102, 0.1f, null));
        // One card of each sort: a general award with a limit, healing, and the sword's evolution.
        _b.F.Run(() => panel.SetItems([102, 101, 13]));

        var might = panel.ItemPanels[0]!;
        Assert.True(might.ShowsStars);
        Assert.Equal((5, 1), (might.starUI!.Max, might.starUI.Count));
        // The new-award mark is off because this award was taken above; healing has not been
        // taken, so its card carries the mark.
        Assert.False(might.NewLockIcon!.ActiveSelf);

        var heal = panel.ItemPanels[1]!;
        Assert.False(heal.ShowsStars);          // healing has no stars
        Assert.True(heal.NewLockIcon!.ActiveSelf);

        var evolve = panel.ItemPanels[2]!;
        Assert.True(evolve.IsPowerMode);
        Assert.False(evolve.ShowsStars);
        var evolvedRow = ItemInfoPanel.WeaponRow(BulletType.SwordSlash, BulletDefines.BulletPowerLevel)!;
        Assert.Equal(StringManager.Instance!.GetStr(evolvedRow.name), evolve.powerText!.Value);
        // Guards the check before it: if both forms had the same name, that one would pass
        // whichever row the card used.
        Assert.NotEqual(StringManager.Instance!.GetStr(ItemInfoPanel.WeaponRow(BulletType.SwordSlash, 1)!.name), evolve.powerText.Value);
    }

    [Fact]
    public void A_level_up_card_describes_the_next_level_and_a_new_weapon_names_itself()
    {
        var panel = OpenOffer();
        Slot.PlayerOwn[2] = 1;
        // Weapon 1 is held at level 1, so its card looks to the level 2 row; weapon 2 is owned but
        // not held, so its card uses the level 1 row.
        _b.F.Run(() => panel.SetItems([1, 2]));

        var next = ItemInfoPanel.WeaponRow(BulletType.SwordSlash, 2)!;
        Assert.Equal(StringManager.Instance!.GetStr(next.desc), panel.ItemPanels[0]!.AwardTips!.Value);
        var fire = ItemInfoPanel.WeaponRow(BulletType.Fireball, 1)!;
        Assert.Contains(StringManager.Instance.GetStr(fire.name)!, panel.ItemPanels[1]!.AwardTips!.Value);
        Assert.False(panel.ItemPanels[2]!.GameObject.ActiveSelf); // two ids, two cards
    }

    [Fact]
    public void The_title_follows_the_offer_kind()
    {
        var panel = OpenOffer(levelUp: false);
        Assert.False(panel.levelUpText!.GameObject.ActiveSelf);
        Assert.True(panel.getRewardText!.GameObject.ActiveSelf);
        Assert.Equal(3, panel.ShownCount);
        Assert.True(_b.F.Game.IsGamePause);
    }

    /// <summary>
    /// The highlight starts on card 0. "Down Down Up Space" goes 1, 2, 1 and takes card 1; a digit
    /// takes its card at once, with no confirming key.
    /// </summary>
    public static TheoryData<string, int> KeyCases => new()
    {
        // keys pressed in turn, the card taken
        { "Digit1", 0 },
        { "Digit3", 2 },
        { "Down Down Enter", 2 },
        { "Down Down Up Space", 1 },
        { "Down Enter", 1 },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_choose_a_card_and_the_battle_resumes(string keys, int card)
    {
        var panel = OpenOffer();
        // Read before any key is pressed, because taking a card closes the window.
        int id = panel.ItemPanels[card]!.AwardID;
        // The count may not start at 0, as the held sword already stands at 1, so the test looks
        // for a rise of one.
        int taken = Awards.GetWeaponStarNum(id);
        foreach (var key in keys.Split(' '))
        {
            _b.Press(Enum.Parse<Key>(key));
        }

        Assert.Equal(taken + 1, Awards.GetWeaponStarNum(id));
        Assert.Null(_b.F.Windows.GetUIByName(UIName.VornAwardSelect));
        Assert.False(_b.F.Game.IsGamePause);
    }

    [Fact]
    public void The_pad_moves_and_confirms()
    {
        var panel = OpenOffer();
        int id = panel.ItemPanels[1]!.AwardID;
        _b.Press(PadButton.DpadDown);
        Assert.Equal(1, panel.Highlight);
        _b.Press(PadButton.South);
        // The sword is held at level 1 from the start, so taking it gives 2; any other award goes
        // from 0 to 1.
        Assert.Equal(1 + (id == 1 ? 1 : 0), Awards.GetWeaponStarNum(id));
        Assert.Null(_b.F.Windows.GetUIByName(UIName.VornAwardSelect));
    }

    [Fact]
    public void A_chest_and_two_level_ups_show_one_window_after_another()
    {
        _b.F.Run(() =>
        {
            // The chest is queued ahead of the experience, and offers are shown in the order they
            // came, so its title is expected first.
            AwardOffers.Enqueue(new AwardOffer(false, 1));
            Data.AddExp(13); // two levels
        });
        _b.F.Frames(1);
        var titles = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            // No frame is run by hand between windows: the next one must be open, with the game
            // still paused, by the time the key press returns.
            var panel = Assert.IsType<VornAwardPanel>(_b.F.Windows.GetUIByName(UIName.VornAwardSelect));
            titles.Add(panel.isLevelUp);
            Assert.True(_b.F.Game.IsGamePause);
            _b.Press(Key.Digit1);
        }

        Assert.Equal([false, true, true], titles);
        Assert.Null(_b.F.Windows.GetUIByName(UIName.VornAwardSelect));
        Assert.False(_b.F.Game.IsGamePause);
        Assert.Equal(0, AwardOffers.Count);
    }
}
