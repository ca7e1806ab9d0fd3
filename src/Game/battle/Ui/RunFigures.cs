namespace Vorn;

/// <summary>One held weapon in the run's summary: its kind, level, name, damage dealt and bar length (share of the best).</summary>
public readonly record struct WeaponFigure(BulletType Kind, int Level, long Damage, float Bar);

/// <summary>One monster kind that hurt the hero lately, with how much.</summary>
public readonly record struct HurterFigure(int MonsterId, string Name, int Damage);

/// <summary>
/// The figures of a run so far, as the pause and result windows show them: time, kills, the hero's level, the coins
/// an endless run pays (none for a stage run), each held weapon with its level and damage, most damage first (bars scaled
/// to the weapon that did the most), and the monster kinds that did the most damage to the hero lately.
/// </summary>
public sealed class RunFigures
{
    /// <summary>Money paid per whole minute an endless run lasted.</summary>
    public const int CoinsPerMinute = 50;

    /// <summary>How far back the fail window looks for what hurt the hero, in seconds of run time.</summary>
    public const float HurtWindowSeconds = 10f;

    public const int TopHurterCount = 3;

    public float Seconds;
    public int Kills;
    public int Level;
    public bool Endless;

    /// <summary>What an endless run pays at its end; 0 for a stage run.</summary>
    public int Coins;

    public readonly List<WeaponFigure> Weapons = new();
    public readonly List<HurterFigure> Hurters = new();

    /// <summary>The money an endless run of <paramref name="seconds"/> pays before the money multiplier: 50 per whole minute.</summary>
    public static int EndlessPay(float seconds)
    {
        BattleStrings.SplitTime(seconds, out int minutes, out _);
        return minutes * CoinsPerMinute;
    }

    /// <summary>The figures of the run going on now.</summary>
    public static RunFigures Current()
    {
        var s = new RunFigures();
        var level = LevelManager.Instance;
        var data = DataMng.Instance.RoleData;
        s.Seconds = level?.LevelRunTime ?? 0f;
        s.Kills = level?.MonsterKillNum ?? 0;
        s.Level = data.level;
        s.Endless = GameManager.Instance?.state == GameState.Endless;
        s.Coins = s.Endless ? EndlessPay(s.Seconds) : 0;

        long best = 0;
        foreach (var kind in data.BulletOrder)
        {
            best = Math.Max(best, RunStats.GetWeaponDamage(kind));
        }

        foreach (var kind in data.BulletOrder)
        {
            long damage = RunStats.GetWeaponDamage(kind);
            int lv = data.GetBullet(kind)?.level ?? 0;
            var figure = new WeaponFigure(kind, lv, damage, best > 0 ? damage / (float)best : 0f);

            // Most damage first; weapons that dealt the same keep the order they were taken in.
            int at = s.Weapons.Count;
            while (at > 0 && s.Weapons[at - 1].Damage < damage)
            {
                at--;
            }

            s.Weapons.Insert(at, figure);
        }

        Span<(int MonsterId, int Amount)> top = stackalloc (int, int)[TopHurterCount];
        int n = RunStats.TopHurters(s.Seconds - HurtWindowSeconds, top);
        for (int i = 0; i < n; i++)
        {
            s.Hurters.Add(new HurterFigure(top[i].MonsterId, BattleStrings.MonsterName(top[i].MonsterId), top[i].Amount));
        }

        return s;
    }
}
