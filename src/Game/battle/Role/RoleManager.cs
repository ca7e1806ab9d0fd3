using System.Numerics;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Puts the chosen role into the world at the start of a run and takes it out at the end. The role object carries
/// a <see cref="RoleController"/> and a <see cref="RoleLogic"/> (added to the role templates by
/// <see cref="RoleTemplates"/>).
/// </summary>
public sealed class RoleManager : Component
{
    private static RoleManager? _instance;

    static RoleManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static RoleManager? Instance => _instance;

    /// <summary>The current role's controller; null while no role is loaded.</summary>
    public RoleController? roleController;

    public RoleLogic? roleLogic;

    /// <summary>The role id the last role was made for.</summary>
    public int roleType;

    /// <summary>The world position of the role, or zero while none is loaded.</summary>
    public Vector3 rolePosition => roleController is { IsDestroyed: false } c ? c.Transform.Position : Vector3.Zero;

    /// <summary>Sets the run record up for <paramref name="roleType"/> and makes the role.</summary>
    public GameObject? LoadRole(int roleType)
    {
        DataMng.Instance.RoleData.Init(roleType);
        return LoadRole();
    }

    /// <summary>Makes the role object for <see cref="RoleData.type"/> under the world root, after removing the previous one.</summary>
    public GameObject? LoadRole()
    {
        DestroyRole();
        roleType = DataMng.Instance.RoleData.type;
        var go = RoleHelper.GetRoleInstance((RoleType)roleType);
        if (go is null)
        {
            VornDebug.Error("RoleManager LoadRole: no role template for " + (RoleType)roleType);
            return null;
        }

        var parent = GameManager.Instance?.GetWorldRoot()?.Transform;
        if (parent is null)
        {
            VornDebug.Error("RoleManager LoadRole: no world root in the scene");
        }
        else
        {
            go.Transform.SetParent(parent, false);
        }

        roleController = go.GetComponent<RoleController>();
        roleLogic = go.GetComponent<RoleLogic>();
        return go;
    }

    public void DestroyRole()
    {
        if (roleController is not null)
        {
            // The emitters stop now, not when the object's destruction runs at the end of the frame: a new run
            // made in the same frame must not be heard by the old weapons.
            roleLogic?.ReleaseBullets();
            if (!roleController.IsDestroyed)
            {
                GameObject.Destroy(roleController.GameObject);
            }

            roleController = null;
            roleLogic = null;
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
