namespace Vorn;

/// <summary>The game's fixed constants. The gift keys are build settings (<see cref="GiftKeySettings"/>).</summary>
public static class VornGameConfig
{
    public const int LevelCount = 25;

    /// <summary>The most weapons a role can hold in a run.</summary>
    public const int MaxBulletGetCount = 5;

    /// <summary>Ground picture per group of five stages; the picture is the resource "VornTextures/{0}".</summary>
    public static readonly string[] levelMapsShow = ["Map1", "Map2", "Map3", "Map4", "Map5"];

    public const string MapPathFormat = "VornTextures/{0}";

    public const int AdFreeRewardCount = 3;

    public const int ReviveCostAdFreeCount = 3;

    public const int AdRewardCashCount = 500;

    /// <summary>The salted hash of each gift key's code; a kind not set up validly is absent (cannot be redeemed).</summary>
    public static IReadOnlyDictionary<GiftKeyType, string> GiftKeys => GiftKeySettings.Hashes;

    /// <summary>The ground picture entry of stage number <paramref name="stageNumber"/> (1-based), clamped to the list.</summary>
    public static string GetLevelMap(int stageNumber)
    {
        int index = (stageNumber - 1) / 5;
        return levelMapsShow[Math.Clamp(index, 0, levelMapsShow.Length - 1)];
    }
}
