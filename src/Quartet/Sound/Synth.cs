using System.Buffers;

namespace Quartet.Sound;

/// <summary>
/// A mono mixing buffer with a few soft voices. Every voice fades in and out on its own, so no
/// voice can click; a looping buffer wraps voices that run past its end round to its start.
/// Voices are worked out in double and summed into single-precision samples: a 40-second loop
/// then costs half the memory, and the rounding stays far below the last bit of a 16-bit sample.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    private readonly float[] _data;
    private readonly bool _loop;
    private uint _noise;

    public Synth(double seconds, bool loop = false, uint seed = 0x9E3779B9u)
        : this(new float[SamplesIn(seconds)], loop, seed)
    {
    }

    /// <summary>Voices that add into <paramref name="buffer"/>, so several parts can share one mix without a buffer each.</summary>
    public Synth(float[] buffer, bool loop = false, uint seed = 0x9E3779B9u)
    {
        _data = buffer;
        _loop = loop;
        _noise = seed == 0 ? 1u : seed;
    }

    public static int SamplesIn(double seconds) => (int)Math.Round(seconds * Rate);

    public int Length => _data.Length;

    public double Seconds => _data.Length / (double)Rate;

    /// <summary>Equal-tempered pitch of a MIDI note (69 = A 440 Hz).</summary>
    public static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// One sine partial: a smooth rise over <paramref name="attack"/> seconds, then an exponential fall
    /// with time constant <paramref name="decay"/> (infinite for none), eased to silence over the last
    /// <paramref name="release"/> seconds of <paramref name="length"/>. A pitch can glide exponentially
    /// to <paramref name="toHz"/> over <paramref name="glide"/> seconds.
    /// </summary>
    public void Partial(double start, double length, double hz, double amp, double attack = 0.004, double decay = double.PositiveInfinity, double release = 0.012, double toHz = 0, double glide = 0)
    {
        int at = Start(start);
        if (at < 0)
        {
            return;
        }

        double[] env = Envelope(length, attack, decay, release, amp, out int count);
        if (toHz > 0 && glide > 0)
        {
            Glide(at, env, count, hz, toHz, glide);
        }
        else
        {
            Steady(at, env, count, hz);
        }

        ArrayPool<double>.Shared.Return(env);
    }

    private void Steady(int at, double[] env, int count, double hz)
    {
        float[] data = _data;
        // Turning a unit vector a fixed angle per sample is far cheaper than Math.Sin and stays accurate over seconds.
        (double sin, double cos) = Math.SinCos(2 * Math.PI * hz / Rate);
        double s = 0, c = 1;
        for (int n = 0; n < count;)
        {
            int run = Math.Min(count - n, data.Length - at);
            Span<float> to = data.AsSpan(at, run);
            ReadOnlySpan<double> level = env.AsSpan(n, run);
            for (int k = 0; k < to.Length; k++)
            {
                to[k] = (float)(to[k] + (level[k] * s));
                double ns = (s * cos) + (c * sin);
                c = (c * cos) - (s * sin);
                s = ns;
            }

            n += run;
            if (!_loop)
            {
                break;
            }

            at = 0;
        }
    }

    private void Glide(int at, double[] env, int count, double hz, double toHz, double glide)
    {
        float[] data = _data;
        double ratio = Math.Pow(toHz / hz, 1.0 / (glide * Rate)), f = hz, phase = 0;
        int glideEnd = (int)(glide * Rate);
        for (int n = 0; n < count; n++)
        {
            data[at] = (float)(data[at] + (env[n] * Math.Sin(phase)));
            if (n < glideEnd)
            {
                f *= ratio;
            }

            phase += 2 * Math.PI * f / Rate;
            if (++at == data.Length)
            {
                if (!_loop)
                {
                    return;
                }

                at = 0;
            }
        }
    }

    /// <summary>A struck, bell-like tone: bright partials that fade faster than the fundamental.</summary>
    public void Chime(double start, double hz, double amp, double decay = 0.35, double length = 0)
    {
        length = length > 0 ? length : Math.Min(decay * 5, 3);
        Partial(start, length, hz, amp, 0.003, decay);
        Partial(start, length, hz * 2, amp * 0.32, 0.002, decay * 0.45);
        Partial(start, length, hz * 3.01, amp * 0.12, 0.002, decay * 0.25);
        Partial(start, length, hz * 4.2, amp * 0.05, 0.002, decay * 0.15);
    }

    /// <summary>A soft mallet tone, like a small marimba bar.</summary>
    public void Mallet(double start, double hz, double amp, double decay = 0.25, double length = 0)
    {
        length = length > 0 ? length : Math.Min(decay * 5, 3);
        Partial(start, length, hz, amp, 0.005, decay);
        Partial(start, length, hz * 3.98, amp * 0.1, 0.002, decay * 0.18);
        Partial(start, length, hz * 2, amp * 0.08, 0.003, decay * 0.4);
    }

    /// <summary>A slow-swelling held chord tone: two slightly detuned sines and a quiet octave.</summary>
    public void Pad(double start, double length, double hz, double amp, double attack = 0.35, double release = 0.6)
    {
        Partial(start, length, hz * 0.998, amp * 0.5, attack, double.PositiveInfinity, release);
        Partial(start, length, hz * 1.002, amp * 0.5, attack, double.PositiveInfinity, release);
        Partial(start, length, hz * 2, amp * 0.12, attack, double.PositiveInfinity, release);
    }

    /// <summary>
    /// Noise through a resonant band-pass (or low-pass) filter whose centre follows <paramref name="cutoff"/>
    /// (seconds since start → Hz), with the same envelope as <see cref="Partial"/>.
    /// </summary>
    public void Noise(double start, double length, double amp, Func<double, double> cutoff, double resonance = 0.7, bool lowPass = false, double attack = 0.002, double decay = double.PositiveInfinity, double release = 0.012)
    {
        int at = Start(start);
        if (at < 0)
        {
            return;
        }

        double[] env = Envelope(length, attack, decay, release, amp, out int count);
        float[] data = _data;
        double damping = 1 / Math.Max(resonance, 0.5);
        double low = 0, band = 0, f = 0;
        for (int n = 0; n < count;)
        {
            int run = Math.Min(count - n, data.Length - at);
            for (int k = 0; k < run; k++, n++)
            {
                if ((n & 31) == 0)
                {
                    // The state-variable filter is only stable well below a sixth of the rate.
                    f = 2 * Math.Sin(Math.PI * Math.Clamp(cutoff(n / (double)Rate), 20, 6500) / Rate);
                }

                low += f * band;
                double high = NextNoise() - low - (damping * band);
                band += f * high;
                data[at + k] = (float)(data[at + k] + (env[n] * (lowPass ? low : band)));
            }

            if (!_loop)
            {
                break;
            }

            at = 0;
        }

        ArrayPool<double>.Shared.Return(env);
    }

    /// <summary>Adds another buffer of the same length into this one.</summary>
    public void MixIn(Synth other)
    {
        if (other._data.Length != _data.Length)
        {
            throw new ArgumentException("Only buffers of the same length mix.", nameof(other));
        }

        for (int i = 0; i < _data.Length; i++)
        {
            _data[i] += other._data[i];
        }
    }

    /// <summary>
    /// Scales the mix to <paramref name="peak"/> of full scale and rounds it to 16-bit samples,
    /// easing the first and last few milliseconds to silence for clips that do not loop.
    /// </summary>
    public short[] ToPcm(double peak)
    {
        var pcm = new short[_data.Length];
        Round(peak, pcm);
        return pcm;
    }

    /// <summary>
    /// <see cref="ToPcm"/> without a second buffer: the mix itself is rounded to 16-bit steps, as
    /// fractions of full scale, and handed back. The synth is spent afterwards.
    /// </summary>
    public float[] ToPcmSteps(double peak)
    {
        Round(peak, null);
        return _data;
    }

    /// <summary>Into <paramref name="pcm"/>, or (null) back into the mix as fractions of full scale.</summary>
    private void Round(double peak, short[]? pcm)
    {
        float max = 0;
        foreach (float v in _data)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        double gain = max > 0 ? peak / max : 0;
        int length = _data.Length;
        int fadeIn = _loop ? 0 : Math.Min(length / 4, Rate / 500), fadeOut = _loop ? 0 : Math.Min(length / 4, Rate / 200);
        for (int i = 0; i < length; i++)
        {
            double g = gain;
            if (i < fadeIn)
            {
                g *= Ease(i / (double)fadeIn);
            }

            int fromEnd = length - 1 - i;
            if (fromEnd < fadeOut)
            {
                g *= Ease(fromEnd / (double)fadeOut);
            }

            short v = (short)Math.Round(Math.Clamp(_data[i] * g, -1, 1) * short.MaxValue);
            if (pcm is null)
            {
                _data[i] = v / (float)short.MaxValue;
            }
            else
            {
                pcm[i] = v;
            }
        }
    }

    /// <summary>Raised-cosine ease from 0 to 1: no corner at either end.</summary>
    private static double Ease(double x) => 0.5 - (0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0, 1)));

    /// <summary>
    /// A voice's loudness sample by sample, times <paramref name="amp"/>: a raised-cosine rise, an
    /// exponential fall, a raised-cosine release to silence at the end. A voice that has decayed
    /// below hearing stops early. The buffer is rented; the caller returns it.
    /// </summary>
    private static double[] Envelope(double length, double attack, double decay, double release, double amp, out int count)
    {
        int total = Math.Max(2, (int)Math.Round(length * Rate));
        int releaseCount = Math.Max(1, (int)Math.Round(Math.Min(release, length / 2) * Rate));
        int attackCount = Math.Max(1, Math.Min((int)Math.Round(attack * Rate), total - releaseCount));
        int releaseFrom = total - releaseCount;
        bool decays = !double.IsPositiveInfinity(decay);
        // e^-12 is about −104 dB: far below the last bit of a 16-bit sample.
        count = decays ? Math.Min(total, attackCount + (int)(decay * 12 * Rate)) : total;
        double[] env = ArrayPool<double>.Shared.Rent(count);
        double fall = decays ? Math.Exp(-1.0 / (decay * Rate)) : 1, level = amp;
        // The raised cosines come from a unit vector turned a step per sample, as in the oscillator.
        (double aSin, double aCos) = Math.SinCos(Math.PI / attackCount);
        double ac = 1, asn = 0;
        int rise = Math.Min(attackCount, count);
        for (int n = 0; n < rise; n++)
        {
            env[n] = level * (0.5 - (0.5 * ac));
            double nc = (ac * aCos) - (asn * aSin);
            asn = (asn * aCos) + (ac * aSin);
            ac = nc;
        }

        if (decays)
        {
            for (int n = rise; n < count; n++)
            {
                env[n] = level;
                level *= fall;
            }
        }
        else
        {
            env.AsSpan(rise, count - rise).Fill(level);
        }

        (double rSin, double rCos) = Math.SinCos(Math.PI / releaseCount);
        double rc = 1, rs = 0;
        for (int n = releaseFrom; n < count; n++)
        {
            env[n] *= 0.5 + (0.5 * rc);
            double nc = (rc * rCos) - (rs * rSin);
            rs = (rs * rCos) + (rc * rSin);
            rc = nc;
        }

        return env;
    }

    private double NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (double)uint.MaxValue * 2) - 1;
    }

    /// <summary>The buffer index of a time, wrapped round when looping; -1 when it lies outside a one-shot buffer.</summary>
    private int Start(double seconds)
    {
        int index = (int)Math.Round(seconds * Rate);
        if (_loop)
        {
            return ((index % _data.Length) + _data.Length) % _data.Length;
        }

        return index >= 0 && index < _data.Length ? index : -1;
    }
}
