/*
 * Follows saved records through their whole life on disk: the exact file format, the backup beside
 * each file, recovery from damage and behaviour when writes or renames fail. Tests usually save a
 * filled slot record, spoil or block something, load into a new object with Reload and compare
 * values, files and log lines. The FaultyDisk is installed in StorageHelp for each test, so
 * failures can be switched on between two saves. A save is expected to reach the main file through
 * a temporary file and a rename, and then to refresh the backup.
 */
using System.Globalization;
using Vorn.Game.Tests.Tables;

namespace Vorn.Game.Tests.Persistence;

public sealed class SaveFileTests : IDisposable
{
    private readonly GameTestEngine _engine = new();
    private readonly FaultyDisk _disk = new();

    public SaveFileTests() => StorageHelp.FileSystem = _disk;

    public void Dispose() => _engine.Dispose();

    private string PathOf(Storage record) => Path.Combine(_engine.DataFolder, record.GetName() + ".dat");

    /// <summary>
    /// Load takes the record by reference because it may put a different object in its place, so
    /// the variable has to be returned after the call.
    /// </summary>
    private static T Reload<T>() where T : Storage, new()
    {
        var record = new T();
        StorageHelp.Load(ref record);
        return record;
    }

    /// <summary>
    /// The values differ from the defaults, so a member that was not loaded shows up. Dictionary
    /// keys and lists are deliberately unsorted, so any sorting on the way through the file shows
    /// up too.
    /// </summary>
    private static RoleSlotData FilledSlot() => new()
    {
        PlayerOwn = new Dictionary<int, int> { [1] = 3, [7] = 5, [4] = 1, [12] = 2 },
        PlayerOwnSkill = [9, 1, 14, 3],
        PlayerOwnAchievement = [22, 5, 11],
        playerDeathTime = 17,
        playerKillMonsterNum = 123456,
        playerWatchADTime = 8,
        playerMaxLifeTime = 901,
        moneyNum = 54321,
        selectRoleId = 7,
        CurLevelId = 13,
    };

    /// <summary>The damaged copies kept of one file, oldest first (the stamps sort as text).</summary>
    private static string[] DamagedCopies(string path)
        => Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".*.corrupt")
            .Where(f => char.IsAsciiDigit(Path.GetFileName(f)[(Path.GetFileName(path).Length + 1)..][0]))
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>
    /// The closing tag after the name makes the match exact: a count for RoleSlotData leaves out
    /// lines about RoleSlotData.dat.bak.
    /// </summary>
    private int LoadFailLines(string name)
        => _engine.Lines.Count(l => l.Contains("[Quib] DataMng Load Fail: ", StringComparison.Ordinal) && l.Contains(",FileName:" + name + "</color>", StringComparison.Ordinal));

    [Fact]
    public void A_first_start_has_the_defaults_and_writes_no_file()
    {
        var data = DataMng.Instance;

        Assert.Equal(new Dictionary<int, int> { [1] = 1 }, data.RoleSlotData.PlayerOwn);
        Assert.Empty(data.RoleSlotData.PlayerOwnSkill);
        Assert.Empty(data.RoleSlotData.PlayerOwnAchievement);
        Assert.Equal((1000, 1, 0), (data.RoleSlotData.moneyNum, data.RoleSlotData.selectRoleId, data.RoleSlotData.CurLevelId));
        Assert.Equal((0, 0, LanguageType.Chinese), (data.VornPlayerData.launchGameTimes, data.VornPlayerData.adFreeCount, data.VornPlayerData.languageUse));
        Assert.Empty(data.VornPlayerData.giftKeysState);
        // The folder may be missing or empty; both mean that reading the defaults saved nothing.
        Assert.False(Directory.Exists(_engine.DataFolder) && Directory.EnumerateFiles(_engine.DataFolder).Any());
        Assert.Empty(_disk.Writes);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void A_saved_slot_record_loads_back_equal_in_every_member_and_order(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting swaps the decimal and group separators, so text built with the
            // current culture would differ between the two cases.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var saved = FilledSlot();
            saved.Save();

            var loaded = Reload<RoleSlotData>();

            // A dictionary promises no order, so its pairs are sorted before comparing, while the
            // two lists must match in their stored order.
            Assert.Equal(saved.PlayerOwn.OrderBy(p => p.Key), loaded.PlayerOwn.OrderBy(p => p.Key));
            Assert.Equal(saved.PlayerOwnSkill, loaded.PlayerOwnSkill);
            Assert.Equal(saved.PlayerOwnAchievement, loaded.PlayerOwnAchievement);
            Assert.Equal(
                (17, 123456, 8, 901, 54321, 7, 13),
                (loaded.playerDeathTime, loaded.playerKillMonsterNum, loaded.playerWatchADTime, loaded.playerMaxLifeTime, loaded.moneyNum, loaded.selectRoleId, loaded.CurLevelId));
            // Comparing the JSON also covers members that are not named above.
            Assert.Equal(StorageHelp.ToJson(saved), StorageHelp.ToJson(loaded));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even if an assertion fails, or
            // later tests could run under it.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The gift keys include one stored as false, which must come back as an entry and not be
    /// dropped as a default.
    /// </summary>
    [Fact]
    public void A_saved_player_record_loads_back_equal_in_every_member()
    {
        var saved = new VornPlayerData
        {
            launchGameTimes = 42,
            adFreeCount = 6,
            giftKeysState = new Dictionary<GiftKeyType, bool> { [GiftKeyType.AdFreeCount] = true, [GiftKeyType.Coin] = false },
            soundMute = true,
            musicMute = false,
            vibrateMute = true,
            languageUse = LanguageType.English,
        };
        saved.Save();

        var loaded = Reload<VornPlayerData>();

        Assert.Equal((42, 6, true, false, true, LanguageType.English), (loaded.launchGameTimes, loaded.adFreeCount, loaded.soundMute, loaded.musicMute, loaded.vibrateMute, loaded.languageUse));
        Assert.Equal(saved.giftKeysState.OrderBy(p => p.Key), loaded.giftKeysState.OrderBy(p => p.Key));
    }

    [Fact]
    public void The_file_is_base64_of_the_cipher_of_compact_json_in_declared_order()
    {
        var slot = FilledSlot();
        slot.Save();
        // The initializer adds to the dictionary the record already created. In the JSON the gift
        // key appears by name, Coin, while the language appears as the number 1.
        var player = new VornPlayerData { giftKeysState = { [GiftKeyType.Coin] = true }, languageUse = LanguageType.English };
        player.Save();

        string slotFile = File.ReadAllText(PathOf(slot));
        string playerFile = File.ReadAllText(PathOf(player));

        Assert.DoesNotContain('\n', slotFile);
        // PlayerOwn keeps insertion order (1, 7, 4, 12), and MoneyNum repeats moneyNum at the end.
        // Renaming or reordering a member changes this text and so the file format.
        Assert.Equal(
            """{"PlayerOwn":{"1":3,"7":5,"4":1,"12":2},"PlayerOwnSkill":[9,1,14,3],"PlayerOwnAchievement":[22,5,11],"playerDeathTime":17,"playerKillMonsterNum":123456,"playerWatchADTime":8,"playerMaxLifeTime":901,"moneyNum":54321,"selectRoleId":7,"CurLevelId":13,"endlessBest":[],"stageBest":[],"MoneyNum":54321}""",
            SecurityUtil.Decrypt(slotFile, StorageHelp.StorageKey));
        Assert.Equal(
            """{"launchGameTimes":0,"adFreeCount":0,"giftKeysState":{"Coin":true},"soundMute":false,"musicMute":false,"vibrateMute":false,"languageUse":1,"desktop":{"masterVolume":1,"musicVolume":1,"soundVolume":1,"fullscreen":false,"vsync":true,"frameCap":60,"damageNumbers":true,"reducedFlash":false,"colorBlindPalette":false,"wideBattle":true,"textSize":100,"keyBindings":{},"padBindings":{},"pauseOnFocusLoss":true,"muteInBackground":false}}""",
            SecurityUtil.Decrypt(playerFile, StorageHelp.StorageKey));
        // Decoding and encoding again gives the same text only if the file holds plain base64
        // without spaces, line breaks or any prefix.
        Assert.Equal(Convert.ToBase64String(Convert.FromBase64String(slotFile)), slotFile);
    }

    [Fact]
    public void Extra_members_load_and_are_dropped_at_the_next_save_and_the_money_copy_is_ignored()
    {
        // The two money values disagree on purpose: 77 must win, and MoneyNum must then read 77 as
        // well, since it only mirrors moneyNum.
        string json = """{"moneyNum":77,"MoneyNum":999999,"Version":3,"somethingNew":{"a":1},"CurLevelId":4}""";
        Directory.CreateDirectory(_engine.DataFolder);
        File.WriteAllText(PathOf(new RoleSlotData()), SecurityUtil.Encrypt(json, StorageHelp.StorageKey));

        var loaded = Reload<RoleSlotData>();
        loaded.Save();
        string rewritten = SecurityUtil.Decrypt(File.ReadAllText(PathOf(loaded)), StorageHelp.StorageKey);

        Assert.Equal((77, 77, 4), (loaded.moneyNum, loaded.MoneyNum, loaded.CurLevelId));
        Assert.DoesNotContain("somethingNew", rewritten);
        Assert.DoesNotContain("Version", rewritten);
        // Unknown members are not damage, so no failure may be logged for them.
        Assert.Equal(0, LoadFailLines("RoleSlotData"));
    }

    /// <summary>
    /// The expected roles are a flat list of id and star pairs, because attribute arguments cannot
    /// hold a dictionary: { 1, 1, 3, 2 } means role 1 with one star and role 3 with two. In the
    /// last case the file's four stars for role 1 replace the default one.
    /// </summary>
    [Theory]
    [InlineData("""{"moneyNum":5}""", new[] { 1, 1 })]
    [InlineData("""{"PlayerOwn":{}}""", new[] { 1, 1 })]
    [InlineData("""{"PlayerOwn":{"3":2}}""", new[] { 1, 1, 3, 2 })]
    [InlineData("""{"PlayerOwn":{"1":4,"9":1}}""", new[] { 1, 4, 9, 1 })]
    public void The_default_warrior_stays_owned_whatever_the_file_says_about_other_roles(string json, int[] expectedPairs)
    {
        Directory.CreateDirectory(_engine.DataFolder);
        File.WriteAllText(PathOf(new RoleSlotData()), SecurityUtil.Encrypt(json, StorageHelp.StorageKey));

        var loaded = Reload<RoleSlotData>();

        var expected = expectedPairs.Chunk(2).Select(p => new KeyValuePair<int, int>(p[0], p[1]));
        Assert.Equal(expected.OrderBy(p => p.Key), loaded.PlayerOwn.OrderBy(p => p.Key));
    }

    /// <summary>
    /// Each entry turns the good file text into a damaged one. Some break the base64 itself, while
    /// the bit flips and the other key leave valid base64, so that damage can only be noticed after
    /// decoding.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damages => new()
    {
        { "last character cut off", text => text[..^1] },
        { "one bit flipped in the middle", text => FlipBit(text, text.Length / 2) },
        { "one bit flipped in the last block", text => FlipBit(text, text.Length - 6) },
        { "emptied", _ => "" },
        { "not base64", _ => "this is not a save file" },
        { "written with another key", _ => SecurityUtil.Encrypt("""{"moneyNum":1}""", "AnotherKey123456") },
    };

    private static string FlipBit(string base64, int charIndex)
    {
        byte[] bytes = Convert.FromBase64String(base64);
        // Four base64 characters carry three bytes, so character 8 maps to byte 6. The minimum
        // keeps the index inside the array, which padding makes shorter.
        int at = Math.Min(bytes.Length - 1, charIndex * 3 / 4);
        // Flipping one bit keeps the length, so the result is still well-formed base64.
        bytes[at] ^= 0x10;
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// Only the main file is spoiled; the backup written by the same save stays good and must
    /// supply every value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_reported_moved_aside_and_the_backup_loads(string damage, Func<string, string> spoil)
    {
        var good = FilledSlot();
        good.Save();
        string path = PathOf(good);
        string spoiled = spoil(File.ReadAllText(path));
        File.WriteAllText(path, spoiled);

        var loaded = Reload<RoleSlotData>();

        Assert.True(LoadFailLines("RoleSlotData") == 1, damage + ": " + string.Join("\n", _engine.Lines));
        Assert.Equal(StorageHelp.ToJson(good), StorageHelp.ToJson(loaded));
        // The load moves the damaged file away and does not write a new main file in its place;
        // the next save does that.
        Assert.False(File.Exists(path));
        Assert.Equal(spoiled, File.ReadAllText(Assert.Single(DamagedCopies(path))));
        Assert.Empty(DamagedCopies(path + ".bak"));
        // The loading mark must be cleared after a failed load as well, or a record would look as
        // if it were still being loaded.
        Assert.Equal("", Storage.LoadingName);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_without_a_backup_gives_the_defaults(string damage, Func<string, string> spoil)
    {
        var good = FilledSlot();
        good.Save();
        string path = PathOf(good);
        // Without the backup there is nothing to restore from, so the result must equal a newly
        // created record.
        File.Delete(path + ".bak");
        File.WriteAllText(path, spoil(File.ReadAllText(path)));

        var loaded = Reload<RoleSlotData>();

        Assert.True(LoadFailLines("RoleSlotData") == 1, damage);
        Assert.Equal(StorageHelp.ToJson(new RoleSlotData()), StorageHelp.ToJson(loaded));
    }

    [Fact]
    public void When_file_and_backup_are_both_damaged_both_are_reported_and_the_defaults_are_used()
    {
        var good = FilledSlot();
        good.Save();
        string path = PathOf(good);
        // Cutting two characters leaves a length that base64 cannot have, so the main file is sure
        // to be rejected.
        File.WriteAllText(path, File.ReadAllText(path)[..^2]);
        File.WriteAllText(path + ".bak", "garbage");

        string damagedMain = File.ReadAllText(path);
        var loaded = Reload<RoleSlotData>();

        Assert.Equal(1, LoadFailLines("RoleSlotData"));
        // The backup is reported under its own file name, so the two failures are counted
        // separately, one line each.
        Assert.Equal(1, LoadFailLines("RoleSlotData.dat.bak"));
        Assert.Equal(1000, loaded.moneyNum);
        Assert.Equal(new Dictionary<int, int> { [1] = 1 }, loaded.PlayerOwn);
        Assert.Single(_engine.Lines, l => l.Contains("DataMng reset RoleSlotData to defaults: the record and its backup are damaged", StringComparison.Ordinal));

        // The fresh record's first save must not write over what was readable of either file.
        loaded.AddMoney(5);
        // Both damaged texts must still be on disk after that save, each as a single copy. The
        // balance is the default 1000 plus 5.
        Assert.Equal(damagedMain, File.ReadAllText(Assert.Single(DamagedCopies(path))));
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(DamagedCopies(path + ".bak"))));
        Assert.Equal(1005, Reload<RoleSlotData>().moneyNum);
    }

    /// <summary>
    /// Two damages stay within the limit and both copies are kept; with five, only the newest
    /// KeptDamagedCopies remain.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, StorageHelp.KeptDamagedCopies)]
    public void A_record_damaged_again_in_a_later_launch_keeps_the_earlier_copies(int damages, int kept)
    {
        string path = PathOf(new RoleSlotData());
        var texts = new List<string>();
        var clock = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        for (int launch = 0; launch < damages; launch++)
        {
            var slot = FilledSlot();
            slot.moneyNum = launch;
            slot.Save();
            File.Delete(path + ".bak");
            // Money and cut length change with each launch, so every damaged text is different and
            // each copy can be matched to its launch.
            string spoiled = File.ReadAllText(path)[..^(launch + 1)];
            File.WriteAllText(path, spoiled);
            texts.Add(spoiled);

            // Each launch finds its damage a day after the last one.
            var now = clock.AddDays(launch);
            // The lambda captures a variable declared inside the loop, so each launch keeps its
            // own time instead of sharing one that changes.
            StorageHelp.UtcNow = () => now;
            Reload<RoleSlotData>();
        }

        var copies = DamagedCopies(path);
        // Copies come back oldest first, so they must equal the last damaged texts in the order
        // they were made. The newest name must carry the stamp of the last launch.
        Assert.Equal(texts.TakeLast(kept), copies.Select(File.ReadAllText));
        Assert.EndsWith(clock.AddDays(damages - 1).ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".corrupt", copies[^1]);
    }

    [Fact]
    public void Two_damages_found_in_the_same_millisecond_keep_both_copies()
    {
        var fixedNow = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        // The frozen clock gives both copies the same stamp, so something else in the name has to
        // keep the second from replacing the first.
        StorageHelp.UtcNow = () => fixedNow;
        string path = PathOf(new RoleSlotData());
        var texts = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            FilledSlot().Save();
            File.Delete(path + ".bak");
            texts.Add(File.ReadAllText(path)[..^(i + 1)]);
            File.WriteAllText(path, texts[^1]);
            Reload<RoleSlotData>();
        }

        // With equal stamps the file names do not tell which copy came first, so both sides are
        // sorted by content.
        Assert.Equal(texts.Order(StringComparer.Ordinal), DamagedCopies(path).Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_failing_backup_write_after_a_good_main_write_still_saves()
    {
        var slot = FilledSlot();
        slot.Save();
        string staleBackup = File.ReadAllText(PathOf(slot) + ".bak");

        _disk.FailWrites = () => new IOException("No space left on device");
        // Only the backup's temporary file has this in its path; the main one goes from .dat.
        // straight to its random part, so the main write goes through.
        _disk.FailWritesContaining = ".dat.bak.";
        slot.AddMoney(1);

        // 54321 + 1 is read from the main file, while the backup keeps the text of the save
        // before. The failure is logged as a backup failure and not as a failed save.
        Assert.Equal(54322, Reload<RoleSlotData>().moneyNum);
        Assert.Equal(staleBackup, File.ReadAllText(PathOf(slot) + ".bak"));
        Assert.DoesNotContain(_engine.Lines, l => l.Contains("DataMng Save Fail", StringComparison.Ordinal));
        Assert.Contains(_engine.Lines, l => l.Contains("DataMng Backup Fail: No space left on device,FileName:RoleSlotData", StringComparison.Ordinal));
        Assert.Empty(Directory.EnumerateFiles(_engine.DataFolder, "*.tmp"));
    }

    [Fact]
    public void The_backup_follows_every_successful_save()
    {
        var slot = FilledSlot();
        slot.Save();
        slot.moneyNum = 1;
        slot.Save();
        // With the main file gone the value must come from the backup, and 1 instead of 54321
        // shows that the second save refreshed it.
        File.Delete(PathOf(slot));

        Assert.Equal(1, Reload<RoleSlotData>().moneyNum);
    }

    /// <summary>
    /// UnauthorizedAccessException does not derive from IOException, so code that catches only one
    /// of them would let the other escape from a save.
    /// </summary>
    public static TheoryData<string, Func<Exception>> DiskFaults => new()
    {
        { "disk full", () => new IOException("No space left on device") },
        { "read-only", () => new UnauthorizedAccessException("Access to the path is denied") },
    };

    [Theory]
    [MemberData(nameof(DiskFaults))]
    public void A_failing_disk_leaves_the_old_file_byte_for_byte_and_the_next_save_catches_up(string fault, Func<Exception> error)
    {
        var slot = FilledSlot();
        slot.Save();
        byte[] before = File.ReadAllBytes(PathOf(slot));
        byte[] backupBefore = File.ReadAllBytes(PathOf(slot) + ".bak");

        _disk.FailWrites = error;
        // The save inside this call fails, yet the call must not throw: the failure is only
        // logged, and the game goes on with role 5 in memory.
        slot.AddRole(5);

        Assert.Equal(before, File.ReadAllBytes(PathOf(slot)));
        Assert.Equal(backupBefore, File.ReadAllBytes(PathOf(slot) + ".bak"));
        Assert.Contains(_engine.Lines, l => l.Contains("[Quib] DataMng Save Fail: " + error().Message, StringComparison.Ordinal));
        Assert.Equal(1, slot.GetRoleStar(5));
        // The faulty disk leaves half the text in the temporary file, so the save has to remove it
        // after the failure.
        Assert.Empty(Directory.EnumerateFiles(_engine.DataFolder, "*.tmp"));
        Assert.True(Reload<RoleSlotData>().GetRoleStar(5) == 0, fault);

        _disk.FailWrites = null;
        // A save writes the whole record, so adding one coin also brings role 5, which the failed
        // save had left only in memory, to the disk.
        slot.AddMoney(1);
        Assert.Equal(1, Reload<RoleSlotData>().GetRoleStar(5));
    }

    [Fact]
    public void A_failing_rename_leaves_the_old_file_and_no_temporary_file()
    {
        var slot = FilledSlot();
        slot.Save();
        byte[] before = File.ReadAllBytes(PathOf(slot));

        // Here the temporary file is written in full and only the last step fails, so the old file
        // must survive and the finished temporary file must still be removed.
        _disk.FailMoves = () => new IOException("rename failed");
        slot.SetSelectRole(3);

        Assert.Equal(before, File.ReadAllBytes(PathOf(slot)));
        Assert.Empty(Directory.EnumerateFiles(_engine.DataFolder, "*.tmp"));
        Assert.Contains(_engine.Lines, l => l.Contains("DataMng Save Fail: rename failed", StringComparison.Ordinal));
        // 7 is the value from the first save; the 3 set since then never reached the file.
        Assert.Equal(7, Reload<RoleSlotData>().selectRoleId);
    }

    [Fact]
    public void A_save_creates_the_missing_data_folder()
    {
        // Two missing levels are used, so creating only the last folder would not be enough.
        string nested = Path.Combine(_engine.DataFolder, "a", "b");
        Vorn.Engine.Application.PersistentDataPath = nested;

        new VornPlayerData { adFreeCount = 2 }.Save();

        Assert.True(File.Exists(Path.Combine(nested, "VornPlayerData.dat")));
        Assert.Equal(2, Reload<VornPlayerData>().adFreeCount);
    }

    [Fact]
    public void Loading_marks_the_record_being_loaded_and_clears_it_afterwards()
    {
        FilledSlot().Save();
        var probe = new LoadProbe();
        // The flag is static and outlives the test, so it is cleared to make sure a true comes
        // from this load.
        LoadProbe.LoadingInBeforeLoad = false;

        StorageHelp.Load(ref probe);

        // The probe was replaced by the loaded object, so the flag the default one saw is kept in a static.
        Assert.Equal((true, false), (LoadProbe.LoadingInBeforeLoad, probe.IsLoading()));
        Assert.Equal("", Storage.LoadingName);
    }

    /// <summary>
    /// Returning the slot record's name makes the probe load the file saved for RoleSlotData. It
    /// declares none of that record's members, so the load only serves to trigger BeforeLoad, where
    /// the loading mark is read while it should be set.
    /// </summary>
    private sealed class LoadProbe : Storage
    {
        public static bool LoadingInBeforeLoad;

        public override string GetName() => nameof(RoleSlotData);

        public override void BeforeLoad() => LoadingInBeforeLoad = IsLoading();
    }
}
