using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn;

/// <summary>
/// The role's hit box hears its contacts with monsters and tells each monster, which then hurts the role on touch
/// and every 0.8 s while it lasts. Listening here rather than on every monster keeps the reports to the few
/// monsters that touch the role, however many shots touch the crowd.
/// </summary>
public sealed class RoleHitBox : Component, ITriggerListener
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (MonsterBase.Of(other) is { } monster && MyBox is { } box)
        {
            monster.OnRoleContactBegin(box);
        }
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (MonsterBase.Of(other) is { } monster && MyBox is { } box)
        {
            monster.OnRoleContactStay(box);
        }
    }

    public void OnTriggerExit2D(Collider2D other)
    {
    }

    private Collider2D? _box;

    private Collider2D? MyBox => _box ??= GetComponent<Collider2D>();
}
