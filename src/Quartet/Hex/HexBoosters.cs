using Quartet.Platform.Randomness;

namespace Quartet.Hex;

/// <summary>The two boosters: how many random clears a run makes, how fast, and what a run costs.</summary>
public static class HexBoosters
{
    public const int RubyClears = 26;
    public const int DiamondClears = 6;
    public const float Interval = 0.15f;

    /// <summary>The stored count after a run: one less, never below 0.</summary>
    public static int AfterRun(int stored) => stored > 0 ? stored - 1 : 0;

    /// <summary>The position in the booster list a step draws: 1 to <paramref name="count"/> − 1.</summary>
    public static int Draw(GameRandom random, int count)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Range(1, count);
    }
}
