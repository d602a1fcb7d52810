namespace Quartet.EndToEnd.Harness;

/// <summary>
/// How well a text stands out from what lies under it in a screenshot: the contrast ratio (1 to 21)
/// between the typical pixel of its rectangle (the ground, as text covers the lesser part) and its
/// strongest ink, the eighth most extreme pixel, so a stray pixel does not decide it.
/// </summary>
public static class Contrast
{
    public static double Ratio(Picture shot, ClientRect rect)
    {
        var lums = new List<double>();
        for (int y = Math.Max(0, rect.Y); y < Math.Min(shot.Height, rect.Y + rect.Height); y++)
        {
            for (int x = Math.Max(0, rect.X); x < Math.Min(shot.Width, rect.X + rect.Width); x++)
            {
                var c = shot.At(x, y);
                lums.Add(Luminance(c.R, c.G, c.B));
            }
        }

        if (lums.Count == 0)
        {
            return 1;
        }

        lums.Sort();
        double ground = lums[lums.Count / 2];
        int few = Math.Min(7, lums.Count / 2);
        double light = lums[lums.Count - 1 - few];
        double dark = lums[few];
        double ink = light - ground >= ground - dark ? light : dark;
        return (Math.Max(ground, ink) + 0.05) / (Math.Min(ground, ink) + 0.05);
    }

    /// <summary>Relative luminance of an sRGB colour, 0 to 1.</summary>
    public static double Luminance(byte r, byte g, byte b) => (0.2126 * Linear(r)) + (0.7152 * Linear(g)) + (0.0722 * Linear(b));

    private static double Linear(byte v)
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
