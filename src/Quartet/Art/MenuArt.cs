/*
 * Composes the menu's four 256 by 256 game cards. Each painter calls Card for the shadow and face,
 * draws its scene with painters borrowed from PipeArt, PieceArt and GolfArt, and calls Rim last so
 * that the edge highlight lies over the scene. Place fits a borrowed picture, designed at its own
 * size, into a box on the card. Bubbles and Golf clip scenes to the outline that Card returns and
 * lift the clip before Rim. The outline belongs to the painter, which disposes it.
 */
using Quartet.Golf;
using Quartet.Pipes;
using SkiaSharp;

namespace Quartet.Art;

/// <summary>The main menu's game cards: each a small scene built from that game's own pieces.</summary>
internal static class MenuArt
{
    public static void AddTo(ArtList list)
    {
        list.Add("menuPipes", 256, 256, Pipes);
        list.Add("menuHex", 256, 256, Hex);
        list.Add("menuBubbles", 256, 256, Bubbles);
        list.Add("menuGolf", 256, 256, Golf);
    }

    /// <summary>The card face; returns its outline so the scene can be clipped to it.</summary>
    private static SKPath Card(SKCanvas c, SKColor top, SKColor bottom)
    {
        SKPath card = Draw.RoundRect(8, 6, 240, 240, 40);
        // The card ends at y = 246, which leaves 10 px below it for the shadow's 4 px drop and its
        // blur.
        Draw.Shadow(c, card, 0, 4, 3, 140);
        using (SKPaint fill = Draw.Vertical(6, 246, top, bottom))
        {
            c.DrawPath(card, fill);
        }

        using (SKPaint glow = Draw.Radial(new SKPoint(90, 60), 190, [SKColors.White.WithAlpha(45), SKColors.White.WithAlpha(0)]))
        {
            c.DrawPath(card, glow);
        }

        // Not disposed here: the caller still needs it for clipping and for Rim, and must dispose
        // it.
        return card;
    }

    private static void Rim(SKCanvas c, SKPath card)
    {
        using SKPaint rim = Draw.Stroke(SKColors.White, 3);
        // The shader replaces the white given to Stroke; that white is opaque, so the gradient's
        // own alphas apply in full. The rim runs from pale at the top to dark at the bottom.
        rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 246), [SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(20), Palette.Night0.WithAlpha(60)], SKShaderTileMode.Clamp);
        using SKPath inner = Draw.RoundRect(9.5f, 7.5f, 237, 237, 38.5f);
        // The outline is inset by 1.5 px, half the stroke width, with its corner radius cut from
        // 40 to 38.5 to match, so the rim's outer side follows the card's edge.
        c.DrawPath(inner, rim);
    }

    /// <summary>Paints <paramref name="paint"/>, designed at <paramref name="width"/>×<paramref name="height"/> px, scaled into <paramref name="box"/>.</summary>
    private static void Place(SKCanvas c, Action<SKCanvas> paint, float width, float height, SKRect box)
    {
        c.Save();
        // Translate comes before Scale so that the box position is in card pixels. The two axes
        // scale separately, so a box with other proportions than the design stretches the picture.
        c.Translate(box.Left, box.Top);
        c.Scale(box.Width / width, box.Height / height);
        paint(c);
        c.Restore();
    }

    private static void Pipes(SKCanvas c)
    {
        using SKPath card = Card(c, Palette.Mix(Palette.Night4, Palette.WaterDeep, 0.35f), Palette.Night2);
        // Four 94 px tiles start at (34, 32) and meet at (128, 126), the centre of the card face.
        const float T = 94, X = 128 - T, Y = 126 - T;
        // Water rises through the lower left, turns right and leaves at the top right; one tile still waits.
        Place(c, k => PipeArt.Tile(k, 4, lit: true), 256, 256, SKRect.Create(X, Y, T, T));
        Place(c, k => PipeArt.Tile(k, 6, lit: true), 256, 256, SKRect.Create(X + T, Y, T, T));
        Place(c, k => PipeArt.Tile(k, 1, lit: true), 256, 256, SKRect.Create(X, Y + T, T, T));
        Place(c, k => PipeArt.Tile(k, 5, lit: false), 256, 256, SKRect.Create(X + T, Y + T, T, T));
        Rim(c, card);
    }

    private static void Hex(SKCanvas c)
    {
        using SKPath card = Card(c, Palette.Mix(Palette.Night4, Palette.Pieces[5], 0.3f), Palette.Night2);
        // R is the hexagon's corner radius on the card, taken as 60 of the picture's 128 px, or
        // about 34.7. The cell spacing below follows from it, so a change of Size keeps the cells
        // fitting together.
        const float Size = 74, R = Size * 60 / 128f;
        float dx = MathF.Sqrt(3) * R, dy = 1.5f * R;
        (float Col, float Row, int Piece)[] cells = [(-0.5f, -1, 1), (0.5f, -1, 3), (-1, 0, 5), (0, 0, 4), (1, 0, 2), (-0.5f, 1, 8), (0.5f, 1, 7)];
        foreach ((float col, float row, int piece) in cells)
        {
            // Cells are placed by centre, as one in the middle with six round it. The rows above
            // and below use half columns: (0.5, -1) lands near (158, 76).
            float cx = 128 + (col * dx), cy = 128 + (row * dy);
            Place(c, k => PieceArt.Hex(k, piece), 128, 128, SKRect.Create(cx - (Size / 2), cy - (Size / 2), Size, Size));
        }

        Rim(c, card);
    }

    private static void Bubbles(SKCanvas c)
    {
        using SKPath card = Card(c, Palette.Mix(Palette.Night4, Palette.Pieces[4], 0.3f), Palette.Night2);
        const float D = 40;
        int[][] rows = [[1, 1, 3, 5, 5], [2, 3, 3, 4], [2, 6, 4, 4, 1]];
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        for (int r = 0; r < rows.Length; r++)
        {
            // Centring each row gives the half-bubble offset by itself: five bubbles start at x =
            // 28, four at x = 48. Neighbouring rows must therefore differ by an odd count.
            float left = 128 - (rows[r].Length * D / 2);
            for (int i = 0; i < rows[r].Length; i++)
            {
                int piece = rows[r][i];
                // Rows are 0.87 of a diameter apart, close to half the square root of 3, so the
                // bubbles nest in the gaps of the row above.
                Place(c, k => PieceArt.Bubble(k, piece), 96, 96, SKRect.Create(left + (i * D), 24 + (r * D * 0.87f), D, D));
            }
        }

        c.Restore();

        // The aim: a dotted line from the next bubble up into the cluster.
        using (SKPaint aim = Draw.Fill(SKColors.White.WithAlpha(200)))
        {
            for (int i = 0; i < 6; i++)
            {
                float t = i / 6f;
                // Six dots run from (128, 196) to about (156, 136), shrinking from 3.2 to 2.2 px
                // as they go.
                c.DrawCircle(128 + (t * 34), 196 - (t * 72), 3.2f - (t * 1.2f), aim);
            }
        }

        // Painted after the dots, so the bubble covers the start of the line.
        Place(c, k => PieceArt.Bubble(k, 3), 96, 96, SKRect.Create(104, 186, 48, 48));
        Rim(c, card);
    }

    private static void Golf(SKCanvas c)
    {
        using SKPath card = Card(c, Palette.Mix(Palette.Sky, Palette.Night3, 0.35f), Palette.Mix(Palette.Dusk, Palette.Night4, 0.35f));
        c.Save();
        // Needed because the hills below are drawn across the full 256 px, past the card's rounded
        // edge.
        c.ClipPath(card, SKClipOperation.Intersect, true);
        Place(c, GolfArt.Cloud, 256, 128, SKRect.Create(30, 34, 110, 55));
        using (SKPath far = Draw.Path(b =>
        {
            b.MoveTo(0, 178);
            b.CubicTo(60, 150, 110, 160, 150, 172);
            b.CubicTo(190, 184, 220, 160, 256, 156);
            b.LineTo(256, 256);
            b.LineTo(0, 256);
            b.Close();
        }))
        using (SKPaint farPaint = Draw.Fill(Palette.Mix(Palette.GrassDeep, Palette.Night3, 0.45f)))
        {
            c.DrawPath(far, farPaint);
        }

        using (SKPath hill = Draw.Path(b =>
        {
            b.MoveTo(0, 212);
            b.CubicTo(70, 170, 130, 176, 180, 188);
            b.CubicTo(210, 195, 236, 186, 256, 180);
            b.LineTo(256, 256);
            b.LineTo(0, 256);
            b.Close();
        }))
        using (SKPaint hillPaint = Draw.Vertical(170, 246, Palette.Grass, Palette.GrassDeep))
        {
            c.DrawPath(hill, hillPaint);
            using SKPaint edge = Draw.Stroke(Palette.Lighter(Palette.Grass, 0.35f), 3);
            // This strokes the closed path, sides and bottom included, but those lie outside the
            // card and the clip hides them, which leaves a light line along the crest.
            c.DrawPath(hill, edge);
        }

        Place(c, GolfArt.Hole, 64, 32, SKRect.Create(176, 180, 30, 15));
        c.Save();
        // At half scale, this offset puts the flag picture's point (48, 192) at (191, 186), close
        // to the centre of the hole's box. Move the hole and the flag together.
        c.Translate(191 - 24, 186 - 96);
        c.Scale(0.5f);
        GolfArt.Flag(c);
        c.Restore();

        // The ball's flight, dotted, ending at the ball in the air.
        using (SKPaint trail = Draw.Fill(SKColors.White.WithAlpha(190)))
        {
            for (int i = 0; i < 7; i++)
            {
                // The sine covers a little more than a quarter wave, so the trail climbs steeply
                // from (40, 196) and levels off near (109, 110), just short of the ball.
                float t = i / 7f, x = 40 + (t * 80), y = 196 - (MathF.Sin(t * MathF.PI * 0.62f) * 86);
                c.DrawCircle(x, y, 2 + (t * 1.4f), trail);
            }
        }

        Place(c, GolfArt.Ball, 64, 64, SKRect.Create(116, 88, 26, 26));
        // Ends the clip so that the rim's soft outer edge is not cut.
        c.Restore();
        Rim(c, card);
    }
}
