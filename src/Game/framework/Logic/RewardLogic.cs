namespace Vorn;

/// <summary>The two grants of a watched rewarded ad. No daily or count limit: every watched ad grants again.</summary>
public sealed class RewardLogic
{
    public void Init()
    {
    }

    /// <summary>+3 ad-free counts (saves and sends "VornOnAdFreeChanged").</summary>
    public void AddAdFreeReward() => DataMng.Instance.VornPlayerData.AddFreeCount(VornGameConfig.AdFreeRewardCount);

    /// <summary>+500 money through the money rule (saves and sends "VornOnCashChanged").</summary>
    public void AddAdCashReward() => DataMng.Instance.RoleSlotData.AddMoney(VornGameConfig.AdRewardCashCount);
}
