/*
 * Paints white shapes whose alpha comes from how far each pixel's centre lies inside or outside
 * the shape's edge, which smooths the rim over about one pixel.
 */
using Quartet.Platform.Drawing;

namespace Quartet.Platform.Desktop.Dev;

/// <summary>A few plain pictures for running the window before the app's own art is wired in.</summary>
public sealed class DevPictures : IPictureSource
{
    public const string RoundedPanel = "dev/rounded";
    public const string Disc = "dev/disc";

    public IReadOnlyList<PictureInfo> Pictures { get; } =
    [
        new PictureInfo(RoundedPanel, 64, 64),
        new PictureInfo(Disc, 64, 64),
    ];

    public void Paint(PictureInfo picture, Span<byte> rgba)
    {
        int w = picture.Width, h = picture.Height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Any name other than Disc gets the rounded panel.
                float coverage = picture.Name == Disc ? DiscCoverage(x, y, w) : RoundedCoverage(x, y, w, h, 16f);
                int i = ((y * w) + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(255 * Math.Clamp(coverage, 0f, 1f));
            }
        }
    }

    private static float DiscCoverage(int x, int y, int size)
    {
        float r = size / 2f, dx = x + 0.5f - r, dy = y + 0.5f - r;
        return r - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f;
    }

    private static float RoundedCoverage(int x, int y, int w, int h, float radius)
    {
        // The clamp finds the nearest point of a rectangle inset by the radius, so only corners
        // curve: in a 64 by 64 picture, pixel (0, 0) lies about 21.9 from (16, 16), and 16 - 21.9
        // + 0.5 is negative, hence transparent.
        float cx = Math.Clamp(x + 0.5f, radius, w - radius), cy = Math.Clamp(y + 0.5f, radius, h - radius);
        float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
        return radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f;
    }
}
