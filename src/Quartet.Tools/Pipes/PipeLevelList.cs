/*
 * Turns made levels into text lines and back, with invariant-culture numbers so that the machine's
 * locale does not matter. Format leaves out the map text, so Parse returns number triples in line
 * order, not whole GeneratedPipeLevel records.
 */
using System.Globalization;
using System.Text;

namespace Quartet.Tools.Pipes;

/// <summary>The record of made levels, one "number,seed,par" line each, kept beside the maps.</summary>
public static class PipeLevelList
{
    public static string Format(IEnumerable<GeneratedPipeLevel> levels)
    {
        var text = new StringBuilder();
        foreach (GeneratedPipeLevel level in levels)
        {
            text.Append(CultureInfo.InvariantCulture, $"{level.Level},{level.Seed},{level.Par}\n");
        }

        return text.ToString();
    }

    /// <summary>The (level, seed, par) lines; a malformed line is an error, since the list is generated.</summary>
    public static List<(int Level, int Seed, int Par)> Parse(string text)
    {
        var found = new List<(int Level, int Seed, int Par)>();
        foreach (string raw in text.Split('\n'))
        {
            // Trim drops the \r of a CRLF ending, and the skip below absorbs the empty piece Split
            // yields after the last \n.
            string line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            string[] parts = line.Split(',');
            // The count is tested first so that all three parts exist when read; "3,30001" fails
            // here.
            if (parts.Length != 3
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
                || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int par))
            {
                throw new FormatException($"level list line \"{line}\" is not number,seed,par");
            }

            found.Add((level, seed, par));
        }

        return found;
    }
}
