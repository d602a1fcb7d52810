/*
 * Runs golf in the launched app and checks it from outside: state is read through automation
 * fields, and shots and buttons are worked with real mouse input. To plan a shot, Setup copies
 * ground, hole marks, ball, wind and camera into a LabSetup, and a GolfLab in the test process
 * simulates candidate BotShots on it. Strike then turns the chosen angle and drag length into a
 * mouse drag and waits for the app to count the strike. Ready must hold before Setup is read or a
 * shot is struck, because a plan is valid only for the ball position it started from.
 */
extern alias tools;

using System.Numerics;
using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;
using Quartet.Golf;
using Quartet.Platform.Hosting;
using tools::Quartet.Tools.Golf;
using static Quartet.EndToEnd.Harness.Automation;

namespace Quartet.EndToEnd;

/// <summary>
/// Golf played in the real window with real drags, each planned by the search bot in its physics lab
/// from the ground the app reports: a putt down a slope rolls on after it lands, and a hole is sunk.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GolfPlayWindowTests
{
    /// <summary>Canvas pixels per world unit: the 960-pixel canvas shows 20 units.</summary>
    private const float PixelsPerUnit = 48f;

    [WindowFact]
    public void A_putt_down_a_slope_rolls_on_after_it_lands_and_a_sunk_hole_is_scored()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "Game4"], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(app.WaitForScene("Game4"), app.ToString());
        Assert.True(WaitFor(() => app.Find("PlayButton") is not null, 10), "no start panel");
        app.ClickObject("PlayButton");
        Assert.True(WaitReady(app), "the ball never came to rest");

        GolfLab lab = NewLab();
        var bot = new GolfBot(lab) { RequireSteady = true };

        // A putt that lands on ground falling away at 10° or more and rolls on: new ground until one is found.
        BotShot? putt = null;
        // Game 0 searches the ground that is already there; each later round restarts first, and
        // the loop ends as soon as a putt is found.
        for (int game = 0; game < 8 && putt is null; game++)
        {
            if (game > 0)
            {
                Call(app, "GameManager", "GameManager", "RestartGame", 0f);
                // The strike count must be back at 0 as well as the ball ready, or the old game
                // could pass for the new one. A missing field gives null, which is not equal to 0,
                // so the wait goes on.
                Assert.True(WaitFor(() => Field(app, "Player", "PlayerController", "StrikeCount")?.GetValue<int>() == 0 && Ready(app), 15), "no new game");
            }

            putt = FindDownhillPutt(lab, Setup(app));
        }

        Assert.True(putt is not null, "no ground with a downhill putt in eight games");
        Strike(app, putt.Value);
        Assert.True(WaitFor(() => Field(app, "Player", "PlayerController", "TouchesSinceStrike")?.GetValue<int>() > 0, 10), "the ball never landed");
        // A set drops repeated positions, so its count is the number of different places seen, not
        // the number of polls.
        var after = new HashSet<(float, float)>();
        Assert.True(WaitFor(
            () =>
            {
                JsonArray p = Field(app, "Player", "PlayerController", "BallPosition")!.AsArray();
                after.Add((p[0]!.GetValue<float>(), p[1]!.GetValue<float>()));
                // At the third distinct place the ball is known to be moving after its landing, so
                // the picture shows it on its roll.
                if (after.Count == 3)
                {
                    Keep(app.Screenshot("golf-rolling"), "golf-rolling");
                }

                // The putt may also drop into the hole, so a finished hole ends the wait too.
                return Ready(app) || HolesDone(app) > 0;
            },
            20),
            "the ball never stopped");
        float rolled = Field(app, "Player", "PlayerController", "RollSecondsAfterTouch")!.GetValue<float>();
        // Half a second is asked here although FindDownhillPutt demands a full second in the lab,
        // which leaves room for the real drag to differ from the plan.
        Assert.True(rolled >= 0.5f, $"the ball stopped {rolled:0.00} s after it landed");
        Assert.True(after.Count >= 3, $"the ball was seen at only {after.Count} places after it landed");

        // Then sink the hole, re-planning from wherever the ball stops.
        for (int stroke = 0; stroke < 5 && HolesDone(app) == 0; stroke++)
        {
            Assert.True(WaitReady(app), "the ball never came to rest");
            // The strokes left bound the search; Math.Max keeps the bound at 1 or more.
            int left = Field(app, "Player", "PlayerController", "hitcount")!.GetValue<int>();
            (int Strokes, BotShot First)? plan = bot.FindSink(Setup(app), Math.Max(1, left));
            Assert.True(plan is not null, "no plan sinks the ball from here");
            // Just the first stroke of the plan is played. The next round plans again from where
            // the ball really stopped, so small errors do not add up.
            Strike(app, plan.Value.First);
            // The result is not checked here: after a time-out, the next round's WaitReady or the
            // hole count below the loop fails the test.
            WaitFor(() => HolesDone(app) > 0 || (Field(app, "Player", "PlayerController", "StrikeCount")?.GetValue<int>() > 0 && Ready(app)), 20);
        }

        Assert.Equal(1, HolesDone(app));
        Assert.True(WaitFor(() => Stored(app, "WordsFound") == "1", 5), "the hole was not scored");
        // The word for the result shows over the view, on its dark panel.
        string word = Field(app, "HUD", "HoleResult", "LastWord")!.GetValue<string>();
        Assert.True(WaitFor(() => app.Find("HoleWord") is not null, 3), "no result word");
        // The word held by HoleResult and the text of the label must agree, so the test does not
        // depend on which word this result earns.
        Assert.Equal(word, Field(app, "HoleWordText", "UiLabel", "Text")?.GetValue<string>());
        Picture sunk = app.Screenshot("golf-sunk");
        Keep(sunk, "golf-sunk");
        ClientRect panel = app.Find("HoleWord")!.Value;
        Assert.True(Contrast.Ratio(sunk, panel) >= 4.5, $"the result word reads at {Contrast.Ratio(sunk, panel):0.0}:1");
    }

    [WindowFact]
    public void The_start_panel_offers_both_games_and_a_drag_shows_where_the_shot_lands_and_escape_calls_it_off()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "Game4"], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(app.WaitForScene("Game4"), app.ToString());
        Assert.True(WaitFor(() => app.Find("HardButton") is not null, 10), "no hard choice on the start panel");
        Assert.Equal("5", Field(app, "StrokesValue", "UiLabel", "Text")?.GetValue<string>());
        Keep(app.Screenshot("golf-start"), "golf-start");
        app.ClickObject("HardButton");
        Assert.True(WaitReady(app), "the ball never came to rest");
        Assert.True(WaitFor(() => Field(app, "StrokesValue", "UiLabel", "Text")?.GetValue<string>() == "3", 5), "the hard game does not start with 3 strokes");

        // Every theme, Frost included: its ground stands apart from its sky on screen, and a blowing
        // wind's arrow from the sky behind it.
        bool windy = Field(app, "GameManager", "GameManager", "windForce")!.GetValue<float>() != 0f;
        for (int theme = 0; theme < GolfScene.Themes.Length; theme++)
        {
            // Next is called until the wanted theme is current, at most once per theme, so a theme
            // that is never reached ends in the assertion below and not in an endless loop.
            for (int i = 0; i < GolfScene.Themes.Length && Field(app, "BackgroundGenerator", "BackgroundGenerator", "rand")?.GetValue<int>() != theme; i++)
            {
                Call(app, "BackgroundGenerator", "BackgroundGenerator", "Next");
            }

            Assert.Equal(theme, Field(app, "BackgroundGenerator", "BackgroundGenerator", "rand")!.GetValue<int>());
            string name = GolfScene.Themes[theme].name;
            // Waits for at least three more frames, so that the screenshot shows the new theme and
            // not the one before it.
            int shown = Frames(app);
            Assert.True(WaitFor(() => Frames(app) > shown + 2, 3), "no frames drawn");
            Picture shot = app.Screenshot("golf-" + name.ToLowerInvariant());
            Keep(shot, "golf-" + name.ToLowerInvariant());
            double sky = Median(app, shot, 150, 250), ground = Median(app, shot, 850, 900);
            // The contrast ratio of two luminances, lighter over darker, so it does not matter
            // which of the two is brighter. Sky 0.70 and ground 0.20 give 0.75 / 0.25 = 3.
            double ratio = (Math.Max(sky, ground) + 0.05) / (Math.Min(sky, ground) + 0.05);
            Assert.True(ratio >= 3.0, $"{name} ground against sky on screen: {ratio:0.00}:1");
            if (windy && app.Find("WindBody") is { } arrow)
            {
                Assert.True(Contrast.Ratio(shot, arrow) >= 3.0, $"{name} wind arrow against sky on screen: {Contrast.Ratio(shot, arrow):0.00}:1");
            }
        }

        // Hold a short drag down and left: a lob that comes down within the dots' reach shows where it lands.
        (int X, int Y) a = ToClient(app, 270, 560), near = ToClient(app, 270 - 34, 560 + 34), far = ToClient(app, 270 - 180, 560 + 180);
        // xdotool moves the pointer in screen coordinates, so the window's position is added to
        // the client point. The near point is 34 pixels left and down, a pull of about 48 canvas
        // pixels or 1 world unit; the far one, 180 each way, is about 5.3 units.
        Mouse.Xdotool(app, "mousemove", Mouse.Str(app.Window().X + a.X), Mouse.Str(app.Window().Y + a.Y));
        Mouse.Xdotool(app, "mousedown", "1");
        // The button is held on the display, not inside the app, so it must be released even when
        // an assertion throws.
        try
        {
            MoveInSteps(app, a, near);
            Assert.True(WaitFor(() => Field(app, "ShotPreview", "ShotPreview", "Contact") is JsonArray, 3), "no landing point while aiming");
            // Element 3 is the alpha: the mark can exist while fully transparent, so finding it
            // would not be enough.
            Assert.True(WaitFor(() => Field(app, "ContactMark", "SpriteRenderer", "Color")?.AsArray()[3]?.GetValue<int>() > 0, 3), "the landing mark is not shown");
            Keep(app.Screenshot("golf-aim-short"), "golf-aim-short");

            // Pulled past the limit, the arrow turns colour.
            MoveInSteps(app, near, far);
            Keep(app.Screenshot("golf-aim"), "golf-aim");
            JsonArray colour = Field(app, "Body", "SpriteRenderer", "Color")!.AsArray();
            // Compares red, green and blue only; alpha is left out.
            Assert.Equal([255, 176, 60], colour.Take(3).Select(c => c!.GetValue<int>()).ToArray());
            Mouse.Xdotool(app, "key", "Escape");
            Assert.True(WaitFor(() => Field(app, "Player", "PlayerController", "CancelCount")?.GetValue<int>() == 1, 3), "Escape did not call the shot off");
        }
        finally
        {
            Mouse.Xdotool(app, "mouseup", "1");
        }

        Assert.True(WaitFor(() => app.Find("DragArrow") is null, 3), "the arrow stayed");
        // The same Escape press must not open the pause panel as well.
        Assert.Null(app.Find("PausePanel"));
        // The mouse button was released after the cancel, so an unchanged 3 shows that the release
        // struck nothing.
        Assert.Equal(3, Field(app, "Player", "PlayerController", "hitcount")!.GetValue<int>());

        // A drive far past the right edge: the player is told before the ball comes back.
        LabSetup here = Setup(app);
        GolfLab lab = NewLab();
        // One that leaves there a degree either side and a little softer too: a real drag is rounded to pixels.
        bool LeavesRight(BotShot shot) => lab.Shoot(here, shot, 4f) is { Out: true } r && r.Rest.X >= here.RightX;
        // Tries angles from 8° to 50° in steps of 3° at drag 5. The cast to a nullable makes
        // FirstOrDefault give null when none fits, where a plain struct would give a zero shot. At
        // 5 units the pull is 240 canvas pixels, so one pixel sideways turns it by about 0.24°,
        // well inside the 1° margin.
        BotShot? drive = Enumerable.Range(0, 15).Select(i => (BotShot?)new BotShot(8f + (i * 3f), 5f)).FirstOrDefault(shot =>
            LeavesRight(shot!.Value) && LeavesRight(shot.Value with { Angle = shot.Value.Angle - 1f }) && LeavesRight(shot.Value with { Angle = shot.Value.Angle + 1f })
            && LeavesRight(shot.Value with { Drag = 4.9f }));
        Assert.True(drive is not null, "no drive leaves past the right edge");
        LabShot planned = lab.Shoot(here, drive.Value, 4f);
        Strike(app, drive.Value);
        // The time allowed is the simulated flight plus five seconds, so a longer drive gets a
        // longer wait.
        bool wordShown = WaitFor(() => Field(app, "HoleWordText", "UiLabel", "Text")?.GetValue<string>() == "Too long!" && app.Find("HoleWord") is not null, (planned.Steps * lab.StepSeconds) + 5);
        // The failure text asks the app for more fields, so it is built only when the word did not
        // show.
        Assert.True(
            wordShown,
            wordShown ? "" : $"no word for the ball gone out: planned {drive.Value} out at {planned.Rest} after {planned.Steps * lab.StepSeconds:0.00} s, the ball is at {Field(app, "Player", "PlayerController", "BallPosition")?.ToJsonString()}, the word is \"{Field(app, "HoleWordText", "UiLabel", "Text")}\"");
        Picture gone = app.Screenshot("golf-out");
        Keep(gone, "golf-out");
        ClientRect told = app.Find("HoleWord")!.Value;
        Assert.True(Contrast.Ratio(gone, told) >= 4.5, $"\"Too long!\" reads at {Contrast.Ratio(gone, told):0.0}:1");
        Assert.True(WaitReady(app), "the ball did not come back");
        // The stroke that went out still counts: 3 - 1 = 2.
        Assert.Equal(2, Field(app, "Player", "PlayerController", "hitcount")!.GetValue<int>());
    }

    /// <summary>The typical luminance of a band of canvas rows across the view.</summary>
    private static double Median(AppProcess app, Picture shot, int top, int bottom)
    {
        (int X, int Y) a = ToClient(app, 20, top), b = ToClient(app, 520, bottom);
        var lums = new List<double>();
        // Every second pixel each way is sampled, about a quarter of the band.
        for (int y = a.Y; y < b.Y; y += 2)
        {
            for (int x = a.X; x < b.X; x += 2)
            {
                var c = shot.At(x, y);
                lums.Add(Contrast.Luminance(c.R, c.G, c.B));
            }
        }

        // The middle value is taken instead of the mean, so small objects in the band hardly move
        // it. The band must hold at least one sample, since indexing an empty list throws.
        lums.Sort();
        return lums[lums.Count / 2];
    }

    /// <summary>
    /// Moves the pointer in eight steps with frames between them, so the app sees a drag and not a
    /// jump. Multiplying before dividing makes the last step land exactly on the target: for a
    /// difference of -34, step 1 gives -4 and step 8 gives -34.
    /// </summary>
    private static void MoveInSteps(AppProcess app, (int X, int Y) from, (int X, int Y) to)
    {
        ClientRect w = app.Window();
        for (int i = 1; i <= 8; i++)
        {
            int frames = Frames(app);
            Mouse.Xdotool(app, "mousemove", Mouse.Str(w.X + from.X + ((to.X - from.X) * i / 8)), Mouse.Str(w.Y + from.Y + ((to.Y - from.Y) * i / 8)));
            WaitFor(() => Frames(app) > frames + 1, 2);
        }
    }

    private static int Frames(AppProcess app) => app.Client.Ok(new { cmd = "stats" })["frames"]?.GetValue<int>() ?? 0;

    /// <summary>
    /// A missing field reads as 0, that is, no hole done yet.
    /// </summary>
    private static int HolesDone(AppProcess app) => Field(app, "HUD", "GolfHud", "Holes")?.GetValue<int>() ?? 0;

    /// <summary>
    /// True when the player may drag and hit and the camera stands still. A missing field counts as
    /// not ready, even for isMoving, because null == false is false.
    /// </summary>
    private static bool Ready(AppProcess app) =>
        Field(app, "Player", "PlayerController", "canDrag")?.GetValue<bool>() == true
        && Field(app, "Player", "PlayerController", "canHit")?.GetValue<bool>() == true
        && Field(app, "Main Camera", "CameraFollow", "isMoving")?.GetValue<bool>() == false;

    private static bool WaitReady(AppProcess app) => WaitFor(() => Ready(app), 20);

    /// <summary>
    /// Builds a lab in the test process: the headless host only supplies a scene to hold the
    /// settings component, which GolfScene.Configure fills. Nothing is read from the running app
    /// here, so the lab's forecasts are good only while the app plays by the same settings.
    /// </summary>
    private static GolfLab NewLab()
    {
        var host = new HeadlessHost();
        GameManager settings = host.Engine.CurrentScene.Create("Settings").AddComponent<GameManager>();
        GolfScene.Configure(settings);
        return new GolfLab(settings, GolfScene.BallRadius);
    }

    /// <summary>The hole as the app shows it now.</summary>
    private static LabSetup Setup(AppProcess app)
    {
        // These values come from separate requests, between which the app keeps running. Call this
        // with the ball at rest, or they may belong to different moments.
        var ground = new List<Vector2[]>();
        foreach (JsonNode? loop in Call(app, "GroundGenerator", "GroundManager", "Outlines")!.AsArray())
        {
            ground.Add([.. loop!.AsArray().Select(Point)]);
        }

        Vector2[] marks = [.. Call(app, "GroundGenerator", "GroundManager", "HoleMarks")!.AsArray().Select(Point)];
        JsonArray ball = Field(app, "Player", "PlayerController", "BallPosition")!.AsArray();
        // Takes the camera's start field, not its present position.
        JsonArray cam = Field(app, "Main Camera", "CameraFollow", "start")!.AsArray();
        float wind = Field(app, "GameManager", "GameManager", "windForce")!.GetValue<float>();
        float size = Field(app, "Main Camera", "Camera", "OrthographicSize")!.GetValue<float>();
        float aspect = Field(app, "Main Camera", "Camera", "Aspect")!.GetValue<float>();
        return GolfAutoPlayer.From(
            ground,
            marks,
            new Vector3(ball[0]!.GetValue<float>(), ball[1]!.GetValue<float>(), ball[2]!.GetValue<float>()),
            wind,
            new Vector3(cam[0]!.GetValue<float>(), cam[1]!.GetValue<float>(), cam[2]!.GetValue<float>()),
            size,
            aspect);
    }

    /// <summary>
    /// Reads the first two numbers of a JSON array; a null node or a shorter array throws.
    /// </summary>
    private static Vector2 Point(JsonNode? p) => new(p![0]!.GetValue<float>(), p[1]!.GetValue<float>());

    /// <summary>A short forward shot whose first touch is on ground falling 10° or more its way, rolling on a second after; its neighbours too.</summary>
    private static BotShot? FindDownhillPutt(GolfLab lab, LabSetup setup)
    {
        // For a slope falling to the right the X of the unit normal is the sine of the slope, and
        // sin 10° is about 0.174, just over the 0.17 limit. A negative FirstTouchStep is turned
        // away, as there is no landing to measure from. With steps of 0.02 s, a touch at step 40
        // and an end at step 90 would give 1 s of rolling.
        bool Rolls(BotShot s)
        {
            LabShot r = lab.Shoot(setup, s, 6f);
            return !r.Out && r.FirstTouchStep >= 0 && r.FirstTouchNormal.X > 0.17f && (r.Steps - r.FirstTouchStep) * lab.StepSeconds >= 1f;
        }

        // Shorter drags come first, so the putt returned has the smallest drag of this grid that
        // passes.
        for (float drag = 0.6f; drag <= 2.6f; drag += 0.1f)
        {
            for (float angle = 20f; angle <= 60f; angle += 5f)
            {
                var shot = new BotShot(angle, drag);
                // The neighbours must roll too, because the real drag is rounded to whole pixels:
                // 0.04 units is about two canvas pixels. The && chain stops at the first failure
                // and saves the remaining simulations.
                if (Rolls(shot) && Rolls(shot with { Angle = angle + 1f }) && Rolls(shot with { Angle = angle - 1f }) && Rolls(shot with { Drag = drag + 0.04f }) && Rolls(shot with { Drag = drag - 0.04f }))
                {
                    return shot;
                }
            }
        }

        // Null tells the caller to try the ground of another game.
        return null;
    }

    /// <summary>A real drag that strikes the shot: pulled back against it from a point in the lower middle of the view.</summary>
    private static void Strike(AppProcess app, BotShot shot)
    {
        float rad = shot.Angle * MathF.PI / 180f;
        // The pull is opposite to the shot, in world directions with Y up. An angle of 45° and
        // drag 1 give about (-34, -34). Canvas Y grows downward, so Y is subtracted below: the
        // drag runs from (390, 560) to about (356, 594). Starting 120 pixels to the side away from
        // the pull leaves it room.
        Vector2 back = -new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * shot.Drag * PixelsPerUnit;
        (double X, double Y) from = (270 + (back.X < 0 ? 120 : -120), 560);
        (int X, int Y) a = ToClient(app, from.X, from.Y);
        (int X, int Y) b = ToClient(app, from.X + back.X, from.Y - back.Y);
        // Read before the drag, so that the wait below looks for exactly one strike more.
        int strikes = Field(app, "Player", "PlayerController", "StrikeCount")!.GetValue<int>();
        Mouse.Drag(app, a, b);
        Assert.True(WaitFor(() => Field(app, "Player", "PlayerController", "StrikeCount")?.GetValue<int>() == strikes + 1, 5), "the drag struck nothing");
    }

    /// <summary>Keeps a screenshot for a person to look at when QUARTET_KEEP_SHOTS names a folder.</summary>
    private static void Keep(Picture picture, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("QUARTET_KEEP_SHOTS");
        // Nothing is copied when the variable is unset or empty, or when the picture has no file
        // behind it.
        if (!string.IsNullOrEmpty(folder) && picture.Path is { } path)
        {
            Directory.CreateDirectory(folder);
            File.Copy(path, Path.Combine(folder, name + ".png"), overwrite: true);
        }
    }
}
