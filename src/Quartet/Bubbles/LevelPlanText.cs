using System.Globalization;

namespace Quartet.Bubbles;

/// <summary>Reads the bot's shots per level from the level plan ("level,seed,colours,rows,shape,botShots" lines).</summary>
public static class LevelPlanText
{
    /// <summary>The bot's shots by level number; 0 where the plan has no good line for a level.</summary>
    public static int[] BotShots(string? text)
    {
        var shots = new List<int>();
        var reader = new LineReader(text ?? "");
        while (reader.ReadLine() is { } line)
        {
            string[] f = line.Split(',');
            if (line.StartsWith('#') || f.Length < 6
                || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                || !int.TryParse(f[5], NumberStyles.None, CultureInfo.InvariantCulture, out int bot)
                || level > 10_000)
            {
                continue;
            }

            while (shots.Count <= level)
            {
                shots.Add(0);
            }

            shots[level] = bot;
        }

        return [.. shots];
    }
}
