/*
 * Compares the clips with one another by loudness, peak and pitch, where the limits concern the
 * mix and not a single clip. Samples turns a clip into floats, and Loud picks the measure that
 * suits cue or music. The last two tests work out pitch and treble with the small signal routines
 * at the end of the class. Measured values are also written to the test output, which helps when a
 * limit fails.
 */
using Quartet.Platform.Audio;
using Quartet.Sound;
using Xunit.Abstractions;

namespace Quartet.Tests.Sound;

/// <summary>The mix as the player hears it: cues by their loudest 100 ms, the music by its typical window.</summary>
public class SoundMixTests(ITestOutputHelper output)
{
    private static readonly SoundBank Bank = new();

    private static float[] Samples(string name)
    {
        Assert.True(Bank.TryGet(name, out SoundSamples s), name);
        return Loudness.FromPcm(s.Pcm);
    }

    /// <summary>
    /// Cues are short, so their loudest moment counts; the music plays on under them, so its
    /// typical level is the fair one to compare.
    /// </summary>
    private static double Loud(string name) => name == "music"
        ? Loudness.Typical(Samples(name), SoundBank.SampleRate)
        : Loudness.Loudest(Samples(name), SoundBank.SampleRate);

    private static IEnumerable<string> Cues => Bank.Names.Where(n => n != "music");

    [Fact]
    public void The_cues_stand_over_the_music_by_loudness_and_the_win_over_the_whoosh()
    {
        foreach (string name in Bank.Names.Order(StringComparer.Ordinal))
        {
            output.WriteLine($"{name,-12} {Loud(name),6:F1} LUFS  peak {20 * Math.Log10(Loudness.Peak(Samples(name))),6:F1} dBFS");
        }

        double music = Loud("music");
        // These three have a stricter margin than the 5 dB asked of all cues below. With music at
        // -30 LUFS, for example, they would need -24 and the rest -25.
        foreach (string cue in new[] { "slide", "click", "timer" })
        {
            Assert.True(Loud(cue) >= music + 6, $"{cue} {Loud(cue):F1} LUFS is not 6 dB over the music's {music:F1}");
        }

        Assert.All(Cues, c => Assert.True(Loud(c) >= music + 5, $"{c} is lost under the music"));
        Assert.True(Loud("win") >= Loud("whip") + 3, "the win does not stand over the panel whoosh");
    }

    [Fact]
    public void The_music_with_any_one_cue_on_top_stays_below_full_scale()
    {
        float music = Loudness.Peak(Samples("music"));
        foreach (string cue in Cues)
        {
            // Adding the peaks takes the worst case, in which both fall on the same instant. The
            // limit 0.891 is about -1 dBFS.
            float sum = music + Loudness.Peak(Samples(cue));
            Assert.True(sum < 0.891f, $"music + {cue} can reach {20 * Math.Log10(sum):F1} dBFS");
        }
    }

    [Fact]
    public void The_countdown_tick_has_a_voice_of_its_own()
    {
        double tick = Dominant(Samples("timer")), click = Dominant(Samples("click"));
        output.WriteLine($"timer {tick:F0} Hz, click {click:F0} Hz");
        // Larger over smaller, so it does not matter which is higher: 1000 and 1700 Hz would pass,
        // 1000 and 1500 Hz would not.
        Assert.True(Math.Max(tick, click) / Math.Min(tick, click) > 1.6, $"timer {tick:F0} Hz and click {click:F0} Hz are near twins");
    }

    [Fact]
    public void The_music_loop_is_long_and_has_air_above_two_kilohertz()
    {
        float[] music = Samples("music");
        Assert.True(music.Length / (double)SoundBank.SampleRate >= 40, "the loop comes round too often");
        // A ratio of energies takes 10 × log10, not the 20 used for peaks. The limit of -24 dB
        // means about 0.4 % of the energy lies above 2 kHz.
        double air = 10 * Math.Log10(Energy(HighPass(music, 2000)) / Energy(music));
        output.WriteLine($"energy above 2 kHz: {air:F1} dB");
        Assert.True(air > -24, $"energy above 2 kHz is {air:F1} dB under the whole");
    }

    /// <summary>The strongest frequency from 150 Hz to 4 kHz, by a plain scan of single-bin transforms.</summary>
    private static double Dominant(float[] x)
    {
        double best = 0, bestHz = 0;
        // Tries 386 frequencies, each over the whole clip, so the time grows with clip length and
        // the answer is a multiple of 10 Hz. Silence never beats the starting 0 and returns 0.
        for (double hz = 150; hz <= 4000; hz += 10)
        {
            double w = 2 * Math.PI * hz / SoundBank.SampleRate, re = 0, im = 0;
            for (int i = 0; i < x.Length; i++)
            {
                // Summing against both cosine and sine makes the strength independent of where in
                // its cycle the tone begins.
                re += x[i] * Math.Cos(w * i);
                im += x[i] * Math.Sin(w * i);
            }

            if ((re * re) + (im * im) > best)
            {
                best = (re * re) + (im * im);
                bestHz = hz;
            }
        }

        return bestHz;
    }

    /// <summary>
    /// Widened to double before squaring, so long clips of small values keep their precision.
    /// </summary>
    private static double Energy(float[] x) => x.Sum(v => (double)v * v);

    /// <summary>A second-order high-pass (two one-pole stages) at <paramref name="hz"/>.</summary>
    private static float[] HighPass(float[] x, double hz)
    {
        // For 2000 Hz at 44100 samples a second, this is 1 / (1 + 0.285), about 0.78.
        double a = 1 / (1 + (2 * Math.PI * hz / SoundBank.SampleRate));
        // The first stage reads the caller's array, but each stage writes to a new one, so the
        // input stays unchanged for the later Energy(music).
        float[] y = x;
        for (int stage = 0; stage < 2; stage++)
        {
            var next = new float[y.Length];
            double prevX = 0, prevY = 0;
            for (int i = 0; i < y.Length; i++)
            {
                // Uses the previous input, so prevX may be updated only afterwards. When the input
                // stays constant the difference is 0 and the output shrinks by the factor a each
                // sample, which is how low frequencies are removed.
                prevY = a * (prevY + y[i] - prevX);
                prevX = y[i];
                next[i] = (float)prevY;
            }

            y = next;
        }

        return y;
    }
}
