using System.Numerics;
using Quartet.Golf;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Scenes;

namespace Quartet.Tests.Golf;

// Its scene test shares the golf scene's class-level state with the other scene tests.
[Collection(Quartet.Tests.Pipes.PipeSceneCollection.Name)]
public sealed class GolfThemeTests
{
    public static TheoryData<string> ThemeNames => new(GolfScene.Themes.Select(t => t.name));

    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void Every_theme_sets_its_ground_apart_from_the_sky_and_hills_and_its_arrow_and_text_read(string name)
    {
        BackgroundType theme = GolfScene.Themes.Single(t => t.name == name);
        Rgba sky = BackgroundGenerator.Sky(theme);
        Rgba lip = Over(GroundColours.Lip, theme.groundColor);

        // Where the ground's top edge meets the view: bare sky, or the backdrop hills tinted over it
        // (the far line at 90 to 150 alpha, the near one at 200 to 255, the near over the far).
        Rgba far = Over(theme.backgroundColor.WithAlpha(150), sky);
        Rgba[] behind =
        [
            sky,
            Over(theme.backgroundColor.WithAlpha(90), sky),
            far,
            Over(theme.backgroundColor.WithAlpha(200), sky),
            theme.backgroundColor,
            Over(theme.backgroundColor.WithAlpha(200), far),
        ];
        foreach (Rgba edge in (Rgba[])[theme.groundColor, lip])
        {
            foreach (Rgba back in behind)
            {
                Assert.True(Ratio(edge, back) >= 3.0, $"{name}: ground {edge} against {back}: {Ratio(edge, back):0.00}");
            }
        }

        Assert.True(Ratio(theme.windColor, sky) >= 3.0, $"{name}: wind arrow against sky: {Ratio(theme.windColor, sky):0.00}");

        // The foot text over the ground, the sky and the lip; the top bar's text and the result word over the sky.
        foreach (Rgba under in (Rgba[])[theme.groundColor, sky, lip])
        {
            double r = Ratio(GolfScene.FootText, Over(GolfScene.FootStrip, under));
            Assert.True(r >= 4.5, $"{name}: foot text {r:0.00} over {under}");
        }

        foreach (Rgba text in (Rgba[])[UiKit.Text, UiKit.SoftText, UiKit.Gold])
        {
            double r = Ratio(text, Over(UiKit.Bar, sky));
            Assert.True(r >= 4.5, $"{name}: top bar text {text} at {r:0.00}");
        }

        foreach (Rgba word in (Rgba[])[UiKit.Gold, UiKit.Text, HoleResult.OutWord])
        {
            double r = Ratio(word, Over(UiKit.Dim, sky));
            Assert.True(r >= 4.5, $"{name}: result word {word} at {r:0.00}");
        }
    }

    [Theory]
    [MemberData(nameof(ThemeNames))]
    public void The_shot_preview_dots_read_against_every_themes_sky(string name)
    {
        using var g = new GolfHarness(seed: 13);
        g.Play();
        Assert.True(g.WaitUntilReady());
        BackgroundType theme = GolfScene.Themes.Single(t => t.name == name);
        g.Host.Scene.Find("BackgroundGenerator")!.GetComponent<BackgroundGenerator>()!.Apply(theme);
        Rgba sky = BackgroundGenerator.Sky(theme);

        // A held drag down and to the left: the dots show the flight up and to the right.
        var from = new Vector2(300, 500);
        g.Host.Input.PointerDown(from);
        g.Host.Step();
        g.Host.Input.MoveTo(from + new Vector2(-60, 60));
        g.Host.Step(2);

        SpriteRenderer first = g.Host.Scene.Find("Dot0")!.GetComponent<SpriteRenderer>()!;
        Assert.NotEqual(0, first.Color.A);
        double r = Ratio(Over(first.Color, sky), sky);
        Assert.True(r >= 3.0, $"{name}: preview dot {first.Color} over sky {sky}: {r:0.00}");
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
