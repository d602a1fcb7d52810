/*
 * Paints the golf pictures with Skia, each painter working in fixed pixel coordinates on a canvas
 * of the size AddTo registers for it. AddTo hands the painters to an ArtList under the names that
 * GolfScene's sprites and particle effects ask for. The painters share no state and can run in any
 * order, but inside each one the order of drawing is the stacking order, so shadows come first and
 * highlights last. Much is drawn in white or near-white so that a theme or effect can tint it.
 */
using Quartet.Art;
using SkiaSharp;

namespace Quartet.Golf;

/// <summary>The golf game's pieces: ball, flag, hole, aiming arrow and cloud.</summary>
internal static class GolfArt
{
    /// <summary>
    /// The sizes are repeated elsewhere: each painter's coordinates assume them, and GolfScene's
    /// PictureRect and its crops of "arrow" and "golfBall" count in the same pixels. Change a size
    /// in all of these places together.
    /// </summary>
    public static void AddTo(ArtList list)
    {
        list.Add("golfBall", 64, 64, Ball);
        list.Add("flag", 96, 192, Flag);
        list.Add("arrow", 256, 64, Arrow);
        list.Add("cloud", 256, 128, Cloud);
        list.Add("hole", 64, 32, Hole);
        list.Add("golfHills", 1024, 256, Hills);
        list.Add("golfDot", 32, 32, Dot);
        list.Add("golfFlake", 32, 32, Flake);
    }

    /// <summary>A rolling hill line in white, tinted by the theme; its two ends meet so tiles join up.</summary>
    public static void Hills(SKCanvas c)
    {
        using SKPath far = Draw.Path(b =>
        {
            b.MoveTo(0, 256);
            for (int x = 0; x <= 1024; x += 8)
            {
                // One picture width is one full turn, and every sine below runs a whole number of
                // times per turn (2, 5 and 11). So the height at x = 1024 equals the height at x =
                // 0, about 101.5, and neighbouring tiles join. A fractional factor would leave a
                // step at the seam.
                float t = x / 1024f * MathF.PI * 2f;
                b.LineTo(x, 120 - (38 * MathF.Sin(t * 2f)) - (22 * MathF.Sin((t * 5f) + 1f)) - (10 * MathF.Sin(t * 11f)));
            }

            b.LineTo(1024, 256);
            b.Close();
        });
        using (SKPaint p = Draw.Vertical(60, 256, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(90)))
        {
            c.DrawPath(far, p);
        }

        using SKPath near = Draw.Path(b =>
        {
            b.MoveTo(0, 256);
            for (int x = 0; x <= 1024; x += 8)
            {
                float t = x / 1024f * MathF.PI * 2f;
                // Again whole factors, 3 and 7, so this line also closes on itself. Its amplitudes
                // add up to 44, so it stays below y = 131, leaving the far hills' crests to show
                // above it.
                b.LineTo(x, 175 - (30 * MathF.Sin((t * 3f) + 2f)) - (14 * MathF.Sin(t * 7f)));
            }

            b.LineTo(1024, 256);
            b.Close();
        });
        using SKPaint n = Draw.Vertical(120, 256, SKColors.White, SKColors.White.WithAlpha(200));
        c.DrawPath(near, n);
    }

    public static void Dot(SKCanvas c)
    {
        using SKPaint glow = Draw.Soft(SKColors.White.WithAlpha(120), 3);
        c.DrawCircle(16, 16, 11, glow);
        using SKPaint dot = Draw.Fill(SKColors.White);
        c.DrawCircle(16, 16, 8, dot);
    }

    /// <summary>
    /// The gradient reaches full transparency at radius 15, the radius of the circle, so the flake
    /// has no hard rim.
    /// </summary>
    public static void Flake(SKCanvas c)
    {
        using SKPaint soft = Draw.Radial(new SKPoint(16, 16), 15, [SKColors.White, SKColors.White.WithAlpha(170), SKColors.White.WithAlpha(0)], [0f, 0.45f, 1f]);
        c.DrawCircle(16, 16, 15, soft);
    }

    public static void Ball(SKCanvas c)
    {
        const float Cx = 32, Cy = 32, R = 29;
        using SKPath ball = Draw.Circle(Cx, Cy, R);
        // The light's centre lies up and to the left of the ball's centre at (32, 32), which gives
        // the shading its direction. The dimples measure from the same point (24, 21), so move
        // both together.
        using (SKPaint p = Draw.Radial(new SKPoint(24, 21), R * 1.5f, [SKColors.White, Palette.Mist, Palette.Silver], [0f, 0.45f, 1f]))
        {
            c.DrawPath(ball, p);
        }

        // Dimples, clearer where the ball turns away from the light.
        c.Save();
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        for (int row = -4; row <= 4; row++)
        {
            for (int col = -4; col <= 4; col++)
            {
                // Odd rows shift by half a column, and 10.4 is about 12 × √3 / 2, so neighbouring
                // dimples are evenly spaced in a hexagonal pattern. For negative odd rows the
                // remainder is -1, which still counts as odd here.
                float x = Cx + (col * 12f) + (row % 2 == 0 ? 0 : 6), y = Cy + (row * 10.4f);
                // Distance from the ball's centre as a share of its radius. Column 2 of row 0 lies
                // 24 px out, so d is 0.83 and it is drawn; column 3 gives 1.24 and is skipped.
                float d = MathF.Sqrt(((x - Cx) * (x - Cx)) + ((y - Cy) * (y - Cy))) / R;
                if (d > 0.97f)
                {
                    continue;
                }

                // Grows with distance from the light, so a higher value means a stronger dimple:
                // 0.38 at the centre gives alpha 45, 0.86 at (56, 32) gives 72.
                float lightness = Math.Clamp(((x - 24) + (y - 21)) / 50f, 0, 1);
                using SKPaint dimple = Draw.Fill(Palette.SilverDeep.WithAlpha((byte)(25 + (55 * lightness))));
                // Dimples shrink towards the edge as if seen at a slant: 3.4 px at the centre,
                // about 2.45 px at d = 0.83. The skip above keeps d at 0.97 or less, so the root
                // never gets a negative number.
                float r = 3.4f * MathF.Sqrt(1 - (d * d * 0.7f));
                c.DrawCircle(x, y, r, dimple);
            }
        }

        c.Restore();
        using (SKPaint rim = Draw.Stroke(Palette.SilverDeep.WithAlpha(120), 1.5f))
        {
            c.DrawCircle(Cx, Cy, R - 0.5f, rim);
        }

        Draw.Gloss(c, ball, new SKRect(10, 6, 46, 28), 200);
    }

    public static void Flag(SKCanvas c)
    {
        const float X = 48;
        using (SKPaint foot = Draw.Soft(Palette.Night0.WithAlpha(110), 2))
        {
            c.DrawOval(new SKRect(X - 12, 184, X + 12, 191), foot);
        }

        using (SKPaint pole = Draw.Linear(new(X - 3, 0), new(X + 3, 0), [Palette.Mist, SKColors.White, Palette.Silver]))
        {
            c.DrawRoundRect(X - 3, 14, 6, 174, 3, 3, pole);
        }

        SKColor red = Palette.Pieces[0];
        using SKPath pennant = Draw.Path(b =>
        {
            b.MoveTo(X + 2, 17);
            b.CubicTo(X + 16, 9, X + 28, 27, X + 45, 19);
            b.LineTo(X + 45, 69);
            // The lower edge is the upper curve shifted down 50 px and walked backwards, so the
            // cloth keeps an even height along its wave.
            b.CubicTo(X + 28, 77, X + 16, 59, X + 2, 67);
            b.Close();
        });
        Draw.Shadow(c, pennant, 2, 3, 2.5f, 80);
        using (SKPaint p = Draw.Linear(new(X, 18), new(X + 46, 62), [Palette.Lighter(red, 0.2f), red, Palette.Darker(red, 0.25f)]))
        {
            c.DrawPath(pennant, p);
        }

        // The fold of the cloth.
        using (SKPaint fold = Draw.Linear(new(X + 16, 0), new(X + 30, 0), [Palette.Night0.WithAlpha(0), Palette.Night0.WithAlpha(60), Palette.Night0.WithAlpha(0)]))
        {
            c.Save();
            c.ClipPath(pennant, SKClipOperation.Intersect, true);
            // The band is wider than its gradient and taller than the cloth; the clip trims it to
            // the pennant. It comes before the star, which therefore stays unshaded.
            c.DrawRect(X + 14, 0, 18, 90, fold);
            c.Restore();
        }

        using SKPath star = Symbols.Path(Symbol.Star, X + 23, 43, 22);
        using (SKPaint s = Draw.Fill(SKColors.White.WithAlpha(235)))
        {
            c.DrawPath(star, s);
        }

        using SKPaint knob = Draw.Radial(new SKPoint(X - 2, 10), 7, [Palette.GoldLight, Palette.Gold, Palette.GoldDeep]);
        // Drawn last to cover the top of the pole, which starts at y = 14 inside this circle.
        c.DrawCircle(X, 12, 5.5f, knob);
    }

    /// <summary>
    /// GolfScene cuts this picture in two: the shaft up to x = 188 and the head from x = 182. The
    /// shaft keeps one height, y 23 to 41, so it can be stretched lengthwise without changing
    /// shape. Moving the points means moving those crops.
    /// </summary>
    public static void Arrow(SKCanvas c)
    {
        using SKPath arrow = Draw.Rounded(
            Draw.Polygon(new(4, 23), new(188, 23), new(182, 5), new(252, 32), new(182, 59), new(188, 41), new(4, 41)),
            6);
        Draw.Shadow(c, arrow, 0, 2, 2, 90);
        using (SKPaint edge = Draw.Stroke(Palette.Night1.WithAlpha(120), 3))
        {
            c.DrawPath(arrow, edge);
        }

        using (SKPaint fill = Draw.Vertical(5, 59, SKColors.White, Palette.Mist))
        {
            c.DrawPath(arrow, fill);
        }

        // A soft sheen along the top of the shaft and head.
        c.Save();
        // The rectangle below spans the full width of the lower half, so without the clip its
        // lavender tint would spill outside the arrow.
        c.ClipPath(arrow, SKClipOperation.Intersect, true);
        using SKPaint shade = Draw.Vertical(32, 59, Palette.Lavender.WithAlpha(0), Palette.Lavender.WithAlpha(110));
        c.DrawRect(0, 32, 256, 32, shade);
        c.Restore();
    }

    public static void Cloud(SKCanvas c)
    {
        using SKPath cloud = Draw.Union(
            Draw.Circle(72, 80, 34),
            Draw.Circle(118, 60, 46),
            Draw.Circle(166, 66, 38),
            Draw.Circle(204, 86, 26),
            Draw.RoundRect(38, 72, 192, 42, 21));
        using (SKPaint shade = Draw.Soft(Palette.Night0.WithAlpha(40), 5))
        {
            c.Save();
            // Only the shadow is moved down; Restore puts the canvas back before the cloud itself
            // is filled.
            c.Translate(0, 6);
            c.DrawPath(cloud, shade);
            c.Restore();
        }

        using (SKPaint fill = Draw.Vertical(14, 114, SKColors.White, SKColors.White, Palette.Mix(Palette.Mist, Palette.Lavender, 0.45f)))
        {
            c.DrawPath(cloud, fill);
        }

        using SKPaint soft = Draw.Soft(SKColors.White.WithAlpha(200), 6);
        c.DrawCircle(112, 48, 20, soft);
    }

    public static void Hole(SKCanvas c)
    {
        using (SKPaint lip = Draw.Soft(Palette.Night0.WithAlpha(90), 1.5f))
        {
            c.DrawOval(new SKRect(2, 5, 62, 30), lip);
        }

        using (SKPaint inside = Draw.Vertical(7, 27, Palette.Night3, Palette.Night1, Palette.Night0))
        {
            c.DrawOval(new SKRect(5, 7, 59, 27), inside);
        }

        using SKPaint rim = Draw.Stroke(SKColors.White.WithAlpha(70), 1.5f);
        // Skia counts angles clockwise from the right, so 20 to 160 degrees runs along the lower
        // edge of the oval, the side nearest the viewer.
        c.DrawArc(new SKRect(5, 7, 59, 27), 20, 140, false, rim);
    }
}
