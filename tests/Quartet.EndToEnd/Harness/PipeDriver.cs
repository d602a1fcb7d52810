using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quartet.EndToEnd.Harness;

/// <summary>Plays the pipe game in the real window: cells in client pixels, real drags, fields and calls.</summary>
public static class PipeDriver
{
    public static JsonNode? Field(AppProcess app, string obj, string component, string field) =>
        app.Client.Ok(new { cmd = "field", @object = obj, component, field })["value"];

    public static JsonNode? Call(AppProcess app, string obj, string component, string method, params object[] args) =>
        app.Client.Ok(new { cmd = "call", @object = obj, component, method, args })["value"];

    public static bool IsPlaying(AppProcess app) => Field(app, "Tiles", "GameView", "IsPlaying")?.GetValue<bool>() == true;

    public static int[] SolutionMoves(AppProcess app) =>
        Call(app, "Tiles", "PipeAssist", "SolutionMoves")!.AsArray().Select(n => n!.GetValue<int>()).ToArray();

    /// <summary>A cell's middle in client pixels: the canvas point scaled into the letterboxed canvas.</summary>
    public static (int X, int Y) Cell(AppProcess app, int x, int y)
    {
        JsonArray p = Call(app, "Tiles", "GameView", "CellCanvasPoint", x, y)!.AsArray();
        JsonObject w = app.Client.Ok(new { cmd = "window" });
        JsonArray canvas = w["canvas"]!.AsArray();
        double scale = w["scale"]!.GetValue<double>();
        return ((int)Math.Round(canvas[0]!.GetValue<double>() + (p[0]!.GetValue<double>() * scale)),
            (int)Math.Round(canvas[1]!.GetValue<double>() + (p[1]!.GetValue<double>() * scale)));
    }

    /// <summary>Plays one move of a solution (four numbers from <paramref name="at"/>) with a real drag.</summary>
    public static void PlayMove(AppProcess app, int[] moves, int at) =>
        Drag(app, Cell(app, moves[at], moves[at + 1]), Cell(app, moves[at + 2], moves[at + 3]));

    /// <summary>A real click held long enough to be seen by a slow frame of a loaded machine.</summary>
    public static void Click(AppProcess app, int clientX, int clientY, int holdMs = 180)
    {
        ClientRect w = app.Window();
        Xdotool(app, "mousemove", Str(w.X + clientX), Str(w.Y + clientY));
        Thread.Sleep(60);
        Xdotool(app, "mousedown", "1");
        Thread.Sleep(holdMs);
        Xdotool(app, "mouseup", "1");
        Thread.Sleep(60);
    }

    /// <summary>A real drag: press, move in steps a frame or more apart, release.</summary>
    public static void Drag(AppProcess app, (int X, int Y) from, (int X, int Y) to)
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

    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return condition();
    }

    private static void Xdotool(AppProcess app, params string[] args)
    {
        var r = Tools.Run("xdotool", args, TimeSpan.FromSeconds(10), app.Display);
        Assert.True(r.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {r.Output}");
    }

    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);
}
