using System.Globalization;
using System.Text;
using Quartet.Hex;

namespace Quartet.Tools.Hex;

/// <summary>
/// The hex game's balance in numbers, from its own rules: what a booster run earns, how often the
/// boosters alone reach the first target, and what a player earns in a level's time, by the number
/// of kinds the level's template brings (4 or 5).
/// </summary>
public static class HexBalance
{
    /// <summary>The first level's target and time, as a first run stores them.</summary>
    public const int FirstTarget = 6000;
    public const float FirstLevelTime = 100f;

    /// <summary>A clear locks input for 1 s: a quick player taps about once a second (a little over, to find the group).</summary>
    public const float SecondsPerTap = 1.1f;

    /// <summary>Uses of each booster a first run is given.</summary>
    public const int FirstRunUses = 5;

    /// <summary>Points of one run of a booster (26 ruby or 6 diamond random clears) on a fresh tube.</summary>
    public static int BoosterRun(int kinds, int clears, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var arena = new HexArenaModel(kinds, random);
        return Run(arena, clears, random);
    }

    /// <summary>Points of every use a first run has (five rubies, five diamonds), one after another on one tube.</summary>
    public static int AllBoosters(int kinds, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var arena = new HexArenaModel(kinds, random);
        int points = 0;
        for (int i = 0; i < FirstRunUses; i++)
        {
            points += Run(arena, HexBoosters.RubyClears, random) + Run(arena, HexBoosters.DiamondClears, random);
        }

        return points;
    }

    /// <summary>Points a player makes in a level's time tapping the largest group each time (or any tile at random).</summary>
    public static int Player(int kinds, bool largest, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var arena = new HexArenaModel(kinds, random);
        int taps = (int)(FirstLevelTime / SecondsPerTap);
        int points = 0;
        for (int i = 0; i < taps; i++)
        {
            points += arena.Clear(largest ? arena.Largest().Cell : random.Next(HexArenaModel.Cells));
        }

        return points;
    }

    /// <summary>Seconds a player tapping random tiles needs to reach the first target (taps × the tap pace).</summary>
    public static int SecondsToTarget(int kinds, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var arena = new HexArenaModel(kinds, random);
        int points = 0, taps = 0;
        while (points < FirstTarget)
        {
            points += arena.Clear(random.Next(HexArenaModel.Cells));
            taps++;
        }

        return (int)MathF.Ceiling(taps * SecondsPerTap);
    }

    // A step draws from 1 to the list's length − 1, like the game's.
    private static int Run(HexArenaModel arena, int clears, Random random)
    {
        int points = 0;
        for (int i = 0; i < clears; i++)
        {
            points += arena.Clear(1 + random.Next(HexArenaModel.Cells - 1));
        }

        return points;
    }

    /// <summary>The report printed by "hex simulate": each case's mean, spread and share of runs at the first target.</summary>
    public static string Report(int runs, int seed)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"hex balance: {runs} runs per case, seed {seed}, first target {FirstTarget}, {FirstLevelTime:F0} s\n");
        text.Append("case                                  kinds    mean     p10     p50     p90  >=target\n");
        var templates = HexKinds.Templates.Select(t => t.Length).ToArray();
        foreach (int kinds in templates.Distinct().Order())
        {
            Line(text, "ruby run (26 clears)", kinds, runs, r => BoosterRun(kinds, HexBoosters.RubyClears, r), seed);
            Line(text, "diamond run (6 clears)", kinds, runs, r => BoosterRun(kinds, HexBoosters.DiamondClears, r), seed);
            Line(text, "all boosters (5 ruby + 5 diamond)", kinds, runs, r => AllBoosters(kinds, r), seed);
            Line(text, "player, largest group each tap", kinds, Math.Max(1, runs / 10), r => Player(kinds, true, r), seed);
            Line(text, "player, a random tile each tap", kinds, runs, r => Player(kinds, false, r), seed);
            Line(text, "  seconds to the target, random taps", kinds, runs, r => SecondsToTarget(kinds, r), seed, atTarget: false);
        }

        text.Append(CultureInfo.InvariantCulture, $"templates by kind count: {string.Join(", ", templates.Select((k, i) => $"Tile0{i + 1}:{k}"))}\n");
        return text.ToString();
    }

    private static void Line(StringBuilder text, string name, int kinds, int runs, Func<Random, int> play, int seed, bool atTarget = true)
    {
        var points = new int[runs];
        for (int i = 0; i < runs; i++)
        {
            points[i] = play(new Random(seed + (i * 7919) + (kinds * 104729)));
        }

        Array.Sort(points);
        double mean = points.Average();
        string share = atTarget ? (points.Count(p => p >= FirstTarget) / (double)runs).ToString("P0", CultureInfo.InvariantCulture) : "-";
        text.Append(CultureInfo.InvariantCulture,
            $"{name,-38}{kinds,5}{mean,8:F0}{points[runs / 10],8}{points[runs / 2],8}{points[runs * 9 / 10],8}{share,10}\n");
    }
}
