using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Quartet.EndToEnd.Harness;

/// <summary>The questions the window tests ask the app over its automation channel, and a patient wait.</summary>
public static class Automation
{
    /// <summary>A field or property of a component on a named object.</summary>
    public static JsonNode? Field(AppProcess app, string obj, string component, string field) =>
        app.Client.Ok(new { cmd = "field", @object = obj, component, field })["value"];

    /// <summary>Calls a method of a component on a named object and returns what it gave back.</summary>
    public static JsonNode? Call(AppProcess app, string obj, string component, string method, params object[] args) =>
        app.Client.Ok(new { cmd = "call", @object = obj, component, method, args })["value"];

    /// <summary>A stored string setting, read back from the running app.</summary>
    public static string Stored(AppProcess app, string key) =>
        app.Client.Ok(new { cmd = "get", key, type = "string" })["value"]!.GetValue<string>();

    /// <summary>Stores a string setting in the running app.</summary>
    public static void Store(AppProcess app, string key, string value) =>
        app.Client.Ok(new { cmd = "set", key, type = "string", value });

    /// <summary>A canvas point in client pixels: scaled into the letterboxed canvas.</summary>
    public static (int X, int Y) ToClient(AppProcess app, double x, double y)
    {
        JsonObject w = app.Client.Ok(new { cmd = "window" });
        JsonArray canvas = w["canvas"]!.AsArray();
        double scale = w["scale"]!.GetValue<double>();
        return ((int)Math.Round(canvas[0]!.GetValue<double>() + (x * scale)), (int)Math.Round(canvas[1]!.GetValue<double>() + (y * scale)));
    }

    /// <summary>A canvas point given as a two-number array, in client pixels.</summary>
    public static (int X, int Y) ToClient(AppProcess app, JsonArray canvasPoint) =>
        ToClient(app, canvasPoint[0]!.GetValue<double>(), canvasPoint[1]!.GetValue<double>());

    /// <summary>
    /// Polls a condition until it holds or the time is up; asked once more at the end. Conditions
    /// that ask the app are answered at its frames, so they pace themselves; the short pause only
    /// keeps a condition that asks nothing (a file, a process) from spinning a core.
    /// </summary>
    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        using var pause = new ManualResetEventSlim(false);
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }

            pause.Wait(20);
        }

        return condition();
    }
}
