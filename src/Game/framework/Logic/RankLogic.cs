namespace Vorn;

/// <summary>
/// The game's side of a leaderboard. No leaderboard service is attached: a finished endless run is handed over and
/// nothing is sent. The leaderboard window's feature fills in the rest.
/// </summary>
public sealed class RankLogic
{
    /// <summary>Sees every hand-over (a service would be attached here); tests watch it.</summary>
    internal Action<int, float>? Reported;

    /// <summary>Hands over a finished endless run: the role's top weapon kind (0 for none) and the seconds survived.</summary>
    public Task UpdateRankInfo(int powerBullet, float levelTime)
    {
        Reported?.Invoke(powerBullet, levelTime);
        return Task.CompletedTask;
    }
}
