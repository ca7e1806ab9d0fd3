/*
 * Registers a test weapon kind, gives it table rows cloned from the arrow's, and checks it in play
 * and as loaded resources. Each test gets its own registration and fixture from the constructor,
 * and Dispose takes both down again because the registry is shared by the whole process.
 */
using System.Reflection;
using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Weapons;

/// <summary>
/// A kind added from outside the game, with only its definition and its table rows, plays like a shipped one: the
/// role fires it, its darts hit and kill, it is heard and counted, and its art and icon exist.
/// </summary>
public sealed class ThirteenthKindTests : IDisposable
{
    /// <summary>
    /// One past the highest id known before registration, so it cannot collide with a registered
    /// kind.
    /// </summary>
    private readonly ThirteenthKind _kind = new((BulletType)(WeaponKinds.MaxId + 1));
    private readonly WeaponFixture _w;

    public ThirteenthKindTests()
    {
        // The kind is registered before the fixture is built, so the fixture starts with it known.
        // AddRows comes last because it works through the template and bullet managers' instances.
        WeaponKinds.Register(_kind);
        _w = new WeaponFixture();
        AddRows(_kind.Id, BulletType.Arrow);
    }

    public void Dispose()
    {
        _w.Dispose();
        WeaponKinds.Unregister(_kind);
    }

    /// <summary>Rows for levels 1 to 10 of <paramref name="kind"/>, copied from <paramref name="like"/>'s under new ids.</summary>
    private static void AddRows(BulletType kind, BulletType like)
    {
        var table = TemplateManager.Instance!.GetTemp<BulletTemplate>()!;
        // MemberwiseClone is protected, hence the reflection. It copies every field, so the edits
        // below leave the arrow's own rows as they were.
        var clone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var rows = table._TBulletInfoItems.ToList();
        // Numbering continues from the highest id below 1000, as the monster caster's row sits at
        // 1000.
        int next = rows.Where(r => r._Id < 1000).Max(r => r._Id) + 1;
        // The inner ToList takes a snapshot: the loop adds to rows, and enumerating the list
        // itself would throw.
        foreach (var row in rows.Where(r => r._BulletType == (int)like).ToList())
        {
            var copy = (TBulletInfo)clone.Invoke(row, null)!;
            copy._Id = next++;
            copy._BulletType = (int)kind;
            copy._Icon = "Textures/Icon/Weapon_" + ThirteenthKind.DartName;
            rows.Add(copy);
        }

        table._TBulletInfoItems = rows.OrderBy(r => r._Id).ToArray();
        // Runs after the table has its new array, so the manager initialises with the added rows
        // in place.
        BulletManager.Instance!.Init();
    }

    [Fact]
    public void The_role_fires_the_new_kind_and_its_darts_hit_and_kill()
    {
        var kind = _kind.Id;
        _w.Give(kind);
        Assert.IsType<DartSpawner>(_w.Logic.GetBulletInfo(kind)!.spawner);
        // The near monster dies from 5 damage and proves the kill; the far one has too much HP to
        // die and keeps taking hits.
        var near = _w.Monster(2f, 0f, hp: 5);
        var far = _w.Monster(4f, 0f, hp: 1_000_000);

        _w.Seconds(4f);

        Assert.True(near.bDeath, $"dealt {RunStats.GetWeaponDamage(kind)}, {_w.Bullets.LiveCount} bullets");
        Assert.False(far.bDeath);
        Assert.True(_kind.Kills >= 1);
        Assert.True(RunStats.GetWeaponDamage(kind) > 5, $"dealt {RunStats.GetWeaponDamage(kind)}");
        Assert.Contains(ThirteenthKind.DartName, _w.B.Flow.Engine.Backend.SilentAudio.Played);
    }

    [Fact]
    public void The_new_kind_has_its_template_clips_icons_and_sound()
    {
        var prefab = Resources.Load<Prefab>(WeaponBehaviours.BulletPrefix + ThirteenthKind.DartName);
        Assert.NotNull(prefab);
        // Instantiated because the id and hit radius are read from the components of a real bullet
        // object.
        var go = prefab!.Instantiate();
        Assert.Equal(_kind.Id, go.GetComponent<BulletController>()!.bulletType);
        Assert.Equal(_kind.HitRadius, go.GetComponent<Vorn.Engine.Physics.CircleCollider2D>()!.Radius);
        Assert.NotNull(Resources.Load<Sprite>("Textures/Icon/Weapon_" + ThirteenthKind.DartName));
        Assert.NotNull(Resources.Load<Sprite>("Textures/Icon/Talent_Evolve_" + ThirteenthKind.DartName));
        Assert.Contains(ThirteenthKind.DartName, SoundArt.Sounds);
        Assert.True(Resources.Load<Vorn.Engine.Audio.AudioClip>("Audio/Sound/" + ThirteenthKind.DartName) is { Samples.Length: > 0 });
    }
}
