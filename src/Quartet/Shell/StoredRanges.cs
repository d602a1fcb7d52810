using Quartet.Platform.Logging;
using Quartet.Platform.Storage;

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

    /// <summary>The most stars a pipe map gives.</summary>
    public const int MaxStars = 3;

    // Counts and scores kept as decimal text, and their ranges.
    private static readonly (string Key, int Min, int Max)[] Decimals =
    [
        ("score", 0, int.MaxValue),
        ("lastscoreregistered", 0, int.MaxValue),
        ("level", 0, MaxLevel),
        ("levelMinValueToCross", 0, MaxTarget),
        ("WordsFound", 0, int.MaxValue),
        ("golfBest", 0, int.MaxValue),
    ];

    // Integer keys, by name or by the start of their names.
    private static readonly (string Key, bool Prefix, int Min, int Max)[] Integers =
    [
        ("ruby", false, 0, int.MaxValue),
        ("diamond", false, 0, int.MaxValue),
        ("TotalGems", false, 0, int.MaxValue),
        ("pipeStars_", true, 0, MaxStars),
        ("pipeBest_", true, 0, int.MaxValue),
        ("bubbleBest", true, 0, int.MaxValue),
        ("best:", true, 0, int.MaxValue),
    ];

    /// <summary>
    /// Puts every stored number in its range before any scene reads one, by the one rule of
    /// <see cref="StoredNumbers"/> (nearer end, written back, a log line per key); the save notice
    /// tells the player when any was changed.
    /// </summary>
    public static void ClampAll(ISettingsStore store, ILog log)
    {
        foreach ((string key, int min, int max) in Decimals)
        {
            if (store.HasKey(key))
            {
                store.ReadDecimal(key, min, min, max, log);
            }
        }

        if (store.HasKey("levelTimeToCross") && store.GetFloat("levelTimeToCross") != 0f)
        {
            store.ReadSeconds("levelTimeToCross", DefaultLevelTime, MaxLevelTime, log);
        }

        foreach (string key in store.Keys())
        {
            foreach ((string name, bool prefix, int min, int max) in Integers)
            {
                if (prefix ? key.StartsWith(name, StringComparison.Ordinal) : key == name)
                {
                    store.ReadWhole(key, min, max, log);
                    break;
                }
            }
        }
    }
}
