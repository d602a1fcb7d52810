using System.Globalization;
using System.Text;

namespace Quartet.Pipes;

/// <summary>
/// The map text format: rows split at LF only, top row first; each code is followed by one
/// separator, so the column count is the first row's length / 2. Grids are indexed [x, y], y = 0 at the bottom.
/// </summary>
public static class PipeMap
{
    private const NumberStyles CodeStyle =
        NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    /// <summary>Far beyond any map that fits the screen; a longer text is refused before it is split.</summary>
    public const int MaxTextChars = 64 * 1024;

    /// <summary>The most columns, and the most rows, a map may have.</summary>
    public const int MaxSide = 64;

    /// <summary>Reads a map text into a new grid; on failure the grid is null and the reason says why.</summary>
    public static bool TryParse(string? text, out int[,]? map, out string reason)
    {
        map = null;
        if (string.IsNullOrEmpty(text))
        {
            reason = "the map text is empty";
            return false;
        }

        if (text.Length > MaxTextChars)
        {
            reason = $"the map text is {text.Length} characters long, more than {MaxTextChars}";
            return false;
        }

        int rows = text.AsSpan().Count('\n') + 1;
        int firstEnd = text.IndexOf('\n');
        int columns = (firstEnd < 0 ? text.Length : firstEnd) / 2;
        if (columns < 1)
        {
            reason = $"the first row \"{Printable(text[..(firstEnd < 0 ? text.Length : firstEnd)])}\" is too short to hold a column";
            return false;
        }

        if (columns > MaxSide || rows > MaxSide)
        {
            reason = $"the map is {columns} by {rows} cells, more than {MaxSide} by {MaxSide}";
            return false;
        }

        string[] lines = text.Split('\n');
        int firstValues = ValueCount(lines[0].Split(','));
        var grid = new int[columns, rows];
        for (int i = 0; i < rows; i++)
        {
            string[] pieces = lines[i].Split(',');
            if (pieces.Length < columns)
            {
                reason = $"row {i + 1} has {pieces.Length} values, {columns} needed";
                return false;
            }


            int y = rows - 1 - i;
            for (int x = 0; x < columns; x++)
            {
                if (!int.TryParse(pieces[x], CodeStyle, CultureInfo.InvariantCulture, out int code))
                {
                    reason = $"row {i + 1}, value {x + 1} \"{Printable(pieces[x])}\" is not a number";
                    return false;
                }

                grid[x, y] = code;
            }

            // A row missing a value (or with one too many) would silently narrow or shift the board.
            int values = ValueCount(pieces);
            if (values != firstValues)
            {
                reason = $"row {i + 1} has {values} values, the first row {firstValues}";
                return false;
            }
        }

        map = grid;
        reason = "";
        return true;
    }

    /// <summary>
    /// Writes a grid in the shipped form: every code followed by a comma (the first row's trailing
    /// comma is what makes the last column count), rows joined by LF, no final line feed.
    /// </summary>
    public static string Format(int[,] map)
    {
        int columns = map.GetLength(0);
        int rows = map.GetLength(1);
        var text = new StringBuilder(rows * ((columns * 2) + 1));
        for (int y = rows - 1; y >= 0; y--)
        {
            for (int x = 0; x < columns; x++)
            {
                int code = map[x, y];
                if (code is < 0 or > 9)
                {
                    throw new ArgumentException($"code {code} at ({x}, {y}) does not fit the one-digit map format", nameof(map));
                }

                text.Append((char)('0' + code)).Append(',');
            }

            if (y > 0)
            {
                text.Append('\n');
            }
        }

        return text.ToString();
    }

    // Keeps a logged reason on one readable line whatever the broken text holds.
    /// <summary>The values of a row: its pieces, less the empty one a trailing separator leaves.</summary>
    private static int ValueCount(string[] pieces) =>
        pieces.Length > 1 && string.IsNullOrWhiteSpace(pieces[^1]) ? pieces.Length - 1 : pieces.Length;

    private static string Printable(string s)
    {
        string shown = s.Length > 20 ? s[..20] + "…" : s;
        return shown.Replace("\r", "\\r").Replace("\t", "\\t");
    }
}
