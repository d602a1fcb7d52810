using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;

namespace Quartet.EndToEnd;

/// <summary>The pipe game in the real window: chosen from the menu, solved with real drags, won, and remembered.</summary>
[Collection(WindowCollection.Name)]
public sealed class PipeWindowTests
{
    [WindowFact]
    public void Map1_is_solved_with_real_drags_and_map2_stays_unlocked_after_a_restart()
    {
        // A data folder of the test's own, because each app run removes its temporary folder.
        string data = Path.Combine(Path.GetTempPath(), "quartet-pipe-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            PlayMap1AndRestart(data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void PlayMap1AndRestart(string data)
    {
        using (AppProcess app = AppProcess.Launch(["--data-dir", data]))
        {
            Assert.True(app.WaitForScene("MainMenu"), app.ToString());
            app.ClickObject("Game1");
            Assert.True(app.WaitForScene("Game1"), app.ToString());
            Assert.True(IsLocked(app, "Level2"));

            app.ClickObject("Level1");
            Assert.True(WaitFor(() => Field(app, "Tiles", "GameView", "IsPlaying")?.GetValue<bool>() == true, 20), "play never began");

            int[] moves = Call(app, "Tiles", "PipeAssist", "SolutionMoves")!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
            Assert.NotEmpty(moves);
            for (int i = 0; i < moves.Length; i += 4)
            {
                Drag(app, Cell(app, moves[i], moves[i + 1]), Cell(app, moves[i + 2], moves[i + 3]));
            }

            Assert.True(WaitFor(() => app.Find("WinPanel") is not null, 6), "no win panel");
            Thread.Sleep(600);
            Picture shot = app.Screenshot("pipe-win");
            ClientRect panel = app.Find("WinPanel")!.Value;
            Assert.True(shot.DistinctColours() > 200, "the win panel frame looks blank");
            Assert.True(shot.InkShare(panel.X, panel.Y, panel.Width, panel.Height) > 0.05, "nothing drawn on the win panel");

            app.ClickObject("WinContinue");
            Assert.True(WaitFor(() => app.Find("Level1") is not null, 5), "the level list did not come back");
            Assert.False(IsLocked(app, "Level2"));
            Assert.Equal("1", Get(app, "level"));
            app.Quit();
        }

        using (AppProcess again = AppProcess.Launch(["--data-dir", data, "--scene", "Game1"]))
        {
            Assert.True(again.WaitForScene("Game1"), again.ToString());
            Assert.True(WaitFor(() => again.Find("Level2") is not null, 5));
            Assert.False(IsLocked(again, "Level2"));
            Assert.True(IsLocked(again, "Level3"));
        }
    }

    private static bool IsLocked(AppProcess app, string level) =>
        Field(app, level, "UiButton", "Icon")?.GetValue<string>() == "iconLock";

    private static string Get(AppProcess app, string key) =>
        app.Client.Ok(new { cmd = "get", key, type = "string" })["value"]!.GetValue<string>();

    private static JsonNode? Field(AppProcess app, string obj, string component, string field) =>
        app.Client.Ok(new { cmd = "field", @object = obj, component, field })["value"];

    private static JsonNode? Call(AppProcess app, string obj, string component, string method, params object[] args) =>
        app.Client.Ok(new { cmd = "call", @object = obj, component, method, args })["value"];

    /// <summary>A cell's middle in client pixels: the canvas point scaled into the letterboxed canvas.</summary>
    private static (int X, int Y) Cell(AppProcess app, int x, int y)
    {
        JsonArray p = Call(app, "Tiles", "GameView", "CellCanvasPoint", x, y)!.AsArray();
        JsonObject w = app.Client.Ok(new { cmd = "window" });
        JsonArray canvas = w["canvas"]!.AsArray();
        double scale = w["scale"]!.GetValue<double>();
        return ((int)Math.Round(canvas[0]!.GetValue<double>() + (p[0]!.GetValue<double>() * scale)),
            (int)Math.Round(canvas[1]!.GetValue<double>() + (p[1]!.GetValue<double>() * scale)));
    }

    /// <summary>A real drag: press, move in steps a frame or more apart, release.</summary>
    private static void Drag(AppProcess app, (int X, int Y) from, (int X, int Y) to)
    {
        ClientRect w = app.Window();
        Xdotool(app, "mousemove", Str(w.X + from.X), Str(w.Y + from.Y));
        Thread.Sleep(60);
        Xdotool(app, "mousedown", "1");
        Thread.Sleep(80);
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            int x = from.X + ((to.X - from.X) * i / steps);
            int y = from.Y + ((to.Y - from.Y) * i / steps);
            Xdotool(app, "mousemove", Str(w.X + x), Str(w.Y + y));
            Thread.Sleep(35);
        }

        Thread.Sleep(80);
        Xdotool(app, "mouseup", "1");
        Thread.Sleep(150);
    }

    private static void Xdotool(AppProcess app, params string[] args)
    {
        var r = Tools.Run("xdotool", args, TimeSpan.FromSeconds(10), app.Display);
        Assert.True(r.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {r.Output}");
    }

    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return condition();
    }
}
