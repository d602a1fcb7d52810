using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;

namespace Quartet.EndToEnd;

/// <summary>The window without the keyboard focus: the first press into it acts as a press, drags included.</summary>
[Collection(WindowCollection.Name)]
public sealed class FocusWindowTests
{
    [WindowFact]
    public void Tiles_are_dragged_while_another_window_has_the_keyboard_focus()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "Game1"]);
        Assert.True(app.WaitForScene("Game1"), app.ToString());
        app.ClickObject("Level1");
        Assert.True(WaitFor(() => Field(app, "Tiles", "GameView", "IsPlaying")?.GetValue<bool>() == true, 20), "play never began");

        // Another client takes the focus, as a terminal or a browser would.
        var info = new ProcessStartInfo("xmessage", ["-geometry", "160x60+0+0", "-name", "quartet-focus-thief", "focus"]) { UseShellExecute = false };
        info.Environment["DISPLAY"] = app.Display;
        using Process thief = Process.Start(info)!;
        try
        {
            string window = "";
            Assert.True(WaitFor(() => (window = Xdotool(app, "search", "--name", "quartet-focus-thief").Split('\n')[0].Trim()).Length > 0, 10), "the other window did not appear");
            Xdotool(app, "windowfocus", "--sync", window);
            Assert.Equal(window, Xdotool(app, "getwindowfocus").Trim());

            int[] moves = Call(app, "Tiles", "PipeAssist", "SolutionMoves")!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
            for (int i = 0; i < moves.Length; i += 4)
            {
                Drag(app, Cell(app, moves[i], moves[i + 1]), Cell(app, moves[i + 2], moves[i + 3]));
            }

            Assert.True(WaitFor(() => app.Find("WinPanel") is not null, 6), "the drags did not move the tiles");
            Assert.Equal(window, Xdotool(app, "getwindowfocus").Trim());
        }
        finally
        {
            thief.Kill();
            thief.WaitForExit();
        }
    }

    private static JsonNode? Field(AppProcess app, string obj, string component, string field) =>
        app.Client.Ok(new { cmd = "field", @object = obj, component, field })["value"];

    private static JsonNode? Call(AppProcess app, string obj, string component, string method, params object[] args) =>
        app.Client.Ok(new { cmd = "call", @object = obj, component, method, args })["value"];

    private static (int X, int Y) Cell(AppProcess app, int x, int y)
    {
        JsonArray p = Call(app, "Tiles", "GameView", "CellCanvasPoint", x, y)!.AsArray();
        JsonObject w = app.Client.Ok(new { cmd = "window" });
        JsonArray canvas = w["canvas"]!.AsArray();
        double scale = w["scale"]!.GetValue<double>();
        return ((int)Math.Round(canvas[0]!.GetValue<double>() + (p[0]!.GetValue<double>() * scale)),
            (int)Math.Round(canvas[1]!.GetValue<double>() + (p[1]!.GetValue<double>() * scale)));
    }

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
            Xdotool(app, "mousemove", Str(w.X + from.X + ((to.X - from.X) * i / steps)), Str(w.Y + from.Y + ((to.Y - from.Y) * i / steps)));
            Thread.Sleep(35);
        }

        Thread.Sleep(80);
        Xdotool(app, "mouseup", "1");
        Thread.Sleep(150);
    }

    private static string Xdotool(AppProcess app, params string[] args)
    {
        var r = Tools.Run("xdotool", args, TimeSpan.FromSeconds(10), app.Display);
        return r.ExitCode == 0 ? r.Output : "";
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
