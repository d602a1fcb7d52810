namespace Quartet.EndToEnd.Harness;

/// <summary>Finds a held tone in what the wave-file sound device wrote: a frequency standing well above its neighbours.</summary>
public static class ToneDetector
{
    /// <summary>
    /// The longest run, in seconds, of windows after byte <paramref name="from"/> in which
    /// <paramref name="hz"/> is loud and clearly stronger than the frequencies a few semitones either side.
    /// </summary>
    public static double LongestRun(string path, double hz, long from = 0)
    {
        (float[] mono, int rate) = Read(path, from);
        const int Window = 1024;
        double best = 0, run = 0;
        for (int start = 0; start + Window <= mono.Length; start += Window / 2)
        {
            double at = Power(mono, start, Window, hz, rate);
            double below = Power(mono, start, Window, hz * 0.84, rate);
            double above = Power(mono, start, Window, hz * 1.19, rate);
            bool tone = at > 1e-4 && at > 8 * Math.Max(below, above);
            run = tone ? run + (Window / 2.0 / rate) : 0;
            best = Math.Max(best, run);
        }

        return best;
    }

    private static double Power(float[] x, int start, int n, double hz, int rate)
    {
        double w = 2 * Math.PI * hz / rate, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < n; i++)
        {
            double hann = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
            double s = (x[start + i] * hann) + (coeff * s1) - s2;
            s2 = s1;
            s1 = s;
        }

        return ((s1 * s1) + (s2 * s2) - (coeff * s1 * s2)) / (n * n);
    }

    /// <summary>The samples after a byte mark, mixed to mono, and the sample rate.</summary>
    private static (float[] Mono, int Rate) Read(string path, long from)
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

        int fmt = bytes.AsSpan().IndexOf("fmt "u8);
        int data = bytes.AsSpan().IndexOf("data"u8);
        if (fmt < 0 || data < 0)
        {
            return ([], 48000);
        }

        int channels = BitConverter.ToInt16(bytes, fmt + 10);
        int rate = BitConverter.ToInt32(bytes, fmt + 12);
        int bits = BitConverter.ToInt16(bytes, fmt + 22);
        int frame = channels * bits / 8;
        long first = data + 8;
        if (from > first)
        {
            first += (from - first) / frame * frame;
        }

        int count = (int)((bytes.Length - first) / frame);
        var mono = new float[Math.Max(0, count)];
        for (int i = 0; i < mono.Length; i++)
        {
            double sum = 0;
            for (int ch = 0; ch < channels; ch++)
            {
                long at = first + (i * frame) + (ch * bits / 8);
                sum += bits == 32 ? BitConverter.ToSingle(bytes, (int)at) : BitConverter.ToInt16(bytes, (int)at) / 32768.0;
            }

            mono[i] = (float)(sum / channels);
        }

        return (mono, rate);
    }
}
