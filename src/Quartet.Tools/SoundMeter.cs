/*
 * Turns a time range of a wave file into loudness figures printed as two lines. Measure walks the
 * chunks for the format and the start of the data, Sample decodes the range into one float array
 * per channel, and Loudness works on those arrays. Unsupported input throws; a finished
 * measurement returns 0.
 */
using System.Globalization;
using Quartet.Sound;

namespace Quartet.Tools;

/// <summary>
/// Measures a sound capture (the wave file OpenAL writes with drivers=wave: 32-bit float or 16-bit,
/// any rate, one or two channels; its length field may be unfinished, so the data runs to the end).
/// </summary>
public static class SoundMeter
{
    public static int Measure(string path, double from, double to)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44 || bytes[0] != 'R' || bytes[8] != 'W')
        {
            throw new InvalidOperationException(path + " is not a wave file");
        }

        // These hold if no fmt chunk comes before the data, since the walk stops at the data
        // chunk; data stays -1 until one is found.
        int channels = 2, rate = 48000, bits = 32, format = 3, data = -1;
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, at + 8);
                channels = BitConverter.ToUInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
                bits = BitConverter.ToUInt16(bytes, at + 22);
                if (format == 0xFFFE && size >= 26)
                {
                    // The extensible form names the real format in the first two bytes of its sub-format.
                    format = BitConverter.ToUInt16(bytes, at + 8 + 24);
                }
            }
            else if (id == "data")
            {
                data = at + 8;
                break;
            }

            // A negative size counts as 0, so the walk still moves past the 8-byte header instead
            // of backwards.
            at += 8 + Math.Max(0, size);
        }

        if (data < 0 || channels is < 1 or > 2 || (bits != 32 && bits != 16))
        {
            throw new InvalidOperationException(path + " has no sound data this meter reads");
        }

        // A frame is one sample of each channel: 8 bytes for 32-bit stereo, 2 for 16-bit mono. The
        // division below drops an incomplete last frame.
        int frame = channels * bits / 8;
        int frames = (bytes.Length - data) / frame;
        // An end of zero or less means the end of the file. Clamping last to at least first keeps
        // the array lengths from going negative.
        int first = Math.Clamp((int)(from * rate), 0, frames), last = Math.Clamp(to > 0 ? (int)(to * rate) : frames, first, frames);
        var left = new float[last - first];
        var right = new float[last - first];
        for (int i = first; i < last; i++)
        {
            int at = data + (i * frame);
            left[i - first] = Sample(bytes, at, bits, format);
            right[i - first] = channels == 2 ? Sample(bytes, at + (bits / 8), bits, format) : left[i - first];
        }

        float peak = Math.Max(Loudness.Peak(left), Loudness.Peak(right));
        double integrated = Loudness.Integrated(left, right, rate);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"{path}: {left.Length / (double)rate:0.0} s at {rate} Hz, {channels} channel(s)"));
        // The 1e-9 floor makes silence print as -180 dBFS instead of minus infinity.
        Console.WriteLine(string.Create(inv, $"integrated {integrated:0.0} LUFS, peak {20 * Math.Log10(Math.Max(peak, 1e-9)):0.0} dBFS, loudest 100 ms {Loudness.Loudest(left, rate) + 3.01:0.0} LUFS, median 400 ms {Loudness.Typical(left, rate, 0.4) + 3.01:0.0} LUFS"));
        return 0;
    }

    /// <summary>
    /// Integers are scaled to -1 up to just under 1, so a 16-bit 16384 gives 0.5; 32-bit floats
    /// pass unscaled.
    /// </summary>
    private static float Sample(byte[] bytes, int at, int bits, int format) =>
        bits == 32 && format == 3 ? BitConverter.ToSingle(bytes, at) : bits == 16 ? BitConverter.ToInt16(bytes, at) / 32768f : BitConverter.ToInt32(bytes, at) / 2147483648f;
}
