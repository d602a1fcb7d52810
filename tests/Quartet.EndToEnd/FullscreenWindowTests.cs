/*
 * Switches the app to fullscreen and back with F11 and checks after each switch that all sizes
 * agree. The size xwininfo reports is the reference; the back buffer, the client area and the
 * app's screenshot must match it. A capture of the X screen then shows whether the title and the
 * quit button are really where the app places them. With a window manager present the test returns
 * early and checks nothing.
 */
using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;

namespace Quartet.EndToEnd;

/// <summary>Fullscreen on an X server with no window manager, where nobody grants the size asked for.</summary>
[Collection(WindowCollection.Name)]
public sealed class FullscreenWindowTests
{
    [WindowFact]
    public void F11_twice_keeps_the_picture_the_size_of_the_window_x_really_has()
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        // The search can list several windows, one id to a line; the first is used.
        var windowId = Tools.Run("xdotool", ["search", "--name", "^Quartet$"], TimeSpan.FromSeconds(10), app.Display).Output.Split('\n')[0].Trim();
        if (Tools.Run("xprop", ["-root", "_NET_SUPPORTING_WM_CHECK"], TimeSpan.FromSeconds(10), app.Display).Output.Contains("window id", StringComparison.Ordinal))
        {
            // A window manager grants fullscreen; this is about the screen without one.
            return;
        }

        // The first F11 must turn fullscreen on and the second off, so the same checks cover both
        // directions.
        foreach (bool fullscreen in new[] { true, false })
        {
            app.PressKey("F11");
            Assert.True(WaitFor(() => app.Client.Ok(new { cmd = "window" })["fullscreen"]!.GetValue<bool>() == fullscreen, 10), $"fullscreen never became {fullscreen}");
            (int w, int h) = XSize(app, windowId);
            // Polled, because the back buffer may follow the change of mode a little later. The
            // window size was read once before it and stays the target.
            Assert.True(WaitFor(() => BackBuffer(app) == (w, h), 10), $"the back buffer is {BackBuffer(app)}, the window {w}x{h} (fullscreen {fullscreen})");

            ClientRect client = app.Window();
            Assert.Equal((w, h), (client.Width, client.Height));
            Picture shot = app.Screenshot(fullscreen ? "fullscreen-on" : "fullscreen-off");
            Assert.Equal((w, h), (shot.Width, shot.Height));

            // What X shows is the whole menu: the title where the app says it is, and the quit button at the foot.
            Picture screen = app.CaptureScreen(fullscreen ? "fullscreen-on-x" : "fullscreen-off-x");
            ClientRect title = app.Find("Title") ?? throw new Xunit.Sdk.XunitException("the title is not drawn");
            ClientRect quit = app.Find("Quit") ?? throw new Xunit.Sdk.XunitException("the quit button is not drawn");
            Assert.True(quit.Y + quit.Height <= h, $"the quit button at {quit} is outside the {w}x{h} window");
            Assert.True(screen.InkShare(title.X, title.Y, title.Width, title.Height) > 0.02, "no title where the title is");
            Assert.True(screen.InkShare(quit.X, quit.Y, quit.Width, quit.Height) > 0.02, "no quit button where it is");
        }
    }

    private static (int W, int H) BackBuffer(AppProcess app)
    {
        JsonArray b = app.Client.Ok(new { cmd = "window" })["backbuffer"]!.AsArray();
        return (b[0]!.GetValue<int>(), b[1]!.GetValue<int>());
    }

    private static (int W, int H) XSize(AppProcess app, string id)
    {
        string info = Tools.Run("xwininfo", ["-id", id], TimeSpan.FromSeconds(10), app.Display).Output;
        int Read(string label)
        {
            // Takes the text from just after the label to the end of that line, so a line "Width:
            // 960" gives 960.
            int at = info.IndexOf(label, StringComparison.Ordinal) + label.Length;
            int end = info.IndexOf('\n', at);
            return int.Parse(info[at..end].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }

        return (Read("Width:"), Read("Height:"));
    }
}
