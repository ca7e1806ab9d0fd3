namespace Quillmark;

public static class RandomHelper
{
    /// <summary>
    /// A weighted choice of <paramref name="count"/> distinct positions of <paramref name="list"/>, whose items are
    /// the weights: heavier positions tend to come first, zero weights come last. A seed of -1 draws a fresh seed.
    /// A missing list, a count of 0 or less, or a list shorter than the count is returned as it is.
    /// </summary>
    public static List<int> GetRandomList(List<int> list, int count, int seed)
    {
        if (list is null || count <= 0 || list.Count < count)
        {
            return list!;
        }

        long total = 0;
        for (int i = 0; i < list.Count; i++)
        {
            total += list[i];
        }

        if (seed == -1)
        {
            seed = GetRandomSeed();
        }

        var rng = new System.Random(seed);
        // Negative weights are a data error; they must not make the draw throw.
        int drawUpper = (int)Math.Clamp(total, 1, int.MaxValue);
        var scored = new (int Position, long Score)[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            int weight = list[i];
            scored[i] = (i, weight == 0 ? 0 : weight + (long)rng.Next(0, drawUpper) + 1);
        }

        // Ties keep position order so a seed always gives the same answer.
        Array.Sort(scored, static (a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Position.CompareTo(b.Position));
        var result = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            result.Add(scored[i].Position);
        }

        return result;
    }

    /// <summary>A seed for other generators; see <see cref="GameRandom.NextSeed"/>.</summary>
    public static int GetRandomSeed() => GameRandom.NextSeed();
}
