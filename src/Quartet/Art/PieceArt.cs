using SkiaSharp;

namespace Quartet.Art;

/// <summary>The hex game's tiles and the bubble shooter's bubbles: one colour and one symbol per piece.</summary>
internal static class PieceArt
{
    public const int BubbleColours = 8;

    public static void AddTo(ArtList list)
    {
        for (int i = 1; i <= 8; i++)
        {
            int piece = i;
            list.Add($"hex{piece}", 128, 128, c => Hex(c, piece), ArtGroups.Hex);
        }

        // Every colour a level text can name (characters 0 to 7) has its bubble.
        for (int i = 1; i <= BubbleColours; i++)
        {
            int piece = i;
            list.Add($"bubble{piece}", 96, 96, c => Bubble(c, piece), ArtGroups.Bubbles);
        }
    }

    /// <summary>A pointy-topped hexagonal slab: a darker side below a lit face.</summary>
    public static void Hex(SKCanvas c, int piece)
    {
        SKColor color = Palette.Pieces[piece - 1];
        using SKPath side = Draw.Rounded(Draw.Regular(64, 67, 60, 6), 11);
        using (SKPaint p = Draw.Fill(Palette.Darker(color, 0.45f)))
        {
            c.DrawPath(side, p);
        }

        using SKPath face = Draw.Rounded(Draw.Regular(64, 62, 57, 6), 10);
        using (SKPaint p = Draw.Linear(new(40, 8), new(88, 118), [Palette.Lighter(color, 0.28f), color, Palette.Darker(color, 0.12f)], [0f, 0.55f, 1f]))
        {
            c.DrawPath(face, p);
        }

        using (SKPath inner = Draw.Rounded(Draw.Regular(64, 62, 50, 6), 8))
        using (SKPaint rim = Draw.Stroke(SKColors.White, 2.5f))
        {
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 10), new SKPoint(0, 116), [SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0), Palette.Night0.WithAlpha(50)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(inner, rim);
        }

        Glyph(c, Symbols.ForPiece(piece), 64, 62, 50, color);
    }

    /// <summary>A glossy ball lit from the upper left.</summary>
    public static void Bubble(SKCanvas c, int piece)
    {
        SKColor color = Palette.Pieces[piece - 1];
        const float R = 44;
        using SKPath ball = Draw.Circle(48, 48, R);
        using (SKPaint p = Draw.Radial(new SKPoint(36, 32), R * 1.45f, [Palette.Lighter(color, 0.42f), color, Palette.Darker(color, 0.38f)], [0f, 0.5f, 1f]))
        {
            c.DrawPath(ball, p);
        }

        using (SKPaint rim = Draw.Stroke(Palette.Darker(color, 0.5f).WithAlpha(150), 2))
        {
            c.DrawCircle(48, 48, R - 1, rim);
        }

        // Light bouncing back along the lower edge rounds the ball off.
        using (SKPaint bounce = Draw.Stroke(Palette.Lighter(color, 0.5f).WithAlpha(110), 3))
        {
            c.DrawArc(new SKRect(48 - R + 5, 48 - R + 5, 48 + R - 5, 48 + R - 5), 30, 120, false, bounce);
        }

        Glyph(c, Symbols.ForPiece(piece), 48, 50, 40, color);
        Draw.Gloss(c, ball, new SKRect(18, 9, 66, 40), 170);
        using SKPaint gloss = Draw.Soft(SKColors.White.WithAlpha(230), 1.2f);
        c.DrawOval(new SKRect(24, 18, 36, 27), gloss);
    }

    /// <summary>The white symbol with a shadow and edge in the piece's own dark shade, so it holds on pale colours.</summary>
    private static void Glyph(SKCanvas c, Symbol symbol, float cx, float cy, float size, SKColor color)
    {
        using SKPath glyph = Symbols.Path(symbol, cx, cy, size);
        SKColor deep = Palette.Darker(color, 0.55f);
        using (SKPaint shadow = Draw.Soft(deep.WithAlpha(170), 2))
        {
            c.Save();
            c.Translate(0, 2.5f);
            c.DrawPath(glyph, shadow);
            c.Restore();
        }

        using (SKPaint edge = Draw.Stroke(deep.WithAlpha(90), 2.5f))
        {
            c.DrawPath(glyph, edge);
        }

        using SKPaint fill = Draw.Vertical(cy - (size / 2), cy + (size / 2), SKColors.White, Palette.Mist);
        c.DrawPath(glyph, fill);
    }
}
