using System.Globalization;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// A developer switch for long runs that measure the game's steadiness (frame times, the collector, memory over an
/// hour of battle): with an endless run started by <c>--run endless</c>, <c>VORN_SOAK_CROWD=N</c> keeps the hero
/// from falling and holds the crowd at about N monsters once the waves have brought that many. While N or more
/// live, the current wave's spawns due in the next second are let go instead of made; the waves' bosses and special
/// monsters still come, the monsters still grow stronger, and the hero kills, picks up and levels as ever. Without
/// the variable it does nothing.
/// </summary>
public sealed class SoakStart : Component
{
    public const string CrowdVariable = "VORN_SOAK_CROWD";

    /// <summary>
    /// Hit points the hero is given back every frame. An hour in, a wave's monsters hit for hundreds each and twenty
    /// thousand of them can touch the hero in one frame (millions a frame); the maximum raised by the awards' share
    /// of extra health (five times this) is still a whole number.
    /// </summary>
    internal const int SoakHp = 400_000_000;

    /// <summary>The crowd held; 0 before <see cref="Start"/>.</summary>
    public int Crowd { get; private set; }

    public static void Install()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(CrowdVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            Start(n);
        }
    }

    /// <summary>Holds every endless run from now on at about <paramref name="crowd"/> monsters, with a hero that cannot fall.</summary>
    internal static SoakStart Start(int crowd)
    {
        var soak = new GameObject("SoakStart").AddComponent<SoakStart>();
        soak.Crowd = Math.Max(1, crowd);
        return soak;
    }

    protected override void Update()
    {
        if (GameManager.Instance is not { state: GameState.Endless } || LevelManager.Instance is not { } level)
        {
            return;
        }

        if (DataMng.Instance.RoleData is { } data)
        {
            data.hpMax = Math.Max(data.hpMax, SoakHp);
            data.hp = Math.Max(data.hp, SoakHp);
        }

        if (MonsterManager.Instance is { } monsters && monsters.LiveCount >= Crowd)
        {
            LetWaveSpawnsGo(level);
        }
    }

    // The wave's spawner makes what its progress owes beyond the counts it has made; counting the next second's
    // share as made holds it back whichever of the two runs first in a frame.
    private static void LetWaveSpawnsGo(LevelManager level)
    {
        int w = level.CurWaveNum;
        if (w <= 0)
        {
            return;
        }

        var plan = level.MonsterCreateInfo;
        float progress = (level.LevelRunTime - (LevelManager.UPGRADE_TIME * (w - 1)) + 1f) / LevelManager.UPGRADE_TIME;
        level.CurWaveCreateNum = Math.Max(level.CurWaveCreateNum, (int)(progress * plan.createNum));
        level.CurWaveFarCreateNum = Math.Max(level.CurWaveFarCreateNum, (int)(progress * plan.farCreateNum));
    }
}
