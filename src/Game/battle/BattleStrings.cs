using System.Globalization;

namespace Vorn;

/// <summary>The battle windows' texts by string id (9301 on; the HUD and result texts of 5148 to 5154 are the table's own).</summary>
public static class BattleStrings
{
    public const int Wave = 5148;
    public const int Stage = 5149;
    public const int ReviveCount = 5152;
    public const int MinutesSeconds = 5153;
    public const int Seconds = 5154;
    public const int BossComing = 5170;
    public const int EliteComing = 5171;
    public const int BossLabel = 5172;
    public const int EliteLabel = 5173;

    public const int LevelUpTitle = 9301;
    public const int RewardTitle = 9302;
    public const int RerollCount = 9303;
    public const int Reroll = 9304;
    public const int New = 9305;
    public const int Evolve = 9306;
    public const int Paused = 9307;
    public const int Resume = 9308;
    public const int Time = 9309;
    public const int Kills = 9310;
    public const int Level = 9311;
    public const int Coins = 9312;
    public const int DamageByWeapon = 9313;
    public const int HurtBy = 9314;
    public const int Victory = 9315;
    public const int Defeat = 9316;
    public const int NextStage = 9317;
    public const int Restart = 9318;
    public const int MainMenu = 9319;
    public const int GotCoins = 9320;
    public const int Weapons = 9321;
    public const int WeaponLevel = 9322;
    public const int NoDamage = 9323;
    public const int ChooseHint = 9324;
    public const int EndlessPay = 9325;
    public const int NextUnlocked = 9326;
    public const int WeaponEvolved = 9327;
    public const int SaveReplay = 9328;
    public const int ReplaySaved = 9329;
    public const int ReplaySpeed = 9330;
    public const int ReplayHeld = 9331;
    public const int ReplayKeys = 9332;

    /// <summary>The text of <paramref name="id"/> in the current language; "" when the table lacks it.</summary>
    public static string Get(int id) => StringManager.Instance?.GetStr(id) ?? "";

    /// <summary>A monster's name in the language in use; the table's label when the string table lacks it, "#id" for an unknown monster.</summary>
    public static string MonsterName(int monsterId)
    {
        if (StringManager.Instance?.GetStr(MonsterInfo.NameStringBase + monsterId) is { Length: > 0 } shown)
        {
            return shown;
        }

        return TemplateManager.Instance?.GetTemp<MonsterTemplate>()?.GetMonsterInfo(monsterId)?.name ?? ("#" + monsterId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The text of <paramref name="id"/> with its placeholders filled; the bare text when it does not fit them.</summary>
    public static string Format(int id, object? arg0, object? arg1 = null)
    {
        string format = Get(id);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, arg0, arg1);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>
    /// A run time as the result windows show it: "{1}秒" (text 5154) under a minute, "{0}分{1}秒" (text 5153) after,
    /// with whole minutes and the whole seconds left over.
    /// </summary>
    public static string RunTime(float seconds)
    {
        SplitTime(seconds, out int m, out int s);
        return m <= 0 ? Format(Seconds, s) : Format(MinutesSeconds, m, s);
    }

    /// <summary>Whole minutes of <paramref name="seconds"/> and the whole seconds after them; a negative time counts as 0.</summary>
    public static void SplitTime(float seconds, out int minutes, out int rest)
    {
        if (!(seconds > 0f))
        {
            seconds = 0f;
        }

        minutes = (int)(seconds / 60f);
        rest = (int)(seconds - (60f * minutes));
    }
}
