/*
 * Turns a piece number into its symbol and builds that symbol's outline as a path, scaled from
 * half the box side. ForPiece picks the enum value; Path turns it into geometry, through Draw
 * helpers directly or through the Cross, Heart and Crescent builders. Nothing is painted or kept
 * here: PieceArt fills and strokes the returned path, then disposes it.
 */
using SkiaSharp;

namespace Quartet.Art;

/// <summary>Outlines of the piece symbols, all of about the same visual weight.</summary>
internal static class Symbols
{
    /// <summary>The symbol of piece <paramref name="piece"/> (1-based), shared by every game.</summary>
    public static Symbol ForPiece(int piece) => (Symbol)((piece - 1) % 8);

    /// <summary>The symbol centred on (cx, cy), fitting a box of side <paramref name="size"/>.</summary>
    public static SKPath Path(Symbol symbol, float cx, float cy, float size)
    {
        float h = size / 2;
        // The last arm takes Crescent and also values outside the enum, such as the -1 that
        // ForPiece(0) yields.
        return symbol switch
        {
            Symbol.Circle => Draw.Circle(cx, cy, h * 0.82f),
            Symbol.Triangle => Draw.Rounded(Draw.Regular(cx, cy + (h * 0.16f), h * 1.06f, 3), size * 0.09f),
            Symbol.Star => Draw.Rounded(Draw.Star(cx, cy + (h * 0.06f), h * 1.04f, h * 0.46f), size * 0.05f),
            Symbol.Square => Draw.RoundRect(cx - (h * 0.76f), cy - (h * 0.76f), h * 1.52f, h * 1.52f, size * 0.12f),
            Symbol.Diamond => Draw.Rounded(Draw.Polygon(new(cx, cy - h), new(cx + (h * 0.78f), cy), new(cx, cy + h), new(cx - (h * 0.78f), cy)), size * 0.08f),
            Symbol.Cross => Cross(cx, cy, h),
            Symbol.Heart => Heart(cx, cy, h),
            _ => Crescent(cx, cy, h),
        };
    }

    private static SKPath Cross(float cx, float cy, float h)
    {
        float arm = h * 0.9f, half = h * 0.3f, r = h * 0.14f;
        // The bars are merged into one outline because PieceArt strokes the path; two overlapping
        // bars would show their edges crossing in the middle.
        return Draw.Union(
            Draw.RoundRect(cx - arm, cy - half, arm * 2, half * 2, r),
            Draw.RoundRect(cx - half, cy - arm, half * 2, arm * 2, r));
    }

    private static SKPath Heart(float cx, float cy, float h)
    {
        float top = cy - (h * 0.52f);
        return Draw.Path(b =>
        {
            b.MoveTo(cx, cy + (h * 0.9f));
            // Both control points beside the leftmost point share x = cx - h, so the side passes
            // through it vertically without a kink. The last two curves mirror the first two.
            b.CubicTo(cx - (h * 0.35f), cy + (h * 0.55f), cx - h, cy + (h * 0.15f), cx - h, top + (h * 0.3f));
            b.CubicTo(cx - h, top - (h * 0.28f), cx - (h * 0.45f), top - (h * 0.5f), cx, top + (h * 0.02f));
            b.CubicTo(cx + (h * 0.45f), top - (h * 0.5f), cx + h, top - (h * 0.28f), cx + h, top + (h * 0.3f));
            b.CubicTo(cx + h, cy + (h * 0.15f), cx + (h * 0.35f), cy + (h * 0.55f), cx, cy + (h * 0.9f));
            b.Close();
        });
    }

    /// <summary>
    /// The cutting disc reaches 1.1h to the right, past the big disc's 0.8h, so the shape opens
    /// there instead of becoming a ring.
    /// </summary>
    private static SKPath Crescent(float cx, float cy, float h) =>
        Draw.Minus(Draw.Circle(cx - (h * 0.08f), cy, h * 0.88f), Draw.Circle(cx + (h * 0.4f), cy - (h * 0.22f), h * 0.7f));
}
