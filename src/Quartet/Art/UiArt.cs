/*
 * Paints the shared interface pictures with Skia and registers them by name, pixel size and
 * painter. AddTo hands the list one callback per picture, and each painter works in fixed pixel
 * coordinates that match the size registered beside it, so the two must change together. Painters
 * layer from back to front: shadow, darker foot or edge, face, then rims and highlights. The hint
 * ring is a series of pictures whose names come from HintRingNames and whose fill comes from the
 * same index.
 */
using SkiaSharp;

namespace Quartet.Art;

/// <summary>Buttons, panels, soft blobs and the award stars.</summary>
internal static class UiArt
{
    public static void AddTo(ArtList list)
    {
        // One painter draws both states in the same 192 by 96 frame, so swapping the pictures does
        // not move the button.
        list.Add("button", 192, 96, c => Button(c, pressed: false));
        list.Add("buttonPressed", 192, 96, c => Button(c, pressed: true));
        list.Add("buttonRound", 128, 128, RoundButton);
        list.Add("panel", 192, 192, Panel);
        list.Add("white", 8, 8, c => c.Clear(SKColors.White));
        list.Add("dot", 32, 32, Dot);
        list.Add("spark", 32, 32, Spark);
        list.Add("shadow", 64, 64, Shadow);
        list.Add("starGold", 128, 128, c => Star(c, Palette.GoldLight, Palette.Gold, Palette.GoldDeep));
        list.Add("starGrey", 128, 128, c => Star(c, Palette.SilverLight, Palette.Silver, Palette.SilverDeep));

        // Flat white shapes for code to tint: a hard-edged disc and a rounded bar (nine-slice with a 24 px border).
        list.Add("disc", 64, 64, c =>
        {
            using SKPaint p = Draw.Fill(SKColors.White);
            // Radius 31 in a 64 px picture leaves one pixel free all round, so the smoothed edge
            // is not cut off.
            c.DrawCircle(32, 32, 31, p);
        });
        list.Add("roundRect", 64, 64, c =>
        {
            using SKPaint p = Draw.Fill(SKColors.White);
            // The corners end at 1 + 20 = 21 px, inside the 24 px border, so stretching the middle
            // does not distort them.
            c.DrawRoundRect(1, 1, 62, 62, 20, 20, p);
        });

        list.Add("guideHand", 96, 128, GuideHand);

        // The hint's wait: a faint track and an arc filling one step a second, from the top clockwise.
        for (int i = 0; i < HintRingSteps; i++)
        {
            // The callback needs its own copy: a for loop has a single variable i, and a callback
            // run after the loop would see 12.
            int step = i;
            // Fill runs from 0 to 11/12, so no picture shows a closed ring. The cast keeps the
            // division from being done in integers, which would give 0 for each step.
            list.Add(HintRingNames[i], 96, 96, c => HintRing(c, step / (float)HintRingSteps), ArtGroups.Pipes);
        }
    }

    /// <summary>A pointing hand for the first level's guide: the fingertip at (34, 8) presses.</summary>
    private static void GuideHand(SKCanvas c)
    {
        using SKPath hand = Draw.Path(b =>
        {
            b.MoveTo(26, 20);
            // Half an ellipse from (24, 12) over the top at y = 2 to (44, 12). Passing false joins
            // it to the current point with a line, which keeps the hand one closed contour.
            b.ArcTo(new SKRect(24, 2, 44, 22), 180, 180, false);
            b.LineTo(44, 56);
            b.LineTo(58, 52);
            // This arc and the next, 14 px right and 6 px lower, are the knuckles of two folded
            // fingers; the line to (72, 58) makes the dip between them.
            b.ArcTo(new SKRect(56, 44, 70, 58), 200, 140, false);
            b.LineTo(72, 58);
            b.ArcTo(new SKRect(70, 50, 84, 64), 200, 140, false);
            b.LineTo(86, 66);
            b.LineTo(88, 96);
            b.QuadTo(86, 122, 58, 124);
            b.LineTo(46, 124);
            b.QuadTo(26, 122, 16, 100);
            // The thumb: out to the left edge, round its tip and back to the finger's base, from
            // where Close draws the finger's left side.
            b.LineTo(6, 76);
            b.QuadTo(6, 66, 16, 68);
            b.LineTo(26, 82);
            b.Close();
        });
        Draw.Shadow(c, hand, 0, 4, 4, 110);
        using (SKPaint fill = Draw.Fill(SKColors.White))
        {
            c.DrawPath(hand, fill);
        }

        using SKPaint edge = Draw.Stroke(new SKColor(40, 30, 90), 4);
        // Drawn over the fill, the 4 px stroke reaches 2 px outside the outline. The fingertip's
        // top is at y = 2, so it just touches the picture's edge; moving the hand up would clip
        // it.
        c.DrawPath(hand, edge);
    }

    /// <summary>
    /// The number of pictures and also the divisor of the fill, so changing it alters the
    /// registered names and the size of each step together.
    /// </summary>
    public const int HintRingSteps = 12;

    /// <summary>The names of the hint ring's pictures, emptiest first.</summary>
    public static readonly string[] HintRingNames = [.. Enumerable.Range(0, HintRingSteps).Select(i => "hintRing" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// Draws the track first and the arc over it, both on the circle of radius 34 around (48, 48).
    /// </summary>
    private static void HintRing(SKCanvas c, float fill)
    {
        using (SKPaint track = Draw.Stroke(new SKColor(255, 255, 255, 150), 10))
        {
            c.DrawCircle(48, 48, 34, track);
        }

        // Step 0 is the bare track; an arc of zero length has nothing to show.
        if (fill > 0)
        {
            using SKPaint arc = Draw.Stroke(SKColors.White, 10);
            using SKPath path = Draw.Path(b => b.ArcTo(new SKRect(14, 14, 82, 82), -90, 360 * fill, true));
            // The box 14 to 82 gives the track's own radius, -90 degrees is the top, and a
            // positive sweep runs clockwise. Step 3 sweeps 90 degrees, and step 11, the last, 330.
            c.DrawPath(path, arc);
        }
    }

    /// <summary>
    /// A raised key: a lit face on a darker foot. Everything that is not flat colour sits inside the
    /// 32 px nine-slice border, so the button stretches cleanly.
    /// </summary>
    private static void Button(SKCanvas c, bool pressed)
    {
        const float X = 3, W = 186, R = 26, Foot = 7;
        // Raised, the face spans 3 to 83 and leaves 7 px of foot below it. Pressed, it spans 8 to
        // 90, covering the foot's bottom and baring 5 px at the top instead.
        float faceTop = pressed ? 3 + Foot - 2 : 3, faceBottom = pressed ? 90 : 90 - Foot;
        using (SKPath outline = Draw.RoundRect(X, 3, W, 87, R))
        {
            Draw.Shadow(c, outline, 0, 2.5f, 2, 110);
        }

        using (SKPaint foot = Draw.Fill(pressed ? Palette.Darker(Palette.AccentDark, 0.25f) : Palette.AccentDark))
        {
            c.DrawRoundRect(X, 3, W, 87, R, R, foot);
        }

        // Pressing moves the gradient about one shade down: the raised face's bottom colour
        // becomes the pressed face's top colour.
        SKColor top = pressed ? Palette.Accent : Palette.AccentLight, bottom = pressed ? Palette.Mix(Palette.Accent, Palette.AccentDark, 0.5f) : Palette.Accent;
        using SKPath face = Draw.RoundRect(X, faceTop, W, faceBottom - faceTop, R);
        using (SKPaint p = Draw.Vertical(faceTop, faceBottom, top, bottom))
        {
            c.DrawPath(face, p);
        }

        c.Save();
        // The clip keeps the blurred shade and the rim from spilling onto the foot; the Restore
        // below must lift it again.
        c.ClipPath(face, SKClipOperation.Intersect, true);
        if (pressed)
        {
            // Pressed in: shade falls inside the top edge instead of light.
            using SKPaint inner = Draw.Stroke(Palette.Night0.WithAlpha(90), 8);
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            using SKPath edge = Draw.RoundRect(X - 2, faceTop - 2, W + 4, faceBottom - faceTop + 8, R);
            // The outline sits 2 px outside the face at the top and sides but 6 px below its
            // bottom, so the shade shows along the top and sides and hardly at the lower edge.
            c.DrawPath(edge, inner);
        }
        else
        {
            using SKPaint rim = Draw.Stroke(SKColors.White, 3);
            // The light fades out 24 px below the face's top, at y = 27, which keeps it inside the
            // 32 px border.
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, faceTop), new SKPoint(0, faceTop + 24), [SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
            using SKPath edge = Draw.RoundRect(X + 1.5f, faceTop + 1.5f, W - 3, faceBottom - faceTop - 3, R - 1.5f);
            // The inset is half the stroke width, so the rim's outer side lies on the face's edge;
            // the radius shrinks by the same amount to keep the corners parallel.
            c.DrawPath(edge, rim);
        }

        c.Restore();
    }

    private static void RoundButton(SKCanvas c)
    {
        // Foot and face are equal discs centred 6 px apart vertically, at y = 66 and 60, so the
        // foot shows as a crescent along the bottom.
        const float Cx = 64, R = 58;
        using (SKPath outline = Draw.Circle(Cx, 66, R))
        {
            Draw.Shadow(c, outline, 0, 2.5f, 2, 110);
        }

        using (SKPaint foot = Draw.Fill(Palette.AccentDark))
        {
            c.DrawCircle(Cx, 66, R, foot);
        }

        using SKPath face = Draw.Circle(Cx, 60, R);
        using (SKPaint p = Draw.Vertical(2, 118, Palette.AccentLight, Palette.Accent))
        {
            c.DrawPath(face, p);
        }

        using SKPaint rim = Draw.Stroke(SKColors.White, 3);
        rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 2), new SKPoint(0, 50), [SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
        c.DrawCircle(Cx, 60, R - 1.5f, rim);
    }

    /// <summary>A dialog frame; its corners and rim lie inside the 48 px nine-slice border.</summary>
    private static void Panel(SKCanvas c)
    {
        // X serves as both left and top margin, and W as both width and height. Corners end at 6 +
        // 34 = 40 px, within the 48 px border.
        const float X = 6, W = 180, R = 34;
        using SKPath frame = Draw.RoundRect(X, X, W, W, R);
        Draw.Shadow(c, frame, 0, 3, 3, 140);
        using (SKPaint fill = Draw.Vertical(X, X + W, Palette.Night3, Palette.Night2))
        {
            c.DrawPath(frame, fill);
        }

        using (SKPaint border = Draw.Stroke(Palette.Lavender.WithAlpha(150), 3))
        {
            using SKPath line = Draw.RoundRect(X + 1.5f, X + 1.5f, W - 3, W - 3, R - 1.5f);
            c.DrawPath(line, border);
        }

        using SKPaint inner = Draw.Stroke(SKColors.White.WithAlpha(40), 2);
        using SKPath innerLine = Draw.RoundRect(X + 9, X + 9, W - 18, W - 18, R - 9);
        // Inset 9 px with its radius cut by 9, this faint line runs parallel to the frame and
        // stays in the border too.
        c.DrawPath(innerLine, inner);
    }

    /// <summary>
    /// Solid white to half the radius, then fading to nothing at 15.5 px, just inside the 16 px
    /// disc, so no hard rim shows. The outer stop is transparent white, which keeps the fade from
    /// turning grey.
    /// </summary>
    private static void Dot(SKCanvas c)
    {
        using SKPaint p = Draw.Radial(new SKPoint(16, 16), 15.5f, [SKColors.White, SKColors.White, SKColors.White.WithAlpha(0)], [0f, 0.5f, 1f]);
        c.DrawCircle(16, 16, 16, p);
    }

    private static void Spark(SKCanvas c)
    {
        using (SKPaint glow = Draw.Radial(new SKPoint(16, 16), 16, [SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(60), SKColors.White.WithAlpha(0)], [0f, 0.4f, 1f]))
        {
            c.DrawCircle(16, 16, 16, glow);
        }

        using SKPath star = Draw.Star(16, 16, 15, 3.2f, 4);
        using SKPaint core = Draw.Fill(SKColors.White);
        // The solid core goes on last so the glow does not soften its thin points.
        c.DrawPath(star, core);
    }

    private static void Shadow(SKCanvas c)
    {
        using SKPaint p = Draw.Radial(new SKPoint(32, 32), 31, [Palette.Night0.WithAlpha(180), Palette.Night0.WithAlpha(120), Palette.Night0.WithAlpha(0)], [0f, 0.45f, 1f]);
        // The gradient is fully transparent from 31 px on, so the disc drawn at 32 leaves no
        // visible edge.
        c.DrawCircle(32, 32, 32, p);
    }

    /// <summary>A bevelled five-point star: each arm lit on one side and shaded on the other.</summary>
    private static void Star(SKCanvas c, SKColor light, SKColor mid, SKColor deep)
    {
        // The centre lies 4 px below the picture's middle because a five-point star reaches
        // farther up than down: 58 px to the top tip but only about 47 to the lower ones.
        const float Cx = 64, Cy = 68, Outer = 58, Inner = 27;
        using SKPath star = Draw.Rounded(Draw.Star(Cx, Cy, Outer, Inner), 7);
        Draw.Shadow(c, star, 0, 4, 3, 120);
        using (SKPaint edge = Draw.Fill(Palette.Darker(deep, 0.2f)))
        {
            c.Save();
            // The same outline 3 px lower, painted before the face, leaves a dark lip under the
            // star.
            c.Translate(0, 3);
            c.DrawPath(star, edge);
            c.Restore();
        }

        using (SKPaint face = Draw.Radial(new SKPoint(52, 44), 80, [light, mid, deep], [0f, 0.5f, 1f]))
        {
            c.DrawPath(star, face);
        }

        c.Save();
        // The facets below use sharp tips at the full outer radius while the outline is rounded,
        // so without the clip they would stick out at the points.
        c.ClipPath(star, SKClipOperation.Intersect, true);
        for (int i = 0; i < 5; i++)
        {
            // Angles count clockwise from the top, 72 degrees per arm, with the notches 36 degrees
            // to either side. For i = 0 the tip is (64, 10) and the left notch about (48, 46).
            float a = MathF.PI * 2 * i / 5, left = a - (MathF.PI / 5), right = a + (MathF.PI / 5);
            SKPoint tip = new(Cx + (Outer * MathF.Sin(a)), Cy - (Outer * MathF.Cos(a)));
            SKPoint l = new(Cx + (Inner * MathF.Sin(left)), Cy - (Inner * MathF.Cos(left)));
            SKPoint r = new(Cx + (Inner * MathF.Sin(right)), Cy - (Inner * MathF.Cos(right)));
            using SKPath lit = Draw.Polygon(new(Cx, Cy), l, tip);
            using SKPaint litPaint = Draw.Fill(SKColors.White.WithAlpha(55));
            // Each arm is split along the line from centre to tip: its counter-clockwise half is
            // lightened here, the other darkened next.
            c.DrawPath(lit, litPaint);
            using SKPath shaded = Draw.Polygon(new(Cx, Cy), tip, r);
            using SKPaint shadePaint = Draw.Fill(deep.WithAlpha(70));
            c.DrawPath(shaded, shadePaint);
        }

        c.Restore();
        using SKPaint rim = Draw.Stroke(Palette.Darker(deep, 0.1f).WithAlpha(160), 2);
        // Stroked after Restore, because the clip would cut away the outer half of the line.
        c.DrawPath(star, rim);
    }
}
