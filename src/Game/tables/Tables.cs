using System.Text.Json.Serialization;

namespace Vorn;

/// <summary>The table of <see cref="TBulletInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class BulletTemplate : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal TBulletInfo[] _TBulletInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        TBulletInfo? GetTBulletInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, TBulletInfo?> _GetTBulletInfo;

        public DataGetter(Func<int, TBulletInfo?> get) => _GetTBulletInfo = get;

        public TBulletInfo? GetTBulletInfo(int id) => _GetTBulletInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetTBulletInfo);

    internal TBulletInfo[] Rows => _TBulletInfoItems;

    string ITableAsset.ItemsMember => nameof(_TBulletInfoItems);

    bool ITableAsset.HasItems => _TBulletInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public TBulletInfo? GetTBulletInfo(int id) => TableSearch.Find(_TBulletInfoItems, id)?.Init(mVersion, DataGetterObject);

    /// <summary>Appends every row in id order, each stamped, and returns how many were appended.</summary>
    public int GetTBulletInfoItems(List<TBulletInfo> items)
    {
        foreach (var row in _TBulletInfoItems)
        {
            items.Add(row.Init(mVersion, DataGetterObject));
        }

        return _TBulletInfoItems.Length;
    }

    public void Reset() => mVersion++;
}

/// <summary>The table of <see cref="MonsterInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MonsterTemplate : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal MonsterInfo[] _MonsterInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        MonsterInfo? GetMonsterInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, MonsterInfo?> _GetMonsterInfo;

        public DataGetter(Func<int, MonsterInfo?> get) => _GetMonsterInfo = get;

        public MonsterInfo? GetMonsterInfo(int id) => _GetMonsterInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetMonsterInfo);

    internal MonsterInfo[] Rows => _MonsterInfoItems;

    string ITableAsset.ItemsMember => nameof(_MonsterInfoItems);

    bool ITableAsset.HasItems => _MonsterInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public MonsterInfo? GetMonsterInfo(int id) => TableSearch.Find(_MonsterInfoItems, id)?.Init(mVersion, DataGetterObject);

    /// <summary>Appends every row in id order, each stamped, and returns how many were appended.</summary>
    public int GetMonsterInfoItems(List<MonsterInfo> items)
    {
        foreach (var row in _MonsterInfoItems)
        {
            items.Add(row.Init(mVersion, DataGetterObject));
        }

        return _MonsterInfoItems.Length;
    }

    public void Reset() => mVersion++;
}

/// <summary>The table of <see cref="MonsterCreateNodeInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class MonsterCreateNodeTemplate : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal MonsterCreateNodeInfo[] _MonsterCreateNodeInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        MonsterCreateNodeInfo? GetMonsterCreateNodeInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, MonsterCreateNodeInfo?> _GetMonsterCreateNodeInfo;

        public DataGetter(Func<int, MonsterCreateNodeInfo?> get) => _GetMonsterCreateNodeInfo = get;

        public MonsterCreateNodeInfo? GetMonsterCreateNodeInfo(int id) => _GetMonsterCreateNodeInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetMonsterCreateNodeInfo);

    internal MonsterCreateNodeInfo[] Rows => _MonsterCreateNodeInfoItems;

    string ITableAsset.ItemsMember => nameof(_MonsterCreateNodeInfoItems);

    bool ITableAsset.HasItems => _MonsterCreateNodeInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public MonsterCreateNodeInfo? GetMonsterCreateNodeInfo(int id) => TableSearch.Find(_MonsterCreateNodeInfoItems, id)?.Init(mVersion, DataGetterObject);

    public void Reset() => mVersion++;
}

/// <summary>The table of <see cref="LevelInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class VornLevelTemplate : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal LevelInfo[] _LevelInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        LevelInfo? GetLevelInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, LevelInfo?> _GetLevelInfo;

        public DataGetter(Func<int, LevelInfo?> get) => _GetLevelInfo = get;

        public LevelInfo? GetLevelInfo(int id) => _GetLevelInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetLevelInfo);

    internal LevelInfo[] Rows => _LevelInfoItems;

    string ITableAsset.ItemsMember => nameof(_LevelInfoItems);

    bool ITableAsset.HasItems => _LevelInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public LevelInfo? GetLevelInfo(int id) => TableSearch.Find(_LevelInfoItems, id)?.Init(mVersion, DataGetterObject);

    public void Reset() => mVersion++;
}

/// <summary>The table of <see cref="FallItemInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class FallItemTemplate : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal FallItemInfo[] _FallItemInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        FallItemInfo? GetFallItemInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, FallItemInfo?> _GetFallItemInfo;

        public DataGetter(Func<int, FallItemInfo?> get) => _GetFallItemInfo = get;

        public FallItemInfo? GetFallItemInfo(int id) => _GetFallItemInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetFallItemInfo);

    internal FallItemInfo[] Rows => _FallItemInfoItems;

    string ITableAsset.ItemsMember => nameof(_FallItemInfoItems);

    bool ITableAsset.HasItems => _FallItemInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public FallItemInfo? GetFallItemInfo(int id) => TableSearch.Find(_FallItemInfoItems, id)?.Init(mVersion, DataGetterObject);

    /// <summary>Appends every row in id order, each stamped, and returns how many were appended.</summary>
    public int GetFallItemInfoItems(List<FallItemInfo> items)
    {
        foreach (var row in _FallItemInfoItems)
        {
            items.Add(row.Init(mVersion, DataGetterObject));
        }

        return _FallItemInfoItems.Length;
    }

    public void Reset() => mVersion++;
}

/// <summary>The table of <see cref="AwardInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AwardTemplate : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal AwardInfo[] _AwardInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        AwardInfo? GetAwardInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, AwardInfo?> _GetAwardInfo;

        public DataGetter(Func<int, AwardInfo?> get) => _GetAwardInfo = get;

        public AwardInfo? GetAwardInfo(int id) => _GetAwardInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetAwardInfo);

    internal AwardInfo[] Rows => _AwardInfoItems;

    string ITableAsset.ItemsMember => nameof(_AwardInfoItems);

    bool ITableAsset.HasItems => _AwardInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public AwardInfo? GetAwardInfo(int id) => TableSearch.Find(_AwardInfoItems, id)?.Init(mVersion, DataGetterObject);

    /// <summary>Appends every row in id order, each stamped, and returns how many were appended.</summary>
    public int GetAwardInfoItems(List<AwardInfo> items)
    {
        foreach (var row in _AwardInfoItems)
        {
            items.Add(row.Init(mVersion, DataGetterObject));
        }

        return _AwardInfoItems.Length;
    }

    public void Reset() => mVersion++;
}

/// <summary>The table of <see cref="TRoleInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RoleTemplate : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal TRoleInfo[] _TRoleInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        TRoleInfo? GetTRoleInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, TRoleInfo?> _GetTRoleInfo;

        public DataGetter(Func<int, TRoleInfo?> get) => _GetTRoleInfo = get;

        public TRoleInfo? GetTRoleInfo(int id) => _GetTRoleInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetTRoleInfo);

    internal TRoleInfo[] Rows => _TRoleInfoItems;

    string ITableAsset.ItemsMember => nameof(_TRoleInfoItems);

    bool ITableAsset.HasItems => _TRoleInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public TRoleInfo? GetTRoleInfo(int id) => TableSearch.Find(_TRoleInfoItems, id)?.Init(mVersion, DataGetterObject);

    /// <summary>Appends every row in id order, each stamped, and returns how many were appended.</summary>
    public int GetTRoleInfoItems(List<TRoleInfo> items)
    {
        foreach (var row in _TRoleInfoItems)
        {
            items.Add(row.Init(mVersion, DataGetterObject));
        }

        return _TRoleInfoItems.Length;
    }

    public void Reset() => mVersion++;
}

/// <summary>The table of <see cref="TRoleStarInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RoleStarTemplate : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal TRoleStarInfo[] _TRoleStarInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        TRoleStarInfo? GetTRoleStarInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, TRoleStarInfo?> _GetTRoleStarInfo;

        public DataGetter(Func<int, TRoleStarInfo?> get) => _GetTRoleStarInfo = get;

        public TRoleStarInfo? GetTRoleStarInfo(int id) => _GetTRoleStarInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetTRoleStarInfo);

    internal TRoleStarInfo[] Rows => _TRoleStarInfoItems;

    string ITableAsset.ItemsMember => nameof(_TRoleStarInfoItems);

    bool ITableAsset.HasItems => _TRoleStarInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public TRoleStarInfo? GetTRoleStarInfo(int id) => TableSearch.Find(_TRoleStarInfoItems, id)?.Init(mVersion, DataGetterObject);

    /// <summary>Appends every row in id order, each stamped, and returns how many were appended.</summary>
    public int GetTRoleStarInfoItems(List<TRoleStarInfo> items)
    {
        foreach (var row in _TRoleStarInfoItems)
        {
            items.Add(row.Init(mVersion, DataGetterObject));
        }

        return _TRoleStarInfoItems.Length;
    }

    public void Reset() => mVersion++;
}

/// <summary>The table of <see cref="RoleLevelUpInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RoleLevelUpTemplate : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal RoleLevelUpInfo[] _RoleLevelUpInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        RoleLevelUpInfo? GetRoleLevelUpInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, RoleLevelUpInfo?> _GetRoleLevelUpInfo;

        public DataGetter(Func<int, RoleLevelUpInfo?> get) => _GetRoleLevelUpInfo = get;

        public RoleLevelUpInfo? GetRoleLevelUpInfo(int id) => _GetRoleLevelUpInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetRoleLevelUpInfo);

    internal RoleLevelUpInfo[] Rows => _RoleLevelUpInfoItems;

    string ITableAsset.ItemsMember => nameof(_RoleLevelUpInfoItems);

    bool ITableAsset.HasItems => _RoleLevelUpInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public RoleLevelUpInfo? GetRoleLevelUpInfo(int id) => TableSearch.Find(_RoleLevelUpInfoItems, id)?.Init(mVersion, DataGetterObject);

    /// <summary>Appends every row in id order, each stamped, and returns how many were appended.</summary>
    public int GetRoleLevelUpInfoItems(List<RoleLevelUpInfo> items)
    {
        foreach (var row in _RoleLevelUpInfoItems)
        {
            items.Add(row.Init(mVersion, DataGetterObject));
        }

        return _RoleLevelUpInfoItems.Length;
    }

    public void Reset() => mVersion++;
}

/// <summary>The table of <see cref="RoleSkillItemInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class VornRoleSkillTemplate : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal RoleSkillItemInfo[] _RoleSkillItemInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        RoleSkillItemInfo? GetRoleSkillItemInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, RoleSkillItemInfo?> _GetRoleSkillItemInfo;

        public DataGetter(Func<int, RoleSkillItemInfo?> get) => _GetRoleSkillItemInfo = get;

        public RoleSkillItemInfo? GetRoleSkillItemInfo(int id) => _GetRoleSkillItemInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetRoleSkillItemInfo);

    internal RoleSkillItemInfo[] Rows => _RoleSkillItemInfoItems;

    string ITableAsset.ItemsMember => nameof(_RoleSkillItemInfoItems);

    bool ITableAsset.HasItems => _RoleSkillItemInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public RoleSkillItemInfo? GetRoleSkillItemInfo(int id) => TableSearch.Find(_RoleSkillItemInfoItems, id)?.Init(mVersion, DataGetterObject);

    /// <summary>Appends every row in id order, each stamped, and returns how many were appended.</summary>
    public int GetRoleSkillItemInfoItems(List<RoleSkillItemInfo> items)
    {
        foreach (var row in _RoleSkillItemInfoItems)
        {
            items.Add(row.Init(mVersion, DataGetterObject));
        }

        return _RoleSkillItemInfoItems.Length;
    }

    public void Reset() => mVersion++;
}

/// <summary>The table of <see cref="AchievementInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class Achievement : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal AchievementInfo[] _AchievementInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        AchievementInfo? GetAchievementInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, AchievementInfo?> _GetAchievementInfo;

        public DataGetter(Func<int, AchievementInfo?> get) => _GetAchievementInfo = get;

        public AchievementInfo? GetAchievementInfo(int id) => _GetAchievementInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetAchievementInfo);

    internal AchievementInfo[] Rows => _AchievementInfoItems;

    string ITableAsset.ItemsMember => nameof(_AchievementInfoItems);

    bool ITableAsset.HasItems => _AchievementInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public AchievementInfo? GetAchievementInfo(int id) => TableSearch.Find(_AchievementInfoItems, id)?.Init(mVersion, DataGetterObject);

    /// <summary>Appends every row in id order, each stamped, and returns how many were appended.</summary>
    public int GetAchievementInfoItems(List<AchievementInfo> items)
    {
        foreach (var row in _AchievementInfoItems)
        {
            items.Add(row.Init(mVersion, DataGetterObject));
        }

        return _AchievementInfoItems.Length;
    }

    public void Reset() => mVersion++;
}

/// <summary>The table of <see cref="TStrInfo"/> rows, sorted by id; read-only at run time.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class VornStringTemplate : ITableAsset
{
    [JsonInclude]
    internal int mVersion = 1;

    [JsonInclude]
    [JsonRequired]
    internal TStrInfo[] _TStrInfoItems = [];

    private DataGetter? mDataGetterObject;

    public interface IDataGetter
    {
        TStrInfo? GetTStrInfo(int id);
    }

    public sealed class DataGetter : IDataGetter
    {
        private readonly Func<int, TStrInfo?> _GetTStrInfo;

        public DataGetter(Func<int, TStrInfo?> get) => _GetTStrInfo = get;

        public TStrInfo? GetTStrInfo(int id) => _GetTStrInfo(id);
    }

    /// <summary>Made on first use, bound to this table's lookup.</summary>
    public DataGetter DataGetterObject => mDataGetterObject ??= new DataGetter(GetTStrInfo);

    internal TStrInfo[] Rows => _TStrInfoItems;

    string ITableAsset.ItemsMember => nameof(_TStrInfoItems);

    bool ITableAsset.HasItems => _TStrInfoItems is not null;

    /// <summary>The row with that id stamped with the table's version, or null (binary search over the sorted rows).</summary>
    public TStrInfo? GetTStrInfo(int id) => TableSearch.Find(_TStrInfoItems, id)?.Init(mVersion, DataGetterObject);

    public void Reset() => mVersion++;
}
