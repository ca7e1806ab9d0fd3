using Vorn;

namespace Quillmark;

/// <summary>Holder of the game's two logic objects (rewards and leaderboard).</summary>
public sealed class LogicMng
{
    private static LogicMng? _instance;

    private LogicMng()
    {
        RewardLogic = new RewardLogic();
        RankLogic = new RankLogic();
    }

    public static LogicMng Instance => _instance ??= new LogicMng();

    public RewardLogic RewardLogic;

    public RankLogic RankLogic;

    /// <summary>Has nothing to set up.</summary>
    public void Init()
    {
    }

    /// <summary>The per-frame step; has nothing to do.</summary>
    public void Update()
    {
    }

    internal static void Reset() => _instance = null;
}
