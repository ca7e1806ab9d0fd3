using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>Draw order of the world's pictures (all on the default sorting layer): ground, drops, monsters, role, shots.</summary>
public static class ArtOrder
{
    public const int Ground = -100;

    /// <summary>Shots that lie on the ground or around the role (poison puddles, the aura): under the bodies.</summary>
    public const int GroundEffect = -20;

    public const int Drop = -10;
    public const int Monster = 0;
    public const int Buff = 2;
    public const int Bullet = 10;

    /// <summary>Glints and embers coming off a hero shot: over the shot's own look, under the role.</summary>
    public const int BulletSparkle = 11;

    /// <summary>
    /// The role sits over its own shots, however many there are late in a run (fireballs, rays and flames start at
    /// its body), and under the monsters' shots, which are the threats it has to see.
    /// </summary>
    public const int Role = 12;
    public const int MonsterBullet = 14;
}

/// <summary>
/// The visual part of the battle templates: renderers, animators and the named child points. Behaviour (colliders,
/// monster, bullet and drop logic) is added by the code that owns it, on top of these objects. Every builder
/// makes a fresh object tree in the current scene.
/// </summary>
public static class ArtTemplates
{
    /// <summary>Animator state names of the role's walking figure; the bool "move" switches between them.</summary>
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string MoveParameter = "move";
    public const string BlinkState = "Idle Blinking";

    /// <summary>"Prefab/Role/Role_{role}": first child "Visual" (renderer and animator), child "Center".</summary>
    public static GameObject Role(string role)
    {
        var set = ArtLibrary.Heroes;
        var root = new GameObject("Role_" + role);
        var visual = Child(root, "Visual", Vector3.Zero);
        visual.AddComponent(new SpriteRenderer { SortingOrder = ArtOrder.Role });
        visual.AddComponent<Animator>().Controller = RoleController(role, set);
        Child(root, "Center", new Vector3(0, 0.6f, 0));
        root.AddComponent(new ArtBounds { BodyRadiusUnits = 0.35f, HeightUnits = 1.3f });
        return root;
    }

    /// <summary>"Prefab/Role/Res/{role}/{role}": the shop's showcase figure, states "Idle Blinking" (first) and "Idle".</summary>
    public static GameObject RoleShow(string role)
    {
        var set = ArtLibrary.Heroes;
        var root = new GameObject(role);
        root.AddComponent(new SpriteRenderer { SortingOrder = ArtOrder.Role });
        var controller = new AnimatorController(role + " show");
        controller.AddState(BlinkState, set.Clips[role + "/Idle Blinking"]);
        controller.AddState(IdleState, set.Clips[role + "/show_idle"]);
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    /// <summary>The walking figure's controller: Idle and Walk, switched by the bool "move".</summary>
    internal static AnimatorController RoleController(string role, HeroArt.Set set)
    {
        var c = new AnimatorController("Role_" + role);
        c.AddState(IdleState, set.Clips[role + "/idle"]);
        c.AddState(WalkState, set.Clips[role + "/walk"]);
        c.AddTransition(IdleState, WalkState, MoveParameter, true);
        c.AddTransition(WalkState, IdleState, MoveParameter, false);
        return c;
    }

    /// <summary>
    /// A monster by template name: renderer (tinted for the hit flash, faded for death), the animation component with
    /// the default clip "Walk", and the children "Center" (body middle, the targeting point) and "BuffRoot" (where
    /// status visuals sit, scaled to the body).
    /// </summary>
    public static GameObject Monster(string name)
    {
        var art = ArtLibrary.Monster(name);
        var look = ArtLibrary.MonsterLook(name);
        var root = new GameObject(name);
        root.AddComponent(new SpriteRenderer { SortingOrder = ArtOrder.Monster, Sprite = art.Walk.Frames[0] });
        var anim = root.AddComponent(new SpriteAnimation { DefaultClip = "Walk" });
        anim.AddClip("Walk", art.Walk);
        Child(root, "Center", new Vector3(art.Center, 0));
        var buffRoot = Child(root, "BuffRoot", new Vector3(art.Center, 0));
        float body = look.SizePx / 32f;
        buffRoot.Transform.LocalScale = new Vector3(body, body, 1);
        root.AddComponent(new ArtBounds { BodyRadiusUnits = body * 0.42f, HeightUnits = art.Center.Y * 2f });
        return root;
    }

    /// <summary>
    /// A hero bullet: child "showRoot" holding "baseShow" and "powerShow" (the evolved look, inactive). The shadow
    /// has "shadowTrans" (pivot at its anchor, stretched along x) and the states "Show" and "Disappear"; the chain
    /// has an empty "flashRoot" for its links; the axe's looks carry a spinning animator.
    /// </summary>
    public static GameObject Bullet(string kind)
    {
        var clips = ArtLibrary.Bullets;
        var root = new GameObject(kind);
        var holder = kind == "BlackShadow" ? Child(root, "shadowTrans", Vector3.Zero) : Child(root, "showRoot", Vector3.Zero);
        int order = kind is "Poison" or "FearEddy" ? ArtOrder.GroundEffect : ArtOrder.Bullet;
        var baseShow = Look(holder, "baseShow", clips[kind + "/base"], order, kind == "Axe");
        var powerShow = Look(holder, "powerShow", clips[kind + "/power"], order, kind == "Axe");
        powerShow.SetActive(false);
        switch (kind)
        {
            case "FrostRay":
                // The ray's sprite runs 6 units from its pivot; the evolved look is drawn at half that and scaled up.
                Sparkle(baseShow, 3f, Palette.Ice);
                Sparkle(powerShow, 3f / BulletArt.FrostRayPowerScale, Palette.Blue);
                break;
            case "DevilFire":
                Embers(baseShow, Palette.Fire, Palette.Yellow.Light);
                Embers(powerShow, Palette.Gold, Palette.White.Light);
                break;
            case "BlackShadow":
                root.AddComponent<SpriteAlphaGroup>();
                root.AddComponent<Animator>().Controller = ShadowController();
                break;
            case "FlashChain":
                Child(root, "flashRoot", Vector3.Zero);
                break;
            case "ShellBlast":
                Calm(baseShow, clips[kind + "/base"]);
                Calm(powerShow, clips[kind + "/power"]);
                break;
        }

        return root;
    }

    /// <summary>Name of the clip a burst plays with reduced flash: the same burst without its white first frame.</summary>
    public const string CalmClip = "Calm";

    private static void Calm(GameObject look, SpriteClip burst) =>
        look.GetComponent<SpriteAnimation>()!.AddClip(CalmClip, new SpriteClip(burst.Name + " calm", burst.Frames[1..], burst.FramesPerSecond, burst.Loop));

    /// <summary>Width of the chain's white core as a share of the lightning band around it.</summary>
    public const float ChainCoreShare = 0.35f;

    /// <summary>
    /// One link of the chain: two world lines on the same object, the lightning band (the evolved one burns yellow)
    /// and, drawn over it, a thinner white core. Set the same points on both. Both sit with the shots, over the
    /// monsters; on equal keys the core, added second, draws second.
    /// </summary>
    public static GameObject ChainLink(bool power)
    {
        var root = new GameObject(power ? "FlashChain_LinkPower" : "FlashChain_Link");
        var band = ArtLibrary.Bullets["FlashChain/band"].Frames[0];
        var glow = (power ? Palette.Yellow.Mid : Palette.Ice.Mid).WithAlpha(200);
        root.AddComponent(ChainLine(band, glow, 0.5f));
        root.AddComponent(ChainLine(band, Palette.White.Light, 0.5f * ChainCoreShare));
        return root;
    }

    private static LineRenderer ChainLine(Sprite band, Color32 color, float width) => new()
    {
        Sprite = band,
        StartColor = color,
        EndColor = color,
        WidthUnits = width,
        JointOverlap = 0.25f,
        SortingOrder = ArtOrder.Bullet,
    };

    /// <summary>
    /// A monster shot: its look, pointing right, on the object itself. A crowd's shots are thousands, and a look on
    /// a child would be a second transform to work out for each of them every frame.
    /// </summary>
    public static GameObject MonsterBullet(string kind)
    {
        var root = new GameObject(kind);
        Dress(root, ArtLibrary.Bullets[kind + "/base"], ArtOrder.MonsterBullet, false);
        return root;
    }

    /// <summary>A drop: renderer and a looping (or still) clip "Loop" that restarts whenever the drop is taken from its pool.</summary>
    public static GameObject Item(string name)
    {
        var clip = ArtLibrary.Items["Item/" + name];
        var root = new GameObject(name);
        root.AddComponent(new SpriteRenderer { SortingOrder = ArtOrder.Drop, Sprite = clip.Frames[0] });
        root.AddComponent(new SpriteAnimation { DefaultClip = "Loop" }).AddClip("Loop", clip);
        root.AddComponent<ReplayOnEnable>();
        return root;
    }

    /// <summary>A status visual, "Prefab/Buff/{kind}", sized for a body of one unit (the monster's "BuffRoot" scales it).</summary>
    public static GameObject Buff(string kind)
    {
        var clip = ArtLibrary.Items["Buff/" + kind];
        var root = new GameObject(kind);
        root.AddComponent(new SpriteRenderer { SortingOrder = ArtOrder.Buff, Sprite = clip.Frames[0] });
        root.AddComponent(new SpriteAnimation { DefaultClip = "Loop" }).AddClip("Loop", clip);
        root.AddComponent<ReplayOnEnable>();
        return root;
    }

    /// <summary>"Prefab/Camera/RoleCamera": the follow camera, 12 units across the portrait screen, wider on a wide one.</summary>
    public static GameObject RoleCamera()
    {
        var root = new GameObject("RoleCamera");
        root.AddComponent(new Camera2D { UnitsAcross = BattleView.PortraitUnitsAcross, Background = Color32.FromHex(0x141018) });
        root.AddComponent<BattleCameraFit>();
        return root;
    }

    /// <summary>Frost glints twinkling off the ray: a child "sparkle" at the beam's middle, emitting over its length.</summary>
    private static void Sparkle(GameObject look, float halfLength, Ramp ice)
    {
        var go = Child(look, "sparkle", new Vector3(halfLength, 0, 0));
        go.AddComponent(new ParticleEmitter
        {
            SortingOrder = ArtOrder.BulletSparkle,
            Capacity = 48,
            RatePerSecond = 40f,
            EmitHalfExtents = new Vector2(halfLength, 0.22f),
            MinLifeSeconds = 0.3f,
            MaxLifeSeconds = 0.7f,
            MinSpeed = 0.3f,
            MaxSpeed = 0.9f,
            StartSize = 0.16f,
            EndSize = 0f,
            StartColor = Palette.White.Light,
            EndColor = ice.Mid.WithAlpha(0),
            MaxSpinDegreesPerSecond = 300f,
        });
    }

    /// <summary>Embers rising off the top of the fire, cooling from its hottest colour as they fade.</summary>
    private static void Embers(GameObject look, Ramp fire, Color32 hot)
    {
        var go = Child(look, "embers", new Vector3(0, 0.3f, 0));
        go.AddComponent(new ParticleEmitter
        {
            SortingOrder = ArtOrder.BulletSparkle,
            Capacity = 32,
            RatePerSecond = 22f,
            EmitHalfExtents = new Vector2(0.22f, 0.1f),
            MinLifeSeconds = 0.5f,
            MaxLifeSeconds = 1.1f,
            MinSpeed = 0.7f,
            MaxSpeed = 1.5f,
            DirectionDegrees = 90f,
            SpreadDegrees = 60f,
            Gravity = new Vector2(0, 0.4f),
            StartSize = 0.14f,
            EndSize = 0.04f,
            StartColor = hot,
            EndColor = fire.Mid.WithAlpha(0),
        });
    }

    private static AnimatorController ShadowController()
    {
        var c = new AnimatorController("BlackShadow");
        c.AddState("Show", new PropertyClip("Show").AddCurve(AnimatedProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(0.15f, 1f)));
        c.AddState("Disappear", new PropertyClip("Disappear").AddCurve(AnimatedProperty.Alpha, new Keyframe(0f, 1f), new Keyframe(0.25f, 0f)));
        return c;
    }

    private static GameObject Look(GameObject parent, string name, SpriteClip clip, int order, bool spinner) =>
        Dress(Child(parent, name, Vector3.Zero), clip, order, spinner);

    // A look on the object itself: the clip's first picture, and a spinner or a looping clip that restarts whenever
    // the object comes back from its pool.
    private static GameObject Dress(GameObject go, SpriteClip clip, int order, bool spinner)
    {
        go.AddComponent(new SpriteRenderer { SortingOrder = order, Sprite = clip.Frames[0] });
        if (spinner)
        {
            var c = new AnimatorController(clip.Name);
            c.AddState("Spin", clip);
            go.AddComponent<Animator>().Controller = c;
        }
        else if (clip.Frames.Length > 1)
        {
            go.AddComponent(new SpriteAnimation { DefaultClip = "Loop" }).AddClip("Loop", clip);
            go.AddComponent<ReplayOnEnable>();
        }

        return go;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = local;
        return go;
    }
}
