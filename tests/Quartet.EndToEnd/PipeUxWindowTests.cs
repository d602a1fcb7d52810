/*
 * Plays the pipe game and the menu in a real window and checks what a player would see. Each test
 * launches its own AppProcess, waits for its scene, acts with clicks, keys or pointer moves, and
 * polls with WaitFor until the wanted state appears. Appearance is judged from screenshots:
 * Differs and Brightness turn pixels into numbers, and Contrast.Ratio rates a text's rectangle.
 * Most shots are taken after WaitStill so that leftover movement does not count as a difference;
 * the water shots are taken in motion on purpose.
 */
using Quartet.EndToEnd.Harness;
using Xunit.Abstractions;
using static Quartet.EndToEnd.Harness.PipeDriver;

namespace Quartet.EndToEnd;

/// <summary>The pipe game and the menu as a player meets them: no dead start, the water, the next level, hover, readable texts.</summary>
[Collection(WindowCollection.Name)]
public sealed class PipeUxWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_click_skips_the_intro_the_water_runs_before_the_panel_and_next_level_opens_map_2()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "Game1"]);
        Assert.True(app.WaitForScene("Game1"), app.ToString());
        Assert.True(WaitFor(() => app.Find("Level1") is not null, 10));
        app.ClickObject("Level1");
        Assert.True(WaitFor(() => app.Find("NotificationPanel") is not null, 3), "no start message");
        app.WaitFrames(2);
        ClientRect window = app.Window();
        Click(app, window.Width / 2, window.Height / 2);
        // The short limit is part of the test: play that begins later than this counts as the
        // click having done nothing.
        Assert.True(WaitFor(() => IsPlaying(app), 1.5), "the click did not start play");
        Assert.Null(app.Find("NotificationPanel"));

        int[] moves = SolutionMoves(app);
        // The solution is one flat array with four numbers to a move, so eight numbers are two
        // moves, starting at 0 and 4.
        for (int i = 0; i < moves.Length; i += 4)
        {
            PlayMove(app, moves, i);
        }

        // Two looks at the board while the water runs, both before the panel.
        Assert.True(WaitFor(() => Field(app, "Tiles", "PipeBoardLook", "WaterRunning")?.GetValue<bool>() == true, 1), "no water run");
        Picture early = app.Screenshot("pipe-water-early");
        // Looked up after the shot: a panel still missing now was not yet up when the picture was
        // taken.
        Assert.Null(app.Find("WinPanel"));

        // The water moves on over a good number of drawn frames.
        app.WaitDrawn(12);
        Picture late = app.Screenshot("pipe-water-late");
        Assert.Null(app.Find("WinPanel"));
        double before = early.MeanBrightness(), after = late.MeanBrightness();
        output.WriteLine($"mean brightness while the water runs: {before:F2} then {after:F2}");
        // Only the band from 20% to 85% of the window's height is compared; at a height of 1000
        // that is rows 200 to 849. More than one pixel in a hundred must differ. The mean
        // brightness above is only written out and decides nothing.
        Assert.True(Differs(early, late, 0, (int)(window.Height * 0.2), window.Width, (int)(window.Height * 0.65)) > 0.01, "the board did not change while the water ran");

        Assert.True(WaitFor(() => app.Find("WinPanel") is not null, 3), "no win panel");
        Assert.True(app.WaitStill(), "the win panel never settled");
        Picture panel = app.Screenshot("pipe-win-panel");
        foreach (string name in new[] { "StarsRule", "MovesLine" })
        {
            double ratio = Contrast.Ratio(panel, app.Find(name)!.Value);
            output.WriteLine($"{name}: {ratio:F1}:1");
            Assert.True(ratio >= 4.5, $"{name} is {ratio:F1}:1");
        }

        app.ClickObject("WinNext");
        // While the field gives null the comparison is false, so WaitFor keeps polling instead of
        // failing.
        Assert.True(WaitFor(() => Field(app, "Tiles", "GameView", "CurrentMap")?.GetValue<int>() == 2, 3), "next level did not open map 2");
        Assert.True(WaitFor(() => app.Find("NotificationPanel") is not null, 2));
        // Without this check, a way to map 2 that passes through the level list would also be
        // accepted.
        Assert.Null(app.Find("LevelList"));
    }

    [WindowFact]
    public void Running_out_of_time_does_not_lose_the_level()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "Game1"]);
        Assert.True(app.WaitForScene("Game1"), app.ToString());
        // Set before Level1 is clicked, so that the level begins with the short time and the
        // countdown runs out within the wait below.
        app.Client.Ok(new { cmd = "set", key = "levelTimeToCross", type = "float", value = 2 });
        app.ClickObject("Level1");
        app.PressKey("space");
        Assert.True(WaitFor(() => IsPlaying(app), 3), "Space did not start play");
        Assert.True(WaitFor(() => Field(app, "Tiles", "GameView", "countdown")!.GetValue<double>() <= 0.1001, 10), "the time did not run out");
        // Thirty more frames give a lose panel the chance to appear; checking at once could pass
        // too early.
        app.WaitFrames(30);
        Assert.Null(app.Find("LosePanel"));
        Assert.True(IsPlaying(app));
        double left = Field(app, "Tiles", "GameView", "countdown")!.GetValue<double>();
        // The countdown has to rest near 0.1. One that ran on to zero during the extra frames
        // would fall below 0.08 and fail here.
        Assert.InRange(left, 0.08, 0.1001);
        Picture shot = app.Screenshot("pipe-out-of-time");
        Assert.True(shot.DistinctColours() > 200);
    }

    [WindowFact]
    public void A_card_under_the_pointer_shows_its_hover_state()
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        ClientRect card = app.Find("Game1")!.Value;
        // A field that cannot be read counts as not hovered, because null == true is false.
        bool Hovered() => Field(app, "Game1", "UiButton", "IsHovered")?.GetValue<bool>() == true;
        // Parks the pointer in the window's corner, so the first picture shows the card without
        // hover wherever the pointer was before.
        app.MoveTo(2, 2);
        Assert.True(WaitFor(() => !Hovered(), 3));

        // The backdrop can still be coming in for a moment after the window opens.
        Assert.True(app.WaitStill(), "the menu never settled");
        Picture away = app.Screenshot("menu-no-hover");
        app.MoveTo(card.CenterX, card.CenterY);
        Assert.True(WaitFor(Hovered, 3), "the card never saw the pointer");
        app.WaitStill();
        Picture over = app.Screenshot("menu-hover");
        double changed = Differs(away, over, card.X, card.Y, card.Width, card.Height);
        double lighter = Brightness(over, card) - Brightness(away, card);
        output.WriteLine($"share of the card's pixels changed by the hover: {changed:P1}, brighter by {lighter:F1} of 255");
        // Both measures must agree: over a tenth of the card's pixels changed, and its mean rose
        // by more than 3 of 255. A change that leaves the card equally bright or makes it darker
        // does not pass.
        Assert.True(changed > 0.1 && lighter > 3, "the card looks the same under the pointer");
        ClientRect other = app.Find("Game4")!.Value;
        // Game4 serves as the control. If the whole menu had changed between the shots, the card's
        // difference would prove nothing about hover.
        Assert.True(Differs(away, over, other.X, other.Y, other.Width, other.Height) < 0.01, "a card away from the pointer changed");
    }

    [WindowFact]
    public void Small_texts_stand_out_from_what_lies_under_them()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "Game1"]);
        Assert.True(app.WaitForScene("Game1"), app.ToString());
        Assert.True(WaitFor(() => app.Find("Level1") is not null, 10));
        app.WaitStill();
        // Ratios are gathered here and judged at the end, so the output lists all of them even
        // when one is too low.
        var ratios = new List<(string Where, double Ratio)>();
        Picture list = app.Screenshot("pipe-list");
        ratios.Add(("level button result line", Contrast.Ratio(list, app.Find("Result")!.Value)));
        app.ClickObject("Level2");
        Assert.True(WaitFor(() => app.Find("LockedText") is not null, 2), "a locked level said nothing");
        app.WaitStill();
        ratios.Add(("locked level note", Contrast.Ratio(app.Screenshot("pipe-locked"), app.Find("LockedText")!.Value)));
        app.ClickObject("ListHelp");
        Assert.True(WaitFor(() => app.Find("HowToPlayPanel") is not null, 2));
        app.WaitStill();
        ratios.Add(("help text", Contrast.Ratio(app.Screenshot("pipe-help"), app.Find("Text")!.Value)));
        app.ClickObject("CloseHowToPlay");
        // The help panel must be gone before Level1 is clicked, or the click would be made with
        // the panel still open.
        Assert.True(WaitFor(() => app.Find("HowToPlayPanel") is null, 2));

        app.ClickObject("Level1");
        app.PressKey("space");
        Assert.True(WaitFor(() => IsPlaying(app), 3));
        app.WaitStill();
        Picture play = app.Screenshot("pipe-play");
        foreach (string name in new[] { "ScoreCaption", "LevelCaption", "TimeCaption", "MovesValue" })
        {
            ratios.Add((name, Contrast.Ratio(play, app.Find(name)!.Value)));
        }

        foreach ((string where, double ratio) in ratios)
        {
            output.WriteLine($"{where}: {ratio:F1}:1");
        }

        Assert.All(ratios, r => Assert.True(r.Ratio >= 4.5, $"{r.Where} is {r.Ratio:F1}:1"));
    }

    /// <summary>
    /// Mean of (R + G + B) / 3 over the rectangle, from 0 to 255; a pixel of 30, 60, 90 counts as
    /// 60. The rectangle is not clipped, so it must lie inside the picture. An empty one gives 0.
    /// </summary>
    private static double Brightness(Picture p, ClientRect r)
    {
        double sum = 0;
        int n = 0;
        for (int y = r.Y; y < r.Y + r.Height; y++)
        {
            for (int x = r.X; x < r.X + r.Width; x++)
            {
                var c = p.At(x, y);
                sum += (c.R + c.G + c.B) / 3.0;
                n++;
            }
        }

        return sum / Math.Max(1, n);
    }

    /// <summary>Share of pixels in a rectangle that differ clearly between two shots.</summary>
    private static double Differs(Picture a, Picture b, int x, int y, int w, int h)
    {
        int changed = 0, all = 0;
        // The rectangle is clipped to the first picture only, so the second must be at least as
        // large.
        for (int py = Math.Max(0, y); py < Math.Min(a.Height, y + h); py++)
        {
            for (int px = Math.Max(0, x); px < Math.Min(a.Width, x + w); px++)
            {
                var p = a.At(px, py);
                var q = b.At(px, py);
                all++;
                // The three channel differences are added and must exceed 30: ten steps in each
                // channel make exactly 30 and do not count, one step more does. This keeps faint
                // noise out of the share.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                {
                    changed++;
                }
            }
        }

        // The cast keeps the division from being done in whole numbers, which would turn 5 of 100
        // into 0. An area with no pixels gives 0.
        return all == 0 ? 0 : changed / (double)all;
    }
}
