namespace Vorn;

/// <summary>
/// One weapon the role holds in a run: its kind, its star level, the base values copied from the weapon table row of
/// that level, and the weapon's own rates (from talents), which survive level changes. Every number a weapon uses is
/// an effective value read on demand from the row, the role's run rates and the weapon's rates.
/// </summary>
public sealed class BulletObject
{
    public BulletType type;
    public int level;
    public int id;
    public float spawnCd;
    public float scale;
    public int trackCount;
    public int onceIntervalType;
    public float spawnOnceTime;
    public float speed;
    public float duration;
    public int hurtType = 1;
    public float hurtCd;
    public int hurtCount;
    public float damage;
    public int buffType;
    public float buffValue;
    public float speedRate;
    public float durationRate;
    public int trackCountAdd;
    public float damageRate;
    public float cdRate;
    public float scaleRate;
    public float buffRate;

    public BulletObject(BulletType type, int id)
    {
        this.type = type;
        this.id = id;
        LoadTemplateData();
    }

    /// <summary>False when the row the record points at is missing (the values are then those it had before).</summary>
    public bool Loaded { get; private set; }

    private static RoleData R => DataMng.Instance.RoleData;

    public float FSpeed => speed * ((R.bSpeedRate + 1f) + speedRate);

    public float FScale => scale * ((R.bScaleRate + 1f) + scaleRate);

    public int FTrackCount => R.bTrackCount + trackCount + trackCountAdd;

    public float FCd => MathF.Max(0.1f, spawnCd * ((1f - R.bCdRate) - cdRate));

    public float FDuration => duration * ((R.bDurationRate + 1f) + durationRate);

    public float FDamage => damage * (R.attackRateTemp + ((R.bDamageRate + 1f) + damageRate));

    public float FBuffValue => buffValue * ((R.bBuffRate + 1f) + buffRate);

    /// <summary>Copies the base values of row <see cref="id"/>; a missing row is logged and changes nothing.</summary>
    public void LoadTemplateData()
    {
        var row = TemplateManager.Instance?.GetTemp<BulletTemplate>()?.GetTBulletInfo(id);
        if (row is null)
        {
            Loaded = false;
            VornDebug.Error("BulletObject: no weapon row " + id + " for " + type);
            return;
        }

        Loaded = true;
        level = row.level;
        spawnCd = row.spawnCd;
        hurtType = row.hurtType;
        hurtCd = row.hurtCd;
        hurtCount = row.hurtCount;
        scale = row.scale;
        trackCount = row.trackCount;
        onceIntervalType = row.onceIntervalType;
        spawnOnceTime = row.spawnOnceTime;
        speed = row.speed;
        duration = row.duration;
        damage = row.damage;
        buffType = row.buffType;
        buffValue = row.buffValue;
    }

    /// <summary>Switches to row <paramref name="newId"/> (a level change); the weapon's own rates stay.</summary>
    public void StarUp(int newId)
    {
        id = newId;
        LoadTemplateData();
    }

    public void Init()
    {
    }

    /// <summary>The levels from which the evolved form may be granted (5 to 9).</summary>
    public bool IsBaseMaxLevel() => level >= 5 && level <= 9;

    public bool IsPower() => level >= BulletDefines.BulletPowerLevel;

    public void AddCd(float add) => cdRate += add;

    public void AddSpeedRate(float add) => speedRate += add;

    public void AddDurationRate(float add) => durationRate += add;

    public void AddDamageRate(float add) => damageRate += add;

    public void AddScaleRate(float add) => scaleRate += add;

    public void AddBuffRate(float add) => buffRate += add;

    public void AddTrackCountAdd(int add) => trackCountAdd += add;

    /// <summary>Changes the copied hit cap; the next level change replaces it with the row's.</summary>
    public void AddHurtCount(int add) => hurtCount += add;
}
