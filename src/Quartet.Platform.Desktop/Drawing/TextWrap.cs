/*
 * Splits text into paragraphs, then grows each line word by word while the caller's measure says
 * it still fits.
 */
namespace Quartet.Platform.Desktop.Drawing;

/// <summary>Greedy word wrap: lines break at spaces and at newlines; a word wider than the line stays whole.</summary>
public static class TextWrap
{
    public static void Wrap(string text, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        foreach (string paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            string[] words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                // A blank paragraph keeps its line, so empty text gives one empty line.
                lines.Add("");
                continue;
            }

            // The first word is taken unmeasured, which is how an overlong one stays whole.
            string line = words[0];
            for (int i = 1; i < words.Length; i++)
            {
                string candidate = line + " " + words[i];
                // The whole candidate is measured, joining spaces included; runs of spaces have
                // collapsed to one.
                if (measure(candidate) <= maxWidth)
                {
                    line = candidate;
                }
                else
                {
                    lines.Add(line);
                    line = words[i];
                }
            }

            lines.Add(line);
        }
    }
}
