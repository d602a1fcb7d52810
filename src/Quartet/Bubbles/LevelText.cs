namespace Quartet.Bubbles;

/// <summary>Parses the level text: blocks of ten row lines, each followed by one separator line.</summary>
public static class LevelText
{
    /// <summary>
    /// The levels of a text, in order. A row longer than a row of the field makes its level
    /// unplayable, with the line and the reason in <see cref="LevelData.error"/>; the block still
    /// takes its place, so every later level keeps its number and plays.
    /// </summary>
    public static List<LevelData> Parse(string text)
    {
        var levels = new List<LevelData>();
        var reader = new LineReader(text);
        int lineNumber = 0;
        while (true)
        {
            var level = new LevelData();
            for (int row = 0; row < G.rowsInData; row++)
            {
                string? line = reader.ReadLine();
                if (line is null)
                {
                    return levels;
                }

                lineNumber++;
                string cleaned = Clean(line);
                if (cleaned.Length > G.cols)
                {
                    // The first broken row names the level's fault; no half of it is laid out.
                    level.error ??= $"line {lineNumber} has {cleaned.Length} cells; a row holds at most {G.cols}";
                    continue;
                }

                for (int i = 0; i < cleaned.Length; i++)
                {
                    level.data[row, i] = cleaned[i];
                }
            }

            levels.Add(level);
            if (reader.ReadLine() is null)
            {
                return levels;
            }

            lineNumber++;
        }
    }

    /// <summary>Trims white space at both ends and drops the spaces inside; other white space stays.</summary>
    public static string Clean(string line) => line.Trim().Replace(" ", "", StringComparison.Ordinal);
}
