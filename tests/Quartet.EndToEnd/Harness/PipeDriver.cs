using System.Text.Json.Nodes;

namespace Quartet.EndToEnd.Harness;

/// <summary>Plays the pipe game in the real window: cells in client pixels, real drags, fields and calls.</summary>
public static class PipeDriver
{
    public static JsonNode? Field(AppProcess app, string obj, string component, string field) => Automation.Field(app, obj, component, field);

    public static JsonNode? Call(AppProcess app, string obj, string component, string method, params object[] args) =>
        Automation.Call(app, obj, component, method, args);

    public static bool IsPlaying(AppProcess app) => Field(app, "Tiles", "GameView", "IsPlaying")?.GetValue<bool>() == true;

    public static int[] SolutionMoves(AppProcess app) =>
        Call(app, "Tiles", "PipeAssist", "SolutionMoves")!.AsArray().Select(n => n!.GetValue<int>()).ToArray();

    /// <summary>A cell's middle in client pixels.</summary>
    public static (int X, int Y) Cell(AppProcess app, int x, int y) =>
        Automation.ToClient(app, Call(app, "Tiles", "GameView", "CellCanvasPoint", x, y)!.AsArray());

    /// <summary>Plays one move of a solution (four numbers from <paramref name="at"/>) with a real drag.</summary>
    public static void PlayMove(AppProcess app, int[] moves, int at) =>
        Drag(app, Cell(app, moves[at], moves[at + 1]), Cell(app, moves[at + 2], moves[at + 3]));

    public static void Click(AppProcess app, int clientX, int clientY, int holdMs = 180) => Mouse.Click(app, clientX, clientY, holdMs);

    public static void Drag(AppProcess app, (int X, int Y) from, (int X, int Y) to) => Mouse.Drag(app, from, to);

    public static bool WaitFor(Func<bool> condition, double seconds) => Automation.WaitFor(condition, seconds);
}
