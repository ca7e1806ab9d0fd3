// Row records of the configuration tables. Fields keep the names of the stored data; properties expose them read-only.
using System.Globalization;
using System.Text.Json.Serialization;

namespace Vorn;

/// <summary>One weapon kind at one level (ids below 1000), or one monster weapon (id = its kind number).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class TBulletInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal string _Tips = "";

    [JsonInclude]
    internal int _Name;

    [JsonInclude]
    internal int _Desc;

    [JsonInclude]
    internal string _Icon = "";

    [JsonInclude]
    internal float _SpawnCd;

    [JsonInclude]
    internal float _Speed;

    [JsonInclude]
    internal float _Duration;

    [JsonInclude]
    internal float _Scale;

    [JsonInclude]
    internal int _TrackCount;

    [JsonInclude]
    internal int _OnceIntervalType;

    [JsonInclude]
    internal float _SpawnOnceTime;

    [JsonInclude]
    internal int _HurtType;

    [JsonInclude]
    internal float _HurtCd;

    [JsonInclude]
    internal int _HurtCount;

    [JsonInclude]
    internal float _Damage;

    [JsonInclude]
    internal int _BuffType;

    [JsonInclude]
    internal float _BuffValue;

    [JsonInclude]
    internal int _BulletType;

    [JsonInclude]
    internal int _Level;

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    public int id => _Id;

    public string tips => _Tips;

    public int name => _Name;

    public int desc => _Desc;

    public string icon => _Icon;

    public float spawnCd => _SpawnCd;

    public float speed => _Speed;

    public float duration => _Duration;

    public float scale => _Scale;

    public int trackCount => _TrackCount;

    public int onceIntervalType => _OnceIntervalType;

    public float spawnOnceTime => _SpawnOnceTime;

    public int hurtType => _HurtType;

    public float hurtCd => _HurtCd;

    public int hurtCount => _HurtCount;

    public float damage => _Damage;

    public int buffType => _BuffType;

    public float buffValue => _BuffValue;

    public int bulletType => _BulletType;

    public int level => _Level;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public TBulletInfo Init(int version, BulletTemplate.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[TBulletInfo]{{id:{0}, tips:{1}, name:{2}, desc:{3}, icon:{4}, spawnCd:{5}, speed:{6}, duration:{7}, scale:{8}, trackCount:{9}, onceIntervalType:{10}, spawnOnceTime:{11}, hurtType:{12}, hurtCd:{13}, hurtCount:{14}, damage:{15}, buffType:{16}, buffValue:{17}, bulletType:{18}, level:{19}}}",
        _Id,
        _Tips,
        _Name,
        _Desc,
        _Icon,
        _SpawnCd,
        _Speed,
        _Duration,
        _Scale,
        _TrackCount,
        _OnceIntervalType,
        _SpawnOnceTime,
        _HurtType,
        _HurtCd,
        _HurtCount,
        _Damage,
        _BuffType,
        _BuffValue,
        _BulletType,
        _Level);
}

/// <summary>One monster kind; bosses and elites included.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MonsterInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal string _Name = "";

    [JsonInclude]
    internal string _Desc = "";

    [JsonInclude]
    internal int _Type;

    [JsonInclude]
    internal int _Hp;

    [JsonInclude]
    internal float _Speed;

    [JsonInclude]
    internal int _Attack;

    [JsonInclude]
    internal string _PrefabPath = "";

    [JsonInclude]
    internal int[] _FallItem = [];

    [JsonInclude]
    internal float[] _FallProbablity = [];

    [JsonInclude]
    internal int _SplitNum;

    [JsonInclude]
    internal int _SplitMonsterId;

    [JsonInclude]
    internal int _BulletType;

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    /// <summary>Monster names as players see them are strings <see cref="NameStringBase"/> + id, in both languages; <see cref="name"/> is the designer's English label.</summary>
    public const int NameStringBase = 20000;

    public int id => _Id;

    public string name => _Name;

    /// <summary>The string id of the name shown to players.</summary>
    public int nameStringId => NameStringBase + _Id;

    public string desc => _Desc;

    public int type => _Type;

    public int hp => _Hp;

    public float speed => _Speed;

    public int attack => _Attack;

    public string prefabPath => _PrefabPath;

    public int[] fallItem => _FallItem;

    public float[] fallProbablity => _FallProbablity;

    public int splitNum => _SplitNum;

    public int splitMonsterId => _SplitMonsterId;

    public int bulletType => _BulletType;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public MonsterInfo Init(int version, MonsterTemplate.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[MonsterInfo]{{id:{0}, name:{1}, desc:{2}, type:{3}, hp:{4}, speed:{5}, attack:{6}, prefabPath:{7}, fallItem:{8}, fallProbablity:{9}, splitNum:{10}, splitMonsterId:{11}, bulletType:{12}}}",
        _Id,
        _Name,
        _Desc,
        _Type,
        _Hp,
        _Speed,
        _Attack,
        _PrefabPath,
        array2string(_FallItem),
        array2string(_FallProbablity),
        _SplitNum,
        _SplitMonsterId,
        _BulletType);

    /// <summary>"[" + the elements joined by ", " + "]"; a missing array prints as "[]".</summary>
    public static string array2string<T>(T[]? array) => TableText.ArrayToString(array);
}

/// <summary>One node of a stage's spawn timeline: a stream of one kind, or a single elite when start equals end.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MonsterCreateNodeInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal int _StartTime;

    [JsonInclude]
    internal int _EndTime;

    [JsonInclude]
    internal float _MinSpeed;

    [JsonInclude]
    internal float _MaxSpeed;

    [JsonInclude]
    internal int _MonsterId;

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    public int id => _Id;

    public int startTime => _StartTime;

    public int endTime => _EndTime;

    public float minSpeed => _MinSpeed;

    public float maxSpeed => _MaxSpeed;

    public int monsterId => _MonsterId;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public MonsterCreateNodeInfo Init(int version, MonsterCreateNodeTemplate.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[MonsterCreateNodeInfo]{{id:{0}, startTime:{1}, endTime:{2}, minSpeed:{3}, maxSpeed:{4}, monsterId:{5}}}",
        _Id,
        _StartTime,
        _EndTime,
        _MinSpeed,
        _MaxSpeed,
        _MonsterId);
}

/// <summary>One stage, counted from 0.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LevelInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal string _MapPath = "";

    [JsonInclude]
    internal int _LevelTime;

    [JsonInclude]
    internal int _BossId;

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    public int id => _Id;

    public string mapPath => _MapPath;

    public int levelTime => _LevelTime;

    public int bossId => _BossId;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public LevelInfo Init(int version, VornLevelTemplate.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[LevelInfo]{{id:{0}, mapPath:{1}, levelTime:{2}, bossId:{3}}}",
        _Id,
        _MapPath,
        _LevelTime,
        _BossId);
}

/// <summary>One kind of drop.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class FallItemInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal string _PrefabPath = "";

    [JsonInclude]
    internal int _Type;

    [JsonInclude]
    internal int _Value;

    [JsonInclude]
    internal int _NearGet;

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    public int id => _Id;

    public string prefabPath => _PrefabPath;

    public int type => _Type;

    public int value => _Value;

    public int nearGet => _NearGet;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public FallItemInfo Init(int version, FallItemTemplate.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[FallItemInfo]{{id:{0}, prefabPath:{1}, type:{2}, value:{3}, nearGet:{4}}}",
        _Id,
        _PrefabPath,
        _Type,
        _Value,
        _NearGet);
}

/// <summary>One level-up award.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AwardInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal int _Type;

    [JsonInclude]
    internal float _Value;

    [JsonInclude]
    internal string _Image = "";

    [JsonInclude]
    internal int _MaxGetNum;

    [JsonInclude]
    internal string _Tips = "";

    [JsonInclude]
    internal int _Desc;

    [JsonInclude]
    internal int[] _AllowedBullet = [];

    [JsonInclude]
    internal int[] _BulletRate = [];

    [JsonInclude]
    internal int _AwardName;

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    public int id => _Id;

    public int type => _Type;

    public float value => _Value;

    public string image => _Image;

    public int maxGetNum => _MaxGetNum;

    public string tips => _Tips;

    public int desc => _Desc;

    public int[] allowedBullet => _AllowedBullet;

    public int[] bulletRate => _BulletRate;

    public int awardName => _AwardName;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public AwardInfo Init(int version, AwardTemplate.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[AwardInfo]{{id:{0}, type:{1}, value:{2}, image:{3}, maxGetNum:{4}, tips:{5}, desc:{6}, allowedBullet:{7}, bulletRate:{8}, awardName:{9}}}",
        _Id,
        _Type,
        _Value,
        _Image,
        _MaxGetNum,
        _Tips,
        _Desc,
        array2string(_AllowedBullet),
        array2string(_BulletRate),
        _AwardName);

    /// <summary>"[" + the elements joined by ", " + "]"; a missing array prints as "[]".</summary>
    public static string array2string<T>(T[]? array) => TableText.ArrayToString(array);
}

/// <summary>One role; the id is its RoleType value.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class TRoleInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal int _Name;

    [JsonInclude]
    internal string _Info = "";

    [JsonInclude]
    internal int _Desc;

    [JsonInclude]
    internal int _TalentDesc;

    [JsonInclude]
    internal string _Icon = "";

    [JsonInclude]
    internal int _Scale;

    [JsonInclude]
    internal int _BaseHp;

    [JsonInclude]
    internal int _BaseDef;

    [JsonInclude]
    internal int _BaseSpeed;

    [JsonInclude]
    internal int _Recover;

    [JsonInclude]
    internal float _PickRadius;

    [JsonInclude]
    internal int _BulletType;

    [JsonInclude]
    internal int _AwardType;

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    public int id => _Id;

    public int name => _Name;

    public string info => _Info;

    public int desc => _Desc;

    public int talentDesc => _TalentDesc;

    public string icon => _Icon;

    public int scale => _Scale;

    public int baseHp => _BaseHp;

    public int baseDef => _BaseDef;

    public int baseSpeed => _BaseSpeed;

    public int recover => _Recover;

    public float pickRadius => _PickRadius;

    public int bulletType => _BulletType;

    public int awardType => _AwardType;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public TRoleInfo Init(int version, RoleTemplate.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[TRoleInfo]{{id:{0}, name:{1}, info:{2}, desc:{3}, talentDesc:{4}, icon:{5}, scale:{6}, baseHp:{7}, baseDef:{8}, baseSpeed:{9}, recover:{10}, pickRadius:{11}, bulletType:{12}, awardType:{13}}}",
        _Id,
        _Name,
        _Info,
        _Desc,
        _TalentDesc,
        _Icon,
        _Scale,
        _BaseHp,
        _BaseDef,
        _BaseSpeed,
        _Recover,
        _PickRadius,
        _BulletType,
        _AwardType);
}

/// <summary>The rates of one role at one star count.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class TRoleStarInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal int _RoleType;

    [JsonInclude]
    internal int _StarNum;

    [JsonInclude]
    internal float _HpRate;

    [JsonInclude]
    internal float _AttackRate;

    [JsonInclude]
    internal float _CdRate;

    [JsonInclude]
    internal float _SpeedRate;

    [JsonInclude]
    internal float _RecoverRate;

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    public int id => _Id;

    public int roleType => _RoleType;

    public int starNum => _StarNum;

    public float hpRate => _HpRate;

    public float attackRate => _AttackRate;

    public float cdRate => _CdRate;

    public float speedRate => _SpeedRate;

    public float recoverRate => _RecoverRate;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public TRoleStarInfo Init(int version, RoleStarTemplate.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[TRoleStarInfo]{{id:{0}, roleType:{1}, starNum:{2}, hpRate:{3}, attackRate:{4}, cdRate:{5}, speedRate:{6}, recoverRate:{7}}}",
        _Id,
        _RoleType,
        _StarNum,
        _HpRate,
        _AttackRate,
        _CdRate,
        _SpeedRate,
        _RecoverRate);
}

/// <summary>One level step of a run; the needed experience is cumulative.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RoleLevelUpInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal int _NeedExp;

    [JsonInclude]
    internal int _Hp;

    [JsonInclude]
    internal int _Attack;

    [JsonInclude]
    internal int _Def;

    [JsonInclude]
    internal int _Level;

    [JsonInclude]
    internal float _Cd;

    [JsonInclude]
    internal float _Speed;

    [JsonInclude]
    internal float _BulletSpeed;

    [JsonInclude]
    internal int _Recover;

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    public int id => _Id;

    public int needExp => _NeedExp;

    public int hp => _Hp;

    public int attack => _Attack;

    public int def => _Def;

    public int level => _Level;

    public float cd => _Cd;

    public float speed => _Speed;

    public float bulletSpeed => _BulletSpeed;

    public int recover => _Recover;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public RoleLevelUpInfo Init(int version, RoleLevelUpTemplate.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[RoleLevelUpInfo]{{id:{0}, needExp:{1}, hp:{2}, attack:{3}, def:{4}, level:{5}, cd:{6}, speed:{7}, bulletSpeed:{8}, recover:{9}}}",
        _Id,
        _NeedExp,
        _Hp,
        _Attack,
        _Def,
        _Level,
        _Cd,
        _Speed,
        _BulletSpeed,
        _Recover);
}

/// <summary>One skill bought or earned between runs.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RoleSkillItemInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal int _Type;

    [JsonInclude]
    internal int _NameId;

    [JsonInclude]
    internal int _MoneyCost;

    [JsonInclude]
    internal int _TipsId;

    [JsonInclude]
    internal int _BulletType;

    [JsonInclude]
    internal int _Sort;

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    public int id => _Id;

    public int type => _Type;

    public int nameId => _NameId;

    public int moneyCost => _MoneyCost;

    public int tipsId => _TipsId;

    public int bulletType => _BulletType;

    public int sort => _Sort;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public RoleSkillItemInfo Init(int version, VornRoleSkillTemplate.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[RoleSkillItemInfo]{{id:{0}, type:{1}, nameId:{2}, moneyCost:{3}, tipsId:{4}, bulletType:{5}, sort:{6}}}",
        _Id,
        _Type,
        _NameId,
        _MoneyCost,
        _TipsId,
        _BulletType,
        _Sort);
}

/// <summary>One achievement.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AchievementInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal int _Name;

    [JsonInclude]
    internal int _Num;

    [JsonInclude]
    internal int _Type;

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    public int id => _Id;

    public int name => _Name;

    public int num => _Num;

    public int type => _Type;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public AchievementInfo Init(int version, Achievement.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[AchievementInfo]{{id:{0}, name:{1}, num:{2}, type:{3}}}",
        _Id,
        _Name,
        _Num,
        _Type);
}

/// <summary>One text in both languages.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class TStrInfo : ITableRow
{
    [JsonInclude]
    internal int _Id;

    [JsonInclude]
    internal string _Strchinese = "";

    [JsonInclude]
    internal string _Strenglish = "";

    /// <summary>Version of the table that last handed this row out.</summary>
    [JsonIgnore]
    public int mVersion { get; private set; }

    public int id => _Id;

    public string strchinese => _Strchinese;

    public string strenglish => _Strenglish;

    int ITableRow.Key => _Id;

    /// <summary>Stamps the row with the table's version; the getter is accepted and not kept.</summary>
    public TStrInfo Init(int version, VornStringTemplate.IDataGetter getter)
    {
        if (mVersion != version)
        {
            mVersion = version;
        }

        return this;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[TStrInfo]{{id:{0}, strchinese:{1}, strenglish:{2}}}",
        _Id,
        _Strchinese,
        _Strenglish);
}
