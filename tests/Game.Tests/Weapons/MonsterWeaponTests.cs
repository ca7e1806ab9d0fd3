using System.Numerics;
using Quillmark;

namespace Vorn.Game.Tests.Weapons;

/// <summary>Monster shooters: when they fire, the shape of a fan, what a shot does to the role and how it ends.</summary>
public sealed class MonsterWeaponTests : IDisposable
{
    private readonly WeaponFixture _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A caster (weapon 1000) standing at (x, y) with its row copied so a test may change it.</summary>
    private (MonsterBase Monster, MBulletEmitter Weapon) Shooter(float x, float y)
    {
        var m = _w.Monster(x, y, id: 502);
        var weapon = Assert.IsType<MBulletEmitter>(m._bulletSpawner);
        Assert.True(weapon.IsTimerRunning);
        return (m, weapon);
    }

    private static TBulletInfo Row(int tracks = 1, float damage = 8f, float hurtCd = 1f, float cd = 2.5f, float life = 4f) => new()
    {
        _Id = 1000,
        _BulletType = 1000,
        _Level = 1,
        _TrackCount = tracks,
        _Damage = damage,
        _HurtCd = hurtCd,
        _SpawnCd = cd,
        _Speed = 4f,
        _Duration = life,
    };

    private List<MBulletController> Shots()
    {
        var list = new List<MBulletController>();
        foreach (var b in _w.Bullets.MonsterLive)
        {
            list.Add(b);
        }

        return list;
    }

    public static TheoryData<int, float[]> FanCases => new()
    {
        // bullets in the row, degrees of each from the line to the player
        { 1, [0f] },
        { 2, [-15f, 0f] },
        { 3, [-15f, 0f, 15f] },
        { 4, [-30f, -15f, 0f, 15f] },
        { 5, [-30f, -15f, 0f, 15f, 30f] },
    };

    [Theory]
    [MemberData(nameof(FanCases))]
    public void A_fan_is_aimed_round_the_line_to_the_player_fifteen_degrees_apart(int n, float[] degrees)
    {
        var (m, weapon) = Shooter(10f, 0f);
        weapon.row = Row(tracks: n);
        weapon.Spawn();
        var shots = Shots();
        Assert.Equal(n, shots.Count);
        var c = WeaponWorld.RoleCenter;
        float line = BulletMath.AngleOf(new Vector2(c.X, c.Y) - m.CenterPosition);
        var got = shots.Select(s => MathF.Round(BulletMath.AngleOf(s.track!.dir) - line)).OrderBy(a => a).ToArray();
        Assert.Equal(degrees, got);

        // Each starts one unit ahead of the shooter.
        foreach (var s in shots)
        {
            Assert.Equal(1f, Vector2.Distance(m.CenterPosition, s.Transform.Position2D), 3);
        }
    }

    public static TheoryData<float, float[], int, int> ClockCases => new()
    {
        // the row's cooldown, the frames' steps taken in turn, how many frames, shots fired
        { 0.45f, [1f / 60f], 120, 4 },
        { 0.45f, [1f / 60f, 1f / 20f], 60, 4 },
        { 0.03f, [0.1f], 10, 33 },   // a long step fires once per whole period passed, and carries the rest
        { 0.7f, [0.1f], 20, 2 },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void A_shot_clock_fires_once_per_cooldown_of_battle_time_however_the_frames_fall(float cd, float[] steps, int frames, int shots)
    {
        var (_, weapon) = Shooter(10f, 0f);
        weapon.row = Row(cd: cd, life: 100f);
        for (int f = 0; f < frames; f++)
        {
            _w.Frames(1, steps[f % steps.Length]);
        }

        Assert.Equal(shots, _w.Bullets.MonsterLiveCount);
    }

    [Fact]
    public void A_stopped_shot_clock_leaves_the_others_their_time()
    {
        // a's clock is slow and older; b's starts 0.2 s later and fires every 0.45 s.
        var (first, a) = Shooter(10f, 0f);
        a.row = Row(cd: 10f, life: 100f);
        _w.Frames(12);
        var (_, b) = Shooter(-10f, 0f);
        b.row = Row(cd: 0.45f, life: 100f);
        _w.Frames(18);
        a.CancelTimer();
        Assert.False(a.IsTimerRunning);
        Assert.True(b.IsTimerRunning);

        // b fires at 0.45 s and 0.9 s of its own clock; a no more.
        _w.Frames(42);
        Assert.Equal(2, _w.Bullets.MonsterLiveCount);
        Assert.NotNull(first);
    }

    public static TheoryData<float, bool> ReachCases => new()
    {
        // distance to the player, fires
        { 19.9f, true },
        { 20f, false },
        { 25f, false },
    };

    [Theory]
    [MemberData(nameof(ReachCases))]
    public void A_shooter_fires_only_while_the_player_is_closer_than_twenty(float distance, bool fires)
    {
        var (_, weapon) = Shooter(distance, 0f);
        Assert.Equal(fires, weapon.CheckSpawn());
        _w.Seconds(weapon.GetIntervalTime() + 0.05f);
        Assert.Equal(fires, Shots().Count > 0);
    }

    [Fact]
    public void A_shot_touching_the_role_hurts_it_once_by_the_rows_whole_damage_and_goes_back_once_0_2_s_later()
    {
        var (_, weapon) = Shooter(3f, 0f);
        weapon.row = Row(damage: 7.9f, life: 10f);
        _w.Data.hp = 500;
        weapon.Spawn();
        var shot = Shots()[0];
        var container = ObjectPooler.Instance!.GetContainer(shot.GameObject.InstanceId)!;
        int despawns = container.Despawns;
        shot.bulletData = weapon.row;
        for (int i = 0; i < 60 && shot.state != BulletUnitState.Disabled; i++)
        {
            _w.Frames(1);
        }

        Assert.Equal(493, _w.Data.hp);
        Span<(int MonsterId, int Amount)> top = stackalloc (int, int)[4];
        Assert.Equal(1, RunStats.TopHurters(0f, top));
        Assert.Equal((502, 7), top[0]);
        _w.Seconds(0.15f);
        Assert.True(shot.IsFlying);
        _w.Seconds(0.1f);
        Assert.False(shot.IsFlying);
        Assert.Equal(despawns + 1, container.Despawns);
        _w.Seconds(1f);
        Assert.Equal(493, _w.Data.hp);
        Assert.Equal(despawns + 1, container.Despawns);
    }

    public static TheoryData<float, bool> PassCases => new()
    {
        // how far beside the role's centre the shot flies, in sums of the two radii; whether it hurts
        { 0f, true },
        { 0.97f, true },
        { 1.03f, false },
        { 3f, false },
    };

    [Theory]
    [MemberData(nameof(PassCases))]
    public void A_shot_flying_past_hurts_the_role_only_if_its_circle_reaches_the_role_hit_box(float beside, bool hurts)
    {
        // Out of its own reach, so the only shot is the test's.
        var (_, weapon) = Shooter(25f, 0f);
        _w.Data.hp = 500;
        var shot = ShotOf(weapon);
        var box = HitBox();
        float reach = (box.Radius * MathF.Abs(box.Transform.LossyScale.X)) + (shot.hitRadius * MathF.Abs(shot.Transform.LossyScale.X));
        var c = box.Transform.Position2D;

        // Started four units to the right of the box, level with it or beside it, flying left straight past it.
        Fly(shot, new Vector2(c.X + 4f, c.Y + (beside * reach)), new Vector2(-1f, 0f));
        float leftmost = float.MaxValue;
        for (int i = 0; i < 90 && shot.IsFlying; i++)
        {
            _w.Frames(1);
            leftmost = MathF.Min(leftmost, shot.Position.X);
        }

        Assert.Equal(hurts ? 500 - 8 : 500, _w.Data.hp);
        Assert.Equal(hurts, !shot.IsFlying);
        Assert.True(hurts || leftmost < c.X - 1f, $"the shot got no farther than {leftmost}");
    }

    private static Vorn.Engine.Physics.CircleCollider2D HitBox() =>
        WeaponWorld.Role!.Transform.Find(RoleTemplates.HitBoxName)!.GameObject.GetComponent<Vorn.Engine.Physics.CircleCollider2D>()!;

    /// <summary>Sets a caster's shot flying again from <paramref name="at"/> along <paramref name="dir"/>.</summary>
    private static void Fly(MBulletController shot, Vector2 at, Vector2 dir)
    {
        shot.track!.SetMonsterPos(new Vector3(at - dir, 0f), dir);
        shot.InitData(BulletType.MonsterPoint);
    }

    private static MBulletController ShotOf(MBulletEmitter weapon) => weapon.SpawnOne(new Vector2(-1f, 0f))!.GetComponent<MBulletController>()!;

    [Fact]
    public void A_shot_leaving_the_middle_of_the_live_list_hands_its_flight_to_the_shot_moved_into_its_place()
    {
        // Out of reach, so the only shots are the test's: three flying away from the role, the middle one short-lived.
        var (_, weapon) = Shooter(25f, 0f);
        var first = ShotOf(weapon);
        Fly(first, new Vector2(0f, 12f), new Vector2(0f, 1f));
        first.bulletData = Row(life: 10f);
        var middle = ShotOf(weapon);
        Fly(middle, new Vector2(0f, -12f), new Vector2(0f, -1f));
        middle.bulletData = Row(life: 0.3f);
        var last = ShotOf(weapon);
        Fly(last, new Vector2(12f, 12f), new Vector2(1f, 0f));
        last.bulletData = Row(life: 10f);
        Assert.Equal([first, middle, last], Shots());

        _w.Frames(6);
        var before = last.Position;
        float perFrame = (last.Position.X - 12f) / 6f;
        Assert.True(perFrame > 0f, "the last shot did not fly");

        // The middle shot's life runs out and it goes back to its pool; the last shot takes its place in the list.
        _w.Frames(54);
        Assert.False(middle.IsFlying);
        Assert.Equal([first, last], Shots());

        Assert.True(last.IsFlying);
        Assert.Equal(before.X + (54 * perFrame), last.Position.X, 2);
        Assert.Equal(before.Y, last.Position.Y, 3);
        Assert.Equal(12f + (60 * perFrame), first.Position.Y, 2);
        _w.Frames(60);
        Assert.True(last.IsFlying, "the shot moved into the gap ended mid-flight");
        Assert.Equal(before.X + (114 * perFrame), last.Position.X, 2);
    }

    [Fact]
    public void A_shot_hurts_nobody_while_the_role_hit_box_is_off()
    {
        var (_, weapon) = Shooter(25f, 0f);
        _w.Data.hp = 500;
        var box = HitBox();
        box.Enabled = false;
        var c = box.Transform.Position2D;
        Fly(ShotOf(weapon), new Vector2(c.X + 4f, c.Y), new Vector2(-1f, 0f));
        _w.Seconds(1.5f);
        Assert.Equal(500, _w.Data.hp);

        // A shot already over the box when it is switched on: the touch begins then, and hurts once.
        Fly(ShotOf(weapon), new Vector2(c.X - 0.05f, c.Y), new Vector2(1f, 0f));
        _w.Frames(1);
        Assert.Equal(500, _w.Data.hp);
        box.Enabled = true;
        _w.Frames(1);
        Assert.Equal(492, _w.Data.hp);
        _w.Seconds(0.5f);
        Assert.Equal(492, _w.Data.hp);
    }

    [Fact]
    public void A_flying_shot_turns_through_its_pictures_and_starts_each_flight_on_the_first()
    {
        // The caster's orb has two pictures; out of reach, so the only shots are the test's.
        var (_, weapon) = Shooter(25f, 0f);
        var shot = ShotOf(weapon);
        var first = shot.Picture;
        Assert.NotNull(first);
        var seen = new HashSet<Vorn.Engine.Rendering.Sprite?>();
        for (int i = 0; i < 30; i++)
        {
            _w.Frames(1);
            seen.Add(shot.Picture);
        }

        Assert.True(seen.Count >= 2, "the shot showed one picture all along");
        while (shot.Picture == first)
        {
            _w.Frames(1);
        }

        shot.InitData(BulletType.MonsterPoint);
        Assert.Same(first, shot.Picture);
    }

    [Fact]
    public void A_flying_shot_is_drawn_once_by_the_shots_batch_where_it_is_as_its_look_would_draw_it()
    {
        var (_, weapon) = Shooter(25f, 0f);
        var shot = ShotOf(weapon);
        var look = shot.GetComponent<Vorn.Engine.Rendering.SpriteRenderer>()!;
        var c = HitBox().Transform.Position2D;
        Fly(shot, new Vector2(c.X + 3f, c.Y + 1f), new Vector2(-1f, 0f));
        _w.Frames(3);

        var frame = new Vorn.Engine.Rendering.RenderFrame();
        Vorn.Engine.Rendering.WorldRenderer.Collect(frame);
        var sprite = shot.Picture!;
        var mine = frame.World.Commands.ToArray().Where(d => d.TextureId == sprite.Texture.Id && Vector2.Distance(d.Position, shot.Position) < 1e-4f).ToArray();
        var d = Assert.Single(mine);
        var scale = shot.Transform.LossyScale;
        Assert.Equal(sprite.Rect, d.Source);
        Assert.Equal(sprite.WorldSize.X * MathF.Abs(scale.X), d.Size.X, 4);
        Assert.Equal(sprite.WorldSize.Y * MathF.Abs(scale.Y), d.Size.Y, 4);
        Assert.Equal(shot.Transform.Rotation, d.RotationDegrees, 3);
        Assert.Equal(look.Color, d.Color);
        Assert.False(look.Enabled);

        // Back in its pool it is drawn no more, and its transform is where it was.
        var last = shot.Position;
        BulletManager.Instance!.RemoveLive(shot);
        shot.Finish();
        Assert.Equal(last, shot.Transform.Position2D);
        frame.Clear();
        Vorn.Engine.Rendering.WorldRenderer.Collect(frame);
        Assert.DoesNotContain(frame.World.Commands.ToArray(), x => x.TextureId == sprite.Texture.Id && Vector2.Distance(x.Position, last) < 1e-4f);
    }

    public static TheoryData<float, float> ContactCases => new()
    {
        // the row's hit interval, the interval a shot uses
        { 0f, 1f },
        { 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(ContactCases))]
    public void A_shot_takes_its_contact_interval_from_the_row_or_one_second_and_starts_its_contact_clock_afresh(float rowCd, float used)
    {
        var row = TemplateManager.Instance!.GetTemp<BulletTemplate>()!.GetTBulletInfo(1000)!;
        float kept = row._HurtCd;
        row._HurtCd = rowCd;
        try
        {
            var (_, weapon) = Shooter(10f, 0f);
            var shot = weapon.SpawnOne(new Vector2(-1f, 0f))!.GetComponent<MBulletController>()!;
            Assert.Equal(used, shot.hurtCd);
            shot.lastHurtTime = 0.7f;
            shot.InitData(BulletType.MonsterPoint);
            Assert.Equal(0f, shot.lastHurtTime);
        }
        finally
        {
            row._HurtCd = kept;
        }
    }

    [Fact]
    public void Shot_clocks_stop_when_their_monster_dies_and_every_clock_and_shot_goes_when_the_run_is_cleared()
    {
        var (m, weapon) = Shooter(5f, 0f);
        var (_, other) = Shooter(-5f, 0f);
        other.Spawn();
        Assert.Equal(2, _w.Bullets.EmitterCount);
        Assert.NotEmpty(Shots());

        m.GetHurt(m.HP);
        Assert.False(weapon.IsTimerRunning);
        Assert.Equal(1, _w.Bullets.EmitterCount);

        _w.B.Level.ClearLevelInfo();
        Assert.Equal(0, _w.Bullets.EmitterCount);
        Assert.Equal(0, _w.Bullets.MonsterLiveCount);
        Assert.False(other.IsTimerRunning);
    }
}
