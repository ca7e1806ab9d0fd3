using Quillmark.EventManager;

namespace Vorn;

/// <summary>
/// The playing role's run-time record, reached as <c>DataMng.Instance.RoleData</c>; never saved. Set up afresh by
/// <see cref="Init"/> at the start of every run from the role, star, talent and skill data; changed during the run by
/// awards, pickups and hits. Rates are multipliers minus 1 and are added, never multiplied together.
/// </summary>
public class RoleData : IRoleRecord
{
    static RoleData() => Vorn.Engine.EngineReset.Register(() =>
    {
        ApplyTalentAndSkills = null;
        RoleHurt = null;
    });

    /// <summary>Sound played once per level gained.</summary>
    public const string LevelUpSound = "LevelUp";

    public int type;
    public bool autoPick;
    public int hp;
    public int hpMax;
    public int def;
    public int recover;
    public float speed = 1f;
    public int level = 1;
    public int exp;
    public float pickRadius = 0.5f;
    public float appealRadius = 2.5f;
    public float hpRate;
    public float recoverRate;
    public float speedRate;

    /// <summary>Money multiplier minus 1; added to <see cref="moneyRate"/> for every coin gain.</summary>
    public float pickRate;

    public float expRate;

    /// <summary>Coin multiplier minus 1 raised by a talent and a skill that promise more coins; added to <see cref="pickRate"/>.</summary>
    public float moneyRate;

    /// <summary>Extra weapon damage factor rewritten every frame by the frame-rate skill.</summary>
    public float attackRateTemp;

    public TRoleStarInfo? roleStarInfo;
    public float bSpeedRate;
    public float bDurationRate;
    public int bTrackCount;
    public float bDamageRate;
    public float bCdRate;
    public float bScaleRate;
    public float bBuffRate;
    public bool bAlive;

    /// <summary>The weapons held, in the order gained.</summary>
    public readonly Dictionary<BulletType, BulletObject> bullets = new();

    /// <summary>Kinds of <see cref="bullets"/> in the order gained (a dictionary does not promise order after removals).</summary>
    private readonly List<BulletType> _bulletOrder = new();

    /// <summary>Set by the first hit that takes the role to 0 or below; one death per latch, cleared by a revive.</summary>
    public bool bDeathLatched { get; private set; }

    /// <summary>Runs before the talent and skill steps of <see cref="Init"/>: the run skills hook in here.</summary>
    public static Action<RoleData>? ApplyTalentAndSkills;

    /// <summary>The held kinds in the order gained.</summary>
    public IReadOnlyList<BulletType> BulletOrder => _bulletOrder;

    /// <summary>The role table row of <see cref="type"/>, or null when the table is not loaded or lacks it.</summary>
    public TRoleInfo? templateData => TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(type);

    /// <summary>What every coin gain is multiplied by.</summary>
    public float MoneyMultiplier => 1f + pickRate + moneyRate;

    /// <summary>Sets the record up for a new run of <paramref name="roleType"/>; false (logged) when the role has no row.</summary>
    public bool Init(int roleType)
    {
        Reset();
        type = roleType;

        int stars = DataMng.Instance.RoleSlotData.GetRoleStar(roleType);
        var starTable = TemplateManager.Instance?.GetTemp<RoleStarTemplate>();
        if (starTable is not null)
        {
            foreach (var row in starTable.Rows)
            {
                if (row.roleType == roleType && row.starNum == stars)
                {
                    roleStarInfo = row;
                }
            }
        }

        if (roleStarInfo is { } star && star.roleType == roleType)
        {
            hpRate = star.hpRate;
            speedRate = star.speedRate;
            bDamageRate = star.attackRate;
            bCdRate = -star.cdRate;
            recoverRate = star.recoverRate;
        }

        var info = templateData;
        if (info is null)
        {
            VornDebug.Error("RoleData Init: no role row " + roleType);
            bAlive = false;
            return false;
        }

        hp = hpMax = info.baseHp;
        def = info.baseDef;
        speed = info.baseSpeed;
        pickRadius = info.pickRadius;
        appealRadius = 2.5f;
        recover = info.recover;

        LockAllBullet();
        if (info.bulletType != 0)
        {
            StarUpBullet((BulletType)info.bulletType, -1);
        }

        AwardManager.Instance?.SetInitialWeapon(info.awardType);

        bSpeedRate = 0f;
        bDurationRate = 0f;
        bTrackCount = 0;
        bScaleRate = 0f;
        bBuffRate = 0f;

        ApplyTalentAndSkills?.Invoke(this);

        hp = GetCurMaxHp();
        level = 1;
        exp = 0;
        bAlive = true;
        bDeathLatched = false;
        return true;
    }

    /// <summary>Clears the run rates; level, experience, hit points, weapons and the track count stay for <see cref="Init"/>.</summary>
    public void Reset()
    {
        bSpeedRate = 0f;
        bDurationRate = 0f;
        expRate = 0f;
        moneyRate = 0f;
        speedRate = 0f;
        pickRate = 0f;
        hpRate = 0f;
        recoverRate = 0f;
        bScaleRate = 0f;
        bBuffRate = 0f;
        bDamageRate = 0f;
        bCdRate = 0f;
        attackRateTemp = 0f;
    }

    public int GetCurMaxHp() => (int)((1f + hpRate) * hpMax);

    public int GetCurHp() => hp < 0 ? 0 : hp;

    public float GetCurSpeed() => speed * (1f + speedRate);

    /// <summary>Adds experience scaled by the rate; each level passed plays the level-up sound and queues an award offer.</summary>
    public void AddExp(int AddExp)
    {
        if (!bAlive)
        {
            return;
        }

        exp += (int)((1f + expRate) * AddExp);
        while (CheckLevelUp())
        {
            AudioMng.PlaySound(LevelUpSound, 0.02f);
        }
    }

    /// <summary>Passes one level when the experience reaches the current level's row; false at the last level.</summary>
    public bool CheckLevelUp()
    {
        var row = TemplateManager.Instance?.GetTemp<RoleLevelUpTemplate>()?.GetRoleLevelUpInfo(level);
        if (row is null || exp < row.needExp || row.level <= level)
        {
            return false;
        }

        LevelUp(row);
        return true;
    }

    private void LevelUp(RoleLevelUpInfo row)
    {
        level = row.level;
        AwardOffers.Enqueue(new AwardOffer(LevelUp: true, level));
    }

    /// <summary>
    /// Takes a hit in full. The first hit that leaves the role at 0 or below ends the run as a failure and counts one
    /// death; further hits before a revive change the hit points and nothing else.
    /// </summary>
    public void Gethur(int damage)
    {
        if (!bAlive)
        {
            return;
        }

        int before = hp;
        hp -= damage;
        RoleHurt?.Invoke(damage, before);
        if (hp <= 0 && !bDeathLatched)
        {
            bDeathLatched = true;
            DataMng.Instance.RoleSlotData.playerDeathTime++;
            LevelManager.Instance?.LevelFinish(false);
        }
    }

    /// <summary>Told of every hit taken (damage, hit points before it): the HUD's hurt flash and the run's figures.</summary>
    public static Action<int, int>? RoleHurt;

    /// <summary>Full hit points and a fresh death latch; the revive's role side.</summary>
    public void Revive()
    {
        bAlive = true;
        bDeathLatched = false;
        hp = GetCurMaxHp();
    }

    public void AddHp(int AddHp)
    {
        if (bAlive)
        {
            hp = Math.Min(hp + AddHp, GetCurMaxHp());
        }
    }

    public void RecoverHalfHP()
    {
        if (bAlive)
        {
            int max = GetCurMaxHp();
            hp = Math.Min(hp + (max / 2), max);
        }
    }

    public void AddAttack(float add) => bDamageRate += add;

    public void AddExpRate(float add) => expRate += add;

    public void AddPickRate(float add) => pickRate += add;

    public void AddMoneyRate(float add) => moneyRate += add;

    public void AddRoleSpeed(float add) => speedRate += add;

    public void AddAppealRange(float add) => appealRadius += add;

    public void AddRecover(float add) => recoverRate += add;

    public void AddCd(float add) => bCdRate += add;

    public void AddBulletScale(float add) => bScaleRate += add;

    public void AddBulletDuration(float add) => bDurationRate += add;

    public void AddTrackCount(int add) => bTrackCount += add;

    public void AddBulletSpeed(float add) => bSpeedRate += add;

    /// <summary>
    /// Gains weapon <paramref name="type"/> or changes its level (−1: one level up). A level the table has no row for is
    /// refused with a log line and returns the weapon as held (or null). Sends "VornBulletStarUp" on a change.
    /// </summary>
    public BulletObject? StarUpBullet(BulletType type, int level)
    {
        bool held = bullets.TryGetValue(type, out var current);
        if (level == -1)
        {
            level = held ? current!.level + 1 : 1;
        }

        int id = BulletManager.Instance?.GetBulletInfoId(type, level) ?? -1;
        if (id < 0)
        {
            return current;
        }

        if (level != 1 && held)
        {
            current!.StarUp(id);
        }
        else
        {
            var made = new BulletObject(type, id);
            made.Init();
            if (!held)
            {
                _bulletOrder.Add(type);
            }

            bullets[type] = made;
        }

        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornBulletStarUp, new VornBulletStarUpParams { bulletType = type });
        return bullets[type];
    }

    public BulletObject? UnlockBullet(BulletType type) => StarUpBullet(type, -1);

    public void LockAllBullet()
    {
        bullets.Clear();
        _bulletOrder.Clear();
    }

    public BulletObject? GetBullet(BulletType type) => bullets.GetValueOrDefault(type);

    public int GetUnlockBulletNum() => bullets.Count;

    /// <summary>The first held weapon (in the order gained) in its evolved form, or <see cref="BulletType.None"/>.</summary>
    public int GetPowerBullet()
    {
        foreach (var kind in _bulletOrder)
        {
            if (bullets[kind].IsPower())
            {
                return (int)kind;
            }
        }

        return 0;
    }
}

/// <summary>The battle's way to the role record the data manager holds for it.</summary>
public static class DataMngRoleData
{
    extension(DataMng data)
    {
        /// <summary>The playing role's run-time record, made on first use; never saved.</summary>
        public RoleData RoleData => (RoleData)(data.RoleRecord ??= new RoleData());
    }
}
