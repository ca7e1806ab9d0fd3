using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn;

/// <summary>Which part of a hero bullet carries its hit circle.</summary>
internal enum HitPart
{
    /// <summary>The bullet's root object.</summary>
    Root,

    /// <summary>The look's holder ("showRoot"), which the evolved form scales.</summary>
    ShowRoot,

    /// <summary>A "tip" child the track moves to the reaching end.</summary>
    Tip,

    /// <summary>No circle: the kind finds its targets itself.</summary>
    None,
}

/// <summary>
/// Everything the game needs of one hero weapon kind: its emitter and motion, its hit circle, its look (clips and
/// template dressing), its sound and its hit rules. One instance per kind, listed in <see cref="WeaponKinds"/>; the
/// kind's file under weapons/Kinds holds it next to its emitter and track.
/// </summary>
internal abstract class WeaponKind
{
    /// <summary>The kind's id: its row number in the weapon table.</summary>
    public abstract BulletType Id { get; }

    /// <summary>The bullet template's resource name and the art's clip prefix.</summary>
    public virtual string Name => Id.ToString();

    /// <summary>The class of the kind's emitter.</summary>
    public abstract Type SpawnerType { get; }

    /// <summary>A new, unprepared emitter.</summary>
    public abstract BulletSpawner NewSpawner();

    /// <summary>Puts the kind's motion on a bullet.</summary>
    public abstract BulletTrack AddTrack(GameObject go);

    /// <summary>Radius of the hit circle at a scale of 1, in world units.</summary>
    public abstract float HitRadius { get; }

    /// <summary>Where the hit circle sits on its part, along the bullet's facing.</summary>
    public virtual Vector2 HitOffset => Vector2.Zero;

    public virtual HitPart HitPart => HitPart.Root;

    /// <summary>Hands the hit circle on <paramref name="part"/> to a track that sizes or adds to it.</summary>
    public virtual void BindHitCircle(BulletTrack track, GameObject part, CircleCollider2D circle)
    {
    }

    /// <summary>The sound its emitter plays, or null for a silent kind.</summary>
    public abstract string? Sound { get; }

    /// <summary>Length of the sound's buffer, in seconds.</summary>
    public virtual float SoundSeconds => 0.4f;

    /// <summary>Writes the kind's sound into <paramref name="s"/>.</summary>
    public virtual void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
    }

    /// <summary>Queues the kind's clips: "{Name}/base", "{Name}/power" and any it needs beside them.</summary>
    public abstract void AddClips(ClipSheet sheet);

    /// <summary>The part of a look's frame its icon shows (the evolved look's when <paramref name="power"/>); long shots show their business end.</summary>
    public virtual PixelCanvas IconShot(PixelCanvas shot, bool power) => shot;

    /// <summary>How much the track scales the evolved look's holder (its clips are drawn that much denser).</summary>
    public virtual float PowerLookScale => 1f;

    /// <summary>Whether the looks lie on the ground under the monsters instead of flying with the shots.</summary>
    public virtual bool OnGround => false;

    /// <summary>Whether the looks spin in place (an animator on each).</summary>
    public virtual bool Spins => false;

    /// <summary>The name of the looks' holder under the root.</summary>
    public virtual string LookHolder => "showRoot";

    /// <summary>Adds what the kind's template carries beyond its two looks.</summary>
    public virtual void Dress(GameObject root, GameObject baseShow, GameObject powerShow)
    {
    }

    /// <summary>Seconds of flight after which a bullet of this kind is worth a picture in the weapon stage.</summary>
    public virtual float PictureAge => 0.5f;

    /// <summary>The damage one hit deals, from the rolled <paramref name="damage"/>.</summary>
    public virtual int HitDamage(int damage, bool power, bool boss) => damage;

    /// <summary>What a hit that kills does beyond the kill.</summary>
    public virtual void OnKill(bool power)
    {
    }
}

/// <summary>A kind with emitter class <typeparamref name="TSpawner"/> and motion <typeparamref name="TTrack"/>.</summary>
internal abstract class WeaponKind<TSpawner, TTrack> : WeaponKind
    where TSpawner : BulletSpawner
    where TTrack : BulletTrack, new()
{
    public sealed override Type SpawnerType => typeof(TSpawner);

    public sealed override BulletTrack AddTrack(GameObject go) => go.AddComponent<TTrack>();
}

/// <summary>
/// The hero weapon kinds, in id order. This list is the one place a kind is named: the emitters, tracks, hit circles,
/// art, sounds, validator and debug stages all read it.
/// </summary>
internal static class WeaponKinds
{
    private static WeaponKind?[] _byId = [];
    private static string[] _names = [];
    private static readonly List<WeaponKind> List =
    [
        new SwordSlashKind(),
        new FireballKind(),
        new FrostRayKind(),
        new PoisonKind(),
        new ShellBlastKind(),
        new ArrowKind(),
        new BlackShadowKind(),
        new FearEddyKind(),
        new FlashChainKind(),
        new DevilFireKind(),
        new AxeKind(),
        new BoarKind(),
    ];

    // The kinds the game ships: the list's start, which Unregister never touches.
    private static readonly int Shipped;

    static WeaponKinds()
    {
        Shipped = List.Count;
        Index();
    }

    /// <summary>Raised after a kind is added or taken out, so what is built or sized from the list follows it.</summary>
    public static event Action? Changed;

    public static IReadOnlyList<WeaponKind> All => List;

    /// <summary>The monster weapons' names (ids from 1000), in id order; they name their bullet templates.</summary>
    public static readonly string[] MonsterWeaponNames = MonsterNames();

    public static int Count => List.Count;

    /// <summary>The highest id of a listed kind; arrays indexed by id hold this plus one.</summary>
    public static int MaxId { get; private set; }

    /// <summary>The kind with <paramref name="id"/>, or null for a monster weapon or an unlisted id.</summary>
    public static WeaponKind? Of(BulletType id)
    {
        int i = (int)id;
        return (uint)i < (uint)_byId.Length ? _byId[i] : null;
    }

    public static WeaponKind? Named(string name)
    {
        foreach (var k in List)
        {
            if (k.Name == name)
            {
                return k;
            }
        }

        return null;
    }

    /// <summary>Names of the kinds in id order.</summary>
    public static string[] Names() => _names;

    /// <summary>Adds a kind after the listed ones (its id must follow the last); for kinds that are not shipped.</summary>
    public static void Register(WeaponKind kind)
    {
        if (Named(kind.Name) is not null)
        {
            return;
        }

        if ((int)kind.Id != MaxId + 1)
        {
            throw new ArgumentException($"kind {kind.Name} has id {(int)kind.Id}; the next free id is {MaxId + 1}", nameof(kind));
        }

        List.Add(kind);
        Index();
        Changed?.Invoke();
    }

    /// <summary>Takes out a kind added by <see cref="Register"/>; the listed kinds stay.</summary>
    public static void Unregister(WeaponKind kind)
    {
        int at = List.IndexOf(kind);
        if (at < Shipped)
        {
            return;
        }

        List.RemoveAt(at);
        Index();
        Changed?.Invoke();
    }

    private static string[] MonsterNames()
    {
        var names = new List<string>();
        foreach (var id in Enum.GetValues<BulletType>())
        {
            if ((int)id >= 1000)
            {
                names.Add(id.ToString());
            }
        }

        return names.ToArray();
    }

    private static void Index()
    {
        int max = 0;
        foreach (var k in List)
        {
            max = Math.Max(max, (int)k.Id);
        }

        var byId = new WeaponKind?[max + 1];
        foreach (var k in List)
        {
            byId[(int)k.Id] = k;
        }

        var names = new string[List.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = List[i].Name;
        }

        _byId = byId;
        _names = names;
        MaxId = max;
    }
}
