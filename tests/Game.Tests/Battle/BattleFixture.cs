using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// The game's scene with a run entered (stage or endless) and a role that monsters can touch: the role object is
/// tagged Player and carries a child hit box on the role layer (added when the role has none). Seeded randomness,
/// 1/60 s frames.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    public const float HitBoxRadius = 0.3f;

    /// <summary>A run entered; <paramref name="beforeRun"/> runs in the game's scene first (objects it makes step before the run's own).</summary>
    public BattleFixture(bool endless = false, int stage = 1, int seed = 12345, Action? beforeRun = null)
    {
        Flow = new FlowFixture();
        Flow.Frames(1);
        beforeRun?.Invoke();
        GameRandom.SetSeed(seed);
        Flow.Game.NextRunSeed = seed;
        if (endless)
        {
            Flow.Run(Flow.Game.EnterEndlessGame);
        }
        else
        {
            Flow.Await(() => Flow.Game.EnterGame(stage));
        }

        EnsureHitBox();
        Data.hp = Data.hpMax = 1_000_000;
        Data.hpRate = 0f;
        Data.recoverRate = 0f; // no regeneration: hit points count the hits taken
    }

    public FlowFixture Flow { get; }

    public MonsterManager Monsters => MonsterManager.Instance!;

    public FallItemManager Drops => FallItemManager.Instance!;

    public LevelManager Level => LevelManager.Instance!;

    public RoleData Data => DataMng.Instance.RoleData;

    public GameObject Role => RoleManager.Instance!.roleController!.GameObject;

    public void Frames(int n, float dt = Vorn.Game.Tests.Framework.GameFixture.Step) => Flow.Frames(n, dt);

    public void Seconds(float s) => Flow.Seconds(s);

    public void PlaceRole(float x, float y) => Role.Transform.Position = new Vector3(x, y, 0);

    /// <summary>The quads of <paramref name="sprite"/> a world pass run now draws with their pivot at <paramref name="at"/>.</summary>
    public static Vorn.Engine.Rendering.DrawCommand[] DrawsOf(Vorn.Engine.Rendering.Sprite sprite, Vector2 at)
    {
        var frame = new Vorn.Engine.Rendering.RenderFrame();
        Vorn.Engine.Rendering.WorldRenderer.Collect(frame);
        return frame.World.Commands.ToArray()
            .Where(d => d.TextureId == sprite.Texture.Id && d.Source == sprite.Rect && Vector2.Distance(d.Position, at) < 1e-4f).ToArray();
    }

    /// <summary>A monster of <paramref name="id"/> from its pool at (x, y).</summary>
    public MonsterBase Spawn(int id, float x, float y)
    {
        var m = Monsters.CreateMonsterInPos(id, new Vector3(x, y, 0));
        Assert.NotNull(m);
        return m!;
    }

    /// <summary>Every live monster of id <paramref name="id"/>.</summary>
    public int LiveOf(int id)
    {
        int n = 0;
        foreach (var m in Monsters.MonstersActive)
        {
            if (m.Id == id)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>No timeline and no boss time in reach: only what a test creates exists.</summary>
    public void QuietStage()
    {
        Level._monsterCreateNodes.Clear();
        Monsters.ClearMonsterInfo();
        Level.LevelRunTime = 1f;
        Level.CurLevelInfo!._LevelTime = 100_000;
    }

    private void EnsureHitBox()
    {
        var role = Role;
        role.Tag = BattleLayers.PlayerTag;
        for (int i = 0; i < role.Transform.ChildCount; i++)
        {
            var child = role.Transform.GetChild(i).GameObject;
            if (child.Layer == BattleLayers.Role && child.GetComponent<Collider2D>() is not null)
            {
                return;
            }
        }

        var box = new GameObject("HitBox");
        box.Transform.SetParent(role.Transform, worldPositionStays: false);
        box.Layer = BattleLayers.Role;
        box.AddComponent(new CircleCollider2D { Radius = HitBoxRadius });
    }

    public void Dispose() => Flow.Dispose();
}
