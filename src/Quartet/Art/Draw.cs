/*
 * Makes the paints and paths that the art painters draw with, and offers two routines, Shadow and
 * Gloss, that draw straight onto a canvas. Returned paints and paths belong to the caller, who
 * disposes them. Rounded, Minus and Union also dispose the paths they are given, which lets calls
 * be nested without naming the inner path, but means an argument must not be used again
 * afterwards. Shadow and Gloss leave their paths alive and restore the canvas state they change.
 */
using SkiaSharp;

namespace Quartet.Art;

/// <summary>Small painting helpers shared by the picture painters. Every call makes its own Skia objects, so painters can run in parallel.</summary>
internal static class Draw
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The stroke is centred on the path, so half the width falls outside the outline.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// With no stops given, the colours are spaced evenly between top and bottom; above and below
    /// that range the end colours carry on.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Stops, when given, need one entry per colour, in rising order from 0 to 1; null spaces the
    /// colours evenly.
    /// </summary>
    public static SKPaint Linear(SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The first colour is at the centre, and the last one continues beyond the radius.
    /// </summary>
    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A paint that blurs what it draws; <paramref name="sigma"/> in pixels.</summary>
    public static SKPaint Soft(SKColor color, float sigma)
    {
        SKPaint p = Fill(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    /// <summary>A path made by <paramref name="build"/>.</summary>
    public static SKPath Path(Action<SKPathBuilder> build)
    {
        using var builder = new SKPathBuilder();
        build(builder);
        // Detach hands over the finished path, which outlives the builder disposed here.
        return builder.Detach();
    }

    /// <summary>
    /// Takes a width and height, whereas SKRect wants right and bottom edges, hence the sums.
    /// </summary>
    public static SKPath RoundRect(float x, float y, float w, float h, float r) =>
        Path(b => b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r));

    public static SKPath Circle(float cx, float cy, float r) => Path(b => b.AddCircle(cx, cy, r));

    public static SKPath Oval(SKRect bounds) => Path(b => b.AddOval(bounds));

    /// <summary>
    /// An open contour with no area, so it shows only when stroked.
    /// </summary>
    public static SKPath Line(float x0, float y0, float x1, float y1) => Path(b =>
    {
        b.MoveTo(x0, y0);
        b.LineTo(x1, y1);
    });

    public static SKPath Polygon(params SKPoint[] points) => Path(b => b.AddPoly(points, true));

    /// <summary>A regular polygon; <paramref name="startDegrees"/> 0 puts the first corner straight up.</summary>
    public static SKPath Regular(float cx, float cy, float r, int corners, float startDegrees = 0)
    {
        var pts = new SKPoint[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = (startDegrees + (360f * i / corners)) * MathF.PI / 180f;
            // Sine for x and minus cosine for y put angle 0 at the top and run clockwise, as y
            // grows downwards. For a hexagon, corner 1 is at 60 degrees: 0.87 r to the right and
            // 0.5 r up.
            pts[i] = new SKPoint(cx + (r * MathF.Sin(a)), cy - (r * MathF.Cos(a)));
        }

        return Polygon(pts);
    }

    /// <summary>A star with its first point straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Even corners are tips and odd ones are notches, each half a point's angle apart: 36
            // degrees for five points.
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI * i / points;
            pts[i] = new SKPoint(cx + (r * MathF.Sin(a)), cy - (r * MathF.Cos(a)));
        }

        return Polygon(pts);
    }

    /// <summary>The same outline with its corners rounded by <paramref name="radius"/>.</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using SKPathEffect corner = SKPathEffect.CreateCorner(radius);
        // The Fill style makes GetFillPath return just the outline changed by the corner effect,
        // with no stroke width added.
        using var paint = new SKPaint { PathEffect = corner, Style = SKPaintStyle.Fill };
        using var result = new SKPathBuilder();
        paint.GetFillPath(path, result);
        // Takes ownership of the argument, as in Rounded(Polygon(...)), where the caller holds no
        // reference to dispose.
        path.Dispose();
        return result.Detach();
    }

    public static SKPath Minus(SKPath a, SKPath b)
    {
        // Op gives null when the operation fails; an empty path stands in, so the caller gets a
        // path to draw and dispose either way.
        SKPath result = a.Op(b, SKPathOp.Difference) ?? new SKPath();
        a.Dispose();
        b.Dispose();
        return result;
    }

    public static SKPath Union(params SKPath[] parts)
    {
        using var builder = new SKPath.OpBuilder();
        foreach (SKPath part in parts)
        {
            builder.Add(part, SKPathOp.Union);
        }

        var result = new SKPath();
        // The parts stay alive until the combined outline has been resolved, and are disposed
        // after that.
        builder.Resolve(result);
        foreach (SKPath part in parts)
        {
            part.Dispose();
        }

        return result;
    }

    /// <summary>Paints a soft drop shadow of <paramref name="path"/> offset by (dx, dy).</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, byte alpha)
    {
        using SKPaint p = Soft(Palette.Night0.WithAlpha(alpha), sigma);
        // Call before painting the shape itself, or the shadow lies on top of it.
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>A gloss highlight: a pale oval fading downwards, clipped to <paramref name="clip"/>.</summary>
    public static void Gloss(SKCanvas c, SKPath clip, SKRect oval, byte alpha)
    {
        c.Save();
        // The clip lasts until Restore. The gradient spans the oval's own height, so the gloss
        // reaches zero alpha at the oval's lowest point.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using SKPaint p = Vertical(oval.Top, oval.Bottom, SKColors.White.WithAlpha(alpha), SKColors.White.WithAlpha(0));
        c.DrawOval(oval, p);
        c.Restore();
    }

    public static SKPoint P(float x, float y) => new(x, y);
}
