using System.ComponentModel;
using System.Diagnostics;
using Quartet.Platform.Logging;
using Quartet.Platform.Services;

namespace Quartet.Services;

/// <summary>
/// The X clipboard through xclip, started directly with its arguments (no shell) and fed on its input.
/// Both the clipboard and the primary selection get the text, so either paste finds it.
/// </summary>
public sealed class XclipClipboard(ILog log) : IClipboard
{
    public bool SetText(string text) => Copy(text, "clipboard") & Copy(text, "primary");

    private bool Copy(string text, string selection)
    {
        var start = new ProcessStartInfo("xclip")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("-selection");
        start.ArgumentList.Add(selection);
        try
        {
            using Process? p = Process.Start(start);
            if (p is null)
            {
                return false;
            }

            p.StandardInput.Write(text);
            p.StandardInput.Close();

            // xclip leaves a child behind to serve the selection; the one started here ends at once.
            if (!p.WaitForExit(3000))
            {
                log.Warn("xclip did not answer in time");
                return false;
            }

            if (p.ExitCode != 0)
            {
                log.Warn($"xclip could not copy ({p.ExitCode}): {p.StandardError.ReadToEnd().Trim()}");
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Warn($"the clipboard could not be reached: {e.Message}");
            return false;
        }
    }
}
