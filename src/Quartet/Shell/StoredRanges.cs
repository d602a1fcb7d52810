namespace Quartet.Shell;

/// <summary>
/// The ranges the level flow keeps its stored numbers in. A damaged or hand-edited value outside
/// them would lock every map, lose a level at once, overflow a bonus or freeze a countdown.
/// </summary>
public static class StoredRanges
{
    /// <summary>No player reaches this many levels; past it the next level number would overflow.</summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>A day: far beyond any level's time, small enough that its win bonus fits a score.</summary>
    public const float MaxLevelTime = 86_400f;

    /// <summary>Leaves room for the raise after every win.</summary>
    public const int MaxTarget = 1_000_000_000;

    public const float DefaultLevelTime = 100f;

    public const int DefaultTarget = 6000;
}
