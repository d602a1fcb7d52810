/*
 * Works through the DevGallery scene with real input: buttons and the back key, a resized window,
 * a wheel-scrolled list and an audible click. Each test launches its own app, so the counts in the
 * Counts label start from zero. Results are read from that label, from object rectangles, from a
 * screenshot or from a recorded wave file. The small helpers at the end poll, since input takes
 * effect some frames after it is sent.
 */
using Quartet.EndToEnd.Harness;

namespace Quartet.EndToEnd;

/// <summary>The host's own test scene, driven with real mouse, wheel and keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryWindowTests
{
    [WindowFact]
    public void Clicks_and_the_back_key_reach_the_scene()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "DevGallery"]);
        Assert.True(app.WaitForScene("DevGallery"), app.ToString());

        app.ClickObject("PressMe");
        Assert.True(WaitForText(app, "Counts", "Pressed 1 · Back 0"), Text(app, "Counts"));
        app.ClickObject("PressMe");
        app.ClickObject("Disabled");
        // The count must go from 1 to 2 and not to 3: the click on the disabled button has to be
        // ignored, while Escape adds the one Back.
        app.PressKey("Escape");
        Assert.True(WaitForText(app, "Counts", "Pressed 2 · Back 1"), Text(app, "Counts"));
    }

    [WindowFact]
    public void A_resized_window_letterboxes_the_canvas_and_clicks_still_land()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "DevGallery"]);
        ClientRect before = app.Find("PressMe")!.Value;
        var resize = Tools.Run("xdotool", ["search", "--name", "^Quartet$", "windowsize", "--sync", "1000", "700"], TimeSpan.FromSeconds(10), app.Display);
        Assert.True(resize.ExitCode == 0, resize.Output);
        Assert.True(WaitFor(() => app.Window().Width == 1000), $"the window is {app.Window()}");
        app.WaitFrames(2);

        // 700 px high holds the 960 px canvas at 0.73; the rest of the width is bars.
        ClientRect after = app.Find("PressMe")!.Value;
        // 700 / 960 is 0.729, so the button must shrink to between 0.72 and 0.73 of its width,
        // with 2 pixels either way for rounding.
        Assert.InRange(after.Width, (before.Width * 0.72) - 2, (before.Width * 0.73) + 2);
        Assert.True(after.X > before.X, $"{before} → {after}");

        app.ClickObject("PressMe");
        Assert.True(WaitForText(app, "Counts", "Pressed 1 · Back 0"), Text(app, "Counts"));

        Picture shot = app.Screenshot("letterboxed");
        Assert.Equal((1000, 700), (shot.Width, shot.Height));
        // Both points are at half height: x 5 is in the bar at the left edge, x 500 in the middle
        // of the canvas.
        var bar = shot.At(5, 350);
        var canvas = shot.At(500, 350);
        Assert.True(bar.R + bar.G + bar.B < canvas.R + canvas.G + canvas.B, $"the bars {bar} are not darker than the canvas {canvas}");
    }

    [WindowFact]
    public void The_wheel_scrolls_a_list_and_its_items_are_clipped_to_it()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "DevGallery"]);
        Assert.Null(app.Find("Item8"));
        ClientRect list = app.Find("List")!.Value;
        app.MoveTo(list.CenterX, list.CenterY);
        for (int i = 0; i < 4; i++)
        {
            // Button 5 is how X reports one notch of the wheel downwards.
            Assert.Equal(0, Tools.Run("xdotool", ["click", "5"], TimeSpan.FromSeconds(10), app.Display).ExitCode);
            app.WaitFrames(1);
        }

        Assert.True(WaitFor(() => app.Find("Item8") is not null), "the list did not scroll");
        ClientRect item = app.Find("Item8")!.Value;
        Assert.True(item.Y >= list.Y && item.Y + item.Height <= list.Y + list.Height, $"{item} is outside {list}");
        // An item scrolled out of the list must no longer be found, just as Item8 was not found
        // before scrolling.
        Assert.Null(app.Find("Item0"));
    }

    [WindowFact]
    public void A_click_cue_is_heard_through_a_wave_file_device()
    {
        string conf = Path.Combine(Path.GetTempPath(), $"quartet-alsoft-{Guid.NewGuid():N}.conf");
        string wave = Path.ChangeExtension(conf, ".wav");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        try
        {
            using AppProcess app = AppProcess.Launch(["--scene", "DevGallery"], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "", ["ALSOFT_CONF"] = conf });
            // The recording has to be silent before the click, to three decimals; otherwise the
            // sound found afterwards would not prove that the click made it.
            Assert.Equal(0, WaveFile.LoudestSample(wave), 3);
            app.ClickObject("PressMe");
            Assert.True(WaitFor(() => WaveFile.LoudestSample(wave) > 0.05), $"nothing was heard (loudest {WaveFile.LoudestSample(wave)}){Environment.NewLine}{app}");
        }
        finally
        {
            File.Delete(conf);
            File.Delete(wave);
        }
    }

    /// <summary>
    /// Reads the label's text from the running app at each call, so WaitForText sees changes and a
    /// failure message shows the latest text.
    /// </summary>
    private static string Text(AppProcess app, string name) =>
        app.Client.Ok(new { cmd = "field", @object = name, component = "UiLabel", field = "Text" })["value"]!.GetValue<string>();

    private static bool WaitForText(AppProcess app, string name, string text) => WaitFor(() => Text(app, name) == text);

    private static bool WaitFor(Func<bool> condition) => Automation.WaitFor(condition, 10);
}
