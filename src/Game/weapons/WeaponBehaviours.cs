using System.Numerics;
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
    public static float HitRadius(BulletType kind) => kind switch
    {
        BulletType.SwordSlash => 1.0f,
        BulletType.Fireball => 0.3f,
        BulletType.FrostRay => 0.6f,
        BulletType.Poison => 0.6f,
        BulletType.ShellBlast => 0.75f,
        BulletType.Arrow => 0.25f,
        BulletType.BlackShadow => 0.45f,
        BulletType.FearEddy => 1.4f,
        BulletType.DevilFire => 0.35f,
        BulletType.Axe => 0.55f,
        BulletType.Boar => 0.55f,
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

        if (!Enum.TryParse<BulletType>(name, out var kind) || kind == BulletType.None)
        {
            return;
        }

        if ((int)kind >= 1000)
        {
            AddMonsterBullet(go, kind);
        }
        else
        {
            AddHeroBullet(go, kind);
        }
    }

    private static void AddMonsterBullet(GameObject go, BulletType kind)
    {
        // No collider: a monster bullet tests the role's hit box itself (see MBulletController).
        go.Layer = BattleLayers.MonsterBullet;
        var track = go.AddComponent<MPointTrack>();
        go.AddComponent(new MBulletController { bulletType = kind, track = track, hitRadius = HitRadius(kind) });
    }

    private static void AddHeroBullet(GameObject go, BulletType kind)
    {
        var track = AddTrack(go, kind);
        GameObject? hitObject = kind switch
        {
            BulletType.FlashChain => null,
            BulletType.Fireball => go.Transform.Find("showRoot")?.GameObject ?? go,
            BulletType.BlackShadow => Tip(go),
            _ => go,
        };

        BulletColliderController? forward = null;
        if (hitObject is not null)
        {
            hitObject.Layer = BattleLayers.HeroBullet;
            var offset = kind switch
            {
                BulletType.SwordSlash => new Vector2(0.45f, 0f),
                BulletType.Arrow => new Vector2(0.2f, 0f),
                _ => Vector2.Zero,
            };
            var circle = hitObject.AddComponent(new CircleCollider2D { Radius = HitRadius(kind), Offset = offset });
            forward = hitObject.AddComponent<BulletColliderController>();
            if (track is FrostRayTrack ray)
            {
                ray.hitArea = circle;
            }
            else if (track is SwordSlashTrack slash)
            {
                // The cut's circle alone starts more than a body ahead of the hero; a second circle fills the
                // ground between the hero and the crescent (sized by the slash for its scale).
                slash.cutArea = circle;
                slash.nearArea = hitObject.AddComponent(new CircleCollider2D { Radius = 0.5f, Offset = new Vector2(-1f, 0f) });
            }
        }

        go.AddComponent(new BulletController
        {
            bulletType = kind,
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

    private static BulletTrack AddTrack(GameObject go, BulletType kind) => kind switch
    {
        BulletType.SwordSlash => go.AddComponent<SwordSlashTrack>(),
        BulletType.Fireball => go.AddComponent<FireballTrack>(),
        BulletType.FrostRay => go.AddComponent<FrostRayTrack>(),
        BulletType.Poison => go.AddComponent<PoisonTrack>(),
        BulletType.ShellBlast => go.AddComponent<ShellBlastTrack>(),
        BulletType.Arrow => go.AddComponent<ArrowTrack>(),
        BulletType.BlackShadow => go.AddComponent<BlackShadowTrack>(),
        BulletType.FearEddy => go.AddComponent<FearEddyTrack>(),
        BulletType.FlashChain => go.AddComponent<FlashChainTrack>(),
        BulletType.DevilFire => go.AddComponent<DevilFireTrack>(),
        BulletType.Axe => go.AddComponent<AxeTrack>(),
        BulletType.Boar => go.AddComponent<BoarTrack>(),
        _ => go.AddComponent<PointTrack>(),
    };
}
