using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;
using static Quartet.EndToEnd.Harness.Mouse;

namespace Quartet.EndToEnd;

/// <summary>
/// Frames that paint only what changed look exactly like frames painted whole, and a screen where
/// nothing changes is not drawn at all.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PartialRedrawWindowTests
{
    // The frame drawn whole for comparison is always shown by drawing the kept picture into the
    // window; the frames drawn partly are shown by the framebuffer copy, or the same way when it is off.
    // A resized window keeps a new picture of its new size, with bars beside the canvas.
    [WindowTheory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void During_a_drag_each_partly_redrawn_frame_equals_the_same_frame_drawn_whole(bool framebufferCopy, bool resized)
    {
        using AppProcess app = AppProcess.Launch(["--scene", "Game1InPlay"], new Dictionary<string, string> { ["QUARTET_BLIT"] = framebufferCopy ? "1" : "0" });
        Assert.True(WaitFor(() => Field(app, "Tiles", "GameView", "IsPlaying")?.GetValue<bool>() == true, 20), "play never began");
        if (resized)
        {
            var resize = Tools.Run("xdotool", ["search", "--name", "^Quartet$", "windowsize", "--sync", "700", "900"], TimeSpan.FromSeconds(10), app.Display);
            Assert.True(resize.ExitCode == 0, resize.Output);
            Assert.True(WaitFor(() => app.Window().Width == 700, 10), $"the window is {app.Window()}");
            app.WaitFrames(2);
        }

        Assert.True(!framebufferCopy || WaitFor(() => app.Output.Any(CopyTrusted), 5), app.ToString());
        int[] moves = Call(app, "Tiles", "PipeAssist", "SolutionMoves")!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
        Assert.NotEmpty(moves);
        (int X, int Y) from = PipeDriver.Cell(app, moves[0], moves[1]), to = PipeDriver.Cell(app, moves[2], moves[3]);

        ClientRect w = app.Window();
        Xdotool(app, "mousemove", Str(w.X + from.X), Str(w.Y + from.Y));
        app.WaitFrames(1);
        Xdotool(app, "mousedown", "1");
        app.WaitFrames(2);
        try
        {
            // Forth most of the way and back, held: each step is drawn partly over the frames before it.
            int[] stepsOutAndBack = [2, 4, 6, 8, 5, 1];
            foreach (int step in stepsOutAndBack)
            {
                int x = from.X + ((to.X - from.X) * step / 10), y = from.Y + ((to.Y - from.Y) * step / 10);
                Xdotool(app, "mousemove", Str(w.X + x), Str(w.Y + y));
                app.WaitFrames(2);
                (Picture partial, Picture whole) = Both(app, $"drag{step}");
                Assert.True(partial.Width == whole.Width && partial.Height == whole.Height);
                int differing = Differing(partial, whole, out int firstX, out int firstY);
                Assert.True(differing == 0, $"step {step}: {differing} pixels differ from the frame drawn whole, first at ({firstX}, {firstY})");
            }

            // What the X server shows is the frame drawn, shown by the rectangles that changed.
            // The time bar may move meanwhile: the pixels the same in frames drawn before and after
            // the screen was read must be on the screen as drawn.
            app.WaitFrames(2);
            Picture before = app.Screenshot("held-before");
            Picture screen = app.CaptureScreen("held-screen");
            Picture after = app.Screenshot("held-after");
            Assert.True(screen.Width == after.Width && screen.Height == after.Height);
            int stable = 0, off = 0;
            for (int i = 0; i < after.Rgb.Length; i += 3)
            {
                bool same = before.Rgb[i] == after.Rgb[i] && before.Rgb[i + 1] == after.Rgb[i + 1] && before.Rgb[i + 2] == after.Rgb[i + 2];
                if (same)
                {
                    stable++;
                    off += screen.Rgb[i] == after.Rgb[i] && screen.Rgb[i + 1] == after.Rgb[i + 1] && screen.Rgb[i + 2] == after.Rgb[i + 2] ? 0 : 1;
                }
            }

            Assert.True(stable > after.Rgb.Length / 3 * 0.95, $"only {stable} pixels held still");
            Assert.True(off == 0, $"{off} still pixels on screen differ from the frame drawn");

            JsonObject stats = app.Client.Ok(new { cmd = "stats" });
            Assert.True(stats["draw_calls"]!.GetValue<int>() <= 10, $"{stats["draw_calls"]} draw calls");

            // The copy was used throughout: not given up on, and not trusted where it was off.
            Assert.Equal(framebufferCopy, app.Output.Any(CopyTrusted));
            Assert.DoesNotContain(app.Output, l => l.Contains("drawn to the window instead", StringComparison.Ordinal));
        }
        finally
        {
            Xdotool(app, "mouseup", "1");
        }
    }

    // Scenes that keep changing in small places on their own: the picture built up of partly
    // painted frames must be the frame drawn whole, pixel for pixel.
    [WindowTheory]
    [InlineData("Game4")]
    [InlineData("Game4AtRest")]
    [InlineData("Game2Turning")]
    [InlineData("Game2Turning", "4")]
    public void Frames_painted_in_small_areas_equal_the_same_frame_drawn_whole(string scene, string? samples = null)
    {
        // Without samples the renderer's own smoothing (tiles painted flat here); with them, the 3D pass multisampled.
        using AppProcess app = AppProcess.Launch(["--scene", scene], samples is null ? null : new Dictionary<string, string> { ["QUARTET_MSAA"] = samples });
        Assert.True(app.WaitForScene(scene), app.ToString());
        for (int shot = 0; shot < 4; shot++)
        {
            long partial = PartialFrames(app);
            Assert.True(WaitFor(() => PartialFrames(app) >= partial + 3, 20), $"no frames were painted in part: {app}");
            (Picture part, Picture whole) = Both(app, $"{scene}-{shot}");
            int differing = Differing(part, whole, out int firstX, out int firstY);
            Assert.True(differing == 0, $"{scene}, shot {shot}: {differing} pixels differ from the frame drawn whole, first at ({firstX}, {firstY})");
        }
    }

    // A list on a flat colour of its own is scrolled by moving the picture kept of it and painting
    // the rows that come into view, by an even and an odd number of pixels a frame, also with bars
    // beside the canvas. In a window that scales the canvas by 15/16 the list is painted again
    // instead, and looks the same.
    [WindowTheory]
    [InlineData(0, 0, 4f, true)]
    [InlineData(0, 0, 3f, true)]
    [InlineData(700, 960, 3f, true)]
    [InlineData(700, 900, 4f, false)]
    public void While_a_list_scrolls_each_moved_frame_equals_the_same_frame_drawn_whole(int width, int height, float pixelsPerFrame, bool moved)
    {
        using AppProcess app = AppProcess.Launch(["--scene", "AchievementsScrolling"]);
        Assert.True(app.WaitForScene("AchievementsScrolling"), app.ToString());
        Call(app, "Scroller", "AchievementsScroller", "SetSpeed", pixelsPerFrame);
        bool resized = width > 0;
        if (resized)
        {
            var resize = Tools.Run("xdotool", ["search", "--name", "^Quartet$", "windowsize", "--sync", Str(width), Str(height)], TimeSpan.FromSeconds(10), app.Display);
            Assert.True(resize.ExitCode == 0, resize.Output);
            Assert.True(WaitFor(() => app.Window().Width == width && app.Window().Height == height, 10), $"the window is {app.Window()}");
        }

        for (int shot = 0; shot < 6; shot++)
        {
            long movedBefore = MovedFrames(app), drawn = DrawnFrames(app);
            Assert.True(WaitFor(() => moved ? MovedFrames(app) >= movedBefore + 3 : DrawnFrames(app) >= drawn + 3, 20), $"the list is not drawn scrolling: {app}");
            Assert.True(moved || MovedFrames(app) == movedBefore, $"{MovedFrames(app) - movedBefore} frames moved the list's picture in a scaled window");
            (Picture part, Picture whole) = Both(app, $"list-{width}x{height}-{pixelsPerFrame}-{shot}");
            Assert.True(part.Width == whole.Width && part.Height == whole.Height);
            int differing = Differing(part, whole, out int firstX, out int firstY);
            Assert.True(differing == 0, $"shot {shot}: {differing} pixels differ from the frame drawn whole, first at ({firstX}, {firstY})");
        }

        Assert.DoesNotContain(app.Output, l => l.Contains("moving part of the kept picture failed", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_still_menu_draws_nothing_but_an_occasional_showing_of_its_picture()
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        Assert.True(app.WaitStill(), "the menu never settled");
        long before = app.Client.Ok(new { cmd = "stats" })["drawn_frames"]!.GetValue<long>();

        // The span measured, not a wait for something: the drawn frames in it are the figure.
        Thread.Sleep(2000);
        long after = app.Client.Ok(new { cmd = "stats" })["drawn_frames"]!.GetValue<long>();

        // Two a second are the picture shown again in case the window was covered; a loop that drew would show ~120.
        Assert.True(after - before <= 8, $"{after - before} frames drawn in 2 s of a still menu");

        // And what the screen shows is still the menu, not a stale or empty buffer.
        Picture screen = app.CaptureScreen("still-menu");
        Assert.True(screen.DistinctColours() > 100, "the still menu's window looks blank");
    }

    private static long PartialFrames(AppProcess app) => app.Client.Ok(new { cmd = "stats" })["partial_frames"]!.GetValue<long>();

    private static long DrawnFrames(AppProcess app) => app.Client.Ok(new { cmd = "stats" })["drawn_frames"]!.GetValue<long>();

    private static long MovedFrames(AppProcess app) => app.Client.Ok(new { cmd = "stats" })["moved_frames"]!.GetValue<long>();

    private static bool CopyTrusted(string logLine) => logLine.Contains("shown by the framebuffer copy", StringComparison.Ordinal);

    private static (Picture Partial, Picture Whole) Both(AppProcess app, string name)
    {
        string partial = Path.Combine(app.TempFolder, name + "-partial.png"), whole = Path.Combine(app.TempFolder, name + "-whole.png");
        app.Client.Ok(new { cmd = "screenshot", path = partial, whole_path = whole });
        return (Picture.Load(partial), Picture.Load(whole));
    }

    /// <summary>
    /// Pixels that differ. A stray few off by one step in one channel are not counted: the software
    /// rasteriser may give a pixel of a small quad that the area's scissor cuts one step more or less
    /// (seen in about one snow frame of 500: one pixel inside the area painted, 218 against 217). A
    /// frame painted wrongly differs by more, or in more pixels: then every such pixel counts.
    /// </summary>
    private static int Differing(Picture a, Picture b, out int firstX, out int firstY)
    {
        const int StrayAllowed = 4;
        firstX = firstY = -1;
        int n = 0, stray = 0, strayX = -1, strayY = -1;
        for (int i = 0; i < a.Rgb.Length; i += 3)
        {
            int dr = Math.Abs(a.Rgb[i] - b.Rgb[i]), dg = Math.Abs(a.Rgb[i + 1] - b.Rgb[i + 1]), db = Math.Abs(a.Rgb[i + 2] - b.Rgb[i + 2]);
            if (dr + dg + db == 0)
            {
                continue;
            }

            if (dr + dg + db == 1)
            {
                if (stray++ == 0)
                {
                    (strayX, strayY) = (i / 3 % a.Width, i / 3 / a.Width);
                }

                continue;
            }

            if (n++ == 0)
            {
                firstX = i / 3 % a.Width;
                firstY = i / 3 / a.Width;
            }
        }

        if (stray > StrayAllowed)
        {
            n += stray;
            if (firstX < 0)
            {
                (firstX, firstY) = (strayX, strayY);
            }
        }

        return n;
    }
}
