/*
 * Checks how TemplateManager loads the JSON tables under the content root's Data folder, how it
 * reports a file it cannot load, and how the tables look up, list and print their rows. Tests that
 * need special content call ContentWith first, which points Resources at a small folder.
 * LoadShippedTables then adds the manager, which loads from whatever root is current, so it reads
 * the shipped tables only when ContentWith was not called. The tables are ready as soon as that
 * call returns, with no frame needed.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Tables;

public sealed class TemplateManagerTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Call this before LoadShippedTables, as the manager reads the root when it is added. The
    /// folder lies in the engine's data folder and is deleted with it, and a random suffix keeps
    /// folders apart.
    /// </summary>
    private string ContentWith(params (string File, string Json)[] files)
    {
        string dir = Path.Combine(_engine.DataFolder, "content-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(dir, "Data"));
        foreach (var (file, json) in files)
        {
            File.WriteAllText(Path.Combine(dir, "Data", file), json);
        }

        Resources.ContentRoot = dir;
        // Drops assets already cached, so that the next load reads from the new folder.
        Resources.ClearCache();
        return dir;
    }

    /// <summary>
    /// The ids 3, 7 and 9 are in rising order with gaps, which gives the lookup test a first,
    /// middle and last row as well as misses between and outside them.
    /// </summary>
    private const string Achievements = """{"mVersion":1,"_AchievementInfoItems":[{"_Id":3,"_Name":8001,"_Num":10,"_Type":0},{"_Id":7,"_Name":8002,"_Num":20,"_Type":1},{"_Id":9,"_Name":8003,"_Num":30,"_Type":2}]}""";
    /// <summary>
    /// Well formed, with the list name that FallItemTemplate expects, but without rows.
    /// </summary>
    private const string EmptyFallItems = """{"mVersion":1,"_FallItemInfoItems":[]}""";

    [Fact]
    public void Shipped_tables_all_load_and_the_completion_line_counts_twelve()
    {
        var manager = _engine.LoadShippedTables();

        Assert.Same(manager, TemplateManager.Instance);
        Assert.Null(manager.LoadError);
        // The log text must match the manager's completion message exactly, with the table count
        // at its end. The failure test looks for the same message to be absent.
        Assert.Contains(_engine.Lines, l => l.Contains("[Quib] 加载导表数据完成！ 12", StringComparison.Ordinal));
        Assert.NotNull(manager.GetTemp<BulletTemplate>()!.GetTBulletInfo(1));
        Assert.NotNull(manager.GetTemp<VornStringTemplate>()!.GetTStrInfo(5156));
    }

    [Fact]
    public void Before_the_manager_wakes_there_is_no_instance_and_after_it_an_absent_table_is_null()
    {
        // A new engine resets the static state, so no manager from an earlier test is left.
        Assert.Null(TemplateManager.Instance);
        ContentWith(("Achievement.json", Achievements));

        var manager = _engine.LoadShippedTables();

        Assert.NotNull(manager.GetTemp<Achievement>());
        // A table whose file is not in the folder gives null instead of throwing, and its absence
        // is no load error by itself.
        Assert.Null(manager.GetTemp<BulletTemplate>());
    }

    /// <summary>
    /// The class name is the part before the dot: "Achievement.old-copy" registers as Achievement,
    /// and its three rows can be read.
    /// </summary>
    [Fact]
    public void An_asset_name_with_a_suffix_after_a_dot_registers_as_its_class()
    {
        ContentWith(("Achievement.old-copy.json", Achievements));

        var manager = _engine.LoadShippedTables();

        Assert.Equal(3, manager.GetTemp<Achievement>()!.GetAchievementInfoItems(new List<AchievementInfo>()));
    }

    /// <summary>
    /// In order: a name that matches no table, a second file for a table already registered, a file
    /// with another table's content, and text that is not JSON. Achievement sorts first and is good
    /// in each case, so it must stay loaded. In the first two cases FallItemTemplate is good too
    /// but sorts after the faulty file, so its absence shows that loading stopped there.
    /// </summary>
    public static TheoryData<(string File, string Json)[], string> LoadFailures => new()
    {
        // assets in the data folder, file the error must name
        { [("Achievement.json", Achievements), ("Bogus.json", EmptyFallItems), ("FallItemTemplate.json", EmptyFallItems)], "Data/Bogus" },
        { [("Achievement.json", Achievements), ("Achievement.v2.json", Achievements), ("FallItemTemplate.json", EmptyFallItems)], "Data/Achievement.v2" },
        { [("Achievement.json", Achievements), ("FallItemTemplate.json", Achievements)], "Data/FallItemTemplate" },
        { [("Achievement.json", Achievements), ("FallItemTemplate.json", "{ not json")], "Data/FallItemTemplate" },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void A_bad_asset_stops_the_loading_with_an_error_naming_it(
        (string File, string Json)[] files, string namedAsset)
    {
        ContentWith(files);

        // The load failure does not throw out of this call; it is kept in LoadError and also
        // logged.
        var manager = _engine.LoadShippedTables();

        Assert.NotNull(manager.LoadError);
        // The quotes make the match exact: "Data/Achievement" would not pass for
        // "Data/Achievement.v2".
        Assert.Contains("\"" + namedAsset + "\"", manager.LoadError);
        Assert.NotNull(manager.GetTemp<Achievement>());
        Assert.Null(manager.GetTemp<FallItemTemplate>());
        Assert.DoesNotContain(_engine.Lines, l => l.Contains("加载导表数据完成", StringComparison.Ordinal));
        Assert.Contains(_engine.Lines, l => l.Contains(namedAsset, StringComparison.Ordinal));
    }

    /// <summary>
    /// The table holds 3, 7 and 9. So 5 falls in a gap, 1 lies below the first row and 10 above the
    /// last.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(9, 9)]
    [InlineData(7, 7)]
    [InlineData(5, null)]
    [InlineData(1, null)]
    [InlineData(10, null)]
    public void Lookup_finds_both_ends_and_misses_between_and_outside(int id, int? expected)
    {
        ContentWith(("Achievement.json", Achievements));
        var table = _engine.LoadShippedTables().GetTemp<Achievement>()!;

        // A missing row becomes a null id here, so hits and misses share one comparison.
        Assert.Equal(expected, table.GetAchievementInfo(id)?.id);
    }

    [Fact]
    public void An_empty_table_finds_nothing_and_appends_nothing()
    {
        ContentWith(("FallItemTemplate.json", EmptyFallItems));
        var table = _engine.LoadShippedTables().GetTemp<FallItemTemplate>()!;
        // Starts with one element, so the test also shows that the call leaves the caller's list
        // as it is instead of clearing it.
        var list = new List<FallItemInfo> { new() };

        Assert.Null(table.GetFallItemInfo(1));
        Assert.Equal(0, table.GetFallItemInfoItems(list));
        Assert.Single(list);
    }

    [Fact]
    public void Rows_are_handed_out_by_reference_and_stamped_with_the_current_version()
    {
        var table = _engine.LoadShippedTables().GetTemp<AwardTemplate>()!;
        var first = table.GetAwardInfo(1)!;
        Assert.Equal(1, first.mVersion);

        // Moves the table's version from 1 to 2. Rows handed out after this carry the new number.
        table.Reset();
        var items = new List<AwardInfo>();
        int count = table.GetAwardInfoItems(items);

        // The row is the same object as before the reset, so a reference kept by a caller sees the
        // new version, and a change made through it would reach the table.
        Assert.Same(first, table.GetAwardInfo(1));
        Assert.Equal(2, first.mVersion);
        Assert.Equal(count, items.Count);
        Assert.All(items, row => Assert.Equal(2, row.mVersion));
        // The list comes out in rising id order.
        Assert.Equal(items.OrderBy(r => r.id).Select(r => r.id), items.Select(r => r.id));
    }

    [Fact]
    public void Debug_texts_print_single_braces_and_arrays_in_brackets()
    {
        var tables = _engine.LoadShippedTables();
        var monster = tables.GetTemp<MonsterTemplate>()!.GetMonsterInfo(1)!;
        var level = tables.GetTemp<VornLevelTemplate>()!.GetLevelInfo(0)!;

        // In an interpolated string the doubled braces stand for single ones, so the expected text
        // has one brace on each side. Names, texts, hp and attack are taken from the row, while
        // the other values are fixed here and must change with the table.
        Assert.Equal(
            $"[MonsterInfo]{{id:1, name:{monster.name}, desc:{monster.desc}, type:0, hp:{monster.hp}, speed:0.9, attack:{monster.attack}, prefabPath:Prefab/Monster/Slime_1, fallItem:[1, 3], fallProbablity:[0.8, 0.018], splitNum:0, splitMonsterId:0, bulletType:0}}",
            monster.ToString());
        Assert.Equal("[LevelInfo]{id:0, mapPath:VornTextures/Ground_1, levelTime:150, bossId:2001}", level.ToString());
        // An empty array prints as bare brackets, not as an empty string.
        Assert.Equal("[]", AwardInfo.array2string(Array.Empty<int>()));
    }

    /// <summary>
    /// Names are passed instead of rows because rows exist only once a test has loaded the tables.
    /// A new name also needs an arm in the switch below.
    /// </summary>
    public static TheoryData<string> RowTypes => new()
    {
        nameof(TBulletInfo), nameof(MonsterInfo), nameof(MonsterCreateNodeInfo), nameof(LevelInfo), nameof(FallItemInfo), nameof(AwardInfo),
        nameof(TRoleInfo), nameof(TRoleStarInfo), nameof(RoleLevelUpInfo), nameof(RoleSkillItemInfo), nameof(AchievementInfo), nameof(TStrInfo),
    };

    [Theory]
    [MemberData(nameof(RowTypes))]
    public void Every_debug_text_lists_each_field_under_its_property_name_in_stored_order(string rowType)
    {
        var tables = _engine.LoadShippedTables();
        // A name without its own arm falls through to the string row, and the final check then
        // fails on the type name. The ids must exist in the shipped tables.
        object row = rowType switch
        {
            nameof(TBulletInfo) => tables.GetTemp<BulletTemplate>()!.GetTBulletInfo(21)!,
            nameof(MonsterInfo) => tables.GetTemp<MonsterTemplate>()!.GetMonsterInfo(601)!,
            nameof(MonsterCreateNodeInfo) => tables.GetTemp<MonsterCreateNodeTemplate>()!.GetMonsterCreateNodeInfo(1303)!,
            nameof(LevelInfo) => tables.GetTemp<VornLevelTemplate>()!.GetLevelInfo(24)!,
            nameof(FallItemInfo) => tables.GetTemp<FallItemTemplate>()!.GetFallItemInfo(5)!,
            nameof(AwardInfo) => tables.GetTemp<AwardTemplate>()!.GetAwardInfo(104)!,
            nameof(TRoleInfo) => tables.GetTemp<RoleTemplate>()!.GetTRoleInfo(4)!,
            nameof(TRoleStarInfo) => tables.GetTemp<RoleStarTemplate>()!.GetTRoleStarInfo(23)!,
            nameof(RoleLevelUpInfo) => tables.GetTemp<RoleLevelUpTemplate>()!.GetRoleLevelUpInfo(50)!,
            nameof(RoleSkillItemInfo) => tables.GetTemp<VornRoleSkillTemplate>()!.GetRoleSkillItemInfo(16)!,
            nameof(AchievementInfo) => tables.GetTemp<Achievement>()!.GetAchievementInfo(24)!,
            _ => tables.GetTemp<VornStringTemplate>()!.GetTStrInfo(5153)!,
        };

        // Each stored field "_Xyz" is shown as "xyz:value", in the order the fields are stored.
        var fields = row.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
            .Where(f => f.Name.StartsWith('_'))
            .ToArray();
        // Select is lazy: this body, with its assertion, runs only when string.Join walks the
        // parts below.
        var parts = fields.Select(f =>
        {
            // Drops the underscore and lowers the next letter: "_BossId" becomes "bossId".
            string name = char.ToLowerInvariant(f.Name[1]) + f.Name[2..];
            object? value = f.GetValue(row);
            // Ties the stored field to its public property, so a getter that returns another field
            // fails here.
            Assert.Equal(value, row.GetType().GetProperty(name)!.GetValue(row));
            // Array elements are joined with a comma and a space inside brackets, as in [1, 3].
            // The invariant culture keeps the decimal point the same on each machine.
            string text = value is Array a
                ? "[" + string.Join(", ", a.Cast<object>().Select(e => Convert.ToString(e, System.Globalization.CultureInfo.InvariantCulture))) + "]"
                : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!;
            return name + ":" + text;
        });

        // Compares the whole text, so a field that is left out, added or out of order fails. The
        // order expected is the one in which reflection returns the fields.
        Assert.Equal("[" + rowType + "]{" + string.Join(", ", parts) + "}", row.ToString());
    }

    [Fact]
    public void Debug_text_does_not_depend_on_the_culture()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German writes decimals with a comma, so text that followed the culture would read
            // 0,21. The old culture is put back afterwards because the thread may go on to run
            // other tests.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var row = _engine.LoadShippedTables().GetTemp<RoleStarTemplate>()!.GetTRoleStarInfo(2)!;
            Assert.Contains("hpRate:0.21", row.ToString());
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_data_getter_is_made_once_and_looks_rows_up_in_its_table()
    {
        var table = _engine.LoadShippedTables().GetTemp<BulletTemplate>()!;

        // Reads the property twice, so a getter object made anew on each read would fail.
        Assert.Same(table.DataGetterObject, table.DataGetterObject);
        // The getter must return the very row object that the table returns, not a copy with equal
        // values.
        Assert.Same(table.GetTBulletInfo(1000), table.DataGetterObject.GetTBulletInfo(1000));
    }
}
