/*
 * Checks that tiles can be dragged in a window that lacks the keyboard focus. The test starts a
 * level, opens a small xmessage window on the same display, hands it the focus through xdotool,
 * then plays the game's own solution with mouse drags. Focus is compared before and after the
 * drags, so a win counts only if the other window held it at both moments.
 */
using System.Diagnostics;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;
using static Quartet.EndToEnd.Harness.Mouse;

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
            // Four numbers make one move: the cell to take the tile from, then the cell to drop it
            // on.
            for (int i = 0; i < moves.Length; i += 4)
            {
                Drag(app, PipeDriver.Cell(app, moves[i], moves[i + 1]), PipeDriver.Cell(app, moves[i + 2], moves[i + 3]));
            }

            Assert.True(WaitFor(() => app.Find("WinPanel") is not null, 6), "the drags did not move the tiles");
            Assert.Equal(window, Xdotool(app, "getwindowfocus").Trim());
        }
        finally
        {
            // Run even when an assertion fails, so the other window does not stay on the display
            // for later tests.
            thief.Kill();
            thief.WaitForExit();
        }
    }

    private static string Xdotool(AppProcess app, params string[] args)
    {
        var r = Tools.Run("xdotool", args, TimeSpan.FromSeconds(10), app.Display);
        // A failed command reads as empty text, which lets the window search above be polled until
        // it finds something.
        return r.ExitCode == 0 ? r.Output : "";
    }
}
