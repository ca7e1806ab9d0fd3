using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn;

/// <summary>
/// Puts the weapons' behaviour on the generated bullet art: hero bullets get their kind's motion, a
/// <see cref="BulletController"/> and a hit circle on the hero-bullet layer (on the part that must carry it: the
/// fireball's look, which the evolved form enlarges; the shadow's tip); monster bullets a straight flight, a
/// <see cref="MBulletController"/> and a circle on the monster-bullet layer; chain links their lightning. Also
/// connects the role logic, the monsters and the role's run record to the weapon side. Once per engine lifetime.
/// </summary>
public static class WeaponBehaviours
{
    public const string BulletPrefix = "Prefab/Bullet/";

    private static bool _installed;

    static WeaponBehaviours() => EngineReset.Register(() => _installed = false);

    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        ArtRegistry.AddBehaviour(BulletPrefix, AddBehaviour);
        BulletInfo.SpawnerFactory = BulletDefines.CreateSpawner;
        MonsterBase.BulletSpawnerFactory = static _ => new MBulletEmitter();
        RoleData.ApplyTalentAndSkills = VornRoleSkillManager.ApplyRunBonuses;
    }

    /// <summary>Radius of the hit circle of each kind's bullet at a scale of 1, in world units.</summary>
    public static float HitRadius(BulletType kind) => WeaponKinds.Of(kind)?.HitRadius ?? kind switch
    {
        BulletType.MonsterPoint => 0.25f,
        BulletType.MonsterPoint_power => 0.3f,
        BulletType.MonsterPoint_small => 0.15f,
        BulletType.MonsterPoint_Big => 0.35f,
        BulletType.MonsterPoint_Archer => 0.2f,
        _ => 0.3f,
    };

    private static void AddBehaviour(string path, GameObject go)
    {
        string name = path[BulletPrefix.Length..];
        if (path == ArtRegistry.ChainLinkPath || path == ArtRegistry.ChainLinkPowerPath)
        {
            go.AddComponent<UVFlashChain>().BindParts();
            return;
        }

        if (WeaponKinds.Named(name) is { } hero)
        {
            AddHeroBullet(go, hero);
        }
        else if (Enum.TryParse<BulletType>(name, out var kind) && (int)kind >= 1000)
        {
            AddMonsterBullet(go, kind);
        }
    }

    private static void AddMonsterBullet(GameObject go, BulletType kind)
    {
        // No collider: a monster bullet tests the role's hit box itself (see MBulletController).
        go.Layer = BattleLayers.MonsterBullet;
        var track = go.AddComponent<MPointTrack>();
        go.AddComponent(new MBulletController { bulletType = kind, track = track, hitRadius = HitRadius(kind) });
    }

    private static void AddHeroBullet(GameObject go, WeaponKind kind)
    {
        var track = kind.AddTrack(go);
        GameObject? hitObject = kind.HitPart switch
        {
            HitPart.None => null,
            HitPart.ShowRoot => go.Transform.Find("showRoot")?.GameObject ?? go,
            HitPart.Tip => Tip(go),
            _ => go,
        };

        BulletColliderController? forward = null;
        if (hitObject is not null)
        {
            hitObject.Layer = BattleLayers.HeroBullet;
            var circle = hitObject.AddComponent(new CircleCollider2D { Radius = kind.HitRadius, Offset = kind.HitOffset });
            forward = hitObject.AddComponent<BulletColliderController>();
            kind.BindHitCircle(track, hitObject, circle);
        }

        go.AddComponent(new BulletController
        {
            bulletType = kind.Id,
            colliderEnable = hitObject is not null,
            colliderController = forward,
            track = track,
        });
        track.BindParts();
    }

    private static GameObject Tip(GameObject go)
    {
        var tip = new GameObject("tip");
        tip.Transform.SetParent(go.Transform, false);
        return tip;
    }
}
