/*
 * Decodes a screenshot into packed RGB bytes and measures it, so a test can tell a drawn screen
 * from a blank one. Load is the way in, as the constructor is private. The measures then scan the
 * same Rgb array afresh on each call; InkShare also relies on Background and At.
 */
using StbImageSharp;

namespace Quartet.EndToEnd.Harness;

/// <summary>A decoded screenshot with the checks a person makes at a glance: is anything there?</summary>
public sealed class Picture
{
    private Picture(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgb { get; }

    /// <summary>The file it was read from.</summary>
    public string? Path { get; private init; }

    public static Picture Load(string path)
    {
        using FileStream file = File.OpenRead(path);
        // Asking for three components fixes the stride at 3 bytes a pixel, whatever channels the
        // image has.
        ImageResult image = ImageResult.FromStream(file, ColorComponents.RedGreenBlue);
        return new Picture(image.Width, image.Height, image.Data) { Path = path };
    }

    /// <summary>
    /// At width 100, (5, 2) starts at byte 615. Keep x below Width: a larger one can read the next
    /// row instead of failing.
    /// </summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = ((y * Width) + x) * 3;
        return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
    }

    /// <summary>The most common colour: the background of a mostly empty screen.</summary>
    public (byte R, byte G, byte B) Background()
    {
        var counts = new Dictionary<int, int>();
        // Samples one pixel in seven, so a small patch of colour may go uncounted.
        for (int i = 0; i + 2 < Rgb.Length; i += 3 * 7)
        {
            int key = (Rgb[i] << 16) | (Rgb[i + 1] << 8) | Rgb[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // Throws on a picture without pixels.
        int best = counts.MaxBy(kv => kv.Value).Key;
        return ((byte)(best >> 16), (byte)(best >> 8), (byte)best);
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < Rgb.Length; i += 3)
        {
            seen.Add((Rgb[i] << 16) | (Rgb[i + 1] << 8) | Rgb[i + 2]);
        }

        return seen.Count;
    }

    /// <summary>Share of pixels in a rectangle that differ clearly from the background colour.</summary>
    public double InkShare(int x, int y, int w, int h)
    {
        var bg = Background();
        // Clamping both edges counts just the part inside the picture: x -10 with w 30 covers
        // columns 0 to 19.
        int x0 = Math.Clamp(x, 0, Width), y0 = Math.Clamp(y, 0, Height);
        int x1 = Math.Clamp(x + w, 0, Width), y1 = Math.Clamp(y + h, 0, Height);
        int ink = 0, all = 0;
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++)
            {
                var c = At(px, py);
                all++;
                // The three differences are summed: 16 on each channel gives 48, still background;
                // 17 on each is ink.
                if (Math.Abs(c.R - bg.R) + Math.Abs(c.G - bg.G) + Math.Abs(c.B - bg.B) > 48)
                {
                    ink++;
                }
            }
        }

        return all == 0 ? 0 : ink / (double)all;
    }

    /// <summary>Mean brightness, 0 (black) to 255.</summary>
    public double MeanBrightness()
    {
        // A white 2560 by 1440 picture sums to about 2.8 billion, too much for an int.
        long sum = 0;
        for (int i = 0; i < Rgb.Length; i++)
        {
            sum += Rgb[i];
        }

        return Rgb.Length == 0 ? 0 : sum / (double)Rgb.Length;
    }
}
