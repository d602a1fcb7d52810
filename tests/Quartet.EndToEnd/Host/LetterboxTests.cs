using System.Numerics;
using Quartet.Platform.Desktop;

namespace Quartet.EndToEnd.Host;

public sealed class LetterboxTests
{
    private static readonly Vector2 Canvas = new(540, 960);

    [Theory]
    [InlineData(540, 960, 1.0, 0, 0, 540, 960)]       // exact fit
    [InlineData(1080, 1920, 2.0, 0, 0, 1080, 1920)]   // twice as large
    [InlineData(1280, 960, 1.0, 370, 0, 540, 960)]    // wide: bars left and right
    [InlineData(540, 1200, 1.0, 0, 120, 540, 960)]    // tall: bars above and below
    [InlineData(270, 960, 0.5, 0, 240, 270, 480)]     // narrow: scaled down to the width
    [InlineData(1, 1, 0.00104166, 0, 0, 1, 1)]        // tiny windows never give an empty viewport
    public void Fits_the_canvas_centred_at_the_largest_scale(int w, int h, double scale, int ox, int oy, int vw, int vh)
    {
        Letterbox lb = Letterbox.Fit(w, h, Canvas);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal((ox, oy, vw, vh), (lb.OffsetX, lb.OffsetY, lb.Width, lb.Height));
    }

    [Theory]
    [InlineData(1280, 960, 370, 0, 0, 0)]
    [InlineData(1280, 960, 910, 960, 540, 960)]
    [InlineData(1080, 1920, 540, 960, 270, 480)]
    [InlineData(1280, 960, 100, 500, -270, 500)] // in the left bar: left of the canvas
    public void Maps_window_points_to_canvas_points_and_back(int w, int h, float wx, float wy, float cx, float cy)
    {
        Letterbox lb = Letterbox.Fit(w, h, Canvas);
        Vector2 canvas = lb.WindowToCanvas(new Vector2(wx, wy));
        Assert.Equal(cx, canvas.X, 3);
        Assert.Equal(cy, canvas.Y, 3);
        Vector2 back = lb.CanvasToWindow(canvas);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void A_minimised_window_keeps_a_usable_scale()
    {
        Letterbox lb = Letterbox.Fit(0, 0, Canvas);
        Assert.Equal(1f, lb.Scale);
        Assert.True(float.IsFinite(lb.WindowToCanvas(new Vector2(10, 10)).X));
    }
}
