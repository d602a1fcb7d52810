using System.Security.Cryptography;
using System.Text;

namespace Quartet.Services.ScoreBoard;

/// <summary>The score board's wire texts: the digest, the query escaping and the reply record.</summary>
public static class ScoreBoardText
{
    /// <summary>Fields of a reply record; the board may send more.</summary>
    public const int RecordFields = 7;

    // Characters that mean something in a query or to the board; they always go percent-escaped.
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>The characters the query escaping always percent-escapes (25 of them).</summary>
    public static string ReservedCharacters => Reserved;

    /// <summary>MD5 of the UTF-8 bytes, as 32 lowercase hexadecimal digits.</summary>
    public static string Md5Sum(string text)
    {
        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>
    /// Escapes a query value: UTF-8 bytes, a space as "+", control bytes, bytes above 0x7E and the
    /// reserved characters as "%" and two lowercase hex digits, every other byte as itself.
    /// </summary>
    public static string Escape(string value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        var sb = new StringBuilder(bytes.Length * 2);
        foreach (byte b in bytes)
        {
            if (b == (byte)' ')
            {
                sb.Append('+');
            }
            else if (b < 0x20 || b > 0x7E || Reserved.Contains((char)b, StringComparison.Ordinal))
            {
                sb.Append('%').Append(HexDigit(b >> 4)).Append(HexDigit(b & 0xF));
            }
            else
            {
                sb.Append((char)b);
            }
        }

        return sb.ToString();
    }

    /// <summary>Splits a record reply into its fields; false (with the reason) when it is not one.</summary>
    public static bool TryReadRecord(string reply, out ScoreRecord record, out string problem)
    {
        record = default;
        string[] fields = reply.Split('|');
        if (fields.Length < RecordFields)
        {
            problem = $"the reply has {fields.Length} fields, not {RecordFields}";
            return false;
        }

        string playerId = fields[6].TrimEnd('\r', '\n');
        if (playerId.Length == 0)
        {
            record = new ScoreRecord(false, "", "", "", 0, 0, "", "");
            problem = "";
            return true;
        }

        if (!TryParseCount(fields[4], out int score) || !TryParseCount(fields[5], out int level))
        {
            problem = $"the score \"{fields[4]}\" or level \"{fields[5]}\" is not a whole number";
            return false;
        }

        record = new ScoreRecord(true, playerId, fields[1], fields[2], score, level, fields[4], fields[5]);
        problem = "";
        return true;
    }

    /// <summary>One line of the top of the board: the record layout without address or id.</summary>
    public static bool TryReadTopLine(string line, out ScoreRecord entry)
    {
        entry = default;
        string[] fields = line.TrimEnd('\r').Split('|');
        if (fields.Length < RecordFields || !TryParseCount(fields[4], out int score) || !TryParseCount(fields[5], out int level))
        {
            return false;
        }

        entry = new ScoreRecord(true, "", "", fields[2], score, level, fields[4], fields[5]);
        return true;
    }

    /// <summary>A decimal integer as stored and sent: optional minus, digits only.</summary>
    public static bool TryParseCount(string text, out int value) =>
        int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);

    private static char HexDigit(int v) => (char)(v < 10 ? '0' + v : 'a' + v - 10);
}
