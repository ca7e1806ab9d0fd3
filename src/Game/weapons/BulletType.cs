namespace Vorn;

/// <summary>Weapon kinds: the twelve hero weapons and the monster weapons. The value's name is the bullet template's resource name.</summary>
public enum BulletType
{
    None = 0,
    SwordSlash = 1,
    Fireball = 2,
    FrostRay = 3,
    Poison = 4,
    ShellBlast = 5,
    Arrow = 6,
    BlackShadow = 7,
    FearEddy = 8,
    FlashChain = 9,
    DevilFire = 10,
    Axe = 11,
    Boar = 12,
    MonsterPoint = 1000,
    MonsterPoint_power = 1001,
    MonsterPoint_small = 1002,
    MonsterPoint_Big = 1003,
    MonsterPoint_Archer = 1004,
}
