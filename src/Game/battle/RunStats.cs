using System.Numerics;
using Vorn.Engine;

namespace Vorn;

/// <summary>One damage number to show: how much, whether it was a critical hit, and where in the world.</summary>
public struct DamageHit
{
    public int Amount;
    public bool Critical;
    public Vector2 WorldPosition;
}

/// <summary>
/// The run's figures for the HUD, the pause window and the result windows: damage dealt by each weapon kind, damage
/// taken from each monster kind (with when, for "what hurt me lately"), and the damage numbers waiting to be shown.
/// Fixed-size storage, so recording a hit allocates nothing. Cleared when a run is cleared.
/// </summary>
public static class RunStats
{
    /// <summary>How many damage numbers can wait for the HUD; older ones are dropped when it fills.</summary>
    public const int HitCapacity = 512;

    /// <summary>How many recent hits on the hero are kept for the fail window's "what hurt you" list.</summary>
    public const int HurtCapacity = 1024;

    private static readonly long[] WeaponDamage = new long[16];
    private static readonly DamageHit[] Hits = new DamageHit[HitCapacity];
    private static int _hitStart;
    private static int _hitCount;

    private static readonly (int MonsterId, int Amount, float Time)[] Hurts = new (int, int, float)[HurtCapacity];
    private static int _hurtNext;
    private static int _hurtCount;

    static RunStats() => EngineReset.Register(Clear);

    /// <summary>Counts <paramref name="amount"/> of damage dealt by a hero weapon and queues its number when shown.</summary>
    public static void AddWeaponDamage(BulletType kind, int amount, bool critical, Vector2 worldPosition)
    {
        int k = (int)kind;
        if (k > 0 && k < WeaponDamage.Length)
        {
            WeaponDamage[k] += amount;
        }

        QueueHit(amount, critical, worldPosition);
    }

    /// <summary>Queues a damage number without counting it for a weapon (damage from no weapon kind).</summary>
    public static void QueueHit(int amount, bool critical, Vector2 worldPosition)
    {
        int slot = (_hitStart + _hitCount) % HitCapacity;
        Hits[slot] = new DamageHit { Amount = amount, Critical = critical, WorldPosition = worldPosition };
        if (_hitCount < HitCapacity)
        {
            _hitCount++;
        }
        else
        {
            _hitStart = (_hitStart + 1) % HitCapacity;
        }
    }

    /// <summary>Takes the oldest waiting damage number; false when none waits.</summary>
    public static bool TryTakeHit(out DamageHit hit)
    {
        if (_hitCount == 0)
        {
            hit = default;
            return false;
        }

        hit = Hits[_hitStart];
        _hitStart = (_hitStart + 1) % HitCapacity;
        _hitCount--;
        return true;
    }

    /// <summary>Total damage dealt by weapon <paramref name="kind"/> in this run.</summary>
    public static long GetWeaponDamage(BulletType kind)
    {
        int k = (int)kind;
        return k > 0 && k < WeaponDamage.Length ? WeaponDamage[k] : 0;
    }

    /// <summary>Records a hit on the hero by monster <paramref name="monsterId"/> at run time <paramref name="runSeconds"/>.</summary>
    public static void AddHeroDamageTaken(int monsterId, int amount, float runSeconds)
    {
        Hurts[_hurtNext] = (monsterId, amount, runSeconds);
        _hurtNext = (_hurtNext + 1) % HurtCapacity;
        if (_hurtCount < HurtCapacity)
        {
            _hurtCount++;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the monster ids that did the most damage to the hero from
    /// <paramref name="sinceSeconds"/> on, most first (ties: the lower id first); returns how many were written.
    /// </summary>
    public static int TopHurters(float sinceSeconds, Span<(int MonsterId, int Amount)> into)
    {
        int found = 0;
        Span<(int Id, int Amount)> sums = stackalloc (int, int)[64];
        int distinct = 0;
        for (int i = 0; i < _hurtCount; i++)
        {
            var h = Hurts[(_hurtNext - 1 - i + HurtCapacity) % HurtCapacity];
            if (h.Time < sinceSeconds)
            {
                continue;
            }

            int at = -1;
            for (int j = 0; j < distinct; j++)
            {
                if (sums[j].Id == h.MonsterId)
                {
                    at = j;
                    break;
                }
            }

            if (at < 0 && distinct < sums.Length)
            {
                at = distinct++;
                sums[at] = (h.MonsterId, 0);
            }

            if (at >= 0)
            {
                sums[at].Amount += h.Amount;
            }
        }

        for (; found < into.Length && found < distinct; found++)
        {
            int best = -1;
            for (int j = 0; j < distinct; j++)
            {
                if (sums[j].Amount < 0)
                {
                    continue;
                }

                if (best < 0 || sums[j].Amount > sums[best].Amount || (sums[j].Amount == sums[best].Amount && sums[j].Id < sums[best].Id))
                {
                    best = j;
                }
            }

            into[found] = (sums[best].Id, sums[best].Amount);
            sums[best].Amount = -1;
        }

        return found;
    }

    /// <summary>Forgets the run's figures.</summary>
    public static void Clear()
    {
        Array.Clear(WeaponDamage);
        _hitStart = 0;
        _hitCount = 0;
        _hurtNext = 0;
        _hurtCount = 0;
    }
}
