/*
 * Answers the bot's two spatial questions, monsters in range and nearest drop, by querying the
 * live managers on each call and reporting nothing found while a manager is absent.
 */
using System.Numerics;

namespace Vorn;

/// <summary>The bot's view of the battle: the monster index and the drops lying in the world.</summary>
public sealed class BattleSenses : IBotSenses
{
    private readonly MonsterBase[] _found = new MonsterBase[64];

    public int NearbyMonsters(Vector2 at, float radius, Span<Vector2> into)
    {
        var monsters = MonsterManager.Instance;
        if (monsters is null)
        {
            return 0;
        }

        // Capped by both the caller's span and the 64-slot scratch array, so a crowd beyond that
        // is cut off: a span of 100 still asks for 64.
        int want = Math.Min(into.Length, _found.Length);
        int got = monsters.FindNearestMosnter(new Vector3(at, 0f), _found.AsSpan(0, want));
        int n = 0;
        float r2 = radius * radius;
        for (int i = 0; i < got; i++)
        {
            var p = _found[i].CenterPosition;
            // The search takes no radius, so distance is checked here, edge included.
            if (Vector2.DistanceSquared(p, at) <= r2)
            {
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
}
