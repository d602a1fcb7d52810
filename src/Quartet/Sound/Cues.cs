namespace Quartet.Sound;

/// <summary>The short sound cues. Each is built from soft voices and scaled to its own loudness.</summary>
internal static class Cues
{
    // Loudness by role: taps and ticks sit under the music, rewards stand out a little.
    private const double Quiet = 0.42, Normal = 0.55, Bright = 0.66;

    private static readonly double C5 = Synth.Hz(72), E5 = Synth.Hz(76), G5 = Synth.Hz(79), A5 = Synth.Hz(81), B5 = Synth.Hz(83);
    private static readonly double C6 = Synth.Hz(84), D6 = Synth.Hz(86), E6 = Synth.Hz(88), G6 = Synth.Hz(91), B6 = Synth.Hz(95), C7 = Synth.Hz(96);

    public static short[] Click()
    {
        var s = new Synth(0.04, seed: 11);
        s.Partial(0, 0.04, 1900, 0.7, 0.0015, 0.006, toHz: 1300, glide: 0.02);
        s.Partial(0, 0.03, 3100, 0.18, 0.001, 0.003);
        s.Noise(0, 0.02, 0.25, _ => 3500, 1.2, attack: 0.001, decay: 0.003);
        return s.ToPcm(Quiet);
    }

    public static short[] Whip()
    {
        var s = new Synth(0.25, seed: 23);
        // The band sweeps up and settles back: air rushing past.
        s.Noise(0, 0.25, 1.0, t => t < 0.14 ? 300 * Math.Pow(2600 / 300.0, t / 0.14) : 2600 - ((t - 0.14) * 9000), 1.8, attack: 0.11, release: 0.13);
        s.Noise(0.02, 0.2, 0.25, t => 600 + (t * 6000), 0.8, attack: 0.09, release: 0.1);
        return s.ToPcm(Normal * 0.9);
    }

    public static short[] Win()
    {
        var s = new Synth(1.2, seed: 31);
        double[] rise = [C5, E5, G5, C6, E6];
        for (int i = 0; i < rise.Length; i++)
        {
            s.Chime(i * 0.085, rise[i], 0.5, 0.3, 1.2 - (i * 0.085));
        }

        // The last chord rings on under a few sparkles.
        foreach (double hz in new[] { C6, E6, G6 })
        {
            s.Pad(0.4, 0.8, hz, 0.12, 0.05, 0.55);
        }

        s.Chime(0.55, G6, 0.2, 0.2, 0.65);
        s.Chime(0.7, C7, 0.16, 0.18, 0.5);
        s.Noise(0.4, 0.8, 0.08, _ => 6000, 0.9, attack: 0.02, decay: 0.2, release: 0.3);
        return s.ToPcm(Bright);
    }

    public static short[] Lose()
    {
        var s = new Synth(1.0, seed: 41);
        double[] fall = [Synth.Hz(67), Synth.Hz(63), Synth.Hz(60)];
        for (int i = 0; i < fall.Length; i++)
        {
            double start = i * 0.22, length = 1.0 - start;
            // The last note sags a little as it fades.
            double to = i == fall.Length - 1 ? fall[i] * 0.96 : 0;
            s.Partial(start, length, fall[i], 0.5, 0.02, 0.32, 0.2, to, to > 0 ? 0.5 : 0);
            s.Partial(start, length, fall[i] * 2, 0.08, 0.02, 0.15, 0.2);
            s.Partial(start, length, fall[i] * 0.5, 0.18, 0.04, 0.4, 0.2);
        }

        return s.ToPcm(Normal * 0.85);
    }

    public static short[] Timer()
    {
        var s = new Synth(0.11, seed: 53);
        // A clock's low "tock": a hollow wood knock an octave and more under the click, with a
        // short resonant body, so the countdown never sounds like a button.
        s.Partial(0, 0.11, 640, 0.7, 0.0015, 0.03, toHz: 600, glide: 0.05);
        s.Partial(0, 0.08, 1012, 0.3, 0.001, 0.018);
        s.Partial(0, 0.1, 320, 0.25, 0.002, 0.035);
        s.Noise(0, 0.03, 0.25, _ => 900, 2.5, attack: 0.0008, decay: 0.006);
        return s.ToPcm(Quiet);
    }

    public static short[] ClearSingle()
    {
        var s = new Synth(0.32, seed: 61);
        s.Chime(0, G5, 0.5, 0.12, 0.32);
        s.Chime(0.06, D6, 0.45, 0.14, 0.26);
        return s.ToPcm(Normal);
    }

    public static short[] ClearMulti()
    {
        var s = new Synth(0.55, seed: 67);
        double[] notes = [G5, B5, D6, G6];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Chime(i * 0.055, notes[i], 0.45, 0.16, 0.55 - (i * 0.055));
        }

        return s.ToPcm(Normal);
    }

    public static short[] NiceWork()
    {
        var s = new Synth(1.1, seed: 71);
        foreach (double hz in new[] { C5, E5, G5 })
        {
            s.Mallet(0, hz, 0.35, 0.3, 1.1);
        }

        double[] run = [C6, E6, G6, C7];
        for (int i = 0; i < run.Length; i++)
        {
            s.Chime(0.12 + (i * 0.07), run[i], 0.32, 0.25, 0.98 - (i * 0.07));
        }

        // Sparkles at fixed, irregular moments.
        (double At, double Hz)[] sparkles = [(0.42, B6), (0.5, G6 * 2), (0.61, E6 * 2), (0.7, C7 * 1.5)];
        foreach ((double at, double hz) in sparkles)
        {
            s.Chime(at, hz, 0.1, 0.08, 0.3);
        }

        s.Noise(0.35, 0.7, 0.06, _ => 6200, 1.0, attack: 0.05, decay: 0.15, release: 0.3);
        return s.ToPcm(Bright);
    }

    public static short[] Pop()
    {
        var s = new Synth(0.09, seed: 79);
        s.Partial(0, 0.09, 450, 0.7, 0.001, 0.02, toHz: 1500, glide: 0.03);
        s.Noise(0, 0.04, 0.35, t => 2600 - (t * 20000), 1.0, attack: 0.0008, decay: 0.007);
        return s.ToPcm(Normal);
    }

    public static short[] Hit()
    {
        var s = new Synth(0.18, seed: 83);
        s.Noise(0, 0.03, 0.6, _ => 3200, 1.4, attack: 0.0006, decay: 0.006);
        s.Partial(0, 0.18, 230, 0.5, 0.002, 0.04, toHz: 150, glide: 0.08);
        s.Partial(0, 0.12, 1250, 0.18, 0.001, 0.018);
        return s.ToPcm(Normal);
    }

    public static short[] Bounce()
    {
        var s = new Synth(0.15, seed: 89);
        s.Partial(0, 0.15, 170, 0.8, 0.002, 0.045, toHz: 95, glide: 0.1);
        s.Noise(0, 0.04, 0.25, _ => 700, 0.8, lowPass: true, attack: 0.001, decay: 0.01);
        return s.ToPcm(Normal * 0.9);
    }

    public static short[] Slide()
    {
        var s = new Synth(0.22, seed: 97);
        // A wooden tile scraping briefly, then settling with a hollow knock.
        s.Noise(0, 0.15, 0.7, t => 500 + (t * 3000), 0.9, attack: 0.05, release: 0.07);
        s.Partial(0.12, 0.1, 420, 0.55, 0.002, 0.025);
        s.Partial(0.12, 0.08, 1010, 0.18, 0.001, 0.012);
        s.Noise(0.12, 0.03, 0.2, _ => 1500, 1.0, attack: 0.001, decay: 0.004);
        return s.ToPcm(Quiet);
    }

    public static short[] Unlock()
    {
        var s = new Synth(0.9, seed: 101);
        s.Chime(0, E6, 0.45, 0.25, 0.9);
        s.Chime(0.13, B6, 0.42, 0.3, 0.77);
        s.Chime(0.13, E6 * 0.5, 0.15, 0.35, 0.77);
        s.Noise(0.1, 0.6, 0.05, t => 4500 + (t * 2000), 1.0, attack: 0.06, decay: 0.15, release: 0.25);
        return s.ToPcm(Normal);
    }

    /// <summary>Two quick falling blips: a move taken back.</summary>
    public static short[] Undo()
    {
        var s = new Synth(0.2, seed: 103);
        s.Partial(0, 0.09, B5, 0.5, 0.002, 0.05, toHz: A5, glide: 0.06);
        s.Partial(0.08, 0.12, G5, 0.5, 0.002, 0.07, toHz: E5, glide: 0.08);
        return s.ToPcm(Quiet);
    }

    /// <summary>A soft rising pair with a shimmer: "look here".</summary>
    public static short[] Hint()
    {
        var s = new Synth(0.6, seed: 107);
        s.Chime(0, G5, 0.35, 0.25, 0.6);
        s.Chime(0.09, D6, 0.35, 0.3, 0.5);
        s.Noise(0.05, 0.4, 0.04, t => 5000 + (t * 3000), 1.0, attack: 0.05, decay: 0.12, release: 0.2);
        return s.ToPcm(Normal * 0.9);
    }

    /// <summary>A tiny bright tick for each step of the time bonus being counted.</summary>
    public static short[] Tick()
    {
        var s = new Synth(0.035, seed: 109);
        s.Partial(0, 0.035, 2600, 0.6, 0.001, 0.008);
        s.Partial(0, 0.02, 5200, 0.12, 0.001, 0.004);
        return s.ToPcm(Quiet * 0.9);
    }

    /// <summary>A star landing: the n-th (1 to 3) rings a step higher than the one before.</summary>
    public static short[] Star(int n)
    {
        double[] notes = [C6, E6, G6];
        double hz = notes[Math.Clamp(n, 1, 3) - 1];
        var s = new Synth(0.7, seed: 113 + (uint)Math.Clamp(n, 1, 3));
        s.Chime(0, hz, 0.5, 0.3, 0.7);
        s.Chime(0.02, hz * 2, 0.12, 0.2, 0.5);
        s.Noise(0, 0.3, 0.05, _ => 7000, 0.9, attack: 0.005, decay: 0.1, release: 0.15);
        return s.ToPcm(Bright);
    }
}
