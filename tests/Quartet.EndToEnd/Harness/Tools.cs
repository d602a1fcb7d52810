/*
 * Looks up command-line tools on the PATH and runs them with a time limit. Run hands back the exit
 * code with standard output followed by standard error, and reports a timeout or a tool that
 * cannot be started as exit code -1 with a message, so callers can test for 0.
 */
using System.Diagnostics;

namespace Quartet.EndToEnd.Harness;

/// <summary>Runs the command-line tools the window tests drive (xdotool, xdpyinfo, import), arguments passed as a list.</summary>
public static class Tools
{
    public static bool OnPath(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, tool)))
            {
                return true;
            }
        }

        return false;
    }

    public static (int ExitCode, string Output) Run(string tool, IEnumerable<string> args, TimeSpan timeout, string? display = null)
    {
        var info = new ProcessStartInfo(tool, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        try
        {
            using Process p = Process.Start(info)!;
            // Both streams are read while the tool runs. Waiting for the exit first could hang, as
            // a tool that fills a pipe stops until someone reads it.
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Task<string> errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                p.Kill(entireProcessTree: true);
                return (-1, $"{tool} timed out");
            }

            return (p.ExitCode, output.Result + errors.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, $"{tool} could not be run: {e.Message}");
        }
    }
}
