using Quartet.Golf;
using Quartet.Platform.Drawing;

namespace Quartet.Tests.Golf;

public sealed class GolfThemeTests
{
    [Fact]
    public void Frost_ground_and_sky_stand_apart_and_the_foot_text_reads_over_every_theme()
    {
        BackgroundType frost = GolfScene.Themes.Single(t => t.name == "Frost");
        // The sky is the camera's clear colour, the two sky colours mixed as the scene does.
        Rgba sky = Rgba.Lerp(frost.skyColor, frost.skyColor2, 0.55f);
        Assert.True(Ratio(frost.groundColor, sky) >= 3.0, $"Frost ground against sky: {Ratio(frost.groundColor, sky):0.00}");

        foreach (BackgroundType theme in GolfScene.Themes)
        {
            Rgba themeSky = Rgba.Lerp(theme.skyColor, theme.skyColor2, 0.55f);
            foreach (Rgba under in (Rgba[])[theme.groundColor, themeSky, Over(GroundColours.Lip, theme.groundColor)])
            {
                double r = Ratio(GolfScene.FootText, Over(GolfScene.FootStrip, under));
                Assert.True(r >= 4.5, $"{theme.name}: foot text {r:0.00} over {under}");
            }
        }
    }

    private static Rgba Over(Rgba top, Rgba under)
    {
        float a = top.A / 255f;
        return new Rgba((byte)MathF.Round((top.R * a) + (under.R * (1 - a))), (byte)MathF.Round((top.G * a) + (under.G * (1 - a))), (byte)MathF.Round((top.B * a) + (under.B * (1 - a))));
    }

    private static double Ratio(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Rgba c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(byte v)
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
