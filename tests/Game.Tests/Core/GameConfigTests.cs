/*
 * Checks which ground picture a stage gets, and follows gift keys from the hashes in a JSON asset,
 * through overrides from the environment, to the matching of typed text. The tests first set the
 * environment variables or register another asset, and only then read VornGameConfig.GiftKeys or
 * call Match. Where the shipped values matter, they are read straight from the file, so that the
 * config is compared with a source of its own. The log is checked too, both for what it must
 * report and for what it must not reveal.
 */
using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Core;

public sealed class GameConfigTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose()
    {
        // Null removes the variable. Variables belong to the whole process, so one left set would
        // override the shipped hash in later tests.
        Environment.SetEnvironmentVariable(GiftKeySettings.VariableOf(GiftKeyType.Coin), null);
        Environment.SetEnvironmentVariable(GiftKeySettings.VariableOf(GiftKeyType.AdFreeCount), null);
        _game.Dispose();
    }

    /// <summary>
    /// Stage numbers start at 1, and the cases fit (stage - 1) / 5 + 1 in whole numbers: 5 gives 4
    /// / 5 + 1 = 1, 6 gives 2 and 25 gives 5.
    /// </summary>
    [Theory]
    [InlineData(1, "Map1")]
    [InlineData(5, "Map1")]
    [InlineData(6, "Map2")]
    [InlineData(20, "Map4")]
    [InlineData(25, "Map5")]
    public void Ground_picture_per_group_of_five_stages(int stage, string map)
        => Assert.Equal(map, VornGameConfig.GetLevelMap(stage));

    [Fact]
    public void Shipped_gift_keys_are_two_salted_hashes_and_no_code_in_the_clear()
    {
        var hashes = VornGameConfig.GiftKeys;
        Assert.Equal(2, hashes.Count);
        Assert.True(GiftKeySettings.IsValidHash(hashes[GiftKeyType.Coin]));
        Assert.True(GiftKeySettings.IsValidHash(hashes[GiftKeyType.AdFreeCount]));
        Assert.NotEqual(hashes[GiftKeyType.Coin], hashes[GiftKeyType.AdFreeCount]);
        string text = File.ReadAllText(Path.Combine(Resources.DefaultContentRoot, "Config", "GiftKeys.json"));
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        // The loop takes in every member of the file, not just the two hashes. GetString throws on
        // a number or an object, so such a value fails the test as well.
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            Assert.False(GiftKeySettings.IsValid(member.Value.GetString()), member.Name + " looks like a code in the clear");
        }
    }

    [Fact]
    public void Environment_overrides_a_code_and_a_malformed_override_is_ignored_without_echoing_it()
    {
        Environment.SetEnvironmentVariable("VORN_GIFTKEY_COIN", "abcd1234");
        Environment.SetEnvironmentVariable("VORN_GIFTKEY_ADFREECOUNT", "SECRET!!");
        var shipped = ShippedCodes();

        var hashes = VornGameConfig.GiftKeys;

        Assert.Equal(GiftKeyType.Coin, GiftKeySettings.Match("abcd1234"));
        // The override is given as a plain code but held in another form, so the table does not
        // expose what a player has to type.
        Assert.NotEqual("abcd1234", hashes[GiftKeyType.Coin]);
        // A malformed override leaves the shipped hash in force; it does not remove the kind.
        Assert.Equal(shipped[GiftKeyType.AdFreeCount], hashes[GiftKeyType.AdFreeCount]);
        // The warning names the variable only. The two counts below make sure that neither the bad
        // value nor the accepted code reaches the log.
        Assert.Equal(1, _game.LogCount("VORN_GIFTKEY_ADFREECOUNT is ignored", LogType.Warning));
        Assert.Equal(0, _game.LogCount("SECRET!!"));
        Assert.Equal(0, _game.LogCount("abcd1234"));
    }

    /// <summary>
    /// AdFreeCount is well formed in each row, so a bad Coin must not take it away too. The fourth
    /// row has the right length and digits but in capitals, and is refused: a hash must be
    /// lowercase.
    /// </summary>
    [Theory]
    [InlineData("""{"Salt":"s","Coin":"abc","AdFreeCount":"0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef"}""", false)]               // not a hash
    [InlineData("""{"Salt":"s","Coin":"a1b2c3d4","AdFreeCount":"0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef"}""", false)]          // a code in the clear
    [InlineData("""{"Salt":"s","AdFreeCount":"0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef"}""", false)]                            // missing
    [InlineData("""{"Salt":"s","Coin":"0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF","AdFreeCount":"0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef"}""", false)]
    [InlineData("""{"Salt":"s","Coin":"0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef","AdFreeCount":"0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef"}""", true)]
    public void A_setting_of_another_form_cannot_be_redeemed(string json, bool hasCoin)
    {
        // Registered before GiftKeys is read, so that the config finds this JSON under the path of
        // the shipped asset.
        Resources.Register(GiftKeySettings.AssetPath, new DataAsset(GiftKeySettings.AssetPath, System.Text.Encoding.UTF8.GetBytes(json)));

        var hashes = VornGameConfig.GiftKeys;

        Assert.Equal(hasCoin, hashes.ContainsKey(GiftKeyType.Coin));
        Assert.True(hashes.ContainsKey(GiftKeyType.AdFreeCount));
        Assert.Equal(hasCoin ? 0 : 1, _game.LogCount("no valid code hash for Coin", LogType.Error));
    }

    /// <summary>
    /// White space is dropped around the text but not inside it. Text that is blank or null gives
    /// no match rather than an exception.
    /// </summary>
    public static TheoryData<string?, GiftKeyType?> MatchCases => new()
    {
        // typed text, kind matched (codes given through the environment: coin a1b2c3d4, ad-free zz99zz99)
        { "a1b2c3d4", GiftKeyType.Coin },
        { "zz99zz99", GiftKeyType.AdFreeCount },
        { "  a1b2c3d4\t\n", GiftKeyType.Coin },   // pasted with white space around it
        { "A1B2C3D4", null },                       // codes are lowercase
        { "a1b2 c3d4", null },
        { "a1b2c3d5", null },
        { "", null },
        { "   ", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(MatchCases))]
    public void A_typed_code_matches_its_kind_only_when_it_is_that_code(string? typed, GiftKeyType? expected)
    {
        Environment.SetEnvironmentVariable("VORN_GIFTKEY_COIN", "a1b2c3d4");
        Environment.SetEnvironmentVariable("VORN_GIFTKEY_ADFREECOUNT", "zz99zz99");

        Assert.Equal(expected, GiftKeySettings.Match(typed));
    }

    /// <summary>
    /// Reads the file itself, so the environment variables a test has set do not affect the result.
    /// The values are the stored hashes, and a missing member throws.
    /// </summary>
    private static Dictionary<GiftKeyType, string> ShippedCodes()
    {
        var text = File.ReadAllText(Path.Combine(Resources.DefaultContentRoot, "Config", "GiftKeys.json"));
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return new Dictionary<GiftKeyType, string>
        {
            [GiftKeyType.Coin] = doc.RootElement.GetProperty("Coin").GetString()!,
            [GiftKeyType.AdFreeCount] = doc.RootElement.GetProperty("AdFreeCount").GetString()!,
        };
    }
}
