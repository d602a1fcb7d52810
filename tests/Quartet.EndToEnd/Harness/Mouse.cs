using System.Globalization;

namespace Quartet.EndToEnd.Harness;

/// <summary>Real pointer input through xdotool, in client pixels of the app's window.</summary>
public static class Mouse
{
    /// <summary>Runs xdotool on the app's display; a failed call fails the test with its output.</summary>
    public static void Xdotool(AppProcess app, params string[] args)
    {
        var r = Tools.Run("xdotool", args, TimeSpan.FromSeconds(10), app.Display);
        Assert.True(r.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {r.Output}");
    }

    /// <summary>
    /// A real click held for frames of the app, so a slow frame of a loaded machine sees it, and
    /// for at least <paramref name="holdMs"/>.
    /// </summary>
    public static void Click(AppProcess app, int clientX, int clientY, int holdMs = 180)
    {
        ClientRect w = app.Window();
        Xdotool(app, "mousemove", Str(w.X + clientX), Str(w.Y + clientY));
        app.WaitFrames(1);
        Xdotool(app, "mousedown", "1");
        var held = System.Diagnostics.Stopwatch.StartNew();
        app.WaitFrames(2);
        while (held.ElapsedMilliseconds < holdMs)
        {
            app.WaitFrames(1);
        }

        Xdotool(app, "mouseup", "1");
        app.WaitFrames(2);
    }

    /// <summary>A real drag: press, move in steps a frame or more apart, release.</summary>
    public static void Drag(AppProcess app, (int X, int Y) from, (int X, int Y) to)
    {
        ClientRect w = app.Window();
        Xdotool(app, "mousemove", Str(w.X + from.X), Str(w.Y + from.Y));
        app.WaitFrames(1);
        Xdotool(app, "mousedown", "1");
        app.WaitFrames(2);
        const int steps = 12;
        for (int i = 1; i <= steps; i++)
        {
            int x = from.X + ((to.X - from.X) * i / steps);
            int y = from.Y + ((to.Y - from.Y) * i / steps);
            Xdotool(app, "mousemove", Str(w.X + x), Str(w.Y + y));
            app.WaitFrames(1);
        }

        app.WaitFrames(2);
        Xdotool(app, "mouseup", "1");
        app.WaitFrames(2);
    }

    /// <summary>A whole number as xdotool reads it, whatever the machine's culture.</summary>
    public static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);
}
