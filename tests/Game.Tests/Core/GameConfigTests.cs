using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Core;

public sealed class GameConfigTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(GiftKeySettings.VariableOf(GiftKeyType.Coin), null);
        Environment.SetEnvironmentVariable(GiftKeySettings.VariableOf(GiftKeyType.AdFreeCount), null);
        _game.Dispose();
    }

    [Theory]
    [InlineData(1, "Map1")]
    [InlineData(5, "Map1")]
    [InlineData(6, "Map2")]
    [InlineData(20, "Map4")]
    [InlineData(25, "Map5")]
    public void Ground_picture_per_group_of_five_stages(int stage, string map)
        => Assert.Equal(map, VornGameConfig.GetLevelMap(stage));

    [Fact]
    public void Shipped_gift_codes_are_two_valid_settings()
    {
        var codes = VornGameConfig.GiftKeys;
        Assert.Equal(2, codes.Count);
        Assert.True(GiftKeySettings.IsValid(codes[GiftKeyType.Coin]));
        Assert.True(GiftKeySettings.IsValid(codes[GiftKeyType.AdFreeCount]));
        Assert.NotEqual(codes[GiftKeyType.Coin], codes[GiftKeyType.AdFreeCount]);
    }

    [Fact]
    public void Environment_overrides_a_code_and_a_malformed_override_is_ignored_without_echoing_it()
    {
        Environment.SetEnvironmentVariable("VORN_GIFTKEY_COIN", "abcd1234");
        Environment.SetEnvironmentVariable("VORN_GIFTKEY_ADFREECOUNT", "SECRET!!");
        var shipped = ShippedCodes();

        var codes = VornGameConfig.GiftKeys;

        Assert.Equal("abcd1234", codes[GiftKeyType.Coin]);
        Assert.Equal(shipped[GiftKeyType.AdFreeCount], codes[GiftKeyType.AdFreeCount]);
        Assert.Equal(1, _game.LogCount("VORN_GIFTKEY_ADFREECOUNT is ignored", LogType.Warning));
        Assert.Equal(0, _game.LogCount("SECRET!!"));
    }

    [Theory]
    [InlineData("""{"Coin":"abc","AdFreeCount":"zz99zz99"}""", false, true)]   // too short
    [InlineData("""{"Coin":"ABCD1234","AdFreeCount":"zz99zz99"}""", false, true)] // upper case
    [InlineData("""{"AdFreeCount":"zz99zz99"}""", false, true)]               // missing
    [InlineData("""{"Coin":"a1b2c3d4","AdFreeCount":"zz99zz99"}""", true, true)]
    public void A_code_of_another_form_cannot_be_redeemed(string json, bool hasCoin, bool hasAdFree)
    {
        Resources.Register(GiftKeySettings.AssetPath, new DataAsset(GiftKeySettings.AssetPath, System.Text.Encoding.UTF8.GetBytes(json)));

        var codes = VornGameConfig.GiftKeys;

        Assert.Equal(hasCoin, codes.ContainsKey(GiftKeyType.Coin));
        Assert.Equal(hasAdFree, codes.ContainsKey(GiftKeyType.AdFreeCount));
        Assert.Equal(hasCoin ? 0 : 1, _game.LogCount("no valid code for Coin", LogType.Error));
    }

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
