using System.Numerics;

namespace Vorn;

/// <summary>What the bot sees of a real battle: the living monsters of the monster manager and the drops lying on the ground.</summary>
public sealed class BattleSenses : IBotSenses
{
    public int NearbyMonsters(Vector2 at, float radius, Span<Vector2> into)
    {
        if (MonsterManager.Instance is not { } monsters)
        {
            return 0;
        }

        int n = 0;
        float r2 = radius * radius;
        foreach (var m in monsters.MonstersActive)
        {
            if (n >= into.Length)
            {
                break;
            }

            if (m.bDeath || m.IsDestroyed)
            {
                continue;
            }

            var p = m.Transform.Position;
            var xy = new Vector2(p.X, p.Y);
            if (Vector2.DistanceSquared(xy, at) <= r2)
            {
                into[n++] = xy;
            }
        }

        return n;
    }

    public bool NearestPickup(Vector2 at, float radius, out Vector2 where)
    {
        where = default;
        if (FallItemManager.Instance is not { } drops)
        {
            return false;
        }

        float best = radius * radius;
        bool found = false;
        foreach (int id in drops.FallItemObjectPool.Keys)
        {
            foreach (var item in drops.ItemsOf(id))
            {
                if (item.IsDestroyed)
                {
                    continue;
                }

                var p = item.Transform.Position;
                var xy = new Vector2(p.X, p.Y);
                float d2 = Vector2.DistanceSquared(xy, at);
                if (d2 <= best)
                {
                    best = d2;
                    where = xy;
                    found = true;
                }
            }
        }

        return found;
    }
}
