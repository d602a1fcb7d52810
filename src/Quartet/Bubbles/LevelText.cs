namespace Quartet.Bubbles;

/// <summary>Parses the level text: blocks of ten row lines, each followed by one separator line.</summary>
public static class LevelText
{
    /// <summary>
    /// The levels of a text, in order. A row longer than a row of the field stops the parse with a
    /// reason and no levels, so a broken text never lays out half a board.
    /// </summary>
    public static List<LevelData>? Parse(string text, out string? error)
    {
        error = null;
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
                    error = $"line {lineNumber} (level {levels.Count}, row {row}) has {cleaned.Length} cells; a row holds at most {G.cols}";
                    return null;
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
