using Quillmark.EventManager;

namespace Vorn;

/// <summary>One run kept for the local leaderboard.</summary>
public sealed class VornRunRecord
{
    /// <summary>Seconds the run lasted (survived, or to the boss's death).</summary>
    public float seconds;

    /// <summary>Stage number (1-based) of a stage run; 0 for an endless run.</summary>
    public int stage;

    public int roleId;

    /// <summary>The weapon kind in its power form at the end, 0 for none.</summary>
    public int powerBullet;

    /// <summary>When the run ended, seconds since 1970 UTC.</summary>
    public long endedAt;
}

/// <summary>What the game flow knows of a run as it ends.</summary>
public readonly record struct RunSummary(bool Endless, int Stage, float Seconds, int Kills, bool Cleared, int RoleId, int PowerBullet, long EndedAt);

/// <summary>Spending, and the records of finished runs (kills, the local leaderboard).</summary>
public sealed partial class RoleSlotData
{
    /// <summary>Endless runs kept, longest first.</summary>
    public const int RANK_KEEP = 10;

    /// <summary>The longest endless runs, longest first, at most <see cref="RANK_KEEP"/>.</summary>
    public List<VornRunRecord> endlessBest = new();

    /// <summary>The fastest clear of each stage, by stage number.</summary>
    public List<VornRunRecord> stageBest = new();

    /// <summary>
    /// The one way money is spent: false and nothing changed when <paramref name="cost"/> is more than the money
    /// held (or negative); otherwise takes it, saves, runs the achievement checks and sends "VornOnCashChanged" so
    /// every money label refreshes.
    /// </summary>
    public bool SpendMoney(int cost)
    {
        if (cost < 0 || moneyNum < cost)
        {
            return false;
        }

        moneyNum -= cost;
        Save();
        RoleDataChanged();
        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornOnCashChanged, null);
        return true;
    }

    /// <summary>
    /// Keeps what a finished run earns for the records, with one save: its kills join the career count, a long
    /// enough endless run enters the board, a cleared stage keeps its time when it is the fastest.
    /// </summary>
    public void RecordRunEnd(RunSummary run)
    {
        if (run.Kills > 0)
        {
            playerKillMonsterNum = (int)Math.Min(int.MaxValue, (long)playerKillMonsterNum + run.Kills);
        }

        float seconds = float.IsFinite(run.Seconds) ? Math.Max(0f, run.Seconds) : 0f;
        var record = new VornRunRecord { seconds = seconds, stage = run.Endless ? 0 : run.Stage, roleId = run.RoleId, powerBullet = run.PowerBullet, endedAt = run.EndedAt };
        if (run.Endless && seconds > 0f)
        {
            int at = 0;
            while (at < endlessBest.Count && endlessBest[at].seconds >= seconds)
            {
                at++;
            }

            if (at < RANK_KEEP)
            {
                endlessBest.Insert(at, record);
                if (endlessBest.Count > RANK_KEEP)
                {
                    endlessBest.RemoveRange(RANK_KEEP, endlessBest.Count - RANK_KEEP);
                }
            }
        }
        else if (!run.Endless && run.Cleared && run.Stage > 0)
        {
            int index = stageBest.FindIndex(r => r.stage == run.Stage);
            if (index < 0)
            {
                stageBest.Add(record);
                stageBest.Sort(static (a, b) => a.stage.CompareTo(b.stage));
            }
            else if (seconds < stageBest[index].seconds)
            {
                stageBest[index] = record;
            }
        }

        Save();
        RoleDataChanged();
    }
}
