using System.Text;

namespace Quartet.Platform.Desktop.Automation;

/// <summary>
/// Reads newline-ended lines of UTF-8 from a stream holding at most a fixed number of characters:
/// the rest of a longer line is read past and dropped, never kept whole in memory.
/// </summary>
public sealed class BoundedLineReader
{
    private readonly Stream _stream;
    private readonly int _maxChars;
    private readonly Decoder _decoder = new UTF8Encoding(false).GetDecoder();
    private readonly byte[] _bytes = new byte[4096];
    private readonly char[] _chars = new char[4097];
    private readonly StringBuilder _line = new();
    private int _charCount;
    private int _charIndex;
    private bool _ended;

    public BoundedLineReader(Stream stream, int maxChars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxChars, 1);
        _stream = stream;
        _maxChars = maxChars;
    }

    /// <summary>
    /// The next line without its line end (a CR before the LF is dropped too), or null at the end of
    /// the stream. <paramref name="tooLong"/> is set, and the line is "", when it held more than the limit.
    /// </summary>
    public string? ReadLine(out bool tooLong)
    {
        tooLong = false;
        _line.Clear();
        bool any = false;
        while (true)
        {
            if (_charIndex == _charCount)
            {
                if (_ended || !Fill())
                {
                    return any ? Finish(tooLong) : null;
                }
            }

            any = true;
            char c = _chars[_charIndex++];
            if (c == '\n')
            {
                return Finish(tooLong);
            }

            if (tooLong)
            {
                continue;
            }

            if (_line.Length == _maxChars)
            {
                tooLong = true;
                _line.Clear();
                continue;
            }

            _line.Append(c);
        }
    }

    private string Finish(bool tooLong)
    {
        if (tooLong)
        {
            return "";
        }

        if (_line.Length > 0 && _line[^1] == '\r')
        {
            _line.Length--;
        }

        return _line.ToString();
    }

    private bool Fill()
    {
        int read = _stream.Read(_bytes, 0, _bytes.Length);
        if (read == 0)
        {
            _ended = true;
            _charCount = _decoder.GetChars(_bytes, 0, 0, _chars, 0, flush: true);
            _charIndex = 0;
            return _charCount > 0;
        }

        _charCount = _decoder.GetChars(_bytes, 0, read, _chars, 0, flush: false);
        _charIndex = 0;
        return true;
    }
}
