/*
 * Tests the placement, aim and movement of each bullet kind. A test gives the fixture a weapon,
 * adjusts its row, and then either lets time run so the weapon fires by itself or calls Emit for a
 * single bullet. It then reads the kind's track component, often calling Move directly so that the
 * step size is under the test's control. Kinds that aim at monsters need a frame to run after the
 * monsters are placed and before Emit, since targets are looked up in an index filled by the
 * frame.
 */
using System.Numerics;

namespace Vorn.Game.Tests.Weapons;

/// <summary>Where each kind puts its bullets, where it aims them and how they move, at the edges that matter.</summary>
public sealed class KindTests : IDisposable
{
    private readonly WeaponFixture _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The remainder keeps the sign of its left side in C#, so 360 is added before the second one:
    /// -120 becomes 240, and 480 becomes 120.
    /// </summary>
    private static float Angle(BulletController b) => ((b.Transform.Rotation % 360f) + 360f) % 360f;

    [Fact]
    public void A_fireball_volley_of_three_with_two_monsters_puts_out_two_at_the_second_nearest_then_the_nearest()
    {
        var w = _w.Give(BulletType.Fireball);
        w.trackCount = 3;
        w.spawnOnceTime = 0.1f;
        _w.Monster(0f, 3f);
        _w.Monster(-5f, 0f);
        int sounds = BattleSound.Played;
        // With a gap of 0.1 s the three bullets are due 0.1, 0.2 and 0.3 s into the volley, so
        // 0.35 s covers them all. The one without a monster of its own is left out and plays no
        // sound.
        _w.Seconds(w.FCd + 0.35f);

        var out_ = _w.Flying(BulletType.Fireball);
        Assert.Equal(2, out_.Count);
        Assert.Equal(2, BattleSound.Played - sounds);
        var dirs = out_.Select(b => b.GetComponent<FireballTrack>()!.dir).ToList();
        Assert.Contains(dirs, d => Vector2.Distance(d, new Vector2(-1f, 0f)) < 1e-3f);
        Assert.Contains(dirs, d => Vector2.Distance(d, new Vector2(0f, 1f)) < 1e-3f);
    }

    [Fact]
    public void The_evolved_fireball_comes_alone_and_five_times_larger()
    {
        var w = _w.Give(BulletType.Fireball, 10);
        // The row asks for five bullets and two monsters are near, so a single fireball can only
        // come from the evolved rule.
        w.trackCount = 5;
        _w.Monster(3f, 0f);
        _w.Monster(4f, 0f);
        _w.Seconds(w.FCd + 0.15f);
        var out_ = _w.Flying(BulletType.Fireball);
        Assert.Single(out_);
        var track = out_[0].GetComponent<FireballTrack>()!;
        Assert.Equal(5f, track.showRoot!.LocalScale.X);
        Assert.True(track.powerShow!.ActiveSelf);
        Assert.False(track.baseShow!.ActiveSelf);
    }

    [Fact]
    public void Frost_rays_share_the_circle_one_on_the_facing_and_a_reused_ray_starts_from_its_near_hit_area()
    {
        var w = _w.Give(BulletType.FrostRay);
        w.trackCount = 3;
        _w.Seconds(w.FCd + 0.02f);
        var rays = _w.Flying(BulletType.FrostRay);
        Assert.Equal(3, rays.Count);
        // Rounding can turn 359.9999 into 360, so the remainder is taken again to fold it onto 0
        // before sorting.
        var angles = rays.Select(r => MathF.Round(Angle(r)) % 360f).OrderBy(a => a).ToArray();
        Assert.Equal([0f, 120f, 240f], angles);
        var c = WeaponWorld.RoleCenter;
        foreach (var r in rays)
        {
            Assert.Equal(1f, Vector2.Distance(new Vector2(c.X, c.Y), r.Transform.Position2D), 3); // one unit out from the centre
        }

        var track = rays[0].GetComponent<FrostRayTrack>()!;
        float near = track.hitArea!.Offset.X;
        // The hit area travels outward with time. StartMove must put it back, or a pooled ray
        // would begin its next flight with the area already far out.
        _w.Seconds(0.4f);
        Assert.True(track.hitArea.Offset.X > near + 1f);
        track.StartMove();
        Assert.Equal(near, track.hitArea.Offset.X);
    }

    [Fact]
    public void A_poison_volley_never_uses_a_grid_point_twice_and_the_grid_follows_the_scale()
    {
        var w = _w.Give(BulletType.Poison);
        w.scale = 2f;
        w.trackCount = 60;
        var spawner = _w.Spawner<PoisonSpawner>(BulletType.Poison);
        // Called directly, so the volley's points are drawn at once without waiting for the
        // cooldown.
        spawner.StartSpawn();
        // A copy, so the later comparison is with the points as this volley drew them.
        var pts = spawner.randomPoints.ToArray();
        Assert.Equal(60, pts.Length);
        Assert.Equal(60, pts.Distinct().Count());
        foreach (var p in pts)
        {
            Assert.InRange(p.X, -10f, 10f);
            Assert.InRange(p.Y, -10f, 10f);
            // At scale 2 the columns are 2 apart, so each X is a multiple of 2 between -10 and 10.
            Assert.Equal(0f, MathF.Abs(p.X % 2f), 3);
        }

        // An index past this volley's points (overlapping volleys) still lands on the grid.
        var go = spawner.SpawnOneGo(200)!;
        var o = go.GetComponent<PoisonTrack>()!.offset;
        Assert.InRange(o.X, -10f, 10f);
        // The extra bullet must also avoid the points this volley has already taken.
        Assert.DoesNotContain(o, pts);
    }

    public static TheoryData<int, float> ArrowFanCases => new()
    {
        // arrows in the volley, widest sideways part per unit along the facing before normalising
        { 1, 0.04f },
        { 20, 0.8f },
        { 25, 0.8f },
    };

    [Theory]
    [MemberData(nameof(ArrowFanCases))]
    public void Arrows_fan_wider_the_more_a_volley_holds_up_to_twenty(int count, float widest)
    {
        var w = _w.Give(BulletType.Arrow);
        w.trackCount = count;
        // A long cooldown keeps the weapon from firing by itself, so the arrows measured are those
        // from Emit.
        w.spawnCd = 1000f;
        float seen = 0f;
        // The spread is random, so the widest of 300 arrows is judged. For 20 arrows the limit is
        // 0.04 × 20 = 0.8, giving a ratio between 0.4 and about 4; 25 arrows have the same limit
        // because the count stops mattering at 20.
        for (int i = 0; i < 300; i++)
        {
            var d = _w.Emit(BulletType.Arrow)!.GetComponent<ArrowTrack>()!.dir;
            // Facing (1, 0): x = 1 + 0.4·n·r1, y = 0.4·n·r2 before normalising; y ÷ x undoes the length.
            seen = MathF.Max(seen, MathF.Abs(d.Y / d.X));
        }

        // The along-facing part is at least 1 − widest, so |y ÷ x| stays under widest ÷ (1 − widest).
        Assert.InRange(seen, widest * 0.5f, widest / (1f - widest) + 1e-3f);
    }

    [Fact]
    public void An_axe_thrown_straight_up_the_slant_turns_back_after_about_1_36_seconds()
    {
        var w = _w.Give(BulletType.Axe);
        var track = _w.Emit(BulletType.Axe)!.GetComponent<AxeTrack>()!;
        float inv = 1f / MathF.Sqrt(3f);
        track.SetForward(inv, inv);
        float t = 0f;
        // The dot product stays positive while the axe still heads within a quarter turn of its
        // throw, and its sign change marks the turn. The 5 s bound ends the loop if the axe never
        // turns, and the time check then fails.
        while (Vector3.Dot(track.dir, track.dirOrgin) > 0f && t < 5f)
        {
            track.Move(0.001f);
            t += 0.001f;
        }

        Assert.Equal(1.36f, t, 2);
        Assert.NotNull(w);
    }

    public static TheoryData<float, float, bool> BoarCases => new()
    {
        // direction x, y, mirrored
        { -1f, 0f, true },
        { 1f, 0f, false },
        { 0f, 1f, false },
        { -0.1f, -1f, true },
    };

    [Theory]
    [MemberData(nameof(BoarCases))]
    public void A_boar_running_leftward_is_mirrored(float x, float y, bool mirrored)
    {
        _w.Give(BulletType.Boar);
        var track = _w.Emit(BulletType.Boar)!.GetComponent<BoarTrack>()!;
        // The sign of x alone decides: (-0.1, -1) runs almost straight down and is still mirrored,
        // while (0, 1) is not.
        track.SetDir(Vector2.Normalize(new Vector2(x, y)));
        track.UpdateScale();
        Assert.Equal(mirrored, track.Transform.LocalScale.Y < 0f);
    }

    public static TheoryData<int, float, float> SlashCases => new()
    {
        // level, frames per second, distance the slash moves in one second
        { 1, 60f, 0f },
        { 10, 60f, 2.87f },
        { 10, 30f, 2.87f },
        { 10, 144f, 2.87f },
    };

    [Theory]
    [MemberData(nameof(SlashCases))]
    public void A_normal_slash_stays_put_and_an_evolved_one_slides_the_same_at_any_frame_rate(int level, float fps, float distance)
    {
        _w.Give(BulletType.SwordSlash, level);
        var bullet = _w.Emit(BulletType.SwordSlash)!;
        var track = bullet.GetComponent<SwordSlashTrack>()!;
        var start = bullet.Transform.Position;
        // Z is cleared on both sides, so only the place in the plane counts: two units along the
        // facing from the role's centre.
        Assert.Equal(new Vector3(2f, 0f, 0f) + WeaponWorld.RoleCenter with { Z = 0f }, start with { Z = 0f });
        _w.B.PlaceRole(5f, 5f); // the role walks off; the slash does not follow
        // As many steps as frames per second, each 1/fps long, make one second at every rate.
        for (int i = 0; i < (int)fps; i++)
        {
            track.Move(1f / fps);
        }

        Assert.Equal(distance, Vector3.Distance(start, bullet.Transform.Position), 2);
    }

    public static TheoryData<float, float> ShadowCases => new()
    {
        // frames per second, stretch after half a second (speed 1)
        { 60f, 1.2f },
        { 20f, 1.2f },
    };

    [Theory]
    [MemberData(nameof(ShadowCases))]
    public void A_shadow_grows_toward_its_monster_by_the_same_amount_at_any_frame_rate(float fps, float stretch)
    {
        _w.Give(BulletType.BlackShadow);
        _w.Monster(3f, 0f);
        // Puts the monster into the index; without this frame Emit finds nothing to lock onto and
        // returns null.
        _w.Frames(1);
        var track = _w.Emit(BulletType.BlackShadow)!.GetComponent<BlackShadowTrack>()!;
        for (int i = 0; i < (int)(fps / 2f); i++)
        {
            track.Move(1f / fps);
        }

        Assert.Equal(stretch, track.shadowTrans!.LocalScale.X, 3);
        // The tip moves out with the stretch: 3 units to the monster × 1.2 = 3.6.
        Assert.Equal(3f * stretch, track.tip!.LocalPosition.X, 3);
    }

    [Fact]
    public void Devil_fire_circles_the_role_on_a_widening_spiral_and_follows_it()
    {
        var w = _w.Give(BulletType.DevilFire);
        var bullet = _w.Emit(BulletType.DevilFire)!;
        _w.Seconds(1f);
        var c = WeaponWorld.RoleCenter;
        float r = Vector2.Distance(new Vector2(c.X, c.Y), bullet.Transform.Position2D);
        Assert.Equal(1f + (w.FSpeed * 1f * 0.2f), r, 1);

        _w.B.PlaceRole(10f, 0f);
        _w.Frames(1);
        c = WeaponWorld.RoleCenter;
        // One frame is enough to follow. A flame left circling the old place would be about ten
        // units away.
        Assert.InRange(Vector2.Distance(new Vector2(c.X, c.Y), bullet.Transform.Position2D), 1f, 2f);
    }
}
