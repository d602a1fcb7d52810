/*
 * Registers the hex game's pictures by name and size, and draws each one with Skia when its
 * callback runs. AddTo is the way in: it pairs every name with a private method that paints onto
 * the canvas it is handed. The tile, ring and burst drawings take their geometry from K, while the
 * others use fixed coordinates that suit the size registered beside them. Paint order matters
 * throughout, since outlines and glows go down first and the fill or thinner line covers their
 * middle.
 */
using Quartet.Art;
using SkiaSharp;

namespace Quartet.Hex;

/// <summary>
/// The hex game's pictures: one symbol per tile kind (light or dark ink to stand out on its body
/// colour), the choice ring, the clear effects, the badge and the booster and turn icons.
/// </summary>
internal static class HexArt
{
    /// <summary>
    /// Side of the square tile pictures, so it has to agree with the 128 × 128 that AddTo registers
    /// for Kind, Choice and Pop.
    /// </summary>
    private const float K = 128;

    /// <summary>
    /// Indexed by kind number, so reordering the entries changes which symbol a kind shows.
    /// </summary>
    private static readonly Symbol[] KindSymbols =
    [
        Symbol.Circle, Symbol.Triangle, Symbol.Square, Symbol.Star, Symbol.Diamond, Symbol.Cross, Symbol.Heart, Symbol.Crescent,
    ];

    public static void AddTo(ArtList list)
    {
        for (int kind = 0; kind < HexKinds.Count; kind++)
        {
            // A for loop has one variable for all its turns, so the lambda captures this copy;
            // capturing kind itself would leave a callback run after the loop with HexKinds.Count.
            int k = kind;
            list.Add(HexKinds.Picture(k), 128, 128, c => Kind(c, k));
        }

        list.Add("hexChoice", 128, 128, Choice);
        list.Add("hexPop", 128, 128, Pop);
        foreach (int points in new[] { 10, 20, 50, 100 })
        {
            int p = points;
            list.Add("hexFlash" + p, 128, 64, c => Flash(c, p));
        }

        list.Add("hexAwesome", 320, 160, Awesome);
        list.Add("iconRuby", 96, 96, Ruby);
        list.Add("iconDiamond", 96, 96, Diamond);
        list.Add("iconTurnLeft", 96, 96, c => Turn(c, left: true));
        list.Add("iconTurnRight", 96, 96, c => Turn(c, left: false));
    }

    /// <summary>
    /// Weighs the channels by perceived brightness; the weights add up to 1000, so the result stays
    /// within 0 to 255. A body of (236, 72, 84) gives 122 and counts as dark, and even pure green
    /// gives 149, just under the limit.
    /// </summary>
    private static bool LightBody(int kind)
    {
        Platform.Drawing.Rgba rgba = HexKinds.Colors[kind];
        return ((rgba.R * 299) + (rgba.G * 587) + (rgba.B * 114)) / 1000 > 150;
    }

    private static void Kind(SKCanvas c, int kind)
    {
        bool light = LightBody(kind);
        SKColor ink = light ? new SKColor(0x2A, 0x24, 0x4A) : SKColors.White;
        SKColor rim = light ? SKColors.White.WithAlpha(150) : new SKColor(0x10, 0x0C, 0x24, 170);
        using SKPath path = KindPath(kind);
        // The rim is stroked before the fill, which then hides its inner half: of the 10 units
        // about 5 stay visible around the symbol, in a tone opposite to the ink.
        using (SKPaint edge = Draw.Stroke(rim, 10, SKStrokeCap.Round))
        {
            edge.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(path, edge);
        }

        using SKPaint fill = Draw.Fill(ink);
        c.DrawPath(path, fill);
    }

    /// <summary>
    /// Kinds past the end of KindSymbols, from 8 on, share one rounded hexagon, so a new kind still
    /// gets a picture but not a symbol of its own.
    /// </summary>
    private static SKPath KindPath(int kind) =>
        kind < KindSymbols.Length
            ? Symbols.Path(KindSymbols[kind], K / 2, K / 2, K * 0.62f)
            : Draw.Rounded(Draw.Regular(K / 2, K / 2, K * 0.34f, 6, 30), 6);

    private static void Choice(SKCanvas c)
    {
        using SKPath ring = Draw.Rounded(Draw.Regular(K / 2, K / 2, K * 0.44f, 6, 30), 8);
        using SKPaint glow = Draw.Stroke(Palette.GoldLight.WithAlpha(120), 16);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        // The wide blurred stroke goes first so that the crisp 8-unit line lies on top and the
        // glow shows only at its sides.
        c.DrawPath(ring, glow);
        using SKPaint line = Draw.Stroke(Palette.Gold, 8);
        c.DrawPath(ring, line);
    }

    private static void Pop(SKCanvas c)
    {
        using SKPaint ring = Draw.Stroke(SKColors.White.WithAlpha(230), 8);
        c.DrawCircle(K / 2, K / 2, K * 0.3f, ring);
        using SKPaint dots = Draw.Fill(Palette.GoldLight);
        for (int i = 0; i < 8; i++)
        {
            // Eight dots 45° apart. Their centres lie 53.8 from the middle, so with radius 6 they
            // reach 59.8 and stay inside the 64-unit half width, clear of the ring that ends at
            // 42.4.
            float a = i * MathF.PI / 4f;
            c.DrawCircle((K / 2) + (MathF.Cos(a) * K * 0.42f), (K / 2) + (MathF.Sin(a) * K * 0.42f), 6, dots);
        }
    }

    private static void Flash(SKCanvas c, int points)
    {
        // The invariant culture keeps the drawn digits and sign the same on every machine.
        string text = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var typeface = SKTypeface.FromFamilyName(null, SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 46);
        using SKPaint outline = Draw.Stroke(new SKColor(0x1A, 0x12, 0x40), 9);
        outline.StrokeJoin = SKStrokeJoin.Round;
        // Outline and fill share one position and font; drawing the outline second would cover the
        // letters' inner edges. Of the registered values, 50 and 100 are filled gold, 10 and 20
        // white.
        c.DrawText(text, 64, 48, SKTextAlign.Center, font, outline);
        using SKPaint fill = Draw.Fill(points >= 50 ? Palette.Gold : SKColors.White);
        c.DrawText(text, 64, 48, SKTextAlign.Center, font, fill);
    }

    private static void Awesome(SKCanvas c)
    {
        // The star's points reach 78 from the centre at (160, 80), which leaves 2 units at the top
        // and bottom of the 160-high picture.
        using (SKPath star = Draw.Rounded(Draw.Star(160, 80, 78, 52, 12), 6))
        using (SKPaint back = Draw.Radial(new SKPoint(160, 80), 80, [Palette.GoldLight, Palette.Gold, Palette.GoldDeep]))
        {
            c.DrawPath(star, back);
        }

        using var typeface = SKTypeface.FromFamilyName(null, SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 42);
        using SKPaint outline = Draw.Stroke(new SKColor(0x3A, 0x16, 0x08), 10);
        outline.StrokeJoin = SKStrokeJoin.Round;
        c.DrawText("Awesome!", 160, 94, SKTextAlign.Center, font, outline);
        using SKPaint fill = Draw.Fill(SKColors.White);
        c.DrawText("Awesome!", 160, 94, SKTextAlign.Center, font, fill);
    }

    private static void Ruby(SKCanvas c)
    {
        using SKPath gem = Draw.Rounded(Draw.Regular(48, 50, 38, 6, 30), 4);
        using SKPaint ink = Draw.Fill(SKColors.White);
        c.DrawPath(gem, ink);
        using SKPaint cut = Draw.Stroke(SKColors.White, 4);
        // Clear erases what lies under the stroke, so the white of this paint never shows: the
        // inner hexagon becomes a transparent groove in the gem.
        cut.BlendMode = SKBlendMode.Clear;
        using SKPath inner = Draw.Regular(48, 50, 18, 6, 30);
        c.DrawPath(inner, cut);
    }

    private static void Diamond(SKCanvas c)
    {
        using (SKPath gem = Draw.Rounded(Draw.Polygon(new(28, 22), new(68, 22), new(86, 42), new(48, 84), new(10, 42)), 4))
        using (SKPaint ink = Draw.Fill(SKColors.White))
        {
            c.DrawPath(gem, ink);
        }

        using SKPaint cut = Draw.Stroke(SKColors.White, 3.5f);
        cut.BlendMode = SKBlendMode.Clear;
        // Cuts a transparent line across the gem at y = 42, the height of its two widest corners.
        c.DrawLine(12, 42, 84, 42, cut);
    }

    private static void Turn(SKCanvas c, bool left)
    {
        c.Save();
        if (!left)
        {
            // Mirrors about x = 48, the middle of the 96-wide picture, so a point at x lands at 96
            // − x and both icons share the drawing below.
            c.Scale(-1, 1, 48, 48);
        }

        using SKPaint line = Draw.Stroke(SKColors.White, 9);
        // Starts at 200°, just above the left end, and sweeps 250° clockwise over the top to 90°
        // at the bottom, leaving the lower left open.
        c.DrawArc(new SKRect(20, 22, 76, 78), 200, 250, false, line);
        using SKPath head = Draw.Polygon(new(8, 44), new(36, 44), new(22, 22));
        using SKPaint ink = Draw.Fill(SKColors.White);
        // Moves only the arrowhead, as the arc is already drawn: its base goes from y = 44 to 50
        // and its tip from 22 to 28. Restore then undoes both this shift and the mirroring.
        c.Translate(0, 6);
        c.DrawPath(head, ink);
        c.Restore();
    }
}
