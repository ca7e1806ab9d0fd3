namespace Vorn;

/// <summary>The leaderboard logic. Its members are filled in by the leaderboard window's feature.</summary>
public sealed class RankLogic
{
}
