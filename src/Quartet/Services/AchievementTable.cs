namespace Quartet.Services;

/// <summary>The thresholds of the achievements, per stored counter, and the names made from them.</summary>
public static class AchievementTable
{
    public const string ScoreKey = "score";
    public const string LevelKey = "level";

    public static readonly IReadOnlyList<int> Score = BuildScore();

    public static readonly IReadOnlyList<int> Level = [25, 50, 75, 100, 150, 200, 250, 300, 350, 400, 500, 1000, 1500, 2000, 2500, 3000];

    /// <summary>The thresholds of the five destroyed-object counters.</summary>
    public static readonly IReadOnlyList<int> Destroyed = [5, 10, 15, 25, 50, 75, 100, 150, 250, 500, 750, 1000, 2500, 5000, 7500, 10000];

    /// <summary>The threshold written in decimal, a space and the suffix, when the table holds it; else "".</summary>
    public static string Name(IReadOnlyList<int> table, int threshold, string suffix)
    {
        for (int i = 0; i < table.Count; i++)
        {
            if (table[i] == threshold)
            {
                return threshold.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + suffix;
            }
        }

        return "";
    }

    /// <summary>The achievements this app's game services hold: every score name, then every level name.</summary>
    public static IReadOnlyList<(string Name, string Key, int Threshold)> Known { get; } = BuildKnown();

    /// <summary>The scene's list for the unlocker: every score and level threshold, ascending.</summary>
    public static ScoreAchievement[] SceneList()
    {
        var all = new SortedSet<int>(Score);
        all.UnionWith(Level);
        return all.Select(t => new ScoreAchievement(t.ToString(System.Globalization.CultureInfo.InvariantCulture), t)).ToArray();
    }

    private static int[] BuildScore()
    {
        var list = new List<int> { 50000 };
        for (int h = 100000; h <= 2900000; h += 100000)
        {
            list.Add(h);
            list.Add(h + 50000);
            list.Add(h + 75000);
        }

        list.AddRange([3000000, 5000000, 7000000, 10000000]);
        return list.ToArray();
    }

    private static (string, string, int)[] BuildKnown()
    {
        var known = new List<(string, string, int)>();
        foreach (int t in Score)
        {
            known.Add((Name(Score, t, "SCORE"), ScoreKey, t));
        }

        foreach (int t in Level)
        {
            known.Add((Name(Level, t, "LEVEL"), LevelKey, t));
        }

        return known.ToArray();
    }
}
