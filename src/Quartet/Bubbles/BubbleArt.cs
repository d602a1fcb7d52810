using Quartet.Art;
using SkiaSharp;

namespace Quartet.Bubbles;

/// <summary>The bubble game's pictures besides the bubbles themselves: cannon, ceiling, field, aim dots and marks.</summary>
internal static class BubbleArt
{
    public static void AddTo(ArtList list)
    {
        list.Add(BubblePictures.Cannon, 96, 160, Cannon);
        list.Add(BubblePictures.Ceiling, 444, 26, Ceiling);
        list.Add(BubblePictures.Backdrop, 270, 480, Backdrop);
        list.Add(BubblePictures.Dot, 32, 32, Dot);
        list.Add(BubblePictures.Target, 96, 96, Target);
        list.Add(BubblePictures.Pop, 128, 128, Pop);
        list.Add(BubblePictures.Danger, 432, 16, Danger);
    }

    /// <summary>A dashed line with a soft glow, white so the scene tints it dim or alarm red.</summary>
    private static void Danger(SKCanvas c)
    {
        using SKPaint glow = Draw.Soft(SKColors.White.WithAlpha(110), 3);
        c.DrawRect(0, 4, 432, 8, glow);
        using SKPaint dash = Draw.Fill(SKColors.White);
        for (float x = 2; x < 432; x += 24)
        {
            c.DrawRoundRect(new SKRect(x, 5, x + 16, 11), 3, 3, dash);
        }
    }

    /// <summary>A short barrel pointing up from a round base; the pivot sits in the base's middle (0.3 from the bottom).</summary>
    private static void Cannon(SKCanvas c)
    {
        using SKPath barrel = Draw.RoundRect(30, 6, 36, 112, 12);
        Draw.Shadow(c, barrel, 0, 4, 4, 120);
        using (SKPaint metal = Draw.Linear(new SKPoint(30, 0), new SKPoint(66, 0), [Palette.SilverDeep, Palette.SilverLight, Palette.Silver, Palette.SilverDeep], [0f, 0.35f, 0.65f, 1f]))
        {
            c.DrawPath(barrel, metal);
        }

        using (SKPaint band = Draw.Fill(Palette.Accent))
        {
            c.DrawRoundRect(new SKRect(27, 14, 69, 26), 5, 5, band);
        }

        using SKPath foot = Draw.Circle(48, 112, 38);
        Draw.Shadow(c, foot, 0, 4, 5, 140);
        using (SKPaint body = Draw.Radial(new SKPoint(38, 98), 52, [Palette.AccentLight, Palette.Accent, Palette.AccentDark], [0f, 0.55f, 1f]))
        {
            c.DrawPath(foot, body);
        }

        using SKPaint rim = Draw.Stroke(Palette.Mist.WithAlpha(120), 3);
        c.DrawCircle(48, 112, 35, rim);
        Draw.Gloss(c, foot, new SKRect(22, 78, 74, 104), 120);
    }

    /// <summary>A heavy riveted bar; its lower edge is the ceiling line.</summary>
    private static void Ceiling(SKCanvas c)
    {
        using (SKPaint bar = Draw.Vertical(0, 26, Palette.SilverLight, Palette.Silver, Palette.SilverDeep))
        {
            c.DrawRect(0, 0, 444, 26, bar);
        }

        using (SKPaint edge = Draw.Fill(Palette.Gold))
        {
            c.DrawRect(0, 21, 444, 5, edge);
        }

        using SKPaint rivet = Draw.Fill(Palette.Night3);
        for (float x = 14; x < 444; x += 28)
        {
            c.DrawCircle(x, 10, 3.5f, rivet);
        }
    }

    /// <summary>
    /// The scene's backdrop with the field's darker glass painted in, so the field costs no extra
    /// layer to draw. The glass lies where the camera shows the board rectangle (one world unit per canvas pixel, half size here).
    /// </summary>
    private static void Backdrop(SKCanvas c)
    {
        BackdropArt.Bubbles(c);
        float top = (480f - (330.975f - BubbleScene.CameraY)) / 2f, bottom = (480f + (330.975f + BubbleScene.CameraY)) / 2f;
        using SKPath panel = Draw.RoundRect(27, top, 216, bottom - top, 6);
        using (SKPaint fill = Draw.Vertical(top, bottom, Palette.Night1.WithAlpha(210), Palette.Night0.WithAlpha(230)))
        {
            c.DrawPath(panel, fill);
        }

        using SKPaint rim = Draw.Stroke(Palette.Lavender.WithAlpha(90), 1.5f);
        c.DrawPath(panel, rim);
    }

    private static void Dot(SKCanvas c)
    {
        using SKPaint glow = Draw.Soft(SKColors.White.WithAlpha(90), 3);
        c.DrawCircle(16, 16, 11, glow);
        using SKPaint dot = Draw.Fill(SKColors.White);
        c.DrawCircle(16, 16, 7, dot);
    }

    /// <summary>A dashed ring where the shot will park.</summary>
    private static void Target(SKCanvas c)
    {
        using SKPaint ring = Draw.Stroke(SKColors.White, 5);
        ring.PathEffect = SKPathEffect.CreateDash([14, 9], 0);
        c.DrawCircle(48, 48, 40, ring);
    }

    private static void Pop(SKCanvas c)
    {
        using SKPaint ring = Draw.Stroke(SKColors.White.WithAlpha(220), 6);
        c.DrawCircle(64, 64, 52, ring);
        using SKPaint spark = Draw.Fill(SKColors.White);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            c.DrawCircle(64 + (MathF.Cos(a) * 40), 64 + (MathF.Sin(a) * 40), 5, spark);
        }
    }
}
