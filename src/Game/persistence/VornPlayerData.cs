using Quillmark.EventManager;

namespace Vorn;

/// <summary>Kinds of gift key a player can redeem once each.</summary>
public enum GiftKeyType
{
    Coin = 0,
    AdFreeCount = 1,
}

/// <summary>The device player's settings and counters; saved after every change.</summary>
public sealed partial class VornPlayerData : Storage
{
    public int launchGameTimes;
    public int adFreeCount;
    public Dictionary<GiftKeyType, bool> giftKeysState = new();
    public bool soundMute;
    public bool musicMute;
    public bool vibrateMute;
    public LanguageType languageUse = LanguageType.Chinese;

    public override string GetName() => nameof(VornPlayerData);

    /// <summary>Brings values no rule can produce back into range (one log line each).</summary>
    public override void AfterLoad()
    {
        SavedValues.Mend(this);
        ValidateDesktopSettings();
    }

    /// <summary>Adds to the ad-free stock, never below 0; saves and sends "VornOnAdFreeChanged".</summary>
    public void AddFreeCount(int value)
    {
        adFreeCount = Math.Max(0, SavedValues.SaturatingAdd(adFreeCount, value));
        Save();
        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornOnAdFreeChanged, null);
    }

    public void SetSoundMute(bool value)
    {
        soundMute = value;
        Save();
    }

    public void SetMusicMute(bool value)
    {
        musicMute = value;
        Save();
    }

    public void SetVibrateMute(bool value)
    {
        vibrateMute = value;
        Save();
    }

    public void SetLanguageUse(LanguageType value)
    {
        languageUse = value;
        Save();
    }

    public void SetGiftKeyState(GiftKeyType keyType)
    {
        giftKeysState[keyType] = true;
        Save();
    }

    public bool GetGiftKeyState(GiftKeyType keyType) => giftKeysState.TryGetValue(keyType, out bool used) && used;

    public void AddLaunchTime()
    {
        launchGameTimes = SavedValues.SaturatingAdd(launchGameTimes, 1);
        Save();
    }
}
