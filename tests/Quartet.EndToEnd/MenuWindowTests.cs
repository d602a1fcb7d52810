/*
 * Starts the app in a real window and checks the main menu from outside: what it draws, how it
 * sounds, which arguments it accepts and how it ends. A test launches a process of its own, acts
 * on it through clicks, keys, signals or automation commands, and then reads back scenes, objects,
 * stored values, output lines or pixels. The process is held by a using inside any try block, so
 * it is disposed before the finally block deletes the files it worked with. AssertLooksLikeTheMenu
 * and Eventually hold the picture check and the polling limit that the tests share.
 */
using System.Text.Json.Nodes;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;

namespace Quartet.EndToEnd;

[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests
{
    [WindowFact]
    public void The_menu_shows_its_title_in_a_real_window()
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());

        // The window is really on the X screen, not an offscreen fallback.
        var search = Tools.Run("xdotool", ["search", "--name", "^Quartet$"], TimeSpan.FromSeconds(10), app.Display);
        // The anchored pattern matches only the exact name, so a longer title does not count. The
        // search must both succeed and print a window id.
        Assert.True(search.ExitCode == 0 && search.Output.Trim().Length > 0, $"no window named Quartet on {app.Display}: {search.Output}");
        ClientRect window = app.Window();
        Assert.InRange(window.Width, 200, 1280);
        Assert.InRange(window.Height, 200, 1024);

        // Find gives null when there is no such object; the throw turns that into a readable
        // failure and leaves a plain rectangle for the checks below.
        ClientRect title = app.Find("Title") ?? throw new Xunit.Sdk.XunitException("the title is not drawn");
        // The same check runs on the app's own picture and on one captured from the screen, so a
        // frame that is drawn but never shown fails on the second.
        AssertLooksLikeTheMenu(app.Screenshot("menu"), title);
        AssertLooksLikeTheMenu(app.CaptureScreen("menu-x"), title);
    }

    [WindowTheory]
    [InlineData("null sound driver")]
    [InlineData("sound written to a wave file")]
    [InlineData("no sound configuration at all")]
    public void The_menu_shows_whatever_the_sound_output(string sound)
    {
        string conf = Path.Combine(Path.GetTempPath(), $"quartet-alsoft-{Guid.NewGuid():N}.conf");
        string wave = Path.ChangeExtension(conf, ".wav");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        try
        {
            // The arms must repeat the InlineData texts exactly, because any other text falls
            // through to the last one. Only the wave file case points the app at the file written
            // above.
            var environment = sound switch
            {
                "null sound driver" => new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" },
                "sound written to a wave file" => new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "", ["ALSOFT_CONF"] = conf },
                _ => new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "", ["ALSOFT_CONF"] = "" },
            };
            using AppProcess app = AppProcess.Launch(environment: environment);
            Assert.True(app.WaitForScene("MainMenu"), app.ToString());
            ClientRect title = app.Find("Title") ?? throw new Xunit.Sdk.XunitException("the title is not drawn");
            AssertLooksLikeTheMenu(app.Screenshot(), title);
        }
        finally
        {
            // File.Delete accepts a file that does not exist, as with the wave file in the cases
            // that never write one.
            File.Delete(conf);
            File.Delete(wave);
        }
    }

    [WindowFact]
    public void An_unknown_start_scene_says_so_once_and_shows_the_menu()
    {
        using AppProcess app = AppProcess.Launch(["--scene", "NoSuchScene"]);
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        // Single fails on no match as well as on two, so the message must come exactly once.
        Assert.Single(app.Output, line => line.Contains("NoSuchScene", StringComparison.Ordinal));
        // Lines of a .NET stack trace begin this way, so a message that drags an exception trace
        // along fails here.
        Assert.DoesNotContain(app.Output, line => line.Contains("   at ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_bad_automation_port_is_one_line_and_the_app_runs_on()
    {
        using AppProcess app = AppProcess.Start(["--automation", "70000"]);
        // Passing means the wait runs out: the app must still be alive after four seconds. The
        // port 70000 lies above 65535, the highest a TCP port can be.
        Assert.False(app.WaitForExit(TimeSpan.FromSeconds(4)), $"the app ended:{Environment.NewLine}{app}");
        Assert.Single(app.Output, line => line.Contains("--automation", StringComparison.Ordinal));
    }

    [WindowFact]
    public void An_unwritable_data_folder_still_shows_the_menu()
    {
        // A folder below a plain file can never be made, not even by root.
        string file = Path.Combine(Path.GetTempPath(), $"quartet-not-a-folder-{Guid.NewGuid():N}");
        File.WriteAllText(file, "");
        try
        {
            using AppProcess app = AppProcess.Launch(["--data-dir", Path.Combine(file, "data")]);
            Assert.True(app.WaitForScene("MainMenu"), app.ToString());
            Assert.NotNull(app.Find("NotSavedNotice"));
            // Send hands back a refused reply to be examined. The write must report failure, yet
            // the get below must still find the value in the same process.
            JsonObject set = app.Client.Send(new { cmd = "set", key = "probe", type = "string", value = "kept in memory" });
            Assert.False(set["ok"]!.GetValue<bool>());
            Assert.Contains("not saved", set["error"]!.GetValue<string>(), StringComparison.Ordinal);
            Assert.Equal("kept in memory", app.Client.Ok(new { cmd = "get", key = "probe", type = "string" })["value"]!.GetValue<string>());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [WindowFact]
    public void Bench_mode_prints_one_result_line_and_ends()
    {
        using AppProcess app = AppProcess.Start(["--bench", "MainMenu", "--frames", "300"]);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(120)), $"bench did not end:{Environment.NewLine}{app}");
        Assert.Equal(0, app.ExitCode);
        // Other output is allowed; only one line may start with a brace, and that line is parsed
        // as the result.
        string line = Assert.Single(app.Output, l => l.StartsWith('{'));
        JsonObject result = JsonNode.Parse(line)!.AsObject();
        string[] fields = ["scene", "frames", "mean_ms", "p99_ms", "empty_mean_ms", "ratio", "draw_calls", "alloc_bytes_per_frame", "peak_rss_mb"];
        Assert.All(fields, f => Assert.True(result.ContainsKey(f), $"no {f} in {line}"));
        Assert.Equal("MainMenu", result["scene"]!.GetValue<string>());
        Assert.Equal(300, result["frames"]!.GetValue<double>());
        Assert.True(result["mean_ms"]!.GetValue<double>() > 0 && result["empty_mean_ms"]!.GetValue<double>() > 0, line);
        // The 99th percentile may fall below the mean when one frame is very long. With 299 frames
        // of 1 ms and one of 301 ms the mean is 2 ms and the percentile 1 ms, which just passes.
        Assert.True(result["p99_ms"]!.GetValue<double>() >= result["mean_ms"]!.GetValue<double>() * 0.5, line);

        // A menu is a handful of batched calls and allocates nothing frame to frame.
        Assert.InRange(result["draw_calls"]!.GetValue<double>(), 1, 10);
        Assert.InRange(result["alloc_bytes_per_frame"]!.GetValue<double>(), 0, 1024);
    }

    [WindowTheory]
    [InlineData("Game1")]
    [InlineData("Game2")]
    [InlineData("Game3")]
    [InlineData("Game4")]
    public void Each_game_card_opens_its_game(string game)
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());
        // A card's object and the scene it opens share one name, so the single parameter serves
        // for both the click and the wait.
        app.ClickObject(game);
        Assert.True(app.WaitForScene(game), $"still in {app.Scene()}");
    }

    [WindowFact]
    public void The_keyboard_moves_the_focus_and_presses_the_focused_card()
    {
        using AppProcess app = AppProcess.Launch();
        Assert.True(app.WaitForScene("MainMenu"), app.ToString());

        // xdotool presses and releases a key in well under a frame; the window's key events still see it.
        app.PressKey("Tab");
        // Two Tabs must land on the Game2 card, so the count depends on the menu's focus order.
        app.PressKey("Tab");
        app.PressKey("Return");
        Assert.True(app.WaitForScene("Game2"), $"still in {app.Scene()}");
    }

    [WindowFact]
    public void The_credits_open_and_close()
    {
        using AppProcess app = AppProcess.Launch();
        // The panel must be absent first, or finding it after the click would prove nothing.
        Assert.Null(app.Find("CreditsPanel"));
        app.ClickObject("Credits");
        Assert.True(Eventually(() => app.Find("CreditsPanel") is not null), "the credits did not open");
        app.ClickObject("CloseCredits");
        Assert.True(Eventually(() => app.Find("CreditsPanel") is null), "the credits did not close");
    }

    [WindowFact]
    public void The_switches_are_kept_and_the_music_switch_silences_the_music()
    {
        string conf = Path.Combine(Path.GetTempPath(), $"quartet-alsoft-{Guid.NewGuid():N}.conf");
        string wave = Path.ChangeExtension(conf, ".wav");
        string data = Path.Combine(Path.GetTempPath(), $"quartet-data-{Guid.NewGuid():N}");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        var sound = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "", ["ALSOFT_CONF"] = conf };
        try
        {
            // The block form ends the first process before the second launch, which uses the same
            // data folder and wave file.
            using (AppProcess app = AppProcess.Launch(["--data-dir", data], sound))
            {
                // Music has to be heard first; otherwise the silence measured later could come
                // from a device that never played.
                Assert.True(Eventually(() => WaveFile.LoudestSample(wave) > 0.01), "the menu music is not heard");
                app.ClickObject("MusicSwitch");
                app.ClickObject("SoundSwitch");
                Assert.True(Eventually(() => Stored(app, "MUSICONOFF") == "off" && Stored(app, "SFXONOFF") == "off"), "the switches were not stored");

                // Give the mixer a moment of sound to take the new volume, then listen to what follows.
                WaveFile.Listen(wave, 0.3);
                // Sound written before this point may still hold music, so the length is kept and
                // only samples after it are judged.
                long mark = WaveFile.Length(wave);
                WaveFile.Listen(wave, 0.7);
                // Without new samples the silence check below would pass on nothing.
                Assert.True(WaveFile.Length(wave) > mark, "the sound device stopped writing");
                Assert.True(WaveFile.LoudestSample(wave, mark) < 0.001, $"music still plays ({WaveFile.LoudestSample(wave, mark)})");

                // The quit button closes the app cleanly.
                app.ClickObject("Quit");
                Assert.True(app.WaitForExit(TimeSpan.FromSeconds(15)), "the app did not close");
                Assert.Equal(0, app.ExitCode);
            }

            using AppProcess again = AppProcess.Launch(["--data-dir", data], sound);
            // A new process reads these values, so they can only have come from the data folder.
            Assert.Equal("off", Stored(again, "MUSICONOFF"));
            Assert.Equal("off", Stored(again, "SFXONOFF"));
        }
        finally
        {
            File.Delete(conf);
            File.Delete(wave);
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_closes_the_app_as_quitting_does(string signal)
    {
        using AppProcess app = AppProcess.Launch();
        // The exit code of kill is checked too, so a signal that was never delivered is not
        // mistaken for an app that ignored it.
        Assert.Equal(0, Tools.Run("kill", ["-" + signal, app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(5)).ExitCode);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(15)), "the app did not close");
        // A process ended by the signal's default action would not report 0, so this shows that
        // the app handled it.
        Assert.Equal(0, app.ExitCode);
        Assert.Contains(app.Output, line => line.Contains("settings saved", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns false when the limit runs out instead of throwing, so the caller's assertion can say
    /// what was missing.
    /// </summary>
    private static bool Eventually(Func<bool> condition) => WaitFor(condition, 10);

    /// <summary>
    /// Goes from the coarsest failure to the finest, so the message names the first thing wrong: a
    /// black frame, a blank one, then a missing title.
    /// </summary>
    private static void AssertLooksLikeTheMenu(Picture shot, ClientRect title)
    {
        Assert.True(shot.MeanBrightness() > 8, "the frame is black");
        Assert.True(shot.DistinctColours() > 16, $"the frame is blank ({shot.DistinctColours()} colours)");
        // The share is taken over the title's rectangle alone. For a title of 200 by 50 pixels,
        // more than 200 of the 10000 must differ from the background.
        double ink = shot.InkShare(title.X, title.Y, title.Width, title.Height);
        Assert.True(ink > 0.02, $"no title text where the title is ({ink:P1} of its pixels differ from the background)");
    }
}
