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

    /// <summary>Reads a map text into a new grid; on failure the grid is null and the reason says why.</summary>
    public static bool TryParse(string? text, out int[,]? map, out string reason)
    {
        map = null;
        if (string.IsNullOrEmpty(text))
        {
            reason = "the map text is empty";
            return false;
        }

        string[] lines = text.Split('\n');
        int rows = lines.Length;
        int columns = lines[0].Length / 2;
        if (columns < 1)
        {
            reason = $"the first row \"{Printable(lines[0])}\" is too short to hold a column";
            return false;
        }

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
    private static string Printable(string s)
    {
        string shown = s.Length > 20 ? s[..20] + "…" : s;
        return shown.Replace("\r", "\\r").Replace("\t", "\\t");
    }
}
