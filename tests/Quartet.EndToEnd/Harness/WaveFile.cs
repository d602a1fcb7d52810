namespace Quartet.EndToEnd.Harness;

/// <summary>Reads what the sound library's wave-file device wrote (float samples; the header is not finished while it runs).</summary>
public static class WaveFile
{
    /// <summary>Bytes written so far: a mark to measure only what is played after it.</summary>
    public static long Length(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>The loudest sample so far (after byte <paramref name="from"/>), 0 to 1; 0 when the file is missing or empty.</summary>
    public static double LoudestSample(string path, long from = 0)
    {
        if (!File.Exists(path))
        {
            return 0;
        }

        byte[] bytes;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }

        int data = IndexOf(bytes, "data"u8);
        if (data < 0)
        {
            return 0;
        }

        // The format chunk says whether samples are 32-bit floats or 16-bit integers.
        int fmt = IndexOf(bytes, "fmt "u8);
        int bits = fmt >= 0 && fmt + 24 < bytes.Length ? BitConverter.ToInt16(bytes, fmt + 22) : 32;
        int format = fmt >= 0 ? BitConverter.ToUInt16(bytes, fmt + 8) : 3;
        if (format == 0xFFFE && fmt + 34 <= bytes.Length)
        {
            // The extensible form names its sample format in the first bytes of a GUID.
            format = BitConverter.ToUInt16(bytes, fmt + 32);
        }

        double loudest = 0;
        int first = data + 8;
        int size = Math.Max(1, bits / 8);
        if (from > first)
        {
            first += (int)((from - first) / size * size);
        }

        for (int i = first; i + size <= bytes.Length; i += size)
        {
            double v = format == 3 && bits == 32 ? BitConverter.ToSingle(bytes, i) : bits == 16 ? BitConverter.ToInt16(bytes, i) / 32768.0 : 0;
            if (double.IsFinite(v))
            {
                loudest = Math.Max(loudest, Math.Abs(v));
            }
        }

        return loudest;
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> tag) => bytes.AsSpan().IndexOf(tag);
}
