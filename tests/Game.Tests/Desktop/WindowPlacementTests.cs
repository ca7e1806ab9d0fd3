/*
 * Checks that a saved window placement can be parsed from text, survives a save and load in a
 * folder, and is fitted to the monitors that are present; a separate test checks the backend's
 * table of game controller mappings. The two theory tables drive `WindowPlacement.Parse` and
 * `FitTo`, and a null in the parse table means the text must be rejected as a whole. The fit cases
 * depend on the `TwoMonitors` rectangles and on the backend's minimum window size, so a change to
 * either means working out the expected values again.
 */
using System.Text.RegularExpressions;
using Vorn.Engine.Raylib;
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Desktop;

public class WindowPlacementTests
{
    public static TheoryData<string, WindowPlacement?> ParseCases => new()
    {
        { "100 50 540 960 0", new WindowPlacement(100, 50, 540, 960, false) },
        { "-1920 0 800 1200 1\n", new WindowPlacement(-1920, 0, 800, 1200, true) }, // monitor left of the primary
        { "", null },
        { "100 50 540 960", null },          // a field missing
        { "100 50 0 960 0", null },          // no width
        { "100 50 540 -960 0", null },
        { "100 50 540 960 2", null },        // fullscreen is 0 or 1
        { "1e3 50 540 960 0", null },
        { "100 50 540 960 0 7", null },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void Saved_text_parses_back_or_is_ignored(string text, WindowPlacement? expected)
    {
        Assert.Equal(expected, WindowPlacement.Parse(text));
    }

    [Fact]
    public void A_placement_survives_a_save_and_load_in_the_data_folder()
    {
        string dir = Directory.CreateTempSubdirectory("vorn-place").FullName;
        try
        {
            // The folder is new and empty, so this covers the missing file, which must give null
            // and not throw.
            Assert.Null(WindowPlacement.Load(dir));
            var p = new WindowPlacement(-300, 40, 612, 1088, true);
            p.Save(dir);
            Assert.Equal(p, WindowPlacement.Load(dir));

            // Overwrites the file that `Save` just wrote, so unreadable content must give null in
            // the same way as a missing file.
            File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), "garbage");
            Assert.Null(WindowPlacement.Load(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static readonly RectF[] TwoMonitors = [new RectF(0, 0, 1920, 1080), new RectF(1920, 0, 1280, 1024)];

    /// <summary>
    /// Centring uses the first monitor: (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. The two
    /// bottom-edge rows differ in how much stays visible on that monitor: 20x10 pixels is too
    /// little to grab, while a strip 120 wide and 32 high is enough.
    /// </summary>
    public static TheoryData<WindowPlacement, WindowPlacement> FitCases => new()
    {
        // saved, expected on the two monitors above
        { new(100, 60, 540, 960, false), new(100, 60, 540, 960, false) },        // fits: unchanged
        { new(2000, 10, 540, 960, true), new(2000, 10, 540, 960, true) },         // on the second monitor
        { new(5000, 300, 540, 960, false), new(690, 60, 540, 960, false) },       // monitor gone: centred on the first
        { new(100, 60, 100, 100, false), new(100, 60, 270, 480, false) },         // below the minimum size
        { new(100, 0, 1600, 2400, false), new(100, 0, 1600, 1080, false) },       // taller than the monitor
        { new(100, -500, 540, 960, false), new(690, 60, 540, 960, false) },       // title bar above every monitor
        { new(1900, 1070, 540, 960, false), new(690, 60, 540, 960, false) },      // only a corner left on screen
        { new(1800, 1048, 540, 480, false), new(1800, 1048, 540, 480, false) },   // strip still reachable at the bottom
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void A_saved_placement_is_kept_where_the_window_can_still_be_grabbed(WindowPlacement saved, WindowPlacement expected)
    {
        Assert.Equal(expected, saved.FitTo(TwoMonitors, RaylibBackend.MinWindowWidth, RaylibBackend.MinWindowHeight));
    }

    [Fact]
    public void The_controller_table_maps_the_face_buttons_and_sticks_of_every_pad()
    {
        string table = RaylibBackend.ControllerMappings();
        var lines = table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith('#'))
            .ToList();

        Assert.True(lines.Count >= 10, $"only {lines.Count} pads in the table");
        var seen = new HashSet<string>();
        foreach (var line in lines)
        {
            // Without the trim, a trailing comma would leave an empty last field, and `kv[1]`
            // below would be out of range for it.
            var fields = line.TrimEnd(',').Split(',');
            Assert.Matches(new Regex("^[0-9a-f]{32}$"), fields[0]);
            // The first two fields are the pad's id and its name. `ToDictionary` throws on a
            // repeated key, so a line that maps one control twice also fails here.
            var map = fields.Skip(2).Select(f => f.Split(':')).ToDictionary(kv => kv[0], kv => kv[1]);
            // One id may appear once per platform, so the two are joined to form the key.
            Assert.True(seen.Add(fields[0] + map["platform"]), $"pad {fields[0]} listed twice for {map["platform"]}");
            foreach (var key in new[] { "a", "b", "x", "y", "start", "leftx", "lefty", "dpup", "dpdown", "dpleft", "dpright" })
            {
                Assert.True(map.ContainsKey(key), $"{fields[1]} does not map {key}");
            }

            // Every source is a button, an axis or a hat direction.
            foreach (var (key, source) in map)
            {
                if (key != "platform")
                {
                    // Accepts forms such as `b0`, `a2`, `+a1`, `a3~` and `h0.4`; a hat value of 3
                    // would be two directions at once and is refused.
                    Assert.Matches(new Regex(@"^([+-]?a\d+~?|b\d+|h\d+\.(1|2|4|8))$"), source);
                }
            }
        }
    }
}
