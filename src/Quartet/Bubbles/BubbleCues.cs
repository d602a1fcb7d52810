using Quartet.Sound;

namespace Quartet.Bubbles;

/// <summary>The bubble game's cues: shot, wall, burst, a bubble that sticks, the ceiling coming down, the danger warning and the bonus count.</summary>
internal static class BubbleCues
{
    public static short[] Shot()
    {
        var s = new Synth(0.16, seed: 211);
        // A soft puff rising in pitch: air pushed out of a tube.
        s.Noise(0, 0.12, 0.7, t => 700 + (t * 16000), 1.1, attack: 0.004, decay: 0.05);
        s.Partial(0, 0.14, 320, 0.45, 0.002, 0.05, toHz: 720, glide: 0.08);
        return s.ToPcm(0.5);
    }

    public static short[] Wall()
    {
        var s = new Synth(0.09, seed: 223);
        s.Partial(0, 0.09, 880, 0.5, 0.001, 0.02, toHz: 760, glide: 0.04);
        s.Noise(0, 0.02, 0.25, _ => 3000, 1.0, attack: 0.0008, decay: 0.005);
        return s.ToPcm(0.42);
    }

    public static short[] Burst()
    {
        var s = new Synth(0.45, seed: 227);
        // Three quick pops climbing, then a bright sparkle: a group breaking apart.
        double[] pops = [Synth.Hz(76), Synth.Hz(81), Synth.Hz(88)];
        for (int i = 0; i < pops.Length; i++)
        {
            double at = i * 0.05;
            s.Partial(at, 0.08, pops[i] * 0.5, 0.55, 0.001, 0.018, toHz: pops[i], glide: 0.03);
            s.Noise(at, 0.03, 0.35, t => 4200 - (t * 30000), 1.0, attack: 0.0006, decay: 0.006);
        }

        s.Chime(0.14, Synth.Hz(93), 0.3, 0.16, 0.3);
        return s.ToPcm(0.62);
    }

    public static short[] Stick()
    {
        var s = new Synth(0.12, seed: 229);
        s.Partial(0, 0.12, 260, 0.55, 0.002, 0.035, toHz: 200, glide: 0.06);
        s.Noise(0, 0.03, 0.3, _ => 1200, 0.9, lowPass: true, attack: 0.001, decay: 0.008);
        return s.ToPcm(0.45);
    }

    public static short[] Ceiling()
    {
        var s = new Synth(0.6, seed: 233);
        // A heavy clunk with a rumble: the bar coming down a notch.
        s.Partial(0, 0.6, 90, 0.7, 0.003, 0.16, toHz: 62, glide: 0.3);
        s.Partial(0, 0.25, 180, 0.3, 0.002, 0.06);
        s.Noise(0, 0.4, 0.4, _ => 400, 0.9, lowPass: true, attack: 0.004, decay: 0.12);
        return s.ToPcm(0.6);
    }

    public static short[] Danger()
    {
        var s = new Synth(0.5, seed: 239);
        // Two falling warning tones, soft-edged: the bubbles are close to the cannon.
        s.Partial(0, 0.2, Synth.Hz(76), 0.5, 0.006, 0.12, toHz: Synth.Hz(74), glide: 0.15);
        s.Partial(0, 0.2, Synth.Hz(64), 0.25, 0.006, 0.12);
        s.Partial(0.22, 0.26, Synth.Hz(71), 0.5, 0.006, 0.15, toHz: Synth.Hz(69), glide: 0.2);
        s.Partial(0.22, 0.26, Synth.Hz(59), 0.25, 0.006, 0.15);
        return s.ToPcm(0.55);
    }

    public static short[] Tally()
    {
        var s = new Synth(0.07, seed: 241);
        // A light, bright blip for each step of the bonus counting up.
        s.Partial(0, 0.07, Synth.Hz(88), 0.5, 0.001, 0.02);
        s.Partial(0, 0.05, Synth.Hz(100), 0.2, 0.001, 0.012);
        return s.ToPcm(0.4);
    }
}
