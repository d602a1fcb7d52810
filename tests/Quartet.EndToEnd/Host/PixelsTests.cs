/*
 * Checks pixel work on small RGBA arrays of four bytes per pixel: premultiplying by alpha, copying
 * a picture into a page with a repeated border, and writing a PNG that a separate decoder reads
 * back.
 */
using Quartet.Platform.Desktop.Diagnostics;
using Quartet.Platform.Desktop.Drawing;
using StbImageSharp;

namespace Quartet.EndToEnd.Host;

public sealed class PixelsTests
{
    [Theory]
    [InlineData(200, 100, 50, 255, 200, 100, 50)]
    [InlineData(200, 100, 50, 0, 0, 0, 0)]
    [InlineData(255, 255, 255, 128, 128, 128, 128)]
    [InlineData(100, 0, 255, 51, 20, 0, 51)]
    public void Premultiplies_colour_by_alpha(byte r, byte g, byte b, byte a, byte pr, byte pg, byte pb)
    {
        // With alpha 51 of 255, a fifth, red 100 becomes 20 and blue 255 becomes 51; alpha itself
        // must stay as it was.
        byte[] px = [r, g, b, a];
        Pixels.Premultiply(px);
        Assert.Equal(new byte[] { pr, pg, pb, a }, px);
    }

    [Fact]
    public void A_blitted_picture_repeats_its_edge_into_the_border()
    {
        // 2×2 picture: distinct corners, placed at (1,1) on a 4×4 page.
        byte[] picture = [1, 0, 0, 255, 2, 0, 0, 255, 3, 0, 0, 255, 4, 0, 0, 255];
        byte[] page = new byte[4 * 4 * 4];
        Pixels.Blit(picture, 2, 2, page, 4, 1, 1);
        int[] reds = new int[16];
        for (int i = 0; i < 16; i++)
        {
            reds[i] = page[i * 4];
        }

        // Row 0 must equal row 1 and column 0 equal column 1, likewise at the far sides.
        Assert.Equal(new[] { 1, 1, 2, 2, 1, 1, 2, 2, 3, 3, 4, 4, 3, 3, 4, 4 }, reds);
    }

    [Fact]
    public void Screenshots_are_valid_png_files_of_the_pixels_given()
    {
        const int w = 3, h = 2;
        byte[] rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            // Six pixels reach at most 200, so no byte wraps and each pixel is distinct.
            rgba[i * 4] = (byte)(i * 40);
            rgba[(i * 4) + 1] = (byte)(255 - (i * 40));
            rgba[(i * 4) + 2] = 7;
            rgba[(i * 4) + 3] = 255;
        }

        using var png = new MemoryStream();
        PngWriter.Write(png, rgba, w, h);
        // Decoded to three channels, hence the stride of 3 against 4 below.
        ImageResult image = ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlue);
        Assert.Equal((w, h), (image.Width, image.Height));
        for (int i = 0; i < w * h; i++)
        {
            Assert.Equal((rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2]), (image.Data[i * 3], image.Data[(i * 3) + 1], image.Data[(i * 3) + 2]));
        }
    }
}
