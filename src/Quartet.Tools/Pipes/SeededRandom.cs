namespace Quartet.Tools.Pipes;

/// <summary>
/// SplitMix64: the same numbers from the same seed on every runtime, which the committed maps
/// rely on (System.Random makes no such promise across versions).
/// </summary>
public sealed class SeededRandom(int seed)
{
    private ulong _state = (ulong)(uint)seed;

    public ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [0, count).</summary>
    public int Below(int count)
    {
        if (count <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "needs at least one choice");
        }

        return (int)(NextBits() % (ulong)count);
    }

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Below(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
