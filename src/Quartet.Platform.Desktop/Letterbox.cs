using System.Numerics;

namespace Quartet.Platform.Desktop;

/// <summary>
/// Fits the logical canvas into the window at the largest whole-aspect scale, centred, with bars
/// on the sides that are left over.
/// </summary>
public readonly record struct Letterbox(float Scale, int OffsetX, int OffsetY, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, Vector2 canvas)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || canvas.X <= 0 || canvas.Y <= 0)
        {
            return new Letterbox(1f, 0, 0, Math.Max(0, windowWidth), Math.Max(0, windowHeight));
        }

        float scale = MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y);
        int width = Math.Clamp((int)MathF.Round(canvas.X * scale), 1, windowWidth);
        int height = Math.Clamp((int)MathF.Round(canvas.Y * scale), 1, windowHeight);
        return new Letterbox(scale, (windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>Window client pixels to canvas pixels (points in the bars land outside the canvas).</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new((canvas.X * Scale) + OffsetX, (canvas.Y * Scale) + OffsetY);
}
