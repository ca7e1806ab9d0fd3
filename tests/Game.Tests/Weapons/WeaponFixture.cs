using System.Numerics;
using Vorn.Game.Tests.Battle;

namespace Vorn.Game.Tests.Weapons;

/// <summary>
/// A quiet stage run (no timeline, no boss) with the role at the origin facing right and holding no weapon until a
/// test gives it one; monsters made here stand still and are hard to kill unless told otherwise.
/// </summary>
public sealed class WeaponFixture : IDisposable
{
    public WeaponFixture(int seed = 12345)
    {
        B = new BattleFixture(seed: seed);
        B.QuietStage();
        B.Frames(1); // the role logic has started (it rebuilds its emitters when it starts)
        B.PlaceRole(0f, 0f);
        Controller.forward = new Vector2(1f, 0f);
        Logic.ReleaseBullets();
        Data.LockAllBullet();
        RunStats.Clear();
    }

    public BattleFixture B { get; }

    public RoleData Data => DataMng.Instance.RoleData;

    public RoleLogic Logic => RoleManager.Instance!.roleLogic!;

    public RoleController Controller => RoleManager.Instance!.roleController!;

    public BulletManager Bullets => BulletManager.Instance!;

    /// <summary>Gains <paramref name="kind"/> (and its emitter) and raises it to <paramref name="level"/>.</summary>
    public BulletObject Give(BulletType kind, int level = 1)
    {
        Logic.StarUpBullet(kind, 1);
        if (level != 1)
        {
            Logic.StarUpBullet(kind, level);
        }

        var data = Data.GetBullet(kind);
        Assert.NotNull(data);
        Assert.Equal(level, data!.level);
        return data;
    }

    public T Spawner<T>(BulletType kind)
        where T : BulletSpawner
    {
        var info = Logic.GetBulletInfo(kind);
        Assert.NotNull(info);
        return Assert.IsType<T>(info!.spawner);
    }

    /// <summary>A monster standing at (x, y) with <paramref name="hp"/> hit points; in the nearest index from the next frame.</summary>
    public MonsterBase Monster(float x, float y, int hp = 1_000_000, int id = 1)
    {
        var m = B.Spawn(id, x, y);
        m.Speed = 0f;
        m.HP = hp;
        return m;
    }

    /// <summary>The boss of row 2001 standing at (x, y).</summary>
    public MonsterBase Boss(float x, float y)
    {
        var go = B.Monsters.CreateBoss(2001);
        Assert.NotNull(go);
        var m = go!.GetComponent<MonsterBase>()!;
        go.Transform.Position = new Vector3(x, y, 0f);
        m.Speed = 0f;
        m.HP = 1_000_000;
        return m;
    }

    /// <summary>Hero bullets of <paramref name="kind"/> flying now.</summary>
    public List<BulletController> Flying(BulletType kind)
    {
        var list = new List<BulletController>();
        foreach (var b in Bullets.Live)
        {
            if (b.bulletType == kind)
            {
                list.Add(b);
            }
        }

        return list;
    }

    /// <summary>Puts one bullet of <paramref name="kind"/> out through its emitter now (spawn index <paramref name="index"/>).</summary>
    public BulletController? Emit(BulletType kind, int index = 1)
    {
        var info = Logic.GetBulletInfo(kind)!;
        var go = ((BulletSpawner)info.spawner!).SpawnOneGo(index);
        return go?.GetComponent<BulletController>();
    }

    public void Frames(int n, float dt = Vorn.Game.Tests.Framework.GameFixture.Step) => B.Frames(n, dt);

    public void Seconds(float s) => B.Seconds(s);

    public void Dispose() => B.Dispose();
}
