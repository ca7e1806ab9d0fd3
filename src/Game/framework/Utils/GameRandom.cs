using System.Security.Cryptography;
using Vorn.Engine;

namespace Quillmark;

/// <summary>
/// The process-wide random stream the game draws from (ranges, spawn jitter, random strings). Unseeded it starts
/// from the operating system's random source; <see cref="SetSeed"/> (the command line's "--seed") makes every
/// draw after it repeatable. Main thread only.
/// </summary>
public static class GameRandom
{
    private static System.Random _rng = new(RandomNumberGenerator.GetInt32(int.MaxValue));

    static GameRandom() => EngineReset.Register(Reset);

    /// <summary>The seed given to <see cref="SetSeed"/>, or null while the stream is unseeded.</summary>
    public static int? Seed { get; private set; }

    /// <summary>Draws taken from the stream since it was last seeded (a cheap witness that two runs drew alike).</summary>
    public static long Draws { get; private set; }

    /// <summary>Restarts the stream from <paramref name="seed"/>: the same seed gives the same draws.</summary>
    public static void SetSeed(int seed)
    {
        Seed = seed;
        Draws = 0;
        _rng = new System.Random(seed);
    }

    /// <summary>Looks for "--seed N" among the arguments and applies it; true when one was found and read.</summary>
    public static bool ApplyCommandLine(string[] args)
    {
        if (args is null)
        {
            return false;
        }

        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seed" && int.TryParse(args[i + 1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seed))
            {
                SetSeed(seed);
                return true;
            }
        }

        return false;
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but excluding <paramref name="maxExclusive"/>; equal or reversed bounds give the minimum.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        Draws++;
        return _rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public static float Value
    {
        get
        {
            Draws++;
            return _rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        }
    }

    /// <summary>A float between the bounds, both ends included (bounds in either order).</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A 32-bit value for seeding other generators: from the stream once seeded, else from the OS source.</summary>
    public static int NextSeed()
    {
        if (Seed is null)
        {
            Span<byte> bytes = stackalloc byte[4];
            RandomNumberGenerator.Fill(bytes);
            return System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes);
        }

        Draws++;
        return _rng.Next(int.MinValue, int.MaxValue);
    }

    internal static void Reset()
    {
        Seed = null;
        Draws = 0;
        _rng = new System.Random(RandomNumberGenerator.GetInt32(int.MaxValue));
    }
}
