using SkiaSharp;

namespace Quartet.Art;

/// <summary>
/// The app's own icon: the four games as four tiles on the menu's night ground. Painted on a 512 grid
/// and scaled, so every size comes from one drawing; the small sizes drop the fine detail.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop asks for, smallest first.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon as straight (not premultiplied) RGBA pixels, rows top down.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        using SKBitmap bitmap = Paint(size);
        var pixels = new byte[size * size * 4];
        System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), pixels, 0, pixels.Length);
        return pixels;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        using SKBitmap bitmap = Paint(size);
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static SKBitmap Paint(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / 512f);
        Draw(canvas, detail: size >= 48);
        canvas.Flush();
        return bitmap;
    }

    private static void Draw(SKCanvas c, bool detail)
    {
        // A rounded square with a margin, as desktop icon themes draw theirs.
        using SKPath ground = Art.Draw.RoundRect(24, 24, 464, 464, 96);
        if (detail)
        {
            Art.Draw.Shadow(c, ground, 0, 8, 10, 90);
        }

        using (SKPaint night = Art.Draw.Vertical(24, 488, Palette.Night4, Palette.Night1))
        {
            c.DrawPath(ground, night);
        }

        // Pipes, top left: a water elbow from the bottom edge to the right edge of its tile.
        using (SKPaint pipe = Art.Draw.Stroke(Palette.WaterDeep, 58, SKStrokeCap.Butt))
        using (SKPaint water = Art.Draw.Stroke(Palette.Water, 30, SKStrokeCap.Butt))
        using (SKPath elbow = Art.Draw.Path(b =>
        {
            b.MoveTo(150, 262);
            b.ArcTo(new SKRect(150, 150, 322, 322), 180, 90, false);
            b.LineTo(262, 150);
        }))
        {
            c.DrawPath(elbow, pipe);
            c.DrawPath(elbow, water);
        }

        // Hex tiles, top right.
        using (SKPath hex = Art.Draw.Regular(362, 150, 82, 6, 30))
        using (SKPaint gold = Art.Draw.Vertical(68, 232, Palette.GoldLight, Palette.GoldDeep))
        {
            c.DrawPath(hex, gold);
        }

        // Bubbles, bottom left.
        using (SKPath bubble = Art.Draw.Circle(150, 362, 84))
        using (SKPaint dusk = Art.Draw.Radial(new SKPoint(126, 334), 110, [Palette.Lighter(Palette.Dusk, 0.5f), Palette.Dusk, Palette.Mix(Palette.Dusk, Palette.AccentDark, 0.45f)]))
        {
            c.DrawPath(bubble, dusk);
            if (detail)
            {
                Art.Draw.Gloss(c, bubble, new SKRect(100, 292, 186, 340), 150);
            }
        }

        // Golf, bottom right: a green and its flag.
        using (SKPath green = Art.Draw.Path(b =>
        {
            b.MoveTo(276, 444);
            b.CubicTo(300, 380, 420, 380, 448, 444);
            b.Close();
        }))
        using (SKPaint grass = Art.Draw.Fill(Palette.Grass))
        {
            c.DrawPath(green, grass);
        }

        using (SKPaint pole = Art.Draw.Stroke(Palette.Mist, detail ? 12 : 22, SKStrokeCap.Round))
        using (SKPath mast = Art.Draw.Line(362, 404, 362, 284))
        {
            c.DrawPath(mast, pole);
        }

        using (SKPath flag = Art.Draw.Polygon(new SKPoint(368, 280), new SKPoint(446, 310), new SKPoint(368, 340)))
        using (SKPaint red = Art.Draw.Fill(Palette.Dusk))
        {
            c.DrawPath(flag, red);
        }
    }
}
