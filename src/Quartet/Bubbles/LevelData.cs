namespace Quartet.Bubbles;

/// <summary>One level: a character per cell, row by row from the top; '-' marks an empty cell.</summary>
public sealed class LevelData
{
    public readonly char[,] data = NewEmpty();

    /// <summary>Why the level cannot be played (its first broken line), or null.</summary>
    public string? error;

    private static char[,] NewEmpty()
    {
        var cells = new char[G.rows, G.cols];
        for (int r = 0; r < G.rows; r++)
        {
            for (int c = 0; c < G.cols; c++)
            {
                cells[r, c] = '-';
            }
        }

        return cells;
    }

    /// <summary>The colour a cell's character asks for: -1 empty, 1 to 8 fixed, 0 random.</summary>
    public static int ColourOf(char ch) => ch == '-' ? -1 : ch is >= '0' and <= '7' ? ch - 47 : 0;
}
