/*
 * Paints the full-screen backdrops and registers them, with their painters, in an ArtList. Each
 * painter works back to front: a gradient covers the whole canvas, then come glows and the scene's
 * own shapes, so the order of calls decides what hides what. Four of them end with Vignette, which
 * has to come last to darken everything below it; Golf uses its own sky gradient and ends with its
 * hills instead. Nothing is shared between painters except the canvas size, and the random-looking
 * specks come from fixed seeds, so a repaint gives the same picture.
 */
using SkiaSharp;

namespace Quartet.Art;

/// <summary>
/// Full-screen backdrops at half the canvas size (they are drawn stretched, so only soft
/// gradients and blurred shapes, nothing with a hard edge).
/// </summary>
internal static class BackdropArt
{
    /// <summary>
    /// Must agree with the 270 and 480 passed to list.Add in AddTo, since the gradients, speck
    /// ranges and hills are all measured against these.
    /// </summary>
    private const float W = 270, H = 480;

    public static void AddTo(ArtList list)
    {
        list.Add("backdropMenu", 270, 480, Menu);
        list.Add("backdropPipes", 270, 480, Pipes, ArtGroups.Pipes);
        list.Add("backdropHex", 270, 480, Hex, ArtGroups.Hex);
        list.Add("backdropBubbles", 270, 480, Bubbles, ArtGroups.Bubbles);
        list.Add("backdropGolf", 270, 480, Golf, ArtGroups.Golf);
    }

    /// <summary>
    /// Has to run first, as it covers the whole canvas. The colours are spread evenly from top to
    /// bottom, so three of them put the middle one at y = 240.
    /// </summary>
    private static void Base(SKCanvas c, params SKColor[] colors)
    {
        using SKPaint p = Draw.Vertical(0, H, colors);
        c.DrawRect(0, 0, W, H, p);
    }

    /// <summary>
    /// The gradient ends at the circle's own radius in the same colour at zero alpha, so the circle
    /// leaves no visible edge.
    /// </summary>
    private static void Glow(SKCanvas c, float x, float y, float r, SKColor color, byte alpha)
    {
        using SKPaint p = Draw.Radial(new SKPoint(x, y), r, [color.WithAlpha(alpha), color.WithAlpha(0)]);
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>Darkens the corners a little so the middle, where play happens, stays brightest.</summary>
    private static void Vignette(SKCanvas c)
    {
        using SKPaint p = Draw.Radial(new SKPoint(W / 2, H * 0.45f), H * 0.75f, [Palette.Night0.WithAlpha(0), Palette.Night0.WithAlpha(0), Palette.Night0.WithAlpha(120)], [0f, 0.55f, 1f]);
        // The gradient is centred at (135, 216) with radius 360 and stays clear up to 198 px out.
        // The bottom corners lie about 297 px away and get an alpha near 73; the top corners, at
        // about 255 px, get about 42.
        c.DrawRect(0, 0, W, H, p);
    }

    /// <summary>Faint specks, placed by a fixed sequence so every paint is the same.</summary>
    private static void Specks(SKCanvas c, int count, uint seed, float maxY, byte alpha)
    {
        // Local to the call, so the sequence restarts from the seed on each paint.
        uint state = seed;
        float Next()
        {
            // Relies on unsigned arithmetic wrapping round at 32 bits.
            state = (state * 1664525u) + 1013904223u;
            // Keeps the upper 24 bits, which a float holds exactly, so the result is at least 0
            // and stays below 1.
            return (state >> 8) / (float)(1 << 24);
        }

        for (int i = 0; i < count; i++)
        {
            // Each speck takes four numbers in a fixed order: x, y, radius (0.5 to 1.6) and
            // brightness (40 to 100 percent of alpha). Adding, dropping or reordering a call to
            // Next moves the specks that follow.
            float x = Next() * W, y = Next() * maxY, r = 0.5f + (Next() * 1.1f);
            using SKPaint p = Draw.Soft(SKColors.White.WithAlpha((byte)(alpha * (0.4f + (0.6f * Next())))), 0.6f);
            c.DrawCircle(x, y, r, p);
        }
    }

    private static void Menu(SKCanvas c)
    {
        Base(c, Palette.Night3, Palette.Night2, Palette.Night1);
        Glow(c, 40, 90, 170, Palette.Accent, 90);
        Glow(c, 250, 300, 180, Palette.Pieces[7], 45);
        Glow(c, 60, 440, 160, Palette.Water, 35);
        // Specks keep to y below 336 and go under the vignette, so those near the corners are
        // dimmed with the rest.
        Specks(c, 38, 7, H * 0.7f, 110);
        Vignette(c);
    }

    private static void Pipes(SKCanvas c)
    {
        Base(c, Palette.Mix(Palette.Night3, Palette.WaterDeep, 0.18f), Palette.Night2, Palette.Night1);
        Glow(c, 230, 70, 160, Palette.Water, 45);
        Glow(c, 20, 420, 200, Palette.WaterDeep, 55);

        // Soft, tilted rounded squares, like tiles drifting behind the board.
        (float X, float Y, float S, float A)[] tiles = [(46, 120, 70, 12), (226, 230, 90, -8), (70, 350, 56, 20), (210, 420, 64, 6)];
        foreach ((float x, float y, float s, float a) in tiles)
        {
            c.Save();
            // Turns the canvas about the tile's own centre; the Save and Restore around it keep
            // one tile's tilt from adding to the next.
            c.RotateDegrees(a, x, y);
            using SKPaint p = Draw.Stroke(Palette.Lavender.WithAlpha(26), 6);
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.DrawRoundRect(x - (s / 2), y - (s / 2), s, s, s * 0.18f, s * 0.18f, p);
            c.Restore();
        }

        Vignette(c);
    }

    private static void Hex(SKCanvas c)
    {
        Base(c, Palette.Mix(Palette.Night3, Palette.Pieces[5], 0.18f), Palette.Night2, Palette.Night1);
        Glow(c, 135, 200, 220, Palette.Pieces[5], 50);
        Glow(c, 260, 460, 150, Palette.Pieces[7], 35);

        // A large honeycomb fading towards the foot of the screen.
        const float R = 36;
        // Spacing for hexagons with a corner at the top: about 62.4 px between columns and 54 px
        // between rows, so that the rows interlock.
        float dx = MathF.Sqrt(3) * R, dy = 1.5f * R;
        // Starts one row above the canvas and runs to row 9 (y = 486), so cells cut by the edges
        // are drawn too; the columns do the same.
        for (int row = -1; row * dy < H + R; row++)
        {
            for (int col = -1; col * dx < W + R; col++)
            {
                // Odd rows shift right by half a cell. Testing for == 0 matters because -1 % 2 is
                // -1 in C#, so row -1 still counts as odd.
                float x = (col * dx) + (row % 2 == 0 ? 0 : dx / 2), y = row * dy;
                // Alpha falls from 30 at the top to 16 at y = 216, then holds at 4 from y = 408
                // down, where the clamp keeps the pattern from vanishing.
                byte alpha = (byte)(30 * Math.Clamp(1 - (y / H), 0.15f, 1));
                using SKPath hex = Draw.Rounded(Draw.Regular(x, y, R - 3, 6), 6);
                using SKPaint p = Draw.Stroke(Palette.Lavender.WithAlpha(alpha), 2.5f);
                p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1);
                c.DrawPath(hex, p);
            }
        }

        Vignette(c);
    }

    /// <summary>
    /// Internal, unlike the other painters here, so code elsewhere in the assembly can call it
    /// directly.
    /// </summary>
    internal static void Bubbles(SKCanvas c)
    {
        Base(c, Palette.Mix(Palette.Night3, Palette.Pieces[4], 0.22f), Palette.Night2, Palette.Night1);
        Glow(c, 60, 60, 180, Palette.Pieces[4], 55);
        Glow(c, 240, 400, 170, Palette.Pieces[6], 35);

        // Rising, out-of-focus bubbles.
        (float X, float Y, float R)[] rings = [(40, 200, 22), (230, 140, 30), (200, 330, 16), (70, 390, 34), (150, 460, 12), (120, 60, 10), (250, 250, 8)];
        foreach ((float x, float y, float r) in rings)
        {
            using SKPaint body = Draw.Soft(Palette.Lavender.WithAlpha(22), 2);
            c.DrawCircle(x, y, r, body);
            using SKPaint edge = Draw.Stroke(Palette.Mist.WithAlpha(40), 2);
            edge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
            c.DrawCircle(x, y, r, edge);
            using SKPaint shine = Draw.Soft(SKColors.White.WithAlpha(50), 1.5f);
            // The highlight sits up and to the left in proportion to the radius: the bubble at
            // (230, 140) with radius 30 gets one at (218, 128) with radius 6.6.
            c.DrawCircle(x - (r * 0.4f), y - (r * 0.4f), r * 0.22f, shine);
        }

        Vignette(c);
    }

    /// <summary>An evening sky down to a pink horizon with far hills; the terrain is drawn over its lower part.</summary>
    private static void Golf(SKCanvas c)
    {
        // The last stop is at 0.9, so from y = 432 down the sky is plain Dusk.
        using (SKPaint sky = Draw.Linear(new(0, 0), new(0, H), [Palette.Night2, Palette.Mix(Palette.Night4, Palette.Sky, 0.5f), Palette.Mix(Palette.Sky, Palette.Dusk, 0.55f), Palette.Dusk], [0f, 0.4f, 0.72f, 0.9f]))
        {
            c.DrawRect(0, 0, W, H, sky);
        }

        Specks(c, 24, 11, H * 0.3f, 120);
        // Shares its centre with the sun disc below; move both together.
        Glow(c, 190, 318, 120, Palette.GoldLight, 110);
        using (SKPaint sun = Draw.Soft(Palette.GoldLight.WithAlpha(220), 3))
        {
            c.DrawCircle(190, 318, 24, sun);
        }

        // Farthest ridge first: each layer is filled down to the bottom edge, so a nearer one
        // covers the foot of the one behind.
        HillLayer(c, 330, 28, Palette.Mix(Palette.Dusk, Palette.Night4, 0.45f), 0.9f);
        HillLayer(c, 372, 22, Palette.Mix(Palette.Dusk, Palette.Night3, 0.65f), 1.7f);
        HillLayer(c, 410, 18, Palette.Mix(Palette.Night3, Palette.Night2, 0.5f), 2.6f);
    }

    private static void HillLayer(SKCanvas c, float baseY, float amplitude, SKColor color, float phase)
    {
        using SKPath hills = Draw.Path(b =>
        {
            b.MoveTo(0, H);
            // 270 is a multiple of 6, so the last sample falls exactly on the right edge. With
            // another step the ridge would end early and slope down to the corner.
            for (int x = 0; x <= (int)W; x += 6)
            {
                // The weights 0.6 and 0.4 add up to 1, so the ridge stays within baseY plus or
                // minus amplitude, 302 to 358 for the first layer. The phase shifts the two waves
                // by different amounts, which gives each layer its own outline.
                float y = baseY - (amplitude * (0.6f * MathF.Sin((x / 47f) + phase) + (0.4f * MathF.Sin((x / 23f) + (phase * 2.3f)))));
                b.LineTo(x, y);
            }

            b.LineTo(W, H);
            b.Close();
        });
        using SKPaint p = Draw.Fill(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
        c.DrawPath(hills, p);
    }
}
