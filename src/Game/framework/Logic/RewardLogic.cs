namespace Vorn;

/// <summary>The ad-reward logic. Its members are filled in by the ad reward windows' feature.</summary>
public sealed class RewardLogic
{
}
