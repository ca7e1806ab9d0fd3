using Quillmark;

namespace Vorn;

/// <summary>
/// A 64-bit digest of the battle as it stands: the run clock, kills and wave, the hero (place, health, level,
/// experience), every living monster's place, the counts of drops and shots, and the draws taken from the run's
/// random stream. Two runs that agree on it at a step have, to every practical purpose, played the same. Reads
/// floats by their bits, so it is exact, and allocates nothing.
/// </summary>
public static class BattleStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Compute()
    {
        ulong h = Offset;
        if (LevelManager.Instance is { } level)
        {
            h = Mix(h, BitConverter.SingleToUInt32Bits(level.LevelRunTime));
            h = Mix(h, (uint)level.MonsterKillNum);
            h = Mix(h, (uint)level.CurWaveNum);
        }

        if (RoleManager.Instance?.roleController is { IsDestroyed: false } role)
        {
            var p = role.Transform.Position;
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
        }

        var data = DataMng.Instance.RoleData;
        h = Mix(h, (uint)data.hp);
        h = Mix(h, (uint)data.level);
        h = Mix(h, (uint)data.exp);

        if (MonsterManager.Instance is { } monsters)
        {
            var live = monsters.MonstersActive;
            h = Mix(h, (uint)live.Length);
            for (int i = 0; i < live.Length; i++)
            {
                var c = live[i].CenterPosition;
                h = Mix(h, BitConverter.SingleToUInt32Bits(c.X));
                h = Mix(h, BitConverter.SingleToUInt32Bits(c.Y));
            }
        }

        h = Mix(h, (uint)(FallItemManager.Instance?.ItemCount ?? 0));
        if (BulletManager.Instance is { } bullets)
        {
            h = Mix(h, (uint)bullets.LiveCount);
            h = Mix(h, (uint)bullets.MonsterLiveCount);
        }

        long draws = GameRandom.Draws;
        h = Mix(h, (uint)draws);
        h = Mix(h, (uint)(draws >> 32));
        return h;
    }

    private static ulong Mix(ulong h, uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (v >> (i * 8)) & 0xFF;
            h *= Prime;
        }

        return h;
    }
}
