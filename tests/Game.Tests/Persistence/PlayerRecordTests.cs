/*
 * Checks how changes to the two records held by DataMng.Instance show in the live object, in the
 * file on disk, in the events raised and in the achievement hooks. A test calls a mutator, then
 * loads the same record into a new object through StorageHelp.Load, so the second reading comes
 * from the file and not from memory. The constructor wires the recorders, and xUnit builds a new
 * instance for each case, so the lists and the check counter start empty.
 */
using Quillmark.EventManager;
using Vorn.Game.Tests.Tables;

namespace Vorn.Game.Tests.Persistence;

public sealed class PlayerRecordTests : IDisposable
{
    private readonly GameTestEngine _engine = new();
    private readonly List<string> _events = new();
    private int _checks;
    private readonly List<int> _unlocked = new();

    public PlayerRecordTests()
    {
        foreach (string name in new[] { ZelEventName.VornOnAdFreeChanged, ZelEventName.VornOnCashChanged, ZelEventName.VornMaxLevelChanged })
        {
            // The handler drops the payload and keeps the name, so one list comparison shows both
            // which events came and how many.
            ZelEventManager.Instance.RegisterEventMessage(name, _ => _events.Add(name));
        }

        // The hooks are static, so each new instance must point them at its own counter and list,
        // or calls would land in those of an earlier case.
        AchievementHooks.CheckAll = () => _checks++;
        AchievementHooks.Unlocked = _unlocked.Add;
    }

    public void Dispose() => _engine.Dispose();

    private string SlotFile => Path.Combine(_engine.DataFolder, "RoleSlotData.dat");

    private static RoleSlotData ReloadSlot()
    {
        var record = new RoleSlotData();
        StorageHelp.Load(ref record);
        return record;
    }

    /// <summary>
    /// 3 - 5 is held at 0, and 0 + 0 changes nothing, yet both cases must still write the file and
    /// raise the event once.
    /// </summary>
    [Theory]
    [InlineData(3, -5, 0)]
    [InlineData(3, 4, 7)]
    [InlineData(0, 0, 0)]
    public void Ad_free_count_never_goes_below_zero_and_always_saves_and_tells(int stock, int add, int expected)
    {
        var player = DataMng.Instance.VornPlayerData;
        player.adFreeCount = stock;

        player.AddFreeCount(add);

        var reloaded = new VornPlayerData();
        StorageHelp.Load(ref reloaded);
        Assert.Equal(expected, player.adFreeCount);
        Assert.Equal(expected, reloaded.adFreeCount);
        Assert.Equal([ZelEventName.VornOnAdFreeChanged], _events);
    }

    [Fact]
    public void Gift_keys_count_as_redeemed_only_when_marked()
    {
        var player = DataMng.Instance.VornPlayerData;
        // One key is stored as false and the other is absent; both must read as not redeemed, so
        // presence in the dictionary alone is not enough.
        player.giftKeysState[GiftKeyType.AdFreeCount] = false;

        Assert.False(player.GetGiftKeyState(GiftKeyType.Coin));
        Assert.False(player.GetGiftKeyState(GiftKeyType.AdFreeCount));
        player.SetGiftKeyState(GiftKeyType.AdFreeCount);

        var reloaded = new VornPlayerData();
        StorageHelp.Load(ref reloaded);
        Assert.True(reloaded.GetGiftKeyState(GiftKeyType.AdFreeCount));
        Assert.False(reloaded.GetGiftKeyState(GiftKeyType.Coin));
    }

    /// <summary>
    /// 30 is cut to 24; 10 then 3 ends at 3, so a lower level replaces a higher one; 24 then 25
    /// stays at 24 and still raises a second event.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30 }, 24)]
    [InlineData(new[] { 10, 3 }, 3)]
    [InlineData(new[] { 24, 25 }, 24)]
    public void SetLevel_caps_at_the_last_stage_keeps_the_latest_and_always_tells(int[] levels, int expected)
    {
        var slot = DataMng.Instance.RoleSlotData;

        foreach (int level in levels)
        {
            slot.SetLevel(level);
        }

        Assert.Equal(expected, slot.CurLevelId);
        Assert.Equal(expected, ReloadSlot().CurLevelId);
        Assert.Equal(levels.Select(_ => ZelEventName.VornMaxLevelChanged), _events);
        Assert.Equal(levels.Length, _checks);
    }

    /// <summary>
    /// Money starts at 1000 and gains add × (1 + pickRate), losses included: -100 × 1.5 = -150
    /// gives 850. For -7 × 1.3 = -9.1, truncation gives 991 where rounding down would give 990.
    /// </summary>
    [Theory]
    [InlineData(100, 0.5f, 1150)]
    [InlineData(100, 0f, 1100)]
    [InlineData(-100, 0.5f, 850)]
    [InlineData(7, 0.3f, 1009)] // 1.3 × 7 = 9.1, truncated
    [InlineData(-7, 0.3f, 991)] // toward zero, not down
    public void Money_gains_are_scaled_by_the_pick_rate_and_truncated_toward_zero(int add, float pickRate, int expected)
    {
        var data = DataMng.Instance;
        data.RoleData.pickRate = pickRate;

        data.RoleSlotData.AddMoney(add);

        Assert.Equal(expected, data.RoleSlotData.MoneyNum);
        Assert.Equal(expected, ReloadSlot().moneyNum);
        Assert.Equal([ZelEventName.VornOnCashChanged], _events);
        Assert.Equal(1, _checks);
    }

    [Fact]
    public void AddRole_owns_a_new_role_with_one_star_and_goes_past_five_without_a_check()
    {
        var slot = DataMng.Instance.RoleSlotData;
        // The star count is set directly, so the next AddRole has to step from five to six; role 9
        // has no entry and starts at one.
        slot.PlayerOwn[2] = 5;

        slot.AddRole(2);
        slot.AddRole(9);

        Assert.Equal((6, 1), (slot.GetRoleStar(2), slot.GetRoleStar(9)));
        // No roll of the shop gives a sixth star, so a saved sixth is taken for damage and held at five on load.
        Assert.Equal((5, 1), (ReloadSlot().GetRoleStar(2), ReloadSlot().GetRoleStar(9)));
        Assert.False(slot.CanRoll(2));
        Assert.True(slot.CanRoll(9));
        Assert.Equal(0, slot.GetRoleStar(11));
    }

    [Fact]
    public void AddSkill_keeps_unlocking_order_without_duplicates_and_saves_even_when_owned()
    {
        var slot = DataMng.Instance.RoleSlotData;
        slot.AddSkill(7);
        slot.AddSkill(2);
        // With the file gone, the reload below can only succeed if adding an already owned skill
        // writes the record again.
        File.Delete(SlotFile);

        slot.AddSkill(7);

        Assert.Equal([7, 2], slot.PlayerOwnSkill);
        Assert.Equal([7, 2], ReloadSlot().PlayerOwnSkill);
        // Three calls, three checks: the repeated skill counts although the list did not change.
        Assert.Equal(3, _checks);
        Assert.True(slot.CheckSkillUnlock(2));
        Assert.False(slot.CheckSkillUnlock(3));
    }

    [Fact]
    public void An_achievement_is_unlocked_once_reported_once_and_written_with_the_next_save()
    {
        var slot = DataMng.Instance.RoleSlotData;

        slot.UnlockAchievement(4);
        slot.UnlockAchievement(4);

        Assert.Equal([4], _unlocked);
        Assert.True(slot.IsAchievementUnLock(4));
        // Unlocking changes memory only. The file first appears when AddADWatchTime saves the
        // whole record, which carries the achievement along.
        Assert.False(File.Exists(SlotFile));
        slot.AddADWatchTime();
        Assert.Equal([4], ReloadSlot().PlayerOwnAchievement);
        Assert.Equal(1, ReloadSlot().playerWatchADTime);
    }

    [Fact]
    public void The_roll_pool_leaves_out_five_star_roles_and_a_full_house_draws_nothing()
    {
        _engine.LoadShippedTables();
        var slot = DataMng.Instance.RoleSlotData;
        for (int id = 1; id <= 12; id++)
        {
            // Roles 1 to 10 are full and 11 and 12 have one star to go, so the pool holds exactly
            // two rows.
            slot.PlayerOwn[id] = id <= 10 ? 5 : 4;
        }

        Assert.Equal([11, 12], slot.GetSlotPool().Select(r => r.id));
        // RandomIndex gets the pool size and returns an index into it; n - 1 is 1 here, the last
        // row, role 12.
        RoleSlotData.RandomIndex = n => n - 1;
        Assert.Equal(12, slot.RandomGetRole()!.id);
        Assert.Equal(5, slot.GetRoleStar(12));

        // With role 11 filled by hand the pool is empty. The file and the counter are cleared
        // first so that any save or check made by the empty draw would show.
        slot.PlayerOwn[11] = 5;
        File.Delete(SlotFile);
        _checks = 0;

        Assert.Null(slot.RandomGetRole());
        Assert.False(File.Exists(SlotFile));
        Assert.Equal(0, _checks);
    }

    [Fact]
    public void A_draw_can_pick_an_unowned_role_and_then_owns_it_with_one_star()
    {
        _engine.LoadShippedTables();
        var slot = DataMng.Instance.RoleSlotData;
        // Only role 1 is owned by default, so the pool still holds the low ids in table order and
        // index 4 is role 5.
        RoleSlotData.RandomIndex = n => 4;

        var row = slot.RandomGetRole();

        Assert.Equal(5, row!.id);
        Assert.Equal(1, ReloadSlot().GetRoleStar(5));
    }

    [Fact]
    public void Weapon_ownership_follows_owned_roles_and_evolving_follows_weapon_skills()
    {
        var tables = _engine.LoadShippedTables();
        var slot = DataMng.Instance.RoleSlotData;
        var skills = new List<RoleSkillItemInfo>();
        tables.GetTemp<VornRoleSkillTemplate>()!.GetRoleSkillItemInfoItems(skills);
        // Single makes the test fail here if the table stops having exactly one such row, rather
        // than passing on the wrong skill.
        var arrowSkill = skills.Single(s => s.type == 0 && s.bulletType == 6);
        var frameSkill = skills.Single(s => s.type == 1);
        // An entry with zero stars must count as not owned, just like a missing one.
        slot.PlayerOwn[6] = 0;

        Assert.True(slot.OwnBullet(1));
        Assert.False(slot.OwnBullet(6));
        slot.AddRole(6);
        Assert.True(slot.OwnBullet(6));

        slot.AddSkill(999);
        slot.AddSkill(frameSkill.id);
        // Neither id 999 nor the type 1 skill is enough; only the type 0 skill whose bulletType is
        // 6 lets bullet 6 evolve, and bullet 1 stays unaffected.
        Assert.False(slot.CanPowerBullet(6));
        slot.AddSkill(arrowSkill.id);
        Assert.True(slot.CanPowerBullet(6));
        Assert.False(slot.CanPowerBullet(1));
    }

    [Fact]
    public void Counters_save_and_the_life_time_takes_the_latest_value()
    {
        var slot = DataMng.Instance.RoleSlotData;

        slot.AddMonsterKillNum();
        slot.AddMonsterKillNum();
        slot.SetPlayerLifeTime(300);
        // The lower 120 replaces 300, so despite the field's name no maximum is kept.
        slot.SetPlayerLifeTime(120);
        slot.SetSelectRole(4);

        var reloaded = ReloadSlot();
        Assert.Equal((2, 120, 4), (reloaded.playerKillMonsterNum, reloaded.playerMaxLifeTime, reloaded.selectRoleId));
        Assert.Equal(5, _checks);
    }

    [Fact]
    public void SetData_replaces_a_record_from_the_member_named_after_it_and_ignores_others()
    {
        var data = DataMng.Instance;
        var source = new RoleSlotData { moneyNum = 4242 };
        var o = new System.Text.Json.Nodes.JsonObject { ["RoleSlotData"] = source.GetJObject(), ["Other"] = 1 };

        data.SetData(ref data.RoleSlotData, o);
        // The object has no member named VornPlayerData, so this call must leave the record alone
        // and write no file, while the call before it both replaces and saves.
        data.SetData(ref data.VornPlayerData, o);

        Assert.Equal(4242, data.RoleSlotData.moneyNum);
        Assert.Equal(4242, ReloadSlot().moneyNum);
        Assert.False(File.Exists(Path.Combine(_engine.DataFolder, "VornPlayerData.dat")));
        Assert.False(source.GetServerData().ContainsKey("Version"));
    }
}
