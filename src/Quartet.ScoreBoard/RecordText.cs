using System.Globalization;
using System.Text;
using Quartet.ScoreBoard.Storage;

namespace Quartet.ScoreBoard;

/// <summary>
/// The "|"-separated reply record: 0 format, 1 e-mail, 2 name, 3 last change (UTC),
/// 4 score, 5 level, 6 player id (empty when the board has no record).
/// </summary>
internal static class RecordText
{
    public const string Format = "1";

    public const string NoRecord = Format + "||||||";

    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public static string Of(BoardRecord r) => Line(Format, r.Email, r.Name, r, r.PlayerId);

    /// <summary>The top of the board, one line per entry, best first; addresses and ids stay private.</summary>
    public static string Top(IReadOnlyList<BoardRecord> records, int offset = 0)
    {
        var sb = new StringBuilder(records.Count * 48);
        for (int i = 0; i < records.Count; i++)
        {
            sb.Append(Line((offset + i + 1).ToString(CultureInfo.InvariantCulture), "", records[i].Name, records[i], "")).Append('\n');
        }

        return sb.ToString();
    }

    public static string Time(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);

    // One string for the whole line: the record answer is the board's most frequent request.
    private static string Line(string first, string email, string name, BoardRecord r, string id) =>
        string.Create(CultureInfo.InvariantCulture, $"{first}|{email}|{name}|{DateTimeOffset.FromUnixTimeMilliseconds(r.UpdatedAt).UtcDateTime:yyyy-MM-dd'T'HH:mm:ss'Z'}|{r.Score}|{r.Level}|{id}");
}
