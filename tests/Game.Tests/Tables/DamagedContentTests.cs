/*
 * Runs the game's entry point in-process against copies of the shipped content that have been
 * damaged in one place, and checks the exit code, the error text and the save files. Each damage
 * is a delegate that receives the content folder; Replace and Write build the simple ones. The
 * theory first makes a save with healthy content, then damages a fresh copy and starts again on
 * the same save folder. The two facts call ContentValidator directly, without starting the game.
 */
namespace Vorn.Game.Tests.Tables;

/// <summary>A damaged table or setting stops the game before anything opens, in one line, and touches no save.</summary>
public sealed class DamagedContentTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Console streams belong to the whole process, so they are swapped only for the call and put
    /// back in the finally block, even when Main throws. Standard output is discarded.
    /// </summary>
    private static (int Code, string Error) RunVorn(params string[] args)
    {
        var previousOut = Console.Out;
        var previousError = Console.Error;
        var error = new StringWriter();
        try
        {
            Console.SetOut(new StringWriter());
            Console.SetError(error);
            // Tuple elements are evaluated left to right, so Main has finished before the captured
            // error text is read.
            return (Vorn.App.Program.Main(args), error.ToString());
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
    }

    /// <summary>Replaces the first <paramref name="from"/> in a content file.</summary>
    private static Action<string> Replace(string file, string from, string with) => dir =>
    {
        string path = Path.Combine(dir, file);
        string text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // If the shipped file no longer holds the text, the test stops here instead of going on
        // with undamaged content.
        Assert.True(at >= 0, $"{file} has no {from}");
        // Only the first match is replaced: with "[" and "[null, ", the list gains a null at index
        // 0 and the old rows move up by one.
        File.WriteAllText(path, text[..at] + with + text[(at + from.Length)..]);
    };

    private static Action<string> Write(string file, string text) => dir => File.WriteAllText(Path.Combine(dir, file), text);

    /// <summary>
    /// The expected text is compared as a prefix, so an entry may end where the details start to
    /// vary, as in "row index ". The HP case keeps the JSON well formed by turning the old number
    /// into the value of an extra _Was field. The save key case puts one character in front of the
    /// shipped key, which breaks the rule of exactly 16.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Damages => new()
    {
        // case, the damage, what the line must say after "cannot be used: "
        { "truncated", dir => { string p = Path.Combine(dir, "Data/MonsterTemplate.json"); string t = File.ReadAllText(p); File.WriteAllText(p, t[..(t.Length / 2)]); }, "Data/MonsterTemplate.json row index " },
        { "wrong type", Replace("Data/MonsterTemplate.json", "\"_Hp\": 19,", "\"_Hp\": \"many\","), "Data/MonsterTemplate.json row 2 (index 1) field _Hp: cannot be read" },
        { "not JSON", Write("Data/RoleTemplate.json", "hello"), "Data/RoleTemplate.json row " },
        { "null row", Replace("Data/RoleTemplate.json", "[", "[null, "), "Data/RoleTemplate.json row index 0 field -: the row is null" },
        { "empty row", Replace("Data/RoleTemplate.json", "[", "[{}, "), "Data/RoleTemplate.json row index 0 field _Id: the row lacks this field" },
        { "beyond its type", Replace("Data/MonsterTemplate.json", "\"_Hp\": 19,", "\"_Hp\": 99999999999,"), "Data/MonsterTemplate.json row 2 (index 1) field _Hp: cannot be read" },
        { "absurd speed", Replace("Data/MonsterTemplate.json", "\"_Speed\": 0.91,", "\"_Speed\": 1e30,"), "Data/MonsterTemplate.json row 2 (index 1) field _Speed: 1E+30 is outside 0 to 20" },
        { "int.MaxValue HP", Replace("Data/RoleTemplate.json", "\"_BaseHp\": ", "\"_BaseHp\": 2147483647, \"_Was\": "), "Data/RoleTemplate.json row 1 (index 0) field " },
        { "link to a system file", dir => { string p = Path.Combine(dir, "Data/AwardTemplate.json"); File.Delete(p); File.CreateSymbolicLink(p, "/etc/hostname"); }, "Data/AwardTemplate.json row - field -: cannot be read (\"Data/AwardTemplate.json\"): it is a link that leads out of the content folder" },
        { "bad save key", Replace("Config/SaveSettings.json", "\"StorageKey\": \"", "\"StorageKey\": \"x"), "Config/SaveSettings.json row - field StorageKey: must be exactly 16 ASCII characters" },
        { "settings not JSON", Write("Config/PlatformInfo.json", "{ \"platform\": "), "Config/PlatformInfo.json row - field -: cannot be read" },
        { "optional settings not JSON", Write("Config/PlayTimeLimits.json", "[1, 2"), "Config/PlayTimeLimits.json row - field -: cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_table_or_setting_stops_before_a_window_in_one_line_and_leaves_the_save(string name, Action<string> damage, string says)
    {
        string data = Path.Combine(_engine.DataFolder, "saves");
        var made = RunVorn("--headless", "--frames", "3", "--data-dir", data);
        Assert.True(made.Code == 0, made.Error);
        // Keeps the bytes by file name, so the later comparison notices a changed, added or
        // removed file.
        var before = Directory.EnumerateFiles(data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        // Without a real save in the folder, the comparison at the end would prove nothing.
        Assert.Contains("VornPlayerData.dat", before.Keys);

        string dir = _engine.CopyShippedContent();
        damage(dir);
        var broken = RunVorn("--headless", "--frames", "3", "--content", dir, "--data-dir", data);

        Assert.True(broken.Code == 2, name + ": " + broken.Error);
        // Blank pieces are dropped, so the line's own newline does not count as a second line.
        string line = Assert.Single(broken.Error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"vorn: the --content folder {dir} cannot be used: {says}", line);
        Assert.Equal(before, Directory.EnumerateFiles(data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes));
    }

    [Fact]
    public void A_save_key_from_the_environment_stands_in_for_a_bad_one_in_the_folder()
    {
        string dir = _engine.CopyShippedContent();
        Replace("Config/SaveSettings.json", "\"StorageKey\": \"", "\"StorageKey\": \"x")(dir);
        // The value has 16 characters, the length the check asks for. The variable is seen by the
        // whole process, hence the finally block that removes it.
        Environment.SetEnvironmentVariable(SaveSettings.KeyVariable, "Env#Given.Key.16");
        try
        {
            Assert.Empty(ContentValidator.CheckStartable(dir));
        }
        finally
        {
            Environment.SetEnvironmentVariable(SaveSettings.KeyVariable, null);
        }

        // With the variable gone the same folder fails again, which shows that the empty result
        // above came from the variable.
        Assert.Contains(ContentValidator.CheckStartable(dir), f => f.Field == "StorageKey");
    }

    [Fact]
    public void The_check_reports_a_null_row_as_a_row_failure_and_exits_2()
    {
        string dir = _engine.CopyShippedContent();
        Replace("Data/MonsterTemplate.json", "[", "[null, ")(dir);
        var output = new StringWriter();

        int code = ContentValidator.Run(dir, output, _ => true);

        Assert.Equal(2, code);
        // Here the table name is followed directly by the row, without the .json that the startup
        // line prints.
        Assert.Contains("MonsterTemplate row index 0 field -: the row is null", output.ToString());
    }
}
