using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn;

/// <summary>
/// Turns the generated role figures into playable roles: the "Player" tag, the role's controller and logic, and a
/// hit box child on the role layer (monsters recognise the role by the tag on the hit box's parent).
/// </summary>
public static class RoleTemplates
{
    public const string HitBoxName = "HitBox";

    /// <summary>
    /// Adds the role behaviour to every role template, and to the role's camera the fit of its zoom to the screen's
    /// shape; call after an engine reset.
    /// </summary>
    public static void Register()
    {
        ArtRegistry.AddBehaviour(RoleHelper.RolePathPrefix, AddBehaviour);
        ArtRegistry.AddBehaviour(RoleController.CameraPath, static (_, camera) => camera.AddComponent<BattleCameraFit>());
    }

    private static void AddBehaviour(string path, GameObject root)
    {
        root.Tag = BattleLayers.PlayerTag;
        var bounds = root.GetComponent<ArtBounds>();
        var hitBox = new GameObject(HitBoxName);
        hitBox.Transform.SetParent(root.Transform, false);
        hitBox.Layer = BattleLayers.Role;
        var center = root.Transform.Find("Center");
        if (center is not null)
        {
            hitBox.Transform.LocalPosition = center.LocalPosition;
        }

        hitBox.AddComponent(new CircleCollider2D { Radius = bounds?.BodyRadiusUnits ?? 0.35f });
        hitBox.AddComponent<RoleHitBox>();
        var controller = root.AddComponent<RoleController>();
        controller.centerTrans = center;
        root.AddComponent<RoleLogic>();
    }
}
