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
        for (int game = 0; game < 8 && putt is null; game++)
        {
            if (game > 0)
            {
                Call(app, "GameManager", "GameManager", "RestartGame", 0f);
                Assert.True(WaitFor(() => Field(app, "Player", "PlayerController", "StrikeCount")?.GetValue<int>() == 0 && Ready(app), 15), "no new game");
            }

            putt = FindDownhillPutt(lab, Setup(app));
        }

        Assert.True(putt is not null, "no ground with a downhill putt in eight games");
        Strike(app, putt.Value);
        Assert.True(WaitFor(() => Field(app, "Player", "PlayerController", "TouchesSinceStrike")?.GetValue<int>() > 0, 10), "the ball never landed");
        var after = new HashSet<(float, float)>();
        Assert.True(WaitFor(
            () =>
            {
                JsonArray p = Field(app, "Player", "PlayerController", "BallPosition")!.AsArray();
                after.Add((p[0]!.GetValue<float>(), p[1]!.GetValue<float>()));
                if (after.Count == 3)
                {
                    Keep(app.Screenshot("golf-rolling"), "golf-rolling");
                }

                return Ready(app) || HolesDone(app) > 0;
            },
            20),
            "the ball never stopped");
        float rolled = Field(app, "Player", "PlayerController", "RollSecondsAfterTouch")!.GetValue<float>();
        Assert.True(rolled >= 0.5f, $"the ball stopped {rolled:0.00} s after it landed");
        Assert.True(after.Count >= 3, $"the ball was seen at only {after.Count} places after it landed");

        // Then sink the hole, re-planning from wherever the ball stops.
        for (int stroke = 0; stroke < 5 && HolesDone(app) == 0; stroke++)
        {
            Assert.True(WaitReady(app), "the ball never came to rest");
            int left = Field(app, "Player", "PlayerController", "hitcount")!.GetValue<int>();
            (int Strokes, BotShot First)? plan = bot.FindSink(Setup(app), Math.Max(1, left));
            Assert.True(plan is not null, "no plan sinks the ball from here");
            Strike(app, plan.Value.First);
            WaitFor(() => HolesDone(app) > 0 || (Field(app, "Player", "PlayerController", "StrikeCount")?.GetValue<int>() > 0 && Ready(app)), 20);
        }

        Assert.Equal(1, HolesDone(app));
        Assert.True(WaitFor(() => Stored(app, "WordsFound") == "1", 5), "the hole was not scored");
        Keep(app.Screenshot("golf-sunk"), "golf-sunk");
    }

    private static int HolesDone(AppProcess app) => Field(app, "HUD", "GolfHud", "Holes")?.GetValue<int>() ?? 0;

    private static bool Ready(AppProcess app) =>
        Field(app, "Player", "PlayerController", "canDrag")?.GetValue<bool>() == true
        && Field(app, "Player", "PlayerController", "canHit")?.GetValue<bool>() == true
        && Field(app, "Main Camera", "CameraFollow", "isMoving")?.GetValue<bool>() == false;

    private static bool WaitReady(AppProcess app) => WaitFor(() => Ready(app), 20);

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
        var ground = new List<Vector2[]>();
        foreach (JsonNode? loop in Call(app, "GroundGenerator", "GroundManager", "Outlines")!.AsArray())
        {
            ground.Add([.. loop!.AsArray().Select(Point)]);
        }

        Vector2[] marks = [.. Call(app, "GroundGenerator", "GroundManager", "HoleMarks")!.AsArray().Select(Point)];
        JsonArray ball = Field(app, "Player", "PlayerController", "BallPosition")!.AsArray();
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

    private static Vector2 Point(JsonNode? p) => new(p![0]!.GetValue<float>(), p[1]!.GetValue<float>());

    /// <summary>A short forward shot whose first touch is on ground falling 10° or more its way, rolling on a second after; its neighbours too.</summary>
    private static BotShot? FindDownhillPutt(GolfLab lab, LabSetup setup)
    {
        bool Rolls(BotShot s)
        {
            LabShot r = lab.Shoot(setup, s, 6f);
            return !r.Out && r.FirstTouchStep >= 0 && r.FirstTouchNormal.X > 0.17f && (r.Steps - r.FirstTouchStep) * lab.StepSeconds >= 1f;
        }

        for (float drag = 0.6f; drag <= 2.6f; drag += 0.1f)
        {
            for (float angle = 20f; angle <= 60f; angle += 5f)
            {
                var shot = new BotShot(angle, drag);
                if (Rolls(shot) && Rolls(shot with { Angle = angle + 1f }) && Rolls(shot with { Angle = angle - 1f }) && Rolls(shot with { Drag = drag + 0.04f }) && Rolls(shot with { Drag = drag - 0.04f }))
                {
                    return shot;
                }
            }
        }

        return null;
    }

    /// <summary>A real drag that strikes the shot: pulled back against it from a point in the lower middle of the view.</summary>
    private static void Strike(AppProcess app, BotShot shot)
    {
        float rad = shot.Angle * MathF.PI / 180f;
        Vector2 back = -new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * shot.Drag * PixelsPerUnit;
        (double X, double Y) from = (270 + (back.X < 0 ? 120 : -120), 560);
        (int X, int Y) a = ToClient(app, from.X, from.Y);
        (int X, int Y) b = ToClient(app, from.X + back.X, from.Y - back.Y);
        int strikes = Field(app, "Player", "PlayerController", "StrikeCount")!.GetValue<int>();
        Mouse.Drag(app, a, b);
        Assert.True(WaitFor(() => Field(app, "Player", "PlayerController", "StrikeCount")?.GetValue<int>() == strikes + 1, 5), "the drag struck nothing");
    }

    /// <summary>Keeps a screenshot for a person to look at when QUARTET_KEEP_SHOTS names a folder.</summary>
    private static void Keep(Picture picture, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("QUARTET_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(folder) && picture.Path is { } path)
        {
            Directory.CreateDirectory(folder);
            File.Copy(path, Path.Combine(folder, name + ".png"), overwrite: true);
        }
    }
}
