/*
 * Draws the pipe game's pictures as vector art and registers each under a name that callers use to
 * ask for it. AddTo is the way in: it gives the list a name, a pixel size and a drawing callback,
 * and keeps no state between drawings. A tile is painted back to front, with Body for the slab,
 * then Pipe for shadow, glow, tube, flanges and channel. The start and end pieces reuse those two,
 * then cover the pipe's inner end with a Basin and add their own marks. Joints, hint frames and
 * the empty cell are separate pictures that draw no slab.
 */
using Quartet.Art;
using SkiaSharp;

namespace Quartet.Pipes;

/// <summary>The pipe puzzle's tiles: six pipe shapes, the source and goal pieces, each dry and lit.</summary>
internal static class PipeArt
{
    /// <summary>
    /// Side of a tile in pixels. The 256 by 256 sizes in AddTo are written out separately, so
    /// changing one without the other crops the art or leaves a margin.
    /// </summary>
    private const float S = 256;
    /// <summary>
    /// Pipes cross a tile edge only at its midpoint, which is why any two facing openings line up.
    /// </summary>
    private const float Mid = S / 2;
    /// <summary>
    /// Outer width of the metal tube; shadow, glow, bands and flanges are all sized from it.
    /// </summary>
    private const float Casing = 100;
    /// <summary>
    /// Nominal width of the bore. Water and Joint both derive their bands from it, so a change here
    /// keeps tiles and joints matched.
    /// </summary>
    private const float Channel = 54;

    /// <summary>
    /// Clockwise from the top, the same order as the directions 0 to 3 in MapDecoder's walk, though
    /// no code here converts between the two.
    /// </summary>
    private enum Edge
    {
        Top,
        Right,
        Bottom,
        Left,
    }

    /// <summary>
    /// The names are a contract: GameView's startTexture and endTexture default to "pipeStart" and
    /// "pipeEnd", so renaming those here breaks the default board. Each lit picture has its dry
    /// name plus "Lit" and the same size, so one can replace the other in place.
    /// </summary>
    public static void AddTo(ArtList list)
    {
        for (int shape = 1; shape <= 6; shape++)
        {
            // A for loop has one variable shared by all its iterations. Without this copy, a
            // callback run after the loop would see shape as 7 and draw the default elbow for
            // every tile.
            int s = shape;
            list.Add($"pipe{s}", 256, 256, c => Tile(c, s, lit: false));
            list.Add($"pipe{s}Lit", 256, 256, c => Tile(c, s, lit: true));
        }

        list.Add("pipeStart", 256, 256, c => Start(c, lit: false));
        list.Add("pipeEnd", 256, 256, c => End(c, lit: false));
        list.Add("pipeStartLit", 256, 256, c => Start(c, lit: true));
        list.Add("pipeEndLit", 256, 256, c => End(c, lit: true));
        list.Add("pipeHint", 256, 256, Hint);
        list.Add("pipeHintTarget", 256, 256, HintTarget);
        list.Add("cellEmpty", 256, 256, EmptyCell);
        // The long side lies across the flow and leaves room for the 58 pixel water band; the 32
        // pixel side runs along it.
        list.Add(JointVertical, 64, 32, c => Joint(c, vertical: true));
        list.Add(JointHorizontal, 32, 64, c => Joint(c, vertical: false));
    }

    /// <summary>A short run of water laid over the gap between two lit tiles, up and down or across.</summary>
    public const string JointVertical = "pipeJointLitV";

    public const string JointHorizontal = "pipeJointLitH";

    /// <summary>The water of a lit tile in cross-section, edge to edge: the bands of <see cref="Water"/>, in tile pixels.</summary>
    private static void Joint(SKCanvas c, bool vertical)
    {
        // Centre is the middle of the 64 pixel side, and Length fills the whole 32 pixel side so
        // the water reaches both ends of the picture.
        const float Centre = 32, Length = 32;
        (float Width, SKColor Color)[] bands =
        [
            (Channel + 4, Palette.WaterDeep),
            (Channel - 8, Palette.Water),
            (Channel - 30, Palette.Mix(Palette.Water, Palette.WaterLight, 0.45f)),
        ];
        // Widest first, since each narrower band must land on top of the last. The widths come to
        // 58, 46 and 24, the same as the lit strokes in Water; change them together or a seam
        // shows at the joint.
        foreach ((float width, SKColor color) in bands)
        {
            using SKPaint p = Draw.Fill(color);
            // For the widest band, 32 - 58 / 2 = 3, so it covers 3 to 61 and leaves 3 pixels
            // unpainted on either side.
            SKRect band = vertical
                ? SKRect.Create(Centre - (width / 2), 0, width, Length)
                : SKRect.Create(0, Centre - (width / 2), Length, width);
            c.DrawRect(band, p);
        }
    }

    public static void Tile(SKCanvas c, int shape, bool lit)
    {
        Body(c, ring: null);
        using SKPath line = CentreLine(shape);
        // CentreLine and Ends each switch on the shape and must agree, or a flange would sit on an
        // edge that the tube never reaches.
        Pipe(c, line, lit, Ends(shape));
    }

    /// <summary>The pipe's centre line: straights run edge to edge, elbows are quarter circles round a tile corner.</summary>
    private static SKPath CentreLine(int shape)
    {
        return Draw.Path(b =>
        {
            switch (shape)
            {
                case 1:
                    b.MoveTo(Mid, 0);
                    b.LineTo(Mid, S);
                    break;
                case 2:
                    b.MoveTo(0, Mid);
                    b.LineTo(S, Mid);
                    break;
                case 3:
                    // Angles run clockwise from the right because y grows downward. This circle is
                    // centred on the top right corner (256, 0) with radius 128: 180 degrees is
                    // (128, 0), the top midpoint, and sweeping back 90 ends at (256, 128), the
                    // right midpoint.
                    b.AddArc(new SKRect(Mid, -Mid, S + Mid, Mid), 180, -90);
                    break;
                case 4:
                    // Round the bottom right corner, from the right midpoint to the bottom one.
                    b.AddArc(new SKRect(Mid, Mid, S + Mid, S + Mid), 270, -90);
                    break;
                case 5:
                    // Round the bottom left corner, from the bottom midpoint to the left one.
                    b.AddArc(new SKRect(-Mid, Mid, Mid, S + Mid), 0, -90);
                    break;
                default:
                    // Round the top left corner, from the left midpoint to the top one. Any number
                    // outside 1 to 5 lands here, and Ends falls back to the same elbow.
                    b.AddArc(new SKRect(-Mid, -Mid, Mid, Mid), 90, -90);
                    break;
            }
        });
    }

    private static Edge[] Ends(int shape) => shape switch
    {
        1 => [Edge.Top, Edge.Bottom],
        2 => [Edge.Left, Edge.Right],
        3 => [Edge.Top, Edge.Right],
        4 => [Edge.Right, Edge.Bottom],
        5 => [Edge.Bottom, Edge.Left],
        _ => [Edge.Left, Edge.Top],
    };

    /// <summary>The tile face: a raised rounded slab with a light top rim and a darker foot.</summary>
    private static void Body(SKCanvas c, SKColor? ring)
    {
        using SKPath face = Draw.RoundRect(2, 2, S - 4, S - 4, 22);
        using (SKPaint fill = Draw.Vertical(2, S - 2, Palette.Night5, Palette.Night4, Palette.Mix(Palette.Night4, Palette.Night3, 0.6f)))
        {
            c.DrawPath(face, fill);
        }

        using (SKPath rim = Draw.RoundRect(4.5f, 4.5f, S - 9, S - 9, 20))
        using (SKPaint rimPaint = Draw.Stroke(SKColors.White, 3))
        {
            // White fades out by 0.3 and the dark tone fades in from 0.7. Both middle stops are
            // fully transparent, so the change from white to dark happens where nothing is
            // visible.
            rimPaint.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0),
                new SKPoint(0, S),
                [SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0), Palette.Night0.WithAlpha(0), Palette.Night0.WithAlpha(110)],
                [0f, 0.3f, 0.7f, 1f],
                SKShaderTileMode.Clamp);
            c.DrawPath(rim, rimPaint);
        }

        if (ring is { } r)
        {
            using SKPath inner = Draw.RoundRect(14, 14, S - 28, S - 28, 14);
            using SKPaint ringPaint = Draw.Stroke(r.WithAlpha(200), 5);
            c.DrawPath(inner, ringPaint);
        }

        // A ring marks a start or end piece, which goes without screw heads.
        if (ring is not null)
        {
            return;
        }

        // Four screw heads give the slab a made, tactile feel without competing with the pipe.
        foreach ((float x, float y) in new[] { (28f, 28f), (S - 28, 28f), (28f, S - 28), (S - 28, S - 28) })
        {
            using SKPaint head = Draw.Fill(Palette.Night3);
            // The darker disc is slightly larger and 1.5 pixels lower than the head drawn over it,
            // so a thin shadow shows beneath.
            c.DrawCircle(x, y + 1.5f, 7, head);
            using SKPaint top = Draw.Vertical(y - 7, y + 7, Palette.Lavender.WithAlpha(150), Palette.Night4);
            c.DrawCircle(x, y, 6.5f, top);
        }
    }

    /// <summary>A metal tube along <paramref name="line"/> with flanges where it meets the tile edges; dry or full of water.</summary>
    private static void Pipe(SKCanvas c, SKPath line, bool lit, Edge[] ends)
    {
        using (SKPaint shadow = Draw.Stroke(Palette.Night0.WithAlpha(110), Casing + 4, SKStrokeCap.Butt))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            // Save and Restore confine the 6 pixel drop to the shadow; without them the tube would
            // slide off the edge midpoints.
            c.Save();
            c.Translate(0, 6);
            c.DrawPath(line, shadow);
            c.Restore();
        }

        if (lit)
        {
            using SKPaint glow = Draw.Stroke(Palette.Water.WithAlpha(90), Casing + 26, SKStrokeCap.Butt);
            // The stroke is 13 pixels wider than the tube on each side, so the blurred light still
            // shows once the tube covers its middle.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
            c.DrawPath(line, glow);
        }

        Tube(c, line);
        foreach (Edge e in ends)
        {
            Flange(c, e);
        }

        // Must follow the flanges: the channel cuts through the collars, so the bore or water runs
        // unbroken to the tile edge.
        Water(c, line, lit);
    }

    private static void Tube(SKCanvas c, SKPath line)
    {
        // Concentric strokes shade the tube the same way whatever its direction.
        (float Width, SKColor Color)[] bands =
        [
            (Casing, Palette.SilverDeep),
            (Casing - 6, Palette.Silver),
            (Casing - 22, Palette.SilverLight),
            (Casing - 30, Palette.Mix(Palette.SilverLight, SKColors.White, 0.35f)),
        ];
        // Widths 100, 94, 78 and 70, drawn widest first, leave each earlier colour visible only as
        // a stripe along both sides.
        foreach ((float width, SKColor color) in bands)
        {
            using SKPaint p = Draw.Stroke(color, width, SKStrokeCap.Butt);
            c.DrawPath(line, p);
        }
    }

    private static void Water(SKCanvas c, SKPath line, bool lit)
    {
        if (!lit)
        {
            using SKPaint lip = Draw.Stroke(Palette.SilverDeep, Channel + 4, SKStrokeCap.Butt);
            c.DrawPath(line, lip);
            using SKPaint hole = Draw.Stroke(Palette.Night2, Channel - 2, SKStrokeCap.Butt);
            // 52 pixels over the 58 of the lip leaves a 3 pixel metal edge on each side.
            c.DrawPath(line, hole);
            using SKPaint depth = Draw.Stroke(Palette.Night0, Channel - 24, SKStrokeCap.Butt);
            depth.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            c.DrawPath(line, depth);
            return;
        }

        using (SKPaint lip = Draw.Stroke(Palette.WaterDeep, Channel + 4, SKStrokeCap.Butt))
        {
            c.DrawPath(line, lip);
        }

        using (SKPaint body = Draw.Stroke(Palette.Water, Channel - 8, SKStrokeCap.Butt))
        {
            c.DrawPath(line, body);
        }

        using (SKPaint core = Draw.Stroke(Palette.Mix(Palette.Water, Palette.WaterLight, 0.45f), Channel - 30, SKStrokeCap.Butt))
        {
            c.DrawPath(line, core);
        }

        // Light streaks along the flow read as moving water even when still.
        using SKPaint streak = Draw.Stroke(SKColors.White.WithAlpha(200), 6);
        using SKPathEffect dash = SKPathEffect.CreateDash([16, 32], 6);
        // Each dash is 16 pixels with a 32 pixel gap, and the phase of 6 starts the pattern inside
        // a dash. From the start of the line, dashes therefore cover 0 to 10, 42 to 58, 90 to 106
        // and so on.
        streak.PathEffect = dash;
        c.DrawPath(line, streak);
    }

    /// <summary>A collar where the tube meets a tile edge, so joined tiles read as one pipe.</summary>
    private static void Flange(SKCanvas c, Edge edge)
    {
        // The collar starts 6 pixels above the tile, so its outer rounded corners fall off the
        // picture and it meets the edge square. What remains is 18 pixels deep and 114 wide, 7
        // more than the tube on each side.
        const float Across = Casing + 14, Depth = 18;
        c.Save();
        // The collar is drawn only for the top edge; turning the canvas clockwise about the tile
        // centre carries it to the others.
        c.RotateDegrees(edge switch { Edge.Top => 0, Edge.Right => 90, Edge.Bottom => 180, _ => 270 }, Mid, Mid);
        using SKPath collar = Draw.RoundRect(Mid - (Across / 2), -6, Across, Depth + 6, 5);
        using (SKPaint p = Draw.Vertical(0, Depth, Palette.SilverLight, Palette.Silver, Palette.SilverDeep))
        {
            c.DrawPath(collar, p);
        }

        using (SKPaint edgeLine = Draw.Stroke(Palette.SilverDeep, 2))
        {
            c.DrawLine(Mid - (Across / 2) + 3, Depth - 1, Mid + (Across / 2) - 3, Depth - 1, edgeLine);
        }

        // Drops the rotation, so the next flange and the water start from upright axes.
        c.Restore();
    }

    /// <summary>
    /// The neck opens at the top because the board puts this piece one step below the first
    /// column's bottom cell.
    /// </summary>
    private static void Start(SKCanvas c, bool lit)
    {
        Body(c, Palette.Grass);
        using SKPath neck = Draw.Line(Mid, 0, Mid, 160);
        Pipe(c, neck, lit, [Edge.Top]);
        // Drawn after the pipe to hide the neck's blunt end: the neck stops at y 160, well inside
        // a basin that spans 102 to 234.
        Basin(c, 168, lit);

        // Arrow in the basin: the water leaves upwards.
        using SKPath arrow = Draw.Rounded(Draw.Polygon(new(Mid, 140), new(Mid + 24, 166), new(Mid + 10, 166), new(Mid + 10, 190), new(Mid - 10, 190), new(Mid - 10, 166), new(Mid - 24, 166)), 3);
        using SKPaint arrowPaint = Draw.Fill(lit ? SKColors.White : Palette.Grass);
        c.DrawPath(arrow, arrowPaint);

        // A red hand wheel on the neck marks the tap.
        const float Wx = Mid, Wy = 56, Wr = 30;
        using SKPath wheelShadow = Draw.Circle(Wx, Wy, Wr + 4);
        Draw.Shadow(c, wheelShadow, 0, 5, 4, 120);
        SKColor red = Palette.Pieces[0];
        using (SKPaint rim = Draw.Stroke(Palette.Darker(red, 0.35f), 12))
        {
            c.DrawCircle(Wx, Wy, Wr, rim);
        }

        using (SKPaint rim = Draw.Stroke(red, 8))
        {
            // Narrower and one pixel higher than the dark rim, so more of the dark shows below
            // than above and the wheel looks raised.
            c.DrawCircle(Wx, Wy - 1, Wr, rim);
        }

        using (SKPaint spoke = Draw.Stroke(red, 7))
        {
            c.DrawLine(Wx - Wr, Wy, Wx + Wr, Wy, spoke);
            c.DrawLine(Wx, Wy - Wr, Wx, Wy + Wr, spoke);
        }

        using (SKPaint hub = Draw.Vertical(Wy - 10, Wy + 10, Palette.Lighter(red, 0.4f), Palette.Darker(red, 0.2f)))
        {
            // Comes after the spokes to cover their crossing.
            c.DrawCircle(Wx, Wy, 10, hub);
        }

        using SKPaint shine = Draw.Stroke(SKColors.White.WithAlpha(120), 3);
        c.DrawArc(new SKRect(Wx - Wr, Wy - Wr - 1, Wx + Wr, Wy + Wr - 1), 200, 60, false, shine);
    }

    /// <summary>
    /// Opens at the bottom, since the board puts this piece one step above the last column's top
    /// cell. Its neck therefore runs up from the lower edge and ends under the basin's centre.
    /// </summary>
    private static void End(SKCanvas c, bool lit)
    {
        Body(c, Palette.Gold);
        using SKPath neck = Draw.Line(Mid, S, Mid, 110);
        Pipe(c, neck, lit, [Edge.Bottom]);
        Basin(c, 110, lit);

        // A gold flag planted in the basin marks the goal.
        using (SKPath poleShadow = Draw.RoundRect(Mid + 2, 44, 8, 92, 4))
        {
            Draw.Shadow(c, poleShadow, 3, 4, 3, 110);
        }

        using (SKPaint pole = Draw.Vertical(40, 130, Palette.Mist, Palette.Silver))
        {
            // The pole's foot at y 134 lies within the well, which spans 64 to 156, so it seems to
            // stand in the basin.
            c.DrawRoundRect(Mid - 4, 40, 8, 94, 4, 4, pole);
        }

        using SKPath flag = Draw.Path(b =>
        {
            // Starts 3 pixels right of centre, overlapping the pole's 4 pixel half width so no gap
            // opens between them.
            b.MoveTo(Mid + 3, 42);
            b.CubicTo(Mid + 26, 34, Mid + 40, 52, Mid + 70, 46);
            b.LineTo(Mid + 62, 64);
            b.LineTo(Mid + 72, 84);
            b.CubicTo(Mid + 42, 90, Mid + 28, 72, Mid + 3, 80);
            b.Close();
        });
        using (SKPaint f = Draw.Linear(new(Mid, 40), new(Mid + 70, 90), [Palette.GoldLight, Palette.Gold, Palette.GoldDeep]))
        {
            c.DrawPath(flag, f);
        }

        using (SKPaint knob = Draw.Fill(Palette.GoldLight))
        {
            c.DrawCircle(Mid, 38, 7, knob);
        }

        if (lit)
        {
            Sparkle(c, Mid - 62, 58, 13);
            Sparkle(c, Mid + 84, 112, 10);
            Sparkle(c, Mid - 46, 168, 8);
        }
    }

    /// <summary>A round metal basin where the pipe starts or ends.</summary>
    private static void Basin(SKCanvas c, float cy, bool lit)
    {
        // R must stay above half of Casing to cover the neck's full width, and Well above half of
        // Channel so the channel opens into it.
        const float R = 66, Well = 46;
        using (SKPath outline = Draw.Circle(Mid, cy, R))
        {
            Draw.Shadow(c, outline, 0, 7, 6, 120);
        }

        using (SKPaint ringDark = Draw.Fill(Palette.SilverDeep))
        {
            c.DrawCircle(Mid, cy, R, ringDark);
        }

        using (SKPaint ring = Draw.Vertical(cy - R, cy + R, Palette.Mix(Palette.SilverLight, SKColors.White, 0.4f), Palette.Silver))
        {
            c.DrawCircle(Mid, cy, R - 4, ring);
        }

        using (SKPaint lip = Draw.Fill(lit ? Palette.WaterDeep : Palette.SilverDeep))
        {
            c.DrawCircle(Mid, cy, Well + 3, lip);
        }

        if (lit)
        {
            using SKPaint water = Draw.Radial(new SKPoint(Mid - 12, cy - 14), Well * 1.3f, [Palette.WaterLight, Palette.Water, Palette.WaterDeep], [0f, 0.45f, 1f]);
            c.DrawCircle(Mid, cy, Well, water);
            using SKPaint ripple = Draw.Stroke(SKColors.White.WithAlpha(110), 3);
            c.DrawCircle(Mid, cy, Well * 0.62f, ripple);
        }
        else
        {
            using SKPaint hole = Draw.Radial(new SKPoint(Mid, cy + 6), Well, [Palette.Night0, Palette.Night1, Palette.Night2], [0f, 0.7f, 1f]);
            c.DrawCircle(Mid, cy, Well, hole);
        }
    }

    private static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        using SKPath star = Draw.Star(x, y, r, r * 0.28f, 4);
        using SKPaint glow = Draw.Soft(Palette.WaterLight.WithAlpha(160), r * 0.5f);
        // The soft glow goes first so the white star keeps sharp points.
        c.DrawPath(star, glow);
        using SKPaint core = Draw.Fill(SKColors.White);
        c.DrawPath(star, core);
    }

    /// <summary>
    /// Three strokes of 14, 6 and 2 pixels share one path, from blurred gold to a white core. The
    /// middle is left unpainted, so a tile beneath stays visible.
    /// </summary>
    private static void Hint(SKCanvas c)
    {
        using SKPath frame = Draw.RoundRect(10, 10, S - 20, S - 20, 20);
        using (SKPaint glow = Draw.Stroke(Palette.Gold.WithAlpha(200), 14))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawPath(frame, glow);
        }

        using (SKPaint line = Draw.Stroke(Palette.GoldLight, 6))
        {
            c.DrawPath(frame, line);
        }

        using SKPaint core = Draw.Stroke(SKColors.White.WithAlpha(220), 2);
        c.DrawPath(frame, core);
    }

    /// <summary>Where the hinted tile should go: a dashed gold frame round a soft glow and a target dot.</summary>
    private static void HintTarget(SKCanvas c)
    {
        using SKPath frame = Draw.RoundRect(18, 18, S - 36, S - 36, 18);
        using (SKPaint fill = Draw.Fill(Palette.Gold.WithAlpha(46)))
        {
            // A low alpha of 46 out of 255 tints the cell without hiding it.
            c.DrawPath(frame, fill);
        }

        using (SKPaint dashed = Draw.Stroke(Palette.GoldLight, 6))
        using (SKPathEffect dash = SKPathEffect.CreateDash([22, 14], 0))
        {
            dashed.PathEffect = dash;
            c.DrawPath(frame, dashed);
        }

        using SKPaint dot = Draw.Fill(Palette.GoldLight.WithAlpha(220));
        c.DrawCircle(Mid, Mid, 16, dot);
        using SKPaint ring = Draw.Stroke(Palette.GoldLight.WithAlpha(160), 4);
        c.DrawCircle(Mid, Mid, 34, ring);
    }

    private static void EmptyCell(SKCanvas c)
    {
        using SKPath slot = Draw.RoundRect(6, 6, S - 12, S - 12, 20);
        using (SKPaint fill = Draw.Vertical(6, S - 6, Palette.Night0.WithAlpha(150), Palette.Night1.WithAlpha(110)))
        {
            c.DrawPath(slot, fill);
        }

        // Shade inside the top edge and a faint lip along the bottom read as a recess.
        c.Save();
        // Keeps the wide blurred stroke below from spilling outside the slot.
        c.ClipPath(slot, SKClipOperation.Intersect, true);
        using (SKPaint inner = Draw.Stroke(Palette.Night0.WithAlpha(170), 16))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            // The clip is already fixed, so only the shade moves. Before blurring, its 16 pixel
            // stroke then covers y -2 to 14 at the top, of which 6 to 14 lies in the slot, against
            // about 2 pixels at the sides and foot. That imbalance makes the cell look sunken.
            c.Translate(0, 6);
            using SKPath shade = Draw.RoundRect(0, 0, S, S - 6, 24);
            c.DrawPath(shade, inner);
        }

        // Ends both the clip and the shift; otherwise the lip would lose its outer half and sit 6
        // pixels too low.
        c.Restore();
        using SKPaint lip = Draw.Stroke(SKColors.White.WithAlpha(36), 2);
        // Transparent down to the middle and strongest at the foot, so the one outline shows only
        // along the lower half.
        lip.Shader = SKShader.CreateLinearGradient(new SKPoint(0, S * 0.5f), new SKPoint(0, S), [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(60)], SKShaderTileMode.Clamp);
        c.DrawPath(slot, lip);
    }
}
