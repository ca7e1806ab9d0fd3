/*
 * Supplies string keys for the event bus, whose dictionary matches them ordinally, so sender and
 * receiver must agree on spelling and case; sending a name with no entry returns silently, so a
 * mistyped literal raises no error.
 */
namespace Vorn;

/// <summary>The game's event names; each value equals its field name.</summary>
public static class ZelEventName
{
    public static readonly string OnVornGamePause = "OnVornGamePause";
    public static readonly string OnVornGameResume = "OnVornGameResume";
    public static readonly string VornOnJoyStickBeginDrag = "VornOnJoyStickBeginDrag";
    public static readonly string VornOnJoyStickDrag = "VornOnJoyStickDrag";
    public static readonly string VornOnJoyStickEndDrag = "VornOnJoyStickEndDrag";
    /// <summary>
    /// Arrival alone does not mean success: receivers must read success in LoginFinishParams.
    /// </summary>
    public static readonly string VornLoginFinish = "VornLoginFinish";
    public static readonly string VornMaxLevelChanged = "VornMaxLevelChanged";
    public static readonly string VornOnAdFreeChanged = "VornOnAdFreeChanged";
    public static readonly string VornOnCashChanged = "VornOnCashChanged";
    /// <summary>
    /// Covers a newly added weapon as well as a star-up, as VornBulletStarUpParams describes.
    /// </summary>
    public static readonly string VornBulletStarUp = "VornBulletStarUp";
    public static readonly string VornChangeLanguage = "VornChangeLanguage";
    public static readonly string VornRankInfoGetSuccess = "VornRankInfoGetSuccess";
    public static readonly string RewardedAdStateChanged = "RewardedAdStateChanged";
}
