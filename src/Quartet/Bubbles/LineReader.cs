namespace Quartet.Bubbles;

/// <summary>
/// Reads text line by line: a line ends at LF, at CR, or at CR LF (one break). Text that ends with a
/// break has no empty line after it.
/// </summary>
public sealed class LineReader
{
    private readonly string _text;
    private int _at;

    public LineReader(string text) => _text = text ?? "";

    /// <summary>The next line without its break, or null at the end of the text.</summary>
    public string? ReadLine()
    {
        if (_at >= _text.Length)
        {
            return null;
        }

        int start = _at;
        while (_at < _text.Length)
        {
            char ch = _text[_at];
            if (ch == '\n')
            {
                string line = _text[start.._at];
                _at++;
                return line;
            }

            if (ch == '\r')
            {
                string line = _text[start.._at];
                _at++;
                if (_at < _text.Length && _text[_at] == '\n')
                {
                    _at++;
                }

                return line;
            }

            _at++;
        }

        return _text[start..];
    }
}
