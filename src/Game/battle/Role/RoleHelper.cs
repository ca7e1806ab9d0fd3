using Quillmark;
using Vorn.Engine;

namespace Vorn;

/// <summary>The playable roles; the value is the role-table id and the name builds resource paths.</summary>
public enum RoleType
{
    None = 0,
    Warrior = 1,
    Mage = 2,
    FrostKing = 3,
    Alchemist = 4,
    Captain = 5,
    Archer = 6,
    BlackWizard = 7,
    FearLord = 8,
    Raymen = 9,
    DevilMask = 10,
    StrengthMan = 11,
    BaYi = 12,
}

/// <summary>Lookups around roles: resource paths of role objects and pictures, and the role whose first weapon is a kind.</summary>
public static class RoleHelper
{
    public const string RolePathPrefix = "Prefab/Role/Role_";

    /// <summary>The resource path of the battle figure of <paramref name="roleType"/>.</summary>
    public static string GetRolePath(RoleType roleType) => RolePathPrefix + roleType;

    /// <summary>Makes the battle figure of <paramref name="roleType"/> from its template; null when it has none.</summary>
    public static GameObject? GetRoleInstance(RoleType roleType)
    {
        string path = GetRolePath(roleType);
        VornDebug.Log("开始加载角色 " + path);
        var template = ZelResManager.Instance.LoadGameObject(path);
        return template is null ? null : GameObject.Instantiate(template);
    }

    /// <summary>Makes the role shop's showcase figure of <paramref name="roleType"/>.</summary>
    public static GameObject? GetRoleShowInstance(RoleType roleType)
    {
        string path = string.Format("Prefab/Role/Res/{0}/{1}", roleType, roleType);
        VornDebug.Log("开始加载角色 " + path);
        var template = ZelResManager.Instance.LoadGameObject(path);
        return template is null ? null : GameObject.Instantiate(template);
    }

    public static string GetRoleShowSpritePath(RoleType roleType) => "Role_ShowA/" + roleType;

    /// <summary>The first role in table order whose first weapon is <paramref name="bulletType"/>; Warrior when none is.</summary>
    public static int GetRoleByInitBullet(int bulletType)
    {
        var table = TemplateManager.Instance?.GetTemp<RoleTemplate>();
        if (table is not null)
        {
            foreach (var row in table.Rows)
            {
                if (row.bulletType == bulletType)
                {
                    return row.id;
                }
            }
        }

        return (int)RoleType.Warrior;
    }
}
