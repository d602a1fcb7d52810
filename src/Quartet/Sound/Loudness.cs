using System.Buffers;

namespace Quartet.Sound;

/// <summary>
/// A small loudness meter: the signal is weighted the way the ear weighs it (a high shelf and a low
/// cut, as broadcast meters do), and its mean square over short windows is given in LUFS. Cues are
/// judged by their loudest 100 ms, the music by its typical (median) window.
/// </summary>
public static class Loudness
{
    public const double Window = 0.1;

    /// <summary>The level that stands for silence, so a silent window still has a number.</summary>
    public const double Silence = -120;

    /// <summary>The loudness of each window of <paramref name="window"/> seconds, every half window.</summary>
    public static double[] Windows(ReadOnlySpan<float> mono, int rate, double window = Window)
    {
        // The weighted signal is only ever needed one window back, so it is kept in a ring of one
        // window rather than as a copy of the whole clip.
        var weigh = new Weighting(rate);
        int size = Math.Max(1, (int)Math.Round(window * rate));
        int hop = Math.Max(1, size / 2);
        if (mono.Length <= size)
        {
            double all = 0;
            foreach (float v in mono)
            {
                double y = weigh.Next(v);
                all += y * y;
            }

            return [Lufs(all / size)];
        }

        double[] ring = ArrayPool<double>.Shared.Rent(size);
        try
        {
            var result = new double[((mono.Length - size) / hop) + 1];
            double sum = 0;
            for (int i = 0; i < size; i++)
            {
                double y = weigh.Next(mono[i]);
                ring[i] = y;
                sum += y * y;
            }

            int at = 0, slot = 0;
            for (int w = 0; w < result.Length; w++)
            {
                result[w] = Lufs(Math.Max(0, sum) / size);
                for (int k = 0; k < hop && at + size < mono.Length; k++, at++)
                {
                    // The slot of the sample leaving the window takes the one coming in.
                    double gone = ring[slot], come = weigh.Next(mono[at + size]);
                    ring[slot] = come;
                    sum += (come * come) - (gone * gone);
                    slot = slot + 1 == size ? 0 : slot + 1;
                }
            }

            return result;
        }
        finally
        {
            ArrayPool<double>.Shared.Return(ring);
        }
    }

    /// <summary>The loudest window (a cue's loudness). A clip shorter than the window counts as padded with silence.</summary>
    public static double Loudest(ReadOnlySpan<float> mono, int rate, double window = Window) => Windows(mono, rate, window).Max();

    /// <summary>The median window (the music's typical loudness).</summary>
    public static double Typical(ReadOnlySpan<float> mono, int rate, double window = Window)
    {
        double[] w = Windows(mono, rate, window);
        Array.Sort(w);
        return w[w.Length / 2];
    }

    /// <summary>
    /// Integrated loudness of a stretch of stereo output (400 ms blocks every 200 ms, the channels'
    /// energies summed, silence below −70 LUFS and blocks 10 LU under the mean left out), as
    /// loudness meters give it for a programme.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int rate)
    {
        double[] l = Windows(left, rate, 0.4), r = Windows(right, rate, 0.4);
        int n = Math.Min(l.Length, r.Length);
        var blocks = new double[n];
        for (int i = 0; i < n; i++)
        {
            blocks[i] = Energy(l[i]) + Energy(r[i]);
        }

        double Gated(double floor)
        {
            double sum = 0;
            int count = 0;
            foreach (double e in blocks)
            {
                if (Lufs(e) > floor)
                {
                    sum += e;
                    count++;
                }
            }

            return count == 0 ? 0 : sum / count;
        }

        double absolute = Gated(-70);
        return absolute <= 0 ? Silence : Lufs(Gated(Lufs(absolute) - 10));
    }

    private static double Energy(double lufs) => lufs <= Silence ? 0 : Math.Pow(10, (lufs + 0.691) / 10);

    public static float Peak(ReadOnlySpan<float> mono)
    {
        float peak = 0;
        foreach (float v in mono)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        return peak;
    }

    public static float[] FromPcm(ReadOnlySpan<short> pcm, float scale = 1f)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            f[i] = pcm[i] * scale / short.MaxValue;
        }

        return f;
    }

    private static double Lufs(double meanSquare) => meanSquare <= 1e-12 ? Silence : -0.691 + (10 * Math.Log10(meanSquare));

    /// <summary>The two weighting filters, with coefficients made for the sample rate at hand.</summary>
    private struct Weighting
    {
        private Biquad _shelf, _lowCut;

        public Weighting(int rate)
        {
            // High shelf of about +4 dB above 1.7 kHz: the head's own boost.
            double k = Math.Tan(Math.PI * 1681.974450955533 / rate);
            double q = 0.7071752369554196;
            double vh = Math.Pow(10, 3.999843853973347 / 20);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + (k / q) + (k * k);
            _shelf = new Biquad(
                (vh + (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - vh) / a0, (vh - (vb * k / q) + (k * k)) / a0,
                2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);

            // Low cut below about 38 Hz.
            k = Math.Tan(Math.PI * 38.13547087602444 / rate);
            q = 0.5003270373238773;
            a0 = 1 + (k / q) + (k * k);
            _lowCut = new Biquad(1, -2, 1, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
        }

        public double Next(double x) => _lowCut.Next(_shelf.Next(x));
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            double y = (b0 * x) + (b1 * _x1) + (b2 * _x2) - (a1 * _y1) - (a2 * _y2);
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
