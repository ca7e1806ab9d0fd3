/*
 * Answers the bot's questions about the running battle by reading the managers afresh at each
 * call, so no answer is carried over from an earlier one. The monster and shot queries fill spans
 * the caller owns and return a count; only entries below that count were written by the call. When
 * a manager is absent, the queries report nothing near, no kills or no coming shot. The hero's
 * health and speed come from the role data, which must exist before they are read.
 */
using System.Numerics;

namespace Vorn;

/// <summary>The bot's view of the battle: the monster index, the drops lying in the world, the monster shots in flight and the hero's weapon clocks.</summary>
public sealed class BattleSenses : IBotSenses
{
    /// <summary>
    /// Scratch space reused by each monster query, so a search allocates nothing; its length also
    /// caps an answer at 64 monsters.
    /// </summary>
    private readonly MonsterBase[] _found = new MonsterBase[64];

    /// <summary>
    /// With an empty body span the size branch is never entered, so only positions are written.
    /// </summary>
    public int NearbyMonsters(Vector2 at, float radius, Span<Vector2> into) => NearbyMonsters(at, radius, into, Span<float>.Empty);

    public int NearbyMonsters(Vector2 at, float radius, Span<Vector2> into, Span<float> body)
    {
        var monsters = MonsterManager.Instance;
        if (monsters is null)
        {
            return 0;
        }

        // The search is limited to what both buffers hold, so the writes below cannot run past the
        // caller's span: room for 100 still asks for 64, room for 8 asks for 8. The radius is
        // applied afterwards and can only shorten the result.
        int want = Math.Min(into.Length, _found.Length);
        int got = monsters.FindNearestMosnter(new Vector3(at, 0f), _found.AsSpan(0, want));
        int n = 0;
        float r2 = radius * radius;
        for (int i = 0; i < got; i++)
        {
            var p = _found[i].CenterPosition;
            if (Vector2.DistanceSquared(p, at) <= r2)
            {
                // The body span may be shorter than the position span; monsters beyond its end get
                // a position but no size.
                if (n < body.Length)
                {
                    // The scale's sign is dropped so a mirrored monster keeps a positive size:
                    // radius 0.5 at X scale -2 gives 1.
                    body[n] = _found[i]._collider is Vorn.Engine.Physics.CircleCollider2D c
                        ? c.Radius * MathF.Abs(_found[i].Transform.LocalScale.X)
                        : BattleBot.UsualBody;
                }

                into[n++] = p;
            }
        }

        return n;
    }

    public bool NearestPickup(Vector2 at, float radius, out Vector2 where)
    {
        where = default;
        return FallItemManager.Instance is { } drops && drops.NearestLying(at, radius, out where);
    }

    public int NearbyPickups(Vector2 at, float radius, Span<Vector2> into) =>
        FallItemManager.Instance is { } drops ? drops.LyingWithin(at, radius, into) : 0;

    public int NearbyShots(Vector2 at, float radius, Span<Vector2> where, Span<Vector2> velocity)
    {
        if (BulletManager.Instance is not { } bullets)
        {
            return 0;
        }

        var live = bullets.MonsterLive;
        float r2 = radius * radius;
        int n = 0;
        // Position and velocity share an index, so the shorter span sets the limit.
        int room = Math.Min(where.Length, velocity.Length);
        for (int i = 0; i < live.Length && n < room; i++)
        {
            var shot = live[i];
            if (!shot.IsFlying)
            {
                continue;
            }

            ref var flight = ref bullets.FlightAt(shot.ListSlot);
            if (flight.Spent || flight.Stopping || Vector2.DistanceSquared(flight.At, at) > r2)
            {
                continue;
            }

            where[n] = flight.At;
            velocity[n] = flight.Velocity;
            n++;
        }

        return n;
    }

    /// <summary>Kinds whose bullets leave along the hero's facing.</summary>
    public static bool FiresAlongFacing(BulletType kind) => kind is BulletType.SwordSlash or BulletType.Arrow or BulletType.FrostRay;

    public float NextAimedShot
    {
        get
        {
            var logic = RoleManager.Instance?.roleLogic;
            if (logic is null)
            {
                return float.PositiveInfinity;
            }

            float soonest = float.PositiveInfinity;
            var held = logic.bulletsInfo;
            for (int i = 0; i < held.Count; i++)
            {
                if (!FiresAlongFacing(held[i].type) || held[i].spawner is not BulletSpawner spawner)
                {
                    continue;
                }

                // A shot already pending cannot be beaten by another weapon, so the search ends
                // here.
                if (spawner.PendingCount > 0)
                {
                    return 0f;
                }

                float interval = spawner.GetTrackIntervalTime();
                if (interval > 0f)
                {
                    // Interval 1.2 with the clock at 0.9 leaves 0.3; an overrun clock counts as 0.
                    // Infinity remains if no weapon qualifies.
                    soonest = MathF.Min(soonest, MathF.Max(0f, interval - spawner.time));
                }
            }

            return soonest;
        }
    }

    public int Kills => LevelManager.Instance?.MonsterKillNum ?? 0;

    /// <summary>
    /// The room between bodies within which a weapon of the kind lands on a monster near the hero: most reach a
    /// crowd's edge a couple of units off, the flames circle close round the hero and the aura is its own size.
    /// </summary>
    public static float EngageRoomOf(BulletType kind, float scale) => kind switch
    {
        BulletType.DevilFire => 1.2f,
        BulletType.FearEddy => MathF.Max(BattleBot.EngageGap, (1.4f * scale) - 0.9f),
        _ => BattleBot.EngageGap,
    };

    public float EngageRoom
    {
        get
        {
            var held = RoleManager.Instance?.roleLogic?.bulletsInfo;
            if (held is null || held.Count == 0)
            {
                return BattleBot.EngageGap;
            }

            // The hero's own weapon, the first it holds, does most of the killing in a run's first minutes.
            var first = held[0];
            // A weapon without bullet data counts as scale 1.
            return EngageRoomOf(first.type, DataMng.Instance.RoleData.GetBullet(first.type)?.FScale ?? 1f);
        }
    }

    public float HeroHealth
    {
        get
        {
            var data = DataMng.Instance.RoleData;
            int max = data.GetCurMaxHp();
            // The cast comes before the division, so 30 of 120 gives 0.25 rather than 0. A maximum
            // of zero reads as full health.
            return max > 0 ? Math.Clamp((float)data.GetCurHp() / max, 0f, 1f) : 1f;
        }
    }

    public float HeroSpeed
    {
        get
        {
            var data = DataMng.Instance.RoleData;
            // The rate is a fraction added to one: speed 4 at rate 0.25 gives 5 before the
            // controller's scale.
            return data.speed * (1f + data.speedRate) * RoleController.SpeedScale;
        }
    }
}
