using Quartet.Platform.Drawing;
using SkiaSharp;

namespace Quartet.Art;

/// <summary>
/// The few colours every picture is made from. They are tuned to read on the dark blue-violet
/// backdrops; the game colours differ in lightness as well as hue and always travel with a symbol.
/// </summary>
public static class Palette
{
    // Night: backdrops and recessed surfaces, darkest first.
    public static readonly SKColor Night0 = new(0x0F, 0x0D, 0x24);
    public static readonly SKColor Night1 = new(0x19, 0x16, 0x3A);
    public static readonly SKColor Night2 = new(0x25, 0x21, 0x55);
    public static readonly SKColor Night3 = new(0x34, 0x2F, 0x73);
    public static readonly SKColor Night4 = new(0x46, 0x40, 0x94);
    public static readonly SKColor Night5 = new(0x5B, 0x54, 0xB3);

    // Light: rims, metal and text.
    public static readonly SKColor Lavender = new(0xB4, 0xAE, 0xEE);
    public static readonly SKColor Mist = new(0xEC, 0xEA, 0xFF);

    // The app's button colour.
    public static readonly SKColor Accent = new(0x6A, 0x5A, 0xFF);
    public static readonly SKColor AccentLight = new(0x94, 0x8A, 0xFF);
    public static readonly SKColor AccentDark = new(0x43, 0x33, 0xC4);

    public static readonly SKColor Water = new(0x3D, 0xDC, 0xFF);
    public static readonly SKColor WaterDeep = new(0x16, 0x8F, 0xDC);
    public static readonly SKColor WaterLight = new(0xC2, 0xF7, 0xFF);

    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x3A);
    public static readonly SKColor GoldDeep = new(0xE8, 0x87, 0x14);
    public static readonly SKColor GoldLight = new(0xFF, 0xEE, 0xA8);

    public static readonly SKColor Silver = new(0x9C, 0x98, 0xBE);
    public static readonly SKColor SilverDeep = new(0x5E, 0x5A, 0x85);
    public static readonly SKColor SilverLight = new(0xCF, 0xCC, 0xE6);

    public static readonly SKColor Grass = new(0x4C, 0xC2, 0x6E);
    public static readonly SKColor GrassDeep = new(0x23, 0x83, 0x4F);
    public static readonly SKColor Sky = new(0x7A, 0x8C, 0xFF);
    public static readonly SKColor Dusk = new(0xFF, 0x9E, 0xB8);

    /// <summary>
    /// Colours of the game pieces, index 0 for piece 1. Pieces of the same index share a symbol
    /// (see <see cref="Symbol"/>) in every game.
    /// </summary>
    public static readonly IReadOnlyList<SKColor> Pieces =
    [
        new(0xFF, 0x55, 0x66), // red
        new(0xFF, 0x9A, 0x33), // orange
        new(0xFF, 0xD9, 0x3D), // yellow
        new(0x4F, 0xD1, 0x6E), // green
        new(0x3E, 0x93, 0xFF), // blue
        new(0xA8, 0x6C, 0xFF), // purple
        new(0x2E, 0xD6, 0xC9), // teal
        new(0xFF, 0x70, 0xC8), // pink
    ];

    /// <summary>The piece colour with index <paramref name="piece"/> (1-based) for tinting by code.</summary>
    public static Rgba PieceRgba(int piece) => ToRgba(Pieces[(piece - 1) % Pieces.Count]);

    public static Rgba ToRgba(SKColor c) => new(c.Red, c.Green, c.Blue, c.Alpha);

    /// <summary>Mixes two colours; <paramref name="t"/> 0 gives <paramref name="a"/>.</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(M(a.Red, b.Red), M(a.Green, b.Green), M(a.Blue, b.Blue), M(a.Alpha, b.Alpha));
        byte M(byte x, byte y) => (byte)MathF.Round(x + ((y - x) * t));
    }

    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White, t);

    public static SKColor Darker(SKColor c, float t) => Mix(c, Night0, t);
}
