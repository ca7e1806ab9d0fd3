using System.Text.Json.Serialization;
using Quillmark;
using Quillmark.EventManager;

namespace Vorn;

/// <summary>
/// The player's meta progression: owned roles and their stars, skills, achievements, career counters, money,
/// the chosen role and the highest stage that may be played. Most operations save at once.
/// </summary>
public sealed partial class RoleSlotData : Storage
{
    /// <summary>The highest star count of a role.</summary>
    public const int ROLE_MAX_STAR = 5;

    /// <summary>Number of stages of the game.</summary>
    internal const int LevelCount = 25;

    public Dictionary<int, int> PlayerOwn = new() { [1] = 1 };
    public List<int> PlayerOwnSkill = new();
    public List<int> PlayerOwnAchievement = new();
    public int playerDeathTime;
    public int playerKillMonsterNum;
    public int playerWatchADTime;
    public int playerMaxLifeTime;
    public int moneyNum = 1000;
    public int selectRoleId = 1;
    public int CurLevelId;

    /// <summary>Index source for <see cref="RandomGetRole"/>: a uniform integer from 0 to the argument minus 1.</summary>
    internal static Func<int, int> RandomIndex { get; set; } = DrawIndex;

    static RoleSlotData()
    {
        Engine.EngineReset.Register(() => RandomIndex = DrawIndex);
    }

    // The game's seedable generator, so a seeded launch rolls the same roles.
    private static int DrawIndex(int count) => GameRandom.Range(0, count);

    /// <summary>Equals <see cref="moneyNum"/>; written to the file after the fields and ignored when read.</summary>
    [JsonPropertyOrder(1)]
    public int MoneyNum => moneyNum;

    public override string GetName() => nameof(RoleSlotData);

    /// <summary>Brings values no rule can produce back into range (one log line each).</summary>
    public override void AfterLoad() => SavedValues.Mend(this);

    /// <summary>
    /// Adds (1 + the playing role's pickRate + moneyRate) × add, in single precision and truncated, stopping at the
    /// 32-bit maximum; saves. Both rates are coin bonuses (the second comes from a talent and a skill that promise
    /// more coins), so they add. Before any role record exists both rates are 0.
    /// </summary>
    public void AddMoney(int add)
    {
        float multiplier = DataMng.Instance.RoleRecord?.MoneyMultiplier ?? 1f;
        moneyNum = SavedValues.SaturatingAdd(moneyNum, SavedValues.SaturatingTruncate(multiplier * add));
        Save();
        RoleDataChanged();
        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornOnCashChanged, null);
    }

    /// <summary>Stores the stage index capped at the last stage (it does not keep the maximum); saves.</summary>
    public void SetLevel(int level)
    {
        CurLevelId = Math.Min(LevelCount - 1, level);
        Save();
        RoleDataChanged();
        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornMaxLevelChanged, null);
    }

    public void SetSelectRole(int Id)
    {
        selectRoleId = Id;
        Save();
        RoleDataChanged();
    }

    /// <summary>Owns the role with 1 star, or gives an owned role one more star (no upper check); saves.</summary>
    public void AddRole(int Id)
    {
        PlayerOwn[Id] = PlayerOwn.TryGetValue(Id, out int stars) ? SavedValues.SaturatingAdd(stars, 1) : 1;
        Save();
        RoleDataChanged();
    }

    /// <summary>Appends the skill unless owned; saves and runs the checks either way.</summary>
    public void AddSkill(int Id)
    {
        if (!PlayerOwnSkill.Contains(Id))
        {
            PlayerOwnSkill.Add(Id);
        }

        Save();
        RoleDataChanged();
    }

    /// <summary>The role rows, in table order, whose star count here is at most 4 (unowned roles included).</summary>
    public List<TRoleInfo> GetSlotPool()
    {
        var pool = new List<TRoleInfo>();
        var roles = TemplateManager.Instance?.GetTemp<RoleTemplate>();
        if (roles is null)
        {
            return pool;
        }

        roles.GetTRoleInfoItems(pool);
        pool.RemoveAll(row => GetRoleStar(row.id) > ROLE_MAX_STAR - 1);
        return pool;
    }

    /// <summary>Draws one role of the pool with equal chance and adds a star to it; null when the pool is empty.</summary>
    public TRoleInfo? RandomGetRole()
    {
        var pool = GetSlotPool();
        if (pool.Count == 0)
        {
            return null;
        }

        var row = pool[RandomIndex(pool.Count)];
        AddRole(row.id);
        return row;
    }

    public int GetRoleStar(int Id) => PlayerOwn.TryGetValue(Id, out int stars) ? stars : 0;

    public bool CanRoll(int Id) => GetRoleStar(Id) < ROLE_MAX_STAR;

    /// <summary>True when an owned role (star count above 0) has this weapon as its first weapon.</summary>
    public bool OwnBullet(int bulletId)
    {
        var roles = TemplateManager.Instance?.GetTemp<RoleTemplate>();
        if (roles is null)
        {
            return false;
        }

        foreach (var pair in PlayerOwn)
        {
            if (pair.Value > 0 && roles.GetTRoleInfo(pair.Key) is { } row && row.bulletType == bulletId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when an unlocked skill is the weapon skill (type 0) of this weapon; ids without a row are skipped.</summary>
    public bool CanPowerBullet(int bulletType)
    {
        var skills = TemplateManager.Instance?.GetTemp<VornRoleSkillTemplate>();
        if (skills is null)
        {
            return false;
        }

        foreach (int id in PlayerOwnSkill)
        {
            if (skills.GetRoleSkillItemInfo(id) is { } row && row.type == 0 && row.bulletType == bulletType)
            {
                return true;
            }
        }

        return false;
    }

    public bool CheckSkillUnlock(int id) => PlayerOwnSkill.Contains(id);

    public void AddADWatchTime()
    {
        playerWatchADTime = SavedValues.SaturatingAdd(playerWatchADTime, 1);
        Save();
        RoleDataChanged();
    }

    public void AddMonsterKillNum()
    {
        playerKillMonsterNum = SavedValues.SaturatingAdd(playerKillMonsterNum, 1);
        Save();
        RoleDataChanged();
    }

    public void SetPlayerLifeTime(int lifeTime)
    {
        playerMaxLifeTime = lifeTime;
        Save();
        RoleDataChanged();
    }

    /// <summary>Appends the id once and reports it; written with the record's next save.</summary>
    public void UnlockAchievement(int id)
    {
        if (PlayerOwnAchievement.Contains(id))
        {
            return;
        }

        PlayerOwnAchievement.Add(id);
        AchievementHooks.Unlocked?.Invoke(id);
    }

    public bool IsAchievementUnLock(int id) => PlayerOwnAchievement.Contains(id);

    /// <summary>Asks the achievement checks to look at every achievement not yet unlocked.</summary>
    public void RoleDataChanged() => AchievementHooks.CheckAll?.Invoke();
}
