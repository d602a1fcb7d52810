/*
 * Finds an installed browser and runs it once per call on a URL, returning its exit code and
 * output. Run gives each call a profile folder of its own, so runs do not share state, and removes
 * it afterwards. ChromiumFactAttribute uses Find to decide whether a test can run at all.
 */
using System.Diagnostics;

namespace Quartet.ScoreBoard.Tests;

/// <summary>Debian's headless chromium, run with arguments as a list; a temporary profile per run.</summary>
public static class Chromium
{
    public static string? Find() =>
        new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/bin/google-chrome" }.FirstOrDefault(File.Exists);

    public static (int ExitCode, string Output) Run(string url, params string[] extra)
    {
        string profile = Path.Combine(Path.GetTempPath(), "quartet-chromium-" + Guid.NewGuid().ToString("N")[..8]);
        var info = new ProcessStartInfo(Find() ?? "chromium")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // The sandbox needs user namespaces a CI container (running as root) rarely has.
        foreach (string a in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--no-first-run", $"--user-data-dir={profile}" }.Concat(extra).Append(url))
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            using Process p = Process.Start(info)!;
            // Both reads start before the wait; a large DOM dump would otherwise fill the pipe and
            // stall the browser until the timeout.
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Task<string> errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "chromium took longer than 90 s");
            }

            // Error output is added only on failure, so a good run returns nothing but the page or
            // message the caller asked for.
            return (p.ExitCode, output.Result + (p.ExitCode == 0 ? "" : errors.Result));
        }
        finally
        {
            try
            {
                // Failing to clean up must not hide the result. A folder that was never created
                // also ends up here, as DirectoryNotFoundException is an IOException.
                Directory.Delete(profile, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
