/*
 * Checks how controller mapping lines are read and how two tables are merged. Parse turns text
 * into mappings and counts the lines it had to skip; Merge picks one platform, lets the first
 * table win for each GUID and fills the gaps from the second. The tests use small made-up tables,
 * the game's own table and the embedded community database.
 */
using Vorn.Engine.Raylib;

namespace Vorn.Game.Tests.Desktop;

public sealed class GamepadMappingsTests
{
    /// <summary>
    /// A GUID of 32 hex digits, a name, then element:source pairs, where b is a button, a an axis
    /// and h0.1 direction 1 of hat 0. It must equal the line in the game's own table character for
    /// character, because a test below compares the two.
    /// </summary>
    private const string Xbox360 = "030000005e0400008e02000010010000,Xbox 360 Controller,a:b0,b:b1,x:b2,y:b3,back:b6,guide:b8,start:b7,leftstick:b9,rightstick:b10,leftshoulder:b4,rightshoulder:b5,dpup:h0.1,dpdown:h0.4,dpleft:h0.8,dpright:h0.2,leftx:a0,lefty:a1,rightx:a3,righty:a4,lefttrigger:a2,righttrigger:a5,platform:Linux,";

    /// <summary>
    /// Each line breaks one rule. In the hat case 3 is 1 + 2, two directions at once, where a
    /// single one is needed; the platform-only line maps no element at all.
    /// </summary>
    public static TheoryData<string> MalformedLines => new()
    {
        "030000005e0400008e0200001001000,Short GUID,a:b0,platform:Linux,",          // 31 hex digits
        "030000005e0400008e02000010010000,No platform,a:b0,b:b1,",
        "030000005e0400008e02000010010000,Bad source,a:q0,platform:Linux,",
        "030000005e0400008e02000010010000,Bad hat,dpup:h0.3,platform:Linux,",
        "030000005e0400008e02000010010000,Unknown element,jump:b0,platform:Linux,",
        "030000005e0400008e02000010010000,,a:b0,platform:Linux,",                   // no name
        "030000005e0400008e02000010010000,Only a platform,platform:Linux,",
        "not a mapping at all",
    };

    [Theory]
    [MemberData(nameof(MalformedLines))]
    public void A_malformed_line_is_skipped_and_counted(string line)
    {
        // The comment and the blank line are passed over without being counted, so a count of 1
        // stands for the bad line alone.
        var parsed = GamepadMappings.Parse("# header\n\n" + Xbox360 + "\n" + line + "\n", out int skipped);
        Assert.Single(parsed);
        Assert.Equal(1, skipped);
    }

    [Fact]
    public void Our_own_table_reads_whole_with_its_pads_and_platforms()
    {
        var own = GamepadMappings.Parse(RaylibBackend.ControllerMappings(), out int skipped);
        Assert.Equal(0, skipped);
        // Single also demands that this GUID occurs only once in the whole table, whatever the
        // platform.
        var xbox = own.Single(m => m.Guid == "030000005e0400008e02000010010000");
        Assert.Equal("Xbox 360 Controller", xbox.Name);
        Assert.Equal("Linux", xbox.Platform);
        Assert.Equal(Xbox360, xbox.Line);
        Assert.Contains(own, m => m.Platform == "Windows" && m.Name == "XInput Gamepad");
        Assert.Contains(own, m => m.Name == "PS5 Controller");
    }

    [Fact]
    public void The_first_table_wins_and_the_second_adds_only_the_pads_it_lacks()
    {
        // The same GUID comes twice for Linux and once for Windows, to test both the order within
        // a table and the choice of platform.
        var community = GamepadMappings.Parse(
            "030000005e0400008e02000010010000,Community 360,a:b0,b:b1,platform:Linux,\n" +
            "030000005e0400008e02000010010000,Community 360 again,a:b1,b:b0,platform:Linux,\n" +
            "030000005e0400008e02000010010000,Community 360 Windows,a:b0,b:b1,platform:Windows,\n", out _);
        var own = GamepadMappings.Parse(RaylibBackend.ControllerMappings(), out _);

        string linux = GamepadMappings.Merge(community, own, "Linux", out int count);
        var lines = linux.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The community line takes the place of the one with the same GUID, so the total does not
        // grow: 1 + (n - 1) = n.
        Assert.Equal(own.Count(m => m.Platform == "Linux"), count);
        Assert.Equal(count, lines.Length);
        Assert.StartsWith("030000005e0400008e02000010010000,Community 360,", lines[0]);
        Assert.DoesNotContain(lines, l => l.Contains("Community 360 again") || l.Contains("platform:Windows"));
        Assert.DoesNotContain(lines, l => l.StartsWith("030000005e0400008e02000010010000,Xbox 360"));
        Assert.Contains(lines, l => l.StartsWith("030000004c050000e60c000011810000,PS5 Controller"));

        // Windows: the community's line for the GUID, and our XInput pads it lacks.
        string windows = GamepadMappings.Merge(community, own, "Windows", out int windowsCount);
        // None of the game's own Windows lines shares that GUID, so here the community line adds
        // one to the count.
        Assert.Equal(1 + own.Count(m => m.Platform == "Windows"), windowsCount);
        Assert.Contains("Community 360 Windows", windows);
    }

    [Fact]
    public void The_bundled_community_database_reads_for_every_desktop_platform()
    {
        var community = GamepadMappings.Parse(GamepadMappings.Embedded("gamecontrollerdb.txt"), out int skipped);
        Assert.Equal(0, skipped);
        foreach (var platform in new[] { "Linux", "Windows", "Mac OS X" })
        {
            Assert.Contains(community, m => m.Platform == platform);
        }

        // It holds more pads than our own table, which stays for those it lacks.
        GamepadMappings.ForThisPlatform(out int count, out int skippedBoth);
        Assert.Equal(0, skippedBoth);
        // More entries than the game's own table has for this platform means that the community
        // database contributed some.
        Assert.True(count > GamepadMappings.Parse(RaylibBackend.ControllerMappings(), out _).Count(m => m.Platform == GamepadMappings.CurrentPlatform));
    }
}
