namespace Quillmark;

/// <summary>A small linear congruential generator whose sequence is fixed by its seed (same on every platform).</summary>
public sealed class Random
{
    public double Seed;

    public Random(int seed)
    {
        Seed = seed;
    }

    /// <summary>The next value in [0, 1).</summary>
    public double rnd()
    {
        Seed = Math.Abs(((Seed * 9301) + 49297) % 233280);
        return Seed / 233280;
    }

    /// <summary>An integer from <paramref name="lower"/> to <paramref name="upper"/>, both ends included.</summary>
    public int Range(int lower, int upper) => lower + (int)Math.Floor(rnd() * (upper - lower + 1));

    /// <summary>Shuffles <paramref name="list"/> in place and returns it.</summary>
    public List<T> Shuffle<T>(List<T> list)
    {
        if (list is null)
        {
            Vorn.Engine.Diagnostics.Log.Error("Random Shuffle: missing list");
            return list!;
        }

        for (int i = 0; i < list.Count; i++)
        {
            int j = Range(i, list.Count - 1);
            (list[i], list[j]) = (list[j], list[i]);
        }

        return list;
    }
}
