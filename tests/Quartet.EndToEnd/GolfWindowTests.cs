using System.Diagnostics;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;
using static Quartet.EndToEnd.Harness.Mouse;

namespace Quartet.EndToEnd;

/// <summary>Golf in the real window: opened from the menu, a shot struck with the real mouse, and a new game after the last stroke.</summary>
[Collection(WindowCollection.Name)]
public sealed class GolfWindowTests
{
    [WindowFact]
    public void A_real_drag_strikes_the_ball_and_play_again_starts_a_new_game()
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        app.ClickObject("Game4");
        Assert.True(app.WaitForScene("Game4"), app.ToString());
        Assert.True(WaitFor(() => app.Find("PlayButton") is not null, 5), "no start panel");
        Keep(app.Screenshot("golf-start"), "golf-start");
        app.ClickObject("PlayButton");
        Assert.True(WaitFor(() => Field(app, "Player", "PlayerController", "canDrag")?.GetValue<bool>() == true && app.Find("StartPanel") is null, 10), "the ball never came to rest");
        Assert.Equal("5", Text(app, "StrokesValue"));

        ClientRect before = app.Find("Player")!.Value;
        Picture still = app.Screenshot("golf-before");
        Keep(still, "golf-before");

        // Pull back down and to the left from the middle of the screen: the ball flies up and right.
        ClientRect w = app.Window();
        (int X, int Y) from = (w.Width / 2, w.Height * 3 / 5);
        Drag(app, from, (from.X - (w.Width / 6), from.Y + (w.Width / 6)), () => Keep(app.Screenshot("golf-aim"), "golf-aim"));

        var shots = new List<Picture>();
        var places = new List<ClientRect>();
        for (int i = 0; i < 3; i++)
        {
            // A few drawn frames apart: the ball has moved on between the looks.
            app.WaitDrawn(10);
            shots.Add(app.Screenshot("golf-flight" + i));
            places.Add(app.Find("Player")!.Value);
        }

        Keep(shots[1], "golf-flight");
        Assert.True(places[0].CenterX > before.CenterX + 10 || places[0].CenterY < before.CenterY - 10, $"the ball did not move: {before} then {places[0]}");
        Assert.NotEqual(places[0], places[2]);
        Assert.True(Differs(still, shots[0], before) && Differs(shots[0], shots[2], places[0]), "the screen did not change along the ball's path");
        Assert.True(WaitFor(() => Text(app, "StrokesValue") == "4", 3), "the strokes display did not go down");

        // The last stroke is gone: the game is over and "Play again" starts a new one at once.
        Call(app, "Player", "PlayerController", "Die");
        Assert.True(WaitFor(() => app.Find("GameOverPanel") is not null, 5), "no game-over panel");
        app.WaitStill();
        Picture over = app.Screenshot("golf-over");
        Keep(over, "golf-over");
        ClientRect panel = app.Find("GameOverPanel")!.Value;
        Assert.True(over.InkShare(panel.X, panel.Y, panel.Width, panel.Height) > 0.05, "nothing drawn on the game-over panel");
        app.ClickObject("PlayAgain");
        Assert.True(WaitFor(() => app.Find("GameOverPanel") is null && app.Find("StartPanel") is null && Text(app, "StrokesValue") == "5", 8), "no new game after Play again");
        Assert.Equal("Playing", Field(app, "GameManager", "GameManager", "GameState")?.ToString());
    }

    private static bool Differs(Picture a, Picture b, ClientRect around)
    {
        int changed = 0, all = 0;
        for (int y = Math.Max(0, around.Y - 40); y < Math.Min(a.Height, around.Y + around.Height + 40); y++)
        {
            for (int x = Math.Max(0, around.X - 40); x < Math.Min(a.Width, around.X + around.Width + 40); x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                all++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40)
                {
                    changed++;
                }
            }
        }

        return all > 0 && changed > all / 50;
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

    private static string? Text(AppProcess app, string label) => Field(app, label, "UiLabel", "Text")?.GetValue<string>();

    /// <summary>A real drag: press, move in steps a frame or more apart, release.</summary>
    private static void Drag(AppProcess app, (int X, int Y) from, (int X, int Y) to, Action? beforeRelease = null)
    {
        ClientRect w = app.Window();
        Xdotool(app, "mousemove", Str(w.X + from.X), Str(w.Y + from.Y));
        app.WaitFrames(1);
        Xdotool(app, "mousedown", "1");
        app.WaitFrames(2);
        const int steps = 10;
        for (int i = 1; i <= steps; i++)
        {
            Xdotool(app, "mousemove", Str(w.X + from.X + ((to.X - from.X) * i / steps)), Str(w.Y + from.Y + ((to.Y - from.Y) * i / steps)));
            app.WaitFrames(1);
        }

        app.WaitFrames(2);
        beforeRelease?.Invoke();
        Xdotool(app, "mouseup", "1");
    }
}
