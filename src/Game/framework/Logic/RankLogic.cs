namespace Vorn;

/// <summary>
/// The game's side of a leaderboard. No leaderboard service is attached: a finished endless run is handed over and
/// nothing is sent anywhere. The board the window shows is this player's own, kept in the slot record
/// (<see cref="RoleSlotData.endlessBest"/>, <see cref="RoleSlotData.stageBest"/>).
/// </summary>
public sealed class RankLogic
{
    /// <summary>Sees every hand-over (a service would be attached here); tests watch it.</summary>
    internal Action<int, float>? Reported;

    public void Init()
    {
    }

    /// <summary>Hands over a finished endless run: the role's top weapon kind (0 for none) and the seconds survived.</summary>
    public Task UpdateRankInfo(int powerBullet, float levelTime)
    {
        Reported?.Invoke(powerBullet, levelTime);
        return Task.CompletedTask;
    }

    /// <summary>Completes at once: there is no service to read a list from.</summary>
    public Task GetAllRankInfos() => Task.CompletedTask;

    public int GetSelfRankIndex() => 0;

    /// <summary>The longest endless runs of this player, longest first.</summary>
    public IReadOnlyList<VornRunRecord> LocalEndless => DataMng.Instance.RoleSlotData.endlessBest;

    /// <summary>The fastest clear of each stage, by stage.</summary>
    public IReadOnlyList<VornRunRecord> LocalStages => DataMng.Instance.RoleSlotData.stageBest;
}
