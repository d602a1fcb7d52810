using Quartet.Platform.Drawing;

namespace Quartet.Hex;

/// <summary>
/// The tile kinds the templates draw from: a body colour and a picture with its own symbol, so
/// kinds differ by shape as well as by colour. The eight templates each use their own set. The
/// hex game's colours live here, so the tiles, their lit look and the core behind them agree.
/// </summary>
public static class HexKinds
{
    public const int Count = 9;

    /// <summary>The dark drum inside the tube, seen through the seams between tiles.</summary>
    public static readonly Rgba Core = new(40, 34, 86);

    public static readonly Rgba[] Colors =
    [
        new(236, 72, 84),
        new(70, 196, 110),
        new(62, 139, 255),
        new(240, 238, 255),
        new(255, 210, 63),
        new(61, 220, 230),
        new(212, 85, 224),
        new(142, 138, 168),

        // Bronze rather than black: black read as a hole in the dark core, and lit it passed for grey.
        new(170, 120, 80),
    ];

    /// <summary>The kinds of each template Tile01 … Tile08, by catalogue index.</summary>
    public static readonly int[][] Templates =
    [
        [0, 1, 2, 4],
        [0, 2, 4, 5, 6],
        [1, 3, 5, 6],
        [0, 1, 2, 4, 6],
        [2, 4, 6, 7],
        [0, 1, 3, 5, 8],
        [0, 1, 2, 4, 5],
        [1, 2, 4, 8],
    ];

    public static string Picture(int kind) => "hexKind" + kind;

    /// <summary>A body colour lit up under the pointer: halfway to white.</summary>
    public static Rgba Lit(Rgba c) => new((byte)((c.R + 255) / 2), (byte)((c.G + 255) / 2), (byte)((c.B + 255) / 2), c.A);

    /// <summary>The contrast ratio of two colours by their relative luminance, 1 to 21.</summary>
    public static double Contrast(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance(Rgba c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(byte channel)
    {
        double v = channel / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
