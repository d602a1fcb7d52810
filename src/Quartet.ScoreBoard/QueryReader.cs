using System.Text;

namespace Quartet.ScoreBoard;

/// <summary>
/// Reads a raw query string strictly: "+" is a space, "%hh" a byte, and the bytes of each value
/// must be valid UTF-8. A malformed escape, invalid UTF-8 or a repeated key makes the query bad.
/// </summary>
internal static class QueryReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TryRead(string? rawQuery, out Dictionary<string, string> values)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        string query = rawQuery ?? "";
        if (query.StartsWith('?'))
        {
            query = query[1..];
        }

        if (query.Length == 0)
        {
            return true;
        }

        foreach (string pair in query.Split('&'))
        {
            if (pair.Length == 0)
            {
                continue;
            }

            int eq = pair.IndexOf('=');
            string rawKey = eq < 0 ? pair : pair[..eq];
            string rawValue = eq < 0 ? "" : pair[(eq + 1)..];
            if (!TryDecode(rawKey, out string key) || !TryDecode(rawValue, out string value) || !values.TryAdd(key, value))
            {
                return false;
            }
        }

        return true;
    }

    private static bool TryDecode(string raw, out string text)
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
                    return false;
                }

                bytes[n++] = (byte)((HexValue(raw[i + 1]) << 4) | HexValue(raw[i + 2]));
                i += 2;
            }
            else if (c > 0x7E || c < 0x20)
            {
                // A raw query only carries printable ASCII; anything else came in unescaped.
                return false;
            }
            else
            {
                bytes[n++] = (byte)c;
            }
        }

        try
        {
            text = StrictUtf8.GetString(bytes[..n]);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static bool IsHex(char c) => char.IsAsciiHexDigit(c);

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
