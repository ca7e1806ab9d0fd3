namespace Vorn;

/// <summary>Why a rewarded ad is asked for; the reward granted depends on it.</summary>
public enum RewardedAdFrom
{
    Revive = 0,
    AdFree = 1,
    GetCash = 2,
    ResetAward = 3,
}

/// <summary>
/// A rewarded-ad service behind <see cref="AdMng"/>. A show that is accepted ends in exactly one call of its
/// callback (true: watched to the end, false: closed early or failed), possibly on another thread; the facade
/// moves it to the main thread.
/// </summary>
public interface IRewardedAdService
{
    /// <summary>An ad is loaded and can be shown now.</summary>
    bool IsReady { get; }

    /// <summary>Starts loading an ad unless one is loading, loaded or showing.</summary>
    void Load();

    /// <summary>Shows the loaded ad; false (and no callback) when none is ready.</summary>
    bool Show(Action<bool> finished);

    /// <summary>Moves the service's timers on by <paramref name="realSeconds"/> of real time.</summary>
    void Advance(float realSeconds);
}

/// <summary>The award window, as far as an ad's reroll reward needs it.</summary>
public interface IAwardReroll
{
    /// <summary>Draws three new awards into the open window.</summary>
    void RerollByAd();
}
