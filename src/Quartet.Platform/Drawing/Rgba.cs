/*
 * Holds an immutable colour; operations return new values and treat each channel separately.
 */
namespace Quartet.Platform.Drawing;

/// <summary>A colour with 8-bit channels, not premultiplied.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Grey = new(128, 128, 128);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    public Rgba WithAlpha(byte a) => this with { A = a };

    /// <summary>
    /// Reads 0xRRGGBB, so 0xFF8000 gives (255, 128, 0); the top byte is dropped and alpha is 255.
    /// </summary>
    public static Rgba FromHex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Keeps results between the two ends, so the byte cast fits; halves round to even (0 to
        // 255 at 0.5 gives 128).
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
        static byte L(byte x, byte y, float t) => (byte)MathF.Round(x + ((y - x) * t));
    }
}
