using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Game.Tests.Weapons;

/// <summary>
/// A monster pressed against the hero, where a weapon aims, is inside that weapon's reach: no weapon fired at or
/// around the hero leaves a blind zone at its feet, in its normal or evolved form.
/// </summary>
public sealed class ContactReachTests : IDisposable
{
    private readonly WeaponFixture _w = new();

    public void Dispose() => _w.Dispose();

    private const int Hp = 1_000_000;

    /// <summary>
    /// A still monster whose body touches the hero's hit circle (overlapping by a hair) in direction
    /// <paramref name="dir"/> from the role's centre.
    /// </summary>
    private MonsterBase Touching(Vector2 dir)
    {
        var m = _w.Monster(50f, 50f);
        var role = RoleManager.Instance!.roleController!;
        var box = role.Transform.Find(RoleTemplates.HitBoxName)!.GameObject.GetComponent<CircleCollider2D>()!;
        var body = m.GetComponent<CircleCollider2D>()!;
        float contact = box.WorldRadius + body.WorldRadius - 0.02f;
        var c = WeaponWorld.RoleCenter;
        var want = new Vector2(c.X, c.Y) + (contact * Vector2.Normalize(dir));
        var shift = want - body.WorldCenter;
        var p = m.Transform.Position;
        m.Transform.Position = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
        Assert.True(Vector2.Distance(body.WorldCenter, want) < 1e-3f);
        return m;
    }

    // Poison, ShellBlast and Boar fall on random points of a field around the hero and aim nowhere, so they are
    // not in this table.
    public static TheoryData<BulletType, int> AimedKinds()
    {
        var data = new TheoryData<BulletType, int>();
        BulletType[] kinds =
        [
            BulletType.SwordSlash, BulletType.Fireball, BulletType.FrostRay, BulletType.Arrow, BulletType.BlackShadow,
            BulletType.FearEddy, BulletType.FlashChain, BulletType.DevilFire, BulletType.Axe,
        ];
        foreach (var k in kinds)
        {
            data.Add(k, 1);
            data.Add(k, BulletDefines.BulletPowerLevel);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AimedKinds))]
    public void A_monster_touching_the_hero_where_the_weapon_aims_is_hit_by_its_first_volley(BulletType kind, int level)
    {
        var m = Touching(new Vector2(1f, 0f)); // the fixture's hero faces right
        var w = _w.Give(kind, level);
        _w.Frames(1);
        _w.Seconds(w.FCd + (w.spawnOnceTime * w.FTrackCount) + 0.5f);
        Assert.True(m.HP < Hp, $"{kind} at level {level} never hit a monster touching the hero");
    }

    public static TheoryData<float, float, int> SlashFacings => new()
    {
        // facing x, y, level
        { 1f, 0f, 1 },
        { -1f, 0f, 1 },
        { 0f, 1f, 1 },
        { -0.6f, -0.8f, 1 },
        { -1f, 0f, 5 },
        { 0f, -1f, BulletDefines.BulletPowerLevel },
    };

    [Theory]
    [MemberData(nameof(SlashFacings))]
    public void A_slash_hits_the_monster_touching_the_hero_in_any_facing_and_keeps_its_far_reach(float x, float y, int level)
    {
        var dir = Vector2.Normalize(new Vector2(x, y));
        _w.Controller.forward = dir;
        var near = Touching(dir);
        var c = WeaponWorld.RoleCenter;
        var far = _w.Monster(0f, 0f, id: 1);
        var farBody = far.GetComponent<CircleCollider2D>()!;
        var farAt = new Vector2(c.X, c.Y) + (3.6f * dir) - farBody.WorldCenter;
        far.Transform.Position += new Vector3(farAt.X, farAt.Y, 0f);
        var behind = _w.Monster(0f, 0f, id: 1);
        var behindBody = behind.GetComponent<CircleCollider2D>()!;
        var behindAt = new Vector2(c.X, c.Y) - (0.9f * dir) - behindBody.WorldCenter;
        behind.Transform.Position += new Vector3(behindAt.X, behindAt.Y, 0f);

        _w.Give(BulletType.SwordSlash, level);
        _w.Frames(1);
        var slash = _w.Emit(BulletType.SwordSlash)!;
        var start = slash.Transform.Position2D;
        _w.Frames(3);

        Assert.True(near.HP < Hp, "the monster touching the hero was not slashed");
        Assert.True(far.HP < Hp, "the slash lost its far reach");
        Assert.Equal(Hp, behind.HP);
        // The slash keeps its place two units ahead.
        Assert.Equal(2f, Vector2.Distance(new Vector2(c.X, c.Y), start), 3);
    }
}
