using System.Diagnostics;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;

namespace Quartet.EndToEnd;

/// <summary>Presses count only when X gave them to our window: not a click made in a window over it.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputOwnershipWindowTests
{
    [WindowFact]
    public void A_click_in_a_window_over_a_menu_card_stays_there_and_the_first_click_into_ours_acts()
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        ClientRect window = app.Window();
        ClientRect card = app.Find("Game1") ?? throw new Xunit.Sdk.XunitException("the pipes card is not drawn");

        // A plain window of another client over the card; it also takes the keyboard focus.
        var info = new ProcessStartInfo("xmessage", ["-geometry", $"{card.Width}x{card.Height}+{window.X + card.X}+{window.Y + card.Y}", "-name", "quartet-cover", "cover"]) { UseShellExecute = false };
        info.Environment["DISPLAY"] = app.Display;
        using Process cover = Process.Start(info)!;
        try
        {
            string id = "";
            Assert.True(WaitFor(() => (id = Xdotool(app, "search", "--onlyvisible", "--name", "quartet-cover").Split('\n')[0].Trim()).Length > 0, 10), "the covering window did not appear");
            Xdotool(app, "windowfocus", "--sync", id);

            // Above the message text, away from its button.
            int x = window.X + card.CenterX, y = window.Y + card.Y + 12;
            Assert.True(WaitFor(() => WindowUnderPointer(app, x, y) >= long.Parse(id, System.Globalization.CultureInfo.InvariantCulture), 5), "the covering window is not the one under the pointer");
            long before = Frames(app);
            Xdotool(app, "mousemove", Mouse.Str(x), Mouse.Str(y));
            Xdotool(app, "mousedown", "1");
            Assert.True(WaitFor(() => Frames(app) > before + 10, 10), "the app stopped stepping");
            long held = Frames(app);
            Xdotool(app, "mouseup", "1");
            Assert.True(WaitFor(() => Frames(app) > held + 10, 10), "the app stopped stepping");
            Assert.Equal("MainMenu", app.Scene());

            // The hex card is not covered: the first click into our window, unfocused, opens it.
            Assert.Equal(id, Xdotool(app, "getwindowfocus").Trim());
            ClientRect hex = app.Find("Game2") ?? throw new Xunit.Sdk.XunitException("the hex card is not drawn");
            Mouse.Click(app, hex.CenterX, hex.CenterY);
            Assert.True(app.WaitForScene("Game2"), "the first click into the unfocused window did not act");
        }
        finally
        {
            cover.Kill();
            cover.WaitForExit();
        }
    }

    private static long Frames(AppProcess app) => app.Client.Ok(new { cmd = "stats" })["frames"]!.GetValue<long>();

    // The window X gives a press at that point to: the cover or one of its own (later made) children.
    private static long WindowUnderPointer(AppProcess app, int x, int y)
    {
        Xdotool(app, "mousemove", Mouse.Str(x), Mouse.Str(y));
        string where = Xdotool(app, "getmouselocation");
        int at = where.IndexOf("window:", StringComparison.Ordinal);
        return at >= 0 && long.TryParse(where[(at + 7)..].Trim(), System.Globalization.CultureInfo.InvariantCulture, out long w) ? w : -1;
    }

    private static string Xdotool(AppProcess app, params string[] args)
    {
        var r = Tools.Run("xdotool", args, TimeSpan.FromSeconds(10), app.Display);
        return r.ExitCode == 0 ? r.Output : "";
    }
}
