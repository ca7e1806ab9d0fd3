/*
 * Tests the firing clock of BulletSpawner through Recorder, a subclass that overrides the two
 * spawn hooks and logs their calls instead of making bullets. Held first sets the numbers of a
 * weapon row in the fixture, then hands back a Recorder for that kind, and each test moves it by
 * hand with Step. The last test uses no Recorder: it lets the fixture run a real weapon and
 * follows one bullet from its appearance until it is back in the pool.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Weapons;

/// <summary>The volley clock: when volleys start, when each bullet of a volley appears and which index it receives.</summary>
public sealed class EmitterTests : IDisposable
{
    private readonly WeaponFixture _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>An emitter of a held kind that records (index, seconds since it was made) instead of putting bullets out.</summary>
    private sealed class Recorder(BulletType kind) : BulletSpawner(kind)
    {
        public readonly List<(int Index, float At)> Out = new();
        public bool Refuse;
        public int Volleys;
        private float _clock;

        public void Step(float dt)
        {
            // The clock moves before Update, because SpawnOneGo runs inside Update and must log a
            // time that includes the current frame.
            _clock += dt;
            Update(dt);
        }

        public override bool CheckSpawn()
        {
            // Refused volleys count too, which lets a test tell "asked and refused" from "not
            // asked".
            Volleys++;
            return !Refuse;
        }

        public override GameObject? SpawnOneGo(int spawnIndex)
        {
            Out.Add((spawnIndex, _clock));
            return null;
        }
    }

    private Recorder Held(float cd, float gap, int tracks, int intervalType = 1)
    {
        var w = _w.Give(BulletType.Arrow);
        w.spawnCd = cd;
        w.spawnOnceTime = gap;
        w.trackCount = tracks;
        w.onceIntervalType = intervalType;
        return new Recorder(BulletType.Arrow);
    }

    public static TheoryData<float, int[], float[]> VolleyCases => new()
    {
        // gap between bullets, indices in the order they appear, seconds after the volley starts (frames of 1/100 s)
        { 0.1f, [3, 2, 1], [0.1f, 0.2f, 0.3f] },
        { 0f, [1, 2, 3], [0f, 0f, 0f] },
    };

    [Theory]
    [MemberData(nameof(VolleyCases))]
    public void Bullets_of_a_volley_appear_one_gap_apart_with_indices_counted_from_the_end(float gap, int[] indices, float[] after)
    {
        var r = Held(cd: 1f, gap: gap, tracks: 3);
        // 150 steps of 0.01 s make 1.5 s: past the last bullet, due near 1.3 s, and short of a
        // second volley, which cannot start before 2 s.
        for (int i = 0; i < 150; i++)
        {
            r.Step(0.01f);
        }

        Assert.Equal(indices, r.Out.Select(o => o.Index).ToArray());
        for (int i = 0; i < after.Length; i++)
        {
            // Within one frame: the clock sums hundredths in single precision.
            Assert.InRange(r.Out[i].At, 1f + after[i] - 0.001f, 1f + after[i] + 0.011f);
        }
    }

    [Fact]
    public void A_random_gap_lies_between_half_and_all_of_the_rows_gap()
    {
        var r = Held(cd: 100f, gap: 0.4f, tracks: 1, intervalType: 2);
        for (int i = 0; i < 500; i++)
        {
            float g = r.GetOnceIntervalTime();
            Assert.InRange(g, 0.2f, 0.4f);
        }
    }

    [Fact]
    public void A_refused_volley_waits_a_whole_interval_and_a_short_cooldown_fires_once_per_frame()
    {
        var r = Held(cd: 1f, gap: 0f, tracks: 1);
        r.Refuse = true;
        // The first volley is asked for at 1 s and refused. Nothing is asked at 1.5 s, so a
        // refusal uses up the cooldown; the next volley comes at 2 s and, with a gap of 0, its
        // bullet appears in that same frame.
        r.Step(1f);
        Assert.Equal(1, r.Volleys);
        r.Step(0.5f);
        Assert.Equal(1, r.Volleys);
        r.Refuse = false;
        r.Step(0.5f);
        Assert.Equal(2, r.Volleys);
        Assert.Single(r.Out);

        // A cooldown of 0.1 s (the floor) and 0.25 s frames: one volley per frame, not two.
        _w.Data.bCdRate = 5f;
        r.Out.Clear();
        for (int i = 0; i < 4; i++)
        {
            r.Step(0.25f);
        }

        Assert.Equal(4, r.Out.Count);
    }

    [Fact]
    public void While_paused_neither_the_cooldown_nor_waiting_bullets_move_and_both_go_on_after()
    {
        var r = Held(cd: 1f, gap: 0.3f, tracks: 2);
        // The second step completes the cooldown. With a gap above zero even the first bullet
        // waits, so both are pending.
        r.Step(0.99f);
        r.Step(0.01f);
        Assert.Equal(2, r.PendingCount);
        r.Pause();
        r.Step(5f);
        Assert.Empty(r.Out);
        Assert.Equal(2, r.PendingCount);
        r.Resume();
        r.Step(0.295f);
        // The second bullet is due a further 0.3 s later, so just one is out.
        Assert.Single(r.Out);
        // Release drops the bullet still waiting and ends the cooldown: ten more seconds add
        // nothing.
        r.Release();
        Assert.Equal(0, r.PendingCount);
        r.Step(10f);
        Assert.Single(r.Out);
    }

    [Fact]
    public void Held_weapons_fire_by_themselves_and_their_bullets_come_back_to_the_pool()
    {
        var w = _w.Give(BulletType.Arrow);
        _w.Seconds(w.FCd + 0.2f);
        var flying = _w.Flying(BulletType.Arrow);
        Assert.Equal(w.FTrackCount, flying.Count);
        var first = flying[0];
        // The generation is kept because a pooled object can fly again; a reference with the old
        // number must then read as not alive.
        int generation = first.Generation;

        _w.Seconds(w.FDuration + 0.1f);
        Assert.False(first.Ref with { Generation = generation } is { IsAlive: true });
        Assert.False(first.GameObject.ActiveSelf);
    }
}
