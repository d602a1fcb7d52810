namespace Quartet.Sound;

/// <summary>
/// The background tune: eight bars of gentle chords, a walking bass and a mallet melody. It is
/// mixed into a looping buffer, so the tails of the last bar already sound under the first and
/// the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    private const double Beat = 60.0 / 92;
    private const int Bars = 8;

    public static double Seconds => Bars * 4 * Beat;

    // C, Am, F, G, C, Em, F, G — chord tones as MIDI notes.
    private static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [60, 64, 67], [52, 55, 59], [53, 57, 60], [55, 59, 62]];

    /// <summary>The three parts are made side by side (each alone is deterministic), then mixed in a fixed order.</summary>
    public static short[] Make()
    {
        var parts = new Synth[3];
        Parallel.Invoke(
            () => parts[0] = Pads(),
            () => parts[1] = Rhythm(),
            () => parts[2] = Melody());
        parts[0].MixIn(parts[1]);
        parts[0].MixIn(parts[2]);
        return parts[0].ToPcm(0.45);
    }

    private static Synth Pads()
    {
        var s = new Synth(Seconds, loop: true);
        for (int bar = 0; bar < Bars; bar++)
        {
            foreach (int note in Chords[bar])
            {
                s.Pad(bar * 4 * Beat, (4 * Beat) + 0.5, Synth.Hz(note), 0.07, 0.45, 0.7);
            }
        }

        return s;
    }

    private static Synth Rhythm()
    {
        var s = new Synth(Seconds, loop: true);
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

        return s;
    }

    private static Synth Melody()
    {
        var s = new Synth(Seconds, loop: true);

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
        ];
        foreach ((double beat, int note, double length) in tune)
        {
            double at = beat * Beat, hz = Synth.Hz(note);
            s.Mallet(at, hz, 0.2, 0.35 + (length * 0.15), (length * Beat) + 0.6);
            s.Partial(at, (length * Beat) + 0.4, hz, 0.05, 0.06, 0.8, 0.3);
        }

        return s;
    }
}
