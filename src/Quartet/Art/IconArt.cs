/*
 * Registers the white 96 by 96 icons and paints each from fills, strokes and erasing strokes.
 * AddTo pairs names with painters, and small lambdas fix the flag where one painter serves two
 * icons, as with sound on and off. Painters get their paints from Ink, Line and Cut. Order matters
 * wherever Cut is used: it erases what is already on the canvas, so the shapes to be cut come
 * first and anything that must survive comes after.
 */
using SkiaSharp;

namespace Quartet.Art;

/// <summary>White glyphs on clear ground, drawn on a 96 px grid with one stroke weight; code tints them.</summary>
internal static class IconArt
{
    /// <summary>
    /// The default width for Line; several painters pass their own, from 6 to 10, to suit their
    /// shape.
    /// </summary>
    private const float Weight = 9;

    public static void AddTo(ArtList list)
    {
        (string Name, Action<SKCanvas> Paint)[] icons =
        [
            ("iconSoundOn", c => Sound(c, on: true)),
            ("iconSoundOff", c => Sound(c, on: false)),
            ("iconMusicOn", c => Music(c, on: true)),
            ("iconMusicOff", c => Music(c, on: false)),
            ("iconBack", Back),
            ("iconPause", Pause),
            ("iconPlay", Play),
            ("iconUndo", Undo),
            ("iconRestart", Restart),
            ("iconHint", Hint),
            ("iconQuit", Quit),
            ("iconLock", Lock),
            ("iconInfo", Info),
            ("iconHelp", Help),
            ("iconMenu", Menu),
            ("iconSettings", Settings),
            ("iconGem", Gem),
            ("iconTrophy", Trophy),
            ("iconShare", Share),
            ("iconStar", c => Star(c, filled: true)),
            ("iconStarEmpty", c => Star(c, filled: false)),
        ];
        foreach ((string name, Action<SKCanvas> paint) in icons)
        {
            // The size is the grid the painters' fixed coordinates are written for; they do no
            // scaling themselves.
            list.Add(name, 96, 96, paint);
        }
    }

    private static SKPaint Ink() => Draw.Fill(SKColors.White);

    private static SKPaint Line(float width = Weight) => Draw.Stroke(SKColors.White, width);

    /// <summary>Paints that erase: cut-outs keep a glyph to a single colour.</summary>
    private static SKPaint Cut(float width = 0)
    {
        // A width of 0 gives a paint that erases filled shapes, and a positive width one that
        // erases along a line. The white has no effect on the result, because the blend mode below
        // discards the colour.
        SKPaint p = width > 0 ? Draw.Stroke(SKColors.White, width) : Draw.Fill(SKColors.White);
        // Clear makes the covered pixels transparent, whatever was drawn there, so on a canvas
        // with other content it would wipe that too.
        p.BlendMode = SKBlendMode.Clear;
        return p;
    }

    private static void Speaker(SKCanvas c, float dx)
    {
        using SKPath speaker = Draw.Rounded(Draw.Polygon(new(14 + dx, 36), new(30 + dx, 36), new(50 + dx, 18), new(50 + dx, 78), new(30 + dx, 60), new(14 + dx, 60)), 4);
        using SKPaint ink = Ink();
        c.DrawPath(speaker, ink);
    }

    private static void Sound(SKCanvas c, bool on)
    {
        // When muted, the speaker moves 2 px left, which widens the gap before the cross.
        Speaker(c, on ? 0 : -2);
        using SKPaint line = Line(8);
        if (on)
        {
            // Angles start at the right and run clockwise, so -50 with a sweep of 100 is an arc
            // centred on the rightward direction. The two arcs end at x = 68 and x = 84.
            c.DrawArc(new SKRect(40, 34, 68, 62), -50, 100, false, line);
            c.DrawArc(new SKRect(36, 18, 84, 78), -50, 100, false, line);
            return;
        }

        c.DrawLine(62, 36, 82, 60, line);
        c.DrawLine(82, 36, 62, 60, line);
    }

    private static void Music(SKCanvas c, bool on)
    {
        using (SKPaint ink = Ink())
        {
            foreach ((float x, float y) in new[] { (30f, 70f), (66f, 62f) })
            {
                c.Save();
                // Tilts each note head about its own centre.
                c.RotateDegrees(-22, x, y);
                c.DrawOval(new SKRect(x - 12, y - 9, x + 12, y + 9), ink);
                c.Restore();
            }

            // The stems end at the height of their heads' centres, 70 and 62, so these numbers
            // must move with the heads above.
            c.DrawRect(36, 24, 7, 46, ink);
            c.DrawRect(72, 16, 7, 46, ink);
            using SKPath beam = Draw.Polygon(new(36, 22), new(79, 12), new(79, 26), new(36, 36));
            c.DrawPath(beam, ink);
        }

        if (!on)
        {
            using SKPaint gap = Cut(20);
            // Erases a 20 px band before the 8 px slash is drawn along nearly the same line, which
            // leaves about 6 px clear on each side. Drawn the other way round, the slash would be
            // erased.
            c.DrawLine(14, 12, 84, 84, gap);
            using SKPaint slash = Line(8);
            c.DrawLine(16, 14, 82, 82, slash);
        }
    }

    private static void Back(SKCanvas c)
    {
        using SKPaint line = Line(10);
        using SKPath arrow = Draw.Path(b =>
        {
            b.MoveTo(44, 22);
            b.LineTo(18, 48);
            b.LineTo(44, 74);
            // A second contour for the shaft, starting just inside the chevron's tip so that the
            // strokes join.
            b.MoveTo(20, 48);
            b.LineTo(78, 48);
        });
        c.DrawPath(arrow, line);
    }

    private static void Pause(SKCanvas c)
    {
        using SKPaint ink = Ink();
        // Bars at 26 to 41 and 55 to 70, mirrored about x = 48.
        c.DrawRoundRect(26, 20, 15, 56, 4, 4, ink);
        c.DrawRoundRect(55, 20, 15, 56, 4, 4, ink);
    }

    private static void Play(SKCanvas c)
    {
        using SKPath triangle = Draw.Rounded(Draw.Polygon(new(30, 18), new(78, 48), new(30, 78)), 7);
        using SKPaint ink = Ink();
        // The triangle spans x = 30 to 78, right of the grid's centre, but its centre of mass is
        // near x = 46, so it looks centred.
        c.DrawPath(triangle, ink);
    }

    private static void Undo(SKCanvas c)
    {
        using SKPaint line = Line();
        using SKPath hook = Draw.Path(b =>
        {
            b.MoveTo(34, 36);
            b.LineTo(56, 36);
            // A half circle from the top round the right side to the bottom. Passing false joins
            // it to the line before it instead of starting a new contour.
            b.ArcTo(new SKRect(38, 36, 78, 76), -90, 180, false);
            b.LineTo(34, 76);
        });
        c.DrawPath(hook, line);
        using SKPath head = Draw.Rounded(Draw.Polygon(new(14, 36), new(38, 18), new(38, 54)), 3);
        using SKPaint ink = Ink();
        // The head's base is at x = 38 and the hook starts at x = 34, so the head covers the
        // stroke's end.
        c.DrawPath(head, ink);
    }

    private static void Restart(SKCanvas c) => ArcArrow(c, 48, 50, 26, -40, 290);

    /// <summary>A circular arrow running clockwise from <paramref name="start"/> degrees, head at its end.</summary>
    private static void ArcArrow(SKCanvas c, float cx, float cy, float r, float start, float sweep)
    {
        using SKPaint line = Line();
        // Stops 12 degrees short so the stroke's round cap stays under the arrowhead.
        c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep - 12, false, line);
        float end = (start + sweep) * MathF.PI / 180f;
        SKPoint tip = new(cx + (r * MathF.Cos(end)), cy + (r * MathF.Sin(end)));
        // Unit vectors at the arc's end: along points in the direction of clockwise travel,
        // outward points away from the centre. For Restart the end is at 250 degrees, so the tip
        // is near (39, 26) and the arrow points right and slightly up.
        SKPoint along = new(-MathF.Sin(end), MathF.Cos(end)), outward = new(MathF.Cos(end), MathF.Sin(end));
        const float Length = 22, Half = 15;
        // The head's base lies 22 px behind the tip and reaches 15 px to each side; the point is
        // pushed 4 px past the tip.
        SKPoint back = new(tip.X - (along.X * Length), tip.Y - (along.Y * Length));
        using SKPath head = Draw.Rounded(
            Draw.Polygon(
                new(tip.X + (along.X * 4), tip.Y + (along.Y * 4)),
                new(back.X + (outward.X * Half), back.Y + (outward.Y * Half)),
                new(back.X - (outward.X * Half), back.Y - (outward.Y * Half))),
            3);
        using SKPaint ink = Ink();
        c.DrawPath(head, ink);
    }

    private static void Hint(SKCanvas c)
    {
        // Union merges the round glass and its tapered neck into one outline, and disposes both
        // parts.
        using (SKPath bulb = Draw.Union(Draw.Circle(48, 40, 23), Draw.Rounded(Draw.Polygon(new(33, 52), new(63, 52), new(58, 66), new(38, 66)), 3)))
        using (SKPaint ink = Ink())
        {
            c.DrawPath(bulb, ink);
            c.DrawRoundRect(37, 70, 22, 7, 3.5f, 3.5f, ink);
            c.DrawRoundRect(40, 80, 16, 7, 3.5f, 3.5f, ink);
        }

        using SKPaint shine = Cut(5);
        // Shares the bulb's centre (48, 40) at radius 14 and runs from 190 to 260 degrees, the
        // upper left. It must follow the bulb, since it erases from it.
        c.DrawArc(new SKRect(34, 26, 62, 54), 190, 70, false, shine);
    }

    private static void Quit(SKCanvas c)
    {
        using SKPaint line = Line();
        // The sweep of 290 degrees leaves a 70 degree gap centred on the top, through which the
        // upright stroke passes.
        c.DrawArc(new SKRect(20, 24, 76, 80), -55, 290, false, line);
        c.DrawLine(48, 14, 48, 46, line);
    }

    private static void Lock(SKCanvas c)
    {
        using (SKPaint line = Line(9))
        {
            using SKPath shackle = Draw.Path(b =>
            {
                b.MoveTo(33, 46);
                b.LineTo(33, 34);
                // Half a circle over the top, from (33, 34) to (63, 34), which joins the two
                // upright legs.
                b.ArcTo(new SKRect(33, 19, 63, 49), 180, 180, false);
                b.LineTo(63, 46);
            });
            c.DrawPath(shackle, line);
        }

        using (SKPaint ink = Ink())
        {
            // Starts at y = 42 while the legs run to 46, so the body covers the legs' ends.
            c.DrawRoundRect(22, 42, 52, 40, 8, 8, ink);
        }

        using SKPaint cut = Cut();
        // The keyhole, a disc with a slot below it, is erased after the body is painted.
        c.DrawCircle(48, 58, 6, cut);
        c.DrawRoundRect(45, 58, 6, 14, 3, 3, cut);
    }

    private static void Ring(SKCanvas c)
    {
        using SKPaint line = Line(7);
        // Shared by Info and Help; with half the stroke added, the ring reaches 39.5 px from the
        // centre.
        c.DrawCircle(48, 48, 36, line);
    }

    private static void Info(SKCanvas c)
    {
        Ring(c);
        using SKPaint ink = Ink();
        c.DrawCircle(48, 29, 6, ink);
        c.DrawRoundRect(43, 40, 10, 32, 4, 4, ink);
    }

    private static void Help(SKCanvas c)
    {
        Ring(c);
        using (SKPaint line = Line(9))
        {
            using SKPath mark = Draw.Path(b =>
            {
                // Passing true starts a new contour at 190 degrees. The arc runs over the top to
                // 60 degrees at the lower right, and the curve after it bends back to the middle
                // above the dot.
                b.ArcTo(new SKRect(35, 22, 61, 48), 190, 230, true);
                b.QuadTo(48, 50, 48, 58);
            });
            c.DrawPath(mark, line);
        }

        using SKPaint ink = Ink();
        c.DrawCircle(48, 71, 6, ink);
    }

    /// <summary>A cog: eight rounded teeth round a ring with a hole.</summary>
    private static void Settings(SKCanvas c)
    {
        using SKPaint ink = Ink();
        c.DrawCircle(48, 48, 27, ink);
        for (int i = 0; i < 8; i++)
        {
            c.Save();
            c.RotateDegrees(i * 45f, 48, 48);
            // Each tooth reaches down to y = 30 while the disc's top is at y = 21, so the two
            // overlap and fuse before rotation carries the tooth round.
            c.DrawRoundRect(40, 10, 16, 20, 4, 4, ink);
            c.Restore();
        }

        using SKPaint cut = Cut();
        // Last, so that the hole goes through the finished cog.
        c.DrawCircle(48, 48, 11, cut);
    }

    private static void Menu(SKCanvas c)
    {
        using SKPaint ink = Ink();
        // Bars 10 px high, 19 px apart, filling y = 24 to 72 so the group is centred on 48.
        foreach (float y in new[] { 24f, 43f, 62f })
        {
            c.DrawRoundRect(18, y, 60, 10, 5, 5, ink);
        }
    }

    private static void Gem(SKCanvas c)
    {
        using (SKPath gem = Draw.Rounded(Draw.Polygon(new(28, 20), new(68, 20), new(86, 40), new(48, 82), new(10, 40)), 4))
        using (SKPaint ink = Ink())
        {
            c.DrawPath(gem, ink);
        }

        using SKPaint cut = Cut(3.5f);
        using SKPath facets = Draw.Path(b =>
        {
            // Two contours: a line across the widest part, and a zigzag from the top edge down to
            // the point and back. Erasing them leaves thin clear lines between the facets.
            b.MoveTo(12, 40);
            b.LineTo(84, 40);
            b.MoveTo(38, 20);
            b.LineTo(30, 40);
            b.LineTo(48, 80);
            b.LineTo(66, 40);
            b.LineTo(58, 20);
        });
        c.DrawPath(facets, cut);
    }

    private static void Trophy(SKCanvas c)
    {
        using (SKPaint line = Line(7))
        {
            // The left handle is the left half of its circle and the right handle the right half;
            // their open ends lie at x = 24 and x = 72, the cup's sides.
            c.DrawArc(new SKRect(12, 24, 36, 48), 90, 180, false, line);
            c.DrawArc(new SKRect(60, 24, 84, 48), 270, 180, false, line);
        }

        using SKPaint ink = Ink();
        using SKPath cup = Draw.Path(b =>
        {
            b.MoveTo(24, 16);
            b.LineTo(72, 16);
            b.LineTo(72, 30);
            b.CubicTo(72, 50, 62, 60, 48, 60);
            b.CubicTo(34, 60, 24, 50, 24, 30);
            b.Close();
        });
        c.DrawPath(cup, ink);
        // The stem starts 2 px above the cup's lowest point and ends where the foot begins, so no
        // gap shows.
        c.DrawRect(43, 58, 10, 12, ink);
        c.DrawRoundRect(28, 70, 40, 11, 4, 4, ink);
    }

    private static void Share(SKCanvas c)
    {
        using (SKPaint line = Line(6))
        {
            c.DrawLine(68, 24, 28, 48, line);
            c.DrawLine(28, 48, 68, 72, line);
        }

        using SKPaint ink = Ink();
        // The same three points as the line ends above; the discs cover the joints, so change both
        // lists together.
        foreach ((float x, float y) in new[] { (68f, 24f), (28f, 48f), (68f, 72f) })
        {
            c.DrawCircle(x, y, 12, ink);
        }
    }

    private static void Star(SKCanvas c, bool filled)
    {
        using SKPath star = Draw.Rounded(Draw.Star(48, 51, 40, 18), 5);
        if (filled)
        {
            using SKPaint ink = Ink();
            c.DrawPath(star, ink);
            return;
        }

        using SKPaint line = Line(7);
        c.DrawPath(star, line);
    }
}
