using Quartet.Sound;

namespace Quartet.Golf;

/// <summary>The golf ball's cues: landing on grass, rolling over it, and dropping into the cup.</summary>
internal static class GolfCues
{
    public static short[] Land()
    {
        var s = new Synth(0.16, seed: 307);
        // A dull thud on turf: low body, a short brush of grass.
        s.Partial(0, 0.14, 120, 0.8, 0.002, 0.04, toHz: 80, glide: 0.08);
        s.Noise(0, 0.06, 0.35, _ => 900, 0.8, lowPass: true, attack: 0.001, decay: 0.015);
        return s.ToPcm(0.5);
    }

    public static short[] Roll()
    {
        var s = new Synth(0.3, seed: 311);
        // A soft rustle, low and even, that repeats while the ball rolls.
        s.Noise(0, 0.3, 0.6, t => 500 + (200 * Math.Sin(t * 40)), 0.7, lowPass: true, attack: 0.04, release: 0.08);
        return s.ToPcm(0.35);
    }

    public static short[] Cup()
    {
        var s = new Synth(0.45, seed: 313);
        // A hollow knock on the cup's wall, a quick rattle, and the drop to the bottom.
        s.Partial(0, 0.2, 520, 0.6, 0.001, 0.05, toHz: 430, glide: 0.1);
        s.Partial(0.07, 0.12, 760, 0.3, 0.001, 0.03);
        s.Partial(0.13, 0.1, 690, 0.25, 0.001, 0.025);
        s.Partial(0.22, 0.22, 260, 0.7, 0.002, 0.07, toHz: 180, glide: 0.1);
        s.Noise(0.22, 0.05, 0.25, _ => 1800, 1.0, attack: 0.001, decay: 0.01);
        return s.ToPcm(0.55);
    }
}
