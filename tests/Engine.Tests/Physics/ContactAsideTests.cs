/*
 * Plays listeners that put contacts aside or switch a collider's listening off against listeners
 * that hear everything, on a headless engine. The seeded test calls Play twice on one engine,
 * first plain and then sparing, and compares the hit logs that the shots write from inside their
 * trigger reports. The remaining tests place two or three circles with Listener and Silent, run a
 * few frames, and compare the logged reports with a written list. Time moves only through the
 * engine's Frames, so each change to a transform or collider has to come before the frame meant to
 * see it.
 */
using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Physics;

/// <summary>
/// Contacts put aside and colliders that stop listening: listeners that use them act on exactly the contacts, in the
/// same order, as listeners that hear everything and ignore what they cannot use, while hearing far less.
/// </summary>
[Collection("engine")]
public sealed class ContactAsideTests : IDisposable
{
    /// <summary>
    /// Seconds of scaled game time; at 60 steps a second this is 15 steps.
    /// </summary>
    private const float Cooldown = 0.25f;

    // The frame of the run being played, from its start.
    private static int Frame;
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// A shot's hit rule: once per monster on its begin ("once"), or on a stay whenever a monster's cooldown is up
    /// ("interval"), at most <see cref="Cap"/> hits in all. Every hit is written to the shared log. With
    /// <see cref="Sparing"/> it puts aside what it cannot use and stops listening past its cap.
    /// </summary>
    private sealed class Shot : Component, ITriggerListener
    {
        public bool Interval;
        public bool Sparing;
        public int Cap;
        /// <summary>
        /// Play sets this before the first frame. All shots of a run share one list, so its order
        /// is the order of hits across shots, not only within one.
        /// </summary>
        public List<string> Hits = null!;
        public int Reports;
        /// <summary>
        /// Game time of the last hit by monster name. A once-only shot uses just the presence of
        /// the key, so a monster that leaves and comes back is not hit again.
        /// </summary>
        private readonly Dictionary<string, double> _last = new();
        private int _hits;

        public bool HearsStays => Interval;

        public void OnTriggerEnter2D(Collider2D other)
        {
            Reports++;
            // An interval shot leaves its first hit to the stay, which arrives in the same step as
            // the begin. Putting the contact aside here would cost it that stay.
            if (Interval)
            {
                return;
            }

            if (_hits < Cap && _last.TryAdd(other.Name, Time.ScaledTimeSeconds))
            {
                Hit(other);
            }

            if (Sparing)
            {
                Physics2D.PutContactAside(float.PositiveInfinity);
            }
        }

        public void OnTriggerStay2D(Collider2D other)
        {
            Reports++;
            double now = Time.ScaledTimeSeconds;
            // Step times are sums of rounded fractions, so the fifteenth step can fall a hair
            // short of 0.25 s; the tolerance keeps the hit from slipping to the sixteenth.
            if (_hits < Cap && (!_last.TryGetValue(other.Name, out double at) || now - at >= Cooldown - 1e-6))
            {
                _last[other.Name] = now;
                Hit(other);
            }

            if (Sparing && _last.TryGetValue(other.Name, out double last))
            {
                // Asks for silence only for the rest of the cooldown, less 2 ms so that rounding
                // cannot swallow the step on which the hit is due. Right after a hit that is 0.248
                // s: step 14 (0.233 s) is still silent and step 15 (0.25 s) is heard.
                Physics2D.PutContactAside((float)(Cooldown - (now - last)) - 0.002f);
            }
        }

        public void OnTriggerExit2D(Collider2D other) => Reports++;

        private void Hit(Collider2D other)
        {
            Hits.Add($"{Frame}:{Name}>{other.Name}");
            // The equality holds on one hit only, the one that reaches the cap, so listening is
            // switched off once.
            if (++_hits == Cap && Sparing)
            {
                GetComponent<Collider2D>()!.Listening = false;
            }
        }
    }

    /// <summary>
    /// Plays 240 frames of 30 shots among 120 monsters. Every random draw must stay independent of
    /// the sparing flag: one extra draw in either run would shift all later positions and make the
    /// two logs incomparable.
    /// </summary>
    private (List<string> Hits, int Reports) Play(int seed, bool sparing)
    {
        // Leaves only shot-with-monster pairs, as neither layer touches its own kind.
        Physics2D.SetLayerCollision(1, 1, false);
        Physics2D.SetLayerCollision(2, 2, false);
        var rng = new Random(seed);
        var hits = new List<string>();
        var monsters = new List<GameObject>();
        var shots = new List<Shot>();
        for (int i = 0; i < 120; i++)
        {
            var m = new GameObject($"m{i}") { Layer = 1 };
            m.Transform.LocalPosition = new Vector3((float)rng.NextDouble() * 12f, (float)rng.NextDouble() * 12f, 0f);
            m.AddComponent(new CircleCollider2D { Radius = 0.4f });
            monsters.Add(m);
        }

        for (int i = 0; i < 30; i++)
        {
            var s = new GameObject($"s{i}") { Layer = 2 };
            s.Transform.LocalPosition = new Vector3((float)rng.NextDouble() * 12f, (float)rng.NextDouble() * 12f, 0f);
            s.AddComponent(new CircleCollider2D { Radius = 0.5f + ((float)rng.NextDouble() * 1.5f) });
            var shot = s.AddComponent<Shot>();
            // Parity picks the rule and divisibility by three the cap, so all four mixes occur:
            // shot 0 is interval with 1000, shot 1 once with 4, shot 2 interval with 5, shot 3
            // once with 1000.
            shot.Interval = i % 2 == 0;
            shot.Cap = i % 3 == 0 ? 1_000 : 3 + (i % 7);
            shot.Sparing = sparing;
            shot.Hits = hits;
            shots.Add(shot);
        }

        for (int f = 0; f < 240; f++)
        {
            // Restarts from zero in each run, which lets log lines of two runs on the same engine
            // be equal.
            Frame = f;
            // Monsters wander; a few leave and come back (a pool's round trip) while touching.
            foreach (var m in monsters)
            {
                var p = m.Transform.LocalPosition;
                m.Transform.LocalPosition = p + new Vector3(((float)rng.NextDouble() - 0.5f) * 0.3f, ((float)rng.NextDouble() - 0.5f) * 0.3f, 0f);
            }

            var gone = monsters[rng.Next(monsters.Count)];
            gone.SetActive(false);
            gone.SetActive(true);
            foreach (var shot in shots)
            {
                var t = shot.Transform;
                t.LocalPosition += new Vector3(((float)rng.NextDouble() - 0.5f) * 0.4f, ((float)rng.NextDouble() - 0.5f) * 0.4f, 0f);
            }

            _engine.Frames(1);
        }

        // Summed before the teardown, so that ends caused by destroying the objects do not count.
        int reports = shots.Sum(s => s.Reports);
        foreach (var go in monsters)
        {
            GameObject.Destroy(go);
        }

        foreach (var s in shots)
        {
            GameObject.Destroy(s.GameObject);
        }

        // Destruction waits for the end of a frame; without this one the next run would start
        // among the old objects.
        _engine.Frames(1);
        return (hits, reports);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Shots_that_put_aside_what_they_cannot_use_hit_the_same_monsters_in_the_same_order(int seed)
    {
        var (plain, plainReports) = Play(seed, sparing: false);
        var (sparing, sparingReports) = Play(seed, sparing: true);

        // Two empty logs would be equal as well, so the comparison means something only with
        // enough hits.
        Assert.True(plain.Count > 200, $"only {plain.Count} hits: the fixture meets too few monsters");
        Assert.Equal(plain, sparing);
        // Sparing shots must hear less than half: against 1000 plain reports, 499 pass and 500
        // fail.
        Assert.True(sparingReports * 2 < plainReports, $"sparing shots heard {sparingReports} reports, plain ones {plainReports}");
    }

    /// <summary>
    /// Builds a circle of radius 0.5 with a logging listener, so two of these overlap when their
    /// centres are less than 1 apart. The callback runs inside the report, where putting aside
    /// applies to the contact being told.
    /// </summary>
    private static (GameObject Go, List<string> Log) Listener(string name, float x, Action<string>? onReport = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        go.AddComponent(new CircleCollider2D { Radius = 0.5f });
        var log = new List<string>();
        go.AddComponent(new Probe(log, onReport));
        return (go, log);
    }

    private sealed class Probe(List<string> log, Action<string>? onReport) : Component, ITriggerListener
    {
        public void OnTriggerEnter2D(Collider2D other) => Note("Enter", other);

        public void OnTriggerStay2D(Collider2D other) => Note("Stay", other);

        public void OnTriggerExit2D(Collider2D other) => Note("Exit", other);

        private void Note(string kind, Collider2D other)
        {
            log.Add($"{Time.FrameCount}:{kind}:{other.Name}");
            onReport?.Invoke(kind);
        }
    }

    /// <summary>
    /// The same circle without a listener: its contacts are kept only while the other side listens.
    /// </summary>
    private static GameObject Silent(string name, float x)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        go.AddComponent(new CircleCollider2D { Radius = 0.5f });
        return go;
    }

    [Fact]
    public void A_contact_put_aside_for_good_tells_no_stay_nor_end_and_begins_anew_after_parting()
    {
        var (a, log) = Listener("a", 0f, kind =>
        {
            if (kind == "Enter")
            {
                Physics2D.PutContactAside(float.PositiveInfinity);
            }
        });
        var m = Silent("m", 0.5f);
        _engine.Frames(5);
        Assert.Equal(["Enter:m"], log.Select(Strip));

        // Parting ends it without a word; meeting again begins it again, and a disable ends it quietly too.
        m.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        _engine.Frames(2);
        m.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        _engine.Frames(2);
        m.SetActive(false);
        m.SetActive(true);
        _engine.Frames(1);
        // The move away between the first two begins tells no end, whereas switching the object
        // off does tell one, even with the contact put aside.
        Assert.Equal(["Enter:m", "Enter:m", "Exit:m", "Enter:m"], log.Select(Strip));
        _ = a;
    }

    [Fact]
    public void A_contact_put_aside_for_a_while_tells_its_stays_again_when_the_time_is_up_and_its_end_after()
    {
        int asides = 3;
        var (_, log) = Listener("a", 0f, kind =>
        {
            // The count drops on stays only. The stays at steps 0, 6 and 12 use it up, so after
            // the second meeting nothing is put aside and the contact is in hearing when it ends.
            if (kind == "Stay" && asides-- > 0)
            {
                Physics2D.PutContactAside(0.1f);
            }
        });
        var m = Silent("m", 0.5f);
        _engine.Frames(13);

        // Stays at steps 0, 6 and 12 (0.1 s is six steps); parting while aside tells no end.
        Assert.Equal(3, log.Count(l => l.Contains(":Stay:", StringComparison.Ordinal)));
        m.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        _engine.Frames(1);
        Assert.DoesNotContain(log, l => l.Contains("Exit", StringComparison.Ordinal));

        // Met again and put aside once more, then left once that time is up: the end is told.
        m.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        _engine.Frames(8);
        m.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        _engine.Frames(1);
        Assert.Contains(log, l => l.Contains("Exit", StringComparison.Ordinal));
    }

    [Fact]
    public void The_other_side_of_a_contact_put_aside_still_hears_all_of_it()
    {
        var (_, aLog) = Listener("a", 0f, kind =>
        {
            if (kind == "Enter")
            {
                Physics2D.PutContactAside(float.PositiveInfinity);
            }
        });
        var (b, bLog) = Listener("b", 0.5f);
        _engine.Frames(3);
        b.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        _engine.Frames(1);
        Assert.Equal(["Enter:b"], aLog.Select(Strip));
        // Putting aside belongs to one side: b hears a stay in each of the three steps and then
        // the end, while a has only its begin.
        Assert.Equal(["Enter:a", "Stay:a", "Stay:a", "Stay:a", "Exit:a"], bLog.Select(Strip));
    }

    [Fact]
    public void A_collider_that_stops_listening_hears_nothing_keeps_no_silent_contact_and_hears_them_begin_when_it_listens_again()
    {
        var (a, log) = Listener("a", 0f);
        Silent("m", 0.5f);
        var (_, bLog) = Listener("b", -0.5f);
        _engine.Frames(2);
        // The pairs are a with m and a with b. The circles m and b stand exactly 1 apart, and
        // touching edges do not overlap.
        Assert.Equal(2, Physics2D.ContactCount);

        // From the next step: no reports to it, its contact with the silent one is gone, the listening one's goes on.
        var collider = a.GetComponent<CircleCollider2D>()!;
        collider.Listening = false;
        log.Clear();
        bLog.Clear();
        _engine.Frames(3);
        Assert.Empty(log);
        Assert.Equal(1, Physics2D.ContactCount);
        Assert.Equal(["Stay:a", "Stay:a", "Stay:a"], bLog.Select(Strip));

        collider.Listening = true;
        _engine.Frames(1);
        // The contact with m was dropped and so begins anew; the one with b was kept alive by b's
        // listener and simply goes on. Sorting makes the check independent of the order of pairs
        // within the step.
        Assert.Equal(["Enter:m", "Stay:b", "Stay:m"], log.Select(Strip).Order(StringComparer.Ordinal));
        Assert.Equal(2, Physics2D.ContactCount);
    }

    /// <summary>
    /// Drops the frame number: "12:Enter:m" becomes "Enter:m".
    /// </summary>
    private static string Strip(string line) => line[(line.IndexOf(':') + 1)..];
}
