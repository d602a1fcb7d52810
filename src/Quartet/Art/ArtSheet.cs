/*
 * Lays pictures out in rows from left to right, in the source's order, on a sheet of fixed width
 * whose height follows from the content. Png works in three passes: it paints each picture into
 * its own buffer, fixes the positions, then draws checker, picture and name at each one.
 */
using Quartet.Platform.Drawing;
using SkiaSharp;

namespace Quartet.Art;

/// <summary>Paints every picture of a source onto one labelled contact sheet, for looking the art over at a glance.</summary>
public static class ArtSheet
{
    private const int Width = 1800;
    private const int Gap = 14;
    private const int Label = 18;

    /// <summary>The sheet as PNG bytes. Pictures are painted in parallel, which the sources allow.</summary>
    public static byte[] Png(IPictureSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        IReadOnlyList<PictureInfo> pictures = source.Pictures;
        var pixels = new byte[pictures.Count][];
        // Each turn writes only its own slot, so no lock is needed and the order stays that of the
        // list.
        Parallel.For(0, pictures.Count, i =>
        {
            PictureInfo p = pictures[i];
            pixels[i] = new byte[p.Width * p.Height * 4];
            source.Paint(p, pixels[i]);
        });

        // Positions come before drawing because the surface needs its final height when it is
        // created.
        var spots = new SKPointI[pictures.Count];
        int x = Gap, y = Gap, rowHeight = 0;
        for (int i = 0; i < pictures.Count; i++)
        {
            PictureInfo p = pictures[i];
            // With x at 14, a picture 1772 wide still fits, as 14 + 1772 + 14 is exactly 1800.
            if (x + p.Width + Gap > Width)
            {
                x = Gap;
                y += rowHeight + Label + Gap;
                rowHeight = 0;
            }

            spots[i] = new SKPointI(x, y);
            x += p.Width + Gap;
            rowHeight = Math.Max(rowHeight, p.Height);
        }

        // The loop adds a row's height only when the next row starts, so the last row is added
        // here.
        int height = y + rowHeight + Label + Gap;
        using var surface = SKSurface.Create(new SKImageInfo(Width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        SKCanvas c = surface.Canvas;
        c.Clear(Palette.Night1);
        using var font = new SKFont(SKTypeface.Default, 13);
        using var text = new SKPaint { IsAntialias = true, Color = Palette.Lavender };
        using var checkA = new SKPaint { Color = Palette.Night2 };
        using var checkB = new SKPaint { Color = Palette.Mix(Palette.Night2, Palette.Night3, 0.5f) };
        for (int i = 0; i < pictures.Count; i++)
        {
            PictureInfo p = pictures[i];
            SKPointI at = spots[i];
            // A checker behind each picture shows where it is see-through.
            for (int cy = 0; cy < p.Height; cy += 16)
            {
                for (int cx = 0; cx < p.Width; cx += 16)
                {
                    var cell = new SKRect(at.X + cx, at.Y + cy, at.X + Math.Min(cx + 16, p.Width), at.Y + Math.Min(cy + 16, p.Height));
                    // Neighbouring cells alternate: (0,0) gives 0, (16,0) gives 1 and (16,16)
                    // gives 2, which is even again.
                    c.DrawRect(cell, ((cx + cy) / 16 % 2 == 0) ? checkA : checkB);
                }
            }

            // Unpremul matches the straight alpha that ArtBook.Paint writes; a premultiplied type
            // would show soft edges wrongly.
            using var bitmap = new SKBitmap(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            pixels[i].AsSpan().CopyTo(bitmap.GetPixelSpan());
            using SKImage picture = SKImage.FromBitmap(bitmap);
            c.DrawImage(picture, at.X, at.Y, new SKSamplingOptions(SKFilterMode.Nearest));
            // The y given is the text's baseline, 14 pixels under the picture, which leaves 4 of
            // the label strip for descenders.
            c.DrawText(p.Name, at.X, at.Y + p.Height + Label - 4, SKTextAlign.Left, font, text);
        }

        using SKImage image = surface.Snapshot();
        using SKData png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}
