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

    /// <summary>The clipboard's text through "xclip -o"; null when it is empty, not text, or out of reach.</summary>
    public string? GetText()
    {
        var start = new ProcessStartInfo("xclip")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-selection", "clipboard", "-o" })
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using Process? p = Process.Start(start);
            if (p is null)
            {
                return null;
            }

            // A field takes one short line: a few kilobytes is plenty, and a huge clipboard is not read whole.
            var buffer = new char[4096];
            int read = p.StandardOutput.ReadBlock(buffer, 0, buffer.Length);
            if (read == buffer.Length)
            {
                p.Kill();
                return new string(buffer);
            }

            if (!p.WaitForExit(3000))
            {
                log.Warn("xclip did not answer in time");
                p.Kill();
                return null;
            }

            return p.ExitCode == 0 && read > 0 ? new string(buffer, 0, read) : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Warn($"the clipboard could not be reached: {e.Message}");
            return null;
        }
    }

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
