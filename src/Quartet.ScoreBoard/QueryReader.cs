using System.Text;

namespace Quartet.ScoreBoard;

/// <summary>
/// Reads a raw query string strictly: "+" is a space, "%hh" a byte, and the bytes of each value
/// must be valid UTF-8. A malformed escape, invalid UTF-8 or a repeated key makes the query bad,
/// and the reason says which.
/// </summary>
internal static class QueryReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TryRead(string? rawQuery, out Dictionary<string, string> values) => Read(rawQuery, out values) is null;

    /// <summary>Null when the query reads, else what is wrong with it.</summary>
    public static string? Read(string? rawQuery, out Dictionary<string, string> values)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        string query = rawQuery ?? "";
        if (query.StartsWith('?'))
        {
            query = query[1..];
        }

        if (query.Length == 0)
        {
            return null;
        }

        // Read in place: a post has six pairs, and each copy of a piece is garbage per request.
        ReadOnlySpan<char> rest = query;
        while (!rest.IsEmpty)
        {
            int amp = rest.IndexOf('&');
            ReadOnlySpan<char> pair = amp < 0 ? rest : rest[..amp];
            rest = amp < 0 ? default : rest[(amp + 1)..];
            if (pair.IsEmpty)
            {
                continue;
            }

            int eq = pair.IndexOf('=');
            ReadOnlySpan<char> rawKey = eq < 0 ? pair : pair[..eq];
            ReadOnlySpan<char> rawValue = eq < 0 ? default : pair[(eq + 1)..];
            string? problem = Decode(rawKey, out string key);
            string value = "";
            problem ??= Decode(rawValue, out value);
            if (problem is not null)
            {
                return problem;
            }

            if (!values.TryAdd(key, value))
            {
                return $"the query gives {Shown(key)} more than once";
            }
        }

        return null;
    }

    private static string Shown(string key) => key.Length > 20 || key.Any(char.IsControl) ? "a key" : $"\"{key}\"";

    private static string? Decode(ReadOnlySpan<char> raw, out string text)
    {
        text = "";
        Span<byte> small = stackalloc byte[256];
        byte[]? rented = null;
        Span<byte> bytes = raw.Length <= small.Length ? small : (rented = new byte[raw.Length]);
        int n = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c == '+')
            {
                bytes[n++] = (byte)' ';
            }
            else if (c == '%')
            {
                if (i + 2 >= raw.Length || !IsHex(raw[i + 1]) || !IsHex(raw[i + 2]))
                {
                    return "the query has a \"%\" not followed by two hexadecimal digits";
                }

                bytes[n++] = (byte)((HexValue(raw[i + 1]) << 4) | HexValue(raw[i + 2]));
                i += 2;
            }
            else if (c > 0x7E || c < 0x20)
            {
                // A raw query only carries printable ASCII; anything else came in unescaped.
                return "the query has a character that is not escaped";
            }
            else
            {
                bytes[n++] = (byte)c;
            }
        }

        try
        {
            text = StrictUtf8.GetString(bytes[..n]);
            return null;
        }
        catch (DecoderFallbackException)
        {
            return "the query has an escaped value that is not UTF-8 text";
        }
    }

    private static bool IsHex(char c) => char.IsAsciiHexDigit(c);

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
