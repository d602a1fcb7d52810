using Quartet.Platform.Drawing;

namespace Quartet.Hex;

/// <summary>
/// The tile kinds the templates draw from: a body colour and a picture with its own symbol, so
/// kinds differ by shape as well as by colour. The eight templates each use their own set.
/// </summary>
public static class HexKinds
{
    public const int Count = 9;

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
        new(58, 53, 80),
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
}
