/*
 * Checks that the content validator accepts the shipped tables and settings and pins each kind of
 * damage to the right table, row and field. Most tests copy the shipped content, damage one file
 * in the copy and validate that folder, so the shipped files are never edited.
 * ContentValidator.Check returns structured failures, while ContentValidator.Run prints them and
 * returns an exit code; two tests go through the program's own Main instead. The resource lookup
 * is passed in as a function from path to bool, and null skips the path check.
 */
using System.Text.Json.Nodes;

namespace Vorn.Game.Tests.Tables;

public sealed class ContentValidatorTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Shipped_content_passes_every_check()
    {
        var output = new StringWriter();
        // The lookup accepts any path, so only the tables and settings themselves can fail here.
        // The printed report becomes the assertion message, which shows what broke.
        int code = ContentValidator.Run(GameTestEngine.ShippedContent, output, _ => true);
        Assert.True(code == 0, output.ToString());
    }

    /// <summary>
    /// Runs the program inside the test process and returns its exit code with what it printed.
    /// Console.Out is shared by the whole process, so the finally block restores it even when Main
    /// throws.
    /// </summary>
    private static (int Code, string Output) RunVorn(params string[] args)
    {
        var previous = Console.Out;
        var output = new StringWriter();
        try
        {
            Console.SetOut(output);
            // Tuple elements are evaluated from left to right, so Main has finished before the
            // output is read.
            return (Vorn.App.Program.Main(args), output.ToString());
        }
        finally
        {
            Console.SetOut(previous);
        }
    }

    [Fact]
    public void The_command_line_check_passes_shipped_content_and_fails_a_broken_copy_naming_the_row()
    {
        var shipped = RunVorn("--validate-content");
        Assert.True(shipped.Code == 0, shipped.Output);
        Assert.Contains("Content check passed", shipped.Output);

        string dir = _engine.CopyShippedContent();
        string path = Path.Combine(dir, "Data", "VornLevelTemplate.json");
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // Level ids start at 0, so the element at index 6 is also the "row 6" named in the
        // message. In the monster table ids start at 1, and index 0 is reported as row 1.
        root["_LevelInfoItems"]![6]!["_BossId"] = 2999;
        File.WriteAllText(path, root.ToJsonString());

        var broken = RunVorn("--validate-content", "--content", dir);

        Assert.NotEqual(0, broken.Code);
        Assert.Contains("VornLevelTemplate row 6 field _BossId: boss 2999 is not in the monster table", broken.Output);
        Assert.Contains("Content check failed", broken.Output);
    }

    /// <summary>
    /// A bare "Data/" or "Config/" among the names that must not appear rules out the whole folder.
    /// "tables only", for instance, may complain about settings but not about a single table.
    /// </summary>
    public static TheoryData<string, string[], string[]> IncompleteFolders => new()
    {
        // what the folder keeps of the shipped content, files it must name, files it must not name
        { "empty", ["Data/BulletTemplate.json", "Data/VornStringTemplate.json", "Config/SaveSettings.json", "Config/PlatformInfo.json"], [] },
        { "tables only", ["Config/PlatformInfo.json", "Config/SaveSettings.json", "Config/GiftKeys.json"], ["Data/"] },
        { "settings only", ["Data/BulletTemplate.json", "Data/Achievement.json"], ["Config/"] },
        { "one table short", ["Data/RoleStarTemplate.json"], ["Config/", "Data/BulletTemplate.json"] },
    };

    [Theory]
    [MemberData(nameof(IncompleteFolders))]
    public void A_content_folder_without_tables_or_settings_stops_the_game_before_anything_opens(string keeps, string[] names, string[] notNamed)
    {
        string dir = _engine.CopyShippedContent();
        // The case name selects what is deleted: "empty" matches both folder conditions and loses
        // Data and Config, "settings only" loses Data, and "tables only" loses Config.
        if (keeps is "empty" or "settings only")
        {
            Directory.Delete(Path.Combine(dir, "Data"), true);
        }

        if (keeps is "empty" or "tables only")
        {
            Directory.Delete(Path.Combine(dir, "Config"), true);
        }

        if (keeps == "one table short")
        {
            File.Delete(Path.Combine(dir, "Data", "RoleStarTemplate.json"));
        }

        // Each case gets its own folder name, such as "saves-tables-only", and the test never
        // creates it. If it exists at the end, the game made it.
        string data = Path.Combine(_engine.DataFolder, "saves-" + keeps.Replace(' ', '-'));
        var previous = Console.Error;
        var error = new StringWriter();
        int code;
        try
        {
            Console.SetError(error);
            // The frame limit makes a run that wrongly gets past the content check end by itself
            // instead of going on.
            code = Vorn.App.Program.Main(["--headless", "--frames", "5", "--content", dir, "--data-dir", data]);
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(2, code);
        // Everything missing must be reported on a single line, so a second line of error output
        // fails the test as well.
        string line = Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("vorn: the --content folder " + dir + " lacks ", line);
        foreach (string name in names)
        {
            Assert.Contains(name, line);
        }

        foreach (string name in notNamed)
        {
            Assert.DoesNotContain(name, line);
        }

        // Stopped before the data folder was made: nothing saved, no log written.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Without_a_resource_lookup_the_path_check_is_skipped_and_said_so()
    {
        // Skipping is not a failure: the exit code stays 0, but the output has to say that the
        // paths were not checked.
        var output = new StringWriter();
        int code = ContentValidator.Run(GameTestEngine.ShippedContent, output, null);
        Assert.Equal(0, code);
        Assert.Contains("Resource paths not checked", output.ToString());
    }

    [Fact]
    public void A_missing_resource_fails_naming_table_row_and_field()
    {
        // Matching the end of the path hits Boss_1 but not Boss_10. Three monster rows share that
        // prefab, and the comparison below expects exactly those failures in that order.
        var report = ContentValidator.Check(GameTestEngine.ShippedContent, path => !path.EndsWith("Monster/Boss_1", StringComparison.Ordinal));
        Assert.Equal(
            new[] { "MonsterTemplate row 2001 field _PrefabPath", "MonsterTemplate row 2002 field _PrefabPath", "MonsterTemplate row 2003 field _PrefabPath" },
            report.Failures.Select(f => $"{f.Table} row {f.Row} field {f.Field}"));
    }

    /// <summary>
    /// The row label takes three forms. A plain id such as "4" names a row that was read but breaks
    /// a rule; "5 (index 4)" adds the position when a field is missing or its value is out of
    /// range; "-" stands for a fault of the table as a whole, such as a removed row. The failing
    /// table may differ from the edited one: removing a monster's name from the string table is
    /// reported under MonsterTemplate, and slowing a stage's timeline is reported under
    /// VornLevelTemplate.
    /// </summary>
    public static TheoryData<string, Action<JsonArray>, string, string, string> BrokenContent => new()
    {
        // table file, edit of its rows, expected failing table, row and field
        { "RoleStarTemplate", rows => rows.RemoveAt(7), "RoleStarTemplate", "-", "_StarNum" },
        { "MonsterTemplate", rows => rows[3]!["_FallProbablity"] = new JsonArray(0.5), "MonsterTemplate", "4", "_FallProbablity" },
        { "MonsterTemplate", rows => rows[0]!["_FallProbablity"] = new JsonArray(1.5, 0.1), "MonsterTemplate", "1", "_FallProbablity" },
        { "MonsterTemplate", rows => rows[0]!["_FallItem"] = new JsonArray(1, 99), "MonsterTemplate", "1", "_FallItem" },
        { "BulletTemplate", rows => rows.RemoveAt(19), "BulletTemplate", "-", "_Level" },
        { "BulletTemplate", rows => (rows[1]!["_Id"], rows[2]!["_Id"]) = (3, 2), "BulletTemplate", "2", "_Id" },
        { "MonsterCreateNodeTemplate", rows => rows.RemoveAt(2), "MonsterCreateNodeTemplate", "104", "_Id" },
        { "MonsterCreateNodeTemplate", rows => rows[0]!["_MonsterId"] = 9999, "MonsterCreateNodeTemplate", "101", "_MonsterId" },
        { "VornLevelTemplate", rows => rows[4]!["_BossId"] = 2001, "VornLevelTemplate", "4", "_BossId" },
        { "RoleTemplate", rows => rows[5]!["_AwardType"] = 1, "RoleTemplate", "6", "_AwardType" },
        { "VornStringTemplate", rows => rows.RemoveAt(0), "VornStringTemplate", "1", "_Id" },
        { "VornStringTemplate", rows => rows[1]!["_Strenglish"] = "Damage bonus", "VornStringTemplate", "2", "_Id" },
        { "VornStringTemplate", rows => rows.Remove(Row(rows, MenuStrings.Start)), "VornStringTemplate", "9101", "_Id" },
        { "VornStringTemplate", rows => Row(rows, MenuStrings.StageProgress)["_Strchinese"] = "已通关 {0}", "VornStringTemplate", "9117", "_Id" },
        { "AwardTemplate", rows => rows.RemoveAt(rows.Count - 1), "AwardTemplate", "-", "_Type" },
        { "MonsterTemplate", rows => rows[0]!["_BulletType"] = 7, "MonsterTemplate", "1", "_BulletType" },
        { "MonsterCreateNodeTemplate", rows => SlowStage(rows, 23), "VornLevelTemplate", "23", "_Id" },
        { "VornRoleSkillTemplate", rows => rows[0]!["_MoneyCost"] = 3500, "VornRoleSkillTemplate", "1", "_MoneyCost" },
        { "RoleLevelUpTemplate", rows => rows[10]!["_NeedExp"] = rows[9]!["_NeedExp"]!.DeepClone(), "RoleLevelUpTemplate", "11", "_NeedExp" },   // a flat step
        { "MonsterTemplate", rows => rows[4]!.AsObject().Remove("_Speed"), "MonsterTemplate", "5 (index 4)", "_Speed" },
        { "AwardTemplate", rows => rows[0]!.AsObject().Remove("_Image"), "AwardTemplate", "1 (index 0)", "_Image" },
        { "RoleTemplate", rows => rows[2]!["_Icon"] = "Textures/Icon/Role_Nobody", "RoleTemplate", "3", "_Icon" },
        { "BulletTemplate", rows => rows[0]!["_Icon"] = "Textures/Icon/Weapon_Sword", "BulletTemplate", "1", "_Icon" },
        { "AwardTemplate", rows => rows[1]!["_Image"] = "Textures/Icon/Award_None", "AwardTemplate", "2", "_Image" },
        { "VornLevelTemplate", rows => rows[3]!["_MapPath"] = "VornTextures/Ground_9", "VornLevelTemplate", "3", "_MapPath" },
        // values that fit their type but no rule can use
        { "MonsterTemplate", rows => rows[0]!["_Speed"] = 1e300, "MonsterTemplate", "1 (index 0)", "_Speed" },
        { "MonsterTemplate", rows => rows[1]!["_Hp"] = int.MaxValue, "MonsterTemplate", "2 (index 1)", "_Hp" },
        { "RoleTemplate", rows => rows[0]!["_BaseHp"] = int.MaxValue, "RoleTemplate", "1 (index 0)", "_BaseHp" },
        { "RoleTemplate", rows => rows[1]!["_BaseSpeed"] = int.MaxValue, "RoleTemplate", "2 (index 1)", "_BaseSpeed" },
        { "BulletTemplate", rows => rows[0]!["_Damage"] = -5, "BulletTemplate", "1 (index 0)", "_Damage" },
        { "MonsterTemplate", rows => rows[2]!["_FallProbablity"] = new JsonArray(0.5, -0.25), "MonsterTemplate", "3 (index 2)", "_FallProbablity[1]" },
        // A monster, an elite and a boss left without a shown name, or with an English placeholder for its Chinese one.
        { "VornStringTemplate", rows => rows.Remove(Row(rows, MonsterInfo.NameStringBase + 7)), "MonsterTemplate", "7", "_Name" },
        { "VornStringTemplate", rows => Row(rows, MonsterInfo.NameStringBase + 1018)["_Strchinese"] = "Elite 19", "MonsterTemplate", "1018", "_Name" },
        { "VornStringTemplate", rows => Row(rows, MonsterInfo.NameStringBase + 2005)["_Strenglish"] = " ", "MonsterTemplate", "2005", "_Name" },
    };

    /// <summary>
    /// Returns the live node, so writing to it or removing it changes the document. Single throws
    /// if the id is absent or occurs twice, so an edit cannot silently miss its target.
    /// </summary>
    private static JsonNode Row(JsonArray rows, int id) => rows.Single(r => (int)r!["_Id"]! == id)!;

    /// <summary>Halves every creation rate of one stage's timeline, so it sends fewer monsters than the stage before.</summary>
    private static void SlowStage(JsonArray rows, int stage)
    {
        foreach (var row in rows)
        {
            // Timeline ids carry the stage plus one in their hundreds, and integer division drops
            // the rest. For stage 23 the ids 2400 to 2499 all give 24, while stage 0 owns 101, 104
            // and so on.
            if ((int)row!["_Id"]! / 100 == stage + 1)
            {
                // Both ends of the range are halved together, so the minimum stays below or equal
                // to the maximum and the slower stage is the only fault introduced.
                row["_MinSpeed"] = (double)row["_MinSpeed"]! / 2;
                row["_MaxSpeed"] = (double)row["_MaxSpeed"]! / 2;
            }
        }
    }

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_fails_naming_table_row_and_field(string file, Action<JsonArray> edit, string table, string row, string field)
    {
        string dir = _engine.CopyShippedContent();
        string path = Path.Combine(dir, "Data", file + ".json");
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The row array has a different name in each table, such as _LevelInfoItems or
        // _MonsterInfoItems, so it is found by its ending. Single throws if a table has no such
        // member or more than one.
        string member = root.Select(p => p.Key).Single(k => k.EndsWith("Items", StringComparison.Ordinal));
        // The edit changes the parsed tree in place, and writing the root back saves it.
        edit(root[member]!.AsArray());
        File.WriteAllText(path, root.ToJsonString());

        // The generated art's own lookup, so a path the art does not draw fails as it would in the game.
        var output = new StringWriter();
        int code = ContentValidator.Run(dir, output, ArtRegistry.Exists);

        Assert.Equal(2, code);
        // The same folder is checked a second time to get at the failures as objects, since Run
        // only gives text and an exit code.
        var report = ContentValidator.Check(dir, ArtRegistry.Exists);
        // Looks for the expected failure among possibly several, because one edit can break more
        // than one rule.
        Assert.Contains(report.Failures, f => f.Table == table && f.Row == row && f.Field == field);
        Assert.Contains($"{table} row {row} field {field}", output.ToString());
    }

    [Theory]
    // monster row, whether its template's kind leaves monsters behind (the step table's answer)
    [InlineData(601, true)]
    [InlineData(701, true)]
    [InlineData(1, false)]
    public void A_row_whose_kind_leaves_monsters_must_name_at_least_one(int id, bool leaves)
    {
        // Installed before the check because whether a kind leaves monsters is answered by the
        // battle step table, not by the row itself.
        BattleBehaviours.Install();
        string dir = _engine.CopyShippedContent();
        string path = Path.Combine(dir, "Data", "MonsterTemplate.json");
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var row = root["_MonsterInfoItems"]!.AsArray().First(r => (int)r!["_Id"]! == id)!;
        // Zero is wrong only for a kind that leaves monsters behind: rows 601 and 701 must fail,
        // while row 1 must not.
        row["_SplitNum"] = 0;
        File.WriteAllText(path, root.ToJsonString());

        var report = ContentValidator.Check(dir, null);

        // Comparing with the expected flag tests both directions, so a validator that rejected
        // every zero would fail on row 1. Failure rows are strings, hence the culture-independent
        // conversion of the id.
        Assert.Equal(leaves, report.Failures.Any(f => f.Table == "MonsterTemplate" && f.Row == id.ToString(System.Globalization.CultureInfo.InvariantCulture) && f.Field == "_SplitNum"));
    }

    [Fact]
    public void A_split_chain_that_loops_is_reported()
    {
        string dir = _engine.CopyShippedContent();
        string path = Path.Combine(dir, "Data", "MonsterTemplate.json");
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var rows = root["_MonsterInfoItems"]!.AsArray();
        // Takes the row that 601 splits into and points it back at 601, giving the loop 601,
        // child, 601.
        var child = rows.First(r => (int)r!["_Id"]! == (int)rows.First(x => (int)x!["_Id"]! == 601)!["_SplitMonsterId"]!)!;
        // The child needs a split count above zero, or it would leave nothing behind and the chain
        // would end there.
        child["_SplitNum"] = 1;
        child["_SplitMonsterId"] = 601;
        File.WriteAllText(path, root.ToJsonString());

        var report = ContentValidator.Check(dir, null);

        Assert.Contains(report.Failures, f => f.Table == "MonsterTemplate" && f.Field == "_SplitMonsterId" && f.Message.Contains("never end"));
    }

    [Fact]
    public void An_unparsable_or_missing_table_is_reported_by_name()
    {
        string dir = _engine.CopyShippedContent();
        // This text is valid JSON; what fails is the unknown field. Deleting another table in the
        // same test shows that one bad table does not hide the next.
        File.WriteAllText(Path.Combine(dir, "Data", "AwardTemplate.json"), "{ \"mVersion\": 1, \"_AwardInfoItems\": [ { \"_Id\": 1, \"_Typo\": 3 } ] }");
        File.Delete(Path.Combine(dir, "Data", "Achievement.json"));

        var report = ContentValidator.Check(dir, null);

        // Assert.Single also demands that an unreadable table yields one failure and not a trail
        // of follow-up errors.
        var award = Assert.Single(report.Failures, f => f.Table == "AwardTemplate");
        Assert.Equal(("1 (index 0)", "_Typo"), (award.Row, award.Field));
        Assert.Contains("Data/AwardTemplate.json", award.Message);
        var missing = Assert.Single(report.Failures, f => f.Table == "Achievement");
        // "Data/Achievement.json" is joined as one piece, so its forward slash stays in the
        // expected text even where the system separator differs.
        Assert.Equal($"the table is missing: no file \"{Path.Combine(dir, "Data/Achievement.json")}\"", missing.Message);
    }

    /// <summary>
    /// The label shows how much could be read: with an id it is "2 (index 1)", but text that breaks
    /// the JSON syntax before any id is known leaves only "index 0" and no field. Each search text
    /// must occur in the shipped file, and its first occurrence decides the expected row.
    /// </summary>
    public static TheoryData<string, string, string, string, string> UnreadableTables => new()
    {
        // table, text replacing (from) the first match, with; expected row and field
        { "AwardTemplate", "\"_Type\": 12,", "\"_Type\": \"twelve\",", "1 (index 0)", "_Type" },              // a text where a number belongs
        { "MonsterTemplate", "\"_Hp\": 19,", "\"_Hp\": [19],", "2 (index 1)", "_Hp" },                             // an array where a number belongs
        { "RoleTemplate", "\"_BaseSpeed\"", "\"_BaseSped\"", "1 (index 0)", "_BaseSped" },                        // a misspelt field
        { "VornLevelTemplate", "\"_BossId\"", "\"_BossId\" \"_BossId\"", "index 0", "-" },                       // not JSON: no id to read
    };

    [Theory]
    [MemberData(nameof(UnreadableTables))]
    public void An_unreadable_table_is_reported_once_at_its_row_and_field(string table, string from, string with, string row, string field)
    {
        string dir = _engine.CopyShippedContent();
        string path = Path.Combine(dir, "Data", table + ".json");
        string text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // Fails with a clear message when the shipped table has changed. Without it, an index of
        // -1 would surface as a range error in the splice below.
        Assert.True(at >= 0, $"the shipped {table} has no {from}");
        // Cuts out the matched text and puts the replacement in its place, leaving everything
        // before and after as it was. Working on raw text allows results that are no longer JSON.
        File.WriteAllText(path, text[..at] + with + text[(at + from.Length)..]);

        var report = ContentValidator.Check(dir, null);

        var failure = Assert.Single(report.Failures, f => f.Table == table);
        Assert.Equal((row, field), (failure.Row, failure.Field));
        Assert.Contains($"\"Data/{table}.json\" line ", failure.Message);
        // A table that exists but cannot be read must not be reported as missing too.
        Assert.DoesNotContain(report.Failures, f => f.Message.StartsWith("the table is missing", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover form as well as presence: an IV one character longer than the one used in the
    /// other rows, a key with an accented letter, gift hashes in capitals, and a platform name in
    /// the wrong letter case all fail. A file cut off in the middle has no member to blame, so its
    /// field is "-".
    /// </summary>
    public static TheoryData<string, string?, string, string> BrokenSettings => new()
    {
        // settings file, its new text (null: deleted), expected table and field
        { "SaveSettings", "{ \"StorageKey\": \"12345\", \"IvString\": \"Vorn-Save-IV-001\" }", "Config/SaveSettings", "StorageKey" },
        { "SaveSettings", "{ \"StorageKey\": \"Vorn#Slot.Key.16\", \"IvString\": \"Vorn-Save-IV-0001\" }", "Config/SaveSettings", "IvString" },
        { "SaveSettings", "{ \"StorageKey\": \"Vorn#Slot.Kéy.16\", \"IvString\": \"Vorn-Save-IV-001\" }", "Config/SaveSettings", "StorageKey" },
        { "SaveSettings", "{ \"IvString\": \"Vorn-Save-IV-001\" }", "Config/SaveSettings", "StorageKey" },
        { "SaveSettings", null, "Config/SaveSettings", "-" },
        { "GiftKeys", "{ \"Salt\": \"s\", \"Coin\": \"vorn8cn5\", \"AdFreeCount\": \"68d84f61a11913fabe4ed590e0731d9bedc8c3a7340d107502f2043786cd8ee9\" }", "Config/GiftKeys", "Coin" },
        { "GiftKeys", "{ \"Salt\": \"s\", \"Coin\": \"337a1df41c922cea008164c14679e2b4c52a69badb51c64f2719fe97c6a45d82\", \"AdFreeCount\": \"68D84F61A11913FABE4ED590E0731D9BEDC8C3A7340D107502F2043786CD8EE9\" }", "Config/GiftKeys", "AdFreeCount" },
        { "GiftKeys", "{ \"Coin\": \"337a1df41c922cea008164c14679e2b4c52a69badb51c64f2719fe97c6a45d82\", \"AdFreeCount\": \"68d84f61a11913fabe4ed590e0731d9bedc8c3a7340d107502f2043786cd8ee9\" }", "Config/GiftKeys", "Salt" },
        { "NetworkTime", "{ \"NtpHost\": \"time server\" }", "Config/NetworkTime", "NtpHost" },
        { "NetworkTime", "{ \"NtpHost\": 123 }", "Config/NetworkTime", "NtpHost" },
        { "PlatformInfo", "{ \"platform\": \"taptap\", \"isDebug\": false }", "Config/PlatformInfo", "platform" },
        { "PlatformInfo", "{ \"platform\": \"Common\", \"isDebug\": \"no\" }", "Config/PlatformInfo", "isDebug" },
        { "PlatformInfo", "{ \"platform\": \"Common\", ", "Config/PlatformInfo", "-" },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void Broken_settings_fail_naming_the_file_and_the_member(string file, string? text, string table, string field)
    {
        string dir = _engine.CopyShippedContent();
        string path = Path.Combine(dir, "Config", file + ".json");
        // A null text stands for a deleted file, which has to be reported with its full path so
        // that it can be found.
        if (text is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, text);
        }

        var report = ContentValidator.Check(dir, null);

        // No table filter here: the whole report must hold this one failure, so a bad setting must
        // not drag other checks down with it.
        var failure = Assert.Single(report.Failures);
        Assert.Equal((table, field), (failure.Table, failure.Field));
        if (text is null)
        {
            Assert.Contains(path, failure.Message);
        }

        // The key and IV are secrets: their form is described, their value never shown.
        Assert.DoesNotContain("12345", failure.Message);
    }

    /// <summary>
    /// Both entry points have to agree, the validator's report and ContentFolder.Missing. Deleting
    /// SaveSettings, by contrast, is a failure in the settings cases above.
    /// </summary>
    [Fact]
    public void A_time_server_file_is_optional_but_the_others_are_not()
    {
        string dir = _engine.CopyShippedContent();
        File.Delete(Path.Combine(dir, "Config", "NetworkTime.json"));

        Assert.Empty(ContentValidator.Check(dir, null).Failures);
        Assert.Empty(ContentFolder.Missing(dir));
    }

    [Fact]
    public void Every_monster_look_is_one_of_the_agreed_templates()
    {
        // Builds the complete list of permitted prefab paths: 12 families in 3 tiers, 4 archers
        // and casters, 5 elites and 10 bosses, 55 in all. A monster with a new look fails until
        // its path is added here.
        var looks = new HashSet<string>();
        foreach (var family in new[] { "Slime", "Bat", "Skeleton", "Goblin", "Mushroom", "Wolf", "Spider", "Ghost", "Golem", "Imp", "Split", "Phantom" })
        {
            for (int tier = 1; tier <= 3; tier++)
            {
                looks.Add($"Prefab/Monster/{family}_{tier}");
            }
        }

        looks.UnionWith(["Prefab/Monster/Archer_1", "Prefab/Monster/Archer_2", "Prefab/Monster/Caster_1", "Prefab/Monster/Caster_2"]);
        for (int i = 1; i <= 5; i++)
        {
            looks.Add($"Prefab/Monster/Elite_{i}");
        }

        for (int i = 1; i <= 10; i++)
        {
            looks.Add($"Prefab/Monster/Boss_{i}");
        }

        // The set itself serves as the resource lookup, so a path outside it counts as missing.
        // Paths in other tables, such as icons, are not in the set either, which is why only
        // MonsterTemplate failures are examined.
        var report = ContentValidator.Check(GameTestEngine.ShippedContent, looks.Contains);

        Assert.DoesNotContain(report.Failures, f => f.Table == "MonsterTemplate");
    }
}
