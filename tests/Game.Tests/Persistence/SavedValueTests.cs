/*
 * Plants save files with impossible values in the headless engine's data folder, loads them
 * through StorageHelp, and checks both the mended record and the "DataMng mended" log lines. A
 * test calls Write first, then Load, then reads MendLines, because the mending happens during the
 * load. The two saturation tests plant no file: they push counters on DataMng.Instance to the ends
 * of the int range, and one reads the result back from disk. All tests share the engine field,
 * which xUnit builds anew for each case.
 */
using Vorn.Engine.Backend.Headless;
using Vorn.Game.Tests.Tables;

namespace Vorn.Game.Tests.Persistence;

/// <summary>Saves that decode cleanly but hold values no rule can produce: mended on load, one log line each.</summary>
public sealed class SavedValueTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The record serves just to name the file. The JSON is encrypted with StorageHelp.StorageKey
    /// so that StorageHelp.Load can decode it; with another key the tests would exercise an
    /// unreadable file instead of bad values.
    /// </summary>
    private void Write(Storage record, string json)
    {
        Directory.CreateDirectory(_engine.DataFolder);
        File.WriteAllText(Path.Combine(_engine.DataFolder, record.GetName() + ".dat"), SecurityUtil.Encrypt(json, StorageHelp.StorageKey));
    }

    /// <summary>
    /// The record goes in by ref, so the load may fill it or replace it; the local is returned
    /// afterwards for that reason.
    /// </summary>
    private static T Load<T>() where T : Storage, new()
    {
        var record = new T();
        StorageHelp.Load(ref record);
        return record;
    }

    /// <summary>
    /// Filters the log afresh on each access, so it has to be read after the load under test.
    /// </summary>
    private string[] MendLines => _engine.Lines.Where(l => l.Contains("DataMng mended", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The delegate picks the values a case cares about, and tuples let several be compared at
    /// once. The last column holds one entry per expected log line: a bracketed key for a bad star
    /// count, the bare name for ids or entries dropped together. In the first PlayerOwn case, stars
    /// 0 and -3 remove heroes 4 and 6, while 6 stars for hero 9 are cut to 5, giving three lines.
    /// </summary>
    public static TheoryData<string, Func<RoleSlotData, object>, object, string[]> SlotCases => new()
    {
        // file content, what to read back, expected, fields the log lines name
        { """{"CurLevelId":40,"moneyNum":77}""", s => (s.CurLevelId, s.moneyNum), (24, 77), ["CurLevelId"] },
        { """{"CurLevelId":-3}""", s => s.CurLevelId, 0, ["CurLevelId"] },
        { """{"moneyNum":-2147483648,"CurLevelId":5}""", s => (s.moneyNum, s.CurLevelId), (0, 5), ["moneyNum"] },
        { """{"playerKillMonsterNum":-1,"playerDeathTime":-7,"playerWatchADTime":3}""", s => (s.playerKillMonsterNum, s.playerDeathTime, s.playerWatchADTime), (0, 0, 3), ["playerKillMonsterNum", "playerDeathTime"] },
        { """{"playerMaxLifeTime":-60}""", s => s.playerMaxLifeTime, 0, ["playerMaxLifeTime"] },
        { """{"PlayerOwn":{"1":2,"4":0,"6":-3,"9":6}}""", s => string.Join(",", s.PlayerOwn.OrderBy(p => p.Key)), "[1, 2],[9, 5]", ["PlayerOwn[4]", "PlayerOwn[6]", "PlayerOwn[9]"] },
        { """{"PlayerOwn":{"1":1,"3":2147483647}}""", s => s.GetRoleStar(3), 5, ["PlayerOwn[3]"] },
        { """{"PlayerOwn":{"1":1,"0":1,"13":2,"-4":1,"12":3}}""", s => string.Join(",", s.PlayerOwn.Keys.Order()), "1,12", ["PlayerOwn"] },
        { """{"endlessBest":[{"seconds":5,"roleId":1},{"seconds":4,"roleId":99},{"seconds":-1,"roleId":2}],"stageBest":[{"stage":3,"seconds":9,"roleId":1},{"stage":3,"seconds":8,"roleId":1},{"stage":26,"seconds":1,"roleId":1}]}""", s => (s.endlessBest.Count, s.stageBest.Count), (1, 1), ["endlessBest", "stageBest"] },
        { """{"selectRoleId":99,"PlayerOwn":{"1":1,"3":1}}""", s => (s.selectRoleId, s.GetRoleStar(3)), (1, 1), ["selectRoleId"] },
        { """{"selectRoleId":4}""", s => s.selectRoleId, 4, [] },   // chosen but not owned: the shop can do that
        { """{"PlayerOwnSkill":[3,1,3,7,1],"PlayerOwnAchievement":[5,5]}""", s => (string.Join(",", s.PlayerOwnSkill), string.Join(",", s.PlayerOwnAchievement)), ("3,1,7", "5"), ["PlayerOwnSkill", "PlayerOwnAchievement"] },
        { """{"moneyNum":2147483647,"CurLevelId":24,"PlayerOwn":{"1":5}}""", s => (s.moneyNum, s.CurLevelId, s.GetRoleStar(1)), (int.MaxValue, 24, 5), [] },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void Impossible_slot_values_are_mended_with_a_line_each_and_the_rest_kept(string json, Func<RoleSlotData, object> read, object expected, string[] fields)
    {
        Write(new RoleSlotData(), json);

        var loaded = Load<RoleSlotData>();

        // Both sides are boxed, so this compares by Equals; the expected tuple must have the same
        // element types as the one the delegate returns.
        Assert.Equal(expected, read(loaded));
        var lines = MendLines;
        // The exact count makes an unexpected extra line fail, and with an empty field list it
        // demands that nothing was mended.
        Assert.Equal(fields.Length, lines.Length);
        foreach (string field in fields)
        {
            // The colon ends the field name, so "PlayerOwn" matches neither "PlayerOwnSkill:" nor
            // "PlayerOwn[4]:".
            Assert.Single(lines, l => l.Contains("RoleSlotData." + field + ":", StringComparison.Ordinal));
        }

        // Several cases expect 0, which a fresh record would also hold, so a load that gave up
        // must be ruled out separately.
        Assert.DoesNotContain(_engine.Lines, l => l.Contains("Load Fail", StringComparison.Ordinal));
    }

    [Fact]
    public void Ids_no_table_knows_are_dropped_with_one_line_each_kind_and_the_rest_kept()
    {
        _engine.LoadShippedTables();
        // Ids 1 to 12 get two stars and the rest one, so a surviving unknown hero would also show
        // in the star check below.
        var owned = Enumerable.Range(1, 100_000).ToDictionary(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture), i => i <= 12 ? 2 : 1);
        string json = System.Text.Json.JsonSerializer.Serialize(new
        {
            PlayerOwn = owned,
            PlayerOwnSkill = new[] { 1, 9999, 3, -2 },
            PlayerOwnAchievement = new[] { 5, 70000 },
            moneyNum = 321,
        });
        Write(new RoleSlotData(), json);

        var loaded = Load<RoleSlotData>();

        // Keys are sorted before comparing, since a dictionary promises no order.
        Assert.Equal(Enumerable.Range(1, 12), loaded.PlayerOwn.Keys.Order());
        Assert.All(loaded.PlayerOwn.Values, stars => Assert.Equal(2, stars));
        Assert.Equal([1, 3], loaded.PlayerOwnSkill);
        Assert.Equal([5], loaded.PlayerOwnAchievement);
        Assert.Equal(321, loaded.moneyNum);
        var lines = MendLines;
        // Three lines for about 100,000 bad ids: one per collection, not one per id.
        Assert.Equal(3, lines.Length);
        // 100,000 ids less the 12 known ones leaves 99,988; the line names the first five and then
        // an ellipsis.
        Assert.Contains(lines, l => l.Contains("RoleSlotData.PlayerOwn: 99988 role id(s) no table knows (13, 14, 15, 16, 17, …)", StringComparison.Ordinal));
        // The ids are listed in ascending order, -2 before 9999, although the file has them the
        // other way round.
        Assert.Contains(lines, l => l.Contains("RoleSlotData.PlayerOwnSkill: 2 skill id(s) no table knows (-2, 9999)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("RoleSlotData.PlayerOwnAchievement: 1 achievement id(s) no table knows (70000)", StringComparison.Ordinal));

        // What is written back is the mended record, not the hundred thousand heroes.
        loaded.Save();
        Assert.True(new FileInfo(Path.Combine(_engine.DataFolder, "RoleSlotData.dat")).Length < 4096);
    }

    /// <summary>
    /// The last case holds a valid language, 1, on a Chinese device: it stays English, so the
    /// device is consulted for unknown values and does not override a known one.
    /// </summary>
    public static TheoryData<string, string, LanguageType, int, int> PlayerCases => new()
    {
        // file content, device language, expected language, launch count, ad-free count
        { """{"languageUse":99,"launchGameTimes":12,"adFreeCount":2}""", "English", LanguageType.English, 12, 2 },
        { """{"languageUse":99,"launchGameTimes":12}""", "ChineseSimplified", LanguageType.Chinese, 12, 0 },
        { """{"languageUse":-1,"soundMute":true}""", "English", LanguageType.English, 0, 0 },
        { """{"languageUse":1,"launchGameTimes":-5,"adFreeCount":-9}""", "Chinese", LanguageType.English, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PlayerCases))]
    public void Impossible_player_values_are_mended_and_an_unknown_language_follows_the_device(string json, string device, LanguageType language, int launches, int adFree)
    {
        ((HeadlessPlatformServices)_engine.Backend.Platform).SystemLanguage = device;
        // The device language is set before this point because the load is what replaces an
        // unknown language with it.
        Write(new VornPlayerData(), json);

        var loaded = Load<VornPlayerData>();

        Assert.Equal((language, launches, adFree), (loaded.languageUse, loaded.launchGameTimes, loaded.adFreeCount));
        Assert.NotEmpty(MendLines);
        // The expected flag comes from the JSON itself: the one case that names soundMute sets it
        // to true, and the others must keep it false.
        Assert.Equal(json.Contains("soundMute", StringComparison.Ordinal), loaded.soundMute);
    }

    [Fact]
    public void A_mended_language_shows_texts_instead_of_blanks()
    {
        Write(new VornPlayerData(), """{"languageUse":99,"launchGameTimes":40}""");
        _engine.LoadShippedTables();
        var strings = new Vorn.Engine.GameObject("strings").AddComponent<StringManager>();
        _engine.Frames(1);

        Assert.Equal(LanguageType.English, strings.languageType);
        Assert.False(string.IsNullOrEmpty(strings.GetStr(MenuStrings.Start)));
    }

    /// <summary>
    /// Plain int addition would wrap here: int.MaxValue - 1 plus 5 gives -2147483645. The last case
    /// goes below zero without wrapping, 3 + int.MinValue, and must stop at 0.
    /// </summary>
    public static TheoryData<int, int, int> SaturatingCases => new()
    {
        // stock, added, expected
        { int.MaxValue, 1, int.MaxValue },
        { int.MaxValue - 1, 5, int.MaxValue },
        { 5, int.MaxValue, int.MaxValue },
        { 3, int.MinValue, 0 },
    };

    [Theory]
    [MemberData(nameof(SaturatingCases))]
    public void Counters_saturate_instead_of_wrapping(int stock, int added, int expected)
    {
        var player = DataMng.Instance.VornPlayerData;
        player.launchGameTimes = stock;
        player.adFreeCount = stock;

        player.AddFreeCount(added);
        // AddLaunchTime takes no amount and counts up by one, so its result matches the expected
        // value just in the case that adds 1.
        if (added == 1)
        {
            player.AddLaunchTime();
            Assert.Equal(expected, Load<VornPlayerData>().launchGameTimes);
        }

        Assert.Equal(expected, player.adFreeCount);
        // The test never calls Save, so finding the value on disk shows that the counter methods
        // store the record themselves.
        Assert.Equal(expected, Load<VornPlayerData>().adFreeCount);
    }

    /// <summary>
    /// The last case shows that money, unlike the ad-free count, is not floored at zero when added
    /// to: 100 + int.MinValue fits in an int and is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 100, 0f, int.MaxValue)]
    [InlineData(int.MaxValue, 2_000_000_000, 0.5f, int.MaxValue)]
    [InlineData(100, int.MinValue, 0f, int.MinValue + 100)]
    public void Money_and_slot_counters_saturate(int money, int add, float pickRate, int expected)
    {
        var data = DataMng.Instance;
        data.RoleData.pickRate = pickRate;
        var slot = data.RoleSlotData;
        slot.moneyNum = money;
        // Both counters start at the top, where one more step would wrap to int.MinValue.
        slot.playerKillMonsterNum = int.MaxValue;
        slot.playerWatchADTime = int.MaxValue;

        slot.AddMoney(add);
        slot.AddMonsterKillNum();
        slot.AddADWatchTime();

        Assert.Equal(expected, slot.moneyNum);
        Assert.Equal((int.MaxValue, int.MaxValue), (slot.playerKillMonsterNum, slot.playerWatchADTime));
    }
}
