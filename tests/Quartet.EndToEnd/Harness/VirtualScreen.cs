using System.Diagnostics;

namespace Quartet.EndToEnd.Harness;

/// <summary>
/// The X display the window tests use: the one in DISPLAY (CI sets it to the Xvfb it starts), else
/// an Xvfb of this test run's own on the first free display from :99, stopped when the run ends.
/// A screen of its own keeps other windows from covering the app while xdotool clicks it.
/// </summary>
public static class VirtualScreen
{
    private static readonly object Gate = new();
    private static string? _display;
    private static string? _failure;
    private static Process? _xvfb;

    /// <summary>Whether window tests can run here at all; the reason when not.</summary>
    public static bool CanProvide(out string reason)
    {
        reason = "";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || Tools.OnPath("Xvfb"))
        {
            return true;
        }

        if (Tools.OnPath("xdpyinfo") && Answers(":99"))
        {
            return true;
        }

        reason = "no X server: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)";
        return false;
    }

    /// <summary>The display to use, starting Xvfb when needed; throws with the reason when there is none.</summary>
    public static string Display
    {
        get
        {
            lock (Gate)
            {
                if (_display is not null)
                {
                    return _display;
                }

                if (_failure is not null)
                {
                    throw new InvalidOperationException(_failure);
                }

                try
                {
                    _display = Find();
                    return _display;
                }
                catch (Exception e)
                {
                    _failure = e.Message;
                    throw;
                }
            }
        }
    }

    private static string Find()
    {
        string? given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given))
        {
            return given;
        }

        if (!Tools.OnPath("Xvfb") && Answers(":99"))
        {
            return ":99";
        }

        for (int n = 99; n < 120; n++)
        {
            string display = ":" + n;
            // A lock left by a server that died is cleared by the next Xvfb itself; a live one answers.
            if (Answers(display))
            {
                continue;
            }

            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(10) && !xvfb.HasExited)
            {
                if (Answers(display))
                {
                    _xvfb = xvfb;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                    return display;
                }

                // Not answering yet: wait a little, or for the server to fail.
                xvfb.WaitForExit(100);
            }

            if (!xvfb.HasExited)
            {
                xvfb.Kill();
            }
        }

        throw new InvalidOperationException("Xvfb could not be started on any of :99 to :119");
    }

    private static bool Answers(string display) => Tools.Run("xdpyinfo", ["-display", display], TimeSpan.FromSeconds(5)).ExitCode == 0;

    private static void Stop()
    {
        try
        {
            if (_xvfb is { HasExited: false })
            {
                // A terminated Xvfb removes its lock file; a killed one leaves it behind.
                Tools.Run("kill", ["-TERM", _xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(5));
                if (!_xvfb.WaitForExit(3000))
                {
                    _xvfb.Kill();
                }
            }
        }
        catch (InvalidOperationException)
        {
        }
    }
}
