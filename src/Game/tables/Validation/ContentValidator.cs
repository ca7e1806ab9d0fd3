/*
 * Reads the tables and settings under a content folder and gathers broken rules as ContentFailure
 * entries instead of stopping at the first. Check loads the tables into a dictionary keyed by
 * table class, checks the settings, then hands the dictionary to a Checker for the rules within
 * and between tables. CheckStartable ends after loading and settings, and drops the failures that
 * environment variables make good. A table that could not be loaded is absent from the dictionary
 * and already reported, so the check of that table returns at once. The static delegates
 * ResourceExists and LeavesMonsters must be set before a check that is to use them, because a null
 * one leaves its rule out without a failure.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Vorn.Engine;

namespace Vorn;

/// <summary>One broken rule of the content: which table, which row (id, or "-"), which field, and what is wrong.</summary>
public sealed record ContentFailure(string Table, string Row, string Field, string Message)
{
    /// <summary>
    /// Run writes this text unchanged as the failure's output line, for example "MonsterTemplate
    /// row 501 field _Hp: must be above 0".
    /// </summary>
    public override string ToString() => $"{Table} row {Row} field {Field}: {Message}";

    /// <summary>The file the failure lies in, relative to the content folder ("Data/MonsterTemplate.json"), or "-".</summary>
    public string File => Table == "-" ? "-" : ContentFolder.ExpectedFile(Table.Contains('/') ? Table : TemplateManager.DataFolder + "/" + Table);
}

/// <summary>The outcome of a content check: the failures, and notes on what could not be checked.</summary>
public sealed class ContentReport
{
    /// <summary>
    /// Entries stand in the order they are found: table files in sorted order, missing tables,
    /// settings, then the Checker's rules. CheckStartable removes entries from this list and
    /// returns the list itself.
    /// </summary>
    public List<ContentFailure> Failures { get; } = new();

    /// <summary>
    /// A note has no influence on Passed or on the exit code; it tells the reader that a rule was
    /// left out.
    /// </summary>
    public List<string> Notes { get; } = new();

    /// <summary>
    /// Computed from the list on each read, so it is final only after the last check has run. A
    /// report whose resource paths were skipped can still pass.
    /// </summary>
    public bool Passed => Failures.Count == 0;
}

/// <summary>
/// Checks a content folder's tables for every cross-reference and invariant the game relies on: ids unique and
/// sorted, referenced rows and texts present in both languages, per-role stars, per-weapon levels, monster lists of
/// the endless mode, array lengths, chances, format places, and (with a lookup given) resource paths.
/// </summary>
public static partial class ContentValidator
{
    /// <summary>
    /// CheckMonsters demands a monster row for each id in these four lists, so an id added here
    /// makes the check fail until the table has that row.
    /// </summary>
    public static readonly int[] EndlessNormalIds = [2, 6, 11, 16, 21, 26, 31, 36, 41, 46, 51, 56];
    public static readonly int[] EndlessSpecialIds = [1000, 1003, 1009, 1012, 1015, 1018, 1021, 1024, 1027, 1030];
    public static readonly int[] EndlessRangedIds = [501, 502];
    public static readonly int[] EndlessBossIds = [2003, 2008];

    /// <summary>
    /// Stage ids start at 0, so 25 stages are the ids 0 to 24. The failure text in CheckStages
    /// spells out "0 to 24" and has to be changed together with this number.
    /// </summary>
    public const int StageCount = 25;
    /// <summary>
    /// Must equal the length of RoleNames, because role ids up to this count are turned into an
    /// index with id - 1.
    /// </summary>
    public const int RoleCount = 12;
    public const int MaxStar = 5;
    /// <summary>
    /// The highest level of a hero weapon. CheckBullets wants a row for levels 1 to 10 of each
    /// kind, and CheckAwards caps the weapon gain award one below it, at 9.
    /// </summary>
    public const int PowerLevel = 10;
    /// <summary>
    /// Step n leads to level n + 1, so 99 steps are what a run needs to reach level 100.
    /// </summary>
    public const int MinLevelSteps = 99;

    /// <summary>Names of the hero weapon kinds from 1 up, in id order; they name the bullet templates.</summary>
    public static string[] HeroWeaponNames => WeaponKinds.Names();

    /// <summary>How many hero weapon kinds there are (their ids run from 1).</summary>
    public static int KindCount => WeaponKinds.Count;

    /// <summary>Names of the monster weapon kinds 1000 to 1004.</summary>
    public static string[] MonsterWeaponNames => WeaponKinds.MonsterWeaponNames;

    /// <summary>Names of the roles 1 to 12; they name the role templates.</summary>
    public static readonly string[] RoleNames =
        ["Warrior", "Mage", "FrostKing", "Alchemist", "Captain", "Archer", "BlackWizard", "FearLord", "Raymen", "DevilMask", "StrengthMan", "BaYi"];

    /// <summary>Texts the game asks for by fixed id (the menus' labels included), with the number of format places each must offer.</summary>
    public static readonly (int Id, int Places)[] FixedStrings =
    [
        (1, 1), (2, 1), (3, 1), (4, 1), (5, 1), (6, 1), (7, 1), (8, 1), (9, 1), (1001, 1),
        (5001, 0), (5002, 0), (5003, 0), (5004, 0), (5005, 0), (5006, 0),
        (5148, 1), (5149, 1), (5152, 1), (5153, 2), (5154, 1), (5156, 1),
        (MenuStrings.Start, 0), (MenuStrings.Endless, 0), (MenuStrings.TabTalent, 0), (MenuStrings.TabRole, 0),
        (MenuStrings.TabMain, 0), (MenuStrings.TabLevel, 0), (MenuStrings.TabOthers, 0), (MenuStrings.ChooseStage, 0),
        (MenuStrings.Back, 0), (MenuStrings.RoleShop, 0), (MenuStrings.LearnTalent, 0), (MenuStrings.Settings, 0),
        (MenuStrings.Rank, 0), (MenuStrings.AdFree, 0), (MenuStrings.Achievements, 0), (MenuStrings.HeroStats, 0),
        (MenuStrings.StageProgress, 2), (MenuStrings.MoreGames, 0), (MenuStrings.Subtitle, 0),
        (MenuStrings.EndlessLocked, 0), (MenuStrings.TalentsIntro, 0), (MenuStrings.StagesIntro, 0),
        (MenuStrings.Owned, 0), (MenuStrings.NotOwned, 0), (MenuStrings.Records, 0), (MenuStrings.RecordKills, 1),
        (MenuStrings.RecordDeaths, 1), (MenuStrings.RecordLongest, 1), (MenuStrings.RecordAds, 1),
        (MenuStrings.PleaseWait, 0), (MenuStrings.StarCount, 1), (MenuStrings.StarCountOne, 1), (MenuStrings.LockedAds, 2),
        (MenuStrings.LockedDeaths, 2), (MenuStrings.ReadyToUnlock, 0), (MenuStrings.Owned, 0),
    ];

    /// <summary>
    /// Whether a resource path resolves. The code that registers the game's generated resources sets it (the art
    /// registry's install step); it must be set before <see cref="Run(string?, TextWriter)"/> for the command-line
    /// check to include resource paths. Unset, the path check is skipped and the report says so.
    /// </summary>
    public static Func<string, bool>? ResourceExists { get; set; }

    /// <summary>
    /// Whether the monster template at a path leaves monsters behind as it goes (its row must then name how many);
    /// the battle answers from its monsters' step table when it installs its behaviours. Unset, no row is checked so.
    /// </summary>
    public static Func<string, bool>? LeavesMonsters { get; set; }

    /// <summary>Exit code of a check that found failures.</summary>
    public const int FailedExitCode = 2;

    /// <summary>Checks the folder (the game's content folder when null), writes one line per failure and a summary, and returns the exit code: 0 when everything passed, <see cref="FailedExitCode"/> otherwise.</summary>
    public static int Run(string? contentDir, TextWriter output) => Run(contentDir, output, ResourceExists);

    /// <summary>
    /// Takes the lookup as an argument, so a caller can check with its own lookup or pass null to
    /// leave resource paths out, whatever the static ResourceExists holds. The notes come before
    /// the failures and the summary last; the return value depends on the failures alone.
    /// </summary>
    public static int Run(string? contentDir, TextWriter output, Func<string, bool>? resourceExists)
    {
        string dir = contentDir ?? Resources.ContentRoot;
        var report = Check(dir, resourceExists);
        foreach (var note in report.Notes)
        {
            output.WriteLine(note);
        }

        foreach (var failure in report.Failures)
        {
            output.WriteLine(failure.ToString());
        }

        output.WriteLine(report.Passed
            ? $"Content check passed: {dir}"
            : $"Content check failed: {report.Failures.Count} failure(s) in {dir}");
        return report.Passed ? 0 : FailedExitCode;
    }

    /// <summary>
    /// The steps append to one report and none stops the next: a bad settings file does not hide a
    /// bad table. When the data folder is missing, the Checker still runs on an empty dictionary
    /// and its table checks return at once.
    /// </summary>
    public static ContentReport Check(string contentDir, Func<string, bool>? resourceExists)
    {
        var report = new ContentReport();
        var tables = LoadTables(contentDir, report);
        CheckSettings(contentDir, report);
        new Checker(tables, report, resourceExists).Run();
        if (resourceExists is null)
        {
            report.Notes.Add("Resource paths not checked: no resource lookup was given.");
        }

        return report;
    }

    /// <summary>
    /// What the game checks before it opens a window: every table and setting can be read, every row is there
    /// whole with each numeric field in its range, and the settings are well formed. A setting that the environment
    /// supplies instead (the save key and IV, a gift code) is not held against the folder. Cross-references are left
    /// to the full check.
    /// </summary>
    public static List<ContentFailure> CheckStartable(string contentDir)
    {
        var report = new ContentReport();
        LoadTables(contentDir, report);
        CheckSettings(contentDir, report);
        // The settings are first judged as the folder holds them, and only then are the failures
        // removed whose value the environment supplies. Filtering afterwards keeps CheckSettings
        // the same for the full check, which holds these values against the folder.
        report.Failures.RemoveAll(SuppliedByEnvironment);
        return report.Failures;
    }

    /// <summary>
    /// Maps a failure to the variable that can replace the value, such as "Coin" to the gift prefix
    /// followed by "COIN". A missing or unreadable settings file is reported with field "-", which
    /// maps to nothing, so that failure stays even when the variables are set. The same holds for
    /// the gift "Salt".
    /// </summary>
    private static bool SuppliedByEnvironment(ContentFailure f)
    {
        string? variable = (f.Table, f.Field) switch
        {
            (SaveSettings.AssetPath, "StorageKey") => SaveSettings.KeyVariable,
            (SaveSettings.AssetPath, "IvString") => SaveSettings.IvVariable,
            (GiftKeySettings.AssetPath, "Coin" or "AdFreeCount") => GiftKeySettings.VariablePrefix + f.Field.ToUpperInvariant(),
            _ => null,
        };
        // The length pattern rejects both an unset and an empty variable, so neither excuses the
        // folder.
        if (variable is null || Environment.GetEnvironmentVariable(variable) is not { Length: > 0 } value)
        {
            return false;
        }

        // A variable that is set but badly formed leaves the failure standing. For gifts the
        // variable is tested with IsValid, while the folder's value is tested with IsValidHash,
        // because the file holds a hash and not the code.
        return variable.StartsWith(GiftKeySettings.VariablePrefix, StringComparison.Ordinal) ? GiftKeySettings.IsValid(value) : SaveSettings.IsValid(value);
    }

    /// <summary>Largest content file read: far above the biggest table, far below what hurts to read.</summary>
    public const int MaxContentFileBytes = 32 * 1024 * 1024;

    /// <summary>
    /// A content file's text. Refuses a link that leads out of the content folder (a system file, a device), anything
    /// but a plain file, and a file past <see cref="MaxContentFileBytes"/>.
    /// </summary>
    internal static string ReadContentFile(string contentDir, string file)
    {
        var info = new FileInfo(file);
        // LinkTarget is null for an ordinary file, which then goes straight to the checks below.
        if (info.LinkTarget is not null)
        {
            // Follows a link to a link down to the last target, so the folder test looks at the
            // file that would be read and not at a step on the way.
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            // The root ends in exactly one separator before the prefix test. Without it, a target
            // in "/game/content-old" would count as lying inside "/game/content".
            string root = Path.GetFullPath(contentDir).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            if (target is null || !Path.GetFullPath(target.FullName).StartsWith(root, StringComparison.Ordinal))
            {
                // The refusals are IOExceptions because LoadTables and ReadSettings catch that
                // type and put its message after "cannot be read", so one refused file becomes a
                // failure and the rest is still checked.
                throw new IOException("it is a link that leads out of the content folder");
            }

            // From here on the target stands in for the link, so existence, size and text are
            // those of the file itself.
            info = new FileInfo(target.FullName);
        }

        // FileInfo.Exists is false for a directory as well as for a path with nothing behind it.
        if (!info.Exists)
        {
            throw new IOException("it is not a plain file");
        }

        // The size is looked at before the text is read, so a file over the limit is not pulled
        // into memory. The limit is 33,554,432 bytes, and a file of exactly that size is accepted.
        if (info.Length > MaxContentFileBytes)
        {
            throw new IOException($"it is larger than {MaxContentFileBytes} bytes");
        }

        return File.ReadAllText(info.FullName);
    }

    /// <summary>
    /// Returns the tables that parsed, hold no null row and were the first of their class. A table
    /// with missing fields or values out of range is reported but still returned, so the Checker
    /// goes on to examine it.
    /// </summary>
    private static Dictionary<Type, object> LoadTables(string contentDir, ContentReport report)
    {
        var tables = new Dictionary<Type, object>();
        // Names of tables whose file exists but was set aside with a failure. The last loop looks
        // here so that it does not also call them missing.
        var unreadable = new HashSet<string>(StringComparer.Ordinal);
        string dataDir = Path.Combine(contentDir, TemplateManager.DataFolder);
        var files = new List<string>();
        if (Directory.Exists(dataDir))
        {
            files.AddRange(Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories));
        }
        else
        {
            report.Failures.Add(new ContentFailure("-", "-", "-", $"no folder \"{dataDir}\""));
        }

        // Directory enumeration promises no order. Sorting keeps the report the same from run to
        // run and settles which of two files of one table is kept and which is called the second.
        files.Sort(StringComparer.Ordinal);
        foreach (string file in files)
        {
            // Paths are shown with '/' on every platform, in the same form as the resource paths.
            string rel = Path.GetRelativePath(contentDir, file).Replace('\\', '/');
            string text;
            try
            {
                text = ReadContentFile(contentDir, file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The text could not be read, so no type is known yet and the table's name has to
                // come from the file's name.
                string name = TableRegistry.ClassNameOf(rel);
                unreadable.Add(name);
                report.Failures.Add(new ContentFailure(name, "-", "-", $"cannot be read (\"{rel}\"): {ex.Message}"));
                continue;
            }

            try
            {
                var (type, table) = TableRegistry.Parse(rel, text);
                var rows = RowsOf(type, (ITableAsset)table);
                // IndexOfNull gives the first null row or -1, and only an index from 0 up enters
                // the branch. The table is then set aside as a whole, so one null row yields one
                // failure, labelled for example "index 4".
                if (rows is not null && IndexOfNull(rows) is int hole and >= 0)
                {
                    // The checks below read every row; a null one would stop them, and the game would run without it.
                    unreadable.Add(type.Name);
                    report.Failures.Add(new ContentFailure(type.Name, RowLabel(hole, null), "-", $"the row is null (\"{rel}\")"));
                    continue;
                }

                // TryAdd keeps the table loaded first. The second file is reported, and its rows
                // are not examined for missing fields or ranges.
                if (!tables.TryAdd(type, table))
                {
                    report.Failures.Add(new ContentFailure(type.Name, "-", "-", $"\"{rel}\" is a second asset of this table"));
                    continue;
                }

                // Takes the raw text as well as the table, because a parsed row can no longer tell
                // a field that was left out from one written as 0.
                CheckFieldsPresent(type, (ITableAsset)table, text, report);
                if (rows is not null)
                {
                    FieldRanges.Check(type, rows, report.Failures);
                }
            }
            catch (TableLoadException ex)
            {
                string name = TableRegistry.ClassNameOf(rel);
                unreadable.Add(name);
                // Only a JsonException carries a position in the text, so it is described by row,
                // field and line. A failure with any other cause keeps the loader's own message.
                report.Failures.Add(ex.InnerException is JsonException json
                    ? DescribeJsonFailure(name, rel, text, json)
                    : new ContentFailure(name, "-", "-", ex.Message));
            }
        }

        // The file loop can only judge files that are there; going through the registry's names
        // finds the tables that have none.
        foreach (string name in TableRegistry.Names)
        {
            // A table whose file is there but unreadable has been reported once already.
            if (!tables.ContainsKey(TableRegistry.Resolve(name)!) && !unreadable.Contains(name))
            {
                string expected = Path.Combine(contentDir, ContentFolder.ExpectedFile(TemplateManager.DataFolder + "/" + name));
                report.Failures.Add(new ContentFailure(name, "-", "-", $"the table is missing: no file \"{expected}\""));
            }
        }

        return tables;
    }

    /// <summary>
    /// A parse failure of one table asset, placed as exactly as the reader allows: the row by its index (and its id
    /// when the text can be read as JSON), the field, and the line.
    /// </summary>
    private static ContentFailure DescribeJsonFailure(string table, string rel, string text, JsonException ex)
    {
        string row = "-";
        string field = "-";
        string reason = ex.Message;
        // System.Text.Json ends its message with the path and line. That tail is cut off because
        // row, field and line are reported on their own; a message without it gives -1 and stays
        // whole.
        int cut = reason.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut > 0)
        {
            reason = reason[..cut];
        }

        // A path such as "$.Items[3]._Hp" gives the items member "Items", the index 3 and the
        // field "_Hp". When the path is null or has another form, row and field stay "-" and the
        // reason and line must do.
        var match = JsonPathRegex().Match(ex.Path ?? "");
        if (match.Success)
        {
            int index = int.Parse(match.Groups["index"].Value, CultureInfo.InvariantCulture);
            row = RowLabel(index, ReadRowId(text, match.Groups["items"].Value, index));
            if (match.Groups["field"].Success)
            {
                field = match.Groups["field"].Value;
            }
        }

        // An unknown member is reported at its row with the member's own name.
        var unknown = UnknownMemberRegex().Match(reason);
        // Applies only where the path named no field, so a field already found is not overwritten.
        if (unknown.Success && field == "-")
        {
            field = unknown.Groups[1].Value;
        }

        string line = ex.LineNumber is { } l ? string.Format(CultureInfo.InvariantCulture, " (\"{0}\" line {1})", rel, l + 1) : $" (\"{rel}\")";
        return new ContentFailure(table, row, field, "cannot be read: " + reason + line);
    }

    /// <summary>
    /// The table itself says through ItemsMember which field holds its rows, and reflection reads
    /// that field whether it is public or not. The result is null when there is no such field or it
    /// holds no array; LoadTables then skips the null-row and range checks.
    /// </summary>
    private static Array? RowsOf(Type tableType, ITableAsset table)
        => tableType.GetField(table.ItemsMember, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(table) as Array;

    /// <summary>
    /// Returns the first index that holds null, or -1 when there is none, which includes an empty
    /// array.
    /// </summary>
    private static int IndexOfNull(Array rows)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows.GetValue(i) is null)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A row named by its place in the file and, when it could be read, its id.</summary>
    private static string RowLabel(int index, int? id)
        => id is { } known ? string.Format(CultureInfo.InvariantCulture, "{0} (index {1})", known, index) : string.Format(CultureInfo.InvariantCulture, "index {0}", index);

    /// <summary>
    /// The typed reader has already refused this text, so it is parsed again as plain nodes, where
    /// a value of the wrong type does no harm. Null means that the id could not be had: the text is
    /// not JSON, the index lies past the end, or "_Id" is absent or no integer. RowLabel then names
    /// the row by its index alone.
    /// </summary>
    private static int? ReadRowId(string text, string items, int index)
    {
        try
        {
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (root?[items] is JsonArray rows && index < rows.Count && rows[index]?["_Id"] is JsonValue v && v.TryGetValue(out int id))
            {
                return id;
            }
        }
        catch (JsonException)
        {
            // Not JSON at all: the index and the line are all there is.
        }

        return null;
    }

    /// <summary>
    /// Every row must carry every field of its row record: a field left out would silently take 0 or an empty text
    /// in the game.
    /// </summary>
    private static void CheckFieldsPresent(Type tableType, ITableAsset table, string text, ContentReport report)
    {
        var itemsField = tableType.GetField(table.ItemsMember, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        var rowType = itemsField?.FieldType.GetElementType();
        // Without an array field there is no row type to take the field list from, so nothing is
        // demanded.
        if (rowType is null)
        {
            return;
        }

        var fields = new List<string>();
        foreach (var f in rowType.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
        {
            // Only fields marked with JsonInclude are demanded. A new field of a row record
            // becomes compulsory in the content files as soon as it carries that attribute.
            if (f.IsDefined(typeof(JsonIncludeAttribute), false))
            {
                fields.Add(f.Name);
            }
        }

        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (root?[table.ItemsMember] is not JsonArray rows)
        {
            return;
        }

        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not JsonObject row)
            {
                // An entry that is no object has no members to look up, so it is passed over here.
                continue;
            }

            int? id = row["_Id"] is JsonValue v && v.TryGetValue(out int n) ? n : null;
            foreach (string name in fields)
            {
                // Asks for presence and not for value: a field written as 0 or null passes, and
                // only one left out fails. Names are compared with their case, so "_hp" does not
                // stand for "_Hp". Each missing field is a failure of its own.
                if (!row.ContainsKey(name))
                {
                    report.Failures.Add(new ContentFailure(tableType.Name, RowLabel(i, id), name, "the row lacks this field"));
                }
            }
        }
    }

    /// <summary>
    /// The settings the game reads at start: each must be there and well formed, so that a bad one is found here
    /// and not as a game that silently saves nothing. Secret values are never echoed, only their form described.
    /// </summary>
    private static void CheckSettings(string contentDir, ContentReport report)
    {
        // ReadSettings returns null once it has reported a missing or unreadable file. The member
        // checks are then skipped, which keeps one lost file from producing a failure for each of
        // its members.
        if (ReadSettings(contentDir, AppConfig.PlatformInfoPath, required: true, report) is { } platform)
        {
            // IsDefined compares the text with the enum's member names, case included, so a name
            // in other letters fails. A number also fails, because the value must be readable as
            // text first.
            if (!platform.TryGetPropertyValue("platform", out var name) || name is not JsonValue nv || !nv.TryGetValue(out string? text)
                || !Enum.IsDefined(typeof(PlatformType), text))
            {
                report.Failures.Add(new ContentFailure(AppConfig.PlatformInfoPath, "-", "platform", "must name a platform: " + string.Join(", ", Enum.GetNames<PlatformType>())));
            }

            // Accepts the JSON literals true and false; "true" in quotes is text and fails.
            if (!platform.TryGetPropertyValue("isDebug", out var debug) || debug is not JsonValue dv || dv.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            {
                report.Failures.Add(new ContentFailure(AppConfig.PlatformInfoPath, "-", "isDebug", "must be true or false"));
            }
        }

        if (ReadSettings(contentDir, SaveSettings.AssetPath, required: true, report) is { } save)
        {
            foreach (string member in new[] { "StorageKey", "IvString" })
            {
                // An absent member and one that is not text both become null. The failure then
                // tells "absent or not text", or else only the length, such as "15 characters", so
                // the value does not reach the output.
                string? value = save[member] is JsonValue v && v.TryGetValue(out string? sv) ? sv : null;
                if (!SaveSettings.IsValid(value))
                {
                    string form = value is null ? "absent or not text" : string.Format(CultureInfo.InvariantCulture, "{0} characters", value.Length);
                    report.Failures.Add(new ContentFailure(SaveSettings.AssetPath, "-", member, $"must be exactly 16 ASCII characters ({form}); the game could not save"));
                }
            }
        }

        if (ReadSettings(contentDir, GiftKeySettings.AssetPath, required: true, report) is { } gifts)
        {
            // The shipped file holds a salt and each code's salted hash, never the codes.
            string? salt = gifts["Salt"] is JsonValue sj && sj.TryGetValue(out string? ss) ? ss : null;
            if (string.IsNullOrEmpty(salt))
            {
                report.Failures.Add(new ContentFailure(GiftKeySettings.AssetPath, "-", "Salt", "must be a non-empty text"));
            }

            // The enum's names double as the member names of the file, so a new GiftKeyType value
            // makes the content folder need a hash under that name.
            foreach (string member in Enum.GetNames<GiftKeyType>())
            {
                string? value = gifts[member] is JsonValue v && v.TryGetValue(out string? sv) ? sv : null;
                if (!GiftKeySettings.IsValidHash(value))
                {
                    report.Failures.Add(new ContentFailure(GiftKeySettings.AssetPath, "-", member, $"must be the salted SHA-256 of the code: {GiftKeySettings.HashLength} lowercase hex digits"));
                }
            }
        }

        // Both the file and its "NtpHost" may be absent without a failure, since a built-in host
        // takes over. A host that is given has to parse, even though the setting is optional.
        if (ReadSettings(contentDir, NetworkTime.SettingsPath, required: false, report) is { } time && time.ContainsKey("NtpHost"))
        {
            string? host = time["NtpHost"] is JsonValue v && v.TryGetValue(out string? sv) ? sv : null;
            if (!NetworkTime.TryParseServer(host, out _, out _))
            {
                report.Failures.Add(new ContentFailure(NetworkTime.SettingsPath, "-", "NtpHost", "must be a host name or an IP address, optionally with :port"));
            }
        }

        // The other settings have defaults of their own, but one that is there and cannot be read is a damage.
        string config = Path.Combine(contentDir, ContentFolder.ConfigFolder);
        if (Directory.Exists(config))
        {
            // Holds the four files examined above. Reading them again in the loop below would
            // report a damaged one twice.
            var checkedAlready = new HashSet<string>(StringComparer.Ordinal)
            {
                AppConfig.PlatformInfoPath, SaveSettings.AssetPath, GiftKeySettings.AssetPath, NetworkTime.SettingsPath,
            };
            // The enumeration stays in the top level of the folder and takes "*.json" only;
            // subfolders are not looked into. Sorting keeps the report's order steady.
            var others = new List<string>(Directory.EnumerateFiles(config, "*.json"));
            others.Sort(StringComparer.Ordinal);
            foreach (string file in others)
            {
                string path = ContentFolder.ConfigFolder + "/" + Path.GetFileNameWithoutExtension(file);
                if (checkedAlready.Add(path))
                {
                    // The returned object is dropped on purpose: the call is made for the failures
                    // it adds when the file cannot be read or is no JSON object.
                    ReadSettings(contentDir, path, required: false, report);
                }
            }
        }
    }

    /// <summary>
    /// Returns the settings as an object, or null when there is nothing to examine. Null goes with
    /// a failure in the report except in one case: an optional file that is not there.
    /// </summary>
    private static JsonObject? ReadSettings(string contentDir, string path, bool required, ContentReport report)
    {
        string? file = ContentFolder.FindFile(contentDir, path);
        if (file is null)
        {
            if (required)
            {
                report.Failures.Add(new ContentFailure(path, "-", "-", $"the settings are missing: no file \"{Path.Combine(contentDir, ContentFolder.ExpectedFile(path))}\""));
            }

            return null;
        }

        try
        {
            // Parsed with the default options, so comments and trailing commas are refused here
            // although the tables' re-reading allows them. An array or the literal null is valid
            // JSON but not an object, and falls through to the failure below.
            if (JsonNode.Parse(ReadContentFile(contentDir, file)) is JsonObject obj)
            {
                return obj;
            }

            report.Failures.Add(new ContentFailure(path, "-", "-", "must be a JSON object"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report.Failures.Add(new ContentFailure(path, "-", "-", "cannot be read: " + ex.Message));
        }
        catch (JsonException ex)
        {
            report.Failures.Add(new ContentFailure(path, "-", "-", string.Format(CultureInfo.InvariantCulture, "cannot be read (line {0}): {1}", (ex.LineNumber ?? 0) + 1, ex.Message)));
        }

        return null;
    }

    /// <summary>
    /// Anchored at the start but not at the end, so "$.Items[3]" matches without a field, and a
    /// deeper path such as "$.Items[3]._FallItem[1]" still gives the row 3 and the field
    /// "_FallItem".
    /// </summary>
    [GeneratedRegex(@"^\$\.(?<items>\w+)\[(?<index>\d+)\](?:\.(?<field>\w+))?")]
    private static partial Regex JsonPathRegex();

    /// <summary>
    /// Leans on the wording System.Text.Json uses for an unknown member. If the wording differs,
    /// nothing matches and the field stays "-", while the failure itself is still reported.
    /// </summary>
    [GeneratedRegex(@"The JSON property '([^']+)' could not be mapped")]
    private static partial Regex UnknownMemberRegex();

    /// <summary>
    /// Captures the number of a format place and skips what follows it: "{0}", "{0,5}" and "{1:F2}"
    /// give 0, 0 and 1.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex PlaceRegex();

    /// <summary>
    /// Applies the rules to tables already in memory. After the constructor has indexed the texts,
    /// the checks only read the tables and append to the report, so their order in Run decides the
    /// order of the failures and nothing else.
    /// </summary>
    private sealed class Checker
    {
        private readonly Dictionary<Type, object> _tables;
        private readonly ContentReport _report;
        private readonly Func<string, bool>? _exists;
        /// <summary>
        /// Texts by id, used by StringRef, the monster names and the talent prices. It is filled in
        /// the constructor, before any check reads it.
        /// </summary>
        private readonly Dictionary<int, TStrInfo> _strings = new();
        /// <summary>
        /// Tells a string table that did not load from one without rows. In the first case
        /// StringRef and CheckMonsterName stay silent, because otherwise each reference in the
        /// content would fail on top of the one real failure.
        /// </summary>
        private readonly bool _hasStrings;

        public Checker(Dictionary<Type, object> tables, ContentReport report, Func<string, bool>? exists)
        {
            _tables = tables;
            _report = report;
            _exists = exists;
            if (Get<VornStringTemplate>() is { } st)
            {
                _hasStrings = true;
                foreach (var row in st.Rows)
                {
                    // TryAdd keeps the first row of a duplicate id and does not throw; CheckOrder
                    // is what reports the duplicate.
                    _strings.TryAdd(row._Id, row);
                }
            }
        }

        /// <summary>
        /// Null means that the table did not load, which LoadTables has already reported. Callers
        /// must test for it.
        /// </summary>
        private T? Get<T>() where T : class => _tables.TryGetValue(typeof(T), out var t) ? t as T : null;

        /// <summary>
        /// The row is an object so that an id as well as the "-" of a table-wide failure can be
        /// passed; numbers are written the same way under every culture.
        /// </summary>
        private void Fail(string table, object row, string field, string message)
            => _report.Failures.Add(new ContentFailure(table, Convert.ToString(row, CultureInfo.InvariantCulture) ?? "-", field, message));

        public void Run()
        {
            CheckOrder<BulletTemplate, TBulletInfo>(t => t.Rows);
            CheckOrder<RoleTemplate, TRoleInfo>(t => t.Rows);
            CheckOrder<RoleStarTemplate, TRoleStarInfo>(t => t.Rows);
            CheckOrder<RoleLevelUpTemplate, RoleLevelUpInfo>(t => t.Rows);
            CheckOrder<MonsterTemplate, MonsterInfo>(t => t.Rows);
            CheckOrder<MonsterCreateNodeTemplate, MonsterCreateNodeInfo>(t => t.Rows);
            CheckOrder<VornLevelTemplate, LevelInfo>(t => t.Rows);
            CheckOrder<FallItemTemplate, FallItemInfo>(t => t.Rows);
            CheckOrder<AwardTemplate, AwardInfo>(t => t.Rows);
            CheckOrder<VornRoleSkillTemplate, RoleSkillItemInfo>(t => t.Rows);
            CheckOrder<Achievement, AchievementInfo>(t => t.Rows);
            CheckOrder<VornStringTemplate, TStrInfo>(t => t.Rows);
            CheckStrings();
            CheckBullets();
            CheckRoles();
            CheckStars();
            CheckLevelUps();
            CheckDrops();
            CheckMonsters();
            CheckStages();
            CheckTimelines();
            CheckAwards();
            CheckSkills();
            CheckAchievements();
        }

        /// <summary>
        /// Ids must rise strictly from row to row. For the ids 1, 3, 3, 2 the second 3 is a
        /// "duplicate id" and the 2 is "out of ascending order (after 3)". The row array comes
        /// through a delegate, so one method serves tables of different classes.
        /// </summary>
        private void CheckOrder<TTable, TRow>(Func<TTable, TRow[]> rows) where TTable : class where TRow : class, ITableRow
        {
            if (Get<TTable>() is not { } table)
            {
                return;
            }

            // Starts as null and not as a number, so the first id may be anything, such as the 0
            // of the first stage.
            int? previous = null;
            foreach (var row in rows(table))
            {
                if (row is null)
                {
                    Fail(typeof(TTable).Name, "-", "_Id", "a row is null");
                    continue;
                }

                if (previous is { } p && row.Key <= p)
                {
                    Fail(typeof(TTable).Name, row.Key, "_Id", row.Key == p ? "duplicate id" : $"id is out of ascending order (after {p})");
                }

                // Moves on even after a failure, so each row is measured against its direct
                // neighbour: in 1, 5, 2, 3 only the 2 is reported.
                previous = row.Key;
            }
        }

        /// <summary>
        /// Checks that a text exists and, with places above 0, that both languages offer the places
        /// from {0} up. With 2, each text must hold "{0" and "{1". The default -1 asks for
        /// existence alone.
        /// </summary>
        private void StringRef(string table, object row, string field, int id, int places = -1)
        {
            if (!_hasStrings)
            {
                return;
            }

            if (!_strings.TryGetValue(id, out var text))
            {
                Fail(table, row, field, $"string id {id} is not in the string table");
                return;
            }

            if (places >= 0)
            {
                foreach (var (lang, value) in new[] { ("Chinese", text._Strchinese), ("English", text._Strenglish) })
                {
                    int needed = places;
                    for (int i = 0; i < needed; i++)
                    {
                        // The closing brace is left out of the search so that a place with a
                        // format, such as "{0:F1}", counts too. A null text is treated as empty
                        // and so lacks each place.
                        if (!(value ?? "").Contains("{" + i, StringComparison.Ordinal))
                        {
                            Fail(table, row, field, $"the {lang} text of string {id} lacks the place {{{i}}}");
                        }
                    }
                }
            }
        }

        /// <summary>
        /// Fails when neither the path nor the alternative resolves. Monsters use the alternative
        /// so that a row may give a whole resource path or just the part below "Prefab/Monsters/".
        /// Without a lookup it does nothing, and Check leaves a note instead.
        /// </summary>
        private void Resource(string table, object row, string field, string path, string? alternative = null)
        {
            if (_exists is null)
            {
                return;
            }

            if (string.IsNullOrEmpty(path))
            {
                Fail(table, row, field, "the resource path is empty");
                return;
            }

            if (!_exists(path) && (alternative is null || !_exists(alternative)))
            {
                Fail(table, row, field, $"resource \"{path}\" does not resolve");
            }
        }

        private void CheckStrings()
        {
            if (Get<VornStringTemplate>() is not { } table)
            {
                return;
            }

            foreach (var row in table.Rows)
            {
                var zhPlaces = Places(row._Strchinese, row._Id, "_Strchinese");
                var enPlaces = Places(row._Strenglish, row._Id, "_Strenglish");
                // Compares sets, so order and repetition are free: "{0} of {1}" agrees with "{1}:
                // {0}, {0}". Null on either side means that Places has already reported that text,
                // and the comparison is left out.
                if (zhPlaces is not null && enPlaces is not null && !zhPlaces.SetEquals(enPlaces))
                {
                    Fail(nameof(VornStringTemplate), row._Id, "_Strenglish", "the two languages use different format places");
                }
            }

            // These ids are asked for by code and not by a row of another table, so the reference
            // checks of the other tables would not find one missing. The id serves as the row too.
            foreach (var (id, places) in FixedStrings)
            {
                StringRef(nameof(VornStringTemplate), id, "_Id", id, places);
            }
        }

        /// <summary>
        /// Returns the numbers of the places used, an empty set for a plain text, and null when the
        /// text was reported as empty or malformed.
        /// </summary>
        private HashSet<int>? Places(string? text, int id, string field)
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                Fail(nameof(VornStringTemplate), id, field, "the text is empty");
                return null;
            }

            try
            {
                // A trial run whose result is dropped. With three arguments, {0} to {2} are
                // filled, while {3} or a stray brace throws a FormatException.
                _ = string.Format(CultureInfo.InvariantCulture, text, "a", "b", "c");
            }
            catch (FormatException)
            {
                Fail(nameof(VornStringTemplate), id, field, "the text is not a valid format (stray brace or a place above {2})");
                return null;
            }

            var set = new HashSet<int>();
            // Doubled braces stand for literal ones, so they are removed first; otherwise "{{0}}"
            // would be counted as a place.
            foreach (Match m in PlaceRegex().Matches(text.Replace("{{", "").Replace("}}", "")))
            {
                set.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }

            return set;
        }

        /// <summary>
        /// One table holds two sorts of rows: hero weapons below id 1000 and monster weapons from
        /// 1000 up. The first pass judges each row by itself and collects the hero rows, and the
        /// second looks for gaps that no single row can show.
        /// </summary>
        private void CheckBullets()
        {
            if (Get<BulletTemplate>() is not { } table)
            {
                return;
            }

            const string T = nameof(BulletTemplate);
            // Holds only hero rows whose kind and level are in range, because the others leave the
            // loop before they are added. For a repeated pair the first row stays.
            var levels = new Dictionary<(int Kind, int Level), TBulletInfo>();
            foreach (var row in table.Rows)
            {
                StringRef(T, row._Id, "_Name", row._Name);
                // The level-1 description of a hero weapon must offer the place {0}; for other
                // rows -1 asks only that the text exists.
                StringRef(T, row._Id, "_Desc", row._Desc, row._Id < 1000 && row._Level == 1 ? 1 : -1);
                if (row._SpawnCd <= 0)
                {
                    Fail(T, row._Id, "_SpawnCd", "must be above 0");
                }

                if (row._TrackCount < 1)
                {
                    Fail(T, row._Id, "_TrackCount", "must be at least 1");
                }

                if (row._HurtType is not (1 or 2))
                {
                    Fail(T, row._Id, "_HurtType", "must be 1 (Once) or 2 (Interval)");
                }

                if (row._OnceIntervalType is not (1 or 2))
                {
                    Fail(T, row._Id, "_OnceIntervalType", "must be 1 (Constant) or 2 (RandomRange)");
                }

                // The order of these branches matters. For type 2 a value below 0 or from 1 up is
                // caught first, and a value of exactly 0 falls through to the last branch, so in
                // the end only values strictly between 0 and 1 pass, such as 0.3. Type 1 only
                // needs a value above 0, and type 0 has its value ignored.
                if (row._BuffType is < 0 or > 2)
                {
                    Fail(T, row._Id, "_BuffType", "must be 0, 1 (Frozen) or 2 (Poison)");
                }
                else if (row._BuffType == 2 && row._BuffValue is < 0 or >= 1)
                {
                    Fail(T, row._Id, "_BuffValue", "a poison slowdown must lie in 0 to below 1");
                }
                else if (row._BuffType != 0 && row._BuffValue <= 0)
                {
                    Fail(T, row._Id, "_BuffValue", "a status effect needs a strength above 0");
                }

                // Hero weapons show their icon in the award cards; a monster weapon has none, but one it names must exist.
                if (row._Id < 1000 || !string.IsNullOrEmpty(row._Icon))
                {
                    Resource(T, row._Id, "_Icon", row._Icon);
                }

                if (row._Id >= 1000)
                {
                    if (row._Id > 1004)
                    {
                        Fail(T, row._Id, "_Id", "monster weapon ids run from 1000 to 1004");
                    }

                    if (row._Speed <= 0)
                    {
                        Fail(T, row._Id, "_Speed", "a monster bullet needs a speed above 0");
                    }

                    // A monster weapon is done here, because the rules on kind, level and damage
                    // below apply to hero weapons only.
                    continue;
                }

                if (row._BulletType < 1 || row._BulletType > KindCount)
                {
                    Fail(T, row._Id, "_BulletType", $"a hero weapon row needs a kind from 1 to {KindCount}");
                    continue;
                }

                if (row._Level is < 1 or > PowerLevel)
                {
                    Fail(T, row._Id, "_Level", "must be 1 to 10");
                    continue;
                }

                if (row._Damage <= 0)
                {
                    Fail(T, row._Id, "_Damage", "must be above 0");
                }

                if (!levels.TryAdd((row._BulletType, row._Level), row))
                {
                    Fail(T, row._Id, "_Level", $"a second row for kind {row._BulletType} level {row._Level}");
                }
            }

            for (int kind = 1; kind <= KindCount; kind++)
            {
                for (int level = 1; level <= PowerLevel; level++)
                {
                    // Damage is compared for levels 2 to 9 only: level 1 has nothing below it, and
                    // the top level is exempt and may deal less than level 9. When the lower
                    // level's row is missing, the gap has been reported and the comparison is
                    // skipped.
                    if (!levels.ContainsKey((kind, level)))
                    {
                        Fail(T, "-", "_Level", $"kind {kind} ({HeroWeaponNames[kind - 1]}) has no row for level {level}");
                    }
                    else if (level is > 1 and < PowerLevel && levels.TryGetValue((kind, level - 1), out var lower)
                        && levels[(kind, level)]._Damage <= lower._Damage)
                    {
                        Fail(T, levels[(kind, level)]._Id, "_Damage", "a level must deal more damage than the level below it");
                    }
                }

                // Kinds count from 1 and the names from 0, so kind 1 takes the first name, and
                // that name completes the prefab path.
                Resource(T, "-", "_BulletType", "Prefab/Bullet/" + HeroWeaponNames[kind - 1]);
            }

            // The ids 1000 to 1004 map to the name indexes 0 to 4, so MonsterWeaponNames must hold
            // at least five names in id order.
            for (int id = 1000; id <= 1004; id++)
            {
                if (table.GetTBulletInfo(id) is null)
                {
                    Fail(T, id, "_Id", $"the monster weapon {MonsterWeaponNames[id - 1000]} has no row");
                }

                Resource(T, id, "_BulletType", "Prefab/Bullet/" + MonsterWeaponNames[id - 1000]);
            }
        }

        private void CheckRoles()
        {
            if (Get<RoleTemplate>() is not { } table)
            {
                return;
            }

            const string T = nameof(RoleTemplate);
            var bullets = Get<BulletTemplate>();
            var awards = Get<AwardTemplate>();
            // Goes by id and not by row, because a missing role has no row that could report it.
            for (int id = 1; id <= RoleCount; id++)
            {
                if (table.GetTRoleInfo(id) is null)
                {
                    Fail(T, id, "_Id", $"the role {RoleNames[id - 1]} has no row");
                }
            }

            foreach (var row in table.Rows)
            {
                if (row._Id is < 1 or > RoleCount)
                {
                    Fail(T, row._Id, "_Id", "role ids run from 1 to 12");
                    // The lines below use the id as an index into RoleNames. Id 13 would ask for
                    // index 12 of twelve names and end the whole check with an exception.
                    continue;
                }

                StringRef(T, row._Id, "_Name", row._Name);
                StringRef(T, row._Id, "_Desc", row._Desc);
                StringRef(T, row._Id, "_TalentDesc", row._TalentDesc);
                if (row._BaseHp <= 0)
                {
                    Fail(T, row._Id, "_BaseHp", "must be above 0");
                }

                if (row._BaseSpeed <= 0)
                {
                    Fail(T, row._Id, "_BaseSpeed", "must be above 0");
                }

                if (row._PickRadius <= 0)
                {
                    Fail(T, row._Id, "_PickRadius", "must be above 0");
                }

                // Each role's talent strengthens one weapon kind, so that kind must be the role's first weapon.
                if (row._BulletType != row._Id)
                {
                    Fail(T, row._Id, "_BulletType", $"the talent of {RoleNames[row._Id - 1]} works on {HeroWeaponNames[row._Id - 1]} ({row._Id}), its first weapon");
                }

                if (bullets is not null && FindBullet(bullets, row._BulletType, 1) is null)
                {
                    Fail(T, row._Id, "_BulletType", $"weapon kind {row._BulletType} has no level-1 row");
                }

                if (awards is not null)
                {
                    // The role's award must lead back to its own weapon: it has to be of type 12,
                    // which CheckAwards counts as the gain award, and its _Value must be the
                    // weapon kind. A role with _BulletType 3 needs an award of type 12 with the
                    // value 3.
                    var award = awards.GetAwardInfo(row._AwardType);
                    if (award is null)
                    {
                        Fail(T, row._Id, "_AwardType", $"award {row._AwardType} is not in the award table");
                    }
                    else if (award._Type != 12 || (int)award._Value != row._BulletType)
                    {
                        Fail(T, row._Id, "_AwardType", $"award {row._AwardType} does not grant weapon kind {row._BulletType}");
                    }
                }

                Resource(T, row._Id, "_Id", "Prefab/Role/Role_" + RoleNames[row._Id - 1]);
                Resource(T, row._Id, "_Icon", row._Icon);
            }
        }

        /// <summary>
        /// Finds a hero weapon by kind and level where GetTBulletInfo goes by id. The bound of 1000
        /// leaves monster weapon rows out. The first match in table order wins, and null means that
        /// there is none.
        /// </summary>
        private static TBulletInfo? FindBullet(BulletTemplate table, int kind, int level)
        {
            foreach (var row in table.Rows)
            {
                if (row._Id < 1000 && row._BulletType == kind && row._Level == level)
                {
                    return row;
                }
            }

            return null;
        }

        private void CheckStars()
        {
            if (Get<RoleStarTemplate>() is not { } table)
            {
                return;
            }

            const string T = nameof(RoleStarTemplate);
            // Serves twice: a failed Add reveals a repeated pair of role and stars, and afterwards
            // the set shows which of the 12 × 5 = 60 wanted pairs is missing. A pair out of range
            // is added as well, but the second pass does not ask for it.
            var seen = new HashSet<(int, int)>();
            foreach (var row in table.Rows)
            {
                if (row._RoleType is < 1 or > RoleCount)
                {
                    Fail(T, row._Id, "_RoleType", "must be a role from 1 to 12");
                }

                if (row._StarNum is < 1 or > MaxStar)
                {
                    Fail(T, row._Id, "_StarNum", "must be 1 to 5");
                }

                if (!seen.Add((row._RoleType, row._StarNum)))
                {
                    Fail(T, row._Id, "_StarNum", $"a second row for role {row._RoleType} at {row._StarNum} stars");
                }

                if (row._HpRate <= -1)
                {
                    Fail(T, row._Id, "_HpRate", "must be above -1");
                }
            }

            for (int role = 1; role <= RoleCount; role++)
            {
                for (int star = 1; star <= MaxStar; star++)
                {
                    if (!seen.Contains((role, star)))
                    {
                        Fail(T, "-", "_StarNum", $"role {role} ({RoleNames[role - 1]}) has no row for {star} stars");
                    }
                }
            }
        }

        private void CheckLevelUps()
        {
            if (Get<RoleLevelUpTemplate>() is not { } table)
            {
                return;
            }

            const string T = nameof(RoleLevelUpTemplate);
            // Starting at 0 forces the first step to cost something. It is updated after a failure
            // too, so each step is compared with the one directly before it.
            int previousNeed = 0;
            for (int i = 0; i < table.Rows.Length; i++)
            {
                var row = table.Rows[i];
                // Ties the id to the place in the array: row 0 must have id 1, row 1 id 2, and so
                // on. After one missing step each later row fails as well.
                if (row._Id != i + 1)
                {
                    Fail(T, row._Id, "_Id", $"level steps must run 1, 2, 3 … without gaps (expected {i + 1})");
                }

                // Measured against the row's own id and not its place, so a gap in the ids does
                // not bring a second failure for the level. Step 1 must lead to level 2.
                if (row._Level != row._Id + 1)
                {
                    Fail(T, row._Id, "_Level", "the step must lead to the next level");
                }

                if (row._NeedExp <= previousNeed)
                {
                    Fail(T, row._Id, "_NeedExp", "the cumulative experience must grow with every step");
                }

                previousNeed = row._NeedExp;
            }

            if (table.Rows.Length < MinLevelSteps)
            {
                Fail(T, "-", "_Id", $"only {table.Rows.Length} steps: a run must be able to reach level {MinLevelSteps + 1}");
            }
        }

        private void CheckDrops()
        {
            if (Get<FallItemTemplate>() is not { } table)
            {
                return;
            }

            const string T = nameof(FallItemTemplate);
            // Collects the types in use for the loop at the end, which wants at least one drop of
            // each of the three.
            var types = new HashSet<int>();
            foreach (var row in table.Rows)
            {
                types.Add(row._Type);
                if (row._Type is < 1 or > 3)
                {
                    Fail(T, row._Id, "_Type", "must be 1 (experience), 2 (money) or 3 (award chest)");
                }
                else if (row._Type != 3 && row._Value <= 0)
                {
                    Fail(T, row._Id, "_Value", "an experience or money drop must give more than 0");
                }

                Resource(T, row._Id, "_PrefabPath", row._PrefabPath);
            }

            foreach (var (type, what) in new[] { (1, "experience"), (2, "money"), (3, "award chest") })
            {
                if (!types.Contains(type))
                {
                    Fail(T, "-", "_Type", $"no {what} drop");
                }
            }
        }

        private void CheckMonsters()
        {
            if (Get<MonsterTemplate>() is not { } table)
            {
                return;
            }

            const string T = nameof(MonsterTemplate);
            var drops = Get<FallItemTemplate>();
            var bullets = Get<BulletTemplate>();
            foreach (var row in table.Rows)
            {
                CheckMonsterName(row);
                if (row._Hp <= 0)
                {
                    Fail(T, row._Id, "_Hp", "must be above 0");
                }

                if (row._Speed <= 0)
                {
                    Fail(T, row._Id, "_Speed", "must be above 0");
                }

                if (row._Attack < 0)
                {
                    Fail(T, row._Id, "_Attack", "must not be negative");
                }

                // A missing array counts as length 0. Both loops below are bounded by these
                // lengths, so they do not touch a null array.
                int falls = row._FallItem?.Length ?? 0;
                int chances = row._FallProbablity?.Length ?? 0;
                if (falls != chances)
                {
                    Fail(T, row._Id, "_FallProbablity", $"{chances} chances for {falls} drops");
                }

                if (falls == 0)
                {
                    Fail(T, row._Id, "_FallItem", "the monster drops nothing");
                }

                for (int i = 0; i < falls; i++)
                {
                    if (drops is not null && drops.GetFallItemInfo(row._FallItem![i]) is null)
                    {
                        Fail(T, row._Id, "_FallItem", $"drop {row._FallItem![i]} is not in the drop table");
                    }
                }

                // Drops and chances are walked in separate loops because their lengths may differ:
                // with 3 drops and 2 chances, both lists are still checked in full without running
                // past the end.
                for (int i = 0; i < chances; i++)
                {
                    float p = row._FallProbablity![i];
                    // Written as a negated range so that NaN fails too: comparisons with NaN are
                    // false, and "p < 0 || p > 1" would let it through.
                    if (!(p >= 0 && p <= 1))
                    {
                        Fail(T, row._Id, "_FallProbablity", $"chance {p.ToString(CultureInfo.InvariantCulture)} is outside 0 to 1");
                    }
                }

                // 0 stands for a monster without a weapon and needs no bullet row.
                if (row._BulletType != 0)
                {
                    if (row._BulletType is < 1000 or > 1004)
                    {
                        Fail(T, row._Id, "_BulletType", "must be 0 or a monster weapon from 1000 to 1004");
                    }
                    else if (bullets is not null && bullets.GetTBulletInfo(row._BulletType) is null)
                    {
                        Fail(T, row._Id, "_BulletType", $"monster weapon {row._BulletType} has no row");
                    }
                }

                if (LeavesMonsters?.Invoke(row._PrefabPath) == true && row._SplitNum < 1)
                {
                    Fail(T, row._Id, "_SplitNum", "a split or transfer monster must leave at least one monster");
                }

                // The chain is followed only from a monster that leaves others behind; for the
                // rest _SplitMonsterId is not looked at.
                if (row._SplitNum > 0)
                {
                    CheckSplitChain(table, row);
                }

                Resource(T, row._Id, "_PrefabPath", row._PrefabPath, "Prefab/Monsters/" + row._PrefabPath);
            }

            foreach (var (ids, what) in new[] { (EndlessNormalIds, "endless normal"), (EndlessSpecialIds, "endless special"), (EndlessRangedIds, "endless ranged"), (EndlessBossIds, "endless boss") })
            {
                foreach (int id in ids)
                {
                    if (table.GetMonsterInfo(id) is null)
                    {
                        Fail(T, id, "_Id", $"the {what} monster {id} has no row");
                    }
                }
            }
        }

        /// <summary>Every monster, elite and boss is named to players in both languages, the Chinese name in Chinese characters.</summary>
        private void CheckMonsterName(MonsterInfo row)
        {
            if (!_hasStrings)
            {
                return;
            }

            // The id comes from nameStringId, while failures are filed under "_Name".
            int sid = row.nameStringId;
            if (!_strings.TryGetValue(sid, out var text))
            {
                Fail(nameof(MonsterTemplate), row._Id, "_Name", $"the monster has no shown name: string id {sid} is not in the string table");
                return;
            }

            if (string.IsNullOrWhiteSpace(text._Strenglish))
            {
                Fail(nameof(MonsterTemplate), row._Id, "_Name", $"the monster has no English name (string {sid})");
            }

            // A text without a single Chinese character, for instance one still in English, fails
            // just like an empty one, and the message quotes it.
            if (string.IsNullOrWhiteSpace(text._Strchinese) || !HasHan(text._Strchinese))
            {
                Fail(nameof(MonsterTemplate), row._Id, "_Name", $"the monster has no Chinese name (string {sid} reads \"{text._Strchinese}\")");
            }
        }

        /// <summary>
        /// One character from U+4E00 to U+9FFF is enough, so a name that mixes in digits or Latin
        /// letters passes.
        /// </summary>
        private static bool HasHan(string text)
        {
            foreach (char c in text)
            {
                if (c >= '\u4e00' && c <= '\u9fff')
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Follows _SplitMonsterId until a monster no longer splits. Each pass either returns or
        /// adds a new id to the set, so the walk ends. If 501 splits into 502 and 502 back into
        /// 501, the second Add of 501 fails and the loop is reported at the monster the walk began
        /// with.
        /// </summary>
        private void CheckSplitChain(MonsterTemplate table, MonsterInfo row)
        {
            var seen = new HashSet<int> { row._Id };
            var current = row;
            while (current._SplitNum > 0)
            {
                var next = table.GetMonsterInfo(current._SplitMonsterId);
                if (next is null)
                {
                    // Filed under the monster that holds the dead link. Since a walk starts from
                    // each splitting monster, one dead link can be reported several times, once
                    // for each chain that runs into it.
                    Fail(nameof(MonsterTemplate), current == row ? row._Id : current._Id, "_SplitMonsterId", $"monster {current._SplitMonsterId} is not in the monster table");
                    return;
                }

                if (!seen.Add(next._Id))
                {
                    Fail(nameof(MonsterTemplate), row._Id, "_SplitMonsterId", "the split chain comes back to a monster it left: it would never end");
                    return;
                }

                current = next;
            }
        }

        private void CheckStages()
        {
            if (Get<VornLevelTemplate>() is not { } table)
            {
                return;
            }

            const string T = nameof(VornLevelTemplate);
            var monsters = Get<MonsterTemplate>();
            var nodes = Get<MonsterCreateNodeTemplate>();
            LevelInfo? previous = null;
            // Goes by id from 0 to 24, so that gaps are noticed and "previous" is the stage
            // directly before. Rows with ids outside that range are left to the loop at the end.
            for (int id = 0; id < StageCount; id++)
            {
                var row = table.GetLevelInfo(id);
                if (row is null)
                {
                    Fail(T, id, "_Id", "the stage has no row");
                    // Forgets the stage before a gap, so the next one is not compared with a stage
                    // two places back.
                    previous = null;
                    continue;
                }

                if (row._LevelTime <= 0)
                {
                    Fail(T, id, "_LevelTime", "the boss time must be above 0");
                }

                Resource(T, id, "_MapPath", row._MapPath);

                var boss = monsters?.GetMonsterInfo(row._BossId);
                if (monsters is not null && boss is null)
                {
                    Fail(T, id, "_BossId", $"boss {row._BossId} is not in the monster table");
                }

                // The first timeline node of a stage has the id stage × 100 + 101: 101 for stage 0
                // and 401 for stage 3. Pressure starts its walk at the same id.
                if (nodes is not null && nodes.GetMonsterCreateNodeInfo(id * 100 + 101) is null)
                {
                    Fail(T, id, "_Id", $"the stage has no timeline (no node {id * 100 + 101})");
                }

                if (previous is not null)
                {
                    // An equal boss time passes, and so does an equal pressure further down, while
                    // the boss's hit points must strictly rise.
                    if (row._LevelTime < previous._LevelTime)
                    {
                        Fail(T, id, "_LevelTime", "a later stage must not come to its boss sooner");
                    }

                    var previousBoss = monsters?.GetMonsterInfo(previous._BossId);
                    if (boss is not null && previousBoss is not null && boss._Hp <= previousBoss._Hp)
                    {
                        Fail(T, id, "_BossId", "the boss must be tougher than the previous stage's boss");
                    }

                    if (monsters is not null && nodes is not null)
                    {
                        double now = Pressure(nodes, monsters, row);
                        double before = Pressure(nodes, monsters, previous);
                        if (now < before)
                        {
                            Fail(T, id, "_Id", string.Format(
                                CultureInfo.InvariantCulture,
                                "the stage sends {0:F0} monster HP per second before its boss, less than the {1:F0} of the stage before it",
                                now,
                                before));
                        }
                    }
                }

                previous = row;
            }

            foreach (var row in table.Rows)
            {
                if (row._Id is < 0 or >= StageCount)
                {
                    Fail(T, row._Id, "_Id", "stage ids run from 0 to 24");
                }
            }
        }

        /// <summary>
        /// Monster hit points the timeline sends per second until the boss comes: stream rates integrated over their
        /// windows, elites once, and the monsters that splitting ones leave behind.
        /// </summary>
        private static double Pressure(MonsterCreateNodeTemplate nodes, MonsterTemplate monsters, LevelInfo stage)
        {
            double hp = 0;
            double end = stage._LevelTime;
            // Walks the stage's nodes by consecutive ids and stops at the first one missing, so
            // nodes behind a gap add nothing; CheckTimelines reports such a gap.
            for (int id = stage._Id * 100 + 101; nodes.GetMonsterCreateNodeInfo(id) is { } node; id++)
            {
                double count;
                // Equal start and end mark a single monster, which counts if it comes before the
                // boss. Handling this case apart also keeps the slope below from dividing by zero.
                if (node._StartTime == node._EndTime)
                {
                    count = node._StartTime < end ? 1 : 0;
                }
                else
                {
                    double a = node._StartTime;
                    // The window is cut off at the boss's arrival. One that starts at that moment
                    // or later adds nothing.
                    double b = Math.Min(node._EndTime, end);
                    if (b <= a)
                    {
                        continue;
                    }

                    double slope = (node._MaxSpeed - node._MinSpeed) / (node._EndTime - node._StartTime);
                    // The rate runs in a straight line from _MinSpeed to _MaxSpeed, so the count
                    // is the mean of the two end rates times the length. A window from 0 to 20
                    // with rates 1 to 21 and a boss at 10 has the rates 1 and 11, which gives 6 ×
                    // 10 = 60 monsters.
                    count = (node._MinSpeed + (slope * (a - node._StartTime)) + node._MinSpeed + (slope * (b - node._StartTime))) / 2 * (b - a);
                }

                // Follow the split chain a bounded number of steps: a looping chain is reported on its own.
                var monster = monsters.GetMonsterInfo(node._MonsterId);
                for (int depth = 0; monster is not null && depth < 8; depth++)
                {
                    // Adds the hit points of this generation, then multiplies the count for the
                    // next: 60 monsters that each split in 2 add 60 times their own hit points and
                    // 120 times those of the monster they leave. The bound admits eight
                    // generations.
                    hp += count * monster._Hp;
                    if (monster._SplitNum <= 0)
                    {
                        break;
                    }

                    count *= monster._SplitNum;
                    monster = monsters.GetMonsterInfo(monster._SplitMonsterId);
                }
            }

            // A boss time of 0 or less gives 0 and avoids the division; CheckStages reports that
            // time separately.
            return stage._LevelTime > 0 ? hp / stage._LevelTime : 0;
        }

        private void CheckTimelines()
        {
            if (Get<MonsterCreateNodeTemplate>() is not { } table)
            {
                return;
            }

            const string T = nameof(MonsterCreateNodeTemplate);
            var monsters = Get<MonsterTemplate>();
            var stages = Get<VornLevelTemplate>();
            foreach (var row in table.Rows)
            {
                // Reverses the numbering of the nodes. Id 305 gives stage 204 / 100 = 2 and index
                // 305 - 300 = 5. Subtracting 101 and not 100 makes id 200 the hundredth node of
                // stage 0, while 201 is the first of stage 1.
                int stage = (row._Id - 101) / 100;
                int index = row._Id - (stage * 100 + 100);
                // The lower bound is needed because integer division rounds towards zero: id 50
                // would give -51 / 100 = 0 and pass for a node of stage 0.
                if (row._Id < 101 || stages?.GetLevelInfo(stage) is null)
                {
                    Fail(T, row._Id, "_Id", "the node belongs to no stage");
                }
                else if (index > 1 && table.GetMonsterCreateNodeInfo(row._Id - 1) is null)
                {
                    Fail(T, row._Id, "_Id", $"node {row._Id - 1} is missing, so stage {stage} never reaches this node");
                }

                // Equal times are allowed, because that is how a node for a single monster is
                // written.
                if (row._StartTime < 0 || row._EndTime < row._StartTime)
                {
                    Fail(T, row._Id, "_EndTime", "the window must start at 0 or later and not end before it starts");
                }

                if (row._MinSpeed < 0 || row._MaxSpeed < 0)
                {
                    Fail(T, row._Id, "_MinSpeed", "creation rates must not be negative");
                }

                if (monsters is not null && monsters.GetMonsterInfo(row._MonsterId) is null)
                {
                    Fail(T, row._Id, "_MonsterId", $"monster {row._MonsterId} is not in the monster table");
                }
            }
        }

        private void CheckAwards()
        {
            if (Get<AwardTemplate>() is not { } table)
            {
                return;
            }

            const string T = nameof(AwardTemplate);
            // One slot more than there are kinds, so that a kind serves as its own index; slot 0
            // stays unused.
            var obtain = new int[KindCount + 1];
            var power = new int[KindCount + 1];
            var generalTypes = new HashSet<int>();
            int endless = 0;
            foreach (var row in table.Rows)
            {
                StringRef(T, row._Id, "_AwardName", row._AwardName);
                Resource(T, row._Id, "_Image", row._Image);
                // 0 means that the award has no description, so there is no text to look up.
                if (row._Desc != 0)
                {
                    StringRef(T, row._Id, "_Desc", row._Desc);
                }

                if (row._MaxGetNum < 1)
                {
                    Fail(T, row._Id, "_MaxGetNum", "must be at least 1");
                }

                if (row._Type is < 0 or > 15)
                {
                    Fail(T, row._Id, "_Type", "must be an award type from 0 to 15");
                    // Leaves before the tallies below, so an award with an unknown type counts
                    // towards none of them.
                    continue;
                }

                if (row._Type is 12 or 13)
                {
                    int kind = (int)row._Value;
                    if (kind < 1 || kind > KindCount)
                    {
                        Fail(T, row._Id, "_Value", $"a weapon award needs a hero weapon kind from 1 to {KindCount}");
                        // The kind is used as an index into the tallies right after this, and one
                        // out of range would throw.
                        continue;
                    }

                    (row._Type == 12 ? obtain : power)[kind]++;
                    // Only the gain award, type 12, is capped: 9 passes and 10 fails. Type 13 has
                    // no such limit here.
                    if (row._Type == 12 && row._MaxGetNum > PowerLevel - 1)
                    {
                        Fail(T, row._Id, "_MaxGetNum", "a weapon can be raised to level 9 at most by this award");
                    }

                    continue;
                }

                generalTypes.Add(row._Type);
                // Weapon awards have left the loop by now, so this counts general awards only.
                if (row._MaxGetNum >= 1000)
                {
                    endless++;
                }
            }

            for (int kind = 1; kind <= KindCount; kind++)
            {
                // None and two are equally wrong, so the tally is compared with 1 and the message
                // gives the number found.
                if (obtain[kind] != 1)
                {
                    Fail(T, "-", "_Type", $"weapon kind {kind} needs exactly one gain award (has {obtain[kind]})");
                }

                if (power[kind] != 1)
                {
                    Fail(T, "-", "_Type", $"weapon kind {kind} needs exactly one evolve award (has {power[kind]})");
                }
            }

            // The types 0 to 15 without 12 and 13, which are the weapon awards counted per kind
            // above.
            foreach (int type in new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 14, 15 })
            {
                if (!generalTypes.Contains(type))
                {
                    Fail(T, "-", "_Type", $"no general award of type {type}");
                }
            }

            // A draw may take three general awards: three that can be taken almost without limit keep the pool from running dry.
            if (endless < 3)
            {
                Fail(T, "-", "_MaxGetNum", $"only {endless} general award(s) with a limit of 1000 or more; at least 3 are needed");
            }
        }

        private void CheckSkills()
        {
            if (Get<VornRoleSkillTemplate>() is not { } table)
            {
                return;
            }

            const string T = nameof(VornRoleSkillTemplate);
            var perKind = new int[KindCount + 1];
            var types = new HashSet<int>();
            foreach (var row in table.Rows)
            {
                StringRef(T, row._Id, "_NameId", row._NameId);
                StringRef(T, row._Id, "_TipsId", row._TipsId);
                types.Add(row._Type);
                if (row._Type is < 0 or > 4)
                {
                    Fail(T, row._Id, "_Type", "must be a skill type from 0 to 4");
                }

                if (row._MoneyCost < 0)
                {
                    // The price is looked for as plain digits, so 1000 must stand in the text as
                    // "1000" and not as "1,000". When the text itself is missing, StringRef has
                    // already reported it and this test is skipped.
                    Fail(T, row._Id, "_MoneyCost", "must not be negative");
                }
                else if (row._MoneyCost > 0 && _strings.TryGetValue(row._TipsId, out var tips))
                {
                    // The talent panel shows only the description, so the price must be written in it.
                    string price = row._MoneyCost.ToString(CultureInfo.InvariantCulture);
                    if (!(tips._Strchinese ?? "").Contains(price, StringComparison.Ordinal) || !(tips._Strenglish ?? "").Contains(price, StringComparison.Ordinal))
                    {
                        Fail(T, row._Id, "_MoneyCost", $"the price {price} is not written in both texts of string {row._TipsId}");
                    }
                }

                // Only type 0 names a weapon, so _BulletType is not examined for the other types.
                // The range test also protects the index into perKind.
                if (row._Type == 0)
                {
                    if (row._BulletType < 1 || row._BulletType > KindCount)
                    {
                        Fail(T, row._Id, "_BulletType", $"a weapon skill needs a hero weapon kind from 1 to {KindCount}");
                    }
                    else
                    {
                        perKind[row._BulletType]++;
                    }
                }
            }

            // A missing row 1 fails here as well, because null does not match the pattern.
            if (table.GetRoleSkillItemInfo(1) is not { _Type: 1 })
            {
                Fail(T, 1, "_Type", "skill 1 must be the frame-rate skill (type 1)");
            }

            for (int kind = 1; kind <= KindCount; kind++)
            {
                if (perKind[kind] != 1)
                {
                    Fail(T, "-", "_BulletType", $"weapon kind {kind} needs exactly one weapon skill (has {perKind[kind]})");
                }
            }

            // Types 0 and 1 are not in the list because the loop over the kinds and the test of
            // skill 1 already cover them.
            foreach (var (type, name) in new[] { (2, "AD"), (3, "DEATH"), (4, "PICK") })
            {
                if (!types.Contains(type))
                {
                    Fail(T, "-", "_Type", $"no {name} skill");
                }
            }
        }

        private void CheckAchievements()
        {
            if (Get<Achievement>() is not { } table)
            {
                return;
            }

            const string T = nameof(Achievement);
            // Thresholds grouped by type, so two types may use the same number while a repeat
            // within one type is reported.
            var perType = new Dictionary<int, HashSet<int>>();
            foreach (var row in table.Rows)
            {
                StringRef(T, row._Id, "_Name", row._Name);
                if (row._Type is < 0 or > 4)
                {
                    Fail(T, row._Id, "_Type", "must be an achievement type from 0 to 4");
                    continue;
                }

                if (row._Num < 1)
                {
                    Fail(T, row._Id, "_Num", "the threshold must be at least 1");
                }

                if (!perType.TryGetValue(row._Type, out var nums))
                {
                    nums = new HashSet<int>();
                    perType[row._Type] = nums;
                }

                if (!nums.Add(row._Num))
                {
                    Fail(T, row._Id, "_Num", "another achievement of this type has the same threshold");
                }
            }

            for (int type = 0; type <= 4; type++)
            {
                // A type needs at least two different thresholds. A repeated number does not count
                // twice, because the set holds it once.
                if (!perType.TryGetValue(type, out var nums) || nums.Count < 2)
                {
                    Fail(T, "-", "_Type", $"achievement type {type} needs several thresholds");
                }
            }
        }
    }
}
