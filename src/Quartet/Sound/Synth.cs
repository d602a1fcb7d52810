namespace Quartet.Sound;

/// <summary>
/// A mono mixing buffer with a few soft voices. Every voice fades in and out on its own, so no
/// voice can click; a looping buffer wraps voices that run past its end round to its start.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    private readonly double[] _data;
    private readonly bool _loop;
    private uint _noise;

    public Synth(double seconds, bool loop = false, uint seed = 0x9E3779B9u)
    {
        _data = new double[(int)Math.Round(seconds * Rate)];
        _loop = loop;
        _noise = seed == 0 ? 1u : seed;
    }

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
        var shape = new Shape(length, attack, decay, release);
        int at = Start(start);
        if (at < 0)
        {
            return;
        }

        double[] data = _data;
        if (toHz > 0 && glide > 0)
        {
            double phase = 0;
            for (int n = 0; n < shape.Count; n++)
            {
                double t = n / (double)Rate;
                double f = t < glide ? hz * Math.Pow(toHz / hz, t / glide) : toHz;
                phase += 2 * Math.PI * f / Rate;
                data[at] += amp * shape.Next(n) * Math.Sin(phase);
                if (++at == data.Length)
                {
                    if (!_loop)
                    {
                        return;
                    }

                    at = 0;
                }
            }

            return;
        }

        // Rotating a unit vector is far cheaper than Math.Sin and stays accurate over seconds.
        double w = 2 * Math.PI * hz / Rate, cos = Math.Cos(w), sin = Math.Sin(w);
        double s = 0, c = 1;
        for (int n = 0; n < shape.Count; n++)
        {
            data[at] += amp * shape.Next(n) * s;
            double ns = (s * cos) + (c * sin);
            c = (c * cos) - (s * sin);
            s = ns;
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
        var shape = new Shape(length, attack, decay, release);
        double damping = 1 / Math.Max(resonance, 0.5);
        double low = 0, band = 0, f = 0;
        int at = Start(start);
        for (int n = 0; n < shape.Count; n++)
        {
            if ((n & 31) == 0)
            {
                // The state-variable filter is only stable well below a sixth of the rate.
                f = 2 * Math.Sin(Math.PI * Math.Clamp(cutoff(n / (double)Rate), 20, 6500) / Rate);
            }

            double input = NextNoise();
            low += f * band;
            double high = input - low - (damping * band);
            band += f * high;
            at = Add(at, amp * shape.Next(n) * (lowPass ? low : band));
        }
    }

    /// <summary>
    /// Scales the mix to <paramref name="peak"/> of full scale and rounds it to 16-bit samples,
    /// easing the first and last few milliseconds to silence for clips that do not loop.
    /// </summary>
    public short[] ToPcm(double peak)
    {
        double max = 0;
        foreach (double v in _data)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        double gain = max > 0 ? peak / max : 0;
        int fadeIn = _loop ? 0 : Math.Min(_data.Length / 4, Rate / 500), fadeOut = _loop ? 0 : Math.Min(_data.Length / 4, Rate / 200);
        var pcm = new short[_data.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            double g = gain;
            if (i < fadeIn)
            {
                g *= Ease(i / (double)fadeIn);
            }

            int fromEnd = pcm.Length - 1 - i;
            if (fromEnd < fadeOut)
            {
                g *= Ease(fromEnd / (double)fadeOut);
            }

            pcm[i] = (short)Math.Round(Math.Clamp(_data[i] * g, -1, 1) * short.MaxValue);
        }

        return pcm;
    }

    /// <summary>Raised-cosine ease from 0 to 1: no corner at either end.</summary>
    private static double Ease(double x) => 0.5 - (0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0, 1)));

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

    /// <summary>Mixes one sample in and returns the next index (wrapping, or -1 past a one-shot's end).</summary>
    private int Add(int index, double value)
    {
        if (index < 0)
        {
            return -1;
        }

        _data[index] += value;
        index++;
        if (index == _data.Length)
        {
            index = _loop ? 0 : -1;
        }

        return index;
    }

    /// <summary>
    /// A voice's loudness sample by sample: a raised-cosine rise, an exponential fall, a raised-cosine
    /// release to silence at the end. Voices that have decayed below hearing stop early.
    /// </summary>
    private struct Shape
    {
        private readonly int _attack;
        private readonly int _releaseFrom;
        private readonly double _fall;
        private readonly double _attackCos, _attackSin, _releaseCos, _releaseSin;
        private double _level;

        // Unit vectors turned a step per sample: the raised cosines without a Math.Cos per sample.
        private double _ac, _as, _rc, _rs;

        public Shape(double length, double attack, double decay, double release)
        {
            int total = (int)Math.Round(length * Rate);
            int releaseCount = Math.Max(1, (int)Math.Round(Math.Min(release, length / 2) * Rate));
            _attack = Math.Max(1, Math.Min((int)Math.Round(attack * Rate), total - releaseCount));
            _releaseFrom = total - releaseCount;
            _fall = double.IsPositiveInfinity(decay) ? 1 : Math.Exp(-1.0 / (decay * Rate));
            _level = 1;
            (_attackSin, _attackCos) = Math.SinCos(Math.PI / _attack);
            (_releaseSin, _releaseCos) = Math.SinCos(Math.PI / releaseCount);
            _ac = 1;
            _as = 0;
            _rc = 1;
            _rs = 0;
            // e^-12 is about −104 dB: far below the last bit of a 16-bit sample.
            Count = double.IsPositiveInfinity(decay) ? total : Math.Min(total, _attack + (int)(decay * 12 * Rate));
        }

        public int Count { get; }

        public double Next(int n)
        {
            double e = _level;
            if (n < _attack)
            {
                e *= 0.5 - (0.5 * _ac);
                double c = (_ac * _attackCos) - (_as * _attackSin);
                _as = (_as * _attackCos) + (_ac * _attackSin);
                _ac = c;
            }
            else
            {
                _level *= _fall;
            }

            if (n >= _releaseFrom)
            {
                e *= 0.5 + (0.5 * _rc);
                double c = (_rc * _releaseCos) - (_rs * _releaseSin);
                _rs = (_rs * _releaseCos) + (_rc * _releaseSin);
                _rc = c;
            }

            return e;
        }
    }
}
