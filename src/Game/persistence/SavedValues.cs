using System.Globalization;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Mends values a save can hold after a clean decode although no rule of the game can produce them (a hand-edited
/// file, a bit flip inside a number, a wrapped counter of an older build): each such value is brought back into its
/// range with one log line, and everything else in the record is kept as it was.
/// </summary>
internal static class SavedValues
{
    /// <summary>The latest instant a device clock can show: 9999-12-31 23:59:59 UTC in Unix seconds.</summary>
    public const long MaxUnixSeconds = 253402300799L;

    /// <summary>Role ids run from 1 (the warrior) to 12.</summary>
    public const int RoleCount = 12;

    /// <summary>a + b, held at the ends of the 32-bit range instead of wrapping round to the other end.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>A float product to a whole number, dropping the fraction, held at the ends of the 32-bit range.</summary>
    public static int SaturatingTruncate(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }

        return value >= 2147483648f ? int.MaxValue : value <= -2147483648f ? int.MinValue : (int)value;
    }

    public static void Mend(VornPlayerData data)
    {
        if (!Enum.IsDefined(data.languageUse))
        {
            var device = (Application.SystemLanguage ?? "").Contains("Chinese", StringComparison.Ordinal) ? LanguageType.Chinese : LanguageType.English;
            Mended(data, nameof(data.languageUse), ((int)data.languageUse).ToString(CultureInfo.InvariantCulture), "the device's " + device);
            data.languageUse = device;
        }

        data.launchGameTimes = AtLeastZero(data, nameof(data.launchGameTimes), data.launchGameTimes);
        data.adFreeCount = AtLeastZero(data, nameof(data.adFreeCount), data.adFreeCount);
    }

    public static void Mend(RoleSlotData data)
    {
        // Ids no table knows cannot come from play: a role, skill or achievement row that does not exist. Without
        // the tables (a tool reading a save) only the role ids' fixed span is known.
        var tables = TemplateManager.Instance;
        var roles = tables?.GetTemp<RoleTemplate>();
        if (Unknown(data, nameof(data.PlayerOwn), "role", data.PlayerOwn.Keys, id => id is >= 1 and <= RoleCount && (roles is null || roles.GetTRoleInfo(id) is not null)) is { } strangers)
        {
            foreach (int id in strangers)
            {
                data.PlayerOwn.Remove(id);
            }
        }

        if (tables?.GetTemp<VornRoleSkillTemplate>() is { } skills
            && Unknown(data, nameof(data.PlayerOwnSkill), "skill", data.PlayerOwnSkill, id => skills.GetRoleSkillItemInfo(id) is not null) is { } badSkills)
        {
            data.PlayerOwnSkill.RemoveAll(badSkills.Contains);
        }

        if (tables?.GetTemp<Achievement>() is { } achievements
            && Unknown(data, nameof(data.PlayerOwnAchievement), "achievement", data.PlayerOwnAchievement, id => achievements.GetAchievementInfo(id) is not null) is { } badAchievements)
        {
            data.PlayerOwnAchievement.RemoveAll(badAchievements.Contains);
        }

        // An owned role has one to five stars: the shop never rolls a role that has five.
        List<int>? unowned = null;
        List<int>? overfull = null;
        foreach (var (role, stars) in data.PlayerOwn)
        {
            if (stars < 1)
            {
                (unowned ??= new()).Add(role);
            }
            else if (stars > RoleSlotData.ROLE_MAX_STAR)
            {
                (overfull ??= new()).Add(role);
            }
        }

        foreach (int role in overfull ?? [])
        {
            Mended(data, $"{nameof(data.PlayerOwn)}[{role}]", data.PlayerOwn[role].ToString(CultureInfo.InvariantCulture) + " stars", RoleSlotData.ROLE_MAX_STAR.ToString(CultureInfo.InvariantCulture) + " stars");
            data.PlayerOwn[role] = RoleSlotData.ROLE_MAX_STAR;
        }

        foreach (int role in unowned ?? [])
        {
            Mended(data, $"{nameof(data.PlayerOwn)}[{role}]", data.PlayerOwn[role].ToString(CultureInfo.InvariantCulture) + " stars", "not owned");
            data.PlayerOwn.Remove(role);
        }

        // The first role is every player's from the start; no rule takes it away.
        if (!data.PlayerOwn.ContainsKey(1))
        {
            Mended(data, nameof(data.PlayerOwn), "without role 1", "role 1 with 1 star");
            data.PlayerOwn[1] = 1;
        }

        // The chosen role must be one of the twelve roles (the shop may choose one not owned).
        if (data.selectRoleId is < 1 or > RoleCount)
        {
            Mended(data, nameof(data.selectRoleId), data.selectRoleId.ToString(CultureInfo.InvariantCulture), "1");
            data.selectRoleId = 1;
        }

        if (data.CurLevelId is < 0 or > RoleSlotData.LevelCount - 1)
        {
            int clamped = Math.Clamp(data.CurLevelId, 0, RoleSlotData.LevelCount - 1);
            Mended(data, nameof(data.CurLevelId), data.CurLevelId.ToString(CultureInfo.InvariantCulture), clamped.ToString(CultureInfo.InvariantCulture));
            data.CurLevelId = clamped;
        }

        data.moneyNum = AtLeastZero(data, nameof(data.moneyNum), data.moneyNum);
        data.playerDeathTime = AtLeastZero(data, nameof(data.playerDeathTime), data.playerDeathTime);
        data.playerKillMonsterNum = AtLeastZero(data, nameof(data.playerKillMonsterNum), data.playerKillMonsterNum);
        data.playerWatchADTime = AtLeastZero(data, nameof(data.playerWatchADTime), data.playerWatchADTime);
        data.playerMaxLifeTime = AtLeastZero(data, nameof(data.playerMaxLifeTime), data.playerMaxLifeTime);
        Distinct(data, nameof(data.PlayerOwnSkill), data.PlayerOwnSkill);
        Distinct(data, nameof(data.PlayerOwnAchievement), data.PlayerOwnAchievement);
        MendRuns(data);
    }

    /// <summary>
    /// The leaderboards hold at most <see cref="RoleSlotData.RANK_KEEP"/> endless runs and one run per stage, each
    /// of a real role and a real stage with a time that is a number of seconds; anything else is dropped.
    /// </summary>
    private static void MendRuns(RoleSlotData data)
    {
        static bool Possible(VornRunRecord? r) => r is not null && r.roleId is >= 1 and <= RoleCount && float.IsFinite(r.seconds) && r.seconds >= 0f;

        int endless = data.endlessBest.Count;
        data.endlessBest.RemoveAll(r => !Possible(r));
        if (data.endlessBest.Count > RoleSlotData.RANK_KEEP)
        {
            data.endlessBest.RemoveRange(RoleSlotData.RANK_KEEP, data.endlessBest.Count - RoleSlotData.RANK_KEEP);
        }

        if (data.endlessBest.Count != endless)
        {
            Mended(data, nameof(data.endlessBest), endless.ToString(CultureInfo.InvariantCulture) + " runs", data.endlessBest.Count.ToString(CultureInfo.InvariantCulture) + " runs");
        }

        int stages = data.stageBest.Count;
        var seen = new HashSet<int>();
        data.stageBest.RemoveAll(r => !Possible(r) || r.stage is < 1 or > RoleSlotData.LevelCount || !seen.Add(r.stage));
        if (data.stageBest.Count != stages)
        {
            Mended(data, nameof(data.stageBest), stages.ToString(CultureInfo.InvariantCulture) + " runs", data.stageBest.Count.ToString(CultureInfo.InvariantCulture) + " runs");
        }
    }

    /// <summary>The ids <paramref name="known"/> refuses (null when none), logged in one line for the lot naming a few of them.</summary>
    private static HashSet<int>? Unknown(Storage data, string field, string what, IEnumerable<int> ids, Func<int, bool> known)
    {
        var unknown = new HashSet<int>();
        foreach (int id in ids)
        {
            if (!known(id))
            {
                unknown.Add(id);
            }
        }

        if (unknown.Count == 0)
        {
            return null;
        }

        var shown = unknown.Order().Take(5).Select(id => id.ToString(CultureInfo.InvariantCulture));
        string list = string.Join(", ", shown) + (unknown.Count > 5 ? ", …" : "");
        Mended(data, field, string.Format(CultureInfo.InvariantCulture, "{0} {1} id(s) no table knows ({2})", unknown.Count, what, list), "dropped");
        return unknown;
    }

    /// <summary>
    /// A reference point no real clock can give (a time before 1970 or after 9999, an uptime out of that span, or an
    /// offset that puts the trusted time outside it) is dropped, so the clock starts afresh from the device's.
    /// </summary>
    public static void Mend(NTPLocalTimeData data)
    {
        long trusted = data.LastTimestamp - data.LastOffset;
        bool possible = data.LastTimestamp is >= 0 and <= MaxUnixSeconds
            && data.LastUptime is >= 0 and <= MaxUnixSeconds
            && data.LastOffset is >= -MaxUnixSeconds and <= MaxUnixSeconds
            && trusted is >= 0 and <= MaxUnixSeconds;
        if (possible)
        {
            return;
        }

        Mended(
            data,
            "reference point",
            string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", data.LastTimestamp, data.LastUptime, data.LastOffset),
            "none (the device clock is trusted from now)");
        data.LastTimestamp = 0;
        data.LastUptime = 0;
        data.LastOffset = 0;
    }

    private static int AtLeastZero(Storage data, string field, int value)
    {
        if (value >= 0)
        {
            return value;
        }

        Mended(data, field, value.ToString(CultureInfo.InvariantCulture), "0");
        return 0;
    }

    private static void Distinct(Storage data, string field, List<int> ids)
    {
        var seen = new HashSet<int>();
        int before = ids.Count;
        ids.RemoveAll(id => !seen.Add(id));
        if (ids.Count != before)
        {
            Mended(data, field, before.ToString(CultureInfo.InvariantCulture) + " ids with repeats", ids.Count.ToString(CultureInfo.InvariantCulture) + " distinct ids");
        }
    }

    private static void Mended(Storage data, string field, string was, string now)
        => VornDebug.Warning("DataMng mended " + data.GetName() + "." + field + ": " + was + " is impossible, now " + now);
}
