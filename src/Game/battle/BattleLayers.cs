using Vorn.Engine.Physics;

namespace Vorn;

/// <summary>
/// The battle's physics layers and which of them meet. Monsters touch the role's hit box and hero shots; monster
/// shots touch the role's hit box; nothing else is tested, so 20,000 monsters never test each other.
/// </summary>
public static class BattleLayers
{
    /// <summary>The role's hit box (a child of the role object, which is tagged <see cref="PlayerTag"/>).</summary>
    public const int Role = 8;

    public const int Monster = 9;

    public const int HeroBullet = 10;

    public const int MonsterBullet = 11;

    /// <summary>Tag of the role object; a collider counts as the role's when its parent carries it.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Sets the collision matrix for the battle layers (idempotent).</summary>
    public static void Configure()
    {
        for (int a = Role; a <= MonsterBullet; a++)
        {
            for (int b = a; b <= MonsterBullet; b++)
            {
                Physics2D.SetLayerCollision(a, b, false);
            }
        }

        Physics2D.SetLayerCollision(Monster, Role, true);
        Physics2D.SetLayerCollision(Monster, HeroBullet, true);
        Physics2D.SetLayerCollision(MonsterBullet, Role, true);
    }
}
