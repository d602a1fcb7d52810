namespace Quartet.Sound;

/// <summary>
/// The background tune: sixteen bars in two halves — gentle chords, a walking bass and a mallet
/// melody, then a second tune over other chords with a glassy arpeggio — and a soft shaker through
/// both, so the loop comes round about once in 40 seconds and has some air above the mallets. It is
/// mixed into a looping buffer, so the tails of the last bar already sound under the first and the
/// loop has no seam.
/// </summary>
internal static class MusicLoop
{
    private const double Beat = 60.0 / 92;
    private const int Bars = 16;

    public static double Seconds => Bars * 4 * Beat;

    // C, Am, F, G, C, Em, F, G, then F, G, Em, Am, Dm, G, C, G — chord tones as MIDI notes.
    private static readonly int[][] Chords =
    [
        [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [60, 64, 67], [52, 55, 59], [53, 57, 60], [55, 59, 62],
        [53, 57, 60], [55, 59, 62], [52, 55, 59], [57, 60, 64], [50, 53, 57], [55, 59, 62], [60, 64, 67], [55, 59, 62],
    ];

    /// <summary>
    /// The loop as 16-bit steps (fractions of full scale). The parts are made on two threads, each
    /// thread adding its parts in turn into one buffer of its own, and the two buffers mixed at the
    /// end: the same order every time, so the same samples, with two buffers live instead of five.
    /// </summary>
    public static float[] Make()
    {
        int length = Synth.SamplesIn(Seconds);
        float[] held = [], moving = [];

        // About the same work on each side: the long pad tones and the glass, then the notes and the shaker.
        Parallel.Invoke(
            () =>
            {
                held = new float[length];
                Pads(held);
                Glass(held);
            },
            () =>
            {
                moving = new float[length];
                Rhythm(moving);
                Melody(moving);
                Shaker(moving);
            });
        var mix = new Synth(held, loop: true);
        mix.MixIn(new Synth(moving, loop: true));
        return mix.ToPcmSteps(0.45);
    }

    private static void Pads(float[] into)
    {
        var s = new Synth(into, loop: true);
        for (int bar = 0; bar < Bars; bar++)
        {
            foreach (int note in Chords[bar])
            {
                s.Pad(bar * 4 * Beat, (4 * Beat) + 0.5, Synth.Hz(note), 0.07, 0.45, 0.7);
            }
        }
    }

    private static void Rhythm(float[] into)
    {
        var s = new Synth(into, loop: true);
        int[][] chords = Chords;
        for (int bar = 0; bar < Bars; bar++)
        {
            double start = bar * 4 * Beat;
            int root = chords[bar][0] - 24;
            s.Mallet(start, Synth.Hz(root), 0.28, 0.45, 2 * Beat);
            s.Mallet(start + (2 * Beat), Synth.Hz(root + 7), 0.22, 0.4, 2 * Beat);

            // Soft broken-chord eighths keep it moving without a drum.
            for (int eighth = 0; eighth < 8; eighth++)
            {
                int[] chord = chords[bar];
                int note = chord[eighth % 3] + 12;
                double amp = eighth % 2 == 0 ? 0.05 : 0.035;
                s.Mallet(start + (eighth * Beat / 2), Synth.Hz(note), amp, 0.16, Beat);
            }
        }
    }

    private static void Melody(float[] into)
    {
        var s = new Synth(into, loop: true);

        // The melody, in beats from the start: (beat, MIDI note, length in beats).
        (double Beat, int Note, double Length)[] tune =
        [
            (0, 76, 1.5), (1.5, 79, 0.5), (2, 81, 1), (3, 79, 1),
            (4, 76, 1.5), (5.5, 74, 0.5), (6, 72, 2),
            (8, 72, 1), (9, 74, 1), (10, 76, 1), (11, 72, 1),
            (12, 74, 3), (15, 71, 1),
            (16, 76, 1.5), (17.5, 79, 0.5), (18, 84, 1), (19, 83, 1),
            (20, 79, 2), (22, 76, 1), (23, 74, 1),
            (24, 72, 1), (25, 74, 0.5), (25.5, 76, 0.5), (26, 77, 1), (27, 76, 1),
            (28, 74, 2), (30, 71, 1), (31, 74, 1),

            // The second half answers higher, then walks home.
            (32, 81, 1), (33, 79, 0.5), (33.5, 77, 0.5), (34, 76, 2),
            (36, 79, 1), (37, 77, 0.5), (37.5, 76, 0.5), (38, 74, 2),
            (40, 76, 1.5), (41.5, 79, 0.5), (42, 83, 2),
            (44, 84, 1), (45, 83, 1), (46, 81, 2),
            (48, 77, 1), (49, 81, 1), (50, 84, 1), (51, 81, 1),
            (52, 79, 1.5), (53.5, 77, 0.5), (54, 74, 2),
            (56, 76, 1), (57, 79, 1), (58, 84, 2),
            (60, 83, 2), (62, 79, 1), (63, 74, 1),
        ];
        foreach ((double beat, int note, double length) in tune)
        {
            double at = beat * Beat, hz = Synth.Hz(note);
            s.Mallet(at, hz, 0.2, 0.35 + (length * 0.15), (length * Beat) + 0.6);
            s.Partial(at, (length * Beat) + 0.4, hz, 0.05, 0.06, 0.8, 0.3);
        }
    }

    /// <summary>A quiet glass arpeggio two octaves up in the second half: the loop's brightness.</summary>
    private static void Glass(float[] into)
    {
        var s = new Synth(into, loop: true);
        for (int bar = Bars / 2; bar < Bars; bar++)
        {
            int[] chord = Chords[bar];
            for (int sixteenth = 0; sixteenth < 16; sixteenth += 2)
            {
                int note = chord[(sixteenth / 2) % 3] + 24 + (sixteenth >= 8 ? 12 : 0);
                s.Chime((bar * 4 * Beat) + (sixteenth * Beat / 4), Synth.Hz(note), 0.028, 0.18, 0.6);
            }
        }
    }

    /// <summary>A soft shaker on the off-beats, loudest on the "and" of two and four.</summary>
    private static void Shaker(float[] into)
    {
        var s = new Synth(into, loop: true, seed: 7);
        for (int eighth = 0; eighth < Bars * 8; eighth++)
        {
            if (eighth % 2 == 0)
            {
                continue;
            }

            double amp = eighth % 4 == 3 ? 0.05 : 0.03;
            s.Noise(eighth * Beat / 2, 0.12, amp, _ => 5200, 1.2, attack: 0.006, decay: 0.03, release: 0.05);
        }
    }
}
