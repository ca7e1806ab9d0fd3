using Vorn.Engine;

namespace Vorn;

/// <summary>The weapon index: (kind, level) to the weapon-table row id, built once from the hero rows of the table.</summary>
public sealed class BulletManager : Component
{
    private static BulletManager? _instance;

    /// <summary>Row id by kind and level; monster weapon rows (ids of 1000 and above) are left out.</summary>
    public readonly Dictionary<BulletType, Dictionary<int, int>> bulletInfoDic = new();

    static BulletManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static BulletManager? Instance => _instance;

    /// <summary>Rebuilds the index from the weapon table; a later row of the same kind and level wins.</summary>
    public void Init()
    {
        bulletInfoDic.Clear();
        var table = TemplateManager.Instance?.GetTemp<BulletTemplate>();
        if (table is null)
        {
            return;
        }

        foreach (var row in table.Rows)
        {
            if (row.id >= 1000)
            {
                continue;
            }

            var kind = (BulletType)row.bulletType;
            if (!bulletInfoDic.TryGetValue(kind, out var levels))
            {
                levels = new Dictionary<int, int>();
                bulletInfoDic[kind] = levels;
            }

            levels[row.level] = row.id;
        }
    }

    /// <summary>The row id of (<paramref name="type"/>, <paramref name="level"/>), or −1 (logged) when the index has none.</summary>
    public int GetBulletInfoId(BulletType type, int level)
    {
        if (bulletInfoDic.Count == 0)
        {
            Init();
        }

        if (bulletInfoDic.TryGetValue(type, out var levels) && levels.TryGetValue(level, out int id))
        {
            return id;
        }

        VornDebug.Error("BulletManager: no weapon row for " + type + " level " + level);
        return -1;
    }

    protected override void Awake() => _instance = this;

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
