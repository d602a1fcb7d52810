/*
 * Builds the page as one string from records already fetched and sorted by the caller. Render
 * writes a fixed head, then either a table or a line for an empty board, then paging links where
 * there is somewhere to go. It keeps no state and does no I/O, and Policy is the matching content
 * security policy.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Quartet.ScoreBoard.Storage;

namespace Quartet.ScoreBoard;

/// <summary>The page at "/": the top of the board as plain HTML and CSS.</summary>
internal static class BoardPage
{
    /// <summary>
    /// The page's styles sit in an inline style block, so 'unsafe-inline' is needed for them to
    /// apply. With default-src 'none', a script, image or font added to the page stays blocked
    /// until this value allows it.
    /// </summary>
    public const string Policy = "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'";

    /// <summary>
    /// Offset is the zero-based place of the first row, and count only sets the step of the links;
    /// the number of rows comes from the list. With offset 20, count 20 and more true, ranks start
    /// at 21, Previous leads to 0 and Next to 40.
    /// </summary>
    public static string Render(IReadOnlyList<BoardRecord> top, int offset = 0, int count = 20, bool more = false)
    {
        var sb = new StringBuilder(2048);
        sb.Append("""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Quartet score board</title>
            <style>
            body { font-family: system-ui, "Noto Sans", "DejaVu Sans", sans-serif, "Noto Color Emoji", "Apple Color Emoji", "Segoe UI Emoji";
                   background: #1a163a; color: #f4f2ff; margin: 0; padding: 2rem; }
            h1 { color: #ffd666; margin-top: 0; }
            table { border-collapse: collapse; min-width: 20rem; max-width: 100%; }
            th, td { padding: .4rem .9rem; text-align: left; }
            td.name { max-width: 24rem; overflow-wrap: anywhere; }
            nav a { color: #60d2be; margin-right: 1.5rem; }
            th { color: #c4bee6; border-bottom: 2px solid #60d2be; }
            tr:nth-child(even) td { background: #241f4d; }
            .n { text-align: right; font-variant-numeric: tabular-nums; }
            p.empty { color: #c4bee6; }
            </style>
            </head>
            <body>
            <h1>Quartet score board</h1>

            """);
        if (top.Count == 0)
        {
            sb.Append("<p class=\"empty\">No scores yet.</p>\n");
        }
        else
        {
            sb.Append("<table id=\"board\">\n<thead><tr><th class=\"n\">#</th><th>Name</th><th class=\"n\">Score</th><th class=\"n\">Level</th></tr></thead>\n<tbody>\n");
            for (int i = 0; i < top.Count; i++)
            {
                BoardRecord r = top[i];
                // Names are players' text and may contain "<" or "&", which FieldRules lets
                // through, so they must be encoded here.
                sb.Append("<tr><td class=\"n\">").Append((offset + i + 1).ToString(CultureInfo.InvariantCulture))
                    .Append("</td><td class=\"name\">").Append(WebUtility.HtmlEncode(r.Name))
                    .Append("</td><td class=\"n\">").Append(r.Score.ToString(CultureInfo.InvariantCulture))
                    .Append("</td><td class=\"n\">").Append(r.Level.ToString(CultureInfo.InvariantCulture))
                    .Append("</td></tr>\n");
            }

            sb.Append("</tbody>\n</table>\n");
        }

        if (offset > 0 || more)
        {
            sb.Append("<nav>");
            if (offset > 0)
            {
                // An offset smaller than a page, say 5 with count 20, links to 0 instead of -15.
                sb.Append("<a href=\"/?offset=").Append(Math.Max(0, offset - count).ToString(CultureInfo.InvariantCulture)).Append("\">Previous</a>");
            }

            if (more)
            {
                sb.Append("<a href=\"/?offset=").Append((offset + count).ToString(CultureInfo.InvariantCulture)).Append("\">Next</a>");
            }

            sb.Append("</nav>\n");
        }

        sb.Append("</body>\n</html>\n");
        return sb.ToString();
    }
}
