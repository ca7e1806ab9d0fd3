using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Loads and removes the playing role. For now a seam: <see cref="LoadRole(int)"/> sets the run record up and makes
/// an empty role object (its controller) under the world root; the role's template, camera, control and logic come
/// with the role feature.
/// </summary>
public sealed class RoleManager : Component
{
    private static RoleManager? _instance;

    static RoleManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static RoleManager? Instance => _instance;

    /// <summary>The role's controller object; null while no role is loaded.</summary>
    public GameObject? roleController;

    /// <summary>The role id the last role was made for.</summary>
    public int roleType;

    public GameObject? LoadRole(int roleType)
    {
        DataMng.Instance.RoleData.Init(roleType);
        return LoadRole();
    }

    /// <summary>Makes the role object for <see cref="RoleData.type"/>, after removing the previous one.</summary>
    public GameObject? LoadRole()
    {
        DestroyRole();
        roleType = DataMng.Instance.RoleData.type;
        var parent = GameManager.Instance?.GetWorldRoot()?.Transform;
        var go = new GameObject("Role_" + roleType);
        go.Transform.SetParent(parent, false);
        roleController = go;
        return go;
    }

    public void DestroyRole()
    {
        if (roleController is not null)
        {
            GameObject.Destroy(roleController);
            roleController = null;
        }
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
