/*
 * Runs the real app against a garbage settings file, a folder already in use, a hang-up signal and
 * a display without a server, and checks the screen, the output and the stored values. The harness
 * launches, waits and captures, while JSON commands sent through the app's client set and get
 * settings and list the objects on screen. Settings outlive a process only in its data folder, so
 * lasting effects are checked by launching again on the same folder. An app must quit before the
 * next one can use its folder without the "already running" notice.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;

namespace Quartet.EndToEnd;

/// <summary>What the player sees of the saved progress in the real window: a damaged file, a second copy, the hang-up signal.</summary>
[Collection(WindowCollection.Name)]
public sealed class StoreWindowTests
{
    [WindowFact]
    public void A_garbage_store_file_on_a_fresh_start_is_announced_on_screen()
    {
        string data = Path.Combine(Path.GetTempPath(), "quartet-garbage-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        // Plain text is no SQLite database, so no row can be salvaged and the whole file has to be
        // set aside.
        File.WriteAllText(Path.Combine(data, "settings.db"), "this was the player's progress, now scrambled");
        try
        {
            using AppProcess app = AppProcess.Launch(["--data-dir", data]);
            Assert.True(app.WaitForScene("MainMenu"), app.ToString());
            // A missing notice throws with the app's own state in the message, which tells more
            // than a null failure on the next use.
            ClientRect dialog = app.Find("RecoveredNotice") ?? throw new Xunit.Sdk.XunitException("no notice on screen:" + Environment.NewLine + app);
            app.WaitStill();
            Picture shot = app.CaptureScreen("recovered");
            Assert.True(shot.InkShare(dialog.X, dialog.Y, dialog.Width, dialog.Height) > 0.05, "nothing drawn on the notice");
            // The name "Text" alone may not single out the notice, so a part of its message picks
            // the label. Without a match the empty string makes the check of the file name fail.
            string text = Text(app, "Text", "could not be read") ?? "";
            string aside = Assert.Single(Directory.GetFiles(data, "settings.corrupt-*.db"));
            Assert.Contains(Path.GetFileName(aside), text, StringComparison.Ordinal);
            // The file set aside must hold the same characters as before: recovery moves the
            // player's data and does not rewrite it.
            Assert.Equal("this was the player's progress, now scrambled", File.ReadAllText(aside));

            app.ClickObject("RecoveredOk");
            Assert.True(WaitFor(() => app.Find("RecoveredNotice") is null, 3), "the notice did not close");
            // An "ok" reply shows that the store takes writes again after the recovery.
            Assert.True(app.Client.Send(new { cmd = "set", key = "score", type = "string", value = "10" })["ok"]!.GetValue<bool>());
        }
        finally
        {
            // The app is declared inside the try block, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void A_second_copy_on_the_same_folder_says_so_and_never_writes_over_the_first()
    {
        using AppProcess first = AppProcess.Launch();
        // The first copy must be up before the second starts, since the one that comes later is
        // the one refused.
        Assert.True(first.WaitForScene("MainMenu"), first.ToString());
        Assert.Null(first.Find("NotSavedNotice"));
        Assert.True(first.Client.Send(new { cmd = "set", key = "score", type = "string", value = "4200" })["ok"]!.GetValue<bool>());

        using (AppProcess second = AppProcess.Launch(["--data-dir", first.DataDir]))
        {
            Assert.True(second.WaitForScene("MainMenu"), second.ToString());
            Assert.Contains(second.Output, l => l.Contains($"Quartet is already running with the data folder {first.DataDir}", StringComparison.Ordinal));
            Assert.NotNull(second.Find("NotSavedNotice"));
            Assert.Equal("Progress is not being saved: Quartet is already running with this data folder.", Text(second, "NotSavedNotice"));
            Picture shot = second.Screenshot("second-copy");
            ClientRect line = second.Find("NotSavedNotice")!.Value;
            Assert.True(shot.InkShare(line.X, line.Y, line.Width, line.Height) > 0.01, "the notice is not drawn");

            // The second copy can read what the first one stored, but its own write has to come
            // back with "ok" false.
            Assert.Equal("4200", second.Client.Ok(new { cmd = "get", key = "score", type = "string" })["value"]!.GetValue<string>());
            JsonObject set = second.Client.Send(new { cmd = "set", key = "score", type = "string", value = "1" });
            Assert.False(set["ok"]!.GetValue<bool>());
            second.Quit();
        }

        // The first copy must still be able to write after the second has come and gone.
        Assert.True(first.Client.Send(new { cmd = "set", key = "level", type = "string", value = "5" })["ok"]!.GetValue<bool>());
        first.Quit();
        using AppProcess again = AppProcess.Launch(["--data-dir", first.DataDir]);
        // 4200 shows that the second copy's 1 never reached the file, and 5 that the first copy's
        // later write did.
        Assert.Equal("4200", again.Client.Ok(new { cmd = "get", key = "score", type = "string" })["value"]!.GetValue<string>());
        Assert.Equal("5", again.Client.Ok(new { cmd = "get", key = "level", type = "string" })["value"]!.GetValue<string>());
        Assert.DoesNotContain(again.Output, l => l.Contains("already running", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_hang_up_closes_the_app_as_its_quit_does_with_the_settings_saved()
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        var r = Tools.Run("kill", ["-HUP", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(5));
        // This is the exit code of the kill tool and shows only that the signal was sent; the
        // app's own code is checked below.
        Assert.Equal(0, r.ExitCode);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(15)), "the app did not close");
        // A process ended by an unhandled hang-up would report 129 (128 + 1), so 0 means the app
        // caught the signal and closed itself.
        Assert.Equal(0, app.ExitCode);
        Assert.Contains(app.Output, l => l.Contains("closing; settings saved", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_display_that_names_no_x_server_is_one_line_like_an_unset_one()
    {
        using AppProcess app = AppProcess.Start(["--startup-probe"], new Dictionary<string, string> { ["DISPLAY"] = ":937" });
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)), app.ToString());
        // Assert.Single fails when the line is missing and also when it is printed twice.
        Assert.Single(app.Output, l => l.Contains("no X server answers on DISPLAY :937", StringComparison.Ordinal));
    }

    /// <summary>The text of the first object on screen of that name, or, given a part, whose text holds it.</summary>
    private static string? Text(AppProcess app, string name, string? holding = null)
    {
        foreach (JsonNode? o in app.Client.Ok(new { cmd = "objects" })["objects"]!.AsArray())
        {
            string? text = o!["text"]?.GetValue<string>();
            // Names may repeat, so the scan goes on until both name and part fit. An object
            // without text never matches a given part, but does match when no part is asked for,
            // and then null is returned.
            if (o["name"]!.GetValue<string>() == name && (holding is null || (text?.Contains(holding, StringComparison.Ordinal) ?? false)))
            {
                return text;
            }
        }

        return null;
    }
}
