/*
 * Drives the bubble game from outside: each test starts the app as its own process, reads and
 * calls its BubbleManager through the Field and Call wrappers at the end of the class, and judges
 * what happened by screenshots, a recorded wave file or the figures of a bench run. The tests that
 * open the game from the menu store the level first, then go through OpenBubbles, and wait for
 * CanShoot before they play on. Points the game reports are in canvas units and pass through
 * ToClient before they are clicked or looked up in a picture. Sharing one xUnit collection keeps
 * these window tests from running side by side.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;
using static Quartet.EndToEnd.Harness.Mouse;

namespace Quartet.EndToEnd;

/// <summary>The bubble game in the real window: opened from the menu, aimed and shot with the real mouse, won, and on to the next level.</summary>
[Collection(WindowCollection.Name)]
public sealed class BubbleWindowTests
{
    // The burst cue ends on a bell tone of this pitch (the A two octaves above concert A, MIDI 93).
    private const double BurstBellHz = 1760;

    [WindowFact]
    public void Real_shots_burst_groups_that_are_seen_and_heard_and_a_won_level_leads_to_the_next()
    {
        // The GUID gives each run a config and recording of its own, and the two paths differ only
        // in extension. The config makes OpenAL Soft write its mix to the wave file instead of a
        // sound device.
        string conf = Path.Combine(Path.GetTempPath(), $"quartet-bubble-alsoft-{Guid.NewGuid():N}.conf");
        string wave = Path.ChangeExtension(conf, ".wav");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        try
        {
            // Kept in a method of its own so that its using disposes the app before the finally
            // block deletes the files the app was given.
            Play(conf, wave);
        }
        finally
        {
            File.Delete(conf);
            File.Delete(wave);
        }
    }

    private static void Play(string conf, string wave)
    {
        using AppProcess app = AppProcess.Launch([], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "", ["ALSOFT_CONF"] = conf });
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        // With the music off, only cues reach the recording, so a melody cannot supply the tone
        // listened for later.
        Store(app, "MUSICONOFF", "off");
        Store(app, "SFXONOFF", "on");
        Store(app, "level", "1");
        OpenBubbles(app);
        Assert.True(WaitFor(() => Field(app, "CanShoot")?.GetValue<bool>() == true, 20), "play never began");

        bool burstChecked = false;
        // The limit of 40 turns a level that is never won into a failed assertion below instead of
        // an endless loop.
        for (int shot = 0; shot < 40 && app.Find("WinPanel") is null; shot++)
        {
            // A win also ends the wait, since there may be no further shot to wait for. A timeout
            // leaves the loop too, and the assertions after it then say what is missing.
            if (!WaitFor(() => Field(app, "CanShoot")?.GetValue<bool>() == true || app.Find("WinPanel") is not null, 5) || app.Find("WinPanel") is not null)
            {
                break;
            }

            // The first number is the angle handed to AimCanvasPoint. The second is a yes or no
            // sent as a float, so 0.5 parts 0 from 1; a yes means x must be pressed before the
            // shot.
            JsonArray aim = Call(app, "SuggestedAim")!.AsArray();
            if (aim[1]!.GetValue<float>() > 0.5f)
            {
                app.PressKey("x");
            }

            // Points, picture and recording length are all taken before the click, as the state to
            // compare this shot with. The length marks where the tone search starts, so a cue from
            // an earlier shot cannot pass for this one.
            int points = Field(app, "LevelPoints")!.GetValue<int>();
            Picture before = app.Screenshot("bubble-before");
            long mark = WaveFile.Length(wave);
            (int x, int y) = ToClient(app, Call(app, "AimCanvasPoint", aim[0]!.GetValue<float>())!.AsArray());
            Click(app, x, y, holdMs: 90);
            // A field that cannot be read gives null, and null == false is false, so the wait goes
            // on until the game really reports the shot as over.
            Assert.True(WaitFor(() => Field(app, "_fired")?.GetValue<bool>() == false || app.Find("WinPanel") is not null, 5), "the shot never parked");

            // A rise in points is the sign of a burst. Just the first one is looked at and
            // listened to; the shots after it only play on towards the win.
            if (!burstChecked && Field(app, "LevelPoints")!.GetValue<int>() > points)
            {
                burstChecked = true;

                // The burst and the bubbles it let fall play out; the board is still again after them.
                app.WaitStill();
                Picture after = app.Screenshot("bubble-after");
                (int bx, int by) = ToClient(app, Call(app, "LastBurstCanvasPoint")!.AsArray());
                Assert.True(Difference(before, after, bx, by, 18) > 40, $"the group at {bx},{by} still looks the same");
                // Polled, because the recording keeps growing while the app runs and the tone may
                // not be in the file at the first look.
                Assert.True(WaitFor(() => ToneDetector.LongestRun(wave, BurstBellHz, mark) >= 0.06, 5), "the burst cue was not heard");
            }
        }

        Assert.True(burstChecked, "no shot burst a group");
        Assert.True(WaitFor(() => app.Find("WinPanel") is not null, 8), "no win panel");
        app.WaitStill();
        Picture won = app.Screenshot("bubble-win");
        ClientRect panel = app.Find("WinPanel")!.Value;
        Assert.True(won.InkShare(panel.X, panel.Y, panel.Width, panel.Height) > 0.05, "nothing drawn on the win panel");
        // The stored progress has to move from 1 to 2 with the win itself, before the button to
        // the next level is clicked.
        Assert.Equal("2", Stored(app, "level"));

        app.ClickObject("WinNext");
        Assert.True(WaitFor(() => app.Find("WinPanel") is null, 3), "the win panel stayed");
        Assert.Equal(2, Field(app, "_levelNumber")!.GetValue<int>());
        Assert.True(WaitFor(() => Field(app, "CanShoot")?.GetValue<bool>() == true, 20), "the next level never began");
        Picture next = app.Screenshot("bubble-next");
        Assert.True(next.DistinctColours() > 200, "the next level looks blank");
    }

    [WindowFact]
    public void Past_the_last_level_pause_and_a_loss_by_the_ceiling_show_their_panels_and_retry_repeats_the_level()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "MainMenu"], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        // 500 lies beyond the last level, so opening the game must bring up the end panel instead
        // of a board.
        Store(app, "level", "500");
        OpenBubbles(app);
        Assert.True(WaitFor(() => app.Find("DonePanel") is not null, 5), "no panel for the end of the levels");
        app.WaitStill();
        AssertDrawn(app, "DonePanel", "bubble-done");

        app.ClickObject("DoneLast");
        Assert.True(WaitFor(() => Field(app, "CanShoot")?.GetValue<bool>() == true, 20), "the last level never began");
        // Kept for the end of the test, where a retry must bring back this same number. The check
        // below is a lower bound, so more levels can be added without breaking it.
        int last = Field(app, "_levelNumber")!.GetValue<int>();
        Assert.True(last >= 60, $"level {last}");

        app.PressKey("Escape");
        Assert.True(WaitFor(() => app.Find("PausePanel") is not null, 3), "Escape did not pause");
        app.WaitStill();
        AssertDrawn(app, "PausePanel", "bubble-pause");
        app.PressKey("Escape");
        Assert.True(WaitFor(() => app.Find("PausePanel") is null && Field(app, "CanShoot")?.GetValue<bool>() == true, 3), "Escape did not resume");

        // Straight up, again and again: the shots stack under the field until they reach the cannon.
        (int x, int y) = ToClient(app, Call(app, "AimCanvasPoint", 90f)!.AsArray());
        bool dangerSeen = false;
        for (int shot = 0; shot < 60 && app.Find("LosePanel") is null; shot++)
        {
            // Once the level is lost the lose panel comes up under the pointer: no more clicks then.
            bool lost = WaitFor(() => Field(app, "_paused")?.GetValue<bool>() == true || Field(app, "CanShoot")?.GetValue<bool>() == true, 5)
                && Field(app, "_paused")?.GetValue<bool>() == true;
            // The wait ends on either flag, so the second read tells a loss from a cannon that is
            // ready. A timeout gives false, and the loop tries another shot.
            if (lost)
            {
                break;
            }

            // Looked at with the last shot parked and the next one ready: the danger may last one shot only.
            if (!dangerSeen && Field(app, "InDanger")?.GetValue<bool>() == true)
            {
                dangerSeen = true;
                Picture danger = app.Screenshot("bubble-danger");
                ClientRect line = app.Find("DangerLine")!.Value;
                Assert.True(RedShare(danger, line) > 0.15, $"the danger line at {line.X},{line.Y} is not lit red");
            }

            Click(app, x, y, holdMs: 90);
        }

        Assert.True(dangerSeen, "the danger line never lit before the loss");
        Assert.True(WaitFor(() => app.Find("LosePanel") is not null, 5), "no lose panel");
        app.WaitStill();
        AssertDrawn(app, "LosePanel", "bubble-lose");
        // Has to be read before the retry, which is expected to put the level back to 0.
        Assert.True(Field(app, "_compressorLevel")!.GetValue<int>() >= 1, "the ceiling never came down");

        app.ClickObject("LoseRetry");
        Assert.True(WaitFor(() => app.Find("LosePanel") is null, 3));
        Assert.Equal(last, Field(app, "_levelNumber")!.GetValue<int>());
        Assert.Equal(0, Field(app, "_compressorLevel")!.GetValue<int>());
        Assert.True(WaitFor(() => Field(app, "CanShoot")?.GetValue<bool>() == true, 20), "the level did not start again");
    }

    [WindowFact]
    public void The_level_list_shows_the_levels_reached_and_plays_one_without_touching_the_progress()
    {
        using AppProcess app = AppProcess.Launch([], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        Store(app, "level", "12");
        app.Client.Ok(new { cmd = "set", key = "bubbleStars2", type = "int", value = 3 });
        app.Client.Ok(new { cmd = "set", key = "bubbleBest2", type = "int", value = 710 });
        OpenBubbles(app);
        Assert.True(WaitFor(() => Field(app, "CanShoot")?.GetValue<bool>() == true, 20), "play never began");

        app.PressKey("Escape");
        Assert.True(WaitFor(() => app.Find("PausePanel") is not null, 3), "Escape did not pause");
        app.ClickObject("PauseLevels");
        Assert.True(WaitFor(() => app.Find("LevelSelect") is not null && app.Find("PausePanel") is null, 3), "no level list");
        AssertDrawn(app, "LevelSelect", "bubble-levels");

        app.ClickObject("Level2");
        Assert.True(WaitFor(() => app.Find("LevelSelect") is null, 3), "the level list stayed");
        Assert.Equal(2, Field(app, "_levelNumber")!.GetValue<int>());
        Assert.True(WaitFor(() => Field(app, "CanShoot")?.GetValue<bool>() == true, 20), "level 2 never began");
        // Playing level 2 from the list changes _levelNumber but must leave the stored progress at
        // the 12 set above.
        Assert.Equal("12", Stored(app, "level"));
    }

    /// <summary>The share of a rectangle drawn in the danger line's alarm red.</summary>
    private static double RedShare(Picture shot, ClientRect r)
    {
        // The rectangle is cut to the picture first, so a line partly outside the window is judged
        // by its visible part.
        int red = 0, all = 0;
        for (int y = Math.Max(0, r.Y); y < Math.Min(shot.Height, r.Y + r.Height); y++)
        {
            for (int x = Math.Max(0, r.X); x < Math.Min(shot.Width, r.X + r.Width); x++)
            {
                var (cr, cg, cb) = shot.At(x, y);
                // Strong red with weak green and blue: (230, 60, 50) counts, while white (255,
                // 255, 255) fails on green and blue.
                red += cr > 180 && cg < 140 && cb < 140 ? 1 : 0;
                all++;
            }
        }

        // A rectangle wholly outside the picture has no pixels; 0 is returned there because 0 /
        // 0.0 would be NaN.
        return all == 0 ? 0 : red / (double)all;
    }

    // Hues of the eight bubble colours (red, orange, yellow, green, blue, purple, teal, pink), in degrees.
    private static readonly double[] BubbleHues = [353, 30, 47, 134, 214, 264, 176, 323];

    [WindowFact]
    public void Level_51_draws_exactly_the_bubbles_of_its_grid_each_in_its_own_colour()
    {
        using AppProcess app = AppProcess.Launch([], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        Store(app, "level", "51");
        OpenBubbles(app);
        Assert.True(WaitFor(() => Field(app, "CanShoot")?.GetValue<bool>() == true, 20), "play never began");
        Assert.Equal(51, Field(app, "_levelNumber")!.GetValue<int>());
        // A message still on screen could cover cells, and its colours would then be sampled in
        // place of the bubbles.
        Assert.True(WaitFor(() => app.Find("NotificationPanel") is null, 5), "the start messages stayed");

        Picture screen = app.Screenshot("bubble-level51");
        JsonArray cells = Call(app, "CellCanvasPoints")!.AsArray();
        int inGrid = 0, drawn = 0;
        var colours = new HashSet<int>();
        // The array is flat, three numbers to a cell: canvas x, canvas y and colour, where 0
        // stands for an empty cell and 1 to 8 for a bubble.
        for (int i = 0; i < cells.Count; i += 3)
        {
            (int x, int y) = ToClient(app, cells[i]!.GetValue<double>(), cells[i + 1]!.GetValue<double>());
            int colour = (int)cells[i + 2]!.GetValue<float>();
            (double hue, double chroma) = RingColour(app, screen, x, y);

            // The field's dark glass has a chroma of about 40; every bubble colour is well over 100.
            bool seen = chroma > 70;
            // Counted for empty cells as well, so that the last assertion also catches a bubble
            // drawn where the grid has none.
            drawn += seen ? 1 : 0;
            if (colour > 0)
            {
                inGrid++;
                colours.Add(colour);
                Assert.True(seen, $"the bubble of colour {colour} at {x},{y} is not drawn (chroma {chroma:F0})");
                // Colour numbers start at 1 and the hue table at 0, hence the + 1. A hue of 40 is
                // 10 from orange (30) and 7 from yellow (47), so index 2 wins and gives colour 3.
                int nearest = Enumerable.Range(0, 8).MinBy(k => HueDistance(hue, BubbleHues[k])) + 1;
                Assert.True(nearest == colour, $"the bubble at {x},{y} looks like colour {nearest} (hue {hue:F0}), not {colour}");
            }
        }

        Assert.True(inGrid > 20, $"{inGrid} bubbles");
        Assert.Contains(7, colours);
        Assert.Contains(8, colours);
        Assert.Equal(inGrid, drawn);
    }

    /// <summary>Mean hue and chroma on a ring three quarters of a bubble radius round a point: the ball, clear of its symbol.</summary>
    private static (double Hue, double Chroma) RingColour(AppProcess app, Picture screen, int cx, int cy)
    {
        // Pixels per canvas unit, measured between two points 540 units apart: if they land 270
        // pixels apart the scale is 0.5, and the ring's radius of 27 * 0.75 = 20.25 units becomes
        // about 10 pixels.
        double scale = (ToClient(app, 540, 0).X - ToClient(app, 0, 0).X) / 540.0;
        double reach = 27 * 0.75 * scale, sx = 0, sy = 0, chroma = 0;
        const int Samples = 16;
        for (int k = 0; k < Samples; k++)
        {
            double a = k * Math.Tau / Samples;
            var (r, g, b) = screen.At(cx + (int)Math.Round(Math.Cos(a) * reach), cy + (int)Math.Round(Math.Sin(a) * reach));
            double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
            chroma += max - min;
            // The hue as an angle on the colour circle: pure red gives atan2(0, 510) = 0 degrees,
            // pure green atan2(442, -255) = 120 degrees.
            double h = Math.Atan2(Math.Sqrt(3) * (g - b), (2.0 * r) - g - b);
            // Hues are summed as vectors because plain averaging breaks at red, where 350 and 10
            // degrees would give 180 instead of 0. The weight is the pixel's chroma, so a grey
            // pixel, which has no real hue, adds nothing.
            sx += Math.Cos(h) * (max - min);
            sy += Math.Sin(h) * (max - min);
        }

        // Atan2 gives -180 to 180 degrees; this moves it to the 0 to 360 range of BubbleHues, so
        // -7 becomes 353, the red entry.
        double hue = (Math.Atan2(sy, sx) * 180 / Math.PI + 360) % 360;
        return (hue, chroma / Samples);
    }

    /// <summary>
    /// The shorter way round the circle, for hues from 0 to 360: 353 and 5 are 348 apart one way
    /// and 12 the other, so the result is 12.
    /// </summary>
    private static double HueDistance(double a, double b) => Math.Min(Math.Abs(a - b), 360 - Math.Abs(a - b));

    [WindowTheory]
    [InlineData("Game3InPlay")]
    [InlineData("Game3Flying")]
    public void A_full_board_is_drawn_in_a_few_calls_without_allocating_frame_to_frame(string scene)
    {
        using AppProcess app = AppProcess.Start(["--bench", scene, "--frames", "300"], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(120)), $"bench did not end:{Environment.NewLine}{app}");
        // Exactly one line of output may start with a brace; none or two fail here, before
        // anything is parsed.
        string line = Assert.Single(app.Output, l => l.StartsWith('{'));
        JsonObject result = JsonNode.Parse(line)!.AsObject();

        // Frame cost is a benchmark figure (see the README); the calls and the allocations are held here.
        Assert.InRange(result["draw_calls"]!.GetValue<double>(), 1, 10);
        // The figure is per frame, so the limit of 64 bytes leaves room for a rare stray
        // allocation but not for a sizeable one in each frame.
        Assert.InRange(result["alloc_bytes_per_frame"]!.GetValue<double>(), 0, 64);
    }

    [WindowFact]
    public void A_flying_shot_redrawn_in_part_leaves_no_trail()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "Game3Flying"], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" });
        // Without a moving shot the partial and whole pictures would agree trivially and the test
        // would prove nothing.
        Assert.True(WaitFor(() => Field(app, "_fired")?.GetValue<bool>() == true, 20), "no shot in flight");
        for (int i = 0; i < 4; i++)
        {
            app.WaitDrawn(8);
            string partial = Path.Combine(app.TempFolder, $"fly{i}-partial.png"), whole = Path.Combine(app.TempFolder, $"fly{i}-whole.png");
            // One command writes both pictures, so they can be compared value by value. A spot the
            // partial redraw failed to clear shows up as a difference.
            app.Client.Ok(new { cmd = "screenshot", path = partial, whole_path = whole });
            Picture a = Picture.Load(partial), b = Picture.Load(whole);
            int differing = 0;
            for (int k = 0; k < a.Rgb.Length; k++)
            {
                // Compared exactly, with no tolerance. The count is of colour values, so a single
                // wrong pixel can add up to three.
                differing += a.Rgb[k] != b.Rgb[k] ? 1 : 0;
            }

            Assert.True(differing == 0, $"frame {i}: {differing} colour values differ from the frame drawn whole");
        }
    }

    /// <summary>Clicks the bubble card; a click that lands while the window is still coming up is given again, as a player would.</summary>
    private static void OpenBubbles(AppProcess app)
    {
        // The result of the wait is ignored on purpose: the loop condition asks for the scene
        // again, and the assertion below settles it after three attempts.
        for (int attempt = 0; attempt < 3 && app.Scene() != "Game3"; attempt++)
        {
            app.ClickObject("Game3");
            app.WaitForScene("Game3", TimeSpan.FromSeconds(5));
        }

        Assert.True(app.Scene() == "Game3", app.ToString());
    }

    /// <summary>
    /// Checks pixels as well as presence: at least a twentieth of the panel's rectangle must hold
    /// ink. The panel must already be up, as Value throws when Find returns null.
    /// </summary>
    private static void AssertDrawn(AppProcess app, string panelName, string shotName)
    {
        Picture shot = app.Screenshot(shotName);
        ClientRect panel = app.Find(panelName)!.Value;
        Assert.True(shot.InkShare(panel.X, panel.Y, panel.Width, panel.Height) > 0.05, $"nothing drawn on {panelName}");
    }

    /// <summary>Mean difference of the colours in a square around a point, 0 to 255.</summary>
    private static double Difference(Picture a, Picture b, int cx, int cy, int half)
    {
        // A half of 18 covers up to 36 x 36 = 1296 pixels, fewer at the picture's edge. A pixel
        // going from (200, 60, 60) to (40, 40, 60) adds (160 + 20 + 0) / 3 = 60.
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, cy - half); y < Math.Min(a.Height, cy + half); y++)
        {
            for (int x = Math.Max(0, cx - half); x < Math.Min(a.Width, cx + half); x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
                n++;
            }
        }

        return n == 0 ? 0 : sum / n;
    }

    /// <summary>
    /// Fixes the object and component, so callers name just the field. Automation is spelled out
    /// because this method hides the statically imported one of the same name.
    /// </summary>
    private static JsonNode? Field(AppProcess app, string field) =>
        Automation.Field(app, "Bubbles", "BubbleManager", field);

    private static JsonNode? Call(AppProcess app, string method, params object[] args) =>
        Automation.Call(app, "Bubbles", "BubbleManager", method, args);
}
