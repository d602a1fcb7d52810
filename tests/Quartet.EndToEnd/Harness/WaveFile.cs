namespace Quartet.EndToEnd.Harness;

/// <summary>Reads what the sound library's wave-file device wrote (float samples; the header is not finished while it runs).</summary>
public static class WaveFile
{
    /// <summary>Bytes written so far: a mark to measure only what is played after it.</summary>
    public static long Length(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>
    /// Waits until the device has written <paramref name="seconds"/> more of sound: the app's own
    /// output paces the wait, so a loaded machine that plays slower waits longer.
    /// </summary>
    public static void Listen(string path, double seconds)
    {
        long until = Length(path) + (long)(seconds * BytesPerSecond(path));
        Assert.True(Automation.WaitFor(() => Length(path) >= until, (seconds * 4) + 10), $"the sound device did not write {seconds} s of sound");
    }

    /// <summary>The byte rate the format chunk gives (48 kHz stereo float when it cannot be read yet).</summary>
    private static long BytesPerSecond(string path)
    {
        var header = new byte[44];
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (file.Read(header) < header.Length)
            {
                return 48_000 * 2 * 4;
            }
        }

        int rate = BitConverter.ToInt32(header, 28);
        return rate > 0 ? rate : 48_000 * 2 * 4;
    }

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

    /// <summary>
    /// The samples written between two marks (bytes), each frame's channels averaged, with the
    /// sample rate; empty when there is nothing to read.
    /// </summary>
    public static (float[] Mono, int Rate) ReadMono(string path, long from = 0, long to = long.MaxValue)
    {
        if (!File.Exists(path))
        {
            return ([], 48000);
        }

        byte[] bytes;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }

        int data = IndexOf(bytes, "data"u8);
        int fmt = IndexOf(bytes, "fmt "u8);
        if (data < 0 || fmt < 0 || fmt + 24 > bytes.Length)
        {
            return ([], 48000);
        }

        int channels = Math.Max(1, (int)BitConverter.ToUInt16(bytes, fmt + 10));
        int rate = BitConverter.ToInt32(bytes, fmt + 12);
        int bits = BitConverter.ToInt16(bytes, fmt + 22);
        int format = BitConverter.ToUInt16(bytes, fmt + 8);
        if (format == 0xFFFE && fmt + 34 <= bytes.Length)
        {
            format = BitConverter.ToUInt16(bytes, fmt + 32);
        }

        int size = Math.Max(1, bits / 8);
        int frame = size * channels;
        long first = data + 8;
        long start = Math.Max(first, first + ((from - first) / frame * frame));
        long end = Math.Min(bytes.Length, to);
        int frames = (int)Math.Max(0, (end - start) / frame);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            double sum = 0;
            for (int c = 0; c < channels; c++)
            {
                int i = (int)(start + (f * frame) + (c * size));
                double v = format == 3 && bits == 32 ? BitConverter.ToSingle(bytes, i) : bits == 16 ? BitConverter.ToInt16(bytes, i) / 32768.0 : 0;
                sum += double.IsFinite(v) ? v : 0;
            }

            mono[f] = (float)(sum / channels);
        }

        return (mono, rate);
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> tag) => bytes.AsSpan().IndexOf(tag);
}
