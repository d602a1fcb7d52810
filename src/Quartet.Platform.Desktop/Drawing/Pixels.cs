namespace Quartet.Platform.Desktop.Drawing;

/// <summary>Pixel helpers for building atlas pages.</summary>
public static class Pixels
{
    /// <summary>Straight RGBA to premultiplied RGBA, in place.</summary>
    public static void Premultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255)
            {
                continue;
            }

            rgba[i] = (byte)(((rgba[i] * a) + 127) / 255);
            rgba[i + 1] = (byte)(((rgba[i + 1] * a) + 127) / 255);
            rgba[i + 2] = (byte)(((rgba[i + 2] * a) + 127) / 255);
        }
    }

    /// <summary>Whether every pixel is fully opaque.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }

        return rgba.Length > 0;
    }

    /// <summary>
    /// Copies a picture into a page (<paramref name="pageSize"/> pixels wide) at (x, y) and repeats its outermost pixels one step outwards,
    /// so linear filtering at the edge samples the picture itself.
    /// </summary>
    public static void Blit(ReadOnlySpan<byte> picture, int width, int height, Span<byte> page, int pageSize, int x, int y)
    {
        int stride = pageSize * 4;
        int rows = page.Length / stride;
        for (int row = -1; row <= height; row++)
        {
            int srcRow = Math.Clamp(row, 0, height - 1);
            int py = y + row;
            if (py < 0 || py >= rows)
            {
                continue;
            }

            ReadOnlySpan<byte> src = picture.Slice(srcRow * width * 4, width * 4);
            src.CopyTo(page.Slice((py * stride) + (x * 4), width * 4));
            if (x > 0)
            {
                src[..4].CopyTo(page.Slice((py * stride) + ((x - 1) * 4), 4));
            }

            if (x + width < pageSize)
            {
                src.Slice((width - 1) * 4, 4).CopyTo(page.Slice((py * stride) + ((x + width) * 4), 4));
            }
        }
    }
}
