using System.Diagnostics;
using System.Globalization;
using Quartet.EndToEnd.Harness;
using static Quartet.EndToEnd.Harness.Automation;

namespace Quartet.EndToEnd;

/// <summary>The app ended from outside: its window destroyed, or a stop signal while it is still starting.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShutdownWindowTests
{
    [WindowFact]
    public void A_window_destroyed_from_outside_closes_the_app_with_its_settings_saved_and_exit_code_0()
    {
        using AppProcess app = AppProcess.Launch();
        Store(app, "score", "4321");
        var search = Tools.Run("xdotool", ["search", "--name", "^Quartet$"], TimeSpan.FromSeconds(10), app.Display);
        string window = search.Output.Split('\n')[0].Trim();
        Assert.True(window.Length > 0, search.Output);

        Assert.Equal(0, Tools.Run("xdotool", ["windowclose", window], TimeSpan.FromSeconds(10), app.Display).ExitCode);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(15)), "the app did not close");
        Assert.Equal(0, app.ExitCode);
        Assert.Contains(app.Output, l => l.Contains("settings saved", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Output, l => l.Contains("X Error", StringComparison.Ordinal));

        using AppProcess again = AppProcess.Launch(["--data-dir", app.DataDir]);
        Assert.Equal("4321", Stored(again, "score"));
    }

    /// <summary>Moments after the process starts, in seconds: before the window, while it comes up, at the first frames.</summary>
    [WindowTheory]
    [InlineData(0.05)]
    [InlineData(0.1)]
    [InlineData(0.15)]
    [InlineData(0.2)]
    [InlineData(0.3)]
    [InlineData(0.5)]
    [InlineData(0.8)]
    public void A_stop_signal_during_start_up_ends_the_run_cleanly_and_the_next_start_finds_sound_settings(double seconds)
    {
        string data;
        using (AppProcess app = AppProcess.Start())
        {
            data = app.DataDir;
            var clock = Stopwatch.StartNew();
            SpinWait.SpinUntil(() => clock.Elapsed.TotalSeconds >= seconds);
            Assert.Equal(0, Tools.Run("kill", ["-TERM", app.Id.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(5)).ExitCode);
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(20)), "the app did not end");

            // Either the runtime had not reached the app yet (ended by the signal, nothing written), or the app closed as quitting does.
            if (app.ExitCode == 143)
            {
                Assert.Empty(Directory.GetFileSystemEntries(data));
            }
            else
            {
                Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}:{Environment.NewLine}{app}");
                Assert.Contains(app.Output, l => l.Contains("closing;", StringComparison.Ordinal));
            }

            // The next start reads the folder as it was left: nothing moved aside, the first-run values in place.
            using AppProcess again = AppProcess.Launch(["--data-dir", data]);
            Assert.True(again.WaitForScene("MainMenu"), again.ToString());
            Assert.Equal("on", Stored(again, "SFXONOFF"));
            Assert.DoesNotContain(Directory.GetFiles(data), f => f.Contains("corrupt", StringComparison.Ordinal));
        }
    }
}
